using AirtimeRush.Engine;

namespace AirtimeRush;

/// <summary>Starts the engine with the game's scenes.</summary>
public static class GameApp
{
    /// <summary>The scene started when the command line names none (and no level).</summary>
    public const string DefaultScene = SceneNames.boot;

    public static int Run(GameOptions options)
    {
        string dataDir = options.DataDir ?? DataFolder.Default("AirtimeRush");
        Log.OpenFile(Path.Combine(dataDir, "game.log"));
        Log.Info("Airtime Rush starting; data in " + dataDir);
        Prefs.Open(dataDir);
        var backend = CreateBackend(options);
        using var host = new EngineHost(backend);
        try
        {
            ShowcaseUi.EnsureFont();
            if (options.PreviewLevels != null)
            {
                RegisterScenes(host.World.Scenes);
                return LevelPreview.Run(host, options.PreviewLevels, options.Level, options.Drive);
            }
            Start(host, options);

            var window = backend as RaylibBackend;
            if (options.Screenshot != null && window == null) Log.Error("--screenshot needs a window; no picture written");
            if (options.Frames is int n)
            {
                if (options.Screenshot != null && window != null)
                {
                    host.RunFrames(Math.Max(0, n - 1));
                    window.SaveScreenshot(Path.GetFullPath(options.Screenshot));
                    host.RunFrames(1);
                }
                else host.RunFrames(n);
            }
            else host.Run();
            // F11 and Alt+Enter switch full screen outside the settings: the next start opens as this one ended.
            if (window != null) DesktopSettings.FullScreen = window.FullScreen;
        }
        finally
        {
            Prefs.Close();
            Log.Info("Airtime Rush stopped");
            Log.CloseFile();
        }
        return 0;
    }

    /// <summary>Readies a host as a start of the game does: the run's flags, the stored display modes, the scenes, the first scene.</summary>
    public static void Start(EngineHost host, GameOptions options)
    {
        FrontEndRun.Development = options.Dev;
        DesktopSettings.ApplyDisplay(host.World);
        RegisterScenes(host.World.Scenes);
        if (options.Level is int level) GameManager.level_no = level;
        RaceScene.Autopilot = options.Autopilot;
        // A level on the command line goes straight to its race.
        string scene = options.Scene ?? (options.Level != null ? SceneNames.race : DefaultScene);
        if (!host.World.Scenes.Has(scene))
        {
            Log.Error("Unknown scene " + scene + "; starting " + DefaultScene);
            scene = DefaultScene;
        }
        host.World.Scenes.LoadNow(scene);
    }

    public static void RegisterScenes(Scenes scenes)
    {
        BootScene.Register(scenes);
        MainMenuScene.Register(scenes);
        RaceScene.Register(scenes);
        ShowcaseScene.Register(scenes);
        TestDriveScene.Register(scenes);
    }

    private static IBackend CreateBackend(GameOptions options)
    {
        if (options.Headless) return new HeadlessBackend();
        try
        {
            return new RaylibBackend(new WindowOptions
            {
                Uncapped = options.Uncapped,
                VSync = !options.Uncapped,
                SunShadows = options.Shadows,
                // Level pictures are taken between frames, from the last finished one.
                KeepLastFrame = options.PreviewLevels != null,
                // A screenshot after N frames shows N/60 s of play, however slow the machine draws.
                FixedFrameSeconds = options.Screenshot != null ? 1f / 60f : null,
            });
        }
        catch (Exception e)
        {
            Log.Error("No window could be opened (" + e.Message + "); running without one");
            return new HeadlessBackend();
        }
    }
}
