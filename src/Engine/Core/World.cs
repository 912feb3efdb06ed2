using System.Numerics;

namespace AirtimeRush.Engine;

/// <summary>
/// Everything that lives in one running game: scene objects, the clock, the scenes, physics,
/// input and the per-frame lists. One world is current at a time (<see cref="Current"/>);
/// the host runs its frames (see <see cref="Component"/> for the frame order).
/// </summary>
public sealed class World
{
    private static World? _current;

    private readonly List<SceneObject> _objects = new();
    private readonly Dictionary<string, List<SceneObject>> _byTag = new();
    private readonly List<SceneObject> _pendingWake = new();
    private readonly List<Behaviour> _firstFrame = new();
    private readonly List<Behaviour> _frame = new();
    private readonly List<Behaviour> _lateFrame = new();
    private readonly List<Behaviour> _physicsStep = new();
    private readonly List<Routine> _routines = new();
    private readonly List<object> _destroyQueue = new();
    private readonly List<(float at, object target)> _timedDestroy = new();
    private long _serial;
    private int _deadFrame, _deadLate, _deadPhysics;
    private List<SceneObject>? _staging;

    public World()
    {
        Clock = new Clock();
        Scenes = new Scenes(this);
        Input = new Input();
        Physics = new PhysicsWorld(this);
        _current = this;
    }

    /// <summary>The world new objects belong to. Setting a new world makes it current.</summary>
    public static World Current
    {
        get => _current ?? throw new InvalidOperationException("No world is running.");
        set => _current = value;
    }

    public static bool HasCurrent => _current != null;

    public Clock Clock { get; }

    public Scenes Scenes { get; }

    public Input Input { get; }

    public PhysicsWorld Physics { get; }

    /// <summary>Fog, sky, ambient colour and sun of the loaded scene.</summary>
    public RenderSettings RenderSettings { get; set; } = new();

    /// <summary>Things drawn over the cameras' pictures, in order (the UI canvas and debug overlays).</summary>
    public List<IScreenOverlay> Overlays { get; } = new();

    /// <summary>Systems that draw and play (the windowed backend); null when headless.</summary>
    public IPresentation? Presentation { get; set; }

    /// <summary>The running application (quitting); set by the host that runs this world, null without one.</summary>
    public IAppLifetime? App { get; set; }

    /// <summary>Full screen and vsync of the window; set by the host, null when nothing can change them.</summary>
    public IDisplayModes? Display { get; set; }

    /// <summary>The objects of the scene a builder is making now (set aside until it joins), else the live objects.</summary>
    public IReadOnlyList<SceneObject> ObjectsBeingBuilt => _staging ?? (IReadOnlyList<SceneObject>)_objects;

    private readonly Dictionary<Type, object> _perWorld = new();

    /// <summary>The named messages sent in this world since <see cref="TraceMessages"/>; null while off.</summary>
    public MessageTrace? MessageTrace { get; private set; }

    /// <summary>Starts recording every named message sent in this world (tests) and returns the trace.</summary>
    public MessageTrace TraceMessages() => MessageTrace ??= new MessageTrace();

    /// <summary>
    /// This world's piece of type <typeparamref name="T"/>, made by <paramref name="create"/> on first use:
    /// state that other layers keep per world (the vehicle package's registry, the game's hooks), so a
    /// new world starts without them.
    /// </summary>
    public T PerWorld<T>(Func<World, T> create) where T : class
    {
        if (_perWorld.TryGetValue(typeof(T), out var found)) return (T)found;
        var made = create(this);
        _perWorld[typeof(T)] = made;
        return made;
    }

    /// <summary>Live objects in creation order, including inactive ones.</summary>
    public IReadOnlyList<SceneObject> Objects => _objects;

    public int ObjectCount
    {
        get
        {
            int n = 0;
            foreach (var o in _objects) if (!o.IsDestroyed) n++;
            return n;
        }
    }

    internal long NextSerial() => ++_serial;

    /// <summary>Objects made in this world so far (a frame that makes none made no new scene object).</summary>
    public long ObjectsCreated => _serial;

    /// <summary>Objects destroyed in this world so far.</summary>
    public long ObjectsDestroyed { get; private set; }

