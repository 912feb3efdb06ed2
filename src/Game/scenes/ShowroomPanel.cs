using System.Globalization;
using System.Numerics;
using AirtimeRush.Engine;
using AirtimeRush.Vehicles;

namespace AirtimeRush;

/// <summary>
/// Builds the main menu's showrooms: the vehicle showroom (the panel "character_Selection" with its
/// <see cref="weapon_selection"/>, one entry per vehicle file, over the turning 3D model on a lit
/// stage), the running showroom (cars drive in and out; on to a free drive or the levels), the
/// not-enough-coins notice and the upgrade panel's place.
/// </summary>
public static class ShowroomPanel
{
    private static readonly Vector2 Top = new(0.5f, 0f);
    private static readonly Vector2 TopLeft = Vector2.Zero;
    private static readonly Vector2 TopRight = new(1f, 0f);
    private static readonly Vector2 Bottom = new(0.5f, 1f);
    private static readonly Vector2 Center = new(0.5f, 0.5f);

    public static readonly Color Locked = new(0.95f, 0.42f, 0.35f);

    /// <summary>Where the camera stands and looks while a showroom is open; the stage is centred on the origin.</summary>
    public static readonly Vector3 CameraPosition = new(0, 2.1f, -8.8f);

    public static readonly Vector3 CameraLookAt = new(0, -0.15f, 0);

    /// <summary>How far left and right of the middle the running showroom's cars enter and leave (off screen).</summary>
    public const float RunX = 11f;

    /// <summary>Height of the turntable's top, where the vehicle showroom's car stands.</summary>
    public const float TurntableTop = 0.08f;

