/*
 * Checks where a window opens, when it becomes visible and what its Placement reports, using the
 * real Raylib window. The first test works through a WindowSession; the others construct a
 * RaylibBackend themselves, because they need the BeforeShown callback, which runs inside the
 * constructor. Those two take the DisplayLock first and hold it until their windows are gone.
 */
using AirtimeRush.TestSupport;
using Raylib_cs;

namespace AirtimeRush.Engine.Tests.Window;

[Collection(WindowCollection.Name)]
public class WindowPlacementWindowTests
{
    [WindowFact]
    public void A_placed_window_reads_back_where_it_was_put_and_full_screen_keeps_its_normal_placement()
    {
        // Opens at a different size from the placement below, so a correct reading cannot come
        // from the initial size.
        using var s = new WindowSession(640, 480);
        var placed = new WindowPlacement(60, 40, 800, 600, false);
        s.Backend.Place(placed);
        s.Run(3);
        Assert.Equal(placed, s.Backend.Placement);
        Assert.Contains(s.Backend.Screens, screen => screen.Width > 0 && screen.Height > 0);

        s.Backend.FullScreen = true;
        s.Run(3);
        Assert.True(s.Backend.FullScreen);
        // In full screen, Placement must still give the normal window's rectangle, not the
        // screen's; otherwise the place to return to would be lost.
        Assert.Equal(placed, s.Backend.Placement);
        s.Backend.FullScreen = false;
        s.Run(3);
        Assert.Equal(placed, s.Backend.Placement);
    }

    [WindowFact]
    public void A_window_placed_before_it_shows_is_hidden_while_placed_and_first_shows_with_its_first_frame_where_it_was_put()
    {
        // Declared before the backend, so it is released after it: using variables are disposed in
        // reverse order.
        using var display = DisplayLock.Acquire();
        var placed = new WindowPlacement(60, 40, 800, 600, false);
        var seen = new List<string>();
        using var backend = new RaylibBackend(new WindowOptions
        {
            Width = 640,
            Height = 480,
            Uncapped = true,
            VSync = false,
            FixedFrameSeconds = 1f / 60f,
            ReadDeviceInput = false,
            BeforeShown = w =>
            {
                seen.Add("hidden " + Raylib.IsWindowHidden());
                w.Place(placed);
                w.FullScreen = true;
                seen.Add("full screen " + w.FullScreen + ", still hidden " + Raylib.IsWindowHidden());
            },
        });
        // Checked straight after construction and before any frame, which shows that the callback
        // ran once, within the constructor.
        Assert.Equal(["hidden True", "full screen True, still hidden True"], seen);
        // Nothing is on the screen until the first frame has been drawn: it shows with that frame.
        Assert.True(Raylib.IsWindowHidden());
        using var host = new EngineHost(backend);
        host.RunFrames(1);
        Assert.False(Raylib.IsWindowHidden());
        Assert.True(backend.FullScreen);
        // Leaving full screen comes back to the placement made before the window showed.
        backend.FullScreen = false;
        host.RunFrames(3);
        Assert.Equal(placed, backend.Placement);
    }

    /// <summary>
    /// When the callback throws, the constructor yields no object that could be disposed, so the
    /// constructor itself has to close the window. Opening a second one in the same process proves
    /// that it did.
    /// </summary>
    [WindowFact]
    public void A_window_whose_placing_fails_is_closed_so_the_next_one_opens_and_shows()
    {
        using var display = DisplayLock.Acquire();
        var options = new WindowOptions { Width = 320, Height = 240, Uncapped = true, VSync = false, ReadDeviceInput = false, BeforeShown = _ => throw new InvalidOperationException("placing failed") };
        Assert.Throws<InvalidOperationException>(() => new RaylibBackend(options));
        using var next = new RaylibBackend(new WindowOptions { Width = 320, Height = 240, Uncapped = true, VSync = false, ReadDeviceInput = false });
        Assert.Equal(320, next.Width);
        // The hidden window before it does not leave this one hidden.
        Assert.False(Raylib.IsWindowHidden());
    }
}
