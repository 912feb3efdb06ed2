using AirtimeRush.Engine;

namespace AirtimeRush;

/// <summary>
/// The built-in entries of the promotion widgets: the maker's other games with pictures drawn here,
/// so the widgets have something to show before (or without) any download.
/// </summary>
public static class PromoCatalogue
{
    public sealed record Game(string Name, string PackageId, Color Sky, Color Ground, Color Body, Color Accent, int Vehicle);

    /// <summary>Five games; slot 0 of the widgets repeats the first.</summary>
    public static readonly Game[] Games =
    {
        new("SKY DRIFT KART", "com.brakkon.skydriftkart", new(0.30f, 0.62f, 0.95f), new(0.36f, 0.68f, 0.32f), new(0.95f, 0.30f, 0.22f), new(1f, 0.85f, 0.2f), 0),
        new("CANYON TRUCK RALLY", "com.brakkon.canyontruck", new(0.98f, 0.62f, 0.35f), new(0.72f, 0.40f, 0.22f), new(0.20f, 0.45f, 0.85f), new(0.95f, 0.95f, 0.95f), 1),
        new("NEON BIKE SPRINT", "com.brakkon.neonbike", new(0.10f, 0.05f, 0.25f), new(0.15f, 0.10f, 0.30f), new(0.10f, 0.95f, 0.85f), new(1f, 0.25f, 0.75f), 2),
        new("HARBOR TOW MASTER", "com.brakkon.harbortow", new(0.55f, 0.78f, 0.88f), new(0.20f, 0.35f, 0.55f), new(0.98f, 0.75f, 0.10f), new(0.15f, 0.15f, 0.18f), 1),
        new("DUNE BUGGY BLITZ", "com.brakkon.dunebuggy", new(0.95f, 0.80f, 0.50f), new(0.90f, 0.72f, 0.40f), new(0.30f, 0.75f, 0.30f), new(0.95f, 0.25f, 0.2f), 0),
    };

    private static Texture?[]? _icons;
    private static Texture?[]? _posters;

    /// <summary>Icons by slot (0 to 5; 0 repeats slot 1), 128 pixels square.</summary>
    public static Texture?[] Icons => _icons ??= BySlot(i => PromoArt.Icon(Games[i]));

    /// <summary>Full-window pictures by slot (0 to 5), 640 × 360.</summary>
    public static Texture?[] Posters => _posters ??= BySlot(i => PromoArt.Poster(Games[i]));

    public static string?[] Names() => BySlotOf(i => Games[i].Name);

    /// <summary>Store links by slot ("" while no store address is set).</summary>
    public static string?[] Links() => BySlotOf(i => StoreLinks.AppDetails(Games[i].PackageId));

    public static string?[] PackageIds() => BySlotOf(i => Games[i].PackageId);

    private static Texture?[] BySlot(Func<int, Texture> make)
    {
        var made = new Texture[Games.Length];
        for (int i = 0; i < Games.Length; i++) made[i] = make(i);
        var slots = new Texture?[Games.Length + 1];
        slots[0] = made[0];
        for (int i = 0; i < Games.Length; i++) slots[i + 1] = made[i];
        return slots;
    }

    private static string?[] BySlotOf(Func<int, string> make)
    {
        var slots = new string?[Games.Length + 1];
        slots[0] = make(0);
        for (int i = 0; i < Games.Length; i++) slots[i + 1] = make(i);
        return slots;
    }
}
