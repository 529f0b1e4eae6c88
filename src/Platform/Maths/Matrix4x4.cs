/*
 * Holds the 4×4 transform used to place, project and blend things in space, with builders for
 * translation, rotation, scale and projection, and the operations that apply, combine and invert
 * them. Every builder fills the elements for column vectors, so a combined transform is read right
 * to left: in projection * view * model, model acts first. Element access by row and column goes
 * through CheckIndex to a private row-major indexer, which Inverse and GetHashCode use directly in
 * their loops. Inverse and Determinant work in double and narrow to float only at the end. The
 * struct is mutable and has no shared state, so setters change only the copy they are called on.
 */
using System.Diagnostics.CodeAnalysis;
using System.Globalization;
using System.Text;

namespace Platform;

/// <summary>
/// A 4×4 float matrix, m[row, col] (fields mRC). Column-vector convention: a point p is transformed as
/// p' = M × p, so the translation sits in the last column (m03, m13, m23) and A × B applies B first.
/// Projection matrices follow the usual clip-space form for a camera looking down −Z in its own space
/// (m32 = −1), depth mapped to [−1, 1].
/// </summary>
[SuppressMessage("Design", "CA1051:Do not declare visible instance fields", Justification = "Engine-style elements (m.m03 = 1).")]
public struct Matrix4x4 : IEquatable<Matrix4x4>, IFormattable
{
    /// <summary>
    /// Declared row by row, in the same order as the private indexer: m12 is index 1 × 4 + 2 = 6.
    /// The constructor, transpose and the Numerics conversions rely on this order of arguments.
    /// </summary>
    public float m00;
    public float m01;
    public float m02;
    public float m03;
    public float m10;
    public float m11;
    public float m12;
    public float m13;
    public float m20;
    public float m21;
    public float m22;
    public float m23;
    public float m30;
    public float m31;
    public float m32;
    public float m33;

    /// <summary>Elements row by row.</summary>
    public Matrix4x4(float m00, float m01, float m02, float m03, float m10, float m11, float m12, float m13, float m20, float m21, float m22, float m23, float m30, float m31, float m32, float m33)
    {
        this.m00 = m00;
        this.m01 = m01;
        this.m02 = m02;
        this.m03 = m03;
        this.m10 = m10;
        this.m11 = m11;
        this.m12 = m12;
        this.m13 = m13;
        this.m20 = m20;
        this.m21 = m21;
        this.m22 = m22;
        this.m23 = m23;
        this.m30 = m30;
        this.m31 = m31;
        this.m32 = m32;
        this.m33 = m33;
    }

    /// <summary>Builds a matrix from its four columns.</summary>
    public Matrix4x4(Vector4 column0, Vector4 column1, Vector4 column2, Vector4 column3)
        : this(
            column0.x, column1.x, column2.x, column3.x,
            column0.y, column1.y, column2.y, column3.y,
            column0.z, column1.z, column2.z, column3.z,
            column0.w, column1.w, column2.w, column3.w)
    {
    }

    /// <summary>
    /// Also the failure result of Inverse, so a caller can compare with it to detect a matrix that
    /// has no inverse.
    /// </summary>
    public static Matrix4x4 zero => default;

    public static Matrix4x4 identity => new(
        1f, 0f, 0f, 0f,
        0f, 1f, 0f, 0f,
        0f, 0f, 1f, 0f,
        0f, 0f, 0f, 1f);

    /// <summary>
    /// Both accessors check row and column separately before combining them. Without that, [0, 5]
    /// would quietly reach index 5, which is m11, instead of throwing.
    /// </summary>
    public float this[int row, int column]
    {
        readonly get
        {
            CheckIndex(row, column);
            return this[(row * 4) + column];
        }

        set
        {
            CheckIndex(row, column);
            this[(row * 4) + column] = value;
        }
    }

