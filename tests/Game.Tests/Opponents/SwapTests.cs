/*
 * Drives bodies through a trigger volume and checks when the active opponent is retired, when a
 * dormant one takes over, and that the newcomer fades in completely. Build lays out a world
 * without gravity and runs two frames; a test then lets the clock run and reads the cars' enabled
 * components through Awake. The outcome turns on in_FrontOfPlayer, on which car was created first,
 * on an enabled status being present and on the level object that lists the dormant car. Race
 * start and level number are static state, set before the steps that depend on them.
 */
using System.Numerics;
using AirtimeRush.Engine;
using AirtimeRush.Vehicles;

namespace AirtimeRush.Game.Tests.Opponents;

/// <summary>
/// A swap trigger at the origin, a "player" body that flies into it, an active opponent and a dormant
/// one parked far away, and (optionally) the level definition that brings the dormant one in.
/// </summary>
public class SwapTests
{
    private sealed class Scene
    {
        public required GameFixture F;
        public SceneObject? Active;
        public CarStatus? ActiveStatus;
        public required SceneObject Dormant;
        public required SceneObject Player;
        public required CarStatus PlayerStatus;
        public required whatToDo Trigger;
    }

    public enum Order { OpponentFirst, PlayerFirst }

    /// <summary>
    /// Creation order is part of the setup: PlayerFirst makes the player before the active
    /// opponent, OpponentFirst after it. Without an active opponent the two give the same scene.
    /// </summary>
    private static Scene Build(GameFixture f, bool withActive, bool ahead, Order order, bool withLevel = true, bool playerEnabled = true)
    {
        var w = f.World;
        w.Physics.Gravity = Vector3.Zero;
        GameLayers.Setup();
        // Swaps happen mid-race: opponents hold still only before the start.
        game_starter.is_Race_Begin = true;

        var trig = new SceneObject(w, "swap") { Layer = GameLayers.Zones };
        // The volume reaches from z = -1 to z = 1. The player's box starts with its nose at z = -2
        // (centre -4, half length 2), so at 10 m/s it touches after about 0.1 s.
        trig.AddComponent(new BoxCollider { IsTrigger = true, Size = new Vector3(8, 4, 2) });
        var swap = trig.AddComponent(new whatToDo { collider_Id = 0, newAI_WayPoint = 7 });

        SceneObject MakePlayer()
        {
            var p = new SceneObject(w, "player car") { Tag = Tags.car, Layer = GameLayers.Car };
            p.Transform.Position = new Vector3(0, 0, -4);
            var rb = p.AddComponent(new Rigidbody { UseGravity = false });
            p.AddComponent(new BoxCollider { Size = new Vector3(1.8f, 1f, 4f) });
            p.AddComponent(new CarStatus { Is_AiCar = false, Enabled = playerEnabled });
            rb.Velocity = new Vector3(0, 0, 10);
            return p;
        }

        SceneObject? active = null;
        SceneObject? player = null;
        if (order == Order.PlayerFirst) player = MakePlayer();
        if (withActive)
        {
            active = VehicleTemplates.BuildOpponent(w, 0, null, null);
            active.Transform.Position = new Vector3(200, 0, 0);
        }
        player ??= MakePlayer();

        var dormant = VehicleTemplates.BuildOpponent(w, 1, null, null);
        dormant.Transform.Position = new Vector3(-200, 0, 0);
        LevelBuilder.MakeDormant(dormant);

        if (withLevel)
        {
            var level = new SceneObject(w, "level") { Tag = Tags.Car_Level };
            level.AddComponent(new Vehicle_LevelScript { Level_Ai_Cars = new SceneObject?[] { dormant } });
        }
        f.Frames(2);
        var activeStatus = active?.GetComponentInChildren<CarStatus>();
        // Written after the two frames but before the player has covered the 1 m to the trigger,
        // because the swap is decided by this flag at the crossing.
        if (activeStatus != null) activeStatus.in_FrontOfPlayer = ahead;
        return new Scene
        {
            F = f, Active = active, ActiveStatus = activeStatus, Dormant = dormant, Player = player,
            PlayerStatus = player.GetComponent<CarStatus>()!, Trigger = swap,
        };
    }

