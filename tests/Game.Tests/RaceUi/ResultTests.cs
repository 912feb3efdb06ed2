/*
 * Checks what the end of a race does to the stored coins, unlocks and answers, and to the result
 * panels. A test builds a RaceUiFixture with a chosen level, balance and unlock, ends the race
 * through the manager or the interface, then reads Prefs and the panels. Prefs, game_data,
 * RaceLinks and the random generator are static, so values that differ from the fixture's have to
 * be set after it is built. The fixture stores 0 as the rating answer, which keeps the rating
 * question away unless a test stores another one.
 */
using AirtimeRush.Game.Tests.Ads;
using AirtimeRush.Engine;

namespace AirtimeRush.Game.Tests.RaceUi;

public class ResultTests
{
    /// <summary>
    /// A level at or above the stored unlock is a first clear and raises the unlock by one, not to
    /// the level won: level 12 with 5 open gives 6. The rewards from level 10 up fit level times
    /// 100 rounded down to a multiple of 150, so 13 gives 1300 and pays 1200. Below 10 the reward
    /// is drawn at random, hence the range.
    /// </summary>
    public static TheoryData<int, int, int, int, int> FirstClears => new()
    {
        // level, levels_unlocked before, lowest and highest coins, levels_unlocked after
        { 1, 1, 450, 499, 2 },
        { 2, 2, 450, 499, 3 },
        { 5, 5, 450, 499, 6 },
        { 7, 7, 450, 499, 8 },
        { 9, 9, 450, 499, 10 },
        { 10, 10, 900, 900, 11 },
        { 11, 11, 1050, 1050, 12 },
        { 12, 12, 1200, 1200, 13 },
        { 13, 13, 1200, 1200, 14 },
        { 14, 14, 1350, 1350, 15 },
        { 15, 15, 1500, 1500, 16 },
        { 20, 20, 1950, 1950, 21 },
        { 25, 25, 2400, 2400, 26 },
        { 30, 30, 3000, 3000, 31 },
        // a level number beyond the furthest open level counts as a first clear and unlocks one more
        { 12, 5, 1200, 1200, 6 },
        { 8, 5, 450, 499, 6 },
        // replays pay 25 and unlock nothing
        { 7, 8, 25, 25, 8 },
        { 1, 30, 25, 25, 30 },
        { 29, 30, 25, 25, 30 },
    };

    [Theory]
    [MemberData(nameof(FirstClears))]
    public void A_win_pays_the_level_reward_and_unlocks_on_a_first_clear(int level, int unlocked, int lo, int hi, int unlockedAfter)
    {
        using var f = new RaceUiFixture(level, coins: 1000, unlocked: unlocked);
        // Set to 1 so that the 0 expected below can only come from the win.
        Prefs.SetInt(PrefKeys.Playing_first_time, 1);

        f.Manager.player_won();

        int paid = Prefs.GetInt(PrefKeys.total_coins) - 1000;
        Assert.InRange(paid, lo, hi);
        Assert.Equal(paid, f.Gui.level_coins);
        Assert.Equal(unlockedAfter, Prefs.GetInt(PrefKeys.levels_unlocked));
        Assert.Equal(0, Prefs.GetInt(PrefKeys.Playing_first_time));
        Assert.Equal(paid.ToString(), f.Gui.game_end_total_coins!.Text);
        Assert.True(f.Gui.level_success_panel!.ActiveSelf);
        Assert.False(f.Gui.level_fail_panel!.ActiveSelf);
        Assert.Equal(1f, f.World.Clock.TimeScale);
        Assert.True(f.Gui.timer_Stopped);
        Assert.True(game_data.is_game_end);
    }

