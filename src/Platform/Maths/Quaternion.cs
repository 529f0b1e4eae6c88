using System.Diagnostics.CodeAnalysis;
using System.Globalization;

namespace Platform;

/// <summary>
/// A rotation in the scene's left-handed frame (x right, y up, z forward).
/// <para>
/// Convention, fixed for the whole application:
/// <list type="bullet">
/// <item>Composition: <c>a * b</c> rotates by b first, then by a; <c>q * v</c> rotates the vector v.</item>
/// <item>Positive angles turn clockwise when looking along the axis from its tip toward the origin:
/// a positive Y turn takes forward to right, a positive X turn takes forward to down, a positive Z turn takes
/// right to up.</item>
/// <item>Euler angles (degrees): rotation about Z first, then X, then Y: <c>Euler(x, y, z) = qY * qX * qZ</c>.</item>
/// <item><see cref="eulerAngles"/> reads back x in [−90, 90] (stored in [0, 360), so −90 reads 270), y and z in [0, 360).
/// At x = ±90 (gimbal lock, which is where the shafts stand at 3 and 9 o'clock) the Y and Z turns act about the
/// same axis; the read-back then puts the whole remaining turn into y and sets z = 0.</item>
/// </list>
/// Internally the arithmetic is done in double and stored as float.
/// </para>
/// </summary>
[SuppressMessage("Design", "CA1051:Do not declare visible instance fields", Justification = "Engine-style components, as the vectors.")]
public struct Quaternion : IEquatable<Quaternion>, IFormattable
{
    /// <summary>
    /// Below this cosine of the X angle (about 0.0006° from ±90) the Euler read-back treats the rotation as gimbal-locked.
    /// Above single-precision round-off of an exact ±90 rotation, so Euler(90, y, z) reads back locked.
    /// </summary>
    public const double GimbalLockCosine = 1e-5;

    public float x;
    public float y;
    public float z;
    public float w;

    public Quaternion(float x, float y, float z, float w)
    {
        this.x = x;
        this.y = y;
        this.z = z;
        this.w = w;
    }

    public static Quaternion identity => new(0f, 0f, 0f, 1f);

    /// <summary>The Euler angles of this rotation, by the convention above. Setting them replaces the rotation.</summary>
    public Vector3 eulerAngles
    {
        readonly get => ToEuler(this);
        set => this = Euler(value);
    }

    /// <summary>This rotation scaled to unit length; a zero quaternion gives identity.</summary>
    public readonly Quaternion normalized => Normalize(this);

    public void Normalize() => this = Normalize(this);

    public void Set(float newX, float newY, float newZ, float newW)
    {
        x = newX;
        y = newY;
        z = newZ;
        w = newW;
    }

    /// <summary>Rotation by z degrees about Z, then x about X, then y about Y.</summary>
    public static Quaternion Euler(float x, float y, float z)
    {
        var hx = x * Math.PI / 360.0;
        var hy = y * Math.PI / 360.0;
        var hz = z * Math.PI / 360.0;
        double sx = Math.Sin(hx), cx = Math.Cos(hx);
        double sy = Math.Sin(hy), cy = Math.Cos(hy);
        double sz = Math.Sin(hz), cz = Math.Cos(hz);

        // qY * qX * qZ expanded.
        return new Quaternion(
            (float)((cy * sx * cz) + (sy * cx * sz)),
            (float)((sy * cx * cz) - (cy * sx * sz)),
            (float)((cy * cx * sz) - (sy * sx * cz)),
            (float)((cy * cx * cz) + (sy * sx * sz)));
    }

    public static Quaternion Euler(Vector3 euler) => Euler(euler.x, euler.y, euler.z);

    /// <summary>Rotation of angle degrees about axis; a zero axis gives identity.</summary>
    public static Quaternion AngleAxis(float angle, Vector3 axis)
    {
        double ax = axis.x, ay = axis.y, az = axis.z;
        var length = Math.Sqrt((ax * ax) + (ay * ay) + (az * az));
        if (length < 1e-12)
        {
            return identity;
        }

        var half = angle * Math.PI / 360.0;
        var s = Math.Sin(half) / length;
        return new Quaternion((float)(ax * s), (float)(ay * s), (float)(az * s), (float)Math.Cos(half));
    }

