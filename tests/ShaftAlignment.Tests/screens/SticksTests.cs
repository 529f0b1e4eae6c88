using Platform;
using Platform.Testing;
using ShaftAlignment.Tests.Fixtures;
using static ShaftAlignment.Tests.Fixtures.AdjustingRig;
using PopupState = ShaftAlignment.AppModel.PopupState;

namespace ShaftAlignment.Tests.Adjusting;

/// <summary>
/// The two angle sticks of the soft-foot check: the one beside a foot's panel, which tells whether
/// the units stand at 12 o'clock, and the one of the twelve o'clock guide's set-up, which its
/// pictures leave out.
/// </summary>
[Collection("App")]
public class SticksTests
{
    private const string Stick = "SoftFootScreen/Stick";
    private const string StageStick = "/PopupPictures/AngleGuideStage/StationaryShaft/Stick";

    private static readonly string[] States = ["Ok", "Nok"];

    private static string StickState(string path) => States.Single(state => Object(path + "/" + state).ActiveSelf);

    private static AdjustingRig AtFootOne()
    {
        var rig = Boot(t => t.Misalign(verticalOffset: 0.1));
        rig.TurnTo(0, 0.5);
        rig.App.Do(Actions.ID.SoftFootStart, 1);
        rig.App.WaitFor(() => new UiDriver().IsVisible("SoftFootScreen/SoftFootPanel"), 5, "the first foot's panel");
        rig.App.Runtime.RunFor(0.5);
        return rig;
    }

    [Fact]
    public void At_a_foot_the_stick_reads_ok_at_twelve_o_clock_and_not_ok_elsewhere_and_the_overview_has_none()
    {
        using var rig = AtFootOne();
        var ui = new UiDriver();
        Assert.True(ui.IsVisible(Stick));
        Assert.Equal("Ok", StickState(Stick));

        rig.TurnTo(45, 0.5);
        Assert.True(ui.IsVisible(Stick));
        Assert.Equal("Nok", StickState(Stick));

        rig.TurnTo(0, 0.5);
        rig.Model.GuideTwelve = PopupState.INACTIVE;
        rig.Technician.Tap("SoftFootScreen/SoftFootPanel/OverviewButton");
        rig.App.WaitFor(() => ui.IsVisible("SoftFootScreen/SoftFootOverviewPanel"), 5, "the overview");
        Assert.False(ui.IsVisible(Stick), "no stick on the overview");

        // Back at a foot, the stick comes back with it.
        rig.Technician.Tap("SoftFootScreen/SoftFootOverviewPanel/RevisitFoot2Button");
        rig.App.WaitFor(() => ui.IsVisible("SoftFootScreen/SoftFootPanel"), 5, "foot 2 again");
        rig.App.Runtime.RunFor(0.5);
        Assert.True(ui.IsVisible(Stick));
        Assert.Equal("Ok", StickState(Stick));
    }

    [Fact]
    public void The_twelve_o_clock_pictures_are_taken_without_the_set_up_s_stick_which_stays_in_the_set_up()
    {
        using var rig = AtFootOne();
        var stick = Object(StageStick);
        Assert.True(stick.ActiveSelf);
        var camera = SceneObject.FindComponent<GuideTwelve>(includeInactive: true)!.spriteGeneratorCamera!;
        var watcher = camera.SceneObject.AddComponent<StickWatcher>();
        watcher.Stick = stick;

        rig.TurnTo(45, 0.5);
        Assert.Equal(PopupState.ACTIVE, rig.Model.GuideTwelve);

        Assert.Equal([false, false], watcher.SeenAtRender);
        Assert.True(stick.ActiveSelf, "the stick stays in the set-up");
    }

    /// <summary>Notes whether the stick is shown each time the guide's camera is switched on for a picture.</summary>
    private sealed class StickWatcher : Component
    {
        public SceneObject? Stick { get; set; }

        public List<bool> SeenAtRender { get; } = [];

        protected override void OnEnable() => SeenAtRender.Add(Stick?.ActiveInHierarchy ?? true);
    }
}
