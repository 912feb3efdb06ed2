/*
 * Uses reflection to list the static fields of an assembly that can still change, and compares
 * that list with a hand-kept table of permitted ones. One test runs the comparison for the game,
 * vehicle and engine assemblies. MutableStatics walks the types, drops those IsGenerated rejects,
 * and asks IsGrowable about read-only fields. A second test points the same scan at a small sample
 * class in this test assembly, so a scan that stopped seeing some kind of field would fail there
 * and not pass unnoticed.
 */
using System.CodeDom.Compiler;
using System.Reflection;
using System.Runtime.CompilerServices;
using AirtimeRush.Engine;
using AirtimeRush.Vehicles;

namespace AirtimeRush.Game.Tests;

/// <summary>
/// Run state lives in the session: a static field that can change (a writable field, an
/// auto-property, a field-like event, or a read-only field holding a growable collection) is a fault
/// unless it is listed here with the reason it is not run state. Forwarding properties have no field
/// and are not seen. Read-only arrays count as tables of constants.
/// </summary>
public class StaticStateTests
{
    /// <summary>The game's statics that are not run state, each with its reason.</summary>
    private static readonly Dictionary<string, string> GameAllowed = new()
    {
        ["LanguageCatalog._texts"] = "content: the language files, read once per process",
        ["LanguageCatalog._names"] = "content: the language names, read once per process",
        ["LanguageCatalog._keys"] = "content: the text keys, read once per process",
        ["VehicleTemplates._vehicles"] = "content: the vehicle files, read and checked once per process",
        ["RaceScene.LevelSets"] = "content: the level folders as read, by folder, shared by every session",
        ["LevelKit._shared"] = "content: the level materials and their textures, made once per process",
        ["SceneryProps.Meshes"] = "content: the props' unit meshes, made once per shape (locked)",
        ["PromoCatalogue._icons"] = "content: the built-in promotion icons, drawn once per process",
        ["PromoCatalogue._posters"] = "content: the built-in promotion posters, drawn once per process",
        ["MenuUi._sky"] = "content: the menu backdrop sprite, drawn once per process",
        ["LoadingPanel._spinner"] = "content: the loading spinner's frames, drawn once per process",
        ["VehicleLoader.Guns"] = "table of the gun kinds by name, filled once and only read",
        ["MainMenuScene.<Last>k__BackingField"] = "the menu parts built last, for tests and tools (not read by the game)",
    };

    /// <summary>The vehicle package's statics that are not run state.</summary>
    private static readonly Dictionary<string, string> VehiclesAllowed = new()
    {
        ["TouchControlsView._disc"] = "content: the touch controls' disc texture, drawn once per process",
        ["TouchControlsView._ring"] = "content: the touch controls' ring texture, drawn once per process",
    };

