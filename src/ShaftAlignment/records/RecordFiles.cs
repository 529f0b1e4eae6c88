using System.IO.Enumeration;
using System.Text;
using Platform;

namespace ShaftAlignment;

/// <summary>One entry of a listed folder, with what the listing already knows about it.</summary>
public readonly record struct FolderEntry(string Path, string Name, bool IsDirectory, DateTime LastWriteUtc, long Length);

/// <summary>
/// How the records of the data folder are listed and read: a link that leads out of the data
/// folder is never followed (the entry is skipped with a warning); only files with content are
/// opened (a pipe or a device reports none, so nothing can hang on it); a file larger than its
/// bound is refused unread.
/// </summary>
public static class RecordFiles
{
    /// <summary>The largest record text read ("machine.data", "work.order", measurement texts, ".pdf.meta").</summary>
    public const long MaxRecordBytes = 1L << 20;

    /// <summary>The largest picture or report file read whole.</summary>
    public const long MaxPictureBytes = RecordPictures.MaxFileBytes;

    /// <summary>The folder every record lies in.</summary>
    public static string DataFolder => DataRoots.PrivateData;

    /// <summary>
    /// False when <paramref name="path"/> lies in the data folder but one of its links leads out of
    /// it. A path given outside the data folder is taken as given.
    /// </summary>
    public static bool IsInside(string path) => !IsLexicallyInData(path) || DataRoots.IsUnder(DataFolder, path);

    // The tree a listed entry must stay in: the data folder, or the listed folder itself when it lies elsewhere.
    private static string TreeOf(string folder) => IsLexicallyInData(folder) ? DataFolder : folder;

    private static bool IsLexicallyInData(string path)
    {
        var data = Path.TrimEndingDirectorySeparator(Path.GetFullPath(DataFolder)) + Path.DirectorySeparatorChar;
        return Path.GetFullPath(path).StartsWith(data, StringComparison.Ordinal);
    }

    /// <summary>
    /// The files (or the sub-folders) directly in <paramref name="folder"/>, in name order; entries
    /// that are links out of the data folder are skipped with a warning. Empty when the folder is
    /// missing or is itself reached through a link out of the data folder.
    /// </summary>
    public static List<FolderEntry> List(string folder, bool directories, string pattern = "*")
    {
        // No list is read while the saves cut off at the last run are being settled.
        RecordsStart.WaitSettled();
        var entries = new List<FolderEntry>();
        if (!Directory.Exists(folder))
        {
            return entries;
        }

        if (!IsInside(folder))
        {
            Log.Warning($"The folder {LogText.Printable(folder)} leads out of the data folder; it is not read.");
            return entries;
        }

        try
        {
            var listing = new FileSystemEnumerable<(FolderEntry Entry, bool IsLink)>(
                folder,
                (ref FileSystemEntry e) => (new FolderEntry(e.ToFullPath(), e.FileName.ToString(), e.IsDirectory, e.LastWriteTimeUtc.UtcDateTime, e.IsDirectory ? 0 : e.Length), (e.Attributes & FileAttributes.ReparsePoint) != 0),
                new EnumerationOptions { RecurseSubdirectories = false, AttributesToSkip = 0, IgnoreInaccessible = true, MatchType = MatchType.Simple })
            {
                ShouldIncludePredicate = (ref FileSystemEntry e) => FileSystemName.MatchesSimpleExpression(pattern, e.FileName, ignoreCase: false),
            };

            var tree = TreeOf(folder);
            foreach (var (entry, isLink) in listing)
            {
                var item = entry;
                if (isLink)
                {
                    if (!DataRoots.IsUnder(tree, entry.Path))
                    {
                        Log.Warning($"{LogText.Printable(entry.Path)} is a link out of the data folder; it is skipped.");
                        continue;
                    }

                    // A link inside the data folder stands for its target.
                    if (Target(entry.Path) is not { } target)
                    {
                        continue;
                    }

                    item = entry with
                    {
                        IsDirectory = target is DirectoryInfo,
                        LastWriteUtc = target.LastWriteTimeUtc,
                        Length = target is FileInfo file ? file.Length : 0,
                    };
                }

                if (item.IsDirectory == directories)
                {
                    entries.Add(item);
                }
            }
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            Log.Warning($"The folder {LogText.Printable(folder)} could not be listed: {ex.Message}");
        }

        entries.Sort((a, b) => string.CompareOrdinal(a.Name, b.Name));
        return entries;
    }

    /// <summary>
    /// The bytes of <paramref name="path"/>: nothing for a file without content (a pipe or a device
    /// is never opened); an <see cref="IOException"/> with the reason for a missing file, a link out
    /// of the data folder or a file larger than <paramref name="maxBytes"/>.
    /// </summary>
    public static byte[] ReadAllBytes(string path, long maxBytes)
    {
        var entry = new FileInfo(path);
        if (entry.LinkTarget is not null && !DataRoots.IsUnder(TreeOf(Path.GetDirectoryName(Path.GetFullPath(path))!), path))
        {
            throw new IOException($"{LogText.Printable(path)} is a link out of the data folder; it is not read.");
        }

        // The size of what a link leads to, not of the link itself.
        if (Target(path) is not FileInfo info)
        {
            throw new FileNotFoundException($"{LogText.Printable(path)} does not exist.", path);
        }

        if (info.Length == 0)
        {
            return [];
        }

        if (info.Length > maxBytes)
        {
            throw new IOException($"{LogText.Printable(path)} is larger than {maxBytes} bytes; it is not read.");
        }

        using var stream = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.Read, 1, FileOptions.SequentialScan);
        var buffer = new byte[info.Length];
        var read = 0;
        while (read < buffer.Length)
        {
            var n = stream.Read(buffer, read, buffer.Length - read);
            if (n == 0)
            {
                break;
            }

            read += n;
        }

        return read == buffer.Length ? buffer : buffer[..read];
    }

    /// <summary>
    /// The lines of a record text as <see cref="File.ReadAllLines(string)"/> gives them (UTF-8,
    /// byte-order marks honoured, LF, CR LF and CR ends), read with <see cref="ReadAllBytes"/>.
    /// </summary>
    public static string[] ReadAllLines(string path, long maxBytes = MaxRecordBytes)
    {
        var bytes = ReadAllBytes(path, maxBytes);
        var lines = new List<string>();
        using var reader = new StreamReader(new MemoryStream(bytes), Encoding.UTF8, detectEncodingFromByteOrderMarks: true);
        while (reader.ReadLine() is { } line)
        {
            lines.Add(line);
        }

        return [.. lines];
    }

    /// <summary>True when <paramref name="path"/> is a file this system may read: it exists and is not a link out of the data folder.</summary>
    public static bool IsReadableFile(string path)
    {
        var info = new FileInfo(path);
        return info.Exists && (info.LinkTarget is null || DataRoots.IsUnder(TreeOf(Path.GetDirectoryName(Path.GetFullPath(path))!), path));
    }

    // What the path leads to once every link is followed; none when it does not exist or the links loop.
    private static FileSystemInfo? Target(string path)
    {
        try
        {
            FileSystemInfo info = Directory.Exists(path) ? new DirectoryInfo(path) : new FileInfo(path);
            if (info.LinkTarget is not null)
            {
                info = info.ResolveLinkTarget(returnFinalTarget: true) ?? info;
            }

            return info.Exists ? info : null;
        }
        catch (IOException)
        {
            return null;
        }
    }
}
