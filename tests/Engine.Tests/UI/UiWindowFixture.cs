using System.Diagnostics;
using System.Numerics;

namespace AirtimeRush.Engine.Tests.UI;

/// <summary>
/// A real 1280×720 window with one canvas. The mouse goes through the X server with xdotool when it
/// is installed (the window then reads the device like the game does); otherwise the input is
/// scripted into <see cref="World.Input"/> and <see cref="RealMouse"/> is false.
/// </summary>
internal sealed class UiWindowFixture : IDisposable
{
    public const string Title = "ui window test";

    private readonly IDisposable _display;

    public UiWindowFixture()
    {
        _display = DisplayLock.Acquire();
        RealMouse = HasXdotool();
        Backend = new RaylibBackend(new WindowOptions
        {
            Title = Title,
            Width = 1280,
            Height = 720,
            Resizable = false,
            FixedFrameSeconds = 1f / 60f,
            KeepLastFrame = true,
            ReadDeviceInput = RealMouse,
        });
        Host = new EngineHost(Backend);
        Canvas = UiBuilder.Canvas(World);
        UiFonts.Default ??= UiFixture.Font;
        // A black backdrop so drawn pixels stand out.
        UiBuilder.Panel(Canvas.Object, "backdrop", Color.Black).RaycastTarget = false;
    }

    public RaylibBackend Backend { get; }

    public EngineHost Host { get; }

    public World World => Host.World;

    public Canvas Canvas { get; }

    public bool RealMouse { get; }

    public void Frame(int n = 1) => Host.RunFrames(n);

    public Color Pixel(int x, int y) => Backend.ReadPixel(x, y);

    /// <summary>Moves the mouse and holds or releases the left button, then runs a few frames so the window sees it.</summary>
    public void Mouse(Vector2 p, bool? down = null)
    {
        if (RealMouse)
        {
            // Other test processes share the X display and may open windows over ours: raise ours and
            // check the pointer is over it before pressing anything.
            string? ours = XdotoolOutput("search", "--name", "^" + Title + "$")?.Split('\n', StringSplitOptions.RemoveEmptyEntries).FirstOrDefault();
            for (int attempt = 0; attempt < 10; attempt++)
            {
                if (ours != null) Xdotool("windowraise", ours);
                Xdotool("mousemove", "--sync", ((int)p.X).ToString(), ((int)p.Y).ToString());
                var under = XdotoolOutput("getmouselocation", "--shell");
                if (ours == null || under == null || under.Contains("WINDOW=" + ours)) break;
                Thread.Sleep(100);
            }
            if (down == true) Xdotool("mousedown", "1");
            if (down == false) Xdotool("mouseup", "1");
            // Events reach Raylib at a later poll; on a busy machine the X server can take a while,
            // so keep polling for a short stretch of wall-clock time rather than a frame count.
            var until = Stopwatch.GetTimestamp() + Stopwatch.Frequency / 4;
            int frames = 0;
            while (frames < 3 || Stopwatch.GetTimestamp() < until)
            {
                Frame(1);
                frames++;
            }
        }
        else
        {
            World.Input.SetMousePosition(p);
            if (down is bool d) World.Input.SetMouseButton(MouseButton.Left, d);
            Frame(1);
        }
    }

    /// <summary>
    /// A click at <paramref name="p"/> whose press and release reach the window together (xdotool sends
    /// both at once, as a touchpad tap does), then a few frames. Without xdotool, a scripted tap.
    /// </summary>
    public void QuickClick(Vector2 p)
    {
        if (!RealMouse)
        {
            World.Input.SetMousePosition(p);
            World.Input.TapMouseButton(MouseButton.Left);
            Frame(2);
            return;
        }
        Mouse(p);
        Xdotool("click", "1");
        var until = Stopwatch.GetTimestamp() + Stopwatch.Frequency / 4;
        int frames = 0;
        while (frames < 3 || Stopwatch.GetTimestamp() < until)
        {
            Frame(1);
            frames++;
        }
    }

    /// <summary>Puts the window at the screen's top-left so window and screen coordinates agree.</summary>
    public void PlaceWindow()
    {
        if (!RealMouse) return;
        Raylib_cs.Raylib.SetWindowPosition(0, 0);
        Frame(3);
    }

    private static bool HasXdotool()
    {
        try
        {
            using var p = Process.Start(new ProcessStartInfo("xdotool", "version") { RedirectStandardOutput = true, RedirectStandardError = true });
            if (p == null) return false;
            p.WaitForExit(5000);
            return p.ExitCode == 0;
        }
        catch (System.ComponentModel.Win32Exception)
        {
            return false;
        }
    }

    private static string? XdotoolOutput(params string[] args)
    {
        var psi = new ProcessStartInfo("xdotool") { RedirectStandardOutput = true, RedirectStandardError = true };
        foreach (var a in args) psi.ArgumentList.Add(a);
        using var p = Process.Start(psi);
        if (p == null) return null;
        string text = p.StandardOutput.ReadToEnd();
        p.WaitForExit(5000);
        return p.ExitCode == 0 ? text.Trim() : null;
    }

    private static void Xdotool(params string[] args)
    {
        var psi = new ProcessStartInfo("xdotool") { RedirectStandardOutput = true, RedirectStandardError = true };
        foreach (var a in args) psi.ArgumentList.Add(a);
        using var p = Process.Start(psi)!;
        p.WaitForExit(5000);
    }

    public void Dispose()
    {
        Host.Dispose();
        _display.Dispose();
    }
}
