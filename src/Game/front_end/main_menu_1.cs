/*
 * Runs the menu scene by switching panels on and off: a typical handler plays a sound, hides the
 * panel it leaves and shows the next. OnCreate registers the menu in GameSession; OnFirstFrame
 * then fills in stored defaults and picks the opening panel: level selection, language choice or
 * main menu. Settings are written to Prefs, with volumes and control type also set on GameManager1
 * and GameManager, before the objects that show or play them are refreshed. A race starts from
 * level_btn_pressed through play_game and the loading panel, while exit_rate chooses between the
 * rating question, the rate-us panel and quitting.
 */
using AirtimeRush.Engine;

namespace AirtimeRush;

/// <summary>
/// The main menu scene's controller: switches its panels (menu, language, settings with the
/// driving-controls and key sub-panels, showroom, level selection, store, rate-us and quit),
/// writes the music, sound, control and language settings, starts a race through the loading panel
/// and runs the quit flow with its one-time rating question.
/// </summary>
public sealed class main_menu_1 : Behaviour
{
    /// <summary>Mission index read by the level buttons; nothing changes it.</summary>
    public static int mission_no
    {
        // Kept in GameSession.Current rather than in a static field, so the value belongs to the
        // current session. level_selection_locking reads it on activation.
        get => GameSession.Current.MissionNo;
        set => GameSession.Current.MissionNo = value;
    }

    /// <summary>The menu of the loaded "main_menu" scene.</summary>
    public static main_menu_1? instance
    {
        get => GameSession.Current.MainMenu;
        set => GameSession.Current.MainMenu = value;
    }

    public List<SceneObject> sound_objs = new();
    public SceneObject? car_Control_Panel;
    /// <summary>
    /// The index is the control type stored under control_type, so the length of this array also
    /// limits which types are accepted.
    /// </summary>
    public SceneObject?[] control_Ticks = Array.Empty<SceneObject?>();
    public SceneObject? level_selection_panel;
    public SceneObject? setting_menu_panel;
    public SceneObject? main_menu_panel;
    public SceneObject? character_Selection;
    public SceneObject? rate_us_panel;
    public SceneObject? want_to_rate;
    public SceneObject? adv_panel;
    public SceneObject? store_penel_play;
    public SceneObject? loading_panel;
    public SceneObject? languages_panel;
    public SceneObject? settings_music_btn, settings_sound_btn;
    /// <summary>The key bindings sub-panel of the settings (desktop).</summary>
    public SceneObject? key_bindings_panel;
    public int level_no;
    public int levels_unlocked = 1;
    public SceneObject? ads_obj;
    public SceneObject?[] anim = Array.Empty<SceneObject?>();
    /// <summary>
    /// Set by the last press of the music or sound button; the lasting state is the volume in
    /// Prefs, where 0 means off.
    /// </summary>
    public bool isMusicMute, isSoundMute;
    /// <summary>
    /// Set once exit_rate has asked the rating question. It is not stored, so a newly created menu
    /// starts with false and may ask again.
    /// </summary>
    public bool once;
    public Color default_color = Color.White;
    /// <summary>
    /// Looked up on the main camera in OnFirstFrame. Until then, or when the camera has no such
    /// component, it is null and the handlers work without sound.
    /// </summary>
    public play_btn_Sound? playButtonSound;

    protected override void OnCreate()
    {
        instance = this;
        World.Physics.Gravity2D = System.Numerics.Vector2.Zero;
        game_data.is_game_end = false;
    }

    protected override void OnDestroyed()
    {
        // Clears the reference only while it still points here, so a menu that has registered
        // itself in the meantime is not wiped out by the old one going away.
        if (instance == this) instance = null;
    }

