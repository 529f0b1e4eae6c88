using System.Globalization;
using System.Text.Json;

namespace Platform;

/// <summary>
/// A preference store kept in one JSON file. Every change is written at once: the whole content goes
/// to a temporary file, is flushed to disk and then renamed over the old file, so a failure half way
/// leaves the previous file as it was. Write failures are logged and the values stay in memory;
/// <see cref="Save"/> tries again. A file that cannot be read is set aside and the store starts empty.
/// </summary>
public sealed class FilePreferenceStore : IPreferenceStore
{
    /// <summary>The file's name in the app's private data folder.</summary>
    public const string DefaultFileName = "prefs.json";

    private const int FormatVersion = 1;

    private readonly Dictionary<string, PreferenceEntry> entries = new(StringComparer.Ordinal);
    private readonly Lock gate = new();
    private bool dirty;

    // Above 0 while changes are being made together: they are written once, at the end.
    private int holding;

    // True from a failed write until the next one succeeds: a run of failures is logged once.
    private bool failing;

    /// <summary>Opens the store on <paramref name="path"/>, reading what the file holds.</summary>
    public FilePreferenceStore(string path)
    {
        ArgumentException.ThrowIfNullOrEmpty(path);
        FilePath = Path.GetFullPath(path);
        Load();
    }

    /// <summary>The full path of the JSON file.</summary>
    public string FilePath { get; }

    /// <summary>True when the last write failed and the file lags behind the values in memory.</summary>
    public bool HasUnsavedChanges
    {
        get
        {
            lock (gate)
            {
                return dirty;
            }
        }
    }

    /// <summary>Called after the temporary file is written and before it replaces the file; tests fail here.</summary>
    internal Action? BeforeReplace { get; set; }

    private string TempPath => FilePath + ".tmp";

    /// <summary>Opens the store on <see cref="DefaultFileName"/> in <see cref="DataRoots.PrivateData"/>.</summary>
    public static FilePreferenceStore OpenDefault() => new(Path.Combine(DataRoots.PrivateData, DefaultFileName));

    public int GetInt(string key, int defaultValue)
    {
        lock (gate)
        {
            return PreferenceEntries.GetInt(entries, key, defaultValue);
        }
    }

    public float GetFloat(string key, float defaultValue)
    {
        lock (gate)
        {
            return PreferenceEntries.GetFloat(entries, key, defaultValue);
        }
    }

