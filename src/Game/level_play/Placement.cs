using System.Numerics;
using AirtimeRush.Engine;

namespace AirtimeRush;

/// <summary>A position and an orientation (a start point, a checkpoint, a spawn point).</summary>
public sealed class Placement
{
    public Vector3 position;
    public Quaternion rotation = Quaternion.Identity;

    public Placement() { }

    public Placement(Vector3 position, Quaternion rotation)
    {
        this.position = position;
        this.rotation = rotation;
    }

    public static Placement Of(Transform t) => new(t.Position, t.Rotation);
}
