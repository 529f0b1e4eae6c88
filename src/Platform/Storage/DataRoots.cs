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
                    CreateFolders(root);
                }

                return root;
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
        }
    }

    /// <summary>Forgets the configured root; the next use takes the default again.</summary>
    public static void Reset()
    {
        lock (Gate)
        {
            root = null;
        }
    }

    /// <summary>
    /// True when <paramref name="name"/> can name one entry inside a folder: not empty, no path
    /// separator, not "." or "..", no control character, not rooted, no character the file system forbids.
    /// </summary>
    public static bool IsSafeName(string? name)
    {
        if (string.IsNullOrWhiteSpace(name) || name is "." or "..")
        {
            return false;
        }

        foreach (var c in name)
        {
            if (c is '/' or '\\' || char.IsControl(c) || Array.IndexOf(Path.GetInvalidFileNameChars(), c) >= 0)
            {
                return false;
            }
        }

        return !Path.IsPathRooted(name);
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

    /// <summary>True when <paramref name="path"/> lies strictly inside <paramref name="baseFolder"/>.</summary>
    public static bool IsUnder(string baseFolder, string? path)
    {
        ArgumentException.ThrowIfNullOrEmpty(baseFolder);
        if (string.IsNullOrEmpty(path) || path.Contains('\0', StringComparison.Ordinal))
        {
            return false;
        }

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

    private static void CreateFolders(string rootPath)
    {
        Directory.CreateDirectory(Path.Combine(rootPath, PrivateDataFolderName));
        Directory.CreateDirectory(Path.Combine(rootPath, PicturesFolderName));
        Directory.CreateDirectory(Path.Combine(rootPath, AssetsFolderName));
    }

    // Control characters in outside names are shown escaped so they cannot forge log lines.
    private static string Printable(string? text)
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
