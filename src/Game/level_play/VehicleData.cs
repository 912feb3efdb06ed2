/*
 * Turns the vehicle files into checked VehicleData records. LoadAll goes through the folder and
 * hands each file's text to Parse, which runs a fresh Reader over the JSON. The Reader notes a
 * problem and carries on with a neutral value, so one run reports as many mistakes as possible.
 * Parse throws if its Reader noted anything; LoadAll catches that, adds its own checks on file
 * names and numbering, and throws once at the end with the whole list. A caller therefore gets
 * either a complete, gapless list or an exception.
 */
using System.Globalization;
using System.Numerics;
using System.Text.Json;
using System.Text.RegularExpressions;
using AirtimeRush.Engine;

namespace AirtimeRush;

/// <summary>The roof gun a vehicle carries.</summary>
public enum VehicleGun
{
    None,
    Gun,
    GunAndRockets,
}

/// <summary>How a vehicle's body looks: the shell's size, the cabin and the extras.</summary>
public sealed record VehicleBody(Vector3 Size, float CabinLength, float CabinBack, bool Wing, bool Scoop, bool Cage);

/// <summary>One player vehicle as its file describes it (content/vehicles/vehicle_NN.json).</summary>
public sealed record VehicleData(
    int Vehicle, string Name, int Price, float TopSpeed, float BrakeTorque, float Nitrous,
    VehicleBody Body, Color Paint, Color Trim, VehicleGun Gun);

/// <summary>
/// Reads and checks the vehicle files. Like the level files, every error names the file and the
/// field, and a key the format does not know is an error.
/// </summary>
public static partial class VehicleLoader
{
    /// <summary>The folder the game reads its vehicles from.</summary>
    public static string DefaultFolder => Path.Combine(AppContext.BaseDirectory, "content", "vehicles");

    /// <summary>
    /// The keys allowed at the top level, compared with case. Reader.Vehicle reads them by literal
    /// name, so a new field must be added in both places or it is reported as unknown.
    /// </summary>
    private static readonly string[] Keys = ["vehicle", "name", "price", "top_speed", "brake_torque", "nitrous", "body", "paint", "trim", "gun"];
    private static readonly string[] BodyKeys = ["size", "cabin_length", "cabin_back", "wing", "scoop", "cage"];

    /// <summary>
    /// Maps the file's spelling to the enum. The comparison is ordinal, so "Gun" is refused; the
    /// error message lists these keys, so a new entry appears there by itself.
    /// </summary>
    private static readonly Dictionary<string, VehicleGun> Guns = new(StringComparer.Ordinal)
    {
        ["none"] = VehicleGun.None,
        ["gun"] = VehicleGun.Gun,
        ["gun_and_rockets"] = VehicleGun.GunAndRockets,
    };

    /// <summary>
    /// Takes any number of digits, so vehicle_1.json and vehicle_01.json both match and both mean
    /// 1; LoadAll catches such a pair as a duplicate.
    /// </summary>
    [GeneratedRegex(@"^vehicle_(\d+)\.json$", RegexOptions.CultureInvariant)]
    private static partial Regex VehicleFileName();

    /// <summary>Parses one file's text; throws <see cref="LevelFormatException"/> with every problem found.</summary>
    public static VehicleData Parse(string json, string fileName)
    {
        JsonDocument doc;
        try
        {
            // Comments and trailing commas are accepted because people edit these files by hand.
            doc = JsonDocument.Parse(json, new JsonDocumentOptions { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true });
        }
        catch (JsonException e)
        {
            // LineNumber counts from zero and can be null, in which case the message names no
            // line.
            string where = e.LineNumber is long line ? $" (line {line + 1})" : "";
            throw new LevelFormatException($"{fileName}: not valid JSON{where}");
        }
        using (doc)
        {
            var r = new Reader(fileName);
            var v = r.Vehicle(doc.RootElement);
            // Must come before the return: Vehicle gives null only after noting a problem, which
            // is what makes v! below hold.
            if (r.Problems.Count > 0) throw new LevelFormatException(string.Join(Environment.NewLine, r.Problems), r.Problems);
            return v!;
        }
    }

