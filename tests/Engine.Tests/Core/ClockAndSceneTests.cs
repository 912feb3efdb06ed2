/*
 * Drives an EngineHost frame by frame, without a window, and checks the clock, object lookups,
 * scene loading and transforms. Most tests build a host with a fixed frame length, set up objects
 * or scenes, call RunFrames and then read the state of the world. Time is therefore counted in
 * frames, and the number of frames run before a check is part of what is being tested. Small
 * Behaviour classes nested in the tests record when the engine calls them, and a journal shared
 * with a backend shows the order of events within a frame.
 */
using System.Numerics;
using AirtimeRush.Engine;

namespace AirtimeRush.Engine.Tests.Core;

/// <summary>
/// Physics advances in steps of 0.02 s of scaled time, so one real second holds 50 steps times the
/// time scale, however long the frames are.
/// </summary>
public class ClockTests
{
    private sealed class StepCounter : Behaviour
    {
        public int Steps;
        public float SeenDelta;
        protected internal override void OnPhysicsStep()
        {
            Steps++;
            // Read inside the step, where DeltaTime must be the length of the step and not that of
            // the frame.
            SeenDelta = Clock.DeltaTime;
        }
    }

    [Theory]
    [InlineData(0f, 0)]
    [InlineData(1f, 50)]
    [InlineData(1.8f, 90)]
    [InlineData(0.1f, 5)]
    public void Physics_steps_follow_the_scaled_clock(float scale, int stepsPerRealSecond)
    {
        using var host = Host.New(1f / 60f);
        var o = new SceneObject("o");
        var c = o.AddComponent<StepCounter>();
        // One frame goes by at normal speed first, so whatever it does is already in the count
        // when "before" is read.
        host.RunFrames(1);
        host.World.Clock.SetTimeScale(scale);
        int before = c.Steps;
        host.RunFrames(60);
        // Sixty frames of 1/60 s make one real second. At scale 1.8 that is 1.8 / 0.02 = 90 steps,
        // and 89 to 91 pass, because time left over from a frame can push a step across either end
        // of the count.
        Assert.InRange(c.Steps - before, stepsPerRealSecond - 1, stepsPerRealSecond + 1);
        // With the clock stopped there need not have been a step to take a delta from, so scale 0
        // is left out.
        if (scale > 0) Assert.Equal(0.02f, c.SeenDelta);
    }

    [Fact]
    public void At_time_scale_one_point_eight_some_frames_take_two_steps()
    {
        using var host = Host.New(1f / 60f);
        var o = new SceneObject("o");
        var c = o.AddComponent<StepCounter>();
        host.RunFrames(1);
        host.World.Clock.SetTimeScale(1.8f);
        var perFrame = new List<int>();
        for (int i = 0; i < 30; i++)
        {
            int b = c.Steps;
            host.RunFrames(1);
            perFrame.Add(c.Steps - b);
        }
        // Each frame brings 1.8 / 60 = 0.03 s of scaled time, or one and a half steps. The unused
        // half step is carried over, so frames with one step and frames with two take turns, and
        // none should go without. The first frame is not held to that.
        Assert.Contains(2, perFrame);
        Assert.DoesNotContain(0, perFrame.Skip(1));
    }

    [Fact]
    public void Scaled_and_real_time_part_ways_under_a_time_scale()
    {
        using var host = Host.New(0.1f);
        host.World.Clock.SetTimeScale(0.5f);
        // Ten frames of 0.1 s add up to 1 s of real time and, at half speed, 0.5 s of scaled time.
        // Each frame counts 0.05 s scaled and 0.1 s unscaled.
        host.RunFrames(10);
        Assert.Equal(1f, host.World.Clock.RealTime, 4);
        Assert.Equal(0.5f, host.World.Clock.Time, 4);
        Assert.Equal(0.05f, host.World.Clock.DeltaTime, 5);
        Assert.Equal(0.1f, host.World.Clock.UnscaledDeltaTime, 5);
        Assert.Equal(10, host.World.Clock.FrameCount);
    }
}

