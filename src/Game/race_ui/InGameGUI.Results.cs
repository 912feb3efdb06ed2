using System.Collections;
using System.Globalization;
using AirtimeRush.Engine;

namespace AirtimeRush;

// The race interface controller's results, rewards, rating and sharing.
public sealed partial class InGameGUI
{
    // ---------------------------------------------------------------- result

    public void game_is_ended(bool status)
    {
        game_data.is_game_end = true;
        if (is_game_ended) return;
        is_game_ended = true;
        game_status = status;
        calculate_scores();
    }

    /// <summary>Coins for the first clear of a level: 450–499 up to level 9, then whole (n ÷ 1.5) × 150.</summary>
    public static int FirstClearCoins(int level)
    {
        if (level <= 9) return Rng.Range(450, 500);
        return (int)(level / 1.5) * 150;
    }

    public void calculate_scores()
    {
        Clock.SetTimeScale(1f);
        timer_Stopped = true;
        ValueLabels.RefreshAll();
        if (game_status)
        {
            // The reward, the unlock and the first-run flag land together: a kill between them would
            // otherwise pay the coins while the level stays locked, so the reward could be taken again.
            Prefs.Transaction(() =>
            {
                total_coins = Prefs.GetInt(PrefKeys.total_coins);
                int unlocked = Coins.LevelsUnlocked();
                Prefs.SetInt(PrefKeys.Playing_first_time, 0);
                if (level_no < unlocked)
                {
                    level_coins = ReplayCoins;
                    total_coins = Coins.Add(total_coins, ReplayCoins);
                }
                else
                {
                    level_success_panel?.GetComponent<ILevelCompleteReport>()?.push_level_complete_data(level_no);
                    level_coins = FirstClearCoins(level_no);
                    total_coins = Coins.Add(total_coins, level_coins);
                    Prefs.SetInt(PrefKeys.levels_unlocked, unlocked + 1);
                }
                Prefs.SetInt(PrefKeys.total_coins, total_coins);
                RaceTime = game_starter.is_Race_Begin ? MathF.Max(0f, Clock.Time - start_time) : 0f;
                BestTimeBefore = BestTimes.Record(level_no, RaceTime);
            });
            pause_panel?.SetActive(false);
            Clock.SetTimeScale(1f);
            level_success_panel?.SetActive(true);
            if (game_end_total_coins != null) game_end_total_coins.Text = Num(level_coins);
            _shownMinutes = -1;
            RaceClock();
            if (best_time_text != null)
            {
                best_time_text.Color = IsNewBest ? RaceHud.Good : RaceHud.Soft;
                best_time_text.GetComponent<dynamic_text>()?.Refresh();
            }
            if (GameManager.level_no != 1) oprn_rate_check();
        }
        else
        {
            Clock.SetTimeScale(0f);
            pause_panel?.SetActive(false);
            level_fail_panel?.SetActive(true);
        }
        destroyallcars();
        Show_Banner();
        show_ad_without_date_checker("");
    }

    /// <summary>The won race's time on the race clock, seconds.</summary>
    public float RaceTime { get; private set; }

    /// <summary>The level's best time before this win; null on its first.</summary>
    public float? BestTimeBefore { get; private set; }

    public bool IsNewBest => BestTimes.IsNewBest(RaceTime, BestTimeBefore);

    /// <summary>"NEW BEST!" for a record, else "BEST" and the time to beat.</summary>
    public string BestTimeKey => IsNewBest ? "NEW BEST!" : "BEST";

    public string BestTimeSuffix => IsNewBest || BestTimeBefore == null ? "" : " " + ClockText(BestTimeBefore.Value);

    public void destroyallcars()
    {
        foreach (var car in World.FindAll(Tags.car)) car.Destroy();
        foreach (var car in World.FindAll(Tags.AI_Car)) car.Destroy();
    }

    // ---------------------------------------------------------------- rating and sharing

    public void oprn_rate_check()
    {
        int answer = Prefs.GetInt(PrefKeys.yes_no_rate_us);
        if (answer == -1) rate_us_check?.SetActive(true);
        else if (answer == 1) check_is_heyzap_avail();
    }

    /// <summary>The level-end choice: the rating offer on level 3 and later multiples of 3 until the player has rated.</summary>
    public void check_is_heyzap_avail()
    {
        bool rated = Prefs.GetInt(PrefKeys.rate_us_pressed) != 0;
        int level = GameManager.level_no;
        if (!rated && level == 3)
        {
            should_show_rate_us = true;
            rate_us_panel?.SetActive(true);
        }
        else if (rated || level % 3 != 0)
        {
            rate_us_iterator++;
            rate_us_panel?.SetActive(false);
            share_us_panel?.SetActive(false);
        }
        else
        {
            rate_us_iterator++;
            should_show_rate_us = false;
            rate_us_panel?.SetActive(true);
        }
        Log.Info(rate_us_iterator.ToString(CultureInfo.InvariantCulture));
    }

    public void yes_or_no(int temp)
    {
        if (temp == 1)
        {
            rate_us_check?.SetActive(false);
            Prefs.SetInt(PrefKeys.yes_no_rate_us, 1);
            check_is_heyzap_avail();
        }
        else if (temp == 0)
        {
            rate_us_check?.SetActive(false);
            Prefs.SetInt(PrefKeys.yes_no_rate_us, 0);
            World.FindComponent<IRateOrMoreGamesButton>()?.Reactivate();
        }
    }

    public void rate_us_pressed()
    {
        Prefs.SetInt(PrefKeys.rate_us_pressed, 1);
        RaceLinks.Open(RaceLinks.RateLink);
        rate_us_panel?.SetActive(false);
        PlayClick();
    }

    /// <summary>After a completed rewarded video: the level's coins paid twice more, and shown doubled.</summary>
    public void reward_video_add_coins()
    {
        int balance = Prefs.GetInt(PrefKeys.total_coins);
        Prefs.SetInt(PrefKeys.total_coins, Coins.Add(balance, 2L * level_coins));
        level_coins *= 2;
        doubled_panel?.SetActive(true);
        if (double_coins_text != null) double_coins_text.Text = Num(level_coins);
        if (game_end_total_coins != null) game_end_total_coins.Text = Num(level_coins);
    }

    public void share_game()
    {
        if (!RaceLinks.CanShare)
        {
            // Nothing can be shared here, so nothing is paid for it.
            share_us_panel?.SetActive(false);
            return;
        }
        Prefs.SetInt(PrefKeys.share_us_propmt, 1);
        RaceLinks.Share();
        share_add_coins();
        share_us_panel?.SetActive(false);
        share_added_coins?.SetActive(true);
    }

    public void share_add_coins()
    {
        Prefs.SetInt(PrefKeys.total_coins, Coins.Add(Prefs.GetInt(PrefKeys.total_coins), ShareCoins));
        total_coins = Coins.Add(total_coins, ShareCoins);
    }

    public void simple_share()
    {
        if (RaceLinks.CanShare) RaceLinks.Share();
    }

    public void share_close_btn() => share_us_panel?.SetActive(false);

    public void ok_pressed_doubled() => doubled_panel?.SetActive(false);

    public void ok_pressed_share_added_coins()
    {
        share_us_panel?.SetActive(false);
        share_added_coins?.SetActive(false);
    }

    public void open_more_games() => RaceLinks.Open(RaceLinks.MoreGamesLink);

    public void open_privacy_link() => RaceLinks.Open(RaceLinks.PrivacyLink);
}
