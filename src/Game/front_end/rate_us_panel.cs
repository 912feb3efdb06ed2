/*
 * Handles the panel's buttons: rating opens the link and hides the panel, while closing it hides
 * it in a race but quits the game in the main menu.
 */
using AirtimeRush.Engine;

namespace AirtimeRush;

/// <summary>The rate-us panel shown when quitting (and after a race).</summary>
public sealed class rate_us_panel : Behaviour
{
    public void rate_us_pressed()
    {
        RaceLinks.Open(RaceLinks.RateLink);
        Object.SetActive(false);
    }

    public void rate_us_ingame_pressed()
    {
        RaceLinks.Open(RaceLinks.RateLink);
        // The same mark that the main menu's own rate button stores.
        Prefs.SetInt(PrefKeys.rate_us_pressed, 1);
        Object.SetActive(false);
    }

    public void close_ingame_pressed() => Object.SetActive(false);

    public void close_main_menu_pressed() => World.App?.Quit();
}
