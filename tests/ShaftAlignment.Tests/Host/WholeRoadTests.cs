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
    /// <summary>
    /// A run cut off after "work order done" left the work order done with its files: run again on
    /// the same data folder, the first sync sends it, a second one fetches the still pending work
    /// order afresh, and the road ends uploaded as ever.
    /// </summary>
    [Fact]
    public async Task A_road_run_again_after_one_cut_off_once_its_work_order_was_done_resumes()
    {
        var root = Path.Combine(Path.GetTempPath(), "whole-road-again-" + Guid.NewGuid().ToString("N"));
        var previousServer = WebManager.DefaultServer;
        DataRoots.Configure(root);
        Credentials.Use(new MemoryCredentialStore());
        var left = Path.Combine(DataRoots.PrivateData, CloudHelpers.UsersFolderName, CloudHelpers.FolderNameOf(CloudRoad.User), CloudHelpers.WorkOrderFolderPrefix + CloudRoad.WorkOrderId);
        Directory.CreateDirectory(left);
        File.WriteAllLines(Path.Combine(left, CloudHelpers.workOrderDataFileName), [CloudRoad.WorkOrderId.ToString(System.Globalization.CultureInfo.InvariantCulture), "Earlier", string.Empty, "C", "D", CloudRoad.WorkOrderMachine]);
        File.WriteAllLines(Path.Combine(left, CloudHelpers.machineDataFileName), CloudRoad.WorkOrderMachineData);
        ReportApp.SaveMeasurement(left, "Earlier run", DateTime.Now.AddHours(-1));
        File.WriteAllText(Path.Combine(left, CloudHelpers.woDoneFileName), string.Empty);
        var cloud = await CloudRoad.Start(server: null);
        using var output = new StringWriter();
        try
        {
            var train = MeasuringRoad.Train();
            train.Misalign(verticalOffset: 0.33, verticalAngle: 0.00044, horizontalOffset: -0.30, horizontalAngle: 0.00025);
            using var units = UnitRig.Clamp(train);
            using var app = units.Boot(remembered: false);
            var road = WholeRoad.Build(new Technician(app.Runtime, train), output, null, cloud);

            Assert.True(road.Run(), output.ToString());

            Assert.Contains("work order 17: left done by an earlier run; this sync sends it", output.ToString(), StringComparison.Ordinal);
            Assert.Equal(2, cloud.Server!.Uploads.Count);
            Assert.Contains("kept: each text beside its own picture", output.ToString(), StringComparison.Ordinal);
            Assert.False(Directory.Exists(road.WorkOrderFolder), "the sent folder was kept");
        }
        finally
        {
            log.WriteLine(output.ToString());
            await cloud.DisposeAsync();
            WebManager.DefaultServer = previousServer;
            Credentials.Reset();
            DataRoots.Reset();
            try
            {
                Directory.Delete(root, recursive: true);
            }
            catch (IOException)
            {
            }
        }
    }

    [Fact]
    public async Task The_whole_road_measures_the_work_order_aligns_the_machine_and_uploads_it()
    {
        var root = Path.Combine(Path.GetTempPath(), "whole-road-" + Guid.NewGuid().ToString("N"));
        var pictures = Path.Combine(root, "screens");
        var previousServer = WebManager.DefaultServer;
        DataRoots.Configure(root);
        Credentials.Use(new MemoryCredentialStore());
        var cloud = await CloudRoad.Start(server: null);
        using var output = new StringWriter();
        try
        {
            var train = MeasuringRoad.Train();
            train.Misalign(verticalOffset: 0.33, verticalAngle: 0.00044, horizontalOffset: -0.30, horizontalAngle: 0.00025);
            using var units = UnitRig.Clamp(train);
            using var app = units.Boot(remembered: false);
            var road = WholeRoad.Build(new Technician(app.Runtime, train), output, pictures, cloud);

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

            // The report: three pictures, two pages as read back.
            Assert.Equal(2, road.ReportPages);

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
        }
        finally
        {
            log.WriteLine(output.ToString());
            await cloud.DisposeAsync();
            WebManager.DefaultServer = previousServer;
            Credentials.Reset();
            DataRoots.Reset();
            try
            {
                Directory.Delete(root, recursive: true);
            }
            catch (IOException)
            {
            }
        }
    }
}
