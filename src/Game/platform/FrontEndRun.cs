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
