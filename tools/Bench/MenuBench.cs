using AirtimeRush.Engine;

namespace AirtimeRush.Bench;

/// <summary>
/// The main menu's frame: headless (input, layout, widgets) and in a 1280×720 window with the frame
/// cap off, on the settings panel with a keyboard focus, against a bare clear-and-present frame.
/// Options: --no-window.
/// </summary>
public sealed class MenuBench : IBench
{
    public string Name => "menu";

    public string Description => "main menu frame (settings panel with keyboard focus), headless and 1280x720 window";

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
        string dir = Path.Combine(Path.GetTempPath(), "airtime_menu_bench_" + Environment.ProcessId);
        // A new run: the front end's values (the language manager, the menu) start afresh.
        using var session = GameSession.Start();
        Prefs.Open(dir);
        try
        {
            Prefs.SetInt(PrefKeys.language_selected, 1);
            var host = new EngineHost(backend ?? (IBackend)new HeadlessBackend());
            string where = backend == null ? "headless" : "window 1280x720";
            if (backend != null)
            {
                // The bare frame first: nothing but clearing and presenting.
                host.World.Scenes.Register("bare", w => new SceneObject(w, "Main Camera") { Tag = Camera.MainCameraTag }.AddComponent<Camera>());
                host.World.Scenes.LoadNow("bare");
                var bare = Measure.Samples(300, () => host.Frame(), warmup: 60);
                Measure.Row("bare clear-and-present frame, median ms", Measure.Median(bare).ToString("0.00"));
            }
            ShowcaseUi.EnsureFont();
            GameApp.RegisterScenes(host.World.Scenes);
            host.World.Scenes.LoadNow(SceneNames.main_menu);
            host.RunFrames(5);
            var settings = host.World.FindAllComponents<UiButton>().First(b => b.Object.Name == "settings");
            settings.Click();
            var input = host.World.Input;
            input.SetKey(Key.Down, true);
            host.RunFrames(1);
            input.SetKey(Key.Down, false);
            host.RunFrames(30);

            var times = Measure.Samples(backend == null ? 3000 : 600, () => host.Frame(), warmup: 120);
            long before = GC.GetAllocatedBytesForCurrentThread();
            int frames = backend == null ? 3000 : 300;
            host.RunFrames(frames);
            long perFrame = (GC.GetAllocatedBytesForCurrentThread() - before) / frames;
            Measure.Row("menu frame " + where + ", median ms", Measure.Median(times).ToString("0.000"));
            Measure.Row("menu frame " + where + ", 99th percentile ms", Measure.Percentile(times, 99).ToString("0.000"));
            Measure.Row("allocated bytes per steady menu frame, " + where, perFrame.ToString());
            if (backend == null) host.Dispose();
        }
        finally
        {
            Prefs.Close();
            try { Directory.Delete(dir, recursive: true); } catch (IOException) { }
        }
    }
}
