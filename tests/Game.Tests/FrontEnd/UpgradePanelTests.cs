/*
 * Drives the upgrade panel by clicks and key presses, then checks both the store and what is on
 * screen. Open fills the store, picks the vehicle, switches the panel on and runs two frames, and
 * most tests start from there. One test calls the value text directly, and another puts level bars
 * into an otherwise bare world. Prefs is the state that test and game share, so a test that edits
 * it while the panel is open must then click, or switch the panel off and on, before it checks the
 * screen.
 */
using AirtimeRush.Engine;

namespace AirtimeRush.Game.Tests.FrontEnd;

public class UpgradePanelTests
{
    private static void Returning() => Prefs.SetInt(PrefKeys.language_selected, 1);

    /// <summary>The menu with the upgrade panel open on <paramref name="vehicle"/>'s page.</summary>
    private static MenuFixture Open(int vehicle, Action store)
    {
        // Returning runs before store, so a test's own values win where both write the same key.
        var m = new MenuFixture(() =>
        {
            Returning();
            store();
        });
        // Set before the panel is switched on, because the panel opens on the page of this
        // vehicle.
        GameManager.weapon_upgrade_no = vehicle;
        Panel(m).Object.SetActive(true);
        m.Game.Frames(2);
        return m;
    }

    /// <summary>
    /// Open needs the panel before it has been activated, so the search includes inactive objects.
    /// </summary>
    private static weapons_upgrade Panel(MenuFixture m) => m.World.FindAllComponents<weapons_upgrade>(includeInactive: true).Single();

    /// <summary>
    /// Inactive objects are left out here, so the pages of other vehicles do not give Single a
    /// second row of the same stat.
    /// </summary>
    private static inventory Row(MenuFixture m, string stat) =>
        m.World.FindAllComponents<inventory>().Single(r => r.inventory_name == stat);

    private static string Text(MenuFixture m, string name) => m.World.FindByName(name)!.GetComponent<UiText>()!.Text;

    /// <summary>
    /// The speed is 300 plus 5 for each level: level 3 reads 315, level 5 reads 325. A stored level
    /// outside 1 to 5 is treated as the nearest end. So -3 sells level 2 for 250 and leaves 750 of
    /// 1000 coins, while 99 counts as the last level and stays 99 in the store. 1400 coins just
    /// cover a price of 1400; 499 fall one short of 500 and bring up the notice.
    /// </summary>
    [Theory]
    // stored top-speed level, coins | price shown, can buy | level and coins after a click, not-enough
    // notice, the top speed shown (the one the race car gets: vehicle 1 has 300 km/h and 5 a level)
    [InlineData(2, 1000, "500", true, 3, 500, false, "315 KM/H")]
    [InlineData(4, 1400, "1400", true, 5, 0, false, "325 KM/H")]
    [InlineData(2, 499, "500", true, 2, 499, true, "310 KM/H")]
    [InlineData(5, 9999, "UPGRADED", false, 5, 9999, false, "325 KM/H")]
    [InlineData(99, 9999, "UPGRADED", false, 99, 9999, false, "325 KM/H")]
    [InlineData(-3, 1000, "250", true, 2, 750, false, "310 KM/H")]
    public void An_upgrade_row_sells_the_next_level_at_its_price_and_shows_UPGRADED_at_the_last(
        int stored, int coins, string price, bool canBuy, int levelAfter, int coinsAfter, bool notice, string speed)
    {
        using var m = Open(1, () =>
        {
            Prefs.SetInt(PrefKeys.total_coins, coins);
            Prefs.SetInt(PrefKeys.weapon_stat(1, PrefKeys.stat_clipsize), stored);
        });
        Assert.Equal(price, Text(m, "clipsize price"));
        Assert.Equal(canBuy, m.Driver.IsShown("upgrade_clipsize"));
        // Without a button there is nothing to click, and the checks below then show that opening
        // the panel changed neither level nor coins.
        if (canBuy) m.Driver.Click("upgrade_clipsize");

        Assert.Equal(levelAfter, Prefs.GetInt(PrefKeys.weapon_stat(1, PrefKeys.stat_clipsize)));
        Assert.Equal(coinsAfter, Prefs.GetInt(PrefKeys.total_coins));
        Assert.Equal(notice, m.Driver.IsShown("not_enough_coins"));
        // The store may hold 99, but the bar ends at the final level. One level fills a fifth:
        // level 3 gives 0.6, and 99 is clamped to 5 and gives 1.
        int shownLevel = Math.Clamp(levelAfter, 1, UpgradePanel.FinalLevel);
        Assert.Equal(shownLevel * 0.2f, Row(m, PrefKeys.stat_clipsize).bar_image!.FillAmount, 3);
        // The value under the bar follows it: the top speed the car races with, as the showroom shows it.
        m.Game.Frames(1);
        Assert.Equal(speed, Text(m, "clipsize value"));
        // The other rows are untouched.
        Assert.Equal(1, Prefs.GetInt(PrefKeys.weapon_stat(1, PrefKeys.stat_damage)));
    }