public class LookupTests
{
    [Fact]
    public void Tag_lookups_return_active_objects_in_creation_order()
    {
        using var host = Host.New();
        var a = new SceneObject("a") { Tag = "car" };
        var b = new SceneObject("b") { Tag = "car" };
        var c = new SceneObject("c");
        var d = new SceneObject("d") { Tag = "car" };
        c.Tag = "car"; // tagged late, still in creation order
        host.RunFrames(1);
        Assert.Equal(new[] { a, b, c, d }, host.World.FindAll("car"));

        a.SetActive(false);
        var parent = new SceneObject("p");
        b.Transform.SetParent(parent.Transform);
        // The object b is never switched off itself. It drops out of the lookup because its parent
        // is inactive, while a was switched off directly, so c is now the first match.
        parent.SetActive(false);
        Assert.Equal(new[] { c, d }, host.World.FindAll("car"));
        Assert.Same(c, host.World.Find("car"));
        Assert.Null(host.World.Find("nobody"));
    }

    private sealed class Marker : Behaviour { }

    [Fact]
    public void Components_of_a_type_are_found_across_the_loaded_scene()
    {
        using var host = Host.New();
        var a = new SceneObject("a").AddComponent<Marker>();
        var hidden = new SceneObject("h");
        var b = hidden.AddComponent<Marker>();
        hidden.SetActive(false);
        host.RunFrames(1);
        Assert.Equal(new[] { a }, host.World.FindAllComponents<Marker>());
        Assert.Equal(new[] { a, b }, host.World.FindAllComponents<Marker>(includeInactive: true));
    }
}

public class SceneTests
{
    private sealed class Counter : Behaviour
    {
        public static int Created;
        protected internal override void OnCreate() => Created++;
    }

    /// <summary>
    /// Gives each scene one root tagged with the scene's own name, so that Find tells which scene's
    /// objects are in the world.
    /// </summary>
    private static void Register(World w)
    {
        w.Scenes.Register("menu", world =>
        {
            new SceneObject("menu_root") { Tag = "menu" }.AddComponent<Counter>();
        });
        w.Scenes.Register("race", world =>
        {
            new SceneObject("race_root") { Tag = "race" }.AddComponent<Counter>();
        });
    }

    [Fact]
    public void A_background_load_holds_at_point_nine_until_released()
    {
        using var host = Host.New();
        Register(host.World);
        host.World.Scenes.LoadNow("menu");
        Assert.Equal("menu", host.World.Scenes.ActiveName);

        // The request is made between frames, so the very next frame builds the scene and takes
        // Progress from 0 to 0.9. There it stays, here for 20 more frames, until Release lets the
        // following frame make the switch.
        var load = host.World.Scenes.LoadInBackground("race")!;
        Assert.Equal(0f, load.Progress);
        host.RunFrames(1);
        Assert.Equal(0.9f, load.Progress);
        host.RunFrames(20);
        Assert.Equal(0.9f, load.Progress);
        Assert.False(load.IsDone);
        Assert.Equal("menu", host.World.Scenes.ActiveName);
        Assert.NotNull(host.World.Find("menu"));
        // The new scene's objects stay out of lookups until the switch, although its builder has
        // run by the time Progress reads 0.9.
        Assert.Null(host.World.Find("race"));

        load.Release();
        host.RunFrames(1);
        Assert.True(load.IsDone);
        Assert.Equal(1f, load.Progress);
        Assert.Equal("race", host.World.Scenes.ActiveName);
        Assert.Null(host.World.Find("menu"));
        Assert.NotNull(host.World.Find("race"));
    }

    /// <summary>Asks for a background load in its first frame, as a boot or loading screen does.</summary>
    private sealed class LoadAsker : Behaviour
    {
        public List<string> Journal = null!;
        public string Scene = "next";
        public bool Release;
        public SceneLoad? Load;
        protected internal override void OnFirstFrame()
        {
            Journal.Add("asked " + Clock.FrameCount);
            Load = World.Scenes.LoadInBackground(Scene);
            // Released straight after the request, before the scene has been built, to show that
            // an early release does not skip or hurry the build.
            if (Release) Load!.Release();
        }
    }

