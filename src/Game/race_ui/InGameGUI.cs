using System.Collections;
using System.Globalization;
using AirtimeRush.Engine;

namespace AirtimeRush;

/// <summary>
/// The race scene's interface controller: clock, driving controls, pause, sound toggles, item buttons,
/// the buttons that leave the race, results and rewards, popups and the revive offer. It sits on the
/// object tagged "ingamegui" next to <see cref="GameManager"/>. Its parts are in the InGameGUI.*.cs files
/// beside this one, by concern.
/// </summary>
public sealed partial class InGameGUI : Behaviour
{
    /// <summary>
    /// The three grades go through Language_Changer_Manager.Text before they are shown, so they are
    /// lookup texts as well as English wording.
    /// </summary>
    public const string GoodAirTime = "GOOD AIR TIME";
    public const string LongAirTime = "LONG AIR TIME";
    public const string InsaneAirTime = "INSANE AIR TIME";

    /// <summary>Coins a paid revive costs.</summary>
    public const int PaidLifePrice = 200;

    /// <summary>Coins a replayed level pays.</summary>
    public const int ReplayCoins = 25;

    /// <summary>Coins a share pays.</summary>
    public const int ShareCoins = 100;

    // ---- scene references: HUD and pause ----
    public SceneObject?[] objs_to_disable = Array.Empty<SceneObject?>();
    public SceneObject?[] control_ticks = Array.Empty<SceneObject?>();
    public SceneObject? pause_panel;
    public SceneObject? loading_obj;
    public SceneObject? store_panel;
    public SceneObject? level_fail_panel;
    public UiText? timerText;
    public UiText? timeTaken;
    /// <summary>The success panel's line under the time: a new best, or the best to beat.</summary>
    public UiText? best_time_text;
    public SceneObject? audio_Collector;
    public SceneObject?[] sound_objs = Array.Empty<SceneObject?>();
    public SceneObject? store_controller;
    public int rocket_remaining;

    // ---- scene references: results, popups, revive offer ----
    public SceneObject? level_success_panel;
    public SceneObject? pre_Success_panel;
    public UiText? game_end_total_coins;
    public SceneObject? doubled_panel;
    public UiText? double_coins_text;
    public SceneObject? rate_us_check;
    public SceneObject? rate_us_panel;
    public SceneObject? share_us_panel;
    public SceneObject? share_added_coins;
    public SceneObject? AirTime_Panel;
    public UiText? AirTime_points;
    public UiText? AirTime_StatusText;
    public SceneObject? XP_Panel;
    public UiText? XP_points;
    public SceneObject? get_A_Life;
    public SceneObject? video_LifeContent;
    public SceneObject? buy_LifeContent;
    public UiImage? life_Content;
    /// <summary>Shown on the revive offer when a coin revive was refused for lack of coins.</summary>
    public SceneObject? coins_short_notice;
    public UiText? victory_Position;
    public UiText? fail_Position;
    public UiText? current_Lap;
    public SceneObject? Wrong_Direction_Panel;
    public UiButton? NOS_Button;

    // ---- state ----
    public float start_time;
    /// <summary>
    /// While true, OnFrame skips both the race clock and the revive countdown. stop_Timer and
    /// calculate_scores set it, and nothing in this class clears it.
    /// </summary>
    public bool timer_Stopped;
    public bool isMusicMute;
    public bool isSoundMute;
    public int level_no;
    public int total_air_strikes;
    public int total_medic_packs;
    public int total_grenade_packs;
    public int total_shields;
    public int total_rocket_pack;
    /// <summary>The main camera's object, which carries the button-sound player.</summary>
    public SceneObject? playButtonSound;

    /// <summary>
    /// Latch of this component, so that one race is scored once; game_data.is_game_end is the
    /// separate flag held by the session, which Leave clears.
    /// </summary>
    public bool is_game_ended;
    public bool game_status;
    /// <summary>
    /// Balance as worked out at the last win, plus any share reward since; the stored total_coins
    /// is the one that counts.
    /// </summary>
    public int total_coins;
    public int level_coins;
    public int airTimePoints;
    /// <summary>
    /// Seconds a full life_Content image takes to empty. It is used as a divisor, so it must stay
    /// above zero.
    /// </summary>
    public float waitTime_For_Paid_Life = 5f;
    /// <summary>
    /// Set once an offer has timed out or been given up, so that the countdown cannot end the race
    /// a second time; get_Paid_Life clears it for the next offer.
    /// </summary>
    public bool once_new_Life;
    public bool should_show_rate_us;

    public static bool is_Waiting { get => GameSession.Current.IsWaiting; set => GameSession.Current.IsWaiting = value; }
    public static int rate_us_iterator { get => GameSession.Current.RateUsIterator; set => GameSession.Current.RateUsIterator = value; }

