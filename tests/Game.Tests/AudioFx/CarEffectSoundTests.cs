/*
 * Drives a car under a controlled velocity into walls, crates and other cars, then checks what its
 * CarEffectSounds played through the counters of its impact and boost sources. Car builds a
 * weightless player car in the fixture's world, Wall puts up an obstacle, and Toward and Again set
 * the speed that brings the two together. The tests wait on the car's Crashed event, not on a
 * fixed time, before they read the one-shot count, so a silent result still comes from a real
 * collision. The nitrous tests work through the car's inputs instead, and one test reads the
 * sources of a loaded race.
 */
using System.Numerics;
using AirtimeRush.Engine;
using AirtimeRush.Vehicles;

namespace AirtimeRush.Game.Tests.AudioFx;

/// <summary>The nitrous roar and the crunch of a hard hit, on the cars of a world that asked for car sounds.</summary>
public class CarEffectSoundTests
{
    /// <summary>A player's car floating with gravity off, its controller on, so only what a test does moves it.</summary>
    private static (VehicleController car, CarEffectSounds fx) Car(GameFixture f, Vector3 at, float soundValue = 1f)
    {
        // The order counts: the sound setting is stored and the world asked for car sounds before
        // BuildPlayer runs, because a car gets its effect sources as it is built. The NotNull
        // below catches a setup that missed this.
        Prefs.SetFloat(PrefKeys.sound_value, soundValue);
        GameLayers.Setup();
        PlayerCarTuning.Install();
        RaceAudio.CarSounds(f.World);
        var obj = VehicleTemplates.BuildPlayer(f.World, 1);
        obj.Transform.Position = at;
        f.World.Wake(obj);
        f.World.WakePending();
        var body = obj.GetComponent<Rigidbody>()!;
        // With no gravity and no drag, a velocity set by a test holds until the first contact, so
        // the distances and speeds used below give predictable hit times.
        body.UseGravity = false;
        body.Drag = 0;
        body.AngularDrag = 0;
        var car = obj.GetComponent<VehicleController>()!;
        var fx = obj.GetComponent<CarEffectSounds>();
        Assert.NotNull(fx);
        return (car, fx!);
    }

    /// <summary>
    /// The box is 1 m thick and centred on the given point, so its near face lies half a metre
    /// closer: a wall at z 6 is met at z 5.5. The layer is a parameter because it decides whether a
    /// hit is heard.
    /// </summary>
    private static SceneObject Wall(GameFixture f, Vector3 at, int layer = GameLayers.Walls)
    {
        var wall = new SceneObject(f.World, "wall") { Layer = layer };
        wall.Transform.Position = at;
        wall.AddComponent(new BoxCollider { Size = new Vector3(20, 20, 1) });
        f.World.Wake(wall);
        return wall;
    }

    /// <summary>
    /// Replaces the whole velocity, so sideways or upward speed left by a bounce is gone and the
    /// next hit is again straight along z.
    /// </summary>
    private static void Toward(VehicleController car, float speed) =>
        car.GetComponent<Rigidbody>()!.Velocity = new Vector3(0, 0, speed);

    /// <summary>Backs the car off the wall for a moment (0.16 s), then drives it in again.</summary>
    private static void Again(GameFixture f, VehicleController car)
    {
        // At 10 m/s for 0.16 s the car retreats 1.6 m, which ends the contact and makes the next
        // touch a new crash. The 0.16 s rests on the fixture's 0.02 s frame; another frame length
        // changes the gap.
        Toward(car, -10f);
        f.Frames(8);
        Toward(car, 20f);
    }

    /// <summary>
    /// Runs the real race setup instead of the Car helper, for the player and the opponent alike.
    /// Sharing the engine source's parent is what lets code that works on that group reach the
    /// nitrous and hit sounds too.
    /// </summary>
    [Fact]
    public void Every_car_of_a_race_carries_the_nitrous_and_hit_sounds_filed_with_its_other_sources()
    {
        using var f = new GameFixture();
        f.LoadRace(3);
        var starter = f.World.FindComponent<game_starter>()!;
        starter.start_Engine();
        f.Frames(30);
        foreach (var car in new[] { starter.Player_Car!, starter.AI_car! })
        {
            var fx = car.GetComponentInChildren<CarEffectSounds>();
            Assert.NotNull(fx);
            var engine = car.GetComponentInChildren<VehicleController>()!.EngineSound!;
            Assert.Same(engine.Object.Parent, fx!.boostSound!.Object.Parent);
            Assert.Same(engine.Object.Parent, fx.impactSound!.Object.Parent);
            Assert.NotNull(fx.impactSound.Object.GetComponent<audiopausecsharp>());
        }
    }

