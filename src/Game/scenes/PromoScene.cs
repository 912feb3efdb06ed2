using System.Collections;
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
    private static readonly Color Card = new(0.09f, 0.12f, 0.19f, 0.96f);
    private static readonly Color Accent = new(1f, 0.72f, 0.1f);
    private static readonly Color Soft = new(0.78f, 0.82f, 0.9f);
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
        world.Clock.TimeScale = 1f;
        ShowcaseUi.EnsureFont();
        var camObj = new SceneObject(world, "Main Camera") { Tag = Camera.MainCameraTag };
        camObj.AddComponent(new Camera { ClearMode = CameraClear.SolidColor, BackgroundColor = Back });

        var canvas = UiBuilder.Canvas(world, "Promo Canvas", sortOrder: 10);
        var root = UiBuilder.Panel(canvas.Object, "promo", Back).Object;
        // Like the menus after the boot bar, the widgets come up once the downloads have had their moment.
        root.SetActive(false);
        var wait = UiBuilder.Text(canvas.Object, "waiting", "LOADING PROMOTION...", 32);
        wait.Rect!.Place(new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(800, 50));
        canvas.Object.AddComponent(new PromoSceneStarter { content = root, waiting = wait.Object });
        var title = UiBuilder.Text(root, "title", "MORE GAMES FROM BRAKKON", 52);
        title.Rect!.Place(new Vector2(0.5f, 0f), new Vector2(0, 24), new Vector2(1100, 70));
        title.Color = Accent;
        title.OutlineWidth = 2f;

        var icon = IconWidget(root, new Vector2(-430, 120));
        var stat = StaticWidget(root, new Vector2(-150, 120));
        var panels = PanelRotator(root, new Vector2(240, 120));
        var (more, moreHolder) = MoreGamesRotator(root, new Vector2(240, 330));

        // Buttons of the menus and the results.
        var top = UiBuilder.Button(root, "top new games", "TOP NEW GAME", null, Blue);
        top.Rect!.Place(new Vector2(0.5f, 0f), new Vector2(-430, 420), new Vector2(250, 56));
        var topNew = top.Object.AddComponent(new Top_new_games());
        top.OnClick.AddListener(topNew.open_top_new_game);
        Button(root, "more games", "MORE GAMES", () => LinkOpener.Open(links.more_games_link1), Blue, new Vector2(-150, 420));
        Button(root, "rate", "RATE US", () => { Prefs.SetInt(PrefKeys.rate_us_pressed, 1); LinkOpener.Open(links.rate_us_link); }, Blue, new Vector2(-430, 490));
        Button(root, "privacy", "PRIVACY", () => LinkOpener.Open(links.privacy_link), Grey, new Vector2(-150, 490));
        var share = root.AddComponent(new Share());
        var shareButton = Button(root, "share", "SHARE", share.share_game, Blue, new Vector2(-430, 560));
        shareButton.Object.SetActive(Share.Available);
        Button(root, "show interstitial", "SHOW INTERSTITIAL", PromoAdHooks.ShowCustomInterstitial, new Color(0.85f, 0.45f, 0.1f), new Vector2(-150, 560));
        Button(root, "next more games", "NEXT", () => { moreHolder.SetActive(false); moreHolder.SetActive(true); }, Grey, new Vector2(430, 560), 140);

        var banner = BannerStrip(root);
        var inter = Interstitial(world);
        if (openInterstitialAfter is float seconds) root.AddComponent(new PromoInterstitialTimer { seconds = seconds });
        return new Parts { Banner = banner, Icon = icon, Static = stat, Panels = panels, MoreGames = more, TopNewGames = topNew, Interstitial = inter, ShareButton = shareButton };
    }

    private static native_icon_ad IconWidget(SceneObject root, Vector2 at)
    {
        var card = CardAt(root, "native icon", at, new Vector2(240, 270));
        var pic = UiBuilder.Element(card, "icon");
        pic.Place(new Vector2(0.5f, 0f), new Vector2(0, 16), new Vector2(180, 180));
        var raw = pic.Object.AddComponent(new UiRawImage());
        var name = Label(card, "game_name", new Vector2(0, 204), 20);
        var widget = card.AddComponent(new native_icon_ad
        {
            icon = raw,
            game_name = name,
            game_images = (Texture?[])PromoCatalogue.Icons.Clone(),
            game_names = PromoCatalogue.Names(),
            games_links = PromoCatalogue.Links(),
        });
        var play = UiBuilder.Button(card, "play", "PLAY", widget.open_link, new Color(0.25f, 0.75f, 0.4f));
        play.Rect!.Place(new Vector2(0.5f, 1f), new Vector2(-22, -8), new Vector2(150, 34));
        var ad = UiBuilder.Button(card, "sponsored", "AD", widget.open_sponsored_link, Grey);
        ad.Rect!.Place(new Vector2(0.5f, 1f), new Vector2(82, -8), new Vector2(50, 34));
        return widget;
    }

    private static custom_ad_static StaticWidget(SceneObject root, Vector2 at)
    {
        var card = CardAt(root, "static ad", at, new Vector2(240, 270));
        var pic = UiBuilder.Image(card, "icon", Color.White);
        pic.Rect!.Place(new Vector2(0.5f, 0f), new Vector2(0, 16), new Vector2(180, 180));
        var name = Label(card, "game_name", new Vector2(0, 204), 20);
        var icons = PromoCatalogue.Icons;
        var sprites = new Sprite?[PromoCatalogue.Games.Length];
        for (int i = 0; i < sprites.Length; i++) sprites[i] = new Sprite(icons[i + 1]!);
        var widget = card.AddComponent(new custom_ad_static
        {
            icon = pic.Object,
            game_name = name,
            game_images = sprites,
            game_names = PromoCatalogue.Games.Select(g => (string?)g.Name).ToArray(),
            games_links = PromoCatalogue.Games.Select(g => (string?)g.PackageId).ToArray(),
        });
        var get = UiBuilder.Button(card, "get", "GET", widget.open_link, new Color(0.25f, 0.75f, 0.4f));
        get.Rect!.Place(new Vector2(0.5f, 1f), new Vector2(-22, -8), new Vector2(150, 34));
        var ad = UiBuilder.Button(card, "sponsored", "AD", widget.open_sponsored_link, Grey);
        ad.Rect!.Place(new Vector2(0.5f, 1f), new Vector2(82, -8), new Vector2(50, 34));
        return widget;
    }

    private static custom_ad_panel PanelRotator(SceneObject root, Vector2 at)
    {
        var holder = CardAt(root, "promo panels", at, new Vector2(500, 190));
        var rotator = holder.AddComponent(new custom_ad_panel());
        var panels = new SceneObject?[3];
        for (int i = 0; i < panels.Length; i++)
        {
            var g = PromoCatalogue.Games[i + 1];
            var p = UiBuilder.Element(holder, "panel " + i, stretch: true).Object;
            var pic = UiBuilder.Element(p, "poster");
            pic.Place(new Vector2(0f, 0.5f), new Vector2(14, 0), new Vector2(288, 162));
            pic.Object.AddComponent(new UiRawImage { Texture = PromoCatalogue.Posters[i + 2] });
            var name = UiBuilder.Text(p, "name", g.Name, 22);
            name.Rect!.Place(new Vector2(1f, 0f), new Vector2(-10, 30), new Vector2(180, 70));
            name.Wrap = true;
            string pkg = g.PackageId;
            var get = UiBuilder.Button(p, "get", "GET", () => rotator.open_link(pkg), new Color(0.25f, 0.75f, 0.4f));
            get.Rect!.Place(new Vector2(1f, 1f), new Vector2(-25, -20), new Vector2(150, 44));
            panels[i] = p;
        }
        rotator.panels = panels;
        return rotator;
    }

    private static (more_games rotator, SceneObject holder) MoreGamesRotator(SceneObject root, Vector2 at)
    {
        var holder = CardAt(root, "more games panels", at, new Vector2(500, 190));
        var head = UiBuilder.Text(holder, "head", "MORE GAMES", 20);
        head.Rect!.Place(new Vector2(0.5f, 0f), new Vector2(0, 8), new Vector2(400, 26));
        head.Color = Soft;
        var panels = new SceneObject?[3];
        for (int i = 0; i < panels.Length; i++)
        {
            var p = UiBuilder.Element(holder, "games panel " + i, stretch: true).Object;
            for (int k = 0; k < 3; k++)
            {
                int slot = (i + k) % PromoCatalogue.Games.Length + 1;
                var pic = UiBuilder.Element(p, "icon " + k);
                pic.Place(new Vector2(0.5f, 0f), new Vector2(-150 + k * 150, 42), new Vector2(110, 110));
                pic.Object.AddComponent(new UiRawImage { Texture = PromoCatalogue.Icons[slot] });
                var n = UiBuilder.Text(p, "name " + k, PromoCatalogue.Games[slot - 1].Name, 13);
                n.Rect!.Place(new Vector2(0.5f, 0f), new Vector2(-150 + k * 150, 158), new Vector2(145, 20));
            }
            panels[i] = p;
        }
        return (holder.AddComponent(new more_games { games_panels = panels }), holder);
    }

    private static custom_banner_timer BannerStrip(SceneObject root)
    {
        var holder = UiBuilder.Element(root, "custom banner");
        holder.Place(new Vector2(0.5f, 1f), new Vector2(0, -10), new Vector2(728, 90));
        var strip = UiBuilder.Image(holder.Object, "banner_obj", new Color(0.12f, 0.15f, 0.24f));
        strip.Rect!.Stretch();
        var pic = UiBuilder.Element(strip.Object, "icon");
        pic.Place(new Vector2(0f, 0.5f), new Vector2(8, 0), new Vector2(74, 74));
        var raw = pic.Object.AddComponent(new UiRawImage());
        var name = UiBuilder.Text(strip.Object, "game_name", "", 28, TextAnchor.MiddleLeft);
        name.Rect!.Place(new Vector2(0f, 0.5f), new Vector2(100, 0), new Vector2(420, 60));
        var banner = holder.Object.AddComponent(new custom_banner_timer
        {
            banner_obj = strip.Object,
            icon = raw,
            game_name = name,
            game_images = (Texture?[])PromoCatalogue.Icons.Clone(),
            game_names = PromoCatalogue.Names(),
            games_links = PromoCatalogue.Links(),
        });
        var play = UiBuilder.Button(strip.Object, "play", "PLAY NOW", banner.open_link, new Color(0.25f, 0.75f, 0.4f));
        play.Rect!.Place(new Vector2(1f, 0.5f), new Vector2(-14, 0), new Vector2(170, 56));
        var mark = UiBuilder.Text(strip.Object, "ad mark", "AD", 14, TextAnchor.UpperRight);
        mark.Rect!.Place(new Vector2(1f, 0f), new Vector2(-4, 2), new Vector2(30, 16));
        mark.Color = Soft;
        return banner;
    }

    private static Custom_Interstitial Interstitial(World world)
    {
        var canvas = UiBuilder.Canvas(world, "Interstitial Canvas", sortOrder: 40);
        var holder = UiBuilder.Element(canvas.Object, "custom interstitial", stretch: true).Object;
        // The picture's own object is what shows and hides: the picture with its buttons.
        var pic = UiBuilder.Element(holder, "inst_bg", stretch: true);
        var raw = pic.Object.AddComponent(new UiRawImage());
        var inter = holder.AddComponent(new Custom_Interstitial
        {
            inst_bg = raw,
            inst_images = (Texture?[])PromoCatalogue.Posters.Clone(),
            links = PromoCatalogue.Links(),
        });
        var close = UiBuilder.Button(pic.Object, "close", "X", inter.UI_Close_btn, new Color(0f, 0f, 0f, 0.6f));
        close.Rect!.Place(new Vector2(1f, 0f), new Vector2(-16, 16), new Vector2(60, 60));
        var playNow = UiBuilder.Button(pic.Object, "play now", "PLAY NOW", inter.open_game, new Color(0.25f, 0.75f, 0.4f));
        playNow.Rect!.Place(new Vector2(0.5f, 1f), new Vector2(0, -30), new Vector2(300, 72));
        var privacy = UiBuilder.Button(pic.Object, "privacy", "i", inter.open_privacy, new Color(0f, 0f, 0f, 0.6f));
        privacy.Rect!.Place(new Vector2(0f, 0f), new Vector2(16, 16), new Vector2(44, 44));
        holder.AddComponent(new PromoInterstitialKeys { interstitial = inter });
        return inter;
    }

    private static SceneObject CardAt(SceneObject root, string name, Vector2 at, Vector2 size)
    {
        var c = UiBuilder.Image(root, name, Card);
        c.Rect!.Place(new Vector2(0.5f, 0f), at, size);
        return c.Object;
    }

    private static UiText Label(SceneObject card, string name, Vector2 at, float size)
    {
        var t = UiBuilder.Text(card, name, "", size);
        t.Rect!.Place(new Vector2(0.5f, 0f), at, new Vector2(230, 26));
        return t;
    }

    private static UiButton Button(SceneObject root, string name, string label, Action click, Color color, Vector2 at, float width = 250)
    {
        var b = UiBuilder.Button(root, name, label, click, color);
        b.Rect!.Place(new Vector2(0.5f, 0f), at, new Vector2(width, 56));
        b.Object.GetComponentInChildren<UiText>(includeInactive: true)!.FontSize = 22;
        return b;
    }
}

