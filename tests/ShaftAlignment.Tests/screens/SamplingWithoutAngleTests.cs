/*
 * Fails the simulated inclinometer of one or both units and checks how each measuring method
 * copes. The horizontal tests start at 9 o'clock, pick a method, hold the shafts at -90 and set a
 * failure flag on a unit; the model then carries NaN, and the screen either refuses the point or
 * measures on. They cover an angle missing beforehand, one lost during sampling, and a whole
 * measurement up to the result boxes. The vertical test boots its scene with the failure already
 * set.
 */
using ShaftAlignment.Tests.Fixtures;
using Simulation;
using ViewId = ShaftAlignment.AppModel.ViewId;

namespace ShaftAlignment.Tests.MeasuringScreens;

/// <summary>
/// The M unit's inclinometer stops answering (its angle reads "NaN") while the technician stands at
/// a measuring position: a method that reads the inclinometers offers nothing to press and takes no
/// point until the angle is back. A failed inclinometer whose angle the method does not read stops
/// nothing: the measurement gives back the misalignment built into the train.
/// </summary>
[Collection("App")]
public class SamplingWithoutAngleTests
{
    /// <summary>
    /// Switches the failure of the M unit on or off, then lets one simulated second pass so that a
    /// new report can reach the model before the caller checks it.
    /// </summary>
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
        // Proves that the failure has reached the model; without this the refusals below could
        // pass or fail for another reason.
        Assert.True(float.IsNaN(rig.Model.SensorDataM.CurrentR));

        var nine = Technician.SampleButtonPath(9);
        Assert.False(technician.Ui.CanTap(nine), "the 9 o'clock button takes no tap without an angle");
        Assert.False(SamplingScreenReading.Button(9).Guided);
        Assert.Equal("Nok", SamplingScreenReading.StickState());
        Assert.False(technician.Sees("Machine3D/RotationHintArrow"));

        // The quick method's dip and rest, and a tap on the button where it stands: still no point.
        technician.TurnShaftsTo(-96, 0.5);
        technician.TurnShaftsTo(-90, 0.5);
        // The rest lasts 1.5 seconds longer than StillSeconds, so a point that standing still
        // could trigger would have been taken by now.
        technician.Wait(SampleViewController.StillSeconds + 1.5);
        // The click handler is called directly because the button takes no tap here; this shows
        // that the handler itself refuses the point too, not just the button.
        rig.Screen.SampleButtonOnClick(SamplingScreenReading.Button(9));
        technician.Wait(1.0);
        Assert.Equal(-1, rig.Model.CurrentMeasurementPointIndex);
        Assert.Null(rig.Model.MeasurementPoints[0]);

        // The angle comes back: the point is taken where the shafts stand.
        LoseTheAngle(rig, lost: false);
        // The same rig and the same position now succeed, so the missing angle was what held the
        // point back.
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
        // The tap opens point 0 at once while its samples are still to come, which leaves time to
        // fail the inclinometer in the middle of the point.
        Assert.Equal(0, rig.Model.CurrentMeasurementPointIndex);
        rig.Units.M.InclinometerFailed = true;
        rig.Technician.Wait(1.5);

