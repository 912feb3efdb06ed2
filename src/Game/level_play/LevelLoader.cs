/*
 * Turns level JSON files into checked LevelData, or into messages that name the file and the field
 * at fault. Load reads and decodes one file and hands the text to Parse, where a Reader walks the
 * document; each JSON object is wrapped in an Obj, which refuses unknown and repeated keys before
 * values are read. The first fault in a file throws LevelFormatException and ends that file.
 * LoadFolder catches it per file, runs LevelChecker on what did parse, and sorts the outcome into
 * playable levels, problems and rejected numbers; LoadAll turns any problem into one exception.
 */
using System.Globalization;
using System.Numerics;
using System.Text.Json;
using System.Text.RegularExpressions;
using AirtimeRush.Engine;

namespace AirtimeRush;

/// <summary>A level file that cannot be used; the message names the file and the field.</summary>
public sealed class LevelFormatException : Exception
{
    /// <summary>
    /// The message is for showing as a whole, while Problems keeps the separate lines that
    /// LoadFolder adds to its own list.
    /// </summary>
    public LevelFormatException(string message, IReadOnlyList<string> problems) : base(message) => Problems = problems;

    /// <summary>
    /// The message becomes the single entry of Problems, so code that catches this can use the list
    /// without a special case.
    /// </summary>
    public LevelFormatException(string message) : this(message, [message]) { }

    /// <summary>Every problem found, one line each ("file: field: what is wrong").</summary>
    public IReadOnlyList<string> Problems { get; }
}

/// <summary>
/// The levels of a folder that can be played, and what is wrong with the others:
/// <see cref="Rejected"/> holds each refused level number with its problems (the level selection
/// shows those as unavailable).
/// </summary>
public sealed record LevelSet(
    IReadOnlyList<LevelData> Levels,
    IReadOnlyList<string> Problems,
    IReadOnlyDictionary<int, IReadOnlyList<string>> Rejected);

/// <summary>
/// The ranges a level file's values must lie in (content/levels/README.md lists them). They keep
/// every number finite and small enough for the physics and the mesh builders, and every file,
/// string and list small enough to read and report on at once.
/// </summary>
public static class LevelLimits
{
    /// <summary>
    /// 4 &lt;&lt; 20 is 4,194,304. Load applies it to bytes and Parse to characters, and the
    /// message shifts it back by 20 to print 4 MB.
    /// </summary>
    public const int MaxFileBytes = 4 << 20;
    /// <summary>
    /// Applies to every string value read through Reader.String, including tags, kinds and type
    /// texts.
    /// </summary>
    public const int MaxStringLength = 200;
    public const int MaxNameLength = 60;
    /// <summary>
    /// The cap a list gets when its caller passes none: road and barrier paths, bank angles and
    /// waypoints.
    /// </summary>
    public const int MaxListItems = 10_000;
    public const int MaxTrackPieces = 500;
    public const int MaxZones = 500;
    public const int MaxCheckpoints = 50;
    public const int MaxHazards = 200;
    public const int MaxScenery = 5_000;
    /// <summary>
    /// Caps the dormant list and the swap list separately, so a level may hold 16 of each.
    /// </summary>
    public const int MaxOpponents = 16;
    public const int MaxArrows = 100;
    public const int MaxLevelNumber = 999;
    /// <summary>
    /// Limits each of x, y and z on both sides of zero.
    /// </summary>
    public const float MaxCoordinate = 20_000f;
    /// <summary>Smallest size, length, width, speed or time: below it meshes and colliders degenerate.</summary>
    public const float MinPositive = 0.01f;
    /// <summary>
    /// Yaw may go two full turns either way and is kept as written, not wrapped to one turn.
    /// </summary>
    public const float MaxAngle = 720f;
    public const float MaxTilt = 90f;
    public const float MaxSize = 2_000f;
    /// <summary>
    /// Also the upper limit for a barrier's thickness.
    /// </summary>
    public const float MaxWidth = 200f;
    public const float MaxPieceLength = 2_000f;
    public const float MaxHeight = 500f;
    public const float MaxRadius = 500f;
    /// <summary>
    /// The message in the road case of Piece spells out 60, so change both together.
    /// </summary>
    public const float MaxBank = 60f;
    public const float MaxSpeed = 400f;
    public const float MaxTimeBudget = 3_600f;
    /// <summary>
    /// Also bounds a breakable's "upwards" value, which may be negative.
    /// </summary>
    public const float MaxHazardRadius = 100f;
    public const float MaxPower = 100_000f;
    public const float MaxForce = 10_000f;
    /// <summary>
    /// Ten turns a second, in either direction.
    /// </summary>
    public const float MaxSpin = 3_600f;
    public const int MaxScatterCount = 200;
    /// <summary>Longest step between two points of a road or barrier path.</summary>
    public const float MaxSegmentLength = 2_000f;
    /// <summary>Total length of all roads of a level, and of all barriers.</summary>
    public const float MaxRoadLength = 16_000f;
    public const float MaxBarrierLength = 40_000f;
    /// <summary>Unknown keys longer than this get no "did you mean" (the comparison grows with the square).</summary>
    public const int MaxSuggestLength = 40;
    /// <summary>How much of a bad key or value a message quotes.</summary>
    public const int ExcerptLength = 40;
}

