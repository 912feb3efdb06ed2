using System.Numerics;

namespace AirtimeRush.Engine;

/// <summary>
/// Merges many pieces of static geometry into a few large meshes, one group per material, each
/// under the 16-bit index limit. Draw calls are the expensive part of a frame on a software
/// renderer, so a level should be one batch per material rather than hundreds of objects.
/// Materials marked <see cref="Material.Batchable"/> that differ only in colour share a group: each
/// piece's material colour goes into its vertex colours and the group draws with one white copy of
/// the material. The shader multiplies base colour, texture and vertex colour, so the picture is the same.
/// </summary>
public sealed class StaticBatch
{
    /// <summary>The most vertices one merged mesh may hold (16-bit indices).</summary>
    public const int MaxVertices = 65535;

    private readonly List<Group> _groups = new();

    public StaticBatch(string name = "Batch", int maxVertices = MaxVertices)
    {
        Name = name;
        VertexLimit = Math.Clamp(maxVertices, 3, MaxVertices);
    }

    public string Name { get; }

    public int VertexLimit { get; }

    public int PieceCount { get; private set; }

    /// <summary>Adds a piece; <paramref name="tint"/> becomes its vertex colour (white when null).</summary>
    public void Add(Mesh mesh, Matrix4x4 world, Material material, Color? tint = null)
    {
        bool merge = CanMerge(material);
        Group? group = null;
        foreach (var g in _groups)
        {
            if (merge ? g.Merges && g.Materials[0].DiffersOnlyInColor(material) : ReferenceEquals(g.Materials[0], material))
            {
                group = g;
                break;
            }
        }
        if (group == null) _groups.Add(group = new Group(merge));
        if (!group.Materials.Contains(material)) group.Materials.Add(material);
        group.Pieces.Add((mesh, world, tint, material));
        PieceCount++;
    }

    /// <summary>
    /// Only promised-static materials whose colour fits a vertex colour (channels in 0..1) have their
    /// colour baked; anything else keeps its own group and is drawn with the material itself.
    /// </summary>
    private static bool CanMerge(Material m)
    {
        if (!m.Batchable) return false;
        var c = m.Color;
        return c.R is >= 0f and <= 1f && c.G is >= 0f and <= 1f && c.B is >= 0f and <= 1f && c.A is >= 0f and <= 1f;
    }

    /// <summary>
    /// The merged meshes, each with the material it is drawn with: the pieces' own material when the
    /// group holds one, otherwise a white copy shared by the group with the colours in the vertices.
    /// </summary>
    public List<(Material material, Mesh mesh)> Build()
    {
        var result = new List<(Material, Mesh)>();
        foreach (var g in _groups)
        {
            Material material;
            List<(Mesh, Matrix4x4, Color?)> pieces;
            if (g.Materials.Count == 1)
            {
                material = g.Materials[0];
                pieces = g.Pieces.ConvertAll(p => (p.mesh, p.world, p.tint));
            }
            else
            {
                material = g.Materials[0].Clone(string.Join("+", g.Materials.Select(m => m.Name).Distinct()));
                material.Color = Color.White;
                material.Batchable = true;
                pieces = g.Pieces.ConvertAll(p => (p.mesh, p.world, (Color?)Multiply(p.tint ?? Color.White, p.material.Color)));
            }
            foreach (var m in Combine(pieces, Name + "/" + material.Name, VertexLimit))
                result.Add((material, m));
        }
        return result;
    }

    private static Color Multiply(Color a, Color b) => new(a.R * b.R, a.G * b.G, a.B * b.B, a.A * b.A);

    private sealed class Group(bool merges)
    {
        /// <summary>True for a group of batchable materials that differ only in colour.</summary>
        public readonly bool Merges = merges;
        public readonly List<Material> Materials = new();
        public readonly List<(Mesh mesh, Matrix4x4 world, Color? tint, Material material)> Pieces = new();
    }

    /// <summary>Builds the merged meshes as child objects of <paramref name="parent"/> (or roots), each with a renderer.</summary>
    public List<SceneObject> Spawn(World world, SceneObject? parent = null, int layer = 0) => Spawn(world, Build(), parent, layer);

    /// <summary>One object with a renderer per built mesh (<see cref="Build"/>), under <paramref name="parent"/> (or roots).</summary>
    public static List<SceneObject> Spawn(World world, IEnumerable<(Material material, Mesh mesh)> built, SceneObject? parent = null, int layer = 0)
    {
        var list = new List<SceneObject>();
        foreach (var (material, mesh) in built)
        {
            var o = new SceneObject(world, mesh.Name, parent) { Layer = layer };
            var r = o.AddComponent<MeshRenderer>();
            r.Mesh = mesh;
            r.Material = material;
            list.Add(o);
        }
        return list;
    }

