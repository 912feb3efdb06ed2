using System.Diagnostics;
using System.Numerics;
using Jitter2;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;
using JWorld = Jitter2.World;

namespace AirtimeRush.Engine;

/// <summary>
/// The physics world of one game world, stepped at the fixed rate by the frame loop (single-threaded).
/// Each step: pending collider changes are built, poses set by game code are pushed to the bodies, the
/// Jitter world steps (two substeps; gravity and the forces gathered since the last step are applied as
/// impulses in every substep, so a force added in <see cref="Behaviour.OnPhysicsStep"/> acts in that
/// step), poses are written back, then trigger and collision hooks are delivered.
/// Structural changes made from inside the simulation (a <see cref="Rigidbody.PreSubStep"/> handler)
/// are applied after it.
/// </summary>
public sealed class PhysicsWorld
{
    /// <summary>The game world this simulates.</summary>
    public World World { get; }

    /// <summary>This world's layer names and the layer pairs that do not collide.</summary>
    public LayerTable Layers { get; } = new();

    private JWorld? _jw;
    private Vector3 _gravity = new(0, -9.81f, 0);
    private int _substeps = 2;
    private bool _inJitterStep;

    private readonly List<Rigidbody> _bodies = new();
    private readonly List<Collider> _statics = new();
    private readonly List<Collider> _pending = new();
    private readonly List<Rigidbody> _forced = new();
    private readonly List<Rigidbody> _subStepBodies = new();
    private readonly List<(Action<Rigidbody> action, Rigidbody body)> _deferred = new();
    private readonly List<Collider> _movedStatics = new();

    private int _kinematicCount;

    // Trigger and contact pairs across steps.
    private readonly PairTracker _triggers = new();
    private readonly PairTracker _contacts = new();
    // Pairs put aside as resting are checked again until this step (after a wake-up or a removal).
    private long _recheckUntil;
    private readonly List<RawContact> _rawContacts = new();
    private const int MaxRawContacts = 4096;

    private readonly JWorld.WorldStep _onPreSubStep;
    private readonly DynamicTree.RayCastFilterPre _rayPre;
    private readonly DynamicTree.RayCastFilterPost _rayPost;
    private readonly DynamicTree.RayCastFilterPost _rayCollect;
    private readonly DynamicTree.SweepCastFilterPre _sweepPre;
    private readonly DynamicTree.SweepCastFilterPost _sweepPost;
    private int _rayMask;
    private bool _rayTriggers;
    private RigidBody? _rayIgnore;
    private readonly List<RaycastHit> _rayHits = new();
    private readonly List<IDynamicTreeProxy> _proxies = new();
    private readonly HashSet<Collider> _seen = new();

    internal PhysicsWorld(World world)
    {
        World = world;
        _onPreSubStep = OnPreSubStep;
        _rayPre = RayPre;
        _rayPost = static r => r.Lambda > 0f;
        _rayCollect = RayCollect;
        _sweepPre = RayPre;
        _sweepPost = static r => r.Lambda > 0f;
        // Nothing to free until the Jitter world exists (see EnsureWorld).
        GC.SuppressFinalize(this);
    }

    ~PhysicsWorld()
    {
        // Jitter keeps its body data in unmanaged memory.
        _jw?.Dispose();
    }

    public long StepCount { get; private set; }

    /// <summary>World gravity, (0, -9.81, 0) by default.</summary>
    public Vector3 Gravity
    {
        get => _gravity;
        set
        {
            if (!JitterMath.IsFinite(value)) return;
            _gravity = value;
            if (_jw == null) return;
            // Sleeping bodies would not notice a new gravity.
            foreach (var rb in _bodies) rb.Body?.SetActivationState(true);
        }
    }

    /// <summary>The 2D gravity setting; stored for game code, nothing is simulated in 2D.</summary>
    public Vector2 Gravity2D { get; set; } = new(0, -9.81f);

    /// <summary>Substeps per physics step (2 keeps a 50 Hz step at 100 Hz inside the solver).</summary>
    public int SubstepCount
    {
        get => _substeps;
        set
        {
            _substeps = Math.Clamp(value, 1, 16);
            if (_jw != null) _jw.SubstepCount = _substeps;
        }
    }

    /// <summary>Raised at the start of every substep with its length in seconds (see <see cref="Rigidbody.PreSubStep"/>).</summary>
    public event Action<float>? PreSubStep;

    public int BodyCount => _bodies.Count;

    public int StaticColliderCount => _statics.Count;

    /// <summary>Bodies that are awake now.</summary>
    public int AwakeBodyCount
    {
        get
        {
            int n = 0;
            foreach (var rb in _bodies) if (rb.Body is { IsActive: true }) n++;
            return n;
        }
    }

    /// <summary>The Jitter world underneath (created on first use), for tools and benchmarks.</summary>
    public JWorld JitterWorld => EnsureWorld();

    /// <summary>Frees the unmanaged memory of the simulation; the world is empty afterwards.</summary>
    public void Dispose()
    {
        _jw?.Dispose();
        _jw = null;
        foreach (var rb in _bodies)
        {
            foreach (var c in rb.Colliders) { c.Body = null; c.Owner = null; c.Shapes.Clear(); c.Registered = false; }
            rb.Body = null;
            rb.Index = -1;
            rb.Colliders.Clear();
            rb.CountedKinematic = false;
        }
        _kinematicCount = 0;
        foreach (var c in _statics) { c.Body = null; c.Shapes.Clear(); c.Registered = false; c.StaticIndex = -1; }
        foreach (var c in _pending) c.Registered = false;
        _bodies.Clear();
        _statics.Clear();
        _pending.Clear();
        _rawContacts.Clear();
        _forced.Clear();
        _subStepBodies.Clear();
        _triggers.Clear();
        _contacts.Clear();
        GC.SuppressFinalize(this);
    }

    private JWorld EnsureWorld()
    {
        if (_jw != null) return _jw;
        var jw = new JWorld();
        jw.SubstepCount = _substeps;
        jw.Gravity = JVector.Zero; // applied per substep, see OnPreSubStep
        jw.AllowDeactivation = true;
        jw.NarrowPhaseFilter = new ContactFilter(this, jw.NarrowPhaseFilter);
        jw.BroadPhaseFilter = new LayerFilter(Layers, jw.BroadPhaseFilter);
        jw.PreSubStep += _onPreSubStep;
        _jw = jw;
        GC.ReRegisterForFinalize(this);
        return jw;
    }

    // ---- stepping ----

