/*
 * Checks the vector, scalar, colour and rectangle helpers with values small enough to work out by
 * hand. Much of it concerns the edges: blends clamp their parameter, a zero length or an empty
 * range gives zero, and NaN has a defined result. Exact equality is used where the result must
 * match bit for bit, and a number of decimals or an Approximately helper where rounding is
 * expected. The tests share no state, so they can run in any order.
 */
namespace Platform.Tests.Maths;

public class VectorAndHelperTests
{
    [Fact]
    public void Vector_arithmetic()
    {
        var a = new Vector3(1f, 2f, 3f);
        var b = new Vector3(-4f, 0.5f, 2f);
        Assert.Equal(new Vector3(-3f, 2.5f, 5f), a + b);
        Assert.Equal(new Vector3(5f, 1.5f, 1f), a - b);
        Assert.Equal(new Vector3(-1f, -2f, -3f), -a);
        Assert.Equal(new Vector3(2f, 4f, 6f), a * 2f);
        Assert.Equal(new Vector3(2f, 4f, 6f), 2f * a);
        Assert.Equal(new Vector3(0.5f, 1f, 1.5f), a / 2f);
        // The dot product is 1 * -4 + 2 * 0.5 + 3 * 2 = 3.
        Assert.Equal(3f, Vector3.Dot(a, b));
        Assert.Equal(MathF.Sqrt(14f), a.magnitude);
        Assert.Equal(14f, a.sqrMagnitude);
        Assert.Equal(5f, Vector3.Distance(new Vector3(3f, 0f, 0f), new Vector3(0f, 4f, 0f)));
        Assert.Equal(new Vector3(-1.5f, 1.25f, 2.5f), Vector3.Lerp(a, b, 0.5f));
        // The blend factor of 7 is clamped to 1, so the result is b itself and not a point beyond
        // it.
        Assert.Equal(b, Vector3.Lerp(a, b, 7f));
        Assert.Equal(5f, new Vector2(3f, 4f).magnitude);
        Assert.Equal(new Vector2(4f, 6f), new Vector2(1f, 2f) + new Vector2(3f, 4f));
    }

    [Fact]
    public void Cross_follows_the_left_handed_frame()
    {
        // Swapping the operands of a cross product flips its sign, so the order here matters. The
        // three lines are one cycle of the axes.
        Assert.Equal(Vector3.right, Vector3.Cross(Vector3.up, Vector3.forward));
        Assert.Equal(Vector3.up, Vector3.Cross(Vector3.forward, Vector3.right));
        Assert.Equal(Vector3.forward, Vector3.Cross(Vector3.right, Vector3.up));
    }

    [Fact]
    public void Normalising_zero_stays_zero()
    {
        Assert.Equal(Vector3.zero, Vector3.zero.normalized);
        // A length of 1e-6 already counts as zero; scaling it up would turn rounding noise into a
        // direction.
        Assert.Equal(Vector3.zero, new Vector3(1e-6f, 0f, 0f).normalized);
        Assert.Equal(Vector2.zero, Vector2.zero.normalized);
        var v = new Vector3(0f, 0f, -3f);
        // Normalize changes the vector in place, while the normalized property used above returns
        // its result.
        v.Normalize();
        Assert.Equal(Vector3.back, v);
        Assert.Equal(1f, new Vector3(1f, 2f, 3f).normalized.magnitude, 6);
    }

    [Fact]
    public void Equality_is_exact_and_the_tolerance_helper_is_not()
    {
        var a = new Vector3(0.1f, 0.2f, 0.3f);
        // Near 0.1 a float can tell steps much smaller than 1e-7 apart, so b really differs from
        // a. The default tolerance accepts that gap and 1e-8 does not.
        var b = a + new Vector3(1e-7f, 0f, 0f);
        Assert.NotEqual(a, b);
        Assert.True(Vector3.Approximately(a, b));
        Assert.False(Vector3.Approximately(a, b, 1e-8f));
        Assert.True(a == new Vector3(0.1f, 0.2f, 0.3f));
        Assert.Equal("(0.10, 0.20, 0.30)", a.ToString());
    }

    /// <summary>
    /// 725 loses two whole turns to give 5, and -1 becomes 359. In the last case -1e-8 + 360 rounds
    /// to 360 as a float, which lies outside the half-open range, so the result has to be 0.
    /// </summary>
    [Theory]
    [InlineData(-1f, 360f, 359f)]
    [InlineData(360f, 360f, 0f)]
    [InlineData(725f, 360f, 5f)]
    [InlineData(-1e-8f, 360f, 0f)]
    public void Repeat_wraps_into_the_half_open_range(float t, float length, float expected)
    {
        Assert.Equal(expected, MathUtil.Repeat(t, length), 4);
    }

    /// <summary>
    /// Results lie above -180 and up to 180 inclusive: a half turn gives +180 whichever sign the
    /// target has. From 10 to 350 the plain difference of 340 becomes -20.
    /// </summary>
    [Theory]
    [InlineData(10f, 350f, -20f)]
    [InlineData(350f, 10f, 20f)]
    [InlineData(0f, 180f, 180f)]
    [InlineData(0f, -180f, 180f)]
    [InlineData(-90f, 270f, 0f)]
    public void DeltaAngle_is_the_short_way(float current, float target, float expected)
    {
        Assert.Equal(expected, MathUtil.DeltaAngle(current, target), 4);
    }

