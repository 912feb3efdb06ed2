/*
 * Covers the AdPlacement calls that game code uses to ask for ads, the release gate in front of
 * some of them, and the scene components that open or obey that gate. The gate is the static flag
 * read_date.dev_release, backed by the stored value dev_rel: read_date opens it from the stored
 * answer or the UTC date, and the boot screen opens it in a development build. read_date_starter
 * writes only the stored value, which read_date picks up later. Tests that need only the requests
 * use ScriptedAds, while the fallback test runs a real LocalAdService. Components do their work in
 * the frames a test steps, so flags and clocks are set before that.
 */
using AirtimeRush.Engine;
using AirtimeRush.Game.Tests.LevelPlay;

namespace AirtimeRush.Game.Tests.Ads;

public class PlacementTests
{
    [Theory]
    [InlineData("kelvo", "kelvo")]
    [InlineData("chartboost", "chartboost")]
    [InlineData("admob", "admob")]
    [InlineData("facebook", "facebook")]
    [InlineData("heyzap", "heyzap")]
    [InlineData("applovin", "applovin")]
    [InlineData("Admob", null)]
    [InlineData("admob ", null)]
    [InlineData("", null)]
    [InlineData(null, null)]
    [InlineData("unity", null)]
    public void An_advertiser_key_selects_its_network_exactly_and_anything_else_leaves_the_choice_to_the_service(string? key, string? network)
    {
        using var f = new GameFixture();
        var (ads, _) = ScriptedAds.Install();

        // Keys are compared exactly, including case and spaces: "Admob" and "admob " name no
        // network and are passed on as null, which leaves the choice to the service.
        AdPlacement.show_ad_without_date_checker(key);

        Assert.Equal(new[] { network }, ads.Interstitials);
    }

    [Fact]
    public void The_date_gated_request_asks_nothing_while_the_gate_is_closed_and_the_same_as_the_ungated_one_once_open()
    {
        using var f = new GameFixture();
        var (ads, _) = ScriptedAds.Install();
        read_date.dev_release = false;
        AdPlacement.show_ad_with_date_checker("admob");
        // An empty key would normally still make a request with null, so the empty list below
        // shows that the gate, not the key, stopped both calls.
        AdPlacement.show_ad_with_date_checker("");
        Assert.Empty(ads.Interstitials);

        read_date.dev_release = true;
        AdPlacement.show_ad_with_date_checker("admob");
        AdPlacement.show_ad_with_date_checker("x");
        Assert.Equal(new[] { "admob", null }, ads.Interstitials);
    }

    [Fact]
    public void A_named_network_with_nothing_ready_falls_back_to_the_first_ready_one_and_with_none_ready_the_custom_hook_runs()
    {
        using var f = new GameFixture();
        var log = new JsonLinesMemory();
        // With NoFill no network has an ad after the start, so readiness changes only where the
        // test sets it.
        var service = new LocalAdService(log, LocalAdSettings.NoFill());
        AdServices.Use(service, new MemoryAnalytics());
        service.Initialise();
        int hooked = 0;
        service.CustomInterstitialHook.Add(() => hooked++);

        // kelvo has nothing and neither has any other network, so the custom hook gets its turn.
        AdPlacement.show_ad_without_date_checker("kelvo");
        Assert.Equal(1, hooked);
        Assert.Null(service.Open);

        // Without internet the hook is skipped as well: its count stays at 1 and the log entry
        // reads "none" instead of "custom".
        service.InternetReachable = false;
        AdPlacement.show_ad_without_date_checker("");
        Assert.Equal(1, hooked);

        // Only applovin is ready now, so a request that names kelvo must end up there. The
        // internet is still marked unreachable, which does not stop an ad that is already loaded.
        service.SetInterstitialReady(AdNetworks.applovin, true);
        AdPlacement.show_ad_without_date_checker("kelvo");
        Assert.Equal(AdNetworks.applovin, service.Open?.Network);
        Assert.Equal(new[] { "custom", "none", "applovin" }, log.Of("interstitial").Select(e => e.GetProperty("shown").GetString()));
    }

    /// <summary>
    /// The release day is 28 May 2016. 1 June 2016 has a smaller day and 1 January 2017 a smaller
    /// day and month, yet both must open the gate, while 31 December 2015 has larger ones and must
    /// not. Comparing day, month and year separately would fail these rows.
    /// </summary>
    [Theory]
    [InlineData(27, 5, 2016, false)]
    [InlineData(28, 5, 2016, true)]
    [InlineData(1, 6, 2016, true)]
    [InlineData(30, 4, 2016, false)]
    [InlineData(31, 12, 2015, false)]
    [InlineData(1, 1, 2017, true)]
    [InlineData(29, 5, 2015, false)]
    public void The_release_gate_opens_on_the_release_day_in_utc_and_stays_shut_before_it(int day, int month, int year, bool open)
    {
        using var f = new GameFixture();
        // Just before midnight UTC: a local clock ahead of UTC must not open the gate a day early.
        UtcDate.Set(() => new DateTime(year, month, day, 23, 59, 0, DateTimeKind.Utc));

        new SceneObject(f.World, "date_checker").AddComponent<read_date>();
        f.Frames(1);

        Assert.Equal(open, read_date.dev_release);
        Assert.Equal(open ? 1 : 0, Prefs.GetInt(PrefKeys.dev_rel));
    }

