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
