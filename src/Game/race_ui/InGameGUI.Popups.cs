using System.Collections;
using System.Globalization;
using AirtimeRush.Engine;

namespace AirtimeRush;

// The race interface controller's popups and the race widgets.
public sealed partial class InGameGUI
{
    // ---------------------------------------------------------------- popups

    public void Show_AirTime()
    {
        airTimePoints = Rng.Range(100, 250);
        if (AirTime_points != null) AirTime_points.Text = Num(airTimePoints);
        // Every flight starts ungraded: a grade shows once this flight reaches its threshold.
        if (AirTime_StatusText != null) AirTime_StatusText.Text = "";
        AirTime_Panel?.SetActive(true);
    }

    public void Update_AirTime(int addition)
    {
        airTimePoints += addition;
        if (AirTime_points != null) AirTime_points.Text = Num(airTimePoints);
        AirTime_Panel?.GetComponentInChildren<Animator>()?.SetTrigger("addition");
        string? grade = Grade(airTimePoints);
        if (grade != null && AirTime_StatusText != null) AirTime_StatusText.Text = Language_Changer_Manager.Text(grade);
    }

    /// <summary>The grade text for an air-time total; null leaves the text as it was.</summary>
    public static string? Grade(int points) => points switch
    {
        >= 1000 => InsaneAirTime,
        >= 750 => LongAirTime,
        >= 450 => GoodAirTime,
        _ => null,
    };

    public void Disable_AirTime()
    {
        airTimePoints = 0;
        AirTime_Panel?.SetActive(false);
    }

    public void Show_XP()
    {
        if (XP_points != null) XP_points.Text = Num(Rng.Range(10, 25));
        XP_Panel?.SetActive(true);
        if (game_data.is_game_end) return;
        // Each showing hides the popup 2 s of game time later; a second showing does not put off
        // the first hide.
        _xpHideAt.Add(Clock.Time + XpShownFor);
    }

    public const float XpShownFor = 2f;

    // Game-clock times at which the XP popup is hidden: one per showing, kept as times rather than
    // routines so that a popup costs no allocation.
    private readonly List<float> _xpHideAt = new();

    private void HideXpWhenDue()
    {
        for (int i = _xpHideAt.Count - 1; i >= 0; i--)
        {
            if (Clock.Time < _xpHideAt[i]) continue;
            _xpHideAt.RemoveAt(i);
            XP_Panel?.SetActive(false);
        }
    }

    // Like a timed routine, a pending hide ends with the component.
    protected override void OnDeactivate() => _xpHideAt.Clear();

    public void Mission_Success() => Object.Send(MessageNames.player_won);

    public void Show_PreSuccess_Panel() => pre_Success_panel?.SetActive(true);

    // ---------------------------------------------------------------- race widgets

    public void Update_Laps(int curr_Lap)
    {
        if (current_Lap != null) current_Lap.Text = Num(curr_Lap);
    }

    public void Set_Position_In_Victory(int pos)
    {
        string? text = pos switch { 0 => "1ST", 1 => "2ND", 2 => "3RD", 3 => "4TH", _ => null };
        if (text == null) return;
        text = Language_Changer_Manager.Text(text);
        if (victory_Position != null) victory_Position.Text = text;
        if (fail_Position != null) fail_Position.Text = text;
    }

    public void Enable_WrongDirectionPanel() => Wrong_Direction_Panel?.SetActive(true);

    public void Disable_WrongDirectionPanel() => Wrong_Direction_Panel?.SetActive(false);

    public void Make_NOS_Interactable()
    {
        if (NOS_Button != null && !NOS_Button.Interactable) NOS_Button.Interactable = true;
    }

    public void Make_NOS_Interactable_False()
    {
        if (NOS_Button != null && NOS_Button.Interactable) NOS_Button.Interactable = false;
    }

    private static string Num(int n) => n >= 0 && n < Numbers.Length ? Numbers[n] : n.ToString(CultureInfo.InvariantCulture);

    // Texts of the numbers the popups and panels show most, built once, so that a popup costs no allocation.
    private static readonly string[] Numbers = Enumerable.Range(0, 2000).Select(n => n.ToString(CultureInfo.InvariantCulture)).ToArray();
}
