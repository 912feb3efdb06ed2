using System.Numerics;

namespace AirtimeRush.Engine;

/// <summary>Keys the game reads. Values match raylib's key codes so the window backend can map directly.</summary>
public enum Key
{
    None = 0,
    Space = 32, Apostrophe = 39, Comma = 44, Minus = 45, Period = 46, Slash = 47,
    D0 = 48, D1, D2, D3, D4, D5, D6, D7, D8, D9,
    A = 65, B, C, D, E, F, G, H, I, J, K, L, M, N, O, P, Q, R, S, T, U, V, W, X, Y, Z,
    Escape = 256, Enter = 257, Tab = 258, Backspace = 259, Insert = 260, Delete = 261,
    Right = 262, Left = 263, Down = 264, Up = 265, PageUp = 266, PageDown = 267, Home = 268, End = 269,
    F1 = 290, F2, F3, F4, F5, F6, F7, F8, F9, F10, F11, F12,
    LeftShift = 340, LeftControl = 341, LeftAlt = 342, RightShift = 344, RightControl = 345, RightAlt = 346,
}

public enum MouseButton { Left = 0, Right = 1, Middle = 2 }

/// <summary>Gamepad buttons, numbered as raylib numbers them.</summary>
public enum PadButton
{
    None = 0,
    DpadUp = 1, DpadRight = 2, DpadDown = 3, DpadLeft = 4,
    Y = 5, B = 6, A = 7, X = 8,
    LeftBumper = 9, LeftTriggerButton = 10, RightBumper = 11, RightTriggerButton = 12,
    Select = 13, Guide = 14, Start = 15, LeftThumb = 16, RightThumb = 17,
}

public enum PadAxis { LeftX = 0, LeftY = 1, RightX = 2, RightY = 3, LeftTrigger = 4, RightTrigger = 5 }

/// <summary>
/// Input state for one frame: keyboard, mouse and the first gamepad. The window backend fills it
/// from the device before each frame; tests script it with the Set methods. "Pressed" and
/// "released" are true only in the frame the state changed.
/// </summary>
public sealed class Input
{
    private const int KeyCount = 400;
    private readonly bool[] _down = new bool[KeyCount];
    private readonly bool[] _prevDown = new bool[KeyCount];
    private readonly bool[] _mouse = new bool[3];
    private readonly bool[] _prevMouse = new bool[3];
    private readonly bool[] _pad = new bool[18];
    private readonly bool[] _prevPad = new bool[18];
    private readonly float[] _axes = new float[6];
    private readonly bool[] _nextDown = new bool[KeyCount];
    private readonly bool[] _nextTap = new bool[KeyCount];
    private readonly bool[] _held = new bool[KeyCount];
    private bool _anyHeld;
    private bool _anyTap;
    private readonly bool[] _nextMouse = new bool[3];
    private readonly bool[] _nextMouseTap = new bool[3];
    private readonly bool[] _nextPad = new bool[18];
    private readonly float[] _nextAxes = new float[6];
    private Vector2 _nextMousePos;
    private bool _nextFocused = true;
    private bool _padWasConnected;
    private float _nextWheel;

    /// <summary>Stick values below this size read as 0.</summary>
    public float DeadZone { get; set; } = 0.15f;

    /// <summary>Multiplies stick values (after the dead zone), clamped to [-1, 1].</summary>
    public float Sensitivity { get; set; } = 1f;

    public bool GamepadConnected { get; set; }

    /// <summary>
    /// The gamepad is the device being played with: its last button press or full stick or trigger
    /// movement came after the last key press or mouse click. Cleared when the pad goes away.
    /// </summary>
    public bool GamepadInUse { get; private set; }

    /// <summary>A key went down this frame.</summary>
    public bool KeyPressedThisFrame { get; private set; }

    /// <summary>
    /// The gamepad was played this frame: a button went down, or a stick or trigger is pushed well past
    /// any drift of a worn pad.
    /// </summary>
    public bool PadUsedThisFrame { get; private set; }