    /// <summary>
    /// Builds the showrooms into the menu canvas <paramref name="root"/> and returns the showroom panel,
    /// hidden. Its buttons are added to <paramref name="buttons"/> by name.
    /// </summary>
    public static SceneObject Build(World world, SceneObject root, SceneObject camera, main_menu_1 menu, Dictionary<string, UiButton> buttons)
    {
        var vehicles = VehicleTemplates.Vehicles;
        int count = vehicles.Count;
        var stage = BuildStage(world, root, camera, out var stageObj);

        // ---- the 3D models ----
        var modelsObj = new SceneObject(world, "showroom cars", stageObj) { Tag = Tags.selection_cars };
        modelsObj.Transform.LocalPosition = new Vector3(0, TurntableTop, 0);
        var models = modelsObj.AddComponent(new characer_selection_env());
        models.characters.Add(null);
        for (int n = 1; n <= count; n++)
        {
            var m = VehicleTemplates.BuildDisplay(world, n);
            m.Transform.SetParent(modelsObj.Transform, keepWorldPose: false);
            m.AddComponent(new Turntable());
            m.SetActive(false);
            models.characters.Add(m);
        }

        var runnersObj = new SceneObject(world, "running cars", stageObj) { Tag = Tags.characters };
        runnersObj.Transform.LocalPosition = new Vector3(0, TurntableTop, 0);
        var runners = runnersObj.AddComponent(new characer_selection_env());
        var left = Point(runnersObj, "Left_Point", RunX);
        var mid = Point(runnersObj, "Mid_Point", 0);
        var right = Point(runnersObj, "Right_Point", -RunX);
        runners.characters.Add(null);
        for (int n = 1; n <= count; n++) runners.characters.Add(Runner(world, runnersObj, n));

        // ---- the vehicle showroom ----
        var panel = MenuUi.Screen(root, "character_Selection");
        var show = new weapon_selection { menu = menu, stage = stage, cars_obj_script = models };
        show.Cars.AddRange(models.characters);

        var card = BottomCard(panel, new Vector2(1232, 172));
        UiButton B(SceneObject parent, string name, string label, Action click, Color color, Vector2 anchor, Vector2 pos, Vector2 size, float font = 0)
        {
            var b = MenuUi.Button(parent, name, label, click, color, anchor, pos, size, font);
            buttons[name] = b;
            return b;
        }

        // The way on comes first: a keyboard player lands on it.
        show.play_button = B(card, "showroom_play", "PLAY", show.next_pressed, MenuUi.Accent, TopLeft, new Vector2(944, 18), new Vector2(264, 82), 34);
        B(card, "showroom_test_drive", "TEST DRIVE", show.test_drive_pressed, MenuUi.Grey, TopLeft, new Vector2(944, 110), new Vector2(264, 46), 20);
        Divider(card, 500);
        Divider(card, 922);

        show.guns.Add(null);
        for (int n = 1; n <= count; n++) show.guns.Add(Entry(panel, show, vehicles[n - 1], vehicles, buttons));

        var title = MenuUi.Label(panel, "showroom title", "VEHICLE", Top, new Vector2(0, 14), new Vector2(400, 30), 20);
        title.Color = MenuUi.Accent;
        show.position_text = MenuUi.Label(panel, "vehicle position", "", Top, new Vector2(0, 104), new Vector2(300, 30), 20);
        var prev = B(panel, "showroom_prev", "<", show.prev_weapon_btn_click, MenuUi.Blue, new Vector2(0f, 0.5f), new Vector2(24, -60), new Vector2(84, 124), 54);
        var next = B(panel, "showroom_next", ">", show.next_weapon_btn_click, MenuUi.Blue, new Vector2(1f, 0.5f), new Vector2(-24, -60), new Vector2(84, 124), 54);
        prev.Colors = next.Colors = MenuUi.ButtonColors;
        B(panel, "showroom_back", "BACK", show.back_pressed, MenuUi.Grey, TopLeft, new Vector2(24, 24), new Vector2(170, 56));
        CoinBadge(panel);
        panel.AddComponent(show);

        // ---- over the showroom: the notice and the upgrade panel ----
        var notice = Notice(root, show, buttons);
        show.not_enough_coinobj = notice;
        var upgrade = UpgradePanel.Build(root);
        show.upgrade_panel = upgrade;

        // ---- the running showroom ----
        var running = RunningShowroom(root, menu, stage, runners, vehicles, buttons);
        running.Right_Point = right;
        running.Left_Point = left;
        running.Mid_Point = mid;
        running.showroom_panel = panel;
        running.not_enough_coinobj = notice;
        show.running_showroom = running;
        // The notice opens over both showrooms: drawn last, it takes the clicks that would reach their buttons.
        notice.Transform.SetAsLastSibling();

        // Upgrade widgets tell the showroom to show the new balance through this object.
        var relay = new SceneObject(world, "Weapon_Selection", root);
        relay.AddComponent(new ShowroomRelay { showroom = show });

        var hooks = root.AddComponent(new ShowroomMenuHooks { showroom = show });
        hooks.panels.Add((notice, show.close_notice));
        hooks.panels.Add((upgrade, upgrade.GetComponent<weapons_upgrade>()!.back_pressed));
        hooks.panels.Add((running.Object, running.back_pressed));

        panel.SetActive(false);
        return panel;
    }

    // ---- the stage ----

