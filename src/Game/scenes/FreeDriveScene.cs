/*
 * Builds the free-drive arena in one pass and leaves the running of it to components. Build picks
 * the vehicle number once, lays out the ground, fence, ramps and crates, then makes the car, the
 * camera that follows it, the touch controls, the HUD and the pause card. One FreeDriveControls
 * ties these together: the pause buttons call its methods, and it holds the car, the speed text
 * and the pause canvas. It is created early so the buttons can bind to it, and attached to an
 * object only when its last field is set.
 */
using System.Globalization;
using System.Numerics;
using AirtimeRush.Engine;
using AirtimeRush.Vehicles;

namespace AirtimeRush;

/// <summary>
/// Scene "1", the free-drive arena: open ground fenced in, ramps of every size, a table-top jump and
/// stacks of crates to knock over, with the car the running showroom showed (owned or not: trying is
/// free). Esc, P or the gamepad's Start pause it; the pause card goes back to the showroom.
/// </summary>
public static class FreeDriveScene
{
    /// <summary>
    /// Anchors are fractions of the parent with y running down, so (0.5, 0) is the middle of the
    /// top edge.
    /// </summary>
    private static readonly Vector2 Top = new(0.5f, 0f);
    private static readonly Vector2 Center = new(0.5f, 0.5f);

    /// <summary>
    /// The fence stands this far from the origin on each side. The ground is 2 * 200 + 200 = 600
    /// across, so it runs on 100 beyond the fence.
    /// </summary>
    public const float ArenaHalfSize = 200f;

    /// <summary>
    /// The ring of cones in BuildArena is centred here too, but with its own -60 written in: move
    /// both together.
    /// </summary>
    public static readonly Vector3 Start = new(0, 0.8f, -60f);

    /// <summary>The ramps: where they stand, which way they face (degrees about the upright), width, height and length.</summary>
    public static readonly (Vector3 At, float Yaw, float Width, float Height, float Length)[] Ramps =
    {
        (new Vector3(0, 0, -20), 0, 10, 1.4f, 9),
        (new Vector3(0, 0, 40), 0, 14, 3.2f, 18),
        (new Vector3(-70, 0, 10), -60, 12, 2.2f, 14),
        (new Vector3(75, 0, -10), 70, 12, 4.5f, 22),
        (new Vector3(-40, 0, 110), 200, 16, 6f, 30),
    };

    /// <summary>
    /// The key is SceneNames.character_showroom, although what gets built under it is the arena and
    /// not the showroom.
    /// </summary>
    public static void Register(Scenes scenes) => scenes.Register(SceneNames.character_showroom, Build);

    /// <summary>The vehicle the arena builds: the running showroom's, else the selected one, else vehicle 1.</summary>
    public static int VehicleToDrive()
    {
        // Vehicle numbers run from 1 to count, and a number outside that range falls through to
        // the next choice. With 5 vehicles, a showroom number of 0 and a selection of 3 give 3,
        // while 0 and 9 give vehicle 1 and a log line.
        int count = VehicleTemplates.PlayerVehicleCount;
        int n = GameSession.Current.FreeDriveVehicle;
        if (n >= 1 && n <= count) return n;
        int selected = game_data.Instance.get_ist_weapon_no();
        if (selected >= 1 && selected <= count) return selected;
        Log.Info("No vehicle " + n.ToString(CultureInfo.InvariantCulture) + " to drive; driving vehicle 1");
        return 1;
    }

