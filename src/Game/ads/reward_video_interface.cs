using System.Globalization;
using AirtimeRush.Engine;

namespace AirtimeRush;

/// <summary>
/// A rewarded-video button or panel with one of three rewards, tested in this order: double the coins
/// of the level just won, revive the player car at the last checkpoint, or a coin gift with a panel.
/// A video's completion pays at most once, only for the request it answers, and never into a scene
/// that is gone or a revive offer that has closed.
/// </summary>
public sealed class reward_video_interface : Behaviour
{
    public bool is_double_coins;
    public bool is_any_panel_to_enable;
    public bool revive_functionality;
    public bool random_coins_or_not;
    public int how_much_coins_to_give = 10;
    public int random_range_start;
    public int random_range_end = 10;
    public SceneObject? panel_to_enable_for_reward;
    public UiText? coins_text;
    public InGameGUI? ingameGUI_script;

    private int _ticket;
    private bool _awaiting;

    protected override void OnActivate() => Offer();

    protected override void OnFirstFrame() => Offer();

    private void Offer()
    {
        bool ready = AdServices.Ads.IsRewardedReady;
        if (ready)
        {
            if (revive_functionality) Gui()?.show_LifePanel(true);
            return;
        }
        if (!revive_functionality) Object.SetActive(false);
        else Gui()?.show_LifePanel(false);
    }

    private InGameGUI? Gui()
    {
        if (ingameGUI_script == null || ingameGUI_script.IsDestroyed)
            ingameGUI_script = World.Find(Tags.ingamegui)?.GetComponent<InGameGUI>();
        return ingameGUI_script;
    }

    public void watch_video_pressed()
    {
        // A second press while the first video is still out asks for nothing more.
        if (_awaiting) return;
        if (is_double_coins) Object.SetActive(false);
        var ads = AdServices.Ads;
        if (!ads.IsRewardedReady)
        {
            ads.ShowRewarded((_, _) => { });
            return;
        }
        int ticket = ++_ticket;
        _awaiting = true;
        ads.ShowRewarded((completed, advertiser) =>
        {
            if (ticket != _ticket) return;
            CompleteMethod(completed, advertiser);
        });
    }

    /// <summary>The ad service's answer: pays the reward when the video was watched to the end.</summary>
    public void CompleteMethod(bool completed, string advertiser)
    {
        if (IsDestroyed || !_awaiting)
        {
            Log.Info("Rewarded video answer ignored (" + advertiser + ")");
            return;
        }
        _awaiting = false;
        if (!completed) return;
        if (is_double_coins)
        {
            Gui()?.reward_video_add_coins();
            Object.SetActive(false);
        }
        else if (revive_functionality)
        {
            // The offer may have run out (or been given up) meanwhile: then the level is over.
            var gui = Gui();
            if (gui != null && !gui.is_game_ended && Object.ActiveInHierarchy) gui.Give_The_Life(true);
        }
        else if (is_any_panel_to_enable)
        {
            panel_to_enable_for_reward?.SetActive(true);
            int amount = random_coins_or_not ? Rng.Range(random_range_start, random_range_end) : how_much_coins_to_give;
            if (coins_text != null) coins_text.Text = amount.ToString(CultureInfo.InvariantCulture);
            Prefs.SetInt(PrefKeys.total_coins, Prefs.GetInt(PrefKeys.total_coins) + amount);
            ValueLabels.RefreshAll();
        }
    }

    public void panel_close_button()
    {
        Object.SetActive(false);
        panel_to_enable_for_reward?.SetActive(false);
    }
}
