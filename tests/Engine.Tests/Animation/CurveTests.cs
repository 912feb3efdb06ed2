/*
 * Checks animation values as functions of time: easing functions, keyed curves, clip tracks that
 * ease between position keys, and the clock that splits scaled from real time. Each test builds
 * its own object, samples it at chosen times and compares the result with numbers worked out by
 * hand. No test leaves state for another, so they can run in any order.
 */
using System.Numerics;
using AirtimeRush.Engine;

namespace AirtimeRush.Engine.Tests.Animation;

public class CurveTests
{
    [Theory]
    [InlineData(Ease.Linear, 0.25f, 0.25f)]
    [InlineData(Ease.Step, 0.99f, 0f)]
    [InlineData(Ease.InQuad, 0.5f, 0.25f)]
    [InlineData(Ease.OutQuad, 0.5f, 0.75f)]
    [InlineData(Ease.InOutQuad, 0.25f, 0.125f)]
    [InlineData(Ease.InOutQuad, 0.75f, 0.875f)]
    [InlineData(Ease.InCubic, 0.5f, 0.125f)]
    [InlineData(Ease.OutCubic, 0.5f, 0.875f)]
    [InlineData(Ease.Smooth, 0.5f, 0.5f)]
    public void Each_ease_maps_the_segment_fraction_as_named(Ease ease, float t, float expected)
    {
        // Compared to four decimals. InOutQuad at 0.25 is 2 * 0.25² = 0.125, and at 0.75 the
        // mirror image, 1 - 0.125 = 0.875.
        Assert.Equal(expected, Easing.Apply(ease, t), 4);
    }

    [Fact]
    public void Every_ease_starts_at_zero_ends_at_one_and_clamps_outside()
    {
        foreach (var ease in Enum.GetValues<Ease>())
        {
            Assert.Equal(0f, Easing.Apply(ease, 0f));
            Assert.Equal(0f, Easing.Apply(ease, -3f));
            // NaN fails every ordered comparison, so a clamp can let it slip through; it has to
            // count as the start of the segment.
            Assert.Equal(0f, Easing.Apply(ease, float.NaN));
            Assert.Equal(1f, Easing.Apply(ease, 1f));
            Assert.Equal(1f, Easing.Apply(ease, 7f));
        }
        // The pop-in overshoots before it settles.
        Assert.True(Easing.Apply(Ease.OutBack, 0.7f) > 1f);
    }

    [Fact]
    public void A_curve_samples_its_keys_in_time_order_each_segment_eased_by_its_first_key()
    {
        // The keys are deliberately out of order: the values below only come out if the
        // constructor sorts them by time.
        var curve = new AnimationCurve(
            new CurveKey(1f, 10f, Ease.InQuad),
            new CurveKey(0f, 0f),
            new CurveKey(2f, 0f, Ease.Step),
            new CurveKey(3f, 5f));

        Assert.Equal(0f, curve.Evaluate(-1f));
        Assert.Equal(5f, curve.Evaluate(0.5f), 4);         // linear
        // InQuad at half-way is 0.25, so the value has dropped by 2.5 to 7.5.
        Assert.Equal(10f - 10f * 0.25f, curve.Evaluate(1.5f), 4); // eased down from 10 to 0
        Assert.Equal(0f, curve.Evaluate(2.9f));            // held
        Assert.Equal(5f, curve.Evaluate(3f));
        Assert.Equal(5f, curve.Evaluate(100f));
        Assert.Equal(3f, curve.Duration);
        Assert.Equal(0f, new AnimationCurve().Evaluate(1f));
        Assert.Throws<ArgumentException>(() => new AnimationCurve(new CurveKey(float.NaN, 1f)));
    }

    [Fact]
    public void A_clip_track_keyed_with_an_ease_samples_along_it()
    {
        var clip = new AnimationClip("rise").Move("", Ease.OutQuad, (0f, Vector3.Zero), (2f, new Vector3(0, 10, 0)));
        var track = clip.Tracks[0];
        // One second is half of the track; OutQuad turns 0.5 into 0.75, hence 7.5 of 10.
        Assert.Equal(7.5f, track.Sample(1f).Y, 4);
        Assert.Equal(10f, track.Sample(2f).Y, 4);
        var linear = new AnimationClip("flat").Move("", (0f, Vector3.Zero), (2f, new Vector3(0, 10, 0)));
        Assert.Equal(5f, linear.Tracks[0].Sample(1f).Y, 4);
    }

    [Fact]
    public void A_suspended_clock_holds_scaled_time_while_real_time_runs()
    {
        var clock = new Clock();
        clock.Suspended = true;
        clock.Advance(0.5f);
        Assert.Equal(0f, clock.Time);
        Assert.Equal(0f, clock.DeltaTime);
        Assert.Equal(0.5f, clock.RealTime);
        clock.Suspended = false;
        clock.Advance(0.5f);
        // Only the second half second counts: time missed while suspended is not caught up.
        Assert.Equal(0.5f, clock.Time);
    }
}
