/*
 * Checks how navigation actions move the app between scenes and views, and how it finds its way
 * back. A test boots an app, gives it a set of scenes, sends actions through app.Do and reads the
 * outcome from app.Model. Two things are remembered for the way back: a scene, with one slot each
 * for the dimension, target-value and PDF scenes, and a view, in ReturnToViewId. Typed values go
 * in through the numpad helpers, which act on the active view, so the right view has to be open
 * before a value is confirmed.
 */
using Platform;
using ShaftAlignment.Models;
using ShaftAlignment.Tests.Fixtures;
using PopupState = ShaftAlignment.AppModel.PopupState;
using TargetValuesType = ShaftAlignment.AppModel.TargetValuesType;
using ViewId = ShaftAlignment.AppModel.ViewId;

namespace ShaftAlignment.Tests.App;

/// <summary>
/// xUnit runs the classes of one collection one after another. The calculation tests under the same
/// name read static state, which an app booted in parallel could change under them.
/// </summary>
[Collection("App")]
public class ZavSceneNavigationTests
{
    [Fact]
    public void The_dimension_scene_remembers_the_scene_it_was_entered_from_once()
    {
        using var app = TestApp.Boot(SceneAssembly.Horizontal);
        var scenes = DirectorScenes.Detached(app);
        app.Model.activeScene = scenes.Review;
        var changes = new List<IScene>();
        // Subscribed after the starting scene is set, so the list begins with the first
        // navigation.
        app.Model.OnSceneChanged += (_, s) => changes.Add(s);

        app.Do(Actions.ID.GoToScene, scenes.Measurement);
        // Assigning the scene directly leaves the return slot filled with Review. The second entry
        // then comes from Result and must not overwrite it.
        app.Model.activeScene = scenes.Result;
        app.Do(Actions.ID.GoToScene, scenes.Measurement);

        Assert.Same(scenes.Review, app.Model.measurementReturnScene);
        Assert.Same(scenes.Measurement, app.Model.activeScene);
        Assert.Equal([scenes.Measurement, scenes.Result, scenes.Measurement], changes);
    }

    [Theory]
    [InlineData("coupling")]
    [InlineData("feet")]
    public void A_target_values_scene_remembers_the_scene_it_was_entered_from_once(string kind)
    {
        using var app = TestApp.Boot(SceneAssembly.Horizontal);
        var scenes = DirectorScenes.Detached(app);
        var scene = kind == "coupling" ? scenes.TargetValuesCoupling : scenes.TargetValuesFeet;
        var other = kind == "coupling" ? scenes.TargetValuesFeet : scenes.TargetValuesCoupling;
        app.Model.activeScene = scenes.Result;

        app.Do(Actions.ID.GoToScene, scene);
        // Both target-value scenes share one return slot. It is already filled with Result at this
        // step and stays so; otherwise the way back would lead to the first target-value scene.
        app.Do(Actions.ID.GoToScene, other);

        Assert.Same(scenes.Result, app.Model.targetValuesReturnScene);
        Assert.Same(other, app.Model.activeScene);
        // Entering a scene fills the slot of its own kind and leaves the other two null.
        Assert.Null(app.Model.measurementReturnScene);
        Assert.Null(app.Model.pdfReturnScene);
    }

    [Fact]
    public void The_pdf_scene_remembers_its_return_scene_once_and_other_scenes_remember_nothing()
    {
        using var app = TestApp.Boot(SceneAssembly.Horizontal);
        var scenes = DirectorScenes.Detached(app);
        app.Model.activeScene = scenes.Shims;
        var changes = 0;
        app.Model.OnSceneChanged += (_, _) => changes++;

        app.Do(Actions.ID.GoToScene, scenes.PdfReport);
        // This call enters the PDF scene from itself. If the slot were overwritten, PdfReport
        // would become its own return scene and the way back to Shims would be lost.
        app.Do(Actions.ID.GoToScene, scenes.PdfReport);
        app.Do(Actions.ID.GoToScene, scenes.Alignment);
        app.Do(Actions.ID.GoToScene, scenes.Alignment);

        Assert.Same(scenes.Shims, app.Model.pdfReturnScene);
        Assert.Same(scenes.Alignment, app.Model.activeScene);
        // Going to the scene that is already active still raises the event: two calls for the PDF
        // scene and two for Alignment make four.
        Assert.Equal(4, changes);
        Assert.Null(app.Model.measurementReturnScene);
        Assert.Null(app.Model.targetValuesReturnScene);
    }

