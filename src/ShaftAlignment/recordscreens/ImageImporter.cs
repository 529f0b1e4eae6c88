using System.Collections;
using Platform;

namespace ShaftAlignment;

/// <summary>
/// Lets the user tick thermal pictures and copies them into the report folder. A picture never
/// replaces a file there: it takes the "(n)" free name, unless the file of its name is the same
/// picture (same size and last-write time), which is then left as it is.
/// </summary>
public class ImageImporter : Component
{
    public const string RowTag = "ScrollViewListItem";
    public const float RowHeight = 100f;

    public SceneObject? ImportScrollviewContent { get; set; }

    public Sprite? IrImage { get; set; }

    public SceneObject? ImageBrowserPanel { get; set; }

    /// <summary>The row template: a <see cref="QuelmAbListRow"/> with a picture, a text, a check box and two buttons.</summary>
    public SceneObject? FileRowPrefab { get; set; }

    public Button? ImportButton { get; set; }

    public ImageViewer? ImgViewer { get; set; }

    public Action? OnFinishedCallback { get; set; }

    /// <summary>The thermal pictures listed, newest first, each with its tick.</summary>
    public IReadOnlyList<ListEntry> Pictures => pictureRows?.Records ?? [];

    /// <summary>The copies made by the last import.</summary>
    public IReadOnlyList<string> LastImported { get; private set; } = [];


    public void Show(Action? onFinished)
    {
        if (!Permissions.HasPermission(Permissions.ExternalStorageRead))
        {
            Permissions.Request(Permissions.ExternalStorageRead);
        }

        OnFinishedCallback = onFinished;
        ImageBrowserPanel?.SetActive(true);
        Fill();
    }

    public void Hide()
    {
        pictureRows?.Cancel();
        ImageBrowserPanel?.SetActive(false);
        OnFinishedCallback?.Invoke();
    }

    /// <summary>True while the ticked pictures are being copied.</summary>
    public bool IsImporting { get; private set; }

    /// <summary>
    /// Copies every ticked row, oldest first, into the report folder (a picture larger than the
    /// bound comes in scaled down, once), then hides. The copying runs on a worker while the frames go on.
    /// </summary>
    public void OnImportButtonClicked()
    {
        if (IsImporting)
        {
            return;
        }

        var names = Pictures.Where(p => p.Ticked).Reverse().Select(p => Path.GetFileName(p.Path)).ToList();
        StartRoutine(Import(names, ReportFolder(), FlirIrCamera.GetPath()));
    }

    private IEnumerator Import(List<string> names, string folder, string thermal)
    {
        IsImporting = true;
        if (ImportButton is not null)
        {
            ImportButton.Interactable = false;
        }

        var copying = Workers.Run(() => Copy(names, folder, thermal));
        yield return new WaitUntil(() => copying.IsCompleted);
        LastImported = copying.IsCompletedSuccessfully ? copying.Result : [];
        if (copying.Exception is { } failure)
        {
            Log.Error("The thermal pictures could not be imported: " + failure.GetBaseException().Message);
        }
        IsImporting = false;
        Hide();
    }

    private static List<string> Copy(List<string> names, string folder, string thermal)
    {
        var imported = new List<string>();
        foreach (var name in names)
        {
            try
            {
                var source = RecordNames.Join(thermal, name);
                if (source is null || !File.Exists(source) || !RecordNames.IsAcceptable(name))
                {
                    Log.Warning($"The thermal picture \"{RecordNames.Printable(name)}\" is gone or cannot be named; skipped.");
                    continue;
                }

                Directory.CreateDirectory(folder);
                if (ImportTarget(folder, source) is not { } target)
                {
                    continue;
                }

                PictureFiles.CopyBounded(source, target, RecordPictures.Limits);
                imported.Add(target);
            }
            catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
            {
                Log.Error("The thermal picture could not be imported: " + ex.Message);
            }
        }

        return imported;
    }

    /// <summary>The report folder: the default one in the vertical edition, else the PDF folder when it exists, else the save folder.</summary>
    public static string ReportFolder()
    {
        if (PictureFolders.IsVerticalEdition)
        {
            return CloudHelpers.DefaultSavePath;
        }

        var pdf = Context.GetModel()?.PdfSearchFolder;
        return !string.IsNullOrEmpty(pdf) && Directory.Exists(pdf) ? pdf : ScreenshotHandler.SaveFolder;
    }