    /// <summary>
    /// A full bar stands for 600 km/h or for 10 tenths, so 0.6 reads 360 or 6. The top-speed row of
    /// the panel does not follow this scale: at level 3 its bar is also 0.6, yet it reads 315.
    /// </summary>
    [Theory]
    [InlineData(0.6f, true, "360 KM/H")]
    [InlineData(0.6f, false, "6 /10")]
    [InlineData(0.2f, false, "2 /10")]
    [InlineData(1f, true, "600 KM/H")]
    [InlineData(0f, true, "0 KM/H")]
    public void A_bar_value_reads_as_a_speed_or_as_tenths(float fill, bool speed, string text) =>
        Assert.Equal(text, inventory_handler.ValueText(fill, speed));

    [Fact]
    public void A_price_that_is_no_longer_right_buys_nothing_and_the_row_shows_the_right_one()
    {
        // 5000 coins cover the old price of 300 and the new one of 600, so an unchanged purse
        // shows that the outdated price stopped the sale.
        using var m = Open(1, () =>
        {
            Prefs.SetInt(PrefKeys.total_coins, 5000);
            Prefs.SetInt(PrefKeys.weapon_stat(1, PrefKeys.stat_nos), 2);
        });
        Assert.Equal("300", Text(m, "nos price"));
        // Bought meanwhile somewhere else (another row bound to the same key).
        Prefs.SetInt(PrefKeys.weapon_stat(1, PrefKeys.stat_nos), 3);

        m.Driver.Click("upgrade_nos");

        Assert.Equal(3, Prefs.GetInt(PrefKeys.weapon_stat(1, PrefKeys.stat_nos)));
        Assert.Equal(5000, Prefs.GetInt(PrefKeys.total_coins));
        Assert.Equal("600", Text(m, "nos price"));
    }

    [Fact]
    public void The_panel_shows_the_page_of_the_vehicle_it_is_opened_for_and_a_locked_vehicle_sells_nothing()
    {
        using var m = Open(3, () => Prefs.SetInt(PrefKeys.total_coins, 5000));
        var panel = Panel(m);
        Assert.Equal(3, panel.current_weapon);
        Assert.True(panel.guns[3]!.ActiveSelf);
        Assert.False(panel.guns[1]!.ActiveSelf);
        // Every widget wrote its default on creation, for this vehicle only.
        Assert.Equal(1, Prefs.GetInt(PrefKeys.weapon_stat(3, PrefKeys.stat_damage)));
        // Asked with Has, because GetInt returns a number whether or not the key exists.
        Assert.False(Prefs.Has(PrefKeys.weapon_stat(2, PrefKeys.stat_damage)));
        // Vehicle 3 is not owned: prices show, no button.
        Assert.Equal("250", Text(m, "clipsize price"));
        Assert.False(m.Driver.IsShown("upgrade_clipsize"));

        // The unlock goes straight into the store, so the panel is switched off and on to read it
        // before the click.
        Prefs.SetInt(PrefKeys.weapons_unlocked(3), 1);
        panel.Object.SetActive(false);
        panel.Object.SetActive(true);
        m.Game.Frames(1);
        m.Driver.Click("upgrade_clipsize");
        Assert.Equal(2, Prefs.GetInt(PrefKeys.weapon_stat(3, PrefKeys.stat_clipsize)));
        // The blips of the same stat light up at once.
        var blips = m.World.FindAllComponents<clip_size_controller>().Single().blips;
        // Slot 0 of the array is skipped; slots 1 to 5 stand for the levels, and level 2 lights
        // the first two.
        Assert.Equal(new[] { true, true, false, false, false }, blips.Skip(1).Select(b => b!.ActiveSelf).ToArray());
        // 5000 less the 250 for level 2.
        Assert.Equal("4750", m.World.FindByName(UpgradePanel.ObjectName)!.GetComponentsInChildren<show_values>().Single().text!.Text);
    }

