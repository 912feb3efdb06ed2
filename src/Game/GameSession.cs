using AirtimeRush.Engine;

namespace AirtimeRush;

/// <summary>
/// One run of the game: the run-wide values that are not stored and the services the game's parts
/// use. <see cref="GameApp"/> begins one at every start, and a test fixture or a benchmark run begins
/// a fresh one, so nothing needs resetting by hand. The static names the components read
/// (<c>GameManager.level_no</c>, <c>game_starter.is_Race_Begin</c>, <c>read_date.dev_release</c>, ...)
/// forward here. The preference store, <see cref="Rng"/> and <see cref="UtcDate"/> come from
/// <see cref="Session"/>.
/// </summary>
public sealed class GameSession : Session
{
    /// <param name="prefs">The preference store; an empty in-memory one when null.</param>
    /// <param name="seed">Seed of the random source; null for a time-based seed.</param>
    public GameSession(IPrefsStore? prefs = null, int? seed = null) : base(prefs, seed)
    {
        // The ad service's custom interstitial calls this session's hook list (never another session's).
        _ads = AdServices.MemoryAds(CustomInterstitialHooks);
    }

    /// <summary>The running game session; begun from the plain session's services when none was.</summary>
    public static new GameSession Current =>
        Session.Current as GameSession ?? Begin(new GameSession(Session.Current.Prefs) { Random = Session.Current.Random, UtcNow = Session.Current.UtcNow });

    /// <summary>Begins a fresh session and returns it.</summary>
    public static GameSession Start(IPrefsStore? prefs = null, int? seed = null) => Begin(new GameSession(prefs, seed));

    /// <summary>
    /// A new session with this one's services (store, random source, date, ads, analytics, links, the
    /// promotion's settings and platform services), its run options and the objects it keeps in the
    /// same world (the language manager, the banner coordinator), and the run-wide values of a fresh start: the next race of a
    /// benchmark, as a new game would have it. With <paramref name="sameWorld"/> false the next run
    /// plays in a new world: the objects kept in the old one stay behind with it.
    /// </summary>
    public GameSession FreshRun(bool sameWorld = true)
    {
        var next = new GameSession(Prefs)
        {
            Random = Random,
            UtcNow = UtcNow,
            Analytics = Analytics,
            BannerNetwork = BannerNetwork,
            CrossPromotion = CrossPromotion,
            Links = Links,
            PromoSettings = PromoSettings,
            Launcher = Launcher,
            Share = Share,
            InternetReachable = InternetReachable,
            Development = Development,
            RaceAutopilot = RaceAutopilot,
            RaceKeyboardAutopilot = RaceKeyboardAutopilot,
            TestDriveAutopilot = TestDriveAutopilot,
            LanguageManager = LanguageManager,
            LanguageManagerCreated = LanguageManagerCreated,
            BannerManagerObject = BannerManagerObject,
            BannerManagerInstance = BannerManagerInstance,
        };
        if (!sameWorld)
        {
            next.LanguageManager = null;
            next.LanguageManagerCreated = false;
            next.BannerManagerObject = null;
            next.BannerManagerInstance = null;
        }
        // The ad service keeps calling the hook list it was made with, so the lists go with it.
        next.CustomInterstitialHooks = CustomInterstitialHooks;
        next.HideCustomBannerHooks = HideCustomBannerHooks;
        next.ShowCustomBannerHooks = ShowCustomBannerHooks;
        next.NetworkBannerOnScreen = NetworkBannerOnScreen;
        next.Ads = Ads;
        next._http = _http;
        // Content built from the level files, not run state: the next run may take it.
        next.Backdrops = Backdrops;
        return next;
    }

    /// <summary>Closes the preference store and the HTTP client the session made itself.</summary>
    public override void Dispose()
    {
        _ownHttp?.Dispose();
        _ownHttp = null;
        _http = null;
        Backdrops.Clear();
        base.Dispose();
    }

    // ---- services ----

    private IAdService _ads;

    /// <summary>The ad service with its rewarded videos (a test hands in a fake); its shows are counted for analytics.</summary>
    public IAdService Ads
    {
        get => _ads;
        set
        {
            _ads.AdShown -= AdCounting.OnAdShown;
            _ads = value;
            // A service handed on from an earlier session is counted once, not once per session.
            _ads.AdShown -= AdCounting.OnAdShown;
            _ads.AdShown += AdCounting.OnAdShown;
        }
    }

    /// <summary>Analytics events, behind the player's setting.</summary>
    public IAnalytics Analytics { get; set; } = new AnalyticsGate(new MemoryAnalytics());

    /// <summary>The ad network's banner views.</summary>
    public IBannerNetwork BannerNetwork { get; set; } = new LocalBannerNetwork(new JsonLinesMemory());

