namespace AirtimeRush;

/// <summary>Where and how big a network banner view is.</summary>
public readonly record struct BannerPlacement(string Size, string Position, int X = 0, int Y = 0, int Width = 0, int Height = 0)
{
    public static readonly BannerPlacement SmartBottom = new("smart", "bottom");
    public static readonly BannerPlacement SmartTop = new("smart", "top");

    public static BannerPlacement Custom(int width, int height, int x, int y) => new("custom", "custom", x, y, width, height);
}

/// <summary>A banner view of the ad network, for one ad unit: it loads, shows, hides and is destroyed.</summary>
public interface IBannerView
{
    event Action? Loaded;
    event Action<string>? FailedToLoad;
    event Action? Opening;
    event Action? Closed;
    event Action? LeavingApplication;

    void LoadAd();

    void Show();

    void Hide();

    void Destroy();
}

/// <summary>The ad network's banner views by ad unit identifier.</summary>
public interface IBannerNetwork
{
    IBannerView Create(string adUnitId, BannerPlacement placement);
}

/// <summary>
/// Banner views of the desktop build: a view with an ad unit loads when asked, one without fails with
/// the network's message. Every call is written to the ad log.
/// </summary>
public sealed class LocalBannerNetwork : IBannerNetwork
{
    public const string NoUnitMessage = "Ad unit id is empty";

    private readonly IJsonLines _log;

    public LocalBannerNetwork(IJsonLines log) => _log = log;

    public IBannerView Create(string adUnitId, BannerPlacement placement) => new View(_log, adUnitId, placement);

    private sealed class View : IBannerView
    {
        private readonly IJsonLines _log;
        private readonly string _unit;
        private readonly BannerPlacement _placement;
        private bool _destroyed;

        public View(IJsonLines log, string unit, BannerPlacement placement)
        {
            _log = log;
            _unit = unit;
            _placement = placement;
            Write("network_banner_create");
        }

        public event Action? Loaded;
        public event Action<string>? FailedToLoad;
        // Desktop views are never clicked, so these never fire here.
#pragma warning disable CS0067
        public event Action? Opening;
        public event Action? Closed;
        public event Action? LeavingApplication;
#pragma warning restore CS0067

        public void LoadAd()
        {
            Write("network_banner_load");
            if (_destroyed) return;
            if (_unit.Length == 0) FailedToLoad?.Invoke(NoUnitMessage);
            else Loaded?.Invoke();
        }

        public void Show() => Write("network_banner_show");

        public void Hide() => Write("network_banner_hide");

        public void Destroy()
        {
            _destroyed = true;
            Write("network_banner_destroy");
        }

        private void Write(string kind) => _log.Write(kind, new (string, object?)[]
        {
            ("unit", _unit), ("size", _placement.Size), ("position", _placement.Position),
        });
    }
}