    /// <summary>
    /// The start balances leave less room below int.MaxValue, 2,147,483,647, than the payment
    /// needs, so a plain addition would wrap to a negative number. A win of at least 450 or a share
    /// of 100 meets 47 free coins. Doubling pays 900 to 998 into 647 free, where a single reward
    /// would still fit.
    /// </summary>
    [Theory]
    [InlineData("a win", 2_147_483_600)]
    [InlineData("a doubled reward", 2_147_483_000)]
    [InlineData("a share", 2_147_483_600)]
    public void A_balance_near_the_top_is_held_at_the_most_coins_there_can_be(string how, int coins)
    {
        using var f = new RaceUiFixture(level: 3, coins: coins, unlocked: 3);
        switch (how)
        {
            case "a win":
                f.Manager.player_won();
                break;
            case "a doubled reward":
                f.Manager.player_won();
                // The win has already raised the balance, so it is put back to leave the full 647
                // coins of room for the doubling alone.
                Prefs.SetInt(PrefKeys.total_coins, coins);
                f.Gui.reward_video_add_coins();
                break;
            default:
                f.Gui.share_add_coins();
                break;
        }
        Assert.Equal(int.MaxValue, Prefs.GetInt(PrefKeys.total_coins));
    }

    /// <summary>
    /// Whatever the stored value, the first win has to leave the unlock at 2. If it only added one
    /// to the stored number, int.MinValue would stay below 1 and level 1 would pay as a first clear
    /// again and again.
    /// </summary>
    [Theory]
    [InlineData(-1)]
    [InlineData(0)]
    [InlineData(int.MinValue)]
    public void A_stored_unlock_below_one_pays_the_first_clear_of_level_1_once(int unlocked)
    {
        using var f = new RaceUiFixture(level: 1, coins: 0, unlocked: unlocked);
        int paid = 0;
        for (int win = 0; win < 3; win++)
        {
            int before = Prefs.GetInt(PrefKeys.total_coins);
            // The scores are computed directly because game_is_ended does its work once per race,
            // and three wins are needed here. With game_status true the call counts as a win.
            f.Gui.game_status = true;
            f.Gui.calculate_scores();
            paid = Prefs.GetInt(PrefKeys.total_coins) - before;
            if (win == 0) Assert.InRange(paid, 450, 499);
            else Assert.Equal(25, paid);
        }
        Assert.Equal(2, Prefs.GetInt(PrefKeys.levels_unlocked));
    }

    /// <summary>A store that fails when the balance is written, as a crash between the writes would.</summary>
    private sealed class FailingBalanceStore : IPrefsStore
    {
        /// <summary>
        /// Storage and transactions go to a real memory store, so only the armed write of the
        /// balance behaves differently.
        /// </summary>
        private readonly MemoryPrefsStore _inner = new();
        public bool Armed;
        public bool Has(string key) => _inner.Has(key);
        public bool TryGet(string key, out PrefValue? value) => _inner.TryGet(key, out value);
        public void Delete(string key) => _inner.Delete(key);
        public void Transaction(Action body) => _inner.Transaction(body);

        public void Set(string key, PrefValue value)
        {
            if (Armed && key == PrefKeys.total_coins) throw new IOException("disk gone");
            _inner.Set(key, value);
        }
    }

    /// <summary>
    /// A failed balance write must leave the unlock and the first-time flag at their old values
    /// too. Otherwise the player would have the next level open without the coins, and a repeat of
    /// the win would pay only the replay's 25.
    /// </summary>
    [Fact]
    public void The_reward_and_the_unlock_land_together_or_not_at_all()
    {
        using var f = new RaceUiFixture(4, coins: 100, unlocked: 4);
        var store = new FailingBalanceStore();
        // The new store starts empty, so the values the fixture wrote are not in it and are seeded
        // again. Arming comes last, since seeding the balance would otherwise throw.
        Prefs.Store = store;
        Prefs.SetInt(PrefKeys.total_coins, 100);
        Prefs.SetInt(PrefKeys.levels_unlocked, 4);
        Prefs.SetInt(PrefKeys.Playing_first_time, 1);
        store.Armed = true;

        f.Gui.game_status = true;
        Assert.Throws<IOException>(() => f.Gui.calculate_scores());

        Assert.Equal(4, Prefs.GetInt(PrefKeys.levels_unlocked));
        Assert.Equal(100, Prefs.GetInt(PrefKeys.total_coins));
        Assert.Equal(1, Prefs.GetInt(PrefKeys.Playing_first_time));
    }

