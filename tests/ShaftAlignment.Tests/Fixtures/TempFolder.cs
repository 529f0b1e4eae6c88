using Platform;

namespace ShaftAlignment.Tests.Fixtures;

/// <summary>
/// A fresh folder under the temporary folder, named by its prefix, removed on dispose. Made with
/// <see cref="DataRoot"/> it is also the platform's data root until then (reset on dispose while
/// the root is still this folder), so a test's files never meet another test's. A folder a test made read-only is made writable again to be removed.
/// </summary>
public sealed class TempFolder : IDisposable
{
    private readonly bool isDataRoot;

    private TempFolder(string prefix, bool isDataRoot)
    {
        Path = System.IO.Path.Combine(System.IO.Path.GetTempPath(), prefix + "-" + Guid.NewGuid().ToString("N"));
        this.isDataRoot = isDataRoot;
        if (isDataRoot)
        {
            DataRoots.Configure(Path);
        }
        else
        {
            Directory.CreateDirectory(Path);
        }
    }

    public string Path { get; }

    /// <summary>A plain folder of the test's own.</summary>
    public static TempFolder Make(string prefix) => new(prefix, isDataRoot: false);

    /// <summary>A folder that is the data root until disposed; the data root is reset then.</summary>
    public static TempFolder DataRoot(string prefix) => new(prefix, isDataRoot: true);

    /// <summary>The path of <paramref name="name"/> in the folder.</summary>
    public string File(string name) => System.IO.Path.Combine(Path, name);

    public void Dispose()
    {
        if (isDataRoot && DataRoots.IsConfigured && string.Equals(DataRoots.Root, System.IO.Path.GetFullPath(Path), StringComparison.Ordinal))
        {
            DataRoots.Reset();
        }

        try
        {
            if (Directory.Exists(Path))
            {
                MakeWritable(Path);
                Directory.Delete(Path, recursive: true);
            }
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            // A file still held open stays behind in the temporary folder; the test's result stands.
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
