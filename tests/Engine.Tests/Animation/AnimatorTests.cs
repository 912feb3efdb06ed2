/*
 * Drives animator state machines in a headless engine host with a fixed frame length, then checks
 * the current state name, the animated values and the events that reached the object. Many tests
 * build their scene with Make, usually around the state graph from FlagController. They change a
 * parameter between frames and run further frames, because the resulting transition is checked
 * only after the host has advanced. EventRecorder sits on the animated object and lists the event
 * calls it receives.
 */
using System.Numerics;

namespace AirtimeRush.Engine.Tests.Animation;

/// <summary>Answers animation events and records them.</summary>
internal sealed class EventRecorder : Behaviour
{
    public List<string> Calls { get; } = new();

    /// <summary>
    /// The invariant culture keeps the decimal point the same on every machine. The test that uses
    /// this method counts the entries and does not read the time.
    /// </summary>
    public void Hit() => Calls.Add("Hit@" + Clock.Time.ToString("0.00", System.Globalization.CultureInfo.InvariantCulture));

    public void Score(int points) => Calls.Add("Score " + points);

    public void Letter() => Calls.Add("Letter");
}

public class AnimatorTests
{
    /// <summary>
    /// Frame length in seconds, so frame counts in the tests are tenths of a second. The expected
    /// angles, positions and alpha values are worked out from it.
    /// </summary>
    private const float Dt = 0.1f;

    /// <summary>
    /// The recorder goes on the same object as the animator, since clip events call methods of that
    /// object's components by name.
    /// </summary>
    private static (EngineHost Host, Animator Anim, EventRecorder Rec) Make(AnimatorController controller)
    {
        var host = new EngineHost(new HeadlessBackend(Dt));
        var o = new SceneObject(host.World, "flag");
        var rec = o.AddComponent<EventRecorder>();
        var anim = o.AddComponent(new Animator { Controller = controller });
        return (host, anim, rec);
    }

    private static AnimatorController FlagController()
    {
        // The parameters are declared here by name. Setting a name that is not declared logs an
        // error, which one test relies on.
        var c = new AnimatorController("flag").Trigger("wave").Bool("lowered").Int("stage").Float("speed");
        var idle = c.AddState("idle", new AnimationClip("idle", ClipWrap.Loop).Move("", (0, Vector3.Zero), (1, Vector3.Zero)));
        var wave = c.AddState("wave", new AnimationClip("wave").Rotate("", (0, Vector3.Zero), (1, new Vector3(0, 0, 30))));
        // Reaches -2 at 0.5 s and, not being a loop, holds that pose while the state lasts.
        var down = c.AddState("down", new AnimationClip("down").Move("", (0, Vector3.Zero), (0.5f, new Vector3(0, -2, 0))));
        var fast = c.AddState("fast");
        idle.To(wave).If("wave");
        // Needs no parameter: the state leaves once its 1 s clip has played through.
        wave.To(idle).AfterExitTime(1f);
        // Applies from idle, wave or fast alike. While the bool stays set, down must not be
        // entered afresh each frame, or its clip would never reach -2.
        c.FromAnyState(down).If("lowered");
        down.To(idle).IfNot("lowered");
        // Both conditions must hold in the same frame: speed 6 with stage 2 passes, speed 6 alone
        // does not.
        idle.To(fast).Greater("speed", 5).Equal("stage", 2);
        return c;
    }

    [Fact]
    public void A_trigger_fires_its_transition_once_and_is_used_up()
    {
        var (host, anim, _) = Make(FlagController());
        host.RunFrames(2);
        Assert.Equal("idle", anim.CurrentStateName);
        anim.SetTrigger("wave");
        host.RunFrames(1);
        Assert.Equal("wave", anim.CurrentStateName);
        Assert.False(anim.IsTriggerSet("wave"));
        // The wave plays to its end, then returns to idle and stays there.
        host.RunFrames(12);
        Assert.Equal("idle", anim.CurrentStateName);
        // A trigger that was still set would send idle back into wave during these frames.
        host.RunFrames(20);
        Assert.Equal("idle", anim.CurrentStateName);
    }

