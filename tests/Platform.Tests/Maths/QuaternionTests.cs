/*
 * Pins down the rotation conventions: angles in degrees, a left-handed frame, Euler turns applied
 * z, then x, then y, and the right operand of a product applied first. Tables of cases cover the
 * Euler read-back and the basis directions, and a seeded random run covers many more angles on and
 * near the poles. Since q and -q are the same rotation, and different Euler angles can describe
 * one rotation, results are mostly compared through SameRotation or by turning a vector.
 * AssertAngle and AssertVector hold the tolerances for angles and vectors.
 */
namespace Platform.Tests.Maths;

public class QuaternionTests
{
    private const float AngleTolerance = 1e-3f;

    // Input Euler angles, then the expected read-back (x in [-90, 90] stored in [0, 360), y and z in [0, 360)).
    public static TheoryData<Vector3, Vector3, float> EulerCases => new()
    {
        { new Vector3(0f, 0f, 0f), new Vector3(0f, 0f, 0f), 2e-3f },
        { new Vector3(30f, 45f, 60f), new Vector3(30f, 45f, 60f), 2e-3f },
        { new Vector3(-30f, -45f, -60f), new Vector3(330f, 315f, 300f), 2e-3f },
        { new Vector3(10f, 200f, 350f), new Vector3(10f, 200f, 350f), 2e-3f },
        { new Vector3(0f, 360f, 720f), new Vector3(0f, 0f, 0f), 2e-3f },
        { new Vector3(89f, 10f, 20f), new Vector3(89f, 10f, 20f), 2e-3f },
        { new Vector3(-89f, 10f, 20f), new Vector3(271f, 10f, 20f), 2e-3f },
        { new Vector3(89.99f, 30f, 20f), new Vector3(89.99f, 30f, 20f), 0.05f },

        // Gimbal lock at the 3 and 9 o'clock positions: the Y and Z turns share an axis, all of it goes to Y.
        // At x = +90 only y − z matters, at x = −90 only y + z.
        { new Vector3(90f, 0f, 0f), new Vector3(90f, 0f, 0f), 2e-3f },
        { new Vector3(-90f, 0f, 0f), new Vector3(270f, 0f, 0f), 2e-3f },
        { new Vector3(90f, 30f, 20f), new Vector3(90f, 10f, 0f), 2e-3f },
        { new Vector3(-90f, 30f, 20f), new Vector3(270f, 50f, 0f), 2e-3f },
        { new Vector3(90f, 0f, 45f), new Vector3(90f, 315f, 0f), 2e-3f },
        { new Vector3(270f, 180f, 0f), new Vector3(270f, 180f, 0f), 2e-3f },

        // Past the pole the same rotation is read back with x folded into [-90, 90].
        { new Vector3(120f, 0f, 0f), new Vector3(60f, 180f, 180f), 2e-3f },
        { new Vector3(180f, 0f, 0f), new Vector3(0f, 180f, 180f), 2e-3f },
    };

    /// <summary>
    /// The third value of a case is the tolerance per angle, widened to 0.05 at x = 89.99. At the
    /// pole, (90, 30, 20) reads back as y = 30 - 20 = 10 and (-90, 30, 20) as y = 30 + 20 = 50,
    /// both with z = 0. Past the pole, x = 120 folds to 180 - 120 = 60 while y and z each gain 180.
    /// </summary>
    [Theory]
    [MemberData(nameof(EulerCases))]
    public void Euler_angles_read_back_by_the_fixed_convention(Vector3 input, Vector3 expected, float tolerance)
    {
        var q = Quaternion.Euler(input);
        var back = q.eulerAngles;

        // Next to a pole single angles are ill-conditioned (the rotation itself still recomposes exactly).
        AssertAngle(expected.x, back.x, tolerance);
        AssertAngle(expected.y, back.y, tolerance);
        AssertAngle(expected.z, back.z, tolerance);
        // The angles may differ from the input, as with 120 and 60, but feeding them back in must
        // give the same rotation.
        Assert.True(Quaternion.SameRotation(q, Quaternion.Euler(back), AngleTolerance), $"{back} does not recompose {input}");
    }

