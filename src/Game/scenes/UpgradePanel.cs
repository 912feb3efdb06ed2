using System.Numerics;
using AirtimeRush.Engine;

namespace AirtimeRush;

/// <summary>
/// Builds the upgrade panel (<see cref="weapons_upgrade"/>): a page per vehicle with a row per stat
/// (top speed, brakes, nitro), each with its level bar, value, price and buy button; the coin
/// balance; the not-enough-coins notice and the way back.
/// </summary>
public static class UpgradePanel
{
    public const string ObjectName = "upgrade_panel";

    /// <summary>Levels of every stat run from 1 to this; five levels fill a bar.</summary>
    public const int FinalLevel = 5;

    /// <summary>One stat row: the stored stat name, its title, whether its value reads as a speed, and the price of each level (by level).</summary>
    public sealed record Stat(string Name, string Title, bool IsSpeed, int[] Prices);

    public static readonly Stat[] Stats =
    {
        new(PrefKeys.stat_clipsize, "TOP SPEED", true, new[] { 0, 0, 250, 500, 900, 1400 }),
        new(PrefKeys.stat_damage, "BRAKES", false, new[] { 0, 0, 200, 400, 700, 1100 }),
        new(PrefKeys.stat_nos, "NITRO", false, new[] { 0, 0, 150, 300, 600, 1000 }),
    };

    private static readonly Vector2 Top = new(0.5f, 0f);
    private static readonly Vector2 TopLeft = Vector2.Zero;
    private static readonly Color Track = new(0.05f, 0.07f, 0.12f);
    private static readonly Color BlipOn = new(0.3f, 0.8f, 1f);

    /// <summary>The hidden panel named "upgrade_panel" under <paramref name="menuRoot"/> (the menu canvas).</summary>
    public static SceneObject Build(SceneObject menuRoot)
    {
        var panel = UiBuilder.Panel(menuRoot, ObjectName, MenuUi.Dim).Object;
        var card = MenuUi.CardIn(panel, new Vector2(1000, 600), -MenuUi.AdStrip / 2);
        // Solid: it opens over the showroom's panels, which would show through.
        card.GetComponent<UiImage>()!.Color = MenuUi.Card with { A = 1f };
        MenuUi.Title(card, "UPGRADES", 16, 44);
        CoinBadge(card);

        // A panel of its own after this one, so that it draws over it and, while it is up, the arrows
        // and the gamepad stay on its OK instead of the rows behind it.
        var notice = Notice(menuRoot);
        int count = VehicleTemplates.PlayerVehicleCount;
        var pages = new SceneObject?[Math.Max(1, count) + 1];
        for (int n = 1; n <= count; n++) pages[n] = Page(card, n, panel, notice);

        var upgrade = panel.AddComponent(new weapons_upgrade { guns = pages });
        var back = MenuUi.Button(card, "upgrade_back", "BACK", upgrade.back_pressed, MenuUi.Grey, new Vector2(0.5f, 1f), new Vector2(0, -24), new Vector2(240, 62));
        _ = back;
        RightToLeftMirror.AddTo(card);
        panel.SetActive(false);
        return panel;
    }

    private static SceneObject Page(SceneObject card, int vehicle, SceneObject panel, SceneObject notice)
    {
        var page = UiBuilder.Element(card, "upgrade page " + UpgradeLevels.Num(vehicle), stretch: true).Object;
        // The vehicle's name, as the showroom shows it.
        string title = VehicleTemplates.Vehicle(vehicle)?.Name.ToUpperInvariant() ?? "VEHICLE";
        var name = MenuUi.Label(page, "vehicle name", title, Top, new Vector2(0, 84), new Vector2(700, 44), 32);
        name.Color = Color.White;
        name.Object.AddComponent(new dynamic_text { key = () => title });
        for (int i = 0; i < Stats.Length; i++) Row(page, Stats[i], vehicle, new Vector2(50, 150 + i * 118), panel, notice);
        page.SetActive(false);
        return page;
    }

