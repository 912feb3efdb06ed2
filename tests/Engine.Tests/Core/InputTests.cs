/*
 * Checks how key changes made between two frames look once the next frame has run, and that a
 * press or release edge lasts for one frame only.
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
        // The key was already down, so the tap adds no new press edge.
        Assert.False(input.WasPressed(Key.Up));
        input.TapKey(Key.D1);
        // Called before a frame has seen the D1 tap, so that tap is lost along with the held Up
        // key.
        input.ReleaseAll();
        host.RunFrames(1);
        Assert.False(input.IsDown(Key.D1));
        Assert.False(input.IsDown(Key.Up));
    }
}
