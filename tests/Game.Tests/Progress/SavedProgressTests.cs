/*
 * Checks what the game keeps in Prefs: the values a fresh install receives, the game_data
 * singleton and its upgrade getters, coin purchases, and how stored upgrade levels reach the car.
 * Each test opens its own GameFixture, puts keys in the store or leaves them absent, calls the
 * game's code and reads the same keys back. Statics such as GameManager1.sound_volume are set by
 * hand where a test depends on them. Has is asserted beside GetInt where a zero alone would not
 * tell a stored value from a missing key.
 */
using AirtimeRush.Engine;

namespace AirtimeRush.Game.Tests.Progress;

public class FirstRunDefaultsTests
{
    [Fact]
    public void A_fresh_install_started_normally_gets_the_boot_then_menu_defaults()
    {
        using var f = new GameFixture();
        // Both volumes start away from 0.5, so the later assertions can pass only if Boot changed
        // these statics as well as the stored keys.
        GameManager1.sound_volume = 1f;
        GameManager1.music_volume = 1f;
        FirstRunDefaults.Boot(default_coins: 10, can_show_direct_rate_us: false);

        Assert.Equal(10, Prefs.GetInt("total_coins"));
        Assert.Equal(2, Prefs.GetInt("air_strike_count"));
        Assert.Equal(3, Prefs.GetInt("medic_pack_count"));
        Assert.Equal(2, Prefs.GetInt("grenade_count"));
        Assert.Equal(0.5f, Prefs.GetFloat("music_value"));
        Assert.Equal(0.5f, Prefs.GetFloat("sound_value"));
        Assert.Equal(0.5f, Prefs.GetFloat("sen_value"));
        Assert.Equal(0.5f, GameManager1.sound_volume);
        Assert.Equal(0.5f, GameManager1.music_volume);
        // The rating flag is 1 when the direct rating argument is true and -1 when it is false, as
        // here.
        Assert.Equal(-1, Prefs.GetInt("yes_no_rate_us"));
        Assert.Equal(-1, Prefs.GetInt("consent"));
        Assert.Equal(6f, Prefs.GetFloat("fake_loading_time_factor"));
        Assert.True(Prefs.Has("which_country"));
        // Fail counts are written for levels 1 to 5 and start at 1, not 0; level 6 is the first
        // without one.
        for (int n = 1; n <= 5; n++) Assert.Equal(1, Prefs.GetInt("level_no_" + n + "_fail_count"));
        Assert.False(Prefs.Has("level_no_6_fail_count"));
        Assert.False(Prefs.Has("levels_unlocked"));

        // Runs second, as in a normal launch, so it may fill only the gaps. Air strikes show the
        // difference: the menu alone would store 1, but boot has already stored 2, and 2 must
        // remain.
        FirstRunDefaults.MainMenu();
        Assert.Equal(1, Prefs.GetInt("levels_unlocked"));
        Assert.Equal(0, Prefs.GetInt("control_type"));
        // GetInt also gives 0 for a missing key, so the default scheme 0 needs this check to prove
        // that it was really written.
        Assert.True(Prefs.Has("control_type"));
        Assert.Equal(1, Prefs.GetInt("Playing_first_time"));
        // The menu's own defaults never overwrite what boot wrote.
        Assert.Equal(10, Prefs.GetInt("total_coins"));
        Assert.Equal(2, Prefs.GetInt("air_strike_count"));
        Assert.Equal(0.5f, Prefs.GetFloat("music_value"));

        Assert.Equal(1, game_data.Instance.get_ist_weapon_no());
        Assert.Equal(1, Prefs.GetInt("weapon_sel_1"));
    }

    [Fact]
    public void A_fresh_install_started_straight_into_the_race_is_paid_level_ones_first_clear_once()
    {
        // --scene 2 --level 1 skips the boot and the menu, so nothing wrote "levels_unlocked".
        using var f = new GameFixture();
        GameApp.Start(f.Host, new GameOptions { Scene = SceneNames.race, Level = 1 });
        f.Frames(2);
        Assert.Equal(SceneNames.race, f.World.Scenes.ActiveName);
        Assert.False(Prefs.Has(PrefKeys.levels_unlocked));

        // Plays a win and returns only the coins it added, taken as the balance after minus the
        // balance before. The manager is looked up on each call because the scene is loaded again
        // between the two wins.
        int Win()
        {
            int before = Prefs.GetInt(PrefKeys.total_coins);
            var manager = f.World.Find(Tags.ingamegui)!.GetComponent<GameManager>()!;
            manager.player_won();
            return Prefs.GetInt(PrefKeys.total_coins) - before;
        }

        // With no "levels_unlocked" key the level must still count as not yet cleared: the win
        // pays 450 to 499 coins, both ends included, and stores 2 as the unlocked level.
        Assert.InRange(Win(), 450, 499);
        Assert.Equal(2, Prefs.GetInt(PrefKeys.levels_unlocked));
        f.World.Scenes.LoadNow(SceneNames.race);
        f.Frames(2);
        // The second win finds 2 already stored, so it pays only the replay amount and leaves the
        // unlocked level where it is.
        Assert.Equal(InGameGUI.ReplayCoins, Win());
        Assert.Equal(2, Prefs.GetInt(PrefKeys.levels_unlocked));
    }

