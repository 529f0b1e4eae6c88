using Platform;
using ShaftAlignment.Zeqo.Halvern.Common.Model.Alignment;

namespace ShaftAlignment;

/// <summary>A measurement an upload sends: its text, its picture and the text's last-write time.</summary>
public sealed record GatheredMeasurement(string Text, string Picture, DateTime TextWriteUtc);

/// <summary>The report an upload sends: the newest ".pdf" and its own ".pdf.meta", if any.</summary>
public sealed record GatheredReport(string Pdf, string? Meta, DateTime WriteUtc);

/// <summary>
/// What the upload of one folder sends, gathered once from one listing of the folder: the newest
/// run of complete measurements (texts by last-write time, newest first, equal times in name
/// order; the run ends at the first soft-foot text, at the first text that cannot be read and at
/// the first text without a readable ".png" or ".jpg" picture) and the newest report with its own ".pdf.meta". The upload reads the bytes from
/// here, and the same gathering names the files that were sent, so what is deleted after the
/// server's answer is exactly what went into the message. Links out of the data folder are skipped.
/// </summary>
public sealed class UploadGathering
{
    private UploadGathering(string folder, List<GatheredMeasurement> measurements, GatheredReport? report)
    {
        Folder = folder;
        Measurements = measurements;
        Report = report;
    }

    public string Folder { get; }

    /// <summary>The measurements, newest first.</summary>
    public IReadOnlyList<GatheredMeasurement> Measurements { get; }

    /// <summary>The newest report; none without one.</summary>
    public GatheredReport? Report { get; }

    /// <summary>Gathers <paramref name="folder"/>; empty when it is missing or leads out of the data folder.</summary>
    public static UploadGathering Of(string folder)
    {
        ArgumentNullException.ThrowIfNull(folder);
        var files = RecordFiles.List(folder, directories: false);
        var byName = files.ToDictionary(f => f.Name, StringComparer.Ordinal);
        var measurements = new List<GatheredMeasurement>();
        foreach (var text in NewestFirst(files, ".txt"))
        {
            // Only lines 8 and 9 say the type.
            string[] lines;
            try
            {
                lines = RecordFiles.ReadAllLines(text.Path);
            }
            catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
            {
                // An unreadable text ends the run as a missing picture does.
                Log.Warning($"The text {LogText.Printable(text.Name)} cannot be read ({LogText.Printable(ex.Message)}); it and the older texts are not sent.");
                break;
            }

            if (lines.Skip(7).Take(2).Any(l => l.Contains("Soft", StringComparison.Ordinal)))
            {
                Log.Info("Ignoring softfoot file: " + text.Name);
                break;
            }

            var stem = text.Name[..^".txt".Length];
            if (!byName.TryGetValue(stem + ".png", out var picture) && !byName.TryGetValue(stem + ".jpg", out picture))
            {
                break;
            }

            if (picture.Length > RecordFiles.MaxPictureBytes)
            {
                Log.Warning($"The picture {LogText.Printable(picture.Name)} is larger than {RecordFiles.MaxPictureBytes} bytes; it, its text and the older texts are not sent.");
                break;
            }

            measurements.Add(new GatheredMeasurement(text.Path, picture.Path, text.LastWriteUtc));
        }

        GatheredReport? report = null;
        if (NewestFirst(files, ".pdf").FirstOrDefault() is { Path.Length: > 0 } pdf)
        {
            report = new GatheredReport(pdf.Path, byName.TryGetValue(pdf.Name + ".meta", out var meta) ? meta.Path : null, pdf.LastWriteUtc);
        }

        return new UploadGathering(folder, measurements, report);
    }

    /// <summary>The measurements with their bytes, newest first.</summary>
    public List<AlignmentData> ReadMeasurements() =>
    [
        .. Measurements.Select(m => new AlignmentData
        {
            Timestamp = m.TextWriteUtc.ToLocalTime(),
            MeasurementData = RecordFiles.ReadAllBytes(m.Text, RecordFiles.MaxRecordBytes),
            MeasurementImage = RecordFiles.ReadAllBytes(m.Picture, RecordFiles.MaxPictureBytes),
        }),
    ];

    /// <summary>The report's bytes, the picture times of its own ".pdf.meta" (none without one) and its time; without a report no bytes, no times and the earliest date.</summary>
    public PdfReportInfo ReadPdf() => Report is not { } report
        ? new PdfReportInfo(null, null, DateTime.MinValue)
        : new PdfReportInfo(
            RecordFiles.ReadAllBytes(report.Pdf, RecordFiles.MaxPictureBytes),
            report.Meta is null ? null : ReadMetaFile(report.Meta),
            report.WriteUtc.ToLocalTime());

    /// <summary>The report as the upload sends it.</summary>
    public AlignmentReport ReadReport()
    {
        Log.Info("getReport");
        var pdf = ReadPdf();
        return new AlignmentReport { Timestamp = pdf.CreationTime, Report = pdf.PdfByteArray, AttachedAlignmentData = pdf.DataTimestamps };
    }

    /// <summary>The files a message of this gathering holds: every measurement's text and picture and, when sent, the report with its ".pdf.meta".</summary>
    public IReadOnlyList<string> Files(bool withReport)
    {
        var files = Measurements.SelectMany(m => new[] { m.Text, m.Picture }).ToList();
        if (withReport && Report is { } report)
        {
            files.Add(report.Pdf);
            if (report.Meta is not null)
            {
                files.Add(report.Meta);
            }
        }

        return files;
    }

    /// <summary>The dates of a ".pdf.meta" file, one a line; a line that is not a date is skipped with a warning.</summary>
    public static List<DateTime> ReadMetaFile(string path)
    {
        var dates = new List<DateTime>();
        foreach (var line in RecordFiles.ReadAllLines(path))
        {
            if (RecordDates.TryParse(line, out var moment))
            {
                dates.Add(moment);
            }
            else if (line.Trim().Length > 0)
            {
                Log.Warning($"The line \"{RecordNames.Printable(line)}\" of {path} is not a date; it is skipped.");
            }
        }

        return dates;
    }

    // Files of one extension (exact case), newest first; equal times keep the name order of the listing.
    private static IEnumerable<FolderEntry> NewestFirst(List<FolderEntry> files, string extension) =>
        files.Where(f => f.Name.EndsWith(extension, StringComparison.Ordinal)).OrderByDescending(f => f.LastWriteUtc);
}