    /// <summary>Notes each frame it presents.</summary>
    private sealed class JournalBackend(List<string> journal) : IBackend
    {
        public void Attach(World world) { }

        /// <summary>
        /// Returning true keeps the loop going, and the fixed 1/60 s makes runs repeatable.
        /// </summary>
        public bool BeginFrame(World world, out float frameSeconds)
        {
            frameSeconds = 1f / 60f;
            return true;
        }

        /// <summary>
        /// Writes to the same list as the scene builders, so the position of an entry shows whether
        /// a build came before or after a frame was presented.
        /// </summary>
        public void EndFrame(World world) => journal.Add("presented " + world.Clock.FrameCount);

        public void Dispose() { }
    }

    [Fact]
    public void A_background_load_asked_for_in_a_scenes_first_frame_is_built_after_that_frame_is_presented()
    {
        Log.ToConsole = false;
        var journal = new List<string>();
        using var host = new EngineHost(new JournalBackend(journal));
        host.World.Scenes.Register("first", _ => new SceneObject("screen").AddComponent(new LoadAsker { Journal = journal }));
        host.World.Scenes.Register("next", w => journal.Add("built " + w.Clock.FrameCount));
        host.World.Scenes.LoadNow("first");

        host.RunFrames(3);

        // The screen that asked is on show before the build holds the loop up.
        Assert.Equal(new[] { "asked 1", "presented 1", "built 2", "presented 2", "presented 3" }, journal);
        // The asker can still be found because its scene stays active until the load is released.
        var load = host.World.FindComponent<LoadAsker>()!.Load!;
        Assert.Equal(0.9f, load.Progress);
        load.Release();
        host.RunFrames(1);
        Assert.Equal("next", host.World.Scenes.ActiveName);
    }

    [Fact]
    public void A_background_load_asked_for_later_in_a_scene_is_built_in_that_frame_and_one_released_at_once_waits_for_its_build()
    {
        Log.ToConsole = false;
        var journal = new List<string>();
        using var host = new EngineHost(new JournalBackend(journal));
        var asker = new LoadAsker { Journal = journal, Release = true };
        host.World.Scenes.Register("first", _ => new SceneObject("screen").AddComponent(asker));
        host.World.Scenes.Register("next", w => journal.Add("built " + w.Clock.FrameCount));
        host.World.Scenes.LoadNow("first");
        host.RunFrames(2);
        // In the scene's first frame: built after that frame, switched after the build although released at once.
        Assert.Equal(new[] { "asked 1", "presented 1", "built 2", "presented 2" }, journal);
        Assert.Equal("first", host.World.Scenes.ActiveName);
        // Frame 2 built the scene and frame 3 switches to it: build and switch never share a frame
        // here, even with an early release.
        host.RunFrames(1);
        Assert.Equal("next", host.World.Scenes.ActiveName);

        // Asked for in a later frame of a scene (a loading panel): built at the end of that frame.
        journal.Clear();
        host.World.Scenes.Register("third", w => journal.Add("built " + w.Clock.FrameCount));
        // Gets the new scene's first frame out of the way; a request made during that frame would
        // be put off until after it was presented, as above. Four frames have run by then, so
        // "frame" is 5 and the journal reads presented 4, asked 5, built 5, presented 5.
        host.RunFrames(1);
        long frame = host.World.Clock.FrameCount + 1;
        var late = new SceneObject(host.World, "late asker");
        // Release stays false, so this scene is only built and does not take over.
        late.AddComponent(new LoadAsker { Journal = journal, Scene = "third" });
        host.RunFrames(1);
        Assert.Equal(new[] { "presented " + (frame - 1), "asked " + frame, "built " + frame, "presented " + frame }, journal);
    }