    [Fact]
    public void Feet_lock_shims_without_the_stationary_feet_distance_asks_for_it_first_and_returns_to_feet_lock()
    {
        using var app = TestApp.Boot(SceneAssembly.Horizontal);
        var scenes = DirectorScenes.Detached(app);
        app.Model.activeScene = scenes.Shims;
        app.Model.activeView = ViewId.SHIMS;
        var seen = new List<IScene>();
        app.Model.OnSceneChanged += (_, s) => seen.Add(s);

        // With no Fs2Fs set, the action enters FeetLockShims first and the dimension scene second.
        // This order makes FeetLockShims, not Shims, the scene kept in measurementReturnScene.
        app.Do(Actions.ID.NavigateToFeetLockShims);

        Assert.Equal([scenes.FeetLockShims, scenes.Measurement], seen);
        Assert.Same(scenes.FeetLockShims, app.Model.measurementReturnScene);
        Assert.Equal(ViewId.FS2_FS, app.Model.activeView);
        Assert.Equal(ViewId.SHIMS, app.Model.ReturnToViewId);
        AssertAtStationaryFeet(scenes);

        // Each confirm stores the number for the active view and moves on: 300 goes to Fs2Fs and
        // opens FS2_F, 900 goes to Fs2F and opens the feet lock view first asked for.
        Confirm(app, "300");
        Assert.Equal(ViewId.FS2_F, app.Model.activeView);
        Confirm(app, "900");

        Assert.Equal(ViewId.FEET_LOCK_SHIMS, app.Model.activeView);
        Assert.Equal(300f, Dimensions(app).Fs2Fs);
        Assert.Equal(900f, Dimensions(app).Fs2F);
    }

    [Theory]
    [InlineData(Actions.ID.NavigateToFeetLockAdjust, ViewId.ALIGNMENT, ViewId.FEET_LOCK_ADJUST)]
    [InlineData(Actions.ID.NavigateToFeetLockShims, ViewId.SHIMS, ViewId.FEET_LOCK_SHIMS)]
    public void Feet_lock_with_the_stationary_feet_distance_goes_straight_to_its_view(Actions.ID action, ViewId from, ViewId view)
    {
        using var app = TestApp.Boot(SceneAssembly.Horizontal);
        var scenes = DirectorScenes.Detached(app);
        // With this distance set there is nothing to ask for, so the dimension scene is skipped
        // and its return slot stays null.
        Dimensions(app).Fs2Fs = 250f;
        // The starting view differs from the expected return view: RESULT for the SHIMS row, START
        // for the ALIGNMENT row. ReturnToViewId must therefore follow from the action and not from
        // the view that was open.
        app.Model.activeView = from == ViewId.SHIMS ? ViewId.RESULT : ViewId.START;

        app.Do(action);

        Assert.Equal(view, app.Model.activeView);
        Assert.Equal(from, app.Model.ReturnToViewId);
        Assert.Same(action == Actions.ID.NavigateToFeetLockAdjust ? scenes.FeetLock : scenes.FeetLockShims, app.Model.activeScene);
        Assert.Null(app.Model.measurementReturnScene);
    }

    [Fact]
    public void Feet_lock_adjust_without_the_stationary_feet_distance_saves_the_alignment_view()
    {
        using var app = TestApp.Boot(SceneAssembly.Horizontal);
        var scenes = DirectorScenes.Detached(app);
        app.Model.activeView = ViewId.ALIGNMENT;

        app.Do(Actions.ID.NavigateToFeetLockAdjust);
        // The same two answers as in the shims case, Fs2Fs and then Fs2F; the adjust view opens
        // after the second.
        Confirm(app, "300");
        Confirm(app, "900");

        // Reaching the adjust view leaves the dimension scene for the remembered one (the numpad
        // consumes the return scene there).
        Assert.Same(scenes.FeetLock, app.Model.activeScene);
        // The slot has to be emptied on the way back, because a filled slot is not overwritten and
        // the next visit would return to an outdated scene.
        Assert.Null(app.Model.measurementReturnScene);
        Assert.Equal(ViewId.FEET_LOCK_ADJUST, app.Model.activeView);
    }

