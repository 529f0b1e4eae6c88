/*
 * Holds four floats as a mutable value type, with the arithmetic, comparison and formatting that
 * go with them. Lengths flow through one path: normalized uses magnitude, which takes the root of
 * sqrMagnitude, which is the vector's Dot with itself. Nearly all operations treat w like the
 * other components, so a point's w = 1 counts in lengths and sums. Operators return new values;
 * only the fields and the indexer setter change a vector in place.
 */
using System.Diagnostics.CodeAnalysis;
using System.Globalization;

namespace Platform;

/// <summary>
/// A four-component vector: homogeneous points for <see cref="Matrix4x4"/> and matrix rows and columns.
/// Same style and rules as <see cref="Vector3"/>.
/// </summary>
[SuppressMessage("Design", "CA1051:Do not declare visible instance fields", Justification = "Engine-style mutable components (v.x = 1).")]
public struct Vector4 : IEquatable<Vector4>, IFormattable
{
    public float x;
    public float y;
    public float z;
    public float w;

    public Vector4(float x, float y, float z, float w)
    {
        this.x = x;
        this.y = y;
        this.z = z;
        this.w = w;
    }

    public static Vector4 zero => new(0f, 0f, 0f, 0f);

    public static Vector4 one => new(1f, 1f, 1f, 1f);

    public readonly float magnitude => MathF.Sqrt(sqrMagnitude);

    public readonly float sqrMagnitude => Dot(this, this);

    /// <summary>This vector scaled to length 1; a vector shorter than <see cref="Vector3.NormalizeEpsilon"/> gives zero.</summary>
    public readonly Vector4 normalized
    {
        get
        {
            var m = magnitude;
            // A NaN length fails this comparison and so also gives zero, while an infinite length
            // passes and turns infinite components into NaN.
            return m > Vector3.NormalizeEpsilon ? this / m : zero;
        }
    }

    public float this[int index]
    {
        readonly get => index switch
        {
            0 => x,
            1 => y,
            2 => z,
            3 => w,
            _ => throw new ArgumentOutOfRangeException(nameof(index), index, "Vector4 index must be 0 to 3."),
        };
        set
        {
            switch (index)
            {
                case 0: x = value; break;
                case 1: y = value; break;
                case 2: z = value; break;
                case 3: w = value; break;
                // An index outside 0 to 3 throws before any component has changed.
                default: throw new ArgumentOutOfRangeException(nameof(index), index, "Vector4 index must be 0 to 3.");
            }
        }
    }

    /// <summary>
    /// Two points with w = 1 add 1 to the result: (1, 0, 0, 1) and (0, 1, 0, 1) give 1, not 0.
    /// </summary>
    public static float Dot(Vector4 a, Vector4 b) => (a.x * b.x) + (a.y * b.y) + (a.z * b.z) + (a.w * b.w);

    /// <summary>Interpolates with t clamped to [0, 1].</summary>
    public static Vector4 Lerp(Vector4 a, Vector4 b, float t)
    {
        // Clamping first prevents overshoot: from x = 2 to x = 6, t = 1.5 becomes 1 and gives 6,
        // not 8.
        t = MathUtil.Clamp01(t);
        return new(a.x + ((b.x - a.x) * t), a.y + ((b.y - a.y) * t), a.z + ((b.z - a.z) * t), a.w + ((b.w - a.w) * t));
    }

    /// <summary>
    /// The tolerance is inclusive and applies to each component separately, not to the distance. A
    /// NaN component makes the result false.
    /// </summary>
    public static bool Approximately(Vector4 a, Vector4 b, float tolerance = 1e-5f) =>
        MathF.Abs(a.x - b.x) <= tolerance && MathF.Abs(a.y - b.y) <= tolerance &&
        MathF.Abs(a.z - b.z) <= tolerance && MathF.Abs(a.w - b.w) <= tolerance;

    public static Vector4 operator +(Vector4 a, Vector4 b) => new(a.x + b.x, a.y + b.y, a.z + b.z, a.w + b.w);

    /// <summary>
    /// Subtracting two points with w = 1 leaves w = 0.
    /// </summary>
    public static Vector4 operator -(Vector4 a, Vector4 b) => new(a.x - b.x, a.y - b.y, a.z - b.z, a.w - b.w);

    public static Vector4 operator -(Vector4 a) => new(-a.x, -a.y, -a.z, -a.w);

    public static Vector4 operator *(Vector4 a, float d) => new(a.x * d, a.y * d, a.z * d, a.w * d);

    public static Vector4 operator *(float d, Vector4 a) => a * d;

    /// <summary>
    /// Dividing by zero does not throw; components become infinite or NaN.
    /// </summary>
    public static Vector4 operator /(Vector4 a, float d) => new(a.x / d, a.y / d, a.z / d, a.w / d);

    /// <summary>
    /// Float == makes a vector holding NaN unequal even to itself, unlike Equals.
    /// </summary>
    public static bool operator ==(Vector4 a, Vector4 b) => a.x == b.x && a.y == b.y && a.z == b.z && a.w == b.w;

    public static bool operator !=(Vector4 a, Vector4 b) => !(a == b);

    /// <summary>A point (w = 1).</summary>
    public static Vector4 Point(Vector3 p) => new(p.x, p.y, p.z, 1f);

    /// <summary>Drops w.</summary>
    public readonly Vector3 ToVector3() => new(x, y, z);

    /// <summary>
    /// float.Equals treats NaN as equal to NaN, so such a vector can still be found as a dictionary
    /// key.
    /// </summary>
    public readonly bool Equals(Vector4 other) => x.Equals(other.x) && y.Equals(other.y) && z.Equals(other.z) && w.Equals(other.w);

    public override readonly bool Equals(object? obj) => obj is Vector4 other && Equals(other);

    public override readonly int GetHashCode() => HashCode.Combine(x, y, z, w);

    public override readonly string ToString() => ToString("F2", CultureInfo.InvariantCulture);

    public readonly string ToString(string? format, IFormatProvider? formatProvider)
    {
        // Null arguments fall back to the same two-decimal, culture-independent text as the
        // parameterless overload.
        format ??= "F2";
        formatProvider ??= CultureInfo.InvariantCulture;
        return "(" + x.ToString(format, formatProvider) + ", " + y.ToString(format, formatProvider) + ", " +
            z.ToString(format, formatProvider) + ", " + w.ToString(format, formatProvider) + ")";
    }
}
