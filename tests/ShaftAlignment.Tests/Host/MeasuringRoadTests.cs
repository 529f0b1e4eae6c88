/*
 * Runs the host's main road on a simulated train and compares the rows of its result screen with
 * the misalignment set on that train beforehand. Each test clamps units on a train, boots the app
 * with none remembered and hands a Technician to MeasuringRoad.MainRoad, whose Run walks the
 * steps; Result, Steps and Pictures are read only afterwards. Booting swaps process-wide state
 * such as the runtime and the preferences, hence the shared App collection.
 */
using ShaftAlignment.Host;
using ShaftAlignment.Tests.Fixtures;
using Simulation;

namespace ShaftAlignment.Tests.HostRoad;

/// <summary>The host's main road run end to end, as the host runs it: the result screen shows the misalignment built into the train.</summary>
[Collection("App")]
public sealed class MeasuringRoadTests : IDisposable
{
    private readonly TempFolder folder = TempFolder.Make("road");

    [Theory]
    [InlineData("three-point", 0.12, 0.0004, -0.05, 0.0002)]
    [InlineData("quick", -0.21, 0.0008, 0.08, -0.0006)]
    [InlineData("clock-inclinometers", 0.03, -0.00032, 0.16, 0.0012)]
    [InlineData("clock", 0.06, 0.0001, -0.13, -0.0004)]
    public void The_road_ends_on_the_result_screen_showing_the_built_in_misalignment(string method, double vo, double va, double ho, double ha)
    {
        var train = MeasuringRoad.Train();
        train.Misalign(verticalOffset: vo, verticalAngle: va, horizontalOffset: ho, horizontalAngle: ha);
        using var units = UnitRig.Clamp(train);
        // Declared after the units, the app is disposed before them.
        using var app = units.Boot(remembered: false);
        var output = new StringWriter();
        var road = MeasuringRoad.MainRoad(new Technician(app.Runtime, train), output, folder.Path, method);

        Assert.True(road.Run(), output.ToString());

        Assert.Equal(AppModel.ViewId.RESULT, app.Model.activeView);
        Assert.Equal(8, road.Result.Count);
        Assert.All(road.Result, row => Assert.True(row.Matches, $"{row.Name}: built in {row.BuiltIn} {row.BuiltInGrade}, shown {row.Shown} {row.ShownGrade}"));
        // One picture per step, numbered from 01 in step order, so with 12 steps the last name
        // would end in 12-result.png.
        Assert.Equal(road.Steps.Count, road.Pictures.Count);
        // These four bytes open every PNG file, so an empty or otherwise encoded picture fails.
        Assert.All(road.Pictures, picture => Assert.Equal([0x89, (byte)'P', (byte)'N', (byte)'G'], File.ReadAllBytes(picture).Take(4)));
        Assert.EndsWith("01-start.png", road.Pictures[0], StringComparison.Ordinal);
        Assert.EndsWith(road.Steps.Count.ToString("00", System.Globalization.CultureInfo.InvariantCulture) + "-result.png", road.Pictures[^1], StringComparison.Ordinal);

        // The three-point method is the screen's own: no step chooses it, so no picture repeats the one before.
        Assert.Equal(method != "three-point", road.Steps.Exists(s => s.Name == "method chosen"));
        RoadPictures.AssertNoTwoAlike(folder.Path);
    }

    [Fact]
    public void A_later_step_is_appended_with_one_line()
    {
        var train = MeasuringRoad.Train();
        train.Misalign(verticalOffset: 0.1);
        using var units = UnitRig.Clamp(train);
        using var app = units.Boot(remembered: false);
        var output = new StringWriter();
        var seen = new List<string>();
        // A step added with Then runs after the built-in ones, so it must find the app already on
        // the result screen.
        var road = MeasuringRoad.MainRoad(new Technician(app.Runtime, train), output, pictureFolder: null)
            .Then("after the result", t => seen.Add(t.OnResultScreen ? "result" : "elsewhere"));

        Assert.True(road.Run(), output.ToString());
        Assert.Equal(["result"], seen);
        Assert.Contains("road: after the result", output.ToString(), StringComparison.Ordinal);
    }

    /// <summary>
    /// xUnit makes a new instance for each case, so the pictures of each method have a folder of
    /// their own until here.
    /// </summary>
    public void Dispose() => folder.Dispose();
}
