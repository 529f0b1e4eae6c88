using Platform;
using ShaftAlignment;
using Simulation;
using UglyToad.PdfPig;

namespace ShaftAlignment.Host;

/// <summary>
/// The road's report step (after soft foot): the technician opens the report composer, ticks the
/// pictures this run saved (the composer may list older ones of the folder too) and creates the
/// report; the host prints the PDF's path and its page count as read back from the file.
/// </summary>
internal static class ReportRoad
{
    public const string ReportName = "AlignmentReport";

    /// <summary>Runs the step; the report's path, or none when it could not be made.</summary>
    public static string? Run(Technician technician, TextWriter output) => Run(technician, output, out _);

    /// <summary>
    /// Runs the step, ticking the rows of <paramref name="pictures"/> (paths of the pictures this run
    /// saved; every row when none are given); the report's path and its page count as read back, or
    /// none when it could not be made.
    /// </summary>
    public static string? Run(Technician technician, TextWriter output, out int pages, IReadOnlyCollection<string>? pictures = null)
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
        var ticked = pictures is null ? technician.TickSavedPictures() : TickThisRun(technician, pictures, output);
        if (ticked < 0)
        {
            return null;
        }

        output.WriteLine($"report: {rows.Count} pictures listed, {ticked} ticked{(pictures is null ? string.Empty : " (this run's)")}");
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

    // The composer lists the newest first, so an older job's picture of the same name lies below this
    // run's: each of this run's pictures is the first row of its name not yet ticked. The rows ticked
    // are checked against the files this run saved; -1 when they differ.
    private static int TickThisRun(Technician technician, IReadOnlyCollection<string> pictures, TextWriter output)
    {
        var rows = Platform.Testing.UiDriver.Find(Technician.ReportList).Transform.Children
            .Select(t => t.SceneObject)
            .Where(o => !o.IsDestroyed && o.Name.StartsWith("FileRow", StringComparison.Ordinal))
            .ToList();
        var taken = new HashSet<SceneObject>();
        foreach (var picture in pictures)
        {
            var name = Path.GetFileNameWithoutExtension(picture);
            var row = rows.FirstOrDefault(r => !taken.Contains(r) && r.Transform.Find("Name")?.SceneObject.GetComponent<Text>()?.Value == name);
            if (row?.Transform.Find("CheckBox")?.SceneObject is not { } box)
            {
                output.WriteLine($"report: this run's picture \"{name}\" is not listed");
                return -1;
            }

            technician.Ui.Tap(box);
            technician.Runtime.Step();
            taken.Add(row);
        }

        var tickedFiles = rows.Select(r => r.GetComponent<QuelmAbListRow>())
            .Where(r => r is { isChecked: true })
            .Select(r => Path.GetFullPath(r!.customString))
            .ToHashSet(StringComparer.Ordinal);
        if (!tickedFiles.SetEquals(pictures.Select(Path.GetFullPath)))
        {
            output.WriteLine($"report: the rows ticked are not this run's pictures: {string.Join(", ", tickedFiles)}");
            return -1;
        }

        return taken.Count;
    }
}
