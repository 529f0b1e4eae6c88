using System.Collections;
using Platform;
using ShaftAlignment.Models;

namespace ShaftAlignment.ViewControllers;

/// <summary>
/// The PDF report composer: a header row (title and logo), five information rows and one row per
/// picture file, newest first; the save button asks for a name and writes the report with the
/// ticked pictures, oldest first, into the report folder, then opens it in the device's viewer.
/// </summary>
/// <remarks>
/// Rows are made from the three templates the scene sets and found again by their tags. The
/// packaged logos and symbols are copied to the data folder once. A writer failure ends the report,
/// hides the wait picture and shows the failure; a packaged logo that does not load within
/// <see cref="LogoLoadLimitSeconds"/> is given up with a warning.
/// </remarks>
public class PdfReportController : Component, ISceneOwner
{
    public const string HeaderTag = "ScrollViewHeader";
    public const string DataRowTag = "ScrollViewDataRow";
    public const string ListItemTag = "ScrollViewListItem";
    public const string DefaultReportFileName = "AlignmentReport.pdf";
    public const float LogoLoadLimitSeconds = 5f;
    public const float CreateDelaySeconds = 0.2f;
    public const float InitialListHeight = 100f;

    /// <summary>The largest side the header row's logo is decoded at.</summary>
    public const int LogoShownSide = 512;

    // The template rows: images, buttons and input fields are addressed by their order in the row.
    private const int HeaderLogoImageIndex = 4;
    private const int DataRowSymbolImageIndex = 2;

    public SceneObject? HeaderRowPrefab { get; set; }

    public SceneObject? DataRowPrefab { get; set; }

    public SceneObject? FileRowPrefab { get; set; }

    public RectTransform? MeasurementsScrollviewContent { get; set; }

    public NativeKeyboardController? keyboard { get; set; }

    public SceneObject? Canvas { get; set; }

    public AnimationCurve? TransitionSpeed { get; set; }

    public Sprite? Datetime { get; set; }

    public Sprite? Site { get; set; }

    public Sprite? Machine { get; set; }

    public Sprite? Operator { get; set; }

    public Sprite? Note { get; set; }

    public Sprite? HorizontalImage { get; set; }

    public Sprite? VerticalImage { get; set; }

    public Sprite? SoftFootImage { get; set; }

    public Sprite? PhotoImage { get; set; }

    public Sprite? ThermalPhotoImage { get; set; }

    public SceneObject? MeasurementsBrowserPanel { get; set; }

    public SceneObject? ImportIrButton { get; set; }

    public SceneObject? SettingsButton { get; set; }

    /// <summary>The image viewer (opens a picture).</summary>
    public Action<string>? ImgViewer { get; set; }

    /// <summary>The thermal importer (opens, and calls back when it closes).</summary>
    public Action<Action>? ImgImporter { get; set; }

    public PDFExplorer? PdfExplorer { get; set; }

    public SceneObject? StaticWaitImage { get; set; }

    /// <summary>Shows why the last report could not be written.</summary>
    public Text? ErrorText { get; set; }

    /// <summary>Says that the list is still filling; hidden once it is whole.</summary>
    public Text? ListStatus { get; set; }

    public string reportFileName { get; set; } = DefaultReportFileName;

    /// <summary>True from the confirmed name until the report is written (or has failed).</summary>
    public bool IsWriting { get; private set; }

    public PdfReport? _report { get; private set; }

    public string _logoPath { get; private set; } = string.Empty;

    public string _logoName { get; private set; } = string.Empty;

    public string _headerLogoAssetPath { get; private set; } = string.Empty;

    public PdfReportProperties? _reportProperties { get; private set; }

    public Build.Configuration? _buildConfiguration { get; private set; }

    public Image? _logoImage { get; private set; }

    public IScene? _pdfReportScene { get; private set; }

    private bool settingUpLogo;
    private PooledRows<ListEntry>? pictureRows;

    // The pictures ticked for the report, by path. The composer keeps them, not the list: the list
    // empties itself while it fills again (a photo, an import), and a tick stays with its file.
    private readonly HashSet<string> tickedPictures = new(StringComparer.Ordinal);

