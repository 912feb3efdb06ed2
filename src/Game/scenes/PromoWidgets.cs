/*
 * Assembles the promotion widgets from UI elements and fills them from PromoCatalogue. Each
 * builder makes the pictures and texts first, then the component that refers to them, then the
 * buttons, whose actions are methods of that component. The catalogue's pictures run ahead of its
 * games: the game at index g has its icon and poster at g + 1, and the builders that pick single
 * entries apply that shift themselves. CardAt and Label hold the layout the cards share.
 */
using System.Numerics;
using AirtimeRush.Engine;

namespace AirtimeRush;

/// <summary>
/// Builders of the cross-promotion widgets with their built-in entries, for any screen that shows
/// them (the promo screen, the menus, the results): each returns the widget's component, its object
/// placed under <c>root</c> at <c>at</c> (from the top centre).
/// </summary>
public static class PromoWidgets
{
    private static readonly Color Card = new(0.09f, 0.12f, 0.19f, 0.96f);
    private static readonly Color Soft = new(0.78f, 0.82f, 0.9f);
    private static readonly Color Grey = new(0.28f, 0.31f, 0.38f);

    public static native_icon_ad IconWidget(SceneObject root, Vector2 at)
    {
        // The card is 240 wide, so x runs from -120 to 120 around its centre. The play button (150
        // wide at -22) covers -97 to 53 and the AD button (50 wide at 82) covers 57 to 107, which
        // leaves 4 between them; widening either means moving the other. The static widget uses
        // the same numbers.
        var card = CardAt(root, "native icon", at, new Vector2(240, 270));
        var pic = UiBuilder.Element(card, "icon");
        pic.Place(new Vector2(0.5f, 0f), new Vector2(0, 16), new Vector2(180, 180));
        var raw = pic.Object.AddComponent(new UiRawImage());
        var name = Label(card, "game_name", new Vector2(0, 204), 20);
        // The icon array is cloned, so a slot this widget replaces does not change in the
        // catalogue or in another widget. The clone is shallow: the textures themselves stay
        // shared.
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

    /// <summary>
    /// Unlike the icon widget, this one gets arrays with exactly one entry per game, so index 0 is
    /// the first game in the sprites, the names and the links alike. The three must keep the same
    /// length and order.
    /// </summary>
    public static custom_ad_static StaticWidget(SceneObject root, Vector2 at)
    {
        var card = CardAt(root, "static ad", at, new Vector2(240, 270));
        var pic = UiBuilder.Image(card, "icon", Color.White);
        pic.Rect!.Place(new Vector2(0.5f, 0f), new Vector2(0, 16), new Vector2(180, 180));
        var name = Label(card, "game_name", new Vector2(0, 204), 20);
        var icons = PromoCatalogue.Icons;
        var sprites = new Sprite?[PromoCatalogue.Games.Length];
        // Game i takes icon i + 1, so the catalogue needs at least one more icon than it has
        // games, or this runs past the end.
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

    public static custom_ad_panel PanelRotator(SceneObject root, Vector2 at)
    {
        var holder = CardAt(root, "promo panels", at, new Vector2(500, 190));
        // Added before its panels exist because the buttons' click actions below call it; the
        // panels are handed over once the loop has built them all.
        var rotator = holder.AddComponent(new custom_ad_panel());
        var panels = new SceneObject?[3];
        for (int i = 0; i < panels.Length; i++)
        {
            // Panel i shows game i + 1 with poster i + 2, the same game after the picture shift.
            // The three panels therefore use games 1 to 3 and posters 2 to 4, leave out game 0,
            // and need at least four games and five posters.
            var g = PromoCatalogue.Games[i + 1];
            var p = UiBuilder.Element(holder, "panel " + i, stretch: true).Object;
            var pic = UiBuilder.Element(p, "poster");
            pic.Place(new Vector2(0f, 0.5f), new Vector2(14, 0), new Vector2(288, 162));
            pic.Object.AddComponent(new UiRawImage { Texture = PromoCatalogue.Posters[i + 2] });
            var name = UiBuilder.Text(p, "name", g.Name, 22);
            name.Rect!.Place(new Vector2(1f, 0f), new Vector2(-10, 30), new Vector2(180, 70));
            name.Wrap = true;
            // A local of the loop body, so each button's action keeps its own package id. Reading
            // it through i inside the action would see the value i has after the loop, 3, for all
            // the buttons.
            string pkg = g.PackageId;
            var get = UiBuilder.Button(p, "get", "GET", () => rotator.open_link(pkg), new Color(0.25f, 0.75f, 0.4f));
            get.Rect!.Place(new Vector2(1f, 1f), new Vector2(-25, -20), new Vector2(150, 44));
            panels[i] = p;
        }
        rotator.panels = panels;
        return rotator;
    }

    /// <summary>
    /// Also returns the holder, because the promotion screen steps the rotator by switching that
    /// object off and on.
    /// </summary>
    public static (more_games rotator, SceneObject holder) MoreGamesRotator(SceneObject root, Vector2 at)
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
                // Each panel starts one game later than the one before, and the remainder wraps
                // round at the end of the list. With four games, panel 2 shows slots 3, 4 and 1.
                // The + 1 keeps slot between 1 and the number of games, so it fits the icons
                // directly and the games as slot - 1.
                int slot = (i + k) % PromoCatalogue.Games.Length + 1;
                var pic = UiBuilder.Element(p, "icon " + k);
                // The centres fall at -150, 0 and 150, so icons 110 wide stand 40 apart, while the
                // names below, 145 wide, have only 5 between them.
                pic.Place(new Vector2(0.5f, 0f), new Vector2(-150 + k * 150, 42), new Vector2(110, 110));
                pic.Object.AddComponent(new UiRawImage { Texture = PromoCatalogue.Icons[slot] });
                var n = UiBuilder.Text(p, "name " + k, PromoCatalogue.Games[slot - 1].Name, 13);
                n.Rect!.Place(new Vector2(0.5f, 0f), new Vector2(-150 + k * 150, 158), new Vector2(145, 20));
            }
            panels[i] = p;
        }
        return (holder.AddComponent(new more_games { games_panels = panels }), holder);
    }

    /// <summary>The cross-promotion banner: a 728 × 90 strip at the bottom centre of <paramref name="root"/>.</summary>
    public static custom_banner_timer BannerStrip(SceneObject root)
    {
        // The component goes on this holder and the visible strip is its child, so the strip can
        // be switched off while the holder and its component stay on.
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

    /// <summary>The full-window promotion interstitial on a canvas of its own, above the screen's other canvases.</summary>
    public static Custom_Interstitial Interstitial(World world)
    {
        // The order has to stay above that of the canvas it covers; the promotion screen's canvas
        // uses 10.
        var canvas = UiBuilder.Canvas(world, "Interstitial Canvas", sortOrder: 40);
        UiFocusFrame.AddTo(canvas, Color.White);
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
        // On the holder, which stays on while the picture is hidden. The keys check the picture's
        // own active flag each frame, so Esc and B do nothing here while the interstitial is
        // closed.
        holder.AddComponent(new PromoInterstitialKeys { interstitial = inter });
        return inter;
    }

    /// <summary>
    /// Hangs a card from the top centre of the root, so at.Y is the distance from the top down to
    /// the card.
    /// </summary>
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
}
