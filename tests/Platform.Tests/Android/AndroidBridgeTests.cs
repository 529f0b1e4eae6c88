/*
 * Exercises the permission and package sides of the Android bridge, whose answers the tests set
 * themselves. Both keep static state that outlives a test, so the constructor resets them after
 * creating a virtual runtime, and Dispose resets them again for whatever runs next. Each test sets
 * up grants or installed packages, makes requests or starts, then compares the return values with
 * the recorded lists and, in some tests, the captured log.
 */
namespace Platform.Tests.Android;

/// <summary>
/// xUnit runs the tests of one collection one after another, which the shared static state needs.
/// </summary>
[Collection("App")]
public sealed class AndroidBridgeTests : IDisposable
{
    public AndroidBridgeTests()
    {
        Runtime.CreateVirtual();
        Permissions.Reset();
        PackageManager.Reset();
    }

    public void Dispose()
    {
        Permissions.Reset();
        PackageManager.Reset();
    }

    [Fact]
    public void Requests_are_recorded_in_order_also_when_already_granted()
    {
        Assert.False(Permissions.HasPermission(Permissions.ExternalStorageRead));

        Assert.True(Permissions.Request("android.permission.READ_EXTERNAL_STORAGE"));
        Assert.True(Permissions.Request("android.permission.WRITE_EXTERNAL_STORAGE"));
        // This permission was granted two calls earlier, yet the repeat must still add a third
        // entry to the list.
        Assert.True(Permissions.Request("android.permission.READ_EXTERNAL_STORAGE"));

        Assert.Equal(
            ["android.permission.READ_EXTERNAL_STORAGE", "android.permission.WRITE_EXTERNAL_STORAGE", "android.permission.READ_EXTERNAL_STORAGE"],
            Permissions.Requests);
        Assert.True(Permissions.HasPermission(Permissions.ExternalStorageWrite));
    }

    [Theory]
    [InlineData(true, null, true)]
    [InlineData(false, null, false)]
    [InlineData(true, false, false)]
    [InlineData(false, true, true)]
    public void The_user_answers_by_the_permissions_own_answer_or_the_default(bool byDefault, bool? ownAnswer, bool granted)
    {
        Permissions.GrantByDefault = byDefault;
        // Null leaves no answer of its own, so the default decides; with (true, false, false) the
        // permission's own refusal beats a granting default.
        if (ownAnswer is { } answer)
        {
            Permissions.SetAnswer(Permissions.Camera, answer);
        }

        using var log = new CaptureLogSink();
        Assert.Equal(granted, Permissions.Request(Permissions.Camera));

        Assert.Equal(granted, Permissions.HasPermission("android.permission.CAMERA"));
        Assert.Equal([Permissions.Camera], Permissions.Requests);
        Assert.True(log.Contains($"Permission android.permission.CAMERA requested: {(granted ? "granted" : "denied")}."));
    }

    [Fact]
    public void A_granted_permission_can_be_revoked_and_a_reset_forgets_everything()
    {
        Permissions.SetGranted(Permissions.FineLocation, true);
        Permissions.GrantByDefault = false;
        // The existing grant wins here although the default now refuses; once it is revoked below,
        // the same request falls to that default and fails.
        Assert.True(Permissions.Request(Permissions.FineLocation));

        Permissions.SetGranted(Permissions.FineLocation, false);
        Assert.False(Permissions.Request(Permissions.FineLocation));

        // Goes through the shared hooks instead of Permissions.Reset, so it also proves that the
        // permissions are registered there.
        ResetHooks.RunAll();
        Assert.Empty(Permissions.Requests);
        Assert.False(Permissions.HasPermission(Permissions.FineLocation));
        Assert.True(Permissions.GrantByDefault);
        Assert.Throws<ArgumentException>(() => Permissions.Request(" "));
    }

    [Fact]
    public void Only_an_installed_app_starts_and_every_start_is_recorded()
    {
        PackageManager.SetInstalled(["com.example.thermal", " "]);
        using var log = new CaptureLogSink();

        Assert.True(PackageManager.IsInstalled("com.example.thermal"));
        Assert.False(PackageManager.IsInstalled(null));
        Assert.True(PackageManager.StartApp("com.example.thermal"));
        Assert.False(PackageManager.StartApp("com.example.absent"));
        PackageManager.Uninstall("com.example.thermal");
        Assert.False(PackageManager.StartApp("com.example.thermal"));

        // The two refused starts leave only warnings, not entries here.
        Assert.Equal(["com.example.thermal"], PackageManager.StartedApps);
        Assert.Equal(
            ["Cannot start com.example.absent: it is not installed.", "Cannot start com.example.thermal: it is not installed."],
            log.Lines(LogLevel.Warning));
        // Uninstalling the one real package empties the list, so the blank name passed to
        // SetInstalled was not kept.
        Assert.Empty(PackageManager.InstalledPackages);
    }
}
