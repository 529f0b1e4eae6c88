using Platform;
using ShaftAlignment.Tests.Fixtures;
using ShaftAlignment.ViewControllers;
using ShaftAlignment.WidgetControls;
using Tech = Simulation.Technician;

namespace ShaftAlignment.Tests.Records;

/// <summary>What "Confirm" loads is always a row the list shows and the technician chose: never one hidden while the list fills, never one just deleted or set done.</summary>
[Collection("App")]
public sealed class MachineListSelectionTests
{
    private const string Confirm = Tech.MachineListPanel + "/ConfirmButton";

    private static MachineListController Controller() => SceneObject.FindComponent<MachineListController>(includeInactive: true)!;

    private static void Machines(int count)
    {
        for (var i = 0; i < count; i++)
        {
            var name = "M" + i.ToString("D2", System.Globalization.CultureInfo.InvariantCulture);
            MachineFiles.Write(name, MachineFiles.WithDistances(name));
        }
    }

    // The list button of the start screen, tapped; the list's frames are not run on.
    private static void TapListButton(ReportApp app)
    {
        var guided = Tech.ReviewPanel + "/GuidedMachineListButton";
        app.Technician.Ui.Tap(app.Technician.Sees(guided) ? guided : Tech.ReviewPanel + "/MachineListButton");
    }

    [Fact]
    public void A_tap_where_rows_were_while_the_list_says_loading_selects_nothing_and_confirm_loads_nothing()
    {
        using var app = ReportApp.Boot();
        Machines(6);
        var tech = app.Technician;
        Assert.True(tech.OpenMachineList());
        var list = Controller()._machineList!;
        var places = list.Items().Select(r => UiLayout.RectOf(r.SceneObject).center).ToList();
        Assert.Equal(6, places.Count);
        tech.Tap(Tech.MachineListPanel + "/ReturnButton");
        Assert.True(tech.WaitUntil(() => !tech.Sees(Tech.MachineListPanel)));

        // Back in: the rows come one a frame, the list says it fills and shows none of the last visit's rows.
        Controller().Filler.MaxPerFrame = 1;
        TapListButton(app);
        app.App.Runtime.RunUntil(() => tech.Sees(Tech.MachineListPanel), 10);
        Assert.True(tech.Sees(Tech.MachineListStatus));
        Assert.Equal(ListFiller.FillingText, tech.Read(Tech.MachineListStatus));
        var unseen = 0;
        foreach (var place in places.AsEnumerable().Reverse())
        {
            if (!list.Items().Any(r => r.Face is not null && UiLayout.RectOf(r.SceneObject).Contains(place)))
            {
                unseen++;
                Assert.Null(tech.Ui.TapAt(place));
            }
        }

        Assert.True(unseen > 0, "no place was left empty while the list filled");

        Assert.Null(list.CurrentSelected);
        Assert.False(tech.Ui.CanTap(Confirm));
        Assert.True(tech.WaitUntilListed());
        Assert.Null(list.CurrentSelected);
        Assert.False(tech.Ui.TryTap(Confirm, out _));
        app.App.Runtime.Step();
        Assert.True(tech.Sees(Tech.MachineListPanel));
        Assert.Equal(string.Empty, app.Model.CurrentMachineName);
    }

    public static TheoryData<string> RowActions => new() { "Delete", "Done" };

    [Theory]
    [MemberData(nameof(RowActions))]
    public void After_a_rows_own_delete_or_done_confirm_waits_for_a_row_the_list_shows(string action)
    {
        using var app = ReportApp.Boot();
        CloudHelpers.UserNameSource = () => "tech@example.com";
        var tech = app.Technician;
        var folder = MachineFiles.WriteWorkOrder(5, "Fan");
        ReportApp.SaveMeasurement(folder, "Run", Time.LocalNow.AddMinutes(-5));
        MachineFiles.Write("Pump", MachineFiles.WithDistances("Pump"));
        Assert.True(tech.OpenMachineList());

        if (action == "Delete")
        {
            Assert.True(tech.SelectMachineRow("Fan"));
            var row = Controller()._machineList!.Items().Single(r => r.NameShown == "Fan");
            tech.Ui.Tap(row.Transform.Find("Face/DeleteButton")!.SceneObject);
            app.App.Runtime.Step();
        }
        else
        {
            Assert.True(tech.SetWorkOrderDone("Fan"));
        }

        Assert.False(tech.Ui.CanTap(Confirm));
        Assert.True(tech.WaitUntilListed());
        Assert.Null(Controller()._machineList!.CurrentSelected);
        Assert.False(tech.Ui.TryTap(Confirm, out _));
        app.App.Runtime.Step();

        // Nothing was loaded: the next save goes where it went before, and no work order is open.
        Assert.Equal((-1, string.Empty), (app.Model.CurrentWorkOrderId, app.Model.CurrentMachineName));
        Assert.NotEqual(folder, app.Model.CurrentSaveFolder);
        Assert.Equal(action == "Done", Directory.Exists(folder));

        // A row the list shows is confirmed as ever.
        Assert.True(tech.OpenWorkOrder("Pump"));
        Assert.Equal("Pump", app.Model.CurrentMachineName);
    }
}
