/*
 * Plays one scenario in a real window and judges it by the colour of single pixels as well as by
 * component state. An interstitial holds the race clock, closing it lets the race run on and the
 * banner strip show, and a rewarded ad then covers both. The steps share one world and one ad
 * service, so each depends on the state the step before it left.
 */
using AirtimeRush.Engine;
using AirtimeRush.Game.Tests.RaceUi;

namespace AirtimeRush.Game.Tests.Ads;

/// <summary>The desktop ads drawn over the real race in a window: the house ad, the banner strip and the video panel.</summary>
[Collection(RaceWindowCollection.Name)]
public class AdWindowTests
{
    [WindowFact]
    public void The_level_two_house_ad_covers_the_race_then_the_banner_strip_and_the_video_panel_show()
    {
        GameSession.Start(seed: 5);
        using var window = new WindowSession();
        ShowcaseUi.EnsureFont();
        var w = window.World;
        GameApp.RegisterScenes(w.Scenes);
        var ads = AdServices.UseMemory(new LocalAdSettings
        {
            InterstitialNetworks = new() { AdNetworks.admob },
            RewardedNetworks = new() { AdNetworks.admob },
            BannerLoadSeconds = 0.2f,
        });
        ads.Initialise();
        AdsSetup.Install(w);
        Prefs.SetInt(PrefKeys.levels_unlocked, 2);
        GameManager.level_no = 2;
        w.Scenes.LoadNow(SceneNames.race);
        window.Run(3);

        var entry = AdServices.CrossPromotion.Entries[0];
        Assert.Equal(AdKind.Interstitial, ads.Open?.Kind);
        Assert.True(WindowSession.Distance(entry.Colour, window.Pixel(640, 200)) < 0.08f);
        // The comparison after thirty frames is exact: a suspended clock must add nothing at all,
        // not just run slowly.
        float held = w.Clock.Time;
        window.Run(30);
        Assert.Equal(held, w.Clock.Time);

        w.FindComponent<AdOverlay>()!.Close();
        window.Run(20);
        Assert.True(w.Clock.Time > held);
        Assert.True(ads.IsBannerOnScreen);
        Assert.True(WindowSession.Distance(AdOverlay.StripColor, window.Pixel(640, 715)) < 0.08f);

        ads.ShowRewarded((_, _) => { });
        window.Run(3);
        Assert.True(WindowSession.Distance(Color.Black, window.Pixel(100, 360)) < 0.05f);
        Assert.True(WindowSession.Distance(entry.Colour, window.Pixel(640, 250)) < 0.25f);
        Assert.False(w.FindComponent<AdOverlay>()!.banner!.ActiveSelf);
        // AdServices is static, so a new memory service takes the place of the one whose rewarded
        // ad is still open.
        AdServices.UseMemory();
    }
}
