using System.Numerics;

namespace AirtimeRush.Engine;

/// <summary>
/// Short-hands for scene builders that make UI hierarchies in code. Each makes a child object with a
/// <see cref="UiRect"/> and the widget's components, fields set before the engine wakes them.
/// <code>
/// var canvas = UiBuilder.Canvas(world, "HUD");
/// var pause = UiBuilder.Panel(canvas.Object, "pause_panel", new Color(0, 0, 0, 0.6f)).Object;
/// var resume = UiBuilder.Button(pause, "resume", "RESUME", gui.resume_pressed);
/// resume.Rect!.Place(new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(260, 70));
/// pause.SetActive(false);
/// </code>
/// </summary>
public static class UiBuilder
{
    /// <summary>
    /// A canvas root, with a navigator for keyboard and gamepad unless <paramref name="navigation"/> is
    /// false (a driving HUD, where the arrows steer and Space brakes, should not move a focus).
    /// </summary>
    public static Canvas Canvas(World world, string name = "Canvas", int sortOrder = 0, bool navigation = true)
    {
        var o = new SceneObject(world, name);
        var c = o.AddComponent(new Canvas { SortOrder = sortOrder });
        if (navigation) o.AddComponent<UiNavigator>();
        return c;
    }

    /// <summary>An empty element; with <paramref name="stretch"/> it fills its parent.</summary>
    public static UiRect Element(SceneObject parent, string name, bool stretch = false)
    {
        var o = new SceneObject(parent.World, name, parent);
        var r = o.AddComponent<UiRect>();
        if (stretch) r.Stretch();
        return r;
    }

    /// <summary>A full-size panel with a background colour (use <see cref="Color.Clear"/> for none).</summary>
    public static UiImage Panel(SceneObject parent, string name, Color background)
    {
        var r = Element(parent, name, stretch: true);
        return r.Object.AddComponent(new UiImage { Color = background, RaycastTarget = background.A > 0 });
    }

    public static UiImage Image(SceneObject parent, string name, Color color, Sprite? sprite = null)
    {
        var r = Element(parent, name);
        return r.Object.AddComponent(new UiImage { Color = color, Sprite = sprite });
    }

    /// <summary>
    /// A horizontal bar: a track image and, inset by <paramref name="inset"/> on every side, a fill
    /// image in filled mode showing <paramref name="amount"/> of it. The fill takes no clicks.
    /// </summary>
    public static (UiImage track, UiImage fill) Bar(SceneObject parent, string name, Color track, string fillName, Color fill, float inset = 0f, float amount = 0f)
    {
        var back = Image(parent, name, track);
        var front = Image(back.Object, fillName, fill);
        front.Rect!.Stretch(inset, inset, inset, inset);
        front.Type = ImageType.Filled;
        front.FillMethod = FillMethod.Horizontal;
        front.FillAmount = amount;
        front.RaycastTarget = false;
        return (back, front);
    }

    public static UiText Text(SceneObject parent, string name, string text, float fontSize = 28, TextAnchor alignment = TextAnchor.MiddleCenter)
    {
        var r = Element(parent, name);
        return r.Object.AddComponent(new UiText { Text = text, FontSize = fontSize, Alignment = alignment });
    }

    /// <summary>A button with a background image, a centred label and an optional click listener.</summary>
    public static UiButton Button(SceneObject parent, string name, string label, Action? onClick = null, Color? background = null)
    {
        var r = Element(parent, name);
        r.SizeDelta = new Vector2(240, 64);
        var img = r.Object.AddComponent(new UiImage { Color = background ?? new Color(0.2f, 0.45f, 0.85f) });
        var button = r.Object.AddComponent(new UiButton { TargetGraphic = img });
        if (onClick != null) button.OnClick.AddListener(onClick);
        var t = Text(r.Object, "Label", label);
        t.Rect!.Stretch();
        t.Color = Color.White;
        return button;
    }

    /// <summary>
    /// A scroll view: a viewport that clips to its rect and takes drags anywhere on it (a clear image
    /// unless <paramref name="background"/> is given), and its content rect, anchored to the
    /// viewport's top-left corner, which is <paramref name="contentSize"/> reference pixels large.
    /// Place the viewport with its rect; put the items under <see cref="UiScrollView.Content"/>.
    /// </summary>
    public static UiScrollView ScrollView(SceneObject parent, string name, Vector2 contentSize, ScrollAxis axis = ScrollAxis.Horizontal, Color? background = null)
    {
        var r = Element(parent, name);
        r.Object.AddComponent(new UiImage { Color = background ?? Color.Clear, RaycastTarget = true });
        r.Object.AddComponent<UiMask>();
        var content = Element(r.Object, "content");
        content.Place(Vector2.Zero, Vector2.Zero, contentSize);
        return r.Object.AddComponent(new UiScrollView { Content = content, Axis = axis });
    }

    /// <summary>A horizontal slider: a track, a fill from the left and a square handle.</summary>
    public static UiSlider Slider(SceneObject parent, string name, float value = 0.5f, Action<float>? onChange = null)
    {
        var r = Element(parent, name);
        r.SizeDelta = new Vector2(320, 32);
        r.Object.AddComponent(new UiImage { Color = new Color(0.15f, 0.15f, 0.15f) });
        var fill = Element(r.Object, "Fill");
        fill.Object.AddComponent(new UiImage { Color = new Color(0.3f, 0.75f, 0.35f), RaycastTarget = false });
        var handle = Element(r.Object, "Handle");
        handle.SizeDelta = new Vector2(24, 8);
        var handleImage = handle.Object.AddComponent(new UiImage { Color = Color.White });
        var slider = r.Object.AddComponent(new UiSlider { FillRect = fill, HandleRect = handle, TargetGraphic = handleImage });
        slider.SetValueWithoutNotify(value);
        if (onChange != null) slider.OnValueChanged.AddListener(onChange);
        return slider;
    }
}
