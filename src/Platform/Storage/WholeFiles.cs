namespace Platform;

/// <summary>
/// Files written whole or not at all. The bytes go to a temporary name beside the target, made new
/// (never opened through an entry already standing there: a file or a link, even a broken one, is
/// first set aside under a free name; a folder there refuses the write; either with a log line), and
/// the finished file is then moved into place. A failure removes the temporary file and is passed
/// on; the target stays as it was.
/// </summary>
public static class WholeFiles
{
    /// <summary>What an entry standing in a temporary name is renamed with (and "(n)" when taken).</summary>
    public const string SetAsideSuffix = ".aside";

    /// <summary>What a file being replaced as one of a set is renamed with until the set is in place.</summary>
    public const string PreviousSuffix = ".prev";

    /// <summary>
    /// Writes <paramref name="target"/> through <paramref name="temporary"/>: <paramref name="write"/>
    /// fills the new temporary file, which then takes the target's place (over an existing file when
    /// <paramref name="overwrite"/>; a move over a link replaces the link, never what it leads to).
    /// </summary>
    /// <param name="durable">Flushes the bytes to the disk before the move.</param>
    /// <param name="mode">The owner-only (or other) permissions the temporary file is made with; ignored on Windows.</param>
    /// <param name="beforeMove">Runs between the write and the move (tests cut a write there).</param>
    public static void Write(string target, string temporary, Action<Stream> write, bool overwrite = true, bool durable = false, UnixFileMode? mode = null, Action? beforeMove = null)
    {
        ArgumentException.ThrowIfNullOrEmpty(target);
        ArgumentNullException.ThrowIfNull(write);
        Prepare(temporary, write, durable, mode);
        try
        {
            beforeMove?.Invoke();
            File.Move(temporary, target, overwrite);
        }
        catch
        {
            Discard(temporary);
            throw;
        }
    }

    /// <summary>As <see cref="Write(string, string, Action{Stream}, bool, bool, UnixFileMode?, Action?)"/> for whole bytes.</summary>
    public static void Write(string target, string temporary, ReadOnlyMemory<byte> bytes, bool overwrite = true) =>
        Write(target, temporary, stream => stream.Write(bytes.Span), overwrite);

    /// <summary>
    /// Replaces a set of files that belong together, so that they are all new or all as they were:
    /// every new file is written under <paramref name="temporarySuffix"/> first (a failure, a full disk
    /// among them, changes nothing); then the old files are renamed aside, the last of the set first,
    /// and the new ones moved in, the last of the set last. Readers that take the set only while its
    /// last file stands therefore never see old and new mixed; a rename that fails puts every old
    /// file back. The old files are removed once all new ones are in place.
    /// </summary>
    /// <param name="beforeRename">Runs before each rename, with its source and destination (tests cut or fail the set there).</param>
    public static void ReplaceTogether(IReadOnlyList<(string Target, ReadOnlyMemory<byte> Bytes)> files, string temporarySuffix, Action<string, string>? beforeRename = null)
    {
        ArgumentNullException.ThrowIfNull(files);
        ArgumentException.ThrowIfNullOrEmpty(temporarySuffix);
        var temporaries = new List<string>();
        try
        {
            foreach (var (target, bytes) in files)
            {
                var temporary = target + temporarySuffix;
                Prepare(temporary, stream => stream.Write(bytes.Span), durable: false, mode: null);
                temporaries.Add(temporary);
            }
        }
        catch
        {
            temporaries.ForEach(Discard);
            throw;
        }

        var previous = new (string Target, string Aside)[files.Count];
        var placed = new List<string>();
        try
        {
            for (var i = files.Count - 1; i >= 0; i--)
            {
                var target = files[i].Target;
                if (FreeNames.IsOccupied(target))
                {
                    var aside = FreeNames.First(target + PreviousSuffix, FreeNames.IsOccupied);
                    beforeRename?.Invoke(target, aside);
                    File.Move(target, aside);
                    previous[i] = (target, aside);
                }
            }

            for (var i = 0; i < files.Count; i++)
            {
                beforeRename?.Invoke(temporaries[i], files[i].Target);
                File.Move(temporaries[i], files[i].Target, overwrite: false);
                placed.Add(files[i].Target);
            }
        }
        catch
        {
            placed.ForEach(Discard);
            foreach (var (target, aside) in previous)
            {
                if (aside is not null)
                {
                    TryMove(aside, target);
                }
            }

            temporaries.ForEach(Discard);
            throw;
        }

        foreach (var (_, aside) in previous)
        {
            if (aside is not null)
            {
                Discard(aside);
            }
        }
    }

