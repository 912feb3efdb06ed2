/*
 * Assembles the whole race interface in code, from plain elements to finished panels, and stores
 * the pieces in the InGameGUI instance that drives them. BuildParts creates that instance first,
 * because button handlers are bound to it, then builds the touch controls, the HUD, the panels,
 * the loading panel and finally the components that need references to them. The panel methods
 * share one dictionary, which Button fills with each button under a key. Modal makes the common
 * frame of a dim layer and a card, and Dialog puts a short text and one or two buttons on it. Some
 * handlers read a gui field only when clicked, since the panel they open may be built later. The
 * pass that limits text shrinking comes near the end, so that it finds the texts of both canvases,
 * hidden ones included.
 */
using System.Numerics;
using AirtimeRush.Engine;
using AirtimeRush.Vehicles;

namespace AirtimeRush;

/// <summary>
/// Builds the race scene's interface object (tagged "ingamegui") with <see cref="InGameGUI"/> and
/// <see cref="GameManager"/>: the driving HUD (its own canvas without keyboard focus, since the arrows
/// steer), the touch controls, the panels (a canvas with keyboard and gamepad navigation) and the
/// loading panel.
/// </summary>
public static class RaceHud
{
    /// <summary>
    /// Background of the HUD cards, the pause button and the item buttons; slightly see-through, so
    /// the road still shows behind it.
    /// </summary>
    public static readonly Color PanelColor = new(0.05f, 0.07f, 0.12f, 0.86f);
    public static readonly Color CardColor = new(0.07f, 0.09f, 0.15f, 0.96f);
    /// <summary>
    /// The layer Modal lays over the window; at alpha 0.55 a little under half of the scene's light
    /// still comes through.
    /// </summary>
    public static readonly Color Dim = new(0f, 0f, 0f, 0.55f);
    public static readonly Color Accent = new(1f, 0.72f, 0.1f);
    public static readonly Color Good = new(0.25f, 0.85f, 0.4f);
    public static readonly Color Bad = new(0.95f, 0.3f, 0.25f);
    public static readonly Color ButtonBlue = new(0.2f, 0.42f, 0.8f);
    public static readonly Color ButtonGrey = new(0.28f, 0.31f, 0.38f);
    public static readonly Color Soft = new(0.78f, 0.82f, 0.9f);

    /// <summary>The objects a test or the level starter reach by name.</summary>
    public sealed class Parts
    {
        public required InGameGUI Gui { get; init; }
        public required GameManager Manager { get; init; }
        public required SceneObject Hud { get; init; }
        public required SceneObject Panels { get; init; }
        public required SceneObject Loading { get; init; }
        /// <summary>
        /// The touch controls' canvas is separate from Hud and is not a child of it, so hiding Hud
        /// alone leaves them up.
        /// </summary>
        public required TouchControls Controls { get; init; }
        public required UiButton PauseButton { get; init; }
        /// <summary>
        /// Same order as the index given to ItemButton: 0 air strike, 1 medic kit, 2 grenade. The
        /// digit drawn on each button is this index plus one.
        /// </summary>
        public required UiButton[] ItemButtons { get; init; }
        /// <summary>
        /// Keys are fixed strings such as "pause" or "revive_coins". For dialogs they are the panel
        /// name, an underscore and the label, for example "rate_us_check_YES", so rewording a
        /// dialog button also changes its key.
        /// </summary>
        public required Dictionary<string, UiButton> Buttons { get; init; }
    }

    public static InGameGUI Build(World world) => BuildParts(world).Gui;

