/*
 * Stores a pair of floats as a mutable value type and supplies the arithmetic, interpolation,
 * comparison and formatting around them. The operators and static methods build new values, while
 * the fields, the property and indexer setters, Set and the instance Normalize change a vector in
 * place. Length work runs from sqrMagnitude through magnitude into Normalize, Distance and
 * MoveTowards, so they share its float range. Two notions of equality exist side by side, and they
 * differ for NaN components.
 */
using System.Diagnostics.CodeAnalysis;
using System.Globalization;

namespace Platform;

/// <summary>
/// A 2D point, size or direction (x right, y up). Same style and rules as <see cref="Vector3"/>.
/// </summary>
[SuppressMessage("Design", "CA1051:Do not declare visible instance fields", Justification = "Engine-style mutable components (v.x = 1).")]
public struct Vector2 : IEquatable<Vector2>, IFormattable
{
    public float x;
    public float y;

    public Vector2(float x, float y)
    {
        this.x = x;
        this.y = y;
    }

    public static Vector2 zero => new(0f, 0f);

    public static Vector2 one => new(1f, 1f);

    public static Vector2 up => new(0f, 1f);

    public static Vector2 down => new(0f, -1f);

    public static Vector2 left => new(-1f, 0f);

    public static Vector2 right => new(1f, 0f);

    public readonly float magnitude => MathF.Sqrt(sqrMagnitude);

    /// <summary>
    /// Squares in float, so a component near 1e20 overflows to infinity; magnitude is then infinite
    /// too, and Normalize divides by it and yields zero instead of a unit vector.
    /// </summary>
    public readonly float sqrMagnitude => (x * x) + (y * y);

    /// <summary>This vector scaled to length 1; a vector shorter than <see cref="Vector3.NormalizeEpsilon"/> gives zero.</summary>
    public readonly Vector2 normalized => Normalize(this);

    public float this[int index]
    {
        readonly get => index switch
        {
            0 => x,
            1 => y,
            _ => throw new ArgumentOutOfRangeException(nameof(index), index, "Vector2 index must be 0 or 1."),
        };
        set
        {
            switch (index)
            {
                case 0: x = value; break;
                case 1: y = value; break;
                default: throw new ArgumentOutOfRangeException(nameof(index), index, "Vector2 index must be 0 or 1.");
            }
        }
    }

    public void Set(float newX, float newY)
    {
        x = newX;
        y = newY;
    }

    /// <summary>Normalises in place (zero stays zero).</summary>
    public void Normalize() => this = Normalize(this);

    public static Vector2 Normalize(Vector2 value)
    {
        var m = value.magnitude;
        // The comparison is also false for a NaN length, so such a vector gives zero. Example: (3,
        // 4) has m = 5 and becomes (0.6, 0.8).
        return m > Vector3.NormalizeEpsilon ? value / m : zero;
    }

    public static float Dot(Vector2 a, Vector2 b) => (a.x * b.x) + (a.y * b.y);

    public static float Distance(Vector2 a, Vector2 b) => (a - b).magnitude;

    /// <summary>Interpolates with t clamped to [0, 1].</summary>
    public static Vector2 Lerp(Vector2 a, Vector2 b, float t) => LerpUnclamped(a, b, MathUtil.Clamp01(t));

    /// <summary>
    /// A t outside [0, 1] extrapolates: from 2 to 6 with t = 1.5 gives 8.
    /// </summary>
    public static Vector2 LerpUnclamped(Vector2 a, Vector2 b, float t) => new(a.x + ((b.x - a.x) * t), a.y + ((b.y - a.y) * t));

    /// <summary>Component-wise product.</summary>
    public static Vector2 Scale(Vector2 a, Vector2 b) => new(a.x * b.x, a.y * b.y);

    /// <summary>
    /// Each component is chosen separately, so the result can be neither input: (1, 5) and (3, 2)
    /// give (1, 2).
    /// </summary>
    public static Vector2 Min(Vector2 a, Vector2 b) => new(MathF.Min(a.x, b.x), MathF.Min(a.y, b.y));

    public static Vector2 Max(Vector2 a, Vector2 b) => new(MathF.Max(a.x, b.x), MathF.Max(a.y, b.y));

    /// <summary>Moves current toward target by at most maxDistanceDelta, never past it.</summary>
    public static Vector2 MoveTowards(Vector2 current, Vector2 target, float maxDistanceDelta)
    {
        var delta = target - current;
        var distance = delta.magnitude;
        // The zero test matters when maxDistanceDelta is negative, because the division below
        // would then be 0 / 0 and give NaN. Returning target itself makes arrival exact, without
        // rounding error.
        if (distance <= maxDistanceDelta || distance == 0f)
        {
            return target;
        }

        // From (0, 0) toward (3, 4) by 2, the distance is 5 and the result (1.2, 1.6). A negative
        // step moves away from target.
        return current + (delta / distance * maxDistanceDelta);
    }

    /// <summary>Component-wise comparison within an absolute tolerance.</summary>
    public static bool Approximately(Vector2 a, Vector2 b, float tolerance = 1e-5f) =>
        MathF.Abs(a.x - b.x) <= tolerance && MathF.Abs(a.y - b.y) <= tolerance;

    public static Vector2 operator +(Vector2 a, Vector2 b) => new(a.x + b.x, a.y + b.y);

    public static Vector2 operator -(Vector2 a, Vector2 b) => new(a.x - b.x, a.y - b.y);

    public static Vector2 operator -(Vector2 a) => new(-a.x, -a.y);

    public static Vector2 operator *(Vector2 a, float d) => new(a.x * d, a.y * d);

    public static Vector2 operator *(float d, Vector2 a) => new(a.x * d, a.y * d);

    /// <summary>
    /// A zero divisor does not throw; it gives infinite or NaN components.
    /// </summary>
    public static Vector2 operator /(Vector2 a, float d) => new(a.x / d, a.y / d);

    /// <summary>
    /// Exact comparison without tolerance; a vector holding NaN is not == even to itself.
    /// </summary>
    public static bool operator ==(Vector2 a, Vector2 b) => a.x == b.x && a.y == b.y;

    public static bool operator !=(Vector2 a, Vector2 b) => !(a == b);

    public readonly System.Numerics.Vector2 ToNumerics() => new(x, y);

    public static Vector2 FromNumerics(System.Numerics.Vector2 v) => new(v.X, v.Y);

    /// <summary>
    /// float.Equals treats NaN as equal to NaN, unlike ==, so a vector holding NaN can still be
    /// found as a key in hashed collections.
    /// </summary>
    public readonly bool Equals(Vector2 other) => x.Equals(other.x) && y.Equals(other.y);

    public override readonly bool Equals(object? obj) => obj is Vector2 other && Equals(other);

    public override readonly int GetHashCode() => HashCode.Combine(x, y);

    /// <summary>"(x, y)" with two decimals, invariant culture.</summary>
    public override readonly string ToString() => ToString("F2", CultureInfo.InvariantCulture);

    public readonly string ToString(string? format, IFormatProvider? formatProvider)
    {
        // Plain string interpolation passes null for both arguments, so it too prints two decimals
        // in the invariant culture, not the current one.
        format ??= "F2";
        formatProvider ??= CultureInfo.InvariantCulture;
        return "(" + x.ToString(format, formatProvider) + ", " + y.ToString(format, formatProvider) + ")";
    }
}