    protected override void OnFirstFrame()
    {
        // Comes first so that any default it stores is in place before the preferences are read
        // below.
        set_player_prefs();
        playButtonSound = World.Find(Camera.MainCameraTag)?.GetComponent<play_btn_Sound>();
        ads_obj = World.Find(Tags.ads_obj);
        // Without a stored answer the value becomes 1, which makes exit_rate show the rate-us
        // panel. The rating question appears only for a stored -1.
        if (!Prefs.Has(PrefKeys.yes_no_rate_us)) Prefs.SetInt(PrefKeys.yes_no_rate_us, 1);
        Prefs.SetString(PrefKeys.like_game, "yes");
        levels_unlocked = Prefs.GetInt(PrefKeys.levels_unlocked);
        if (GameManager1.make_character_selection)
        {
            // The request counts once: left set, it would send every later menu straight to the
            // level selection too.
            GameManager1.make_character_selection = false;
            main_menu_panel?.SetActive(false);
            languages_panel?.SetActive(false);
            level_selection_panel?.SetActive(true);
        }
        else if (!Prefs.Has(PrefKeys.language_selected))
        {
            // English is stored before the player has picked anything, so the key exists from here
            // on and a later menu opens on the main panel even if no choice was made.
            Prefs.SetInt(PrefKeys.language_selected, Language_Changer_Manager.EnglishId);
            languages_panel?.SetActive(true);
            main_menu_panel?.SetActive(false);
        }
        else
        {
            languages_panel?.SetActive(false);
            main_menu_panel?.SetActive(true);
        }
        Show_Banner();
        Log.Info("Screen sleep off, orientation landscape-left (nothing to do on the desktop)");
        ValueLabels.RefreshAll();
    }

    public void set_player_prefs() => FirstRunDefaults.MainMenu();

    // ---- panels ----

    public void play_btn_presssed()
    {
        Click();
        main_menu_panel?.SetActive(false);
        character_Selection?.SetActive(true);
        HideAnim();
    }

    public void open_character_panel()
    {
        Click();
        main_menu_panel?.SetActive(false);
        character_Selection?.SetActive(true);
    }

    public void open_level_panel()
    {
        Click();
        character_Selection?.SetActive(false);
        level_selection_panel?.SetActive(true);
    }

    /// <summary>
    /// Does not check that the level is open or playable; level_button_states.level_pressed does
    /// that before calling here. Another caller has to make the same check.
    /// </summary>
    public void level_btn_pressed(int level_no_pressed)
    {
        playButtonSound?.level_btn_click();
        level_no = level_no_pressed;
        GameManager.level_no = level_no_pressed;
        level_selection_panel?.SetActive(false);
        play_game();
    }

    public void play_game()
    {
        if (loading_panel == null) return;
        // The panel is shown before the message because its activation clears loading_text.loaded,
        // and the load loop runs only while that is false.
        loading_panel.SetActive(true);
        loading_panel.Send(nameof(loading_text.start_loading), SceneNames.race);
    }

    public void back_of_level_selection_pressed()
    {
        playButtonSound?.Back();
        adv_panel?.SetActive(true);
        level_selection_panel?.SetActive(false);
        character_Selection?.SetActive(true);
    }

    /// <summary>Back from the showroom to the menu.</summary>
    public void back_of_character_panel_pressed()
    {
        playButtonSound?.Back();
        character_Selection?.SetActive(false);
        main_menu_panel?.SetActive(true);
    }

    public void setting_btn_pressed()
    {
        Click();
        show_ad_with_date_checker("");
        main_menu_panel?.SetActive(false);
        setting_menu_panel?.SetActive(true);
        HideAnim();
    }

    public void back_of_setting_pressed()
    {
        playButtonSound?.Back();
        setting_menu_panel?.SetActive(false);
        main_menu_panel?.SetActive(true);
    }

    public void Open_Car_controls_Panel()
    {
        Click();
        int type = StoredControlType();
        // StoredControlType gives 0 even when there are no ticks, so the length is tested again to
        // keep an empty array from being indexed.
        if (type < control_Ticks.Length) control_Ticks[type]?.SetActive(true);
        setting_menu_panel?.SetActive(false);
        car_Control_Panel?.SetActive(true);
    }

    public void Back_Of_Car_controls_Panel()
    {
        playButtonSound?.Back();
        car_Control_Panel?.SetActive(false);
        setting_menu_panel?.SetActive(true);
    }

