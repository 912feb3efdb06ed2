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
        _rawContacts.Add(new RawContact(key, ca, Math.Min(sa.ShapeId, sb.ShapeId), Math.Max(sa.ShapeId, sb.ShapeId), point, n.ToV(), -pen, vb - va));
    }

    /// <summary>
    /// Velocity of a body at a world point: linear velocity plus spin crossed with the offset from
    /// the body's position. Spin (0,2,0) at offset (1,0,0) adds (0,0,-2). Static or missing bodies
    /// count as still.
    /// </summary>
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

    /// <summary>
    /// An unregistered or bodiless collider is not resting, so its pair ends as an exit. A collider
    /// without an owning rigid body never prevents rest, which leaves the decision to the other
    /// side.
    /// </summary>
    private static bool Resting(Collider c)
    {
        if (!c.Registered || c.Body == null) return false;
        var rb = c.Owner;
        return rb == null || rb.SleptBeforeStep || !c.Body.IsActive;
    }

    /// <summary>
    /// Touches that began or ended, counted since the world began: trigger and contact pairs of
    /// colliders, and contacts between the pieces of their shapes (a wheel arch meeting another
    /// triangle of the road's mesh). The events of the physics: a step in which it does not move saw
    /// no new touch and no parting, and the physics engine made nothing for one.
    /// </summary>
    public long TouchEvents { get; private set; }

    private void DeliverTriggers()
    {
        _triggers.Finish(StepCount <= _recheckUntil);
        TouchEvents += _triggers.Entered.Count + _triggers.Exited.Count;
        foreach (var p in _triggers.Entered) { Raise(p.A, p.B, HookKind.Enter); Raise(p.B, p.A, HookKind.Enter); }
        foreach (var p in _triggers.Stayed) { Raise(p.A, p.B, HookKind.Stay); Raise(p.B, p.A, HookKind.Stay); }
        foreach (var p in _triggers.Exited) { Raise(p.A, p.B, HookKind.Exit); Raise(p.B, p.A, HookKind.Exit); }
    }

    private void DeliverCollisions()
    {
        _contacts.Finish(StepCount <= _recheckUntil);
        TouchEvents += _contacts.Entered.Count + _contacts.Exited.Count;
        if (_contacts.Entered.Count == 0) return;
        // Recorded in the order of Jitter's hashed pair table: a collision's points go out in shape order.
        _rawContacts.Sort(RawContact.InShapeOrder);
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

    /// <summary>
    /// Builds one Collision as `self` sees it. `count` must equal the number of raw contacts with
    /// this key, since it sizes the array. Receivers are checked first to avoid allocating for
    /// nobody.
    /// </summary>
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
            // Receivers expect the normal to point from the other collider toward them, so it is
            // flipped when self came first. The stored velocity is second minus first, so it is
            // flipped in the opposite case. If self came first and falls at (0,-5,0) onto a static
            // floor, the relative velocity is (0,5,0).
            var normal = selfFirst ? -r.Normal : r.Normal;
            var relVel = selfFirst ? r.RelativeVelocity : -r.RelativeVelocity;
            if (k == 0) rel = relVel;
            contacts[k++] = new ContactPoint(r.Point, normal, r.Separation, self, other);
        }
        var collision = new Collision(other, contacts, rel);
        RaiseCollisionOn(self.Object, collision);
        var rb = self.AttachedRigidbody;
        // The hooks just run may have destroyed the body, so it is tested again. Comparing the
        // objects stops one object from being called twice.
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

    /// <summary>
    /// One Trigger bit covers enter, stay and exit together, so a type overriding just one of them
    /// is called for all three.
    /// </summary>
    [Flags]
    private enum ContactHooks { None = 0, Trigger = 1, Collision = 2 }

    /// <summary>
    /// Static, hence shared by all physics worlds; access goes through the lock in HooksOf.
    /// </summary>
    private static readonly Dictionary<Type, ContactHooks> HookCache = new();

    private static ContactHooks HooksOf(Type t)
    {
        lock (HookCache)
        {
            if (HookCache.TryGetValue(t, out var h)) return h;
            const System.Reflection.BindingFlags f = System.Reflection.BindingFlags.Instance | System.Reflection.BindingFlags.Public | System.Reflection.BindingFlags.NonPublic;
            // GetMethod finds the most derived version, so a declaring type other than Behaviour
            // means an override, including one inherited from a class in between.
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
        // Only the receiving side is tested, so a hook can be handed an `other` that is already
        // destroyed, for instance on exit.
        if (self.IsDestroyed) return;
        RaiseOn(self.Object, other, kind);
        var rb = self.AttachedRigidbody;
        if (rb != null && !rb.IsDestroyed && rb.Object != self.Object) RaiseOn(rb.Object, other, kind);
    }

    private static void RaiseOn(SceneObject obj, Collider other, HookKind kind)
    {
        if (obj.IsDestroyed || !obj.ActiveInHierarchy) return;
        var comps = obj.Components;
        // Indexed, with Count read on each round, because a hook may add or remove components,
        // which would break a foreach.
        for (int i = 0; i < comps.Count; i++)
        {
            if (comps[i] is not Behaviour b || b.IsDestroyed || !b.IsCreated || (HooksOf(b.GetType()) & ContactHooks.Trigger) == 0) continue;
            // Caught per behaviour, so one failing hook does not keep the rest from being called.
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
            // The hook may have destroyed or deactivated its own object; the remaining behaviours
            // are then not called.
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
}
