/*
 * Damages the twelve level files in ten ways and checks what the loader makes of each copy. The
 * main test makes a mutant, LoadTimed writes it alone into a private folder and loads that folder,
 * and the result must be either one level without problems or no level with messages. Race then
 * plays a sample of the loaded ones. A single seeded Random feeds the mutations and the sample, so
 * adding, removing or reordering a draw changes the mutants that follow it.
 */
using System.Diagnostics;
using System.Globalization;
using System.Text;
using System.Text.Json.Nodes;
using AirtimeRush.Engine;
using Xunit.Abstractions;

namespace AirtimeRush.Game.Tests.Fuzz;

/// <summary>
/// Damaged copies of the shipped level files, made by a seeded generator: each is either loaded
/// or refused with the loader's own message, without a hang and within a bounded amount of memory; a
/// sample of the loaded ones is raced. How fast the loader is belongs to the benchmark: the test prints
/// its slowest input but does not time it (a busy machine took 290 ms where an idle one takes 190).
/// </summary>
[Trait("Category", "Fuzz")]
public sealed class LevelFuzzTests : IDisposable
{
    /// <summary>
    /// The same seed gives the same mutants, so the number in a failure message finds the input
    /// again, provided the loop is replayed from 0.
    /// </summary>
    private const int Seed = 20261224;
    /// <summary>
    /// Shared evenly among the ten kinds: 240 of each.
    /// </summary>
    private const int Mutants = 2400;
    private const int RacedSample = 50;
    /// <summary>
    /// Five seconds of game time at the fixture's 60 frames a second.
    /// </summary>
    private const int RaceFrames = 300;
    // A hang, not a speed: far above any load seen.
    private const double HangMs = 5000;
    // The largest input is a 3.6 MB array; one load of it allocates about 30 MB.
    private const long MostAllocatedAllowed = 64L << 20;

    private readonly ITestOutputHelper _output;
    /// <summary>
    /// A new name for each instance, so that test runs side by side do not load each other's files.
    /// </summary>
    private readonly string _folder = Path.Combine(Path.GetTempPath(), "level-fuzz-" + Guid.NewGuid().ToString("N"));

    public LevelFuzzTests(ITestOutputHelper output)
    {
        _output = output;
        Directory.CreateDirectory(_folder);
    }

    public void Dispose()
    {
        // Race points the game at the folder; this is undone before the folder is deleted.
        RaceScene.LevelFolder = null;
        RaceScene.Autopilot = false;
        Directory.Delete(_folder, recursive: true);
    }

    /// <summary>
    /// The main loop steps through these in order, so a new or moved member changes the kind that
    /// an index gets, and with it the draws that follow.
    /// </summary>
    private enum Kind { Truncate, FlipBytes, DeleteField, WrongType, HugeNumber, DeepNesting, LongString, LongArray, Nudge, DropItem }

    /// <summary>
    /// Index names the mutant in messages and also picks its vehicle in Race; Level gives the file
    /// its name.
    /// </summary>
    private sealed record Mutant(int Index, int Level, Kind Kind, byte[] Bytes);

