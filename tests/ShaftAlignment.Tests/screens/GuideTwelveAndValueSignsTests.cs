/*
 * Sets model state directly and checks what the twelve o'clock guide, the value boxes and the logo
 * then show. The guide tests write `AppModel.GuideTwelve` and look at the `GuideTwelve` component;
 * where a button is tapped, a `Technician` does it. The value box tests set `activeView` or open
 * the machine list, then read the active flags of the scene objects. `Steady` has to run before
 * the guide is activated, so that the filtered angle has settled when the picture is chosen.
 */
using Platform;
using ShaftAlignment.Tests.Fixtures;
using Simulation;
using ViewId = ShaftAlignment.AppModel.ViewId;

namespace ShaftAlignment.Tests.MeasuringScreens;

/// <summary>The twelve o'clock guide popup and the editions' live value boxes.</summary>
[Collection("App")]
public class GuideTwelveAndValueSignsTests
{
    private const string GuidePanel = "Popups/GuideTwelve/Panel";

    /// <summary>
    /// Zero belongs to the nine o'clock side: 30 gives the picture from 3, while 0 and -40 both
    /// give the one from 9.
    /// </summary>
    [Theory]
    [InlineData(30.0, "12From3")]
    [InlineData(0.0, "12From9")]
    [InlineData(-40.0, "12From9")]
    public void The_guide_shows_the_turn_from_the_side_the_units_stand_on(double angle, string picture)
    {
        using var app = TestApp.Boot(SceneAssembly.Horizontal);
        var popup = SceneObject.FindComponent<GuideTwelve>(includeInactive: true)!;
        var shaft = popup.StationaryShaft!;
        // A rotation other than the identity is needed here: a popup that left the shaft reset to
        // zero would otherwise pass the rotation checks at the end.
        shaft.Transform.localRotation = Quaternion.Euler(25f, 0f, 0f);
        var before = shaft.Transform.localRotation;
        Steady(app.Model, (float)angle);

        app.Model.GuideTwelve = AppModel.PopupState.ACTIVE;

        Assert.True(popup.IsShown);
        Assert.True(new UiDriverView().Sees(GuidePanel));
        Assert.NotNull(popup.Img12From3);
        Assert.NotNull(popup.Img12From9);
        // Without this, one sprite used for both sides would satisfy the next assertion at any
        // angle.
        Assert.NotSame(popup.Img12From3, popup.Img12From9);
        Assert.Same(picture == "12From3" ? popup.Img12From3 : popup.Img12From9, popup.generatedSpriteImage!.Sprite);
        Assert.Equal(before, shaft.Transform.localRotation);
        Assert.Equal(before, popup.MovableShaft!.Transform.localRotation);
    }

    [Fact]
    public void The_pictures_are_rendered_once()
    {
        using var app = TestApp.Boot(SceneAssembly.Horizontal);
        var popup = SceneObject.FindComponent<GuideTwelve>(includeInactive: true)!;
        app.Model.GuideTwelve = AppModel.PopupState.ACTIVE;
        var (from3, from9) = (popup.Img12From3, popup.Img12From9);

        // Leaving ACTIVE makes the later assignment a real change of state, so the popup is shown
        // a second time.
        app.Model.GuideTwelve = AppModel.PopupState.INACTIVE;
        Assert.False(popup.IsShown);
        app.Model.GuideTwelve = AppModel.PopupState.ACTIVE;

        // Compared by reference: a second rendering into new sprites would fail even if the
        // pictures looked alike.
        Assert.Same(from3, popup.Img12From3);
        Assert.Same(from9, popup.Img12From9);
    }

    [Fact]
    public void Once_dismissed_the_guide_stays_hidden_whatever_state_is_set_later()
    {
        using var app = TestApp.Boot(SceneAssembly.Horizontal);
        var technician = new Technician(app.Runtime, MachineTrain.Horizontal(500, 250));
        technician.ChooseMillimetresIfAsked();
        var popup = SceneObject.FindComponent<GuideTwelve>(includeInactive: true)!;
        app.Model.GuideTwelve = AppModel.PopupState.ACTIVE;

        technician.Tap(GuidePanel + "/DismissButton");
        Assert.Equal(AppModel.PopupState.DISMISSED, app.Model.GuideTwelve);
        Assert.False(popup.IsShown);
        // Dismissing must also leave no popup counted as active; on failure the message names
        // those still stacked.
        Assert.False(app.Model.PopupsActive, string.Join(", ", app.Model.StackedPopups.Select(p => p.Name)));

        app.Model.GuideTwelve = AppModel.PopupState.ACTIVE;
        // Setting ACTIVE again is the same step that showed the popup at first, so only the
        // earlier dismissal can keep it hidden.
        Assert.False(popup.IsShown);
    }

