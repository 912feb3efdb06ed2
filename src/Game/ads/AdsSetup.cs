using AirtimeRush.Engine;

namespace AirtimeRush;

/// <summary>
/// Stands in for the cross-promotion downloader until it is in: carries the build's account code on
/// the persistent object tagged "ads_obj".
/// </summary>
public sealed class PromotionAccount : Behaviour, IAnalyticsAccount
{
    /// <summary>This build's account code (2 to 7 lower-case letters and digits).</summary>
    public const string BuildAccount = "airrush";

    public string account_name_is { get; set; } = BuildAccount;
}

/// <summary>
/// The run-wide advertising objects, created once at start before any scene: the object tagged
/// "ads_obj" with the account code and the ad counter, the release-date check, and the ad overlay.
/// </summary>
public static class AdsSetup
{
    public static SceneObject Install(World world)
    {
        var ads = new SceneObject(world, "ads_obj") { Tag = Tags.ads_obj };
        ads.DontDestroyOnLoad();
        ads.AddComponent<PromotionAccount>();
        ads.AddComponent<Ads_Count_Analytics>();
        var dateChecker = new SceneObject(world, "date_checker");
        dateChecker.DontDestroyOnLoad();
        dateChecker.AddComponent<read_date>();
        AdOverlay.Build(world);
        return ads;
    }
}
