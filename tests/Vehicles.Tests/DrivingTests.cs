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
        float max = f.RunTrackingMaxSpeed(70f);
        _out.WriteLine($"top {topSpeed}: max {max:0.0} km/h, final {f.Car.Speed:0.0}, pos {f.Position}");
        Assert.True(max <= topSpeed, $"reached {max} km/h");
        Assert.True(f.Car.Speed > topSpeed * 0.95f, $"only {f.Car.Speed} km/h after 70 s");
        Assert.True(f.Car.IsGrounded);
        Assert.InRange(MathF.Abs(f.Position.X), 0f, 5f);
    }
}