    [Fact]
    public void Every_damaged_level_file_loads_or_is_refused_by_the_loader_and_the_loaded_ones_race()
    {
        Log.ToConsole = false;
        var sources = Enumerable.Range(1, 12)
            .Select(n => (n, File.ReadAllBytes(Path.Combine(LevelLoader.DefaultFolder, $"level_{n:00}.json"))))
            .ToArray();
        var random = new Random(Seed);
        var kinds = Enum.GetValues<Kind>();
        var accepted = new List<Mutant>();
        var rejectedBy = new Dictionary<Kind, int>();
        var acceptedBy = new Dictionary<Kind, int>();
        double slowest = 0;
        string slowestWhat = "";
        long mostAllocated = 0;

        for (int i = 0; i < Mutants; i++)
        {
            var (level, original) = sources[random.Next(sources.Length)];
            // The level is drawn at random but the kind goes round in turn: mutant 13 gets kind 13
            // % 10 = 3, WrongType.
            var kind = kinds[i % kinds.Length];
            var mutant = new Mutant(i, level, kind, Mutate(original, kind, random));

            // Read after the mutant is made, so building it does not count. The counter covers
            // this thread only and never falls, so neither other tests nor a garbage collection
            // disturb the difference.
            long before = GC.GetAllocatedBytesForCurrentThread();
            var (set, ms) = LoadTimed(mutant);
            mostAllocated = Math.Max(mostAllocated, GC.GetAllocatedBytesForCurrentThread() - before);
            if (ms > slowest)
            {
                slowest = ms;
                slowestWhat = $"#{i} {kind} of level {level}, {mutant.Bytes.Length} bytes";
            }

            // The folder holds one file, so a count of 1 means loaded and 0 means refused.
            if (set.Levels.Count == 1)
            {
                Assert.Empty(set.Problems);
                accepted.Add(mutant);
                acceptedBy[kind] = acceptedBy.GetValueOrDefault(kind) + 1;
            }
            else
            {
                Assert.Empty(set.Levels);
                // Refused with the loader's own message: one or more lines that name the file.
                string file = $"level_{level:00}.json";
                Assert.NotEmpty(set.Problems);
                Assert.All(set.Problems, p => Assert.StartsWith(file + ": ", p, StringComparison.Ordinal));
                // A mutant may hold a string of 3,000,000 characters, and a message must not
                // repeat it in full.
                Assert.All(set.Problems, p => Assert.True(p.Length < 400, $"#{i} {kind}: a message of {p.Length} characters"));
                rejectedBy[kind] = rejectedBy.GetValueOrDefault(kind) + 1;
            }
        }

        // The peak belongs to the whole process, other tests included, so it is printed but not
        // checked.
        long peakWorkingSet = Process.GetCurrentProcess().PeakWorkingSet64;
        _output.WriteLine($"inputs {Mutants}, loaded {accepted.Count}, rejected {Mutants - accepted.Count}; slowest {slowest:0.0} ms ({slowestWhat}); most allocated by one load {mostAllocated / 1048576.0:0.0} MB, peak working set of the test process {peakWorkingSet / 1048576.0:0} MB");
        foreach (var k in kinds)
            _output.WriteLine($"  {k}: loaded {acceptedBy.GetValueOrDefault(k)}, rejected {rejectedBy.GetValueOrDefault(k)}");
        // The limits are checked after the summary is written, so the figures are in the output
        // even when one of these fails.
        Assert.True(slowest <= HangMs, $"the slowest input took {slowest:0} ms: {slowestWhat}");
        Assert.True(mostAllocated <= MostAllocatedAllowed, $"one load allocated {mostAllocated / 1048576.0:0.0} MB");
        Assert.True(accepted.Count >= RacedSample, $"only {accepted.Count} mutants loaded");

        // A sample of the loaded mutants: each is built into the race and driven for a few seconds.
        var sample = accepted.OrderBy(_ => random.Next()).Take(RacedSample).ToList();
        // The sample comes from sorting by random keys, which draws once for each loaded mutant,
        // so it too follows from the seed.
        foreach (var m in sample) Race(m);
        _output.WriteLine($"raced {sample.Count} loaded mutants for {RaceFrames} frames each without an error line");
    }

    private (LevelSet Set, double Ms) LoadTimed(Mutant m)
    {
        // The file keeps the name of its level, and it is deleted after the load so that the next
        // mutant, perhaps of another level, is again alone in the folder.
        string path = Path.Combine(_folder, $"level_{m.Level:00}.json");
        File.WriteAllBytes(path, m.Bytes);
        try
        {
            // The clock starts after the write, so only the load is timed.
            long t0 = Stopwatch.GetTimestamp();
            LevelSet set;
            try
            {
                set = LevelLoader.LoadFolder(_folder);
            }
            catch (Exception e)
            {
                Assert.Fail($"#{m.Index} {m.Kind} of level {m.Level} threw {e.GetType().Name}: {e.Message}");
                // Assert.Fail has already thrown; the compiler needs this line to accept that set
                // has a value after the block.
                throw;
            }
            return (set, Stopwatch.GetElapsedTime(t0).TotalMilliseconds);
        }
        finally
        {
            File.Delete(path);
        }
    }

