/*
 * Checks that many placed meshes can be merged into few without losing or distorting geometry.
 * Combine is tested on its own for splitting, winding and normals. The instance tests go through
 * Add and then Build, which groups pieces by material and bakes colours into vertices, or Spawn,
 * which puts the result into a world as scene objects. Colour checks depend on vertices keeping
 * the order in which the pieces were added.
 */
using System.Numerics;

namespace AirtimeRush.Engine.Tests.Rendering;

public class StaticBatchTests
{
    [Fact]
    public void Many_pieces_split_into_meshes_under_the_index_limit_and_keep_every_triangle()
    {
        var box = MeshBuilder.Box(1, 1, 1); // 24 vertices, 12 triangles
        var pieces = new List<(Mesh, Matrix4x4)>();
        // 3000 boxes of 24 vertices make 72,000, more than one mesh may hold, so a split is
        // forced.
        for (int i = 0; i < 3000; i++) pieces.Add((box, Matrix4x4.CreateTranslation(i * 2, 0, 0)));

        var meshes = StaticBatch.Combine(pieces);

        Assert.True(meshes.Count >= 2);
        Assert.All(meshes, m => Assert.True(m.Vertices.Length <= StaticBatch.MaxVertices));
        // Indices must be counted from the start of their own mesh, not from the start of the
        // whole batch.
        Assert.All(meshes, m => Assert.All(m.Indices, i => Assert.InRange(i, 0, m.Vertices.Length - 1)));
        // Vertices are neither welded between touching pieces nor dropped, so the totals must
        // match exactly.
        Assert.Equal(3000 * 24, meshes.Sum(m => m.Vertices.Length));
        Assert.Equal(3000 * 12, meshes.Sum(m => m.TriangleCount));
        // Positions are in world space: the last box, centred on x = 5998, ends at 5998.5.
        Assert.Equal(5998.5f, meshes.Max(m => m.BoundsMax.X), 3);
        Assert.Equal(-0.5f, meshes.Min(m => m.BoundsMin.X), 3);
    }

    [Fact]
    public void A_single_mesh_over_the_limit_is_cut_by_triangles()
    {
        var big = MeshBuilder.Terrain(100, 100, 300, 300, static (x, z) => 0.01f * x * z); // 90,601 vertices
        var meshes = StaticBatch.Combine(new[] { (big, Matrix4x4.Identity) }, maxVertices: 20_000);

        // 90,601 vertices at 20,000 per mesh need at least five meshes. The vertex total is not
        // compared, because a vertex used on both sides of a cut has to exist in both meshes.
        Assert.True(meshes.Count >= 5);
        Assert.All(meshes, m => Assert.True(m.Vertices.Length <= 20_000));
        Assert.Equal(big.TriangleCount, meshes.Sum(m => m.TriangleCount));
        // Every triangle keeps its corners.
        var area = (Mesh m) =>
        {
            // Summed as double because 180,000 small areas would gather rounding error in a float.
            double s = 0;
            for (int t = 0; t < m.Indices.Length; t += 3)
                s += Vector3.Cross(m.Vertices[m.Indices[t + 1]] - m.Vertices[m.Indices[t]], m.Vertices[m.Indices[t + 2]] - m.Vertices[m.Indices[t]]).Length() / 2;
            return s;
        };
        // A triangle whose corner was remapped to the wrong vertex would change the total area
        // even when the triangle count still matches.
        Assert.Equal(area(big), meshes.Sum(area), 1);
    }

    [Theory]
    [InlineData(1f)]
    [InlineData(-1f)]
    public void Transformed_pieces_stay_wound_outward_and_normals_follow(float mirror)
    {
        // Row-vector order: scale first, then turn, then move. With mirror = -1 the scale has a
        // negative determinant, which turns triangles inside out unless Combine reverses their
        // winding.
        var world = Matrix4x4.CreateScale(mirror * 2, 1, 3) * Matrix4x4.CreateRotationY(0.7f) * Matrix4x4.CreateTranslation(10, 2, -4);
        var m = StaticBatch.Combine(new[] { (MeshBuilder.Sphere(1, 16, 10), world) }).Single();
        var centre = Vector3.Transform(Vector3.Zero, world);
        for (int t = 0; t < m.Indices.Length; t += 3)
        {
            var a = m.Vertices[m.Indices[t]];
            var face = Vector3.Cross(m.Vertices[m.Indices[t + 1]] - a, m.Vertices[m.Indices[t + 2]] - a);
            // The sphere has collapsed triangles at its poles, which have no facing to test.
            if (face.LengthSquared() < 1e-10f) continue;
            // The stretched sphere is still convex around its centre, so the line from the centre
            // to any corner points outward.
            Assert.True(Vector3.Dot(face, a - centre) > 0);
            // The uneven scale tilts normals differently from positions, so the check asks for the
            // correct side and not for an exact direction.
            Assert.True(Vector3.Dot(m.Normals[m.Indices[t]], face) > 0);
        }
    }

