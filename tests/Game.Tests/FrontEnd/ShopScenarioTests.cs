using AirtimeRush.Engine;
using AirtimeRush.Vehicles;
using Xunit.Abstractions;

namespace AirtimeRush.Game.Tests.FrontEnd;

/// <summary>
/// What coins are for, played by input alone on a real store file: a race won for coins, vehicle 2
/// bought and equipped in the showroom, its top speed upgraded, a medic pack bought in the store,
/// level 2 raced with vehicle 2 (its gun fires, its tuning is the upgraded one) and a medic kit used
/// there, and every count right in the store afterwards. The race is driven by key presses (the
/// keyboard driver presses them as a person would).
/// </summary>
public class ShopScenarioTests
{
    private readonly ITestOutputHelper _out;

    public ShopScenarioTests(ITestOutputHelper output) => _out = output;

    private const int StartCoins = 1600;

    [Fact]
    public void Coins_won_in_a_race_buy_a_vehicle_an_upgrade_and_a_medic_pack_which_all_work_in_the_next_race()
    {
        string dir = Path.Combine(Path.GetTempPath(), "airtime-shop-scenario-" + Guid.NewGuid().ToString("N"));
        try
        {
            GameFixture.ResetGameState(seed: 11);
            Prefs.Open(dir);
            AdConsent.SetAnswer(false);
            Prefs.SetInt(PrefKeys.language_selected, 1);
            Prefs.SetInt(PrefKeys.total_coins, StartCoins);
            using var host = new EngineHost(new HeadlessBackend());
            GameApp.Start(host, new GameOptions { KeyboardDriver = true });
            var d = new FrontEndDriver(host);
            d.WaitForScene(SceneNames.main_menu);
            int medic = Prefs.GetInt(PrefKeys.medic_pack_count), air = Prefs.GetInt(PrefKeys.air_strike_count), grenades = Prefs.GetInt(PrefKeys.grenade_count);

            // ---- a race for coins ----
            RaceFurthestLevel(d, 1);
            int coins = Prefs.GetInt(PrefKeys.total_coins);
            Assert.InRange(coins - StartCoins, 450, 499);
            d.Click("home");
            d.WaitForScene(SceneNames.main_menu);

            // ---- vehicle 2, its top speed ----
            d.Click("play");
            d.Click("showroom_next");
            int price = VehicleTemplates.Vehicle(2)!.Price;
            d.Click("showroom_buy");
            Assert.Equal(1, Prefs.GetInt(PrefKeys.weapons_unlocked(2)));
            Assert.Equal(coins -= price, Prefs.GetInt(PrefKeys.total_coins));
            // A vehicle bought is put on show equipped; otherwise its equip button does it.
            if (d.IsShown("showroom_equip")) d.Click("showroom_equip");
            Assert.Equal(2, Prefs.GetInt(PrefKeys.weapon_sel_1));
            d.Click("showroom_upgrade");
            Assert.True(d.IsShown(UpgradePanel.ObjectName));
            d.Click("upgrade_clipsize");
            Assert.Equal(2, Prefs.GetInt(PrefKeys.weapon_stat(2, PrefKeys.stat_clipsize)));
            Assert.Equal(coins -= UpgradePanel.Stats[0].Prices[2], Prefs.GetInt(PrefKeys.total_coins));
            d.Click("upgrade_back");
            d.Click("showroom_back");

            // ---- a medic pack ----
            d.Click("store");
            d.Click("buy_medic_pack_1");
            Assert.Equal(medic += StorePanel.MedicPacks[0].Items, Prefs.GetInt(PrefKeys.medic_pack_count));
            Assert.Equal(coins -= StorePanel.MedicPacks[0].Price, Prefs.GetInt(PrefKeys.total_coins));
            d.Click("store_back");

            // ---- level 2 with vehicle 2 ----
            var race = RaceFurthestLevel(d, 2, car =>
            {
                Assert.Equal(VehicleTemplates.Vehicle(2)!.TopSpeed + 5 * 2, car.TopSpeed);
                Assert.Equal(VehicleTemplates.Vehicle(2)!.BrakeTorque + 600, car.BrakeTorque);
                // The medic kit, from its key.
                d.Press(Key.D2);
            });
            Assert.Equal(1, race.Repairs);
            Assert.True(race.Shots > 0, "vehicle 2's gun never fired");
            Assert.Equal(medic -= 1, Prefs.GetInt(PrefKeys.medic_pack_count));
            coins = Prefs.GetInt(PrefKeys.total_coins);
            d.Click("home");
            d.WaitForScene(SceneNames.main_menu);

            // ---- the store shows it all ----
            d.Click("store");
            var store = host.World.FindByName("store_penel_play")!;
            string Shown(int type) => store.GetComponentsInChildren<show_values>().Single(v => v.type == type).text!.Text;
            Assert.Equal(coins.ToString(), Shown(show_values.coins));
            Assert.Equal(medic.ToString(), Shown(show_values.medic));
            Assert.Equal(air.ToString(), Shown(show_values.airstrike));
            Assert.Equal(grenades.ToString(), Shown(show_values.grenade));
            Assert.Equal(2, Prefs.GetInt(PrefKeys.weapon_sel_1));
        }
        finally
        {
            Prefs.Close();
            Prefs.UseMemory();
            try { Directory.Delete(dir, recursive: true); } catch (IOException) { }
        }
    }

    private sealed record RaceOutcome(int Repairs, int Shots);

    /// <summary>From the menu, through the showroom and the level selection, the furthest open level (<paramref name="level"/>) raced to its win.</summary>
    private RaceOutcome RaceFurthestLevel(FrontEndDriver d, int level, Action<VehicleController>? duringRace = null)
    {
        d.Click("play");
        d.Click("showroom_play");
        d.Click("level_btn_" + level.ToString(System.Globalization.CultureInfo.InvariantCulture));
        var w = d.World;
        d.WaitFor(() => w.Scenes.ActiveName == SceneNames.race && game_starter.is_Race_Begin, "the start of level " + level);
        var car = PlayerCar.Current(w)!;
        duringRace?.Invoke(car);
        var repair = w.Find(Tags.Player)!.GetComponent<car_repair>()!;
        var gun = car.Object.GetComponentInChildren<enemy_weapon_controller>();
        var gui = w.Find(Tags.ingamegui)!.GetComponent<InGameGUI>()!;
        int repairs = 0, shots = 0;
        d.WaitFor(() =>
        {
            // A revive brings a new car; count what every car did.
            if (!repair.IsDestroyed) repairs = repair.Repairs;
            if (gun != null && !gun.IsDestroyed) shots = gun.ShotCount;
            return gui.level_success_panel!.ActiveSelf;
        }, "the win of level " + level, frames: 60 * 240);
        _out.WriteLine($"level {level}: {repairs} repairs, {shots} shots, {Prefs.GetInt(PrefKeys.total_coins)} coins");
        // The success card slides in before its buttons take clicks.
        d.Frames(120);
        // After level 2 the game asks once whether the player likes it.
        if (d.IsShown("rate_us_check")) d.Click("NO");
        return new RaceOutcome(repairs, shots);
    }
}
