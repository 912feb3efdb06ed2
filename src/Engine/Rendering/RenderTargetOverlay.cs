namespace AirtimeRush.Engine;

/// <summary>
/// Shows what a camera rendered into a <see cref="RenderTarget"/> on the screen, with a frame, at a
/// rectangle given in the 1280×720 reference resolution (scaled with the window's height). A
/// stand-in for a raw image in a UI canvas.
/// </summary>
public sealed class RenderTargetOverlay : IScreenOverlay
{
    public RenderTargetOverlay(RenderTarget target, float x, float y, float width, float height, int order = 100)
    {
        Target = target;
        X = x;
        Y = y;
        Width = width;
        Height = height;
        Order = order;
    }

    public RenderTarget Target { get; }

    /// <summary>Left edge in reference pixels; a negative value counts from the right edge.</summary>
    public float X { get; set; }

    public float Y { get; set; }

    public float Width { get; set; }

    public float Height { get; set; }

    public int Order { get; }

    public Color FrameColor { get; set; } = new(1, 1, 1, 0.85f);

    public float FrameWidth { get; set; } = 3f;

    public void Draw(World world, int screenWidth, int screenHeight)
    {
        float k = screenHeight / 720f;
        float w = Width * k, h = Height * k;
        float x = X >= 0 ? X * k : screenWidth + X * k - w;
        float y = Y * k;
        float f = FrameWidth * k;
        if (f > 0) ScreenDraw.Rectangle(x - f, y - f, w + 2 * f, h + 2 * f, FrameColor);
        Renderer.DrawTarget(Target, x, y, w, h, Color.White);
    }
}
