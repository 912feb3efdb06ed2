/*
 * Proves that damaged level text is turned into readable problems and that the undamaged shipped
 * levels give none. Cases holds the edits and Rows the expected messages, joined by the case name;
 * the main theory applies one edit to a freshly parsed file and passes the text through
 * ProblemsOf, which merges what the loader throws with what the checker returns. Two further tests
 * cover text that is no level object at all, and a whole folder whose problems must arrive
 * together in one exception. The tests read the shipped files from the loader's default folder, so
 * they depend on the content of those files.
 */
using System.Text.Json.Nodes;

namespace AirtimeRush.Game.Tests.Levels;

/// <summary>
/// Broken level files: each row takes a shipped level, breaks one thing, and expects a problem
/// that names the file and the field. Format errors come from the loader, content errors from
/// the checker; a level author sees both the same way.
/// </summary>
public class LevelRejectionTests
{
    /// <summary>
    /// Maps a case name to a shipped file and the edit that damages it. The indices point into the
    /// shipped files, so inserting or reordering pieces, zones or waypoints there can make an edit
    /// hit another element. Some values are picked to pass one limit and break the next: ten road
    /// points 1900 m apart keep every segment under 2000 m yet add up to 17.1 km, and a name of 61
    /// characters is under the 200 allowed for a string but over the 60 allowed for a name.
    /// </summary>
    private static readonly Dictionary<string, (string File, Action<JsonObject> Break)> Cases = new()
    {
        ["unknown key at the top"] = ("level_01.json", l => l["stratt"] = 1),
        ["unknown key inside a piece"] = ("level_01.json", l => l["track"]![1]!["widht"] = 12),
        ["unknown key inside a zone box"] = ("level_01.json", l => l["zones"]![0]!["box"]!["centre"] = new JsonArray(0, 0, 0)),
        ["missing finish"] = ("level_01.json", l => l.Remove("finish")),
        ["width is text"] = ("level_01.json", l => l["track"]![0]!["width"] = "wide"),
        ["width is negative"] = ("level_02.json", l => l["track"]![3]!["box"]!["size"] = new JsonArray(40, -10, 33)),
        ["position has two numbers"] = ("level_01.json", l => l["start"]!["pos"] = new JsonArray(0, 0)),
        ["level number is fractional"] = ("level_01.json", l => l["level"] = 1.5),
        ["unknown zone tag"] = ("level_02.json", l => l["zones"]![1]!["tag"] = "finish"),
        ["unknown piece type"] = ("level_01.json", l => l["track"]![1]!["type"] = "rmap"),
        ["bank list shorter than the path"] = ("level_02.json", l => l["track"]![2]!["bank"] = new JsonArray(0, 0)),
        ["environment out of range"] = ("level_01.json", l => l["env"] = 5),
        ["no checkpoints"] = ("level_01.json", l => l["checkpoints"] = new JsonArray()),
        ["checkpoint off the route"] = ("level_01.json", l => l["checkpoints"]![0]!["pos"] = new JsonArray(40, 0, 300)),
        ["checkpoint facing back down the route"] = ("level_01.json", l => l["checkpoints"]![0]!["yaw"] = 180),
        ["checkpoints out of route order"] = ("level_02.json", l =>
        {
            // A JSON node can have only one parent, and putting an attached node into a second
            // place throws. Both entries are therefore cloned before the swap, and the first is
            // saved before its slot is overwritten.
            var list = l["checkpoints"]!.AsArray();
            var first = list[0]!.DeepClone();
            list[0] = list[1]!.DeepClone();
            list[1] = first;
        }),
        ["checkpoint over the gap"] = ("level_02.json", l => l["checkpoints"]![2]!["pos"] = new JsonArray(468, 0, 560)),
        ["checkpoint on a ramp"] = ("level_01.json", l => l["checkpoints"]![0]!["pos"] = new JsonArray(0, 0, 157)),
        ["route stops short of the finish"] = ("level_01.json", l => l["waypoints"]!.AsArray().RemoveAt(13)),
        ["route waypoints too far apart"] = ("level_01.json", l =>
        {
            var w = l["waypoints"]!.AsArray();
            // Each removal shifts the rest down, so taking index 8 four times drops the old points
            // 8 to 11. The old point 12 then follows point 7, and the five steps between them make
            // the 250 m gap that the expected message reports.
            for (int i = 0; i < 4; i++) w.RemoveAt(8);
        }),
        ["route doubling back"] = ("level_01.json", l => l["waypoints"]!.AsArray().Insert(9, new JsonArray(0, 0, 320))),
        ["swap trigger naming a missing opponent"] = ("level_02.json", l => l["opponent"]!["swaps"]![0]!["collider_id"] = 3),
        ["swap trigger past the last waypoint"] = ("level_02.json", l => l["opponent"]!["swaps"]![0]!["waypoint"] = 99),
        ["swap trigger past the car it wakes"] = ("level_03.json", l =>
        {
            // 30 m further along the parked car's heading.
            var pose = l["opponent"]!["dormant"]![0]!["pose"]!;
            var at = pose["pos"]!.AsArray();
            // The file holds degrees and Math.Sin takes radians.
            double yaw = pose["yaw"]!.GetValue<double>() * Math.PI / 180;
            // The heading is (sin yaw, cos yaw) in X and Z, so a car at yaw 0 gets its trigger 30
            // m further along +Z and one at yaw 90 gets it 30 m further along +X. Deriving the
            // spot from the parked car keeps the case valid if that car is moved in the level
            // file.
            l["opponent"]!["swaps"]![0]!["box"]!["center"] = new JsonArray(at[0]!.GetValue<double>() + Math.Sin(yaw) * 30, 3, at[2]!.GetValue<double>() + Math.Cos(yaw) * 30);
        }),
        ["speed zone never set back"] = ("level_02.json", l => l["zones"]!.AsArray().RemoveAt(1)),
        ["start opponent template that does not exist"] = ("level_07.json", l => l["opponent"]!["template"] = 4),
        ["dormant opponent template that does not exist"] = ("level_12.json", l => l["opponent"]!["dormant"]![2]!["template"] = 9),
        ["width past the float range"] = ("level_01.json", l => l["track"]![0]!["width"] = 1e39),
        ["width too thin to build"] = ("level_01.json", l => l["track"]![0]!["width"] = 1e-30),
        ["position at the float limit"] = ("level_01.json", l => l["start"]!["pos"] = new JsonArray(3.4e38, 0, 0)),
        ["yaw past the float range"] = ("level_01.json", l => l["checkpoints"]![0]!["yaw"] = -1e300),
        ["speed far too high"] = ("level_01.json", l => l["waypoints"]![3]!["speed"] = 1e6),
        ["road segment of 19 km"] = ("level_01.json", l => l["track"]![0]!["path"] = new JsonArray(new JsonArray(0, 0, 0), new JsonArray(0, 0, 19000))),
        ["road of 17 km in all"] = ("level_01.json", l =>
            l["track"]![0]!["path"] = new JsonArray(Enumerable.Range(0, 10).Select(i => (JsonNode)new JsonArray(0, 0, i * 1900)).ToArray())),
        ["a megabyte key"] = ("level_01.json", l => l[new string('k', 1_000_000)] = 1),
        ["a long name"] = ("level_01.json", l => l["name"] = new string('n', 5000)),
        ["a name too long to show"] = ("level_01.json", l => l["name"] = new string('n', 61)),
        ["a long type text"] = ("level_01.json", l => l["track"]![1]!["type"] = new string('r', 100_000)),
        ["a list of 20000 props"] = ("level_01.json", l =>
            l["scenery"] = new JsonArray(Enumerable.Range(0, 20_000).Select(_ => (JsonNode)new JsonObject { ["kind"] = "rock", ["pos"] = new JsonArray(0, 0, 0) }).ToArray())),
    };

