/*
 * Drives the main menu headless through clicks, key presses and pad buttons, and checks which
 * panel shows, what lands in Prefs and when the host is asked to quit. MenuFixture sets up a world
 * for a test: the test's own action writes stored values and static flags first, and only then is
 * the menu scene loaded, so the menu opens on them. The tests then act through Driver and read
 * results from Parts, from the world by object name, or from Prefs. Prefs, GameManager,
 * GameManager1 and game_data are static, so a value the menu needs on opening must be set in that
 * action, not after construction.
 */
using AirtimeRush.Engine;

namespace AirtimeRush.Game.Tests.FrontEnd;

/// <summary>The "main_menu" scene as the game builds it, headless, on a store prepared by the test.</summary>
internal sealed class MenuFixture : IDisposable
{
    /// <summary>
    /// The order matters: the store action has to run after the game fixture exists and before
    /// LoadNow, or the menu would open without the prepared values. A null action leaves the store
    /// as GameFixture set it up, which is the fresh install case. Two frames then pass before the
    /// test acts.
    /// </summary>
    public MenuFixture(Action? store = null)
    {
        Game = new GameFixture();
        _log = Log.Capture();
        store?.Invoke();
        // Parts is filled by this callback, so it is null until the menu is built and is replaced
        // if the scene is built again.
        World.Scenes.Register(SceneNames.main_menu, w => Parts = MainMenuScene.Build(w));
        // A bare object is enough here, because these tests stop at the menu and never look inside
        // a race.
        World.Scenes.Register(SceneNames.race, w => new SceneObject(w, "race"));
        World.Scenes.LoadNow(SceneNames.main_menu);
        Driver = new FrontEndDriver(Game.Host);
        Game.Frames(2);
    }

    public GameFixture Game { get; }

    public World World => Game.World;

    public FrontEndDriver Driver { get; }

    public MainMenuScene.Parts Parts { get; private set; } = null!;

    public main_menu_1 Menu => Parts.Menu;

    public UiButton Button(string name) => Parts.Buttons[name];

    /// <summary>
    /// A panel counts as shown when the lookup finds its name, so a closed panel must not be found.
    /// A misspelt name also gives false: pair a false check with a true one on the same name where
    /// possible.
    /// </summary>
    public bool Shown(string panel) => World.FindByName(panel) != null;

    private readonly LogCapture _log;

    /// <summary>
    /// Goes in the reverse order of the constructor: the log capture began after the game fixture
    /// was made, so it ends before it.
    /// </summary>
    public void Dispose()
    {
        _log.Dispose();
        Game.Dispose();
    }
}

public class MainMenuTests
{
    /// <summary>
    /// A stored language marks a player who has chosen before, so the menu opens on main_menu_panel
    /// and not on the language choice. The value 1 is English. A test that wants another language
    /// writes it after this call, which would otherwise overwrite it.
    /// </summary>
    private static void Returning() => Prefs.SetInt(PrefKeys.language_selected, 1);

    /// <summary>
    /// The defaults are written while the language panel is still waiting: language_selected
    /// already reads 1 before any click, so a 1 in the store does not by itself prove that the
    /// player chose. Clicking lang_3 then replaces it with 3 and the labels turn German.
    /// </summary>
    [Fact]
    public void A_fresh_install_opens_the_language_choice_first_and_a_choice_shows_the_menu_in_that_language()
    {
        using var m = new MenuFixture();
        Assert.True(m.Shown("languages_panel"));
        Assert.False(m.Shown("main_menu_panel"));
        Assert.Equal(1, Prefs.GetInt(PrefKeys.language_selected));
        Assert.Equal(1, Prefs.GetInt(PrefKeys.levels_unlocked));
        Assert.Equal(0, Prefs.GetInt(PrefKeys.control_type));
        Assert.Equal("yes", Prefs.GetString(PrefKeys.like_game));

        m.Driver.Click("lang_3");
        Assert.True(m.Shown("main_menu_panel"));
        Assert.False(m.Shown("languages_panel"));
        Assert.Equal(3, Prefs.GetInt(PrefKeys.language_selected));
        Assert.Equal("SPIELEN", m.Driver.LabelOf("play").Text);
        Assert.Equal("EINSTELLUNGEN", m.Driver.LabelOf("settings").Text);
    }

