using Platform;
using ShaftAlignment.Host;
using ShaftAlignment.Tests.Fixtures;
using Simulation;
using UglyToad.PdfPig;
using Xunit.Abstractions;

namespace ShaftAlignment.Tests.HostRoad;

/// <summary>The host's main job end to end, as the host runs it: from the login and the fetched work order to its upload.</summary>
[Collection("App")]
public sealed class WholeRoadTests(ITestOutputHelper log)
{
    [Fact]
    public async Task The_whole_road_measures_the_work_order_aligns_the_machine_and_uploads_it()
    {
        var rig = await WholeRoadRig.Start("whole-road");
        var pictures = Path.Combine(rig.Root, "screens");
        var cloud = rig.Cloud;
        using var output = new StringWriter();
        try
        {
            var road = WholeRoad.Build(new Technician(rig.App.Runtime, rig.Train), output, pictures, cloud);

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
            // Before the first sync and after the last upload the list is empty, nothing selected, nothing to confirm.
            RoadPictures.AssertNoTwoAlike(pictures, ["machine-list", "machine-list-synced"]);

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
        }
        finally
        {
            log.WriteLine(output.ToString());
            await rig.DisposeAsync();
        }
    }
}
