using System.Globalization;
using System.Text;
using Platform;

namespace ShaftAlignment;

/// <summary>What became of a typed or picked name.</summary>
public enum NameVerdict
{
    /// <summary>The name can be used.</summary>
    Accepted,

    /// <summary>Nothing (or only blanks) was entered, or the entry was cancelled: the operation ends quietly.</summary>
    Cancelled,

    /// <summary>The name cannot name a file in its folder; the message says why.</summary>
    Refused,
}

/// <summary>
/// The one rule every typed or picked name passes (measurements, soft foot, pictures, reports,
/// machines): it is trimmed; empty means cancel; path separators, "." and "..", names of dots and
/// blanks only, names ending in a dot, control characters, characters that file systems refuse,
/// device names and names too long for a file are refused with a clear message. Joining a name to
/// its folder (<see cref="Join"/>) also checks that the result lies under the folder.
/// </summary>
/// <remarks>
/// Also the one rule of what a record's name holds in its folder (<see cref="RecordEndings"/>: its
/// text, its text under way, its picture, its report and the report's picture times): a record's
/// name is free only when none of these files exists under it (<see cref="FreeRecordName"/>), so a
/// save, a photo, an imported picture, a report and a moved record never join another's files.
/// </remarks>
public static class RecordNames
{
    /// <summary>Longest accepted name in UTF-8 bytes: room is left for "(n)" and the longest extension (".pdf.meta").</summary>
    public const int MaxNameBytes = 200;

    // The characters refused on any of the file systems the records travel to (device storage, PCs).
    private static readonly char[] RefusedCharacters = ['/', '\\', ':', '*', '?', '"', '<', '>', '|'];

    private static readonly string[] DeviceNames =
    [
        "CON", "PRN", "AUX", "NUL",
        "COM1", "COM2", "COM3", "COM4", "COM5", "COM6", "COM7", "COM8", "COM9",
        "LPT1", "LPT2", "LPT3", "LPT4", "LPT5", "LPT6", "LPT7", "LPT8", "LPT9",
    ];

    /// <summary>
    /// Judges <paramref name="typed"/>: the trimmed name when accepted, the reason when refused.
    /// A text holding "Cancelled" (the keyboard's cancel convention) counts as cancelled.
    /// </summary>
    public static NameVerdict Check(string? typed, out string name, out string message)
    {
        name = (typed ?? string.Empty).Trim();
        message = string.Empty;
        if (name.Length == 0 || name.Contains("Cancelled", StringComparison.Ordinal))
        {
            name = string.Empty;
            return NameVerdict.Cancelled;
        }

        message = Refusal(name);
        if (message.Length > 0)
        {
            Log.Warning($"Name refused: {message}");
            name = string.Empty;
            return NameVerdict.Refused;
        }

        return NameVerdict.Accepted;
    }

    /// <summary>True when <paramref name="name"/> passes the rule unchanged (already trimmed).</summary>
    public static bool IsAcceptable(string? name) =>
        name is not null && name.Length > 0 && name == name.Trim() && Refusal(name).Length == 0;

    /// <summary>
    /// <paramref name="folder"/> joined with <paramref name="fileName"/> as a full path, or null
    /// (with a warning) when the name is not one entry of the folder or the result would leave it.
    /// </summary>
    public static string? Join(string folder, string fileName)
    {
        if (string.IsNullOrEmpty(folder) || Refusal(fileName, allowLong: true).Length > 0)
        {
            Log.Warning($"Refused the file name \"{Printable(fileName)}\" in {folder}.");
            return null;
        }

        return DataRoots.Combine(folder, fileName);
    }

    /// <summary>Why <paramref name="name"/> cannot be used; empty when it can.</summary>
    public static string Refusal(string? name) => Refusal(name, allowLong: false);

