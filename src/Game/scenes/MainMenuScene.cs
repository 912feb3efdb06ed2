/*
 * Builds the whole main menu in code when the scene is loaded: camera and music objects first,
 * then one canvas holding the panels, each filled with buttons whose handlers are bound to a
 * single main_menu_1 controller. That controller is created before the panels, because the
 * handlers need it, but gets its panel references and joins the world only after the panels exist.
 * Buttons are collected by key in one dictionary that the showroom, level and store builders also
 * receive. Small helpers make the repeated rows, and dynamic_text or similar components keep shown
 * values in step with stored settings. The last steps attach translations, list what the back key
 * does on each panel, and publish the result in Last.
 */
using System.Globalization;
using System.Numerics;
using AirtimeRush.Engine;
using AirtimeRush.Vehicles;

namespace AirtimeRush;

/// <summary>
/// The "main_menu" scene: the menu and its panels (language, settings with the driving-controls and
/// key sub-panels, showroom, level selection, store, the rating question and the rate-us panel),
/// the loading panel, the button sounds on the main camera and the menu music.
/// </summary>
public static class MainMenuScene
{
    /// <summary>
    /// Anchors are fractions of the parent, with y growing downwards: y 0 is the top edge and y 1
    /// the bottom. Elements anchored at the bottom therefore take negative y offsets to stay
    /// inside, as the BACK buttons do.
    /// </summary>
    private static readonly Vector2 Center = new(0.5f, 0.5f);
    private static readonly Vector2 Top = new(0.5f, 0f);
    private static readonly Vector2 TopLeft = Vector2.Zero;

    /// <summary>The names of the driving-control schemes, by stored number.</summary>
    public static readonly string[] ControlNames = { "BUTTONS", "TILT", "STEERING WHEEL", "JOYSTICK" };

    /// <summary>
    /// Only stores the builder, so nothing is created until the scene system calls it with a world.
    /// The Parts it returns are dropped here; callers that want them read Last.
    /// </summary>
    public static void Register(Scenes scenes) => scenes.Register(SceneNames.main_menu, w => Build(w));

    /// <summary>What tests and tools reach into.</summary>
    public sealed class Parts
    {
        public required main_menu_1 Menu { get; init; }
        public required Canvas Canvas { get; init; }
        /// <summary>
        /// Keyed by the short names given while building, such as "play", "lang_" plus a language
        /// id, or "bind_" plus an action and slot. Keys must be unique across the panels: entries
        /// are set through the indexer, so a repeated key silently replaces the earlier button.
        /// </summary>
        public required Dictionary<string, UiButton> Buttons { get; init; }
        public required key_bindings_panel Keys { get; init; }
        public required SceneObject Loading { get; init; }
        /// <summary>
        /// The keys are "music", "sound" and "sensitivity".
        /// </summary>
        public required Dictionary<string, UiSlider> Sliders { get; init; }
    }

    /// <summary>The parts of the menu built last (tests and tools).</summary>
    public static Parts? Last { get; private set; }

