using System.Numerics;
using Jitter2.Dynamics;
using Jitter2.LinearMath;

namespace AirtimeRush.Engine;

public enum ForceMode
{
    /// <summary>Continuous force (N), spread over the substeps of the next physics step.</summary>
    Force,

    /// <summary>Continuous acceleration (m/s²), mass ignored, spread over the next physics step.</summary>
    Acceleration,

    /// <summary>Instant impulse (N·s), applied at once.</summary>
    Impulse,

    /// <summary>Instant change of velocity (m/s), mass ignored, applied at once.</summary>
    VelocityChange,
}

/// <summary>Axes a body may not move along or turn about (world axes).</summary>
[Flags]
public enum RigidbodyConstraints
{
    None = 0,
    FreezePositionX = 1 << 1,
    FreezePositionY = 1 << 2,
    FreezePositionZ = 1 << 3,
    FreezeRotationX = 1 << 4,
    FreezeRotationY = 1 << 5,
    FreezeRotationZ = 1 << 6,
    FreezePosition = FreezePositionX | FreezePositionY | FreezePositionZ,
    FreezeRotation = FreezeRotationX | FreezeRotationY | FreezeRotationZ,
    FreezeAll = FreezePosition | FreezeRotation,
}

/// <summary>
/// A simulated body. It follows its object's transform: a pose set by game code is pushed to the body
/// before the next physics step, and after each step the body's pose is written back (as the world pose
/// when the object has a parent). Colliders on this object and on children without a nearer body
/// become its shapes. Settings made before the object wakes are kept and applied when the body is created.
/// </summary>
public sealed class Rigidbody : Behaviour
{
    private float _mass = 1f;
    private bool _useGravity = true;
    private bool _isKinematic;
    private bool _neverSleep;
    private RigidbodyConstraints _constraints;
    private Vector3 _centerOfMass;
    private Vector3 _velocity;
    private Vector3 _angularVelocity;
    private float _friction = 0.5f;
    private float _restitution;
    private bool _continuous;
    private Action<Rigidbody, float>? _preSubStep;

    internal RigidBody? Body;
    internal readonly List<Collider> Colliders = new(2);
    internal int Index = -1;

    // Forces gathered for the next step; applied as impulses in every substep.
    internal Vector3 PendingForce;
    internal Vector3 PendingTorque;
    internal bool InForcedList;

    // The transform pose written after the last step, to notice teleports by game code.
    internal Vector3 LastPosition;
    internal Quaternion LastRotation;
    internal bool HasPose;
    internal int LastVersion;

    internal bool HasMoveTarget;
    internal Vector3 MoveTargetPosition;
    internal Quaternion MoveTargetRotation;
    internal bool KinematicMoved;
    internal bool SleptBeforeStep;
    internal bool CountedKinematic;

    public float Mass
    {
        get => _mass;
        set
        {
            if (!(value > 0) || !float.IsFinite(value)) { Log.Error("Rigid body mass must be positive on " + Name); return; }
            _mass = value;
            if (Body != null) World.Physics.RefreshMass(this);
        }
    }

    /// <summary>World gravity applies to the body; can be switched at run time.</summary>
    public bool UseGravity
    {
        get => _useGravity;
        set
        {
            _useGravity = value;
            if (Body != null && value) Body.SetActivationState(true);
        }
    }

    /// <summary>A kinematic body is moved only by game code (pose, velocity, MovePosition) and pushes dynamic bodies.</summary>
    public bool IsKinematic
    {
        get => _isKinematic;
        set
        {
            if (_isKinematic == value) return;
            _isKinematic = value;
            if (Body != null) World.Physics.Run(this, static rb => rb.ApplyMotionType());
        }
    }

    /// <summary>Linear drag: velocity is divided by (1 + Drag·dt) every step.</summary>
    public float Drag { get; set; }

    /// <summary>Angular drag: angular velocity is divided by (1 + AngularDrag·dt) every step.</summary>
    public float AngularDrag { get; set; } = 0.05f;

