using System.Globalization;
using AirtimeRush.Engine;
using AirtimeRush.Vehicles;

namespace AirtimeRush.Bench;

/// <summary>Loads the race scene at a level and hands the player's car to the AI driver.</summary>
public static class RaceDrive
{
    /// <summary>
    /// A host with the race scene, as a new start of the game has it: a new run for a new world, so this
    /// world makes its own language manager instead of borrowing the last host's (which would keep that
    /// whole world alive).
    /// </summary>
    public static EngineHost NewHost(IBackend backend)
    {
        GameSession.Begin(GameSession.Current.FreshRun(sameWorld: false));
        var host = new EngineHost(backend);
        RaceScene.Register(host.World.Scenes);
        return host;
    }

    /// <summary>The level numbers the race scene found, in order.</summary>
    public static IReadOnlyList<int> LevelsPresent() => RaceScene.Levels.Select(l => l.Level).OrderBy(n => n).ToList();

    /// <summary>Loads the race at <paramref name="level"/> now (the next frame is its first), in a new run (<see cref="NewRun"/>).</summary>
    public static void Load(EngineHost host, int level)
    {
        NewRun(level);
        host.World.Scenes.LoadNow(SceneNames.race);
    }

    /// <summary>A new session with the same store and the run-wide values of a fresh start, at <paramref name="level"/> with vehicle 1.</summary>
    public static void NewRun(int level)
    {
        GameSession.Begin(GameSession.Current.FreshRun());
        GameManager.level_no = level;
        Prefs.SetInt(PrefKeys.weapon_sel_1, 1);
    }

    /// <summary>
    /// Hands the race to the game's own demo driver, as `--autopilot` does: it presses start (or waits
    /// for the countdown on a level that counts down), gives the player's car an AI driver on the
    /// level's route, points the race camera at it, and takes over every new car after a revive.
    /// Null when the scene has no level starter, player car or route.
    /// </summary>
    public static Autopilot? Start(World world)
    {
        var starter = world.FindComponent<game_starter>();
        if (starter?.Player_Car == null || LevelBuilder.Route(world) == null) return null;
        return starter.Object.GetComponent<Autopilot>() ?? starter.Object.AddComponent(new Autopilot { StartDelay = 0.2f });
    }

    /// <summary>Accepts the revive offer the way a watched video does (<see cref="InGameGUI.Give_The_Life"/>); the autopilot drives the new car. False when no offer is open.</summary>
    public static bool Revive(World world)
    {
        if (!InGameGUI.is_Waiting) return false;
        var gui = world.Find(Tags.ingamegui)?.GetComponent<InGameGUI>();
        if (gui == null) return false;
        gui.Give_The_Life(true);
        return true;
    }

    /// <summary>Peak resident set of this process since the last <see cref="ResetPeakRss"/>, in MB (Linux).</summary>
    public static double PeakRssMb() => ReadStatusKb("VmHWM:") / 1024.0;

    /// <summary>Resident set of this process now, in MB (Linux).</summary>
    public static double RssMb() => ReadStatusKb("VmRSS:") / 1024.0;

    /// <summary>Managed heap after full collections (finalisers run in between), in MB.</summary>
    public static double ManagedAfterFullGcMb()
    {
        GC.Collect();
        GC.WaitForPendingFinalizers();
        GC.Collect();
        return GC.GetTotalMemory(forceFullCollection: true) / (1024.0 * 1024.0);
    }

    /// <summary>Resets the kernel's peak-RSS mark of this process, so the next peak is one run's own.</summary>
    public static void ResetPeakRss()
    {
        try
        {
            File.WriteAllText("/proc/self/clear_refs", "5");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
        }
    }

    private static double ReadStatusKb(string field)
    {
        try
        {
            foreach (var line in File.ReadLines("/proc/self/status"))
            {
                if (!line.StartsWith(field, StringComparison.Ordinal)) continue;
                var parts = line.Split(' ', StringSplitOptions.RemoveEmptyEntries);
                return double.Parse(parts[1], CultureInfo.InvariantCulture);
            }
        }
        catch (IOException)
        {
        }
        return double.NaN;
    }
}
