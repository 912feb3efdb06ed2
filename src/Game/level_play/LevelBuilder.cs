using System.Numerics;
using AirtimeRush.Engine;
using AirtimeRush.Vehicles;

namespace AirtimeRush;

/// <summary>
/// Turns a level file into the level template that the level starter spawns: the root tagged
/// "Car_Level" with its level definition, the track (merged meshes and static colliders on the
/// "Ground" layer), trigger zones, checkpoints, the route, dormant opponents and scenery.
/// </summary>
public static class LevelBuilder
{
    /// <summary>Cars are placed this far above a start or checkpoint pose and settle onto the road.</summary>
    public const float SpawnLift = 1.0f;

    /// <summary>Height of the level-wide "lose" zone below the lowest drivable surface.</summary>
    public const float SafetyNetDepth = 6f;

    public const string RouteName = "route";

    /// <summary>The waypoint route under a level root; null when there is none.</summary>
    public static WaypointRoute? Route(SceneObject? level) =>
        level?.Transform.FindDeep(RouteName)?.Object.GetComponent<WaypointRoute>();

    /// <summary>The route of the level in <paramref name="world"/> (the object tagged "Car_Level").</summary>
    public static WaypointRoute? Route(World world) => Route(world.Find(Tags.Car_Level));

    /// <param name="opponentTemplate">The opponent templates by index (dormant cars are built from them).</param>
    public static Template Template(LevelData data, Func<int, Template?> opponentTemplate) =>
        new("level_" + data.Level.ToString("00", System.Globalization.CultureInfo.InvariantCulture), world => Build(world, data, opponentTemplate));

    public static SceneObject Build(World world, LevelData data, Func<int, Template?> opponentTemplate)
    {
        var kit = LevelKit.Shared;
        var root = new SceneObject(world, "Level " + data.Level) { Tag = Tags.Car_Level };
        var definition = new Vehicle_LevelScript
        {
            env_Num = data.Env,
            player_start_pos = Lifted(data.Start),
            Level_Win_Position = new Placement(data.Finish.Pose.Position, data.Finish.Pose.Rotation),
            ai_CarNum = data.Opponent?.Template ?? 0,
            ai_Car_spawnPos = data.Opponent != null ? Lifted(data.Opponent.Spawn) : Lifted(data.Start),
        };
        root.AddComponent(definition);
        root.AddComponent(new BackdropKeepOut { Areas = BackdropKeepOut.Of(data) });

        var batch = new ChunkedBatch("Level " + data.Level);
        var track = new SceneObject(world, "Track", root);
        float lowest = float.MaxValue;
        foreach (var piece in data.Track)
            lowest = MathF.Min(lowest, BuildPiece(world, track, batch, kit, piece));
        if (lowest == float.MaxValue) lowest = data.Start.Position.Y;

        var props = new SceneObject(world, "Scenery", root);
        foreach (var prop in data.Scenery)
        {
            SceneryProps.Add(batch, kit, prop);
            SceneryProps.AddCollider(world, props, prop, GameLayers.Walls);
        }
        batch.Spawn(world, root);

        var zones = new SceneObject(world, "Zones", root);
        foreach (var z in data.Zones) Zone(world, zones, z.Tag, z.Box);
        foreach (var piece in data.Track)
        {
            if (piece is RampPiece { HasRampTrigger: true } ramp) Zone(world, zones, Tags.ramp, ramp.RampTrigger);
            else if (piece is GapPiece gap) Zone(world, zones, Tags.lose, gap.Box);
        }
        Zone(world, zones, Tags.win, data.Finish.Trigger);
        // Anything that falls off the track ends in the failure zone instead of falling for ever.
        var (min, max) = Extent(data);
        Zone(world, zones, Tags.lose, new Box(new Vector3((min.X + max.X) / 2, lowest - SafetyNetDepth, (min.Z + max.Z) / 2),
            new Vector3(max.X - min.X + 400, 4, max.Z - min.Z + 400), 0));

        var checkpoints = new SceneObject(world, "Checkpoints", root);
        for (int i = 0; i < data.Checkpoints.Count; i++)
        {
            var gate = data.Checkpoints[i];
            var cp = new SceneObject(world, "checkpoint " + (i + 1), checkpoints) { Tag = Tags.checkPoint, Layer = GameLayers.Zones };
            var at = Lifted(gate.Pose);
            cp.Transform.Position = at.position;
            cp.Transform.Rotation = at.rotation;
            // A gate reaches high enough that a car jumping over the spot still passes it.
            var size = new Vector3(gate.Size.X, MathF.Max(gate.Size.Y, CheckpointReach), gate.Size.Z);
            cp.AddComponent(new BoxCollider { IsTrigger = true, Size = size, Center = new Vector3(0, size.Y / 2 - SpawnLift, 0) });
        }

        BuildRoute(world, root, data);
        if (data.StartMode == StartMode.Countdown) Level_Start_Countdown.Build(world, root);
        LevelHazards.Build(world, root, data);

        if (data.Opponent != null)
        {
            var parked = new SceneObject?[data.Opponent.Dormant.Count];
            foreach (var d in data.Opponent.Dormant)
            {
                var tpl = opponentTemplate(d.Template);
                if (tpl == null || d.Id < 0 || d.Id >= parked.Length)
                {
                    Log.Error($"Level {data.Level}: dormant opponent {d.Id} has no opponent template {d.Template}");
                    continue;
                }
                var car = tpl.Build(world);
                car.Transform.SetParent(root.Transform, keepWorldPose: false);
                var at = Lifted(d.Pose);
                car.Transform.Position = at.position;
                car.Transform.Rotation = at.rotation;
                MakeDormant(car);
                parked[d.Id] = car;
            }
            definition.Level_Ai_Cars = parked;
        }
        return root;
    }

