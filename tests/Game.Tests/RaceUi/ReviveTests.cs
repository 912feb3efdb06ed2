/*
 * Checks the revive offer that follows a lost car: how it opens, how its countdown runs, and how
 * it ends by video, coins, giving up or running out. Most tests start from Lost(), which opens the
 * offer and runs one frame; they then move the clock with Frames or Seconds, click a named button,
 * and read the outcome from the panels, the saved coins and the count of revive_OnCheckPoint.
 * Flags such as is_Waiting are static, so each test builds its own fixture and disposes it at the
 * end.
 */
using AirtimeRush.Game.Tests.Ads;
using AirtimeRush.Engine;

namespace AirtimeRush.Game.Tests.RaceUi;

public class ReviveTests
{
    /// <summary>
    /// Returns with the offer open and one frame already played, which the frame counts in the
    /// tests have to allow for. The caller owns the fixture and must dispose it.
    /// </summary>
    private static RaceUiFixture Lost(int coins = 0)
    {
        var f = new RaceUiFixture(level: 2, coins: coins, unlocked: 2);
        game_starter.is_Race_Begin = true;
        f.Gui.get_Paid_Life();
        f.Frames(1);
        return f;
    }

    [Fact]
    public void The_offer_opens_over_a_destroyed_car_with_a_full_bar_and_the_coin_choice_when_no_video_is_ready()
    {
        using var f = Lost();
        Assert.True(f.Gui.get_A_Life!.ActiveSelf);
        Assert.True(InGameGUI.is_Waiting);
        Assert.Empty(f.World.FindAll(Tags.car));
        Assert.False(f.Gui.AirTime_Panel!.ActiveSelf);
        // The player has 0 coins here, so the coin choice is shown whether or not it can be paid
        // for.
        Assert.True(f.Gui.buy_LifeContent!.ActiveSelf);
        Assert.False(f.Gui.video_LifeContent!.ActiveSelf);
        // A frame is 1/60 s, so the one already played can take about 0.003 off a five-second bar;
        // hence a range and not exactly 1.
        Assert.InRange(f.Gui.life_Content!.FillAmount, 0.99f, 1f);
    }

    [Fact]
    public void With_a_video_ready_the_offer_shows_the_video_choice_and_a_watched_video_revives()
    {
        using var f = new RaceUiFixture(level: 2, unlocked: 2);
        // Lost() would open the offer at once, but the video has to be ready before get_Paid_Life
        // picks which choice to show.
        var (video, _) = ScriptedAds.Install();
        video.RewardedReady = true;
        f.Gui.get_Paid_Life();
        f.Frames(1);
        Assert.True(f.Gui.video_LifeContent!.ActiveSelf);
        Assert.False(f.Gui.buy_LifeContent!.ActiveSelf);

        f.Button("revive_video").Click();

        Assert.Equal(1, video.VideosShown);
        Assert.Equal(1, f.Starter.Count("revive_OnCheckPoint"));
        Assert.False(f.Gui.get_A_Life!.ActiveSelf);
        Assert.False(InGameGUI.is_Waiting);
    }

    [Fact]
    public void The_countdown_runs_out_after_five_seconds_of_game_time_and_the_level_is_lost()
    {
        using var f = Lost();
        f.Seconds(4.9f);
        Assert.True(f.Gui.get_A_Life!.ActiveSelf);
        Assert.False(f.Manager.game_end_called);
        // About 0.1 s of 5 s is left, a fill near 0.02. The next 0.15 s carries the countdown past
        // its end.
        Assert.InRange(f.Gui.life_Content!.FillAmount, 0.001f, 0.05f);

        f.Seconds(0.15f);

        Assert.False(f.Gui.get_A_Life.ActiveSelf);
        Assert.False(InGameGUI.is_Waiting);
        Assert.True(f.Gui.once_new_Life);
        Assert.True(f.Manager.game_end_called);
        Assert.False(f.Manager.is_game_status);
        Assert.True(f.Gui.level_fail_panel!.ActiveSelf);
        Assert.Equal(0, f.Starter.Count("revive_OnCheckPoint"));
    }

    [Fact]
    public void The_countdown_follows_the_scaled_clock_and_holds_while_paused()
    {
        using var f = Lost();
        f.World.Clock.SetTimeScale(0f);
        // Ten seconds of unscaled frames: a countdown on real time would have run out twice over.
        f.Frames(600);
        Assert.True(f.Gui.get_A_Life!.ActiveSelf);
        Assert.InRange(f.Gui.life_Content!.FillAmount, 0.99f, 1f);
        f.World.Clock.SetTimeScale(0.5f);
        f.Frames(300); // 2.5 s of game time
        Assert.InRange(f.Gui.life_Content.FillAmount, 0.45f, 0.55f);
        Assert.False(f.Manager.game_end_called);
    }