    internal void Register(SceneObject obj)
    {
        obj.Serial = NextSerial();
        if (_staging != null)
        {
            _staging.Add(obj);
            return;
        }
        obj.SceneName = Scenes.ActiveName;
        _objects.Add(obj);
        AddToTag(obj);
        _pendingWake.Add(obj);
    }

    // ---- look-ups ----

    /// <summary>The first active object with this tag, in creation order.</summary>
    public SceneObject? Find(string tag)
    {
        if (!_byTag.TryGetValue(tag, out var list)) return null;
        for (int i = 0; i < list.Count; i++)
            if (list[i].ActiveInHierarchy && !list[i].IsDestroyed) return list[i];
        return null;
    }

    /// <summary>Fills <paramref name="results"/> (cleared first) with every active object with this tag, in creation order.</summary>
    public int FindAll(string tag, List<SceneObject> results)
    {
        results.Clear();
        if (!_byTag.TryGetValue(tag, out var list)) return 0;
        for (int i = 0; i < list.Count; i++)
            if (list[i].ActiveInHierarchy && !list[i].IsDestroyed) results.Add(list[i]);
        return results.Count;
    }

    /// <summary>Every active object with this tag, in creation order.</summary>
    public List<SceneObject> FindAll(string tag)
    {
        var result = new List<SceneObject>();
        if (!_byTag.TryGetValue(tag, out var list)) return result;
        foreach (var o in list)
            if (o.ActiveInHierarchy && !o.IsDestroyed) result.Add(o);
        return result;
    }

    /// <summary>The first active object with this name, in creation order.</summary>
    public SceneObject? FindByName(string name)
    {
        foreach (var o in _objects)
            if (o.Name == name && o.ActiveInHierarchy && !o.IsDestroyed) return o;
        return null;
    }

    /// <summary>Components of a type on objects of the loaded scenes, in creation order.</summary>
    public List<T> FindAllComponents<T>(bool includeInactive = false) where T : class
    {
        var result = new List<T>();
        foreach (var o in _objects)
        {
            if (o.IsDestroyed || (!includeInactive && !o.ActiveInHierarchy)) continue;
            // Indexed: a foreach over the read-only component list would box an enumerator per object.
            var comps = o.Components;
            for (int i = 0; i < comps.Count; i++)
            {
                var c = comps[i];
                if (c is not T t || c.IsDestroyed) continue;
                if (!includeInactive && c is Behaviour b && !b.Enabled) continue;
                result.Add(t);
            }
        }
        return result;
    }

    public T? FindComponent<T>(bool includeInactive = false) where T : class
    {
        foreach (var o in _objects)
        {
            if (o.IsDestroyed || (!includeInactive && !o.ActiveInHierarchy)) continue;
            var comps = o.Components;
            for (int i = 0; i < comps.Count; i++)
            {
                var c = comps[i];
                if (c is T t && !c.IsDestroyed && (includeInactive || c is not Behaviour b || b.Enabled)) return t;
            }
        }
        return null;
    }

    internal void OnTagChanged(SceneObject obj, string oldTag)
    {
        if (obj.IsDestroyed || !_objects.Contains(obj)) return;
        if (_byTag.TryGetValue(oldTag, out var list)) list.Remove(obj);
        AddToTag(obj);
    }

    private void AddToTag(SceneObject obj)
    {
        if (!_byTag.TryGetValue(obj.Tag, out var list)) _byTag[obj.Tag] = list = new List<SceneObject>();
        // Keep creation order even when a tag is set late.
        int i = list.Count;
        while (i > 0 && list[i - 1].Serial > obj.Serial) i--;
        list.Insert(i, obj);
    }

    // ---- templates ----

    /// <summary>Builds a fresh copy of <paramref name="template"/>, places it, then wakes it.</summary>
    public SceneObject Spawn(Template template, Vector3 position, Quaternion rotation, SceneObject? parent = null)
    {
        var root = template.Build(this);
        if (parent != null) root.Transform.SetParent(parent.Transform, keepWorldPose: false);
        root.Transform.Position = position;
        root.Transform.Rotation = rotation;
        Wake(root);
        return root;
    }

