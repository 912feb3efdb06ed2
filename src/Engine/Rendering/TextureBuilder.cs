namespace AirtimeRush.Engine;

/// <summary>Textures made in code, so the game ships no image files for its basic surfaces.</summary>
public static class TextureBuilder
{
    /// <summary>A checkerboard of <paramref name="cells"/> × <paramref name="cells"/> squares with a little grain.</summary>
    public static Texture Checker(string name, int size, int cells, Color a, Color b, float grain = 0.04f)
    {
        var px = new byte[size * size * 4];
        int cell = Math.Max(1, size / Math.Max(1, cells));
        for (int y = 0; y < size; y++)
        {
            for (int x = 0; x < size; x++)
            {
                var c = ((x / cell + y / cell) & 1) == 0 ? a : b;
                float n = (Hash(x, y) - 0.5f) * 2f * grain;
                Put(px, (y * size + x) * 4, c, n);
            }
        }
        return new Texture(name, size, size, px);
    }

    /// <summary>A flat colour with a darker border, for panels and crates.</summary>
    public static Texture Panel(string name, int size, Color fill, Color border, int borderPixels, float grain = 0.03f)
    {
        var px = new byte[size * size * 4];
        for (int y = 0; y < size; y++)
        {
            for (int x = 0; x < size; x++)
            {
                bool edge = x < borderPixels || y < borderPixels || x >= size - borderPixels || y >= size - borderPixels;
                float n = (Hash(x, y) - 0.5f) * 2f * grain;
                Put(px, (y * size + x) * 4, edge ? border : fill, n);
            }
        }
        return new Texture(name, size, size, px);
    }

    private static void Put(byte[] px, int i, Color c, float n)
    {
        px[i] = B(c.R + n);
        px[i + 1] = B(c.G + n);
        px[i + 2] = B(c.B + n);
        px[i + 3] = B(c.A);
    }

    private static byte B(float v) => (byte)Math.Clamp((int)(v * 255f + 0.5f), 0, 255);

    private static float Hash(int x, int y)
    {
        uint h = (uint)(x * 374761393 + y * 668265263);
        h = (h ^ (h >> 13)) * 1274126177u;
        return ((h ^ (h >> 16)) & 0xFFFF) / 65535f;
    }
}
