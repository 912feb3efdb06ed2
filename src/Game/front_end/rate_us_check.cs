/*
 * Chooses label, icon and link from one stored number: non-zero means rating, 0 means more games.
 * The click reads that number again, so the link follows the current answer even when the label is
 * older.
 */
using AirtimeRush.Engine;

namespace AirtimeRush;

/// <summary>The main menu's rate-or-more-games button: "RATE US" until the player said no to rating, then "MORE GAMES".</summary>
public sealed class rate_us_check : Behaviour, IRateOrMoreGamesButton, ITranslatable
{
    public UiText? text;
    public UiImage? icon;
    public Sprite? rate_us;
    public Sprite? more_Games;

    private bool _listening;

    protected override void OnActivate() => Reactivate();

    protected override void OnFirstFrame() => Reactivate();

    public void Refresh() => Reactivate();

    public void Reactivate()
    {
        text ??= Object.GetComponentInChildren<UiText>(includeInactive: true);
        bool rate = Prefs.GetInt(PrefKeys.yes_no_rate_us) != 0;
        string label = rate ? "RATE US" : "MORE GAMES";
        // Without a sprite for the chosen case the icon keeps its present picture.
        if (icon != null && (rate ? rate_us : more_Games) is Sprite s) icon.Sprite = s;
        if (text != null)
        {
            var manager = Language_Changer_Manager.Instance;
            text.RightToLeft = false;
            text.Text = manager != null ? manager.GetText(label) : label;
        }
        var button = GetComponent<UiButton>();
        // Reactivate runs repeatedly, so the flag limits wiring to one time; it stays false while
        // no button is found, and a later call tries again.
        if (button != null && !_listening)
        {
            button.OnClick.RemoveAllListeners();
            button.OnClick.AddListener(call_listner);
            _listening = true;
        }
    }

    public void call_listner()
    {
        if (Prefs.GetInt(PrefKeys.yes_no_rate_us) != 0) RaceLinks.Open(RaceLinks.RateLink);
        else RaceLinks.Open(RaceLinks.MainMoreGamesLink);
    }
}
