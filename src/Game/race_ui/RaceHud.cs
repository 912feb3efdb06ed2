using System.Numerics;
using AirtimeRush.Engine;

namespace AirtimeRush;

/// <summary>
/// Builds the race scene's interface object (tagged "ingamegui"): the HUD canvas with its panels,
/// wired to <see cref="InGameGUI"/> and <see cref="GameManager"/>.
/// </summary>
public static class RaceHud
{
    public static readonly Color PanelColor = new(0.05f, 0.07f, 0.12f, 0.82f);
    public static readonly Color Accent = new(1f, 0.72f, 0.1f);

    public static InGameGUI Build(World world)
    {
        var root = new SceneObject(world, "InGameGUI") { Tag = Tags.ingamegui };
        var gui = new InGameGUI();
        root.AddComponent(gui);
        root.AddComponent<GameManager>();

        var canvas = UiBuilder.Canvas(world, "HUD Canvas", sortOrder: 10, navigation: true);
        canvas.Object.Transform.SetParent(root.Transform, keepWorldPose: false);
        var c = canvas.Object;

        // Air-time popup: points and grade, centre top.
        var air = UiBuilder.Panel(c, "AirTime_Panel", PanelColor);
        air.Rect!.Place(new Vector2(0.5f, 0f), new Vector2(0, 110), new Vector2(360, 120));
        var airTitle = UiBuilder.Text(air.Object, "title", "AIR TIME", 26);
        airTitle.Rect!.Place(new Vector2(0.5f, 0f), new Vector2(0, 8), new Vector2(340, 32));
        airTitle.Color = Accent;
        gui.AirTime_points = UiBuilder.Text(air.Object, "AirTime_points", "0", 48);
        gui.AirTime_points.Rect!.Place(new Vector2(0.5f, 0.5f), new Vector2(0, 4), new Vector2(340, 56));
        gui.AirTime_StatusText = UiBuilder.Text(air.Object, "AirTime_StatusText", "", 22);
        gui.AirTime_StatusText.Rect!.Place(new Vector2(0.5f, 1f), new Vector2(0, -6), new Vector2(340, 28));
        gui.AirTime_Panel = air.Object;
        air.Object.SetActive(false);

        var xp = UiBuilder.Panel(c, "XP_Panel", PanelColor);
        xp.Rect!.Place(new Vector2(1f, 0.3f), new Vector2(-30, 0), new Vector2(220, 90));
        var xpTitle = UiBuilder.Text(xp.Object, "title", "XP", 24);
        xpTitle.Rect!.Place(new Vector2(0.5f, 0f), new Vector2(0, 6), new Vector2(200, 30));
        xpTitle.Color = Accent;
        gui.XP_points = UiBuilder.Text(xp.Object, "XP_points", "+0", 40);
        gui.XP_points.Rect!.Place(new Vector2(0.5f, 1f), new Vector2(0, -8), new Vector2(200, 48));
        gui.XP_Panel = xp.Object;
        xp.Object.SetActive(false);

        // Revive offer with its draining bar.
        var life = UiBuilder.Panel(c, "get_A_Life", PanelColor);
        life.Rect!.Place(new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(520, 300));
        var lifeTitle = UiBuilder.Text(life.Object, "title", "CONTINUE?", 40);
        lifeTitle.Rect!.Place(new Vector2(0.5f, 0f), new Vector2(0, 20), new Vector2(480, 50));
        var barBack = UiBuilder.Image(life.Object, "bar back", new Color(0.2f, 0.2f, 0.25f));
        barBack.Rect!.Place(new Vector2(0.5f, 0f), new Vector2(0, 90), new Vector2(440, 22));
        var bar = UiBuilder.Image(barBack.Object, "life_Content", Accent);
        bar.Rect!.Stretch();
        bar.Type = ImageType.Filled;
        bar.FillMethod = FillMethod.Horizontal;
        bar.FillAmount = 1f;
        gui.life_Content = bar;
        var video = UiBuilder.Element(life.Object, "video_LifeContent");
        video.Place(new Vector2(0.5f, 1f), new Vector2(0, -30), new Vector2(480, 130));
        var buy = UiBuilder.Element(life.Object, "buy_LifeContent");
        buy.Place(new Vector2(0.5f, 1f), new Vector2(0, -30), new Vector2(480, 130));
        var coinRevive = UiBuilder.Button(buy.Object, "coin revive", "REVIVE  200 COINS", () => gui.Give_The_Life(false), Accent);
        coinRevive.Rect!.Place(new Vector2(0.5f, 0f), Vector2.Zero, new Vector2(360, 60));
        gui.video_LifeContent = video.Object;
        gui.buy_LifeContent = buy.Object;
        gui.get_A_Life = life.Object;
        life.Object.SetActive(false);

        gui.level_success_panel = ResultPanel(c, "level_success_panel", "LEVEL COMPLETE", new Color(0.2f, 0.85f, 0.35f));
        gui.level_fail_panel = ResultPanel(c, "level_fail_panel", "LEVEL FAILED", new Color(0.95f, 0.3f, 0.25f));
        gui.pause_panel = ResultPanel(c, "pause_panel", "PAUSED", Accent);
        return gui;
    }

    private static SceneObject ResultPanel(SceneObject canvas, string name, string title, Color color)
    {
        var p = UiBuilder.Panel(canvas, name, PanelColor);
        p.Rect!.Place(new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(600, 360));
        var t = UiBuilder.Text(p.Object, "title", title, 48);
        t.Rect!.Place(new Vector2(0.5f, 0f), new Vector2(0, 30), new Vector2(560, 60));
        t.Color = color;
        p.Object.SetActive(false);
        return p.Object;
    }
}
