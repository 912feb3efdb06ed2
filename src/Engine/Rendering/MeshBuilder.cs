using System.Numerics;

namespace AirtimeRush.Engine;

/// <summary>
/// Builds meshes in code. Every shape is wound counter-clockwise seen from outside, with normals and
/// UVs; flat faces get their own vertices so edges stay sharp under the sun.
/// </summary>
public static class MeshBuilder
{
    /// <summary>An axis-aligned box of <paramref name="size"/> centred on <paramref name="center"/>; UVs span 0..1 per face.</summary>
    public static Mesh Box(Vector3 size, Vector3 center = default, string name = "Box")
    {
        var g = new Geometry();
        AddBox(g, size, center);
        return g.ToMesh(name);
    }

    public static Mesh Box(float x, float y, float z) => Box(new Vector3(x, y, z));

    /// <summary>
    /// A ramp: a box whose top slopes from <paramref name="frontHeight"/> at the front (-Z) edge up to
    /// <paramref name="height"/> at the back (+Z) edge. The bottom rests on y = 0, centred on x and z.
    /// </summary>
    public static Mesh Wedge(float width, float height, float length, float frontHeight = 0f, string name = "Wedge")
    {
        var g = new Geometry();
        float hx = width / 2, hz = length / 2;
        // Left is +X, right is -X.
        var fl0 = new Vector3(hx, 0, -hz); var fr0 = new Vector3(-hx, 0, -hz);
        var bl0 = new Vector3(hx, 0, hz); var br0 = new Vector3(-hx, 0, hz);
        var fl1 = new Vector3(hx, frontHeight, -hz); var fr1 = new Vector3(-hx, frontHeight, -hz);
        var bl1 = new Vector3(hx, height, hz); var br1 = new Vector3(-hx, height, hz);

        g.Quad(fr0, fl0, bl0, br0, new(0, 0), new(1, 0), new(1, 1), new(0, 1)); // bottom (faces -Y)
        g.Quad(bl0, bl1, br1, br0, new(0, 0), new(0, 1), new(1, 1), new(1, 0)); // back (+Z)
        g.Quad(fl1, fr1, br1, bl1, new(1, 0), new(0, 0), new(0, 1), new(1, 1)); // slope
        float fv = height > 0 ? frontHeight / height : 0;
        if (frontHeight > 1e-6f)
        {
            g.Quad(fl0, fr0, fr1, fl1, new(1, 0), new(0, 0), new(0, 1), new(1, 1)); // front (-Z)
            g.Quad(fl0, fl1, bl1, bl0, new(0, 0), new(0, fv), new(1, 1), new(1, 0)); // left side (+X)
            g.Quad(fr0, br0, br1, fr1, new(0, 0), new(1, 0), new(1, 1), new(0, fv)); // right side (-X)
        }
        else
        {
            g.Triangle(fl0, bl1, bl0, new(0, 0), new(1, 1), new(1, 0));
            g.Triangle(fr0, br0, br1, new(0, 0), new(1, 0), new(1, 1));
        }
        return g.ToMesh(name);
    }

    /// <summary>An upright cylinder centred on the origin, smooth-sided, with flat caps.</summary>
    public static Mesh Cylinder(float radius, float height, int segments = 24, bool caps = true, string name = "Cylinder")
    {
        segments = Math.Max(3, segments);
        var g = new Geometry();
        float hy = height / 2;
        int ringStart = g.Count;
        for (int i = 0; i <= segments; i++)
        {
            float a = MathF.Tau * i / segments;
            var n = new Vector3(MathF.Cos(a), 0, MathF.Sin(a));
            float u = (float)i / segments;
            g.Vertex(n * radius + new Vector3(0, -hy, 0), n, new(u, 0));
            g.Vertex(n * radius + new Vector3(0, hy, 0), n, new(u, 1));
        }
        for (int i = 0; i < segments; i++)
        {
            int b0 = ringStart + i * 2, t0 = b0 + 1, b1 = b0 + 2, t1 = b0 + 3;
            // Angle grows from +X towards +Z, so (b1 - b0) x (t0 - b0) points outward when wound b0, t0, b1.
            g.Tri(b0, t0, b1);
            g.Tri(b1, t0, t1);
        }
        if (caps)
        {
            for (int side = 0; side < 2; side++)
            {
                float y = side == 0 ? hy : -hy;
                var n = new Vector3(0, side == 0 ? 1 : -1, 0);
                int c = g.Vertex(new Vector3(0, y, 0), n, new(0.5f, 0.5f));
                int first = g.Count;
                for (int i = 0; i <= segments; i++)
                {
                    float a = MathF.Tau * i / segments;
                    float cx = MathF.Cos(a), cz = MathF.Sin(a);
                    g.Vertex(new Vector3(cx * radius, y, cz * radius), n, new(0.5f + cx / 2, 0.5f + cz / 2));
                }
                for (int i = 0; i < segments; i++)
                {
                    if (side == 0) g.Tri(c, first + i + 1, first + i);
                    else g.Tri(c, first + i, first + i + 1);
                }
            }
        }
        return g.ToMesh(name);
    }

