/*
 * Runs a race from scene load to revive. OnCreate settles the level and vehicle numbers first,
 * then spawns the level, the cars and the checkpoint markers, because each step reads what the one
 * before it stored. Until is_Race_Begin turns true, OnFrame keeps the player's handbrake on;
 * start_the_game leads through a short countdown to start_Engine, which sets the flag and lets go.
 * A revive spawns a new car at recentCheckPoint and calls start_Engine directly, without the
 * countdown. Player_Car is the link between these paths, so it must point at the newest car before
 * start_Engine runs.
 */
using System.Collections;
using System.Numerics;
using AirtimeRush.Engine;
using AirtimeRush.Vehicles;

namespace AirtimeRush;

/// <summary>
/// Sets a level up when the race scene loads, holds the player's car until the start, starts the
/// race and revives the car at the last checkpoint.
/// </summary>
public sealed class game_starter : Behaviour
{
    // Scene references
    public Template?[] levels = Array.Empty<Template?>();
    public Template?[] players = Array.Empty<Template?>();
    public Template?[] AI_Cars = Array.Empty<Template?>();
    /// <summary>
    /// Indexed by the level's env_Num. The loop that switches the others off begins at 1, so entry
    /// 0 stays on whatever the level asks for.
    /// </summary>
    public SceneObject?[] environments = Array.Empty<SceneObject?>();
    public Template? checkPointPrefab;
    public SceneObject? racing_Flag;
    public SceneObject? start_panel;
    public UiText? level_no_text;

    // State
    public int level_no;
    public int playerCarNum;
    public int env_Number;
    public int AI_Cars_Number;
    public int car_control_type;
    public SceneObject? level;
    public Vehicle_LevelScript? Level_Script;
    public SceneObject? Player_Car;
    public SceneObject? AI_car;
    /// <summary>
    /// Where a revive puts the car. SpawnCars sets it to the level's start, so a revive before
    /// another placement is stored goes back there.
    /// </summary>
    public Placement? recentCheckPoint;
    public List<SceneObject> checkpoints = new();
    public bool player_Spawned;
    /// <summary>
    /// True once the countdown has been started; a repeated start_the_game then stops early. A
    /// revive clears it.
    /// </summary>
    public bool once_called;
    public bool is_game_started;
    public InGameGUI? gui_script;
    public SceneObject? ads_obj;

    public static bool is_Race_Begin { get => GameSession.Current.IsRaceBegin; set => GameSession.Current.IsRaceBegin = value; }
    public static bool is_level_restart { get => GameSession.Current.IsLevelRestart; set => GameSession.Current.IsLevelRestart = value; }