    [Fact]
    public void In_Arabic_the_settings_read_from_the_right_and_English_puts_them_back()
    {
        using var m = new MenuFixture(Returning);
        var d = m.Driver;
        // Both helpers look the rectangle up at each call, so they give the current layout; values
        // needed for a later comparison are copied into locals first.
        float Left(string button) => m.Button(button).Rect!.ScreenRect.X;
        UiText LabelFor(string row) => m.World.FindAllComponents<UiText>().Single(t => t.Object.Name == row + " label");
        d.Click("settings");
        d.Frames(60); // the card has popped in
        float musicLeft = Left("music"), fullScreenLeft = Left("full_screen");
        Assert.True(LabelFor("full_screen").Rect!.ScreenRect.X < fullScreenLeft, "English: the label is left of its button");
        var volume = m.Parts.Sliders["music"];
        float fillLeft = volume.FillRect!.ScreenRect.X;

        // Choosing a language ends on the main menu, even when the choice was opened from the
        // settings. The settings are therefore opened again, with another 60 frames so that the
        // card has settled before it is measured.
        d.Click("settings_language");
        d.Click("lang_5");
        d.Click("settings");
        d.Frames(60);
        // Mirrored about the card's middle: the sound column moves right, each label goes right of its button.
        Assert.True(Left("music") > Left("full_screen"), "the sound column is on the right of the display column");
        Assert.True(LabelFor("full_screen").Rect!.ScreenRect.X > Left("full_screen"), "Arabic: the label is right of its button");
        Assert.Equal(TextAnchor.MiddleRight, LabelFor("full_screen").Alignment);
        Assert.Equal(SliderDirection.RightToLeft, volume.Direction);
        Assert.True(volume.FillRect.ScreenRect.XMax >= volume.Rect!.ScreenRect.XMax - 1, "the volume fills from the right");

        d.Click("settings_language");
        d.Click("lang_1");
        d.Click("settings");
        d.Frames(60);
        // The last argument is a number of decimal places, not a tolerance in pixels: both sides
        // are rounded to one decimal and must then agree. A mirror that came back even one pixel
        // off would fail.
        Assert.Equal(musicLeft, Left("music"), 1);
        Assert.Equal(fullScreenLeft, Left("full_screen"), 1);
        Assert.Equal(fillLeft, volume.FillRect.ScreenRect.X, 1);
        Assert.Equal(TextAnchor.MiddleLeft, LabelFor("full_screen").Alignment);
    }

    [Fact]
    public void In_Arabic_the_store_and_the_upgrade_panel_read_from_the_right_and_English_puts_them_back()
    {
        using var m = new MenuFixture(Returning);
        var d = m.Driver;
        // Both panels are still closed at this point, so the search has to include inactive
        // objects.
        var store = m.World.FindAllComponents<store_selection>(includeInactive: true).Single().Object;
        var upgrades = m.World.FindAllComponents<weapons_upgrade>(includeInactive: true).Single().Object;
        // The search stays inside one panel, because a name such as "coins" is too general to look
        // up in the whole world. The first match is used.
        float In(SceneObject panel, string name) => panel.GetComponentsInChildren<UiRect>().First(r => r.Object.Name == name).ScreenRect.X;
        var speedFill = m.World.FindAllComponents<inventory>(includeInactive: true).First(r => r.inventory_name == PrefKeys.stat_clipsize).bar_image!;
        // One round through both panels in the given language. Each comparison is written so that
        // its result equals rightToLeft, so the same lines check both layouts. The round must end
        // with the main menu usable, since the next one starts by clicking "language" there.
        void Look(int language, bool rightToLeft)
        {
            d.Click("language");
            d.Click("lang_" + language);
            d.Click("store");
            d.Frames(60); // the card has popped in
            Assert.Equal(rightToLeft, In(store, "buy_medic_pack_1") > In(store, "buy_air_strike_pack_1"));
            Assert.Equal(rightToLeft, In(store, "stock " + show_values.coins) > In(store, "stock " + show_values.grenade));
            d.Click("store_back");

            // The upgrade panel is switched on directly and not through the showroom, so the
            // number it is opened for has to be set by hand beforehand.
            GameManager.weapon_upgrade_no = 1;
            upgrades.SetActive(true);
            d.Frames(60);
            Assert.Equal(rightToLeft, In(upgrades, "clipsize label") > In(upgrades, "upgrade_clipsize"));
            // The comparison is turned round here: in English the coins are not left of the
            // clipsize label, and in Arabic they are.
            Assert.Equal(rightToLeft, In(upgrades, "coins") < In(upgrades, "clipsize label"));
            Assert.Equal(rightToLeft ? FillOrigin.Right : FillOrigin.Left, speedFill.FillOrigin);
            d.Click("upgrade_back");
        }

        // The same panel objects serve all three rounds, so the last one shows that English undoes
        // what Arabic moved and that nothing stays mirrored.
        Look(1, rightToLeft: false);
        Look(5, rightToLeft: true);
        Look(1, rightToLeft: false);
    }

