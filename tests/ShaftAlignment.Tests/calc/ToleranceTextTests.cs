/*
 * Checks the texts shown for a tolerance: a speed range or name, an angle and an offset. Each test
 * boots an app, because the number format follows the unit system of its model, while the isMetric
 * argument picks the table and the conversion. Tests of custom entries call Tolerance.Init before
 * adding them.
 */
using Platform;
using ShaftAlignment.Tests.Fixtures;

namespace ShaftAlignment.Tests.Calc;

/// <summary>The tolerance texts of the tolerance panel and the result screens.</summary>
[Collection("App")]
public class ToleranceTextTests
{
    [Theory]
    [InlineData(0, "0-2000", "0.08", "0.10")]
    [InlineData(1, "2000-3000", "0.07", "0.07")]
    [InlineData(2, "3000-4000", "0.06", "0.05")]
    [InlineData(3, "4000-6000", "0.05", "0.03")]
    public void Metric_rows(int level, string rpm, string angle, string offset)
    {
        using var app = CalcTestApp.Boot();

        Assert.Equal("0.00", Tolerance.tolFormat);
        Assert.Equal(rpm, Tolerance.getRpmTol(level, true));
        Assert.Equal(angle, Tolerance.getAngleTol(level, true));
        Assert.Equal(offset, Tolerance.getOffsetTol(level, true));
    }

    [Theory]
    [InlineData(0, "3600", "0.5", "2.0")]
    [InlineData(1, "1800", "0.7", "4.0")]
    [InlineData(2, "1200", "1.0", "6.0")]
    [InlineData(3, "900", "1.5", "8.0")]
    public void Imperial_rows(int level, string rpm, string angle, string offset)
    {
        using var app = CalcTestApp.Boot();
        // The model must be switched before the texts are read: passing false alone would leave
        // the two-decimal metric format.
        app.Model.UnitSystem = UnitSystem.IMPERIAL;

        Assert.Equal("0.0", Tolerance.tolFormat);
        Assert.Equal(rpm, Tolerance.getRpmTol(level, false));
        Assert.Equal(angle, Tolerance.getAngleTol(level, false));
        Assert.Equal(offset, Tolerance.getOffsetTol(level, false));
    }

    /// <summary>
    /// Angles are scaled to the distance: 0.08 per 100 mm over 200 mm gives 0.16, and 0.5 mils per
    /// inch over 50.8 mm, two inches, gives 1.0. The custom 0.06 becomes 0.6 mils per inch and so
    /// 1.2.
    /// </summary>
    [Theory]
    [InlineData(true, 200f, "0.16", "0.12")]
    [InlineData(false, 25.4f, "0.5", "0.6")]
    [InlineData(false, 50.8f, "1.0", "1.2")]
    public void With_a_custom_coupling_diameter_angles_are_given_over_that_distance(bool metric, float perMetricDistance, string row0, string custom)
    {
        using var app = CalcTestApp.Boot();
        app.Model.UnitSystem = metric ? UnitSystem.METRIC : UnitSystem.IMPERIAL;
        app.Model.CustomCouplingDiameter = true;
        AngleErrorFormat.AnglePerMetricDistance = perMetricDistance;
        Tolerance.Init();
        Tolerance.customTolerances!.AddTolerance("own", 0.06f, 0.05f);

        Assert.Equal(row0, Tolerance.getAngleTol(0, metric));
        Assert.Equal(custom, Tolerance.getAngleTol(4, metric));
    }

    [Fact]
    public void Custom_and_temporary_rows_in_both_unit_systems()
    {
        using var app = CalcTestApp.Boot();
        Tolerance.Init();
        var custom = Tolerance.customTolerances!;
        custom.AddTolerance("pump", 0.06f, 0.05f);
        // An empty name and NaN values are shown as question marks, which keeps an unfilled entry
        // distinct from an unknown level with its empty texts.
        custom.AddTolerance(string.Empty, float.NaN, float.NaN);
        custom.EditTolerance(-1, "WO-17", 0.04f, 0.02f);

        Assert.Equal(["pump", "0.06", "0.05"], Texts(4, true));
        Assert.Equal(["?", "?", "?"], Texts(5, true));
        Assert.Equal(["WO-17", "0.04", "0.02"], Texts(-1, true));

        app.Model.UnitSystem = UnitSystem.IMPERIAL;
        // The stored millimetres are converted when the text is made: 0.05 / 0.0254 is about 1.97
        // and shows as 2.0, and 0.02 gives about 0.79, shown as 0.8.
        Assert.Equal(["pump", "0.6", "2.0"], Texts(4, false));
        Assert.Equal(["WO-17", "0.4", "0.8"], Texts(-1, false));
    }

    [Theory]
    [InlineData(-1)]
    [InlineData(-2)]
    [InlineData(4)]
    [InlineData(50)]
    public void A_level_without_a_tolerance_has_empty_texts(int level)
    {
        using var app = CalcTestApp.Boot();

        Assert.Equal(["", "", ""], Texts(level, true));
        // Asking for an unknown level is an ordinary case, so it must not leave a warning in the
        // log.
        Assert.Empty(app.Log.Lines(LogLevel.Warning));
    }

    /// <summary>
    /// The speed text comes first; for custom and temporary entries that place holds the name.
    /// </summary>
    private static string[] Texts(int level, bool isMetric) =>
        [Tolerance.getRpmTol(level, isMetric), Tolerance.getAngleTol(level, isMetric), Tolerance.getOffsetTol(level, isMetric)];
}