    /// <summary>Switches an opponent off until a swap trigger brings it in: no driving, no collider, invisible.</summary>
    public static void MakeDormant(SceneObject car)
    {
        var controller = car.GetComponentInChildren<VehicleController>(includeInactive: true);
        if (controller != null) controller.Enabled = false;
        var status = car.GetComponentInChildren<CarStatus>(includeInactive: true);
        if (status != null) status.Enabled = false;
        var box = car.GetComponentInChildren<BoxCollider>(includeInactive: true);
        if (box != null) box.Enabled = false;
        var body = car.GetComponentInChildren<Rigidbody>(includeInactive: true);
        if (body != null) body.IsKinematic = true;
        var driver = car.GetComponentInChildren<AiDriver>(includeInactive: true);
        if (driver != null) driver.Enabled = false;
        foreach (var beam in car.GetComponentsInChildren<Beam>(includeInactive: true)) beam.SetMaterialParms(1f);
    }

    public static Placement Lifted(Pose pose) => new(pose.Position + new Vector3(0, SpawnLift, 0), pose.Rotation);

    private static void BuildRoute(World world, SceneObject root, LevelData data)
    {
        var routeObj = new SceneObject(world, RouteName, root);
        routeObj.AddComponent<WaypointRoute>();
        for (int i = 0; i < data.Waypoints.Count; i++)
        {
            var w = data.Waypoints[i];
            var p = new SceneObject(world, "waypoint " + i, routeObj);
            p.Transform.Position = w.Position + new Vector3(0, 0.5f, 0);
            p.AddComponent(new AirtimeRush.Vehicles.Waypoint { SpeedLimit = w.Speed ?? 0f });
        }
    }

    private static (Vector3 min, Vector3 max) Extent(LevelData data)
    {
        var min = data.Start.Position;
        var max = min;
        foreach (var w in data.Waypoints)
        {
            min = Vector3.Min(min, w.Position);
            max = Vector3.Max(max, w.Position);
        }
        min = Vector3.Min(min, data.Finish.Pose.Position);
        max = Vector3.Max(max, data.Finish.Pose.Position);
        return (min, max);
    }

    private static void Zone(World world, SceneObject parent, string tag, Box box)
    {
        var z = new SceneObject(world, tag + " zone", parent) { Tag = tag, Layer = GameLayers.Zones };
        z.Transform.Position = box.Center;
        z.Transform.Rotation = MathUtil.FromEuler(new Vector3(0, box.Yaw, 0));
        z.AddComponent(new BoxCollider { IsTrigger = true, Size = box.Size });
    }