    /// <summary>Wall time of the last step, all of it (ms).</summary>
    public double LastStepMilliseconds { get; private set; }

    /// <summary>Wall time of the last step spent inside Jitter's own step (ms).</summary>
    public double LastSimulationMilliseconds { get; private set; }

    internal void Step(float dt)
    {
        StepCount++;
        if (_jw == null || !(dt > 0)) return;
        long t0 = Stopwatch.GetTimestamp();
        _triggers.BeginStep();
        _contacts.BeginStep();
        Flush();
        SyncStatics();
        for (int i = 0; i < _bodies.Count; i++) PushPose(_bodies[i], dt);

        _inJitterStep = true;
        long t1 = Stopwatch.GetTimestamp();
        try
        {
            _jw.Step(dt, multiThread: false);
        }
        catch (Exception e)
        {
            Log.ErrorRepeating("Physics step failed: " + e);
        }
        finally
        {
            _inJitterStep = false;
        }
        LastSimulationMilliseconds = Stopwatch.GetElapsedTime(t1).TotalMilliseconds;

        for (int i = 0; i < _bodies.Count; i++) PullPose(_bodies[i], dt);
        if (_kinematicCount > 0) FindKinematicTriggers();
        for (int i = 0; i < _forced.Count; i++)
        {
            var rb = _forced[i];
            rb.PendingForce = Vector3.Zero;
            rb.PendingTorque = Vector3.Zero;
            rb.InForcedList = false;
        }
        _forced.Clear();
        RunDeferred();
        DeliverTriggers();
        DeliverCollisions();
        LastStepMilliseconds = Stopwatch.GetElapsedTime(t0).TotalMilliseconds;
    }

    /// <summary>Physics substeps run so far.</summary>
    public long SubStepsRun { get; private set; }

    private void OnPreSubStep(TimeStep ts)
    {
        SubStepsRun++;
        float h = ts.SubstepDt;
        // Gravity is applied here rather than by Jitter, whose force integration lags one step
        // (a body would fall one step late and keep falling one step after gravity is switched off).
        if (_gravity != Vector3.Zero)
        {
            var g = _gravity * h;
            for (int i = 0; i < _bodies.Count; i++)
            {
                var rb = _bodies[i];
                var b = rb.Body;
                if (b == null || !rb.UseGravity || !b.IsActive || b.MotionType != MotionType.Dynamic) continue;
                // Straight into the velocity (ApplyImpulse would keep the body from ever sleeping);
                // the per-axis inverse mass is zero along frozen axes.
                ref var d = ref b.Data;
                var dv = (g * b.Mass).ToJ();
                d.Velocity += JVector.Multiply(dv, d.InverseMassVector);
            }
        }
        for (int i = 0; i < _forced.Count; i++)
        {
            var rb = _forced[i];
            var b = rb.Body;
            if (b == null || b.MotionType != MotionType.Dynamic) continue;
            if (rb.PendingForce != Vector3.Zero)
            {
                var j = (rb.PendingForce * h).ToJ();
                b.ApplyImpulse(j, true);
            }
            if (rb.PendingTorque != Vector3.Zero)
            {
                ref var d = ref b.Data;
                d.AngularVelocity += JVector.Transform((rb.PendingTorque * h).ToJ(), d.InverseInertiaWorld);
            }
        }
        for (int i = 0; i < _subStepBodies.Count; i++)
        {
            var rb = _subStepBodies[i];
            if (rb.Body == null) continue;
            try
            {
                rb.RaisePreSubStep(h);
            }
            catch (Exception e)
            {
                Log.ErrorRepeating("PreSubStep failed on " + rb.Name + ": " + e);
            }
        }
        if (PreSubStep != null)
        {
            try
            {
                PreSubStep(h);
            }
            catch (Exception e)
            {
                Log.ErrorRepeating("PreSubStep failed: " + e);
            }
        }
    }

    /// <summary>Pushes a pose set by game code, and turns a kinematic move into a velocity for this step.</summary>
    private static void PushPose(Rigidbody rb, float dt)
    {
        var b = rb.Body!;
        rb.SleptBeforeStep = !b.IsActive;
        var t = rb.Transform;
        if (!rb.HasPose || t.Version != rb.LastVersion)
        {
            // Something moved the object (or a parent) since the last write-back.
            var p = t.Position;
            var q = t.Rotation;
            if (!JitterMath.IsFinite(p) || !float.IsFinite(q.X + q.Y + q.Z + q.W))
            {
                // A broken pose from game code must not poison the simulation: put the object back.
                Log.Error("Invalid pose ignored on " + rb.Name);
                t.Position = rb.LastPosition;
                t.Rotation = rb.LastRotation;
                p = t.Position;
                q = t.Rotation;
            }
            else if (!rb.HasPose || !SamePose(p, q, rb.LastPosition, rb.LastRotation))
            {
                b.Position = (p + Vector3.Transform(rb.CenterOfMass, q)).ToJ();
                b.Orientation = q.ToJ();
            }
            rb.LastPosition = p;
            rb.LastRotation = q;
            rb.LastVersion = t.Version;
            rb.HasPose = true;
        }
        if (rb.HasMoveTarget)
        {
            rb.HasMoveTarget = false;
            if (b.MotionType == MotionType.Kinematic)
            {
                var tq = rb.MoveTargetRotation;
                var from = b.Position.ToV();
                var to = rb.MoveTargetPosition + Vector3.Transform(rb.CenterOfMass, tq);
                b.Velocity = ((to - from) / dt).ToJ();
                b.AngularVelocity = (AngularVelocityBetween(rb.LastRotation, tq) / dt).ToJ();
                rb.KinematicMoved = true;
            }
        }
    }

    private static bool SamePose(Vector3 p, Quaternion q, Vector3 lastP, Quaternion lastQ) =>
        (p - lastP).LengthSquared() <= 1e-10f * MathF.Max(1f, p.LengthSquared())
        && MathF.Abs(Quaternion.Dot(q, lastQ)) >= 1f - 1e-7f;

