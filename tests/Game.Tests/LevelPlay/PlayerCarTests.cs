/*
 * Checks the rules applied to the cars: air time and landing, trigger zones, damage to opponents,
 * tuning from upgrades and the opponent's start. Flight.Start hangs a player's car in the air with
 * its controller off, so a test can set speed, pitch and surroundings by hand and watch the HUD,
 * the clock and the recorded sounds. Zones are trigger boxes placed over or near the car, and a
 * few frames must run before their effect can be read. Results pass through shared state such as
 * game_starter.is_Race_Begin and the world's clock scale. The later classes spawn cars from the
 * vehicle templates and use messages, preferences or that same flag to drive them.
 */
using System.Numerics;
using AirtimeRush.Engine;
using AirtimeRush.Vehicles;

namespace AirtimeRush.Game.Tests.LevelPlay;

public class PlayerCarTests
{
    /// <summary>
    /// The player's car flying straight at a set speed and pitch, high above nothing: its controller
    /// is off and gravity is off, so only the referee's rules act.
    /// </summary>
    private sealed class Flight
    {
        public required GameFixture F;
        public required CarStatus Status;
        public required checkRamp Probe;
        public required Rigidbody Body;
        public required InGameGUI Gui;
        public required MessageProbe Sounds;

        /// <summary>
        /// Layers and tuning are set up before the car is built, and the HUD and the sound probe
        /// exist before it wakes. The body and the ground probe are adjusted only after waking, so
        /// that waking cannot overwrite them.
        /// </summary>
        public static Flight Start(GameFixture f, float pitch, float kmh = 60f, bool raceBegun = true)
        {
            GameLayers.Setup();
            PlayerCarTuning.Install();
            var gui = RaceHud.Build(f.World);
            var sounds = MessageProbe.Sounds();
            var car = VehicleTemplates.BuildPlayer(f.World, 1);
            car.Transform.Position = new Vector3(0, 60, 0);
            car.Transform.EulerAngles = new Vector3(pitch, 0, 0);
            f.World.Wake(car);
            f.World.WakePending();
            var controller = car.GetComponent<VehicleController>()!;
            controller.Enabled = false;
            var body = car.GetComponent<Rigidbody>()!;
            body.UseGravity = false;
            // With drag at zero the speed set below does not fade: 60 km/h stays at 16.7 m/s for
            // as long as nothing else acts on the body.
            body.Drag = 0;
            body.AngularDrag = 0;
            body.Velocity = car.Transform.Forward * (kmh / 3.6f);
            var probe = car.GetComponentInChildren<checkRamp>()!;
            // Set by hand so the car counts as airborne from the first frame, without having to
            // drive off anything.
            probe._isOnGround = false;
            game_starter.is_Race_Begin = raceBegun;
            return new Flight { F = f, Status = car.GetComponent<CarStatus>()!, Probe = probe, Body = body, Gui = gui, Sounds = sounds };
        }

        public bool PanelOpen => Gui.AirTime_Panel!.ActiveSelf;

        /// <summary>
        /// A bonus is counted by its sound, since the points differ from one bonus to the next and
        /// would not give the number of payments.
        /// </summary>
        public int Bonuses => Sounds.Got.Count(e => e == "play_update");
    }

    /// <summary>
    /// Angles are read from 0 to 360, so a nose 10 degrees up becomes 350 and fails the same upper
    /// limit that 20 fails. The limit lies somewhere between 10 and 20 degrees.
    /// </summary>
    [Theory]
    [InlineData(10f, true)]   // nose 10 degrees down: level enough
    [InlineData(-10f, false)] // nose up reads as 350
    [InlineData(5f, true)]
    [InlineData(20f, false)]
    public void A_level_flight_above_speed_fifty_opens_the_air_time_panel(float pitch, bool opens)
    {
        using var f = new GameFixture(0.02f);
        var flight = Flight.Start(f, pitch);
        f.Frames(10);
        Assert.Equal(opens, flight.PanelOpen);
        // Opening the panel gives 100 to 249 points, and a bonus at most 169. Ten frames are only
        // 0.2 s, and the upper bound leaves room for three bonuses: 249 + 507 = 756.
        if (opens) Assert.InRange(flight.Gui.airTimePoints, 100, 249 + 3 * 169);
    }