    /// <summary>
    /// The order of steps matters: the gauges take the balance text that RevivePanel returns, the
    /// back-key list takes dialogs from gui fields, and objs_to_disable takes the finished HUD, so
    /// each of these comes after what it uses.
    /// </summary>
    public static Parts BuildParts(World world)
    {
        ShowcaseUi.EnsureFont();
        var root = new SceneObject(world, "InGameGUI") { Tag = Tags.ingamegui };
        // Created before any button, because handlers such as gui.paused_btn_pressed are bound to
        // this instance when they are passed on.
        var gui = new InGameGUI();
        root.AddComponent(gui);
        var manager = root.AddComponent<GameManager>();
        var buttons = new Dictionary<string, UiButton>();

        // Touch controls: a canvas of their own, hidden with the HUD until the start.
        var controls = TouchControlsView.Build(world, "Touch Controls", sortOrder: 5);
        KeyBindings.ApplyTo(controls.Reader);

        // ---- driving HUD ----
        var hudCanvas = UiBuilder.Canvas(world, "HUD Canvas", sortOrder: 10, navigation: false);
        hudCanvas.Object.Transform.SetParent(root.Transform, keepWorldPose: false);
        // Holds what disappears together with the driving controls. The clock, the air-time popup
        // and the XP card are put on the canvas itself, so switching this group off leaves them
        // alone.
        var hud = UiBuilder.Element(hudCanvas.Object, "race hud", stretch: true).Object;

        // The clock stays up before the start, reading 0:0.
        var clockCard = Card(hudCanvas.Object, "clock", new Vector2(0.5f, 0f), new Vector2(0, 14), new Vector2(220, 70));
        var clockLabel = UiBuilder.Text(clockCard, "label", "TIME", 16);
        clockLabel.Rect!.Place(new Vector2(0.5f, 0f), new Vector2(0, 4), new Vector2(200, 20));
        clockLabel.Color = Accent;
        // InGameGUI.RaceClock writes here; the "0:0" matches what it shows before the race begins.
        gui.timerText = UiBuilder.Text(clockCard, "timerText", "0:0", 40);
        gui.timerText.Rect!.Place(new Vector2(0.5f, 1f), new Vector2(0, -4), new Vector2(200, 46));
        gui.timerText.OutlineWidth = 1.5f;

        var levelCard = Card(hud, "level", new Vector2(0f, 0f), new Vector2(20, 14), new Vector2(150, 48));
        var levelText = UiBuilder.Text(levelCard, "level text", "LEVEL", 24);
        levelText.Rect!.Stretch();
        levelText.Color = Soft;
        // Key and suffix are functions rather than strings, so the level number is read whenever
        // they are called and not fixed at build time.
        levelText.Object.AddComponent(new dynamic_text { key = () => "LEVEL", suffix = () => " " + (GameManager.level_no <= 0 ? 1 : GameManager.level_no).ToString(System.Globalization.CultureInfo.InvariantCulture) });
        // The first text, set directly. A level_no of 0 or less shows as "LEVEL 1", the same rule
        // by which InGameGUI.OnFirstFrame picks level 1.
        levelText.Text = "LEVEL " + (GameManager.level_no <= 0 ? 1 : GameManager.level_no).ToString(System.Globalization.CultureInfo.InvariantCulture);

        var pause = UiBuilder.Button(hud, "pause button", "II", gui.paused_btn_pressed, PanelColor);
        pause.Rect!.Place(new Vector2(1f, 0f), new Vector2(-20, 14), new Vector2(76, 76));
        LabelOf(pause).FontSize = 36;
        buttons["pause"] = pause;

        // Speed and nitrous, bottom centre between the pedals, kept low and flat: the chase camera puts the
        // car just above it, lowest on the screen while the car climbs a ramp.
        var dash = Card(hud, "dashboard", new Vector2(0.5f, 1f), new Vector2(0, -10), new Vector2(300, 104));
        // Right-aligned in a box that ends at x 184, with the unit starting at 196, so the figure
        // grows to the left and "KM/H" stays put when the speed goes from 99 to 100.
        var speed = UiBuilder.Text(dash, "speed", "0", 54, TextAnchor.MiddleRight);
        speed.Rect!.Place(new Vector2(0f, 0f), new Vector2(14, 2), new Vector2(170, 62));
        speed.OutlineWidth = 1.5f;
        var kmh = UiBuilder.Text(dash, "km/h", "KM/H", 22, TextAnchor.MiddleLeft);
        kmh.Rect!.Place(new Vector2(0f, 0f), new Vector2(196, 18), new Vector2(90, 36));
        kmh.Color = Soft;
        var boostLabel = UiBuilder.Text(dash, "boost label", "NITRO", 16, TextAnchor.MiddleLeft);
        boostLabel.Rect!.Place(new Vector2(0f, 1f), new Vector2(16, -30), new Vector2(80, 20));
        boostLabel.Color = RaceGauges.NitrousColor;
        var (nitroBack, nitro) = UiBuilder.Bar(dash, "nitrous gauge", new Color(0.14f, 0.16f, 0.22f), "nitrous fill", RaceGauges.NitrousColor, inset: 2);
        nitroBack.Rect!.Place(new Vector2(0f, 1f), new Vector2(16, -12), new Vector2(268, 16));
        // The gauge doubles as the nitrous button: the button sits on the bar's background, while
        // its state colours go to the fill through TargetGraphic.
        var nos = nitroBack.Object.AddComponent(new UiButton { TargetGraphic = nitro });
        // Copies the button's colour set and replaces just the disabled entry; the other states
        // keep their defaults.
        nos.Colors = nos.Colors with { Disabled = new Color(0.5f, 0.5f, 0.5f, 0.6f) };
        gui.NOS_Button = nos;

        // Item buttons, a column on the left above the steering controls.
        var items = new[]
        {
            ItemButton(hud, "air strike button", "AIR STRIKE", 0, gui.air_strike_pressed, out var airCount),
            ItemButton(hud, "medic kit button", "MEDIC KIT", 1, gui.medi_kit_pressed, out var medicCount),
            ItemButton(hud, "grenade button", "GRENADE", 2, gui.grenade_pressed, out var grenadeCount),
        };
        // These keys differ from the object names given above, so a lookup has to use
        // "air_strike", not "air strike button".
        buttons["air_strike"] = items[0];
        buttons["medic"] = items[1];
        buttons["grenade"] = items[2];

        // Race widgets for levels that use them. The wrong-way card sits under the air-time popup (below),
        // which can be up at the same moment.
        var wrong = Card(hud, "Wrong_Direction_Panel", new Vector2(0.5f, 0f), new Vector2(0, 262), new Vector2(420, 70));
        var wrongText = UiBuilder.Text(wrong, "text", "WRONG WAY", 40);
        wrongText.Rect!.Stretch();
        wrongText.Color = Bad;
        // Starts hidden. The card covers y 262 to 332, which leaves 12 units below the air-time
        // popup (100 to 250) and 8 above the reset hint at 340; moving one of the three means
        // checking the other two.
        wrong.SetActive(false);
        gui.Wrong_Direction_Panel = wrong;
        // The race position against the opponent on the track, left of the pause button.
        var positionCard = Card(hud, "race position", new Vector2(1f, 0f), new Vector2(-108, 14), new Vector2(110, 76));
        var positionText = UiBuilder.Text(positionCard, "position", "", 40);
        positionText.Rect!.Stretch();
        positionText.Color = Accent;
        positionText.OutlineWidth = 1.5f;
        // Hidden at first; the text inside goes to RaceWidgetBinder. The card's right edge is 108
        // from the window's edge and the pause button reaches to 96, a gap of 12.
        positionCard.SetActive(false);
        root.AddComponent(new RaceWidgetBinder { gui = gui, positionText = positionText });
        // Shares the level card with the level text, in its lower right corner, and stays empty
        // until a lap text is set.
        gui.current_Lap = UiBuilder.Text(levelCard, "current_Lap", "", 16, TextAnchor.LowerRight);
        gui.current_Lap.Rect!.Stretch(0, 0, 8, 4);

        // Air-time popup below the clock: points pop on each bonus ("addition"), grade underneath.
        var air = Card(hudCanvas.Object, "AirTime_Panel", new Vector2(0.5f, 0f), new Vector2(0, 100), new Vector2(380, 150));
        var airTitle = UiBuilder.Text(air, "title", "AIR TIME", 24);
        airTitle.Rect!.Place(new Vector2(0.5f, 0f), new Vector2(0, 6), new Vector2(360, 30));
        airTitle.Color = Accent;
        // A separate element around the points, so that the animation scales the figure alone
        // while the title and the grade keep their size.
        var pop = UiBuilder.Element(air, "points pop");
        pop.Place(new Vector2(0.5f, 0.5f), new Vector2(0, 2), new Vector2(360, 64));
        gui.AirTime_points = UiBuilder.Text(pop.Object, "AirTime_points", "0", 56);
        gui.AirTime_points.Rect!.Stretch();
        gui.AirTime_points.OutlineWidth = 2f;
        // Unscaled time keeps the pop at its normal speed when the game's time is slowed or
        // stopped.
        pop.Object.AddComponent(new Animator { Controller = AdditionPop(), UpdateMode = AnimationUpdateMode.Unscaled });
        gui.AirTime_StatusText = UiBuilder.Text(air, "AirTime_StatusText", "", 26);
        gui.AirTime_StatusText.Rect!.Place(new Vector2(0.5f, 1f), new Vector2(0, -8), new Vector2(360, 32));
        gui.AirTime_StatusText.Color = Good;
        gui.AirTime_Panel = air;
        air.SetActive(false);

        // Beside the minimap (top right, under the pause button), never over it.
        var xp = Card(hudCanvas.Object, "XP_Panel", new Vector2(1f, 0f), new Vector2(-240, 110), new Vector2(180, 96));
        var xpTitle = UiBuilder.Text(xp, "title", "XP", 22);
        xpTitle.Rect!.Place(new Vector2(0.5f, 0f), new Vector2(0, 6), new Vector2(160, 28));
        xpTitle.Color = Accent;
        // The plus sign is its own text, so XP_points can be set to the bare number. It is
        // right-aligned and ends at x 60, and the number starts at 62.
        var xpPlus = UiBuilder.Text(xp, "plus", "+", 40, TextAnchor.MiddleRight);
        xpPlus.Rect!.Place(new Vector2(0f, 1f), new Vector2(0, -8), new Vector2(60, 52));
        gui.XP_points = UiBuilder.Text(xp, "XP_points", "0", 44, TextAnchor.MiddleLeft);
        gui.XP_points.Rect!.Place(new Vector2(0f, 1f), new Vector2(62, -8), new Vector2(110, 52));
        gui.XP_Panel = xp;
        xp.SetActive(false);

        // ---- panels ----
        var panelsCanvas = UiBuilder.Canvas(world, "Panels Canvas", sortOrder: 30, navigation: true);
        UiFocusFrame.AddTo(panelsCanvas, Color.White);
        panelsCanvas.Object.Transform.SetParent(root.Transform, keepWorldPose: false);
        var pc = panelsCanvas.Object;

        gui.pause_panel = PausePanel(pc, gui, buttons, world);
        gui.level_success_panel = SuccessPanel(pc, gui, buttons);
        gui.level_fail_panel = FailPanel(pc, gui, buttons);
        // The balance text comes back separately because RaceGauges, not InGameGUI, keeps it up to
        // date.
        var (revive, balance) = RevivePanel(pc, gui, buttons);
        gui.get_A_Life = revive;
        gui.rate_us_check = Dialog(pc, "rate_us_check", "DO YOU LIKE AIRTIME RUSH?", "Tell us and help the game grow.", Accent,
            ("YES", () => gui.yes_or_no(1), Good), ("NO", () => gui.yes_or_no(0), ButtonGrey), buttons);
        // The LATER handler looks up gui.rate_us_panel when it is clicked. At this point the field
        // is still null, since it is assigned only after Dialog returns.
        gui.rate_us_panel = Dialog(pc, "rate_us_panel", "RATE US", "Five stars keep new levels coming!", Accent,
            ("RATE NOW", gui.rate_us_pressed, Good), ("LATER", () => gui.rate_us_panel?.SetActive(false), ButtonGrey), buttons);
        // The 100 is written out here, in the "+100 COINS" notice below and on the success panel's
        // share button. InGameGUI.ShareCoins does not feed these texts, so a new amount has to be
        // entered in each of them.
        gui.share_us_panel = Dialog(pc, "share_us_panel", "SHARE THE GAME", "Share with a friend and get 100 coins.", Accent,
            ("SHARE", gui.share_game, Good), ("CLOSE", gui.share_close_btn, ButtonGrey), buttons);
        gui.share_added_coins = Dialog(pc, "share_added_coins", "+100 COINS", "Thanks for sharing!", Good,
            ("OK", gui.ok_pressed_share_added_coins, ButtonBlue), null, buttons);
        // The body text is empty, so Dialog builds none and the middle of the card is free for the
        // coin figure added next.
        gui.doubled_panel = Dialog(pc, "doubled_panel", "COINS DOUBLED!", "", Good,
            ("OK", gui.ok_pressed_doubled, ButtonBlue), null, buttons);
        // Goes on the card, not on the dim layer, so that it is placed relative to the card and
        // belongs to what pops in with it.
        gui.double_coins_text = UiBuilder.Text(CardOf(gui.doubled_panel), "double_coins_text", "0", 52);
        gui.double_coins_text.Rect!.Place(new Vector2(0.5f, 0.5f), new Vector2(0, -6), new Vector2(400, 60));
        gui.double_coins_text.Color = Accent;
        gui.doubled_panel.AddComponent(new HitTextOnShow
        {
            hit_text = ResultEffects.HitTextTemplate(Accent, 44),
            at = gui.double_coins_text.Object,
            prefix = "x2",
            // Right of the figure and low enough that its rise ends under the card's title.
            offset = new Vector3(150, 58, 0),
        });
        gui.pre_Success_panel = Dialog(pc, "pre_Success_panel", "FINISH!", "", Good, ("OK", () => gui.pre_Success_panel?.SetActive(false), ButtonBlue), null, buttons);
        // Passes the shared dictionary on as well, so keys used by the store must not clash with
        // those of the race panels.
        gui.store_panel = StorePanel.Build(pc, "store_panel", inRace: true, buttons).Object;

        // ---- loading panel: hides the rest while it loads ----
        var loading = LoadingPanel.Build(world, hudCanvas.Object, pc, controls.Object);
        gui.loading_obj = loading;

        // Sits on the canvas object and not on the hud group, so hiding the group does not
        // deactivate the gauges. It needs the panels built first, because the revive offer's
        // balance text is one of its targets.
        var gauges = hudCanvas.Object.AddComponent(new RaceGauges
        {
            gui = gui,
            speedText = speed,
            nitrousFill = nitro,
            boostLabel = boostLabel,
            airStrikeCount = airCount,
            medicCount = medicCount,
            grenadeCount = grenadeCount,
            reviveBalance = balance,
        });
        _ = gauges;
        hudCanvas.Object.AddComponent(new RaceHudFit { hudCanvas = hudCanvas, dashboard = dash.GetComponent<UiRect>(), controls = controls, panels = pc });
        // On the root with the other key components rather than on the hud group, so its object
        // stays active when that group is hidden.
        root.AddComponent(new RaceHudKeys { gui = gui });
        // The dialogs over the results go back with Esc or B as the menus' do, the frontmost first: a
        // question is left unanswered, a notice's only button is pressed.
        var back = root.AddComponent<menu_back_key>();
        // Each entry pairs a dialog with what going back does to it. The fields are read here, not
        // later, so this list must come after the dialogs are built; before that, the entry would
        // hold null.
        back.panels.Add((gui.share_added_coins!, gui.ok_pressed_share_added_coins));
        back.panels.Add((gui.doubled_panel!, gui.ok_pressed_doubled));
        back.panels.Add((gui.share_us_panel!, gui.share_close_btn));
        // Does the same as the LATER button: it hides the panel and calls nothing else.
        back.panels.Add((gui.rate_us_panel!, () => gui.rate_us_panel?.SetActive(false)));
        // Hides the question without calling yes_or_no, so going back counts neither as YES (1)
        // nor as NO (0).
        back.panels.Add((gui.rate_us_check!, () => gui.rate_us_check?.SetActive(false)));
        back.panels.Add((gui.pre_Success_panel!, () => gui.pre_Success_panel?.SetActive(false)));

        // The reset hint, under the wrong-way card: the key in a cap, then what it does.
        var resetHint = Card(hud, "reset hint", new Vector2(0.5f, 0f), new Vector2(0, 340), new Vector2(440, 48));
        var cap = UiBuilder.Image(resetHint, "key cap", new Color(0.9f, 0.92f, 0.96f));
        cap.Rect!.Place(new Vector2(0f, 0.5f), new Vector2(8, 0), new Vector2(120, 36));
        cap.RaycastTarget = false;
        // Empty here; CarResetKey gets this text together with the hint card, so the cap can name
        // the key.
        var resetKey = UiBuilder.Text(cap.Object, "key", "", 22);
        resetKey.Rect!.Stretch(4, 4, 2, 2);
        resetKey.Color = new Color(0.1f, 0.12f, 0.16f);
        var resetLabel = UiBuilder.Text(resetHint, "text", "RESET CAR", 24, TextAnchor.MiddleLeft);
        // The left inset of 142 starts the words 14 units after the key cap, which covers x 8 to
        // 128.
        resetLabel.Rect!.Stretch(142, 10, 0, 0);
        resetHint.SetActive(false);
        root.AddComponent(new RacePointer { gui = gui, controls = controls });
        root.AddComponent(new CarResetKey { gui = gui, hint = resetHint, keyText = resetKey });

        // The list that enable_para_objs and disable_para_objs switch. InGameGUI.OnFirstFrame
        // hides it, so it has to be filled before that frame; with the default empty array the HUD
        // and the touch controls would stay visible before the start. The clock is left out on
        // purpose of being readable then.
        gui.objs_to_disable = new SceneObject?[] { hud, controls.Object };
        // A translation too long for its button or card is drawn smaller rather than running out of it.
        foreach (var canvas in new[] { hudCanvas, panelsCanvas })
            foreach (var t in canvas.Object.GetComponentsInChildren<UiText>(includeInactive: true))
                if (t.MinFontScale == 0) t.MinFontScale = MenuUi.SmallestText;
        return new Parts
        {
            Gui = gui,
            Manager = manager,
            Hud = hud,
            Panels = pc,
            Loading = loading,
            Controls = controls,
            PauseButton = pause,
            ItemButtons = items,
            Buttons = buttons,
        };
    }

