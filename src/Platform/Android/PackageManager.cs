namespace Platform;

/// <summary>
/// The device's installed applications, as the package manager knows them: a list tests set, the
/// question whether an app is there, and starting one by its package name (recorded).
/// </summary>
public static class PackageManager
{
    private static readonly Lock Gate = new();
    private static readonly HashSet<string> Installed = new(StringComparer.Ordinal);
    private static readonly List<string> Started = [];

    static PackageManager() => ResetHooks.Register(nameof(PackageManager), Reset);

    public static IReadOnlyCollection<string> InstalledPackages
    {
        get
        {
            lock (Gate)
            {
                return Installed.ToArray();
            }
        }
    }

    /// <summary>The packages started so far, in order.</summary>
    public static IReadOnlyList<string> StartedApps
    {
        get
        {
            lock (Gate)
            {
                return Started.ToArray();
            }
        }
    }

    /// <summary>Replaces the list of installed packages.</summary>
    public static void SetInstalled(IEnumerable<string> packages)
    {
        ArgumentNullException.ThrowIfNull(packages);
        lock (Gate)
        {
            Installed.Clear();
            foreach (var package in packages)
            {
                if (!string.IsNullOrWhiteSpace(package))
                {
                    Installed.Add(package);
                }
            }
        }
    }

    public static void Install(string package)
    {
        if (string.IsNullOrWhiteSpace(package))
        {
            throw new ArgumentException("A package needs a name.", nameof(package));
        }

        lock (Gate)
        {
            Installed.Add(package);
        }
    }

    public static void Uninstall(string package)
    {
        lock (Gate)
        {
            Installed.Remove(package);
        }
    }

    /// <summary>True when the package is installed (it has a launch entry); a blank name is never installed.</summary>
    public static bool IsInstalled(string? package)
    {
        if (string.IsNullOrWhiteSpace(package))
        {
            return false;
        }

        lock (Gate)
        {
            return Installed.Contains(package);
        }
    }

    /// <summary>Starts the app; false, with a warning, when it is not installed.</summary>
    public static bool StartApp(string? package)
    {
        if (!IsInstalled(package))
        {
            Log.Warning($"Cannot start {package}: it is not installed.");
            return false;
        }

        lock (Gate)
        {
            Started.Add(package!);
        }

        Log.Info($"Start app: {package}");
        return true;
    }

    /// <summary>No app installed, none started.</summary>
    public static void Reset()
    {
        lock (Gate)
        {
            Installed.Clear();
            Started.Clear();
        }
    }
}