    /// <summary>
    /// Demands all three components, so a false result means only that at least one is off. A car
    /// built without one of these parts fails with an exception instead of counting as asleep.
    /// </summary>
    private static bool Awake(SceneObject car) =>
        car.GetComponentInChildren<CarStatus>(includeInactive: true)!.Enabled &&
        car.GetComponent<VehicleController>()!.Enabled &&
        car.GetComponent<AiDriver>()!.Enabled;

    /// <summary>
    /// One second at 10 m/s is 10 m, and the tail leaves the volume after 7 m (from z = -6 to z =
    /// 1), so the pass is complete.
    /// </summary>
    private static void DriveThrough(Scene s) => s.F.Seconds(1f);

    [Fact]
    public void An_opponent_ahead_of_the_player_blocks_the_swap()
    {
        using var f = new GameFixture();
        var s = Build(f, withActive: true, ahead: true, Order.OpponentFirst);
        DriveThrough(s);
        Assert.True(Awake(s.Active!));
        Assert.False(Awake(s.Dormant));
        Assert.Same(s.Active, s.Trigger.currentAICar);
    }

    [Fact]
    public void An_opponent_behind_is_retired_with_the_hand_brake_on_and_the_dormant_one_dissolves_in_at_the_named_waypoint()
    {
        using var f = new GameFixture();
        GameManager.level_no = 2;
        var s = Build(f, withActive: true, ahead: false, Order.OpponentFirst);
        // Stops at the swap itself instead of after a fixed time, so the half-way reading below
        // counts from the start of the dissolve.
        f.Host.WaitUntil(() => Awake(s.Dormant), 120);

        var retired = s.Active!.GetComponent<VehicleController>()!;
        Assert.False(retired.Enabled);
        Assert.Equal(1f, retired.HandbrakeInput);
        Assert.False(s.Active.GetComponent<AiDriver>()!.Enabled);
        Assert.False(s.ActiveStatus!.Enabled);

        // 7 is the newAI_WayPoint that Build gives the trigger.
        Assert.Equal(7, s.Dormant.GetComponent<AiDriver>()!.CurrentWaypoint);
        Assert.False(s.Dormant.GetComponent<Rigidbody>()!.IsKinematic);
        // The dissolve runs 1 s on level 2: half-way through, the body is half there; then solid.
        var beam = s.Dormant.GetComponentInChildren<Beam>()!;
        f.Seconds(0.5f);
        Assert.InRange(beam.EffectMaterials[0].GetFloat(Beam.DissolveParameter), 0.4f, 0.6f);
        f.Seconds(0.6f);
        Assert.Equal(0f, beam.EffectMaterials[0].GetFloat(Beam.DissolveParameter));
    }

    /// <summary>
    /// The creation order is what differs from the retirement case: ahead is false here too, yet
    /// the active car keeps its components and two opponents race afterwards.
    /// </summary>
    [Fact]
    public void The_player_first_in_the_look_up_brings_the_next_opponent_in_and_keeps_the_current_one_racing()
    {
        using var f = new GameFixture();
        var s = Build(f, withActive: true, ahead: false, Order.PlayerFirst);
        DriveThrough(s);
        Assert.True(Awake(s.Active!));
        Assert.True(Awake(s.Dormant));
    }

    /// <summary>
    /// The player's body still crosses the volume, but its status is disabled, the dormant car is
    /// asleep and there is no active one.
    /// </summary>
    [Fact]
    public void With_no_enabled_car_nothing_happens()
    {
        using var f = new GameFixture();
        var s = Build(f, withActive: false, ahead: false, Order.OpponentFirst, playerEnabled: false);
        DriveThrough(s);
        Assert.False(Awake(s.Dormant));
    }

