using System.Collections;
using System.Globalization;
using Platform;

namespace ShaftAlignment;

/// <summary>The picture side of a record's save: a capture stored as the record's picture.</summary>
public interface IRecordPictures
{
    /// <summary>
    /// Asks for the picture of the record <paramref name="recordName"/> in <paramref name="folder"/>;
    /// <paramref name="stored"/> receives the path of the stored picture, or "" when it could not be
    /// stored. Returns what was asked for; "" when nothing could be asked.
    /// </summary>
    string Request(string folder, string recordName, Action<string> stored);

    /// <summary>Forgets a request whose picture did not come in time, so a late notice reaches nobody.</summary>
    void Forget();
}

/// <summary>How a record's save ended.</summary>
public enum RecordSaveOutcome
{
    Saved,

    /// <summary>The save folder could not be made.</summary>
    FolderFailed,

    /// <summary>The text could not be written, or could not take its name once the picture was stored.</summary>
    TextFailed,

    /// <summary>The picture was not stored (in time, or as the record's picture).</summary>
    PictureFailed,
}

/// <summary>
/// The one save of a record (a measurement, a soft-foot check): its text and its picture under one
/// free record name, whole or absent. The text is written through a temporary file under its pending
/// name (name + ".txt.part") and waits there until the picture is stored; only then it takes its own
/// name, never over a file that appeared meanwhile. A picture that is not stored within the time-out
/// ends the save, and the capture is forgotten. A save that fails leaves neither file.
/// </summary>
/// <remarks>
/// A save cut off (the application ended) leaves at most its pending text and its picture; the next
/// start finishes it when its picture was stored and removes the text when not
/// (<see cref="FinishAllCutSaves"/>), before anything else can take a name or list a folder (<see cref="RecordsStart"/>).
/// </remarks>
public sealed class RecordSave
{
    /// <summary>The latest a save's picture is written after its pending text (display and capture time-out, with room).</summary>
    public static readonly TimeSpan LatestPicture = TimeSpan.FromMinutes(1);

    private RecordSave(string folder, string name)
    {
        Folder = folder;
        Name = name;
    }

    public string Folder { get; }

    /// <summary>The record's free name.</summary>
    public string Name { get; private set; }

    /// <summary>The text's file once it is written under its own name.</summary>
    public string? TextPath { get; private set; }

    /// <summary>The picture's file once it is stored.</summary>
    public string? PicturePath { get; private set; }

    public RecordSaveOutcome Outcome { get; private set; } = RecordSaveOutcome.FolderFailed;

    /// <summary>A save of the typed (already accepted) <paramref name="name"/> into <paramref name="folder"/>.</summary>
    public static RecordSave Of(string folder, string name)
    {
        ArgumentException.ThrowIfNullOrEmpty(folder);
        ArgumentNullException.ThrowIfNull(name);
        return new RecordSave(folder, RecordNames.RecordNameOf(name));
    }

    /// <summary>
    /// Runs the save: makes the folder and the free name, calls <paramref name="named"/> with it, writes
    /// <paramref name="text"/> (given the text's file name) under the pending name, waits
    /// <paramref name="display"/> seconds, asks <paramref name="pictures"/> for the picture and waits at
    /// most <paramref name="timeout"/> seconds for it, then gives the text its name.
    /// </summary>
    public IEnumerator Run(Action<string> named, Func<string, IEnumerable<string>> text, double display, IRecordPictures pictures, double timeout)
    {
        ArgumentNullException.ThrowIfNull(named);
        ArgumentNullException.ThrowIfNull(text);
        ArgumentNullException.ThrowIfNull(pictures);
        try
        {
            Directory.CreateDirectory(Folder);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            Log.Error("Save text file failed " + ex.Message);
            Outcome = RecordSaveOutcome.FolderFailed;
            yield break;
        }

        Name = RecordNames.FreeRecordName(Folder, Name);
        named(Name);
        var textPath = RecordNames.Join(Folder, Name + ".txt");
        var pending = textPath is null ? null : textPath + RecordNames.PendingSuffix;
        if (pending is null || !MeasurementFile.TryWrite(pending, text(Name + ".txt")))
        {
            Outcome = RecordSaveOutcome.TextFailed;
            yield break;
        }

        if (display > 0)
        {
            yield return new WaitForSeconds(display);
        }

        string? picture = null;
        if (pictures.Request(Folder, Name, path => picture ??= path).Length == 0)
        {
            picture ??= string.Empty;
        }
        else if (picture is null)
        {
            var deadline = Runtime.Current.Time + timeout;
            yield return new WaitUntil(() => picture is not null || Runtime.Current.Time >= deadline);
        }

        if (picture is null)
        {
            pictures.Forget();
            Log.Error(string.Create(CultureInfo.InvariantCulture, $"The picture of {Name} was not stored within {timeout} s."));
        }
        else if (picture.Length > 0 && !IsPictureOf(picture, textPath!))
        {
            Log.Error($"The picture {RecordNames.Printable(picture)} is not stored as the picture of {Name}; the save is not kept.");
            DiscardFile(picture);
            picture = string.Empty;
        }

        if (string.IsNullOrEmpty(picture))
        {
            DiscardFile(pending);
            Outcome = RecordSaveOutcome.PictureFailed;
            yield break;
        }

        if (!PlaceText(pending, textPath!))
        {
            // Whole or absent: the picture, stored under the record's name, goes with the text.
            DiscardFile(picture);
            Outcome = RecordSaveOutcome.TextFailed;
            yield break;
        }

        TextPath = textPath;
        PicturePath = picture;
        Outcome = RecordSaveOutcome.Saved;
    }

