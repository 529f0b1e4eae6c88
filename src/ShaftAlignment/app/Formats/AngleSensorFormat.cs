using System.Globalization;

namespace ShaftAlignment;

/// <summary>Format of the rotation angles of the units, in degrees; the unit system does not matter.</summary>
public sealed class AngleSensorFormat : ILabel
{
    public const string Format = "+0.0°;-0.0°;0.0°";
    public const int RoundingDecimals = 1;
    public const string NullValue = "---";

    public static string ToString(double value)
    {
        if (double.IsNaN(value))
        {
            return NullValue;
        }

        return NumberPatterns.Write(NumberPatterns.Round(value, RoundingDecimals), Format, RoundingDecimals, CultureInfo.InvariantCulture);
    }

    string ILabel.ToString(double value, bool isMetric) => ToString(value);
}