    /// <summary>A UV sphere centred on the origin.</summary>
    public static Mesh Sphere(float radius, int segments = 24, int rings = 16, string name = "Sphere")
    {
        segments = Math.Max(3, segments);
        rings = Math.Max(2, rings);
        var g = new Geometry();
        for (int r = 0; r <= rings; r++)
        {
            float v = (float)r / rings;
            float phi = MathF.PI * v; // 0 at the top
            float y = MathF.Cos(phi), s = MathF.Sin(phi);
            for (int i = 0; i <= segments; i++)
            {
                float u = (float)i / segments;
                float a = MathF.Tau * u;
                var n = new Vector3(MathF.Cos(a) * s, y, MathF.Sin(a) * s);
                g.Vertex(n * radius, n, new(u, 1 - v));
            }
        }
        int stride = segments + 1;
        for (int r = 0; r < rings; r++)
        {
            for (int i = 0; i < segments; i++)
            {
                int a = r * stride + i, b = a + 1, c = a + stride, d = c + 1;
                // Row r is above row r + 1; angle grows from +X towards +Z.
                if (r > 0) g.Tri(a, b, c);
                if (r < rings - 1) g.Tri(b, d, c);
            }
        }
        return g.ToMesh(name);
    }

    /// <summary>A flat rectangle in the XZ plane facing +Y, centred on the origin; UVs repeat <paramref name="uvTiling"/> times.</summary>
    public static Mesh Plane(float width, float length, int cellsX = 1, int cellsZ = 1, float uvTiling = 1f, string name = "Plane") =>
        Terrain(width, length, cellsX, cellsZ, static (_, _) => 0f, uvTiling, name);

    /// <summary>
    /// A height field over a <paramref name="width"/> × <paramref name="length"/> grid centred on the origin:
    /// y = <paramref name="height"/>(x, z). Normals are smooth; UVs repeat <paramref name="uvTiling"/> times.
    /// </summary>
    public static Mesh Terrain(float width, float length, int cellsX, int cellsZ, Func<float, float, float> height, float uvTiling = 1f, string name = "Terrain")
    {
        cellsX = Math.Max(1, cellsX);
        cellsZ = Math.Max(1, cellsZ);
        int nx = cellsX + 1, nz = cellsZ + 1;
        var verts = new Vector3[nx * nz];
        var uvs = new Vector2[nx * nz];
        for (int j = 0; j < nz; j++)
        {
            for (int i = 0; i < nx; i++)
            {
                float x = -width / 2 + width * i / cellsX;
                float z = -length / 2 + length * j / cellsZ;
                verts[j * nx + i] = new Vector3(x, height(x, z), z);
                uvs[j * nx + i] = new Vector2((float)i / cellsX * uvTiling, (float)j / cellsZ * uvTiling);
            }
        }
        var idx = new int[cellsX * cellsZ * 6];
        int k = 0;
        for (int j = 0; j < cellsZ; j++)
        {
            for (int i = 0; i < cellsX; i++)
            {
                int a = j * nx + i, b = a + 1, c = a + nx, d = c + 1;
                // +X then +Z: (c - a) x (b - a) = Z x X = +Y.
                idx[k++] = a; idx[k++] = c; idx[k++] = b;
                idx[k++] = b; idx[k++] = c; idx[k++] = d;
            }
        }
        return new Mesh(name, verts, idx, null, uvs);
    }

