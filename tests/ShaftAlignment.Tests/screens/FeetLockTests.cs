using System.Globalization;
using Platform;
using Platform.Testing;
using ShaftAlignment.Tests.Fixtures;
using Simulation;
using static ShaftAlignment.Tests.Fixtures.AdjustingRig;
using ViewId = ShaftAlignment.AppModel.ViewId;

namespace ShaftAlignment.Tests.Adjusting;

/// <summary>
/// Feet lock with a built-in misalignment: two of the four feet (FS2, FS1, F1, F2) are locked and the
/// other two get the correction that brings them onto the line through the locked ones.
/// </summary>
[Collection("App")]
public class FeetLockTests
{
    private const float Fs2Fs = 300f;
    private const float Fs2F = 200f;

    private static readonly string[] Arrows = ["Add", "AddMedium", "AddSmall", "RemoveSmall", "RemoveMedium", "Remove"];

    public static TheoryData<int, int> Pairs => new() { { 0, 1 }, { 0, 2 }, { 0, 3 }, { 1, 2 }, { 1, 3 }, { 2, 3 } };

    /// <summary>The height of a foot above the line through the locked feet, from the machine train: the stationary feet stand on the reference line.</summary>
    private static double Residual(MachineTrain t, int foot, int a, int b)
    {
        double[] x = [0, Fs2Fs, Fs2Fs + Fs2F, Fs2Fs + Fs2F + t.F2F];
        double[] y = [0, 0, t.VerticalOffset + (t.VerticalAngle * t.ZF1), t.VerticalOffset + (t.VerticalAngle * t.ZF2)];
        var slope = (y[b] - y[a]) / (x[b] - x[a]);
        return y[foot] - (y[a] + (slope * (x[foot] - x[a])));
    }

    private static AdjustingRig MeasuredWithStationaryFeet(double offset, double angle) =>
        AdjustingRig.MeasuredWithStationaryFeet(t => t.Misalign(verticalOffset: offset, verticalAngle: angle), Fs2Fs, Fs2F);

    private static void Lock(AdjustingRig rig, string screen, params int[] feet) => rig.LockFeet(screen, feet);

    /// <summary>From the shims screen through its feet-lock button to the feet-lock shims, ready.</summary>
    private static void ToFeetLockShims(AdjustingRig rig)
    {
        rig.ToShims();
        new UiDriver().Tap("ShimsScreen/FeetLockButton");
        rig.App.WaitFor(() => rig.Model.activeView == ViewId.FEET_LOCK_SHIMS && rig.Director.FeetlockShimsScene!.IsReady(), 5, "the feet-lock shims shown");
    }

    /// <summary>From the live alignment at 12 o'clock through its feet-lock button to the feet-lock adjustment.</summary>
    private static void ToFeetLockAdjust(AdjustingRig rig)
    {
        rig.ToAlignment();
        rig.TurnTo(0);
        new UiDriver().Tap("AlignmentScreen/FeetlockButton");
        rig.App.WaitFor(() => rig.Model.activeView == ViewId.FEET_LOCK_ADJUST, 5, "the feet-lock adjustment shown");
    }

    private static double Number(string path) => double.Parse(TextOf(path), NumberStyles.Float, CultureInfo.InvariantCulture);

    [Theory]
    [MemberData(nameof(Pairs))]
    public void The_shims_of_the_two_free_feet_bring_them_onto_the_line_of_the_locked_ones(int a, int b)
    {
        using var rig = MeasuredWithStationaryFeet(0.30, 0.0006);
        ToFeetLockShims(rig);

        Lock(rig, "FeetLockShimsScreen", a, b);
        Assert.Equal([a == 0 || b == 0, a == 1 || b == 1, a == 2 || b == 2, a == 3 || b == 3], rig.Model.FeetStatus);
        foreach (var foot in Enumerable.Range(0, 4))
        {
            var box = $"FeetLockShimsScreen/Foot{foot}";
            if (foot == a || foot == b)
            {
                Assert.False(Shown(box + "/Label"));
                continue;
            }

            var residual = Residual(rig.Train, foot, a, b);
            Assert.Equal(Math.Abs(residual), Number(box + "/Label"), 0.051);
            var arrow = Arrows.Single(n => Object($"FeetLockShimsScreen/FootShim{foot}").Transform.Find(n)!.SceneObject.ActiveSelf);
            if (Math.Abs(residual) > 0.06)
            {
                Assert.StartsWith(residual > 0 ? "Remove" : "Add", arrow, StringComparison.Ordinal);
            }
        }

        // Unlocking one foot leaves only the padlocks.
        Lock(rig, "FeetLockShimsScreen", b);
        Assert.All(Enumerable.Range(0, 4), foot => Assert.False(Shown($"FeetLockShimsScreen/Foot{foot}/Label")));
        Assert.False(Shown("FeetLockShimsScreen/Checkmark"));
        Assert.True(Shown("FeetLockShimsScreen/UnguidedAlignmentButton"));
    }

