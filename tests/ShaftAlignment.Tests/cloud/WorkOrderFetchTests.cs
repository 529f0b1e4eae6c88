using Platform;
using ShaftAlignment.Tests.Fixtures;
using ShaftAlignment.Tests.Records;
using ShaftAlignment.ViewControllers;
using Simulation.Cloud;

namespace ShaftAlignment.Tests.Cloud;

/// <summary>
/// The technician syncs the machine list against a work-order server that holds many work orders,
/// large ones and some the device cannot take: every work order that can be stored arrives, each
/// folder is written whole or kept as it was, and nothing is written outside the data folder.
/// </summary>
[Collection("App")]
public sealed class WorkOrderFetchTests : IAsyncLifetime
{
    private const string Panel = global::Simulation.Technician.MachineListPanel;

    private static readonly string[] MachineText = MachineFiles.WorkOrderText("Compressor");

    private CloudApp cloud = null!;

    public async Task InitializeAsync()
    {
        cloud = await CloudApp.Start();
        Assert.True(cloud.LogIn());
    }

    public async Task DisposeAsync() => await cloud.DisposeAsync();

    private MachineListController List => SceneObject.FindComponent<MachineListController>(includeInactive: true)!;

    private static ServerWorkOrder Order(int id, string? text = null) => new()
    {
        Id = id,
        Title = "Order " + id,
        MachineName = "Machine " + id,
        DueDate = DateTime.Now.AddDays(9),
        MeasurementText = text ?? string.Join(";", MachineText),
    };

    private static string DataOf(int id) => Path.Combine(CloudHelpers.WorkOrderSavePath(id), CloudHelpers.machineDataFileName);

    // A sync logs in twice: to fetch, then to send the completed work orders.
    private void Sync()
    {
        var logins = Logins();
        Assert.True(cloud.Technician.SyncMachineList(() => Logins() >= logins + 2, 120), "the sync did not end");
    }

    private int Logins() => cloud.App.Log.Entries.Count(e => e.Text.StartsWith("App user [", StringComparison.Ordinal));

    private void OpenList() => Assert.True(cloud.Technician.OpenMachineList(), "the machine list did not open");

    [Fact]
    public void Of_250_pending_work_orders_the_next_sync_fetches_the_50_not_yet_on_the_device_and_the_list_says_they_wait()
    {
        for (var id = 1; id <= 250; id++)
        {
            cloud.Server.AddWorkOrder(Order(id));
        }

        OpenList();
        Sync();
        Assert.Equal(200, CloudHelpers.GetLocalWorkOrderDirectories().Count);
        Assert.True(cloud.Technician.Sees(Panel + "/MoreWaiting"));
        Assert.Equal("50" + MachineListController.MoreWaitingTail, cloud.Technician.Read(Panel + "/MoreWaiting"));

        Sync();

        Assert.Equal(250, CloudHelpers.GetLocalWorkOrderDirectories().Count);
        Assert.All(Enumerable.Range(201, 50), id => Assert.True(File.Exists(DataOf(id)), "work order " + id + " never arrived"));
        Assert.False(cloud.Technician.Sees(Panel + "/MoreWaiting"));
        Assert.Equal(250, List._machineList!.Length);
    }

    /// <summary>The new "machine.data" cannot be written (its temporary name is taken by a folder): the old one stays, and so does the row.</summary>
    [Fact]
    public void A_machine_file_that_cannot_be_written_leaves_the_one_before_in_place()
    {
        cloud.Server.AddWorkOrder(Order(21));
        OpenList();
        Sync();
        var before = File.ReadAllLines(DataOf(21));
        Directory.CreateDirectory(DataOf(21) + ".part");
        cloud.Server.AddWorkOrder(Order(21, "Machine name:\tReplaced"));

        Sync();

        Assert.Equal(before, File.ReadAllLines(DataOf(21)));
        Assert.Contains(cloud.App.Log.Lines(LogLevel.Warning), w => w.StartsWith("The work order 21 could not be stored: ", StringComparison.Ordinal));
        Assert.Contains(List._machineList!.Items(), r => r._workOrder!.Id == 21);
    }

