/*
 * Drives a car with the AI driver round a flat loop of waypoints in a headless world and checks
 * lap time, route keeping, speed limits, going round an obstacle and how the driver shares the
 * car's inputs. Track builds the ground, the route from Loop and the car with its driver, then
 * runs one frame before handing them over. A frame lasts 0.02 s, so 50 frames make a second. The
 * engine-off test builds the same scene itself, because Track's callback reaches only the driver
 * and the engine setting has to go in while the car is built.
 */
using System.Numerics;
using AirtimeRush.Engine;
using Xunit.Abstractions;

namespace AirtimeRush.Vehicles.Tests;

public class AiDriverTests
{
    private readonly ITestOutputHelper _out;

    public AiDriverTests(ITestOutputHelper output) => _out = output;

    /// <summary>A rounded rectangle: two 200 m straights joined by half circles of 45 m radius.</summary>
    internal static List<Vector3> Loop()
    {
        var pts = new List<Vector3>();
        const float r = 45f, straight = 200f;
        // Points at z = 0, 40, 80, 120 and 160; z = 200 is left out because the half circle starts
        // there.
        for (int i = 0; i < 5; i++) pts.Add(new Vector3(0, 0, straight * i / 5f));
        for (int i = 0; i <= 8; i++)
        {
            float a = MathF.PI * i / 8f;
            pts.Add(new Vector3(-r + r * MathF.Cos(a), 0, straight + r * MathF.Sin(a)));
        }
        for (int i = 1; i < 5; i++) pts.Add(new Vector3(-2 * r, 0, straight - straight * i / 5f));
        // Stops at i = 7, since i = 8 would land on the first waypoint again. That makes 5 + 9 + 4
        // + 8 = 26 points, the last near (-3.4, 0, -17.2).
        for (int i = 0; i < 8; i++)
        {
            float a = MathF.PI * i / 8f;
            pts.Add(new Vector3(-r - r * MathF.Cos(a), 0, -r * MathF.Sin(a)));
        }
        return pts;
    }

    /// <summary>
    /// The driver is configured before it joins the car, so a setting such as LoopRoute holds from
    /// its first frame. The caller owns the host and must dispose it.
    /// </summary>
    private static (EngineHost host, AiDriver ai, VehicleController car) Track(float topSpeed, Action<AiDriver>? configure = null)
    {
        var host = new EngineHost(new HeadlessBackend(0.02f));
        var w = host.World;
        var ground = new SceneObject(w, "Ground");
        ground.AddComponent(new BoxCollider { Size = new Vector3(800, 2, 800), Center = new Vector3(0, -1, 100) });
        var route = WaypointRoute.Build(w, "Route", Loop());
        var carObj = VehicleBuilder.Build(w, configure: c => c.TopSpeed = topSpeed);
        carObj.Transform.Position = new Vector3(0, 0.6f, -5);
        var ai = new AiDriver { Route = route };
        configure?.Invoke(ai);
        carObj.AddComponent(ai);
        host.RunFrames(1);
        return (host, ai, carObj.GetComponent<VehicleController>()!);
    }

    [Theory]
    [InlineData(200f, 75f)]
    [InlineData(500f, 75f)]
    public void The_ai_driver_completes_two_laps_of_the_loop_within_the_time_bound(float topSpeed, float seconds)
    {
        var (host, ai, car) = Track(topSpeed);
        using var _ = host;
        Assert.True(car.IsAiControlled);
        float maxOff = 0, maxSpeed = 0;
        var pts = Loop();
        // 75 s make 3750 frames. Two laps are about 1365 m, so the car must average some 18 m/s.
        // The condition also gathers the maxima checked below.
        bool done = host.RunUntil(() =>
        {
            var p = car.Transform.Position;
            // Measured to the nearest waypoint, not to the line between them: halfway along a 40 m
            // gap a car exactly on the route already reads 20 m, so the 30 m bound leaves about 22
            // m sideways there.
            float nearest = pts.Min(q => Vector2.Distance(new Vector2(p.X, p.Z), new Vector2(q.X, q.Z)));
            maxOff = MathF.Max(maxOff, nearest);
            maxSpeed = MathF.Max(maxSpeed, car.Speed);
            return ai.LapsCompleted >= 2;
        }, (int)(seconds / 0.02f));
        _out.WriteLine($"top {topSpeed}: laps {ai.LapsCompleted} at {host.World.Clock.Time:0.0} s, max speed {maxSpeed:0}, farthest from a waypoint {maxOff:0.0} m");
        Assert.True(done, $"only {ai.LapsCompleted} laps in {seconds} s");
        Assert.True(car.Transform.Up.Y > 0.9f, "the car rolled over");
        Assert.True(maxOff < 30f, $"left the route by {maxOff} m");
    }

