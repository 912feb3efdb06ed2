/*
 * Checks the geometry of generated meshes: winding, normals, size, position and texture
 * coordinates. Each test builds a mesh and works directly on its vertex and index arrays, taking
 * three indices per triangle and the cross product of two edges as the face direction. The road
 * tests also rely on the vertex order, in which the top strip comes first with a left and a right
 * vertex per path point.
 */
using System.Numerics;

namespace AirtimeRush.Engine.Tests.Rendering;

public class MeshBuilderTests
{
    /// <summary>
    /// Names are passed instead of meshes, so a failing case is reported by its shape. Each name
    /// needs an arm in Build, which throws for an unknown one.
    /// </summary>
    public static TheoryData<string> ConvexShapes => new() { "box", "sphere", "cylinder", "wedge", "wedge with lip", "road" };

    private static Mesh Build(string shape) => shape switch
    {
        "box" => MeshBuilder.Box(new Vector3(2, 1, 3), new Vector3(5, -2, 1)),
        "sphere" => MeshBuilder.Sphere(1.5f, 20, 12),
        "cylinder" => MeshBuilder.Cylinder(0.7f, 2.5f, 16),
        "wedge" => MeshBuilder.Wedge(4, 1.5f, 6),
        "wedge with lip" => MeshBuilder.Wedge(4, 1.5f, 6, frontHeight: 0.4f),
        "road" => MeshBuilder.RoadStrip(new[] { new Vector3(0, 0, 0), new Vector3(0, 0, 10), new Vector3(0, 0, 20) }, 6, null, 0.5f),
        _ => throw new ArgumentException(shape),
    };

    [Theory]
    [MemberData(nameof(ConvexShapes))]
    public void Convex_shapes_are_wound_outward_with_matching_normals(string shape)
    {
        var m = Build(shape);
        // The mean of the distinct corners lies inside a convex solid (the bounds' centre may sit on a ramp's slope).
        var corners = m.Vertices.Distinct().ToArray();
        var centre = corners.Aggregate(Vector3.Zero, (s, v) => s + v) / corners.Length;
        Assert.True(m.TriangleCount > 0);
        for (int t = 0; t < m.Indices.Length; t += 3)
        {
            var a = m.Vertices[m.Indices[t]];
            var b = m.Vertices[m.Indices[t + 1]];
            var c = m.Vertices[m.Indices[t + 2]];
            var face = Vector3.Cross(b - a, c - a);
            // The cross product's length is twice the triangle's area. A collapsed triangle gives
            // no direction to compare.
            if (face.LengthSquared() < 1e-12f) continue; // the sphere's pole rows
            var outward = (a + b + c) / 3 - centre;
            Assert.True(Vector3.Dot(face, outward) > 0, $"{shape}: triangle {t / 3} faces inward");
            // Only the side is checked, not equality, because smooth normals such as the sphere's
            // lean away from the flat face.
            for (int k = 0; k < 3; k++)
                Assert.True(Vector3.Dot(m.Normals[m.Indices[t + k]], face) > 0, $"{shape}: a normal of triangle {t / 3} disagrees with its face");
        }
    }

    [Fact]
    public void Wedge_rises_from_front_to_back()
    {
        var m = MeshBuilder.Wedge(4, 2, 6);
        Assert.Equal(0f, m.BoundsMin.Y, 4);
        Assert.Equal(2f, m.BoundsMax.Y, 4);
        // The top of the ramp is at the back edge (+Z); the front edge lies on the ground.
        foreach (var v in m.Vertices)
        {
            // The wedge is 6 long and centred, so its front edge is at Z = -3 and this picks only
            // the vertices there.
            if (v.Z < -2.99f) Assert.Equal(0f, v.Y, 4);
        }
        Assert.Contains(m.Vertices, v => v.Z > 2.99f && MathF.Abs(v.Y - 2) < 1e-4f);
    }