    /// <summary>Row-major index 0..15 (row × 4 + column).</summary>
    private float this[int index]
    {
        // Maps the flat index onto the named fields; the setter below must keep the same mapping,
        // or a value written at an index would be read back from another element.
        readonly get => index switch
        {
            0 => m00,
            1 => m01,
            2 => m02,
            3 => m03,
            4 => m10,
            5 => m11,
            6 => m12,
            7 => m13,
            8 => m20,
            9 => m21,
            10 => m22,
            11 => m23,
            12 => m30,
            13 => m31,
            14 => m32,
            15 => m33,
            _ => throw new ArgumentOutOfRangeException(nameof(index)),
        };
        set
        {
            switch (index)
            {
                case 0: m00 = value; break;
                case 1: m01 = value; break;
                case 2: m02 = value; break;
                case 3: m03 = value; break;
                case 4: m10 = value; break;
                case 5: m11 = value; break;
                case 6: m12 = value; break;
                case 7: m13 = value; break;
                case 8: m20 = value; break;
                case 9: m21 = value; break;
                case 10: m22 = value; break;
                case 11: m23 = value; break;
                case 12: m30 = value; break;
                case 13: m31 = value; break;
                case 14: m32 = value; break;
                case 15: m33 = value; break;
                default: throw new ArgumentOutOfRangeException(nameof(index));
            }
        }
    }

    /// <summary>
    /// Passes the fields column by column to a constructor that reads them row by row, which swaps
    /// rows and columns.
    /// </summary>
    public readonly Matrix4x4 transpose => new(m00, m10, m20, m30, m01, m11, m21, m31, m02, m12, m22, m32, m03, m13, m23, m33);

    /// <summary>The inverse; a singular matrix (or one with non-finite elements) gives <see cref="zero"/>.</summary>
    public readonly Matrix4x4 inverse => Inverse(this);

    /// <summary>
    /// Narrowed from double, so a very small value can become 0 here although Inverse still
    /// succeeds. A uniform scale of 1e-16 on all four diagonal elements has determinant 1e-64,
    /// which is 0 as a float, but its inverse elements of 1e16 fit.
    /// </summary>
    public readonly float determinant => (float)Determinant(this);

    /// <summary>
    /// Exact comparison, so a product such as M * M.inverse may give false through rounding alone.
    /// Use Approximately against identity for computed matrices.
    /// </summary>
    public readonly bool isIdentity => this == identity;

    /// <summary>
    /// Reads through the checked indexer, so an index outside 0..3 throws
    /// ArgumentOutOfRangeException.
    /// </summary>
    public readonly Vector4 GetColumn(int index) => new(this[0, index], this[1, index], this[2, index], this[3, index]);

    public readonly Vector4 GetRow(int index) => new(this[index, 0], this[index, 1], this[index, 2], this[index, 3]);

    public void SetColumn(int index, Vector4 column)
    {
        // A bad index throws on this first write, before any element has changed, so the matrix is
        // never left half updated.
        this[0, index] = column.x;
        this[1, index] = column.y;
        this[2, index] = column.z;
        this[3, index] = column.w;
    }

    public void SetRow(int index, Vector4 row)
    {
        this[index, 0] = row.x;
        this[index, 1] = row.y;
        this[index, 2] = row.z;
        this[index, 3] = row.w;
    }

    /// <summary>Full projective transform of a point: (M × (p, 1)) divided by its w (w = 0 leaves the division out).</summary>
    public readonly Vector3 MultiplyPoint(Vector3 point)
    {
        var x = (m00 * point.x) + (m01 * point.y) + (m02 * point.z) + m03;
        var y = (m10 * point.x) + (m11 * point.y) + (m12 * point.z) + m13;
        var z = (m20 * point.x) + (m21 * point.y) + (m22 * point.z) + m23;
        // For an affine matrix the bottom row is (0, 0, 0, 1) and w is 1. For a matrix from
        // Frustum w is −z, so a point at z = −5 is divided by 5, which makes distant things
        // smaller.
        var w = (m30 * point.x) + (m31 * point.y) + (m32 * point.z) + m33;
        // Only an exact zero is caught, to avoid infinities or NaN for a point in the plane
        // through the eye. A w close to zero still divides and gives very large coordinates.
        if (w == 0f)
        {
            return new Vector3(x, y, z);
        }

        return new Vector3(x / w, y / w, z / w);
    }

    /// <summary>Affine transform of a point: the bottom row is taken as (0, 0, 0, 1).</summary>
    public readonly Vector3 MultiplyPoint3x4(Vector3 point) => new(
        (m00 * point.x) + (m01 * point.y) + (m02 * point.z) + m03,
        (m10 * point.x) + (m11 * point.y) + (m12 * point.z) + m13,
        (m20 * point.x) + (m21 * point.y) + (m22 * point.z) + m23);

