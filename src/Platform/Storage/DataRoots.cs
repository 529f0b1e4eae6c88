using System.Globalization;
using System.Text;

namespace Platform;

/// <summary>
/// The device's folders, all under one configurable root: the app's private data, the public
/// picture folder and the packaged read-only assets. Paths built from outside input go through
/// <see cref="Combine"/>, which refuses any name that would leave its folder.
/// </summary>
public static class DataRoots
{
    public const string PrivateDataFolderName = "private";
    public const string PicturesFolderName = "pictures";
    public const string AssetsFolderName = "assets";

    private static readonly Lock Gate = new();
    private static string? root;
    private static bool usingDefault;

    /// <summary>The root folder (full path). Until configured, a folder in the temporary directory.</summary>
    public static string Root
    {
        get
        {
            lock (Gate)
            {
                if (root is null)
                {
                    root = Path.GetFullPath(Path.Combine(Path.GetTempPath(), "platform-data"));
                    usingDefault = true;
                    CreateFolders(root);
                }

                return root;
            }
        }
    }

    /// <summary>True once a root was configured (and not reset since).</summary>
    public static bool IsConfigured
    {
        get
        {
            lock (Gate)
            {
                return root is not null && !usingDefault;
            }
        }
    }

    /// <summary>The app's private data folder.</summary>
    public static string PrivateData => Path.Combine(Root, PrivateDataFolderName);

    /// <summary>The device's public picture folder.</summary>
    public static string Pictures => Path.Combine(Root, PicturesFolderName);

    /// <summary>The packaged read-only assets.</summary>
    public static string Assets => Path.Combine(Root, AssetsFolderName);

    /// <summary>Puts the three folders under <paramref name="rootPath"/>, creating them when missing.</summary>
    public static void Configure(string rootPath)
    {
        ArgumentException.ThrowIfNullOrWhiteSpace(rootPath);
        var full = Path.GetFullPath(rootPath);
        CreateFolders(full);
        lock (Gate)
        {
            root = full;
            usingDefault = false;
        }
    }

    /// <summary>Forgets the configured root; the next use takes the default again.</summary>
    public static void Reset()
    {
        lock (Gate)
        {
            root = null;
            usingDefault = false;
        }
    }

    /// <summary>The longest name, in UTF-8 bytes, that the file systems we write to accept.</summary>
    public const int MaxNameBytes = 255;

    /// <summary>Limit on symbolic links followed while resolving one path (as the kernel's own limit).</summary>
    private const int MaxLinksFollowed = 40;

    private static readonly string[] ReservedDeviceNames =
    [
        "CON", "PRN", "AUX", "NUL", "CONIN$", "CONOUT$",
        "COM0", "COM1", "COM2", "COM3", "COM4", "COM5", "COM6", "COM7", "COM8", "COM9", "COM\u00b9", "COM\u00b2", "COM\u00b3",
        "LPT0", "LPT1", "LPT2", "LPT3", "LPT4", "LPT5", "LPT6", "LPT7", "LPT8", "LPT9", "LPT\u00b9", "LPT\u00b2", "LPT\u00b3",
    ];

    /// <summary>
    /// True when <paramref name="name"/> can name one entry inside a folder on every file system the
    /// files may be copied to: not empty, no path separator, not "." or "..", no control character,
    /// not rooted, no character the file system forbids, no lone surrogate, at most
    /// <see cref="MaxNameBytes"/> bytes in UTF-8, not ending in a dot or a blank, and not a reserved
    /// device name ("CON", "nul.txt", "COM1" and the like, in any case and with any extension).
    /// </summary>
    public static bool IsSafeName(string? name)
    {
        if (string.IsNullOrWhiteSpace(name) || name is "." or "..")
        {
            return false;
        }

        for (var i = 0; i < name.Length; i++)
        {
            var c = name[i];
            if (c is '/' or '\\' || char.IsControl(c) || Array.IndexOf(Path.GetInvalidFileNameChars(), c) >= 0)
            {
                return false;
            }

            if (char.IsHighSurrogate(c) && i + 1 < name.Length && char.IsLowSurrogate(name[i + 1]))
            {
                i++;
            }
            else if (char.IsSurrogate(c))
            {
                return false;
            }
        }

        var last = name[^1];
        if (last == '.' || char.IsWhiteSpace(last) || Encoding.UTF8.GetByteCount(name) > MaxNameBytes)
        {
            return false;
        }

        return !Path.IsPathRooted(name) && !IsReservedDeviceName(name);
    }

    // Windows takes "CON", "con.txt" and "CON .log" alike for the device: compare the part before the first dot, blanks trimmed.
    private static bool IsReservedDeviceName(string name)
    {
        var dot = name.IndexOf('.', StringComparison.Ordinal);
        var stem = (dot < 0 ? name : name[..dot]).TrimEnd(' ');
        foreach (var reserved in ReservedDeviceNames)
        {
            if (string.Equals(stem, reserved, StringComparison.OrdinalIgnoreCase))
            {
                return true;
            }
        }

        return false;
    }