    /// <summary>
    /// Builds from the outside in: world objects, canvas, panels, then the wiring between them.
    /// Handlers bound early run only on a later click, so they may rely on controller fields that
    /// are filled near the end of this method. A new panel needs its own wiring there: a field on
    /// the controller if the controller shows or hides it, and an entry in the back-key list.
    /// </summary>
    public static Parts Build(World world)
    {
        // The menu starts at normal speed whatever scale the clock was left at.
        world.Clock.SetTimeScale(1f);
        // Comes before the first text element is made below.
        ShowcaseUi.EnsureFont();
        Language_Changer_Manager.AddTo(world);

        // ChoiceRow finds this object through its tag to play the click sound, so the tag and the
        // play_btn_Sound component belong on the same object.
        var camObj = new SceneObject(world, "Main Camera") { Tag = Camera.MainCameraTag };
        camObj.AddComponent(new Camera { ClearMode = CameraClear.SolidColor, BackgroundColor = MenuUi.Background });
        camObj.AddComponent<AudioListener>();
        camObj.AddComponent<AudioSource>();
        camObj.AddComponent(new audiopausecsharp { isMusic = false });
        camObj.AddComponent(play_btn_Sound.Standard());

        var musicObj = new SceneObject(world, "Menu Music");
        musicObj.AddComponent(new AudioSource { Clip = SoundBank.MenuMusic, Loop = true, PlayOnStart = true });
        // isMusic separates this object from the camera above, whose sounds are effects, so that
        // music and sound can be switched independently.
        musicObj.AddComponent(new audiopausecsharp { isMusic = true });

        var canvas = MenuUi.Canvas(world, "Menu Canvas", 10);
        var root = canvas.Object;
        MenuUi.Backdrop(root);
        var buttons = new Dictionary<string, UiButton>();
        var sliders = new Dictionary<string, UiSlider>();
        // Created this early because the button handlers below are bound to its methods. It is not
        // yet attached to an object; that happens after its fields are filled.
        var menu = new main_menu_1();
        var menuObj = new SceneObject(world, "Main Menu Controller");

        // Makes a button and records it in the shared dictionary in one step. Buttons made
        // directly through MenuUi.Button are not recorded, so the static helpers further down do
        // it themselves.
        UiButton B(SceneObject parent, string key, string label, Action click, Color color, Vector2 anchor, Vector2 pos, Vector2 size, float font = 0)
        {
            var b = MenuUi.Button(parent, key, label, click, color, anchor, pos, size, font);
            buttons[key] = b;
            return b;
        }

        // ---- the main menu ----
        var main = MenuUi.Screen(root, "main_menu_panel");
        // The title and buttons keep together in the middle of a taller or wider window.
        var body = UiBuilder.Element(main, "body").Object;
        // A fixed block of 1280 by 720 around the centre. Offsets of the elements inside it are
        // measured from this block and not from the window, so the column keeps its spacing at
        // other window shapes.
        body.GetComponent<UiRect>()!.Place(Center, Vector2.Zero, new Vector2(1280, 720));
        var title = UiBuilder.Text(body, "game title", "AIRTIME RUSH", 84);
        title.Rect!.Place(Top, new Vector2(0, 56), new Vector2(1000, 110));
        title.Color = MenuUi.Accent;
        title.OutlineWidth = 3f;
        var tagline = MenuUi.Label(body, "tagline", "STUNT DRIVING", Top, new Vector2(0, 156), new Vector2(600, 40), 26);
        tagline.Color = MenuUi.Soft;
        // Placed on the full panel instead of the body, so it follows the window's corner and not
        // the centred block.
        CoinBadge(main);
        // Everything ends above the ad strip along the bottom of the window.
        var col = new Vector2(380, 58);
        // Rows are laid out by hand from the top of the body. PLAY covers 214 to 294, the next
        // four start 66 apart from 306 to 504, and QUIT ends at 578 + 58 = 636, leaving 84 of the
        // body's 720 below it. Inserting a row means moving the ones after it.
        B(body, "play", "PLAY", menu.play_btn_presssed, MenuUi.Accent, Top, new Vector2(0, 214), new Vector2(420, 80), 36);
        B(body, "settings", "SETTINGS", menu.setting_btn_pressed, MenuUi.Blue, Top, new Vector2(0, 306), col);
        B(body, "store", "STORE", menu.store_open, MenuUi.Blue, Top, new Vector2(0, 372), col);
        B(body, "language", "LANGUAGE", menu.language_change, MenuUi.Blue, Top, new Vector2(0, 438), col);
        // Its label is filled by the rate-or-more-games check.
        var rate = B(body, "rate", "", () => { }, MenuUi.Blue, Top, new Vector2(0, 504), col);
        rate.Object.AddComponent(new rate_us_check());
        B(body, "quit", "QUIT", menu.exit_rate, MenuUi.Grey, Top, new Vector2(0, 578), new Vector2(300, 58));
        // Anchored to the bottom left corner; adding the ad strip's height to the offset lifts the
        // label clear of the strip.
        var unlocked = MenuUi.Label(main, "levels open", "LEVELS OPEN", new Vector2(0f, 1f), new Vector2(30, -24 - MenuUi.AdStrip), new Vector2(420, 36), 22, TextAnchor.MiddleLeft);
        // The number goes in the suffix, so the key stays the same constant text for every player
        // and can be looked up for translation. With five levels open the suffix is ": 5".
        unlocked.Object.AddComponent(new dynamic_text { key = () => "LEVELS OPEN", suffix = () => ": " + Num(ClampedUnlocked()) });
        // Added after the panel's children, as on each card built below. Keep new elements above
        // this call so that the order holds.
        RightToLeftMirror.AddTo(main);

        // ---- showroom (the vehicles on show, the running showroom and the way to the levels) ----
        var showroom = ShowroomPanel.Build(world, root, camObj, menu, buttons);

        // ---- level selection ----
        var levels = LevelSelectionPanel.Build(root, menu, buttons);

        // ---- store (packs of consumables; the store returns to the panel it was opened from) ----
        var storeSelection = StorePanel.Build(root, "store_penel_play", inRace: false, buttons);
        // The builder returns the panel's component; the panel object itself is what gets the tag
        // and is handed to the controller, while the component's back_pressed is used for the back
        // key.
        var store = storeSelection.Object;
        store.Tag = Tags.store;

        // ---- settings ----
        var settings = MenuUi.Screen(root, "setting_menu_panel");
        // The card is moved up by half the ad strip's height, which centres it in the space left
        // above the strip.
        var setCard = MenuUi.CardIn(settings, new Vector2(1180, 640), -MenuUi.AdStrip / 2);
        MenuUi.Title(setCard, "SETTINGS", 16);
        MenuUi.Label(setCard, "audio heading", "SOUND", TopLeft, new Vector2(40, 80), new Vector2(520, 40), 26, TextAnchor.MiddleLeft).Color = MenuUi.Accent;
        // The toggles are made without a handler and get their listener on the next line, because
        // the handler passes the button's own object, which does not exist until the button has
        // been made.
        var musicBtn = ToggleButton(setCard, "music", "MUSIC", true, new Vector2(40, 130), buttons);
        musicBtn.OnClick.AddListener(() => menu.music_clicked(musicBtn.Object));
        var soundBtn = ToggleButton(setCard, "sound", "SOUND", false, new Vector2(300, 130), buttons);
        soundBtn.OnClick.AddListener(() => menu.sound_clicked(soundBtn.Object));
        sliders["music"] = SliderRow(setCard, "MUSIC VOLUME", new Vector2(40, 220), new music_value());
        sliders["sound"] = SliderRow(setCard, "SOUND VOLUME", new Vector2(40, 300), new sound_value());
        sliders["sensitivity"] = SliderRow(setCard, "STEERING SENSITIVITY", new Vector2(40, 380), new sensitivity_value());
        B(setCard, "privacy", "PRIVACY", menu.privacy, MenuUi.Grey, TopLeft, new Vector2(40, 470), new Vector2(240, 60));
        B(setCard, "settings_language", "LANGUAGE", menu.language_change, MenuUi.Blue, TopLeft, new Vector2(300, 470), new Vector2(240, 60));

        MenuUi.Label(setCard, "display heading", "DISPLAY AND CONTROLS", TopLeft, new Vector2(620, 80), new Vector2(520, 40), 26, TextAnchor.MiddleLeft).Color = MenuUi.Accent;
        // Both the text and the click start from the window's actual state, not the stored
        // setting. If the setting says off but F11 has made the window full screen, the row shows
        // ON and a click stores off and applies it. Starting from the setting would store on, and
        // the click would seem to do nothing.
        ChoiceRow(setCard, "full_screen", "FULL SCREEN", new Vector2(620, 130), buttons,
            () => CurrentFullScreen(world) ? "ON" : "OFF",
            () => { DesktopSettings.FullScreen = !CurrentFullScreen(world); DesktopSettings.ApplyDisplay(world); });
        // F11 and Alt+Enter switch the window while the settings are open: the button follows.
        var fullScreenText = MenuUi.LabelOf(buttons["full_screen"]).Object;
        // Depends on the row above having been built: ChoiceRow puts the dynamic_text on this
        // label. Without it GetComponent would find nothing and the watcher would have no text to
        // refresh.
        fullScreenText.AddComponent(new RefreshWhenChanged { value = () => CurrentFullScreen(world), text = fullScreenText.GetComponent<dynamic_text>() });
        ChoiceRow(setCard, "vsync", "VSYNC", new Vector2(620, 200), buttons,
            () => DesktopSettings.VSync ? "ON" : "OFF",
            () => { DesktopSettings.VSync = !DesktopSettings.VSync; DesktopSettings.ApplyDisplay(world); });
        // Steps through the modes by number and wraps round: 0 to 1, 1 to 2, and (2 + 1) % 3 back
        // to 0. This relies on the enum having the values 0 to 2; a fourth mode needs the divisor
        // changed and its own word, since anything but On and Off reads AUTO. There is no display
        // change to apply here, unlike the two rows above.
        ChoiceRow(setCard, "touch_controls", "ON-SCREEN CONTROLS", new Vector2(620, 270), buttons,
            () => DesktopSettings.TouchControls switch { TouchControlsMode.On => "ON", TouchControlsMode.Off => "OFF", _ => "AUTO" },
            () => DesktopSettings.TouchControls = (TouchControlsMode)(((int)DesktopSettings.TouchControls + 1) % 3));
        B(setCard, "driving_controls", "DRIVING CONTROLS", menu.Open_Car_controls_Panel, MenuUi.Blue, TopLeft, new Vector2(620, 360), new Vector2(520, 64));
        B(setCard, "key_bindings", "KEY BINDINGS", menu.open_key_bindings_panel, MenuUi.Blue, TopLeft, new Vector2(620, 440), new Vector2(520, 64));
        B(setCard, "settings_back", "BACK", menu.back_of_setting_pressed, MenuUi.Grey, new Vector2(0.5f, 1f), new Vector2(0, -24), new Vector2(260, 62));
        RightToLeftMirror.AddTo(setCard);
        // Hidden once it is complete, like the other panels built in this method; only the main
        // menu panel is left showing by it.
        settings.SetActive(false);

        // ---- driving controls ----
        var controls = MenuUi.Screen(root, "car_Control_Panel");
        var ctlCard = MenuUi.CardIn(controls, new Vector2(760, 560));
        MenuUi.Title(ctlCard, "DRIVING CONTROLS", 22);
        MenuUi.Label(ctlCard, "controls note", "The keyboard and a gamepad always drive too.", Top, new Vector2(0, 84), new Vector2(700, 36), 20);
        // Indexed by scheme number, the same number that ControlNames uses and that
        // controlsInSettings receives. The array goes to the controller below, so the order of all
        // three must match.
        var ticks = new SceneObject?[ControlNames.Length];
        for (int i = 0; i < ControlNames.Length; i++)
        {
            // A for loop has one variable shared by all its closures. Without this copy every
            // button would pass the value left after the loop, which is 4 and no scheme at all.
            int index = i;
            // The four rows start at 140, 222, 304 and 386, and the last ends at 452. BACK starts
            // at 560 - 26 - 60 = 474, so a fifth scheme, ending at 534, would need a taller card.
            var cb = B(ctlCard, "control_" + Num(i), ControlNames[i], () => menu.controlsInSettings(index), MenuUi.Blue, Top, new Vector2(0, 140 + i * 82), new Vector2(460, 66));
            // Named through the TickedFocus constant because the TickedFocus component added to
            // this panel works with ticks of that name.
            var tick = UiBuilder.Image(cb.Object, TickedFocus.TickName, Color.White, Lamps.On);
            // Lets clicks on the tick reach the button underneath.
            tick.RaycastTarget = false;
            tick.Rect!.Place(new Vector2(0f, 0.5f), new Vector2(18, 0), new Vector2(26, 26));
            tick.Object.SetActive(false);
            ticks[i] = tick.Object;
        }
        B(ctlCard, "controls_back", "BACK", menu.Back_Of_Car_controls_Panel, MenuUi.Grey, new Vector2(0.5f, 1f), new Vector2(0, -26), new Vector2(240, 60));
        controls.AddComponent(new TickedFocus { navigator = canvas.Navigator });
        RightToLeftMirror.AddTo(ctlCard);
        controls.SetActive(false);

        // ---- key bindings ----
        var keysPanel = MenuUi.Screen(root, "key_bindings_panel");
        // Eleven rows and two buttons, kept above the ad strip.
        var keyCard = MenuUi.CardIn(keysPanel, new Vector2(1000, 640), -MenuUi.AdStrip / 2);
        MenuUi.Title(keyCard, "KEY BINDINGS", 8, 34);
        // Must exist before the rows, since each KeyBox call registers its button here, and the
        // reset button is bound to one of its methods.
        var keys = keysPanel.AddComponent(new key_bindings_panel { navigator = canvas.Navigator });
        MenuUi.Label(keyCard, "head key 1", "KEY", TopLeft, new Vector2(420, 56), new Vector2(170, 30), 20);
        MenuUi.Label(keyCard, "head key 2", "KEY", TopLeft, new Vector2(600, 56), new Vector2(170, 30), 20);
        MenuUi.Label(keyCard, "head pad", "GAMEPAD", TopLeft, new Vector2(780, 56), new Vector2(170, 30), 20);
        // Rows start at 88 + i * 41, so the eleventh (i = 10) starts at 498 and ends at 536, just
        // above the hint at 540. A twelfth would cover the hint, so another action needs a smaller
        // pitch or a new layout.
        for (int i = 0; i < KeyBindings.Actions.Length; i++)
        {
            var action = KeyBindings.Actions[i];
            float y = 88 + i * KeyRowPitch;
            MenuUi.Label(keyCard, "action", KeyBindings.ActionName(action), TopLeft, new Vector2(50, y), new Vector2(360, KeyRowHeight), 22, TextAnchor.MiddleLeft);
            // Slots 0 and 1 land at x 420 and 600, under the two KEY headings. A third slot would
            // land at 780, on top of the gamepad column.
            for (int s = 0; s < KeyBindings.Slots; s++) KeyBox(keyCard, keys, action, s, new Vector2(420 + s * 180, y), buttons);
            // Slot -1 marks the gamepad box. Actions without a pad button of their own get a plain
            // label with the axis name instead, which cannot be chosen or rebound.
            if (KeyBindings.HasPadButton(action)) KeyBox(keyCard, keys, action, -1, new Vector2(780, y), buttons);
            else MenuUi.Label(keyCard, "pad fixed", KeyBindings.PadAxisName(action), TopLeft, new Vector2(780, y), new Vector2(170, KeyRowHeight), 18);
        }
        MenuUi.Label(keyCard, "keys hint", "Choose a box, then press a key. Delete empties it, Esc cancels.", TopLeft, new Vector2(50, 540), new Vector2(900, 28), 18);
        B(keyCard, "keys_reset", "RESET TO DEFAULTS", keys.reset_pressed, MenuUi.Blue, new Vector2(0.5f, 1f), new Vector2(-170, -12), new Vector2(320, 56), 22);
        B(keyCard, "keys_back", "BACK", menu.back_of_key_bindings_pressed, MenuUi.Grey, new Vector2(0.5f, 1f), new Vector2(170, -12), new Vector2(240, 56));
        RightToLeftMirror.AddTo(keyCard);
        keysPanel.SetActive(false);

        // ---- language ----
        var langs = MenuUi.Screen(root, "languages_panel");
        // Adding one before the integer division rounds the number of two-column rows up. Seven
        // languages give (7 + 1) / 2 = 4 rows and a height of 120 + 4 * 84 + 30 = 486.
        var langCard = MenuUi.CardIn(langs, new Vector2(760, 120 + (LanguageCatalog.Languages.Count + 1) / 2 * 84 + 30));
        MenuUi.Title(langCard, "LANGUAGE", 22);
        var list = LanguageCatalog.Languages;
        var langTicks = new List<(int Id, SceneObject Tick)>();
        for (int i = 0; i < list.Count; i++)
        {
            // Declared inside the loop body, so each button's handler keeps its own id. The id,
            // not the position in the list, is used for the handler, the button key and the tick,
            // because the two need not agree.
            var (id, name) = list[i];
            // Fills left to right, then down: i = 5 gives row 2 and column 1, so x = -170 + 340 =
            // 170 and y = 100 + 2 * 84 = 268.
            int row = i / 2, c = i % 2;
            var lb = B(langCard, "lang_" + Num(id), name, () => menu.language_selection_panel(id), MenuUi.Blue, Top, new Vector2(-170 + c * 340, 100 + row * 84), new Vector2(310, 68), 26);
            // The direction follows the script of the name itself and not the language in use, so
            // an Arabic name reads correctly in an English menu too.
            MenuUi.LabelOf(lb).RightToLeft = ArabicShaper.ContainsArabic(name);
            var tick = UiBuilder.Image(lb.Object, TickedFocus.TickName, Color.White, Lamps.On);
            tick.RaycastTarget = false;
            tick.Rect!.Place(new Vector2(0f, 0.5f), new Vector2(16, 0), new Vector2(24, 24));
            langTicks.Add((id, tick.Object));
        }
        // Receives the ids with their ticks, so that a tick can be matched to a language without
        // knowing the button order.
        langs.AddComponent(new language_ticks { ticks = langTicks });
        langs.AddComponent(new TickedFocus { navigator = canvas.Navigator });
        RightToLeftMirror.AddTo(langCard);
        langs.SetActive(false);

        // ---- quitting: the rating question and the rate-us panel, over the menu ----
        var rateUs = MenuUi.Screen(root, "rate_us_panel", dim: true);
        // Added before the buttons because they are bound to its methods. The controller takes no
        // part in these three clicks.
        var ratePanel = rateUs.AddComponent<rate_us_panel>();
        var rateCard = MenuUi.CardIn(rateUs, new Vector2(680, 340));
        MenuUi.Title(rateCard, "ENJOYING AIRTIME RUSH?", 26, 34);
        MenuUi.Label(rateCard, "rate text", "A rating in the store helps us a lot.", Top, new Vector2(0, 110), new Vector2(620, 40), 24);
        B(rateCard, "rate_now", "RATE US", ratePanel.rate_us_pressed, MenuUi.Accent, new Vector2(0.5f, 1f), new Vector2(-160, -100), new Vector2(280, 66));
        B(rateCard, "rate_quit", "QUIT", ratePanel.close_main_menu_pressed, MenuUi.Grey, new Vector2(0.5f, 1f), new Vector2(160, -100), new Vector2(280, 66));
        B(rateCard, "rate_close", "NOT NOW", ratePanel.close_ingame_pressed, MenuUi.Blue, new Vector2(0.5f, 1f), new Vector2(0, -22), new Vector2(280, 58), 22);
        RightToLeftMirror.AddTo(rateCard);
        rateUs.SetActive(false);

        var question = MenuUi.Screen(root, "want_to_rate", dim: true);
        var qCard = MenuUi.CardIn(question, new Vector2(640, 300));
        MenuUi.Title(qCard, "DO YOU LIKE THE GAME?", 30, 34);
        MenuUi.Label(qCard, "question text", "Would you give it a rating?", Top, new Vector2(0, 110), new Vector2(600, 40), 24);
        B(qCard, "rate_yes", "YES", () => menu.yes_or_no(1), MenuUi.Good, new Vector2(0.5f, 1f), new Vector2(-140, -36), new Vector2(240, 66));
        B(qCard, "rate_no", "NO", () => menu.yes_or_no(0), MenuUi.Grey, new Vector2(0.5f, 1f), new Vector2(140, -36), new Vector2(240, 66));
        RightToLeftMirror.AddTo(qCard);
        question.SetActive(false);

        // Esc or B on the menu would end the game at once when there is no rating to ask: it asks first.
        var confirmQuit = MenuUi.Screen(root, "quit_confirm", dim: true);
        var cCard = MenuUi.CardIn(confirmQuit, new Vector2(640, 300));
        MenuUi.Title(cCard, "QUIT THE GAME?", 30, 34);
        MenuUi.Label(cCard, "quit text", "Your progress is saved.", Top, new Vector2(0, 110), new Vector2(600, 40), 24);
        // Hides the question first, then takes the same path as the QUIT button on the main menu.
        B(cCard, "quit_yes", "QUIT", () => { confirmQuit.SetActive(false); menu.exit_rate(); }, MenuUi.Grey, new Vector2(0.5f, 1f), new Vector2(-140, -36), new Vector2(240, 66));
        // Staying is the safe first choice: Esc and then Enter does not end the game.
        B(cCard, "quit_no", "CANCEL", () => confirmQuit.SetActive(false), MenuUi.Blue, new Vector2(0.5f, 1f), new Vector2(140, -36), new Vector2(240, 66)).FocusFirst = true;
        RightToLeftMirror.AddTo(cCard);
        confirmQuit.SetActive(false);

        var loading = LoadingPanel.Build(world, root);
        SaveNotice.Build(world, SaveNotice.MenuTop);
        // Placed after the panels so that their labels are already in the world when it runs. Keep
        // new panels above it.
        Langauge_Changer_UI_Text.AttachAll(world, LanguageCatalog.Keys);

        // Hands the finished panels to the controller. All of these fields are set before the
        // AddComponent call at the end of the block, so the controller never joins the world with
        // some of them missing.
        menu.sound_objs = new List<SceneObject> { musicObj, camObj };
        menu.car_Control_Panel = controls;
        menu.control_Ticks = ticks;
        menu.level_selection_panel = levels;
        menu.setting_menu_panel = settings;
        menu.main_menu_panel = main;
        menu.character_Selection = showroom;
        menu.rate_us_panel = rateUs;
        menu.want_to_rate = question;
        menu.store_penel_play = store;
        menu.loading_panel = loading;
        menu.languages_panel = langs;
        menu.settings_music_btn = musicBtn.Object;
        menu.settings_sound_btn = soundBtn.Object;
        menu.key_bindings_panel = keysPanel;
        menuObj.AddComponent(menu);

        // Each entry pairs a panel with the action that leaves it, usually the same method as the
        // panel's own BACK button, so that both ways out do the same work. The key panel is also
        // passed in as a component.
        var back = menuObj.AddComponent(new menu_back_key { keys = keys });
        // The list runs from the overlays down to the main menu, with sub-panels ahead of the one
        // they open from: key bindings and driving controls come before settings, and levels
        // before the showroom. Put a new panel ahead of whatever can be open beneath it.
        back.panels.Add((confirmQuit, () => confirmQuit.SetActive(false)));
        back.panels.Add((question, () => question.SetActive(false)));
        back.panels.Add((rateUs, ratePanel.close_ingame_pressed));
        back.panels.Add((keysPanel, menu.back_of_key_bindings_pressed));
        back.panels.Add((controls, menu.Back_Of_Car_controls_Panel));
        // Leaving without a choice passes the language already in use. The lambda reads it when
        // the key is pressed, not when the menu is built.
        back.panels.Add((langs, () => menu.back_of_language_panel(CurrentLanguage())));
        back.panels.Add((store, storeSelection.back_pressed));
        back.panels.Add((levels, menu.back_of_level_selection_pressed));
        back.panels.Add((showroom, menu.back_of_character_panel_pressed));
        back.panels.Add((settings, menu.back_of_setting_pressed));
        // QuitsAtOnce is read at the time of the press. When it is false, exit_rate is called
        // without the extra question.
        back.panels.Add((main, () => { if (menu.QuitsAtOnce) confirmQuit.SetActive(true); else menu.exit_rate(); }));

        // Each build replaces Last, which keeps referring to this menu's objects until the next
        // build, even after another scene has been loaded.
        return Last = new Parts { Menu = menu, Canvas = canvas, Buttons = buttons, Keys = keys, Loading = loading, Sliders = sliders };
    }

