using System.Numerics;
using AirtimeRush.Engine;

namespace AirtimeRush;

/// <summary>
/// The step scheme the slide-ins and fades share: the step grows with frame time × speed, and by a
/// fixed amount per frame while the clock is slowed to the threshold or below (after a win the clock
/// runs at 0.1, on the failure panel at 0), so the effect still arrives.
/// </summary>
internal static class SlideStep
{
    /// <summary>One frame of a slide toward <paramref name="target"/>; returns the new position.</summary>
    public static Vector3 Slide(Vector3 position, Vector3 target, AnimationCurve curve, ref float step, float speed, Clock clock, float slowStep = 0.025f, float slowScale = 0.1f)
    {
        if (clock.TimeScale <= slowScale)
        {
            step += slowStep;
            position = Vector3.Lerp(position, target, step);
        }
        position = Vector3.Lerp(position, target, curve.Evaluate(step));
        step += speed * clock.DeltaTime;
        return position;
    }

    /// <summary>The offset moved along the object's own axes.</summary>
    public static Vector3 Along(Transform t, Vector3 distance) => t.LocalPosition + Vector3.Transform(distance, t.LocalRotation);

    /// <summary>The cross-promotion interstitial holds menu effects while it is up.</summary>
    public static bool Held => AdServices.CrossPromotion.InterstitialOnScreen;
}