/// <summary>
/// Reads level files. The document is walked by hand rather than deserialised so that every
/// error can name its field path, and any key the format does not know is an error (a typo in a
/// level file must not silently fall back to a default).
/// </summary>
public static partial class LevelLoader
{
    /// <summary>
    /// Lets level files carry comments and a comma after the last item; the JSON parser refuses
    /// both by default.
    /// </summary>
    private static readonly JsonDocumentOptions DocumentOptions = new()
    {
        CommentHandling = JsonCommentHandling.Skip,
        AllowTrailingCommas = true,
    };

    /// <summary>The folder the game reads its levels from.</summary>
    public static string DefaultFolder => Path.Combine(AppContext.BaseDirectory, "content", "levels");

    /// <summary>
    /// Takes any number of digits, so level_7.json and level_07.json both mean 7. Matching is
    /// case-sensitive. LoadFolder still has to parse the digits, since they may overflow an int.
    /// </summary>
    [GeneratedRegex(@"^level_(\d+)\.json$", RegexOptions.CultureInvariant)]
    private static partial Regex LevelFileName();

    /// <summary>
    /// Reading failures of the kinds caught here come out as LevelFormatException, so a caller
    /// handles a missing file and a malformed one the same way. Other exceptions pass through.
    /// </summary>
    public static LevelData Load(string path)
    {
        // Messages carry just the file name, not the folder it came from.
        string name = Path.GetFileName(path);
        string json;
        try
        {
            json = Utf8Text.Decode(BoundedFile.ReadAllBytes(path, LevelLimits.MaxFileBytes));
        }
        catch (BoundedFileException e)
        {
            throw new LevelFormatException($"{name}: {e.Message}");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            throw new LevelFormatException($"{name}: cannot be read: {e.Message}");
        }
        return Parse(json, name);
    }

    /// <summary>
    /// Also works on text that did not come from a file; fileName is used for messages alone.
    /// </summary>
    public static LevelData Parse(string json, string fileName)
    {
        // Repeats the limit for callers that bring their own text. It counts characters, where
        // Load counts bytes.
        if (json.Length > LevelLimits.MaxFileBytes)
            throw new LevelFormatException($"{fileName}: longer than the {LevelLimits.MaxFileBytes >> 20} MB a level file may be");
        JsonDocument doc;
        try
        {
            doc = JsonDocument.Parse(json, DocumentOptions);
        }
        catch (JsonException e)
        {
            // The parser counts lines from 0, so one is added to match what an editor shows.
            // Without a line number the part is left out.
            string where = e.LineNumber is long line ? $" (line {line + 1})" : "";
            throw new LevelFormatException($"{fileName}: not valid JSON{where}: {Excerpt(FirstSentence(e.Message), 160)}");
        }
        using (doc)
        {
            // The level must be complete before the document is disposed, because its elements
            // become unusable then. Reader copies values into records and fills its lists at once,
            // so the result holds nothing of the document.
            return new Reader(fileName).Level(doc.RootElement);
        }
    }

    /// <summary>
    /// Loads and checks every level_NN.json in the folder, sorted by number. A file that cannot be
    /// used is left out and its problems listed; the others load.
    /// </summary>
    public static LevelSet LoadFolder(string folder)
    {
        var problems = new List<string>();
        // Keyed by the number in the file name and kept in ascending order.
        var rejected = new SortedDictionary<int, IReadOnlyList<string>>();
        var levels = new List<LevelData>();
        string[] files;
        try
        {
            // This call also returns folders whose name fits the pattern, and they go through the
            // same steps as files. A folder path that does not exist gives an empty list and ends
            // as the "no level_NN.json files" problem.
            files = Directory.Exists(folder) ? Directory.GetFileSystemEntries(folder, "level_*.json") : [];
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            problems.Add($"{folder}: cannot be listed: {e.Message}");
            files = [];
        }
        // The order a file system lists names in is not fixed. Sorting makes the result repeatable
        // and settles which of two files with one number is taken first: level_01.json comes
        // before level_1.json.
        Array.Sort(files, StringComparer.Ordinal);
        // Holds accepted files only, so a refused file does not block a later one that uses the
        // same number.
        var byNumber = new Dictionary<int, string>();
        foreach (string path in files)
        {
            string name = Path.GetFileName(path);
            var match = LevelFileName().Match(name);
            // TryParse also refuses what the pattern lets through: numbers too large for an int
            // and digits outside 0 to 9.
            if (!match.Success || !int.TryParse(match.Groups[1].Value, NumberStyles.None, CultureInfo.InvariantCulture, out int number))
            {
                // There is no usable number here, so the file appears among the problems but not
                // in Rejected.
                problems.Add($"{Excerpt(name)}: file name must be level_NN.json");
                continue;
            }
            // Problems of this file alone. It counts as playable only if the list is still empty
            // after all checks.
            var own = new List<string>();
            try
            {
                var level = Load(path);
                // A mismatch does not stop the checks, so the number, duplicate and LevelChecker
                // problems of a file are reported together.
                if (level.Level != number)
                    own.Add($"{name}: level: is {level.Level} but the file name says {number}");
                if (byNumber.TryGetValue(level.Level, out string? other))
                    own.Add($"{name}: level: number {level.Level} is also used by {other}");
                own.AddRange(LevelChecker.Check(level, name).Select(p => p.ToString()));
                if (own.Count == 0)
                {
                    byNumber[level.Level] = name;
                    levels.Add(level);
                }
            }
            catch (LevelFormatException e)
            {
                // The file could not be turned into a level, so the checks after Load were skipped
                // and the exception's lines stand for it.
                own.AddRange(e.Problems);
            }
            if (own.Count > 0)
            {
                problems.AddRange(own);
                // Uses the number from the file name, since the one inside may be wrong or unread:
                // a level_05.json that says 6 is rejected as 5. If two files with one number are
                // refused, the first keeps the entry, and the lines of both are in problems.
                if (!rejected.ContainsKey(number)) rejected[number] = own;
            }
        }
        if (files.Length == 0) problems.Add($"{folder}: no level_NN.json files");
        // Name order is not number order: level_10.json sorts before level_2.json.
        levels.Sort((a, b) => a.Level.CompareTo(b.Level));
        return new LevelSet(levels, problems, rejected);
    }