    /// <summary>
    /// Both flags are static and must be set before the menu loads. Opening the level selection
    /// also clears them, so a later load of the menu would not be sent there again.
    /// </summary>
    [Fact]
    public void Coming_back_from_a_race_through_next_level_opens_the_level_selection()
    {
        using var m = new MenuFixture(() =>
        {
            Returning();
            GameManager1.make_character_selection = true;
            game_data.is_game_end = true;
        });
        Assert.True(m.Shown("level_selection_panel"));
        Assert.False(m.Shown("main_menu_panel"));
        Assert.False(GameManager1.make_character_selection);
        Assert.False(game_data.is_game_end);
    }

    /// <summary>
    /// A stored -1 means the rating question has no answer yet and 1 is a yes, the value rate_yes
    /// stores. The second row shows that closing the question with Escape uses it up: the next quit
    /// ends the game.
    /// </summary>
    public static TheoryData<int, bool, string> Quits => new()
    {
        // stored answer, quit asked twice, what the player sees last ("quit" = the game ends)
        { -1, false, "want_to_rate" },
        { -1, true, "quit" },
        { 1, false, "rate_us_panel" },
        { 0, false, "quit" },
    };

    [Theory]
    [MemberData(nameof(Quits))]
    public void The_quit_request_asks_the_rating_question_once_shows_the_rate_panel_after_a_yes_and_quits_otherwise(int answer, bool twice, string outcome)
    {
        using var m = new MenuFixture(() => { Returning(); Prefs.SetInt(PrefKeys.yes_no_rate_us, answer); });
        m.Driver.Click("quit");
        if (twice)
        {
            m.Driver.Press(Key.Escape); // the question goes away unanswered
            Assert.False(m.Shown("want_to_rate"));
            m.Driver.Click("quit");
        }
        // The outcome "quit" is not a panel name, so it is checked on the host alone; the other
        // outcomes also require that no quit was requested.
        Assert.Equal(outcome == "quit", m.Game.Host.QuitRequested);
        if (outcome != "quit") Assert.True(m.Shown(outcome));
    }

