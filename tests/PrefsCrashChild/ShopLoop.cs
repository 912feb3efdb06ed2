using System.Globalization;
using AirtimeRush;
using AirtimeRush.Engine;

namespace AirtimeRush.PrefsCrashChild;

/// <summary>
/// A player's whole economy, again and again, through the game's own components in a headless
/// world: a race won, a vehicle bought, an upgrade bought in the upgrade row, a pack bought in the
/// store, and a medic kit, an air strike and a grenade used by the race's item keeper. Every step is
/// chosen from the stored state alone, so the parent can replay the steps on its own ledger; a line
/// "step N" is printed only after step N's writes are committed.
/// </summary>
public static class ShopLoop
{
    public const int StartCoins = 500;
    public const int Vehicles = 4;

    /// <summary>
    /// Coins a won race pays here: a replay's. Small on purpose, so that a career of vehicles and
    /// upgrades is bought over many kills instead of being done after the first few.
    /// </summary>
    public const int WinCoins = ReplayCoins;

    private const int ReplayCoins = InGameGUI.ReplayCoins;

    /// <summary>A pack is bought every this many races.</summary>
    public const int PackEvery = 20;

    /// <summary>Prices of vehicles 2 to 4 (index = vehicle number).</summary>
    public static readonly int[] VehiclePrices = { 0, 0, 1500, 3000, 5000 };

    /// <summary>What each step of a round does; a run starts at the first after every restart.</summary>
    public enum Step { Win, Pack, Vehicle, Upgrade, MedicKit, AirStrike, Grenade }

    /// <summary>Items are used every this many races: fewer than the packs bring, so the stock is seldom empty when a pack is bought.</summary>
    public const int UseEvery = 8;

    /// <summary>Whether the item steps of this round use an item.</summary>
    public static bool UsesItems(int level) => level % UseEvery == 0;

    public static readonly Step[] Round = Enum.GetValues<Step>();

    /// <summary>The components the loop works through.</summary>
    public sealed class Rig
    {
        public required store_selection Store { get; init; }
        public required SceneObject[] MedicPacks { get; init; }
        public required SceneObject[] AirStrikePacks { get; init; }
        /// <summary>Upgrade rows by vehicle (1-based) and stat (the order of <see cref="UpgradePanel.Stats"/>).</summary>
        public required inventory[,] Upgrades { get; init; }
        public required store_item_controller Keeper { get; init; }
    }

    public static void Run()
    {
        var session = GameSession.Start(Prefs.Store);
        _ = session;
        using var host = new EngineHost(new HeadlessBackend());
        FirstRunDefaults.Boot(StartCoins, can_show_direct_rate_us: false);
        FirstRunDefaults.MainMenu();
        var rig = Build(host.World);
        Console.WriteLine("ready");
        for (long n = 1; ; n++)
        {
            Do(rig, Round[(n - 1) % Round.Length]);
            Console.WriteLine("step " + n.ToString(CultureInfo.InvariantCulture));
        }
    }

    public static Rig Build(World world)
    {
        var storeObj = new SceneObject(world, "store_penel_play");
        var store = storeObj.AddComponent(new store_selection());
        SceneObject Pack(string name, (int Items, int Price) p)
        {
            var b = new SceneObject(world, name, storeObj);
            b.AddComponent(new purchase_meta { number_of_items = p.Items, price = p.Price });
            return b;
        }
        var medic = StorePanel.MedicPacks.Select((p, i) => Pack("buy_medic_pack_" + (i + 1), p)).ToArray();
        var air = StorePanel.AirStrikePacks.Select((p, i) => Pack("buy_air_strike_pack_" + (i + 1), p)).ToArray();

        var page = new SceneObject(world, "upgrade page");
        var rows = new inventory[Vehicles + 1, UpgradePanel.Stats.Length];
        for (int v = 1; v <= Vehicles; v++)
            for (int s = 0; s < UpgradePanel.Stats.Length; s++)
            {
                var stat = UpgradePanel.Stats[s];
                var row = new SceneObject(world, "row", page);
                row.AddComponent<UiRect>();
                var price = row.AddComponent(new UiText());
                rows[v, s] = row.AddComponent(new inventory
                {
                    inventory_name = stat.Name,
                    weapon_number = v,
                    initial_value = 1,
                    final_value = UpgradePanel.FinalLevel,
                    upgrade_price_text = price,
                    upgrade_prices = new List<int>(stat.Prices),
                });
            }

        var player = new SceneObject(world, "player") { Tag = Tags.Player };
        player.AddComponent(new car_repair());
        var keeper = new SceneObject(world, "Store Item Controller").AddComponent(new store_item_controller());
        world.WakePending();
        return new Rig { Store = store, MedicPacks = medic, AirStrikePacks = air, Upgrades = rows, Keeper = keeper };
    }

