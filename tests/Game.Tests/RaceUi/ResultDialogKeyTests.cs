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

        if (pad) f.Press(PadButton.B);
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

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_keyboard_player_sees_the_focus_on_the_results_main_button_also_after_esc_closed_the_question_and_enter_presses_it(bool won)
    {
        using var f = new RaceUiFixture(level: 4, unlocked: 9);
        Prefs.SetInt(PrefKeys.yes_no_rate_us, -1);
        game_starter.is_Race_Begin = true;
        f.Gui.enable_para_objs();
        // Driven with the keys only: no menu key was pressed on the way.
        f.World.Input.SetKey(Key.Up, true);
        f.Frames(10);
        f.World.Input.SetKey(Key.Up, false);
        f.Frames(1);
        f.Gui.game_is_ended(won);
        f.Frames(2);
        if (won)
        {
            // The question comes up over the won race; Esc closes it without an answer.
            Assert.True(f.Gui.rate_us_check!.ActiveSelf);
            f.Press(Key.Escape);
            Assert.False(f.Gui.rate_us_check.ActiveSelf);
        }
        var canvas = f.World.FindByName("Panels Canvas")!;
        var focused = canvas.GetComponent<UiNavigator>()!.Focused;
        Assert.Same(f.Button(won ? "next" : "fail_restart"), focused);
        var frame = canvas.GetComponent<UiFocusFrame>()!.Frame!;
        Assert.True(frame.ActiveInHierarchy);
        f.Game.Seconds(1f); // the card has slid in; the frame is round the button where it came to rest
        var around = frame.GetComponent<UiRect>()!.ScreenRect;
        var button = focused!.Rect!.ScreenRect;
        Assert.True(around.X < button.X && around.Y < button.Y && around.XMax > button.XMax && around.YMax > button.YMax);

        f.Press(Key.Enter);
        Assert.Equal(won ? 5 : 4, GameManager.level_no);
        Assert.Equal(!won, game_starter.is_level_restart);
    }
}
