/*
 * Runs three independent banner slots by one pattern. A Show method displays a loaded view, or
 * requests one and returns; the answer then arrives through the handlers that Request attaches.
 * Those handlers keep the slot's loaded flag, which decides both whether Show needs a request and
 * whether a Destroy method hides or discards the view. The bottom slot also keeps
 * is_admob_banner_shown in the game session up to date.
 */
using AirtimeRush.Engine;

namespace AirtimeRush;

/// <summary>
/// Three banner slots loaded straight from the ad network (bottom, top and a 200 × 200 square), for
/// screen controls to show, hide and request. A slot that loads while the cross-promotion
/// interstitial is up is hidden at once.
/// </summary>
public sealed class Admob_Banner : Behaviour
{
    /// <summary>True while the bottom slot's banner is showing.</summary>
    public static bool is_admob_banner_shown
    {
        get => GameSession.Current.AdmobBannerShown;
        set => GameSession.Current.AdmobBannerShown = value;
    }

    /// <summary>
    /// The unit ids are read when a request is made, so a changed id takes effect with the slot's
    /// next request, not on a view that exists already.
    /// </summary>
    public string Bottom_banner_ID = "";
    public string Top_banner_ID = "";
    public string Native_banner_ID = "";

    public IBannerView? NativebannerView;
    public IBannerView? BottombannerView;
    public IBannerView? TopbannerView;

    /// <summary>
    /// True from a slot's Loaded event until a failed load or a close. Hiding leaves it true,
    /// because the hidden view can be shown again without another request.
    /// </summary>
    public bool top_banner_loaded;
    public bool bottom_banner_loaded;
    public bool native_banner_loaded;

    private static bool CrossPromotionUp => AdServices.CrossPromotion.InterstitialOnScreen;

    // ---------------------------------------------------------------- bottom

    public void Show_Bottom_Banner()
    {
        // Nothing is shown on this path: the loaded handler marks the banner as shown once the
        // view has loaded, without calling Show itself.
        if (!bottom_banner_loaded)
        {
            RequestBottomBanner();
            return;
        }
        is_admob_banner_shown = true;
        BottombannerView?.Show();
        Log.Info("Bottom Banner == show admob bottom banner from loaded");
        if (CrossPromotionUp) Destroy_Bottom_Banner();
    }

    /// <summary>
    /// Despite the name, a loaded view is only hidden, so the next Show_Bottom_Banner brings it
    /// back at once. Just a view that has not loaded is destroyed, and the next show then requests
    /// a new one.
    /// </summary>
    public void Destroy_Bottom_Banner()
    {
        is_admob_banner_shown = false;
        if (bottom_banner_loaded) BottombannerView?.Hide();
        else BottombannerView?.Destroy();
    }

    public void RequestBottomBanner()
    {
        Request(v => BottombannerView = v, Bottom_banner_ID, BannerPlacement.SmartBottom, "Bottom",
            loaded: () =>
            {
                // The flag has to be set before the interstitial check. If a load arrives while
                // the interstitial is up, Destroy_Bottom_Banner then sees a loaded view and hides
                // it; with the flag still false it would destroy the banner that has just arrived.
                bottom_banner_loaded = true;
                is_admob_banner_shown = true;
                if (CrossPromotionUp) Destroy_Bottom_Banner();
            },
            notLoaded: () =>
            {
                bottom_banner_loaded = false;
                is_admob_banner_shown = false;
            });
    }

    // ---------------------------------------------------------------- top

    public void Show_Top_Banner()
    {
        if (!top_banner_loaded)
        {
            RequestTopBanner();
            return;
        }
        TopbannerView?.Show();
        if (CrossPromotionUp) Destroy_Top_Banner();
    }

    public void Destroy_Top_Banner()
    {
        if (top_banner_loaded) TopbannerView?.Hide();
        else TopbannerView?.Destroy();
    }

    public void RequestTopBanner()
    {
        Request(v => TopbannerView = v, Top_banner_ID, BannerPlacement.SmartTop, "Top",
            loaded: () =>
            {
                // Set first for the same reason as in the bottom slot: the check below should hide
                // the view, not destroy it.
                top_banner_loaded = true;
                if (CrossPromotionUp) Destroy_Top_Banner();
            },
            notLoaded: () => top_banner_loaded = false);
    }

    // ---------------------------------------------------------------- square

    public void Show_Native_Banner()
    {
        if (!native_banner_loaded)
        {
            RequestNativeBanner();
            return;
        }
        NativebannerView?.Show();
        if (CrossPromotionUp) Destroy_Native_Banner();
    }

    public void Destroy_Native_Banner()
    {
        if (native_banner_loaded) NativebannerView?.Hide();
        else NativebannerView?.Destroy();
    }

    /// <summary>
    /// Follows the top slot's steps; only the fixed size and position differ, where the other two
    /// slots use smart placements.
    /// </summary>
    public void RequestNativeBanner()
    {
        Request(v => NativebannerView = v, Native_banner_ID, BannerPlacement.Custom(200, 200, 10, 75), "Native",
            loaded: () =>
            {
                native_banner_loaded = true;
                if (CrossPromotionUp) Destroy_Native_Banner();
            },
            notLoaded: () => native_banner_loaded = false);
    }

    // ---------------------------------------------------------------- shared steps

    /// <summary>A new view for the slot with its five handlers, and a default request loaded into it.</summary>
    private static void Request(Action<IBannerView> assign, string unitId, BannerPlacement placement, string slot, Action loaded, Action notLoaded)
    {
        var view = AdServices.BannerNetwork.Create(unitId, placement);
        // The slot holds the new view before it loads: a load can answer at once.
        assign(view);
        string prefix = slot + " Banner == ";
        view.Loaded += () =>
        {
            loaded();
            Log.Info(prefix + "HandleAdLoaded event received");
        };
        view.FailedToLoad += message =>
        {
            notLoaded();
            Log.Info(prefix + "HandleFailedToReceiveAd event received with message: " + message);
        };
        view.Opening += () => Log.Info(prefix + "HandleAdOpened event received");
        // A closed banner counts as not loaded, just like a failed one, so the slot's next show
        // requests a new view.
        view.Closed += () =>
        {
            notLoaded();
            Log.Info(prefix + "HandleAdClosed event received");
        };
        view.LeavingApplication += () => Log.Info(prefix + "HandleAdLeavingApplication event received");
        // Comes last so that the handlers are in place when the answer arrives; an immediate
        // answer would otherwise leave the loaded flag unchanged.
        view.LoadAd();
    }
}
