using System.Numerics;
using System.Runtime.InteropServices;
using AirtimeRush.Engine;
using AirtimeRush.Vehicles;

namespace AirtimeRush;

/// <summary>
/// The four environments of the race scene (1 coast, 2 desert canyon, 3 dusk city, 4 snow
/// mountains) and entry 0, which every level shares. Each environment carries the finish-point
/// spawner and the object tagged "env" with the finish fireworks; its backdrop (ground, water,
/// props along the route) is laid out around the level that is played.
/// </summary>
public static class Environments
{
    public static readonly Color[] Ambient =
    {
        new(0.4f, 0.4f, 0.45f),
        new(0.46f, 0.52f, 0.58f),
        new(0.55f, 0.46f, 0.36f),
        new(0.5f, 0.4f, 0.5f),
        new(0.58f, 0.62f, 0.7f),
    };

    private static readonly (Color zenith, Color horizon)[] SkyColors =
    {
        (new(0.3f, 0.5f, 0.8f), new(0.7f, 0.8f, 0.9f)),
        (new(0.22f, 0.48f, 0.82f), Color.FromBytes(150, 186, 205)),
        (new(0.62f, 0.45f, 0.3f), Color.FromBytes(87, 80, 67)),
        (new(0.32f, 0.2f, 0.45f), Color.FromBytes(219, 199, 207)),
        (new(0.55f, 0.68f, 0.86f), Color.FromBytes(228, 228, 238)),
    };

    public static Material?[] Skies()
    {
        var skies = new Material?[5];
        for (int i = 1; i <= 4; i++)
        {
            var (zenith, horizon) = SkyColors[i];
            var sky = new Material("Sky " + i, zenith, Material.SkyShader);
            sky.SetColor(Renderer.HorizonColorProperty, horizon);
            sky.SetColor(Renderer.GroundColorProperty, horizon * 0.8f);
            skies[i] = sky;
        }
        return skies;
    }

    public static SceneObject Build(World world, int env, Template endPoint, Template firework)
    {
        var root = new SceneObject(world, "Environment " + env);
        if (env == 0) return root;
        root.AddComponent(new Vehicle_ENV_Script { End_Point = endPoint });
        root.AddComponent(new EnvBackdrop { Env = env });
        var envObj = new SceneObject(world, "env " + env, root) { Tag = Tags.env };
        var fireworks = new SceneObject(world, "Fireworks", envObj);
        fireworks.AddComponent(new FireworksShow { Burst = firework });
        fireworks.SetActive(false);
        envObj.AddComponent(new Level_Start_Position { Fireworks = fireworks });
        return root;
    }
}

/// <summary>
/// Lays an environment's backdrop around the level being played: the ground or water below the
/// track and props scattered along both sides of the route, merged into a few meshes.
/// </summary>
public sealed class EnvBackdrop : Behaviour
{
    public int Env;

    protected override void OnFirstFrame()
    {
        var level = World.Find(Tags.Car_Level);
        var route = LevelBuilder.Route(level);
        var points = route?.Points.Select(p => p.Transform.Position).ToList() ?? new List<Vector3>();
        if (points.Count == 0) points.Add(Vector3.Zero);
        var keepOut = level?.GetComponent<BackdropKeepOut>()?.Areas ?? Array.Empty<BackdropKeepOut.Area>();
        // A restart or another race on the same level lays out the same backdrop: spawn the meshes
        // built then (already on the GPU) instead of building them again.
        StaticBatch.Spawn(World, GameSession.Current.Backdrops.GetOrBuild(Env, points, keepOut, Build), Object);
    }

