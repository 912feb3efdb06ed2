/*
 * Builds the store overlay in one pass and hands it back hidden, so whoever opens it must activate
 * the panel. Build creates the store_selection first, because the buttons made afterwards bind to
 * its methods, then fills the card from top to bottom: stock cells, two Column calls, the shortage
 * line and the way back. A pack's click passes its own button object to the store's buy method,
 * and that object carries the purchase_meta for the pack. Each button is also recorded in the
 * caller's dictionary, through the Button helper.
 */
using System.Numerics;
using AirtimeRush.Engine;

namespace AirtimeRush;

/// <summary>
/// Builds the coin store of consumables (<see cref="store_selection"/>): the stock, two packs of
/// medic kits and two of air strikes (each button carries its <see cref="purchase_meta"/>), the
/// not-enough-coins line and the way back. The same panel serves the menu and the race.
/// </summary>
public static class StorePanel
{
    /// <summary>Medic kit packs: items, price in coins.</summary>
    public static readonly (int Items, int Price)[] MedicPacks = { (3, 100), (10, 300) };

    /// <summary>Air strike packs: items, price in coins.</summary>
    public static readonly (int Items, int Price)[] AirStrikePacks = { (2, 150), (6, 400) };

    private static readonly Color Orange = new(0.85f, 0.45f, 0.1f);
    private static readonly Color PackColor = new(0.13f, 0.17f, 0.27f);
    /// <summary>
    /// Anchors are fractions of the parent with y running downwards: 0 is the top edge and 1 the
    /// bottom, so bottom-anchored items take negative offsets.
    /// </summary>
    private static readonly Vector2 Top = new(0.5f, 0f);
    private static readonly Vector2 TopLeft = Vector2.Zero;

    /// <summary>The store panel (hidden), named <paramref name="name"/>, under <paramref name="parent"/>; its buttons go into <paramref name="buttons"/> by name.</summary>
    public static store_selection Build(SceneObject parent, string name, bool inRace, Dictionary<string, UiButton> buttons)
    {
        var panel = UiBuilder.Panel(parent, name, MenuUi.Dim).Object;
        var store = panel.AddComponent(new store_selection { is_game_play = inRace });
        var card = UiBuilder.Image(panel, "card", MenuUi.Card);
        // Centred in the room above the ad strip, which the menu and a race's result keep up.
        card.Rect!.Place(new Vector2(0.5f, 0.5f), new Vector2(0, -MenuUi.AdStrip / 2), new Vector2(1000, 600));
        var edge = UiBuilder.Image(card.Object, "edge", Orange);
        edge.RaycastTarget = false;
        edge.Rect!.Place(Top, Vector2.Zero, new Vector2(1000, 6));
        var c = card.Object;
        MenuUi.Title(c, "STORE", 18, 44);

        // The stock, as the store holds it.
        string[] stockNames = { "COINS", "MEDIC KITS", "AIR STRIKES", "GRENADES" };
        // Paired with stockNames by index: both arrays need the same order and length, or a cell
        // shows the wrong stock or the loop runs out of range.
        int[] stockTypes = { show_values.coins, show_values.medic, show_values.airstrike, show_values.grenade };
        for (int i = 0; i < stockNames.Length; i++)
        {
            var cell = UiBuilder.Image(c, "stock " + stockTypes[i], new Color(0.05f, 0.07f, 0.12f, 0.9f));
            cell.RaycastTarget = false;
            // Cells 215 wide at a step of 235 start at 40, 275, 510 and 745; the last ends at 960,
            // leaving the same 40 margin on the 1000-wide card. A fifth would not fit.
            cell.Rect!.Place(TopLeft, new Vector2(40 + i * 235, 92), new Vector2(215, 74));
            var label = MenuUi.Label(cell.Object, "stock label", stockNames[i], Top, new Vector2(0, 6), new Vector2(205, 26), 18);
            label.Color = i == 0 ? MenuUi.Accent : MenuUi.Soft;
            var value = UiBuilder.Text(cell.Object, "stock value", "0", 32);
            value.Rect!.Place(new Vector2(0.5f, 1f), new Vector2(0, -4), new Vector2(205, 40));
            value.Color = Color.White;
            value.Object.AddComponent(new show_values { type = stockTypes[i] });
        }

        Column(c, "medic", "MEDIC KITS", "Repairs your car on the spot and fills the nitro.", MedicPacks, 40, store.buy_medic_pack, buttons);
        Column(c, "air_strike", "AIR STRIKES", "Jets bomb the opponents on the track.", AirStrikePacks, 520, store.buy_air_strike_pack, buttons);

        // Sits just below two packs, the second of which ends at 262 + 96 + 84 = 442. A third pack
        // would start at 454 and run into this line.
        var shortText = MenuUi.Label(c, "coins_short", "NOT ENOUGH COINS", Top, new Vector2(0, 452), new Vector2(600, 34), 24);
        shortText.Color = RaceHud.Bad;
        shortText.Object.SetActive(false);
        store.coins_short = shortText.Object;

        // The dictionary key depends on inRace, so a lookup must ask for store_play in a race and
        // store_back in the menu.
        var back = inRace
            ? Button(c, "store_play", "BACK TO RACE", store.play_btn_pressed, MenuUi.Good, new Vector2(320, 66), buttons)
            : Button(c, "store_back", "BACK", store.back_pressed, MenuUi.Grey, new Vector2(240, 62), buttons);
        // Button leaves everything at the top centre; this moves it to the bottom edge and keeps
        // the size chosen above.
        back.Rect!.Place(new Vector2(0.5f, 1f), new Vector2(0, -26), back.Rect.SizeDelta);
        // Opened from the failure card, the way back leads there, not into a race.
        if (inRace) MenuUi.LabelOf(back).Object.AddComponent(new dynamic_text { key = () => game_data.is_game_end ? "BACK" : "BACK TO RACE" });
        RightToLeftMirror.AddTo(c);
        panel.SetActive(false);
        return store;
    }

