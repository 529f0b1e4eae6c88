using Platform;
using ShaftAlignment.AlignmentClient;
using ShaftAlignment.Tests.Fixtures;
using ShaftAlignment.ViewControllers;
using ShaftAlignment.WidgetControls;

namespace ShaftAlignment.Tests.Cloud;

/// <summary>How downloaded work orders show: an undated one's status, and the user's folders in the report composer only while logged in.</summary>
[Collection("App")]
public sealed class WorkOrderListingTests
{
    private static readonly string[] MachineText = MachineFiles.WorkOrderText("Undated");

    /// <summary>
    /// An undated work order takes the time of reading as its date; its status, read a moment later,
    /// is overdue, and due soon only when the clock gave both readings the same time.
    /// </summary>
    [Theory]
    [InlineData(0, WorkOrderStatus.Status.DUE_SOON)]
    [InlineData(1, WorkOrderStatus.Status.OVERDUE)]
    public void An_undated_work_order_is_overdue_unless_both_clock_readings_are_equal(int ticksPerReading, WorkOrderStatus.Status expected)
    {
        using var app = ReportApp.Boot();
        CloudHelpers.UserNameSource = () => "tech@example.com";
        var folder = CloudHelpers.WorkOrderSavePath(5);
        Directory.CreateDirectory(folder);
        CloudHelpers.writeWoToFile(new WorkOrder { Id = 5, Title = "WO 5", MachineName = "Undated" }, Path.Combine(folder, CloudHelpers.workOrderDataFileName));
        File.WriteAllLines(Path.Combine(folder, CloudHelpers.machineDataFileName), MachineText);
        var controller = SceneObject.FindComponent<MachineListController>(includeInactive: true)!;
        var now = Time.LocalNow;
        controller.LocalNow = () => now = now.AddTicks(ticksPerReading);

        Assert.True(app.Technician.OpenMachineList(), "the machine list opened");
        app.App.WaitFor(() => !controller.IsFilling, 5, "the list filled");

        var row = Assert.Single(controller._machineList!.Items());
        Assert.Equal(expected, row._workOrderStatus!._status);
    }

    /// <summary>A picture in one of the user's work-order folders is offered by the composer while the user is logged in, and not after a failed login.</summary>
    [Fact]
    public async Task The_users_work_order_pictures_are_offered_only_while_logged_in()
    {
        await using var cloud = await CloudApp.Start();
        Assert.True(cloud.LogIn());
        ReportApp.SaveMeasurement(CloudHelpers.WorkOrderSavePath(7), "Order picture", DateTime.Now.AddMinutes(-1));
        ReportApp.SaveMeasurement(CloudHelpers.DefaultSavePath, "Own picture", DateTime.Now.AddMinutes(-2));

        Assert.Equal(["Order picture", "Own picture"], ComposerRows(cloud));

        Assert.False(cloud.LogIn("wrong"));
        Assert.Equal(CloudApp.User, cloud.Session.GetUserName());
        Assert.Equal(["Own picture"], ComposerRows(cloud));
    }

    private static IReadOnlyList<string> ComposerRows(CloudApp cloud)
    {
        cloud.Model.WrongCredentialsPopup = AppModel.PopupState.INACTIVE;
        cloud.App.Do(Actions.ID.NavigateToPdfCreator, null);
        Assert.True(cloud.Technician.WaitForReportComposer(), "The composer did not show.");
        var rows = cloud.Technician.ReportPictureRows();
        cloud.App.Do(Actions.ID.NavigateFromPdfCreator, null);
        cloud.Technician.Wait(2);
        return rows;
    }
}