    /// <summary>A direction: rotation and scale only, no translation.</summary>
    public readonly Vector3 MultiplyVector(Vector3 vector) => new(
        (m00 * vector.x) + (m01 * vector.y) + (m02 * vector.z),
        (m10 * vector.x) + (m11 * vector.y) + (m12 * vector.z),
        (m20 * vector.x) + (m21 * vector.y) + (m22 * vector.z));

    /// <summary>Scales, then rotates, then translates a point: M = T × R × S.</summary>
    public static Matrix4x4 TRS(Vector3 position, Quaternion rotation, Vector3 scale)
    {
        // Multiplying R by a diagonal scale on its right scales whole columns, so scale.x goes
        // with column 0, scale.y with column 1 and scale.z with column 2. The position is stored
        // unscaled, since translation comes last: with no rotation, scale 2 and position (10, 0,
        // 0), the point (1, 0, 0) lands on (12, 0, 0).
        var r = Quaternion.ToMatrix(rotation);
        return new Matrix4x4(
            (float)(r.m00 * scale.x), (float)(r.m01 * scale.y), (float)(r.m02 * scale.z), position.x,
            (float)(r.m10 * scale.x), (float)(r.m11 * scale.y), (float)(r.m12 * scale.z), position.y,
            (float)(r.m20 * scale.x), (float)(r.m21 * scale.y), (float)(r.m22 * scale.z), position.z,
            0f, 0f, 0f, 1f);
    }

    public static Matrix4x4 Translate(Vector3 offset) => TRS(offset, Quaternion.identity, Vector3.one);

    public static Matrix4x4 Rotate(Quaternion rotation) => TRS(Vector3.zero, rotation, Vector3.one);

    public static Matrix4x4 Scale(Vector3 scale) => TRS(Vector3.zero, Quaternion.identity, scale);

    /// <summary>
    /// Symmetric perspective projection: fieldOfView is the vertical angle in degrees, aspect = width / height,
    /// zNear and zFar the positive clip distances.
    /// </summary>
    public static Matrix4x4 Perspective(float fieldOfView, float aspect, float zNear, float zFar)
    {
        // Dividing by 360 instead of 180 halves the angle while converting it to radians, because
        // top is measured from the view axis. With 90 degrees the tangent is 1, so top equals
        // zNear, m11 becomes 1 and m00 becomes 1 / aspect.
        var top = zNear * Math.Tan(fieldOfView * Math.PI / 360.0);
        var right = top * aspect;
        return Frustum((float)-right, (float)right, (float)-top, (float)top, zNear, zFar);
    }

    /// <summary>
    /// Off-axis perspective projection for the near-plane rectangle left..right, bottom..top at distance zNear:
    /// [0,0] = 2n/(r−l), [0,2] = (r+l)/(r−l), [1,1] = 2n/(t−b), [1,2] = (t+b)/(t−b),
    /// [2,2] = (n+f)/(n−f), [2,3] = 2nf/(n−f), [3,2] = −1, all others 0.
    /// </summary>
    public static Matrix4x4 Frustum(float left, float right, float bottom, float top, float zNear, float zFar)
    {
        // Widened to double so that the sums and differences below lose less precision, which
        // matters when zFar is much larger than zNear. Equal opposite sides or equal near and far
        // distances divide by zero and give infinite or NaN elements, not an exception.
        double l = left, r = right, b = bottom, t = top, n = zNear, f = zFar;
        // Starting from zero leaves m33 at 0, so w depends on depth alone. Ortho starts from
        // identity instead because it needs w = 1.
        var m = zero;
        m.m00 = (float)(2.0 * n / (r - l));
        m.m02 = (float)((r + l) / (r - l));
        m.m11 = (float)(2.0 * n / (t - b));
        m.m12 = (float)((t + b) / (t - b));
        // This and m23 map depth after the division by w = −z. With n = 1 and f = 3 they are −2
        // and −3: z = −1 gives (2 − 3) / 1 = −1 and z = −3 gives (6 − 3) / 3 = 1.
        m.m22 = (float)((n + f) / (n - f));
        m.m23 = (float)(2.0 * n * f / (n - f));
        // Copies −z into w, which is what makes MultiplyPoint divide by the distance in front of
        // the camera.
        m.m32 = -1f;
        return m;
    }

