using System.Numerics;

namespace AirtimeRush.Engine.Tests.UI;

public class ScrollViewTests
{
    /// <summary>
    /// A 400×200 view at (100, 100) onto three pages side by side, each with a 100×100 button at
    /// (50, 50) of its page, and a button under the view.
    /// </summary>
    private sealed class Pages : IDisposable
    {
        public readonly UiFixture F = new();
        public readonly UiScrollView View;
        public readonly UiButton[] Items = new UiButton[3];
        public readonly UiButton Below;
        public readonly List<string> Clicks = new();

        public Pages()
        {
            // One panel holds the view and the button below, so the arrows move between them.
            var panel = UiBuilder.Element(F.Root, "panel", stretch: true).Object;
            View = UiBuilder.ScrollView(panel, "view", new Vector2(1200, 200));
            View.Object.GetComponent<UiRect>()!.Place(Vector2.Zero, new Vector2(100, 100), new Vector2(400, 200));
            for (int i = 0; i < 3; i++)
            {
                string name = "item " + i;
                Items[i] = F.Button(View.Content!.Object, name, new Vector2(i * 400 + 50, 50), new Vector2(100, 100), () => Clicks.Add(name));
            }
            Below = F.Button(panel, "below", new Vector2(150, 400), new Vector2(100, 60), () => Clicks.Add("below"));
            F.Frame(2);
        }

        /// <summary>Window position of the middle of item 0's slot on whichever page is shown.</summary>
        public static readonly Vector2 Slot = new(200, 200);

        public void Settle() => F.Frame(90);

        public void Dispose() => F.Dispose();
    }

    public static TheoryData<float, int, int> Drags => new()
    {
        // pixels the mouse moves left while held, the page the view comes to rest on, clicks on item 0
        { 0, 0, 1 },
        { 4, 0, 1 },     // within the drag threshold: still a click
        { 30, 0, 0 },    // a drag, too short to turn the page: springs back, no click
        { 100, 1, 0 },   // a quarter of a page turns it
        { -100, 0, 0 },  // past the start: springs back
        { 700, 2, 0 },   // nearly two pages
    };

    [Theory]
    [MemberData(nameof(Drags))]
    public void A_press_that_moves_becomes_a_drag_that_clicks_nothing_and_snaps_to_a_page(float pixels, int page, int clicks)
    {
        using var p = new Pages();
        int begun = 0, ended = 0;
        p.View.OnBeginDrag.AddListener(() => begun++);
        p.View.OnEndDrag.AddListener(() => ended++);
        p.F.Press(Pages.Slot);
        // Several small moves, as a real mouse sends them.
        for (int i = 1; i <= 5; i++) p.F.MoveMouse(Pages.Slot - new Vector2(pixels * i / 5f, 0));
        if (pixels > 8) Assert.True(p.View.Position > 0, "the content follows the mouse while held");
        // Once the press is a drag the button no longer looks pressed.
        if (MathF.Abs(pixels) > 8) Assert.NotEqual(SelectableState.Pressed, p.Items[0].State);
        else Assert.Equal(SelectableState.Pressed, p.Items[0].State);
        p.F.Release(Pages.Slot - new Vector2(pixels, 0));
        p.Settle();

        Assert.Equal(clicks, p.Clicks.Count);
        Assert.Equal(page, p.View.Page);
        Assert.Equal(p.View.PagePosition(page), p.View.Position);
        Assert.Equal(MathF.Abs(pixels) > 8 ? 1 : 0, begun);
        Assert.Equal(begun, ended);
    }

    [Fact]
    public void A_drag_can_start_between_the_items_and_the_shown_page_takes_the_clicks()
    {
        using var p = new Pages();
        var empty = new Vector2(450, 280); // inside the view, on no button
        p.F.Press(empty);
        p.F.MoveMouse(empty - new Vector2(60, 0));
        p.F.MoveMouse(empty - new Vector2(150, 0));
        p.F.Release(empty - new Vector2(150, 0));
        p.Settle();
        Assert.Equal(1, p.View.Page);

        p.F.Click(Pages.Slot);
        Assert.Equal(new[] { "item 1" }, p.Clicks);
    }

    [Fact]
    public void The_wheel_over_the_view_turns_pages_and_small_touchpad_steps_add_up()
    {
        using var p = new Pages();
        p.F.MoveMouse(Pages.Slot);
        p.F.Input.AddMouseWheel(-1);
        p.F.Frame();
        Assert.Equal(1, p.View.Page);
        p.F.Input.AddMouseWheel(-0.4f);
        p.F.Frame();
        p.F.Input.AddMouseWheel(-0.4f);
        p.F.Frame();
        Assert.Equal(1, p.View.Page);
        p.F.Input.AddMouseWheel(-0.4f);
        p.F.Frame();
        Assert.Equal(2, p.View.Page);
        p.F.Input.AddMouseWheel(-1); // no page after the last
        p.F.Frame();
        Assert.Equal(2, p.View.Page);

        p.F.MoveMouse(new Vector2(800, 600)); // off the view: the wheel is not its
        p.F.Input.AddMouseWheel(3);
        p.F.Frame();
        Assert.Equal(2, p.View.Page);
        p.F.MoveMouse(Pages.Slot);
        p.F.Input.AddMouseWheel(1);
        p.Settle();
        Assert.Equal(1, p.View.Page);
        Assert.Equal(400, p.View.Position);
        Assert.Empty(p.Clicks);
    }

