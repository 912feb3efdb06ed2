using System.Numerics;

namespace AirtimeRush.Engine;

/// <summary>
/// An object of the scene: a name, a tag, a physics layer, an active flag, a transform and components.
/// A new object belongs to <see cref="World.Current"/> and sleeps until the engine wakes it
/// (see <see cref="Component"/> for the lifecycle).
/// </summary>
public sealed class SceneObject
{
    /// <summary>The tag of an object that was given none.</summary>
    public const string Untagged = "Untagged";

    private readonly List<Component> _components = new(2);
    private string _tag = Untagged;
    private bool _activeSelf = true;
    private bool _activeInHierarchy;

    public SceneObject(string name = "Object", SceneObject? parent = null)
        : this(World.Current, name, parent)
    {
    }

    public SceneObject(World world, string name, SceneObject? parent = null)
    {
        World = world;
        Name = name;
        Transform = new Transform(this);
        world.Register(this);
        if (parent != null) Transform.SetParent(parent.Transform, keepWorldPose: false);
        else RefreshActive(raise: false);
    }

    public World World { get; }

    public string Name { get; set; }

    public Transform Transform { get; }

    /// <summary>Creation order across the whole world.</summary>
    public long Serial { get; internal set; }

    /// <summary>Physics layer, 0 to 31.</summary>
    public int Layer { get; set; }

    public string Tag
    {
        get => _tag;
        set
        {
            if (_tag == value) return;
            var old = _tag;
            _tag = value;
            World.OnTagChanged(this, old);
        }
    }

    public bool ActiveSelf => _activeSelf;

    public bool ActiveInHierarchy => _activeInHierarchy;

    /// <summary>True once the engine has woken this object (it may still be waiting to be shown).</summary>
    public bool IsAwake { get; internal set; }

    public bool IsDestroyed { get; internal set; }

    /// <summary>Set for objects that survive scene loads.</summary>
    public bool KeepAcrossScenes { get; internal set; }

    /// <summary>Name of the scene this object was built in (empty for objects made outside a scene load).</summary>
    public string SceneName { get; internal set; } = "";

    public SceneObject? Parent => Transform.Parent?.Object;

    public IReadOnlyList<Component> Components => _components;

    public void SetActive(bool active)
    {
        if (_activeSelf == active) return;
        _activeSelf = active;
        RefreshActive(raise: true);
    }

    public bool CompareTag(string tag) => _tag == tag;

    public T AddComponent<T>() where T : Component, new() => AddComponent(new T());

    /// <summary>
    /// Attaches a component. On an object the engine has already woken, the component wakes at once
    /// (creation hook, then activation when active); otherwise it wakes with its object.
    /// </summary>
    public T AddComponent<T>(T component) where T : Component
    {
        if (IsDestroyed) throw new InvalidOperationException("Cannot add a component to a destroyed object.");
        component.Attach(this);
        component.Serial = World.NextSerial();
        _components.Add(component);
        if (IsAwake && _activeInHierarchy) World.WakeComponent(component);
        return component;
    }

    /// <summary>Builds a component and sets its fields before it wakes.</summary>
    public T AddComponent<T>(Action<T> configure) where T : Component, new()
    {
        var c = new T();
        configure(c);
        return AddComponent(c);
    }

    public T? GetComponent<T>() where T : class
    {
        for (int i = 0; i < _components.Count; i++)
            if (_components[i] is T t && !_components[i].IsDestroyed) return t;
        return null;
    }

    public bool TryGetComponent<T>(out T component) where T : class
    {
        component = GetComponent<T>()!;
        return component != null;
    }

    public List<T> GetComponents<T>() where T : class
    {
        var list = new List<T>();
        foreach (var c in _components)
            if (c is T t && !c.IsDestroyed) list.Add(t);
        return list;
    }

    /// <summary>This object first, then its subtree depth first; inactive objects only when asked.</summary>
    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class
    {
        if (!includeInactive && !_activeInHierarchy) return null;
        var own = GetComponent<T>();
        if (own != null) return own;
        // Indexed loops here and below: a foreach over the read-only child list boxes its enumerator.
        var children = Transform.Children;
        for (int i = 0; i < children.Count; i++)
        {
            var found = children[i].Object.GetComponentInChildren<T>(includeInactive);
            if (found != null) return found;
        }
        return null;
    }

    public List<T> GetComponentsInChildren<T>(bool includeInactive = false) where T : class
    {
        var list = new List<T>();
        CollectInChildren(list, includeInactive);
        return list;
    }

    public T? GetComponentInParent<T>() where T : class
    {
        for (var o = this; o != null; o = o.Parent)
        {
            var c = o.GetComponent<T>();
            if (c != null) return c;
        }
        return null;
    }

    private void CollectInChildren<T>(List<T> list, bool includeInactive) where T : class
    {
        if (!includeInactive && !_activeInHierarchy) return;
        foreach (var c in _components)
            if (c is T t && !c.IsDestroyed) list.Add(t);
        var children = Transform.Children;
        for (int i = 0; i < children.Count; i++)
            children[i].Object.CollectInChildren(list, includeInactive);
    }

    /// <summary>Calls the named method on every component of this object, if it is active. Silent when none has it.</summary>
    public void Send(string message) => Messages.Send(this, message);

    /// <summary>Calls the named one-argument method on every component of this object, if it is active.</summary>
    public void Send<T>(string message, T arg) => Messages.Send(this, message, arg);

    /// <summary>Queues the object for destruction at the end of the frame.</summary>
    public void Destroy() => World.Destroy(this);

    /// <summary>Destroys the object after <paramref name="seconds"/> of scaled time.</summary>
    public void Destroy(float seconds) => World.Destroy(this, seconds);

    public void DontDestroyOnLoad() => World.KeepAcrossScenes(this);

    public Vector3 Position
    {
        get => Transform.Position;
        set => Transform.Position = value;
    }

    public override string ToString() => Name;

    internal void OnParentChanged(bool wasActive)
    {
        if (wasActive != ComputeActive()) RefreshActive(raise: true);
    }

    internal void RemoveComponent(Component c) => _components.Remove(c);

    private bool ComputeActive() => _activeSelf && !IsDestroyed && (Parent == null || Parent.ActiveInHierarchy);

    /// <summary>Recomputes the active-in-hierarchy flag of this subtree and raises the hooks that change.</summary>
    internal void RefreshActive(bool raise)
    {
        bool now = ComputeActive();
        if (now == _activeInHierarchy)
        {
            return;
        }
        _activeInHierarchy = now;
        if (raise && IsAwake)
        {
            if (now) World.OnObjectShown(this);
            else World.OnObjectHidden(this);
        }
        // A snapshot, since a hook may re-parent children; rented so that switching pooled objects
        // on and off allocates nothing.
        var children = Transform.Children;
        int n = children.Count;
        if (n == 0) return;
        var snapshot = System.Buffers.ArrayPool<Transform>.Shared.Rent(n);
        for (int i = 0; i < n; i++) snapshot[i] = children[i];
        try
        {
            for (int i = 0; i < n; i++) snapshot[i].Object.RefreshActive(raise);
        }
        finally
        {
            System.Buffers.ArrayPool<Transform>.Shared.Return(snapshot, clearArray: true);
        }
    }
}
