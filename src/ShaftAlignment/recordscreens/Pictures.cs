using System.Collections;
using Platform;

namespace ShaftAlignment;

/// <summary>Where pictures go.</summary>
public static class PictureFolders
{
    /// <summary>True in the vertical edition (<see cref="Build.Configuration.IsVerticalEdition"/>).</summary>
    public static bool IsVerticalEdition => MeasurementFile.Build()?.IsVerticalEdition ?? false;
}

/// <summary>
/// Pictures shown on the screen: a small one is decoded at once, a large one on a worker while the
/// frames go on, and every one at most a bound on a side, so no picture holds up a frame.
/// </summary>
public static class PictureLoading
{
    /// <summary>Files up to this size whose pictures fit in <see cref="InlineSide"/> are decoded in the frame.</summary>
    public const long InlineBytes = 1L << 20;

    public const int InlineSide = 2048;

    /// <summary>Loads <paramref name="path"/> at most <paramref name="maxSide"/> on a side and hands the texture (none when it cannot be read) to <paramref name="done"/>.</summary>
    public static IEnumerator Load(string path, int maxSide, Action<Texture2D?> done) =>
        Load(path, maxSide, done, (file, side) => PictureFiles.Decode(file, RecordPictures.Limits, side));

    /// <summary>As <see cref="Load(string, int, Action{Texture2D})"/> with the given decoder.</summary>
    internal static IEnumerator Load(string path, int maxSide, Action<Texture2D?> done, Func<string, int, DecodedPicture?> decode)
    {
        ArgumentNullException.ThrowIfNull(done);
        DecodedPicture? picture;
        if (IsSmall(path))
        {
            picture = decode(path, maxSide);
        }
        else
        {
            var decoding = Task.Run(() => decode(path, maxSide));
            yield return new WaitUntil(() => decoding.IsCompleted);
            picture = decoding.IsCompletedSuccessfully ? decoding.Result : null;
            if (decoding.Exception is { } failure)
            {
                Log.Error($"The picture {RecordNames.Printable(path)} could not be loaded: {failure.GetBaseException().Message}");
            }
        }

        Texture2D? texture = null;
        if (picture is not null)
        {
            texture = new Texture2D { Name = Path.GetFileNameWithoutExtension(path) };
            texture.Take(picture);
        }

        done(texture);
    }

    private static bool IsSmall(string path)
    {
        var length = PictureFiles.ContentLength(path);
        return length > 0 && length <= InlineBytes
            && PictureFiles.TryReadFileSize(path, out var width, out var height) && width <= InlineSide && height <= InlineSide;
    }
}

/// <summary>
/// Takes a photo with the device camera and copies it into the save folder under a name the user
/// enters (the default folder in the vertical edition). A cancelled shot or entry leaves nothing.
/// </summary>
public class NativeCameraController : Component
{
    public NativeKeyboardController? keyboard { get; set; }

    /// <summary>The camera's picture of the shot under way.</summary>
    public string? filePath { get; set; }

    /// <summary>True from the shot to the end of the copy.</summary>
    public bool busy { get; set; }

    /// <summary>The picture stored by the last shot, if any.</summary>
    public string? LastSavedPath { get; private set; }

    /// <summary>Says why the last photo was not stored; hidden when a shot starts.</summary>
    public Text? Message { get; set; }

    /// <summary>Receives the path of each photo stored (the screen that shows the folder lists it).</summary>
    public Action<string>? Stored { get; set; }

    protected override void Start()
    {
        if (!Permissions.HasPermission(Permissions.Camera))
        {
            Permissions.Request(Permissions.Camera);
        }
    }

    /// <summary>Opens the camera (asking for its permission first when missing).</summary>
    public void TakePicture()
    {
        if (!Permissions.HasPermission(Permissions.Camera))
        {
            Permissions.Request(Permissions.Camera);
            return;
        }

        if (busy)
        {
            return;
        }

        busy = true;
        ShowMessage(null);
        DeviceCamera.Open(OnCameraNotice);
    }

    private void OnCameraNotice(Texture2D? picture, string path)
    {
        _ = picture;
        if (path.Contains("Cancelled", StringComparison.Ordinal))
        {
            busy = false;
            return;
        }

        filePath = path;
        if (keyboard is null)
        {
            Log.Warning("The camera has no keyboard for the picture's name; nothing is stored.");
            busy = false;
            return;
        }

        keyboard.DefaultText = Path.GetFileName(path);
        keyboard.OnFinished += save;
        keyboard.Enabled = true;
    }

    private void save(string? typed)
    {
        keyboard!.OnFinished -= save;
        var verdict = RecordNames.Check(typed, out var name, out var refusal);
        if (verdict == NameVerdict.Refused)
        {
            ShowMessage("The photo was not stored: " + refusal);
        }

        if (verdict != NameVerdict.Accepted || filePath is null)
        {
            busy = false;
            return;
        }

        StartRoutine(Store(name, filePath));
    }

    private void ShowMessage(string? message)
    {
        if (Message is null)
        {
            return;
        }

        Message.Value = message ?? string.Empty;
        Message.SceneObject.SetActive(message is not null);
    }

