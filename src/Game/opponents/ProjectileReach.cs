using System.Numerics;
using AirtimeRush.Engine;

namespace AirtimeRush;

/// <summary>
/// The space in which a projectile touches an opponent, in the projectile's frame: a box of
/// <see cref="HalfSize"/> around a point <see cref="Drop"/> below it, drawn out from
/// <see cref="Back"/> behind its last position to <see cref="Ahead"/> in front of its new one. The
/// stretch covers the whole flight of a frame, so a fast projectile cannot jump over a car, and
/// reaches a little ahead so that a car driving on from an aimed point is still caught.
/// </summary>
public readonly record struct ProjectileReach(Vector3 HalfSize, float Drop, float Back, float Ahead)
{
    public static readonly ProjectileReach Bullet = new(new Vector3(0.15f, 0.15f, 0.15f), 0f, 3f, 3.2f);

    /// <summary>Fired level from a roof, it would pass over a low car ahead: its reach hangs down to meet it.</summary>
    public static readonly ProjectileReach RoofBullet = new(new Vector3(0.4f, 1.2f, 0.4f), 1f, 3f, 0.2f);

    public static readonly ProjectileReach Rocket = new(new Vector3(0.5f, 1.2f, 0.5f), 0.9f, 1.7f, 0.5f);
}
