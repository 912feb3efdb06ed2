/*
 * Builds the promotion screen for two registered scenes that differ only in whether the
 * interstitial opens by itself. Build puts the widgets under a content root that is switched off
 * and shows a waiting text in its place; a PromoSceneStarter on the canvas later swaps the two.
 * The interstitial gets a canvas of its own, so switching the content root does not touch it.
 * Buttons call the widgets, open links or go through PromoAdHooks, and the built widgets go back
 * to the caller in Parts.
 */
using System.Numerics;
using AirtimeRush.Engine;

namespace AirtimeRush;

/// <summary>
/// A look at every cross-promotion widget on one screen: the rotating banner, the icon widget, the
/// static widget, the panel rotator, the more-games rotator, the top-new-games, more-games, rate,
/// privacy and share buttons, and the promotion interstitial ("promo_interstitial" opens it by
/// itself once the downloads have had a moment). The menus place the same widgets.
/// </summary>
public static class PromoScene
{
    public const string Name = "promo";
    public const string InterstitialName = "promo_interstitial";

    private static readonly Color Back = new(0.05f, 0.07f, 0.12f);
    private static readonly Color Accent = new(1f, 0.72f, 0.1f);
    private static readonly Color Blue = new(0.2f, 0.42f, 0.8f);
    private static readonly Color Grey = new(0.28f, 0.31f, 0.38f);

    /// <summary>The widgets a test reaches.</summary>
    public sealed class Parts
    {
        public required custom_banner_timer Banner { get; init; }
        public required native_icon_ad Icon { get; init; }
        public required custom_ad_static Static { get; init; }
        public required custom_ad_panel Panels { get; init; }
        public required more_games MoreGames { get; init; }
        public required Top_new_games TopNewGames { get; init; }
        public required Custom_Interstitial Interstitial { get; init; }
        public required UiButton ShareButton { get; init; }
    }

    public static void Register(Scenes scenes)
    {
        scenes.Register(Name, w => Build(w));
        scenes.Register(InterstitialName, w => Build(w, openInterstitialAfter: 2.5f));
    }

    public static Parts Build(World world, float? openInterstitialAfter = null)
    {
        // Set outright, so the screen runs at normal speed whatever scale the clock held before.
        world.Clock.SetTimeScale(1f);
        ShowcaseUi.EnsureFont();
        var camObj = new SceneObject(world, "Main Camera") { Tag = Camera.MainCameraTag };
        camObj.AddComponent(new Camera { ClearMode = CameraClear.SolidColor, BackgroundColor = Back });

        var canvas = UiBuilder.Canvas(world, "Promo Canvas", sortOrder: 10);
        UiFocusFrame.AddTo(canvas, Color.White);
        var root = UiBuilder.Panel(canvas.Object, "promo", Back).Object;
        // Like the menus after the boot bar, the widgets come up once the downloads have had their moment.
        root.SetActive(false);
        var wait = UiBuilder.Text(canvas.Object, "waiting", "LOADING PROMOTION...", 32);
        wait.Rect!.Place(new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(800, 50));
        // The starter sits on the canvas and not on the root: the root is off, so a routine there
        // could not start and nothing would ever switch the content on.
        canvas.Object.AddComponent(new PromoSceneStarter { content = root, waiting = wait.Object });
        var title = UiBuilder.Text(root, "title", "MORE GAMES FROM BRAKKON", 52);
        title.Rect!.Place(new Vector2(0.5f, 0f), new Vector2(0, 24), new Vector2(1100, 70));
        title.Color = Accent;
        title.OutlineWidth = 2f;

        // The two cards are 270 high from y = 120 and so end at 390, above the first button row at
        // 420. On the right the panel rotator ends at 310 and the more-games rotator runs from 330
        // to 520.
        var icon = PromoWidgets.IconWidget(root, new Vector2(-430, 120));
        var stat = PromoWidgets.StaticWidget(root, new Vector2(-150, 120));
        var panels = PromoWidgets.PanelRotator(root, new Vector2(240, 120));
        var (more, moreHolder) = PromoWidgets.MoreGamesRotator(root, new Vector2(240, 330));

        // Buttons of the menus and the results.
        var top = UiBuilder.Button(root, "top new games", "TOP NEW GAME", null, Blue);
        top.Rect!.Place(new Vector2(0.5f, 0f), new Vector2(-430, 420), new Vector2(250, 56));
        // The component lives on the button's own object, so the button has to exist first; that
        // is why it is made without a click action and gets its listener afterwards.
        var topNew = top.Object.AddComponent(new Top_new_games());
        top.OnClick.AddListener(topNew.open_top_new_game);
        Button(root, "more games", "MORE GAMES", () => LinkOpener.Open(links.more_games_link1), Blue, new Vector2(-150, 420));
        // The press is stored before the link opens, so it is on record whatever opening the link
        // does.
        Button(root, "rate", "RATE US", () => { Prefs.SetInt(PrefKeys.rate_us_pressed, 1); LinkOpener.Open(links.rate_us_link); }, Blue, new Vector2(-430, 490));
        Button(root, "privacy", "PRIVACY", () => LinkOpener.Open(links.privacy_link), Grey, new Vector2(-150, 490));
        var share = root.AddComponent(new Share());
        var shareButton = Button(root, "share", "SHARE", share.share_game, Blue, new Vector2(-430, 560));
        // Parts.ShareButton is set even where sharing is not available; the button is then only
        // switched off.
        shareButton.Object.SetActive(Share.Available);
        Button(root, "show interstitial", "SHOW INTERSTITIAL", PromoAdHooks.ShowCustomInterstitial, new Color(0.85f, 0.45f, 0.1f), new Vector2(-150, 560));
        // Switching the holder off and on again runs the rotator's activation anew, which is how
        // this button drives it without calling a method of the widget.
        Button(root, "next more games", "NEXT", () => { moreHolder.SetActive(false); moreHolder.SetActive(true); }, Grey, new Vector2(430, 560), 140);

        var banner = PromoWidgets.BannerStrip(root);
        var inter = PromoWidgets.Interstitial(world);
        // On the root, so the seconds count from the moment the content comes on and not from the
        // build. Null adds no timer and leaves the interstitial to its button.
        if (openInterstitialAfter is float seconds) root.AddComponent(new PromoInterstitialTimer { seconds = seconds });
        return new Parts { Banner = banner, Icon = icon, Static = stat, Panels = panels, MoreGames = more, TopNewGames = topNew, Interstitial = inter, ShareButton = shareButton };
    }

    /// <summary>
    /// Places a button by its offset from the top centre, y growing downwards. At the default
    /// width, columns at -430 and -150 leave a gap of 30 (280 - 250), and rows 70 apart leave 14
    /// (70 - 56).
    /// </summary>
    private static UiButton Button(SceneObject root, string name, string label, Action click, Color color, Vector2 at, float width = 250)
    {
        var b = UiBuilder.Button(root, name, label, click, color);
        b.Rect!.Place(new Vector2(0.5f, 0f), at, new Vector2(width, 56));
        // The label is looked up with inactive objects included because the root is still off
        // while the buttons are built.
        b.Object.GetComponentInChildren<UiText>(includeInactive: true)!.FontSize = 22;
        return b;
    }
}
