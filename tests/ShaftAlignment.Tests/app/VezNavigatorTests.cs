/*
 * Drives the action handlers of the vertical edition and checks what they leave in the model. A
 * test boots a vertical app, puts the model into a starting state, sends an action through app.Do
 * and then reads the view, scene, dimensions or log. Confirming the numpad stores by the active
 * view and then moves on along the vertical flow. The scene tests take their scenes from the
 * director that booting has set up, so the app has to be booted first.
 */
using Platform;
using ShaftAlignment.Models;
using ShaftAlignment.Tests.Fixtures;
using PopupState = ShaftAlignment.AppModel.PopupState;
using VezDirector = ShaftAlignment.ViewControllers.VEZ.GUIController;
using ViewId = ShaftAlignment.AppModel.ViewId;

namespace ShaftAlignment.Tests.App;

[Collection("App")]
public class VezNavigatorTests
{
    [Fact]
    public void The_table_holds_the_eight_vertical_entries_without_nested_tables()
    {
        // The table is read from a bare navigator, so no app needs to be booted here.
        var table = new VEZ.VezNavigator().GetNavigator();

        Assert.Equal(
            [
                Actions.ID.InitApplication, Actions.ID.ConfirmNumpad, Actions.ID.NextView, Actions.ID.Resample,
                Actions.ID.GoToScene, Actions.ID.DiscardSamples, Actions.ID.NavigateToPdfCreator, Actions.ID.NavigateFromPdfCreator,
            ],
            table.Keys);
        Assert.All(table.Values, e => Assert.Null(e.nestedNavigator));
    }

    // unit system, view, typed text, where the value lands, the value stored, the next view
    [Theory]
    [InlineData(UnitSystem.METRIC, ViewId.S2_M, "500", "S2M", 500f, ViewId.C2_M)]
    [InlineData(UnitSystem.METRIC, ViewId.C2_M, "0.125", "C2M", 0.125f, ViewId.MOTOR_DIAMETER)]
    [InlineData(UnitSystem.IMPERIAL, ViewId.C2_M, "2.5", "C2M", 63.5f, ViewId.MOTOR_DIAMETER)]
    [InlineData(UnitSystem.IMPERIAL, ViewId.MOTOR_DIAMETER, "10", "MachineDiameter", 254f, ViewId.BOLTS)]
    [InlineData(UnitSystem.METRIC, ViewId.S2_M, "", "S2M", float.NaN, ViewId.C2_M)]
    [InlineData(UnitSystem.METRIC, ViewId.MOTOR_DIAMETER, "x", "MachineDiameter", float.NaN, ViewId.BOLTS)]
    [InlineData(UnitSystem.METRIC, ViewId.BOLTS, "8", "NumberOfBolts", 8f, ViewId.TOLERANCE)]
    [InlineData(UnitSystem.IMPERIAL, ViewId.BOLTS, "12", "NumberOfBolts", 12f, ViewId.TOLERANCE)]
    public void Confirm_stores_by_view_in_millimetres_and_moves_on(
        UnitSystem system, ViewId view, string text, string property, float expected, ViewId next)
    {
        using var app = TestApp.Boot(SceneAssembly.Vertical);
        app.Model.UnitSystem = system;
        // These start at 1 so that a NaN read afterwards must come from the confirmation and not
        // from the starting value.
        Dimensions(app).S2M = 1f;
        Dimensions(app).MachineDiameter = 1f;
        // The view goes first, because a view change may preload the numpad and would then
        // overwrite the text set here.
        app.Model.activeView = view;
        app.Model.CurrentNumpadInput = text;
        // Subscribed only after the setup, so the first recorded event belongs to the
        // confirmation.
        var seen = new Recorder();
        app.Model.OnCurrentNumpadInputChanged += seen.On<string?>("text");
        app.Model.OnActiveViewChanged += seen.On<ViewId>("view");

        app.Do(Actions.ID.ConfirmNumpad);

        // The property is read by name, and ToSingle lets one check serve both the lengths and the
        // bolt count. Imperial lengths are stored times 25.4, so 2.5 becomes 63.5, but a bolt
        // count has no unit and 12 stays 12. Text that is no number stores NaN for a length.
        Assert.Equal(expected, System.Convert.ToSingle(typeof(VezMachineDimensionsModel).GetProperty(property)!.GetValue(Dimensions(app)), System.Globalization.CultureInfo.InvariantCulture), 5);

        // Emptied before the next view, which the numpad may preload.
        Assert.Equal("text=", seen.Events[0]);
        Assert.Contains($"view={next}", seen.Events);
        Assert.Equal(next, app.Model.activeView);
        Assert.Equal(view, app.Model.previousView);
    }

