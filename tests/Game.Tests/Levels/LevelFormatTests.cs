/*
 * Parses one handwritten level that uses the format's track pieces and hazards, then checks the
 * resulting objects field by field, including the values filled in for keys the text omits. The
 * same text is the base for the error cases: each replaces one fragment with a bad one and expects
 * a LevelFormatException that names the file, the path to the field and the problem. The fixture
 * and both tests therefore depend on each other, and an edit to the text can shift an index or
 * remove a fragment that a case looks for.
 */
using System.Numerics;

namespace AirtimeRush.Game.Tests.Levels;

/// <summary>
/// A small fixture level written in the file format with every piece and hazard type, read back
/// field by field; the shipped levels do not use them all yet.
/// </summary>
public class LevelFormatTests
{
    /// <summary>
    /// Comments and trailing commas are here on purpose, as are the missing keys, whose defaults
    /// are asserted below. Positions in the lists matter as well: "hazards[3]" in an expected
    /// message is the spinner because it is the fourth entry.
    /// </summary>
    private const string Fixture = """
        {
          // comments and trailing commas are allowed
          "level": 4, "env": 3,
          "start": {"pos": [0, 0, 0]},
          "finish": {"pos": [0, 0, 200], "yaw": 0, "size": [20, 8, 2]},
          "time_budget": 40,
          "track": [
            {"type": "road", "path": [[0, 0, -10], [0, 0, 220]], "width": 14, "edges": false},
            {"type": "kicker", "pos": [0, 0, 40], "length": 4, "width": 10, "height": 0.8},
            {"type": "platform", "pos": [0, 2, 60], "yaw": 90, "size": [10, 2, 20]},
            {"type": "barrier", "path": [[-7, 0, 0], [-7, 0, 200]]},
            {"type": "loop", "pos": [0, 0, 120], "radius": 9, "width": 8},
            {"type": "halfpipe", "pos": [0, 0, 150], "length": 30, "width": 12, "radius": 4},
            {"type": "gap", "box": {"center": [30, -5, 100], "size": [10, 10, 10]}, "kind": "lava"},
          ],
          "zones": [ {"tag": "Ground", "box": {"center": [0, 0.5, 90], "size": [14, 1, 10]}} ],
          "checkpoints": [ {"pos": [0, 0, 100], "yaw": 0} ],
          "waypoints": [ [0, 0, 0], {"pos": [0, 0, 100], "speed": 150}, [0, 0, 200] ],
          "hazards": [
            {"type": "breakable", "pos": [3, 0, 80], "kind": "barrel", "radius": 4},
            {"type": "scatter", "pos": [-3, 0, 90], "count": 12, "y": false, "min_force": 2, "max_force": 8},
            {"type": "emitter", "pos": [6, 1, 130], "yaw": 180},
            {"type": "spinner", "pos": [0, 1, 170], "spin": 120, "guard": false},
            {"type": "arrows", "arrows": [ {"pos": [5, 0, 20], "yaw": 0}, {"pos": [-5, 0, 20]} ]},
          ],
          "scenery": [ {"kind": "building", "pos": [30, 0, 50], "scale": [10, 40, 10]}, {"kind": "streetlight", "pos": [8, 0, 10], "scale": 2} ],
        }
        """;

