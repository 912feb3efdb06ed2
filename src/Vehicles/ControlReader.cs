using System.Numerics;
using AirtimeRush.Engine;

namespace AirtimeRush.Vehicles;

/// <summary>The on-screen driving schemes, numbered as they are stored.</summary>
public enum ControlScheme
{
    /// <summary>Pedals and left/right steering buttons.</summary>
    Buttons = 0,

    /// <summary>Steering follows the pointer's horizontal position across the window (or a gamepad stick).</summary>
    Tilt = 1,

    /// <summary>A steering wheel turned by dragging it.</summary>
    SteeringWheel = 2,

    /// <summary>A stick dragged from its centre (or the gamepad stick): sideways steers, up is gas, down is brake.</summary>
    Joystick = 3,
}

/// <summary>
/// A rectangle on the screen in 1280×720 reference pixels, placed relative to an anchor point of the
/// window (0,0 top left .. 1,1 bottom right) and scaled by the window's smaller side against the
/// reference frame, so the controls anchored to the left and to the right never meet in a window
/// narrower than 16:9 (a tall or portrait one); at 16:9 and wider this is the height.
/// </summary>
public readonly record struct ScreenRegion(Vector2 Anchor, Vector2 Offset, Vector2 Size)
{
    public const float ReferenceWidth = 1280f;
    public const float ReferenceHeight = 720f;

    /// <summary>Window pixels per reference pixel: the same rule as a shrink-to-fit canvas, which draws the controls.</summary>
    public static float Scale(Vector2 screen) =>
        screen.X > 0 && screen.Y > 0 ? MathF.Min(screen.X / ReferenceWidth, screen.Y / ReferenceHeight) : 1f;

    /// <summary>Top-left corner in window pixels.</summary>
    public Vector2 Min(Vector2 screen) => Anchor * screen + Offset * Scale(screen);

    public Vector2 PixelSize(Vector2 screen) => Size * Scale(screen);

    public Vector2 Center(Vector2 screen) => Min(screen) + PixelSize(screen) / 2f;

    public bool Contains(Vector2 point, Vector2 screen)
    {
        var min = Min(screen);
        var max = min + PixelSize(screen);
        return point.X >= min.X && point.X <= max.X && point.Y >= min.Y && point.Y <= max.Y;
    }

    /// <summary>Radius in window pixels of the circle inscribed in the region.</summary>
    public float Radius(Vector2 screen) => MathF.Min(Size.X, Size.Y) / 2f * Scale(screen);
}

/// <summary>Where the on-screen controls sit, in reference pixels.</summary>
public sealed class ControlLayout
{
    public ScreenRegion SteerLeft { get; set; } = new(new(0, 1), new(40, -200), new(150, 160));
    public ScreenRegion SteerRight { get; set; } = new(new(0, 1), new(210, -200), new(150, 160));
    public ScreenRegion Brake { get; set; } = new(new(1, 1), new(-370, -210), new(150, 180));
    public ScreenRegion Gas { get; set; } = new(new(1, 1), new(-190, -230), new(150, 200));
    public ScreenRegion Nitrous { get; set; } = new(new(1, 1), new(-175, -380), new(120, 120));
    public ScreenRegion Handbrake { get; set; } = new(new(1, 1), new(-355, -380), new(120, 120));
    public ScreenRegion Wheel { get; set; } = new(new(0, 1), new(50, -340), new(300, 300));
    public ScreenRegion Stick { get; set; } = new(new(0, 1), new(70, -300), new(240, 240));
}

/// <summary>
/// Turns the keyboard, the gamepad and the pointer into driver commands for one scheme. Keyboard and
/// gamepad work in every scheme; the pointer works the scheme's on-screen controls. With one mouse
/// pointer busy steering (wheel, stick), the right button is the gas pedal; in tilt the left button is
/// gas and the right button brakes.
/// </summary>
public sealed class ControlReader
{
    private bool _wheelHeld;
    private float _lastPointerAngle;
    private bool _stickHeld;
    private bool _airborne;
    // Driving keys already held when the car left the ground: they keep their ground meaning until let go.
    private bool _gasHeldOver, _brakeHeldOver, _leftHeldOver, _rightHeldOver;

