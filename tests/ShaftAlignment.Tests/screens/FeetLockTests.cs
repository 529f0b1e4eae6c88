/*
 * Drives the feet-lock screens through a simulated machine train and compares what they show with
 * corrections computed independently by Residual. A test boots a measured rig, goes to the shims
 * screen or the live adjustment screen, taps padlocks to lock two feet, then reads labels, arrows
 * and buttons by path. Feet are numbered 0 to 3 as FS2, FS1, F1, F2, and unflipped a box's
 * position equals its foot number; flipped, position p shows foot 3 - p. Locks live in the app
 * model, so they carry over from the shims screen to the live one.
 */
using System.Globalization;
using Platform;
using Platform.Testing;
using ShaftAlignment.Tests.Fixtures;
using ShaftAlignment.Extensions.Foot;
using Simulation;
using static ShaftAlignment.Tests.Fixtures.AdjustingRig;
using ViewId = ShaftAlignment.AppModel.ViewId;

namespace ShaftAlignment.Tests.Adjusting;

/// <summary>
/// Feet lock with a built-in misalignment: two of the four feet (FS2, FS1, F1, F2) are locked and the
/// other two get the correction that brings them onto the line through the locked ones: which way
/// the arrows point, which foot a box belongs to when the view is flipped, when nothing may be shown,
/// when the shims screen's check mark shows, and that it is not drawn while the stationary distances
/// are typed.
/// </summary>
[Collection("App")]
public class FeetLockTests
{
    /// <summary>
    /// With FS2 at zero, these two distances put FS1 at 300 and F1 at 500 along the shaft; Residual
    /// and the distances given to the app must use the same pair.
    /// </summary>
    private const float Fs2Fs = 300f;
    private const float Fs2F = 200f;

    /// <summary>
    /// Arrow object names carry both direction and size, so the tests read direction from the
    /// prefix and size from the suffix.
    /// </summary>
    private static readonly string[] Arrows = ["Add", "AddMedium", "AddSmall", "RemoveSmall", "RemoveMedium", "Remove"];

    // The feet-lock shims screen has no medium arrows.
    private static readonly string[] ShimsArrows = ["Add", "AddSmall", "RemoveSmall", "Remove"];

    /// <summary>
    /// The colour and sign marks a live value box can show; none may remain lit once the box reads
    /// dashes.
    /// </summary>
    private static readonly string[] GradeMarks = ["Within", "OneTol", "TwoTol", "WithinNegative", "WithinPositive", "OutsideNegative", "OutsidePositive"];

    /// <summary>
    /// All six ways to choose two of the four feet, so the locked line is tried through either
    /// machine's own feet and across both machines.
    /// </summary>
    public static TheoryData<int, int> Pairs => new() { { 0, 1 }, { 0, 2 }, { 0, 3 }, { 1, 2 }, { 1, 3 }, { 2, 3 } };

    /// <summary>The height of a foot above the line through the locked feet, from the machine train: the stationary feet stand on the reference line.</summary>
    private static double Residual(MachineTrain t, int foot, int a, int b)
    {
        // Positions along the shaft measured from FS2, in the same foot order as the heights
        // below.
        double[] x = [0, Fs2Fs, Fs2Fs + Fs2F, Fs2Fs + Fs2F + t.F2F];
        // The movable feet's heights follow from the train's current offset and angle, so calling
        // this again after the machine moves gives the new expectation.
        double[] y = [0, 0, t.VerticalOffset + (t.VerticalAngle * t.ZF1), t.VerticalOffset + (t.VerticalAngle * t.ZF2)];
        // The locked feet must differ, since equal indices would divide zero by zero and give NaN.
        var slope = (y[b] - y[a]) / (x[b] - x[a]);
        // Positive means the foot is high. With offset 0.30 and angle 0.0006, F1 stands 0.57 high;
        // locking FS2 and F1 gives a slope of 0.57 / 500 = 0.00114, so FS1 at 300 comes out at 0 -
        // 0.342 = -0.342 and must be raised.
        return y[foot] - (y[a] + (slope * (x[foot] - x[a])));
    }

