using System.Collections;

namespace AirtimeRush.Engine;

/// <summary>
/// A piece of behaviour or data attached to a <see cref="SceneObject"/>.
///
/// Lifecycle, in the order the engine calls the hooks:
/// <list type="number">
/// <item>A builder (scene builder or template) creates objects and components and fills their fields.</item>
/// <item>The engine wakes the hierarchy, object by object in creation order: for each component
///   <see cref="OnCreate"/> once, then <see cref="OnActivate"/> if it is enabled. An object that is
///   not active in the hierarchy when woken stays asleep until it first becomes active.</item>
/// <item>Each frame: input, then the physics steps due on the scaled clock (each runs
///   <see cref="Behaviour.OnPhysicsStep"/>, steps the world, then delivers trigger and collision
///   hooks), then <see cref="Behaviour.OnFirstFrame"/> for behaviours that have not had it,
///   <see cref="Behaviour.OnFrame"/>, timed routines, <see cref="Behaviour.OnLateFrame"/>,
///   the destroy queue, rendering, and finally a pending scene switch.</item>
/// <item>Deactivating the object (or disabling a behaviour) calls <see cref="OnDeactivate"/>;
///   deactivating the object also stops its routines.</item>
/// <item>Destruction (at the end of the frame) calls <see cref="OnDeactivate"/> if it was active,
///   then <see cref="OnDestroyed"/>.</item>
/// </list>
/// </summary>
public abstract class Component
{
    private SceneObject? _object;

    public SceneObject Object => _object ?? throw new InvalidOperationException("Component is not attached.");

    public Transform Transform => Object.Transform;

    public World World => Object.World;

    public Clock Clock => Object.World.Clock;

    /// <summary>True once <see cref="OnCreate"/> has run.</summary>
    public bool IsCreated { get; internal set; }

    public bool IsDestroyed { get; internal set; }

    /// <summary>Creation order across the whole world.</summary>
    internal long Serial { get; set; }

    internal bool ActivationRaised { get; set; }

    internal void Attach(SceneObject obj) => _object = obj;

    public virtual bool IsEnabledSelf => true;

    /// <summary>Enabled and on an object that is active in the hierarchy.</summary>
    public bool IsActiveAndEnabled => IsEnabledSelf && _object != null && _object.ActiveInHierarchy && !IsDestroyed;

    public string Tag => Object.Tag;

    public string Name => Object.Name;

    public T? GetComponent<T>() where T : class => Object.GetComponent<T>();

    public bool CompareTag(string tag) => Object.Tag == tag;

    /// <summary>Called once, before the first activation. Fields set by the builder are visible here.</summary>
    protected internal virtual void OnCreate() { }

    /// <summary>Called each time the component becomes enabled on an active object.</summary>
    protected internal virtual void OnActivate() { }

    /// <summary>Called each time the component stops being enabled on an active object.</summary>
    protected internal virtual void OnDeactivate() { }

    /// <summary>Called once when the component or its object is destroyed.</summary>
    protected internal virtual void OnDestroyed() { }

    internal virtual void StopRoutinesOnDeactivate() { }
}

/// <summary>
/// A component with an enabled flag, per-frame hooks, physics and contact hooks, and timed routines.
/// </summary>
public abstract class Behaviour : Component
{
    private bool _enabled = true;
    internal bool Started;
    internal List<Routine>? Routines;

    public bool Enabled
    {
        get => _enabled;
        set
        {
            if (_enabled == value) return;
            bool wasLive = IsCreated && !IsDestroyed && Object.ActiveInHierarchy && _enabled;
            _enabled = value;
            if (!IsCreated || IsDestroyed || !Object.ActiveInHierarchy) return;
            if (wasLive && !value) Object.World.RaiseDeactivate(this);
            else if (!wasLive && value) Object.World.RaiseActivate(this);
        }
    }

    public override bool IsEnabledSelf => _enabled;

    /// <summary>Before the first <see cref="OnFrame"/>, in the frame after activation.</summary>
    protected internal virtual void OnFirstFrame() { }

    protected internal virtual void OnFrame() { }

    protected internal virtual void OnLateFrame() { }

    /// <summary>Before each physics step of <see cref="Clock.FixedDeltaTime"/>.</summary>
    protected internal virtual void OnPhysicsStep() { }

    protected internal virtual void OnTriggerEnter(Collider other) { }

    protected internal virtual void OnTriggerStay(Collider other) { }

    protected internal virtual void OnTriggerExit(Collider other) { }

    protected internal virtual void OnCollisionEnter(Collision collision) { }

    /// <summary>
    /// Starts a routine; it runs at once up to its first yield. Yield <see cref="Wait.Frame"/>
    /// (or null), <see cref="Wait.Seconds"/>, <see cref="Wait.RealSeconds"/>, another
    /// <see cref="IEnumerator"/> (run to its end first) or a <see cref="Routine"/> (waited for).
    /// </summary>
    public Routine StartRoutine(IEnumerator body)
    {
        if (IsDestroyed || !Object.ActiveInHierarchy)
        {
            // A routine on an inactive object would never be stepped; it is refused, as deactivation would stop it.
            var dead = new Routine(this, body);
            dead.Finish();
            return dead;
        }
        var r = new Routine(this, body);
        (Routines ??= new List<Routine>()).Add(r);
        World.AddRoutine(r);
        r.Step(World.Clock);
        return r;
    }

    public void StopRoutine(Routine? routine)
    {
        if (routine == null || routine.Owner != this) return;
        routine.Finish();
    }

    public void StopAllRoutines()
    {
        if (Routines == null) return;
        foreach (var r in Routines) r.Finish();
        Routines.Clear();
    }

    internal override void StopRoutinesOnDeactivate() => StopAllRoutines();

    /// <summary>Calls <paramref name="action"/> after <paramref name="seconds"/> of scaled time.</summary>
    public Routine Invoke(Action action, float seconds) => StartRoutine(InvokeAfter(action, seconds));

    private static IEnumerator InvokeAfter(Action action, float seconds)
    {
        yield return Wait.Seconds(seconds);
        action();
    }
}
