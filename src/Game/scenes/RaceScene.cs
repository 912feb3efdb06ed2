using System.Numerics;
using AirtimeRush.Engine;
using AirtimeRush.Vehicles;

namespace AirtimeRush;

/// <summary>
/// The race scene "2": the level starter with its level, vehicle and opponent templates, the four
/// environments, the environment look, the HUD object, the touch controls, the race camera, the
/// start flag and panel.
/// </summary>
public static class RaceScene
{
    // Level folders as read, by folder: content, read once per process and shared by every session.
    private static readonly Dictionary<string, LevelSet> LevelSets = new(StringComparer.Ordinal);

    /// <summary>Set by the command line: the AI drives the player's car.</summary>
    public static bool Autopilot
    {
        get => GameSession.Current.RaceAutopilot;
        set => GameSession.Current.RaceAutopilot = value;
    }

    /// <summary>The AI's decisions drive the player's car as key presses (<see cref="KeyboardDriver"/>).</summary>
    public static bool KeyboardAutopilot
    {
        get => GameSession.Current.RaceKeyboardAutopilot;
        set => GameSession.Current.RaceKeyboardAutopilot = value;
    }

    public static void Register(Scenes scenes) => scenes.Register(SceneNames.race, Build);

    /// <summary>The playable levels, read and checked once per run.</summary>
    public static IReadOnlyList<LevelData> Levels => LevelSet.Levels;

    /// <summary>
    /// The level files as read once per run: the playable levels and the refused ones with their
    /// problems. Each problem is logged when the folder is read; the race goes on with the rest.
    /// </summary>
    public static LevelSet LevelSet
    {
        get
        {
            var session = GameSession.Current;
            if (session.LevelSet is { } held) return held;
            string folder = session.LevelFolder ?? LevelLoader.DefaultFolder;
            bool fresh = session.LevelFolder != null || !LevelSets.ContainsKey(folder);
            if (fresh)
            {
                var set = LevelLoader.LoadFolder(folder);
                foreach (var p in set.Problems) Log.Error(p);
                if (set.Rejected.Count > 0)
                    Log.Error($"level files: {set.Rejected.Count} refused (levels {string.Join(", ", set.Rejected.Keys)}); {set.Levels.Count} playable");
                LevelSets[folder] = set;
            }
            return session.LevelSet = LevelSets[folder];
        }
    }

    /// <summary>Reads the levels from another folder from the next race of this session on (tests); read afresh each time it is set.</summary>
    internal static string? LevelFolder
    {
        get => GameSession.Current.LevelFolder;
        set
        {
            GameSession.Current.LevelFolder = value;
            GameSession.Current.LevelSet = null;
        }
    }

