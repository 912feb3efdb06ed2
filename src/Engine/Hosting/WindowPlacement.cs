using System.Globalization;

namespace AirtimeRush.Engine;

/// <summary>Where a normal (not full-screen, not maximised) window stands and how big it is, in screen pixels, and whether it was maximised over that.</summary>
public readonly record struct WindowPlacement(int X, int Y, int Width, int Height, bool Maximised);

/// <summary>One screen of the desktop, in the desktop's pixels.</summary>
public readonly record struct ScreenArea(int X, int Y, int Width, int Height);

/// <summary>A window whose placement can be read and set (to open the next run where this one was).</summary>
public interface IWindowPlacement
{
    /// <summary>The last normal placement of the window (kept while it is maximised or full screen), with its maximised state now.</summary>
    WindowPlacement Placement { get; }

    /// <summary>The screens the desktop has now; the first is the main one.</summary>
    IReadOnlyList<ScreenArea> Screens { get; }

    /// <summary>Moves and sizes the window as given, and maximises it when asked.</summary>
    void Place(WindowPlacement placement);
}

/// <summary>Fits a remembered window placement to the screens there are now.</summary>
public static class WindowPlacements
{
    /// <summary>The smallest window kept: below it the game's panels do not fit.</summary>
    public const int MinWidth = 320;

    public const int MinHeight = 240;

    /// <summary>No screen is larger than this; a stored size beyond it was not written by a window.</summary>
    public const int MaxSide = 16384;

    /// <summary>
    /// The placement to restore on <paramref name="screens"/>, or null (with the reason) when the stored
    /// size is not one a window could have had. A window no longer on any screen (the screen it was on is
    /// gone) is centred on the main screen; a window larger than its screen is shrunk to it; a window
    /// standing partly off its screen is moved onto it.
    /// </summary>
    public static WindowPlacement? Fit(WindowPlacement stored, IReadOnlyList<ScreenArea> screens, out string? problem)
    {
        problem = null;
        if (stored.Width < MinWidth || stored.Height < MinHeight || stored.Width > MaxSide || stored.Height > MaxSide)
        {
            problem = string.Create(CultureInfo.InvariantCulture, $"{stored.Width}x{stored.Height} is not a window size (from {MinWidth}x{MinHeight} to {MaxSide}x{MaxSide})");
            return null;
        }
        if (Math.Abs((long)stored.X) > 4L * MaxSide || Math.Abs((long)stored.Y) > 4L * MaxSide)
        {
            problem = string.Create(CultureInfo.InvariantCulture, $"the position {stored.X},{stored.Y} is on no desktop");
            return null;
        }
        var usable = screens.Where(s => s.Width > 0 && s.Height > 0).ToList();
        // Without the screens there is nothing to measure against: the size is kept, the window manager places it.
        if (usable.Count == 0) return stored;

        ScreenArea? on = null;
        long best = 0;
        foreach (var s in usable)
        {
            long overlap = Overlap(stored, s);
            if (overlap > best)
            {
                best = overlap;
                on = s;
            }
        }
        var screen = on ?? usable[0];
        int w = Math.Min(stored.Width, screen.Width);
        int h = Math.Min(stored.Height, screen.Height);
        int x, y;
        if (on == null)
        {
            x = screen.X + (screen.Width - w) / 2;
            y = screen.Y + (screen.Height - h) / 2;
        }
        else
        {
            x = Math.Clamp(stored.X, screen.X, screen.X + screen.Width - w);
            y = Math.Clamp(stored.Y, screen.Y, screen.Y + screen.Height - h);
        }
        return new WindowPlacement(x, y, w, h, stored.Maximised);
    }

    private static long Overlap(WindowPlacement w, ScreenArea s)
    {
        long left = Math.Max((long)w.X, s.X), right = Math.Min((long)w.X + w.Width, (long)s.X + s.Width);
        long top = Math.Max((long)w.Y, s.Y), bottom = Math.Min((long)w.Y + w.Height, (long)s.Y + s.Height);
        return right > left && bottom > top ? (right - left) * (bottom - top) : 0;
    }
}
