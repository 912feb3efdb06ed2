using System.Globalization;
using AirtimeRush.Engine;

namespace AirtimeRush;

/// <summary>
/// What the upgrade widgets share: the stored level of one stat of one vehicle, read within the
/// widget's range, and the price of a level from its price list, both checked.
/// </summary>
public static class UpgradeLevels
{
    /// <summary>The text shown in place of a price once the last level is bought.</summary>
    public const string Upgraded = "UPGRADED";

    /// <summary>Writes <paramref name="initial"/> under <paramref name="key"/> when nothing is stored there.</summary>
    public static void EnsureDefault(string key, int initial)
    {
        if (!Prefs.Has(key)) Prefs.SetInt(key, initial);
    }

    /// <summary>The stored level, absent as <paramref name="initial"/>; a value outside initial..final (a damaged store) is held at the nearer end.</summary>
    public static int Level(string key, int initial, int final) => Clamp(Prefs.Has(key) ? Prefs.GetInt(key) : initial, initial, final);

    /// <summary>
    /// The level of one stat of <paramref name="vehicle"/> that the car races with and the showroom
    /// shows: the one the upgrade panel shows, absent as the first level.
    /// </summary>
    public static int Stored(int vehicle, string stat) => Level(PrefKeys.weapon_stat(vehicle, stat), 1, UpgradePanel.FinalLevel);

    public static int Clamp(int level, int initial, int final) => Math.Clamp(level, Math.Min(initial, final), Math.Max(initial, final));

    /// <summary>The price of <paramref name="level"/>, or null when the list has none or a negative one.</summary>
    public static int? Price(IReadOnlyList<int> prices, int level) =>
        level >= 0 && level < prices.Count && prices[level] >= 0 ? prices[level] : null;

    /// <summary>The number a price text shows, or null when it is no whole number of coins.</summary>
    public static int? ParsePrice(string? text) =>
        int.TryParse(text, NumberStyles.None, CultureInfo.InvariantCulture, out int p) ? p : null;

    /// <summary>Bar fill of a level: five levels fill the bar.</summary>
    public static float Fill(int level) => MathUtil.Clamp01(level * 0.2f);

    /// <summary>Levels of a vehicle that is not owned are not for sale.</summary>
    public static bool Owned(int vehicle) => VehicleOwnership.IsOwned(vehicle);

    public static string Num(int n) => n.ToString(CultureInfo.InvariantCulture);
}