    public ControlScheme Scheme { get; set; }

    public ControlLayout Layout { get; set; } = new();

    /// <summary>Pointer travel from the middle to the edge of the window that gives full lock in tilt.</summary>
    public float TiltRange { get; set; } = 0.7f;

    /// <summary>Share of the half-width around the middle that steers nothing in tilt.</summary>
    public float TiltDeadZone { get; set; } = 0.04f;

    /// <summary>Turn of the on-screen wheel for full lock, degrees.</summary>
    public float WheelLockAngle { get; set; } = 135f;

    /// <summary>How fast a released wheel turns back to the middle, degrees per second.</summary>
    public float WheelReturnSpeed { get; set; } = 540f;

    public Key[] LeftKeys { get; set; } = { Key.Left, Key.A };
    public Key[] RightKeys { get; set; } = { Key.Right, Key.D };
    public Key[] GasKeys { get; set; } = { Key.Up, Key.W };
    public Key[] BrakeKeys { get; set; } = { Key.Down, Key.S };
    public Key[] HandbrakeKeys { get; set; } = { Key.Space };
    public Key[] NitrousKeys { get; set; } = { Key.LeftShift, Key.RightShift, Key.N };
    public PadButton[] HandbrakeButtons { get; set; } = { PadButton.B };
    public PadButton[] NitrousButtons { get; set; } = { PadButton.A, PadButton.RightBumper };

    /// <summary>On-screen wheel turn now, degrees, positive clockwise (to the right).</summary>
    public float WheelAngle { get; private set; }

    /// <summary>On-screen stick deflection now, x right and y down, length at most 1.</summary>
    public Vector2 StickValue { get; private set; }

    /// <summary>Which on-screen controls the pointer holds this frame (for drawing them pressed).</summary>
    public DriverInput PointerInput { get; private set; }

    public bool SteerLeftPressed { get; private set; }
    public bool SteerRightPressed { get; private set; }

    /// <summary>Keyboard steering ramps in at this rate from a standstill, full locks per second.</summary>
    public float KeySteerRateSlow { get; set; } = 6f;

    /// <summary>... and at this rate at <see cref="KeySteerFastSpeed"/> and above.</summary>
    public float KeySteerRateFast { get; set; } = 2.5f;

    public float KeySteerFastSpeed { get; set; } = 200f;

    /// <summary>A released (or reversed) key brings the steering back this many times faster than it ramped in.</summary>
    public float KeySteerReturnFactor { get; set; } = 3f;

    /// <summary>The keyboard's steering now, after the ramp, -1..1.</summary>
    public float KeySteer { get; private set; }

    /// <summary>
    /// The driven car is in the air. Then the driving keys tilt it: the gas key puts the nose down, the
    /// brake key lifts it, left and right roll it; but only keys pressed after take-off, so a throttle or
    /// a turn held over the lip keeps the car level. The gamepad's right stick tilts it too.
    /// </summary>
    public bool Airborne
    {
        get => _airborne;
        set
        {
            if (value == _airborne) return;
            _airborne = value;
            _gasHeldOver = _brakeHeldOver = _leftHeldOver = _rightHeldOver = value;
        }
    }

    /// <summary>
    /// Reads every source for this frame; <paramref name="screen"/> is the window size in pixels and
    /// <paramref name="speedKmh"/> the driven car's speed, which sets how fast keyboard steering ramps on
    /// the game clock (<paramref name="gameDt"/>; the real frame time when not given).
    /// </summary>
    public DriverInput Read(Input input, Vector2 screen, float unscaledDt, float speedKmh = 0f, float gameDt = -1f)
    {
        var pointer = ReadPointer(input, screen, unscaledDt);
        PointerInput = pointer;
        var keys = ReadKeyboard(input, gameDt >= 0f ? gameDt : unscaledDt, speedKmh);
        return DriverInput.Merge(DriverInput.Merge(keys, ReadGamepad(input)), pointer);
    }

