/*
 * Runs the live alignment screen against a simulated machine train and checks what a technician
 * would see: texts, grade marks, arrows, popups, motor pictures. A test builds a measured rig with
 * a known misalignment, opens the alignment screen, turns the shafts, then changes the train and
 * advances simulated time before it reads the scene by path. Time must be run after a change,
 * because the screen follows the sensor readings and not the train itself. The expected numbers
 * come from the train's own offsets and slopes, or from the formatters. The test classes share one
 * xUnit collection, so they do not run in parallel over the static model and format settings.
 */
using System.Globalization;
using Platform;
using ShaftAlignment.Tests.Fixtures;
using static ShaftAlignment.Tests.Fixtures.AdjustingRig;
using AlignmentController = ShaftAlignment.ZAV.AlignmentController;
using PopupState = ShaftAlignment.AppModel.PopupState;

namespace ShaftAlignment.Tests.Adjusting;

/// <summary>
/// The live alignment screen with the simulated units on the machine train: the technician moves the
/// movable machine and the boxes follow the machine's misalignment in the direction the shafts stand.
/// </summary>
[Collection("App")]
public class LiveAlignmentTests
{
    /// <summary>
    /// Reads a label as a number in the invariant culture. A dashed label ("-----") makes the parse
    /// throw, so call this only where a value must be on show.
    /// </summary>
    private static double Number(string path) => double.Parse(TextOf(path), NumberStyles.Float, CultureInfo.InvariantCulture);

    /// <summary>
    /// At 0 and 180 degrees the vertical pair of boxes must show, at 90 the horizontal pair. Both
    /// directions are misaligned with different sizes and signs, so a box fed from the wrong
    /// direction fails on its number.
    /// </summary>
    [Theory]
    [InlineData(0.0, "Vertical")]
    [InlineData(90.0, "Horizontal")]
    [InlineData(180.0, "Vertical")]
    public void Moving_the_machine_moves_the_live_boxes_as_the_machine_train_says(double angle, string direction)
    {
        using var rig = Measured(t => t.Misalign(verticalOffset: 0.30, verticalAngle: 0.0006, horizontalOffset: -0.25, horizontalAngle: -0.0004));
        rig.ToAlignment();
        rig.TurnTo(angle);

        var other = direction == "Vertical" ? "Horizontal" : "Vertical";
        Assert.True(Shown($"AlignInfo/{direction}Offset"));
        Assert.True(Shown($"AlignInfo/{direction}Angle"));
        Assert.False(Shown($"AlignInfo/{other}Offset"));
        AssertBoxesShowTheTrain(rig, direction);

        // Shims under the feet and a push to the side: the boxes follow.
        rig.Train.Shift(-0.22, 0.18);
        rig.Train.Turn(-0.0003, 0.0002);
        // The boxes change only once new readings have come in and been averaged, hence a full
        // second before the second comparison.
        rig.App.Runtime.RunFor(1.0);
        AssertBoxesShowTheTrain(rig, direction);
        // The turning guide belongs to the angles between the measuring positions, so it must stay
        // closed at each of the three angles tested here.
        Assert.Equal(PopupState.INACTIVE, rig.Model.AngleClockGuidePopup);
    }

    /// <summary>
    /// Works out the expected boxes from the train's present state, so it holds before and after a
    /// shift. The rig must be settled and standing at an angle that shows the given direction.
    /// </summary>
    private static void AssertBoxesShowTheTrain(AdjustingRig rig, string direction)
    {
        var t = rig.Train;
        var (offset, slope) = direction == "Vertical" ? (t.VerticalOffset, t.VerticalAngle) : (t.HorizontalOffset, t.HorizontalAngle);
        Assert.Equal(offset, Number($"AlignInfo/{direction}Offset/Label"), 0.011);
        // The angle is shown per 100 mm: a slope of 0.0006 must read 0.06. The allowed differences
        // are slightly more than one step of the last digit shown.
        Assert.Equal(slope * 100, Number($"AlignInfo/{direction}Angle/Label"), 0.0011);
        // A foot's value is the offset carried along the slope to that foot: offset + slope *
        // distance. The same two foot labels serve both directions, although their names say
        // horizontal.
        Assert.Equal(offset + (slope * t.ZF1), Number("AlignInfo/HorizontalFootFront"), 0.011);
        Assert.Equal(offset + (slope * t.ZF2), Number("AlignInfo/HorizontalFootRear"), 0.011);
        // The level is signed, so its size is compared: from 3 upwards in either direction the
        // two-tolerance mark must show, and below that it must not.
        var grade = AdjustingLevels.Offset(offset);
        Assert.Equal(Math.Abs(grade) >= 3, Shown($"AlignInfo/{direction}Offset/TwoTol"));
    }

    /// <summary>
    /// Starts out of tolerance, so that the check mark is seen to appear. The corrections leave
    /// 0.30 - 0.29 = 0.01 mm of offset and 0.0006 - 0.00059 = 0.00001 of slope, and the guided
    /// button then has to replace the plain one.
    /// </summary>
    [Fact]
    public void Within_tolerance_the_check_mark_shows_and_the_remeasure_is_guided()
    {
        using var rig = Measured(t => t.Misalign(verticalOffset: 0.30, verticalAngle: 0.0006));
        rig.ToAlignment();
        rig.TurnTo(0);
        Assert.False(Shown("AlignInfo/AlignmentFinishedCheckmark"));
        Assert.True(Shown("AlignmentScreen/RemeasureButton"));

        // The technician takes the shims out and lowers the rear.
        rig.Train.Shift(-0.29, 0);
        rig.Train.Turn(-0.00059, 0);
        rig.App.Runtime.RunFor(1.0);

        Assert.True(Shown("AlignInfo/AlignmentFinishedCheckmark"));
        Assert.True(Shown("AlignmentScreen/RemeasureButtonGuided"));
        Assert.False(Shown("AlignmentScreen/RemeasureButton"));
        Assert.True(Shown("AlignInfo/VerticalOffset/Within"));
    }

