using AirtimeRush.Engine;

namespace AirtimeRush.Vehicles;

/// <summary>
/// One world's vehicle controllers and the hooks raised when they are made. Kept per world, so a new
/// world (a new start of the game, a test) starts with no cars and no hooks.
/// </summary>
public sealed class VehicleRegistry
{
    private readonly List<VehicleController> _live = new();
    private VehicleController? _mostRecent;

    private VehicleRegistry()
    {
    }

    public static VehicleRegistry Of(World world) => world.PerWorld(static _ => new VehicleRegistry());

    /// <summary>Raised when a controller is created, after <see cref="MostRecent"/> points at it.</summary>
    public event Action<VehicleController>? Created;

    /// <summary>Raised for every audio-source object a car creates, after it is filed and registered.</summary>
    public event Action<SceneObject>? AudioObjectCreated;

    /// <summary>The engine loop every car plays (null: silent).</summary>
    public AudioClip? EngineLoop { get; set; }

    /// <summary>The tyre squeal loop every car plays (null: silent).</summary>
    public AudioClip? Skid { get; set; }

    /// <summary>The most recently created controller (null once it is destroyed).</summary>
    public VehicleController? MostRecent => _mostRecent is { IsDestroyed: false } c ? c : null;

    /// <summary>Live controllers, oldest first.</summary>
    public IEnumerable<VehicleController> All
    {
        get
        {
            foreach (var c in _live)
                if (!c.IsDestroyed) yield return c;
        }
    }

    /// <summary>The newest live, enabled controller that has no AI driver.</summary>
    public VehicleController? FindPlayer()
    {
        for (int i = _live.Count - 1; i >= 0; i--)
        {
            var c = _live[i];
            if (!c.IsDestroyed && c.Object.ActiveInHierarchy && c.Enabled && !c.HasAiDriver) return c;
        }
        return null;
    }

    internal void Add(VehicleController controller)
    {
        _live.Add(controller);
        _mostRecent = controller;
        try
        {
            Created?.Invoke(controller);
        }
        catch (Exception e)
        {
            Log.Error("Vehicle created hook failed on " + controller.Name + ": " + e);
        }
    }

    internal void Remove(VehicleController controller)
    {
        _live.Remove(controller);
        if (_mostRecent == controller) _mostRecent = null;
    }

    internal void RaiseAudioObjectCreated(VehicleController controller, SceneObject obj)
    {
        try
        {
            AudioObjectCreated?.Invoke(obj);
        }
        catch (Exception e)
        {
            Log.Error("Audio source hook failed on " + controller.Name + ": " + e);
        }
    }
}
