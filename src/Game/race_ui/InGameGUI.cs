using System.Collections;
using System.Globalization;
using AirtimeRush.Engine;

namespace AirtimeRush;

/// <summary>
/// The race scene's interface controller: clock, driving controls, pause, sound toggles, item buttons,
/// the buttons that leave the race, results and rewards, popups and the revive offer. It sits on the
/// object tagged "ingamegui" next to <see cref="GameManager"/>.
/// </summary>
public sealed class InGameGUI : Behaviour
{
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

    public bool is_game_ended;
    public bool game_status;
    public int total_coins;
    public int level_coins;
    public int airTimePoints;
    public float waitTime_For_Paid_Life = 5f;
    public bool once_new_Life;
    public bool should_show_rate_us;

    public static bool is_Waiting { get => GameSession.Current.IsWaiting; set => GameSession.Current.IsWaiting = value; }
    public static int rate_us_iterator { get => GameSession.Current.RateUsIterator; set => GameSession.Current.RateUsIterator = value; }

    private int _shownMinutes = -1, _shownSeconds = -1;
    private bool _clockAtZero;

    protected override void OnCreate()
    {
        // Desktop: the screen-sleep and orientation requests of a phone build have nothing to do.
        Log.Info("Screen kept awake; landscape");
    }

    protected override void OnFirstFrame()
    {
        Clock.TargetFrameRate = 60;
        is_Waiting = false;
        playButtonSound = World.Find(Tags.MainCamera);
        total_air_strikes = Prefs.GetInt(PrefKeys.air_strike_count);
        // The item controller reports every count when it starts; until then the buttons show the store.
        total_medic_packs = Prefs.GetInt(PrefKeys.medic_pack_count);
        total_grenade_packs = Prefs.GetInt(PrefKeys.grenade_count);
        // No level chosen (0) is played as level 1, as the level starter does.
        level_no = GameManager.level_no <= 0 ? 1 : GameManager.level_no;
        if (!Prefs.Has(PrefKeys.video_watched)) Prefs.SetInt(PrefKeys.video_watched, 0);
        disable_para_objs();
    }

    protected override void OnFrame()
    {
        HideXpWhenDue();
        if (timer_Stopped) return;
        RaceClock();
        ReviveCountdown();
    }

    // ---------------------------------------------------------------- clock

