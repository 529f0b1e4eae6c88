/*
 * Checks the geometry that turns coupling values into foot values, the correction when two feet
 * are locked, and the split of a misalignment over the two couplings of a spacer shaft. The
 * calculators are static and read dimensions, lock flags and view direction from the booted scene,
 * so a test boots CalcScene before it calls those that depend on it. Positions and heights are
 * passed as arrays of four feet, and most expected values can be worked out by hand from the
 * straight line in X and Y.
 */
using Platform;
using ShaftAlignment.Tests.Fixtures;
using Simulation;

namespace ShaftAlignment.Tests.Calc;

[Collection("App")]
public class FeetAndSpacerTests
{
    /// <summary>
    /// X matches the dimensions of the first test: 500 between the first two feet, 1000 to the
    /// third and 400 to the fourth. Y rises by 0.08 over the last 400, a slope of 0.0002.
    /// </summary>
    private static readonly float[] X = [0f, 500f, 1500f, 1900f];
    private static readonly float[] Y = [0f, 0f, 0.2f, 0.28f];

    [Fact]
    public void Foot_values_carry_the_coupling_line_out_to_the_feet()
    {
        var scene = CalcScene.Boot();
        scene.SetDimensions(s2m: 1020.6f, c2m: 200, m2f: 300, f2f: 400, fs2fs: 500, fs2f: 1000);
        var train = MachineTrain.Horizontal(1020.6, 200);
        train.Misalign(verticalOffset: 0.1, verticalAngle: 0.0002);
        scene.Model.MeasurementPoints = TrainMeasurement.Take(train, [-90, 0, 90]);

        // The offset of 0.1 at the coupling grows by 0.0002 per unit over 200 + 300, giving 0.2,
        // and over 400 more, giving 0.28.
        Assert.Equal(0.2f, Feet.GetF1V(), 1e-6f);
        Assert.Equal(0.28f, Feet.GetF2V(), 1e-6f);
        Assert.Equal(0f, Feet.GetF1H(), 1e-6f);

        // FS1 and F1 locked: the line through (500, 0) and (1500, 0.2).
        scene.Model.FeetStatus = [false, true, true, false];
        // The locked line has slope 0.2 / 1000 and stands at -0.1 at position 0. Foot 0 is at
        // height 0, so it gets 0 - (-0.1) = 0.1. Foot 3 lies on the line, 0.28 - 0.28, and gets 0.
        Assert.Equal(0.1f, DataHelpers.FeetLockShims.getFeetLockShimsFloatValue(0), 1e-6f);
        Assert.Equal(0f, DataHelpers.FeetLockShims.getFeetLockShimsFloatValue(1), 1e-6f);
        Assert.Equal(0f, DataHelpers.FeetLockShims.getFeetLockShimsFloatValue(3), 1e-6f);
    }

    /// <summary>
    /// Two feet fix a line; with none, one, three or four locked the result is 0 for each foot and
    /// not NaN.
    /// </summary>
    [Theory]
    [InlineData(new[] { false, false, false, false })]
    [InlineData(new[] { false, true, false, false })]
    [InlineData(new[] { true, true, true, false })]
    [InlineData(new[] { true, true, true, true })]
    public void Anything_but_two_locked_feet_gives_zero(bool[] locks)
    {
        var scene = CalcScene.Boot();
        scene.Model.FeetStatus = locks;

        for (var foot = 0; foot < 4; foot++)
        {
            Assert.Equal(0f, FeetLock.getFeetLockFloatValue(foot, X, Y));
        }
    }

    [Fact]
    public void A_flipped_view_mirrors_the_locked_feet_but_not_the_asked_one()
    {
        var scene = CalcScene.Boot();
        scene.Model.FeetStatus = [true, true, false, false];
        var unflipped = Enumerable.Range(0, 4).Select(f => FeetLock.getFeetLockFloatValue(f, X, Y)).ToArray();
        scene.Model.FeetStatus = [false, false, true, true];
        var moving = Enumerable.Range(0, 4).Select(f => FeetLock.getFeetLockFloatValue(f, X, Y)).ToArray();

        // The flags themselves are not changed by the test here. In the flipped view flag i counts
        // for foot 3 - i, so flags 2 and 3 now lock feet 1 and 0, and the results equal those of
        // the unflipped view with flags 0 and 1.
        scene.Model.FlipScreen();
        var flipped = Enumerable.Range(0, 4).Select(f => FeetLock.getFeetLockFloatValue(f, X, Y)).ToArray();

        Assert.Equal([0f, 0f, 0.2f, 0.28f], unflipped);
        Assert.Equal(unflipped, flipped);
        // Feet 2 and 3 give a slope of 0.08 / 400, so the line is at 0.2 - 0.3 = -0.1 at foot 0,
        // and the foot is 0.1 above it.
        Assert.Equal(-0.2f + (1500 * 0.08f / 400), moving[0], 1e-6f);
        scene.Model.FeetStatus = [true, true, false, false];
        for (var foot = 0; foot < 4; foot++)
        {
            Assert.Equal(moving[foot], FeetLock.getFeetLockFloatValue(foot, X, Y), 1e-6f);
        }
    }

