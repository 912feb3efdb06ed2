using System.Globalization;
using AirtimeRush.Engine;
using AirtimeRush.PrefsCrashChild;
using Xunit.Abstractions;
using Step = AirtimeRush.PrefsCrashChild.ShopLoop.Step;

namespace AirtimeRush.Game.Tests.Crash;

/// <summary>
/// A child process wins races, buys vehicles, upgrades and packs, and uses items in the race, through
/// the game's own store, upgrade rows and item keeper, and is killed (SIGKILL) at 50 seeded random
/// moments. The test keeps its own ledger of the same steps, plain arithmetic from the prices and
/// pack sizes: after every kill the stored balance, the vehicles, every upgrade level and every item
/// count must be exactly the ledger's after the steps the child reported (or one more, committed
/// just before the kill), never anything in between.
/// </summary>
[Trait("Category", "Crash")]
public sealed class ShopCrashTests : CrashTest
{
    private const int Kills = 50;
    private const int CareerKills = 10;

    public ShopCrashTests(ITestOutputHelper output) : base(output, "airtime-shop-crash")
    {
    }

    /// <summary>What the store should hold: the balance, the furthest level, the vehicles owned, every level of every stat, the items.</summary>
    private sealed record Ledger(int Coins, int Level, bool[] Owned, int[,] Upgrades, int Medic, int Air, int Grenades)
    {
        public static Ledger Fresh()
        {
            var up = new int[ShopLoop.Vehicles + 1, UpgradePanel.Stats.Length];
            for (int v = 1; v <= ShopLoop.Vehicles; v++)
                for (int s = 0; s < UpgradePanel.Stats.Length; s++) up[v, s] = 1;
            // The boot's defaults: 3 medic kits, 2 air strikes, 2 grenades.
            return new Ledger(ShopLoop.StartCoins, 1, new bool[ShopLoop.Vehicles + 1], up, 3, 2, 2);
        }

        public bool IsOwned(int v) => v == 1 || Owned[v];

        public Ledger After(Step step)
        {
            var owned = (bool[])Owned.Clone();
            var up = (int[,])Upgrades.Clone();
            int coins = Coins, level = Level, medic = Medic, air = Air, grenades = Grenades;
            switch (step)
            {
                case Step.Win:
                    coins += ShopLoop.WinCoins;
                    level++;
                    break;
                case Step.Vehicle:
                {
                    int v = ShopLoop.FirstNotOwned(IsOwned);
                    if (v != 0 && coins >= ShopLoop.VehiclePrices[v])
                    {
                        coins -= ShopLoop.VehiclePrices[v];
                        owned[v] = true;
                    }
                    break;
                }
                case Step.Upgrade:
                {
                    var (v, s) = ShopLoop.UpgradeChoice(level, IsOwned);
                    int at = up[v, s];
                    if (at < UpgradePanel.FinalLevel && coins >= UpgradePanel.Stats[s].Prices[at + 1])
                    {
                        coins -= UpgradePanel.Stats[s].Prices[at + 1];
                        up[v, s] = at + 1;
                    }
                    break;
                }
                case Step.Pack:
                {
                    if (ShopLoop.PackChoice(level) is not { } choice) break;
                    var (isMedic, i) = choice;
                    var (items, price) = isMedic ? StorePanel.MedicPacks[i] : StorePanel.AirStrikePacks[i];
                    if (coins >= price)
                    {
                        coins -= price;
                        if (isMedic) medic += items;
                        else air += items;
                    }
                    break;
                }
                case Step.MedicKit:
                    if (ShopLoop.UsesItems(level) && medic > 0) medic--;
                    break;
                case Step.AirStrike:
                    if (ShopLoop.UsesItems(level) && air > 0) air--;
                    break;
                case Step.Grenade:
                    if (ShopLoop.UsesItems(level) && grenades > 0) grenades--;
                    break;
            }
            return new Ledger(coins, level, owned, up, medic, air, grenades);
        }

        public override string ToString()
        {
            var owned = string.Join("", Enumerable.Range(2, ShopLoop.Vehicles - 1).Select(v => Owned[v] ? "y" : "n"));
            var levels = string.Join(",", Enumerable.Range(1, ShopLoop.Vehicles).Select(v =>
                string.Concat(Enumerable.Range(0, UpgradePanel.Stats.Length).Select(s => Upgrades[v, s].ToString(CultureInfo.InvariantCulture)))));
            return $"{Coins} coins, level {Level}, vehicles 2-4 {owned}, upgrades {levels}, {Medic} medic, {Air} air, {Grenades} grenades";
        }

