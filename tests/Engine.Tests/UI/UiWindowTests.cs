/*
 * Draws widgets in a real window and reads pixels back to check the picture, and sends mouse input
 * to check widget states and callbacks. Each test owns a UiWindowFixture, places widgets in window
 * pixels with Y growing downwards, runs a few frames and only then samples. The fixture's black
 * backdrop lets a black pixel stand for "nothing drawn here". Mouse tests call PlaceWindow before
 * any input, because xdotool aims at screen coordinates while widgets are placed in window
 * coordinates.
 */
using System.Numerics;

namespace AirtimeRush.Engine.Tests.UI;

/// <summary>The UI drawn and clicked in a real window (under Xvfb in CI).</summary>
public class UiWindowTests
{
    /// <summary>
    /// Puts the mouse route used into the test log, since a pass with scripted input says nothing
    /// about the path through the X server.
    /// </summary>
    private readonly Xunit.Abstractions.ITestOutputHelper _out;

    public UiWindowTests(Xunit.Abstractions.ITestOutputHelper output) => _out = output;

    /// <summary>
    /// Channels run from 0 to 1, so the limit allows about 12 of 255 steps and faint blending at an
    /// edge still counts as black.
    /// </summary>
    private static bool IsBlack(Color c) => c.R < 0.05f && c.G < 0.05f && c.B < 0.05f;

    [WindowFact]
    public void Latin_and_Arabic_text_is_drawn_inside_its_rect()
    {
        using var w = new UiWindowFixture();
        var latin = UiBuilder.Text(w.Canvas.Object, "latin", "Airtime Rush 123", 40, TextAnchor.MiddleLeft);
        latin.Rect!.Place(Vector2.Zero, new Vector2(100, 100), new Vector2(600, 60));
        var arabic = UiBuilder.Text(w.Canvas.Object, "arabic", "\u0645\u0631\u062D\u0628\u0627 \u0628\u0627\u0644\u0639\u0627\u0644\u0645", 40, TextAnchor.MiddleRight);
        arabic.RightToLeft = true;
        arabic.Rect!.Place(Vector2.Zero, new Vector2(100, 300), new Vector2(600, 60));
        w.Frame(3);

        foreach (var t in new[] { latin, arabic })
        {
            var r = t.Rect!.ScreenRect;
            int lit = 0, total = 0;
            float minX = float.MaxValue, maxX = 0;
            // Every second pixel in both directions is read, which gives 300 * 30 = 9000 samples
            // for a 600×60 rect.
            for (int y = (int)r.Y; y < (int)r.YMax; y += 2)
                for (int x = (int)r.X; x < (int)r.XMax; x += 2)
                {
                    total++;
                    if (IsBlack(w.Pixel(x, y))) continue;
                    lit++;
                    minX = MathF.Min(minX, x);
                    maxX = MathF.Max(maxX, x);
                }
            // With 9000 samples, more than 180 and fewer than 4500 must be lit. The lower bound
            // catches missing text, the upper one a rect filled solid instead of with glyphs.
            Assert.True(lit > total / 50 && lit < total / 2, $"{t.Object.Name}: {lit} of {total} pixels lit");
            // Left-aligned Latin starts at the left edge; right-aligned Arabic ends at the right edge.
            if (t == latin) Assert.InRange(minX, r.X, r.X + 20);
            else Assert.InRange(maxX, r.XMax - 20, r.XMax);
        }
        // Nothing spills outside the two rects.
        Assert.True(IsBlack(w.Pixel(900, 200)));
    }

    [WindowFact]
    public void Half_filled_image_covers_half_of_its_rect()
    {
        using var w = new UiWindowFixture();
        var img = UiBuilder.Image(w.Canvas.Object, "bar", Color.White);
        img.Rect!.Place(Vector2.Zero, new Vector2(200, 200), new Vector2(400, 100));
        img.Type = ImageType.Filled;
        img.FillAmount = 0.5f;
        w.Frame(3);

        int white = 0;
        for (int x = 200; x < 600; x++)
            if (w.Pixel(x, 250).R > 0.9f) white++;
        // Half of the 400 pixel width is 200 columns, with 2 either way for edge rounding. The
        // count alone would accept any half, so the samples at 390 and 410 pin the boundary near x
        // = 400 with the left side filled.
        Assert.InRange(white, 198, 202);
        Assert.True(w.Pixel(390, 250).R > 0.9f);
        Assert.True(IsBlack(w.Pixel(410, 250)));
        Assert.True(IsBlack(w.Pixel(300, 195)));

        // The sweep starts at the top and runs clockwise around the centre (400, 250). The samples
        // lie in the top-right, top-left and bottom-right quarters, so a wrong origin or direction
        // fails at least one of them.
        img.FillMethod = FillMethod.Radial360;
        img.FillOrigin = FillOrigin.Top;
        img.FillAmount = 0.25f; // the top-right quarter of the rect
        w.Frame(2);
        Assert.True(w.Pixel(550, 215).R > 0.9f);
        Assert.True(IsBlack(w.Pixel(250, 215)));
        Assert.True(IsBlack(w.Pixel(550, 285)));
    }

