/*
 * Builds the objects behind the race's items out of simple meshes and wires them together. The two
 * templates hold functions that make one bomb or grenade in a given world, each with its own
 * behaviour component. Build hands the bomb template to the air strike and the grenade template to
 * the launcher, gives the keeper the picker and the jets, and gives the HUD the keeper's object.
 * Part is the one place where a mesh becomes a visible object.
 */
using System.Numerics;
using AirtimeRush.Engine;

namespace AirtimeRush;

/// <summary>
/// The race's consumable items: the keeper (<see cref="store_item_controller"/>), the air strike's
/// jets and bombs, and the item picker that throws grenades. The jets are built once, switched off;
/// bombs and grenades come from pools.
/// </summary>
public static class RaceItems
{
    /// <summary>
    /// The materials are made once and handed to every jet, bomb and grenade, while the meshes are
    /// built anew for each object.
    /// </summary>
    private static readonly Material JetBody = new("Jet", new Color(0.45f, 0.5f, 0.55f));
    private static readonly Material JetDark = new("Jet Trim", new Color(0.18f, 0.2f, 0.24f));
    private static readonly Material Afterburner = new("Afterburner", new Color(1f, 0.55f, 0.2f), Material.UnlitShader) { Emission = new Color(1f, 0.5f, 0.15f) };
    private static readonly Material BombSkin = new("Bomb", new Color(0.25f, 0.3f, 0.2f));
    private static readonly Material GrenadeSkin = new("Grenade", new Color(0.2f, 0.32f, 0.15f));
    private static readonly Material Fuse = new("Grenade Fuse", new Color(1f, 0.3f, 0.1f), Material.UnlitShader) { Emission = new Color(1f, 0.3f, 0.1f) };

    public static readonly Template Bomb = new("air strike bomb", w =>
    {
        var root = new SceneObject(w, "air strike bomb");
        // The quarter turn about X lays the cylinder along Z, the way the jets point. At 1.6 long
        // it reaches from -0.8 to 0.8, and the fins, centred at -0.75, sit at its tail.
        Part(root, MeshBuilder.Cylinder(0.28f, 1.6f, 10, name: "bomb body"), BombSkin, Vector3.Zero, new Vector3(90, 0, 0));
        Part(root, MeshBuilder.Box(new Vector3(0.9f, 0.05f, 0.35f), new Vector3(0, 0, -0.75f), "bomb fin"), JetDark, Vector3.Zero, Vector3.Zero);
        Part(root, MeshBuilder.Box(new Vector3(0.05f, 0.9f, 0.35f), new Vector3(0, 0, -0.75f), "bomb fin"), JetDark, Vector3.Zero, Vector3.Zero);
        root.AddComponent<air_strike_bomb>();
        return root;
    });

    public static readonly Template Grenade = new("grenade", w =>
    {
        var root = new SceneObject(w, "grenade");
        Part(root, MeshBuilder.Sphere(0.32f, 12, 8, "grenade body"), GrenadeSkin, Vector3.Zero, Vector3.Zero);
        // The fuse is 0.22 high around y = 0.36, so it starts at 0.25, inside the body's radius of
        // 0.32, and shows no gap.
        Part(root, MeshBuilder.Box(new Vector3(0.14f, 0.22f, 0.14f), default, "grenade fuse"), Fuse, new Vector3(0, 0.36f, 0), Vector3.Zero);
        root.AddComponent<thrown_grenade>();
        return root;
    });

    /// <summary>Builds the items' objects and gives the HUD its keeper.</summary>
    public static store_item_controller Build(World world, InGameGUI gui)
    {
        var jets = new SceneObject(world, "air strike jets");
        Jet(jets, Vector3.Zero);
        // The second jet flies 9 to the side, 2 higher and 10 behind the first, since the noses
        // point along +Z.
        Jet(jets, new Vector3(-9f, 2f, -10f));
        jets.AddComponent(new AirStrike { bomb = Bomb });
        // Switched off on the parent, which takes both jets and the AirStrike component with it.
        // The keeper holds a direct reference, so it can reach them while they are off.
        jets.SetActive(false);

        var picker = new SceneObject(world, "item_picker");
        picker.AddComponent(new grenade_launcher { grenade = Grenade });

        var keeperObj = new SceneObject(world, "Store Item Controller");
        var keeper = keeperObj.AddComponent(new store_item_controller { item_picker = picker, jet = jets });
        // The HUD gets the keeper's object, while the caller gets the component.
        gui.store_controller = keeperObj;
        return keeper;
    }

    /// <summary>A jet: fuselage, nose, swept wings, tail and the glow of its engine.</summary>
    private static void Jet(SceneObject parent, Vector3 offset)
    {
        var jet = new SceneObject(parent.World, "jet", parent);
        jet.Transform.LocalPosition = offset;
        // The fuselage runs from z = -4.5 to 4.5. The nose starts at 4.2 and the afterburner ends
        // at -4.45, so both reach into it; a change of its length has to move them too.
        Part(jet, MeshBuilder.Box(new Vector3(1.3f, 1.2f, 9f), default, "jet fuselage"), JetBody, Vector3.Zero, Vector3.Zero);
        Part(jet, MeshBuilder.Box(new Vector3(0.8f, 0.7f, 2f), default, "jet nose"), JetDark, new Vector3(0, -0.05f, 5.2f), Vector3.Zero);
        Part(jet, MeshBuilder.Box(new Vector3(0.7f, 0.45f, 1.6f), default, "jet canopy"), JetDark, new Vector3(0, 0.75f, 2.2f), Vector3.Zero);
        // The 2.9 shifts the mesh itself, so the wing spans x = 0.15 to 5.65 from its object's
        // origin and turns about its root and not its middle. The other wing mirrors both the
        // shift and the angle, so the two have to change together.
        Part(jet, MeshBuilder.Box(new Vector3(5.5f, 0.18f, 2.6f), new Vector3(2.9f, 0, 0), "jet wing"), JetBody, new Vector3(0, -0.1f, -0.3f), new Vector3(0, -25, 0));
        Part(jet, MeshBuilder.Box(new Vector3(5.5f, 0.18f, 2.6f), new Vector3(-2.9f, 0, 0), "jet wing"), JetBody, new Vector3(0, -0.1f, -0.3f), new Vector3(0, 25, 0));
        Part(jet, MeshBuilder.Box(new Vector3(4f, 0.14f, 1.3f), default, "jet tailplane"), JetBody, new Vector3(0, 0.1f, -4f), Vector3.Zero);
        Part(jet, MeshBuilder.Box(new Vector3(0.16f, 2f, 1.6f), default, "jet fin"), JetDark, new Vector3(0, 1.4f, -3.9f), Vector3.Zero);
        Part(jet, MeshBuilder.Box(new Vector3(0.8f, 0.8f, 0.9f), default, "jet afterburner"), Afterburner, new Vector3(0, 0, -4.9f), Vector3.Zero);
    }

    /// <summary>
    /// Position and rotation go on the new child object, on top of any offset already built into
    /// the mesh. The object takes the mesh's name, so names repeat (two "jet wing" under one jet)
    /// and do not single out a part.
    /// </summary>
    private static void Part(SceneObject parent, Mesh mesh, Material material, Vector3 at, Vector3 euler)
    {
        var o = new SceneObject(parent.World, mesh.Name, parent);
        o.Transform.LocalPosition = at;
        o.Transform.LocalRotation = MathUtil.FromEuler(euler);
        o.AddComponent(new MeshRenderer { Mesh = mesh, Material = material, CastShadows = false });
    }
}
