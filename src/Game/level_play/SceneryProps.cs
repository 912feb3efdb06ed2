/*
 * Builds roadside and backdrop props from a few shared unit meshes, which are scaled, turned and
 * moved into place. Add picks the parts by the prop's kind text, and its local Part function sends
 * each one to the batch with a mesh from Unit, which Cached makes once and keeps. AddCollider and
 * Footprint switch on the same kind text but repeat the sizes by hand, so a change to a shape in
 * Add has to be carried over to both. Mountain takes its foot, radius and height directly instead
 * of a SceneryProp.
 */
using System.Numerics;
using AirtimeRush.Engine;

namespace AirtimeRush;

/// <summary>Decorative props built from a few shapes, added to a level's static batch.</summary>
public static class SceneryProps
{
    /// <summary>
    /// Keyed by shape name and shared by every level for the life of the process. It is also its
    /// own lock object, so it must be touched only inside Cached.
    /// </summary>
    private static readonly Dictionary<string, Mesh> Meshes = new();

    /// <summary>
    /// Runs make on the first request for a key and returns the same mesh afterwards, so callers
    /// share one instance and must not alter it.
    /// </summary>
    private static Mesh Cached(string key, Func<Mesh> make)
    {
        lock (Meshes)
        {
            // The chained assignment stores the new mesh and also sets m for the return below.
            if (!Meshes.TryGetValue(key, out var m)) Meshes[key] = m = make();
            return m;
        }
    }

    /// <summary>
    /// Each mesh is one unit wide and high, so a part's size vector is its scale. The box and the
    /// cone stand on y = 0, while the cylinder and the sphere are centred on it. An unknown shape
    /// throws, unlike an unknown prop kind, because shape names come only from this class.
    /// </summary>
    private static Mesh Unit(string shape) => shape switch
    {
        "box" => Cached("box", () => MeshBuilder.Box(Vector3.One, new Vector3(0, 0.5f, 0), "prop box")),
        "cylinder" => Cached("cylinder", () => MeshBuilder.Cylinder(0.5f, 1f, 10, true, "prop cylinder")),
        "sphere" => Cached("sphere", () => MeshBuilder.Sphere(0.5f, 10, 7, "prop sphere")),
        "cone" => Cached("cone", () => Cone(10)),
        _ => throw new ArgumentException(shape),
    };

