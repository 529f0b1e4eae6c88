using System.Globalization;

namespace ShaftAlignment;

/// <summary>Writing numbers with sectioned custom patterns ("+0.00;-0.00;0.00").</summary>
public static class NumberPatterns
{
    // "0", "0.0", "0.00", … by decimals.
    private static readonly string[] ZeroPatterns = ["0", "0.0", "0.00", "0.000", "0.0000", "0.00000", "0.000000"];

    /// <summary>
    /// Writes <paramref name="value"/> with <paramref name="pattern"/>. A value that the pattern
    /// rounds to zero at <paramref name="decimals"/> decimals is written as a plain zero: the zero
    /// section of a three-section pattern, the first section of a two-section one. (The runtime
    /// alone would write "-0.00" for a negative zero and "-+0.0" for -0.04 with "+0.0;-0.0".)
    /// </summary>
    public static string Write(double value, string pattern, int decimals, IFormatProvider culture)
    {
        if (double.IsFinite(value) && RoundsToZero(value, decimals))
        {
            value = 0.0;
        }

        return value.ToString(pattern, culture);
    }

    /// <summary>Rounds to <paramref name="decimals"/>, midpoint away from zero, as the formats do.</summary>
    public static double Round(double value, int decimals) => Math.Round(value, decimals, MidpointRounding.AwayFromZero);

    private static bool RoundsToZero(double value, int decimals)
    {
        if (value == 0)
        {
            return true;
        }

        // Ask the formatter itself, so the test rounds exactly as the pattern will (into a buffer:
        // the live screens write on every reading).
        var zeroPattern = decimals < ZeroPatterns.Length ? ZeroPatterns[Math.Max(0, decimals)] : "0." + new string('0', decimals);
        Span<char> buffer = stackalloc char[64];
        var written = Math.Abs(value).TryFormat(buffer, out var length, zeroPattern, CultureInfo.InvariantCulture)
            ? buffer[..length]
            : Math.Abs(value).ToString(zeroPattern, CultureInfo.InvariantCulture).AsSpan();
        foreach (var c in written)
        {
            if (c is not ('0' or '.'))
            {
                return false;
            }
        }

        return true;
    }
}

/// <summary>The common steps of the length formats.</summary>
internal static class LengthFormatting
{
    /// <summary>Millimetres to mils, as the display formats convert.</summary>
    public const double MilsPerMM = 39.3701;

    /// <summary>Millimetres to inches, as the display formats convert.</summary>
    public const double InchesPerMM = 0.0393701;

    public static double ToImperial(double mm, bool isMils) => mm * (isMils ? MilsPerMM : InchesPerMM);

    public static string Write(
        double mm,
        bool isMetric,
        string nanText,
        bool isMils,
        string metricFormat,
        string inchFormat,
        int metricDecimals,
        int imperialDecimals,
        IFormatProvider culture)
    {
        if (double.IsNaN(mm))
        {
            return nanText;
        }

        var value = isMetric ? mm : ToImperial(mm, isMils);
        var decimals = isMetric ? metricDecimals : imperialDecimals;
        return NumberPatterns.Write(NumberPatterns.Round(value, decimals), isMetric ? metricFormat : inchFormat, decimals, culture);
    }
}