    // Why pictures ticked for the report under way are not in it (they have gone).
    private string leftOut = string.Empty;

    private readonly List<SceneObject> fixedRows = [];

    // The height of the rows listed so far, where the next one goes.
    private float rowsHeight;

    /// <summary>True in the horizontal edition (not <see cref="Build.Configuration.IsVerticalEdition"/>).</summary>
    public bool IsHorizontal => _buildConfiguration?.IsVerticalEdition != true;

    public IScene InitializeScene()
    {
        _pdfReportScene = new View.PdfReportScene(TransitionSpeed, UpdateUi);
        return _pdfReportScene;
    }

    public IScene? GetScene() => _pdfReportScene;

    /// <summary>Every object below <paramref name="root"/> (inactive ones too) with the tag, in hierarchy order.</summary>
    public static List<SceneObject> GetAllTaggedWith(string tag, SceneObject? root) =>
        root is null ? [] : [.. root.SelfAndDescendants().Where(o => o != root && o.Tag == tag && !o.IsDestroyed)];

    /// <summary>
    /// The picture and report files the composer and the archive offer, newest first: the search
    /// folder when the horizontal edition has one, else the default save folder with (horizontal)
    /// every machine folder and, when the user is logged in, every work-order folder.
    /// </summary>
    public List<string> getSortedFiles() => SortedFiles(CurrentFolders());

    /// <summary>Where the files are listed from, decided on the main thread so the listing can run on a worker.</summary>
    public FileFolders CurrentFolders()
    {
        var search = Context.GetModel()?.PdfSearchFolder;
        var horizontal = IsHorizontal;
        return new FileFolders(horizontal, horizontal && !string.IsNullOrEmpty(search) ? search : null, horizontal && ReportFolders.IsUserLogged());
    }

    /// <summary>The files of <paramref name="folders"/>, newest first (touches no scene object: runs on a worker too).</summary>
    public static List<string> SortedFiles(FileFolders folders, CancellationToken cancel = default)
    {
        var files = new List<FolderEntry>();
        if (folders.Search is { } search && Directory.Exists(search))
        {
            files.AddRange(RecordFiles.List(search, directories: false));
        }
        else
        {
            files.AddRange(RecordFiles.List(CloudHelpers.DefaultSavePath, directories: false));
            if (folders.Horizontal)
            {
                AddFilesOfSubfolders(files, CloudHelpers.MachineSavePath, cancel);
                if (folders.UserLogged)
                {
                    AddFilesOfSubfolders(files, CloudHelpers.UserSavePath, cancel);
                }
            }
        }

        return NewestFirst(files);
    }

    // The list's order: newest first, a tie by path.
    private static List<string> NewestFirst(IEnumerable<FolderEntry> files) =>
        [.. files
            .OrderByDescending(f => f.LastWriteUtc)
            .ThenBy(f => f.Path, StringComparer.Ordinal)
            .Select(f => f.Path)];

    /// <summary>The type picture of a picture file, from the "Measurement type:" line of the text beside it.</summary>
    public Sprite? getMeasurementSprite(string path) => SpriteOf(TypeOf(path, listed: null));

    /// <summary>
    /// The type of a picture file: the "Measurement type:" line of the text beside it, else a thermal
    /// picture or a photo by its name. With the files just listed, the text is looked up among them, not on the disk.
    /// </summary>
    public static PictureType TypeOf(string path, HashSet<string>? listed)
    {
        var text = path.Length >= 3 ? path[..^3] + "txt" : path;
        if (listed?.Contains(text) ?? File.Exists(text))
        {
            try
            {
                var line = RecordFiles.ReadAllLines(text).FirstOrDefault(l => l.Contains("Measurement type:", StringComparison.Ordinal));
                if (line is not null)
                {
                    if (line.Contains("Horizontal", StringComparison.Ordinal))
                    {
                        return PictureType.Horizontal;
                    }

                    if (line.Contains("Vertical", StringComparison.Ordinal))
                    {
                        return PictureType.Vertical;
                    }

                    if (line.Contains("Softfoot", StringComparison.Ordinal))
                    {
                        return PictureType.SoftFoot;
                    }
                }
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                Log.Warning("open file failed " + e.Message);
            }
        }

        return Path.GetFileName(path).Contains("flir_", StringComparison.Ordinal) ? PictureType.Thermal : PictureType.Photo;
    }