    private void Race(Mutant m)
    {
        string path = Path.Combine(_folder, $"level_{m.Level:00}.json");
        // LoadTimed deleted its copy, so the mutant is written again for the race to load.
        File.WriteAllBytes(path, m.Bytes);
        try
        {
            // Capturing starts before the world exists, so errors from building the race count as
            // well as those from driving.
            using var log = Log.Capture();
            using var f = new GameFixture();
            // The level folder and the autopilot are the session's: set them on the fixture's.
            RaceScene.LevelFolder = _folder;
            RaceScene.Autopilot = true;
            // Vehicles 1 to 4 in turn by index: mutant 13 drives vehicle 2. Vehicle and level must
            // be set before the scene is loaded below.
            int vehicle = 1 + m.Index % 4;
            Prefs.SetInt(PrefKeys.weapons_unlocked(vehicle), 1);
            game_data.Instance.set_ist_weapon_no(vehicle);
            GameManager.level_no = m.Level;
            RaceScene.Register(f.World.Scenes);
            f.World.Scenes.LoadNow(SceneNames.race);
            var starter = f.World.FindComponent<game_starter>()!;
            Assert.Equal(m.Level, starter.level_no);
            Assert.NotNull(starter.Player_Car);
            starter.start_the_game();
            f.Frames(RaceFrames);
            var errors = log.Errors.ToList();
            Assert.True(errors.Count == 0, $"#{m.Index} {m.Kind} of level {m.Level} logged:\n  {string.Join("\n  ", errors.Take(5))}");
        }
        finally
        {
            File.Delete(path);
        }
    }

    // ---- the mutations ----------------------------------------------------------------

    private static byte[] Mutate(byte[] original, Kind kind, Random r)
    {
        // These two kinds work on raw bytes and return early, as their result need not be JSON;
        // the others change a parsed tree.
        switch (kind)
        {
            case Kind.Truncate:
                // Keeps from 0 to length - 1 bytes, so at least one is lost and the file may be
                // empty.
                return original[..r.Next(original.Length)];
            case Kind.FlipBytes:
            {
                // The original is used again by later mutants, so the bytes are changed in a copy.
                var b = (byte[])original.Clone();
                int flips = 1 + r.Next(8);
                // A position may be drawn twice, or a byte replaced by itself, so fewer bytes than
                // flips may change.
                for (int i = 0; i < flips; i++) b[r.Next(b.Length)] = (byte)r.Next(256);
                return b;
            }
        }

        // Comments are skipped because the parser refuses them by default; they are missing from
        // the rewritten file.
        var root = JsonNode.Parse(original, documentOptions: new System.Text.Json.JsonDocumentOptions { CommentHandling = System.Text.Json.JsonCommentHandling.Skip })!;
        var values = new List<JsonValue>();
        var objects = new List<JsonObject>();
        var arrays = new List<JsonArray>();
        Collect(root, values, objects, arrays);
        switch (kind)
        {
            case Kind.DeleteField:
            {
                // An empty object has no field to remove, and ElementAt would throw on it.
                var o = Pick(objects.Where(x => x.Count > 0).ToList(), r);
                o.Remove(o.ElementAt(r.Next(o.Count)).Key);
                break;
            }
            case Kind.WrongType:
                Replace(Pick(values, r), r.Next(6) switch
                {
                    0 => JsonValue.Create("text"),
                    1 => JsonValue.Create(true),
                    2 => null,
                    3 => new JsonArray(1, 2),
                    4 => new JsonObject { ["x"] = 1 },
                    _ => JsonValue.Create(7),
                });
                break;
            case Kind.HugeNumber:
            {
                var numbers = values.Where(IsNumber).ToList();
                // The choices sit around the limits of number types: 1e39 is too large for a
                // float, 2147483648 is one more than an int holds, and 1e400 is beyond a double.
                string text = Pick(["1e39", "-1e39", "3.4e38", "-3.4e38", "1e308", "4e-45", "2147483648", "-1", "0", "1e400", "NaN", "Infinity"], r);
                var target = Pick(numbers, r);
                // Some of these are not even JSON: spliced into the text where the number stood.
                return Encoding.UTF8.GetBytes(ReplaceText(root, target, text));
            }
            case Kind.DeepNesting:
            {
                // 63, 64 and 65 lie around System.Text.Json's default depth limit of 64. The
                // brackets come on top of the depth at which the value already stands.
                int depth = Pick([5, 40, 63, 64, 65, 200, 5000, 100_000], r);
                var target = Pick(values, r);
                string json = ReplaceText(root, target, new string('[', depth) + "1" + new string(']', depth));
                return Encoding.UTF8.GetBytes(json);
            }
            case Kind.LongString:
            {
                int length = Pick([250, 10_000, 1_000_000, 3_000_000], r);
                string s = new string((char)('a' + r.Next(26)), length);
                // Half of the time the long string is a value, otherwise the name of an extra
                // field.
                if (r.Next(2) == 0) Replace(Pick(values, r), JsonValue.Create(s));
                else Pick(objects, r)[s] = 1;
                break;
            }
            case Kind.LongArray:
            {
                var a = Pick(arrays.Where(x => x.Count > 0).ToList(), r);
                int copies = Pick([50, 1_000, 12_000, 60_000], r);
                var item = a[r.Next(a.Count)];
                // A node can have only one parent, so each copy is a clone; the item is null where
                // the array holds a JSON null.
                for (int i = 0; i < copies; i++) a.Add(item?.DeepClone());
                break;
            }
            case Kind.Nudge:
            {
                // Small changes a level author might make: most of these load.
                var n = Pick(values.Where(IsNumber).ToList(), r);
                double v = n.GetValue<double>();
                // One time in three the value moves by a whole number from -3 to 3, possibly 0;
                // otherwise it is scaled by 0.8 to just under 1.2, so 50 ends between 40 and 60.
                double nudged = r.Next(3) == 0 ? v + r.Next(-3, 4) : v * (0.8 + 0.4 * r.NextDouble());
                // Two decimals are kept, so a very small value such as 0.004 becomes 0.
                Replace(n, JsonValue.Create(Math.Round(nudged, 2)));
                break;
            }
            case Kind.DropItem:
            {
                var a = Pick(arrays.Where(x => x.Count > 0).ToList(), r);
                a.RemoveAt(r.Next(a.Count));
                break;
            }
        }
        return Encoding.UTF8.GetBytes(root.ToJsonString());
    }