    [Theory]
    [InlineData(40f)]
    public void A_slow_flight_opens_nothing(float kmh)
    {
        using var f = new GameFixture(0.02f);
        // The pitch of 5 degrees is one that opens the panel at 60 km/h, so the speed alone keeps
        // it shut here.
        var flight = Flight.Start(f, 5f, kmh);
        f.Frames(20);
        Assert.False(flight.PanelOpen);
    }

    [Fact]
    public void On_a_ramp_no_panel_opens_and_no_points_come()
    {
        using var f = new GameFixture(0.02f);
        var flight = Flight.Start(f, 5f);
        // Set directly on the probe, without a ramp zone in the world. Sixty frames are 1.2 s, in
        // which a free flight would have earned several bonuses.
        flight.Probe.onRamp = true;
        f.Frames(60);
        Assert.False(flight.PanelOpen);
        Assert.Equal(0, flight.Bonuses);
    }

    [Fact]
    public void Before_the_start_a_flight_earns_nothing()
    {
        using var f = new GameFixture(0.02f);
        var flight = Flight.Start(f, 5f, raceBegun: false);
        // The same 1.2 s of level flight as in the ramp test, with the race flag left false as the
        // only obstacle.
        f.Frames(60);
        Assert.False(flight.PanelOpen);
        Assert.Equal(0, flight.Bonuses);
    }

    [Fact]
    public void Level_flight_pays_a_bonus_every_quarter_second_of_game_time_and_nothing_while_paused()
    {
        using var f = new GameFixture(0.02f);
        var flight = Flight.Start(f, 5f);
        f.Frames(1);
        Assert.True(flight.PanelOpen);
        int opened = flight.Gui.airTimePoints;
        f.Seconds(1.0f);
        // One second holds four quarter seconds. One more or less is allowed, because the count
        // depends on where in a quarter the measurement begins.
        Assert.InRange(flight.Bonuses, 3, 5);
        // A bonus is worth 90 to 169 points, so four of them must add between 360 and 676 to what
        // the panel opened with.
        Assert.InRange(flight.Gui.airTimePoints, opened + 90 * flight.Bonuses, opened + 169 * flight.Bonuses);

        // Paused: the per-frame checks still run, but frozen time earns nothing.
        int before = flight.Bonuses;
        f.World.Clock.SetTimeScale(0f);
        // At 0.02 s a frame this would be six seconds of flight, or about 24 bonuses, if the clock
        // were running.
        f.Frames(300);
        Assert.Equal(before, flight.Bonuses);

        // The rate does not grow with how long the game has been running.
        f.World.Clock.SetTimeScale(1f);
        f.Seconds(1.0f);
        Assert.InRange(flight.Bonuses - before, 3, 5);
    }

    [Fact]
    public void In_flight_the_car_cannot_turn_about_the_vertical_axis()
    {
        using var f = new GameFixture(0.02f);
        var flight = Flight.Start(f, 5f);
        f.Frames(3);
        // The equality is exact: the vertical axis is locked and the other axes stay free, so the
        // car can still pitch and roll in the air.
        Assert.Equal(RigidbodyConstraints.FreezeRotationY, flight.Body.Constraints);
    }

    [Fact]
    public void Landing_after_a_big_flight_shows_the_xp_popup_then_closes_the_panel_and_zeroes_the_points()
    {
        using var f = new GameFixture(0.02f);
        var flight = Flight.Start(f, 5f);
        f.Frames(2);
        flight.Gui.Update_AirTime(600); // a flight worth more than 550
        var car = flight.Status.Object;
        // Put a strip of ground right under the car and let the probe touch it.
        var ground = new SceneObject(f.World, "ground") { Tag = Tags.Ground, Layer = GameLayers.Ground };
        // The box is 0.5 m thick and centred 0.9 m below the car's origin, so its top lies 0.65 m
        // under that origin, within the probe's reach.
        ground.Transform.Position = car.Transform.Position - new Vector3(0, 0.9f, 0);
        ground.AddComponent(new BoxCollider { Size = new Vector3(30, 0.5f, 200) });
        f.World.Wake(ground);
        // Stopped dead so that the car stays over the strip while the landing is handled.
        flight.Body.Velocity = Vector3.Zero;
        f.Frames(3);
        Assert.True(flight.Probe._isOnGround);
        Assert.True(flight.Gui.XP_Panel!.ActiveSelf);
        Assert.False(flight.PanelOpen);
        Assert.Equal(0, flight.Gui.airTimePoints);
        Assert.True(flight.Status.check);
        // The lock on turning belongs to the flight, so it must be lifted on landing, or the car
        // could not be steered afterwards.
        Assert.Equal(RigidbodyConstraints.None, flight.Body.Constraints);
    }