    [Fact]
    public void The_close_button_hides_the_guide_and_keeps_its_state()
    {
        using var app = TestApp.Boot(SceneAssembly.Horizontal);
        var technician = new Technician(app.Runtime, MachineTrain.Horizontal(500, 250));
        technician.ChooseMillimetresIfAsked();
        app.Model.GuideTwelve = AppModel.PopupState.ACTIVE;

        technician.Tap(GuidePanel + "/CloseButton");

        Assert.False(SceneObject.FindComponent<GuideTwelve>(includeInactive: true)!.IsShown);
        // Unlike the dismiss button, which moves the state to DISMISSED, closing leaves it at
        // ACTIVE although the popup is hidden.
        Assert.Equal(AppModel.PopupState.ACTIVE, app.Model.GuideTwelve);
    }

    /// <summary>
    /// The editions differ at FEET_LOCK_ADJUST: the boxes are shown there in the horizontal scene
    /// and hidden in the vertical one.
    /// </summary>
    [Theory]
    [InlineData(SceneAssembly.Horizontal, ViewId.START, true)]
    [InlineData(SceneAssembly.Horizontal, ViewId.REVIEW, true)]
    [InlineData(SceneAssembly.Horizontal, ViewId.DIALS9_OCLOCK, true)]
    [InlineData(SceneAssembly.Horizontal, ViewId.DIALS12_OCLOCK, true)]
    [InlineData(SceneAssembly.Horizontal, ViewId.DIALS3_OCLOCK, true)]
    [InlineData(SceneAssembly.Horizontal, ViewId.ALIGNMENT, true)]
    [InlineData(SceneAssembly.Horizontal, ViewId.FEET_LOCK_ADJUST, true)]
    [InlineData(SceneAssembly.Horizontal, ViewId.RESULT, false)]
    [InlineData(SceneAssembly.Horizontal, ViewId.S2_M, false)]
    [InlineData(SceneAssembly.Horizontal, ViewId.SHIMS, false)]
    [InlineData(SceneAssembly.Vertical, ViewId.START, true)]
    [InlineData(SceneAssembly.Vertical, ViewId.DIALS12_OCLOCK, true)]
    [InlineData(SceneAssembly.Vertical, ViewId.ALIGNMENT, true)]
    [InlineData(SceneAssembly.Vertical, ViewId.FEET_LOCK_ADJUST, false)]
    [InlineData(SceneAssembly.Vertical, ViewId.RESULT, false)]
    public void The_value_boxes_are_shown_in_the_editions_views(string scene, ViewId view, bool shown)
    {
        using var app = TestApp.Boot(scene);
        app.Model.activeView = view;
        // `includeInactive` lets the rows that expect hidden boxes still find the object.
        // `ActiveSelf` reads the object's own flag, whatever its parents are set to.
        Assert.Equal(shown, SceneObject.Find("WidgetCanvas/ValueSigns/ValueBoxes", includeInactive: true)!.ActiveSelf);
    }

    [Theory]
    [InlineData(SceneAssembly.Horizontal)]
    [InlineData(SceneAssembly.Vertical)]
    public void The_freshly_booted_start_screen_shows_the_value_boxes_and_the_editions_logo(string scene)
    {
        using var app = TestApp.Boot(scene);
        app.Runtime.RunFor(1.0);
        Assert.Equal(ViewId.START, app.Model.activeView);
        // `ActiveInHierarchy` is stricter than the object's own flag: a switched-off parent would
        // fail it too.
        Assert.True(SceneObject.Find("WidgetCanvas/ValueSigns/ValueBoxes", includeInactive: true)!.ActiveInHierarchy, "the value boxes");
        var logo = SceneObject.Find("WidgetCanvas/ZavLogo/ZavLogoPicture", includeInactive: true);
        // The logo may be missing from the scene altogether; a null counts as not shown, which is
        // what the vertical edition expects.
        Assert.Equal(scene == SceneAssembly.Horizontal, logo?.ActiveInHierarchy ?? false);
    }

    [Fact]
    public void With_the_machine_list_open_over_the_review_the_value_boxes_are_hidden()
    {
        using var app = TestApp.Boot(SceneAssembly.Horizontal);
        app.Model.activeView = ViewId.REVIEW;
        var boxes = SceneObject.Find("WidgetCanvas/ValueSigns/ValueBoxes", includeInactive: true)!;
        // This baseline proves that the review itself shows the boxes, so their hiding below comes
        // from opening the list.
        Assert.True(boxes.ActiveSelf);

        app.Do(Actions.ID.GoToScene, ((ViewControllers.ZAV.GUIController)Context.GetGUIController()!).MachineListScene);
        Assert.False(boxes.ActiveSelf);
    }

    // The movable unit held at one angle long enough for the filtered angle to follow.
    private static void Steady(AppModel model, float angle)
    {
        // No frame is run between the samples; the repeated assignments alone must bring the
        // filter to the angle.
        for (var i = 0; i < 25; i++)
        {
            model.SensorDataM.CurrentR = angle;
        }

        // Stops here if the filter is still more than 0.001 away, instead of letting the caller
        // fail later on a wrong picture.
        Assert.Equal(angle, SampleViewController.FilteredAngle(), 1e-3f);
    }

    /// <summary>
    /// Gives a visibility check by path to a test that has no `Technician` and so needs no machine
    /// train.
    /// </summary>
    private sealed class UiDriverView
    {
        private readonly Platform.Testing.UiDriver ui = new();

        public bool Sees(string path) => ui.IsVisible(path);
    }
}
