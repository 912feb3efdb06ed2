using System.Numerics;

namespace AirtimeRush.Engine;

/// <summary>
/// A static batch split into square cells on the ground plane, so that the camera's far plane and
/// frustum can drop whole cells: one merged mesh per material per cell. Pieces larger than a cell
/// (terrain, sea, long roads) go into one shared batch.
/// </summary>
public sealed class ChunkedBatch
{
    private readonly Dictionary<(int x, int z), StaticBatch> _cells = new();
    private readonly StaticBatch _large;

    public ChunkedBatch(string name, float cellSize = 120f)
    {
        Name = name;
        CellSize = cellSize;
        _large = new StaticBatch(name + " (large)");
    }

    public string Name { get; }

    public float CellSize { get; }

    public int PieceCount { get; private set; }

    public int CellCount => _cells.Count;

    public void Add(Mesh mesh, Matrix4x4 world, Material material, Color? tint = null)
    {
        PieceCount++;
        var min = Vector3.Transform(mesh.BoundsMin, world);
        var max = Vector3.Transform(mesh.BoundsMax, world);
        var extent = Vector3.Abs(max - min);
        if (extent.X > CellSize || extent.Z > CellSize)
        {
            _large.Add(mesh, world, material, tint);
            return;
        }
        var centre = (min + max) / 2;
        var key = ((int)MathF.Floor(centre.X / CellSize), (int)MathF.Floor(centre.Z / CellSize));
        if (!_cells.TryGetValue(key, out var cell))
            _cells[key] = cell = new StaticBatch(Name + " " + key.Item1 + "," + key.Item2);
        cell.Add(mesh, world, material, tint);
    }

    /// <summary>Builds every cell's merged meshes as objects under <paramref name="parent"/>.</summary>
    public List<SceneObject> Spawn(World world, SceneObject? parent = null, int layer = 0) =>
        StaticBatch.Spawn(world, Build(), parent, layer);

    /// <summary>
    /// The merged meshes of the large pieces and then of every cell, each with the material it is drawn
    /// with, in the order <see cref="Spawn"/> makes their objects: keep them to spawn the same batch again.
    /// </summary>
    public List<(Material material, Mesh mesh)> Build()
    {
        var list = _large.Build();
        foreach (var cell in _cells.Values) list.AddRange(cell.Build());
        return list;
    }
}