    /// <summary>
    /// <paramref name="baseFolder"/> followed by each name in turn, as a full path; null (with a
    /// warning) when a name is unsafe or the result does not lie under the base folder.
    /// </summary>
    public static string? Combine(string baseFolder, params ReadOnlySpan<string?> names)
    {
        ArgumentException.ThrowIfNullOrEmpty(baseFolder);
        var basePath = Path.GetFullPath(baseFolder);
        var path = basePath;
        foreach (var name in names)
        {
            if (!IsSafeName(name))
            {
                Log.Warning($"Refused the name \"{Printable(name)}\": it would leave its folder {basePath}.");
                return null;
            }

            path = Path.Combine(path, name!);
        }

        path = Path.GetFullPath(path);
        if (names.Length > 0 && !IsUnder(basePath, path))
        {
            Log.Warning($"Refused the path \"{Printable(path)}\": it does not lie under {basePath}.");
            return null;
        }

        return path;
    }

    /// <summary>As <see cref="Combine"/>, as a try-method.</summary>
    public static bool TryCombine(string baseFolder, string? name, out string path)
    {
        path = Combine(baseFolder, name) ?? string.Empty;
        return path.Length > 0;
    }

    /// <summary>
    /// True when <paramref name="path"/> lies strictly inside <paramref name="baseFolder"/> once every
    /// symbolic link on either path is followed, so a link inside the folder that points out of it
    /// does not count as inside. A path with a loop of links, or more links than the system follows, is not under.
    /// </summary>
    public static bool IsUnder(string baseFolder, string? path)
    {
        ArgumentException.ThrowIfNullOrEmpty(baseFolder);
        if (string.IsNullOrEmpty(path) || path.Contains('\0', StringComparison.Ordinal) || baseFolder.Contains('\0', StringComparison.Ordinal))
        {
            return false;
        }

        var realBase = ResolveLinks(baseFolder);
        var realPath = ResolveLinks(path);
        return realBase is not null && realPath is not null && IsLexicallyUnder(realBase, realPath);
    }

    private static bool IsLexicallyUnder(string baseFolder, string path)
    {
        var basePath = Path.TrimEndingDirectorySeparator(Path.GetFullPath(baseFolder));
        var full = Path.GetFullPath(path);
        var comparison = OperatingSystem.IsWindows() ? StringComparison.OrdinalIgnoreCase : StringComparison.Ordinal;
        if (!full.StartsWith(basePath, comparison) || full.Length <= basePath.Length)
        {
            return false;
        }

        // A root such as "/" already ends with its separator; any other base needs one next.
        return Path.EndsInDirectorySeparator(basePath)
            || full[basePath.Length] == Path.DirectorySeparatorChar
            || full[basePath.Length] == Path.AltDirectorySeparatorChar;
    }

    /// <summary>
    /// The absolute path with every symbolic link that exists on it replaced by its target, walked one
    /// part at a time as the file system does (so "link/.." is the parent of the link's target, not the
    /// folder holding the link). Parts that do not exist yet are kept as they are. Null on a loop of links.
    /// </summary>
    internal static string? ResolveLinks(string path)
    {
        var pending = new Stack<string>();
        var absolute = Path.IsPathRooted(path) ? path : Path.Combine(Directory.GetCurrentDirectory(), path);
        var current = Path.GetPathRoot(absolute)!;
        PushParts(pending, absolute[current.Length..]);
        var links = 0;
        while (pending.Count > 0)
        {
            var part = pending.Pop();
            if (part == ".")
            {
                continue;
            }

            if (part == "..")
            {
                current = Path.GetDirectoryName(current) ?? current;
                continue;
            }

            var next = Path.Combine(current, part);
            string? target;
            try
            {
                target = new FileInfo(next).LinkTarget;
            }
            catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or ArgumentException)
            {
                target = null;
            }

            if (target is null)
            {
                current = next;
                continue;
            }

            if (++links > MaxLinksFollowed)
            {
                return null;
            }

            // The target stands in for the link; a relative target counts from the folder holding the link.
            if (Path.IsPathRooted(target))
            {
                current = Path.GetPathRoot(target)!;
                target = target[current.Length..];
            }

            PushParts(pending, target);
        }

        return current;
    }

    private static void PushParts(Stack<string> pending, string relative)
    {
        var parts = relative.Split([Path.DirectorySeparatorChar, Path.AltDirectorySeparatorChar], StringSplitOptions.RemoveEmptyEntries);
        for (var i = parts.Length - 1; i >= 0; i--)
        {
            pending.Push(parts[i]);
        }
    }

    private static void CreateFolders(string rootPath)
    {
        Directory.CreateDirectory(Path.Combine(rootPath, PrivateDataFolderName));
        Directory.CreateDirectory(Path.Combine(rootPath, PicturesFolderName));
        Directory.CreateDirectory(Path.Combine(rootPath, AssetsFolderName));
    }

    /// <summary>The text with control characters escaped, so outside names cannot forge log lines.</summary>
    internal static string Printable(string? text)
    {
        if (text is null)
        {
            return "(none)";
        }

        var builder = new StringBuilder(text.Length);
        foreach (var c in text)
        {
            if (char.IsControl(c))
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