    /// <summary>
    /// Unlike the quit button, which ends the game at once for a stored 0, the back key asks with
    /// quit_confirm first. With -1 the rating question takes that place, and the case ends there.
    /// With 0 the confirmation is left by CANCEL, then by a second back, and only quit_yes requests
    /// the quit.
    /// </summary>
    [Theory]
    [InlineData(0, false)]
    [InlineData(0, true)]
    [InlineData(-1, false)]
    public void Esc_or_B_on_the_menu_asks_before_it_ends_the_game(int answer, bool pad)
    {
        using var m = new MenuFixture(() => { Returning(); Prefs.SetInt(PrefKeys.yes_no_rate_us, answer); });
        void Back()
        {
            if (pad) m.Driver.Press(PadButton.B);
            else m.Driver.Press(Key.Escape);
        }
        Back();
        Assert.False(m.Game.Host.QuitRequested);
        if (answer == -1)
        {
            // The rating question comes first, as the quit button's: it is the question before quitting.
            Assert.True(m.Shown("want_to_rate"));
            Assert.False(m.Shown("quit_confirm"));
            return;
        }
        Assert.True(m.Shown("quit_confirm"));
        // Enter at once stays in the game: CANCEL is the first choice.
        m.Driver.Press(Key.Enter);
        Assert.False(m.Game.Host.QuitRequested);
        Assert.False(m.Shown("quit_confirm"));
        Back();
        Assert.True(m.Shown("quit_confirm"));
        Back(); // changed their mind
        Assert.False(m.Shown("quit_confirm"));
        Assert.False(m.Game.Host.QuitRequested);
        Assert.True(m.Shown("main_menu_panel"));
        // The previous back closed the confirmation, so it has to be opened again before quit_yes
        // can be clicked.
        Back();
        m.Driver.Click("quit_yes");
        Assert.True(m.Game.Host.QuitRequested);
    }

    [Fact]
    public void Answering_yes_shows_the_rate_panel_whose_quit_ends_the_game()
    {
        using var m = new MenuFixture(() => { Returning(); Prefs.SetInt(PrefKeys.yes_no_rate_us, -1); });
        m.Driver.Click("quit");
        m.Driver.Click("rate_yes");
        Assert.Equal(1, Prefs.GetInt(PrefKeys.yes_no_rate_us));
        Assert.True(m.Shown("rate_us_panel"));
        Assert.False(m.Game.Host.QuitRequested);
        m.Driver.Click("rate_now");
        Assert.Equal(RaceLinks.RateLink, RaceLinks.LastOpened);
        Assert.False(m.Shown("rate_us_panel"));
        // rate_now closed the panel without quitting. The stored answer is now 1, so this quit
        // leads to the rate panel again, where rate_quit is.
        m.Driver.Click("quit");
        m.Driver.Click("rate_quit");
        Assert.True(m.Game.Host.QuitRequested);
    }

    /// <summary>
    /// The button turns 0 into 1 and anything above 0 into 0. Here the stored 0 becomes 1, then the
    /// slider sets about 0.5, and the next click gives 0 and not 1.
    /// </summary>
    [Fact]
    public void The_music_button_turns_on_music_the_store_says_is_off_and_turns_off_any_other_volume()
    {
        using var m = new MenuFixture(() => { Returning(); Prefs.SetFloat(PrefKeys.music_value, 0f); Prefs.SetFloat(PrefKeys.sound_value, 0.5f); });
        m.Driver.Click("settings");
        var music = m.Button("music");
        Assert.True(music.Object.Transform.Find("Off_text")!.Object.ActiveSelf);
        m.Driver.Click("music");
        Assert.Equal(1f, Prefs.GetFloat(PrefKeys.music_value));
        Assert.Equal(1f, GameManager1.music_volume);
        Assert.True(music.Object.Transform.Find("On_text")!.Object.ActiveSelf);
        Assert.Equal(1f, m.Parts.Sliders["music"].Value);
        // The stored value must also reach the source that plays. Volume and mute are both
        // checked, as either one could keep it silent.
        var menuMusic = m.World.FindByName("Menu Music")!.GetComponent<AudioSource>()!;
        Assert.Equal(1f, menuMusic.Volume);
        Assert.False(menuMusic.Mute);

        // A slider at 0.5 leaves the on/off pictures as they were, and the button then turns the music off.
        m.Driver.ClickSlider(m.Parts.Sliders["music"], 0.5f);
        // The click is turned into a value from its place on the slider, so the result is held to
        // a range and not to exactly 0.5.
        Assert.InRange(Prefs.GetFloat(PrefKeys.music_value), 0.45f, 0.55f);
        m.Button("music").Object.Send("sprite_swap");
        Assert.True(music.Object.Transform.Find("On_text")!.Object.ActiveSelf);
        m.Driver.Click("music");
        Assert.Equal(0f, Prefs.GetFloat(PrefKeys.music_value));
        Assert.True(music.Object.Transform.Find("Off_text")!.Object.ActiveSelf);
    }

