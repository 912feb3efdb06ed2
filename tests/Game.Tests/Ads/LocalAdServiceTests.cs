/*
 * Drives LocalAdService directly to pin down stored consent, readiness per network, the single
 * full-window slot, self-closing ads and banner loading. Each test opens a GameFixture before it
 * builds a service, because the consent answer is kept in Prefs and not in the service. Time moves
 * only when a test passes seconds to Tick, so refill, close and load delays are exact sums.
 * Outcomes are read from the service's properties, from its events and callbacks, and from the
 * entries a JsonLinesMemory log has collected.
 */
using AirtimeRush.Engine;

namespace AirtimeRush.Game.Tests.Ads;

public class LocalAdServiceTests
{
    [Theory]
    [InlineData(null, false, false)]
    [InlineData(1, true, true)]
    [InlineData(0, true, false)]
    public void Consent_is_read_from_the_store_as_the_consent_dialog_wrote_it(int? stored, bool answered, bool personalised)
    {
        using var f = new GameFixture();
        if (stored is int s) Prefs.SetInt(PrefKeys.UserConsent, s);
        var log = new JsonLinesMemory();
        var ads = new LocalAdService(log);
        Assert.Equal(answered, ads.HasConsentAnswer);
        ads.Initialise();
        // The second start must be a no-op: Assert.Single below fails if it logs another
        // "initialise" entry.
        ads.Initialise();
        var init = Assert.Single(log.Of("initialise"));
        Assert.Equal(personalised, init.GetProperty("personalised").GetBoolean());
    }

    [Fact]
    public void The_dialog_answer_is_stored_for_the_next_start()
    {
        using var f = new GameFixture();
        new LocalAdService(new JsonLinesMemory()).SetConsent(false);
        // This instance shares nothing with the first but Prefs, so an answer it sees can only
        // have come from the store.
        var next = new LocalAdService(new JsonLinesMemory());
        Assert.True(next.HasConsentAnswer);
        Assert.Equal(0, Prefs.GetInt(PrefKeys.UserConsent));
    }

    [Fact]
    public void Each_network_refills_on_its_own_after_a_show_and_nothing_is_ready_before_initialisation()
    {
        using var f = new GameFixture();
        var ads = new LocalAdService(new JsonLinesMemory(), new LocalAdSettings
        {
            InterstitialNetworks = new() { AdNetworks.kelvo, AdNetworks.admob },
            RewardedNetworks = new() { AdNetworks.kelvo },
            RefillSeconds = 10f,
        });
        ads.ShowInterstitial();
        Assert.Null(ads.Open);
        Assert.False(ads.IsRewardedReady);
        ads.Initialise();
        var shown = new List<string>();
        ads.AdShown += (_, n) => shown.Add(n);

        ads.ShowInterstitial();
        ads.Close();
        ads.ShowInterstitial();
        ads.Close();
        ads.ShowInterstitial(); // both used: nothing to show, the custom hook's turn
        Assert.Null(ads.Open);
        // The refill takes 10 seconds: after 9 admob is still empty, and the next 1 makes exactly
        // 10, which is enough.
        ads.Tick(9f);
        Assert.False(ads.InterstitialReady(AdNetworks.admob));
        ads.Tick(1f);
        ads.ShowInterstitial(AdNetworks.kelvo);
        ads.Close();
        ads.ShowRewarded((_, _) => { });
        Assert.Equal(AdKind.Rewarded, ads.Open?.Kind);

        // The service's own choice takes admob before kelvo.
        Assert.Equal(new[] { "admob", "kelvo", "kelvo", "kelvo" }, shown);
    }

    [Fact]
    public void One_full_window_ad_at_a_time_and_a_busy_request_is_logged_not_queued()
    {
        using var f = new GameFixture();
        var log = new JsonLinesMemory();
        var ads = new LocalAdService(log, new LocalAdSettings { RewardedNetworks = new() { AdNetworks.admob } });
        ads.Initialise();
        ads.ShowInterstitial();
        int answers = 0;
        // The interstitial still holds the window, so this request is dropped: its callback never
        // runs, not even on Close, and the rewarded ad stays ready because it was not used up.
        ads.ShowRewarded((_, _) => answers++);
        Assert.Equal(AdKind.Interstitial, ads.Open!.Kind);
        ads.Close();
        Assert.Equal(0, answers);
        Assert.Equal(new[] { "busy" }, log.Of("rewarded").Select(e => e.GetProperty("shown").GetString()));
        Assert.True(ads.IsRewardedReady);
    }

    [Fact]
    public void Without_a_window_an_open_ad_closes_itself_and_a_video_counts_as_watched_once_it_has_run()
    {
        using var f = new GameFixture();
        var ads = new LocalAdService(new JsonLinesMemory(), new LocalAdSettings { RewardedNetworks = new() { AdNetworks.admob }, AutoCloseSeconds = 0.5f, VideoSeconds = 5f });
        ads.Initialise();
        ads.ShowInterstitial();
        // 0.4 seconds is short of the 0.5 second limit; the next 0.2 brings the sum to 0.6 and the
        // ad closes.
        ads.Tick(0.4f);
        Assert.NotNull(ads.Open);
        ads.Tick(0.2f);
        Assert.Null(ads.Open);

        var answers = new List<bool>();
        ads.ShowRewarded((c, _) => answers.Add(c));
        // Fifty steps of 0.1 cover the 5 second video, yet the ad stays open because the 0.5
        // second close delay comes on top. Six more steps reach 5.6, just past 5.5, so rounding in
        // the float sum cannot decide the result.
        for (int i = 0; i < 50; i++) ads.Tick(0.1f);
        Assert.NotNull(ads.Open);
        for (int i = 0; i < 6; i++) ads.Tick(0.1f);
        Assert.Null(ads.Open);
        Assert.Equal(new[] { true }, answers);
    }

    [Fact]
    public void A_banner_asked_for_before_the_start_loads_once_the_service_starts_and_stays_loaded_across_hides()
    {
        using var f = new GameFixture();
        var ads = new LocalAdService(new JsonLinesMemory(), new LocalAdSettings { BannerLoadSeconds = 1f });
        ads.ShowBanner();
        // Waiting before Initialise must not count towards the 1 second load; afterwards 0.9 is
        // too little and 1.1 is enough.
        ads.Tick(5f);
        Assert.False(ads.IsBannerOnScreen);
        ads.Initialise();
        ads.Tick(0.9f);
        Assert.False(ads.IsBannerOnScreen);
        ads.Tick(0.2f);
        Assert.True(ads.IsBannerOnScreen);
        ads.HideBanners();
        Assert.False(ads.IsBannerOnScreen);
        // No Tick follows, so the banner can only be back at once if hiding kept it loaded.
        ads.ShowBanner();
        Assert.True(ads.IsBannerOnScreen);
    }
}