    /// <summary>Writes the body's pose back to the transform and applies drag.</summary>
    private void PullPose(Rigidbody rb, float dt)
    {
        var b = rb.Body!;
        if (!b.IsActive) return;
        // A body that woke this step: its resting pairs need a look this step and the next.
        if (rb.SleptBeforeStep) _recheckUntil = StepCount + 1;
        if (b.MotionType == MotionType.Dynamic)
        {
            ref var d = ref b.Data;
            if (rb.Drag > 0) d.Velocity *= 1f / (1f + rb.Drag * dt);
            if (rb.AngularDrag > 0) d.AngularVelocity *= 1f / (1f + rb.AngularDrag * dt);
        }
        else if (rb.KinematicMoved)
        {
            b.Velocity = JVector.Zero;
            b.AngularVelocity = JVector.Zero;
            rb.KinematicMoved = false;
        }
        var q = Quaternion.Normalize(b.Orientation.ToV());
        var p = b.Position.ToV() - Vector3.Transform(rb.CenterOfMass, q);
        var t = rb.Transform;
        t.Position = p;
        t.Rotation = q;
        // Under a parent, read the pose back so that the parent chain is clean and its next move is seen.
        if (t.Parent != null) p = t.Position;
        rb.LastPosition = p;
        rb.LastRotation = q;
        rb.LastVersion = t.Version;
    }

    /// <summary>
    /// Jitter does not test kinematic bodies against static ones; for triggers the overlap is tested here,
    /// for awake kinematic bodies only.
    /// </summary>
    private void FindKinematicTriggers()
    {
        for (int i = 0; i < _bodies.Count; i++)
        {
            var rb = _bodies[i];
            var b = rb.Body!;
            if (b.MotionType != MotionType.Kinematic || !b.IsActive) continue;
            foreach (var shape in b.Shapes)
            {
                if (shape is not IColliderShape mine) continue;
                _proxies.Clear();
                var box = shape.WorldBoundingBox;
                _jw!.DynamicTree.Query(_proxies, box);
                foreach (var proxy in _proxies)
                {
                    if (proxy is not RigidBodyShape other || proxy is not IColliderShape theirs) continue;
                    var ob = other.RigidBody;
                    if (ob == null || ob == b || ob.MotionType == MotionType.Dynamic) continue;
                    var ca = mine.Collider;
                    var cb = theirs.Collider;
                    if (!ca.IsTrigger && !cb.IsTrigger) continue;
                    if (!Layers.Collide(ca.Object.Layer, cb.Object.Layer)) continue;
                    if (!NarrowPhase.Overlap(shape, other, b.Orientation, ob.Orientation, b.Position, ob.Position)) continue;
                    _triggers.Touch(new Pair(ca, cb));
                }
            }
        }
        _proxies.Clear();
    }

    private static Vector3 AngularVelocityBetween(Quaternion from, Quaternion to)
    {
        var dq = Quaternion.Normalize(to * Quaternion.Conjugate(from));
        if (dq.W < 0) dq = -dq;
        var axis = new Vector3(dq.X, dq.Y, dq.Z);
        float s = axis.Length();
        if (s < 1e-7f) return Vector3.Zero;
        float angle = 2f * MathF.Atan2(s, dq.W);
        return axis / s * angle;
    }

    private void SyncStatics()
    {
        _movedStatics.Clear();
        for (int i = 0; i < _statics.Count; i++)
        {
            var c = _statics[i];
            var t = c.Transform;
            if (t.Version == c.BuiltVersion) continue;
            if (t.WorldMatrix != c.BuiltMatrix) _movedStatics.Add(c);
            else c.BuiltVersion = t.Version;
        }
        foreach (var c in _movedStatics)
        {
            if (c.Body != null && c is not MeshCollider && c.BuiltScale == c.Transform.LossyScale)
            {
                PlaceStatic(c, c.Body);
                c.BuiltMatrix = c.Transform.WorldMatrix;
                c.BuiltVersion = c.Transform.Version;
            }
            else
            {
                Detach(c);
                Attach(c);
            }
        }
    }

    // ---- registration ----

    internal void MarkForced(Rigidbody rb)
    {
        if (rb.InForcedList || rb.IsDestroyed) return;
        rb.InForcedList = true;
        _forced.Add(rb);
    }

    internal void CountKinematic(Rigidbody rb, bool kinematic)
    {
        if (rb.CountedKinematic == kinematic) return;
        rb.CountedKinematic = kinematic;
        _kinematicCount += kinematic ? 1 : -1;
    }

    internal void SetSubStepListener(Rigidbody rb, bool on)
    {
        if (on)
        {
            if (rb.Body != null && !_subStepBodies.Contains(rb)) _subStepBodies.Add(rb);
        }
        else _subStepBodies.Remove(rb);
    }

    /// <summary>Runs a structural change now, or after the step when called from inside the simulation.</summary>
    internal void Run(Rigidbody rb, Action<Rigidbody> action)
    {
        if (_inJitterStep) _deferred.Add((action, rb));
        else action(rb);
    }

    private void RunDeferred()
    {
        if (_deferred.Count == 0) return;
        var list = _deferred.ToArray();
        _deferred.Clear();
        foreach (var (action, body) in list)
        {
            try
            {
                action(body);
            }
            catch (Exception e)
            {
                Log.Error("Physics change failed: " + e);
            }
        }
    }

    internal void Register(Rigidbody rb)
    {
        if (rb.Body != null) return;
        if (_inJitterStep) { _deferred.Add((static r => { if (r.IsActiveAndEnabled) r.World.Physics.Register(r); }, rb)); return; }
        var jw = EnsureWorld();
        var t = rb.Transform;
        var b = jw.CreateRigidBody();
        rb.Body = b;
        b.Position = (t.Position + Vector3.Transform(rb.CenterOfMass, t.Rotation)).ToJ();
        b.Orientation = t.Rotation.ToJ();
        rb.LastPosition = t.Position;
        rb.LastRotation = t.Rotation;
        rb.LastVersion = t.Version;
        rb.HasPose = true;
        rb.Index = _bodies.Count;
        _bodies.Add(rb);
        rb.ApplySettings();
        if (rb.HasSubStepListeners) _subStepBodies.Add(rb);
        if (rb.PendingForce != Vector3.Zero || rb.PendingTorque != Vector3.Zero) MarkForced(rb);

        // Colliders below that now have this as their nearest body move onto it.
        foreach (var c in rb.Object.GetComponentsInChildren<Collider>())
        {
            if (!c.Registered || c.StaticOnly || c.Owner == rb) continue;
            if (FindBody(c.Object) != rb) continue;
            Detach(c);
            if (!_pending.Contains(c)) _pending.Add(c);
        }
        Flush();
        RefreshMass(rb);
    }

