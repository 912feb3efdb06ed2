namespace AirtimeRush.Vehicles;

/// <summary>
/// Tyre friction against slip angle: rises linearly to <see cref="Peak"/> at <see cref="PeakSlip"/>
/// degrees, then falls to <see cref="Slide"/> at <see cref="SlideSlip"/> and stays there.
/// A slide keeps most of the grip, so a car that steps out can be caught.
/// </summary>
public sealed class GripCurve
{
    public float PeakSlip { get; set; } = 7f;

    public float Peak { get; set; } = 1.7f;

    public float SlideSlip { get; set; } = 35f;

    public float Slide { get; set; } = 1.25f;

    /// <summary>Friction coefficient at a slip angle in degrees (sign ignored).</summary>
    public float Evaluate(float slipDegrees)
    {
        float a = MathF.Abs(slipDegrees);
        if (a <= PeakSlip) return PeakSlip <= 0 ? Peak : Peak * a / PeakSlip;
        if (a >= SlideSlip) return Slide;
        float t = (a - PeakSlip) / (SlideSlip - PeakSlip);
        return Peak + (Slide - Peak) * t;
    }
}