    protected override void OnCreate()
    {
        // Everything is switched on here, and the ones not wanted go off only after a level has
        // spawned; with no level at all they stay on.
        foreach (var e in environments) e?.SetActive(true);
        is_Race_Begin = false;

        level_no = GameManager.level_no == 0 ? 1 : GameManager.level_no;
        if (level_no_text != null) level_no_text.Text = level_no.ToString(System.Globalization.CultureInfo.InvariantCulture);

        // A level without a template (past the last one, or a file that was missing or refused) is
        // replaced by a random one of those that exist. After a restart the same applies: keeping the
        // missing number would leave the race with no level and no car.
        if (level_no < 1 || level_no >= levels.Length || levels[level_no] == null)
        {
            // Holds level numbers, not templates. With four slots and slot 2 empty, a request for
            // level 2 gives the list 1, 3, and one of those is played.
            var present = new List<int>();
            for (int i = 1; i < levels.Length; i++)
                if (levels[i] != null) present.Add(i);
            if (present.Count > 0)
            {
                int requested = level_no;
                level_no = present[Rng.Range(0, present.Count)];
                // Written back so that code reading GameManager.level_no sees the level really
                // played, not the one asked for.
                GameManager.level_no = level_no;
                // Only a gap inside the array is logged; a number past the last level is replaced
                // silently.
                if (requested < levels.Length) Log.Info($"Level {requested} is not available; playing level {level_no}");
            }
        }

        // The one place the race reads the selection. A stored vehicle that does not exist would leave
        // the race with no car for good, and one that is not owned was never paid for: both are
        // repaired to vehicle 1 for this race and the next ones. The tuning reads the repaired value.
        playerCarNum = VehicleOwnership.CheckedSelection(players.Length - 1, "racing with");
        if (players.Length > 1 && players[playerCarNum] == null)
        {
            Log.Info("Vehicle " + playerCarNum.ToString(System.Globalization.CultureInfo.InvariantCulture) + " has no template; racing with vehicle 1");
            // Stored as well as kept locally, and before SpawnCars: creating the car's controller
            // triggers PlayerCarTuning, which reads the stored number and would otherwise tune
            // vehicle 1 with another vehicle's values.
            game_data.Instance.set_ist_weapon_no(1);
            playerCarNum = 1;
        }

        // Checked again because the replacement above finds nothing when every slot from 1 up is
        // empty. The race then has no level or cars, but the rest of the setup still runs.
        if (level_no >= 1 && level_no < levels.Length && levels[level_no] != null)
        {
            var tpl = levels[level_no]!;
            level = World.Spawn(tpl, Vector3.Zero, Quaternion.Identity);
            var definition = level.GetComponentInChildren<Vehicle_LevelScript>();
            env_Number = definition?.env_Num ?? 0;
            bool hasOpponents = FirstCarIsAi();
            if (hasOpponents && definition != null) AI_Cars_Number = definition.ai_CarNum;
            for (int i = 1; i < environments.Length; i++)
                if (i != env_Number) environments[i]?.SetActive(false);
            // A script on the object tagged Car_Level wins over the one found in the spawned
            // template.
            Level_Script = World.Find(Tags.Car_Level)?.GetComponent<Vehicle_LevelScript>() ?? definition;
            SpawnCars();
        }

        checkpoints = World.FindAll(Tags.checkPoint);
        if (checkPointPrefab != null)
            foreach (var cp in checkpoints)
                World.Spawn(checkPointPrefab, cp.Transform.Position, cp.Transform.Rotation, cp);

        car_control_type = Prefs.GetInt(PrefKeys.control_type);
        setcarControls(car_control_type);

        gui_script = World.Find(Tags.ingamegui)?.GetComponent<InGameGUI>();
        is_game_started = true;
    }

    /// <summary>
    /// False when no object carries the car tag or it has no CarStatus, so a level without
    /// opponents needs no special case.
    /// </summary>
    private bool FirstCarIsAi()
    {
        var first = World.Find(Tags.car);
        var status = first?.GetComponentInChildren<CarStatus>(includeInactive: true);
        return status != null && status.Is_AiCar;
    }

    private void SpawnCars()
    {
        if (Level_Script == null) return;
        recentCheckPoint = Level_Script.player_start_pos;
        if (playerCarNum < players.Length && players[playerCarNum] is { } playerTpl)
        {
            Player_Car = World.Spawn(playerTpl, recentCheckPoint.position, recentCheckPoint.rotation);
            player_Spawned = true;
            var controller = Player_Car.GetComponentInChildren<VehicleController>();
            if (controller != null)
            {
                controller.StartEngine();
                controller.HandbrakeInput = 1f;
            }
        }
        if (!FirstCarIsAi()) return;
        // Unlike levels and vehicles, opponent number 0 is valid. A bad number costs only this
        // opponent: the player's car is already spawned.
        if (AI_Cars_Number < 0 || AI_Cars_Number >= AI_Cars.Length || AI_Cars[AI_Cars_Number] is not { } aiTpl)
        {
            Log.Error("No opponent template " + AI_Cars_Number.ToString(System.Globalization.CultureInfo.InvariantCulture) + ": the level's start opponent is not spawned");
            return;
        }
        var spawn = Level_Script.ai_Car_spawnPos;
        AI_car = World.Spawn(aiTpl, spawn.position, spawn.rotation);
        var c = AI_car.GetComponentInChildren<VehicleController>();
        if (c != null) c.HandbrakeInput = 1f;
    }

    protected override void OnFirstFrame()
    {
        ads_obj = World.Find(Tags.ads_obj);
        GameManager.level_start_count++;
        // Every second start sends the message: counts 2, 4, 6 and so on.
        if (GameManager.level_start_count % 2 == 0 && ads_obj != null) ads_obj.Send(MessageNames.check_more_inst_images);
        if (level_no >= 2) show_ad_without_date_checker("");
        Show_Banner();
    }

