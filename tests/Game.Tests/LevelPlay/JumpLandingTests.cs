using System.Numerics;
using AirtimeRush.Engine;
using AirtimeRush.Vehicles;
using Xunit.Abstractions;

namespace AirtimeRush.Game.Tests.LevelPlay;

/// <summary>
/// The player's car off a level's ramp (gravity off on the slope, as the level builder makes it) onto a
/// straight road between its edge walls: it lands on its wheels and stays down, upright, on its heading,
/// and well clear of the walls, at the speeds a player takes a jump.
/// </summary>
public class JumpLandingTests
{
    private readonly ITestOutputHelper _out;

    public JumpLandingTests(ITestOutputHelper output) => _out = output;

    private const string Level = """
        {
          "level": 1, "env": 1, "start": {"pos": [0, 0, 0]}, "finish": {"pos": [0, 0, 1100]}, "time_budget": 60,
          "track": [
            {"type": "road", "path": [[0, 0, -20], [0, 0, 1150]], "width": 14},
            {"type": "ramp", "pos": [0, 0, 250], "length": 15, "width": 12, "height": 3}
          ],
          "checkpoints": [{"pos": [0, 0, 600]}],
          "waypoints": [[0, 0, 0], [0, 0, 250], [0, 3, 265], [0, 0, 600], [0, 0, 1100]]
        }
        """;

    public static TheoryData<float, float> Jumps()
    {
        var d = new TheoryData<float, float>();
        // 0 stands for the car's top speed (vehicle 1 with its first upgrade level: 305 km/h); the car
        // takes the ramp in the middle, or 3 m off it, which lands it 2 m from the wall.
        foreach (float kmh in new[] { 120f, 200f, 0f })
        foreach (float side in new[] { 0f, 3f })
            d.Add(kmh, side);
        return d;
    }

    [Theory]
    [MemberData(nameof(Jumps))]
    public void A_jump_off_a_level_ramp_lands_on_four_wheels_between_the_walls_and_stays_down(float kmh, float side)
    {
        using var f = new GameFixture(1f / 60f);
        GameLayers.Setup();
        PlayerCarTuning.Install();
        LevelBuilder.Build(f.World, LevelLoader.Parse(Level, "level_01.json"), _ => null);
        var car = VehicleTemplates.BuildPlayer(f.World, 1);
        car.Transform.Position = new Vector3(side, 0.8f, 150);
        f.World.Wake(car);
        f.World.WakePending();
        f.Frames(30);
        var c = car.GetComponent<VehicleController>()!;
        if (kmh == 0f) kmh = c.TopSpeed;
        car.GetComponent<Rigidbody>()!.Velocity = car.Transform.Forward * (kmh / 3.6f);

        // Hold the speed to the ramp, then the throttle on as a player keeps it.
        float flight = 0;
        f.Host.WaitUntil(() =>
        {
            c.GasInput = c.Speed < kmh ? 1f : 0f;
            if (c.GroundedWheelCount == 0) flight += 1f / 60f;
            return flight > 0.3f && c.GroundedWheelCount > 0;
        }, 1200, "the car never left the ramp and came down");
        c.GasInput = 1f;
        var fwd = car.Transform.Forward;
        float heading = MathF.Atan2(fwd.X, fwd.Z);
        float x = car.Transform.Position.X;

        bool allDown = false;
        int off = 0;
        float minUp = 1, widest = 0, turned = 0;
        for (int i = 0; i < 150; i++)
        {
            f.Frames(1);
            allDown |= c.GroundedWheelCount == 4;
            if (allDown && c.GroundedWheelCount == 0) off++;
            minUp = MathF.Min(minUp, car.Transform.Up.Y);
            widest = MathF.Max(widest, MathF.Abs(car.Transform.Position.X));
            fwd = car.Transform.Forward;
            turned = MathF.Max(turned, MathF.Abs(MathUtil.WrapSigned((MathF.Atan2(fwd.X, fwd.Z) - heading) * MathUtil.Rad2Deg)));
        }
        _out.WriteLine($"{kmh:0} km/h, {side} m off the middle: landed at x {x:0.00} after {flight:0.00} s in the air; then {off} frames off the ground, min up {minUp:0.000}, furthest out {widest:0.00} m, heading turned {turned:0.0}°, {c.Speed:0} km/h");
        Assert.True(allDown, "never had all four wheels down");
        Assert.Equal(0, off);
        Assert.True(minUp > 0.95f, $"tipped to up.y {minUp:0.000}");
        // The road is 14 m wide and its walls stand at 7 m: the car stays within 1.5 m of its line (a
        // tenth of a degree off its course over 200 m is a metre), well clear of the wall.
        Assert.True(widest < side + 1.5f, $"went {widest:0.00} m out from the middle");
        Assert.True(turned < 3f, $"heading turned {turned:0.0}° after landing");
        Assert.True(c.Speed > kmh * 0.8f, $"slowed to {c.Speed:0} km/h");
    }
}