    // The copy's path: the first name of the free-name row that is free by the record rule (so it never joins another record's text);
    // none when an earlier name of the row already holds the same picture.
    private static string? ImportTarget(string folder, string source)
    {
        var name = Path.GetFileName(source);
        var (stem, extension) = RecordNames.SplitRecordFile(name);
        var free = RecordNames.FreeRecordName(folder, stem, extension);
        foreach (var candidate in FreeNames.Candidates(stem).TakeWhile(c => c != free))
        {
            if (RecordNames.Join(folder, candidate + extension) is { } earlier && File.Exists(earlier) && IsEarlierImport(earlier, source))
            {
                Log.Info($"The thermal picture {name} is already in the report folder as {candidate + extension}.");
                return null;
            }
        }

        return RecordNames.Join(folder, free + extension);
    }

    // The same picture imported before: the same last-write time, and the same size or, for a picture that came in scaled down, a smaller one.
    private static bool IsEarlierImport(string copy, string source)
    {
        var copied = new FileInfo(copy);
        var original = new FileInfo(source);
        return copied.LastWriteTimeUtc == original.LastWriteTimeUtc
            && (copied.Length == original.Length || (copied.Length < original.Length && IsOverBound(source)));
    }

    private static bool IsOverBound(string path) =>
        PictureFiles.TryReadFileSize(path, out var width, out var height) && (width > RecordPictures.MaxSide || height > RecordPictures.MaxSide);

    /// <summary>Says that the list is still filling; hidden once it is whole.</summary>
    public Text? ListStatus { get; set; }

    /// <summary>True once the thermal pictures are listed (false while the list still fills).</summary>
    public bool IsListWhole => pictureRows is not { IsReading: true };

    private PooledRows<ListEntry>? pictureRows;

    // The thermal folder is listed and sorted on a worker; a few rows show the pictures in reach of the viewport.
    private void Fill()
    {
        if (ImportScrollviewContent?.GetComponent<RectTransform>() is { } content && FileRowPrefab is not null)
        {
            pictureRows ??= new PooledRows<ListEntry>(this, content, ListStatus, FileRowPrefab, RowHeight, ShowPicture);
            pictureRows.Fill(_ => ReadPictures(), top: 0f, bottom: 0f, EvaluateImportButton);
        }

        EvaluateImportButton();
    }

    private static List<ListEntry> ReadPictures() =>
        [.. FlirIrCamera.ReadImages()
            .Select(p => (Path: p, Time: SafeWriteTime(p)))
            .OrderByDescending(f => f.Time)
            .Select(f => f.Path)
            .Where(p => Path.GetExtension(p) is ".png" or ".jpg")
            .Select(p => new ListEntry(p, PictureType.Thermal))];

    // A row shows the file name and the thermal picture; its first button opens the picture, the check box ticks it, the second is hidden.
    private void ShowPicture(SceneObject o, ListEntry picture)
    {
        var file = picture.Path;
        o.Name = Path.GetFileName(file);
        o.Tag = RowTag;
        var row = o.GetComponent<QuelmAbListRow>() ?? o.AddComponent<QuelmAbListRow>();
        picture.ShowIn(row, EvaluateImportButton);
        var texts = o.GetComponentsInChildren<Text>(includeInactive: true);
        if (texts.Length > 0)
        {
            texts[0].Value = Path.GetFileName(file);
        }

        var images = o.GetComponentsInChildren<Image>(includeInactive: true);
        if (images.Length > 0)
        {
            images[^1].Sprite = IrImage;
        }

        var buttons = o.GetComponentsInChildren<Button>(includeInactive: true);
        if (buttons.Length > 0)
        {
            buttons[0].OnClick.RemoveAllListeners();
            buttons[0].OnClick.AddListener(() => ImgViewer?.openViewer(file));
        }

        if (buttons.Length > 1)
        {
            buttons[1].SceneObject.SetActive(false);
        }
    }

    private void EvaluateImportButton()
    {
        if (ImportButton is not null)
        {
            ImportButton.Interactable = Pictures.Any(p => p.Ticked);
        }
    }

    private static DateTime SafeWriteTime(string path)
    {
        try
        {
            return File.GetLastWriteTimeUtc(path);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            Log.Warning("Failure: " + ex.Message);
            return DateTime.MinValue;
        }
    }
}