    public static void Build(World world)
    {
        Language_Changer_Manager.AddTo(world);
        // Has to come before the arena and the camera, which use the layer numbers and look up a
        // mask by layer name.
        GameLayers.Setup();
        world.Physics.Gravity = new Vector3(0, -9.81f, 0);
        // The running showroom stops the menu's clock on its way here.
        world.Clock.SetTimeScale(1f);
        ShowcaseUi.EnsureFont();
        DaylightLook.Apply(world, "Free Drive Sky", new Color(0.22f, 0.46f, 0.82f), Color.FromBytes(172, 198, 220), 80f, 520f, new Color(0.46f, 0.5f, 0.58f));

        // Asked once and kept: the car, the name on the HUD and the pause controls must all mean
        // the same vehicle.
        int vehicle = VehicleToDrive();
        BuildArena(world);

        var car = VehicleTemplates.BuildFreeDrive(world, vehicle);
        car.Transform.Position = Start;
        var controller = car.GetComponent<VehicleController>();

        var camObj = new SceneObject(world, "Main Camera") { Tag = Camera.MainCameraTag };
        // The camera begins 3 above and 8 behind the car, at (0, 3.8, -68), looking along the way
        // to the first ramps.
        camObj.Transform.Position = Start + new Vector3(0, 3, -8);
        camObj.AddComponent(new Camera { FieldOfView = 62f, Near = 0.3f, Far = 900f });
        // The mask holds the Ground layer alone, which the floor, the ramps and the table-top are
        // on. The fence is on Walls and the crates on Default, so the camera does not take them
        // for ground.
        camObj.AddComponent(new RaceCamera { Target = car, GroundMask = PhysicsLayers.GetMask(GameLayers.GroundName) });
        camObj.AddComponent<AudioListener>();
        camObj.AddComponent<AudioSource>();
        camObj.AddComponent(new audiopausecsharp { isMusic = false });
        camObj.AddComponent(play_btn_Sound.Standard());

        var controls = TouchControlsView.Build(world, "Touch Controls", sortOrder: 5);
        KeyBindings.ApplyTo(controls.Reader);
        controls.Vehicle = controller;

        // The driving HUD takes no keys: the arrows drive.
        var hud = UiBuilder.Canvas(world, "Free Drive HUD", 10, navigation: false);
        var info = UiBuilder.Image(hud.Object, "info", new Color(0.05f, 0.07f, 0.12f, 0.78f));
        info.Rect!.Place(Vector2.Zero, new Vector2(20, 16), new Vector2(330, 112));
        info.RaycastTarget = false;
        var mode = MenuUi.Label(info.Object, "mode", "FREE DRIVE", Vector2.Zero, new Vector2(16, 8), new Vector2(300, 26), 18, TextAnchor.MiddleLeft);
        mode.Color = MenuUi.Accent;
        var name = MenuUi.Label(info.Object, "vehicle name", "", Vector2.Zero, new Vector2(16, 34), new Vector2(300, 30), 24, TextAnchor.MiddleLeft);
        name.Color = Color.White;
        // A vehicle without a template gives an empty name. The invariant culture keeps the
        // capitals the same on every machine; under Turkish rules, for one, "i" would become a
        // dotted capital.
        string carName = (VehicleTemplates.Vehicle(vehicle)?.Name ?? "").ToUpperInvariant();
        name.Object.AddComponent(new dynamic_text { key = () => carName });
        var speed = MenuUi.Label(info.Object, "speed", "0", Vector2.Zero, new Vector2(16, 66), new Vector2(110, 40), 34, TextAnchor.MiddleRight);
        speed.Color = Color.White;
        MenuUi.Label(info.Object, "speed unit", "KM/H", Vector2.Zero, new Vector2(132, 76), new Vector2(80, 26), 18, TextAnchor.MiddleLeft);
        var keysHint = UiBuilder.Image(hud.Object, "hint", new Color(0.05f, 0.07f, 0.12f, 0.78f));
        keysHint.Rect!.Place(new Vector2(1f, 0f), new Vector2(-20, 16), new Vector2(300, 44));
        keysHint.RaycastTarget = false;
        MenuUi.Label(keysHint.Object, "pause hint", "ESC  PAUSE", Center, Vector2.Zero, new Vector2(280, 36), 20).Color = Color.White;

        // The pause card: a canvas of its own that takes the keys while it is up.
        var pauseCanvas = MenuUi.Canvas(world, "Free Drive Pause", 20);
        var pause = MenuUi.Screen(pauseCanvas.Object, "free_pause", dim: true);
        var card = MenuUi.CardIn(pause, new Vector2(560, 440));
        MenuUi.Title(card, "PAUSED", 22);
        // Created ahead of the buttons because they bind to its methods. They hold the instance
        // itself, so the loading panel and the car set further down are seen by them too.
        var keys = new FreeDriveControls { vehicle = vehicle, speed_text = speed, pause_canvas = pauseCanvas.Object };
        MenuUi.Button(card, "free_resume", "RESUME", keys.resume_pressed, MenuUi.Accent, Top, new Vector2(0, 104), new Vector2(380, 72), 30);
        MenuUi.Button(card, "free_reset", "RESET CAR", keys.reset_pressed, MenuUi.Blue, Top, new Vector2(0, 192), new Vector2(380, 62));
        MenuUi.Button(card, "free_showroom", "SHOWROOM", keys.showroom_pressed, MenuUi.Grey, Top, new Vector2(0, 270), new Vector2(380, 62));
        // The reset's key as bound: it works while driving, without the pause.
        var resetHint = MenuUi.Label(card, "reset hint", "", Top, new Vector2(0, 356), new Vector2(500, 30), 18);
        // Both parts are functions, not fixed strings, so the key's name is looked up from the
        // bindings each time the text is worked out.
        resetHint.Object.AddComponent(new dynamic_text { key = () => "RESET CAR", suffix = () => ":  " + KeyBindings.KeysText(GameAction.ResetCar) });

        // Needs the HUD, pause and control canvases, so it can only be built once all three exist.
        var loading = LoadingPanel.Build(world, hud.Object, pauseCanvas.Object, controls.Object);
        keys.loading_panel = loading;
        keys.car = controller;
        var controllerObj = new SceneObject(world, "Free Drive");
        // The controls live on an object of their own, as the pause canvas is switched off just
        // below and must not take them with it.
        controllerObj.AddComponent(keys);
        pauseCanvas.Object.SetActive(false);
        SaveNotice.Build(world, SaveNotice.RaceTop);
        Langauge_Changer_UI_Text.AttachAll(world, LanguageCatalog.Keys);
    }

