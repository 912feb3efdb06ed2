using AirtimeRush.Engine;

namespace AirtimeRush;

/// <summary>
/// The boot scene's controller: writes the first-run defaults, starts loading "main_menu" in the
/// background, asks for ad consent when no answer is stored, then shows the timed bar, which lets
/// the menu in when it is full.
/// </summary>
public sealed class preloadingscene : Behaviour
{
    /// <summary>Read by the main menu and the release-date check: the country gate is off (development builds).</summary>
    public static bool ignore_country
    {
        get => GameSession.Current.BootIgnoresCountry;
        set => GameSession.Current.BootIgnoresCountry = value;
    }

    public bool can_show_direct_rate_us;
    public bool can_ignour_country;
    public bool doNotIncreaseCoins;
    public bool doNotAlterDateChecker;
    public SceneObject? ads_obj;
    public SceneObject? loading_panel;
    public SceneObject? dialog;
    public SceneLoad? asyncOperation;
    public SceneObject? date_checker;
    public int default_coins = 10;

    /// <summary>The release-date check's message that moves its expected year and runs it.</summary>
    public const string SetExpectedYearAndCheck = nameof(read_date.set_expected_year_and_check);

    protected override void OnCreate()
    {
        if (FrontEndRun.Development) TestingMode();
        else
        {
            can_ignour_country = false;
            default_coins = 10;
        }
    }

    private void TestingMode()
    {
        if (date_checker != null && !doNotAlterDateChecker) date_checker.Send(SetExpectedYearAndCheck, 2010);
        can_ignour_country = true;
        default_coins = doNotIncreaseCoins ? 20 : 999999;
    }

    protected override void OnFirstFrame()
    {
        ignore_country = can_ignour_country;
        set_player_prefs();
        asyncOperation = World.Scenes.LoadInBackground(SceneNames.main_menu);
        if (!AdConsent.HasAnswer)
        {
            dialog?.SetActive(true);
            return;
        }
        dialog?.SetActive(false);
        ConsentTaken();
    }

    public void set_player_prefs() => FirstRunDefaults.Boot(default_coins, can_show_direct_rate_us);

    /// <summary>The consent dialog's buttons: true for personalised ads.</summary>
    public void yes_consent(bool temp)
    {
        AdConsent.SetAnswer(temp);
        dialog?.SetActive(false);
        ConsentTaken();
    }

    private void ConsentTaken()
    {
        AdConsent.Initialise();
        start_loading();
    }

    public void start_loading() => loading_panel?.SetActive(true);

    public void now_start() => asyncOperation?.Release();
}