    /// <summary>The engine's statics: the session and world pointers, process-wide devices and logs, caches and test knobs.</summary>
    private static readonly Dictionary<string, string> EngineAllowed = new()
    {
        ["Session._current"] = "the session pointer itself",
        ["World._current"] = "the world pointer (the host sets it for the frame it runs)",
        ["Rng._threadRandom"] = "a test's seeded source for its own thread ([ThreadStatic]); a new session drops it",
        ["Log._file"] = "the process's log file",
        ["Log.Listeners"] = "log captures of tests, under the log's lock",
        ["Log.Repeats"] = "repeat suppression of log lines, under the log's lock",
        ["Log.<ToConsole>k__BackingField"] = "where the process logs to",
        ["Log.<RepeatInterval>k__BackingField"] = "the log's repeat interval (tests shorten it)",
        ["Log.<RepeatClock>k__BackingField"] = "the clock of the log's repeat suppression (tests set one)",
        ["Messages.Cache"] = "cache of message receivers by type and name (thread-safe)",
        ["World.HookCache"] = "cache of which hooks a component type overrides",
        ["PhysicsWorld.HookCache"] = "cache of which contact hooks a component type overrides",
        ["Wait.ScaledCache"] = "cache of immutable waits by length",
        ["Wait.RealCache"] = "cache of immutable waits by length",
        ["ArabicShaper.FormTable"] = "table of the letters' forms, filled once and only read",
        ["UiEventSystem.Systems"] = "per-world table (weak: goes with its world)",
        ["RenderRegistry.ByWorld"] = "per-world table (weak: goes with its world)",
        ["AudioListener.Listening"] = "registry of live listeners, looked up by world and pruned as they go",
        ["AudioSource.<Device>k__BackingField"] = "the process's audio device, set by the window backend",
        ["UiFonts.<Default>k__BackingField"] = "the process's default font, loaded once",
        ["Renderer.<ContextGeneration>k__BackingField"] = "counts GL contexts made in the process",
        ["Renderer.s_frame"] = "frame counter of the process's renderer",
        ["RaylibBackend._windowOpen"] = "one window per process",
        ["RaylibBackend._chainedMouseButton"] = "the window system's mouse-button callback we chain to (one window per process; a native callback has no instance)",
        ["RaylibBackend._setMouseButtonCallback"] = "the window system's function that installs the mouse-button callback, found once",
        ["RaylibBackend._hookedWindow"] = "the window whose mouse buttons the native callback counts (one window per process)",
        ["DisplayCheck._held"] = "the display connection held open for the process",
        ["Collider._nextId"] = "id counter of colliders (interlocked)",
        ["SqlitePrefsStore.<BusyTimeoutSeconds>k__BackingField"] = "store timing knob (tests shorten it)",
        ["SqlitePrefsStore.<OpenWaitSeconds>k__BackingField"] = "store timing knob (tests shorten it)",
        ["SqlitePrefsStore.<RetryInterval>k__BackingField"] = "store timing knob (tests shorten it)",
    };

    /// <summary>
    /// Each name becomes one run of the test below and selects an arm of its switch. The last arm
    /// is the default, so a new name without its own arm would be checked against the engine.
    /// </summary>
    public static TheoryData<string> Assemblies => new() { "game", "vehicles", "engine" };

    /// <summary>
    /// The check goes both ways: a field found but not listed fails, and so does a listed key that
    /// no field matches. Renaming or removing a listed static, or making it immutable, therefore
    /// means editing its table as well.
    /// </summary>
    [Theory]
    [MemberData(nameof(Assemblies))]
    public void No_mutable_static_outside_the_session_but_the_listed_ones(string which)
    {
        // Each assembly is reached through a type it declares, so moving that type to another
        // project would change which assembly is scanned.
        var (assembly, allowed) = which switch
        {
            "game" => (typeof(GameApp).Assembly, GameAllowed),
            "vehicles" => (typeof(VehicleController).Assembly, VehiclesAllowed),
            _ => (typeof(World).Assembly, EngineAllowed),
        };
        var found = MutableStatics(assembly);
        // Keys are compared exactly, so an auto-property has to be listed by its backing field, as
        // in "Log.<ToConsole>k__BackingField".
        var unlisted = found.Where(f => !allowed.ContainsKey(f)).ToList();
        Assert.True(unlisted.Count == 0,
            "Mutable static state outside the session: " + string.Join(", ", unlisted)
            + ". Hold it in GameSession (the game) or on the World, and forward the static name to it.");
        // A listed static that is gone is taken off the list, so the list stays the true account.
        Assert.Empty(allowed.Keys.Except(found));
    }

