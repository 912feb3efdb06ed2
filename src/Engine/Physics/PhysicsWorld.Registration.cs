/*
 * Moves rigid bodies and colliders into and out of the Jitter world and keeps the engine's own
 * lists in step with it. Colliders to be built wait in _pending; Flush detaches each one and
 * attaches it again, as a shape of the nearest live body above it or as a static body of its own.
 * While _inJitterStep is set nothing structural happens: body changes wait in _deferred and
 * removed colliders in _pendingDetach, until Step runs RunDeferred or a later Flush empties both.
 * _bodies and _statics have no fixed order, since a removal moves the last entry into the gap, so
 * stored indices must follow.
 */
using System.Diagnostics;
using System.Numerics;
using Jitter2;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;
using JWorld = Jitter2.World;

namespace AirtimeRush.Engine;

public sealed partial class PhysicsWorld
{
    // ---- registration ----

    internal void MarkForced(Rigidbody rb)
    {
        // The flag spares a list search and keeps a body from being listed, and so pushed, twice
        // per substep; Step clears it together with the pending force and torque.
        if (rb.InForcedList || rb.IsDestroyed) return;
        rb.InForcedList = true;
        _forced.Add(rb);
    }

    internal void CountKinematic(Rigidbody rb, bool kinematic)
    {
        // CountedKinematic remembers what this body last contributed, so repeated calls cannot
        // skew the count that decides whether Step looks for kinematic triggers.
        if (rb.CountedKinematic == kinematic) return;
        rb.CountedKinematic = kinematic;
        _kinematicCount += kinematic ? 1 : -1;
    }

