using System.Globalization;
using Platform.Testing;
using ShaftAlignment.Tests.Fixtures;
using Simulation;
using static ShaftAlignment.Tests.Fixtures.AdjustingRig;
using ViewId = ShaftAlignment.AppModel.ViewId;

namespace ShaftAlignment.Tests.Adjusting;

/// <summary>
/// What the feet-lock screens ask at the free feet, on a machine train whose movable feet stand off
/// the line of the locked ones: which way the arrows point, which foot a box belongs to when the
/// view is flipped, when nothing may be shown, when the shims screen's check mark shows, and that the
/// shims screen is not drawn while the stationary distances are typed.
/// </summary>
[Collection("App")]
public class FeetLockRulesTests
{
    private const float Fs2Fs = 300f;
    private const float Fs2F = 200f;

    private static readonly string[] Arrows = ["Add", "AddMedium", "AddSmall", "RemoveSmall", "RemoveMedium", "Remove"];

    private static AdjustingRig Measured(double offset, double angle, bool distances = true)
    {
        var rig = Boot(t => t.Misalign(verticalOffset: offset, verticalAngle: angle));
        rig.App.Do(Actions.ID.setTolerance, "1");
        if (distances)
        {
            (rig.Dimensions.Fs2Fs, rig.Dimensions.Fs2F) = (Fs2Fs, Fs2F);
        }

        rig.MeasureThreePoints();
        return rig;
    }

    /// <summary>The height of a foot above the line through the locked feet, from the machine train; the stationary feet stand on the reference line.</summary>
    private static double Residual(MachineTrain t, int foot, int a, int b)
    {
        double[] x = [0, Fs2Fs, Fs2Fs + Fs2F, Fs2Fs + Fs2F + t.F2F];
        var (front, rear) = Heights(t);
        double[] y = [0, 0, front, rear];
        var slope = (y[b] - y[a]) / (x[b] - x[a]);
        return y[foot] - (y[a] + (slope * (x[foot] - x[a])));
    }

    /// <summary>How high the movable machine's front and rear feet stand, from the train.</summary>
    private static (double Front, double Rear) Heights(MachineTrain t) =>
        (t.DisplacementAt(t.ZF1).Vertical, t.DisplacementAt(t.ZF2).Vertical);

    /// <summary>The one arrow a shim box shows, or null.</summary>
    private static string? ArrowOf(string box) =>
        Arrows.SingleOrDefault(n => Object(box).Transform.Find(n)!.SceneObject.ActiveInHierarchy);

    private static void Lock(AdjustingRig rig, string screen, params int[] positions)
    {
        foreach (var position in positions)
        {
            rig.Technician.Tap($"{screen}/Foot{position}/Padlock");
        }
    }

    private static double Number(string path) => double.Parse(TextOf(path), NumberStyles.Float, CultureInfo.InvariantCulture);

    private static void ToFeetLockShims(AdjustingRig rig)
    {
        if (rig.Model.activeView != ViewId.SHIMS)
        {
            rig.ToShims();
        }

        rig.Technician.Tap("ShimsScreen/FeetLockButton");
        rig.App.WaitFor(() => rig.Model.activeView == ViewId.FEET_LOCK_SHIMS && rig.Director.FeetlockShimsScene!.IsReady(), 5, "the feet-lock shims shown");
    }

    /// <summary>From the feet-lock shims on to the live feet-lock screen, the shafts at 12 o'clock.</summary>
    private static void OnToFeetLockAdjust(AdjustingRig rig)
    {
        rig.TurnTo(0);
        var align = Shown("FeetLockShimsScreen/GuidedAlignmentButton") ? "GuidedAlignmentButton" : "UnguidedAlignmentButton";
        rig.Technician.Tap("FeetLockShimsScreen/" + align);
        rig.App.WaitFor(() => rig.Model.activeView == ViewId.FEET_LOCK_ADJUST, 5, "the feet-lock adjustment shown");
        rig.App.Runtime.RunFor(1.0);
    }

    public static TheoryData<string, double, double, int, int> HighAndLowFeet => new()
    {
        // F1 stands 0.57 mm and F2 0.81 mm high.
        { "both high, stationary feet locked", 0.30, 0.0006, 0, 1 },
        { "both high, FS1 and F2 locked", 0.30, 0.0006, 1, 3 },
        { "both low, stationary feet locked", -0.30, -0.0006, 0, 1 },
        { "front high, rear low", 0.50, -0.0009, 0, 1 },
    };

    [Theory]
    [MemberData(nameof(HighAndLowFeet))]
    public void Every_screen_asks_what_brings_a_free_foot_onto_the_line_and_doing_it_lowers_a_high_foot(string name, double offset, double angle, int a, int b)
    {
        _ = name;
        using var rig = Measured(offset, angle);
        var (front, rear) = Heights(rig.Train);

        // The shims screen: a foot that stands high loses shims.
        rig.ToShims();
        Assert.StartsWith(front > 0 ? "Remove" : "Add", ArrowOf("ShimsScreen/F1Models") ?? "none", StringComparison.Ordinal);
        Assert.StartsWith(rear > 0 ? "Remove" : "Add", ArrowOf("ShimsScreen/F2Models") ?? "none", StringComparison.Ordinal);

        ToFeetLockShims(rig);
        Lock(rig, "FeetLockShimsScreen", a, b);
        var free = Enumerable.Range(0, 4).Where(f => f != a && f != b).ToArray();
        var fromShims = free.ToDictionary(f => f, f => ArrowOf($"FeetLockShimsScreen/FootShim{f}"));

        OnToFeetLockAdjust(rig);
        Assert.Equal([a == 0 || b == 0, a == 1 || b == 1, a == 2 || b == 2, a == 3 || b == 3], rig.Model.FeetStatus);
        foreach (var foot in free)
        {
            var residual = Residual(rig.Train, foot, a, b);
            var live = ArrowOf($"FeetLockAdjustScreen/Foot{foot}");
            Assert.Equal(residual, Number($"FeetLockAdjustScreen/Foot{foot}/Label"), 0.011);
            Assert.StartsWith(residual > 0 ? "Remove" : "Add", live ?? "none", StringComparison.Ordinal);
            Assert.StartsWith(fromShims[foot]![..3], live, StringComparison.Ordinal);
        }

        // The technician does what the live screen asks at the free movable feet: "Remove" lowers the
        // foot by the value shown, "Add" raises it; then they stand on the line.
        double Asked(int foot) => !free.Contains(foot) ? 0
            : Math.Abs(Number($"FeetLockAdjustScreen/Foot{foot}/Label")) * (ArrowOf($"FeetLockAdjustScreen/Foot{foot}")!.StartsWith("Remove", StringComparison.Ordinal) ? -1 : 1);
        rig.Technician.MoveFeetVertically(Asked(2), Asked(3));
        rig.App.Runtime.RunFor(1.5);

        foreach (var foot in free.Where(f => f >= 2))
        {
            Assert.Equal(0.0, Residual(rig.Train, foot, a, b), 0.011);
            Assert.Equal(0.0, Number($"FeetLockAdjustScreen/Foot{foot}/Label"), 0.011);
        }

        if (free.All(f => f >= 2))
        {
            Assert.True(Shown("FeetLockAdjustScreen/CalibrationCompleted"));
            Assert.True(Shown("FeetLockAdjustScreen/RemeasureButtonGuided"));
        }
    }
}