    /// <summary>
    /// Covers two separate reasons for dashes: no beam, and shafts standing between the positions.
    /// The beam is given back before the shafts are turned, so the second set of dashes can come
    /// only from the angle.
    /// </summary>
    [Fact]
    public void Without_the_laser_or_between_positions_everything_is_dashed()
    {
        using var rig = Measured(t => t.Misalign(verticalOffset: 0.30, verticalAngle: 0.0006));
        rig.ToAlignment();
        rig.TurnTo(0);
        // Proves that a number stood there first; without it the dashes below could be the label's
        // starting text.
        Assert.NotEqual("-----", TextOf("AlignInfo/VerticalOffset/Label"));

        rig.Train.BeamBlockedM = true;
        rig.App.WaitFor(() => !rig.Model.laserHit, 5, "the M beam lost");
        // The model's flag turns first; the short run gives the screen time to follow it.
        rig.App.Runtime.RunFor(0.2);
        Assert.Equal("-----", TextOf("AlignInfo/VerticalOffset/Label"));
        Assert.Equal("-----", TextOf("AlignInfo/VerticalAngle/Label"));
        AssertNoGrade("AlignInfo/VerticalOffset");
        AssertNoGrade("AlignInfo/VerticalAngle");
        Assert.Equal("-----", TextOf("AlignInfo/HorizontalFootFront"));
        // An arrow is drawn by activating one child of the arrow object, so no arrow means no
        // active child.
        Assert.DoesNotContain(Object("AlignInfo/HorizontalFootFrontArrow").Transform.Children, c => c.SceneObject.ActiveSelf);

        rig.Train.BeamBlockedM = false;
        rig.App.WaitFor(() => rig.Model.laserHit, 5, "the M beam back");
        rig.TurnTo(45);
        Assert.Equal("-----", TextOf("AlignInfo/VerticalOffset/Label"));
        Assert.Equal(PopupState.ACTIVE, rig.Model.AngleClockGuidePopup);

        // Leaving the screen takes the guide away (it was not dismissed).
        rig.App.Do(Actions.ID.changeView, AppModel.ViewId.REVIEW);
        Assert.Equal(PopupState.INACTIVE, rig.Model.AngleClockGuidePopup);
    }

    /// <summary>
    /// The child objects a box may switch on beside its number, grade colours and sign icons alike.
    /// A new mark has to be added here, or AssertNoGrade will not look for it.
    /// </summary>
    private static readonly string[] GradeMarks = ["Within", "OneTol", "TwoTol", "WithinNegative", "WithinPositive", "OutsideNegative", "OutsidePositive"];

    // Dashes stand alone: no grade colour and no sign icon of a value read before.
    private static void AssertNoGrade(string box) =>
        Assert.All(GradeMarks, mark => Assert.False(Shown($"{box}/{mark}"), $"{box} shows {mark} beside its dashes"));

    // What the technician sees of "done": the check mark and the guided measure-again (the plain one otherwise).
    private static void AssertDone(bool done)
    {
        // The three widgets are checked together because they must change together: the two
        // measure-again buttons exclude each other, and the guided one goes with the check mark.
        Assert.Equal(done, Shown("AlignInfo/AlignmentFinishedCheckmark"));
        Assert.Equal(done, Shown("AlignmentScreen/RemeasureButtonGuided"));
        Assert.Equal(!done, Shown("AlignmentScreen/RemeasureButton"));
    }

    // Measured, on the live screen at 12 o'clock, shims out and the rear lowered: within tolerance.
    private static AdjustingRig AlignedAtTwelve()
    {
        // The rig is handed over to the caller, which has to dispose it.
        var rig = Measured(t => t.Misalign(verticalOffset: 0.30, verticalAngle: 0.0006));
        rig.ToAlignment();
        rig.TurnTo(0);
        rig.Train.Shift(-0.29, 0);
        rig.Train.Turn(-0.00059, 0);
        rig.App.Runtime.RunFor(1.0);
        AssertDone(true);
        return rig;
    }

    /// <summary>
    /// These strings are both the test's display names and the keys of its switch. The 45 degree
    /// case has no label of its own there and runs through the default branch, so a new or misspelt
    /// entry would silently turn the shafts instead.
    /// </summary>
    public static TheoryData<string> BlindSpells => new() { "M beam blocked", "S beam blocked", "shafts at 45 degrees", "M unit silent", "S unit silent" };

