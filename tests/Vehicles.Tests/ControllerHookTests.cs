/*
 * Checks what the vehicle controller offers the game around it: the nitrous boost, the Created
 * event, the audio objects and the Crashed event. The boost rules are tried first on NitrousRules
 * alone, with the reserve passed by reference, and then through a driven car. Created,
 * AudioObjectCreated, MostRecent and the clips in VehicleSounds are static and so shared by the
 * cars of the whole process. A test that hooks one of the static events therefore detaches in a
 * finally block, or cars built by later tests would call its hook as well.
 */
using System.Numerics;
using AirtimeRush.Engine;

namespace AirtimeRush.Vehicles.Tests;

public class NitrousTests
{
    /// <summary>
    /// The rows sit on both sides of each limit: a boost needs a reserve above 5, a throttle of at
    /// least 0.5 and the button held, while a refill to 100 needs a reserve of 5 or less and the
    /// button released.
    /// </summary>
    public static TheoryData<string, float, float, bool, bool, float> Rows => new()
    {
        // name, reserve before, throttle, nitrous held, boost expected, reserve after
        { "reserve above 5, full throttle, held", 50f, 1f, true, true, 50f },
        { "reserve above 5, throttle exactly half, held", 50f, 0.5f, true, true, 50f },
        { "reserve above 5, throttle below half, held", 50f, 0.49f, true, false, 50f },
        { "reserve above 5, full throttle, not held", 50f, 1f, false, false, 50f },
        { "reserve just above 5, held", 5.5f, 1f, true, true, 5.5f },
        { "reserve 5, held: no boost, no refill while held", 5f, 1f, true, false, 5f },
        { "reserve 5, released: refilled", 5f, 1f, false, false, 100f },
        { "reserve 2, throttle shut, released: refilled", 2f, 0f, false, false, 100f },
        { "reserve 6, released: kept", 6f, 1f, false, false, 6f },
    };

    [Theory]
    [MemberData(nameof(Rows))]
    public void Boost_and_refill_follow_the_reserve_throttle_and_button(string name, float reserve, float throttle, bool held, bool boost, float after)
    {
        // The name only labels the row in the test report.
        _ = name;
        float r = reserve;
        // With no consumption the reserve can change only through a refill, so the expected value
        // can be compared exactly.
        Assert.Equal(boost, NitrousRules.Update(ref r, throttle, held, engineRunning: true, consumptionPerSecond: 0f, dt: 0.02f));
        Assert.Equal(after, r);
    }

    [Fact]
    public void A_boost_that_uses_up_the_reserve_stops_and_refills_once_released()
    {
        float r = 10f;
        int boosted = 0;
        // The 13th boost leaves 4.8. The other 87 calls still hold the button and must neither
        // boost nor refill; a refill while held would push the count past 13.
        for (int i = 0; i < 100; i++) if (NitrousRules.Update(ref r, 1f, true, true, 20f, 0.02f)) boosted++;
        Assert.Equal(13, boosted); // 10 down to 5 at 0.4 per frame (the 13th frame starts at 5.2)
        Assert.True(r <= 5f);
        // A single released call fills the reserve completely, not bit by bit.
        NitrousRules.Update(ref r, 1f, false, true, 20f, 0.02f);
        Assert.Equal(100f, r);
    }

    [Fact]
    public void The_controller_offers_the_boost_and_it_adds_speed_beyond_the_top_speed()
    {
        using var f = new DriveFixture(configure: c => { c.TopSpeed = 150f; c.NitrousReserve = 50f; });
        f.Car.GasInput = 1f;
        // A long run at full gas first, so that the speed compared with later is close to what the
        // car reaches without the boost.
        f.Run(25f);
        float plain = f.Car.Speed;
        Assert.False(f.Car.BoostActive);
        f.Car.NitrousInput = true;
        f.Run(0.1f);
        Assert.True(f.Car.BoostActive);
        f.Run(10f);
        Assert.True(f.Car.Speed > plain + 20f, $"{plain} -> {f.Car.Speed}");
        Assert.True(f.Car.Speed <= 150f + f.Car.BoostTopSpeedBonus);
        // Nothing was spent during the long boost: this set-up leaves the controller's consumption
        // as it comes, and the reserve must stay at 50.
        Assert.Equal(50f, f.Car.NitrousReserve);

        // The button is still held; throttle below one half is enough to end the boost.
        f.Car.GasInput = 0.3f;
        f.Run(0.1f);
        Assert.False(f.Car.BoostActive);
    }
}

