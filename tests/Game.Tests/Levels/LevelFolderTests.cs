/*
 * Checks how LevelLoader.LoadFolder and the race scene cope with a folder that mixes good and
 * damaged level files. The helpers fill a temporary folder from the shipped levels, copied whole
 * or damaged on the way, and the tests then load it directly or through RaceScene.LevelFolder.
 * Sound files must load, and the others must be reported under their level number with a message
 * that names the file and the cause.
 */
using System.Diagnostics;
using System.Text.Json.Nodes;
using AirtimeRush.Engine;

namespace AirtimeRush.Game.Tests.Levels;

/// <summary>A levels folder with damaged entries: the sound files load, each bad one is named and left out.</summary>
public sealed class LevelFolderTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance for each test, so the GUID gives each test a folder of its own.
    /// </summary>
    private readonly string _folder = Path.Combine(Path.GetTempPath(), "levels-" + Guid.NewGuid().ToString("N"));

    public LevelFolderTests() => Directory.CreateDirectory(_folder);

    public void Dispose()
    {
        // The setting is static and would outlive the test, leaving later races pointed at a
        // deleted folder.
        RaceScene.LevelFolder = null;
        Directory.Delete(_folder, recursive: true);
    }

    private static string Shipped(int n) => Path.Combine(LevelLoader.DefaultFolder, $"level_{n:00}.json");

    private string In(int n) => Path.Combine(_folder, $"level_{n:00}.json");

    private void Copy(int n) => File.Copy(Shipped(n), In(n));

    /// <summary>
    /// Damages one part of an otherwise sound level, so a rejection can only come from that part.
    /// The shipped file is only read; the result goes to the temporary folder.
    /// </summary>
    private void Broken(int n, Action<JsonObject> breakIt)
    {
        var json = JsonNode.Parse(File.ReadAllText(Shipped(n)))!.AsObject();
        breakIt(json);
        File.WriteAllText(In(n), json.ToJsonString());
    }

    [Fact]
    public void The_sound_levels_load_and_every_bad_entry_is_named()
    {
        Copy(1);
        Copy(3);
        // Cut after 500 characters, the text stops before its JSON is closed, so parsing fails.
        File.WriteAllText(In(2), File.ReadAllText(Shipped(2))[..500]);
        Directory.CreateDirectory(In(4));
        // The target is not created, so the link itself exists but leads nowhere.
        File.CreateSymbolicLink(In(6), Path.Combine(_folder, "gone.json"));
        using (var big = new FileStream(In(7), FileMode.CreateNew)) big.SetLength(1L << 30); // sparse: no disk used
        // 1e39 is valid JSON but beyond the range of a float (about 3.4e38), so it has to be
        // caught by the check on the width, not by the parser.
        Broken(8, l => l["track"]![0]!["width"] = 1e39);
        bool fifo = MakeFifo(In(5));

        var watch = Stopwatch.StartNew();
        var set = LevelLoader.LoadFolder(_folder);
        watch.Stop();

        Assert.Equal(new[] { 1, 3 }, set.Levels.Select(l => l.Level));
        // Level 5 is expected among the rejected only where the pipe could be made.
        Assert.Equal(fifo ? new[] { 2, 4, 5, 6, 7, 8 } : new[] { 2, 4, 6, 7, 8 }, set.Rejected.Keys);
        Assert.StartsWith("level_02.json: not valid JSON", set.Rejected[2][0], StringComparison.Ordinal);
        Assert.Equal("level_04.json: is a folder, not a file", set.Rejected[4][0]);
        if (fifo) Assert.Equal("level_05.json: is not a regular file (a pipe or a device)", set.Rejected[5][0]);
        Assert.Equal("level_06.json: is a link to nothing", set.Rejected[6][0]);
        Assert.Equal("level_07.json: is 1024 MB; at most 4 MB is read", set.Rejected[7][0]);
        Assert.StartsWith("level_08.json: track[0].width: must be a positive number of at most 200", set.Rejected[8][0], StringComparison.Ordinal);
        Assert.All(set.Rejected.Values.SelectMany(p => p), p => Assert.Contains(p, set.Problems));
        // Not a hang on the pipe, not a gigabyte read: the whole folder (two real levels checked) in moments.
        Assert.True(watch.ElapsedMilliseconds < 5000, $"reading the folder took {watch.ElapsedMilliseconds} ms");
    }

    [Fact]
    public void A_level_saved_with_a_byte_order_mark_loads_as_it_would_without_one()
    {
        // Editors on Windows often begin a UTF-8 file with the mark.
        File.WriteAllBytes(In(3), [0xEF, 0xBB, 0xBF, .. File.ReadAllBytes(Shipped(3))]);

        var set = LevelLoader.LoadFolder(_folder);

        Assert.Empty(set.Problems);
        var level = Assert.Single(set.Levels);
        var plain = LevelLoader.Load(Shipped(3));
        Assert.Equal((plain.Level, plain.Name, plain.Track.Count, plain.Waypoints.Count), (level.Level, level.Name, level.Track.Count, level.Waypoints.Count));
    }

    /// <summary>
    /// Returns false off Linux, or when mkfifo has not finished within five seconds; the caller
    /// then leaves level 5 out of what it expects.
    /// </summary>
    private static bool MakeFifo(string path)
    {
        if (!OperatingSystem.IsLinux()) return false;
        using var p = Process.Start("mkfifo", path);
        return p.WaitForExit(5000) && File.Exists(path);
    }

    [Fact]
    public void A_missing_or_refused_level_plays_a_random_level_that_exists_and_says_so()
    {
        Copy(1);
        Copy(3);
        Broken(2, l => l["env"] = 9);

        // Only levels 1 and 3 can be played, so the six seeds together must draw both. A fallback
        // that settled on one fixed level would leave a single entry here.
        var drawn = new HashSet<int>();
        for (int seed = 1; seed <= 6; seed++)
        {
            using var log = Log.Capture();
            using var f = new GameFixture(seed: seed);
            // The level folder is the session's: each fresh one is pointed at the test folder.
            RaceScene.LevelFolder = _folder;
            game_data.Instance.set_ist_weapon_no(1);
            // Set before the scene loads, because loading is what finds level 2 missing and writes
            // the drawn level back to level_no.
            GameManager.level_no = 2;
            RaceScene.Register(f.World.Scenes);
            f.World.Scenes.LoadNow(SceneNames.race);
            var starter = f.World.Find(Tags.gamestarter)!.GetComponent<game_starter>()!;

            Assert.Contains(starter.level_no, new[] { 1, 3 });
            Assert.Equal(starter.level_no, GameManager.level_no);
            Assert.Equal("Level " + starter.level_no, starter.level?.Name);
            Assert.NotNull(starter.Player_Car);
            Assert.Contains($"Level 2 is not available; playing level {starter.level_no}", log.Lines.Select(l => l.Text));
            drawn.Add(starter.level_no);
        }
        Assert.Equal(2, drawn.Count);
        Assert.Equal(new[] { 2 }, RaceScene.LevelSet.Rejected.Keys);
        Assert.Equal("level_02.json: env: must be 1 to 4, not 9", RaceScene.LevelSet.Rejected[2][0]);
    }
}
