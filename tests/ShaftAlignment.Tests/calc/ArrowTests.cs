/*
 * Checks the arrows drawn from measured results, feet lock values and live readings. Measured
 * takes three points on a train with a known misalignment and leaves the units at 3 o'clock; the
 * static classes are then asked for the arrow of one foot, 0 for the front and 1 for the rear.
 */
using ShaftAlignment.Tests.Fixtures;
using Simulation;

namespace ShaftAlignment.Tests.Calc;

/// <summary>The adjustment arrows at the feet: their sign says add (negative) or remove (positive) shims.</summary>
[Collection("App")]
public class ArrowTests
{
    private static (CalcScene Scene, MachineTrain Train) Measured(double verticalOffset, double verticalAngle, double horizontalOffset = 0, double horizontalAngle = 0)
    {
        var scene = CalcScene.Boot();
        scene.SetDimensions();
        var train = MachineTrain.Horizontal(1020.6, 510.3);
        train.M2F = 189.7;
        train.F2F = 400;
        train.Misalign(verticalOffset, verticalAngle, horizontalOffset, horizontalAngle);
        scene.Measure(train, -90, 0, 90);
        return (scene, train);
    }

    [Theory]
    [InlineData(0.5, 0.001, 1)]
    [InlineData(-0.5, -0.001, -1)]
    public void A_machine_standing_high_needs_shims_removed_and_a_low_one_shims_added(double offset, double angle, int sign)
    {
        // Offset and angle share their sign, so they add up and both feet lie on the same side of
        // the line.
        Measured(offset, angle);

        foreach (var foot in new[] { 0, 1 })
        {
            var arrow = Shim.GetShimArrow(foot);
            Assert.Equal(sign, Math.Sign(arrow));
            Assert.True(Math.Abs(arrow) >= 2, $"foot {foot}: {arrow}");
        }
    }

    [Fact]
    public void An_aligned_machine_shows_at_most_small_arrows()
    {
        Measured(0, 0);

        Assert.InRange(Math.Abs(Shim.GetShimArrow(0)), 0, 1);
        Assert.InRange(Math.Abs(Shim.GetShimArrow(1)), 0, 1);
    }

    [Fact]
    public void The_feet_lock_arrow_follows_the_values_the_screen_weighs()
    {
        Measured(0.5, 0.001);

        // The measured machine stands high at both feet, yet the arrows follow the numbers passed
        // in: -1.5 for foot 0, 0.2 for foot 1.
        Assert.True(DataHelpers.FeetLockShims.GetFLShimArrow(0, -1.5f, 0.2f) < 0);
        Assert.True(DataHelpers.FeetLockShims.GetFLShimArrow(1, -1.5f, 0.2f) > 0);
    }

    [Fact]
    public void Live_arrows_need_the_laser_and_units_standing_aligned_unless_forced()
    {
        var (scene, train) = Measured(0, 0, horizontalOffset: 0.4, horizontalAngle: 0.001);
        // The laser flag is not set yet, so the arrow is 0 although the machine is 0.4 off.
        Assert.Equal(0, Alignment.getAlignmentArrow(0));

        scene.Model.laserHit = true;
        Assert.True(Alignment.getAlignmentArrow(0) > 0, "at 3 o'clock with the laser");

        // Between the positions (held once by the display filter, then taken).
        train.TurnShaftsTo(45);
        scene.Feed(train, 2);

        // 45 degrees lies outside the aligned windows, which holds the arrow at 0; force lifts
        // that condition for the same readings.
        Assert.Equal(0, Alignment.getAlignmentArrow(1));
        Assert.NotEqual(0, Alignment.getAlignmentArrow(1, force: true));
    }
}
