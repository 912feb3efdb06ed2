/*
 * Runs small scenes through a headless host and compares the journal of hook lines with the order
 * the engine must keep. Waking gives create and activate, then frames give first, frame and late;
 * switching off and destroying give the closing hooks. Several tests run one frame to wake their
 * objects and then clear the journal, so that only the hooks under test remain. Where a test must
 * act from inside a frame, it uses the Lambda behaviour at the end.
 */
using AirtimeRush.Engine;

namespace AirtimeRush.Engine.Tests.Core;

public class LifecycleTests
{
    [Fact]
    public void A_built_hierarchy_wakes_in_creation_order_and_sees_its_fields()
    {
        using var host = Host.New();
        var journal = new List<string>();
        var tpl = new Template("car", w =>
        {
            var root = new SceneObject("root");
            // Journal and Label are set before the component is added, because the create hook
            // reads both as soon as the object wakes.
            root.AddComponent(new Recorder { Journal = journal, Label = "root" });
            var child = new SceneObject("child", root);
            child.AddComponent(new Recorder { Journal = journal, Label = "child" });
            return root;
        });

        var spawned = host.World.Spawn(tpl, new System.Numerics.Vector3(1, 2, 3), System.Numerics.Quaternion.Identity);
        // Spawn wakes the copy itself, before a frame has run. Each object gets both create and
        // activate before its child gets either.
        Assert.Equal(new[] { "root.create", "root.activate", "child.create", "child.activate" }, journal);
        Assert.Equal("root", spawned.GetComponent<Recorder>()!.SeenInCreate);

        journal.Clear();
        host.RunFrames(2);
        // A phase runs over both objects before the next phase starts. The first frame gives 6
        // lines and the second only 4, because the first-frame hook does not come again.
        Assert.Equal(new[]
        {
            "root.first", "child.first", "root.frame", "child.frame", "root.late", "child.late",
            "root.frame", "child.frame", "root.late", "child.late",
        }, journal);
    }

    [Fact]
    public void An_object_built_inactive_wakes_only_when_first_shown()
    {
        using var host = Host.New();
        var journal = new List<string>();
        var panel = new SceneObject("panel");
        // Switched off before the component is added, so neither Wake nor the three frames can
        // reach its hooks.
        panel.SetActive(false);
        panel.AddComponent(new Recorder { Journal = journal, Label = "panel" });
        host.World.Wake(panel);
        host.RunFrames(3);
        Assert.Empty(journal);

        panel.SetActive(true);
        // Showing the panel runs create and activate inside the SetActive call; the first-frame
        // hook still waits for the next frame.
        Assert.Equal(new[] { "panel.create", "panel.activate" }, journal);
        host.RunFrames(1);
        Assert.Equal(new[] { "panel.create", "panel.activate", "panel.first", "panel.frame", "panel.late" }, journal);

        // Shown a second time: no second creation.
        panel.SetActive(false);
        panel.SetActive(true);
        Assert.Single(journal, "panel.create");
        Assert.Equal(2, journal.Count(j => j == "panel.activate"));
    }

    [Fact]
    public void A_child_is_deactivated_with_its_parent_and_comes_back_with_it()
    {
        using var host = Host.New();
        var journal = new List<string>();
        var parent = new SceneObject("parent");
        var child = new SceneObject("child", parent);
        child.AddComponent(new Recorder { Journal = journal, Label = "child" });
        // Wakes the child and uses up its first-frame hook, so the journal below holds only what
        // the parent's switch causes.
        host.RunFrames(1);
        journal.Clear();

        parent.SetActive(false);
        Assert.False(child.ActiveInHierarchy);
        // The child's own flag stays on; only the state combined with its parent goes off. That is
        // how it can come back without being switched on itself.
        Assert.True(child.ActiveSelf);
        Assert.Equal(new[] { "child.deactivate" }, journal);
        host.RunFrames(2);
        Assert.Equal(new[] { "child.deactivate" }, journal);

        parent.SetActive(true);
        Assert.True(child.ActiveInHierarchy);
        host.RunFrames(1);
        // There is no child.first here: that hook ran before the switch-off and is not repeated on
        // return.
        Assert.Equal(new[] { "child.deactivate", "child.activate", "child.frame", "child.late" }, journal);
    }

    [Fact]
    public void Disabling_a_behaviour_stops_its_frames_but_not_its_object()
    {
        using var host = Host.New();
        var journal = new List<string>();
        var o = new SceneObject("o");
        var r = o.AddComponent(new Recorder { Journal = journal, Label = "r" });
        host.RunFrames(1);
        journal.Clear();
        // Enabled uses the same activate and deactivate hooks as the object's switch, but affects
        // this one behaviour.
        r.Enabled = false;
        host.RunFrames(2);
        Assert.Equal(new[] { "r.deactivate" }, journal);
        r.Enabled = true;
        host.RunFrames(1);
        Assert.Equal(new[] { "r.deactivate", "r.activate", "r.frame", "r.late" }, journal);
    }

