/*
 * Opens screens by name and asserts that LayoutCheck.Faults finds nothing on them, and reads four
 * captions of the configuration overview in both unit systems. Open starts either from Booted, a
 * plain app with its dimensions and target values filled in, or from an AdjustingRig, whose train
 * carries a misalignment. OpenConfiguration, TypeMachineName and Lock then drive the app as a
 * technician would. The RunFor calls move simulated time on, so that a screen can settle before it
 * is checked.
 */
using Platform;
using Platform.Testing;
using ShaftAlignment.Tests.Fixtures;
using static ShaftAlignment.Tests.Fixtures.AdjustingRig;
using TargetValuesType = ShaftAlignment.AppModel.TargetValuesType;
using ViewId = ShaftAlignment.AppModel.ViewId;

namespace ShaftAlignment.Tests.Scenes;

/// <summary>
/// The layout check over the screens the host's road does not pass: the configuration overview
/// with its target values and a message, the two target-value entries, the feet-lock screens with
/// two feet locked, and the review seen from the other side; and the captions' units.
/// </summary>
[Collection("App")]
public class LayoutCheckOffRoadTests
{
    private const string Configuration = "/ConfigurationCanvas/ConfigurationPanel";

    public static TheoryData<string> Screens =>
    [
        "configuration overview with coupling target values and a message",
        "configuration overview with feet target values",
        "coupling target values",
        "feet target values",
        "feet-lock shims with two feet locked",
        "feet-lock adjustment with two feet locked",
        "review seen from the other side",
        "result in inches",
    ];

    [Theory]
    [MemberData(nameof(Screens))]
    public void The_screen_reads_at_a_glance(string screen)
    {
        using var rig = Open(screen);

        var faults = LayoutCheck.Faults();

        Assert.True(faults.Count == 0, screen + ":" + Environment.NewLine + string.Join(Environment.NewLine, faults));
    }

    public static TheoryData<string, string, string> CaptionsByUnit => new()
    {
        { Configuration + "/Distances/S2MLabelRow/Caption", "S – M mm", "S – M inch" },
        { Configuration + "/TargetValues/TargetValuesCoupling/ToVaRow/Caption", "V angle mm/100 mm", "V angle mils/1\"" },
        { Configuration + "/TargetValues/TargetValuesCoupling/ToVoRow/Caption", "V offset mm", "V offset mils" },
        { Configuration + "/Tolerance/OffsetCaption", "Offset\nmm", "Offset\nmils" },
    };

    [Theory]
    [MemberData(nameof(CaptionsByUnit))]
    public void A_caption_names_the_unit_of_the_system_in_use_when_shown_and_when_the_system_changes(string caption, string metric, string imperial)
    {
        // Coupling targets are needed because two of the captions lie under TargetValuesCoupling.
        using var app = Booted(TargetValuesType.COUPLING);

        // Chosen while the screen is hidden, then shown.
        app.Model.UnitSystem = UnitSystem.IMPERIAL;
        OpenConfiguration(app);
        Assert.Equal(imperial, new UiDriver().TextOf(caption));

        // Changed while the screen is shown.
        app.Model.UnitSystem = UnitSystem.METRIC;
        // The test runs no time between the change and this read, so the caption has to follow the
        // model at once, not on a later visit to the screen.
        Assert.Equal(metric, new UiDriver().TextOf(caption));
    }

