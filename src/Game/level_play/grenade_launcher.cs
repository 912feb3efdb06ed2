using System.Numerics;
using AirtimeRush.Engine;

namespace AirtimeRush;

/// <summary>The item picker: answers "Grenade" by throwing one ahead of the player's car.</summary>
public sealed class grenade_launcher : Behaviour
{
    public Template? grenade;
    /// <summary>Throw speed, forward and up, on top of the car's own.</summary>
    public float forward = 20f;
    public float up = 6f;

    /// <summary>Grenades thrown in this race.</summary>
    public int Thrown { get; private set; }

    public void Grenade()
    {
        var car = PlayerCar.Current(World);
        if (car == null || grenade == null) return;
        var t = car.Transform;
        var from = t.TransformPoint(new Vector3(0, 1.5f, 2.8f));
        var velocity = (car.Body?.Velocity ?? Vector3.Zero) + t.Forward * forward + Vector3.UnitY * up;
        var g = World.SpawnPooled(grenade, from, t.Rotation).GetComponent<thrown_grenade>();
        g?.Throw(velocity);
        Thrown++;
    }
}