    [Fact]
    public void Wave_clip_rotates_the_object_over_its_length()
    {
        var (host, anim, _) = Make(FlagController());
        host.RunFrames(1);
        anim.SetTrigger("wave");
        host.RunFrames(6); // a state's clock runs from the frame it is entered in: 0.6 s
        // The clip turns 30 degrees in 1 s, so 0.6 s gives 30 x 0.6 = 18.
        Assert.Equal(18f, anim.Transform.LocalEulerAngles.Z, 2);
    }

    [Fact]
    public void A_bool_holds_its_state_until_cleared()
    {
        var (host, anim, _) = Make(FlagController());
        host.RunFrames(1);
        anim.SetBool("lowered", true);
        host.RunFrames(30);
        Assert.Equal("down", anim.CurrentStateName);
        Assert.True(anim.GetBool("lowered"));
        Assert.Equal(-2f, anim.Transform.LocalPosition.Y, 3);
        anim.SetBool("lowered", false);
        // One frame is enough, because the way out of down has no exit time to wait for.
        host.RunFrames(1);
        Assert.Equal("idle", anim.CurrentStateName);
    }

    [Fact]
    public void Number_conditions_must_all_hold()
    {
        var (host, anim, _) = Make(FlagController());
        host.RunFrames(1);
        anim.SetFloat("speed", 6);
        host.RunFrames(2);
        Assert.Equal("idle", anim.CurrentStateName);
        anim.SetInteger("stage", 2);
        host.RunFrames(1);
        Assert.Equal("fast", anim.CurrentStateName);
    }

    [Fact]
    public void Unknown_parameter_is_logged_and_ignored()
    {
        var (host, anim, _) = Make(FlagController());
        // Capture starts before the bad call so that its error line is among those collected.
        using var log = Log.Capture();
        host.RunFrames(1);
        anim.SetTrigger("no_such");
        host.RunFrames(1);
        Assert.Equal("idle", anim.CurrentStateName);
        Assert.Contains(log.Lines, l => l.IsError && l.Text.Contains("no_such"));
    }

    /// <summary>
    /// With 0.7 s frames ending at 0.7, 1.4, 2.1 and 2.8, the events at 0.5, 1.5 and 2.5 fall
    /// inside the first, third and fourth frames.
    /// </summary>
    [Theory]
    // frame length, seconds run, expected firings of an event at 0.5 s in a 1 s clip
    [InlineData(0.1f, 3.05f, true, 3)]
    [InlineData(0.7f, 3.0f, true, 3)]   // frames jump over the event time
    [InlineData(2.5f, 2.5f, true, 3)]   // one frame spans several passes: 0.5, 1.5 and 2.5
    [InlineData(0.1f, 3.0f, false, 1)]  // played once: fires once
    [InlineData(0.7f, 0.7f, false, 1)]
    public void Events_fire_once_per_pass(float frame, float seconds, bool loop, int expected)
    {
        // The clip has no tracks, so its length is set by hand to make one pass last 1 s.
        var clip = new AnimationClip("pulse", loop ? ClipWrap.Loop : ClipWrap.Once) { Length = 1f }.AddEvent(0.5f, "Hit");
        var c = new AnimatorController();
        c.AddState("pulse", clip);
        // Make is not used because the frame length differs per case.
        var host = new EngineHost(new HeadlessBackend(frame));
        var o = new SceneObject(host.World, "o");
        var rec = o.AddComponent<EventRecorder>();
        o.AddComponent(new Animator { Controller = c });
        host.RunSeconds(seconds);
        Assert.Equal(expected, rec.Calls.Count);
    }

