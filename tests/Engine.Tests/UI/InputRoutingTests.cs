/*
 * Exercises pointer routing: which of several overlapping widgets gets a click, when a press and a
 * release add up to one, and where the hit areas lie under scaling and masks. A typical test
 * builds its own UiFixture, places widgets by top-left corner and size, runs a frame, drives the
 * mouse at chosen points, then compares a list of names or a counter filled in by the click
 * callbacks. Name lists check the order of clicks as well as their targets. Positions are in
 * reference pixels, which match window pixels at the fixture's default size. The last test works
 * on UiEvent alone and needs no fixture.
 */
using System.Numerics;

namespace AirtimeRush.Engine.Tests.UI;

public class InputRoutingTests
{
    /// <summary>
    /// The rects are x 100–300, y 100–200 for "under" and x 150–350, y 120–220 for "over". (200,
    /// 150) lies in both, while (120, 110) is left of and above "over", so the second click shows
    /// that "under" still works where it is uncovered.
    /// </summary>
    [Fact]
    public void Overlapping_buttons_the_later_sibling_takes_the_click()
    {
        using var f = new UiFixture();
        var clicks = new List<string>();
        f.Button(f.Root, "under", new Vector2(100, 100), new Vector2(200, 100), () => clicks.Add("under"));
        f.Button(f.Root, "over", new Vector2(150, 120), new Vector2(200, 100), () => clicks.Add("over"));
        f.Frame();

        f.Click(new Vector2(200, 150)); // inside both
        f.Click(new Vector2(120, 110)); // only under
        Assert.Equal(new[] { "over", "under" }, clicks);
    }

    [Fact]
    public void A_click_shorter_than_a_frame_clicks_the_button_under_the_pointer_once()
    {
        using var f = new UiFixture();
        int clicks = 0;
        var b = f.Button(f.Root, "start", new Vector2(100, 100), new Vector2(200, 80), () => clicks++);
        // The pointer must already rest on the button, because TapMouseButton takes no position.
        f.MoveMouse(new Vector2(150, 130));

        // Press and release both fell between two frames: the frame sees a press, the next a release.
        f.Input.TapMouseButton(MouseButton.Left);
        f.Frame();
        Assert.True(f.Input.WasPressed(MouseButton.Left));
        Assert.Equal(SelectableState.Pressed, b.State);
        Assert.Equal(0, clicks);
        f.Frame();
        Assert.True(f.Input.WasReleased(MouseButton.Left));
        Assert.Equal(1, clicks);
        f.Frame(3);
        Assert.Equal(1, clicks);

        // Five quick taps are five clicks; a tap lost with the window's focus is none.
        for (int i = 0; i < 5; i++)
        {
            // Each tap is given two frames, one to show the press and one to show the release.
            // Five taps on top of the first click make 6.
            f.Input.TapMouseButton(MouseButton.Left);
            f.Frame(2);
        }
        Assert.Equal(6, clicks);
        f.Input.TapMouseButton(MouseButton.Left);
        // ReleaseAll comes before any frame has seen the tap, so neither its press nor its release
        // may reach the button.
        f.Input.ReleaseAll();
        f.Frame(2);
        Assert.Equal(6, clicks);

        // A tap while the button is held down is part of the hold: one click, on the real release.
        f.Press(new Vector2(150, 130));
        // The button is already down from Press, so setting it down again and tapping it must not
        // produce a second press edge or an early release. The count stays at 6 until Release
        // makes it 7.
        f.Input.SetMouseButton(MouseButton.Left, true);
        f.Input.TapMouseButton(MouseButton.Left);
        f.Frame();
        Assert.False(f.Input.WasPressed(MouseButton.Left));
        Assert.Equal(6, clicks);
        f.Release(new Vector2(150, 130));
        Assert.Equal(7, clicks);
    }

    [Fact]
    public void Higher_sort_order_canvas_wins_even_when_made_first()
    {
        using var f = new UiFixture();
        // The canvas with order 5 is made before the one with order 0. If creation order decided,
        // "back" would win, as the later sibling does within one canvas.
        f.Canvas.SortOrder = 5;
        var clicks = new List<string>();
        f.Button(f.Root, "front", new Vector2(0, 0), new Vector2(300, 300), () => clicks.Add("front"));
        var back = UiBuilder.Canvas(f.World, "back", sortOrder: 0);
        f.Button(back.Object, "back", new Vector2(0, 0), new Vector2(300, 300), () => clicks.Add("back"));
        f.Frame();
        f.Click(new Vector2(50, 50));
        Assert.Equal(new[] { "front" }, clicks);
    }