    /// <summary>The "addition" pop of the air-time points: a quick swell and settle.</summary>
    private static AnimatorController AdditionPop()
    {
        // The empty path means the animated object itself, here the "points pop" element. Its
        // scale goes from 1 to 1.35 at 0.08 seconds and back to 1 at 0.25, so it ends at the size
        // it began with.
        var clip = new AnimationClip("addition")
            .Scale("", (0f, Vector3.One), (0.08f, new Vector3(1.35f, 1.35f, 1f)), (0.25f, Vector3.One));
        var controller = new AnimatorController("Air Time Points").Trigger("addition");
        var idle = controller.AddState("idle");
        var popState = controller.AddState(clip);
        // Resting in idle keeps the pop from playing just because the panel is shown; it waits for
        // the "addition" trigger.
        controller.DefaultState = idle;
        idle.To(popState).If("addition");
        // Lets a new bonus restart the pop while one is running. Without it, a trigger that comes
        // 0.1 seconds into the 0.25-second clip would have no transition to take until the state
        // was idle again.
        popState.To(popState).If("addition");
        popState.To(idle).AfterExitTime(1f);
        return controller;
    }

    // ---------------------------------------------------------------- panels

    private static SceneObject PausePanel(SceneObject canvas, InGameGUI gui, Dictionary<string, UiButton> buttons, World world)
    {
        var (panel, card) = Modal(canvas, "pause_panel", new Vector2(640, 470), "PAUSED", Accent);
        var resume = Button(card, "resume", "RESUME", gui.resume_pressed, Good, new Vector2(0.5f, 0f), new Vector2(0, 92), new Vector2(300, 72), buttons);
        LabelOf(resume).FontSize = 32;
        // The explicit key is needed because the success and fail cards have a "restart" button
        // too; under the plain name, the last one built would replace the others in the
        // dictionary.
        Button(card, "restart", "RESTART", gui.restart_btn_pressed, ButtonBlue, new Vector2(0.5f, 0f), new Vector2(-100, 182), new Vector2(190, 60), buttons, "pause_restart");
        Button(card, "home", "HOME", gui.home_btn_pressed, ButtonGrey, new Vector2(0.5f, 0f), new Vector2(100, 182), new Vector2(190, 60), buttons, "pause_home");

        // Built without a click handler because the handler needs the button's own object, which
        // exists only once this call has returned. The listener is added two lines on.
        var music = Button(card, "music", "MUSIC", null, ButtonGrey, new Vector2(0.5f, 0f), new Vector2(-100, 258), new Vector2(190, 56), buttons);
        // isMusic tells the two toggles apart; the sound button leaves it at false.
        music.Object.AddComponent(new ToggleLabel { label = LabelOf(music), title = "MUSIC", isMusic = true });
        music.OnClick.AddListener(() => gui.music_clicked(music.Object));
        var sound = Button(card, "sound", "SOUND", null, ButtonGrey, new Vector2(0.5f, 0f), new Vector2(100, 258), new Vector2(190, 56), buttons);
        sound.Object.AddComponent(new ToggleLabel { label = LabelOf(sound), title = "SOUND" });
        sound.OnClick.AddListener(() => gui.sound_clicked(sound.Object));

        // Control scheme: one button per type, with its tick.
        var controlsLabel = UiBuilder.Text(card, "controls label", "CONTROLS", 18);
        controlsLabel.Rect!.Place(new Vector2(0.5f, 0f), new Vector2(0, 322), new Vector2(300, 24));
        controlsLabel.Color = Soft;
        // The position in this array is the control type: it is passed to setcarControls, compared
        // with the saved control_type and used by enable_Controls_Tick as an index. Reordering the
        // names would therefore change what a saved choice means.
        string[] names = { "BUTTONS", "TILT", "WHEEL", "STICK" };
        var ticks = new SceneObject?[names.Length];
        for (int i = 0; i < names.Length; i++)
        {
            // A copy for the click handler. The handlers would otherwise share the loop variable,
            // which is 4 once the loop has ended, and each button would ask for type 4.
            int type = i;
            var b = Button(card, "control " + names[i], names[i], () =>
            {
                // Looked up at click time, so the panel can be built before the level starter
                // exists. If there is none, the type goes straight to the touch controls.
                var starter = world.Find(Tags.gamestarter)?.GetComponent<game_starter>();
                if (starter != null) starter.setcarControls(type);
                else world.Find(Tags.Pilo_Canvas)?.GetComponent<TouchControls>()?.SetControlType(type);
            }, ButtonGrey, new Vector2(0.5f, 0f), new Vector2(-225 + 150 * i, 352), new Vector2(140, 50), buttons, "control_" + i);
            // The four buttons are centred at -225, -75, 75 and 225 and are 140 wide, which leaves
            // gaps of 10 and a row of 590 in the 640-wide card.
            LabelOf(b).FontSize = 20;
            var tick = UiBuilder.Image(b.Object, "tick", Accent);
            tick.Rect!.Place(new Vector2(0.5f, 1f), new Vector2(0, -3), new Vector2(110, 5));
            // The tick lies over the lower edge of its button; without this it could catch the
            // click meant for the button.
            tick.RaycastTarget = false;
            // Marks the saved type from the start. A saved value outside 0 to 3 matches no button
            // and shows no tick, as in enable_Controls_Tick.
            tick.Object.SetActive(Prefs.GetInt(PrefKeys.control_type) == i);
            ticks[i] = tick.Object;
        }
        gui.control_ticks = ticks;
        return panel;
    }