    [Fact]
    public void First_clears_below_ten_draw_over_the_whole_range()
    {
        var seen = new HashSet<int>();
        // The fixed seed makes the 2000 draws the same on each run. With 50 possible values from
        // 450 to 499, both ends included, each is expected about 40 times.
        Rng.Seed(7);
        for (int i = 0; i < 2000; i++) seen.Add(InGameGUI.FirstClearCoins(4));
        Assert.Equal(450, seen.Min());
        Assert.Equal(499, seen.Max());
        Assert.Equal(50, seen.Count);
    }

    [Fact]
    public void A_loss_shows_the_failure_panel_frozen_and_clears_the_cars_both_ways_requesting_ads()
    {
        using var f = new RaceUiFixture(level: 3, coins: 500, unlocked: 3);
        var (ads, _) = ScriptedAds.Install();
        f.Frames(1);
        // Opened beforehand to show that losing closes it.
        f.Gui.pause_panel!.SetActive(true);

        f.Manager.game_lost_called();
        f.Frames(1);

        Assert.True(f.Gui.level_fail_panel!.ActiveSelf);
        Assert.False(f.Gui.pause_panel.ActiveSelf);
        Assert.False(f.Gui.level_success_panel!.ActiveSelf);
        Assert.Equal(0f, f.World.Clock.TimeScale);
        Assert.Empty(f.World.FindAll(Tags.car));
        Assert.Empty(f.World.FindAll(Tags.AI_Car));
        Assert.Equal(500, Prefs.GetInt(PrefKeys.total_coins));
        Assert.Equal(3, Prefs.GetInt(PrefKeys.levels_unlocked));
        Assert.Equal(1, ads.BannerShows);
        // One interstitial was requested, and null was passed as its argument.
        Assert.Equal(new string?[] { null }, ads.Interstitials);
    }

    /// <summary>
    /// The first result stands. A repeated win must not pay again, and a late loss must neither
    /// show the failure panel nor turn game_status to false; level 4 therefore unlocks 5 and no
    /// further.
    /// </summary>
    [Fact]
    public void A_second_game_end_computes_nothing_but_marks_the_game_ended_again()
    {
        using var f = new RaceUiFixture(level: 4, coins: 0, unlocked: 4);
        f.Gui.game_is_ended(true);
        int balance = Prefs.GetInt(PrefKeys.total_coins);
        int shown = f.Gui.level_coins;
        // Cleared by hand, so that finding it true below proves a later call set it again.
        game_data.is_game_end = false;

        f.Gui.game_is_ended(true);
        f.Gui.game_is_ended(false);

        Assert.True(game_data.is_game_end);
        Assert.Equal(balance, Prefs.GetInt(PrefKeys.total_coins));
        Assert.Equal(shown, f.Gui.level_coins);
        Assert.Equal(5, Prefs.GetInt(PrefKeys.levels_unlocked));
        Assert.False(f.Gui.level_fail_panel!.ActiveSelf);
        Assert.True(f.Gui.game_status);
    }

    [Fact]
    public void The_success_panel_shows_the_elapsed_time_of_the_race()
    {
        using var f = new RaceUiFixture(level: 2, unlocked: 2);
        // The flag is set directly because the fixture has only a probe in place of the level
        // starter. The clock shows whole seconds, so 3.5 reads 0:3; had it run on for the 2
        // seconds after the win, it would read 0:5.
        game_starter.is_Race_Begin = true;
        f.Seconds(3.5f);
        f.Manager.player_won();
        f.Seconds(2f);
        Assert.Equal("0:3", f.Gui.timeTaken!.Text);
        Assert.Equal("0:3", f.Gui.timerText!.Text);
    }

