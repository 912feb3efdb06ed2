/*
 * Runs the offer to go on after losing the car: a draining bar gives the player time to take a
 * life, pay for one or give up. get_Paid_Life opens the offer and sets is_Waiting, which lets
 * ReviveCountdown drain the bar. Running out or giving up goes through EndAsLost, while
 * Give_The_Life sends the revive message to the game starter.
 */
using System.Collections;
using System.Globalization;
using AirtimeRush.Engine;

namespace AirtimeRush;

// The race interface controller's the revive offer.
public sealed partial class InGameGUI
{
    // ---------------------------------------------------------------- revive offer

    public void get_Paid_Life()
    {
        foreach (var car in World.FindAll(Tags.car)) car.Destroy();
        AirTime_Panel?.SetActive(false);
        coins_short_notice?.SetActive(false);
        get_A_Life?.SetActive(true);
        is_Waiting = true;
        once_new_Life = false;
    }

    private void ReviveCountdown()
    {
        if (!is_Waiting || life_Content == null) return;
        // The bar loses the frame's share of the whole wait: with a wait of 10 s, a frame of 0.02
        // s takes off 0.002.
        life_Content.FillAmount = life_Content.FillAmount - Clock.DeltaTime / waitTime_For_Paid_Life;
        if (life_Content.FillAmount == 0f && !once_new_Life)
        {
            once_new_Life = true;
            is_Waiting = false;
            get_A_Life?.SetActive(false);
            EndAsLost();
        }
    }

    /// <summary>
    /// The status is set before the call, so the game end starts with the race already marked lost.
    /// Without a GameManager on this object nothing happens.
    /// </summary>
    private void EndAsLost()
    {
        var gm = GetComponent<GameManager>();
        if (gm == null) return;
        gm.is_game_status = false;
        gm.call_game_end();
    }

    /// <summary>The offer's give-up button: the level ends as lost at once.</summary>
    public void give_up_pressed()
    {
        if (is_game_ended) return;
        // Both flags are set before the end is called, so the countdown cannot end the level a
        // second time.
        once_new_Life = true;
        is_Waiting = false;
        get_A_Life?.SetActive(false);
        PlayClick();
        EndAsLost();
    }

    public void show_LifePanel(bool _isVideoAvail)
    {
        video_LifeContent?.SetActive(_isVideoAvail);
        buy_LifeContent?.SetActive(!_isVideoAvail);
    }

    /// <summary>
    /// True grants the life without charge; false takes PaidLifePrice from the stored coins, and a
    /// balance equal to the price is enough. Both refill the bar for a later offer, as
    /// get_Paid_Life does not.
    /// </summary>
    public void Give_The_Life(bool temp)
    {
        if (temp)
        {
            get_A_Life?.SetActive(false);
            is_Waiting = false;
            if (life_Content != null) life_Content.FillAmount = 1f;
            World.Find(Tags.gamestarter)?.Send(MessageNames.revive_OnCheckPoint);
            return;
        }
        int balance = Prefs.Has(PrefKeys.total_coins) ? Prefs.GetInt(PrefKeys.total_coins) : 0;
        if (balance >= PaidLifePrice)
        {
            get_A_Life?.SetActive(false);
            is_Waiting = false;
            World.Find(Tags.gamestarter)?.Send(MessageNames.revive_OnCheckPoint);
            Prefs.SetInt(PrefKeys.total_coins, Coins.Add(balance, -PaidLifePrice));
            if (life_Content != null) life_Content.FillAmount = 1f;
            ValueLabels.RefreshAll();
        }
        else
        {
            // The countdown halts; the offer stays with its other choices and says why.
            is_Waiting = false;
            coins_short_notice?.SetActive(true);
        }
    }
}
