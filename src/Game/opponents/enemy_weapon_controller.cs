using System.Numerics;
using AirtimeRush.Engine;

namespace AirtimeRush;

/// <summary>
/// A car gun that fires at opponents by itself: when its sighting ray meets an opponent, or when the
/// aiming zone reports one. A plain gun sends aimed bullets; a rocket-capable gun switches at random
/// between bursts of bullets and single rockets.
/// </summary>
public sealed class enemy_weapon_controller : Behaviour
{
    public const string ShootFlag = "shoot";
    public const int BulletsPerBurst = 50;

    public float fire_rate = 0.04f;
    public float next_fire_time;
    public float simple_fire_rate;
    public float rocket_fire_rate = 3f;
    public bool has_rocket;
    public bool fire_rocket_on;
    public int number_of_fire;
    public bool _is_animating;
    public Vector3 _target;
    public SceneObject? raycastPoint;
    public SceneObject?[] bullet_pos = Array.Empty<SceneObject?>();
    public Template? bullet_prefab;
    public Template? rocket_prefab;
    public Template? muzzle;
    public SceneObject? MuzzleOuter;
    public Animator? _anim;

    /// <summary>Shots fired so far (bullets and rockets).</summary>
    public int ShotCount { get; private set; }

    private Rigidbody? _ownBody;
    private int _sightMask;

    protected override void OnCreate()
    {
        // The sight passes through projectiles and aiming zones, and through wrecks and debris.
        _sightMask = ~((1 << WeaponLayers.Projectiles) | (1 << GameLayers.Debris));
    }

    protected override void OnFirstFrame()
    {
        _anim = GetComponent<Animator>();
        _ownBody = Object.GetComponentInParent<Rigidbody>();
        if (!has_rocket) return;
        simple_fire_rate = fire_rate;
        rocket_fire_rate = 3f;
        DrawMode();
    }

    protected override void OnFrame()
    {
        var origin = raycastPoint != null ? raycastPoint.Transform.Position : Transform.Position;
        if (!World.Physics.Raycast(origin, Transform.Forward, out var hit, float.PositiveInfinity, _sightMask, false, _ownBody)) return;
        var obj = hit.Object;
        if (obj != null && obj.CompareTag(Tags.AI_Car) && Projectiles.IsRacing(obj))
        {
            if (!_is_animating)
            {
                _anim?.SetBool(ShootFlag, true);
                _is_animating = true;
            }
            shoot();
        }
        else
        {
            _is_animating = false;
            _anim?.SetBool(ShootFlag, false);
        }
    }

    public void start_firing() => shoot();

    /// <summary>Fires once if the interval has passed on the game clock; early requests are dropped.</summary>
    public void shoot()
    {
        float now = Clock.Time;
        if (!(now > next_fire_time + fire_rate)) return;
        next_fire_time = now;
        if (bullet_pos.Length == 0) return;
        var point = bullet_pos[Rng.Range(0, bullet_pos.Length)];
        if (point == null || point.IsDestroyed) return;
        var at = point.Transform.Position;
        ShotCount++;

        if (!has_rocket)
        {
            if (bullet_prefab != null)
            {
                var bullet = World.SpawnPooled(bullet_prefab, at, Quaternion.Identity);
                var mover = bullet.GetComponent<enemy_bullet_mover>();
                if (mover != null)
                {
                    mover.Enabled = true;
                    mover.target = _target;
                }
                bullet.Transform.LookAt(_target);
            }
            World.Find(Tags.interactive_sound)?.Send(SoundEvents.play_fire);
            if (muzzle != null && MuzzleOuter != null)
            {
                var flash = World.SpawnPooled(muzzle, MuzzleOuter.Transform.Position, Transform.Rotation);
                flash.Transform.SetParent(MuzzleOuter.Transform, keepWorldPose: true);
            }
            return;
        }

        if (!fire_rocket_on)
        {
            if (bullet_prefab != null) World.SpawnPooled(bullet_prefab, at, point.Transform.Rotation);
            number_of_fire++;
            can_fire_change(BulletsPerBurst);
        }
        else
        {
            if (rocket_prefab != null) World.SpawnPooled(rocket_prefab, at, Quaternion.Identity);
            number_of_fire++;
            can_fire_change(1);
        }
    }

    /// <summary>After <paramref name="max"/> shots in a mode, an even draw picks rockets or bullets.</summary>
    public void can_fire_change(int max)
    {
        if (number_of_fire < max) return;
        number_of_fire = 0;
        DrawMode();
    }

    private void DrawMode()
    {
        if (Rng.Range(0, 2) == 1)
        {
            fire_rocket_on = true;
            fire_rate = rocket_fire_rate;
        }
        else
        {
            fire_rocket_on = false;
            fire_rate = simple_fire_rate;
        }
    }
}