    /// <summary>
    /// Puts back a set that <see cref="ReplaceTogether"/> left part way through its renames (the
    /// process ended there): while old files stand aside under <see cref="PreviousSuffix"/>, a set
    /// whose last file is in place is whole and new, and the old files go; otherwise every new file
    /// already placed (its temporary name is free again) is removed and every old file goes back, so
    /// the set is all as it was. Gives true when anything was found to settle; what cannot be moved
    /// is logged and left.
    /// </summary>
    public static bool SettleTogether(IReadOnlyList<string> targets, string temporarySuffix)
    {
        ArgumentNullException.ThrowIfNull(targets);
        ArgumentException.ThrowIfNullOrEmpty(temporarySuffix);
        var asides = targets.Select(t => t + PreviousSuffix).ToArray();
        if (targets.Count == 0 || !asides.Any(IsFile))
        {
            return false;
        }

        if (IsFile(targets[^1]))
        {
            Log.Info($"The files of {DataRoots.Printable(targets[^1])} were all replaced when the process ended; the old ones are removed.");
            asides.Where(IsFile).ToList().ForEach(Discard);
            return true;
        }

        Log.Warning($"The files of {DataRoots.Printable(targets[^1])} were being replaced when the process ended; the old ones are put back.");
        for (var i = 0; i < targets.Count; i++)
        {
            if (IsFile(targets[i]) && !FreeNames.IsOccupied(targets[i] + temporarySuffix))
            {
                Discard(targets[i]);
            }
        }

        for (var i = 0; i < targets.Count; i++)
        {
            if (IsFile(asides[i]) && !FreeNames.IsOccupied(targets[i]))
            {
                TryMove(asides[i], targets[i]);
            }

            if (IsFile(targets[i] + temporarySuffix))
            {
                Discard(targets[i] + temporarySuffix);
            }
        }

        return true;
    }

    /// <summary>
    /// Makes <paramref name="temporary"/> new for writing. A file or link standing in its name is set
    /// aside first (logged); a folder there, a set-aside that fails, or something taking the name
    /// again before the file is made refuses the write with an <see cref="IOException"/>.
    /// </summary>
    public static FileStream CreateNew(string temporary, UnixFileMode? mode = null)
    {
        ArgumentException.ThrowIfNullOrEmpty(temporary);
        if (IsFolder(temporary))
        {
            // No write of ours leaves a folder behind: one standing there is someone's, and stays.
            Log.Warning($"A folder stands in the temporary name {DataRoots.Printable(temporary)}; the file is not written.");
            throw new IOException($"A folder stands in the temporary name {temporary}.");
        }

        if (FreeNames.IsOccupied(temporary))
        {
            try
            {
                var aside = FreeNames.SetAside(temporary, SetAsideSuffix);
                Log.Warning($"Something stood in the temporary name {DataRoots.Printable(temporary)}; it was set aside as {DataRoots.Printable(Path.GetFileName(aside))}.");
            }
            catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
            {
                Log.Warning($"Something stands in the temporary name {DataRoots.Printable(temporary)} and cannot be set aside; the file is not written.");
                throw new IOException($"The temporary name {temporary} is taken and cannot be freed: {ex.Message}", ex);
            }
        }

        BeforeCreate?.Invoke(temporary);
        var options = new FileStreamOptions { Mode = FileMode.CreateNew, Access = FileAccess.Write, Share = FileShare.None };
        if (mode is { } m && !OperatingSystem.IsWindows())
        {
            options.UnixCreateMode = m;
        }

        // CreateNew never opens what stands there, a link (even a broken one) included.
        return new FileStream(temporary, options);
    }

    /// <summary>Runs just before the temporary file is made, with its name (tests take the name there).</summary>
    internal static Action<string>? BeforeCreate { get; set; }

    // A file, not a folder or a link.
    private static bool IsFile(string path) => File.Exists(path) && new FileInfo(path).LinkTarget is null;

    private static bool IsFolder(string path)
    {
        var info = new DirectoryInfo(path);
        return info.Exists && info.LinkTarget is null;
    }

    private static void Prepare(string temporary, Action<Stream> write, bool durable, UnixFileMode? mode)
    {
        var stream = CreateNew(temporary, mode);
        try
        {
            using (stream)
            {
                write(stream);
                stream.Flush(flushToDisk: durable);
            }
        }
        catch
        {
            Discard(temporary);
            throw;
        }
    }

    private static void TryMove(string from, string to)
    {
        try
        {
            File.Move(from, to, overwrite: false);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            Log.Error($"{DataRoots.Printable(from)} could not be put back as {DataRoots.Printable(to)}: {ex.Message}");
        }
    }

    // Removes a file this class made; a failure to remove it is only said.
    private static void Discard(string path)
    {
        try
        {
            File.Delete(path);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            Log.Warning($"The temporary file {DataRoots.Printable(path)} could not be removed: {ex.Message}");
        }
    }
}
