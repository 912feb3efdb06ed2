using System.Numerics;
using AirtimeRush.Engine;

namespace AirtimeRush;

/// <summary>
/// An aimed bullet: flies straight to <see cref="target"/> and damages the opponent it touches on the way.
/// A bullet that reaches its target point without a hit is removed, and none lives longer than
/// <see cref="lifetime"/> seconds of game time (at most <see cref="MaxLifetime"/>), so an emitter left
/// running cannot fill the scene.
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

    public float Age { get; private set; }

    private bool _spent;
    private bool _arrived;

    protected override void OnFrame()
    {
        if (_spent) return;
        Age += Clock.DeltaTime;
        // At the target since the last frame: the physics step has tested that last position too.
        if (_arrived || Age >= MathF.Min(lifetime, MaxLifetime))
        {
            Spend();
            return;
        }
        var pos = Custom_AI_Car.MoveTowards(Transform.Position, target, Speed * Clock.DeltaTime);
        Transform.Position = pos;
        Transform.LookAt(target);
        _arrived = pos == target;
    }

    protected override void OnTriggerEnter(Collider other)
    {
        if (_spent) return;
        var obj = other.Object;
        if (!obj.CompareTag(Tags.AI_Car)) return;
        Projectiles.Hit(this, obj, (int)damage, HitParticles);
        Spend();
    }

    private void Spend()
    {
        _spent = true;
        Object.Destroy();
    }
}

/// <summary>
/// A projectile that flies along its own forward axis by itself: the unaimed bullets and the rockets of
/// a rocket-capable gun. A rocket (<see cref="Homing"/>) turns gently towards an opponent ahead.
/// </summary>
public sealed class forward_projectile : Behaviour
{
    public float speed = 150f;
    public int damage = 10;
    public bool Homing;
    public float turnRate = 120f;
    public float homingRange = 90f;
    public Template? HitParticles;

    public float Age { get; private set; }

    private bool _spent;

    protected override void OnFrame()
    {
        if (_spent) return;
        float dt = Clock.DeltaTime;
        Age += dt;
        if (Homing) Steer(dt);
        Transform.Position += Transform.Forward * speed * dt;
        if (Age >= enemy_bullet_mover.MaxLifetime) Spend();
    }

    private SceneObject? _quarry;

    /// <summary>A rocket picks the nearest racing opponent ahead once, when it is fired.</summary>
    protected override void OnFirstFrame()
    {
        if (!Homing) return;
        float best = homingRange;
        foreach (var o in World.FindAll(Tags.AI_Car))
        {
            if (o.GetComponent<CarStatus>() is not { Enabled: true, Is_AiCar: true }) continue;
            var to = o.Transform.Position - Transform.Position;
            float d = to.Length();
            if (d < best && d > 0.01f && Vector3.Dot(to / d, Transform.Forward) > 0.5f)
            {
                best = d;
                _quarry = o;
            }
        }
    }

    private void Steer(float dt)
    {
        var enemy = _quarry;
        if (enemy == null || enemy.IsDestroyed) return;
        var to = enemy.Transform.Position - Transform.Position;
        float dist = to.Length();
        if (dist < 0.01f || dist > homingRange || Vector3.Dot(to / dist, Transform.Forward) < 0.5f) return;
        var want = MathUtil.LookRotation(to, Vector3.UnitY);
        float angle = MathUtil.Angle(Transform.Forward, to);
        float t = angle < 1e-3f ? 1f : MathUtil.Clamp01(turnRate * dt / angle);
        Transform.Rotation = Quaternion.Slerp(Transform.Rotation, want, t);
    }

    protected override void OnTriggerEnter(Collider other)
    {
        if (_spent) return;
        var obj = other.Object;
        if (!obj.CompareTag(Tags.AI_Car)) return;
        Projectiles.Hit(this, obj, damage, HitParticles);
        Spend();
    }

    private void Spend()
    {
        _spent = true;
        Object.Destroy();
    }
}

internal static class Projectiles
{
    /// <summary>Damage, the hit sound and the impact effect, parented to what was hit.</summary>
    public static void Hit(Behaviour projectile, SceneObject victim, int damage, Template? particles)
    {
        var world = projectile.World;
        var at = projectile.Transform.Position;
        victim.Send(MessageNames.make_damage, damage);
        world.Find(Tags.interactive_sound)?.Send(SoundEvents.play_hit);
        if (particles != null) world.Spawn(particles, at, Quaternion.Identity, victim.Parent);
    }
}