    [Fact]
    public void A_fresh_install_whose_first_scene_is_the_menu_gets_the_menu_values()
    {
        using var f = new GameFixture();
        FirstRunDefaults.MainMenu();
        // These differ from the boot values: 1 air strike instead of 2, 2 medic packs instead of
        // 3, and full volume instead of half. Whichever of the two runs first therefore decides
        // what the player starts with.
        Assert.Equal(10, Prefs.GetInt("total_coins"));
        Assert.Equal(1, Prefs.GetInt("air_strike_count"));
        Assert.Equal(2, Prefs.GetInt("medic_pack_count"));
        Assert.Equal(2, Prefs.GetInt("grenade_count"));
        Assert.Equal(1f, Prefs.GetFloat("music_value"));
        Assert.Equal(1f, Prefs.GetFloat("sound_value"));
    }

    [Theory]
    [InlineData(999999, true, 1)]
    [InlineData(20, false, -1)]
    public void Boot_writes_the_given_starting_coins_and_rating_flag_only_when_absent(int coins, bool directRate, int rateValue)
    {
        using var f = new GameFixture();
        FirstRunDefaults.Boot(coins, directRate);
        Assert.Equal(coins, Prefs.GetInt("total_coins"));
        Assert.Equal(rateValue, Prefs.GetInt("yes_no_rate_us"));

        // The balance and the volume are moved off their defaults before the second Boot. A
        // balance of 77 must survive even when the argument is 999999.
        Prefs.SetInt("total_coins", 77);
        GameManager1.sound_volume = 0.9f;
        FirstRunDefaults.Boot(coins, directRate);
        Assert.Equal(77, Prefs.GetInt("total_coins"));
        Assert.Equal(0.9f, GameManager1.sound_volume); // only set when the key was written
    }
}

public class GameDataTests
{
    [Fact]
    public void With_none_in_the_scene_a_kept_object_named_game_data_is_made()
    {
        using var f = new GameFixture();
        var data = game_data.Instance;
        Assert.Equal("game_data", data.Object.Name);
        Assert.True(data.Object.KeepAcrossScenes);
        Assert.Same(data, game_data.Instance);
    }

    [Fact]
    public void One_found_in_the_scene_is_adopted_and_renamed()
    {
        using var f = new GameFixture();
        var obj = new SceneObject("progress holder");
        var placed = obj.AddComponent<game_data>();
        // A frame runs before the first read of Instance, so the placed component is in the
        // running scene when the lookup is made.
        f.Frames(1);
        Assert.Same(placed, game_data.Instance);
        Assert.Equal("game_data", obj.Name);
    }

    [Fact]
    public void Several_found_are_all_destroyed_with_the_error_and_a_new_one_is_made()
    {
        using var f = new GameFixture();
        using var log = Log.Capture();
        var a = new SceneObject("a").AddComponent<game_data>();
        var b = new SceneObject("b").AddComponent<game_data>();
        f.Frames(1);
        var data = game_data.Instance;
        Assert.Contains("You have more than one game_data in the scene. You only need 1, it's a singleton!", log.Errors);
        Assert.NotSame(a, data);
        Assert.NotSame(b, data);
        // Destruction is checked after one more frame. The replacement must outlive that frame, or
        // later callers would hold a dead singleton.
        f.Frames(1);
        Assert.True(a.Object.IsDestroyed && b.Object.IsDestroyed);
        Assert.False(data.Object.IsDestroyed);
    }

    [Fact]
    public void Upgrade_getters_read_the_selected_vehicle_and_default_to_one_without_writing()
    {
        using var f = new GameFixture();
        var data = game_data.Instance;
        // The getters build their keys from the selected number, so selecting 3 makes them read
        // "weapon_3_clipsize" and its siblings. Only the clip size is stored; the other two must
        // answer 1 without creating a key.
        data.set_ist_weapon_no(3);
        Prefs.SetInt("weapon_3_clipsize", 2);
        Assert.Equal(2, data.get_ist_clipsize());
        Assert.Equal(1, data.get_ist_damage());
        Assert.Equal(1, data.get_ist_Nos());
        Assert.False(Prefs.Has("weapon_3_damage"));
        Assert.False(Prefs.Has("weapon_3_nos"));
    }
}

