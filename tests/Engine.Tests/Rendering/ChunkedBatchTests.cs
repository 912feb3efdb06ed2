using System.Numerics;
using AirtimeRush.Engine;

namespace AirtimeRush.Engine.Tests.Rendering;

public class ChunkedBatchTests
{
    [Fact]
    public void Pieces_merge_per_cell_and_material_and_large_pieces_share_one_batch()
    {
        Log.ToConsole = false;
        using var host = new EngineHost(new HeadlessBackend());
        var red = new Material("red", Color.Red);
        var blue = new Material("blue", Color.Blue);
        var box = MeshBuilder.Box(1, 1, 1);
        var batch = new ChunkedBatch("test", cellSize: 100f);
        batch.Add(box, Matrix4x4.CreateTranslation(10, 0, 10), red);
        batch.Add(box, Matrix4x4.CreateTranslation(20, 0, 30), red);   // same cell, same material: merged
        batch.Add(box, Matrix4x4.CreateTranslation(20, 0, 30), blue);  // same cell, other material
        batch.Add(box, Matrix4x4.CreateTranslation(250, 0, 10), red);  // another cell
        batch.Add(MeshBuilder.Plane(500, 500), Matrix4x4.Identity, blue); // larger than a cell
        var objects = batch.Spawn(host.World);

        Assert.Equal(5, batch.PieceCount);
        Assert.Equal(2, batch.CellCount);
        Assert.Equal(4, objects.Count);
        int triangles = objects.Sum(o => o.GetComponent<MeshRenderer>()!.Mesh!.TriangleCount);
        Assert.Equal(4 * box.TriangleCount + MeshBuilder.Plane(500, 500).TriangleCount, triangles);
        // The far cell's red mesh holds only the far box, so the frustum can drop it on its own.
        var far = objects.Select(o => o.GetComponent<MeshRenderer>()!).Single(r => r.Material == red && r.Mesh!.BoundsMin.X > 200f);
        Assert.Equal(box.TriangleCount, far.Mesh!.TriangleCount);
    }
}
