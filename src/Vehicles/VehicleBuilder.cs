using System.Numerics;
using AirtimeRush.Engine;

namespace AirtimeRush.Vehicles;

/// <summary>Measurements of a car built by <see cref="VehicleBuilder"/>.</summary>
public sealed class VehicleBlueprint
{
    public string Name { get; set; } = "Car";

    public float Mass { get; set; } = 1200f;

    /// <summary>Full size of the body's box collider.</summary>
    public Vector3 BodySize { get; set; } = new(1.8f, 0.75f, 4.2f);

    /// <summary>
    /// Centre of the body box in the car's frame (the origin is near axle height). Its bottom stays
    /// clear of the ground even with the springs fully compressed, so take-offs and landings do not scrape.
    /// </summary>
    public Vector3 BodyCenter { get; set; } = new(0, 0.575f, 0);

    /// <summary>Centre of mass in the car's frame: low, so the car does not tip over easily.</summary>
    public Vector3 CenterOfMass { get; set; } = new(0, -0.1f, 0.05f);

    /// <summary>Half the distance between the left and right wheels.</summary>
    public float HalfTrack { get; set; } = 0.82f;

    /// <summary>Distance of the front axle ahead of the origin, and of the rear axle behind it.</summary>
    public float FrontAxle { get; set; } = 1.35f;

    public float RearAxle { get; set; } = 1.3f;

    /// <summary>Height of the suspension tops in the car's frame.</summary>
    public float AnchorHeight { get; set; } = 0.3f;

    public int Layer { get; set; }

    public string Tag { get; set; } = SceneObject.Untagged;
}

/// <summary>
/// Builds a car hierarchy: a root with the rigid body, the body collider and the controller, and four
/// wheel children (empty objects the game can hang wheel models on). Build it inside a template or a
/// scene builder; the engine wakes it afterwards.
/// </summary>
public static class VehicleBuilder
{
    public static readonly string[] WheelNames = { "Wheel FL", "Wheel FR", "Wheel RL", "Wheel RR" };

    /// <summary>Builds the car; <paramref name="configure"/> may change the controller before it wakes.</summary>
    public static SceneObject Build(World world, VehicleBlueprint? blueprint = null, Action<VehicleController>? configure = null)
    {
        var bp = blueprint ?? new VehicleBlueprint();
        var root = new SceneObject(world, bp.Name) { Layer = bp.Layer };
        if (bp.Tag != SceneObject.Untagged) root.Tag = bp.Tag;
        root.AddComponent(new Rigidbody
        {
            Mass = bp.Mass,
            CenterOfMass = bp.CenterOfMass,
            AngularDrag = 0.1f,
            Friction = 0.3f,
            ContinuousCollision = true,
        });
        root.AddComponent(new BoxCollider { Size = bp.BodySize, Center = bp.BodyCenter });

        var controller = new VehicleController();
        // Left is +X (right is -X).
        var anchors = new[]
        {
            new Vector3(bp.HalfTrack, bp.AnchorHeight, bp.FrontAxle),
            new Vector3(-bp.HalfTrack, bp.AnchorHeight, bp.FrontAxle),
            new Vector3(bp.HalfTrack, bp.AnchorHeight, -bp.RearAxle),
            new Vector3(-bp.HalfTrack, bp.AnchorHeight, -bp.RearAxle),
        };
        var wheels = new Wheel[4];
        for (int i = 0; i < 4; i++)
        {
            var visual = new SceneObject(world, WheelNames[i], root) { Layer = bp.Layer };
            visual.Transform.LocalPosition = anchors[i] - new Vector3(0, controller.RestLength, 0);
            wheels[i] = new Wheel(WheelNames[i], anchors[i], front: i < 2) { Visual = visual };
        }
        controller.SetWheels(wheels);
        configure?.Invoke(controller);
        root.AddComponent(controller);
        return root;
    }

    /// <summary>
    /// Gives a built car simple models: a painted body, a cabin and four tyres on the wheel objects
    /// (the tyres turn with the wheel objects, which the controller steers and spins).
    /// </summary>
    public static void AddModels(SceneObject car, Color paint, VehicleBlueprint? blueprint = null)
    {
        var bp = blueprint ?? new VehicleBlueprint();
        var controller = car.GetComponent<VehicleController>();
        var body = new SceneObject(car.World, "Body Model", car) { Layer = bp.Layer };
        // Narrower and higher than the collider box, so the tyres show beside and below it.
        var bodySize = new Vector3(bp.HalfTrack * 2f - 0.2f, 0.5f, bp.BodySize.Z);
        var bodyCentre = new Vector3(0, bp.AnchorHeight, bp.BodyCenter.Z);
        body.AddComponent(new MeshRenderer { Mesh = MeshBuilder.Box(bodySize, bodyCentre), Material = new Material("Car Paint", paint) });
        var cabin = new SceneObject(car.World, "Cabin Model", body) { Layer = bp.Layer };
        var cabinSize = new Vector3(bodySize.X * 0.85f, 0.42f, bp.BodySize.Z * 0.45f);
        cabin.AddComponent(new MeshRenderer
        {
            Mesh = MeshBuilder.Box(cabinSize, new Vector3(0, bodyCentre.Y + bodySize.Y / 2 + cabinSize.Y / 2 - 0.02f, -bp.BodySize.Z * 0.08f)),
            Material = new Material("Car Glass", new Color(0.16f, 0.2f, 0.26f)),
        });
        if (controller != null) controller.BodyVisual = body;

        float radius = controller?.WheelRadius ?? 0.36f;
        var tyreMesh = MeshBuilder.Cylinder(radius, 0.32f, 18);
        var tyreMat = new Material("Tyre", Color.White)
        {
            MainTexture = TextureBuilder.Checker("tyre", 32, 4, new Color(0.08f, 0.08f, 0.09f), new Color(0.32f, 0.32f, 0.34f), 0f),
        };
        foreach (var name in WheelNames)
        {
            var wheel = car.Transform.Find(name)?.Object;
            if (wheel == null) continue;
            var tyre = new SceneObject(car.World, "Tyre", wheel) { Layer = bp.Layer };
            // The cylinder stands on Y; lay it on its side so the axle runs along X.
            tyre.Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, MathF.PI / 2);
            tyre.AddComponent(new MeshRenderer { Mesh = tyreMesh, Material = tyreMat });
        }
    }
}