    /// <summary>One step, as a player would make it, chosen from what the store holds now.</summary>
    public static void Do(Rig rig, Step step)
    {
        int level = Prefs.GetInt(PrefKeys.levels_unlocked);
        switch (step)
        {
            case Step.Win:
                Win();
                break;
            case Step.Vehicle:
            {
                int v = FirstNotOwned(n => Prefs.GetInt(PrefKeys.weapons_unlocked(n)) == 1);
                if (v == 0) break;
                int price = VehiclePrices[v];
                CoinTransaction.TryBuy(PrefKeys.weapons_unlocked(v), 0, owned => owned == 1 ? null : new Offer(price, 1));
                break;
            }
            case Step.Upgrade:
            {
                var (v, s) = UpgradeChoice(level, n => n == 1 || Prefs.GetInt(PrefKeys.weapons_unlocked(n)) == 1);
                var row = rig.Upgrades[v, s];
                row.fill_bar();
                row.upgrade_pressed();
                break;
            }
            case Step.Pack:
            {
                if (PackChoice(level) is not { } choice) break;
                var (medic, index) = choice;
                if (medic) rig.Store.buy_medic_pack(rig.MedicPacks[index]);
                else rig.Store.buy_air_strike_pack(rig.AirStrikePacks[index]);
                break;
            }
            case Step.MedicKit:
                if (UsesItems(level)) rig.Keeper.use_medic_kit();
                break;
            case Step.AirStrike:
                if (UsesItems(level)) rig.Keeper.consume_air_strike();
                break;
            case Step.Grenade:
                if (UsesItems(level)) rig.Keeper.consume_grenade();
                break;
        }
    }

    /// <summary>The cheapest vehicle not owned yet (0 when all are).</summary>
    public static int FirstNotOwned(Func<int, bool> owned)
    {
        for (int v = 2; v <= Vehicles; v++) if (!owned(v)) return v;
        return 0;
    }

    /// <summary>Which owned vehicle and which stat the upgrade step buys at furthest level <paramref name="level"/>.</summary>
    public static (int Vehicle, int Stat) UpgradeChoice(int level, Func<int, bool> owned)
    {
        var list = new List<int>();
        for (int v = 1; v <= Vehicles; v++) if (owned(v)) list.Add(v);
        int l = Math.Max(0, level);
        return (list[l % list.Count], l % UpgradePanel.Stats.Length);
    }

    /// <summary>Which pack the store step buys, every <see cref="PackEvery"/> races (null between): medic kits and air strikes in turn, each pack size in turn.</summary>
    public static (bool Medic, int Index)? PackChoice(int level)
    {
        int l = Math.Max(0, level);
        if (l % PackEvery != 0) return null;
        return (l / PackEvery % 2 == 0, l / (2 * PackEvery) % 2);
    }

    /// <summary>A race won: its coins paid and the count of races (the furthest level) moved on, in one transaction.</summary>
    public static void Win()
    {
        Prefs.Transaction(() =>
        {
            Prefs.SetInt(PrefKeys.total_coins, Prefs.GetInt(PrefKeys.total_coins) + WinCoins);
            Prefs.SetInt(PrefKeys.levels_unlocked, Prefs.GetInt(PrefKeys.levels_unlocked) + 1);
        });
    }
}