    public void controlsInSettings(int index)
    {
        // Math.Max lets type 0 be stored even with no ticks at all. With three ticks, 0 to 2 pass,
        // and -1 or 3 changes nothing.
        if (index < 0 || index >= Math.Max(1, control_Ticks.Length)) return;
        // All ticks go off first so that only the chosen one stays lit.
        foreach (var t in control_Ticks) t?.SetActive(false);
        if (index < control_Ticks.Length) control_Ticks[index]?.SetActive(true);
        GameManager.car_control_type = index;
        Prefs.SetInt(PrefKeys.control_type, index);
    }

    /// <summary>The stored scheme, or 0 when the store holds one that has no tick.</summary>
    public int StoredControlType()
    {
        int type = Prefs.GetInt(PrefKeys.control_type);
        return type >= 0 && type < control_Ticks.Length ? type : 0;
    }

    public void open_key_bindings_panel()
    {
        Click();
        setting_menu_panel?.SetActive(false);
        key_bindings_panel?.SetActive(true);
    }

    public void back_of_key_bindings_pressed()
    {
        playButtonSound?.Back();
        key_bindings_panel?.SetActive(false);
        setting_menu_panel?.SetActive(true);
    }

    // ---- music and sound ----

    public void music_clicked(SceneObject? button_clicked)
    {
        Click();
        // Off turns on and on turns off, as the button's picture shows it.
        float v = audiopausecsharp.ToggledVolume(isMusic: true);
        // ToggledVolume returns the volume to change to, so 0 here means this press turns the
        // music off.
        isMusicMute = v == 0f;
        Prefs.SetFloat(PrefKeys.music_value, v);
        GameManager1.music_volume = v;
        // No volume is passed along, so both the stored and the running value must be written
        // before this call.
        RefreshSources();
        button_clicked?.Send(nameof(sprite_switch.sprite_swap));
    }

    public void sound_clicked(SceneObject? sound_btnClicked)
    {
        float v = audiopausecsharp.ToggledVolume(isMusic: false);
        isSoundMute = v == 0f;
        // The click is heard before the sound goes off, never after it comes back.
        if (isSoundMute) Click();
        Prefs.SetFloat(PrefKeys.sound_value, v);
        GameManager1.sound_volume = v;
        RefreshSources();
        sound_btnClicked?.Send(nameof(sprite_switch.sprite_swap2));
    }

    private void RefreshSources()
    {
        // Objects in the list without an audiopausecsharp component are passed over.
        foreach (var o in sound_objs) o.GetComponent<audiopausecsharp>()?.update_value();
        // The volume sliders show the new value too.
        foreach (var s in World.FindAllComponents<stored_slider>()) s.set_value();
    }

    // ---- language ----

    public void language_change()
    {
        Click();
        // Must be read before the settings panel is hidden below, or it would be false each time
        // and back would lead to the main menu.
        _languageFromSettings = setting_menu_panel is { ActiveSelf: true };
        languages_panel?.SetActive(true);
        main_menu_panel?.SetActive(false);
        setting_menu_panel?.SetActive(false);
    }

    /// <summary>
    /// Set by language_change and cleared on both ways out of the language panel, so one visit from
    /// the settings does not affect the next.
    /// </summary>
    private bool _languageFromSettings;

    /// <summary>Back from the language choice without choosing: to the settings when it was opened there, else to the menu.</summary>
    public void back_of_language_panel(int current_lang_id)
    {
        // When the panel was not opened from the settings, going back counts as choosing the
        // current language: it is stored again and the main menu opens.
        if (!_languageFromSettings || languages_panel is not { ActiveSelf: true })
        {
            language_selection_panel(current_lang_id);
            return;
        }
        _languageFromSettings = false;
        playButtonSound?.Back();
        languages_panel.SetActive(false);
        setting_menu_panel?.SetActive(true);
    }

    public void language_selection_panel(int lang_id)
    {
        World.Find(Camera.MainCameraTag)?.Send(nameof(play_btn_Sound.Click));
        Prefs.SetInt(PrefKeys.language_selected, lang_id);
        // The call carries no id, so the new language has to be in Prefs before it is made.
        Language_Changer_Manager.Instance?.language_has_been_changed();
        _languageFromSettings = false;
        languages_panel?.SetActive(false);
        main_menu_panel?.SetActive(true);
    }

    // ---- store ----

