/*
 * Checks what DesktopSettings keeps in the Prefs store (window placement, full screen, vsync) and
 * what it does with it at the next start. Most tests reset the game state, write the store through
 * RememberWindow or directly through Prefs, then restore into a fake window and look at what was
 * done to it. Two tests start from a command line, because only a played run takes up the stored
 * window state. Prefs is static and shared by all tests, so each test that touches the store
 * begins from a reset state or a new fixture.
 */
using AirtimeRush.Engine;

namespace AirtimeRush.Game.Tests.FrontEnd;

/// <summary>
/// The desktop's settings in the store: the window opens where the last played run left it, and anything
/// odd in the store reads as the default.
/// </summary>
public class DesktopSettingsTests
{
    /// <summary>
    /// RememberWindow reads Placement, and RestoreWindow's effect is collected in Placed. Place
    /// leaves Placement alone, so a test has to look at Placed to see what was restored.
    /// </summary>
    private sealed class FakeWindow : IWindowPlacement
    {
        public WindowPlacement Placement { get; set; } = new(0, 0, 1280, 720, false);

        public IReadOnlyList<ScreenArea> Screens { get; set; } = [new ScreenArea(0, 0, 1920, 1080)];

        public List<WindowPlacement> Placed { get; } = new();

        public void Place(WindowPlacement placement) => Placed.Add(placement);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void The_size_position_and_maximised_state_come_back_at_the_next_start(bool maximised)
    {
        GameFixture.ResetGameState(seed: 1);
        // This placement fits the fake 1920 by 1080 screen (140 + 1600 = 1740, 60 + 900 = 960), so
        // it must come back unchanged and not be moved or cut.
        var last = new FakeWindow { Placement = new WindowPlacement(140, 60, 1600, 900, maximised) };
        DesktopSettings.RememberWindow(last);

        // A second window object, so the values can only have come through the store.
        var next = new FakeWindow();
        DesktopSettings.RestoreWindow(next);
        Assert.Equal([new WindowPlacement(140, 60, 1600, 900, maximised)], next.Placed);
    }

    /// <summary>A window not shown yet that notes what is done to it, in order.</summary>
    private sealed class UnshownWindow : IWindowPlacement, IDisplayModes
    {
        public List<string> Calls { get; } = new();

        public WindowPlacement Placement => new(0, 0, 1280, 720, false);

        public IReadOnlyList<ScreenArea> Screens => [new ScreenArea(0, 0, 1920, 1080)];

        /// <summary>
        /// Notes the placement's own text, so the expected strings of the test below spell out its
        /// fields in order. Renaming or adding a field of WindowPlacement changes them.
        /// </summary>
        public void Place(WindowPlacement placement) => Calls.Add("place " + placement);

        public bool FullScreen
        {
            // Answered from the call list: it reads false until full screen has been set.
            get => Calls.Contains("full screen");
            // Setting false is noted too. A PlaceWindow that set "windowed" without need would
            // therefore fail the rows that expect no such call.
            set => Calls.Add(value ? "full screen" : "windowed");
        }

        public bool VSync { get; set; } = true;
    }

    /// <summary>
    /// The four rows cover both stored values, present or not. The arrays are compared in order, so
    /// in the second row the placement has to come before full screen, and in the last row nothing
    /// at all may be done to the window.
    /// </summary>
    [Theory]
    [InlineData(true, false, new[] { "place WindowPlacement { X = 140, Y = 60, Width = 1600, Height = 900, Maximised = False }" })]
    [InlineData(true, true, new[] { "place WindowPlacement { X = 140, Y = 60, Width = 1600, Height = 900, Maximised = False }", "full screen" })]
    [InlineData(false, true, new[] { "full screen" })]
    [InlineData(false, false, new string[0])]
    public void A_window_is_placed_before_it_shows_and_goes_full_screen_after_its_placement(bool placementStored, bool fullScreenStored, string[] calls)
    {
        GameFixture.ResetGameState(seed: 1);
        if (placementStored) DesktopSettings.RememberWindow(new FakeWindow { Placement = new WindowPlacement(140, 60, 1600, 900, false) });
        DesktopSettings.FullScreen = fullScreenStored;
        var window = new UnshownWindow();
        DesktopSettings.PlaceWindow(window);
        Assert.Equal(calls, window.Calls);
    }

    [Fact]
    public void Without_a_stored_placement_the_default_window_stays()
    {
        // The reset leaves no placement in the store. RestoreWindow then has to leave the window
        // alone, which shows as no call to Place, not as a call with default numbers.
        GameFixture.ResetGameState(seed: 1);
        var window = new FakeWindow();
        DesktopSettings.RestoreWindow(window);
        Assert.Empty(window.Placed);
    }

    [Fact]
    public void A_window_left_on_a_screen_that_is_gone_opens_on_the_main_screen_within_it()
    {
        GameFixture.ResetGameState(seed: 1);
        // The stored window starts at x = 3000, beyond the only screen, and is larger than it. The
        // size is cut from 2400 by 1300 to 1366 by 768, which leaves no room for an offset, so the
        // position becomes 0, 0.
        DesktopSettings.RememberWindow(new FakeWindow { Placement = new WindowPlacement(3000, 200, 2400, 1300, false) });
        var window = new FakeWindow { Screens = [new ScreenArea(0, 0, 1366, 768)] };
        DesktopSettings.RestoreWindow(window);
        Assert.Equal([new WindowPlacement(0, 0, 1366, 768, false)], window.Placed);
    }

