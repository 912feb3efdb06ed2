using System.Numerics;
using AirtimeRush.Engine;

namespace AirtimeRush;

/// <summary>Puts its object away after a few seconds of game time (muzzle flashes and other short effects).</summary>
public sealed class timed_removal : Behaviour
{
    public float seconds = 0.1f;

    private float _left;

    protected override void OnActivate() => _left = seconds;

    protected override void OnFrame()
    {
        _left -= Clock.DeltaTime;
        if (_left <= 0f) World.Recycle(Object);
    }
}
