namespace AirtimeRush.Engine;

/// <summary>How a curve segment moves from one key to the next.</summary>
public enum Ease
{
    Linear,
    /// <summary>Holds the first key's value until the next key.</summary>
    Step,
    InQuad,
    OutQuad,
    InOutQuad,
    InCubic,
    OutCubic,
    InOutCubic,
    /// <summary>Overshoots a little past the end and settles back (pop-ins).</summary>
    OutBack,
    /// <summary>Smooth start and end (smoothstep).</summary>
    Smooth,
}

/// <summary>Easing functions over 0..1 (0 maps to 0, 1 to 1).</summary>
public static class Easing
{
    public static float Apply(Ease ease, float t)
    {
        if (!(t > 0)) return 0f;
        if (t >= 1) return 1f;
        switch (ease)
        {
            case Ease.Step: return 0f;
            case Ease.InQuad: return t * t;
            case Ease.OutQuad: return 1f - (1f - t) * (1f - t);
            case Ease.InOutQuad: return t < 0.5f ? 2f * t * t : 1f - 2f * (1f - t) * (1f - t);
            case Ease.InCubic: return t * t * t;
            case Ease.OutCubic: { float u = 1f - t; return 1f - u * u * u; }
            case Ease.InOutCubic: return t < 0.5f ? 4f * t * t * t : 1f - 4f * (1f - t) * (1f - t) * (1f - t);
            case Ease.OutBack:
            {
                const float c1 = 1.70158f, c3 = c1 + 1f;
                float u = t - 1f;
                return 1f + c3 * u * u * u + c1 * u * u;
            }
            case Ease.Smooth: return t * t * (3f - 2f * t);
            default: return t;
        }
    }
}

/// <summary>One key of a curve: its value at a time, and how the segment that starts here eases to the next key.</summary>
public readonly record struct CurveKey(float Time, float Value, Ease Ease = Ease.Linear);

/// <summary>
/// A float over time: keys sorted by time, each segment eased by its starting key. Before the first
/// key it reads the first value, after the last key the last value. An empty curve reads 0.
/// </summary>
public sealed class AnimationCurve
{
    private readonly CurveKey[] _keys;

    public AnimationCurve(params CurveKey[] keys)
    {
        _keys = keys.OrderBy(k => k.Time).ToArray();
        foreach (var k in _keys)
            if (float.IsNaN(k.Time) || float.IsNaN(k.Value)) throw new ArgumentException("A curve key is not a number.", nameof(keys));
    }

    public IReadOnlyList<CurveKey> Keys => _keys;

    /// <summary>Time of the last key (0 when empty).</summary>
    public float Duration => _keys.Length == 0 ? 0 : _keys[^1].Time;

    public float Evaluate(float time)
    {
        var k = _keys;
        if (k.Length == 0) return 0f;
        if (!(time > k[0].Time)) return k[0].Value;
        if (time >= k[^1].Time) return k[^1].Value;
        int i = 1;
        while (k[i].Time < time) i++;
        var a = k[i - 1];
        var b = k[i];
        float span = b.Time - a.Time;
        float f = span > 0 ? (time - a.Time) / span : 1f;
        return a.Value + (b.Value - a.Value) * Easing.Apply(a.Ease, f);
    }

    /// <summary>From 0 to 1 over 0..1 with one easing.</summary>
    public static AnimationCurve ZeroToOne(Ease ease = Ease.Linear) => new(new CurveKey(0, 0, ease), new CurveKey(1, 1));

    /// <summary>From <paramref name="from"/> to <paramref name="to"/> over the given seconds with one easing.</summary>
    public static AnimationCurve FromTo(float from, float to, float seconds, Ease ease = Ease.Linear) =>
        new(new CurveKey(0, from, ease), new CurveKey(seconds, to));
}
