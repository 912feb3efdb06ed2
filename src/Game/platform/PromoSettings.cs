using System.Text.Json;
using AirtimeRush.Engine;

namespace AirtimeRush;

/// <summary>
/// The addresses of the cross-promotion: the promotion servers, the geo look-up and the store,
/// developer, rate and privacy pages. They come from content/promo.json and the command line; an
/// address left empty (or one that breaks the address rules) is not used, so with none set the
/// game shows its built-in entries and makes no request.
/// </summary>
public sealed class PromoSettings
{
    public const string FileName = "promo.json";

    /// <summary>This game's package id (the application identifier).</summary>
    public string package_id { get; set; } = "com.airtimerush.stunts";

    /// <summary>Build account, 0 to 41 (the account table gives its code and server).</summary>
    public int account { get; set; } = 3;

    /// <summary>"android" or "amazon": the store family of the link settings.</summary>
    public string plate_form { get; set; } = "android";

    /// <summary>"landscape" or "potrait".</summary>
    public string screen_type { get; set; } = "landscape";

    public string primary_server { get; set; } = "";

    public string alternate_server { get; set; } = "";

    public string geo_lookup { get; set; } = "";

    /// <summary>Start of the store's app-details page; the package id is appended (…/store/apps/details?id=).</summary>
    public string store_app_details { get; set; } = "";

    /// <summary>The store's developer page of the maker.</summary>
    public string developer_page { get; set; } = "";

    /// <summary>This game's own store page, the address of every rate button.</summary>
    public string app_page { get; set; } = "";

    public string amazon_app_link { get; set; } = "";

    public string amazon_more_games { get; set; } = "";

    public string privacy_link { get; set; } = "";

    /// <summary>The ad network's privacy page, opened by the sponsored marks.</summary>
    public string ad_privacy_page { get; set; } = "";

    /// <summary>The settings file beside the game, then the options on top.</summary>
    public static PromoSettings Load(string? promoServer, string? geoUrl)
    {
        var s = ReadFile(Path.Combine(AppContext.BaseDirectory, "content", FileName));
        if (promoServer != null)
        {
            s.primary_server = promoServer;
            s.alternate_server = promoServer;
        }
        if (geoUrl != null) s.geo_lookup = geoUrl;
        s.Normalise();
        return s;
    }

    public static PromoSettings ReadFile(string path)
    {
        if (!File.Exists(path)) return new PromoSettings();
        try
        {
            var s = JsonSerializer.Deserialize<PromoSettings>(File.ReadAllText(path), new JsonSerializerOptions { ReadCommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true });
            return s ?? new PromoSettings();
        }
        catch (Exception e) when (e is JsonException or IOException or UnauthorizedAccessException or NotSupportedException)
        {
            Log.Error("Promotion settings " + path + " not read (" + e.Message + "); no promotion addresses are used");
            return new PromoSettings();
        }
    }

    /// <summary>Drops addresses that break the rules (logged) and gives the server bases their closing "/".</summary>
    public void Normalise()
    {
        primary_server = Base(Address(primary_server, nameof(primary_server)));
        alternate_server = Base(Address(alternate_server, nameof(alternate_server)));
        geo_lookup = Address(geo_lookup, nameof(geo_lookup));
        store_app_details = Address(store_app_details, nameof(store_app_details));
        developer_page = Address(developer_page, nameof(developer_page));
        app_page = Address(app_page, nameof(app_page));
        amazon_app_link = Address(amazon_app_link, nameof(amazon_app_link));
        amazon_more_games = Address(amazon_more_games, nameof(amazon_more_games));
        privacy_link = Address(privacy_link, nameof(privacy_link));
        ad_privacy_page = Address(ad_privacy_page, nameof(ad_privacy_page));
        if (!PromoText.IsSafeId(package_id))
        {
            Log.Error("Promotion setting package_id is not a package id; using com.airtimerush.stunts");
            package_id = "com.airtimerush.stunts";
        }
    }

    private static string Address(string? value, string name)
    {
        if (string.IsNullOrEmpty(value)) return "";
        if (UrlPolicy.Check(value, out var reason) == null)
        {
            Log.Error("Promotion setting " + name + " not used: " + reason);
            return "";
        }
        return value;
    }

    private static string Base(string value) => value.Length == 0 || value.EndsWith('/') ? value : value + "/";
}