    /// <summary>Levels that have a level file (the level buttons).</summary>
    public static int LevelCount()
    {
        // Takes the highest level number, not the number of files: levels 1, 2 and 5 give 5.
        var levels = RaceScene.Levels;
        int max = 0;
        foreach (var l in levels) max = Math.Max(max, l.Level);
        // With no levels the answer is still 1. ClampedUnlocked depends on that, because
        // Math.Clamp throws when its upper bound is below its lower bound of 1.
        return Math.Max(1, max);
    }

    /// <summary>The stored furthest level, kept within the levels there are.</summary>
    public static int ClampedUnlocked() => Math.Clamp(Prefs.GetInt(PrefKeys.levels_unlocked), 1, LevelCount());

    /// <summary>The stored language if a file for it exists, else English.</summary>
    public static int CurrentLanguage()
    {
        // Only the returned value falls back to English; the stored number is left as it is.
        int id = Prefs.GetInt(PrefKeys.language_selected);
        foreach (var (lang, _) in LanguageCatalog.Languages) if (lang == id) return id;
        return Language_Changer_Manager.EnglishId;
    }

    /// <summary>
    /// Asks the live display first, since the window can be switched without going through the
    /// setting. The stored value answers only when the world has no display.
    /// </summary>
    private static bool CurrentFullScreen(World world) => world.Display?.FullScreen ?? DesktopSettings.FullScreen;

