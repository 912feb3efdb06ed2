using AirtimeRush.Engine;

namespace AirtimeRush;

/// <summary>Starts the engine with the game's scenes.</summary>
public static class GameApp
{
    /// <summary>The scene started when the command line names none (and no level).</summary>
    public const string DefaultScene = SceneNames.boot;

    /// <summary>Exit code when the command line asks for something the game does not have.</summary>
    public const int ExitBadOption = 2;

    /// <summary>Exit code when a folder or file named on the command line cannot be used.</summary>
    public const int ExitBadPath = 2;

    /// <summary>Exit code when no window can be opened and --headless was not given.</summary>
    public const int ExitNoWindow = 3;

    /// <summary>Exit code when the run finished but its --screenshot could not be written.</summary>
    public const int ExitScreenshotFailed = 4;

    public static int Run(GameOptions options)
    {
        string dataDir = options.DataDir ?? DataFolder.Default("AirtimeRush");
        string? noDataFolder = null;
        if (CheckFolder(dataDir, "--data-dir", out string? reason) is { } dataProblem)
        {
            // A folder named on the command line is the player's choice: refused. The user data folder
            // is the system's: the game is played all the same, with nothing kept, and says so.
            if (options.DataDir != null) return Fail(ExitBadPath, dataProblem);
            noDataFolder = $"The data folder {dataDir} cannot be used ({reason}); progress is not saved this run. Start with --data-dir DIR to keep it in another folder.";
        }
        if (options.PreviewLevels != null && CheckFolder(options.PreviewLevels, "--preview-levels", out _) is { } previewProblem)
            return Fail(ExitBadPath, previewProblem);
        Log.OpenFile(Path.Combine(dataDir, "game.log"));
        Log.Info("Airtime Rush starting; data in " + dataDir);
        if (noDataFolder != null) Log.Error(noDataFolder);
        // A level the files do not have would start another level, picked at random, without a word.
        if (options.Level is int wanted && !RaceScene.Levels.Any(l => l.Level == wanted))
        {
            string noLevel = $"--level {wanted.ToString(System.Globalization.CultureInfo.InvariantCulture)}: there is no such level; the levels are 1 to {MainMenuScene.LevelCount().ToString(System.Globalization.CultureInfo.InvariantCulture)}";
            Log.Error(noLevel);
            Log.CloseFile();
            return ExitBadOption;
        }
        // Every start has its own session: run-wide values and services begin fresh. The store is open
        // before the window, which opens straight where the last played run left it.
        using var session = GameSession.Start();
        Prefs.Open(dataDir);
        var backend = CreateBackend(options, out string? noWindow);
        if (backend == null)
        {
            Prefs.Close();
            Log.Error("No window could be opened (" + noWindow + "). Start with --headless to run without one.");
            Log.CloseFile();
            return ExitNoWindow;
        }
        using var host = new EngineHost(backend);
        bool screenshotWritten = true;
        try
        {
            ShowcaseUi.EnsureFont();
            if (options.Analytics is bool analytics) Prefs.SetInt(PrefKeys.analytics_enabled, analytics ? 1 : 0);
            // Level pictures are taken without ads in front of them.
            if (options.PreviewLevels != null)
            {
                RegisterScenes(host.World.Scenes);
                return LevelPreview.Run(host, options.PreviewLevels, options.Level, options.Drive);
            }
            AdServices.Start(dataDir, headless: backend is HeadlessBackend);
            var window = backend as RaylibBackend;
            bool remembersWindow = window != null && options.PlayedRun;
            Start(host, options);

            if (options.Frames is int n)
            {
                if (options.Screenshot != null && window != null)
                {
                    host.RunFrames(Math.Max(0, n - 1));
                    window.SaveScreenshot(Path.GetFullPath(options.Screenshot));
                    host.RunFrames(1);
                    screenshotWritten = window.ScreenshotWritten;
                }
                else host.RunFrames(n);
            }
            else host.Run();
            // F11 and Alt+Enter switch full screen outside the settings: the next start opens as this one
            // ended. A scripted run, which did not put the stored full screen on, leaves it stored.
            if (remembersWindow)
            {
                DesktopSettings.FullScreen = window!.FullScreen;
                DesktopSettings.RememberWindow(window);
            }
        }
        finally
        {
            Prefs.Close();
            Log.Info("Airtime Rush stopped");
            Log.CloseFile();
        }
        if (!screenshotWritten) return Fail(ExitScreenshotFailed, "The screenshot could not be written to " + options.Screenshot + " (see the log).");
        return 0;
    }