    private static SceneObject SuccessPanel(SceneObject canvas, InGameGUI gui, Dictionary<string, UiButton> buttons)
    {
        // No title is passed, because SuccessCaption puts the heading on this card.
        var (panel, card) = Modal(canvas, "level_success_panel", new Vector2(760, 430), "", Good);
        ResultEffects.SlideIn(card, new Vector3(-260, 0, 0), completedMessage: true);
        ResultEffects.SuccessCaption(card, new Vector2(0, 26), 48);
        var coinsLabel = UiBuilder.Text(card, "coins label", "COINS EARNED", 20);
        coinsLabel.Rect!.Place(new Vector2(0.5f, 0f), new Vector2(-170, 96), new Vector2(300, 26));
        coinsLabel.Color = Soft;
        gui.game_end_total_coins = UiBuilder.Text(card, "game_end_total_coins", "0", 64);
        gui.game_end_total_coins.Rect!.Place(new Vector2(0.5f, 0f), new Vector2(-170, 126), new Vector2(300, 76));
        gui.game_end_total_coins.Color = Accent;
        gui.game_end_total_coins.OutlineWidth = 2f;
        var timeLabel = UiBuilder.Text(card, "time label", "TIME", 20);
        timeLabel.Rect!.Place(new Vector2(0.5f, 0f), new Vector2(170, 96), new Vector2(300, 26));
        timeLabel.Color = Soft;
        // Also needed by the running clock: RaceClock returns without writing if either timerText
        // or timeTaken is null. It sets both texts together, so the final time is already here
        // when the panel opens.
        gui.timeTaken = UiBuilder.Text(card, "timeTaken", "0:0", 64);
        gui.timeTaken.Rect!.Place(new Vector2(0.5f, 0f), new Vector2(170, 126), new Vector2(300, 76));
        gui.timeTaken.OutlineWidth = 2f;
        gui.best_time_text = UiBuilder.Text(card, "best time", "", 20);
        gui.best_time_text.Rect!.Place(new Vector2(0.5f, 0f), new Vector2(170, 202), new Vector2(300, 26));
        gui.best_time_text.Color = Accent;
        // Both parts are read from gui through functions, so the line can follow a result that is
        // known only at the finish.
        gui.best_time_text.Object.AddComponent(new dynamic_text { key = () => gui.BestTimeKey, suffix = () => gui.BestTimeSuffix });
        gui.victory_Position = UiBuilder.Text(card, "victory_Position", "", 22, TextAnchor.MiddleRight);
        gui.victory_Position.Rect!.Place(new Vector2(1f, 0f), new Vector2(-24, 22), new Vector2(120, 30));

        // Centred when there is no share button beside it.
        float doubleX = RaceLinks.CanShare ? -130 : 0;
        // Gets its click two lines down, because the handler belongs to a component that is placed
        // on this very button. At x -130 it spans -310 to 50 and leaves 30 units before the share
        // button, which spans 80 to 320.
        var doubleCoins = Button(card, "double coins", "DOUBLE COINS (VIDEO)", null, new Color(0.85f, 0.45f, 0.1f), new Vector2(0.5f, 0f), new Vector2(doubleX, 236), new Vector2(360, 62), buttons, "double");
        var video = doubleCoins.Object.AddComponent(new reward_video_interface { is_double_coins = true, ingameGUI_script = gui });
        doubleCoins.OnClick.AddListener(video.watch_video_pressed);
        panel.AddComponent<level_complete_analytics>();
        // share_us_panel is still null when this runs, as the dialog is built after the success
        // panel; the lambda reads the field when clicked.
        var share = Button(card, "share", "SHARE +100", () => gui.share_us_panel?.SetActive(true), ButtonBlue, new Vector2(0.5f, 0f), new Vector2(200, 236), new Vector2(240, 62), buttons, "share");
        // Without a share sheet the offer would pay for nothing.
        share.Object.SetActive(RaceLinks.CanShare);

        // One row for four buttons, 160 wide with centres 180 apart, so they span -350 to 350 in
        // the 760-wide card.
        float y = 340;
        Button(card, "home", "HOME", gui.home_btn_pressed, ButtonGrey, new Vector2(0.5f, 0f), new Vector2(-270, y), new Vector2(160, 64), buttons, "success_home");
        Button(card, "restart", "RESTART", gui.restart_btn_pressed, ButtonBlue, new Vector2(0.5f, 0f), new Vector2(-90, y), new Vector2(160, 64), buttons, "success_restart");
        Button(card, "upgrade", "UPGRADE", gui.upgrade_button_pressed, ButtonBlue, new Vector2(0.5f, 0f), new Vector2(90, y), new Vector2(160, 64), buttons, "upgrade");
        var next = Button(card, "next", "NEXT", gui.next_button_pressed, Good, new Vector2(0.5f, 0f), new Vector2(270, y), new Vector2(160, 64), buttons, "next");
        LabelOf(next).FontSize = 30;
        // A keyboard or pad player lands on the way on, not on the video offer above it.
        next.FocusFirst = true;
        return panel;
    }

