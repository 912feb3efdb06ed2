/*
 * Runs a simulated car through a DriveFixture and checks how it accelerates, brakes, reverses,
 * resets and steers. The car tests each build a fixture, write inputs such as GasInput and
 * BrakeInput on f.Car, advance frames, and compare speed, position and attitude with limits.
 * Inputs hold until a test changes them, so some checks rely on a throttle set much earlier. The
 * road runs along +Z, so progress is read from Position.Z. The keyboard test needs no car: it
 * steps a ControlReader and an Input by hand.
 */
using System.Numerics;
using AirtimeRush.Engine;
using Xunit.Abstractions;

namespace AirtimeRush.Vehicles.Tests;

public class DrivingTests
{
    private readonly ITestOutputHelper _out;

    public DrivingTests(ITestOutputHelper output) => _out = output;

    [Theory]
    [InlineData(300f)]
    [InlineData(580f)]
    public void Full_throttle_on_a_long_flat_road_approaches_the_top_speed_and_never_passes_it(float topSpeed)
    {
        using var f = new DriveFixture(configure: c => c.TopSpeed = topSpeed);
        f.Run(0.5f);
        f.Car.GasInput = 1f;
        // The 70 seconds give the car time to pass 95% of its top speed (551 km/h in the 580
        // case). The maximum covers the whole run, so a brief overshoot fails even if the final
        // speed is within the limit.
        float max = f.RunTrackingMaxSpeed(70f);
        _out.WriteLine($"top {topSpeed}: max {max:0.0} km/h, final {f.Car.Speed:0.0}, pos {f.Position}");
        Assert.True(max <= topSpeed, $"reached {max:0.0000} km/h");
        Assert.True(f.Car.Speed > topSpeed * 0.95f, $"only {f.Car.Speed} km/h after 70 s");
        Assert.True(f.Car.IsGrounded);
        Assert.InRange(MathF.Abs(f.Position.X), 0f, 5f);
    }
}

public class BrakingTests
{
    private readonly ITestOutputHelper _out;

    public BrakingTests(ITestOutputHelper output) => _out = output;

    /// <summary>
    /// Measures the distance along Z from the moment the brake goes on at 100 km/h until the car
    /// has practically stopped. Road, top speed and starting speed are the same on every call, so
    /// two results differ through brakeTorque alone.
    /// </summary>
    private float StoppingDistance(float brakeTorque)
    {
        using var f = new DriveFixture(configure: c => { c.TopSpeed = 300; c.BrakeTorque = brakeTorque; });
        f.Car.GasInput = 1f;
        f.Host.WaitUntil(() => f.Car.Speed >= 100f, 2000);
        f.Car.GasInput = 0f;
        f.Car.BrakeInput = 1f;
        float start = f.Position.Z;
        // Stop counting once the car has stopped (the pedal would then drive it backwards).
        f.Host.WaitUntil(() => f.Car.ForwardSpeed < 0.05f, 3000);
        float d = f.Position.Z - start;
        _out.WriteLine($"brake torque {brakeTorque}: stopped in {d:0.0} m");
        return d;
    }

    [Fact]
    public void Higher_brake_torque_stops_from_the_same_speed_in_a_shorter_distance()
    {
        float weak = StoppingDistance(1000f);
        float middle = StoppingDistance(4000f);
        float strong = StoppingDistance(7200f);
        // The limits chain: if the weak brakes needed 100 m, the middle ones must stop in under 80
        // m; if those took 75 m, the strong ones must stop in under 67.5 m.
        Assert.True(middle < weak * 0.8f, $"{middle} vs {weak}");
        Assert.True(strong < middle * 0.9f, $"{strong} vs {middle}");
        Assert.True(strong > 10f, "a stop from 100 km/h within 10 m is not a car");
    }