    public float Friction
    {
        get => _friction;
        set { _friction = value; if (Body != null) Body.Friction = Math.Clamp(value, 0f, 10f); }
    }

    public float Restitution
    {
        get => _restitution;
        set { _restitution = value; if (Body != null) Body.Restitution = Math.Clamp(value, 0f, 1f); }
    }

    /// <summary>Continuous collision detection for fast bodies.</summary>
    public bool ContinuousCollision
    {
        get => _continuous;
        set { _continuous = value; if (Body != null) Body.EnableCcd = value; }
    }

    /// <summary>
    /// Freeze flags about world axes. Each assignment replaces the previous set: <c>FreezeRotationY</c> alone
    /// stops turning about the vertical axis; <c>None</c> removes every constraint.
    /// </summary>
    public RigidbodyConstraints Constraints
    {
        get => _constraints;
        set
        {
            _constraints = value;
            if (Body != null) Body.AllowedMotion = ToMotionAxes(value);
        }
    }

    /// <summary>Centre of mass in the object's local frame (unscaled); the object origin by default.</summary>
    public Vector3 CenterOfMass
    {
        get => _centerOfMass;
        set
        {
            if (!JitterMath.IsFinite(value)) return;
            _centerOfMass = value;
            if (Body != null) World.Physics.Run(this, static rb => rb.World.Physics.RebuildBody(rb));
        }
    }

    /// <summary>
    /// The object's position as simulated right now. Inside a <see cref="PreSubStep"/> handler this runs ahead
    /// of the transform, which is written once the whole step is done.
    /// </summary>
    public Vector3 Position => Body != null
        ? Body.Position.ToV() - Vector3.Transform(_centerOfMass, Body.Orientation.ToV())
        : Transform.Position;

    /// <summary>The object's rotation as simulated right now (see <see cref="Position"/>).</summary>
    public Quaternion Rotation => Body != null ? Body.Orientation.ToV() : Transform.Rotation;

    /// <summary>A point in the object's local frame (unscaled), placed by the simulated pose.</summary>
    public Vector3 BodyPoint(Vector3 local) => Position + Vector3.Transform(local, Rotation);

    /// <summary>A direction in the object's local frame, turned by the simulated rotation.</summary>
    public Vector3 BodyDirection(Vector3 local) => Vector3.Transform(local, Rotation);

    public Vector3 WorldCenterOfMass => Body != null ? Body.Position.ToV() : Transform.Position + Vector3.Transform(_centerOfMass, Transform.Rotation);

    /// <summary>A body that never falls asleep (the player's car).</summary>
    public bool NeverSleep
    {
        get => _neverSleep;
        set
        {
            _neverSleep = value;
            if (Body != null) ApplySleep();
        }
    }

    public bool IsSleeping => Body != null && !Body.IsActive;

    public Vector3 Velocity
    {
        get => Body != null ? Body.Velocity.ToV() : _velocity;
        set
        {
            if (!JitterMath.IsFinite(value)) return;
            _velocity = value;
            if (Body != null && Body.MotionType != MotionType.Static)
            {
                Body.Velocity = value.ToJ();
                if (value != Vector3.Zero) Body.SetActivationState(true);
            }
        }
    }

    /// <summary>Angular velocity in radians per second, world frame.</summary>
    public Vector3 AngularVelocity
    {
        get => Body != null ? Body.AngularVelocity.ToV() : _angularVelocity;
        set
        {
            if (!JitterMath.IsFinite(value)) return;
            _angularVelocity = value;
            if (Body != null && Body.MotionType != MotionType.Static)
            {
                Body.AngularVelocity = value.ToJ();
                if (value != Vector3.Zero) Body.SetActivationState(true);
            }
        }
    }

    /// <summary>World velocity of the body at a world point (including its spin).</summary>
    public Vector3 PointVelocity(Vector3 worldPoint)
    {
        if (Body == null) return _velocity;
        var r = worldPoint - Body.Position.ToV();
        return Body.Velocity.ToV() + Vector3.Cross(Body.AngularVelocity.ToV(), r);
    }

