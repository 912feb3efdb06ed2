using System.Numerics;
using Raylib_cs;
using RlMesh = Raylib_cs.Mesh;
using RlMaterial = Raylib_cs.Material;

namespace AirtimeRush.Engine;

/// <summary>
/// Draws a world through Raylib: every enabled camera by depth (into its render target or the
/// window), then the screen overlays. Needs a live window (see <see cref="RaylibBackend"/>).
/// Meshes and textures are uploaded on first use and again when their version changes.
/// </summary>
public sealed unsafe partial class Renderer : IPresentation, IDisposable
{
    /// <summary>Bumped every time a GL context is created, so data uploaded to an old one is uploaded again.</summary>
    internal static int ContextGeneration { get; set; }

    public const string DisintegrateProperty = "_DisintegrateAmount";
    public const string BrightnessProperty = "_Brightness";
    public const string MainTexProperty = "_MainTex";
    public const string RotationProperty = "_Rotation";
    public const string HorizonColorProperty = "_HorizonColor";
    public const string GroundColorProperty = "_GroundColor";
    public const string EdgeColorProperty = "_EdgeColor";

    private static readonly Color DefaultEdge = new(1f, 0.55f, 0.15f);

    // Surface programs by kind (lit, unlit, ghost), dissolve and sun shadows, compiled on first use.
    private readonly Program?[] _programs = new Program?[12];
    private ShadowMap? _shadow;
    private bool _shadowPass;
    private readonly SkyProgram _sky;
    private readonly RlMesh _quad;
    private readonly Texture2D _white;
    private readonly List<Camera> _cams = new();
    private readonly List<DrawItem> _opaque = new();
    private readonly List<DrawItem> _transparent = new();
    private readonly List<IScreenOverlay> _overlays = new();
    private readonly List<WeakReference<Mesh>> _meshOwners = new();
    private readonly List<GpuMesh> _gpuMeshes = new();
    private readonly List<(WeakReference<Texture> owner, GpuTexture gpu)> _gpuTextures = new();
    private readonly List<(WeakReference<RenderTarget> owner, GpuTarget gpu)> _gpuTargets = new();
    private readonly Vector4[] _planes = new Vector4[6];
    private readonly int _generation;
    private bool _disposed;
    private int _frames;
    private int _fullCollections;
    private readonly HashSet<GpuMesh> _liveMeshes = new();
    private static long s_frame;

    private static readonly Material DefaultSky = MakeDefaultSky();

