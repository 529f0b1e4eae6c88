/*
 * Checks which buttons, drawings and symbols the start and review views show, and where the
 * buttons lead. The central test boots the app, puts a Setup into the model, opens the view and
 * compares the visible objects with a table row. The other tests cover the lookup of work order
 * folders, the dimension labels in both unit systems, navigation, flipping the screen and the
 * actions sent by buttons. Review finds the controller in the booted scene, so it can be called
 * only after TestApp.Boot.
 */
using Platform;
using ShaftAlignment.Tests.Fixtures;
using Simulation;
using TargetValuesType = ShaftAlignment.AppModel.TargetValuesType;
using ViewId = ShaftAlignment.AppModel.ViewId;

namespace ShaftAlignment.Tests.ScreenTests;

/// <summary>
/// Scene lookups through ScreenRoad take no app argument, so tests must not overlap. Membership in
/// this xUnit collection keeps them from running in parallel.
/// </summary>
[Collection("App")]
public class ReviewScreenTests
{
    /// <summary>
    /// The leading slash starts the path at the scene's root. Object names from the constants below
    /// are appended to it directly, hence the slash at the end.
    /// </summary>
    private const string Panel = "/ReviewCanvas/ReviewPanel/";

    /// <summary>Every object whose visibility the screen decides, by its path.</summary>
    private static readonly string[] Objects =
    [
        Panel + "ConfigurationButton",
        Panel + "ConfigurationButtonReview",
        Panel + "MachineListButton",
        Panel + "GuidedMachineListButton",
        Panel + "EnterDistancesGuidedButton",
        Panel + "EnterDistancesUnGuidedButton",
        Panel + "StartMeasurementButton",
        Panel + "SoftFootButton",
        Panel + "MeasurementLines",
        Panel + "MeasurementLinesFlipped",
        Panel + "StartScreenButton",
        Panel + "WoSymbol",
        Panel + "MotorSymbol",
        Panel + "TargetValuesIcon",
        "/WidgetCanvas/FlipButton",
    ];

    /// <summary>What the model and the device hold when the screen is looked at.</summary>
    public sealed record Setup(
        ViewId View = ViewId.START,
        bool Laser = false,
        int Units = 0,
        bool Session = false,
        bool LocalWorkOrders = false,
        int WorkOrder = -1,
        string Machine = "",
        bool Spacer = false,
        bool Flipped = false,
        TargetValuesType TargetValues = TargetValuesType.UNDEFINED,
        bool Connecting = false,
        bool MachineListOpen = false);

    /// <summary>
    /// These names are the last segments of the paths in Objects. The visibility test cuts its
    /// paths down to the same form, so a name here must match the scene object exactly.
    /// </summary>
    private const string Configuration = "ConfigurationButton";
    private const string ConfigurationReview = "ConfigurationButtonReview";
    private const string List = "MachineListButton";
    private const string GuidedList = "GuidedMachineListButton";
    private const string Guided = "EnterDistancesGuidedButton";
    private const string Unguided = "EnterDistancesUnGuidedButton";
    private const string Measure = "StartMeasurementButton";
    private const string SoftFoot = "SoftFootButton";
    private const string Lines = "MeasurementLines";
    private const string LinesFlipped = "MeasurementLinesFlipped";
    private const string Wo = "WoSymbol";
    private const string Motor = "MotorSymbol";
    private const string Tv = "TargetValuesIcon";
    /// <summary>
    /// The flip button lies under the widget canvas, not under Panel, so it is reached by its full
    /// path and not by Panel plus this name.
    /// </summary>
    private const string Flip = "FlipButton";
    private const string Start = "StartScreenButton";