    /// <summary>Adds the prop; unknown kinds are ignored (the level checker names valid kinds).</summary>
    public static void Add(ChunkedBatch batch, LevelKit kit, SceneryProp prop)
    {
        // System.Numerics applies the leftmost matrix first: scale, then rotation, then position.
        // The prop's scale therefore also stretches the offsets between its parts.
        var place = Matrix4x4.CreateScale(prop.Scale) * Matrix4x4.CreateFromQuaternion(prop.Pose.Rotation) * Matrix4x4.CreateTranslation(prop.Pose.Position);
        // Size and offset are in the prop's own space before its scale; yaw turns about y and tilt
        // about z, both in degrees.
        void Part(string shape, Vector3 size, Vector3 offset, Material mat, float yaw = 0, float tilt = 0)
        {
            // Cylinders are centred; lift them so every part's offset is its foot.
            var centre = shape is "cylinder" or "sphere" ? offset + new Vector3(0, size.Y / 2, 0) : offset;
            // The part turns before it is moved, so a tilted cylinder leans about its middle, not
            // its foot. The prop's scale comes after this turn, so an uneven scale skews a turned
            // part.
            var local = Matrix4x4.CreateScale(size) * Matrix4x4.CreateFromYawPitchRoll(yaw * MathUtil.Deg2Rad, 0, tilt * MathUtil.Deg2Rad) * Matrix4x4.CreateTranslation(centre);
            batch.Add(Unit(shape), local * place, mat);
        }
        switch (prop.Kind)
        {
            case "palm":
                Part("cylinder", new Vector3(0.35f, 6f, 0.35f), Vector3.Zero, kit.Trunk, tilt: 6);
                // Each frond is one box through the centre, 1.6 out on both sides. Five of them 72
                // degrees apart thus give ten tips, one every 36 degrees.
                for (int i = 0; i < 5; i++)
                    Part("box", new Vector3(0.5f, 0.12f, 3.2f), new Vector3(0, 5.9f, 0), kit.Leaves, yaw: i * 72, tilt: 0);
                Part("sphere", new Vector3(0.9f, 0.7f, 0.9f), new Vector3(0.3f, 5.6f, 0), kit.Leaves);
                break;
            case "tree":
                Part("cylinder", new Vector3(0.4f, 3f, 0.4f), Vector3.Zero, kit.Trunk);
                // The crown spans 2.5 to 5.7 and so swallows the top half metre of the trunk,
                // leaving no gap.
                Part("sphere", new Vector3(3.2f, 3.2f, 3.2f), new Vector3(0, 2.5f, 0), kit.Leaves);
                break;
            case "pine":
                Part("cylinder", new Vector3(0.4f, 2f, 0.4f), Vector3.Zero, kit.Trunk);
                // The tiers overlap: 1.5 to 5, 3.3 to 6.3, then 5 to 7.5. The snow cone starts at
                // 6.8 with radius 0.6, where the top tier has narrowed to about 0.25, so it hides
                // the green tip.
                Part("cone", new Vector3(3.6f, 3.5f, 3.6f), new Vector3(0, 1.5f, 0), kit.Pine);
                Part("cone", new Vector3(2.8f, 3f, 2.8f), new Vector3(0, 3.3f, 0), kit.Pine);
                Part("cone", new Vector3(1.8f, 2.5f, 1.8f), new Vector3(0, 5f, 0), kit.Pine);
                Part("cone", new Vector3(1.2f, 1f, 1.2f), new Vector3(0, 6.8f, 0), kit.Snow);
                break;
            case "cactus":
                Part("cylinder", new Vector3(0.6f, 4f, 0.6f), Vector3.Zero, kit.Cactus);
                Part("cylinder", new Vector3(0.4f, 1.6f, 0.4f), new Vector3(0.7f, 1.6f, 0), kit.Cactus);
                Part("cylinder", new Vector3(0.4f, 1.4f, 0.4f), new Vector3(-0.7f, 2.2f, 0), kit.Cactus);
                break;
            case "rock":
                // Sunk by 0.25, so the top is at 0.85 and the rock seems to sit in the ground.
                Part("sphere", new Vector3(1.6f, 1.1f, 1.3f), new Vector3(0, -0.25f, 0), kit.Rock);
                break;
            // Cliffs, dunes and the sea have no size of their own: their scale is their size in metres.
            case "cliff":
                // The parts fill roughly a unit cube. The foot at -0.05 buries a twentieth of the
                // height: a cliff scaled to 60 metres high goes 3 metres into the ground.
                Part("box", new Vector3(0.7f, 0.75f, 0.55f), new Vector3(0, -0.05f, 0), kit.DarkRock, yaw: 8);
                Part("box", new Vector3(0.5f, 1f, 0.4f), new Vector3(0.22f, -0.05f, 0.15f), kit.DarkRock, yaw: -14);
                Part("box", new Vector3(0.45f, 0.55f, 0.45f), new Vector3(-0.25f, -0.05f, -0.2f), kit.Rock, yaw: 25);
                break;
            case "dune":
                // The foot at -0.5 puts the sphere's centre at ground level, so only the upper
                // half shows: a vertical scale of 8 gives a dune 4 metres high.
                Part("sphere", new Vector3(1f, 1f, 1f), new Vector3(0, -0.5f, 0), kit.Sand);
                break;
            case "building":
                Part("box", new Vector3(14f, 40f, 14f), Vector3.Zero, kit.Building);
                Part("box", new Vector3(10f, 3f, 10f), new Vector3(0, 40f, 0), kit.Concrete);
                break;
            case "streetlight":
                Part("cylinder", new Vector3(0.25f, 7f, 0.25f), Vector3.Zero, kit.Metal);
                Part("box", new Vector3(0.2f, 0.2f, 1.8f), new Vector3(0, 7f, 0.7f), kit.Metal);
                // The lamp's top, 6.75 + 0.25 = 7, meets the underside of the arm.
                Part("box", new Vector3(0.6f, 0.25f, 0.9f), new Vector3(0, 6.75f, 1.4f), kit.Lamp);
                break;
            case "ice":
                Part("box", new Vector3(6f, 3f, 5f), new Vector3(0, -0.5f, 0), kit.Ice, yaw: 20);
                Part("box", new Vector3(3f, 5f, 3f), new Vector3(1.5f, -0.5f, 1f), kit.Ice, yaw: -10);
                break;
            case "snowbank":
                Part("sphere", new Vector3(8f, 2.5f, 4f), new Vector3(0, -0.8f, 0), kit.Snow);
                break;
            case "sea":
                // The top face lies at the pose's height, so the pose marks the water surface and
                // the vertical scale is the depth below it.
                Part("box", new Vector3(1f, 1f, 1f), new Vector3(0, -1f, 0), kit.Water);
                break;
            case "sign":
                Part("cylinder", new Vector3(0.2f, 3f, 0.2f), new Vector3(-2f, 0, 0), kit.Metal);
                Part("cylinder", new Vector3(0.2f, 3f, 0.2f), new Vector3(2f, 0, 0), kit.Metal);
                Part("box", new Vector3(5f, 2f, 0.2f), new Vector3(0, 2.6f, 0), kit.Ramp);
                break;
            case "grandstand":
                // Each row is 1 higher and 2 further back than the last, so the fifth covers z
                // from 7 to 9, under a roof that ends at 9.5.
                for (int i = 0; i < 5; i++)
                    Part("box", new Vector3(24f, 1f, 2f), new Vector3(0, i * 1f, i * 2f), kit.Concrete);
                Part("box", new Vector3(24f, 0.3f, 11f), new Vector3(0, 7f, 4f), kit.Barrier);
                break;
            case "tower":
                Part("cylinder", new Vector3(3f, 24f, 3f), Vector3.Zero, kit.Concrete);
                Part("cylinder", new Vector3(6f, 3f, 6f), new Vector3(0, 24f, 0), kit.Window);
                break;
            case "bridge_pillar":
                // Hangs down from the pose, which is the pillar's top; a vertical scale of 2 makes
                // it reach 40 metres down.
                Part("box", new Vector3(3f, 20f, 3f), new Vector3(0, -20f, 0), kit.Concrete);
                break;
        }
    }

