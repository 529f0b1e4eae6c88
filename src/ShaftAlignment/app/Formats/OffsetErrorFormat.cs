using System.Globalization;

namespace ShaftAlignment;

/// <summary>Format of offsets at the coupling (invariant culture).</summary>
public sealed class OffsetErrorFormat : ILabel
{
    public const string MetricFormat = "+0.00;-0.00;0.00";
    public const string InchFormat = "+0.0;-0.0;0.0";
    public const int MetricDecimals = 2;
    public const int ImperialDecimals = 1;
    public const bool isMils = true;

    private const string NaNText = "?";

    /// <summary>As <see cref="ToString(double, bool)"/> without the plus sign; a negative value keeps its minus.</summary>
    public static string ToUnsignedString(double value, bool isMetric) =>
        LengthFormatting.Write(value, isMetric, NaNText, isMils, "0.00", "0.0", MetricDecimals, ImperialDecimals, CultureInfo.InvariantCulture);

    /// <summary>A value in millimetres as text in the given unit system.</summary>
    public static string ToString(double value, bool isMetric) =>
        LengthFormatting.Write(value, isMetric, NaNText, isMils, MetricFormat, InchFormat, MetricDecimals, ImperialDecimals, CultureInfo.InvariantCulture);

    /// <summary>Millimetres in the imperial unit of this format.</summary>
    public static double ConvertToImperial(double value) => LengthFormatting.ToImperial(value, isMils);

    public static double GetValueRounded(double value, bool isMetric) =>
        NumberPatterns.Round(value, isMetric ? MetricDecimals : ImperialDecimals);

    string ILabel.ToString(double value, bool isMetric) => ToString(value, isMetric);
}
