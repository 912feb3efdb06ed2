namespace AirtimeRush.Game.Tests.Ads;

/// <summary>An ad service whose readiness and answers the test decides, and which records every call.</summary>
internal sealed class ScriptedAds : IAdService
{
    public bool RewardedReady;
    /// <summary>The answer a video gives: watched to the end or closed early.</summary>
    public bool Finish = true;
    /// <summary>Keep video answers back until the test delivers them (<see cref="Pending"/>).</summary>
    public bool HoldAnswers;
    public readonly List<Action<bool, string>> Pending = new();
    public int VideosShown;
    public int VideoRequests;
    /// <summary>Interstitial requests: the named network, or null for the service's own choice.</summary>
    public readonly List<string?> Interstitials = new();
    public int BannerShows;
    public int BannerHides;
    public bool BannerOnScreen;
    public bool Consent;
    public bool ConsentGiven;

    public bool HasConsentAnswer => Consent;

    public void SetConsent(bool granted)
    {
        Consent = true;
        ConsentGiven = granted;
    }

    public void Initialise() { }

    public void ShowInterstitial() => Interstitials.Add(null);

    public void ShowInterstitial(string network) => Interstitials.Add(network);

    public List<Action> CustomInterstitialHook { get; } = new();

    public void ShowBanner() => BannerShows++;

    public void HideBanners()
    {
        BannerHides++;
        BannerOnScreen = false;
    }

    public bool IsBannerOnScreen => BannerOnScreen;

    public bool IsRewardedReady => RewardedReady;

    public void ShowRewarded(Action<bool, string> onComplete)
    {
        VideoRequests++;
        if (!RewardedReady) return;
        VideosShown++;
        if (HoldAnswers) Pending.Add(onComplete);
        else onComplete(Finish, "test");
    }

    public bool FullScreenOpen => false;

    public event Action<AdKind, string>? AdShown;

    public void RaiseShown(AdKind kind, string network) => AdShown?.Invoke(kind, network);

    public void Tick(float realSeconds) { }

    /// <summary>Installs a fresh one with in-memory analytics.</summary>
    public static (ScriptedAds Ads, MemoryAnalytics Analytics) Install()
    {
        var ads = new ScriptedAds();
        var analytics = new MemoryAnalytics();
        AdServices.Use(ads, analytics);
        return (ads, analytics);
    }
}