    /// <summary>
    /// Coming down on the wheels after air time is heard once; touching the ground without a counted
    /// flight (before the start, or set down by a reset) or after a mere hop is not.
    /// </summary>
    [Theory]
    [InlineData(true, false, 0.5f, 1)]
    [InlineData(true, false, 0.1f, 0)]  // a hop off a bump
    [InlineData(false, false, 0.5f, 0)]
    [InlineData(true, true, 0.5f, 0)]
    public void Landing_after_air_time_plays_the_landing_sound_once(bool raceBegun, bool resetting, float flightSeconds, int landings)
    {
        using var f = new GameFixture(0.02f);
        var flight = Flight.Start(f, 5f, raceBegun: raceBegun);
        // The length of the flight decides between a hop and a jump: 0.1 s stays silent and 0.5 s
        // is heard, so the limit lies between the two.
        f.Seconds(flightSeconds);
        var car = flight.Status.Object;
        // Set after the flight and before the ground appears, so only the touchdown itself happens
        // during a reset.
        if (resetting) car.GetComponent<VehicleController>()!.IsResetting = true;
        var ground = new SceneObject(f.World, "ground") { Tag = Tags.Ground, Layer = GameLayers.Ground };
        ground.Transform.Position = car.Transform.Position - new Vector3(0, 0.9f, 0);
        ground.AddComponent(new BoxCollider { Size = new Vector3(30, 0.5f, 200) });
        f.World.Wake(ground);
        flight.Body.Velocity = Vector3.Zero;
        // 0.6 s on the ground, long enough for a sound repeated on later frames to show up in the
        // count.
        f.Frames(30);
        // Holds in all four cases, which shows that the silent ones did register the landing and
        // merely played nothing.
        Assert.True(flight.Status.check);
        Assert.Equal(landings, flight.Sounds.Got.Count(e => e == SoundEvents.play_landing));
    }

    /// <summary>
    /// The 20 m cube centred on the given point surrounds the car from the start, so contact does
    /// not depend on driving into it. The zone is returned so that a test can destroy it, which
    /// stands for leaving it.
    /// </summary>
    private static SceneObject Zone(World w, string tag, Vector3 at)
    {
        var z = new SceneObject(w, tag) { Tag = tag, Layer = GameLayers.Zones };
        z.Transform.Position = at;
        z.AddComponent(new BoxCollider { IsTrigger = true, Size = new Vector3(20, 20, 20) });
        w.Wake(z);
        return z;
    }

    [Fact]
    public void After_the_finish_a_failure_zone_does_nothing_and_the_game_ends_five_real_seconds_later()
    {
        using var f = new GameFixture(0.05f);
        var flight = Flight.Start(f, 5f, kmh: 0f);
        var gm = flight.Gui.GetComponent<GameManager>()!;
        var pos = flight.Status.Object.Transform.Position;
        Zone(f.World, Tags.win, pos);
        f.Frames(2);
        // The finish slows game time to a tenth, which is why the wait that follows is measured in
        // real seconds.
        Assert.Equal(0.1f, f.World.Clock.TimeScale, 3);
        Assert.True(gm.is_game_status);

        Zone(f.World, Tags.lose, pos);
        // 4.6 s stops short of the five seconds and the further 0.6 s goes past them, so the end
        // is pinned down from both sides.
        f.Host.RunRealSeconds(4.6f);
        Assert.False(flight.Gui.get_A_Life!.ActiveSelf);
        Assert.False(gm.game_end_called);
        f.Host.RunRealSeconds(0.6f);
        Assert.True(gm.game_end_called);
        Assert.True(flight.Gui.game_status);
        // Passes when there is no race camera in the world; if there is one, it must have switched
        // to its cinematic view.
        Assert.True(f.World.FindComponent<RaceCamera>() == null || f.World.FindComponent<RaceCamera>()!.Cinematic);
    }

