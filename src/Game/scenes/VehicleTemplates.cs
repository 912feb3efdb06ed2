using System.Numerics;
using AirtimeRush.Engine;
using AirtimeRush.Vehicles;

namespace AirtimeRush;

/// <summary>
/// The race's car templates: the player vehicles of the vehicle files (content/vehicles) and four
/// opponents. Every car is a controller on a rigid body; the player's car also carries the ground
/// probe, the markers opponents use to tell whether they are ahead, the countdown cameras, lights and
/// effects.
/// </summary>
public static class VehicleTemplates
{
    /// <summary>
    /// Null means not read yet; an empty list means read without usable vehicles, and is not tried
    /// again.
    /// </summary>
    private static IReadOnlyList<VehicleData>? _vehicles;

    /// <summary>How a car looks: paint, trim, body proportions and extras.</summary>
    private sealed record Look(string Name, Color Paint, Color Trim, Vector3 Body, float CabinLength, float CabinBack, bool Wing, bool Scoop, bool Cage)
    {
        /// <summary>
        /// Opponents have no VehicleData and fill in a Look directly, which is how Model can serve
        /// both kinds of car.
        /// </summary>
        public static Look Of(VehicleData v) =>
            new(v.Name, v.Paint, v.Trim, v.Body.Size, v.Body.CabinLength, v.Body.CabinBack, v.Body.Wing, v.Body.Scoop, v.Body.Cage);
    }

    /// <summary>
    /// The player vehicles, read and checked once per process (they are content, not run state); in
    /// vehicle-number order from 1. Empty, with every problem logged, when the files are unusable.
    /// </summary>
    public static IReadOnlyList<VehicleData> Vehicles
    {
        get
        {
            if (_vehicles != null) return _vehicles;
            try
            {
                // Only a LevelFormatException is turned into an empty list. Any other exception
                // goes to the caller and leaves the field null, so the next access reads the files
                // again.
                _vehicles = VehicleLoader.LoadAll(VehicleLoader.DefaultFolder);
            }
            catch (LevelFormatException e)
            {
                foreach (var p in e.Problems) Log.Error(p);
                _vehicles = Array.Empty<VehicleData>();
            }
            return _vehicles;
        }
    }

    /// <summary>Number of player vehicles.</summary>
    public static int PlayerVehicleCount => Vehicles.Count;

    /// <summary>Vehicle <paramref name="number"/> (1-based), or null when there is no such vehicle.</summary>
    public static VehicleData? Vehicle(int number) => number >= 1 && number <= Vehicles.Count ? Vehicles[number - 1] : null;

    /// <summary>
    /// The length of this array sets the number of opponents: another colour adds another template.
    /// </summary>
    private static readonly Color[] OpponentPaint =
    {
        new(0.15f, 0.7f, 0.3f), new(0.95f, 0.45f, 0.05f), new(0.55f, 0.2f, 0.75f), new(0.1f, 0.65f, 0.8f),
    };

    /// <summary>How many opponent templates there are; a level names them 0 to this − 1.</summary>
    public static int OpponentCount => OpponentPaint.Length;

    /// <summary>Player vehicle templates, indexed by vehicle number (index 0 is never used).</summary>
    public static Template?[] Players(Template? explosion, Template? wreck)
    {
        // One slot more than there are vehicles, so that the vehicle number is the index. Without
        // vehicles the array holds just the unused slot 0.
        var list = new Template?[PlayerVehicleCount + 1];
        for (int n = 1; n <= PlayerVehicleCount; n++)
        {
            // A for loop has one variable for all its rounds, and the callback runs after the
            // loop. Capturing n itself would give every template the final value: with 3 vehicles
            // that is 4, which BuildPlayer clamps to 3, so all would build the last car.
            int number = n;
            list[n] = new Template("vehicle " + n, w => BuildPlayer(w, number));
        }
        return list;
    }

    /// <summary>Opponent templates, indexed by a level's opponent number.</summary>
    public static Template?[] Opponents(Template? explosion, Template? wreck)
    {
        var list = new Template?[OpponentPaint.Length];
        for (int i = 0; i < list.Length; i++)
        {
            // Copied for the same reason as in Players: each callback needs its own number.
            int index = i;
            list[i] = new Template("opponent " + i, w => BuildOpponent(w, index, explosion, wreck));
        }
        return list;
    }

