/*
 * Boots the app on the horizontal stage, drives it through model values, actions and taps, and
 * checks where the camera anchor stands once the flights are over. The static accessors reach the
 * director through Context, so a test has to boot its TestApp before it touches them. Positions
 * are compared after the runtime has run for Flight seconds, because an action or tap merely sets
 * the flight going. The last test looks at return scenes instead of the camera, with recorders in
 * place of two controllers.
 */
using Platform;
using Platform.Testing;
using ShaftAlignment.Tests.Fixtures;
using ShaftAlignment.ViewControllers;
using ViewId = ShaftAlignment.AppModel.ViewId;
using ZavDirector = ShaftAlignment.ViewControllers.ZAV.GUIController;

namespace ShaftAlignment.Tests.Presentation;

/// <summary>Where the camera ends after the technician's steps: the station of the view, on the side the screen shows.</summary>
[Collection("App")]
public class CameraStationTests
{
    /// <summary>
    /// The extra tenth of a second carries the run past the end of the flip flight. The same span
    /// follows scene and station changes too, so it has to cover those flights as well.
    /// </summary>
    private const double Flight = SceneAssembly.FlipFlightSeconds + 0.1;

    /// <summary>
    /// Looked up again on each access, since each test boots an app of its own. The exact type
    /// check stops a test here if another director is in charge.
    /// </summary>
    private static ZavDirector Director => Assert.IsType<ZavDirector>(Context.GetGUIController());

    private static MeasurementScene Dimensions => Assert.IsType<MeasurementScene>(Director.MeasurementScene);

    private static ReviewScene Review => Assert.IsType<ReviewScene>(Director.ReviewScene);

    private static Vector3 Camera => Context.GetCameras()!.CurrentCameraAnchor!.position;

    /// <summary>From the shims screen to the feet lock, which asks for the stationary feet distances first; the camera has arrived.</summary>
    private static void FromShimsToFeetLock(TestApp app)
    {
        // The app never walked to the shims screen, so the state is planted: the director chooses
        // its flight from the previous and the new scene, and must therefore hold the shims scene
        // before the action runs.
        Director.PreviousScene = Director.ShimsScene;
        app.Model.activeView = ViewId.SHIMS;
        app.Do(Actions.ID.NavigateToFeetLockShims);
        app.Runtime.RunFor(Flight);
    }

    [Fact]
    public void The_stationary_feet_distances_are_typed_with_the_camera_at_their_stations()
    {
        using var app = TestApp.Boot(SceneAssembly.Horizontal);
        FromShimsToFeetLock(app);

        Assert.Equal(ViewId.FS2_FS, app.Model.activeView);
        Assert.Same(Dimensions.FootStationaryToFootStationary, Dimensions.GetCurrentPerspective());
        AssertNear(Dimensions.FootStationaryToFootStationary!.Transform.position, Camera);

        // Confirming the first distance is what moves the model from FS2_FS to FS2_F, and the
        // camera with it.
        Confirm(app, "300");
        app.Runtime.RunFor(Flight);

        Assert.Equal(ViewId.FS2_F, app.Model.activeView);
        Assert.Same(Dimensions.FootStationaryToFoot, Dimensions.GetCurrentPerspective());
        AssertNear(Dimensions.FootStationaryToFoot!.Transform.position, Camera);
        Assert.True(Dimensions.IsReady());
        Assert.Empty(app.Log.Lines(LogLevel.Error));
    }

    /// <summary>
    /// A row pairs the view name handed to the action with the name of the perspective the scene
    /// must end on: FS2_F has to lead to fs2f.
    /// </summary>
    [Theory]
    [InlineData("FS2_FS", "fs2fs")]
    [InlineData("FS2_F", "fs2f")]
    public void A_distance_named_by_the_feet_target_values_is_typed_at_its_station(string view, string station)
    {
        using var app = TestApp.Boot(SceneAssembly.Horizontal);
        app.Do(Actions.ID.NavigateToTargetValuesFeet);
        app.Runtime.RunFor(Flight);

        app.Do(Actions.ID.ToNamedDistanceInput, view);
        app.Runtime.RunFor(Flight);

        Assert.Same(Dimensions, app.Model.activeScene);
        Assert.Equal(station, Dimensions.GetCurrentPerspective()!.Name);
        AssertNear(Dimensions.GetCurrentPerspective()!.Transform.position, Camera);
        Assert.Empty(app.Log.Lines(LogLevel.Error));
    }

