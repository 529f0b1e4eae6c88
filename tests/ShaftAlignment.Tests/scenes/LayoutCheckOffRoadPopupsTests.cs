/*
 * Boots a scene, brings it to a named screen and asserts that LayoutCheck.Faults reports nothing
 * there. Screens supplies pairs of scene and name; Open builds a measured rig for the turning
 * guide and the live alignment, and otherwise boots a plain app and passes it to Show. The names
 * are matched as text, so a new row in Screens needs a branch that knows it. Faults takes no
 * argument and looks at the running app, so it must be called before the object from Open is
 * disposed.
 */
using Platform;
using ShaftAlignment.Tests.Fixtures;
using ViewId = ShaftAlignment.AppModel.ViewId;
using PopupState = ShaftAlignment.AppModel.PopupState;
using TargetValuesType = ShaftAlignment.AppModel.TargetValuesType;

namespace ShaftAlignment.Tests.Scenes;

/// <summary>
/// The layout check over more screens the host's road does not pass: the tolerance table in edit
/// mode and with a row's name being typed, the configuration overview with and without a spacer
/// shaft, and the popups a technician meets off the road (low battery, the unit choice, the turning
/// guide), in each edition that has them.
/// </summary>
[Collection("App")]
public class LayoutCheckOffRoadPopupsTests
{
    private const string Configuration = "/ConfigurationCanvas/ConfigurationPanel";

    public static TheoryData<string, string> Screens => new()
    {
        { SceneAssembly.Horizontal, "tolerance table" },
        { SceneAssembly.Horizontal, "tolerance table in edit mode" },
        { SceneAssembly.Vertical, "tolerance table" },
        { SceneAssembly.Vertical, "tolerance table in edit mode" },
        { SceneAssembly.Horizontal, "tolerance name entry" },
        { SceneAssembly.Horizontal, "configuration overview with a standard coupling" },
        { SceneAssembly.Horizontal, "configuration overview with a spacer shaft" },
        { SceneAssembly.Horizontal, "low-battery popup" },
        { SceneAssembly.Horizontal, "unit-choice popup" },
        { SceneAssembly.Vertical, "unit-choice popup" },
        { SceneAssembly.Horizontal, "turning guide popup" },
        { SceneAssembly.Horizontal, "live alignment from above, seen from the other side" },
        { SceneAssembly.Horizontal, "live alignment from the side with a spacer shaft" },
    };

    [Theory]
    [MemberData(nameof(Screens))]
    public void The_screen_reads_at_a_glance(string scene, string screen)
    {
        using var app = Open(scene, screen);

        var faults = LayoutCheck.Faults();

        Assert.True(faults.Count == 0, scene + ", " + screen + ":" + Environment.NewLine + string.Join(Environment.NewLine, faults));
    }

    /// <summary>Boots <paramref name="scene"/> and opens the screen named <paramref name="screen"/>; disposing closes it.</summary>
    internal static IDisposable Open(string scene, string screen)
    {
        if (screen == "turning guide popup")
        {
            // Raised by the live alignment while the shafts stand between two clock positions.
            var rig = AdjustingRig.Measured(t => t.Misalign(verticalOffset: 0.2));
            rig.ToAlignment();
            // 45 degrees is midway between 0 and 90, the two angles at which the live alignment
            // cases below stop.
            rig.TurnTo(45);
            rig.App.WaitFor(() => ScreenRoad.Sees("Popups/AngleClockGuidePopup/Panel"), 5, "the turning guide");
            rig.App.Runtime.RunFor(1.0);
            return rig;
        }

        if (screen.StartsWith("live alignment", StringComparison.Ordinal))
        {
            // The end of the name picks the variant: with a spacer shaft the view is unflipped and
            // the shafts stop at 0; without one it is flipped and they stop at 90.
            var spacer = screen.EndsWith("spacer shaft", StringComparison.Ordinal);
            var rig = AdjustingRig.Boot(t => t.Misalign(verticalOffset: 0.3, verticalAngle: 0.002, horizontalOffset: -0.25, horizontalAngle: -0.0015));
            if (spacer)
            {
                // Set before the three points are measured, so that the measurement already has
                // the spacer shaft and its lengths.
                rig.Model.SpacerShaft = true;
                (rig.Dimensions.SS, rig.Dimensions.SS2M) = (120f, 60f);
            }

            rig.MeasureThreePoints();
            rig.Model.ScreenFlipped = !spacer;
            rig.ToAlignment();
            rig.TurnTo(spacer ? 0 : 90, 2.5);
            return rig;
        }

        // Only the very first start asks for the units.
        var app = TestApp.Boot(scene, firstStart: screen == "unit-choice popup");
        // Until Open returns, the caller holds nothing to dispose, so a failed step here has to
        // close the app before the exception goes on.
        try
        {
            // Answering the unit question would close the very popup under check, so that case
            // skips it.
            if (screen != "unit-choice popup")
            {
                app.Technician().ChooseMillimetresIfAsked();
            }

            Show(app, screen);
            return app;
        }
        catch
        {
            app.Dispose();
            throw;
        }
    }

