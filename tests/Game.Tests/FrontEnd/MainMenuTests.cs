using AirtimeRush.Engine;

namespace AirtimeRush.Game.Tests.FrontEnd;

/// <summary>The "main_menu" scene as the game builds it, headless, on a store prepared by the test.</summary>
internal sealed class MenuFixture : IDisposable
{
    public MenuFixture(Action? store = null)
    {
        Game = new GameFixture();
        _log = Log.Capture();
        store?.Invoke();
        World.Scenes.Register(SceneNames.main_menu, w => Parts = MainMenuScene.Build(w));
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

    public bool Shown(string panel) => World.FindByName(panel) != null;

    private readonly LogCapture _log;

    public void Dispose()
    {
        _log.Dispose();
        Game.Dispose();
    }
}

public class MainMenuTests
{
    private static void Returning() => Prefs.SetInt(PrefKeys.language_selected, 1);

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
        Assert.Equal(outcome == "quit", m.Game.Host.QuitRequested);
        if (outcome != "quit") Assert.True(m.Shown(outcome));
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
        m.Driver.Click("quit");
        m.Driver.Click("rate_quit");
        Assert.True(m.Game.Host.QuitRequested);
    }

    [Fact]
    public void The_first_press_of_the_music_button_always_mutes_even_when_the_store_says_muted()
    {
        using var m = new MenuFixture(() => { Returning(); Prefs.SetFloat(PrefKeys.music_value, 0f); Prefs.SetFloat(PrefKeys.sound_value, 0.5f); });
        m.Driver.Click("settings");
        var music = m.Button("music");
        Assert.True(music.Object.Transform.Find("Off_text")!.Object.ActiveSelf);
        m.Driver.Click("music");
        Assert.Equal(0f, Prefs.GetFloat(PrefKeys.music_value));
        m.Driver.Click("music");
        Assert.Equal(1f, Prefs.GetFloat(PrefKeys.music_value));
        Assert.Equal(1f, GameManager1.music_volume);
        Assert.True(music.Object.Transform.Find("On_text")!.Object.ActiveSelf);
        Assert.Equal(1f, m.Parts.Sliders["music"].Value);
        var menuMusic = m.World.FindByName("Menu Music")!.GetComponent<AudioSource>()!;
        Assert.Equal(1f, menuMusic.Volume);
        Assert.False(menuMusic.Mute);

        // A slider at 0.5 leaves the on/off pictures as they were.
        m.Driver.ClickSlider(m.Parts.Sliders["music"], 0.5f);
        Assert.InRange(Prefs.GetFloat(PrefKeys.music_value), 0.45f, 0.55f);
        m.Button("music").Object.Send("sprite_swap");
        Assert.True(music.Object.Transform.Find("On_text")!.Object.ActiveSelf);
    }

    [Fact]
    public void The_sound_button_clicks_only_when_it_mutes()
    {
        using var m = new MenuFixture(Returning);
        m.Driver.Click("settings");
        var camera = m.World.Find(Camera.MainCameraTag)!.GetComponent<AudioSource>()!;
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
        Assert.Equal("10", m.World.FindByName("store_penel_play")!.GetComponentsInChildren<show_values>().First(v => v.type == show_values.coins).text!.Text);
        m.Driver.Press(Key.Escape);
        Assert.True(m.Shown("main_menu_panel"));
        Assert.False(m.Shown("store_penel_play"));
    }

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
        Assert.Equal(controlType, Prefs.GetInt(PrefKeys.control_type));
        m.Driver.Click("control_1");
        Assert.Equal(1, Prefs.GetInt(PrefKeys.control_type));
        Assert.Equal(1, GameManager.car_control_type);
        Assert.Single(m.Menu.control_Ticks, t => t!.ActiveSelf);

        int expected = Math.Clamp(unlocked, 1, MainMenuScene.LevelCount());
        Assert.Equal(expected, MainMenuScene.ClampedUnlocked());
        m.Driver.Press(Key.Escape);
        m.Driver.Press(Key.Escape);
        m.Driver.Click("play");
        m.Driver.Click("showroom_play");
        var pages = m.World.FindAllComponents<level_button_states>().Single();
        Assert.True(pages.ButtonFor(expected)!.Interactable, "the page of the furthest open level is shown");
        if (pages.ButtonFor(expected + 1) is { } past) Assert.False(past.Interactable);
        m.Driver.Click("play_furthest");
        Assert.Equal(expected, GameManager.level_no);
        Assert.True(m.Parts.Loading.ActiveSelf);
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
        m.Driver.Click("play");
        m.Driver.Click("showroom_play");
        m.Driver.Press(Key.Escape);
        Assert.True(m.Shown("character_Selection"));
        m.Driver.Press(Key.Escape);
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
        Assert.True(around.X < button.X && around.Y < button.Y && around.XMax > button.XMax && around.YMax > button.YMax);
        Assert.True(around.Width < button.Width + 20);

        // The frame is drawn last, over every panel.
        var children = m.Parts.Canvas.Object.Transform.Children;
        Assert.Same(frame.Transform, children[children.Count - 1]);

        m.Driver.Press(Key.Enter);
        Assert.True(m.Shown("setting_menu_panel"));
        Assert.True(frame.ActiveSelf, "a keyboard player keeps a focus on the new panel");
        m.Driver.ClickAt(new System.Numerics.Vector2(5, 5));
        m.Driver.Click("settings_back");
        Assert.False(frame.ActiveSelf);
    }

    [Fact]
    public void The_level_buttons_open_on_the_page_of_the_furthest_open_level_and_turn_pages()
    {
        using var m = new MenuFixture(() => { Returning(); Prefs.SetInt(PrefKeys.levels_unlocked, 15); });
        int count = MainMenuScene.LevelCount();
        Assert.True(count > 24, "levels: " + count);
        m.Driver.Click("play");
        m.Driver.Click("showroom_play");
        var pages = m.World.FindAllComponents<level_button_states>().Single();
        Assert.Equal(1, pages.page);
        Assert.Equal("13", m.Driver.LabelOf("level_slot_0").Text);
        Assert.True(pages.ButtonFor(15)!.Interactable);
        Assert.False(pages.ButtonFor(16)!.Interactable);
        Assert.Null(pages.ButtonFor(1));

        m.Driver.Click("levels_prev");
        Assert.Equal(0, pages.page);
        Assert.Equal("1", m.Driver.LabelOf("level_slot_0").Text);
        m.Driver.Click("levels_prev"); // no page before the first
        Assert.Equal(0, pages.page);
        m.Driver.Click("levels_next");
        m.Driver.Click("level_slot_1");
        Assert.Equal(14, GameManager.level_no);
        Assert.True(m.Parts.Loading.ActiveSelf);
    }
}
