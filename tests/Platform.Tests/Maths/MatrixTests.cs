/*
 * Pins down the matrix conventions: column vectors with the translation in the last column, the
 * right factor applied first, and projections that look down -z with clip depth from -1 to 1.
 * Expected values are mostly small numbers that can be worked out by hand, while the inverse test
 * multiplies back to the identity. Build makes the named sample matrices, and AssertVector
 * compares points within a tolerance because rotations bring float rounding.
 */
namespace Platform.Tests.Maths;

public class MatrixTests
{
    /// <summary>
    /// Cases are passed as names and turned into matrices by Build, so a failing case is reported
    /// by its name.
    /// </summary>
    public static TheoryData<string> InvertibleCases => new() { "trs", "perspective", "frustum", "ortho", "product" };

    [Theory]
    [MemberData(nameof(InvertibleCases))]
    public void Inverse_times_matrix_is_identity(string name)
    {
        var m = Build(name);
        // Both orders are tested, and the failure text of the first one prints the product to show
        // which element is off.
        Assert.True(Matrix4x4.Approximately(Matrix4x4.identity, m.inverse * m, 1e-4f), name + ":\n" + (m.inverse * m));
        Assert.True(Matrix4x4.Approximately(Matrix4x4.identity, m * m.inverse, 1e-4f), name);
    }

    [Fact]
    public void A_singular_matrix_inverts_to_zero()
    {
        // A scale of 0 on y flattens space and cannot be undone. The inverse is then the zero
        // matrix, not an exception or NaN, so callers can compare against zero.
        Assert.Equal(Matrix4x4.zero, Matrix4x4.Scale(new Vector3(1f, 0f, 1f)).inverse);
        Assert.Equal(Matrix4x4.zero, Matrix4x4.zero.inverse);
    }

    [Fact]
    public void Column_vectors_put_the_translation_in_the_last_column()
    {
        var t = Matrix4x4.TRS(new Vector3(1f, 2f, 3f), Quaternion.Euler(0f, 90f, 0f), new Vector3(2f, 2f, 2f));
        Assert.Equal(1f, t[0, 3]);
        Assert.Equal(2f, t[1, 3]);
        Assert.Equal(3f, t[2, 3]);
        Assert.Equal(1f, t[3, 3]);

        // Scale, then turn (forward goes right), then move.
        AssertVector(new Vector3(3f, 2f, 3f), t.MultiplyPoint3x4(Vector3.forward));
        // MultiplyPoint also divides by w, which is 1 for this matrix, so it agrees with
        // MultiplyPoint3x4. MultiplyVector leaves the translation out: (0, 0, 1) scales to (0, 0,
        // 2) and turns to (2, 0, 0).
        AssertVector(new Vector3(3f, 2f, 3f), t.MultiplyPoint(Vector3.forward));
        AssertVector(new Vector3(2f, 0f, 0f), t.MultiplyVector(Vector3.forward));
    }

    [Fact]
    public void Product_applies_the_right_matrix_first()
    {
        var a = Matrix4x4.Translate(new Vector3(5f, 0f, 0f));
        var b = Matrix4x4.Rotate(Quaternion.Euler(0f, 0f, 90f));
        var p = new Vector3(1f, 0f, 0f);

        AssertVector(a.MultiplyPoint3x4(b.MultiplyPoint3x4(p)), (a * b).MultiplyPoint3x4(p));
        // a * b turns (1, 0, 0) to (0, 1, 0) and then moves it to (5, 1, 0). b * a moves first to
        // (6, 0, 0) and then turns to (0, 6, 0).
        AssertVector(new Vector3(5f, 1f, 0f), (a * b).MultiplyPoint3x4(p));
        AssertVector(new Vector3(0f, 6f, 0f), (b * a).MultiplyPoint3x4(p));

        var v = (a * b) * new Vector4(1f, 0f, 0f, 1f);
        // The vectors are compared exactly, so the rounding noise of the 90 degree turn is removed
        // first.
        Assert.Equal(new Vector4(5f, 1f, 0f, 1f), new Vector4(MathF.Round(v.x, 5), MathF.Round(v.y, 5), MathF.Round(v.z, 5), v.w));
    }

    [Fact]
    public void Frustum_matches_a_hand_computed_case()
    {
        // l = −1, r = 3, b = −2, t = 2, n = 1, f = 11.
        var m = Matrix4x4.Frustum(-1f, 3f, -2f, 2f, 1f, 11f);
        // Row 0 holds 2n/(r-l) = 2/4 and (r+l)/(r-l) = 2/4. Row 2 holds -(f+n)/(f-n) = -12/10 and
        // -2fn/(f-n) = -22/10. The -1 in row 3 makes w the distance along -z.
        var expected = new float[,]
        {
            { 0.5f, 0f, 0.5f, 0f },
            { 0f, 0.5f, 0f, 0f },
            { 0f, 0f, -1.2f, -2.2f },
            { 0f, 0f, -1f, 0f },
        };
        for (var row = 0; row < 4; row++)
        {
            for (var col = 0; col < 4; col++)
            {
                Assert.Equal(expected[row, col], m[row, col], 6);
            }
        }

        // Corners of the near and far planes land on the corners of the clip cube.
        AssertVector(new Vector3(1f, 1f, -1f), m.MultiplyPoint(new Vector3(3f, 2f, -1f)));
        AssertVector(new Vector3(-1f, -1f, -1f), m.MultiplyPoint(new Vector3(-1f, -2f, -1f)));
        // On the far plane w is 11: x = 0.5 * 33 - 0.5 * 11 = 11 and z = 13.2 - 2.2 = 11, so the
        // division by w gives 1 for both.
        AssertVector(new Vector3(1f, 1f, 1f), m.MultiplyPoint(new Vector3(33f, 22f, -11f)));
    }

