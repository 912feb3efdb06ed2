using System.Numerics;

namespace AirtimeRush.Engine;

/// <summary>A texture in memory (RGBA8 pixels), uploaded by the renderer on first use.</summary>
public sealed class Texture
{
    public Texture(string name, int width, int height, byte[] rgba)
    {
        Name = name;
        Width = width;
        Height = height;
        Pixels = rgba;
    }

    public string Name { get; }

    public int Width { get; }

    public int Height { get; }

    public byte[] Pixels { get; }

    public bool Repeat { get; set; } = true;

    /// <summary>Smooth sampling with mipmaps (off: nearest pixel, for pixel art and lookup tables).</summary>
    public bool Filtered { get; set; } = true;

    /// <summary>Bumped by <see cref="MarkChanged"/> so the renderer uploads the pixels again.</summary>
    public int Version { get; private set; }

    public void MarkChanged() => Version++;

    public object? DeviceHandle { get; set; }
}

/// <summary>
/// How a surface is drawn: a shader chosen by name, a colour, a main texture, named float
/// parameters (for example "_DisintegrateAmount", "_Brightness", "_Rotation") and texture offsets
/// per property name (for example "_MainTex").
/// </summary>
public sealed class Material
{
    /// <summary>The lit shader with sun, ambient light and fog.</summary>
    public const string LitShader = "Standard";
    public const string UnlitShader = "Unlit";
    public const string GhostShader = "Character/Ghost Shader";
    public const string DissolveShader = "Dissolve";
    public const string SkyShader = "Skybox";

    private readonly Dictionary<string, float> _floats = new();
    private readonly Dictionary<string, Vector2> _offsets = new();
    private readonly Dictionary<string, Color> _colors = new();

    public Material(string name, Color color, string shader = LitShader)
    {
        Name = name;
        Color = color;
        Shader = shader;
    }

    public string Name { get; set; }

    public string Shader { get; set; }

    public Color Color { get; set; }

    public Texture? MainTexture { get; set; }

    /// <summary>Scales texture coordinates of the main texture.</summary>
    public Vector2 MainTextureScale { get; set; } = Vector2.One;

    /// <summary>Light given off regardless of the sun (signs, lamps, fireworks).</summary>
    public Color Emission { get; set; } = Color.Black;

    /// <summary>Drawn after opaque surfaces, blended by alpha.</summary>
    public bool Transparent { get; set; }

    /// <summary>
    /// A promise that nothing changes this material while static geometry uses it. A
    /// <see cref="StaticBatch"/> may then fold its <see cref="Color"/> into the vertex colours and draw
    /// it in one mesh with other such materials that differ from it only in colour. Leave it off for
    /// anything animated: scrolling textures, fading or flashing colours, dissolves. Clones start without it.
    /// </summary>
    public bool Batchable { get; set; }

    public IReadOnlyDictionary<string, float> Floats => _floats;

    public float GetFloat(string name) => _floats.TryGetValue(name, out var v) ? v : 0f;

    public bool HasFloat(string name) => _floats.ContainsKey(name);

    public void SetFloat(string name, float value) => _floats[name] = value;

    public Color GetColor(string name) => _colors.TryGetValue(name, out var c) ? c : Color.White;

    public void SetColor(string name, Color value) => _colors[name] = value;

    public bool HasColor(string name) => _colors.ContainsKey(name);

    public Vector2 GetTextureOffset(string property) => _offsets.TryGetValue(property, out var v) ? v : Vector2.Zero;

    public void SetTextureOffset(string property, Vector2 offset) => _offsets[property] = offset;

    /// <summary>
    /// True when <paramref name="other"/> draws with the same shader, texture, texture scale and
    /// offsets, emission, transparency and named parameters, so that only <see cref="Color"/> may differ.
    /// </summary>
    public bool DiffersOnlyInColor(Material other)
    {
        if (ReferenceEquals(this, other)) return true;
        return Shader == other.Shader && ReferenceEquals(MainTexture, other.MainTexture) && MainTextureScale == other.MainTextureScale &&
               Emission == other.Emission && Transparent == other.Transparent &&
               SameEntries(_floats, other._floats) && SameEntries(_offsets, other._offsets) && SameEntries(_colors, other._colors);
    }

    private static bool SameEntries<T>(Dictionary<string, T> a, Dictionary<string, T> b)
    {
        if (a.Count != b.Count) return false;
        foreach (var kv in a)
            if (!b.TryGetValue(kv.Key, out var v) || !EqualityComparer<T>.Default.Equals(kv.Value, v)) return false;
        return true;
    }

    /// <summary>A copy with its own parameters (the per-object instance an engine makes on first write).</summary>
    public Material Clone(string? name = null)
    {
        var m = new Material(name ?? Name, Color, Shader)
        {
            MainTexture = MainTexture,
            MainTextureScale = MainTextureScale,
            Emission = Emission,
            Transparent = Transparent,
        };
        foreach (var kv in _floats) m._floats[kv.Key] = kv.Value;
        foreach (var kv in _offsets) m._offsets[kv.Key] = kv.Value;
        foreach (var kv in _colors) m._colors[kv.Key] = kv.Value;
        return m;
    }

    public override string ToString() => Name;
}
