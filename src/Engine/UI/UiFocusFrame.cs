using System.Numerics;

namespace AirtimeRush.Engine;

/// <summary>
/// Shows which widget has the keyboard and gamepad focus: a frame of four bars drawn around the
/// focused widget of its canvas's <see cref="UiNavigator"/>. Put it on the canvas object; it adds
/// the frame as the canvas's last child, so it draws over the panels.
/// </summary>
public sealed class UiFocusFrame : Behaviour
{
    private SceneObject? _frame;
    private UiRect? _rect;
    private Canvas? _canvas;
    private UiNavigator? _nav;

    public Color Color { get; set; } = new(1f, 0.82f, 0.2f);

    /// <summary>Bar thickness in reference pixels.</summary>
    public float Thickness { get; set; } = 4f;

    /// <summary>Gap between the widget and the frame, in reference pixels.</summary>
    public float Margin { get; set; } = 5f;

    /// <summary>Adds a focus frame to a canvas that has a navigator.</summary>
    public static UiFocusFrame AddTo(Canvas canvas, Color? color = null)
    {
        var f = new UiFocusFrame();
        if (color is Color c) f.Color = c;
        f._rect = UiBuilder.Element(canvas.Object, "focus frame");
        f._frame = f._rect.Object;
        float t = f.Thickness;
        f.Bar(new Vector2(0, 0), new Vector2(1, 0), new Vector2(0, 0), new Vector2(0, t));
        f.Bar(new Vector2(0, 1), new Vector2(1, 1), new Vector2(0, -t), new Vector2(0, 0));
        f.Bar(new Vector2(0, 0), new Vector2(0, 1), new Vector2(0, 0), new Vector2(t, 0));
        f.Bar(new Vector2(1, 0), new Vector2(1, 1), new Vector2(-t, 0), new Vector2(0, 0));
        f._frame.SetActive(false);
        return canvas.Object.AddComponent(f);
    }

    /// <summary>The frame object (shown only while something has the focus).</summary>
    public SceneObject? Frame => _frame;

    protected internal override void OnCreate()
    {
        _canvas = Object.GetComponent<Canvas>();
        _nav = Object.GetComponent<UiNavigator>();
    }

    // Panels added after the frame would draw over it.
    protected internal override void OnFirstFrame() => _frame?.Transform.SetAsLastSibling();

    private void Bar(Vector2 anchorMin, Vector2 anchorMax, Vector2 offsetMin, Vector2 offsetMax)
    {
        var bar = UiBuilder.Element(_frame!, "bar");
        bar.AnchorMin = anchorMin;
        bar.AnchorMax = anchorMax;
        bar.Pivot = Vector2.Zero;
        bar.OffsetMin = offsetMin;
        bar.OffsetMax = offsetMax;
        bar.Object.AddComponent(new UiImage { Color = Color, RaycastTarget = false });
    }

    protected internal override void OnLateFrame()
    {
        if (_frame == null || _rect == null || _canvas == null) return;
        var focused = _nav?.Focused;
        var widgetRect = focused?.Rect;
        bool show = focused != null && widgetRect != null && focused.IsInteractable;
        if (show != _frame.ActiveSelf) _frame.SetActive(show);
        if (!show) return;
        float s = _canvas.Scale;
        if (s <= 0) return;
        var r = widgetRect!.ScreenRect;
        float m = Margin;
        _rect.Place(Vector2.Zero, new Vector2(r.X / s - m, r.Y / s - m), new Vector2(r.Width / s + 2 * m, r.Height / s + 2 * m));
    }
}