    [Theory]
    [InlineData(0f)]
    [InlineData(25f)]
    [InlineData(-40f)]
    public void Road_keeps_its_width_and_banks_about_the_direction_of_travel(float bank)
    {
        var path = new[] { new Vector3(0, 1, 0), new Vector3(0, 1, 10), new Vector3(0, 1, 20) };
        var m = MeshBuilder.RoadStrip(path, 8f, new[] { bank, bank, bank }, thickness: 0.5f);
        // The top is the first strip: left edge, right edge per path point.
        for (int i = 0; i < path.Length; i++)
        {
            var left = m.Vertices[i * 2];
            var right = m.Vertices[i * 2 + 1];
            // The width is measured along the tilted surface, so it stays 8 at any bank.
            Assert.Equal(8f, Vector3.Distance(left, right), 3);
            Assert.Equal(path[i].Z, left.Z, 3);
            // Along +Z the left side is +X. A positive bank raises the left edge.
            Assert.True(left.X > right.X);
            float rise = left.Y - right.Y;
            // At 25 degrees the left edge is 8 × sin 25° = 3.38 higher than the right. At -40
            // degrees it is 5.14 lower.
            Assert.Equal(8f * MathF.Sin(bank * MathF.PI / 180f), rise, 3);
            var up = m.Normals[i * 2];
            // The surface normal tilts by the same angle as the road, so its upward part is the
            // cosine of the bank.
            Assert.Equal(MathF.Cos(bank * MathF.PI / 180f), Vector3.Dot(up, Vector3.UnitY), 3);
            // The road is centred on the path.
            Assert.True(Vector3.Distance((left + right) / 2, path[i]) < 1e-3f);
        }
    }

    [Fact]
    public void Road_follows_a_curved_path_with_uv_along_its_length()
    {
        var path = new List<Vector3>();
        for (int i = 0; i <= 8; i++)
        {
            // Nine points from 0 to 90 degrees, starting at the origin towards +Z and bending
            // towards +X.
            float a = i * MathF.PI / 16; // a quarter circle of radius 20
            path.Add(new Vector3(20 - 20 * MathF.Cos(a), 0, 20 * MathF.Sin(a)));
        }
        var m = MeshBuilder.RoadStrip(path, 6f, null, 0.5f, uvLength: 5f);
        float length = 0;
        // The length is the sum of the straight pieces, about 31.37, not the arc's 31.42. Divided
        // by uvLength 5 it gives about 6.27 at the last point.
        for (int i = 1; i < path.Count; i++) length += Vector3.Distance(path[i], path[i - 1]);
        Assert.Equal(length / 5f, m.Uvs[(path.Count - 1) * 2].Y, 3);
        for (int i = 0; i < path.Count; i++)
        {
            var mid = (m.Vertices[i * 2] + m.Vertices[i * 2 + 1]) / 2;
            Assert.True(Vector3.Distance(mid, path[i]) < 1e-3f);
            Assert.Equal(6f, Vector3.Distance(m.Vertices[i * 2], m.Vertices[i * 2 + 1]), 3);
        }
    }

    [Fact]
    public void Terrain_follows_the_height_function_and_faces_up()
    {
        // The height differs in kind along X and Z, so swapping the two axes would show.
        static float H(float x, float z) => 0.1f * x + MathF.Sin(z * 0.2f);
        var m = MeshBuilder.Terrain(40, 20, 20, 10, H, uvTiling: 4);
        // A grid of 20 × 10 cells has one more vertex than cells each way, 21 × 11 = 231, and two
        // triangles per cell, 400.
        Assert.Equal(21 * 11, m.Vertices.Length);
        Assert.Equal(20 * 10 * 2, m.TriangleCount);
        foreach (var v in m.Vertices) Assert.Equal(H(v.X, v.Z), v.Y, 4);
        for (int t = 0; t < m.Indices.Length; t += 3)
        {
            var a = m.Vertices[m.Indices[t]];
            var face = Vector3.Cross(m.Vertices[m.Indices[t + 1]] - a, m.Vertices[m.Indices[t + 2]] - a);
            Assert.True(face.Y > 0);
        }
        // The last vertex is the far corner, where the texture has repeated uvTiling times in both
        // directions.
        Assert.Equal(new Vector2(4, 4), m.Uvs[^1]);
    }
}
