namespace AirtimeRush.Engine.Tests.Hosting;

/// <summary>
/// F11 and Alt+Enter switch full screen, and the Enter of an Alt+Enter never reaches the game: it would
/// also press the focused button of an open panel (resume, home, next).
/// </summary>
public class FullScreenKeysTests
{
    // One frame: F11 pressed, Enter pressed, Enter down, Alt down; then what the frame should do.
    public static TheoryData<string, (bool F11, bool EnterPressed, bool EnterDown, bool Alt)[], bool[], bool[]> Cases => new()
    {
        // Alt+Enter held for three frames, then let go, then a plain Enter: one switch, and the game sees
        // only the last Enter.
        {
            "alt+enter held",
            new[] { (false, true, true, true), (false, false, true, true), (false, false, true, false), (false, false, false, false), (false, true, true, false) },
            new[] { true, false, false, false, false },
            new[] { true, true, true, false, false }
        },
        // A quick Alt+Enter tap that came and went between two polls.
        { "alt+enter tapped", new[] { (false, true, false, true), (false, false, false, false) }, new[] { true, false }, new[] { true, false } },
        // Enter first, Alt added while it is held: a plain Enter, no switch.
        { "enter then alt", new[] { (false, true, true, false), (false, false, true, true) }, new[] { false, false }, new[] { false, false } },
        // F11, held or tapped: one switch per press, Enter untouched.
        { "f11", new[] { (true, false, false, false), (false, false, false, false), (true, true, true, false) }, new[] { true, false, true }, new[] { false, false, false } },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void Each_press_of_a_shortcut_switches_once_and_the_enter_of_alt_enter_is_kept_from_the_game(
        string what, (bool F11, bool EnterPressed, bool EnterDown, bool Alt)[] frames, bool[] switches, bool[] hidden)
    {
        var keys = new FullScreenKeys();
        for (int i = 0; i < frames.Length; i++)
        {
            var f = frames[i];
            Assert.True(keys.Update(f.F11, f.EnterPressed, f.EnterDown, f.Alt) == switches[i], $"{what}, frame {i}: switch");
            Assert.True(keys.HidesEnter == hidden[i], $"{what}, frame {i}: Enter hidden");
        }
    }
}