    /// <summary>True only in the frame the gamepad disconnected while it was in use (<see cref="GamepadInUse"/>).</summary>
    public bool GamepadLost { get; private set; }

    /// <summary>The window has the keyboard focus: false while the player is in another window (always true without a window).</summary>
    public bool WindowFocused { get; private set; } = true;

    /// <summary>Mouse position in window pixels.</summary>
    public Vector2 MousePosition { get; private set; }

    public Vector2 MouseDelta { get; private set; }

    public float MouseWheel { get; private set; }

    /// <summary>Asks the window to hide the mouse pointer while it is over it; the pointer shows again once this is cleared.</summary>
    public bool PointerHidden { get; set; }

    /// <summary>Characters typed this frame.</summary>
    public string TypedText { get; private set; } = "";

    private string _nextTyped = "";

    public bool IsDown(Key k) => Idx(k) is var i && i > 0 && _down[i];

    public bool WasPressed(Key k) => Idx(k) is var i && i > 0 && _down[i] && !_prevDown[i];

    public bool WasReleased(Key k) => Idx(k) is var i && i > 0 && !_down[i] && _prevDown[i];

    public bool IsDown(MouseButton b) => _mouse[(int)b];

    public bool WasPressed(MouseButton b) => _mouse[(int)b] && !_prevMouse[(int)b];

    public bool WasReleased(MouseButton b) => !_mouse[(int)b] && _prevMouse[(int)b];

    public bool IsDown(PadButton b) => _pad[(int)b];

    public bool WasPressed(PadButton b) => _pad[(int)b] && !_prevPad[(int)b];

    public bool WasReleased(PadButton b) => !_pad[(int)b] && _prevPad[(int)b];

    /// <summary>Stick axes in [-1, 1] after dead zone and sensitivity; triggers in [0, 1].</summary>
    public float Axis(PadAxis a)
    {
        float v = _axes[(int)a];
        if (a is PadAxis.LeftTrigger or PadAxis.RightTrigger) return Math.Clamp(v, 0f, 1f);
        if (MathF.Abs(v) < DeadZone) return 0f;
        // Rescale so the stick starts from 0 just outside the dead zone.
        float s = MathF.Sign(v) * (MathF.Abs(v) - DeadZone) / (1f - DeadZone);
        return Math.Clamp(s * Sensitivity, -1f, 1f);
    }

    /// <summary>The raw axis value as the device reports it.</summary>
    public float RawAxis(PadAxis a) => _axes[(int)a];

    // ---- writers: the backend and tests set the state the next frame will see ----

    public void SetKey(Key k, bool down)
    {
        int i = Idx(k);
        if (i > 0) _nextDown[i] = down;
    }

    /// <summary>
    /// A press that came and went before the frame could see the key down (a quick tap on a slow
    /// frame): the next frame sees the key down and pressed, the one after sees it released.
    /// </summary>
    public void TapKey(Key k)
    {
        int i = Idx(k);
        if (i <= 0) return;
        _nextTap[i] = true;
        _anyTap = true;
    }

    /// <summary>
    /// Holds a key down from code, on top of what the device reports, until it is let go here: a scripted
    /// driver presses keys through the same path as a player, in a window too (the device state is set
    /// afresh every frame, a hold is not).
    /// </summary>
    public void HoldKey(Key k, bool down)
    {
        int i = Idx(k);
        if (i <= 0) return;
        _held[i] = down;
        if (down) _anyHeld = true;
    }

    public void SetMouseButton(MouseButton b, bool down) => _nextMouse[(int)b] = down;

    /// <summary>
    /// A click that came and went between two frames (a touchpad tap, a quick click on a slow frame):
    /// the next frame sees the button down and pressed, the one after sees it released, so a button
    /// under the pointer is clicked. A tap while the button is held stays a held button.
    /// </summary>
    public void TapMouseButton(MouseButton b) => _nextMouseTap[(int)b] = true;

