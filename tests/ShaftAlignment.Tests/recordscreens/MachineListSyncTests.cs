/*
 * Drives the Sync button of the machine list against a simulated cloud server and checks both what
 * the server received and what is left on disk. A test starts the cloud app over a temporary data
 * root, logs in, enters the list, taps Sync and polls until a folder, a log line or the spinner
 * shows the outcome. To have something sent, it writes measurements into a fetched work-order
 * folder and marks the row done before the next tap. Records that were not sent are then expected
 * in the default save folder.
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
    /// Joined with semicolons, these lines are the server's MeasurementText; the first test expects
    /// the sync to write them back one per line, so no entry may hold a semicolon itself.
    /// </summary>
    private static readonly string[] MachineText = MachineFiles.WorkOrderText("Compressor");

    private static async Task<(CloudApp Cloud, TempFolder Root)> Start()
    {
        var root = TempFolder.DataRoot("list-sync");
        var cloud = await CloudApp.Start();
        return (cloud, root);
    }

    /// <summary>
    /// Undoes Start in reverse order, so the app is shut down while its data root still exists.
    /// Callers run it in a finally block because a failed assertion would otherwise leave both
    /// behind.
    /// </summary>
    private static async Task Stop(CloudApp cloud, TempFolder root)
    {
        await cloud.DisposeAsync();
        root.Dispose();
    }

    /// <summary>
    /// The count runs over the whole log and never falls, so a caller compares it with a count
    /// taken earlier instead of with a fixed number.
    /// </summary>
    private static int Logins(CloudApp cloud) => cloud.App.Log.Entries.Count(e => e.Text.StartsWith("App user [", StringComparison.Ordinal));

    /// <summary>
    /// Calls OnEnter directly instead of tapping through the start screen, and returns before the
    /// rows are there; a test that reads rows calls WaitUntilListed first.
    /// </summary>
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

            // The sync ends with the login of its automatic send.
            var logins = Logins(cloud) + 2;
            cloud.Technician.Tap(Panel + "/SyncButton");
            // Folder 22 alone would end the wait too early, since the automatic send still has to
            // log in after the fetch. The login count was taken before the tap, so the login made
            // by LogIn does not count towards the two.
            Assert.True(cloud.Technician.WaitForServer(() => Directory.Exists(CloudHelpers.WorkOrderSavePath(22)) && Logins(cloud) >= logins && !cloud.Technician.Sees(Panel + "/WaitSpinner"), 30));
            Assert.True(cloud.Technician.WaitUntilListed());

            Assert.Equal(MachineText, File.ReadAllLines(Path.Combine(CloudHelpers.WorkOrderSavePath(21), CloudHelpers.machineDataFileName)));
            Assert.Equal(["Compressor", "Fan"], controller._machineList!.Items().Select(i => i._machineName!.Value).Order(StringComparer.Ordinal));

            // Work order 21 is measured and done; a soft-foot text and an older run stay behind after it is sent.
            var folder = CloudHelpers.WorkOrderSavePath(21);
            // The write times set the order: Newest is one minute old, Feet five and Older ten.
            // Older has its picture and still stays behind, because the soft-foot text lies
            // between it and the newest run.
            ReportApp.SaveMeasurement(folder, "Newest", DateTime.Now.AddMinutes(-1));
            File.WriteAllLines(Path.Combine(folder, "Feet.txt"), ["", "", "", "", "", "", "", "", "Measurement type:\tSoftfoot"]);
            File.SetLastWriteTime(Path.Combine(folder, "Feet.txt"), DateTime.Now.AddMinutes(-5));
            ReportApp.SaveMeasurement(folder, "Older", DateTime.Now.AddMinutes(-10));
            controller.SetWorkOrderDone(controller._machineList.Items().Single(i => i._machineName!.Value == "Compressor")._workOrder!);

            cloud.Technician.Tap(Panel + "/SyncButton");
            Assert.True(cloud.Technician.WaitForServer(() => !Directory.Exists(folder), 30), "the sent folder was not removed");

            var upload = Assert.Single(cloud.Server.Uploads);
            Assert.Contains("\"RelatedWorkOrderId\":21", upload.RootJson, StringComparison.Ordinal);
            Assert.Equal(3, upload.Parts.Count); // the root, the newest text and its picture
            var kept = Directory.GetFiles(CloudHelpers.DefaultSavePath).Select(f => Path.GetFileName(f)!).Order(StringComparer.Ordinal);
            Assert.Equal(["Feet.txt", "Older.png", "Older.txt"], kept);
            Assert.True(Directory.Exists(CloudHelpers.WorkOrderSavePath(22)));
            // Work order 22 is still on disk but was never set done, so it does not count as
            // waiting to be sent.
            Assert.Equal(0, controller.wosToSend);
        }
        finally
        {
            await Stop(cloud, root);
        }
    }

    /// <summary>
    /// Ten texts written in the same second, one of them without its picture: the upload sends the
    /// run up to that one (equal times in name order) and, once sent, exactly what went into its
    /// message goes; every other text is kept beside its own picture, and so are a sub-folder and a
    /// link out of the data folder's target.
    /// </summary>
    [Fact]
    public async Task After_an_upload_exactly_what_its_message_held_is_gone_and_every_record_it_did_not_hold_is_kept_whole()
    {
        var (cloud, root) = await Start();
        var outside = HostileFolders.Outside();
        try
        {
            cloud.Server.AddWorkOrder(new ServerWorkOrder { Id = 31, Title = "Ties", MachineName = "Compressor", DueDate = DateTime.Now.AddDays(9), MeasurementText = string.Join(";", MachineText) });
            Assert.True(cloud.LogIn());
            var controller = Enter();
            cloud.Technician.Tap(Panel + "/SyncButton");
            var folder = CloudHelpers.WorkOrderSavePath(31);
            Assert.True(cloud.Technician.WaitForServer(() => Directory.Exists(folder) && !cloud.Technician.Sees(Panel + "/WaitSpinner"), 30));
            Assert.True(cloud.Technician.WaitUntilListed());

            var second = DateTime.Now.AddMinutes(-2);
            // Cuts the time to a whole second, for example 12:00:05.1234567 to 12:00:05, so that
            // all ten runs tie even where file times are stored without fractions.
            second = second.AddTicks(-(second.Ticks % TimeSpan.TicksPerSecond));
            string[] names = ["Run 0", "Run 1", "Run 2", "Run 3", "Run 4", "Run 5", "Run 6", "Run 7", "Run 8", "Run 9"];
            foreach (var name in names)
            {
                ReportApp.SaveMeasurement(folder, name, second);
            }

            // With equal times the name decides, so Run 0 to Run 4 form the run that is sent and
            // the missing picture of Run 5 ends it.
            File.Delete(Path.Combine(folder, "Run 5.png"));
            RecordsFolder.File(Path.Combine(folder, "Photos"), "Bearing.jpg", "photo");
            RecordsFolder.File(outside, "Run 9 outside.png", "not ours");
            // The link is named like a picture of Run 9 but leads outside the data root; it must
            // be neither moved as a record nor followed to its target.
            File.CreateSymbolicLink(Path.Combine(folder, "Run 9 outside.png"), Path.Combine(outside, "Run 9 outside.png"));
            controller.SetWorkOrderDone(controller._machineList!.Items().Single(i => i._machineName!.Value == "Compressor")._workOrder!);

            cloud.Technician.Tap(Panel + "/SyncButton");
            Assert.True(cloud.Technician.WaitForServer(() => !Directory.Exists(folder), 30), "the sent folder was not removed");

            var upload = Assert.Single(cloud.Server.Uploads);
            // The first part is the root JSON. Among the others a leading 'M' picks out the
            // measurement texts, since a PNG picture starts with another byte.
            var sentTexts = upload.Parts.Skip(1).Select(p => p.Content).Where(c => c.Length > 0 && c[0] == (byte)'M').Select(System.Text.Encoding.UTF8.GetString).ToList();
            Assert.Equal(5, sentTexts.Count);
            var kept = Directory.GetFiles(CloudHelpers.DefaultSavePath).Select(f => Path.GetFileName(f)!).Order(StringComparer.Ordinal);
            Assert.Equal(["Run 5.txt", "Run 6.png", "Run 6.txt", "Run 7.png", "Run 7.txt", "Run 8.png", "Run 8.txt", "Run 9.png", "Run 9.txt"], kept);
            Assert.Equal("photo", File.ReadAllText(Path.Combine(CloudHelpers.DefaultSavePath, "Photos", "Bearing.jpg")));
            Assert.Equal("not ours", File.ReadAllText(Path.Combine(outside, "Run 9 outside.png")));
            Assert.Contains(cloud.App.Log.Lines(LogLevel.Warning), w => w.Contains("is a link out of the data folder", StringComparison.Ordinal));
        }
        finally
        {
            Directory.Delete(outside, recursive: true);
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
            // Both steps are needed for the login to fail: the old password no longer matches, and
            // the token from the first login is no longer known to the server.
            cloud.Server.AddUser(CloudApp.User, "changed on the server");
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
