using System.Globalization;

namespace ShaftAlignment;

/// <summary>Format of machine dimensions; imperial in inches (invariant culture).</summary>
public sealed class MeasurementsFormat : ILabel
{
    public const string MetricFormat = "0;-0;0";
    public const string InchFormat = "0.00;-0.00;0.00";
    public const int MetricDecimals = 0;
    public const int ImperialDecimals = 2;
    public const bool isMils = false;

    private const string NaNText = "?";

    /// <summary>A value in millimetres as text in the given unit system.</summary>
    public static string ToString(double value, bool isMetric) =>
        LengthFormatting.Write(value, isMetric, NaNText, isMils, MetricFormat, InchFormat, MetricDecimals, ImperialDecimals, CultureInfo.InvariantCulture);

    /// <summary>Millimetres in the imperial unit of this format.</summary>
    public static double ConvertToImperial(double value) => LengthFormatting.ToImperial(value, isMils);

    public static double GetValueRounded(double value, bool isMetric) =>
        NumberPatterns.Round(value, isMetric ? MetricDecimals : ImperialDecimals);

    string ILabel.ToString(double value, bool isMetric) => ToString(value, isMetric);
}
