using Platform;
using ShaftAlignment.Host;
using ShaftAlignment.Tests.Fixtures;
using Simulation;
using Xunit.Abstractions;

namespace ShaftAlignment.Tests.Scenes;

/// <summary>
/// The layout check over every screen the host's road passes, in both editions: the technician
/// walks the road, and each screen (and the saved result's picture panel) is checked once it has
/// arrived. One failure lists every fault of every screen.
/// </summary>
[Collection("App")]
public sealed class LayoutCheckTests : IDisposable
{
    private readonly ITestOutputHelper log;
    private readonly TempFolder root = TempFolder.DataRoot("layout-check");
    private readonly List<(string Screen, List<string> Faults)> screens = [];

    public LayoutCheckTests(ITestOutputHelper log) => this.log = log;

    public void Dispose() => root.Dispose();

    [Fact]
    public async Task Every_screen_of_the_horizontal_road_reads_at_a_glance()
    {
        var rig = await WholeRoadRig.Start("layout-check-road");
        using var output = new StringWriter();
        try
        {
            var technician = Watch(new Technician(rig.App.Runtime, rig.Train));
            var road = WholeRoad.Build(technician, output, pictureFolder: null, rig.Cloud);
            road.Road.Screens.Passed += Check;
            string? shims = null;
            road.Road.Screens.Passed += screen =>
            {
                if (screen.EndsWith("-shims-screen", StringComparison.Ordinal))
                {
                    shims = technician.Sees("ShimsScreen/F1Label/Text") ? technician.Read("ShimsScreen/F1Label/Text") : string.Empty;
                }
            };

            var ran = road.Run();
            var report = LayoutCheck.Report(screens);
            Assert.True(report.Length == 0, report);
            Assert.True(ran, output.ToString());
            Assert.True(screens.Count > 40, $"only {screens.Count} screens were passed");

            // The shims screen is passed once it has arrived, with its values shown.
            Assert.False(string.IsNullOrEmpty(shims), "the shims screen was passed before it showed its values");

            // The machine list is reached from the start screen, through the review's start-screen button.
            var names = screens.Select(s => s.Screen).ToList();
            Assert.True(names.FindIndex(n => n.EndsWith("-start-screen", StringComparison.Ordinal)) is > 0 and var start
                && names.FindIndex(n => n.EndsWith("-work-order-done", StringComparison.Ordinal)) > start, string.Join(", ", names));
        }
        finally
        {
            log.WriteLine(output.ToString());
            await rig.DisposeAsync();
        }
    }

    [Fact]
    public void Every_screen_of_the_vertical_road_reads_at_a_glance()
    {
        using var rig = UnitRig.Clamp();
        VerticalRoad.Prepare(rig.Train);
        using var app = rig.Boot(SceneAssembly.Vertical, remembered: false);
        using var output = new StringWriter();
        var road = new RoadScreens(folder: null);
        road.Passed += Check;

        var done = VerticalRoad.Run(Watch(app.Technician(rig.Train)), output, road);

        log.WriteLine(output.ToString());
        var report = LayoutCheck.Report(screens);
        Assert.True(report.Length == 0, report);
        Assert.True(done, output.ToString());
        Assert.True(screens.Count > 12, $"only {screens.Count} screens were passed");
    }

    private void Check(string screen) => screens.Add((screen, LayoutCheck.Faults()));

    // The saved result's picture panel is checked while it is shown.
    private Technician Watch(Technician technician)
    {
        var before = technician.StepTaken;
        technician.StepTaken = step =>
        {
            before?.Invoke(step);
            if (step == Technician.ResultPictureStep)
            {
                Check("saved picture " + (screens.Count + 1).ToString(System.Globalization.CultureInfo.InvariantCulture));
            }
        };
        return technician;
    }
}
