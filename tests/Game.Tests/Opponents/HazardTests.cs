/*
 * Tests the moving and breakable things along a track and the small components that drive them,
 * such as scattering parts, arrows, spinners, blinkers and waypoint markers. Each test builds a
 * GameFixture, puts a few objects in its world, runs it for some frames or seconds and then reads
 * positions, flags, names or log lines. Some objects come from the LevelHazards builders and
 * others are put together by hand. Much of the result depends on timing, so the waits are chosen
 * to fall on either side of the moment when something should change.
 */
using System.Numerics;
using AirtimeRush.Engine;

namespace AirtimeRush.Game.Tests.Opponents;

public class HazardTests
{
    private static SceneObject Ball(World w, string tag, Vector3 at, Vector3 velocity)
    {
        var o = new SceneObject(w, "car " + at.X) { Tag = tag, Layer = GameLayers.Car };
        o.Transform.Position = at;
        var rb = o.AddComponent(new Rigidbody { UseGravity = false });
        o.AddComponent(new SphereCollider { Radius = 0.5f });
        rb.Velocity = velocity;
        return o;
    }

    [Theory]
    [InlineData(Tags.car, 2)]
    [InlineData("Untagged", 0)]
    public void A_breakable_prop_touched_by_two_cars_in_one_step_leaves_one_broken_copy_per_contact(string tag, int copies)
    {
        using var f = new GameFixture();
        GameLayers.Setup();
        f.World.Physics.Gravity = Vector3.Zero;
        var prop = LevelHazards.Breakable(f.World, new SceneObject(f.World, "hazards"),
            new BreakableHazard(new Pose(Vector3.Zero, 0), "crate", new Vector3(1.5f, 1.5f, 1.5f), 5f, 600f, 1f));
        // Two cars closing in from either side at the same speed touch the prop in the same step.
        Ball(f.World, tag, new Vector3(-3, 0.75f, 0), new Vector3(10, 0, 0));
        // Mirrors the first ball so that neither arrives earlier. From 3 m away, less the 0.5 m
        // radius and half of the 1.5 m prop, each has 1.75 m to cover: 0.175 s at 10 m/s, well
        // within the half second run.
        Ball(f.World, tag, new Vector3(3, 0.75f, 0), new Vector3(-10, 0, 0));
        f.Seconds(0.5f);
        int broken = f.World.Objects.Count(o => o.Name == "broken prop" && !o.IsDestroyed);
        Assert.Equal(copies, broken);
        // The prop must be gone when copies were made and still be there when none were, so an
        // untagged body neither breaks nor removes it.
        Assert.Equal(copies == 0, !prop.IsDestroyed);
    }

    [Fact]
    public void Scatter_with_no_axis_chosen_pushes_each_part_along_its_own_world_position()
    {
        using var f = new GameFixture();
        f.World.Physics.Gravity = Vector3.Zero;
        var pile = new SceneObject(f.World, "pile");
        var parts = new SceneObject?[3];
        // The three positions point in clearly different directions, so a push along one common
        // axis could not pass for all of them.
        var at = new[] { new Vector3(4, 1, 0), new Vector3(-2, 0, 6), new Vector3(0, 3, -3) };
        for (int i = 0; i < 3; i++)
        {
            var p = new SceneObject(f.World, "part " + i, pile);
            p.Transform.Position = at[i];
            p.AddComponent(new Rigidbody { Mass = 1f });
            p.AddComponent(new SphereCollider { Radius = 0.1f });
            parts[i] = p;
        }
        // Has no Rigidbody, so it cannot be pushed; it must be logged by name without stopping the
        // others from being scattered.
        var bare = new SceneObject(f.World, "bare part", pile);
        using var log = Log.Capture();
        pile.AddComponent(new ScatterParts { partsToScatter = parts.Append(bare).ToArray(), minimumForce = 5, maximumForce = 9 });
        f.Seconds(0.2f);
        for (int i = 0; i < 3; i++)
        {
            var v = parts[i]!.GetComponent<Rigidbody>()!.Velocity;
            // Checked first because normalizing a zero vector gives NaN, which would make the
            // direction test below fail for an unclear reason.
            Assert.True(v.Length() > 0.001f);
            // The dot product of two unit vectors is 1 when they point the same way; 0.999 allows
            // about 2.5 degrees of error.
            Assert.InRange(Vector3.Dot(Vector3.Normalize(v), Vector3.Normalize(at[i])), 0.999f, 1.001f);
        }
        Assert.Contains(log.Lines, l => l.Text == "Rigid Body is not found on bare part");
    }

