/*
 * Wraps raylib's immediate 2D calls for overlays, which the renderer draws after the cameras and
 * then flushes as one batch.
 */
using Raylib_cs;

namespace AirtimeRush.Engine;

/// <summary>Simple 2D drawing in screen pixels for overlays (y down from the top-left).</summary>
public static class ScreenDraw
{
    public static void Rectangle(float x, float y, float width, float height, Color color) =>
        Raylib.DrawRectangleRec(new Rectangle(x, y, width, height), ToRl(color));

    public static void Text(string text, int x, int y, int size, Color color) => Raylib.DrawText(text, x, y, size, ToRl(color));

    /// <summary>
    /// Rounds to the nearest of 256 levels and clamps, so 0.5 becomes 128 and 1.5 becomes 255.
    /// </summary>
    internal static Raylib_cs.Color ToRl(Color c) => new(
        (byte)Math.Clamp((int)(c.R * 255f + 0.5f), 0, 255), (byte)Math.Clamp((int)(c.G * 255f + 0.5f), 0, 255),
        (byte)Math.Clamp((int)(c.B * 255f + 0.5f), 0, 255), (byte)Math.Clamp((int)(c.A * 255f + 0.5f), 0, 255));
}