    /// <summary>
    /// Loads every vehicle_NN.json in the folder, sorted by number; fails with every problem of every
    /// file when anything is wrong (numbers must run from 1 without gaps).
    /// </summary>
    public static IReadOnlyList<VehicleData> LoadAll(string folder)
    {
        var problems = new List<string>();
        var vehicles = new List<VehicleData>();
        // A missing folder is treated like an empty one and reported below as having no files.
        string[] files = Directory.Exists(folder) ? Directory.GetFiles(folder, "*.json") : [];
        // GetFiles promises no order. Sorting fixes the order of the messages and decides which of
        // two files with the same number counts as the duplicate.
        Array.Sort(files, StringComparer.Ordinal);
        foreach (string path in files)
        {
            string name = Path.GetFileName(path);
            var match = VehicleFileName().Match(name);
            if (!match.Success)
            {
                problems.Add($"{name}: file name must be vehicle_NN.json");
                continue;
            }
            try
            {
                var v = Parse(File.ReadAllText(path), name);
                int number = int.Parse(match.Groups[1].Value, CultureInfo.InvariantCulture);
                // The number inside the file must agree with its name. A vehicle that fails either
                // check is left out of the list, so its number may also be reported as missing
                // below.
                if (v.Vehicle != number) problems.Add($"{name}: vehicle: is {v.Vehicle} but the file name says {number}");
                else if (vehicles.Any(o => o.Vehicle == number)) problems.Add($"{name}: vehicle: number {number} is used by another file");
                else vehicles.Add(v);
            }
            catch (LevelFormatException e)
            {
                problems.AddRange(e.Problems);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                problems.Add($"{name}: cannot be read: {e.Message}");
            }
        }
        // Tests the files found, not the vehicles loaded, so a folder of broken files does not
        // also claim to be empty.
        if (files.Length == 0) problems.Add($"{folder}: no vehicle_NN.json files");
        vehicles.Sort((a, b) => a.Vehicle.CompareTo(b.Vehicle));
        for (int i = 0; i < vehicles.Count; i++)
        {
            // The list is sorted, without duplicates and starts no lower than 1, so the first
            // entry that differs from i + 1 marks the first gap. With 1, 2, 4 the entry at i = 2
            // is 4, and 3 is reported missing. Everything after a gap would differ too, hence the
            // break.
            if (vehicles[i].Vehicle == i + 1) continue;
            problems.Add($"vehicle_{vehicles[i].Vehicle:00}.json: vehicle: the numbers must run from 1 without gaps (missing {i + 1})");
            break;
        }
        if (problems.Count > 0)
            throw new LevelFormatException($"{problems.Count} problem(s) in the vehicle files:{Environment.NewLine}{string.Join(Environment.NewLine, problems)}", problems);
        return vehicles;
    }

    /// <summary>
    /// Reads one file. After a failure its methods return zero, false or an empty value, so results
    /// mean something only while Problems is empty.
    /// </summary>
    private sealed class Reader(string file)
    {
        public readonly List<string> Problems = new();

        private void Fail(string field, string what) => Problems.Add($"{file}: {field}: {what}");

        /// <summary>
        /// Returns false only when the element is not an object. Unknown keys are noted but still
        /// give true, so the known fields get checked as well.
        /// </summary>
        private bool Object(JsonElement e, string path, string[] allowed)
        {
            if (e.ValueKind != JsonValueKind.Object)
            {
                Problems.Add(path.Length == 0 ? $"{file}: must be an object" : $"{file}: {path}: must be an object");
                return false;
            }
            foreach (var p in e.EnumerateObject())
                if (Array.IndexOf(allowed, p.Name) < 0)
                    Problems.Add($"{file}: unknown key '{(path.Length == 0 ? "" : path + ".")}{p.Name}'");
            return true;
        }

        /// <summary>
        /// The element must already be known to be an object, or TryGetProperty throws. A key set
        /// to JSON null counts as present and fails the caller's type check instead.
        /// </summary>
        private JsonElement? Get(JsonElement e, string key, string field)
        {
            if (e.TryGetProperty(key, out var v)) return v;
            Fail(field, "is missing");
            return null;
        }

        /// <summary>
        /// Both limits are allowed unless minExclusive is set: nitrous may be 0, top_speed may not.
        /// </summary>
        private float Number(JsonElement e, string key, string field, float min, float max, bool minExclusive = false)
        {
            if (Get(e, key, field) is not { } v) return 0;
            // The kind is tested first because TryGetSingle throws on anything but a number.
            // IsFinite refuses values too large for a float, such as 1e39, that come back as
            // infinity.
            if (v.ValueKind != JsonValueKind.Number || !v.TryGetSingle(out float f) || !float.IsFinite(f)
                || f < min || (minExclusive && f <= min) || f > max)
            {
                Fail(field, minExclusive ? $"must be a number above {Num(min)} and at most {Num(max)}" : $"must be a number from {Num(min)} to {Num(max)}");
                return 0;
            }
            return f;
        }

