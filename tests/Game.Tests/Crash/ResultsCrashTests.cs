using System.Globalization;
using AirtimeRush.Engine;
using AirtimeRush.PrefsCrashChild;
using Xunit.Abstractions;

namespace AirtimeRush.Game.Tests.Crash;

/// <summary>
/// A child process wins races and spends the coins in a loop, through the game's own results and
/// purchase code, and is killed (SIGKILL) at 50 seeded random moments. After every kill the store
/// opens, every coin is accounted for by the levels cleared and the items bought, and nothing the
/// child reported as saved is missing.
/// </summary>
[Trait("Category", "Crash")]
public sealed class ResultsCrashTests : CrashTest
{
    private const int Kills = 50;

    public ResultsCrashTests(ITestOutputHelper output) : base(output, "airtime-results-crash")
    {
    }

    [Fact]
    public void Results_and_purchases_survive_being_killed_whole_and_every_balance_adds_up()
    {
        string path = Path.Combine(Folder, "prefs.db");
        var random = new System.Random(20261223);
        int savedLevel = 0, savedStrikes = 0, savedUpgrade = 0, beforeReady = 0;
        var last = (level: 0, strikes: 0, upgrade: 0);
        for (int run = 0; run < Kills; run++)
        {
            // Most kills land in the loop; every fifth at any moment after start, which may be while
            // the child is still opening the file or writing the first-run defaults.
            bool early = run % 5 == 4;
            int delayMs = early ? random.Next(50, 400) : random.Next(0, 80);
            {
                var (lines, wasReady) = RunAndKill("race", path, early, delayMs);
                if (!wasReady) beforeReady++;
                foreach (var line in lines)
                {
                    var parts = line.Split(' ');
                    if (parts.Length != 2) continue;
                    int n = int.Parse(parts[1], CultureInfo.InvariantCulture);
                    switch (parts[0])
                    {
                        case "won": savedLevel = Math.Max(savedLevel, n); break;
                        case "bought": savedStrikes = Math.Max(savedStrikes, n); break;
                        case "upgraded": savedUpgrade = Math.Max(savedUpgrade, n); break;
                    }
                }
            }

            using var store = SqlitePrefsStore.Open(path);
            Assert.True(store.IsOnDisk);
            if (!store.Has(PrefKeys.total_coins)) continue; // killed before the first-run defaults were written
            int coins = Int(store, PrefKeys.total_coins);
            int level = store.Has(PrefKeys.levels_unlocked) ? Int(store, PrefKeys.levels_unlocked) : 1;
            int strikes = store.Has(PrefKeys.air_strike_count) ? Int(store, PrefKeys.air_strike_count) : RaceResultsLoop.StartAirStrikes;
            int upgrade = store.Has(RaceResultsLoop.UpgradeKey) ? Int(store, RaceResultsLoop.UpgradeKey) : 1;

            Assert.True(level >= savedLevel, $"run {run}: level {savedLevel} was reported open, the file has {level}");
            Assert.True(strikes >= savedStrikes, $"run {run}: {savedStrikes} air strikes were reported, the file has {strikes}");
            Assert.True(upgrade >= savedUpgrade, $"run {run}: upgrade {savedUpgrade} was reported, the file has {upgrade}");
            Assert.True(level >= last.level && strikes >= last.strikes && upgrade >= last.upgrade, $"run {run}: progress went back");

            int earned = 0;
            for (int l = 1; l < level; l++) earned += RaceResultsLoop.Reward(l);
            int spent = (strikes - RaceResultsLoop.StartAirStrikes) * RaceResultsLoop.AirStrikePrice + (upgrade - 1) * RaceResultsLoop.UpgradePrice;
            Assert.True(RaceResultsLoop.StartCoins + earned - spent == coins,
                $"run {run}: {coins} coins, but {level - 1} clears, {strikes} air strikes and upgrade {upgrade} make {RaceResultsLoop.StartCoins + earned - spent}");
            if (level > 1) Assert.Equal(0, Int(store, PrefKeys.Playing_first_time));

            last = (level, strikes, upgrade);
            savedLevel = level;
            savedStrikes = strikes;
            savedUpgrade = upgrade;
            Output.WriteLine($"run {run,2}: killed after {delayMs,3} ms: level {level}, {strikes} air strikes, upgrade {upgrade}, {coins} coins");
        }

        Output.WriteLine($"{beforeReady} kills before the child was ready");
        Assert.True(last.level > 10, "the child hardly ran: level " + last.level);
        Assert.Empty(Logged.Errors);
        Assert.Empty(Directory.GetFiles(Folder, "*.corrupt-*"));
    }

    /// <summary>
    /// Fails on a missing key and also on a value stored as another type, so a number kept as text
    /// is not accepted.
    /// </summary>
    private static int Int(IPrefsStore store, string key)
    {
        Assert.True(store.TryGet(key, out var value), "missing key " + key);
        return Assert.IsType<PrefValue.Int>(value).Value;
    }
}