    /// <summary>Orthographic projection of the box left..right, bottom..top, −zNear..−zFar onto [−1, 1]³.</summary>
    public static Matrix4x4 Ortho(float left, float right, float bottom, float top, float zNear, float zFar)
    {
        double l = left, r = right, b = bottom, t = top, n = zNear, f = zFar;
        // Identity supplies the bottom row (0, 0, 0, 1), so w stays 1 and size does not change
        // with distance.
        var m = identity;
        m.m00 = (float)(2.0 / (r - l));
        // Shifts the centre of the box to 0 after scaling. With left = 0 and right = 800, m00 is
        // 0.0025 and m03 is −1, so x = 0 maps to −1 and x = 800 to 1.
        m.m03 = (float)(-(r + l) / (r - l));
        m.m11 = (float)(2.0 / (t - b));
        m.m13 = (float)(-(t + b) / (t - b));
        // Negative because visible points have negative z while depth must grow with distance.
        // With n = 1 and f = 3, m22 is −1 and m23 is −2, so z = −1 gives −1 and z = −3 gives 1.
        m.m22 = (float)(-2.0 / (f - n));
        m.m23 = (float)(-(f + n) / (f - n));
        return m;
    }

    public static Matrix4x4 Transpose(Matrix4x4 m) => m.transpose;

    /// <summary>The inverse, computed in double; a singular matrix (or one with non-finite elements) gives <see cref="zero"/>.</summary>
    public static Matrix4x4 Inverse(Matrix4x4 m)
    {
        // A row-major copy in double, held on the stack so that an inversion allocates nothing on
        // the heap. Products of two float elements are exact in double, which limits the error
        // when the terms below cancel.
        Span<double> a = stackalloc double[16];
        for (var i = 0; i < 16; i++)
        {
            a[i] = m[i];
        }

        // Cofactors via 2×2 sub-determinants of the top two and bottom two rows.
        var s0 = (a[0] * a[5]) - (a[4] * a[1]);
        var s1 = (a[0] * a[6]) - (a[4] * a[2]);
        var s2 = (a[0] * a[7]) - (a[4] * a[3]);
        var s3 = (a[1] * a[6]) - (a[5] * a[2]);
        var s4 = (a[1] * a[7]) - (a[5] * a[3]);
        var s5 = (a[2] * a[7]) - (a[6] * a[3]);
        // The c values come from rows 2 and 3 and are numbered so that s and c indices adding up
        // to 5 use complementary columns: s0 takes columns 0 and 1, c5 takes columns 2 and 3.
        var c5 = (a[10] * a[15]) - (a[14] * a[11]);
        var c4 = (a[9] * a[15]) - (a[13] * a[11]);
        var c3 = (a[9] * a[14]) - (a[13] * a[10]);
        var c2 = (a[8] * a[15]) - (a[12] * a[11]);
        var c1 = (a[8] * a[14]) - (a[12] * a[10]);
        var c0 = (a[8] * a[13]) - (a[12] * a[9]);
        // Laplace expansion over the top two rows: each s times its complementary c, with
        // alternating signs set by the column pairs. Determinant uses the same sum, so a change to
        // one must be made in the other.
        var det = (s0 * c5) - (s1 * c4) + (s2 * c3) + (s3 * c2) - (s4 * c1) + (s5 * c0);
        // An infinite or NaN element carries through to det and is caught here too. The zero test
        // is exact, so a nearly singular matrix still gets an inverse, with very large elements.
        if (det == 0.0 || !double.IsFinite(det))
        {
            return zero;
        }

        // Each result element is a cofactor times this factor, already placed in transposed
        // position. Columns 0 and 1 of the result use the c values, columns 2 and 3 the s values.
        // For a diagonal of 2, 4, 5, 1 the determinant is 40 and r[0] is 4 × 5 / 40 = 0.5.
        var k = 1.0 / det;
        var r = zero;
        r[0] = (float)(((a[5] * c5) - (a[6] * c4) + (a[7] * c3)) * k);
        r[1] = (float)(((-a[1] * c5) + (a[2] * c4) - (a[3] * c3)) * k);
        r[2] = (float)(((a[13] * s5) - (a[14] * s4) + (a[15] * s3)) * k);
        r[3] = (float)(((-a[9] * s5) + (a[10] * s4) - (a[11] * s3)) * k);
        r[4] = (float)(((-a[4] * c5) + (a[6] * c2) - (a[7] * c1)) * k);
        r[5] = (float)(((a[0] * c5) - (a[2] * c2) + (a[3] * c1)) * k);
        r[6] = (float)(((-a[12] * s5) + (a[14] * s2) - (a[15] * s1)) * k);
        r[7] = (float)(((a[8] * s5) - (a[10] * s2) + (a[11] * s1)) * k);
        r[8] = (float)(((a[4] * c4) - (a[5] * c2) + (a[7] * c0)) * k);
        r[9] = (float)(((-a[0] * c4) + (a[1] * c2) - (a[3] * c0)) * k);
        r[10] = (float)(((a[12] * s4) - (a[13] * s2) + (a[15] * s0)) * k);
        r[11] = (float)(((-a[8] * s4) + (a[9] * s2) - (a[11] * s0)) * k);
        r[12] = (float)(((-a[4] * c3) + (a[5] * c1) - (a[6] * c0)) * k);
        r[13] = (float)(((a[0] * c3) - (a[1] * c1) + (a[2] * c0)) * k);
        r[14] = (float)(((-a[12] * s3) + (a[13] * s1) - (a[14] * s0)) * k);
        r[15] = (float)(((a[8] * s3) - (a[9] * s1) + (a[10] * s0)) * k);
        return r;
    }