    /// <summary>
    /// Each row gives a reason for the failure message, a setup in which anything not named keeps
    /// its default, and the full set of visible objects. An object left out of the list is thereby
    /// expected to be hidden. For example, the guided machine list needs two units, a session and a
    /// local work order with none open; the distances button then turns unguided, so one button at
    /// a time is highlighted. An open work order gives the highlight back to the distances button,
    /// and its symbol takes precedence over the motor symbol.
    /// </summary>
    public static TheoryData<string, Setup, string[]> Visibility => new()
    {
        { "start, no unit chosen", new(), [Configuration, List, Unguided, Lines, Flip] },
        { "start, one unit chosen", new(Units: 1), [Configuration, List, Unguided, Lines, Flip] },
        { "start, two units chosen", new(Units: 2), [Configuration, List, Guided, Lines, Flip] },
        { "start, work orders waiting", new(Units: 2, Session: true, LocalWorkOrders: true), [Configuration, GuidedList, Unguided, Lines, Flip] },
        { "start, work orders on the device but no session", new(Units: 2, LocalWorkOrders: true), [Configuration, List, Guided, Lines, Flip] },
        { "start, a session but no work order on the device", new(Units: 2, Session: true), [Configuration, List, Guided, Lines, Flip] },
        { "start, work orders waiting but one unit", new(Units: 1, Session: true, LocalWorkOrders: true), [Configuration, List, Unguided, Lines, Flip] },
        { "start, a work order open", new(Units: 2, Session: true, LocalWorkOrders: true, WorkOrder: 3), [Configuration, List, Guided, Lines, Flip, Wo] },
        { "review without the beam", new(View: ViewId.REVIEW), [ConfigurationReview, SoftFoot, Start, Lines, Flip] },
        { "review with the beam", new(View: ViewId.REVIEW, Laser: true), [ConfigurationReview, SoftFoot, Start, Measure, Lines, Flip] },
        { "review seen from the other side", new(View: ViewId.REVIEW, Flipped: true), [ConfigurationReview, SoftFoot, Start, LinesFlipped, Flip] },
        { "review with a spacer shaft", new(View: ViewId.REVIEW, Spacer: true), [ConfigurationReview, SoftFoot, Start, Flip] },
        { "review with a spacer shaft from the other side", new(View: ViewId.REVIEW, Spacer: true, Flipped: true), [ConfigurationReview, SoftFoot, Start, Flip] },
        { "review while connecting", new(View: ViewId.REVIEW, Connecting: true), [ConfigurationReview, SoftFoot, Start, Lines] },
        { "machine list open", new(MachineListOpen: true), [] },
        { "live alignment", new(View: ViewId.ALIGNMENT), [Flip] },
        { "result", new(View: ViewId.RESULT), [Flip] },
        { "tolerance table", new(View: ViewId.TOLERANCE), [] },
        { "target values in use", new(View: ViewId.REVIEW, TargetValues: TargetValuesType.FEET), [ConfigurationReview, SoftFoot, Start, Lines, Flip, Tv] },
        { "a machine open", new(View: ViewId.REVIEW, Machine: "Pump"), [ConfigurationReview, SoftFoot, Start, Lines, Flip, Motor] },
        { "a machine of a work order open", new(View: ViewId.REVIEW, Machine: "Pump", WorkOrder: 2), [ConfigurationReview, SoftFoot, Start, Lines, Flip, Wo] },
    };