    internal void Unregister(Rigidbody rb)
    {
        if (rb.Body == null) return;
        if (_inJitterStep) { _deferred.Add((static r => r.World.Physics.Unregister(r), rb)); return; }
        rb.StoreVelocity();
        var cols = rb.Colliders.ToArray();
        foreach (var c in cols) Detach(c);
        _jw!.Remove(rb.Body);
        rb.Body = null;
        CountKinematic(rb, false);
        int i = rb.Index;
        if (i >= 0 && i < _bodies.Count && _bodies[i] == rb)
        {
            var last = _bodies[^1];
            _bodies[i] = last;
            last.Index = i;
            _bodies.RemoveAt(_bodies.Count - 1);
        }
        rb.Index = -1;
        _subStepBodies.Remove(rb);
        if (rb.InForcedList) { _forced.Remove(rb); rb.InForcedList = false; }
        rb.PendingForce = Vector3.Zero;
        rb.PendingTorque = Vector3.Zero;
        // The colliders find a new home at the next build (often they are going away too).
        foreach (var c in cols)
            if (c.Registered && !_pending.Contains(c)) _pending.Add(c);
    }

    internal void Register(Collider c)
    {
        if (c.Registered) return;
        EnsureWorld();
        c.Registered = true;
        if (!_pending.Contains(c)) _pending.Add(c);
        if (!_inJitterStep) Flush();
    }

    internal void Unregister(Collider c)
    {
        if (!c.Registered) return;
        c.Registered = false;
        _pending.Remove(c);
        if (_inJitterStep)
        {
            // Shapes cannot leave the world mid-step: the collider is taken out after it.
            _pendingDetach.Add(c);
            return;
        }
        Detach(c);
    }

    private readonly List<Collider> _pendingDetach = new();

    internal void RebuildCollider(Collider c)
    {
        if (!c.Registered) return;
        if (!_pending.Contains(c)) _pending.Add(c);
        if (!_inJitterStep) Flush();
    }

    internal void RebuildBody(Rigidbody rb)
    {
        var b = rb.Body;
        if (b == null) return;
        var t = rb.Transform;
        b.Position = (t.Position + Vector3.Transform(rb.CenterOfMass, t.Rotation)).ToJ();
        foreach (var c in rb.Colliders.ToArray())
        {
            Detach(c);
            if (!_pending.Contains(c)) _pending.Add(c);
        }
        Flush();
        RefreshMass(rb);
    }

    /// <summary>Builds the shapes of colliders that changed or still need a home.</summary>
    private void Flush()
    {
        if (_inJitterStep) return;
        if (_pendingDetach.Count > 0)
        {
            foreach (var c in _pendingDetach) if (!c.Registered) Detach(c);
            _pendingDetach.Clear();
        }
        if (_deferred.Count > 0) RunDeferred();
        if (_pending.Count == 0) return;
        var list = _pending.ToArray();
        _pending.Clear();
        foreach (var c in list)
        {
            if (!c.Registered || c.IsDestroyed) continue;
            try
            {
                Detach(c);
                Attach(c);
            }
            catch (Exception e)
            {
                Log.Error("Collider could not be built on " + c.Name + ": " + e.Message);
            }
        }
    }

    private static Rigidbody? FindBody(SceneObject o)
    {
        for (var x = o; x != null; x = x.Parent)
        {
            var comps = x.Components;
            for (int i = 0; i < comps.Count; i++)
                if (comps[i] is Rigidbody r && r.Body != null && !r.IsDestroyed) return r;
        }
        return null;
    }

    private void Attach(Collider c)
    {
        var rb = c.StaticOnly ? null : FindBody(c.Object);
        if (rb != null) AttachToBody(c, rb);
        else AttachStatic(c);
    }

    private void AttachToBody(Collider c, Rigidbody rb)
    {
        var b = rb.Body!;
        c.Owner = rb;
        c.Body = b;
        rb.Colliders.Add(c);
        var shape = BuildBodyShape(c, rb);
        if (shape == null) return;
        b.AddShape(shape, MassInertiaUpdateMode.Preserve);
        c.Shapes.Add(shape);
        RefreshMass(rb);
    }

    /// <summary>The collider's shape placed in the body's frame (body origin = centre of mass).</summary>
    private static RigidBodyShape? BuildBodyShape(Collider c, Rigidbody rb)
    {
        var ct = c.Transform;
        var shape = c.CreateShape(ct.LossyScale);
        if (shape == null) return null;
        var rt = rb.Transform;
        var qb = rt.Rotation;
        var pb = rt.Position + Vector3.Transform(rb.CenterOfMass, qb);
        var inv = Quaternion.Conjugate(qb);
        var localPos = Vector3.Transform(ct.TransformPoint(c.Center) - pb, inv);
        var localRot = Quaternion.Normalize(inv * ct.Rotation);
        bool identity = MathF.Abs(localRot.W) > 0.999999f;
        if (localPos.LengthSquared() < 1e-12f && identity) return shape;
        var m = JMatrix.CreateFromQuaternion(localRot.ToJ());
        return new OffsetProxy(c, shape, localPos.ToJ(), m);
    }

    private void AttachStatic(Collider c)
    {
        var jw = EnsureWorld();
        c.Owner = null;
        c.BuiltMatrix = c.Transform.WorldMatrix;
        c.BuiltScale = c.Transform.LossyScale;
        c.BuiltVersion = c.Transform.Version;
        c.StaticIndex = _statics.Count;
        _statics.Add(c);
        List<RigidBodyShape>? shapes = null;
        RigidBodyShape? single = null;
        if (c is MeshCollider mc)
        {
            shapes = mc.CreateTriangles(c.BuiltMatrix);
            if (shapes.Count == 0) return;
        }
        else
        {
            single = c.CreateShape(c.BuiltScale);
            if (single == null) return;
        }
        var b = jw.CreateRigidBody();
        b.Tag = c;
        b.MotionType = MotionType.Static;
        if (shapes != null)
        {
            b.AddShapes(shapes, MassInertiaUpdateMode.Preserve);
            c.Shapes.AddRange(shapes);
        }
        else
        {
            PlaceStatic(c, b);
            b.AddShape(single!, MassInertiaUpdateMode.Preserve);
            c.Shapes.Add(single!);
        }
        c.Body = b;
    }

    private static void PlaceStatic(Collider c, RigidBody b)
    {
        var t = c.Transform;
        b.Position = t.TransformPoint(c.Center).ToJ();
        b.Orientation = t.Rotation.ToJ();
    }

