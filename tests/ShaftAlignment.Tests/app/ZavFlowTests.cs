/*
 * Plays longer journeys through the horizontal edition, from typed keys and navigation actions to
 * the scene, view and stored value they end in. The helpers bring the app to a starting point:
 * Walk assigns scenes one after another and Type sends keys to the numpad. The runtime is stepped
 * after scene changes so that their transitions can run before the next step or check relies on
 * them.
 */
using ShaftAlignment.Models;
using ShaftAlignment.Tests.Fixtures;
using ViewId = ShaftAlignment.AppModel.ViewId;

namespace ShaftAlignment.Tests.App;

/// <summary>The horizontal handlers with the scene director following every scene change, as in the running app.</summary>
[Collection("App")]
public class ZavFlowTests
{
    [Fact]
    public void From_the_start_review_the_first_dimension_opens_its_scene_and_a_typed_value_is_stored()
    {
        using var app = TestApp.Boot(SceneAssembly.Horizontal);
        var scenes = DirectorScenes.Of(app);
        Assert.Same(scenes.Review, app.Model.activeScene);

        app.Do(Actions.ID.NextView);
        Assert.Same(scenes.Measurement, app.Model.activeScene);
        // The review is remembered as the place to return to once the dimensions are entered.
        Assert.Same(scenes.Review, app.Model.measurementReturnScene);
        Type(app, "1", "2", "0", "0");
        app.Do(Actions.ID.ConfirmNumpad);
        // Readiness is checked below, so the scene change gets time to run first.
        app.Runtime.Step(120);

        Assert.Equal(1200f, ((ZavMachineDimensionsModel)app.Controller.MachineDimensions!).S2M);
        Assert.Equal(ViewId.C2_M, app.Model.activeView);
        Assert.True(scenes.Measurement.IsReady());
    }

    [Fact]
    public void Feet_lock_from_the_shims_asks_for_the_stationary_feet_in_the_dimension_scene()
    {
        using var app = TestApp.Boot(SceneAssembly.Horizontal);
        var scenes = DirectorScenes.Of(app);
        WalkToShims(app, scenes);

        app.Do(Actions.ID.NavigateToFeetLockShims);
        app.Runtime.Step(120);

        Assert.Same(scenes.Measurement, app.Model.activeScene);
        // Two returns are kept apart: the dimension scene goes back to the feet lock scene, while
        // ReturnToViewId holds SHIMS, the view to go back to when the feet lock is left.
        Assert.Same(scenes.FeetLockShims, app.Model.measurementReturnScene);
        Assert.Equal(ViewId.FS2_FS, app.Model.activeView);
        Assert.Equal(ViewId.SHIMS, app.Model.ReturnToViewId);
    }

    [Fact]
    public void Target_values_and_the_pdf_composer_return_to_the_result_scene_and_view()
    {
        using var app = TestApp.Boot(SceneAssembly.Horizontal);
        var scenes = DirectorScenes.Of(app);
        Walk(app, scenes.Director.SampleScene!, scenes.Result);
        // Walk sets scenes and no view, so the view that both round trips must come back to is set
        // here.
        app.Do(Actions.ID.changeView, ViewId.RESULT);

        app.Do(Actions.ID.NavigateToTargetValuesCoupling);
        Assert.Same(scenes.TargetValuesCoupling, app.Model.activeScene);
        // TOVO is the view whose typed number is stored as VerticalOffset. ConfirmNumpad stores
        // it, and only TargetValuesConfirm then leaves the scene.
        app.Do(Actions.ID.changeView, ViewId.TOVO);
        Type(app, "5");
        app.Do(Actions.ID.ConfirmNumpad);
        app.Do(Actions.ID.TargetValuesConfirm);
        Assert.Same(scenes.Result, app.Model.activeScene);
        Assert.Equal(ViewId.RESULT, app.Model.activeView);
        Assert.Equal(5f, app.Model.targetValuesCoupling!.VerticalOffset);

        app.Do(Actions.ID.NavigateToPdfCreator);
        Assert.Same(scenes.PdfReport, app.Model.activeScene);
        app.Do(Actions.ID.NavigateFromPdfCreator);
        app.Runtime.Step(60);

        Assert.Same(scenes.Result, app.Model.activeScene);
        Assert.Equal(ViewId.RESULT, app.Model.activeView);
    }

    /// <summary>
    /// The flag is set once before the first key and not for each, so "1", "2", "0", "0" build up
    /// 1200.
    /// </summary>
    private static void Type(TestApp app, params string[] keys)
    {
        app.Model.InitialNumpadState = true;
        foreach (var key in keys)
        {
            app.Do(Actions.ID.NumpadInput, key);
        }
    }

    /// <summary>From the review through sampling and the result to the shims, as a measurement goes.</summary>
    private static void WalkToShims(TestApp app, DirectorScenes scenes)
    {
        Walk(app, scenes.Director.SampleScene!, scenes.Result, scenes.Shims);
        app.Do(Actions.ID.changeView, ViewId.SHIMS);
    }

    /// <summary>
    /// Steps after each scene, so that one transition can run before the next scene is assigned.
    /// The scenes must be given in the order a user would meet them.
    /// </summary>
    private static void Walk(TestApp app, params IScene[] path)
    {
        foreach (var scene in path)
        {
            app.Model.activeScene = scene;
            app.Runtime.Step(120);
        }
    }
}