    [Fact]
    public void Page_keys_and_shoulder_buttons_turn_pages_and_carry_the_focus_along()
    {
        using var p = new Pages();
        var nav = p.F.Canvas.Navigator!;
        p.F.Tap(Key.Down); // the first visible widget takes the focus
        Assert.Same(p.Items[0], nav.Focused);

        p.F.Tap(Key.PageDown);
        Assert.Equal(1, p.View.Page);
        Assert.Same(p.Items[1], nav.Focused);
        p.F.Tap(PadButton.RightBumper);
        p.F.Tap(PadButton.RightBumper);
        Assert.Equal(2, p.View.Page);
        Assert.Same(p.Items[2], nav.Focused);
        p.F.Tap(Key.PageUp);
        p.F.Tap(PadButton.LeftBumper);
        p.Settle();
        Assert.Equal(0, p.View.Page);
        Assert.Equal(0, p.View.Position);
        Assert.Same(p.Items[0], nav.Focused);
    }

    [Fact]
    public void A_focus_moved_onto_an_item_out_of_view_scrolls_to_it_and_from_outside_the_arrows_reach_only_what_is_seen()
    {
        using var p = new Pages();
        var nav = p.F.Canvas.Navigator!;
        nav.Focus(p.Below);
        p.F.Tap(Key.Up);
        Assert.Same(p.Items[0], nav.Focused);

        int scrolls = 0;
        p.View.OnUserScroll.AddListener(() => scrolls++);
        p.F.Tap(Key.Right); // item 1 is on the next page, out of view, in the same view
        Assert.Same(p.Items[1], nav.Focused);
        p.Settle();
        Assert.Equal(1, p.View.Page);
        Assert.Equal(1, scrolls);

        p.F.Tap(Key.Down);
        Assert.Same(p.Below, nav.Focused);
        p.F.Tap(Key.Up); // items 0 and 2 are out of view: the shown one is chosen
        Assert.Same(p.Items[1], nav.Focused);
        p.F.Tap(Key.Enter);
        Assert.Equal(new[] { "item 1" }, p.Clicks);
    }

    [Fact]
    public void Items_are_drawn_inside_one_clip_of_the_view_and_items_out_of_view_are_not_drawn()
    {
        using var p = new Pages();
        p.View.ScrollToPage(1, animate: false);
        var painter = new RecordingPainter();
        p.F.Canvas.Painter = painter;
        p.F.Canvas.Draw(p.F.World, 1280, 720);

        var view = p.View.Object.GetComponent<UiRect>()!.ScreenRect;
        Assert.Equal(new[] { "push " + view, "pop" }, painter.Clips);
        var item1 = p.Items[1].Rect!.ScreenRect;
        Assert.Contains(painter.Fills, f => f.Rect == item1 && f.Clip == view);
        // Items 0 and 2 lie wholly outside the view; the button below is drawn unclipped.
        Assert.DoesNotContain(painter.Fills, f => f.Rect == p.Items[0].Rect!.ScreenRect || f.Rect == p.Items[2].Rect!.ScreenRect);
        Assert.Contains(painter.Fills, f => f.Rect == p.Below.Rect!.ScreenRect && f.Clip == null);
    }

    [Fact]
    public void A_slider_inside_the_view_keeps_its_drag()
    {
        using var p = new Pages();
        var slider = UiBuilder.Slider(p.View.Content!.Object, "slider", 0f);
        slider.Rect!.Place(Vector2.Zero, new Vector2(180, 160), new Vector2(200, 30));
        p.F.Frame();
        p.F.Press(new Vector2(290, 275));
        p.F.MoveMouse(new Vector2(330, 275));
        p.F.MoveMouse(new Vector2(370, 275));
        p.F.Release(new Vector2(370, 275));
        p.Settle();
        Assert.Equal(0, p.View.Page);
        Assert.Equal(0, p.View.Position);
        Assert.InRange(slider.Value, 0.4f, 0.5f);
    }

    private sealed class RecordingPainter : IUiPainter
    {
        private readonly Stack<Rect> _stack = new();

        public readonly List<string> Clips = new();

        public readonly List<(Rect Rect, Rect? Clip)> Fills = new();

        public void Begin(int screenWidth, int screenHeight) { }

        public void End() { }

        public void FillRect(Rect dest, Color color) => Fills.Add((dest, _stack.Count > 0 ? _stack.Peek() : null));

        public void DrawTexture(Texture texture, Rect source, Rect dest, Color color) => FillRect(dest, color);

        public void DrawRenderTarget(RenderTarget target, Rect dest, Color color) { }

        public void DrawFan(ReadOnlySpan<Vector2> points, ReadOnlySpan<Vector2> uvs, Texture? texture, Color color) { }

        public void DrawGlyph(UiFont font, int codepoint, Vector2 position, float size, Color color) { }

        public void PushClip(Rect rect)
        {
            Clips.Add("push " + rect);
            _stack.Push(rect);
        }

        public void PopClip()
        {
            Clips.Add("pop");
            _stack.Pop();
        }
    }
}
