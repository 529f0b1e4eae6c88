using Platform;

namespace ShaftAlignment.Tests.Fixtures;

/// <summary>
/// A fresh data root for one test (the app's data folder, the public pictures and the assets in a
/// new temporary folder), removed afterwards. Tests using it belong to the "App" collection.
/// </summary>
public sealed class RecordsFolder : IDisposable
{
    private readonly TempFolder root = TempFolder.DataRoot("records");

    public string Root => root.Path;

    /// <summary>The app's data folder.</summary>
    public static string Data => DataRoots.PrivateData;

    /// <summary>Writes a file with the given text and last-write time; returns its path.</summary>
    public static string File(string folder, string name, string text = "x", DateTime? written = null)
    {
        Directory.CreateDirectory(folder);
        var path = Path.Combine(folder, name);
        System.IO.File.WriteAllText(path, text);
        if (written is { } time)
        {
            System.IO.File.SetLastWriteTime(path, time);
        }

        return path;
    }

    /// <summary>Every file under the root, relative to it, in name order.</summary>
    public IReadOnlyList<string> AllFiles() =>
        Directory.GetFiles(Root, "*", SearchOption.AllDirectories).Select(p => Path.GetRelativePath(Root, p)).Order(StringComparer.Ordinal).ToList();

    public void Dispose() => root.Dispose();
}
