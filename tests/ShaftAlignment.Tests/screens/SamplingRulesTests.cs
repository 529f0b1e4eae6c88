/*
 * Runs the sampling screen against simulated units and shafts, and checks when a point is taken,
 * refused or thrown away. A test opens SamplingRig at 9 o'clock, chooses a method, turns or holds
 * the shafts, and reads the outcome from the model or the screen. Points are stored in the order
 * 9, 12 and 3 o'clock, and a current index of -1 means none is taken. Arming a point and
 * registering it are separate moments, so tests wait on the model for the second. Times are in the
 * simulated runtime's seconds, and angles are in degrees with -90 at 9 o'clock and 0 at 12.
 */
using Platform;
using ShaftAlignment.Tests.Fixtures;
using Simulation;

namespace ShaftAlignment.Tests.MeasuringScreens;

/// <summary>The sampling screen's rules in the booted scene: the quick method's trigger, the discard, the double tap and the button windows.</summary>
[Collection("App")]
public class SamplingRulesTests
{
    /// <summary>
    /// Listed in the order in which the points are taken, so position 0 here corresponds to
    /// MeasurementPoints[0].
    /// </summary>
    private static readonly int[] Clocks = [9, 12, 3];

    [Fact]
    public void The_quick_method_takes_a_point_by_itself_after_two_seconds_at_rest()
    {
        using var rig = SamplingRig.AtNineOClock();
        var technician = rig.Technician;
        technician.ChooseMethod(Technician.QuickMethod);
        Assert.True(technician.TakePoint(9, quick: true, out var failure), failure);
        Assert.False(technician.Sees(Technician.SampleButtonPath(12)), "the quick method offers no 12 o'clock button");

        technician.TurnShaftsTo(0, 1.0);
        // The clock is read after the turn has ended, so the time at rest is counted from the
        // moment the shafts stand still.
        var restingSince = rig.App.Runtime.Time;
        double? armedAt = null;
        // Keeps the time of the first arming only. Counts of zero or below leave the variable
        // null, and later changes cannot overwrite a time once it is set.
        rig.Model.OnSamplesLeftChanged += (_, left) => armedAt ??= left > 0 ? rig.App.Runtime.Time : null;
        // Stops a tenth of a second short of the required rest, which shows that the point is not
        // armed too early; the check below shows that it comes after the full time.
        technician.Wait(SampleViewController.StillSeconds - 0.1);
        Assert.Null(armedAt);

        rig.App.WaitFor(() => armedAt is not null, 5, "the 12 o'clock point is taken");
        Assert.True(armedAt - restingSince > SampleViewController.StillSeconds);
        // Arming only starts the sampling, and the point appears in the list once the samples are
        // in, so this is a second wait.
        rig.App.WaitFor(() => rig.Model.MeasurementPoints[1] is not null, 5, "the 12 o'clock point is registered");
        Assert.Equal(0f, rig.Model.MeasurementPoints[1]!.MRG, 1e-3f);
    }

    [Fact]
    public void The_quick_method_takes_nine_o_clock_only_after_the_dip()
    {
        using var rig = SamplingRig.AtNineOClock();
        var technician = rig.Technician;
        technician.ChooseMethod(Technician.QuickMethod);
        technician.TurnShaftsTo(-90, 1.0);

        // Reopened at 9 o'clock: the tracking starts over with the shafts already there.
        rig.App.Do(Actions.ID.changeView, AppModel.ViewId.DIALS9_OCLOCK);
        // Five seconds is well beyond the rest time, so a missing dip is the reason that nothing
        // is taken, not a wait that was too short.
        technician.Wait(5);
        Assert.Equal(-1, rig.Model.CurrentMeasurementPointIndex);
        Assert.True(technician.Ui.CanTap(Technician.SampleButtonPath(9)), "the 9 o'clock button can still be pressed");

        // Turns six degrees past 9 o'clock and back. Having been below the starting angle is what
        // lets the following rest trigger the point.
        technician.TurnShaftsTo(-96, 0.5);
        technician.TurnShaftsTo(-90, 0.5);
        rig.App.WaitFor(() => rig.Model.MeasurementPoints[0] is not null, 6, "the 9 o'clock point after the dip");
    }

