using System.Runtime.CompilerServices;
using System.Numerics;
using AirtimeRush.Engine;

namespace AirtimeRush.Game.Tests.RaceUi;

/// <summary>One window per process: the window tests of this project run one after another.</summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class RaceWindowCollection
{
    public const string Name = "Race window";
}

/// <summary>
/// The real race scene in a window, driven as a player would with scripted keys: pictures of the
/// HUD in flight, the success panel, the revive offer and the failure panel are written to
/// RACE_UI_SHOTS (or a temporary folder) for a person to look at, and a few pixels are checked.
/// </summary>
[Collection(RaceWindowCollection.Name)]
public class RaceWindowTests
{
    private static string ShotFolder()
    {
        string dir = Environment.GetEnvironmentVariable("RACE_UI_SHOTS") ?? Path.Combine(Path.GetTempPath(), "race_ui_shots");
        Directory.CreateDirectory(dir);
        return dir;
    }

    private sealed class Session : IDisposable
    {
        private readonly WindowSession _window;

        public Session(int width = 1280, int height = 720)
        {
            Log.ToConsole = false;
            GameSession.Start(seed: 99);
            _window = new WindowSession(width, height);
            ShowcaseUi.EnsureFont();
            GameApp.RegisterScenes(Host.World.Scenes);
        }

        public RaylibBackend Backend => _window.Backend;

        public EngineHost Host => _window.Host;

        public World World => Host.World;

        public InGameGUI Gui => World.Find(Tags.ingamegui)!.GetComponent<InGameGUI>()!;

        public game_starter Starter => World.Find(Tags.gamestarter)!.GetComponent<game_starter>()!;

        public void Shot(string name) => Backend.SaveScreenshot(Path.Combine(ShotFolder(), name + ".png"));

        public void Until(Func<bool> condition, int maxFrames, [CallerArgumentExpression(nameof(condition))] string what = "") => Host.WaitUntil(condition, maxFrames, what);

        public void Frames(int n) => Host.RunFrames(n);

        public void Gas(bool down) => World.Input.SetKey(Key.Up, down);

        public Color Pixel(int x, int y) => _window.Pixel(x, y);

        public void Dispose() => _window.Dispose();
    }


    /// <summary>A failure zone across the road, as a level file's "lose" zone would make it.</summary>
    private static void LoseZone(World world, Vector3 center)
    {
        var z = new SceneObject(world, "lose zone") { Tag = Tags.lose, Layer = GameLayers.Zones };
        z.Transform.Position = center;
        z.AddComponent(new BoxCollider { IsTrigger = true, Size = new Vector3(40, 10, 4) });
    }

