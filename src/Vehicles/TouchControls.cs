using System.Numerics;
using AirtimeRush.Engine;

namespace AirtimeRush.Vehicles;

/// <summary>
/// The driving-control canvas: reads the chosen scheme (see <see cref="ControlScheme"/>) plus keyboard
/// and gamepad every frame and drives the player's car with it. The player's car is <see cref="Vehicle"/>
/// when set, else the newest enabled car without an AI driver.
///
/// The hand-brake is passed on when it changes (pulled or let go), so a game rule that holds the car
/// with the hand-brake every frame is not undone by a player who is not touching it.
///
/// As a screen overlay it learns the window size from the renderer each frame (1280×720 headless).
/// Drawing the controls is left to UI widgets, which can read <see cref="Reader"/> for pressed states.
/// </summary>
public sealed class TouchControls : Behaviour, IScreenOverlay
{
    private VehicleController? _driven;
    private bool _lastHandbrake;

    public const string DefaultCanvasTag = "Pilo_Canvas";
    public const string DefaultInterfaceTag = "ingamegui";
    public const string DefaultControlsChangedMessage = "enable_Controls_Tick";

    /// <summary>Tag of the canvas object, given to it at creation when it has none.</summary>
    public string CanvasTag { get; set; } = DefaultCanvasTag;

    /// <summary>Preference key under which the chosen scheme is stored.</summary>
    public string ControlTypeKey { get; set; } = "control_type";

    /// <summary>Tag of the in-race interface told about a new scheme.</summary>
    public string InterfaceTag { get; set; } = DefaultInterfaceTag;

    /// <summary>Message sent to the in-race interface after the scheme changed.</summary>
    public string ControlsChangedMessage { get; set; } = DefaultControlsChangedMessage;

    /// <summary>Preference key of when the on-screen controls show: "auto", "on" or "off".</summary>
    public string OnScreenKey { get; set; } = "onscreen_controls";

    /// <summary>
    /// Whether the on-screen driving controls are drawn now. "on" always, "off" never; "auto" (the
    /// default) shows them from a mouse press until the keyboard or a gamepad drives again, so a
    /// keyboard player never has buttons over the road. The pointer works the controls either way.
    /// </summary>
    public bool ShowOnScreen { get; private set; }

    /// <summary>The stored mode: "auto", "on" or "off".</summary>
    public string OnScreenMode { get; private set; } = "auto";

    /// <summary>Stores when the on-screen controls show ("auto", "on" or "off"; anything else is "auto").</summary>
    public void SetOnScreenControls(string mode)
    {
        ApplyOnScreen(mode);
        Prefs.SetString(OnScreenKey, OnScreenMode);
    }

    private void ApplyOnScreen(string mode)
    {
        OnScreenMode = mode is "on" or "off" ? mode : "auto";
        ShowOnScreen = OnScreenMode == "on" || (OnScreenMode == "auto" && ShowOnScreen);
    }

    /// <summary>Take the stored scheme when created.</summary>
    public bool LoadStoredTypeOnCreate { get; set; } = true;

    /// <summary>The car to drive; null drives the newest player car.</summary>
    public VehicleController? Vehicle { get; set; }

    public ControlReader Reader { get; } = new();

    /// <summary>The scheme number as stored (0 buttons, 1 tilt, 2 steering wheel, 3 joystick).</summary>
    public int ControlType { get; private set; }

    /// <summary>Window size in pixels, as last drawn.</summary>
    public Vector2 ScreenSize { get; set; } = new(ScreenRegion.ReferenceWidth, ScreenRegion.ReferenceHeight);

    /// <summary>What the player asked for this frame.</summary>
    public DriverInput LastInput { get; private set; }

    public int Order => 50;

    /// <summary>Switches the scheme, stores it and tells the in-race interface.</summary>
    public void SetControlType(int index)
    {
        ApplyType(index);
        Prefs.SetInt(ControlTypeKey, index);
        World.Find(InterfaceTag)?.Send(ControlsChangedMessage);
    }

    private void ApplyType(int index)
    {
        ControlType = index;
        Reader.Scheme = (ControlScheme)Math.Clamp(index, 0, 3);
    }

    protected override void OnCreate()
    {
        if (Object.Tag == SceneObject.Untagged) Object.Tag = CanvasTag;
        if (LoadStoredTypeOnCreate) ApplyType(Prefs.GetInt(ControlTypeKey));
        ApplyOnScreen(Prefs.GetString(OnScreenKey));
    }

    protected override void OnActivate()
    {
        if (!World.Overlays.Contains(this)) World.Overlays.Add(this);
    }

    protected override void OnDeactivate()
    {
        World.Overlays.Remove(this);
    }

    protected override void OnFrame()
    {
        var car = Vehicle is { IsDestroyed: false } v ? v : VehicleController.FindPlayer();
        Reader.Airborne = car != null && !car.IsGrounded;
        // Steering eases in on the game clock: paused, the keys turn nothing.
        var input = Reader.Read(World.Input, ScreenSize, Clock.UnscaledDeltaTime, car?.Speed ?? 0f, Clock.DeltaTime);
        LastInput = input;
        UpdateOnScreen(World.Input);

        if (car != _driven)
        {
            _driven = car;
            _lastHandbrake = false;
        }
        if (car == null || car.IsAiControlled) return;

        car.GasInput = input.Gas;
        car.BrakeInput = input.Brake;
        car.SteerInput = input.Steer;
        car.NitrousInput = input.Nitrous;
        car.PitchInput = input.Pitch;
        car.RollInput = input.Roll;
        if (input.Handbrake != _lastHandbrake)
        {
            car.HandbrakeInput = input.Handbrake ? 1f : 0f;
            _lastHandbrake = input.Handbrake;
        }
    }

    private void UpdateOnScreen(Input input)
    {
        if (OnScreenMode != "auto")
        {
            ShowOnScreen = OnScreenMode == "on";
            return;
        }
        if (input.WasPressed(MouseButton.Left) || input.WasPressed(MouseButton.Right)) ShowOnScreen = true;
        else if (ShowOnScreen && (Reader.KeysDriving(input) || Reader.PadDriving(input))) ShowOnScreen = false;
    }

    public void Draw(World world, int screenWidth, int screenHeight)
    {
        if (screenWidth > 0 && screenHeight > 0) ScreenSize = new Vector2(screenWidth, screenHeight);
    }
}
