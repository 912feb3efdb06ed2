using System.Numerics;
using AirtimeRush.Engine;
using AirtimeRush.Vehicles;

namespace AirtimeRush;

/// <summary>
/// A proving ground for the cars: a flat field with a loop road (two 300 m straights, one flat and one
/// banked curve), a jump ramp on the start straight, the player's car, one AI car following the loop,
/// the chase camera and the touch controls. Keys: arrows/WASD drive, Shift or N nitrous, Space
/// hand-brake, R rights the car, C toggles the cinematic camera, 0–3 pick the control scheme.
/// </summary>
public static class TestDriveScene
{
    public const string Name = "testdrive";

    public const float StraightHalfLength = 150f;
    public const float CurveRadius = 60f;
    public const float RoadWidth = 14f;
    public const float BankDegrees = 18f;

    public static readonly Vector3 PlayerStart = new(3f, 0.6f, -120f);
    public static readonly Vector3 AiStart = new(-3f, 0.6f, -95f);
    public static readonly Vector3 RampPosition = new(0, 0, 20f);

    /// <summary>When set, the player's car drives itself round the loop (for pictures and soak runs).</summary>
    public static bool Autopilot
    {
        get => GameSession.Current.TestDriveAutopilot;
        set => GameSession.Current.TestDriveAutopilot = value;
    }

    public static void Register(Scenes scenes) => scenes.Register(Name, Build);

    public static void Build(World world) => Build(world, Autopilot);

    public static void Build(World world, bool autopilot)
    {
        DaylightLook.Apply(world, "Test Drive Sky", new Color(0.2f, 0.45f, 0.8f), Color.FromBytes(168, 196, 214), 60f, 650f, new Color(0.45f, 0.5f, 0.58f));

        // Ground: a flat box to drive on, a plane to see.
        var groundTex = TextureBuilder.Checker("field", 128, 2, new Color(0.45f, 0.62f, 0.33f), new Color(0.40f, 0.57f, 0.29f), 0.035f);
        var ground = Solid(world, "Ground", MeshBuilder.Plane(1600, 1600, 8, 8), new Material("Field", Color.White) { MainTexture = groundTex, MainTextureScale = new Vector2(160, 160) }, Vector3.Zero);
        ground.AddComponent(new BoxCollider { Size = new Vector3(1600, 2, 1600), Center = new Vector3(0, -1, 0) });

        EnsureFont();
        var roadMat = new Material("Road", Color.White) { MainTexture = RoadTexture() };

        // Start straight (x = 0, +Z), the banked curve at the far end, the back straight and the flat curve.
        var startStraight = Line(new Vector3(0, 0.02f, -StraightHalfLength - 5), new Vector3(0, 0.02f, StraightHalfLength + 5), 16);
        var backStraight = Line(new Vector3(-2 * CurveRadius, 0.02f, StraightHalfLength + 5), new Vector3(-2 * CurveRadius, 0.02f, -StraightHalfLength - 5), 16);
        Solid(world, "Start Straight", MeshBuilder.RoadStrip(startStraight, RoadWidth, null, 0.05f, 8f), roadMat, Vector3.Zero);
        Solid(world, "Back Straight", MeshBuilder.RoadStrip(backStraight, RoadWidth, null, 0.05f, 8f), roadMat, Vector3.Zero);

        var (farPath, farBank) = Curve(new Vector3(-CurveRadius, 0, StraightHalfLength), 0f, BankDegrees);
        var banked = Solid(world, "Banked Curve", MeshBuilder.RoadStrip(farPath, RoadWidth, farBank, 0.6f, 8f), roadMat, Vector3.Zero);
        banked.AddComponent(new MeshCollider { Mesh = banked.GetComponent<MeshRenderer>()!.Mesh });
        var (nearPath, _) = Curve(new Vector3(-CurveRadius, 0, -StraightHalfLength), MathF.PI, 0f);
        Solid(world, "Flat Curve", MeshBuilder.RoadStrip(nearPath, RoadWidth, null, 0.05f, 8f), roadMat, Vector3.Zero);

        // The jump.
        var rampMat = new Material("Ramp", Color.White) { MainTexture = TextureBuilder.Checker("ramp", 64, 4, new Color(0.95f, 0.3f, 0.25f), Color.White, 0.02f) };
        var ramp = Solid(world, "Ramp", MeshBuilder.Wedge(RoadWidth, 2.4f, 12f), rampMat, RampPosition);
        ramp.AddComponent(new MeshCollider { Mesh = ramp.GetComponent<MeshRenderer>()!.Mesh });

        // Cones along the straights, to feel the speed.
        var coneMat = new Material("Cone", new Color(1f, 0.55f, 0.15f));
        var coneMesh = MeshBuilder.Cylinder(0.3f, 0.9f, 10);
        for (float z = -StraightHalfLength; z <= StraightHalfLength; z += 25f)
        {
            Solid(world, "Cone", coneMesh, coneMat, new Vector3(RoadWidth / 2 + 1.5f, 0.45f, z));
            Solid(world, "Cone", coneMesh, coneMat, new Vector3(-2 * CurveRadius - RoadWidth / 2 - 1.5f, 0.45f, z));
        }

        var route = WaypointRoute.Build(world, "AI Route", RoutePoints(farPath, nearPath));
        // Slow a little for the ramp so the jump lands on the road.
        foreach (var wp in route.Points)
        {
            float z = wp.Transform.Position.Z;
            if (MathF.Abs(wp.Transform.Position.X) < 1f && z > RampPosition.Z - 40 && z < RampPosition.Z + 10) wp.SpeedLimit = 150f;
        }

        var player = MakeCar(world, "Player Car", new Color(0.9f, 0.2f, 0.15f), PlayerStart, 300f);
        var ai = MakeCar(world, "AI Car", new Color(0.2f, 0.45f, 0.9f), AiStart, 280f);
        ai.AddComponent(new AiDriver { Route = route, StartAtNearestWaypoint = true });
        if (autopilot) player.AddComponent(new AiDriver { Route = route, MaxSpeed = 240f, StartAtNearestWaypoint = true });

        var camObj = new SceneObject(world, "Main Camera") { Tag = Camera.MainCameraTag };
        camObj.Transform.Position = PlayerStart + new Vector3(0, 3, -8);
        camObj.AddComponent(new Camera { FieldOfView = 60f, Near = 0.3f, Far = 1200f });
        camObj.AddComponent(new RaceCamera { Target = player });

        var controls = TouchControlsView.Build(world);
        controls.Vehicle = player.GetComponent<VehicleController>();

        var canvas = UiBuilder.Canvas(world, "Test Drive HUD", 10);
        var readout = UiBuilder.Text(canvas.Object, "Speed", "", 30, TextAnchor.UpperLeft);
        readout.Rect!.Place(new Vector2(0, 0), new Vector2(24, 18), new Vector2(700, 120));
        readout.Color = Color.White;
        readout.OutlineWidth = 2f;
        canvas.Object.AddComponent(new TestDriveKeys
        {
            Car = player.GetComponent<VehicleController>(),
            Camera = camObj.GetComponent<RaceCamera>(),
            Controls = controls,
            Readout = readout,
        });
    }

