using System.Numerics;

namespace AirtimeRush.Engine;

public enum ScrollAxis { Horizontal, Vertical }

/// <summary>
/// A view onto content longer than itself, scrolled along one axis. Put it on the viewport object
/// (with a <see cref="UiRect"/>, a <see cref="UiMask"/> so the content is clipped to it, and an image
/// that takes the mouse so a press between the items can drag); <see cref="Content"/> is a child
/// rect that it moves. <see cref="UiBuilder.ScrollView"/> makes the whole set.
///
/// The player scrolls it by dragging with the mouse (a press on a button inside that moves more
/// than <see cref="DragThreshold"/> window pixels becomes a drag and does not click the button), by
/// the mouse wheel over it, by PageUp and PageDown or the gamepad's shoulder buttons, and by moving
/// the keyboard or gamepad focus onto an item that is out of view. With <see cref="SnapToPages"/>
/// it comes to rest on a page (<see cref="PageLength"/>, by default the view's own length): a drag
/// of more than <see cref="FlickShare"/> of a page turns the page. Positions are in reference
/// pixels of the view; 0 shows the start of the content. Motion uses the unscaled clock, so a
/// paused game scrolls too.
/// </summary>
public sealed class UiScrollView : Behaviour
{
    private float _position;
    private float _target;
    private bool _dragging;
    private float _dragStartPosition;
    private Vector2 _dragStartMouse;
    private Vector2 _contentOrigin;
    private bool _originKnown;
    private float _wheel;
    private UiSelectable? _lastFocus;
    private Canvas? _canvas;
    private int _page;

    /// <summary>The rect moved (a child of the view).</summary>
    public UiRect? Content { get; set; }

    public ScrollAxis Axis { get; set; } = ScrollAxis.Horizontal;

    /// <summary>Length of a page in reference pixels; 0 uses the view's length.</summary>
    public float PageLength { get; set; }

    public bool SnapToPages { get; set; } = true;

    /// <summary>How far a held mouse must move, in window pixels, before the press becomes a drag.</summary>
    public float DragThreshold { get; set; } = 8f;

    /// <summary>Reference pixels per wheel notch when not snapping to pages.</summary>
    public float WheelStep { get; set; } = 60f;

    /// <summary>How quickly the view eases toward where it is going (per second).</summary>
    public float EaseRate { get; set; } = 12f;

    /// <summary>Share of a page a drag must cover to turn to the next or previous page.</summary>
    public float FlickShare { get; set; } = 0.15f;

    /// <summary>PageUp, PageDown and the shoulder buttons turn pages while the view is shown.</summary>
    public bool PageKeys { get; set; } = true;

    /// <summary>A drag began (the press moved past the threshold).</summary>
    public UiEvent OnBeginDrag { get; } = new();

    public UiEvent OnEndDrag { get; } = new();

    /// <summary>The player scrolled by drag, wheel, page keys or by moving the focus out of view.</summary>
    public UiEvent OnUserScroll { get; } = new();

    /// <summary>The page the view is going to changed (0-based).</summary>
    public UiEvent<int> OnPageChanged { get; } = new();

    /// <summary>Where the content is now.</summary>
    public float Position => _position;

    /// <summary>Where it comes to rest.</summary>
    public float Target => _target;

    public bool IsDragging => _dragging;

    /// <summary>The view's length along the axis, from the last layout.</summary>
    public float ViewLength => Along(Object.GetComponent<UiRect>()?.LocalRect.Size ?? Vector2.Zero);

    public float ContentLength => Content == null ? 0 : Along(Content.LocalRect.Size);

    public float MaxPosition => MathF.Max(0, ContentLength - ViewLength);

    public float PageStep => PageLength > 0 ? PageLength : ViewLength;

    public int PageCount => PageStep <= 0 ? 1 : 1 + (int)MathF.Ceiling(MaxPosition / PageStep - 0.001f);

    /// <summary>The page the view is at or going to.</summary>
    public int Page => _page;

    /// <summary>There is more content than fits.</summary>
    public bool CanScroll => MaxPosition > 0.5f;

    public float PagePosition(int page) => Math.Clamp(page * PageStep, 0, MaxPosition);

    protected internal override void OnCreate()
    {
        _canvas = Object.GetComponentInParent<Canvas>();
        CaptureOrigin();
    }

    protected internal override void OnDeactivate()
    {
        if (_dragging) _dragging = false;
        _wheel = 0;
    }

