using Platform;

namespace ShaftAlignment;

/// <summary>
/// The archive panel of the report composer: one row per ".pdf" report of the composer's folders,
/// newest first; ticked rows can be deleted (with their ".pdf.meta") or sent, oldest first, each with
/// its own call; a row's open button shows the report in the device's viewer.
/// </summary>
public class PDFExplorer : Component
{
    public const float RowHeight = 100f;

    public RectTransform? PdfScrollviewContent { get; set; }

    public Sprite? PdfImage { get; set; }

    public SceneObject? PdfBrowserPanel { get; set; }

    public SceneObject? FileRowPrefab { get; set; }

    public Platform.Button? ShareButton { get; set; }

    public Platform.Button? DeleteButton { get; set; }

    /// <summary>Says which reports could not be shared; hidden otherwise.</summary>
    public Text? ErrorText { get; set; }

    /// <summary>The composer whose sorted file list is shown.</summary>
    public ViewControllers.PdfReportController? Composer { get; set; }

    public void Show()
    {
        PdfBrowserPanel?.SetActive(true);
        ShowError(null);
        FillPdfList();
    }

    public void Hide()
    {
        reportRows?.Cancel();
        PdfBrowserPanel?.SetActive(false);
    }

    public void openFile(string path) => ShareFile.OpenPDF(path);

    /// <summary>Says that the list is still filling; hidden once it is whole.</summary>
    public Text? ListStatus { get; set; }

    /// <summary>True once the reports are listed (false while the list still fills).</summary>
    public bool IsListWhole => reportRows is not { IsReading: true };

    private PooledRows<ListEntry>? reportRows;

    /// <summary>Refills the list: the folders are listed on a worker and the rows made a few a frame.</summary>
    public void FillPdfList()
    {
        if (PdfScrollviewContent is null)
        {
            return;
        }

        if (FileRowPrefab is null || Composer is null)
        {
            ListRows.Resize(PdfScrollviewContent, 0f, toTop: true);
            EvaluateButtons();
            return;
        }

        var folders = Composer.CurrentFolders();
        reportRows ??= new PooledRows<ListEntry>(this, PdfScrollviewContent, ListStatus, FileRowPrefab, RowHeight, ShowReport);
        reportRows.Fill(
            cancel => [.. ViewControllers.PdfReportController.SortedFiles(folders, cancel).Where(f => Path.GetExtension(f) == ".pdf").Select(f => new ListEntry(f))],
            top: 0f,
            bottom: 0f,
            EvaluateButtons);
        EvaluateButtons();
    }

    /// <summary>The reports listed, newest first, each with its tick.</summary>
    public IReadOnlyList<ListEntry> Reports => reportRows?.Records ?? [];

    // A report row shows the report's file name and the report picture; its open button opens it, its second button is hidden.
    private void ShowReport(SceneObject row, ListEntry report)
    {
        var file = report.Path;
        if (row.GetComponent<QuelmAbListRow>() is { } listRow)
        {
            report.ShowIn(listRow, EvaluateButtons);
        }

        if (row.GetComponent<PdfManagerFileRow>() is { } fileRow)
        {
            fileRow.path = file;
        }

        if (row.GetComponentInChildren<Text>(true) is { } caption)
        {
            caption.Value = Path.GetFileName(file);
        }

        if (row.Transform.Find("Type")?.SceneObject.GetComponent<Image>() is { } picture)
        {
            picture.Sprite = PdfImage;
        }

        var buttons = row.GetComponentsInChildren<Platform.Button>(true);
        if (buttons.Length > 1)
        {
            buttons[1].OnClick.RemoveAllListeners();
            buttons[1].OnClick.AddListener(() => openFile(file));
        }

        if (buttons.Length > 2)
        {
            buttons[2].SceneObject.SetActive(false);
        }
    }

    /// <summary>
    /// Deletes every ticked report, from the last row up, with its ".meta"; a report that cannot be
    /// deleted stops the deletion there: it and the ticked reports after it stay, and the panel
    /// names them. Then refills the list.
    /// </summary>
    public void OnDeleteButtonClicked()
    {
        var ticked = Reports.Where(r => r.Ticked).Select(r => r.Path).Reverse().ToList();
        for (var i = 0; i < ticked.Count; i++)
        {
            var path = ticked[i];
            try
            {
                File.Delete(path);
                if (File.Exists(path + ".meta"))
                {
                    File.Delete(path + ".meta");
                }
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                var rest = ticked.Skip(i + 1).Select(p => LogText.Printable(Path.GetFileName(p))).ToList();
                var kept = rest.Count == 0 ? string.Empty : "; not deleted after it: " + string.Join(", ", rest);
                Log.Warning($"The report {LogText.Printable(path)} could not be deleted: {e.Message}{kept}");
                FillPdfList();
                ShowError($"{LogText.Printable(Path.GetFileName(path))} could not be deleted ({e.Message}){kept}.");
                return;
            }
        }

        FillPdfList();
    }

    /// <summary>
    /// Sends every ticked report, from the last row up (oldest first), each with its own call; a
    /// report that has gone or cannot be sent does not stop the others, and the panel says which
    /// failed. Then refills the list.
    /// </summary>
    public void OnShareButtonClicked()
    {
        var rows = Reports;
        var failed = new List<string>();
        for (var i = rows.Count - 1; i >= 0; i--)
        {
            if (!rows[i].Ticked)
            {
                continue;
            }

            rows[i].Ticked = false;
            var path = rows[i].Path;
            var name = Path.GetFileName(path);
            if (!File.Exists(path))
            {
                Log.Warning($"The report {path} is gone; it is not shared.");
                failed.Add(name + " (it is gone)");
                continue;
            }

            try
            {
                ShareFile.SendPDF(path);
            }
            catch (Exception e) when (e is not OutOfMemoryException)
            {
                Log.Warning($"The report {path} could not be shared: {e.Message}");
                failed.Add(name + " (" + e.Message + ")");
            }
        }

        FillPdfList();
        ShowError(failed.Count == 0 ? null : "Not shared: " + string.Join(", ", failed));
    }

    private void ShowError(string? message)
    {
        if (ErrorText is not null)
        {
            ErrorText.Value = message ?? string.Empty;
            ErrorText.SceneObject.SetActive(message is not null);
        }
    }

    private void EvaluateButtons()
    {
        var any = Reports.Any(r => r.Ticked);
        if (ShareButton is not null)
        {
            ShareButton.Interactable = any;
        }

        if (DeleteButton is not null)
        {
            DeleteButton.Interactable = any;
        }
    }
}

/// <summary>A report row of the archive: it keeps the report's path.</summary>
public class PdfManagerFileRow : Component
{
    public string path { get; set; } = string.Empty;
}
