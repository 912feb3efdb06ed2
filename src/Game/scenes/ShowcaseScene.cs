/*
 * Builds a demonstration scene in code and animates parts of it. Register stores Build under the
 * scene's name; Build then fills the given world in one pass: render settings, main camera, static
 * meshes through Solid, the dissolving and flashing objects, and last the minimap and the UI. What
 * moves afterwards is driven by the small behaviours at the end, which derive a value from
 * Clock.Time each frame and write it to a material property. The minimap uses the same render
 * settings as the main camera, so it switches fog off around its own drawing.
 */
using System.Numerics;
using AirtimeRush.Engine;

namespace AirtimeRush;

/// <summary>
/// A look-development scene: lit ground, crates and a ramp fading into fog, a turning sky, an object
/// dissolving in a loop, a flashing ghost, and a fog-free top-down minimap in the corner.
/// </summary>
public static partial class ShowcaseScene
{
    public const string Name = "showcase";

    /// <summary>Fog colour of the scene (the first environment's blue-grey).</summary>
    public static readonly Color FogColor = Color.FromBytes(150, 186, 205);

    public static readonly Color ZenithColor = new(0.18f, 0.42f, 0.78f);

    /// <summary>Where the main camera stands and looks (tests project known points with it).</summary>
    public static readonly Vector3 CameraPosition = new(0, 4.2f, -9f);

    public static readonly Vector3 CameraLookAt = new(0, 1.5f, 14f);

    /// <summary>Crates along the road, near to far: distance from the camera grows so the fog blend is visible.</summary>
    public static readonly Vector3[] CratePositions =
    {
        new(-4.5f, 1f, 4f), new(4.5f, 1f, 12f), new(-5f, 1f, 26f), new(5.5f, 1f, 44f), new(-6f, 1f, 70f), new(7f, 1f, 105f),
    };

    public static readonly Vector3 DissolverPosition = new(-1.6f, 1.3f, 3f);

    public static readonly Vector3 GhostPosition = new(2.2f, 1.2f, 2.5f);

    public static void Register(Scenes scenes) => scenes.Register(Name, Build);

    public static void Build(World world)
    {
        // Linear fog grows from 0 at FogStart to 1 at FogEnd, a span of 136. With a negative start
        // there is some fog even at the lens: (0 + 7) / 136, about 5%. The nearest crate, some 14
        // units away, gets about 16%, and the farthest, some 114 away, about 89%.
        var rs = new RenderSettings
        {
            Fog = true,
            FogMode = FogMode.Linear,
            FogStart = -7f,
            FogEnd = 129f,
            FogColor = FogColor,
            AmbientLight = new Color(0.42f, 0.47f, 0.55f),
            SunDirection = new Vector3(0.45f, -0.8f, 0.55f),
            SunColor = new Color(1f, 0.95f, 0.85f),
            SunIntensity = 0.95f,
        };
        var sky = new Material("Showcase Sky", ZenithColor, Material.SkyShader);
        // The horizon takes the fog colour so that fully fogged geometry merges into the sky
        // without a visible line.
        sky.SetColor(Renderer.HorizonColorProperty, FogColor);
        sky.SetColor(Renderer.GroundColorProperty, FogColor * 0.85f);
        rs.Skybox = sky;
        world.RenderSettings = rs;

        var camObj = new SceneObject(world, "Main Camera") { Tag = Camera.MainCameraTag };
        camObj.Transform.Position = CameraPosition;
        // LookAt turns the camera from where it stands, so the position has to be set first.
        camObj.Transform.LookAt(CameraLookAt);
        camObj.AddComponent<Camera>(c => { c.FieldOfView = 60f; c.Near = 0.3f; c.Far = 400f; });
        camObj.AddComponent<SkyTurner>(t => t.Speed = 2f);

        var groundTex = TextureBuilder.Checker("ground", 128, 2, new Color(0.46f, 0.62f, 0.33f), new Color(0.40f, 0.56f, 0.29f), 0.035f);
        var ground = new Material("Ground", Color.White) { MainTexture = groundTex, MainTextureScale = new Vector2(40, 40) };
        Solid(world, "Ground", MeshBuilder.Plane(400, 400, 4, 4), ground, Vector3.Zero);

        var roadTex = TextureBuilder.Panel("road", 64, new Color(0.34f, 0.35f, 0.38f), new Color(0.9f, 0.9f, 0.85f), 2, 0.05f);
        var road = new Material("Road", Color.White) { MainTexture = roadTex };
        var path = new List<Vector3>();
        // The 25 points, 6 apart, run from z = -10 to z = 134 and sway up to 1.5 to either side.
        // The height of 0.02 keeps the road off the ground's own plane, where the two would
        // flicker.
        for (int i = 0; i <= 24; i++) path.Add(new Vector3(MathF.Sin(i * 0.18f) * 1.5f, 0.02f, -10f + i * 6f));
        Solid(world, "Road", MeshBuilder.RoadStrip(path, 6f, null, 0.3f, 6f), road, Vector3.Zero);

        var crateTex = TextureBuilder.Panel("crate", 64, new Color(0.95f, 0.95f, 0.95f), new Color(0.55f, 0.55f, 0.58f), 4);
        // Looked up by crate index, so this needs at least as many entries as CratePositions.
        Color[] crateColours =
        {
            new(0.93f, 0.45f, 0.20f), new(0.95f, 0.78f, 0.25f), new(0.30f, 0.70f, 0.85f),
            new(0.85f, 0.32f, 0.42f), new(0.55f, 0.45f, 0.85f), new(0.95f, 0.60f, 0.30f),
        };
        // The box is 2 high, which is why the crate positions have y = 1: that stands them on the
        // ground.
        var box = MeshBuilder.Box(2, 2, 2);
        for (int i = 0; i < CratePositions.Length; i++)
        {
            var m = new Material("Crate " + i, crateColours[i]) { MainTexture = crateTex };
            var o = Solid(world, "Crate " + i, box, m, CratePositions[i]);
            o.Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, 0.35f * i);
        }