    private static SceneObject FailPanel(SceneObject canvas, InGameGUI gui, Dictionary<string, UiButton> buttons)
    {
        var (panel, card) = Modal(canvas, "level_fail_panel", new Vector2(660, 300), "LEVEL FAILED", Bad);
        ResultEffects.SlideIn(card, new Vector3(260, 0, 0));
        var text = UiBuilder.Text(card, "text", "Your car is wrecked. Try again, or stock up in the shop.", 22);
        text.Rect!.Place(new Vector2(0.5f, 0f), new Vector2(0, 104), new Vector2(600, 60));
        text.Wrap = true;
        text.Color = Soft;
        gui.fail_Position = UiBuilder.Text(card, "fail_Position", "", 22, TextAnchor.MiddleRight);
        gui.fail_Position.Rect!.Place(new Vector2(1f, 0f), new Vector2(-24, 22), new Vector2(120, 30));
        // Common top of the three buttons; at 70 high they end at 266 in the 300-high card.
        float y = 196;
        Button(card, "home", "HOME", gui.home_btn_pressed, ButtonGrey, new Vector2(0.5f, 0f), new Vector2(-200, y), new Vector2(180, 70), buttons, "fail_home");
        var restart = Button(card, "restart", "RESTART", gui.restart_btn_pressed, Good, new Vector2(0.5f, 0f), new Vector2(0, y), new Vector2(180, 70), buttons, "fail_restart");
        LabelOf(restart).FontSize = 30;
        restart.FocusFirst = true; // the try-again, not HOME, takes a keyboard player's first Enter
        Button(card, "shop", "SHOP", gui.buy_button_pressed, new Color(0.85f, 0.45f, 0.1f), new Vector2(0.5f, 0f), new Vector2(200, y), new Vector2(180, 70), buttons, "shop");
        panel.AddComponent<Level_Fail_Analytics>();
        return panel;
    }

