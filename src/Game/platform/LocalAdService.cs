using AirtimeRush.Engine;

namespace AirtimeRush;

/// <summary>Which networks of the desktop ad service have something to show, and how long things take.</summary>
public sealed class LocalAdSettings
{
    /// <summary>Networks that fill interstitials.</summary>
    public List<string> InterstitialNetworks { get; init; } = new() { AdNetworks.admob, AdNetworks.kelvo };

    /// <summary>Networks that fill rewarded videos.</summary>
    public List<string> RewardedNetworks { get; init; } = new() { AdNetworks.admob };

    /// <summary>Real seconds a network needs to load its next ad after initialisation or a show.</summary>
    public float RefillSeconds { get; init; } = 8f;

    /// <summary>Real seconds the banner takes to load; null: it never loads.</summary>
    public float? BannerLoadSeconds { get; init; } = 2.5f;

    /// <summary>Real seconds a rewarded video runs before it counts as watched.</summary>
    public float VideoSeconds { get; init; } = 5f;

    /// <summary>
    /// Real seconds after which an open ad closes by itself (a video once watched); null: only the
    /// player closes it. Without a window nobody can, so the headless game sets it.
    /// </summary>
    public float? AutoCloseSeconds { get; init; }

    /// <summary>Nothing ever fills and the banner never loads.</summary>
    public static LocalAdSettings NoFill() => new() { InterstitialNetworks = new(), RewardedNetworks = new(), BannerLoadSeconds = null };
}

/// <summary>The advertisement on screen: an interstitial (a house ad) or a rewarded video.</summary>
public sealed class OpenAd
{
    internal OpenAd(AdKind kind, string network, float seconds, int entry, Action<bool, string>? onComplete)
    {
        Kind = kind;
        Network = network;
        Remaining = seconds;
        Entry = entry;
        OnComplete = onComplete;
    }

    public AdKind Kind { get; }

    public string Network { get; }

    /// <summary>Real seconds left of a video (0 once watched).</summary>
    public float Remaining { get; internal set; }

    /// <summary>Which house-ad entry it shows.</summary>
    public int Entry { get; }

    internal Action<bool, string>? OnComplete { get; set; }

    /// <summary>Real seconds it has stayed open since it could be closed.</summary>
    internal float Lingered { get; set; }

    public bool Watched => Kind == AdKind.Rewarded && Remaining <= 0;
}

/// <summary>
/// The ad service of the desktop build. Its networks are simulated: each fills after a while, an
/// interstitial is a full-window house ad with our own promotion entries, a rewarded video a panel
/// with a real-time countdown (closing early means not watched), the banner a strip that loads after
/// a while or never. A view (<see cref="AdOverlay"/>) draws what is open and ticks the timers. Every
/// call is written to the ad log.
/// </summary>
public sealed class LocalAdService : IAdService
{
    private readonly IJsonLines _log;
    private readonly LocalAdSettings _settings;
    private readonly Dictionary<string, float> _interstitialIn = new();
    private readonly Dictionary<string, float> _rewardedIn = new();
    private bool _bannerRequested, _bannerLoaded;
    private float? _bannerLoadLeft;
    private int _nextEntry;

    /// <param name="customInterstitialHook">The list the cross-promotion interstitial adds itself to; a new one when null.</param>
    public LocalAdService(IJsonLines log, LocalAdSettings? settings = null, List<Action>? customInterstitialHook = null)
    {
        _log = log;
        _settings = settings ?? new LocalAdSettings();
        CustomInterstitialHook = customInterstitialHook ?? new List<Action>();
    }

    public bool IsInitialised { get; private set; }

    public bool InternetReachable { get; set; } = true;

    public List<Action> CustomInterstitialHook { get; }

    public OpenAd? Open { get; private set; }

    public bool FullScreenOpen => Open != null;

    public event Action<AdKind, string>? AdShown;

    /// <summary>House-ad entries to rotate through; the view reads the entry of <see cref="OpenAd.Entry"/>.</summary>
    public int EntryCount { get; set; } = 1;

    // ---- consent and start ----

    public bool HasConsentAnswer => Prefs.Has(PrefKeys.UserConsent);

    public void SetConsent(bool granted)
    {
        Prefs.SetInt(PrefKeys.UserConsent, granted ? 1 : 0);
        Write("consent", ("granted", granted));
    }

    public void Initialise()
    {
        if (IsInitialised) return;
        IsInitialised = true;
        // Ads without an answer are not personalised.
        bool personalised = Prefs.Has(PrefKeys.UserConsent) && Prefs.GetInt(PrefKeys.UserConsent) == 1;
        foreach (var n in _settings.InterstitialNetworks) _interstitialIn[n] = 0f;
        foreach (var n in _settings.RewardedNetworks) _rewardedIn[n] = 0f;
        // A banner asked for before the start loads now.
        if (_bannerRequested && !_bannerLoaded) _bannerLoadLeft = _settings.BannerLoadSeconds;
        Write("initialise", ("personalised", personalised));
    }

    // ---- readiness (tests script it) ----

    public bool InterstitialReady(string network) => IsInitialised && _interstitialIn.TryGetValue(network, out var t) && t <= 0;

    public bool RewardedReady(string network) => IsInitialised && _rewardedIn.TryGetValue(network, out var t) && t <= 0;

