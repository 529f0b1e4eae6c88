/*
 * Checks how offsets and angles are graded against four-row speed tables, user tolerances and a
 * temporary one. A level picks the tolerance: 0 to 3 are table rows, 4 and up are custom entries
 * in the order they were added, and -1 is the temporary entry. The grade is 1 up to the tolerance,
 * 2 up to twice the tolerance and 3 beyond, with the sign of the value, and 0 for zero or NaN.
 * Tolerance state is static, so it is reset around each test.
 */
using Platform;

namespace ShaftAlignment.Tests.Calc;

/// <summary>Grading values against the speed tables and the user's own tolerances.</summary>
[Collection("App")]
public sealed class ToleranceLevelTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance for each test case, so this reset and the one in Dispose run
    /// around every case. Without them, custom tolerances added by one case would shift the level
    /// numbers of the next.
    /// </summary>
    public ToleranceLevelTests()
    {
        ResetHooks.RunAll();
        Preferences.Reset();
    }

    public void Dispose()
    {
        ResetHooks.RunAll();
        Preferences.Reset();
    }

    /// <summary>
    /// Imperial offsets come back in millimetres, for example 2 mils × 0.0254 = 0.0508, while the
    /// angles keep their table unit. The comparison is exact, so the conversion must give the very
    /// same double.
    /// </summary>
    [Theory]
    [InlineData(0, true, 0.08, 0.1)]
    [InlineData(1, true, 0.07, 0.07)]
    [InlineData(2, true, 0.06, 0.05)]
    [InlineData(3, true, 0.05, 0.03)]
    [InlineData(0, false, 0.5, 2 * 0.0254)]
    [InlineData(1, false, 0.7, 4 * 0.0254)]
    [InlineData(2, false, 1.0, 6 * 0.0254)]
    [InlineData(3, false, 1.5, 8 * 0.0254)]
    public void Table_rows_give_their_angle_in_table_units_and_their_offset_in_millimetres(int row, bool isMetric, double angle, double offsetMm)
    {
        Assert.Equal(angle, Tolerance.GetAngular(row, isMetric));
        Assert.Equal(offsetMm, Tolerance.GetOffset(row, isMetric));
    }

    /// <summary>Every table row in both unit systems.</summary>
    public static TheoryData<int, bool> EveryRow()
    {
        var rows = new TheoryData<int, bool>();
        foreach (var isMetric in new[] { true, false })
        {
            for (var row = 0; row < 4; row++)
            {
                rows.Add(row, isMetric);
            }
        }

        return rows;
    }

    /// <summary>
    /// The boundary values are built from the tolerance itself, so a changed table entry keeps this
    /// test valid; the row values are pinned by the test above.
    /// </summary>
    [Theory]
    [MemberData(nameof(EveryRow))]
    public void Offset_levels_at_the_boundaries_of_every_row(int row, bool isMetric)
    {
        var t = Tolerance.GetOffset(row, isMetric);

        Assert.Equal(BoundaryGrades, Offsets(row, isMetric, t));
    }

    [Theory]
    [MemberData(nameof(EveryRow))]
    public void Angle_levels_at_the_boundaries_of_every_row(int row, bool isMetric)
    {
        // A slope against mm per 100 mm, or mils per 1000 mils.
        var t = Tolerance.GetAngular(row, isMetric) / (isMetric ? 100 : 1000);

        // Row 0 gives a slope of 0.08 / 100 = 0.0008 in metric and 0.5 / 1000 = 0.0005 in
        // imperial. The helper passes MM and 100 for both, as a slope carries no unit.
        Assert.Equal(BoundaryGrades, Angles(row, isMetric, t));
    }

    /// <summary>
    /// The row's tolerance is 0.03, so grade 2 runs to 0.06: 0.04 gets 2 and 0.07 gets 3. NaN reads
    /// as no deviation, but infinity is graded as beyond.
    /// </summary>
    [Theory]
    [InlineData(0.02, 1)]
    [InlineData(0.04, 2)]
    [InlineData(0.07, 3)]
    [InlineData(-0.02, -1)]
    [InlineData(-0.05, -2)]
    [InlineData(-0.5, -3)]
    [InlineData(0.0, 0)]
    [InlineData(double.NaN, 0)]
    [InlineData(double.PositiveInfinity, 3)]
    public void Offsets_against_the_tightest_metric_row(double value, int level) =>
        Assert.Equal(level, Tolerance.GetOffsetErrorLevel(value, 3, Unit.MM, true));

    /// <summary>
    /// Half a mil per inch is a slope of 0.0005, and its double 0.001. So 0.0004 is within, 0.0006
    /// is in the second band, and -0.0011 lies past it.
    /// </summary>
    [Theory]
    [InlineData(0.0004, 1)]
    [InlineData(0.0006, 2)]
    [InlineData(-0.0011, -3)]
    public void Slopes_against_the_first_imperial_row(double slope, int level)
    {
        Assert.Equal(0.0508, Tolerance.GetOffset(0, false), 12);
        Assert.Equal(level, Tolerance.GetAngleErrorLevel(slope, 0, Unit.MILS, false, 1000f));
    }

    /// <summary>
    /// The float is widened to double before it is compared. 0.07f and 0.05f also lie a little
    /// above their doubles, which puts them in grade 2.
    /// </summary>
    [Theory]
    [InlineData(0.1f, 0, 2)]
    [InlineData(0.07f, 1, 2)]
    [InlineData(0.05f, 2, 2)]
    [InlineData(0.03f, 3, 1)]
    public void A_single_precision_offset_equal_to_its_tolerance_is_graded_without_slack(float offset, int row, int level)
    {
        // 0.1f is a little above the double 0.1, so it lies beyond the tolerance; 0.03f lies below.
        Assert.Equal(level, Tolerance.GetOffsetErrorLevel(offset, row, Unit.MM, true));
    }

    [Theory]
    [InlineData(float.NaN)]
    [InlineData(0f)]
    [InlineData(-0.05f)]
    public void A_missing_or_non_positive_tolerance_grades_every_non_zero_value_beyond(float tolerance)
    {
        // Init has to come first, as it provides the customTolerances list used below.
        Tolerance.Init();
        Tolerance.customTolerances!.EditTolerance(-1, "work order", tolerance, tolerance);
        Tolerance.customTolerances.AddTolerance("own", tolerance, tolerance);

        // Level -1 is the edited temporary entry and 4 the first custom one, right after the four
        // table rows.
        foreach (var level in new[] { -1, 4 })
        {
            Assert.Equal(3, Tolerance.GetOffsetErrorLevel(0.001, level, Unit.MM, true));
            Assert.Equal(-3, Tolerance.GetOffsetErrorLevel(-1e-9, level, Unit.MM, true));
            // An exact zero is no deviation and stays at 0, even when the tolerance itself is
            // unusable.
            Assert.Equal(0, Tolerance.GetOffsetErrorLevel(0.0, level, Unit.MM, true));
            Assert.Equal(0, Tolerance.GetOffsetErrorLevel(double.NaN, level, Unit.MM, true));
            Assert.Equal(3, Tolerance.GetAngleErrorLevel(1e-7, level, Unit.MILS, false, 1000f));
            Assert.Equal(-3, Tolerance.GetAngleErrorLevel(-0.01, level, Unit.MM, true, 100f));
            Assert.Equal(0, Tolerance.GetAngleErrorLevel(0.0, level, Unit.MM, true, 100f));
        }
    }

    /// <summary>
    /// Neither a temporary nor a custom entry exists here, so -1 and 4 are as unknown as -2 and 99.
    /// Their tolerance reads as 0, and a non-zero value is then graded beyond it.
    /// </summary>
    [Theory]
    [InlineData(-1)]
    [InlineData(-2)]
    [InlineData(4)]
    [InlineData(99)]
    public void A_level_without_a_tolerance_reads_zero_and_grades_beyond(int level)
    {
        Assert.Equal(0, Tolerance.GetAngular(level, true));
        Assert.Equal(0, Tolerance.GetOffset(level, false));
        Assert.Equal(-3, Tolerance.GetOffsetErrorLevel(-0.001, level, Unit.MM, true));
        Assert.Equal(0, Tolerance.GetOffsetErrorLevel(0.0, level, Unit.MM, true));
    }

    [Fact]
    public void Custom_and_temporary_tolerances_keep_millimetres_and_scale_the_angle_to_mils_per_inch()
    {
        Tolerance.Init();
        var custom = Tolerance.customTolerances!;
        custom.AddTolerance("first", 0.08f, 0.1f);
        custom.AddTolerance("second", 0.06f, 0.04f);
        custom.EditTolerance(-1, "work order", 0.05f, 0.02f);

        Assert.Equal(0.06, Tolerance.GetAngular(5, true), 6);
        // 0.06 mm per 100 mm is a slope of 0.0006, which is 0.6 mils per 1000 mils; hence the
        // factor of 10. Offsets stay in millimetres whichever unit system is asked for.
        Assert.Equal(0.6, Tolerance.GetAngular(5, false), 6);
        Assert.Equal(0.04, Tolerance.GetOffset(5, false), 6);
        Assert.Equal(0.5, Tolerance.GetAngular(-1, false), 6);
        Assert.Equal(0.02, Tolerance.GetOffset(-1, true), 6);

        // 0.03 mm against 0.04 mm; a slope of 0.0007 against 0.06 mm per 100 mm.
        Assert.Equal(1, Tolerance.GetOffsetErrorLevel(0.03, 5, Unit.MILS, false));
        // The slope 0.0007 lies between 0.0006 and 0.0012, so it gets grade 2. The unit and
        // distance arguments differ in the next line, but the grade must not.
        Assert.Equal(2, Tolerance.GetAngleErrorLevel(0.0007, 5, Unit.MM, true, 100f));
        Assert.Equal(2, Tolerance.GetAngleErrorLevel(0.0007, 5, Unit.MILS, false, 1000f));
    }

    [Fact]
    public void Table_lookups_outside_the_rows_give_the_default_value()
    {
        Assert.True(Tolerance.offsetToleranceTableInch.TryGetIndex(3, out var last));
        // The raw table holds mils; the conversion to millimetres happens in GetOffset and not
        // here.
        Assert.Equal(8, last);
        Assert.False(Tolerance.offsetToleranceTableInch.TryGetIndex(4, out var beyond));
        Assert.Equal(0, beyond);
        Assert.False(Tolerance.rpmToleranceTableMm.TryGetIndex(-1, out var label));
        Assert.Null(label);
    }

    // Exactly the tolerance is within it; one step above is beyond it.
    private static readonly int[] BoundaryGrades = [1, -1, 2, 2, -2, 3, -3, 3, 1, 0];

    /// <summary>
    /// The order must match BoundaryGrades entry by entry. Math.BitIncrement gives the next larger
    /// double, the smallest possible step past a limit, so any slack in the comparison would fail
    /// the test.
    /// </summary>
    private static double[] Boundaries(double t) =>
        [t, -t, Math.BitIncrement(t), 2 * t, -2 * t, Math.BitIncrement(2 * t), -Math.BitIncrement(2 * t), 10 * t, t / 2, 0];

    private static int[] Offsets(int row, bool isMetric, double t) =>
        Boundaries(t).Select(v => Tolerance.GetOffsetErrorLevel(v, row, Unit.MM, isMetric)).ToArray();

    private static int[] Angles(int row, bool isMetric, double t) =>
        Boundaries(t).Select(v => Tolerance.GetAngleErrorLevel(v, row, Unit.MM, isMetric, 100f)).ToArray();
}
