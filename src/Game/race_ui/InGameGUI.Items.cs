/*
 * Handles presses of the race's item buttons and passes ad calls on to AdPlacement. A press reads
 * the item's count afresh from Prefs, then either opens the store panel or sends the store
 * controller the message to use one. The counts are not lowered here, so the stored numbers, not
 * the fields, decide what a press does.
 */
using System.Collections;
using System.Globalization;
using AirtimeRush.Engine;

namespace AirtimeRush;

// The race interface controller's the item buttons and the ad calls.
public sealed partial class InGameGUI
{
    // ---------------------------------------------------------------- items

    public void air_strike_pressed()
    {
        total_air_strikes = Prefs.GetInt(PrefKeys.air_strike_count);
        if (total_air_strikes <= 0) store_panel?.SetActive(true);
        else store_controller?.Send(MessageNames.consume_air_strike);
    }

    /// <summary>
    /// A count of zero or less leads to the store instead of a use, and the race is not paused
    /// here.
    /// </summary>
    public void medi_kit_pressed()
    {
        total_medic_packs = Prefs.GetInt(PrefKeys.medic_pack_count);
        if (total_medic_packs <= 0) store_panel?.SetActive(true);
        else store_controller?.Send(MessageNames.use_medic_kit);
    }

    public void grenade_pressed()
    {
        total_grenade_packs = Prefs.GetInt(PrefKeys.grenade_count);
        if (total_grenade_packs <= 0) store_panel?.SetActive(true);
        else store_controller?.Send(MessageNames.consume_grenade);
    }

    /// <summary>
    /// Fills the fields only and writes nothing to Prefs, so the next item press replaces its own
    /// count with the stored one.
    /// </summary>
    public void set_items_gui_values(int air_strike_value, int medic_pack_value, int shield_count_value, int rocket, int grenade)
    {
        total_air_strikes = air_strike_value;
        total_medic_packs = medic_pack_value;
        total_shields = shield_count_value;
        total_rocket_pack = rocket;
        total_grenade_packs = grenade;
    }

    public void rocket_launcher_used() => store_controller?.Send(MessageNames.bombard_enemies);

    public void refresh_values() => store_controller?.Send(MessageNames.calculate_variable_values);

    public void set_item_values() => total_air_strikes = Prefs.GetInt(PrefKeys.air_strike_count);

    /// <summary>
    /// Caps the saved missiles at rocket_remaining and never raises them: 5 saved with 3 remaining
    /// stores 3, 2 saved with 3 remaining stays 2. A missing key counts as 0.
    /// </summary>
    public void check_for_rockets()
    {
        int saved = Prefs.Has(PrefKeys.saved_missiles) ? Prefs.GetInt(PrefKeys.saved_missiles) : 0;
        Log.Info(saved.ToString(CultureInfo.InvariantCulture));
        Prefs.SetInt(PrefKeys.saved_missiles, Math.Min(saved, rocket_remaining));
    }

    public void show_ads() { }

    public void make_game_end_mode() { }

    public void fb_pressed() { }

    public void success_effect_completed() { }

    // ---------------------------------------------------------------- ads

    public void Show_Banner() => AdPlacement.Show_Banner();

    public void Hide_Banner() => AdPlacement.Hide_Banner();

    public void show_ad_without_date_checker(string ad_is) => AdPlacement.show_ad_without_date_checker(ad_is);

    public void show_ad_with_date_checker(string ad_is) => AdPlacement.show_ad_with_date_checker(ad_is);
}
