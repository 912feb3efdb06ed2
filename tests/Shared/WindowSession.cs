using System.Numerics;
using AirtimeRush.Engine;

namespace AirtimeRush.TestSupport;

/// <summary>
/// A real window with a fresh world, frames of a fixed length and a copy of every finished frame,
/// for tests that look at pixels. Dispose it before the next one opens.
/// </summary>
/// <example>
/// using var s = new WindowSession();
/// s.Load("fixture", w => ...build...);
/// s.Run(3);
/// var c = s.PixelAt(new Vector3(0, 1, 10));
/// </example>
public sealed class WindowSession : IDisposable
{
    private readonly IDisposable _display;

    public WindowSession(int width = 1280, int height = 720, float frameSeconds = 1f / 60f)
    {
        _display = DisplayLock.Acquire();
        Backend = new RaylibBackend(new WindowOptions
        {
            Width = width,
            Height = height,
            Resizable = false,
            Uncapped = true,
            VSync = false,
            FixedFrameSeconds = frameSeconds,
            KeepLastFrame = true,
            ReadDeviceInput = false,
        });
        Host = new EngineHost(Backend);
    }

    public RaylibBackend Backend { get; }

    public EngineHost Host { get; }

    public World World => Host.World;

    /// <summary>Registers a scene and loads it now.</summary>
    public void Load(string name, Action<World> build)
    {
        World.Scenes.Register(name, build);
        World.Scenes.LoadNow(name);
    }

    public void Run(int frames) => Host.RunFrames(frames);

    /// <summary>A pixel of the last frame, x right and y down from the top-left.</summary>
    public Color Pixel(int x, int y) => Backend.ReadPixel(x, y);

    /// <summary>Where a world point lands on the screen through the main camera.</summary>
    public (int x, int y) Project(Vector3 world)
    {
        var cam = Camera.MainOf(World) ?? throw new InvalidOperationException("no main camera");
        var p = cam.WorldToScreen(world, Backend.FrameWidth, Backend.FrameHeight);
        return ((int)MathF.Round(p.X), (int)MathF.Round(p.Y));
    }

    /// <summary>The pixel of the last frame where a world point lands.</summary>
    public Color PixelAt(Vector3 world)
    {
        var (x, y) = Project(world);
        return Pixel(x, y);
    }

    /// <summary>Euclidean distance of two colours' RGB channels (0 to about 1.73).</summary>
    public static float Distance(Color a, Color b)
    {
        float dr = a.R - b.R, dg = a.G - b.G, db = a.B - b.B;
        return MathF.Sqrt(dr * dr + dg * dg + db * db);
    }

    public void Dispose()
    {
        Host.Dispose();
        _display.Dispose();
    }
}
