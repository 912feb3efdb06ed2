using System.Numerics;
using AirtimeRush.Engine;
using Xunit.Abstractions;

namespace AirtimeRush.Vehicles.Tests;

/// <summary>
/// A car in the air keeps a level attitude by itself, which the player can tilt, and comes down onto
/// its four wheels and stays there: no second hop, upright, on its heading and its line.
/// </summary>
public class LandingTests
{
    private readonly ITestOutputHelper _out;

    public LandingTests(ITestOutputHelper output) => _out = output;

    private static float NoseUp(SceneObject car) => MathF.Asin(Math.Clamp(car.Transform.Forward.Y, -1f, 1f)) * MathUtil.Rad2Deg;

    private static float RollRight(SceneObject car) =>
        MathF.Asin(Math.Clamp(Vector3.Transform(Vector3.UnitX, car.Transform.Rotation).Y, -1f, 1f)) * MathUtil.Rad2Deg;

    private static float Heading(SceneObject car)
    {
        var f = car.Transform.Forward;
        return MathF.Atan2(f.X, f.Z) * MathUtil.Rad2Deg;
    }

    /// <summary>What a landing did, from the first wheel down until two seconds later (the course: heading against the direction of travel at touchdown, degrees).</summary>
    private sealed record Landing(float Course, float Rebound, int FramesOffAfterAllDown, float MinUp, float HeadingChange, float Drift, float EndVerticalSpeed, int EndWheels);

    /// <summary>Runs the car to its first touchdown and then two seconds more; <paramref name="restHeight"/> is its height at rest on the ground.</summary>
    private static Landing Watch(DriveFixture f, float restHeight, float groundHeight = 0f)
    {
        f.Host.WaitUntil(() => f.Car.GroundedWheelCount > 0, 3000, "the car never came down");
        float heading = Heading(f.CarObject);
        var v = f.Body.Velocity;
        float course = MathUtil.WrapSigned(heading - MathF.Atan2(v.X, v.Z) * MathUtil.Rad2Deg);
        float x = f.Position.X;
        float rebound = 0, minUp = 1;
        int off = 0;
        bool allDown = false;
        for (int i = 0; i < 100; i++)
        {
            f.Host.Frame();
            allDown |= f.Car.GroundedWheelCount == 4;
            // A hop is the body rising above where it rests once it has come down.
            if (allDown) rebound = MathF.Max(rebound, f.Position.Y - groundHeight - restHeight);
            if (allDown && f.Car.GroundedWheelCount == 0) off++;
            minUp = MathF.Min(minUp, f.CarObject.Transform.Up.Y);
        }
        return new Landing(course, rebound, off, minUp, MathF.Abs(MathUtil.WrapSigned(Heading(f.CarObject) - heading)),
            MathF.Abs(f.Position.X - x), f.Body.Velocity.Y, f.Car.GroundedWheelCount);
    }

    public static TheoryData<string, float, float, float, float> Drops => new()
    {
        // name, drop height (m), forward speed (km/h), nose up at release (degrees), roll right at release (degrees)
        { "a short drop at a standstill", 2f, 0f, 0f, 0f },
        { "a 6 m drop at 120 km/h", 6f, 120f, 0f, 0f },
        { "a 12 m drop at 200 km/h, nose up and rolled", 12f, 200f, 12f, -8f },
        { "a 20 m drop at 300 km/h, nose down and rolled", 20f, 300f, -10f, 10f },
    };

    [Theory]
    [MemberData(nameof(Drops))]
    public void A_car_dropped_onto_the_road_lands_on_its_wheels_and_stays_down(string name, float height, float kmh, float noseUp, float rollRight)
    {
        using var f = new DriveFixture(configure: c => c.TopSpeed = 300);
        f.Run(1f);
        float rest = f.Position.Y;
        // Lift it, tilt it and send it off at speed along its heading, as a jump's lip would: rolled about
        // its nose, then pitched about its left axis, so the heading stays straight down the road.
        f.CarObject.Transform.Position = new Vector3(0, rest + height, f.Position.Z);
        f.CarObject.Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitX, -noseUp * MathUtil.Deg2Rad)
                                         * Quaternion.CreateFromAxisAngle(Vector3.UnitZ, rollRight * MathUtil.Deg2Rad);
        f.Body.Velocity = new Vector3(0, 0, kmh / 3.6f);
        f.Body.AngularVelocity = Vector3.Zero;
        f.Car.GasInput = 1f;
        f.Host.Frame();