    /// <summary>
    /// A work order fetched again that cannot be stored whole (a folder stands in the temporary name
    /// of one of its two files): "work.order" and "machine.data" both stay as they were, with or without
    /// a machine text of its own, and the failure is said.
    /// </summary>
    [Theory]
    [InlineData("machine.data.part", true)]
    [InlineData("work.order.part", true)]
    [InlineData("machine.data.part", false)]
    public void A_work_order_fetched_again_that_cannot_be_stored_whole_stays_as_it_was(string blocked, bool withText)
    {
        cloud.Server.AddWorkOrder(Order(21));
        OpenList();
        Sync();
        var folder = CloudHelpers.WorkOrderSavePath(21);
        var order = File.ReadAllLines(Path.Combine(folder, CloudHelpers.workOrderDataFileName));
        var machine = File.ReadAllLines(DataOf(21));
        Directory.CreateDirectory(Path.Combine(folder, blocked));
        cloud.Server.AddWorkOrder(new ServerWorkOrder { Id = 21, Title = "Renamed", MachineName = "Other", MeasurementText = withText ? "Machine name:\tReplaced" : null });

        Sync();

        Assert.Equal(order, File.ReadAllLines(Path.Combine(folder, CloudHelpers.workOrderDataFileName)));
        Assert.Equal(machine, File.ReadAllLines(DataOf(21)));
        Assert.Contains(cloud.App.Log.Lines(LogLevel.Warning), w => w.StartsWith("The work order 21 could not be stored: ", StringComparison.Ordinal));
        Assert.Equal(["Order 21"], List._machineList!.Items().Select(r => r._workOrder!.Title));
    }

    /// <summary>A link standing in a temporary name of a work order's files is set aside: what it leads to is never written, and both files arrive.</summary>
    [Theory]
    [InlineData("work.order.part")]
    [InlineData("machine.data.part")]
    public void A_link_in_a_work_orders_temporary_name_is_never_written_through(string temporary)
    {
        var outside = HostileFolders.Outside();
        try
        {
            var victim = Path.Combine(outside, "victim.txt");
            File.WriteAllText(victim, "the user's");
            var folder = CloudHelpers.WorkOrderSavePath(26);
            Directory.CreateDirectory(folder);
            File.CreateSymbolicLink(Path.Combine(folder, temporary), victim);
            cloud.Server.AddWorkOrder(Order(26));
            OpenList();

            Sync();

            Assert.Equal("the user's", File.ReadAllText(victim));
            Assert.Equal(MachineText, File.ReadAllLines(DataOf(26)));
            Assert.Equal("Order 26", File.ReadAllLines(Path.Combine(folder, CloudHelpers.workOrderDataFileName))[1]);
            Assert.All(new[] { CloudHelpers.workOrderDataFileName, CloudHelpers.machineDataFileName }, name => Assert.Null(new FileInfo(Path.Combine(folder, name)).LinkTarget));
            Assert.Equal(victim, new FileInfo(Path.Combine(folder, temporary + WholeFiles.SetAsideSuffix)).LinkTarget);
        }
        finally
        {
            Directory.Delete(outside, recursive: true);
        }
    }