    /// <summary>Measured at tolerance row 1 (the default); the stationary distances entered unless told otherwise.</summary>
    private static AdjustingRig MeasuredWithStationaryFeet(double offset, double angle, bool distances = true) =>
        AdjustingRig.MeasuredWithStationaryFeet(t => t.Misalign(verticalOffset: offset, verticalAngle: angle), Fs2Fs, Fs2F, distances);

    /// <summary>The one arrow a shim box shows, or null.</summary>
    private static string? ArrowOf(string box) =>
        Arrows.SingleOrDefault(n => Object(box).Transform.Find(n)!.SceneObject.ActiveInHierarchy);

    /// <summary>From the feet-lock shims on to the live feet-lock screen (the locks kept), the shafts at 12 o'clock.</summary>
    private static void FromFeetLockShimsToAdjust(AdjustingRig rig)
    {
        // The shafts are turned before the tap, so the live screen opens with them already at the
        // top position.
        rig.TurnTo(0);
        // Only one of the two buttons is up: the unguided one when the check mark shows or fewer
        // than two feet are locked, otherwise the guided one. Which it is depends on the caller's
        // misalignment and locks.
        var align = Shown("FeetLockShimsScreen/GuidedAlignmentButton") ? "GuidedAlignmentButton" : "UnguidedAlignmentButton";
        new UiDriver().Tap("FeetLockShimsScreen/" + align);
        rig.App.WaitFor(() => rig.Model.activeView == ViewId.FEET_LOCK_ADJUST, 5, "the feet-lock adjustment shown");
        // Lets the live screen run for a second before a caller reads its values.
        rig.App.Runtime.RunFor(1.0);
    }

    /// <summary>
    /// Parsing fails on the "-----" placeholder, so a test expecting a number also fails when the
    /// label shows dashes. The invariant culture keeps the decimal point independent of the
    /// machine's settings.
    /// </summary>
    private static double Number(string path) => double.Parse(TextOf(path), NumberStyles.Float, CultureInfo.InvariantCulture);

    [Theory]
    [MemberData(nameof(Pairs))]
    public void The_shims_of_the_two_free_feet_bring_them_onto_the_line_of_the_locked_ones(int a, int b)
    {
        using var rig = MeasuredWithStationaryFeet(0.30, 0.0006);
        rig.ToFeetLockShims();

        rig.LockFeet("FeetLockShimsScreen", a, b);
        // FeetStatus is indexed by foot, and exactly the two tapped feet must be true.
        Assert.Equal([a == 0 || b == 0, a == 1 || b == 1, a == 2 || b == 2, a == 3 || b == 3], rig.Model.FeetStatus);
        foreach (var foot in Enumerable.Range(0, 4))
        {
            var box = $"FeetLockShimsScreen/Foot{foot}";
            if (foot == a || foot == b)
            {
                // A locked foot is part of the reference line and has no correction to show.
                Assert.False(Shown(box + "/Label"));
                continue;
            }

            var residual = Residual(rig.Train, foot, a, b);
            // The shims screen shows a size without a sign, hence the absolute value; the
            // direction is left to the arrow. The allowance is wider than the 0.011 used for the
            // live screen.
            Assert.Equal(Math.Abs(residual), Number(box + "/Label"), 0.051);
            // Single also demands that exactly one arrow is switched on, whatever the residual.
            var arrow = Arrows.Single(n => Object($"FeetLockShimsScreen/FootShim{foot}").Transform.Find(n)!.SceneObject.ActiveSelf);
            // The direction is checked only when the residual is larger than the 0.051 allowed on
            // the label; closer to zero, either sign would be acceptable.
            if (Math.Abs(residual) > 0.06)
            {
                Assert.StartsWith(residual > 0 ? "Remove" : "Add", arrow, StringComparison.Ordinal);
            }
        }

        // Unlocking one foot leaves only the padlocks.
        rig.LockFeet("FeetLockShimsScreen", b);
        // Tapping a locked padlock again releases it, and one locked foot defines no line, so even
        // the foot still locked and the three free ones show no value.
        Assert.All(Enumerable.Range(0, 4), foot => Assert.False(Shown($"FeetLockShimsScreen/Foot{foot}/Label")));
        Assert.False(Shown("FeetLockShimsScreen/Checkmark"));
        Assert.True(Shown("FeetLockShimsScreen/UnguidedAlignmentButton"));
    }

