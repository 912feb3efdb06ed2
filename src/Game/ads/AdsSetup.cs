using AirtimeRush.Engine;

namespace AirtimeRush;

/// <summary>
/// The run-wide advertising objects, created once at start before any scene: the ad counter on the
/// cross-promotion downloader's object (tagged "ads_obj"; made here when the promotion has not made
/// it), the release-date check, and the ad overlay.
/// </summary>
public static class AdsSetup
{
    public static SceneObject Install(World world)
    {
        var ads = world.Find(Tags.ads_obj) ?? CrossPromotion.CreateRunObject(world).Object;
        if (ads.GetComponent<Ads_Count_Analytics>() == null) ads.AddComponent<Ads_Count_Analytics>();
        var dateChecker = new SceneObject(world, "date_checker");
        dateChecker.DontDestroyOnLoad();
        dateChecker.AddComponent<read_date>();
        // Checked now, before the first scene: the boot screen's testing mode moves the release date
        // of this check as the boot screen is created.
        world.Wake(dateChecker);
        AdOverlay.Build(world);
        return ads;
    }
}