    [Fact]
    public void An_object_kept_across_scenes_survives_while_the_others_go()
    {
        using var host = Host.New();
        Register(host.World);
        host.World.Scenes.LoadNow("menu");
        var keeper = new SceneObject("game_data");
        var child = new SceneObject("child", keeper);
        // Only the parent is marked; the child has to survive through it.
        keeper.DontDestroyOnLoad();
        var menuRoot = host.World.Find("menu")!;
        host.RunFrames(1);

        host.World.Scenes.Load("race");
        Assert.Equal("menu", host.World.Scenes.ActiveName); // switches at the end of the frame
        host.RunFrames(1);

        Assert.Equal("race", host.World.Scenes.ActiveName);
        Assert.True(menuRoot.IsDestroyed);
        Assert.False(keeper.IsDestroyed);
        Assert.False(child.IsDestroyed);
        Assert.Same(keeper, host.World.FindByName("game_data"));
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_scene_switch_frees_what_only_the_old_scene_held_and_keeps_what_lives_on(bool inBackground)
    {
        using var host = Host.New();
        var kept = MeshBuilder.Box(1, 1, 1);
        // Starts empty and is filled by the level's builder, so that the test itself never holds a
        // strong reference to that mesh.
        var left = new WeakReference<Mesh>(null!);
        var keptTarget = new WeakReference<Mesh>(kept);
        host.World.Scenes.Register("level", _ =>
        {
            var o = new SceneObject("level");
            // Created in place, so that the renderer is what keeps this mesh alive. The mesh in
            // "kept" is used by both scenes and must outlive the switch.
            o.AddComponent(new MeshRenderer { Mesh = MeshBuilder.Plane(400, 400, 100, 100) });
            left.SetTarget(o.GetComponent<MeshRenderer>()!.Mesh!);
            new SceneObject("shared").AddComponent(new MeshRenderer { Mesh = kept });
        });
        bool? leftAliveAtSwitch = null;
        host.World.Scenes.Register("next", _ =>
        {
            // A direct load must have let go of the old scene before this builder runs. In a
            // background load the old scene is still active during the build, so the value is left
            // null and only the state after the switch is checked.
            if (!inBackground) leftAliveAtSwitch = Alive(left);
            new SceneObject("shared").AddComponent(new MeshRenderer { Mesh = kept });
        });
        host.World.Scenes.LoadNow("level");
        host.RunFrames(2);
        Assert.True(Alive(left));

        if (inBackground)
        {
            host.World.Scenes.LoadInBackground("next")!.Release();
            // The first frame builds the scene and the second switches to it.
            host.RunFrames(2);
            Assert.Equal("next", host.World.Scenes.ActiveName);
        }
        else host.World.Scenes.LoadNow("next");

        // Freed by the switch itself (before the next scene was built, for a direct load), not by some later collection.
        if (!inBackground) Assert.False(leftAliveAtSwitch);
        Assert.False(Alive(left));
        Assert.True(Alive(keptTarget));
    }

    // Looked at in a method of its own: a local holding the target would keep it alive in a debug build.
    [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.NoInlining)]
    private static bool Alive(WeakReference<Mesh> w) => w.TryGetTarget(out _);

    /// <summary>Puts itself on a list outside the world while it is active, as a promotion banner does with its hooks.</summary>
    private sealed class Registrant : Behaviour
    {
        public List<Registrant> Into = null!;
        /// <summary>
        /// The list lies outside the world, so an entry goes away only if the engine calls
        /// OnDeactivate on this component. That makes the list a record of whether the world was
        /// really taken down.
        /// </summary>
        protected internal override void OnActivate() => Into.Add(this);
        protected internal override void OnDeactivate() => Into.Remove(this);
    }

    [Fact]
    public void A_host_that_ends_takes_the_world_it_made_with_it_and_leaves_a_world_it_was_given()
    {
        var registered = new List<Registrant>();
        // Disposing a host that made its own world must deactivate everything in it, including the
        // object marked to outlive scene changes.
        using (var host = Host.New())
        {
            var kept = new SceneObject("kept across scenes");
            kept.DontDestroyOnLoad();
            kept.AddComponent(new Registrant { Into = registered });
            new SceneObject("scene object").AddComponent(new Registrant { Into = registered });
            host.RunFrames(1);
            Assert.Equal(2, registered.Count);
        }
        // Nothing the world's objects put elsewhere keeps the ended world alive.
        Assert.Empty(registered);

        var given = new World();
        var stays = new SceneObject(given, "stays");
        stays.AddComponent(new Registrant { Into = registered });
        // This world was passed in and belongs to the caller, so disposing the host must leave its
        // object active and its one entry on the list.
        using (var host = new EngineHost(new HeadlessBackend(), given))
            host.RunFrames(1);
        Assert.False(stays.IsDestroyed);
        Assert.Single(registered);
    }