    [Fact]
    public void Hidden_panel_is_not_hit_and_the_button_below_gets_the_click()
    {
        using var f = new UiFixture();
        var clicks = new List<string>();
        f.Button(f.Root, "menu", new Vector2(500, 300), new Vector2(200, 80), () => clicks.Add("menu"));
        // Both buttons cover x 500–700, y 300–380, so the same point (600, 340) is clicked twice
        // and the recorded name tells which panel took it. The popup comes later among the
        // siblings and wins until it is deactivated.
        var popup = UiBuilder.Panel(f.Root, "popup", new Color(0, 0, 0, 0.6f)).Object;
        f.Button(popup, "close", new Vector2(500, 300), new Vector2(200, 80), () => clicks.Add("close"));
        f.Frame();

        f.Click(new Vector2(600, 340));
        popup.SetActive(false);
        f.Click(new Vector2(600, 340));
        Assert.Equal(new[] { "close", "menu" }, clicks);
    }

    [Fact]
    public void A_background_image_blocks_the_button_behind_it()
    {
        using var f = new UiFixture();
        int clicks = 0;
        f.Button(f.Root, "behind", new Vector2(0, 0), new Vector2(400, 400), () => clicks++);
        // The panel has no click handler of its own, yet as the later sibling it takes the hit,
        // and the click does not fall through to "behind".
        UiBuilder.Panel(f.Root, "cover", new Color(0.1f, 0.1f, 0.1f));
        f.Frame();
        f.Click(new Vector2(50, 50));
        Assert.Equal(0, clicks);
    }

    /// <summary>
    /// A click needs its press and its release on the same button; where the pointer goes in
    /// between does not matter. Button "a" covers x 0–100 and "b" x 200–300, with a gap between
    /// them.
    /// </summary>
    [Fact]
    public void Press_on_one_button_and_release_on_another_clicks_neither()
    {
        using var f = new UiFixture();
        var clicks = new List<string>();
        f.Button(f.Root, "a", new Vector2(0, 0), new Vector2(100, 100), () => clicks.Add("a"));
        f.Button(f.Root, "b", new Vector2(200, 0), new Vector2(100, 100), () => clicks.Add("b"));
        f.Frame();
        f.Press(new Vector2(50, 50));
        f.MoveMouse(new Vector2(250, 50));
        f.Release(new Vector2(250, 50));
        Assert.Empty(clicks);
        // Moving off and back on before the release still clicks.
        f.Press(new Vector2(50, 50));
        f.MoveMouse(new Vector2(250, 50));
        f.Release(new Vector2(60, 60));
        Assert.Equal(new[] { "a" }, clicks);
    }

    [Fact]
    public void Non_interactable_button_ignores_clicks_and_shows_the_disabled_tint()
    {
        using var f = new UiFixture();
        int clicks = 0;
        var b = f.Button(f.Root, "b", new Vector2(0, 0), new Vector2(100, 100), () => clicks++);
        // The tint is compared with the button's own Disabled colour, so the test survives a
        // change of palette. The same button is then enabled again and must click without being
        // rebuilt.
        b.Interactable = false;
        f.Frame();
        f.Click(new Vector2(50, 50));
        Assert.Equal(0, clicks);
        Assert.Equal(b.Colors.Disabled, b.TargetGraphic!.Tint);
        b.Interactable = true;
        f.Click(new Vector2(50, 50));
        Assert.Equal(1, clicks);
    }

    [Fact]
    public void Hover_and_press_tints_follow_the_mouse()
    {
        using var f = new UiFixture();
        var b = f.Button(f.Root, "b", new Vector2(0, 0), new Vector2(100, 100), () => { });
        // Starts with the pointer well off the button, so that Normal is checked before the hover.
        // After the release the pointer is still over the button, hence Highlighted and not Normal
        // at the end.
        f.MoveMouse(new Vector2(500, 500));
        Assert.Equal(SelectableState.Normal, b.State);
        f.MoveMouse(new Vector2(50, 50));
        Assert.Equal(SelectableState.Highlighted, b.State);
        Assert.Equal(b.Colors.Highlighted, b.TargetGraphic!.Tint);
        f.Press(new Vector2(50, 50));
        Assert.Equal(SelectableState.Pressed, b.State);
        f.Release(new Vector2(50, 50));
        Assert.Equal(SelectableState.Highlighted, b.State);
    }