    /// <summary>
    /// Takes an aligned machine through one kind of blindness and back. The done state must go
    /// while the screen cannot measure, must not return through the settings drawer, and must come
    /// back by itself once the view is restored, since the machine has not moved.
    /// </summary>
    [Theory]
    [MemberData(nameof(BlindSpells))]
    public void Once_aligned_the_screen_takes_its_check_mark_back_while_it_cannot_see_and_gives_it_again_after(string blind)
    {
        using var rig = AlignedAtTwelve();

        switch (blind)
        {
            case "M beam blocked":
                rig.Train.BeamBlockedM = true;
                rig.App.WaitFor(() => !rig.Model.laserHit, 5, "the M beam lost");
                break;
            case "S beam blocked":
                rig.Train.BeamBlockedS = true;
                rig.App.WaitFor(() => !rig.Model.laserHit, 5, "the S beam lost");
                break;
            case "M unit silent":
                // A silent unit sends no reading that says the beam is gone; the laser has to be
                // given up for want of replies, so the wait is longer than for a blocked beam.
                rig.Units.M.Silent = true;
                rig.App.WaitFor(() => !rig.Model.laserHit, 10, "the silent M unit's laser given up");
                break;
            case "S unit silent":
                // Its last readings stay in the queues: the live values stay finite, only the laser tells.
                rig.Units.S.Silent = true;
                rig.App.WaitFor(() => !rig.Model.laserHit, 10, "the silent S unit's laser given up");
                break;
            default:
                // Only the angle changes here and the laser may stay in sight, so there is no flag
                // to wait for. The second that follows the switch gives the screen its time to
                // react.
                rig.Train.TurnShaftsTo(45);
                break;
        }

        rig.App.Runtime.RunFor(1.0);
        Assert.Equal("-----", TextOf("AlignInfo/VerticalOffset/Label"));
        AssertNoGrade("AlignInfo/VerticalOffset");
        AssertNoGrade("AlignInfo/VerticalAngle");
        AssertDone(false);

        // The drawer opened and closed meanwhile gives back the plain measure-again only; a turning
        // guide over the screen is closed first, as a technician must.
        const string guide = "/Popups/AngleClockGuidePopup/Panel";
        // Just some of the spells bring the guide up, so it is closed only if it is in sight.
        if (rig.Technician.Sees(guide))
        {
            rig.Technician.Tap(guide + "/CloseButton");
        }

        rig.Technician.OpenSettingsDrawer();
        rig.Technician.CloseSettingsDrawer();
        AssertDone(false);

        // Clears all four causes whichever one was set, so the recovery below is common to every
        // spell.
        rig.Units.M.Silent = rig.Units.S.Silent = false;
        rig.Train.BeamBlockedM = rig.Train.BeamBlockedS = false;
        rig.App.WaitFor(() => rig.Model.laserHit, 15, "both lasers seen again");
        // Seeing the laser is not enough after the 45 degree spell: the shafts must also be back
        // at a position where the screen measures.
        rig.TurnTo(0);
        Assert.NotEqual("-----", TextOf("AlignInfo/VerticalOffset/Label"));
        AssertDone(true);
    }

    [Fact]
    public void The_reading_that_loses_the_beam_already_takes_the_check_mark_away()
    {
        using var rig = AlignedAtTwelve();

        // The frame in which the M unit's reading without a beam arrives, before any other reading.
        rig.Train.BeamBlockedM = true;
        // A reading without a beam arrives as NaN. The run stops at the first frame in which the
        // model holds it, and the checks follow with no further frame, so the screen must have
        // reacted to that very reading. Waiting for the laser flag or running on would hide a late
        // reaction.
        Assert.True(rig.App.Runtime.RunUntil(() => float.IsNaN(rig.Model.SensorDataM.CurrentY), 5));
        Assert.Equal("-----", TextOf("AlignInfo/VerticalOffset/Label"));
        AssertNoGrade("AlignInfo/VerticalOffset");
        AssertDone(false);
    }

    /// <summary>
    /// One row lies inside the tolerance in both values and must be done. Each other row puts just
    /// one value, with either sign, into the next grade, which alone must keep the check mark away.
    /// </summary>
    [Theory]
    [InlineData(-0.0005, 0.05, true)]
    [InlineData(0.0010, 0.0, false)]
    [InlineData(-0.0010, 0.0, false)]
    [InlineData(0.0, 0.10, false)]
    [InlineData(0.0, -0.10, false)]
    public void Within_twice_the_tolerance_is_not_done(double slope, double offset, bool done)
    {
        using var rig = Measured(t => t.Misalign(verticalOffset: 0.30, verticalAngle: 0.0006));
        rig.ToAlignment();
        rig.TurnTo(0);
        // Misalign sets the state outright, where Shift and Turn add to it, so the row's numbers
        // are the final offset and slope.
        rig.Train.Misalign(verticalOffset: offset, verticalAngle: slope);
        rig.App.Runtime.RunFor(1.5);

        // The grades as the boxes show them: within, or within twice (angle 0.10/100, offset 0.10 mm).
        Assert.Equal(Math.Abs(slope) > 0.0008, Shown("AlignInfo/VerticalAngle/OneTol"));
        Assert.Equal(Math.Abs(offset) > 0.08, Shown("AlignInfo/VerticalOffset/OneTol"));
        AssertDone(done);
    }

    /// <summary>
    /// Turns the arrow on show into a signed number: the last character of the active child's name
    /// is its size, and a name starting with "positive" gives plus, any other minus. A name
    /// "positive2" would give 2. No active child gives 0, and more than one fails the test.
    /// </summary>
    private static int ShownArrow(string arrow)
    {
        var children = Object(arrow).Transform.Children.Where(c => c.SceneObject.ActiveSelf).Select(c => c.SceneObject.Name).ToArray();
        Assert.True(children.Length <= 1, arrow + " shows " + string.Join(", ", children));
        return children.Length == 0 ? 0
            : children[0].StartsWith("positive", StringComparison.Ordinal) ? int.Parse(children[0][^1..], CultureInfo.InvariantCulture)
            : -int.Parse(children[0][^1..], CultureInfo.InvariantCulture);
    }

