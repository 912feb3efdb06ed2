/*
 * Logs the car's state while it settles for 10 single frames and then accelerates for 35 s at full
 * throttle. It asserts nothing, so it fails only if something throws; its value is the trace in
 * the test output.
 */
using System.Numerics;
using Xunit.Abstractions;

namespace AirtimeRush.Vehicles.Tests;

public class ProbeTests
{
    private readonly ITestOutputHelper _out;
    public ProbeTests(ITestOutputHelper o) => _out = o;

    [Fact]
    public void Probe()
    {
        using var f = new DriveFixture(configure: c => c.TopSpeed = 300);
        for (int i = 0; i < 10; i++) { f.Host.Frame(); _out.WriteLine($"settle {i} pos {f.Position} v {f.Body.Velocity} comp {f.Car.Wheels[0].SpringLength:0.000} g {f.Car.GroundedWheelCount}"); }
        f.Car.GasInput = 1f;
        // The label is the start of each half-second and the values are from its end, so the row
        // marked 0 shows the car after 0.5 s of throttle.
        for (int i = 0; i < 70; i++) { f.Run(0.5f); _out.WriteLine($"t {i*0.5f} pos {f.Position} sp {f.Car.Speed:0.0} up {f.CarObject.Transform.Up} fw {f.CarObject.Transform.Forward} g {f.Car.GroundedWheelCount} w {f.Body.AngularVelocity}"); }
    }
}
