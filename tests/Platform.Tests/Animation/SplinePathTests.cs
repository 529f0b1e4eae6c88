/*
 * Checks SplinePath, a uniform Catmull-Rom curve through its control points, addressed either by a
 * parameter from 0 to 1 or by a percentage. Expected positions come from the closed form of the
 * spline at segment midpoints, from the control points themselves, or from a second call on the
 * same path. Paths of two, one and no points cover the degenerate cases. Vector comparisons mostly
 * go through AssertVector, which allows a small tolerance.
 */
namespace Platform.Tests.Animation;

public class SplinePathTests
{
    /// <summary>
    /// Five points make four segments, so each segment covers 0.25 of the parameter range; the
    /// parameters used in the tests below rely on that count.
    /// </summary>
    private static readonly Vector3[] Points =
    [
        new(0f, 0f, 0f),
        new(4f, 2f, 1f),
        new(5f, 7f, -3f),
        new(-2f, 3f, 6f),
        new(1f, 1f, 10f),
    ];

    [Fact]
    public void The_path_passes_through_every_control_point_at_i_over_n_minus_one()
    {
        var path = new SplinePath(Points);
        for (var i = 0; i < Points.Length; i++)
        {
            // The cast forces a float division; with integers every index but the last would give
            // 0.
            var t = i / (float)(Points.Length - 1);
            // This compares floats exactly, so ParameterOfControlPoint must round to the same
            // value as i / (n − 1).
            Assert.Equal(t, path.ParameterOfControlPoint(i));
            AssertVector(Points[i], path.GetPoint(t));
            AssertVector(Points[i], path.GetPointPercent(t * 100f));
        }
    }

    [Fact]
    public void Between_points_it_is_the_uniform_catmull_rom_segment()
    {
        var path = new SplinePath(Points);

        // Middle of segment 1..2, with 0 and 3 as neighbours: (−p0 + 9·p1 + 9·p2 − p3) / 16.
        var expected = ((-1f * Points[0]) + (9f * Points[1]) + (9f * Points[2]) - Points[3]) / 16f;
        // 0.375 · 4 segments = 1.5, which is halfway through the segment from point 1 to point 2.
        AssertVector(expected, path.GetPoint(0.375f));

        // Middle of the first segment, with the first point duplicated: (8·p0 + 9·p1 − p2) / 16.
        var first = ((8f * Points[0]) + (9f * Points[1]) - Points[2]) / 16f;
        // 0.125 · 4 = 0.5 lies in the first segment. With p0 standing in for its missing
        // neighbour, −p0 + 9·p0 becomes the 8·p0 above.
        AssertVector(first, path.GetPoint(0.125f));
    }

    [Theory]
    [InlineData(-0.5f, 0f)]
    [InlineData(1.5f, 1f)]
    [InlineData(float.NaN, 0f)]
    [InlineData(float.NegativeInfinity, 0f)]
    [InlineData(float.PositiveInfinity, 1f)]
    public void Parameters_outside_the_range_clamp(float t, float clampedTo)
    {
        var path = new SplinePath(Points);
        // NaN has no nearest end, so the rule has to be explicit: it counts as the start of the
        // path.
        AssertVector(path.GetPoint(clampedTo), path.GetPoint(t));
    }

    [Theory]
    [InlineData(0f, 0f)]
    [InlineData(50f, 0.5f)]
    [InlineData(100f, 1f)]
    [InlineData(37.5f, 0.375f)]
    [InlineData(250f, 1f)]
    [InlineData(-10f, 0f)]
    public void Percent_scale_maps_onto_the_unit_scale(float percent, float t)
    {
        var path = new SplinePath(Points);
        AssertVector(path.GetPoint(t), path.GetPointPercent(percent));
    }

    [Fact]
    public void Two_points_give_the_straight_line()
    {
        var a = new Vector3(1f, 2f, 3f);
        var b = new Vector3(5f, -2f, 11f);
        var path = new SplinePath(a, b);

        AssertVector(a, path.GetPoint(0f));
        AssertVector(b, path.GetPoint(1f));
        AssertVector((a + b) / 2f, path.GetPoint(0.5f));
        // Each point is projected onto the line and must equal its own projection. That proves it
        // lies on the line without demanding that distance grows evenly with t.
        foreach (var t in new[] { 0.1f, 0.3f, 0.8f })
        {
            var p = path.GetPoint(t);
            var along = Vector3.Dot(p - a, (b - a).normalized);
            AssertVector(a + ((b - a).normalized * along), p);
            // The projection also has to stay between the two ends, so the curve may not overshoot
            // either of them.
            Assert.InRange(along, 0f, (b - a).magnitude);
        }

        AssertVector((b - a).normalized, path.GetDirection(0.3f));
        // The difference is (4, −4, 8), so the length is √96 ≈ 9.798.
        Assert.Equal((b - a).magnitude, path.GetLength(), 3);
    }

    [Fact]
    public void One_point_is_constant_and_no_points_give_zero()
    {
        var single = new SplinePath(new Vector3(3f, 4f, 5f));
        AssertVector(new Vector3(3f, 4f, 5f), single.GetPoint(0f));
        AssertVector(new Vector3(3f, 4f, 5f), single.GetPointPercent(70f));
        // A single point has no direction to normalize, so the result is the zero vector instead
        // of NaN.
        Assert.Equal(Vector3.zero, single.GetDirection(0.5f));
        Assert.Equal(0f, single.GetLength());

        // With no points, reading a position or the first control point gives zero and does not
        // throw.
        var empty = new SplinePath();
        Assert.Equal(Vector3.zero, empty.GetPoint(0.5f));
        Assert.Equal(Vector3.zero, empty.firstControlPoint);
        Assert.Equal(0, empty.count);
    }

    [Fact]
    public void Control_points_are_copied_in_and_read_only_out()
    {
        var source = new[] { Vector3.zero, Vector3.one };
        var path = new SplinePath(source);
        // Changing the caller's array after construction must not move the path, which shows that
        // the constructor copied it.
        source[1] = new Vector3(9f, 9f, 9f);
        Assert.Equal(Vector3.one, path.lastControlPoint);
        // The cast gets past the declared type to try a write. A bare array would accept it
        // silently, while a read-only list throws.
        Assert.Throws<NotSupportedException>(() => ((IList<Vector3>)path.controlPoints)[0] = Vector3.one);

        // Assigning a new list replaces the points as a whole; with three of them, 50 percent
        // lands exactly on the second.
        path.controlPoints = [new Vector3(2f, 0f, 0f), new Vector3(4f, 0f, 0f), new Vector3(6f, 0f, 0f)];
        Assert.Equal(3, path.count);
        Assert.Equal(new Vector3(2f, 0f, 0f), path.firstControlPoint);
        AssertVector(new Vector3(4f, 0f, 0f), path.GetPointPercent(50f));
    }

    private static void AssertVector(Vector3 expected, Vector3 actual)
    {
        // Five decimals in the message are enough to show a difference of the size of the 1e-4
        // tolerance.
        Assert.True(Vector3.Approximately(expected, actual, 1e-4f), $"expected {expected:F5}, got {actual:F5}");
    }
}