    private static string Refusal(string? name, bool allowLong)
    {
        if (string.IsNullOrEmpty(name))
        {
            return "the name is empty.";
        }

        var shown = Printable(name);
        if (name.Trim().Trim('.').Length == 0)
        {
            return $"\"{shown}\" is made of dots and blanks only.";
        }

        foreach (var c in name)
        {
            if (char.IsControl(c) || char.GetUnicodeCategory(c) is UnicodeCategory.Format or UnicodeCategory.LineSeparator or UnicodeCategory.ParagraphSeparator)
            {
                return $"\"{shown}\" holds a control character.";
            }

            if (Array.IndexOf(RefusedCharacters, c) >= 0 || Array.IndexOf(Path.GetInvalidFileNameChars(), c) >= 0)
            {
                return $"\"{shown}\" holds the character '{c}', which file names cannot hold.";
            }
        }

        if (name.EndsWith('.') || name.EndsWith(' '))
        {
            return $"\"{shown}\" ends with a dot or a blank.";
        }

        var stem = name.Split('.')[0].Trim();
        if (DeviceNames.Contains(stem, StringComparer.OrdinalIgnoreCase))
        {
            return $"\"{shown}\" is a device name.";
        }

        if (!allowLong && Encoding.UTF8.GetByteCount(name) > MaxNameBytes)
        {
            return $"the name is longer than {MaxNameBytes} bytes.";
        }

        return Path.IsPathRooted(name) ? $"\"{shown}\" is a path." : string.Empty;
    }

    /// <summary>Ending of a record file of a save under way, until its picture is stored.</summary>
    public const string PendingSuffix = ".part";

    /// <summary>Ending of the text of a save under way, until its picture is stored.</summary>
    public const string PendingTextEnding = ".txt" + PendingSuffix;

    /// <summary>
    /// The files a record's name holds in its folder: the text, the text of a save under way, the
    /// picture, the report and the report's picture times; longest first, so a file name splits at
    /// the longest ending it has.
    /// </summary>
    public static IReadOnlyList<string> RecordEndings { get; } = [PendingTextEnding, ".pdf.meta", ".txt", ".jpg", ".png", ".pdf"];

    /// <summary>
    /// The record a file belongs to: its name without the record ending it has ("Run.txt.part",
    /// "Run.jpg" → "Run"; "Report.pdf.meta" → "Report"), else without its extension ("notes.doc" →
    /// "notes"), with the ending that was cut.
    /// </summary>
    public static (string Stem, string Ending) SplitRecordFile(string fileName)
    {
        ArgumentNullException.ThrowIfNull(fileName);
        foreach (var ending in RecordEndings)
        {
            if (fileName.Length > ending.Length && fileName.EndsWith(ending, StringComparison.Ordinal))
            {
                return (fileName[..^ending.Length], ending);
            }
        }

        var extension = Path.GetExtension(fileName);
        return (fileName[..^extension.Length], extension);
    }

    /// <summary>
    /// A typed name as a record's name: without a record ending it may have been typed with
    /// ("Pump 3.txt", "Pump 3.jpg" → "Pump 3"); other dots stay ("v1.2"). A name that would be
    /// left empty or unusable by the cut is kept whole.
    /// </summary>
    public static string RecordNameOf(string typed)
    {
        ArgumentNullException.ThrowIfNull(typed);
        var (stem, ending) = SplitRecordFile(typed);
        return RecordEndings.Contains(ending) && IsAcceptable(stem) ? stem : typed;
    }

    /// <summary>
    /// The first free record name in <paramref name="folder"/>: <paramref name="stem"/>, then
    /// "stem(1)", "stem(2)", …, while anything exists there under the name with one of the
    /// <see cref="RecordEndings"/> or of <paramref name="otherEndings"/>. A record's files therefore
    /// never join another record's, nor replace anything.
    /// </summary>
    public static string FreeRecordName(string folder, string stem, params string[] otherEndings)
    {
        ArgumentException.ThrowIfNullOrEmpty(folder);
        ArgumentNullException.ThrowIfNull(stem);
        ArgumentNullException.ThrowIfNull(otherEndings);
        string[] endings = [.. RecordEndings.Concat(otherEndings).Distinct(StringComparer.Ordinal)];

        // A save cut off at the last run may still be taking its name back.
        RecordsStart.WaitSettled();
        return FreeNames.First(stem, candidate => endings.Any(e => FreeNames.IsOccupied(Path.Combine(folder, candidate + e))));
    }

    /// <summary>Control characters escaped, so an outside name cannot forge log lines.</summary>
    internal static string Printable(string? text)
    {
        if (text is null)
        {
            return "(none)";
        }

        var builder = new StringBuilder(text.Length);
        foreach (var c in text)
        {
            if (char.IsControl(c) || char.GetUnicodeCategory(c) == UnicodeCategory.Format)
            {
                builder.Append("\\u").Append(((int)c).ToString("x4", CultureInfo.InvariantCulture));
            }
            else
            {
                builder.Append(c);
            }
        }

        return builder.ToString();
    }
}

