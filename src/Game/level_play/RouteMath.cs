using System.Numerics;
using AirtimeRush.Vehicles;

namespace AirtimeRush;

/// <summary>Where a point lies along a level's route, read on the ground plane.</summary>
public static class RouteMath
{
    /// <summary>Distance along the route to the point nearest <paramref name="p"/>, and the route's direction there.</summary>
    public static float Progress(WaypointRoute route, Vector3 p, out Vector3 dir)
    {
        var pts = route.Points;
        float best = float.MaxValue, along = 0f, run = 0f;
        dir = Vector3.UnitZ;
        for (int i = 0; i + 1 < pts.Count; i++)
        {
            var a = pts[i].Transform.Position;
            var b = pts[i + 1].Transform.Position;
            var seg = b - a;
            seg.Y = 0;
            float len = seg.Length();
            if (len < 1e-3f) continue;
            var rel = p - a;
            rel.Y = 0;
            float t = Math.Clamp(Vector3.Dot(rel, seg) / (len * len), 0f, 1f);
            var closest = a + seg * t;
            var off = p - closest;
            off.Y *= 0.25f; // a car in the air above the road is still on it
            float d = off.LengthSquared();
            if (d < best)
            {
                best = d;
                along = run + t * len;
                dir = seg / len;
            }
            run += len;
        }
        return along;
    }
}
