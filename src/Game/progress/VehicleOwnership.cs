using System.Globalization;
using AirtimeRush.Engine;

namespace AirtimeRush;

/// <summary>Which vehicles the player owns, and the stored selection checked against them.</summary>
public static class VehicleOwnership
{
    /// <summary>Vehicle 1 is owned from the start; any other once its stored flag is not 0.</summary>
    public static bool IsOwned(int n) => n == 1 || (n > 1 && Prefs.GetInt(PrefKeys.weapons_unlocked(n)) != 0);

    /// <summary>
    /// The stored selection when it is a vehicle the player owns (1 to <paramref name="count"/>);
    /// otherwise vehicle 1, written back so that the next reader finds it too, and logged with why.
    /// </summary>
    public static int CheckedSelection(int count, string forWhat)
    {
        var data = game_data.Instance;
        int n = data.get_ist_weapon_no();
        string? problem = n < 1 || n > count ? " does not exist" : !IsOwned(n) ? " is not owned" : null;
        if (problem == null) return n;
        Log.Info("Stored vehicle number " + n.ToString(CultureInfo.InvariantCulture) + problem + "; " + forWhat + " vehicle 1");
        data.set_ist_weapon_no(1);
        return 1;
    }
}
