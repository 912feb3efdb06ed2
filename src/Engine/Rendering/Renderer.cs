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
public sealed unsafe class Renderer : IPresentation, IDisposable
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

        bool windowDrawn = false;
        foreach (var cam in _cams)
        {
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

        if (++_frames % 600 == 0) CollectGarbage();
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

    // ---- sun shadows ----

    private void RenderShadowMap(World world, Camera cam, Vector3 eye)
    {
        int size = Math.Clamp(ShadowMapSize, 64, 4096);
        if (_shadow == null || _shadow.Size != size)
        {
            _shadow?.Unload();
            _shadow = new ShadowMap(size);
        }
        var rs = world.RenderSettings;
        var l = rs.SunDirection.LengthSquared() > 1e-12f ? Vector3.Normalize(rs.SunDirection) : -Vector3.UnitY;
        // Centre the map a little ahead of the eye, where most of the picture is, and snap it to
        // whole texels so the shadows' edges do not crawl as the camera moves.
        float extent = MathF.Max(ShadowExtent, 1f);
        var fwd = cam.Transform.Forward;
        var centre = eye + new Vector3(fwd.X, 0, fwd.Z) * (extent * 0.6f);
        var up = MathF.Abs(l.Y) > 0.99f ? Vector3.UnitZ : Vector3.UnitY;
        var lightView = Matrix4x4.CreateLookAt(Vector3.Zero, l, up);
        var c = Vector3.Transform(centre, lightView);
        float texel = 2 * extent / size;
        c.X = MathF.Floor(c.X / texel) * texel;
        c.Y = MathF.Floor(c.Y / texel) * texel;
        const float depthRange = 300f;
        lightView *= Matrix4x4.CreateTranslation(-c.X, -c.Y, -(c.Z + depthRange / 2));
        // Orthographic, depth -1..1 over the range centred on the map's centre.
        var proj = new Matrix4x4
        {
            M11 = 1 / extent, M22 = 1 / extent, M33 = -2 / depthRange, M43 = -1f, M44 = 1,
        };
        var lightVP = lightView * proj;
        _shadow.LightViewProjection = lightVP;

        ExtractPlanes(lightVP);
        Raylib.BeginTextureMode(_shadow.Target);
        Raylib.BeginMode3D(default(Camera3D) with { Up = Vector3.UnitY, Target = -Vector3.UnitZ, FovY = 60, Projection = CameraProjection.Orthographic });
        Rlgl.SetMatrixProjection(Matrix4x4.Transpose(proj));
        Rlgl.SetMatrixModelView(Matrix4x4.Transpose(lightView));
        Rlgl.ClearScreenBuffers();
        // Back faces only: surfaces facing the sun then never shadow themselves.
        Rlgl.SetCullFace(0);
        try
        {
            var list = RenderRegistry.Of(world).Renderers;
            for (int i = 0; i < list.Count; i++)
            {
                var r = list[i];
                if (!r.CastShadows || r.Mesh == null || r.Materials.Length == 0 || !r.IsActiveAndEnabled) continue;
                var mat = r.Materials[0];
                if (mat == null || mat.Transparent || mat.GetFloat(DisintegrateProperty) > 0f) continue;
                var gpu = MeshFor(r.Mesh);
                if (gpu == null) continue;
                var m = r.Transform.WorldMatrix;
                foreach (var chunk in gpu.Chunks)
                {
                    if (!Visible(chunk.Min, chunk.Max, m, out _)) continue;
                    Raylib.DrawMesh(chunk.Mesh, _shadow.Material, Matrix4x4.Transpose(m));
                    _stats.DrawCalls++;
                }
            }
        }
        finally
        {
            Rlgl.SetCullFace(1);
            Raylib.EndMode3D();
            Raylib.EndTextureMode();
        }
    }

    /// <summary>A depth-only framebuffer the sun's view is drawn into.</summary>
    private sealed class ShadowMap
    {
        public readonly int Size;
        public readonly RenderTexture2D Target;
        public readonly Texture2D DepthTexture;
        public readonly Shader Shader;
        public readonly RlMaterial Material;
        public Matrix4x4 LightViewProjection;

        public ShadowMap(int size)
        {
            Size = size;
            uint fbo = Rlgl.LoadFramebuffer();
            uint depth = Rlgl.LoadTextureDepth(size, size, false);
            Rlgl.FramebufferAttach(fbo, depth, FramebufferAttachType.Depth, FramebufferAttachTextureType.Texture2D, 0);
            if (!Rlgl.FramebufferComplete(fbo)) Log.Error("The shadow framebuffer is incomplete");
            DepthTexture = new Texture2D { Id = depth, Width = size, Height = size, Mipmaps = 1, Format = PixelFormat.UncompressedR32 };
            Target = new RenderTexture2D { Id = fbo, Texture = DepthTexture, Depth = DepthTexture };
            Shader = Raylib.LoadShaderFromMemory(ShaderSources.DepthVertex, ShaderSources.DepthFragment);
            Material = Raylib.LoadMaterialDefault();
            Material.Shader = Shader;
        }

        public void Unload()
        {
            Rlgl.UnloadFramebuffer(Target.Id);
            Rlgl.UnloadTexture(DepthTexture.Id);
            Raylib.UnloadShader(Shader);
            Raylib.MemFree(Material.Maps);
        }
    }

    // ---- culling and sorting ----

    private void Collect(World world, Camera cam, Vector3 eye)
    {
        _opaque.Clear();
        _transparent.Clear();
        var list = RenderRegistry.Of(world).Renderers;
        int mask = cam.CullingMask;
        for (int i = 0; i < list.Count; i++)
        {
            var r = list[i];
            if (r.Mesh == null || r.Materials.Length == 0 || !r.IsActiveAndEnabled) continue;
            int layer = r.Object.Layer;
            if (layer is >= 0 and < 32 && (mask & (1 << layer)) == 0) continue;
            var gpu = MeshFor(r.Mesh);
            if (gpu == null) continue;
            var world4 = r.Transform.WorldMatrix;
            var mats = r.Materials;
            int drawn = Math.Max(mats.Length, 1);
            for (int m = 0; m < drawn; m++)
            {
                var mat = mats[Math.Min(m, mats.Length - 1)];
                if (mat == null) continue;
                if (mat.HasFloat(DisintegrateProperty) && mat.GetFloat(DisintegrateProperty) >= 1f) continue;
                int range = Math.Min(m, gpu.RangeCount - 1);
                var prog = ProgramFor(mat);
                foreach (var chunk in gpu.Chunks)
                {
                    if (chunk.Range != range) continue;
                    if (FrustumCulling && !Visible(chunk.Min, chunk.Max, world4, out _)) { _stats.Culled++; continue; }
                    var centre = Vector3.Transform((chunk.Min + chunk.Max) * 0.5f, world4);
                    var item = new DrawItem(chunk, mat, prog, world4, Vector3.DistanceSquared(centre, eye));
                    if (mat.Transparent) _transparent.Add(item);
                    else _opaque.Add(item);
                }
            }
        }
        // Near to far lets the depth test reject hidden pixels before they are shaded.
        _opaque.Sort(NearFirst);
        _transparent.Sort(FarFirst);
    }

    private static readonly Comparison<DrawItem> NearFirst = static (a, b) => a.Distance.CompareTo(b.Distance);
    private static readonly Comparison<DrawItem> FarFirst = static (a, b) => b.Distance.CompareTo(a.Distance);

    private void ExtractPlanes(Matrix4x4 m)
    {
        var c1 = new Vector4(m.M11, m.M21, m.M31, m.M41);
        var c2 = new Vector4(m.M12, m.M22, m.M32, m.M42);
        var c3 = new Vector4(m.M13, m.M23, m.M33, m.M43);
        var c4 = new Vector4(m.M14, m.M24, m.M34, m.M44);
        _planes[0] = c4 + c1;
        _planes[1] = c4 - c1;
        _planes[2] = c4 + c2;
        _planes[3] = c4 - c2;
        _planes[4] = c4 + c3;
        _planes[5] = c4 - c3;
    }

    private bool Visible(Vector3 min, Vector3 max, Matrix4x4 m, out Vector3 centre)
    {
        var c = (min + max) * 0.5f;
        var e = (max - min) * 0.5f;
        centre = Vector3.Transform(c, m);
        // Extents of the transformed box: |M| times the local extents.
        var we = new Vector3(
            MathF.Abs(m.M11) * e.X + MathF.Abs(m.M21) * e.Y + MathF.Abs(m.M31) * e.Z,
            MathF.Abs(m.M12) * e.X + MathF.Abs(m.M22) * e.Y + MathF.Abs(m.M32) * e.Z,
            MathF.Abs(m.M13) * e.X + MathF.Abs(m.M23) * e.Y + MathF.Abs(m.M33) * e.Z);
        for (int i = 0; i < 6; i++)
        {
            var p = _planes[i];
            float d = p.X * centre.X + p.Y * centre.Y + p.Z * centre.Z + p.W;
            float r = MathF.Abs(p.X) * we.X + MathF.Abs(p.Y) * we.Y + MathF.Abs(p.Z) * we.Z;
            if (d + r < 0) return false;
        }
        return true;
    }

    // ---- drawing ----

    private void Draw(in DrawItem item)
    {
        var p = item.Program;
        var mat = item.Material;
        var s = p.Shader;
        var scale = mat.MainTextureScale;
        var off = mat.GetTextureOffset(MainTexProperty);
        Raylib.SetShaderValue(s, p.TexST, new Vector4(scale.X, scale.Y, off.X, off.Y), ShaderUniformDataType.Vec4);
        Raylib.SetShaderValue(s, p.BaseColor, mat.Color.ToVector4(), ShaderUniformDataType.Vec4);
        var em = mat.Emission;
        Raylib.SetShaderValue(s, p.Emission, new Vector3(em.R, em.G, em.B), ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(s, p.Dissolve, mat.GetFloat(DisintegrateProperty), ShaderUniformDataType.Float);
        var edge = mat.HasColor(EdgeColorProperty) ? mat.GetColor(EdgeColorProperty) : DefaultEdge;
        Raylib.SetShaderValue(s, p.EdgeColor, new Vector3(edge.R, edge.G, edge.B), ShaderUniformDataType.Vec3);
        if (p.Brightness >= 0) Raylib.SetShaderValue(s, p.Brightness, mat.GetFloat(BrightnessProperty), ShaderUniformDataType.Float);
        p.Material.Maps[0].Texture = mat.MainTexture != null ? TextureFor(mat.MainTexture) : _white;
        Raylib.DrawMesh(item.Chunk.Mesh, p.Material, Matrix4x4.Transpose(item.World));
        _stats.DrawCalls++;
        _stats.Triangles += item.Chunk.Mesh.TriangleCount;
    }

    private void DrawSky(Camera cam, Material sky, RenderSettings rs, float aspect)
    {
        var s = _sky.Shader;
        var t = cam.Transform;
        float ty = cam.Orthographic ? 0 : MathF.Tan(Math.Clamp(cam.FieldOfView, 1f, 179f) * MathF.PI / 360f);
        Raylib.SetShaderValue(s, _sky.Right, t.Right * (ty * aspect), ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(s, _sky.Up, t.Up * ty, ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(s, _sky.Forward, t.Forward, ShaderUniformDataType.Vec3);
        var zen = sky.Color;
        var hor = HorizonOf(sky);
        var gnd = sky.HasColor(GroundColorProperty) ? sky.GetColor(GroundColorProperty) : hor * 0.7f;
        Raylib.SetShaderValue(s, _sky.Horizon, new Vector3(hor.R, hor.G, hor.B), ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(s, _sky.Zenith, new Vector3(zen.R, zen.G, zen.B), ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(s, _sky.Ground, new Vector3(gnd.R, gnd.G, gnd.B), ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(s, _sky.SunDir, SunTowards(rs), ShaderUniformDataType.Vec3);
        var sc = rs.SunColor * rs.SunIntensity;
        Raylib.SetShaderValue(s, _sky.SunColor, new Vector3(sc.R, sc.G, sc.B), ShaderUniformDataType.Vec3);
        float rot = sky.GetFloat(RotationProperty) * MathF.PI / 180f;
        Raylib.SetShaderValue(s, _sky.Rotation, new Vector2(MathF.Cos(rot), MathF.Sin(rot)), ShaderUniformDataType.Vec2);
        Raylib.DrawMesh(_quad, _sky.Material, Matrix4x4.Identity);
        _stats.DrawCalls++;
    }

    private static Color HorizonOf(Material sky) =>
        sky.HasColor(HorizonColorProperty) ? sky.GetColor(HorizonColorProperty) : Color.Lerp(sky.Color, Color.White, 0.6f);

    private static Vector3 SunTowards(RenderSettings rs)
    {
        var d = rs.SunDirection;
        return d.LengthSquared() > 1e-12f ? -Vector3.Normalize(d) : Vector3.UnitY;
    }

    private static void SetFrameUniforms(Program p, RenderSettings rs, Vector3 eye)
    {
        var s = p.Shader;
        Raylib.SetShaderValue(s, p.SunDir, SunTowards(rs), ShaderUniformDataType.Vec3);
        var sc = rs.SunColor * rs.SunIntensity;
        Raylib.SetShaderValue(s, p.SunColor, new Vector3(sc.R, sc.G, sc.B), ShaderUniformDataType.Vec3);
        var a = rs.AmbientLight;
        Raylib.SetShaderValue(s, p.Ambient, new Vector3(a.R, a.G, a.B), ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(s, p.ViewPos, eye, ShaderUniformDataType.Vec3);
        var mode = !rs.Fog ? Vector3.Zero : rs.FogMode switch
        {
            FogMode.Exponential => Vector3.UnitY,
            FogMode.ExponentialSquared => Vector3.UnitZ,
            _ => Vector3.UnitX,
        };
        Raylib.SetShaderValue(s, p.FogMode, mode, ShaderUniformDataType.Vec3);
        // Linear fog as d * scale + offset = (end - d) / (end - start).
        float span = MathF.Max(rs.FogEnd - rs.FogStart, 1e-4f);
        Raylib.SetShaderValue(s, p.FogParams, new Vector3(-1f / span, rs.FogEnd / span, rs.FogDensity), ShaderUniformDataType.Vec3);
        var f = rs.FogColor;
        Raylib.SetShaderValue(s, p.FogColor, new Vector3(f.R, f.G, f.B), ShaderUniformDataType.Vec3);
    }

    private Program ProgramFor(Material mat)
    {
        int kind = mat.Shader switch
        {
            Material.UnlitShader or Material.SkyShader => 1,
            Material.GhostShader => 2,
            _ => 0,
        };
        bool dissolve = mat.GetFloat(DisintegrateProperty) > 0f;
        bool shadows = _shadowPass && kind != 1;
        return ProgramAt(kind * 2 + (dissolve ? 1 : 0) + (shadows ? 6 : 0));
    }

    private Program ProgramAt(int index)
    {
        var p = _programs[index];
        if (p != null) return p;
        int kind = index % 6 / 2;
        p = new Program(ShaderSources.Vertex(lit: kind != 1, ghost: kind == 2),
            ShaderSources.Fragment(lit: kind != 1, ghost: kind == 2, dissolve: (index & 1) != 0, shadows: index >= 6));
        _programs[index] = p;
        return p;
    }

    private static Raylib_cs.Color ToRl(Color c) => new(
        (byte)Math.Clamp((int)(c.R * 255f + 0.5f), 0, 255), (byte)Math.Clamp((int)(c.G * 255f + 0.5f), 0, 255),
        (byte)Math.Clamp((int)(c.B * 255f + 0.5f), 0, 255), (byte)Math.Clamp((int)(c.A * 255f + 0.5f), 0, 255));

    private static Material MakeDefaultSky()
    {
        var m = new Material("Default Sky", new Color(0.22f, 0.45f, 0.82f), Material.SkyShader);
        m.SetColor(HorizonColorProperty, new Color(0.78f, 0.86f, 0.94f));
        return m;
    }

    // ---- device data ----

    private GpuMesh? MeshFor(Mesh mesh)
    {
        if (mesh.DeviceHandle is GpuMesh g && g.Generation == _generation && g.Version == mesh.Version) return g;
        if (mesh.DeviceHandle is GpuMesh old && old.Generation == _generation)
        {
            old.Unload();
            _gpuMeshes.Remove(old);
        }
        try
        {
            var gpu = GpuMesh.Upload(mesh, _generation);
            mesh.DeviceHandle = gpu;
            _gpuMeshes.Add(gpu);
            _meshOwners.Add(new WeakReference<Mesh>(mesh));
            return gpu;
        }
        catch (Exception e)
        {
            Log.Error("Mesh " + mesh.Name + " could not be uploaded: " + e.Message);
            mesh.DeviceHandle = null;
            return null;
        }
    }

    private Texture2D TextureFor(Texture tex)
    {
        if (tex.DeviceHandle is GpuTexture g && g.Generation == _generation && g.Version == tex.Version) return g.Texture;
        if (tex.DeviceHandle is GpuTexture old && old.Generation == _generation)
        {
            Raylib.UnloadTexture(old.Texture);
            ForgetTexture(old);
        }
        if (tex.Pixels.Length < tex.Width * tex.Height * 4 || tex.Width <= 0 || tex.Height <= 0)
        {
            Log.Error("Texture " + tex.Name + " has too few pixels");
            return _white;
        }
        Texture2D t2;
        fixed (byte* p = tex.Pixels)
        {
            var img = new Image { Data = p, Width = tex.Width, Height = tex.Height, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
            t2 = Raylib.LoadTextureFromImage(img);
        }
        if (tex.Filtered)
        {
            Raylib.GenTextureMipmaps(ref t2);
            Raylib.SetTextureFilter(t2, TextureFilter.Bilinear);
        }
        else Raylib.SetTextureFilter(t2, TextureFilter.Point);
        Raylib.SetTextureWrap(t2, tex.Repeat ? TextureWrap.Repeat : TextureWrap.Clamp);
        var gpu = new GpuTexture(t2, tex.Version, _generation);
        tex.DeviceHandle = gpu;
        _gpuTextures.Add((new WeakReference<Texture>(tex), gpu));
        return t2;
    }

    // Kept apart from the per-draw path: a lambda capturing a local there would allocate on every call.
    private void ForgetTexture(GpuTexture gpu) => _gpuTextures.RemoveAll(t => t.gpu == gpu);

    private GpuTarget TargetFor(RenderTarget rt)
    {
        if (rt.DeviceHandle is GpuTarget g && g.Generation == _generation) return g;
        var a = Raylib.LoadRenderTexture(Math.Max(1, rt.Width), Math.Max(1, rt.Height));
        var b = Raylib.LoadRenderTexture(Math.Max(1, rt.Width), Math.Max(1, rt.Height));
        Raylib.SetTextureFilter(a.Texture, TextureFilter.Bilinear);
        Raylib.SetTextureFilter(b.Texture, TextureFilter.Bilinear);
        var gpu = new GpuTarget(a, b, rt.Width, rt.Height, _generation);
        rt.DeviceHandle = gpu;
        _gpuTargets.Add((new WeakReference<RenderTarget>(rt), gpu));
        return gpu;
    }

    /// <summary>
    /// Draws what a camera rendered into <paramref name="target"/> at a screen rectangle (pixels, y down).
    /// Does nothing until the target has been rendered once.
    /// </summary>
    public static void DrawTarget(RenderTarget target, float x, float y, float width, float height, Color tint)
    {
        if (target.DeviceHandle is not GpuTarget g || g.Generation != ContextGeneration || g.Shown() is not { } tex) return;
        // Render textures are stored bottom row first: a negative source height turns them upright.
        Raylib.DrawTexturePro(tex, new Rectangle(0, 0, tex.Width, -tex.Height), new Rectangle(x, y, width, height), Vector2.Zero, 0f, ToRl(tint));
    }

    /// <summary>Frees device data of meshes and textures the game no longer holds.</summary>
    private void CollectGarbage()
    {
        for (int i = _meshOwners.Count - 1; i >= 0; i--)
        {
            if (_meshOwners[i].TryGetTarget(out _)) continue;
            _meshOwners.RemoveAt(i);
        }
        // A mesh that died took its GpuMesh with it as DeviceHandle; find the orphans by elimination.
        var live = new HashSet<GpuMesh>();
        foreach (var w in _meshOwners)
            if (w.TryGetTarget(out var m) && m.DeviceHandle is GpuMesh g) live.Add(g);
        for (int i = _gpuMeshes.Count - 1; i >= 0; i--)
        {
            if (live.Contains(_gpuMeshes[i])) continue;
            _gpuMeshes[i].Unload();
            _gpuMeshes.RemoveAt(i);
        }
        for (int i = _gpuTextures.Count - 1; i >= 0; i--)
        {
            if (_gpuTextures[i].owner.TryGetTarget(out _)) continue;
            Raylib.UnloadTexture(_gpuTextures[i].gpu.Texture);
            _gpuTextures.RemoveAt(i);
        }
        for (int i = _gpuTargets.Count - 1; i >= 0; i--)
        {
            if (_gpuTargets[i].owner.TryGetTarget(out _)) continue;
            _gpuTargets[i].gpu.Unload();
            _gpuTargets.RemoveAt(i);
        }
    }

    public void Dispose()
    {
        if (_disposed) return;
        _disposed = true;
        foreach (var g in _gpuMeshes) g.Unload();
        _gpuMeshes.Clear();
        foreach (var (_, g) in _gpuTextures) Raylib.UnloadTexture(g.Texture);
        _gpuTextures.Clear();
        foreach (var (_, g) in _gpuTargets) g.Unload();
        _gpuTargets.Clear();
        Raylib.UnloadMesh(_quad);
        foreach (var p in _programs) p?.Unload();
        _shadow?.Unload();
        _sky.Unload();
    }

    // ---- device-side types ----

    private readonly record struct DrawItem(GpuMesh.Chunk Chunk, Material Material, Program Program, Matrix4x4 World, float Distance);

    private sealed class Program
    {
        public readonly Shader Shader;
        public readonly RlMaterial Material;
        public readonly int TexST, BaseColor, Emission, SunDir, SunColor, Ambient, ViewPos, FogMode, FogParams, FogColor, Dissolve, EdgeColor, Brightness, LightVP;

        public Program(string vertex, string fragment)
        {
            Shader = Raylib.LoadShaderFromMemory(vertex, fragment);
            if (!Raylib.IsShaderValid(Shader)) throw new InvalidOperationException("The surface shader did not compile.");
            Material = Raylib.LoadMaterialDefault();
            Material.Shader = Shader;
            TexST = Loc("texST"); BaseColor = Loc("baseColor"); Emission = Loc("emission");
            SunDir = Loc("sunDir"); SunColor = Loc("sunColor"); Ambient = Loc("ambient"); ViewPos = Loc("viewPos");
            FogMode = Loc("fogMode"); FogParams = Loc("fogParams"); FogColor = Loc("fogColor");
            Dissolve = Loc("dissolve"); EdgeColor = Loc("edgeColor"); Brightness = Loc("brightness");
            LightVP = Loc("lightVP");
        }

        private int Loc(string name) => Raylib.GetShaderLocation(Shader, name);

        public void Unload()
        {
            Raylib.UnloadShader(Shader);
            // The material's maps were allocated with it; its shader is already gone.
            Raylib.MemFree(Material.Maps);
        }
    }

    private sealed class SkyProgram
    {
        public readonly Shader Shader;
        public readonly RlMaterial Material;
        public readonly int Right, Up, Forward, Horizon, Zenith, Ground, SunDir, SunColor, Rotation;

        public SkyProgram()
        {
            Shader = Raylib.LoadShaderFromMemory(ShaderSources.SkyVertex, ShaderSources.SkyFragment);
            if (!Raylib.IsShaderValid(Shader)) throw new InvalidOperationException("The sky shader did not compile.");
            Material = Raylib.LoadMaterialDefault();
            Material.Shader = Shader;
            Right = Loc("camRight"); Up = Loc("camUp"); Forward = Loc("camForward");
            Horizon = Loc("horizonColor"); Zenith = Loc("zenithColor"); Ground = Loc("groundColor");
            SunDir = Loc("sunDir"); SunColor = Loc("sunColor"); Rotation = Loc("rotation");
        }

        private int Loc(string name) => Raylib.GetShaderLocation(Shader, name);

        public void Unload()
        {
            Raylib.UnloadShader(Shader);
            Raylib.MemFree(Material.Maps);
        }
    }

    private sealed record GpuTexture(Texture2D Texture, int Version, int Generation);

    /// <summary>
    /// Two textures per target: a camera draws into the older one while the screen shows the newer.
    /// Sampling a texture the software rasteriser is still drawing stalls the whole frame, so a
    /// target drawn in this frame is shown as it was one render before; a target no camera draws
    /// any more keeps showing its last picture.
    /// </summary>
    private sealed class GpuTarget(RenderTexture2D a, RenderTexture2D b, int width, int height, int generation)
    {
        private RenderTexture2D _newest = a, _older = b;
        private int _renders;
        private long _newestFrame = -1;
        public int Width { get; } = width;
        public int Height { get; } = height;
        public int Generation { get; } = generation;

        /// <summary>The texture a camera draws into now: the older of the two.</summary>
        public RenderTexture2D Back => _renders == 0 ? _newest : _older;

        public void EndRender()
        {
            if (_renders > 0) (_newest, _older) = (_older, _newest);
            _renders++;
            _newestFrame = s_frame;
        }

        /// <summary>The texture to show, or null while nothing finished can be shown.</summary>
        public Texture2D? Shown()
        {
            if (_renders == 0) return null;
            if (_newestFrame != s_frame) return _newest.Texture;
            return _renders >= 2 ? _older.Texture : null;
        }

        public void Unload()
        {
            Raylib.UnloadRenderTexture(_newest);
            Raylib.UnloadRenderTexture(_older);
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
