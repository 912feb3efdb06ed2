/*
 * Builds the fixed palette of materials that levels share, and draws its textures pixel by pixel
 * in code. The first read of Shared runs the private constructor, which fills the fields in one
 * pass; later reads return the same kit. Patterned materials go through Lit with a texture from
 * Noise, Stripes, Chevrons, Checks or Windows. Each of those gives Make a function from pixel to
 * colour, and Make turns the results into bytes. Grain and lit windows come from Hash with fixed
 * seeds, so a texture looks the same in every run.
 */
using System.Numerics;
using AirtimeRush.Engine;

namespace AirtimeRush;

/// <summary>
/// Materials, textures and prop shapes shared by every level: made once, in code, and reused so
/// that static geometry batches into few draw calls.
/// </summary>
public sealed class LevelKit
{
    public readonly Material Road;
    public readonly Material Kerb;
    public readonly Material Marking;
    public readonly Material Ramp;
    public readonly Material Platform;
    public readonly Material Barrier;
    public readonly Material Water;
    public readonly Material Lava;
    public readonly Material Wood;
    public readonly Material Metal;
    public readonly Material Lamp;
    public readonly Material Finish;

    // Scenery
    public readonly Material Sand;
    public readonly Material Rock;
    public readonly Material DarkRock;
    public readonly Material Leaves;
    public readonly Material Trunk;
    public readonly Material Cactus;
    public readonly Material Building;
    public readonly Material Window;
    public readonly Material Snow;
    public readonly Material Ice;
    public readonly Material Pine;
    public readonly Material Grass;
    public readonly Material Concrete;

    private static LevelKit? _shared;

    /// <summary>The one kit of the process (textures are uploaded once).</summary>
    public static LevelKit Shared => _shared ??= new LevelKit();

