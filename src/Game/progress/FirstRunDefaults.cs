/*
 * Seeds the preference store through small helpers that test for a key's presence before writing.
 * Boot and MainMenu share several keys but give some of them different values, so whichever runs
 * first decides the starting amount. Only Boot also sets the live volumes in GameManager1.
 */
using AirtimeRush.Engine;

namespace AirtimeRush;

/// <summary>
/// The two first-run initialisers. Each writes, in order, every listed key that is absent, and
/// never overwrites a stored value; then the value labels refresh.
/// </summary>
public static class FirstRunDefaults
{
    /// <summary>The boot scene's defaults.</summary>
    public static void Boot(int default_coins, bool can_show_direct_rate_us)
    {
        for (int n = 1; n <= 5; n++) Int(PrefKeys.level_fail_count(n), 1);
        Int(PrefKeys.Admob_ad_count, 1);
        Int(PrefKeys.Kelvo_ad_count, 1);
        Int(PrefKeys.Home_ad_count, 1);
        Int(PrefKeys.Reward_ad_count, 1);
        Int(PrefKeys.level_start_count, 1);
        Int(PrefKeys.consent, -1);
        Str(PrefKeys.which_country, "");
        Float(PrefKeys.fake_loading_time_factor, 6f);
        Int(PrefKeys.total_coins, default_coins);
        Float(PrefKeys.level_end_total_fps, 60f);
        Float(PrefKeys.sen_value, 0.5f);
        Int(PrefKeys.air_strike_count, 2);
        Int(PrefKeys.medic_pack_count, 3);
        // Stores 1 or -1, never 0, so a stored choice can be told from the 0 that other flags
        // start with.
        Int(PrefKeys.yes_no_rate_us, can_show_direct_rate_us ? 1 : -1);
        // The live volume changes only when the default was just written; a volume already stored
        // is not copied to GameManager1 here.
        if (Float(PrefKeys.sound_value, 0.5f)) GameManager1.sound_volume = 0.5f;
        if (Float(PrefKeys.music_value, 0.5f)) GameManager1.music_volume = 0.5f;
        Int(PrefKeys.grenade_count, 2);
        Int(PrefKeys.tut, 0);
        Int(PrefKeys.rate_us_pressed, 0);
        KeyBindings.SettleNewDefaults();
        ValueLabels.RefreshAll();
    }

    /// <summary>The main menu's defaults, run at every main-menu start.</summary>
    public static void MainMenu()
    {
        Int(PrefKeys.consent_taken_or_not, 1);
        Int(PrefKeys.control_type, 0);
        Int(PrefKeys.levels_unlocked, 1);
        Float(PrefKeys.sen_value, 0.5f);
        Int(PrefKeys.Playing_first_time, 1);
        // Lands only if no balance exists: after Boot with default_coins of 500, the player keeps
        // 500, not 10.
        Int(PrefKeys.total_coins, 10);
        Int(PrefKeys.air_strike_count, 1);
        Int(PrefKeys.medic_pack_count, 2);
        Int(PrefKeys.grenade_count, 2);
        Int(PrefKeys.tut, 0);
        Int(PrefKeys.rate_us_pressed, 0);
        Float(PrefKeys.music_value, 1f);
        Float(PrefKeys.sound_value, 1f);
        ValueLabels.RefreshAll();
    }

    /// <summary>
    /// Returns true only when it wrote. Presence is tested, not value, so a stored 0, such as a
    /// spent count, is not refilled.
    /// </summary>
    private static bool Int(string key, int value)
    {
        if (Prefs.Has(key)) return false;
        Prefs.SetInt(key, value);
        return true;
    }

    private static bool Float(string key, float value)
    {
        if (Prefs.Has(key)) return false;
        Prefs.SetFloat(key, value);
        return true;
    }

    private static void Str(string key, string value)
    {
        if (!Prefs.Has(key)) Prefs.SetString(key, value);
    }
}