    /// <summary>
    /// One work order's folder name is taken by a file, another's is a link out of the data folder:
    /// both are skipped with a warning, nothing is written outside, the third is stored, and the
    /// completed work order on the device is still sent.
    /// </summary>
    [Fact]
    public void A_folder_name_taken_by_a_file_or_a_link_out_skips_that_work_order_and_stores_the_others()
    {
        var outside = HostileFolders.Outside();
        try
        {
            var done = CloudHelpers.WorkOrderSavePath(34);
            Directory.CreateDirectory(done);
            CloudHelpers.writeWoToFile(new AlignmentClient.WorkOrder { Id = 34, Title = "Done" }, Path.Combine(done, CloudHelpers.workOrderDataFileName));
            File.WriteAllLines(Path.Combine(done, CloudHelpers.machineDataFileName), MachineText);
            ReportApp.SaveMeasurement(done, "Final", DateTime.Now.AddMinutes(-1));
            File.WriteAllText(Path.Combine(done, CloudHelpers.woDoneFileName), string.Empty);
            File.WriteAllText(CloudHelpers.WorkOrderSavePath(31), "a file of the user's");
            HostileFolders.LinkFolder(CloudHelpers.WorkOrderSavePath(32), outside);
            foreach (var id in new[] { 31, 32, 33 })
            {
                cloud.Server.AddWorkOrder(Order(id));
            }

            OpenList();
            Assert.True(cloud.Technician.SyncMachineList(() => !Directory.Exists(done), 120), "the completed work order was not sent");

            Assert.Equal("a file of the user's", File.ReadAllText(CloudHelpers.WorkOrderSavePath(31)));
            Assert.Empty(Directory.GetFileSystemEntries(outside));
            Assert.Equal(MachineText, File.ReadAllLines(DataOf(33)));
            var warnings = cloud.App.Log.Lines(LogLevel.Warning);
            Assert.Contains(warnings, w => w.StartsWith("The work order 31 is not stored: ", StringComparison.Ordinal) && w.EndsWith("is a file, not a folder.", StringComparison.Ordinal));
            Assert.Contains(warnings, w => w.StartsWith("The work order 32 is not stored: ", StringComparison.Ordinal) && w.EndsWith("is a link out of the data folder.", StringComparison.Ordinal));
            Assert.Contains(cloud.Server.Uploads, u => u.RootJson.Contains("\"RelatedWorkOrderId\":34", StringComparison.Ordinal));
            Assert.Equal([33], List._machineList!.Items().Select(r => r._workOrder!.Id));
        }
        finally
        {
            Directory.Delete(outside, recursive: true);
        }
    }

    /// <summary>A measurement text the list could never read (over 1 MiB) is refused; the work orders beside it arrive.</summary>
    [Fact]
    public void A_work_order_whose_measurement_text_is_larger_than_a_record_is_refused_and_the_others_arrive()
    {
        var huge = "Machine name:\tHuge;" + new string('x', (int)RecordFiles.MaxRecordBytes);
        cloud.Server.AddWorkOrder(Order(41, huge));
        cloud.Server.AddWorkOrder(Order(42));
        cloud.App.ExpectError("Calling await client.GetWorkOrder(workorderid) resulted in an exception: The measurement text of the work order 41 has");
        OpenList();

        Sync();

        Assert.False(Directory.Exists(CloudHelpers.WorkOrderSavePath(41)));
        Assert.Equal(MachineText, File.ReadAllLines(DataOf(42)));
    }

    /// <summary>Each work order is on the device once it arrived: the session keeps none of their texts.</summary>
    [Fact]
    public void A_fetched_work_order_is_stored_as_it_arrives_and_its_text_let_go()
    {
        cloud.Server.AddWorkOrder(Order(17, "Machine name:\tPump 3;Unit:\tmm"));
        cloud.Server.AddWorkOrder(new ServerWorkOrder { Id = 23, Title = "Fan", MachineName = "Fan 1" });

        cloud.FetchWorkOrders();

        Assert.Equal([17, 23], cloud.Session.WorkOrders.Select(w => w.Id));
        Assert.All(cloud.Session.WorkOrders, w => Assert.Null(w.LastAlignmentData));
        Assert.Equal(["Machine name:\tPump 3", "Unit:\tmm"], File.ReadAllLines(DataOf(17)));
        Assert.Contains("Machine name:\tFan 1", File.ReadAllLines(DataOf(23)));
    }
}
