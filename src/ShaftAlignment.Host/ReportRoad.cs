using Platform;
using ShaftAlignment;
using Simulation;
using UglyToad.PdfPig;

namespace ShaftAlignment.Host;

/// <summary>
/// The road's report step (after soft foot): the technician opens the report composer, ticks the
/// saved pictures and creates the report; the host prints the PDF's path and its page count as read
/// back from the file.
/// </summary>
internal static class ReportRoad
{
    public const string ReportName = "AlignmentReport";

    /// <summary>Runs the step; the report's path, or none when it could not be made.</summary>
    public static string? Run(Technician technician, TextWriter output) => Run(technician, output, out _);

    /// <summary>Runs the step; the report's path and its page count as read back, or none when it could not be made.</summary>
    public static string? Run(Technician technician, TextWriter output, out int pages)
    {
        pages = 0;
        ArgumentNullException.ThrowIfNull(technician);
        ArgumentNullException.ThrowIfNull(output);

        // The result screen's report button opens the composer for the current save folder; from
        // anywhere else the composer is opened for the technician.
        const string ResultReportButton = "ResultCanvas/ResultPanel/PdfButton";
        if (SceneObject.Find(ResultReportButton, includeInactive: true) is not null && technician.Ui.CanTap(ResultReportButton))
        {
            technician.Tap(ResultReportButton);
        }
        else
        {
            output.WriteLine("report: composer opened without a button (no report button on this screen)");
            Context.DoAction(Actions.ID.NavigateToPdfCreator, null);
        }
        if (!technician.WaitForReportComposer())
        {
            output.WriteLine("report: the composer did not open");
            return null;
        }

        var rows = technician.ReportPictureRows();
        var ticked = technician.TickSavedPictures();
        output.WriteLine($"report: {rows.Count} pictures listed, {ticked} ticked");
        if (!technician.CreateReport(ReportName))
        {
            output.WriteLine("report: the report was not finished");
            return null;
        }

        var path = Directory.EnumerateFiles(DataRoots.PrivateData, "*.pdf", SearchOption.AllDirectories)
            .OrderByDescending(File.GetLastWriteTimeUtc)
            .FirstOrDefault();
        if (path is null)
        {
            output.WriteLine("report: no PDF was written");
            return null;
        }

        using var pdf = PdfDocument.Open(path);
        pages = pdf.NumberOfPages;
        output.WriteLine($"report: {path}, {pdf.NumberOfPages} pages");
        return path;
    }
}