        var l = Watch(f, rest);
        _out.WriteLine($"{name}: rebound {l.Rebound:0.000} m, frames off after all down {l.FramesOffAfterAllDown}, min up {l.MinUp:0.000}, heading change {l.HeadingChange:0.00}°, nose {l.Course:0.00}° off the course at touchdown, drift {l.Drift:0.00} m, end vy {l.EndVerticalSpeed:0.000}, wheels {l.EndWheels}");
        Assert.True(l.Rebound < 0.15f, $"{name}: hopped {l.Rebound:0.00} m above its rest height");
        Assert.Equal(0, l.FramesOffAfterAllDown);
        Assert.True(l.MinUp > 0.95f, $"{name}: tipped to up.y {l.MinUp:0.000}");
        Assert.True(l.HeadingChange < 2f, $"{name}: heading turned {l.HeadingChange:0.0}°");
        Assert.True(l.Drift < 0.5f, $"{name}: drifted {l.Drift:0.00} m sideways");
        Assert.Equal(4, l.EndWheels);
        Assert.True(MathF.Abs(l.EndVerticalSpeed) < 0.2f);
    }

    public static TheoryData<float, float, float> Tilts => new()
    {
        // pitch input, roll input, degrees asked (nose up, or roll right)
        { 1f, 0f, 28f },   // full nose-up, from the 2° nose-down level attitude
        { -1f, 0f, -32f },
        { 0f, 1f, 25f },
        { 0f, -1f, -25f },
    };

    [Theory]
    [MemberData(nameof(Tilts))]
    public void In_the_air_the_player_tilts_the_car_smoothly_and_it_levels_again_when_let_go(float pitch, float roll, float asked)
    {
        using var f = new DriveFixture(carPosition: new Vector3(0, 200, 0));
        f.Body.Velocity = new Vector3(0, 0, 40);
        f.Run(0.5f);
        Assert.Equal(0, f.Car.GroundedWheelCount);
        float Angle() => pitch != 0 ? NoseUp(f.CarObject) : RollRight(f.CarObject);

        f.Car.PitchInput = pitch;
        f.Car.RollInput = roll;
        // Eased in: after a tenth of a second it has barely begun, after two seconds it holds the asked attitude.
        f.Run(0.1f);
        float early = Angle();
        float peak = 0;
        for (int i = 0; i < 95; i++)
        {
            f.Host.Frame();
            peak = MathF.Abs(Angle()) > MathF.Abs(peak) ? Angle() : peak;
        }
        float held = Angle();
        _out.WriteLine($"pitch {pitch} roll {roll}: after 0.1 s {early:0.0}°, peak {peak:0.0}°, held {held:0.0}°");
        Assert.True(MathF.Abs(early) < MathF.Abs(asked) * 0.25f, $"jumped to {early:0.0}° at once");
        Assert.InRange(held, asked - 3f, asked + 3f);
        Assert.True(MathF.Abs(peak) < MathF.Abs(asked) + 4f, $"overshot to {peak:0.0}°");

        // Let go: back to level flight (2° nose down, no roll) and the other angle never disturbed.
        f.Car.PitchInput = 0;
        f.Car.RollInput = 0;
        f.Run(2f);
        Assert.InRange(NoseUp(f.CarObject), -2f - 2f, -2f + 2f);
        Assert.InRange(RollRight(f.CarObject), -2f, 2f);
    }

    [Fact]
    public void A_car_thrown_off_a_lip_spinning_nose_up_steadies_to_level_flight_without_swinging()
    {
        using var f = new DriveFixture(carPosition: new Vector3(0, 200, 0));
        f.Body.Velocity = new Vector3(0, 5, 50);
        // Nose-up pitch about its left axis (+X turns the nose down, so negative), and a roll.
        f.Body.AngularVelocity = new Vector3(-2f, 0, 1f);
        float worst = 0;
        for (int i = 0; i < 75; i++)
        {
            f.Host.Frame();
            if (i >= 50) worst = MathF.Max(worst, MathF.Max(MathF.Abs(NoseUp(f.CarObject) + 2f), MathF.Abs(RollRight(f.CarObject))));
        }
        _out.WriteLine($"off level between 1 and 1.5 s: at most {worst:0.0}°");
        Assert.True(worst < 4f, $"still {worst:0.0}° off level after a second");
    }
}
