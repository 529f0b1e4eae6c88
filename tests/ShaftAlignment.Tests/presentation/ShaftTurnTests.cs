/*
 * Checks where the horizontal shafts point, in degrees with 0 at 12 o'clock. Each test boots the
 * horizontal scene, sets the model, lets frames pass and compares the unit's angle around its
 * shaft with the expected one through AngleBetween or directly. With inclinometer guiding the
 * shafts follow the live angle; without it they go to the measuring positions -90, 0 and 90. The
 * shafts mostly ease to their target, so tests run for seconds to let them settle, or for one
 * frame to see whether they jumped.
 */
using Platform;
using ShaftAlignment.Tests.Fixtures;
using static ShaftAlignment.Tests.Presentation.MachineStage;

namespace ShaftAlignment.Tests.Presentation;

/// <summary>The horizontal shafts turning with the live angle or to the measuring positions.</summary>
[Collection("App")]
public class ShaftTurnTests
{
    private const string UnitS = "Machine3D/rotatingShaftS/UnitS";
    private const string UnitM = "Machine3D/MotorMount/Motor/ShaftMMount/rotatingShaftM/UnitM";

    /// <summary>
    /// The angles lie on both sides of 12 o'clock and go beyond 90 either way, where the shaft
    /// hangs upside down.
    /// </summary>
    [Theory]
    [InlineData(30f)]
    [InlineData(-60f)]
    [InlineData(95f)]
    [InlineData(135f)]
    [InlineData(-120f)]
    [InlineData(-170f)]
    public void Both_shafts_and_the_spacer_follow_the_live_angle(float angle)
    {
        using var app = BootHorizontal();
        app.Model.inclinometersOn = true;
        app.Model.SpacerShaft = true;
        var machine = Horizontal;

        ReadAngle(app.Model, angle);
        // Ten seconds let the easing come within the 0.05 degrees allowed below.
        app.Runtime.RunFor(10);

        Assert.Equal(0f, AngleBetween(angle, UnitAngle(UnitS, machine.rotatingShaftS!.Transform)), 0.05f);
        Assert.Equal(0f, AngleBetween(angle, UnitAngle(UnitM, machine.rotatingShaftM!.Transform)), 0.05f);
        Assert.Equal(0f, AngleBetween(angle, ClockAngle(machine.SpacerShaftC!.Transform.up)), 0.05f);

        // The shafts keep their axis along X.
        Assert.True((machine.rotatingShaftS.Transform.right - Vector3.right).magnitude < 1e-4f);
        Assert.True((machine.rotatingShaftM.Transform.right - Vector3.right).magnitude < 1e-4f);
    }

    /// <summary>
    /// The angle goes from 65 to 175 in 23 targets of 5 degrees each, and direction -1 mirrors the
    /// run on the other side.
    /// </summary>
    [Theory]
    [InlineData(1f)]
    [InlineData(-1f)]
    public void Turning_past_3_and_9_oclock_the_shafts_never_flip(float direction)
    {
        using var app = BootHorizontal();
        app.Model.inclinometersOn = true;
        var shaft = Horizontal.rotatingShaftS!.Transform;
        ReadAngle(app.Model, direction * 60f);
        app.Runtime.RunFor(10);

        // Past the point where the Euler read-back swaps X for Y and Z turned by 180.
        for (var angle = 65f; angle <= 175f; angle += 5f)
        {
            ReadAngle(app.Model, direction * angle);
            var previous = UnitAngle(UnitS, shaft);
            // The target moves by 5 degrees, and the unit has 240 frames to get there. It must
            // move less than 1 degree in each of them, so a flip, even one that is undone a frame
            // later, would be caught.
            for (var frame = 0; frame < 240; frame++)
            {
                app.Runtime.Step();
                var now = UnitAngle(UnitS, shaft);
                Assert.True(AngleBetween(previous, now) < 1f, $"the unit jumped from {previous} to {now} on the way to {direction * angle}");
                previous = now;
            }

            Assert.Equal(0f, AngleBetween(direction * angle, previous), 0.5f);
        }
    }

    [Fact]
    public void Without_a_reading_the_guided_shaft_eases_back_to_12_oclock()
    {
        using var app = BootHorizontal();
        app.Model.inclinometersOn = true;
        var shaft = Horizontal.rotatingShaftS!.Transform;
        ReadAngle(app.Model, 80f);
        app.Runtime.RunFor(10);
        Assert.Equal(0f, AngleBetween(80f, UnitAngle(UnitS, shaft)), 0.1f);

        // The display filter's queue emptied (a new run of readings): not a number, so 0.
        Calculators.ScreenFilter.mrFilterQueue.Clear();
        app.Runtime.RunFor(1);
        // After one second the unit must be strictly between the two ends: a jump straight to 0
        // would give less than 1, and a shaft that stays put about 80.
        var halfway = UnitAngle(UnitS, shaft);
        app.Runtime.RunFor(10);

        Assert.InRange(halfway, 1f, 79f);
        Assert.Equal(0f, UnitAngle(UnitS, shaft), 0.1f);
        // The missing reading is not a number. If it reached the rotation, it would stay there,
        // since easing starts from the current value.
        Assert.True(float.IsFinite(shaft.localRotation.w));
    }

