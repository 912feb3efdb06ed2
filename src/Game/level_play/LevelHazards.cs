/*
 * Turns a level's opponent swap triggers and its hazard records into scene objects with meshes,
 * colliders and behaviour components. Build is the entry point: it groups the objects under
 * container nodes below the level root and picks a builder method by each record's type. The
 * pose-based builders go through Placed to get an object standing at the record's pose, then hang
 * visuals and behaviours on it. A breakable also carries a template from Broken, which describes
 * the debris that its Break component refers to. The builders only wire up settings; the motion,
 * scattering and shooting belong to the attached components.
 */
using System.Numerics;
using AirtimeRush.Engine;

namespace AirtimeRush;

/// <summary>
/// The level file's swap triggers and track hazards, built under the level root: breakable props,
/// scatter piles, bullet-stream emitters, spinners with their guard, and direction arrows.
/// </summary>
public static class LevelHazards
{
    /// <summary>Seconds that broken and scattered pieces lie on the track before they are cleared.</summary>
    public const float DebrisLifetime = 8f;

    /// <summary>
    /// These materials are static, so all hazards of a colour share one instance; changing a
    /// property on one changes every prop that uses it.
    /// </summary>
    private static readonly Material Orange = new("Hazard Orange", new Color(1f, 0.45f, 0.05f));
    private static readonly Material Stripe = new("Hazard Stripe", new Color(0.95f, 0.95f, 0.9f));
    private static readonly Material ArrowPaint = new("Arrow", new Color(1f, 0.85f, 0.1f)) { Emission = new Color(0.4f, 0.3f, 0f) };

    /// <summary>
    /// Containers are created only when they will have children, so a level with neither swaps nor
    /// hazards adds nothing under the root.
    /// </summary>
    public static void Build(World world, SceneObject root, LevelData data)
    {
        // Swaps come before the early return below, so a level with swap triggers but no hazards
        // still gets them.
        if (data.Opponent != null && data.Opponent.Swaps.Count > 0)
        {
            var swaps = new SceneObject(world, "Swap Triggers", root);
            foreach (var s in data.Opponent.Swaps) SwapTrigger(world, swaps, s);
        }
        if (data.Hazards.Count == 0) return;
        var parent = new SceneObject(world, "Hazards", root);
        foreach (var h in data.Hazards)
        {
            // There is no default case: a new Hazard type without a case here is skipped silently.
            switch (h)
            {
                case BreakableHazard b: Breakable(world, parent, b); break;
                case ScatterHazard s: Scatter(world, parent, s); break;
                case EmitterHazard e: Emitter(world, parent, e); break;
                case SpinnerHazard s: Spinner(world, parent, s); break;
                case ArrowsHazard a: Arrows(world, parent, a); break;
            }
        }
    }

    /// <summary>
    /// The box is centred on its own position, unlike the props, whose poses mark their base.
    /// ColliderId and Waypoint are passed on unchecked, so they must already match the level's
    /// opponents and route.
    /// </summary>
    public static SceneObject SwapTrigger(World world, SceneObject parent, SwapTrigger s)
    {
        var o = new SceneObject(world, "swap trigger " + s.ColliderId, parent) { Layer = GameLayers.Zones };
        o.Transform.Position = s.Box.Center;
        o.Transform.Rotation = MathUtil.FromEuler(new Vector3(0, s.Box.Yaw, 0));
        o.AddComponent(new BoxCollider { IsTrigger = true, Size = s.Box.Size });
        o.AddComponent(new whatToDo { collider_Id = s.ColliderId, newAI_WayPoint = s.Waypoint });
        return o;
    }

