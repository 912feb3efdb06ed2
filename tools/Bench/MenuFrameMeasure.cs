using AirtimeRush.Engine;

namespace AirtimeRush.Bench;

/// <summary>
/// Times one front-end screen's frame, headless and in a 1280×720 window with the frame cap off, against a
/// bare clear-and-present frame of the same run, and counts the bytes allocated per steady frame.
/// </summary>
public static class MenuFrameMeasure
{
    /// <param name="what">The row label ("menu", "showroom").</param>
    /// <param name="open">Brings the main menu to the screen to time, and lets it settle.</param>
    /// <param name="windowFrames">Frames counted for the allocation in the window (past any periodic tidy-up).</param>
    public static void Run(string[] args, string what, Action<EngineHost> open, int windowFrames)
    {
        bool window = !args.Contains("--no-window");
        Bench(null, what, open, windowFrames);
        if (!window) { Console.WriteLine("  window skipped (--no-window)"); return; }
        using var backend = new RaylibBackend(new WindowOptions { Width = 1280, Height = 720, Uncapped = true, VSync = false, Resizable = false, FixedFrameSeconds = 1f / 60f, ReadDeviceInput = false });
        Bench(backend, what, open, windowFrames);
    }

    private static void Bench(RaylibBackend? backend, string what, Action<EngineHost> open, int windowFrames)
    {
        string dir = Path.Combine(Path.GetTempPath(), "airtime_" + what + "_bench_" + Environment.ProcessId);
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
            open(host);

            var times = Measure.Samples(backend == null ? 3000 : 600, () => host.Frame(), warmup: 120);
            long before = GC.GetAllocatedBytesForCurrentThread();
            int frames = backend == null ? 3000 : windowFrames;
            host.RunFrames(frames);
            long perFrame = (GC.GetAllocatedBytesForCurrentThread() - before) / frames;
            Measure.Row(what + " frame " + where + ", median ms", Measure.Median(times).ToString("0.000"));
            Measure.Row(what + " frame " + where + ", 99th percentile ms", Measure.Percentile(times, 99).ToString("0.000"));
            Measure.Row("allocated bytes per steady " + what + " frame, " + where, perFrame.ToString());
            if (backend == null) host.Dispose();
        }
        finally
        {
            Prefs.Close();
            try { Directory.Delete(dir, recursive: true); } catch (IOException) { }
        }
    }
}