    [Fact]
    public void A_failure_zone_destroys_the_cars_and_opens_the_revive_offer()
    {
        using var f = new GameFixture(0.05f);
        var flight = Flight.Start(f, 5f, kmh: 0f);
        f.Frames(1);
        // Run fast beforehand, as after a speed zone, so the later check for a scale of 1 shows
        // that the failure resets the clock.
        f.World.Clock.SetTimeScale(1.8f);
        Zone(f.World, Tags.lose, flight.Status.Object.Transform.Position);
        f.Frames(3);
        Assert.True(flight.Status.Object.IsDestroyed);
        Assert.True(flight.Gui.get_A_Life!.ActiveSelf);
        Assert.True(InGameGUI.is_Waiting);
        Assert.Equal(1f, f.World.Clock.TimeScale);
    }

    [Fact]
    public void Speed_zones_run_the_clock_fast_until_the_slow_zone()
    {
        using var f = new GameFixture(0.05f);
        var flight = Flight.Start(f, 5f, kmh: 0f);
        var pos = flight.Status.Object.Transform.Position;
        var fast = Zone(f.World, Tags.time2, pos);
        f.Frames(2);
        Assert.Equal(1.8f, f.World.Clock.TimeScale, 3);
        fast.Destroy();
        f.Frames(2);
        // Leaving the fast zone must not restore the speed; that is left to the slow zone placed
        // next.
        Assert.Equal(1.8f, f.World.Clock.TimeScale, 3);
        Zone(f.World, Tags.time1, pos);
        f.Frames(2);
        Assert.Equal(1f, f.World.Clock.TimeScale, 3);
    }

    [Fact]
    public void A_ramp_switches_gravity_off_and_leaving_it_switches_it_back_on()
    {
        using var f = new GameFixture(0.05f);
        var flight = Flight.Start(f, 5f, kmh: 0f);
        // Flight.Start switched gravity off, so it is put back to give the body its ordinary state
        // before it meets the ramp.
        flight.Body.UseGravity = true;
        var ramp = Zone(f.World, Tags.ramp, flight.Status.Object.Transform.Position);
        f.Frames(1);
        Assert.True(flight.Probe.onRamp);
        // Removing the ramp from around the car replaces driving off it. The probe has to notice
        // that the contact has ended even though the collider no longer exists.
        ramp.Destroy();
        f.Frames(2);
        Assert.False(flight.Probe.onRamp);
        Assert.True(flight.Body.UseGravity);
    }

    [Fact]
    public void The_boost_flame_follows_the_players_own_nitrous_with_an_opponent_spawned_after_it()
    {
        using var f = new GameFixture(0.05f);
        var flight = Flight.Start(f, 5f);
        var status = flight.Status;
        var player = status.GetComponent<VehicleController>()!;
        // Flight.Start disabled the controller, but the boost is worked out by it, so this test
        // needs it running.
        player.Enabled = true;
        // The opponent's controller is created after the player's, so code that took the most
        // recent controller for the player's would watch the wrong car.
        f.World.Spawn(VehicleTemplates.Opponents(null, null)[0]!, new Vector3(20, 60, 0), Quaternion.Identity);
        f.Frames(1);

        player.StartEngine();
        player.GasInput = 1f;
        player.NitrousInput = true;
        f.Frames(2);
        Assert.True(player.BoostActive);
        // The flame object must follow the controller's boost state, and it goes out again two
        // frames after the nitrous input is released.
        Assert.True(status.boost1!.ActiveSelf);

        player.NitrousInput = false;
        f.Frames(2);
        Assert.False(status.boost1.ActiveSelf);
    }

    [Fact]
    public void A_car_slower_than_fifty_with_gravity_off_falls_again()
    {
        using var f = new GameFixture(0.05f);
        var flight = Flight.Start(f, 5f, kmh: 30f);
        f.Frames(2);
        // Flight.Start left gravity off and the test does not touch it, so the rule for slow cars
        // is what switched it on.
        Assert.True(flight.Body.UseGravity);
    }

