using System.Globalization;
using ShaftAlignment.AlignmentClient;
using ShaftAlignment.Tests.Fixtures;

namespace ShaftAlignment.Tests.Records;

/// <summary>
/// Dates the records write read back as written, on devices of any culture: a day of 12 or less
/// could pass for a month; a Buddhist calendar (th-TH) would write another year, and a "." time
/// separator (fi-FI) another time of day.
/// </summary>
[Collection("App")]
public sealed class RecordDateTests
{
    private static readonly DateTime SecondOfMarch = new(2026, 3, 2, 9, 5, 7, DateTimeKind.Local);

    /// <summary>The cultures whose general form is the invariant one with day and month swapped.</summary>
    public static TheoryData<string> Cultures => ["en-GB", "fr-FR", "it-IT", "pt-BR", "pt-PT", "en-IE", "de-DE", "en-US"];

    [Theory]
    [MemberData(nameof(Cultures))]
    [InlineData("th-TH")]
    [InlineData("fi-FI")]
    public void A_reports_picture_dates_reach_the_upload_as_the_pictures_were_written(string culture)
    {
        using var app = ReportApp.Boot();
        CultureInfo.CurrentCulture = CultureInfo.GetCultureInfo(culture);
        ReportApp.SaveMeasurement(ReportApp.DefaultFolder, "Run", SecondOfMarch);
        app.OpenComposer();
        app.Technician.TickSavedPictures();

        Assert.True(app.Technician.CreateReport("Dated"));

        Assert.Equal(["2026-03-02T09:05:07"], File.ReadAllLines(Path.Combine(ReportApp.DefaultFolder, "Dated.pdf.meta")));
        Assert.Equal([SecondOfMarch], CloudHelpers.getPdf(ReportApp.DefaultFolder).DataTimestamps!);
    }

    [Theory]
    [MemberData(nameof(Cultures))]
    [InlineData("th-TH")]
    [InlineData("fi-FI")]
    public void A_work_orders_due_date_reads_back_as_written(string culture)
    {
        using var folder = new RecordsFolder();
        var saved = CultureInfo.CurrentCulture;
        try
        {
            CultureInfo.CurrentCulture = CultureInfo.GetCultureInfo(culture);
            var path = Path.Combine(RecordsFolder.Data, CloudHelpers.workOrderDataFileName);
            CloudHelpers.writeWoToFile(new WorkOrder { Id = 3, Title = "T", DueDate = SecondOfMarch }, path);

            Assert.Equal("2026-03-02T09:05:07", File.ReadAllLines(path)[2]);
            Assert.Equal(SecondOfMarch, CloudHelpers.readWoFromFile(path)!.DueDate);
        }
        finally
        {
            CultureInfo.CurrentCulture = saved;
        }
    }

    /// <summary>Files of older versions wrote the device's own form; where it differs from the written form, the device's culture reads it.</summary>
    [Theory]
    [MemberData(nameof(Cultures))]
    [InlineData("fr-CA")]
    public void Dates_an_older_version_wrote_in_the_devices_culture_still_read_on_that_device(string culture)
    {
        var saved = CultureInfo.CurrentCulture;
        try
        {
            CultureInfo.CurrentCulture = CultureInfo.GetCultureInfo(culture);
            var old = SecondOfMarch.ToString("G", CultureInfo.CurrentCulture);

            Assert.True(RecordDates.TryParse(old, out var moment));
            Assert.Equal(SecondOfMarch, moment);
        }
        finally
        {
            CultureInfo.CurrentCulture = saved;
        }
    }
}
