/*
 * Guards the layering between the engine, vehicle and game code in two ways. Two tests read the
 * reference lists inside the built assemblies, which are found through one known type from each.
 * The third reads source text under src and tools, because an assembly reference can't tell which
 * file inside the engine makes a call. It subtracts the files listed in Backends and fails if
 * another file matches the Raylib pattern.
 */
using System.Reflection;
using System.Text.RegularExpressions;
using AirtimeRush.Engine;
using AirtimeRush.Vehicles;

namespace AirtimeRush.Game.Tests;

/// <summary>The layering rules: the engine knows no vehicle or game code, and only the engine's backends talk to Raylib.</summary>
public partial class ArchitectureTests
{
    private static readonly Assembly EngineAssembly = typeof(World).Assembly;
    private static readonly Assembly VehiclesAssembly = typeof(VehicleController).Assembly;
    private static readonly Assembly GameAssembly = typeof(GameApp).Assembly;

    /// <summary>
    /// The compiler records a reference only when code uses something from that assembly, so an
    /// unused project reference doesn't show up here.
    /// </summary>
    private static IReadOnlyList<string> References(Assembly a) => a.GetReferencedAssemblies().Select(n => n.Name!).ToList();

    [Fact]
    public void The_engine_references_neither_the_vehicle_package_nor_the_game_and_the_package_not_the_game()
    {
        Assert.DoesNotContain(VehiclesAssembly.GetName().Name, References(EngineAssembly));
        Assert.DoesNotContain(GameAssembly.GetName().Name, References(EngineAssembly));
        Assert.DoesNotContain(GameAssembly.GetName().Name, References(VehiclesAssembly));
    }

    [Fact]
    public void Only_the_engine_uses_raylib()
    {
        // The name is taken from the binding's own assembly, so the check doesn't depend on a
        // typed string. The positive check on the engine shows that the name can be found, which
        // gives the two negative checks meaning.
        string raylib = typeof(Raylib_cs.Raylib).Assembly.GetName().Name!;
        Assert.Contains(raylib, References(EngineAssembly));
        Assert.DoesNotContain(raylib, References(VehiclesAssembly));
        Assert.DoesNotContain(raylib, References(GameAssembly));
    }

    /// <summary>The engine's drawing, sound and window backends, relative to src/Engine.</summary>
    private static readonly string[] Backends =
    [
        "Hosting/RaylibBackend.cs",
        "Hosting/RaylibBackend.*.cs",
        "Rendering/Renderer.cs",
        "Rendering/Renderer.*.cs",
        "Rendering/GpuMesh.cs",
        "Rendering/ScreenDraw.cs",
        "UI/RaylibUiPainter.cs",
        "Audio/AudioOutput.cs",
        "Audio/AudioClipLoader.cs",
        "Audio/RaylibAudioDevice.cs",
    ];

    /// <summary>
    /// Needs a dot after the class name, so "Raylib.DrawText" matches but "RaylibBackend.Run"
    /// doesn't. It works on raw text, so a match inside a comment or string counts too.
    /// </summary>
    [GeneratedRegex(@"\b(Raylib|Rlgl)\s*\.|\busing\s+(static\s+)?Raylib_cs\b")]
    private static partial Regex RaylibUse();

    [Fact]
    public void No_source_file_outside_the_engine_backends_calls_raylib()
    {
        string root = RepoRoot();
        string engine = Path.Combine(root, "src", "Engine");
        // Each entry is split into folder and file pattern, so the entries with a wildcard take in
        // the parts of a partial class.
        var allowed = Backends.SelectMany(p => Directory.GetFiles(Path.Combine(engine, Path.GetDirectoryName(p)!), Path.GetFileName(p)))
            .Select(Path.GetFullPath).ToHashSet();
        var offenders = new List<string>();
        foreach (string folder in new[] { Path.Combine(root, "src"), Path.Combine(root, "tools") })
        {
            foreach (string file in Directory.EnumerateFiles(folder, "*.cs", SearchOption.AllDirectories))
            {
                // Separators on both sides make this match whole folder names only, so build
                // output is skipped but a folder called "objects" is not.
                if (file.Contains($"{Path.DirectorySeparatorChar}obj{Path.DirectorySeparatorChar}", StringComparison.Ordinal)
                    || file.Contains($"{Path.DirectorySeparatorChar}bin{Path.DirectorySeparatorChar}", StringComparison.Ordinal)) continue;
                if (allowed.Contains(Path.GetFullPath(file))) continue;
                if (RaylibUse().IsMatch(File.ReadAllText(file))) offenders.Add(Path.GetRelativePath(root, file));
            }
        }
        // A plain file name that matches nothing gives an empty result, not an exception. This
        // check therefore comes first, so that moved backends are reported as such and not as a
        // list of offenders.
        Assert.True(allowed.Count >= 5, "the backend files were not found under " + engine);
        Assert.Empty(offenders);
    }

    private static string RepoRoot()
    {
        // Climbs from the test binaries towards the drive root, where Parent becomes null and the
        // loop ends in the exception.
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir != null; dir = dir.Parent)
            if (File.Exists(Path.Combine(dir.FullName, "AirtimeRush.slnx"))) return dir.FullName;
        throw new DirectoryNotFoundException("AirtimeRush.slnx not found above " + AppContext.BaseDirectory);
    }
}
