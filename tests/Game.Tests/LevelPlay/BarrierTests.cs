using System.Numerics;
using AirtimeRush.Engine;
using AirtimeRush.Vehicles;
using Xunit.Abstractions;

namespace AirtimeRush.Game.Tests.LevelPlay;

/// <summary>
/// A car that runs into the wall along a road's edge is kept on the road, on its wheels, and slides on
/// along the wall: the wall is built as the level builder builds it, in 20 m stretches on a gentle bend,
/// so the car also crosses the joints between stretches.
/// </summary>
public class BarrierTests
{
    private readonly ITestOutputHelper _out;

    public BarrierTests(ITestOutputHelper output) => _out = output;

    private const float Face = 6f;

    private sealed class Run : IDisposable
    {
        public readonly GameFixture F = new(1f / 60f);
        public SceneObject Car = null!;
        public VehicleController Controller = null!;
        public Rigidbody Body = null!;

        public void Dispose() => F.Dispose();
    }

    private static Run Setup(float angle, float kmh)
    {
        var r = new Run();
        var f = r.F;
        GameLayers.Setup();
        PlayerCarTuning.Install();
        var road = new SceneObject(f.World, "road") { Tag = Tags.Ground, Layer = GameLayers.Ground };
        road.Transform.Position = new Vector3(0, -0.5f, 300);
        road.AddComponent(new BoxCollider { Size = new Vector3(80, 1, 900) });
        // The wall line 6 m right of the car's start (right is -X), in 20 m stretches, bending gently away.
        var line = new List<Vector3>();
        var centre = new List<Vector3>();
        for (int i = 0; i <= 40; i++)
        {
            float z = -40 + i * 20f;
            float bend = z > 100 ? (z - 100) * (z - 100) * 0.00002f : 0f;
            line.Add(new Vector3(-(Face + 0.25f) - bend, 0, z));
            centre.Add(new Vector3(-bend, 0, z));
        }
        var track = new SceneObject(f.World, "track");
        LevelBuilder.EdgeWallCollider(f.World, track, line.ToArray(), centre, LevelBuilder.EdgeWallColliderHeight, 0.5f);
        var car = VehicleTemplates.BuildPlayer(f.World, 1);
        car.Transform.Position = new Vector3(0, 0.8f, 0);
        // Turned toward the wall on the right.
        car.Transform.EulerAngles = new Vector3(0, -angle, 0);
        f.World.Wake(car);
        f.World.WakePending();
        f.Frames(30);
        r.Car = car;
        r.Controller = car.GetComponent<VehicleController>()!;
        r.Body = car.GetComponent<Rigidbody>()!;
        r.Body.Velocity = car.Transform.Forward * (kmh / 3.6f);
        return r;
    }

    private static float Tilt(SceneObject car) =>
        MathF.Acos(Math.Clamp(Vector3.Dot(car.Transform.Up, Vector3.UnitY), -1f, 1f)) * MathUtil.Rad2Deg;

    public static TheoryData<float, float> Approaches()
    {
        var d = new TheoryData<float, float>();
        // 0 stands for the car's top speed (vehicle 1 with its first upgrade level: 305 km/h).
        foreach (float angle in new[] { 10f, 25f, 45f })
        foreach (float kmh in new[] { 120f, 180f, 0f })
            d.Add(angle, kmh);
        return d;
    }

    [Theory]
    [MemberData(nameof(Approaches))]
    public void A_car_meeting_the_edge_wall_stays_on_the_road_upright_and_slides_on_along_it(float angle, float kmh)
    {
        using var r = Setup(angle, 0f);
        if (kmh == 0f) kmh = r.Controller.TopSpeed;
        r.Body.Velocity = r.Car.Transform.Forward * (kmh / 3.6f);
        // Full throttle all the way; the wheel left straight.
        r.Controller.GasInput = 1f;

        float worstOut = 0, worstTilt = 0;
        float zAt2s = 0, speedAt2s = 0;
        for (int i = 0; i < 180; i++)
        {
            r.F.Frames(1);
            var p = r.Car.Transform.Position;
            float bend = p.Z > 100 ? (p.Z - 100) * (p.Z - 100) * 0.00002f : 0f;
            worstOut = MathF.Max(worstOut, -p.X - bend);
            worstTilt = MathF.Max(worstTilt, Tilt(r.Car));
            if (i == 119) { zAt2s = p.Z; speedAt2s = r.Controller.Speed; }
        }
        float zEnd = r.Car.Transform.Position.Z;
        _out.WriteLine($"{angle} deg at {kmh} km/h: furthest out {worstOut:0.00} m (wall face {Face}), worst tilt {worstTilt:0} deg, {speedAt2s:0} km/h after 2 s, {zEnd - zAt2s:0.0} m on in the next second");

        Assert.True(worstOut < Face, $"the car's centre reached {worstOut:0.00} m out, past the wall face at {Face} m");
        Assert.True(worstTilt < 30f, $"the car tipped {worstTilt:0} degrees");
        Assert.True(Vector3.Dot(r.Car.Transform.Up, Vector3.UnitY) > 0.95f, "the car did not end on its wheels");
        Assert.True(r.Car.Transform.Position.Y < 2f, "the car is not on the road");
        Assert.True(speedAt2s > 20f, $"only {speedAt2s:0} km/h 2 s after meeting the wall");
        Assert.True(zEnd - zAt2s > 5f, $"moved only {zEnd - zAt2s:0.0} m along the wall in the third second");
    }

    [Fact]
    public void A_car_stopped_nose_first_against_the_wall_at_full_throttle_drives_away_when_steered_off_it()
    {
        using var r = Setup(80f, 30f);
        r.Controller.GasInput = 1f;
        r.F.Frames(90); // into the wall and held there
        float xStuck = r.Car.Transform.Position.X;
        r.Controller.SteerInput = -1f; // away from the wall on the right
        r.F.Frames(120);
        var p = r.Car.Transform.Position;
        _out.WriteLine($"against the wall at x {xStuck:0.00}; 2 s later at {p}, {r.Controller.Speed:0} km/h");
        Assert.True(r.Controller.Speed > 15f, $"still stuck: {r.Controller.Speed:0} km/h");
        Assert.True(Vector3.Distance(p, new Vector3(xStuck, p.Y, p.Z)) > 1f || p.X > xStuck + 1f, "did not leave the wall");
        Assert.True(Vector3.Dot(r.Car.Transform.Up, Vector3.UnitY) > 0.95f);
    }
}
