/*
 * Compares the live alignment values with a simulated machine train whose true offsets and angles
 * are known. Measured boots a scene, enters dimensions and takes three points; the tests then move
 * the train, turn its shafts or feed new readings and ask the static classes Alignment, Coupling
 * and SpacerShaft for results. Those classes are not handed the scene, so it has to be booted,
 * measured and fed before they are asked. The tests of the angle windows at the end need no scene.
 */
using Platform;
using ShaftAlignment.Tests.Fixtures;
using Simulation;

namespace ShaftAlignment.Tests.Calc;

/// <summary>
/// The three points are measured, the technician moves the machine, the units turn to a clock
/// position and keep reporting: the live values must be the moved machine's, in the direction the
/// units face.
/// </summary>
[Collection("App")]
public class AlignmentLiveTests
{
    private const double AngleTolerance = 2e-8;
    private const double OffsetTolerance = 2e-6;
    /// <summary>
    /// A foot value adds angle times distance, so the angle error grows with the distance: 2e-8
    /// over 1000 is already 2e-5.
    /// </summary>
    private const double FootTolerance = 2e-5;

    /// <summary>
    /// Four shaft positions times three set-ups give 12 rows. Targets and spacer are not combined.
    /// </summary>
    public static TheoryData<double, bool, bool> LiveCases()
    {
        var data = new TheoryData<double, bool, bool>();
        foreach (var angle in new[] { 0.0, 90.0, -90.0, 180.0 })
        {
            data.Add(angle, false, false);
            data.Add(angle, true, false);
            data.Add(angle, false, true);
        }

        return data;
    }

    [Theory]
    [MemberData(nameof(LiveCases))]
    public void After_a_move_the_live_values_are_the_moved_machines(double unitsAt, bool targets, bool spacer)
    {
        using var guard = new ErrorLogGuard();
        var (scene, train) = Measured(spacer, targets);
        train.Shift(vertical: -0.09, horizontal: 0.13);
        train.Turn(vertical: -0.00025, horizontal: 0.00021);

        train.TurnShaftsTo(unitsAt);
        // More than one reading is needed at the new position, because the display filter holds
        // back the first one after a jump.
        scene.Feed(train, 3);

        // At 0 and 180 the units face the vertical, at 90 and -90 the horizontal. The expected
        // value is the same on opposite sides, so the calculation has to undo the change of sign
        // in the readings.
        var vertical = unitsAt is 0 or 180;
        // Takes the coupling targets set in Measured off the train's true values. The horizontal
        // angle target is -0.00015, so taking it off adds 0.00015.
        var (offset, angle) = vertical
            ? (train.VerticalOffset - 0.05, train.VerticalAngle - 0.0001)
            : (train.HorizontalOffset - 0.02, train.HorizontalAngle + 0.00015);
        if (!targets)
        {
            (offset, angle) = vertical ? (train.VerticalOffset, train.VerticalAngle) : (train.HorizontalOffset, train.HorizontalAngle);
        }

        Assert.Equal(angle, Alignment.GetAlignAngleFloat(), AngleTolerance);
        Assert.Equal(offset, Alignment.GetAlignOffsetFloat(), OffsetTolerance);
        Assert.Equal(offset + (angle * train.ZF1), Alignment.GetAlignF1Float(), FootTolerance);
        Assert.Equal(offset + (angle * train.ZF2), Alignment.GetAlignF2Float(), FootTolerance);

        // Feet lock live: FS1 and F2 locked, the line through (500, 0) and (2100, F2).
        scene.Model.FeetStatus = [false, true, false, true];
        var f1 = offset + (angle * train.ZF1);
        var f2 = offset + (angle * train.ZF2);
        // The locked feet at 500 and 2100 are 1600 apart. A foot's value is its own height less
        // that of the line: foot 0 lies 500 before the pivot, foot 2 lies 1200 behind it (1700 -
        // 500), and foot 3 is on the line, which gives 0.
        var slope = f2 / 1600;
        Assert.Equal(-(slope * -500), Alignment.getFeetLockAlignFloatValue(0), FootTolerance);
        Assert.Equal(f1 - (slope * 1200), Alignment.getFeetLockAlignFloatValue(2), FootTolerance);
        Assert.Equal(0, Alignment.getFeetLockAlignFloatValue(3), FootTolerance);

        if (spacer)
        {
            // The offset belongs to the middle of the spacer. Going 150 along the angle gives the
            // height at its machine end, and dividing by the length of 300 gives the slope of the
            // spacer. The second angle is the one left between spacer and machine, hence the
            // difference of the arctangents.
            var a1 = (offset + (angle * 150)) / 300;
            Assert.Equal(a1, SpacerShaft.getAlignmentAngle(), AngleTolerance);
            Assert.Equal(Math.Tan(Math.Atan(angle) - Math.Atan(a1)), SpacerShaft.getAlignmentAngle2(), AngleTolerance);
        }
    }