    /// <summary>
    /// The sense is the factor between the normal and the flipped arrow: -1 at 90 degrees, where
    /// the sign must turn, and 1 at 0 degrees, where it must stay.
    /// </summary>
    [Theory]
    [InlineData(90.0, -1)]
    [InlineData(0.0, 1)]
    public void The_flipped_layout_turns_the_foot_arrows_round_only_in_the_horizontal_direction(double angle, int sense)
    {
        // Both directions get the same numbers, so the two rows differ only in the direction
        // shown, not in the size of the arrows.
        using var rig = Measured(t => t.Misalign(verticalOffset: -0.30, verticalAngle: 0.0012, horizontalOffset: -0.30, horizontalAngle: 0.0012));
        rig.ToAlignment();
        rig.TurnTo(angle);
        var front = ShownArrow("AlignInfo/HorizontalFootFrontArrow");
        var rear = ShownArrow("AlignInfo/HorizontalFootRearArrow");

        // The arrows of the feet, as the live values give them.
        Assert.Equal(Alignment.getAlignmentArrow(AdjustingScreens.LeftFoot), front);
        Assert.Equal(Alignment.getAlignmentArrow(AdjustingScreens.RightFoot), rear);
        // With a zero arrow the comparison after the flip would hold for either sense, so both
        // feet must show one.
        Assert.NotEqual(0, front);
        Assert.NotEqual(0, rear);

        new Platform.Testing.UiDriver().Tap("WidgetCanvas/FlipButton");
        rig.App.Runtime.RunFor(2.0);
        Assert.True(rig.Model.ScreenFlipped);
        Assert.True(Shown("AlignInfoFlipped"));
        Assert.Equal(sense * front, ShownArrow("AlignInfoFlipped/HorizontalFootFrontArrowFlipped"));
        Assert.Equal(sense * rear, ShownArrow("AlignInfoFlipped/HorizontalFootRearArrowFlipped"));
    }

    /// <summary>
    /// Guards against rewriting labels on each reading. Assert.Same compares references, so a label
    /// given a newly built string with equal characters would fail as well.
    /// </summary>
    [Fact]
    public void While_the_machine_stands_still_the_texts_keep_their_text_objects()
    {
        using var rig = Measured(t => t.Misalign(verticalOffset: 0.30, verticalAngle: 0.0006));
        rig.ToAlignment();
        rig.TurnTo(0);
        string[] paths = ["AlignInfo/VerticalOffset/Label", "AlignInfo/VerticalAngle/Label", "AlignInfo/VerticalAngle/Label/PerdistLabel", "AlignInfo/HorizontalFootFront/Text", "AlignInfo/HorizontalFootRear/Text"];
        var before = paths.Select(p => Object(p).GetComponent<Text>()!.Value).ToArray();
        var readings = 0;
        rig.Model.SensorDataM.OnYChanged += (_, _) => readings++;

        rig.App.Runtime.RunFor(2.0);

        // Proves that the screen had readings to react to; with none, unchanged texts would mean
        // nothing.
        Assert.True(readings > 10, $"{readings} readings");
        for (var i = 0; i < paths.Length; i++)
        {
            Assert.Same(before[i], Object(paths[i]).GetComponent<Text>()!.Value);
        }
    }

    /// <summary>
    /// The live values use both units, so a reading of the stationary unit alone must refresh the
    /// screen, without waiting for the next reading of the other unit.
    /// </summary>
    [Fact]
    public void A_change_only_the_stationary_unit_sees_reaches_the_screen_with_its_reading()
    {
        using var rig = Measured(t => t.Misalign(verticalOffset: 0.30, verticalAngle: 0.0006));
        rig.ToAlignment();
        rig.TurnTo(0);
        var shown = TextOf("AlignInfo/VerticalOffset/Label");
        var readingsM = 0;
        rig.Model.SensorDataM.OnYChanged += (_, _) => readingsM++;
        var s = rig.Model.SensorDataS.CurrentY;

        // The stationary unit's beam lands 0.2 mm further: the live offset moves, the M unit reads as before.
        rig.Train.BeamOffsetS += 0.2;
        // Steps frame by frame to catch the one in which the moved S reading arrives. Half of the
        // 0.2 mm change is the threshold, which keeps small differences from ending the search.
        // The limit of 600 frames turns a missing reading into a failure instead of an endless
        // loop.
        var frames = 0;
        while (true)
        {
            Assert.True(frames++ < 600, "no S reading came alone in a frame");
            var m = readingsM;
            rig.App.Runtime.Step();
            if (Math.Abs(rig.Model.SensorDataS.CurrentY - s) > 0.1)
            {
                // No M reading came in this frame, so the new text checked below can only be the
                // work of the S reading.
                Assert.Equal(m, readingsM);
                break;
            }
        }

        Assert.NotEqual(shown, TextOf("AlignInfo/VerticalOffset/Label"));
    }

    /// <summary>
    /// Draw counts in a fixed order that the tests index: 0 side, 1 side flipped, 2 top, 3 top
    /// flipped.
    /// </summary>
    private static int[] Renders(AdjustingRig rig)
    {
        var cameras = rig.App.Context.Cameras!;
        return [.. new[] { cameras.SideAlignmentCamera, cameras.SideAlignmentCameraFlipped, cameras.TopAlignmentCamera, cameras.TopAlignmentCameraFlipped }.Select(c => c!.RenderCount)];
    }

