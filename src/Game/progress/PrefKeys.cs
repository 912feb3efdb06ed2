namespace AirtimeRush;

/// <summary>Every key of the preference store, spelled as stored.</summary>
public static class PrefKeys
{
    // Progress and economy
    public const string total_coins = "total_coins";
    public const string levels_unlocked = "levels_unlocked";
    public const string weapon_sel_1 = "weapon_sel_1";
    public const string air_strike_count = "air_strike_count";
    public const string medic_pack_count = "medic_pack_count";
    public const string grenade_count = "grenade_count";
    public const string shield_count = "shield_count";
    public const string rocket_count = "rocket_count";
    public const string saved_missiles = "saved_missiles";

    // Settings
    public const string control_type = "control_type";
    public const string sen_value = "sen_value";
    public const string music_value = "music_value";
    public const string sound_value = "sound_value";
    public const string language_selected = "language_selected";
    public const string which_country = "which_country";

    // Rating and sharing
    public const string yes_no_rate_us = "yes_no_rate_us";
    public const string rate_us_pressed = "rate_us_pressed";

    // Advertising and analytics bookkeeping
    public const string dev_rel = "dev_rel";
    public const string Admob_ad_count = "Admob_ad_count";
    public const string Kelvo_ad_count = "Kelvo_ad_count";
    public const string Home_ad_count = "Home_ad_count";
    public const string Reward_ad_count = "Reward_ad_count";
    public const string level_start_count = "level_start_count";

    // Written, read by nobody
    public const string like_game = "like_game";
    public const string Playing_first_time = "Playing_first_time";
    public const string share_us_propmt = "share_us_propmt";
    public const string consent = "consent";
    public const string consent_taken_or_not = "consent_taken_or_not";
    public const string fake_loading_time_factor = "fake_loading_time_factor";
    public const string level_end_total_fps = "level_end_total_fps";
    public const string TankExplosives = "TankExplosives";
    public const string tut = "tut";
    public const string video_watched = "video_watched";

    // Read, written by nobody
    public const string stars_value1 = "stars_value1";
    public const string stars_value2 = "stars_value2";
    public const string stars_value3 = "stars_value3";

    // Desktop settings
    /// <summary>0 turns analytics off; absent or 1 sends them.</summary>
    public const string analytics_enabled = "analytics_enabled";

    // Kept by the ad service itself
    public const string UserConsent = "UserConsent";
    public const string CcpaConsent = "CcpaConsent";

    /// <summary>"weapons_unlocked_"+n: 1 when vehicle n is owned.</summary>
    public static string weapons_unlocked(int n) => "weapons_unlocked_" + Num(n);

    /// <summary>"characters_unlocked_"+n.</summary>
    public static string characters_unlocked(int n) => "characters_unlocked_" + Num(n);

    /// <summary>"weapon_"+n+"_"+stat: upgrade level of one stat of vehicle n.</summary>
    public static string weapon_stat(int n, string stat) => "weapon_" + Num(n) + "_" + stat;

    /// <summary>"best_time_"+n: the fastest win of level n, seconds on the race clock.</summary>
    public static string best_time(int n) => "best_time_" + Num(n);

    /// <summary>"level_no_"+n+"_fail_count".</summary>
    public static string level_fail_count(int n) => "level_no_" + Num(n) + "_fail_count";

    // Stat names of the upgrade keys.
    public const string stat_clipsize = "clipsize";
    public const string stat_damage = "damage";
    public const string stat_nos = "nos";
    public const string stat_zoom = "zoom";

    private static string Num(int n) => n.ToString(System.Globalization.CultureInfo.InvariantCulture);
}
