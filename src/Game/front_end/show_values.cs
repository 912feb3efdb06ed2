using AirtimeRush.Engine;

namespace AirtimeRush;

/// <summary>A label that shows a stored count: coins, stars, medic packs, air strikes or grenades.</summary>
public sealed class show_values : Behaviour, IValueLabel
{
    public const int coins = 0, stars = 1, medic = 2, airstrike = 3, grenade = 4;

    public int type;
    public int coins_count, medic_count, airstrike_count, grenade_count;
    public UiText? text;
    public int total_str;

    private int _shown = int.MinValue;

    protected override void OnActivate() => show();

    public void show()
    {
        text ??= GetComponent<UiText>();
        coins_count = Prefs.GetInt(PrefKeys.total_coins);
        airstrike_count = Prefs.GetInt(PrefKeys.air_strike_count);
        medic_count = Prefs.GetInt(PrefKeys.medic_pack_count);
        grenade_count = Prefs.GetInt(PrefKeys.grenade_count);
        int value;
        switch (type)
        {
            case coins: value = coins_count; break;
            case medic: value = medic_count; break;
            case airstrike: value = airstrike_count; break;
            case grenade: value = grenade_count; break;
            case stars: value = total_str = StarTotal(); break;
            default: Log.Info("select your type"); return;
        }
        if (text == null || value == _shown) return;
        _shown = value;
        text.Text = value.ToString(System.Globalization.CultureInfo.InvariantCulture);
    }

    /// <summary>The digits at positions 1 to 30 of the three star strings, added up; a shorter string adds what it has, a character that is no digit adds nothing.</summary>
    public static int StarTotal()
    {
        int total = 0;
        foreach (var key in new[] { PrefKeys.stars_value1, PrefKeys.stars_value2, PrefKeys.stars_value3 })
        {
            string s = Prefs.GetString(key);
            for (int i = 1; i <= 30 && i < s.Length; i++)
                if (char.IsAsciiDigit(s[i])) total += s[i] - '0';
        }
        return total;
    }
}
