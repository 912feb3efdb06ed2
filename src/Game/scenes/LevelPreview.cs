using System.Globalization;
using System.Numerics;
using AirtimeRush.Engine;
using AirtimeRush.Vehicles;

namespace AirtimeRush;

/// <summary>
/// Pictures of the level content for a quick look: for every level, one PNG from a high camera
/// over the start of the track and one from the start camera behind the car. With a drive, the
/// AI driver also takes the player's car along the route and a picture is kept every few seconds.
/// </summary>
public static class LevelPreview
{
    /// <summary>Frames the race runs before the start picture, so the chase camera has settled.</summary>
    public const int SettleFrames = 45;

    /// <summary>Seconds of driving between two pictures of a drive.</summary>
    public const float DriveShotInterval = 6f;

    public static int Run(EngineHost host, string folder, int? onlyLevel, bool drive)
    {
        var window = host.Backend as RaylibBackend;
        if (window == null)
        {
            Log.Error("--preview-levels needs a window; no pictures written");
            return 1;
        }
        Directory.CreateDirectory(folder);
        var levels = RaceScene.Levels.Where(l => onlyLevel == null || l.Level == onlyLevel).Select(l => l.Level).ToList();
        foreach (int level in levels)
        {
            try
            {
                Preview(host, window, folder, level, drive);
            }
            catch (Exception e)
            {
                Log.Error($"Preview of level {level} failed: {e}");
            }
        }
        return 0;
    }

    private static void Preview(EngineHost host, RaylibBackend window, string folder, int level, bool drive)
    {
        var world = host.World;
        if (game_data.Instance.get_ist_weapon_no() <= 0) game_data.Instance.set_ist_weapon_no(1);
        GameManager.level_no = level;
        world.Scenes.LoadNow(SceneNames.race);
        string name = "level_" + level.ToString("00", CultureInfo.InvariantCulture);
        var starter = world.Find(Tags.gamestarter)?.GetComponent<game_starter>();
        host.RunFrames(SettleFrames);
        Shot(host, window, Path.Combine(folder, name + "_start.png"));

        var data = RaceScene.Levels.FirstOrDefault(l => l.Level == level);
        var cam = world.FindComponent<Camera>();
        var chase = world.FindComponent<RaceCamera>();
        if (data != null && cam != null)
        {
            if (chase != null) chase.Enabled = false;
            var start = data.Start.Position;
            var fwd = data.Start.Forward;
            // The haze of the linear-fog environments closes at about 130 m: stay within it.
            cam.Transform.Position = start - fwd * 30f + data.Start.Right * 12f + new Vector3(0, 34f, 0);
            cam.Transform.LookAt(start + fwd * 75f);
            starter?.start_panel?.SetActive(false);
            var keysCard = world.FindComponent<DrivingKeysCard>();
            if (keysCard != null) keysCard.Suppressed = true;
            // Above the countdown's camera shots, which levels that count down by themselves show now.
            float depth = cam.Depth;
            cam.Depth = 100f;
            host.RunFrames(2);
            Shot(host, window, Path.Combine(folder, name + "_high.png"));
            cam.Depth = depth;
            starter?.start_panel?.SetActive(true);
            if (keysCard != null) keysCard.Suppressed = false;
            if (chase != null) chase.Enabled = true;
        }

        if (!drive || starter == null || data == null) return;
        Drive(host, window, folder, name, starter, data);
    }

    /// <summary>Starts the race and lets the AI driver take the player's car along the level's route.</summary>
    private static void Drive(EngineHost host, RaylibBackend window, string folder, string name, game_starter starter, LevelData data)
    {
        var world = host.World;
        var car = starter.Player_Car;
        var route = LevelBuilder.Route(world);
        if (car == null || route == null) return;
        starter.start_the_game();
        // It drives the track's line: swerving round an opponent just before a ramp sends it off crooked.
        car.AddComponent(new AiDriver { Route = route, LoopRoute = false, CurrentWaypoint = 1, ObstacleMask = 0 });
        // The chase camera looks for a car without a driver of its own: point it at this one.
        var chase = world.FindComponent<RaceCamera>();
        if (chase != null) chase.Target = car;
        var status = car.GetComponentInChildren<CarStatus>();
        float start = world.Clock.Time;
        float nextShot = start + 2f;
        int shot = 0;
        float limit = data.TimeBudget * 1.5f;
        while (world.Clock.Time - start < limit)
        {
            if (!host.Frame()) return;
            if (car.IsDestroyed || status == null) break;
            if (world.Clock.Time >= nextShot)
            {
                nextShot += DriveShotInterval;
                Shot(host, window, Path.Combine(folder, $"{name}_drive_{shot++:00}.png"));
            }
            if (status._Once) break;
        }
        // The finish: slow motion, the result panel.
        host.RunFrames(40);
        Shot(host, window, Path.Combine(folder, name + "_end.png"));
        bool won = world.Find(Tags.ingamegui)?.GetComponent<GameManager>()?.is_game_status == true;
        string outcome = status?._Once != true ? "not finished" : won ? "finished" : "failed";
        Log.Info($"{name}: drive {outcome} after {world.Clock.Time - start:0.0} s");
    }

    private static void Shot(EngineHost host, RaylibBackend window, string path)
    {
        // The window keeps its last finished frame: draw one more, then write it.
        host.RunFrames(1);
        window.SaveScreenshot(Path.GetFullPath(path));
    }
}
