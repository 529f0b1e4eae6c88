namespace Platform;

/// <summary>
/// Scenes by name. A scene is a builder that makes its objects and wires them; loading runs every
/// reset hook, clears the previous scene, sets the active name, builds, then runs every creation
/// callback and after them every start.
/// </summary>
public static class SceneManager
{
    private static readonly Dictionary<string, Action> Builders = new(StringComparer.Ordinal);

    /// <summary>The name of the scene being loaded or last loaded; empty before the first load.</summary>
    public static string ActiveSceneName { get; private set; } = string.Empty;

    public static event Action<string>? SceneLoaded;

    public static IReadOnlyCollection<string> SceneNames
    {
        get
        {
            lock (Builders)
            {
                return Builders.Keys.ToArray();
            }
        }
    }

    public static void Register(string name, Action build)
    {
        ArgumentNullException.ThrowIfNull(name);
        ArgumentNullException.ThrowIfNull(build);
        lock (Builders)
        {
            Builders[name] = build;
        }
    }

    public static bool IsRegistered(string name)
    {
        lock (Builders)
        {
            return Builders.ContainsKey(name);
        }
    }

    /// <summary>Loads the named scene into the current runtime; false, with an error line, when there is no such scene.</summary>
    public static bool Load(string name)
    {
        Action? build;
        lock (Builders)
        {
            Builders.TryGetValue(name, out build);
        }

        if (build is null)
        {
            Log.Error($"Scene '{name}' is not registered.");
            return false;
        }

        ResetHooks.RunAll();
        ActiveSceneName = name;
        Runtime.Current.Load(build);
        SceneLoaded?.Invoke(name);
        return true;
    }
}