    [WindowFact]
    public void Sprite_images_draw_their_texture_and_source_rect()
    {
        using var w = new UiWindowFixture();
        // Eight texels: four red on the left, four blue on the right.
        var px = new byte[8 * 4];
        // Four bytes per texel in the order red, green, blue, alpha. Green stays 0 and alpha is
        // 255, so the texture is opaque.
        for (int i = 0; i < 8; i++) { px[i * 4] = (byte)(i < 4 ? 255 : 0); px[i * 4 + 2] = (byte)(i < 4 ? 0 : 255); px[i * 4 + 3] = 255; }
        var tex = new Texture("halves", 8, 1, px);
        var whole = UiBuilder.Image(w.Canvas.Object, "whole", Color.White, new Sprite(tex));
        whole.Rect!.Place(Vector2.Zero, new Vector2(100, 100), new Vector2(200, 100));
        // The source rect is in texels: it starts at 4 and is 4 wide, which selects just the blue
        // half.
        var right = UiBuilder.Image(w.Canvas.Object, "right", Color.White, new Sprite(tex, new Rect(4, 0, 4, 1)));
        right.Rect!.Place(Vector2.Zero, new Vector2(400, 100), new Vector2(200, 100));
        w.Frame(3);

        // Edges stay their own colour (no wrap-around blending); the middle of a half is pure.
        var left = w.Pixel(101, 150);
        // The image spans x from 100 to 300, so 101 and 298 lie in the outermost texels, where
        // filtering that wraps around would mix in the opposite colour.
        var farRight = w.Pixel(298, 150);
        Assert.True(left.R > 0.8f && left.B < 0.3f, "left edge should be red: " + left);
        Assert.True(farRight.B > 0.8f && farRight.R < 0.3f, "right edge should be blue: " + farRight);
        // This is the middle of the second image. If the source rect were ignored, the border
        // between red and blue would fall here.
        var part = w.Pixel(500, 150);
        Assert.True(part.B > 0.8f && part.R < 0.3f, "the right texel alone is blue: " + part);
    }

    [WindowFact]
    public void Raw_image_shows_what_a_camera_drew_into_its_render_target()
    {
        using var w = new UiWindowFixture();
        var target = new RenderTarget("minimap", 128, 128);
        var cam = new SceneObject(w.World, "map camera");
        cam.AddComponent(new Camera { Target = target, ClearMode = CameraClear.SolidColor, BackgroundColor = new Color(1, 0, 0) });
        var img = UiBuilder.Element(w.Canvas.Object, "map");
        // Anchored to the bottom-right corner and moved in by 20, the 200×200 rect covers x 1060
        // to 1260 and y 500 to 700 of the 1280×720 window. The sample at (1160, 600) is its
        // centre, and (1000, 600) lies to its left.
        img.Place(Vector2.One, new Vector2(-20, -20), new Vector2(200, 200)); // bottom-right corner
        img.Object.AddComponent(new UiRawImage { RenderTarget = target });
        w.Frame(4);
        var c = w.Pixel(1160, 600);
        Assert.True(c.R > 0.9f && c.G < 0.1f, "expected the camera's red: " + c);
        Assert.True(IsBlack(w.Pixel(1000, 600)));

        // The picture on screen is one render behind the camera (the texture being drawn is never
        // sampled), and a camera switched off leaves its last picture in place.
        var camera = cam.GetComponent<Camera>()!;
        camera.BackgroundColor = new Color(0, 1, 0);
        w.Frame(3);
        c = w.Pixel(1160, 600);
        Assert.True(c.G > 0.9f && c.R < 0.1f, "expected the new green: " + c);
        camera.BackgroundColor = new Color(0, 0, 1);
        // Exactly one frame runs with blue before the camera is switched off. That render is not
        // yet on screen, so the later frames must still bring it up instead of staying on green.
        w.Frame(1);
        camera.Enabled = false;
        w.Frame(3);
        c = w.Pixel(1160, 600);
        Assert.True(c.B > 0.9f && c.G < 0.1f, "expected the last render's blue after the camera stopped: " + c);
    }