    [Fact]
    public void A_revive_in_the_last_frame_before_expiry_keeps_the_level_going()
    {
        using var f = Lost();
        // With the frame inside Lost() this makes 299 of the 300 frames that five seconds last.
        f.Frames(298);
        Assert.True(f.Gui.life_Content!.FillAmount > 0f);
        Assert.False(f.Manager.game_end_called);

        f.Gui.Give_The_Life(true);
        // Twice the whole countdown, so an expiry left pending by the revive would show up as a
        // lost level.
        f.Seconds(10f);

        Assert.False(f.Manager.game_end_called);
        Assert.False(f.Gui.get_A_Life!.ActiveSelf);
        Assert.Equal(1f, f.Gui.life_Content.FillAmount);
        Assert.Equal(1, f.Starter.Count("revive_OnCheckPoint"));
    }

    [Fact]
    public void The_offer_opens_again_after_a_revive_with_a_full_bar()
    {
        using var f = Lost(coins: 450);
        f.Seconds(2f);
        f.Button("revive_coins").Click();
        f.Seconds(1f);
        f.Gui.get_Paid_Life();
        // The first offer had used 2 s. Had the bar gone on from there, 2 + 4.5 s would have
        // passed the five-second limit and closed the panel.
        f.Seconds(4.5f);
        Assert.True(f.Gui.get_A_Life!.ActiveSelf);
        f.Button("revive_coins").Click();
        // Two revives at 200 each: 450 to 250 to 50.
        Assert.Equal(50, Prefs.GetInt(PrefKeys.total_coins));
        Assert.Equal(2, f.Starter.Count("revive_OnCheckPoint"));
    }

    [Theory]
    [InlineData(199, false, 199)]
    [InlineData(200, true, 0)]
    [InlineData(1000, true, 800)]
    public void A_coin_revive_needs_two_hundred_coins(int coins, bool revived, int left)
    {
        using var f = Lost(coins);
        f.Seconds(1f);

        f.Button("revive_coins").Click();

        Assert.Equal(left, Prefs.GetInt(PrefKeys.total_coins));
        Assert.Equal(revived ? 1 : 0, f.Starter.Count("revive_OnCheckPoint"));
        // Holds for a refusal too: the press ends the waiting, while the panel stays open with the
        // notice that coins are short.
        Assert.False(InGameGUI.is_Waiting);
        Assert.Equal(!revived, f.Gui.get_A_Life!.ActiveSelf);
        Assert.Equal(!revived, f.Gui.coins_short_notice!.ActiveInHierarchy);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_pad_A_or_an_Enter_in_the_moment_the_offer_opens_spends_nothing_and_one_after_it_revives(bool pad)
    {
        var f = new RaceUiFixture(level: 2, coins: 1000, unlocked: 2);
        using var _f = f;
        game_starter.is_Race_Begin = true;
        void Press()
        {
            if (pad) f.Press(PadButton.A);
            else f.Press(Key.Enter);
        }
        // Driving with the pad (A is the nitro) or the keys: the keyboard mode is on when the car is lost.
        Press();
        f.Gui.get_Paid_Life();
        f.Frames(1);
        Assert.True(f.Gui.get_A_Life!.ActiveSelf);
        Press();
        Assert.Equal(1000, Prefs.GetInt(PrefKeys.total_coins));
        Assert.Equal(0, f.Starter.Count("revive_OnCheckPoint"));
        Assert.True(f.Gui.get_A_Life.ActiveSelf);

        // Waits out the grace period in which a submit press is ignored, with 0.2 s to spare. It
        // must stay well under five seconds in all, or the offer would expire first.
        f.Seconds(RaceHud.ReviveSubmitGrace + 0.2f);
        Press();
        Assert.Equal(800, Prefs.GetInt(PrefKeys.total_coins));
        Assert.Equal(1, f.Starter.Count("revive_OnCheckPoint"));
    }

    [Fact]
    public void A_refused_coin_revive_halts_the_countdown_and_the_give_up_button_ends_the_level_as_lost()
    {
        using var f = Lost(coins: 199);
        f.Seconds(1f);
        f.Button("revive_coins").Click();
        float held = f.Gui.life_Content!.FillAmount;

        f.Seconds(20f);
        Assert.True(f.Gui.get_A_Life!.ActiveSelf);
        // Exact equality is meant: a halted bar must not move at all, even over four times the
        // countdown's length.
        Assert.Equal(held, f.Gui.life_Content.FillAmount);
        Assert.False(f.Manager.game_end_called);

        f.Button("give_up").Click();

        Assert.True(f.Manager.game_end_called);
        Assert.False(f.Manager.is_game_status);
        Assert.False(f.Gui.get_A_Life.ActiveSelf);
        Assert.True(f.Gui.level_fail_panel!.ActiveSelf);
        Assert.Equal(0f, f.World.Clock.TimeScale);
        Assert.Equal(199, Prefs.GetInt(PrefKeys.total_coins));
    }

    [Fact]
    public void Giving_up_while_the_bar_still_runs_ends_the_level_once()
    {
        using var f = Lost(coins: 0);
        var sounds = MessageProbe.Sounds();
        f.Seconds(2f);
        f.Button("give_up").Click();
        // Runs past the point where the countdown would have ended (2 + 6 s against 5 s), so a
        // second ending would play the fail sound again and make the count 2.
        f.Seconds(6f);
        Assert.True(f.Gui.level_fail_panel!.ActiveSelf);
        Assert.Equal(1, sounds.Count("play_generic_mission_fail"));
    }

}