    /// <summary>
    /// The steps lie on both sides of the three-degree limit: 2.5 ends at -87.5 and keeps the
    /// point, 3.5 ends at -86.5 and loses it.
    /// </summary>
    [Theory]
    [InlineData(2.5, false)]
    [InlineData(3.5, true)]
    [InlineData(10.0, true)]
    public void A_move_of_more_than_three_degrees_while_sampling_throws_the_point_away(double step, bool discarded)
    {
        using var rig = SamplingRig.AtNineOClock();
        rig.HoldAt(-90);
        var discards = 0;
        // A discard shows as the index falling back to -1. Counting these events also reveals a
        // point thrown away more than once.
        rig.Model.OnCurrentMeasurementPointIndexChanged += (_, index) => discards += index == -1 ? 1 : 0;

        rig.Technician.Ui.Tap(Technician.SampleButtonPath(9));
        Assert.Equal(0, rig.Model.CurrentMeasurementPointIndex);
        // The shafts are moved directly on the simulated train, right after the tap, so the move
        // falls into the sampling.
        rig.Train.TurnShaftsTo(-90 + step);
        // Waits for whichever outcome comes first, so one test body serves both kinds of row.
        rig.App.WaitFor(() => discards > 0 || rig.Model.MeasurementPoints[0] is not null, 5, "the point taken or thrown away");

        Assert.Equal(discarded ? 1 : 0, discards);
        if (!discarded)
        {
            Assert.NotNull(rig.Model.MeasurementPoints[0]);
            Assert.Equal(AppModel.ViewId.DIALS12_OCLOCK, rig.Model.activeView);
            return;
        }

        // Gives a late registration time to show up before checking that the discarded point stays
        // empty.
        rig.Technician.Wait(1.0);
        Assert.Null(rig.Model.MeasurementPoints[0]);
        Assert.Equal(-1, rig.Model.SamplesLeft);
        Assert.Equal(AppModel.ViewId.DIALS9_OCLOCK, rig.Model.activeView);
        Assert.True(rig.Technician.Ui.CanTap(Technician.SampleButtonPath(9)), "the same point is offered again");

        // Held still, the next press takes the point.
        rig.HoldAt(-90);
        Assert.True(rig.Technician.TakePoint(9, quick: false, out var failure), failure);
        Assert.NotNull(rig.Model.MeasurementPoints[0]);
    }

    [Fact]
    public void A_second_tap_while_the_point_is_armed_is_ignored()
    {
        using var rig = SamplingRig.AtNineOClock();
        rig.HoldAt(-90);
        var screen = rig.Screen;
        var button = SamplingScreenReading.Button(9);

        rig.Technician.Ui.Tap(Technician.SampleButtonPath(9));
        Assert.False(rig.Technician.Ui.TryTap(Technician.SampleButtonPath(9), out _), "the button hides once the point is armed");
        // The button is hidden by now and a tap cannot reach it, so the handlers are called
        // directly to test their own guard against a second press.
        screen.SampleButtonOnClick(button);
        screen.MeasureButtonOnClick();

        Assert.Equal(0, rig.Model.CurrentMeasurementPointIndex);
        rig.App.WaitFor(() => rig.Model.MeasurementPoints[0] is not null, 5, "the 9 o'clock point");
        // A second press that got through would have moved on to the 12 o'clock point, so its slot
        // must still be empty.
        Assert.Null(rig.Model.MeasurementPoints[1]);
        Assert.Equal(AppModel.ViewId.DIALS12_OCLOCK, rig.Model.activeView);
        Assert.Equal(-90f, rig.Model.MeasurementPoints[0]!.MRG, 1e-2f);
    }

    /// <summary>
    /// The window is three degrees to either side of -90: -87.2 is 2.8 away and usable, -86.7 is
    /// 3.3 away and not. The other two rows mirror this on the far side.
    /// </summary>
    [Theory]
    [InlineData(-87.2, true)]
    [InlineData(-86.7, false)]
    [InlineData(-92.8, true)]
    [InlineData(-93.3, false)]
    public void The_clock_method_with_inclinometers_offers_nine_o_clock_within_three_degrees(double angle, bool usable)
    {
        using var rig = SamplingRig.AtNineOClock();
        rig.Technician.ChooseMethod(Technician.ClockWithInclinometersMethod);
        rig.HoldAt(angle);

        // Outside the window the button stays visible and is merely disabled, so visibility and
        // usability are checked apart.
        Assert.True(rig.Technician.Sees(Technician.SampleButtonPath(9)));
        Assert.Equal(usable, rig.Technician.Ui.CanTap(Technician.SampleButtonPath(9)));
        Assert.Equal(usable, SamplingScreenReading.Button(9).Guided);
        Assert.True(rig.Technician.Sees("SampleCanvas/SamplePanel/GuideCircleClock/GreenCake9oClock"), "the green sector of the offered point");
        // Inside the window the stick tells a near miss from a good position at one degree. An
        // angle of -92.8 is 2.8 off and gives "SemiOk", while -93.3 is out of the window and gives
        // "Nok".
        Assert.Equal(usable ? (Math.Abs(angle + 90) > 1 ? "SemiOk" : "Ok") : "Nok", SamplingScreenReading.StickState());
    }

    /// <summary>
    /// With the first point at -88 the centre moves from 0 to -88 + 90 = 2. So 4.5 is 2.5 away and
    /// usable, while -1.5 is 3.5 away and refused, though both would come out the other way around
    /// a centre of 0.
    /// </summary>
    [Theory]
    [InlineData(4.5, true, "SemiOk")]
    [InlineData(5.5, false, "Nok")]
    [InlineData(2.0, true, "Ok")]
    [InlineData(-0.5, true, "SemiOk")]
    [InlineData(-1.5, false, "Nok")]
    public void At_twelve_o_clock_the_window_is_centred_on_the_first_points_angle(double angle, bool usable, string stick)
    {
        using var rig = SamplingRig.AtNineOClock();
        rig.Technician.ChooseMethod(Technician.ClockWithInclinometersMethod);
        rig.HoldAt(-88);
        Assert.True(rig.Technician.TakeNineHere(), "the 9 o'clock point at -88");
        Assert.Equal(-88f, Measurement.GetGuideAngle(0), 0.05f);

        rig.HoldAt(angle);
        Assert.Equal(usable, rig.Technician.Ui.CanTap(Technician.SampleButtonPath(12)));
        Assert.Equal(stick, SamplingScreenReading.StickState());
    }