public class CreationTests
{
    [Fact]
    public void The_created_hook_runs_after_the_car_is_the_most_recent_controller()
    {
        using var host = new EngineHost(new HeadlessBackend(0.02f));
        var seen = new List<(VehicleController car, VehicleController? mostRecent, float topSpeed)>();
        void Hook(VehicleController c)
        {
            // MostRecent is noted inside the hook, because by the time of the checks it has moved
            // on to the second car.
            seen.Add((c, VehicleController.MostRecent, c.TopSpeed));
            c.TopSpeed = 415f; // the game tunes the car here
        }
        VehicleController.Created += Hook;
        try
        {
            var first = VehicleBuilder.Build(host.World);
            var second = VehicleBuilder.Build(host.World);
            host.RunFrames(1);
            var a = first.GetComponent<VehicleController>()!;
            var b = second.GetComponent<VehicleController>()!;
            Assert.Equal(2, seen.Count);
            Assert.Same(a, seen[0].car);
            Assert.Same(a, seen[0].mostRecent);
            Assert.Same(b, seen[1].mostRecent);
            Assert.Same(b, VehicleController.MostRecent);
            // The value set in the hook must last: nothing in the car's later start-up may
            // overwrite it.
            Assert.Equal(415f, a.TopSpeed);

            second.Destroy();
            host.RunFrames(1);
            // The first car is still alive, but MostRecent does not fall back to it when the
            // latest one is destroyed.
            Assert.Null(VehicleController.MostRecent);
        }
        finally
        {
            VehicleController.Created -= Hook;
        }
    }

    [Fact]
    public void The_most_recent_controller_of_another_world_is_not_reported()
    {
        // The old world is disposed at the end of this block while the static MostRecent had just
        // pointed into it; the new world has no car, so the answer must be null.
        using (var old = new EngineHost(new HeadlessBackend(0.02f)))
        {
            VehicleBuilder.Build(old.World);
            old.RunFrames(1);
            Assert.NotNull(VehicleController.MostRecent);
        }
        using var fresh = new EngineHost(new HeadlessBackend(0.02f));
        Assert.Null(VehicleController.MostRecent);
    }
}

/// <summary>Stands in for the game's audio-source collector.</summary>
internal sealed class RecordingCollector : Behaviour
{
    /// <summary>
    /// Kept in the order of the calls, since the test compares it item by item with the holder's
    /// children.
    /// </summary>
    public readonly List<SceneObject> Objects = new();

    public void Add_Object(SceneObject obj) => Objects.Add(obj);
}

public class AudioTests
{
    [Fact]
    public void Each_audio_source_gets_its_own_object_filed_under_the_holder_and_registered_with_the_collector()
    {
        using var host = new EngineHost(new HeadlessBackend(0.02f));
        // The car is given no reference to the collector; the test only puts it in the world under
        // this tag, one frame before the car is built.
        var collectorObj = new SceneObject(host.World, "Collector") { Tag = "Objects_Collector" };
        var collector = collectorObj.AddComponent(new RecordingCollector());
        host.RunFrames(1);

        var created = new List<SceneObject>();
        void Hook(SceneObject o) => created.Add(o);
        VehicleController.AudioObjectCreated += Hook;
        var engineLoop = new AudioClip("engine", new short[4410]);
        // Set before the car is built, so the clip is there when its engine sound is made.
        VehicleSounds.EngineLoop = engineLoop;
        try
        {
            var car = VehicleBuilder.Build(host.World);
            host.RunFrames(2);
            var controller = car.GetComponent<VehicleController>()!;

            var holder = car.Transform.Find("All Audio Sources");
            Assert.NotNull(holder);
            Assert.Equal("All_Audio_Sources", holder!.Object.Tag);
            Assert.Equal(2, holder.ChildCount);
            var sources = holder.Children.Select(t => t.Object).ToList();
            Assert.All(sources, o => Assert.NotNull(o.GetComponent<AudioSource>()));
            // The holder's children, the collector's list and the event must agree on the same
            // objects in the same order, with the engine sound first.
            Assert.Equal(sources, collector.Objects);
            Assert.Equal(sources, created);
            Assert.Same(controller.EngineSound, sources[0].GetComponent<AudioSource>());

            // The engine loop plays while the engine runs and stops with it.
            Assert.True(controller.EngineSound!.IsPlaying);
            Assert.Same(engineLoop, controller.EngineSound.Clip);
            Assert.True(controller.EngineSound.Loop);
            controller.KillEngine();
            host.RunFrames(1);
            Assert.False(controller.EngineSound.IsPlaying);

            // The collector's pause finds the holder by its tag.
            Assert.Single(host.World.FindAll("All_Audio_Sources"));
        }
        finally
        {
            VehicleController.AudioObjectCreated -= Hook;
            // The clip is static too, so it is cleared for the cars of later tests.
            VehicleSounds.EngineLoop = null;
        }
    }

