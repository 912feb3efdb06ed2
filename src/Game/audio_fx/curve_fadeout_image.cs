using AirtimeRush.Engine;

namespace AirtimeRush;

/// <summary>
/// Fades a UI image along a curve whenever it is shown, from alpha <see cref="initial_offset"/> to
/// <see cref="final_offset"/> of its own colour; at the end it may hide itself and, the first time,
/// shows its follow-up objects. The extra per-frame step applies while the clock runs at 0.9 or slower.
/// </summary>
public sealed class curve_fadeout_image : Behaviour
{
    public AnimationCurve curve = AnimationCurve.ZeroToOne(Ease.OutQuad);
    public float speed = 1f;
    public float incrementStep;
    public Color initial_color;
    public Color target_color;
    public UiImage? this_image;
    public float initial_offset;
    public float final_offset = 1f;
    public bool should_disable;
    public SceneObject?[] next_obj = Array.Empty<SceneObject?>();
    public bool once;

    private Color _own;
    private bool _colourTaken;

    protected override void OnActivate()
    {
        this_image ??= GetComponent<UiImage>();
        if (this_image == null) return;
        if (!_colourTaken)
        {
            _own = this_image.Color;
            _colourTaken = true;
        }
        initial_color = _own.WithAlpha(initial_offset);
        target_color = _own.WithAlpha(final_offset);
        this_image.Color = initial_color;
        incrementStep = 0;
    }

    protected override void OnFrame()
    {
        if (this_image == null) return;
        if (incrementStep < 1f)
        {
            incrementStep = ColourFade.Step(this_image, target_color, curve, incrementStep, speed, Clock, 0.9f);
            return;
        }
        if (!once)
        {
            once = true;
            this_image.Color = target_color;
            foreach (var o in next_obj) o?.SetActive(true);
        }
        if (should_disable) Object.SetActive(false);
    }
}