    /// <summary>
    /// An undefined kind has no view of its own, so the view stays at RESULT and the choice popup
    /// opens instead. The two defined kinds navigate at once and leave the popup inactive.
    /// </summary>
    [Theory]
    [InlineData(TargetValuesType.COUPLING, ViewId.TV_COUPLING, PopupState.INACTIVE)]
    [InlineData(TargetValuesType.FEET, ViewId.TV_FEET, PopupState.INACTIVE)]
    [InlineData(TargetValuesType.UNDEFINED, ViewId.RESULT, PopupState.ACTIVE)]
    public void Target_values_open_the_kind_in_use_or_let_the_user_choose(TargetValuesType kind, ViewId view, PopupState popup)
    {
        using var app = TestApp.Boot(SceneAssembly.Horizontal);
        var scenes = DirectorScenes.Detached(app);
        app.Model.activeScene = scenes.Result;
        app.Model.activeView = ViewId.RESULT;
        app.Model.TargetValues = kind;

        app.Do(Actions.ID.NavigateToTargetValues);

        Assert.Equal(view, app.Model.activeView);
        Assert.Equal(popup, app.Model.TargetValuesPopup);
        Assert.Equal(kind, app.Model.TargetValues);
        if (kind != TargetValuesType.UNDEFINED)
        {
            Assert.Equal(ViewId.RESULT, app.Model.ReturnToViewId);
            Assert.Same(kind == TargetValuesType.FEET ? scenes.TargetValuesFeet : scenes.TargetValuesCoupling, app.Model.activeScene);
            Assert.Same(scenes.Result, app.Model.targetValuesReturnScene);
        }
    }

    [Fact]
    public void Only_the_feet_choice_closes_the_choice_popup()
    {
        using var app = TestApp.Boot(SceneAssembly.Horizontal);
        // Called for its effect on the app; the returned scenes are not needed here.
        DirectorScenes.Detached(app);

        // The popup is opened by hand. The coupling choice leaves it open, so the feet choice
        // after it still finds it ACTIVE and its closing can be put down to that action.
        app.Model.TargetValuesPopup = PopupState.ACTIVE;
        app.Do(Actions.ID.NavigateToTargetValuesCoupling);
        Assert.Equal(PopupState.ACTIVE, app.Model.TargetValuesPopup);
        Assert.Equal(TargetValuesType.COUPLING, app.Model.TargetValues);

        app.Do(Actions.ID.NavigateToTargetValuesFeet);
        Assert.Equal(PopupState.INACTIVE, app.Model.TargetValuesPopup);
        Assert.Equal(TargetValuesType.FEET, app.Model.TargetValues);
    }

    /// <summary>
    /// Confirming keeps a kind in use if something was entered for it. COUPLING without an entry
    /// becomes UNDEFINED; with 1 typed in the TOVA view it stays COUPLING.
    /// </summary>
    [Theory]
    [InlineData(TargetValuesType.COUPLING, false, TargetValuesType.UNDEFINED)]
    [InlineData(TargetValuesType.COUPLING, true, TargetValuesType.COUPLING)]
    [InlineData(TargetValuesType.FEET, false, TargetValuesType.UNDEFINED)]
    [InlineData(TargetValuesType.FEET, true, TargetValuesType.FEET)]
    public void Confirming_target_values_returns_and_drops_the_kind_when_nothing_was_entered(TargetValuesType kind, bool entered, TargetValuesType after)
    {
        using var app = TestApp.Boot(SceneAssembly.Horizontal);
        var scenes = DirectorScenes.Detached(app);
        app.Model.activeScene = scenes.Shims;
        app.Model.activeView = ViewId.SHIMS;
        // Starts as true so that the False below shows the flag was cleared on the way.
        app.Model.Saved = true;
        // Entering by the action, not by assignment, stores Shims and SHIMS as the scene and view
        // that the confirm goes back to.
        app.Do(kind == TargetValuesType.FEET ? Actions.ID.NavigateToTargetValuesFeet : Actions.ID.NavigateToTargetValuesCoupling);
        if (entered)
        {
            Enter(app, kind == TargetValuesType.FEET ? ViewId.TOHF2_S : ViewId.TOVA, "1");
        }

        app.Do(Actions.ID.TargetValuesConfirm);

        Assert.Equal(after, app.Model.TargetValues);
        Assert.False(app.Model.Saved);
        Assert.Same(scenes.Shims, app.Model.activeScene);
        Assert.Null(app.Model.targetValuesReturnScene);
        Assert.Equal(ViewId.SHIMS, app.Model.activeView);
    }

    [Fact]
    public void The_feet_target_values_stay_in_use_while_a_stationary_feet_dimension_is_set()
    {
        using var app = TestApp.Boot(SceneAssembly.Horizontal);
        DirectorScenes.Detached(app);
        app.Do(Actions.ID.NavigateToTargetValuesFeet);
        // No foot value is entered, so this one dimension is what keeps FEET in use. With neither,
        // confirming gives UNDEFINED, as the FEET row without an entry shows above.
        Dimensions(app).Fs2F = 700f;

        app.Do(Actions.ID.TargetValuesConfirm);

        Assert.Equal(TargetValuesType.FEET, app.Model.TargetValues);
    }