    private Sprite? SpriteOf(PictureType type) => type switch
    {
        PictureType.Horizontal => HorizontalImage,
        PictureType.Vertical => VerticalImage,
        PictureType.SoftFoot => SoftFootImage,
        PictureType.Thermal => ThermalPhotoImage,
        _ => PhotoImage,
    };

    // ----- buttons -----

    public void OnSaveButtonPressed()
    {
        // One report at a time: the one being written keeps its writer.
        if (keyboard is null || IsWriting)
        {
            return;
        }

        keyboard.DefaultText = reportFileName;
        keyboard.OnFinished += savePdf;
        keyboard.Enabled = true;
    }

    public void OnArchiveButtonClicked()
    {
        MeasurementsBrowserPanel?.SetActive(false);
        PdfExplorer?.Show();
    }

    public void OnExitArchiveButtonClicked()
    {
        PdfExplorer?.Hide();
        MeasurementsBrowserPanel?.SetActive(true);
    }

    public void OnImportIrButtonPressed()
    {
        foreach (var permission in new[] { Permissions.ExternalStorageWrite, Permissions.ExternalStorageRead })
        {
            if (!Permissions.HasPermission(permission))
            {
                Permissions.Request(permission);
            }
        }

        ImgImporter?.Invoke(RebuildKeepingEntries);
    }

    public void OnBackButtonPressed() => Context.DoAction(Actions.ID.NavigateFromPdfCreator, null);

    public void OnSelectLogoImageClicked() => PicturePicker.Pick(path =>
    {
        if (!string.IsNullOrEmpty(path) && File.Exists(path))
        {
            _logoPath = path;
            ShowLogo(path);
            Preferences.SetString(PdfReportAssets.LogoKey, path);
        }
    });

    // ----- creation and state -----

    protected override void OnCreate()
    {
        _buildConfiguration = new ResourceManager().GetOrLoadBuildConfiguration();
        var product = _buildConfiguration?.ProductId ?? Build.ProductId.ZAV;
        _logoName = PdfReportAssets.DefaultHeaderLogo(product);
        _reportProperties = PdfReportAssets.Layout(product);
        _headerLogoAssetPath = PdfReportAssets.AssetFolderName + "/" + _logoName;
    }

    private void UpdateUi()
    {
        switch (_pdfReportScene?.GetSceneState())
        {
            case SceneState.Entering:
                SetupScrollContent();
                Canvas?.SetActive(true);
                SettingsButton?.SetActive(false);
                break;
            case SceneState.Exiting:
                pictureRows?.Cancel();
                Canvas?.SetActive(false);
                SettingsButton?.SetActive(true);
                break;
        }

        ImportIrButton?.SetActive(IsHorizontal && FlirIrCamera.IsLaunchable());
    }

    /// <summary>Builds the list afresh: header row, five information rows, one row per picture file, none ticked.</summary>
    public void SetupScrollContent()
    {
        tickedPictures.Clear();
        BuildList(typed: null);
    }

    /// <summary>
    /// Builds the list again with the texts typed into its rows and the pictures ticked kept (the
    /// importer's close): new pictures join it, nothing the technician entered is lost.
    /// </summary>
    public void RebuildKeepingEntries()
    {
        var typed = fixedRows.Select(r => r.IsDestroyed ? null : r.GetComponentInChildren<InputField>(true)?.Text).ToList();
        BuildList(typed);
    }

    /// <summary>Lists the pictures again, their ticks kept, leaving the rows above as typed (a new photo joins the list).</summary>
    public void ListPicturesAgain()
    {
        if (MeasurementsScrollviewContent is not null && FileRowPrefab is not null)
        {
            ListPictures();
        }
    }

