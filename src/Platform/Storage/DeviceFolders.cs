namespace Platform;

/// <summary>
/// Folders named the way the device names them. On the device the app's data folder lies four
/// levels below the external storage ("Android/data/&lt;package&gt;/files"), and the public folders
/// ("DCIM" and the like) lie in the external storage itself; here the public picture folder stands
/// for the external storage, as <see cref="Gallery.ExternalStoragePublicDirectory"/> has it. So a
/// device plugin given "&lt;data folder&gt;/../../../../DCIM/Album/" writes to the public picture
/// folder's "DCIM/Album", as it would on the device.
/// </summary>
public static class DeviceFolders
{
    /// <summary>The parts between the external storage and the data folder on the device.</summary>
    private static readonly string[] DataFolderParts = ["Android", "data", "app", "files"];

    /// <summary>
    /// The stand-in folder for <paramref name="devicePath"/>: a path from the data folder is followed
    /// in the device's layout; any other path must already name a folder here. Null when the folder
    /// does not lie in the data folder or the public picture folder (symbolic links followed), or when
    /// the path is relative or holds a name that could not name a folder.
    /// </summary>
    public static string? Resolve(string? devicePath)
    {
        if (string.IsNullOrWhiteSpace(devicePath) || devicePath.Contains('\0', StringComparison.Ordinal) || !Path.IsPathRooted(devicePath))
        {
            return null;
        }

        var data = Path.TrimEndingDirectorySeparator(Path.GetFullPath(DataRoots.PrivateData));
        var folder = IsPrefix(data, devicePath)
            ? FollowFromDataFolder(devicePath[data.Length..])
            : Path.GetFullPath(devicePath);
        return folder is not null && (IsWithin(DataRoots.PrivateData, folder) || IsWithin(DataRoots.Pictures, folder)) ? folder : null;
    }

    /// <summary>True when <paramref name="folder"/> is <paramref name="baseFolder"/> or lies inside it, links followed.</summary>
    public static bool IsWithin(string baseFolder, string folder)
    {
        if (DataRoots.IsUnder(baseFolder, folder))
        {
            return true;
        }

        var realBase = DataRoots.ResolveLinks(Path.GetFullPath(baseFolder));
        var realFolder = DataRoots.ResolveLinks(Path.GetFullPath(folder));
        var comparison = OperatingSystem.IsWindows() ? StringComparison.OrdinalIgnoreCase : StringComparison.Ordinal;
        return realBase is not null && realFolder is not null
            && string.Equals(Path.TrimEndingDirectorySeparator(realBase), Path.TrimEndingDirectorySeparator(realFolder), comparison);
    }

    private static bool IsPrefix(string folder, string path)
    {
        var comparison = OperatingSystem.IsWindows() ? StringComparison.OrdinalIgnoreCase : StringComparison.Ordinal;
        return path.StartsWith(folder, comparison)
            && (path.Length == folder.Length || path[folder.Length] == Path.DirectorySeparatorChar || path[folder.Length] == Path.AltDirectorySeparatorChar);
    }

    // ".." is taken as the device would take it: up from the data folder into the external storage, never above it.
    private static string? FollowFromDataFolder(string rest)
    {
        var parts = new List<string>(DataFolderParts);
        var untouched = DataFolderParts.Length;
        foreach (var part in rest.Split([Path.DirectorySeparatorChar, Path.AltDirectorySeparatorChar], StringSplitOptions.RemoveEmptyEntries))
        {
            if (part == ".")
            {
                continue;
            }

            if (part == "..")
            {
                if (parts.Count == 0)
                {
                    return null;
                }

                parts.RemoveAt(parts.Count - 1);
                untouched = Math.Min(untouched, parts.Count);
                continue;
            }

            if (!DataRoots.IsSafeName(part))
            {
                return null;
            }

            parts.Add(part);
        }

        return untouched == DataFolderParts.Length
            ? Path.Combine([DataRoots.PrivateData, .. parts.Skip(DataFolderParts.Length)])
            : Path.Combine([DataRoots.Pictures, .. parts]);
    }
}