    /// <summary>
    /// Radius of the circle round a prop's foot that holds its whole outline seen from above, metres,
    /// for keeping props off the road and off each other.
    /// </summary>
    public static float Footprint(string kind, Vector3 scale)
    {
        // The prop may be turned any way, so the larger horizontal scale counts for both
        // directions; height plays no part.
        float s = MathF.Max(scale.X, scale.Z);
        // Most factors are a reach from the foot at scale 1. The streetlight's lamp ends at z =
        // 1.85, hence 1.9, and the tower's 3 is the radius of its wide top, not of the shaft.
        // Square kinds use the diagonal: a building at scale 1 gives 7.1 * 1.414 = 10.04, just
        // beyond its corner at 9.9. For a mountain, scale.X is already the radius.
        return kind switch
        {
            "palm" => 3.3f * s,
            "tree" => 1.6f * s,
            "pine" => 1.8f * s,
            "cactus" => 1.1f * s,
            "rock" => 0.8f * s,
            "cliff" => 0.5f * new Vector2(scale.X, scale.Z).Length(),
            "dune" => 0.5f * s,
            "building" => 7.1f * new Vector2(scale.X, scale.Z).Length(),
            "streetlight" => 1.9f * s,
            "ice" => 4.2f * s,
            "snowbank" => 4f * s,
            "sea" => 0.71f * new Vector2(scale.X, scale.Z).Length(),
            "sign" => 2.5f * s,
            "grandstand" => 13f * s,
            "tower" => 3f * s,
            "bridge_pillar" => 2.2f * s,
            EnvBackdrop.MountainKind => scale.X,
            _ => 2f * s,
        };
    }

