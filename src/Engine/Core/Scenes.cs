namespace AirtimeRush.Engine;

/// <summary>
/// Scenes registered by name with a builder. <see cref="Load"/> replaces the current scene at the end
/// of the frame; <see cref="LoadInBackground"/> builds the next scene aside and holds its activation
/// at progress 0.9 until <see cref="SceneLoad.Release"/>.
/// Objects marked to be kept across scenes survive every switch.
/// </summary>
public sealed class Scenes
{
    private readonly World _world;
    private readonly Dictionary<string, Action<World>> _builders = new();
    private string? _pendingName;
    private SceneLoad? _background;
    private long _firstFrameOfScene;

    internal Scenes(World world) => _world = world;

    public string ActiveName { get; private set; } = "";

    /// <summary>Raised after a scene has been built and woken.</summary>
    public event Action<string>? Loaded;

    public void Register(string name, Action<World> builder) => _builders[name] = builder;

    public bool Has(string name) => _builders.ContainsKey(name);

    public IEnumerable<string> Names => _builders.Keys;

    /// <summary>
    /// Runs the garbage collector in full between unloading a scene and building the next (on by
    /// default): what only the old scene held (its meshes, colliders, textures, and through them their
    /// copies on the GPU) is freed before the new scene's are made, so memory holds one level at a
    /// time and not the last few. A scene switch is a long frame anyway; race frames make no garbage,
    /// so without this nothing would collect a left level for a long while.
    /// </summary>
    public bool CollectOnSwitch { get; set; } = true;

    /// <summary>Switches to the scene at the end of this frame (at once when no frame is running).</summary>
    public void Load(string name)
    {
        if (!_builders.ContainsKey(name))
        {
            Log.Error("Scene '" + name + "' couldn't be loaded because it has not been added to the build settings");
            return;
        }
        _pendingName = name;
    }

    /// <summary>Builds and activates a scene now.</summary>
    public void LoadNow(string name)
    {
        if (!_builders.TryGetValue(name, out var builder))
        {
            Log.Error("Scene '" + name + "' couldn't be loaded because it has not been added to the build settings");
            return;
        }
        _pendingName = null;
        _world.UnloadScene();
        CollectUnloaded();
        ActiveName = name;
        var staged = _world.BuildStaged(builder);
        _world.AdoptStaged(staged, name);
        _firstFrameOfScene = _world.Clock.FrameCount + 1;
        Loaded?.Invoke(name);
    }

    /// <summary>
    /// Starts loading a scene aside. Its build runs at the end of this frame (of the next one when asked
    /// for between frames or in the scene's first frame); progress then stops at 0.9 until activation
    /// is allowed, and the switch happens at the end of a frame after that.
    /// </summary>
    public SceneLoad? LoadInBackground(string name)
    {
        if (!_builders.ContainsKey(name))
        {
            Log.Error("Scene '" + name + "' couldn't be loaded because it has not been added to the build settings");
            return null;
        }
        // Asked for in a scene's first frame (a boot screen does so), the build waits a frame: the
        // screen's first picture is on show before the build holds the loop up, not after it.
        long frame = _world.Clock.FrameCount;
        _background = new SceneLoad(name, frame == _firstFrameOfScene ? frame : frame - 1);
        return _background;
    }

    internal void ActivatePending()
    {
        var bg = _background;
        if (bg != null)
        {
            if (bg.Staged == null)
            {
                if (_world.Clock.FrameCount > bg.BuildAfterFrame)
                {
                    bg.Staged = _world.BuildStaged(_builders[bg.Name]);
                    bg.Progress = 0.9f;
                }
            }
            else if (bg.AllowActivation)
            {
                _background = null;
                _pendingName = null;
                _world.UnloadScene();
                CollectUnloaded();
                ActiveName = bg.Name;
                _world.AdoptStaged(bg.Staged, bg.Name);
                _firstFrameOfScene = _world.Clock.FrameCount + 1;
                bg.Progress = 1f;
                bg.IsDone = true;
                Loaded?.Invoke(bg.Name);
                return;
            }
        }
        if (_pendingName != null) LoadNow(_pendingName);
    }

    private void CollectUnloaded()
    {
        if (!CollectOnSwitch) return;
        // Large arrays (a level's vertices) are moved together too, so their space goes back to the system.
        System.Runtime.GCSettings.LargeObjectHeapCompactionMode = System.Runtime.GCLargeObjectHeapCompactionMode.CompactOnce;
        GC.Collect();
    }
}

/// <summary>A scene being loaded aside.</summary>
public sealed class SceneLoad
{
    internal SceneLoad(string name, long buildAfterFrame)
    {
        Name = name;
        BuildAfterFrame = buildAfterFrame;
    }

    public string Name { get; }

    /// <summary>0 until the scene is built, 0.9 while its activation is held back, 1 when active.</summary>
    public float Progress { get; internal set; }

    public bool IsDone { get; internal set; }

    /// <summary>False holds the built scene back; <see cref="Release"/> lets it in.</summary>
    public bool AllowActivation { get; set; }

    public void Release() => AllowActivation = true;

    internal List<SceneObject>? Staged { get; set; }

    /// <summary>The build runs at the end of the first frame counted past this one.</summary>
    internal long BuildAfterFrame { get; }
}