    /// <summary>
    /// As <see cref="LoadFolder"/>, but any problem in any file fails the whole folder, with every
    /// problem listed (for the shipped levels, which must all be sound).
    /// </summary>
    public static IReadOnlyList<LevelData> LoadAll(string folder)
    {
        // Badly named files and an empty folder count as problems too, so they also make this
        // throw.
        var set = LoadFolder(folder);
        if (set.Problems.Count > 0)
            throw new LevelFormatException(
                $"{set.Problems.Count} problem(s) in the level files:{Environment.NewLine}{string.Join(Environment.NewLine, set.Problems)}",
                set.Problems);
        return set.Levels;
    }

    /// <summary>The start of a text that may be of any length, for a message.</summary>
    internal static string Excerpt(string text, int length = LevelLimits.ExcerptLength) =>
        text.Length <= length ? text : string.Concat(text.AsSpan(0, length), $"... ({text.Length} characters)");

    /// <summary>
    /// Cuts the message before " Path:", so "Bad value. Path: $.track" becomes "Bad value.".
    /// Without that mark, or with it at the very start, the whole message is kept.
    /// </summary>
    private static string FirstSentence(string message)
    {
        int i = message.IndexOf(" Path:", StringComparison.Ordinal);
        return i > 0 ? message[..i] : message;
    }

    // ---- the walker ---------------------------------------------------------------------

