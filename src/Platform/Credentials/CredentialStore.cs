using System.Collections.Concurrent;
using System.Text;
using System.Security.Cryptography;
using Microsoft.AspNetCore.DataProtection;

namespace Platform;

/// <summary>
/// Protected storage for secrets (the remembered cloud login): records under a name, kept apart
/// from the plain preference store. Implementations never log a record's content.
/// </summary>
public interface ICredentialStore
{
    bool TryGet(string name, out string value);

    void Set(string name, string value);

    void Delete(string name);
}

/// <summary>The process-wide credential store: in memory until the host or a test picks another.</summary>
public static class Credentials
{
    private static ICredentialStore current = new MemoryCredentialStore();

    public static ICredentialStore Current => Volatile.Read(ref current);

    public static void Use(ICredentialStore store)
    {
        ArgumentNullException.ThrowIfNull(store);
        Volatile.Write(ref current, store);
    }

    public static void Reset() => Use(new MemoryCredentialStore());
}

/// <summary>Keeps records in memory only (tests, and a device without storage).</summary>
public sealed class MemoryCredentialStore : ICredentialStore
{
    private readonly ConcurrentDictionary<string, string> records = new(StringComparer.Ordinal);

    public bool TryGet(string name, out string value)
    {
        if (records.TryGetValue(name, out var found))
        {
            value = found;
            return true;
        }

        value = string.Empty;
        return false;
    }

    public void Set(string name, string value) => records[name] = value ?? string.Empty;

    public void Delete(string name) => records.TryRemove(name, out _);
}

/// <summary>
/// Records encrypted at rest with the platform's data protection: the keys live in a key folder of
/// the private data folder, each record in its own file of a records folder, both readable by the
/// owner only. A record is written to a temporary name and then moved into place. A record that
/// cannot be decrypted (file damaged) counts as absent, with a warning that names only the record.
/// A key folder that cannot be read (a damaged key file) would fail every record: the store then
/// sets both folders aside (renamed, not deleted), warns, and starts again empty, so the login asks
/// for the password as on a first start. A file standing where either folder belongs is set aside
/// the same way. When the folders cannot be set aside or made, the store remembers nothing (reads
/// find nothing, writes fail with an <see cref="IOException"/>) and says so once; it never throws
/// on a read.
/// </summary>
public sealed class ProtectedCredentialStore : ICredentialStore
{
    public const string KeysFolderName = "credential-keys";
    public const string RecordsFolderName = "credentials";

    /// <summary>What a folder set aside is renamed with (and a number when taken).</summary>
    public const string SetAsideSuffix = ".unreadable";

    private const string Purpose = "Platform.Credentials.v1";

    private readonly Lock gate = new();
    private readonly string keysFolder;
    private readonly string recordsFolder;
    private IDataProtector protector;
    private bool usable;

    public ProtectedCredentialStore(string privateDataFolder)
    {
        ArgumentException.ThrowIfNullOrEmpty(privateDataFolder);
        keysFolder = Path.Combine(privateDataFolder, KeysFolderName);
        recordsFolder = Path.Combine(privateDataFolder, RecordsFolderName);
        protector = Open();
    }

    /// <summary>The store in the configured private data folder.</summary>
    public static ProtectedCredentialStore OpenDefault() => new(DataRoots.PrivateData);

