using System.Globalization;
using System.Runtime.CompilerServices;

namespace AirtimeRush.Engine;

/// <summary>A source of frames: the window or nothing at all.</summary>
public interface IBackend : IDisposable
{
    /// <summary>Connects drawing, sound and input to the world.</summary>
    void Attach(World world);

    /// <summary>Polls input into the world and says how long the frame lasts; false asks to quit.</summary>
    bool BeginFrame(World world, out float frameSeconds);

    /// <summary>Presents what was drawn.</summary>
    void EndFrame(World world);
}

/// <summary>Lets the game end the application the way closing its window would.</summary>
public interface IAppLifetime
{
    /// <summary>Ends the run after the current frame.</summary>
    void Quit();

    bool QuitRequested { get; }
}

/// <summary>The window's display modes the player can change in the settings.</summary>
public interface IDisplayModes
{
    /// <summary>A borderless window over the whole screen instead of a normal window.</summary>
    bool FullScreen { get; set; }

    /// <summary>Frames wait for the display's refresh.</summary>
    bool VSync { get; set; }
}

/// <summary>No window, no sound: frames of a fixed length, as fast as the machine runs them.</summary>
public sealed class HeadlessBackend : IBackend, IDisplayModes
{
    public HeadlessBackend(float frameSeconds = 1f / 60f) => FrameSeconds = frameSeconds;

    public float FrameSeconds { get; set; }

    /// <summary>Set to quit at the next frame.</summary>
    public bool QuitRequested { get; set; }

    /// <summary>Remembered only: there is no window.</summary>
    public bool FullScreen { get; set; }

    public bool VSync { get; set; } = true;

    public void Attach(World world) { }

    public bool BeginFrame(World world, out float frameSeconds)
    {
        frameSeconds = FrameSeconds;
        return !QuitRequested;
    }

    public void EndFrame(World world) { }

    public void Dispose() { }
}

/// <summary>Runs a world's frames on a backend.</summary>
public sealed class EngineHost : IDisposable, IAppLifetime
{
    public EngineHost(IBackend? backend = null, World? world = null)
    {
        Backend = backend ?? new HeadlessBackend();
        _ownsWorld = world == null;
        World = world ?? new World();
        World.Current = World;
        World.App = this;
        World.Display = Backend as IDisplayModes;
        Backend.Attach(World);
    }

    public World World { get; }

    private readonly bool _ownsWorld;

    public IBackend Backend { get; }

    public bool QuitRequested { get; private set; }

    public void Quit() => QuitRequested = true;

    /// <summary>Runs one frame; false when the backend or the game asked to quit.</summary>
    public bool Frame()
    {
        if (QuitRequested) return false;
        World.Current = World;
        if (!Backend.BeginFrame(World, out float dt))
        {
            QuitRequested = true;
            return false;
        }
        World.RunFrame(dt);
        Prefs.Maintain();
        Backend.EndFrame(World);
        return !QuitRequested;
    }

    public void RunFrames(int count)
    {
        for (int i = 0; i < count; i++)
            if (!Frame()) return;
    }

    /// <summary>
    /// Runs until the condition holds (checked after each frame); false if it never did. For a wait
    /// that must succeed use <see cref="WaitUntil"/>, which says what was not met.
    /// </summary>
    public bool RunUntil(Func<bool> condition, int maxFrames = 100_000)
    {
        for (int i = 0; i < maxFrames; i++)
        {
            if (!Frame()) return condition();
            if (condition()) return true;
        }
        return false;
    }

    /// <summary>
    /// Runs until the condition holds (checked after each frame); throws <see cref="WaitTimedOutException"/>,
    /// naming the condition, when it does not within <paramref name="maxFrames"/> frames or the backend quits.
    /// </summary>
    public void WaitUntil(Func<bool> condition, int maxFrames = 100_000,
        [CallerArgumentExpression(nameof(condition))] string what = "")
    {
        float start = World.Clock.Time;
        if (RunUntil(condition, maxFrames)) return;
        throw new WaitTimedOutException(string.Create(CultureInfo.InvariantCulture,
            $"Not met within {maxFrames} frames ({World.Clock.Time - start:0.##} s of game time): {what}"));
    }

    /// <summary>Frames a wait for scaled time may see a stopped clock before it gives up.</summary>
    public const int StoppedClockFrames = 600;

    /// <summary>
    /// Runs until this much scaled time has passed; false when it did not. The run is bounded: by
    /// <paramref name="maxFrames"/>, and by <see cref="StoppedClockFrames"/> frames in a row on a stopped
    /// clock (time scale 0: the game paused or ended, so scaled time would never arrive); the log then says
    /// who stopped it.
    /// </summary>
    public bool RunSeconds(float seconds, int maxFrames = 1_000_000)
    {
        var clock = World.Clock;
        float end = clock.Time + seconds;
        int stopped = 0;
        bool arrived = RunUntil(() =>
        {
            if (clock.Time >= end - 1e-5f) return true;
            stopped = clock.TimeScale == 0f ? stopped + 1 : 0;
            return stopped >= StoppedClockFrames;
        }, maxFrames);
        if (arrived && clock.Time >= end - 1e-5f) return true;
        string why = stopped >= StoppedClockFrames
            ? $"the game clock is stopped (time scale 0, set by {(clock.TimeScaleSetBy.Length > 0 ? clock.TimeScaleSetBy : "nobody")})"
            : $"{maxFrames} frames ran out";
        Log.Info(string.Create(CultureInfo.InvariantCulture, $"Wait for {seconds:0.###} s of game time ended {end - clock.Time:0.###} s short: {why}"));
        return false;
    }

    /// <summary>Runs until this much real (unscaled) time has passed.</summary>
    public void RunRealSeconds(float seconds, int maxFrames = 1_000_000)
    {
        float end = World.Clock.RealTime + seconds;
        WaitUntil(() => World.Clock.RealTime >= end - 1e-5f, maxFrames, "real time reaches " + end.ToString(CultureInfo.InvariantCulture) + " s");
    }

    /// <summary>Runs until the backend quits.</summary>
    public void Run()
    {
        while (Frame()) { }
    }

    /// <summary>
    /// Ends the host. A world the host made ends with it: every object, kept across scenes or not, is
    /// destroyed (so what components registered elsewhere while active is let go, and nothing outside
    /// keeps the world alive) and the physics frees its memory; then the backend closes.
    /// </summary>
    public void Dispose()
    {
        if (_ownsWorld) World.Shutdown();
        Backend.Dispose();
    }
}

/// <summary>A wait of the host for a condition or for game time ended without it (a test fails with the message).</summary>
public sealed class WaitTimedOutException(string message) : Exception(message);
