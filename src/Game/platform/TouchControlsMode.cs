using AirtimeRush.Engine;

namespace AirtimeRush;

/// <summary>When the race shows its on-screen driving controls.</summary>
public enum TouchControlsMode
{
    /// <summary>Hidden while the keyboard or a gamepad drives, shown when the mouse is used.</summary>
    Auto = 0,
    On = 1,
    Off = 2,
}
