/*
 * Checks routines, the enumerators a behaviour runs across frames. StartRoutine runs the body at
 * once up to its first yield, and the yielded value decides when it goes on: after scaled or real
 * time, after a frame, after a nested enumerator, or when a custom wait lets it pass. A routine
 * belongs to the component that started it and ends when that component is destroyed, its object
 * is switched off or it is stopped by call. The tests wake the owner with one frame, start a
 * routine and then advance frames of a fixed length.
 */
using System.Collections;
using AirtimeRush.Engine;

namespace AirtimeRush.Engine.Tests.Core;

public class RoutineTests
{
    /// <summary>
    /// Waits once and notes when it went on. Steps is 1 while it waits and 2 afterwards, and
    /// FiredAt stays null if the routine is stopped first.
    /// </summary>
    private sealed class Timer : Behaviour
    {
        public float? FiredAt;
        public int Steps;
        public bool Real;
        public float Seconds = 1f;

        public IEnumerator Body()
        {
            Steps++;
            yield return Real ? Wait.RealSeconds(Seconds) : Wait.Seconds(Seconds);
            Steps++;
            // Read from the same clock the wait used, so it can only be compared with a start time
            // from that clock.
            FiredAt = Real ? Clock.RealTime : Clock.Time;
        }
    }

    /// <summary>
    /// The expected real time is 1 divided by the scale: 1 / 0.1 = 10 and 1 / 1.8 = 0.5556. For
    /// scale 0 the number is not used.
    /// </summary>
    [Theory]
    [InlineData(0f, 0)]      // frozen: never fires
    [InlineData(0.1f, 10)]   // 1 s of game time takes 10 s of real time
    [InlineData(1f, 1)]
    [InlineData(1.8f, 0.5556)]
    public void A_scaled_wait_follows_the_time_scale(float scale, double realSecondsToFire)
    {
        using var host = Host.New(0.01f);
        var o = new SceneObject("o");
        var t = o.AddComponent<Timer>();
        host.RunFrames(1);
        host.World.Clock.SetTimeScale(scale);
        float realStart = host.World.Clock.RealTime;
        t.StartRoutine(t.Body());
        Assert.Equal(1, t.Steps); // runs at once up to its first yield

        float? firedReal = null;
        // The 1200 frames of 0.01 s make 12 s, enough for the slowest case at 10 s. The frozen
        // case uses them all up and gives false.
        bool fired = host.RunUntil(() =>
        {
            // FiredAt holds game time here, so the real time is taken by this check as soon as it
            // sees the routine has fired.
            if (t.FiredAt != null) firedReal = host.World.Clock.RealTime - realStart;
            return t.FiredAt != null;
        }, maxFrames: 1200);
        Assert.Equal(scale != 0f, fired);

        if (scale == 0f)
        {
            Assert.Null(t.FiredAt);
            return;
        }
        Assert.NotNull(firedReal);
        // The margin is just over one frame of 0.01 s, because a routine goes on only when a frame
        // runs.
        Assert.InRange(firedReal!.Value, realSecondsToFire - 0.011, realSecondsToFire + 0.011);
    }

    [Fact]
    public void A_real_time_wait_ignores_the_time_scale()
    {
        using var host = Host.New(0.01f);
        var o = new SceneObject("o");
        var t = o.AddComponent<Timer>();
        t.Real = true;
        t.Seconds = 0.5f;
        host.RunFrames(1);
        host.World.Clock.SetTimeScale(0f);
        float start = host.World.Clock.RealTime;
        t.StartRoutine(t.Body());
        host.WaitUntil(() => t.FiredAt != null, 200);
        Assert.NotNull(t.FiredAt);
        Assert.InRange(t.FiredAt!.Value - start, 0.49f, 0.52f);
        // The single frame before the freeze moved game time to 0.01 s; it must not have moved
        // since.
        Assert.Equal(0f, host.World.Clock.Time - 0.01f, 3);
    }

    [Fact]
    public void Waiting_a_frame_resumes_in_the_next_frame()
    {
        using var host = Host.New();
        var o = new SceneObject("o");
        var t = o.AddComponent<Timer>();
        host.RunFrames(1);
        var frames = new List<long>();
        t.StartRoutine(Frames(host.World.Clock, frames));
        host.RunFrames(3);
        long f0 = frames[0];
        // The first number is added inside StartRoutine, before a new frame, and three frames add
        // the other three.
        Assert.Equal(new[] { f0, f0 + 1, f0 + 2, f0 + 3 }, frames);
    }

    private static IEnumerator Frames(Clock clock, List<long> into)
    {
        for (int i = 0; i < 4; i++)
        {
            into.Add(clock.FrameCount);
            yield return Wait.Frame;
        }
    }

    [Fact]
    public void Nested_routines_run_to_their_end_before_the_outer_one_goes_on()
    {
        using var host = Host.New(0.1f);
        var o = new SceneObject("o");
        var t = o.AddComponent<Timer>();
        host.RunFrames(1);
        var log = new List<string>();
        t.StartRoutine(Outer(log));
        host.RunSeconds(2f);
        Assert.Equal(new[] { "outer start", "inner start", "inner end", "outer end" }, log);
    }

