using System.Numerics;

namespace AirtimeRush.Engine;

public enum SliderDirection { LeftToRight, RightToLeft, BottomToTop, TopToBottom }

/// <summary>
/// A slider: its own rect is the track; pressing anywhere on it and dragging sets the value from
/// the mouse's position along the track. <see cref="FillRect"/> is stretched from the start of the
/// track to the value, <see cref="HandleRect"/> is anchored at the value. While focused, left and
/// right arrows (or the d-pad) move the value by a tenth of the range (by 1 with whole numbers).
/// </summary>
public sealed class UiSlider : UiSelectable
{
    private float _value;
    private float _min;
    private float _max = 1f;
    private bool _dragging;

    public UiEvent<float> OnValueChanged { get; } = new();

    public SliderDirection Direction { get; set; } = SliderDirection.LeftToRight;

    public UiRect? FillRect { get; set; }

    public UiRect? HandleRect { get; set; }

    public bool WholeNumbers { get; set; }

    public float MinValue
    {
        get => _min;
        set { _min = value; Set(_value, notify: true); }
    }

    public float MaxValue
    {
        get => _max;
        set { _max = value; Set(_value, notify: true); }
    }

    public float Value
    {
        get => _value;
        set => Set(value, notify: true);
    }

    /// <summary>The value as 0..1 of the range.</summary>
    public float NormalizedValue
    {
        get => _max == _min ? 0 : (_value - _min) / (_max - _min);
        set => Value = _min + MathUtil.Clamp01(value) * (_max - _min);
    }

    public bool IsDragging => _dragging;

    /// <summary>Sets the value without calling the listeners (to show a stored setting).</summary>
    public void SetValueWithoutNotify(float value) => Set(value, notify: false);

    protected internal override void OnCreate()
    {
        base.OnCreate();
        UpdateVisuals();
    }

    protected internal override void OnDeactivate()
    {
        _dragging = false;
        base.OnDeactivate();
    }

    private void Set(float v, bool notify)
    {
        if (float.IsNaN(v)) v = _min;
        float lo = MathF.Min(_min, _max), hi = MathF.Max(_min, _max);
        v = Math.Clamp(v, lo, hi);
        if (WholeNumbers) v = MathF.Round(v);
        bool changed = v != _value;
        _value = v;
        UpdateVisuals();
        if (changed && notify) OnValueChanged.Invoke(v);
    }

    /// <summary>Moves the fill and the handle to the value.</summary>
    public void UpdateVisuals()
    {
        float t = NormalizedValue;
        bool horizontal = Direction is SliderDirection.LeftToRight or SliderDirection.RightToLeft;
        bool reversed = Direction is SliderDirection.RightToLeft or SliderDirection.BottomToTop;
        // UI y grows downwards, so "bottom to top" runs from y = 1 to y = 0.
        float a = reversed ? 1 - t : 0, b = reversed ? 1 : t;
        if (FillRect != null)
        {
            FillRect.AnchorMin = horizontal ? new Vector2(a, 0) : new Vector2(0, a);
            FillRect.AnchorMax = horizontal ? new Vector2(b, 1) : new Vector2(1, b);
            FillRect.SizeDelta = Vector2.Zero;
            FillRect.AnchoredPosition = Vector2.Zero;
        }
        if (HandleRect != null)
        {
            float p = reversed ? 1 - t : t;
            HandleRect.AnchorMin = horizontal ? new Vector2(p, 0) : new Vector2(0, p);
            HandleRect.AnchorMax = horizontal ? new Vector2(p, 1) : new Vector2(1, p);
            HandleRect.AnchoredPosition = Vector2.Zero;
        }
    }

    /// <summary>The normalised value at a window position, from the track's last layout.</summary>
    public float NormalizedAt(Vector2 position)
    {
        var r = Rect?.ScreenRect ?? default;
        float t = Direction switch
        {
            SliderDirection.LeftToRight => r.Width > 0 ? (position.X - r.X) / r.Width : 0,
            SliderDirection.RightToLeft => r.Width > 0 ? (r.XMax - position.X) / r.Width : 0,
            SliderDirection.BottomToTop => r.Height > 0 ? (r.YMax - position.Y) / r.Height : 0,
            _ => r.Height > 0 ? (position.Y - r.Y) / r.Height : 0,
        };
        return MathUtil.Clamp01(t);
    }

    internal override void PointerDown(Vector2 position)
    {
        _dragging = true;
        NormalizedValue = NormalizedAt(position);
    }

    internal override void PointerDrag(Vector2 position)
    {
        if (_dragging && IsInteractable) NormalizedValue = NormalizedAt(position);
    }

    internal override void PointerUp(Vector2 position, bool over) => _dragging = false;

    internal override void PointerCancel() => _dragging = false;

    internal override bool KeepsDrag => true;

    internal override bool Move(int dx)
    {
        if (Direction is not (SliderDirection.LeftToRight or SliderDirection.RightToLeft)) return false;
        if (Direction == SliderDirection.RightToLeft) dx = -dx;
        float step = WholeNumbers ? 1f : (_max - _min) * 0.1f;
        Value = _value + dx * step;
        return true;
    }
}
