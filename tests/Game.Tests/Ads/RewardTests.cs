/*
 * Follows rewarded videos from the button press to the reward, in three classes. The first two use
 * ScriptedAds, which answers a press at once or, with HoldAnswers set, keeps the callback in
 * Pending so that a test can deliver it late, twice or after the scene is gone. Rewards are read
 * back from the stored coin total, the panels and the count of revive calls. The last class uses
 * the local ad service with its overlay and checks when that service itself reports a video as
 * watched.
 */
using AirtimeRush.Engine;
using AirtimeRush.Game.Tests.LevelPlay;
using AirtimeRush.Game.Tests.RaceUi;

namespace AirtimeRush.Game.Tests.Ads;

public class RewardTests
{
    /// <summary>A won level 2 (a first clear) with a rewarded-video button of the given kinds on the success panel.</summary>
    private static (RaceUiFixture F, ScriptedAds Ads, reward_video_interface Button, SceneObject Gift) Won(bool doubleCoins, bool revive, bool gift)
    {
        var f = new RaceUiFixture(level: 2, coins: 100, unlocked: 2);
        var (ads, _) = ScriptedAds.Install();
        // Has to be set before the button is created, because video buttons hide themselves when
        // no video is ready.
        ads.RewardedReady = true;
        f.Manager.player_won();
        f.Frames(1);
        var giftPanel = new SceneObject(f.World, "gift panel");
        giftPanel.SetActive(false);
        var text = UiBuilder.Text(giftPanel, "amount", "");
        var button = new SceneObject(f.World, "video button").AddComponent(new reward_video_interface
        {
            is_double_coins = doubleCoins,
            revive_functionality = revive,
            is_any_panel_to_enable = gift,
            panel_to_enable_for_reward = giftPanel,
            coins_text = text,
        });
        f.Frames(1);
        return (f, ads, button, giftPanel);
    }

    /// <summary>
    /// Each row leaves the lower-ranking kinds switched on, so a wrong order would pay a different
    /// reward and not just none.
    /// </summary>
    [Theory]
    [InlineData(true, true, true, "double")]
    [InlineData(false, true, true, "revive")]
    [InlineData(false, false, true, "gift")]
    [InlineData(false, false, false, "none")]
    public void The_first_reward_kind_set_wins_in_the_order_double_revive_gift(bool doubleCoins, bool revive, bool gift, string paid)
    {
        var (f, ads, button, giftPanel) = Won(doubleCoins, revive, gift);
        // A deconstructed variable cannot be declared with using, so this second name makes sure
        // the fixture is disposed.
        using var _ = f;
        int coins = Prefs.GetInt(PrefKeys.total_coins);
        int level = f.Gui.level_coins;

        button.watch_video_pressed();

        Assert.Equal(1, ads.VideosShown);
        Assert.Equal(paid == "double", f.Gui.doubled_panel!.ActiveSelf);
        Assert.Equal(paid == "gift", giftPanel.ActiveSelf);
        // Doubling adds twice the level's coins to the total: with 100 stored and 50 for the
        // level, the result is 200. The plain gift is a fixed 10.
        int expected = paid switch { "double" => coins + 2 * level, "gift" => coins + 10, _ => coins };
        Assert.Equal(expected, Prefs.GetInt(PrefKeys.total_coins));
        // The level is over, so a revive reward finds nothing to revive.
        Assert.Equal(0, f.Starter.Count("revive_OnCheckPoint"));
    }

    [Fact]
    public void A_video_closed_early_pays_nothing_and_the_button_can_ask_again()
    {
        var (f, ads, button, giftPanel) = Won(false, false, true);
        using var _ = f;
        int coins = Prefs.GetInt(PrefKeys.total_coins);
        // The video now reports that it was not finished, which must leave the coins and the panel
        // alone without using up the button.
        ads.Finish = false;
        button.watch_video_pressed();
        Assert.Equal(coins, Prefs.GetInt(PrefKeys.total_coins));
        Assert.False(giftPanel.ActiveSelf);

        ads.Finish = true;
        button.watch_video_pressed();
        Assert.Equal(coins + 10, Prefs.GetInt(PrefKeys.total_coins));
        Assert.Equal("10", giftPanel.GetComponentInChildren<UiText>()!.Text);
        button.panel_close_button();
        Assert.False(giftPanel.ActiveSelf);
        Assert.False(button.Object.ActiveSelf);
    }

