using AirtimeRush.Engine;

namespace AirtimeRush;

/// <summary>
/// Banner and interstitial requests of the race and menus. They go to the object tagged "ads_obj"
/// as named messages; with no advertising object in the scene they are only logged.
/// </summary>
public static class AdRequests
{
    public static void Show_Banner(World world) => Send(world, MessageNames.show_banner, "Show banner requested");

    public static void Hide_Banner(World world) => Send(world, MessageNames.hide_banner, "Hide banner requested");

    public static void Interstitial(World world, string network, bool withDateChecker)
    {
        var ads = world.Find(Tags.ads_obj);
        string message = withDateChecker ? MessageNames.show_ad_with_date_checker : MessageNames.show_ad_without_date_checker;
        if (ads == null)
        {
            Log.Info("Interstitial requested (" + (network.Length == 0 ? "any network" : network) + ")");
            return;
        }
        ads.Send(message, network);
    }

    private static void Send(World world, string message, string logText)
    {
        var ads = world.Find(Tags.ads_obj);
        if (ads == null) Log.Info(logText);
        else ads.Send(message);
    }
}