        private int Whole(JsonElement e, string key, string field, int min)
        {
            if (Get(e, key, field) is not { } v) return 0;
            // TryGetInt32 fails for fractions such as 2.5 and for values beyond the int range, so
            // both get the same message.
            if (v.ValueKind != JsonValueKind.Number || !v.TryGetInt32(out int n) || n < min)
            {
                Fail(field, $"must be a whole number of at least {min}");
                return 0;
            }
            return n;
        }

        private bool Flag(JsonElement e, string key, string field)
        {
            if (Get(e, key, field) is not { } v) return false;
            if (v.ValueKind is JsonValueKind.True or JsonValueKind.False) return v.GetBoolean();
            Fail(field, "must be true or false");
            return false;
        }

        /// <summary>
        /// The result has count entries even after a failure, so callers can index it without
        /// checking.
        /// </summary>
        private float[] Numbers(JsonElement e, string key, string field, int count, float min, float max)
        {
            var result = new float[count];
            if (Get(e, key, field) is not { } v) return result;
            if (v.ValueKind != JsonValueKind.Array || v.GetArrayLength() != count)
            {
                Fail(field, $"must be a list of {count} numbers");
                return result;
            }
            int i = 0;
            foreach (var item in v.EnumerateArray())
            {
                // A bad item keeps 0 and the loop goes on, so each bad item is reported. The index
                // in the message counts from zero: paint[1] is the second number.
                if (item.ValueKind != JsonValueKind.Number || !item.TryGetSingle(out float f) || !float.IsFinite(f) || f < min || f > max)
                    Fail($"{field}[{i}]", $"must be a number from {Num(min)} to {Num(max)}");
                else result[i] = f;
                i++;
            }
            return result;
        }

        /// <summary>
        /// Keeps the decimal point in messages the same whatever the system's language.
        /// </summary>
        private static string Num(float f) => f.ToString(CultureInfo.InvariantCulture);

        public VehicleData? Vehicle(JsonElement root)
        {
            if (!Object(root, "", Keys)) return null;
            int number = Whole(root, "vehicle", "vehicle", 1);
            string name = "";
            if (Get(root, "name", "name") is { } n)
            {
                if (n.ValueKind == JsonValueKind.String && !string.IsNullOrWhiteSpace(n.GetString())) name = n.GetString()!;
                else Fail("name", "must be a text that is not empty");
            }
            int price = Whole(root, "price", "price", 0);
            float top = Number(root, "top_speed", "top_speed", 0, 2000, minExclusive: true);
            float brake = Number(root, "brake_torque", "brake_torque", 0, 100_000, minExclusive: true);
            float nitrous = Number(root, "nitrous", "nitrous", 0, 10_000);
            var body = new VehicleBody(Vector3.One, 0, 0, false, false, false);
            if (Get(root, "body", "body") is { } b && Object(b, "body", BodyKeys))
            {
                var size = Numbers(b, "size", "body.size", 3, 0.2f, 10f);
                body = new VehicleBody(new Vector3(size[0], size[1], size[2]),
                    Number(b, "cabin_length", "body.cabin_length", -1, 1), Number(b, "cabin_back", "body.cabin_back", -1, 1),
                    Flag(b, "wing", "body.wing"), Flag(b, "scoop", "body.scoop"), Flag(b, "cage", "body.cage"));
            }
            var paint = Numbers(root, "paint", "paint", 3, 0, 1);
            var trim = Numbers(root, "trim", "trim", 3, 0, 1);
            var gun = VehicleGun.None;
            if (Get(root, "gun", "gun") is { } g)
            {
                // The kind test guards GetString, which throws on numbers, lists and objects. A
                // failed lookup sets gun back to None.
                if (g.ValueKind != JsonValueKind.String || !Guns.TryGetValue(g.GetString()!, out gun))
                    Fail("gun", "must be one of " + string.Join(", ", Guns.Keys.Select(k => "\"" + k + "\"")));
            }
            return new VehicleData(number, name, price, top, brake, nitrous, body,
                new Color(paint[0], paint[1], paint[2]), new Color(trim[0], trim[1], trim[2]), gun);
        }
    }
}
