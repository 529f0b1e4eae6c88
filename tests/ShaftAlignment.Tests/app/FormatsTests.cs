/*
 * Checks the number formats that turn measured values into display text in metric and imperial
 * units, including rounding, signs, missing values and the decimal mark. One table of rows is run
 * twice, in the invariant and in the German culture, to show which formats follow the device. The
 * angle format also keeps a static reference distance that is chosen on first use, so the
 * constructor and Dispose reset it together with ModelFlags. The "App" collection keeps these
 * tests from running in parallel with the other classes in it, which use the same static state.
 */
using System.Globalization;

namespace ShaftAlignment.Tests.app;

[Collection("App")]
public sealed class FormatsTests : IDisposable
{
    /// <summary>
    /// The rows carry the format as a string and find the object here, so a format added to the
    /// rows needs an entry here as well.
    /// </summary>
    private static readonly Dictionary<string, ILabel> Labels = new()
    {
        ["SensorY"] = new SensorYFormat(),
        ["OffsetError"] = new OffsetErrorFormat(),
        ["Feet"] = new FeetFormat(),
        ["Measurements"] = new MeasurementsFormat(),
        ["SoftFoot"] = new SoftFootFormat(),
        ["Shim"] = new ShimFormat(),
        ["AngleError"] = new AngleErrorFormat(),
        ["AngleSensor"] = new AngleSensorFormat(),
    };

    private readonly CultureInfo culture = CultureInfo.CurrentCulture;

    public FormatsTests()
    {
        ModelFlags.Detach();
        // The angle rows count on the starting distances of 100 and 1000: 0.0005 gives 0.05 in
        // metric and 0.5 in imperial. A distance left by another test would change both.
        AngleErrorFormat.ResetForTests();
    }

    /// <summary>Format, value, metric, text; the soft-foot rows are the ones written in the current culture.</summary>
    public static TheoryData<string, double, bool, string> Rows => new()
    {
        { "OffsetError", 0.125, true, "+0.13" },
        { "OffsetError", -0.125, true, "-0.13" },
        { "OffsetError", -0.004, true, "0.00" },
        { "OffsetError", 0.0, true, "0.00" },
        { "OffsetError", double.NaN, true, "?" },
        { "OffsetError", 0.1, false, "+3.9" },
        { "OffsetError", -0.001, false, "0.0" },
        { "OffsetError", double.NaN, false, "?" },
        { "SensorY", double.NaN, true, "---" },
        { "SensorY", double.NaN, false, "---" },
        { "SensorY", 0.0, true, "0.00" },
        { "SensorY", -0.5, true, "-0.50" },
        { "SensorY", 1.0, false, "+39.4" },
        { "Feet", 0.0127, false, "+1" },
        { "Feet", -0.0127, false, "-1" },
        { "Feet", 0.001, false, "0" },
        { "Feet", 0.125, true, "+0.13" },
        { "Feet", double.NaN, true, "?" },
        { "Measurements", 1234.5, true, "1235" },
        { "Measurements", -12.5, true, "-13" },
        { "Measurements", -0.4, true, "0" },
        { "Measurements", 1000.0, false, "39.37" },
        { "Measurements", double.NaN, false, "?" },
        { "SoftFoot", 0.05, true, "0.05" },
        { "SoftFoot", -0.05, true, "0.05" },
        { "SoftFoot", 0.05, false, "2.0" },
        { "SoftFoot", double.NaN, true, "-----" },
        { "Shim", 0.13, true, "0.15" },
        { "Shim", -0.37, true, "0.35" },
        { "Shim", 0.12, true, "0.10" },
        { "Shim", 0.1, false, "4" },
        { "Shim", -0.1, false, "4" },
        { "Shim", double.NaN, true, "?" },
        { "AngleError", 0.0005, true, "+0.05" },
        { "AngleError", 0.0005, false, "+0.5" },
        { "AngleError", -0.0005, true, "-0.05" },
        { "AngleError", -0.00001, true, "0.00" },
        { "AngleError", double.NaN, false, "?" },
        { "AngleSensor", -0.04, true, "0.0°" },
        { "AngleSensor", 12.25, false, "+12.3°" },
        { "AngleSensor", -12.25, true, "-12.3°" },
        { "AngleSensor", double.NaN, true, "---" },
    };

    public void Dispose()
    {
        CultureInfo.CurrentCulture = culture;
        ModelFlags.Detach();
        AngleErrorFormat.ResetForTests();
    }

