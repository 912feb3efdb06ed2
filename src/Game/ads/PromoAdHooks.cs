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

/// <summary>Small helpers the promotion widgets share.</summary>
internal static class Promo
{
    public static Get_Data_From_Server? FindDownloader(Engine.World world) =>
        world.Find(Tags.ads_obj)?.GetComponent<Get_Data_From_Server>();

    public static bool Online => PlatformServices.InternetReachable();

    /// <summary>
    /// A slot drawn from the counters or at random, kept inside the widget's arrays and moved down to
    /// the nearest filled one (slot 0 when none is), so it never indexes past them or shows an empty entry.
    /// </summary>
    public static int Clamp<T>(int slot, T?[] filled, int length) where T : class
    {
        if (length <= 0) return 0;
        slot = Math.Clamp(slot, 0, length - 1);
        int s = slot;
        while (s > 0 && (s >= filled.Length || filled[s] == null)) s--;
        return s;
    }

    /// <summary>Copies the downloader's icon catalogue into a widget's arrays: slots with an icon and a link to another game.</summary>
    public static void CopyCatalogue(Get_Data_From_Server d, Engine.Texture?[] images, string?[] links, string?[] names)
    {
        for (int i = 1; i < d.native_images.Length; i++)
        {
            if (d.native_images[i] == null || !PromoText.PromotesAnotherGame(d.native_links[i], PlatformServices.ApplicationId)) continue;
            if (i >= images.Length || i >= links.Length || i >= names.Length) break;
            images[i] = d.native_images[i];
            links[i] = d.native_links[i];
            names[i] = d.native_names[i];
        }
    }

    public static void LogUnassigned(string text)
    {
        if (PlatformServices.DevelopmentBuild) Engine.Log.Error(text);
    }
}