    /// <summary>Clock text for elapsed seconds: whole minutes, ":", whole seconds rounded down, no leading zeros.</summary>
    public static string ClockText(float elapsed)
    {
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
        if (!game_starter.is_Race_Begin)
        {
            if (timerText != null && !_clockAtZero)
            {
                timerText.Text = "0:0";
                _clockAtZero = true;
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
        foreach (var t in control_ticks) t?.SetActive(false);
        int type = Prefs.GetInt(PrefKeys.control_type);
        if (type >= 0 && type < control_ticks.Length) control_ticks[type]?.SetActive(true);
    }

    // ---------------------------------------------------------------- pause and sound

    private SceneObject? Collector()
    {
        if (audio_Collector == null || audio_Collector.IsDestroyed) audio_Collector = World.Find(Tags.Objects_Collector);
        return audio_Collector;
    }

    private SceneObject? MainCamera()
    {
        if (playButtonSound == null || playButtonSound.IsDestroyed) playButtonSound = World.Find(Tags.MainCamera);
        return playButtonSound;
    }

    private void PlayClick() => MainCamera()?.Send(MessageNames.Click);

    private void PlayStartSound() => MainCamera()?.Send(MessageNames.Start_Game);

    public void paused_btn_pressed()
    {
        Collector()?.Send(MessageNames.mute_em_all);
        show_ad_without_date_checker("");
        Show_Banner();
        pause_panel?.SetActive(true);
        Clock.SetTimeScale(0f);
        PlayClick();
    }

    public void resume_pressed()
    {
        Hide_Banner();
        Collector()?.Send(MessageNames.UnMute_em_all);
        Clock.SetTimeScale(1f);
        pause_panel?.SetActive(false);
        PlayClick();
    }

    /// <summary>The pause panel is up (the keyboard's Esc resumes then).</summary>
    public bool IsPaused => pause_panel != null && pause_panel.ActiveSelf;

    public void music_clicked(SceneObject button)
    {
        MainCamera()?.Send(MessageNames.Click);
        isMusicMute = !isMusicMute;
        float v = isMusicMute ? 0f : 1f;
        Prefs.SetFloat(PrefKeys.music_value, v);
        GameManager1.music_volume = v;
        RefreshSounds();
        button?.Send(MessageNames.sprite_swap);
    }

    public void sound_clicked(SceneObject button)
    {
        isSoundMute = !isSoundMute;
        float v = isSoundMute ? 0f : 1f;
        Prefs.SetFloat(PrefKeys.sound_value, v);
        GameManager1.sound_volume = v;
        RefreshSounds();
        button?.Send(MessageNames.sprite_swap2);
    }

    private void RefreshSounds()
    {
        foreach (var s in sound_objs) s?.Send(MessageNames.update_value);
        Collector()?.Send(MessageNames.Update_AudioPause);
    }

    // ---------------------------------------------------------------- leaving the race

    private void Leave()
    {
        Clock.SetTimeScale(1f);
        loading_obj?.SetActive(true);
        game_data.is_game_end = false;
    }

    public void restart_btn_pressed()
    {
        Leave();
        game_starter.is_level_restart = true;
        PlayStartSound();
        loading_obj?.Send(MessageNames.start_loading_loaded);
    }

    public void home_btn_pressed()
    {
        Leave();
        PlayClick();
        loading_obj?.Send(MessageNames.start_loading, SceneNames.main_menu);
    }

    public void next_button_pressed()
    {
        Leave();
        level_no++;
        GameManager.level_no = level_no;
        PlayStartSound();
        GameManager1.make_character_selection = true;
        loading_obj?.Send(MessageNames.start_loading, SceneNames.main_menu);
    }

    public void upgrade_button_pressed()
    {
        MainCamera()?.Send(MessageNames.play_click_sound);
        Leave();
        GameManager1.make_character_selection = true;
        loading_obj?.Send(MessageNames.start_loading, SceneNames.main_menu);
    }

    public void buy_button_pressed()
    {
        store_panel?.SetActive(true);
        store_panel?.Send(MessageNames.set_prev_panel, level_fail_panel);
        // The store returns to the failure card when it closes; until then the card is put away.
        if (store_panel != null) level_fail_panel?.SetActive(false);
        MainCamera()?.Send(MessageNames.play_click_sound);
    }

    /// <summary>Time scale 1 and the scene again at once, without the loading panel.</summary>
    public void start_play()
    {
        Clock.SetTimeScale(1f);
        World.Scenes.Load(World.Scenes.ActiveName);
    }

    // ---------------------------------------------------------------- items

    public void air_strike_pressed()
    {
        total_air_strikes = Prefs.GetInt(PrefKeys.air_strike_count);
        if (total_air_strikes <= 0) store_panel?.SetActive(true);
        else store_controller?.Send(MessageNames.consume_air_strike);
    }

    public void medi_kit_pressed()
    {
        total_medic_packs = Prefs.GetInt(PrefKeys.medic_pack_count);
        if (total_medic_packs <= 0) store_panel?.SetActive(true);
        else store_controller?.Send(MessageNames.use_medic_kit);
    }

    public void grenade_pressed()
    {
        total_grenade_packs = Prefs.GetInt(PrefKeys.grenade_count);
        if (total_grenade_packs <= 0) store_panel?.SetActive(true);
        else store_controller?.Send(MessageNames.consume_grenade);
    }

    public void set_items_gui_values(int air_strike_value, int medic_pack_value, int shield_count_value, int rocket, int grenade)
    {
        total_air_strikes = air_strike_value;
        total_medic_packs = medic_pack_value;
        total_shields = shield_count_value;
        total_rocket_pack = rocket;
        total_grenade_packs = grenade;
    }

    public void rocket_launcher_used() => store_controller?.Send(MessageNames.bombard_enemies);

    public void refresh_values() => store_controller?.Send(MessageNames.calculate_variable_values);

    public void set_item_values() => total_air_strikes = Prefs.GetInt(PrefKeys.air_strike_count);

    public void check_for_rockets()
    {
        int saved = Prefs.Has(PrefKeys.saved_missiles) ? Prefs.GetInt(PrefKeys.saved_missiles) : 0;
        Log.Info(saved.ToString(CultureInfo.InvariantCulture));
        Prefs.SetInt(PrefKeys.saved_missiles, Math.Min(saved, rocket_remaining));
    }

    public void show_ads() { }

    public void make_game_end_mode() { }

    public void fb_pressed() { }

    public void success_effect_completed() { }

    // ---------------------------------------------------------------- ads

    public void Show_Banner() => AdPlacement.Show_Banner();

    public void Hide_Banner() => AdPlacement.Hide_Banner();

    public void show_ad_without_date_checker(string ad_is) => AdPlacement.show_ad_without_date_checker(ad_is);

    public void show_ad_with_date_checker(string ad_is) => AdPlacement.show_ad_with_date_checker(ad_is);

    // ---------------------------------------------------------------- result

    public void game_is_ended(bool status)
    {
        game_data.is_game_end = true;
        if (is_game_ended) return;
        is_game_ended = true;
        game_status = status;
        calculate_scores();
    }

    /// <summary>Coins for the first clear of a level: 450–499 up to level 9, then whole (n ÷ 1.5) × 150.</summary>
    public static int FirstClearCoins(int level)
    {
        if (level <= 9) return Rng.Range(450, 500);
        return (int)(level / 1.5) * 150;
    }

    public void calculate_scores()
    {
        Clock.SetTimeScale(1f);
        timer_Stopped = true;
        ValueLabels.RefreshAll();
        if (game_status)
        {
            // The reward, the unlock and the first-run flag land together: a kill between them would
            // otherwise pay the coins while the level stays locked, so the reward could be taken again.
            Prefs.Transaction(() =>
            {
                total_coins = Prefs.GetInt(PrefKeys.total_coins);
                int unlocked = Coins.LevelsUnlocked();
                Prefs.SetInt(PrefKeys.Playing_first_time, 0);
                if (level_no < unlocked)
                {
                    level_coins = ReplayCoins;
                    total_coins = Coins.Add(total_coins, ReplayCoins);
                }
                else
                {
                    level_success_panel?.GetComponent<ILevelCompleteReport>()?.push_level_complete_data(level_no);
                    level_coins = FirstClearCoins(level_no);
                    total_coins = Coins.Add(total_coins, level_coins);
                    Prefs.SetInt(PrefKeys.levels_unlocked, unlocked + 1);
                }
                Prefs.SetInt(PrefKeys.total_coins, total_coins);
            });
            pause_panel?.SetActive(false);
            Clock.SetTimeScale(1f);
            level_success_panel?.SetActive(true);
            if (game_end_total_coins != null) game_end_total_coins.Text = Num(level_coins);
            _shownMinutes = -1;
            RaceClock();
            if (GameManager.level_no != 1) oprn_rate_check();
        }
        else
        {
            Clock.SetTimeScale(0f);
            pause_panel?.SetActive(false);
            level_fail_panel?.SetActive(true);
        }
        destroyallcars();
        Show_Banner();
        show_ad_without_date_checker("");
    }

    public void destroyallcars()
    {
        foreach (var car in World.FindAll(Tags.car)) car.Destroy();
        foreach (var car in World.FindAll(Tags.AI_Car)) car.Destroy();
    }

    // ---------------------------------------------------------------- rating and sharing

    public void oprn_rate_check()
    {
        int answer = Prefs.GetInt(PrefKeys.yes_no_rate_us);
        if (answer == -1) rate_us_check?.SetActive(true);
        else if (answer == 1) check_is_heyzap_avail();
    }

    /// <summary>The level-end choice: the rating offer on level 3 and later multiples of 3 until the player has rated.</summary>
    public void check_is_heyzap_avail()
    {
        bool rated = Prefs.GetInt(PrefKeys.rate_us_pressed) != 0;
        int level = GameManager.level_no;
        if (!rated && level == 3)
        {
            should_show_rate_us = true;
            rate_us_panel?.SetActive(true);
        }
        else if (rated || level % 3 != 0)
        {
            rate_us_iterator++;
            rate_us_panel?.SetActive(false);
            share_us_panel?.SetActive(false);
        }
        else
        {
            rate_us_iterator++;
            should_show_rate_us = false;
            rate_us_panel?.SetActive(true);
        }
        Log.Info(rate_us_iterator.ToString(CultureInfo.InvariantCulture));
    }

    public void yes_or_no(int temp)
    {
        if (temp == 1)
        {
            rate_us_check?.SetActive(false);
            Prefs.SetInt(PrefKeys.yes_no_rate_us, 1);
            check_is_heyzap_avail();
        }
        else if (temp == 0)
        {
            rate_us_check?.SetActive(false);
            Prefs.SetInt(PrefKeys.yes_no_rate_us, 0);
            World.FindComponent<IRateOrMoreGamesButton>()?.Reactivate();
        }
    }

    public void rate_us_pressed()
    {
        Prefs.SetInt(PrefKeys.rate_us_pressed, 1);
        RaceLinks.Open(RaceLinks.RateLink);
        rate_us_panel?.SetActive(false);
        PlayClick();
    }

    /// <summary>After a completed rewarded video: the level's coins paid twice more, and shown doubled.</summary>
    public void reward_video_add_coins()
    {
        int balance = Prefs.GetInt(PrefKeys.total_coins);
        Prefs.SetInt(PrefKeys.total_coins, Coins.Add(balance, 2L * level_coins));
        level_coins *= 2;
        doubled_panel?.SetActive(true);
        if (double_coins_text != null) double_coins_text.Text = Num(level_coins);
        if (game_end_total_coins != null) game_end_total_coins.Text = Num(level_coins);
    }

    public void share_game()
    {
        if (!RaceLinks.CanShare)
        {
            // Nothing can be shared here, so nothing is paid for it.
            share_us_panel?.SetActive(false);
            return;
        }
        Prefs.SetInt(PrefKeys.share_us_propmt, 1);
        RaceLinks.Share();
        share_add_coins();
        share_us_panel?.SetActive(false);
        share_added_coins?.SetActive(true);
    }

    public void share_add_coins()
    {
        Prefs.SetInt(PrefKeys.total_coins, Coins.Add(Prefs.GetInt(PrefKeys.total_coins), ShareCoins));
        total_coins = Coins.Add(total_coins, ShareCoins);
    }

    public void simple_share()
    {
        if (RaceLinks.CanShare) RaceLinks.Share();
    }

    public void share_close_btn() => share_us_panel?.SetActive(false);

    public void ok_pressed_doubled() => doubled_panel?.SetActive(false);

    public void ok_pressed_share_added_coins()
    {
        share_us_panel?.SetActive(false);
        share_added_coins?.SetActive(false);
    }

    public void open_more_games() => RaceLinks.Open(RaceLinks.MoreGamesLink);

    public void open_privacy_link() => RaceLinks.Open(RaceLinks.PrivacyLink);

    // ---------------------------------------------------------------- revive offer

    public void get_Paid_Life()
    {
        foreach (var car in World.FindAll(Tags.car)) car.Destroy();
        AirTime_Panel?.SetActive(false);
        coins_short_notice?.SetActive(false);
        get_A_Life?.SetActive(true);
        is_Waiting = true;
        once_new_Life = false;
    }

    private void ReviveCountdown()
    {
        if (!is_Waiting || life_Content == null) return;
        life_Content.FillAmount = life_Content.FillAmount - Clock.DeltaTime / waitTime_For_Paid_Life;
        if (life_Content.FillAmount == 0f && !once_new_Life)
        {
            once_new_Life = true;
            is_Waiting = false;
            get_A_Life?.SetActive(false);
            EndAsLost();
        }
    }

    private void EndAsLost()
    {
        var gm = GetComponent<GameManager>();
        if (gm == null) return;
        gm.is_game_status = false;
        gm.call_game_end();
    }

    /// <summary>The offer's give-up button: the level ends as lost at once.</summary>
    public void give_up_pressed()
    {
        if (is_game_ended) return;
        once_new_Life = true;
        is_Waiting = false;
        get_A_Life?.SetActive(false);
        PlayClick();
        EndAsLost();
    }

    public void show_LifePanel(bool _isVideoAvail)
    {
        video_LifeContent?.SetActive(_isVideoAvail);
        buy_LifeContent?.SetActive(!_isVideoAvail);
    }

    public void Give_The_Life(bool temp)
    {
        if (temp)
        {
            get_A_Life?.SetActive(false);
            is_Waiting = false;
            if (life_Content != null) life_Content.FillAmount = 1f;
            World.Find(Tags.gamestarter)?.Send(MessageNames.revive_OnCheckPoint);
            return;
        }
        int balance = Prefs.Has(PrefKeys.total_coins) ? Prefs.GetInt(PrefKeys.total_coins) : 0;
        if (balance >= PaidLifePrice)
        {
            get_A_Life?.SetActive(false);
            is_Waiting = false;
            World.Find(Tags.gamestarter)?.Send(MessageNames.revive_OnCheckPoint);
            Prefs.SetInt(PrefKeys.total_coins, Coins.Add(balance, -PaidLifePrice));
            if (life_Content != null) life_Content.FillAmount = 1f;
            ValueLabels.RefreshAll();
        }
        else
        {
            // The countdown halts; the offer stays with its other choices and says why.
            is_Waiting = false;
            coins_short_notice?.SetActive(true);
        }
    }

    // ---------------------------------------------------------------- popups

    public void Show_AirTime()
    {
        airTimePoints = Rng.Range(100, 250);
        if (AirTime_points != null) AirTime_points.Text = Num(airTimePoints);
        // Every flight starts ungraded: a grade shows once this flight reaches its threshold.
        if (AirTime_StatusText != null) AirTime_StatusText.Text = "";
        AirTime_Panel?.SetActive(true);
    }

    public void Update_AirTime(int addition)
    {
        airTimePoints += addition;
        if (AirTime_points != null) AirTime_points.Text = Num(airTimePoints);
        AirTime_Panel?.GetComponentInChildren<Animator>()?.SetTrigger("addition");
        string? grade = Grade(airTimePoints);
        if (grade != null && AirTime_StatusText != null) AirTime_StatusText.Text = Language_Changer_Manager.Text(grade);
    }

    /// <summary>The grade text for an air-time total; null leaves the text as it was.</summary>
    public static string? Grade(int points) => points switch
    {
        >= 1000 => InsaneAirTime,
        >= 750 => LongAirTime,
        >= 450 => GoodAirTime,
        _ => null,
    };

    public void Disable_AirTime()
    {
        airTimePoints = 0;
        AirTime_Panel?.SetActive(false);
    }

    public void Show_XP()
    {
        if (XP_points != null) XP_points.Text = Num(Rng.Range(10, 25));
        XP_Panel?.SetActive(true);
        if (game_data.is_game_end) return;
        // Each showing hides the popup 2 s of game time later; a second showing does not put off
        // the first hide.
        _xpHideAt.Add(Clock.Time + XpShownFor);
    }

    public const float XpShownFor = 2f;

    // Game-clock times at which the XP popup is hidden: one per showing, kept as times rather than
    // routines so that a popup costs no allocation.
    private readonly List<float> _xpHideAt = new();

    private void HideXpWhenDue()
    {
        for (int i = _xpHideAt.Count - 1; i >= 0; i--)
        {
            if (Clock.Time < _xpHideAt[i]) continue;
            _xpHideAt.RemoveAt(i);
            XP_Panel?.SetActive(false);
        }
    }

    // Like a timed routine, a pending hide ends with the component.
    protected override void OnDeactivate() => _xpHideAt.Clear();

    public void Mission_Success() => Object.Send(MessageNames.player_won);

    public void Show_PreSuccess_Panel() => pre_Success_panel?.SetActive(true);

    // ---------------------------------------------------------------- race widgets

    public void Update_Laps(int curr_Lap)
    {
        if (current_Lap != null) current_Lap.Text = Num(curr_Lap);
    }

    public void Set_Position_In_Victory(int pos)
    {
        string? text = pos switch { 0 => "1ST", 1 => "2ND", 2 => "3RD", 3 => "4TH", _ => null };
        if (text == null) return;
        text = Language_Changer_Manager.Text(text);
        if (victory_Position != null) victory_Position.Text = text;
        if (fail_Position != null) fail_Position.Text = text;
    }

    public void Enable_WrongDirectionPanel() => Wrong_Direction_Panel?.SetActive(true);

    public void Disable_WrongDirectionPanel() => Wrong_Direction_Panel?.SetActive(false);

    public void Make_NOS_Interactable()
    {
        if (NOS_Button != null && !NOS_Button.Interactable) NOS_Button.Interactable = true;
    }

    public void Make_NOS_Interactable_False()
    {
        if (NOS_Button != null && NOS_Button.Interactable) NOS_Button.Interactable = false;
    }

    private static string Num(int n) => n >= 0 && n < Numbers.Length ? Numbers[n] : n.ToString(CultureInfo.InvariantCulture);

    // Texts of the numbers the popups and panels show most, built once, so that a popup costs no allocation.
    private static readonly string[] Numbers = Enumerable.Range(0, 2000).Select(n => n.ToString(CultureInfo.InvariantCulture)).ToArray();
}
