/*
 * Parses command lines and checks RoadUsesServer: true with no arguments or for the horizontal
 * quick road, false for the vertical scene and for canned units.
 */
using ShaftAlignment.Host;

namespace ShaftAlignment.Tests.Host;

/// <summary>What the host's command line starts beside the road.</summary>
public sealed class HostOptionsTests
{
    /// <summary>
    /// A --server address given with the vertical scene still yields false.
    /// </summary>
    [Theory]
    [InlineData(true)]
    [InlineData(true, "--scene", SceneAssembly.Horizontal, "--method", "quick")]
    [InlineData(false, "--scene", SceneAssembly.Vertical)]
    [InlineData(false, "--scene", SceneAssembly.Vertical, "--server", "http://127.0.0.1:9")]
    [InlineData(false, "--units", "canned")]
    public void Only_the_road_that_logs_in_and_syncs_has_a_work_order_server(bool used, params string[] args)
    {
        var (options, error) = HostOptions.Parse(args);

        Assert.True(options is not null, error);
        Assert.Equal(used, options.RoadUsesServer);
    }
}
