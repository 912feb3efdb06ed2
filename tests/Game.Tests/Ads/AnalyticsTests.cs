/*
 * Checks which analytics events the game sends for ads, level starts, completions and failures,
 * with what names and numbers, and how the stored counters move. Most tests install scripted
 * services that record events in memory, act on a component or the game manager, run a few frames
 * and compare the record with Prefs. Event names are the account code followed by a suffix, and
 * the code is read from the advertising objects of the current world, so that world must still
 * exist when a name is built. One test runs the whole game headless and reads its log files
 * instead, and the last covers the command-line switch.
 */
using System.Text.Json;
using AirtimeRush.Engine;
using AirtimeRush.Game.Tests.RaceUi;

namespace AirtimeRush.Game.Tests.Ads;

public class AnalyticsTests
{
    /// <summary>The build's account code, as the downloader carries it.</summary>
    private static string Code => World.Current.Find(Tags.ads_obj)!.GetComponent<Get_Data_From_Server>()!.account_name_is;

    /// <summary>The persistent advertising objects, with the boot defaults of a fresh install.</summary>
    private static (GameFixture F, MemoryAnalytics Events, Ads_Count_Analytics Counter) Fresh()
    {
        // The fixture goes back to the caller inside a tuple, which nothing disposes by itself, so
        // each test takes it into a using variable of its own.
        var f = new GameFixture();
        FirstRunDefaults.Boot(default_coins: 10, can_show_direct_rate_us: false);
        var (_, events) = ScriptedAds.Install();
        var ads = AdsSetup.Install(f.World);
        // The recorder is already installed when the advertising objects get this first frame, so
        // nothing they send in it can be missed.
        f.Frames(1);
        return (f, events, ads.GetComponent<Ads_Count_Analytics>()!);
    }

    /// <summary>
    /// The stored count begins at 1. The first push sends 1 and stores 2, the second sends 2 and
    /// stores 3, so the event carries the value from before the increase.
    /// </summary>
    [Theory]
    [InlineData("admob", "_For_Admob", "Admob_ad_count")]
    [InlineData("kelvo", "_For_Kelvo", "Kelvo_ad_count")]
    [InlineData("home", "_For_Home", "Home_ad_count")]
    [InlineData("reward", "_For_Reward", "Reward_ad_count")]
    public void Each_ad_source_reports_its_count_before_the_ad_and_stores_one_more(string source, string suffix, string key)
    {
        var (f, events, counter) = Fresh();
        using var _ = f;

        counter.Push_Ad_Data(source);
        counter.Push_Ad_Data(source);

        Assert.Equal(new[] { 1, 2 }, events.Events.Select(e => e.Parameters["_Ad_count"]));
        Assert.All(events.Events, e => Assert.Equal(Code + suffix, e.Name));
        Assert.Equal(3, Prefs.GetInt(key));
    }

    /// <summary>
    /// Sources are matched with regard to case: the capitalised name is refused although its
    /// lower-case form is a counted source.
    /// </summary>
    [Fact]
    public void An_unlisted_source_or_a_missing_downloader_counts_and_sends_nothing()
    {
        var (f, events, counter) = Fresh();
        using var _ = f;
        counter.Push_Ad_Data("Admob");
        counter.Push_Ad_Data("applovin");
        Assert.Empty(events.Events);

        // A second counter, on an object without a downloader. Its source is a counted one, so
        // only the missing downloader can be the reason that nothing happens and the count stays
        // at 1.
        var lonely = new SceneObject(f.World, "counter without downloader").AddComponent<Ads_Count_Analytics>();
        f.World.Find(Tags.ads_obj)!.SetActive(false);
        lonely.Push_Ad_Data("home");
        Assert.Empty(events.Events);
        Assert.Equal(1, Prefs.GetInt(PrefKeys.Home_ad_count));
    }

    /// <summary>
    /// A session begun from FreshRun keeps the ad service. If each of the sessions added its own
    /// listener without the earlier ones going, a single show would be reported several times.
    /// </summary>
    [Fact]
    public void An_ad_service_handed_on_to_fresh_runs_counts_each_show_once()
    {
        var (f, events, _) = Fresh();
        using var __ = f;
        GameSession.Begin(GameSession.Current.FreshRun());
        GameSession.Begin(GameSession.Current.FreshRun());
        ((ScriptedAds)AdServices.Ads).RaiseShown(AdKind.Interstitial, "admob");
        Assert.Equal(new[] { Code + "_For_Admob" }, events.Events.Select(e => e.Name));
    }

    /// <summary>
    /// Rewarded ads from either counted network share one suffix, while interstitials have one per
    /// network. A null suffix stands for no event.
    /// </summary>
    [Theory]
    [InlineData(AdKind.Interstitial, "admob", "_For_Admob")]
    [InlineData(AdKind.Interstitial, "kelvo", "_For_Kelvo")]
    [InlineData(AdKind.Rewarded, "admob", "_For_Reward")]
    [InlineData(AdKind.Rewarded, "kelvo", "_For_Reward")]
    [InlineData(AdKind.Interstitial, "applovin", null)]
    [InlineData(AdKind.Rewarded, "chartboost", null)]
    public void The_service_counts_ads_from_the_two_counted_networks_only(AdKind kind, string network, string? suffix)
    {
        var (f, events, _) = Fresh();
        using var __ = f;
        var ads = (ScriptedAds)AdServices.Ads;
        ads.RaiseShown(kind, network);
        Assert.Equal(suffix == null ? Array.Empty<string>() : new[] { Code + suffix }, events.Events.Select(e => e.Name));
    }

