namespace Platform;

/// <summary>
/// The process-wide preference store the application reads and writes. It starts on a fresh
/// in-memory store; the host points it at a file store, tests at a store of their own.
/// </summary>
public static class Preferences
{
    private static IPreferenceStore current = new MemoryPreferenceStore();

    /// <summary>The store the calls below go to.</summary>
    public static IPreferenceStore Current => Volatile.Read(ref current);

    /// <summary>Sends every later call to <paramref name="store"/>.</summary>
    public static void Use(IPreferenceStore store)
    {
        ArgumentNullException.ThrowIfNull(store);
        Volatile.Write(ref current, store);
    }

    /// <summary>Back to a fresh, empty in-memory store.</summary>
    public static void Reset() => Use(new MemoryPreferenceStore());

    public static int GetInt(string key, int defaultValue = 0) => Current.GetInt(key, defaultValue);

    public static void SetInt(string key, int value) => Current.SetInt(key, value);

    public static float GetFloat(string key, float defaultValue = 0f) => Current.GetFloat(key, defaultValue);

    public static void SetFloat(string key, float value) => Current.SetFloat(key, value);

    public static string GetString(string key, string defaultValue = "") => Current.GetString(key, defaultValue);

    public static void SetString(string key, string value) => Current.SetString(key, value);

    public static bool HasKey(string key) => Current.HasKey(key);

    public static void DeleteKey(string key) => Current.DeleteKey(key);

    public static void Save() => Current.Save();

    /// <summary>See <see cref="IPreferenceStore.Together"/>.</summary>
    public static void Together(Action changes) => Current.Together(changes);
}
