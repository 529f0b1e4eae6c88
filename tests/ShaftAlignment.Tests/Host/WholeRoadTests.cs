using Platform;
using ShaftAlignment.Host;
using ShaftAlignment.Tests.Fixtures;
using Simulation;
using Simulation.Cloud;
using UglyToad.PdfPig;
using Xunit.Abstractions;

namespace ShaftAlignment.Tests.HostRoad;

/// <summary>The host's main job end to end, as the host runs it: from the login and the fetched work order to its upload.</summary>
[Collection("App")]
public sealed class WholeRoadTests(ITestOutputHelper log)
{
    /// <summary>The pictures that show the server's address as typed, whose port is new in each run.</summary>
    private static readonly string[] PortShown = ["04-cloud-login-typed.png"];

    // Both runs wait for the server at twice the real pace, which the slow server's answers still meet.
    private const double ServerPace = 2;

    /// <summary>
    /// The road is run twice on fresh data folders, the second time against a server that answers
    /// every call late: the pictures are the same byte for byte but for the typed port, each list
    /// pictured filled.
    /// </summary>
    [Fact]
    public async Task The_whole_road_measures_the_work_order_aligns_the_machine_uploads_it_and_pictures_the_same_screens_on_a_slow_server()
    {
        var first = Path.Combine(Path.GetTempPath(), "whole-road-pictures-" + Guid.NewGuid().ToString("N"));
        try
        {
            var passed = await RunAndCheck(first);

            // Where the application guides, the road follows: from the report's result screen to "Work order done".
            var report = passed.FindIndex(p => p.EndsWith("-report", StringComparison.Ordinal));
            Assert.Equal(
                ["work-order-done-tapped", "measure-again-asked", "start-screen", "work-order-done", "uploaded"],
                passed.Skip(report + 1).Select(p => p[3..]));

            var second = await WholeRoadRig.Start("whole-road-slow");
            using var output = new StringWriter();
            try
            {
                foreach (var operation in Enum.GetValues<ServerOperation>())
                {
                    second.Cloud.Server!.Fail(operation, ServerFault.Slow);
                }

                second.Cloud.Server!.SlowDelay = TimeSpan.FromMilliseconds(120);
                var pictures = Path.Combine(second.Root, "screens");
                var road = WholeRoad.Build(new Technician(second.App.Runtime, second.Train) { ServerPace = ServerPace }, output, pictures, second.Cloud);
                Assert.True(road.Run(), output.ToString());

                RoadPictures.AssertSame(first, pictures, PortShown);
            }
            finally
            {
                log.WriteLine(output.ToString());
                await second.DisposeAsync();
            }
        }
        finally
        {
            if (Directory.Exists(first))
            {
                Directory.Delete(first, recursive: true);
            }
        }
    }