    [Fact]
    public void Without_a_level_definition_the_opponent_behind_is_still_retired_but_none_comes_in()
    {
        using var f = new GameFixture();
        var s = Build(f, withActive: true, ahead: false, Order.OpponentFirst, withLevel: false);
        DriveThrough(s);
        Assert.False(s.ActiveStatus!.Enabled);
        Assert.False(Awake(s.Dormant));
    }

    [Fact]
    public void An_opponent_driving_through_never_swaps()
    {
        using var f = new GameFixture();
        // With ahead false a crossing by the player would retire this opponent, so an unchanged
        // scene comes from who crosses and not from the flag.
        var s = Build(f, withActive: true, ahead: false, Order.OpponentFirst);
        // The player stays away; the active opponent crosses the trigger instead.
        s.Player.GetComponent<Rigidbody>()!.Velocity = Vector3.Zero;
        // Only two frames have run, so the player has not reached the volume yet; 100 m back and
        // without speed it stays out of it.
        s.Player.Transform.Position = new Vector3(0, 0, -100);
        var body = s.Active!.GetComponent<Rigidbody>()!;
        s.Active.Transform.Position = new Vector3(0, 0, -5);
        body.UseGravity = false;
        body.Velocity = new Vector3(0, 0, 10);
        f.Seconds(1f);
        Assert.True(s.ActiveStatus!.Enabled);
        Assert.False(Awake(s.Dormant));
    }

    /// <summary>Renderers the draw would skip: a material at or past full dissolve is not drawn.</summary>
    private static string[] Drawn(SceneObject car) =>
        car.GetComponentsInChildren<MeshRenderer>(includeInactive: true)
            .Where(r => r.Materials.Any(m => !(m.HasFloat(Beam.DissolveParameter) && m.GetFloat(Beam.DissolveParameter) >= 1f)))
            .Select(r => r.Object.Name).ToArray();

    [Fact]
    public void A_dormant_opponent_is_invisible_on_every_renderer_until_it_dissolves_in_whole()
    {
        using var f = new GameFixture();
        GameManager.level_no = 2;
        var s = Build(f, withActive: true, ahead: false, Order.OpponentFirst);
        Assert.Empty(Drawn(s.Dormant));
        // Counted with inactive objects included, so the comparison below demands as many Beams as
        // renderers; a renderer without one would have nothing to fade it in.
        int renderers = s.Dormant.GetComponentsInChildren<MeshRenderer>(includeInactive: true).Count;

        f.Host.WaitUntil(() => Awake(s.Dormant), 120);
        f.Seconds(1.1f);
        var beams = s.Dormant.GetComponentsInChildren<Beam>(includeInactive: true);
        Assert.Equal(renderers, beams.Count);
        Assert.All(beams, b => Assert.All(b.EffectMaterials, m => Assert.Equal(0f, m.GetFloat(Beam.DissolveParameter))));
    }

    [Fact]
    public void A_hit_while_the_opponent_dissolves_in_still_leaves_it_solid()
    {
        using var f = new GameFixture();
        GameManager.level_no = 5;
        var car = VehicleTemplates.BuildOpponent(f.World, 0, null, null);
        f.Frames(1);
        car.GetComponent<BeamController>()!.BeamIn();
        f.Seconds(1f);
        // The hit flash gives the body its own flashing material half-way through the fade.
        car.GetComponentInChildren<CarStatus>()!.make_damage(5);
        // Half-way at 1 s means a fade of about 2 s, so 3.5 s in all leave time for it to end
        // despite the hit.
        f.Seconds(2.5f);
        var dissolved = car.GetComponentsInChildren<MeshRenderer>(includeInactive: true)
            .Where(r => r.Materials.Any(m => m.GetFloat(Beam.DissolveParameter) != 0f)).Select(r => r.Object.Name);
        Assert.Empty(dissolved);
    }
}