    [Theory]
    [MemberData(nameof(Pairs))]
    public void The_live_corrections_of_the_free_feet_follow_the_machine(int a, int b)
    {
        using var rig = MeasuredWithStationaryFeet(0.30, 0.0006);
        rig.ToFeetLockAdjust();
        rig.LockFeet("FeetLockAdjustScreen", a, b);

        // The machine moves after the feet are locked, so a label frozen at its earlier value
        // would miss the residual recomputed below.
        rig.Train.Shift(-0.1, 0);
        rig.App.Runtime.RunFor(1.0);
        foreach (var foot in Enumerable.Range(0, 4).Where(f => f != a && f != b))
        {
            // Unlike the shims labels, live labels carry the sign, so the residual is compared as
            // it is.
            Assert.Equal(Residual(rig.Train, foot, a, b), Number($"FeetLockAdjustScreen/Foot{foot}/Label"), 0.011);
        }

        Assert.True(Shown("FeetLockAdjustScreen/UnlockFeetButton"));
        Assert.True(Shown("FeetLockAdjustScreen/RemeasureButton"));
        Assert.False(Shown("FeetLockAdjustScreen/CalibrationCompleted"));
    }

    [Theory]
    [InlineData("S beam blocked")]
    [InlineData("M unit silent")]
    public void Without_the_laser_nothing_is_shown_and_nothing_is_done(string blind)
    {
        // F1 is only about 0.005 + 0.00001 * 450 = 0.0095 high and F2 about 0.0135, close enough
        // for the live screen to report completion.
        using var rig = MeasuredWithStationaryFeet(0.005, 0.00001);
        rig.ToFeetLockAdjust();
        rig.LockFeet("FeetLockAdjustScreen", 0, 1);
        rig.App.Runtime.RunFor(0.5);
        // The completed state must be seen first; otherwise the later checks that it is gone would
        // prove nothing.
        Assert.True(Shown("FeetLockAdjustScreen/CalibrationCompleted"));
        Assert.True(Shown("FeetLockAdjustScreen/RemeasureButtonGuided"));
        Assert.True(Shown("FeetLockAdjustScreen/NormalPanel/VerticalOffset/Within"));

        if (blind == "M unit silent")
        {
            // No reading and no angle comes from it: only its laser, given up, tells the screen.
            rig.Units.M.Silent = true;
            // A silent unit is noticed only once its laser is given up, so this wait is longer
            // than the one for a blocked beam; both branches end with laserHit false.
            rig.App.WaitFor(() => !rig.Model.laserHit, 10, "the silent M unit's laser given up");
        }
        else
        {
            rig.Train.BeamBlockedS = true;
            rig.App.WaitFor(() => !rig.Model.laserHit, 5, "the S beam lost");
        }

        rig.App.Runtime.RunFor(0.5);
        Assert.Equal("-----", TextOf("FeetLockAdjustScreen/Foot2/Label"));
        Assert.Equal("-----", TextOf("FeetLockAdjustScreen/Foot3/Label"));

        // The live boxes read dashes too, with no grade colour or sign of the value before.
        foreach (var box in new[] { "FeetLockAdjustScreen/NormalPanel/VerticalOffset", "FeetLockAdjustScreen/NormalPanel/VerticalAngle" })
        {
            Assert.Equal("-----", TextOf(box + "/Label"));
            Assert.All(GradeMarks, mark => Assert.False(Shown($"{box}/{mark}"), $"{box} shows {mark} beside its dashes"));
        }

        // ActiveSelf reads each arrow's own switch, so an arrow left on inside a hidden parent
        // would still fail here.
        Assert.All(Arrows, n => Assert.False(Object("FeetLockAdjustScreen/Foot2").Transform.Find(n)!.SceneObject.ActiveSelf));
        Assert.False(Shown("FeetLockAdjustScreen/CalibrationCompleted"));
        Assert.False(Shown("FeetLockAdjustScreen/RemeasureButtonGuided"));
        // The plain remeasure button takes the place of the guided one, so the technician can
        // still measure again.
        Assert.True(Shown("FeetLockAdjustScreen/RemeasureButton"));
    }