public class CoinTransactionTests
{
    /// <summary>
    /// The price may equal the balance: 500 coins buy a 500 coin item and leave 0, while 499 are
    /// refused and stay 499.
    /// </summary>
    [Theory]
    [InlineData(500, 500, true, 0)]
    [InlineData(501, 500, true, 1)]
    [InlineData(499, 500, false, 499)]
    [InlineData(0, 1, false, 0)]
    public void A_purchase_pays_only_with_enough_coins(int balance, int price, bool bought, int left)
    {
        using var f = new GameFixture();
        Prefs.SetInt("total_coins", balance);
        // The callback is what hands over the item. On a refusal it must not run, which the
        // missing key shows.
        bool ok = CoinTransaction.TryBuy(price, () => Prefs.SetInt("weapons_unlocked_2", 1));
        Assert.Equal(bought, ok);
        Assert.Equal(left, Prefs.GetInt("total_coins"));
        Assert.Equal(bought ? 1 : 0, Prefs.GetInt("weapons_unlocked_2"));
        Assert.Equal(bought, Prefs.Has("weapons_unlocked_2"));
    }

    [Fact]
    public void A_purchase_that_fails_halfway_writes_neither_item_nor_balance()
    {
        using var f = new GameFixture();
        Prefs.SetInt("total_coins", 1000);
        // The callback stores the item and then throws. The exception has to reach the caller with
        // both halves undone: the balance reads 1000, not 700, and the medic pack key does not
        // exist.
        Assert.Throws<InvalidOperationException>(() => CoinTransaction.TryBuy(300, () =>
        {
            Prefs.SetInt("medic_pack_count", 5);
            throw new InvalidOperationException("interrupted");
        }, balanceFirst: true));
        Assert.Equal(1000, Prefs.GetInt("total_coins"));
        Assert.False(Prefs.Has("medic_pack_count"));
    }
}

public class StoredUpgradeLevelTests
{
    /// <summary>
    /// A level edited by hand (or damaged) reads as the upgrade panel shows it, held within its
    /// range: the car races with the level the panel shows, and the showroom's figure is that car's.
    /// </summary>
    [Theory]
    [InlineData(99, 5)]
    [InlineData(6, 5)]
    [InlineData(int.MaxValue, 5)]
    [InlineData(-5, 1)]
    [InlineData(0, 1)]
    [InlineData(int.MinValue, 1)]
    [InlineData(3, 3)]
    public void A_stored_level_out_of_range_tunes_the_car_as_the_panel_shows_it(int stored, int shown)
    {
        using var f = new GameFixture();
        // Vehicle 2 is made the selected one, and all three of its upgrades get the same stored
        // level, so one row tests speed, brakes and nitrous together.
        Prefs.SetInt("weapon_sel_1", 2);
        foreach (var stat in new[] { "clipsize", "damage", "nos" }) Prefs.SetInt("weapon_2_" + stat, stored);
        var v = VehicleTemplates.Vehicle(2)!;

        // Installed before the spawn, because the tuning has to be in place when the car is built.
        PlayerCarTuning.Install();
        var car = f.World.Spawn(new Template("p", w => VehicleTemplates.BuildPlayer(w, 2)), System.Numerics.Vector3.Zero, System.Numerics.Quaternion.Identity);
        var c = car.GetComponent<AirtimeRush.Vehicles.VehicleController>()!;

        Assert.Equal(shown, UpgradeLevels.Level("weapon_2_clipsize", 1, UpgradePanel.FinalLevel));
        // The level is clamped before it is multiplied. A stored 99 counts as 5 and adds 25 to top
        // speed, 3000 to brake torque and 50 to nitrous; a stored -5 counts as 1 and adds 5, 600
        // and 10.
        Assert.Equal(v.TopSpeed + 5 * shown, c.TopSpeed);
        Assert.Equal(v.BrakeTorque + 600 * shown, c.BrakeTorque);
        Assert.Equal(v.Nitrous + 10 * shown, c.NitrousReserve);
        Assert.Equal((int)MathF.Round(c.TopSpeed), VehicleStats.RaceTopSpeed(2));
        // Reading does not rewrite what the player stored.
        Assert.Equal(stored, Prefs.GetInt("weapon_2_clipsize"));
    }

    [Fact]
    public void A_level_stored_as_text_races_as_the_first_level_and_is_kept()
    {
        using var f = new GameFixture();
        Prefs.SetInt("weapon_sel_1", 1);
        Prefs.SetString("weapon_1_clipsize", "lots");
        var v = VehicleTemplates.Vehicle(1)!;
        PlayerCarTuning.Install();
        var car = f.World.Spawn(new Template("p", w => VehicleTemplates.BuildPlayer(w, 1)), System.Numerics.Vector3.Zero, System.Numerics.Quaternion.Identity);
        // Text cannot be read as a level, so the car gets the bonus of level 1, which is 5, and
        // the text itself stays in the store.
        Assert.Equal(v.TopSpeed + 5, car.GetComponent<AirtimeRush.Vehicles.VehicleController>()!.TopSpeed);
        Assert.Equal("lots", Prefs.GetString("weapon_1_clipsize"));
    }
}