    public bool TryGet(string name, out string value)
    {
        value = string.Empty;
        var path = RecordPath(name);
        lock (gate)
        {
            if (!usable || !File.Exists(path))
            {
                return false;
            }

            try
            {
                value = Encoding.UTF8.GetString(protector.Unprotect(File.ReadAllBytes(path)));
                return true;
            }
            catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or CryptographicException)
            {
                if (!KeysUsable())
                {
                    SetAside("The credential keys could not be read");
                    return false;
                }

                Log.Warning($"The protected record \"{name}\" could not be read ({ex.GetType().Name}); it counts as absent.");
                return false;
            }
        }
    }

    public void Set(string name, string value)
    {
        var path = RecordPath(name);
        var plain = Encoding.UTF8.GetBytes(value ?? string.Empty);
        lock (gate)
        {
            if (!usable)
            {
                throw new IOException("The credential store cannot be used.");
            }

            byte[] bytes;
            try
            {
                bytes = protector.Protect(plain);
            }
            catch (CryptographicException)
            {
                // The keys cannot be read: start again with new ones (a second failure is the caller's).
                SetAside("The credential keys could not be read");
                if (!usable)
                {
                    throw new IOException("The credential store cannot be used.");
                }

                bytes = protector.Protect(plain);
            }

            Directory.CreateDirectory(recordsFolder);
            WholeFiles.Write(path, path + ".tmp", stream => stream.Write(bytes), mode: UnixFileMode.UserRead | UnixFileMode.UserWrite);
        }
    }

    public void Delete(string name)
    {
        var path = RecordPath(name);
        lock (gate)
        {
            try
            {
                File.Delete(path);
            }
            catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
            {
                Log.Warning($"The protected record \"{name}\" could not be removed ({ex.GetType().Name}).");
            }
        }
    }

    // The protector over the key folder. A file where a folder belongs sets both aside first; folders that cannot be made leave the store unusable.
    private IDataProtector Open()
    {
        if (IsBlocked(keysFolder) || IsBlocked(recordsFolder))
        {
            MoveAside("A file stands where a credential folder belongs");
        }

        try
        {
            OwnerOnlyFolder(recordsFolder);
            var provider = DataProtectionProvider.Create(new DirectoryInfo(OwnerOnlyFolder(keysFolder)), options => options.SetApplicationName("ShaftAlignment"));
            usable = true;
            return provider.CreateProtector(Purpose);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            Log.Warning($"The credential store cannot be used ({ex.GetType().Name}: {ex.Message}); no login is remembered.");
            usable = false;
            return new EphemeralDataProtectionProvider().CreateProtector(Purpose);
        }
    }

    // Something other than a folder where the folder belongs.
    private static bool IsBlocked(string folder) => !Directory.Exists(folder) && FreeNames.IsOccupied(folder);

    // True when the keys serve: a new record can be protected and read back. Under the lock.
    private bool KeysUsable()
    {
        try
        {
            byte[] probe = [1, 2, 3];
            return protector.Unprotect(protector.Protect(probe)).AsSpan().SequenceEqual(probe);
        }
        catch (CryptographicException)
        {
            return false;
        }
    }

    // Moves the keys and the records they locked out of the way and opens an empty store. Under the lock.
    private void SetAside(string reason)
    {
        MoveAside(reason);
        protector = Open();
    }

    // Renames both folders (or what stands in their place) to free names; a rename that fails is only said.
    private void MoveAside(string reason)
    {
        var aside = new[] { keysFolder, recordsFolder }.Select(Aside).OfType<string>().Select(n => "\"" + n + "\"");
        Log.Warning($"{reason}; the keys and the records are set aside ({string.Join(", ", aside)}), and the store starts empty.");
    }

    // The name the folder was set aside under; none when nothing was there or it could not be moved.
    private static string? Aside(string path)
    {
        try
        {
            return FreeNames.SetAside(path, SetAsideSuffix) is { } aside ? Path.GetFileName(aside) : null;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            Log.Warning($"\"{Path.GetFileName(path)}\" could not be set aside ({ex.GetType().Name}: {ex.Message}).");
            return null;
        }
    }

    private string RecordPath(string name) =>
        (DataRoots.IsSafeName(name) ? DataRoots.Combine(recordsFolder, name + ".record") : null)
        ?? throw new ArgumentException("Not a record name.", nameof(name));

    private static string OwnerOnlyFolder(string path)
    {
        Directory.CreateDirectory(path);
        if (!OperatingSystem.IsWindows())
        {
            File.SetUnixFileMode(path, UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute);
        }

        return path;
    }
}