    /// <summary>The angle (degrees, 0..180) and unit axis of this rotation; identity gives 0 and the x axis.</summary>
    public readonly void ToAngleAxis(out float angle, out Vector3 axis)
    {
        var q = Normalize(this);
        if (q.w < 0f)
        {
            q = new Quaternion(-q.x, -q.y, -q.z, -q.w);
        }

        var s = Math.Sqrt((q.x * (double)q.x) + (q.y * (double)q.y) + (q.z * (double)q.z));
        angle = (float)(2.0 * Math.Atan2(s, q.w) * 180.0 / Math.PI);
        axis = s < 1e-9 ? Vector3.right : new Vector3((float)(q.x / s), (float)(q.y / s), (float)(q.z / s));
    }

    /// <summary>
    /// The rotation that turns forward (+Z) onto <paramref name="forward"/> and up (+Y) as near as possible onto
    /// <paramref name="upwards"/>. A zero forward gives identity. When upwards is zero or parallel to forward,
    /// the shortest turn from +Z onto forward is used.
    /// </summary>
    public static Quaternion LookRotation(Vector3 forward, Vector3 upwards)
    {
        var f = ToDouble(forward);
        var fLength = Length(f);
        if (fLength < 1e-12)
        {
            return identity;
        }

        f = Scale(f, 1.0 / fLength);
        var r = CrossD(ToDouble(upwards), f);
        var rLength = Length(r);
        if (rLength < 1e-9)
        {
            return FromToRotation(Vector3.forward, forward);
        }

        r = Scale(r, 1.0 / rLength);
        var u = CrossD(f, r);
        return FromBasis(r, u, f);
    }

    /// <summary><see cref="LookRotation(Vector3, Vector3)"/> with world up.</summary>
    public static Quaternion LookRotation(Vector3 forward) => LookRotation(forward, Vector3.up);

    /// <summary>The shortest rotation that turns direction from onto direction to; identity if either is zero.</summary>
    public static Quaternion FromToRotation(Vector3 fromDirection, Vector3 toDirection)
    {
        var a = ToDouble(fromDirection);
        var b = ToDouble(toDirection);
        double la = Length(a), lb = Length(b);
        if (la < 1e-12 || lb < 1e-12)
        {
            return identity;
        }

        a = Scale(a, 1.0 / la);
        b = Scale(b, 1.0 / lb);
        var d = DotD(a, b);
        if (d < -1.0 + 1e-12)
        {
            // Opposite directions: half a turn about any axis perpendicular to from.
            var axis = CrossD((1.0, 0.0, 0.0), a);
            if (Length(axis) < 1e-6)
            {
                axis = CrossD((0.0, 1.0, 0.0), a);
            }

            axis = Scale(axis, 1.0 / Length(axis));
            return new Quaternion((float)axis.X, (float)axis.Y, (float)axis.Z, 0f);
        }

        var c = CrossD(a, b);
        var q = (c.X, c.Y, c.Z, 1.0 + d);
        return FromDouble(q);
    }

    public static Quaternion Inverse(Quaternion rotation)
    {
        var n = Dot(rotation, rotation);
        if (n < 1e-30f)
        {
            return identity;
        }

        return new Quaternion(-rotation.x / n, -rotation.y / n, -rotation.z / n, rotation.w / n);
    }

    public static float Dot(Quaternion a, Quaternion b) => (a.x * b.x) + (a.y * b.y) + (a.z * b.z) + (a.w * b.w);

    /// <summary>The angle in degrees (0..180) of the rotation that takes a to b.</summary>
    public static float Angle(Quaternion a, Quaternion b)
    {
        // From the relative rotation conj(a)·b in double: atan2 keeps small angles exact, where acos of a
        // float dot product would bottom out at a few hundredths of a degree.
        var qa = Normalize(a);
        var qb = Normalize(b);
        double ax = -qa.x, ay = -qa.y, az = -qa.z, aw = qa.w;
        double bx = qb.x, by = qb.y, bz = qb.z, bw = qb.w;
        var rx = (aw * bx) + (ax * bw) + (ay * bz) - (az * by);
        var ry = (aw * by) + (ay * bw) + (az * bx) - (ax * bz);
        var rz = (aw * bz) + (az * bw) + (ax * by) - (ay * bx);
        var rw = (aw * bw) - (ax * bx) - (ay * by) - (az * bz);
        var s = Math.Sqrt((rx * rx) + (ry * ry) + (rz * rz));
        return (float)(2.0 * Math.Atan2(s, Math.Abs(rw)) * 180.0 / Math.PI);
    }

