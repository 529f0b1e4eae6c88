using System.Diagnostics.CodeAnalysis;
using System.Globalization;

namespace Platform;

/// <summary>
/// A point or direction in the scene's left-handed frame: x right, y up, z forward.
/// Members follow the engine style the scene code is written against (lower-case fields and
/// properties, PascalCase methods). == compares exactly; use <see cref="Approximately(Vector3, Vector3, float)"/>
/// for results of arithmetic.
/// </summary>
[SuppressMessage("Design", "CA1051:Do not declare visible instance fields", Justification = "Engine-style mutable components (v.x = 1).")]
public struct Vector3 : IEquatable<Vector3>, IFormattable
{
    /// <summary>Below this magnitude a vector counts as zero when normalised.</summary>
    public const float NormalizeEpsilon = 1e-5f;

    public float x;
    public float y;
    public float z;

    public Vector3(float x, float y, float z)
    {
        this.x = x;
        this.y = y;
        this.z = z;
    }

    public Vector3(float x, float y)
        : this(x, y, 0f)
    {
    }

    public static Vector3 zero => new(0f, 0f, 0f);

    public static Vector3 one => new(1f, 1f, 1f);

    public static Vector3 up => new(0f, 1f, 0f);

    public static Vector3 down => new(0f, -1f, 0f);

    public static Vector3 left => new(-1f, 0f, 0f);

    public static Vector3 right => new(1f, 0f, 0f);

    public static Vector3 forward => new(0f, 0f, 1f);

    public static Vector3 back => new(0f, 0f, -1f);

    public readonly float magnitude => MathF.Sqrt(sqrMagnitude);

    public readonly float sqrMagnitude => (x * x) + (y * y) + (z * z);

    /// <summary>This vector scaled to length 1; a vector shorter than <see cref="NormalizeEpsilon"/> gives zero.</summary>
    public readonly Vector3 normalized => Normalize(this);

    public float this[int index]
    {
        readonly get => index switch
        {
            0 => x,
            1 => y,
            2 => z,
            _ => throw new ArgumentOutOfRangeException(nameof(index), index, "Vector3 index must be 0, 1 or 2."),
        };
        set
        {
            switch (index)
            {
                case 0: x = value; break;
                case 1: y = value; break;
                case 2: z = value; break;
                default: throw new ArgumentOutOfRangeException(nameof(index), index, "Vector3 index must be 0, 1 or 2.");
            }
        }
    }

    public void Set(float newX, float newY, float newZ)
    {
        x = newX;
        y = newY;
        z = newZ;
    }

    /// <summary>Normalises in place (zero stays zero).</summary>
    public void Normalize() => this = Normalize(this);

    public static Vector3 Normalize(Vector3 value)
    {
        var m = value.magnitude;
        return m > NormalizeEpsilon ? value / m : zero;
    }

    public static float Dot(Vector3 a, Vector3 b) => (a.x * b.x) + (a.y * b.y) + (a.z * b.z);

    /// <summary>The usual cross product; in this left-handed frame Cross(up, forward) = right.</summary>
    public static Vector3 Cross(Vector3 a, Vector3 b) => new(
        (a.y * b.z) - (a.z * b.y),
        (a.z * b.x) - (a.x * b.z),
        (a.x * b.y) - (a.y * b.x));

    public static float Distance(Vector3 a, Vector3 b) => (a - b).magnitude;

    /// <summary>Interpolates with t clamped to [0, 1].</summary>
    public static Vector3 Lerp(Vector3 a, Vector3 b, float t) => LerpUnclamped(a, b, MathUtil.Clamp01(t));

    public static Vector3 LerpUnclamped(Vector3 a, Vector3 b, float t) => new(
        a.x + ((b.x - a.x) * t),
        a.y + ((b.y - a.y) * t),
        a.z + ((b.z - a.z) * t));

    /// <summary>Component-wise product.</summary>
    public static Vector3 Scale(Vector3 a, Vector3 b) => new(a.x * b.x, a.y * b.y, a.z * b.z);

    public static Vector3 Min(Vector3 a, Vector3 b) => new(MathF.Min(a.x, b.x), MathF.Min(a.y, b.y), MathF.Min(a.z, b.z));