    private void Detach(Collider c)
    {
        _recheckUntil = StepCount + 1;
        if (c.Owner != null)
        {
            var rb = c.Owner;
            var b = rb.Body;
            if (b != null)
            {
                foreach (var s in c.Shapes)
                    if (s.RigidBody == b) b.RemoveShape(s, MassInertiaUpdateMode.Preserve);
            }
            rb.Colliders.Remove(c);
            if (b != null) RefreshMass(rb);
        }
        else if (c.StaticIndex >= 0)
        {
            if (c.Body != null && _jw != null) _jw.Remove(c.Body);
            int i = c.StaticIndex;
            if (i < _statics.Count && _statics[i] == c)
            {
                var last = _statics[^1];
                _statics[i] = last;
                last.StaticIndex = i;
                _statics.RemoveAt(_statics.Count - 1);
            }
            c.StaticIndex = -1;
        }
        c.Shapes.Clear();
        c.Owner = null;
        c.Body = null;
    }

    /// <summary>Mass from the body's setting, inertia from its solid shapes (triggers weigh nothing).</summary>
    internal void RefreshMass(Rigidbody rb)
    {
        var b = rb.Body;
        if (b == null) return;
        var inertia = JSymmetricMatrix.Zero;
        float mass = 0;
        foreach (var s in b.Shapes)
        {
            if (s is IColliderShape cs && cs.Collider.IsTrigger) continue;
            s.CalculateMassInertia(out var si, out _, out var sm);
            inertia += si;
            mass += sm;
        }
        if (mass > 1e-12f && float.IsFinite(mass)) inertia *= rb.Mass / mass;
        else inertia = JSymmetricMatrix.Identity * (rb.Mass * (1f / 6f));
        try
        {
            b.SetMassInertia(inertia, rb.Mass, false);
        }
        catch (Exception e)
        {
            Log.Error("Rigid body mass could not be set on " + rb.Name + ": " + e.Message);
            b.SetMassInertia(JSymmetricMatrix.Identity * (rb.Mass * (1f / 6f)), rb.Mass, false);
        }
    }

    // ---- contact and trigger bookkeeping (called from inside the step) ----

    internal void RecordTrigger(Collider a, Collider b) => _triggers.Touch(new Pair(a, b));

    internal void RecordContact(Collider ca, Collider cb, RigidBodyShape sa, RigidBodyShape sb, in JVector pa, in JVector pb, in JVector n, float pen)
    {
        var key = new Pair(ca, cb);
        if (!_contacts.Touch(key) && !_contacts.IsNewThisStep(key)) return;
        if (_rawContacts.Count >= MaxRawContacts) return;
        var point = (pa.ToV() + pb.ToV()) * 0.5f;
        var va = PointVelocity(sa.RigidBody, point);
        var vb = PointVelocity(sb.RigidBody, point);
        _rawContacts.Add(new RawContact(key, ca, point, n.ToV(), -pen, vb - va));
    }

    private static Vector3 PointVelocity(RigidBody? b, Vector3 point)
    {
        if (b == null || b.MotionType == MotionType.Static) return Vector3.Zero;
        return b.Velocity.ToV() + Vector3.Cross(b.AngularVelocity.ToV(), point - b.Position.ToV());
    }

    /// <summary>
    /// A pair that was not tested this step because nothing in it was awake (Jitter skips sleeping
    /// bodies, and a body that has just woken is tested from the step after) still touches.
    /// </summary>
    private static bool StillTouching(in Pair p) => Resting(p.A) && Resting(p.B);

    private static bool Resting(Collider c)
    {
        if (!c.Registered || c.Body == null) return false;
        var rb = c.Owner;
        return rb == null || rb.SleptBeforeStep || !c.Body.IsActive;
    }

    private void DeliverTriggers()
    {
        _triggers.Finish(StepCount <= _recheckUntil);
        foreach (var p in _triggers.Entered) { Raise(p.A, p.B, HookKind.Enter); Raise(p.B, p.A, HookKind.Enter); }
        foreach (var p in _triggers.Stayed) { Raise(p.A, p.B, HookKind.Stay); Raise(p.B, p.A, HookKind.Stay); }
        foreach (var p in _triggers.Exited) { Raise(p.A, p.B, HookKind.Exit); Raise(p.B, p.A, HookKind.Exit); }
    }

    private void DeliverCollisions()
    {
        _contacts.Finish(StepCount <= _recheckUntil);
        if (_contacts.Entered.Count == 0) return;
        foreach (var key in _contacts.Entered)
        {
            int count = 0;
            foreach (var r in _rawContacts) if (r.Key.Equals(key)) count++;
            if (count == 0) continue;
            RaiseCollision(key.A, key.B, key, count);
            RaiseCollision(key.B, key.A, key, count);
        }
        _rawContacts.Clear();
    }

    private void RaiseCollision(Collider self, Collider other, in Pair key, int count)
    {
        if (!HasReceivers(self, ContactHooks.Collision)) return;
        var contacts = new ContactPoint[count];
        Vector3 rel = Vector3.Zero;
        int k = 0;
        foreach (var r in _rawContacts)
        {
            if (!r.Key.Equals(key)) continue;
            // The raw normal points from the first shape's collider to the other one.
            bool selfFirst = r.First == self;
            var normal = selfFirst ? -r.Normal : r.Normal;
            var relVel = selfFirst ? r.RelativeVelocity : -r.RelativeVelocity;
            if (k == 0) rel = relVel;
            contacts[k++] = new ContactPoint(r.Point, normal, r.Separation, self, other);
        }
        var collision = new Collision(other, contacts, rel);
        RaiseCollisionOn(self.Object, collision);
        var rb = self.AttachedRigidbody;
        if (rb != null && !rb.IsDestroyed && rb.Object != self.Object) RaiseCollisionOn(rb.Object, collision);
    }

    /// <summary>True when a behaviour on the collider's object or its body's object overrides the hook.</summary>
    private static bool HasReceivers(Collider c, ContactHooks hook)
    {
        if (c.IsDestroyed) return false;
        if (Listens(c.Object, hook)) return true;
        var rb = c.AttachedRigidbody;
        return rb != null && !rb.IsDestroyed && rb.Object != c.Object && Listens(rb.Object, hook);
    }

    private static bool Listens(SceneObject obj, ContactHooks hook)
    {
        if (obj.IsDestroyed || !obj.ActiveInHierarchy) return false;
        var comps = obj.Components;
        for (int i = 0; i < comps.Count; i++)
            if (comps[i] is Behaviour b && !b.IsDestroyed && (HooksOf(b.GetType()) & hook) != 0) return true;
        return false;
    }

    [Flags]
    private enum ContactHooks { None = 0, Trigger = 1, Collision = 2 }

    private static readonly Dictionary<Type, ContactHooks> HookCache = new();

