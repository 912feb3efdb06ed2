using System.Numerics;

namespace AirtimeRush.Engine;

/// <summary>How a canvas maps its reference resolution onto the window.</summary>
public enum CanvasScaleMode
{
    /// <summary>Scale by the smaller of width ÷ reference width and height ÷ reference height: the
    /// whole reference frame always fits; on a wider or taller window the canvas gains room on that
    /// axis (anchors decide where elements go).</summary>
    ShrinkToFit,

    /// <summary>Scale by height ÷ reference height; the width follows the window's aspect.</summary>
    MatchHeight,

    MatchWidth,

    /// <summary>One reference pixel is one window pixel.</summary>
    ConstantPixelSize,
}

/// <summary>
/// The root of a UI: every <see cref="UiGraphic"/> and <see cref="UiSelectable"/> below this object
/// belongs to it. While active it is one of the world's screen overlays, drawn after the cameras in
/// order of <see cref="SortOrder"/> (higher on top). Children are laid out in reference pixels
/// (<see cref="ReferenceResolution"/>, 1280×720 by default) and scaled to the window by
/// <see cref="ScaleMode"/>. Panels are child objects shown and hidden with SetActive; hidden ones are
/// neither drawn nor hit. The canvas also runs the UI's input once per frame, with or without a
/// window (see <see cref="UiEventSystem"/>).
/// </summary>
public sealed class Canvas : Behaviour, IScreenOverlay
{
    internal readonly struct Entry
    {
        public Entry(UiGraphic graphic, Rect rect, float scale, Rect clip, bool clipped)
        {
            Graphic = graphic;
            Rect = rect;
            Scale = scale;
            Clip = clip;
            Clipped = clipped;
        }

        public readonly UiGraphic Graphic;
        public readonly Rect Rect;
        public readonly float Scale;
        public readonly Rect Clip;
        public readonly bool Clipped;
    }

    private readonly List<Entry> _graphics = new();
    private readonly List<(UiSelectable Widget, Rect Rect, bool ClippedOut)> _selectables = new();
    private int _sortOrder;

    public int SortOrder
    {
        get => _sortOrder;
        set
        {
            if (_sortOrder == value) return;
            _sortOrder = value;
            if (IsActiveAndEnabled) { Unregister(); Register(); }
        }
    }

    int IScreenOverlay.Order => _sortOrder;

    public Vector2 ReferenceResolution { get; set; } = new(1280, 720);

    public CanvasScaleMode ScaleMode { get; set; } = CanvasScaleMode.ShrinkToFit;

    /// <summary>Window size in pixels: set by each draw; headless it stays at what was set (1280×720 by default).</summary>
    public Vector2 ScreenSize { get; set; } = new(1280, 720);

    /// <summary>Draws for the window; null uses the Raylib painter (only ever created when drawing).</summary>
    public IUiPainter? Painter { get; set; }

    /// <summary>Window pixels per reference pixel.</summary>
    public float Scale
    {
        get
        {
            float sx = ScreenSize.X / ReferenceResolution.X, sy = ScreenSize.Y / ReferenceResolution.Y;
            return ScaleMode switch
            {
                CanvasScaleMode.MatchHeight => sy,
                CanvasScaleMode.MatchWidth => sx,
                CanvasScaleMode.ConstantPixelSize => 1f,
                _ => MathF.Min(sx, sy),
            };
        }
    }

    /// <summary>The canvas's own rect in reference units (the window divided by the scale).</summary>
    public Rect RootRect
    {
        get
        {
            float s = Scale;
            return s <= 0 ? default : new Rect(0, 0, ScreenSize.X / s, ScreenSize.Y / s);
        }
    }

    /// <summary>
    /// The widgets of the last layout, in draw order, with their window rects; clipped out when a
    /// mask hides all of the widget (an item scrolled out of its view).
    /// </summary>
    internal List<(UiSelectable Widget, Rect Rect, bool ClippedOut)> Selectables => _selectables;

    internal List<Entry> Graphics => _graphics;

    public UiNavigator? Navigator => Object.GetComponent<UiNavigator>();

    protected internal override void OnActivate() => Register();

    protected internal override void OnDeactivate() => Unregister();

    protected internal override void OnDestroyed() => Unregister();

    protected internal override void OnFrame() => UiEventSystem.For(World).Update();

    private void Register()
    {
        var overlays = World.Overlays;
        if (overlays.Contains(this)) return;
        int i = overlays.Count;
        while (i > 0 && overlays[i - 1].Order > _sortOrder) i--;
        overlays.Insert(i, this);
        UiEventSystem.For(World).Add(this);
    }

