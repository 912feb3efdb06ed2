using System.Numerics;

namespace AirtimeRush.Engine;

/// <summary>Multipliers applied to a widget's target graphic in each state.</summary>
public readonly record struct UiColorBlock(Color Normal, Color Highlighted, Color Pressed, Color Disabled)
{
    public static readonly UiColorBlock Default = new(
        Color.White,
        new Color(0.96f, 0.96f, 0.96f),
        new Color(0.78f, 0.78f, 0.78f),
        new Color(0.78f, 0.78f, 0.78f, 0.5f));
}

public enum SelectableState { Normal, Highlighted, Pressed, Disabled }

/// <summary>
/// A widget the mouse, the keyboard and the gamepad can use: it takes presses that hit any graphic
/// on its object or below it (unless a widget lower down takes them first), and shows its state by
/// tinting <see cref="TargetGraphic"/> (the image on its own object unless set).
/// </summary>
public abstract class UiSelectable : Behaviour
{
    private bool _interactable = true;

    public bool Interactable
    {
        get => _interactable;
        set => _interactable = value;
    }

    public UiGraphic? TargetGraphic { get; set; }

    /// <summary>
    /// The panel's main widget: the keyboard and gamepad focus lands here when the panel comes up (or
    /// at the first key), rather than on the panel's first widget.
    /// </summary>
    public bool FocusFirst { get; set; }

    /// <summary>
    /// Seconds (real time) after the widget comes into view during which the keyboard's Enter and the
    /// gamepad's A do not press it: for a panel that can open while those keys are busy with something else.
    /// The mouse is not held back.
    /// </summary>
    public float SubmitGrace { get; set; }

    /// <summary>Real time the widget last came into view.</summary>
    public float ShownAt { get; private set; } = float.NegativeInfinity;

    /// <summary>False while <see cref="SubmitGrace"/> holds the keys back.</summary>
    public bool TakesSubmit => SubmitGrace <= 0f || Clock.RealTime - ShownAt >= SubmitGrace;

    public UiColorBlock Colors { get; set; } = UiColorBlock.Default;

    /// <summary>The state shown since the last UI update.</summary>
    public SelectableState State { get; private set; }

    /// <summary>Interactable and on an active object.</summary>
    public bool IsInteractable => _interactable && IsActiveAndEnabled;

    public UiRect? Rect => Object.GetComponent<UiRect>();

    protected internal override void OnCreate()
    {
        TargetGraphic ??= Object.GetComponent<UiImage>();
    }

    protected internal override void OnActivate()
    {
        ShownAt = Clock.RealTime;
    }

    protected internal override void OnDeactivate()
    {
        ApplyState(_interactable ? SelectableState.Normal : SelectableState.Disabled);
    }

    internal void ApplyState(SelectableState s)
    {
        State = s;
        if (TargetGraphic == null) return;
        TargetGraphic.Tint = s switch
        {
            SelectableState.Highlighted => Colors.Highlighted,
            SelectableState.Pressed => Colors.Pressed,
            SelectableState.Disabled => Colors.Disabled,
            _ => Colors.Normal,
        };
    }

    /// <summary>The mouse went down on this widget.</summary>
    internal virtual void PointerDown(Vector2 position) { }

    /// <summary>The mouse moved while held after going down on this widget.</summary>
    internal virtual void PointerDrag(Vector2 position) { }

    /// <summary>The press turned into a drag of a scroll view: let go without acting.</summary>
    internal virtual void PointerCancel() { }

    /// <summary>A press on this widget keeps the mouse even when it moves (a slider), so a scroll view around it does not drag.</summary>
    internal virtual bool KeepsDrag => false;

    /// <summary>The mouse came up; <paramref name="over"/> when it is still over this widget.</summary>
    internal virtual void PointerUp(Vector2 position, bool over) { }

    /// <summary>Enter, Space or the gamepad's A while focused.</summary>
    internal virtual void Submit() { }

    /// <summary>A horizontal move while focused; true when the widget used it (a slider does).</summary>
    internal virtual bool Move(int dx) => false;
}