    public SceneObject Spawn(Template template, Vector3 position) => Spawn(template, position, Quaternion.Identity);

    private readonly Dictionary<Template, ObjectPool> _pools = new();

    /// <summary>
    /// A copy of <paramref name="template"/> taken from this world's pool of it (built when the pool is
    /// empty), placed and switched on. Give it back with <see cref="Recycle"/>; objects that come and go
    /// often (projectiles, sparks) then cost no allocation after the first few.
    /// </summary>
    public SceneObject SpawnPooled(Template template, Vector3 position, Quaternion rotation, SceneObject? parent = null)
    {
        if (!_pools.TryGetValue(template, out var pool)) _pools[template] = pool = new ObjectPool(this, template);
        return pool.Get(position, rotation, parent);
    }

    /// <summary>Puts a pooled object back in its pool (switched off); any other object is destroyed.</summary>
    public void Recycle(SceneObject obj)
    {
        if (obj.IsDestroyed) return;
        var member = obj.GetComponent<ObjectPool.Member>();
        if (member?.Pool != null) member.Pool.Release(obj);
        else Destroy(obj);
    }

    /// <summary>Objects waiting in this world's pool of <paramref name="template"/> (0 without a pool).</summary>
    public int PooledCount(Template template) => _pools.TryGetValue(template, out var pool) ? pool.FreeCount : 0;

    // ---- waking ----

    /// <summary>Wakes every object of the subtree that has not been woken, in creation order.</summary>
    public void Wake(SceneObject root)
    {
        var list = new List<SceneObject>();
        Collect(root, list);
        list.Sort((a, b) => a.Serial.CompareTo(b.Serial));
        foreach (var o in list) WakeObject(o);
    }

    /// <summary>Wakes objects created since the last wake point (objects made at run time with new).</summary>
    public void WakePending()
    {
        if (_pendingWake.Count == 0) return;
        // Waking can create more objects: take a snapshot each round.
        while (_pendingWake.Count > 0)
        {
            var batch = _pendingWake.ToArray();
            _pendingWake.Clear();
            foreach (var o in batch)
                if (!o.IsAwake && !o.IsDestroyed) WakeObject(o);
        }
    }

    private static void Collect(SceneObject o, List<SceneObject> list)
    {
        list.Add(o);
        foreach (var c in o.Transform.Children) Collect(c.Object, list);
    }

    private void WakeObject(SceneObject o)
    {
        if (o.IsAwake || o.IsDestroyed) return;
        o.IsAwake = true;
        if (!o.ActiveInHierarchy) return;
        WakeComponents(o);
    }

    private void WakeComponents(SceneObject o)
    {
        var comps = o.Components;
        for (int i = 0; i < comps.Count; i++)
        {
            if (!o.ActiveInHierarchy || o.IsDestroyed) return;
            WakeComponent(comps[i]);
        }
    }

    internal void WakeComponent(Component c)
    {
        if (c.IsDestroyed) return;
        if (!c.IsCreated)
        {
            c.IsCreated = true;
            if (c is Behaviour b) RegisterLists(b);
            Guard(c, "OnCreate", static x => x.OnCreate());
            if (c.IsDestroyed || !c.Object.ActiveInHierarchy) return;
        }
        if (c.IsEnabledSelf && !c.ActivationRaised) RaiseActivate(c);
    }

    internal void OnObjectShown(SceneObject o)
    {
        if (o.IsDestroyed) return;
        WakeComponents(o);
    }

    internal void OnObjectHidden(SceneObject o)
    {
        var comps = o.Components;
        int n = comps.Count;
        if (n == 0) return;
        // A snapshot (a hook may add or remove components), rented so that hiding allocates nothing.
        var snapshot = System.Buffers.ArrayPool<Component>.Shared.Rent(n);
        for (int i = 0; i < n; i++) snapshot[i] = comps[i];
        try
        {
            for (int i = 0; i < n; i++)
            {
                var c = snapshot[i];
                if (c.ActivationRaised) RaiseDeactivate(c);
                c.StopRoutinesOnDeactivate();
            }
        }
        finally
        {
            System.Buffers.ArrayPool<Component>.Shared.Return(snapshot, clearArray: true);
        }
    }

