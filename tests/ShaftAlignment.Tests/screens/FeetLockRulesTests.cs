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

    // The feet-lock shims screen has no medium arrows.
    private static readonly string[] ShimsArrows = ["Add", "AddSmall", "RemoveSmall", "Remove"];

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

    [Fact]
    public void Flipped_the_live_boxes_at_screen_positions_one_and_three_lock_F1_and_FS2_and_the_others_are_corrected_against_them()
    {
        using var rig = Measured(0.30, 0.0006);
        rig.Model.ScreenFlipped = true;
        ToFeetLockShims(rig);
        OnToFeetLockAdjust(rig);
        Lock(rig, "FeetLockAdjustScreen", 1, 3);
        rig.App.Runtime.RunFor(0.5);

        var screen = Screen<ViewControllers.FeetLockAlignmentController>();
        Assert.Equal([3, 1], screen.Feet.Where(f => !f.IsLocked).Select(f => f.FootIndex));
        Assert.Equal([2, 0], screen.Feet.Where(f => f.IsLocked).Select(f => f.FootIndex));

        // Position 0 shows F2 and position 2 shows FS1, each against the line through FS2 and F1.
        foreach (var (position, foot) in new[] { (0, 3), (2, 1) })
        {
            var residual = Residual(rig.Train, foot, 0, 2);
            Assert.Equal(residual, Number($"FeetLockAdjustScreen/Foot{position}/Label"), 0.011);
            Assert.StartsWith(residual > 0 ? "Remove" : "Add", ArrowOf($"FeetLockAdjustScreen/Foot{position}") ?? "none", StringComparison.Ordinal);
        }

        Assert.False(Shown("FeetLockAdjustScreen/Foot1/Label"));
        Assert.False(Shown("FeetLockAdjustScreen/Foot3/Label"));
    }

    [Fact]
    public void A_unit_that_stops_answering_leaves_no_arrow_and_no_check_mark_on_its_last_readings()
    {
        using var rig = Measured(0.005, 0.00001);
        ToFeetLockShims(rig);
        OnToFeetLockAdjust(rig);
        Lock(rig, "FeetLockAdjustScreen", 0, 1);
        rig.App.Runtime.RunFor(0.5);
        Assert.True(Shown("FeetLockAdjustScreen/CalibrationCompleted"));

        // The S unit falls silent: its last readings stay in the queues, but its laser is no longer seen.
        rig.Units.S.Silent = true;
        rig.App.WaitFor(() => !rig.Model.laserHit, 10, "the silent unit's laser given up");
        rig.App.Runtime.RunFor(4.0);
        Assert.True(float.IsFinite(Alignment.GetAlignOffsetFloat()), "the live values still read the last readings");

        foreach (var foot in new[] { 2, 3 })
        {
            Assert.Equal("-----", TextOf($"FeetLockAdjustScreen/Foot{foot}/Label"));
            Assert.Null(ArrowOf($"FeetLockAdjustScreen/Foot{foot}"));
        }

        Assert.False(Shown("FeetLockAdjustScreen/CalibrationCompleted"));
        Assert.False(Shown("FeetLockAdjustScreen/RemeasureButtonGuided"));
        Assert.True(Shown("FeetLockAdjustScreen/RemeasureButton"));
    }

    public static TheoryData<string, double, double, int, int, bool> ShimsCheckMarks => new()
    {
        { "within tolerance, stationary feet locked", 0.02, 0.0001, 0, 1, true },
        { "within tolerance, FS2 and F2 locked", 0.02, 0.0001, 0, 3, true },
        { "offset beyond, stationary feet locked", 0.30, 0.0001, 0, 1, false },
        { "angle beyond, FS1 and F1 locked", 0.02, 0.0012, 1, 2, false },
        { "both beyond, FS2 and F1 locked", 0.30, 0.0006, 0, 2, false },
        { "only F2 beyond, at the middle size, FS2 and F1 locked", 0.30, -0.0006, 0, 2, false },
    };

    [Theory]
    [MemberData(nameof(ShimsCheckMarks))]
    public void The_feet_lock_shims_check_mark_needs_both_free_feet_at_the_small_arrow(string name, double offset, double angle, int a, int b, bool done)
    {
        _ = name;
        using var rig = Measured(offset, angle);
        ToFeetLockShims(rig);
        Lock(rig, "FeetLockShimsScreen", a, b);

        var free = Enumerable.Range(0, 4).Where(f => f != a && f != b).ToArray();
        var arrows = free.Select(f => ArrowOf($"FeetLockShimsScreen/FootShim{f}")).ToArray();
        Assert.All(arrows, arrow => Assert.Contains(arrow, ShimsArrows));
        Assert.Equal(done, arrows.All(arrow => arrow!.EndsWith("Small", StringComparison.Ordinal)));
        Assert.Equal(done, Shown("FeetLockShimsScreen/Checkmark"));
        Assert.Equal(done, Shown("FeetLockShimsScreen/UnguidedAlignmentButton"));
        Assert.Equal(!done, Shown("FeetLockShimsScreen/GuidedAlignmentButton"));
    }

    [Fact]
    public void While_the_stationary_distances_are_typed_the_feet_lock_shims_screen_is_not_drawn()
    {
        using var rig = Measured(0.30, 0.0006, distances: false);
        rig.ToShims();
        rig.Model.FeetStatus = [true, true, false, false];
        var view = Screen<FeetLockShimsView>();
        var drawn = view.Feet;
        var labels = Enumerable.Range(0, 4).Select(f => TextOf($"FeetLockShimsScreen/Foot{f}/Label")).ToArray();

        rig.Technician.Tap("ShimsScreen/FeetLockButton");
        Assert.Equal(ViewId.FS2_FS, rig.Model.activeView);
        rig.Technician.EnterOnNumpad(Fs2Fs);
        Assert.Equal(ViewId.FS2_F, rig.Model.activeView);
        rig.App.Runtime.RunFor(1.0);
        Assert.Same(drawn, view.Feet);
        Assert.Equal(labels, Enumerable.Range(0, 4).Select(f => TextOf($"FeetLockShimsScreen/Foot{f}/Label")));

        rig.Technician.EnterOnNumpad(Fs2F);
        rig.App.WaitFor(() => rig.Model.activeView == ViewId.FEET_LOCK_SHIMS && rig.Director.FeetlockShimsScene!.IsReady(), 5, "the feet-lock shims shown");
        Assert.NotSame(drawn, view.Feet);
        Assert.Equal(Math.Abs(Residual(rig.Train, 2, 0, 1)), Number("FeetLockShimsScreen/Foot2/Label"), 0.051);
    }
}