    /// <summary>
    /// Compares the draw counts of all four cameras, so a needless draw into a hidden picture fails
    /// just as a missing one does. With the angle moving too, the count must still be eleven: both
    /// animations have to share each frame's draw.
    /// </summary>
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void The_motor_pictures_are_drawn_only_while_shown_and_only_when_the_motor_moves(bool angleToo)
    {
        using var rig = Measured(t => t.Misalign(verticalOffset: 0.01, verticalAngle: 0.00001));
        rig.ToAlignment();
        rig.TurnTo(0);
        var screen = Screen<AlignmentController>();
        var start = Renders(rig);
        rig.App.Runtime.RunFor(1.0);
        // Readings keep coming during this second, but a motor that does not move must cost no
        // draw.
        Assert.Equal(start, Renders(rig));

        // Beyond tolerance: eleven steps of the pose, each drawn into the side picture shown, in one
        // draw per frame when both parts move together.
        rig.Train.Shift(0.5, 0.5);
        if (angleToo)
        {
            rig.Train.Turn(0.003, 0.003);
        }

        // The start has to be seen first: before the animation begins the position is also "not
        // moving", and the next wait would end at once.
        rig.App.WaitFor(() => screen.currentOffsetPosition == AlignmentController.MotorPosition.MOVING, 2, "the offset animation running");
        rig.App.WaitFor(() => screen.currentOffsetPosition != AlignmentController.MotorPosition.MOVING && screen.currentAnglePosition != AlignmentController.MotorPosition.MOVING, 2, "the animations ended");
        rig.App.Runtime.RunFor(1.0);
        var moved = Renders(rig);
        Assert.Equal([start[0] + 11, start[1], start[2], start[3]], moved);

        // At 3 o'clock the top picture shows (the machine as far beyond there): drawn once, with the motor as it stands.
        rig.TurnTo(90);
        // Only index 2, the top picture, may have grown, and by one. The second that follows shows
        // that it is not drawn again while it stands.
        var turned = Renders(rig);
        Assert.Equal([moved[0], moved[1], moved[2] + 1, moved[3]], turned);
        rig.App.Runtime.RunFor(1.0);
        Assert.Equal(turned, Renders(rig));
    }

    // What would grow if the screen leaked: objects, components, routines and the model's subscribers.
    private static (int Objects, int Components, int Routines, int Subscriptions) Census(AdjustingRig rig)
    {
        // Counts the handlers held in an object's delegate fields, which is where field-like
        // events keep them. An event without subscribers is null and counts as 0.
        static int Subscribers(object target) => target.GetType()
            .GetFields(System.Reflection.BindingFlags.Instance | System.Reflection.BindingFlags.Public | System.Reflection.BindingFlags.NonPublic)
            .Where(f => typeof(Delegate).IsAssignableFrom(f.FieldType))
            .Sum(f => (f.GetValue(target) as Delegate)?.GetInvocationList().Length ?? 0);

        // Inactive objects are counted too, so an object that is merely hidden instead of
        // destroyed still shows up as growth.
        var runtime = rig.App.Runtime;
        return (
            runtime.Roots.Sum(r => r.SelfAndDescendants(includeInactive: true).Count()),
            runtime.ComponentCount,
            runtime.Routines.Count,
            Subscribers(rig.Model) + Subscribers(rig.Model.SensorDataM) + Subscribers(rig.Model.SensorDataS));
    }

    /// <summary>
    /// Thirty simulated minutes at 3 o'clock, stepped frame by frame with noisy readings. Each
    /// minute ends with 40 seconds of standstill, so animations have ended when the census is
    /// compared with the first one. A single extra object, routine or subscriber fails that minute.
    /// </summary>
    [Fact]
    public void Half_an_hour_on_the_live_screen_with_the_machine_pushed_each_minute_leaves_nothing_behind()
    {
        using var rig = Measured(t => t.Misalign(verticalOffset: 0.12, verticalAngle: 0.0004, horizontalOffset: -0.05, horizontalAngle: 0.0002));
        rig.ToAlignment();
        rig.TurnTo(90);
        // The fixed seed makes the noise the same in every run.
        rig.Train.SetNoise(0.002, 0.05, seed: 3);
        var (offset, slope) = (rig.Train.HorizontalOffset, rig.Train.HorizontalAngle);
        var first = Census(rig);
        var runtime = rig.App.Runtime;
        var screen = Screen<AlignmentController>();
        var pictures = screen.MotorPictures;
        for (var minute = 1; minute <= 30; minute++)
        {
            // Twenty seconds of a push across the grades and back, then the machine stands.
            var start = runtime.Time;
            while (runtime.Time - start < 60.0)
            {
                var t = runtime.Time - start;
                // Half a sine wave: 0 at the start, 1 at 10 seconds, 0 again at 20. At the peak
                // the horizontal offset is -0.05 + 0.2 = 0.15 and the slope 0.0002 + 0.0012 =
                // 0.0014. The base values were taken before the loop, so the pushes do not add up.
                var push = t < 20.0 ? Math.Sin(Math.PI * t / 20.0) : 0.0;
                rig.Train.Misalign(rig.Train.VerticalOffset, rig.Train.VerticalAngle, offset + (0.2 * push), slope + (0.0012 * push));
                runtime.Step();
            }

            Assert.Equal(first, Census(rig));
        }

        // Shows that the motor really was animated: at least eleven pictures out and eleven back
        // in each of the 30 minutes, 660 in all. Without this a screen that did nothing would pass
        // the census.
        Assert.True(screen.MotorPictures - pictures >= 30 * 22, $"{screen.MotorPictures - pictures} motor pictures");
        AssertDone(true);
    }