    [Theory]
    [MemberData(nameof(Rows))]
    public void Each_format_writes_its_pattern_with_a_point_in_the_invariant_culture(string format, double value, bool isMetric, string expected)
    {
        CultureInfo.CurrentCulture = CultureInfo.InvariantCulture;

        // In imperial, OffsetError 0.1 becomes 0.1 × 39.3701 = 3.937 and is written "+3.9". A
        // value that rounds to zero loses its sign, so -0.001 becomes -0.04 and then "0.0". Shim
        // drops the sign and rounds metric values to steps of 0.05: 0.13 is 2.6 steps, so 3 steps,
        // "0.15".
        Assert.Equal(expected, Labels[format].ToString(value, isMetric));
    }

    [Theory]
    [MemberData(nameof(Rows))]
    public void On_a_decimal_comma_device_only_the_soft_foot_values_change(string format, double value, bool isMetric, string expected)
    {
        CultureInfo.CurrentCulture = CultureInfo.GetCultureInfo("de-DE");

        // Only SoftFoot writes in the current culture. The NaN text "-----" has no point, so the
        // replacement leaves it alone.
        var inGerman = format == "SoftFoot" ? expected.Replace('.', ',') : expected;
        Assert.Equal(inGerman, Labels[format].ToString(value, isMetric));
    }

    [Fact]
    public void The_static_forms_match_the_labels()
    {
        Assert.Equal("+0.13", OffsetErrorFormat.ToString(0.125, true));
        Assert.Equal("---", SensorYFormat.NullValue);
        Assert.Equal("---", AngleSensorFormat.ToString(double.NaN));
    }

    [Theory]
    [InlineData(-0.125, true, "-0.13")]
    [InlineData(0.125, true, "0.13")]
    [InlineData(-0.004, true, "0.00")]
    [InlineData(0.1, false, "3.9")]
    [InlineData(double.NaN, true, "?")]
    public void OffsetError_unsigned_text_has_no_plus_but_keeps_a_minus(double value, bool isMetric, string expected)
    {
        // Unsigned means only that the plus is left out: -0.125 keeps its minus, while -0.004
        // rounds to zero and loses it.
        Assert.Equal(expected, OffsetErrorFormat.ToUnsignedString(value, isMetric));
    }

    [Theory]
    [InlineData(-0.0005, true, "-0.05")]
    [InlineData(0.0005, false, "0.5")]
    [InlineData(double.NaN, false, "?")]
    public void AngleError_unsigned_text_has_no_plus(double value, bool isMetric, string expected)
    {
        Assert.Equal(expected, AngleErrorFormat.ToUnsignedString(value, isMetric));
    }

    [Fact]
    public void Conversions_and_rounding_use_the_formats_own_factors()
    {
        // The factors differ by 1000: offsets go from millimetres to thousandths of an inch,
        // measurements from millimetres to inches.
        Assert.Equal(39.3701, OffsetErrorFormat.ConvertToImperial(1.0), 12);
        Assert.Equal(0.0393701, MeasurementsFormat.ConvertToImperial(1.0), 12);
        Assert.Equal(0.13, OffsetErrorFormat.GetValueRounded(0.125, true));
        // The rounding methods do not convert, so the value must already be in the shown unit; the
        // flag only picks the step. Halves go away from zero: -0.25 gives -0.3, and 2.5 gives 3
        // for Feet.
        Assert.Equal(-0.3, SensorYFormat.GetValueRounded(-0.25, false));
        Assert.Equal(3.0, FeetFormat.GetValueRounded(2.5, false));
        Assert.Equal(0.15, ShimFormat.GetShimValueRounded(0.13, true), 12);
        Assert.Equal(2.0, ShimFormat.GetShimValueRounded(2.5, false));
        Assert.Equal(0.13, AngleErrorFormat.GetValueRounded(0.125, true));
    }

    [Fact]
    public void Before_any_model_the_reference_distance_starts_at_100()
    {
        // With the flags detached the distance is 100 mm in metric and 1000 thousandths of an inch
        // in imperial, which the label shows as 1 inch.
        Assert.Equal(100f, AngleErrorFormat.AnglePerMetricDistance);
        Assert.Equal(1000f, AngleErrorFormat.AnglePerImperialDistance);
        Assert.Equal("/100", AngleErrorFormat.GetPerDistText(true));
        Assert.Equal("/1\"", AngleErrorFormat.GetPerDistText(false));
    }

    [Theory]
    [InlineData(false, true, 25.4f)]
    [InlineData(true, true, 100f)]
    [InlineData(false, false, 100f)]
    public void The_first_use_chooses_the_reference_distance_and_keeps_it(bool isMetric, bool customDiameter, float expected)
    {
        ModelFlags.Attach(() => isMetric, () => customDiameter);

        // Only imperial units together with a custom diameter start at 25.4 mm, which is one inch.
        // Either condition alone leaves 100.
        Assert.Equal(expected, AngleErrorFormat.AnglePerMetricDistance);
        // The attached lambda captures this parameter, so the flip changes what ModelFlags
        // answers. The distance must stay as it was, because the choice is made once.
        isMetric = !isMetric;
        Assert.Equal(expected, AngleErrorFormat.AnglePerMetricDistance);
    }

