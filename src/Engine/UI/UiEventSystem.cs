using System.Numerics;
using System.Runtime.CompilerServices;

namespace AirtimeRush.Engine;

/// <summary>
/// The UI's input, one per world, run once per frame by the first active canvas (so it works
/// headless too, from the scripted <see cref="Input"/>). The mouse goes to the topmost graphic that
/// takes it, across all canvases (higher sort order first, then later in draw order), and from there
/// to the nearest widget on it or above it; a graphic with no widget simply blocks what is under it.
/// A click is a press and a release on the same widget. A press inside a <see cref="UiScrollView"/>
/// that moves further than the view's drag threshold becomes a drag of the view and cancels the
/// press (the button under it is not clicked); the wheel scrolls the view under the mouse. The
/// keyboard and gamepad go to the <see cref="UiNavigator"/> of the frontmost canvas that has
/// something to focus; any key or gamepad button puts the player in keyboard mode, the mouse takes
/// them out of it.
/// </summary>
public sealed class UiEventSystem
{
    private static readonly ConditionalWeakTable<World, UiEventSystem> Systems = new();

    private readonly World _world;
    private readonly List<Canvas> _canvases = new();
    private long _lastFrame = -1;
    private UiScrollView? _dragView;
    private Vector2 _pressAt;
    private bool _viewDragging;

    private UiEventSystem(World world) => _world = world;

    public static UiEventSystem For(World world) => Systems.GetValue(world, static w => new UiEventSystem(w));

    /// <summary>The player works the UI with the keyboard or a gamepad (see <see cref="UiNavigator.KeyboardMode"/>).</summary>
    public bool KeyboardMode { get; internal set; }

    /// <summary>The widget under the mouse after the last update (interactable or not).</summary>
    public UiSelectable? Hovered { get; private set; }

    /// <summary>The widget that took the mouse press still held, if any.</summary>
    public UiSelectable? Pressed { get; private set; }

    /// <summary>The scroll view being dragged, if any.</summary>
    public UiScrollView? Dragging => _viewDragging ? _dragView : null;

    /// <summary>Active canvases, lowest sort order first.</summary>
    public IReadOnlyList<Canvas> Canvases => _canvases;

    internal void Add(Canvas c)
    {
        if (_canvases.Contains(c)) return;
        int i = _canvases.Count;
        while (i > 0 && _canvases[i - 1].SortOrder > c.SortOrder) i--;
        _canvases.Insert(i, c);
    }

    internal void Remove(Canvas c) => _canvases.Remove(c);

    /// <summary>The topmost graphic under a window position that takes the mouse, over all canvases.</summary>
    public UiGraphic? Raycast(Vector2 position)
    {
        for (int i = _canvases.Count - 1; i >= 0; i--)
        {
            var hit = _canvases[i].Raycast(position);
            if (hit != null) return hit;
        }
        return null;
    }

    /// <summary>Runs the UI's input for this frame; later calls in the same frame do nothing.</summary>
    public void Update()
    {
        long frame = _world.Clock.FrameCount;
        if (frame == _lastFrame) return;
        _lastFrame = frame;

        for (int i = 0; i < _canvases.Count; i++) _canvases[i].UpdateLayout();

        var input = _world.Input;
        var mouse = input.MousePosition;
        var hit = Raycast(mouse);
        var handler = hit == null ? null : WidgetOf(hit);
        Hovered = handler;

        if (Pressed != null && !Pressed.IsActiveAndEnabled) Pressed = null;

        if (_dragView != null && !_dragView.IsActiveAndEnabled) { _dragView = null; _viewDragging = false; }

        if (input.WasPressed(MouseButton.Left))
        {
            Pressed = handler != null && handler.IsInteractable ? handler : null;
            Pressed?.PointerDown(mouse);
            _dragView = hit == null ? null : UiScrollView.Of(hit.Object);
            _pressAt = mouse;
            _viewDragging = false;
        }
        else if (input.IsDown(MouseButton.Left))
        {
            var view = _dragView;
            if (view != null && !_viewDragging && view.CanScroll && (Pressed == null || !Pressed.KeepsDrag)
                && Vector2.Distance(mouse, _pressAt) > view.DragThreshold)
            {
                // The press was the start of a drag: the widget under it lets go without acting.
                _viewDragging = true;
                if (Pressed != null)
                {
                    var p = Pressed;
                    Pressed = null;
                    p.PointerCancel();
                }
                view.BeginDrag(_pressAt);
            }
            if (_viewDragging) view!.Drag(mouse);
            else Pressed?.PointerDrag(mouse);
        }
        if (Pressed != null && !input.IsDown(MouseButton.Left))
        {
            var p = Pressed;
            Pressed = null;
            p.PointerUp(mouse, over: handler == p);
        }
        if (_dragView != null && !input.IsDown(MouseButton.Left))
        {
            if (_viewDragging) _dragView.EndDrag();
            _dragView = null;
            _viewDragging = false;
        }
        if (input.MouseWheel != 0 && hit != null) UiScrollView.Of(hit.Object)?.Wheel(input.MouseWheel);

        for (int i = _canvases.Count - 1; i >= 0; i--)
        {
            var nav = _canvases[i].Navigator;
            if (nav != null && nav.IsActiveAndEnabled && nav.Process(_canvases[i], input)) break;
        }
        // Any other key or pad button is keyboard or pad use too (Esc closing a popup, the driving keys,
        // the pad's B): from the next frame the panel in front shows its focus. Set after the navigators,
        // so that an arrow's first press still only shows the focus rather than moving it.
        if (input.MouseDelta == Vector2.Zero && !input.WasPressed(MouseButton.Left) && (input.KeyPressedThisFrame || input.PadUsedThisFrame))
            KeyboardMode = true;

        for (int i = 0; i < _canvases.Count; i++)
        {
            var canvas = _canvases[i];
            var focus = canvas.Navigator?.Focused;
            foreach (var (w, _, _) in canvas.Selectables)
            {
                SelectableState s;
                if (!w.Interactable) s = SelectableState.Disabled;
                else if (Pressed == w && (Hovered == w || w is UiSlider)) s = SelectableState.Pressed;
                else if (Hovered == w || focus == w) s = SelectableState.Highlighted;
                else s = SelectableState.Normal;
                w.ApplyState(s);
            }
        }
    }

    private static UiSelectable? WidgetOf(UiGraphic g)
    {
        for (var o = g.Object; o != null; o = o.Parent)
        {
            var comps = o.Components;
            for (int i = 0; i < comps.Count; i++)
                if (comps[i] is UiSelectable s && s.IsActiveAndEnabled) return s;
            if (o.GetComponent<Canvas>() != null) return null;
        }
        return null;
    }
}