    public void SetMousePosition(Vector2 p) => _nextMousePos = p;

    public void AddMouseWheel(float delta) => _nextWheel += delta;

    public void SetPadButton(PadButton b, bool down) => _nextPad[(int)b] = down;

    public void SetAxis(PadAxis a, float value) => _nextAxes[(int)a] = value;

    public void AddTypedText(string text) => _nextTyped += text;

    /// <summary>Whether the window has the focus; the next frame sees it.</summary>
    public void SetWindowFocused(bool focused) => _nextFocused = focused;

    /// <summary>Releases every key, button and axis (for example when the window loses focus).</summary>
    public void ReleaseAll()
    {
        Array.Clear(_nextDown);
        Array.Clear(_nextTap);
        _anyTap = false;
        Array.Clear(_nextMouse);
        Array.Clear(_nextMouseTap);
        Array.Clear(_nextPad);
        Array.Clear(_nextAxes);
    }

    internal void BeginFrame()
    {
        Array.Copy(_down, _prevDown, KeyCount);
        Array.Copy(_nextDown, _down, KeyCount);
        if (_anyHeld)
        {
            bool any = false;
            for (int i = 0; i < KeyCount; i++)
                if (_held[i]) { _down[i] = true; any = true; }
            _anyHeld = any;
        }
        if (_anyTap)
        {
            for (int i = 0; i < KeyCount; i++)
                if (_nextTap[i]) _down[i] = true;
            Array.Clear(_nextTap);
            _anyTap = false;
        }
        Array.Copy(_mouse, _prevMouse, 3);
        Array.Copy(_nextMouse, _mouse, 3);
        for (int i = 0; i < 3; i++)
        {
            if (_nextMouseTap[i]) _mouse[i] = true;
            _nextMouseTap[i] = false;
        }
        Array.Copy(_pad, _prevPad, _pad.Length);
        Array.Copy(_nextPad, _pad, _pad.Length);
        Array.Copy(_nextAxes, _axes, _axes.Length);
        MouseDelta = _nextMousePos - MousePosition;
        MousePosition = _nextMousePos;
        MouseWheel = _nextWheel;
        _nextWheel = 0;
        TypedText = _nextTyped;
        if (_nextTyped.Length > 0) _nextTyped = "";
        WindowFocused = _nextFocused;
        KeyPressedThisFrame = KeyWentDown();
        PadUsedThisFrame = PadWasUsed();
        TrackGamepadUse();
    }

    // A stick or trigger counts as used only well past any drift of a worn pad.
    private const float PadUseThreshold = 0.5f;
    private const float TriggerUseThreshold = 0.9f;

    private void TrackGamepadUse()
    {
        bool connected = GamepadConnected;
        GamepadLost = _padWasConnected && !connected && GamepadInUse;
        _padWasConnected = connected;
        if (!connected)
        {
            GamepadInUse = false;
            return;
        }
        if (PadUsedThisFrame) GamepadInUse = true;
        else if (GamepadInUse && (KeyPressedThisFrame || MouseClickedThisFrame())) GamepadInUse = false;
    }

    private bool PadWasUsed()
    {
        for (int i = 1; i < _pad.Length; i++)
            if (_pad[i] && !_prevPad[i]) return true;
        for (int a = 0; a < 4; a++)
            if (MathF.Abs(_axes[a]) >= PadUseThreshold) return true;
        return _axes[(int)PadAxis.LeftTrigger] >= TriggerUseThreshold || _axes[(int)PadAxis.RightTrigger] >= TriggerUseThreshold;
    }

    private bool KeyWentDown()
    {
        for (int i = 1; i < KeyCount; i++)
            if (_down[i] && !_prevDown[i]) return true;
        return false;
    }

    private bool MouseClickedThisFrame()
    {
        for (int i = 0; i < 3; i++)
            if (_mouse[i] && !_prevMouse[i]) return true;
        return false;
    }

    private static int Idx(Key k) => (int)k is > 0 and < KeyCount ? (int)k : 0;
}