    /// <summary>Same as <see cref="PointVelocity"/>.</summary>
    public Vector3 GetPointVelocity(Vector3 worldPoint) => PointVelocity(worldPoint);

    /// <summary>
    /// Raised at the start of every substep of a physics step, with the substep's length in seconds,
    /// before contacts are solved. Impulses applied here (<see cref="ApplyImpulseNow"/>) act at once:
    /// the place for suspension and drive forces. Do not add or remove bodies or colliders here.
    /// </summary>
    public event Action<Rigidbody, float>? PreSubStep
    {
        add
        {
            bool had = _preSubStep != null;
            _preSubStep += value;
            if (!had && _preSubStep != null && IsCreated && !IsDestroyed) World.Physics.SetSubStepListener(this, true);
        }
        remove
        {
            _preSubStep -= value;
            if (_preSubStep == null && IsCreated) World.Physics.SetSubStepListener(this, false);
        }
    }

    internal bool HasSubStepListeners => _preSubStep != null;

    internal void RaisePreSubStep(float h) => _preSubStep?.Invoke(this, h);

    public void AddForce(Vector3 force, ForceMode mode = ForceMode.Force)
    {
        if (!JitterMath.IsFinite(force) || _isKinematic) return;
        switch (mode)
        {
            case ForceMode.Force:
                PendingForce += force;
                World.Physics.MarkForced(this);
                break;
            case ForceMode.Acceleration:
                PendingForce += force * _mass;
                World.Physics.MarkForced(this);
                break;
            case ForceMode.Impulse:
                ApplyImpulseNow(force);
                break;
            case ForceMode.VelocityChange:
                ApplyImpulseNow(force * _mass);
                break;
        }
    }

    public void AddForce(float x, float y, float z, ForceMode mode = ForceMode.Force) => AddForce(new Vector3(x, y, z), mode);

    /// <summary>Force in the object's local frame.</summary>
    public void AddRelativeForce(Vector3 force, ForceMode mode = ForceMode.Force) =>
        AddForce(Vector3.Transform(force, Transform.Rotation), mode);

    /// <summary>A force at a world point: it also turns the body about its centre of mass.</summary>
    public void AddForceAtPosition(Vector3 force, Vector3 position, ForceMode mode = ForceMode.Force)
    {
        if (!JitterMath.IsFinite(force) || !JitterMath.IsFinite(position) || _isKinematic) return;
        var torque = Vector3.Cross(position - WorldCenterOfMass, force);
        switch (mode)
        {
            case ForceMode.Force:
                PendingForce += force;
                PendingTorque += torque;
                World.Physics.MarkForced(this);
                break;
            case ForceMode.Acceleration:
                PendingForce += force * _mass;
                PendingTorque += torque * _mass;
                World.Physics.MarkForced(this);
                break;
            case ForceMode.Impulse:
                ApplyImpulseNow(force, position);
                break;
            case ForceMode.VelocityChange:
                ApplyImpulseNow(force * _mass, position);
                break;
        }
    }

    /// <summary>Torque in world axes (N·m for <see cref="ForceMode.Force"/>).</summary>
    public void AddTorque(Vector3 torque, ForceMode mode = ForceMode.Force)
    {
        if (!JitterMath.IsFinite(torque) || _isKinematic) return;
        switch (mode)
        {
            case ForceMode.Force:
            case ForceMode.Acceleration:
                // Acceleration mode is taken as torque per unit mass, like the linear case.
                PendingTorque += mode == ForceMode.Force ? torque : torque * _mass;
                World.Physics.MarkForced(this);
                break;
            case ForceMode.Impulse:
                ApplyAngularImpulseNow(torque);
                break;
            case ForceMode.VelocityChange:
                ApplyAngularImpulseNow(torque * _mass);
                break;
        }
    }

    public void AddRelativeTorque(Vector3 torque, ForceMode mode = ForceMode.Force) =>
        AddTorque(Vector3.Transform(torque, Transform.Rotation), mode);

