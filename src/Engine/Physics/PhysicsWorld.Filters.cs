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
    // ---- filters ----

    /// <summary>
    /// Two static bodies never touch, yet Jitter keeps every overlapping pair of them in its table until
    /// it prunes them, a few each step: a level starts with some 20,000 (scenery on the roads), and its
    /// walk would go over them for the first seconds. They are left out of the table.
    /// </summary>
    private static void IgnoreStaticPairs(JWorld jw)
    {
        var sameBody = jw.DynamicTree.Filter;
        jw.DynamicTree.Filter = (a, b) => sameBody(a, b) && !BothStatic(a, b);
    }

    private static bool BothStatic(IDynamicTreeProxy a, IDynamicTreeProxy b) =>
        a is RigidBodyShape { RigidBody.MotionType: MotionType.Static } && b is RigidBodyShape { RigidBody.MotionType: MotionType.Static };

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
            if (ca.PushesSideways != cb.PushesSideways)
                Sideways(ca.PushesSideways ? cb : ca, ca.PushesSideways ? ca : cb, penetration, ref pointA, ref pointB, ref normal);
            owner.RecordContact(ca, cb, shapeA, shapeB, pointA, pointB, normal, penetration);
            return true;
        }
    }

    /// <summary>Flattens a wall contact's normal and tells the pushed body about it.</summary>
    private static void Sideways(Collider pushed, Collider wall, float penetration, ref JVector pointA, ref JVector pointB, ref JVector normal)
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
        body.NoteSideContact(Vector3.Dot(toBody, flat) >= 0f ? flat : -flat, point, penetration, wall.Id);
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
            // The pairs were met in the order of Jitter's hashed pair table, which changes from one
            // process to the next: the hooks get them in collider order.
            Entered.Sort(ByIds);
            Stayed.Sort(ByIds);
            Exited.Sort(ByIds);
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

    // A cached delegate: sorting with it allocates nothing.
    private static readonly Comparison<Pair> ByIds = static (x, y) => x.CompareTo(y);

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

        public int CompareTo(in Pair other)
        {
            int c = A.Id.CompareTo(other.A.Id);
            return c != 0 ? c : B.Id.CompareTo(other.B.Id);
        }
    }

    private readonly record struct RawContact(Pair Key, Collider First, ulong ShapeLow, ulong ShapeHigh, Vector3 Point, Vector3 Normal, float Separation, Vector3 RelativeVelocity)
    {
        public static readonly Comparison<RawContact> InShapeOrder = static (x, y) =>
        {
            int c = x.Key.CompareTo(y.Key);
            if (c == 0) c = x.ShapeLow.CompareTo(y.ShapeLow);
            if (c == 0) c = x.ShapeHigh.CompareTo(y.ShapeHigh);
            if (c == 0) c = x.Point.X.CompareTo(y.Point.X);
            if (c == 0) c = x.Point.Y.CompareTo(y.Point.Y);
            return c != 0 ? c : x.Point.Z.CompareTo(y.Point.Z);
        };
    }
}