    [Fact]
    public void The_sound_button_clicks_only_when_it_mutes()
    {
        using var m = new MenuFixture(Returning);
        m.Driver.Click("settings");
        var camera = m.World.Find(Camera.MainCameraTag)!.GetComponent<AudioSource>()!;
        // Clicks are counted from here, after the settings are open, so sounds played on the way
        // do not matter. Muting adds one to the count and unmuting adds none.
        int before = camera.OneShotCount;
        m.Driver.Click("sound");
        Assert.Equal(before + 1, camera.OneShotCount);
        Assert.Equal(0f, GameManager1.sound_volume);
        m.Driver.Click("sound");
        Assert.Equal(before + 1, camera.OneShotCount);
        Assert.Equal(1f, Prefs.GetFloat(PrefKeys.sound_value));
    }

    [Fact]
    public void The_store_returns_to_the_panel_it_was_opened_from()
    {
        using var m = new MenuFixture(Returning);
        m.Driver.Click("store");
        Assert.True(m.Shown("store_penel_play"));
        Assert.False(m.Shown("main_menu_panel"));
        // This test stores no coins, so "10" is the amount the game starts with; a change to that
        // amount has to be made here too.
        Assert.Equal("10", m.World.FindByName("store_penel_play")!.GetComponentsInChildren<show_values>().First(v => v.type == show_values.coins).text!.Text);
        m.Driver.Press(Key.Escape);
        Assert.True(m.Shown("main_menu_panel"));
        Assert.False(m.Shown("store_penel_play"));
    }

    /// <summary>
    /// A control type out of range falls back to tick 0 and is not moved to the nearest: 99 shows
    /// tick 0, not 2. The level count is clamped at both ends instead, so 999 becomes the last
    /// level and -5 becomes 1.
    /// </summary>
    public static TheoryData<int, int, int> BadStores => new()
    {
        // stored "control_type", stored "levels_unlocked", tick shown and level offered
        { 2, 3, 2 },
        { 99, 999, 0 },
        { -4, -5, 0 },
    };

    [Theory]
    [MemberData(nameof(BadStores))]
    public void Indexes_from_the_store_are_kept_within_the_ticks_and_the_levels_there_are(int controlType, int unlocked, int tick)
    {
        using var m = new MenuFixture(() =>
        {
            Returning();
            Prefs.SetInt(PrefKeys.control_type, controlType);
            Prefs.SetInt(PrefKeys.levels_unlocked, unlocked);
        });
        m.Driver.Click("settings");
        m.Driver.Click("driving_controls");
        Assert.True(m.Menu.control_Ticks[tick]!.ActiveSelf);
        m.Menu.controlsInSettings(7); // no such scheme: nothing changes
        // The store still holds the bad value, such as 99: showing a tick does not correct it, and
        // only a valid choice like control_1 writes a new one.
        Assert.Equal(controlType, Prefs.GetInt(PrefKeys.control_type));
        m.Driver.Click("control_1");
        Assert.Equal(1, Prefs.GetInt(PrefKeys.control_type));
        Assert.Equal(1, GameManager.car_control_type);
        Assert.Single(m.Menu.control_Ticks, t => t!.ActiveSelf);

        // The upper bound comes from LevelCount, so the expectation follows when levels are added.
        int expected = Math.Clamp(unlocked, 1, MainMenuScene.LevelCount());
        Assert.Equal(expected, MainMenuScene.ClampedUnlocked());
    }

