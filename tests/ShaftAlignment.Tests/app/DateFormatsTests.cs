/*
 * Checks the patterns for dates and clock times and the text they give in files and on screen.
 * Tests that depend on the unit system attach their own answers to ModelFlags, and some also
 * switch the current culture. Both outlive a test, so the constructor detaches the flags before
 * each one, and Dispose detaches them again and puts the culture back.
 */
using System.Globalization;

namespace ShaftAlignment.Tests.app;

[Collection("App")]
public sealed class DateFormatsTests : IDisposable
{
    /// <summary>
    /// The day and month differ, so a swapped order shows. The 42 seconds must vanish: the patterns
    /// stop at minutes, so the text reads back as 14:07:00.
    /// </summary>
    private static readonly DateTime Moment = new(2024, 3, 5, 14, 7, 42, DateTimeKind.Local);

    private readonly CultureInfo culture = CultureInfo.CurrentCulture;

    public DateFormatsTests() => ModelFlags.Detach();

    public void Dispose()
    {
        CultureInfo.CurrentCulture = culture;
        ModelFlags.Detach();
    }

    [Theory]
    [InlineData(true, "yyyy-MM-dd", "yyyy-MM-dd", "HH:mm")]
    [InlineData(false, "MM-dd-yyyy", "MM-dd-yyyy HH:mm", "HH:mm")]
    public void The_patterns_follow_the_unit_system(bool isMetric, string date, string dateTime, string clock)
    {
        ModelFlags.Attach(() => isMetric, () => false);

        Assert.Equal(date, Formats.DateFormat.access());
        Assert.Equal(dateTime, Formats.DateTimeFormat.access());
        Assert.Equal(clock, Formats.ClockFormat.access());
    }

    [Theory]
    [InlineData("fi-FI", true, "2024-03-05 14:07")]
    [InlineData("ar-SA", true, "2024-03-05 14:07")]
    [InlineData("de-DE", false, "03-05-2024 14:07")]
    [InlineData("th-TH", false, "03-05-2024 14:07")]
    public void File_dates_are_the_same_on_every_device_and_read_back(string device, bool isMetric, string expected)
    {
        ModelFlags.Attach(() => isMetric, () => false);
        // The default calendars of ar-SA and th-TH are not Gregorian, so a file date written in
        // the device culture would show another year than 2024.
        CultureInfo.CurrentCulture = CultureInfo.GetCultureInfo(device);

        var text = Formats.ToFileDateAndClock(Moment);

        Assert.Equal(expected, text);
        var pattern = Formats.DateFormat.access() + " " + Formats.ClockFormat.access();
        var read = DateTime.ParseExact(text, pattern, CultureInfo.InvariantCulture);
        Assert.Equal(new DateTime(2024, 3, 5, 14, 7, 0), read);
    }

    [Fact]
    public void Screen_dates_follow_the_device_culture()
    {
        CultureInfo.CurrentCulture = CultureInfo.GetCultureInfo("fi-FI");

        // Finnish writes the time with a point; a file never does.
        Assert.Equal("14.07", Formats.ToScreenText(Moment, Formats.ClockFormat.access()));
        Assert.Equal("14:07", Formats.ToFileText(Moment, Formats.ClockFormat.access()));
    }

    [Fact]
    public void The_metric_machine_list_date_has_no_time_of_day()
    {
        // No flags are attached here, so this also shows that the detached state gives the metric
        // pattern.
        Assert.Equal("2024-03-05", Formats.ToFileText(Moment, Formats.DateTimeFormat.access()));
    }
}