    [Fact]
    public void Events_at_the_start_and_with_arguments_reach_the_object()
    {
        // Covers an event at time zero, and two events between 0.2 and 0.3 s that must still
        // arrive in time order.
        var clip = new AnimationClip("letters").AddEvent(0, "Letter").AddEvent(0.25f, "Score", 40).AddEvent(0.3f, "Letter");
        var c = new AnimatorController();
        c.AddState("letters", clip);
        var (host, _, rec) = Make(c);
        host.RunFrames(10);
        Assert.Equal(new[] { "Letter", "Score 40", "Letter" }, rec.Calls);
    }

    [Fact]
    public void Scaled_animators_freeze_at_time_scale_zero_and_unscaled_ones_run()
    {
        var clip = new AnimationClip("slide").Move("", (0, Vector3.Zero), (1, new Vector3(10, 0, 0)));
        var c = new AnimatorController();
        c.AddState("slide", clip);
        var (host, scaled, _) = Make(c);
        var other = new SceneObject(host.World, "menu");
        // Both animators share one controller, yet each keeps its own playback time: one stays at
        // 0 while the other reaches 10 x 0.5 = 5.
        var unscaled = other.AddComponent(new Animator { Controller = c, UpdateMode = AnimationUpdateMode.Unscaled });
        host.World.Clock.SetTimeScale(0);
        host.RunFrames(5);
        Assert.Equal(0f, scaled.Transform.LocalPosition.X, 3);
        Assert.Equal(5f, unscaled.Transform.LocalPosition.X, 3); // five frames of 0.1 s of real time
    }

    [Fact]
    public void Clip_tracks_fade_ui_alpha_and_switch_children_on()
    {
        var clip = new AnimationClip("show")
            .Fade("", (0, 0f), (1, 1f))
            .Activate("Sparkle", (0, false), (0.5f, true));
        var c = new AnimatorController();
        c.AddState("show", clip);
        var host = new EngineHost(new HeadlessBackend(Dt));
        var o = new SceneObject(host.World, "popup");
        var img = o.AddComponent(new UiImage { Color = Color.Red });
        var child = new SceneObject(host.World, "Sparkle", o);
        var anim = o.AddComponent(new Animator { Controller = c });
        host.RunFrames(4); // 0.4 s in
        Assert.Equal(0.4f, img.Color.A, 3);
        // Red is unchanged, so the fade writes only alpha.
        Assert.Equal(1f, img.Color.R);
        Assert.False(child.ActiveSelf);
        // Moves from 0.4 s to 0.6 s, past the key at 0.5 s that switches the child on.
        host.RunFrames(2);
        Assert.True(child.ActiveSelf);
        Assert.Equal("show", anim.CurrentStateName);
    }

    [Fact]
    public void Showing_the_object_again_starts_afresh_unless_told_to_keep_state()
    {
        var (host, anim, _) = Make(FlagController());
        host.RunFrames(1);
        anim.SetBool("lowered", true);
        host.RunFrames(2);
        anim.Object.SetActive(false);
        anim.Object.SetActive(true);
        host.RunFrames(1);
        Assert.Equal("idle", anim.CurrentStateName);
        // The parameter has to be reset along with the state, or the any-state transition would
        // lead straight back to down.
        Assert.False(anim.GetBool("lowered"));

        // Must be set before the object is switched off, as that is when state would be lost.
        anim.KeepStateOnDisable = true;
        anim.SetBool("lowered", true);
        host.RunFrames(2);
        anim.Object.SetActive(false);
        anim.Object.SetActive(true);
        host.RunFrames(1);
        Assert.Equal("down", anim.CurrentStateName);
    }

    [Fact]
    public void Play_jumps_to_a_named_state()
    {
        var (host, anim, _) = Make(FlagController());
        host.RunFrames(1);
        // Skips the speed and stage conditions. The state then lasts, since its only way out needs
        // the lowered bool.
        anim.Play("fast");
        host.RunFrames(3);
        Assert.Equal("fast", anim.CurrentStateName);
        // Transitions still apply after a jump: "down" leaves at once while the bool is clear.
        anim.Play("down");
        host.RunFrames(1);
        Assert.Equal("idle", anim.CurrentStateName);
    }
}
