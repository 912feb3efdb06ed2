/*
 * Checks how anchors, pivots, margins, canvas scaling and transforms combine into an element's
 * ScreenRect. Elements are placed in canvas units measured from the top-left with y downwards, and
 * ScreenRect is read in window pixels. Tests set the geometry first and call Frame before reading
 * rectangles. The last test covers a different matter, namely which canvases World.Overlays lists
 * and in what order.
 */
using System.Numerics;

namespace AirtimeRush.Engine.Tests.UI;

public class LayoutTests
{
    /// <summary>
    /// Components are compared to two decimals because scale factors such as 0.625 or 1/1.2 leave
    /// small float errors that exact Rect equality would reject.
    /// </summary>
    private static void AssertRect(Rect expected, Rect actual)
    {
        Assert.Equal(expected.X, actual.X, 2);
        Assert.Equal(expected.Y, actual.Y, 2);
        Assert.Equal(expected.Width, actual.Width, 2);
        Assert.Equal(expected.Height, actual.Height, 2);
    }

    // A 200×100 box anchored at the top-right with its pivot there, 20 px in from both edges.
    // Scale = min(w/1280, h/720): 1 at 1280×720, 1.5 at 1920×1080, 0.625 at 800×600 (the canvas is then 1280×960 units).
    [Theory]
    [InlineData(1280, 720, 1060, 20, 200, 100)]
    [InlineData(1920, 1080, 1590, 30, 300, 150)]
    [InlineData(800, 600, 662.5, 12.5, 125, 62.5)]
    public void Top_right_anchor_keeps_its_margin_at_every_window_size(int w, int h, float x, float y, float rw, float rh)
    {
        using var f = new UiFixture(w, h);
        var box = UiBuilder.Element(f.Root, "box");
        // The first vector serves as anchor and pivot alike. At 1280×720 the box's right edge is
        // 1280 - 20 = 1260, so x is 1060; at 800×600 the same 1060 units times 0.625 give 662.5.
        box.Place(new Vector2(1, 0), new Vector2(-20, 20), new Vector2(200, 100));
        f.Frame();
        AssertRect(new Rect(x, y, rw, rh), box.ScreenRect);
    }

    [Theory]
    [InlineData(1280, 720, 590, 670)]
    [InlineData(1920, 1080, 885, 1005)]
    [InlineData(800, 600, 368.75, 568.75)] // the extra height of a 4:3 window goes above the bottom-anchored bar
    public void Bottom_centre_anchor_with_centred_pivot(int w, int h, float x, float y)
    {
        using var f = new UiFixture(w, h);
        var bar = UiBuilder.Element(f.Root, "bar");
        // Anchor and pivot differ here, so the fields are set one by one. The offset moves the
        // bar's centre, not its edge: 30 units above the bottom is y 690 at 1280×720, which puts
        // the top at 670. At 800×600 the canvas is 960 units high, so the top is 910 units, or
        // 568.75 pixels.
        bar.AnchorMin = bar.AnchorMax = new Vector2(0.5f, 1);
        bar.Pivot = new Vector2(0.5f, 0.5f);
        bar.AnchoredPosition = new Vector2(0, -30);
        bar.SizeDelta = new Vector2(100, 40);
        f.Frame();
        float s = MathF.Min(w / 1280f, h / 720f);
        AssertRect(new Rect(x, y, 100 * s, 40 * s), bar.ScreenRect);
    }

    [Fact]
    public void Stretched_panel_with_margins_and_a_child_placed_inside_it()
    {
        using var f = new UiFixture(1920, 1080);
        var panel = UiBuilder.Element(f.Root, "panel");
        panel.Stretch(left: 100, top: 50, right: 100, bottom: 50); // 1080×620 units at (100, 50)
        var child = UiBuilder.Element(panel.Object, "child");
        child.AnchorMin = new Vector2(0.5f, 0);
        child.AnchorMax = new Vector2(1, 1); // right half of the panel
        // With the anchors apart, SizeDelta is added to the span between them, so zero means
        // exactly that span. Half of 1080 units is 540, starting at 100 + 540 = 640, which at
        // scale 1.5 gives x 960 and width 810.
        child.SizeDelta = Vector2.Zero;
        f.Frame();
        AssertRect(new Rect(150, 75, 1620, 930), panel.ScreenRect);
        AssertRect(new Rect(960, 75, 810, 930), child.ScreenRect);
        Assert.Equal(new Vector2(100, 50), panel.OffsetMin);
        // OffsetMax is measured from the bottom-right anchor, so margins that point inwards come
        // out negative.
        Assert.Equal(new Vector2(-100, -50), panel.OffsetMax);
    }

    [Fact]
    public void Match_height_mode_follows_the_window_height_only()
    {
        using var f = new UiFixture(800, 600);
        // The scale becomes 600 / 720, so a box of 720 units fills the window's height. The
        // fitting mode would use 0.625 and give 450.
        f.Canvas.ScaleMode = CanvasScaleMode.MatchHeight;
        var box = UiBuilder.Element(f.Root, "box");
        box.Place(Vector2.Zero, Vector2.Zero, new Vector2(720, 720));
        f.Frame();
        AssertRect(new Rect(0, 0, 600, 600), box.ScreenRect);
    }

    [Fact]
    public void Transform_scale_and_position_move_the_element_and_its_children()
    {
        using var f = new UiFixture();
        var panel = UiBuilder.Element(f.Root, "panel");
        panel.Place(new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(400, 200)); // centred at (640, 360)
        var child = UiBuilder.Element(panel.Object, "child");
        child.Place(Vector2.Zero, Vector2.Zero, new Vector2(100, 50)); // the panel's top-left corner
        // Scaling works about the pivot, here the panel's centre: 400×200 shrinks to 200×100
        // around (640, 360), then the slide moves the centre to (440, 360), so the corner is at
        // (340, 310). The child keeps to that corner and is halved too.
        panel.Transform.LocalScale = new Vector3(0.5f, 0.5f, 1);
        panel.Transform.LocalPosition = new Vector3(-200, 0, 0); // a slide-in offset
        f.Frame();
        AssertRect(new Rect(340, 310, 200, 100), panel.ScreenRect);
        AssertRect(new Rect(340, 310, 50, 25), child.ScreenRect);
    }

    [Fact]
    public void Canvas_is_an_overlay_only_while_active_in_sort_order()
    {
        using var f = new UiFixture();
        var top = UiBuilder.Canvas(f.World, "top", sortOrder: 10);
        var low = UiBuilder.Canvas(f.World, "low", sortOrder: -5);
        f.Frame();
        // The canvases were made in the order fixture, top, low, so this result shows sorting by
        // SortOrder and not by creation.
        Assert.Equal(new IScreenOverlay[] { low, f.Canvas, top }, f.World.Overlays);
        top.Object.SetActive(false);
        Assert.DoesNotContain(top, f.World.Overlays);
        top.Object.SetActive(true);
        // A canvas that is switched back on has to return to its sorted place, which for the
        // highest order is the end of the list.
        Assert.Same(top, f.World.Overlays[^1]);
    }
}