    [Fact]
    public void Mission_success_ends_the_level_as_won_through_the_dispatcher_and_the_link_buttons_ask_for_their_links()
    {
        using var f = new RaceUiFixture(level: 3, unlocked: 3);
        f.Gui.Show_PreSuccess_Panel();
        Assert.True(f.Gui.pre_Success_panel!.ActiveSelf);

        f.Gui.Mission_Success();

        // The flags are read from the manager although the call went to the interface, which shows
        // that the win was passed on to it.
        Assert.True(f.Manager.game_end_called);
        Assert.True(f.Manager.is_game_status);
        Assert.True(f.Gui.level_success_panel!.ActiveSelf);
        f.Gui.open_more_games();
        Assert.Equal(RaceLinks.MoreGamesLink, RaceLinks.LastOpened);
        f.Gui.open_privacy_link();
        Assert.Equal(RaceLinks.PrivacyLink, RaceLinks.LastOpened);
    }

    /// <summary>
    /// An answer of -1 means not yet asked, 1 yes and 0 no. The question comes up only for -1 and
    /// not on level 1. After a yes, the offer comes on levels 3, 6 and 9 but not on 4, and not once
    /// rate_us_pressed is 1. Of these levels only 3 also sets should_show_rate_us.
    /// </summary>
    public static TheoryData<int, int, int, bool, bool, bool> RatingCases => new()
    {
        // yes_no_rate_us, level, rate_us_pressed → question shown, rating offer shown, should_show_rate_us
        { -1, 2, 0, true, false, false },
        { -1, 1, 0, false, false, false },
        { 1, 1, 0, false, false, false },
        { 1, 3, 0, false, true, true },
        { 1, 6, 0, false, true, false },
        { 1, 9, 0, false, true, false },
        { 1, 4, 0, false, false, false },
        { 1, 3, 1, false, false, false },
        { 1, 6, 1, false, false, false },
        { 0, 3, 0, false, false, false },
        { 0, 6, 0, false, false, false },
    };

    [Theory]
    [MemberData(nameof(RatingCases))]
    public void A_win_runs_the_rating_flow_by_the_stored_answer_and_the_level(int answer, int level, int rated, bool question, bool offer, bool shouldShow)
    {
        using var f = new RaceUiFixture(level, unlocked: 1);
        Prefs.SetInt(PrefKeys.yes_no_rate_us, answer);
        Prefs.SetInt(PrefKeys.rate_us_pressed, rated);
        // The share offer is put up first, so that the test can tell whether the rating choice
        // hides it or leaves it alone.
        f.Gui.share_us_panel!.SetActive(true);

        f.Manager.player_won();

        Assert.Equal(question, f.Gui.rate_us_check!.ActiveSelf);
        Assert.Equal(offer, f.Gui.rate_us_panel!.ActiveSelf);
        Assert.Equal(shouldShow, f.Gui.should_show_rate_us);
        // The choice only hides the share offer when it shows no rating offer.
        bool choiceRan = answer == 1 && level != 1;
        Assert.Equal(!(choiceRan && !offer), f.Gui.share_us_panel.ActiveSelf);
    }

    [Fact]
    public void Answering_the_question_stores_the_answer_and_a_yes_goes_on_to_the_rating_offer()
    {
        using var f = new RaceUiFixture(level: 3, unlocked: 1);
        Prefs.SetInt(PrefKeys.yes_no_rate_us, -1);
        f.Manager.player_won();
        Assert.True(f.Gui.rate_us_check!.ActiveSelf);

        // Level 3 is one of the levels with a rating offer, so the yes leads straight to it
        // without another win.
        f.Gui.yes_or_no(1);
        Assert.False(f.Gui.rate_us_check.ActiveSelf);
        Assert.Equal(1, Prefs.GetInt(PrefKeys.yes_no_rate_us));
        Assert.True(f.Gui.rate_us_panel!.ActiveSelf);

        f.Gui.rate_us_pressed();
        Assert.Equal(1, Prefs.GetInt(PrefKeys.rate_us_pressed));
        Assert.Equal(RaceLinks.RateLink, RaceLinks.LastOpened);
        Assert.False(f.Gui.rate_us_panel.ActiveSelf);
    }