    [Theory]
    [InlineData(0f)]
    [InlineData(6f)]
    public void The_hand_brake_at_one_holds_the_car_still_even_with_the_throttle_open(float slopeDegrees)
    {
        using var f = new DriveFixture(slopeDegrees);
        f.Car.HandbrakeInput = 1f;
        // Let the car settle before the reference position is taken, so that settling is not
        // counted as creeping.
        f.Run(1.5f);
        var before = f.Position;
        f.Car.GasInput = 1f;
        f.Run(4f);
        var moved = Vector3.Distance(before, f.Position);
        _out.WriteLine($"slope {slopeDegrees}: moved {moved:0.0000} m, speed {f.Car.Speed:0.000}");
        Assert.True(moved < 0.02f, $"moved {moved} m");
        Assert.True(f.Car.Speed < 0.1f);

        // Let go: on the slope it rolls, on the flat the throttle drives it.
        f.Car.HandbrakeInput = 0f;
        // On the slope the throttle is closed, so gravity alone must move the car; on the flat
        // nothing would move it without gas.
        f.Car.GasInput = slopeDegrees > 0 ? 0f : 1f;
        f.Run(2f);
        Assert.True(Vector3.Distance(before, f.Position) > 0.5f, "released car did not move");
    }

    [Fact]
    public void Holding_the_brake_at_a_standstill_backs_the_car_up_no_faster_than_the_reverse_top_speed()
    {
        using var f = new DriveFixture();
        var start = f.Position;
        f.Car.BrakeInput = 1f;
        float max = f.RunTrackingMaxSpeed(8f);
        Assert.True(f.Position.Z < start.Z - 5f, $"moved {f.Position.Z - start.Z} m");
        Assert.True(f.Car.ForwardSpeed < 0f);
        Assert.True(max <= f.Car.ReverseTopSpeed + 0.5f, $"{max} km/h backwards");
        // Gas stops the reversing and drives forward again.
        f.Car.BrakeInput = 0f;
        f.Car.GasInput = 1f;
        f.Run(3f);
        Assert.True(f.Car.ForwardSpeed > 5f);
    }

    [Fact]
    public void A_disabled_controller_ignores_the_throttle_and_brings_a_moving_car_to_rest()
    {
        using var f = new DriveFixture();
        f.Car.GasInput = 1f;
        f.Host.WaitUntil(() => f.Car.Speed > 80f, 1000);
        // GasInput stays at 1 from here to the end: the disabled controller has to ignore it, and
        // once enabled again the same untouched value has to drive the car.
        f.Car.Enabled = false;
        f.Run(6f);
        Assert.True(f.Car.Speed < 0.5f, $"still {f.Car.Speed} km/h");
        var parked = f.Position;
        f.Run(2f);
        Assert.True(Vector3.Distance(parked, f.Position) < 0.05f);
        Assert.True(f.CarObject.Transform.Up.Y > 0.99f);

        f.Car.Enabled = true;
        f.Run(2f);
        Assert.True(f.Car.Speed > 20f, "the throttle works again once enabled");
    }

    [Fact]
    public void Without_the_hand_brake_a_car_rolls_down_a_slope()
    {
        using var f = new DriveFixture(6f);
        var before = f.Position;
        f.Run(3f);
        // The slope rises toward +Z, so rolling down lowers Z and makes this difference positive.
        Assert.True(before.Z - f.Position.Z > 1f, $"rolled {before.Z - f.Position.Z} m");
    }
}

