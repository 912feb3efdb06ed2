using System.Numerics;
using AirtimeRush.Engine;

namespace AirtimeRush;

/// <summary>
/// A thrown grenade: it flies, bounces on the ground and goes off after its fuse, or at once when it
/// meets an opponent, which it damages and throws aside.
/// </summary>
public sealed class thrown_grenade : Behaviour
{
    public float fuse = 1.6f;
    public float radius = 9f;
    public int damage = 150;
    public float push = 14f;

    private static readonly ProjectileReach Reach = new(new Vector3(0.4f, 0.6f, 0.4f), 0f, 0.5f, 0.5f);

    private Vector3 _velocity;
    private float _age;
    private bool _live;
    private int _groundMask;

    protected override void OnCreate() => _groundMask = PhysicsLayers.GetMask(GameLayers.GroundName) | (1 << GameLayers.Default) | (1 << GameLayers.Walls);

    public void Throw(Vector3 velocity)
    {
        _velocity = velocity;
        _age = 0f;
        _live = true;
    }

    protected override void OnFrame()
    {
        if (!_live) return;
        float dt = Clock.DeltaTime;
        _age += dt;
        var from = Transform.Position;
        _velocity += World.Physics.Gravity * dt;
        var to = from + _velocity * dt;
        var step = to - from;
        float len = step.Length();
        if (len > 1e-5f && World.Physics.Raycast(from, step / len, out var hit, len + 0.15f, _groundMask))
        {
            // A bounce that loses most of its speed.
            var n = hit.Normal;
            _velocity = (_velocity - 2f * Vector3.Dot(_velocity, n) * n) * 0.4f;
            to = hit.Point + n * 0.15f;
        }
        Transform.Position = to;
        Transform.Rotation *= Quaternion.CreateFromAxisAngle(Vector3.UnitX, 9f * dt);
        bool met = len > 1e-5f && Projectiles.FirstHit(World, from, to, Reach) != null;
        if (met || _age >= fuse) GoOff();
    }

    private void GoOff()
    {
        _live = false;
        Blast.Explode(World, Transform.Position, radius, damage, push, Blast.Fireball);
        World.Recycle(Object);
    }
}