    /// <summary>
    /// The minute and second now on the clock labels; -1 matches no real time and so forces the
    /// next write.
    /// </summary>
    private int _shownMinutes = -1, _shownSeconds = -1;
    /// <summary>
    /// True while the label already holds the "0:0" of the wait before the start, so that it is not
    /// set again every frame.
    /// </summary>
    private bool _clockAtZero;

    protected override void OnCreate()
    {
        // Desktop: the screen-sleep and orientation requests of a phone build have nothing to do.
        Log.Info("Screen kept awake; landscape");
    }

    protected override void OnFirstFrame()
    {
        Clock.TargetFrameRate = 60;
        // The flag belongs to the session and not to this component, so a new race does not reset
        // it by itself; left true, it would start the countdown with no offer open.
        is_Waiting = false;
        playButtonSound = World.Find(Tags.MainCamera);
        total_air_strikes = Prefs.GetInt(PrefKeys.air_strike_count);
        // The item controller reports every count when it starts; until then the buttons show the store.
        total_medic_packs = Prefs.GetInt(PrefKeys.medic_pack_count);
        total_grenade_packs = Prefs.GetInt(PrefKeys.grenade_count);
        // No level chosen (0) is played as level 1, as the level starter does.
        level_no = GameManager.level_no <= 0 ? 1 : GameManager.level_no;
        if (!Prefs.Has(PrefKeys.video_watched)) Prefs.SetInt(PrefKeys.video_watched, 0);
        // The listed objects start hidden and stay so until enable_para_objs is called.
        disable_para_objs();
    }

    protected override void OnFrame()
    {
        // Stands before the timer check so that a popup shown just before the end of the race is
        // still hidden when its time comes.
        HideXpWhenDue();
        if (timer_Stopped) return;
        RaceClock();
        ReviveCountdown();
    }

    // ---------------------------------------------------------------- clock

    /// <summary>Clock text for elapsed seconds: whole minutes, ":", whole seconds rounded down, no leading zeros.</summary>
    public static string ClockText(float elapsed)
    {
        // Written as a negated comparison so that NaN, for which every comparison is false, also
        // becomes 0. For example, 65.9 gives minute 1 and second 5, so entry 65 of the table,
        // "1:5"; 600 is past the table's last entry and is formatted as "10:0".
        if (!(elapsed > 0)) elapsed = 0;
        int minutes = (int)elapsed / 60;
        int seconds = (int)MathF.Floor(elapsed % 60f);
        int whole = minutes * 60 + seconds;
        return whole < ClockTexts.Length ? ClockTexts[whole] : FormatClock(minutes, seconds);
    }

    // The texts of the first ten minutes, built once: the running clock then costs no allocation.
    private static readonly string[] ClockTexts = Enumerable.Range(0, 600).Select(t => FormatClock(t / 60, t % 60)).ToArray();

    private static string FormatClock(int minutes, int seconds) =>
        minutes.ToString(CultureInfo.InvariantCulture) + ":" + seconds.ToString(CultureInfo.InvariantCulture);

    private void RaceClock()
    {
        // Until the race begins, start_time follows the game clock, so the elapsed time counts
        // from the last waiting frame and not from the loading of the scene.
        if (!game_starter.is_Race_Begin)
        {
            if (timerText != null && !_clockAtZero)
            {
                timerText.Text = "0:0";
                _clockAtZero = true;
                // Makes the first running second count as a change, so that both labels are
                // written when the race begins.
                _shownMinutes = _shownSeconds = -1;
            }
            start_time = Clock.Time;
            return;
        }
        float elapsed = Clock.Time - start_time;
        if (!(elapsed > 0)) elapsed = 0;
        int minutes = (int)elapsed / 60;
        int seconds = (int)MathF.Floor(elapsed % 60f);
        // The text changes once a second; build it only then.
        if (minutes == _shownMinutes && seconds == _shownSeconds) return;
        // Both labels are needed: with either one missing neither is written, and the shown time
        // is not recorded, so the next frame tries again.
        if (timerText == null || timeTaken == null) return;
        _shownMinutes = minutes;
        _shownSeconds = seconds;
        _clockAtZero = false;
        string text = ClockText(elapsed);
        timerText.Text = text;
        timeTaken.Text = text;
    }

    public void update_time_gui() { }

    public void stop_Timer() => timer_Stopped = true;

    // ---------------------------------------------------------------- controls

    public void enable_para_objs()
    {
        foreach (var o in objs_to_disable) o?.SetActive(true);
    }

    public void disable_para_objs()
    {
        foreach (var o in objs_to_disable) o?.SetActive(false);
    }

    public void enable_Controls_Tick()
    {
        // All ticks go off first so that at most one is left on; a stored type outside the array
        // leaves none.
        foreach (var t in control_ticks) t?.SetActive(false);
        int type = Prefs.GetInt(PrefKeys.control_type);
        if (type >= 0 && type < control_ticks.Length) control_ticks[type]?.SetActive(true);
    }
}