    /// <summary>
    /// The zone is 2 m deep and centred 8 m away, so it spans 7 to 9 m from the car's origin:
    /// within reach of a marker but clear of the body.
    /// </summary>
    [Theory]
    [InlineData(Tags.lose, -8f)] // the back marker reaches 9 m behind the car
    [InlineData(Tags.win, 8f)]   // the front marker 9 m ahead
    [InlineData(Tags.checkPoint, 8f)]
    public void A_zone_that_only_the_cars_opponent_markers_reach_does_nothing_to_the_car(string tag, float ahead)
    {
        using var f = new GameFixture(0.05f);
        var flight = Flight.Start(f, 0f, kmh: 0f);
        var gm = flight.Gui.GetComponent<GameManager>()!;
        var car = flight.Status.Object;
        var zone = new SceneObject(f.World, tag) { Tag = tag, Layer = GameLayers.Zones };
        zone.Transform.Position = car.Transform.Position + car.Transform.Forward * ahead;
        zone.AddComponent(new BoxCollider { IsTrigger = true, Size = new Vector3(10, 6, 2) });
        // The marker is a child of the zone and records whether the zone was passed as a
        // checkpoint, which gives the third row something to observe.
        var marker = new SceneObject(f.World, "marker", zone);
        var passed = marker.AddComponent(new point_Checked());
        f.World.Wake(zone);

        f.Frames(10);

        Assert.False(car.IsDestroyed);
        Assert.False(flight.Gui.get_A_Life!.ActiveSelf);
        Assert.False(gm.is_game_status);
        Assert.Equal(1f, f.World.Clock.TimeScale);
        Assert.False(passed.is_checked);

        // The car's own body entering the zone still counts.
        car.Transform.Position = zone.Transform.Position;
        f.Frames(3);
        // The three tags act differently, so any one result is enough: the failure zone destroys
        // the car, the finish sets the game status and the checkpoint marks itself.
        Assert.True(car.IsDestroyed || gm.is_game_status || passed.is_checked);
    }

    [Theory]
    [InlineData(Tags.XP)]
    [InlineData(Tags.goalpost)] // hopping through the posts off a kicker
    public void Flying_through_a_bonus_zone_shows_the_xp_popup(string tag)
    {
        using var f = new GameFixture(0.05f);
        var flight = Flight.Start(f, 0f, kmh: 60f);
        var car = flight.Status.Object;
        var zone = new SceneObject(f.World, tag) { Tag = tag, Layer = GameLayers.Zones };
        // The zone's near side is 14 m ahead. At 16.7 m/s the first two frames cover 1.7 m and
        // stay clear of it, while the following 1.2 s cover 20 m and carry the car through.
        zone.Transform.Position = car.Transform.Position + car.Transform.Forward * 15f;
        zone.AddComponent(new BoxCollider { IsTrigger = true, Size = new Vector3(24, 10, 2) });
        f.World.Wake(zone);
        f.Frames(2);
        Assert.False(flight.Gui.XP_Panel!.ActiveSelf);

        f.Seconds(1.2f);

        Assert.True(flight.Gui.XP_Panel.ActiveSelf);
    }

    [Fact]
    public void Passing_a_checkpoint_marks_it_and_sets_the_revive_point()
    {
        using var f = new GameFixture(0.05f);
        // Uses the whole race scene and not a lone flight, because the revive point is kept on the
        // starter.
        var s = RaceFixture.Scene(f.World);
        var car = s.Player_Car!;
        f.Frames(1);
        var cp = f.World.Find(Tags.checkPoint)!;
        // Placed straight onto the checkpoint; the three frames that follow let the trigger
        // contact be found and handled.
        car.Transform.Position = cp.Transform.Position;
        f.Frames(3);
        Assert.True(cp.GetComponentInChildren<point_Checked>()!.is_checked);
        Assert.Equal(cp.Transform.Position, s.recentCheckPoint!.position);
    }
}

/// <summary>
/// Damage arrives as a make_damage message sent to the object that holds the CarStatus, which is
/// searched for among the car's children. Health starts at 100, and the car is removed by the end
/// of the next frame after a fatal hit, not during the message.
/// </summary>
public class OpponentDamageTests
{
    /// <summary>An opponent on the track whose explosion and wreck are objects named "boom" and "wreck".</summary>
    private static (SceneObject Car, CarStatus Status, MessageProbe Sounds) OpponentWithWreck(GameFixture f)
    {
        GameLayers.Setup();
        var sounds = MessageProbe.Sounds();
        // Templates that produce nothing but a named object, so a test can tell by name whether
        // the explosion and the wreck were spawned, and how often.
        var explosion = new Template("boom", w => new SceneObject(w, "boom"));
        var wreck = new Template("wreck", w => new SceneObject(w, "wreck"));
        var car = f.World.Spawn(VehicleTemplates.Opponents(explosion, wreck)[0]!, new Vector3(3, 1, 5), Quaternion.Identity);
        var status = car.GetComponentInChildren<CarStatus>()!;
        f.Frames(1);
        return (car, status, sounds);
    }