/// <summary>Texts written into the record files ("work.order", "machine.data", measurement texts).</summary>
public static class RecordText
{
    /// <summary>
    /// The text on one line: every line break (CR, LF, the Unicode line and paragraph separators)
    /// and TAB becomes a blank, so a value can neither start a new line nor a new key; none gives "".
    /// </summary>
    public static string OneLine(string? text)
    {
        if (string.IsNullOrEmpty(text))
        {
            return string.Empty;
        }

        var builder = new StringBuilder(text.Length);
        foreach (var c in text)
        {
            builder.Append(c is '\r' or '\n' or '\t' or '\u0085' or '\u2028' or '\u2029' or '\v' or '\f' ? ' ' : c);
        }

        return builder.ToString();
    }

    /// <summary>
    /// Writes <paramref name="lines"/> (UTF-8 without byte-order mark, "\n" after each) to a new
    /// temporary file beside <paramref name="path"/> and moves it into place (<see cref="WholeFiles"/>),
    /// so a failure never leaves half a file and nothing is written through a link standing there.
    /// The failure is passed on after the temporary file is removed.
    /// </summary>
    public static void WriteLines(string path, IEnumerable<string> lines)
    {
        ArgumentException.ThrowIfNullOrEmpty(path);
        ArgumentNullException.ThrowIfNull(lines);
        WriteText(path, Joined(lines));
    }

    /// <summary>As <see cref="WriteLines"/> for a whole text.</summary>
    public static void WriteText(string path, string text)
    {
        ArgumentException.ThrowIfNullOrEmpty(path);
        ArgumentNullException.ThrowIfNull(text);
        WholeFiles.Write(path, TemporaryOf(path), Encode(text));
    }

    /// <summary>
    /// Writes several texts that belong together (a work order and its machine text): all new or
    /// all as they were (<see cref="WholeFiles.ReplaceTogether"/>); the last one is placed last.
    /// </summary>
    /// <param name="beforeRename">Runs before each rename (tests cut the set there).</param>
    public static void WriteTogether(IReadOnlyList<(string Path, IEnumerable<string> Lines)> files, Action<string, string>? beforeRename = null)
    {
        ArgumentNullException.ThrowIfNull(files);
        WholeFiles.ReplaceTogether([.. files.Select(f => (f.Path, (ReadOnlyMemory<byte>)Encode(Joined(f.Lines))))], TemporarySuffix, beforeRename);
    }

    /// <summary>Puts back texts that <see cref="WriteTogether"/> left part way (<see cref="WholeFiles.SettleTogether"/>).</summary>
    public static bool SettleTogether(IReadOnlyList<string> paths) => WholeFiles.SettleTogether(paths, TemporarySuffix);

    // The temporary name of a record text being written.
    private const string TemporarySuffix = ".part";

    private static string TemporaryOf(string path) => path + TemporarySuffix;

    private static byte[] Encode(string text) => new UTF8Encoding(encoderShouldEmitUTF8Identifier: false).GetBytes(text);

    private static string Joined(IEnumerable<string> lines)
    {
        var builder = new StringBuilder();
        foreach (var line in lines)
        {
            builder.Append(line).Append('\n');
        }

        return builder.ToString();
    }
}

/// <summary>
/// Dates in the record files ("work.order", ".pdf.meta"): written in ISO 8601 ("yyyy-MM-ddTHH:mm:ss",
/// local time, no offset), a form no culture writes, and read in exactly that form first. Files of
/// older versions, written in the device's culture, are read in the device's culture next, and
/// last in the invariant culture.
/// </summary>
public static class RecordDates
{
    /// <summary>ISO 8601 date and time of day, to the second.</summary>
    public const string FilePattern = "yyyy-MM-dd'T'HH:mm:ss";

    public static string ToFileText(DateTime moment) => moment.ToString(FilePattern, CultureInfo.InvariantCulture);

    /// <summary>Reads a date written by <see cref="ToFileText"/>, or one in the device's culture; false for anything else.</summary>
    public static bool TryParse(string? text, out DateTime moment)
    {
        moment = default;
        if (string.IsNullOrWhiteSpace(text))
        {
            return false;
        }

        var trimmed = text.Trim();
        return DateTime.TryParseExact(trimmed, FilePattern, CultureInfo.InvariantCulture, DateTimeStyles.None, out moment)
            || DateTime.TryParse(trimmed, CultureInfo.CurrentCulture, DateTimeStyles.None, out moment)
            || DateTime.TryParse(trimmed, CultureInfo.InvariantCulture, DateTimeStyles.None, out moment);
    }
}
