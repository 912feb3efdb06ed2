namespace AirtimeRush.Engine;

/// <summary>
/// One world's 32 physics layers: names and the table of layer pairs that do not collide.
/// A scene object's layer is <see cref="SceneObject.Layer"/>. The table is consulted for every
/// contact and trigger overlap, so changes apply from the next physics step.
/// </summary>
public sealed class LayerTable
{
    public const int Count = 32;

    private readonly string[] _names = new string[Count];
    // Bit b of _ignored[a] set: layers a and b do not collide.
    private readonly uint[] _ignored = new uint[Count];

    public LayerTable() => Reset();

    /// <summary>Restores the default names and clears the ignore table.</summary>
    public void Reset()
    {
        Array.Clear(_names);
        Array.Clear(_ignored);
        _names[0] = "Default";
    }

    public void SetName(int layer, string name)
    {
        if ((uint)layer >= Count) return;
        _names[layer] = name;
    }

    /// <summary>The layer's name, or an empty string when it has none.</summary>
    public string LayerToName(int layer) => (uint)layer < Count ? _names[layer] ?? "" : "";

    /// <summary>The layer with this name, or -1.</summary>
    public int NameToLayer(string name)
    {
        if (string.IsNullOrEmpty(name)) return -1;
        for (int i = 0; i < Count; i++)
            if (_names[i] == name) return i;
        return -1;
    }

    /// <summary>A mask with the bits of the named layers; unknown names are skipped.</summary>
    public int GetMask(params string[] names)
    {
        int mask = 0;
        foreach (var n in names)
        {
            int l = NameToLayer(n);
            if (l >= 0) mask |= 1 << l;
        }
        return mask;
    }

    public void IgnoreLayerCollision(int a, int b, bool ignore = true)
    {
        if ((uint)a >= Count || (uint)b >= Count) return;
        if (ignore)
        {
            _ignored[a] |= 1u << b;
            _ignored[b] |= 1u << a;
        }
        else
        {
            _ignored[a] &= ~(1u << b);
            _ignored[b] &= ~(1u << a);
        }
    }

    public bool GetIgnoreLayerCollision(int a, int b) =>
        (uint)a < Count && (uint)b < Count && (_ignored[a] & (1u << b)) != 0;

    internal bool Collide(int a, int b) => (_ignored[a & 31] & (1u << (b & 31))) == 0;
}

/// <summary>The running world's layer table (<see cref="PhysicsWorld.Layers"/>), by the names scene code uses.</summary>
public static class PhysicsLayers
{
    public const int Count = LayerTable.Count;

    private static LayerTable Table => World.Current.Physics.Layers;

    /// <summary>Restores the running world's default names and clears its ignore table.</summary>
    public static void Reset() => Table.Reset();

    public static void SetName(int layer, string name) => Table.SetName(layer, name);

    public static string LayerToName(int layer) => Table.LayerToName(layer);

    public static int NameToLayer(string name) => Table.NameToLayer(name);

    public static int GetMask(params string[] names) => Table.GetMask(names);

    public static void IgnoreLayerCollision(int a, int b, bool ignore = true) => Table.IgnoreLayerCollision(a, b, ignore);

    public static bool GetIgnoreLayerCollision(int a, int b) => Table.GetIgnoreLayerCollision(a, b);
}