    [Fact]
    public void The_engine_pitch_climbs_with_the_revs_and_the_skid_sounds_in_a_hand_brake_slide()
    {
        // The clips belong to the fixture's world, which exists by the time the car is configured.
        using var f = new DriveFixture(configure: c =>
        {
            c.TopSpeed = 200f;
            VehicleSounds.EngineLoop = new AudioClip("engine", new short[4410]);
            VehicleSounds.Skid = new AudioClip("skid", new short[4410]);
        });
        f.Run(0.5f);
        // The idle pitch is taken before any gas is given, as the base for the climb of at least
        // 0.2 checked below.
        float idle = f.Car.EngineSound!.Pitch;
        Assert.False(f.Car.SkidSound!.IsPlaying);
        f.Car.GasInput = 1f;
        f.Run(1.5f);
        float pulling = f.Car.EngineSound.Pitch;
        Assert.True(pulling > idle + 0.2f, $"idle {idle}, pulling {pulling}");

        // Hand-brake turn at speed: the rear steps out and the tyres squeal.
        f.Host.WaitUntil(() => f.Car.Speed > 90f, 1000);
        f.Car.GasInput = 0f;
        f.Car.SteerInput = 1f;
        f.Car.HandbrakeInput = 1f;
        // The slide gets 100 frames to start the sound, and the wait ends at the first frame that
        // has it.
        bool squealed = f.Host.RunUntil(() => f.Car.SkidSound.IsPlaying, 100);
        Assert.True(squealed);
        Assert.True(f.Car.SkidSound.Volume > 0f);
    }

    [Fact]
    public void Without_a_collector_the_sources_are_still_made()
    {
        using var host = new EngineHost(new HeadlessBackend(0.02f));
        var car = VehicleBuilder.Build(host.World);
        host.RunFrames(1);
        // The same two objects as with a collector, so registering them is optional.
        Assert.Equal(2, car.Transform.Find("All Audio Sources")!.ChildCount);
    }
}

public class CrashHookTests
{
    /// <summary>
    /// The first row is the crash; each other row changes one value of it, so a missing report can
    /// be put down to that value alone.
    /// </summary>
    public static TheoryData<string, float, bool, bool, bool> Rows => new()
    {
        // name, minimum collision force (m/s), damage on, wall layer in the mask, crash expected
        { "fast into a wall on a damage layer", 6f, true, true, true },
        { "slower than the minimum force", 60f, true, true, false },
        { "damage switched off", 6f, false, true, false },
        { "wall not on a damage layer", 6f, true, false, false },
    };

    [Theory]
    [MemberData(nameof(Rows))]
    public void A_crash_is_reported_only_when_fast_enough_with_damage_on_and_against_a_damage_layer(string name, float minForce, bool useDamage, bool wallInMask, bool expected)
    {
        _ = name;
        const int wallLayer = 3;
        using var f = new DriveFixture(configure: c =>
        {
            c.MinCollisionForce = minForce;
            c.UseDamage = useDamage;
            // -1 has all bits set and so takes in every layer; ~(1 << 3) clears bit 3 only, which
            // leaves out just the wall's layer.
            c.DamageLayerMask = wallInMask ? -1 : ~(1 << wallLayer);
        });
        var wall = new SceneObject(f.World, "Wall") { Layer = wallLayer };
        wall.AddComponent(new BoxCollider { Size = new Vector3(30, 4, 1) });
        // The box is 1 m thick, so its near face is at z = 44.5.
        wall.Transform.Position = new Vector3(0, 1.5f, 45);
        var crashes = new List<(VehicleController car, Collision hit)>();
        f.Car.Crashed += (car, hit) => crashes.Add((car, hit));
        f.Car.GasInput = 1f;
        // Ends just short of the wall or at the first report; the extra run after it gives the
        // impact time to happen in the rows that expect no report.
        f.Host.WaitUntil(() => f.Position.Z > 41f || crashes.Count > 0, 1000);
        f.Run(1f);

        // Checked in every row: the car must have been stopped by the wall, otherwise an empty
        // list would only mean that it never got there or drove through.
        Assert.True(f.Position.Z < 44f, "the fixture car should have hit the wall");
        if (!expected)
        {
            Assert.Empty(crashes);
            return;
        }
        Assert.NotEmpty(crashes);
        Assert.Same(f.Car, crashes[0].car);
        Assert.Same(wall, crashes[0].hit.Object);
        Assert.True(crashes[0].hit.RelativeSpeed >= minForce);
    }
}
