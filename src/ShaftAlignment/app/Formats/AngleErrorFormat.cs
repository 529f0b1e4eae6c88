using System.Globalization;

namespace ShaftAlignment;

/// <summary>
/// Format of the angles at the coupling. An angle is a slope (mm per mm) and is shown over a
/// reference distance: millimetres per <see cref="AnglePerMetricDistance"/> mm, or mils per
/// <see cref="AnglePerImperialDistance"/> mils.
/// </summary>
public sealed class AngleErrorFormat : ILabel
{
    public const string MetricFormat = "+0.00;-0.00;0.00";
    public const string InchFormat = "+0.0;-0.0;0.0";
    public const int RoundingDecimals = 2;
    public const int MetricDecimals = 2;
    public const int ImperialDecimals = 1;

    private const float DefaultDistance = 100f;
    private const float CustomImperialDistance = 25.4f;
    private const string NaNText = "?";

    private static float perMetricDistance;
    private static bool distanceChosen;

    /// <summary>Raised by every set of <see cref="AnglePerMetricDistance"/>, with no sender and the new value.</summary>
    public static event EventHandler<float>? OnPerDistanceChanged;

    /// <summary>
    /// The metric reference distance in mm. Its first use chooses the start value: 25.4 when the
    /// model is then imperial with the custom coupling diameter on, else 100 (also when no model
    /// exists yet).
    /// </summary>
    public static float AnglePerMetricDistance
    {
        get
        {
            if (!distanceChosen)
            {
                perMetricDistance = ModelFlags.HasModel && !ModelFlags.IsMetric() && ModelFlags.CustomCouplingDiameter()
                    ? CustomImperialDistance
                    : DefaultDistance;
                distanceChosen = true;
            }

            return perMetricDistance;
        }

        set
        {
            perMetricDistance = value;
            distanceChosen = true;
            OnPerDistanceChanged?.Invoke(null, value);
        }
    }

    /// <summary>The imperial reference distance in mils: 1000 (one inch) by default.</summary>
    public static float AnglePerImperialDistance => ModelFlags.CustomCouplingDiameter()
        ? AnglePerMetricDistance * 1000f / 25.4f
        : AnglePerMetricDistance * 10f;

    /// <summary>"/" and the metric distance as a whole number: "/100" by default.</summary>
    public static string AnglePerMetricLabel =>
        "/" + Math.Round((double)AnglePerMetricDistance, MidpointRounding.ToEven).ToString(CultureInfo.CurrentCulture);

    /// <summary>"/" and the imperial distance in inches, then a double quote: "/1\"" by default.</summary>
    public static string AnglePerImperialLabel =>
        ("/" + (AnglePerImperialDistance / 1000f).ToString(ModelFlags.CustomCouplingDiameter() ? "0.00" : "0", CultureInfo.CurrentCulture) + "\"")
            .Replace(',', '.');

    public static string ToString(double value, bool isMetric) => Write(value, isMetric, MetricFormat, InchFormat);

    public static string ToUnsignedString(double value, bool isMetric) => Write(value, isMetric, "0.00", "0.0");

    public static double GetValueRounded(double value, bool isMetric) =>
        NumberPatterns.Round(value, isMetric ? MetricDecimals : ImperialDecimals);

    public static string GetPerDistText(bool isMetric) => isMetric ? AnglePerMetricLabel : AnglePerImperialLabel;

    /// <summary>Forgets the chosen distance and the subscribers, as at process start.</summary>
    internal static void ResetForTests()
    {
        distanceChosen = false;
        perMetricDistance = 0f;
        OnPerDistanceChanged = null;
    }

    string ILabel.ToString(double value, bool isMetric) => ToString(value, isMetric);

    private static string Write(double slope, bool isMetric, string metricPattern, string inchPattern)
    {
        if (double.IsNaN(slope))
        {
            return NaNText;
        }

        var distance = isMetric ? AnglePerMetricDistance : AnglePerImperialDistance;
        var decimals = isMetric ? MetricDecimals : ImperialDecimals;
        var shown = NumberPatterns.Round(distance * slope, decimals);
        return NumberPatterns.Write(shown, isMetric ? metricPattern : inchPattern, decimals, CultureInfo.InvariantCulture);
    }
}