    /// <summary>Builds one piece; returns the height of its lowest drivable point (or +inf).</summary>
    private static float BuildPiece(World world, SceneObject parent, ChunkedBatch batch, LevelKit kit, TrackPiece piece)
    {
        switch (piece)
        {
            case RoadPiece road:
                return Road(world, parent, batch, kit, road);
            case RampPiece ramp:
            {
                var mesh = MeshBuilder.Wedge(ramp.Width, ramp.Height, ramp.Length, 0f, "ramp");
                var m = Matrix4x4.CreateTranslation(0, 0, ramp.Length / 2) * Matrix4x4.CreateFromQuaternion(ramp.Pose.Rotation) * Matrix4x4.CreateTranslation(ramp.Pose.Position);
                batch.Add(mesh, m, kit.Ramp);
                Solid(world, parent, "ramp", mesh, m, ground: true);
                return ramp.Pose.Position.Y;
            }
            case PlatformPiece p:
            {
                var mesh = MeshBuilder.Box(p.Size, new Vector3(0, -p.Size.Y / 2, 0), "platform");
                var m = Matrix4x4.CreateFromQuaternion(p.Pose.Rotation) * Matrix4x4.CreateTranslation(p.Pose.Position);
                batch.Add(mesh, m, kit.Platform);
                var o = StaticObject(world, parent, "platform", m, ground: true);
                o.AddComponent(new BoxCollider { Size = p.Size, Center = new Vector3(0, -p.Size.Y / 2, 0) });
                return p.Pose.Position.Y;
            }
            case BarrierPiece b:
                for (int i = 0; i + 1 < b.Path.Count; i++) Wall(world, parent, batch, kit.Barrier, b.Path[i], b.Path[i + 1], b.Height, b.Thickness);
                return float.MaxValue;
            case GapPiece gap:
            {
                if (gap.Kind == GapKind.Void) return float.MaxValue;
                var mat = gap.Kind == GapKind.Lava ? kit.Lava : kit.Water;
                var mesh = MeshBuilder.Plane(gap.Box.Size.X, gap.Box.Size.Z, 4, 4, 1f, "gap surface");
                var m = Matrix4x4.CreateFromYawPitchRoll(gap.Box.Yaw * MathUtil.Deg2Rad, 0, 0) *
                        Matrix4x4.CreateTranslation(gap.Box.Center + new Vector3(0, gap.Box.Size.Y / 2 - 1f, 0));
                batch.Add(mesh, m, mat);
                return float.MaxValue;
            }
            case HalfpipePiece h:
                return Halfpipe(world, parent, batch, kit, h);
            case LoopPiece loop:
                return Loop(world, parent, batch, kit, loop);
        }
        return float.MaxValue;
    }