    [Fact]
    public void Clicks_land_where_the_button_is_drawn_on_a_larger_window()
    {
        using var f = new UiFixture(1920, 1080);
        int clicks = 0;
        // 100×100 reference pixels at (100, 100) are 150×150 window pixels at (150, 150).
        f.Button(f.Root, "b", new Vector2(100, 100), new Vector2(100, 100), () => clicks++);
        f.Frame();
        // (120, 120) would hit the button if the scale were ignored (100–200) but misses the drawn
        // rect (150–300). (290, 290) is the reverse, so the two clicks together pin the factor of
        // 1.5 to the hit test.
        f.Click(new Vector2(120, 120));
        Assert.Equal(0, clicks);
        f.Click(new Vector2(290, 290));
        Assert.Equal(1, clicks);
    }

    [Fact]
    public void A_mask_clips_hits_to_its_rect()
    {
        using var f = new UiFixture();
        var view = UiBuilder.Element(f.Root, "scroll view");
        // The view covers 100–300 on both axes. The button sits at (50, 50) inside it, so it spans
        // x 150–450, y 150–200, and the part beyond x 300 is clipped.
        view.Place(Vector2.Zero, new Vector2(100, 100), new Vector2(200, 200));
        view.Object.AddComponent<UiMask>();
        int clicks = 0;
        // A button that sticks out of the view on the right.
        f.Button(view.Object, "long", new Vector2(50, 50), new Vector2(300, 50), () => clicks++);
        f.Frame();
        f.Click(new Vector2(350, 170)); // on the button, outside the view
        Assert.Equal(0, clicks);
        f.Click(new Vector2(250, 170));
        Assert.Equal(1, clicks);
    }

    [Fact]
    public void Toggle_flips_on_click_and_shows_its_tick_only_while_on()
    {
        using var f = new UiFixture();
        var r = UiBuilder.Element(f.Root, "music");
        r.Place(Vector2.Zero, new Vector2(100, 100), new Vector2(60, 60));
        r.Object.AddComponent(new UiImage());
        var tick = UiBuilder.Image(r.Object, "tick", Color.Green);
        var toggle = r.Object.AddComponent(new UiToggle { Graphic = tick });
        var states = new List<bool>();
        toggle.OnValueChanged.AddListener(states.Add);
        f.Frame();
        Assert.False(tick.Enabled);
        f.Click(new Vector2(130, 130)); // on the tick: it belongs to the toggle
        Assert.True(toggle.IsOn);
        Assert.True(tick.Enabled);
        f.Click(new Vector2(110, 150));
        // Two clicks have turned the toggle on and then off. This third change turns it on again
        // without raising the event, so the listener has seen just true and false.
        toggle.SetIsOnWithoutNotify(true);
        Assert.Equal(new[] { true, false }, states);
    }

    [Fact]
    public void Listeners_can_be_added_removed_and_cleared()
    {
        var e = new UiEvent();
        var calls = new List<string>();
        void A() => calls.Add("a");
        Action b = () => calls.Add("b");
        // Declared before it is assigned because the lambda refers to itself, to remove its own
        // listener while Invoke is running.
        Action? once = null;
        once = () => { calls.Add("once"); e.RemoveListener(once!); };
        e.AddListener(A);
        e.AddListener(b);
        e.AddListener(once);
        e.Invoke();
        // The method group makes a new delegate here, which matches the one added earlier because
        // delegates compare by target and method, not by reference.
        e.RemoveListener(A);
        e.Invoke();
        e.AddListener(() => throw new InvalidOperationException("boom"));
        e.AddListener(A);
        e.Invoke(); // a throwing listener does not stop the others
        e.RemoveAllListeners();
        e.Invoke();
        // Listeners run in the order they were added. The first Invoke gives a, b, once; the
        // second, with A and once gone, gives b; the third gives b, then the throwing listener,
        // then the re-added a. The fourth, after clearing, adds nothing.
        Assert.Equal(new[] { "a", "b", "once", "b", "b", "a" }, calls);
        Assert.Equal(0, e.ListenerCount);
    }
}