    [Fact]
    public void A_no_stores_zero_and_shows_no_offer_and_other_answers_do_nothing()
    {
        using var f = new RaceUiFixture(level: 3, unlocked: 1);
        Prefs.SetInt(PrefKeys.yes_no_rate_us, -1);
        f.Manager.player_won();
        int iterator = InGameGUI.rate_us_iterator;

        // An answer other than 0 or 1 must leave the question open and the stored -1 untouched, or
        // the player would lose the chance to answer.
        f.Gui.yes_or_no(7);
        Assert.True(f.Gui.rate_us_check!.ActiveSelf);
        Assert.Equal(-1, Prefs.GetInt(PrefKeys.yes_no_rate_us));

        f.Gui.yes_or_no(0);
        Assert.False(f.Gui.rate_us_check.ActiveSelf);
        Assert.Equal(0, Prefs.GetInt(PrefKeys.yes_no_rate_us));
        Assert.False(f.Gui.rate_us_panel!.ActiveSelf);
        Assert.Equal(iterator, InGameGUI.rate_us_iterator);
    }

    [Fact]
    public void The_x2_that_floats_up_from_the_doubled_coins_stays_under_the_cards_title()
    {
        using var f = new RaceUiFixture(level: 2, coins: 100, unlocked: 5);
        f.Manager.player_won();
        f.Gui.level_coins = 480;
        f.Gui.reward_video_add_coins();
        var card = f.Gui.doubled_panel!.Transform.FindDeep("card")!.Object;
        var title = card.Transform.FindDeep("title")!.Object.GetComponent<UiRect>()!;
        int seen = 0;
        for (int i = 0; i < 90; i++)
        {
            f.Frames(1);
            // The text moves from frame to frame, so the layout is brought up to date before any
            // screen rectangle is read.
            foreach (var c in f.World.FindAllComponents<Canvas>()) c.UpdateLayout();
            var hit = f.Gui.double_coins_text!.Object.Transform.FindDeep("hit text");
            var text = hit?.Object.GetComponentInChildren<UiText>();
            // Frames where the text is missing, nearly transparent or not x2 are skipped, as
            // nothing could be seen to overlap.
            if (text == null || text.Color.A < 0.2f || text.Text != "x2") continue;
            seen++;
            var r = text.Object.GetComponent<UiRect>()!.ScreenRect;
            // Screen y grows downward, so staying under the title means that the top of the x2 is
            // at or below the title's bottom edge.
            Assert.True(r.Y >= title.ScreenRect.YMax, $"frame {i}: the x2 at {r} meets the title at {title.ScreenRect}");
        }
        // Guards against a pass in which the loop skipped its frames and compared nothing.
        Assert.True(seen > 20, "the x2 was seen on " + seen + " frames");
    }

    /// <summary>
    /// The win has already paid once, and the video adds twice the reward on top. With level_coins
    /// at 480 the balance grows by 960, and the panels show 960 as well.
    /// </summary>
    [Fact]
    public void Doubling_pays_the_reward_twice_more_and_shows_it_doubled()
    {
        using var f = new RaceUiFixture(level: 2, coins: 100, unlocked: 5);
        f.Manager.player_won();
        f.Gui.level_coins = 480; // as if the first clear had drawn 480
        int before = Prefs.GetInt(PrefKeys.total_coins);

        f.Gui.reward_video_add_coins();

        Assert.Equal(before + 960, Prefs.GetInt(PrefKeys.total_coins));
        Assert.Equal(960, f.Gui.level_coins);
        Assert.True(f.Gui.doubled_panel!.ActiveSelf);
        Assert.Equal("960", f.Gui.double_coins_text!.Text);
        Assert.Equal("960", f.Gui.game_end_total_coins!.Text);
        f.Gui.ok_pressed_doubled();
        Assert.False(f.Gui.doubled_panel.ActiveSelf);
    }