    private void Unregister()
    {
        World.Overlays.Remove(this);
        UiEventSystem.For(World).Remove(this);
    }

    /// <summary>Computes every element's rect for the current <see cref="ScreenSize"/> and the draw order.</summary>
    public void UpdateLayout()
    {
        _graphics.Clear();
        _selectables.Clear();
        float s = Scale;
        var root = RootRect;
        var scale = new Vector2(s, s);
        var screen = new Rect(0, 0, ScreenSize.X, ScreenSize.Y);
        LayoutChildren(Object, root, scale, Vector2.Zero, screen, false);
    }

    private void LayoutChildren(SceneObject parent, Rect local, Vector2 scale, Vector2 offset, Rect clip, bool clipped)
    {
        var children = parent.Transform.Children;
        for (int i = 0; i < children.Count; i++)
        {
            var o = children[i].Object;
            if (!o.ActiveInHierarchy || o.IsDestroyed) continue;
            if (o.GetComponent<Canvas>() != null) continue; // a nested canvas lays itself out
            Rect childLocal = local, screenRect;
            Vector2 childScale = scale, childOffset = offset;
            var rect = o.GetComponent<UiRect>();
            if (rect != null)
            {
                rect.Layout(local, scale, offset);
                childLocal = rect.LocalRect;
                childScale = rect.ScreenScale;
                childOffset = rect.ScreenOffset;
                screenRect = rect.ScreenRect;
            }
            else
            {
                var a = offset + scale * local.Min;
                screenRect = Rect.FromMinMax(a, a + scale * local.Size);
            }

            var comps = o.Components;
            for (int c = 0; c < comps.Count; c++)
            {
                if (comps[c] is UiGraphic g && g.IsActiveAndEnabled)
                    _graphics.Add(new Entry(g, screenRect, MathF.Abs(childScale.Y), clip, clipped));
                else if (comps[c] is UiSelectable sel && sel.IsActiveAndEnabled)
                    _selectables.Add((sel, screenRect, clipped && !Overlaps(clip, screenRect)));
            }

            bool childClipped = clipped;
            var childClip = clip;
            if (o.GetComponent<UiMask>() is { } mask && mask.Enabled)
            {
                childClip = clipped ? clip.Intersect(screenRect) : screenRect;
                childClipped = true;
            }
            LayoutChildren(o, childLocal, childScale, childOffset, childClip, childClipped);
        }
    }

    /// <summary>The topmost graphic under a window position that takes the mouse, or null.</summary>
    public UiGraphic? Raycast(Vector2 position)
    {
        for (int i = _graphics.Count - 1; i >= 0; i--)
        {
            var e = _graphics[i];
            if (!e.Graphic.RaycastTarget || !e.Rect.Contains(position)) continue;
            if (e.Clipped && !e.Clip.Contains(position)) continue;
            return e.Graphic;
        }
        return null;
    }

    public void Draw(World world, int screenWidth, int screenHeight)
    {
        ScreenSize = new Vector2(screenWidth, screenHeight);
        UpdateLayout();
        var painter = Painter ??= RaylibUiPainter.Shared;
        painter.Begin(screenWidth, screenHeight);
        // Graphics under one mask share one clip (each change of clip costs the batch a flush), and
        // those wholly outside their clip (scrolled out of view) are not drawn at all.
        bool open = false;
        Rect openClip = default;
        for (int i = 0; i < _graphics.Count; i++)
        {
            var e = _graphics[i];
            if (e.Clipped)
            {
                if (!Overlaps(e.Clip, e.Rect)) continue;
                if (!open || openClip != e.Clip)
                {
                    if (open) painter.PopClip();
                    painter.PushClip(e.Clip);
                    open = true;
                    openClip = e.Clip;
                }
            }
            else if (open)
            {
                painter.PopClip();
                open = false;
            }
            try
            {
                e.Graphic.Paint(painter, e.Rect, e.Scale);
            }
            catch (Exception ex)
            {
                Log.ErrorRepeating("UI draw failed on " + e.Graphic.Object.Name + ": " + ex.Message);
            }
        }
        if (open) painter.PopClip();
        painter.End();
    }

    private static bool Overlaps(Rect clip, Rect r) =>
        r.X < clip.XMax && r.XMax > clip.X && r.Y < clip.YMax && r.YMax > clip.Y;
}

/// <summary>Clips everything below its object to its rect.</summary>
public sealed class UiMask : Behaviour
{
}
