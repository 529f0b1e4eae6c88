using Platform;
using Platform.Testing;
using ShaftAlignment.Tests.Fixtures;
using Simulation;
using ViewId = ShaftAlignment.AppModel.ViewId;

namespace ShaftAlignment.Tests.ScreenTests;

/// <summary>
/// The rows a rebuild of the tolerance table removes are destroyed only at the end of the frame; until
/// then they are neither shown nor found under a row's name.
/// </summary>
[Collection("App")]
public class ToleranceRowRebuildTests
{
    [Fact]
    public void Two_deletes_tapped_within_one_frame_delete_the_row_and_the_one_that_moved_into_its_place()
    {
        using var app = TestApp.Boot(SceneAssembly.Horizontal);
        foreach (var name in new[] { "A", "B", "C" })
        {
            Tolerance.customTolerances!.AddTolerance(name, 0.05f, 0.05f);
        }

        var technician = app.Technician();
        app.GoTo(ViewId.TOLERANCE);
        technician.TapToleranceEdit();
        var ui = new UiDriver();
        var content = UiDriver.Find(Technician.ToleranceRows).Transform;
        var panel = SceneObject.FindComponent<ViewControllers.TolerancePanel>(includeInactive: true)!;
        string[] Shown() => content.Children.Where(c => c.SceneObject.ActiveSelf).Select(c => c.SceneObject.Name).ToArray();
        Assert.Equal("A", technician.Read(Technician.ToleranceRow(4) + "/RpmButton/Name"));

        ui.ScrollIntoView(Technician.ToleranceRow(4) + "/DeleteButton");
        ui.Tap(Technician.ToleranceRow(4) + "/DeleteButton");

        // Still the same frame: the rebuilt table is all that shows, and row 4 is now B.
        Assert.Equal(panel.ToleranceList.Select(r => r.SceneObject.Name), Shown());
        Assert.Equal("B", technician.Read(Technician.ToleranceRow(4) + "/RpmButton/Name"));
        ui.ScrollIntoView(Technician.ToleranceRow(4) + "/DeleteButton");
        ui.Tap(Technician.ToleranceRow(4) + "/DeleteButton");
        app.Runtime.Step();

        Assert.Equal(["C", "?"], Tolerance.customTolerances!.CustomToleranceTable.Select(t => t.Label));
        Assert.Equal(panel.ToleranceList.Select(r => r.SceneObject.Name), Shown());
    }
}