    private static List<(Material material, Mesh mesh)> Build(int env, List<Vector3> route, IReadOnlyList<BackdropKeepOut.Area> keepOut)
    {
        var kit = LevelKit.Shared;
        var ground = BackdropGround.Of(env, route);
        var batch = new ChunkedBatch("Backdrop " + env);

        // Ground below the track.
        switch (env)
        {
            case 1:
                batch.Add(MeshBuilder.Plane(ground.Size, ground.Size, 8, 8, 40f, "sea"), Matrix4x4.CreateTranslation(ground.Centre.X, ground.BaseY, ground.Centre.Z), kit.Water);
                break;
            case 2:
            case 4:
                batch.Add(MeshBuilder.Terrain(ground.Size, ground.Size, BackdropGround.TerrainCells, BackdropGround.TerrainCells, ground.Relief, env == 2 ? 60f : 50f, env == 2 ? "desert" : "snowfield"),
                    Matrix4x4.CreateTranslation(ground.Centre.X, ground.BaseY, ground.Centre.Z), env == 2 ? kit.Sand : kit.Snow);
                break;
            case 3:
                batch.Add(MeshBuilder.Plane(ground.Size, ground.Size, 8, 8, 60f, "city ground"), Matrix4x4.CreateTranslation(ground.Centre.X, ground.BaseY + 1f, ground.Centre.Z), kit.Concrete);
                break;
        }

        if (env == 1)
        {
            for (int i = 0; i + 1 < route.Count; i++)
            {
                var a = route[i];
                var b = route[i + 1];
                var d = LevelGeometry.Flat(b - a);
                float len = d.Length();
                if (len < 0.1f) continue;
                var right = LevelGeometry.RightOf(d / len);
                // The coast: a beach on the left between the road and the cliffs, open sea on the right.
                float roadY = MathF.Min(a.Y, b.Y) - 0.5f;
                var mid = (a + b) / 2 - right * (BeachOffset + BeachWidth / 2);
                var m = Matrix4x4.CreateFromYawPitchRoll(LevelGeometry.YawOf(d) * MathUtil.Deg2Rad, 0, 0) *
                        Matrix4x4.CreateTranslation(new Vector3(mid.X, roadY - 0.4f, mid.Z));
                batch.Add(MeshBuilder.Box(new Vector3(BeachWidth, 6f, len + 4f), new Vector3(0, -3f, 0), "beach"), m, kit.Sand);
            }
        }

        foreach (var prop in Layout(env, route, keepOut))
        {
            if (prop.Kind == MountainKind) SceneryProps.Mountain(batch, kit, prop.At, prop.Yaw, prop.Size.X, prop.Size.Y);
            else SceneryProps.Add(batch, kit, new SceneryProp(prop.Kind, new Pose(prop.At, prop.Yaw), prop.Size));
        }
        return batch.Build();
    }

    /// <summary>The kind of <see cref="Layout"/>'s mountain peaks; their size is (radius, height, radius).</summary>
    public const string MountainKind = "mountain";

    /// <summary>One prop of the backdrop: a scenery kind (or <see cref="MountainKind"/>), where it stands, its yaw and size.</summary>
    public readonly record struct BackdropProp(string Kind, Vector3 At, float Yaw, Vector3 Size);

