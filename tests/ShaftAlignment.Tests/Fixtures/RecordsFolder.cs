using Platform;

namespace ShaftAlignment.Tests.Fixtures;

/// <summary>
/// A fresh data root for one test (the app's data folder, the public pictures and the assets in a
/// new temporary folder), removed afterwards. Tests using it belong to the "App" collection.
/// </summary>
public sealed class RecordsFolder : IDisposable
{
    public RecordsFolder()
    {
        Root = Path.Combine(Path.GetTempPath(), "records-" + Guid.NewGuid().ToString("N"));
        DataRoots.Configure(Root);
    }

    public string Root { get; }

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

    public void Dispose()
    {
        DataRoots.Reset();
        try
        {
            MakeWritable(Root);
            Directory.Delete(Root, recursive: true);
        }
        catch (IOException)
        {
        }
        catch (UnauthorizedAccessException)
        {
        }
    }

    private static void MakeWritable(string folder)
    {
        if (OperatingSystem.IsWindows())
        {
            return;
        }

        foreach (var dir in Directory.GetDirectories(folder, "*", SearchOption.AllDirectories).Append(folder))
        {
            System.IO.File.SetUnixFileMode(dir, UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute);
        }
    }
}
