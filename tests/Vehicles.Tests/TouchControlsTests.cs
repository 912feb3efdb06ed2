/*
 * Checks how TouchControls turns mouse, keyboard and gamepad input into the inputs of a
 * VehicleController. A Rig holds a headless host, a car and the controls; a test writes key,
 * button or axis state to rig.Input, runs frames so the controls read it, and then looks at the
 * car. Input state lasts until it is changed, so keys must be released explicitly. The test of
 * tilting in the air uses a DriveFixture instead, because it needs ground to leave and to land on.
 */
using System.Numerics;
using AirtimeRush.Engine;

namespace AirtimeRush.Vehicles.Tests;

/// <summary>Stands in for the in-race interface that ticks the chosen scheme.</summary>
internal sealed class TickListener : Behaviour
{
    public int Calls;

#pragma warning disable IDE1006 // named after the message it answers
    public void enable_Controls_Tick() => Calls++;
#pragma warning restore IDE1006
}

public class TouchControlsTests
{
    private sealed class Rig : IDisposable
    {
        /// <summary>
        /// The order matters. Preferences switch to memory before any component is built, and a
        /// given screen size is set before the first frame; without one the controls keep their
        /// default. The scheme is chosen after a frame has run, so it replaces whatever the
        /// controls started with.
        /// </summary>
        public Rig(int scheme, Vector2? screen = null)
        {
            Prefs.UseMemory();
            Host = new EngineHost(new HeadlessBackend(0.02f));
            var carObj = VehicleBuilder.Build(Host.World, configure: c => c.CreateAudio = false);
            Car = carObj.GetComponent<VehicleController>()!;
            var canvas = new SceneObject(Host.World, "Controls");
            Controls = canvas.AddComponent(new TouchControls());
            if (screen is Vector2 s) Controls.ScreenSize = s;
            Host.RunFrames(1);
            Controls.SetControlType(scheme);
        }

        public EngineHost Host { get; }
        public Input Input => Host.World.Input;
        public VehicleController Car { get; }
        public TouchControls Controls { get; }

        public void Dispose() => Host.Dispose();
    }

    // Centres of the default regions on a 1280×720 window.
    private static readonly Vector2 SteerRightButton = new(285, 600);
    private static readonly Vector2 GasPedal = new(1165, 590);
    private static readonly Vector2 BrakePedal = new(985, 600);
    /// <summary>
    /// Drags in the cases below grab the wheel 150 pixels from here. Screen Y grows downward, so an
    /// offset of (0, -150) is the top.
    /// </summary>
    private static readonly Vector2 WheelCentre = new(200, 530);
    private static readonly Vector2 StickCentre = new(190, 540);