        var rampMat = new Material("Ramp", new Color(0.95f, 0.9f, 0.85f)) { MainTexture = TextureBuilder.Checker("ramp", 64, 4, new Color(0.95f, 0.3f, 0.25f), Color.White, 0.02f) };
        Solid(world, "Ramp", MeshBuilder.Wedge(5f, 1.8f, 6f), rampMat, new Vector3(0.3f, 0.02f, 18f));

        var pillar = new Material("Pillar", new Color(0.8f, 0.82f, 0.86f));
        var cyl = MeshBuilder.Cylinder(0.5f, 5f, 20);
        // Even pillars stand at x = -9 and odd ones at x = 9, at z = 20, 34, 48 and 62.
        for (int i = 0; i < 4; i++) Solid(world, "Pillar " + i, cyl, pillar, new Vector3(i % 2 == 0 ? -9 : 9, 2.5f, 20 + i * 14));

        var dissolveMat = new Material("Dissolving", new Color(0.3f, 0.85f, 0.6f), Material.DissolveShader);
        dissolveMat.SetColor(Renderer.EdgeColorProperty, new Color(0.3f, 1f, 0.9f));
        dissolveMat.SetFloat(Renderer.DisintegrateProperty, 0f);
        var dissolver = Solid(world, "Dissolver", MeshBuilder.Sphere(1.1f, 28, 18), dissolveMat, DissolverPosition);
        dissolver.AddComponent<DissolveLoop>();

        var ghostMat = new Material("Ghost", new Color(0.75f, 0.72f, 0.95f), Material.GhostShader);
        var ghost = Solid(world, "Ghost", MeshBuilder.Cylinder(0.6f, 1.6f, 20), ghostMat, GhostPosition);
        // The head is given the body's material, so the one GhostFlash on the body lights up both.
        var head = new SceneObject(world, "Ghost Head", ghost);
        head.Transform.LocalPosition = new Vector3(0, 1.05f, 0);
        head.AddComponent<MeshRenderer>(r => { r.Mesh = MeshBuilder.Sphere(0.6f, 20, 12); r.Material = ghostMat; });
        ghost.AddComponent<GhostFlash>(g => g.Material = ghostMat);

