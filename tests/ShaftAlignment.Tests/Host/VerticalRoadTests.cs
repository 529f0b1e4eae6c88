using Platform;
using ShaftAlignment.Host;
using ShaftAlignment.Tests.Fixtures;

namespace ShaftAlignment.Tests.HostTests;

/// <summary>The host's vertical road run end to end in virtual time with the simulated units.</summary>
[Collection("App")]
public sealed class VerticalRoadTests : IDisposable
{
    private readonly TempFolder root = TempFolder.DataRoot("vertical-road");
    private readonly UnitRig rig = UnitRig.Clamp();

    public void Dispose()
    {
        rig.Dispose();
        root.Dispose();
    }

    [Fact]
    public void The_vertical_road_finds_the_units_in_the_drawer_measures_the_flange_and_aligns_it()
    {
        VerticalRoad.Prepare(rig.Train);
        using var app = rig.Boot(SceneAssembly.Vertical, remembered: false);
        var output = new StringWriter();
        var pictures = root.File("screens");

        var done = VerticalRoad.Run(app.Technician(rig.Train), output, pictures);

        var text = output.ToString();
        Assert.True(done, text);
        Assert.DoesNotContain("DIFFERENT", text, StringComparison.Ordinal);
        Assert.Contains("road: units found in the settings drawer", text, StringComparison.Ordinal);
        Assert.Equal(VerticalRoad.Bolts, text.Split('\n').Count(l => l.TrimStart().StartsWith("bolt ", StringComparison.Ordinal) && l.Contains("same", StringComparison.Ordinal)));
        Assert.Contains("within tolerance", text, StringComparison.Ordinal);
        // One picture per step, and one of the open drawer with the ticked rows.
        Assert.Equal(VerticalRoad.Steps(output).Count + 1, Directory.GetFiles(pictures, "*.png").Length);
        Assert.Single(Directory.GetFiles(pictures, "??-settings-drawer.png"));
        Assert.True(File.Exists(Path.Combine(CloudHelpers.DefaultSavePath, "Flange.jpg")));
        Assert.Contains("picture: " + Path.Combine(CloudHelpers.DefaultSavePath, "Flange.jpg") + Environment.NewLine + "road: result saved", text, StringComparison.Ordinal);
        HostRoad.RoadPictures.AssertNoTwoAlike(pictures);
    }
}
