/*
 * Drives a car over a wedge-shaped ramp at three approach speeds and checks the flight and the
 * landing. The run has three phases: an approach with a controlled throttle, a wait that adds up
 * air time until touchdown, and 75 frames that record the worst rebound, tilt and loss of wheel
 * contact. The rest height and heading taken earlier are the references for the final checks.
 */
using System.Numerics;
using AirtimeRush.Engine;
using Xunit.Abstractions;

namespace AirtimeRush.Vehicles.Tests;

public class JumpTests
{
    private readonly ITestOutputHelper _out;

    public JumpTests(ITestOutputHelper output) => _out = output;

    [Theory]
    [InlineData(120f)]
    [InlineData(180f)]
    [InlineData(250f)]
    public void A_car_leaves_a_ramp_flies_and_lands_on_its_wheels_without_bouncing_away(float approachKmh)
    {
        using var f = new DriveFixture(configure: c => c.TopSpeed = 300);
        var ramp = new SceneObject(f.World, "Ramp");
        ramp.Transform.Position = new Vector3(0, 0, 400);
        ramp.AddComponent(new MeshCollider { Mesh = MeshBuilder.Wedge(8, 2.2f, 11) });
        f.Run(1f);
        float restHeight = f.Position.Y;

        // Hold the approach speed up to the ramp.
        f.Host.WaitUntil(() =>
        {
            // Full gas below the target and none at or above it holds the speed near approachKmh,
            // so this condition also does the driving.
            f.Car.GasInput = f.Car.Speed < approachKmh ? 1f : 0f;
            return f.Position.Z > 390f;
        }, 5000);
        f.Car.GasInput = 0.5f;
        var fwd = f.CarObject.Transform.Forward;
        float heading = MathF.Atan2(fwd.X, fwd.Z) * MathUtil.Rad2Deg;

        float airborne = 0, peak = 0;
        bool landed = false;
        f.Host.WaitUntil(() =>
        {
            if (f.Car.GroundedWheelCount == 0) airborne += DriveFixture.Step;
            peak = MathF.Max(peak, f.Position.Y);
            // More than 0.3 s without wheel contact must come first, so a car still on the ramp or
            // skipping briefly does not count as landed.
            landed = airborne > 0.3f && f.Car.GroundedWheelCount >= 2;
            return landed;
        }, 1000);
        Assert.True(landed, "never landed");

        // After touching down: stays on the ground, upright, and settles.
        float rebound = 0, minUp = 1;
        int lostWheelsFrames = 0;
        for (int i = 0; i < 75; i++)
        {
            f.Host.Frame();
            rebound = MathF.Max(rebound, f.Position.Y - restHeight);
            minUp = MathF.Min(minUp, f.CarObject.Transform.Up.Y);
            if (f.Car.GroundedWheelCount == 0) lostWheelsFrames++;
        }
        fwd = f.CarObject.Transform.Forward;
        // Wrapping keeps a change across the ±180 seam small: from 179 to -179 is 2 degrees, not
        // 358.
        float turned = MathF.Abs(MathUtil.WrapSigned(MathF.Atan2(fwd.X, fwd.Z) * MathUtil.Rad2Deg - heading));
        _out.WriteLine($"{approachKmh} km/h: {airborne:0.00} s in the air, peak {peak:0.0} m, rebound {rebound:0.00} m, min up {minUp:0.000}, frames off the ground after landing {lostWheelsFrames}, heading turned {turned:0.00}°, x {f.Position.X:0.00}");
        Assert.True(airborne > 0.5f);
        Assert.True(rebound < 0.2f, $"bounced {rebound} m");
        Assert.Equal(0, lostWheelsFrames);
        Assert.True(turned < 2f, $"heading turned {turned:0.0}°");
        Assert.True(minUp > 0.95f);
        Assert.Equal(4, f.Car.GroundedWheelCount);
        Assert.True(MathF.Abs(f.Body.Velocity.Y) < 0.3f);
        Assert.InRange(f.Position.X, -3f, 3f);
    }
}
