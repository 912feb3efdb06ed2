using System.Numerics;
using AirtimeRush.Engine;

namespace AirtimeRush;

/// <summary>
/// An aimed bullet: flies straight to <see cref="target"/> and damages the opponent it touches on the way.
/// A bullet that reaches its target point without a hit is put away, and none lives longer than
/// <see cref="lifetime"/> seconds of game time (at most <see cref="MaxLifetime"/>), so an emitter left
/// running cannot fill the scene. Bullets come from a pool: each use starts on activation.
/// </summary>
public sealed class enemy_bullet_mover : Behaviour
{
    public const float Speed = 150f;
    public const float MaxLifetime = 5f;

    public float damage = 10f;
    public Vector3 target;
    public Template? HitParticles;
    /// <summary>Seconds of game time this bullet may fly; the emitter gives its bullets less.</summary>
    public float lifetime = MaxLifetime;
    /// <summary>The space around the bullet in which it touches an opponent.</summary>
    public ProjectileReach Reach = ProjectileReach.Bullet;

    public float Age { get; private set; }

    private bool _spent;
    private bool _arrived;

    protected override void OnActivate()
    {
        Age = 0f;
        lifetime = MaxLifetime;
        _spent = false;
        _arrived = false;
    }

    protected override void OnFrame()
    {
        if (_spent) return;
        float dt = Clock.DeltaTime;
        Age += dt;
        // At the target since the last frame: that last stretch has been tested already.
        if (_arrived || Age >= MathF.Min(lifetime, MaxLifetime))
        {
            Spend();
            return;
        }
        var from = Transform.Position;
        var pos = Custom_AI_Car.MoveTowards(from, target, Speed * dt);
        Transform.Position = pos;
        Transform.LookAt(target);
        _arrived = pos == target;
        if (Projectiles.FirstHit(World, from, pos, Reach) is { } victim)
        {
            Projectiles.Hit(this, victim, (int)damage, HitParticles);
            Spend();
        }
    }

    private void Spend()
    {
        _spent = true;
        World.Recycle(Object);
    }
}