    public void store_open()
    {
        // Without a store panel nothing is hidden either, so the player keeps the panel they are
        // on.
        if (store_penel_play == null) return;
        store_penel_play.SetActive(true);
        var store = World.Find(Tags.store);
        foreach (var panel in new[] { main_menu_panel, setting_menu_panel, level_selection_panel, character_Selection })
        {
            if (panel == null || !panel.ActiveSelf) continue;
            // The store is given the panel being left, so it has one to return to. Panels that are
            // not showing are skipped and never handed over.
            store?.Send(MessageNames.set_prev_panel, panel);
            panel.SetActive(false);
        }
    }

    public void store_open_header() => store_open();

    // ---- links ----

    public void rate_us_btn_pressed()
    {
        Click();
        Prefs.SetInt(PrefKeys.rate_us_pressed, 1);
        RaceLinks.Open(RaceLinks.RateLink);
    }

    public void more_game_pressed()
    {
        Click();
        RaceLinks.Open(RaceLinks.MainMoreGamesLink);
    }

    public void open_more_games1() => RaceLinks.Open(RaceLinks.MoreGamesLink);

    public void privacy() => RaceLinks.Open(RaceLinks.PrivacyLink);

    public void share_game() => RaceLinks.Share();

    // ---- quitting ----

    public void exit()
    {
        // Goes straight to the rate-us panel whatever answer is stored, unlike exit_rate, which
        // decides by it.
        Click();
        rate_us_panel?.SetActive(true);
    }

    public void show_pop_up() => rate_us_panel?.SetActive(true);

    /// <summary>The quit request asks the rating question: once per menu, while it has no answer.</summary>
    private bool AsksToRate => !once && Prefs.GetInt(PrefKeys.yes_no_rate_us) == -1;

    /// <summary>The quit request shows the rate-us panel (the player said yes to the question).</summary>
    private bool ShowsRatePanel => Prefs.GetInt(PrefKeys.yes_no_rate_us) == 1;

    /// <summary>True when the quit request would end the game without a question or the rate-us panel first.</summary>
    public bool QuitsAtOnce => !AsksToRate && !ShowsRatePanel;

    /// <summary>The quit request: the rating question once, the rate-us panel after a yes, else quit.</summary>
    public void exit_rate()
    {
        if (Prefs.GetInt(PrefKeys.dev_rel) == 1) show_ad_with_date_checker("");
        if (AsksToRate)
        {
            want_to_rate?.SetActive(true);
            // Keeps the question from blocking the way out. If it is left unanswered, the stored
            // value is still -1, so a second request finds AsksToRate and ShowsRatePanel both
            // false and quits.
            once = true;
            return;
        }
        if (ShowsRatePanel) rate_us_panel?.SetActive(true);
        else quit();
    }

    /// <summary>
    /// Takes 1 for yes and 0 for no; any other value stores nothing and leaves the question on
    /// screen.
    /// </summary>
    public void yes_or_no(int temp)
    {
        if (temp == 1)
        {
            want_to_rate?.SetActive(false);
            // With 1 stored, later calls to exit_rate show the rate-us panel and do not quit by
            // themselves.
            Prefs.SetInt(PrefKeys.yes_no_rate_us, 1);
            rate_us_panel?.SetActive(true);
        }
        else if (temp == 0)
        {
            want_to_rate?.SetActive(false);
            // With 0 stored, QuitsAtOnce is true and later quit requests end the game without
            // asking. OnFirstFrame keeps this answer because the key now exists.
            Prefs.SetInt(PrefKeys.yes_no_rate_us, 0);
            quit();
        }
    }

    public void quit()
    {
        Log.Info("Quit requested from the main menu");
        // Without an App only the log line is written and the menu keeps running.
        World.App?.Quit();
    }

    // ---- advertising ----

    public void Show_Banner() => AdPlacement.Show_Banner();

    public void Hide_Banner() => AdPlacement.Hide_Banner();

    public void show_ad_with_date_checker(string ad_is) => AdPlacement.show_ad_with_date_checker(ad_is);

    public void show_ad_without_date_checker(string ad_is) => AdPlacement.show_ad_without_date_checker(ad_is);

    public void Fb_open() { }

    private void Click() => playButtonSound?.Click();

    private void HideAnim()
    {
        foreach (var a in anim) a?.SetActive(false);
    }
}