    /// <summary>The pictures ticked for the report, whether or not the list shows them yet.</summary>
    public IReadOnlyCollection<string> TickedPictures => tickedPictures;

    private void BuildList(List<string?>? typed)
    {
        if (MeasurementsScrollviewContent is null)
        {
            return;
        }

        var content = MeasurementsScrollviewContent.SceneObject;
        SceneObject.DestroyDetached([.. fixedRows]);
        fixedRows.Clear();

        rowsHeight = 0f;

        if (HeaderRowPrefab is not null)
        {
            var header = Row(HeaderRowPrefab, content);
            if (header.GetComponentInChildren<InputField>(true) is { } field)
            {
                field.Text = Preferences.GetString(PdfReportAssets.HeaderKey, PdfReportAssets.DefaultHeader);
            }

            header.GetComponentInChildren<Platform.Button>(true)?.OnClick.AddListener(OnSelectLogoImageClicked);
            var images = header.GetComponentsInChildren<Image>(true);
            _logoImage = images.Length > HeaderLogoImageIndex ? images[HeaderLogoImageIndex] : null;
        }

        if (DataRowPrefab is not null)
        {
            Sprite?[] symbols = [Datetime, Site, Machine, Operator, Note];
            for (var i = 0; i < symbols.Length; i++)
            {
                var row = Row(DataRowPrefab, content);
                var images = row.GetComponentsInChildren<Image>(true);
                if (images.Length > DataRowSymbolImageIndex)
                {
                    images[DataRowSymbolImageIndex].Sprite = symbols[i];
                }

                var field = row.GetComponentInChildren<InputField>(true);
                if (field is not null && i == 0)
                {
                    field.Text = Formats.ToScreenText(Time.LocalNow, Formats.DateFormat.access());
                }
                else if (field is not null && i == 2 && Context.GetModel()?.CurrentMachineName is { Length: > 0 } name)
                {
                    field.Text = name;
                }
            }
        }

        // Texts typed before a rebuild go back into their rows.
        for (var i = 0; typed is not null && i < typed.Count && i < fixedRows.Count; i++)
        {
            if (typed[i] is { } text && fixedRows[i].GetComponentInChildren<InputField>(true) is { } field)
            {
                field.Text = text;
            }
        }

        ListRows.Resize(MeasurementsScrollviewContent, InitialListHeight + rowsHeight, toTop: true);
        if (FileRowPrefab is not null)
        {
            ListPictures();
        }

        StartRoutine(SetupLogos());
    }

    // The folders are listed and the texts beside the pictures read on a worker; the rows come a few a frame as the list shows them.
    private void ListPictures()
    {
        var folders = CurrentFolders();
        var ticked = new HashSet<string>(tickedPictures, StringComparer.Ordinal);
        pictureRows ??= new PooledRows<ListEntry>(this, MeasurementsScrollviewContent!, ListStatus, FileRowPrefab!, RowHeightOf(FileRowPrefab!), ShowPicture);
        pictureRows.Fill(cancel => ReadPictures(folders, ticked, cancel), rowsHeight, InitialListHeight);
    }

    /// <summary>True once the pictures are listed (false while the list still fills).</summary>
    public bool IsListWhole => pictureRows is not { IsReading: true };

    /// <summary>The pictures the list offers, newest first, each with its tick.</summary>
    public IReadOnlyList<ListEntry> Pictures => pictureRows?.Records ?? [];

    /// <summary>Runs on the worker before the pictures are listed (tests hold the listing back here).</summary>
    internal static Action? BeforeListing { get; set; }

    private static List<ListEntry> ReadPictures(FileFolders folders, HashSet<string> ticked, CancellationToken cancel)
    {
        BeforeListing?.Invoke();
        var files = SortedFiles(folders, cancel);
        var listed = new HashSet<string>(files, StringComparer.Ordinal);
        var pictures = new List<ListEntry>();
        foreach (var file in files.Where(IsPictureForList))
        {
            cancel.ThrowIfCancellationRequested();
            pictures.Add(new ListEntry(file, folders.Horizontal ? TypeOf(file, listed) : PictureType.Photo) { Ticked = ticked.Contains(file) });
        }

        return pictures;
    }