    private static SceneObject MakeCar(World world, string name, Color paint, Vector3 at, float topSpeed)
    {
        var car = VehicleBuilder.Build(world, new VehicleBlueprint { Name = name, Tag = Tags.car }, c =>
        {
            c.TopSpeed = topSpeed;
            c.AutoResetWhenUpsideDown = true;
        });
        VehicleBuilder.AddModels(car, paint);
        car.Transform.Position = at;
        return car;
    }

    private static List<Vector3> Line(Vector3 a, Vector3 b, int segments)
    {
        var list = new List<Vector3>();
        for (int i = 0; i <= segments; i++) list.Add(Vector3.Lerp(a, b, i / (float)segments));
        return list;
    }

    /// <summary>
    /// A half circle about <paramref name="centre"/> from angle <paramref name="start"/>, turning right.
    /// The bank rises and falls with the curve; the centre line is raised so the inner edge stays on the ground.
    /// </summary>
    private static (List<Vector3> path, List<float> bank) Curve(Vector3 centre, float start, float bankDegrees)
    {
        var path = new List<Vector3>();
        var bank = new List<float>();
        const int n = 24;
        for (int i = 0; i <= n; i++)
        {
            float t = i / (float)n;
            float a = start + MathF.PI * t;
            float b = bankDegrees * MathF.Sin(MathF.PI * t);
            float lift = MathF.Sin(b * MathUtil.Deg2Rad) * RoadWidth / 2;
            path.Add(centre + new Vector3(CurveRadius * MathF.Cos(a), 0.02f + lift, CurveRadius * MathF.Sin(a)));
            bank.Add(b);
        }
        return (path, bank);
    }