    private static void Show(TestApp app, string screen)
    {
        var technician = app.Technician();
        switch (screen)
        {
            case "tolerance table":
                app.GoTo(ViewId.TOLERANCE);
                app.Runtime.RunFor(1.5);
                break;

            case "tolerance table in edit mode":
                app.GoTo(ViewId.TOLERANCE);
                app.Runtime.RunFor(1.5);
                technician.TapToleranceEdit();
                app.Runtime.RunFor(0.5);
                break;

            case "tolerance name entry":
                app.GoTo(ViewId.TOLERANCE);
                app.Runtime.RunFor(1.5);
                technician.TapToleranceEdit();
                technician.TapInList(global::Simulation.Technician.ToleranceRow(4) + "/RpmButton");
                app.Runtime.RunFor(0.5);
                break;

            case "configuration overview with a standard coupling":
            case "configuration overview with a spacer shaft":
                Dimensions(app);
                // True only for the second of the two names that share this branch; set before the
                // overview opens.
                app.Model.SpacerShaft = screen.EndsWith("spacer shaft", StringComparison.Ordinal);
                app.Runtime.RunFor(1.5);
                technician.Tap("/ReviewCanvas/ReviewPanel/ConfigurationButton");
                // Waits for both the model's view and the visible panel, as either alone would not
                // show that the overview has arrived.
                app.WaitFor(() => app.Model.activeView == ViewId.CONFIGURATION && ScreenRoad.Sees(Configuration), 5, "the configuration overview");
                app.Runtime.RunFor(1.5);
                break;

            case "low-battery popup":
                (app.Model.BatteryM, app.Model.BatteryS) = (8, 55);
                // The popup is raised through the model, after both battery values are in place,
                // so it opens with them.
                app.Model.LowBatteryPopup = PopupState.ACTIVE;
                app.Runtime.RunFor(1.0);
                break;

            case "unit-choice popup":
                // Nothing is tapped to get here: the boot with firstStart set raises this popup by
                // itself.
                app.WaitFor(() => ScreenRoad.Sees("Popups/UnitSystemChoicePopup/Panel"), 5, "the unit choice");
                app.Runtime.RunFor(1.0);
                break;

            default:
                // A name without a branch fails its test instead of checking whichever screen is
                // open; Open disposes the app and rethrows.
                throw new ArgumentOutOfRangeException(nameof(screen), screen, "no such screen");
        }
    }

    // The dimensions of both machines, so the overview shows a value in every row.
    private static void Dimensions(TestApp app)
    {
        var d = app.ZavDimensions();
        (d.S2M, d.C2M, d.M2F, d.F2F, d.Fs2Fs, d.Fs2F) = (500f, 250f, 200f, 400f, 300f, 200f);
        // Leaves out coupling and feet target values, which LayoutCheckOffRoadTests puts on this
        // overview.
        app.Model.TargetValues = TargetValuesType.UNDEFINED;
    }
}