    [Fact]
    public void A_random_gift_with_the_defaults_gives_zero_to_nine_coins()
    {
        var (f, _, button, _) = Won(false, false, true);
        using var __ = f;
        button.random_coins_or_not = true;
        var seen = new HashSet<int>();
        // Zero is a legal gift and nine the highest. If the ten values are equally likely, the
        // chance that 300 draws miss one is around 2 in 10^13, so the exact comparison below is
        // stable.
        for (int i = 0; i < 300; i++)
        {
            int before = Prefs.GetInt(PrefKeys.total_coins);
            button.watch_video_pressed();
            seen.Add(Prefs.GetInt(PrefKeys.total_coins) - before);
        }
        Assert.Equal(Enumerable.Range(0, 10), seen.OrderBy(x => x));
    }

    [Fact]
    public void A_completion_delivered_twice_or_after_a_second_press_pays_once()
    {
        var (f, ads, button, _) = Won(true, false, false);
        using var _ = f;
        ads.HoldAnswers = true;
        int coins = Prefs.GetInt(PrefKeys.total_coins);
        int level = f.Gui.level_coins;

        f.Button("double").Click();
        Assert.Single(ads.Pending);
        var answer = ads.Pending[0];
        // Only the first delivery may pay; the repeat finds the request already settled.
        answer(true, "test");
        answer(true, "test");
        // Pressed again: the button is hidden, and its answer arrives late.
        button.Object.SetActive(true);
        button.watch_video_pressed();
        // The first of these two presses is still waiting for its answer, so the second asks for
        // nothing and Pending grows by one only.
        button.watch_video_pressed();
        Assert.Equal(2, ads.Pending.Count);
        // The old, settled callback comes back while a new request is open and must not be taken
        // for its answer.
        answer(true, "test");
        ads.Pending[1](true, "test");
        ads.Pending[1](true, "test");

        // Two payments, the second on an already doubled amount. With 50 level coins the first
        // adds 100 and makes the level's coins 100; the second adds 200 and makes them 200.
        Assert.Equal(coins + 2 * level + 2 * (2 * level), Prefs.GetInt(PrefKeys.total_coins));
        Assert.Equal(4 * level, f.Gui.level_coins);
    }

    [Fact]
    public void A_completion_that_arrives_after_the_scene_changed_pays_nothing_and_breaks_nothing()
    {
        var (f, ads, button, _) = Won(true, false, false);
        using var _ = f;
        ads.HoldAnswers = true;
        int coins = Prefs.GetInt(PrefKeys.total_coins);
        f.Button("double").Click();

        f.Gui.home_btn_pressed();
        f.World.Scenes.LoadNow(SceneNames.main_menu);
        f.Frames(2);
        Assert.True(button.IsDestroyed);

        ads.Pending[0](true, "test");
        // The pending answer belongs to the panel's own "double" button, so the destroyed
        // component built by Won is called directly as well.
        button.CompleteMethod(true, "test");
        f.Frames(1);
        Assert.Equal(coins, Prefs.GetInt(PrefKeys.total_coins));
    }

    [Fact]
    public void A_revive_video_that_ends_after_the_offer_ran_out_revives_nothing()
    {
        using var f = new RaceUiFixture(level: 2, unlocked: 2);
        var (ads, _) = ScriptedAds.Install();
        ads.RewardedReady = true;
        ads.HoldAnswers = true;
        game_starter.is_Race_Begin = true;
        f.Gui.get_Paid_Life();
        f.Frames(1);
        f.Button("revive_video").Click();
        // Six seconds outlast the offer, so the level has already failed when the video reports
        // success.
        f.Seconds(6f);
        Assert.True(f.Gui.is_game_ended);

        ads.Pending[0](true, "test");

        Assert.Equal(0, f.Starter.Count("revive_OnCheckPoint"));
        Assert.True(f.Gui.level_fail_panel!.ActiveSelf);
    }