    public static void Build(World world)
    {
        // First, so that every translated text finds it when it wakes.
        Language_Changer_Manager.AddTo(world);
        GameLayers.Setup();
        PlayerCarTuning.Install();
        world.Physics.Gravity = new Vector3(0, -9.81f, 0);
        world.Clock.SetTimeScale(1f);
        var rs = new RenderSettings { Fog = true, Shadows = true };
        world.RenderSettings = rs;

        var explosion = BurstEffect.Template("Explosion", new[] { new Color(1f, 0.55f, 0.1f), new Color(1f, 0.85f, 0.3f), new Color(0.6f, 0.1f, 0.05f) }, 40, 0.6f, 7f, 1.2f);
        var firework = BurstEffect.Template("Firework", new[] { new Color(1f, 0.3f, 0.4f), new Color(0.3f, 0.8f, 1f), new Color(1f, 0.9f, 0.3f), new Color(0.5f, 1f, 0.4f) }, 36, 0.35f, 9f, 1.6f);
        var wreck = WreckTemplate();

        // Camera first: it is the main camera every other part looks for.
        var camObj = new SceneObject(world, "Main Camera") { Tag = Camera.MainCameraTag };
        // The haze closes at about 130 m (linear) or hides nearly everything by 350 m (exponential):
        // a near far plane lets whole cells of scenery go undrawn.
        camObj.AddComponent(new Camera { FieldOfView = 62f, Near = 0.3f, Far = 400f });
        camObj.AddComponent(new RaceCamera { GroundMask = PhysicsLayers.GetMask(GameLayers.GroundName) });
        camObj.AddComponent<AudioListener>();
        camObj.AddComponent<AudioSource>();
        camObj.AddComponent(new audiopausecsharp { isMusic = false });
        camObj.AddComponent(play_btn_Sound.Standard());

        // The HUD object also builds the touch controls, which it hides until the start.
        var gui = RaceHud.Build(world);
        RaceItems.Build(world, gui);
        SaveNotice.Build(world, SaveNotice.RaceTop);

        // Sound events, race music and the audio-source collector; crash shake, minimap and slow motion.
        var (sounds, music, _) = RaceAudio.Build(world);
        // The toggles make these re-read their volume.
        gui.sound_objs = new SceneObject?[] { music.Object, sounds.Object };
        RaceCameras.Build(world, camObj);

        var envMeta = new SceneObject(world, "Environment Look");
        envMeta.AddComponent(new env_start_meta { skyboxes = Environments.Skies(), ambient_color = Environments.Ambient });

        var endPoint = FinishArch();
        var environments = new SceneObject?[5];
        for (int e = 0; e <= 4; e++) environments[e] = Environments.Build(world, e, endPoint, firework);

        var opponents = VehicleTemplates.Opponents(explosion, wreck);
        var players = VehicleTemplates.Players(explosion, wreck);
        var levelData = Levels;
        int maxLevel = levelData.Count == 0 ? 0 : levelData.Max(l => l.Level);
        var levels = new Template?[maxLevel + 1];
        foreach (var l in levelData)
            levels[l.Level] = LevelBuilder.Template(l, i => i >= 0 && i < opponents.Length ? opponents[i] : null);

        var flag = StartFlag(world);
        var (startPanel, levelLabel) = StartPanel(world, gui);
        // The driving keys wait beside the start: after the START button or during the countdown.
        DrivingKeysCard.Build(startPanel.Transform.Parent!.Object, gui);

        var starterObj = new SceneObject(world, "Level Starter") { Tag = Tags.gamestarter };
        var starter = new game_starter
        {
            levels = levels,
            players = players,
            AI_Cars = opponents,
            environments = environments,
            checkPointPrefab = CheckpointMarker(),
            racing_Flag = flag,
            start_panel = startPanel,
            level_no_text = levelLabel,
        };
        starterObj.AddComponent(starter);
        starterObj.AddComponent<level_Start_analytics>();
        if (Autopilot || KeyboardAutopilot) starterObj.AddComponent(new Autopilot { ByKeys = KeyboardAutopilot && !Autopilot });
        var startButton = startPanel.GetComponentInChildren<UiButton>(includeInactive: true);
        startButton?.OnClick.AddListener(starter.start_the_game);
        Langauge_Changer_UI_Text.AttachAll(world, LanguageCatalog.Keys);
    }

    private static (SceneObject panel, UiText label) StartPanel(World world, InGameGUI gui)
    {
        var canvas = UiBuilder.Canvas(world, "Start Canvas", sortOrder: 20, navigation: true);
        UiFocusFrame.AddTo(canvas, Color.White);
        var panel = UiBuilder.Element(canvas.Object, "start_panel", stretch: true).Object;
        var card = UiBuilder.Panel(panel, "card", RaceHud.PanelColor);
        // Above the banner strip, which is up until the race starts.
        card.Rect!.Place(new Vector2(0.5f, 1f), new Vector2(0, -24 - AdOverlay.StripHeight), new Vector2(560, 104));
        var title = UiBuilder.Text(card.Object, "level", "LEVEL", 30);
        title.Rect!.Place(new Vector2(0f, 0.5f), new Vector2(30, 0), new Vector2(130, 40));
        title.Color = RaceHud.Accent;
        var number = UiBuilder.Text(card.Object, "level_no_text", "1", 40);
        number.Rect!.Place(new Vector2(0f, 0.5f), new Vector2(150, 0), new Vector2(70, 48));
        var start = UiBuilder.Button(card.Object, "start", "START", null, RaceHud.Accent);
        start.Rect!.Place(new Vector2(1f, 0.5f), new Vector2(-24, 0), new Vector2(280, 70));
        // The card's one button takes the first Enter (or the gamepad's A), as any panel with a single button
        // does; it is framed once a key has been used, not for a player on the mouse.
        return (panel, number);
    }

    private static SceneObject StartFlag(World world)
    {
        var flag = new SceneObject(world, "Racing Flag");
        flag.AddComponent<FlagPlacer>();
        var pole = new SceneObject(world, "pole", flag);
        pole.AddComponent(new MeshRenderer { Mesh = MeshBuilder.Cylinder(0.08f, 6f, 8), Material = LevelKit.Shared.Metal });
        pole.Transform.LocalPosition = new Vector3(0, 3f, 0);
        var cloth = new SceneObject(world, "cloth", flag);
        cloth.Transform.LocalPosition = new Vector3(0, 5.3f, 0);
        var clothModel = new SceneObject(world, "cloth model", cloth);
        clothModel.Transform.LocalPosition = new Vector3(-1.1f, 0, 0);
        clothModel.AddComponent(new MeshRenderer { Mesh = MeshBuilder.Box(new Vector3(2.2f, 1.3f, 0.04f)), Material = LevelKit.Shared.Finish });
        var wave = new AnimationClip("wave")
            .Rotate("cloth", (0f, new Vector3(0, 0, 0)), (0.25f, new Vector3(0, 25, 8)), (0.5f, new Vector3(0, -20, -6)), (0.75f, new Vector3(0, 25, 8)), (1f, new Vector3(0, -20, -6)), (1.3f, Vector3.Zero));
        var controller = new AnimatorController("Flag").Trigger("wave");
        var idle = controller.AddState("idle");
        var waving = controller.AddState(wave);
        controller.DefaultState = idle;
        idle.To(waving).If("wave");
        waving.To(idle).AfterExitTime(1f);
        flag.AddComponent(new Animator { Controller = controller });
        return flag;
    }

