/*
 * Poses the motor through SetHorizontalMotorPosition and SetVerticalMotorPosition and compares its
 * transform with the rest pose read beforehand. The theory works out the expected turn, pivot and
 * shift for one plane, then repeats the call and resets it with zeros. The other tests interleave
 * both planes and check which objects travel with the motor. The rest pose must be read before the
 * first pose call, because the results are measured against it.
 */
using Platform;
using static ShaftAlignment.Tests.Presentation.MachineStage;

namespace ShaftAlignment.Tests.Presentation;

/// <summary>The motor tilted and shifted to picture a graded misalignment, and back to rest.</summary>
[Collection("App")]
public class MotorPoseTests
{
    // plane, angle level, offset level, angle %, offset %, spacer shaft, A1, A2 → tilt (degrees), shift (scene units)
    [Theory]
    [InlineData('H', 2, 0, 100f, 100f, false, 0, 0, -5f, 0f)]
    [InlineData('H', -3, 0, 100f, 100f, false, 0, 0, 5f, 0f)]
    [InlineData('H', 0, 3, 100f, 100f, false, 0, 0, 0f, -0.1f)]
    [InlineData('H', 0, -2, 100f, 100f, false, 0, 0, 0f, 0.1f)]
    [InlineData('H', 3, 3, 50f, 20f, false, 0, 0, -2.5f, -0.02f)]
    [InlineData('H', 1, -1, 100f, 100f, false, 0, 0, 0f, 0f)]
    [InlineData('H', 3, -3, 0f, 0f, false, 0, 0, 0f, 0f)]
    [InlineData('V', 2, 0, 100f, 100f, false, 0, 0, 5f, 0f)]
    [InlineData('V', -3, 0, 100f, 100f, false, 0, 0, -5f, 0f)]
    [InlineData('V', 0, 3, 100f, 100f, false, 0, 0, 0f, 0.1f)]
    [InlineData('V', 0, -2, 100f, 60f, false, 0, 0, 0f, -0.06f)]
    [InlineData('V', -3, 3, 40f, 100f, false, 0, 0, -2f, 0.1f)]
    [InlineData('V', -1, 1, 100f, 100f, false, 0, 0, 0f, 0f)]
    [InlineData('H', 3, 0, 100f, 100f, true, 2, 0, -5f, 0f)]        // spacer: positive angle
    [InlineData('H', -2, 0, 100f, 100f, true, 0, 2, 5f, 0f)]        // spacer: negative angle
    [InlineData('H', 0, 2, 100f, 100f, true, 3, 0, 0f, -0.1f)]      // spacer: positive offset
    [InlineData('V', 3, 0, 100f, 100f, true, 2, 0, 5f, 0f)]
    [InlineData('V', 0, 2, 100f, 100f, true, 3, 0, 0f, 0.1f)]
    [InlineData('V', 1, -1, 100f, 100f, true, -3, 0, 0f, -0.1f)]    // spacer: negative offset
    [InlineData('V', 3, 3, 100f, 100f, true, 1, 1, 0f, 0f)]         // spacer: both coupling angles within
    public void The_motor_pictures_the_graded_misalignment_and_goes_back_to_rest(
        char plane, int levelA, int levelO, float anglePercent, float offsetPercent, bool spacer, int a1, int a2, float tilt, float shift)
    {
        using var app = BootHorizontal();
        // Without a spacer, a level of 1 either way leaves the motor at rest, while 2 or 3 gives 5
        // degrees or 0.1 units scaled by the percentage: H with 3 and 3 at 50 % and 20 % gives
        // -2.5 degrees and -0.02. With a spacer, A1 and A2 count as well: levels 3 and 3 with both
        // at 1 stay at rest.
        app.Model.SpacerShaft = spacer;
        var machine = Horizontal;
        var motor = machine.Motor!.Transform;
        var (restPosition, restRotation) = (motor.position, motor.rotation);

        // Captures a1 and a2 from the row, so the reset with zeros further down still passes the
        // row's coupling angles and must reach rest in spite of them.
        void Set(int a, int o, float ap, float op)
        {
            if (plane == 'H')
            {
                machine.SetHorizontalMotorPosition(a, o, ap, op, a1, a2);
            }
            else
            {
                machine.SetVerticalMotorPosition(a, o, ap, op, a1, a2);
            }
        }

        Set(levelA, levelO, anglePercent, offsetPercent);

        // The tilt: its size, its direction (the far end swings towards −Z, or up) and its pivot, a
        // corner of the housing's coupling face, which stays where it was.
        Assert.Equal(Math.Abs(tilt), Quaternion.Angle(restRotation, motor.rotation), 0.01f);
        var axis = plane == 'H' ? Vector3.up : Vector3.forward;
        var expectedTurn = Quaternion.AngleAxis(tilt, axis);
        // Quaternion.Angle has no sign, so this comparison is what catches a turn of the right
        // size in the wrong direction. The turn is multiplied from the left because its axis is a
        // world axis.
        Assert.True(Quaternion.SameRotation(expectedTurn * restRotation, motor.rotation, 0.01f), $"turned about {axis}");
        // The shift runs along the motor's local Z or Y, in the space of what it stands on.
        var shiftAxis = motor.Parent!.TransformDirection(plane == 'H' ? Vector3.forward : Vector3.up);
        if (tilt != 0f)
        {
            // The sign of the tilt picks the pivot, not the sign of the level: H with level 2
            // tilts by -5 and so turns about HorizontalPivotNegative.
            var pivot = plane == 'H'
                ? (tilt > 0f ? ZAV.MachineModel.HorizontalPivotPositive : ZAV.MachineModel.HorizontalPivotNegative)
                : (tilt > 0f ? ZAV.MachineModel.VerticalPivotPositive : ZAV.MachineModel.VerticalPivotNegative);
            // Finds the point of the motor that lies on the pivot once the shift is made but
            // before the turn. Turning about the pivot leaves that point in place, so the next
            // line must give the pivot again. If the shift were not taken off, rows with both
            // movements would miss by 0.02 or 0.1, far over the 0.001 allowed.
            var pivotOnMotor = Quaternion.Inverse(restRotation) * (pivot - (shiftAxis * shift) - restPosition);
            var now = motor.position + (motor.rotation * pivotOnMotor);
            Assert.True((now - pivot).magnitude < 1e-3f, $"the pivot {pivot} moved to {now}");
        }
        else
        {
            // With no turn there is no pivot to test, and the whole movement must equal the shift.
            Assert.True((motor.position - restPosition - (shiftAxis * shift)).magnitude < 1e-5f, $"shifted to {motor.position}");
        }

        var housing = Object("Machine3D/MotorMount/Motor/MotorHousing").Transform;
        var farEnd = housing.TransformPoint(0.5f, 0f, 0f) - housing.TransformPoint(-0.5f, 0f, 0f);
        // Rounding to three places turns floating-point residue into zero; otherwise Math.Sign
        // could report a direction in rows that have no tilt.
        Assert.Equal(Math.Sign(tilt), plane == 'H' ? -Math.Sign(Math.Round(farEnd.z, 3)) : Math.Sign(Math.Round(farEnd.y, 3)));

        // Asked again the pose is the same; all zeros put the motor back exactly.
        var (position, rotation) = (motor.position, motor.rotation);
        Set(levelA, levelO, anglePercent, offsetPercent);
        // Compared without a tolerance: a pose added on top of the previous one, instead of worked
        // out from rest, would show here.
        Assert.Equal(position, motor.position);
        Assert.Equal(rotation, motor.rotation);
        Set(0, 0, 0f, 0f);
        Assert.True((motor.position - restPosition).magnitude < 1e-5f);
        Assert.True(Quaternion.SameRotation(restRotation, motor.rotation, 1e-3f));
        Assert.Equal((0f, 0f, 0f, 0f), (machine.currentHorizontalRotation, machine.currentVerticalRotation, machine.currentHorizontalOffset, machine.currentVerticalOffset));
    }