    /// <summary>
    /// Health runs 100, 60, 20, -20. The second hit leaves the car alive, and the third takes it
    /// below zero without being held at 0.
    /// </summary>
    [Fact]
    public void Hits_flash_the_opponent_and_the_third_hit_of_forty_blows_it_up()
    {
        using var f = new GameFixture(0.05f);
        var (car, status, sounds) = OpponentWithWreck(f);

        status.Object.Send("make_damage", 40);
        Assert.Equal(60, status.Ai_CarHealth);
        // The material is kept in a variable so that the same instance can be read again after the
        // flash: brightness 1.5 right after the hit and 0 by 0.55 s later.
        var flash = status.SKR!.Material!;
        Assert.Equal(Material.GhostShader, flash.Shader);
        Assert.Equal(1.5f, flash.GetFloat("_Brightness"));
        f.Seconds(0.55f);
        Assert.Equal(0f, flash.GetFloat("_Brightness"));

        status.Object.Send("make_damage", 40);
        Assert.False(car.IsDestroyed);
        // Remembered before the last hit, because the car is gone by the time the wreck's position
        // is compared with it.
        var diedAt = car.Transform.Position;
        status.Object.Send("make_damage", 40);
        Assert.Equal(-20, status.Ai_CarHealth);
        f.Frames(1);
        Assert.True(car.IsDestroyed);
        Assert.NotNull(f.World.FindByName("boom"));
        var left = f.World.FindByName("wreck")!;
        Assert.Equal(diedAt, left.Transform.Position);
        Assert.Equal(new[] { "play_explode" }, sounds.Got);
    }

    [Fact]
    public void An_opponent_hit_while_it_beams_in_still_ends_solid()
    {
        using var f = new GameFixture(0.05f);
        GameLayers.Setup();
        var car = f.World.Spawn(VehicleTemplates.Opponents(null, null)[0]!, new Vector3(3, 1, 5), Quaternion.Identity);
        var status = car.GetComponentInChildren<CarStatus>()!;
        // Made dormant first, as an opponent waiting to appear. The status is then enabled by hand
        // so that it can take a hit during the fade.
        LevelBuilder.MakeDormant(car);
        f.Frames(1);
        status.Enabled = true;
        car.GetComponent<BeamController>()!.BeamIn();
        f.Seconds(0.3f); // part way through the fade

        status.Object.Send("make_damage", 10);
        // Taken after the hit, when the fade is still under way. If the hit swapped in a material
        // the fade does not drive, the car would stay partly dissolved.
        var shown = status.SKR!.Material!;
        Assert.True(shown.GetFloat(Beam.DissolveParameter) > 0f);
        f.Seconds(3f);

        Assert.Equal(0f, shown.GetFloat(Beam.DissolveParameter));
        // The instance must still be the one seen during the fade, so the zero read above belongs
        // to what the car is really showing.
        Assert.Same(shown, status.SKR.Material);
    }

    [Fact]
    public void Two_fatal_hits_in_one_frame_blow_the_opponent_up_once()
    {
        using var f = new GameFixture(0.05f);
        var (car, status, sounds) = OpponentWithWreck(f);

        // The first hit already brings health to 0, but the car still exists until the frame runs,
        // so the second message does reach it. It must not start another explosion.
        status.Object.Send("make_damage", 100); // a rocket
        status.Object.Send("make_damage", 20);  // and a bullet in the same frame
        f.Frames(1);

        Assert.True(car.IsDestroyed);
        // Fails on two matches as well as on none, so a doubled explosion is caught.
        Assert.Single(f.World.FindAll("Untagged"), o => o.Name == "boom");
        Assert.Single(f.World.FindAll("Untagged"), o => o.Name == "wreck");
        Assert.Equal(new[] { "play_explode" }, sounds.Got);
    }

    [Fact]
    public void Damage_to_the_players_car_is_ignored()
    {
        using var f = new GameFixture();
        var car = f.World.Spawn(new Template("p", w => VehicleTemplates.BuildPlayer(w, 1)), Vector3.Zero, Quaternion.Identity);
        var status = car.GetComponent<CarStatus>()!;
        f.Frames(1);
        // Five times the full health, so even a small part of it getting through would change the
        // 100 checked below.
        car.Send("make_damage", 500);
        f.Frames(1);
        Assert.Equal(100, status.Ai_CarHealth);
        Assert.False(car.IsDestroyed);
    }
}

