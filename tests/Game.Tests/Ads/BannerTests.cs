using AirtimeRush.Engine;

namespace AirtimeRush.Game.Tests.Ads;

public class BannerTests
{
    /// <summary>
    /// Stands in for the promotion banner and counts how often it is told to show and to hide.
    /// Register adds a new pair of callbacks at each call, so calling it twice would double the
    /// counts.
    /// </summary>
    private sealed class PromoBanner
    {
        public int On, Off;

        public void Register()
        {
            BannerManager.On_Show_Custom_Banner.Add(() => On++);
            BannerManager.On_Hide_Custom_Banner.Add(() => Off++);
        }
    }

    /// <summary>
    /// Each show raises On and starts its own wait, so two shows give On 2, and Off 2 once the
    /// banner is up. Hide_Banner then adds a third Off by itself, without any wait.
    /// </summary>
    [Fact]
    public void Two_shows_while_the_banner_loads_both_go_through_and_both_waits_end_when_it_is_on_screen()
    {
        using var f = new GameFixture();
        var (ads, _) = ScriptedAds.Install();
        var promo = new PromoBanner();
        promo.Register();

        AdPlacement.Show_Banner();
        AdPlacement.Show_Banner();
        f.Frames(30);
        Assert.Equal(2, ads.BannerShows);
        Assert.Equal(2, promo.On);
        Assert.Equal(0, promo.Off);

        ads.BannerOnScreen = true;
        f.Frames(2);
        Assert.Equal(2, promo.Off);

        // On screen already: nothing more happens.
        AdPlacement.Show_Banner();
        f.Frames(2);
        Assert.Equal(2, ads.BannerShows);
        Assert.Equal(2, promo.On);

        AdPlacement.Hide_Banner();
        Assert.Equal(3, promo.Off);
        Assert.Equal(1, ads.BannerHides);
        Assert.False(ads.IsBannerOnScreen);
    }

    [Fact]
    public void The_coordinator_is_one_object_that_survives_scene_changes()
    {
        using var f = new GameFixture();
        ScriptedAds.Install();
        f.World.Scenes.Register("a", w => new SceneObject(w, "a"));
        f.World.Scenes.LoadNow("a");
        var first = BannerManager.Instance;
        // Loading the scene again clears out what the first load made; the coordinator must come
        // through as the same instance, and with no second one beside it.
        f.World.Scenes.LoadNow("a");
        f.Frames(1);
        Assert.Same(first, BannerManager.Instance);
        Assert.False(first.IsDestroyed);
        Assert.Single(f.World.Objects, o => o.Name == BannerManager.ObjectName && !o.IsDestroyed);
    }

    [Fact]
    public void A_banner_that_never_loads_keeps_the_promotion_banner_up_and_one_that_loads_late_replaces_it()
    {
        using var f = new GameFixture();
        // A null load time means the banner never loads, so even twenty seconds must not end the
        // wait or take the promotion banner down.
        var never = AdServices.UseMemory(new LocalAdSettings { BannerLoadSeconds = null });
        never.Initialise();
        var promo = new PromoBanner();
        promo.Register();
        AdOverlay.Build(f.World);

        AdPlacement.Show_Banner();
        f.RealSeconds(20f);
        Assert.Equal(1, promo.On);
        Assert.Equal(0, promo.Off);
        Assert.False(never.IsBannerOnScreen);

        var late = AdServices.UseMemory(new LocalAdSettings { BannerLoadSeconds = 2.5f });
        late.Initialise();
        AdPlacement.Show_Banner();
        // With a load time of 2.5 seconds the banner is not there after 2 seconds and is there
        // after 3.
        f.RealSeconds(2f);
        Assert.False(late.IsBannerOnScreen);
        f.RealSeconds(1f);
        Assert.True(late.IsBannerOnScreen);
        Assert.Equal(2, promo.Off); // both waits end: the first one polls whichever service runs
    }

    [Fact]
    public void Shows_of_a_banner_that_never_loads_leave_one_waiting_routine_and_each_wait_still_ends_when_it_loads()
    {
        using var f = new GameFixture();
        var (ads, _) = ScriptedAds.Install();
        var promo = new PromoBanner();
        promo.Register();

        // A session without fill: every pause, result and menu visit shows the banner and hides it again.
        AdPlacement.Show_Banner();
        f.Frames(2);
        int routines = f.World.RoutineCount;
        for (int i = 0; i < 40; i++)
        {
            AdPlacement.Hide_Banner();
            f.Frames(2);
            AdPlacement.Show_Banner();
            f.Frames(2);
        }
        Assert.Equal(routines, f.World.RoutineCount);
        Assert.Equal(41, promo.On);
        Assert.Equal(40, promo.Off);

        ads.BannerOnScreen = true;
        f.Frames(2);
        Assert.Equal(40 + 41, promo.Off);
        Assert.Equal(routines - 1, f.World.RoutineCount);

        // The next show that waits polls again.
        ads.BannerOnScreen = false;
        AdPlacement.Show_Banner();
        f.Frames(2);
        Assert.Equal(routines, f.World.RoutineCount);
    }