    /// <summary>
    /// The loop at the end names its materials by hand: every field but Water and Lava. A material
    /// added to the kit gets Batchable set here only if it is added to that list as well.
    /// </summary>
    private LevelKit()
    {
        Road = Lit("Asphalt", new Color(0.36f, 0.37f, 0.4f), Noise("asphalt", 128, new Color(0.55f, 0.55f, 0.57f), new Color(0.75f, 0.75f, 0.77f), 0.25f), new Vector2(1, 1));
        Kerb = Lit("Kerb", Color.White, Stripes("kerb", 64, new Color(0.85f, 0.1f, 0.1f), Color.White, 4, vertical: false), Vector2.One);
        Marking = new Material("Marking", new Color(0.95f, 0.95f, 0.9f), Material.UnlitShader);
        Ramp = Lit("Ramp", Color.White, Chevrons("ramp", 128, new Color(1f, 0.78f, 0.1f), new Color(0.12f, 0.12f, 0.12f)), Vector2.One);
        Platform = Lit("Platform", new Color(0.62f, 0.64f, 0.68f), Noise("platform", 64, new Color(0.8f, 0.8f, 0.82f), Color.White, 0.15f), Vector2.One);
        Barrier = Lit("Barrier", Color.White, Stripes("barrier", 64, new Color(0.9f, 0.9f, 0.92f), new Color(0.15f, 0.35f, 0.85f), 2, vertical: true), Vector2.One);
        Water = new Material("Water", new Color(0.12f, 0.42f, 0.62f, 0.85f)) { Transparent = true, Emission = new Color(0.02f, 0.06f, 0.1f) };
        Lava = new Material("Lava", new Color(1f, 0.35f, 0.05f)) { Emission = new Color(0.9f, 0.3f, 0.02f) };
        Wood = Lit("Wood", new Color(0.58f, 0.4f, 0.22f), null, Vector2.One);
        Metal = Lit("Metal", new Color(0.45f, 0.47f, 0.5f), null, Vector2.One);
        Lamp = new Material("Lamp", new Color(1f, 0.92f, 0.65f)) { Emission = new Color(1f, 0.85f, 0.5f) };
        Finish = Lit("Finish", Color.White, Checks("finish", 64, 8), Vector2.One);

        Sand = Lit("Sand", new Color(0.86f, 0.74f, 0.52f), Noise("sand", 64, new Color(0.9f, 0.9f, 0.9f), Color.White, 0.1f), Vector2.One);
        Rock = Lit("Rock", new Color(0.62f, 0.47f, 0.36f), Noise("rock", 64, new Color(0.75f, 0.75f, 0.75f), Color.White, 0.3f), Vector2.One);
        DarkRock = Lit("Cliff", new Color(0.45f, 0.43f, 0.42f), Noise("cliff", 64, new Color(0.7f, 0.7f, 0.7f), Color.White, 0.35f), Vector2.One);
        Leaves = Lit("Leaves", new Color(0.2f, 0.55f, 0.22f), null, Vector2.One);
        Trunk = Lit("Trunk", new Color(0.5f, 0.36f, 0.22f), null, Vector2.One);
        Cactus = Lit("Cactus", new Color(0.3f, 0.55f, 0.3f), null, Vector2.One);
        Building = Lit("Building", Color.White, Windows("building", 128), Vector2.One);
        Window = new Material("Window", new Color(1f, 0.85f, 0.55f)) { Emission = new Color(0.9f, 0.7f, 0.4f) };
        Snow = Lit("Snow", new Color(0.94f, 0.95f, 0.98f), Noise("snow", 64, new Color(0.92f, 0.94f, 0.98f), Color.White, 0.08f), Vector2.One);
        Ice = new Material("Ice", new Color(0.7f, 0.88f, 0.98f, 0.8f)) { Transparent = true, Emission = new Color(0.05f, 0.1f, 0.14f) };
        Pine = Lit("Pine", new Color(0.12f, 0.36f, 0.22f), null, Vector2.One);
        Grass = Lit("Grass", new Color(0.42f, 0.62f, 0.3f), Noise("grass", 64, new Color(0.8f, 0.85f, 0.8f), Color.White, 0.2f), Vector2.One);
        Concrete = Lit("Concrete", new Color(0.55f, 0.55f, 0.58f), Noise("concrete", 64, new Color(0.85f, 0.85f, 0.85f), Color.White, 0.15f), Vector2.One);

        // Nothing changes these once made, so the level batches may fold their colours into the
        // vertices and draw look-alikes (the plain untextured ones) together. The liquids stay out:
        // they are the surfaces a flowing texture or a pulsing glow would animate.
        foreach (var m in new[] { Road, Kerb, Marking, Ramp, Platform, Barrier, Wood, Metal, Lamp, Finish,
                     Sand, Rock, DarkRock, Leaves, Trunk, Cactus, Building, Window, Snow, Ice, Pine, Grass, Concrete })
            m.Batchable = true;
    }

    /// <summary>
    /// A null texture leaves the material with its plain colour. No shader is passed, so the
    /// material keeps its default one, unlike Marking, which asks for the unlit shader.
    /// </summary>
    private static Material Lit(string name, Color color, Texture? texture, Vector2 scale) =>
        new(name, color) { MainTexture = texture, MainTextureScale = scale };

    // ---- procedural textures (deterministic) ----

    private static uint Hash(int x, int y, uint seed)
    {
        // The multiplications are meant to wrap around in 32 bits. The shifts then fold high bits
        // into the low ones, which matters because callers mask off only the lowest bits.
        uint h = (uint)x * 374761393u + (uint)y * 668265263u + seed * 2246822519u;
        h = (h ^ (h >> 13)) * 1274126177u;
        return h ^ (h >> 16);
    }

