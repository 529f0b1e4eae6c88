using Platform;

namespace ShaftAlignment;

/// <summary>
/// Names and stores a full-screen capture next to a measurement text. The capture package writes
/// the picture with a time tail ("_hh-mm-ss_dd-MM-yy.jpg"), which is cut off once it is saved, so the
/// stored picture is the save folder + the name + ".jpg". One capture at a time: a new one replaces
/// the callbacks of the one before.
/// </summary>
public static class ScreenshotHandler
{
    /// <summary>Length of the package's time tail: "_" + "hh-mm-ss_dd-MM-yy" + ".jpg".</summary>
    public const int TimeTailLength = 22;

    private static Action<Texture2D>? _onScreenshotTaken;
    private static Action<string>? _onScreenshotSaved;

    static ScreenshotHandler() => ResetHooks.Register(nameof(ScreenshotHandler), Reset);

    /// <summary>The folder names are tested in: the current save folder, or the default one while none is set.</summary>
    public static string SaveFolder
    {
        get
        {
            var folder = Context.GetModel()?.CurrentSaveFolder;
            return string.IsNullOrEmpty(folder) ? CloudHelpers.DefaultSavePath : folder;
        }
    }

    /// <summary>
    /// The free name of a picture: the typed name as a record's name (a ".jpg", ".png" or ".txt"
    /// ending is cut), made free by the record rule, so the picture never takes the name of any file
    /// of another record (a text, a save under way, a report). A full path inside the data folder is
    /// tested, and returned, at that path.
    /// </summary>
    public static string ValidateFilename(string name)
    {
        ArgumentNullException.ThrowIfNull(name);
        var folder = SaveFolder;
        var stem = name;
        var fullPath = Path.IsPathRooted(name) && DataRoots.IsUnder(CloudHelpers.DataFolder, name);
        if (fullPath)
        {
            folder = Path.GetDirectoryName(Path.GetFullPath(name))!;
            stem = Path.GetFileName(name);
        }

        var candidate = RecordNames.FreeRecordName(folder, RecordNames.RecordNameOf(stem));
        return fullPath ? Path.Combine(folder, candidate) : candidate;
    }

    /// <summary>
    /// Asks for a capture stored as the save folder + the free name + ".jpg". Returns the name
    /// relative to the data folder under which the capture was asked for; "" (logged, nothing asked)
    /// when the name cannot name a picture there. <paramref name="saved"/> receives the final path,
    /// or "" when the package could not write the picture.
    /// </summary>
    public static string SaveScreenshot(string name, Action<Texture2D>? taken, Action<string>? saved)
    {
        ArgumentNullException.ThrowIfNull(name);
        var free = ValidateFilename(name);
        return Capture(Path.IsPathRooted(free) ? free : RecordNames.Join(SaveFolder, free), name, taken, saved);
    }

    /// <summary>
    /// As <see cref="SaveScreenshot"/> for the picture of a record whose name is already its own:
    /// stored as <paramref name="folder"/> + <paramref name="recordName"/> + ".jpg", with no further
    /// free name (the record's other files, its text under way, hold that name for it).
    /// </summary>
    public static string SaveRecordPicture(string folder, string recordName, Action<Texture2D>? taken, Action<string>? saved)
    {
        ArgumentNullException.ThrowIfNull(recordName);
        return Capture(RecordNames.Join(folder, recordName + ".jpg") is { } picture ? picture[..^".jpg".Length] : null, recordName, taken, saved);
    }

    // The capture under the full path without extension; "" (logged) when there is none or it lies outside the data folder.
    private static string Capture(string? full, string name, Action<Texture2D>? taken, Action<string>? saved)
    {
        Unsubscribe();
        _onScreenshotTaken = taken;
        _onScreenshotSaved = saved;
        if (full is null || !DataRoots.IsUnder(CloudHelpers.DataFolder, full))
        {
            Log.Warning($"No picture stored for \"{RecordNames.Printable(name)}\": it cannot be stored in the data folder.");
            _onScreenshotTaken = null;
            _onScreenshotSaved = null;
            return string.Empty;
        }

        var relative = Path.GetRelativePath(CloudHelpers.DataFolder, full);
        Gallery.ScreenshotTaken += OnTaken;
        Gallery.ScreenshotSaved += OnSaved;
        Gallery.SaveScreenshot(relative, album: null, jpg: true);
        return relative;
    }

    /// <summary>
    /// Moves a capture whose file name is longer than the time tail to the path without its last 22
    /// characters + its extension, never over a file that is there (an <see cref="IOException"/>);
    /// a shorter name is left as it is. Returns the final path.
    /// </summary>
    public static string RemoveCaptureDateTime(string path)
    {
        ArgumentException.ThrowIfNullOrEmpty(path);
        if (Path.GetFileName(path).Length <= TimeTailLength)
        {
            return path;
        }

        var target = path[..^TimeTailLength] + Path.GetExtension(path);
        File.Move(path, target, overwrite: false);
        return target;
    }

    /// <summary>Forgets a capture under way.</summary>
    public static void Reset()
    {
        Unsubscribe();
        _onScreenshotTaken = null;
        _onScreenshotSaved = null;
    }

    private static void OnTaken(Texture2D picture)
    {
        Gallery.ScreenshotTaken -= OnTaken;
        _onScreenshotTaken?.Invoke(picture);
    }

    private static void OnSaved(string path)
    {
        Gallery.ScreenshotSaved -= OnSaved;
        var final = string.Empty;
        if (path.Length > 0)
        {
            try
            {
                final = RemoveCaptureDateTime(path);
            }
            catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
            {
                Log.Error($"The picture {path} could not be renamed: {ex.Message}");
                RecordSave.DiscardFile(path);
            }
        }
        else
        {
            Log.Error("The screen picture could not be stored.");
        }

        var saved = _onScreenshotSaved;
        _onScreenshotSaved = null;
        saved?.Invoke(final);
    }

    private static void Unsubscribe()
    {
        Gallery.ScreenshotTaken -= OnTaken;
        Gallery.ScreenshotSaved -= OnSaved;
    }
}
