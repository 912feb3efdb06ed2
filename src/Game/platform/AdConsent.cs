using AirtimeRush.Engine;

namespace AirtimeRush;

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

    public static void Initialise()
    {
        Log.Info("Ad service initialised (personalised ads " + (Personalised ? "yes" : "no") + ")");
        AdServices.Ads.Initialise();
    }
}