    /// <summary>
    /// The pose is the prop's foot, so collider and mesh are both lifted by half the height: a 2 m
    /// tall crate has its centre 1 m above the pose.
    /// </summary>
    public static SceneObject Breakable(World world, SceneObject parent, BreakableHazard b)
    {
        var mat = MaterialOf(b.Kind);
        var o = Placed(world, parent, "breakable " + b.Kind, b.Pose);
        o.Layer = GameLayers.Zones;
        o.AddComponent(new BoxCollider { IsTrigger = true, Size = b.Size, Center = new Vector3(0, b.Size.Y / 2, 0) });
        var model = new SceneObject(world, "model", o);
        model.AddComponent(new MeshRenderer { Mesh = MeshBuilder.Box(b.Size, new Vector3(0, b.Size.Y / 2, 0)), Material = mat });
        if (b.Kind is "crate" or "barrel")
        {
            // The band is 2% wider than the body, so on a 1 m crate it stands out 1 cm per side
            // and its faces don't coincide with the body's.
            var band = new SceneObject(world, "band", o);
            band.AddComponent(new MeshRenderer { Mesh = MeshBuilder.Box(new Vector3(b.Size.X * 1.02f, b.Size.Y * 0.15f, b.Size.Z * 1.02f), new Vector3(0, b.Size.Y * 0.5f, 0)), Material = Stripe });
        }
        o.AddComponent(new Break { brokenObject = Broken(b.Size, mat), radius = b.Radius, power = b.Power, upwards = b.Upwards });
        return o;
    }

    /// <summary>The shattered prop: a grid of loose pieces on the debris layer that clears itself.</summary>
    public static Template Broken(Vector3 size, Material mat) => new("broken prop", w =>
    {
        // The lambda builds into the world it is handed, not the one the level was built in, and
        // captures only the size and material.
        var root = new SceneObject(w, "broken prop") { Layer = GameLayers.Debris };
        var piece = size / 2;
        var mesh = MeshBuilder.Box(piece * 0.95f);
        for (int i = 0; i < 8; i++)
        {
            var p = new SceneObject(w, "piece", root) { Layer = GameLayers.Debris };
            // The three low bits of i choose the side on x, y and z, giving a 2×2×2 grid that
            // fills the intact prop from its foot up. For a 2 m cube, i = 5 (binary 101) lands at
            // (0.5, 0.5, 0.5), and i = 2 at (-0.5, 1.5, -0.5).
            p.Transform.LocalPosition = new Vector3(((i & 1) - 0.5f) * piece.X, (((i >> 1) & 1) + 0.5f) * piece.Y, (((i >> 2) & 1) - 0.5f) * piece.Z);
            p.AddComponent(new MeshRenderer { Mesh = mesh, Material = mat });
            p.AddComponent(new Rigidbody { Mass = 5f });
            // At 95% of a grid cell, neighbours start with a small gap before the tilt below is
            // applied.
            p.AddComponent(new BoxCollider { Size = piece * 0.95f });
            // The tilt depends only on i, so the debris starts out the same way every time.
            p.Transform.LocalRotation = MathUtil.FromEuler(new Vector3(i * 13f, i * 29f, i * 7f));
        }
        root.AddComponent(new timed_removal { seconds = DebrisLifetime });
        return root;
    });

    /// <summary>
    /// Parts are children of the pile, so their local layout turns with the pose; the same objects
    /// go to ScatterParts in creation order.
    /// </summary>
    public static SceneObject Scatter(World world, SceneObject parent, ScatterHazard s)
    {
        var o = Placed(world, parent, "scatter pile", s.Pose);
        var mesh = MeshBuilder.Box(new Vector3(0.6f, 0.6f, 0.6f));
        var parts = new SceneObject?[s.Count];
        for (int i = 0; i < s.Count; i++)
        {
            var p = new SceneObject(world, "part " + i, o) { Layer = GameLayers.Debris };
            // Radians, about 137.5 degrees per part, which spreads successive parts around the
            // pile without a repeating spoke pattern.
            float a = i * 2.39996f;
            // Radius cycles through 0, 0.5 and 1 m, while the integer division i / 4 lifts each
            // group of four by one layer. Part 5 sits 1 m out at height 1.0; the lowest layer's
            // 0.35 keeps the 0.6 m cubes 5 cm above the pose.
            p.Transform.LocalPosition = new Vector3(MathF.Cos(a) * 0.5f * (i % 3), 0.35f + 0.65f * (i / 4), MathF.Sin(a) * 0.5f * (i % 3));
            p.AddComponent(new MeshRenderer { Mesh = mesh, Material = i % 2 == 0 ? Orange : LevelKit.Shared.Wood });
            p.AddComponent(new Rigidbody { Mass = 3f });
            p.AddComponent(new BoxCollider { Size = new Vector3(0.6f, 0.6f, 0.6f) });
            parts[i] = p;
        }
        o.AddComponent(new ScatterParts { partsToScatter = parts, x = s.X, y = s.Y, z = s.Z, minimumForce = s.MinForce, maximumForce = s.MaxForce });
        return o;
    }

