using System.Collections;
using System.Numerics;
using AirtimeRush.Engine;

namespace AirtimeRush;

/// <summary>A prop that shatters when a car drives into it and pushes loose bodies away.</summary>
public sealed class Break : Behaviour
{
    public Template? brokenObject;
    public float radius = 5f;
    public float power = 600f;
    public float upwards = 1f;

    private readonly List<Collider> _near = new();

    protected override void OnTriggerEnter(Collider other)
    {
        if (!IsCar(other)) return;
        Object.Destroy();
        // The car that drove through hears it smash (a car without sound has nobody to tell).
        (other.AttachedRigidbody?.Object ?? other.Object).Send(MessageNames.prop_smashed);
        var pos = Transform.Position;
        if (brokenObject != null)
        {
            var broken = World.Spawn(brokenObject, pos, Transform.Rotation);
            broken.Transform.LocalScale = Transform.LocalScale;
        }
        _near.Clear();
        World.Physics.OverlapSphere(pos, radius, _near);
        foreach (var c in _near)
            c.AttachedRigidbody?.AddExplosionForce(power, pos, radius, upwards);
    }

    /// <summary>The player's car or an opponent (whose body collider sits on a child tagged "AI_Car").</summary>
    private static bool IsCar(Collider other) =>
        other.Object.CompareTag(Tags.car) || other.AttachedRigidbody?.Object.CompareTag(Tags.car) == true;
}