    /// <summary>
    /// The expected numbers show each scheme's response. In tilt, x = 650 is 10 pixels right of the
    /// middle and still gives 0, while x = 1088 gives full lock well short of the edge. On the
    /// wheel, 90 degrees clockwise gives 0.667, which fits full lock at 135 degrees; the long left
    /// drag goes in quarter turns, since a half turn in one frame would not show its direction. The
    /// joystick's (120, -120) is limited to length 1, hence 0.707 on both axes.
    /// </summary>
    public static TheoryData<string, int, Action<Input>[], float, float> Schemes => new()
    {
        // name, scheme, one action per frame, expected steer, expected gas
        { "buttons: right button", 0, new Action<Input>[] { i => Press(i, SteerRightButton) }, 1f, 0f },
        { "buttons: gas pedal", 0, new Action<Input>[] { i => Press(i, GasPedal) }, 0f, 1f },
        { "buttons: brake pedal gives no gas", 0, new Action<Input>[] { i => Press(i, BrakePedal) }, 0f, 0f },
        { "buttons: the right button does nothing in the middle of the screen", 0, new Action<Input>[] { i => Press(i, new(640, 300)) }, 0f, 0f },
        // Key steering eases in: a standstill car is at full lock within a fifth of a second.
        { "buttons: keyboard left and W held", 0, Enumerable.Repeat<Action<Input>>(i => { i.SetKey(Key.Left, true); i.SetKey(Key.W, true); }, 12).ToArray(), -1f, 1f },
        { "tilt: pointer far right, no button", 1, new Action<Input>[] { i => i.SetMousePosition(new(1088, 300)) }, 1f, 0f },
        { "tilt: pointer a quarter from the left, left button for gas", 1, new Action<Input>[] { i => Press(i, new(320, 300)) }, -0.697f, 1f },
        { "tilt: pointer in the middle", 1, new Action<Input>[] { i => i.SetMousePosition(new(650, 300)) }, 0f, 0f },
        { "wheel: grabbed at the top and turned a quarter clockwise", 2, new Action<Input>[]
            { i => Press(i, WheelCentre + new Vector2(0, -150)), i => Press(i, WheelCentre + new Vector2(150, 0)) }, 0.667f, 0f },
        { "wheel: turned left past the lock stops at full lock, right button is gas", 2, new Action<Input>[]
            {
                i => Press(i, WheelCentre + new Vector2(0, -150)),
                i => Press(i, WheelCentre + new Vector2(-150, 0)),
                i => Press(i, WheelCentre + new Vector2(0, 150)),
                i => { Press(i, WheelCentre + new Vector2(150, 0)); i.SetMouseButton(MouseButton.Right, true); },
            }, -1f, 1f },
        { "wheel: dragging outside the wheel first does not turn it", 2, new Action<Input>[]
            { i => Press(i, new(640, 300)), i => Press(i, new(700, 300)) }, 0f, 0f },
        { "joystick: pushed up and right", 3, new Action<Input>[]
            { i => Press(i, StickCentre), i => Press(i, StickCentre + new Vector2(120, -120)) }, 0.707f, 0.707f },
        { "joystick: gamepad stick up steers and gives gas", 3, new Action<Input>[]
            { i => { i.SetAxis(PadAxis.LeftX, -1f); i.SetAxis(PadAxis.LeftY, -1f); } }, -1f, 1f },
        { "gamepad trigger and stick in the buttons scheme", 0, new Action<Input>[]
            { i => { i.SetAxis(PadAxis.RightTrigger, 1f); i.SetAxis(PadAxis.LeftX, 0.575f); } }, 0.5f, 1f },
        { "gamepad in tilt too", 1, new Action<Input>[]
            { i => { i.SetMousePosition(new(640, 300)); i.SetAxis(PadAxis.RightTrigger, 0.6f); i.SetAxis(PadAxis.LeftX, -1f); } }, -1f, 0.6f },
    };

    /// <summary>
    /// The button stays down after the call, so a later Press elsewhere is a drag and not a new
    /// click.
    /// </summary>
    private static void Press(Input i, Vector2 at)
    {
        i.SetMousePosition(at);
        i.SetMouseButton(MouseButton.Left, true);
    }

    [Theory]
    [MemberData(nameof(Schemes))]
    public void Each_scheme_turns_a_scripted_input_into_steering_and_gas(string name, int scheme, Action<Input>[] frames, float steer, float gas)
    {
        _ = name;
        using var rig = new Rig(scheme);
        // Each action gets a frame of its own, since a drag exists only as a change between frames
        // and key steering builds up over several.
        foreach (var frame in frames)
        {
            frame(rig.Input);
            rig.Host.RunFrames(1);
        }
        Assert.Equal(steer, rig.Car.SteerInput, 2);
        Assert.Equal(gas, rig.Car.GasInput, 2);
    }

    [Theory]
    [InlineData(Key.Left)]
    [InlineData(Key.Right)]
    public void The_nitrous_key_works_while_steering_either_way_with_the_arrows(Key arrow)
    {
        using var rig = new Rig(0);
        rig.Input.SetKey(arrow, true);
        rig.Input.SetKey(Key.Up, true);
        rig.Input.SetKey(Key.LeftShift, true);
        rig.Host.RunFrames(12);
        Assert.True(rig.Car.NitrousInput);
        Assert.Equal(arrow == Key.Left ? -1f : 1f, rig.Car.SteerInput, 2);
        rig.Input.SetKey(Key.LeftShift, false);
        rig.Input.SetKey(Key.N, true);
        rig.Host.RunFrames(1);
        Assert.True(rig.Car.NitrousInput);
    }

