using System.Globalization;

namespace ShaftAlignment;

/// <summary>
/// Date and time patterns. A text shown on screen follows the device's culture; a text written
/// into a file uses the invariant culture (Gregorian calendar, ":" between hours and minutes), so a
/// file written on any device reads back everywhere.
/// </summary>
public static class Formats
{
    public static readonly UnitAware<string> DateFormat = new("yyyy-MM-dd", "MM-dd-yyyy", ModelFlags.IsMetric);

    /// <summary>The machine list's dates; the metric form has no time of day.</summary>
    public static readonly UnitAware<string> DateTimeFormat = new("yyyy-MM-dd", "MM-dd-yyyy HH:mm", ModelFlags.IsMetric);

    public static readonly UnitAware<string> ClockFormat = new("HH:mm", "HH:mm", ModelFlags.IsMetric);

    /// <summary>A moment as the screen shows it, with one of the patterns above.</summary>
    public static string ToScreenText(DateTime moment, string pattern) => moment.ToString(pattern, CultureInfo.CurrentCulture);

    /// <summary>A moment as a file holds it, with one of the patterns above.</summary>
    public static string ToFileText(DateTime moment, string pattern) => moment.ToString(pattern, CultureInfo.InvariantCulture);

    /// <summary>The date, a blank and the clock time, as saved files and pictures write them.</summary>
    public static string ToFileDateAndClock(DateTime moment) =>
        ToFileText(moment, DateFormat.access() + " " + ClockFormat.access());
}