    [Fact]
    public void Escape_and_the_gamepad_B_go_back_one_panel_at_a_time()
    {
        using var m = new MenuFixture(Returning);
        m.Driver.Click("settings");
        m.Driver.Click("key_bindings");
        m.Driver.Press(PadButton.B);
        Assert.True(m.Shown("setting_menu_panel"));
        m.Driver.Press(Key.Escape);
        Assert.True(m.Shown("main_menu_panel"));
        // The language choice opened from the settings goes back to them; opened from the menu, to the menu.
        m.Driver.Click("settings");
        m.Driver.Click("settings_language");
        m.Driver.Press(PadButton.B);
        Assert.True(m.Shown("setting_menu_panel"));
        // The other panels are checked too, because going back must close the one it leaves as
        // well as open the one before it.
        Assert.False(m.Shown("languages_panel") || m.Shown("main_menu_panel"));
        m.Driver.Press(Key.Escape);
        m.Driver.Click("language");
        m.Driver.Press(Key.Escape);
        Assert.True(m.Shown("main_menu_panel"));
        Assert.False(m.Shown("languages_panel") || m.Shown("setting_menu_panel"));
        // Play opens the showroom (character_Selection) and showroom_play the level selection, so
        // two presses of Escape are needed to reach the menu.
        m.Driver.Click("play");
        m.Driver.Click("showroom_play");
        m.Driver.Press(Key.Escape);
        Assert.True(m.Shown("character_Selection"));
        m.Driver.Press(Key.Escape);
        Assert.True(m.Shown("main_menu_panel"));
    }

    [Fact]
    public void Down_from_the_sound_buttons_walks_through_the_volume_sliders_and_up_comes_back_the_same_way()
    {
        using var m = new MenuFixture(Returning);
        var nav = m.Parts.Canvas.Navigator!;
        var s = m.Parts.Sliders;
        // Passes when the focus is on any one of the given widgets. The message lists their
        // rectangles beside that of the focused one, since a failure here usually comes down to
        // where things lie on the screen.
        void Expect(string move, params UiSelectable[] any) =>
            Assert.True(any.Contains(nav.Focused), move + ": expected " + string.Join(" or ", any.Select(w => w.Object.Name + " at " + w.Rect!.ScreenRect))
                + ", got " + nav.Focused?.Object.Name + " at " + nav.Focused?.Rect!.ScreenRect);
        m.Driver.Click("settings");
        m.Driver.Press(Key.Down);
        Expect("first", m.Button("music"));
        m.Driver.Press(Key.Right);
        Expect("right", m.Button("sound"));
        // Each slider runs under both buttons of the row above it and both of the row below.
        foreach (var w in new UiSelectable[] { s["music"], s["sound"], s["sensitivity"] })
        {
            m.Driver.Press(Key.Down);
            Expect("down", w);
        }
        m.Driver.Press(Key.Down);
        // Either button of the row is accepted, because the slider above spans both and neither is
        // the only right answer.
        Expect("down", m.Button("privacy"), m.Button("settings_language"));
        // The sliders are expected in the opposite order, this time with the pad, so both kinds of
        // input are covered.
        foreach (var w in new UiSelectable[] { s["sensitivity"], s["sound"], s["music"] })
        {
            m.Driver.Press(PadButton.DpadUp);
            Expect("up", w);
        }
        m.Driver.Press(PadButton.DpadUp);
        Expect("up", m.Button("music"), m.Button("sound"));
    }

    [Fact]
    public void The_keyboard_lands_on_the_ticked_choice_of_the_language_and_driving_controls_panels()
    {
        using var m = new MenuFixture(() =>
        {
            Returning();
            Prefs.SetInt(PrefKeys.language_selected, 3);
            Prefs.SetInt(PrefKeys.control_type, 2);
        });
        var nav = m.Parts.Canvas.Navigator!;
        // Two presses reach "settings", as the focus frame test shows, and two more reach
        // "language". A button added to or moved in that column changes the count.
        m.Driver.Press(Key.Down);
        m.Driver.Press(Key.Down);
        m.Driver.Press(Key.Down);
        m.Driver.Press(Key.Down);
        Assert.Equal("language", nav.Focused?.Object.Name);
        m.Driver.Press(Key.Enter);
        Assert.Equal("lang_3", nav.Focused?.Object.Name);
        m.Driver.Press(Key.Escape);
        // One press is enough this time, while two were needed after loading: a menu reached again
        // by keyboard already has a focus to move from.
        m.Driver.Press(Key.Down);
        Assert.Equal("settings", nav.Focused?.Object.Name);
        m.Driver.Press(Key.Enter);
        // The panel is opened by its method, not by a button, so frames have to pass before the
        // focus is read.
        m.Menu.Open_Car_controls_Panel();
        m.Driver.Frames(2);
        Assert.Equal("control_2", nav.Focused?.Object.Name);
    }