    /// <summary>Readies a host as a start of the game does: the run's flags, the stored display modes, the scenes, the first scene.</summary>
    public static void Start(EngineHost host, GameOptions options)
    {
        GameSession.Current.Development = options.Dev;
        // A scripted run keeps the default window: the stored full screen is the played runs' own.
        DesktopSettings.ApplyDisplay(host.World, fullScreen: options.PlayedRun);
        RegisterScenes(host.World.Scenes);
        CrossPromotion.Start(host.World, options);
        AdsSetup.Install(host.World);
        if (options.Level is int level) GameManager.level_no = level;
        RaceScene.Autopilot = options.Autopilot;
        RaceScene.KeyboardAutopilot = options.KeyboardDriver;
        // A level on the command line goes straight to its race.
        string scene = options.Scene ?? (options.Level != null ? SceneNames.race : DefaultScene);
        if (!host.World.Scenes.Has(scene))
        {
            Log.Error("Unknown scene " + scene + "; starting " + DefaultScene);
            scene = DefaultScene;
        }
        // The boot scene starts the ad service once the player has answered its consent question; a start
        // straight into another scene starts it here (without an answer, ads are not personalised).
        if (scene != SceneNames.boot)
        {
            // A start that skips the boot scene still gets the boot's first-run defaults (the level-start
            // count, the item stock, the coins), written only where a key is absent.
            FirstRunDefaults.Boot(default_coins: 10, can_show_direct_rate_us: false);
            AdServices.Ads.Initialise();
        }
        host.World.Scenes.LoadNow(scene);
    }

    private static int Fail(int code, string message)
    {
        try
        {
            Console.Error.WriteLine(message);
        }
        catch (IOException)
        {
        }
        return code;
    }

    /// <summary>Why a folder named on the command line cannot be used, or null; creates it when missing.</summary>
    private static string? CheckFolder(string folder, string option, out string? reason)
    {
        reason = null;
        if (File.Exists(folder))
        {
            reason = "it is a file";
            return $"{option} {folder} is a file; it needs a folder.";
        }
        try
        {
            Directory.CreateDirectory(folder);
            return null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            reason = e.Message;
            return $"{option} {folder} cannot be used as a folder: {e.Message}";
        }
    }

    public static void RegisterScenes(Scenes scenes)
    {
        BootScene.Register(scenes);
        MainMenuScene.Register(scenes);
        RaceScene.Register(scenes);
        FreeDriveScene.Register(scenes);
        ShowcaseScene.Register(scenes);
        TestDriveScene.Register(scenes);
        PromoScene.Register(scenes);
    }

    private static IBackend? CreateBackend(GameOptions options, out string? problem)
    {
        problem = null;
        if (options.Headless) return new HeadlessBackend();
        try
        {
            return new RaylibBackend(new WindowOptions
            {
                IconPath = Path.Combine(AppContext.BaseDirectory, "content", "icon.png"),
                Uncapped = options.Uncapped,
                VSync = !options.Uncapped,
                SunShadows = options.Shadows,
                Sound = true,
                ReportFocusLoss = options.PlayedRun,
                // Level pictures are taken between frames, from the last finished one.
                KeepLastFrame = options.PreviewLevels != null,
                // A screenshot after N frames shows N/60 s of play, however slow the machine draws.
                FixedFrameSeconds = options.Screenshot != null ? 1f / 60f : null,
                BeforeShown = options.PlayedRun ? DesktopSettings.PlaceWindow : null,
            });
        }
        catch (Exception e)
        {
            problem = e.Message;
            return null;
        }
    }
}
