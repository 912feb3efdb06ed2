/*
 * Sends material, light, fog and sky values to the shaders and issues the mesh draws for a
 * camera's picture. RenderCamera first calls SetFrameUniforms on the programs compiled so far,
 * then Draw for opaque items, DrawSky if the camera clears to sky, and Draw again for transparent
 * items. ProgramFor turns a material into an index and ProgramAt compiles that variant on first
 * use, so a program must exist before the frame uniforms are set or it lacks them for that camera.
 */
using System.Numerics;
using Raylib_cs;
using RlMesh = Raylib_cs.Mesh;
using RlMaterial = Raylib_cs.Material;

namespace AirtimeRush.Engine;

public sealed unsafe partial class Renderer
{
    // ---- drawing ----

    private void Draw(in DrawItem item)
    {
        var p = item.Program;
        var mat = item.Material;
        var s = p.Shader;
        var scale = mat.MainTextureScale;
        var off = mat.GetTextureOffset(MainTexProperty);
        // The vertex shader computes uv * xy + zw, so scale 2 and offset 0.5 move u = 0.25 to 1.0.
        Raylib.SetShaderValue(s, p.TexST, new Vector4(scale.X, scale.Y, off.X, off.Y), ShaderUniformDataType.Vec4);
        Raylib.SetShaderValue(s, p.BaseColor, mat.Color.ToVector4(), ShaderUniformDataType.Vec4);
        var em = mat.Emission;
        Raylib.SetShaderValue(s, p.Emission, new Vector3(em.R, em.G, em.B), ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(s, p.Dissolve, mat.GetFloat(DisintegrateProperty), ShaderUniformDataType.Float);
        var edge = mat.HasColor(EdgeColorProperty) ? mat.GetColor(EdgeColorProperty) : DefaultEdge;
        Raylib.SetShaderValue(s, p.EdgeColor, new Vector3(edge.R, edge.G, edge.B), ShaderUniformDataType.Vec3);
        // Only the GHOST code reads brightness, so other variants can have no location for it,
        // which shows as a negative number.
        if (p.Brightness >= 0) Raylib.SetShaderValue(s, p.Brightness, mat.GetFloat(BrightnessProperty), ShaderUniformDataType.Float);
        // The program's material is shared between draws, so the texture is set again each time;
        // plain white leaves base colour times vertex colour unchanged.
        p.Material.Maps[0].Texture = mat.MainTexture != null ? TextureFor(mat.MainTexture) : _white;
        // System.Numerics keeps translation in the last row, raylib in the last column, hence the
        // transpose.
        Raylib.DrawMesh(item.Chunk.Mesh, p.Material, Matrix4x4.Transpose(item.World));
        _stats.DrawCalls++;
        _stats.Triangles += item.Chunk.Mesh.TriangleCount;
    }

    private void DrawSky(Camera cam, Material sky, RenderSettings rs, float aspect)
    {
        var s = _sky.Shader;
        var t = cam.Transform;
        // Dividing by 360 halves the angle as well as converting it: 60 degrees gives tan(30°) =
        // 0.577. The clamp keeps the tangent finite. Zero for orthographic cameras makes all view
        // rays parallel, so the sky is one colour.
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
        // The grid is already in clip space at depth 0.99999, so opaque surfaces hide it. It must
        // precede transparent items, which write no depth and would be painted over.
        Raylib.DrawMesh(_quad, _sky.Material, Matrix4x4.Identity);
        _stats.DrawCalls++;
    }

    private static Color HorizonOf(Material sky) =>
        sky.HasColor(HorizonColorProperty) ? sky.GetColor(HorizonColorProperty) : Color.Lerp(sky.Color, Color.White, 0.6f);

    /// <summary>
    /// Flips the light's travel direction to point at the sun, as the shaders' dot products expect.
    /// A near-zero direction gives straight up, matching the fallback in RenderShadowMap.
    /// </summary>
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
        // At most one weight is 1. With fog off all are zero, and the shader's remainder term
        // keeps the colour unfogged.
        var mode = !rs.Fog ? Vector3.Zero : rs.FogMode switch
        {
            FogMode.Exponential => Vector3.UnitY,
            FogMode.ExponentialSquared => Vector3.UnitZ,
            _ => Vector3.UnitX,
        };
        Raylib.SetShaderValue(s, p.FogMode, mode, ShaderUniformDataType.Vec3);
        // Linear fog as d * scale + offset = (end - d) / (end - start).
        float span = MathF.Max(rs.FogEnd - rs.FogStart, 1e-4f);
        // Start 50 and end 250 give -0.005 and 1.25: factor 1 at 50, 0.5 at 150, 0 at 250.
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
        // Even indices are solid, odd ones dissolve, and 6 and up receive shadows: a dissolving
        // ghost with shadows is 4 + 1 + 6 = 11.
        return ProgramAt(kind * 2 + (dissolve ? 1 : 0) + (shadows ? 6 : 0));
    }

    private Program ProgramAt(int index)
    {
        var p = _programs[index];
        if (p != null) return p;
        // Undoes ProgramFor's sum: 11 % 6 / 2 = 2 is ghost, and the odd index means dissolve.
        int kind = index % 6 / 2;
        p = new Program(ShaderSources.Vertex(lit: kind != 1, ghost: kind == 2),
            ShaderSources.Fragment(lit: kind != 1, ghost: kind == 2, dissolve: (index & 1) != 0, shadows: index >= 6));
        _programs[index] = p;
        return p;
    }

    /// <summary>
    /// Adding 0.5 before truncating rounds to the nearest step; the clamp stops colours above 1
    /// from wrapping round in the byte.
    /// </summary>
    private static Raylib_cs.Color ToRl(Color c) => new(
        (byte)Math.Clamp((int)(c.R * 255f + 0.5f), 0, 255), (byte)Math.Clamp((int)(c.G * 255f + 0.5f), 0, 255),
        (byte)Math.Clamp((int)(c.B * 255f + 0.5f), 0, 255), (byte)Math.Clamp((int)(c.A * 255f + 0.5f), 0, 255));

    private static Material MakeDefaultSky()
    {
        var m = new Material("Default Sky", new Color(0.22f, 0.45f, 0.82f), Material.SkyShader);
        m.SetColor(HorizonColorProperty, new Color(0.78f, 0.86f, 0.94f));
        return m;
    }
}