    /// <summary>The checkpoint gate set on every checkpoint; it turns green once passed.</summary>
    private static Template CheckpointMarker()
    {
        var fresh = new Material("Checkpoint", new Color(0.2f, 0.55f, 1f)) { Emission = new Color(0.05f, 0.15f, 0.35f) };
        var passed = new Material("Checkpoint Passed", new Color(0.25f, 0.95f, 0.35f)) { Emission = new Color(0.08f, 0.35f, 0.1f) };
        return new Template("checkpoint marker", w =>
        {
            var root = new SceneObject(w, "checkpoint marker");
            // The checkpoint object stands 1 m above the road, so the gate reaches down to it.
            foreach (float x in new[] { -8.3f, 8.3f })
            {
                var post = new SceneObject(w, "post", root);
                post.Transform.LocalPosition = new Vector3(x, 2f, 0);
                post.AddComponent(new MeshRenderer { Mesh = MeshBuilder.Box(new Vector3(0.5f, 6f, 0.5f)), Material = fresh });
            }
            var banner = new SceneObject(w, "banner", root);
            banner.Transform.LocalPosition = new Vector3(0, 5.2f, 0);
            banner.AddComponent(new MeshRenderer { Mesh = MeshBuilder.Box(new Vector3(17f, 0.9f, 0.3f)), Material = fresh });
            root.AddComponent(new point_Checked { checkedMaterial = passed });
            return root;
        });
    }

    /// <summary>The finish arch spawned at the level's finish point (the "win" zone is the level's).</summary>
    private static Template FinishArch() => new("finish point", w =>
    {
        var kit = LevelKit.Shared;
        var root = new SceneObject(w, "finish point");
        foreach (float x in new[] { -8.6f, 8.6f })
        {
            var post = new SceneObject(w, "post", root);
            post.Transform.LocalPosition = new Vector3(x, 3.5f, 0);
            post.AddComponent(new MeshRenderer { Mesh = MeshBuilder.Box(new Vector3(0.8f, 7f, 0.8f)), Material = kit.Barrier });
        }
        var banner = new SceneObject(w, "banner", root);
        banner.Transform.LocalPosition = new Vector3(0, 6.6f, 0);
        banner.AddComponent(new MeshRenderer { Mesh = MeshBuilder.Box(new Vector3(18f, 1.6f, 0.4f)), Material = kit.Finish });
        var line = new SceneObject(w, "line", root);
        line.Transform.LocalPosition = new Vector3(0, 0.04f, 0);
        line.AddComponent(new MeshRenderer { Mesh = MeshBuilder.Box(new Vector3(16f, 0.02f, 1.5f)), Material = kit.Finish });
        return root;
    });

    /// <summary>What is left of an opponent: a burnt shell that stays where the car died.</summary>
    private static Template WreckTemplate()
    {
        var burnt = new Material("Burnt", new Color(0.12f, 0.1f, 0.09f));
        var ember = new Material("Ember", new Color(1f, 0.4f, 0.1f)) { Emission = new Color(0.8f, 0.25f, 0.05f) };
        return new Template("wreck", w =>
        {
            var root = new SceneObject(w, "wreck") { Layer = GameLayers.Debris };
            var shell = new SceneObject(w, "shell", root) { Layer = GameLayers.Debris };
            shell.AddComponent(new MeshRenderer { Mesh = MeshBuilder.Box(new Vector3(1.7f, 0.6f, 4f), new Vector3(0, 0.0f, 0)), Material = burnt });
            shell.Transform.LocalRotation = MathUtil.FromEuler(new Vector3(4, 0, 7));
            var roof = new SceneObject(w, "roof", root) { Layer = GameLayers.Debris };
            roof.AddComponent(new MeshRenderer { Mesh = MeshBuilder.Box(new Vector3(1.3f, 0.35f, 1.6f), new Vector3(0.1f, 0.45f, -0.2f)), Material = burnt });
            var glow = new SceneObject(w, "embers", root) { Layer = GameLayers.Debris };
            glow.AddComponent(new MeshRenderer { Mesh = MeshBuilder.Box(new Vector3(0.9f, 0.1f, 1.2f), new Vector3(0, 0.32f, 0.9f)), Material = ember });
            return root;
        });
    }
}
