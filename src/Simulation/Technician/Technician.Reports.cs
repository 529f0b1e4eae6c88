using Platform;

namespace Simulation;

/// <summary>The technician's steps in the PDF report composer and its archive.</summary>
public sealed partial class Technician
{
    public const string ReportCanvas = "/PdfReportCanvas";
    public const string ReportList = ReportCanvas + "/MeasurementsBrowserPanel/ScrollView/Content";
    public const string ArchiveList = ReportCanvas + "/PdfBrowserPanel/ScrollView/Content";

    /// <summary>Taps <paramref name="buttonPath"/> (the button that opens the composer) and waits until the composer shows.</summary>
    public bool OpenReportComposer(string buttonPath)
    {
        Tap(buttonPath);
        return WaitForReportComposer();
    }

    /// <summary>Waits until the composer's canvas shows its list, whole (no longer saying that it fills).</summary>
    public bool WaitForReportComposer() =>
        WaitForServer(() => Sees(ReportCanvas + "/MeasurementsBrowserPanel/SaveButton") && !Sees(ReportCanvas + "/MeasurementsBrowserPanel/ListStatus"), DefaultPatience);

    /// <summary>The picture rows' names as the composer lists them, top to bottom (the list read down to its end).</summary>
    public IReadOnlyList<string> ReportPictureRows()
    {
        var names = new List<string>();
        WalkRows(ReportList, "FileRow", row => names.Add(NameOf(row)));
        return names;
    }

    /// <summary>Ticks the picture rows whose shown names are given (all of them when none are given), going down the list.</summary>
    public int TickSavedPictures(params string[] names)
    {
        var ticked = 0;
        WalkRows(ReportList, "FileRow", row =>
        {
            if (names.Length == 0 || names.Contains(NameOf(row)))
            {
                var box = row.Transform.Find("CheckBox")!.SceneObject;
                Ui.ScrollIntoView(box);
                Ui.Tap(box);
                Runtime.Step();
                ticked++;
            }
        });

        return ticked;
    }

    /// <summary>Taps save, types <paramref name="name"/> on the system keyboard and waits until the wait picture is gone.</summary>
    public bool CreateReport(string name)
    {
        Tap(ReportCanvas + "/MeasurementsBrowserPanel/SaveButton");
        if (!WaitUntil(() => SystemKeyboard.Current is not null))
        {
            return false;
        }

        var keyboard = SystemKeyboard.Current!;
        keyboard.Text = name;
        keyboard.PressDone();
        Runtime.Step(2);

        // The report is written on a worker in real time: wait at the server's pace.
        var done = WaitForServer(() => !Sees(ReportCanvas + "/WaitImage"), 60);
        Done("report " + name);
        return done;
    }

    /// <summary>Opens the archive panel and returns its rows' names, top to bottom.</summary>
    public IReadOnlyList<string> OpenReportArchive()
    {
        Tap(ReportCanvas + "/MeasurementsBrowserPanel/ArchiveButton");
        return OpenReportArchiveRows();
    }

    /// <summary>The archive rows' names, top to bottom, without opening it again (once the list no longer says that it fills).</summary>
    public IReadOnlyList<string> OpenReportArchiveRows()
    {
        WaitForArchive();
        var names = new List<string>();
        WalkRows(ArchiveList, "PdfRow", row => names.Add(NameOf(row)));
        return names;
    }

    /// <summary>Ticks the archive rows with the given names, going down the list.</summary>
    public void TickReports(params string[] names)
    {
        WaitForArchive();
        WalkRows(ArchiveList, "PdfRow", row =>
        {
            if (names.Contains(NameOf(row)))
            {
                var box = row.Transform.Find("CheckBox")!.SceneObject;
                Ui.ScrollIntoView(box);
                Ui.Tap(box);
                Runtime.Step();
            }
        });
    }

    /// <summary>Waits until the archive's list is whole.</summary>
    public bool WaitForArchive() => WaitForServer(() => !Sees(ReportCanvas + "/PdfBrowserPanel/ListStatus"), DefaultPatience);

    // The rows the list shows, top to bottom (a long list shows a few rows, moved as it scrolls).
    private static List<SceneObject> Rows(string listPath, string rowName) =>
        Platform.Testing.UiDriver.Find(listPath).Transform.Children
            .Select(t => t.SceneObject)
            .Where(o => !o.IsDestroyed && o.ActiveSelf && o.Name.StartsWith(rowName, StringComparison.Ordinal))
            .OrderByDescending(o => UiLayout.RectOf(o).y)
            .ToList();

    private static string NameOf(SceneObject row) => row.Transform.Find("Name")?.SceneObject.GetComponent<Text>()?.Value ?? string.Empty;

    /// <summary>
    /// Goes down a list from its top, half a viewport at a time as a finger drags it, handing each
    /// row once to <paramref name="visit"/> when it shows whole in the viewport; then back to the top.
    /// </summary>
    private void WalkRows(string listPath, string rowName, Action<SceneObject> visit)
    {
        var view = listPath[..listPath.LastIndexOf('/')];
        var content = Platform.Testing.UiDriver.Find(listPath).GetComponent<RectTransform>()!;
        var scroll = Platform.Testing.UiDriver.Find(view).GetComponent<ScrollRect>()!;
        var seen = new HashSet<float>();
        Ui.Scroll(view, 1f);
        Runtime.Step();
        for (var drags = 0; drags < 100_000; drags++)
        {
            var shown = UiLayout.RectOf(scroll.SceneObject);
            foreach (var row in Rows(listPath, rowName))
            {
                var rect = UiLayout.RectOf(row);
                if (rect.yMax <= shown.yMax + 0.5f && rect.yMin >= shown.yMin - 0.5f && seen.Add(row.GetComponent<RectTransform>()!.AnchoredPosition.y))
                {
                    visit(row);
                }
            }

            var extent = content.Height - shown.height;
            if (extent <= 0f || scroll.VerticalNormalizedPosition <= 0f)
            {
                break;
            }

            Ui.Scroll(view, MathF.Max(0f, scroll.VerticalNormalizedPosition - (shown.height / 2f / extent)));
            Runtime.Step();
        }

        Ui.Scroll(view, 1f);
        Runtime.Step();
    }
}
