using System.Collections;
using System.Numerics;
using AirtimeRush.Engine;

namespace AirtimeRush;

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
