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

internal static class Projectiles
{
    // Filled afresh for each query; projectiles run on the main thread only.
    private static readonly List<SceneObject> Found = new();

    /// <summary>The racing opponents' hit boxes: objects tagged "AI_Car" with an opponent status switched on.</summary>
    public static List<SceneObject> Opponents(World world)
    {
        world.FindAll(Tags.AI_Car, Found);
        for (int i = Found.Count - 1; i >= 0; i--)
            if (Found[i].GetComponent<CarStatus>() is not { Enabled: true, Is_AiCar: true }) Found.RemoveAt(i);
        return Found;
    }

    public static List<SceneObject> Players(World world)
    {
        world.FindAll(Tags.Player, Found);
        return Found;
    }

    /// <summary>
    /// The first opponent, along a projectile's flight from <paramref name="from"/> to <paramref name="to"/>,
    /// whose box collider meets the projectile's reach; null when it meets none.
    /// </summary>
    public static SceneObject? FirstHit(World world, Vector3 from, Vector3 to, in ProjectileReach reach)
    {
        var step = to - from;
        float len = step.Length();
        if (len < 1e-6f) return null;
        var dir = step / len;
        var down = new Vector3(0, reach.Drop, 0);
        var a = from - dir * reach.Back - down;
        var b = to + dir * reach.Ahead - down;
        var middle = (a + b) / 2;
        float halfLength = Vector3.Distance(a, b) / 2 + reach.HalfSize.Length();
        SceneObject? first = null;
        float firstT = float.MaxValue;
        world.FindAll(Tags.AI_Car, Found);
        foreach (var o in Found)
        {
            var box = o.GetComponent<BoxCollider>();
            if (box == null || !box.Enabled) continue;
            var t = o.Transform;
            // Most projectiles are nowhere near a car: a sphere around each settles that cheaply.
            float boxRadius = (box.Size / 2).Length() + box.Center.Length();
            if (Vector3.DistanceSquared(t.Position, middle) > (halfLength + boxRadius) * (halfLength + boxRadius)) continue;
            var la = t.InverseTransformPoint(a);
            var lb = t.InverseTransformPoint(b);
            // The box grown by the reach; a car stands upright, so its vertical axis takes the height.
            var half = box.Size / 2 + reach.HalfSize;
            if (SegmentMeetsBox(la, lb, box.Center - half, box.Center + half, out float hitT) && hitT < firstT)
            {
                firstT = hitT;
                first = o;
            }
        }
        return first;
    }

    /// <summary>Slab test: where, as a fraction from a to b, the segment first enters the box.</summary>
    private static bool SegmentMeetsBox(Vector3 a, Vector3 b, Vector3 min, Vector3 max, out float t)
    {
        float t0 = 0f, t1 = 1f;
        var d = b - a;
        t = 0f;
        for (int axis = 0; axis < 3; axis++)
        {
            float start = axis == 0 ? a.X : axis == 1 ? a.Y : a.Z;
            float delta = axis == 0 ? d.X : axis == 1 ? d.Y : d.Z;
            float lo = axis == 0 ? min.X : axis == 1 ? min.Y : min.Z;
            float hi = axis == 0 ? max.X : axis == 1 ? max.Y : max.Z;
            if (MathF.Abs(delta) < 1e-9f)
            {
                if (start < lo || start > hi) return false;
                continue;
            }
            float e0 = (lo - start) / delta, e1 = (hi - start) / delta;
            if (e0 > e1) (e0, e1) = (e1, e0);
            t0 = MathF.Max(t0, e0);
            t1 = MathF.Min(t1, e1);
            if (t0 > t1) return false;
        }
        t = t0;
        return true;
    }

    /// <summary>Damage, the hit sound and the impact effect, parented to what was hit.</summary>
    public static void Hit(Behaviour projectile, SceneObject victim, int damage, Template? particles)
    {
        var world = projectile.World;
        var at = projectile.Transform.Position;
        victim.Send(MessageNames.make_damage, damage);
        world.Find(Tags.interactive_sound)?.Send(SoundEvents.play_hit);
        if (particles != null) world.SpawnPooled(particles, at, Quaternion.Identity, victim.Parent);
    }
}
