using System.Globalization;
using ShaftAlignment.Tests.Fixtures;
using Simulation;
using static ShaftAlignment.Tests.Fixtures.AdjustingRig;
using ViewId = ShaftAlignment.AppModel.ViewId;

namespace ShaftAlignment.Tests.MeasuringScreens;

/// <summary>
/// The technician measures, taps "Target values" on the result screen, enters targets at the
/// coupling or at the movable machine's feet and confirms: back on the result screen the boxes, the
/// grades, the check marks and the foot values are the machine's less the targets.
/// </summary>
[Collection("App")]
public class ResultAfterTargetValuesTests
{
    // Built into the train: the vertical offset and angle are beyond tolerance row 1 in both unit systems.
    private const double Vo = 0.30;
    private const double Va = 0.0006;
    private const double MmPerMil = 0.0254;

    public static TheoryData<string, bool> Kinds => new()
    {
        { "coupling", false }, { "coupling", true }, { "feet", false }, { "feet", true },
    };

    /// <summary>Taps a value button of a target-value screen and types the number on the numpad it opens.</summary>
    private static void Enter(AdjustingRig rig, string button, string typed)
    {
        var technician = rig.Technician;
        technician.Tap(button);
        rig.App.WaitFor(() => technician.SeesNumpad && rig.Director.MeasurementScene!.IsReady(), 3, "the numpad at the entry");
        technician.TypeOnNumpad(typed);
        technician.ConfirmNumpad();
        technician.Wait(1.5);
    }

    [Theory]
    [MemberData(nameof(Kinds))]
    public void The_result_screen_shows_the_machine_less_the_targets_once_they_are_confirmed(string kind, bool imperial)
    {
        using var rig = Boot(t => t.Misalign(verticalOffset: Vo, verticalAngle: Va, horizontalOffset: -0.02), imperial);
        rig.App.Do(Actions.ID.setTolerance, "1");
        rig.MeasureThreePoints();
        var technician = rig.Technician;
        var metric = !imperial;
        var before = technician.ReadResult();
        Assert.False(before.VerticalOk, "the machine as built is out of tolerance vertically");

        // Targets that nearly match the machine: typed in mm (or mils), angles per 100 mm (or mils per inch).
        double targetOffset, targetAngle;
        technician.Tap(ResultPanel + "/TargetValuesButton");
        if (kind == "coupling")
        {
            technician.Tap("Popups/TargetValuesPopup/Panel/CouplingButton");
            var (offset, angle) = metric ? ("0.28", "0.05") : ("11", "0.5");
            Enter(rig, "TargetValuesCoupling/TOVO", offset);
            Enter(rig, "TargetValuesCoupling/TOVA", angle);
            targetOffset = Number(offset) * (metric ? 1 : MmPerMil);
            targetAngle = Number(angle) / (metric ? 100 : 1000);
            technician.Tap("TargetValuesCouplingScreen/ConfirmButton");
        }
        else
        {
            technician.Tap("Popups/TargetValuesPopup/Panel/FeetButton");
            rig.App.WaitFor(() => technician.Sees("Feet/VerticalM1Button"), 3, "the feet targets");
            var (front, rear) = metric ? ("0.55", "0.80") : ("22", "31");
            Enter(rig, "Feet/VerticalM1Button", front);
            Enter(rig, "Feet/VerticalM2Button", rear);

            // The targets are the movable machine's line through its two feet, seen at the coupling.
            var (f1, f2) = (Number(front) * (metric ? 1 : MmPerMil), Number(rear) * (metric ? 1 : MmPerMil));
            targetAngle = (f2 - f1) / rig.Train.F2F;
            targetOffset = f1 - (targetAngle * rig.Train.ZF1);
            technician.Tap("TargetValuesFeetScreen/ConfirmButton");
        }

        rig.App.WaitFor(() => rig.Model.activeView == ViewId.RESULT && technician.OnResultScreen, 5, "back on the result");
        technician.Wait(1.5);

        Assert.Equal(Vo - targetOffset, Coupling.getVOResult(), 1e-3);
        Assert.Equal(Va - targetAngle, Coupling.getVAResult(), 3e-6);
        var after = technician.ReadResult();
        Assert.Equal(OffsetErrorFormat.ToString(Coupling.getVOResult(), metric), after.Box("vertical offset").Text);
        Assert.Equal(AngleErrorFormat.ToString(Coupling.getVAResult(), metric), after.Box("vertical angle").Text);
        Assert.NotEqual(before.Box("vertical offset").Text, after.Box("vertical offset").Text);
        Assert.Equal("within", after.Box("vertical offset").Grade);
        Assert.Equal("within", after.Box("vertical angle").Grade);
        Assert.True(after.VerticalOk, "the vertical check mark once the targets are taken off");

        var front1 = Vo + (Va * rig.Train.ZF1) - (targetOffset + (targetAngle * rig.Train.ZF1));
        Assert.Equal(front1, Feet.GetF1V(), 2e-3);
        Assert.Equal(FeetFormat.ToString(Feet.GetF1V(), metric), after.Foot("vertical front feet"));
        Assert.True(technician.Sees(ResultPanel + "/TargetValuesIcon"));
        Assert.True(UiDriverButton(ResultPanel + "/SaveButton").Guided, "the changed result is not saved yet");
    }

    [Fact]
    public void The_feet_targets_leave_the_machine_model_shown_for_the_rest_of_the_run()
    {
        using var rig = Measured(t => t.Misalign(verticalOffset: Vo, verticalAngle: Va));
        var technician = rig.Technician;
        Assert.True(Shown("/Machine3D"));

        technician.Tap(ResultPanel + "/TargetValuesButton");
        technician.Tap("Popups/TargetValuesPopup/Panel/FeetButton");
        rig.App.WaitFor(() => technician.Sees("Feet/VerticalM1Button"), 3, "the feet targets");
        technician.Wait(1.5);
        Assert.True(Shown("/Machine3D"), "the machine under the feet targets");

        technician.Tap("TargetValuesFeetScreen/AbortButton");
        rig.App.WaitFor(() => rig.Model.activeView == ViewId.RESULT && technician.OnResultScreen, 5, "back on the result");
        Assert.True(Shown("/Machine3D"), "the machine back on the result");
        rig.ToShims();
        Assert.True(Shown("/Machine3D/MotorMount/Motor"), "the machine on the shims screen");
    }

    private const string ResultPanel = Technician.ResultPanelPath;

    private static Quelm.Component.Button UiDriverButton(string path) =>
        Platform.Testing.UiDriver.Find(path).GetComponent<Quelm.Component.Button>()!;

    private static double Number(string typed) => double.Parse(typed, CultureInfo.InvariantCulture);
}
