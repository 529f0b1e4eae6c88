namespace Platform;

/// <summary>
/// A path through control points in world space, for camera flights and other movements along a path.
/// <para>
/// Geometry: a uniform Catmull-Rom spline through every control point, one cubic segment between each pair of
/// neighbours, with the ends extended by duplicating the first and last points (so the path starts and ends
/// exactly on them and heads along the first and last chord there).
/// </para>
/// <para>
/// Parameter: t in 0..1 is spread evenly over the segments, not by arc length: with n points, control point i
/// lies at t = i / (n − 1), and the speed along the path changes where neighbouring segments differ in length.
/// A flight of duration d therefore moves along t = curve(time / d). The "percent" scale 0..100 used by some
/// movements maps to the same path: <see cref="GetPointPercent"/>(p) = <see cref="GetPoint"/>(p / 100).
/// Both clamp outside their range; a NaN parameter counts as the start.
/// </para>
/// <para>
/// Degenerate paths: two points give the straight line between them; one point gives that point for every t;
/// no points give <see cref="Vector3.zero"/>.
/// </para>
/// </summary>
public sealed class SplinePath
{
    private Vector3[] points;
    private System.Collections.ObjectModel.ReadOnlyCollection<Vector3> view;

    public SplinePath()
    {
        points = [];
        view = Array.AsReadOnly(points);
    }

    public SplinePath(IEnumerable<Vector3> controlPoints)
    {
        ArgumentNullException.ThrowIfNull(controlPoints);
        points = [.. controlPoints];
        view = Array.AsReadOnly(points);
    }

    public SplinePath(params Vector3[] controlPoints)
        : this((IEnumerable<Vector3>)controlPoints)
    {
    }

    /// <summary>The control points, in order (a copy is kept when they are set).</summary>
    public IReadOnlyList<Vector3> controlPoints
    {
        get => view;
        set
        {
            ArgumentNullException.ThrowIfNull(value);
            points = [.. value];
            view = Array.AsReadOnly(points);
        }
    }

    public int count => points.Length;

    /// <summary>The first control point, or zero for an empty path.</summary>
    public Vector3 firstControlPoint => points.Length > 0 ? points[0] : Vector3.zero;

    /// <summary>The last control point, or zero for an empty path.</summary>
    public Vector3 lastControlPoint => points.Length > 0 ? points[^1] : Vector3.zero;

    /// <summary>The parameter t (0..1) at which control point index lies: index / (n − 1); 0 for a single point.</summary>
    public float ParameterOfControlPoint(int index)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(index);
        ArgumentOutOfRangeException.ThrowIfGreaterThanOrEqual(index, points.Length);
        return points.Length == 1 ? 0f : index / (float)(points.Length - 1);
    }

    /// <summary>The point at t (0 = first control point, 1 = last), clamped; NaN counts as 0.</summary>
    public Vector3 GetPoint(float t)
    {
        var p = points;
        switch (p.Length)
        {
            case 0:
                return Vector3.zero;
            case 1:
                return p[0];
        }

        var (segment, u) = Locate(t, p.Length);
        return CatmullRom(At(p, segment - 1), p[segment], p[segment + 1], At(p, segment + 2), u);
    }

    /// <summary>The point at percent p of the path (0..100): GetPoint(p / 100), clamped.</summary>
    public Vector3 GetPointPercent(float percent) => GetPoint(percent / 100f);

    /// <summary>The direction of travel at t (unit length; zero when the path has fewer than two distinct points).</summary>
    public Vector3 GetDirection(float t)
    {
        var p = points;
        if (p.Length < 2)
        {
            return Vector3.zero;
        }

        var (segment, u) = Locate(t, p.Length);
        return CatmullRomDerivative(At(p, segment - 1), p[segment], p[segment + 1], At(p, segment + 2), u).normalized;
    }

    /// <summary>Approximate length of the path, summed over the given number of straight pieces per segment.</summary>
    public float GetLength(int stepsPerSegment = 32)
    {
        ArgumentOutOfRangeException.ThrowIfLessThan(stepsPerSegment, 1);
        if (points.Length < 2)
        {
            return 0f;
        }

        var steps = stepsPerSegment * (points.Length - 1);
        var length = 0.0;
        var previous = GetPoint(0f);
        for (var i = 1; i <= steps; i++)
        {
            var next = GetPoint(i / (float)steps);
            length += Vector3.Distance(previous, next);
            previous = next;
        }

        return (float)length;
    }

    /// <summary>Segment index (0..n−2) and local parameter u (0..1) for t.</summary>
    private static (int Segment, double U) Locate(float t, int n)
    {
        var clamped = float.IsNaN(t) ? 0.0 : Math.Clamp((double)t, 0.0, 1.0);
        var scaled = clamped * (n - 1);
        var segment = Math.Min((int)Math.Floor(scaled), n - 2);
        return (segment, scaled - segment);
    }

    /// <summary>The control point at index, with the end points duplicated beyond either end.</summary>
    private static Vector3 At(Vector3[] p, int index) => p[Math.Clamp(index, 0, p.Length - 1)];

    private static Vector3 CatmullRom(Vector3 p0, Vector3 p1, Vector3 p2, Vector3 p3, double u)
    {
        var u2 = u * u;
        var u3 = u2 * u;

        // 0.5·(2·p1 + (p2 − p0)·u + (2·p0 − 5·p1 + 4·p2 − p3)·u² + (−p0 + 3·p1 − 3·p2 + p3)·u³), per component in double.
        double Component(double a, double b, double c, double d) =>
            0.5 * ((2 * b) + ((c - a) * u) + (((2 * a) - (5 * b) + (4 * c) - d) * u2) + ((-a + (3 * b) - (3 * c) + d) * u3));

        return new Vector3(
            (float)Component(p0.x, p1.x, p2.x, p3.x),
            (float)Component(p0.y, p1.y, p2.y, p3.y),
            (float)Component(p0.z, p1.z, p2.z, p3.z));
    }

    private static Vector3 CatmullRomDerivative(Vector3 p0, Vector3 p1, Vector3 p2, Vector3 p3, double u)
    {
        var u2 = u * u;

        double Component(double a, double b, double c, double d) =>
            0.5 * ((c - a) + (2 * ((2 * a) - (5 * b) + (4 * c) - d) * u) + (3 * (-a + (3 * b) - (3 * c) + d) * u2));

        return new Vector3(
            (float)Component(p0.x, p1.x, p2.x, p3.x),
            (float)Component(p0.y, p1.y, p2.y, p3.y),
            (float)Component(p0.z, p1.z, p2.z, p3.z));
    }
}