    internal void RaiseActivate(Component c)
    {
        if (!c.IsCreated) { WakeComponent(c); return; }
        c.ActivationRaised = true;
        if (c is Behaviour b && !b.Started && Overrides(b.GetType(), nameof(Behaviour.OnFirstFrame), HookMask.FirstFrame))
            _firstFrame.Add(b);
        else if (c is Behaviour b2) b2.Started = true;
        Guard(c, "OnActivate", static x => x.OnActivate());
    }

    internal void RaiseDeactivate(Component c)
    {
        if (!c.ActivationRaised) return;
        c.ActivationRaised = false;
        Guard(c, "OnDeactivate", static x => x.OnDeactivate());
    }

    // ---- per-frame lists ----

    [Flags]
    private enum HookMask { None = 0, FirstFrame = 1, Frame = 2, Late = 4, Physics = 8 }

    private static readonly Dictionary<Type, HookMask> HookCache = new();

    private static bool Overrides(Type t, string name, HookMask bit) => (HooksOf(t) & bit) != 0;

    private static HookMask HooksOf(Type t)
    {
        lock (HookCache)
        {
            if (HookCache.TryGetValue(t, out var mask)) return mask;
            mask = HookMask.None;
            const System.Reflection.BindingFlags f = System.Reflection.BindingFlags.Instance | System.Reflection.BindingFlags.Public | System.Reflection.BindingFlags.NonPublic;
            if (t.GetMethod(nameof(Behaviour.OnFirstFrame), f)!.DeclaringType != typeof(Behaviour)) mask |= HookMask.FirstFrame;
            if (t.GetMethod(nameof(Behaviour.OnFrame), f)!.DeclaringType != typeof(Behaviour)) mask |= HookMask.Frame;
            if (t.GetMethod(nameof(Behaviour.OnLateFrame), f)!.DeclaringType != typeof(Behaviour)) mask |= HookMask.Late;
            if (t.GetMethod(nameof(Behaviour.OnPhysicsStep), f)!.DeclaringType != typeof(Behaviour)) mask |= HookMask.Physics;
            HookCache[t] = mask;
            return mask;
        }
    }

    private void RegisterLists(Behaviour b)
    {
        var mask = HooksOf(b.GetType());
        if ((mask & HookMask.Frame) != 0) _frame.Add(b);
        if ((mask & HookMask.Late) != 0) _lateFrame.Add(b);
        if ((mask & HookMask.Physics) != 0) _physicsStep.Add(b);
    }

    private void UnregisterLists(Behaviour b)
    {
        var mask = HooksOf(b.GetType());
        if ((mask & HookMask.Frame) != 0) _deadFrame++;
        if ((mask & HookMask.Late) != 0) _deadLate++;
        if ((mask & HookMask.Physics) != 0) _deadPhysics++;
    }

    private static bool Live(Behaviour b) => b.Started && b.ActivationRaised && !b.IsDestroyed;

    internal void AddRoutine(Routine r) => _routines.Add(r);

    /// <summary>Timed routines running now (a long session watches that they do not pile up).</summary>
    public int RoutineCount => _routines.Count;

    /// <summary>Behaviours called every frame, after every frame or every physics step (the same).</summary>
    public int HookedBehaviourCount => _frame.Count + _lateFrame.Count + _physicsStep.Count + _firstFrame.Count;

    // ---- the frame ----

    /// <summary>Runs one frame of <paramref name="realSeconds"/>.</summary>
    public void RunFrame(float realSeconds)
    {
        _current = this;
        Clock.Advance(realSeconds);
        Input.BeginFrame();

        RunPhysicsSteps();
        WakePending();

        // First-frame hooks for behaviours activated since the last frame.
        if (_firstFrame.Count > 0)
        {
            var batch = _firstFrame.ToArray();
            _firstFrame.Clear();
            foreach (var b in batch)
            {
                if (b.IsDestroyed || b.Started) continue;
                if (!b.ActivationRaised) continue; // it gets its first frame when next activated
                b.Started = true;
                Guard(b, "OnFirstFrame", static x => ((Behaviour)x).OnFirstFrame());
            }
            WakePending();
        }

        int n = _frame.Count;
        for (int i = 0; i < n; i++)
        {
            var b = _frame[i];
            if (Live(b)) Guard(b, "OnFrame", static x => ((Behaviour)x).OnFrame());
        }
        WakePending();

        StepRoutines();
        WakePending();

        n = _lateFrame.Count;
        for (int i = 0; i < n; i++)
        {
            var b = _lateFrame[i];
            if (Live(b)) Guard(b, "OnLateFrame", static x => ((Behaviour)x).OnLateFrame());
        }
        WakePending();

        RunTimedDestroys();
        FlushDestroyQueue();
        Compact();

        Presentation?.Render(this);

        Scenes.ActivatePending();
    }