    /// <summary>Seconds after the revive offer opens in which Enter and the pad's A do not press its buttons.</summary>
    public const float ReviveSubmitGrace = 0.5f;

    /// <summary>
    /// Builds the offer with two alternative contents, a video revive and a coin revive, and
    /// returns the panel with its balance text for the gauges.
    /// </summary>
    private static (SceneObject panel, UiText balance) RevivePanel(SceneObject canvas, InGameGUI gui, Dictionary<string, UiButton> buttons)
    {
        var (panel, card) = Modal(canvas, "get_A_Life", new Vector2(620, 430), "CONTINUE?", Accent);
        var sub = UiBuilder.Text(card, "text", "Back on the road at the last checkpoint", 22);
        sub.Rect!.Place(new Vector2(0.5f, 0f), new Vector2(0, 90), new Vector2(580, 30));
        sub.Color = Soft;

        var (barBack, bar) = UiBuilder.Bar(card, "bar back", new Color(0.16f, 0.17f, 0.22f), "life_Content", Accent, inset: 3, amount: 1f);
        barBack.Rect!.Place(new Vector2(0.5f, 0f), new Vector2(0, 136), new Vector2(520, 26));
        // The bar is built full (amount 1), and gui keeps its fill so that the time left for the
        // offer can be shown on it.
        gui.life_Content = bar;

        var balance = UiBuilder.Text(card, "balance", "", 20); // filled in by the gauges, translated
        balance.Rect!.Place(new Vector2(0.5f, 0f), new Vector2(0, 176), new Vector2(400, 26));
        balance.Color = Soft;

        var video = UiBuilder.Element(card, "video_LifeContent");
        video.Place(new Vector2(0.5f, 0f), new Vector2(0, 214), new Vector2(560, 110));
        // No handler yet: the component that plays the video is added to the panel further down
        // and then connected under the key "revive_video".
        Button(video.Object, "watch video", "REVIVE (WATCH VIDEO)", null, Good, new Vector2(0.5f, 0f), new Vector2(0, 10), new Vector2(380, 70), buttons, "revive_video");
        var buy = UiBuilder.Element(card, "buy_LifeContent");
        // Takes exactly the same place as the video content, so the two are meant to be shown one
        // at a time; gui holds both objects for that.
        buy.Place(new Vector2(0.5f, 0f), new Vector2(0, 214), new Vector2(560, 110));
        // The price in the label is plain text and does not follow InGameGUI.PaidLifePrice, also
        // 200; change them together.
        var coinRevive = Button(buy.Object, "coin revive", "REVIVE  -  200 COINS", () => gui.Give_The_Life(false), Good, new Vector2(0.5f, 0f), new Vector2(0, 10), new Vector2(380, 70), buttons, "revive_coins");
        LabelOf(coinRevive).FontSize = 28;
        var shortNotice = UiBuilder.Text(buy.Object, "coins_short_notice", "NOT ENOUGH COINS", 22);
        shortNotice.Rect!.Place(new Vector2(0.5f, 0f), new Vector2(0, 84), new Vector2(400, 26));
        shortNotice.Color = Bad;
        // Hidden until a coin revive is refused. As a child of the coin content it also disappears
        // whenever that content is hidden.
        shortNotice.Object.SetActive(false);
        gui.coins_short_notice = shortNotice.Object;
        gui.video_LifeContent = video.Object;
        gui.buy_LifeContent = buy.Object;

        Button(card, "give up", "GIVE UP", gui.give_up_pressed, ButtonGrey, new Vector2(0.5f, 1f), new Vector2(0, -22), new Vector2(220, 56), buttons, "give_up");

        // The offer comes up while the car is being driven: the pad's A (nitro) or an Enter pressed in that
        // moment must not spend the player's coins or pick a revive they never saw.
        foreach (var key in new[] { "revive_video", "revive_coins", "give_up" }) buttons[key].SubmitGrace = ReviveSubmitGrace;
        // The same component serves the double-coins button; the flag set here makes it the revive
        // variant. It needs gui as the receiver of the result.
        var hook = panel.AddComponent(new reward_video_interface { revive_functionality = true, ingameGUI_script = gui });
        buttons["revive_video"].OnClick.AddListener(hook.watch_video_pressed);
        return (panel, balance);
    }

