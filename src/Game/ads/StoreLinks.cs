namespace AirtimeRush;

/// <summary>Store addresses built from the link settings.</summary>
public static class StoreLinks
{
    /// <summary>The store's app-details page of a package id; "" when no store address is set or the id is not a plain id.</summary>
    public static string AppDetails(string? pkg_id)
    {
        string start = PlatformServices.Settings.store_app_details;
        if (start.Length == 0 || !PromoText.IsSafeId(pkg_id)) return "";
        return start + Uri.EscapeDataString(pkg_id!);
    }
}