    // A picture row shows its file's name up to the last ".", its type picture (horizontal edition) and opens the picture in the viewer.
    private void ShowPicture(SceneObject row, ListEntry picture)
    {
        var file = picture.Path;
        if (row.GetComponent<QuelmAbListRow>() is { } listRow)
        {
            picture.Ticked = tickedPictures.Contains(file);
            picture.ShowIn(listRow, () =>
            {
                if (picture.Ticked)
                {
                    tickedPictures.Add(file);
                }
                else
                {
                    tickedPictures.Remove(file);
                }
            });
        }

        var name = Path.GetFileName(file);
        var dot = name.LastIndexOf('.');
        if (row.GetComponentInChildren<Text>(true) is { } caption)
        {
            caption.Value = dot >= 0 ? name[..dot] : name;
        }

        var buttons = row.GetComponentsInChildren<Platform.Button>(true);
        if (buttons.Length > 1)
        {
            buttons[1].OnClick.RemoveAllListeners();
            buttons[1].OnClick.AddListener(() => ImgViewer?.Invoke(file));
        }

        if (row.Transform.Find("Type")?.SceneObject.GetComponent<Image>() is { } type)
        {
            if (IsHorizontal)
            {
                type.Sprite = SpriteOf(picture.Type);
            }
            else
            {
                type.Enabled = false;
            }
        }
    }

    private static float RowHeightOf(SceneObject template) => template.GetComponent<RectTransform>()?.SizeDelta.y ?? 0f;

    /// <summary>The keyboard's finish handler: a name the name rule accepts starts the report; a refused one is shown with its reason.</summary>
    public void savePdf(string? text)
    {
        if (keyboard is not null)
        {
            keyboard.OnFinished -= savePdf;
        }

        switch (RecordNames.Check(text, out var name, out var refusal))
        {
            case NameVerdict.Cancelled:
                return;
            case NameVerdict.Refused:
                SetError("The report was not written: " + refusal);
                return;
        }

        if (IsWriting)
        {
            return;
        }

        reportFileName = name;
        IsWriting = true;
        StaticWaitImage?.SetActive(true);
        StartRoutine(CreatePdf());
    }

    private IEnumerator CreatePdf()
    {
        yield return new WaitForSeconds(CreateDelaySeconds);
        var entered = reportFileName;
        Task? writing = null;
        try
        {
            writing = StartReport(entered);
            if (writing is not null)
            {
                // The pages are drawn and saved on a worker; the frames go on meanwhile.
                yield return new WaitUntil(() => writing.IsCompleted);
                Finish(writing);
            }
        }
        finally
        {
            if (writing is null || writing.IsCompleted)
            {
                _report?.Dispose();
            }

            reportFileName = entered;
            StaticWaitImage?.SetActive(false);
            IsWriting = false;
        }
    }

    // Builds the report on the main thread (name, folder, rows) and hands the drawing to a worker; none (shown) when it cannot start.
    private Task? StartReport(string entered)
    {
        try
        {
            var path = ReportPath(entered);
            _report?.Dispose();
            _report = new PdfReport(path, _reportProperties ?? DataAsset.Create<PdfReportProperties>(),
                _buildConfiguration ?? DataAsset.Create<Build.Configuration>());
            var root = MeasurementsScrollviewContent?.SceneObject;
            foreach (var header in GetAllTaggedWith(HeaderTag, root))
            {
                var text = header.GetComponentInChildren<InputField>(true)?.Text ?? string.Empty;
                _report.HeaderText = text;
                Preferences.SetString(PdfReportAssets.HeaderKey, text);
                _report.HeaderLogoPath = UsableLogo();
            }

            var rows = GetAllTaggedWith(DataRowTag, root);
            for (var i = 0; i < rows.Count; i++)
            {
                _report.AddInfoText(i, rows[i].GetComponentInChildren<InputField>(true)?.Text ?? string.Empty);
            }

            foreach (var picture in TickedOldestFirst())
            {
                _report.AddMeasurement(picture);
            }

            var report = _report;
            return Workers.Run(report.Save);
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            NotWritten(e);
            return null;
        }
    }

