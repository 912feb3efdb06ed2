namespace AirtimeRush.Engine.Tests.Hosting;

public class WindowPlacementTests
{
    private static readonly ScreenArea Main = new(0, 0, 1920, 1080);
    private static readonly ScreenArea Right = new(1920, 0, 1280, 1024);

    public static TheoryData<string, WindowPlacement, ScreenArea[], WindowPlacement> Fits => new()
    {
        // As stored: on a screen and within it.
        { "kept", new(100, 80, 1280, 720, false), [Main], new(100, 80, 1280, 720, false) },
        { "kept maximised", new(100, 80, 1280, 720, true), [Main], new(100, 80, 1280, 720, true) },
        { "kept on the second screen", new(2000, 100, 1000, 700, false), [Main, Right], new(2000, 100, 1000, 700, false) },
        // The second screen is gone: centred on the main one.
        { "screen gone", new(2000, 100, 1000, 700, false), [Main], new(460, 190, 1000, 700, false) },
        // Partly off its screen: moved onto it.
        { "hanging off the left", new(-300, 50, 800, 600, false), [Main], new(0, 50, 800, 600, false) },
        { "hanging off the bottom", new(100, 900, 800, 600, false), [Main], new(100, 480, 800, 600, false) },
        // Larger than the screen it is on now (a smaller monitor): shrunk to it.
        { "larger than its screen", new(1950, 10, 2560, 1440, false), [Main, Right], new(1920, 0, 1280, 1024, false) },
        // Mostly on the second screen: fitted to that one.
        { "across two screens", new(1700, 100, 1000, 600, false), [Main, Right], new(1920, 100, 1000, 600, false) },
        // No screens known: the size is kept.
        { "no screens", new(100, 80, 1280, 720, false), [], new(100, 80, 1280, 720, false) },
    };

    [Theory]
    [MemberData(nameof(Fits))]
    public void A_stored_placement_is_fitted_to_the_screens_there_are_now(string what, WindowPlacement stored, ScreenArea[] screens, WindowPlacement expected)
    {
        var fit = WindowPlacements.Fit(stored, screens, out string? problem);
        Assert.True(problem == null, what + ": " + problem);
        Assert.Equal(expected, fit);
    }

    [Theory]
    [InlineData(0, 0, 0, 0)]
    [InlineData(100, 100, 1, 1)]
    [InlineData(100, 100, 319, 720)]
    [InlineData(100, 100, 1280, -720)]
    [InlineData(100, 100, 100000, 720)]
    [InlineData(int.MaxValue, 0, 1280, 720)]
    [InlineData(0, int.MinValue + 1, 1280, 720)]
    public void A_size_or_position_no_window_could_have_is_refused_with_the_reason(int x, int y, int w, int h)
    {
        Assert.Null(WindowPlacements.Fit(new WindowPlacement(x, y, w, h, false), [Main], out string? problem));
        Assert.False(string.IsNullOrEmpty(problem));
    }
}
