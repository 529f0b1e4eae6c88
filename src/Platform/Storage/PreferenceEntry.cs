namespace Platform;

/// <summary>One stored value with its kind.</summary>
internal readonly record struct PreferenceEntry(PreferenceKind Kind, int Int, float Float, string? Text)
{
    public static PreferenceEntry OfInt(int value) => new(PreferenceKind.Int, value, 0f, null);

    public static PreferenceEntry OfFloat(float value) => new(PreferenceKind.Float, 0, value, null);

    public static PreferenceEntry OfString(string value) => new(PreferenceKind.String, 0, 0f, value);

    /// <summary>Same kind and same value; floats compare by their bits, so NaN equals NaN and -0 differs from 0.</summary>
    public bool SameAs(PreferenceEntry other) => Kind == other.Kind && Kind switch
    {
        PreferenceKind.Int => Int == other.Int,
        PreferenceKind.Float => BitConverter.SingleToInt32Bits(Float) == BitConverter.SingleToInt32Bits(other.Float),
        _ => string.Equals(Text, other.Text, StringComparison.Ordinal),
    };
}

/// <summary>The lookup rules both stores share.</summary>
internal static class PreferenceEntries
{
    public static int GetInt(Dictionary<string, PreferenceEntry> entries, string key, int defaultValue)
    {
        ArgumentNullException.ThrowIfNull(key);
        return entries.TryGetValue(key, out var e) && e.Kind == PreferenceKind.Int ? e.Int : defaultValue;
    }

    public static float GetFloat(Dictionary<string, PreferenceEntry> entries, string key, float defaultValue)
    {
        ArgumentNullException.ThrowIfNull(key);
        return entries.TryGetValue(key, out var e) && e.Kind == PreferenceKind.Float ? e.Float : defaultValue;
    }

    public static string GetString(Dictionary<string, PreferenceEntry> entries, string key, string defaultValue)
    {
        ArgumentNullException.ThrowIfNull(key);
        return entries.TryGetValue(key, out var e) && e.Kind == PreferenceKind.String ? e.Text! : defaultValue;
    }

    /// <summary>Stores the entry; false when the key already held exactly this value.</summary>
    public static bool Set(Dictionary<string, PreferenceEntry> entries, string key, PreferenceEntry entry)
    {
        ArgumentNullException.ThrowIfNull(key);
        if (entries.TryGetValue(key, out var old) && old.SameAs(entry))
        {
            return false;
        }

        entries[key] = entry;
        return true;
    }
}