    /// <summary>
    /// Pairs each case name with the start of the message it must produce. The name has to match a
    /// key of Cases exactly, and a case without a row here does not run. Only the start is
    /// compared, so a row may stop early: the 17 km road asks for no more than a problem on the
    /// track. Numbers in the messages follow from the edit, for example a checkpoint moved to x =
    /// 40 is reported as 40 m off the route.
    /// </summary>
    public static TheoryData<string, string> Rows => new()
    {
        { "unknown key at the top", "level_01.json: unknown key 'stratt' (did you mean 'start'?)" },
        { "unknown key inside a piece", "level_01.json: track[1]: unknown key 'widht' (did you mean 'width'?)" },
        { "unknown key inside a zone box", "level_01.json: zones[0].box: unknown key 'centre' (did you mean 'center'?)" },
        { "missing finish", "level_01.json: finish: required key missing" },
        { "width is text", "level_01.json: track[0].width: must be a number" },
        { "width is negative", "level_02.json: track[3].box.size: every size must be a positive number" },
        { "position has two numbers", "level_01.json: start.pos: must be an array of 3 numbers" },
        { "level number is fractional", "level_01.json: level: must be a whole number" },
        { "unknown zone tag", "level_02.json: zones[1].tag: unknown tag 'finish'" },
        { "unknown piece type", "level_01.json: track[1].type: unknown piece type 'rmap' (did you mean 'ramp'?)" },
        { "bank list shorter than the path", "level_02.json: track[2].bank: has 2 entries but path has 43 points" },
        { "environment out of range", "level_01.json: env: must be 1 to 4, not 5" },
        { "no checkpoints", "level_01.json: checkpoints: a level needs at least one checkpoint" },
        { "checkpoint off the route", "level_01.json: checkpoints[0].pos: 40 m off the route (at most 6)" },
        { "checkpoint facing back down the route", "level_01.json: checkpoints[0].yaw: faces 180° away from the route" },
        { "checkpoints out of route order", "level_02.json: checkpoints[1]: comes before checkpoints[0] along the route" },
        { "checkpoint over the gap", "level_02.json: checkpoints[2].pos: inside the gap track[3]" },
        { "checkpoint on a ramp", "level_01.json: checkpoints[0].pos: on the ramp track[1]; a revive must not start on a slope" },
        { "route stops short of the finish", "level_01.json: waypoints[12]: 50 m from the finish (at most 15)" },
        { "route waypoints too far apart", "level_01.json: waypoints[8]: 250 m from the point before it (at most 120)" },
        { "route doubling back", "level_01.json: waypoints[9]: the route turns back by 180°" },
        { "swap trigger naming a missing opponent", "level_02.json: opponent.swaps[0].collider_id: no dormant opponent has id 3" },
        { "swap trigger past the last waypoint", "level_02.json: opponent.swaps[0].waypoint: 99 is past the last waypoint (64)" },
        { "swap trigger past the car it wakes", "level_03.json: opponent.swaps[0].box: comes after the dormant opponent 0 it wakes" },
        { "speed zone never set back", "level_02.json: zones[0]: a \"time2\" zone needs a \"time1\" zone after it along the route" },
        { "start opponent template that does not exist", "level_07.json: opponent.template: no opponent template 4 (there are 0 to 3)" },
        { "dormant opponent template that does not exist", "level_12.json: opponent.dormant[2].template: no opponent template 9 (there are 0 to 3)" },
        { "width past the float range", "level_01.json: track[0].width: must be a positive number of at most 200, not 1e39" },
        { "width too thin to build", "level_01.json: track[0].width: must be at least 0.01, not 1e-30" },
        { "position at the float limit", "level_01.json: start.pos[0]: must be a number from -20000 to 20000, not 3.4e38" },
        { "yaw past the float range", "level_01.json: checkpoints[0].yaw: must be a number from -720 to 720, not -1e300" },
        { "speed far too high", "level_01.json: waypoints[3].speed: must be a positive number of at most 400, not 1000000" },
        { "road segment of 19 km", "level_01.json: track[0].path[1]: 19000 m from the point before it (at most 2000)" },
        { "road of 17 km in all", "level_01.json: track: " },
        { "a megabyte key", "level_01.json: unknown key 'kkkkkkkkkkkkkkkkkkkkkkkkkkkkkkkkkkkkkkkk... (1000000 characters)'" },
        { "a long name", "level_01.json: name: is a string of 5000 characters (at most 200)" },
        { "a name too long to show", "level_01.json: name: is 61 characters long (at most 60)" },
        { "a long type text", "level_01.json: track[1].type: is a string of 100000 characters (at most 200)" },
        { "a list of 20000 props", "level_01.json: scenery: has 20000 entries (at most 5000)" },
    };