    [Fact]
    public void Locked_feet_at_one_place_and_unknown_feet_give_nan()
    {
        // Both locked feet stand at 500, so no line with a slope exists between them. The next
        // calls cover a foot number past the end, a negative one and a height array that is too
        // short.
        Assert.True(float.IsNaN(FeetLock.CalculateFoot(3, 1, 2, [0f, 500f, 500f, 900f], Y)));
        Assert.True(float.IsNaN(FeetLock.CalculateFoot(4, 1, 2, X, Y)));
        Assert.True(float.IsNaN(FeetLock.CalculateFoot(0, -1, 2, X, Y)));
        Assert.True(float.IsNaN(FeetLock.CalculateFoot(3, 1, 2, X, [0f, 0f])));
        Assert.Equal(0f, FeetLock.CalculateFoot(2, 1, 2, X, Y));

        var scene = CalcScene.Boot();
        // A flag list of three entries is accepted even when foot 3 is asked for.
        scene.Model.FeetStatus = [false, true, true];
        Assert.Equal(0f, FeetLock.getFeetLockFloatValue(3, X, Y), 1e-6f);
        scene.Model.FeetStatus = [false, true, true, false];
        Assert.True(float.IsNaN(FeetLock.getFeetLockFloatValue(7, X, Y)));
    }

    /// <summary>
    /// The rows agree with a1 = o / SS + a / 2 for small angles: 0.2 / 400 = 0.0005 in the first,
    /// and 0.001 / 2 = 0.0005 in the second. The other coupling takes the rest, a - a1.
    /// </summary>
    [Theory]
    [InlineData(0f, 0.2f, 0.0005f, -0.0005f)]
    [InlineData(0.001f, 0f, 0.0005f, 0.0005f)]
    public void The_spacer_splits_angle_and_offset_over_its_two_couplings(float a, float o, float a1, float a2)
    {
        var scene = CalcScene.Boot();
        scene.Dimensions.SS = 400;

        var first = SpacerShaft.getA1(a, o);

        Assert.Equal(a1, first, 1e-10f);
        Assert.Equal(a2, SpacerShaft.getA2(a, first, first), 1e-9f);
        // The NaN as second argument does not spread into the result, which depends on the total
        // angle and the first angle.
        Assert.Equal((float)Math.Tan(Math.Atan(a) - Math.Atan(first)), SpacerShaft.getA2(a, float.NaN, first));
    }

    [Fact]
    public void Without_a_spacer_length_the_spacer_angles_are_not_numbers()
    {
        var scene = CalcScene.Boot();
        Assert.True(float.IsNaN(SpacerShaft.getA1(0.001f, 0.2f)));

        // Dividing by a zero length does not throw in floating point: an offset of 0.2 gives
        // infinity, and 0 / 0 gives NaN.
        scene.Dimensions.SS = 0;
        Assert.True(float.IsInfinity(SpacerShaft.getA1(0.001f, 0.2f)));
        Assert.True(float.IsNaN(SpacerShaft.getA1(0.001f, 0f)));
    }

    /// <summary>
    /// With both coupling levels within 1 of zero the pose is STRAIGHT, even if a or o reaches 3.
    /// Otherwise an a of 2 or -2 picks the angle pose by its sign, and a smaller a leads to an
    /// offset pose.
    /// </summary>
    [Theory]
    [InlineData(-1, 1, 3, 0, SpacerShaft.MotorPosition.STRAIGHT)]
    [InlineData(1, -1, -3, -3, SpacerShaft.MotorPosition.STRAIGHT)]
    [InlineData(1, 2, 2, 0, SpacerShaft.MotorPosition.POSANGLE)]
    [InlineData(2, 0, -2, 0, SpacerShaft.MotorPosition.NEGANGLE)]
    [InlineData(2, 0, 1, 0, SpacerShaft.MotorPosition.NEGOFFSET)]
    [InlineData(-2, 0, -1, 1, SpacerShaft.MotorPosition.POSOFFSET)]
    [InlineData(0, -2, 0, -3, SpacerShaft.MotorPosition.NEGOFFSET)]
    public void The_motor_pose_follows_the_error_levels(int a1, int a2, int a, int o, SpacerShaft.MotorPosition expected) =>
        Assert.Equal(expected, SpacerShaft.getMotorPosition(a1, a2, a, o));

    [Theory]
    [InlineData(false, false, false, true, false, false)]
    [InlineData(true, false, true, false, false, false)]
    [InlineData(false, true, false, true, false, true)]
    [InlineData(true, true, true, false, true, false)]
    public void The_coupling_pictures_follow_the_two_options(bool spacer, bool diameter, bool image, bool nonSpacer, bool spacerDiameter, bool nonSpacerDiameter)
    {
        // Filled inside the boot callback, in the order image, non-spacer, spacer diameter,
        // non-spacer diameter, which the expected arrays below repeat.
        var groups = new SceneObject[4];
        var scene = CalcScene.Boot(s =>
        {
            var handler = s.Root.AddComponent<SpacerShaftHandler>();
            for (var i = 0; i < groups.Length; i++)
            {
                groups[i] = new SceneObject("group" + i);
            }

            (handler.SpacerShaftImage, handler.NonSpacerShaftObjects, handler.SpacerShaftCouplingDiameter, handler.NonSpacerShaftCouplingDiameter) =
                (groups[0], groups[1], groups[2], groups[3]);
        });
        Assert.Equal([false, true, false, false], groups.Select(g => g.ActiveSelf));

        // The options change after the scene has started, so the pictures have to react to the
        // change and not just be right at the start.
        scene.Model.SpacerShaft = spacer;
        scene.Model.CustomCouplingDiameter = diameter;

        Assert.Equal([image, nonSpacer, spacerDiameter, nonSpacerDiameter], groups.Select(g => g.ActiveSelf));
    }
}