    private static ShowroomStage BuildStage(World world, SceneObject root, SceneObject camera, out SceneObject stageObj)
    {
        var top = new Color(0.03f, 0.04f, 0.1f);
        var glow = new Color(0.32f, 0.16f, 0.24f);
        var dark = new Color(0.07f, 0.07f, 0.12f);
        var pool = new Color(0.22f, 0.23f, 0.34f);
        // The menu draws nothing else in 3D: its light is the showroom's.
        world.RenderSettings = new RenderSettings
        {
            Fog = false,
            Shadows = false,
            AmbientLight = new Color(0.42f, 0.44f, 0.55f),
            SunDirection = new Vector3(0.35f, -0.75f, 0.55f),
            SunColor = new Color(1f, 0.96f, 0.9f),
            SunIntensity = 1.05f,
        };

        // A studio: a floor with a pool of light under the turntable that runs into a glowing back
        // wall, the wall darkening upward like the menu's sky.
        stageObj = new SceneObject(world, "showroom stage");
        var floor = new Material("Showroom Floor", Color.White, Material.UnlitShader) { MainTexture = FloorTexture(pool, dark, glow) };
        Solid(stageObj, "floor", MeshBuilder.Plane(2 * FloorHalf, 2 * FloorHalf), floor, Vector3.Zero);
        var wallMat = new Material("Showroom Wall", Color.White, Material.UnlitShader) { MainTexture = WallTexture(glow, top) };
        var wall = new SceneObject(world, "back wall", stageObj);
        wall.Transform.LocalPosition = new Vector3(0, WallHeight / 2, WallZ);
        wall.Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitX, -MathF.PI / 2);
        wall.AddComponent(new MeshRenderer { Mesh = MeshBuilder.Plane(160, WallHeight), Material = wallMat, CastShadows = false });
        var disc = new Material("Turntable", new Color(0.2f, 0.22f, 0.3f));
        Solid(stageObj, "turntable", MeshBuilder.Cylinder(3.3f, TurntableTop, 48), disc, new Vector3(0, TurntableTop / 2, 0));
        var ring = new Material("Turntable Ring", MenuUi.Accent, Material.UnlitShader) { Emission = MenuUi.Accent };
        Solid(stageObj, "turntable ring", MeshBuilder.Cylinder(3.42f, TurntableTop * 0.6f, 48), ring, new Vector3(0, TurntableTop * 0.3f, 0));
        stageObj.SetActive(false);