    /// <summary>Unit length; a zero (or non-finite length) quaternion gives identity.</summary>
    public static Quaternion Normalize(Quaternion q)
    {
        var length = Math.Sqrt((q.x * (double)q.x) + (q.y * (double)q.y) + (q.z * (double)q.z) + (q.w * (double)q.w));
        if (!(length > 1e-15) || double.IsInfinity(length))
        {
            return identity;
        }

        return new Quaternion((float)(q.x / length), (float)(q.y / length), (float)(q.z / length), (float)(q.w / length));
    }

    /// <summary>
    /// Normalised linear interpolation along the shorter way; t clamped to [0, 1]. Cheaper than
    /// <see cref="Slerp"/>, equal at both ends and at the midpoint, not constant-speed in between.
    /// </summary>
    public static Quaternion Lerp(Quaternion a, Quaternion b, float t) => LerpUnclamped(a, b, MathUtil.Clamp01(t));

    public static Quaternion LerpUnclamped(Quaternion a, Quaternion b, float t)
    {
        var sign = Dot(a, b) < 0f ? -1.0 : 1.0;
        var q = (
            a.x + (((sign * b.x) - a.x) * (double)t),
            a.y + (((sign * b.y) - a.y) * (double)t),
            a.z + (((sign * b.z) - a.z) * (double)t),
            a.w + (((sign * b.w) - a.w) * (double)t));
        return FromDouble(q);
    }

    /// <summary>Spherical interpolation along the shorter way at constant angular speed; t clamped to [0, 1].</summary>
    public static Quaternion Slerp(Quaternion a, Quaternion b, float t) => SlerpUnclamped(a, b, MathUtil.Clamp01(t));

    public static Quaternion SlerpUnclamped(Quaternion a, Quaternion b, float t)
    {
        var qa = Normalize(a);
        var qb = Normalize(b);
        double cos = Dot(qa, qb);
        var sign = 1.0;
        if (cos < 0.0)
        {
            cos = -cos;
            sign = -1.0;
        }

        double wa, wb;
        if (cos > 0.9999995)
        {
            // Nearly equal: the normalised lerp is exact enough and avoids dividing by sin(≈0).
            wa = 1.0 - t;
            wb = t;
        }
        else
        {
            var theta = Math.Acos(Math.Min(cos, 1.0));
            var sin = Math.Sin(theta);
            wa = Math.Sin((1.0 - t) * theta) / sin;
            wb = Math.Sin(t * theta) / sin;
        }

        wb *= sign;
        return FromDouble((
            (wa * qa.x) + (wb * qb.x),
            (wa * qa.y) + (wb * qb.y),
            (wa * qa.z) + (wb * qb.z),
            (wa * qa.w) + (wb * qb.w)));
    }

    /// <summary>Turns from toward to by at most maxDegreesDelta, never past it.</summary>
    public static Quaternion RotateTowards(Quaternion from, Quaternion to, float maxDegreesDelta)
    {
        var angle = Angle(from, to);
        return angle == 0f ? to : SlerpUnclamped(from, to, MathF.Min(1f, maxDegreesDelta / angle));
    }

    /// <summary>Component-wise comparison within an absolute tolerance (q and −q count as different).</summary>
    public static bool Approximately(Quaternion a, Quaternion b, float tolerance = 1e-5f) =>
        MathF.Abs(a.x - b.x) <= tolerance && MathF.Abs(a.y - b.y) <= tolerance &&
        MathF.Abs(a.z - b.z) <= tolerance && MathF.Abs(a.w - b.w) <= tolerance;

    /// <summary>True when a and b are the same rotation within tolerance degrees (q and −q are the same rotation).</summary>
    public static bool SameRotation(Quaternion a, Quaternion b, float toleranceDegrees = 1e-3f) =>
        Angle(a, b) <= toleranceDegrees;

    /// <summary>Hamilton product: rotates by b first, then by a.</summary>
    public static Quaternion operator *(Quaternion a, Quaternion b) => new(
        (a.w * b.x) + (a.x * b.w) + (a.y * b.z) - (a.z * b.y),
        (a.w * b.y) + (a.y * b.w) + (a.z * b.x) - (a.x * b.z),
        (a.w * b.z) + (a.z * b.w) + (a.x * b.y) - (a.y * b.x),
        (a.w * b.w) - (a.x * b.x) - (a.y * b.y) - (a.z * b.z));

