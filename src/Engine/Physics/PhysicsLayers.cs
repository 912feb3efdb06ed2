namespace AirtimeRush.Engine;

/// <summary>
/// The 32 physics layers: names and the global table of layer pairs that do not collide.
/// A scene object's layer is <see cref="SceneObject.Layer"/>. The table is consulted for every
/// contact and trigger overlap, so changes apply from the next physics step.
/// </summary>
public static class PhysicsLayers
{
    public const int Count = 32;

    private static readonly string[] Names = new string[Count];
    // Bit b of Ignored[a] set: layers a and b do not collide.
    private static readonly uint[] Ignored = new uint[Count];

    static PhysicsLayers() => Reset();

    /// <summary>Restores the default names and clears the ignore table.</summary>
    public static void Reset()
    {
        Array.Clear(Names);
        Array.Clear(Ignored);
        Names[0] = "Default";
    }

    public static void SetName(int layer, string name)
    {
        if ((uint)layer >= Count) return;
        Names[layer] = name;
    }

    /// <summary>The layer's name, or an empty string when it has none.</summary>
    public static string LayerToName(int layer) => (uint)layer < Count ? Names[layer] ?? "" : "";

    /// <summary>The layer with this name, or -1.</summary>
    public static int NameToLayer(string name)
    {
        if (string.IsNullOrEmpty(name)) return -1;
        for (int i = 0; i < Count; i++)
            if (Names[i] == name) return i;
        return -1;
    }

    /// <summary>A mask with the bits of the named layers; unknown names are skipped.</summary>
    public static int GetMask(params string[] names)
    {
        int mask = 0;
        foreach (var n in names)
        {
            int l = NameToLayer(n);
            if (l >= 0) mask |= 1 << l;
        }
        return mask;
    }

    public static void IgnoreLayerCollision(int a, int b, bool ignore = true)
    {
        if ((uint)a >= Count || (uint)b >= Count) return;
        if (ignore)
        {
            Ignored[a] |= 1u << b;
            Ignored[b] |= 1u << a;
        }
        else
        {
            Ignored[a] &= ~(1u << b);
            Ignored[b] &= ~(1u << a);
        }
    }

    public static bool GetIgnoreLayerCollision(int a, int b) =>
        (uint)a < Count && (uint)b < Count && (Ignored[a] & (1u << b)) != 0;

    internal static bool Collide(int a, int b) => (Ignored[a & 31] & (1u << (b & 31))) == 0;
}
