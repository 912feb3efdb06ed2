using System.Numerics;

namespace AirtimeRush.Engine;

/// <summary>
/// Keyboard and gamepad control of a canvas (put it on the canvas's object). It keeps a focus on one
/// interactable widget of the frontmost panel — the last active child of the canvas, in draw order,
/// that holds one (widgets placed right on the canvas form one panel together) — and moves it with the arrow keys or the d-pad to the nearest widget in that
/// direction (the left stick too); Enter or the gamepad's A press it (Space is a game key). A focused slider takes left and right
/// itself. Nothing is focused until the player uses the keyboard or the gamepad (any key or button, see
/// <see cref="UiEventSystem"/>), so mouse players see no focus; a panel with a single widget takes the
/// first Enter or A at once.
/// A widget scrolled out of its <see cref="UiScrollView"/> is reached only from another widget of
/// the same view (the view then scrolls to it): from outside, the arrows go to what can be seen.
/// </summary>
public sealed class UiNavigator : Behaviour
{
    private readonly List<(UiSelectable Widget, Rect Rect, bool ClippedOut)> _candidates = new();
    // The panels the player went forward from, each with the widget it had focused, so that going back
    // (a popup closes, BACK) lands on that widget again.
    private readonly List<(SceneObject Panel, UiSelectable Widget)> _trail = new();
    private const int TrailLength = 16;
    private SceneObject? _panel;
    private UiSelectable? _restore;
    private UiSelectable? _parked;
    private Vector2 _lastStick;

    public UiSelectable? Focused { get; private set; }

    /// <summary>
    /// True after a key or a gamepad button, until the mouse is used: a panel that opens then gets its
    /// first widget (or its <see cref="UiSelectable.FocusFirst"/> one) focused. It belongs to the player, not to this canvas: every canvas of the world shares it, and
    /// the next scene's menus start with it.
    /// </summary>
    public bool KeyboardMode
    {
        get => UiEventSystem.For(World).KeyboardMode;
        private set => UiEventSystem.For(World).KeyboardMode = value;
    }

    /// <summary>Focuses a widget (null clears the focus).</summary>
    public void Focus(UiSelectable? widget) => Focused = widget;

    /// <summary>Handles this frame's keys; false when the canvas has nothing to focus.</summary>
    internal bool Process(Canvas canvas, Input input)
    {
        var panel = CollectCandidates(canvas);
        TrackPanel(panel);
        if (_candidates.Count == 0)
        {
            Focused = null;
            return false;
        }
        int focusIndex = -1;
        for (int i = 0; i < _candidates.Count; i++)
            if (_candidates[i].Widget == Focused) focusIndex = i;
        if (input.MouseDelta != Vector2.Zero || input.WasPressed(MouseButton.Left))
        {
            // The mouse takes over: no frame, so no Enter on a widget the player cannot see. The next key
            // brings the focus back where it was.
            KeyboardMode = false;
            if (focusIndex >= 0) _parked = Focused;
            Focused = null;
            focusIndex = -1;
        }
        if (focusIndex < 0 && KeyboardMode)
        {
            // The focused widget went away with its panel: a keyboard player coming back to a panel lands
            // where they left it (on the button that opened the popup or sub-panel), else on the first widget.
            focusIndex = Parked();
            if (focusIndex < 0) focusIndex = Restored(panel);
            if (focusIndex < 0) focusIndex = FirstVisible();
            Focused = _candidates[focusIndex].Widget;
        }
        else if (focusIndex < 0) Focused = null;

        // The left stick moves the focus like the d-pad: one step each time it is pushed past half-way.
        var stick = new Vector2(input.RawAxis(PadAxis.LeftX), input.RawAxis(PadAxis.LeftY));
        Vector2 stickDir = MathF.Abs(stick.X) >= MathF.Abs(stick.Y)
            ? (stick.X > 0.5f ? new(1, 0) : stick.X < -0.5f ? new(-1, 0) : Vector2.Zero)
            : (stick.Y > 0.5f ? new(0, 1) : stick.Y < -0.5f ? new(0, -1) : Vector2.Zero);
        bool stickPushed = stickDir != Vector2.Zero && stickDir != _lastStick;
        _lastStick = stickDir;

        Vector2 dir = Vector2.Zero;
        if (stickPushed) dir = stickDir;
        else if (input.WasPressed(Key.Up) || input.WasPressed(PadButton.DpadUp)) dir = new(0, -1);
        else if (input.WasPressed(Key.Down) || input.WasPressed(PadButton.DpadDown)) dir = new(0, 1);
        else if (input.WasPressed(Key.Left) || input.WasPressed(PadButton.DpadLeft)) dir = new(-1, 0);
        else if (input.WasPressed(Key.Right) || input.WasPressed(PadButton.DpadRight)) dir = new(1, 0);
        // Space is the hand-brake in the race: only Enter and A press a widget.
        bool submit = input.WasPressed(Key.Enter) || input.WasPressed(PadButton.A);

        if (dir != Vector2.Zero || submit) KeyboardMode = true;
        if (dir != Vector2.Zero)
        {
            if (Focused == null)
            {
                int parked = Parked();
                Focused = _candidates[parked >= 0 ? parked : FirstVisible()].Widget;
            }
            else if (dir.Y != 0 || !Focused.Move((int)dir.X))
            {
                var next = Nearest(_candidates[focusIndex].Rect, dir, Focused);
                if (next != null) Focused = next;
            }
        }
        else if (submit)
        {
            // A panel with a single widget (an OK notice) takes the first Enter: there is nothing to choose.
            if (Focused == null && _candidates.Count == 1) Focused = _candidates[0].Widget;
            if (Focused != null && Focused.TakesSubmit) Focused.Submit();
        }
        return true;
    }

