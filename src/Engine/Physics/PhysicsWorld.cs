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
public sealed partial class PhysicsWorld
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
    private readonly Action<Arbiter> _onShapeTouch;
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
        _onShapeTouch = _ => TouchEvents++;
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
        // Jitter finds its touching pairs by walking a table hashed with System.HashCode, which is seeded
        // afresh in every process, so new contacts reach it in an order that changes from one run of the
        // program to the next. Its deterministic mode puts contacts and constraints in a fixed order
        // before solving them; on this single-threaded step it costs no more than the regular one.
        jw.SolveMode = SolveMode.Deterministic;
        IgnoreStaticPairs(jw);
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
}