    [Fact]
    public void In_vibration_mode_the_live_angle_comes_from_the_display_filter_and_the_offset_from_the_newest_raw_readings()
    {
        using var guard = new ErrorLogGuard();
        var (scene, train) = Measured(spacer: false, targets: false);
        train.Shift(vertical: -0.09, horizontal: 0.13);
        train.Turn(vertical: -0.00025, horizontal: 0.00021);
        train.TurnShaftsTo(90);
        const float shake = 0.02f;

        // The machine vibrates: the M unit's readings swing by the shake, one reading up, the next down.
        for (var k = 0; k < 12; k++)
        {
            var (sReading, mReading) = (train.ReadS(), train.ReadM());
            scene.Model.SensorDataS.CurrentR = (float)sReading.R;
            scene.Model.SensorDataS.CurrentY = (float)sReading.Y;
            scene.Model.SensorDataM.CurrentR = (float)mReading.R;
            scene.Model.SensorDataM.CurrentY = (float)mReading.Y + (k % 2 == 0 ? shake : -shake);
        }

        // The three newest M readings swing by -shake / 3 on average.
        var newestSwing = -shake / 3;
        // Gives 1000, the length over which a swing in the reading turns into an angle: -0.0067 /
        // 1000 is about -6.7e-6, far more than the angle tolerance, so the two modes cannot be
        // confused.
        var s2m = 1020.6 - (2 * 10.3);

        scene.Model.VibrationMode = true;
        Assert.Equal(train.HorizontalAngle, Alignment.GetAlignAngleFloat(), AngleTolerance);
        Assert.Equal(train.HorizontalOffset + newestSwing, Alignment.GetAlignOffsetFloat(), OffsetTolerance);

        // Nothing is fed in between: the same stored readings must give another angle as soon as
        // the mode changes.
        scene.Model.VibrationMode = false;
        Assert.Equal(train.HorizontalAngle + (newestSwing / s2m), Alignment.GetAlignAngleFloat(), AngleTolerance);
    }

    [Fact]
    public void Unchanged_readings_at_the_third_point_give_the_measured_results()
    {
        var (_, _) = Measured(spacer: false, targets: true);

        // The units still stand at 3 o'clock, so the live values repeat the horizontal results.
        // The raw values still contain the target, which is why it is added here and not in the
        // two lines below.
        Assert.Equal(Coupling.getHAResult() + DataHelpers.TargetValues.TOHA, Alignment.getAlignAngleRaw(), 1e-9f);
        Assert.Equal(Coupling.getHOResult() + DataHelpers.TargetValues.TOHO, Alignment.getAlignOffsetRaw(), 1e-6f);
        Assert.Equal(Coupling.getHAResult(), Alignment.GetAlignAngleFloat(), 1e-9f);
        Assert.Equal(Coupling.getHOResult(), Alignment.GetAlignOffsetFloat(), 1e-6f);
    }

