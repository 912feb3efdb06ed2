using System.Numerics;
using AirtimeRush.Engine;

namespace AirtimeRush;

/// <summary>
/// An air strike: a pair of jets sweeps low along the player's heading and drops guided bombs on the
/// racing opponents (on the road ahead when there are none). Built once with the race and switched
/// on for each strike; nothing runs between strikes.
/// </summary>
public sealed class AirStrike : Behaviour
{
    public Template? bomb;
    public float speed = 85f;
    public float height = 24f;
    /// <summary>How far behind the player the jets come in.</summary>
    public float runIn = 110f;
    public float duration = 4.5f;
    public int bombsPerTarget = 2;
    public float firstDrop = 0.7f;
    public float dropInterval = 0.3f;
    public float fallTime = 1.1f;

    /// <summary>The most opponents one strike goes after.</summary>
    public const int MaxTargets = 4;

    private readonly List<SceneObject> _targets = new(MaxTargets);
    private readonly Vector3[] _ground = new Vector3[2];
    private Vector3 _start, _dir;
    private float _t;
    private int _dropped, _drops;

    /// <summary>A strike is under way.</summary>
    public bool Busy => Object.ActiveSelf;

    /// <summary>Bombs dropped in the current (or last) strike.</summary>
    public int Dropped => _dropped;

    /// <summary>Calls the jets in over <paramref name="player"/> (the object tagged "Player"); false when a strike is under way.</summary>
    public bool Launch(SceneObject? player)
    {
        if (Busy) return false;
        var car = player?.GetComponentInParent<Rigidbody>()?.Object ?? player;
        var at = car?.Transform.Position ?? Vector3.Zero;
        var fwd = car?.Transform.Forward ?? Vector3.UnitZ;
        fwd.Y = 0;
        _dir = fwd.LengthSquared() > 1e-6f ? Vector3.Normalize(fwd) : Vector3.UnitZ;
        _start = at - _dir * runIn + new Vector3(0, height, 0);
        _targets.Clear();
        foreach (var o in Projectiles.Opponents(World))
        {
            if (_targets.Count == MaxTargets) break;
            _targets.Add(o);
        }
        // With no opponent the bombs land on the road well ahead of where the car will be by then.
        float pace = MathF.Max(0f, Vector3.Dot(player?.GetComponentInParent<Rigidbody>()?.Velocity ?? Vector3.Zero, _dir));
        for (int k = 0; k < _ground.Length; k++)
            _ground[k] = at + _dir * (45f + 25f * k + pace * (firstDrop + k * dropInterval + fallTime));
        _drops = _targets.Count > 0 ? _targets.Count * bombsPerTarget : _ground.Length;
        _dropped = 0;
        _t = 0f;
        Transform.Position = _start;
        Transform.Rotation = MathUtil.LookRotation(_dir, Vector3.UnitY);
        Object.SetActive(true);
        return true;
    }

    protected override void OnFrame()
    {
        _t += Clock.DeltaTime;
        Transform.Position = _start + _dir * (speed * _t);
        while (_dropped < _drops && _t >= firstDrop + _dropped * dropInterval) Drop(_dropped++);
        if (_t >= duration) Object.SetActive(false);
    }

    private void Drop(int n)
    {
        if (bomb == null) return;
        var from = Transform.Position - new Vector3(0, 1.2f, 0);
        var b = World.SpawnPooled(bomb, from, Transform.Rotation).GetComponent<air_strike_bomb>();
        if (b == null) return;
        if (_targets.Count > 0)
        {
            var target = _targets[n % _targets.Count];
            if (!target.IsDestroyed && target.ActiveInHierarchy)
            {
                b.Fall(from, target, target.Transform.Position, fallTime);
                return;
            }
            // Already destroyed: the bomb lands where that car was aimed at.
            b.Fall(from, null, _ground[n % _ground.Length], fallTime);
            return;
        }
        b.Fall(from, null, _ground[n % _ground.Length], fallTime);
    }
}