    /// <summary>
    /// Turning to 45 degrees normally opens the guide. A dismissal made beforehand must survive
    /// that, so the state may not go back to active.
    /// </summary>
    [Fact]
    public void A_dismissed_angle_guide_stays_away()
    {
        using var rig = Measured(t => t.Misalign(verticalOffset: 0.30));
        rig.ToAlignment();
        rig.Model.AngleClockGuidePopup = PopupState.DISMISSED;
        rig.TurnTo(45);
        Assert.Equal(PopupState.DISMISSED, rig.Model.AngleClockGuidePopup);
    }

    /// <summary>
    /// Follows one animation in full: straight, moving, tilted to the positive side after exactly
    /// eleven pictures, then straight again once the offset is taken back. The start is awaited
    /// before the end, since a motor at rest also counts as not moving.
    /// </summary>
    [Fact]
    public void A_grade_beyond_tolerance_tilts_the_motor_in_eleven_pictures_and_back_when_within()
    {
        using var rig = Measured(t => t.Misalign(verticalOffset: 0.01, verticalAngle: 0.00001));
        rig.ToAlignment();
        rig.TurnTo(0);
        var screen = Screen<AlignmentController>();
        Assert.Equal(AlignmentController.MotorPosition.STRAIGHT, screen.currentOffsetPosition);
        var before = screen.MotorPictures;

        rig.Train.Shift(0.5, 0);
        rig.App.WaitFor(() => screen.currentOffsetPosition == AlignmentController.MotorPosition.MOVING, 2, "the offset animation running");
        rig.App.WaitFor(() => screen.currentOffsetPosition != AlignmentController.MotorPosition.MOVING, 2, "the offset animation ended");
        Assert.Equal(AlignmentController.MotorPosition.POSITIVE, screen.currentOffsetPosition);
        Assert.Equal(11, screen.MotorPictures - before);

        rig.Train.Shift(-0.5, 0);
        rig.App.WaitFor(() => screen.currentOffsetPosition == AlignmentController.MotorPosition.STRAIGHT, 3, "the motor back straight");
    }

    /// <summary>
    /// Checks the layout in all four combinations of direction and flip by measuring on the
    /// rendered screen. The background and the camera are chosen by the same pair of values and
    /// must belong together, or the projected positions would not fit the picture.
    /// </summary>
    [Theory]
    [InlineData(0.0, false)]
    [InlineData(90.0, false)]
    [InlineData(0.0, true)]
    [InlineData(90.0, true)]
    public void The_live_picture_is_the_whole_view_and_the_foot_values_stand_under_the_motors_side(double angle, bool flipped)
    {
        using var rig = Measured(t => t.Misalign(verticalOffset: 0.3, verticalAngle: 0.002, horizontalOffset: -0.25, horizontalAngle: -0.0015));
        // Set before the screen is opened, so that it comes up flipped instead of being flipped by
        // a tap.
        rig.Model.ScreenFlipped = flipped;
        rig.ToAlignment();
        rig.TurnTo(angle, 2.5);
        var screen = Screen<AlignmentController>();
        var side = angle == 0.0;
        var background = (side, flipped) switch
        {
            (true, false) => screen.VerticalBackground!,
            (true, true) => screen.VerticalBackgroundFlipped!,
            (false, false) => screen.HorizontalBackground!,
            _ => screen.HorizontalBackgroundFlipped!,
        };
        Assert.True(background.ActiveInHierarchy, background.Name + " is not shown");

        // Nothing of the station's 3D view shows through: the screen is the same without it.
        var main = Camera.Main!;
        // Captures the screen with and without the main camera. Equal pixels mean that nothing it
        // draws reaches the display; the camera is then enabled again for the rest of the test.
        var with = ScreenCapture.Capture().GetPixels32();
        main.Enabled = false;
        var without = ScreenCapture.Capture().GetPixels32();
        main.Enabled = true;
        Assert.True(with.SequenceEqual(without), "the 3D view shows around the live picture");

        // The feet's arrows and values stand under the motor's side of the picture (the coupling lies
        // between the machines), the front foot's nearer the coupling, and below the picture.
        var cameras = rig.App.Context.Cameras!;
        var camera = (side, flipped) switch
        {
            (true, false) => cameras.SideAlignmentCamera!,
            (true, true) => cameras.SideAlignmentCameraFlipped!,
            (false, false) => cameras.TopAlignmentCamera!,
            _ => cameras.TopAlignmentCameraFlipped!,
        };
        var picture = UiLayout.RectOf(background.GetComponentInChildren<RawImage>()!.SceneObject);
        // Gives the screen x at which a 3D object appears in the picture. The camera's viewport x
        // runs from 0 to 1 and is stretched over the picture: 0.5 falls on its middle. The camera
        // object is active only during the projection and is left inactive.
        float Seen(string path)
        {
            camera.SceneObject.SetActive(true);
            var at = camera.WorldToViewportPoint(Object(path).Transform.position);
            camera.SceneObject.SetActive(false);
            return picture.xMin + (at.x * picture.width);
        }

        // 1 when the motor appears to the right of the coupling, -1 when to the left. Taking it
        // from the projection spares the test a fixed side for each layout.
        var motorSide = Math.Sign(Seen("Machine3D/MotorMount/Motor") - Seen("Machine3D/rotatingShaftS"));
        var suffix = flipped ? "Flipped" : string.Empty;
        var coupling = Seen("Machine3D/rotatingShaftS");
        var reach = new List<float>();
        foreach (var value in new[] { "HorizontalFootFront", "HorizontalFootRear" })
        {
            // In the flipped layout the container and the widget both carry the suffix, as in
            // AlignInfoFlipped/HorizontalFootFrontArrowFlipped.
            foreach (var widget in new[] { value + suffix, value + "Arrow" + suffix })
            {
                var at = UiLayout.RectOf(Object("AlignmentScreen/AlignInfo" + suffix + "/" + widget));
                // Screen y grows upwards, so a widget lies below the picture when its top edge is
                // no higher than the picture's bottom edge.
                Assert.True(Math.Sign(at.center.x - coupling) == motorSide && at.yMax <= picture.yMin, $"{widget} at {at}, the picture {picture}, the motor on the side {motorSide}");
            }

            // Filled in the order of the loop: index 0 is the front foot's distance from the
            // coupling, index 1 the rear's.
            reach.Add(Math.Abs(UiLayout.RectOf(Object("AlignmentScreen/AlignInfo" + suffix + "/" + value + suffix)).center.x - coupling));
        }

        Assert.True(reach[0] < reach[1], "the front foot's value is not the nearer one to the coupling");
    }