    [Fact]
    public void Flipped_the_boxes_at_screen_positions_one_and_three_lock_F1_and_FS2()
    {
        using var rig = MeasuredWithStationaryFeet(0.30, 0.0006);
        rig.Model.ScreenFlipped = true;
        rig.ToFeetLockShims();
        rig.LockFeet("FeetLockShimsScreen", 1, 3);

        var view = Screen<FeetLockShimsView>();
        // Feet is ordered by screen position: positions 0 and 2 stay free and hold F2 and FS1.
        Assert.Equal([3, 1], view.Feet.Where(f => !f.IsLocked).Select(f => f.FootIndex));
        // Locked: F1 (index 2) and FS2 (index 0); the free F2 and FS1 are corrected against them.
        Assert.Equal(Math.Abs(Residual(rig.Train, 3, 0, 2)), Number("FeetLockShimsScreen/Foot0/Label"), 0.051);
        // Position 2 holds FS1, which lies 0.342 below the line through FS2 and F1, so the label
        // reads about 0.34.
        Assert.Equal(Math.Abs(Residual(rig.Train, 1, 0, 2)), Number("FeetLockShimsScreen/Foot2/Label"), 0.051);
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
        // The name only identifies the case in the test results; the discard counts as its use.
        _ = name;
        using var rig = MeasuredWithStationaryFeet(offset, angle);
        // With the stationary feet locked the line is level at zero, so these residuals are the
        // plain heights of F1 and F2. For the last case they are 0.50 - 0.0009 * 450 = 0.095 and
        // 0.50 - 0.0009 * 850 = -0.265.
        var (front, rear) = (Residual(rig.Train, 2, 0, 1), Residual(rig.Train, 3, 0, 1));

        // The shims screen: a foot that stands high loses shims.
        rig.ToShims();
        // A missing arrow becomes "none", which matches neither prefix and so fails the assertion.
        Assert.StartsWith(front > 0 ? "Remove" : "Add", ArrowOf("ShimsScreen/F1Models") ?? "none", StringComparison.Ordinal);
        Assert.StartsWith(rear > 0 ? "Remove" : "Add", ArrowOf("ShimsScreen/F2Models") ?? "none", StringComparison.Ordinal);

        rig.ToFeetLockShims();
        rig.LockFeet("FeetLockShimsScreen", a, b);
        var free = Enumerable.Range(0, 4).Where(f => f != a && f != b).ToArray();
        // Read before moving on, because ArrowOf counts only arrows active in the hierarchy, which
        // requires their screen to be up.
        var fromShims = free.ToDictionary(f => f, f => ArrowOf($"FeetLockShimsScreen/FootShim{f}"));

        FromFeetLockShimsToAdjust(rig);
        // The locks were tapped on the shims screen; finding them here shows that the change of
        // screen kept them.
        Assert.Equal([a == 0 || b == 0, a == 1 || b == 1, a == 2 || b == 2, a == 3 || b == 3], rig.Model.FeetStatus);
        foreach (var foot in free)
        {
            var residual = Residual(rig.Train, foot, a, b);
            var live = ArrowOf($"FeetLockAdjustScreen/Foot{foot}");
            Assert.Equal(residual, Number($"FeetLockAdjustScreen/Foot{foot}/Label"), 0.011);
            Assert.StartsWith(residual > 0 ? "Remove" : "Add", live ?? "none", StringComparison.Ordinal);
            // Three letters are enough to tell "Add" from "Rem": the two screens must agree on
            // direction but may pick different arrow sizes.
            Assert.StartsWith(fromShims[foot]![..3], live, StringComparison.Ordinal);
        }

        // The technician does what the live screen asks at the free movable feet: "Remove" lowers the
        // foot by the value shown, "Add" raises it; then they stand on the line.
        double Asked(int foot) => !free.Contains(foot) ? 0
            : Math.Abs(Number($"FeetLockAdjustScreen/Foot{foot}/Label")) * (ArrowOf($"FeetLockAdjustScreen/Foot{foot}")!.StartsWith("Remove", StringComparison.Ordinal) ? -1 : 1);
        // Both amounts are read from the screen before either foot moves. A locked foot gets 0;
        // when both feet are low by 0.57 and 0.81, the call raises them by about those amounts.
        rig.Technician.MoveFeetVertically(Asked(2), Asked(3));
        rig.App.Runtime.RunFor(1.5);

        // Only the movable feet were shifted, so a free stationary foot is left out.
        foreach (var foot in free.Where(f => f >= 2))
        {
            Assert.Equal(0.0, Residual(rig.Train, foot, a, b), 0.011);
            Assert.Equal(0.0, Number($"FeetLockAdjustScreen/Foot{foot}/Label"), 0.011);
        }

        // With FS1 and F2 locked, the free FS2 is still off the line after F1 is corrected, so
        // completion is expected only when both free feet are movable.
        if (free.All(f => f >= 2))
        {
            Assert.True(Shown("FeetLockAdjustScreen/CalibrationCompleted"));
            Assert.True(Shown("FeetLockAdjustScreen/RemeasureButtonGuided"));
        }
    }

