using System.Globalization;
using System.Numerics;
using AirtimeRush.Engine;

namespace AirtimeRush;

/// <summary>
/// Draws what the desktop ad service has open, over every scene: the banner strip at the bottom, the
/// full-window house ad of an interstitial and the rewarded-video panel with its countdown. It ticks
/// the service's timers in real time and holds the game's clock and its sound while a full-window ad
/// is up, as a phone does while an ad covers the game. Esc or the close button closes.
/// </summary>
public sealed class AdOverlay : Behaviour
{
    public static readonly Color StripColor = new(0.1f, 0.1f, 0.12f, 0.96f);

    /// <summary>The banner strip's height along the bottom of the window; screens keep their controls above it.</summary>
    public const float StripHeight = 64f;

    public SceneObject? banner;
    public UiImage? bannerIcon;
    public UiText? bannerText;
    public SceneObject? interstitial;
    public UiImage? interstitialArt;
    public UiText? interstitialTitle;
    public UiText? interstitialTagline;
    public UiText? interstitialNetwork;
    public SceneObject? video;
    public UiImage? videoArt;
    public UiImage? videoSweep;
    public UiText? videoCountdown;
    public UiImage? videoProgress;
    public UiText? videoClose;

    /// <summary>
    /// Null when another kind of ad service is installed. Refresh then sees no open ad and keeps
    /// both full-window panels hidden, Close does nothing, and the banner still works through the
    /// general interface.
    /// </summary>
    private LocalAdService? Service => AdServices.Ads as LocalAdService;

    protected override void OnFrame()
    {
        var ads = AdServices.Ads;
        ads.Tick(Clock.UnscaledDeltaTime);
        bool wasOpen = ads.FullScreenOpen;
        if (wasOpen && (World.Input.WasPressed(Key.Escape) || World.Input.WasPressed(PadButton.B))) Close();
        // The clock stays held through the frame that closed the ad, so the key that closed it does nothing else.
        bool hold = wasOpen || ads.FullScreenOpen;
        Clock.Suspended = hold;
        // An ad brings its own sound: the game's music and sounds wait under it and go on after.
        AudioSource.Device?.SetPaused(hold);
        Refresh();
    }

    public void Close() => Service?.Close();

    private void Refresh()
    {
        var ads = AdServices.Ads;
        var open = Service?.Open;
        var entries = AdServices.CrossPromotion.Entries;
        if (Service != null) Service.EntryCount = entries.Count;
        bool promoUp = AdServices.CrossPromotion.InterstitialOnScreen;

        // The strip gives way to a cross-promotion interstitial and to an open ad, so it never
        // shares the screen with either.
        Show(banner, ads.IsBannerOnScreen && !promoUp && open == null);
        if (banner != null && banner.ActiveSelf && entries.Count > 0)
        {
            // The strip rotates through the entries every few seconds.
            var e = entries[(int)(Clock.RealTime / 6f) % entries.Count];
            // Entries are compared by reference, so the strip is rewritten only when the rotation
            // moves on. With three entries, 13 s gives 13 / 6 = 2, the third entry, and 20 s gives
            // 3 % 3 = 0, the first again.
            if (!ReferenceEquals(e, _bannerEntry))
            {
                _bannerEntry = e;
                if (bannerIcon != null) bannerIcon.Color = e.Colour;
                if (bannerText != null) bannerText.Text = e.Title + "  -  " + e.Tagline;
            }
        }

        // Both panels are switched before the early return below, since that is what hides them
        // once no ad is open.
        Show(interstitial, open is { Kind: AdKind.Interstitial });
        Show(video, open is { Kind: AdKind.Rewarded });
        // The count check also protects the modulo in the next line from dividing by zero.
        if (open == null || entries.Count == 0) return;
        var entry = entries[open.Entry % entries.Count];
        // True on the first refresh of each ad; the parts that stay constant while it is open are
        // filled only then.
        bool fresh = open != _shown;
        _shown = open;
        if (open.Kind == AdKind.Interstitial)
        {
            if (!fresh) return;
            if (interstitialArt != null) interstitialArt.Color = entry.Colour;
            if (interstitialTitle != null) interstitialTitle.Text = entry.Title;
            if (interstitialTagline != null) interstitialTagline.Text = entry.Tagline;
            if (interstitialNetwork != null) interstitialNetwork.Text = "AD  ·  " + open.Network.ToUpperInvariant();
            return;
        }
        if (fresh && videoArt != null) videoArt.Color = entry.Colour;
        // The band is 90 wide on a 720 wide screen, so its centre can travel 360 - 45 = 315 to
        // either side before it reaches the edge. At 300 units a second the 630 unit path restarts
        // every 2.1 s.
        if (videoSweep?.Rect is { } sweep)
            sweep.AnchoredPosition = new Vector2(-315 + (Clock.RealTime * 300f) % 630f, 0);
        // Remaining plus elapsed gives back the length noted when the video was first seen. A 15 s
        // video with 10 s left has 5 s elapsed, so the bar stands at 1 - 10 / 15, a third full.
        // The lower bound avoids division by zero.
        float total = MathF.Max(0.01f, open.Remaining + ElapsedOf(open));
        if (videoProgress != null) videoProgress.FillAmount = 1f - open.Remaining / total;
        // Texts change once a second: build them only then.
        int seconds = open.Watched ? -1 : (int)MathF.Ceiling(open.Remaining);
        // Seconds are rounded up, so 4.2 s left reads 5, and -1 marks a reward already earned. A
        // new video is always written, even if its count equals the last one shown.
        if (!fresh && seconds == _shownSeconds) return;
        _shownSeconds = seconds;
        if (videoCountdown != null)
            videoCountdown.Text = seconds < 0 ? "REWARD EARNED!" : "REWARD IN " + seconds.ToString(CultureInfo.InvariantCulture);
        if (videoClose != null) videoClose.Text = seconds < 0 ? "CLOSE" : "SKIP (NO REWARD)";
    }