    private void RunPhysicsSteps()
    {
        int steps = 0;
        float dt = Clock.FixedDeltaTime;
        while (Clock.FixedTime + dt <= Clock.Time + 1e-6f && steps < Clock.MaxStepsPerFrame)
        {
            Clock.FixedTime += dt;
            Clock.InPhysicsStep = true;
            int n = _physicsStep.Count;
            for (int i = 0; i < n; i++)
            {
                var b = _physicsStep[i];
                if (Live(b)) Guard(b, "OnPhysicsStep", static x => ((Behaviour)x).OnPhysicsStep());
            }
            Physics.Step(dt);
            Clock.InPhysicsStep = false;
            steps++;
        }
        // A frame that could not catch up drops the rest instead of piling it up.
        if (Clock.FixedTime + dt <= Clock.Time) Clock.FixedTime = Clock.Time - (Clock.Time - Clock.FixedTime) % dt;
        Clock.InPhysicsStep = false;
    }

    /// <summary>Physics steps performed since the world started.</summary>
    public long PhysicsStepCount => Physics.StepCount;

    private void StepRoutines()
    {
        int n = _routines.Count;
        bool anyDone = false;
        for (int i = 0; i < n; i++)
        {
            var r = _routines[i];
            if (r.IsDone) { anyDone = true; continue; }
            if (r.Owner.IsDestroyed) { r.Finish(); anyDone = true; continue; }
            if (!r.Ready(Clock)) continue;
            r.Step(Clock);
            if (r.IsDone) anyDone = true;
        }
        if (anyDone)
            _routines.RemoveAll(static r =>
            {
                if (!r.IsDone) return false;
                r.Owner.Routines?.Remove(r);
                return true;
            });
    }

    // ---- destruction ----

    public void Destroy(SceneObject obj)
    {
        if (obj.IsDestroyed) return;
        _destroyQueue.Add(obj);
    }

    /// <summary>
    /// Queues a component for destruction at the end of the frame; one that has not woken yet (a
    /// builder removing what it added) goes at once, since none of its hooks has run.
    /// </summary>
    public void Destroy(Component c)
    {
        if (c.IsDestroyed) return;
        if (!c.IsCreated)
        {
            DestroyComponent(c);
            return;
        }
        _destroyQueue.Add(c);
    }

    public void Destroy(SceneObject obj, float seconds)
    {
        if (seconds <= 0) Destroy(obj);
        else _timedDestroy.Add((Clock.Time + seconds, obj));
    }

    /// <summary>Destroys at once, running the hooks now (use sparingly; the queue is the norm).</summary>
    public void DestroyNow(SceneObject obj) => DestroyObject(obj);

    private void RunTimedDestroys()
    {
        for (int i = _timedDestroy.Count - 1; i >= 0; i--)
        {
            if (_timedDestroy[i].at > Clock.Time) continue;
            _destroyQueue.Add(_timedDestroy[i].target);
            _timedDestroy.RemoveAt(i);
        }
    }

    private void FlushDestroyQueue()
    {
        // Hooks may queue more destruction: loop until the queue is empty.
        while (_destroyQueue.Count > 0)
        {
            var batch = _destroyQueue.ToArray();
            _destroyQueue.Clear();
            foreach (var t in batch)
            {
                if (t is SceneObject o) DestroyObject(o);
                else if (t is Component c) DestroyComponent(c);
            }
        }
    }

