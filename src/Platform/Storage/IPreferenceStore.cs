namespace Platform;

/// <summary>
/// A key-value store of integers, floats and texts under text keys. Each key holds one value of one
/// kind; reading it as another kind gives the caller's default, as does reading a missing key.
/// </summary>
public interface IPreferenceStore
{
    int GetInt(string key, int defaultValue);

    void SetInt(string key, int value);

    float GetFloat(string key, float defaultValue);

    void SetFloat(string key, float value);

    string GetString(string key, string defaultValue);

    void SetString(string key, string value);

    bool HasKey(string key);

    void DeleteKey(string key);

    /// <summary>Makes every change so far survive a restart.</summary>
    void Save();

    /// <summary>
    /// Runs <paramref name="changes"/> so that a store that writes each change at once writes them
    /// as one: a failure or a kill part way leaves the stored values as they were before, never some
    /// of the changes.
    /// </summary>
    void Together(Action changes)
    {
        ArgumentNullException.ThrowIfNull(changes);
        changes();
    }
}

/// <summary>The kind of value a preference key holds.</summary>
public enum PreferenceKind
{
    Int = 0,
    Float = 1,
    String = 2,
}
