using AirtimeRush.Engine;

namespace AirtimeRush;

/// <summary>
/// The interstitial request pair and the banner pair that the menus, the level starter and the race
/// interface share: each of them forwards here.
/// </summary>
public static class AdPlacement
{
    /// <summary>The advertiser keys in the order they are compared, exact and case-sensitive.</summary>
    public static readonly string[] Keys =
    {
        AdNetworks.kelvo, AdNetworks.chartboost, AdNetworks.admob, AdNetworks.facebook, AdNetworks.heyzap, AdNetworks.applovin,
    };

    /// <summary>The network an advertiser key selects; null (the service's own choice) for any other text.</summary>
    public static string? NetworkFor(string? ad_is)
    {
        if (ad_is == null) return null;
        foreach (var k in Keys)
            if (string.Equals(k, ad_is, StringComparison.Ordinal)) return k;
        return null;
    }

    /// <summary>One interstitial now: from the keyed network, else by the service's choice. Nobody waits for it to close.</summary>
    public static void show_ad_without_date_checker(string? ad_is)
    {
        var ads = AdServices.Ads;
        if (NetworkFor(ad_is) is { } network) ads.ShowInterstitial(network);
        else ads.ShowInterstitial();
    }

    /// <summary>As <see cref="show_ad_without_date_checker"/>, once the release gate is open; nothing before.</summary>
    public static void show_ad_with_date_checker(string? ad_is)
    {
        if (!read_date.dev_release) return;
        show_ad_without_date_checker(ad_is);
    }

    public static void Show_Banner() => BannerManager.Instance.Show_Banner();

    public static void Hide_Banner() => BannerManager.Instance.Hide_Banner();
}