    /// <summary>Gathers the frontmost panel's widgets; returns that panel (null when nothing can be focused).</summary>
    private SceneObject? CollectCandidates(Canvas canvas)
    {
        _candidates.Clear();
        var list = canvas.Selectables;
        SceneObject? panel = null;
        for (int i = list.Count - 1; i >= 0; i--)
        {
            if (!list[i].Widget.IsInteractable) continue;
            panel = PanelOf(canvas, list[i].Widget.Object);
            break;
        }
        if (panel == null) return null;
        for (int i = 0; i < list.Count; i++)
            if (list[i].Widget.IsInteractable && PanelOf(canvas, list[i].Widget.Object) == panel)
                _candidates.Add(list[i]);
        return panel;
    }

    /// <summary>
    /// Follows the frontmost panel: going forward remembers the focus of the panel left; coming back to a
    /// panel on that trail (a popup closed, BACK) picks its widget for <see cref="Restored"/>.
    /// </summary>
    private void TrackPanel(SceneObject? panel)
    {
        if (panel == _panel || panel == null) return;
        // A loop, not a predicate: a lambda capturing the panel would allocate on every frame's call.
        int back = -1;
        for (int i = _trail.Count - 1; i >= 0 && back < 0; i--)
            if (_trail[i].Panel == panel) back = i;
        if (back >= 0)
        {
            _restore = _trail[back].Widget;
            _trail.RemoveRange(back, _trail.Count - back);
        }
        else
        {
            _restore = null;
            if (_panel != null && Focused != null && PanelOfFocus() == _panel)
            {
                _trail.Add((_panel, Focused));
                if (_trail.Count > TrailLength) _trail.RemoveAt(0);
            }
        }
        _panel = panel;
    }

    private SceneObject? PanelOfFocus()
    {
        for (var o = Focused?.Object; o != null; o = o.Parent)
            if (o == _panel) return _panel;
        return null;
    }

    /// <summary>The widget the mouse took the focus from, when it is still on the panel in front and in sight; else -1.</summary>
    private int Parked()
    {
        var widget = _parked;
        _parked = null;
        if (widget == null) return -1;
        for (int i = 0; i < _candidates.Count; i++)
            if (_candidates[i].Widget == widget && !Hidden(widget, _candidates[i].ClippedOut)) return i;
        return -1;
    }

    /// <summary>The candidate to land on when coming back to a panel, when it is still there and in sight; else -1.</summary>
    private int Restored(SceneObject? panel)
    {
        var widget = _restore;
        _restore = null;
        if (panel == null || widget == null) return -1;
        for (int i = 0; i < _candidates.Count; i++)
            if (_candidates[i].Widget == widget && !Hidden(widget, _candidates[i].ClippedOut)) return i;
        return -1;
    }

    /// <summary>The child of the canvas that holds the widget; widgets placed right on the canvas share the canvas.</summary>
    private static SceneObject PanelOf(Canvas canvas, SceneObject widget)
    {
        var o = widget;
        while (o.Parent != null && o.Parent != canvas.Object) o = o.Parent;
        return o == widget ? canvas.Object : o;
    }

    /// <summary>The panel's main widget when it names one and it is in sight, else its first widget in sight.</summary>
    private int FirstVisible()
    {
        int first = -1;
        for (int i = 0; i < _candidates.Count; i++)
        {
            if (Hidden(_candidates[i].Widget, _candidates[i].ClippedOut)) continue;
            if (_candidates[i].Widget.FocusFirst) return i;
            if (first < 0) first = i;
        }
        return first >= 0 ? first : 0;
    }

    /// <summary>
    /// Out of sight: scrolled out of its view where the view comes to rest (a view still sliding
    /// counts as arrived), or else clipped out by a mask.
    /// </summary>
    private static bool Hidden(UiSelectable w, bool clippedOut)
    {
        var view = UiScrollView.Of(w.Object);
        if (view != null && w.Rect != null) return !view.ShowsAtRest(w.Rect);
        return clippedOut;
    }

    private UiSelectable? Nearest(Rect currentRect, Vector2 dir, UiSelectable current)
    {
        var from = currentRect.Center;
        UiSelectable? best = null;
        float bestScore = float.MaxValue;
        UiScrollView? currentView = null;
        bool viewKnown = false;
        foreach (var (w, r, clippedOut) in _candidates)
        {
            if (w == current) continue;
            if (Hidden(w, clippedOut))
            {
                if (!viewKnown) { currentView = UiScrollView.Of(current.Object); viewKnown = true; }
                if (currentView == null || UiScrollView.Of(w.Object) != currentView) continue;
            }
            var d = r.Center - from;
            float along = Vector2.Dot(d, dir);
            if (along <= 0.5f) continue;
            float across = MathF.Abs(d.X * dir.Y - d.Y * dir.X);
            // Straight ahead beats off to the side. A widget as wide as the current one or wider that
            // covers it across the move (a long slider under a short button) is straight ahead,
            // wherever its centre lies.
            bool spans = dir.X != 0
                ? r.Y <= currentRect.Y + 0.5f && r.YMax >= currentRect.YMax - 0.5f
                : r.X <= currentRect.X + 0.5f && r.XMax >= currentRect.XMax - 0.5f;
            if (spans) across = 0f;
            float score = along + 2f * across;
            if (score < bestScore) { bestScore = score; best = w; }
        }
        return best;
    }
}
