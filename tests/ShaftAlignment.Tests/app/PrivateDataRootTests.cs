using Platform;
using ShaftAlignment.Tests.Fixtures;

namespace ShaftAlignment.Tests.App;

/// <summary>Two test runs on one machine never share a data folder: every booted app saves into its own.</summary>
[Collection("App")]
public class PrivateDataRootTests
{
    [Fact]
    public void Every_booted_app_saves_under_its_own_root_kept_across_a_restart_and_removed_afterwards()
    {
        string first;
        using (var app = TestApp.Boot(SceneAssembly.Horizontal))
        {
            first = DataRoots.Root;
            Assert.NotEqual(Path.GetFullPath(Path.Combine(Path.GetTempPath(), "platform-data")), first);
            File.WriteAllText(Path.Combine(DataRoots.PrivateData, "kept.txt"), "x");

            using var restarted = app.Restart();
            Assert.Equal(first, DataRoots.Root);
            Assert.True(File.Exists(Path.Combine(DataRoots.PrivateData, "kept.txt")));
        }

        Assert.False(Directory.Exists(first));
        Assert.False(DataRoots.IsConfigured);

        using var second = TestApp.Boot(SceneAssembly.Horizontal);
        Assert.NotEqual(first, DataRoots.Root);
    }

    /// <summary>Something read the default root before any test configured one: an app booted after it still gets a root of its own.</summary>
    [Fact]
    public void The_default_root_once_used_is_not_taken_as_configured_and_a_booted_app_gets_its_own()
    {
        var fallback = Path.GetFullPath(Path.Combine(Path.GetTempPath(), "platform-data"));
        DataRoots.Reset();
        Assert.Equal(fallback, DataRoots.Root);
        Assert.False(DataRoots.IsConfigured);

        using var app = TestApp.Boot(SceneAssembly.Horizontal);

        Assert.True(DataRoots.IsConfigured);
        Assert.NotEqual(fallback, DataRoots.Root);
    }

    [Fact]
    public void A_root_the_test_configured_itself_is_used_and_left_to_the_test()
    {
        using var own = TempFolder.DataRoot("shaft-own");
        using (TestApp.Boot(SceneAssembly.Horizontal))
        {
            Assert.Equal(Path.GetFullPath(own.Path), DataRoots.Root);
        }

        Assert.True(Directory.Exists(own.Path));
    }
}