    private static void BuildArena(World world)
    {
        var groundTex = TextureBuilder.Checker("arena", 128, 2, new Color(0.47f, 0.6f, 0.34f), new Color(0.42f, 0.55f, 0.3f), 0.035f);
        var ground = new SceneObject(world, "Ground") { Layer = GameLayers.Ground };
        ground.AddComponent(new MeshRenderer
        {
            Mesh = MeshBuilder.Plane(2 * ArenaHalfSize + 200, 2 * ArenaHalfSize + 200, 8, 8),
            Material = new Material("Arena Ground", Color.White) { MainTexture = groundTex, MainTextureScale = new Vector2(60, 60) },
        });
        // The box is 2 thick and centred at y = -1, which puts its upper face at y = 0, level with
        // the visible plane.
        ground.AddComponent(new BoxCollider { Size = new Vector3(2 * ArenaHalfSize + 200, 2, 2 * ArenaHalfSize + 200), Center = new Vector3(0, -1, 0) });

        // A fence all round, so the car stays in.
        var fence = new Material("Fence", Color.White) { MainTexture = TextureBuilder.Checker("fence", 64, 8, new Color(0.95f, 0.3f, 0.25f), Color.White, 0.02f) };
        // Sides 0 and 1 run along x at z = +200 and -200; sides 2 and 3 run along z at x = +200
        // and -200. A wall 1.6 high is centred at 0.8, so its foot is on the ground.
        for (int side = 0; side < 4; side++)
        {
            bool alongX = side < 2;
            float sign = side % 2 == 0 ? 1 : -1;
            var size = alongX ? new Vector3(2 * ArenaHalfSize, 1.6f, 1f) : new Vector3(1f, 1.6f, 2 * ArenaHalfSize);
            var at = alongX ? new Vector3(0, 0.8f, sign * ArenaHalfSize) : new Vector3(sign * ArenaHalfSize, 0.8f, 0);
            var wall = Solid(world, "fence", MeshBuilder.Box(size), fence, at, 0, GameLayers.Walls);
            wall.AddComponent(new BoxCollider { Size = size });
        }

        var rampMat = new Material("Ramp", Color.White) { MainTexture = TextureBuilder.Checker("ramp", 64, 4, new Color(0.95f, 0.65f, 0.15f), Color.White, 0.02f) };
        foreach (var r in Ramps) Ramp(world, rampMat, r.At, r.Yaw, r.Width, r.Height, r.Length);

        // A table-top: up, across and down.
        var table = new Material("Table Top", new Color(0.62f, 0.6f, 0.58f));
        var tableAt = new Vector3(60, 0, 90);
        // The three pieces meet end to end along z: up from 64 to 76, across from 76 to 104, down
        // from 104 to 116. The ramps' height of 3 equals the table's, so changing one length or
        // height means changing its neighbours.
        Ramp(world, rampMat, tableAt + new Vector3(0, 0, -20), 0, 14, 3f, 12);
        var top = Solid(world, "table top", MeshBuilder.Box(14, 3, 28), table, tableAt + new Vector3(0, 1.5f, 0), 0, GameLayers.Ground);
        top.AddComponent(new BoxCollider { Size = new Vector3(14, 3, 28) });
        Ramp(world, rampMat, tableAt + new Vector3(0, 0, 20), 180, 14, 3f, 12);

        // Crates to knock over, and cones to steer round.
        var crateTex = TextureBuilder.Panel("crate", 64, new Color(0.85f, 0.62f, 0.35f), new Color(0.5f, 0.34f, 0.18f), 4);
        var crate = new Material("Crate", Color.White) { MainTexture = crateTex };
        var crateMesh = MeshBuilder.Box(1.2f, 1.2f, 1.2f);
        foreach (var stack in new[] { new Vector3(-30, 0, -40), new Vector3(35, 0, 40), new Vector3(-90, 0, 90) })
        {
            // Each stack is a pyramid of six: rows of 3, 2 and 1 at heights 0.6, 1.8 and 3.0. The
            // x offsets are -1.25, 0 and 1.25 in the lowest row, then -0.625 and 0.625, then 0.
            // The step of 1.25 leaves 0.05 between crates 1.2 wide, so they do not start out
            // overlapping.
            for (int row = 0; row < 3; row++)
            for (int i = 0; i < 3 - row; i++)
            {
                var at = stack + new Vector3((i - (2 - row) / 2f) * 1.25f, 0.6f + row * 1.2f, 0);
                var box = Solid(world, "crate", crateMesh, crate, at, 0, GameLayers.Default);
                box.AddComponent(new Rigidbody { Mass = 40f });
                box.AddComponent(new BoxCollider { Size = new Vector3(1.2f, 1.2f, 1.2f) });
            }
        }
        var coneMat = new Material("Cone", new Color(1f, 0.55f, 0.15f));
        var coneMesh = MeshBuilder.Cylinder(0.3f, 0.9f, 10);
        for (int i = 0; i < 12; i++)
        {
            // Twelve steps of 30 degrees round a circle of radius 25. For i = 3 the angle is a
            // quarter turn and the cone stands at x = 0, z = -35. The cones are given no collider.
            float a = i / 12f * MathF.PI * 2;
            Solid(world, "cone", coneMesh, coneMat, new Vector3(MathF.Cos(a) * 25, 0.45f, MathF.Sin(a) * 25 - 60), 0, GameLayers.Default);
        }
    }