    /// <summary>Element-wise interpolation with t clamped to [0, 1] (used to blend projections).</summary>
    public static Matrix4x4 Lerp(Matrix4x4 a, Matrix4x4 b, float t)
    {
        // Blending elements does not keep a rotation a rotation: halfway between identity and a
        // half turn about Z, m00 and m11 are both 0 and the matrix flattens x and y. A NaN t is
        // not clamped and makes the elements NaN.
        t = MathUtil.Clamp01(t);
        return new Matrix4x4(
            a.m00 + ((b.m00 - a.m00) * t),
            a.m01 + ((b.m01 - a.m01) * t),
            a.m02 + ((b.m02 - a.m02) * t),
            a.m03 + ((b.m03 - a.m03) * t),
            a.m10 + ((b.m10 - a.m10) * t),
            a.m11 + ((b.m11 - a.m11) * t),
            a.m12 + ((b.m12 - a.m12) * t),
            a.m13 + ((b.m13 - a.m13) * t),
            a.m20 + ((b.m20 - a.m20) * t),
            a.m21 + ((b.m21 - a.m21) * t),
            a.m22 + ((b.m22 - a.m22) * t),
            a.m23 + ((b.m23 - a.m23) * t),
            a.m30 + ((b.m30 - a.m30) * t),
            a.m31 + ((b.m31 - a.m31) * t),
            a.m32 + ((b.m32 - a.m32) * t),
            a.m33 + ((b.m33 - a.m33) * t));
    }

    /// <summary>
    /// The tolerance is absolute and the same for every element, so large translations need a
    /// larger one: near 1000, neighbouring floats are already about 6e-5 apart and fail the
    /// default. A NaN element gives false.
    /// </summary>
    public static bool Approximately(Matrix4x4 a, Matrix4x4 b, float tolerance = 1e-5f) =>
        MathF.Abs(a.m00 - b.m00) <= tolerance &&
            MathF.Abs(a.m01 - b.m01) <= tolerance &&
            MathF.Abs(a.m02 - b.m02) <= tolerance &&
            MathF.Abs(a.m03 - b.m03) <= tolerance &&
            MathF.Abs(a.m10 - b.m10) <= tolerance &&
            MathF.Abs(a.m11 - b.m11) <= tolerance &&
            MathF.Abs(a.m12 - b.m12) <= tolerance &&
            MathF.Abs(a.m13 - b.m13) <= tolerance &&
            MathF.Abs(a.m20 - b.m20) <= tolerance &&
            MathF.Abs(a.m21 - b.m21) <= tolerance &&
            MathF.Abs(a.m22 - b.m22) <= tolerance &&
            MathF.Abs(a.m23 - b.m23) <= tolerance &&
            MathF.Abs(a.m30 - b.m30) <= tolerance &&
            MathF.Abs(a.m31 - b.m31) <= tolerance &&
            MathF.Abs(a.m32 - b.m32) <= tolerance &&
            MathF.Abs(a.m33 - b.m33) <= tolerance;

