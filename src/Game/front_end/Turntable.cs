using AirtimeRush.Engine;

namespace AirtimeRush;

/// <summary>Turns a display model slowly about its upright axis, starting from a three-quarter front view each time it is shown.</summary>
public sealed class Turntable : Behaviour
{
    public float degreesPerSecond = 18f;

    /// <summary>The heading it is shown at first (degrees about the upright axis).</summary>
    public float startAngle = 150f;

    public float Angle { get; private set; }

    protected override void OnActivate()
    {
        Angle = startAngle;
        Transform.LocalRotation = MathUtil.FromEuler(new System.Numerics.Vector3(0, Angle, 0));
    }

    protected override void OnFrame()
    {
        Angle = MathUtil.Wrap360(Angle + degreesPerSecond * Clock.UnscaledDeltaTime);
        Transform.LocalRotation = MathUtil.FromEuler(new System.Numerics.Vector3(0, Angle, 0));
    }
}
