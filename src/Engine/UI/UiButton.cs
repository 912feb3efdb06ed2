using System.Numerics;

namespace AirtimeRush.Engine;

/// <summary>
/// A button: a press and a release over it (or Enter/Space/gamepad A while it has the keyboard
/// focus) call <see cref="OnClick"/>'s listeners. Nothing happens while it is not interactable.
/// </summary>
public sealed class UiButton : UiSelectable
{
    public UiEvent OnClick { get; } = new();

    /// <summary>Clicks the button as the player would (only when it is interactable).</summary>
    public void Click()
    {
        if (IsInteractable) OnClick.Invoke();
    }

    internal override void PointerUp(Vector2 position, bool over)
    {
        if (over) Click();
    }

    internal override void Submit() => Click();
}

/// <summary>An on/off switch: clicking flips <see cref="IsOn"/>; <see cref="Graphic"/> (a tick) is shown while on.</summary>
public sealed class UiToggle : UiSelectable
{
    private bool _isOn;

    public UiEvent<bool> OnValueChanged { get; } = new();

    /// <summary>The tick mark, shown only while on.</summary>
    public UiGraphic? Graphic { get; set; }

    public bool IsOn
    {
        get => _isOn;
        set => Set(value, notify: true);
    }

    public void SetIsOnWithoutNotify(bool value) => Set(value, notify: false);

    protected internal override void OnCreate()
    {
        base.OnCreate();
        if (Graphic != null) Graphic.Enabled = _isOn;
    }

    private void Set(bool value, bool notify)
    {
        if (Graphic != null) Graphic.Enabled = value;
        if (_isOn == value) return;
        _isOn = value;
        if (notify) OnValueChanged.Invoke(value);
    }

    internal override void PointerUp(Vector2 position, bool over)
    {
        if (over && IsInteractable) IsOn = !_isOn;
    }

    internal override void Submit()
    {
        if (IsInteractable) IsOn = !_isOn;
    }
}
