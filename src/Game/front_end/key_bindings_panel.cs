using AirtimeRush.Engine;

namespace AirtimeRush;

/// <summary>
/// The key bindings panel: one box per keyboard slot and per gamepad button of every race action.
/// Choosing a box waits for the next key (or button); Delete or Backspace empties a key box, Escape
/// cancels (on a key box the gamepad's B too). While it waits the panel's keyboard navigation is off, so any key can be bound.
/// </summary>
public sealed class key_bindings_panel : Behaviour
{
    /// <summary>A box waiting this long gives up.</summary>
    public const float CaptureSeconds = 6f;

    public sealed class Box
    {
        public GameAction Action;
        /// <summary>0 or 1 for a keyboard slot, -1 for the gamepad button.</summary>
        public int Slot;
        public UiButton? Button;
        public UiText? Label;
    }

    private static readonly Key[] AllKeys = Enum.GetValues<Key>().Where(k => k != Key.None).ToArray();
    private static readonly PadButton[] AllButtons = Enum.GetValues<PadButton>().Where(b => b != PadButton.None).ToArray();

    public readonly List<Box> boxes = new();
    public UiNavigator? navigator;

    private Box? _waiting;
    private float _waitStarted;
    private bool _armed;
    private long _endedFrame = -10;

    /// <summary>The box waiting for a key, if any.</summary>
    public Box? Waiting => _waiting;

    /// <summary>True while a box waits, and in the frame it stopped (its Escape is not a "back").</summary>
    public bool Capturing => _waiting != null || _endedFrame >= Clock.FrameCount - 1;

    public void AddBox(GameAction action, int slot, UiButton button, UiText label)
    {
        var box = new Box { Action = action, Slot = slot, Button = button, Label = label };
        boxes.Add(box);
        button.OnClick.AddListener(() => Begin(box));
    }

    protected override void OnActivate() => RefreshAll();

    protected override void OnDeactivate()
    {
        if (_waiting != null) End();
    }

    public void Begin(Box box)
    {
        if (_waiting != null) return;
        _waiting = box;
        _armed = false;
        _waitStarted = Clock.RealTime;
        if (navigator != null) navigator.Enabled = false;
        if (box.Label != null) Langauge_Changer_UI_Text.Show(box.Label, box.Slot < 0 ? "PRESS A BUTTON" : "PRESS A KEY");
        if (box.Button?.TargetGraphic is UiImage img)
        {
            _waitingColor = img.Color;
            img.Color = WaitingColor;
        }
        if (box.Label != null)
        {
            _labelColor = box.Label.Color;
            box.Label.Color = MenuUi.TextOn(WaitingColor);
        }
    }

    /// <summary>The colour of the box that waits for a key.</summary>
    public static readonly Color WaitingColor = new(0.85f, 0.55f, 0.1f);

    private Color _waitingColor, _labelColor = Color.White;

    public void reset_pressed()
    {
        KeyBindings.ResetToDefaults();
        RefreshAll();
    }

    protected override void OnFrame()
    {
        if (_waiting == null)
        {
            if (navigator != null && !navigator.Enabled && _endedFrame < Clock.FrameCount) navigator.Enabled = true;
            return;
        }
        // The press that chose the box is not its answer.
        if (!_armed) { _armed = true; return; }
        var input = World.Input;
        if (input.WasPressed(Key.Escape) || Clock.RealTime - _waitStarted > CaptureSeconds) { End(); return; }
        var box = _waiting;
        if (box.Slot < 0)
        {
            foreach (var b in AllButtons)
                if (input.WasPressed(b)) { KeyBindings.BindPad(box.Action, b); End(); return; }
            return;
        }
        // A key box takes no gamepad button: B gives up the wait, as Escape does, for a player on the pad.
        if (input.WasPressed(PadButton.B)) { End(); return; }
        if (input.WasPressed(Key.Delete) || input.WasPressed(Key.Backspace)) { KeyBindings.Clear(box.Action, box.Slot); End(); return; }
        foreach (var k in AllKeys)
            if (input.WasPressed(k) && KeyBindings.IsBindable(k)) { KeyBindings.Bind(box.Action, box.Slot, k); End(); return; }
    }

    private void End()
    {
        if (_waiting?.Button?.TargetGraphic is UiImage img) img.Color = _waitingColor;
        if (_waiting?.Label != null) _waiting.Label.Color = _labelColor;
        _waiting = null;
        _endedFrame = Clock.FrameCount;
        RefreshAll();
    }

    public void RefreshAll()
    {
        foreach (var b in boxes)
        {
            if (b.Label == null) continue;
            b.Label.RightToLeft = false;
            b.Label.Text = b.Slot < 0 ? KeyBindings.PadName(KeyBindings.GetPad(b.Action)) : KeyBindings.KeyName(KeyBindings.Get(b.Action, b.Slot));
        }
    }
}