    private void DestroyObject(SceneObject o)
    {
        if (o.IsDestroyed) return;
        foreach (var child in o.Transform.Children.ToArray()) DestroyObject(child.Object);
        foreach (var c in o.Components.ToArray()) DestroyComponent(c, detach: false);
        o.IsDestroyed = true;
        o.RefreshActive(raise: false);
        o.Transform.DetachFromParentSilently();
        if (_byTag.TryGetValue(o.Tag, out var list)) list.Remove(o);
        _deadObjects++;
        ObjectsDestroyed++;
    }

    private int _deadObjects;

    private void DestroyComponent(Component c, bool detach = true)
    {
        if (c.IsDestroyed) return;
        if (c.ActivationRaised) RaiseDeactivate(c);
        c.StopRoutinesOnDeactivate();
        c.IsDestroyed = true;
        if (c is Behaviour b) UnregisterLists(b);
        if (c.IsCreated) Guard(c, "OnDestroyed", static x => x.OnDestroyed());
        if (detach) c.Object.RemoveComponent(c);
    }

    private void Compact()
    {
        if (_deadFrame > 0) { _frame.RemoveAll(static b => b.IsDestroyed); _deadFrame = 0; }
        if (_deadLate > 0) { _lateFrame.RemoveAll(static b => b.IsDestroyed); _deadLate = 0; }
        if (_deadPhysics > 0) { _physicsStep.RemoveAll(static b => b.IsDestroyed); _deadPhysics = 0; }
        if (_deadObjects > 0) { _objects.RemoveAll(static o => o.IsDestroyed); _deadObjects = 0; }
    }

    // ---- scenes ----

    public void KeepAcrossScenes(SceneObject obj)
    {
        var root = obj.Transform.Root.Object;
        root.KeepAcrossScenes = true;
    }

    /// <summary>Destroys every object that is not kept across scenes, at once.</summary>
    internal void UnloadScene()
    {
        FlushDestroyQueue();
        foreach (var o in _objects.ToArray())
        {
            if (o.IsDestroyed || o.Parent != null) continue;
            if (o.KeepAcrossScenes) continue;
            DestroyObject(o);
        }
        _timedDestroy.RemoveAll(t => t.target is SceneObject so && so.IsDestroyed);
        // Their copies went with the scene.
        _pools.Clear();
        Compact();
    }

    /// <summary>
    /// Destroys every object, those kept across scenes too, and frees the physics (the end of the host
    /// that runs this world). Hooks run with this world current.
    /// </summary>
    internal void Shutdown()
    {
        var previous = _current;
        _current = this;
        try
        {
            FlushDestroyQueue();
            foreach (var o in _objects.ToArray())
                if (!o.IsDestroyed && o.Parent == null) DestroyObject(o);
            _timedDestroy.Clear();
            _pools.Clear();
            Compact();
            Physics.Dispose();
        }
        finally
        {
            _current = previous;
        }
    }

    /// <summary>Runs a builder with new objects set aside, so that they join the world later.</summary>
    internal List<SceneObject> BuildStaged(Action<World> builder)
    {
        var staged = new List<SceneObject>();
        var previous = _staging;
        _staging = staged;
        try
        {
            builder(this);
        }
        finally
        {
            _staging = previous;
        }
        return staged;
    }

    internal void AdoptStaged(List<SceneObject> staged, string sceneName)
    {
        foreach (var o in staged)
        {
            o.SceneName = sceneName;
            _objects.Add(o);
            AddToTag(o);
        }
        foreach (var o in staged)
            if (o.Parent == null) Wake(o);
    }

    // ---- safety ----

    /// <summary>A fault in one component is logged and does not stop the frame.</summary>
    private static void Guard(Component c, string hook, Action<Component> call)
    {
        try
        {
            call(c);
        }
        catch (Exception e)
        {
            Log.ErrorRepeating(hook + " failed on " + (c.IsDestroyed ? "a destroyed component" : c.Object.Name) + " (" + c.GetType().Name + "): " + e);
        }
    }
}

/// <summary>Draws over the 3D picture of the window (the UI); the window backend calls it after the cameras.</summary>
public interface IScreenOverlay
{
    int Order { get; }

    void Draw(World world, int screenWidth, int screenHeight);
}

/// <summary>What the windowed backend adds to a world: drawing and sound.</summary>
public interface IPresentation
{
    void Render(World world);
}
