using System.Globalization;
using AirtimeRush;
using AirtimeRush.Engine;

namespace AirtimeRush.PrefsCrashChild;

/// <summary>
/// What a player's progress goes through, again and again: the game's first-run defaults, then
/// races won (the reward paid and the next level opened) and coins spent in the shop through the
/// game's own <see cref="CoinTransaction.TryBuy"/>. Each line on stdout is printed only after the
/// writes it reports have been committed.
/// </summary>
public static class RaceResultsLoop
{
    public const int StartCoins = 500;
    public const int AirStrikePrice = 100;
    public const int UpgradePrice = 300;

    /// <summary>Air strikes the first-run defaults give.</summary>
    public const int StartAirStrikes = 2;

    public static readonly string UpgradeKey = PrefKeys.weapon_stat(1, PrefKeys.stat_damage);

    /// <summary>
    /// Coins for the first clear of a level: the race's table, with a fixed amount where it draws
    /// 450–499. The loop clears thousands of levels, so the number repeats over the two missions' 120
    /// to keep the balance far from overflowing.
    /// </summary>
    public static int Reward(int level)
    {
        int n = (level - 1) % 120 + 1;
        return n <= 9 ? 450 + n : (int)(n / 1.5) * 150;
    }

    public static void Run()
    {
        FirstRunDefaults.Boot(StartCoins, can_show_direct_rate_us: false);
        FirstRunDefaults.MainMenu();
        Console.WriteLine("ready");
        while (true)
        {
            int opened = WinFurthestLevel();
            Console.WriteLine("won " + Num(opened));

            if (CoinTransaction.TryBuy(AirStrikePrice, () => Prefs.SetInt(PrefKeys.air_strike_count, Prefs.GetInt(PrefKeys.air_strike_count) + 1), balanceFirst: true))
                Console.WriteLine("bought " + Num(Prefs.GetInt(PrefKeys.air_strike_count)));

            if (CoinTransaction.TryBuy(UpgradePrice, () => Prefs.SetInt(UpgradeKey, Prefs.GetInt(UpgradeKey, 1) + 1)))
                Console.WriteLine("upgraded " + Num(Prefs.GetInt(UpgradeKey)));
        }
    }

    /// <summary>
    /// A first clear of the furthest open level: its coins paid and one more level opened, in one
    /// transaction so that a crash cannot pay the coins without opening the level (a free replay of the reward).
    /// Returns the new furthest open level.
    /// </summary>
    public static int WinFurthestLevel()
    {
        int opened = 0;
        Prefs.Transaction(() =>
        {
            int unlocked = Prefs.GetInt(PrefKeys.levels_unlocked);
            Prefs.SetInt(PrefKeys.total_coins, Prefs.GetInt(PrefKeys.total_coins) + Reward(unlocked));
            Prefs.SetInt(PrefKeys.Playing_first_time, 0);
            Prefs.SetInt(PrefKeys.levels_unlocked, unlocked + 1);
            opened = unlocked + 1;
        });
        return opened;
    }

    private static string Num(int n) => n.ToString(CultureInfo.InvariantCulture);
}