    /// <summary>
    /// The word and the number are separate texts, aligned to opposite ends of the badge, so the
    /// word can be translated while show_values writes the amount. A longer number grows leftwards,
    /// towards the word.
    /// </summary>
    private static void CoinBadge(SceneObject parent)
    {
        var badge = UiBuilder.Image(parent, "coins", new Color(0.08f, 0.1f, 0.17f, 0.9f));
        badge.Rect!.Place(new Vector2(1f, 0f), new Vector2(-24, 24), new Vector2(260, 56));
        var label = UiBuilder.Text(badge.Object, "coins label", "COINS", 20, TextAnchor.MiddleLeft);
        label.Rect!.Place(new Vector2(0f, 0.5f), new Vector2(18, 0), new Vector2(120, 40));
        label.Color = MenuUi.Accent;
        var value = UiBuilder.Text(badge.Object, "coins value", "0", 30, TextAnchor.MiddleRight);
        value.Rect!.Place(new Vector2(1f, 0.5f), new Vector2(-18, 0), new Vector2(150, 40));
        value.Object.AddComponent(new show_values { type = show_values.coins });
    }

    /// <summary>
    /// Makes a button with a lamp and an on/off word but no click handler, which the caller adds.
    /// The music flag tells sprite_switch which of the two settings the button stands for.
    /// </summary>
    private static UiButton ToggleButton(SceneObject parent, string key, string label, bool music, Vector2 pos, Dictionary<string, UiButton> buttons)
    {
        var b = MenuUi.Button(parent, key, label, null, MenuUi.Grey, TopLeft, pos, new Vector2(240, 64));
        buttons[key] = b;
        var text = MenuUi.LabelOf(b);
        // Between the lamp and the on/off word, centred so that a right-to-left label stays there too.
        text.Rect!.Stretch(50, 0, 70, 0);
        text.Alignment = TextAnchor.MiddleCenter;
        // Covers 16 to 42 from the left edge, inside the 50 that the label leaves free.
        var lamp = UiBuilder.Image(b.Object, "lamp", Color.White, Lamps.On);
        lamp.RaycastTarget = false;
        lamp.Rect!.Place(new Vector2(0f, 0.5f), new Vector2(16, 0), new Vector2(26, 26));
        var on = UiBuilder.Text(b.Object, "On_text", "ON", 20, TextAnchor.MiddleRight);
        on.Rect!.Place(new Vector2(1f, 0.5f), new Vector2(-14, 0), new Vector2(64, 40));
        on.Color = MenuUi.Good;
        var off = UiBuilder.Text(b.Object, "Off_text", "OFF", 20, TextAnchor.MiddleRight);
        off.Rect!.Place(new Vector2(1f, 0.5f), new Vector2(-14, 0), new Vector2(64, 40));
        off.Color = new Color(0.8f, 0.8f, 0.85f);
        // ON and OFF occupy the same place, so only one may be active at a time. The button starts
        // with ON, and sprite_switch is given both objects along with the lamp.
        off.Object.SetActive(false);
        b.Object.AddComponent(new sprite_switch { is_music = music, image_1 = Lamps.On, image_2 = Lamps.Off, image_com = lamp, On_text = on.Object, Off_text = off.Object });
        return b;
    }

