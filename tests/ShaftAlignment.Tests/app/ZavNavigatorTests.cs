/*
 * Drives the action handlers of the horizontal edition one at a time and checks the model they
 * leave behind. A test boots a horizontal app, sets the state the handler starts from, sends the
 * action through app.Do and reads back values, view, scene, events or log. Confirming the numpad
 * rounds the typed number, converts it to model units, stores it through the input screen of the
 * active view and then runs NextView. The other tests cover the feet lock, the clearing of
 * measurements and bad payloads.
 */
using Platform;
using ShaftAlignment.Models;
using ShaftAlignment.Tests.Fixtures;
using PopupState = ShaftAlignment.AppModel.PopupState;
using TargetValuesType = ShaftAlignment.AppModel.TargetValuesType;
using ViewId = ShaftAlignment.AppModel.ViewId;
using ZavDirector = ShaftAlignment.ViewControllers.ZAV.GUIController;

namespace ShaftAlignment.Tests.App;

[Collection("App")]
public class ZavNavigatorTests
{
    // unit system, view, typed text, where the value lands, the value stored, the next view
    [Theory]
    [InlineData(UnitSystem.METRIC, ViewId.S2_M, "500", "S2M", 500f, ViewId.C2_M)]
    [InlineData(UnitSystem.METRIC, ViewId.C2_M, "0.125", "C2M", 0.12f, ViewId.M2_F)]
    [InlineData(UnitSystem.METRIC, ViewId.C2_M, "0.375", "C2M", 0.38f, ViewId.M2_F)]
    [InlineData(UnitSystem.METRIC, ViewId.M2_F, "-12.5", "M2F", -12.5f, ViewId.F2_F)]
    [InlineData(UnitSystem.METRIC, ViewId.F2_F, "1.004", "F2F", 1f, ViewId.TOLERANCE)]
    [InlineData(UnitSystem.IMPERIAL, ViewId.S2_M, "2.5", "S2M", 63.5f, ViewId.C2_M)]
    [InlineData(UnitSystem.IMPERIAL, ViewId.FS2_FS, "10", "Fs2Fs", 254f, ViewId.FS2_F)]
    [InlineData(UnitSystem.IMPERIAL, ViewId.C2_M, "1.125", "C2M", 28.448f, ViewId.M2_F)]
    [InlineData(UnitSystem.METRIC, ViewId.S2_M, "", "S2M", 0f, ViewId.C2_M)]
    [InlineData(UnitSystem.METRIC, ViewId.S2_M, "1.2.3", "S2M", 0f, ViewId.C2_M)]
    [InlineData(UnitSystem.METRIC, ViewId.TOVO, "0.05", "VerticalOffset", 0.05f, ViewId.TV_COUPLING)]
    [InlineData(UnitSystem.IMPERIAL, ViewId.TOVO, "2", "VerticalOffset", 0.0508f, ViewId.TV_COUPLING)]
    [InlineData(UnitSystem.IMPERIAL, ViewId.TOHF2_S, "-1.5", "HorizontalFootS2", -0.0381f, ViewId.TV_FEET)]
    [InlineData(UnitSystem.METRIC, ViewId.TOVA, "1", "VerticalAngle", 0.01f, ViewId.TV_COUPLING)]
    [InlineData(UnitSystem.METRIC, ViewId.TOHA, "-2.5", "HorizontalAngle", -0.025f, ViewId.TV_COUPLING)]
    [InlineData(UnitSystem.IMPERIAL, ViewId.TOVA, "1.0", "VerticalAngle", 0.001f, ViewId.TV_COUPLING)]
    [InlineData(UnitSystem.IMPERIAL, ViewId.TOHA, "2.345", "HorizontalAngle", 0.00235f, ViewId.TV_COUPLING)]
    public void Confirm_stores_the_typed_number_in_model_units_and_moves_on(
        UnitSystem system, ViewId view, string text, string property, float expected, ViewId next)
    {
        using var app = TestApp.Boot(SceneAssembly.Horizontal);
        app.Model.UnitSystem = system;
        // Set before the text, since a change of view may preload the numpad.
        app.Model.activeView = view;
        app.Model.CurrentNumpadInput = text;
        var seen = new Recorder();
        app.Model.OnCurrentNumpadInputChanged += seen.On<string?>("text");
        app.Model.OnActiveViewChanged += seen.On<ViewId>("view");

        app.Do(Actions.ID.ConfirmNumpad);

        // The number is rounded to two decimals before it is converted: 1.125 inches becomes 1.12,
        // then 1.12 * 25.4 = 28.448. Imperial offsets are multiplied by 0.0254, so 2 gives 0.0508.
        // Angles are divided by 100 in metric and by 1000 in imperial, so 2.345 becomes 2.35 and
        // then 0.00235. Six decimals are compared because the angles are that small.
        Assert.Equal(expected, Read(app, property), 6);

        // Emptied before the next view, which the numpad may preload.
        Assert.Equal("text=", seen.Events[0]);
        Assert.Contains($"view={next}", seen.Events);
        Assert.Equal(next, app.Model.activeView);
        Assert.Equal(view, app.Model.previousView);
        // The confirmation moves on by running NextView as an action of its own, so both appear in
        // the history, in this order.
        Assert.Equal([Actions.ID.ConfirmNumpad, Actions.ID.NextView], app.Controller.history.TakeLast(2));
    }

