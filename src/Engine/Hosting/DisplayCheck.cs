using System.Runtime.InteropServices;

namespace AirtimeRush.Engine;

/// <summary>
/// Makes sure the X server takes connections before Raylib tries: Raylib crashes the process when
/// its window system fails to start, where we would rather log and carry on. The first connection
/// is kept open for the life of the process: an X server with no clients left resets itself, and a
/// window opened during the reset (the next window test, say) is refused.
/// </summary>
internal static partial class DisplayCheck
{
    private static IntPtr _held;

    [LibraryImport("libX11.so.6")]
    private static partial IntPtr XOpenDisplay(IntPtr name);

    /// <summary>Null when a window can be opened (or we cannot tell), else why not.</summary>
    public static string? Problem()
    {
        if (!OperatingSystem.IsLinux()) return null;
        if (!string.IsNullOrEmpty(Environment.GetEnvironmentVariable("WAYLAND_DISPLAY"))) return null;
        if (string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY"))) return "no display (DISPLAY is not set)";
        if (_held != IntPtr.Zero) return null;
        try
        {
            // A server that is resetting refuses for a moment: try for up to a second.
            for (int i = 0; i < 20; i++)
            {
                _held = XOpenDisplay(IntPtr.Zero);
                if (_held != IntPtr.Zero) return null;
                Thread.Sleep(50);
            }
            return "the display " + Environment.GetEnvironmentVariable("DISPLAY") + " refused the connection";
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            return null;
        }
    }
}
