using AirtimeRush.Engine;

namespace AirtimeRush;

/// <summary>Balance arithmetic that cannot wrap round, and the stored progress read with its floor.</summary>
public static class Coins
{
    /// <summary><paramref name="balance"/> plus <paramref name="amount"/>, held at the int range instead of wrapping.</summary>
    public static int Add(int balance, long amount) => (int)Math.Clamp(balance + amount, int.MinValue, int.MaxValue);

    /// <summary>"levels_unlocked", read as at least 1: level 1 is always open.</summary>
    public static int LevelsUnlocked() => Math.Max(1, Prefs.GetInt(PrefKeys.levels_unlocked));
}
