namespace AirtimeRush;

/// <summary>
/// Where the cross-promotion meets the ad placement: the custom-interstitial hook (the promotion
/// interstitial adds itself while it is active), the show and hide lists of the cross-promotion banner,
/// and whether a network banner is on screen. The desktop has no ad network, so no banner is ever on
/// screen.
/// </summary>
public static class PromoAdHooks
{
    public static readonly List<Action> custom_interstitial = new();

    public static readonly List<Action> On_Hide_Custom_Banner = new();

    public static readonly List<Action> On_Show_Custom_Banner = new();

    public static Func<bool> NetworkBannerOnScreen { get; set; } = () => false;

    /// <summary>Asks every registered promotion interstitial to open.</summary>
    public static void ShowCustomInterstitial()
    {
        foreach (var a in custom_interstitial.ToArray()) a();
    }

    public static void TurnCustomBannerOn()
    {
        foreach (var a in On_Show_Custom_Banner.ToArray()) a();
    }

    public static void TurnCustomBannerOff()
    {
        foreach (var a in On_Hide_Custom_Banner.ToArray()) a();
    }

    internal static void ResetRunState()
    {
        custom_interstitial.Clear();
        On_Hide_Custom_Banner.Clear();
        On_Show_Custom_Banner.Clear();
        NetworkBannerOnScreen = () => false;
    }
}
