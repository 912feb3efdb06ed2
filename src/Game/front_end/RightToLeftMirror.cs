using AirtimeRush.Engine;

namespace AirtimeRush;

/// <summary>
/// Lays a panel out as its mirror image while the language reads right to left: every element under
/// it swaps sides inside its parent (a label left of its button goes to its right, the first column
/// becomes the rightmost), sliders and level bars fill from the right and texts that are not translated (numbers)
/// swap their alignment; translated texts line themselves up from the right on their own
/// (<see cref="Langauge_Changer_UI_Text"/>). In a scroll view the items swap sides along the whole
/// content, so what came first is at its far end. Switches back when the language changes.
/// </summary>
public sealed class RightToLeftMirror : Behaviour, ITranslatable
{
    private readonly List<UiRect> _rects = new();
    private readonly List<UiSlider> _sliders = new();
    private readonly List<UiText> _texts = new();
    private readonly List<UiImage> _bars = new();
    private readonly List<(UiImage Image, Sprite? Authored, Sprite Mirrored)> _pointing = new();
    private bool _collected;

    /// <summary>True while the panel is drawn mirrored.</summary>
    public bool Mirrored { get; private set; }

    /// <summary>Mirrors the panel whenever the language in use reads right to left.</summary>
    public static RightToLeftMirror AddTo(SceneObject panel) => panel.AddComponent(new RightToLeftMirror());

    protected override void OnActivate() => Refresh();

    /// <summary>An image that points one way (an arrow) shows <paramref name="mirrored"/> while the panel is mirrored.</summary>
    public void PointsOneWay(UiImage image, Sprite mirrored)
    {
        _pointing.Add((image, image.Sprite, mirrored));
        if (Mirrored) image.Sprite = mirrored;
    }

    public void Refresh()
    {
        Collect();
        bool rtl = Language_Changer_Manager.Instance?.RightToLeft ?? false;
        if (rtl == Mirrored) return;
        Mirrored = rtl;
        foreach (var r in _rects) Mirror(r);
        foreach (var t in _texts) t.Alignment = Langauge_Changer_UI_Text.Mirrored(t.Alignment);
        foreach (var s in _sliders)
        {
            s.Direction = rtl ? SliderDirection.RightToLeft : SliderDirection.LeftToRight;
            s.UpdateVisuals();
        }
        foreach (var b in _bars) b.FillOrigin = b.FillOrigin == FillOrigin.Left ? FillOrigin.Right : FillOrigin.Left;
        foreach (var (image, authored, mirrored) in _pointing) image.Sprite = rtl ? mirrored : authored;
    }

    private void Collect()
    {
        if (_collected) return;
        _collected = true;
        foreach (var s in Object.GetComponentsInChildren<UiSlider>(includeInactive: true))
            if (s.Direction is SliderDirection.LeftToRight or SliderDirection.RightToLeft) _sliders.Add(s);
        // Texts that are not translated (numbers, key names) swap their alignment here; translated
        // ones follow their language themselves.
        foreach (var t in Object.GetComponentsInChildren<UiText>(includeInactive: true))
            if (t.Object.GetComponent<Langauge_Changer_UI_Text>() == null && t.Object.GetComponent<dynamic_text>() == null) _texts.Add(t);
        foreach (var i in Object.GetComponentsInChildren<UiImage>(includeInactive: true))
            if (i.Type == ImageType.Filled && i.FillMethod == FillMethod.Horizontal) _bars.Add(i);
        var scrolled = new List<UiRect>();
        foreach (var v in Object.GetComponentsInChildren<UiScrollView>(includeInactive: true))
            if (v.Content != null) scrolled.Add(v.Content);
        foreach (var r in Object.GetComponentsInChildren<UiRect>(includeInactive: true))
        {
            if (r.Object == Object) continue;
            // A slider places its own fill and handle from its direction.
            if (_sliders.Exists(s => s.FillRect == r || s.HandleRect == r)) continue;
            // A scroll view moves its content from the start: the content stays, its items swap sides in it.
            if (scrolled.Contains(r)) continue;
            _rects.Add(r);
        }
    }

    /// <summary>Swaps an element's side inside its parent: anchors, pivot and offset about the middle.</summary>
    public static void Mirror(UiRect r)
    {
        var min = r.AnchorMin;
        var max = r.AnchorMax;
        r.AnchorMin = new System.Numerics.Vector2(1f - max.X, min.Y);
        r.AnchorMax = new System.Numerics.Vector2(1f - min.X, max.Y);
        r.Pivot = new System.Numerics.Vector2(1f - r.Pivot.X, r.Pivot.Y);
        r.AnchoredPosition = new System.Numerics.Vector2(-r.AnchoredPosition.X, r.AnchoredPosition.Y);
    }
}