    private static SceneObject Dialog(SceneObject canvas, string name, string title, string text, Color titleColor,
        (string Label, Action Click, Color Color) first, (string Label, Action Click, Color Color)? second, Dictionary<string, UiButton> buttons)
    {
        var (panel, card) = Modal(canvas, name, new Vector2(600, 320), title, titleColor);
        ResultEffects.PopIn(card);
        // An empty text adds no element, which "doubled_panel" uses to make room for its figure.
        if (text.Length > 0)
        {
            var t = UiBuilder.Text(card, "text", text, 24);
            t.Rect!.Place(new Vector2(0.5f, 0f), new Vector2(0, 120), new Vector2(560, 60));
            t.Wrap = true;
            t.Color = Soft;
        }
        // With two choices the buttons are 210 wide and centred at -120 and 120, 30 units apart.
        // With a null second choice, the only button goes in the middle.
        if (second is { } s)
        {
            Button(card, first.Label, first.Label, first.Click, first.Color, new Vector2(0.5f, 1f), new Vector2(-120, -28), new Vector2(210, 66), buttons, name + "_" + first.Label);
            Button(card, s.Label, s.Label, s.Click, s.Color, new Vector2(0.5f, 1f), new Vector2(120, -28), new Vector2(210, 66), buttons, name + "_" + s.Label);
        }
        else
        {
            Button(card, first.Label, first.Label, first.Click, first.Color, new Vector2(0.5f, 1f), new Vector2(0, -28), new Vector2(220, 66), buttons, name + "_" + first.Label);
        }
        return panel;
    }

