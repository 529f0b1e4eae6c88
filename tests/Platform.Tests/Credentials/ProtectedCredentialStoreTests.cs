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
