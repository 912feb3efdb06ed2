using System.Numerics;

namespace AirtimeRush.Engine;

/// <summary>
/// The drawing calls a canvas makes, in window pixels. The window backend's painter turns them into
/// Raylib 2D calls; tests can record them instead. Nothing here is called when there is no window.
/// </summary>
public interface IUiPainter
{
    void Begin(int screenWidth, int screenHeight);

    void End();

    void FillRect(Rect dest, Color color);

    /// <summary>Draws <paramref name="source"/> (texture pixels) of a texture into <paramref name="dest"/>.</summary>
    void DrawTexture(Texture texture, Rect source, Rect dest, Color color);

    /// <summary>Draws a camera's render target (upright) into <paramref name="dest"/>.</summary>
    void DrawRenderTarget(RenderTarget target, Rect dest, Color color);

    /// <summary>
    /// A triangle fan (first point is the hub; the shape must be star-shaped around it) with texture
    /// coordinates in 0..1 of the texture, or a plain colour when <paramref name="texture"/> is null.
    /// </summary>
    void DrawFan(ReadOnlySpan<Vector2> points, ReadOnlySpan<Vector2> uvs, Texture? texture, Color color);

    /// <summary>One glyph with its line box's top-left at <paramref name="position"/>, <paramref name="size"/> pixels high.</summary>
    void DrawGlyph(UiFont font, int codepoint, Vector2 position, float size, Color color);

    /// <summary>Limits drawing to a rect (intersected with the current one) until <see cref="PopClip"/>.</summary>
    void PushClip(Rect rect);

    void PopClip();
}