    private static float Road(World world, SceneObject parent, ChunkedBatch batch, LevelKit kit, RoadPiece road)
    {
        // The file lifts the right-hand edge for a positive bank; the mesh builder lifts the left.
        IReadOnlyList<float>? bank = road.Bank?.Select(b => -b).ToArray();
        var mesh = MeshBuilder.RoadStrip(road.Path, road.Width, bank, 0.6f, 12f, "road");
        batch.Add(mesh, Matrix4x4.Identity, kit.Road);
        Solid(world, parent, "road", mesh, Matrix4x4.Identity, ground: true);

        int n = road.Path.Count;
        var leftEdge = new Vector3[n];
        var rightEdge = new Vector3[n];
        var ups = new Vector3[n];
        for (int i = 0; i < n; i++)
        {
            MeshBuilder.Frame(road.Path, i, bank, out var r, out var u);
            leftEdge[i] = road.Path[i] - r * (road.Width / 2);
            rightEdge[i] = road.Path[i] + r * (road.Width / 2);
            ups[i] = u;
        }
        if (road.Markings)
        {
            // A dashed centre line and solid lines near both edges, just above the surface.
            var lift = 0.03f;
            Strip(batch, kit.Marking, Offset(road.Path, ups, lift), 0.25f, bank, dashed: true);
            Strip(batch, kit.Marking, Offset(Lerp(leftEdge, road.Path.ToArray(), 0.9f / (road.Width / 2)), ups, lift), 0.2f, bank, dashed: false);
            Strip(batch, kit.Marking, Offset(Lerp(rightEdge, road.Path.ToArray(), 0.9f / (road.Width / 2)), ups, lift), 0.2f, bank, dashed: false);
        }
        if (road.Edges)
        {
            // Kerbs on the surface at both edges, then walls just outside them, tall enough to meet a
            // car's body side on (the body box starts about 0.6 m above the road).
            Strip(batch, kit.Kerb, Offset(Lerp(leftEdge, road.Path.ToArray(), 0.4f / (road.Width / 2)), ups, 0.05f), 0.8f, bank, dashed: false);
            Strip(batch, kit.Kerb, Offset(Lerp(rightEdge, road.Path.ToArray(), 0.4f / (road.Width / 2)), ups, 0.05f), 0.8f, bank, dashed: false);
            var left = new Vector3[n];
            var right = new Vector3[n];
            for (int i = 0; i < n; i++)
            {
                // The wall stands on the road's edge, its face a little inside it: a car sliding along it
                // keeps its outer wheels on the road instead of dropping them off the edge under the wall.
                left[i] = Out(leftEdge[i], road.Path[i], -WallInset);
                right[i] = Out(rightEdge[i], road.Path[i], -WallInset);
            }
            for (int i = 0; i + 1 < n; i++)
            {
                WallVisual(batch, kit.Barrier, left[i], left[i + 1], EdgeWallHeight, 0.5f);
                WallVisual(batch, kit.Barrier, right[i], right[i + 1], EdgeWallHeight, 0.5f);
            }
            EdgeWallCollider(world, parent, left, road.Path, EdgeWallColliderHeight, 0.5f);
            EdgeWallCollider(world, parent, right, road.Path, EdgeWallColliderHeight, 0.5f);
        }
        return road.Path.Min(p => p.Y);
    }

    private static Vector3 Out(Vector3 edge, Vector3 centre, float distance)
    {
        var d = LevelGeometry.Flat(edge - centre);
        return d.LengthSquared() < 1e-6f ? edge : edge + Vector3.Normalize(d) * distance;
    }

    private static Vector3[] Offset(IReadOnlyList<Vector3> pts, Vector3[] ups, float lift)
    {
        var r = new Vector3[pts.Count];
        for (int i = 0; i < r.Length; i++) r[i] = pts[i] + ups[i] * lift;
        return r;
    }

    private static Vector3[] Lerp(Vector3[] a, Vector3[] b, float t)
    {
        var r = new Vector3[a.Length];
        for (int i = 0; i < r.Length; i++) r[i] = Vector3.Lerp(a[i], b[i], t);
        return r;
    }

    /// <summary>A thin flat strip along a polyline (paint and kerbs); dashed strips are cut into 3 m dashes every 9 m.</summary>
    private static void Strip(ChunkedBatch batch, Material mat, Vector3[] path, float width, IReadOnlyList<float>? bank, bool dashed)
    {
        if (!dashed)
        {
            batch.Add(MeshBuilder.RoadStrip(path, width, bank, 0.02f, 4f, "strip"), Matrix4x4.Identity, mat);
            return;
        }
        for (int i = 0; i + 1 < path.Length; i++)
        {
            var a = path[i];
            var b = path[i + 1];
            float len = Vector3.Distance(a, b);
            for (float s = 0; s + 3f <= len; s += 9f)
            {
                var p0 = Vector3.Lerp(a, b, s / len);
                var p1 = Vector3.Lerp(a, b, (s + 3f) / len);
                batch.Add(MeshBuilder.RoadStrip(new[] { p0, p1 }, width, null, 0.02f, 3f, "dash"), Matrix4x4.Identity, mat);
            }
        }
    }

    /// <summary>Height of the walls along a road's edges, metres.</summary>
    public const float EdgeWallHeight = 1.3f;

    /// <summary>Height a checkpoint gate reaches at least, metres: flights pass over gates on the road below.</summary>
    public const float CheckpointReach = 40f;

    /// <summary>How far inside the road's edge the centre of an edge wall stands, metres.</summary>
    public const float WallInset = 0.15f;

