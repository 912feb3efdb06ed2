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

/// <summary>A bullet-stream emitter: one aimed bullet every rendered frame.</summary>
public sealed class GoForwardDirection : Behaviour
{
    /// <summary>
    /// Seconds an emitted bullet flies (300 m at bullet speed). Its far-away target is never reached,
    /// so without this bound every emitter keeps some 300 bullets in the air at 60 fps.
    /// </summary>
    public const float BulletLifetime = 2f;

    /// <summary>Bullets per second of game time: one a frame at 60 frames a second.</summary>
    public const float Rate = 60f;

    public Template? bulletPrefab;
    public SceneObject? spawnPoint;

    private float _due;

    /// <summary>
    /// Emits on the game clock, as the bullets age on it: while the clock stands still (pause, the
    /// revive offer, the result panels) nothing is emitted, and slow frames do not thin the stream.
    /// </summary>
    protected override void OnFrame()
    {
        _due += Clock.DeltaTime * Rate;
        // A hitch (a frame many times longer than usual) releases a few bullets, not a burst.
        if (_due > 8f) _due = 8f;
        while (_due >= 1f)
        {
            _due -= 1f;
            Shoot();
        }
    }

    public void Shoot()
    {
        if (bulletPrefab == null || spawnPoint == null || spawnPoint.IsDestroyed) return;
        var bullet = World.SpawnPooled(bulletPrefab, spawnPoint.Transform.Position, spawnPoint.Transform.Rotation);
        var mover = bullet.GetComponent<enemy_bullet_mover>();
        if (mover == null) return;
        mover.Enabled = true;
        mover.lifetime = BulletLifetime;
        // A point far along the backward axis, measured from the world origin.
        mover.target = -Transform.Forward * 1000f;
    }
}

/// <summary>Turns a prop towards the player's car, a tenth of the way each frame.</summary>
public sealed class look_at_player : Behaviour
{
    public SceneObject? player;

    protected override void OnFirstFrame() => player = World.Find(Tags.Player);

    protected override void OnFrame()
    {
        if (player == null || player.IsDestroyed) return;
        var to = player.Transform.Position - Transform.Position;
        if (to.LengthSquared() < 1e-8f) return;
        Transform.Rotation = Quaternion.Slerp(Transform.Rotation, MathUtil.LookRotation(to, Vector3.UnitY), 0.1f);
    }
}

/// <summary>Puts an object back to the pose it had when it was first switched on, at every activation.</summary>
public sealed class reset_position : Behaviour
{
    public Vector3 my_orignal_position;
    public Quaternion my_orignal_rotation = Quaternion.Identity;
    public bool once_time;

    protected override void OnActivate()
    {
        if (!once_time)
        {
            my_orignal_position = Transform.Position;
            my_orignal_rotation = Transform.LocalRotation;
            once_time = true;
        }
        Transform.Position = my_orignal_position;
        Transform.Rotation = my_orignal_rotation;
    }
}

/// <summary>Spin guard: switches the object's rotator off within about a second, every second.</summary>
public sealed class Disable_Component_After : Behaviour
{
    public bool can_run = true;

    // Game time left of the current one-second wait (a timer rather than a routine, so the check
    // that repeats every second allocates nothing).
    private float _wait;

    protected override void OnFrame()
    {
        if (can_run)
        {
            can_run = false;
            _wait = 1f;
            return;
        }
        if (_wait <= 0f) return;
        _wait -= Clock.DeltaTime;
        if (_wait > 0f) return;
        var spin = GetComponent<rotate>();
        if (spin != null && spin.Enabled) spin.Enabled = false;
        can_run = true;
    }

    protected override void OnDeactivate()
    {
        can_run = true;
        _wait = 0f;
    }
}

/// <summary>Direction arrows: level 6 hides the second, level 10 the first.</summary>
public sealed class EnableArrows : Behaviour
{
    public SceneObject?[] Arrows = Array.Empty<SceneObject?>();

    protected override void OnFirstFrame()
    {
        if (GameManager.level_no == 6)
        {
            if (Arrows.Length >= 2) Arrows[1]?.SetActive(false);
        }
        else if (GameManager.level_no == 10)
        {
            if (Arrows.Length >= 1) Arrows[0]?.SetActive(false);
        }
    }
}

/// <summary>Places the player (and a flying companion on fly levels) at the level start.</summary>
public sealed class array_start_pos : Behaviour
{
    public SceneObject? player_start_pos;
    public SceneObject? player_fly_start_pos;
    public bool isFlyLevel = true;

    protected override void OnCreate()
    {
        Prefs.SetInt(PrefKeys.TankExplosives, 0);
        PlacePlayer();
    }

    protected override void OnFirstFrame()
    {
        if (isFlyLevel) PlaceFlyer();
        PlacePlayer();
    }

    private void PlaceFlyer()
    {
        var flyer = World.Find(Tags.player_fly);
        if (flyer == null)
        {
            Log.Info("Flying Robot not fouund!");
            return;
        }
        if (player_fly_start_pos == null)
        {
            Log.Info("pos not fouund!");
            return;
        }
        flyer.Transform.SetPositionAndRotation(player_fly_start_pos.Transform.Position, player_fly_start_pos.Transform.Rotation);
    }

    private void PlacePlayer()
    {
        var player = World.Find(Tags.Player);
        if (player == null || player_start_pos == null) return;
        player.Transform.SetPositionAndRotation(player_start_pos.Transform.Position, player_start_pos.Transform.Rotation);
    }
}

/// <summary>
/// Blinker: hides its objects for 1.5 s of real time, shows them for 1.5 s, and starts over.
/// </summary>
public sealed class recursive_call : Behaviour
{
    public const float Phase = 1.5f;

    /// <summary>The blinking objects (the name hides the component's own object on purpose: scenes fill it as "Object").</summary>
    public new SceneObject?[] Object = Array.Empty<SceneObject?>();

    protected override void OnFirstFrame() => StartRoutine(Blink());

    private IEnumerator Blink()
    {
        while (true)
        {
            Show(false);
            yield return Wait.RealSeconds(Phase);
            Show(true);
            yield return Wait.RealSeconds(Phase);
        }
    }

    private void Show(bool on)
    {
        foreach (var o in Object)
            if (o != null && !o.IsDestroyed) o.SetActive(on);
    }
}