    /// <summary>One JSON object being read, with its field path and the keys it may hold.</summary>
    private readonly struct Obj
    {
        private readonly Reader _r;
        private readonly JsonElement _e;
        public readonly string Path;

        /// <summary>
        /// Checks the keys before any value is read, so a misspelt key is reported as unknown
        /// rather than as a missing one. Names are compared exactly: "Yaw" is not "yaw".
        /// </summary>
        public Obj(Reader r, JsonElement e, string path, IReadOnlyCollection<string> allowed)
        {
            _r = r;
            _e = e;
            Path = path;
            if (e.ValueKind != JsonValueKind.Object) throw r.Fail(path, "must be an object");
            var seen = new HashSet<string>(StringComparer.Ordinal);
            foreach (var p in e.EnumerateObject())
            {
                if (!allowed.Contains(p.Name))
                    throw r.Fail(path, $"unknown key '{Excerpt(p.Name)}'{Suggest(p.Name, allowed)}");
                // The JSON library accepts repeated keys and a lookup would return the last one,
                // so without this check the earlier value would be dropped silently.
                if (!seen.Add(p.Name))
                    throw r.Fail(path, $"key '{Excerpt(p.Name)}' appears twice");
            }
        }

        /// <summary>
        /// Joins paths for messages: "width" inside "track[3]" gives "track[3].width", and at the
        /// root, where Path is empty, the key stands alone.
        /// </summary>
        public string Field(string key) => Path.Length == 0 ? key : $"{Path}.{key}";

        /// <summary>
        /// A key with the value null counts as present. It then fails its type check instead of
        /// taking the default.
        /// </summary>
        public bool Has(string key) => _e.TryGetProperty(key, out _);

        public JsonElement Get(string key)
        {
            if (!_e.TryGetProperty(key, out var v)) throw _r.Fail(Field(key), "required key missing");
            return v;
        }

        public float Number(string key, float min, float max) => _r.Number(Get(key), Field(key), min, max);

        /// <summary>
        /// The fallback applies only when the key is absent and is not checked against the range.
        /// </summary>
        public float Number(string key, float min, float max, float fallback) => Has(key) ? Number(key, min, max) : fallback;

        public float Positive(string key, float max) => _r.Positive(Get(key), Field(key), max);

        public float Positive(string key, float max, float fallback) => Has(key) ? Positive(key, max) : fallback;

        public int Int(string key) => _r.Int(Get(key), Field(key));

        public int NonNegativeInt(string key)
        {
            int v = Int(key);
            if (v < 0) throw _r.Fail(Field(key), "must not be negative");
            return v;
        }

        /// <summary>
        /// Accepts the JSON literals alone; 1 or "true" is an error.
        /// </summary>
        public bool Bool(string key, bool fallback)
        {
            if (!Has(key)) return fallback;
            var v = Get(key);
            return v.ValueKind switch
            {
                JsonValueKind.True => true,
                JsonValueKind.False => false,
                _ => throw _r.Fail(Field(key), "must be true or false"),
            };
        }

        public string String(string key)
        {
            var v = Get(key);
            return _r.String(v, Field(key));
        }

        /// <summary>
        /// Without a fallback the key is required. The comparison is case-sensitive, so "Water" is
        /// refused, but Suggest ignores case and offers 'water'.
        /// </summary>
        public string OneOf(string key, IReadOnlyCollection<string> choices, string what, string? fallback = null)
        {
            if (fallback != null && !Has(key)) return fallback;
            string s = String(key);
            if (!choices.Contains(s))
                throw _r.Fail(Field(key), $"unknown {what} '{Excerpt(s)}'{Suggest(s, choices)} (expected one of {string.Join(", ", choices)})");
            return s;
        }

        public Vector3 Vec3(string key) => _r.Vec3(Get(key), Field(key));

        public Vector3 Size(string key) => _r.Size(Get(key), Field(key));

        /// <summary>
        /// The child's keys are checked here, at once, under the extended path.
        /// </summary>
        public Obj Child(string key, IReadOnlyCollection<string> allowed) => new(_r, Get(key), Field(key), allowed);

        /// <summary>
        /// Reads every item right away and in file order; the first bad item throws. Required means
        /// the key must be there, not that the array has entries, so a caller that needs a minimum,
        /// such as a road path, checks it itself.
        /// </summary>
        public List<T> List<T>(string key, Func<JsonElement, string, T> item, bool required = true, int max = LevelLimits.MaxListItems)
        {
            if (!Has(key))
            {
                if (required) throw _r.Fail(Field(key), "required key missing");
                return [];
            }
            var v = Get(key);
            if (v.ValueKind != JsonValueKind.Array) throw _r.Fail(Field(key), "must be an array");
            // The length is checked before the first item is read, so an oversized list costs no
            // further work.
            if (v.GetArrayLength() > max)
                throw _r.Fail(Field(key), $"has {v.GetArrayLength()} entries (at most {max})");
            var list = new List<T>();
            int i = 0;
            foreach (var e in v.EnumerateArray())
            {
                // Each item gets its own path, such as "track[0]", so a fault deep inside can be
                // located.
                list.Add(item(e, $"{Field(key)}[{i}]"));
                i++;
            }
            return list;
        }

        /// <summary>The pose keys written inline: "pos", "yaw", "pitch", "roll".</summary>
        public Pose Pose() => new(Vec3("pos"),
            Number("yaw", -LevelLimits.MaxAngle, LevelLimits.MaxAngle, 0f),
            Number("pitch", -LevelLimits.MaxTilt, LevelLimits.MaxTilt, 0f),
            Number("roll", -LevelLimits.MaxTilt, LevelLimits.MaxTilt, 0f));
    }

    /// <summary>
    /// Must name exactly the keys Obj.Pose reads. One missing here would be refused as unknown
    /// before Pose could read it.
    /// </summary>
    private static readonly string[] PoseKeys = ["pos", "yaw", "pitch", "roll"];
    private static readonly string[] BoxKeys = ["center", "size", "yaw"];
    /// <summary>
    /// Static fields are initialised in the order they are written, so this has to stay below
    /// PoseKeys, which it copies.
    /// </summary>
    private static readonly string[] GateKeys = [.. PoseKeys, "size"];

    /// <summary>
    /// Returns a new array, so the shared key lists are never changed.
    /// </summary>
    private static string[] With(string[] baseKeys, params string[] more) => [.. baseKeys, .. more];

    /// <summary>
    /// Each reading method returns a checked value or throws through Fail. The only state is the
    /// file name.
    /// </summary>
    private sealed class Reader(string file)
    {
        /// <summary>
        /// Builds the exception without throwing it. Callers write the throw themselves, which
        /// shows the compiler that the path ends there.
        /// </summary>
        public LevelFormatException Fail(string path, string message) =>
            new(path.Length == 0 ? $"{file}: {message}" : $"{file}: {path}: {message}");

        /// <summary>
        /// A new top-level key must be added here as well as in Level, or files that use it are
        /// refused.
        /// </summary>
        private static readonly string[] TopKeys =
        [
            "level", "env", "name", "start", "finish", "start_mode", "time_budget", "opponent",
            "track", "zones", "checkpoints", "waypoints", "hazards", "scenery",
        ];

