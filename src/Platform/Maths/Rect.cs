using System.Diagnostics.CodeAnalysis;
using System.Globalization;

namespace Platform;

/// <summary>
/// An axis-aligned rectangle: position (x, y) of its minimum corner and its size. A negative size is
/// kept as given (xMin/xMax then swap roles); <see cref="Contains(Vector2)"/> handles either sign.
/// </summary>
[SuppressMessage("Design", "CA1051:Do not declare visible instance fields", Justification = "Engine-style members.")]
public struct Rect : IEquatable<Rect>
{
    public float x;
    public float y;
    public float width;
    public float height;

    public Rect(float x, float y, float width, float height)
    {
        this.x = x;
        this.y = y;
        this.width = width;
        this.height = height;
    }

    public Rect(Vector2 position, Vector2 size)
        : this(position.x, position.y, size.x, size.y)
    {
    }

    public static Rect zero => default;

    public Vector2 position
    {
        readonly get => new(x, y);
        set
        {
            x = value.x;
            y = value.y;
        }
    }

    public Vector2 size
    {
        readonly get => new(width, height);
        set
        {
            width = value.x;
            height = value.y;
        }
    }

    /// <summary>Moving the centre keeps the size.</summary>
    public Vector2 center
    {
        readonly get => new(x + (width / 2f), y + (height / 2f));
        set
        {
            x = value.x - (width / 2f);
            y = value.y - (height / 2f);
        }
    }

    /// <summary>Setting xMin keeps xMax (the width changes).</summary>
    public float xMin
    {
        readonly get => MathF.Min(x, x + width);
        set
        {
            var max = xMax;
            x = value;
            width = max - value;
        }
    }

    /// <summary>Setting xMax keeps xMin.</summary>
    public float xMax
    {
        readonly get => MathF.Max(x, x + width);
        set => width = value - x;
    }

    public float yMin
    {
        readonly get => MathF.Min(y, y + height);
        set
        {
            var max = yMax;
            y = value;
            height = max - value;
        }
    }

    public float yMax
    {
        readonly get => MathF.Max(y, y + height);
        set => height = value - y;
    }

    public readonly Vector2 min => new(xMin, yMin);

    public readonly Vector2 max => new(xMax, yMax);

    public static Rect MinMaxRect(float xmin, float ymin, float xmax, float ymax) => new(xmin, ymin, xmax - xmin, ymax - ymin);

    /// <summary>True when the point lies inside; the minimum edges count as inside, the maximum edges do not.</summary>
    public readonly bool Contains(Vector2 point) =>
        point.x >= xMin && point.x < xMax && point.y >= yMin && point.y < yMax;

    public readonly bool Contains(Vector3 point) => Contains(new Vector2(point.x, point.y));

    /// <summary>True when the two rectangles share interior area.</summary>
    public readonly bool Overlaps(Rect other) =>
        other.xMax > xMin && other.xMin < xMax && other.yMax > yMin && other.yMin < yMax;

    public static bool operator ==(Rect a, Rect b) => a.x == b.x && a.y == b.y && a.width == b.width && a.height == b.height;

    public static bool operator !=(Rect a, Rect b) => !(a == b);

    public readonly bool Equals(Rect other) =>
        x.Equals(other.x) && y.Equals(other.y) && width.Equals(other.width) && height.Equals(other.height);

    public override readonly bool Equals(object? obj) => obj is Rect other && Equals(other);

    public override readonly int GetHashCode() => HashCode.Combine(x, y, width, height);

    public override readonly string ToString() => string.Create(
        CultureInfo.InvariantCulture, $"(x:{x:F2}, y:{y:F2}, width:{width:F2}, height:{height:F2})");
}