    [Theory]
    [InlineData(true, false, 0.0)]
    [InlineData(false, false, 90.0)]
    [InlineData(true, true, 0.0)]
    [InlineData(false, true, 90.0)]
    public void Without_inclinometer_guiding_the_direction_is_the_chosen_one(bool isVertical, bool switchedOff, double assumed)
    {
        var (scene, train) = Measured(spacer: false, targets: true);
        // Two ways lead to the same rule: the inclinometers are switched off, or the method does
        // not guide by them.
        if (switchedOff)
        {
            scene.Model.inclinometersOff = true;
        }
        else
        {
            scene.UseMethod(MeasurementMethodAssets.ClockBasicPath);
        }

        scene.Model.isVertical = isVertical;
        // The laser readings are taken at the position that isVertical implies; the reported angle
        // alone is falsified afterwards.
        train.TurnShaftsTo(assumed);
        scene.Feed(train, 3);

        // The angle reported by the unit (here far off) does not matter.
        for (var i = 0; i < 3; i++)
        {
            scene.Model.SensorDataM.CurrentR = -150f;
        }

        // The machine has not been moved, so the misalignment from Measured less the target
        // remains: 0.0002 - 0.0001 = 0.0001 vertical, -0.0001 + 0.00015 = 0.00005 horizontal.
        var expected = isVertical ? train.VerticalAngle - 0.0001 : train.HorizontalAngle + 0.00015;
        Assert.Equal(expected, Alignment.GetAlignAngleFloat(), AngleTolerance);
    }

    // Kept as the live values are defined: the sign rules read the angle as given, and an angle
    // beyond ±180 is not brought back first. 273 degrees is taken as the 3 o'clock side.
    [Fact]
    public void An_angle_beyond_180_keeps_the_sign_rules_as_given()
    {
        var (scene, train) = Measured(spacer: false, targets: false);
        train.TurnShaftsTo(-87);
        scene.Feed(train, 3);
        var atMinus87 = Alignment.GetAlignAngleFloat();

        for (var i = 0; i < 3; i++)
        {
            // 273 is the same shaft position as -87, and the laser readings stay as they were, so
            // the change of sign comes from the number given for the angle.
            scene.Model.SensorDataM.CurrentR = 273f;
        }

        Assert.True(Alignment.isHorizontalAligned(273f));
        Assert.Equal(-atMinus87, Alignment.GetAlignAngleFloat(), 1e-12f);
        var r = -87 * Math.PI / 180;
        // Off the axes both directions contribute. With cos = 0.052 and sin = -0.999 the sum is
        // 0.0002 * 0.052 + 0.0001 * 0.999, about 0.00011, and the minus sign belongs to the 9
        // o'clock side.
        Assert.Equal(-((train.VerticalAngle * Math.Cos(r)) + (train.HorizontalAngle * Math.Sin(r))), atMinus87, AngleTolerance);
    }

    [Fact]
    public void Before_the_third_point_there_are_no_live_values()
    {
        var scene = CalcScene.Boot();
        scene.SetDimensions();

        // NaN marks a missing value; a 0 would read as a perfectly aligned machine.
        Assert.True(float.IsNaN(Alignment.getAlignAngleRaw()));
        Assert.True(float.IsNaN(Alignment.GetAlignOffsetFloat()));
        Assert.True(float.IsNaN(Alignment.GetAlignF2Float()));
    }

    /// <summary>
    /// Both limits belong to the range and the sign does not matter. 273 leans because it is 87
    /// degrees away from a full turn. NaN gives false.
    /// </summary>
    [Theory]
    [InlineData(44.9f, false)]
    [InlineData(45f, true)]
    [InlineData(135f, true)]
    [InlineData(135.1f, false)]
    [InlineData(-90f, true)]
    [InlineData(-135f, true)]
    [InlineData(180f, false)]
    [InlineData(273f, true)]
    [InlineData(float.NaN, false)]
    public void Horizontal_leaning_lies_between_45_and_135_degrees(float mr, bool leaning) =>
        Assert.Equal(leaning, Alignment.isHorizontalLeaning(mr));