        public LevelData Level(JsonElement root)
        {
            var o = new Obj(this, root, "", TopKeys);
            // Read first because the default name is made from it: level 7 without a name is
            // called "Level 7".
            int level = o.Int("level");
            if (level is < 1 or > LevelLimits.MaxLevelNumber) throw Fail("level", $"must be 1 to {LevelLimits.MaxLevelNumber}");
            // The values are read in the order written, which decides the fault that is reported
            // when a file has several. Track, checkpoints and waypoints must be present, even if
            // empty; zones, hazards and scenery may be left out.
            return new LevelData
            {
                Level = level,
                Env = o.Int("env"),
                Name = o.Has("name") ? Name(o) : $"Level {level}",
                Start = Pose(o.Get("start"), "start"),
                Finish = Gate(o.Get("finish"), "finish"),
                StartMode = o.OneOf("start_mode", ["button", "countdown"], "start mode", "button") == "countdown"
                    ? StartMode.Countdown : StartMode.Button,
                TimeBudget = o.Positive("time_budget", LevelLimits.MaxTimeBudget),
                Opponent = o.Has("opponent") ? Opponent(o.Child("opponent", ["template", "spawn", "dormant", "swaps"])) : null,
                Track = o.List("track", Piece, max: LevelLimits.MaxTrackPieces),
                Zones = o.List("zones", Zone, required: false, max: LevelLimits.MaxZones),
                Checkpoints = o.List("checkpoints", Gate, max: LevelLimits.MaxCheckpoints),
                Waypoints = o.List("waypoints", Waypoint),
                Hazards = o.List("hazards", Hazard, required: false, max: LevelLimits.MaxHazards),
                Scenery = o.List("scenery", Prop, required: false, max: LevelLimits.MaxScenery),
            };
        }

        private string Name(Obj o)
        {
            string name = o.String("name");
            // String has already refused more than 200 characters, so this message covers lengths
            // of 61 to 200.
            if (name.Length > LevelLimits.MaxNameLength) throw Fail(o.Field("name"), $"is {name.Length} characters long (at most {LevelLimits.MaxNameLength})");
            return name;
        }

        /// <summary>
        /// For a pose that is an object of its own, as in "start". Pieces and hazards write the
        /// pose keys beside their other keys and call Obj.Pose instead.
        /// </summary>
        private Pose Pose(JsonElement e, string path) => new Obj(this, e, path, PoseKeys).Pose();

        private Gate Gate(JsonElement e, string path)
        {
            var o = new Obj(this, e, path, GateKeys);
            // The type needs its namespace here because plain Gate means the method of this class.
            // The default gate is 16 wide, 6 high and 3 deep.
            return new Gate(o.Pose(), o.Has("size") ? o.Size("size") : AirtimeRush.Gate.DefaultSize);
        }

        private Box Box(JsonElement e, string path)
        {
            var o = new Obj(this, e, path, BoxKeys);
            return new Box(o.Vec3("center"), o.Size("size"), o.Number("yaw", -LevelLimits.MaxAngle, LevelLimits.MaxAngle, 0f));
        }

        private Zone Zone(JsonElement e, string path)
        {
            var o = new Obj(this, e, path, ["tag", "box"]);
            return new Zone(o.OneOf("tag", ZoneTags.All, "tag"), Box(o.Get("box"), o.Field("box")));
        }

        private Waypoint Waypoint(JsonElement e, string path)
        {
            // A bare [x, y, z] or {"pos": [x, y, z], "speed": km/h}.
            if (e.ValueKind == JsonValueKind.Array) return new Waypoint(Vec3(e, path));
            var o = new Obj(this, e, path, ["pos", "speed"]);
            // No speed gives null, meaning no limit, which differs from 0: Positive refuses that.
            return new Waypoint(o.Vec3("pos"), o.Has("speed") ? o.Positive("speed", LevelLimits.MaxSpeed) : null);
        }

        /// <summary>
        /// The caller has already checked the keys. Template and spawn are required; both lists
        /// default to empty. Template, id, collider and waypoint numbers are tested here just for
        /// being whole and not negative.
        /// </summary>
        private OpponentData Opponent(Obj o) => new(
            o.NonNegativeInt("template"),
            Pose(o.Get("spawn"), o.Field("spawn")),
            o.List("dormant", (e, p) =>
            {
                var d = new Obj(this, e, p, ["template", "pose", "id"]);
                return new DormantOpponent(d.NonNegativeInt("template"), Pose(d.Get("pose"), d.Field("pose")), d.NonNegativeInt("id"));
            }, required: false, max: LevelLimits.MaxOpponents),
            o.List("swaps", (e, p) =>
            {
                var s = new Obj(this, e, p, ["box", "collider_id", "waypoint"]);
                return new SwapTrigger(Box(s.Get("box"), s.Field("box")), s.NonNegativeInt("collider_id"), s.NonNegativeInt("waypoint"));
            }, required: false, max: LevelLimits.MaxOpponents));

        /// <summary>
        /// Must match the cases of Piece. A type listed here without a case of its own would land
        /// in the default and be read as a halfpipe.
        /// </summary>
        private static readonly string[] PieceTypes = ["road", "ramp", "kicker", "landing", "platform", "barrier", "gap", "loop", "halfpipe"];