    /// <summary>
    /// Derives wheel placement from the body, so the wheels follow its proportions. A body 1.8 wide
    /// and 4.2 long gets a HalfTrack of 0.85, a FrontAxle of 1.344 and a RearAxle of 1.302. The
    /// physical height is 0.7 whatever height the Look has.
    /// </summary>
    private static VehicleBlueprint Blueprint(string name, Vector3 body) => new()
    {
        Name = name,
        Tag = Tags.car,
        Layer = GameLayers.Car,
        BodySize = new Vector3(body.X, 0.7f, body.Z),
        HalfTrack = body.X / 2 - 0.05f,
        FrontAxle = body.Z * 0.32f,
        RearAxle = body.Z * 0.31f,
    };

    public static SceneObject BuildPlayer(World world, int number)
    {
        var data = Vehicle(Math.Clamp(number, 1, Math.Max(1, PlayerVehicleCount)));
        if (data == null)
        {
            Log.Error("No vehicle files: vehicle " + number + " cannot be built");
            return new SceneObject(world, "vehicle " + number) { Tag = Tags.car };
        }
        var look = Look.Of(data);
        var bp = Blueprint(look.Name, look.Body);
        var car = VehicleBuilder.Build(world, bp, c =>
        {
            c.GroundMask = PhysicsLayers.GetMask(GameLayers.GroundName) | (1 << GameLayers.Default);
            c.DamageLayerMask = ~(1 << GameLayers.Zones);
            c.AutoResetWhenUpsideDown = false;
        });
        Model(car, look, bp);
        if (data.Gun != VehicleGun.None) CarGun.Fit(car, look.Body.Y + 0.52f, hasRocket: data.Gun == VehicleGun.GunAndRockets);

        var status = new CarStatus { Is_AiCar = false };

        // The ground probe: a trigger just under the wheels' contact patch.
        var probe = Child(car, "ramp probe", new Vector3(0, -0.35f, 0));
        probe.AddComponent(new SphereCollider { Radius = 0.45f, IsTrigger = true });
        probe.AddComponent(new checkRamp { isPlayer = true });
        status.checkRampCollider = probe;

        // Markers that tell an opponent whether it is ahead of or behind the player. Their own layer
        // keeps them out of the level's zones: only the car's body may finish, fail or pass a checkpoint.
        var front = Child(car, "front marker", new Vector3(0, 0.5f, 7f));
        front.Layer = GameLayers.Markers;
        front.Tag = Tags.playerFront;
        front.AddComponent(new BoxCollider { IsTrigger = true, Size = new Vector3(8f, 3f, 4f) });
        var back = Child(car, "back marker", new Vector3(0, 0.5f, -7f));
        back.Layer = GameLayers.Markers;
        back.Tag = Tags.playerBack;
        back.AddComponent(new BoxCollider { IsTrigger = true, Size = new Vector3(8f, 3f, 4f) });

        var marker = Child(car, "player", Vector3.Zero);
        marker.Tag = Tags.Player;
        marker.AddComponent(new car_repair { effect = car_repair.RepairBurst });

        // Countdown shots: three cameras around the car, above the chase camera while shown.
        var shots = new[]
        {
            (new Vector3(3.5f, 1.2f, 5.5f), "three"),
            (new Vector3(-4.5f, 0.6f, 1.5f), "two"),
            (new Vector3(0f, 2.2f, -6.5f), "one"),
        };
        var cams = new SceneObject?[4];
        for (int i = 0; i < shots.Length; i++)
        {
            var cam = Child(car, "countdown camera " + (i + 1), shots[i].Item1);
            cam.Transform.LookAt(car.Transform.TransformPoint(new Vector3(0, 0.5f, 0)));
            cam.AddComponent(new Camera { Depth = 10, FieldOfView = 50f, Far = 1200f });
            cam.SetActive(false);
            cams[i + 1] = cam;
        }
        status.animation_Cameras = cams;

        var lights = Child(car, "headlights", new Vector3(0, 0.3f, look.Body.Z / 2 + 0.02f));
        var lamp = new Material("Headlight", new Color(1f, 1f, 0.9f)) { Emission = new Color(1f, 1f, 0.85f) };
        foreach (float x in new[] { -look.Body.X * 0.32f, look.Body.X * 0.32f })
            Part(lights, MeshBuilder.Box(new Vector3(0.35f, 0.15f, 0.05f), new Vector3(x, 0, 0)), lamp);
        status.lights = lights;

        var extra = Child(car, "late colliders", Vector3.Zero);
        extra.AddComponent(new BoxCollider { Size = new Vector3(look.Body.X * 0.8f, 0.4f, look.Body.Z * 0.4f), Center = new Vector3(0, 0.95f, -0.2f) });
        extra.SetActive(false);
        status.colliders = extra;

        var air = Child(car, "speed lines", Vector3.Zero);
        var streak = new Material("Speed Line", new Color(1f, 1f, 1f, 0.35f), Material.UnlitShader) { Transparent = true };
        for (int i = 0; i < 6; i++)
        {
            float x = (i % 2 == 0 ? 1 : -1) * (look.Body.X / 2 + 0.4f + i * 0.15f);
            Part(air, MeshBuilder.Box(new Vector3(0.03f, 0.03f, 3.5f), new Vector3(x, 0.3f + i * 0.12f, -1.5f)), streak);
        }
        air.SetActive(false);
        status.AirSpeedEffect = air;

        var flame = new Material("Boost Flame", new Color(0.3f, 0.6f, 1f, 0.8f), Material.UnlitShader) { Transparent = true, Emission = new Color(0.3f, 0.6f, 1f) };
        var boost = Child(car, "boost", new Vector3(0, 0.15f, -look.Body.Z / 2 - 0.1f));
        foreach (float x in new[] { -0.35f, 0.35f })
        {
            var f = Child(boost, "flame", new Vector3(x, 0, -0.45f));
            f.Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitX, -MathF.PI / 2);
            Part(f, MeshBuilder.Cylinder(0.12f, 0.9f, 8), flame);
        }
        boost.SetActive(false);
        status.boost1 = boost;