    /// <summary>Boots the screen named <paramref name="screen"/>; disposing closes it.</summary>
    private static IDisposable Open(string screen)
    {
        // Each case has a block of its own, which lets app and rig be declared again in the next.
        switch (screen)
        {
            case "configuration overview with coupling target values and a message":
            {
                var app = Booted(TargetValuesType.COUPLING);
                OpenConfiguration(app);
                TypeMachineName(app, "Pump/3");
                // The message under check is the app's answer to the typed name, so the case
                // returns only once it is visible.
                app.WaitFor(() => ScreenRoad.Sees(Configuration + "/MessageLabel"), 2, "the refusal of the name");
                return app;
            }

            case "configuration overview with feet target values":
            {
                var app = Booted(TargetValuesType.FEET);
                OpenConfiguration(app);
                return app;
            }

            case "coupling target values":
            {
                // No target values are chosen beforehand, so the entry opens without a coupling or
                // feet set in use.
                var app = Booted(TargetValuesType.UNDEFINED);
                app.Do(Actions.ID.NavigateToTargetValuesCoupling);
                app.Runtime.RunFor(1.5);
                return app;
            }

            case "feet target values":
            {
                var app = Booted(TargetValuesType.UNDEFINED);
                app.Do(Actions.ID.NavigateToTargetValuesFeet);
                app.Runtime.RunFor(1.5);
                return app;
            }

            case "feet-lock shims with two feet locked":
            {
                var rig = MeasuredWithStationaryFeet();
                rig.ToFeetLockShims();
                Lock(rig, "FeetLockShimsScreen", 0, 1);
                return rig;
            }

            case "feet-lock adjustment with two feet locked":
            {
                var rig = MeasuredWithStationaryFeet();
                rig.ToFeetLockAdjust();
                Lock(rig, "FeetLockAdjustScreen", 0, 1);
                // The shafts turn to 0 after the feet are locked, so the check sees the adjustment
                // with both locks in force.
                rig.TurnTo(0);
                return rig;
            }

            case "review seen from the other side":
            {
                var rig = Boot(t => t.Misalign(verticalOffset: 0.1));
                rig.App.GoTo(ViewId.REVIEW);
                rig.Technician.Tap("/WidgetCanvas/FlipButton");
                rig.App.Runtime.RunFor(2.0);
                return rig;
            }

            case "result in inches":
            {
                // Offsets are in millimetres: 0.33 / 0.0254 is about 13.0 mils, and 0.30 about
                // 11.8. An angle is a slope, so 0.00044 is 0.44 mils per inch.
                var rig = Measured(t => t.Misalign(verticalOffset: 0.33, verticalAngle: 0.00044, horizontalOffset: -0.30, horizontalAngle: 0.00025), imperial: true);
                // ResultScene is read only after the active view is RESULT, because && stops at
                // the first false operand.
                rig.App.WaitFor(() => rig.Model.activeView == ViewId.RESULT && rig.Director.ResultScene!.IsReady(), 5, "the result");
                rig.App.Runtime.RunFor(1.5);
                return rig;
            }

            default:
                throw new ArgumentOutOfRangeException(nameof(screen), screen, "no such screen");
        }
    }

    // The horizontal scene with the dimensions of both machines and the target values of one kind, all set.
    private static TestApp Booted(TargetValuesType targets)
    {
        var app = TestApp.Boot(SceneAssembly.Horizontal);
        app.Technician().ChooseMillimetresIfAsked();
        var d = app.ZavDimensions();
        (d.S2M, d.C2M, d.M2F, d.F2F, d.Fs2Fs, d.Fs2F) = (500f, 250f, 200f, 400f, 300f, 200f);
        if (targets == TargetValuesType.COUPLING)
        {
            // Angles are slopes: 0.0012 over 100 mm is 0.12 mm, the unit the overview's metric
            // caption names.
            var c = app.Model.targetValuesCoupling!;
            (c.VerticalAngle, c.VerticalOffset, c.HorizontalAngle, c.HorizontalOffset) = (-0.0005f, -0.05f, 0.0012f, -0.12f);
        }
        else if (targets == TargetValuesType.FEET)
        {
            var f = app.Model.targetValuesFeet!;
            (f.VerticalFootS2, f.VerticalFootS1, f.VerticalFootM1, f.VerticalFootM2) = (0.1f, -0.05f, 0.22f, -0.3f);
            (f.HorizontalFootS2, f.HorizontalFootS1, f.HorizontalFootM1, f.HorizontalFootM2) = (-0.12f, 0f, 0.05f, 0.41f);
        }

        // Switched on last, when the chosen kind's values are in place; UNDEFINED takes neither
        // branch and leaves both sets as booted.
        app.Model.TargetValues = targets;
        return app;
    }

    // The configuration overview through the start screen's button.
    private static void OpenConfiguration(TestApp app)
    {
        app.Runtime.RunFor(1.5);
        app.Technician().Tap("/ReviewCanvas/ReviewPanel/ConfigurationButton");
        // The tap only starts the change of view, so the model's view and the visible panel are
        // both awaited.
        app.WaitFor(() => app.Model.activeView == ViewId.CONFIGURATION && ScreenRoad.Sees(Configuration), 5, "the configuration overview");
        app.Runtime.RunFor(1.5);
    }

    private static void TypeMachineName(TestApp app, string name)
    {
        app.Technician().Tap(Configuration + "/NewMachineButton");
        // The keyboard comes up in answer to the tap; until then Current is null and cannot be
        // typed on.
        app.WaitFor(() => SystemKeyboard.Current is not null, 2, "the keyboard");
        var keyboard = SystemKeyboard.Current!;
        // One backspace for each character already there, then the name: a field holding 5
        // characters gets 5 backspaces, an empty one none.
        keyboard.TypeText(new string('\b', keyboard.Text.Length) + name);
        keyboard.PressDone();
        app.Runtime.Step(5);
    }

    /// <summary>
    /// The class name is needed in the call: this method hides the one of the same name from the
    /// static using, so the bare name would find only this parameterless one.
    /// </summary>
    private static AdjustingRig MeasuredWithStationaryFeet() =>
        AdjustingRig.MeasuredWithStationaryFeet(t => t.Misalign(verticalOffset: 0.30, verticalAngle: 0.0006), 300f, 200f);

    private static void Lock(AdjustingRig rig, string screen, params int[] feet)
    {
        rig.LockFeet(screen, feet);
        rig.App.Runtime.RunFor(0.5);
    }
}