    public string GetString(string key, string defaultValue)
    {
        lock (gate)
        {
            return PreferenceEntries.GetString(entries, key, defaultValue);
        }
    }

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
        lock (gate)
        {
            return entries.ContainsKey(key);
        }
    }

    public void DeleteKey(string key)
    {
        ArgumentNullException.ThrowIfNull(key);
        lock (gate)
        {
            if (entries.Remove(key))
            {
                dirty = true;
                WriteUnlessHolding();
            }
        }
    }

    public void Save()
    {
        lock (gate)
        {
            if (dirty)
            {
                WriteFile();
            }
        }
    }

    private void Set(string key, PreferenceEntry entry)
    {
        lock (gate)
        {
            if (PreferenceEntries.Set(entries, key, entry))
            {
                dirty = true;
                WriteUnlessHolding();
            }
        }
    }

    /// <summary>The changes <paramref name="changes"/> makes go to the file in one write once it returns (or fails).</summary>
    public void Together(Action changes)
    {
        ArgumentNullException.ThrowIfNull(changes);
        lock (gate)
        {
            holding++;
            try
            {
                changes();
            }
            finally
            {
                holding--;
                if (holding == 0 && dirty)
                {
                    WriteFile();
                }
            }
        }
    }

    private void WriteUnlessHolding()
    {
        if (holding == 0)
        {
            WriteFile();
        }
    }

    private void WriteFile()
    {
        var bytes = Serialize();
        try
        {
            var folder = Path.GetDirectoryName(FilePath);
            if (!string.IsNullOrEmpty(folder))
            {
                Directory.CreateDirectory(folder);
            }

            WholeFiles.Write(FilePath, TempPath, stream => stream.Write(bytes), durable: true, beforeMove: BeforeReplace);
            dirty = false;
            if (failing)
            {
                failing = false;
                Log.Info($"Preferences are written to {FilePath} again.");
            }
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            if (!failing)
            {
                failing = true;
                Log.Error($"Preferences could not be written to {FilePath}: {ex.Message}");
            }
        }
    }

    private byte[] Serialize()
    {
        using var buffer = new MemoryStream();
        using (var writer = new Utf8JsonWriter(buffer, new JsonWriterOptions { Indented = true }))
        {
            writer.WriteStartObject();
            writer.WriteNumber("version", FormatVersion);
            writer.WriteStartObject("entries");
            foreach (var (key, entry) in entries.OrderBy(e => e.Key, StringComparer.Ordinal))
            {
                writer.WriteStartObject(key);
                switch (entry.Kind)
                {
                    case PreferenceKind.Int:
                        writer.WriteNumber("int", entry.Int);
                        break;
                    case PreferenceKind.Float:
                        // As text: keeps NaN, the infinities and -0 exactly, which JSON numbers cannot.
                        writer.WriteString("float", entry.Float.ToString("R", CultureInfo.InvariantCulture));
                        break;
                    default:
                        writer.WriteString("string", entry.Text);
                        break;
                }

                writer.WriteEndObject();
            }

            writer.WriteEndObject();
            writer.WriteEndObject();
        }

        return buffer.ToArray();
    }

    private void Load()
    {
        byte[] bytes;
        try
        {
            if (!File.Exists(FilePath))
            {
                return;
            }

            bytes = File.ReadAllBytes(FilePath);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            Log.Error($"Preferences could not be read from {FilePath}: {ex.Message}; defaults are used.");
            return;
        }

        if (!TryParse(bytes, out var read, out var reason))
        {
            SetAside(reason);
            return;
        }

        foreach (var (key, entry) in read)
        {
            entries[key] = entry;
        }
    }

    private static bool TryParse(byte[] bytes, out Dictionary<string, PreferenceEntry> read, out string reason)
    {
        read = new Dictionary<string, PreferenceEntry>(StringComparer.Ordinal);
        try
        {
            using var document = JsonDocument.Parse(bytes);
            var root = document.RootElement;
            if (root.ValueKind != JsonValueKind.Object
                || !root.TryGetProperty("version", out var version)
                || version.ValueKind != JsonValueKind.Number
                || !version.TryGetInt32(out var number)
                || number != FormatVersion)
            {
                reason = "unknown format";
                return false;
            }

            if (!root.TryGetProperty("entries", out var list) || list.ValueKind != JsonValueKind.Object)
            {
                reason = "no entries";
                return false;
            }

            foreach (var property in list.EnumerateObject())
            {
                if (!TryParseEntry(property.Value, out var entry))
                {
                    reason = "a bad entry";
                    return false;
                }

                read[property.Name] = entry;
            }

            reason = string.Empty;
            return true;
        }
        catch (Exception ex) when (ex is not OutOfMemoryException)
        {
            // Not only malformed JSON: text that is not valid UTF-8 throws when a name or string is read.
            reason = ex.Message;
            read.Clear();
            return false;
        }
    }

    private static bool TryParseEntry(JsonElement value, out PreferenceEntry entry)
    {
        entry = default;
        if (value.ValueKind != JsonValueKind.Object)
        {
            return false;
        }

        using var members = value.EnumerateObject();
        if (!members.MoveNext())
        {
            return false;
        }

        var member = members.Current;
        if (members.MoveNext())
        {
            return false;
        }

        switch (member.Name)
        {
            case "int" when member.Value.ValueKind == JsonValueKind.Number && member.Value.TryGetInt32(out var i):
                entry = PreferenceEntry.OfInt(i);
                return true;
            case "float" when member.Value.ValueKind == JsonValueKind.String
                && float.TryParse(member.Value.GetString(), NumberStyles.Float, CultureInfo.InvariantCulture, out var f):
                entry = PreferenceEntry.OfFloat(f);
                return true;
            case "string" when member.Value.ValueKind == JsonValueKind.String:
                entry = PreferenceEntry.OfString(member.Value.GetString()!);
                return true;
            default:
                return false;
        }
    }

    private void SetAside(string reason)
    {
        var target = FilePath + ".corrupt";
        for (var n = 2; File.Exists(target); n++)
        {
            target = FilePath + ".corrupt" + n.ToString(CultureInfo.InvariantCulture);
        }

        try
        {
            File.Move(FilePath, target);
            Log.Warning($"Preference file {FilePath} is unreadable ({reason}); it was set aside as {target} and defaults are used.");
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            Log.Warning($"Preference file {FilePath} is unreadable ({reason}) and could not be set aside ({ex.Message}); defaults are used.");
        }
    }
}