    [Theory]
    [MemberData(nameof(Pairs))]
    public void The_live_corrections_of_the_free_feet_follow_the_machine(int a, int b)
    {
        using var rig = MeasuredWithStationaryFeet(0.30, 0.0006);
        ToFeetLockAdjust(rig);
        Lock(rig, "FeetLockAdjustScreen", a, b);

        rig.Train.Shift(-0.1, 0);
        rig.App.Runtime.RunFor(1.0);
        foreach (var foot in Enumerable.Range(0, 4).Where(f => f != a && f != b))
        {
            Assert.Equal(Residual(rig.Train, foot, a, b), Number($"FeetLockAdjustScreen/Foot{foot}/Label"), 0.011);
        }

        Assert.True(Shown("FeetLockAdjustScreen/UnlockFeetButton"));
        Assert.True(Shown("FeetLockAdjustScreen/RemeasureButton"));
        Assert.False(Shown("FeetLockAdjustScreen/CalibrationCompleted"));
    }

    [Fact]
    public void Without_the_laser_nothing_is_shown_and_nothing_is_done()
    {
        using var rig = MeasuredWithStationaryFeet(0.005, 0.00001);
        ToFeetLockAdjust(rig);
        Lock(rig, "FeetLockAdjustScreen", 0, 1);
        rig.App.Runtime.RunFor(0.5);
        Assert.True(Shown("FeetLockAdjustScreen/CalibrationCompleted"));
        Assert.True(Shown("FeetLockAdjustScreen/RemeasureButtonGuided"));

        rig.Train.BeamBlockedS = true;
        rig.App.WaitFor(() => !rig.Model.laserHit, 5, "the S beam lost");
        rig.App.Runtime.RunFor(0.5);
        Assert.Equal("-----", TextOf("FeetLockAdjustScreen/Foot2/Label"));
        Assert.Equal("-----", TextOf("FeetLockAdjustScreen/Foot3/Label"));
        Assert.All(Arrows, n => Assert.False(Object("FeetLockAdjustScreen/Foot2").Transform.Find(n)!.SceneObject.ActiveSelf));
        Assert.False(Shown("FeetLockAdjustScreen/CalibrationCompleted"));
        Assert.False(Shown("FeetLockAdjustScreen/RemeasureButtonGuided"));
        Assert.True(Shown("FeetLockAdjustScreen/RemeasureButton"));
    }

    [Fact]
    public void Flipped_the_boxes_at_screen_positions_one_and_three_lock_F1_and_FS2()
    {
        using var rig = MeasuredWithStationaryFeet(0.30, 0.0006);
        rig.Model.ScreenFlipped = true;
        ToFeetLockShims(rig);
        Lock(rig, "FeetLockShimsScreen", 1, 3);

        var view = Screen<FeetLockShimsView>();
        Assert.Equal([3, 1], view.Feet.Where(f => !f.IsLocked).Select(f => f.FootIndex));
        // Locked: F1 (index 2) and FS2 (index 0); the free F2 and FS1 are corrected against them.
        Assert.Equal(Math.Abs(Residual(rig.Train, 3, 0, 2)), Number("FeetLockShimsScreen/Foot0/Label"), 0.051);
        Assert.Equal(Math.Abs(Residual(rig.Train, 1, 0, 2)), Number("FeetLockShimsScreen/Foot2/Label"), 0.051);
    }
}
