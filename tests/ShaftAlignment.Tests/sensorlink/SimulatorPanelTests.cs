/*
 * Boots the horizontal edition and drives the simulator panel with keys and button taps, then
 * checks the texts on screen against the panel's own state and the app model. xUnit builds a new
 * instance for each test, so each one gets a freshly booted app, and Dispose ends it. The panel's
 * scene object starts inactive, so a test activates root and steps the runtime before it taps or
 * reads anything.
 */
using Platform;
using Platform.Testing;
using ShaftAlignment.Models;
using ShaftAlignment.Tests.Fixtures;
using ViewId = ShaftAlignment.AppModel.ViewId;

namespace ShaftAlignment.Tests.Sensorlink;

/// <summary>The developer panel of the simulator in the horizontal edition.</summary>
[Collection("App")]
public sealed class SimulatorPanelTests : IDisposable
{
    private readonly UiDriver ui = new();
    /// <summary>
    /// Field initializers run in textual order: the app has to be booted before the next field can
    /// find the panel's object in the scene.
    /// </summary>
    private readonly TestApp app = TestApp.Boot(SceneAssembly.Horizontal);
    private readonly SceneObject root = UiDriver.Find("ZavDataSimulatorController");
    private readonly ZavDataSimulatorController panel;
    private readonly DataSimulator simulator;

    public SimulatorPanelTests()
    {
        panel = root.GetComponent<ZavDataSimulatorController>()!;
        simulator = panel.simulator!;
    }

    public void Dispose() => app.Dispose();

    [Fact]
    public void The_panel_is_switched_off_at_start_and_once_on_the_keys_show_and_hide_its_parts()
    {
        Assert.False(root.ActiveSelf);
        // Inactive objects are searched as well, since a simulator that is merely switched off
        // would otherwise be missed and the check would prove nothing.
        Assert.Null(SceneObject.FindComponent<VEZ.VezDataSimulator>(includeInactive: true));

        root.SetActive(true);
        app.Runtime.Step();
        Assert.True(ui.IsVisible("SimulatorPanel"));
        Assert.Equal(ZavDataSimulatorController.Title, ui.TextOf("SimulatorPanel/Title"));
        Assert.Equal(["A: 220", "B: 140", "D: 270", "C: 320"], panel.DimensionLabels.Select(l => l!.Value));
        Assert.False(ui.IsVisible("Advanced"));

        Input.TapKey(KeyCode.A);
        app.Runtime.Step(2);
        Assert.True(ui.IsVisible("AngleLabel"));
        Assert.Equal("-90", ui.TextOf("AngleLabel"));
        Assert.Equal("Samples Left: -1", ui.TextOf("SamplesLeftLabel"));

        Input.TapKey(KeyCode.S);
        app.Runtime.Step(2);
        Assert.False(ui.IsVisible("SimulatorPanel"));
    }

    [Fact]
    public void Set_writes_the_dimensions_and_moves_from_the_start_view_to_the_review()
    {
        root.SetActive(true);
        app.Runtime.Step();
        var changes = 0;
        var dimensions = (ZavMachineDimensionsModel)app.Controller.MachineDimensions!;
        dimensions.ValuesChanged += (_, _) => changes++;

        ui.Tap("Set");

        Assert.Equal((220f, 140f, 270f, 320f), (dimensions.S2M, dimensions.C2M, dimensions.M2F, dimensions.F2F));
        // One event for each of the four dimensions written; the handler was attached before the
        // tap so that none is missed.
        Assert.Equal(4, changes);
        Assert.Equal(ViewId.REVIEW, app.Model.activeView);
        Assert.Equal(ViewId.START, app.Model.previousView);

        // A second tap in the review stays there: the button does not toggle back to the start
        // view.
        ui.Tap("Set");
        Assert.Equal(ViewId.REVIEW, app.Model.activeView);
    }

    [Fact]
    public void Set_result_fills_the_three_points_with_whole_records_and_shows_the_result()
    {
        root.SetActive(true);
        app.Runtime.Step();

        // The director has no flight from the review to the result scene and says so.
        app.ExpectError("No known previous scene. Prev: ReviewScene, Active ResultScene");
        ui.Tap("Scenario2");
        ui.Tap("SetResult");

        var points = app.Model.MeasurementPoints;
        Assert.All(points, p => Assert.NotNull(p));
        // Read these arrays by column: the first point is MY 4, SY 2 at -90, the second MY 2, SY 3
        // at 0, the third MY 2, SY 1.5 at 90.
        Assert.Equal([4f, 2f, 2f], points.Select(p => p!.MY));
        Assert.Equal([2f, 3f, 1.5f], points.Select(p => p!.SY));
        Assert.Equal([-90f, 0f, 90f], points.Select(p => p!.MR));
        Assert.Equal([-90f, 0f, 90f], points.Select(p => p!.SRG));
        Assert.Equal([2f], points[1]!.MYValues!);
        Assert.Equal(ViewId.RESULT, app.Model.activeView);
        Assert.Equal("Tolerance set: 2", ui.TextOf("ToleranceLabel"));

        // The simulator is back at the chosen point.
        Assert.Equal((4f, -90f), (simulator.getMy(), simulator.getMr()));
    }

    [Fact]
    public void The_point_buttons_go_round_the_three_points()
    {
        root.SetActive(true);
        panel.advanced = true;
        app.Runtime.Step();

        // The panel starts at point 1, so going back wraps to 3, and going on from 3 wraps to 1.
        ui.Tap("PreviousPoint");
        Assert.Equal((3, "90"), (panel.point, ui.TextOf("AngleLabel")));
        Assert.Equal(90f, simulator.getSr());
        ui.Tap("NextPoint");
        Assert.Equal((1, "-90"), (panel.point, ui.TextOf("AngleLabel")));
        ui.Tap("NextPoint");
        Assert.Equal((2, "0"), (panel.point, ui.TextOf("AngleLabel")));
        Assert.Equal(0f, simulator.getMr());
    }
}