    /// <summary>Rotates the vector (the quaternion is taken as unit length).</summary>
    public static Vector3 operator *(Quaternion rotation, Vector3 point)
    {
        // v' = v + w·t + q×t with t = 2·(q×v)
        double qx = rotation.x, qy = rotation.y, qz = rotation.z, qw = rotation.w;
        double vx = point.x, vy = point.y, vz = point.z;
        var tx = 2.0 * ((qy * vz) - (qz * vy));
        var ty = 2.0 * ((qz * vx) - (qx * vz));
        var tz = 2.0 * ((qx * vy) - (qy * vx));
        return new Vector3(
            (float)(vx + (qw * tx) + ((qy * tz) - (qz * ty))),
            (float)(vy + (qw * ty) + ((qz * tx) - (qx * tz))),
            (float)(vz + (qw * tz) + ((qx * ty) - (qy * tx))));
    }

    /// <summary>Exact component equality (q and −q, the same rotation, are not equal here).</summary>
    public static bool operator ==(Quaternion a, Quaternion b) => a.x == b.x && a.y == b.y && a.z == b.z && a.w == b.w;

    public static bool operator !=(Quaternion a, Quaternion b) => !(a == b);

    public readonly System.Numerics.Quaternion ToNumerics() => new(x, y, z, w);

    public static Quaternion FromNumerics(System.Numerics.Quaternion q) => new(q.X, q.Y, q.Z, q.W);

    /// <summary>The rotation matrix of a unit quaternion, in double, column vectors (p' = M·p).</summary>
    internal static Rotation3 ToMatrix(Quaternion rotation)
    {
        var q = Normalize(rotation);
        double qx = q.x, qy = q.y, qz = q.z, qw = q.w;
        return new Rotation3(
            1 - (2 * ((qy * qy) + (qz * qz))), 2 * ((qx * qy) - (qz * qw)), 2 * ((qx * qz) + (qy * qw)),
            2 * ((qx * qy) + (qz * qw)), 1 - (2 * ((qx * qx) + (qz * qz))), 2 * ((qy * qz) - (qx * qw)),
            2 * ((qx * qz) - (qy * qw)), 2 * ((qy * qz) + (qx * qw)), 1 - (2 * ((qx * qx) + (qy * qy))));
    }

    /// <summary>The rotation whose matrix has the orthonormal columns r, u, f (images of x, y, z).</summary>
    internal static Quaternion FromBasis((double X, double Y, double Z) r, (double X, double Y, double Z) u, (double X, double Y, double Z) f)
    {
        double m00 = r.X, m10 = r.Y, m20 = r.Z;
        double m01 = u.X, m11 = u.Y, m21 = u.Z;
        double m02 = f.X, m12 = f.Y, m22 = f.Z;
        var trace = m00 + m11 + m22;
        (double X, double Y, double Z, double W) q;
        if (trace > 0.0)
        {
            var s = Math.Sqrt(trace + 1.0) * 2.0;
            q = ((m21 - m12) / s, (m02 - m20) / s, (m10 - m01) / s, 0.25 * s);
        }
        else if (m00 > m11 && m00 > m22)
        {
            var s = Math.Sqrt(1.0 + m00 - m11 - m22) * 2.0;
            q = (0.25 * s, (m01 + m10) / s, (m02 + m20) / s, (m21 - m12) / s);
        }
        else if (m11 > m22)
        {
            var s = Math.Sqrt(1.0 + m11 - m00 - m22) * 2.0;
            q = ((m01 + m10) / s, 0.25 * s, (m12 + m21) / s, (m02 - m20) / s);
        }
        else
        {
            var s = Math.Sqrt(1.0 + m22 - m00 - m11) * 2.0;
            q = ((m02 + m20) / s, (m12 + m21) / s, 0.25 * s, (m10 - m01) / s);
        }

        return FromDouble(q);
    }

    private static Vector3 ToEuler(Quaternion rotation)
    {
        var m = ToMatrix(rotation);

        // R = Ry(y)·Rx(x)·Rz(z) gives m12 = −sin x, m10 = cos x·sin z, m11 = cos x·cos z,
        // m02 = sin y·cos x, m22 = cos y·cos x.
        var sinX = -m.m12;
        var cosX = Math.Sqrt((m.m10 * m.m10) + (m.m11 * m.m11));
        var ex = Math.Atan2(sinX, cosX);
        double ey, ez;
        if (cosX < GimbalLockCosine)
        {
            // Locked: Y and Z turn about the same axis; all of it goes to Y. R·Rx(−x) = Ry(y).
            ez = 0.0;
            var n = m * Rotation3.AboutX(-ex);
            ey = Math.Atan2(n.m02, n.m00);
        }
        else
        {
            ey = Math.Atan2(m.m02, m.m22);

            // z from the residual Rx(−x)·Ry(−y)·R = Rz(z), so the three angles recompose R even near the lock.
            var residual = Rotation3.AboutX(-ex) * (Rotation3.AboutY(-ey) * m);
            ez = Math.Atan2(residual.m10, residual.m00);
        }

        return new Vector3(ToDegrees360(ex), ToDegrees360(ey), ToDegrees360(ez));
    }