    /// <summary>
    /// Where the backdrop puts its props along a route (the route's points as the level builds them).
    /// The same route always gives the same props, so level content can keep clear of them. Props that would
    /// stand in <paramref name="keepOut"/> (the level's gaps and the pieces beside the road) are left out, and
    /// only they: the others are where they would be without it.
    /// </summary>
    public static List<BackdropProp> Layout(int env, IReadOnlyList<Vector3> route, IReadOnlyList<BackdropKeepOut.Area>? keepOut = null)
    {
        var props = new List<BackdropProp>();
        void Add(BackdropProp prop)
        {
            if (!BackdropKeepOut.Blocks(keepOut, prop.At, SceneryProps.Footprint(prop.Kind, prop.Size) + KeepOutMargin)) props.Add(prop);
        }
        float baseY = BackdropGround.Of(env, route).BaseY;
        var bounds = SegmentBounds(route);
        uint seed = (uint)(env * 7919);

        float Rand()
        {
            seed = seed * 1664525u + 1013904223u;
            return (seed >> 8) / 16777216f;
        }

        // Props along both sides of the route, every few metres, far enough to stay off the road.
        string[] near = env switch
        {
            1 => new[] { "palm", "palm", "rock", "palm" },
            2 => new[] { "cactus", "rock", "dune", "cactus" },
            3 => new[] { "streetlight", "building", "streetlight", "tree" },
            _ => new[] { "pine", "pine", "snowbank", "ice" },
        };
        string far = env switch { 1 => "cliff", 2 => "cliff", 3 => "building", _ => "pine" };
        float travelled = 0;
        float nextProp = 0;
        for (int i = 0; i + 1 < route.Count; i++)
        {
            var a = route[i];
            var b = route[i + 1];
            var d = LevelGeometry.Flat(b - a);
            float len = d.Length();
            if (len < 0.1f) continue;
            var fwd = d / len;
            var right = LevelGeometry.RightOf(fwd);
            while (nextProp <= travelled + len)
            {
                var p = Vector3.Lerp(a, b, (nextProp - travelled) / len);
                foreach (float side in new[] { -1f, 1f })
                {
                    float dist = 16f + Rand() * 22f;
                    var at = p + right * side * dist;
                    if (TooCloseToRoute(route, bounds, at, 12f)) continue;
                    at.Y = baseY + 1f;
                    string kind = near[(int)(Rand() * near.Length) % near.Length];
                    if (env == 1)
                    {
                        // Palms on the beach, rocks in the surf.
                        if (side < 0) at = (p - right * (BeachOffset + 2f + Rand() * (BeachWidth - 8f))) with { Y = p.Y - 0.9f };
                        else kind = "rock";
                    }
                    if (env == 3 && kind == "building") at += right * side * 18f;
                    float scale = 0.8f + Rand() * 0.6f;
                    var propSize = kind switch
                    {
                        "dune" => new Vector3(30f + Rand() * 30f, 6f + Rand() * 8f, 20f + Rand() * 20f),
                        "rock" => new Vector3(scale * 2.5f),
                        _ => new Vector3(scale),
                    };
                    if (kind == "dune")
                    {
                        // A dune is a wide mound: keep its whole footprint off the road.
                        at += right * side * (propSize.X * 0.5f + 6f);
                        if (TooCloseToRoute(route, bounds, at, 14f + propSize.X * 0.5f)) continue;
                    }
                    Add(new BackdropProp(kind, at, Rand() * 360f, propSize));
                    // Something tall further out gives the skyline its shape.
                    if (Rand() < 0.35f && !(env == 1 && side > 0))
                    {
                        var farAt = p + right * side * (55f + Rand() * 40f);
                        if (!TooCloseToRoute(route, bounds, farAt, 35f))
                        {
                            farAt.Y = env == 1 ? p.Y - 1.5f : baseY;
                            if (env == 4)
                            {
                                // The mountains: peaks well back from the road, rising out of the haze.
                                farAt += right * side * 60f;
                                if (!TooCloseToRoute(route, bounds, farAt, 90f))
                                {
                                    float yaw = Rand() * 360f, radius = 40f + Rand() * 35f, height = 60f + Rand() * 60f;
                                    Add(new BackdropProp(MountainKind, farAt, yaw, new Vector3(radius, height, radius)));
                                }
                                continue;
                            }
                            var farSize = far == "cliff"
                                ? new Vector3(25f + Rand() * 20f, 30f + Rand() * 30f, 30f + Rand() * 30f)
                                : new Vector3(0.8f + Rand() * 0.8f);
                            Add(new BackdropProp(far, farAt, Rand() * 360f, farSize));
                        }
                    }
                }
                nextProp += env == 3 ? 14f : 11f;
            }
            travelled += len;
        }
        return props;
    }

    /// <summary>Air between a prop and a gap or a piece beside the road, metres.</summary>
    private const float KeepOutMargin = 1f;

    /// <summary>The coast's beach starts this far left of the route and is this wide, metres.</summary>
    private const float BeachOffset = 13f;
    private const float BeachWidth = 70f;

    /// <summary>Each route segment's extent on the ground (min X, max X, min Z, max Z).</summary>
    private static Vector4[] SegmentBounds(IReadOnlyList<Vector3> route)
    {
        var bounds = new Vector4[Math.Max(0, route.Count - 1)];
        for (int i = 0; i < bounds.Length; i++)
        {
            Vector3 a = route[i], b = route[i + 1];
            bounds[i] = new Vector4(MathF.Min(a.X, b.X), MathF.Max(a.X, b.X), MathF.Min(a.Z, b.Z), MathF.Max(a.Z, b.Z));
        }
        return bounds;
    }

    private static bool TooCloseToRoute(IReadOnlyList<Vector3> route, Vector4[] bounds, Vector3 p, float clearance)
    {
        // A segment whose extent is further than the clearance (and a metre to spare for rounding)
        // cannot be the near one: skipping it gives the answer of measuring every segment.
        float reach = clearance + 1f;
        for (int i = 0; i + 1 < route.Count; i++)
        {
            var box = bounds[i];
            if (p.X < box.X - reach || p.X > box.Y + reach || p.Z < box.Z - reach || p.Z > box.W + reach) continue;
            float t = LevelGeometry.ProjectXZ(p, route[i], route[i + 1]);
            var c = Vector3.Lerp(route[i], route[i + 1], t);
            if (LevelGeometry.Flat(p - c).Length() < clearance) return true;
        }
        return false;
    }
}

