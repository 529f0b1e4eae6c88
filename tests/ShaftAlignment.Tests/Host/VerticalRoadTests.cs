/*
 * Runs the host's vertical road from start to finish and checks what it leaves behind: the printed
 * text, the pictures, the saved result and the simulated flange itself. Each test prepares the
 * machine train, boots the application on the vertical scene, then hands the road a technician, a
 * writer for its text and a place for its pictures. The order matters, since the road reads and
 * moves the same train that the test inspects afterwards. The last test builds its own rig and
 * data folder for each pass, so that two runs can be compared.
 */
using Platform;
using ShaftAlignment.Host;
using ShaftAlignment.Tests.Fixtures;

namespace ShaftAlignment.Tests.HostTests;

/// <summary>The host's vertical road run end to end in virtual time with the simulated units.</summary>
[Collection("App")]
public sealed class VerticalRoadTests : IDisposable
{
    /// <summary>
    /// xUnit creates a new instance of the class for each test, so no test sees another's folder or
    /// train. Field initialisers run in textual order, which puts the data folder before the rig.
    /// </summary>
    private readonly TempFolder root = TempFolder.DataRoot("vertical-road");
    private readonly UnitRig rig = UnitRig.Clamp();

    public void Dispose()
    {
        // Teardown reverses the order of creation: the rig goes before the folder it worked on.
        rig.Dispose();
        root.Dispose();
    }

    [Fact]
    public void The_vertical_road_finds_the_units_in_the_drawer_measures_the_flange_and_aligns_it()
    {
        // The train is prepared before the boot, so the application starts with the machine
        // already in its starting state.
        VerticalRoad.Prepare(rig.Train);
        using var app = rig.Boot(SceneAssembly.Vertical, remembered: false);
        var output = new StringWriter();
        var pictures = root.File("screens");

        var done = VerticalRoad.Run(app.Technician(rig.Train), output, pictures);

        var text = output.ToString();
        // The road's text doubles as the failure message, so a failed run shows how far it came.
        Assert.True(done, text);
        Assert.DoesNotContain("DIFFERENT", text, StringComparison.Ordinal);
        Assert.Contains("road: units found in the settings drawer", text, StringComparison.Ordinal);
        // Every bolt must have its own line marked "same"; counting the lines also catches a bolt
        // that was left out, which the check for "DIFFERENT" would miss.
        Assert.Equal(VerticalRoad.Bolts, text.Split('\n').Count(l => l.TrimStart().StartsWith("bolt ", StringComparison.Ordinal) && l.Contains("same", StringComparison.Ordinal)));
        Assert.Contains("within tolerance", text, StringComparison.Ordinal);
        // One picture per step that shows a screen state of its own, and one of the open drawer with the ticked rows.
        Assert.Equal(VerticalRoad.Steps(output).Count(s => s.OwnPicture) + 1, Directory.GetFiles(pictures, "*.png").Length);
        Assert.Single(Directory.GetFiles(pictures, "??-settings-drawer.png"));
        Assert.True(File.Exists(Path.Combine(CloudHelpers.DefaultSavePath, "Flange.jpg")));
        // The two lines are matched as one string, so the saved picture's path must stand directly
        // before the road's "result saved".
        Assert.Contains("picture: " + Path.Combine(CloudHelpers.DefaultSavePath, "Flange.jpg") + Environment.NewLine + "road: result saved", text, StringComparison.Ordinal);
        HostRoad.RoadPictures.AssertNoTwoAlike(pictures);

        // The shims it printed went in under the bolts: the live alignment starts with the flange level.
        Assert.Contains("live alignment, shafts at 3 o'clock: front plane: angle 0.00 (", text, StringComparison.Ordinal);
    }