    public static Vector3 Max(Vector3 a, Vector3 b) => new(MathF.Max(a.x, b.x), MathF.Max(a.y, b.y), MathF.Max(a.z, b.z));

    /// <summary>Unsigned angle between two directions in degrees, 0 when either is (near) zero.</summary>
    public static float Angle(Vector3 from, Vector3 to)
    {
        var denominator = MathF.Sqrt(from.sqrMagnitude * to.sqrMagnitude);
        if (denominator < 1e-15f)
        {
            return 0f;
        }

        var cos = MathUtil.Clamp(Dot(from, to) / denominator, -1f, 1f);
        return MathF.Acos(cos) * MathUtil.Rad2Deg;
    }

    /// <summary>Moves current toward target by at most maxDistanceDelta, never past it.</summary>
    public static Vector3 MoveTowards(Vector3 current, Vector3 target, float maxDistanceDelta)
    {
        var delta = target - current;
        var distance = delta.magnitude;
        if (distance <= maxDistanceDelta || distance == 0f)
        {
            return target;
        }

        return current + (delta / distance * maxDistanceDelta);
    }

    /// <summary>The component of vector along onNormal (zero for a zero normal).</summary>
    public static Vector3 Project(Vector3 vector, Vector3 onNormal)
    {
        var sqr = onNormal.sqrMagnitude;
        return sqr < 1e-15f ? zero : onNormal * (Dot(vector, onNormal) / sqr);
    }

    public static Vector3 ProjectOnPlane(Vector3 vector, Vector3 planeNormal) => vector - Project(vector, planeNormal);

    /// <summary>Component-wise comparison within an absolute tolerance.</summary>
    public static bool Approximately(Vector3 a, Vector3 b, float tolerance = 1e-5f) =>
        MathF.Abs(a.x - b.x) <= tolerance && MathF.Abs(a.y - b.y) <= tolerance && MathF.Abs(a.z - b.z) <= tolerance;

    public static Vector3 operator +(Vector3 a, Vector3 b) => new(a.x + b.x, a.y + b.y, a.z + b.z);

    public static Vector3 operator -(Vector3 a, Vector3 b) => new(a.x - b.x, a.y - b.y, a.z - b.z);

    public static Vector3 operator -(Vector3 a) => new(-a.x, -a.y, -a.z);

    public static Vector3 operator *(Vector3 a, float d) => new(a.x * d, a.y * d, a.z * d);

    public static Vector3 operator *(float d, Vector3 a) => new(a.x * d, a.y * d, a.z * d);

    public static Vector3 operator /(Vector3 a, float d) => new(a.x / d, a.y / d, a.z / d);

    public static bool operator ==(Vector3 a, Vector3 b) => a.x == b.x && a.y == b.y && a.z == b.z;

    public static bool operator !=(Vector3 a, Vector3 b) => !(a == b);

    public static implicit operator Vector3(Vector2 v) => new(v.x, v.y, 0f);

    public static implicit operator Vector2(Vector3 v) => new(v.x, v.y);

    public readonly System.Numerics.Vector3 ToNumerics() => new(x, y, z);

    public static Vector3 FromNumerics(System.Numerics.Vector3 v) => new(v.X, v.Y, v.Z);

    public readonly bool Equals(Vector3 other) => x.Equals(other.x) && y.Equals(other.y) && z.Equals(other.z);

    public override readonly bool Equals(object? obj) => obj is Vector3 other && Equals(other);

    public override readonly int GetHashCode() => HashCode.Combine(x, y, z);

    /// <summary>"(x, y, z)" with two decimals, invariant culture.</summary>
    public override readonly string ToString() => ToString("F2", CultureInfo.InvariantCulture);

    public readonly string ToString(string? format, IFormatProvider? formatProvider)
    {
        format ??= "F2";
        formatProvider ??= CultureInfo.InvariantCulture;
        return "(" + x.ToString(format, formatProvider) + ", " + y.ToString(format, formatProvider) + ", " + z.ToString(format, formatProvider) + ")";
    }
}