    private void CaptureOrigin()
    {
        if (_originKnown || Content == null) return;
        _contentOrigin = Content.AnchoredPosition;
        _originKnown = true;
    }

    /// <summary>Scrolls to a position (kept within the content), easing there unless <paramref name="animate"/> is false.</summary>
    public void ScrollTo(float position, bool animate = true)
    {
        _target = Math.Clamp(position, 0, MaxPosition);
        if (!animate) { _position = _target; Apply(); }
        UpdatePage();
    }

    /// <summary>Turns to a page (kept within the pages there are); a focus inside the content moves along to it.</summary>
    public void ScrollToPage(int page, bool animate = true)
    {
        int from = _page;
        page = Math.Clamp(page, 0, PageCount - 1);
        ScrollTo(PagePosition(page), animate);
        if (page != from) CarryFocus(from, page);
    }

    public void NextPage(bool animate = true) => ScrollToPage(_page + 1, animate);

    public void PreviousPage(bool animate = true) => ScrollToPage(_page - 1, animate);

    /// <summary>Scrolls so that an item of the content is in view (to its page when snapping).</summary>
    public void ScrollIntoView(UiRect item, bool animate = true)
    {
        var (start, length) = OffsetOf(item);
        if (SnapToPages && PageStep > 0)
        {
            int page = (int)MathF.Floor((start + length * 0.5f) / PageStep);
            page = Math.Clamp(page, 0, PageCount - 1);
            _target = PagePosition(page);
            if (!animate) { _position = _target; Apply(); }
            UpdatePage();
            return;
        }
        float view = ViewLength;
        if (start < _target) ScrollTo(start, animate);
        else if (start + length > _target + view) ScrollTo(start + length - view, animate);
    }

    /// <summary>Whether an item of the content lies wholly inside the view where it comes to rest.</summary>
    public bool IsInView(UiRect item)
    {
        var (start, length) = OffsetOf(item);
        return start >= _target - 1f && start + length <= _target + ViewLength + 1f;
    }

    /// <summary>Whether any of an item shows once the view comes to rest (the arrows go only to those from outside).</summary>
    internal bool ShowsAtRest(UiRect item)
    {
        var (start, length) = OffsetOf(item);
        return start < _target + ViewLength - 0.5f && start + length > _target + 0.5f;
    }

    /// <summary>An item's start and length along the axis, in reference pixels from the content's start.</summary>
    private (float Start, float Length) OffsetOf(UiRect item)
    {
        if (Content == null) return (0, 0);
        float scale = Along(Content.ScreenScale);
        if (scale == 0) return (0, 0);
        var r = item.ScreenRect;
        var c = Content.ScreenRect;
        return ((Along(r.Min) - Along(c.Min)) / MathF.Abs(scale), Along(r.Size) / MathF.Abs(scale));
    }

    // ---- the mouse (called by the UI's event system) ----

    internal void BeginDrag(Vector2 mouse)
    {
        _dragging = true;
        _dragStartMouse = mouse;
        _dragStartPosition = _position;
        OnBeginDrag.Invoke();
        OnUserScroll.Invoke();
    }

    internal void Drag(Vector2 mouse)
    {
        if (!_dragging) return;
        var viewRect = Object.GetComponent<UiRect>();
        float scale = viewRect == null ? 1f : MathF.Abs(Along(viewRect.ScreenScale));
        if (scale <= 0) scale = 1f;
        float p = _dragStartPosition - Along(mouse - _dragStartMouse) / scale;
        // Past either end the content follows the mouse at a third of the speed, then springs back.
        float max = MaxPosition;
        if (p < 0) p /= 3f;
        else if (p > max) p = max + (p - max) / 3f;
        _position = _target = p;
        Apply();
    }

    internal void EndDrag()
    {
        if (!_dragging) return;
        _dragging = false;
        if (SnapToPages && PageStep > 0)
        {
            float moved = _position - _dragStartPosition;
            int start = NearestPage(_dragStartPosition);
            int page = NearestPage(_position);
            if (page == start && MathF.Abs(moved) > FlickShare * PageStep) page += MathF.Sign(moved) > 0 ? 1 : -1;
            ScrollToPage(page);
        }
        else ScrollTo(_position);
        OnEndDrag.Invoke();
    }