        public bool SameAs(Ledger o)
        {
            if (Coins != o.Coins || Level != o.Level || Medic != o.Medic || Air != o.Air || Grenades != o.Grenades) return false;
            for (int v = 2; v <= ShopLoop.Vehicles; v++) if (Owned[v] != o.Owned[v]) return false;
            for (int v = 1; v <= ShopLoop.Vehicles; v++)
                for (int s = 0; s < UpgradePanel.Stats.Length; s++) if (Upgrades[v, s] != o.Upgrades[v, s]) return false;
            return true;
        }
    }

    private static Ledger Read(SqlitePrefsStore store)
    {
        int Get(string key, int absent) => store.TryGet(key, out var v) ? Assert.IsType<PrefValue.Int>(v).Value : absent;
        var owned = new bool[ShopLoop.Vehicles + 1];
        var up = new int[ShopLoop.Vehicles + 1, UpgradePanel.Stats.Length];
        for (int v = 1; v <= ShopLoop.Vehicles; v++)
        {
            owned[v] = Get(PrefKeys.weapons_unlocked(v), 0) == 1;
            for (int s = 0; s < UpgradePanel.Stats.Length; s++) up[v, s] = Get(PrefKeys.weapon_stat(v, UpgradePanel.Stats[s].Name), 1);
        }
        return new Ledger(Get(PrefKeys.total_coins, 0), Get(PrefKeys.levels_unlocked, 1), owned, up,
            Get(PrefKeys.medic_pack_count, 0), Get(PrefKeys.air_strike_count, 0), Get(PrefKeys.grenade_count, 0));
    }

    [Fact]
    public void Purchases_and_items_used_in_the_race_survive_being_killed_whole_and_every_count_adds_up()
    {
        string path = Path.Combine(Folder, "prefs.db");
        var random = new System.Random(20270102);
        var ledger = Ledger.Fresh();
        int beforeReady = 0, steps = 0, careers = 0, careersComplete = 0;
        bool complete = false;
        for (int run = 0; run < Kills; run++)
        {
            // A career is bought out within a few kills: every so often a new install starts another,
            // so that vehicle and upgrade purchases are under way at many kills, not only the first.
            if (run % CareerKills == 0)
            {
                foreach (var f in Directory.GetFiles(Folder)) File.Delete(f);
                ledger = Ledger.Fresh();
                careers++;
                complete = false;
            }
            // Most kills land in the loop; every fifth at any moment after start, which may be while the
            // child is still opening the file, writing the first-run defaults or building its components.
            bool early = run % 5 == 4;
            int delayMs = early ? random.Next(50, 400) : random.Next(0, 80);
            int reported = 0;
            {
                var (lines, wasReady) = RunAndKill("shop", path, early, delayMs);
                if (!wasReady) beforeReady++;
                foreach (var line in lines)
                    if (line.StartsWith("step ", StringComparison.Ordinal)) reported = Math.Max(reported, int.Parse(line[5..], CultureInfo.InvariantCulture));
            }

            using var store = SqlitePrefsStore.Open(path);
            Assert.True(store.IsOnDisk);
            var found = Read(store);
            if (reported == 0 && !store.Has(PrefKeys.grenade_count))
            {
                // Killed while the first-run defaults were being written: nothing was bought or used.
                Assert.True(found.SameAs(Ledger.Fresh()) || !store.Has(PrefKeys.levels_unlocked), $"run {run}: before any step the store holds {found}");
                continue;
            }

            // Each run starts a round afresh: the ledger takes the same steps from where the last run left it.
            var expected = ledger;
            for (int n = 1; n <= reported; n++) expected = expected.After(ShopLoop.Round[(n - 1) % ShopLoop.Round.Length]);
            var oneMore = expected.After(ShopLoop.Round[reported % ShopLoop.Round.Length]);
            Assert.True(found.SameAs(expected) || found.SameAs(oneMore),
                $"run {run}: after {reported} steps the ledger says {expected} (or {oneMore} with the next step), the store holds {found}");

            steps += reported;
            ledger = found;
            if (!complete && ledger.Owned[ShopLoop.Vehicles] && ledger.Upgrades[ShopLoop.Vehicles, 0] == UpgradePanel.FinalLevel)
            {
                complete = true;
                careersComplete++;
            }
            Output.WriteLine($"run {run,2}: killed after {delayMs,3} ms and {reported,4} steps: {found}");
        }

        Output.WriteLine($"{beforeReady} kills before the child was ready; {steps} steps in all; {careersComplete} of {careers} careers bought out");
        Assert.True(careersComplete >= 2, $"only {careersComplete} of {careers} careers got to every vehicle and the last upgrade");
        Assert.Empty(Logged.Errors);
        Assert.Empty(Directory.GetFiles(Folder, "*.corrupt-*"));
    }
}
