using System.Numerics;
using System.Runtime.CompilerServices;
using Raylib_cs;

namespace AirtimeRush.Engine;

/// <summary>
/// Draws the UI with Raylib's 2D calls. Only the window backend reaches this (a canvas draws only
/// when a renderer asks it to), so headless runs never touch Raylib. Textures and font atlases are
/// uploaded on first use and remade when the window (its GL context) is new.
/// </summary>
public sealed unsafe class RaylibUiPainter : IUiPainter
{
    private sealed class GpuTex
    {
        public Texture2D Texture;
        public int Generation;
    }

    private sealed class GpuFont
    {
        public Raylib_cs.Font[] Fonts = Array.Empty<Raylib_cs.Font>();
        public int Generation;
    }

    public static readonly RaylibUiPainter Shared = new();

    private readonly ConditionalWeakTable<Texture, GpuTex> _textures = new();
    private readonly ConditionalWeakTable<UiFont, GpuFont> _fonts = new();
    private readonly Stack<Rect> _clips = new();
    private int _screenW, _screenH;

    /// <summary>Changes whenever a new GL context is made; device data from an older one is stale.</summary>
    public static Func<int> ContextGeneration { get; set; } = static () => 0;

    public void Begin(int screenWidth, int screenHeight)
    {
        _screenW = screenWidth;
        _screenH = screenHeight;
        _clips.Clear();
    }

    public void End()
    {
        if (_clips.Count > 0) Raylib.EndScissorMode();
        _clips.Clear();
    }

    public void FillRect(Rect dest, Color color) =>
        Raylib.DrawRectangleRec(new Rectangle(dest.X, dest.Y, dest.Width, dest.Height), ToRl(color));

    public void DrawTexture(Texture texture, Rect source, Rect dest, Color color)
    {
        var t = TextureFor(texture);
        if (t.Id == 0) { FillRect(dest, color); return; }
        Raylib.DrawTexturePro(t, new Rectangle(source.X, source.Y, source.Width, source.Height),
            new Rectangle(dest.X, dest.Y, dest.Width, dest.Height), Vector2.Zero, 0f, ToRl(color));
    }

    /// <summary>Set by the renderer: draws a render target upright into a rect.</summary>
    public static Action<RenderTarget, Rect, Color>? RenderTargetDrawer { get; set; }

    public void DrawRenderTarget(RenderTarget target, Rect dest, Color color) => RenderTargetDrawer?.Invoke(target, dest, color);

    public void DrawFan(ReadOnlySpan<Vector2> points, ReadOnlySpan<Vector2> uvs, Texture? texture, Color color)
    {
        if (points.Length < 3) return;
        uint id = texture != null ? TextureFor(texture).Id : Rlgl.GetTextureIdDefault();
        if (id == 0) id = Rlgl.GetTextureIdDefault();
        var c = ToRl(color);
        Rlgl.SetTexture(id);
        Rlgl.Begin(DrawMode.Quads);
        Rlgl.Color4ub(c.R, c.G, c.B, c.A);
        // Each triangle of the fan as a quad with its last corner doubled (Raylib batches quads with textures).
        // Counter-clockwise on screen (y down) is the front face for Raylib's 2D projection.
        for (int i = 1; i + 1 < points.Length; i++)
        {
            Vertex(points[0], uvs[0]);
            Vertex(points[i + 1], uvs[i + 1]);
            Vertex(points[i], uvs[i]);
            Vertex(points[i], uvs[i]);
        }
        Rlgl.End();
        Rlgl.SetTexture(0);
    }

    private static void Vertex(Vector2 p, Vector2 uv)
    {
        Rlgl.TexCoord2f(uv.X, uv.Y);
        Rlgl.Vertex2f(p.X, p.Y);
    }

    public void DrawGlyph(UiFont font, int codepoint, Vector2 position, float size, Color color)
    {
        var fonts = FontsFor(font);
        if (fonts.Length == 0) return;
        // The smallest atlas at least as large as asked for, else the largest: scaling down stays sharp.
        int k = fonts.Length - 1;
        for (int i = 0; i < font.AtlasSizes.Length && i < fonts.Length; i++)
            if (font.AtlasSizes[i] >= size) { k = i; break; }
        Raylib.DrawTextCodepoint(fonts[k], codepoint, position, size, ToRl(color));
    }

    public void PushClip(Rect rect)
    {
        if (_clips.Count > 0) rect = rect.Intersect(_clips.Peek());
        _clips.Push(rect);
        Scissor(rect);
    }

    public void PopClip()
    {
        if (_clips.Count == 0) return;
        _clips.Pop();
        if (_clips.Count > 0) Scissor(_clips.Peek());
        else Raylib.EndScissorMode();
    }

    private void Scissor(Rect r)
    {
        int x0 = (int)MathF.Floor(r.X), y0 = (int)MathF.Floor(r.Y);
        int x1 = (int)MathF.Ceiling(r.XMax), y1 = (int)MathF.Ceiling(r.YMax);
        x0 = Math.Clamp(x0, 0, _screenW); x1 = Math.Clamp(x1, 0, _screenW);
        y0 = Math.Clamp(y0, 0, _screenH); y1 = Math.Clamp(y1, 0, _screenH);
        Raylib.BeginScissorMode(x0, y0, x1 - x0, y1 - y0);
    }

    private Texture2D TextureFor(Texture tex)
    {
        int gen = ContextGeneration();
        if (_textures.TryGetValue(tex, out var g) && g.Generation == gen) return g.Texture;
        if (g != null && g.Texture.Id != 0) Raylib.UnloadTexture(g.Texture);
        var entry = new GpuTex { Generation = gen };
        if (tex.Width > 0 && tex.Height > 0 && tex.Pixels.Length >= tex.Width * tex.Height * 4)
        {
            fixed (byte* p = tex.Pixels)
            {
                var img = new Image { Data = p, Width = tex.Width, Height = tex.Height, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
                entry.Texture = Raylib.LoadTextureFromImage(img);
            }
            Raylib.SetTextureFilter(entry.Texture, TextureFilter.Bilinear);
        }
        else Log.Error("UI texture " + tex.Name + " has too few pixels");
        _textures.AddOrUpdate(tex, entry);
        return entry.Texture;
    }

    private Raylib_cs.Font[] FontsFor(UiFont font)
    {
        int gen = ContextGeneration();
        if (_fonts.TryGetValue(font, out var g) && g.Generation == gen) return g.Fonts;
        var entry = new GpuFont { Generation = gen };
        var list = new List<Raylib_cs.Font>();
        foreach (int size in font.AtlasSizes)
        {
            var f = Raylib.LoadFontFromMemory(".ttf", font.Data, size, font.Codepoints, font.Codepoints.Length);
            if (f.Texture.Id == 0) { Log.Error("font atlas failed: " + font.Path + " at " + size); continue; }
            Raylib.SetTextureFilter(f.Texture, TextureFilter.Bilinear);
            list.Add(f);
        }
        entry.Fonts = list.ToArray();
        _fonts.AddOrUpdate(font, entry);
        return entry.Fonts;
    }

    private static Raylib_cs.Color ToRl(Color c) => new(
        (byte)Math.Clamp((int)(c.R * 255f + 0.5f), 0, 255), (byte)Math.Clamp((int)(c.G * 255f + 0.5f), 0, 255),
        (byte)Math.Clamp((int)(c.B * 255f + 0.5f), 0, 255), (byte)Math.Clamp((int)(c.A * 255f + 0.5f), 0, 255));
}
