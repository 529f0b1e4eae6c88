using ShaftAlignment.Tests.Fixtures;
using Simulation;

namespace ShaftAlignment.Tests.MeasuringScreens;

/// <summary>
/// The M unit's inclinometer stops answering (its angle reads "NaN") while the technician stands at
/// a measuring position: a method that reads the inclinometers offers nothing to press and takes no
/// point until the angle is back.
/// </summary>
[Collection("App")]
public class SamplingWithoutAngleTests
{
    private static void LoseTheAngle(SamplingRig rig, bool lost)
    {
        rig.Units.M.InclinometerFailed = lost;
        rig.Technician.Wait(1.0);
    }

    [Theory]
    [InlineData(Technician.ThreePointMethod)]
    [InlineData(Technician.QuickMethod)]
    [InlineData(Technician.ClockWithInclinometersMethod)]
    public void Without_an_angle_no_button_is_offered_the_stick_is_not_ok_and_no_point_is_taken(string method)
    {
        using var rig = SamplingRig.AtNineOClock();
        var technician = rig.Technician;
        Assert.True(technician.ChooseMethod(method));
        rig.HoldAt(-90);
        LoseTheAngle(rig, lost: true);
        Assert.True(float.IsNaN(rig.Model.SensorDataM.CurrentR));

        var nine = Technician.SampleButtonPath(9);
        Assert.False(technician.Ui.CanTap(nine), "the 9 o'clock button takes no tap without an angle");
        Assert.False(SamplingScreenReading.Button(9).Guided);
        Assert.Equal("Nok", SamplingScreenReading.StickState());
        Assert.False(technician.Sees("Machine3D/RotationHintArrow"));

        // The quick method's dip and rest, and a tap on the button where it stands: still no point.
        technician.TurnShaftsTo(-96, 0.5);
        technician.TurnShaftsTo(-90, 0.5);
        technician.Wait(SampleViewController.StillSeconds + 1.5);
        rig.Screen.SampleButtonOnClick(SamplingScreenReading.Button(9));
        technician.Wait(1.0);
        Assert.Equal(-1, rig.Model.CurrentMeasurementPointIndex);
        Assert.Null(rig.Model.MeasurementPoints[0]);

        // The angle comes back: the point is taken where the shafts stand.
        LoseTheAngle(rig, lost: false);
        Assert.True(technician.TakePoint(9, quick: method == Technician.QuickMethod, out var failure), failure);
        Assert.Equal(-90f, rig.Model.MeasurementPoints[0]!.MRG, 0.1f);
    }

    [Theory]
    [InlineData(Technician.ThreePointMethod)]
    [InlineData(Technician.ClockWithInclinometersMethod)]
    public void An_angle_lost_while_sampling_throws_the_point_away(string method)
    {
        using var rig = SamplingRig.AtNineOClock();
        Assert.True(rig.Technician.ChooseMethod(method));
        rig.HoldAt(-90);

        rig.Technician.Ui.Tap(Technician.SampleButtonPath(9));
        Assert.Equal(0, rig.Model.CurrentMeasurementPointIndex);
        rig.Units.M.InclinometerFailed = true;
        rig.Technician.Wait(1.5);

        Assert.Equal(-1, rig.Model.CurrentMeasurementPointIndex);
        Assert.Null(rig.Model.MeasurementPoints[0]);
        Assert.Equal(-1, rig.Model.SamplesLeft);
        Assert.Equal(AppModel.ViewId.DIALS9_OCLOCK, rig.Model.activeView);
    }

    [Fact]
    public void The_basic_clock_method_does_not_read_the_angle_and_measures_without_it()
    {
        using var rig = SamplingRig.AtNineOClock();
        Assert.True(rig.Technician.ChooseMethod(Technician.ClockMethod));
        rig.HoldAt(-90);
        LoseTheAngle(rig, lost: true);

        Assert.True(rig.Technician.TakePoint(9, quick: false, out var failure), failure);
        Assert.Equal(-90f, rig.Model.MeasurementPoints[0]!.MR);
    }
}