    [Fact]
    public void Confirm_rounds_halves_to_even_on_the_exact_number()
    {
        using var app = TestApp.Boot(SceneAssembly.Horizontal);
        var stored = new List<float>();
        var screen = (InputScreen)Context.GetViews()!.GetScreen(ViewId.M2_F)!;
        // Replacing the setter captures the number handed over by the confirmation, without going
        // through the dimensions model.
        screen.SetInModel = stored.Add;

        foreach (var text in new[] { "0.125", "0.135", "-0.125", "2.5", "0.005", "0.015" })
        {
            // Each confirmation moves on to F2_F, so the view has to be put back before the next
            // text.
            app.Model.activeView = ViewId.M2_F;
            app.Model.CurrentNumpadInput = text;
            app.Do(Actions.ID.ConfirmNumpad);
        }

        // The typed text is read as a float first: 0.135 lies just above its half, 0.005 and 0.015 just below.
        Assert.Equal([0.12f, 0.14f, -0.12f, 2.5f, 0f, 0.01f], stored);
    }

    [Fact]
    public void Unparsable_text_stores_zero_with_a_warning()
    {
        using var app = TestApp.Boot(SceneAssembly.Horizontal);
        app.Model.activeView = ViewId.M2_F;
        app.Model.CurrentNumpadInput = "";

        app.Do(Actions.ID.ConfirmNumpad);

        // The horizontal edition stores 0 where the vertical one stores NaN for a length, so the
        // warning is what tells a failed entry from a typed 0.
        Assert.Equal(0f, Dimensions(app).M2F);
        Assert.Contains("The numpad text \"\" is no number; 0 is stored.", app.Log.Lines(LogLevel.Warning));
    }

    /// <summary>
    /// Such a view still clears the text and advances, as in the vertical edition, but here a
    /// warning naming the view is logged as well.
    /// </summary>
    [Theory]
    [InlineData(ViewId.TOLERANCE, ViewId.REVIEW)]
    [InlineData(ViewId.REVIEW, ViewId.DIALS9_OCLOCK)]
    [InlineData(ViewId.CONFIGURATION, ViewId.START)]
    [InlineData(ViewId.UNDEFINED, ViewId.START)]
    public void Confirm_on_a_view_without_an_input_screen_stores_nothing_and_moves_on(ViewId view, ViewId next)
    {
        using var app = TestApp.Boot(SceneAssembly.Horizontal);
        app.Model.activeView = view;
        app.Model.CurrentNumpadInput = "42";
        var changes = 0;
        Dimensions(app).ValuesChanged += (_, _) => changes++;

        app.Do(Actions.ID.ConfirmNumpad);

        Assert.Equal(0, changes);
        Assert.Equal("", app.Model.CurrentNumpadInput);
        Assert.Equal(next, app.Model.activeView);
        Assert.Contains($"ConfirmNumpad on the view {view}, which takes no numeric input; nothing is stored.", app.Log.Lines(LogLevel.Warning));
    }

    [Fact]
    public void Typed_keys_and_confirmations_fill_the_dimensions_in_the_order_of_the_flow()
    {
        using var app = TestApp.Boot(SceneAssembly.Horizontal);
        app.Model.UnitSystem = UnitSystem.IMPERIAL;
        // The spacer shaft turns the flow after S2_M to SS and SS2M, so the five entries fill S2M,
        // SS, SS2M, M2F and F2F.
        app.Model.SpacerShaft = true;
        app.Do(Actions.ID.changeView, ViewId.S2_M);

        // Each entry is a list of keys in inches: "5,point,5" is 5.5, stored as 5.5 * 25.4 =
        // 139.7.
        foreach (var entry in new[] { "2,0", "5,point,5", "1,2", "8", "1,6" })
        {
            app.Model.InitialNumpadState = true;
            foreach (var key in entry.Split(','))
            {
                app.Do(Actions.ID.NumpadInput, key);
            }

            app.Do(Actions.ID.ConfirmNumpad);
        }

        var d = Dimensions(app);
        Assert.Equal(508f, d.S2M, 3);
        Assert.Equal(139.7f, d.SS, 3);
        Assert.Equal(304.8f, d.SS2M, 3);
        // C2M is not typed in this flow. It follows from the others as SS2M plus half of SS: 304.8
        // + 139.7 / 2 = 374.65.
        Assert.Equal(304.8f + 69.85f, d.C2M, 3);
        Assert.Equal(203.2f, d.M2F, 3);
        Assert.Equal(406.4f, d.F2F, 3);
        Assert.Equal(ViewId.TOLERANCE, app.Model.activeView);
    }

