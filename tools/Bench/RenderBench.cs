/*
 * Measures windowed frame times for five variants of the showcase scene and prints the results
 * through Measure. Run opens one window, loads the scene once, then goes round the variant table,
 * calling each entry's set action and timing a block of frames after it. The variants share one
 * world and one renderer, so a set action has to establish the switches it depends on and not rely
 * on what the entry before it left. Order in the table matters after the loop as well: index 0 is
 * read as the bare frame and index 1 as the showcase.
 */
using AirtimeRush.Engine;

namespace AirtimeRush.Bench;

/// <summary>
/// Frame times of the window at 1280×720 with the frame cap and vsync off: a bare clear-and-present
/// frame, the showcase scene, and the showcase without some of its passes. The variants are measured
/// in alternating short blocks so that a busy machine slows them all alike. Needs a display (run
/// under xvfb-run on a machine without one).
/// </summary>
public sealed class RenderBench : IBench
{
    public string Name => "render";

    public string Description => "window frame time: bare frame vs. showcase scene (1280x720, uncapped)";

    public void Run(string[] args)
    {
        int rounds = 20;
        // Stopping one short of the end means a trailing --rounds without a value is ignored. Text
        // that is not a number leaves the count as it was, and zero or less becomes 1, so each
        // variant gets at least one block of samples.
        for (int i = 0; i + 1 < args.Length; i++)
            if (args[i] == "--rounds" && int.TryParse(args[i + 1], out int r)) rounds = Math.Max(1, r);
        if (string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")) && OperatingSystem.IsLinux())
        {
            Console.WriteLine("  no display: run under xvfb-run -a -s \"-screen 0 1280x720x24\"");
            return;
        }

        using var backend = new RaylibBackend(new WindowOptions { Width = 1280, Height = 720, Uncapped = true, VSync = false, Resizable = false });
        using var host = new EngineHost(backend);
        Measure.Row("window", backend.Width + "x" + backend.Height + ", llvmpipe threads " + (Environment.GetEnvironmentVariable("LP_NUM_THREADS") ?? "default"));

        ShowcaseScene.Register(host.World.Scenes);
        host.World.Scenes.LoadNow(ShowcaseScene.Name);
        var world = host.World;
        var main = world.FindByName("Main Camera")!.GetComponent<Camera>()!;
        var minimap = world.FindByName("Minimap Camera")!;
        // ToList makes a separate list. The set actions clear world.Overlays, and Restore needs
        // this copy to fill it again.
        var overlays = world.Overlays.ToList();

        var variants = new (string name, Action set)[]
        {
            ("bare clear-and-present frame", () => { backend.Renderer.SunShadows = false; main.Enabled = false; minimap.SetActive(false); world.Overlays.Clear(); }),
            ("showcase frame", () => { backend.Renderer.SunShadows = false; main.Enabled = true; minimap.SetActive(true); main.ClearMode = CameraClear.Sky; Restore(); }),
            ("showcase without minimap", () => { backend.Renderer.SunShadows = false; main.Enabled = true; minimap.SetActive(false); main.ClearMode = CameraClear.Sky; world.Overlays.Clear(); }),
            ("showcase without sky (solid clear)", () => { backend.Renderer.SunShadows = false; main.Enabled = true; minimap.SetActive(true); main.ClearMode = CameraClear.SolidColor; Restore(); }),
            ("showcase with sun shadows (1024 map)", () => { main.Enabled = true; minimap.SetActive(true); main.ClearMode = CameraClear.Sky; Restore(); backend.Renderer.SunShadows = true; }),
        };
        // Clearing first keeps the overlays from being added twice when they are already in place.
        void Restore()
        {
            world.Overlays.Clear();
            world.Overlays.AddRange(overlays);
        }

        var times = variants.Select(_ => new List<double>()).ToArray();
        var stats = new RenderStats[variants.Length];
        for (int round = 0; round < rounds; round++)
        {
            for (int v = 0; v < variants.Length; v++)
            {
                variants[v].set();
                // The first round asks for 30 warm-up frames, later ones for 4, enough to get past
                // the switch from the previous variant. At the default 20 rounds each variant
                // collects 20 x 20 = 400 samples.
                times[v].AddRange(Measure.Samples(20, () => host.Frame(), warmup: round == 0 ? 30 : 4));
                stats[v] = backend.Renderer.Stats;
            }
        }
        for (int v = 0; v < variants.Length; v++)
        {
            var ms = times[v].ToArray();
            Measure.Row(variants[v].name + " median / p99", $"{Measure.Median(ms):F2} ms / {Measure.Percentile(ms, 99):F2} ms");
        }
        // The loop ends with sun shadows on, so the plain showcase is set again, and ten frames
        // pass before the counter is read.
        variants[1].set();
        host.RunFrames(10);
        long before = GC.GetAllocatedBytesForCurrentThread();
        host.RunFrames(200);
        // Counts this thread's allocations only. The integer division drops fractions: 150 bytes
        // over 200 frames prints as 0.
        long perFrame = (GC.GetAllocatedBytesForCurrentThread() - before) / 200;
        Measure.Row("showcase managed allocation per frame (steady state)", perFrame + " bytes");
        var st = stats[1];
        Measure.Row("showcase draw calls / triangles / culled per frame", $"{st.DrawCalls} / {st.Triangles} / {st.Culled}");
        double bare = Measure.Median(times[0].ToArray()), scene = Measure.Median(times[1].ToArray());
        Measure.Row("showcase median / bare median", $"{scene / bare:F2}x");
        // Medians are in milliseconds, so 12.5 ms prints as 80 fps and "holds"; the limit is 1000
        // / 60, about 16.67 ms.
        Measure.Row("showcase median frame rate", $"{1000.0 / scene:F0} fps ({(scene <= 1000.0 / 60 ? "holds" : "misses")} 60 fps)");
    }
}
