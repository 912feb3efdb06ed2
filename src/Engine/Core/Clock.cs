namespace AirtimeRush.Engine;

/// <summary>
/// The game clock. Scaled time follows <see cref="TimeScale"/> (0 freezes it and stops physics);
/// real time does not. Inside a physics step <see cref="DeltaTime"/> is the fixed step.
/// </summary>
public sealed class Clock
{
    private float _timeScale = 1f;

    /// <summary>Scaled seconds since the host started.</summary>
    public float Time { get; private set; }

    /// <summary>Real seconds since the host started.</summary>
    public float RealTime { get; private set; }

    /// <summary>Scaled time of the last physics step.</summary>
    public float FixedTime { get; internal set; }

    /// <summary>Scaled seconds of this frame (the fixed step inside a physics step).</summary>
    public float DeltaTime => InPhysicsStep ? FixedDeltaTime : FrameDeltaTime;

    /// <summary>Scaled seconds of this frame, also inside a physics step.</summary>
    public float FrameDeltaTime { get; private set; }

    public float UnscaledDeltaTime { get; private set; }

    public float FixedDeltaTime { get; set; } = 0.02f;

    /// <summary>At most this many physics steps run in one frame, so a long frame cannot snowball.</summary>
    public int MaxStepsPerFrame { get; set; } = 8;

    public long FrameCount { get; private set; }

    /// <summary>Frames per second the windowed host aims for; 0 or less means uncapped.</summary>
    public int TargetFrameRate { get; set; } = 60;

    public bool InPhysicsStep { get; internal set; }

    /// <summary>
    /// Scaled time stands still while set, whatever the time scale, as when the application is sent to
    /// the background (a full-screen advertisement): physics and scaled timers wait; real time runs on.
    /// </summary>
    public bool Suspended { get; set; }

    public float TimeScale
    {
        get => _timeScale;
        set => _timeScale = value < 0 || float.IsNaN(value) ? 0 : value;
    }

    internal void Advance(float realSeconds)
    {
        if (realSeconds < 0) realSeconds = 0;
        UnscaledDeltaTime = realSeconds;
        FrameDeltaTime = Suspended ? 0f : realSeconds * _timeScale;
        RealTime += realSeconds;
        Time += FrameDeltaTime;
        FrameCount++;
    }
}