/// <summary>
/// The backdrop of the last race built in this run, with its environment, the route it was laid out along
/// and the level's keep-out areas. The backdrop depends on nothing else, so a restart, or the same level
/// raced again, takes the meshes and materials built before. Only that one is kept: it is the one on screen,
/// so the cache costs no memory beyond it (keeping one per environment held four sets of backdrop meshes,
/// some 60 MB in a window); another level's backdrop replaces it, and the dropped meshes leave the GPU when
/// they are collected, as a scene's do.
/// </summary>
public sealed class BackdropCache
{
    private (int env, Vector3[] route, BackdropKeepOut.Area[] keepOut, List<(Material material, Mesh mesh)> built)? _kept;

    /// <summary>Backdrops kept now (0 or 1).</summary>
    public int Count => _kept == null ? 0 : 1;

    /// <summary>Backdrops built (not taken from the cache) so far.</summary>
    public int Builds { get; private set; }

    /// <summary>The backdrop of <paramref name="env"/> along <paramref name="route"/>: the one kept, or <paramref name="build"/>'s.</summary>
    public IReadOnlyList<(Material material, Mesh mesh)> GetOrBuild(int env, List<Vector3> route, IReadOnlyList<BackdropKeepOut.Area> keepOut,
        Func<int, List<Vector3>, IReadOnlyList<BackdropKeepOut.Area>, List<(Material material, Mesh mesh)>> build)
    {
        if (_kept is { } kept && kept.env == env && kept.route.AsSpan().SequenceEqual(CollectionsMarshal.AsSpan(route))
            && kept.keepOut.SequenceEqual(keepOut))
            return kept.built;
        // Let the old backdrop go before the new one is built.
        _kept = null;
        var built = build(env, route, keepOut);
        Builds++;
        _kept = (env, route.ToArray(), keepOut.ToArray(), built);
        return built;
    }

    /// <summary>Drops the backdrop kept (the session's end).</summary>
    public void Clear() => _kept = null;
}

/// <summary>
/// The ground the backdrop lays under a route: a square around the route's points, its base height
/// below the lowest point and, in the desert and the snow, its relief.
/// </summary>
public sealed record BackdropGround(int Env, Vector3 Centre, float Size, float BaseY)
{
    /// <summary>Cells along each side of the desert's and the snowfield's terrain mesh.</summary>
    public const int TerrainCells = 60;

    public static BackdropGround Of(int env, IReadOnlyList<Vector3> route)
    {
        var min = new Vector3(float.MaxValue);
        var max = new Vector3(float.MinValue);
        foreach (var p in route)
        {
            min = Vector3.Min(min, p);
            max = Vector3.Max(max, p);
        }
        if (route.Count == 0) min = max = Vector3.Zero;
        return new BackdropGround(env, (min + max) / 2, MathF.Max(max.X - min.X, max.Z - min.Z) + 700f, min.Y - 5f);
    }

    /// <summary>Terrain height above <see cref="BaseY"/> at a point relative to <see cref="Centre"/> (0 where the ground is flat).</summary>
    public float Relief(float x, float z) => Env switch
    {
        2 => 3f * MathF.Sin(x * 0.021f) * MathF.Cos(z * 0.017f) + 1.5f * MathF.Sin(z * 0.05f + x * 0.013f),
        4 => 4f * MathF.Sin(x * 0.013f) * MathF.Sin(z * 0.011f) + 1.2f * MathF.Cos(x * 0.04f),
        _ => 0f,
    };

    /// <summary>Height of the drawn ground (sea surface, city floor or terrain mesh) at a world point.</summary>
    public float HeightAt(Vector3 world)
    {
        switch (Env)
        {
            case 2:
            case 4:
                // The terrain mesh's two triangles per cell meet on the diagonal from (i+1, j) to (i, j+1).
                float cell = Size / TerrainCells;
                float lx = world.X - Centre.X + Size / 2, lz = world.Z - Centre.Z + Size / 2;
                int i = Math.Clamp((int)MathF.Floor(lx / cell), 0, TerrainCells - 1);
                int j = Math.Clamp((int)MathF.Floor(lz / cell), 0, TerrainCells - 1);
                float u = Math.Clamp(lx / cell - i, 0f, 1f), v = Math.Clamp(lz / cell - j, 0f, 1f);
                float x0 = -Size / 2 + i * cell, z0 = -Size / 2 + j * cell;
                float ha = Relief(x0, z0), hb = Relief(x0 + cell, z0), hc = Relief(x0, z0 + cell), hd = Relief(x0 + cell, z0 + cell);
                float h = u + v <= 1f
                    ? ha + u * (hb - ha) + v * (hc - ha)
                    : hd + (1f - u) * (hc - hd) + (1f - v) * (hb - hd);
                return BaseY + h;
            case 3:
                return BaseY + 1f;
            default:
                return BaseY;
        }
    }
}
