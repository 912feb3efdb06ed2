using System.Collections;

namespace AirtimeRush.Engine;

/// <summary>What a routine yields to wait. Instances are immutable and cached by value.</summary>
public sealed class Wait
{
    private static readonly Dictionary<float, Wait> ScaledCache = new();
    private static readonly Dictionary<float, Wait> RealCache = new();

    /// <summary>Resume in the next frame (yielding null does the same).</summary>
    public static readonly Wait Frame = new(WaitKind.Frame, 0);

    private Wait(WaitKind kind, float seconds)
    {
        Kind = kind;
        Duration = seconds;
    }

    internal WaitKind Kind { get; }

    public float Duration { get; }

    /// <summary>Resume after this many seconds of scaled time (never while the time scale is 0).</summary>
    public static Wait Seconds(float seconds) => Cached(ScaledCache, WaitKind.Scaled, seconds);

    /// <summary>Resume after this many seconds of real time.</summary>
    public static Wait RealSeconds(float seconds) => Cached(RealCache, WaitKind.Real, seconds);

    private static Wait Cached(Dictionary<float, Wait> cache, WaitKind kind, float seconds)
    {
        lock (cache)
        {
            if (!cache.TryGetValue(seconds, out var w))
            {
                w = new Wait(kind, seconds);
                if (cache.Count < 4096) cache[seconds] = w;
            }
            return w;
        }
    }
}

internal enum WaitKind { Frame, Scaled, Real }

/// <summary>
/// Something a routine waits on (yielded as a nested <see cref="System.Collections.IEnumerator"/>) that
/// wants to know when the routine is stopped before the wait is over, to give up its work.
/// </summary>
public interface IRoutineWait
{
    void RoutineStopped();
}

/// <summary>A running timed routine; see <see cref="Behaviour.StartRoutine"/>.</summary>
public sealed class Routine
{
    private readonly Stack<IEnumerator> _stack = new(2);
    private WaitKind _waitKind = WaitKind.Frame;
    private float _resumeAt;
    private long _resumeFrame;
    private Routine? _waitingOn;

    internal Routine(Behaviour owner, IEnumerator body)
    {
        Owner = owner;
        _stack.Push(body);
    }

    public Behaviour Owner { get; }

    public bool IsDone { get; private set; }

    internal void Finish()
    {
        IsDone = true;
        // A routine that ends by itself has popped its waits; these are waits cut short by a stop.
        foreach (var frame in _stack)
            if (frame is IRoutineWait w) w.RoutineStopped();
        _stack.Clear();
    }

    internal bool Ready(Clock clock)
    {
        if (_waitingOn != null) return _waitingOn.IsDone;
        return _waitKind switch
        {
            WaitKind.Frame => clock.FrameCount > _resumeFrame,
            WaitKind.Scaled => clock.Time >= _resumeAt && clock.FrameCount > _resumeFrame,
            _ => clock.RealTime >= _resumeAt && clock.FrameCount > _resumeFrame,
        };
    }

    /// <summary>Runs the routine up to its next yield.</summary>
    internal void Step(Clock clock)
    {
        _waitingOn = null;
        while (!IsDone && _stack.Count > 0)
        {
            var top = _stack.Peek();
            bool moved;
            try
            {
                moved = top.MoveNext();
            }
            catch (Exception e)
            {
                Log.Error("Routine failed on " + Owner.Object.Name + ": " + e);
                Finish();
                return;
            }
            if (!moved)
            {
                // The body may have stopped its own routine (StopAllRoutines from inside), which cleared the stack.
                if (_stack.Count > 0) _stack.Pop();
                continue;
            }
            _resumeFrame = clock.FrameCount;
            switch (top.Current)
            {
                case null:
                    _waitKind = WaitKind.Frame;
                    return;
                case Wait w:
                    _waitKind = w.Kind;
                    _resumeAt = w.Kind == WaitKind.Real ? clock.RealTime + w.Duration : clock.Time + w.Duration;
                    return;
                case IEnumerator nested:
                    _stack.Push(nested);
                    continue;
                case Routine other:
                    _waitingOn = other;
                    return;
                default:
                    _waitKind = WaitKind.Frame;
                    return;
            }
        }
        Finish();
    }
}
