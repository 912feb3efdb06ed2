using AirtimeRush.Engine;

namespace AirtimeRush;

/// <summary>One of our own games, as a house ad shows it.</summary>
public sealed record HouseAdEntry(string Title, string Tagline, Color Colour, string Link);

/// <summary>
/// What the cross-promotion side tells the ad pieces: the entries house ads show, and whether the
/// cross-promotion interstitial is on screen (network banners hide and menu effects wait meanwhile).
/// </summary>
public interface ICrossPromotion
{
    IReadOnlyList<HouseAdEntry> Entries { get; }

    bool InterstitialOnScreen { get; }
}

/// <summary>The built-in entries, used until downloaded ones replace them.</summary>
public sealed class BuiltInCrossPromotion : ICrossPromotion
{
    public static readonly IReadOnlyList<HouseAdEntry> BuiltIn = new[]
    {
        new HouseAdEntry("SKYLINE DRIFT", "Slide through neon city nights", new Color(0.55f, 0.25f, 0.85f), "https://example.org/skyline-drift"),
        new HouseAdEntry("DUNE JUMPERS", "Monster trucks, desert ramps, big air", new Color(0.9f, 0.55f, 0.15f), "https://example.org/dune-jumpers"),
        new HouseAdEntry("HARBOUR HAULER", "Deliver the cargo before the tide turns", new Color(0.15f, 0.55f, 0.8f), "https://example.org/harbour-hauler"),
    };

    public IReadOnlyList<HouseAdEntry> Entries => BuiltIn;

    private bool _forced;

    /// <summary>While the cross-promotion interstitial is open (a test may set it).</summary>
    public bool InterstitialOnScreen
    {
        get => _forced || Custom_Interstitial.custom_ins_started;
        set => _forced = value;
    }
}