    /// <summary>
    /// The strip comes back by itself when the larger ad goes. The cross promotion interstitial is
    /// signalled by a flag that the overlay reads each frame, while the full window ad is opened
    /// through the placement call and also suspends the world clock.
    /// </summary>
    [Fact]
    public void The_banner_strip_is_hidden_while_a_cross_promotion_interstitial_or_a_full_window_ad_is_up()
    {
        using var f = new GameFixture();
        var ads = AdServices.UseMemory(new LocalAdSettings { BannerLoadSeconds = 0.1f, InterstitialNetworks = new() { AdNetworks.admob } });
        ads.Initialise();
        var promo = new BuiltInCrossPromotion();
        AdServices.CrossPromotion = promo;
        var overlay = AdOverlay.Build(f.World);
        AdPlacement.Show_Banner();
        f.RealSeconds(0.5f);
        Assert.True(overlay.banner!.ActiveSelf);

        promo.InterstitialOnScreen = true;
        f.Frames(1);
        Assert.False(overlay.banner.ActiveSelf);
        promo.InterstitialOnScreen = false;
        f.Frames(1);
        Assert.True(overlay.banner.ActiveSelf);

        AdPlacement.show_ad_without_date_checker("");
        f.Frames(1);
        Assert.True(overlay.interstitial!.ActiveSelf);
        Assert.False(overlay.banner.ActiveSelf);
        Assert.True(f.World.Clock.Suspended);
        float before = f.World.Clock.Time;
        // Real time moves on by three seconds while the world clock must not move at all, hence
        // the exact comparison.
        f.RealSeconds(3f);
        Assert.Equal(before, f.World.Clock.Time);

        // Escape closes the ad. The key is released after one frame so that it counts as a single
        // press, and two more frames let the overlay bring the strip back.
        f.World.Input.SetKey(Key.Escape, true);
        f.Frames(1);
        f.World.Input.SetKey(Key.Escape, false);
        f.Frames(2);
        Assert.False(overlay.interstitial.ActiveSelf);
        Assert.True(overlay.banner.ActiveSelf);
        Assert.False(f.World.Clock.Suspended);
    }

    /// <summary>A network whose views answer as the test says.</summary>
    private sealed class ScriptedNetwork : IBannerNetwork
    {
        /// <summary>
        /// Views are kept in the order they were created, so the count is the number of requests
        /// made and index 0 is the first one.
        /// </summary>
        public readonly List<View> Views = new();
        /// <summary>
        /// Read when a view loads, not when it is created, so changing it affects the next load and
        /// leaves views already loaded alone.
        /// </summary>
        public bool Fill = true;

        public IBannerView Create(string adUnitId, BannerPlacement placement)
        {
            var v = new View(this, placement);
            Views.Add(v);
            return v;
        }

        public sealed class View : IBannerView
        {
            private readonly ScriptedNetwork _net;

            public View(ScriptedNetwork net, BannerPlacement placement)
            {
                _net = net;
                Placement = placement;
            }

            public BannerPlacement Placement { get; }
            public int Shows, Hides;
            public bool Destroyed;
            public event Action? Loaded;
            public event Action<string>? FailedToLoad;
            public event Action? Opening;
            public event Action? Closed;
            public event Action? LeavingApplication;

            public void LoadAd()
            {
                // The answer comes inside the call, before LoadAd returns. A slot must therefore
                // have its handlers attached before it asks for the ad, or it would miss the
                // result.
                if (_net.Fill) Loaded?.Invoke();
                else FailedToLoad?.Invoke("No fill");
            }

            public void Show() => Shows++;
            public void Hide() => Hides++;
            public void Destroy() => Destroyed = true;
            public void Close() => Closed?.Invoke();
            /// <summary>
            /// Raises both events, so one call covers the opened and the leaving handlers.
            /// </summary>
            public void Open() { Opening?.Invoke(); LeavingApplication?.Invoke(); }
        }
    }

