/*
 * Exercises ProtectedCredentialStore against real temporary folders: round trips, file modes,
 * damaged records, refused names and blocked folders. A restart is imitated by building a second
 * store on the same path, so that whatever it returns must have come from disk. Where a problem
 * should be reported rather than thrown, a CaptureLogSink is opened before the call and its
 * warnings are searched. The second class covers plain files standing where the store needs its
 * key and record folders.
 */
using System.Text;
using Platform;
using Platform.Tests.Storage;

namespace Platform.Tests.Credentials;

public sealed class ProtectedCredentialStoreTests : IDisposable
{
    private readonly TempFolder folder = new();

    public void Dispose() => folder.Dispose();

    [Fact]
    public void A_record_comes_back_after_a_restart_and_is_not_stored_in_clear()
    {
        const string Secret = "{\"PasswordHash\":\"very-secret-password\"}";
        new ProtectedCredentialStore(folder.Path).Set("app_user", Secret);

        Assert.True(new ProtectedCredentialStore(folder.Path).TryGet("app_user", out var back));
        Assert.Equal(Secret, back);
        // Walks the whole tree, key files included, and searches raw bytes, so a plain UTF-8 copy
        // in any file there would be found.
        foreach (var file in Directory.EnumerateFiles(folder.Path, "*", SearchOption.AllDirectories))
        {
            var bytes = File.ReadAllBytes(file);
            Assert.True(bytes.AsSpan().IndexOf(Encoding.UTF8.GetBytes("very-secret-password")) < 0, file);
        }
    }

    [Fact]
    public void Records_and_keys_are_for_the_owner_only()
    {
        var store = new ProtectedCredentialStore(folder.Path);
        store.Set("app_user", "x");
        // Unix file modes do not exist on Windows, where GetUnixFileMode throws.
        if (OperatingSystem.IsWindows())
        {
            return;
        }

        var owner = UnixFileMode.UserRead | UnixFileMode.UserWrite;
        Assert.Equal(owner, File.GetUnixFileMode(Path.Combine(folder.Path, ProtectedCredentialStore.RecordsFolderName, "app_user.record")));
        // Folders need the execute bit as well, or even the owner could not reach the files
        // inside.
        Assert.Equal(owner | UnixFileMode.UserExecute, File.GetUnixFileMode(Path.Combine(folder.Path, ProtectedCredentialStore.KeysFolderName)));
        Assert.Equal(owner | UnixFileMode.UserExecute, File.GetUnixFileMode(Path.Combine(folder.Path, ProtectedCredentialStore.RecordsFolderName)));
    }

    [Fact]
    public void A_damaged_or_deleted_record_counts_as_absent()
    {
        var store = new ProtectedCredentialStore(folder.Path);
        store.Set("app_user", "x");
        File.WriteAllText(Path.Combine(folder.Path, ProtectedCredentialStore.RecordsFolderName, "app_user.record"), "garbage");
        using var log = new CaptureLogSink();

        Assert.False(store.TryGet("app_user", out _));
        // The warning must name the record, so that a reader of the log can tell which one was
        // lost.
        Assert.Contains(log.Lines(LogLevel.Warning), l => l.Contains("app_user", StringComparison.Ordinal));

        store.Set("app_user", "y");
        store.Delete("app_user");
        Assert.False(store.TryGet("app_user", out _));
    }

    /// <summary>
    /// Covers climbing out with "..", a separator inside the name, and an empty name. ThrowsAny
    /// also accepts types derived from ArgumentException.
    /// </summary>
    [Theory]
    [InlineData("../outside")]
    [InlineData("a/b")]
    [InlineData("")]
    public void A_record_name_that_would_leave_its_folder_is_refused(string name) =>
        Assert.ThrowsAny<ArgumentException>(() => new ProtectedCredentialStore(folder.Path).Set(name, "x"));
}

public sealed class BlockedCredentialFolderTests : IDisposable
{
    private readonly TempFolder folder = new();

    public void Dispose() => folder.Dispose();

    [Theory]
    [InlineData(ProtectedCredentialStore.KeysFolderName)]
    [InlineData(ProtectedCredentialStore.RecordsFolderName)]
    public void A_file_where_a_folder_belongs_is_set_aside_and_the_store_starts_empty(string blocked)
    {
        File.WriteAllText(Path.Combine(folder.Path, blocked), "not a folder");
        using var log = new CaptureLogSink();

        var store = new ProtectedCredentialStore(folder.Path);

        Assert.False(store.TryGet("app_user", out _));
        // The blocking file is renamed with the suffix, not deleted, so its content must survive.
        Assert.Equal("not a folder", File.ReadAllText(Path.Combine(folder.Path, blocked + ProtectedCredentialStore.SetAsideSuffix)));
        Assert.Contains(log.Lines(LogLevel.Warning), l => l.StartsWith("A file stands where a credential folder belongs", StringComparison.Ordinal));
        store.Set("app_user", "remembered");
        // Reading through a new store shows that the folder was really created and that record and
        // key reached the disk.
        Assert.True(new ProtectedCredentialStore(folder.Path).TryGet("app_user", out var back));
        Assert.Equal("remembered", back);
    }

    /// <summary>A file that cannot be set aside (here its new name would be longer than a path may be) leaves a store that remembers nothing and never throws on a read.</summary>
    [Fact]
    public void A_file_that_cannot_be_set_aside_leaves_a_store_that_remembers_nothing()
    {
        if (OperatingSystem.IsWindows())
        {
            return;
        }

        // The key folder's name still fits in a path; the name it would be set aside under does not.
        var deep = folder.Path;
        // Leaves space for a separator and the key folder's name with 6 characters to spare: a
        // path of room characters gives a key path of 4089, so a suffix longer than 6 passes 4095.
        var room = 4095 - ProtectedCredentialStore.KeysFolderName.Length - 1 - 6;
        // Grows the path in steps of at most 200 letters, because a single name is commonly
        // limited to 255 bytes. When one character is missing, the step adds a separator and a
        // letter, overshooting by one, which the spare characters absorb.
        while (deep.Length < room)
        {
            // At least one letter a step, or a root one short of the room would never grow.
            deep = Path.Combine(deep, new string('d', Math.Clamp(room - deep.Length - 1, 1, 200)));
        }

        Directory.CreateDirectory(deep);
        var keys = Path.Combine(deep, ProtectedCredentialStore.KeysFolderName);
        File.WriteAllText(keys, "not a folder");
        using var log = new CaptureLogSink();

        var store = new ProtectedCredentialStore(deep);

        Assert.False(store.TryGet("app_user", out _));
        // Writing must fail loudly, since the caller would otherwise believe the record was kept;
        // reading and deleting stay quiet.
        Assert.Throws<IOException>(() => store.Set("app_user", "x"));
        store.Delete("app_user");
        // The failed rename must leave the blocking file under its old name with its content
        // intact.
        Assert.Equal("not a folder", File.ReadAllText(keys));
        Assert.Contains(log.Lines(LogLevel.Warning), l => l.StartsWith("The credential store cannot be used", StringComparison.Ordinal));
    }
}
