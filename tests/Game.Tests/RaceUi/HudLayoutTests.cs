using System.Numerics;
using AirtimeRush.Engine;
using AirtimeRush.Game.Tests.Levels;
using AirtimeRush.Vehicles;
using Xunit.Abstractions;

namespace AirtimeRush.Game.Tests.RaceUi;

/// <summary>
/// Where the race HUD puts things on the real race scene: every panel that can show during a race and
/// the on-screen controls stay off the minimap at common window shapes, and the speed panel stays clear
/// of the player's car through a whole level driven from the keyboard.
/// </summary>
public class HudLayoutTests
{
    private readonly ITestOutputHelper _out;

    public HudLayoutTests(ITestOutputHelper output) => _out = output;

    private static bool Overlap(Rect a, Rect b) => a.X < b.XMax && b.X < a.XMax && a.Y < b.YMax && b.Y < a.YMax;

    [Theory]
    [InlineData("start")]
    [InlineData("pause")]
    [InlineData("success")]
    [InlineData("failure")]
    public void The_panels_shown_with_the_ad_strip_keep_their_buttons_and_texts_above_it(string moment)
    {
        using var f = new GameFixture(frame: 1f / 30f);
        // No interstitials: a full-window ad would hide the strip.
        AdServices.UseMemory(new LocalAdSettings { BannerLoadSeconds = 0.05f, InterstitialNetworks = new() }).Initialise();
        f.LoadRace(3); // a level started with the START button
        var overlay = AdOverlay.Build(f.World);
        var gui = f.World.Find(Tags.ingamegui)!.GetComponent<InGameGUI>()!;
        SceneObject panel = f.World.FindByName("start_panel")!;
        switch (moment)
        {
            case "pause":
                f.World.Find(Tags.gamestarter)!.GetComponent<game_starter>()!.start_Engine();
                gui.paused_btn_pressed();
                panel = gui.pause_panel!;
                break;
            case "success":
            case "failure":
                f.World.Find(Tags.gamestarter)!.GetComponent<game_starter>()!.start_Engine();
                gui.game_is_ended(moment == "success");
                panel = moment == "success" ? gui.level_success_panel! : gui.level_fail_panel!;
                break;
        }
        f.Frames(40);
        Assert.True(panel.ActiveInHierarchy, moment + " panel is up");
        Assert.True(overlay.banner!.ActiveInHierarchy, "the banner is up");
        FrontEnd.BannerSpaceTests.AssertClearOfTheStrip(panel, overlay);
    }

    [Theory]
    [InlineData(1280, 720)]
    [InlineData(1024, 768)]
    [InlineData(1280, 600)]
    [InlineData(2560, 1080)]
    public void No_race_panel_or_on_screen_control_covers_the_minimap(int width, int height)
    {
        using var f = new GameFixture(frame: 1f / 30f);
        f.LoadRace(2);
        var gui = f.World.Find(Tags.ingamegui)!.GetComponent<InGameGUI>()!;
        f.World.Find(Tags.gamestarter)!.GetComponent<game_starter>()!.start_Engine();
        // Everything that can be up at once during a race: the flight and XP popups, the wrong-way
        // panel, the race position and the on-screen controls.
        foreach (var panel in new[] { gui.XP_Panel, gui.AirTime_Panel, gui.Wrong_Direction_Panel }) panel!.SetActive(true);
        gui.Object.GetComponent<RaceWidgetBinder>()!.positionText!.Object.Transform.Parent!.Object.SetActive(true);
        foreach (var h in gui.objs_to_disable) h?.SetActive(true);
        var controls = gui.objs_to_disable[1]!.GetComponent<TouchControls>()!;
        controls.SetOnScreenControls("on");
        f.Frames(2);

        var canvases = f.World.FindAllComponents<Canvas>().ToList();
        foreach (var c in canvases)
        {
            c.ScreenSize = new Vector2(width, height);
            c.UpdateLayout();
        }
        var map = f.World.FindByName("minimap frame")!;
        var mapRect = map.GetComponent<UiRect>()!.ScreenRect;
        Assert.True(mapRect.Width > 50, "the minimap has no size");
        var covering = new List<string>();
        foreach (var c in canvases)
        {
            if (c.Object == map.Transform.Parent!.Object) continue;
            foreach (var g in c.Object.GetComponentsInChildren<UiGraphic>())
                if (g.Object.ActiveInHierarchy && g.Color.A > 0.01f && Overlap(g.Object.GetComponent<UiRect>()!.ScreenRect, mapRect))
                    covering.Add($"{g.Object.Name} {g.Object.GetComponent<UiRect>()!.ScreenRect}");
        }
        Assert.True(covering.Count == 0, $"at {width}x{height} the minimap {mapRect} is covered by: {string.Join("; ", covering)}");
    }

    [Theory]
    [InlineData(2)]
    [InlineData(4)]
    [InlineData(12)]
    public void Through_a_level_driven_from_the_keyboard_the_speed_panel_never_hides_the_car(int level)
    {
        var data = RaceScene.Levels.Single(l => l.Level == level);
        using var f = new GameFixture(frame: 1f / 30f);
        UiRect? dash = null;
        Camera? camera = null;
        int frames = 0, covered = 0;
        float worst = 0;
        string worstAt = "";
        var r = LevelFinishTests.Drive(f, level, data.TimeBudget, LevelFinishTests.Driver.Keyboard, eachFrame: () =>
        {
            dash ??= f.World.FindByName("dashboard")?.GetComponent<UiRect>();
            camera ??= f.World.Find(Tags.MainCamera)?.GetComponent<Camera>();
            var car = PlayerCar.Current(f.World);
            if (dash == null || camera == null || car == null || !dash.Object.ActiveInHierarchy || !camera.IsActiveAndEnabled) return;
            var box = car.GetComponent<BoxCollider>()!;
            var rect = dash.ScreenRect;
            float minX = float.MaxValue, minY = float.MaxValue, maxX = float.MinValue, maxY = float.MinValue;
            for (int i = 0; i < 8; i++)
            {
                var corner = box.Center + box.Size * 0.5f * new Vector3((i & 1) == 0 ? -1 : 1, (i & 2) == 0 ? -1 : 1, (i & 4) == 0 ? -1 : 1);
                var p = camera.WorldToScreen(car.Transform.TransformPoint(corner), 1280, 720);
                if (p.Z <= 0) return;
                minX = MathF.Min(minX, p.X); maxX = MathF.Max(maxX, p.X);
                minY = MathF.Min(minY, p.Y); maxY = MathF.Max(maxY, p.Y);
            }
            frames++;
            // The share of the car's picture under the panel.
            float w = MathF.Max(0, MathF.Min(maxX, rect.XMax) - MathF.Max(minX, rect.X));
            float h = MathF.Max(0, MathF.Min(maxY, rect.YMax) - MathF.Max(minY, rect.Y));
            float share = w * h / MathF.Max(1f, (maxX - minX) * (maxY - minY));
            if (share > 0.01f) covered++;
            if (share > worst)
            {
                worst = share;
                worstAt = $"{f.World.Clock.Time:0.0} s, car {minX:0},{minY:0}..{maxX:0},{maxY:0}, panel {rect}";
            }
        });
        _out.WriteLine($"level {level}: {(r.Won ? "won" : "not won")} in {r.Time:0.0} s; {frames} frames looked at, {covered} with any of the car under the speed panel; worst {worst:P0} at {worstAt}");
        Assert.True(frames > 300, $"only {frames} frames with the car in view");
        Assert.True(covered == 0, $"level {level}: the speed panel covered the car in {covered} frames (worst {worst:P0} at {worstAt})");
    }
}
