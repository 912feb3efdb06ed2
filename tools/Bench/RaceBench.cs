using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using AirtimeRush.Engine;
using AirtimeRush.Vehicles;

namespace AirtimeRush.Bench;

/// <summary>
/// The race held to its targets: a headless AI drive (logic and physics per frame, allocations,
/// memory), the same drive in a 1280×720 window with the frame cap off against a bare frame, the
/// race scene's load time per level, and the store's coin transaction and results write.
/// One row per level in each part. Options: --levels 3,12 (the levels driven and loaded; default every level present), --seconds 60,
/// --loads 5 (per level), --no-window, --only headless|window|load|prefs|memory (memory: the levels
/// loaded round and round in one process, --cycles 3 times; only when asked); for finding costs:
/// --trace (slow and allocating frames, race ends), --alloc-profile (allocation per behaviour type),
/// --variants (the window frame without the UI, fog, sky, ...).
/// </summary>
public sealed class RaceBench : IBench
{
    /// <summary>
    /// Game time per frame, given to both backends, so a drive covers the same game time however
    /// long its frames take to compute. It also turns seconds into frame counts.
    /// </summary>
    private const float Frame = 1f / 60f;
    private const string BareScene = "bench bare";

    /// <summary>Prints slow and allocating frames and the race's end (--trace).</summary>
    private static bool Trace;

    /// <summary>After each headless drive, finds which behaviour types allocate (--alloc-profile).</summary>
    private static bool AllocProfile;

    /// <summary>After each windowed drive, times the race frame without some of its parts (--variants).</summary>
    private static bool Variants;

    public string Name => "race";

    public string Description => "race: headless and windowed AI drive, scene load per level, store latency";

    private sealed class Options
    {
        public List<int> Levels = new();
        public float Seconds = 60f;
        public int Loads = 5;
        public bool Window = true;
        public string? Only;
        public int Cycles = 3;
    }

    public void Run(string[] args)
    {
        var o = Parse(args);
        ShowcaseUi.EnsureFont();
        Prefs.UseMemory();
        var present = RaceDrive.LevelsPresent();
        if (present.Count == 0)
        {
            Console.WriteLine("  no level files found: nothing to drive");
            return;
        }
        var drive = o.Levels.Count > 0 ? o.Levels.Where(present.Contains).ToList() : present.ToList();
        Measure.Row("levels present", present.Count + " (" + present[0] + " to " + present[^1] + ")");
        Measure.Row("machine", Environment.ProcessorCount + " cores, " + MemoryGb() + " GB");
        bool display = !OperatingSystem.IsLinux() || !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY"));

        if (o.Only is null or "headless")
        {
            Console.WriteLine("-- 1. headless race, AI driver, fixed 1/60 s frame, " + o.Seconds.ToString("0", CultureInfo.InvariantCulture) + " s of game time");
            Console.WriteLine("  targets: median <= 1 ms, 0 B per steady frame (after 5 s), RSS <= 400 MB");
            Console.WriteLine(HeadlessHeader);
            foreach (int level in drive) Headless(level, o.Seconds);
        }
        if (o.Only is null or "window")
        {
            Console.WriteLine("-- 2. windowed race 1280x720, frame cap and vsync off, same drive");
            if (!o.Window) Console.WriteLine("  skipped (--no-window)");
            else if (!display) Console.WriteLine("  no display: run under xvfb-run -a -s \"-screen 0 1280x720x24\"");
            else Windowed(drive, o.Seconds);
        }
        if (o.Only is null or "load")
        {
            bool win = o.Window && display;
            Console.WriteLine("-- 3. race scene load, request to first rendered frame, " + o.Loads + " loads per level, " + (win ? "window" : "headless (no display)"));
            Loads(drive, o.Loads, win);
        }
        if (o.Only == "memory")
        {
            bool win = o.Window && display;
            Console.WriteLine("-- 5. memory across race loads in one process, " + (win ? "window" : "headless") + ": levels " + string.Join(",", drive) + ", " + o.Cycles + " times round");
            MemoryAcrossLoads(drive, o.Cycles, win);
        }
        if (o.Only is null or "prefs")
        {
            Console.WriteLine("-- 4. preference store on a file (SQLite, WAL)");
            Store();
        }
    }