    /// <summary>
    /// Calls pixel once per texel, row by row from y = 0, and stores four bytes each in R, G, B, A
    /// order. With size 64, texel (1, 2) starts at byte (2 * 64 + 1) * 4 = 516.
    /// </summary>
    private static Texture Make(string name, int size, Func<int, int, Color> pixel)
    {
        var px = new byte[size * size * 4];
        for (int y = 0; y < size; y++)
            for (int x = 0; x < size; x++)
            {
                var c = pixel(x, y);
                int i = (y * size + x) * 4;
                // Clamping comes before the cast because a value beyond 0 to 1 would not fit a
                // byte. The cast truncates, so 0.5 is stored as 127.
                px[i] = (byte)(Math.Clamp(c.R, 0f, 1f) * 255);
                px[i + 1] = (byte)(Math.Clamp(c.G, 0f, 1f) * 255);
                px[i + 2] = (byte)(Math.Clamp(c.B, 0f, 1f) * 255);
                px[i + 3] = (byte)(Math.Clamp(c.A, 0f, 1f) * 255);
            }
        return new Texture(name, size, size, px);
    }

    /// <summary>
    /// The name is also the seed, so renaming a texture changes its grain.
    /// </summary>
    public static Texture Noise(string name, int size, Color a, Color b, float strength)
    {
        uint seed = StableHash(name);
        return Make(name, size, (x, y) =>
        {
            // Averages a value per texel with one shared by a 4 by 4 block, giving fine grain over
            // coarser blotches. Each is 0 to 1 in 1023 steps. The blend reaches b fully at
            // strength 0.3; at 0.15 it goes at most halfway from a to b.
            float n = (Hash(x, y, seed) & 1023) / 1023f;
            float m = (Hash(x / 4, y / 4, seed + 7) & 1023) / 1023f;
            return Color.Lerp(a, b, (n * 0.5f + m * 0.5f) * strength / 0.3f);
        });
    }

    /// <summary>FNV-1a of the name: the same grain in every run (a string's own hash code changes from process to process).</summary>
    internal static uint StableHash(string name)
    {
        uint h = 2166136261;
        foreach (char c in name) h = (h ^ c) * 16777619;
        return h;
    }

    /// <summary>
    /// Splits the texture into count equal bands, starting with a. With vertical set the colour
    /// changes along y, otherwise along x. Size 64 and count 4 give bands 16 texels wide; an even
    /// count lets a and b keep alternating where the texture repeats.
    /// </summary>
    private static Texture Stripes(string name, int size, Color a, Color b, int count, bool vertical) =>
        Make(name, size, (x, y) => ((vertical ? y : x) * count / size) % 2 == 0 ? a : b);

    private static Texture Chevrons(string name, int size, Color a, Color b) =>
        Make(name, size, (x, y) =>
        {
            // Distance from the middle column shifts the pattern, which bends straight bands into
            // V shapes. At size 128 the bands repeat every 64 rows, 32 of a and then 32 of b, so
            // the texture tiles without a seam.
            int u = x - size / 2;
            int v = (y + Math.Abs(u)) % (size / 2);
            return v < size / 4 ? a : b;
        });

    /// <summary>
    /// Cell column plus cell row decides the colour: even is white, odd is near black. Size 64 with
    /// 8 cells gives squares of 8 texels.
    /// </summary>
    private static Texture Checks(string name, int size, int cells) =>
        Make(name, size, (x, y) => ((x * cells / size) + (y * cells / size)) % 2 == 0 ? Color.White : new Color(0.08f, 0.08f, 0.08f));

    private static Texture Windows(string name, int size)
    {
        uint seed = 99;
        return Make(name, size, (x, y) =>
        {
            // Each 16 by 16 cell holds one window, 10 texels wide and 8 high, with wall around it.
            int cx = x % 16, cy = y % 16;
            bool window = cx >= 3 && cx <= 12 && cy >= 4 && cy <= 11;
            if (!window) return new Color(0.42f, 0.4f, 0.46f);
            // Hashes the cell, not the texel, so a whole window is lit or dark. It is dark only
            // when both low bits are zero, about one in four.
            bool lit = (Hash(x / 16, y / 16, seed) & 3) != 0;
            return lit ? new Color(1f, 0.86f, 0.55f) : new Color(0.18f, 0.2f, 0.28f);
        });
    }
}
