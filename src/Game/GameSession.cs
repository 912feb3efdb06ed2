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
    }

    /// <summary>The running game session; begun from the plain session's services when none was.</summary>
    public static new GameSession Current =>
        Session.Current as GameSession ?? Begin(new GameSession(Session.Current.Prefs) { Random = Session.Current.Random, UtcNow = Session.Current.UtcNow });

    /// <summary>Begins a fresh session and returns it.</summary>
    public static GameSession Start(IPrefsStore? prefs = null, int? seed = null) => Begin(new GameSession(prefs, seed));

    /// <summary>
    /// A new session with this one's services (store, random source, date, ads, analytics, links) and
    /// the run-wide values of a fresh start: the next race of a benchmark, as a new game would have it.
    /// </summary>
    public GameSession FreshRun() => new(Prefs)
    {
        Random = Random,
        UtcNow = UtcNow,
        Ads = Ads,
        Analytics = Analytics,
        BannerNetwork = BannerNetwork,
        CrossPromotion = CrossPromotion,
        Links = Links,
        RaceAutopilot = RaceAutopilot,
        RaceKeyboardAutopilot = RaceKeyboardAutopilot,
        TestDriveAutopilot = TestDriveAutopilot,
    };

    // ---- services ----

    private IAdService _ads = AdServices.MemoryAds();

    /// <summary>The ad service with its rewarded videos (a test hands in a fake); its shows are counted for analytics.</summary>
    public IAdService Ads
    {
        get => _ads;
        set
        {
            _ads.AdShown -= AdCounting.OnAdShown;
            _ads = value;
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

    // ---- run options ----

    /// <summary>The AI drives the player's car in the race (command line).</summary>
    public bool RaceAutopilot { get; set; }

    /// <summary>The AI drives the player's car in the race through the keys, as a player would (command line).</summary>
    public bool RaceKeyboardAutopilot { get; set; }

    /// <summary>The player's car drives itself round the test-drive loop.</summary>
    public bool TestDriveAutopilot { get; set; }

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

    /// <summary>Where the race reads its levels from; null for the shipped folder (tests point it elsewhere).</summary>
    internal string? LevelFolder { get; set; }

    /// <summary>The level set this session plays.</summary>
    internal LevelSet? LevelSet { get; set; }

    /// <summary>The release gate (<c>read_date.dev_release</c>).</summary>
    public bool DevRelease { get; set; }

    /// <summary>The second release check's own flag (<c>read_date_starter.dev_release</c>).</summary>
    public bool DevReleaseStarter { get; set; }

    /// <summary>Whether the boot screen ignores the stored country (its development mode).</summary>
    public Func<bool> IgnoreCountry { get; set; } = () => false;

    /// <summary>The bottom network banner slot is showing (<c>Admob_Banner.is_admob_banner_shown</c>).</summary>
    public bool AdmobBannerShown { get; set; }

    /// <summary>The banner coordinator's object and instance.</summary>
    internal SceneObject? BannerManagerObject { get; set; }

    internal BannerManager? BannerManagerInstance { get; set; }

    /// <summary>The survivor object exists (<c>infinite_object.objCreated</c>).</summary>
    public bool SurvivorCreated { get; set; }

    /// <summary>Listeners of every waypoint marker.</summary>
    internal CarStatusDelegate? WayPointStatusChange { get; set; }
}
