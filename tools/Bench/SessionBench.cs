using System.Globalization;
using AirtimeRush.Engine;

namespace AirtimeRush.Bench;

/// <summary>
/// One run of the game as a player has it: started as the game starts (straight into the menu), then
/// the main menu and a race in turn, through the level button, a win and the home or next button, on
/// different levels, round after round, in a 1280×720 window (headless without a display). After
/// each round, back in the menu: the managed heap after full collections, the resident set, the
/// meshes and textures on the GPU, and the live objects and routines; what stays behind shows as
/// growth from round to round. Options: --levels 1,5,13,30,2,7, --rounds 5, --no-window.
/// </summary>
public sealed class SessionBench : IBench
{
    public string Name => "session";

    public string Description => "menu and race in turn in one game session: memory, GPU meshes and textures, objects per round";

    public void Run(string[] args)
    {
        var levels = new List<int> { 1, 5, 13, 30, 2, 7 };
        int rounds = 5;
        bool window = Environment.GetEnvironmentVariable("DISPLAY") is { Length: > 0 };
        for (int i = 0; i < args.Length; i++)
        {
            switch (args[i])
            {
                case "--levels": levels = args[++i].Split(',').Select(v => int.Parse(v, CultureInfo.InvariantCulture)).ToList(); break;
                case "--rounds": rounds = int.Parse(args[++i], CultureInfo.InvariantCulture); break;
                case "--no-window": window = false; break;
            }
        }
        string dir = Path.Combine(Path.GetTempPath(), "airtime-session-bench-" + Environment.ProcessId.ToString(CultureInfo.InvariantCulture));
        IBackend backend = window
            ? new RaylibBackend(new WindowOptions { Width = 1280, Height = 720, Uncapped = true, VSync = false, Resizable = false, FixedFrameSeconds = 1f / 60f })
            : new HeadlessBackend();
        using var session = GameSession.Start();
        Prefs.Open(dir);
        try
        {
            AdConsent.SetAnswer(false);
            Prefs.SetInt(PrefKeys.language_selected, 1);
            // Banners load; no full-screen ad waits for a close that nobody here would give.
            AdServices.UseMemory(new LocalAdSettings { BannerLoadSeconds = 0.05f, InterstitialNetworks = new(), RewardedNetworks = new() });
            using var host = new EngineHost(backend);
            ShowcaseUi.EnsureFont();
            GameApp.Start(host, new GameOptions { Scene = SceneNames.main_menu });
            host.RunFrames(30);
            var renderer = (backend as RaylibBackend)?.Renderer;
            Console.WriteLine("-- " + (window ? "window 1280x720" : "headless") + ": levels " + string.Join(",", levels) + ", " + rounds.ToString(CultureInfo.InvariantCulture) + " rounds");
            Console.WriteLine("  round | races | managed MB | RSS MB" + (renderer != null ? " | GPU meshes, textures, targets" : "") + " | objects | routines");
            Row(host, renderer, 0, 0);
            int races = 0;
            for (int round = 1; round <= rounds; round++)
            {
                foreach (int level in levels)
                {
                    if (!Race(host, level, next: races % 2 == 0)) return;
                    races++;
                }
                Row(host, renderer, round, races);
            }
        }
        finally
        {
            Prefs.Close();
            Prefs.UseMemory();
            try { Directory.Delete(dir, recursive: true); } catch (IOException) { }
        }
    }

    private static void Row(EngineHost host, Renderer? renderer, int round, int races)
    {
        double managed = RaceDrive.ManagedAfterFullGcMb();
        // A frame after the collection lets the renderer free what the collection let go of.
        host.RunFrames(2);
        string gpu = renderer != null ? string.Create(CultureInfo.InvariantCulture, $" | {renderer.DeviceMeshCount,6}, {renderer.DeviceTextureCount}, {renderer.DeviceTargetCount,-7}") : "";
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"  {round,5} | {races,5} | {managed,10:F1} | {RaceDrive.RssMb(),6:F0}{gpu} | {host.World.ObjectCount,7} | {host.World.RoutineCount,8}"));
    }

    /// <summary>From the menu, the level's race: two seconds of driving, a win, then back to the menu; false when it got stuck.</summary>
    private static bool Race(EngineHost host, int level, bool next)
    {
        var w = host.World;
        w.FindComponent<main_menu_1>()?.level_btn_pressed(level);
        if (!host.RunUntil(() => w.Scenes.ActiveName == SceneNames.race && w.Find(Tags.ingamegui) != null, 2000)) return Stuck("the race of level " + level);
        RaceDrive.Start(w);
        host.RunFrames(120);
        var gui = w.Find(Tags.ingamegui)!.GetComponent<InGameGUI>()!;
        w.Find(Tags.ingamegui)!.GetComponent<GameManager>()!.player_won();
        if (!host.RunUntil(() => gui.level_success_panel?.ActiveSelf == true, 2000)) return Stuck("the success card of level " + level);
        host.RunFrames(60);
        if (next) gui.next_button_pressed();
        else gui.home_btn_pressed();
        if (!host.RunUntil(() => w.Scenes.ActiveName == SceneNames.main_menu && w.FindComponent<main_menu_1>() != null, 2000)) return Stuck("the menu after level " + level);
        host.RunFrames(30);
        return true;
    }

    private static bool Stuck(string what)
    {
        Console.WriteLine("  stopped: never reached " + what);
        return false;
    }
}