    [Fact]
    public void Regions_scale_with_a_larger_window()
    {
        using var rig = new Rig(0, new Vector2(2560, 1440));
        // Twice the window moves the pedal's centre from (1165, 590) to (2330, 1180). The old
        // centre must then give no gas, which shows that the region moved and did not merely grow.
        Press(rig.Input, GasPedal * 2f);
        rig.Host.RunFrames(1);
        Assert.Equal(1f, rig.Car.GasInput);
        Press(rig.Input, GasPedal);
        rig.Host.RunFrames(1);
        Assert.Equal(0f, rig.Car.GasInput);
    }

    [Fact]
    public void In_auto_the_on_screen_controls_show_after_a_mouse_press_and_hide_while_the_keyboard_or_a_gamepad_drives()
    {
        using var rig = new Rig(0);
        rig.Host.RunFrames(1);
        Assert.Equal("auto", rig.Controls.OnScreenMode);
        Assert.False(rig.Controls.ShowOnScreen);
        rig.Input.SetMousePosition(GasPedal);
        rig.Input.SetMouseButton(MouseButton.Left, true);
        rig.Host.RunFrames(1);
        Assert.True(rig.Controls.ShowOnScreen);
        Assert.Equal(1f, rig.Car.GasInput); // the press that shows them also works them
        rig.Input.SetMouseButton(MouseButton.Left, false);
        rig.Input.SetKey(Key.Up, true);
        rig.Host.RunFrames(1);
        Assert.False(rig.Controls.ShowOnScreen);
        rig.Input.SetKey(Key.Up, false);
        // A fresh press comes between the two drivers, so the last check sets the trigger against
        // a mouse press, not just against controls the keyboard had hidden.
        rig.Input.SetMouseButton(MouseButton.Left, true);
        rig.Host.RunFrames(1);
        rig.Input.SetMouseButton(MouseButton.Left, false);
        rig.Input.SetAxis(PadAxis.RightTrigger, 1f);
        rig.Host.RunFrames(1);
        Assert.False(rig.Controls.ShowOnScreen);
    }

    [Theory]
    [InlineData("on", true)]
    [InlineData("off", false)]
    public void The_on_screen_controls_setting_on_or_off_holds_whatever_drives(string mode, bool shown)
    {
        using var rig = new Rig(0);
        rig.Controls.SetOnScreenControls(mode);
        Assert.Equal(mode, Prefs.GetString(rig.Controls.OnScreenKey));
        // In auto a key hides the controls and a mouse press shows them; neither may override a
        // fixed mode.
        rig.Input.SetKey(Key.Up, true);
        rig.Host.RunFrames(1);
        Assert.Equal(shown, rig.Controls.ShowOnScreen);
        rig.Input.SetMouseButton(MouseButton.Left, true);
        rig.Host.RunFrames(1);
        Assert.Equal(shown, rig.Controls.ShowOnScreen);
    }

    [Fact]
    public void A_hand_brake_set_by_the_game_stays_on_until_the_player_works_the_hand_brake()
    {
        using var rig = new Rig(0);
        // Written straight to the car, as game code would do. The frames with W held must not
        // clear it, so the controls have to leave HandbrakeInput alone until the player uses the
        // hand brake.
        rig.Car.HandbrakeInput = 1f;
        rig.Input.SetKey(Key.W, true);
        rig.Host.RunFrames(3);
        Assert.Equal(1f, rig.Car.HandbrakeInput);

        rig.Input.SetKey(Key.Space, true);
        rig.Host.RunFrames(1);
        Assert.Equal(1f, rig.Car.HandbrakeInput);
        // While Space is down the value is 1 either way; only the release shows that the player
        // has taken over, as it must bring the value to 0.
        rig.Input.SetKey(Key.Space, false);
        rig.Host.RunFrames(1);
        Assert.Equal(0f, rig.Car.HandbrakeInput);
    }