    [Fact]
    public void A_service_handed_on_to_later_sessions_counts_each_ad_once()
    {
        var (f, events, _) = Fresh();
        using var __ = f;
        var ads = (ScriptedAds)AdServices.Ads;
        // The benchmark's next races: fresh sessions that keep the services.
        GameSession.Begin(GameSession.Current.FreshRun());
        GameSession.Begin(GameSession.Current.FreshRun());
        // Confirms that the later sessions really hold the same service object; with a new one,
        // the single event below would prove nothing about double counting.
        Assert.Same(ads, AdServices.Ads);
        ads.RaiseShown(AdKind.Interstitial, "admob");
        Assert.Equal(new[] { Code + "_For_Admob" }, events.Events.Select(e => e.Name));
    }

    /// <summary>
    /// The event is sent only when the level, with 0 taken as 1, equals the stored count, and the
    /// count then rises by one. Level 2 with a count of 2 sends and stores 3; level 3 with a count
    /// of 2 sends nothing and leaves it at 2.
    /// </summary>
    [Theory]
    [InlineData(1, 1, true, 2, 1)]
    [InlineData(0, 1, true, 2, 1)]   // no level chosen plays level 1
    [InlineData(2, 2, true, 3, 2)]
    [InlineData(3, 2, false, 2, 3)]  // a level ahead of the count
    [InlineData(1, 2, false, 2, 1)]  // a replay
    public void A_level_start_is_reported_once_on_the_first_start_of_each_level_in_order(int level, int stored, bool sent, int storedAfter, int levelAfter)
    {
        var (f, events, _) = Fresh();
        using var _ = f;
        // The count and the level have to be set before the component is added, since it acts on
        // them by the end of its first frame.
        Prefs.SetInt(PrefKeys.level_start_count, stored);
        GameManager.level_no = level;

        new SceneObject(f.World, "level analytics").AddComponent<level_Start_analytics>();
        f.Frames(1);

        Assert.Equal(sent ? new[] { Code + "_Level_Start" } : Array.Empty<string>(), events.Events.Select(e => e.Name));
        // The event carries the count from before the increase, which is also the level just
        // started.
        if (sent) Assert.Equal(stored, events.Events[0].Parameters["level_number"]);
        Assert.Equal(storedAfter, Prefs.GetInt(PrefKeys.level_start_count));
        Assert.Equal(levelAfter, GameManager.level_no);
    }

    /// <summary>
    /// A completion is reported when the level is at or beyond the furthest unlocked one: 3 of 3
    /// and 5 of 3 send one event, 2 of 3 sends none.
    /// </summary>
    [Theory]
    [InlineData(3, 3, 1)]   // first clear of the furthest level: the panel's own check finds it raised
    [InlineData(5, 3, 1)]   // a level beyond it: reported once, though the panel's own check finds it past the furthest
    [InlineData(2, 3, 0)]   // a replay
    public void The_results_report_the_completion_of_the_furthest_level(int level, int unlocked, int sent)
    {
        using var ui = new RaceUiFixture(level: level, unlocked: unlocked);
        var (_, events) = ScriptedAds.Install();
        AdsSetup.Install(ui.World);
        ui.Frames(1);

        ui.Manager.player_won();
        ui.Frames(3);

        // Filtered by name, since the same run may record other events. Comparing the count also
        // catches a completion reported twice during the three frames.
        var complete = events.Events.Where(e => e.Name == Code + "_Level_Complete").ToList();
        Assert.Equal(sent, complete.Count);
        Assert.All(complete, e => Assert.Equal(level, e.Parameters["level_number"]));
    }

    /// <summary>
    /// Each level has its own failure count. Level 5 with a count of 4 sends 4 and stores 5,
    /// whereas level 6 is past the limit and its count does not move either.
    /// </summary>
    [Theory]
    [InlineData(1, 1, true)]
    [InlineData(5, 4, true)]
    [InlineData(6, 1, false)]
    public void A_failure_of_the_first_five_levels_is_reported_with_its_count_before_it(int level, int stored, bool sent)
    {
        using var ui = new RaceUiFixture(level: level, unlocked: level);
        var (_, events) = ScriptedAds.Install();
        AdsSetup.Install(ui.World);
        Prefs.SetInt(PrefKeys.level_fail_count(level), stored);
        ui.Frames(1);

        ui.Manager.game_lost_called();
        ui.Frames(2);

        // Collects by the common prefix, so a failure reported under the wrong level number is
        // still found and then fails the exact name check.
        var fails = events.Events.Where(e => e.Name.StartsWith(Code + "_Level_no_", StringComparison.Ordinal)).ToList();
        Assert.Equal(sent ? 1 : 0, fails.Count);
        if (sent)
        {
            Assert.Equal(Code + "_Level_no_" + level, fails[0].Name);
            Assert.Equal(stored, fails[0].Parameters["_Fail_count_is"]);
        }
        Assert.Equal(sent ? stored + 1 : stored, Prefs.GetInt(PrefKeys.level_fail_count(level)));
    }