public class ResetTests
{
    [Fact]
    public void Reset_of_a_car_on_its_roof_leaves_it_upright_with_the_given_heading_three_units_higher()
    {
        // Upside down and turned: a roll of 180 degrees and a heading of 40 degrees.
        var heading = Quaternion.CreateFromAxisAngle(Vector3.UnitY, 40f * MathUtil.Deg2Rad);
        // The right-hand factor acts first: the half turn about Z puts the roof down, then the
        // heading turns the car about the vertical, which leaves Up.Y at -1.
        var onRoof = heading * Quaternion.CreateFromAxisAngle(Vector3.UnitZ, MathF.PI);
        // Set down on its roof with air control off, which would turn it over on the way down.
        using var f = new DriveFixture(carPosition: new Vector3(0, 1.2f, 20), carRotation: onRoof, configure: c => c.AirLeveling = 0f);
        f.Run(2f);
        Assert.True(f.CarObject.Transform.Up.Y < -0.9f, "fixture: the car should lie on its roof");

        var where = f.Position;
        // The start point looks 70 degrees left and is pitched and rolled; only its heading counts.
        var start = Quaternion.CreateFromYawPitchRoll(70f * MathUtil.Deg2Rad, 0.3f, -0.2f);
        // A non-zero timer, so the zero checked below has to come from ResetCar.
        f.Car.ResetTimer = 5f;
        f.Car.ResetCar(start);

        // No frame has run since ResetCar, so gravity has not yet acted and the position can be
        // compared to three decimals.
        Assert.True(f.Car.IsResetting);
        Assert.Equal(0f, f.Car.ResetTimer);
        Assert.Equal(where.Y + 3f, f.Position.Y, 3);
        Assert.Equal(where.X, f.Position.X, 3);
        Assert.Equal(where.Z, f.Position.Z, 3);
        var up = f.CarObject.Transform.Up;
        Assert.True(up.Y > 0.9999f, $"up {up}");
        var e = f.CarObject.Transform.EulerAngles;
        // The 70 degrees must survive while the start's pitch and roll are dropped, and the car's
        // earlier heading of 40 degrees must be gone.
        Assert.Equal(70f, e.Y, 1);
        Assert.Equal(Vector3.Zero, f.Body.Velocity);

        // It falls back onto its wheels and stays upright.
        f.Run(3f);
        Assert.True(f.CarObject.Transform.Up.Y > 0.99f);
        Assert.Equal(4, f.Car.GroundedWheelCount);
    }

    [Fact]
    public void A_car_left_on_its_roof_rights_itself_when_auto_reset_is_on()
    {
        var onRoof = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, MathF.PI);
        using var f = new DriveFixture(carPosition: new Vector3(0, 1.2f, 20), carRotation: onRoof,
            configure: c => { c.AutoResetWhenUpsideDown = true; c.UpsideDownResetDelay = 2f; c.AirLeveling = 0f; });
        // With the delay at 2 s, this check comes before a reset can be due; the 4 s that follow
        // leave time for the delay and for the car to come upright.
        f.Run(1.5f);
        Assert.True(f.CarObject.Transform.Up.Y < -0.9f);
        Assert.False(f.Car.IsResetting);
        f.Run(4f);
        Assert.True(f.Car.IsResetting);
        Assert.True(f.CarObject.Transform.Up.Y > 0.99f);
    }
}

public class SteeringTests
{
    private readonly ITestOutputHelper _out;

    public SteeringTests(ITestOutputHelper output) => _out = output;

    [Theory]
    [InlineData(60f, 1f)]
    [InlineData(60f, -1f)]
    [InlineData(400f, 1f)]
    [InlineData(550f, -1f)]
    public void Full_lock_turns_the_way_asked_and_holds_the_road(float speedKmh, float steer)
    {
        using var f = new DriveFixture(roadLength: 40000f, configure: c => c.TopSpeed = 580f);
        var ground = new SceneObject(f.World, "Wide ground");
        // The top face is at y = -1.001 + 1 = -0.001, a millimetre under y = 0, so it carries a
        // car that leaves the road without covering the road itself. It reaches 10000 units to
        // each side, and from -1000 to 39000 in Z.
        ground.AddComponent(new BoxCollider { Size = new Vector3(20000, 2, 40000), Center = new Vector3(0, -1.001f, 19000) });
        f.Host.WaitUntil(() => { f.Car.GasInput = 1f; return f.Car.Speed >= speedKmh; }, 10000);
        f.Car.GasInput = 0.5f;
        f.Car.SteerInput = steer;
        float worstSlip = 0, minUp = 1;
        for (int i = 0; i < 100; i++)
        {
            f.Host.Frame();
            var v = f.Body.Velocity;
            // Slip is the angle between where the car moves and where it points. At 5 m/s or less
            // the direction of travel says little, so those frames are skipped.
            if (v.Length() > 5f) worstSlip = MathF.Max(worstSlip, MathUtil.Angle(v, f.CarObject.Transform.Forward));
            minUp = MathF.Min(minUp, f.CarObject.Transform.Up.Y);
        }
        var fwd = f.CarObject.Transform.Forward;
        _out.WriteLine($"{speedKmh} km/h steer {steer}: forward {fwd}, worst slip {worstSlip:0.0} deg, min up {minUp:0.000}, speed now {f.Car.Speed:0}");
        // Right is -X: steering right turns the nose toward -X.
        Assert.True(MathF.Sign(-fwd.X) == MathF.Sign(steer) && MathF.Abs(fwd.X) > 0.05f, $"forward {fwd}");
        Assert.True(worstSlip < 25f, $"slid {worstSlip} degrees");
        Assert.True(minUp > 0.9f, "nearly rolled");
        Assert.Equal(4, f.Car.GroundedWheelCount);
    }

