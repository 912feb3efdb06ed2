using System.Numerics;

namespace AirtimeRush.Engine;

/// <summary>
/// Keyboard and gamepad control of a canvas (put it on the canvas's object). It keeps a focus on one
/// interactable widget of the frontmost panel — the last active child of the canvas, in draw order,
/// that holds one (widgets placed right on the canvas form one panel together) — and moves it with the arrow keys or the d-pad to the nearest widget in that
/// direction; Enter or the gamepad's A press it (Space is a game key). A focused slider takes left and right
/// itself. Nothing is focused until the first navigation key, so mouse players see no focus.
/// </summary>
public sealed class UiNavigator : Behaviour
{
    private readonly List<(UiSelectable Widget, Rect Rect)> _candidates = new();

    public UiSelectable? Focused { get; private set; }

    /// <summary>Focuses a widget (null clears the focus).</summary>
    public void Focus(UiSelectable? widget) => Focused = widget;

    /// <summary>Handles this frame's keys; false when the canvas has nothing to focus.</summary>
    internal bool Process(Canvas canvas, Input input)
    {
        CollectCandidates(canvas);
        if (_candidates.Count == 0)
        {
            Focused = null;
            return false;
        }
        int focusIndex = -1;
        for (int i = 0; i < _candidates.Count; i++)
            if (_candidates[i].Widget == Focused) focusIndex = i;
        if (focusIndex < 0) Focused = null;

        Vector2 dir = Vector2.Zero;
        if (input.WasPressed(Key.Up) || input.WasPressed(PadButton.DpadUp)) dir = new(0, -1);
        else if (input.WasPressed(Key.Down) || input.WasPressed(PadButton.DpadDown)) dir = new(0, 1);
        else if (input.WasPressed(Key.Left) || input.WasPressed(PadButton.DpadLeft)) dir = new(-1, 0);
        else if (input.WasPressed(Key.Right) || input.WasPressed(PadButton.DpadRight)) dir = new(1, 0);
        // Space is the hand-brake in the race: only Enter and A press a widget.
        bool submit = input.WasPressed(Key.Enter) || input.WasPressed(PadButton.A);

        if (dir != Vector2.Zero)
        {
            if (Focused == null) Focused = _candidates[0].Widget;
            else if (dir.Y != 0 || !Focused.Move((int)dir.X))
            {
                var next = Nearest(_candidates[focusIndex].Rect.Center, dir, Focused);
                if (next != null) Focused = next;
            }
        }
        else if (submit && Focused != null)
        {
            Focused.Submit();
        }
        return true;
    }

    private void CollectCandidates(Canvas canvas)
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
        if (panel == null) return;
        for (int i = 0; i < list.Count; i++)
            if (list[i].Widget.IsInteractable && PanelOf(canvas, list[i].Widget.Object) == panel)
                _candidates.Add(list[i]);
    }

    /// <summary>The child of the canvas that holds the widget; widgets placed right on the canvas share the canvas.</summary>
    private static SceneObject PanelOf(Canvas canvas, SceneObject widget)
    {
        var o = widget;
        while (o.Parent != null && o.Parent != canvas.Object) o = o.Parent;
        return o == widget ? canvas.Object : o;
    }

    private UiSelectable? Nearest(Vector2 from, Vector2 dir, UiSelectable current)
    {
        UiSelectable? best = null;
        float bestScore = float.MaxValue;
        foreach (var (w, r) in _candidates)
        {
            if (w == current) continue;
            var d = r.Center - from;
            float along = Vector2.Dot(d, dir);
            if (along <= 0.5f) continue;
            float across = MathF.Abs(d.X * dir.Y - d.Y * dir.X);
            // Straight ahead beats off to the side.
            float score = along + 2f * across;
            if (score < bestScore) { bestScore = score; best = w; }
        }
        return best;
    }
}
