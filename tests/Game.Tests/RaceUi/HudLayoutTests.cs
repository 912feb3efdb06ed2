/*
 * Lays out the real race scene at many window sizes and compares screen rectangles to find panels,
 * controls and read-outs that cover each other. Most tests start a race, switch on what can be
 * visible together, lay the canvases out for one size and gather every clash in a list, so a
 * failure names all of them. RunningRace, LayOut and DrawnPads supply those steps, and the order
 * matters: rectangles are valid only after the layout for the size under test. The last test
 * drives whole levels and projects the car onto the screen in each frame.
 */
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

    /// <summary>
    /// The comparisons are strict, so rectangles that only share an edge do not overlap: one ending
    /// at x 100 and one starting at 100 are apart.
    /// </summary>
    private static bool Overlap(Rect a, Rect b) => a.X < b.XMax && b.X < a.XMax && a.Y < b.YMax && b.Y < a.YMax;

    private static string Px(Rect r) => $"({r.X:0},{r.Y:0} {r.Width:0}x{r.Height:0})";

    [Theory]
    [InlineData("start")]
    [InlineData("pause")]
    [InlineData("success")]
    [InlineData("failure")]
    [InlineData("shop")]
    [InlineData("revive")]
    public void The_panels_shown_with_the_ad_strip_keep_their_cards_buttons_and_texts_above_it(string moment)
    {
        using var f = new GameFixture(frame: 1f / 30f);
        // No interstitials: a full-window ad would hide the strip.
        AdServices.UseMemory(new LocalAdSettings { BannerLoadSeconds = 0.05f, InterstitialNetworks = new() }).Initialise();
        f.LoadRace(3); // a level started with the START button
        var overlay = AdOverlay.Build(f.World);
        var gui = f.World.Find(Tags.ingamegui)!.GetComponent<InGameGUI>()!;
        // The start panel is already up after loading, so the "start" row needs no case below; the
        // other rows replace this value.
        SceneObject panel = f.World.FindByName("start_panel")!;
        switch (moment)
        {
            case "pause":
                // Called first so that the panel opens over a race under way, not over the start
                // panel.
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
            case "shop":
                // Opened from the failure panel, which keeps the strip up.
                f.World.Find(Tags.gamestarter)!.GetComponent<game_starter>()!.start_Engine();
                gui.game_is_ended(false);
                // A few frames let the failure panel settle before its shop button is pressed.
                f.Frames(5);
                gui.buy_button_pressed();
                panel = gui.store_panel!;
                break;
            case "revive":
                f.World.Find(Tags.gamestarter)!.GetComponent<game_starter>()!.start_Engine();
                gui.get_Paid_Life();
                // This path asks for the banner itself; the other cases rely on the panel they
                // open to keep it up.
                gui.Show_Banner();
                panel = gui.get_A_Life!;
                break;
        }
        // 40 frames are about 1.3 seconds at this rate, ample for a banner that loads in 0.05
        // seconds.
        f.Frames(40);
        Assert.True(panel.ActiveInHierarchy, moment + " panel is up");
        // Without a visible strip the check below would have nothing to keep clear of.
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
        var (f, gui) = RunningRace();
        using var _f = f;
        // Everything that can be up at once during a race: the flight and XP popups, the wrong-way
        // panel, the race position and the on-screen controls.
        foreach (var panel in new[] { gui.XP_Panel, gui.AirTime_Panel, gui.Wrong_Direction_Panel }) panel!.SetActive(true);
        gui.Object.GetComponent<RaceWidgetBinder>()!.positionText!.Object.Transform.Parent!.Object.SetActive(true);
        // Entries may be null and are skipped.
        foreach (var h in gui.objs_to_disable) h?.SetActive(true);
        // The entry at index 1 carries the touch controls; reordering that array breaks this and
        // the other tests that index it.
        var controls = gui.objs_to_disable[1]!.GetComponent<TouchControls>()!;
        controls.SetOnScreenControls("on");
        f.Frames(2);

        var canvases = f.World.FindAllComponents<Canvas>().ToList();
        foreach (var c in canvases)
        {
            // Every canvas gets the same window size before any rectangle is read, because the map
            // and the things that might cover it sit on different canvases.
            c.ScreenSize = new Vector2(width, height);
            c.UpdateLayout();
        }
        var map = f.World.FindByName("minimap frame")!;
        var mapRect = map.GetComponent<UiRect>()!.ScreenRect;
        // An empty map rectangle would overlap hardly anything and let the test pass without
        // proving a thing.
        Assert.True(mapRect.Width > 50, "the minimap has no size");
        var covering = new List<string>();
        foreach (var c in canvases)
        {
            // The map's own canvas is left out, or its frame and contents would be reported as
            // covering it.
            if (c.Object == map.Transform.Parent!.Object) continue;
            // Only graphics that can be seen count: active ones with an alpha above 0.01.
            // Invisible touch areas and empty holders are passed over.
            foreach (var g in c.Object.GetComponentsInChildren<UiGraphic>())
                if (g.Object.ActiveInHierarchy && g.Color.A > 0.01f && Overlap(g.Object.GetComponent<UiRect>()!.ScreenRect, mapRect))
                    covering.Add($"{g.Object.Name} {g.Object.GetComponent<UiRect>()!.ScreenRect}");
        }
        Assert.True(covering.Count == 0, $"at {width}x{height} the minimap {mapRect} is covered by: {string.Join("; ", covering)}");
    }

    /// <summary>Lays every canvas out for a window of this size, as a drawn frame does.</summary>
    private static List<Canvas> LayOut(GameFixture f, int width, int height)
    {
        var canvases = f.World.FindAllComponents<Canvas>().ToList();
        foreach (var c in canvases) c.ScreenSize = new Vector2(width, height);
        // The frame lets behaviours that place things by window size run; the layout pass after it
        // brings the rectangles up to date with what they changed.
        f.Frames(1);
        foreach (var c in canvases) c.UpdateLayout();
        return canvases;
    }

    /// <summary>Window shapes from 4:3 to ultra-wide, and a few taller than wide.</summary>
    public static readonly TheoryData<int, int> WindowSizes = new()
    {
        { 800, 600 }, { 1024, 768 }, { 1280, 720 }, { 1920, 1080 }, { 2560, 720 }, { 720, 1000 }, { 600, 900 }, { 768, 1024 },
    };

    /// <summary>Level 2 with its car released, and the race interface.</summary>
    private static (GameFixture f, InGameGUI gui) RunningRace()
    {
        // The caller disposes the fixture. start_Engine is called directly, so no countdown has to
        // be waited for.
        var f = new GameFixture(frame: 1f / 30f);
        f.LoadRace(2);
        var gui = f.World.Find(Tags.ingamegui)!.GetComponent<InGameGUI>()!;
        f.World.Find(Tags.gamestarter)!.GetComponent<game_starter>()!.start_Engine();
        return (f, gui);
    }

    /// <summary>The on-screen driving controls that would be drawn now, with their window rects.</summary>
    private static List<(string Name, Rect Rect)> DrawnPads(TouchControls controls) =>
        controls.Object.GetComponent<Canvas>()!.IsActiveAndEnabled
            ? controls.Object.Transform.Children.Select(t => t.Object)
                .Where(o => o.ActiveInHierarchy && o.GetComponent<UiImage>() != null)
                .Select(o => (o.Name, o.GetComponent<UiRect>()!.ScreenRect)).ToList()
            : new List<(string, Rect)>();

    [Theory]
    [MemberData(nameof(WindowSizes))]
    public void The_on_screen_controls_of_every_scheme_stay_apart_in_the_window_and_answer_where_they_are_drawn(int width, int height)
    {
        var (f, gui) = RunningRace();
        using var _f = f;
        var controls = gui.objs_to_disable[1]!.GetComponent<TouchControls>()!;
        controls.SetOnScreenControls("on");
        var layout = controls.Reader.Layout;
        // Keyed by the names of the drawn objects. A new on-screen control needs an entry here, or
        // the lookup below throws for it.
        var regions = new Dictionary<string, ScreenRegion>
        {
            ["Steer Left"] = layout.SteerLeft, ["Steer Right"] = layout.SteerRight, ["Brake"] = layout.Brake, ["Gas"] = layout.Gas,
            ["Nitrous"] = layout.Nitrous, ["Handbrake"] = layout.Handbrake, ["Wheel"] = layout.Wheel, ["Stick"] = layout.Stick,
        };
        var screen = new Vector2(width, height);
        var faults = new List<string>();
        // Goes through control types 0 to 3. Each shows its own set of controls, so the layout is
        // done again after every switch.
        for (int type = 0; type < 4; type++)
        {
            controls.SetControlType(type);
            LayOut(f, width, height);
            var pads = DrawnPads(controls);
            // Gas is expected in every scheme; finding it proves that the controls are drawn and
            // the loops below have something to check.
            Assert.Contains(pads, p => p.Name == "Gas");
            foreach (var (name, rect) in pads)
            {
                // Half a pixel is allowed for rounding in the layout.
                if (rect.X < -0.5f || rect.Y < -0.5f || rect.XMax > width + 0.5f || rect.YMax > height + 0.5f)
                    faults.Add($"scheme {type}: {name} {Px(rect)} runs out of the window");
                // The pointer is read from the layout's regions: they must be where the picture is.
                var min = regions[name].Min(screen);
                // Position and size are both compared, since a region with the right corner but
                // the wrong size would still answer touches outside its picture.
                var size = regions[name].PixelSize(screen);
                if (Vector2.Distance(min, new Vector2(rect.X, rect.Y)) > 0.5f || Vector2.Distance(size, new Vector2(rect.Width, rect.Height)) > 0.5f)
                    faults.Add($"scheme {type}: {name} is drawn at {Px(rect)} but answers at {min:0} size {size:0}");
            }
            // Starting j after i checks each pair once and never compares a control with itself.
            for (int i = 0; i < pads.Count; i++)
                for (int j = i + 1; j < pads.Count; j++)
                    if (Overlap(pads[i].Rect, pads[j].Rect)) faults.Add($"scheme {type}: {pads[i].Name} {Px(pads[i].Rect)} and {pads[j].Name} {Px(pads[j].Rect)}");
        }
        Assert.True(faults.Count == 0, $"at {width}x{height}: {string.Join("; ", faults)}");
    }

    [Theory]
    [MemberData(nameof(WindowSizes))]
    public void The_speed_panel_keeps_clear_of_the_on_screen_controls_of_every_scheme(int width, int height)
    {
        var (f, gui) = RunningRace();
        using var _f = f;
        var controls = gui.objs_to_disable[1]!.GetComponent<TouchControls>()!;
        controls.SetOnScreenControls("on");
        var dash = f.World.FindByName("dashboard")!.GetComponent<UiRect>()!;
        var touching = new List<string>();
        // Keeps the lowest panel height seen over all schemes, because the panel may be scaled
        // down to make room in one and not in another.
        float smallest = float.MaxValue;
        for (int type = 0; type < 4; type++)
        {
            // The panel has to be measured again for each type, since its place and size may
            // depend on which controls are drawn.
            controls.SetControlType(type);
            LayOut(f, width, height);
            var pads = DrawnPads(controls);
            Assert.Contains(pads, p => p.Name == "Gas");
            // A few pixels of air between them, not just no overlap.
            var around = new Rect(dash.ScreenRect.X - 4, dash.ScreenRect.Y - 4, dash.ScreenRect.Width + 8, dash.ScreenRect.Height + 8);
            // The panel's rectangle is grown by 4 pixels on each side, so a control 3 pixels away
            // is reported although the two do not overlap.
            touching.AddRange(pads.Where(p => Overlap(p.Rect, around)).Select(p => $"scheme {type}: {p.Name} {p.Rect}"));
            smallest = MathF.Min(smallest, dash.ScreenRect.Height);
            // Where the player looks for it, not up over the road.
            Assert.True(dash.ScreenRect.YMax >= height * 0.95f, $"at {width}x{height}, scheme {type}, the speed panel rose to {dash.ScreenRect}");
        }
        Assert.True(touching.Count == 0, $"at {width}x{height} the speed panel {dash.ScreenRect} touches: {string.Join("; ", touching)}");
        // Still a read-out: the panel is never squeezed below a readable size.
        float hudScale = MathF.Min(width / 1280f, height / 720f);
        // The full height is 104 units at 1280x720. At 800x600 the scale is the smaller of 0.625
        // and 0.833, giving 65 pixels; SmallestScale then sets how far below that the panel may
        // shrink.
        Assert.True(smallest >= 104 * hudScale * RaceHudFit.SmallestScale - 0.5f, $"at {width}x{height} the speed panel is only {smallest:0} px high");
    }

    [Theory]
    [MemberData(nameof(WindowSizes))]
    public void The_speed_panel_keeps_its_full_size_beside_the_on_screen_controls_of_every_scheme(int width, int height)
    {
        var (f, gui) = RunningRace();
        using var _f = f;
        var controls = gui.objs_to_disable[1]!.GetComponent<TouchControls>()!;
        controls.SetOnScreenControls("on");
        var dash = f.World.FindByName("dashboard")!.GetComponent<UiRect>()!;
        // The tighter of the two directions decides the scale. At 600x900 that is 0.469, so the
        // full height is 48.75 pixels and anything under 48.25 counts as shrunk.
        float hudScale = MathF.Min(width / 1280f, height / 720f);
        var shrunk = new List<string>();
        for (int type = 0; type < 4; type++)
        {
            controls.SetControlType(type);
            // Stricter than the test above: here no scheme may shrink the panel at all, beyond
            // half a pixel of rounding.
            LayOut(f, width, height);
            // The controls keep to the window's sides at every shape, so the read-out between them needs no squeezing.
            if (dash.ScreenRect.Height < 104 * hudScale - 0.5f) shrunk.Add($"scheme {type}: {Px(dash.ScreenRect)}");
        }
        Assert.True(shrunk.Count == 0, $"at {width}x{height} the speed panel is drawn smaller than {104 * hudScale:0} px high: {string.Join("; ", shrunk)}");
    }

    [Theory]
    [InlineData("pause", 1280, 720)]
    [InlineData("pause", 800, 600)]
    [InlineData("revive", 1280, 720)]
    [InlineData("success", 1024, 768)]
    [InlineData("failure", 1920, 1080)]
    public void The_on_screen_controls_stay_off_the_ad_strip_while_a_panel_is_up_and_come_back_after(string moment, int width, int height)
    {
        using var f = new GameFixture(frame: 1f / 30f);
        AdServices.UseMemory(new LocalAdSettings { BannerLoadSeconds = 0.05f, InterstitialNetworks = new() }).Initialise();
        f.LoadRace(3);
        var overlay = AdOverlay.Build(f.World);
        var gui = f.World.Find(Tags.ingamegui)!.GetComponent<InGameGUI>()!;
        f.World.Find(Tags.gamestarter)!.GetComponent<game_starter>()!.start_Engine();
        var controls = gui.objs_to_disable[1]!.GetComponent<TouchControls>()!;
        controls.SetOnScreenControls("on");
        f.Frames(5);
        // The controls must be drawn before the panel opens, or finding none under the strip later
        // would prove nothing.
        Assert.Contains(DrawnPads(controls), p => p.Name == "Gas");
        switch (moment)
        {
            case "pause": gui.paused_btn_pressed(); break;
            // As in the panel test, the revive offer needs its own call to bring the banner up.
            case "revive": gui.get_Paid_Life(); gui.Show_Banner(); break;
            default: gui.game_is_ended(moment == "success"); break;
        }
        f.Frames(40);
        Assert.True(overlay.banner!.ActiveInHierarchy, "the banner is up");
        // Done after the banner has loaded, so that the strip and the controls are both measured
        // at the size under test.
        LayOut(f, width, height);
        var strip = overlay.banner.GetComponent<UiRect>()!.ScreenRect;
        // Hiding the controls and moving them off the strip both satisfy this, because DrawnPads
        // lists only what is drawn.
        var under = DrawnPads(controls).Where(p => p.Rect.Intersect(strip).Area > 0).Select(p => p.Name).ToList();
        Assert.True(under.Count == 0, $"{moment} at {width}x{height}: on-screen controls under the ad strip: {string.Join(", ", under)}");
        // Pausing is the moment this test can undo by a button, so the return of the controls is
        // checked there: Gas must be drawn again two frames after resuming.
        if (moment == "pause")
        {
            gui.resume_pressed();
            f.Frames(2);
            Assert.Contains(DrawnPads(controls), p => p.Name == "Gas");
        }
    }

    [Theory]
    [MemberData(nameof(WindowSizes))]
    public void The_hud_cards_and_popups_that_can_be_up_together_do_not_overlap(int width, int height)
    {
        var (f, gui) = RunningRace();
        using var _f = f;
        foreach (var panel in new[] { gui.XP_Panel, gui.AirTime_Panel, gui.Wrong_Direction_Panel }) panel!.SetActive(true);
        // The text's parent is the box to switch on; activating the text alone would leave it
        // hidden inside an inactive parent.
        gui.Object.GetComponent<RaceWidgetBinder>()!.positionText!.Object.Transform.Parent!.Object.SetActive(true);
        // The reset key's hint, held up (its behaviour would take it down: the car is not stuck).
        var reset = f.World.FindComponent<CarResetKey>()!;
        reset.Enabled = false;
        reset.hint!.SetActive(true);
        LayOut(f, width, height);
        // These 13 names make 78 pairs. A HUD element that can be up with the others has to be
        // added here to be covered.
        string[] names = { "clock", "level", "pause button", "dashboard", "air strike button", "medic kit button", "grenade button",
            "Wrong_Direction_Panel", "race position", "AirTime_Panel", "XP_Panel", "minimap frame", "reset hint" };
        // Looks below the race interface first and then in the whole world, since some of these
        // elements hang elsewhere. A renamed element throws with its name instead of dropping out
        // of the check.
        SceneObject Find(string n) => gui.Object.Transform.FindDeep(n)?.Object ?? f.World.FindByName(n) ?? throw new InvalidOperationException("no " + n);
        var rects = names.Select(n => (Name: n, Rect: Find(n).GetComponent<UiRect>()!.ScreenRect)).ToList();
        var overlapping = new List<string>();
        for (int i = 0; i < rects.Count; i++)
            for (int j = i + 1; j < rects.Count; j++)
                if (Overlap(rects[i].Rect, rects[j].Rect)) overlapping.Add($"{rects[i].Name} {rects[i].Rect} and {rects[j].Name} {rects[j].Rect}");
        Assert.True(overlapping.Count == 0, $"at {width}x{height}: {string.Join("; ", overlapping)}");
        // Confirms that the hint was still up through the layout, so its rectangle was that of a
        // visible element.
        Assert.True(reset.hint.ActiveInHierarchy);
    }

    [Theory]
    [InlineData(2)]
    [InlineData(4)]
    [InlineData(12)]
    public void Through_a_level_driven_from_the_keyboard_the_speed_panel_never_hides_the_car(int level)
    {
        // Single throws if the level is missing or listed twice. The entry supplies the time
        // budget for the drive.
        var data = RaceScene.Levels.Single(l => l.Level == level);
        using var f = new GameFixture(frame: 1f / 30f);
        UiRect? dash = null;
        Camera? camera = null;
        int frames = 0, covered = 0;
        float worst = 0;
        string worstAt = "";
        var r = LevelFinishTests.Drive(f, level, data.TimeBudget, LevelFinishTests.Driver.Keyboard, eachFrame: () =>
        {
            // Looked up lazily, because the callback is created before Drive has been called, and
            // kept once found.
            dash ??= f.World.FindByName("dashboard")?.GetComponent<UiRect>();
            camera ??= f.World.Find(Tags.MainCamera)?.GetComponent<Camera>();
            var car = PlayerCar.Current(f.World);
            // Frames without a visible panel, a camera or a car are not counted, so they cannot
            // pass as frames in which the car was clear.
            if (dash == null || camera == null || car == null || !dash.Object.ActiveInHierarchy || !camera.IsActiveAndEnabled) return;
            var box = car.GetComponent<BoxCollider>()!;
            var rect = dash.ScreenRect;
            // Starts inverted, so the first projected corner sets all four bounds.
            float minX = float.MaxValue, minY = float.MaxValue, maxX = float.MinValue, maxY = float.MinValue;
            for (int i = 0; i < 8; i++)
            {
                // The three low bits of i choose the side on each axis, which visits all eight
                // corners of the collider. For i = 5, binary 101, the signs are +1, -1, +1.
                var corner = box.Center + box.Size * 0.5f * new Vector3((i & 1) == 0 ? -1 : 1, (i & 2) == 0 ? -1 : 1, (i & 4) == 0 ? -1 : 1);
                var p = camera.WorldToScreen(car.Transform.TransformPoint(corner), 1280, 720);
                // A corner behind the camera has no usable screen position, so the whole frame is
                // dropped before it is counted.
                if (p.Z <= 0) return;
                minX = MathF.Min(minX, p.X); maxX = MathF.Max(maxX, p.X);
                minY = MathF.Min(minY, p.Y); maxY = MathF.Max(maxY, p.Y);
            }
            frames++;
            // The share of the car's picture under the panel.
            float w = MathF.Max(0, MathF.Min(maxX, rect.XMax) - MathF.Max(minX, rect.X));
            // A gap between car and panel makes the difference negative; clamping it to 0 keeps
            // two negative sides from multiplying into a false overlap.
            float h = MathF.Max(0, MathF.Min(maxY, rect.YMax) - MathF.Max(minY, rect.Y));
            // A car drawn 200 by 100 pixels with 20 by 10 of it under the panel gives 200 / 20000
            // = 0.01, which is just not counted. The divisor is at least 1, so a tiny picture
            // cannot divide by zero.
            float share = w * h / MathF.Max(1f, (maxX - minX) * (maxY - minY));
            if (share > 0.01f) covered++;
            // Keeps the worst frame's time and rectangles for the message, which is enough to find
            // the place in the level.
            if (share > worst)
            {
                worst = share;
                worstAt = $"{f.World.Clock.Time:0.0} s, car {minX:0},{minY:0}..{maxX:0},{maxY:0}, panel {rect}";
            }
        });
        // Written on success too, so the margin can be read without a failure.
        _out.WriteLine($"level {level}: {(r.Won ? "won" : "not won")} in {r.Time:0.0} s; {frames} frames looked at, {covered} with any of the car under the speed panel; worst {worst:P0} at {worstAt}");
        // 300 frames are ten simulated seconds at this rate. With fewer, a count of zero covered
        // frames would say little.
        Assert.True(frames > 300, $"only {frames} frames with the car in view");
        Assert.True(covered == 0, $"level {level}: the speed panel covered the car in {covered} frames (worst {worst:P0} at {worstAt})");
    }
}