    public Renderer()
    {
        _generation = ContextGeneration;
        ProgramAt(0);
        _sky = new SkyProgram();
        _white = new Texture2D { Id = Rlgl.GetTextureIdDefault(), Width = 1, Height = 1, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
        // A grid over the screen in clip space, wound counter-clockwise.
        const int gx = 32, gy = 18;
        _quad = new RlMesh((gx + 1) * (gy + 1), gx * gy * 2);
        _quad.AllocVertices();
        _quad.AllocIndices();
        var v = _quad.VerticesAs<Vector3>();
        for (int y = 0; y <= gy; y++)
            for (int x = 0; x <= gx; x++)
                v[y * (gx + 1) + x] = new Vector3(-1 + 2f * x / gx, -1 + 2f * y / gy, 0);
        var ix = _quad.IndicesAs<ushort>();
        int k = 0;
        for (int y = 0; y < gy; y++)
        {
            for (int x = 0; x < gx; x++)
            {
                int a = y * (gx + 1) + x, b = a + 1, c = a + gx + 1, d = c + 1;
                ix[k++] = (ushort)a; ix[k++] = (ushort)b; ix[k++] = (ushort)d;
                ix[k++] = (ushort)a; ix[k++] = (ushort)d; ix[k++] = (ushort)c;
            }
        }
        Raylib.UploadMesh(ref _quad, false);
    }

    /// <summary>Meshes with data on the GPU now (benchmarks watch it across scene switches).</summary>
    public int DeviceMeshCount => _gpuMeshes.Count;

    /// <summary>Textures uploaded to the GPU now.</summary>
    public int DeviceTextureCount => _gpuTextures.Count;

    /// <summary>Render targets (each a pair of textures) on the GPU now.</summary>
    public int DeviceTargetCount => _gpuTargets.Count;

    /// <summary>Draw calls, triangles and culled pieces of the last frame.</summary>
    public RenderStats Stats { get; private set; }

    /// <summary>
    /// Sun shadows for cameras that draw to the window, when the scene's settings ask for them too.
    /// Off by default: on a software rasteriser the extra depth pass and lookups cost more than a
    /// 60 fps frame can spare (see the render benchmark).
    /// </summary>
    public bool SunShadows { get; set; }

    /// <summary>Side of the square shadow map in texels.</summary>
    public int ShadowMapSize { get; set; } = 1024;

    /// <summary>Half the width of the square the shadow map covers around the view, in metres.</summary>
    public float ShadowExtent { get; set; } = 45f;

    /// <summary>Switches frustum culling (on by default).</summary>
    public bool FrustumCulling { get; set; } = true;

    private RenderStats _stats;

    public void Render(World world)
    {
        if (_disposed) return;
        s_frame++;
        _stats = default;
        int sw = Raylib.GetScreenWidth(), sh = Raylib.GetScreenHeight();
        // Cameras work in framebuffer pixels (larger than screen units on high-density displays).
        int rw = Raylib.GetRenderWidth(), rh = Raylib.GetRenderHeight();

        _cams.Clear();
        var reg = RenderRegistry.Of(world).Cameras;
        for (int i = 0; i < reg.Count; i++)
            if (reg[i].IsActiveAndEnabled) _cams.Add(reg[i]);
        // Stable by depth: insertion sort keeps creation order among equal depths.
        for (int i = 1; i < _cams.Count; i++)
        {
            var c = _cams[i];
            int j = i - 1;
            while (j >= 0 && _cams[j].Depth > c.Depth) { _cams[j + 1] = _cams[j]; j--; }
            _cams[j + 1] = c;
        }

        // A window camera drawn under one that clears the whole window would be painted over unseen
        // (a cut-away shot over the chase camera): only the last such camera and those above it draw.
        int firstWindowCamera = 0;
        for (int i = _cams.Count - 1; i >= 0; i--)
            if (_cams[i].Target == null && CoversAll(_cams[i])) { firstWindowCamera = i; break; }

        bool windowDrawn = false;
        for (int i = 0; i < _cams.Count; i++)
        {
            var cam = _cams[i];
            if (cam.Target == null && i < firstWindowCamera) continue;
            if (cam.Target == null && !windowDrawn)
            {
                windowDrawn = true;
                if (!CoversAll(cam)) Raylib.ClearBackground(Raylib_cs.Color.Black);
            }
            try
            {
                RenderCamera(world, cam, rw, rh);
            }
            catch (Exception e)
            {
                Log.ErrorRepeating("Camera " + cam.Name + " failed to render: " + e.Message);
            }
        }
        if (!windowDrawn) Raylib.ClearBackground(Raylib_cs.Color.Black);

        DrawOverlays(world, sw, sh);
        Stats = _stats;

        // Device data of meshes and textures the game let go of is freed after a full collection (a
        // scene switch makes one, see Scenes), so a level's uploads leave with it, and every ten seconds.
        int full = GC.CollectionCount(2);
        if (++_frames % 600 == 0 || full != _fullCollections)
        {
            _fullCollections = full;
            CollectGarbage();
        }
    }

    private static bool CoversAll(Camera c) =>
        c.ClearMode != CameraClear.DepthOnly && c.Viewport.X <= 0 && c.Viewport.Y <= 0 && c.Viewport.Z >= 1 && c.Viewport.W >= 1;

    private void DrawOverlays(World world, int sw, int sh)
    {
        var list = world.Overlays;
        if (list.Count == 0) return;
        _overlays.Clear();
        _overlays.AddRange(list);
        for (int i = 1; i < _overlays.Count; i++)
        {
            var o = _overlays[i];
            int j = i - 1;
            while (j >= 0 && _overlays[j].Order > o.Order) { _overlays[j + 1] = _overlays[j]; j--; }
            _overlays[j + 1] = o;
        }
        foreach (var o in _overlays)
        {
            try
            {
                o.Draw(world, sw, sh);
            }
            catch (Exception e)
            {
                Log.ErrorRepeating("Overlay " + o.GetType().Name + " failed to draw: " + e.Message);
            }
        }
        Rlgl.DrawRenderBatchActive();
    }

    private void RenderCamera(World world, Camera cam, int sw, int sh)
    {
        GpuTarget? target = cam.Target != null ? TargetFor(cam.Target) : null;
        int w = target?.Width ?? sw, h = target?.Height ?? sh;
        var vpr = cam.Viewport;
        int vx = (int)MathF.Round(Math.Clamp(vpr.X, 0, 1) * w), vy = (int)MathF.Round(Math.Clamp(vpr.Y, 0, 1) * h);
        int vw = Math.Max(1, (int)MathF.Round(Math.Clamp(vpr.Z, 0, 1) * w)), vh = Math.Max(1, (int)MathF.Round(Math.Clamp(vpr.W, 0, 1) * h));
        vw = Math.Min(vw, w - vx);
        vh = Math.Min(vh, h - vy);
        if (vw <= 0 || vh <= 0) return;
        bool partial = vx > 0 || vy > 0 || vw < w || vh < h;

        float aspect = (float)vw / vh;
        var view = cam.ViewMatrix;
        var proj = cam.ProjectionMatrix(aspect);
        var eye = cam.EyePosition;
        _shadowPass = SunShadows && world.RenderSettings.Shadows && target == null;
        if (_shadowPass) RenderShadowMap(world, cam, eye);
        ExtractPlanes(view * proj);
        Collect(world, cam, eye);

        cam.RaisePreRender();
        var rs = world.RenderSettings;

        if (target != null) Raylib.BeginTextureMode(target.Back);
        Raylib.BeginMode3D(default(Camera3D) with { Up = Vector3.UnitY, Target = -Vector3.UnitZ, FovY = 60, Projection = CameraProjection.Perspective });
        Rlgl.SetMatrixProjection(Matrix4x4.Transpose(proj));
        Rlgl.SetMatrixModelView(Matrix4x4.Transpose(view));
        // GL counts viewport rows from the bottom; render textures are drawn flipped, so they match the window.
        Rlgl.Viewport(vx, h - vy - vh, vw, vh);
        if (partial) Rlgl.EnableScissorTest();
        if (partial) Rlgl.Scissor(vx, h - vy - vh, vw, vh);

        try
        {
            var sky = rs.Skybox ?? DefaultSky;
            switch (cam.ClearMode)
            {
                case CameraClear.Sky:
                    Raylib.ClearBackground(ToRl(HorizonOf(sky)));
                    break;
                case CameraClear.SolidColor:
                    Raylib.ClearBackground(ToRl(cam.BackgroundColor));
                    break;
                default:
                    Rlgl.ColorMask(false, false, false, false);
                    Rlgl.ClearScreenBuffers();
                    Rlgl.ColorMask(true, true, true, true);
                    break;
            }

            foreach (var p in _programs)
                if (p != null) SetFrameUniforms(p, rs, eye);
            if (_shadowPass && _shadow != null)
            {
                for (int i = 6; i < _programs.Length; i++)
                {
                    var p = _programs[i];
                    if (p == null) continue;
                    Raylib.SetShaderValueMatrix(p.Shader, p.LightVP, Matrix4x4.Transpose(_shadow.LightViewProjection));
                    p.Material.Maps[1].Texture = _shadow.DepthTexture;
                }
            }

            foreach (var item in _opaque) Draw(item);
            if (cam.ClearMode == CameraClear.Sky) DrawSky(cam, sky, rs, aspect);
            if (_transparent.Count > 0)
            {
                Rlgl.DisableDepthMask();
                foreach (var item in _transparent) Draw(item);
                Rlgl.DrawRenderBatchActive();
                Rlgl.EnableDepthMask();
            }
        }
        finally
        {
            Raylib.EndMode3D();
            if (partial) Rlgl.DisableScissorTest();
            if (target != null)
            {
                Raylib.EndTextureMode();
                target.EndRender();
            }
            else Rlgl.Viewport(0, 0, Raylib.GetRenderWidth(), Raylib.GetRenderHeight());
            // Always, so that whatever the pre-render callback switched (fog) is put back.
            cam.RaisePostRender();
        }
    }
}

/// <summary>Counts of the last rendered frame.</summary>
public struct RenderStats
{
    public int DrawCalls;
    public int Triangles;
    public int Culled;
}