    [Fact]
    public void A_route_that_does_not_loop_ends_with_the_car_stopped_at_the_last_waypoint()
    {
        var (host, ai, car) = Track(200f, a => a.LoopRoute = false);
        using var _ = host;
        host.WaitUntil(() => ai.Finished && car.Speed < 1f, 4000);
        var last = Loop()[^1];
        Assert.True(Vector3.Distance(car.Transform.Position with { Y = 0 }, last) < 40f);
        // Two more seconds show that the car stays stopped and was not just slow for a moment.
        host.RunFrames(100);
        Assert.True(car.Speed < 1f);
    }

    [Fact]
    public void Speed_limits_of_waypoints_are_kept()
    {
        var (host, ai, car) = Track(300f);
        using var _ = host;
        // The driver has already run a frame, so it must pick the limits up while driving. The car
        // could do 300, so 60 is what holds it back; the range below allows 6 of overshoot and
        // fails a driver that crawls.
        foreach (var wp in ai.Route!.Points) wp.SpeedLimit = 60f;
        float max = 0;
        host.WaitUntil(() => { max = MathF.Max(max, car.Speed); return ai.LapsCompleted >= 1; }, 6000);
        Assert.True(ai.LapsCompleted >= 1);
        Assert.InRange(max, 45f, 66f);
    }

    [Fact]
    public void Disabling_the_driver_gives_the_inputs_back_and_setting_the_waypoint_moves_the_target()
    {
        var (host, ai, car) = Track(200f);
        using var _ = host;
        car.HandbrakeInput = 1f;
        host.RunFrames(50);
        Assert.Equal(0f, car.HandbrakeInput); // the driver lets the hand-brake off
        Assert.True(car.GasInput > 0f);

        ai.Enabled = false;
        // Pulled by hand after the driver is off: it must stay at 1, while the gas the driver was
        // giving must drop to 0.
        car.HandbrakeInput = 1f;
        host.RunFrames(5);
        Assert.Equal(0f, car.GasInput);
        Assert.Equal(1f, car.HandbrakeInput);
        Assert.False(car.IsAiControlled);

        // With 26 points, 27 wraps round to 1, and the driver need not be enabled for it.
        ai.CurrentWaypoint = 27;
        Assert.Equal(27 % ai.Route!.Count, ai.CurrentWaypoint);
    }

    [Fact]
    public void The_ai_driver_slows_for_a_car_parked_ahead_and_goes_round_it()
    {
        var (host, ai, car) = Track(200f);
        using var _ = host;
        var parked = VehicleBuilder.Build(host.World, configure: c => c.CreateAudio = false);
        // Right on waypoint 3, so a driver that only followed the route would run into it.
        parked.Transform.Position = new Vector3(0, 0.6f, 120);
        var parkedCar = parked.GetComponent<VehicleController>()!;
        parkedCar.Enabled = false;
        int crashes = 0;
        // A low threshold, so that light contact is counted too.
        car.MinCollisionForce = 1f;
        car.Crashed += (_, _) => crashes++;
        float closest = float.MaxValue;
        bool passed = host.RunUntil(() =>
        {
            closest = MathF.Min(closest, Vector3.Distance(car.Transform.Position, parked.Transform.Position));
            return car.Transform.Position.Z > 140f;
        }, 1500);
        _out.WriteLine($"closest {closest:0.0} m, crashes {crashes}, parked moved to {parked.Transform.Position}");
        Assert.True(passed);
        Assert.Equal(0, crashes);
        Assert.True(Vector3.Distance(parked.Transform.Position, new Vector3(0, 0.4f, 120)) < 0.5f, "the parked car was pushed");
    }

    [Fact]
    public void With_its_engine_off_the_ai_car_waits_on_its_hand_brake_until_the_engine_starts()
    {
        var host = new EngineHost(new HeadlessBackend(0.02f));
        using var _ = host;
        var ground = new SceneObject(host.World, "Ground");
        ground.AddComponent(new BoxCollider { Size = new Vector3(800, 2, 800), Center = new Vector3(0, -1, 100) });
        var route = WaypointRoute.Build(host.World, "Route", Loop());
        var carObj = VehicleBuilder.Build(host.World, configure: c => c.EngineOnAtStart = false);
        carObj.Transform.Position = new Vector3(0, 0.6f, -5);
        carObj.AddComponent(new AiDriver { Route = route });
        var car = carObj.GetComponent<VehicleController>()!;
        // Pulled once only: the driver must leave it alone while the engine is off and let it go
        // after StartEngine.
        car.HandbrakeInput = 1f;
        host.RunFrames(100);
        Assert.Equal(1f, car.HandbrakeInput);
        Assert.True(car.Speed < 0.5f);

        car.StartEngine();
        host.RunFrames(100);
        Assert.Equal(0f, car.HandbrakeInput);
        Assert.True(car.Speed > 20f);
    }
}