    /// <summary>
    /// Merges pieces into meshes of at most <paramref name="maxVertices"/> vertices. Positions are taken
    /// to world space, normals by the inverse transpose; a mirroring matrix flips the winding back outward.
    /// A single piece larger than the limit is split by triangles.
    /// </summary>
    public static List<Mesh> Combine(IEnumerable<(Mesh mesh, Matrix4x4 world)> pieces, string name = "Batch", int maxVertices = MaxVertices)
    {
        var list = new List<(Mesh, Matrix4x4, Color?)>();
        foreach (var (m, w) in pieces) list.Add((m, w, null));
        return Combine(list, name, maxVertices);
    }

    private static List<Mesh> Combine(List<(Mesh mesh, Matrix4x4 world, Color? tint)> pieces, string name, int maxVertices)
    {
        maxVertices = Math.Clamp(maxVertices, 3, MaxVertices);
        bool anyColour = false;
        foreach (var p in pieces)
            if (p.tint != null || p.mesh.Colors != null) { anyColour = true; break; }

        var result = new List<Mesh>();
        var acc = new Accumulator(anyColour);
        foreach (var (mesh, world, tint) in pieces)
        {
            int vc = mesh.Vertices.Length;
            if (vc == 0) continue;
            if (vc <= maxVertices)
            {
                if (acc.Count + vc > maxVertices) Flush();
                acc.AddWhole(mesh, world, tint);
            }
            else
            {
                // Too big for one mesh: copy triangle by triangle, remapping vertices per output mesh.
                var map = new Dictionary<int, int>();
                var idx = mesh.Indices;
                for (int t = 0; t + 2 < idx.Length; t += 3)
                {
                    int need = 0;
                    for (int k = 0; k < 3; k++) if (!map.ContainsKey(idx[t + k])) need++;
                    if (acc.Count + need > maxVertices)
                    {
                        Flush();
                        map.Clear();
                    }
                    acc.AddTriangle(mesh, world, tint, idx[t], idx[t + 1], idx[t + 2], map);
                }
            }
        }
        Flush();
        return result;

        void Flush()
        {
            if (acc.Count == 0) return;
            result.Add(acc.ToMesh(result.Count == 0 ? name : name + "#" + result.Count));
            acc = new Accumulator(anyColour);
        }
    }

    private sealed class Accumulator(bool colours)
    {
        private readonly List<Vector3> _pos = new();
        private readonly List<Vector3> _nrm = new();
        private readonly List<Vector2> _uv = new();
        private readonly List<Color> _col = new();
        private readonly List<int> _idx = new();

        public int Count => _pos.Count;

        public void AddWhole(Mesh mesh, Matrix4x4 world, Color? tint)
        {
            int b = _pos.Count;
            var nm = NormalMatrix(world, out bool mirrored);
            for (int i = 0; i < mesh.Vertices.Length; i++) AddVertex(mesh, i, world, nm, tint);
            var idx = mesh.Indices;
            for (int t = 0; t + 2 < idx.Length; t += 3)
            {
                _idx.Add(b + idx[t]);
                if (mirrored) { _idx.Add(b + idx[t + 2]); _idx.Add(b + idx[t + 1]); }
                else { _idx.Add(b + idx[t + 1]); _idx.Add(b + idx[t + 2]); }
            }
        }

        public void AddTriangle(Mesh mesh, Matrix4x4 world, Color? tint, int a, int b, int c, Dictionary<int, int> map)
        {
            var nm = NormalMatrix(world, out bool mirrored);
            int ia = Map(a), ib = Map(b), ic = Map(c);
            _idx.Add(ia);
            if (mirrored) { _idx.Add(ic); _idx.Add(ib); }
            else { _idx.Add(ib); _idx.Add(ic); }

            int Map(int v)
            {
                if (map.TryGetValue(v, out int o)) return o;
                o = _pos.Count;
                AddVertex(mesh, v, world, nm, tint);
                map[v] = o;
                return o;
            }
        }

        private void AddVertex(Mesh mesh, int i, Matrix4x4 world, Matrix4x4 nm, Color? tint)
        {
            _pos.Add(Vector3.Transform(mesh.Vertices[i], world));
            var n = Vector3.TransformNormal(mesh.Normals[i], nm);
            _nrm.Add(n.LengthSquared() > 1e-20f ? Vector3.Normalize(n) : Vector3.UnitY);
            _uv.Add(i < mesh.Uvs.Length ? mesh.Uvs[i] : Vector2.Zero);
            if (colours)
            {
                var c = mesh.Colors != null && i < mesh.Colors.Length ? mesh.Colors[i] : Color.White;
                if (tint is Color t) c = Multiply(c, t);
                _col.Add(c);
            }
        }

        private static Matrix4x4 NormalMatrix(Matrix4x4 world, out bool mirrored)
        {
            mirrored = world.GetDeterminant() < 0;
            if (!Matrix4x4.Invert(world, out var inv)) return world;
            return Matrix4x4.Transpose(inv);
        }

        public Mesh ToMesh(string name) =>
            new(name, _pos.ToArray(), _idx.ToArray(), _nrm.ToArray(), _uv.ToArray(), colours ? _col.ToArray() : null);
    }
}