    /// <summary>
    /// A road extruded along <paramref name="path"/>: a flat top of <paramref name="width"/>, sides and a
    /// bottom <paramref name="thickness"/> below, and end caps. <paramref name="bankDegrees"/> (one per
    /// point, or null) rolls the cross-section about the direction of travel; a positive angle raises
    /// the left edge. U runs across the road (0 at the left edge), V along it, one repeat per
    /// <paramref name="uvLength"/> metres.
    /// </summary>
    public static Mesh RoadStrip(IReadOnlyList<Vector3> path, float width, IReadOnlyList<float>? bankDegrees = null, float thickness = 0.5f, float uvLength = 10f, string name = "Road")
    {
        if (path.Count < 2) throw new ArgumentException("A road needs at least two points.", nameof(path));
        int n = path.Count;
        var left = new Vector3[n];
        var right = new Vector3[n];
        var ups = new Vector3[n];
        var vs = new float[n];
        float dist = 0;
        for (int i = 0; i < n; i++)
        {
            if (i > 0) dist += Vector3.Distance(path[i], path[i - 1]);
            vs[i] = uvLength > 0 ? dist / uvLength : dist;
            Frame(path, i, bankDegrees, out var r, out var u);
            left[i] = path[i] - r * (width / 2);
            right[i] = path[i] + r * (width / 2);
            ups[i] = u;
        }

        var g = new Geometry();
        // Top.
        Strip(g, left, right, ups, vs, 0f, 1f);
        // Bottom: the same edges lowered, wound the other way.
        var lb = new Vector3[n];
        var rb = new Vector3[n];
        var downs = new Vector3[n];
        for (int i = 0; i < n; i++)
        {
            lb[i] = left[i] - ups[i] * thickness;
            rb[i] = right[i] - ups[i] * thickness;
            downs[i] = -ups[i];
        }
        Strip(g, rb, lb, downs, vs, 1f, 0f);
        // Sides: normals point away from the centre line.
        var outL = new Vector3[n];
        var outR = new Vector3[n];
        for (int i = 0; i < n; i++)
        {
            outR[i] = Vector3.Normalize(right[i] - left[i]);
            outL[i] = -outR[i];
        }
        Strip(g, lb, left, outL, vs, 0f, 0.05f);
        Strip(g, right, rb, outR, vs, 0.05f, 0f);
        // End caps.
        g.Quad(right[0], left[0], lb[0], rb[0], new(1, 1), new(0, 1), new(0, 0), new(1, 0));
        g.Quad(left[n - 1], right[n - 1], rb[n - 1], lb[n - 1], new(0, 1), new(1, 1), new(1, 0), new(0, 0));
        return g.ToMesh(name);
    }

    /// <summary>
    /// The travel direction at point <paramref name="i"/> of a path, with the banked right and up axes.
    /// </summary>
    public static Vector3 Frame(IReadOnlyList<Vector3> path, int i, IReadOnlyList<float>? bankDegrees, out Vector3 right, out Vector3 up)
    {
        int n = path.Count;
        var f = path[Math.Min(i + 1, n - 1)] - path[Math.Max(i - 1, 0)];
        f = f.LengthSquared() > 1e-12f ? Vector3.Normalize(f) : Vector3.UnitZ;
        // Right = forward x up in this engine's axes (+Z forward, +Y up, -X right).
        var r = Vector3.Cross(f, Vector3.UnitY);
        if (r.LengthSquared() < 1e-8f) r = -Vector3.UnitX;
        r = Vector3.Normalize(r);
        float bank = bankDegrees != null && i < bankDegrees.Count ? bankDegrees[i] : 0f;
        if (bank != 0)
        {
            var q = Quaternion.CreateFromAxisAngle(f, bank * MathF.PI / 180f);
            r = Vector3.Transform(r, q);
        }
        up = Vector3.Normalize(Vector3.Cross(r, f));
        right = r;
        return f;
    }