    [Fact]
    public void Read_back_stays_in_range_and_recomposes_for_many_rotations()
    {
        // The fixed seed gives the same sequence of angles on each run, so a failing case number
        // can be reproduced.
        var random = new Random(1234);
        for (var i = 0; i < 2000; i++)
        {
            // Include angles on and next to the poles, where the read-back is ill-conditioned.
            var x = (i % 4) switch
            {
                0 => 90f,
                1 => -90f,
                2 => 90f - (float)(random.NextDouble() * 0.01),
                _ => (float)((random.NextDouble() * 720.0) - 360.0),
            };
            // The order of the random calls is part of the sequence: adding or moving one changes
            // the angles of the cases after it.
            var q = Quaternion.Euler(x, (float)(random.NextDouble() * 720.0 - 360.0), (float)(random.NextDouble() * 720.0 - 360.0));
            var back = q.eulerAngles;

            foreach (var angle in new[] { back.x, back.y, back.z })
            {
                Assert.InRange(angle, 0f, 359.99999f);
            }

            // An x in [-90, 90] is stored as 0 to 90 or 270 to 360, so the gap between the two
            // must stay empty, apart from a slack of 0.0001.
            Assert.True(back.x <= 90.0001f || back.x >= 269.9999f, $"x {back.x} outside [-90, 90]");
            // Remainders 0 and 1 are the cases exactly on a pole. There the whole shared turn goes
            // to y, so z has to be exactly 0 and not merely close.
            if (i % 4 < 2)
            {
                Assert.Equal(0f, back.z);
            }

            // The tolerance is ten times AngleTolerance, as this run includes angles within 0.01
            // degrees of the pole.
            Assert.True(Quaternion.SameRotation(q, Quaternion.Euler(back), 0.01f), $"{back} does not recompose case {i}");
        }
    }

    [Fact]
    public void Euler_applies_z_first_then_x_then_y()
    {
        // The rightmost factor acts first, so this product spells out z by 70, then x by 25, then
        // y by 40.
        var composed = Quaternion.AngleAxis(40f, Vector3.up) * Quaternion.AngleAxis(25f, Vector3.right) * Quaternion.AngleAxis(70f, Vector3.forward);
        Assert.True(Quaternion.SameRotation(composed, Quaternion.Euler(25f, 40f, 70f), AngleTolerance));

        // Z first takes right to up, and the Y turn then leaves up alone. Y first would end at back.
        AssertVector(Vector3.up, Quaternion.Euler(0f, 90f, 90f) * Vector3.right);
    }

    [Fact]
    public void Product_rotates_by_the_right_operand_first()
    {
        var a = Quaternion.Euler(0f, 90f, 0f);
        var b = Quaternion.Euler(90f, 0f, 0f);
        var v = new Vector3(0.3f, -0.4f, 0.8f);

        // Grouping must not matter: turning by b and then by a equals turning by the product a *
        // b.
        AssertVector(a * (b * v), (a * b) * v);
        // b pitches forward to down, and a, a turn about the vertical, leaves it there. In the
        // next line a takes right to back first, and b then lifts back to up.
        AssertVector(Vector3.down, (a * b) * Vector3.forward);
        AssertVector(Vector3.up, (b * a) * Vector3.right);
    }

    /// <summary>
    /// A row holds the Euler turn, the direction put in and the direction it must become. A
    /// positive y turn takes forward to right, a positive x turn takes forward to down, and a
    /// positive z turn takes right to up; a flipped sign or axis breaks at least one row.
    /// </summary>
    public static TheoryData<Vector3, Vector3, Vector3> BasisCases => new()
    {
        { new Vector3(0f, 90f, 0f), Vector3.forward, Vector3.right },
        { new Vector3(0f, 90f, 0f), Vector3.right, Vector3.back },
        { new Vector3(0f, -90f, 0f), Vector3.forward, Vector3.left },
        { new Vector3(90f, 0f, 0f), Vector3.forward, Vector3.down },
        { new Vector3(90f, 0f, 0f), Vector3.up, Vector3.forward },
        { new Vector3(0f, 0f, 90f), Vector3.right, Vector3.up },
        { new Vector3(0f, 0f, 90f), Vector3.up, Vector3.left },
        { new Vector3(0f, 180f, 0f), Vector3.forward, Vector3.back },
    };