    internal void Wheel(float notches)
    {
        if (!CanScroll) return;
        OnUserScroll.Invoke();
        if (!SnapToPages)
        {
            ScrollTo(_target - notches * WheelStep);
            return;
        }
        // A touchpad sends small steps: a page turns once they add up to a notch.
        _wheel += notches;
        if (MathF.Abs(_wheel) < 1f) return;
        int by = _wheel > 0 ? -1 : 1;
        _wheel = 0;
        ScrollToPage(_page + by);
    }

    private int NearestPage(float position)
    {
        if (PageStep <= 0) return 0;
        int best = 0;
        float bestDistance = float.MaxValue;
        for (int i = 0; i < PageCount; i++)
        {
            float d = MathF.Abs(PagePosition(i) - position);
            if (d < bestDistance) { bestDistance = d; best = i; }
        }
        return best;
    }

    // ---- every frame ----

    protected internal override void OnLateFrame()
    {
        CaptureOrigin();
        var input = World.Input;
        if (PageKeys && !_dragging && CanScroll)
        {
            int by = 0;
            if (input.WasPressed(Key.PageDown) || input.WasPressed(PadButton.RightBumper)) by = 1;
            else if (input.WasPressed(Key.PageUp) || input.WasPressed(PadButton.LeftBumper)) by = -1;
            if (by != 0)
            {
                OnUserScroll.Invoke();
                ScrollToPage(_page + by);
            }
        }

        var focus = _canvas?.Navigator?.Focused;
        // A focus given as its panel opens has no layout yet: it is looked at again next frame.
        if (focus != _lastFocus && (focus?.Rect is not { } laid || laid.ScreenRect.Area > 0))
        {
            _lastFocus = focus;
            if (focus != null && !_dragging && IsInContent(focus) && focus.Rect is { } fr && !IsInView(fr))
            {
                OnUserScroll.Invoke();
                ScrollIntoView(fr);
            }
        }

        if (!_dragging && _position != _target)
        {
            float k = 1f - MathF.Exp(-EaseRate * Clock.UnscaledDeltaTime);
            _position += (_target - _position) * k;
            if (MathF.Abs(_target - _position) < 0.5f) _position = _target;
            Apply();
        }
    }

    private bool IsInContent(UiSelectable widget)
    {
        if (Content == null) return false;
        for (var o = widget.Object.Parent; o != null; o = o.Parent)
            if (o == Content.Object) return true;
        return false;
    }

    /// <summary>After a page turn, a focus inside the content moves to the item at the same place on the new page.</summary>
    private void CarryFocus(int fromPage, int toPage)
    {
        var nav = _canvas?.Navigator;
        var focus = nav?.Focused;
        if (nav == null || focus?.Rect == null || !IsInContent(focus)) return;
        var (start, _) = OffsetOf(focus.Rect);
        float want = start + PagePosition(toPage) - PagePosition(fromPage);
        float across = Across(focus.Rect.ScreenRect.Center);
        UiSelectable? best = null;
        float bestScore = float.MaxValue;
        foreach (var w in Content!.Object.GetComponentsInChildren<UiSelectable>())
        {
            if (!w.IsInteractable || w.Rect == null) continue;
            var (s, len) = OffsetOf(w.Rect);
            if (s < _target - 1f || s + len > _target + ViewLength + 1f) continue;
            float score = MathF.Abs(s - want) + MathF.Abs(Across(w.Rect.ScreenRect.Center) - across);
            if (score < bestScore) { bestScore = score; best = w; }
        }
        if (best == null) return;
        nav.Focus(best);
        _lastFocus = best;
    }

    private void Apply()
    {
        CaptureOrigin();
        if (Content == null) return;
        Content.AnchoredPosition = _contentOrigin - (Axis == ScrollAxis.Horizontal ? new Vector2(_position, 0) : new Vector2(0, _position));
    }

    private void UpdatePage()
    {
        int page = NearestPage(_target);
        if (page == _page) return;
        _page = page;
        OnPageChanged.Invoke(page);
    }

    private float Along(Vector2 v) => Axis == ScrollAxis.Horizontal ? v.X : v.Y;

    private float Across(Vector2 v) => Axis == ScrollAxis.Horizontal ? v.Y : v.X;

    /// <summary>The nearest scroll view at or above an object, below its canvas.</summary>
    internal static UiScrollView? Of(SceneObject? o)
    {
        for (; o != null; o = o.Parent)
        {
            var comps = o.Components;
            for (int i = 0; i < comps.Count; i++)
                if (comps[i] is UiScrollView v && v.IsActiveAndEnabled) return v;
            if (o.GetComponent<Canvas>() != null) return null;
        }
        return null;
    }
}