    /// <summary>
    /// The foot arrives as text and must be an index from 0 to 3. Anything else, null included,
    /// changes nothing and raises no event.
    /// </summary>
    [Theory]
    [InlineData("0", new[] { true, false, false, false })]
    [InlineData("3", new[] { false, false, false, true })]
    [InlineData("4", new[] { false, false, false, false })]
    [InlineData("-1", new[] { false, false, false, false })]
    [InlineData("one", new[] { false, false, false, false })]
    [InlineData(null, new[] { false, false, false, false })]
    public void Toggle_foot_lock_inverts_one_foot_on_a_copy(string? foot, bool[] expected)
    {
        using var app = TestApp.Boot(SceneAssembly.Horizontal);
        // Kept to show that the handler assigns a new array and does not write into the one it was
        // given.
        var original = new[] { false, false, false, false };
        app.Model.FeetStatus = original;
        var events = 0;
        app.Model.OnFeetStatusChanged += (_, _) => events++;

        app.Do(Actions.ID.ToggleFootLock, foot);

        Assert.Equal(expected, app.Model.FeetStatus);
        Assert.Equal([false, false, false, false], original);
        // Since no foot is locked at first, a locked one in the expected result means that the
        // toggle took place and must have raised exactly one event.
        Assert.Equal(expected.Any(f => f) ? 1 : 0, events);
    }

    [Fact]
    public void Unlock_feet_frees_all_four_on_a_copy()
    {
        using var app = TestApp.Boot(SceneAssembly.Horizontal);
        // The second foot is free from the start and must stay so, which tells unlocking from
        // toggling.
        var original = new[] { true, false, true, true };
        app.Model.FeetStatus = original;

        app.Do(Actions.ID.UnlockFeet);

        Assert.Equal([false, false, false, false], app.Model.FeetStatus);
        Assert.Equal([true, false, true, true], original);
    }

    /// <summary>
    /// Only the return to SHIMS brings a new scene here; for ALIGNMENT the view changes while the
    /// feet lock scene stays active.
    /// </summary>
    [Theory]
    [InlineData(ViewId.SHIMS, true)]
    [InlineData(ViewId.ALIGNMENT, false)]
    public void Feet_lock_exit_frees_the_feet_and_returns_to_the_saved_view(ViewId back, bool shimsScene)
    {
        using var app = TestApp.Boot(SceneAssembly.Horizontal);
        var scenes = DirectorScenes.Detached(app);
        app.Model.activeScene = scenes.FeetLock;
        app.Model.FeetStatus = [true, true, false, false];
        app.Model.ReturnToViewId = back;
        app.Model.activeView = ViewId.FEET_LOCK_ADJUST;

        app.Do(Actions.ID.FeetLockExit);

        Assert.Equal([false, false, false, false], app.Model.FeetStatus);
        Assert.Equal(back, app.Model.activeView);
        Assert.Equal(ViewId.FEET_LOCK_ADJUST, app.Model.previousView);
        Assert.Same(shimsScene ? scenes.Shims : scenes.FeetLock, app.Model.activeScene);
    }

    [Fact]
    public void Resample_asks_first_then_clears_every_recorded_average_and_starts_the_review_again()
    {
        using var app = TestApp.Boot(SceneAssembly.Horizontal);
        var scenes = DirectorScenes.Detached(app);
        // Each point has its own average, while the raw MYValues is [9] in all three, so the two
        // can be told apart after clearing.
        var points = new[] { Point(1f), Point(2f), Point(3f) };
        app.Model.MeasurementPoints = points;
        app.Model.activeView = ViewId.RESULT;
        app.Model.CurrentMeasurementPointIndex = 2;
        app.Model.Saved = true;

        // The first request only asks: view, averages and the Saved mark must all survive it.
        app.Do(Actions.ID.Resample);
        Assert.Equal(PopupState.ACTIVE, app.Model.ConfirmRemeasurePopup);
        Assert.Equal(ViewId.RESULT, app.Model.activeView);
        Assert.Equal(1f, points[0].MY);
        Assert.True(app.Model.Saved);

        app.Do(Actions.ID.Resample);

        // All six averages become NaN, the mark for "not measured".
        Assert.All(points, p => Assert.True(new[] { p.MY, p.MR, p.SY, p.SR, p.MRG, p.SRG }.All(float.IsNaN)));
        // The raw readings are kept; Resample clears the averages only.
        Assert.All(points, p => Assert.Equal([9f], p.MYValues!));
        // The points are cleared in place, so the array still holds the same objects.
        Assert.Same(points[1], app.Model.MeasurementPoints[1]);
        Assert.Equal(-1, app.Model.CurrentMeasurementPointIndex);
        Assert.Equal(-1, app.Model.SamplesLeft);
        Assert.False(app.Model.Saved);
        Assert.Equal(ViewId.REVIEW, app.Model.activeView);
        Assert.Same(scenes.Review, app.Model.activeScene);
    }