    [Fact]
    public void Both_planes_set_and_reset_in_any_order_leave_the_motor_at_rest()
    {
        using var app = BootHorizontal();
        var machine = Horizontal;
        var motor = machine.Motor!.Transform;
        var (restPosition, restRotation) = (motor.position, motor.rotation);

        // An animation's worth of steps, the planes interleaved and reset in the other order.
        for (var p = 0f; p <= 100f; p += 10f)
        {
            machine.SetHorizontalMotorPosition(3, -3, p, p);
            machine.SetVerticalMotorPosition(-2, 2, p, p);
        }

        machine.SetHorizontalMotorPosition(0, 0, 0f, 0f);
        // Resetting one plane must leave the other alone. The loop ended on exactly 100 %, so
        // vertical level -2 still stands at its full -5 degrees.
        Assert.Equal(-5f, machine.currentVerticalRotation);
        machine.SetVerticalMotorPosition(0, 0, 0f, 0f);

        Assert.True((motor.position - restPosition).magnitude < 1e-5f, $"at {motor.position}");
        Assert.True(Quaternion.SameRotation(restRotation, motor.rotation, 1e-3f));
    }

    [Fact]
    public void The_motor_carries_its_shaft_and_unit_but_not_its_foundation()
    {
        using var app = BootHorizontal();
        var unitM = Object("Machine3D/MotorMount/Motor/ShaftMMount/rotatingShaftM/UnitM").Transform;
        var unitS = Object("Machine3D/rotatingShaftS/UnitS").Transform;
        var foundation = Object("Machine3D/MovableBase/MotorFoundation").Transform;
        var (m, s, f) = (unitM.position, unitS.position, foundation.position);

        // A pure offset moves everything the motor carries by the same 0.1 units. With a tilt, the
        // unit's movement would also depend on its distance from the pivot.
        Horizontal.SetVerticalMotorPosition(0, 3, 0f, 100f);

        Assert.Equal(m.y + 0.1f, unitM.position.y, 1e-4f);
        Assert.Equal(s, unitS.position);
        Assert.Equal(f, foundation.position);
        Assert.Equal(new Vector3(-1.77f, 0f, 0f), foundation.localPosition);
    }
}