    /// <summary>
    /// The solid part of a prop a car can reach (a trunk, a pole, a rock), as a box on the wall layer:
    /// a car glances off it like off a road-side wall. Backdrop kinds (cliffs, dunes, the sea) get none.
    /// </summary>
    public static void AddCollider(World world, SceneObject parent, SceneryProp prop, int layer)
    {
        // Makes a new object per box. The object itself gets no scale; the prop's scale is
        // multiplied into the size and the centre instead. A sign pole 3.6 high at scale 2 becomes
        // 7.2 high with its centre at 3.6.
        void Box(Vector3 size, Vector3 foot)
        {
            var o = new SceneObject(world, "prop " + prop.Kind, parent) { Layer = layer };
            o.Transform.Position = prop.Pose.Position;
            o.Transform.Rotation = prop.Pose.Rotation;
            var s = prop.Scale;
            o.AddComponent(new BoxCollider
            {
                Size = size * s,
                Center = (foot + new Vector3(0, size.Y / 2, 0)) * s,
                PushesSideways = true,
            });
        }
        // A kind without a case here gets no object at all, so cars pass through it.
        switch (prop.Kind)
        {
            case "palm": Box(new Vector3(0.5f, 6f, 0.5f), Vector3.Zero); break;
            // Round crowns come down to about the roof of a car: the box is the trunk and the crown's lower part.
            case "tree": Box(new Vector3(1.2f, 4f, 1.2f), Vector3.Zero); break;
            case "pine": Box(new Vector3(1.4f, 5f, 1.4f), Vector3.Zero); break;
            // Reaches 0.8 to each side, past the arms' centres at 0.7, but is only as deep as the
            // trunk.
            case "cactus": Box(new Vector3(1.6f, 4f, 0.6f), Vector3.Zero); break;
            case "rock": Box(new Vector3(1.5f, 0.9f, 1.2f), Vector3.Zero); break;
            case "streetlight": Box(new Vector3(0.3f, 7f, 0.3f), Vector3.Zero); break;
            // One box per pole leaves the space under the panel open between them.
            case "sign":
                Box(new Vector3(0.3f, 3.6f, 0.3f), new Vector3(-2f, 0, 0));
                Box(new Vector3(0.3f, 3.6f, 0.3f), new Vector3(2f, 0, 0));
                break;
            case "building": Box(new Vector3(14f, 40f, 14f), Vector3.Zero); break;
            case "tower": Box(new Vector3(3f, 24f, 3f), Vector3.Zero); break;
            // 2.5 is what shows of the wide block, which is 3 high and sunk by 0.5.
            case "ice": Box(new Vector3(6f, 2.5f, 5f), Vector3.Zero); break;
        }
    }

    /// <summary>A snow-capped peak for the mountain backdrop: a rock cone with a snow cone over its top half.</summary>
    public static void Mountain(ChunkedBatch batch, LevelKit kit, Vector3 foot, float yaw, float radius, float height)
    {
        var place = Matrix4x4.CreateFromYawPitchRoll(yaw * MathUtil.Deg2Rad, 0, 0) * Matrix4x4.CreateTranslation(foot);
        batch.Add(Unit("cone"), Matrix4x4.CreateScale(radius * 2, height, radius * 2) * place, kit.DarkRock);
        // The cap has the same slope as the rock but sits slightly outside it, so the two surfaces
        // never coincide and flicker. At 0.49 of the height the rock's radius is 0.51 of its base
        // and the cap's is 0.52; the cap's tip ends at 1.01 of the height.
        batch.Add(Unit("cone"), Matrix4x4.CreateScale(radius * 1.04f, height * 0.52f, radius * 1.04f) * Matrix4x4.CreateTranslation(0, height * 0.49f, 0) * place, kit.Snow);
    }

    /// <summary>A cone of unit height and diameter, base at y = 0.</summary>
    private static Mesh Cone(int segments)
    {
        var v = new List<Vector3>();
        var idx = new List<int>();
        for (int i = 0; i < segments; i++)
        {
            // The float factor comes first, so i / segments is not cut to a whole number. One
            // segment's a1 uses the same formula as the next one's a0, which keeps the edges
            // closed.
            float a0 = MathF.PI * 2 * i / segments, a1 = MathF.PI * 2 * (i + 1) / segments;
            var b0 = new Vector3(MathF.Cos(a0) * 0.5f, 0, MathF.Sin(a0) * 0.5f);
            var b1 = new Vector3(MathF.Cos(a1) * 0.5f, 0, MathF.Sin(a1) * 0.5f);
            var top = new Vector3(0, 1, 0);
            // Segments share no vertices: each adds six, and s is the index of its first.
            int s = v.Count;
            // Side (outward) and base (downward).
            v.Add(b0); v.Add(top); v.Add(b1);
            idx.Add(s); idx.Add(s + 1); idx.Add(s + 2);
            v.Add(b0); v.Add(b1); v.Add(Vector3.Zero);
            idx.Add(s + 3); idx.Add(s + 4); idx.Add(s + 5);
        }
        return new Mesh("cone", v.ToArray(), idx.ToArray());
    }
}
