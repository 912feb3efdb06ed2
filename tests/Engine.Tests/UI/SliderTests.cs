/*
 * Checks UiSlider under mouse dragging, with a custom range, and while hidden. MakeSlider places a
 * track 400 pixels wide at the fixture's default window size and records change events in the
 * caller's list. Pointer x maps to a fraction of the track, which is then scaled to the slider's
 * range. The tests compare both the final value and the recorded events, since a value can change
 * without an event.
 */
using System.Numerics;

namespace AirtimeRush.Engine.Tests.UI;

public class SliderTests
{
    /// <summary>
    /// The list belongs to the caller. Creating the slider at 0.5 records nothing, which the drag
    /// test relies on when it compares the list without clearing it first.
    /// </summary>
    private static UiSlider MakeSlider(UiFixture f, List<float> changes)
    {
        // Track from x 200 to 600 at y 100..140 (reference pixels, 1280×720 window).
        var s = UiBuilder.Slider(f.Root, "volume", 0.5f, changes.Add);
        s.Rect!.Place(Vector2.Zero, new Vector2(200, 100), new Vector2(400, 40));
        return s;
    }

    [Fact]
    public void Dragging_along_the_track_sets_the_value_and_fires_the_change_event()
    {
        using var f = new UiFixture();
        var changes = new List<float>();
        var s = MakeSlider(f, changes);
        f.Frame();

        // The press alone sets the value, before any movement: (300 - 200) / 400 = 0.25.
        f.Press(new Vector2(300, 120)); // 25 % along
        Assert.Equal(0.25f, s.Value, 3);
        f.Input.SetMousePosition(new Vector2(500, 300)); // dragging off the track keeps following x
        f.Frame();
        Assert.Equal(0.75f, s.Value, 3);
        // Unclamped, this would be (900 - 200) / 400 = 1.75.
        f.Input.SetMousePosition(new Vector2(900, 120)); // past the end clamps
        f.Frame();
        f.Release(new Vector2(900, 120));
        Assert.Equal(1f, s.Value);
        // Three entries also show that releasing at the clamped end fires no further event.
        Assert.Equal(new[] { 0.25f, 0.75f, 1f }, changes.Select(v => MathF.Round(v, 3)));

        // The fill covers the track up to the value; the handle sits at it.
        s.Value = 0.5f;
        // The fill and handle are read after a frame, so the new value has been laid out: 0.5 of
        // 400 pixels gives a fill 200 wide and a handle centred at x 400.
        f.Frame();
        Assert.Equal(new Rect(200, 100, 200, 40), s.FillRect!.ScreenRect);
        Assert.Equal(400, s.HandleRect!.ScreenRect.Center.X, 2);
    }

    [Fact]
    public void Range_and_whole_numbers()
    {
        using var f = new UiFixture();
        var changes = new List<float>();
        var s = MakeSlider(f, changes);
        s.MinValue = 0;
        s.MaxValue = 10;
        s.WholeNumbers = true;
        f.Frame();
        // Drops anything recorded while the range was being set up, so the list holds just what
        // the press causes.
        changes.Clear();
        f.Press(new Vector2(343, 120)); // 35.75 % → 3.575 → 4
        f.Release(new Vector2(343, 120));
        Assert.Equal(4f, s.Value);
        s.SetValueWithoutNotify(2);
        // The list still holds the 4 alone, so the silent setter raised no event for 2.
        Assert.Equal(new[] { 4f }, changes);
    }

    [Fact]
    public void Mouse_drag_over_a_hidden_slider_does_nothing()
    {
        using var f = new UiFixture();
        var changes = new List<float>();
        var s = MakeSlider(f, changes);
        f.Frame();
        s.Object.SetActive(false);
        // On a visible slider this press would set 0.25, so an unchanged 0.5 and an empty list
        // show that the hidden track took no input.
        f.Press(new Vector2(300, 120));
        f.Release(new Vector2(300, 120));
        Assert.Empty(changes);
        Assert.Equal(0.5f, s.Value);
    }
}