    /// <summary>Changes the velocity at once by impulse / mass (wakes the body).</summary>
    public void ApplyImpulseNow(Vector3 impulse)
    {
        if (Body == null || _isKinematic || !JitterMath.IsFinite(impulse)) return;
        var j = impulse.ToJ();
        Body.ApplyImpulse(j, true);
    }

    /// <summary>An impulse at a world point, applied at once: it changes both velocities.</summary>
    public void ApplyImpulseNow(Vector3 impulse, Vector3 worldPoint)
    {
        if (Body == null || _isKinematic || !JitterMath.IsFinite(impulse) || !JitterMath.IsFinite(worldPoint)) return;
        var j = impulse.ToJ();
        var p = worldPoint.ToJ();
        Body.ApplyImpulse(j, p, true);
    }

    /// <summary>An angular impulse (world axes), applied at once.</summary>
    public void ApplyAngularImpulseNow(Vector3 angularImpulse)
    {
        if (Body == null || _isKinematic || !JitterMath.IsFinite(angularImpulse)) return;
        if (!Body.IsActive) Body.SetActivationState(true);
        ref var d = ref Body.Data;
        d.AngularVelocity += JVector.Transform(angularImpulse.ToJ(), d.InverseInertiaWorld);
    }

    /// <summary>
    /// A push away from <paramref name="position"/>, falling off linearly to nothing at <paramref name="radius"/>
    /// (measured to the nearest point of the body's shapes; 0 means no limit). The push acts at that point,
    /// from a centre lowered by <paramref name="upwardsModifier"/> so that it also lifts.
    /// </summary>
    public void AddExplosionForce(float force, Vector3 position, float radius, float upwardsModifier = 0f, ForceMode mode = ForceMode.Force)
    {
        if (Body == null || _isKinematic || !float.IsFinite(force) || !JitterMath.IsFinite(position)) return;
        var closest = World.Physics.ClosestPoint(this, position, out float dist);
        if (radius > 0 && dist > radius) return;
        float scale = radius > 0 ? 1f - dist / radius : 1f;
        var from = position - new Vector3(0, upwardsModifier, 0);
        var com = WorldCenterOfMass;
        // The direction runs from the (lowered) centre to the body; inside the body use its centre.
        var dir = (dist > 1e-4f ? closest : com) - from;
        if (dir.LengthSquared() < 1e-12f) dir = com - from;
        if (dir.LengthSquared() < 1e-12f) dir = Vector3.UnitY;
        dir = Vector3.Normalize(dir);
        AddForceAtPosition(dir * (force * scale), dist > 1e-4f ? closest : com, mode);
    }

    /// <summary>
    /// Moves a kinematic body to this position during the next physics step, pushing what is in the way.
    /// A dynamic body is placed there at once.
    /// </summary>
    public void MovePosition(Vector3 position)
    {
        if (!JitterMath.IsFinite(position)) return;
        if (_isKinematic && Body != null)
        {
            if (!HasMoveTarget) MoveTargetRotation = Transform.Rotation;
            HasMoveTarget = true;
            MoveTargetPosition = position;
            return;
        }
        Transform.Position = position;
    }

    /// <summary>Turns a kinematic body to this rotation during the next physics step; a dynamic body at once.</summary>
    public void MoveRotation(Quaternion rotation)
    {
        if (_isKinematic && Body != null)
        {
            if (!HasMoveTarget) MoveTargetPosition = Transform.Position;
            HasMoveTarget = true;
            MoveTargetRotation = Quaternion.Normalize(rotation);
            return;
        }
        Transform.Rotation = rotation;
    }

    private Vector3 _sideNormal, _sidePoint;
    private long _sideAt = -100;
    private float _sideDepth;
    private int _sideWall;