    /// <summary>
    /// A bad length is stored as NaN and the flow goes on, but a bad bolt count is refused: the
    /// stored count, the typed text and the view all stay, so the entry can be corrected.
    /// </summary>
    [Theory]
    [InlineData("")]
    [InlineData("2.5")]
    [InlineData("many")]
    public void A_bolt_count_that_is_no_whole_number_keeps_the_entry_open(string text)
    {
        using var app = TestApp.Boot(SceneAssembly.Vertical);
        app.Model.activeView = ViewId.BOLTS;
        app.Model.CurrentNumpadInput = text;
        // A known count of 6 shows up any write, whether of 0 or of a truncated 2.
        Dimensions(app).NumberOfBolts = 6;

        app.Do(Actions.ID.ConfirmNumpad);

        Assert.Equal(6, Dimensions(app).NumberOfBolts);
        Assert.Equal(text, app.Model.CurrentNumpadInput);
        Assert.Equal(ViewId.BOLTS, app.Model.activeView);
    }

    /// <summary>
    /// These views have no dimension to fill, yet confirming still works as a plain step forward.
    /// CONFIGURATION has no successor of its own in the vertical flow and so leads to START.
    /// </summary>
    [Theory]
    [InlineData(ViewId.TOLERANCE, ViewId.REVIEW)]
    [InlineData(ViewId.REVIEW, ViewId.DIALS9_OCLOCK)]
    [InlineData(ViewId.CONFIGURATION, ViewId.START)]
    public void Confirm_on_another_view_stores_nothing_but_clears_and_advances(ViewId view, ViewId next)
    {
        using var app = TestApp.Boot(SceneAssembly.Vertical);
        app.Model.activeView = view;
        app.Model.CurrentNumpadInput = "42";
        var changes = 0;
        // Counting ValuesChanged catches a write to any dimension that raises it, without naming
        // them one by one.
        Dimensions(app).ValuesChanged += (_, _) => changes++;

        app.Do(Actions.ID.ConfirmNumpad);

        Assert.Equal(0, changes);
        Assert.Equal("", app.Model.CurrentNumpadInput);
        Assert.Equal(next, app.Model.activeView);
    }

    [Fact]
    public void Typed_dimensions_run_through_the_vertical_flow_to_the_review()
    {
        using var app = TestApp.Boot(SceneAssembly.Vertical);
        // Leaves the start for S2_M, so that the four entries land in S2M, C2M, MachineDiameter
        // and NumberOfBolts in turn.
        app.Do(Actions.ID.NextView);
        foreach (var entry in new[] { "4,0,0", "2,0,0", "3,5,0", "8" })
        {
            // The flag is set once per entry, before its first key, so the keys that follow build
            // one number: "4,0,0" gives 400.
            app.Model.InitialNumpadState = true;
            foreach (var key in entry.Split(','))
            {
                app.Do(Actions.ID.NumpadInput, key);
            }

            app.Do(Actions.ID.ConfirmNumpad);
        }

        Assert.Equal(ViewId.TOLERANCE, app.Model.activeView);
        // The tolerance view takes no number, so this confirmation only advances to the review.
        app.Do(Actions.ID.ConfirmNumpad);
        Assert.Equal(ViewId.REVIEW, app.Model.activeView);
        var d = Dimensions(app);
        Assert.Equal((400f, 200f, 350f, 8), (d.S2M, d.C2M, d.MachineDiameter, d.NumberOfBolts));
    }

    [Theory]
    [InlineData(ViewId.RESULT, ViewId.SHIMS, "shims")]
    [InlineData(ViewId.SHIMS, ViewId.ALIGNMENT, "alignment")]
    [InlineData(ViewId.ALIGNMENT, ViewId.START, null)]
    [InlineData(ViewId.C2_M, ViewId.MOTOR_DIAMETER, null)]
    public void Next_view_follows_the_vertical_flow_and_brings_the_shims_and_alignment_scenes(ViewId from, ViewId to, string? scene)
    {
        using var app = TestApp.Boot(SceneAssembly.Vertical);
        var (shims, alignment, _) = Install(app);
        // Taken before the action, as the scene that must still be active in the rows without a
        // scene name.
        var before = app.Model.activeScene;
        app.Model.activeView = from;

        app.Do(Actions.ID.NextView);

        Assert.Equal(to, app.Model.activeView);
        Assert.Equal(from, app.Model.previousView);
        // A null name falls through to the earlier scene: going from ALIGNMENT to START changes
        // the view but must leave the scene alone.
        Assert.Same(scene switch { "shims" => shims, "alignment" => alignment, _ => before }, app.Model.activeScene);
    }

    [Fact]
    public void Resample_asks_first_then_clears_the_points_and_shows_an_empty_scene()
    {
        using var app = TestApp.Boot(SceneAssembly.Vertical);
        var (shims, _, _) = Install(app);
        app.Model.activeScene = shims;
        // The average is worked out from the readings, so MY is (1 + 2) / 2 = 1.5 until it is
        // cleared.
        var point = new Measurement { MYValues = [1f, 2f] };
        // The two empty slots stand for points not yet measured, which the clearing has to pass
        // over.
        app.Model.MeasurementPoints = [point, null, null];
        app.Model.CurrentMeasurementPointIndex = 0;
        app.Model.activeView = ViewId.SHIMS;

        // The first request only raises the popup. Scene and readings must be untouched, or
        // cancelling would already have lost data.
        app.Do(Actions.ID.Resample);
        Assert.Equal(PopupState.ACTIVE, app.Model.ConfirmRemeasurePopup);
        Assert.Same(shims, app.Model.activeScene);
        Assert.Equal(1.5f, point.MY);

        // With the popup active, the same action counts as the confirmation and does the clearing.
        app.Do(Actions.ID.Resample);

        Assert.True(float.IsNaN(point.MY));
        Assert.Equal(-1, app.Model.CurrentMeasurementPointIndex);
        Assert.Equal(-1, app.Model.SamplesLeft);
        Assert.Equal(ViewId.REVIEW, app.Model.activeView);
        Assert.IsType<NullScene>(app.Model.activeScene);
        Assert.NotSame(shims, app.Model.activeScene);
    }