    /// <summary>
    /// The first show creates a view and loads it but does not show it, so Shows is still 0. The
    /// second show finds the slot loaded, creates nothing new and brings Shows to 1.
    /// </summary>
    [Theory]
    [InlineData("Bottom")]
    [InlineData("Top")]
    [InlineData("Native")]
    public void Each_network_slot_requests_on_its_first_show_shows_when_loaded_and_logs_its_handlers(string slot)
    {
        using var f = new GameFixture();
        using var log = Log.Capture();
        var net = new ScriptedNetwork();
        AdServices.Use(new ScriptedAds(), new MemoryAnalytics(), net);
        var banner = new SceneObject(f.World, "banners").AddComponent<Admob_Banner>();
        Action show = slot switch { "Bottom" => banner.Show_Bottom_Banner, "Top" => banner.Show_Top_Banner, _ => banner.Show_Native_Banner };
        Action destroy = slot switch { "Bottom" => banner.Destroy_Bottom_Banner, "Top" => banner.Destroy_Top_Banner, _ => banner.Destroy_Native_Banner };

        show();
        Assert.Single(net.Views);
        Assert.Equal(0, net.Views[0].Shows);
        Assert.True(log.Contains(slot + " Banner == HandleAdLoaded event received"));
        show();
        Assert.Single(net.Views);
        Assert.Equal(1, net.Views[0].Shows);
        // Destroying a loaded slot only hides its view and keeps it. The same call near the end
        // meets a slot that failed to load, and there the view really is destroyed.
        destroy();
        Assert.Equal(1, net.Views[0].Hides);
        Assert.False(net.Views[0].Destroyed);

        net.Views[0].Open();
        net.Views[0].Close();
        Assert.True(log.Contains(slot + " Banner == HandleAdOpened event received"));
        Assert.True(log.Contains(slot + " Banner == HandleAdLeavingApplication event received"));
        Assert.True(log.Contains(slot + " Banner == HandleAdClosed event received"));

        // Closed means not loaded: the next show requests a new view, which fails here.
        net.Fill = false;
        show();
        Assert.Equal(2, net.Views.Count);
        Assert.True(log.Contains(slot + " Banner == HandleFailedToReceiveAd event received with message: No fill"));
        destroy();
        Assert.True(net.Views[1].Destroyed);
        var expected = slot switch
        {
            "Bottom" => BannerPlacement.SmartBottom,
            "Top" => BannerPlacement.SmartTop,
            _ => BannerPlacement.Custom(200, 200, 10, 75),
        };
        Assert.Equal(expected, net.Views[0].Placement);
    }

    /// <summary>
    /// Loaded and shown are separate states. A banner that loads under the promotion counts as
    /// loaded but is hidden at once and not marked as shown; the next show, with the promotion
    /// gone, uses the loaded view and sets the flag. Closing clears both.
    /// </summary>
    [Fact]
    public void The_bottom_slot_keeps_its_shown_flag_and_hides_a_banner_that_loads_under_a_cross_promotion_interstitial()
    {
        using var f = new GameFixture();
        using var log = Log.Capture();
        var net = new ScriptedNetwork();
        AdServices.Use(new ScriptedAds(), new MemoryAnalytics(), net);
        var promo = new BuiltInCrossPromotion();
        AdServices.CrossPromotion = promo;
        var banner = new SceneObject(f.World, "banners").AddComponent<Admob_Banner>();

        promo.InterstitialOnScreen = true;
        banner.Show_Bottom_Banner();
        Assert.True(banner.bottom_banner_loaded);
        Assert.False(Admob_Banner.is_admob_banner_shown);
        Assert.Equal(1, net.Views[0].Hides);

        promo.InterstitialOnScreen = false;
        banner.Show_Bottom_Banner();
        Assert.True(Admob_Banner.is_admob_banner_shown);
        Assert.True(log.Contains("Bottom Banner == show admob bottom banner from loaded"));

        net.Views[0].Close();
        Assert.False(Admob_Banner.is_admob_banner_shown);
        Assert.False(banner.bottom_banner_loaded);
    }

    /// <summary>
    /// Top_banner_ID is not set for the first show, so the load fails with the no-unit message. The
    /// second show has an id and succeeds, and the log holds two load lines because the failed
    /// attempt is written too.
    /// </summary>
    [Fact]
    public void The_desktop_network_fails_a_slot_without_an_ad_unit_and_logs_every_call()
    {
        using var f = new GameFixture();
        using var log = Log.Capture();
        var lines = new JsonLinesMemory();
        AdServices.Use(new ScriptedAds(), new MemoryAnalytics(), new LocalBannerNetwork(lines));
        var banner = new SceneObject(f.World, "banners").AddComponent<Admob_Banner>();
        banner.Show_Top_Banner();
        Assert.False(banner.top_banner_loaded);
        Assert.True(log.Contains("Top Banner == HandleFailedToReceiveAd event received with message: " + LocalBannerNetwork.NoUnitMessage));
        banner.Top_banner_ID = "unit-1";
        banner.Show_Top_Banner();
        Assert.True(banner.top_banner_loaded);
        Assert.Equal(2, lines.Of("network_banner_load").Count);
    }
}
