using System.Globalization;
using AirtimeRush.Engine;

namespace AirtimeRush;

/// <summary>
/// The desktop's own settings, kept in the store beside the game's: full screen, vsync, when the
/// on-screen driving controls show, and where the window was. A stored value out of range reads as the default.
/// </summary>
public static class DesktopSettings
{
    public const string full_screen = "display_full_screen";
    public const string vsync = "display_vsync";
    /// <summary>"auto", "on" or "off", as the race's on-screen controls read it.</summary>
    public const string touch_controls = "onscreen_controls";

    public static bool FullScreen
    {
        get => Prefs.GetInt(full_screen) == 1;
        set => Prefs.SetInt(full_screen, value ? 1 : 0);
    }

    /// <summary>On unless the player turned it off (a stored value that is no number reads as on).</summary>
    public static bool VSync
    {
        get => Prefs.GetInt(vsync, 1) != 0;
        set => Prefs.SetInt(vsync, value ? 1 : 0);
    }

    public const string window_x = "window_x";
    public const string window_y = "window_y";
    public const string window_width = "window_width";
    public const string window_height = "window_height";
    public const string window_maximised = "window_maximised";

    private static readonly string[] WindowKeys = { window_x, window_y, window_width, window_height, window_maximised };

    /// <summary>
    /// Opens the window where the last run left it: its normal size and position (moved onto a screen
    /// that is there now, and no larger than it) and whether it was maximised. Nothing stored, or a
    /// stored placement that is damaged or not one a window could have, leaves the default window.
    /// </summary>
    public static void RestoreWindow(IWindowPlacement window)
    {
        if (!WindowKeys.Any(Prefs.Has)) return;
        const int damaged = int.MinValue;
        int x = Prefs.GetInt(window_x, damaged), y = Prefs.GetInt(window_y, damaged);
        int w = Prefs.GetInt(window_width, damaged), h = Prefs.GetInt(window_height, damaged);
        int max = Prefs.GetInt(window_maximised, damaged);
        if (x == damaged || y == damaged || w == damaged || h == damaged || max is not (0 or 1))
        {
            Log.Info("Stored window placement " + Shown(window_x) + "," + Shown(window_y) + " " + Shown(window_width) + "x" + Shown(window_height)
                + " maximised " + Shown(window_maximised) + " is damaged; opening the default window");
            return;
        }
        var fit = WindowPlacements.Fit(new WindowPlacement(x, y, w, h, max == 1), window.Screens, out string? problem);
        if (fit is not { } placement)
        {
            Log.Info("Stored window placement: " + problem + "; opening the default window");
            return;
        }
        window.Place(placement);
    }

    /// <summary>
    /// Puts a window that is not shown yet where the last run left it, then full screen if that is
    /// stored (after the placement, so leaving full screen comes back to that place).
    /// </summary>
    public static void PlaceWindow<TWindow>(TWindow window) where TWindow : IWindowPlacement, IDisplayModes
    {
        RestoreWindow(window);
        if (FullScreen) window.FullScreen = true;
    }

    /// <summary>Keeps the window's normal size and position and its maximised state for the next start.</summary>
    public static void RememberWindow(IWindowPlacement window)
    {
        var p = window.Placement;
        Prefs.Transaction(() =>
        {
            Prefs.SetInt(window_x, p.X);
            Prefs.SetInt(window_y, p.Y);
            Prefs.SetInt(window_width, p.Width);
            Prefs.SetInt(window_height, p.Height);
            Prefs.SetInt(window_maximised, p.Maximised ? 1 : 0);
        });
    }

    private static string Shown(string key)
    {
        if (!Prefs.Has(key)) return "(none)";
        string text = Prefs.GetString(key, "\0");
        if (text != "\0") return "\"" + (text.Length > 40 ? text[..40] + "..." : text) + "\"";
        return Prefs.GetFloat(key, float.NaN).ToString(CultureInfo.InvariantCulture);
    }

    public static TouchControlsMode TouchControls
    {
        get => Prefs.GetString(touch_controls) switch { "on" => TouchControlsMode.On, "off" => TouchControlsMode.Off, _ => TouchControlsMode.Auto };
        set => Prefs.SetString(touch_controls, value switch { TouchControlsMode.On => "on", TouchControlsMode.Off => "off", _ => "auto" });
    }

    /// <summary>Puts the stored display modes on the window (at start and after a change); the full screen only when <paramref name="fullScreen"/> is set.</summary>
    public static void ApplyDisplay(World world, bool fullScreen = true)
    {
        var display = world.Display;
        if (display == null) return;
        if (fullScreen) display.FullScreen = FullScreen;
        display.VSync = VSync;
    }
}
