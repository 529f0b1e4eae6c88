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

        // The shims it printed went in under the bolts: the live alignment starts with the flange level.
        Assert.Contains("live alignment before: angle 0.00,", text, StringComparison.Ordinal);
    }

    [Fact]
    public void Two_vertical_roads_on_fresh_folders_picture_the_same_screens_byte_for_byte()
    {
        var folders = new List<string>();
        for (var run = 0; run < 2; run++)
        {
            var data = root.File("run" + run.ToString(System.Globalization.CultureInfo.InvariantCulture));
            DataRoots.Configure(data);
            using var units = UnitRig.Clamp();
            VerticalRoad.Prepare(units.Train);
            using var app = units.Boot(SceneAssembly.Vertical, remembered: false);
            var output = new StringWriter();
            folders.Add(Path.Combine(data, "screens"));
            Assert.True(VerticalRoad.Run(app.Technician(units.Train), output, folders[^1]), output.ToString());
        }

        HostRoad.RoadPictures.AssertSame(folders[0], folders[1]);
    }
}
