using SkiaSharp;

namespace Platform;

/// <summary>A convex outline in pixels with the depth (clip z / w) at each corner.</summary>
internal sealed class ShapeOutline
{
    private SKPoint[] corners = [];
    private float[] depths = [];
    private int count;

    /// <summary>The corners were set at least once.</summary>
    public bool IsSet { get; private set; }

    public ReadOnlySpan<SKPoint> Corners => corners.AsSpan(0, count);

    public ReadOnlySpan<float> Depths => depths.AsSpan(0, count);

    /// <summary>The depth of its farthest corner.</summary>
    public float Far { get; private set; }

    /// <summary>The pixels the outline can touch (antialiased edges included), rounded out.</summary>
    public SKRectI Bounds { get; private set; }

    public SKColor Color { get; set; }

    public bool Band { get; set; }

    public int Draw { get; set; }

    /// <summary>Takes the corners and depths; true when they differ from the last ones.</summary>
    public bool Set(List<SKPoint> other, List<float> otherDepths)
    {
        if (IsSet && Matches(other, otherDepths))
        {
            return false;
        }

        float left = float.MaxValue, top = float.MaxValue, right = float.MinValue, bottom = float.MinValue;
        for (var i = 0; i < other.Count; i++)
        {
            var p = other[i];
            (left, top, right, bottom) = (MathF.Min(left, p.X), MathF.Min(top, p.Y), MathF.Max(right, p.X), MathF.Max(bottom, p.Y));
        }

        Bounds = other.Count == 0 ? SKRectI.Empty : Around(left, top, right, bottom);
        if (corners.Length < other.Count)
        {
            corners = new SKPoint[other.Count];
            depths = new float[other.Count];
        }

        other.CopyTo(corners);
        otherDepths.CopyTo(depths);
        count = other.Count;
        var far = float.NegativeInfinity;
        for (var i = 0; i < count; i++)
        {
            far = MathF.Max(far, depths[i]);
        }

        Far = far;
        IsSet = true;
        return true;
    }

    // One pixel of margin round the rounded-out box; far-away corners are held to a range that sums safely.
    private static SKRectI Around(float left, float top, float right, float bottom)
    {
        static int Clamp(double v) => (int)Math.Clamp(double.IsNaN(v) ? 0.0 : v, -1_000_000.0, 1_000_000.0);
        return new SKRectI(Clamp(Math.Floor(left) - 1), Clamp(Math.Floor(top) - 1), Clamp(Math.Ceiling(right) + 1), Clamp(Math.Ceiling(bottom) + 1));
    }

    private bool Matches(List<SKPoint> other, List<float> otherDepths)
    {
        if (other.Count != count)
        {
            return false;
        }

        for (var i = 0; i < count; i++)
        {
            if (corners[i] != other[i] || depths[i] != otherDepths[i])
            {
                return false;
            }
        }

        return true;
    }
}