    [Fact]
    public void The_double_coins_button_pays_after_a_completed_video_only()
    {
        // Level 2 with 5 levels open is a replay worth 25, so a completed video adds 50.
        using var f = new RaceUiFixture(level: 2, coins: 0, unlocked: 5);
        var (video, _) = ScriptedAds.Install();
        video.RewardedReady = true;
        f.Manager.player_won();
        f.Frames(1);
        int before = Prefs.GetInt(PrefKeys.total_coins);

        video.Finish = false;
        f.Button("double").Click();
        Assert.Equal(before, Prefs.GetInt(PrefKeys.total_coins));

        // The button is put back up by hand, so the last assertion shows that the paid click hides
        // it.
        f.Button("double").Object.SetActive(true);
        video.Finish = true;
        f.Button("double").Click();
        Assert.Equal(before + 50, Prefs.GetInt(PrefKeys.total_coins));
        Assert.False(f.Button("double").Object.ActiveSelf);
    }

    [Fact]
    public void Without_a_video_the_double_coins_button_hides_and_pays_nothing()
    {
        using var f = new RaceUiFixture(level: 2, coins: 0, unlocked: 5);
        f.Manager.player_won();
        f.Frames(1);
        int before = Prefs.GetInt(PrefKeys.total_coins);

        Assert.True(f.Gui.level_success_panel!.ActiveSelf);
        Assert.False(f.Button("double").Object.ActiveSelf);
        // Click is called on the button even though it is hidden, so the payment itself has to be
        // refused and not just the button removed.
        f.Button("double").Click();
        Assert.Equal(before, Prefs.GetInt(PrefKeys.total_coins));
    }

    [Fact]
    public void Without_a_share_service_the_share_button_is_hidden_and_sharing_pays_nothing()
    {
        using var f = new RaceUiFixture(level: 2, coins: 40, unlocked: 5);
        f.Manager.player_won();
        int before = Prefs.GetInt(PrefKeys.total_coins);

        Assert.False(f.Button("share").Object.ActiveSelf);
        f.Gui.share_us_panel!.SetActive(true);
        // The sharing methods are called directly, past the hidden button. The offer still closes,
        // but there is no payment, no confirmation and no counted share.
        f.Gui.share_game();
        f.Gui.simple_share();

        Assert.Equal(before, Prefs.GetInt(PrefKeys.total_coins));
        Assert.Equal(0, RaceLinks.Shares);
        // Passes both when the key was never written and when it holds something other than 1.
        Assert.False(Prefs.Has(PrefKeys.share_us_propmt) && Prefs.GetInt(PrefKeys.share_us_propmt) == 1);
        Assert.False(f.Gui.share_us_panel.ActiveSelf);
        Assert.False(f.Gui.share_added_coins!.ActiveSelf);
    }

    /// <summary>
    /// The replay's 25 makes the balance 65 before sharing, then 165 and 265 after two paid shares,
    /// so the reward is not limited to the first. The share counts are absolute, so
    /// RaceLinks.Shares has to be zero when the test starts.
    /// </summary>
    [Fact]
    public void Every_share_adds_exactly_one_hundred_coins_and_confirms()
    {
        using var f = new RaceUiFixture(level: 2, coins: 40, unlocked: 5, canShare: true);
        f.Manager.player_won();
        int before = Prefs.GetInt(PrefKeys.total_coins);

        f.Button("share").Click();
        Assert.True(f.Gui.share_us_panel!.ActiveSelf);
        f.Gui.share_game();
        Assert.Equal(before + 100, Prefs.GetInt(PrefKeys.total_coins));
        Assert.Equal(1, Prefs.GetInt(PrefKeys.share_us_propmt));
        Assert.False(f.Gui.share_us_panel.ActiveSelf);
        Assert.True(f.Gui.share_added_coins!.ActiveSelf);
        f.Gui.ok_pressed_share_added_coins();
        Assert.False(f.Gui.share_added_coins.ActiveSelf);

        f.Gui.share_game();
        Assert.Equal(before + 200, Prefs.GetInt(PrefKeys.total_coins));
        Assert.Equal(2, RaceLinks.Shares);

        // A simple share is counted like the others but pays nothing.
        f.Gui.simple_share();
        Assert.Equal(before + 200, Prefs.GetInt(PrefKeys.total_coins));
        Assert.Equal(3, RaceLinks.Shares);
    }
}