    public static SceneObject Emitter(World world, SceneObject parent, EmitterHazard e)
    {
        var o = Placed(world, parent, "bullet emitter", e.Pose);
        var body = new SceneObject(world, "body", o);
        body.AddComponent(new MeshRenderer { Mesh = MeshBuilder.Box(new Vector3(0.8f, 0.8f, 1.2f), new Vector3(0, 0.4f, 0)), Material = LevelKit.Shared.Metal });
        var spawn = new SceneObject(world, "spawn point", o);
        // The body's front face is at z = 0.6, so bullets start 0.2 m ahead of it.
        spawn.Transform.LocalPosition = new Vector3(0, 0.5f, 0.8f);
        o.AddComponent(new GoForwardDirection { bulletPrefab = CarGun.Bullet, spawnPoint = spawn });
        return o;
    }

    public static SceneObject Spinner(World world, SceneObject parent, SpinnerHazard s)
    {
        var o = Placed(world, parent, "spinner", s.Pose);
        o.AddComponent(new MeshRenderer { Mesh = MeshBuilder.Box(s.Size, new Vector3(0, s.Size.Y / 2, 0)), Material = Orange });
        // Kinematic without gravity, so the rotate component drives the prop and collisions or its
        // weight don't move it.
        o.AddComponent(new Rigidbody { IsKinematic = true, UseGravity = false });
        o.AddComponent(new BoxCollider { Size = s.Size, Center = new Vector3(0, s.Size.Y / 2, 0) });
        // The rotator's "y" mode turns a step per frame: the file's degrees per second at 60 frames.
        o.AddComponent(new rotate { rotate_along = "y", speed = s.Spin / 60f });
        if (s.Guard) o.AddComponent<Disable_Component_After>();
        return o;
    }

    /// <summary>
    /// Each arrow is placed from its own pose, and array slot i holds arrow i, keeping the file's
    /// order for EnableArrows.
    /// </summary>
    public static SceneObject Arrows(World world, SceneObject parent, ArrowsHazard a)
    {
        var o = new SceneObject(world, "arrows", parent);
        var arrows = new SceneObject?[a.Arrows.Count];
        var shaft = MeshBuilder.Box(new Vector3(0.6f, 0.6f, 2.4f), new Vector3(0, 0, -0.6f));
        var head = MeshBuilder.Wedge(2.2f, 0.6f, 1.4f);
        for (int i = 0; i < arrows.Length; i++)
        {
            var arrow = Placed(world, o, "arrow " + i, a.Arrows[i]);
            var stand = new SceneObject(world, "sign", arrow);
            stand.Transform.LocalPosition = new Vector3(0, 3f, 0);
            stand.AddComponent(new MeshRenderer { Mesh = shaft, Material = ArrowPaint });
            var tip = new SceneObject(world, "tip", stand);
            // The shaft spans z from -1.8 to 0.6 and is 0.6 thick, so this offset puts the tip's
            // origin at the shaft's front end, level with its underside.
            tip.Transform.LocalPosition = new Vector3(0, -0.3f, 0.6f);
            tip.AddComponent(new MeshRenderer { Mesh = head, Material = ArrowPaint });
            arrows[i] = arrow;
        }
        o.AddComponent(new EnableArrows { Arrows = arrows });
        return o;
    }

    /// <summary>
    /// The object is parented first and then given the pose through Position and Rotation, not
    /// their local counterparts, because file poses are in level coordinates.
    /// </summary>
    private static SceneObject Placed(World world, SceneObject parent, string name, Pose pose)
    {
        var o = new SceneObject(world, name, parent);
        o.Transform.Position = pose.Position;
        o.Transform.Rotation = pose.Rotation;
        return o;
    }

    /// <summary>
    /// Matching is case-sensitive, and any other kind, "crate" included, falls back to wood instead
    /// of failing.
    /// </summary>
    private static Material MaterialOf(string kind) => kind switch
    {
        "barrel" or "cone" => Orange,
        "fence" or "sign" => Stripe,
        _ => LevelKit.Shared.Wood,
    };
}