    [Fact]
    public void Opening_twelve_o_clock_stores_the_first_points_guide_angles_as_offsets()
    {
        using var rig = SamplingRig.AtNineOClock();
        rig.HoldAt(-89);
        Assert.True(rig.Technician.TakeNineHere());

        Assert.Equal(AppModel.ViewId.DIALS12_OCLOCK, rig.Model.activeView);
        // The offsets must equal the stored angles exactly, as they are taken from the point. The
        // tolerance below applies only to the comparison with the angle at which the shafts were
        // held.
        Assert.Equal(rig.Model.MeasurementPoints[0]!.MRG, rig.Model.SensorDataM.OffsetR);
        Assert.Equal(rig.Model.MeasurementPoints[0]!.SRG, rig.Model.SensorDataS.OffsetR);
        Assert.Equal(-89f, rig.Model.SensorDataM.OffsetR, 0.05f);
    }

    [Fact]
    public void Before_any_point_the_twelve_o_clock_view_sets_both_offsets_to_zero()
    {
        using var rig = SamplingRig.AtNineOClock();
        // Opens the view directly without taking a point, so there is no guide angle to use and
        // the offsets must fall back to zero.
        rig.App.Do(Actions.ID.changeView, AppModel.ViewId.DIALS12_OCLOCK);
        Assert.Equal(0f, rig.Model.SensorDataM.OffsetR);
        Assert.Equal(0f, rig.Model.SensorDataS.OffsetR);
    }

    [Fact]
    public void After_the_third_point_no_sample_button_and_no_method_selector_is_shown()
    {
        using var rig = SamplingRig.AtNineOClock();
        Assert.True(rig.Technician.TakeThreePoints(Technician.ThreePointMethod, out var failure), failure);

        Assert.False(rig.Technician.Sees(Technician.SelectorButtonPath));
        // None of the three may remain, because a press now would have no next point to belong to.
        Assert.All(Clocks, clock => Assert.False(rig.Technician.Sees(Technician.SampleButtonPath(clock))));
    }

    [Fact]
    public void The_basic_clock_method_points_the_clock_arrow_of_each_next_position()
    {
        using var rig = SamplingRig.AtNineOClock();
        var technician = rig.Technician;
        technician.ChooseMethod(Technician.ClockMethod);
        string[] arrows = ["NineOClockArrow", "TwelveOClockArrow", "ThreeOClockArrow"];
        // Inactive objects are included in the search, since two of the three arrows are expected
        // to be hidden and would otherwise not be found. Returning the full list also proves that
        // just one is on.
        string[] Shown() => arrows.Where(a => SceneObject.Find("Machine3D/GuideMarkers/" + a, includeInactive: true)!.ActiveSelf).ToArray();

        rig.HoldAt(-90);
        Assert.Equal(["NineOClockArrow"], Shown());
        Assert.True(technician.TakePoint(9, quick: false, out var failure), failure);
        rig.Technician.Wait(0.5);
        Assert.Equal(["TwelveOClockArrow"], Shown());
        Assert.True(technician.TakePoint(12, quick: false, out failure), failure);
        rig.Technician.Wait(0.5);
        Assert.Equal(["ThreeOClockArrow"], Shown());
    }

    [Fact]
    public void Without_an_inclinometer_reading_no_window_holds_the_angle()
    {
        using var rig = SamplingRig.AtNineOClock();
        var screen = rig.Screen;
        // Comparisons with NaN are false, so a plain "further away than the window" test would let
        // a missing reading pass. The method must therefore report NaN as not usable; the second
        // check shows that the same window accepts -90.
        Assert.True(screen.AngleIsNotOkForSampling(float.NaN, SampleViewController.ButtonWindow));
        Assert.False(screen.AngleIsNotOkForSampling(-90f, SampleViewController.ButtonWindow));
    }

    [Fact]
    public void A_method_without_button_pictures_keeps_the_buttons_pictures()
    {
        using var rig = SamplingRig.AtNineOClock();
        var picture = SampleViewController.ButtonPicture(SamplingScreenReading.Button(9))!;
        var before = picture.Sprite;
        Assert.NotNull(before);

        // The method has an empty picture list, so there is nothing to index into. The button must
        // keep the very same sprite object and not lose its picture.
        rig.Model.MeasurementMethod = new MeasurementMethod { Name = "Bare", MeasureButtonSprites = [] };
        Assert.Same(before, picture.Sprite);
    }
}