    // ---- 1. headless ----

    private const string HeadlessHeader =
        "  level | median ms | p99 ms | max ms | cold max ms | B/frame | alloc frames (without an event) | peak MB / RSS MB | verdict | drive";

    private static void Headless(int level, float seconds)
    {
        using var host = RaceDrive.NewHost(new HeadlessBackend(Frame));
        // A first drive of the same length pays for the JIT; its slowest frames are what a player's first race sees.
        DriveOnce(host, level, seconds, out var coldTimes);
        GC.Collect();
        GC.WaitForPendingFinalizers();
        GC.Collect();
        RaceDrive.ResetPeakRss();
        var r = DriveOnce(host, level, seconds, out var times);
        double med = Measure.Median(times), rss = RaceDrive.PeakRssMb();
        bool ok = med <= 1.0 && r.BytesPerFrame == 0 && rss <= 400;
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"  {level,5} | {med,9:F3} | {Measure.Percentile(times, 99),6:F3} | {times.Max(),6:F2} | {coldTimes.Max(),11:F2} | {r.BytesPerFrame,7:F1} | {r.AllocatingFrames,5} of {r.SteadyFrames,-4} ({r.QuietAllocatingFrames}) | {r.PeakManagedMb,6:F1} / {rss,-6:F0} | {(ok ? "meets" : "MISSES"),-7} | {r.Summary}"));
        if (AllocProfile) AllocationByComponent(host);
    }

    private sealed class DriveResult
    {
        public double BytesPerFrame;
        public int AllocatingFrames;

        /// <summary>Allocating frames with no event in them (no touch begun or ended, no object made or destroyed, the race on).</summary>
        public int QuietAllocatingFrames;
        public int SteadyFrames;
        public double PeakManagedMb;
        public string Summary = "";
    }

    /// <summary>
    /// Loads the level, starts it under the AI driver and runs it for <paramref name="seconds"/> of
    /// frames; frame times in <paramref name="times"/>. A race that ends (won or lost) is shown for
    /// one more second and then loaded again, so the drive keeps racing; the reload frames are load
    /// time, not race frames, and are left out.
    /// </summary>
    private static DriveResult DriveOnce(EngineHost host, int level, float seconds, out double[] times)
    {
        var world = host.World;
        int frames = (int)MathF.Round(seconds / Frame);
        int steadyFrom = Math.Min(frames / 2, (int)(5f / Frame));
        times = new double[frames];
        long peakManaged = 0, steadyBytes = 0;
        int allocating = 0, quietAllocating = 0, wins = 0, losses = 0, races = 0, endedFor = 0;
        float distance = 0, topSpeed = 0;
        Autopilot? pilot = null;
        VehicleController? car = null;
        GameManager? gm = null;
        var last = Vector3.Zero;
        void Begin()
        {
            RaceDrive.Load(host, level);
            host.Frame();
            pilot = RaceDrive.Start(world);
            car = world.FindComponent<game_starter>()?.Player_Car?.GetComponentInChildren<VehicleController>();
            gm = world.FindComponent<GameManager>();
            last = car?.Transform.Position ?? Vector3.Zero;
            races++;
            endedFor = 0;
        }
        Begin();
        int revives = 0, revivesThisRace = 0;
        for (int i = 0; i < frames; i++)
        {
            // Wrecked: take the revive offer (up to three times a race), as a player watching the video would.
            if (InGameGUI.is_Waiting && revivesThisRace < 3 && RaceDrive.Revive(world))
            {
                revives++;
                revivesThisRace++;
            }
            // The car being driven: a new one after a revive.
            if (pilot?.Driver?.Car is { IsDestroyed: false } driven && driven != car)
            {
                car = driven;
                last = car.Transform.Position;
            }
            var driver = pilot?.Driver;
            if (gm is { game_end_called: true })
            {
                if (endedFor == 0)
                {
                    if (gm.is_game_status) wins++;
                    else losses++;
                    if (Trace) Console.Error.WriteLine(string.Create(CultureInfo.InvariantCulture, $"    race {races} ended at frame {i}, t={world.Clock.Time:F2}: {(gm.is_game_status ? "won" : "lost")}"));
                }
                if (++endedFor > 60)
                {
                    Begin();
                    revivesThisRace = 0;
                }
            }
            long made = world.ObjectsCreated, destroyed = world.ObjectsDestroyed, touches = world.Physics.TouchEvents;
            long a0 = GC.GetAllocatedBytesForCurrentThread();
            long t0 = Stopwatch.GetTimestamp();
            host.Frame();
            times[i] = Stopwatch.GetElapsedTime(t0).TotalMilliseconds;
            long allocated = GC.GetAllocatedBytesForCurrentThread() - a0;
            // An event: a touch began or ended, an object was made or destroyed (a revive, a pool growing), the race ended.
            bool quiet = world.ObjectsCreated == made && world.ObjectsDestroyed == destroyed && world.Physics.TouchEvents == touches && endedFor == 0;
            if (i >= steadyFrom)
            {
                steadyBytes += allocated;
                if (allocated != 0) allocating++;
                if (allocated != 0 && quiet) quietAllocating++;
            }
            if (Trace && i % 60 == 0 && car != null)
                Console.Error.WriteLine(string.Create(CultureInfo.InvariantCulture, $"    t={world.Clock.Time:F1} pos {car.Transform.Position.X:F0},{car.Transform.Position.Y:F1},{car.Transform.Position.Z:F0} speed {car.Speed:F0} wp {driver?.CurrentWaypoint} target {driver?.TargetSpeed:F0} scale {world.Clock.TimeScale}"));
            if (Trace && (times[i] > 3 || (i >= steadyFrom && allocated > 0)))
                Console.Error.WriteLine(string.Create(CultureInfo.InvariantCulture, $"    frame {i} t={world.Clock.Time:F2}: {times[i]:F2} ms, {allocated} B{(quiet ? " without an event" : "")}, speed {car?.Speed:F0}, gen0/1/2 {GC.CollectionCount(0)}/{GC.CollectionCount(1)}/{GC.CollectionCount(2)}"));
            long mem = GC.GetTotalMemory(false);
            if (mem > peakManaged) peakManaged = mem;
            if (car != null && !car.IsDestroyed)
            {
                var pos = car.Transform.Position;
                distance += Vector3.Distance(pos, last);
                last = pos;
                topSpeed = MathF.Max(topSpeed, car.Speed);
            }
        }
        int steadyFrames = frames - steadyFrom;
        string outcome = gm == null ? "no game manager" : !gm.game_end_called ? "racing" : gm.is_game_status ? "won" : "lost";
        return new DriveResult
        {
            BytesPerFrame = steadyFrames > 0 ? steadyBytes / (double)steadyFrames : 0,
            AllocatingFrames = allocating,
            QuietAllocatingFrames = quietAllocating,
            SteadyFrames = steadyFrames,
            PeakManagedMb = peakManaged / (1024.0 * 1024.0),
            Summary = pilot == null
                ? "no player car or route: nothing driven"
                : string.Create(CultureInfo.InvariantCulture,
                    $"{races} race(s): {wins} won, {losses} lost, {revives} revived, last {outcome}; {distance:F0} m, top {topSpeed:F0} km/h, {world.ObjectCount} objects"),
        };
    }

    /// <summary>
    /// Switches each behaviour type off in turn for a few seconds of the running race and prints how
    /// much less the frames allocate without it: a type whose absence removes the allocation is its source.
    /// </summary>
    private static void AllocationByComponent(EngineHost host)
    {
        const int frames = 240;
        double Run()
        {
            // Thirty unmeasured frames let the effect of switching a type on or off settle before
            // counting starts.
            host.RunFrames(30);
            // This counter covers all threads, unlike the one in DriveOnce, so allocation on
            // worker threads shows up here too.
            long before = GC.GetTotalAllocatedBytes(precise: true);
            host.RunFrames(frames);
            return (GC.GetTotalAllocatedBytes(precise: true) - before) / (double)frames;
        }
        double all = Run();
        Console.Error.WriteLine(string.Create(CultureInfo.InvariantCulture, $"    all behaviours on: {all:F1} B per frame"));
        // The list is taken once, before anything is switched, so the groups stay fixed while the
        // race runs on.
        var byType = host.World.FindAllComponents<Behaviour>().GroupBy(b => b.GetType()).ToList();
        foreach (var g in byType)
        {
            // Only behaviours that were enabled are remembered and switched back on; those already
            // disabled stay that way.
            var on = g.Where(b => b.Enabled).ToList();
            foreach (var b in on) b.Enabled = false;
            double without = Run();
            foreach (var b in on) b.Enabled = true;
            // Half a byte per frame is 120 bytes over the 240 frames; smaller differences are not
            // printed. The absolute value also lets through a type whose absence raises the
            // allocation.
            if (Math.Abs(without - all) > 0.5)
                Console.Error.WriteLine(string.Create(CultureInfo.InvariantCulture, $"    without {g.Key.Name} ({on.Count}): {without:F1} B per frame"));
        }
    }

    // ---- 2. window ----

    private static void Windowed(List<int> levels, float seconds)
    {
        using var backend = new RaylibBackend(new WindowOptions
        {
            Width = 1280, Height = 720, Uncapped = true, VSync = false, Resizable = false,
            FixedFrameSeconds = Frame, KeepLastFrame = false,
        });
        using var host = RaceDrive.NewHost(backend);
        host.World.Scenes.Register(BareScene, _ => { });
        Measure.Row("window", backend.Width + "x" + backend.Height + ", llvmpipe threads " + (Environment.GetEnvironmentVariable("LP_NUM_THREADS") ?? "default"));

        var bare = new List<double>();
        Bare(host, bare, 30);
        Console.WriteLine("  targets: median <= 16.7 ms, p99 <= 25 ms, RSS <= 400 MB");
        Console.WriteLine("  level | median ms | p99 ms | max ms | bare ms | ratio | draws / triangles | peak MB / RSS MB | verdict | drive");
        foreach (int level in levels)
        {
            DriveOnce(host, level, 1f, out _); // warm the JIT and the GPU uploads for this level
            RaceDrive.ResetPeakRss();
            var r = DriveOnce(host, level, seconds, out var times);
            double rss = RaceDrive.PeakRssMb();
            var st = backend.Renderer.Stats;
            if (Variants) RenderVariants(host, backend);
            Bare(host, bare, 0);
            double med = Measure.Median(times), p99 = Measure.Percentile(times, 99);
            double bareMed = Measure.Median(bare.ToArray());
            bool ok = med <= 16.7 && p99 <= 25 && rss <= 400;
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"  {level,5} | {med,9:F2} | {p99,6:F2} | {times.Max(),6:F1} | {bareMed,7:F2} | {med / bareMed,4:F1}x | {st.DrawCalls,5} / {st.Triangles,-9} | {r.PeakManagedMb,6:F1} / {rss,-6:F0} | {(ok ? "meets" : "MISSES"),-7} | {r.Summary}"));
        }
    }

    /// <summary>The race frame with one part of the picture left out at a time (--variants), in alternating blocks.</summary>
    private static void RenderVariants(EngineHost host, RaylibBackend backend)
    {
        var world = host.World;
        // A copy is needed because the variant without the UI empties the live list and later
        // refills it from here.
        var overlays = world.Overlays.ToList();
        // The main camera must exist, or this line throws. The minimap camera may be missing, and
        // its switches then do nothing.
        var main = world.FindByName("Main Camera")!.GetComponent<Camera>()!;
        var rs = world.RenderSettings;
        float far = main.Far;
        bool fog = rs.Fog;
        var map = world.FindByName("Minimap Camera")?.GetComponent<Camera>();
        // Each entry pairs a change with the action that undoes it. All variants share one running
        // race, so an entry that left something changed would distort the ones after it. The first
        // entry changes nothing and is the baseline.
        var variants = new (string name, Action set, Action unset)[]
        {
            ("race frame", () => { }, () => { }),
            ("without the UI", () => world.Overlays.Clear(), () => { world.Overlays.Clear(); world.Overlays.AddRange(overlays); }),
            ("without fog", () => rs.Fog = false, () => rs.Fog = fog),
            ("solid clear instead of sky", () => main.ClearMode = CameraClear.SolidColor, () => main.ClearMode = CameraClear.Sky),
            ("far plane 300 m", () => main.Far = 300f, () => main.Far = far),
            ("minimap camera off", () => { if (map != null) map.Enabled = false; }, () => { if (map != null) map.Enabled = true; }),
            ("main camera off", () => main.Enabled = false, () => main.Enabled = true),
            ("main and minimap cameras off", () => { main.Enabled = false; if (map != null) map.Enabled = false; }, () => { main.Enabled = true; if (map != null) map.Enabled = true; }),
        };
        // Lists the eight meshes with the most triangles and their extents, as a guide to where
        // the geometry cost lies.
        foreach (var mr in world.FindAllComponents<MeshRenderer>().Where(m => m.Mesh != null).OrderByDescending(m => m.Mesh!.TriangleCount).Take(8))
        {
            var size = mr.Mesh!.BoundsMax - mr.Mesh.BoundsMin;
            Measure.Row("  mesh " + mr.Object.Name + " (" + mr.Material?.Name + ")", string.Create(CultureInfo.InvariantCulture, $"{mr.Mesh.TriangleCount} triangles, {size.X:F0} x {size.Y:F0} x {size.Z:F0} m"));
        }
        var times = variants.Select(_ => new List<double>()).ToArray();
        var stats = new RenderStats[variants.Length];
        // Each variant gets 8 blocks of 20 timed frames, 160 samples in all, with 3 untimed frames
        // after each switch. The race moves on meanwhile, so taking turns spreads its changing
        // views over all variants instead of favouring one.
        for (int round = 0; round < 8; round++)
            for (int v = 0; v < variants.Length; v++)
            {
                variants[v].set();
                times[v].AddRange(Measure.Samples(20, () => host.Frame(), warmup: 3));
                // Read before unset and overwritten every round, so the printed draw counts belong
                // to the last block while the time is the median of all blocks.
                stats[v] = backend.Renderer.Stats;
                variants[v].unset();
            }
        for (int v = 0; v < variants.Length; v++)
            Measure.Row("  variant: " + variants[v].name, string.Create(CultureInfo.InvariantCulture, $"{Measure.Median(times[v].ToArray()):F2} ms  ({stats[v].DrawCalls} draws, {stats[v].Triangles} triangles)"));
    }

    /// <summary>
    /// Appends 300 frame times of an empty scene to the caller's list, after at least 10 untimed
    /// frames. The empty scene stays loaded afterwards, so a caller that wants the race must load
    /// it again.
    /// </summary>
    private static void Bare(EngineHost host, List<double> into, int warmup)
    {
        host.World.Scenes.LoadNow(BareScene);
        into.AddRange(Measure.Samples(300, () => host.Frame(), warmup: warmup + 10));
    }

    // ---- 3. load ----

    private static void Loads(IReadOnlyList<int> levels, int loads, bool window)
    {
        IBackend backend = window
            ? new RaylibBackend(new WindowOptions { Width = 1280, Height = 720, Uncapped = true, VSync = false, Resizable = false, FixedFrameSeconds = Frame })
            : new HeadlessBackend(Frame);
        using var host = RaceDrive.NewHost(backend);
        host.World.Scenes.Register(BareScene, _ => { });

        double first = Load(host, levels[0]);
        Measure.Row("first load in the process (level " + levels[0] + ", includes the JIT)", string.Create(CultureInfo.InvariantCulture, $"{first:F0} ms"));
        var all = new List<double>();
        var restarts = new List<double>();
        foreach (int level in levels)
        {
            var t = new double[loads];
            for (int i = 0; i < loads; i++)
            {
                // From another scene, as the menu would load it.
                host.World.Scenes.LoadNow(BareScene);
                host.Frame();
                t[i] = Load(host, level);
            }
            all.AddRange(t);
            Measure.Row("level " + level + ": load median / worst", string.Create(CultureInfo.InvariantCulture,
                $"{Measure.Median(t):F0} ms / {t.Max():F0} ms  ({Verdict(t.Max() <= 500)} <= 500 ms)"));
            // The restart button: the race loaded again from the race itself.
            var r = new double[loads];
            for (int i = 0; i < loads; i++) r[i] = Load(host, level, restart: true);
            restarts.AddRange(r);
            Measure.Row("level " + level + ": restart median / worst", string.Create(CultureInfo.InvariantCulture,
                $"{Measure.Median(r):F0} ms / {r.Max():F0} ms"));
        }
        var a = all.ToArray();
        Measure.Row("all levels: load median / worst", string.Create(CultureInfo.InvariantCulture, $"{Measure.Median(a):F0} ms / {a.Max():F0} ms"));
        var ra = restarts.ToArray();
        Measure.Row("all levels: restart median / worst", string.Create(CultureInfo.InvariantCulture, $"{Measure.Median(ra):F0} ms / {ra.Max():F0} ms"));
    }

    /// <summary>
    /// Milliseconds from the load request to the end of the first frame of the race (rendered in a
    /// window); with <paramref name="restart"/>, loaded as the restart button does.
    /// </summary>
    private static double Load(EngineHost host, int level, bool restart = false)
    {
        RaceDrive.NewRun(level);
        game_starter.is_level_restart = restart;
        long t0 = Stopwatch.GetTimestamp();
        host.World.Scenes.LoadNow(SceneNames.race);
        host.Frame();
        return Stopwatch.GetElapsedTime(t0).TotalMilliseconds;
    }

    // ---- 5. memory across loads ----

    /// <summary>
    /// Loads the levels one after another, round and round, in one host as a playing session does:
    /// each race is driven for two seconds, then left for an empty scene. After full collections the
    /// managed heap and the resident set are read in the race and after leaving it; what a level
    /// keeps after it is left shows as growth from one round to the next.
    /// </summary>
    private static void MemoryAcrossLoads(List<int> levels, int cycles, bool window)
    {
        IBackend backend = window
            ? new RaylibBackend(new WindowOptions { Width = 1280, Height = 720, Uncapped = true, VSync = false, Resizable = false, FixedFrameSeconds = Frame })
            : new HeadlessBackend(Frame);
        using var host = RaceDrive.NewHost(backend);
        host.World.Scenes.Register(BareScene, _ => { });
        var renderer = (backend as RaylibBackend)?.Renderer;
        Console.WriteLine("  round | level | in race: managed MB / RSS MB | left: managed MB / RSS MB" + (renderer != null ? " / meshes, textures on the GPU" : "") + " | objects");
        for (int round = 1; round <= cycles; round++)
        {
            foreach (int level in levels)
            {
                RaceDrive.Load(host, level);
                host.Frame();
                RaceDrive.Start(host.World);
                host.RunFrames(120);
                int objects = host.World.ObjectCount;
                double inRace = RaceDrive.ManagedAfterFullGcMb();
                host.RunFrames(2);
                double rssInRace = RaceDrive.RssMb();
                host.World.Scenes.LoadNow(BareScene);
                host.RunFrames(2);
                double left = RaceDrive.ManagedAfterFullGcMb();
                host.RunFrames(2);
                double rssLeft = RaceDrive.RssMb();
                string gpu = renderer != null ? string.Create(CultureInfo.InvariantCulture, $" / {renderer.DeviceMeshCount}, {renderer.DeviceTextureCount}") : "";
                Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                    $"  {round,5} | {level,5} | {inRace,12:F1} / {rssInRace,-12:F0} | {left,9:F1} / {rssLeft,-6:F0}{gpu} | {objects}"));
            }
        }
    }

    // ---- 4. store ----

    private static void Store()
    {
        string folder = Path.Combine(Path.GetTempPath(), "airtime-race-bench-" + Environment.ProcessId.ToString(CultureInfo.InvariantCulture));
        try
        {
            Prefs.Open(folder);
            // Half the range leaves room both ways. With warm-up, 3050 purchases at 100 ask for
            // 305000 coins, and as many results writes add 1372500; starting from int.MaxValue,
            // that sum would overflow.
            Prefs.SetInt(PrefKeys.total_coins, int.MaxValue / 2);
            Prefs.SetInt(PrefKeys.levels_unlocked, 1);
            int bought = 0;
            var buy = Measure.Samples(3000, () => CoinTransaction.TryBuy(100, () => Prefs.SetInt(PrefKeys.air_strike_count, ++bought), balanceFirst: true), warmup: 50);
            var result = Measure.Samples(3000, ResultsWrite, warmup: 50);
            Measure.Row("coin transaction (read balance, write item and balance) median / p99", string.Create(CultureInfo.InvariantCulture,
                $"{Measure.Median(buy) * 1000:F0} us / {Measure.Percentile(buy, 99) * 1000:F0} us"));
            Measure.Row("results write (coins and levels_unlocked, one transaction) median / p99", string.Create(CultureInfo.InvariantCulture,
                $"{Measure.Median(result) * 1000:F0} us / {Measure.Percentile(result, 99) * 1000:F0} us"));
        }
        finally
        {
            // The file is closed before its folder is deleted, and the in-memory store is put back
            // for whatever runs next in the process. Being in the finally block, this also happens
            // when a measurement throws.
            Prefs.Close();
            Prefs.UseMemory();
            try
            {
                Directory.Delete(folder, recursive: true);
            }
            catch (IOException)
            {
            }
        }
    }

    /// <summary>The reward of a first clear: coins paid and the next level opened, together.</summary>
    private static void ResultsWrite() => Prefs.Transaction(() =>
    {
        // Reads and writes share one transaction, so each sample covers the whole update: 1 level
        // unlocked becomes 2, and the coins rise by 450.
        int unlocked = Prefs.GetInt(PrefKeys.levels_unlocked);
        Prefs.SetInt(PrefKeys.total_coins, Prefs.GetInt(PrefKeys.total_coins) + 450);
        Prefs.SetInt(PrefKeys.Playing_first_time, 0);
        Prefs.SetInt(PrefKeys.levels_unlocked, unlocked + 1);
    });

    // ---- helpers ----

    private static string Verdict(bool ok) => ok ? "meets" : "MISSES";

    private static string MemoryGb()
    {
        try
        {
            // The value is in kB, so two divisions by 1024 give the size: 16384000 becomes 15.6
            // and prints as 16. A missing file raises an IOException and a missing line an
            // InvalidOperationException, and both give a question mark.
            var line = File.ReadLines("/proc/meminfo").First(l => l.StartsWith("MemTotal:", StringComparison.Ordinal));
            double kb = double.Parse(line.Split(' ', StringSplitOptions.RemoveEmptyEntries)[1], CultureInfo.InvariantCulture);
            return (kb / 1024 / 1024).ToString("0", CultureInfo.InvariantCulture);
        }
        catch (Exception e) when (e is IOException or InvalidOperationException)
        {
            return "?";
        }
    }

    private static Options Parse(string[] args)
    {
        var o = new Options();
        for (int i = 0; i < args.Length; i++)
        {
            string next = i + 1 < args.Length ? args[i + 1] : "";
            switch (args[i])
            {
                case "--levels":
                    o.Levels = next.Split(',', StringSplitOptions.RemoveEmptyEntries).Select(s => int.Parse(s, CultureInfo.InvariantCulture)).ToList();
                    i++;
                    break;
                case "--seconds":
                    o.Seconds = float.Parse(next, CultureInfo.InvariantCulture);
                    i++;
                    break;
                case "--loads":
                    o.Loads = Math.Max(1, int.Parse(next, CultureInfo.InvariantCulture));
                    i++;
                    break;
                case "--variants":
                    Variants = true;
                    break;
                case "--alloc-profile":
                    AllocProfile = true;
                    break;
                case "--trace":
                    Trace = true;
                    break;
                case "--cycles":
                    o.Cycles = Math.Max(1, int.Parse(next, CultureInfo.InvariantCulture));
                    i++;
                    break;
                case "--no-window":
                    o.Window = false;
                    break;
                case "--only":
                    o.Only = next;
                    i++;
                    break;
            }
        }
        return o;
    }
}