    /// <summary>
    /// Each element is a row of a times a column of b, and the order matters. Moving by 10 along x
    /// after scaling by 2 gives m03 = 10; with the operands swapped the offset is scaled as well
    /// and m03 = 20.
    /// </summary>
    public static Matrix4x4 operator *(Matrix4x4 a, Matrix4x4 b) => new(
            (a.m00 * b.m00) + (a.m01 * b.m10) + (a.m02 * b.m20) + (a.m03 * b.m30),
            (a.m00 * b.m01) + (a.m01 * b.m11) + (a.m02 * b.m21) + (a.m03 * b.m31),
            (a.m00 * b.m02) + (a.m01 * b.m12) + (a.m02 * b.m22) + (a.m03 * b.m32),
            (a.m00 * b.m03) + (a.m01 * b.m13) + (a.m02 * b.m23) + (a.m03 * b.m33),
            (a.m10 * b.m00) + (a.m11 * b.m10) + (a.m12 * b.m20) + (a.m13 * b.m30),
            (a.m10 * b.m01) + (a.m11 * b.m11) + (a.m12 * b.m21) + (a.m13 * b.m31),
            (a.m10 * b.m02) + (a.m11 * b.m12) + (a.m12 * b.m22) + (a.m13 * b.m32),
            (a.m10 * b.m03) + (a.m11 * b.m13) + (a.m12 * b.m23) + (a.m13 * b.m33),
            (a.m20 * b.m00) + (a.m21 * b.m10) + (a.m22 * b.m20) + (a.m23 * b.m30),
            (a.m20 * b.m01) + (a.m21 * b.m11) + (a.m22 * b.m21) + (a.m23 * b.m31),
            (a.m20 * b.m02) + (a.m21 * b.m12) + (a.m22 * b.m22) + (a.m23 * b.m32),
            (a.m20 * b.m03) + (a.m21 * b.m13) + (a.m22 * b.m23) + (a.m23 * b.m33),
            (a.m30 * b.m00) + (a.m31 * b.m10) + (a.m32 * b.m20) + (a.m33 * b.m30),
            (a.m30 * b.m01) + (a.m31 * b.m11) + (a.m32 * b.m21) + (a.m33 * b.m31),
            (a.m30 * b.m02) + (a.m31 * b.m12) + (a.m32 * b.m22) + (a.m33 * b.m32),
            (a.m30 * b.m03) + (a.m31 * b.m13) + (a.m32 * b.m23) + (a.m33 * b.m33));

    /// <summary>M × v for a column vector v.</summary>
    public static Vector4 operator *(Matrix4x4 m, Vector4 v) => new(
        (m.m00 * v.x) + (m.m01 * v.y) + (m.m02 * v.z) + (m.m03 * v.w),
        (m.m10 * v.x) + (m.m11 * v.y) + (m.m12 * v.z) + (m.m13 * v.w),
        (m.m20 * v.x) + (m.m21 * v.y) + (m.m22 * v.z) + (m.m23 * v.w),
        (m.m30 * v.x) + (m.m31 * v.y) + (m.m32 * v.z) + (m.m33 * v.w));

    /// <summary>
    /// Follows IEEE comparison, so 0 equals −0 and a matrix with a NaN element is not == to itself;
    /// Equals treats NaN as equal to NaN.
    /// </summary>
    public static bool operator ==(Matrix4x4 a, Matrix4x4 b) =>
        a.m00 == b.m00 &&
            a.m01 == b.m01 &&
            a.m02 == b.m02 &&
            a.m03 == b.m03 &&
            a.m10 == b.m10 &&
            a.m11 == b.m11 &&
            a.m12 == b.m12 &&
            a.m13 == b.m13 &&
            a.m20 == b.m20 &&
            a.m21 == b.m21 &&
            a.m22 == b.m22 &&
            a.m23 == b.m23 &&
            a.m30 == b.m30 &&
            a.m31 == b.m31 &&
            a.m32 == b.m32 &&
            a.m33 == b.m33;

    public static bool operator !=(Matrix4x4 a, Matrix4x4 b) => !(a == b);

    /// <summary>
    /// The same transform as a System.Numerics matrix. That type uses row vectors (p' = p × M), so its
    /// elements are the transpose of ours: Vector3.Transform(p, m.ToNumerics()) equals m.MultiplyPoint(p).
    /// </summary>
    public readonly System.Numerics.Matrix4x4 ToNumerics() => new(m00, m10, m20, m30, m01, m11, m21, m31, m02, m12, m22, m32, m03, m13, m23, m33);