    [Fact]
    public void Once_open_the_gate_opens_on_later_runs_even_with_the_clock_set_back()
    {
        using var f = new GameFixture();
        UtcDate.Set(() => new DateTime(2016, 5, 28, 0, 0, 1, DateTimeKind.Utc));
        // This first check also stores its answer in Prefs, which the second half of the test
        // relies on.
        new SceneObject(f.World, "date_checker").AddComponent<read_date>();
        f.Frames(1);
        Assert.True(read_date.dev_release);

        // The next run: a fresh process, a clock years before the release.
        read_date.dev_release = false;
        UtcDate.Set(() => new DateTime(2012, 1, 1, 0, 0, 0, DateTimeKind.Utc));
        var check = new SceneObject(f.World, "date_checker again").AddComponent<read_date>();
        f.Frames(1);

        Assert.True(read_date.dev_release);
        Assert.Equal(0, check.year); // opened from the stored answer, without reading the date
    }

    [Theory]
    [InlineData(false, false, false)]
    [InlineData(true, false, true)]
    [InlineData(true, true, false)]   // the boot screen told to leave the check alone
    public void A_development_build_opens_the_gate_at_the_boot_even_before_the_release_day(bool dev, bool doNotAlter, bool open)
    {
        using var f = new GameFixture();
        // The clock stands before the release day, so in these rows only the development flag can
        // open the gate.
        UtcDate.Set(() => new DateTime(2015, 3, 1, 12, 0, 0, DateTimeKind.Utc));
        FrontEndRun.Development = dev;
        ScriptedAds.Install();
        AdsSetup.Install(f.World);
        // Installing the ads must not open the gate by itself; otherwise the check after the boot
        // would prove nothing.
        Assert.False(read_date.dev_release);

        f.World.Scenes.Register(SceneNames.main_menu, w => new SceneObject(w, "menu"));
        // The flag is set inside the scene builder so that it is in place before the boot screen
        // runs its first frame.
        f.World.Scenes.Register(SceneNames.boot, w => BootScene.Build(w).Boot.doNotAlterDateChecker = doNotAlter);
        f.World.Scenes.LoadNow(SceneNames.boot);
        f.Frames(1);

        Assert.Equal(open, read_date.dev_release);
        Assert.Equal(open ? 1 : 0, Prefs.GetInt(PrefKeys.dev_rel));
    }

    /// <summary>
    /// The held country stores 0 unless ignore_country is set. An empty country, meaning none was
    /// stored, is not held and stores 1.
    /// </summary>
    [Theory]
    [InlineData("Pakistan", false, 0)]
    [InlineData("Pakistan", true, 1)]
    [InlineData("Norway", false, 1)]
    [InlineData("", false, 1)]
    public void The_starter_check_stores_the_release_except_for_a_held_country_unless_the_boot_screen_ignores_it(string country, bool ignore, int stored)
    {
        using var f = new GameFixture();
        Prefs.SetString(PrefKeys.which_country, country);
        preloadingscene.ignore_country = ignore;
        new SceneObject(f.World, "starter check").AddComponent<read_date_starter>();
        f.Frames(1);
        Assert.Equal(stored, Prefs.GetInt(PrefKeys.dev_rel));
        // Its own flag is not the gate; the stored answer reaches the gate at the next check.
        Assert.False(read_date.dev_release);
        new SceneObject(f.World, "date_checker").AddComponent<read_date>();
        // With the clock in 2001 the date cannot open the gate, so read_date can open it only from
        // the stored 1; a stored 0 leaves it shut.
        UtcDate.Set(() => new DateTime(2001, 1, 1, 0, 0, 0, DateTimeKind.Utc));
        f.Frames(1);
        Assert.Equal(stored == 1, read_date.dev_release);
    }

    /// <summary>
    /// Either mark is enough to show the control with the gate closed, and an open gate needs no
    /// mark. Only the row with all three false hides it.
    /// </summary>
    [Theory]
    [InlineData(false, false, false, false)]
    [InlineData(true, false, false, true)]
    [InlineData(false, true, false, true)]
    [InlineData(false, false, true, true)]
    public void A_date_bound_control_hides_itself_while_the_gate_is_closed_unless_marked(bool gate, bool withoutDate, bool language, bool shown)
    {
        using var f = new GameFixture();
        read_date.dev_release = gate;
        var button = new SceneObject(f.World, "button");
        button.AddComponent(new can_enable { can_show_without_date = withoutDate, is_language_changer_button = language });
        f.Frames(1);
        Assert.Equal(shown, button.ActiveSelf);

        // Again on every activation: the gate may have opened meanwhile.
        read_date.dev_release = true;
        button.SetActive(true);
        Assert.True(button.ActiveSelf);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void The_race_start_hides_the_banner_whether_the_start_button_or_a_level_countdown_starts_it(bool countdown)
    {
        using var f = new GameFixture();
        var (ads, _) = ScriptedAds.Install();
        GameManager.level_no = 1;
        var starter = RaceFixture.Scene(f.World);
        f.Frames(1);
        // The race scene itself asks for the banner once as it starts, which gives the later hide
        // something to act on.
        Assert.Equal(1, ads.BannerShows);
        Assert.Equal(0, ads.BannerHides);

        // The countdown gets the starter's scene object and starts the race through it, so both
        // branches should end in the same start code and hide the banner exactly once.
        if (countdown) new SceneObject(f.World, "countdown").AddComponent(new Level_Start_Countdown { starter = starter.Object }).Start_Race();
        else starter.start_the_game();
        f.Seconds(0.5f);

        Assert.True(game_starter.is_Race_Begin);
        Assert.Equal(1, ads.BannerHides);
    }
}