    [Fact]
    public void Remeasuring_on_the_review_leaves_the_camera_in_front_until_the_screen_is_flipped()
    {
        using var app = TestApp.Boot(SceneAssembly.Horizontal);
        // The two expected points are mirror images through the plane z = 0: a front of (1, 2, -5)
        // would give a behind of (1, 2, 5).
        var front = Review.Main!.Transform.position;
        var behind = new Vector3(front.x, front.y, -front.z);
        app.Do(Actions.ID.changeView, ViewId.REVIEW);

        // Before any flip: the confirmed remeasure enters the review again with the flip flight.
        app.Do(Actions.ID.Resample);
        // One frame runs between the request and the tap that confirms it on the popup.
        app.Runtime.Step();
        new UiDriver().Tap("Popups/ConfirmRemeasurePopup/Panel/RemeasureButton");
        app.Runtime.RunFor(Flight);
        AssertNear(front, Camera);

        Flip(app);
        AssertNear(behind, Camera);
        // Entering the review again must not carry the camera back to the front while the screen
        // is flipped; the same step is repeated below after the second flip, for the other side.
        app.Do(Actions.ID.ReturnToReview);
        app.Runtime.RunFor(Flight);
        AssertNear(behind, Camera);

        Flip(app);
        AssertNear(front, Camera);
        app.Do(Actions.ID.ReturnToReview);
        app.Runtime.RunFor(Flight);
        AssertNear(front, Camera);
        Assert.True(Review.IsReady());
    }

    [Fact]
    public void A_flip_while_a_distance_is_typed_keeps_the_dimension_scene_at_its_station_and_usable()
    {
        using var app = TestApp.Boot(SceneAssembly.Horizontal);
        FromShimsToFeetLock(app);

        Flip(app);

        // IsReady is asked after the flight, so a flip that left the scene stuck halfway through
        // entering would fail here.
        Assert.True(Dimensions.IsReady());
        Assert.Same(Dimensions.FootStationaryToFootStationary, Dimensions.GetCurrentPerspective());
        Assert.Same(Dimensions.FootStationaryToFootStationary!.CameraTarget, Context.GetCameras()!.CurrentCameraTarget);

        // The next distance flies the flipped flight to the mirrored station.
        Confirm(app, "300");
        app.Runtime.RunFor(Flight);

        // The expected point is built from the perspective's own position with z negated, since
        // the screen is still flipped when the distance is confirmed.
        var fs2f = Dimensions.FootStationaryToFoot!.Transform.position;
        Assert.Same(Dimensions.FootStationaryToFoot, Dimensions.GetCurrentPerspective());
        AssertNear(new Vector3(fs2f.x, fs2f.y, -fs2f.z), Camera);
        Assert.True(Dimensions.IsReady());
        Assert.Empty(app.Log.Lines(LogLevel.Error));
    }

    [Fact]
    public void The_configuration_and_the_machine_list_keep_the_scene_they_return_to()
    {
        using var app = TestApp.Boot(SceneAssembly.Horizontal);
        // The recorders replace the controllers before the actions run, so that they receive the
        // calls.
        var configuration = new ReturningScreen();
        var machineList = new ReturningScreen();
        Director.ConfigurationController = configuration;
        Director.MachineListController = machineList;

        app.Do(Actions.ID.GoToConfiguration, Director.ReviewScene);
        app.Do(Actions.ID.GoToMachineList, Director.ConfigurationScene);

        // The return scene has to arrive in two places: in the director's property and, exactly
        // once, at the controller.
        Assert.Same(Director.ReviewScene, Director.ConfigurationReturnScene);
        Assert.Same(Director.ConfigurationScene, Director.MachineListReturnScene);
        Assert.Equal([Director.ReviewScene!], configuration.Given);
        Assert.Equal([Director.ConfigurationScene!], machineList.Given);
        Assert.Same(Director.MachineListScene, app.Model.activeScene);
    }

    /// <summary>
    /// Runs the flight to its end as well, so callers can read the camera straight afterwards.
    /// </summary>
    private static void Flip(TestApp app)
    {
        // The start and review screen hides the flip button outside its views and while the
        // connection sign is up; these flips happen in such states, so the button is put up first.
        var button = UiDriver.Find(WidgetScene.FlipButtonName);
        button.SetActive(true);
        new UiDriver().Tap(button);
        app.Runtime.RunFor(Flight);
    }

    private static void Confirm(TestApp app, string text)
    {
        // The text must be in the model first, because the action is sent without it.
        app.Model.CurrentNumpadInput = text;
        app.Do(Actions.ID.ConfirmNumpad);
    }

    private static void AssertNear(Vector3 expected, Vector3 actual)
    {
        // Distances below 0.01 count as arrived: 0.005 passes, 0.02 fails.
        Assert.True(Vector3.Distance(expected, actual) < 0.01f, $"expected the camera at {expected}, it is at {actual}");
    }

    /// <summary>
    /// Keeps each scene it is handed, null included, in order of the calls, so a repeated or
    /// missing call shows up in the comparison.
    /// </summary>
    private sealed class ReturningScreen : ISceneOwner, IReturnSceneOwner
    {
        public List<IScene?> Given { get; } = [];

        public IScene InitializeScene() => new NullScene();

        public void SetReturnScene(IScene? scene) => Given.Add(scene);
    }
}