    /// <summary>
    /// Undoes ToNumerics by transposing back, so a round trip returns the same elements. The
    /// translation sits in M41, M42 and M43 there and moves to m03, m13 and m23.
    /// </summary>
    public static Matrix4x4 FromNumerics(System.Numerics.Matrix4x4 n) => new(n.M11, n.M21, n.M31, n.M41, n.M12, n.M22, n.M32, n.M42, n.M13, n.M23, n.M33, n.M43, n.M14, n.M24, n.M34, n.M44);

    private static double Determinant(Matrix4x4 m)
    {
        // The cast applies to the first factor before the multiplication, so the product is formed
        // in double. In float, elements around 1e20 would overflow to infinity when multiplied.
        double s0 = ((double)m.m00 * m.m11) - ((double)m.m10 * m.m01);
        double s1 = ((double)m.m00 * m.m12) - ((double)m.m10 * m.m02);
        double s2 = ((double)m.m00 * m.m13) - ((double)m.m10 * m.m03);
        double s3 = ((double)m.m01 * m.m12) - ((double)m.m11 * m.m02);
        double s4 = ((double)m.m01 * m.m13) - ((double)m.m11 * m.m03);
        double s5 = ((double)m.m02 * m.m13) - ((double)m.m12 * m.m03);
        double c5 = ((double)m.m22 * m.m33) - ((double)m.m32 * m.m23);
        double c4 = ((double)m.m21 * m.m33) - ((double)m.m31 * m.m23);
        double c3 = ((double)m.m21 * m.m32) - ((double)m.m31 * m.m22);
        double c2 = ((double)m.m20 * m.m33) - ((double)m.m30 * m.m23);
        double c1 = ((double)m.m20 * m.m32) - ((double)m.m30 * m.m22);
        double c0 = ((double)m.m20 * m.m31) - ((double)m.m30 * m.m21);
        return (s0 * c5) - (s1 * c4) + (s2 * c3) + (s3 * c2) - (s4 * c1) + (s5 * c0);
    }

    private static void CheckIndex(int row, int column)
    {
        // The cast to uint turns a negative index into a very large number, −1 into 4294967295, so
        // one comparison covers both ends of the range.
        if ((uint)row > 3 || (uint)column > 3)
        {
            throw new ArgumentOutOfRangeException(nameof(row), $"Matrix4x4 index [{row}, {column}] must lie in 0..3.");
        }
    }

    /// <summary>
    /// Uses float.Equals so that a value always equals itself even with NaN elements, as hash-based
    /// collections require.
    /// </summary>
    public readonly bool Equals(Matrix4x4 other) =>
        m00.Equals(other.m00) &&
            m01.Equals(other.m01) &&
            m02.Equals(other.m02) &&
            m03.Equals(other.m03) &&
            m10.Equals(other.m10) &&
            m11.Equals(other.m11) &&
            m12.Equals(other.m12) &&
            m13.Equals(other.m13) &&
            m20.Equals(other.m20) &&
            m21.Equals(other.m21) &&
            m22.Equals(other.m22) &&
            m23.Equals(other.m23) &&
            m30.Equals(other.m30) &&
            m31.Equals(other.m31) &&
            m32.Equals(other.m32) &&
            m33.Equals(other.m33);

    public override readonly bool Equals(object? obj) => obj is Matrix4x4 other && Equals(other);

    public override readonly int GetHashCode()
    {
        // Feeds in the same sixteen elements that Equals compares, so equal matrices hash alike. A
        // matrix changed after being used as a key will generally no longer find its entry.
        var hash = new HashCode();
        for (var i = 0; i < 16; i++)
        {
            hash.Add(this[i]);
        }

        return hash.ToHashCode();
    }

    /// <summary>Four rows of four elements, five decimals, invariant culture.</summary>
    public override readonly string ToString() => ToString("F5", CultureInfo.InvariantCulture);

    public readonly string ToString(string? format, IFormatProvider? formatProvider)
    {
        // Null arguments fall back to the defaults of the parameterless overload, so output does
        // not vary with the machine's culture unless a caller passes a provider.
        format ??= "F5";
        formatProvider ??= CultureInfo.InvariantCulture;
        var text = new StringBuilder();
        for (var row = 0; row < 4; row++)
        {
            for (var column = 0; column < 4; column++)
            {
                text.Append(this[row, column].ToString(format, formatProvider));
                // Tabs separate the columns and each row ends in a newline, the last one included,
                // so the text ends with a line break.
                text.Append(column < 3 ? "\t" : "\n");
            }
        }

        return text.ToString();
    }
}