    [Fact]
    public void A_reset_object_returns_to_the_pose_of_its_first_activation_not_its_authored_one()
    {
        using var f = new GameFixture();
        var o = new SceneObject(f.World, "door");
        o.Transform.Position = new Vector3(1, 0, 0);
        // Switched off before the component is added, so the frame that follows passes without an
        // activation and the authored pose at X 1 is not the one recorded.
        o.SetActive(false);
        o.AddComponent<reset_position>();
        f.Frames(1);
        // Moved before it was ever switched on: that is the pose it keeps.
        var first = new Vector3(5, 2, 0);
        var firstRot = MathUtil.FromEuler(new Vector3(0, 45, 0));
        o.Transform.SetPositionAndRotation(first, firstRot);
        o.SetActive(true);
        f.Frames(1);
        o.Transform.SetPositionAndRotation(new Vector3(50, 0, 9), Quaternion.Identity);
        // Switching off and on again restores the pose at once; no frame runs before the check.
        o.SetActive(false);
        o.SetActive(true);
        Assert.Equal(first, o.Transform.Position);
        Assert.True(Quaternion.Dot(firstRot, o.Transform.Rotation) > 0.9999f);
    }

    /// <summary>
    /// The last value is the index of the arrow that must be hidden, with -1 for none. Level 6
    /// hides the second arrow and so hides nothing when there is only one; level 10 hides the
    /// first; level 3 leaves them alone.
    /// </summary>
    [Theory]
    [InlineData(6, 2, 1)]
    [InlineData(6, 1, -1)]
    [InlineData(10, 2, 0)]
    [InlineData(10, 1, 0)]
    [InlineData(3, 2, -1)]
    public void Arrows_are_hidden_by_level(int level, int count, int hidden)
    {
        using var f = new GameFixture();
        // Set before the arrows are built and run their first frame, since what they hide depends
        // on it.
        GameManager.level_no = level;
        var poses = Enumerable.Range(0, count).Select(i => new Pose(new Vector3(i * 5, 0, 0), 0)).ToList();
        var arrows = LevelHazards.Arrows(f.World, new SceneObject(f.World, "hazards"), new ArrowsHazard(poses));
        f.Frames(1);
        var list = arrows.GetComponent<EnableArrows>()!.Arrows;
        for (int i = 0; i < count; i++) Assert.Equal(i != hidden, list[i]!.ActiveSelf);
    }

    [Fact]
    public void The_spin_guard_switches_the_rotator_off_within_a_second_each_time_it_is_switched_on()
    {
        using var f = new GameFixture();
        var spinner = LevelHazards.Spinner(f.World, new SceneObject(f.World, "hazards"),
            new SpinnerHazard(new Pose(Vector3.Zero, 0), new Vector3(8, 1, 1), 90f, Guard: true));
        var spin = spinner.GetComponent<rotate>()!;
        f.Seconds(0.5f);
        Assert.True(spin.Enabled);
        Assert.NotEqual(Quaternion.Identity, spinner.Transform.Rotation);
        // Brings the total to 1.1 s, just past the one second the guard allows; at 0.5 s the
        // spinner was still turning.
        f.Seconds(0.6f);
        Assert.False(spin.Enabled);
        var stopped = spinner.Transform.Rotation;
        f.Seconds(0.5f);
        Assert.Equal(stopped, spinner.Transform.Rotation);
        // Switching it on again must start a new second, so the guard cannot be something that
        // works only once.
        spin.Enabled = true;
        f.Seconds(1.05f);
        Assert.False(spin.Enabled);
    }

    [Fact]
    public void The_blinker_hides_its_objects_then_shows_them_for_a_second_and_a_half_of_real_time()
    {
        using var f = new GameFixture();
        var lamp = new SceneObject(f.World, "lamp");
        new SceneObject(f.World, "blinker").AddComponent(new recursive_call { Object = new SceneObject?[] { lamp } });
        // With game time stopped, only real time can move the blinker on. The lamp is hidden at
        // first, still hidden at 1.4 s, shown by 1.6 s, still shown at 2.8 s and hidden again by
        // 3.2 s, so each phase lasts about 1.5 s.
        f.World.Clock.SetTimeScale(0f);
        f.Frames(1);
        Assert.False(lamp.ActiveSelf);
        f.Host.RunRealSeconds(1.4f);
        Assert.False(lamp.ActiveSelf);
        f.Host.RunRealSeconds(0.2f);
        Assert.True(lamp.ActiveSelf);
        f.Host.RunRealSeconds(1.2f);
        Assert.True(lamp.ActiveSelf);
        f.Host.RunRealSeconds(0.4f);
        Assert.False(lamp.ActiveSelf);
    }

    [Fact]
    public void The_waypoint_mover_loops_over_its_points_pausing_a_frame_at_each()
    {
        using var f = new GameFixture();
        var pts = new[] { new Vector3(0, 0, 0), new Vector3(0, 0, 3), new Vector3(3, 0, 3) }
            .Select((p, i) => { var o = new SceneObject(f.World, "p" + i); o.Transform.Position = p; return (SceneObject?)o; }).ToArray();
        var car = new SceneObject(f.World, "mover");
        // The mover stands at the origin, which is also its first point, so it has arrived before
        // it has moved.
        var mover = car.AddComponent(new Custom_AI_Car { points = pts, speed = 5f, can_run = true });

        // Standing on its first target: it still pauses one frame and then aims at the next.
        f.Frames(1);
        Assert.False(mover.can_run);
        Assert.Equal(0, mover.index);
        f.Frames(1);
        Assert.True(mover.can_run);
        Assert.Equal(1, mover.index);

        var seen = new List<int> { 1 };
        for (int i = 0; i < 400; i++)
        {
            f.Frames(1);
            // Records the index only when it changes, so the list holds the order of the targets
            // and not one entry per frame.
            if (mover.index != seen[^1]) seen.Add(mover.index);
            // The farthest point, (3, 0, 3), is about 4.2 m from the origin, so 6 m leaves room
            // for overshoot but catches a mover that runs away.
            Assert.True(Vector3.Distance(car.Transform.Position, Vector3.Zero) < 6f);
        }
        // The list starts at 1 because the mover already aims there. Its last 0 appears on the
        // second arrival at the third point, after about 16.2 m, or 3.2 s at speed 5 plus the
        // pauses.
        Assert.Equal(new[] { 1, 2, 0, 1, 2, 0 }, seen.Take(6));
    }

