using AirtimeRush.Engine;
using AirtimeRush.Vehicles;

namespace AirtimeRush;

/// <summary>
/// Hides the mouse pointer while the race is driven with the keyboard or a gamepad: once the race runs
/// with no panel up and no on-screen driving buttons, and the mouse has lain still for a moment. Moving
/// the mouse, a panel, the end of the race or leaving the scene shows it again.
/// </summary>
public sealed class RacePointer : Behaviour
{
    public InGameGUI? gui;
    public TouchControls? controls;

    /// <summary>Seconds of a still mouse before the pointer goes.</summary>
    public const float IdleSeconds = 1.5f;

    private float _still;

    protected override void OnFrame()
    {
        var input = World.Input;
        bool moved = input.MouseDelta != System.Numerics.Vector2.Zero || input.MouseWheel != 0
            || input.IsDown(MouseButton.Left) || input.IsDown(MouseButton.Right) || input.IsDown(MouseButton.Middle);
        _still = moved ? 0f : _still + Clock.UnscaledDeltaTime;
        // The on-screen driving buttons are worked with the mouse: the pointer stays for them.
        input.PointerHidden = gui is { IsDriving: true } && !(controls != null && controls.ShowOnScreen) && _still >= IdleSeconds;
    }

    protected override void OnDeactivate() => World.Input.PointerHidden = false;

    protected override void OnDestroyed() => World.Input.PointerHidden = false;
}