    private static float ToDegrees360(double radians)
    {
        var degrees = (float)MathUtil.Repeat(radians * 180.0 / Math.PI, 360.0);
        return degrees >= 360f ? 0f : degrees;
    }

    private static (double X, double Y, double Z) ToDouble(Vector3 v) => (v.x, v.y, v.z);

    private static double Length((double X, double Y, double Z) v) => Math.Sqrt(DotD(v, v));

    private static double DotD((double X, double Y, double Z) a, (double X, double Y, double Z) b) => (a.X * b.X) + (a.Y * b.Y) + (a.Z * b.Z);

    private static (double X, double Y, double Z) Scale((double X, double Y, double Z) v, double s) => (v.X * s, v.Y * s, v.Z * s);

    private static (double X, double Y, double Z) CrossD((double X, double Y, double Z) a, (double X, double Y, double Z) b) =>
        ((a.Y * b.Z) - (a.Z * b.Y), (a.Z * b.X) - (a.X * b.Z), (a.X * b.Y) - (a.Y * b.X));

    private static Quaternion FromDouble((double X, double Y, double Z, double W) q)
    {
        var length = Math.Sqrt((q.X * q.X) + (q.Y * q.Y) + (q.Z * q.Z) + (q.W * q.W));
        if (!(length > 1e-15) || double.IsInfinity(length))
        {
            return identity;
        }

        return new Quaternion((float)(q.X / length), (float)(q.Y / length), (float)(q.Z / length), (float)(q.W / length));
    }

    public readonly bool Equals(Quaternion other) => x.Equals(other.x) && y.Equals(other.y) && z.Equals(other.z) && w.Equals(other.w);

    public override readonly bool Equals(object? obj) => obj is Quaternion other && Equals(other);

    public override readonly int GetHashCode() => HashCode.Combine(x, y, z, w);

    public override readonly string ToString() => ToString("F5", CultureInfo.InvariantCulture);

    public readonly string ToString(string? format, IFormatProvider? formatProvider)
    {
        format ??= "F5";
        formatProvider ??= CultureInfo.InvariantCulture;
        return "(" + x.ToString(format, formatProvider) + ", " + y.ToString(format, formatProvider) + ", " +
            z.ToString(format, formatProvider) + ", " + w.ToString(format, formatProvider) + ")";
    }
}

/// <summary>A 3×3 rotation matrix in double, m[row][col], for exact-enough internal work.</summary>
internal readonly struct Rotation3
{
    public readonly double m00, m01, m02, m10, m11, m12, m20, m21, m22;

    public Rotation3(double m00, double m01, double m02, double m10, double m11, double m12, double m20, double m21, double m22)
    {
        this.m00 = m00;
        this.m01 = m01;
        this.m02 = m02;
        this.m10 = m10;
        this.m11 = m11;
        this.m12 = m12;
        this.m20 = m20;
        this.m21 = m21;
        this.m22 = m22;
    }

    public static Rotation3 AboutX(double radians)
    {
        double c = Math.Cos(radians), s = Math.Sin(radians);
        return new Rotation3(1, 0, 0, 0, c, -s, 0, s, c);
    }

    public static Rotation3 AboutY(double radians)
    {
        double c = Math.Cos(radians), s = Math.Sin(radians);
        return new Rotation3(c, 0, s, 0, 1, 0, -s, 0, c);
    }

    public static Rotation3 operator *(Rotation3 a, Rotation3 b) => new(
        (a.m00 * b.m00) + (a.m01 * b.m10) + (a.m02 * b.m20),
        (a.m00 * b.m01) + (a.m01 * b.m11) + (a.m02 * b.m21),
        (a.m00 * b.m02) + (a.m01 * b.m12) + (a.m02 * b.m22),
        (a.m10 * b.m00) + (a.m11 * b.m10) + (a.m12 * b.m20),
        (a.m10 * b.m01) + (a.m11 * b.m11) + (a.m12 * b.m21),
        (a.m10 * b.m02) + (a.m11 * b.m12) + (a.m12 * b.m22),
        (a.m20 * b.m00) + (a.m21 * b.m10) + (a.m22 * b.m20),
        (a.m20 * b.m01) + (a.m21 * b.m11) + (a.m22 * b.m21),
        (a.m20 * b.m02) + (a.m21 * b.m12) + (a.m22 * b.m22));
}