    /// <summary>The cross-promotion entries house ads show, and whether its interstitial is up.</summary>
    public ICrossPromotion CrossPromotion { get; set; } = new BuiltInCrossPromotion();

    /// <summary>Links and the share sheet opened from the race.</summary>
    public LinkRequests Links { get; set; } = new();

    /// <summary>The promotion's addresses and account (<c>PlatformServices.Settings</c>).</summary>
    public PromoSettings PromoSettings { get; set; } = new();

    private IHttpClient? _http;
    private GameHttpClient? _ownHttp;

    /// <summary>The HTTP client of the promotion's downloads; the session's own one is made on first use and closed with it.</summary>
    public IHttpClient Http
    {
        get => _http ??= _ownHttp = new GameHttpClient();
        set => _http = value;
    }

    /// <summary>Drops a client handed in and goes back to a fresh one of the session's own (made on first use).</summary>
    public void UseOwnHttp()
    {
        _ownHttp?.Dispose();
        _ownHttp = null;
        _http = null;
    }

    /// <summary>Hands link addresses to the system (a test records them instead).</summary>
    public IUrlLauncher Launcher { get; set; } = new SystemUrlLauncher();

    /// <summary>The share sheet, or null where the platform has none (the desktop).</summary>
    public IShareService? Share { get; set; }

    /// <summary>Whether the internet can be reached; the desktop assumes it can and lets downloads fail.</summary>
    public Func<bool> InternetReachable { get; set; } = () => true;

    // ---- the promotion's hooks into the ad placement ----

    /// <summary>The promotion interstitials that are active add their show call here (<c>PromoAdHooks.custom_interstitial</c>).</summary>
    public List<Action> CustomInterstitialHooks { get; private set; } = new();

    /// <summary>The cross-promotion banner's hide calls (<c>PromoAdHooks.On_Hide_Custom_Banner</c>).</summary>
    public List<Action> HideCustomBannerHooks { get; private set; } = new();

    /// <summary>The cross-promotion banner's show calls (<c>PromoAdHooks.On_Show_Custom_Banner</c>).</summary>
    public List<Action> ShowCustomBannerHooks { get; private set; } = new();

    /// <summary>Whether a network banner is on screen: the ad service's banner flag (a test may replace it).</summary>
    public Func<bool> NetworkBannerOnScreen { get; set; } = () => AdServices.Ads.IsBannerOnScreen;

    // ---- run options ----

    /// <summary>The AI drives the player's car in the race (command line).</summary>
    public bool RaceAutopilot { get; set; }

    /// <summary>The AI drives the player's car in the race through the keys, as a player would (command line).</summary>
    public bool RaceKeyboardAutopilot { get; set; }

    /// <summary>The player's car drives itself round the test-drive loop.</summary>
    public bool TestDriveAutopilot { get; set; }

    /// <summary>
    /// A development build (the --dev option): testing mode at boot, "Undefined" for texts without a
    /// translation, unassigned promotion widgets logged as errors.
    /// </summary>
    public bool Development { get; set; }

    // ---- run-wide values ----

    /// <summary>The requested level; 0 means none was chosen.</summary>
    public int LevelNo { get; set; }

    /// <summary>Race scene loads in this run.</summary>
    public int LevelStartCount { get; set; }

    /// <summary>The vehicle whose upgrades the upgrade screen shows.</summary>
    public int WeaponUpgradeNo { get; set; }

    /// <summary>Touch-control type written by the settings.</summary>
    public int CarControlType { get; set; }

    public float SoundVolume { get; set; } = 1f;

    public float MusicVolume { get; set; } = 1f;

    /// <summary>Return to the level selection when the main menu opens.</summary>
    public bool MakeCharacterSelection { get; set; }

    // ---- showroom ----

    /// <summary>The vehicle the free-drive arena (scene "1") builds: the one the running showroom showed.</summary>
    public int FreeDriveVehicle { get; set; }

    /// <summary>The main menu opens on the showroom (coming back from a free drive).</summary>
    public bool ReturnToShowroom { get; set; }

    /// <summary>The race has started (the engine was started).</summary>
    public bool IsRaceBegin { get; set; }

    /// <summary>The race backdrops built so far, for the next race on the same route.</summary>
    public BackdropCache Backdrops { get; private set; } = new();

    /// <summary>The race scene is being loaded again by the restart button.</summary>
    public bool IsLevelRestart { get; set; }

    /// <summary>A race has ended; cleared by the main menu and the race's leaving buttons.</summary>
    public bool IsGameEnd { get; set; }

    /// <summary>The revive offer is open.</summary>
    public bool IsWaiting { get; set; }