    /// <summary>
    /// Only strings travel through the theory data; the edit itself is looked up by name, because
    /// xUnit cannot serialize a delegate when it lists the rows.
    /// </summary>
    [Theory]
    [MemberData(nameof(Rows))]
    public void A_broken_level_is_reported_with_its_file_and_field(string name, string expected)
    {
        // A row whose name is not in Cases fails here with a missing key, before any level is
        // read.
        var (file, breakIt) = Cases[name];
        // Parsed again for every row, so an edit made by one row cannot reach another that uses
        // the same file.
        var json = JsonNode.Parse(File.ReadAllText(Path.Combine(LevelLoader.DefaultFolder, file)))!.AsObject();
        Assert.Empty(ProblemsOf(json.ToJsonString(), file)); // the row's own change is what breaks it

        breakIt(json);
        // The edited tree goes back to text so that the loader meets the damage as it would in a
        // file, including numbers such as 1e39 that a float cannot hold.
        var problems = ProblemsOf(json.ToJsonString(), file);

        // One matching problem is enough, since a single edit may upset several rules at once. The
        // failure text cuts each problem to 300 characters, which keeps it readable if a message
        // ever carried the whole megabyte key.
        Assert.True(problems.Any(p => p.StartsWith(expected, StringComparison.Ordinal)),
            $"expected a problem starting with\n  {expected}\nbut got\n  {string.Join("\n  ", problems.Select(p => p.Length > 300 ? p[..300] : p))}");
        // However long the bad value, a message quotes a short excerpt of it.
        Assert.All(problems, p => Assert.True(p.Length < 300, $"a problem of {p.Length} characters"));
    }