    [WindowFact]
    public void Mouse_press_and_release_in_the_window_clicks_the_button()
    {
        using var w = new UiWindowFixture();
        w.PlaceWindow();
        _out.WriteLine(w.RealMouse ? "mouse through the X server (xdotool)" : "xdotool missing: mouse scripted into World.Input");
        int clicks = 0;
        var b = UiBuilder.Button(w.Canvas.Object, "ok", "OK", () => clicks++);
        b.Rect!.Place(Vector2.Zero, new Vector2(300, 300), new Vector2(200, 80));
        w.Frame(2);

        // Without a down argument the pointer only moves, so hovering is checked apart from
        // pressing. The point is the centre of the button, which covers x 300 to 500 and y 300 to
        // 380.
        w.Mouse(new Vector2(400, 340));
        Assert.Equal(SelectableState.Highlighted, b.State);
        w.Mouse(new Vector2(400, 340), down: true);
        Assert.Equal(SelectableState.Pressed, b.State);
        // The pressed tint darkens the button's blue in the picture.
        Assert.True(w.Pixel(310, 310).B < 0.85f * 0.8f);
        w.Mouse(new Vector2(400, 340), down: false);
        // The callback must have run exactly once after the full press and release.
        Assert.Equal(1, clicks);
        // A press outside, released inside, is not a click.
        w.Mouse(new Vector2(900, 600), down: true);
        w.Mouse(new Vector2(400, 340), down: false);
        Assert.Equal(1, clicks);
    }

    [WindowFact]
    public void Quick_clicks_whose_press_and_release_arrive_together_each_click_the_button()
    {
        using var w = new UiWindowFixture();
        w.PlaceWindow();
        _out.WriteLine(w.RealMouse ? "mouse through the X server (xdotool)" : "xdotool missing: mouse scripted into World.Input");
        // A press and release that both arrive between two polls leave the button up at each poll,
        // so comparing sampled states would miss the click. Presses have to be counted as they
        // happen, and this check names that cause before the click count fails.
        if (w.RealMouse && OperatingSystem.IsLinux()) Assert.True(RaylibBackend.CountsMousePresses, "the window does not count mouse presses as they happen");
        int clicks = 0;
        var b = UiBuilder.Button(w.Canvas.Object, "start", "START", () => clicks++);
        b.Rect!.Place(Vector2.Zero, new Vector2(300, 300), new Vector2(200, 80));
        w.Frame(2);

        for (int i = 0; i < 5; i++) w.QuickClick(new Vector2(400, 340));
        // An exact count catches both a lost click and one counted twice.
        Assert.Equal(5, clicks);
        // Beside the button, a quick click clicks nothing.
        w.QuickClick(new Vector2(900, 600));
        Assert.Equal(5, clicks);
    }

    [WindowFact]
    public void Dragging_the_slider_with_the_mouse_fires_its_change_event()
    {
        using var w = new UiWindowFixture();
        w.PlaceWindow();
        _out.WriteLine(w.RealMouse ? "mouse through the X server (xdotool)" : "xdotool missing: mouse scripted into World.Input");
        var values = new List<float>();
        // The list's Add method is the change callback, so values keeps each reported value in
        // order.
        var s = UiBuilder.Slider(w.Canvas.Object, "volume", 0f, values.Add);
        s.Rect!.Place(Vector2.Zero, new Vector2(200, 400), new Vector2(400, 40));
        w.Frame(2);

        // The track runs from x = 200 to 600, so 300 gives (300 - 200) / 400 = 0.25 and 500 gives
        // 0.75. The press alone must move the slider, which is why the first recorded value is
        // 0.25.
        w.Mouse(new Vector2(300, 420), down: true); // 25 %
        w.Mouse(new Vector2(500, 420));             // 75 %
        w.Mouse(new Vector2(500, 420), down: false);
        Assert.NotEmpty(values);
        Assert.Equal(0.25f, values[0], 2);
        Assert.Equal(0.75f, s.Value, 2);
        // The changed value shows only once it has been drawn. The fill then ends at x = 500,
        // between the samples at 480 and 580.
        w.Frame(2);
        // The green fill reaches to 75 % of the track.
        Assert.True(w.Pixel(480, 420).G > 0.6f);
        Assert.True(w.Pixel(580, 420).G < 0.3f);
    }
}