    /// <summary>
    /// The car crashes in the silent rows as well, so they test the choice not to play and not a
    /// missed collision. The expected counts run 1, 1, 2 over the three hits where the hit is
    /// heard, and stay at 0 where it is not.
    /// </summary>
    [Theory]
    [InlineData(1f, GameLayers.Walls, true)]
    [InlineData(0.5f, GameLayers.Walls, true)]
    [InlineData(0f, GameLayers.Walls, false)]       // sound off: silent
    [InlineData(1f, GameLayers.Ground, false)]      // the ground has the landing's sound
    public void A_hard_hit_sounds_once_at_the_sound_setting_and_a_scrape_within_the_cooldown_stays_silent(float soundValue, int layer, bool heard)
    {
        using var f = new GameFixture(0.02f);
        var (car, fx) = Car(f, new Vector3(0, 50, 0), soundValue);
        Wall(f, new Vector3(0, 50, 6f), layer);
        int crashes = 0;
        car.Crashed += (_, _) => crashes++;
        f.Frames(2);

        Toward(car, 20f);
        // The car covers 0.4 m a frame (20 m/s for 0.02 s) and the wall's face is at z 5.5, so the
        // contact comes within 14 frames.
        f.Host.WaitUntil(() => crashes > 0, 60);
        var impact = fx.impactSound!;
        Assert.Equal(heard ? 1 : 0, impact.OneShotCount);
        if (heard)
        {
            Assert.Same(SoundBank.Crash, impact.LastOneShot);
            // Two volumes are kept apart: the source's own volume carries the player's setting,
            // while the one-shot's volume carries the strength of the hit. A setting of 0.5 must
            // therefore leave the second range unchanged.
            Assert.Equal(soundValue, impact.Volume, 3);
            // Hitting at 20 m/s is louder than the quietest crash, not full.
            Assert.InRange(impact.LastOneShotVolume, CarEffectSounds.ImpactQuietest + 0.05f, 0.95f);
        }

        // Bounced off and shoved straight back in: another crash, but inside the cooldown.
        int first = crashes;
        // The wait compares with the count so far, since the first hit may have raised Crashed
        // more than once and a test for above zero would pass at once.
        Again(f, car);
        f.Host.WaitUntil(() => crashes > first, 60);
        Assert.Equal(heard ? 1 : 0, impact.OneShotCount);

        // Once the cooldown is over, a new hit is heard again.
        f.RealSeconds(CarEffectSounds.ImpactCooldown + 0.1f);
        // Read after the cooldown has run out, so a touch during that wait cannot be taken for the
        // new hit.
        int second = crashes;
        Again(f, car);
        f.Host.WaitUntil(() => crashes > second, 60);
        Assert.Equal(heard ? 2 : 0, impact.OneShotCount);
    }

    /// <summary>Scraping along a wall at speed is a crash to the car, but it hardly closes on the wall: not heard.</summary>
    [Fact]
    public void Scraping_along_a_wall_is_not_heard()
    {
        using var f = new GameFixture(0.02f);
        var (car, fx) = Car(f, new Vector3(0, 50, 0));
        var wall = new SceneObject(f.World, "side wall") { Layer = GameLayers.Walls };
        wall.Transform.Position = new Vector3(3.5f, 50, 60);
        // The wall's near face is at x 3 and it runs from z -40 to z 160, so the car is still
        // beside it when its slow sideways drift brings it into contact.
        wall.AddComponent(new BoxCollider { Size = new Vector3(1, 20, 200) });
        f.World.Wake(wall);
        // Minus one stands for no crash yet. Zero is a possible closing speed, so the wait below
        // accepts it as a hit.
        float closing = -1f;
        car.Crashed += (_, c) => closing = CarEffectSounds.ClosingSpeed(c);
        f.Frames(2);

        // Fast along the wall but only 1.5 m/s towards it: the speed across the contact is what
        // counts, not the 25 m/s of travel.
        car.GetComponent<Rigidbody>()!.Velocity = new Vector3(1.5f, 0, 25f);
        f.Host.WaitUntil(() => closing >= 0f, 120);
        Assert.InRange(closing, 0f, CarEffectSounds.ImpactMinClosingSpeed);
        Assert.Equal(0, fx.impactSound!.OneShotCount);
    }