    /// <summary>
    /// Length of the video in _timed, taken from the time it had left when ElapsedOf first saw it.
    /// </summary>
    private float _videoSeconds;
    private OpenAd? _timed;
    private OpenAd? _shown;
    private HouseAdEntry? _bannerEntry;
    private int _shownSeconds = int.MinValue;

    /// <summary>Seconds a video has run, for its progress bar.</summary>
    private float ElapsedOf(OpenAd open)
    {
        // A different ad restarts the measurement, so its first call returns zero.
        if (_timed != open)
        {
            _timed = open;
            _videoSeconds = open.Remaining;
        }
        return _videoSeconds - open.Remaining;
    }

    /// <summary>
    /// Called every frame, so it touches the object only when its state differs; a panel that was
    /// not assigned is skipped.
    /// </summary>
    private static void Show(SceneObject? o, bool on)
    {
        if (o != null && o.ActiveSelf != on) o.SetActive(on);
    }

    /// <summary>Builds the overlay on its own canvas, kept across scenes.</summary>
    public static AdOverlay Build(World world)
    {
        ShowcaseUi.EnsureFont();
        var canvas = UiBuilder.Canvas(world, "Ad Overlay", sortOrder: 90, navigation: true);
        // The keyboard player sees which button the arrows have reached, as in the menus and the race.
        UiFocusFrame.AddTo(canvas, Color.White);
        canvas.Object.DontDestroyOnLoad();
        var root = canvas.Object;
        var overlay = root.AddComponent<AdOverlay>();

        // Banner strip: full width at the bottom; it takes no clicks.
        var strip = UiBuilder.Image(root, "banner", StripColor);
        strip.RaycastTarget = false;
        strip.Rect!.AnchorMin = new Vector2(0, 1);
        strip.Rect.AnchorMax = new Vector2(1, 1);
        strip.Rect.Pivot = new Vector2(0.5f, 1);
        strip.Rect.AnchoredPosition = Vector2.Zero;
        strip.Rect.SizeDelta = new Vector2(0, StripHeight);
        var icon = UiBuilder.Image(strip.Object, "icon", Color.White);
        icon.RaycastTarget = false;
        icon.Rect!.Place(new Vector2(0, 0.5f), new Vector2(14, 0), new Vector2(48, 48));
        var adBadge = UiBuilder.Text(strip.Object, "badge", "AD", 16, TextAnchor.MiddleCenter);
        adBadge.Rect!.Place(new Vector2(1, 0.5f), new Vector2(-14, 0), new Vector2(40, 24));
        adBadge.Color = new Color(1f, 0.85f, 0.3f);
        var text = UiBuilder.Text(strip.Object, "text", "", 24, TextAnchor.MiddleLeft);
        text.Rect!.Stretch(78, 0, 70, 0);
        overlay.banner = strip.Object;
        overlay.bannerIcon = icon;
        overlay.bannerText = text;
        strip.Object.SetActive(false);

        // Interstitial: a full-window house ad.
        var ins = UiBuilder.Panel(root, "interstitial", new Color(0.02f, 0.02f, 0.04f, 0.97f));
        var art = UiBuilder.Image(ins.Object, "art", Color.White);
        art.RaycastTarget = false;
        art.Rect!.Place(new Vector2(0.5f, 0.5f), new Vector2(0, -30), new Vector2(860, 440));
        var artShade = UiBuilder.Image(art.Object, "shade", new Color(0, 0, 0, 0.35f));
        artShade.RaycastTarget = false;
        artShade.Rect!.Stretch(0, 300, 0, 0);
        var title = UiBuilder.Text(art.Object, "title", "", 72);
        title.Rect!.Place(new Vector2(0.5f, 0f), new Vector2(0, 110), new Vector2(820, 100));
        title.OutlineWidth = 2.5f;
        var tagline = UiBuilder.Text(art.Object, "tagline", "", 30);
        tagline.Rect!.Place(new Vector2(0.5f, 1f), new Vector2(0, -50), new Vector2(820, 50));
        var network = UiBuilder.Text(ins.Object, "network", "AD", 18, TextAnchor.MiddleLeft);
        network.Rect!.Place(new Vector2(0, 0), new Vector2(24, 18), new Vector2(400, 30));
        network.Color = new Color(1f, 0.85f, 0.3f);
        var close = UiBuilder.Button(ins.Object, "close", "X  CLOSE", overlay.Close, new Color(0.3f, 0.3f, 0.36f));
        close.Rect!.Place(new Vector2(1, 0), new Vector2(-24, 18), new Vector2(200, 56));
        var play = UiBuilder.Text(ins.Object, "play", "PLAY FREE NOW", 30);
        play.Rect!.Place(new Vector2(0.5f, 1f), new Vector2(0, -40), new Vector2(600, 50));
        play.Color = new Color(1f, 0.85f, 0.3f);
        overlay.interstitial = ins.Object;
        overlay.interstitialArt = art;
        overlay.interstitialTitle = title;
        overlay.interstitialTagline = tagline;
        overlay.interstitialNetwork = network;
        ins.Object.SetActive(false);

        // Rewarded video: a moving picture, a countdown, and a close button that says what closing means.
        var vid = UiBuilder.Panel(root, "rewarded video", new Color(0f, 0f, 0f, 1f));
        var screen = UiBuilder.Image(vid.Object, "screen", Color.White);
        screen.RaycastTarget = false;
        screen.Rect!.Place(new Vector2(0.5f, 0.5f), new Vector2(0, -20), new Vector2(720, 405));
        var sweepImg = UiBuilder.Image(screen.Object, "sweep", new Color(1, 1, 1, 0.25f));
        sweepImg.RaycastTarget = false;
        sweepImg.Rect!.Place(new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(90, 405));
        var vTitle = UiBuilder.Text(screen.Object, "title", "WATCH TO EARN", 54);
        vTitle.Rect!.Place(new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(700, 80));
        vTitle.OutlineWidth = 2f;
        var countdown = UiBuilder.Text(vid.Object, "countdown", "", 32);
        countdown.Rect!.Place(new Vector2(0.5f, 1f), new Vector2(0, -92), new Vector2(600, 44));
        countdown.Color = new Color(1f, 0.85f, 0.3f);
        var (track, fill) = UiBuilder.Bar(vid.Object, "progress", new Color(0.2f, 0.2f, 0.24f), "fill", new Color(1f, 0.72f, 0.1f), inset: 2);
        track.Rect!.Place(new Vector2(0.5f, 1f), new Vector2(0, -62), new Vector2(720, 12));
        var vClose = UiBuilder.Button(vid.Object, "close", "SKIP (NO REWARD)", overlay.Close, new Color(0.3f, 0.3f, 0.36f));
        vClose.Rect!.Place(new Vector2(1, 0), new Vector2(-24, 18), new Vector2(280, 56));
        var vBadge = UiBuilder.Text(vid.Object, "badge", "REWARDED VIDEO", 18, TextAnchor.MiddleLeft);
        vBadge.Rect!.Place(new Vector2(0, 0), new Vector2(24, 18), new Vector2(400, 30));
        vBadge.Color = new Color(1f, 0.85f, 0.3f);
        overlay.video = vid.Object;
        overlay.videoArt = screen;
        overlay.videoSweep = sweepImg;
        overlay.videoCountdown = countdown;
        overlay.videoProgress = fill;
        overlay.videoClose = vClose.Object.GetComponentInChildren<UiText>(includeInactive: true);
        vid.Object.SetActive(false);
        return overlay;
    }
}