        private TrackPiece Piece(JsonElement e, string path)
        {
            string type = TypeOf(e, path, PieceTypes, "piece type");
            switch (type)
            {
                case "road":
                {
                    // "type" is allowed again in each case although TypeOf has read it, because
                    // Obj checks all the keys of the object.
                    var o = new Obj(this, e, path, ["type", "path", "width", "bank", "edges", "markings"]);
                    var points = o.List("path", Vec3);
                    if (points.Count < 2) throw Fail(o.Field("path"), "needs at least 2 points");
                    // Compares neighbours in the horizontal plane, because a road takes its
                    // direction from there. Points straight above each other, such as (0, 0, 0)
                    // and (0, 5, 0), are 0 apart and refused. A path may still return to its first
                    // point.
                    for (int i = 1; i < points.Count; i++)
                        if (LevelGeometry.Flat(points[i] - points[i - 1]).Length() < 0.1f)
                            throw Fail($"{o.Field("path")}[{i}]", "repeats the point before it");
                    // Null stays null when the key is absent, and RoadPiece.BankAt then gives 0 at
                    // each point.
                    List<float>? bank = null;
                    if (o.Has("bank"))
                    {
                        bank = o.List("bank", (b, p) =>
                        {
                            // The open range leaves the limit to the next line, which has its own
                            // message. A huge value such as 1e300 becomes infinity as a float and
                            // is still refused there.
                            float deg = Number(b, p, float.NegativeInfinity, float.PositiveInfinity);
                            if (MathF.Abs(deg) > LevelLimits.MaxBank) throw Fail(p, "bank must be within -60..60 degrees");
                            return deg;
                        });
                        // RoadPiece looks up bank angles with path indexes, so a shorter list
                        // would be read past its end.
                        if (bank.Count != points.Count)
                            throw Fail(o.Field("bank"), $"has {bank.Count} entries but path has {points.Count} points");
                    }
                    return new RoadPiece(points, o.Positive("width", LevelLimits.MaxWidth), bank, o.Bool("edges", true), o.Bool("markings", true));
                }
                case "ramp":
                case "kicker":
                case "landing":
                {
                    var o = new Obj(this, e, path, With(PoseKeys, "type", "length", "width", "height"));
                    // The three wedge types differ only in Kind, which decides whether the piece
                    // has a "ramp" trigger.
                    return new RampPiece(o.Pose(), o.Positive("length", LevelLimits.MaxPieceLength), o.Positive("width", LevelLimits.MaxWidth), o.Positive("height", LevelLimits.MaxHeight),
                        type switch { "kicker" => WedgeKind.Kicker, "landing" => WedgeKind.Landing, _ => WedgeKind.Ramp });
                }
                case "platform":
                {
                    var o = new Obj(this, e, path, With(PoseKeys, "type", "size"));
                    return new PlatformPiece(o.Pose(), o.Size("size"));
                }
                case "barrier":
                {
                    var o = new Obj(this, e, path, ["type", "path", "height", "thickness"]);
                    var points = o.List("path", Vec3);
                    if (points.Count < 2) throw Fail(o.Field("path"), "needs at least 2 points");
                    // Height defaults to 1.2 m and thickness to 0.6 m.
                    return new BarrierPiece(points, o.Positive("height", LevelLimits.MaxHeight, 1.2f), o.Positive("thickness", LevelLimits.MaxWidth, 0.6f));
                }
                case "gap":
                {
                    var o = new Obj(this, e, path, ["type", "box", "kind"]);
                    // A gap has no default kind. OneOf has refused everything but the three names,
                    // so the last arm can only be "void".
                    var kind = o.OneOf("kind", ["water", "void", "lava"], "gap kind") switch
                    {
                        "water" => GapKind.Water,
                        "lava" => GapKind.Lava,
                        _ => GapKind.Void,
                    };
                    return new GapPiece(Box(o.Get("box"), o.Field("box")), kind);
                }
                case "loop":
                {
                    var o = new Obj(this, e, path, With(PoseKeys, "type", "radius", "width"));
                    return new LoopPiece(o.Pose(), o.Positive("radius", LevelLimits.MaxRadius), o.Positive("width", LevelLimits.MaxWidth));
                }
                // TypeOf lets through only listed types, so nothing but "halfpipe" gets here.
                default: // halfpipe
                {
                    var o = new Obj(this, e, path, With(PoseKeys, "type", "length", "width", "radius"));
                    return new HalfpipePiece(o.Pose(), o.Positive("length", LevelLimits.MaxPieceLength), o.Positive("width", LevelLimits.MaxWidth), o.Positive("radius", LevelLimits.MaxRadius));
                }
            }
        }

        /// <summary>
        /// Must match the cases of Hazard; a type without its own case would be read as arrows.
        /// </summary>
        private static readonly string[] HazardTypes = ["breakable", "scatter", "emitter", "spinner", "arrows"];
        private static readonly string[] BreakableKinds = ["crate", "barrel", "fence", "cone", "sign"];

