using System.Numerics;
using AirtimeRush.Engine;

namespace AirtimeRush;

/// <summary>
/// A projectile that flies along its own forward axis by itself: the unaimed bullets and the rockets of
/// a rocket-capable gun. A rocket (<see cref="Homing"/>) is fired with no rotation of its own: it turns
/// at once towards the nearest racing opponent ahead of the car that fired it, and keeps turning after it.
/// </summary>
public sealed class forward_projectile : Behaviour
{
    /// <summary>How far from a rocket the car that fired it is looked for.</summary>
    public const float LauncherRange = 12f;

    public float speed = 150f;
    public int damage = 10;
    public bool Homing;
    public float turnRate = 120f;
    public float homingRange = 90f;
    public Template? HitParticles;
    public ProjectileReach Reach = ProjectileReach.Bullet;

    public float Age { get; private set; }

    private bool _spent;
    private SceneObject? _quarry;

    protected override void OnActivate()
    {
        Age = 0f;
        _spent = false;
        _quarry = null;
        if (Homing) Aim();
    }

    protected override void OnFrame()
    {
        if (_spent) return;
        float dt = Clock.DeltaTime;
        Age += dt;
        if (Homing) Steer(dt);
        var from = Transform.Position;
        var pos = from + Transform.Forward * speed * dt;
        Transform.Position = pos;
        if (Projectiles.FirstHit(World, from, pos, Reach) is { } victim)
        {
            Projectiles.Hit(this, victim, damage, HitParticles);
            Spend();
            return;
        }
        if (Age >= enemy_bullet_mover.MaxLifetime) Spend();
    }

    /// <summary>Picks the nearest racing opponent ahead of the launching car and turns to it.</summary>
    private void Aim()
    {
        var here = Transform.Position;
        var heading = LauncherHeading(here);
        float best = homingRange;
        foreach (var o in Projectiles.Opponents(World))
        {
            var to = o.Transform.Position - here;
            float d = to.Length();
            if (d < best && d > 0.01f && Vector3.Dot(to, heading) > 0f)
            {
                best = d;
                _quarry = o;
            }
        }
        var look = _quarry != null ? _quarry.Transform.Position - here : heading;
        if (look.LengthSquared() > 1e-8f) Transform.Rotation = MathUtil.LookRotation(look, Vector3.UnitY);
    }

    /// <summary>The heading of the player's car nearest the muzzle; the rocket's own forward without one.</summary>
    private Vector3 LauncherHeading(Vector3 here)
    {
        var heading = Transform.Forward;
        float best = LauncherRange * LauncherRange;
        foreach (var p in Projectiles.Players(World))
        {
            float d = Vector3.DistanceSquared(p.Transform.Position, here);
            if (d >= best) continue;
            best = d;
            heading = p.Transform.Forward;
        }
        return heading;
    }

    private void Steer(float dt)
    {
        var enemy = _quarry;
        if (enemy == null || enemy.IsDestroyed || !enemy.ActiveInHierarchy) return;
        var to = enemy.Transform.Position - Transform.Position;
        float dist = to.Length();
        if (dist < 0.01f || dist > homingRange) return;
        var want = MathUtil.LookRotation(to, Vector3.UnitY);
        float angle = MathUtil.Angle(Transform.Forward, to);
        float t = angle < 1e-3f ? 1f : MathUtil.Clamp01(turnRate * dt / angle);
        Transform.Rotation = Quaternion.Slerp(Transform.Rotation, want, t);
    }

    private void Spend()
    {
        _spent = true;
        World.Recycle(Object);
    }
}
