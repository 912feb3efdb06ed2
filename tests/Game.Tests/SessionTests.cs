/*
 * Checks what survives from one game session to the next, where much of the state is reached
 * through static members. One test dirties that state in a first fixture and expects a second to
 * start from defaults; another begins a fresh run inside the same fixture and separates what is
 * carried over from what is reset. The tuning test spawns the same car in three worlds in turn to
 * show that an installed hook stays with its world. The last one compares message names between
 * the vehicle package and the game.
 */
using System.Numerics;
using AirtimeRush.Engine;
using AirtimeRush.Vehicles;

namespace AirtimeRush.Game.Tests;

/// <summary>A fixture starts clean by beginning a new session; the hooks into car creation belong to one world.</summary>
public class SessionTests
{
    /// <summary>
    /// The first fixture is disposed before the second is built, so whatever the second half finds
    /// clean was reset by the disposal or by the new session. State added to the session needs a
    /// line in both halves: one to change it, one to check its default.
    /// </summary>
    [Fact]
    public void A_new_session_has_the_run_wide_values_and_services_of_a_fresh_start()
    {
        using (var first = new GameFixture())
        {
            // The values must differ from the defaults checked below, or the check would pass
            // without any reset. For example, the volumes go to 0 because they start at 1.
            GameManager.level_no = 5;
            GameManager.level_start_count = 3;
            GameManager.weapon_upgrade_no = 2;
            GameManager.car_control_type = 3;
            GameManager1.sound_volume = 0f;
            GameManager1.music_volume = 0f;
            GameManager1.make_character_selection = true;
            game_starter.is_Race_Begin = true;
            game_starter.is_level_restart = true;
            game_data.is_game_end = true;
            InGameGUI.is_Waiting = true;
            InGameGUI.rate_us_iterator = 4;
            ingame_music.is_alarm = true;
            SlowMotion.is_slowmo = true;
            SlowMotion.is_slowmo_in_process = true;
            RaceScene.Autopilot = true;
            RaceScene.KeyboardAutopilot = true;
            TestDriveScene.Autopilot = true;
            RaceLinks.Open(RaceLinks.RateLink);
            RaceLinks.Share();
            AdServices.UseMemory(new LocalAdSettings()).Initialise();
            read_date.dev_release = true;
            read_date_starter.dev_release = true;
            Admob_Banner.is_admob_banner_shown = true;
            infinite_object.objCreated = true;
            BannerManager.On_Show_Custom_Banner.Add(() => { });
            WayPoint.Subscribe((_, _) => { });
            Prefs.SetInt(PrefKeys.total_coins, 900);
            // Only the read matters, so its value is dropped; the second half checks that neither
            // the session nor the world still holds a game_data.
            _ = game_data.Instance;
            // The front end and the cross-promotion.
            FrontEndRun.Development = true;
            Language_Changer_Manager.AddTo(first.World);
            // The manager needs a frame in the world before it counts as the created instance.
            first.Frames(1);
            preloadingscene.ignore_country = true;
            main_menu_1.mission_no = 3;
            Get_Data_From_Server.inst_counter = 4;
            Get_Data_From_Server.native_counter = 2;
            more_games.counter = 2;
            Custom_Interstitial.custom_ins_started = true;
            links.rate_us_link = "https://store.test/rate";
            PromoAdHooks.custom_interstitial.Add(() => { });
            PromoAdHooks.NetworkBannerOnScreen = () => true;
            PlatformServices.Settings.primary_server = "https://promo.test/";
            PlatformServices.Http = new Ads.FakeHttp();
            PlatformServices.Share = new Ads.RecordingShare();
            PlatformServices.InternetReachable = () => false;
        }

        using var f = new GameFixture();
        Assert.Equal((0, 0, 0, 0), (GameManager.level_no, GameManager.level_start_count, GameManager.weapon_upgrade_no, GameManager.car_control_type));
        Assert.Equal((1f, 1f, false), (GameManager1.sound_volume, GameManager1.music_volume, GameManager1.make_character_selection));
        Assert.False(game_starter.is_Race_Begin || game_starter.is_level_restart || game_data.is_game_end || InGameGUI.is_Waiting);
        // This counter starts at 1, not 0 like the ones compared above.
        Assert.Equal(1, InGameGUI.rate_us_iterator);
        Assert.False(ingame_music.is_alarm || SlowMotion.is_slowmo || SlowMotion.is_slowmo_in_process);
        Assert.False(RaceScene.Autopilot || RaceScene.KeyboardAutopilot || TestDriveScene.Autopilot);
        Assert.Equal(("", 0), (RaceLinks.LastOpened, RaceLinks.Shares));
        Assert.False(AdServices.Ads.IsRewardedReady);
        Assert.False(read_date.dev_release || read_date_starter.dev_release || Admob_Banner.is_admob_banner_shown || infinite_object.objCreated);
        Assert.Empty(BannerManager.On_Show_Custom_Banner);
        // WayPoint.Subscribe puts its handler on the session, so null here means that no
        // subscriber came across.
        Assert.Null(f.Session.WayPointStatusChange);
        // Asks for the key itself to be gone; reading the coins as 0 would not tell a cleared
        // store from a stored zero.
        Assert.False(Prefs.Has(PrefKeys.total_coins));
        Assert.Null(f.Session.GameData);
        Assert.Empty(f.World.FindAllComponents<game_data>(includeInactive: true));
        Assert.False(FrontEndRun.Development || PlatformServices.DevelopmentBuild || Language_Changer_Manager.DevelopmentBuild);
        Assert.False(Language_Changer_Manager.objCreated);
        Assert.Null(Language_Changer_Manager.Instance);
        Assert.False(preloadingscene.ignore_country);
        Assert.Equal((0, 0, 0, 0), (main_menu_1.mission_no, Get_Data_From_Server.inst_counter, Get_Data_From_Server.native_counter, more_games.counter));
        Assert.False(Custom_Interstitial.custom_ins_started || AdServices.CrossPromotion.InterstitialOnScreen);
        Assert.Equal("", links.rate_us_link);
        Assert.Empty(PromoAdHooks.custom_interstitial);
        // The hook is called, not compared with null: a new session must supply a working default
        // that answers false.
        Assert.False(PromoAdHooks.NetworkBannerOnScreen());
        Assert.Equal("", PlatformServices.Settings.primary_server);
        Assert.IsType<GameHttpClient>(PlatformServices.Http);
        Assert.Null(PlatformServices.Share);
        Assert.True(PlatformServices.InternetReachable());
        // The session's ad service calls the hook list the promotion interstitials of this session join.
        Assert.Same(PromoAdHooks.custom_interstitial, ((LocalAdService)AdServices.Ads).CustomInterstitialHook);
    }

