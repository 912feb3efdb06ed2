/*
 * Drives the clip-playing component through a headless host whose frames last 0.1 s, so frame
 * counts convert directly to seconds. Make builds an object with a looping default clip and a
 * second, play-once clip; each test then runs frames and reads the playing state or the object's
 * position.
 */
using System.Numerics;

namespace AirtimeRush.Engine.Tests.Animation;

public class LegacyAnimationTests
{
    /// <summary>
    /// Both clips hold still, "closed" at X = 0 and "open" at X = 10, so during a fade X is ten
    /// times the weight of "open".
    /// </summary>
    private static (EngineHost, Engine.Animation, SceneObject) Make()
    {
        var host = new EngineHost(new HeadlessBackend(0.1f));
        var o = new SceneObject(host.World, "door");
        var a = o.AddComponent(new Engine.Animation
        {
            Clip = new AnimationClip("closed", ClipWrap.Loop).Move("", (0, Vector3.Zero), (1, Vector3.Zero)),
        });
        a.AddClip(new AnimationClip("open").Move("", (0, new Vector3(10, 0, 0)), (2, new Vector3(10, 0, 0))));
        return (host, a, o);
    }

    [Fact]
    public void Plays_its_default_clip_on_activation()
    {
        var (host, a, _) = Make();
        host.RunFrames(3);
        Assert.True(a.IsPlaying);
        Assert.True(a.IsClipPlaying("closed"));
    }

    [Fact]
    public void Cross_fade_blends_over_its_time_and_then_completes()
    {
        var (host, a, o) = Make();
        host.RunFrames(2);
        Assert.True(a.CrossFade("open", 1f));
        host.RunFrames(5); // half-way
        Assert.True(a.IsFading);
        // Five frames are 0.5 s of a one-second fade: 0.5 * 10 = 5.
        Assert.Equal(5f, o.Transform.LocalPosition.X, 2);
        host.RunFrames(5);
        Assert.False(a.IsFading);
        Assert.Equal(10f, o.Transform.LocalPosition.X, 3);
        Assert.True(a.IsClipPlaying("open"));
        // A clip played once ends (two seconds long).
        host.RunFrames(11);
        // The clip's time runs from the start of the fade: 10 + 11 frames make 2.1 s, just past
        // its end.
        Assert.False(a.IsPlaying);
    }

    [Fact]
    public void Shown_again_it_plays_the_default_clip_from_the_start()
    {
        var (host, a, o) = Make();
        host.RunFrames(2);
        a.Play("open");
        host.RunFrames(30); // open has ended
        Assert.False(a.IsPlaying);
        o.SetActive(false);
        o.SetActive(true);
        // No frame runs after reactivation, so the restart has to happen inside SetActive.
        Assert.True(a.IsClipPlaying("closed"));
    }

    [Fact]
    public void Unknown_clip_is_logged_and_changes_nothing()
    {
        var (host, a, _) = Make();
        host.RunFrames(1);
        using var log = Log.Capture();
        Assert.False(a.CrossFade("missing", 0.5f));
        Assert.True(a.IsClipPlaying("closed"));
        Assert.Contains(log.Lines, l => l.IsError && l.Text.Contains("missing"));
    }
}