        AddMinimap(world);
        AddUi(world);
    }

    private static void AddMinimap(World world)
    {
        var target = new RenderTarget("Minimap", 256, 256);
        var o = new SceneObject(world, "Minimap Camera");
        o.Transform.Position = new Vector3(0, 80, 40);
        // Straight down, with the map's up being the direction of travel.
        o.Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitX, MathF.PI / 2);
        var cam = o.AddComponent<Camera>(c =>
        {
            c.Orthographic = true;
            c.OrthographicSize = 55f;
            c.Depth = -1;
            c.Target = target;
            c.ClearMode = CameraClear.SolidColor;
            c.BackgroundColor = new Color(0.1f, 0.12f, 0.16f);
            c.Near = 1f;
            c.Far = 200f;
        });
        // From 80 units up, the scene's fog would hide about 64% of the map's ground colour: (80 +
        // 7) / 136. The two handlers work as a pair through this captured variable: the first
        // saves the setting and clears it, the second puts it back so that the main view keeps its
        // fog.
        bool fogWas = false;
        cam.PreRender += _ =>
        {
            fogWas = world.RenderSettings.Fog;
            world.RenderSettings.Fog = false;
        };
        cam.PostRender += _ => world.RenderSettings.Fog = fogWas;
        world.Overlays.Add(new RenderTargetOverlay(target, -24, 24, 200, 200));
    }

    /// <summary>
    /// Implemented beside ShowcaseUi. A partial method of this form may go without a body, and the
    /// compiler then drops the call.
    /// </summary>
    static partial void AddUi(World world);

    /// <summary>
    /// Gives the object a mesh and a position but no collider, so despite the name nothing built
    /// here stops a physics body.
    /// </summary>
    private static SceneObject Solid(World world, string name, Mesh mesh, Material material, Vector3 position)
    {
        var o = new SceneObject(world, name);
        o.Transform.Position = position;
        o.AddComponent<MeshRenderer>(r => { r.Mesh = mesh; r.Material = material; });
        return o;
    }
}

/// <summary>Fades its renderer's material out and back in, over and over.</summary>
public sealed class DissolveLoop : Behaviour
{
    /// <summary>Seconds for one full cycle (solid, dissolve, gone, return).</summary>
    public float Period { get; set; } = 4f;

    /// <summary>When set, the amount stays at this value (for pictures that must not depend on time).</summary>
    public float? FixedAmount { get; set; }

    /// <summary>
    /// The amount last written to the material; it stays as it was while there is no renderer or
    /// material.
    /// </summary>
    public float Amount { get; private set; }

    private MeshRenderer? _renderer;

    protected override void OnFirstFrame() => _renderer = GetComponent<MeshRenderer>();

    protected override void OnFrame()
    {
        if (_renderer?.Material is not Material m) return;
        if (FixedAmount is float f) Amount = f;
        else
        {
            // Triangle wave with short holds at both ends, a little past 1 so it vanishes completely.
            float t = Clock.Time % Period / Period;
            // With a Period of 4, second 1 gives t = 0.25, w = 0.5 and an Amount of 0.505. The
            // next line cuts off the lowest and highest tenth of w, which makes each hold last 0.4
            // s and each fade 1.6 s. Period must not be 0, as the remainder would be NaN.
            float w = t < 0.5f ? t * 2f : 2f - t * 2f;
            Amount = Math.Clamp((w - 0.1f) / 0.8f, 0f, 1f) * 1.01f;
        }
        m.SetFloat(Renderer.DisintegrateProperty, Amount);
    }
}

/// <summary>Flashes a ghost material bright every so often, the way a hit does.</summary>
public sealed class GhostFlash : Behaviour
{
    public Material? Material { get; set; }

    public float Interval { get; set; } = 1.5f;

    /// <summary>
    /// Keep this no longer than Interval, or the next flash starts before the last has faded out.
    /// </summary>
    public float FlashSeconds { get; set; } = 0.5f;

    protected override void OnFrame()
    {
        if (Material == null) return;
        float t = Clock.Time % Interval;
        // Brightness jumps to 1.5 and falls in a straight line: 0.75 after 0.25 s, 0 from 0.5 s
        // until the next interval. With FlashSeconds at 0 the comparison fails first, so there is
        // no division by zero.
        Material.SetFloat(Renderer.BrightnessProperty, t < FlashSeconds ? 1.5f * (1f - t / FlashSeconds) : 0f);
    }
}

/// <summary>Turns the scene's sky slowly.</summary>
public sealed class SkyTurner : Behaviour
{
    public float Speed { get; set; } = 2f;

    /// <summary>
    /// Computed from the clock, not added up per frame, so the angle at a given time doesn't depend
    /// on the frame rate.
    /// </summary>
    protected override void OnFrame() => World.RenderSettings.Skybox?.SetFloat(Renderer.RotationProperty, Clock.Time * Speed);
}