    // A strip between two rails a (u = ua) and b (u = ub); the face normal is (b - a) x forward.
    private static void Strip(Geometry g, Vector3[] a, Vector3[] b, Vector3[] normals, float[] vs, float ua, float ub)
    {
        int start = g.Count;
        for (int i = 0; i < a.Length; i++)
        {
            g.Vertex(a[i], normals[i], new(ua, vs[i]));
            g.Vertex(b[i], normals[i], new(ub, vs[i]));
        }
        for (int i = 0; i + 1 < a.Length; i++)
        {
            int a0 = start + i * 2, b0 = a0 + 1, a1 = a0 + 2, b1 = a0 + 3;
            g.Tri(a0, b0, a1);
            g.Tri(b0, b1, a1);
        }
    }

    internal static void AddBox(Geometry g, Vector3 size, Vector3 c)
    {
        var h = size / 2;
        Vector3 P(float x, float y, float z) => c + new Vector3(x * h.X, y * h.Y, z * h.Z);
        Vector2 u00 = new(0, 0), u10 = new(1, 0), u11 = new(1, 1), u01 = new(0, 1);
        g.Quad(P(1, -1, -1), P(1, 1, -1), P(1, 1, 1), P(1, -1, 1), u00, u01, u11, u10);     // +X
        g.Quad(P(-1, -1, 1), P(-1, 1, 1), P(-1, 1, -1), P(-1, -1, -1), u00, u01, u11, u10); // -X
        g.Quad(P(-1, 1, -1), P(-1, 1, 1), P(1, 1, 1), P(1, 1, -1), u00, u01, u11, u10);     // +Y
        g.Quad(P(-1, -1, 1), P(-1, -1, -1), P(1, -1, -1), P(1, -1, 1), u00, u01, u11, u10); // -Y
        g.Quad(P(1, -1, 1), P(1, 1, 1), P(-1, 1, 1), P(-1, -1, 1), u00, u01, u11, u10);     // +Z
        g.Quad(P(-1, -1, -1), P(-1, 1, -1), P(1, 1, -1), P(1, -1, -1), u00, u01, u11, u10); // -Z
    }

    /// <summary>Growable vertex and index lists.</summary>
    internal sealed class Geometry
    {
        public readonly List<Vector3> Positions = new();
        public readonly List<Vector3> Normals = new();
        public readonly List<Vector2> Uvs = new();
        public readonly List<int> Indices = new();

        public int Count => Positions.Count;

        public int Vertex(Vector3 p, Vector3 n, Vector2 uv)
        {
            Positions.Add(p);
            Normals.Add(n);
            Uvs.Add(uv);
            return Positions.Count - 1;
        }

        public void Tri(int a, int b, int c)
        {
            Indices.Add(a);
            Indices.Add(b);
            Indices.Add(c);
        }

        /// <summary>A flat quad a-b-c-d, counter-clockwise seen from the side its normal points to.</summary>
        public void Quad(Vector3 a, Vector3 b, Vector3 c, Vector3 d, Vector2 ua, Vector2 ub, Vector2 uc, Vector2 ud)
        {
            var n = Vector3.Cross(b - a, c - a);
            if (n.LengthSquared() < 1e-20f) n = Vector3.Cross(c - a, d - a);
            n = Vector3.Normalize(n);
            int i = Vertex(a, n, ua);
            Vertex(b, n, ub);
            Vertex(c, n, uc);
            Vertex(d, n, ud);
            Tri(i, i + 1, i + 2);
            Tri(i, i + 2, i + 3);
        }

        public void Triangle(Vector3 a, Vector3 b, Vector3 c, Vector2 ua, Vector2 ub, Vector2 uc)
        {
            var n = Vector3.Normalize(Vector3.Cross(b - a, c - a));
            int i = Vertex(a, n, ua);
            Vertex(b, n, ub);
            Vertex(c, n, uc);
            Tri(i, i + 1, i + 2);
        }

        public Mesh ToMesh(string name) => new(name, Positions.ToArray(), Indices.ToArray(), Normals.ToArray(), Uvs.ToArray());
    }
}