    /// <summary>
    /// The payload is the index of the point to measure again. Without one the index becomes -1,
    /// and the samples left go from 4 to -1 either way.
    /// </summary>
    [Theory]
    [InlineData(1, 1)]
    [InlineData(null, -1)]
    public void Discard_samples_sets_the_point_to_measure_again(object? data, int index)
    {
        using var app = TestApp.Boot(SceneAssembly.Vertical);
        app.Model.SamplesLeft = 4;

        app.Do(Actions.ID.DiscardSamples, data);

        Assert.Equal(index, app.Model.CurrentMeasurementPointIndex);
        Assert.Equal(-1, app.Model.SamplesLeft);
    }

    [Fact]
    public void The_pdf_composer_round_trip_returns_to_the_scene_and_leaves_the_view_and_folder()
    {
        using var app = TestApp.Boot(SceneAssembly.Vertical);
        var (_, alignment, pdf) = Install(app);
        app.Model.activeScene = alignment;
        app.Model.activeView = ViewId.ALIGNMENT;
        app.Model.PdfSearchFolder = "kept";

        // The payload "elsewhere" must not reach PdfSearchFolder, which keeps its value, and no
        // return view is saved.
        app.Do(Actions.ID.NavigateToPdfCreator, "elsewhere");
        Assert.Same(pdf, app.Model.activeScene);
        Assert.Same(alignment, app.Model.pdfReturnScene);
        Assert.Equal("kept", app.Model.PdfSearchFolder);
        Assert.Equal(ViewId.UNDEFINED, app.Model.ReturnToViewId);
        // Going to the composer while already in it must not remember the composer itself, or
        // leaving would lead straight back to it.
        app.Do(Actions.ID.GoToScene, pdf);
        Assert.Same(alignment, app.Model.pdfReturnScene);
        // The view is changed while the composer is open, to show that leaving restores the scene
        // but not the earlier view ALIGNMENT.
        app.Model.activeView = ViewId.START;

        app.Do(Actions.ID.NavigateFromPdfCreator);

        Assert.Same(alignment, app.Model.activeScene);
        Assert.Null(app.Model.pdfReturnScene);
        Assert.Equal(ViewId.START, app.Model.activeView);
    }

    [Fact]
    public void Leaving_the_pdf_composer_without_a_remembered_scene_only_warns()
    {
        using var app = TestApp.Boot(SceneAssembly.Vertical);
        var before = app.Model.activeScene;

        app.Do(Actions.ID.NavigateFromPdfCreator);

        // The two spaces are right: the missing scene is null and is formatted as empty text.
        Assert.Contains("Trying to go to scene  that is not IScene.", app.Log.Lines(LogLevel.Warning));
        Assert.Same(before, app.Model.activeScene);
    }

    [Fact]
    public void The_vertical_edition_remembers_no_dimension_or_target_value_scene()
    {
        using var app = TestApp.Boot(SceneAssembly.Vertical);
        var director = (VezDirector)app.Context.guiController!;
        // The director is taken off the scene event after booting, so the scenes set below reach
        // the model without its transitions running.
        app.Model.OnSceneChanged -= director.HandleTransition;

        app.Do(Actions.ID.GoToScene, director.MeasurementScene);
        app.Do(Actions.ID.GoToScene, new TargetValuesCouplingScene());
        // A string is no scene, so this logs a warning and leaves the target values scene active.
        app.Do(Actions.ID.GoToScene, "scene");

        Assert.Null(app.Model.measurementReturnScene);
        Assert.Null(app.Model.targetValuesReturnScene);
        Assert.IsType<TargetValuesCouplingScene>(app.Model.activeScene);
        Assert.Contains("Trying to go to scene scene that is not IScene.", app.Log.Lines(LogLevel.Warning));
    }

    /// <summary>
    /// Reads the three scenes the director already holds and changes nothing. It works only on a
    /// vertical app, because the cast fails for another director.
    /// </summary>
    private static (IScene Shims, IScene Alignment, IScene Pdf) Install(TestApp app)
    {
        var director = (VezDirector)app.Context.guiController!;
        return (director.ShimsScene!, director.AlignmentScene!, director.PdfReportScene!);
    }

    /// <summary>
    /// Valid only for a vertical app; the cast throws when the controller holds the horizontal
    /// dimensions.
    /// </summary>
    private static VezMachineDimensionsModel Dimensions(TestApp app) => (VezMachineDimensionsModel)app.Controller.MachineDimensions!;
}
