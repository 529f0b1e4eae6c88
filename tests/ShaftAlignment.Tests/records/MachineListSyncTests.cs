/*
 * Drives the sync button of the machine list against a simulated cloud server and checks both the
 * files on disk and what the server received. Start points the data folders at a fresh temporary
 * root and then boots the app; Stop undoes this in reverse, so the tests call it from a finally
 * block. The data root is shared by the whole process, and xUnit runs the tests of one collection
 * one after another, which keeps two roots from being in use at once within it.
 */
using Platform;
using Simulation.Cloud;
using ShaftAlignment.Tests.Fixtures;
using ShaftAlignment.ViewControllers;

namespace ShaftAlignment.Tests.Records;

[Collection("App")]
public sealed class MachineListSyncTests
{
    private const string Panel = "/MachineListCanvas/MachineListPanel";

    /// <summary>
    /// Joined with semicolons, this becomes the measurement text of a work order, so no entry may
    /// contain a semicolon. The empty entries must come out of the sync as blank lines.
    /// </summary>
    private static readonly string[] MachineText =
    [
        "Asset ID:\tTBD", "Coupling ID:\tTBD", "Machine name:\tCompressor", "Date:\t2026-01-05 10:00", "Application:\tHorizontal",
        string.Empty, "Unit:\tmm", "Resolution Angle:\t0.001", "Resolution Offset:\t0.01", "Tolerance Angle:\t0.07",
        "Tolerance Offset:\t0.07", "Rpm:\t2000-3000", "Measurement method:\tTripoint", "Number of positions:\t3", string.Empty,
        "Distances:", "Dist F-F\t80", "Dist FS-FS\t80", "Dist FS-F\t105", "Diameter C\t100",
    ];

    private static async Task<(CloudApp Cloud, string Root)> Start()
    {
        var root = Path.Combine(Path.GetTempPath(), "list-sync-" + Guid.NewGuid().ToString("N"));
        // Set before the app starts, so that data paths used during startup already fall under
        // this root.
        DataRoots.Configure(root);
        var cloud = await CloudApp.Start();
        return (cloud, root);
    }

    private static async Task Stop(CloudApp cloud, string root)
    {
        // The app is stopped before its root is reset and deleted, so it isn't still using the
        // folder while that goes.
        await cloud.DisposeAsync();
        DataRoots.Reset();
        try
        {
            // A file still held open doesn't fail the test; what couldn't be deleted stays in the
            // temp folder.
            Directory.Delete(root, recursive: true);
        }
        catch (IOException)
        {
        }
    }

    private static MachineListController Enter()
    {
        var controller = SceneObject.FindComponent<MachineListController>(includeInactive: true)!;
        controller.OnEnter();
        return controller;
    }

    [Fact]
    public async Task Sync_stores_the_pending_work_orders_and_sends_the_completed_one_keeping_what_it_did_not_send()
    {
        var (cloud, root) = await Start();
        try
        {
            cloud.Server.AddWorkOrder(new ServerWorkOrder { Id = 21, Title = "Pump line", MachineName = "Compressor", DueDate = DateTime.Now.AddDays(9), MeasurementText = string.Join(";", MachineText) });
            cloud.Server.AddWorkOrder(new ServerWorkOrder { Id = 22, Title = "Fan", MachineName = "Fan" });
            Assert.True(cloud.LogIn());
            var controller = Enter();
            Assert.True(cloud.Technician.Ui.CanTap(Panel + "/SyncButton"));

            cloud.Technician.Tap(Panel + "/SyncButton");
            // The folder of order 22 can appear while the sync is still running, so the spinner
            // must be gone as well.
            Assert.True(cloud.Technician.WaitForServer(() => Directory.Exists(CloudHelpers.WorkOrderSavePath(22)) && !cloud.Technician.Sees(Panel + "/WaitSpinner"), 30));

            Assert.Equal(MachineText, File.ReadAllLines(Path.Combine(CloudHelpers.WorkOrderSavePath(21), CloudHelpers.machineDataFileName)));
            Assert.Equal(["Compressor", "Fan"], controller._machineList!.Items().Select(i => i._machineName!.Value).Order(StringComparer.Ordinal));

            // Work order 21 is measured and done; a soft-foot text and an older run stay behind after it is sent.
            var folder = CloudHelpers.WorkOrderSavePath(21);
            ReportApp.SaveMeasurement(folder, "Newest", DateTime.Now.AddMinutes(-1));
            File.WriteAllLines(Path.Combine(folder, "Feet.txt"), ["", "", "", "", "", "", "", "", "Measurement type:\tSoftfoot"]);
            // Writing the file gave it the present time, which would make it newer than Newest.
            // Set back five minutes, it lies between the two runs.
            File.SetLastWriteTime(Path.Combine(folder, "Feet.txt"), DateTime.Now.AddMinutes(-5));
            ReportApp.SaveMeasurement(folder, "Older", DateTime.Now.AddMinutes(-10));
            controller.SetWorkOrderDone(controller._machineList.Items().Single(i => i._machineName!.Value == "Compressor")._workOrder!);

            cloud.Technician.Tap(Panel + "/SyncButton");
            Assert.True(cloud.Technician.WaitForServer(() => !Directory.Exists(folder), 30), "the sent folder was not removed");

            var upload = Assert.Single(cloud.Server.Uploads);
            Assert.Contains("\"RelatedWorkOrderId\":21", upload.RootJson, StringComparison.Ordinal);
            Assert.Equal(3, upload.Parts.Count); // the root, the newest text and its picture
            var kept = Directory.GetFiles(CloudHelpers.DefaultSavePath).Select(f => Path.GetFileName(f)!).Order(StringComparer.Ordinal);
            // What wasn't sent must turn up in the default save folder although the work order's
            // own folder is gone. Newest is absent because it was uploaded.
            Assert.Equal(["Feet.txt", "Older.png", "Older.txt"], kept);
            Assert.True(Directory.Exists(CloudHelpers.WorkOrderSavePath(22)));
            Assert.Equal(0, controller.wosToSend);
        }
        finally
        {
            await Stop(cloud, root);
        }
    }

    [Fact]
    public async Task A_failed_login_asks_for_the_login_and_not_for_a_newer_app()
    {
        var (cloud, root) = await Start();
        try
        {
            Assert.True(cloud.LogIn());
            var controller = Enter();
            cloud.Server.AddUser(CloudApp.User, "changed on the server");
            // The account now has another password and the server no longer knows the token from
            // the login above, so the sync has to stop at the login.
            cloud.Server.ForgetTokens();

            cloud.Technician.Tap(Panel + "/SyncButton");
            Assert.True(cloud.Technician.WaitForServer(() => cloud.App.Log.Contains("Could not sync. Not logged in"), 30));

            Assert.Equal(AppModel.PopupState.ACTIVE, cloud.Model.CloudLoginPopup);
            Assert.DoesNotContain(cloud.App.Log.Entries, e => e.Text.Contains("update your app", StringComparison.OrdinalIgnoreCase));
            Assert.False(cloud.Technician.Sees(Panel + "/WaitSpinner"));
            _ = controller;
        }
        finally
        {
            await Stop(cloud, root);
        }
    }
}
