/*
 * Answers ray, sphere-sweep, overlap and closest-point questions about the physics world. The
 * casts and the overlap search go through Jitter's dynamic tree and call Flush before reading it.
 * A cast first passes through PrepareRay, which checks the input, normalises the direction and
 * stores the filters in fields, where the tree's callbacks read them. Those fields and the scratch
 * collections are shared between queries, so one query must finish before another starts on the
 * same world. Invalid input gives false or an empty result, not an exception.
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
        // PrepareRay scales the direction to length 1, which is what makes lambda below a distance
        // in world units.
        if (_jw == null || !PrepareRay(ref direction, maxDistance, layerMask, hitTriggers, ignore)) return false;
        Flush();
        bool ok;
        IDynamicTreeProxy? proxy;
        JVector normal;
        float lambda;
        // An unlimited ray takes the overload without a length, so no infinite or huge value
        // enters the tree's arithmetic.
        if (float.IsPositiveInfinity(maxDistance) || maxDistance >= float.MaxValue)
            ok = _jw.DynamicTree.RayCast(origin.ToJ(), direction.ToJ(), _rayPre, _rayPost, out proxy, out normal, out lambda);
        else
            ok = _jw.DynamicTree.RayCast(origin.ToJ(), direction.ToJ(), maxDistance, _rayPre, _rayPost, out proxy, out normal, out lambda);
        // Drops the reference to the ignored body, so the world does not hold on to it between
        // casts.
        _rayIgnore = null;
        if (!ok || proxy is not IColliderShape cs) return false;
        // From (0,10,0) with direction (0,-2,0), normalised to (0,-1,0), a lambda of 4 gives the
        // point (0,6,0) and distance 4.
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
        // Cleared before the checks, so a rejected ray also leaves the caller's list empty.
        results.Clear();
        if (_jw == null || !PrepareRay(ref direction, maxDistance, layerMask, hitTriggers, ignore)) return 0;
        Flush();
        _rayHits.Clear();
        // RayCollect needs these to compute hit points. They are set after PrepareRay because the
        // direction must already be normalised.
        _rayOrigin = origin;
        _rayDir = direction;
        if (float.IsPositiveInfinity(maxDistance) || maxDistance >= float.MaxValue)
            _jw.DynamicTree.RayCast(origin.ToJ(), direction.ToJ(), _rayPre, _rayCollect, out _, out _, out _);
        else
            _jw.DynamicTree.RayCast(origin.ToJ(), direction.ToJ(), maxDistance, _rayPre, _rayCollect, out _, out _, out _);
        _rayIgnore = null;
        // Sorting has to come before removing duplicates: the first hit kept for each collider is
        // then its nearest. Hits on A at 5, B at 3 and A at 2 become A at 2, B at 3.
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
        // Written as a negated comparison so that a NaN radius is refused along with zero and
        // negative ones.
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
        // A zero normal is passed on as it is, since normalising it would give NaN.
        hit.Normal = n.LengthSquared() > 0 ? Vector3.Normalize(n) : n;
        hit.Distance = lambda;
        hit.Collider = cs.Collider;
        return true;
    }

    /// <summary>
    /// Origin and unit direction of the RaycastAll in progress, read by RayCollect.
    /// </summary>
    private Vector3 _rayOrigin, _rayDir;

    /// <summary>
    /// Validates a cast and stores its filters; on false the caller must not cast. Direction
    /// (0,0,5) becomes (0,0,1).
    /// </summary>
    private bool PrepareRay(ref Vector3 direction, float maxDistance, int layerMask, bool hitTriggers, Rigidbody? ignore)
    {
        float len = direction.Length();
        // The negated comparisons also catch NaN. A zero direction stops here, before the division
        // by its length.
        if (!(len > 1e-12f) || !JitterMath.IsFinite(direction) || !(maxDistance > 0)) return false;
        direction /= len;
        _rayMask = layerMask;
        _rayTriggers = hitTriggers;
        // Null means no body is skipped, which is also the case when `ignore` has no body yet.
        _rayIgnore = ignore?.Body;
        return true;
    }

    /// <summary>
    /// Decides, before the exact ray test, whether a shape takes part at all; false leaves it out
    /// of the cast.
    /// </summary>
    private bool RayPre(IDynamicTreeProxy proxy)
    {
        if (proxy is not IColliderShape cs) return false;
        var c = cs.Collider;
        if (c.IsTrigger && !_rayTriggers) return false;
        // Bit n of the mask stands for layer n: layer 3 passes a mask of 8 but not 7. The default
        // of -1 has all 32 bits set.
        if ((_rayMask & (1 << (c.Object.Layer & 31))) == 0) return false;
        // The cast relies on collider shapes in the tree also being RigidBodyShape; another kind
        // would throw here once a body is ignored.
        return _rayIgnore == null || ((RigidBodyShape)proxy).RigidBody != _rayIgnore;
    }

    /// <summary>
    /// Gathers hits for RaycastAll as a side effect. Hits at distance 0 are left out. A collider
    /// with several shapes can be added more than once; RaycastAll reduces that afterwards.
    /// </summary>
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
        // A radius of zero is allowed; negative and NaN radii are not.
        if (_jw == null || !(radius >= 0) || !JitterMath.IsFinite(center)) return 0;
        Flush();
        _proxies.Clear();
        _seen.Clear();
        // The box only narrows the candidates. Around a unit sphere at the origin it contains
        // (0.9,0.9,0.9), which is about 1.56 away, so each shape still needs the exact test below.
        var box = new JBoundingBox((center - new Vector3(radius)).ToJ(), (center + new Vector3(radius)).ToJ());
        _jw.DynamicTree.Query(_proxies, box);
        // The lower limit lets a zero radius work as a tiny sphere instead of a shape with no
        // size.
        var sphere = SupportPrimitives.CreateSphere(MathF.Max(radius, 1e-4f));
        var pos = center.ToJ();
        var idq = JQuaternion.Identity;
        foreach (var proxy in _proxies)
        {
            if (proxy is not RigidBodyShape shape || proxy is not IColliderShape cs) continue;
            var c = cs.Collider;
            var body = shape.RigidBody;
            if (body == null || (c.IsTrigger && !hitTriggers) || (layerMask & (1 << (c.Object.Layer & 31))) == 0) continue;
            // A collider is marked only once one of its shapes touches. A missed shape therefore
            // does not rule out its others, and after a hit the rest skip the exact test.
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
        // The centre of mass is the answer when the body has not been created or has no solid
        // shapes.
        var best = rb.WorldCenterOfMass;
        var b = rb.Body;
        if (b == null) { distance = Vector3.Distance(point, best); return best; }
        var origin = SupportPrimitives.CreatePoint();
        var q = b.Orientation;
        // The search runs in a frame with the query point at the origin, so the result is shifted
        // back afterwards. For point (7,0,0) and a body at (10,0,0), rel is (3,0,0); a nearest
        // point of (2,0,0) there becomes (9,0,0), at distance 2.
        var rel = (b.Position.ToV() - point).ToJ();
        bool any = false;
        foreach (var s in b.Shapes)
        {
            if (s is IColliderShape cs && cs.Collider.IsTrigger) continue;
            any = true;
            // False means the point lies in the shape, and no other shape can be nearer than 0, so
            // the search ends.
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
        // Without a solid shape the distance would still be float.MaxValue, so it is measured to
        // the centre of mass.
        if (!any) distance = Vector3.Distance(point, best);
        return best;
    }
}