    /// <summary>Counter of the rating choice; 1 at start-up.</summary>
    public int RateUsIterator { get; set; } = 1;

    /// <summary>The race music has switched to the alarm music.</summary>
    public bool IsAlarm { get; set; }

    /// <summary>A slow-motion switch was asked for.</summary>
    public bool IsSlowmo { get; set; }

    /// <summary>The slow-motion switch is running.</summary>
    public bool IsSlowmoInProcess { get; set; }

    /// <summary>The held vehicle-and-upgrades holder (found or made on first use).</summary>
    internal game_data? GameData { get; set; }

    /// <summary>The store troubles the player has been told about this run (once each).</summary>
    internal HashSet<PrefsStatus> SaveNoticesShown { get; } = new();

    /// <summary>The player has been told that the store was unreadable at start and set aside.</summary>
    internal bool SetAsideNoticeShown { get; set; }

    /// <summary>Where the race reads its levels from; null for the shipped folder (tests point it elsewhere).</summary>
    internal string? LevelFolder { get; set; }

    /// <summary>The level set this session plays.</summary>
    internal LevelSet? LevelSet { get; set; }

    /// <summary>The release gate (<c>read_date.dev_release</c>).</summary>
    public bool DevRelease { get; set; }

    /// <summary>The second release check's own flag (<c>read_date_starter.dev_release</c>).</summary>
    public bool DevReleaseStarter { get; set; }

    /// <summary>The bottom network banner slot is showing (<c>Admob_Banner.is_admob_banner_shown</c>).</summary>
    public bool AdmobBannerShown { get; set; }

    /// <summary>The banner coordinator's object and instance.</summary>
    internal SceneObject? BannerManagerObject { get; set; }

    internal BannerManager? BannerManagerInstance { get; set; }

    /// <summary>The survivor object exists (<c>infinite_object.objCreated</c>).</summary>
    public bool SurvivorCreated { get; set; }

    /// <summary>Listeners of every waypoint marker.</summary>
    internal CarStatusDelegate? WayPointStatusChange { get; set; }

    // ---- the front end ----

    /// <summary>The language manager kept across scenes (the first one made in the run).</summary>
    internal Language_Changer_Manager? LanguageManager { get; set; }

    /// <summary>A language manager was made in this run (<c>Language_Changer_Manager.objCreated</c>).</summary>
    public bool LanguageManagerCreated { get; set; }

    /// <summary>The boot screen turned the country gate off (<c>preloadingscene.ignore_country</c>).</summary>
    public bool BootIgnoresCountry { get; set; }

    /// <summary>The mission index the level buttons read (<c>main_menu_1.mission_no</c>).</summary>
    public int MissionNo { get; set; }

    /// <summary>The menu of the loaded main menu scene (<c>main_menu_1.instance</c>).</summary>
    internal main_menu_1? MainMenu { get; set; }

    // ---- the cross-promotion's run values ----

    /// <summary>Number of the interstitial picture asked for last (<c>Get_Data_From_Server.inst_random_no</c>).</summary>
    public int PromoInstRandomNo { get; set; }

    /// <summary>Interstitial pictures downloaded so far (<c>Get_Data_From_Server.inst_counter</c>).</summary>
    public int PromoInstCounter { get; set; }

    /// <summary>Interstitial pictures asked for so far (<c>Get_Data_From_Server.inst_request_counter</c>).</summary>
    public int PromoInstRequestCounter { get; set; }

    /// <summary>Catalogue icons downloaded so far (<c>Get_Data_From_Server.native_counter</c>).</summary>
    public int PromoNativeCounter { get; set; }

    /// <summary>The catalogue slot fetched last (<c>Get_Data_From_Server.native_random_no</c>).</summary>
    public int PromoNativeRandomNo { get; set; }

    /// <summary>The next panel of the more-games rotators (<c>more_games.counter</c>).</summary>
    public int MoreGamesCounter { get; set; }

    /// <summary>A cross-promotion interstitial is open (<c>Custom_Interstitial.custom_ins_started</c>).</summary>
    public bool CustomInterstitialOpen { get; set; }

    /// <summary>The rate button's address (<c>links.rate_us_link</c>).</summary>
    public string RateUsLink { get; set; } = "";

    /// <summary>The more-games address of the store family (<c>links.more_games_link</c>).</summary>
    public string MoreGamesLink { get; set; } = "";

    /// <summary>The developer page (<c>links.more_games_link1</c>).</summary>
    public string MoreGamesLink1 { get; set; } = "";

    /// <summary>The privacy page (<c>links.privacy_link</c>).</summary>
    public string PrivacyLink { get; set; } = "";
}