    [Fact]
    public void Every_piece_and_hazard_type_reads_back_with_its_fields_and_defaults()
    {
        var level = LevelLoader.Parse(Fixture, "level_04.json");

        Assert.Empty(LevelChecker.Check(level, "level_04.json"));
        // The text gives neither a start mode nor a name, so this and the next line check
        // defaults; the name is built from the level number.
        Assert.Equal(StartMode.Button, level.StartMode);
        Assert.Equal("Level 4", level.Name);
        Assert.Equal(new Vector3(20, 8, 2), level.Finish.Size);
        // The checkpoint has only a position and a yaw, so its size must fall back to the gate's
        // default.
        Assert.Equal(Gate.DefaultSize, level.Checkpoints[0].Size);
        // A waypoint can be a bare position or an object with a speed. Without a speed it reads as
        // null, not 0, so "no limit given" stays distinct from a number.
        Assert.Equal([null, 150f, null], level.Waypoints.Select(w => w.Speed));

        Assert.Equal(["road", "kicker", "platform", "barrier", "loop", "halfpipe", "gap"], level.Track.Select(p => p.Type));
        var road = (RoadPiece)level.Track[0];
        Assert.False(road.Edges);
        Assert.True(road.Markings);
        Assert.Null(road.Bank);
        // A kicker is loaded as a RampPiece like other ramps, but it must not carry the ramp
        // trigger.
        Assert.False(((RampPiece)level.Track[1]).HasRampTrigger);
        Assert.Equal(90f, ((PlatformPiece)level.Track[2]).Pose.Yaw);
        // The barrier entry has no height, so 1.2 is the default.
        Assert.Equal(1.2f, ((BarrierPiece)level.Track[3]).Height);
        Assert.Equal(GapKind.Lava, ((GapPiece)level.Track[6]).Kind);

        var breakable = (BreakableHazard)level.Hazards[0];
        // Kind and radius come from the text; the power of 600 is the default.
        Assert.Equal(("barrel", 4f, 600f), (breakable.Kind, breakable.Radius, breakable.Power));
        var scatter = (ScatterHazard)level.Hazards[1];
        // Only "y" is written, as false. X and Z must stay true, which shows that each axis has
        // its own default.
        Assert.Equal((12, true, false, true, 2f, 8f), (scatter.Count, scatter.X, scatter.Y, scatter.Z, scatter.MinForce, scatter.MaxForce));
        Assert.Equal(180f, ((EmitterHazard)level.Hazards[2]).Pose.Yaw);
        var spinner = (SpinnerHazard)level.Hazards[3];
        Assert.Equal((120f, false), (spinner.Spin, spinner.Guard));
        Assert.Equal(2, ((ArrowsHazard)level.Hazards[4]).Arrows.Count);

        // A single number as scale applies to all three axes: 2 becomes (2, 2, 2). The building
        // above uses the list form.
        Assert.Equal(new Vector3(2), level.Scenery[1].Scale);
        // The kicker adds no trigger; the gap adds its "lose" zone.
        Assert.Equal(["Ground", "lose", "checkPoint", "win"], level.AllZones().Select(z => z.Tag));
    }

    /// <summary>
    /// Each case gives the fragment to find, its damaged replacement and the start of the expected
    /// message. Near misses such as "barel" must bring a suggestion. In the first case 8 becomes 1,
    /// which is a fine number by itself but lies below the min_force of 2.
    /// </summary>
    [Theory]
    [InlineData("\"max_force\": 8", "\"max_force\": 1", "level_04.json: hazards[1].max_force: must not be below min_force")]
    [InlineData("\"kind\": \"barrel\"", "\"kind\": \"barel\"", "level_04.json: hazards[0].kind: unknown breakable kind 'barel' (did you mean 'barrel'?)")]
    [InlineData("{\"pos\": [-5, 0, 20]}", "{\"pos\": [-5, 0, 20], \"yew\": 3}", "level_04.json: hazards[4].arrows[1]: unknown key 'yew' (did you mean 'yaw'?)")]
    [InlineData("\"count\": 12", "\"count\": 0", "level_04.json: hazards[1].count: must be 1 to 200")]
    [InlineData("\"guard\": false", "\"guard\": 0", "level_04.json: hazards[3].guard: must be true or false")]
    [InlineData("\"type\": \"emitter\"", "\"type\": \"emiter\"", "level_04.json: hazards[2].type: unknown hazard type 'emiter' (did you mean 'emitter'?)")]
    [InlineData("\"kind\": \"building\"", "\"kind\": \"skyscraper\"", "level_04.json: scenery[0].kind: unknown scenery kind 'skyscraper'")]
    [InlineData("\"speed\": 150", "\"speed\": -5", "level_04.json: waypoints[1].speed: must be a positive number")]
    [InlineData("\"kind\": \"lava\"", "\"kind\": \"acid\"", "level_04.json: track[6].kind: unknown gap kind 'acid'")]
    public void A_bad_hazard_or_prop_names_its_field(string from, string to, string expected)
    {
        // Replace does nothing when the fragment is absent, and the case would then fail with a
        // misleading "no exception". This reports the stale fragment instead.
        Assert.Contains(from, Fixture);
        var e = Assert.Throws<LevelFormatException>(() => LevelLoader.Parse(Fixture.Replace(from, to), "level_04.json"));
        // Only the beginning is compared, so a message may go on, for example with a list of known
        // names.
        Assert.StartsWith(expected, e.Message, StringComparison.Ordinal);
    }
}