    [Fact]
    public void The_live_screen_shows_the_fixed_cameras_pictures_of_its_own_scene()
    {
        // Twice, so that the second scene cannot take the first one's cameras.
        for (var boot = 0; boot < 2; boot++)
        {
            using var app = TestApp.Boot(SceneAssembly.Horizontal);
            var screen = Screen<AlignmentController>();
            var rig = app.Context.Cameras!;
            // The texture on the screen must be the very object the camera renders into; an equal
            // one of another scene would show a dead picture. Inactive children are searched as
            // well, because a background may be hidden right after the start.
            Assert.Same(rig.TopAlignmentCamera!.TargetTexture, screen.HorizontalBackground!.GetComponentInChildren<RawImage>(includeInactive: true)!.Texture);
            Assert.Same(rig.SideAlignmentCamera!.TargetTexture, screen.VerticalBackground!.GetComponentInChildren<RawImage>(includeInactive: true)!.Texture);
            Assert.Same(rig.TopAlignmentCameraFlipped!.TargetTexture, screen.HorizontalBackgroundFlipped!.GetComponentInChildren<RawImage>(includeInactive: true)!.Texture);
        }
    }

    /// <summary>
    /// With the beam gone there is no grade to tilt the motor by, so the update has to put it
    /// straight, and the interrupted animation must not carry on afterwards.
    /// </summary>
    [Fact]
    public void Updating_the_screen_stops_a_running_animation_so_the_motor_stays_straight()
    {
        using var rig = Measured(t => t.Misalign(verticalOffset: 0.01, verticalAngle: 0.00001));
        rig.ToAlignment();
        rig.TurnTo(0);
        var screen = Screen<AlignmentController>();
        rig.Train.Shift(0.5, 0);
        rig.App.WaitFor(() => screen.currentOffsetPosition == AlignmentController.MotorPosition.MOVING, 2, "the offset animation running");

        // Replies already on their way still carry the beam; the update must come while the animation runs.
        rig.Train.BeamBlockedM = true;
        rig.App.WaitFor(() => !rig.Model.laserHit, 2, "the M beam lost");
        // Confirms that the animation is still running when the update comes; had it ended, the
        // test would no longer cover stopping it.
        Assert.Equal(AlignmentController.MotorPosition.MOVING, screen.currentOffsetPosition);
        screen.UpdateGui(true);
        // Long enough for an animation that was not stopped to finish and leave the motor tilted.
        rig.App.Runtime.RunFor(1.0);
        Assert.Equal(AlignmentController.MotorPosition.STRAIGHT, screen.currentOffsetPosition);
    }

    /// <summary>
    /// The on/off button is offered only because the measurement method does not use the
    /// inclinometers, which is set before the screen opens. The rotate button appears once they are
    /// switched off.
    /// </summary>
    [Fact]
    public void With_the_inclinometers_off_the_rotate_button_chooses_the_direction()
    {
        using var rig = Measured(t => t.Misalign(verticalOffset: 0.30, verticalAngle: 0.0006, horizontalOffset: -0.25));
        rig.Model.MeasurementMethod!.UseInclinometersForCalculations = false;
        rig.ToAlignment();
        Assert.True(Shown("AlignmentScreen/InclinometersOnOff"));
        Assert.False(Shown("AlignmentScreen/RotateViewButton"));

        new Platform.Testing.UiDriver().Tap("AlignmentScreen/InclinometersOnOff");
        Assert.True(rig.Model.inclinometersOff);
        Assert.True(Shown("AlignmentScreen/RotateViewButton"));
        // 45 degrees would give dashes and the guide with the inclinometers on, so boxes that show
        // here prove that the angle is ignored.
        rig.TurnTo(45);

        // Whatever the shafts' angle, the direction is the technician's choice: horizontal first.
        Assert.True(Shown("AlignInfo/HorizontalOffset"));
        new Platform.Testing.UiDriver().Tap("AlignmentScreen/RotateViewButton");
        rig.App.Runtime.RunFor(0.2);
        Assert.True(rig.Model.isVertical);
        Assert.True(Shown("AlignInfo/VerticalOffset"));
        Assert.False(Shown("AlignInfo/HorizontalOffset"));

        // Back at the review, the next view change switches the inclinometers on again.
        rig.App.Do(Actions.ID.changeView, AppModel.ViewId.REVIEW);
        rig.App.Do(Actions.ID.GoToScene, rig.Director.ReviewScene);
        rig.App.Do(Actions.ID.changeView, AppModel.ViewId.REVIEW);
        Assert.False(rig.Model.inclinometersOff);
        rig.Model.MeasurementMethod.UseInclinometersForCalculations = true;
    }