    private static ContactHooks HooksOf(Type t)
    {
        lock (HookCache)
        {
            if (HookCache.TryGetValue(t, out var h)) return h;
            const System.Reflection.BindingFlags f = System.Reflection.BindingFlags.Instance | System.Reflection.BindingFlags.Public | System.Reflection.BindingFlags.NonPublic;
            bool Overrides(string name) => t.GetMethod(name, f)?.DeclaringType is { } d && d != typeof(Behaviour);
            h = ContactHooks.None;
            if (Overrides(nameof(Behaviour.OnTriggerEnter)) || Overrides(nameof(Behaviour.OnTriggerStay)) || Overrides(nameof(Behaviour.OnTriggerExit)))
                h |= ContactHooks.Trigger;
            if (Overrides(nameof(Behaviour.OnCollisionEnter))) h |= ContactHooks.Collision;
            HookCache[t] = h;
            return h;
        }
    }

    private enum HookKind { Enter, Stay, Exit }

    /// <summary>Trigger hooks go to every behaviour on the collider's object and on its body's object (even disabled ones).</summary>
    private static void Raise(Collider self, Collider other, HookKind kind)
    {
        if (self.IsDestroyed) return;
        RaiseOn(self.Object, other, kind);
        var rb = self.AttachedRigidbody;
        if (rb != null && !rb.IsDestroyed && rb.Object != self.Object) RaiseOn(rb.Object, other, kind);
    }

    private static void RaiseOn(SceneObject obj, Collider other, HookKind kind)
    {
        if (obj.IsDestroyed || !obj.ActiveInHierarchy) return;
        var comps = obj.Components;
        for (int i = 0; i < comps.Count; i++)
        {
            if (comps[i] is not Behaviour b || b.IsDestroyed || !b.IsCreated || (HooksOf(b.GetType()) & ContactHooks.Trigger) == 0) continue;
            try
            {
                switch (kind)
                {
                    case HookKind.Enter: b.OnTriggerEnter(other); break;
                    case HookKind.Stay: b.OnTriggerStay(other); break;
                    default: b.OnTriggerExit(other); break;
                }
            }
            catch (Exception e)
            {
                Log.ErrorRepeating("OnTrigger" + kind + " failed on " + obj.Name + " (" + b.GetType().Name + "): " + e);
            }
            if (obj.IsDestroyed || !obj.ActiveInHierarchy) return;
        }
    }

    private static void RaiseCollisionOn(SceneObject obj, Collision collision)
    {
        if (obj.IsDestroyed || !obj.ActiveInHierarchy) return;
        var comps = obj.Components;
        for (int i = 0; i < comps.Count; i++)
        {
            if (comps[i] is not Behaviour b || b.IsDestroyed || !b.IsCreated || (HooksOf(b.GetType()) & ContactHooks.Collision) == 0) continue;
            try
            {
                b.OnCollisionEnter(collision);
            }
            catch (Exception e)
            {
                Log.ErrorRepeating("OnCollisionEnter failed on " + obj.Name + " (" + b.GetType().Name + "): " + e);
            }
            if (obj.IsDestroyed || !obj.ActiveInHierarchy) return;
        }
    }

    // ---- queries ----

    /// <summary>
    /// The nearest collider hit by a ray. Layers outside <paramref name="layerMask"/>, triggers (unless
    /// <paramref name="hitTriggers"/>), shapes the ray starts inside and the shapes of
    /// <paramref name="ignore"/> (a car's own body, for wheel rays) are skipped.
    /// </summary>
    public bool Raycast(Vector3 origin, Vector3 direction, out RaycastHit hit, float maxDistance = float.PositiveInfinity,
        int layerMask = -1, bool hitTriggers = false, Rigidbody? ignore = null)
    {
        hit = default;
        if (_jw == null || !PrepareRay(ref direction, maxDistance, layerMask, hitTriggers, ignore)) return false;
        Flush();
        bool ok;
        IDynamicTreeProxy? proxy;
        JVector normal;
        float lambda;
        if (float.IsPositiveInfinity(maxDistance) || maxDistance >= float.MaxValue)
            ok = _jw.DynamicTree.RayCast(origin.ToJ(), direction.ToJ(), _rayPre, _rayPost, out proxy, out normal, out lambda);
        else
            ok = _jw.DynamicTree.RayCast(origin.ToJ(), direction.ToJ(), maxDistance, _rayPre, _rayPost, out proxy, out normal, out lambda);
        _rayIgnore = null;
        if (!ok || proxy is not IColliderShape cs) return false;
        hit.Point = origin + direction * lambda;
        hit.Normal = normal.ToV();
        hit.Distance = lambda;
        hit.Collider = cs.Collider;
        return true;
    }

    public bool Raycast(Vector3 origin, Vector3 direction, float maxDistance = float.PositiveInfinity, int layerMask = -1, bool hitTriggers = false) =>
        Raycast(origin, direction, out _, maxDistance, layerMask, hitTriggers);

    /// <summary>Every collider along the ray (nearest hit of each), nearest first.</summary>
    public RaycastHit[] RaycastAll(Vector3 origin, Vector3 direction, float maxDistance = float.PositiveInfinity, int layerMask = -1, bool hitTriggers = false)
    {
        var list = new List<RaycastHit>();
        RaycastAll(origin, direction, list, maxDistance, layerMask, hitTriggers);
        return list.ToArray();
    }

    /// <summary>Fills <paramref name="results"/> (cleared first) with every collider along the ray, nearest first.</summary>
    public int RaycastAll(Vector3 origin, Vector3 direction, List<RaycastHit> results, float maxDistance = float.PositiveInfinity,
        int layerMask = -1, bool hitTriggers = false, Rigidbody? ignore = null)
    {
        results.Clear();
        if (_jw == null || !PrepareRay(ref direction, maxDistance, layerMask, hitTriggers, ignore)) return 0;
        Flush();
        _rayHits.Clear();
        _rayOrigin = origin;
        _rayDir = direction;
        if (float.IsPositiveInfinity(maxDistance) || maxDistance >= float.MaxValue)
            _jw.DynamicTree.RayCast(origin.ToJ(), direction.ToJ(), _rayPre, _rayCollect, out _, out _, out _);
        else
            _jw.DynamicTree.RayCast(origin.ToJ(), direction.ToJ(), maxDistance, _rayPre, _rayCollect, out _, out _, out _);
        _rayIgnore = null;
        _rayHits.Sort(static (a, b) => a.Distance.CompareTo(b.Distance));
        _seen.Clear();
        foreach (var h in _rayHits)
            if (_seen.Add(h.Collider!)) results.Add(h);
        _rayHits.Clear();
        return results.Count;
    }