    /// <summary>
    /// These inputs are raw text because a JsonObject could not express them: an unfinished object,
    /// an array at the root and a key given twice. Parse does not open the named file here; the
    /// name only labels the message.
    /// </summary>
    [Theory]
    [InlineData("{\"level\": 1,", "level_07.json: not valid JSON (line 1)")]
    [InlineData("[1, 2, 3]", "level_07.json: must be an object")]
    [InlineData("{\"level\": 1, \"level\": 2}", "level_07.json: key 'level' appears twice")]
    public void A_file_that_is_not_a_level_object_is_rejected_with_its_name(string text, string expected)
    {
        var e = Assert.Throws<LevelFormatException>(() => LevelLoader.Parse(text, "level_07.json"));
        Assert.StartsWith(expected, e.Message, StringComparison.Ordinal);
    }

    /// <summary>
    /// LoadAll must go on after a bad file instead of stopping at the first one, and must report
    /// format faults, content faults and clashes between files in the same exception.
    /// </summary>
    [Fact]
    public void Loading_a_folder_lists_every_problem_of_every_file()
    {
        // The random part of the name keeps parallel or repeated runs out of each other's folder.
        string folder = Path.Combine(Path.GetTempPath(), "levels-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(folder);
        try
        {
            string shipped = LevelLoader.DefaultFolder;
            File.Copy(Path.Combine(shipped, "level_01.json"), Path.Combine(folder, "level_01.json"));
            // level 2 with two content faults, level 3 holding level 1's text, level 4 not even JSON.
            var two = JsonNode.Parse(File.ReadAllText(Path.Combine(shipped, "level_02.json")))!.AsObject();
            // Both edits leave the file well formed, so these two problems show that LoadAll also
            // applies the content rules and not just the parser.
            two["env"] = 7;
            two["opponent"]!["swaps"]![0]!["collider_id"] = 2;
            File.WriteAllText(Path.Combine(folder, "level_02.json"), two.ToJsonString());
            // One copied file causes two problems: its number 1 disagrees with the 3 in its name,
            // and level_01.json already uses that number.
            File.Copy(Path.Combine(shipped, "level_01.json"), Path.Combine(folder, "level_03.json"));
            File.WriteAllText(Path.Combine(folder, "level_04.json"), "{ oops");

            var e = Assert.Throws<LevelFormatException>(() => LevelLoader.LoadAll(folder));

            // Two problems from level 2, two from level 3 and one from level 4. The exact count
            // also shows that level 1 adds none and that the unreadable file is not reported a
            // second time, for instance as a missing number.
            Assert.Equal(5, e.Problems.Count);
            Assert.Contains("level_02.json: env: must be 1 to 4, not 7", e.Problems);
            Assert.Contains("level_02.json: opponent.swaps[0].collider_id: no dormant opponent has id 2", e.Problems);
            Assert.Contains("level_03.json: level: is 1 but the file name says 3", e.Problems);
            Assert.Contains("level_03.json: level: number 1 is also used by level_01.json", e.Problems);
            Assert.Contains(e.Problems, p => p.StartsWith("level_04.json: not valid JSON", StringComparison.Ordinal));
            // The exception text has to carry the full list, so someone who sees only the message
            // misses nothing.
            Assert.All(e.Problems, p => Assert.Contains(p, e.Message));
        }
        finally
        {
            // Runs after a failed assertion too, so no folder is left behind in the temp
            // directory.
            Directory.Delete(folder, recursive: true);
        }
    }

    /// <summary>
    /// Gives the problems of one level as text, whichever stage finds them. If Parse throws, the
    /// checker does not run and the exception's own list is returned; if it succeeds, the checker's
    /// findings are converted to strings. An empty list therefore means that both stages accepted
    /// the level. Any other exception type passes through and fails the test, so a crash on odd
    /// input is not mistaken for a rejection.
    /// </summary>
    private static List<string> ProblemsOf(string json, string file)
    {
        try
        {
            return LevelChecker.Check(LevelLoader.Parse(json, file), file).Select(p => p.ToString()).ToList();
        }
        catch (LevelFormatException e)
        {
            return e.Problems.ToList();
        }
    }
}
