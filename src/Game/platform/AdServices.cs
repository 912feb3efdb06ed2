using AirtimeRush.Engine;

namespace AirtimeRush;

/// <summary>
/// The one place that creates the advertising and analytics services, which the session holds. The
/// game starts them with the data folder (<see cref="Start"/>); a test hands in its own fakes (<see cref="Use"/>) or starts
/// from the in-memory defaults (<see cref="UseMemory"/>).
/// </summary>
public static class AdServices
{
    public const string AdLogFile = "ads.jsonl";
    public const string AnalyticsFile = "analytics.jsonl";

    public static IAdService Ads => GameSession.Current.Ads;

    /// <summary>Events pass through the player's analytics setting to this sink.</summary>
    public static IAnalytics Analytics => GameSession.Current.Analytics;

    public static IBannerNetwork BannerNetwork => GameSession.Current.BannerNetwork;

    public static ICrossPromotion CrossPromotion
    {
        get => GameSession.Current.CrossPromotion;
        set => GameSession.Current.CrossPromotion = value;
    }

    /// <summary>The desktop services, logging to the data folder.</summary>
    public static void Start(string dataDir, bool headless = false)
    {
        var adLog = new JsonLinesFile(Path.Combine(dataDir, AdLogFile));
        // Without a window nobody can close an ad: it closes itself after a moment.
        var settings = headless ? new LocalAdSettings { AutoCloseSeconds = 0.5f } : new LocalAdSettings();
        Use(new LocalAdService(adLog, settings, GameSession.Current.CustomInterstitialHooks), new JsonLinesAnalytics(new JsonLinesFile(Path.Combine(dataDir, AnalyticsFile))), new LocalBannerNetwork(adLog));
    }

    /// <summary>A local service that keeps its records in memory, with nothing ready to show; its custom interstitial calls <paramref name="customInterstitialHooks"/>.</summary>
    internal static LocalAdService MemoryAds(List<Action> customInterstitialHooks, LocalAdSettings? settings = null) => new(new JsonLinesMemory(), settings ?? LocalAdSettings.NoFill(), customInterstitialHooks);

    /// <summary>Local services that keep their records in memory, with nothing ready to show unless the settings say so.</summary>
    public static LocalAdService UseMemory(LocalAdSettings? settings = null)
    {
        var log = new JsonLinesMemory();
        var ads = new LocalAdService(log, settings ?? LocalAdSettings.NoFill(), GameSession.Current.CustomInterstitialHooks);
        Use(ads, new MemoryAnalytics(), new LocalBannerNetwork(log));
        CrossPromotion = new BuiltInCrossPromotion();
        return ads;
    }

    public static void Use(IAdService ads, IAnalytics analytics, IBannerNetwork? banners = null)
    {
        var session = GameSession.Current;
        session.Ads = ads;
        session.Analytics = new AnalyticsGate(analytics);
        if (banners != null) session.BannerNetwork = banners;
    }
}
