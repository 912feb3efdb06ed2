/*
 * Turns the renderers registered for a world into two sorted draw lists, one opaque and one
 * transparent, as seen from one camera. Collect splits each mesh into chunks and asks Visible
 * whether a chunk's box touches the view frustum. Visible reads the planes that ExtractPlanes
 * stored, so those must be set for the same view before Collect runs with culling on.
 */
using System.Numerics;
using Raylib_cs;
using RlMesh = Raylib_cs.Mesh;
using RlMaterial = Raylib_cs.Material;

namespace AirtimeRush.Engine;

public sealed unsafe partial class Renderer
{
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
            // A layer outside 0 to 31 skips the mask test and is drawn; shifting by it would wrap,
            // since 1 << 32 equals 1.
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
                // With three materials and two ranges, m = 2 gives range 1 again, so the last
                // range is drawn twice; with one material only range 0 is drawn.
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
        // Blending needs what lies behind to be drawn first.
        _transparent.Sort(FarFirst);
    }

    private static readonly Comparison<DrawItem> NearFirst = static (a, b) => a.Distance.CompareTo(b.Distance);
    private static readonly Comparison<DrawItem> FarFirst = static (a, b) => b.Distance.CompareTo(a.Distance);

    /// <summary>
    /// Vectors multiply from the left, so clip coordinates come from the matrix columns: -w &lt;= x
    /// becomes c4 + c1 &gt;= 0. The planes face inwards and, as Visible tests world-space boxes, m
    /// must map world to clip space.
    /// </summary>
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
            // Culls only a box wholly behind one plane: d = -3 with reach r = 2 fails, r = 4
            // passes. Both scale with the plane's length, so it needs no normalising.
            if (d + r < 0) return false;
        }
        return true;
    }
}
