using AirtimeRush.Engine;

namespace AirtimeRush.Bench;

/// <summary>
/// The showroom's frame: the main menu's vehicle showroom with its turning 3D car on the lit stage,
/// headless (input, layout, widgets) and in a 1280×720 window with the frame cap off, against a bare
/// clear-and-present frame of the same run. Options: --no-window.
/// </summary>
public sealed class ShowroomBench : IBench
{
    public string Name => "showroom";

    public string Description => "showroom frame with its turning 3D car, headless and 1280x720 window";

    public void Run(string[] args)
    {
        bool window = !args.Contains("--no-window");
        Bench(null);
        if (!window) { Console.WriteLine("  window skipped (--no-window)"); return; }
        using var backend = new RaylibBackend(new WindowOptions { Width = 1280, Height = 720, Uncapped = true, VSync = false, Resizable = false, FixedFrameSeconds = 1f / 60f, ReadDeviceInput = false });
        Bench(backend);
    }

    private static void Bench(RaylibBackend? backend)
    {
        string dir = Path.Combine(Path.GetTempPath(), "airtime_showroom_bench_" + Environment.ProcessId);
        Prefs.Open(dir);
        try
        {
            FrontEndRun.ResetRunState();
            Prefs.SetInt(PrefKeys.language_selected, 1);
            var host = new EngineHost(backend ?? (IBackend)new HeadlessBackend());
            string where = backend == null ? "headless" : "window 1280x720";
            if (backend != null)
            {
                host.World.Scenes.Register("bare", w => new SceneObject(w, "Main Camera") { Tag = Camera.MainCameraTag }.AddComponent<Camera>());
                host.World.Scenes.LoadNow("bare");
                var bare = Measure.Samples(300, () => host.Frame(), warmup: 60);
                Measure.Row("bare clear-and-present frame, median ms", Measure.Median(bare).ToString("0.00"));
            }
            ShowcaseUi.EnsureFont();
            GameApp.RegisterScenes(host.World.Scenes);
            host.World.Scenes.LoadNow(SceneNames.main_menu);
            host.RunFrames(5);
            host.World.FindAllComponents<UiButton>().First(b => b.Object.Name == "play").Click();
            // The card settles and the car has been drawn (and uploaded) before the samples.
            host.RunFrames(60);
            if (host.World.FindComponent<weapon_selection>() == null) throw new InvalidOperationException("the showroom did not open");

            var times = Measure.Samples(backend == null ? 3000 : 600, () => host.Frame(), warmup: 120);
            long before = GC.GetAllocatedBytesForCurrentThread();
            // Longer than the renderer's 600-frame tidy-up of device data, so that one is counted too.
            int frames = backend == null ? 3000 : 1300;
            host.RunFrames(frames);
            long perFrame = (GC.GetAllocatedBytesForCurrentThread() - before) / frames;
            Measure.Row("showroom frame " + where + ", median ms", Measure.Median(times).ToString("0.000"));
            Measure.Row("showroom frame " + where + ", 99th percentile ms", Measure.Percentile(times, 99).ToString("0.000"));
            Measure.Row("allocated bytes per steady showroom frame, " + where, perFrame.ToString());
            if (backend == null) host.Dispose();
        }
        finally
        {
            Prefs.Close();
            try { Directory.Delete(dir, recursive: true); } catch (IOException) { }
        }
    }
}