    [Fact]
    public void The_revive_offer_takes_the_coin_form_and_other_video_buttons_hide_when_no_video_is_ready()
    {
        using var f = new RaceUiFixture(level: 2, unlocked: 2);
        // RewardedReady is left unset here, unlike in the other tests, so no video can be offered.
        ScriptedAds.Install();
        var other = new SceneObject(f.World, "gift button").AddComponent(new reward_video_interface { is_any_panel_to_enable = true });
        f.Gui.get_Paid_Life();
        f.Frames(1);
        Assert.True(f.Gui.buy_LifeContent!.ActiveSelf);
        Assert.False(f.Gui.video_LifeContent!.ActiveSelf);
        Assert.False(other.Object.ActiveSelf);
    }
}

/// <summary>The whole road of a video revive: a checkpoint passed, the car lost, a video watched, the car back at the checkpoint.</summary>
public class VideoReviveTests
{
    [Fact]
    public void A_watched_video_puts_a_new_car_at_the_last_checkpoint_and_the_race_goes_on()
    {
        using var f = new GameFixture();
        var (ads, _) = ScriptedAds.Install();
        ads.RewardedReady = true;
        GameManager.level_no = 1;
        var starter = RaceFixture.Scene(f.World);
        f.Frames(1);
        starter.start_the_game();
        f.World.Input.SetKey(Key.Up, true);
        var start = starter.recentCheckPoint;
        // Drives until a new checkpoint is recorded, for at most 1800 frames; if none is reached,
        // the NotSame check below fails.
        f.Host.RunUntil(() => starter.recentCheckPoint != start, 60 * 30);
        f.World.Input.SetKey(Key.Up, false);
        var checkpoint = starter.recentCheckPoint!;
        Assert.NotSame(start, checkpoint);
        // Lets the car roll on past the checkpoint, so that the position check later proves a move
        // back.
        f.Seconds(1f);

        var gui = f.World.Find(Tags.ingamegui)!.GetComponent<InGameGUI>()!;
        var lost = starter.Player_Car!;
        gui.get_Paid_Life();
        f.Frames(2);
        Assert.True(lost.IsDestroyed);
        Assert.True(gui.video_LifeContent!.ActiveSelf);
        gui.video_LifeContent.GetComponentInChildren<UiButton>()!.Click();
        f.Frames(2);

        Assert.False(gui.get_A_Life!.ActiveSelf);
        Assert.NotSame(lost, starter.Player_Car);
        Assert.True(System.Numerics.Vector3.Distance(checkpoint.position, starter.Player_Car!.Transform.Position) < 0.1f);
        Assert.True(game_starter.is_Race_Begin);
        // As long as the wait that ends an unanswered offer in the test above, so a countdown left
        // running after the revive would show up here.
        f.Seconds(6f);
        Assert.False(gui.is_game_ended);
    }
}

/// <summary>The desktop video: a real-time countdown, and closing early means not watched.</summary>
public class LocalVideoTests
{
    /// <summary>
    /// The two times lie on either side of the five-second video length set below.
    /// </summary>
    [Theory]
    [InlineData(2f, false)]
    [InlineData(5.5f, true)]
    public void The_video_counts_down_in_real_time_and_pays_only_when_closed_after_the_end(float watched, bool completed)
    {
        using var f = new GameFixture();
        var service = AdServices.UseMemory(new LocalAdSettings { RewardedNetworks = new() { AdNetworks.admob }, VideoSeconds = 5f });
        service.Initialise();
        var overlay = AdOverlay.Build(f.World);
        var answers = new List<(bool, string)>();
        Assert.True(service.IsRewardedReady);

        service.ShowRewarded((c, a) => answers.Add((c, a)));
        Assert.False(service.IsRewardedReady);
        f.World.Clock.SetTimeScale(0f); // the game's own clock may be stopped (the revive offer's pause)
        f.RealSeconds(watched);
        // The overlay stays open even after the countdown has ended; only closing it delivers the
        // answer.
        Assert.True(overlay.video!.ActiveSelf);
        Assert.Empty(answers);
        overlay.Close();
        // The second close must not answer again, which the single expected entry below checks.
        overlay.Close();

        Assert.Equal(new[] { (completed, AdNetworks.admob) }, answers);
        f.Frames(1);
        Assert.False(overlay.video.ActiveSelf);
    }
}