    // The ticked pictures, oldest first as the list reversed would give them, also while the list
    // fills again; a picture gone since it was ticked is left out of this report and named.
    private List<string> TickedOldestFirst()
    {
        // Each ticked file looked at once: whether it is there and when it was written.
        var files = tickedPictures.Select(p => (Path: p, Info: new FileInfo(p))).ToList();
        var gone = files.Where(f => !f.Info.Exists).Select(f => f.Path).ToList();
        foreach (var picture in gone)
        {
            Log.Warning($"The picture {RecordNames.Printable(picture)} was ticked for the report but is gone; the report is made without it.");
        }

        leftOut = gone.Count == 0 ? string.Empty : "Not in the report (gone): " + string.Join(", ", gone.Select(p => RecordNames.Printable(Path.GetFileName(p)))) + ".";
        var entries = files.Where(f => f.Info.Exists).Select(f => new FolderEntry(f.Path, f.Info.Name, false, f.Info.LastWriteTimeUtc, 0));
        var order = NewestFirst(entries);
        order.Reverse();
        return order;
    }

    // The written report is opened in the viewer; a failure of either is shown for what it is.
    private void Finish(Task writing)
    {
        if (writing.Exception is { } failure)
        {
            NotWritten(failure.GetBaseException());
            return;
        }

        // Letters the report could not print as typed are named before the report counts as done.
        var path = _report?.OutputPath ?? string.Empty;
        var letters = _report?.LettersNotice() ?? string.Empty;
        if (letters.Length > 0)
        {
            Log.Warning($"The report {Path.GetFileName(path)} was written; {RecordNames.Printable(letters)}");
        }

        var notice = string.Join(" ", new[] { leftOut, letters }.Where(n => n.Length > 0));

        SetError(notice);
        if (Context.GetModel() is { } model)
        {
            model.PdfCreated = true;
        }

        try
        {
            ShareFile.OpenPDF(path);
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            Log.Warning($"The report {Path.GetFileName(path)} was written, but the viewer could not open it: {e.Message}");
            SetError($"The report {Path.GetFileName(path)} was written, but the viewer could not open it: {e.Message}" + (notice.Length > 0 ? " " + notice : string.Empty));
        }
    }

    private void NotWritten(Exception e)
    {
        Log.Error("The report could not be written: " + e.Message);
        SetError("The report could not be written: " + e.Message);
    }

    // The header logo in use when its file is there; a logo that was given up (or has gone) is left out of this report only.
    private string UsableLogo()
    {
        if (_logoPath.Length > 0 && File.Exists(_logoPath))
        {
            return _logoPath;
        }

        Log.Warning($"{Name}: the header logo {(_logoPath.Length > 0 ? _logoPath : _logoName)} is not there; this report has no header logo.");
        if (!settingUpLogo)
        {
            StartRoutine(SetupLogos());
        }

        return string.Empty;
    }

    // The report folder with the first free record name: a typed ".pdf" is dropped, "(1)", "(2)", … appended while any record file has the name.
    private string ReportPath(string entered)
    {
        string folder;
        var search = Context.GetModel()?.PdfSearchFolder;
        if (!IsHorizontal)
        {
            folder = CloudHelpers.DefaultSavePath;
        }
        else if (!string.IsNullOrEmpty(search) && Directory.Exists(search))
        {
            folder = search;
        }
        else
        {
            var current = Context.GetModel()?.CurrentSaveFolder;
            folder = string.IsNullOrEmpty(current) ? CloudHelpers.DefaultSavePath : current;
        }

        Directory.CreateDirectory(folder);
        var name = RecordNames.RecordNameOf(entered.Trim());
        if (RecordNames.Refusal(name) is { Length: > 0 } refusal)
        {
            throw new ArgumentException(refusal);
        }

        return RecordNames.Join(folder, RecordNames.FreeRecordName(folder, name) + ".pdf") ?? throw new ArgumentException($"\"{RecordNames.Printable(name)}\" cannot name a report file.");
    }