    [Fact]
    public void Every_set_of_the_distance_is_announced_without_a_sender()
    {
        var seen = new List<(object? Sender, float Value)>();
        AngleErrorFormat.OnPerDistanceChanged += (sender, value) => seen.Add((sender, value));

        AngleErrorFormat.AnglePerMetricDistance = 200f;
        // The same value is set again on purpose: the event is raised for each set, not only for a
        // change, so listeners must accept repeats.
        AngleErrorFormat.AnglePerMetricDistance = 200f;

        Assert.Equal([(null, 200f), (null, 200f)], seen);
    }

    [Fact]
    public void The_custom_diameter_gives_the_imperial_distance_in_mils_of_the_metric_one()
    {
        ModelFlags.Attach(() => false, () => true);
        AngleErrorFormat.AnglePerMetricDistance = 200f;

        // 200 mm is 200 / 25.4 = 7.874 inches, or 7874.016 thousandths. The label shows this in
        // inches with two decimals, and an angle of 0.0005 gives 0.0005 × 7874.016 = 3.937,
        // written "+3.9".
        Assert.Equal(7874.016f, AngleErrorFormat.AnglePerImperialDistance, 0.001f);
        Assert.Equal("/7.87\"", AngleErrorFormat.GetPerDistText(false));
        Assert.Equal("+3.9", AngleErrorFormat.ToString(0.0005, false));

        CultureInfo.CurrentCulture = CultureInfo.GetCultureInfo("de-DE");
        // The label keeps its decimal point on a German device.
        Assert.Equal("/7.87\"", AngleErrorFormat.GetPerDistText(false));
    }

    [Theory]
    [InlineData(25.4f, "/25")]
    [InlineData(2.5f, "/2")]
    [InlineData(3.5f, "/4")]
    [InlineData(1000f, "/1000")]
    public void The_metric_label_rounds_the_distance_to_a_whole_number_halves_to_even(float distance, string expected)
    {
        // German groups thousands with a point, so "/1000" shows that the label has no group
        // separator. The rows 2.5 and 3.5 give 2 and 4: halves go to the even number here, unlike
        // in the value formats above.
        CultureInfo.CurrentCulture = CultureInfo.GetCultureInfo("de-DE");
        AngleErrorFormat.AnglePerMetricDistance = distance;

        Assert.Equal(expected, AngleErrorFormat.GetPerDistText(true));
    }

    [Theory]
    [InlineData(true, -0.04, "+0.0")]
    [InlineData(true, 0.25, "+0.3")]
    [InlineData(true, -0.25, "-0.3")]
    [InlineData(false, 0.0254, "+1.00")]
    [InlineData(false, -0.0001, "+0.00")]
    [InlineData(true, double.NaN, "NaN")]
    public void ResultFromMM_writes_the_secondary_unit_in_the_current_culture(bool isMetric, double value, string expected)
    {
        ModelFlags.Attach(() => isMetric, () => false);
        CultureInfo.CurrentCulture = CultureInfo.InvariantCulture;
        // Unlike the error formats, this one writes a plus for a value that rounds to zero: -0.04
        // gives "+0.0". Metric values keep their scale and get one decimal. Imperial ones become
        // thousandths of an inch with two, so 0.0254 gives "+1.00".
        Assert.Equal(expected, ViewLabel.ResultFromMM(value));

        CultureInfo.CurrentCulture = CultureInfo.GetCultureInfo("de-DE");
        Assert.Equal(expected.Replace('.', ','), ViewLabel.ResultFromMM(value));
    }

    [Fact]
    public void The_reference_distance_and_bolt_count_labels()
    {
        var isMetric = true;
        ModelFlags.Attach(() => isMetric, () => false);
        Assert.Equal(100f, ViewLabel.perdist.access());
        // The lambda reads this local at each call, so perdist.access() must look at the unit
        // system every time and not keep its first answer.
        isMetric = false;
        Assert.Equal(1000f, ViewLabel.perdist.access());

        CultureInfo.CurrentCulture = CultureInfo.GetCultureInfo("de-DE");
        Assert.Equal("8", ViewLabel.BoltsAmountLabel(8));
        Assert.Equal("2.5", ViewLabel.BoltsAmountLabel(2.5));
    }
}
