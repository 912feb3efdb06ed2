using System.Numerics;
using AirtimeRush.Engine;

namespace AirtimeRush;

/// <summary>A bomb of the air strike: falls on its target (following it as it drives on) and explodes there.</summary>
public sealed class air_strike_bomb : Behaviour
{
    public float radius = 8f;
    public int damage = 120;
    public float push = 12f;

    private Vector3 _from, _point;
    private SceneObject? _target;
    private float _t, _time = 1f;
    private bool _live;

    public void Fall(Vector3 from, SceneObject? target, Vector3 point, float time)
    {
        _from = from;
        _target = target;
        _point = point;
        _time = MathF.Max(0.05f, time);
        _t = 0f;
        _live = true;
    }

    protected override void OnFrame()
    {
        if (!_live) return;
        _t += Clock.DeltaTime;
        if (_target != null && !_target.IsDestroyed && _target.ActiveInHierarchy) _point = _target.Transform.Position;
        float s = MathUtil.Clamp01(_t / _time);
        // Falling faster and faster onto the point; the jet's speed carries it forward at first.
        var p = Vector3.Lerp(_from, _point, s);
        p.Y = _from.Y + (_point.Y - _from.Y) * s * s;
        var step = p - Transform.Position;
        Transform.Position = p;
        if (step.LengthSquared() > 1e-6f) Transform.Rotation = MathUtil.LookRotation(step, Vector3.UnitY);
        if (s < 1f) return;
        _live = false;
        Blast.Explode(World, _point, radius, damage, push, Blast.Fireball);
        World.Recycle(Object);
    }
}
