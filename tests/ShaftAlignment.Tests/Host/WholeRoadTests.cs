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
    public Task A_road_run_again_after_one_cut_off_once_its_work_order_was_done_resumes() => Road(
        "whole-road-again",
        pictures: false,
        prepare: () =>
        {
            var left = Path.Combine(DataRoots.PrivateData, CloudHelpers.UsersFolderName, CloudHelpers.FolderNameOf(CloudRoad.User), CloudHelpers.WorkOrderFolderPrefix + CloudRoad.WorkOrderId);
            Directory.CreateDirectory(left);
            File.WriteAllLines(Path.Combine(left, CloudHelpers.workOrderDataFileName), [CloudRoad.WorkOrderId.ToString(System.Globalization.CultureInfo.InvariantCulture), "Earlier", string.Empty, "C", "D", CloudRoad.WorkOrderMachine]);
            File.WriteAllLines(Path.Combine(left, CloudHelpers.machineDataFileName), CloudRoad.WorkOrderMachineData);
            ReportApp.SaveMeasurement(left, "Earlier run", DateTime.Now.AddHours(-1));
            File.WriteAllText(Path.Combine(left, CloudHelpers.woDoneFileName), string.Empty);
        },
        check: (road, output, cloud, _) =>
        {
            Assert.Contains("work order 17: left done by an earlier run; this sync sends it", output, StringComparison.Ordinal);
            Assert.Equal(2, cloud.Server!.Uploads.Count);
            Assert.Contains("kept: each text beside its own picture", output, StringComparison.Ordinal);
            Assert.False(Directory.Exists(road.WorkOrderFolder), "the sent folder was kept");
        });

    [Fact]
    public Task The_whole_road_measures_the_work_order_aligns_the_machine_and_uploads_it() => Road(
        "whole-road",
        pictures: true,
        prepare: null,
        check: (road, output, cloud, pictures) =>
        {
            // The result beside the misalignment built in, before the alignment.
            Assert.Equal(8, road.MeasuredResult.Count);
            Assert.All(road.MeasuredResult, row => Assert.True(row.Matches, $"{row.Name}: built in {row.BuiltIn} {row.BuiltInGrade}, shown {row.Shown} {row.ShownGrade}"));
            Assert.Contains(road.MeasuredResult, row => row.BuiltInGrade != "within");

            // The save's text and picture (moved out of the sent folder, being older than the sent run).
            Assert.EndsWith("Pump 3.txt", road.SavedText, StringComparison.Ordinal);
            Assert.Contains(Path.Combine(CloudHelpers.DefaultSavePath, "Pump 3.txt"), road.Kept);
            Assert.Contains(Path.Combine(CloudHelpers.DefaultSavePath, Path.GetFileName(road.SavedPicture!)), road.Kept);

            // Live alignment within tolerance; the measurement after it says so too.
            Assert.Contains("live alignment: within tolerance", output, StringComparison.Ordinal);
            Assert.Contains("after alignment: both directions within tolerance", output, StringComparison.Ordinal);
            Assert.All(road.Road.Result, row => Assert.True(row.Matches, row.Name));

            // The loose foot found.
            Assert.Contains("soft foot: foot 2 found loose", output, StringComparison.Ordinal);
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
            Assert.Equal(road.Road.Pictures.Count, Directory.GetFiles(pictures!, "*.png").Length);
            Assert.EndsWith("01-start.png", road.Road.Pictures[0], StringComparison.Ordinal);
            Assert.Contains(road.Road.Pictures, p => p.EndsWith("-work-order-opened.png", StringComparison.Ordinal));
            Assert.EndsWith("-uploaded.png", road.Road.Pictures[^1], StringComparison.Ordinal);
        });

    // The whole road on a data root of its own (prepared first when asked), its server on loopback; the root goes afterwards.
    private async Task Road(string name, bool pictures, Action? prepare, Action<WholeRoad, string, CloudRoad, string?> check)
    {
        var root = Path.Combine(Path.GetTempPath(), name + "-" + Guid.NewGuid().ToString("N"));
        var pictureFolder = pictures ? Path.Combine(root, "screens") : null;
        var previousServer = WebManager.DefaultServer;
        DataRoots.Configure(root);
        Credentials.Use(new MemoryCredentialStore());
        prepare?.Invoke();
        var cloud = await CloudRoad.Start(server: null);
        using var output = new StringWriter();
        try
        {
            var train = MeasuringRoad.Train();
            train.Misalign(verticalOffset: 0.33, verticalAngle: 0.00044, horizontalOffset: -0.30, horizontalAngle: 0.00025);
            using var units = UnitRig.Clamp(train);
            using var app = units.Boot(remembered: false);
            var road = WholeRoad.Build(new Technician(app.Runtime, train), output, pictureFolder, cloud);

            Assert.True(road.Run(), output.ToString());
            check(road, output.ToString(), cloud, pictureFolder);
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