    [Fact]
    public void Aborting_the_feet_entry_clears_the_feet_values_and_the_stationary_feet_dimensions()
    {
        using var app = TestApp.Boot(SceneAssembly.Horizontal);
        var scenes = DirectorScenes.Detached(app);
        app.Model.activeScene = scenes.Result;
        app.Model.activeView = ViewId.RESULT;
        app.Do(Actions.ID.NavigateToTargetValuesFeet);
        Enter(app, ViewId.TOVF1_M, "2");
        Enter(app, ViewId.TOHF1_S, "3");
        Dimensions(app).Fs2Fs = 300f;
        Dimensions(app).Fs2F = 900f;
        var dimensionChanges = 0;
        var valueEvents = 0;
        // Counting starts after the entries, so the counters show the effect of the abort alone.
        Dimensions(app).ValuesChanged += (_, _) => dimensionChanges++;
        app.Model.targetValuesFeet!.OnVerticalFootM1ChangedEvent += _ => valueEvents++;

        app.Do(Actions.ID.TargetValuesAbort, "feet");

        var f = app.Model.targetValuesFeet;
        Assert.True(new[] { f.VerticalFootM1, f.HorizontalFootS1, Dimensions(app).Fs2Fs, Dimensions(app).Fs2F }.All(float.IsNaN));
        // One change for each of the two dimensions set to NaN. VerticalFootM1 becomes NaN too,
        // but without raising its event, so a listener to that event does not hear of the reset.
        Assert.Equal(2, dimensionChanges);
        Assert.Equal(0, valueEvents);
        Assert.Equal(TargetValuesType.UNDEFINED, app.Model.TargetValues);
        Assert.Same(scenes.Result, app.Model.activeScene);
        Assert.Equal(ViewId.RESULT, app.Model.activeView);
    }

    [Theory]
    [InlineData(false, TargetValuesType.UNDEFINED)]
    [InlineData(true, TargetValuesType.COUPLING)]
    public void Aborting_the_coupling_entry_keeps_the_values(bool entered, TargetValuesType after)
    {
        using var app = TestApp.Boot(SceneAssembly.Horizontal);
        var scenes = DirectorScenes.Detached(app);
        app.Model.activeScene = scenes.Review;
        app.Do(Actions.ID.NavigateToTargetValuesCoupling);
        if (entered)
        {
            Enter(app, ViewId.TOHO, "0.3");
        }

        app.Do(Actions.ID.TargetValuesAbort, "coupling");

        Assert.Equal(after, app.Model.TargetValues);
        // Unlike the feet abort, this one leaves the entry in place, and 0.3 keeps COUPLING in
        // use. Without an entry the offset is still NaN; Assert.Equal takes two NaN as equal, so
        // one line covers both rows.
        Assert.Equal(entered ? 0.3f : float.NaN, app.Model.targetValuesCoupling!.HorizontalOffset);
        Assert.Contains("Coupling aborted without resetting values.", app.Log.Lines(LogLevel.Info));
        Assert.Same(scenes.Review, app.Model.activeScene);
    }

    /// <summary>
    /// A payload that names neither kind is treated like a missing one. The scene and view stay,
    /// and the return slot stays filled, so a later confirm or abort can still find the way back.
    /// </summary>
    [Theory]
    [InlineData(null)]
    [InlineData("both")]
    public void Aborting_target_values_without_a_kind_only_warns(string? data)
    {
        using var app = TestApp.Boot(SceneAssembly.Horizontal);
        var scenes = DirectorScenes.Detached(app);
        app.Do(Actions.ID.NavigateToTargetValuesCoupling);

        app.Do(Actions.ID.TargetValuesAbort, data);

        Assert.Contains("Target Values abort called without a payload.", app.Log.Lines(LogLevel.Warning));
        Assert.Same(scenes.TargetValuesCoupling, app.Model.activeScene);
        Assert.Equal(ViewId.TV_COUPLING, app.Model.activeView);
        Assert.NotNull(app.Model.targetValuesReturnScene);
    }

    [Fact]
    public void Leaving_target_values_without_a_remembered_scene_warns_and_still_restores_the_view()
    {
        using var app = TestApp.Boot(SceneAssembly.Horizontal);
        DirectorScenes.Detached(app);
        // A view to return to is set, but no scene was entered by an action, so the scene slot is
        // empty when the confirm reads it.
        app.Model.ReturnToViewId = ViewId.RESULT;

        app.Do(Actions.ID.TargetValuesConfirm);

        // The two blanks in a row belong to the expected text: the place for the scene is empty
        // because none is remembered.
        Assert.Contains("Trying to go to scene  that is not IScene.", app.Log.Lines(LogLevel.Warning));
        Assert.Equal(ViewId.RESULT, app.Model.activeView);
    }