    /// <summary>
    /// Height of their colliders: higher than the wall shows, so a car rolled on a banked bend or
    /// bounced off a landing meets the wall's side and never gets its body over the top.
    /// </summary>
    public const float EdgeWallColliderHeight = 1.6f;

    private static void Wall(World world, SceneObject parent, ChunkedBatch batch, Material mat, Vector3 a, Vector3 b, float height, float thickness)
    {
        if (!WallVisual(batch, mat, a, b, height, thickness, out var m, out var size)) return;
        var o = StaticObject(world, parent, "barrier", m, ground: false);
        o.Layer = GameLayers.Walls;
        o.AddComponent(new BoxCollider { Size = size, PushesSideways = true });
    }

    private static void WallVisual(ChunkedBatch batch, Material mat, Vector3 a, Vector3 b, float height, float thickness) =>
        WallVisual(batch, mat, a, b, height, thickness, out _, out _);

    private static bool WallVisual(ChunkedBatch batch, Material mat, Vector3 a, Vector3 b, float height, float thickness, out Matrix4x4 m, out Vector3 size)
    {
        var d = b - a;
        float len = LevelGeometry.Flat(d).Length();
        size = new Vector3(thickness, height, len);
        m = Matrix4x4.Identity;
        if (len < 0.05f) return false;
        float yaw = LevelGeometry.YawOf(d);
        var centre = (a + b) / 2 + new Vector3(0, height / 2, 0);
        m = Matrix4x4.CreateFromYawPitchRoll(yaw * MathUtil.Deg2Rad, 0, 0) * Matrix4x4.CreateTranslation(centre);
        batch.Add(MeshBuilder.Box(size, default, "wall"), m, mat);
        return true;
    }

    /// <summary>
    /// The wall along one road edge as one triangle mesh (road-side face, top and back), so a car sliding
    /// along it crosses from one stretch to the next without meeting the end of a separate block there.
    /// </summary>
    internal static void EdgeWallCollider(World world, SceneObject parent, Vector3[] line, IReadOnlyList<Vector3> centre, float height, float thickness)
    {
        int n = line.Length;
        if (n < 2) return;
        var verts = new Vector3[n * 4];
        for (int i = 0; i < n; i++)
        {
            // Toward the road, across the wall, mitred at the joints.
            var inward = LevelGeometry.Flat(centre[i] - line[i]);
            inward = inward.LengthSquared() < 1e-6f ? Vector3.UnitX : Vector3.Normalize(inward);
            var inner = line[i] + inward * (thickness / 2);
            var outer = line[i] - inward * (thickness / 2);
            var upOff = new Vector3(0, height, 0);
            verts[i * 4] = inner;
            verts[i * 4 + 1] = inner + upOff;
            verts[i * 4 + 2] = outer + upOff;
            verts[i * 4 + 3] = outer;
        }
        // Faces wound to face out of the wall (the road-side face toward the road): the contact filter
        // that smooths the seams between triangles goes by which way a face faces.
        var inward0 = LevelGeometry.Flat(centre[0] - line[0]);
        var faceNormal = Vector3.Cross(verts[1] - verts[0], verts[5] - verts[0]);
        bool flip = Vector3.Dot(faceNormal, inward0) < 0f;
        var idx = new List<int>();
        for (int i = 0; i + 1 < n; i++)
        {
            for (int f = 0; f < 3; f++)
            {
                int a = i * 4 + f, b = i * 4 + f + 1, c = (i + 1) * 4 + f + 1, d = (i + 1) * 4 + f;
                if (flip) (b, d) = (d, b);
                idx.Add(a); idx.Add(b); idx.Add(c);
                idx.Add(a); idx.Add(c); idx.Add(d);
            }
        }
        var o = new SceneObject(world, "barrier", parent) { Layer = GameLayers.Walls };
        o.AddComponent(new MeshCollider { Mesh = new Mesh("edge wall", verts, idx.ToArray()), PushesSideways = true });
    }

