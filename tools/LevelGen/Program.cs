/*
 * Turns the options into a level range, a seed and a folder, then generates each level's text in
 * memory and either compares it with the file there or writes it and runs it through the loader
 * and the checker. Comparing works because the same level and seed give the same text. Both modes
 * add to one failure counter, which decides between exit codes 0 and 1; an unknown option ends
 * with 2 before any level is generated.
 */
using System.Globalization;
using AirtimeRush;
using AirtimeRush.LevelGen;

// Writes the generated level files and checks each one as the game will load it.
//   LevelGen [--out DIR] [--level N | --from N --to M] [--seed S]
string outDir = SourceLevels();
int from = TrackGenerator.FirstLevel, to = TrackGenerator.LastLevel;
int? seed = null;
bool check = false;
for (int i = 0; i < args.Length; i++)
{
    // Moves the loop's own index, so the value is not read again as an option. When nothing
    // follows, the index stays put and the message names the option.
    string Next() => i + 1 < args.Length ? args[++i] : throw new ArgumentException($"{args[i]} needs a value");
    int Int() => int.Parse(Next(), CultureInfo.InvariantCulture);
    switch (args[i])
    {
        case "--out": outDir = Next(); break;
        // Options apply in order, so "--level 20 --to 25" covers 20 to 25.
        case "--level": from = to = Int(); break;
        case "--from": from = Int(); break;
        case "--to": to = Int(); break;
        case "--seed": seed = Int(); break;
        case "--check": check = true; break;
        case "--help":
            Console.WriteLine("LevelGen [--out DIR] [--level N | --from N --to M] [--seed S] [--check]\n" +
                              "  writes level_NN.json for levels 13-60 (by default into the game's level folder);\n" +
                              "  --check compares the files there with what the generator writes, and writes nothing");
            return 0;
        default:
            Console.Error.WriteLine($"unknown option {args[i]} (try --help)");
            return 2;
    }
}

Directory.CreateDirectory(outDir);
int failures = 0;
for (int level = from; level <= to; level++)
{
    // A given seed is used for every level in the range. An exception from Generate is not caught
    // here and ends the run.
    string text = TrackGenerator.Generate(level, seed ?? TrackGenerator.SeedOf(level), VehicleTemplates.OpponentCount);
    string file = Path.Combine(outDir, $"level_{level:00}.json");
    if (check)
    {
        // A missing file counts as different.
        bool same = File.Exists(file) && File.ReadAllText(file) == text;
        if (!same) { Console.WriteLine($"{file}: differs from the generator's output"); failures++; }
        continue;
    }
    // Written before it is checked, so a level with problems stays on disk and the exit code
    // reports it.
    File.WriteAllText(file, text);
    try
    {
        var data = LevelLoader.Parse(text, Path.GetFileName(file));
        var problems = LevelChecker.Check(data, Path.GetFileName(file));
        foreach (var p in problems) Console.WriteLine(p);
        failures += problems.Count;
        Console.WriteLine(TrackGenerator.Describe(data));
    }
    catch (LevelFormatException e)
    {
        Console.WriteLine(e.Message);
        failures++;
    }
}
return failures == 0 ? 0 : 1;

// The level folder of the source tree, found from the working directory up.
static string SourceLevels()
{
    // Parent is null above the root, which ends the walk and leaves the "levels" folder under the
    // working directory.
    for (var dir = new DirectoryInfo(Directory.GetCurrentDirectory()); dir != null; dir = dir.Parent)
        if (File.Exists(Path.Combine(dir.FullName, "AirtimeRush.slnx")))
            return Path.Combine(dir.FullName, "src", "Game", "content", "levels");
    return Path.Combine(Directory.GetCurrentDirectory(), "levels");
}