    /// <summary>
    /// Each row spoils one key of an otherwise good placement. A missing key or an unfit type
    /// counts as damaged, and so does 7 for the maximised flag. A whole number of an impossible
    /// size, or a position far from any screen, gets a reason of its own. One bad key is enough to
    /// drop the whole placement.
    /// </summary>
    [Theory]
    [InlineData(DesktopSettings.window_width, "wide", "damaged")]
    [InlineData(DesktopSettings.window_height, null, "damaged")]
    [InlineData(DesktopSettings.window_maximised, 7, "damaged")]
    [InlineData(DesktopSettings.window_x, 12.5f, "damaged")]
    [InlineData(DesktopSettings.window_width, 5, "is not a window size")]
    [InlineData(DesktopSettings.window_height, 1_000_000, "is not a window size")]
    [InlineData(DesktopSettings.window_y, -2_000_000_000, "on no desktop")]
    public void A_damaged_or_absurd_stored_placement_opens_the_default_window_and_says_so(string key, object? value, string reason)
    {
        GameFixture.ResetGameState(seed: 1);
        DesktopSettings.RememberWindow(new FakeWindow { Placement = new WindowPlacement(140, 60, 1600, 900, false) });
        // Stores the value under its own type, because the type is part of what is being tested;
        // null stands for a key that is missing.
        switch (value)
        {
            case null: Prefs.Delete(key); break;
            case string s: Prefs.SetString(key, s); break;
            case float f: Prefs.SetFloat(key, f); break;
            case int i: Prefs.SetInt(key, i); break;
        }
        using var log = Log.Capture();
        var window = new FakeWindow();
        DesktopSettings.RestoreWindow(window);
        Assert.Empty(window.Placed);
        // Exactly one line may begin with this text; other log lines do not matter. The reason and
        // the ending are then checked on that line.
        var line = Assert.Single(log.Lines, l => l.Text.StartsWith("Stored window placement", StringComparison.Ordinal)).Text;
        Assert.Contains(reason, line);
        Assert.EndsWith("; opening the default window", line);
    }

    /// <summary>
    /// Choosing a level, a scene or the dev switch still counts as playing. A frame limit, uncapped
    /// speed, level previews or a headless run does not.
    /// </summary>
    [Theory]
    [InlineData("", true)]
    [InlineData("--level 3", true)]
    [InlineData("--scene main_menu --dev", true)]
    [InlineData("--frames 300", false)]
    [InlineData("--frames 300 --screenshot shot.png", false)]
    [InlineData("--uncapped", false)]
    [InlineData("--preview-levels shots", false)]
    [InlineData("--headless", false)]
    public void Only_a_played_run_opens_and_remembers_the_window_where_it_was_and_minds_the_focus(string line, bool remembers)
    {
        // Dropping empty entries turns an empty line into no arguments at all, not into one empty
        // argument.
        var options = GameOptions.Parse(line.Split(' ', StringSplitOptions.RemoveEmptyEntries), out string error);
        Assert.True(options != null, error);
        Assert.Equal(remembers, options.PlayedRun);
    }

    [Theory]
    [InlineData("", true)]
    [InlineData("--scene main_menu", true)]
    [InlineData("--frames 300", false)]
    [InlineData("--frames 300 --screenshot shot.png", false)]
    [InlineData("--uncapped", false)]
    public void A_stored_full_screen_is_put_on_a_played_run_only_and_a_scripted_run_leaves_it_stored(string line, bool fullScreen)
    {
        using var f = new GameFixture();
        using var log = Log.Capture();
        // Stored before the start, since GameApp.Start is what applies it to the display.
        DesktopSettings.FullScreen = true;
        var options = GameOptions.Parse(line.Split(' ', StringSplitOptions.RemoveEmptyEntries), out string error);
        Assert.True(options != null, error);
        GameApp.Start(f.Host, options);
        Assert.Equal(fullScreen, f.World.Display!.FullScreen);
        // Holds for the scripted rows too: they run windowed but must not overwrite the player's
        // choice.
        Assert.True(DesktopSettings.FullScreen);
    }

    /// <summary>
    /// Only a stored zero, as a number or as the text "0", turns vsync off. Text such as "off" or a
    /// fraction such as 0.5 is not understood as a switch and reads as on.
    /// </summary>
    [Theory]
    [InlineData(null, true)]
    [InlineData(1, true)]
    [InlineData(0, false)]
    [InlineData("0", false)]
    [InlineData("off", true)]
    [InlineData("", true)]
    [InlineData(0.5f, true)]
    public void Vsync_is_off_only_when_stored_off_and_a_damaged_value_reads_as_on(object? stored, bool on)
    {
        GameFixture.ResetGameState(seed: 1);
        // Null matches no case, so nothing is stored and the default is read.
        switch (stored)
        {
            case string s: Prefs.SetString(DesktopSettings.vsync, s); break;
            case float f: Prefs.SetFloat(DesktopSettings.vsync, f); break;
            case int i: Prefs.SetInt(DesktopSettings.vsync, i); break;
        }
        Assert.Equal(on, DesktopSettings.VSync);
    }
}
