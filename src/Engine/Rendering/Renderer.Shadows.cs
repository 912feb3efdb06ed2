/*
 * Draws the depth of shadow casters as seen from the sun, for the surface shaders to compare
 * against. RenderCamera calls RenderShadowMap before it extracts its own planes and collects
 * items, because this pass overwrites the shared culling planes. The resulting matrix and depth
 * texture stay in _shadow, and RenderCamera hands them to the shadow variants. The map is kept
 * between frames and rebuilt when its size changes.
 */
using System.Numerics;
using Raylib_cs;
using RlMesh = Raylib_cs.Mesh;
using RlMaterial = Raylib_cs.Material;

namespace AirtimeRush.Engine;

public sealed unsafe partial class Renderer
{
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
        // The view direction is flattened to the ground, so an extent of 45 shifts the centre up
        // to 27 metres ahead, and looking straight down shifts it by nothing.
        var centre = eye + new Vector3(fwd.X, 0, fwd.Z) * (extent * 0.6f);
        // A look-at matrix breaks down when up is parallel to the view direction, so a nearly
        // vertical sun uses Z instead.
        var up = MathF.Abs(l.Y) > 0.99f ? Vector3.UnitZ : Vector3.UnitY;
        // Looking from the origin, not the eye, keeps the light-space axes and texel grid fixed
        // while the camera moves.
        var lightView = Matrix4x4.CreateLookAt(Vector3.Zero, l, up);
        var c = Vector3.Transform(centre, lightView);
        // Extent 45 at 1024 texels gives about 0.088 metres per texel.
        float texel = 2 * extent / size;
        c.X = MathF.Floor(c.X / texel) * texel;
        c.Y = MathF.Floor(c.Y / texel) * texel;
        const float depthRange = 300f;
        // Puts the centre at z = -150, which the projection below maps to depth 0; z = 0 maps to
        // -1 and z = -300 to 1.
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
                // The depth shader cuts no holes, so a dissolving or see-through object would cast
                // a solid shadow. The first material decides for the whole renderer.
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
            // Restored even when a draw throws, since the camera pass that follows relies on
            // normal back-face culling and its own target.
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
            // False asks for a texture, not a renderbuffer, because the surface shader has to
            // sample this depth.
            uint depth = Rlgl.LoadTextureDepth(size, size, false);
            Rlgl.FramebufferAttach(fbo, depth, FramebufferAttachType.Depth, FramebufferAttachTextureType.Texture2D, 0);
            if (!Rlgl.FramebufferComplete(fbo)) Log.Error("The shadow framebuffer is incomplete");
            DepthTexture = new Texture2D { Id = depth, Width = size, Height = size, Mipmaps = 1, Format = PixelFormat.UncompressedR32 };
            Target = new RenderTexture2D { Id = fbo, Texture = DepthTexture, Depth = DepthTexture };
            Shader = Raylib.LoadShaderFromMemory(ShaderSources.DepthVertex, ShaderSources.DepthFragment);
            Material = Raylib.LoadMaterialDefault();
            Material.Shader = Shader;
        }

        /// <summary>
        /// Frees the GPU objects and the map array that LoadMaterialDefault allocated.
        /// RenderShadowMap calls it just before replacing the instance, which must not be drawn
        /// with afterwards.
        /// </summary>
        public void Unload()
        {
            Rlgl.UnloadFramebuffer(Target.Id);
            Rlgl.UnloadTexture(DepthTexture.Id);
            Raylib.UnloadShader(Shader);
            Raylib.MemFree(Material.Maps);
        }
    }
}
