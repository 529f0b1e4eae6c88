/*
 * Checks the numeric behaviour of AnimationCurve: the factory shapes (Linear, EaseInOut,
 * Constant), Hermite interpolation from key tangents, and the editing of keys. Each test builds
 * its own curve and compares Evaluate with values worked out by hand, so tests share no state.
 * Outside the key range a curve holds its nearest end value. NaN is the special input: it gives
 * zero on a curve without keys and NaN on one with keys.
 */
namespace Platform.Tests.Animation;

public class AnimationCurveTests
{
    [Theory]
    [InlineData(-5f)]
    [InlineData(0f)]
    [InlineData(0.5f)]
    [InlineData(1f)]
    [InlineData(100f)]
    public void An_empty_curve_evaluates_to_zero(float time)
    {
        var curve = new AnimationCurve();
        Assert.Equal(0, curve.length);
        Assert.Equal(0f, curve.Evaluate(time));
        // NaN also gives zero here, because with no keys there is nothing to interpolate; a curve
        // with keys passes NaN through instead.
        Assert.Equal(0f, curve.Evaluate(float.NaN));
    }

    [Theory]
    [InlineData(0f, 0f)]
    [InlineData(0.25f, 0.25f)]
    [InlineData(0.7f, 0.7f)]
    [InlineData(1f, 1f)]
    [InlineData(-3f, 0f)]
    [InlineData(4f, 1f)]
    public void Linear_is_a_straight_line_clamped_outside(float time, float expected)
    {
        Assert.Equal(expected, AnimationCurve.Linear(0f, 0f, 1f, 1f).Evaluate(time), 6);
    }

    [Fact]
    public void Linear_over_other_ranges()
    {
        var curve = AnimationCurve.Linear(2f, 10f, 6f, -10f);
        // The slope is (−10 − 10) / (6 − 2) = −5 per unit, so time 4 gives 10 − 5·2 = 0 and time 3
        // gives 5.
        Assert.Equal(0f, curve.Evaluate(4f), 5);
        Assert.Equal(5f, curve.Evaluate(3f), 5);
        Assert.Equal(10f, curve.Evaluate(0f));
        Assert.Equal(-10f, curve.Evaluate(60f));
        // Start and end share time 1, so there is no range to interpolate over; the end value 7
        // wins, even for a time before it.
        Assert.Equal(7f, AnimationCurve.Linear(1f, 3f, 1f, 7f).Evaluate(0f));
    }

    [Theory]
    [InlineData(0f, 0f)]
    [InlineData(0.25f, 0.15625f)]
    [InlineData(0.5f, 0.5f)]
    [InlineData(0.75f, 0.84375f)]
    [InlineData(1f, 1f)]
    [InlineData(-1f, 0f)]
    [InlineData(2f, 1f)]
    public void EaseInOut_is_the_smooth_step(float time, float expected)
    {
        // The expected values follow 3t² − 2t³: at 0.25 that is 0.1875 − 0.03125 = 0.15625.
        Assert.Equal(expected, AnimationCurve.EaseInOut(0f, 0f, 1f, 1f).Evaluate(time), 6);
    }

    [Fact]
    public void EaseInOut_midpoint_on_a_scaled_range_and_flat_ends()
    {
        var curve = AnimationCurve.EaseInOut(0f, 200f, 0.4f, 512f);
        // By symmetry the middle of the range gives the mean of the ends, (200 + 512) / 2 = 356.
        Assert.Equal(356f, curve.Evaluate(0.2f), 3);
        // Time 0.001 is 0.0025 of the range, so the smooth step has risen by about 3·0.0025²·312 ≈
        // 0.006. A straight line would already be 0.78 up, which the limit of 0.01 rejects.
        var nearStart = curve.Evaluate(0.001f) - 200f;
        Assert.InRange(nearStart, 0f, 0.01f);
    }

    [Fact]
    public void Constant_and_single_key_curves_hold_their_value()
    {
        Assert.Equal(3f, AnimationCurve.Constant(0f, 1f, 3f).Evaluate(0.4f));
        Assert.Equal(3f, AnimationCurve.Constant(0f, 1f, 3f).Evaluate(-9f));
        var single = new AnimationCurve(new Keyframe(2f, -4f));
        Assert.Equal(-4f, single.Evaluate(0f));
        Assert.Equal(-4f, single.Evaluate(9f));
    }

    [Fact]
    public void Hermite_uses_the_tangents_between_keys()
    {
        // Keys 0 → 0 and 2 → 0 with slope 1 out of the first and slope −1 into the second: h10·dt·1 + h11·dt·(−1)
        // at the middle = 2·(0.125 + 0.125) = 0.5.
        var curve = new AnimationCurve(new Keyframe(0f, 0f, 0f, 1f), new Keyframe(2f, 0f, -1f, 0f));
        Assert.Equal(0.5f, curve.Evaluate(1f), 6);

        // An infinite tangent makes a step.
        var step = new AnimationCurve(new Keyframe(0f, 1f, 0f, float.PositiveInfinity), new Keyframe(1f, 5f));
        // The left key's value holds right up to the next key, and the new value applies from
        // exactly that key's time.
        Assert.Equal(1f, step.Evaluate(0.99f));
        Assert.Equal(5f, step.Evaluate(1f));
    }

    [Fact]
    public void Keys_stay_sorted_and_unique()
    {
        // The keys arrive out of order and two of them share time 1. The first of the pair is
        // kept, so the value there is 10 and not 99.
        var curve = new AnimationCurve(new Keyframe(1f, 10f), new Keyframe(0f, 0f), new Keyframe(1f, 99f));
        Assert.Equal(2, curve.length);
        Assert.Equal(0f, curve[0].time);
        Assert.Equal(10f, curve[1].value);

        // AddKey returns the index at which the key was sorted in, or −1 when the time is already
        // taken or is NaN.
        Assert.Equal(1, curve.AddKey(0.5f, 5f));
        Assert.Equal(-1, curve.AddKey(0.5f, 6f));
        Assert.Equal(-1, curve.AddKey(float.NaN, 6f));
        Assert.Equal([0f, 0.5f, 1f], curve.keys.Select(k => k.time).ToArray());

        // The keys property hands out a copy, so writing to the array must not reach the curve.
        var copy = curve.keys;
        copy[0].value = 123f;
        Assert.Equal(0f, curve[0].value);

        curve.RemoveKey(1);
        Assert.Equal(2, curve.length);
        // Keys 0 and 1 remain. Moving the first onto time 1 collides with the other, so the move
        // is refused with −1 and both keys stay.
        Assert.Equal(-1, curve.MoveKey(0, new Keyframe(1f, 3f)));
        Assert.Equal(2, curve.length);
        // Moving the key from time 0 to 2 carries it past the key at 1, so the index returned is
        // its new one, 1.
        Assert.Equal(1, curve.MoveKey(0, new Keyframe(2f, 3f)));
        Assert.Equal([1f, 2f], curve.keys.Select(k => k.time).ToArray());
    }

    [Fact]
    public void Evaluating_nan_gives_nan_on_a_curve_with_keys()
    {
        Assert.True(float.IsNaN(AnimationCurve.Linear(0f, 0f, 1f, 1f).Evaluate(float.NaN)));
    }
}