    [Theory]
    [MemberData(nameof(Visibility))]
    public void The_screen_shows_what_the_view_the_units_and_the_work_order_call_for(string why, Setup setup, string[] shown)
    {
        using var app = TestApp.Boot("vy_zav");
        var review = Review();
        var m = app.Model;
        // Both lookups are replaced before the view opens, so the row decides the answer and not
        // the folders or session of the machine running the tests.
        review.WorkOrderSessionExists = () => setup.Session;
        review.LocalWorkOrdersExist = () => setup.LocalWorkOrders;
        // An empty name stands for a sensor not chosen. Any count other than 0 or 1 selects both
        // units; the table uses 2.
        m.SelectedSensors = setup.Units switch
        {
            0 => ["", ""],
            1 => [UnitRig.MName, ""],
            _ => [UnitRig.MName, UnitRig.SName],
        };
        m.CurrentWorkOrderId = setup.WorkOrder;
        m.CurrentMachineName = setup.Machine;
        m.SpacerShaft = setup.Spacer;
        m.ScreenFlipped = setup.Flipped;
        m.TargetValues = setup.TargetValues;
        if (setup.Connecting)
        {
            // The radio looking for units puts the connecting sign up.
            m.bluetoothCommState = AppModel.CommState.DISCOVERY_ONGOING;
        }

        if (setup.MachineListOpen)
        {
            // The machine list is a scene and not a view, so the active scene is set while the
            // view keeps its value from the setup.
            m.activeScene = app.ZavDirector().MachineListScene!;
        }

        app.GoTo(setup.View);
        // The beam is set after the view has opened, so the measure button has to follow the
        // change in the model without the view being reopened.
        m.laserHit = setup.Laser;

        // Keeps the visible paths and cuts each down to the text after its last slash, so
        // "/WidgetCanvas/FlipButton" becomes "FlipButton".
        var seen = Objects.Where(ScreenRoad.Sees).Select(p => p[(p.LastIndexOf('/') + 1)..]).ToArray();
        // Sorting both sides makes the order in the table irrelevant, while one object too many or
        // too few still fails. The message lists what was seen.
        Assert.True(shown.Order().SequenceEqual(seen.Order()), $"{why}: {string.Join(", ", seen)}");
        // The panel as a whole must be hidden in other views and behind the machine list. The
        // start view counts as a review view here, since its rows list buttons of this panel.
        Assert.Equal(ViewCollection.isReview(setup.View) && !setup.MachineListOpen, ScreenRoad.Sees("/ReviewCanvas/ReviewPanel"));
    }

    [Fact]
    public void A_work_order_folder_on_the_device_guides_to_the_machine_list()
    {
        // The temporary data root is set up before the boot and, as using variables are released
        // in reverse order, outlives the app.
        using var root = TempFolder.DataRoot("review");
        using var app = TestApp.Boot("vy_zav");
        var review = Review();
        // Only the session is replaced here. The check for local work orders keeps its own
        // implementation, because finding the folder is what this test is about.
        review.WorkOrderSessionExists = () => true;
        app.Model.SelectedSensors = [UnitRig.MName, UnitRig.SName];
        // Going to the review and back opens the start view anew, which gives the screen a chance
        // to look at the device again.
        app.GoTo(ViewId.REVIEW);
        app.GoTo(ViewId.START);
        Assert.False(ScreenRoad.Sees(Panel + GuidedList));

        // An empty folder whose name is the prefix followed by a number is enough to count as a
        // work order on the device.
        Directory.CreateDirectory(Path.Combine(CloudHelpers.UserSavePath, CloudHelpers.WorkOrderFolderPrefix + "17"));
        app.GoTo(ViewId.REVIEW);
        app.GoTo(ViewId.START);

        Assert.True(ScreenRoad.Sees(Panel + GuidedList));
        Assert.False(ScreenRoad.Sees(Panel + List));
        Assert.True(ScreenRoad.Sees(Panel + Unguided));
    }

    [Fact]
    public void The_labels_show_the_dimensions_and_shrink_in_imperial()
    {
        using var app = TestApp.Boot("vy_zav");
        var technician = app.Technician();
        var d = app.ZavDimensions();
        d.S2M = 500;
        d.C2M = 250;
        d.M2F = 200;
        d.F2F = 400;
        app.GoTo(ViewId.REVIEW);
        Assert.Equal(MeasurementsFormat.ToString(500, true), technician.Read(Panel + "MeasurementLines/S2M"));
        // The flipped drawing is hidden in this view, yet its labels must already hold the values,
        // so that a flip shows them at once.
        Assert.Equal(MeasurementsFormat.ToString(400, true), technician.Read(Panel + "MeasurementLinesFlipped/F2FFlipped"));

        // Only the unit system changes. The dimensions keep their stored numbers, so the expected
        // imperial texts below are formatted from the same 500, 250, 200 and 400.
        app.Model.UnitSystem = UnitSystem.IMPERIAL;

        var labels = new[] { "S2M", "C2M", "M2F", "F2F" };
        foreach (var (label, value) in labels.Zip(new[] { 500.0, 250, 200, 400 }))
        {
            foreach (var path in new[] { Panel + "MeasurementLines/" + label, Panel + "MeasurementLinesFlipped/" + label + "Flipped" })
            {
                Assert.Equal(MeasurementsFormat.ToString(value, false), technician.Read(path));
                // Imperial labels are shown at 0.8 of their size in both drawings; switching back
                // to metric must restore the full size.
                Assert.Equal(new Vector3(0.8f, 0.8f, 0.8f), ScreenRoad.Find(path).Transform.localScale);
            }
        }

        app.Model.UnitSystem = UnitSystem.METRIC;
        Assert.Equal(Vector3.one, ScreenRoad.Find(Panel + "MeasurementLines/S2M").Transform.localScale);
    }