    /// <summary>
    /// FreshRun derives the next session from the present one and Begin makes it current. Services,
    /// settings, hook lists and live managers carry over, while counters and fetched links return
    /// to their starting values.
    /// </summary>
    [Fact]
    public void A_fresh_run_keeps_the_services_and_the_run_options_and_starts_the_run_values_afresh()
    {
        using var f = new GameFixture();
        var http = new Ads.FakeHttp();
        PlatformServices.Http = http;
        PlatformServices.Settings.primary_server = "https://promo.test/";
        FrontEndRun.Development = true;
        Language_Changer_Manager.AddTo(f.World);
        f.Frames(1);
        var manager = Language_Changer_Manager.Instance;
        var banners = BannerManager.Instance;
        Get_Data_From_Server.inst_counter = 4;
        links.rate_us_link = "https://store.test/rate";
        int shown = 0;
        // Added before the new run begins, so that the count at the end tells whether the hook was
        // carried over.
        PromoAdHooks.custom_interstitial.Add(() => shown++);

        var next = GameSession.Begin(f.Session.FreshRun());

        Assert.Same(http, PlatformServices.Http);
        Assert.Same(f.Session.Launcher, PlatformServices.Launcher);
        Assert.Equal("https://promo.test/", PlatformServices.Settings.primary_server);
        Assert.True(PlatformServices.DevelopmentBuild);
        // The managers stay in the world across races: a race's own language manager still removes
        // itself, and the banners keep their one coordinator.
        Assert.NotNull(manager);
        Assert.Same(manager, Language_Changer_Manager.Instance);
        Assert.Same(banners, BannerManager.Instance);
        Assert.Equal((0, ""), (Get_Data_From_Server.inst_counter, links.rate_us_link));
        Assert.Same(f.Session.Ads, next.Ads);
        // The ad service is the same object as before, so the new session must keep the same list
        // too; with a new list, hooks added later would never reach the service.
        Assert.Same(PromoAdHooks.custom_interstitial, ((LocalAdService)next.Ads).CustomInterstitialHook);
        PromoAdHooks.ShowCustomInterstitial();
        // Exactly 1: the hook was neither lost nor registered twice on the way.
        Assert.Equal(1, shown);
    }

    [Fact]
    public void The_tuning_hook_belongs_to_the_world_it_was_installed_in()
    {
        // Kept outside the blocks because the speed is read while the first world is alive and
        // compared in the third.
        float untuned;
        using (var plain = new GameFixture())
        {
            // No hook installed in this world: the car keeps the values it was built with.
            var car = plain.World.Spawn(new Template("p", w => VehicleTemplates.BuildPlayer(w, 2)), Vector3.Zero, Quaternion.Identity);
            untuned = car.GetComponent<VehicleController>()!.TopSpeed;
        }
        using (var tuned = new GameFixture())
        {
            // Installed twice on purpose: the car must gain 5 once, not 10.
            PlayerCarTuning.Install();
            PlayerCarTuning.Install();
            var car = tuned.World.Spawn(new Template("p", w => VehicleTemplates.BuildPlayer(w, 2)), Vector3.Zero, Quaternion.Identity);
            // The numbering differs by one: the car built with 2 is checked against Vehicle(1).
            Assert.Equal(VehicleTemplates.Vehicle(1)!.TopSpeed + 5, car.GetComponent<VehicleController>()!.TopSpeed);
        }
        // Install is not called in this world. A hook that outlived its own world would reach this
        // car as well, so its speed is compared with the untuned one.
        using var next = new GameFixture();
        var again = next.World.Spawn(new Template("p", w => VehicleTemplates.BuildPlayer(w, 2)), Vector3.Zero, Quaternion.Identity);
        Assert.Equal(untuned, again.GetComponent<VehicleController>()!.TopSpeed);
    }

    /// <summary>
    /// Each pair holds the name the vehicle package sends and the name the game answers to. The two
    /// are separate constants, so renaming one alone would still compile; a new message between the
    /// two belongs in this list.
    /// </summary>
    public static TheoryData<string, string> VehiclePackageMessages => new()
    {
        { VehicleController.CollectorMessage, MessageNames.Add_Object },
        { TouchControls.DefaultControlsChangedMessage, MessageNames.enable_Controls_Tick },
    };

    [Theory]
    [MemberData(nameof(VehiclePackageMessages))]
    public void The_vehicle_package_sends_messages_the_game_answers(string sent, string answeredBy)
    {
        // The comparison is case-sensitive, so a difference in capitals alone fails too.
        Assert.Equal(answeredBy, sent);
    }
}