    /// <summary>
    /// Static fields, so the two sprites are made once and shared by the toggles and ticks, also
    /// when the menu is built again.
    /// </summary>
    private static class Lamps
    {
        public static readonly Sprite On = MenuUi.Lamp(true);
        public static readonly Sprite Off = MenuUi.Lamp(false);
    }

    /// <summary>
    /// Pairs a slider with the stored_slider that ties it to one setting. Every row needs a
    /// component instance of its own, since the component keeps a single slider reference.
    /// </summary>
    private static UiSlider SliderRow(SceneObject parent, string label, Vector2 pos, stored_slider component)
    {
        MenuUi.Label(parent, "slider label", label, TopLeft, pos, new Vector2(500, 30), 22, TextAnchor.MiddleLeft);
        var slider = UiBuilder.Slider(parent, "slider");
        slider.Rect!.Place(TopLeft, pos + new Vector2(0, 36), new Vector2(500, 30));
        slider.Object.AddComponent(component);
        // Set after the component has been attached, so code that runs during AddComponent cannot
        // count on it yet.
        component.sen_slider = slider;
        return slider;
    }

    /// <summary>Refreshes a value's text when the value changes from outside its button.</summary>
    private sealed class RefreshWhenChanged : Behaviour
    {
        /// <summary>
        /// The default never changes, so an instance without a value function does nothing.
        /// </summary>
        public Func<bool> value = () => false;
        public dynamic_text? text;
        private bool _shown;