        private Hazard Hazard(JsonElement e, string path)
        {
            string type = TypeOf(e, path, HazardTypes, "hazard type");
            switch (type)
            {
                case "breakable":
                {
                    var o = new Obj(this, e, path, With(PoseKeys, "type", "kind", "size", "radius", "power", "upwards"));
                    // With no optional keys this is a crate of 1.5 m a side, radius 5, power 600
                    // and upwards 1.
                    return new BreakableHazard(o.Pose(), o.OneOf("kind", BreakableKinds, "breakable kind", "crate"),
                        o.Has("size") ? o.Size("size") : new Vector3(1.5f),
                        o.Positive("radius", LevelLimits.MaxHazardRadius, 5f), o.Positive("power", LevelLimits.MaxPower, 600f),
                        o.Number("upwards", -LevelLimits.MaxHazardRadius, LevelLimits.MaxHazardRadius, 1f));
                }
                case "scatter":
                {
                    var o = new Obj(this, e, path, With(PoseKeys, "type", "count", "x", "y", "z", "min_force", "max_force"));
                    int count = o.Int("count");
                    if (count is < 1 or > LevelLimits.MaxScatterCount) throw Fail(o.Field("count"), $"must be 1 to {LevelLimits.MaxScatterCount}");
                    float min = o.Number("min_force", -LevelLimits.MaxForce, LevelLimits.MaxForce, 0f);
                    float max = o.Number("max_force", -LevelLimits.MaxForce, LevelLimits.MaxForce, 10f);
                    // The defaults take part in this check: min_force 20 with no max_force
                    // compares 20 with the default 10 and fails, so such a file must give both.
                    // Equal values are allowed.
                    if (max < min) throw Fail(o.Field("max_force"), "must not be below min_force");
                    return new ScatterHazard(o.Pose(), count, o.Bool("x", true), o.Bool("y", true), o.Bool("z", true), min, max);
                }
                case "emitter":
                {
                    var o = new Obj(this, e, path, With(PoseKeys, "type"));
                    return new EmitterHazard(o.Pose());
                }
                case "spinner":
                {
                    var o = new Obj(this, e, path, With(PoseKeys, "type", "size", "spin", "guard"));
                    // Defaults to a bar of 8 by 1 by 1 turning 90 degrees a second. Spin may be
                    // negative or 0.
                    return new SpinnerHazard(o.Pose(), o.Has("size") ? o.Size("size") : new Vector3(8f, 1f, 1f),
                        o.Number("spin", -LevelLimits.MaxSpin, LevelLimits.MaxSpin, 90f), o.Bool("guard", true));
                }
                default: // arrows
                {
                    var o = new Obj(this, e, path, ["type", "arrows"]);
                    // Keeps the order of the file, which the arrows depend on.
                    return new ArrowsHazard(o.List("arrows", Pose, max: LevelLimits.MaxArrows));
                }
            }
        }

        private SceneryProp Prop(JsonElement e, string path)
        {
            var o = new Obj(this, e, path, With(PoseKeys, "kind", "scale"));
            Vector3 scale = Vector3.One;
            if (o.Has("scale"))
            {
                var s = o.Get("scale");
                // An array scales each axis; a single number scales all three alike, so 2 means
                // (2, 2, 2). Anything else fails in Positive as not a number.
                scale = s.ValueKind == JsonValueKind.Array ? Size(s, o.Field("scale")) : new Vector3(Positive(s, o.Field("scale"), LevelLimits.MaxSize));
            }
            return new SceneryProp(o.OneOf("kind", SceneryProp.Kinds, "scenery kind"), o.Pose(), scale);
        }

        /// <summary>Reads the "type" discriminator before the keys, so the unknown-key check knows the piece's keys.</summary>
        private string TypeOf(JsonElement e, string path, IReadOnlyCollection<string> types, string what)
        {
            // Obj has not seen the element yet, and TryGetProperty throws its own exception on
            // anything but an object.
            if (e.ValueKind != JsonValueKind.Object) throw Fail(path, "must be an object");
            if (!e.TryGetProperty("type", out var t)) throw Fail($"{path}.type", "required key missing");
            string s = String(t, $"{path}.type");
            if (!types.Contains(s))
                throw Fail($"{path}.type", $"unknown {what} '{Excerpt(s)}'{Suggest(s, types)} (expected one of {string.Join(", ", types)})");
            return s;
        }

        /// <summary>A finite number within [min, max]; the range is checked on the double, before it narrows to a float.</summary>
        public float Number(JsonElement e, string path, float min, float max)
        {
            // The kind is tested first because TryGetDouble throws on other kinds. The finite test
            // refuses numbers too large for a double, such as 1e999.
            if (e.ValueKind != JsonValueKind.Number || !e.TryGetDouble(out double d) || !double.IsFinite(d))
                throw Fail(path, "must be a number");
            // Both ends of the range are allowed.
            if (d < min || d > max) throw Fail(path, $"must be a number from {F(min)} to {F(max)}, not {F(d)}");
            return (float)d;
        }

        public float Positive(JsonElement e, string path, float max)
        {
            // Open bounds, so that the checks below can give their own messages. A value too small
            // for a float, such as 1e-60, has become 0 by now and is refused as not positive.
            float v = Number(e, path, float.NegativeInfinity, float.PositiveInfinity);
            if (!(v > 0)) throw Fail(path, "must be a positive number");
            // The limits are tested on the double because narrowing can hide an overshoot:
            // 400.000001 becomes exactly 400 as a float, yet is above a maximum of 400.
            if (e.GetDouble() < LevelLimits.MinPositive) throw Fail(path, $"must be at least {F(LevelLimits.MinPositive)}, not {F(e.GetDouble())}");
            if (e.GetDouble() > max) throw Fail(path, $"must be a positive number of at most {F(max)}, not {F(e.GetDouble())}");
            return v;
        }