    [Fact]
    public void Pieces_are_grouped_by_material_and_tints_become_vertex_colours()
    {
        var red = new Material("red", Color.Red);
        var blue = new Material("blue", Color.Blue);
        var batch = new StaticBatch("level");
        var box = MeshBuilder.Box(1, 1, 1);
        // Only this piece has a tint, and it shares its material with the third piece, which has
        // none.
        batch.Add(box, Matrix4x4.Identity, red, new Color(0.5f, 1, 1));
        batch.Add(box, Matrix4x4.CreateTranslation(3, 0, 0), blue);
        batch.Add(box, Matrix4x4.CreateTranslation(6, 0, 0), red);

        var built = batch.Build();

        Assert.Equal(2, built.Count);
        var reds = built.Single(b => b.material == red).mesh;
        Assert.Equal(48, reds.Vertices.Length);
        Assert.NotNull(reds.Colors);
        // Vertices 0 to 23 belong to the tinted box and 24 to 47 to the untinted one. Once one
        // piece of a group has a tint the whole mesh needs colours, so the untinted box is filled
        // with 1.
        Assert.Equal(0.5f, reds.Colors![0].R, 4);
        Assert.Equal(1f, reds.Colors[47].R, 4);
        // A group without tints gets no colour array at all.
        Assert.Null(built.Single(b => b.material == blue).mesh.Colors);
    }

    [Fact]
    public void Spawned_batch_objects_carry_renderers_with_the_shared_materials()
    {
        var host = new EngineHost(new HeadlessBackend());
        var mat = new Material("rock", Color.Grey);
        var batch = new StaticBatch("level");
        for (int i = 0; i < 10; i++) batch.Add(MeshBuilder.Box(1, 1, 1), Matrix4x4.CreateTranslation(i, 0, 0), mat);
        var root = new SceneObject(host.World, "Level");
        var objs = batch.Spawn(host.World, root);
        // A frame is run before the registry of active renderers is read.
        host.RunFrames(1);

        // Ten boxes of one material, 240 vertices in all, fit in one mesh and so give one object.
        var r = Assert.Single(objs).GetComponent<MeshRenderer>()!;
        Assert.Same(mat, r.Material);
        Assert.Equal(240, r.Mesh!.Vertices.Length);
        Assert.Same(root.Transform, objs[0].Transform.Parent);
        Assert.Contains(r, RenderRegistry.Of(host.World).ActiveRenderers);
    }

    [Fact]
    public void Batchable_materials_that_differ_only_in_colour_share_one_mesh_with_the_colours_baked_in()
    {
        // Batchable allows a material's colour to be moved into the vertices. The materials below
        // each test one limit of that: emission, a colour above 1, and the flag left unset.
        var grey = new Material("grey", new Color(0.5f, 0.5f, 0.5f)) { Batchable = true };
        var green = new Material("green", new Color(0.1f, 0.8f, 0.2f)) { Batchable = true };
        var glowing = new Material("glowing", Color.Red) { Batchable = true, Emission = new Color(1, 0, 0) };
        var bright = new Material("bright", new Color(2f, 2f, 2f)) { Batchable = true };
        var animated = new Material("animated", Color.Blue);
        var batch = new StaticBatch("level");
        var box = MeshBuilder.Box(1, 1, 1);
        // The tint multiplies the material's colour: (0.5, 1, 1) × 0.5 gives (0.25, 0.5, 0.5), the
        // values checked below.
        batch.Add(box, Matrix4x4.Identity, grey, new Color(0.5f, 1, 1));
        batch.Add(box, Matrix4x4.CreateTranslation(3, 0, 0), green);
        batch.Add(box, Matrix4x4.CreateTranslation(6, 0, 0), glowing);
        batch.Add(box, Matrix4x4.CreateTranslation(9, 0, 0), bright);
        batch.Add(box, Matrix4x4.CreateTranslation(12, 0, 0), animated);

        var built = batch.Build();

        // grey+green merge; the glowing one differs in emission, the over-bright colour cannot live in
        // a vertex colour, the animated one made no promise: each keeps its own material.
        Assert.Equal(4, built.Count);
        // The merged material is a new one, so the mesh is found by its size, two boxes of 24
        // vertices.
        var merged = built.Single(b => b.mesh.Vertices.Length == 48);
        Assert.NotSame(grey, merged.material);
        Assert.NotSame(green, merged.material);
        // White leaves the baked vertex colours as they are. Any other colour would be multiplied
        // in a second time.
        Assert.Equal(Color.White, merged.material.Color);
        Assert.Equal(0.25f, merged.mesh.Colors![0].R, 4);   // tint × material colour
        Assert.Equal(0.5f, merged.mesh.Colors[0].G, 4);
        // Vertex 47 is the last one of the green box, so it carries green's own 0.8 with no tint.
        Assert.Equal(0.8f, merged.mesh.Colors[47].G, 4);
        // Materials that could not merge are passed through as the same instances, not as copies.
        Assert.Same(glowing, built.Single(b => b.material.Name == "glowing").material);
        Assert.Same(bright, built.Single(b => b.material.Name == "bright").material);
        Assert.Same(animated, built.Single(b => b.material.Name == "animated").material);
        Assert.Equal(Color.Red, glowing.Color);              // the source materials are untouched
        Assert.Equal(new Color(0.1f, 0.8f, 0.2f), green.Color);
    }
}