    [Fact]
    public void Waypoint_markers_number_themselves_and_report_cars_passing()
    {
        using var f = new GameFixture();
        GameLayers.Setup();
        f.World.Physics.Gravity = Vector3.Zero;
        var markers = Enumerable.Range(0, 3).Select(i =>
        {
            var m = new SceneObject(f.World, "marker " + i) { Layer = GameLayers.Zones };
            m.Transform.Position = new Vector3(0, 0, i * 10);
            m.AddComponent(new BoxCollider { IsTrigger = true, Size = new Vector3(6, 4, 1) });
            // The first marker has an Id already and must keep 42; the others have 0 and must take
            // their place in the container's array, 1 and 2.
            m.AddComponent(new WayPoint { Id = i == 0 ? 42 : 0 });
            return (SceneObject?)m;
        }).ToArray();
        new SceneObject(f.World, "route").AddComponent(new wayPoints_Container { wayPoints = markers });
        var passes = new List<(int, string)>();
        // Kept in a variable so that the same delegate can be handed to Unsubscribe. Subscriptions
        // belong to the WayPoint type and not to this world, so the finally block removes it even
        // when the run throws.
        CarStatusDelegate h = (id, car) => passes.Add((id, car.Name));
        WayPoint.Subscribe(h);
        try
        {
            Ball(f.World, Tags.car, new Vector3(0, 0, -3), new Vector3(0, 0, 20));
            // At X 2 it still passes through the 6 m wide markers, so only its missing car tag can
            // keep it out of the list.
            Ball(f.World, "Untagged", new Vector3(2, 0, -3), new Vector3(0, 0, 20));
            // At 20 m/s the balls go from Z -3 to Z 27, past the last marker at Z 20.
            f.Seconds(1.5f);
        }
        finally
        {
            WayPoint.Unsubscribe(h);
        }
        Assert.Equal(new[] { (42, "car 0"), (1, "car 0"), (2, "car 0") }, passes);
    }

    [Theory]
    [InlineData(true, true, null)]
    [InlineData(false, true, "Flying Robot not fouund!")]
    [InlineData(true, false, "pos not fouund!")]
    public void The_start_placer_clears_the_explosives_and_puts_the_player_and_the_flyer_at_their_starts(bool flyerThere, bool flyerPos, string? logged)
    {
        using var f = new GameFixture();
        Prefs.SetInt(PrefKeys.TankExplosives, 4);
        var player = new SceneObject(f.World, "player") { Tag = Tags.Player };
        var flyer = flyerThere ? new SceneObject(f.World, "flyer") { Tag = Tags.player_fly } : null;
        var start = new SceneObject(f.World, "start");
        start.Transform.SetPositionAndRotation(new Vector3(1, 2, 3), MathUtil.FromEuler(new Vector3(0, 90, 0)));
        var flyStart = new SceneObject(f.World, "fly start");
        flyStart.Transform.Position = new Vector3(4, 5, 6);
        using var log = Log.Capture();
        var placer = new SceneObject(f.World, "placer");
        placer.AddComponent(new array_start_pos { player_start_pos = start, player_fly_start_pos = flyerPos ? flyStart : null });
        // Wakes the placer without running a frame, so the checks that follow see what it does on
        // waking, apart from its work in the first frame.
        f.World.WakePending();
        Assert.Equal(0, Prefs.GetInt(PrefKeys.TankExplosives));
        Assert.Equal(start.Transform.Position, player.Transform.Position);

        // Moved between its creation and its first frame: the first frame puts it back.
        player.Transform.Position = new Vector3(50, 0, 50);
        f.Frames(1);
        Assert.Equal(start.Transform.Position, player.Transform.Position);
        Assert.True(Quaternion.Dot(start.Transform.Rotation, player.Transform.Rotation) > 0.9999f);
        // When its start is missing the flyer must stay where it was created, at the origin; the
        // player is placed in all three cases.
        if (flyer != null) Assert.Equal(flyerPos ? flyStart.Transform.Position : Vector3.Zero, flyer.Transform.Position);
        if (logged != null) Assert.Contains(log.Lines, l => l.Text == logged);
        else Assert.DoesNotContain(log.Lines, l => l.Text.Contains("not fouund"));
    }
}