        public string String(JsonElement e, string path)
        {
            if (e.ValueKind != JsonValueKind.String) throw Fail(path, "must be a string");
            string s = e.GetString()!;
            if (s.Length > LevelLimits.MaxStringLength)
                throw Fail(path, $"is a string of {s.Length} characters (at most {LevelLimits.MaxStringLength})");
            return s;
        }

        /// <summary>
        /// Keeps messages short and the same in every culture. Below 0.001 or from 10,000,000 up it
        /// uses an exponent: 0.0005 prints as 5e-4, where three decimals would lose it. Other
        /// values get up to three decimals, so the float 0.01 prints as 0.01.
        /// </summary>
        private static string F(double v) => Math.Abs(v) >= 1e7 || (v != 0 && Math.Abs(v) < 1e-3)
            ? v.ToString("0.###e0", CultureInfo.InvariantCulture)
            : v.ToString("0.###", CultureInfo.InvariantCulture);

        public int Int(JsonElement e, string path)
        {
            // Also refuses numbers beyond the int range and whole numbers written with a fraction,
            // such as 3.0.
            if (e.ValueKind != JsonValueKind.Number || !e.TryGetInt32(out int i)) throw Fail(path, "must be a whole number");
            return i;
        }

        public Vector3 Vec3(JsonElement e, string path)
        {
            if (e.ValueKind != JsonValueKind.Array || e.GetArrayLength() != 3) throw Fail(path, "must be an array of 3 numbers");
            const float m = LevelLimits.MaxCoordinate;
            return new Vector3(Number(e[0], $"{path}[0]", -m, m), Number(e[1], $"{path}[1]", -m, m), Number(e[2], $"{path}[2]", -m, m));
        }

        /// <summary>
        /// Positive's rules for three numbers at once, with messages that name the whole array.
        /// Only an entry that is not a number is reported by its index.
        /// </summary>
        public Vector3 Size(JsonElement e, string path)
        {
            if (e.ValueKind != JsonValueKind.Array || e.GetArrayLength() != 3) throw Fail(path, "must be an array of 3 numbers");
            float x = Number(e[0], $"{path}[0]", float.NegativeInfinity, float.PositiveInfinity);
            float y = Number(e[1], $"{path}[1]", float.NegativeInfinity, float.PositiveInfinity);
            float z = Number(e[2], $"{path}[2]", float.NegativeInfinity, float.PositiveInfinity);
            if (!(x > 0 && y > 0 && z > 0)) throw Fail(path, "every size must be a positive number");
            if (x < LevelLimits.MinPositive || y < LevelLimits.MinPositive || z < LevelLimits.MinPositive)
                throw Fail(path, $"every size must be at least {F(LevelLimits.MinPositive)}");
            // Tested on the doubles for the same reason as in Positive: 2000.00001 would narrow to
            // 2000 and pass.
            if (e[0].GetDouble() > LevelLimits.MaxSize || e[1].GetDouble() > LevelLimits.MaxSize || e[2].GetDouble() > LevelLimits.MaxSize)
                throw Fail(path, $"every size must be at most {F(LevelLimits.MaxSize)}");
            return new Vector3(x, y, z);
        }
    }

    /// <summary>" (did you mean 'x'?)" when a known name is one or two edits away.</summary>
    private static string Suggest(string name, IEnumerable<string> known)
    {
        if (name.Length > LevelLimits.MaxSuggestLength) return "";
        string? best = null;
        // With the strict comparison below, only distances 0 to 2 are accepted. Distance 0 means
        // the names differ in case alone. On a tie the name listed first wins.
        int bestDistance = 3;
        foreach (string k in known)
        {
            int d = EditDistance(name.ToLowerInvariant(), k.ToLowerInvariant());
            if (d < bestDistance)
            {
                bestDistance = d;
                best = k;
            }
        }
        return best == null ? "" : $" (did you mean '{best}'?)";
    }

    /// <summary>Edit distance counting an adjacent swap as one edit ("stratt" is two from "start").</summary>
    private static int EditDistance(string a, string b)
    {
        // d[i, j] is the number of edits that turn the first i characters of a into the first j of
        // b. Row 0 and column 0 are the pure insertions and deletions.
        var d = new int[a.Length + 1, b.Length + 1];
        for (int i = 0; i <= a.Length; i++) d[i, 0] = i;
        for (int j = 0; j <= b.Length; j++) d[0, j] = j;
        for (int i = 1; i <= a.Length; i++)
        {
            for (int j = 1; j <= b.Length; j++)
            {
                int cost = a[i - 1] == b[j - 1] ? 0 : 1;
                // The cheapest of deleting a character, inserting one, or replacing one, which is
                // free when the two are equal.
                d[i, j] = Math.Min(Math.Min(d[i - 1, j] + 1, d[i, j - 1] + 1), d[i - 1, j - 1] + cost);
                // The last two characters are the same pair in reverse. For "widht" and "width"
                // this takes d[3, 3] = 0 and adds 1, where two replacements would cost 2. The
                // tests on i and j keep the indexes from going below 0.
                if (i > 1 && j > 1 && a[i - 1] == b[j - 2] && a[i - 2] == b[j - 1])
                    d[i, j] = Math.Min(d[i, j], d[i - 2, j - 2] + 1);
            }
        }
        return d[a.Length, b.Length];
    }
}