    [Fact]
    public void The_pdf_composer_round_trip_restores_the_scene_and_the_view()
    {
        using var app = TestApp.Boot(SceneAssembly.Horizontal);
        var scenes = DirectorScenes.Detached(app);
        app.Model.activeScene = scenes.Result;
        app.Model.activeView = ViewId.RESULT;
        app.Model.PdfSearchFolder = "old";

        app.Do(Actions.ID.NavigateToPdfCreator, "reports/2024");
        Assert.Same(scenes.PdfReport, app.Model.activeScene);
        Assert.Same(scenes.Result, app.Model.pdfReturnScene);
        Assert.Equal("reports/2024", app.Model.PdfSearchFolder);
        // Moves the view away from RESULT, so that finding RESULT after the return shows it was
        // restored and not just left alone.
        app.Do(Actions.ID.changeView, ViewId.START);

        app.Do(Actions.ID.NavigateFromPdfCreator);

        Assert.Same(scenes.Result, app.Model.activeScene);
        Assert.Null(app.Model.pdfReturnScene);
        Assert.Equal(ViewId.RESULT, app.Model.activeView);

        // A payload that is not a string, here the number 17, empties the folder; the path from
        // the first visit does not carry over.
        app.Do(Actions.ID.NavigateToPdfCreator, 17);
        Assert.Equal("", app.Model.PdfSearchFolder);
    }

    [Fact]
    public void Configuration_is_entered_without_touching_the_previous_view()
    {
        using var app = TestApp.Boot(SceneAssembly.Horizontal);
        var scenes = DirectorScenes.Detached(app);
        app.Do(Actions.ID.changeView, ViewId.RESULT);

        // The scene passed along is not the destination: Result is given, Configuration is opened.
        app.Do(Actions.ID.GoToConfiguration, scenes.Result);

        Assert.Equal(ViewId.CONFIGURATION, app.Model.activeView);
        // changeView stored START as the previous view. Entering the configuration keeps that and
        // puts RESULT in ReturnToViewId, so the two fields hold separate ways back.
        Assert.Equal(ViewId.START, app.Model.previousView);
        Assert.Equal(ViewId.RESULT, app.Model.ReturnToViewId);
        Assert.Same(scenes.Configuration, app.Model.activeScene);
    }

    [Fact]
    public void The_machine_list_is_entered_by_its_scene()
    {
        using var app = TestApp.Boot(SceneAssembly.Horizontal);
        var scenes = DirectorScenes.Detached(app);
        app.Model.activeView = ViewId.START;

        // As with the configuration, the scene passed is not the one opened. The view stays at
        // START, so the active scene alone tells that the list is open.
        app.Do(Actions.ID.GoToMachineList, scenes.Review);

        Assert.Same(scenes.MachineList, app.Model.activeScene);
        Assert.Equal(ViewId.START, app.Model.activeView);
    }

    /// <summary>
    /// Puts the text in the numpad and confirms it. The call names no target: the active view
    /// decides which value receives the number and which view follows.
    /// </summary>
    private static void Confirm(TestApp app, string text)
    {
        app.Model.CurrentNumpadInput = text;
        app.Do(Actions.ID.ConfirmNumpad);
    }

    /// <summary>Types a value in a target-value view the way the entry screen does, then returns to the overview.</summary>
    private static void Enter(TestApp app, ViewId view, string text)
    {
        // Must come before the confirm, or the number would go to whichever view the previous step
        // left open.
        app.Do(Actions.ID.changeView, view);
        Confirm(app, text);
    }

    /// <summary>
    /// The null check comes first because Assert.Same passes for two nulls, which would make a
    /// missing perspective look like the right one.
    /// </summary>
    private static void AssertAtStationaryFeet(DirectorScenes scenes)
    {
        Assert.NotNull(scenes.Measurement.FootStationaryToFootStationary);
        Assert.Same(scenes.Measurement.FootStationaryToFootStationary, scenes.Measurement.GetCurrentPerspective());
    }

    /// <summary>
    /// A missing model passes the cast as null and fails at the first member used; a model of
    /// another type fails in the cast itself.
    /// </summary>
    private static ZavMachineDimensionsModel Dimensions(TestApp app) => (ZavMachineDimensionsModel)app.Controller.MachineDimensions!;
}