    /// <summary>
    /// Both cars raise Crashed for the one collision, so without some agreement between them the
    /// crunch would play twice.
    /// </summary>
    [Fact]
    public void Two_cars_that_hit_each_other_are_heard_once_and_from_where_they_are()
    {
        using var f = new GameFixture(0.02f);
        var (a, fxA) = Car(f, new Vector3(0, 50, 0));
        var (b, fxB) = Car(f, new Vector3(0, 50, 8f));
        int crashesA = 0, crashesB = 0;
        a.Crashed += (_, _) => crashesA++;
        b.Crashed += (_, _) => crashesB++;
        f.Frames(2);

        Toward(a, 20f);
        f.Host.WaitUntil(() => crashesA > 0 && crashesB > 0, 60);
        // The sum is checked because the test does not care which of the two cars plays the sound.
        Assert.Equal(1, fxA.impactSound!.OneShotCount + fxB.impactSound!.OneShotCount);
        foreach (var s in new[] { fxA.impactSound!, fxA.boostSound! })
        {
            Assert.True(s.Spatial);
            Assert.Equal(RaceAudio.CarSoundFullWithin, s.MinDistance);
            Assert.Equal(RaceAudio.CarSoundReach, s.MaxDistance);
            // Filed with the car's other sources, so the pause silences them.
            Assert.Equal(Tags.All_Audio_Sources, s.Object.Parent!.Tag);
        }
    }

    [Theory]
    [InlineData(1f, 1)]
    [InlineData(0f, 0)]
    public void Driving_through_a_breakable_prop_is_heard_once_from_the_car(float soundValue, int smashes)
    {
        using var f = new GameFixture(0.02f);
        var (car, fx) = Car(f, new Vector3(0, 50, 0), soundValue);
        var props = new SceneObject(f.World, "props");
        // The crate's near face is at about z 7.25 and the fence's at 10.5. At 20 m/s those 3.25 m
        // take about 0.16 s, so the second impact follows close on the first.
        var crate = LevelHazards.Breakable(f.World, props, new BreakableHazard(new Pose(new Vector3(0, 49.5f, 8f), 0f), "crate", new Vector3(1.5f, 1.5f, 1.5f), 5f, 600f, 1f));
        // A fence right behind it: the crate and the fence make one sound, not two.
        Wall(f, new Vector3(0, 50, 11f));
        f.World.WakePending();
        int crashes = 0;
        car.Crashed += (_, _) => crashes++;
        f.Frames(2);

        Toward(car, 20f);
        // Both events must have happened before the count is read; stopping at the broken crate
        // would miss a second sound from the fence.
        f.Host.WaitUntil(() => crate.IsDestroyed && crashes > 0, 60);
        var impact = fx.impactSound!;
        Assert.Equal(smashes, impact.OneShotCount);
        if (smashes > 0)
        {
            Assert.Same(SoundBank.Smash, impact.LastOneShot);
            Assert.InRange(impact.LastOneShotVolume, CarEffectSounds.ImpactQuietest, 1f);
        }
    }

    /// <summary>
    /// With the setting at zero the loop is not started at all, rather than played at volume zero.
    /// At 0.5 the source runs at half of BoostVolume.
    /// </summary>
    [Theory]
    [InlineData(1f)]
    [InlineData(0.5f)]
    [InlineData(0f)]
    public void The_nitrous_roars_while_it_burns_at_the_sound_setting_and_dies_away_after(float soundValue)
    {
        using var f = new GameFixture(0.02f);
        var (car, fx) = Car(f, new Vector3(0, 50, 0), soundValue);
        var roar = fx.boostSound!;
        Assert.Same(SoundBank.NitrousLoop, roar.Clip);
        car.StartEngine();
        f.Frames(5);
        Assert.False(roar.IsPlaying);

        car.GasInput = 1f;
        car.NitrousInput = true;
        f.Frames(10);
        Assert.True(car.BoostActive);
        Assert.Equal(soundValue > 0f, roar.IsPlaying);
        if (soundValue > 0f) Assert.Equal(soundValue * CarEffectSounds.BoostVolume, roar.Volume, 3);

        car.NitrousInput = false;
        f.Frames(2);
        Assert.False(car.BoostActive);
        // The roar fades over BoostRelease once the boost ends, so silence is checked a little
        // after that time and not at the moment the input is let go.
        f.Seconds(CarEffectSounds.BoostRelease + 0.1f);
        Assert.False(roar.IsPlaying);
    }

    [Fact]
    public void The_pause_silences_the_nitrous_and_the_resume_brings_it_back()
    {
        using var f = new GameFixture(0.02f);
        var collector = new SceneObject(f.World, "collector") { Tag = Tags.Objects_Collector }.AddComponent<AudioSourcesCollector>();
        f.World.Wake(collector.Object);
        var (car, fx) = Car(f, new Vector3(0, 50, 0));
        car.StartEngine();
        car.GasInput = 1f;
        car.NitrousInput = true;
        f.Frames(10);
        Assert.True(fx.boostSound!.IsPlaying);

        // NitrousInput stays true through the pause, so the silence comes from the mute and not
        // from the boost ending, and the roar can return on resume without new input.
        collector.mute_em_all();
        f.Frames(2);
        Assert.False(fx.boostSound.IsPlaying);

        collector.UnMute_em_all();
        f.Frames(2);
        Assert.True(fx.boostSound.IsPlaying);
    }
}