    [Theory]
    [MemberData(nameof(BasisCases))]
    public void Positive_turns_follow_the_left_handed_frame(Vector3 euler, Vector3 input, Vector3 expected)
    {
        AssertVector(expected, Quaternion.Euler(euler) * input);
    }

    [Fact]
    public void AngleAxis_matches_Euler_about_each_axis_and_ignores_axis_length()
    {
        Assert.True(Quaternion.SameRotation(Quaternion.Euler(0f, 33f, 0f), Quaternion.AngleAxis(33f, new Vector3(0f, 5f, 0f))));
        Assert.True(Quaternion.SameRotation(Quaternion.Euler(-12f, 0f, 0f), Quaternion.AngleAxis(-12f, Vector3.right)));
        // A zero axis gives no direction to turn about, so the angle of 45 is ignored and the
        // result is the identity.
        Assert.Equal(Quaternion.identity, Quaternion.AngleAxis(45f, Vector3.zero));

        // The axis goes in with length 2 and comes back with length 1, and the angle comes back in
        // degrees.
        Quaternion.AngleAxis(60f, new Vector3(0f, 0f, 2f)).ToAngleAxis(out var angle, out var axis);
        Assert.Equal(60f, angle, 3);
        AssertVector(Vector3.forward, axis);
    }

    [Fact]
    public void LookRotation_turns_forward_onto_the_direction_and_keeps_up()
    {
        var q = Quaternion.LookRotation(new Vector3(5f, 0f, 0f), Vector3.up);
        AssertVector(Vector3.right, q * Vector3.forward);
        AssertVector(Vector3.up, q * Vector3.up);
        Assert.True(Quaternion.SameRotation(Quaternion.Euler(0f, 90f, 0f), q));

        // A direction that is not level cannot keep up exactly vertical. Up has to be
        // perpendicular to the direction, right has to stay level (y = 0), and up must still point
        // upwards; together these fix the roll around the direction.
        var tilted = new Vector3(1f, 1f, 2f);
        var t = Quaternion.LookRotation(tilted, Vector3.up);
        AssertVector(tilted.normalized, t * Vector3.forward);
        var up = t * Vector3.up;
        Assert.Equal(0f, Vector3.Dot(up, tilted.normalized), 5);
        Assert.Equal(0f, (t * Vector3.right).y, 5);
        Assert.True(up.y > 0f);

        Assert.True(Quaternion.SameRotation(Quaternion.identity, Quaternion.LookRotation(Vector3.forward, Vector3.up)));
    }

    /// <summary>
    /// Without a forward there is nothing to aim at, so the result is the identity whether or not
    /// up is given.
    /// </summary>
    [Fact]
    public void LookRotation_of_zero_forward_is_identity()
    {
        Assert.Equal(Quaternion.identity, Quaternion.LookRotation(Vector3.zero, Vector3.up));
        Assert.Equal(Quaternion.identity, Quaternion.LookRotation(Vector3.zero, Vector3.zero));
    }

    /// <summary>
    /// When up is zero or lies along the direction, their cross product vanishes and up cannot
    /// decide the roll. The test therefore checks only that forward lands on the direction and
    /// leaves the roll open. The last case has up pointing exactly opposite to the direction.
    /// </summary>
    [Fact]
    public void LookRotation_with_up_parallel_or_zero_still_turns_forward_onto_the_direction()
    {
        AssertVector(Vector3.up, Quaternion.LookRotation(Vector3.up * 3f, Vector3.up) * Vector3.forward);
        AssertVector(Vector3.down, Quaternion.LookRotation(Vector3.down, Vector3.up) * Vector3.forward);
        AssertVector(Vector3.right, Quaternion.LookRotation(Vector3.right, Vector3.zero) * Vector3.forward);
        AssertVector(Vector3.back, Quaternion.LookRotation(Vector3.back, Vector3.forward) * Vector3.forward);
    }