    [Fact]
    public void Resample_during_sampling_clears_the_recorded_point_and_skips_the_empty_slots()
    {
        using var app = TestApp.Boot(SceneAssembly.Horizontal);
        var point = Point(4f);
        app.Model.MeasurementPoints = [point, null, null];
        // With the popup already dismissed, a single Resample goes ahead without asking.
        app.Model.ConfirmRemeasurePopup = PopupState.DISMISSED;

        app.Do(Actions.ID.Resample);

        Assert.True(float.IsNaN(point.MY));
        // Empty slots must stay null: the clearing skips them and creates no points.
        Assert.Equal([point, null, null], app.Model.MeasurementPoints);
        Assert.Equal(ViewId.REVIEW, app.Model.activeView);
    }

    /// <summary>
    /// The payload has to be an int. The text "1" is not parsed and counts as no index, giving -1
    /// just as null does.
    /// </summary>
    [Theory]
    [InlineData(2, 2)]
    [InlineData(0, 0)]
    [InlineData(null, -1)]
    [InlineData("1", -1)]
    public void Discard_samples_sets_the_point_to_measure_again(object? data, int index)
    {
        using var app = TestApp.Boot(SceneAssembly.Horizontal);
        // Starts at 1, which no row expects, so an index left untouched would fail.
        app.Model.CurrentMeasurementPointIndex = 1;
        app.Model.SamplesLeft = 3;

        app.Do(Actions.ID.DiscardSamples, data);

        Assert.Equal(index, app.Model.CurrentMeasurementPointIndex);
        Assert.Equal(-1, app.Model.SamplesLeft);
    }

    /// <summary>
    /// Unlike Resample, this asks nothing and puts null in place of each point, so readings and
    /// averages both go.
    /// </summary>
    [Fact]
    public void Remeasure_empties_the_points_and_returns_to_the_review()
    {
        using var app = TestApp.Boot(SceneAssembly.Horizontal);
        app.Model.MeasurementPoints = [Point(1f), Point(2f), null];
        app.Model.activeView = ViewId.RESULT;

        app.Do(Actions.ID.Remeasure);

        Assert.Equal([null, null, null], app.Model.MeasurementPoints);
        Assert.Equal(ViewId.REVIEW, app.Model.activeView);
    }

    [Theory]
    [InlineData(42)]
    [InlineData("review")]
    [InlineData(null)]
    public void Going_to_something_that_is_no_scene_only_warns(object? data)
    {
        using var app = TestApp.Boot(SceneAssembly.Horizontal);
        var before = app.Model.activeScene;

        app.Do(Actions.ID.GoToScene, data);

        Assert.Same(before, app.Model.activeScene);
        // A null payload is formatted as empty text, which leaves two spaces in the expected
        // message.
        Assert.Contains($"Trying to go to scene {data} that is not IScene.", app.Log.Lines(LogLevel.Warning));
    }

    /// <summary>
    /// Finds the object that owns a property by its name: the four coupling values, then names
    /// containing "Foot", then the machine dimensions. A new coupling value has to be added to the
    /// first arm, or it is looked up on the dimensions and the null lookup throws. The property
    /// must be a float, as the cast unboxes it.
    /// </summary>
    private static float Read(TestApp app, string property)
    {
        object source = property switch
        {
            "VerticalAngle" or "VerticalOffset" or "HorizontalAngle" or "HorizontalOffset" => app.Model.targetValuesCoupling!,
            _ when property.Contains("Foot", StringComparison.Ordinal) => app.Model.targetValuesFeet!,
            _ => Dimensions(app),
        };
        return (float)source.GetType().GetProperty(property)!.GetValue(source)!;
    }

    /// <summary>
    /// Valid only for a horizontal app; the cast throws on the vertical dimensions.
    /// </summary>
    private static ZavMachineDimensionsModel Dimensions(TestApp app) => (ZavMachineDimensionsModel)app.Controller.MachineDimensions!;

    private static Measurement Point(float value)
    {
        // The readings go in before the averages, because MY can also come from the readings:
        // written last, it reads as the given value and not as 9.
        var point = new Measurement { MYValues = [9f] };
        point.MY = point.MR = point.SY = point.SR = point.MRG = point.SRG = value;
        return point;
    }
}