    /// <summary>
    /// Each window reaches 3 degrees to both sides, ends included. Angles beyond 180 count by their
    /// position: 362 is 2 past the top, 273 is 3 past 270.
    /// </summary>
    [Theory]
    [InlineData(0f, true, false)]
    [InlineData(-2f, true, false)]
    [InlineData(3f, true, false)]
    [InlineData(3.1f, false, false)]
    [InlineData(177f, true, false)]
    [InlineData(-180f, true, false)]
    [InlineData(87f, false, true)]
    [InlineData(-93f, false, true)]
    [InlineData(93.1f, false, false)]
    [InlineData(273f, false, true)]
    [InlineData(362f, true, false)]
    [InlineData(45f, false, false)]
    public void Aligned_windows_are_three_degrees_wide(float mr, bool vertical, bool horizontal)
    {
        Assert.Equal(vertical, Alignment.isVerticalAligned(mr));
        Assert.Equal(horizontal, Alignment.isHorizontalAligned(mr));
        Assert.Equal(vertical || horizontal, Alignment.isAnyAligned(mr));
    }

    /// <summary>
    /// Unlike in the windows above, the sign counts here: 90 does not match a target of -90.
    /// </summary>
    [Theory]
    [InlineData(-90f, -90f, true)]
    [InlineData(-87f, -90f, true)]
    [InlineData(-86.9f, -90f, false)]
    [InlineData(90f, -90f, false)]
    [InlineData(-90f, 90f, false)]
    [InlineData(93f, 90f, true)]
    [InlineData(2f, 0f, true)]
    [InlineData(-3.5f, 0f, false)]
    public void Within_the_offset_of_a_target_angle_means_at_most_three_degrees_from_it(float r, float target, bool within) =>
        Assert.Equal(within, Alignment.WithinOffsetFromTargetDegree(r, target));

    // Three points through the collector at 9, 12 and 3 o'clock; the units stay at 3 o'clock.
    private static (CalcScene Scene, MachineTrain Train) Measured(bool spacer, bool targets)
    {
        var scene = CalcScene.Boot();
        scene.SetDimensions();
        var c2m = 510.3;
        if (spacer)
        {
            scene.Dimensions.SS = 300;
            scene.Dimensions.SS2M = 210.3f;
            scene.Model.SpacerShaft = true;
            // The distance runs to the middle of the spacer: 210.3 to its end plus half of its
            // length of 300.
            c2m = 210.3f + 150.0;
        }

        if (targets)
        {
            // The expected values in the tests repeat these four numbers, so a change here has to
            // be made there too.
            var coupling = scene.Model.targetValuesCoupling!;
            (coupling.VerticalAngle, coupling.VerticalOffset, coupling.HorizontalAngle, coupling.HorizontalOffset) = (0.0001f, 0.05f, -0.00015f, 0.02f);
            scene.Model.TargetValues = AppModel.TargetValuesType.COUPLING;
        }

        var train = MachineTrain.Horizontal(1020.6, c2m);
        train.M2F = 189.7;
        train.F2F = 400;
        train.Misalign(verticalOffset: 0.12, verticalAngle: 0.0002, horizontalOffset: -0.05, horizontalAngle: -0.0001);
        // The beam is off centre on both units. No expected value contains 0.3 or -0.2, so these
        // offsets have to drop out of the results.
        train.BeamOffsetS = 0.3;
        train.BeamOffsetM = -0.2;
        scene.Measure(train, -90, 0, 90);
        // Makes sure the collector took all three points, so that a later mismatch is not caused
        // by an incomplete measurement.
        Assert.Equal(3, scene.Dispatched.Count);
        return (scene, train);
    }
}