    [Fact]
    public void Scalar_helpers()
    {
        Assert.Equal(0f, MathUtil.Clamp(-1f, 0f, 1f));
        Assert.Equal(3, MathUtil.Clamp(7, 0, 3));
        Assert.Equal(15f, MathUtil.Lerp(10f, 20f, 0.5f));
        Assert.Equal(20f, MathUtil.Lerp(10f, 20f, 2f));
        Assert.Equal(0.25f, MathUtil.InverseLerp(10f, 20f, 12.5f));
        // Equal ends would lead to 0 / 0, so the result is defined as 0.
        Assert.Equal(0f, MathUtil.InverseLerp(5f, 5f, 5f));
        Assert.Equal(1f, MathUtil.InverseLerp(10f, 20f, 99f));
        Assert.Equal(0.5f, MathUtil.SmoothStep(0f, 1f, 0.5f));
        // With t = 0.25 the curve t * t * (3 - 2t) gives 0.0625 * 2.5 = 0.15625.
        Assert.Equal(0.15625f, MathUtil.SmoothStep(0f, 1f, 0.25f), 6);
        Assert.Equal(1f, MathUtil.SmoothStep(0f, 1f, 3f));
        Assert.Equal(3f, MathUtil.MoveTowards(0f, 10f, 3f));
        // The step of 3 is cut short so that it stops on the target instead of passing it. A
        // target below the start is approached downwards, as the next line shows.
        Assert.Equal(10f, MathUtil.MoveTowards(9f, 10f, 3f));
        Assert.Equal(-3f, MathUtil.MoveTowards(0f, -10f, 3f));
        Assert.True(float.IsNaN(MathUtil.MoveTowards(float.NaN, 1f, 1f)));
        // The allowed gap grows with the size of the values: 0.5 passes at a million, while
        // 0.00001 is too much next to 0.
        Assert.True(MathUtil.Approximately(1e6f, 1e6f + 0.5f));
        Assert.False(MathUtil.Approximately(0f, 1e-5f));
        Assert.Equal(MathF.PI, 180f * MathUtil.Deg2Rad, 6);
        Assert.Equal(180f, MathF.PI * MathUtil.Rad2Deg, 4);
    }

    [Fact]
    public void Colours_convert_to_bytes_with_clamping_and_back()
    {
        // Channels are clamped to 0..1 before scaling: 0.5 * 255 = 127.5 rounds to 128, -0.2
        // becomes 0 and 2 becomes 255. On the way back 51 / 255 is 0.2.
        Color32 c = new Color(1f, 0.5f, -0.2f, 2f);
        Assert.Equal(new Color32(255, 128, 0, 255), c);
        Color back = new Color32(255, 0, 51, 0);
        Assert.True(Color.Approximately(new Color(1f, 0f, 0.2f, 0f), back));
        // A NaN channel becomes 0.
        Assert.Equal(new Color32(0, 0, 0, 0), (Color32)new Color(float.NaN, 0f, 0f, 0f));
        Assert.Equal(new Color(0.5f, 0.5f, 0f, 1f), Color.Lerp(Color.red, Color.green, 0.5f));
        Assert.Equal(Color.green, Color.Lerp(Color.red, Color.green, 5f));
        Assert.Equal(new Color(0f, 0f, 0f, 0f), Color.clear);
        Assert.Equal(new Color(1f, 1f, 0f), Color.yellow);
        // Alpha sits in the highest byte, followed by red, green and blue, so 255, 0, 255, 128
        // reads FF 00 FF 80.
        Assert.Equal(0xFF00FF80u, new Color32(0, 255, 128, 255).ToArgb());
        Assert.Equal(new Color32(0, 255, 128, 255), Color32.FromArgb(0xFF00FF80u));
    }

    [Fact]
    public void Rect_edges_centre_and_contains()
    {
        var r = new Rect(10f, 20f, 30f, 40f);
        Assert.Equal(10f, r.xMin);
        Assert.Equal(40f, r.xMax);
        Assert.Equal(20f, r.yMin);
        Assert.Equal(60f, r.yMax);
        Assert.Equal(new Vector2(25f, 40f), r.center);
        // The minimum edges belong to the rectangle and the maximum edges do not, so a point on
        // the border between two adjoining rectangles falls into just one of them. NaN is outside.
        Assert.True(r.Contains(new Vector2(10f, 20f)));
        Assert.False(r.Contains(new Vector2(40f, 30f)));
        Assert.False(r.Contains(new Vector2(25f, 60f)));
        Assert.True(r.Contains(new Vector2(39.9f, 59.9f)));
        Assert.False(r.Contains(new Vector2(float.NaN, 30f)));

        // A negative size runs back from the start: 40 - 30 = 10 and 60 - 40 = 20. This is the
        // same area as r, and xMin still gives the smaller edge.
        var flipped = new Rect(40f, 60f, -30f, -40f);
        Assert.Equal(10f, flipped.xMin);
        Assert.True(flipped.Contains(new Vector2(25f, 40f)));

        // Moving xMin keeps the opposite edge at 40, so the width grows from 30 to 40. Setting the
        // centre keeps the size and moves the edges, which puts yMin at 0 - 40 / 2 = -20.
        r.xMin = 0f;
        Assert.Equal(40f, r.xMax);
        Assert.Equal(40f, r.width);
        r.center = Vector2.zero;
        Assert.Equal(new Vector2(40f, 40f), r.size);
        Assert.Equal(-20f, r.yMin);
    }
}