    private static void Column(SceneObject card, string key, string title, string note, (int Items, int Price)[] packs, float x,
        Action<SceneObject> buy, Dictionary<string, UiButton> buttons)
    {
        var head = MenuUi.Label(card, key + " heading", title, TopLeft, new Vector2(x, 186), new Vector2(440, 34), 26, TextAnchor.MiddleLeft);
        head.Color = MenuUi.Accent;
        MenuUi.Label(card, key + " note", note, TopLeft, new Vector2(x, 222), new Vector2(440, 28), 18, TextAnchor.MiddleLeft);
        for (int i = 0; i < packs.Length; i++)
        {
            var (items, price) = packs[i];
            // The click is null here because the handler needs the button's own object, which
            // exists only once this call returns.
            var b = Button(card, "buy_" + key + "_pack_" + UpgradeLevels.Num(i + 1), "", null, PackColor, new Vector2(440, 84), buttons);
            b.Rect!.Place(TopLeft, new Vector2(x, 262 + i * 96), new Vector2(440, 84));
            var count = UiBuilder.Text(b.Object, "items", UpgradeLevels.Num(items), 40, TextAnchor.MiddleRight);
            count.Rect!.Place(new Vector2(0f, 0.5f), new Vector2(14, 0), new Vector2(56, 60));
            count.Color = Color.White;
            var what = MenuUi.Fit(UiBuilder.Text(b.Object, "item name", title, 22, TextAnchor.MiddleLeft));
            // Across the 440 width, the count ends at 70, the name runs from 84 to 270, the price
            // from 250 to 354 and the coin word from 360 to 426. Name and price boxes overlap by
            // 20, but their texts align to opposite sides.
            what.Rect!.Stretch(84, 0, 170, 0);
            what.Color = Color.White;
            var priceText = UiBuilder.Text(b.Object, "price", "", 30, TextAnchor.MiddleRight);
            priceText.Rect!.Stretch(250, 0, 86, 0);
            priceText.Color = MenuUi.Accent;
            var coins = MenuUi.Fit(UiBuilder.Text(b.Object, "coins", "COINS", 16, TextAnchor.MiddleLeft));
            coins.Rect!.Place(new Vector2(1f, 0.5f), new Vector2(-14, 2), new Vector2(66, 24));
            coins.Color = MenuUi.Soft;
            // The price label is still empty at this point; purchase_meta receives it together
            // with the numbers.
            b.Object.AddComponent(new purchase_meta { text_label = priceText, number_of_items = items, price = price });
            // Declared inside the loop so that each listener captures its own pack's object; one
            // variable shared by the loop would make each button buy the last pack.
            var obj = b.Object;
            b.OnClick.AddListener(() => buy(obj));
        }
    }

    private static UiButton Button(SceneObject parent, string name, string label, Action? click, Color color, Vector2 size, Dictionary<string, UiButton> buttons)
    {
        var b = MenuUi.Button(parent, name, label, click, color, Top, Vector2.Zero, size);
        // A repeated name silently replaces the earlier entry, so names must be unique within one
        // dictionary.
        buttons[name] = b;
        return b;
    }
}