    [Fact]
    public void The_vertical_road_aligns_both_planes_of_the_flange_before_it_says_aligned()
    {
        VerticalRoad.Prepare(rig.Train);
        using var app = rig.Boot(SceneAssembly.Vertical, remembered: false);
        var output = new StringWriter();

        // Without a picture folder the road still has to run to its end.
        var done = VerticalRoad.Run(app.Technician(rig.Train), output, pictureFolder: null);

        var text = output.ToString();
        Assert.True(done, text);
        // The right plane, outside the tolerance on the result, was looked at live and moved in too.
        Assert.Contains("live alignment, shafts at 12 o'clock: right plane: angle 0.00 (within), offset +0.08 (within twice)", text, StringComparison.Ordinal);
        Assert.Matches(@"live alignment: right plane: .*, within tolerance", text);
        // Joining the lines pins the order: "aligned" may follow only once both planes are
        // reported within tolerance.
        Assert.Contains("live alignment: both planes within tolerance" + Environment.NewLine + "road: aligned", text, StringComparison.Ordinal);
        Assert.DoesNotContain("DIFFERENT", text, StringComparison.Ordinal);

        // The flange as left: both planes within the tolerance row, angles and offsets alike.
        var train = rig.Train;
        var metric = AppModel.IsMetric();
        // The values come from the train and not from the screen, so a wrong display cannot hide a
        // flange left out of line.
        foreach (var (angle, offset) in new[] { (train.HorizontalAngle, train.HorizontalOffset), (train.VerticalAngle, train.VerticalOffset) })
        {
            // Error levels are signed, so the accepted band reaches from -1 to 1 on both sides of
            // zero.
            Assert.InRange(Tolerance.GetAngleErrorLevel(angle, VerticalRoad.ToleranceRow, Unit.MM, metric, ViewLabel.perdist.access()), -1, 1);
            Assert.InRange(Tolerance.GetOffsetErrorLevel(offset, VerticalRoad.ToleranceRow, Unit.MM, metric), -1, 1);
        }
    }

    [Fact]
    public void A_second_run_into_the_same_folder_leaves_only_its_own_pictures()
    {
        // An earlier run's numbered pictures (the horizontal road numbers more), and files that are not the road's.
        var pictures = root.File("screens");
        Directory.CreateDirectory(pictures);
        string[] earlier = ["01-start.png", "14-live-alignment.png", "42-uploaded.png"];
        foreach (var name in earlier)
        {
            // The three bytes serve as a marker: a new picture may take an old name such as
            // 01-start.png, and only its content then tells the two apart.
            File.WriteAllBytes(Path.Combine(pictures, name), [1, 2, 3]);
        }

        // Near misses that the clean-up must spare: a PNG without a number, one with a single
        // digit, and a file that is no picture.
        string[] others = ["my-photo.png", "1-start.png", "notes.txt"];
        foreach (var name in others)
        {
            File.WriteAllText(Path.Combine(pictures, name), name);
        }

        VerticalRoad.Prepare(rig.Train);
        using var app = rig.Boot(SceneAssembly.Vertical, remembered: false);
        var output = new StringWriter();
        var screens = new RoadScreens(pictures);

        Assert.True(VerticalRoad.Run(app.Technician(rig.Train), output, screens), output.ToString());

        var text = output.ToString();
        Assert.StartsWith($"screens: 3 pictures of an earlier run removed from {pictures}" + Environment.NewLine + "road: start", text, StringComparison.Ordinal);
        Assert.Contains($"screens: {screens.Pictures.Count} pictures in {pictures}", text, StringComparison.Ordinal);
        // Both sides are sorted ordinally because the order of a directory listing is not
        // guaranteed. The comparison covers files of every type, so a leftover and a missing file
        // both fail it.
        Assert.Equal(
            [.. screens.Pictures.Select(Path.GetFileName).Concat(others).Order(StringComparer.Ordinal)],
            Directory.GetFiles(pictures).Select(Path.GetFileName).Order(StringComparer.Ordinal));
        Assert.All(others, name => Assert.Equal(name, File.ReadAllText(Path.Combine(pictures, name))));
        Assert.All(screens.Pictures, picture => Assert.NotEqual([1, 2, 3], File.ReadAllBytes(picture)));
    }

    [Fact]
    public void Two_vertical_roads_on_fresh_folders_picture_the_same_screens_byte_for_byte()
    {
        var folders = new List<string>();
        for (var run = 0; run < 2; run++)
        {
            var data = root.File("run" + run.ToString(System.Globalization.CultureInfo.InvariantCulture));
            // The data root is switched before the rig and the application are created, so each
            // pass starts on an empty folder of its own. The using declarations end with the pass,
            // which takes the first application down before the second one boots.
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