    /// <summary>
    /// The setting is looked at on every push, and it stops the sending but not the counting: 1 is
    /// sent, 2 is counted silently, and 3 is sent once the setting is back on.
    /// </summary>
    [Fact]
    public void The_analytics_setting_turned_off_stops_every_event_at_once()
    {
        var (f, events, counter) = Fresh();
        using var _ = f;
        counter.Push_Ad_Data("home");
        Prefs.SetInt(PrefKeys.analytics_enabled, 0);
        counter.Push_Ad_Data("home");
        Prefs.SetInt(PrefKeys.analytics_enabled, 1);
        counter.Push_Ad_Data("home");
        Assert.Equal(new[] { 1, 3 }, events.Events.Select(e => e.Parameters["_Ad_count"]));
    }

    [Fact]
    public void A_headless_race_of_level_two_logs_an_interstitial_and_a_fresh_level_one_start_logs_its_start_event()
    {
        // Plays 60 frames without a window in a new data folder, so no run sees the prefs or logs
        // of another, and returns the text of one log file. Leaving analytics null passes no
        // choice for the setting.
        string Run(int level, string file, bool? analytics = null)
        {
            string dir = Path.Combine(Path.GetTempPath(), "airtime-ads-" + Guid.NewGuid().ToString("N"));
            try
            {
                Log.ToConsole = false;
                Assert.Equal(0, GameApp.Run(new GameOptions { Headless = true, Frames = 60, DataDir = dir, Level = level, Analytics = analytics }));
                string path = Path.Combine(dir, file);
                // The text is read before the finally block deletes the folder. A file that was
                // never written gives an empty string, which Records turns into an empty list.
                return File.Exists(path) ? File.ReadAllText(path) : "";
            }
            finally
            {
                GameSession.Start();
                // A folder that cannot be deleted because of an I/O error is left behind; tidying
                // up must not decide the test's result.
                try { Directory.Delete(dir, recursive: true); } catch (IOException) { }
            }
        }

        // The logs hold one JSON object per line, and the empty piece after the last line break is
        // dropped before parsing.
        static List<JsonElement> Records(string text) =>
            text.Split('\n', StringSplitOptions.RemoveEmptyEntries).Select(l => JsonDocument.Parse(l).RootElement).ToList();

        var level2 = Records(Run(2, AdServices.AdLogFile));
        var level1 = Records(Run(1, AdServices.AdLogFile));
        var start1 = Records(Run(1, AdServices.AnalyticsFile));
        var off = Records(Run(1, AdServices.AnalyticsFile, analytics: false));
        // The runs' worlds ended with them: the account code is read from the advertising objects of a fresh one.
        var (f, _, _) = Fresh();
        using var _f = f;
        string code = Code;

        Assert.Single(level2, r => r.GetProperty("call").GetString() == "interstitial" && r.GetProperty("shown").GetString() == AdNetworks.admob);
        // Nobody can close it without a window: it closes itself, and the race goes on.
        Assert.Single(level2, r => r.GetProperty("call").GetString() == "interstitial_closed");
        // Level 1 shows no interstitial, but the banner call shows that its ad log was written, so
        // the absence is not just an empty file.
        Assert.DoesNotContain(level1, r => r.GetProperty("call").GetString() == "interstitial");
        Assert.Contains(level1, r => r.GetProperty("call").GetString() == "banner_show");
        var start = Assert.Single(start1, r => r.GetProperty("name").GetString() == code + "_Level_Start");
        Assert.Equal(1, start.GetProperty("parameters").GetProperty("level_number").GetInt32());
        Assert.True(start.TryGetProperty("utc", out _));
        // The same run with analytics on logged a level start, so the empty result comes from the
        // option.
        Assert.Empty(off);
    }

    /// <summary>
    /// A null setting has two meanings here: with an empty error the switch was not given, and with
    /// an error the parsing failed and returned no options at all. A missing value and an unknown
    /// one give the same message.
    /// </summary>
    [Theory]
    [InlineData(new[] { "--analytics", "off" }, false, "")]
    [InlineData(new[] { "--analytics", "on" }, true, "")]
    [InlineData(new[] { "--level", "2" }, null, "")]
    [InlineData(new[] { "--analytics", "maybe" }, null, "--analytics needs on or off")]
    [InlineData(new[] { "--analytics" }, null, "--analytics needs on or off")]
    public void The_command_line_sets_the_analytics_setting_or_says_what_it_needs(string[] args, bool? analytics, string error)
    {
        var options = GameOptions.Parse(args, out string message);
        Assert.Equal(error, message);
        if (error.Length > 0) Assert.Null(options);
        else Assert.Equal(analytics, options!.Analytics);
    }
}