    [Fact]
    public void The_full_screen_setting_follows_a_switch_made_with_the_window_keys_while_it_is_open()
    {
        using var m = new MenuFixture(Returning);
        m.Driver.Click("settings");
        var label = MenuUi.LabelOf(m.Button("full_screen"));
        Assert.Equal("OFF", label.Text);

        // The display is changed without going through the button, so the label can be right only
        // if the open panel looks at the display again. The click afterwards must turn full screen
        // off, which shows that the button goes by the display's real state.
        m.World.Display!.FullScreen = true; // F11 or Alt+Enter over the open settings
        m.Driver.Frames(1);
        Assert.Equal("ON", label.Text);

        m.Driver.Click("full_screen");
        Assert.False(m.World.Display.FullScreen);
        Assert.Equal("OFF", label.Text);
    }

    [Fact]
    public void Escape_over_a_full_window_ad_closes_only_the_ad()
    {
        using var m = new MenuFixture(Returning);
        // The ad service has to be in place and initialised, and the overlay built, before an ad
        // is asked for below.
        var ads = AdServices.UseMemory(new LocalAdSettings { InterstitialNetworks = new() { AdNetworks.admob } });
        ads.Initialise();
        var overlay = AdOverlay.Build(m.World);
        m.Driver.Click("settings");
        AdPlacement.show_ad_without_date_checker("");
        m.Driver.Frames(1);
        Assert.True(overlay.interstitial!.ActiveSelf);
        // The arrows reach the ad's CLOSE, and a frame shows it.
        m.Driver.Press(Key.Down);
        var adCanvas = overlay.Object;
        Assert.Equal("close", adCanvas.GetComponent<UiNavigator>()!.Focused?.Object.Name);
        Assert.True(adCanvas.GetComponent<UiFocusFrame>()?.Frame?.ActiveInHierarchy == true, "a focus frame around CLOSE");

        // The menu under the ad listens to the same key. If the press reached both, the settings
        // would close along with the ad.
        m.Driver.Press(Key.Escape);
        Assert.False(overlay.interstitial.ActiveSelf);
        Assert.True(m.Shown("setting_menu_panel"));
        Assert.False(m.Shown("main_menu_panel"));

        m.Driver.Press(Key.Escape); // with the ad gone the key goes back as usual
        Assert.True(m.Shown("main_menu_panel"));
    }

    [Fact]
    public void The_focus_frame_surrounds_the_focused_button_for_keys_and_goes_away_for_the_mouse()
    {
        using var m = new MenuFixture(Returning);
        var frame = m.Parts.Canvas.Object.GetComponent<UiFocusFrame>()!.Frame!;
        Assert.False(frame.ActiveSelf);
        m.Driver.Press(Key.Down);
        m.Driver.Press(Key.Down);
        var focused = m.Parts.Canvas.Navigator!.Focused!;
        Assert.Equal("settings", focused.Object.Name);
        Assert.True(frame.ActiveSelf);
        var around = frame.GetComponent<UiRect>()!.ScreenRect;
        var button = focused.Rect!.ScreenRect;
        // The frame must lie strictly outside the button on all four sides, yet be less than 20
        // wider in total, so a frame around a whole panel would not pass.
        Assert.True(around.X < button.X && around.Y < button.Y && around.XMax > button.XMax && around.YMax > button.YMax);
        Assert.True(around.Width < button.Width + 20);

        // The frame is drawn last, over every panel.
        var children = m.Parts.Canvas.Object.Transform.Children;
        Assert.Same(frame.Transform, children[children.Count - 1]);

        m.Driver.Press(Key.Enter);
        Assert.True(m.Shown("setting_menu_panel"));
        Assert.True(frame.ActiveSelf, "a keyboard player keeps a focus on the new panel");
        // A click in the empty corner brings in the mouse without pressing a button; the panel is
        // then left by mouse, and the frame must be gone.
        m.Driver.ClickAt(new System.Numerics.Vector2(5, 5));
        m.Driver.Click("settings_back");
        Assert.False(frame.ActiveSelf);
    }
}