    private IEnumerator SetupLogos()
    {
        settingUpLogo = true;
        try
        {
            yield return SetupLogo();
        }
        finally
        {
            settingUpLogo = false;
        }
    }

    private IEnumerator SetupLogo()
    {
        var picked = Preferences.GetString(PdfReportAssets.LogoKey, PdfReportAssets.NoLogo);
        if (picked != PdfReportAssets.NoLogo && File.Exists(picked))
        {
            _logoPath = picked;
            ShowLogo(picked);
            yield break;
        }

        _logoPath = Path.Combine(PdfReportAssets.DataFolder, _logoName);
        if (File.Exists(_logoPath) && PdfReportAssets.IsExtracted(PdfReportAssets.HeaderLogoExtracted))
        {
            ShowLogo(_logoPath);
            yield break;
        }

        if (File.Exists(_logoPath))
        {
            File.Delete(_logoPath);
        }

        Log.Info(Name + " unpacking header logo " + _logoName);
        PdfReportAssets.Package();
        var request = PackagedAssets.LoadAsync(_headerLogoAssetPath);
        var waited = 0f;
        while (!request.isDone)
        {
            if (waited >= LogoLoadLimitSeconds)
            {
                // Given up for now: a report made meanwhile has no logo, the next one tries again.
                _logoPath = string.Empty;
                Log.Warning($"{Name}: the header logo {_logoName} did not load within {LogoLoadLimitSeconds} s; the report has no header logo.");
                yield break;
            }

            yield return new WaitForSeconds(0.1);
            waited += 0.1f;
        }

        var texture = new Texture2D();
        if (request.bytes is null || !texture.LoadImage(request.bytes))
        {
            _logoPath = string.Empty;
            Log.Warning($"{Name}: the header logo {_logoName} cannot be read ({request.error ?? "not a picture"}).");
            yield break;
        }

        PdfReportAssets.WritePng(texture.EncodeToPNG(), _logoPath);
        PdfReportAssets.MarkExtracted(PdfReportAssets.HeaderLogoExtracted);
        ShowLogo(_logoPath);
    }

    private static bool IsPictureForList(string file)
    {
        var name = Path.GetFileName(file);
        var extension = Path.GetExtension(file);
        return !PdfReportAssets.LogoFileNames.Contains(name) && extension is ".jpg" or ".png";
    }

    // A new row goes under the rows already listed, from the top of the container down; the list keeps the running offset.
    private SceneObject Row(SceneObject template, SceneObject content)
    {
        var row = SceneObject.Instantiate(template, content.Transform);
        row.SetActive(true);
        rowsHeight += ListRows.Place(row, rowsHeight);
        fixedRows.Add(row);
        return row;
    }

    private void ShowLogo(string path)
    {
        if (_logoImage is null)
        {
            return;
        }

        // The row shows the logo small; a large picture is decoded off the frame.
        var image = _logoImage;
        StartRoutine(PictureLoading.Load(path, LogoShownSide, texture =>
        {
            if (texture is not null)
            {
                image.Sprite = Sprite.Create(texture, new Rect(0, 0, texture.Width, texture.Height), new Vector2(0.5f, 0.5f));
            }
        }));
    }

    private void SetError(string message)
    {
        if (ErrorText is not null)
        {
            ErrorText.Value = message;
            ErrorText.SceneObject.SetActive(message.Length > 0);
        }
    }

    private static void AddFilesOfSubfolders(List<FolderEntry> files, string folder, CancellationToken cancel)
    {
        foreach (var sub in RecordFiles.List(folder, directories: true))
        {
            cancel.ThrowIfCancellationRequested();
            files.AddRange(RecordFiles.List(sub.Path, directories: false));
        }
    }
}

/// <summary>The folders the composer and the archive list: the search folder (horizontal, when set) or the default one with the machine and, logged in, the work-order folders.</summary>
public readonly record struct FileFolders(bool Horizontal, string? Search, bool UserLogged);