    [Fact]
    public void The_buttons_lead_into_the_dimensions_the_measurement_and_the_configuration()
    {
        using var app = TestApp.Boot("vy_zav");
        var technician = app.Technician();
        var director = app.ZavDirector();

        // No units are selected in this test, and with fewer than two chosen the start view offers
        // the unguided distances button.
        technician.Tap(Panel + Unguided);
        Assert.Equal(ViewId.S2_M, app.Model.activeView);
        Assert.Same(director.MeasurementScene, app.Model.activeScene);
        // The scene to come back to is stored before leaving, so the dimensions can return to the
        // review.
        Assert.Same(director.ReviewScene, app.Model.measurementReturnScene);

        // Brings both the view and the scene back by hand, since the tap above changed both. The
        // wait lets the screen settle, and the beam is needed because the measure button is hidden
        // without it.
        app.GoTo(ViewId.REVIEW);
        app.Model.activeScene = director.ReviewScene!;
        technician.Wait(2);
        app.Model.laserHit = true;
        technician.Tap(Panel + Measure);
        Assert.Equal(ViewId.DIALS9_OCLOCK, app.Model.activeView);
        Assert.Same(director.SampleScene, app.Model.activeScene);
    }

    [Fact]
    public void Flipping_the_screen_shows_the_drawing_of_the_other_side()
    {
        using var app = TestApp.Boot("vy_zav");
        var technician = app.Technician();
        app.ZavDimensions().S2M = 500;
        app.GoTo(ViewId.REVIEW);
        Assert.True(ScreenRoad.Sees(Panel + Lines));

        technician.Tap("/WidgetCanvas/FlipButton");
        // The flip is animated, so the drawings are compared only after the flight time plus a
        // margin.
        technician.Wait(SceneAssembly.FlipFlightSeconds + 0.2);

        Assert.True(app.Model.ScreenFlipped);
        Assert.True(ScreenRoad.Sees(Panel + LinesFlipped));
        Assert.False(ScreenRoad.Sees(Panel + Lines));
        Assert.Equal(MeasurementsFormat.ToString(500, true), technician.Read(Panel + "MeasurementLinesFlipped/S2MFlipped"));
    }

    [Theory]
    [InlineData(ViewId.START, Configuration, Actions.ID.GoToConfiguration)]
    [InlineData(ViewId.REVIEW, ConfigurationReview, Actions.ID.GoToConfiguration)]
    [InlineData(ViewId.START, List, Actions.ID.GoToMachineList)]
    [InlineData(ViewId.REVIEW, SoftFoot, Actions.ID.SoftFootStart)]
    public void The_other_buttons_send_their_action_with_the_review_scene_to_return_to(ViewId view, string button, Actions.ID sent)
    {
        using var app = TestApp.Boot("vy_zav");
        var technician = app.Technician();
        var review = Review();
        // Stays null when the tap sends nothing, which fails the comparison at the end.
        object? data = null;
        app.GoTo(view);

        // The handler is taken out: what is sent is the screen's part.
        app.Controller.navigator![sent] = new(d =>
        {
            data = d;
            return ActionResult.VOID;
        });

        technician.Tap(Panel + button);

        // The soft foot action carries the number 1, whereas the other three carry the review
        // scene as the place to return to.
        Assert.Equal(sent == Actions.ID.SoftFootStart ? 1 : review.ReviewScene, data);
    }

    private static ReviewController Review() =>
        ScreenRoad.Find("/" + SceneAssembly.ReviewCanvasName).GetComponent<ReviewController>()!;
}
