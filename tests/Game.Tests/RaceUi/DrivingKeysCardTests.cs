/*
 * Checks the card that lists the driving controls: its texts, when it shows and where it sits. The
 * tests load a race level, run a few frames and read the card's texts and rectangle, with key
 * bindings or a gamepad set up first where they matter. Levels 2 and 3 stand for the two ways a
 * race begins, by countdown and by the START button, and in both the card must go once
 * is_Race_Begin is true.
 */
using AirtimeRush.Engine;

namespace AirtimeRush.Game.Tests.RaceUi;

/// <summary>The driving keys wait beside the start, as bound, and go when the race starts.</summary>
public class DrivingKeysCardTests
{
    private static string[] KeyCaps(DrivingKeysCard card) => card.keyTexts.Select(t => t.Text).ToArray();

    [Fact]
    public void Before_the_start_button_the_card_lists_the_keys_as_bound_and_the_pads_controls_when_a_pad_is_connected()
    {
        using var f = new GameFixture(frame: 1f / 30f);
        // Slot 0 takes K while W stays in slot 1, giving "K / W". Clearing slot 1 of nitrous
        // leaves the single name "L-SHIFT" with no separator.
        KeyBindings.Bind(GameAction.Gas, 0, Key.K);
        KeyBindings.Clear(GameAction.Nitrous, 1);
        f.LoadRace(3); // a level started with the START button
        f.Frames(3);
        var card = f.World.FindComponent<DrivingKeysCard>()!;
        Assert.True(card.Shown);
        var caps = KeyCaps(card);
        Assert.Equal(new[] { "K / W", "DOWN / S", "LEFT / A", "RIGHT / D", "SPACE", "L-SHIFT", "R", "ESC / P", "1", "2", "3" }, caps);
        // The pad texts exist from the start and are merely inactive, so their visibility is
        // tested and not their number.
        Assert.All(card.padTexts, p => Assert.False(p.Object.ActiveInHierarchy));
        float narrow = card.cardRect!.SizeDelta.X;

        f.World.Input.GamepadConnected = true;
        f.Frames(2);
        Assert.Equal(new[] { "RT", "LT", "L-STICK", "L-STICK", "B", "A", "SELECT", "START", "X", "Y", "RB" }, card.padTexts.Select(t => t.Text).ToArray());
        Assert.All(card.padTexts, p => Assert.True(p.Object.ActiveInHierarchy));
        Assert.True(card.cardRect.SizeDelta.X > narrow, "the card widens for the pad's column");

        f.World.Find(Tags.gamestarter)!.GetComponent<game_starter>()!.start_the_game();
        f.Host.WaitUntil(() => game_starter.is_Race_Begin, 600);
        // The card gets one frame after the race begins to notice it and hide.
        f.Frames(1);
        Assert.False(card.Shown);
    }

    [Fact]
    public void On_a_level_that_counts_down_the_card_shows_during_the_countdown_and_goes_at_the_start()
    {
        using var f = new GameFixture(frame: 1f / 30f);
        f.LoadRace(2);
        f.Frames(3);
        var card = f.World.FindComponent<DrivingKeysCard>()!;
        Assert.False(f.World.Find(Tags.gamestarter)!.GetComponent<game_starter>()!.start_panel!.ActiveSelf, "no START button");
        Assert.True(card.Shown);
        f.Host.WaitUntil(() => game_starter.is_Race_Begin, 600);
        f.Frames(1);
        Assert.False(card.Shown);
    }

    [Theory]
    [MemberData(nameof(HudLayoutTests.WindowSizes), MemberType = typeof(HudLayoutTests))]
    public void The_card_keeps_clear_of_the_start_card_the_clock_the_minimap_and_the_ad_strip(int width, int height)
    {
        using var f = new GameFixture(frame: 1f / 30f);
        // The banner loads in 0.05 seconds, well inside the 40 frames run below, and no
        // interstitial network is listed, so no full-window ad takes its place.
        AdServices.UseMemory(new LocalAdSettings { BannerLoadSeconds = 0.05f, InterstitialNetworks = new() }).Initialise();
        f.LoadRace(3);
        var overlay = AdOverlay.Build(f.World);
        f.World.Input.GamepadConnected = true; // the wider card
        f.Frames(40);
        var card = f.World.FindComponent<DrivingKeysCard>()!;
        Assert.True(card.Shown);
        Assert.True(overlay.banner!.ActiveInHierarchy, "the banner is up");

        var canvases = f.World.FindAllComponents<Canvas>().ToList();
        // The sizes are set first, a frame lets the interface react to them, and the layout pass
        // that follows makes the rectangles match what the frame left.
        foreach (var c in canvases) c.ScreenSize = new System.Numerics.Vector2(width, height);
        f.Frames(1);
        foreach (var c in canvases) c.UpdateLayout();

        var rect = card.cardRect!.ScreenRect;
        Assert.True(rect.X >= 0 && rect.Y >= 0 && rect.XMax <= width && rect.YMax <= height, $"at {width}x{height} the card {rect} leaves the window");
        var others = new Dictionary<string, Rect>
        {
            ["start card"] = f.World.FindByName("start_panel")!.Transform.Children[0].Object.GetComponent<UiRect>()!.ScreenRect,
            ["clock"] = f.World.FindByName("clock")!.GetComponent<UiRect>()!.ScreenRect,
            ["minimap"] = f.World.FindByName("minimap frame")!.GetComponent<UiRect>()!.ScreenRect,
            ["ad strip"] = overlay.banner!.GetComponent<UiRect>()!.ScreenRect,
        };
        // Gathers every clash before failing, so one run names all the elements the card meets at
        // this size.
        var met = others.Where(o => o.Value.Intersect(rect).Area > 0).Select(o => $"{o.Key} {o.Value}").ToList();
        Assert.True(met.Count == 0, $"at {width}x{height} the card {rect} meets: {string.Join("; ", met)}");
    }
}