    /// <summary>A full-window dim layer (it takes the clicks) with a centred card and its title.</summary>
    private static (SceneObject panel, SceneObject card) Modal(SceneObject canvas, string name, Vector2 size, string title, Color titleColor)
    {
        var dim = UiBuilder.Panel(canvas, name, Dim);
        // Must remain the first child of the dim layer, since CardOf finds the card by that
        // position.
        var card = UiBuilder.Image(dim.Object, "card", CardColor);
        card.Rect!.Place(new Vector2(0.5f, 0.5f), Vector2.Zero, size);
        var stripe = UiBuilder.Image(card.Object, "stripe", titleColor);
        // Both anchors lie on the card's top edge, from its left end to its right end. With a
        // width delta of 0 the stripe is therefore as wide as any card, and the 8 is its height.
        stripe.Rect!.AnchorMin = new Vector2(0, 0);
        stripe.Rect.AnchorMax = new Vector2(1, 0);
        stripe.Rect.Pivot = new Vector2(0.5f, 0);
        stripe.Rect.AnchoredPosition = Vector2.Zero;
        stripe.Rect.SizeDelta = new Vector2(0, 8);
        var t = UiBuilder.Text(card.Object, "title", title, 48);
        // Leaves 20 units free on each side: a 600-wide card gets a title box of 560.
        t.Rect!.Place(new Vector2(0.5f, 0f), new Vector2(0, 26), new Vector2(size.X - 40, 60));
        t.Color = titleColor;
        t.OutlineWidth = 1.5f;
        ResultEffects.FadeIn(dim);
        // Every panel made here starts closed. This is the last step, but callers still add
        // content to the inactive card, which is why LabelOf searches inactive objects too.
        dim.Object.SetActive(false);
        return (dim.Object, card.Object);
    }

    private static SceneObject Card(SceneObject parent, string name, Vector2 anchor, Vector2 position, Vector2 size)
    {
        var img = UiBuilder.Image(parent, name, PanelColor);
        img.Rect!.Place(anchor, position, size);
        // Cards are backgrounds only; clicks and touches pass through them to whatever lies
        // beneath.
        img.RaycastTarget = false;
        return img.Object;
    }

    private static UiButton ItemButton(SceneObject hud, string name, string label, int index, Action click, out UiText count)
    {
        var b = UiBuilder.Button(hud, name, "", click, PanelColor);
        // Stacks the buttons 88 apart, with tops at 84, 172 and 260. At 78 high this leaves gaps
        // of 10, and the first one starts below the level card, which ends at 62.
        b.Rect!.Place(new Vector2(0f, 0f), new Vector2(20, 84 + index * 88), new Vector2(150, 78));
        // Fetched before the count and the key hint are added, while the button's own label is the
        // only text under it.
        var l = LabelOf(b);
        l.Text = label;
        l.FontSize = 18;
        l.Alignment = TextAnchor.UpperCenter;
        l.Rect!.Stretch(0, 8, 0, 0);
        l.Color = Soft;
        // Handed to RaceGauges, which rewrites it with the same "x" prefix whenever the count
        // changes.
        count = UiBuilder.Text(b.Object, "count", "x0", 32);
        count.Rect!.Place(new Vector2(0.5f, 1f), new Vector2(0, -4), new Vector2(140, 40));
        count.Color = Accent;
        var keyHint = UiBuilder.Text(b.Object, "key", (index + 1).ToString(System.Globalization.CultureInfo.InvariantCulture), 14, TextAnchor.UpperLeft);
        keyHint.Rect!.Stretch(6, 4, 0, 0);
        keyHint.Color = new Color(1, 1, 1, 0.45f);
        return b;
    }

    private static UiButton Button(SceneObject parent, string name, string label, Action? click, Color color, Vector2 anchor, Vector2 position, Vector2 size,
        Dictionary<string, UiButton> buttons, string? key = null)
    {
        var b = UiBuilder.Button(parent, name, label, click, color);
        b.Rect!.Place(anchor, position, size);
        // Size follows height: 64 or more gives 26, anything lower 22. A caller that wants another
        // size sets it after this returns, as RESUME does with 32.
        LabelOf(b).FontSize = size.Y >= 64 ? 26 : 22;
        // Without a key, the object name is used. Assigning through the indexer replaces an
        // existing entry without an error, so a name used on several panels needs its own key.
        buttons[key ?? name] = b;
        return b;
    }

    /// <summary>
    /// Relies on each button having a label from the start; ItemButton passes an empty one and
    /// fills it in afterwards.
    /// </summary>
    private static UiText LabelOf(UiButton b) => b.Object.GetComponentInChildren<UiText>(includeInactive: true)!;

    private static SceneObject CardOf(SceneObject panel) => panel.Transform.Children[0].Object;
}