public class PlayerCarTuningTests
{
    /// <summary>
    /// An upgrade of -1 is left unstored, as for a vehicle never upgraded. The last two rows share
    /// the vehicle and the nos level, so nitrous stays at 100 while top speed and brake torque rise
    /// with the other two upgrades.
    /// </summary>
    [Theory]
    [InlineData(1, -1, -1, -1, 305, 4600, 60)]
    [InlineData(2, 3, 2, -1, 415, 7200, 60)]
    [InlineData(3, 1, 1, 1, 505, 8600, 70)]
    [InlineData(4, 2, -1, 3, 590, 1600, 100)]
    [InlineData(4, 3, 3, 3, 595, 2800, 100)]
    public void The_players_car_is_tuned_from_the_vehicle_and_its_upgrades(int vehicle, int clip, int damage, int nos, float top, float brake, float nitrous)
    {
        using var f = new GameFixture();
        Prefs.SetInt("weapon_sel_1", vehicle);
        if (clip >= 0) Prefs.SetInt("weapon_" + vehicle + "_clipsize", clip);
        if (damage >= 0) Prefs.SetInt("weapon_" + vehicle + "_damage", damage);
        if (nos >= 0) Prefs.SetInt("weapon_" + vehicle + "_nos", nos);
        // Comes after the preferences are written and before the car is spawned, so the new
        // controller is tuned from the values this row stored.
        PlayerCarTuning.Install();
        var car = f.World.Spawn(new Template("p", w => VehicleTemplates.BuildPlayer(w, vehicle)), Vector3.Zero, Quaternion.Identity);
        var c = car.GetComponent<VehicleController>()!;
        // The player's controller must also be the one registered as most recent once it has been
        // spawned.
        Assert.Same(c, VehicleController.MostRecent);
        Assert.Equal(top, c.TopSpeed);
        Assert.Equal(brake, c.BrakeTorque);
        Assert.Equal(nitrous, c.NitrousReserve);
    }

    [Fact]
    public void Opponents_keep_their_own_values()
    {
        using var f = new GameFixture();
        PlayerCarTuning.Install();
        var car = f.World.Spawn(VehicleTemplates.Opponents(null, null)[0]!, Vector3.Zero, Quaternion.Identity);
        var c = car.GetComponent<VehicleController>()!;
        // An untouched controller supplies the expected values, so the test keeps holding if the
        // defaults are changed.
        var fresh = new VehicleController();
        Assert.Equal(fresh.TopSpeed, c.TopSpeed);
        Assert.Equal(fresh.BrakeTorque, c.BrakeTorque);
    }
}

public class OpponentStartTests
{
    [Fact]
    public void The_spawned_opponent_waits_for_the_start_and_then_drives_its_route()
    {
        using var f = new GameFixture();
        GameLayers.Setup();
        var ground = new SceneObject(f.World, "ground") { Tag = Tags.Ground, Layer = GameLayers.Ground };
        // The slab is 1 m thick and centred at -0.5, which puts its surface at height 0. It runs
        // from Z -100 to 300, under the start and the last waypoint at 250.
        ground.Transform.Position = new Vector3(0, -0.5f, 100);
        ground.AddComponent(new BoxCollider { Size = new Vector3(40, 1, 400) });
        var route = WaypointRoute.Build(f.World, LevelBuilder.RouteName, new[] { new Vector3(0, 0.5f, 50), new Vector3(0, 0.5f, 150), new Vector3(0, 0.5f, 250) });
        var car = f.World.Spawn(VehicleTemplates.Opponents(null, null)[0]!, new Vector3(0, 1, 0), Quaternion.Identity);
        car.GetComponent<AiDriver>()!.Route = route;
        // The engine runs from the beginning, so standing still for the first three seconds is due
        // to the disabled driver and not to a dead engine.
        car.GetComponent<VehicleController>()!.StartEngine();

        f.Seconds(3f);
        Assert.True(car.Transform.Position.Z < 1f, $"moved to {car.Transform.Position} before the start");
        Assert.False(car.GetComponent<AiDriver>()!.Enabled);

        // Raising this static flag is all that releases the opponent; nothing is called on the car
        // itself.
        game_starter.is_Race_Begin = true;
        f.Seconds(4f);
        Assert.True(car.GetComponent<AiDriver>()!.Enabled);
        // Twenty metres in four seconds is an average of only 5 m/s, which leaves room for pulling
        // away from a standstill.
        Assert.True(car.Transform.Position.Z > 20f, $"only at {car.Transform.Position} after the start");
    }
}
