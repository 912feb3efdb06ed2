/*
 * Buys medic and air strike packs in the menu's store, in a bare store component and in the store
 * opened during a race. The stored preferences are the counts that matter; the texts on screen and
 * the copies held by the race's buttons are checked against them. The race store has two more
 * duties: it stops the clock while it is open, and it must give back the pace it found.
 */
using AirtimeRush.Engine;
using AirtimeRush.Game.Tests.RaceUi;

namespace AirtimeRush.Game.Tests.FrontEnd;

public class StoreTests
{
    /// <summary>
    /// Finds the one text of that type in the store panel. Inactive children are not searched, so
    /// the store must be open, and a type shown twice makes Single throw.
    /// </summary>
    private static string Stock(World w, int type) =>
        w.FindByName("store_penel_play")!.GetComponentsInChildren<show_values>().Single(v => v.type == type).text!.Text;

    /// <summary>
    /// First row: 250 coins less 100 leave 150, and 2 kits plus 3 make 5. Rows 2 and 4 spend the
    /// last coin, while 99 and 149 are one coin short, so stock and coins stay and the notice
    /// appears.
    /// </summary>
    [Theory]
    // coins, stock before, pack | coins and stock after, not-enough notice
    [InlineData(250, 2, "buy_medic_pack_1", 150, 5, false)]
    [InlineData(300, 0, "buy_medic_pack_2", 0, 10, false)]
    [InlineData(99, 2, "buy_medic_pack_1", 99, 2, true)]
    [InlineData(400, 1, "buy_air_strike_pack_2", 0, 7, false)]
    [InlineData(149, 1, "buy_air_strike_pack_1", 149, 1, true)]
    public void A_pack_adds_its_items_for_its_price_and_the_store_shows_the_new_stock(int coins, int stock, string pack, int coinsAfter, int stockAfter, bool notice)
    {
        // The pack's name decides which stock is set up and checked. Its last digit picks the
        // price further down: '2' - '1' is 1, the second pack in the array.
        bool medic = pack.Contains("medic");
        string key = medic ? PrefKeys.medic_pack_count : PrefKeys.air_strike_count;
        using var m = new MenuFixture(() =>
        {
            Prefs.SetInt(PrefKeys.language_selected, 1);
            Prefs.SetInt(PrefKeys.total_coins, coins);
            Prefs.SetInt(key, stock);
        });
        m.Driver.Click("store");
        m.Driver.Click(pack);

        Assert.Equal(coinsAfter, Prefs.GetInt(PrefKeys.total_coins));
        Assert.Equal(stockAfter, Prefs.GetInt(key));
        Assert.Equal(notice, m.Driver.IsShown("coins_short"));
        Assert.Equal(coinsAfter.ToString(), Stock(m.World, show_values.coins));
        Assert.Equal(stockAfter.ToString(), Stock(m.World, medic ? show_values.medic : show_values.airstrike));
        // The price on the button is the price paid.
        Assert.Equal(medic ? StorePanel.MedicPacks[pack[^1] - '1'].Price.ToString() : StorePanel.AirStrikePacks[pack[^1] - '1'].Price.ToString(),
            m.Driver.Button(pack).Object.Transform.Find("price")!.Object.GetComponent<UiText>()!.Text);
    }

    /// <summary>
    /// 500 coins would cover either pack, so the refusal rests on the pack's own numbers.
    /// Subtracting a price of -50 would raise the coins to 550.
    /// </summary>
    [Theory]
    [InlineData(0, 100)]
    [InlineData(3, -50)]
    public void A_pack_with_no_items_or_a_negative_price_sells_nothing(int items, int price)
    {
        using var f = new GameFixture();
        Prefs.SetInt(PrefKeys.total_coins, 500);
        Prefs.SetInt(PrefKeys.medic_pack_count, 2);
        var store = new SceneObject(f.World, "store").AddComponent(new store_selection());
        var button = new SceneObject(f.World, "pack");
        button.AddComponent(new purchase_meta { number_of_items = items, price = price });
        f.Frames(1);

        // The store takes the item count and price from the component on the button it is handed.
        store.buy_medic_pack(button);

        Assert.Equal(500, Prefs.GetInt(PrefKeys.total_coins));
        Assert.Equal(2, Prefs.GetInt(PrefKeys.medic_pack_count));
    }

    /// <summary>
    /// Several copies of the counts exist in a race: the preferences, the store's own and those of
    /// the item buttons. The test changes one behind the store's back to see which of them a
    /// purchase builds on.
    /// </summary>
    [Fact]
    public void The_race_store_holds_the_race_counts_from_the_store_itself_and_hands_the_new_counts_to_the_item_buttons()
    {
        using var f = new RaceUiFixture(coins: 500);
        Prefs.SetInt(PrefKeys.medic_pack_count, 2);
        Prefs.SetInt(PrefKeys.air_strike_count, 0);
        MessageProbe.Place("player", Tags.Player);
        var keeper = new SceneObject(f.World, "Store Item Controller").AddComponent(new store_item_controller());
        f.Gui.store_controller = keeper.Object;
        // A pace other than 1, so that closing the store with a plain reset to 1 would be noticed.
        f.World.Clock.SetTimeScale(1.8f); // in a fast zone
        f.Gui.enable_para_objs();
        f.Frames(2);

        // No air strikes left: the button opens the store, which holds the race.
        f.Button("air_strike").Click();
        var store = f.Gui.store_panel!.GetComponent<store_selection>()!;
        Assert.True(store.is_game_play);
        Assert.Equal(0f, f.World.Clock.TimeScale);
        // The store's copy is 2 at this point and goes stale when a kit is used next.
        Assert.Equal(2, store.total_medi_pack);

        // A kit is used after the store read its copy; a purchase must not give it back.
        keeper.use_medic_kit();
        f.Button("buy_medic_pack_1").Click();
        // One kit was left after the use, so 1 + 3 = 4. Adding to the store's old copy would give
        // 5 and bring the used kit back.
        Assert.Equal(1 + 3, Prefs.GetInt(PrefKeys.medic_pack_count));
        f.Button("buy_air_strike_pack_1").Click();
        Assert.Equal(2, Prefs.GetInt(PrefKeys.air_strike_count));
        Assert.Equal(500 - 100 - 150, Prefs.GetInt(PrefKeys.total_coins));
        // The buttons' counts must follow each purchase, or they would go on offering the old
        // stock.
        Assert.Equal(2, f.Gui.total_air_strikes);
        Assert.Equal(4, f.Gui.total_medic_packs);

        // Esc goes back to the race at the pace it had.
        f.Press(Key.Escape);
        Assert.False(f.Gui.store_panel.ActiveSelf);
        Assert.Equal(1.8f, f.World.Clock.TimeScale);
    }

    [Fact]
    public void The_menu_store_returns_to_the_panel_it_was_opened_from_by_its_button()
    {
        using var m = new MenuFixture(() => Prefs.SetInt(PrefKeys.language_selected, 1));
        m.Driver.Click("store");
        Assert.False(m.Driver.IsShown("main_menu_panel"));
        // Unlike the store in a race, the one in the menu leaves the clock running.
        Assert.Equal(1f, m.World.Clock.TimeScale);
        m.Driver.Click("store_back");
        Assert.True(m.Driver.IsShown("main_menu_panel"));
        Assert.False(m.Driver.IsShown("store_penel_play"));
    }
}