    [Fact]
    public void Slerp_and_Lerp_hit_both_ends_and_the_midpoint()
    {
        // The ends are 90 degrees apart about one axis, so halfway is 10 + 45 = 55.
        var a = Quaternion.Euler(0f, 10f, 0f);
        var b = Quaternion.Euler(0f, 100f, 0f);
        var mid = Quaternion.Euler(0f, 55f, 0f);

        // Both functions share these checks because they agree at the ends and, by symmetry, at
        // the midpoint.
        foreach (var interpolate in new Func<Quaternion, Quaternion, float, Quaternion>[] { Quaternion.Slerp, Quaternion.Lerp })
        {
            Assert.True(Quaternion.SameRotation(a, interpolate(a, b, 0f)));
            Assert.True(Quaternion.SameRotation(b, interpolate(a, b, 1f)));
            Assert.True(Quaternion.SameRotation(mid, interpolate(a, b, 0.5f)));

            // Clamped, and along the shorter way even when b is given with the opposite sign.
            Assert.True(Quaternion.SameRotation(b, interpolate(a, b, 3f)));
            Assert.True(Quaternion.SameRotation(a, interpolate(a, b, -1f)));
            // Negating all four parts gives the same rotation but turns the dot product with a
            // negative. A blend that did not correct the sign would go the long way round and miss
            // 55.
            var negB = new Quaternion(-b.x, -b.y, -b.z, -b.w);
            Assert.True(Quaternion.SameRotation(mid, interpolate(a, negB, 0.5f)));
            // The dot product of a quaternion with itself is its squared length, so 1 means the
            // blend is still a unit quaternion.
            Assert.Equal(1f, Quaternion.Dot(interpolate(a, b, 0.3f), interpolate(a, b, 0.3f)), 5);
        }

        // Only Slerp turns at a constant rate: 10 + 0.25 * 90 = 32.5. Lerp is slightly off away
        // from the midpoint, so it is not held to this.
        Assert.True(Quaternion.SameRotation(Quaternion.Euler(0f, 32.5f, 0f), Quaternion.Slerp(a, b, 0.25f)));
        // With equal ends the angle between them is 0, where the usual slerp formula would divide
        // by sin 0.
        Assert.True(Quaternion.SameRotation(a, Quaternion.Slerp(a, a, 0.5f)));
    }

    [Fact]
    public void Inverse_angle_and_normalise()
    {
        var q = Quaternion.Euler(20f, -70f, 135f);
        Assert.True(Quaternion.SameRotation(Quaternion.identity, q * Quaternion.Inverse(q)));
        AssertVector(new Vector3(1f, 2f, 3f), Quaternion.Inverse(q) * (q * new Vector3(1f, 2f, 3f)));

        Assert.Equal(90f, Quaternion.Angle(Quaternion.identity, Quaternion.Euler(0f, 90f, 0f)), 3);
        // q and its negation are the same rotation, so the angle between them is 0 and not 360. It
        // is compared to two decimals only.
        Assert.Equal(0f, Quaternion.Angle(q, new Quaternion(-q.x, -q.y, -q.z, -q.w)), 2);

        // Neither a zero length nor NaN can be scaled to length 1, so both become the identity
        // instead of spreading NaN into later products.
        Assert.Equal(Quaternion.identity, Quaternion.Normalize(new Quaternion(0f, 0f, 0f, 0f)));
        Assert.Equal(Quaternion.identity, Quaternion.Normalize(new Quaternion(float.NaN, 0f, 0f, 1f)));
        var n = new Quaternion(0f, 0f, 0f, 2f).normalized;
        Assert.Equal(Quaternion.identity, n);
    }

    [Fact]
    public void Setting_euler_angles_replaces_the_rotation()
    {
        var q = Quaternion.Euler(1f, 2f, 3f);
        // The setter replaces the rotation and does not add to it. Any rest of the old 1, 2 and 3
        // degrees would move forward away from right by more than the tolerance.
        q.eulerAngles = new Vector3(0f, 90f, 0f);
        AssertVector(Vector3.right, q * Vector3.forward);
    }

    /// <summary>
    /// Takes the difference the short way round, so 359.999 against 0 counts as 0.001 and not as
    /// almost a full turn.
    /// </summary>
    private static void AssertAngle(float expected, float actual, float tolerance)
    {
        Assert.True(MathF.Abs(MathUtil.DeltaAngle(expected, actual)) <= tolerance, $"expected {expected}, got {actual}");
    }

    private static void AssertVector(Vector3 expected, Vector3 actual)
    {
        Assert.True(Vector3.Approximately(expected, actual, 1e-5f), $"expected {expected:F6}, got {actual:F6}");
    }
}