    protected override void OnFrame()
    {
        if (Player_Car != null && !Player_Car.IsDestroyed && player_Spawned && !is_Race_Begin)
            HoldCar();
    }

    /// <summary>
    /// Repeated each frame, so a handbrake value written elsewhere before the start does not last.
    /// OnFrame has already checked that the car exists.
    /// </summary>
    private void HoldCar()
    {
        var c = Player_Car!.GetComponentInChildren<VehicleController>();
        if (c != null) c.HandbrakeInput = 1f;
    }

    public void setcarControls(int index)
    {
        World.Find(Tags.Pilo_Canvas)?.GetComponent<TouchControls>()?.SetControlType(index);
    }

    public void start_the_game()
    {
        // Ahead of the once_called check, so the flag waves on every call, even when the start
        // itself is ignored.
        racing_Flag?.GetComponent<Animator>()?.SetTrigger("wave");
        if (once_called) return;
        Hide_Banner();
        once_called = true;
        start_panel?.SetActive(false);
        StartRoutine(start_Countdown());
    }

    private IEnumerator start_Countdown()
    {
        // Real seconds, so the delay does not depend on the time scale, which is set to 1 only
        // afterwards.
        yield return Wait.RealSeconds(0.2f);
        start_Engine();
    }

    public void start_Engine()
    {
        if (gui_script != null) gui_script.enable_para_objs();
        else World.Find(Tags.ingamegui)?.Send(MessageNames.enable_para_objs);
        // Must go with the handbrake release below: were the flag still false, the next OnFrame
        // would pull the brake again.
        is_Race_Begin = true;
        // Also ends a speed-up left by a checkRamp trigger, which can set the scale to 1.8, when a
        // revive comes through here.
        Clock.SetTimeScale(1f);
        var c = Player_Car != null && !Player_Car.IsDestroyed ? Player_Car.GetComponentInChildren<VehicleController>() : null;
        if (c != null) c.HandbrakeInput = 0f;
    }

    public void revive_OnCheckPoint()
    {
        if (racing_Flag != null)
        {
            racing_Flag.SetActive(true);
            racing_Flag.GetComponent<Animator>()?.SetTrigger("wave");
        }
        once_called = false;
        StartRoutine(DisableFlag());
        var at = recentCheckPoint ?? Level_Script?.player_start_pos;
        if (at != null && playerCarNum < players.Length && players[playerCarNum] is { } tpl)
        {
            Player_Car = World.Spawn(tpl, at.position, at.rotation);
            player_Spawned = true;
        }
        start_Engine();
        Player_Car?.GetComponentInChildren<VehicleController>()?.StartEngine();
    }

    private IEnumerator DisableFlag()
    {
        yield return Wait.Seconds(2f);
        racing_Flag?.SetActive(false);
    }

    /// <summary>
    /// Rights the player's car where it stands, raised a little, facing along the road there; a level
    /// without a route gives the start's heading. (The start's heading alone would turn a car reset past
    /// the first bend across the road.)
    /// </summary>
    public void Reset_Player_Car()
    {
        if (Player_Car == null || Player_Car.IsDestroyed || Level_Script == null) return;
        var car = Player_Car.GetComponentInChildren<VehicleController>();
        if (car == null) return;
        var heading = Level_Script.player_start_pos.rotation;
        var route = LevelBuilder.Route(level);
        // Progress needs two points to form a segment; with fewer, the start's heading stays.
        if (route != null && route.Count >= 2)
        {
            RouteMath.Progress(route, car.Transform.Position, out var dir);
            // Yaw that turns the forward axis +Z onto the road's direction. A road along +X gives
            // Atan2(1, 0), a quarter turn; one along +Z gives 0.
            heading = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.Atan2(dir.X, dir.Z));
        }
        car.ResetCar(heading);
    }

    public void Show_Banner() => AdPlacement.Show_Banner();

    public void Hide_Banner() => AdPlacement.Hide_Banner();

    public void show_ad_without_date_checker(string ad_is) => AdPlacement.show_ad_without_date_checker(ad_is);

    public void show_ad_with_date_checker(string ad_is) => AdPlacement.show_ad_with_date_checker(ad_is);
}