    private static IEnumerator Outer(List<string> log)
    {
        log.Add("outer start");
        // Yielding another enumerator makes this routine wait until that one has ended, including
        // its own half-second wait.
        yield return Inner(log);
        log.Add("outer end");
    }

    private static IEnumerator Inner(List<string> log)
    {
        log.Add("inner start");
        yield return Wait.Seconds(0.5f);
        log.Add("inner end");
    }

    [Fact]
    public void Deactivating_the_object_stops_its_routines()
    {
        using var host = Host.New(0.1f);
        var o = new SceneObject("o");
        var t = o.AddComponent<Timer>();
        host.RunFrames(1);
        var r = t.StartRoutine(t.Body());
        // Off and on again with no frame between: coming back does not revive the routine. The 2 s
        // that follow are twice its wait, so it would have fired if still alive.
        o.SetActive(false);
        o.SetActive(true);
        host.RunSeconds(2f);
        Assert.True(r.IsDone);
        Assert.Null(t.FiredAt);
    }

    [Fact]
    public void Destroying_the_component_stops_its_routines()
    {
        using var host = Host.New(0.1f);
        var o = new SceneObject("o");
        var t = o.AddComponent<Timer>();
        host.RunFrames(1);
        var r = t.StartRoutine(t.Body());
        // Only the component goes; its object stays in the world.
        host.World.Destroy(t);
        host.RunSeconds(2f);
        Assert.True(r.IsDone);
        Assert.Null(t.FiredAt);
    }

    [Fact]
    public void Stop_one_and_stop_all()
    {
        using var host = Host.New(0.1f);
        var o = new SceneObject("o");
        var t = o.AddComponent<Timer>();
        host.RunFrames(1);
        var a = t.StartRoutine(t.Body());
        // A second component on the same object, to show that stopping a routine of one leaves the
        // other's alone.
        var keep = new Timer();
        o.AddComponent(keep);
        var b = keep.StartRoutine(keep.Body());
        t.StopRoutine(a);
        host.RunSeconds(2f);
        Assert.True(a.IsDone);
        Assert.Null(t.FiredAt);
        Assert.NotNull(keep.FiredAt);

        var c = t.StartRoutine(t.Body());
        var d = t.StartRoutine(t.Body());
        t.StopAllRoutines();
        host.RunSeconds(2f);
        Assert.True(c.IsDone && d.IsDone);
        // Still null from the first half of the test, so this covers both of the later routines.
        Assert.Null(t.FiredAt);
    }

    private sealed class SelfStopper : Behaviour
    {
        public int After;

        public IEnumerator Body()
        {
            yield return Wait.Frame;
            // Called from inside a routine that is being stopped. The running body still goes on
            // to its next line, but the second routine is stopped before it resumes, so After ends
            // at 1 and not 2.
            StopAllRoutines();
            After++;
        }
    }

    [Fact]
    public void A_routine_that_stops_all_routines_of_its_owner_ends_quietly()
    {
        using var host = Host.New(0.01f);
        var s = new SceneObject("o").AddComponent<SelfStopper>();
        host.RunFrames(1);
        s.StartRoutine(s.Body());
        s.StartRoutine(s.Body());
        host.RunFrames(3);
        Assert.Equal(1, s.After);
    }
}

public class RoutineWaitTests
{
    private sealed class Gate : IEnumerator, IRoutineWait
    {
        public bool Open;
        public int Stops;

        /// <summary>
        /// True means keep waiting, so the routine is held for as long as Open is false.
        /// </summary>
        public bool MoveNext() => !Open;

        public object? Current => null;

        public void Reset() { }

        public void RoutineStopped() => Stops++;
    }

    private sealed class Waiter : Behaviour
    {
        public int Passed;

        public IEnumerator Body(Gate g)
        {
            yield return g;
            Passed++;
            // Keeps the routine alive after the gate, so that switching the object off stops a
            // routine whose gate has already ended.
            yield return Wait.Seconds(10f);
        }
    }

    [Fact]
    public void A_wait_is_told_when_its_routine_is_stopped_before_it_ends_and_only_then()
    {
        using var host = Host.New(0.01f);
        var o = new SceneObject("o");
        var w = o.AddComponent<Waiter>();
        host.RunFrames(1);
        var stopped = new Gate();
        var passed = new Gate();
        w.StartRoutine(w.Body(stopped));
        w.StartRoutine(w.Body(passed));
        host.RunFrames(2);
        passed.Open = true;
        host.RunFrames(2);
        Assert.Equal(1, w.Passed);
        o.SetActive(false);
        // Both routines are stopped here, but only the one still held at its gate passes that on;
        // the opened gate hears nothing.
        Assert.Equal((1, 0), (stopped.Stops, passed.Stops));
    }
}