    /// <summary>Makes a network's interstitial ready now, or takes it away (and stops it refilling).</summary>
    public void SetInterstitialReady(string network, bool ready)
    {
        if (ready) _interstitialIn[network] = 0f;
        else _interstitialIn.Remove(network);
    }

    public void SetRewardedReady(string network, bool ready)
    {
        if (ready) _rewardedIn[network] = 0f;
        else _rewardedIn.Remove(network);
    }

    // ---- interstitials ----

    public void ShowInterstitial() => Interstitial(null);

    public void ShowInterstitial(string network) => Interstitial(network);

    private void Interstitial(string? named)
    {
        string? pick = named != null && InterstitialReady(named) ? named : FirstReady(_interstitialIn, InterstitialReady);
        if (pick == null)
        {
            if (InternetReachable && IsInitialised)
            {
                Write("interstitial", ("network", named ?? ""), ("shown", "custom"));
                foreach (var callback in CustomInterstitialHook.ToArray()) callback();
            }
            else Write("interstitial", ("network", named ?? ""), ("shown", "none"));
            return;
        }
        if (Open != null)
        {
            // One full-screen ad at a time.
            Write("interstitial", ("network", named ?? ""), ("shown", "busy"));
            return;
        }
        _interstitialIn[pick] = _settings.RefillSeconds;
        Open = new OpenAd(AdKind.Interstitial, pick, 0f, NextEntry(), null);
        Write("interstitial", ("network", named ?? ""), ("shown", pick));
        AdShown?.Invoke(AdKind.Interstitial, pick);
    }

    // ---- banner ----

    public bool IsBannerOnScreen => _bannerRequested && _bannerLoaded;

    public void ShowBanner()
    {
        _bannerRequested = true;
        if (!_bannerLoaded && _bannerLoadLeft == null && IsInitialised) _bannerLoadLeft = _settings.BannerLoadSeconds;
        Write("banner_show", ("position", "bottom"), ("size", "smart"), ("loaded", _bannerLoaded));
    }

    public void HideBanners()
    {
        _bannerRequested = false;
        Write("banner_hide");
    }

    /// <summary>The banner loads now (tests), or never loads from now on.</summary>
    public void SetBannerLoaded(bool loaded)
    {
        _bannerLoaded = loaded;
        _bannerLoadLeft = null;
    }

    // ---- rewarded video ----

    public bool IsRewardedReady => FirstReady(_rewardedIn, RewardedReady) != null;

    public void ShowRewarded(Action<bool, string> onComplete)
    {
        string? pick = FirstReady(_rewardedIn, RewardedReady);
        if (pick == null || Open != null)
        {
            Write("rewarded", ("shown", pick == null ? "none" : "busy"));
            return;
        }
        _rewardedIn[pick] = _settings.RefillSeconds;
        Open = new OpenAd(AdKind.Rewarded, pick, _settings.VideoSeconds, NextEntry(), onComplete);
        Write("rewarded", ("shown", pick), ("seconds", _settings.VideoSeconds));
        AdShown?.Invoke(AdKind.Rewarded, pick);
    }

    /// <summary>The player closes what is open. A video closed before its end is not watched; its callback runs once.</summary>
    public void Close()
    {
        var open = Open;
        if (open == null) return;
        Open = null;
        if (open.Kind == AdKind.Interstitial)
        {
            Write("interstitial_closed", ("network", open.Network));
            return;
        }
        bool watched = open.Watched;
        Write("rewarded_closed", ("network", open.Network), ("completed", watched));
        var callback = open.OnComplete;
        open.OnComplete = null;
        callback?.Invoke(watched, open.Network);
    }

    // ---- time ----

    public void Tick(float realSeconds)
    {
        if (!(realSeconds > 0)) return;
        Count(_interstitialIn, realSeconds);
        Count(_rewardedIn, realSeconds);
        if (_bannerLoadLeft is float left)
        {
            left -= realSeconds;
            if (left <= 0)
            {
                _bannerLoadLeft = null;
                _bannerLoaded = true;
                Write("banner_loaded");
            }
            else _bannerLoadLeft = left;
        }
        var open = Open;
        if (open == null) return;
        if (open.Kind == AdKind.Rewarded && open.Remaining > 0)
            open.Remaining = MathF.Max(0f, open.Remaining - realSeconds);
        else if (_settings.AutoCloseSeconds is float after)
        {
            open.Lingered += realSeconds;
            if (open.Lingered >= after) Close();
        }
    }

    private static void Count(Dictionary<string, float> timers, float dt)
    {
        // Every frame: look the known networks up instead of copying the keys.
        foreach (var key in AdNetworks.All)
            if (timers.TryGetValue(key, out float left) && left > 0) timers[key] = MathF.Max(0f, left - dt);
    }

    private static string? FirstReady(Dictionary<string, float> timers, Func<string, bool> ready)
    {
        foreach (var n in AdNetworks.All)
            if (ready(n)) return n;
        foreach (var n in timers.Keys)
            if (ready(n)) return n;
        return null;
    }

    private int NextEntry()
    {
        int n = Math.Max(1, EntryCount);
        int e = _nextEntry % n;
        _nextEntry = (_nextEntry + 1) % n;
        return e;
    }

    private void Write(string kind, params (string Key, object? Value)[] fields) => _log.Write(kind, fields);
}
