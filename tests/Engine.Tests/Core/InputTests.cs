/*
 * Checks how input that arrives between frames turns into the state the game reads during a frame.
 * The tests play the part of the window: they feed keys, buttons, axes, focus and the pad's
 * connection into World.Input, then run a frame so that the change takes effect. One-frame signals
 * such as WasPressed, WasReleased and GamepadLost are checked again a frame later, to see that
 * they have gone.
 */
namespace AirtimeRush.Engine.Tests.Core;

public class InputTests
{
    [Fact]
    public void A_key_tapped_between_two_frames_reads_as_pressed_for_one_frame_then_released()
    {
        using var host = new EngineHost(new HeadlessBackend());
        var input = host.World.Input;
        host.RunFrames(1);

        // The key goes down and up before any frame sees it. The next frame must still show it as
        // down, and the one after that as released, or quick taps would be missed.
        input.TapKey(Key.Escape);
        host.RunFrames(1);
        Assert.True(input.WasPressed(Key.Escape));
        Assert.True(input.IsDown(Key.Escape));

        host.RunFrames(1);
        Assert.False(input.IsDown(Key.Escape));
        Assert.True(input.WasReleased(Key.Escape));
        host.RunFrames(1);
        Assert.False(input.WasReleased(Key.Escape));

        // A tap on a key that is held stays a held key; a tap lost with the focus is dropped.
        input.SetKey(Key.Up, true);
        host.RunFrames(1);
        input.TapKey(Key.Up);
        host.RunFrames(1);
        Assert.True(input.IsDown(Key.Up));
        Assert.False(input.WasPressed(Key.Up));
        input.TapKey(Key.D1);
        // Clears both the tap still waiting for a frame and the Up key held since earlier.
        input.ReleaseAll();
        host.RunFrames(1);
        Assert.False(input.IsDown(Key.D1));
        Assert.False(input.IsDown(Key.Up));
    }

    [Fact]
    public void The_focus_the_window_reports_is_seen_from_the_next_frame_and_there_is_focus_without_a_window()
    {
        using var host = new EngineHost(new HeadlessBackend());
        var input = host.World.Input;
        host.RunFrames(1);
        Assert.True(input.WindowFocused);

        input.SetWindowFocused(false);
        // The new value waits for the next frame, so focus does not change partway through one.
        Assert.True(input.WindowFocused);
        host.RunFrames(1);
        Assert.False(input.WindowFocused);
        host.RunFrames(1);
        Assert.False(input.WindowFocused);

        input.SetWindowFocused(true);
        host.RunFrames(1);
        Assert.True(input.WindowFocused);
    }

    [Theory]
    // What the player did last before the pad went away, and whether that counts as the pad being lost.
    [InlineData("pad button", true)]
    [InlineData("stick", true)]
    [InlineData("trigger", true)]
    [InlineData("nothing", false)]
    [InlineData("stick drift", false)]
    [InlineData("pad then key", false)]
    [InlineData("pad then click", false)]
    [InlineData("key then pad", true)]
    public void A_gamepad_that_disconnects_is_lost_only_when_it_was_the_device_in_use(string lastUse, bool lost)
    {
        using var host = new EngineHost(new HeadlessBackend());
        var input = host.World.Input;
        input.GamepadConnected = true;
        host.RunFrames(1);

        void PressPad()
        {
            input.SetPadButton(PadButton.A, true);
            host.RunFrames(1);
            input.SetPadButton(PadButton.A, false);
            host.RunFrames(1);
        }
        // Moves the axis for one frame and lets it spring back. A push of 0.8 makes the pad the
        // device in use while 0.3 counts as drift, so the limit lies between them.
        void Axis(PadAxis axis, float v)
        {
            input.SetAxis(axis, v);
            host.RunFrames(1);
            input.SetAxis(axis, 0f);
            host.RunFrames(1);
        }
        void KeyPress()
        {
            input.TapKey(Key.Up);
            // Two frames, one for the press and one for the release.
            host.RunFrames(2);
        }
        switch (lastUse)
        {
            case "pad button": PressPad(); break;
            case "stick": Axis(PadAxis.LeftX, -0.8f); break;
            case "trigger": Axis(PadAxis.RightTrigger, 1f); break;
            case "stick drift": Axis(PadAxis.LeftY, 0.3f); break;
            case "pad then key": PressPad(); KeyPress(); break;
            case "pad then click":
                PressPad();
                input.TapMouseButton(MouseButton.Left);
                host.RunFrames(2);
                break;
            case "key then pad": KeyPress(); PressPad(); break;
        }
        Assert.Equal(lost, input.GamepadInUse);

        input.GamepadConnected = false;
        host.RunFrames(1);
        // The loss is reported for a single frame, and only if the pad was in use when it went
        // away.
        Assert.Equal(lost, input.GamepadLost);
        Assert.False(input.GamepadInUse);
        host.RunFrames(1);
        Assert.False(input.GamepadLost);
    }
}