    // point index, countdown, scene → position of a method that does not guide by inclinometer
    [Theory]
    [InlineData(0, 3, "review", false, -90f)]
    [InlineData(0, -1, "review", false, 0f)]
    [InlineData(1, 0, "review", false, 0f)]
    [InlineData(1, -1, "review", false, 90f)]
    [InlineData(2, 4, "review", false, 90f)]
    [InlineData(2, -1, "review", false, 90f)]
    [InlineData(2, -1, "review", true, 0f)]
    [InlineData(-1, -1, "sample", false, -90f)]
    [InlineData(-1, -1, "review", false, 0f)]
    [InlineData(3, 2, "sample", false, -90f)]
    public void Without_inclinometer_guiding_the_shafts_show_the_measuring_position(int index, int samplesLeft, string scene, bool vertical, float expected)
    {
        // While the countdown is 0 or more, the shafts show the point being sampled: -90, 0 or 90
        // for index 0, 1 or 2. At -1 they show the next point, so index 0 gives 0 and index 1
        // gives 90. After the last point they stay at 90, or go to 0 when vertical. Before the
        // first point the sampling scene shows -90 and the review 0.
        using var app = BootHorizontal();
        var scenes = DirectorScenes.Detached(app);
        app.Model.MeasurementMethod = Method(MeasurementMethodAssets.ClockBasicPath);
        app.Model.inclinometersOn = true;
        ReadAngle(app.Model, 45f);    // not used without guiding
        app.Model.activeScene = scene == "sample" ? scenes.Director.SampleScene! : scenes.Review;
        app.Model.isVertical = vertical;
        app.Model.CurrentMeasurementPointIndex = index;
        app.Model.SamplesLeft = samplesLeft;

        app.Runtime.RunFor(10);

        Assert.Equal(0f, AngleBetween(expected, UnitAngle(UnitS, Horizontal.rotatingShaftS!.Transform)), 0.05f);
        Assert.False(Horizontal.LiveStick!.ActiveSelf);
        Assert.False(Horizontal.ghostUnits!.ActiveSelf);
    }

    [Theory]
    [InlineData(true, false, true)]     // live alignment, inclinometers off: at once
    [InlineData(false, false, false)]   // elsewhere: eased
    [InlineData(true, true, false)]     // live alignment, guided by the inclinometers: eased
    public void In_live_alignment_without_inclinometer_guiding_the_shafts_move_at_once(bool alignment, bool guided, bool atOnce)
    {
        using var app = BootHorizontal();
        var scenes = DirectorScenes.Detached(app);
        app.Model.MeasurementMethod = Method(MeasurementMethodAssets.TriPointPath);
        app.Model.inclinometersOn = true;
        app.Model.inclinometersOff = !guided;
        if (!guided)
        {
            app.Model.MeasurementMethod = Method(MeasurementMethodAssets.ClockBasicPath);
        }

        // The live angle and the position after point 1 are both 90, so all cases head for the
        // same target and differ just in how fast they get there.
        ReadAngle(app.Model, 90f);
        app.Model.activeScene = alignment ? scenes.Alignment : scenes.Review;
        app.Model.CurrentMeasurementPointIndex = 1;
        app.Model.SamplesLeft = -1;    // after the 12 o'clock point: 90

        // A single frame tells the two apart: a shaft set at once is within 0.01 degrees of 90,
        // while an eased one is still on its way.
        app.Runtime.Step();

        var angle = UnitAngle(UnitS, Horizontal.rotatingShaftS!.Transform);
        Assert.Equal(atOnce, AngleBetween(90f, angle) < 0.01f);
        Assert.InRange(angle, 0f, 90.01f);
    }

    /// <summary>
    /// Guiding is on and a reading of 70 is present, yet after five seconds the shaft must still be
    /// at 0. The active scene alone makes the difference.
    /// </summary>
    [Fact]
    public void On_the_measurement_scene_the_live_angle_is_not_followed()
    {
        using var app = BootHorizontal();
        var scenes = DirectorScenes.Detached(app);
        app.Model.inclinometersOn = true;
        ReadAngle(app.Model, 70f);
        app.Model.activeScene = scenes.Measurement;

        app.Runtime.RunFor(5);

        Assert.Equal(0f, UnitAngle(UnitS, Horizontal.rotatingShaftS!.Transform), 0.01f);
    }
}