    /// <summary>
    /// Comes to the live screen with almost empty reading queues, where an average over a full
    /// queue is not yet possible. The values must be readable from the first reading on and right
    /// once the queues have filled.
    /// </summary>
    [Fact]
    public void The_live_values_tolerate_the_short_queues_a_soft_foot_check_leaves()
    {
        using var rig = Measured(t => t.Misalign(verticalOffset: 0.30, verticalAngle: 0.0006));
        rig.TurnTo(0);
        rig.App.Do(Actions.ID.changeView, AppModel.ViewId.REVIEW);
        rig.App.Do(Actions.ID.GoToScene, rig.Director.ReviewScene);
        rig.App.Do(Actions.ID.SoftFootStart, 1);
        rig.App.Do(Actions.ID.SoftFootExit);
        // Checks the starting condition itself: if the soft foot check left full queues, the rest
        // would prove nothing.
        Assert.True(rig.Model.myQueue.Count < 3);

        // Straight on to the live alignment while the queues fill again, one reading after the other.
        rig.App.Do(Actions.ID.changeView, AppModel.ViewId.ALIGNMENT);
        rig.App.Do(Actions.ID.GoToScene, rig.Director.AlignmentScene);
        rig.App.WaitFor(() => rig.Model.myQueue.Count >= 1, 1, "a first reading");
        // Asks only that a text exists this early; its value is compared after a second of
        // readings.
        Assert.NotNull(TextOf("AlignInfo/VerticalOffset/Label"));
        rig.App.Runtime.RunFor(1.0);
        AssertBoxesShowTheTrain(rig, "Vertical");
    }
}

/// <summary>The grades of the model's tolerance row.</summary>
internal static class AdjustingLevels
{
    /// <summary>
    /// Returns a signed level, so callers compare its size. It reads the tolerance level and unit
    /// system of the current model and therefore needs a running app.
    /// </summary>
    public static int Offset(double mm) => Tolerance.GetOffsetErrorLevel(mm, Context.GetModel()!.ToleranceLevel, Unit.MILS, AppModel.IsMetric());
}

/// <summary>The live screen writes a value's text only when it changes: what it writes is always the format's own text.</summary>
[Collection("App")]
public class LiveLabelTests
{
    /// <summary>
    /// Compares the labels, which keep their last text, with a fresh call of each formatter over
    /// 3000 values. A text kept too long after a change of value, unit system or reference distance
    /// shows as a difference.
    /// </summary>
    [Theory]
    [InlineData(true, 100f)]
    [InlineData(false, 100f)]
    [InlineData(true, 25.4f)]
    [InlineData(false, 25.4f)]
    public void A_wandering_value_always_reads_as_its_format_writes_it(bool metricFirst, float perDistance)
    {
        // This setting is static and outlives the test, so it is saved here and put back in the
        // finally block even when a comparison fails.
        var distance = AngleErrorFormat.AnglePerMetricDistance;
        try
        {
            // One instance for the whole run, since the texts it carries from one value to the
            // next are what is being tested.
            var labels = new AlignmentController.LiveLabels();
            var random = new Random(5);
            var mm = 0.0;
            for (var i = 0; i < 3000; i++)
            {
                // Small steps, so most readings keep their text and some cross a rounding edge; now and then no number, or an edge itself.
                // A third of the way the unit system changes (at a zero, which each writes its own way), later the angles' reference distance.
                mm += (random.NextDouble() - 0.5) * 0.006;
                // The first match wins, so step 0 is NaN. Steps 999 and 1000 are both 0.0 and lie
                // on either side of the unit change: there the value stays the same and only the
                // unit can tell the labels to write a new text.
                var value = i % 97 == 0 ? double.NaN : i % 89 == 0 ? 0.005 : i % 83 == 0 ? -0.004 : i is 999 or 1000 ? 0.0 : mm;
                var metric = i < 1000 ? metricFirst : !metricFirst;
                if (i == 2000)
                {
                    AngleErrorFormat.AnglePerMetricDistance = perDistance;
                }

                // Each slot gets its own multiple of the value, so a text kept under the wrong
                // slot would not match its formatter.
                Assert.Equal(OffsetErrorFormat.ToString(value, metric), labels.Text(AlignmentController.LiveLabels.Value.Offset, value, metric));
                Assert.Equal(FeetFormat.ToString(value * 3, metric), labels.Text(AlignmentController.LiveLabels.Value.Front, value * 3, metric));
                Assert.Equal(AngleErrorFormat.ToString(value / 100, metric), labels.Text(AlignmentController.LiveLabels.Value.Angle, value / 100, metric));
                Assert.Equal(AngleErrorFormat.ToString(value / 50, metric), labels.Text(AlignmentController.LiveLabels.Value.Second, value / 50, metric));
                Assert.Equal(AngleErrorFormat.GetPerDistText(metric), labels.PerDistance(metric));
            }
        }
        finally
        {
            AngleErrorFormat.AnglePerMetricDistance = distance;
        }
    }
}
