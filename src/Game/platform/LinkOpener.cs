using System.Diagnostics;
using AirtimeRush.Engine;

namespace AirtimeRush;

/// <summary>Hands an address to the system (the browser); see <see cref="LinkOpener"/>.</summary>
public interface IUrlLauncher
{
    void Launch(Uri address);
}

/// <summary>
/// The system's opener with the address as its one argument, never through a shell:
/// xdg-open on Linux, open on macOS, explorer on Windows.
/// </summary>
public sealed class SystemUrlLauncher : IUrlLauncher
{
    public void Launch(Uri address)
    {
        string tool = OperatingSystem.IsWindows() ? "explorer.exe" : OperatingSystem.IsMacOS() ? "open" : "xdg-open";
        var start = new ProcessStartInfo(tool) { UseShellExecute = false, RedirectStandardOutput = false, RedirectStandardError = false };
        start.ArgumentList.Add(address.AbsoluteUri);
        try
        {
            using var p = Process.Start(start);
        }
        catch (Exception e) when (e is System.ComponentModel.Win32Exception or InvalidOperationException or IOException)
        {
            Log.Error("The link could not be opened: " + e.Message);
        }
    }
}

/// <summary>
/// Every link button of the game opens through here: only http and https addresses (https for any
/// host but this machine) reach the system's opener, and every request is logged.
/// </summary>
public static class LinkOpener
{
    public static bool Open(string? address)
    {
        string shown = address == null ? "" : address.Length > 200 ? address[..200] + "..." : address;
        var uri = UrlPolicy.Check(address, out var reason);
        if (uri == null)
        {
            Log.Info("Link not opened (" + reason + "): " + Printable(shown));
            return false;
        }
        Log.Info("Open link: " + uri.AbsoluteUri);
        PlatformServices.Launcher.Launch(uri);
        return true;
    }

    private static string Printable(string s)
    {
        foreach (char c in s)
            if (char.IsControl(c)) return string.Concat(s.Select(ch => char.IsControl(ch) ? '?' : ch));
        return s;
    }
}