        // The index goes from 0 back to -1, the slot stays empty and no sample count is left over,
        // so a new attempt starts from the same state as before the tap.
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
        // Compared without a tolerance: a NaN from the failed inclinometer, or a measured angle
        // slightly off -90, would fail here.
        Assert.Equal(-90f, rig.Model.MeasurementPoints[0]!.MR);
    }

    private const string AngleBoxes = "/WidgetCanvas/ValueSigns/ValueBoxes";

    /// <summary>
    /// The columns are the method, the units whose inclinometer fails, and whether the measurement
    /// still works. With S alone failed the four methods measure; with M failed as well, the basic
    /// clock method is the one left.
    /// </summary>
    [Theory]
    [InlineData(Technician.ThreePointMethod, "S", true)]
    [InlineData(Technician.QuickMethod, "S", true)]
    [InlineData(Technician.ClockWithInclinometersMethod, "S", true)]
    [InlineData(Technician.ClockMethod, "S", true)]
    [InlineData(Technician.ThreePointMethod, "M and S", false)]
    [InlineData(Technician.QuickMethod, "M and S", false)]
    [InlineData(Technician.ClockWithInclinometersMethod, "M and S", false)]
    [InlineData(Technician.ClockMethod, "M and S", true)]
    public void A_failed_inclinometer_stops_the_measurement_only_where_the_method_reads_its_angle(string method, string failed, bool measures)
    {
        using var rig = SamplingRig.AtNineOClock(verticalOffset: 0.25, verticalAngle: -0.0003, horizontalOffset: 0.15, horizontalAngle: 0.0002);
        var technician = rig.Technician;
        Assert.True(technician.ChooseMethod(method));
        rig.Units.S.InclinometerFailed = true;
        // S has failed in each case, so the text just decides about M: "S" holds no M and leaves
        // that unit working, "M and S" fails both.
        rig.Units.M.InclinometerFailed = failed.Contains('M', StringComparison.Ordinal);
        rig.HoldAt(-90);
        Assert.True(float.IsNaN(rig.Model.SensorDataS.CurrentR));

        if (!measures)
        {
            // The screen says why: nothing to press, the stick not ok, the angle shown as unknown.
            Assert.False(technician.Ui.CanTap(Technician.SampleButtonPath(9)));
            Assert.Equal("Nok", SamplingScreenReading.StickState());
            Assert.Equal(AngleSensorFormat.NullValue, technician.Read(AngleBoxes + "/UnitM/AngleR/Value"));
            // Makes the quick method's movement, a dip of QuickDip degrees past 9 o'clock and
            // back, and then rests, to show that this takes no point either.
            technician.TurnShaftsTo(-90 - Technician.QuickDip, 0.5);
            technician.TurnShaftsTo(-90, 0.5);
            technician.Wait(SampleViewController.StillSeconds + 1.5);
            Assert.Equal(-1, rig.Model.CurrentMeasurementPointIndex);
            Assert.Null(rig.Model.MeasurementPoints[0]);
            // The refused cases end here, since without points there is no result to read.
            return;
        }

        Assert.Equal(AngleSensorFormat.NullValue, technician.Read(AngleBoxes + "/UnitS/AngleR/Value"));
        Assert.True(technician.TakeThreePoints(method, out var failure), failure);
        // The S angle is NaN in each stored point, so the correct results below cannot have come
        // from it.
        Assert.All(rig.Model.MeasurementPoints, point => Assert.True(float.IsNaN(point!.SRG)));
        var result = technician.ReadResult();
        Assert.Equal(OffsetErrorFormat.ToString(0.25, true), result.Box("vertical offset").Text);
        Assert.Equal(AngleErrorFormat.ToString(-0.0003, true), result.Box("vertical angle").Text);
        Assert.Equal(OffsetErrorFormat.ToString(0.15, true), result.Box("horizontal offset").Text);
        Assert.Equal(AngleErrorFormat.ToString(0.0002, true), result.Box("horizontal angle").Text);
    }

    [Theory]
    [InlineData("S")]
    [InlineData("M and S")]
    public void A_vertical_measurement_with_a_failed_inclinometer_gives_the_built_in_tilt(string failed)
    {
        var train = VerticalRoadFixture.Train(vo: 0.20, va: 0.0004, ho: -0.10, ha: -0.0002);
        using var units = UnitRig.Clamp(train);
        // The flags are set before the boot, so the app meets the failed inclinometers from its
        // first report on.
        units.S.InclinometerFailed = true;
        units.M.InclinometerFailed = failed.Contains('M', StringComparison.Ordinal);
        using var app = units.BootVertical();

        var technician = app.MeasureVertical(train, diameter: 200, bolts: 4);

        Assert.Equal(ViewId.RESULT, app.Model.activeView);
        // The Right boxes must give back the vo and va built into the train, and the Front boxes
        // its ho and ha.
        Assert.Equal(OffsetErrorFormat.ToString(0.20, true), technician.ReadVerticalBox("RightOffsetErrorBox"));
        Assert.Equal(AngleErrorFormat.ToString(0.0004, true), technician.ReadVerticalBox("RightAngleErrorBox"));
        Assert.Equal(OffsetErrorFormat.ToString(-0.10, true), technician.ReadVerticalBox("FrontOffsetErrorBox"));
        Assert.Equal(AngleErrorFormat.ToString(-0.0002, true), technician.ReadVerticalBox("FrontAngleErrorBox"));
    }
}