    [Fact]
    public void Destruction_happens_at_the_end_of_the_frame_and_runs_both_hooks()
    {
        using var host = Host.New();
        var journal = new List<string>();
        var victim = new SceneObject("victim") { Tag = "enemy" };
        victim.AddComponent(new Recorder { Journal = journal, Label = "v" });
        var killer = new SceneObject("killer");
        bool seenAfterDestroyCall = false;
        killer.AddComponent(new Lambda(() =>
        {
            // The counter already reads 1 during the first frame, so 2 means the second one, after
            // the journal has been cleared.
            if (host.World.Clock.FrameCount != 2) return;
            victim.Destroy();
            // Destroy only schedules the removal: until the frame ends the victim can still be
            // found by its tag and is not yet marked as destroyed.
            seenAfterDestroyCall = host.World.Find("enemy") == victim && !victim.IsDestroyed;
        }));
        host.RunFrames(1);
        journal.Clear();
        host.RunFrames(1);

        Assert.True(seenAfterDestroyCall);
        Assert.True(victim.IsDestroyed);
        // It still had its frame hooks in the frame it was destroyed in.
        Assert.Equal(new[] { "v.frame", "v.late", "v.deactivate", "v.destroyed" }, journal);
        Assert.Null(host.World.Find("enemy"));
        Assert.DoesNotContain(victim, host.World.Objects);
    }

    [Fact]
    public void Destroying_a_parent_destroys_its_children()
    {
        using var host = Host.New();
        var journal = new List<string>();
        var parent = new SceneObject("p");
        var child = new SceneObject("c", parent);
        child.AddComponent(new Recorder { Journal = journal, Label = "c" });
        host.RunFrames(1);
        // Called between frames, so the next frame is needed to carry it out for the parent and
        // its child.
        parent.Destroy();
        host.RunFrames(1);
        Assert.True(child.IsDestroyed);
        Assert.Contains("c.destroyed", journal);
    }

    [Fact]
    public void Timed_destruction_follows_the_scaled_clock()
    {
        using var host = Host.New(0.1f);
        var o = new SceneObject("o");
        host.RunFrames(1);
        // The delay is counted on the scaled clock even though the scale changes after this call.
        // At 0.1 s a frame and scale 0.5, a frame adds 0.05 s, so 1 s takes about 20 frames: 15
        // are too few and 21 are enough.
        o.Destroy(1f);
        host.World.Clock.SetTimeScale(0.5f);
        host.RunFrames(15); // 0.75 s of scaled time
        Assert.False(o.IsDestroyed);
        host.RunFrames(6); // 1.05 s
        Assert.True(o.IsDestroyed);
    }

    [Fact]
    public void Objects_created_at_run_time_wake_in_the_same_frame()
    {
        using var host = Host.New();
        var journal = new List<string>();
        var spawner = new SceneObject("spawner");
        spawner.AddComponent(new Lambda(() =>
        {
            // Limits the spawner to one object; without it, each frame would add another.
            if (host.World.Clock.FrameCount != 1) return;
            var made = new SceneObject("made");
            made.AddComponent(new Recorder { Journal = journal, Label = "made" });
        }));
        host.RunFrames(1);
        // An object made during the frame phase wakes at once but gets no frame hooks yet, not
        // even the late one of that frame. They start with the next frame.
        Assert.Equal(new[] { "made.create", "made.activate" }, journal);
        host.RunFrames(1);
        Assert.Equal(new[] { "made.create", "made.activate", "made.first", "made.frame", "made.late" }, journal);
    }

    [Fact]
    public void A_failing_hook_is_logged_and_the_frame_goes_on()
    {
        using var host = Host.New();
        using var log = Log.Capture();
        int after = 0;
        // Added before the good object, so its exception comes first in the frame. The counter
        // reaches 2 only if the engine catches the failure for each behaviour and goes on with the
        // others.
        new SceneObject("bad").AddComponent(new Lambda(() => throw new InvalidOperationException("boom")));
        new SceneObject("good").AddComponent(new Lambda(() => after++));
        host.RunFrames(2);
        Assert.Equal(2, after);
        // The same failure on the next frame is counted, not written again.
        Assert.Single(log.Errors, e => e.Contains("boom"));
    }
}

/// <summary>
/// Runs a delegate as its frame hook, so a test can act from inside a frame. An exception from the
/// delegate passes straight on to the engine.
/// </summary>
internal sealed class Lambda : Behaviour
{
    private readonly Action _frame;
    public Lambda(Action frame) => _frame = frame;
    protected internal override void OnFrame() => _frame();
}