    /// <summary>
    /// The keys, with the steering eased in and out: a key is all or nothing, so a short tap at speed
    /// gives a fraction of the lock instead of a swerve, and holding it turns harder the longer it is held.
    /// </summary>
    public DriverInput ReadKeyboard(Input input, float dt = 1f, float speedKmh = 0f)
    {
        float keys = 0;
        if (Any(input, RightKeys)) keys += 1;
        if (Any(input, LeftKeys)) keys -= 1;
        float t = MathUtil.Clamp01(MathF.Abs(speedKmh) / MathF.Max(1f, KeySteerFastSpeed));
        float rate = KeySteerRateSlow + (KeySteerRateFast - KeySteerRateSlow) * t;
        // Toward the middle (let go, or the other key while still turned) it comes back faster than it goes out.
        float step = rate * MathF.Max(0f, dt);
        if (keys == 0f || KeySteer * keys < 0f) step *= KeySteerReturnFactor;
        KeySteer = MathUtil.MoveTowards(KeySteer, keys, step);
        bool gas = Any(input, GasKeys), brake = Any(input, BrakeKeys), left = Any(input, LeftKeys), right = Any(input, RightKeys);
        var d = new DriverInput
        {
            Steer = KeySteer,
            Gas = gas ? 1 : 0,
            Brake = brake ? 1 : 0,
            Handbrake = Any(input, HandbrakeKeys),
            Nitrous = Any(input, NitrousKeys),
        };
        if (_airborne)
        {
            _gasHeldOver &= gas;
            _brakeHeldOver &= brake;
            _leftHeldOver &= left;
            _rightHeldOver &= right;
            d.Pitch = (brake && !_brakeHeldOver ? 1f : 0f) - (gas && !_gasHeldOver ? 1f : 0f);
            d.Roll = (right && !_rightHeldOver ? 1f : 0f) - (left && !_leftHeldOver ? 1f : 0f);
        }
        return d;
    }

    public DriverInput ReadGamepad(Input input)
    {
        var d = new DriverInput
        {
            Steer = input.Axis(PadAxis.LeftX),
            Gas = input.Axis(PadAxis.RightTrigger),
            Brake = input.Axis(PadAxis.LeftTrigger),
            Nitrous = Any(input, NitrousButtons),
            Handbrake = Any(input, HandbrakeButtons),
        };
        if (_airborne)
        {
            // Stick forward puts the nose down, as in a plane.
            d.Pitch = input.Axis(PadAxis.RightY);
            d.Roll = input.Axis(PadAxis.RightX);
        }
        if (Scheme == ControlScheme.Joystick)
        {
            float y = input.Axis(PadAxis.LeftY);
            d.Gas = MathF.Max(d.Gas, -y);
            d.Brake = MathF.Max(d.Brake, y);
        }
        return d;
    }

    private DriverInput ReadPointer(Input input, Vector2 screen, float dt)
    {
        var p = input.MousePosition;
        bool left = input.IsDown(MouseButton.Left);
        bool right = input.IsDown(MouseButton.Right);
        var d = new DriverInput();
        SteerLeftPressed = SteerRightPressed = false;

        switch (Scheme)
        {
            case ControlScheme.Tilt:
            {
                bool inside = screen.X > 0 && p.X >= 0 && p.X <= screen.X && p.Y >= 0 && p.Y <= screen.Y;
                if (inside)
                {
                    float x = (p.X / screen.X - 0.5f) * 2f;
                    float dz = TiltDeadZone;
                    float mag = MathF.Abs(x) <= dz ? 0f : (MathF.Abs(x) - dz) / MathF.Max(1e-3f, TiltRange - dz);
                    d.Steer = MathF.Sign(x) * MathF.Min(1f, mag);
                }
                if (left && !Pedals(ref d, p, screen)) d.Gas = 1;
                if (right) d.Brake = 1;
                break;
            }
            case ControlScheme.SteeringWheel:
                ReadWheel(ref d, input, p, left, screen, dt);
                if (right) d.Gas = 1;
                break;
            case ControlScheme.Joystick:
                ReadStick(ref d, input, p, left, screen);
                if (right) d.Gas = 1;
                break;
            default:
                if (left)
                {
                    if (Layout.SteerLeft.Contains(p, screen)) { d.Steer = -1; SteerLeftPressed = true; }
                    else if (Layout.SteerRight.Contains(p, screen)) { d.Steer = 1; SteerRightPressed = true; }
                    else Pedals(ref d, p, screen);
                }
                break;
        }
        return d;
    }