    private static bool IsNumber(JsonValue v) => v.GetValueKind() == System.Text.Json.JsonValueKind.Number;

    /// <summary>
    /// The list must not be empty: Next(0) gives 0, and the index then throws.
    /// </summary>
    private static T Pick<T>(IReadOnlyList<T> list, Random r) => list[r.Next(list.Count)];

    /// <summary>
    /// Walks the tree depth first in file order, which keeps the picks repeatable. A JSON null
    /// arrives as a null node and matches no case, so it is never picked for a change.
    /// </summary>
    private static void Collect(JsonNode? node, List<JsonValue> values, List<JsonObject> objects, List<JsonArray> arrays)
    {
        switch (node)
        {
            case JsonObject o:
                objects.Add(o);
                foreach (var (_, child) in o) Collect(child, values, objects, arrays);
                break;
            case JsonArray a:
                arrays.Add(a);
                foreach (var child in a) Collect(child, values, objects, arrays);
                break;
            case JsonValue v:
                values.Add(v);
                break;
        }
    }

    /// <summary>
    /// A node is swapped through its parent, by name or by index. A root has no parent, and the
    /// call then does nothing.
    /// </summary>
    private static void Replace(JsonNode target, JsonNode? with)
    {
        switch (target.Parent)
        {
            case JsonObject o:
                o[target.GetPropertyName()] = with;
                break;
            case JsonArray a:
                a[target.GetElementIndex()] = with;
                break;
        }
    }

    /// <summary>
    /// Puts a marker string where the target stood, writes the tree, then swaps the quoted marker
    /// for the raw text, which may be something no JSON node can hold. The marker must not occur
    /// elsewhere in the level, and the tree keeps it afterwards, so the tree is not used again.
    /// </summary>
    private static string ReplaceText(JsonNode root, JsonNode target, string text)
    {
        Replace(target, JsonValue.Create("@@nest@@"));
        return root.ToJsonString().Replace("\"@@nest@@\"", text, StringComparison.Ordinal);
    }
}
