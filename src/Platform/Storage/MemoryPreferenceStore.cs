namespace Platform;

/// <summary>
/// A preference store held in memory, for tests. It counts saves, and <see cref="Reopen"/> gives a
/// new store holding what was saved, so a test can tell a saved change from one that a restart loses.
/// </summary>
public sealed class MemoryPreferenceStore : IPreferenceStore
{
    private readonly Dictionary<string, PreferenceEntry> entries;
    private Dictionary<string, PreferenceEntry> saved;

    public MemoryPreferenceStore()
        : this(new Dictionary<string, PreferenceEntry>(StringComparer.Ordinal))
    {
    }

    private MemoryPreferenceStore(Dictionary<string, PreferenceEntry> content)
    {
        entries = new Dictionary<string, PreferenceEntry>(content, StringComparer.Ordinal);
        saved = new Dictionary<string, PreferenceEntry>(content, StringComparer.Ordinal);
    }

    /// <summary>How many times <see cref="Save"/> was called.</summary>
    public int SaveCount { get; private set; }

    /// <summary>True when a change was made after the last save.</summary>
    public bool HasUnsavedChanges { get; private set; }

    /// <summary>The keys held now, in no particular order.</summary>
    public IReadOnlyCollection<string> Keys => entries.Keys;

    /// <summary>The kind of value the key holds, or null when it is missing.</summary>
    public PreferenceKind? KindOf(string key) => entries.TryGetValue(key, out var e) ? e.Kind : null;

    /// <summary>A new store as a restart would find it: what was saved, without later changes.</summary>
    public MemoryPreferenceStore Reopen() => new(saved);

    public int GetInt(string key, int defaultValue) => PreferenceEntries.GetInt(entries, key, defaultValue);

    public float GetFloat(string key, float defaultValue) => PreferenceEntries.GetFloat(entries, key, defaultValue);

    public string GetString(string key, string defaultValue) => PreferenceEntries.GetString(entries, key, defaultValue);

    public void SetInt(string key, int value) => Set(key, PreferenceEntry.OfInt(value));

    public void SetFloat(string key, float value) => Set(key, PreferenceEntry.OfFloat(value));

    public void SetString(string key, string value)
    {
        ArgumentNullException.ThrowIfNull(value);
        Set(key, PreferenceEntry.OfString(value));
    }

    public bool HasKey(string key)
    {
        ArgumentNullException.ThrowIfNull(key);
        return entries.ContainsKey(key);
    }

    public void DeleteKey(string key)
    {
        ArgumentNullException.ThrowIfNull(key);
        if (entries.Remove(key))
        {
            HasUnsavedChanges = true;
        }
    }

    public void Save()
    {
        SaveCount++;
        saved = new Dictionary<string, PreferenceEntry>(entries, StringComparer.Ordinal);
        HasUnsavedChanges = false;
    }

    private void Set(string key, PreferenceEntry entry)
    {
        if (PreferenceEntries.Set(entries, key, entry))
        {
            HasUnsavedChanges = true;
        }
    }
}