    /// <summary>Pedal and button regions under a pressed pointer; false when it is on none of them.</summary>
    private bool Pedals(ref DriverInput d, Vector2 p, Vector2 screen)
    {
        if (Layout.Gas.Contains(p, screen)) { d.Gas = 1; return true; }
        if (Layout.Brake.Contains(p, screen)) { d.Brake = 1; return true; }
        if (Layout.Nitrous.Contains(p, screen)) { d.Nitrous = true; d.Gas = 1; return true; }
        if (Layout.Handbrake.Contains(p, screen)) { d.Handbrake = true; return true; }
        return false;
    }

    private void ReadWheel(ref DriverInput d, Input input, Vector2 p, bool left, Vector2 screen, float dt)
    {
        var center = Layout.Wheel.Center(screen);
        float radius = Layout.Wheel.Radius(screen);
        var rel = p - center;
        if (left && input.WasPressed(MouseButton.Left) && rel.Length() <= radius * 1.15f)
        {
            _wheelHeld = true;
            _lastPointerAngle = MathF.Atan2(rel.Y, rel.X) * MathUtil.Rad2Deg;
        }
        if (!left) _wheelHeld = false;

        if (_wheelHeld)
        {
            // Screen y points down, so the angle grows clockwise: turning clockwise steers right.
            if (rel.LengthSquared() > 4f)
            {
                float a = MathF.Atan2(rel.Y, rel.X) * MathUtil.Rad2Deg;
                WheelAngle = Math.Clamp(WheelAngle + MathUtil.WrapSigned(a - _lastPointerAngle), -WheelLockAngle, WheelLockAngle);
                _lastPointerAngle = a;
            }
        }
        else
        {
            WheelAngle = MathUtil.MoveTowards(WheelAngle, 0f, WheelReturnSpeed * dt);
            if (left) Pedals(ref d, p, screen);
        }
        d.Steer = WheelLockAngle > 0 ? WheelAngle / WheelLockAngle : 0f;
    }

    private void ReadStick(ref DriverInput d, Input input, Vector2 p, bool left, Vector2 screen)
    {
        var center = Layout.Stick.Center(screen);
        float radius = Layout.Stick.Radius(screen);
        var rel = p - center;
        if (left && input.WasPressed(MouseButton.Left) && rel.Length() <= radius * 1.3f) _stickHeld = true;
        if (!left) _stickHeld = false;

        if (_stickHeld && radius > 0)
        {
            var v = rel / radius;
            if (v.Length() > 1f) v = Vector2.Normalize(v);
            StickValue = v;
            d.Steer = v.X;
            d.Gas = MathF.Max(0f, -v.Y);
            d.Brake = MathF.Max(0f, v.Y);
        }
        else
        {
            StickValue = Vector2.Zero;
            if (left) Pedals(ref d, p, screen);
        }
    }

    private static bool Any(Input input, PadButton[] buttons)
    {
        for (int i = 0; i < buttons.Length; i++)
            if (buttons[i] != PadButton.None && input.IsDown(buttons[i])) return true;
        return false;
    }

    /// <summary>A driving key is held this frame.</summary>
    public bool KeysDriving(Input input) =>
        Any(input, LeftKeys) || Any(input, RightKeys) || Any(input, GasKeys) || Any(input, BrakeKeys) || Any(input, NitrousKeys);

    /// <summary>The gamepad's stick or triggers are in use this frame.</summary>
    public bool PadDriving(Input input) =>
        MathF.Abs(input.Axis(PadAxis.LeftX)) > 0.3f || input.Axis(PadAxis.RightTrigger) > 0.3f || input.Axis(PadAxis.LeftTrigger) > 0.3f;

    private static bool Any(Input input, Key[] keys)
    {
        for (int i = 0; i < keys.Length; i++)
            if (input.IsDown(keys[i])) return true;
        return false;
    }
}