    /// <summary>
    /// The collider reuses the wedge that is drawn, so the car rides exactly the visible slope. A
    /// yaw of 0 rises towards +z, and 180 turns the slope round.
    /// </summary>
    private static void Ramp(World world, Material mat, Vector3 at, float yaw, float width, float height, float length)
    {
        var ramp = Solid(world, "ramp", MeshBuilder.Wedge(width, height, length), mat, at, yaw, GameLayers.Ground);
        ramp.AddComponent(new MeshCollider { Mesh = ramp.GetComponent<MeshRenderer>()!.Mesh });
    }

    /// <summary>
    /// Places a drawn object and nothing more: despite the name it adds no collider, so a caller
    /// that wants contact adds one itself. Position is the mesh's origin, and yaw is in degrees
    /// about the upright. Meshes and materials may be shared, as the crates do.
    /// </summary>
    private static SceneObject Solid(World world, string name, Mesh mesh, Material material, Vector3 at, float yaw, int layer)
    {
        var o = new SceneObject(world, name) { Layer = layer };
        o.Transform.Position = at;
        o.Transform.Rotation = MathUtil.FromEuler(new Vector3(0, yaw, 0));
        o.AddComponent(new MeshRenderer { Mesh = mesh, Material = material });
        return o;
    }
}