    /// <summary>
    /// Settles the saves cut off in every record folder of the data folder <paramref name="data"/> (the
    /// default save folder, every machine's, every user's work orders). Runs when the application starts.
    /// </summary>
    public static void FinishAllCutSaves(string data)
    {
        ArgumentException.ThrowIfNullOrEmpty(data);
        var folders = new List<string> { Path.Combine(data, CloudHelpers.UnspecifiedFolderName) };
        folders.AddRange(RecordFiles.List(Path.Combine(data, CloudHelpers.MachinesFolderName), directories: true).Select(f => f.Path));
        foreach (var user in RecordFiles.List(Path.Combine(data, CloudHelpers.UsersFolderName), directories: true))
        {
            folders.AddRange(RecordFiles.List(user.Path, directories: true).Select(f => f.Path));
        }

        foreach (var folder in folders)
        {
            FinishCutSaves(folder);
        }
    }

    /// <summary>
    /// Settles the saves cut off in <paramref name="folder"/>: a pending text of this application whose
    /// picture was stored takes its name; one without its picture is removed. A file that only looks
    /// like a pending text (a download named "….txt.part") is not this application's and is left alone.
    /// </summary>
    public static void FinishCutSaves(string folder)
    {
        foreach (var pending in RecordFiles.List(folder, directories: false, "*" + RecordNames.PendingTextEnding))
        {
            if (!IsOwnPendingText(pending.Path))
            {
                continue;
            }

            var text = pending.Path[..^RecordNames.PendingSuffix.Length];
            var stem = text[..^".txt".Length];
            try
            {
                var picture = new[] { stem + ".jpg", stem + ".png" }.FirstOrDefault(File.Exists);
                if (picture is not null && !FreeNames.IsOccupied(text) && IsTakenWith(picture, pending.LastWriteUtc))
                {
                    File.Move(pending.Path, text, overwrite: false);
                    Log.Info($"The save of {RecordNames.Printable(Path.GetFileName(text))} that was cut off after its picture is finished.");
                }
                else
                {
                    File.Delete(pending.Path);
                    Log.Info($"The text of a save that was cut off before its picture, {RecordNames.Printable(pending.Name)}, is removed.");
                }
            }
            catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
            {
                Log.Warning($"The text of a cut-off save, {RecordNames.Printable(pending.Name)}, could not be tidied: {ex.Message}");
            }
        }
    }

    /// <summary>The waiting text takes its final name; never over a file that appeared meanwhile.</summary>
    internal static bool PlaceText(string pending, string text)
    {
        try
        {
            File.Move(pending, text, overwrite: false);
            return true;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            Log.Error("Save text file failed " + ex.Message);
            DiscardFile(pending);
            return false;
        }
    }

    /// <summary>Removes a file of a save that failed; a failure to remove it is only logged.</summary>
    internal static void DiscardFile(string path)
    {
        try
        {
            File.Delete(path);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            Log.Warning($"{RecordNames.Printable(path)} of a save that failed could not be removed: {ex.Message}");
        }
    }

    // A pending text this application wrote: a record text (its first line the asset line, its fourth the file name).
    private static bool IsOwnPendingText(string path)
    {
        try
        {
            var lines = RecordFiles.ReadAllLines(path);
            return lines.Length > 3 && lines[0].StartsWith("Asset ID:\t", StringComparison.Ordinal) && lines[3].StartsWith("Filename:\t", StringComparison.Ordinal);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            return false;
        }
    }

    // The picture a save stored is written after its pending text, within the save's waits; a picture from before is another's.
    private static bool IsTakenWith(string picture, DateTime pendingWriteUtc)
    {
        var written = File.GetLastWriteTimeUtc(picture);
        var taken = written >= pendingWriteUtc.AddSeconds(-2) && written <= pendingWriteUtc + LatestPicture;
        if (!taken)
        {
            Log.Warning($"{RecordNames.Printable(Path.GetFileName(picture))} was not stored by the cut-off save of its name; the save's text is not finished with it.");
        }

        return taken;
    }

    // The stored picture pairs with the text: beside it, under its name, as a ".jpg" or ".png".
    private static bool IsPictureOf(string picture, string text)
    {
        var stem = text[..^".txt".Length];
        var full = Path.GetFullPath(picture);
        return string.Equals(full, stem + ".jpg", StringComparison.Ordinal) || string.Equals(full, stem + ".png", StringComparison.Ordinal);
    }
}

/// <summary>The records' screenshot handler as the picture side of a save: the screen captured as the record's ".jpg".</summary>
public sealed class ScreenPictures : IRecordPictures
{
    public string Request(string folder, string recordName, Action<string> stored) =>
        ScreenshotHandler.SaveRecordPicture(folder, recordName, null, stored);

    public void Forget() => ScreenshotHandler.Reset();
}