    /// <summary>
    /// Sweeps a sphere from <paramref name="origin"/> along <paramref name="direction"/>; the hit's distance is
    /// how far the centre travelled, its point the contact on the collider. Colliders the sphere starts in
    /// are skipped. Filters as for <see cref="Raycast(Vector3, Vector3, out RaycastHit, float, int, bool, Rigidbody?)"/>.
    /// </summary>
    public bool SphereCast(Vector3 origin, float radius, Vector3 direction, out RaycastHit hit, float maxDistance = float.PositiveInfinity,
        int layerMask = -1, bool hitTriggers = false, Rigidbody? ignore = null)
    {
        hit = default;
        if (_jw == null || !(radius > 0) || !PrepareRay(ref direction, maxDistance, layerMask, hitTriggers, ignore)) return false;
        Flush();
        var o = origin.ToJ();
        var d = direction.ToJ();
        bool ok;
        IDynamicTreeProxy? proxy;
        JVector pointB, normal;
        float lambda;
        if (float.IsPositiveInfinity(maxDistance) || maxDistance >= float.MaxValue)
            ok = _jw.DynamicTree.SweepCastSphere(radius, o, d, _sweepPre, _sweepPost, out proxy, out _, out pointB, out normal, out lambda);
        else
            ok = _jw.DynamicTree.SweepCastSphere(radius, o, d, maxDistance, _sweepPre, _sweepPost, out proxy, out _, out pointB, out normal, out lambda);
        _rayIgnore = null;
        if (!ok || proxy is not IColliderShape cs) return false;
        var n = normal.ToV();
        // Report the surface normal facing back along the sweep.
        if (Vector3.Dot(n, direction) > 0) n = -n;
        hit.Point = pointB.ToV();
        hit.Normal = n.LengthSquared() > 0 ? Vector3.Normalize(n) : n;
        hit.Distance = lambda;
        hit.Collider = cs.Collider;
        return true;
    }

    private Vector3 _rayOrigin, _rayDir;

    private bool PrepareRay(ref Vector3 direction, float maxDistance, int layerMask, bool hitTriggers, Rigidbody? ignore)
    {
        float len = direction.Length();
        if (!(len > 1e-12f) || !JitterMath.IsFinite(direction) || !(maxDistance > 0)) return false;
        direction /= len;
        _rayMask = layerMask;
        _rayTriggers = hitTriggers;
        _rayIgnore = ignore?.Body;
        return true;
    }

    private bool RayPre(IDynamicTreeProxy proxy)
    {
        if (proxy is not IColliderShape cs) return false;
        var c = cs.Collider;
        if (c.IsTrigger && !_rayTriggers) return false;
        if ((_rayMask & (1 << (c.Object.Layer & 31))) == 0) return false;
        return _rayIgnore == null || ((RigidBodyShape)proxy).RigidBody != _rayIgnore;
    }

    private bool RayCollect(DynamicTree.RayCastResult r)
    {
        if (r.Lambda > 0f && r.Entity is IColliderShape cs)
            _rayHits.Add(new RaycastHit { Point = _rayOrigin + _rayDir * r.Lambda, Normal = r.Normal.ToV(), Distance = r.Lambda, Collider = cs.Collider });
        // Refusing every hit makes the tree report all of them.
        return false;
    }

    /// <summary>Colliders whose shapes touch the sphere (triggers included unless told otherwise).</summary>
    public Collider[] OverlapSphere(Vector3 center, float radius, int layerMask = -1, bool hitTriggers = true)
    {
        var list = new List<Collider>();
        OverlapSphere(center, radius, list, layerMask, hitTriggers);
        return list.ToArray();
    }

    /// <summary>Fills <paramref name="results"/> (cleared first) with the colliders touching the sphere.</summary>
    public int OverlapSphere(Vector3 center, float radius, List<Collider> results, int layerMask = -1, bool hitTriggers = true)
    {
        results.Clear();
        if (_jw == null || !(radius >= 0) || !JitterMath.IsFinite(center)) return 0;
        Flush();
        _proxies.Clear();
        _seen.Clear();
        var box = new JBoundingBox((center - new Vector3(radius)).ToJ(), (center + new Vector3(radius)).ToJ());
        _jw.DynamicTree.Query(_proxies, box);
        var sphere = SupportPrimitives.CreateSphere(MathF.Max(radius, 1e-4f));
        var pos = center.ToJ();
        var idq = JQuaternion.Identity;
        foreach (var proxy in _proxies)
        {
            if (proxy is not RigidBodyShape shape || proxy is not IColliderShape cs) continue;
            var c = cs.Collider;
            var body = shape.RigidBody;
            if (body == null || (c.IsTrigger && !hitTriggers) || (layerMask & (1 << (c.Object.Layer & 31))) == 0) continue;
            if (_seen.Contains(c)) continue;
            var bq = body.Orientation;
            var bp = body.Position;
            if (!NarrowPhase.Overlap(sphere, shape, idq, bq, pos, bp)) continue;
            _seen.Add(c);
            results.Add(c);
        }
        _proxies.Clear();
        return results.Count;
    }

    /// <summary>The nearest point of a body's solid shapes to <paramref name="point"/>, and its distance (0 inside).</summary>
    internal Vector3 ClosestPoint(Rigidbody rb, Vector3 point, out float distance)
    {
        distance = float.MaxValue;
        var best = rb.WorldCenterOfMass;
        var b = rb.Body;
        if (b == null) { distance = Vector3.Distance(point, best); return best; }
        var origin = SupportPrimitives.CreatePoint();
        var q = b.Orientation;
        var rel = (b.Position.ToV() - point).ToJ();
        bool any = false;
        foreach (var s in b.Shapes)
        {
            if (s is IColliderShape cs && cs.Collider.IsTrigger) continue;
            any = true;
            if (!NarrowPhase.Distance(origin, s, q, rel, out _, out var pb, out _, out float d))
            {
                distance = 0;
                return point;
            }
            if (d < distance)
            {
                distance = d;
                best = pb.ToV() + point;
            }
        }
        if (!any) distance = Vector3.Distance(point, best);
        return best;
    }

    // ---- filters ----

