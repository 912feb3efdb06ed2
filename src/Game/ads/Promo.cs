namespace AirtimeRush;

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