    [Fact]
    public void Perspective_is_the_symmetric_frustum()
    {
        // The 90 degrees are the vertical angle: half the height at the near plane is tan 45° = 1,
        // and the aspect of 2 makes half the width 2. That is why the matching frustum runs from
        // -2 to 2 and from -1 to 1.
        var m = Matrix4x4.Perspective(90f, 2f, 1f, 100f);
        Assert.Equal(0.5f, m[0, 0], 6);
        Assert.Equal(1f, m[1, 1], 6);
        Assert.Equal(0f, m[0, 2]);
        Assert.Equal(0f, m[1, 2]);
        Assert.True(Matrix4x4.Approximately(Matrix4x4.Frustum(-2f, 2f, -1f, 1f, 1f, 100f), m));
    }

    [Fact]
    public void Indexer_columns_rows_and_transpose_agree()
    {
        var m = Matrix4x4.zero;
        // The first index is the row and the second the column, as in the field name m13. Mixing
        // them up would swap the results of GetRow and GetColumn.
        m[1, 3] = 7f;
        m[3, 0] = -2f;
        Assert.Equal(7f, m.m13);
        Assert.Equal(-2f, m.m30);
        Assert.Equal(new Vector4(0f, 0f, 0f, -2f), m.GetColumn(0));
        Assert.Equal(new Vector4(0f, 0f, 0f, 7f), m.GetRow(1));
        Assert.Equal(7f, m.transpose[3, 1]);
        Assert.Throws<ArgumentOutOfRangeException>(() => m[4, 0]);
        Assert.Throws<ArgumentOutOfRangeException>(() => m[0, -1]);
    }

    [Fact]
    public void Numerics_conversion_keeps_the_transform()
    {
        var m = Build("trs");
        var p = new Vector3(0.5f, -1f, 2f);
        // System.Numerics multiplies row vectors from the left and keeps the translation in the
        // fourth row, so the conversion has to transpose for the point to land in the same place.
        // The round trip below is compared exactly.
        var n = System.Numerics.Vector3.Transform(p.ToNumerics(), m.ToNumerics());
        AssertVector(m.MultiplyPoint3x4(p), Vector3.FromNumerics(n));
        Assert.Equal(m, Matrix4x4.FromNumerics(m.ToNumerics()));
    }

    [Fact]
    public void Lerp_blends_element_wise_and_clamps()
    {
        var a = Matrix4x4.identity;
        var b = Matrix4x4.Frustum(-1f, 1f, -1f, 1f, 1f, 3f);
        Assert.Equal(a, Matrix4x4.Lerp(a, b, -1f));
        Assert.Equal(b, Matrix4x4.Lerp(a, b, 1f));
        // The identity has 0 at [2, 3] and the frustum has -2 * 3 * 1 / (3 - 1) = -3, so halfway
        // is -1.5.
        Assert.Equal((a[2, 3] + b[2, 3]) / 2f, Matrix4x4.Lerp(a, b, 0.5f)[2, 3], 6);
    }

    /// <summary>
    /// "product" has no arm of its own and is served by the fallback. A new name in InvertibleCases
    /// without an arm here would quietly test the product again.
    /// </summary>
    private static Matrix4x4 Build(string name) => name switch
    {
        "trs" => Matrix4x4.TRS(new Vector3(1.97f, 7.39f, -50f), Quaternion.Euler(12f, -40f, 75f), new Vector3(1.5f, 0.5f, 2f)),
        "perspective" => Matrix4x4.Perspective(60f, 16f / 9f, 0.3f, 1000f),
        "frustum" => Matrix4x4.Frustum(-0.2f, 0.5f, -0.1f, 0.3f, 0.3f, 100f),
        "ortho" => Matrix4x4.Ortho(-4f, 6f, -3f, 3f, 0.1f, 50f),
        _ => Matrix4x4.Perspective(45f, 1f, 1f, 10f) * Matrix4x4.TRS(new Vector3(0f, 1f, 5f), Quaternion.Euler(30f, 0f, 0f), Vector3.one),
    };

    private static void AssertVector(Vector3 expected, Vector3 actual)
    {
        Assert.True(Vector3.Approximately(expected, actual, 1e-5f), $"expected {expected:F6}, got {actual:F6}");
    }
}
