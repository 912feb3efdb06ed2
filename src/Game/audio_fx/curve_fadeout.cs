using AirtimeRush.Engine;

namespace AirtimeRush;

/// <summary>
/// Fades a UI graphic out along a curve whenever it is shown: from its own colour to the same colour
/// fully transparent. The extra per-frame step applies while the clock runs at 0.1 or slower.
/// </summary>
public sealed class curve_fadeout : Behaviour
{
    public AnimationCurve curve = AnimationCurve.ZeroToOne(Ease.InOutQuad);
    public float speed = 1f;
    public float incrementStep;
    public Color initial_color;
    public Color target_color;
    public UiGraphic? this_image;

    private bool _colourTaken;

    protected override void OnActivate()
    {
        this_image ??= GetComponent<UiGraphic>();
        if (this_image == null) return;
        if (!_colourTaken)
        {
            initial_color = this_image.Color;
            _colourTaken = true;
        }
        target_color = initial_color.WithAlpha(0f);
        this_image.Color = initial_color;
        incrementStep = 0;
    }

    protected override void OnFrame()
    {
        if (this_image == null || incrementStep >= 1f) return;
        incrementStep = ColourFade.Step(this_image, target_color, curve, incrementStep, speed, Clock, 0.1f);
    }
}

/// <summary>The colour step of the fades: an extra 0.03 per frame at or below the threshold, then the curve's interpolation.</summary>
internal static class ColourFade
{
    public static float Step(UiGraphic image, Color target, AnimationCurve curve, float step, float speed, Clock clock, float slowScale)
    {
        if (clock.TimeScale <= slowScale) step += 0.03f;
        image.Color = Color.Lerp(image.Color, target, curve.Evaluate(step));
        return step + speed * clock.DeltaTime;
    }
}
