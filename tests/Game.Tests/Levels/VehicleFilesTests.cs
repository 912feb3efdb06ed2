/*
 * Checks the vehicle loader against the shipped files and against damaged copies of them. Shipped
 * supplies a fresh JSON tree, a case from Cases edits it, and the loader must throw an exception
 * whose problem list holds the expected message. The last test writes a temporary folder to check
 * the rules that span several files: numbers match the file names and run from 1 without gaps.
 */
using System.Text.Json.Nodes;

namespace AirtimeRush.Game.Tests.Levels;

/// <summary>The shipped vehicle files load; a broken one is refused with the file and the field named.</summary>
public class VehicleFilesTests
{
    [Fact]
    public void The_shipped_vehicles_load_numbered_from_one()
    {
        var vehicles = VehicleLoader.LoadAll(VehicleLoader.DefaultFolder);
        // Compared in order, so the loader must return the vehicles sorted by number; the gun list
        // below relies on the same order.
        Assert.Equal(Enumerable.Range(1, 4), vehicles.Select(v => v.Vehicle));
        Assert.Equal(new[] { VehicleGun.None, VehicleGun.Gun, VehicleGun.None, VehicleGun.GunAndRockets }, vehicles.Select(v => v.Gun));
        Assert.Equal(0, vehicles[0].Price);
    }

    /// <summary>
    /// Parses the file anew on each call, so callers may edit the result freely. The number is
    /// padded to two digits: 2 reads vehicle_02.json.
    /// </summary>
    private static JsonObject Shipped(int n) =>
        JsonNode.Parse(File.ReadAllText(Path.Combine(VehicleLoader.DefaultFolder, $"vehicle_{n:00}.json")))!.AsObject();

    /// <summary>
    /// Each case keeps its edit and its message together. The messages are compared whole, not by
    /// their start, so a change of wording in the loader must be repeated here.
    /// </summary>
    private static readonly Dictionary<string, (Action<JsonObject> Break, string Expected)> Cases = new()
    {
        ["unknown key"] = (v => v["colour"] = "red", "vehicle_02.json: unknown key 'colour'"),
        ["unknown key in the body"] = (v => v["body"]!["spoiler"] = true, "vehicle_02.json: unknown key 'body.spoiler'"),
        ["missing top speed"] = (v => v.Remove("top_speed"), "vehicle_02.json: top_speed: is missing"),
        ["top speed zero"] = (v => v["top_speed"] = 0, "vehicle_02.json: top_speed: must be a number above 0 and at most 2000"),
        ["negative price"] = (v => v["price"] = -5, "vehicle_02.json: price: must be a whole number of at least 0"),
        ["colour out of range"] = (v => v["paint"]![1] = 2, "vehicle_02.json: paint[1]: must be a number from 0 to 1"),
        ["body size of two numbers"] = (v => v["body"]!["size"] = new JsonArray(1, 2), "vehicle_02.json: body.size: must be a list of 3 numbers"),
        ["unknown gun"] = (v => v["gun"] = "laser", "vehicle_02.json: gun: must be one of \"none\", \"gun\", \"gun_and_rockets\""),
        ["flag is text"] = (v => v["body"]!["wing"] = "yes", "vehicle_02.json: body.wing: must be true or false"),
    };

    /// <summary>
    /// Built from the keys of Cases, so a new case runs without being listed a second time.
    /// </summary>
    public static TheoryData<string> CaseNames => new(Cases.Keys);

    [Theory]
    [MemberData(nameof(CaseNames))]
    public void A_broken_file_is_refused_naming_the_file_and_the_field(string name)
    {
        var (breakIt, expected) = Cases[name];
        // Vehicle 2 serves all cases, which is why every expected message names vehicle_02.json.
        var v = Shipped(2);
        breakIt(v);
        var e = Assert.Throws<LevelFormatException>(() => VehicleLoader.Parse(v.ToJsonString(), "vehicle_02.json"));
        Assert.Contains(expected, e.Problems);
    }

    [Fact]
    public void A_folder_with_a_gap_or_a_wrong_number_is_refused()
    {
        string dir = Path.Combine(Path.GetTempPath(), "vehicles-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(dir);
        try
        {
            File.WriteAllText(Path.Combine(dir, "vehicle_01.json"), Shipped(1).ToJsonString());
            var third = Shipped(3);
            File.WriteAllText(Path.Combine(dir, "vehicle_03.json"), third.ToJsonString());
            // The same tree is reused, so this edit must come after the file for vehicle 3 is
            // written. File 4 then claims number 7, while number 2 is absent from the folder.
            third["vehicle"] = 7;
            File.WriteAllText(Path.Combine(dir, "vehicle_04.json"), third.ToJsonString());

            // Both faults must come out of a single exception, so a wrong number in one file must
            // not hide the gap.
            var e = Assert.Throws<LevelFormatException>(() => VehicleLoader.LoadAll(dir));
            Assert.Contains("vehicle_04.json: vehicle: is 7 but the file name says 4", e.Problems);
            Assert.Contains("vehicle_03.json: vehicle: the numbers must run from 1 without gaps (missing 2)", e.Problems);
        }
        finally
        {
            Directory.Delete(dir, recursive: true);
        }
    }
}
