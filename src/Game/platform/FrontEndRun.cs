using AirtimeRush.Engine;

namespace AirtimeRush;

/// <summary>
/// Run-wide state of the front end that no scene owns: the development-build flag. Kept in one
/// place so it can move into the run's session object with the other run-wide values.
/// </summary>
public static class FrontEndRun
{
    /// <summary>A development build (the --dev option): testing mode at boot, "Undefined" for texts without a translation.</summary>
    public static bool Development
    {
        get => Language_Changer_Manager.DevelopmentBuild;
        set => Language_Changer_Manager.DevelopmentBuild = value;
    }

    /// <summary>Everything the front end keeps for a run, back to how a fresh start has it (tests and tools).</summary>
    public static void ResetRunState()
    {
        Language_Changer_Manager.ResetRunState();
        preloadingscene.ignore_country = false;
        main_menu_1.mission_no = 0;
        main_menu_1.instance = null;
    }
}

/// <summary>
/// The ad service's consent answer, kept in the store under the service's own keys. Until the ad
/// service is built the answer is only stored and its start is logged.
/// </summary>
public static class AdConsent
{
    public static bool HasAnswer => Prefs.Has(PrefKeys.UserConsent);

    /// <summary>True when the player agreed to personalised ads.</summary>
    public static bool Personalised => Prefs.GetInt(PrefKeys.UserConsent) == 1;

    public static void SetAnswer(bool personalised)
    {
        Prefs.Transaction(() =>
        {
            Prefs.SetInt(PrefKeys.UserConsent, personalised ? 1 : 0);
            Prefs.SetInt(PrefKeys.CcpaConsent, personalised ? 1 : 0);
        });
    }

    public static void Initialise() => Log.Info("Ad service initialised (personalised ads " + (Personalised ? "yes" : "no") + ")");
}