    [Fact]
    public void Loading_an_unknown_scene_logs_and_keeps_the_current_one()
    {
        using var host = Host.New();
        using var log = Log.Capture();
        Register(host.World);
        host.World.Scenes.LoadNow("menu");
        host.World.Scenes.Load("nowhere");
        // Load takes effect at the end of a frame, so a frame has to run before the unchanged name
        // proves anything.
        host.RunFrames(1);
        Assert.Equal("menu", host.World.Scenes.ActiveName);
        Assert.Single(log.Errors);
    }
}

public class TransformTests
{
    [Fact]
    public void Child_world_pose_follows_the_parent()
    {
        using var host = Host.New();
        var parent = new SceneObject("p");
        var child = new SceneObject("c", parent);
        child.Transform.LocalPosition = new Vector3(0, 0, 2);
        parent.Transform.Position = new Vector3(10, 0, 0);
        // Forward is local +Z, so the child's offset of 2 ahead of its parent becomes 2 along +X:
        // 10 + 2 = 12.
        parent.Transform.EulerAngles = new Vector3(0, 90, 0); // turn left: forward becomes +X
        AssertNear(new Vector3(12, 0, 0), child.Transform.Position);
        AssertNear(Vector3.UnitX, child.Transform.Forward);
        AssertNear(Vector3.UnitZ, child.Transform.Right); // right = forward x up

        // Setting the world position must work back to a local one. The offset from the parent is
        // (0, 5, 0), which a turn about Y leaves as it is.
        child.Transform.Position = new Vector3(10, 5, 0);
        AssertNear(new Vector3(0, 5, 0), child.Transform.LocalPosition);
    }

    [Fact]
    public void Reparenting_keeps_the_world_pose()
    {
        using var host = Host.New();
        var a = new SceneObject("a");
        a.Transform.Position = new Vector3(1, 2, 3);
        a.Transform.EulerAngles = new Vector3(0, 30, 0);
        var c = new SceneObject("c");
        c.Transform.Position = new Vector3(4, 4, 4);
        c.Transform.SetParent(a.Transform);
        AssertNear(new Vector3(4, 4, 4), c.Transform.Position);
        // Compared as a signed angle, so that a result just below 360 counts as close to 0.
        Assert.Equal(0f, MathUtil.WrapSigned(c.Transform.EulerAngles.Y), 3);
    }

    /// <summary>
    /// Angles come back in the range 0 to 360: 350 must return as 350 and not as -10.
    /// </summary>
    [Theory]
    [InlineData(10f, 20f, 30f)]
    [InlineData(350f, 5f, 0f)]
    [InlineData(0f, 270f, 15f)]
    public void Euler_angles_round_trip(float x, float y, float z)
    {
        var e = MathUtil.ToEuler(MathUtil.FromEuler(new Vector3(x, y, z)));
        Assert.Equal(x, e.X, 2);
        Assert.Equal(y, e.Y, 2);
        Assert.Equal(z, e.Z, 2);
    }

    [Fact]
    public void Look_rotation_points_forward_at_the_target()
    {
        // The direction is passed in without being normalised. It lies level, so up must stay
        // exactly up.
        var q = MathUtil.LookRotation(new Vector3(1, 0, 1), Vector3.UnitY);
        AssertNear(Vector3.Normalize(new Vector3(1, 0, 1)), Vector3.Transform(Vector3.UnitZ, q));
        AssertNear(Vector3.UnitY, Vector3.Transform(Vector3.UnitY, q));
    }

    private static void AssertNear(Vector3 expected, Vector3 actual)
    {
        // Compares by distance, as rotations leave small rounding errors in each component.
        Assert.True(Vector3.Distance(expected, actual) < 1e-4f, $"expected {expected}, got {actual}");
    }
}