    /// <summary>
    /// A push from a sideways-only collider. Of several in one step (a car between two barrier pieces)
    /// the deepest is kept (on a tie, the first wall made): the contacts come in an order that changes
    /// from one run of the program to the next.
    /// </summary>
    internal void NoteSideContact(Vector3 normal, Vector3 point, float depth, int wall)
    {
        long now = World.Physics.SubStepsRun;
        if (_sideAt == now && (depth, -wall, -point.X, -point.Z).CompareTo((_sideDepth, -_sideWall, -_sidePoint.X, -_sidePoint.Z)) <= 0) return;
        _sideNormal = normal;
        _sidePoint = point;
        _sideDepth = depth;
        _sideWall = wall;
        _sideAt = now;
    }

    /// <summary>
    /// The deepest push from a sideways-only collider (<see cref="Collider.PushesSideways"/>) in the latest
    /// physics step: its horizontal normal, from the wall toward this body, and the contact point.
    /// </summary>
    public bool TryGetSideContact(out Vector3 normal, out Vector3 point)
    {
        normal = _sideNormal;
        point = _sidePoint;
        // Contacts are found once per step; a step has a few substeps.
        return World.Physics.SubStepsRun - _sideAt <= 4;
    }

    public void WakeUp() => Body?.SetActivationState(true);

    public void Sleep() => Body?.SetActivationState(false);

    // ---- engine side ----

    protected internal override void OnActivate() => World.Physics.Register(this);

    protected internal override void OnDeactivate() => World.Physics.Unregister(this);

    protected internal override void OnDestroyed()
    {
        if (Body != null) World.Physics.Unregister(this);
    }

    internal void ApplySettings()
    {
        var b = Body!;
        b.Tag = this;
        b.Damping = (0f, 0f);
        b.Friction = Math.Clamp(_friction, 0f, 10f);
        b.Restitution = Math.Clamp(_restitution, 0f, 1f);
        b.EnableCcd = _continuous;
        ApplyMotionType();
        b.AffectedByGravity = false; // the physics world applies gravity itself
        b.AllowedMotion = ToMotionAxes(_constraints);
        ApplySleep();
        if (b.MotionType != MotionType.Static)
        {
            b.Velocity = _velocity.ToJ();
            b.AngularVelocity = _angularVelocity.ToJ();
        }
    }

    internal void ApplyMotionType()
    {
        var b = Body!;
        var v = b.Velocity;
        var w = b.AngularVelocity;
        b.MotionType = _isKinematic ? MotionType.Kinematic : MotionType.Dynamic;
        World.Physics.CountKinematic(this, _isKinematic);
        if (_isKinematic)
        {
            // A kinematic body keeps still unless game code moves it.
            b.Velocity = JVector.Zero;
            b.AngularVelocity = JVector.Zero;
        }
        else
        {
            b.Velocity = v;
            b.AngularVelocity = w;
            World.Physics.RefreshMass(this);
        }
        b.SetActivationState(true);
    }

    private void ApplySleep() => Body!.DeactivationTime = _neverSleep ? TimeSpan.MaxValue : TimeSpan.FromSeconds(1);

    /// <summary>The velocity kept while the body is out of the world, so it survives a rebuild.</summary>
    internal void StoreVelocity()
    {
        if (Body == null) return;
        _velocity = Body.Velocity.ToV();
        _angularVelocity = Body.AngularVelocity.ToV();
    }

    internal static MotionAxes ToMotionAxes(RigidbodyConstraints c)
    {
        var m = MotionAxes.All;
        if ((c & RigidbodyConstraints.FreezePositionX) != 0) m &= ~MotionAxes.LinearX;
        if ((c & RigidbodyConstraints.FreezePositionY) != 0) m &= ~MotionAxes.LinearY;
        if ((c & RigidbodyConstraints.FreezePositionZ) != 0) m &= ~MotionAxes.LinearZ;
        if ((c & RigidbodyConstraints.FreezeRotationX) != 0) m &= ~MotionAxes.AngularX;
        if ((c & RigidbodyConstraints.FreezeRotationY) != 0) m &= ~MotionAxes.AngularY;
        if ((c & RigidbodyConstraints.FreezeRotationZ) != 0) m &= ~MotionAxes.AngularZ;
        return m;
    }
}
