/*
 * Times frames with driven cars and prints the median, the 99th percentile and the allocated bytes
 * for each case. Run goes through separate set-ups, one car and then eight on flat ground and then
 * the test-drive scene, each with a headless host of its own. Each set-up passes a one-frame
 * action to Report, which repeats it for warm-up, timing and an allocation count, so the
 * simulation keeps moving on through all three.
 */
using System.Numerics;
using AirtimeRush.Engine;
using AirtimeRush.Vehicles;

namespace AirtimeRush.Bench;

/// <summary>Cost of a physics step with driven cars on the flat and the test-drive scene, and what it allocates.</summary>
public sealed class VehicleBench : IBench
{
    public string Name => "vehicles";

    public string Description => "physics step with 1 and 8 driven cars, and a test-drive frame (median, p99, bytes per step)";

    public void Run(string[] args)
    {
        Flat(1);
        Flat(8);
        TestDrive();
    }

    private static void Flat(int cars)
    {
        using var host = new EngineHost(new HeadlessBackend(0.02f));
        var w = host.World;
        var ground = new SceneObject(w, "Ground");
        // The box is 2 high and centred at y = -1, which puts its top at y = 0. It reaches z =
        // 1000, 1,900 m from where the cars start.
        ground.AddComponent(new BoxCollider { Size = new Vector3(2000, 2, 2000), Center = new Vector3(0, -1, 0) });
        var list = new List<VehicleController>();
        for (int i = 0; i < cars; i++)
        {
            var car = VehicleBuilder.Build(w, configure: c => c.CreateAudio = false);
            car.Transform.Position = new Vector3(i * 6f, 0.6f, -900);
            list.Add(car.GetComponent<VehicleController>()!);
        }
        // The cars start 0.6 above the ground, so they get 0.1 s to settle before the gas goes on.
        host.RunFrames(5);
        int frame = 0;
        foreach (var c in list) c.GasInput = 1f;
        void Step()
        {
            // Weave so the tyres work sideways as well.
            frame++;
            // One full weave takes about 126 frames, or 2.5 s. The cars share the same steering
            // value, so they swing together rather than towards each other.
            foreach (var c in list) c.SteerInput = MathF.Sin(frame * 0.05f) * 0.4f;
            host.Frame();
        }
        Report($"flat road, {cars} car(s), one 20 ms step per frame", Step);
        w.Physics.Dispose();
    }

    private static void TestDrive()
    {
        Prefs.UseMemory();
        using var host = new EngineHost(new HeadlessBackend(1f / 60f));
        host.World.Scenes.Register(TestDriveScene.Name, wd => TestDriveScene.Build(wd, autopilot: true));
        host.World.Scenes.LoadNow(TestDriveScene.Name);
        host.RunFrames(60);
        Report("test-drive scene frame (2 AI-driven cars, camera, controls)", () => host.Frame());
        // The same without the speed read-out, whose text changes with the speed.
        host.World.FindComponent<TestDriveKeys>()!.Enabled = false;
        // Carries on in the same running scene, so the cars are further along their drive than in
        // the first measurement.
        Report("  without the speed read-out", () => host.Frame());
        host.World.Physics.Dispose();
    }

    private static void Report(string what, Action step)
    {
        var times = Measure.Samples(1500, step, warmup: 200);
        long before = GC.GetAllocatedBytesForCurrentThread();
        // A pass of its own keeps the storage for the timing samples out of the byte count.
        for (int i = 0; i < 500; i++) step();
        long bytes = (GC.GetAllocatedBytesForCurrentThread() - before) / 500;
        Measure.Row(what, $"median {Measure.Median(times):0.000} ms, p99 {Measure.Percentile(times, 99):0.000} ms, {bytes} B/frame");
    }
}