    internal void SetSubStepListener(Rigidbody rb, bool on)
    {
        if (on)
        {
            // A body not yet created is skipped here; Register adds it later if it has listeners.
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
        // Works on a copy because an action may queue more work or reach Flush, which calls this
        // method again; with the list already cleared, no action runs twice.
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
        // The object may be switched off before the step ends, so the queued call checks again
        // that it is still active.
        if (_inJitterStep) { _deferred.Add((static r => { if (r.IsActiveAndEnabled) r.World.Physics.Register(r); }, rb)); return; }
        var jw = EnsureWorld();
        var t = rb.Transform;
        var b = jw.CreateRigidBody();
        rb.Body = b;
        // Every contact involves a moving body: a piece of shape touching another piece (a triangle of a
        // mesh the car already touches elsewhere) is counted as a touch event too.
        b.BeginCollide += _onShapeTouch;
        b.EndCollide += _onShapeTouch;
        // Jitter's body origin is the centre of mass, not the object's origin. An unrotated object
        // at (0, 1, 0) with CenterOfMass (0, -0.5, 0) gives a body at (0, 0.5, 0).
        b.Position = (t.Position + Vector3.Transform(rb.CenterOfMass, t.Rotation)).ToJ();
        b.Orientation = t.Rotation.ToJ();
        rb.LastPosition = t.Position;
        rb.LastRotation = t.Rotation;
        // Recording the version makes the next PushPose see this pose as already delivered, unless
        // the transform changes again.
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
            // FindBody only accepts a Rigidbody whose Body is set, so this search depends on
            // rb.Body having been assigned above.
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
        // Must come before the body is removed: ApplySettings restores this velocity if the object
        // registers again.
        rb.StoreVelocity();
        // Detach removes entries from rb.Colliders, so the loop needs a copy.
        var cols = rb.Colliders.ToArray();
        foreach (var c in cols) Detach(c);
        _jw!.Remove(rb.Body);
        rb.Body = null;
        CountKinematic(rb, false);
        int i = rb.Index;
        if (i >= 0 && i < _bodies.Count && _bodies[i] == rb)
        {
            // Fills the gap with the last entry: removing index 1 of 4 moves the body at 3 to 1.
            // If rb is itself the last, it briefly gets its own index back, which is why Index is
            // set to -1 only afterwards.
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

    /// <summary>
    /// Colliders unregistered during a step, whose shapes stay in the world until the next Flush.
    /// </summary>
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
        // A new centre of mass shifts the body's origin, and shape offsets are measured from it,
        // so the colliders are all rebuilt as well.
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
            // A collider registered again in the meantime is left alone here; it is also in
            // _pending, where it is detached before being rebuilt.
            foreach (var c in _pendingDetach) if (!c.Registered) Detach(c);
            _pendingDetach.Clear();
        }
        // Runs before _pending is copied, because deferred registrations and removals can queue
        // colliders that belong in this same build.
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
        // Starts at the object itself and climbs, so the nearest body wins; one without a live
        // Jitter body is passed over and the search goes on to the parents.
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
        // Ownership is recorded even if no shape results, so that unregistering or rebuilding the
        // body still reaches this collider.
        c.Owner = rb;
        c.Body = b;
        rb.Colliders.Add(c);
        var shape = BuildBodyShape(c, rb);
        if (shape == null) return;
        // Preserve leaves mass and inertia untouched; RefreshMass works them out afterwards.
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
        // For a unit quaternion the conjugate is the inverse, turning world offsets into the
        // body's frame. With a body at (10, 0, 0) turned 90° about Y, a collider centre at (11, 0,
        // 0) becomes (0, 0, 1).
        var inv = Quaternion.Conjugate(qb);
        var localPos = Vector3.Transform(ct.TransformPoint(c.Center) - pb, inv);
        var localRot = Quaternion.Normalize(inv * ct.Rotation);
        // The absolute value matters because q and -q are the same rotation. A shape this close to
        // the body's frame needs no offset wrapper.
        bool identity = MathF.Abs(localRot.W) > 0.999999f;
        if (localPos.LengthSquared() < 1e-12f && identity) return shape;
        var m = JMatrix.CreateFromQuaternion(localRot.ToJ());
        return new OffsetProxy(c, shape, localPos.ToJ(), m);
    }

    private void AttachStatic(Collider c)
    {
        var jw = EnsureWorld();
        c.Owner = null;
        // These values and the list entry are stored before any shape exists, so a collider that
        // yields none is still tried again by SyncStatics once its matrix changes.
        c.BuiltMatrix = c.Transform.WorldMatrix;
        c.BuiltScale = c.Transform.LossyScale;
        c.BuiltVersion = c.Transform.Version;
        c.StaticIndex = _statics.Count;
        _statics.Add(c);
        List<RigidBodyShape>? shapes = null;
        RigidBodyShape? single = null;
        if (c is MeshCollider mc)
        {
            // The triangles are built from the world matrix, so the body keeps its default pose
            // and PlaceStatic is not called; a moved mesh has to be rebuilt.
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
        // Removing a shape can affect pairs put aside as resting, so they are checked again
        // through the next step.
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
            // A static collider has a Jitter body to itself, so removing that body takes its
            // shapes along.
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
        // Leaves the collider blank, so detaching one that is not attached does no harm and Flush
        // can do so before each build.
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
        // Inertia grows in proportion to mass, so the shapes' sum is scaled to the set mass:
        // shapes totalling 8 on a body of 1200 are multiplied by 150. With no solid shape the body
        // gets the inertia of a unit cube, mass / 6, here 200 about each axis.
        if (mass > 1e-12f && float.IsFinite(mass)) inertia *= rb.Mass / mass;
        else inertia = JSymmetricMatrix.Identity * (rb.Mass * (1f / 6f));
        try
        {
            b.SetMassInertia(inertia, rb.Mass, false);
        }
        catch (Exception e)
        {
            Log.Error("Rigid body mass could not be set on " + rb.Name + ": " + e.Message);
            // If Jitter rejects the computed inertia, the unit cube's stands in, so the body still
            // gets its set mass.
            b.SetMassInertia(JSymmetricMatrix.Identity * (rb.Mass * (1f / 6f)), rb.Mass, false);
        }
    }
}
