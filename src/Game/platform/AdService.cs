namespace AirtimeRush;

/// <summary>Names of the ad networks the mediation service knows, as the advertiser keys spell them.</summary>
public static class AdNetworks
{
    public const string kelvo = "kelvo";
    public const string chartboost = "chartboost";
    public const string admob = "admob";
    public const string facebook = "facebook";
    public const string heyzap = "heyzap";
    public const string applovin = "applovin";

    /// <summary>Every network, in the order the service tries them for its own choice.</summary>
    public static readonly string[] All = { admob, kelvo, applovin, chartboost, facebook, heyzap };
}

/// <summary>What kind of advertisement a service showed.</summary>
public enum AdKind { Interstitial, Rewarded }

/// <summary>
/// The ad mediation service: consent, initialisation, interstitials by the service's choice or by
/// network with the custom-interstitial hook, the bottom banner and its on-screen flag, rewarded
/// videos with a completion callback.
/// </summary>
public interface IAdService
{
    /// <summary>A consent answer has been stored.</summary>
    bool HasConsentAnswer { get; }

    /// <summary>Stores the player's consent answer (personalised ads or not).</summary>
    void SetConsent(bool granted);

    void Initialise();

    /// <summary>
    /// Shows an interstitial by the service's own choice. With nothing ready the callbacks of
    /// <see cref="CustomInterstitialHook"/> run instead when the internet is reachable; otherwise nothing shows.
    /// </summary>
    void ShowInterstitial();

    /// <summary>As <see cref="ShowInterstitial()"/>, preferring the named network when it has one ready.</summary>
    void ShowInterstitial(string network);

    /// <summary>Called instead of showing anything when no network has an interstitial ready.</summary>
    List<Action> CustomInterstitialHook { get; }

    /// <summary>Asks for the full-width banner at the bottom of the screen.</summary>
    void ShowBanner();

    void HideBanners();

    /// <summary>A banner is displayed (set once it shows, cleared by <see cref="HideBanners"/>).</summary>
    bool IsBannerOnScreen { get; }

    /// <summary>Any network has a rewarded video ready.</summary>
    bool IsRewardedReady { get; }

    /// <summary>
    /// Shows a rewarded video; <paramref name="onComplete"/> gets (watched to the end, advertiser) when it
    /// closes. With no video ready nothing is shown and the callback is not called.
    /// </summary>
    void ShowRewarded(Action<bool, string> onComplete);

    /// <summary>An interstitial or a video covers the window: the game is held meanwhile.</summary>
    bool FullScreenOpen { get; }

    /// <summary>Raised when an interstitial or a rewarded video goes on screen, with its network.</summary>
    event Action<AdKind, string>? AdShown;

    /// <summary>Advances the service's own timers by real seconds.</summary>
    void Tick(float realSeconds);
}