    [Theory]
    [InlineData(150f, 1f)]
    [InlineData(150f, -1f)]
    [InlineData(220f, 1f)]
    public void Full_brake_with_full_lock_slows_the_car_without_spinning_it(float speedKmh, float steer)
    {
        using var f = new DriveFixture(roadLength: 40000f, configure: c => c.TopSpeed = 300f);
        var ground = new SceneObject(f.World, "Wide ground");
        ground.AddComponent(new BoxCollider { Size = new Vector3(20000, 2, 40000), Center = new Vector3(0, -1.001f, 19000) });
        f.Host.RunUntil(() => { f.Car.GasInput = 1f; return f.Car.Speed >= speedKmh; }, 10000);
        f.Car.GasInput = 0f;
        f.Car.BrakeInput = 1f;
        f.Car.SteerInput = steer;
        float worstSlip = 0;
        // Stops at 20 km/h because the held brake would go on to drive the car backwards, and
        // reversing would read as about 180 degrees of slip.
        for (int i = 0; i < 150 && f.Car.Speed > 20f; i++)
        {
            f.Host.Frame();
            var v = f.Body.Velocity;
            if (v.Length() > 5f) worstSlip = MathF.Max(worstSlip, MathUtil.Angle(v, f.CarObject.Transform.Forward));
        }
        _out.WriteLine($"{speedKmh} km/h, brake and steer {steer}: worst slip {worstSlip:0.0} deg, {f.Car.Speed:0} km/h at the end");
        Assert.True(worstSlip < 25f, $"the car spun: slid {worstSlip:0} degrees");
        Assert.True(f.CarObject.Transform.Up.Y > 0.9f);
    }
}

public class KeyboardSteeringTests
{
    [Theory]
    // A short tap at speed is a fraction of the lock; a held key reaches full lock; faster at low speed.
    [InlineData(115f, 0.1f, 0.2f, 0.45f)]
    [InlineData(180f, 0.15f, 0.3f, 0.55f)]
    [InlineData(20f, 0.2f, 1f, 1f)]
    [InlineData(250f, 1.0f, 1f, 1f)]
    public void A_steering_key_eases_the_steering_in_at_a_rate_that_falls_with_speed(float kmh, float held, float min, float max)
    {
        var reader = new ControlReader();
        var input = new Input();
        input.SetKey(Key.Right, true);
        float steer = 0;
        const float dt = 1f / 60f;
        // The small margin keeps rounding in the summed t from adding a step: 0.1 s held must be 6
        // steps of 1/60 s, not 7.
        for (float t = 0; t < held - 1e-4f; t += dt)
        {
            Step(input);
            steer = reader.ReadKeyboard(input, dt, kmh).Steer;
        }
        Assert.InRange(steer, min, max);
        // Let go: back to straight sooner than it took to turn in.
        input.SetKey(Key.Right, false);
        float back = 0;
        // Counts the time until the reader returns zero. The 5 s cap ends the loop if it never
        // does, and the check below then fails.
        while (reader.ReadKeyboard(input, dt, kmh).Steer > 0f && back < 5f) { Step(input); back += dt; }
        Assert.True(back <= held * 0.5f + dt, $"took {back:0.00} s to straighten after {held} s");
    }

    /// <summary>
    /// BeginFrame is not public and no host runs here to call it, so it is reached by reflection.
    /// The compiler cannot check the name: after a rename GetMethod returns null and this call
    /// throws.
    /// </summary>
    private static void Step(Input input) =>
        typeof(Input).GetMethod("BeginFrame", System.Reflection.BindingFlags.NonPublic | System.Reflection.BindingFlags.Instance)!.Invoke(input, null);
}

