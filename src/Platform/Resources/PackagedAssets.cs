namespace Platform;

/// <summary>
/// Loads a packaged read-only asset (a file under <see cref="DataRoots.Assets"/>) asynchronously:
/// the request is done on a later frame. Tests may hold every request back (<see cref="Stalled"/>).
/// </summary>
public static class PackagedAssets
{
    static PackagedAssets() => ResetHooks.Register("Platform.PackagedAssets", Reset);

    /// <summary>While true, no request completes (an asset that never loads).</summary>
    public static bool Stalled { get; set; }

    /// <summary>Starts loading <paramref name="relativePath"/> ("Folder/Name") from the packaged assets.</summary>
    public static AssetRequest LoadAsync(string relativePath)
    {
        ArgumentException.ThrowIfNullOrEmpty(relativePath);
        var names = relativePath.Split('/', StringSplitOptions.RemoveEmptyEntries);
        var path = DataRoots.Combine(DataRoots.Assets, names);
        var request = new AssetRequest(relativePath);
        var runtime = Runtime.Current;
        var due = runtime.FrameCount + 1;
        request.Poll = () =>
        {
            if (Stalled || runtime.FrameCount < due)
            {
                return false;
            }

            if (path is null || !File.Exists(path))
            {
                request.Complete(null, "no packaged asset " + relativePath);
            }
            else
            {
                request.Complete(File.ReadAllBytes(path), null);
            }

            return true;
        };
        return request;
    }

    public static void Reset() => Stalled = false;
}

/// <summary>One packaged asset on its way; <see cref="isDone"/> turns true on a later frame.</summary>
public sealed class AssetRequest
{
    private bool done;

    internal AssetRequest(string path) => Path = path;

    public string Path { get; }

    /// <summary>True once the asset is loaded or known to be missing.</summary>
    public bool isDone => done || (Poll?.Invoke() ?? false);

    /// <summary>The asset's bytes, none when it is missing.</summary>
    public byte[]? bytes { get; private set; }

    public string? error { get; private set; }

    internal Func<bool>? Poll { get; set; }

    internal void Complete(byte[]? data, string? failure)
    {
        bytes = data;
        error = failure;
        done = true;
        Poll = null;
    }
}
