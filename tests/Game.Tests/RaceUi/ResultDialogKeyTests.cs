using AirtimeRush.Engine;

namespace AirtimeRush.Game.Tests.RaceUi;

/// <summary>Esc or the gamepad's B closes a dialog over the race's results, as it does a menu's.</summary>
public class ResultDialogKeyTests
{
    public static TheoryData<string, bool> Dialogs => new()
    {
        { "rate_us_check", false }, { "rate_us_panel", true }, { "share_us_panel", false },
        { "share_added_coins", true }, { "doubled_panel", false }, { "pre_Success_panel", true },
    };

    private static SceneObject Dialog(InGameGUI gui, string name) => name switch
    {
        "rate_us_check" => gui.rate_us_check!,
        "rate_us_panel" => gui.rate_us_panel!,
        "share_us_panel" => gui.share_us_panel!,
        "share_added_coins" => gui.share_added_coins!,
        "doubled_panel" => gui.doubled_panel!,
        _ => gui.pre_Success_panel!,
    };

    [Theory]
    [MemberData(nameof(Dialogs))]
    public void Esc_or_B_closes_the_dialog_in_front_and_leaves_the_results_and_the_rating_answer_as_they_were(string name, bool pad)
    {
        using var f = new RaceUiFixture(level: 4, unlocked: 9);
        f.Gui.game_is_ended(true);
        // Not yet answered, so closing the question must not answer it.
        Prefs.SetInt(PrefKeys.yes_no_rate_us, -1);
        var dialog = Dialog(f.Gui, name);
        dialog.SetActive(true);
        f.Frames(2);

        if (pad)
        {
            f.World.Input.SetPadButton(PadButton.B, true);
            f.Frames(1);
            f.World.Input.SetPadButton(PadButton.B, false);
            f.Frames(1);
        }
        else f.Press(Key.Escape);

        Assert.False(dialog.ActiveSelf, name + " is still up");
        Assert.True(f.Gui.level_success_panel!.ActiveSelf);
        Assert.False(f.Gui.IsPaused);
        // Closing the question is no answer: it is asked again another time.
        Assert.Equal(-1, Prefs.GetInt(PrefKeys.yes_no_rate_us));
    }

    [Fact]
    public void Only_the_frontmost_of_two_dialogs_closes_on_one_press()
    {
        using var f = new RaceUiFixture(level: 4, unlocked: 9);
        f.Gui.game_is_ended(true);
        f.Gui.share_us_panel!.SetActive(true);
        f.Gui.share_added_coins!.SetActive(true);
        f.Frames(2);
        f.Press(Key.Escape);
        Assert.False(f.Gui.share_added_coins.ActiveSelf);
        Assert.False(f.Gui.share_us_panel.ActiveSelf); // its OK closes both, as the button does
        f.Gui.rate_us_check!.SetActive(true);
        f.Gui.doubled_panel!.SetActive(true);
        f.Frames(1);
        f.Press(Key.Escape);
        Assert.False(f.Gui.doubled_panel.ActiveSelf);
        Assert.True(f.Gui.rate_us_check.ActiveSelf);
    }
}