    [Fact]
    public void Flipped_the_live_boxes_at_screen_positions_one_and_three_lock_F1_and_FS2_and_the_others_are_corrected_against_them()
    {
        using var rig = MeasuredWithStationaryFeet(0.30, 0.0006);
        rig.Model.ScreenFlipped = true;
        rig.ToFeetLockShims();
        FromFeetLockShimsToAdjust(rig);
        // No foot was locked on the shims screen in this test, so the mapping from position to
        // foot is exercised by the live screen's own padlocks.
        rig.LockFeet("FeetLockAdjustScreen", 1, 3);
        rig.App.Runtime.RunFor(0.5);

        var screen = Screen<ViewControllers.FeetLockAlignmentController>();
        Assert.Equal([3, 1], screen.Feet.Where(f => !f.IsLocked).Select(f => f.FootIndex));
        // Positions 1 and 3 give F1 then FS2, in screen order rather than foot order.
        Assert.Equal([2, 0], screen.Feet.Where(f => f.IsLocked).Select(f => f.FootIndex));

        // Position 0 shows F2 and position 2 shows FS1, each against the line through FS2 and F1.
        foreach (var (position, foot) in new[] { (0, 3), (2, 1) })
        {
            // The residual is computed for the foot while the label is looked up by position;
            // mixing the two would compare F2 with FS2's box.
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
        using var rig = MeasuredWithStationaryFeet(0.005, 0.00001);
        rig.ToFeetLockShims();
        FromFeetLockShimsToAdjust(rig);
        rig.LockFeet("FeetLockAdjustScreen", 0, 1);
        rig.App.Runtime.RunFor(0.5);
        Assert.True(Shown("FeetLockAdjustScreen/CalibrationCompleted"));

        // The S unit falls silent: its last readings stay in the queues, but its laser is no longer seen.
        rig.Units.S.Silent = true;
        rig.App.WaitFor(() => !rig.Model.laserHit, 10, "the silent unit's laser given up");
        // Keeps running well past the loss, so a mark that came back from the retained readings
        // would be caught.
        rig.App.Runtime.RunFor(4.0);
        // A finite value here means the dashes below cannot be blamed on missing numbers; they
        // must follow from the lost laser.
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

    /// <summary>
    /// Offset and angle are chosen by the residuals they leave. 0.02 with 0.0001 puts F1 at 0.065
    /// and F2 at 0.105, both small. 0.02 with 0.0012 puts F1 at 0.56, so FS2 is 0.84 off the line
    /// through FS1 and F1. In the last case FS1 is only 0.018 off and F2 alone is too far, which
    /// shows that one good foot is not enough.
    /// </summary>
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
        using var rig = MeasuredWithStationaryFeet(offset, angle);
        rig.ToFeetLockShims();
        rig.LockFeet("FeetLockShimsScreen", a, b);

        var free = Enumerable.Range(0, 4).Where(f => f != a && f != b).ToArray();
        var arrows = free.Select(f => ArrowOf($"FeetLockShimsScreen/FootShim{f}")).ToArray();
        // Fails on a box without an arrow as well as on a medium one, so the suffix test below has
        // a real name to work on.
        Assert.All(arrows, arrow => Assert.Contains(arrow, ShimsArrows));
        // The expectation is first checked against the arrows and then against the check mark and
        // buttons, which ties the mark to the arrows actually shown.
        Assert.Equal(done, arrows.All(arrow => arrow!.EndsWith("Small", StringComparison.Ordinal)));
        Assert.Equal(done, Shown("FeetLockShimsScreen/Checkmark"));
        Assert.Equal(done, Shown("FeetLockShimsScreen/UnguidedAlignmentButton"));
        Assert.Equal(!done, Shown("FeetLockShimsScreen/GuidedAlignmentButton"));
    }

    [Theory]
    [InlineData("FeetLockShimsScreen")]
    [InlineData("FeetLockAdjustScreen")]
    public void With_two_feet_locked_a_finger_on_a_free_foot_locks_no_third_and_a_locked_padlock_still_frees_its_foot(string screen)
    {
        using var rig = MeasuredWithStationaryFeet(0.30, 0.0006);
        if (screen == "FeetLockShimsScreen")
        {
            rig.ToFeetLockShims();
        }
        else
        {
            rig.ToFeetLockAdjust();
            rig.TurnTo(0);
        }

        rig.LockFeet(screen, 0, 1);
        rig.App.Runtime.RunFor(0.5);
        // The starting state is pinned here because each tap below must leave it unchanged.
        Assert.Equal([true, true, false, false], rig.Model.FeetStatus);

        // The free feet's padlocks are hidden; a finger where they were changes nothing.
        var driver = new UiDriver();
        foreach (var foot in new[] { 2, 3 })
        {
            var box = Object($"{screen}/Foot{foot}").Transform;
            // Neither the open nor the closed padlock may be visible on a free foot while two
            // others are locked.
            Assert.False(box.GetUnlocked()!.ActiveInHierarchy || box.GetLocked()!.ActiveInHierarchy);
            // Taps the spot where the padlock would be, since the padlock itself is hidden.
            driver.TapPlaceOf($"{screen}/Foot{foot}/Padlock");
            // One step lets the app handle the tap before the model is read.
            rig.App.Runtime.Step();
            Assert.Equal([true, true, false, false], rig.Model.FeetStatus);
        }

        Assert.True(Shown($"{screen}/Foot2/Label"), "the free feet's values stay shown");

        // A locked foot's padlock shows and frees it; then the free feet's padlocks show and take taps again.
        driver.Tap($"{screen}/Foot1/Padlock");
        rig.App.Runtime.Step();
        Assert.Equal([true, false, false, false], rig.Model.FeetStatus);
        // With just one foot locked a second lock is accepted again, and it may be a different
        // foot from the one released.
        driver.Tap($"{screen}/Foot3/Padlock");
        rig.App.Runtime.Step();
        Assert.Equal([true, false, false, true], rig.Model.FeetStatus);
    }

    [Fact]
    public void While_the_stationary_distances_are_typed_the_feet_lock_shims_screen_is_not_drawn()
    {
        // Leaving the distances out makes the feet-lock button ask for them on the numpad before
        // the shims screen can open.
        using var rig = MeasuredWithStationaryFeet(0.30, 0.0006, distances: false);
        rig.ToShims();
        // Two feet are already locked in the model, so a premature drawing would have corrections
        // to compute and would show up in the labels.
        rig.Model.FeetStatus = [true, true, false, false];
        var view = Screen<FeetLockShimsView>();
        // Drawing the screen replaces this collection, so holding the reference reveals whether a
        // drawing took place.
        var drawn = view.Feet;
        var labels = Enumerable.Range(0, 4).Select(f => TextOf($"FeetLockShimsScreen/Foot{f}/Label")).ToArray();

        rig.Technician.Tap("ShimsScreen/FeetLockButton");
        Assert.Equal(ViewId.FS2_FS, rig.Model.activeView);
        rig.Technician.EnterOnNumpad(Fs2Fs);
        Assert.Equal(ViewId.FS2_F, rig.Model.activeView);
        // At this point just one of the two distances is known; a second of running gives the
        // screen every chance to redraw wrongly.
        rig.App.Runtime.RunFor(1.0);
        Assert.Same(drawn, view.Feet);
        Assert.Equal(labels, Enumerable.Range(0, 4).Select(f => TextOf($"FeetLockShimsScreen/Foot{f}/Label")));

        rig.Technician.EnterOnNumpad(Fs2F);
        rig.App.WaitFor(() => rig.Model.activeView == ViewId.FEET_LOCK_SHIMS && rig.Director.FeetlockShimsScene!.IsReady(), 5, "the feet-lock shims shown");
        Assert.NotSame(drawn, view.Feet);
        // The first real drawing uses both typed distances and shows F1's height of about 0.57.
        Assert.Equal(Math.Abs(Residual(rig.Train, 2, 0, 1)), Number("FeetLockShimsScreen/Foot2/Label"), 0.051);
    }

    [Fact]
    public void Seen_from_the_other_side_the_horizontal_arrows_point_the_other_way_for_the_same_foot()
    {
        // Each call boots and disposes its own rig, so the two views start from the same
        // misalignment and only plain strings leave the function.
        string Seen(bool flipped, out string value)
        {
            using var rig = Boot(t => t.Misalign(verticalOffset: 0.01, horizontalOffset: 0.30, horizontalAngle: 0.0006));
            (rig.Dimensions.Fs2Fs, rig.Dimensions.Fs2F) = (Fs2Fs, Fs2F);
            // Measured with the view unflipped in both calls; flipping comes afterwards, so it can
            // affect only what is displayed.
            rig.MeasureThreePoints();
            rig.Model.ScreenFlipped = flipped;
            rig.ToFeetLockShims();

            // The stationary feet locked: positions 0 and 1, or 2 and 3 from the other side.
            rig.LockFeet("FeetLockShimsScreen", flipped ? [2, 3] : [0, 1]);
            FromFeetLockShimsToAdjust(rig);
            // At a quarter turn the live screen gives the horizontal correction. The vertical
            // offset was kept at 0.01, far below the horizontal 0.30, so the two are not easily
            // confused.
            rig.TurnTo(90);
            // F1 is foot 2, found at position 3 - 2 = 1 when flipped; the next assertion confirms
            // it before the box is read.
            var f1 = flipped ? 1 : 2;
            Assert.Equal(2, Screen<ViewControllers.FeetLockAlignmentController>().Feet[f1].FootIndex);
            value = TextOf($"FeetLockAdjustScreen/Foot{f1}/Label");
            return ArrowOf($"FeetLockAdjustScreen/Foot{f1}") ?? "none";
        }

        var normal = Seen(flipped: false, out var normalValue);
        var mirrored = Seen(flipped: true, out var mirroredValue);

        // The text must match exactly, sign included: changing sides turns the arrow but not the
        // value.
        Assert.Equal(normalValue, mirroredValue);
        Assert.Equal("Remove", normal);
        Assert.Equal("Add", mirrored);
    }
}
