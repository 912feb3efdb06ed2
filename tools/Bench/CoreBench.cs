/*
 * Measures the basic costs of the engine one after another in a single Run: a frame over many
 * ticking behaviours, a message sent by name with and without a receiver, memory allocated per
 * frame, and a preference write and read. The first sections share one headless host, already warm
 * when allocation is counted. The last uses a temporary store that is closed and deleted at the
 * end.
 */
using AirtimeRush.Engine;

namespace AirtimeRush.Bench;

/// <summary>Cost of the engine core: per-behaviour frame calls, named messages, and allocation per frame.</summary>
public sealed class CoreBench : IBench
{
    public string Name => "core";

    public string Description => "frame loop over 10,000 behaviours, cached named message, allocations per frame";

    private sealed class Ticker : Behaviour
    {
        public int Ticks;
        protected override void OnFrame() => Ticks++;
#pragma warning disable IDE1006 // named after the message it answers
        /// <summary>
        /// Called only through Send(\"ping\"), which finds it by name.
        /// </summary>
        public void ping() => Ticks++;
#pragma warning restore IDE1006
    }

    private sealed class Idle : Behaviour
    {
    }

    public void Run(string[] args)
    {
        var host = new EngineHost(new HeadlessBackend(1f / 60f));
        const int count = 10_000;
        SceneObject? last = null;
        for (int i = 0; i < count; i++)
        {
            last = new SceneObject("t" + i);
            last.AddComponent<Ticker>();
        }
        host.RunFrames(5);

        var frame = Measure.Samples(300, () => host.RunFrames(1), warmup: 30);
        // Milliseconds to nanoseconds, shared over the behaviours: a 0.05 ms frame is 5 ns per
        // call.
        double perCall = Measure.Median(frame) * 1e6 / count;
        Measure.Row("frame with 10,000 OnFrame behaviours (median)", $"{Measure.Median(frame):F3} ms");
        Measure.Row("one OnFrame call, incl. loop overhead (median)", $"{perCall:F1} ns");

        var target = last!;
        const int sends = 100_000;
        // One send is too short to time alone, so a sample is 100,000 of them; a sample of 1 ms
        // means 10 ns per send.
        var send = Measure.Samples(30, () =>
        {
            for (int i = 0; i < sends; i++) target.Send("ping");
        });
        Measure.Row("one cached named message, one receiver (median)", $"{Measure.Median(send) * 1e6 / sends:F1} ns");
        var miss = Measure.Samples(30, () =>
        {
            for (int i = 0; i < sends; i++) target.Send("nobody_listens", 3);
        });
        Measure.Row("one named message nobody answers, int argument (median)", $"{Measure.Median(miss) * 1e6 / sends:F1} ns");

        // Counts this thread's allocations only, after hundreds of frames have already run.
        long before = GC.GetAllocatedBytesForCurrentThread();
        host.RunFrames(600);
        long bytes = GC.GetAllocatedBytesForCurrentThread() - before;
        Measure.Row("managed bytes allocated per steady-state frame", $"{bytes / 600.0:F1} B");

        string dir = Path.Combine(Path.GetTempPath(), "airtime-bench-core-" + Environment.ProcessId);
        try
        {
            Prefs.Open(dir);
            int n = 0;
            // The value changes with every write, so the store never gets the same number twice in
            // a row.
            var write = Measure.Samples(2000, () => Prefs.SetInt("bench_key", n++), warmup: 50);
            int sink = 0;
            var read = Measure.Samples(2000, () => sink += Prefs.GetInt("bench_key"), warmup: 50);
            Measure.Row("one Prefs write, durable (median)", $"{Measure.Median(write) * 1000:F1} us");
            Measure.Row("one Prefs read (median)", $"{Measure.Median(read) * 1e6:F0} ns");
        }
        finally
        {
            // Closed before the delete, since open files can block it. A failed delete is ignored
            // and only leaves a temporary directory behind.
            Prefs.Close();
            try { Directory.Delete(dir, true); } catch (IOException) { }
        }
    }
}
