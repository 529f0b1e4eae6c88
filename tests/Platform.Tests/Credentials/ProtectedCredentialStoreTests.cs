using System.Text;
using Platform;

namespace Platform.Tests.Credentials;

public sealed class ProtectedCredentialStoreTests : IDisposable
{
    private readonly string folder = Directory.CreateTempSubdirectory("credentials-").FullName;

    public void Dispose() => Directory.Delete(folder, recursive: true);

    [Fact]
    public void A_record_comes_back_after_a_restart_and_is_not_stored_in_clear()
    {
        const string Secret = "{\"PasswordHash\":\"very-secret-password\"}";
        new ProtectedCredentialStore(folder).Set("app_user", Secret);

        Assert.True(new ProtectedCredentialStore(folder).TryGet("app_user", out var back));
        Assert.Equal(Secret, back);
        foreach (var file in Directory.EnumerateFiles(folder, "*", SearchOption.AllDirectories))
        {
            var bytes = File.ReadAllBytes(file);
            Assert.True(bytes.AsSpan().IndexOf(Encoding.UTF8.GetBytes("very-secret-password")) < 0, file);
        }
    }

    [Fact]
    public void Records_and_keys_are_for_the_owner_only()
    {
        var store = new ProtectedCredentialStore(folder);
        store.Set("app_user", "x");
        if (OperatingSystem.IsWindows())
        {
            return;
        }

        var owner = UnixFileMode.UserRead | UnixFileMode.UserWrite;
        Assert.Equal(owner, File.GetUnixFileMode(Path.Combine(folder, ProtectedCredentialStore.RecordsFolderName, "app_user.record")));
        Assert.Equal(owner | UnixFileMode.UserExecute, File.GetUnixFileMode(Path.Combine(folder, ProtectedCredentialStore.KeysFolderName)));
        Assert.Equal(owner | UnixFileMode.UserExecute, File.GetUnixFileMode(Path.Combine(folder, ProtectedCredentialStore.RecordsFolderName)));
    }

    [Fact]
    public void A_damaged_or_deleted_record_counts_as_absent()
    {
        var store = new ProtectedCredentialStore(folder);
        store.Set("app_user", "x");
        File.WriteAllText(Path.Combine(folder, ProtectedCredentialStore.RecordsFolderName, "app_user.record"), "garbage");
        using var log = new CaptureLogSink();

        Assert.False(store.TryGet("app_user", out _));
        Assert.Contains(log.Lines(LogLevel.Warning), l => l.Contains("app_user", StringComparison.Ordinal));

        store.Set("app_user", "y");
        store.Delete("app_user");
        Assert.False(store.TryGet("app_user", out _));
    }

    [Theory]
    [InlineData("../outside")]
    [InlineData("a/b")]
    [InlineData("")]
    public void A_record_name_that_would_leave_its_folder_is_refused(string name) =>
        Assert.ThrowsAny<ArgumentException>(() => new ProtectedCredentialStore(folder).Set(name, "x"));
}

public sealed class BlockedCredentialFolderTests : IDisposable
{
    private readonly string folder = Directory.CreateTempSubdirectory("credentials-").FullName;

    public void Dispose() => Directory.Delete(folder, recursive: true);

    [Theory]
    [InlineData(ProtectedCredentialStore.KeysFolderName)]
    [InlineData(ProtectedCredentialStore.RecordsFolderName)]
    public void A_file_where_a_folder_belongs_is_set_aside_and_the_store_starts_empty(string blocked)
    {
        File.WriteAllText(Path.Combine(folder, blocked), "not a folder");
        using var log = new CaptureLogSink();

        var store = new ProtectedCredentialStore(folder);

        Assert.False(store.TryGet("app_user", out _));
        Assert.Equal("not a folder", File.ReadAllText(Path.Combine(folder, blocked + ProtectedCredentialStore.SetAsideSuffix)));
        Assert.Contains(log.Lines(LogLevel.Warning), l => l.StartsWith("A file stands where a credential folder belongs", StringComparison.Ordinal));
        store.Set("app_user", "remembered");
        Assert.True(new ProtectedCredentialStore(folder).TryGet("app_user", out var back));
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
        var deep = folder;
        var room = 4095 - ProtectedCredentialStore.KeysFolderName.Length - 1 - 6;
        while (deep.Length < room)
        {
            deep = Path.Combine(deep, new string('d', Math.Min(200, room - deep.Length - 1)));
        }

        Directory.CreateDirectory(deep);
        var keys = Path.Combine(deep, ProtectedCredentialStore.KeysFolderName);
        File.WriteAllText(keys, "not a folder");
        using var log = new CaptureLogSink();

        var store = new ProtectedCredentialStore(deep);

        Assert.False(store.TryGet("app_user", out _));
        Assert.Throws<IOException>(() => store.Set("app_user", "x"));
        store.Delete("app_user");
        Assert.Equal("not a folder", File.ReadAllText(keys));
        Assert.Contains(log.Lines(LogLevel.Warning), l => l.StartsWith("The credential store cannot be used", StringComparison.Ordinal));
    }
}
