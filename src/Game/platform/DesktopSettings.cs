using AirtimeRush.Engine;

namespace AirtimeRush;

/// <summary>
/// The desktop's own settings, kept in the store beside the game's: full screen, vsync and when the
/// on-screen driving controls show. A stored value out of range reads as the default.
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

    /// <summary>On unless the player turned it off.</summary>
    public static bool VSync
    {
        get => !Prefs.Has(vsync) || Prefs.GetInt(vsync) != 0;
        set => Prefs.SetInt(vsync, value ? 1 : 0);
    }

    public static TouchControlsMode TouchControls
    {
        get => Prefs.GetString(touch_controls) switch { "on" => TouchControlsMode.On, "off" => TouchControlsMode.Off, _ => TouchControlsMode.Auto };
        set => Prefs.SetString(touch_controls, value switch { TouchControlsMode.On => "on", TouchControlsMode.Off => "off", _ => "auto" });
    }

    /// <summary>Puts the stored display modes on the window (at start and after a change).</summary>
    public static void ApplyDisplay(World world)
    {
        var display = world.Display;
        if (display == null) return;
        display.FullScreen = FullScreen;
        display.VSync = VSync;
    }
}
