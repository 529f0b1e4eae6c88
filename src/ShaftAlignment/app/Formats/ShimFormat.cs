using System.Globalization;

namespace ShaftAlignment;

/// <summary>
/// Format of shim thicknesses: rounded to the shim sizes (0.05 mm steps, or whole mils) and
/// written without a sign, in the invariant culture.
/// </summary>
public sealed class ShimFormat : ILabel
{
    public const string MetricFormat = "0.00;0.00;0.00";
    public const string InchFormat = "0;0;0";

    /// <summary>Kept for symmetry with the other formats; the shim rounding sets the decimals.</summary>
    public const int MetricDecimals = 2;

    /// <summary>Kept for symmetry with the other formats; the shim rounding sets the decimals.</summary>
    public const int ImperialDecimals = 0;

    public const bool isMils = true;

    private const string NaNText = "?";

    public static string ToString(double value, bool isMetric)
    {
        if (double.IsNaN(value))
        {
            return NaNText;
        }

        return isMetric
            ? NumberPatterns.Write(Shim.RoundToShimMetric(value, true), MetricFormat, 2, CultureInfo.InvariantCulture)
            : NumberPatterns.Write(Shim.RoundToShimImperial(ConvertToImperial(value)), InchFormat, 0, CultureInfo.InvariantCulture);
    }

    public static double ConvertToImperial(double value) => LengthFormatting.ToImperial(value, isMils);

    /// <summary>
    /// The shim rounding of a value already in the shown unit: 0.05 mm steps keeping the sign
    /// (metric), or whole mils with halves to even (imperial).
    /// </summary>
    public static double GetShimValueRounded(double value, bool isMetric) =>
        isMetric ? Shim.RoundToShimMetric(value, true) : Shim.RoundToShimImperial(value);

    string ILabel.ToString(double value, bool isMetric) => ToString(value, isMetric);
}