    [Fact]
    public void The_back_key_closes_the_notice_first_then_the_panel()
    {
        using var m = Open(1, () => Prefs.SetInt(PrefKeys.total_coins, 0));
        m.Driver.Click("upgrade_damage");
        Assert.True(m.Driver.IsShown("not_enough_coins"));

        // Pad B and Escape both act as the back key, and one press closes only the topmost layer.
        m.Driver.Press(PadButton.B);
        Assert.False(m.Driver.IsShown("not_enough_coins"));
        Assert.True(m.Driver.IsShown(UpgradePanel.ObjectName));

        m.Driver.Press(Key.Escape);
        Assert.False(m.Driver.IsShown(UpgradePanel.ObjectName));
        Assert.True(m.Driver.IsShown("main_menu_panel"));
    }

    [Fact]
    public void The_not_enough_coins_notice_holds_the_keyboard_focus_on_its_ok_gives_it_back_to_the_row_and_the_first_enter_after_a_click_closes_it()
    {
        using var m = Open(1, () => Prefs.SetInt(PrefKeys.total_coins, 0));
        var nav = m.Parts.Canvas.Navigator!;
        m.Driver.Press(Key.Down);
        m.Driver.Press(Key.Down);
        Assert.Equal("upgrade_damage", nav.Focused?.Object.Name);
        m.Driver.Press(Key.Enter);
        Assert.True(m.Driver.IsShown("not_enough_coins"));
        // The rows behind the dimmed notice are out of reach: only its OK takes the keys.
        foreach (var k in new[] { Key.Up, Key.Down, Key.Left, Key.Right })
        {
            m.Driver.Press(k);
            Assert.Equal("upgrade_coins_ok", nav.Focused?.Object.Name);
        }
        // Pad A confirms as Enter does. It must land on OK and not on the row behind, which would
        // bring the notice up again.
        m.Driver.Press(PadButton.A);
        Assert.False(m.Driver.IsShown("not_enough_coins"));
        Assert.True(m.Driver.IsShown(UpgradePanel.ObjectName));
        Assert.Equal(0, Prefs.GetInt(PrefKeys.total_coins));
        Assert.Equal("upgrade_damage", nav.Focused?.Object.Name); // back on the row that was pressed

        // Opened with the mouse, a single Enter closes it.
        m.Driver.Click("upgrade_damage");
        Assert.True(m.Driver.IsShown("not_enough_coins"));
        m.Driver.Press(Key.Enter);
        Assert.False(m.Driver.IsShown("not_enough_coins"));
        Assert.True(m.Driver.IsShown(UpgradePanel.ObjectName));
    }

    [Fact]
    public void A_level_bar_shows_the_stored_level_and_copies_it_to_the_game_data()
    {
        using var f = new GameFixture();
        Prefs.SetInt(PrefKeys.weapon_stat(2, PrefKeys.stat_damage), 3);
        // Nothing is stored under this key, so the bar has to write its initial value of 2 there;
        // the last check reads it back through weapon_name.
        var absent = new SceneObject(f.World, "bar of an absent key").AddComponent(new bar_fill { inventory_name = PrefKeys.stat_nos, weapon_number = 2, initial_value = 2 });
        var o = new SceneObject(f.World, "bar");
        var image = o.AddComponent(new UiImage());
        o.AddComponent(new bar_fill { inventory_name = PrefKeys.stat_damage, weapon_number = 2, bar_image = image });
        f.Frames(1);

        Assert.Equal(0.6f, image.FillAmount, 3);
        // The level of the damage bar arrives in ist_clip_size, whatever the field's name
        // suggests.
        Assert.Equal(3, game_data.Instance.ist_clip_size);
        Assert.Equal(2, Prefs.GetInt(absent.weapon_name));
    }
}
