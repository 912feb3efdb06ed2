using AirtimeRush.Engine;

namespace AirtimeRush.Vehicles;

/// <summary>A point of an AI route; the route is the order of the waypoints under a <see cref="WaypointRoute"/>.</summary>
public sealed class Waypoint : Behaviour
{
    /// <summary>Speed limit in km/h on the way to this point (the driver brakes for it in time); 0 or less means none.</summary>
    public float SpeedLimit { get; set; }
}

/// <summary>A container object whose children, in order, are the <see cref="Waypoint"/>s of a route.</summary>
public sealed class WaypointRoute : Behaviour
{
    private readonly List<Waypoint> _points = new();

    /// <summary>The route's waypoints in child order (children without a waypoint are skipped).</summary>
    public IReadOnlyList<Waypoint> Points
    {
        get
        {
            Refresh();
            return _points;
        }
    }

    public int Count => Points.Count;

    /// <summary>Re-reads the children (call after adding or removing waypoints at run time).</summary>
    public void Refresh()
    {
        int n = 0;
        var t = Transform;
        // Indexed, not foreach: this runs every physics step and must not allocate an enumerator.
        for (int c = 0; c < t.ChildCount; c++)
        {
            var wp = t.GetChild(c).Object.GetComponent<Waypoint>();
            if (wp == null) continue;
            if (n < _points.Count && ReferenceEquals(_points[n], wp)) { n++; continue; }
            if (n < _points.Count) _points[n] = wp;
            else _points.Add(wp);
            n++;
        }
        if (_points.Count > n) _points.RemoveRange(n, _points.Count - n);
    }

    /// <summary>Builds a route object with one waypoint child per position (in a builder, before waking).</summary>
    public static WaypointRoute Build(World world, string name, IEnumerable<System.Numerics.Vector3> positions, float speedLimit = 0f)
    {
        var root = new SceneObject(world, name);
        var route = root.AddComponent(new WaypointRoute());
        int i = 0;
        foreach (var p in positions)
        {
            var o = new SceneObject(world, "Waypoint " + i++, root);
            o.Transform.Position = p;
            o.AddComponent(new Waypoint { SpeedLimit = speedLimit });
        }
        return route;
    }
}