    private static IEnumerable<Vector3> RoutePoints(List<Vector3> far, List<Vector3> near)
    {
        for (float z = -StraightHalfLength + 10; z < StraightHalfLength; z += 25f) yield return new Vector3(0, 0, z);
        for (int i = 0; i < far.Count; i += 2) yield return far[i];
        for (float z = StraightHalfLength - 10; z > -StraightHalfLength; z -= 25f) yield return new Vector3(-2 * CurveRadius, 0, z);
        for (int i = 0; i < near.Count; i += 2) yield return near[i];
    }

    /// <summary>Asphalt with white edge lines and a dashed centre line (U across the road, V along it).</summary>
    private static Texture RoadTexture()
    {
        const int w = 64, h = 64;
        var px = new byte[w * h * 4];
        for (int y = 0; y < h; y++)
        for (int x = 0; x < w; x++)
        {
            // A fixed speckle, so the picture is the same every run.
            float g = 0.31f + ((x * 73856093 ^ y * 19349663) >> 3 & 255) / 255f * 0.05f;
            var c = new Color(g, g + 0.005f, g + 0.03f);
            bool edge = x is >= 2 and <= 3 || x is >= w - 4 and <= w - 3;
            bool centre = x is >= w / 2 - 1 and <= w / 2 && y < h / 2;
            if (edge || centre) c = new Color(0.92f, 0.92f, 0.88f);
            int i = (y * w + x) * 4;
            px[i] = (byte)(c.R * 255);
            px[i + 1] = (byte)(c.G * 255);
            px[i + 2] = (byte)(c.B * 255);
            px[i + 3] = 255;
        }
        return new Texture("road", w, h, px);
    }

    /// <summary>The game loads its font at start-up; when this scene is opened on its own it takes a system one if there is one.</summary>
    private static void EnsureFont()
    {
        if (UiFonts.Default != null) return;
        string[] candidates =
        {
            Path.Combine(AppContext.BaseDirectory, "content", "fonts", "DejaVuSans.ttf"),
            "/usr/share/fonts/truetype/dejavu/DejaVuSans.ttf",
        };
        foreach (var path in candidates)
        {
            if (!File.Exists(path)) continue;
            try
            {
                UiFonts.Load(path);
                return;
            }
            catch (Exception e)
            {
                Log.Error("Font " + path + " could not be read: " + e.Message);
            }
        }
    }

    private static SceneObject Solid(World world, string name, Mesh mesh, Material material, Vector3 position)
    {
        var o = new SceneObject(world, name);
        o.Transform.Position = position;
        o.AddComponent(new MeshRenderer { Mesh = mesh, Material = material });
        return o;
    }
}

/// <summary>The test drive's own keys and its speed read-out.</summary>
public sealed class TestDriveKeys : Behaviour
{
    public VehicleController? Car { get; set; }

    public RaceCamera? Camera { get; set; }

    public TouchControls? Controls { get; set; }

    public UiText? Readout { get; set; }

    private static readonly string[] SchemeNames = { "buttons", "tilt", "steering wheel", "joystick" };

    private int _shown = -1;

    protected override void OnFrame()
    {
        var input = World.Input;
        if (Car != null && input.WasPressed(Key.R)) Car.ResetCar(Car.Transform.Rotation);
        if (Camera != null && input.WasPressed(Key.C)) Camera.Cinematic = !Camera.Cinematic;
        if (Controls != null)
            for (int i = 0; i < 4; i++)
                if (input.WasPressed(Key.D0 + i)) Controls.SetControlType(i);

        if (Readout == null || Car == null) return;
        int scheme = Math.Clamp(Controls?.ControlType ?? 0, 0, 3);
        // Only a changed read-out makes a new string.
        int key = ((int)MathF.Round(Car.Speed) * 16 + Car.Gear) * 16 + scheme * 2 + (Car.BoostActive ? 1 : 0);
        if (key == _shown) return;
        _shown = key;
        Readout.Text = $"{Car.Speed:0} km/h  gear {Car.Gear}{(Car.BoostActive ? "  NITROUS" : "")}\n" +
                       $"controls: {SchemeNames[scheme]} (0-3)  R reset  C camera";
    }
}
