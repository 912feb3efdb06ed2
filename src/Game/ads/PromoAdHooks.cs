namespace AirtimeRush;

/// <summary>
/// Where the cross-promotion meets the ad placement: the custom-interstitial hook (the promotion
/// interstitial adds itself while it is active), the show and hide lists of the cross-promotion banner,
/// and whether a network banner is on screen (the ad service's own flag), all held by the session.
/// </summary>
public static class PromoAdHooks
{
    public static List<Action> custom_interstitial => GameSession.Current.CustomInterstitialHooks;

    public static List<Action> On_Hide_Custom_Banner => GameSession.Current.HideCustomBannerHooks;

    public static List<Action> On_Show_Custom_Banner => GameSession.Current.ShowCustomBannerHooks;

    public static Func<bool> NetworkBannerOnScreen
    {
        get => GameSession.Current.NetworkBannerOnScreen;
        set => GameSession.Current.NetworkBannerOnScreen = value;
    }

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
}
