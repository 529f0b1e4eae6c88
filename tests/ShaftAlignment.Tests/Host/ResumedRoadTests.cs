using System.Globalization;
using Platform;
using ShaftAlignment.Host;
using ShaftAlignment.Tests.Fixtures;
using Simulation;
using Xunit.Abstractions;

namespace ShaftAlignment.Tests.HostRoad;

/// <summary>The host's road run again on the data folder of a run that was cut off.</summary>
[Collection("App")]
public sealed class ResumedRoadTests(ITestOutputHelper log)
{
    /// <summary>
    /// A run cut off after "work order done" left the work order done with its files: run again on
    /// the same data folder, the first sync sends it, a second one fetches the still pending work
    /// order afresh, and the road ends uploaded as ever.
    /// </summary>
    [Fact]
    public async Task A_road_run_again_after_one_cut_off_once_its_work_order_was_done_resumes()
    {
        var rig = await WholeRoadRig.Start("whole-road-again");
        using var output = new StringWriter();
        try
        {
            var left = Path.Combine(DataRoots.PrivateData, CloudHelpers.UsersFolderName, CloudHelpers.FolderNameOf(CloudRoad.User), CloudHelpers.WorkOrderFolderPrefix + CloudRoad.WorkOrderId.ToString(CultureInfo.InvariantCulture));
            Directory.CreateDirectory(left);
            File.WriteAllLines(Path.Combine(left, CloudHelpers.workOrderDataFileName), [CloudRoad.WorkOrderId.ToString(CultureInfo.InvariantCulture), "Earlier", string.Empty, "C", "D", CloudRoad.WorkOrderMachine]);
            File.WriteAllLines(Path.Combine(left, CloudHelpers.machineDataFileName), CloudRoad.WorkOrderMachineData);
            ReportApp.SaveMeasurement(left, "Earlier run", DateTime.Now.AddHours(-1));
            File.WriteAllText(Path.Combine(left, CloudHelpers.woDoneFileName), string.Empty);
            var road = WholeRoad.Build(new Technician(rig.App.Runtime, rig.Train), output, null, rig.Cloud);

            Assert.True(road.Run(), output.ToString());

            Assert.Contains("work order 17: left done by an earlier run; this sync sends it", output.ToString(), StringComparison.Ordinal);
            Assert.Equal(2, rig.Cloud.Server!.Uploads.Count);
            Assert.Contains("kept: each text beside its own picture", output.ToString(), StringComparison.Ordinal);
            Assert.False(Directory.Exists(road.WorkOrderFolder), "the sent folder was kept");
        }
        finally
        {
            log.WriteLine(output.ToString());
            await rig.DisposeAsync();
        }
    }

    /// <summary>
    /// Run again on the data folder of a finished run, whose first save and soft-foot check were kept
    /// back from the upload under the same names: the report is made of this run's pictures only.
    /// </summary>
    [Fact]
    public async Task A_road_run_again_on_a_finished_data_folder_reports_only_the_pictures_it_saved()
    {
        var rig = await WholeRoadRig.Start("whole-road-finished");
        using var output = new StringWriter();
        try
        {
            foreach (var name in new[] { RecordsRoad.DefaultName, "Softfoot" })
            {
                ReportApp.SaveMeasurement(CloudHelpers.DefaultSavePath, name, DateTime.Now.AddHours(-1));
            }

            var road = WholeRoad.Build(new Technician(rig.App.Runtime, rig.Train), output, null, rig.Cloud);

            Assert.True(road.Run(), output.ToString());

            Assert.Contains("report: 5 pictures listed, 3 ticked (this run's)", output.ToString(), StringComparison.Ordinal);
            Assert.Equal(2, road.ReportPages);
            Assert.All(road.SavedPictures, p => Assert.DoesNotContain(CloudHelpers.DefaultSavePath, p, StringComparison.Ordinal));
        }
        finally
        {
            log.WriteLine(output.ToString());
            await rig.DisposeAsync();
        }
    }
}
