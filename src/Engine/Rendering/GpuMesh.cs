/*
 * Turns an engine mesh into Raylib meshes whose vertices can be addressed by 16-bit indices.
 * Upload works out each index range, Split cuts it into chunks of whole triangles with their own
 * vertex numbering, and Build fills and uploads one Raylib mesh per chunk. Vertices shared between
 * chunks or ranges are duplicated in each. The chunks hold their Raylib meshes until Unload is
 * called.
 */
using System.Numerics;
using Raylib_cs;
using RlMesh = Raylib_cs.Mesh;

namespace AirtimeRush.Engine;

/// <summary>
/// A mesh on the GPU: one or more Raylib meshes per index range, each under the 16-bit index limit
/// (a range with more vertices is cut into chunks by triangles).
/// </summary>
internal sealed unsafe class GpuMesh
{
    public sealed class Chunk
    {
        public RlMesh Mesh;
        public int Range;
        /// <summary>
        /// Bounds over the vertices this chunk uses, in the mesh's own space, so they can be
        /// tighter than the whole mesh's.
        /// </summary>
        public Vector3 Min, Max;
    }

    private GpuMesh(int version, int generation, int rangeCount, List<Chunk> chunks)
    {
        Version = version;
        Generation = generation;
        RangeCount = rangeCount;
        Chunks = chunks;
    }

    public int Version { get; }

    public int Generation { get; }

    public int RangeCount { get; }

    public List<Chunk> Chunks { get; }

    public static GpuMesh Upload(Mesh mesh, int generation)
    {
        var ranges = mesh.SubMeshes;
        var chunks = new List<Chunk>();
        int rangeCount = ranges?.Count ?? 1;
        // An empty range list counts as no list: one range then covers all indices.
        if (rangeCount == 0) rangeCount = 1;
        for (int r = 0; r < rangeCount; r++)
        {
            int start = 0, count = mesh.Indices.Length;
            if (ranges != null && ranges.Count > 0)
            {
                // Ranges reaching past the index array are trimmed: with 12 indices, start 9 and
                // count 6 leave 3.
                start = Math.Clamp(ranges[r].Start, 0, mesh.Indices.Length);
                count = Math.Clamp(ranges[r].Count, 0, mesh.Indices.Length - start);
            }
            // Split reads three indices at a time, so an incomplete last triangle is dropped (8
            // becomes 6).
            count -= count % 3;
            Split(mesh, r, start, count, chunks);
        }
        return new GpuMesh(mesh.Version, generation, rangeCount, chunks);
    }

    private static void Split(Mesh mesh, int range, int start, int count, List<Chunk> chunks)
    {
        const int limit = 65535;
        var map = new Dictionary<int, int>();
        var verts = new List<int>();
        var idx = new List<ushort>();
        var src = mesh.Indices;
        for (int t = start; t < start + count; t += 3)
        {
            int need = 0;
            // A new vertex repeated within one triangle is counted twice, which can only cut a
            // chunk early, never overfill it.
            for (int k = 0; k < 3; k++) if (!map.ContainsKey(src[t + k])) need++;
            if (verts.Count + need > limit)
            {
                // Flushing before the triangle is added keeps its three corners in one chunk.
                chunks.Add(Build(mesh, range, verts, idx));
                map.Clear();
                verts.Clear();
                idx.Clear();
            }
            for (int k = 0; k < 3; k++)
            {
                int v = src[t + k];
                // The unsigned comparison also catches negative indices.
                if ((uint)v >= (uint)mesh.Vertices.Length) throw new InvalidOperationException("index " + v + " is outside the vertices");
                if (!map.TryGetValue(v, out int o))
                {
                    o = verts.Count;
                    map[v] = o;
                    verts.Add(v);
                }
                idx.Add((ushort)o);
            }
        }
        // An empty range yields no chunk, so chunks must be matched to ranges by Range, not by
        // list position.
        if (idx.Count > 0) chunks.Add(Build(mesh, range, verts, idx));
    }

    private static Chunk Build(Mesh mesh, int range, List<int> verts, List<ushort> idx)
    {
        var m = new RlMesh(verts.Count, idx.Count / 3);
        m.AllocVertices();
        m.AllocNormals();
        m.AllocTexCoords();
        m.AllocIndices();
        bool colours = mesh.Colors != null;
        if (colours) m.AllocColors();
        var pv = m.VerticesAs<Vector3>();
        var pn = m.NormalsAs<Vector3>();
        var pt = m.TexCoordsAs<Vector2>();
        var min = new Vector3(float.MaxValue);
        var max = new Vector3(float.MinValue);
        for (int i = 0; i < verts.Count; i++)
        {
            int v = verts[i];
            var p = mesh.Vertices[v];
            pv[i] = p;
            min = Vector3.Min(min, p);
            max = Vector3.Max(max, p);
            pn[i] = v < mesh.Normals.Length ? mesh.Normals[v] : Vector3.UnitY;
            pt[i] = v < mesh.Uvs.Length ? mesh.Uvs[v] : Vector2.Zero;
        }
        if (colours)
        {
            var pc = m.ColorsAs<byte>();
            var cs = mesh.Colors!;
            for (int i = 0; i < verts.Count; i++)
            {
                var c = verts[i] < cs.Length ? cs[verts[i]] : Color.White;
                pc[i * 4] = B(c.R); pc[i * 4 + 1] = B(c.G); pc[i * 4 + 2] = B(c.B); pc[i * 4 + 3] = B(c.A);
            }
        }
        var pi = m.IndicesAs<ushort>();
        for (int i = 0; i < idx.Count; i++) pi[i] = idx[i];
        // Passed by ref because the upload writes the GPU handles into the struct; the chunk must
        // copy it afterwards.
        Raylib.UploadMesh(ref m, false);
        return new Chunk { Mesh = m, Range = range, Min = min, Max = max };
    }

    /// <summary>
    /// Rounds to the nearest byte, then clamps: 0.5 gives 128, 1.2 gives 255.
    /// </summary>
    private static byte B(float v) => (byte)Math.Clamp((int)(v * 255f + 0.5f), 0, 255);

    public void Unload()
    {
        foreach (var c in Chunks) Raylib.UnloadMesh(c.Mesh);
        // Emptying the list keeps a second call from freeing the same meshes again.
        Chunks.Clear();
    }
}
