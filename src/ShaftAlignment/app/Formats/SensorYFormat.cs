using System.Globalization;

namespace ShaftAlignment;

/// <summary>Format of live position readings Y of the units (invariant culture).</summary>
public sealed class SensorYFormat : ILabel
{
    public const string MetricFormat = "+0.00;-0.00;0.00";
    public const string InchFormat = "+0.0;-0.0;0.0";
    public const int MetricDecimals = 2;
    public const int ImperialDecimals = 1;
    public const bool isMils = true;

    private const string NaNText = "---";

    /// <summary>The text of a missing reading.</summary>
    public const string NullValue = NaNText;

    /// <summary>A value in millimetres as text in the given unit system.</summary>
    public static string ToString(double value, bool isMetric) =>
        LengthFormatting.Write(value, isMetric, NaNText, isMils, MetricFormat, InchFormat, MetricDecimals, ImperialDecimals, CultureInfo.InvariantCulture);

    /// <summary>Millimetres in the imperial unit of this format.</summary>
    public static double ConvertToImperial(double value) => LengthFormatting.ToImperial(value, isMils);

    public static double GetValueRounded(double value, bool isMetric) =>
        NumberPatterns.Round(value, isMetric ? MetricDecimals : ImperialDecimals);

    string ILabel.ToString(double value, bool isMetric) => ToString(value, isMetric);
}