    private static float Halfpipe(World world, SceneObject parent, ChunkedBatch batch, LevelKit kit, HalfpipePiece h)
    {
        // Floor down the middle, then a curved wall either side as a strip of quarter-circle profiles.
        var fwd = h.Pose.Forward;
        var path = new[] { h.Pose.Position, h.Pose.Position + fwd * h.Length };
        var floor = MeshBuilder.RoadStrip(path, h.Width, null, 0.6f, 12f, "halfpipe floor");
        batch.Add(floor, Matrix4x4.Identity, kit.Platform);
        Solid(world, parent, "halfpipe", floor, Matrix4x4.Identity, ground: true);
        var right = h.Pose.Right;
        const int steps = 6;
        foreach (float side in new[] { -1f, 1f })
        {
            for (int i = 0; i < steps; i++)
            {
                float a0 = MathF.PI / 2 * i / steps, a1 = MathF.PI / 2 * (i + 1) / steps;
                Vector3 P(float a) => h.Pose.Position + right * side * (h.Width / 2 + MathF.Sin(a) * h.Radius) + Vector3.UnitY * (h.Radius - MathF.Cos(a) * h.Radius);
                var p0 = P(a0);
                var p1 = P(a1);
                // Each band is a short road strip across the slope, banked to the wall's angle.
                var mid = (p0 + p1) / 2;
                float bandWidth = Vector3.Distance(p0, p1);
                float bankDeg = (a0 + a1) / 2 * MathUtil.Rad2Deg * side;
                var band = new[] { mid, mid + fwd * h.Length };
                var mesh = MeshBuilder.RoadStrip(band, bandWidth + 0.05f, new[] { bankDeg, bankDeg }, 0.4f, 12f, "halfpipe wall");
                batch.Add(mesh, Matrix4x4.Identity, kit.Platform);
                Solid(world, parent, "halfpipe wall", mesh, Matrix4x4.Identity, ground: true);
            }
        }
        return h.Pose.Position.Y;
    }

    private static float Loop(World world, SceneObject parent, ChunkedBatch batch, LevelKit kit, LoopPiece loop)
    {
        // A circle in the vertical plane of the heading, shifted sideways as it climbs so that the
        // exit runs beside the entry. The driving surface faces the centre.
        var fwd = loop.Pose.Forward;
        var right = loop.Pose.Right;
        var centre = loop.Pose.Position + Vector3.UnitY * loop.Radius;
        const int segments = 48;
        var inner = new List<Vector3>();
        var normals = new List<Vector3>();
        var verts = new List<Vector3>();
        var idx = new List<int>();
        for (int i = 0; i <= segments; i++)
        {
            float t = i / (float)segments;
            float a = t * MathF.PI * 2;
            var radial = -Vector3.UnitY * MathF.Cos(a) + fwd * MathF.Sin(a);
            var c = centre + radial * loop.Radius + right * (loop.Width * 1.1f * t);
            verts.Add(c - right * (loop.Width / 2));
            verts.Add(c + right * (loop.Width / 2));
            normals.Add(-radial);
            normals.Add(-radial);
        }
        for (int i = 0; i < segments; i++)
        {
            int a = i * 2;
            // Wound so that the face points at the centre.
            idx.AddRange(new[] { a, a + 1, a + 2, a + 1, a + 3, a + 2 });
        }
        var mesh = new Mesh("loop", verts.ToArray(), idx.ToArray(), normals.ToArray());
        batch.Add(mesh, Matrix4x4.Identity, kit.Platform);
        Solid(world, parent, "loop", mesh, Matrix4x4.Identity, ground: true);
        return loop.Pose.Position.Y;
    }

    private static SceneObject StaticObject(World world, SceneObject parent, string name, Matrix4x4 m, bool ground)
    {
        Matrix4x4.Decompose(m, out _, out var rot, out var pos);
        var o = new SceneObject(world, name, parent) { Layer = ground ? GameLayers.Ground : GameLayers.Default };
        if (ground) o.Tag = Tags.Ground;
        o.Transform.Position = pos;
        o.Transform.Rotation = rot;
        return o;
    }

    /// <summary>A static triangle-mesh collider (the visual is in the batch).</summary>
    private static void Solid(World world, SceneObject parent, string name, Mesh mesh, Matrix4x4 m, bool ground)
    {
        var o = StaticObject(world, parent, name, m, ground);
        o.AddComponent(new MeshCollider { Mesh = mesh });
    }
}