    // The photo comes into the save folder scaled down once when it is larger than the bound; the copying runs on a worker.
    private IEnumerator Store(string name, string photo)
    {
        try
        {
            var folder = PictureFolders.IsVerticalEdition ? CloudHelpers.DefaultSavePath : ScreenshotHandler.SaveFolder;
            string? target = null;
            try
            {
                // A photo is a picture of its own: it never takes the name of another record's file (a text, a save under way).
                Directory.CreateDirectory(folder);
                target = RecordNames.Join(folder, RecordNames.FreeRecordName(folder, RecordNames.RecordNameOf(name)) + Path.GetExtension(photo));
            }
            catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
            {
                Log.Error("The photo could not be stored: " + ex.Message);
                ShowMessage("The photo could not be stored: " + ex.Message);
            }

            if (target is null)
            {
                yield break;
            }

            var copying = Task.Run(() => PictureFiles.CopyBounded(photo, target, RecordPictures.Limits));
            yield return new WaitUntil(() => copying.IsCompleted);
            if (copying.Exception is { } failure)
            {
                Log.Error("The photo could not be stored: " + failure.GetBaseException().Message);
                ShowMessage("The photo could not be stored: " + failure.GetBaseException().Message);
                yield break;
            }

            LastSavedPath = target;
            Stored?.Invoke(target);
        }
        finally
        {
            busy = false;
        }
    }
}

/// <summary>The FLIR One thermal-camera app: whether it can be started, starting it, and the pictures it leaves.</summary>
public static class FlirIrCamera
{
    public const string PackageName = "com.flir.flirone";
    public const string FolderName = "FLIROne";
    public const string StoreAddress = "https://play.google.com/store/apps/details?id=com.flir.flirone";

    /// <summary>True when the device can start the app; any failure gives false.</summary>
    public static bool IsLaunchable()
    {
        try
        {
            return PackageManager.IsInstalled(PackageName);
        }
        catch (Exception ex) when (ex is not OutOfMemoryException)
        {
            Log.Warning("Failure: " + ex.Message);
            return false;
        }
    }

    /// <summary>Starts the app; without it, its page in the app store opens instead.</summary>
    public static void Launch()
    {
        if (!PackageManager.StartApp(PackageName))
        {
            Device.OpenUrl(StoreAddress);
        }
    }

    /// <summary>The thermal folder: the public picture folder (DCIM) + "FLIROne".</summary>
    public static string GetPath() => Path.Combine(Gallery.ExternalStoragePublicDirectory("DCIM"), FolderName);

    /// <summary>The files of the thermal folder; empty when it is missing or unreadable.</summary>
    public static List<string> GetImages()
    {
        if (!Permissions.HasPermission(Permissions.ExternalStorageRead))
        {
            Permissions.Request(Permissions.ExternalStorageRead);
        }

        return ReadImages();
    }

    /// <summary>As <see cref="GetImages"/> without asking for the permission (touches no scene object: runs on a worker too).</summary>
    internal static List<string> ReadImages()
    {
        try
        {
            var folder = GetPath();
            return Directory.Exists(folder) ? [.. Directory.GetFiles(folder).Order(StringComparer.Ordinal)] : [];
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            Log.Warning("Failure: " + ex.Message);
            return [];
        }
    }
}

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

        var copying = Task.Run(() => Copy(names, folder, thermal));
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

/// <summary>
/// Shows one picture full screen, in <see cref="ViewerImage"/> on <see cref="ViewerPanel"/>. A
/// settings button, when there is one, is hidden while it shows and shown again when it closes.
/// Opened again, it drops the picture it showed and any load still under way, so only the last
/// picture asked for appears.
/// </summary>
public class ImageViewer : Component
{
    public const float LoadDelaySeconds = 0.2f;

    public SceneObject? ViewerPanel { get; set; }

    public SceneObject? SettingsButton { get; set; }

    /// <summary>The panel's image that shows the picture (set in the scene).</summary>
    public Image? ViewerImage { get; set; }

    /// <summary>The picture shown now, if any.</summary>
    public Texture2D? Shown { get; private set; }

    /// <summary>Decodes the picture files (tests hold it to see the frames go on).</summary>
    internal Func<string, int, DecodedPicture?> Decoder { get; set; } = (file, side) => PictureFiles.Decode(file, RecordPictures.Limits, side);

    private Routine? loading;

    public void openViewer(string path)
    {
        SettingsButton?.SetActive(false);
        ViewerPanel?.SetActive(true);
        Release();
        StopRoutine(loading);
        loading = StartRoutine(Load(path));
    }

    public void CloseViewer()
    {
        StopRoutine(loading);
        loading = null;
        Release();
        ViewerPanel?.SetActive(false);
        SettingsButton?.SetActive(true);
    }

    private IEnumerator Load(string path)
    {
        yield return new WaitForSeconds(LoadDelaySeconds);
        Texture2D? loaded = null;
        yield return PictureLoading.Load(path, RecordPictures.MaxSide, picture => loaded = picture, Decoder);
        if (loaded is null)
        {
            yield break;
        }

        Shown = loaded;
        if (ViewerImage is { } image)
        {
            image.Sprite = Sprite.Create(loaded, new Rect(0f, 0f, loaded.Width, loaded.Height), new Vector2(0.5f, 0.5f));
            image.Enabled = true;
        }
    }

    // The picture switched off and its pixels let go.
    private void Release()
    {
        if (ViewerImage is { } image)
        {
            image.Enabled = false;
            image.Sprite = null;
        }

        Shown?.Destroy();
        Shown = null;
    }
}