    private static void Row(SceneObject page, Stat stat, int vehicle, Vector2 at, SceneObject panel, SceneObject notice)
    {
        // Short of the blips beside it: a right-to-left title lines up at the far end of its rect.
        var label = MenuUi.Label(page, stat.Name + " label", stat.Title, TopLeft, at, new Vector2(280, 38), 26, TextAnchor.MiddleLeft);
        label.Color = MenuUi.Accent;

        var (track, fill) = UiBuilder.Bar(page, stat.Name + " bar", Track, "bar fill", MenuUi.Good, inset: 3);
        track.Rect!.Place(TopLeft, at + new Vector2(0, 46), new Vector2(560, 30));
        track.RaycastTarget = false;
        // Five segments: a thin divider at each level.
        for (int l = 1; l < FinalLevel; l++)
        {
            var divider = UiBuilder.Image(track.Object, "divider", MenuUi.Card);
            divider.RaycastTarget = false;
            divider.Rect!.Place(new Vector2(0f, 0.5f), new Vector2(560f * l / FinalLevel - 1, 0), new Vector2(3, 30));
        }

        var value = MenuUi.Label(page, stat.Name + " value", "", TopLeft, at + new Vector2(580, 42), new Vector2(170, 38), 26, TextAnchor.MiddleLeft);
        value.Color = Color.White;
        value.Object.AddComponent(new inventory_handler { fill_bar = fill, percentage_txt = value, is_speed = stat.IsSpeed, vehicle = vehicle });

        var price = MenuUi.Label(page, stat.Name + " price", "", TopLeft, at + new Vector2(740, -2), new Vector2(170, 36), 26);
        price.Color = MenuUi.Accent;
        var row = page.AddComponent(new inventory
        {
            weapon_upgrade_panel = panel,
            inventory_name = stat.Name,
            weapon_number = vehicle,
            initial_value = 1,
            final_value = FinalLevel,
            upgrade_price_text = price,
            not_enough_coinobj = notice,
            bar_image = fill,
            upgrade_prices = new List<int>(stat.Prices),
        });
        // The component sits on the page, one per row: the page object carries all three.
        var button = MenuUi.Button(page, "upgrade_" + stat.Name, "UPGRADE", row.upgrade_pressed, MenuUi.Blue, TopLeft, at + new Vector2(740, 36), new Vector2(170, 56), 22);
        row.upgrade_btn = button.Object;

        if (stat.Name == PrefKeys.stat_clipsize)
        {
            // Top speed also shows its level as lit blips beside the title.
            var blips = new SceneObject?[FinalLevel + 1];
            for (int l = 1; l <= FinalLevel; l++)
            {
                var back = UiBuilder.Image(page, "blip slot", Track);
                back.RaycastTarget = false;
                back.Rect!.Place(TopLeft, at + new Vector2(300 + (l - 1) * 30, 10), new Vector2(22, 22));
                var lit = UiBuilder.Image(back.Object, "blip", BlipOn);
                lit.RaycastTarget = false;
                lit.Rect!.Stretch(3, 3, 3, 3);
                blips[l] = lit.Object;
            }
            page.AddComponent(new clip_size_controller { weapon_number = vehicle, initial_value = 1, final_value = FinalLevel, blips = blips, upgrade_prices = new List<int>(stat.Prices) });
        }
    }

    private static void CoinBadge(SceneObject card)
    {
        var badge = UiBuilder.Image(card, "coins", new Color(0.05f, 0.07f, 0.12f, 0.9f));
        badge.RaycastTarget = false;
        badge.Rect!.Place(new Vector2(1f, 0f), new Vector2(-24, 22), new Vector2(230, 50));
        var label = UiBuilder.Text(badge.Object, "coins label", "COINS", 18, TextAnchor.MiddleLeft);
        label.Rect!.Place(new Vector2(0f, 0.5f), new Vector2(14, 0), new Vector2(100, 36));
        label.Color = MenuUi.Accent;
        var value = UiBuilder.Text(badge.Object, "coins value", "0", 28, TextAnchor.MiddleRight);
        value.Rect!.Place(new Vector2(1f, 0.5f), new Vector2(-14, 0), new Vector2(130, 36));
        value.Object.AddComponent(new show_values { type = show_values.coins });
    }

    private static SceneObject Notice(SceneObject menuRoot)
    {
        var notice = UiBuilder.Panel(menuRoot, "not_enough_coins", MenuUi.Dim).Object;
        var card = MenuUi.CardIn(notice, new Vector2(600, 280));
        var title = MenuUi.Title(card, "NOT ENOUGH COINS", 30, 36);
        title.Color = RaceHud.Bad;
        MenuUi.Label(card, "notice text", "Win races to earn more coins.", Top, new Vector2(0, 110), new Vector2(560, 40), 24);
        var n = notice.AddComponent<coins_short_notice>();
        MenuUi.Button(card, "upgrade_coins_ok", "OK", n.ok_pressed, MenuUi.Blue, new Vector2(0.5f, 1f), new Vector2(0, -30), new Vector2(220, 62));
        notice.SetActive(false);
        return notice;
    }
}