    [WindowFact]
    public void A_first_clear_of_level_one_then_two_losses_on_level_two()
    {
        using var s = new Session();
        Prefs.SetInt(PrefKeys.total_coins, 300);
        Prefs.SetInt(PrefKeys.levels_unlocked, 1);
        Prefs.SetInt(PrefKeys.yes_no_rate_us, 0);
        GameManager.level_no = 1;
        s.World.Scenes.LoadNow(SceneNames.race);
        s.Frames(30);
        var gui = s.Gui;
        Assert.Equal("0:0", gui.timerText!.Text);
        Assert.False(gui.objs_to_disable[0]!.ActiveSelf);

        // Start, and hold the gas down the straight.
        s.Starter.start_the_game();
        s.Gas(true);
        s.Until(() => gui.objs_to_disable[0]!.ActiveSelf, 60);

        // Pause and resume with Esc.
        s.Frames(40);
        s.World.Input.SetKey(Key.Escape, true);
        s.Frames(1);
        s.World.Input.SetKey(Key.Escape, false);
        s.Frames(5);
        Assert.True(gui.IsPaused);
        s.Shot("pause_panel");
        s.World.Input.SetKey(Key.Escape, true);
        s.Frames(1);
        s.World.Input.SetKey(Key.Escape, false);
        s.Frames(1);
        Assert.False(gui.IsPaused);

        // Off the ramp: the air-time popup with its points.
        s.Until(() => gui.AirTime_Panel!.ActiveSelf, 1500, "the car never took off");
        s.Until(() => gui.airTimePoints >= 450 || !gui.AirTime_Panel!.ActiveSelf, 120);
        s.Frames(2);
        s.Shot("hud_in_flight");
        Assert.NotEqual("0:0", gui.timerText.Text);

        // The finish: coins paid and the next level opened.
        s.Until(() => gui.level_success_panel!.ActiveSelf, 3000, "the car never reached the finish");
        s.Frames(40);
        s.Shot("success_panel");
        int earned = gui.level_coins;
        Assert.InRange(earned, 450, 499);
        Assert.Equal(300 + earned, Prefs.GetInt(PrefKeys.total_coins));
        Assert.Equal(2, Prefs.GetInt(PrefKeys.levels_unlocked));
        Assert.Equal(earned.ToString(), gui.game_end_total_coins!.Text);
        // The success card's green stripe, above the centre.
        Assert.True(WindowSession.Distance(s.Pixel(640, 360 - 215 + 4), RaceHud.Good) < 0.2f, "no success card at the centre");

        // Next goes to the menu's level selection, whose detail panel opens on the furthest open level, 2.
        s.Gas(false);
        var next = gui.level_success_panel!.GetComponentsInChildren<UiButton>().Single(b => b.Object.Name == "next");
        next.Click();
        s.Frames(6);
        s.Shot("loading_panel");
        Assert.True(gui.loading_obj!.ActiveSelf);
        s.Until(() => s.World.Scenes.ActiveName == SceneNames.main_menu, 300);
        Assert.Equal(2, GameManager.level_no);
        s.Frames(5);
        s.Shot("main_menu_level_selection");
        Assert.NotNull(s.World.FindByName("level_selection_panel"));
        s.World.FindAllComponents<UiButton>().Single(b => b.Object.Name == "level_play").Click();
        s.Until(() => s.World.Scenes.ActiveName == SceneNames.race && s.World.Find(Tags.ingamegui) != null, 300);
        s.Frames(10);

        gui = s.Gui;
        LoseZone(s.World, new Vector3(0, 2, 268));
        s.Starter.start_the_game();
        s.Gas(true);

        // First loss: the revive offer; pay 200 coins for a new car at the checkpoint.
        s.Until(() => gui.get_A_Life!.ActiveSelf, 2000, "the car never reached the failure zone");
        s.Gas(false);
        s.Frames(70);
        s.Shot("revive_offer");
        Assert.True(gui.buy_LifeContent!.ActiveSelf);
        Assert.True(WindowSession.Distance(s.Pixel(640, 360 - 215 + 4), RaceHud.Accent) < 0.2f, "no revive card at the centre");
        int before = Prefs.GetInt(PrefKeys.total_coins);
        gui.buy_LifeContent.GetComponentInChildren<UiButton>()!.Click();
        Assert.Equal(before - 200, Prefs.GetInt(PrefKeys.total_coins));
        Assert.False(gui.get_A_Life!.ActiveSelf);

        // Second loss, left to run out: the failure panel.
        s.Frames(200);
        s.Gas(true);
        s.Until(() => gui.get_A_Life.ActiveSelf, 2000, "the revived car never reached the failure zone");
        s.Gas(false);
        s.Until(() => gui.level_fail_panel!.ActiveSelf, 400);
        s.Frames(10);
        s.Shot("failure_panel");
        Assert.Equal(0f, s.World.Clock.TimeScale);
        Assert.True(WindowSession.Distance(s.Pixel(640, 360 - 150 + 4), RaceHud.Bad) < 0.2f, "no failure card at the centre");

        // The window made smaller and of another shape: the card shrinks with it and stays whole.
        Raylib_cs.Raylib.SetWindowSize(960, 600);
        s.Frames(5);
        s.Shot("failure_panel_960x600");
        Assert.Equal(960, s.Backend.FrameWidth);
        float scale = MathF.Min(960f / 1280f, 600f / 720f);
        int stripeY = (int)(300 - 150 * scale + 4 * scale);
        Assert.True(WindowSession.Distance(s.Pixel(480, stripeY), RaceHud.Bad) < 0.2f);
        Assert.True(WindowSession.Distance(s.Pixel(480 - (int)(300 * scale), stripeY), RaceHud.Bad) < 0.2f);
    }

    /// <summary>
    /// The HUD on a snow level and on a sand level: first driven from the keyboard (no on-screen driving
    /// buttons), then after a mouse press on the driving area (the buttons show). Pictures are written as
    /// hud_ENV_keyboard.png and hud_ENV_mouse.png for a person to look at.
    /// </summary>
    [WindowTheory]
    [InlineData(4, "snow")]
    [InlineData(2, "sand")]
    public void The_race_hud_on_snow_and_sand_from_the_keyboard_and_after_a_mouse_press(int level, string env)
    {
        using var s = new Session();
        GameManager.level_no = level;
        s.World.Scenes.LoadNow(SceneNames.race);
        s.Frames(30);
        s.Starter.start_the_game();
        var car = s.Starter.Player_Car!;
        var route = LevelBuilder.Route(s.World.Find(Tags.Car_Level)!)!;
        car.AddComponent(new Vehicles.AiDriver { Route = route, LoopRoute = false, CurrentWaypoint = 1, DrivesCar = false });
        var keys = car.AddComponent(new Vehicles.KeyboardDriver());
        var controls = s.Gui.objs_to_disable[1]!.GetComponent<Vehicles.TouchControls>()!;
        var gas = controls.Object.Transform.FindDeep("Gas")!.Object;
        // Four seconds into the race, behind the car.
        s.Until(() => game_starter.is_Race_Begin, 600);
        s.Frames(240);
        s.Shot("hud_" + env + "_keyboard");
        Assert.False(controls.ShowOnScreen);
        Assert.False(gas.ActiveInHierarchy, "driving buttons over the road while the keyboard drives");

        // The player lets go of the keys and clicks on the road: the buttons come up.
        keys.Enabled = false;
        s.Frames(2);
        s.World.Input.SetMousePosition(new Vector2(640, 300));
        s.World.Input.SetMouseButton(MouseButton.Left, true);
        s.Frames(2);
        s.World.Input.SetMouseButton(MouseButton.Left, false);
        s.Frames(20);
        s.Shot("hud_" + env + "_mouse");
        Assert.True(controls.ShowOnScreen);
        Assert.True(gas.ActiveInHierarchy);
    }
}