    [Fact]
    public void Setting_the_control_type_stores_it_and_tells_the_interface()
    {
        using var rig = new Rig(0);
        var gui = new SceneObject(rig.Host.World, "HUD") { Tag = "ingamegui" };
        var listener = gui.AddComponent(new TickListener());
        rig.Host.RunFrames(1);

        // The rig's own SetControlType call ran before the listener existed, so exactly one call
        // is expected.
        rig.Controls.SetControlType(2);

        Assert.Equal(2, Prefs.GetInt("control_type"));
        Assert.Equal(1, listener.Calls);
        Assert.Equal(2, rig.Controls.ControlType);
        Assert.Equal(ControlScheme.SteeringWheel, rig.Controls.Reader.Scheme);
        // The rig creates this object as "Controls", yet it must carry this tag and be what Find
        // returns for the same string.
        Assert.Equal("Pilo_Canvas", rig.Controls.Object.Tag);
        Assert.Same(rig.Controls.Object, rig.Host.World.Find("Pilo_Canvas"));
    }

    [Fact]
    public void The_controls_leave_an_ai_car_alone_and_drive_the_player_car()
    {
        using var rig = new Rig(0);
        var ai = VehicleBuilder.Build(rig.Host.World, configure: c => c.CreateAudio = false);
        ai.AddComponent(new AiDriver());
        rig.Host.RunFrames(1);
        rig.Input.SetKey(Key.W, true);
        rig.Host.RunFrames(1);
        Assert.Equal(1f, rig.Car.GasInput);
        // The AI may set gas of its own, so only the full value that W gives is ruled out.
        Assert.NotEqual(1f, ai.GetComponent<VehicleController>()!.GasInput);
    }

    [Fact]
    public void In_the_air_keys_pressed_after_take_off_tilt_the_car_and_keys_held_over_the_lip_do_not()
    {
        Prefs.UseMemory();
        using var f = new DriveFixture(configure: c => c.CreateAudio = false);
        new SceneObject(f.World, "Controls").AddComponent(new TouchControls());
        var input = f.World.Input;
        f.Run(0.5f);
        // Both keys go down while the wheels are on the road, which is what bars them from tilting
        // the car until they are pressed afresh.
        input.SetKey(Key.Up, true);
        input.SetKey(Key.Right, true);
        f.Run(0.5f);

        // Over the lip with the throttle and a right turn held: they keep the car level.
        f.CarObject.Transform.Position += new Vector3(0, 15, 0);
        f.Run(0.2f);
        Assert.False(f.Car.IsGrounded);
        Assert.Equal((0f, 0f), (f.Car.PitchInput, f.Car.RollInput));
        Assert.Equal(1f, f.Car.GasInput);

        // The gamepad's right stick tilts at any time in the air.
        input.SetAxis(PadAxis.RightX, 1f);
        input.SetAxis(PadAxis.RightY, -1f);
        f.Run(0.04f);
        Assert.Equal((-1f, 1f), (f.Car.PitchInput, f.Car.RollInput));
        input.SetAxis(PadAxis.RightX, 0f);
        input.SetAxis(PadAxis.RightY, 0f);

        // Let go of the turn and press it again: it rolls. A fresh brake lifts the nose; a fresh gas drops it.
        input.SetKey(Key.Right, false);
        // The release needs frames of its own; without them the key would never be seen up, and
        // the next press would not count as fresh.
        f.Run(0.04f);
        input.SetKey(Key.Right, true);
        input.SetKey(Key.Down, true);
        f.Run(0.04f);
        // Up is still held from the ground here, yet pitch is 1 and not 0, so only the fresh brake
        // counts.
        Assert.Equal((1f, 1f), (f.Car.PitchInput, f.Car.RollInput));
        input.SetKey(Key.Down, false);
        input.SetKey(Key.Up, false);
        f.Run(0.04f);
        input.SetKey(Key.Up, true);
        f.Run(0.04f);
        Assert.Equal(-1f, f.Car.PitchInput);

        // Wheels down: the same keys drive again and tilt nothing.
        f.Host.WaitUntil(() => f.Car.GroundedWheelCount == 4, 500, "the car never landed");
        // Up and Right are still held from the air. The half second gives the eased key steering
        // time to reach full lock.
        f.Run(0.5f);
        Assert.Equal((0f, 0f), (f.Car.PitchInput, f.Car.RollInput));
        Assert.Equal(1f, f.Car.GasInput);
        Assert.Equal(1f, f.Car.SteerInput, 2);
    }
}