        /// <summary>
        /// Records the starting state without refreshing the text; only a change seen in a later
        /// frame does that.
        /// </summary>
        protected override void OnActivate() => _shown = value();

        protected override void OnFrame()
        {
            bool now = value();
            // Comparing first limits the refresh to the frame in which the value changed, instead
            // of rebuilding the text on every frame.
            if (now == _shown) return;
            _shown = now;
            text?.Refresh();
        }
    }

    /// <summary>
    /// Makes a label and a button that shows the current value. The value function serves as the
    /// dynamic_text key, so it should return a fixed word such as "ON", which is read again at each
    /// refresh.
    /// </summary>
    private static void ChoiceRow(SceneObject parent, string key, string label, Vector2 pos, Dictionary<string, UiButton> buttons, Func<string> value, Action change)
    {
        MenuUi.Label(parent, key + " label", label, TopLeft, pos, new Vector2(300, 60), 22, TextAnchor.MiddleLeft);
        var b = MenuUi.Button(parent, key, "", null, MenuUi.Blue, TopLeft, pos + new Vector2(320, 0), new Vector2(200, 60));
        buttons[key] = b;
        var text = MenuUi.LabelOf(b).Object.AddComponent(new dynamic_text { key = value });
        b.OnClick.AddListener(() =>
        {
            // The button is made with a null handler, so the click sound is requested here by
            // message. With no object tagged as the main camera the sound is skipped and the
            // change still happens.
            World.Current.Find(Camera.MainCameraTag)?.Send(nameof(play_btn_Sound.Click));
            change();
            // Must follow change(), or the button would go on showing the old value.
            text.Refresh();
        });
    }

    // The key-binding rows: one per race action, between the column heads and the hint.
    private const float KeyRowPitch = 41, KeyRowHeight = 38;

    /// <summary>
    /// Makes an empty box and hands it to the key panel together with its label. The caller decides
    /// the position, and a negative slot means the gamepad.
    /// </summary>
    private static void KeyBox(SceneObject parent, key_bindings_panel keys, GameAction action, int slot, Vector2 pos, Dictionary<string, UiButton> buttons)
    {
        string key = "bind_" + action.ToString().ToLowerInvariant() + "_" + (slot < 0 ? "pad" : Num(slot));
        var b = MenuUi.Button(parent, key, "", null, MenuUi.Grey, TopLeft, pos, new Vector2(170, KeyRowHeight), 20);
        buttons[key] = b;
        keys.AddBox(action, slot, b, MenuUi.LabelOf(b));
    }

    /// <summary>
    /// The invariant culture keeps button keys independent of the system's regional settings.
    /// </summary>
    private static string Num(int n) => n.ToString(CultureInfo.InvariantCulture);
}