    /// <summary>Skips shape pairs on layers that ignore each other before the exact test.</summary>
    private sealed class LayerFilter(LayerTable layers, IBroadPhaseFilter? inner) : IBroadPhaseFilter
    {
        public bool Filter(IDynamicTreeProxy proxyA, IDynamicTreeProxy proxyB)
        {
            if (proxyA is IColliderShape a && proxyB is IColliderShape b
                && !layers.Collide(a.Collider.Object.Layer, b.Collider.Object.Layer)) return false;
            return inner == null || inner.Filter(proxyA, proxyB);
        }
    }

    /// <summary>
    /// Wraps Jitter's own filter (which smooths triangle edges): trigger pairs are recorded and dropped,
    /// solid contacts are recorded for collision-enter hooks.
    /// </summary>
    private sealed class ContactFilter(PhysicsWorld owner, INarrowPhaseFilter? inner) : INarrowPhaseFilter
    {
        public bool Filter(RigidBodyShape shapeA, RigidBodyShape shapeB, ref JVector pointA, ref JVector pointB, ref JVector normal, ref float penetration)
        {
            if (shapeA is not IColliderShape a || shapeB is not IColliderShape b)
                return inner == null || inner.Filter(shapeA, shapeB, ref pointA, ref pointB, ref normal, ref penetration);
            var ca = a.Collider;
            var cb = b.Collider;
            if (!owner.Layers.Collide(ca.Object.Layer, cb.Object.Layer)) return false;
            if (ca.IsTrigger || cb.IsTrigger)
            {
                if (penetration >= 0f) owner.RecordTrigger(ca, cb);
                return false;
            }
            if (inner != null && !inner.Filter(shapeA, shapeB, ref pointA, ref pointB, ref normal, ref penetration)) return false;
            if (ca.PushesSideways != cb.PushesSideways) Sideways(ca.PushesSideways ? cb : ca, ref pointA, ref pointB, ref normal);
            owner.RecordContact(ca, cb, shapeA, shapeB, pointA, pointB, normal, penetration);
            return true;
        }
    }

    /// <summary>Flattens a wall contact's normal and tells the pushed body about it.</summary>
    private static void Sideways(Collider pushed, ref JVector pointA, ref JVector pointB, ref JVector normal)
    {
        var body = pushed.Owner;
        var point = (pointA.ToV() + pointB.ToV()) * 0.5f;
        var n = normal.ToV();
        var flat = new Vector3(n.X, 0f, n.Z);
        float len = flat.Length();
        if (len < 0.35f)
        {
            // On the top face: nothing rests there, it is pushed off toward the side its centre is on.
            if (body == null) return;
            var off = body.WorldCenterOfMass - point;
            off.Y = 0;
            // Across the body's travel, not along it: a car whose nose drops onto a wall top running
            // beside it is moved off sideways, not pushed back.
            var travel = body.Velocity;
            travel.Y = 0;
            // Barely moving: the way it points (a car moves along its nose).
            if (travel.LengthSquared() < 1f) travel = Vector3.Transform(Vector3.UnitZ, body.Rotation) * new Vector3(1, 0, 1);
            if (travel.LengthSquared() > 1e-4f)
            {
                travel = Vector3.Normalize(travel);
                off -= travel * Vector3.Dot(off, travel);
            }
            if (off.LengthSquared() < 1e-6f) return;
            flat = Vector3.Normalize(off);
            // Keep the normal's sense between the pair: toward the body when it pointed up at it, else away.
            normal = (Vector3.Dot(n, body.WorldCenterOfMass - point) >= 0f ? flat : -flat).ToJ();
        }
        else
        {
            flat /= len;
            normal = flat.ToJ();
        }
        if (body == null) return;
        // Tell the body, with the normal pointing from the wall toward it.
        var toBody = body.WorldCenterOfMass - point;
        toBody.Y = 0;
        body.NoteSideContact(Vector3.Dot(toBody, flat) >= 0f ? flat : -flat, point);
    }

    /// <summary>
    /// Touching pairs across steps. A pair that was not reported because its bodies sleep is put aside
    /// as resting and not looked at again until something wakes or leaves, so a world of sleeping
    /// bodies costs next to nothing.
    /// </summary>
    private sealed class PairTracker
    {
        private HashSet<Pair> _prev = new(), _now = new();
        private readonly HashSet<Pair> _resting = new();
        private readonly HashSet<Pair> _newNow = new();
        private readonly List<Pair> _scratch = new();

        public readonly List<Pair> Entered = new(), Stayed = new(), Exited = new();

        /// <summary>Reports a touching pair during the step; true the first time a new pair is seen.</summary>
        public bool Touch(in Pair p)
        {
            if (!_now.Add(p)) return false;
            if (_prev.Contains(p) || _resting.Remove(p)) { Stayed.Add(p); return false; }
            Entered.Add(p);
            _newNow.Add(p);
            return true;
        }

        public bool IsNewThisStep(in Pair p) => _newNow.Contains(p);

        /// <summary>Ends the step: pairs no longer reported either rest or have parted.</summary>
        public void Finish(bool recheckResting)
        {
            Exited.Clear();
            foreach (var p in _prev)
            {
                if (_now.Contains(p)) continue;
                if (StillTouching(p)) _resting.Add(p);
                else Exited.Add(p);
            }
            if (recheckResting && _resting.Count > 0)
            {
                _scratch.Clear();
                foreach (var p in _resting)
                    if (!StillTouching(p)) _scratch.Add(p);
                foreach (var p in _scratch)
                {
                    _resting.Remove(p);
                    Exited.Add(p);
                }
            }
            (_prev, _now) = (_now, _prev);
            _now.Clear();
            _newNow.Clear();
        }

        /// <summary>Lists of the last step are cleared here, once the hooks have run.</summary>
        public void BeginStep()
        {
            Entered.Clear();
            Stayed.Clear();
        }

        public void Clear()
        {
            _prev.Clear();
            _now.Clear();
            _resting.Clear();
            _newNow.Clear();
            Entered.Clear();
            Stayed.Clear();
            Exited.Clear();
        }
    }

    internal readonly struct Pair : IEquatable<Pair>
    {
        public readonly Collider A;
        public readonly Collider B;

        public Pair(Collider a, Collider b)
        {
            if (a.Id <= b.Id) { A = a; B = b; }
            else { A = b; B = a; }
        }

        public bool Equals(Pair other) => ReferenceEquals(A, other.A) && ReferenceEquals(B, other.B);

        public override bool Equals(object? obj) => obj is Pair p && Equals(p);

        public override int GetHashCode() => unchecked(A.Id * 486187739 + B.Id);
    }

    private readonly record struct RawContact(Pair Key, Collider First, Vector3 Point, Vector3 Normal, float Separation, Vector3 RelativeVelocity);
}
