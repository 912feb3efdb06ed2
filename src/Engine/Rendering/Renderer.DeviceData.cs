using System.Numerics;
using Raylib_cs;
using RlMesh = Raylib_cs.Mesh;
using RlMaterial = Raylib_cs.Material;

namespace AirtimeRush.Engine;

public sealed unsafe partial class Renderer
{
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
    private readonly HashSet<GpuMesh> _liveMeshes = new();

    private void CollectGarbage()
    {
        for (int i = _meshOwners.Count - 1; i >= 0; i--)
        {
            if (_meshOwners[i].TryGetTarget(out _)) continue;
            _meshOwners.RemoveAt(i);
        }
        // A mesh that died took its GpuMesh with it as DeviceHandle; find the orphans by elimination
        // (in a set kept between collections, so that a collection allocates nothing once it has grown).
        var live = _liveMeshes;
        live.Clear();
        foreach (var w in _meshOwners)
            if (w.TryGetTarget(out var m) && m.DeviceHandle is GpuMesh g) live.Add(g);
        for (int i = _gpuMeshes.Count - 1; i >= 0; i--)
        {
            if (live.Contains(_gpuMeshes[i])) continue;
            _gpuMeshes[i].Unload();
            _gpuMeshes.RemoveAt(i);
        }
        live.Clear();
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