/// <summary>
/// Shows the promotion screen when the downloader has its first pictures and icons, or after three
/// seconds of real time (at once when no server is set).
/// </summary>
public sealed class PromoSceneStarter : Behaviour
{
    public SceneObject? content;
    public SceneObject? waiting;
    public float max_wait = 3f;

    protected override void OnActivate() => StartRoutine(Wait_For_Downloads());

    private IEnumerator Wait_For_Downloads()
    {
        var d = World.Find(Tags.ads_obj)?.GetComponent<Get_Data_From_Server>();
        float until = Clock.RealTime + max_wait;
        while (d != null && d.HasServer && Clock.RealTime < until && (Get_Data_From_Server.inst_counter < 1 || Get_Data_From_Server.native_counter < 2))
            yield return Wait.Frame;
        waiting?.SetActive(false);
        content?.SetActive(true);
    }
}

/// <summary>Esc (or the gamepad's B) closes an open promotion interstitial, as its X does.</summary>
public sealed class PromoInterstitialKeys : Behaviour
{
    public Custom_Interstitial? interstitial;

    protected override void OnFrame()
    {
        if (interstitial?.inst_bg == null || !interstitial.inst_bg.Object.ActiveSelf) return;
        if (World.Input.WasPressed(Key.Escape) || World.Input.WasPressed(PadButton.B)) interstitial.UI_Close_btn();
    }
}

/// <summary>Opens the promotion interstitial once, after a few seconds of real time.</summary>
public sealed class PromoInterstitialTimer : Behaviour
{
    public float seconds = 2.5f;

    protected override void OnActivate() => StartRoutine(Open());

    private IEnumerator Open()
    {
        yield return Wait.RealSeconds(seconds);
        PromoAdHooks.ShowCustomInterstitial();
    }
}
