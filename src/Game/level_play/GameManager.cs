using System.Collections;
using AirtimeRush.Engine;

namespace AirtimeRush;

/// <summary>The one place where a level ends: the first call decides the outcome.</summary>
public sealed class GameManager : Behaviour
{
    /// <summary>The requested level; 0 means none was chosen (the race starts level 1).</summary>
    public static int level_no { get => GameSession.Current.LevelNo; set => GameSession.Current.LevelNo = value; }

    /// <summary>Race scene loads in this run of the game.</summary>
    public static int level_start_count { get => GameSession.Current.LevelStartCount; set => GameSession.Current.LevelStartCount = value; }

    /// <summary>The vehicle whose upgrades the upgrade screen shows.</summary>
    public static int weapon_upgrade_no { get => GameSession.Current.WeaponUpgradeNo; set => GameSession.Current.WeaponUpgradeNo = value; }

    /// <summary>Touch-control type written by the settings.</summary>
    public static int car_control_type { get => GameSession.Current.CarControlType; set => GameSession.Current.CarControlType = value; }

    /// <summary>Outcome set by the caller before <see cref="call_game_end"/>: true won, false lost.</summary>
    public bool is_game_status;

    public bool game_end_called;

    private InGameGUI? _gui;

    protected override void OnCreate() => _gui = GetComponent<InGameGUI>();

    public void call_game_end()
    {
        if (game_end_called) return;
        game_end_called = true;
        send_msg_for_game_end();
        var sound = World.Find(Tags.interactive_sound);
        sound?.Send(is_game_status ? SoundEvents.play_mission_accomplished : SoundEvents.play_generic_mission_fail);
    }

    public void player_won()
    {
        is_game_status = true;
        call_game_end();
    }

    public void player_dead()
    {
        is_game_status = false;
        call_game_end();
    }

    public void game_lost_called()
    {
        is_game_status = false;
        call_game_end();
    }

    public bool is_game_ended() => game_end_called;

    public void send_msg_for_game_end()
    {
        (_gui ?? GetComponent<InGameGUI>())?.game_is_ended(is_game_status);
    }

    public void show_Victory_Panel() => StartRoutine(VictoryPanel());

    private IEnumerator VictoryPanel()
    {
        yield return Wait.Seconds(1f);
        World.Find(Tags.ingamegui)?.GetComponent<InGameGUI>()?.game_is_ended(is_game_status);
    }

    protected override void OnDeactivate() => StopAllRoutines();

    protected override void OnDestroyed() => StopAllRoutines();
}