    // The road run and checked as a whole; its pictures are copied to <paramref name="keep"/>.
    // Gives the screens passed, by their numbered names.
    private async Task<List<string>> RunAndCheck(string keep)
    {
        var rig = await WholeRoadRig.Start("whole-road");
        var pictures = Path.Combine(rig.Root, "screens");
        var cloud = rig.Cloud;
        using var output = new StringWriter();
        try
        {
            var technician = new Technician(rig.App.Runtime, rig.Train) { ServerPace = ServerPace };
            var road = WholeRoad.Build(technician, output, pictures, cloud);
            var passed = new List<string>();
            road.Road.Screens.Passed += name =>
            {
                passed.Add(name);
                Assert.False(technician.SeesText(ListFiller.FillingText), name + " pictured while a list fills");
                if (name.EndsWith("-work-order-done", StringComparison.Ordinal))
                {
                    Assert.True(technician.SeesText(CloudRoad.WorkOrderMachine), name + " does not show the work order's row");
                }
            };

            Assert.True(road.Run(), output.ToString());

            // The result beside the misalignment built in, before the alignment.
            Assert.Equal(8, road.MeasuredResult.Count);
            Assert.All(road.MeasuredResult, row => Assert.True(row.Matches, $"{row.Name}: built in {row.BuiltIn} {row.BuiltInGrade}, shown {row.Shown} {row.ShownGrade}"));
            Assert.Contains(road.MeasuredResult, row => row.BuiltInGrade != "within");

            // The save's text and picture (moved out of the sent folder, being older than the sent run).
            Assert.EndsWith("Pump 3.txt", road.SavedText, StringComparison.Ordinal);
            Assert.Contains(Path.Combine(CloudHelpers.DefaultSavePath, "Pump 3.txt"), road.Kept);
            Assert.Contains(Path.Combine(CloudHelpers.DefaultSavePath, Path.GetFileName(road.SavedPicture!)), road.Kept);

            // Live alignment within tolerance; the measurement after it says so too.
            Assert.Contains("live alignment: within tolerance", output.ToString(), StringComparison.Ordinal);
            Assert.Contains("after alignment: both directions within tolerance", output.ToString(), StringComparison.Ordinal);
            Assert.All(road.Road.Result, row => Assert.True(row.Matches, row.Name));

            // The loose foot found.
            Assert.Contains("soft foot: foot 2 found loose", output.ToString(), StringComparison.Ordinal);
            Assert.Contains(Path.Combine(CloudHelpers.DefaultSavePath, "Softfoot.txt"), road.Kept);

            // The report: this run's three pictures, two pages as read back.
            Assert.Equal(2, road.ReportPages);
            Assert.Contains("3 ticked (this run's)", output.ToString(), StringComparison.Ordinal);

            // The server received the work order's upload: the report, the run after the alignment and its picture.
            Assert.True(cloud.Received(CloudRoad.WorkOrderId));
            var upload = Assert.Single(cloud.Server!.Uploads);
            Assert.Equal(["MeasurementImage", "Measurements", "Report"], upload.Parts.Select(p => p.Description).OfType<string>().Order(StringComparer.Ordinal));
            var sentText = System.Text.Encoding.UTF8.GetString(upload.Parts.Single(p => p.Description == "Measurements").Content);
            Assert.Contains("Filename:\t" + WholeRoad.AfterAlignmentName + ".txt", sentText, StringComparison.Ordinal);
            using (var pdf = PdfDocument.Open(upload.Parts.Single(p => p.Description == "Report").Content))
            {
                Assert.Equal(2, pdf.NumberOfPages);
            }

            Assert.False(Directory.Exists(road.WorkOrderFolder), "the sent folder was kept");

            // Every screen passed is pictured, numbered in order.
            Assert.Equal(road.Road.Pictures.Count, Directory.GetFiles(pictures, "*.png").Length);
            Assert.EndsWith("01-start.png", road.Road.Pictures[0], StringComparison.Ordinal);
            Assert.Contains(road.Road.Pictures, p => p.EndsWith("-work-order-opened.png", StringComparison.Ordinal));
            Assert.EndsWith("-uploaded.png", road.Road.Pictures[^1], StringComparison.Ordinal);
            RoadPictures.AssertNoTwoAlike(pictures);

            // The road ends with where its files are now, each path there as printed.
            var lines = output.ToString().Split('\n').Select(l => l.TrimEnd('\r')).ToList();
            var end = lines.FindIndex(l => l.StartsWith("data folder ", StringComparison.Ordinal) && l.EndsWith("now holds:", StringComparison.Ordinal));
            Assert.True(end >= 0, "no list of what the data folder holds");
            var listed = lines.Skip(end + 1).TakeWhile(l => l.StartsWith("  ", StringComparison.Ordinal)).ToList();
            Assert.Contains(listed, l => l.EndsWith(Path.Combine(SharePlugin.Outbox, ReportRoad.ReportName + ".pdf"), StringComparison.Ordinal));
            Assert.Equal(road.Kept.Count, listed.Count(l => l.StartsWith("    ", StringComparison.Ordinal)));
            foreach (var line in listed)
            {
                var at = line.IndexOf(rig.Root, StringComparison.Ordinal);
                if (at >= 0)
                {
                    var path = line[at..].Split(" (")[0];
                    Assert.True(File.Exists(path) || Directory.Exists(path), $"printed but not there: {path}");
                }
            }

            Directory.CreateDirectory(keep);
            foreach (var picture in Directory.GetFiles(pictures, "*.png"))
            {
                File.Copy(picture, Path.Combine(keep, Path.GetFileName(picture)));
            }

            return passed;
        }
        finally
        {
            log.WriteLine(output.ToString());
            await rig.DisposeAsync();
        }
    }
}