        car.AddComponent(status);
        // The bonus of the goalposts that a kicker hops the car through.
        car.AddComponent(new goal_check());
        return car;
    }

    // The stock suspension every car is built with (the display models stand on it).
    private static readonly float StockWheelRadius = new VehicleController().WheelRadius;

    /// <summary>Spring length of a display model's wheels: about where a car settles standing still.</summary>
    private const float DisplaySpring = 0.3f;

    /// <summary>
    /// A display model of vehicle <paramref name="number"/>: the body, colours, tyres and gun the race
    /// builds, with no rigid body, collider or controller. Its root stands on its tyres at y = 0 and
    /// turns about the car's middle; an unknown number gives an empty root (logged).
    /// </summary>
    public static SceneObject BuildDisplay(World world, int number, int layer = GameLayers.Default)
    {
        var root = new SceneObject(world, "display " + number.ToString(System.Globalization.CultureInfo.InvariantCulture)) { Layer = layer };
        if (Vehicle(number) is not { } data)
        {
            Log.Error("No vehicle " + number.ToString(System.Globalization.CultureInfo.InvariantCulture) + ": its display model is left empty");
            return root;
        }
        var look = Look.Of(data);
        var bp = Blueprint(look.Name, look.Body);
        var car = Child(root, look.Name, Vector3.Zero);
        float radius = StockWheelRadius * (look.Cage ? 1.15f : 1f);
        car.Transform.LocalPosition = new Vector3(0, radius - (bp.AnchorHeight - DisplaySpring), 0);
        var anchors = new[]
        {
            new Vector3(bp.HalfTrack, bp.AnchorHeight, bp.FrontAxle),
            new Vector3(-bp.HalfTrack, bp.AnchorHeight, bp.FrontAxle),
            new Vector3(bp.HalfTrack, bp.AnchorHeight, -bp.RearAxle),
            new Vector3(-bp.HalfTrack, bp.AnchorHeight, -bp.RearAxle),
        };
        for (int i = 0; i < anchors.Length; i++) Child(car, VehicleBuilder.WheelNames[i], anchors[i] - new Vector3(0, DisplaySpring, 0));
        BodyModel(car, look);
        Tyres(car, StockWheelRadius, look, layer);
        if (data.Gun != VehicleGun.None) CarGun.Model(car, look.Body.Y + 0.52f, hasRocket: data.Gun == VehicleGun.GunAndRockets);
        return root;
    }

    /// <summary>
    /// Vehicle <paramref name="number"/> to drive freely: the race's body, look, gun and tuning (its base
    /// values and upgrades), without the race's referee, markers and countdown cameras.
    /// </summary>
    public static SceneObject BuildFreeDrive(World world, int number)
    {
        var data = Vehicle(Math.Clamp(number, 1, Math.Max(1, PlayerVehicleCount)));
        if (data == null)
        {
            Log.Error("No vehicle files: vehicle " + number.ToString(System.Globalization.CultureInfo.InvariantCulture) + " cannot be built");
            return new SceneObject(world, "vehicle " + number.ToString(System.Globalization.CultureInfo.InvariantCulture)) { Tag = Tags.car };
        }
        var look = Look.Of(data);
        var bp = Blueprint(look.Name, look.Body);
        var car = VehicleBuilder.Build(world, bp, c =>
        {
            c.GroundMask = PhysicsLayers.GetMask(GameLayers.GroundName) | (1 << GameLayers.Default);
            c.AutoResetWhenUpsideDown = true;
            PlayerCarTuning.Apply(c, data.Vehicle);
        });
        Model(car, look, bp);
        if (data.Gun != VehicleGun.None) CarGun.Model(car, look.Body.Y + 0.52f, hasRocket: data.Gun == VehicleGun.GunAndRockets);
        var marker = Child(car, "player", Vector3.Zero);
        marker.Tag = Tags.Player;
        return car;
    }

    public static SceneObject BuildOpponent(World world, int index, Template? explosion, Template? wreck)
    {
        var paint = OpponentPaint[Math.Clamp(index, 0, OpponentPaint.Length - 1)];
        var look = new Look("Opponent " + index, paint, new Color(0.1f, 0.1f, 0.1f), new Vector3(1.8f, 0.5f, 4.2f), 0.42f, -0.1f, index % 2 == 0, false, false);
        var bp = Blueprint(look.Name, look.Body);
        var car = VehicleBuilder.Build(world, bp, c =>
        {
            c.GroundMask = PhysicsLayers.GetMask(GameLayers.GroundName) | (1 << GameLayers.Default);
            c.CreateAudio = true;
        });
        // The opponent's body collider and status sit on a child tagged "AI_Car", which is what
        // projectiles and the player's markers meet.
        var rootBox = car.GetComponent<BoxCollider>();
        var hit = Child(car, "AI_Car", Vector3.Zero);
        hit.Tag = Tags.AI_Car;
        hit.Layer = GameLayers.Car;
        if (rootBox != null)
        {
            hit.AddComponent(new BoxCollider { Size = rootBox.Size, Center = rootBox.Center });
            car.World.Destroy(rootBox);
        }
        var model = Model(car, look, bp);
        // Every renderer of the car dissolves, the tyres and hubs on the wheels as well as the body.
        foreach (var r in car.GetComponentsInChildren<MeshRenderer>(includeInactive: true))
            r.Object.AddComponent(new Beam { SourceRenderer = r });
        car.AddComponent<BeamController>();
        var driver = car.AddComponent(new AiDriver { LoopRoute = false });
        car.AddComponent(new RouteFinder { Driver = driver });
        car.AddComponent<HoldUntilStart>();
        hit.AddComponent(new CarStatus { Is_AiCar = true, Explosion = explosion, Destroyed_Car = wreck, Hit_Effect = model });
        return car;
    }

    /// <summary>The body model: painted shell, cabin, trim, wing or scoop or cage, and the tyres.</summary>
    private static SceneObject Model(SceneObject car, Look look, VehicleBlueprint bp)
    {
        var controller = car.GetComponent<VehicleController>()!;
        var body = BodyModel(car, look);
        controller.BodyVisual = body;
        Tyres(car, controller.WheelRadius, look, bp.Layer);
        return body;
    }

    /// <summary>The painted shell with its cabin (or cage), trim, extras and tail lights, under <paramref name="car"/>.</summary>
    private static SceneObject BodyModel(SceneObject car, Look look)
    {
        var paint = new Material(look.Name + " Paint", look.Paint);
        var trim = new Material(look.Name + " Trim", look.Trim);
        var glass = new Material("Glass", new Color(0.12f, 0.16f, 0.22f));
        var body = Child(car, "Body Model", Vector3.Zero);
        float y0 = 0.05f;
        var b = look.Body;
        Part(body, MeshBuilder.Box(new Vector3(b.X, b.Y, b.Z), new Vector3(0, y0 + b.Y / 2, 0)), paint);
        // Bonnet slope and bumpers.
        Part(body, MeshBuilder.Box(new Vector3(b.X * 1.02f, 0.18f, 0.25f), new Vector3(0, y0 + 0.1f, b.Z / 2)), trim);
        Part(body, MeshBuilder.Box(new Vector3(b.X * 1.02f, 0.18f, 0.25f), new Vector3(0, y0 + 0.1f, -b.Z / 2)), trim);
        // A stripe along the roof line.
        Part(body, MeshBuilder.Box(new Vector3(0.35f, 0.02f, b.Z * 0.999f), new Vector3(0, y0 + b.Y + 0.005f, 0)), trim);
        if (!look.Cage)
        {
            float cl = b.Z * look.CabinLength;
            Part(body, MeshBuilder.Box(new Vector3(b.X * 0.82f, 0.42f, cl), new Vector3(0, y0 + b.Y + 0.21f, b.Z * look.CabinBack)), glass);
            Part(body, MeshBuilder.Box(new Vector3(b.X * 0.84f, 0.06f, cl * 0.9f), new Vector3(0, y0 + b.Y + 0.44f, b.Z * look.CabinBack)), paint);
        }
        else
        {
            foreach (float x in new[] { -b.X * 0.4f, b.X * 0.4f })
                foreach (float z in new[] { -0.6f, 0.5f })
                    Part(body, MeshBuilder.Box(new Vector3(0.08f, 0.8f, 0.08f), new Vector3(x, y0 + b.Y + 0.4f, z)), trim);
            Part(body, MeshBuilder.Box(new Vector3(b.X * 0.88f, 0.08f, 1.2f), new Vector3(0, y0 + b.Y + 0.8f, -0.05f)), trim);
            Part(body, MeshBuilder.Box(new Vector3(0.5f, 0.5f, 0.6f), new Vector3(0, y0 + b.Y + 0.25f, -0.1f)), glass);
        }
        if (look.Wing)
        {
            Part(body, MeshBuilder.Box(new Vector3(b.X * 0.95f, 0.06f, 0.45f), new Vector3(0, y0 + b.Y + 0.45f, -b.Z / 2 + 0.25f)), trim);
            foreach (float x in new[] { -b.X * 0.35f, b.X * 0.35f })
                Part(body, MeshBuilder.Box(new Vector3(0.06f, 0.42f, 0.2f), new Vector3(x, y0 + b.Y + 0.22f, -b.Z / 2 + 0.3f)), trim);
        }
        if (look.Scoop)
            Part(body, MeshBuilder.Box(new Vector3(0.6f, 0.16f, 0.9f), new Vector3(0, y0 + b.Y + 0.08f, b.Z * 0.28f)), trim);
        var tail = new Material("Tail Light", new Color(0.9f, 0.05f, 0.05f)) { Emission = new Color(0.6f, 0.02f, 0.02f) };
        foreach (float x in new[] { -b.X * 0.36f, b.X * 0.36f })
            Part(body, MeshBuilder.Box(new Vector3(0.3f, 0.1f, 0.04f), new Vector3(x, y0 + b.Y * 0.7f, -b.Z / 2 - 0.01f)), tail);
        return body;
    }

    /// <summary>A tyre with its hub on each wheel object of <paramref name="car"/>.</summary>
    private static void Tyres(SceneObject car, float wheelRadius, Look look, int layer)
    {
        float radius = wheelRadius * (look.Cage ? 1.15f : 1f);
        var tyreMesh = MeshBuilder.Cylinder(radius, 0.34f, 16);
        var tyreMat = new Material("Tyre", Color.White)
        {
            MainTexture = TextureBuilder.Checker("tyre", 32, 4, new Color(0.07f, 0.07f, 0.08f), new Color(0.3f, 0.3f, 0.32f), 0f),
        };
        var hubMat = new Material("Hub", new Color(0.75f, 0.76f, 0.8f));
        var hubMesh = MeshBuilder.Cylinder(radius * 0.55f, 0.36f, 10);
        foreach (var name in VehicleBuilder.WheelNames)
        {
            var wheel = car.Transform.Find(name)?.Object;
            if (wheel == null) continue;
            var tyre = new SceneObject(car.World, "Tyre", wheel) { Layer = layer };
            tyre.Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, MathF.PI / 2);
            tyre.AddComponent(new MeshRenderer { Mesh = tyreMesh, Material = tyreMat });
            var hub = new SceneObject(car.World, "Hub", tyre) { Layer = layer };
            hub.AddComponent(new MeshRenderer { Mesh = hubMesh, Material = hubMat });
        }
    }

    /// <summary>
    /// Copies the parent's layer once, at creation; a later change to the parent's layer does not
    /// reach the child.
    /// </summary>
    private static SceneObject Child(SceneObject parent, string name, Vector3 local)
    {
        var o = new SceneObject(parent.World, name, parent) { Layer = parent.Layer };
        o.Transform.LocalPosition = local;
        return o;
    }

    /// <summary>
    /// Adds a visible piece without a collider. It stays at the parent's origin, so any offset has
    /// to be built into the mesh, as the callers do with the second argument of Box.
    /// </summary>
    private static void Part(SceneObject parent, Mesh mesh, Material mat)
    {
        var o = new SceneObject(parent.World, mesh.Name, parent) { Layer = parent.Layer };
        o.AddComponent(new MeshRenderer { Mesh = mesh, Material = mat });
    }
}