    [Fact]
    public void The_scan_sees_fields_auto_properties_events_and_growable_collections_but_not_forwarders_or_tables()
    {
        // The prefix filter is needed because the scan covers the whole test assembly, where the
        // allow-lists above are themselves static read-only dictionaries and would be reported
        // too.
        var found = MutableStatics(typeof(StaticStateTests).Assembly).Where(n => n.StartsWith(nameof(Samples) + ".", StringComparison.Ordinal)).ToHashSet();
        // Compared as sets, so the order in which reflection returns fields does not matter.
        // Table, Name, Constant and Forwarded must be absent.
        Assert.Equal(
            new[] { "Samples.Field", "Samples.<Auto>k__BackingField", "Samples.Changed", "Samples.Growing" }.ToHashSet(),
            found);
    }

#pragma warning disable CS0067, CS0649, CA2211, IDE0044
    private static class Samples
    {
        public static int Field;
        /// <summary>
        /// The compiler stores this in a private writable field named &lt;Auto&gt;k__BackingField,
        /// which is the name the scan reports.
        /// </summary>
        public static int Auto { get; set; }
        /// <summary>
        /// A field-like event has a private delegate field of the same name, so it is found only
        /// because the scan asks for non-public fields.
        /// </summary>
        public static event Action? Changed;
        /// <summary>
        /// The field cannot be reassigned, but the list can still be added to, so IsGrowable
        /// decides this case.
        /// </summary>
        public static readonly List<int> Growing = new();
        public static readonly int[] Table = { 1, 2 };
        public static readonly string Name = "x";
        public const int Constant = 1;
        public static int Forwarded { get => Field; set => Field = value; }
    }
#pragma warning restore CS0067, CS0649, CA2211, IDE0044

    /// <summary>"Type.field" of every static field of the assembly's own types that can change.</summary>
    private static List<string> MutableStatics(Assembly assembly)
    {
        var names = new List<string>();
        foreach (var type in assembly.GetTypes())
        {
            // Closure classes keep cached delegates in writable static fields, which would
            // otherwise be reported as state.
            if (IsGenerated(type)) continue;
            foreach (var field in type.GetFields(BindingFlags.Static | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
            {
                // A const is a static field to reflection and is not marked init-only, so without
                // this line it would pass the next test and be listed as writable.
                if (field.IsLiteral) continue;
                if (field.IsInitOnly && !IsGrowable(field.FieldType)) continue;
                // type.Name carries neither namespace nor enclosing type: the nested class here
                // gives "Samples.Field", not "StaticStateTests+Samples.Field". The keys of the
                // allow-lists must have this form.
                names.Add(type.Name + "." + field.Name);
            }
        }
        return names;
    }

    /// <summary>Closures, iterators, regex and other compiler or generator output (and the types inside them).</summary>
    private static bool IsGenerated(Type type)
    {
        // Walks outwards through the enclosing types, because a type nested in generated code need
        // not carry the attribute itself. The attributes are looked for on types only, so the
        // generated backing field of a hand-written type's property is still reported.
        for (var t = type; t != null; t = t.DeclaringType)
            if (t.IsDefined(typeof(CompilerGeneratedAttribute), false) || t.IsDefined(typeof(GeneratedCodeAttribute), false) || t.Name.StartsWith('<')) return true;
        return false;
    }

    /// <summary>
    /// Judges the declared type of the field, not the object it holds at run time.
    /// </summary>
    private static bool IsGrowable(Type t)
    {
        // Arrays must leave before the namespace test, since an array type reports the namespace
        // of its element type.
        if (t.IsArray || t == typeof(string) || t.IsValueType) return false;
        // This table lives in System.Runtime.CompilerServices, so the namespace test below would
        // miss it.
        if (t.IsGenericType && t.GetGenericTypeDefinition() == typeof(ConditionalWeakTable<,>)) return true;
        // Namespace is null for a type declared outside any namespace.
        string ns = t.Namespace ?? "";
        // The prefix also covers the Generic, Concurrent and ObjectModel namespaces below it.
        if (!ns.StartsWith("System.Collections", StringComparison.Ordinal)) return false;
        // What remains is growable unless it is immutable, frozen, a read-only wrapper or an
        // interface: List<int> gives true, while ReadOnlyCollection<int> and IReadOnlyList<int>
        // give false.
        return !ns.StartsWith("System.Collections.Immutable", StringComparison.Ordinal)
            && !ns.StartsWith("System.Collections.Frozen", StringComparison.Ordinal)
            && !t.Name.StartsWith("ReadOnly", StringComparison.Ordinal)
            && !t.IsInterface;
    }
}