        return new ShowroomStage
        {
            Stage = stageObj,
            Backdrop = root.Transform.Find("backdrop")?.Object,
            Camera = camera.GetComponent<Camera>(),
            CameraPosition = CameraPosition,
            CameraLookAt = CameraLookAt,
            FieldOfView = 44f,
        };
    }

    private const float FloorHalf = 40f, WallZ = 26f, WallHeight = 40f;

    /// <summary>The floor: a pool of light in the middle, dark around it, glowing where it meets the back wall.</summary>
    private static Texture FloorTexture(Color pool, Color dark, Color glow)
    {
        const int n = 128;
        float wall = WallZ / FloorHalf;
        var px = new byte[n * n * 4];
        for (int y = 0; y < n; y++)
        for (int x = 0; x < n; x++)
        {
            float d = new Vector2(x + 0.5f - n / 2f, y + 0.5f - n / 2f).Length() / (n / 2f);
            var c = d < 0.5f ? Mix(pool, dark, Smooth(d / 0.5f)) : Mix(dark, glow, Smooth((d - 0.5f) / (wall - 0.5f)));
            Put(px, (y * n + x) * 4, c);
        }
        return new Texture("showroom floor", n, n, px) { Repeat = false };
    }

    /// <summary>The back wall: the floor's glow at the bottom, darkening quickly upward.</summary>
    private static Texture WallTexture(Color glow, Color top)
    {
        const int w = 4, h = 128;
        var px = new byte[w * h * 4];
        for (int y = 0; y < h; y++)
        {
            // Row 0 is the wall's foot.
            var c = Mix(glow, top, Smooth(MathF.Pow(y / (h - 1f), 0.6f) * 1.4f));
            for (int x = 0; x < w; x++) Put(px, (y * w + x) * 4, c);
        }
        return new Texture("showroom wall", w, h, px) { Repeat = false };
    }

    private static float Smooth(float t)
    {
        t = MathUtil.Clamp01(t);
        return t * t * (3 - 2 * t);
    }

    private static Color Mix(Color a, Color b, float t) => new(a.R + (b.R - a.R) * t, a.G + (b.G - a.G) * t, a.B + (b.B - a.B) * t);

    private static void Put(byte[] px, int i, Color c)
    {
        px[i] = (byte)(MathUtil.Clamp01(c.R) * 255);
        px[i + 1] = (byte)(MathUtil.Clamp01(c.G) * 255);
        px[i + 2] = (byte)(MathUtil.Clamp01(c.B) * 255);
        px[i + 3] = 255;
    }

    private static SceneObject Point(SceneObject parent, string name, float x)
    {
        var p = new SceneObject(parent.World, name, parent);
        p.Transform.LocalPosition = new Vector3(x, 0, 0);
        return p;
    }

    /// <summary>A running model: its root moves and turns; its first child (the car) bobs on the run and hops when it stops.</summary>
    private static SceneObject Runner(World world, SceneObject parent, int n)
    {
        var runner = new SceneObject(world, "runner " + Num(n), parent);
        var car = VehicleTemplates.BuildDisplay(world, n);
        car.Transform.SetParent(runner.Transform, keepWorldPose: false);
        string path = car.Name;
        string body = car.Transform.Children.Count > 0 ? path + "/" + car.Transform.Children[0].Object.Name : path;
        var run = new AnimationClip("run", ClipWrap.Loop)
            .Move(path, (0f, Vector3.Zero), (0.12f, new Vector3(0, 0.04f, 0)), (0.24f, Vector3.Zero));
        foreach (var wheel in VehicleBuilder.WheelNames)
            run.Rotate(body + "/" + wheel, (0f, Vector3.Zero), (0.12f, new Vector3(180, 0, 0)), (0.24f, new Vector3(360, 0, 0)));
        var hop = new AnimationClip("show")
            .Move(path, (0f, Vector3.Zero), (0.15f, new Vector3(0, 0.35f, 0)), (0.3f, Vector3.Zero), (0.4f, new Vector3(0, 0.08f, 0)), (0.5f, Vector3.Zero));
        var controller = new AnimatorController("Showroom Runner").Trigger(character_selection.RunTrigger).Trigger(character_selection.ShowTrigger);
        var idle = controller.AddState("idle");
        var running = controller.AddState("run", run);
        var showing = controller.AddState("show", hop);
        controller.DefaultState = idle;
        controller.FromAnyState(running).If(character_selection.RunTrigger);
        controller.FromAnyState(showing).If(character_selection.ShowTrigger);
        showing.To(idle).AfterExitTime(1f);
        runner.AddComponent(new Animator { Controller = controller });
        runner.AddComponent(new character());
        runner.SetActive(false);
        return runner;
    }

    // ---- the vehicle showroom's entries ----

    /// <summary>
    /// One vehicle's entry: its name, its figures and, over the bottom card, its price and buy button
    /// while locked, or its equip and upgrade buttons once owned.
    /// </summary>
    private static SceneObject Entry(SceneObject panel, weapon_selection show, VehicleData v, IReadOnlyList<VehicleData> all, Dictionary<string, UiButton> buttons)
    {
        int n = v.Vehicle;
        var entry = UiBuilder.Element(panel, "vehicle_" + Num(n), stretch: true).Object;
        var name = MenuUi.Label(entry, "vehicle name", v.Name.ToUpperInvariant(), Top, new Vector2(0, 40), new Vector2(820, 64), 48);
        name.Color = Color.White;
        name.OutlineWidth = 2f;
        name.Object.AddComponent(new dynamic_text { key = () => v.Name.ToUpperInvariant() });

        var area = UiBuilder.Element(entry, "entry controls").Object;
        area.GetComponent<UiRect>()!.Place(Bottom, new Vector2(0, -18 - MenuUi.AdStrip), new Vector2(1232, 172));

        var stats = entry.AddComponent(new VehicleStats
        {
            vehicle = n,
            full_speed = all.Max(x => x.TopSpeed) * 1.1f,
            full_brake = all.Max(x => x.BrakeTorque) * 1.25f,
            full_nitro = all.Max(x => x.Nitrous) * 1.6f,
        });
        (stats.speed_bar, stats.speed_text) = StatRow(area, 0, "TOP SPEED", "KM/H");
        (stats.brake_bar, stats.brake_text) = StatRow(area, 1, "BRAKES", null);
        (stats.nitro_bar, stats.nitro_text) = StatRow(area, 2, "NITRO", null);

        // Locked: the price and the buy button.
        var locked = UiBuilder.Element(area, "locked").Object;
        locked.GetComponent<UiRect>()!.Stretch();
        var lockLabel = MenuUi.Label(locked, "locked label", "LOCKED", TopLeft, new Vector2(524, 16), new Vector2(150, 40), 24, TextAnchor.MiddleLeft);
        lockLabel.Color = Locked;
        var price = MenuUi.Label(locked, "price", Num(v.Price), TopLeft, new Vector2(676, 14), new Vector2(130, 44), 32, TextAnchor.MiddleRight);
        price.Color = Color.White;
        MenuUi.Label(locked, "price unit", "COINS", TopLeft, new Vector2(812, 22), new Vector2(96, 30), 18, TextAnchor.MiddleLeft).Color = MenuUi.Accent;
        var buy = MenuUi.Button(locked, "showroom_buy", "BUY", () => show.buy_weapon(price), MenuUi.Good, TopLeft, new Vector2(524, 66), new Vector2(380, 62), 28);
        buttons["showroom_buy_" + Num(n)] = buy;
        MenuUi.Label(locked, "locked hint", "Buy this car to race it.", TopLeft, new Vector2(524, 134), new Vector2(380, 28), 17);

        // Owned: equip (or the equipped mark) and upgrade.
        var owned = UiBuilder.Element(area, "owned").Object;
        owned.GetComponent<UiRect>()!.Stretch();
        var ownedLabel = MenuUi.Label(owned, "owned label", "OWNED", TopLeft, new Vector2(524, 16), new Vector2(380, 40), 24, TextAnchor.MiddleLeft);
        ownedLabel.Color = MenuUi.Good;
        var equip = MenuUi.Button(owned, "showroom_equip", "EQUIP", null, MenuUi.Blue, TopLeft, new Vector2(524, 66), new Vector2(186, 62), 26);
        buttons["showroom_equip_" + Num(n)] = equip;
        var equipped = UiBuilder.Image(owned, "showroom_equipped", MenuUi.Good * 0.8f);
        equipped.Rect!.Place(TopLeft, new Vector2(524, 66), new Vector2(186, 62));
        var equippedText = UiBuilder.Text(equipped.Object, "label", "EQUIPPED", 22);
        equippedText.Rect!.Stretch();
        equippedText.Color = Color.White;
        var upgrade = MenuUi.Button(owned, "showroom_upgrade", "UPGRADE", () => show.upgrade_weapon(n), MenuUi.Blue, TopLeft, new Vector2(718, 66), new Vector2(186, 62), 24);
        buttons["showroom_upgrade_" + Num(n)] = upgrade;
        MenuUi.Label(owned, "owned hint", "Equip it, or make it faster.", TopLeft, new Vector2(524, 134), new Vector2(380, 28), 17);
        var equipButtons = owned.AddComponent(new equip_weapon_buttons { equip_btn_obj = equip.Object, equiped_btn_obj = equipped.Object, weapon_no = n, showroom = panel });
        equip.OnClick.AddListener(equipButtons.btn_equip);

        entry.AddComponent(new guns { this_weapon_no = n, locked_obj = locked, unlocked_obj = owned, max_upgrade_limit = 3 });
        entry.SetActive(false);
        return entry;
    }

    private static (UiImage bar, UiText value) StatRow(SceneObject area, int row, string label, string? unit)
    {
        float y = 22 + row * 46;
        // Short of the bar, so that a label drawn right to left keeps clear of it.
        MenuUi.Label(area, "stat label", label, TopLeft, new Vector2(30, y), new Vector2(158, 30), 20, TextAnchor.MiddleLeft);
        var (track, fill) = UiBuilder.Bar(area, "stat bar", new Color(0.16f, 0.18f, 0.26f), "stat fill", MenuUi.Accent, inset: 2);
        track.Rect!.Place(TopLeft, new Vector2(200, y + 8), new Vector2(170, 16));
        track.RaycastTarget = false;
        var value = MenuUi.Label(area, "stat value", "", TopLeft, new Vector2(376, y), new Vector2(66, 30), 22, TextAnchor.MiddleRight);
        value.Color = Color.White;
        if (unit != null) MenuUi.Label(area, "stat unit", unit, TopLeft, new Vector2(446, y + 3), new Vector2(46, 26), 14, TextAnchor.MiddleLeft);
        return (fill, value);
    }

    // ---- panels over the showroom ----

    private static SceneObject Notice(SceneObject root, weapon_selection show, Dictionary<string, UiButton> buttons)
    {
        var notice = MenuUi.Screen(root, "not_enough_coins", dim: true);
        var card = MenuUi.CardIn(notice, new Vector2(640, 320));
        var title = MenuUi.Title(card, "NOT ENOUGH COINS", 24, 36);
        title.Color = Locked;
        MenuUi.Label(card, "notice text", "Win races to earn more coins.", Top, new Vector2(0, 96), new Vector2(580, 36), 24);
        MenuUi.Label(card, "notice coins", "YOUR COINS:", Top, new Vector2(-70, 148), new Vector2(260, 40), 24, TextAnchor.MiddleRight);
        var coins = MenuUi.Label(card, "notice coins value", "0", Top, new Vector2(150, 148), new Vector2(160, 40), 30, TextAnchor.MiddleLeft);
        coins.Color = MenuUi.Accent;
        coins.Object.AddComponent(new show_values { type = show_values.coins });
        buttons["notice_ok"] = MenuUi.Button(card, "notice_ok", "OK", show.close_notice, MenuUi.Accent, Bottom, new Vector2(0, -28), new Vector2(240, 64));
        notice.SetActive(false);
        return notice;
    }

    // ---- the running showroom ----

    private static character_selection RunningShowroom(SceneObject root, main_menu_1 menu, ShowroomStage stage, characer_selection_env runners,
        IReadOnlyList<VehicleData> vehicles, Dictionary<string, UiButton> buttons)
    {
        var panel = MenuUi.Screen(root, "character_selection_panel");
        var run = new character_selection { menu = menu, stage = stage, charac_env = runners, total_characters = vehicles.Count };
        run.Players.AddRange(runners.characters);
        UiButton B(SceneObject parent, string name, string label, Action click, Color color, Vector2 anchor, Vector2 pos, Vector2 size, float font = 0)
        {
            var b = MenuUi.Button(parent, name, label, click, color, anchor, pos, size, font);
            buttons[name] = b;
            return b;
        }

        var card = BottomCard(panel, new Vector2(980, 110));
        B(card, "running_drive", "DRIVE", () => run.next_pressed(null), MenuUi.Accent, TopLeft, new Vector2(620, 22), new Vector2(340, 66), 30);
        run.race_button = B(card, "running_race", "RACE", () => run.next_pressed_G3(null), MenuUi.Blue, TopLeft, new Vector2(260, 22), new Vector2(340, 66), 28);
        B(card, "running_back", "BACK", run.back_pressed, MenuUi.Grey, TopLeft, new Vector2(20, 22), new Vector2(220, 66));

        run.guns.Add(null);
        foreach (var v in vehicles)
        {
            var entry = UiBuilder.Element(panel, "running_" + Num(v.Vehicle), stretch: true).Object;
            var name = MenuUi.Label(entry, "vehicle name", v.Name.ToUpperInvariant(), Top, new Vector2(0, 40), new Vector2(820, 64), 48);
            name.Color = Color.White;
            name.OutlineWidth = 2f;
            name.Object.AddComponent(new dynamic_text { key = () => v.Name.ToUpperInvariant() });
            var owned = MenuUi.Label(entry, "owned label", "OWNED", Top, new Vector2(0, 104), new Vector2(300, 32), 22);
            owned.Color = MenuUi.Good;
            var locked = UiBuilder.Element(entry, "locked").Object;
            locked.GetComponent<UiRect>()!.Place(Top, new Vector2(0, 100), new Vector2(560, 44));
            var lockLabel = MenuUi.Label(locked, "locked label", "LOCKED", new Vector2(0f, 0.5f), Vector2.Zero, new Vector2(130, 40), 22, TextAnchor.MiddleLeft);
            lockLabel.Color = Locked;
            var price = MenuUi.Label(locked, "price", Num(v.Price), new Vector2(0f, 0.5f), new Vector2(130, 0), new Vector2(110, 40), 28, TextAnchor.MiddleRight);
            price.Color = Color.White;
            MenuUi.Label(locked, "price unit", "COINS", new Vector2(0f, 0.5f), new Vector2(246, 0), new Vector2(90, 30), 18, TextAnchor.MiddleLeft).Color = MenuUi.Accent;
            buttons["running_buy_" + Num(v.Vehicle)] = MenuUi.Button(locked, "running_buy", "BUY", () => run.buy_character(price), MenuUi.Good, new Vector2(1f, 0.5f), Vector2.Zero, new Vector2(200, 44), 22);
            entry.AddComponent(new guns { this_weapon_no = v.Vehicle, locked_obj = locked, unlocked_obj = owned.Object });
            entry.SetActive(false);
            run.guns.Add(entry);
        }

        var title = MenuUi.Label(panel, "running title", "TEST DRIVE", Top, new Vector2(0, 14), new Vector2(400, 30), 20);
        title.Color = MenuUi.Accent;
        MenuUi.Label(panel, "running hint", "Drive any car here. Only cars you own can race.", Bottom, new Vector2(0, -140 - MenuUi.AdStrip), new Vector2(900, 30), 19);
        B(panel, "running_prev", "<", run.Prev_CharacterBtn_Clicked, MenuUi.Blue, new Vector2(0f, 0.5f), new Vector2(24, -60), new Vector2(84, 124), 54);
        B(panel, "running_next", ">", run.Next_CharacterBtn_Clicked, MenuUi.Blue, new Vector2(1f, 0.5f), new Vector2(-24, -60), new Vector2(84, 124), 54);
        CoinBadge(panel);
        panel.AddComponent(run);
        panel.SetActive(false);
        return run;
    }

    // ---- pieces ----

    private static SceneObject BottomCard(SceneObject panel, Vector2 size)
    {
        var card = UiBuilder.Image(panel, "card", MenuUi.Card);
        card.RaycastTarget = true;
        card.Rect!.Place(Bottom, new Vector2(0, -18 - MenuUi.AdStrip), size);
        var edge = UiBuilder.Image(card.Object, "edge", MenuUi.Accent);
        edge.RaycastTarget = false;
        edge.Rect!.AnchorMin = Vector2.Zero;
        edge.Rect.AnchorMax = new Vector2(1, 0);
        edge.Rect.Pivot = Vector2.Zero;
        edge.Rect.OffsetMin = Vector2.Zero;
        edge.Rect.OffsetMax = new Vector2(0, 4);
        return card.Object;
    }

    private static void Divider(SceneObject card, float x)
    {
        var line = UiBuilder.Image(card, "divider", MenuUi.CardEdge);
        line.RaycastTarget = false;
        line.Rect!.Place(TopLeft, new Vector2(x, 18), new Vector2(2, 136));
    }

    private static void CoinBadge(SceneObject parent)
    {
        var badge = UiBuilder.Image(parent, "coins", new Color(0.08f, 0.1f, 0.17f, 0.9f));
        badge.Rect!.Place(TopRight, new Vector2(-24, 24), new Vector2(260, 56));
        var label = UiBuilder.Text(badge.Object, "coins label", "COINS", 20, TextAnchor.MiddleLeft);
        label.Rect!.Place(new Vector2(0f, 0.5f), new Vector2(18, 0), new Vector2(120, 40));
        label.Color = MenuUi.Accent;
        var value = UiBuilder.Text(badge.Object, "coins value", "0", 30, TextAnchor.MiddleRight);
        value.Rect!.Place(new Vector2(1f, 0.5f), new Vector2(-18, 0), new Vector2(150, 40));
        value.Object.AddComponent(new show_values { type = show_values.coins });
    }

    private static void Solid(SceneObject parent, string name, Mesh mesh, Material material, Vector3 at)
    {
        var o = new SceneObject(parent.World, name, parent);
        o.Transform.LocalPosition = at;
        o.AddComponent(new MeshRenderer { Mesh = mesh, Material = material, CastShadows = false });
    }

    private static string Num(int n) => n.ToString(CultureInfo.InvariantCulture);
}
