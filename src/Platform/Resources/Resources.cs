namespace Platform;

/// <summary>
/// The resources packaged with the application, by path ("Folder/Name", exact and case-sensitive).
/// The package is filled at start-up with <see cref="Register"/>; loading never creates anything.
/// </summary>
public static class Resources
{
    private static readonly Lock Gate = new();
    private static readonly Dictionary<string, Asset> Registry = new(StringComparer.Ordinal);

    /// <summary>How many times <see cref="Unload"/> was called; tests read it.</summary>
    public static int UnloadCount { get; private set; }

    /// <summary>Puts <paramref name="asset"/> into the package at <paramref name="path"/>, replacing what was there.</summary>
    public static void Register(string path, Asset asset)
    {
        ArgumentException.ThrowIfNullOrEmpty(path);
        ArgumentNullException.ThrowIfNull(asset);
        lock (Gate)
        {
            Registry[path] = asset;
        }
    }

    /// <summary>
    /// The asset at <paramref name="path"/> when it is a <typeparamref name="T"/> and not destroyed,
    /// else null. A data record is enabled the first time it is loaded.
    /// </summary>
    public static T? Load<T>(string path)
        where T : Asset
    {
        if (string.IsNullOrEmpty(path))
        {
            return null;
        }

        Asset? asset;
        lock (Gate)
        {
            Registry.TryGetValue(path, out asset);
        }

        if (asset is not T typed || asset.IsDestroyed)
        {
            return null;
        }

        (typed as DataAsset)?.Enable();
        return typed;
    }

    /// <summary>
    /// Releases a loaded asset. The package keeps the resource: a later load finds it again, as a
    /// device reloads an unloaded resource from the package.
    /// </summary>
    public static void Unload(Asset? asset)
    {
        if (asset is null)
        {
            return;
        }

        lock (Gate)
        {
            UnloadCount++;
        }
    }

    /// <summary>Empties the package.</summary>
    public static void Reset()
    {
        lock (Gate)
        {
            Registry.Clear();
            UnloadCount = 0;
        }
    }
}
