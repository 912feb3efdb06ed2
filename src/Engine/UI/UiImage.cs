using System.Numerics;

namespace AirtimeRush.Engine;

public enum ImageType { Simple, Filled }

public enum FillMethod { Horizontal, Vertical, Radial360 }

/// <summary>Where a fill starts. Horizontal: Left or Right; vertical: Bottom or Top; radial: any of the four.</summary>
public enum FillOrigin { Left, Right, Bottom, Top }

/// <summary>
/// A coloured rectangle or a sprite. In <see cref="ImageType.Filled"/> mode only part of it is drawn:
/// <see cref="FillAmount"/> of its width (horizontal), height (vertical) or of a full turn around its
/// centre (radial, clockwise unless told otherwise), starting from <see cref="FillOrigin"/>.
/// </summary>
public sealed class UiImage : UiGraphic
{
    private float _fill = 1f;

    public Sprite? Sprite { get; set; }

    public ImageType Type { get; set; } = ImageType.Simple;

    public FillMethod FillMethod { get; set; } = FillMethod.Horizontal;

    public FillOrigin FillOrigin { get; set; } = FillOrigin.Left;

    public bool FillClockwise { get; set; } = true;

    /// <summary>0 to 1; values outside are clamped.</summary>
    public float FillAmount
    {
        get => _fill;
        set => _fill = float.IsNaN(value) ? 0 : Math.Clamp(value, 0f, 1f);
    }

    private readonly Vector2[] _pts = new Vector2[8];
    private readonly Vector2[] _uvs = new Vector2[8];

    public override void Paint(IUiPainter painter, Rect screenRect, float scale)
    {
        var color = DrawColor;
        if (color.A <= 0) return;
        if (Type == ImageType.Simple || (_fill >= 1f && FillMethod != FillMethod.Radial360))
        {
            if (Sprite != null) painter.DrawTexture(Sprite.Texture, Sprite.Source, screenRect, color);
            else painter.FillRect(screenRect, color);
            return;
        }
        int n = ComputeFill(screenRect, _pts, _uvs);
        if (n < 3) return;
        if (Sprite != null)
        {
            // Map 0..1 of the image to the sprite's part of its texture.
            var s = Sprite.Source;
            float tw = Sprite.Texture.Width, th = Sprite.Texture.Height;
            for (int i = 0; i < n; i++)
                _uvs[i] = new Vector2((s.X + _uvs[i].X * s.Width) / tw, (s.Y + _uvs[i].Y * s.Height) / th);
        }
        painter.DrawFan(_pts.AsSpan(0, n), _uvs.AsSpan(0, n), Sprite?.Texture, color);
    }

    /// <summary>
    /// The filled part of <paramref name="rect"/> as a triangle fan (first point the hub), with
    /// coordinates in 0..1 of the rect. Returns the number of points (0 when nothing is filled).
    /// </summary>
    public int ComputeFill(Rect rect, Span<Vector2> points, Span<Vector2> uvs)
    {
        float f = Type == ImageType.Filled ? _fill : 1f;
        if (f <= 0) return 0;
        int n;
        if (Type == ImageType.Simple || FillMethod != FillMethod.Radial360)
        {
            float u0 = 0, u1 = 1, v0 = 0, v1 = 1;
            if (Type == ImageType.Filled && FillMethod == FillMethod.Horizontal)
            {
                if (FillOrigin == FillOrigin.Right) u0 = 1 - f; else u1 = f;
            }
            else if (Type == ImageType.Filled && FillMethod == FillMethod.Vertical)
            {
                // UI y grows downwards: filling from the bottom keeps the lower part.
                if (FillOrigin == FillOrigin.Top) v1 = f; else v0 = 1 - f;
            }
            uvs[0] = new(u0, v0); uvs[1] = new(u1, v0); uvs[2] = new(u1, v1); uvs[3] = new(u0, v1);
            n = 4;
        }
        else
        {
            n = RadialFan(f, uvs);
        }
        for (int i = 0; i < n; i++)
            points[i] = new Vector2(rect.X + uvs[i].X * rect.Width, rect.Y + uvs[i].Y * rect.Height);
        return n;
    }

    // Corners of the unit square in clockwise order on screen (y down), starting after the top-centre.
    private static readonly Vector2[] Square = { new(1, 0), new(1, 1), new(0, 1), new(0, 0) };

    private int RadialFan(float f, Span<Vector2> uv)
    {
        // Angles on screen, clockwise from the top: top 0, right 90, bottom 180, left 270.
        float start = FillOrigin switch { FillOrigin.Top => 0f, FillOrigin.Right => 90f, FillOrigin.Bottom => 180f, _ => 270f };
        float sweep = f * 360f;
        float a0 = FillClockwise ? start : start - sweep;
        float a1 = a0 + sweep;
        int n = 0;
        uv[n++] = new(0.5f, 0.5f);
        uv[n++] = EdgePoint(a0);
        // Corners sit at 45, 135, 225 and 315 degrees.
        float first = MathF.Floor((a0 - 45f) / 90f) * 90f + 45f;
        for (float c = first; c < a1 && n < 7; c += 90f)
            if (c > a0) uv[n++] = EdgePoint(c);
        uv[n++] = EdgePoint(a1);
        return n;
    }

    /// <summary>Where a ray from the centre at a clockwise-from-top angle meets the unit square.</summary>
    private static Vector2 EdgePoint(float degrees)
    {
        float r = degrees * MathUtil.Deg2Rad;
        float dx = MathF.Sin(r), dy = -MathF.Cos(r);
        float k = 0.5f / MathF.Max(MathF.Abs(dx), MathF.Abs(dy));
        return new Vector2(0.5f + dx * k, 0.5f + dy * k);
    }
}

/// <summary>A texture or a camera's render target drawn as it is (the minimap, a downloaded picture).</summary>
public sealed class UiRawImage : UiGraphic
{
    public Texture? Texture { get; set; }

    public RenderTarget? RenderTarget { get; set; }

    /// <summary>Part of the texture drawn, in 0..1 of its size.</summary>
    public Rect UvRect { get; set; } = new(0, 0, 1, 1);

    public override void Paint(IUiPainter painter, Rect screenRect, float scale)
    {
        var color = DrawColor;
        if (color.A <= 0) return;
        if (RenderTarget != null) painter.DrawRenderTarget(RenderTarget, screenRect, color);
        else if (Texture != null)
        {
            var src = new Rect(UvRect.X * Texture.Width, UvRect.Y * Texture.Height, UvRect.Width * Texture.Width, UvRect.Height * Texture.Height);
            painter.DrawTexture(Texture, src, screenRect, color);
        }
    }
}
