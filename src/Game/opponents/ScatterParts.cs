using System.Collections;
using System.Numerics;
using AirtimeRush.Engine;

namespace AirtimeRush;

/// <summary>Pushes a set of loose parts apart once, on its first frame.</summary>
public sealed class ScatterParts : Behaviour
{
    public SceneObject?[] partsToScatter = Array.Empty<SceneObject?>();
    public bool x, y, z;
    public float minimumForce;
    public float maximumForce = 10f;

    protected override void OnFirstFrame()
    {
        foreach (var part in partsToScatter)
        {
            if (part == null || part.IsDestroyed) continue;
            var body = part.GetComponent<Rigidbody>();
            if (body == null)
            {
                Log.Info("Rigid Body is not found on " + part.Name);
                continue;
            }
            // Each part is pushed along its own world position, each chosen axis scaled by its own draw.
            var p = part.Transform.Position;
            var force = new Vector3(
                x ? p.X * GetForceToApply(minimumForce, maximumForce) : p.X,
                y ? p.Y * GetForceToApply(minimumForce, maximumForce) : p.Y,
                z ? p.Z * GetForceToApply(minimumForce, maximumForce) : p.Z);
            body.AddForce(force);
        }
    }

    public float GetForceToApply(float minimum, float maximum) => Rng.Range(minimum, maximum);
}
