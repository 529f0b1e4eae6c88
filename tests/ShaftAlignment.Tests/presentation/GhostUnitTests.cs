/*
 * Checks the ghost units, the markers of points taken and the coupling parts on the horizontal
 * machine. A test boots the app, uses Sample to put the model in a given sampling state, and then
 * either runs the clock to watch the ghost turn or reads straight away which objects are active.
 * Angles are clock angles in degrees: -90 is 9 o'clock, 0 is 12 o'clock, and they grow clockwise.
 * The machine reacts to changes of the model, so the tests write to app.Model and then look at
 * Horizontal.
 */
using Platform;
using ShaftAlignment.Tests.Fixtures;
using static ShaftAlignment.Tests.Presentation.MachineStage;

namespace ShaftAlignment.Tests.Presentation;

/// <summary>The ghost units that turn to the next measuring position, and the markers of the points taken.</summary>
[Collection("App")]
public class GhostUnitTests
{
    /// <summary>
    /// Turns the up vector by the ghost's local rotation and reads its direction as a clock angle,
    /// so a rotation of 20 about x reads as 20 and one of -90 as 9 o'clock.
    /// </summary>
    private static float GhostAngle() => ClockAngle(Horizontal.ghostUnits!.Transform.localRotation * Vector3.up);

    /// <summary>Puts the model on the sampling scene with the method and points, idle at the given point.</summary>
    private static void Sample(TestApp app, string method, int index, params Measurement?[] points)
    {
        var scenes = DirectorScenes.Detached(app);
        // The model gets three places however many points a test passes; those not given stay
        // null, meaning not taken. More than three would make CopyTo throw.
        var all = new Measurement?[3];
        points.CopyTo(all, 0);
        app.Model.MeasurementPoints = all;
        app.Model.MeasurementMethod = Method(method);
        app.Model.CurrentMeasurementPointIndex = index;
        // -1 means that no countdown is running; a positive number is a countdown in progress.
        app.Model.SamplesLeft = -1;
        // The scene comes last so that the points, method and index are already in place when the
        // sampling scene becomes active.
        app.Model.activeScene = scenes.Director.SampleScene!;
    }

    /// <summary>
    /// Index -1 means no point has been taken, so the goal is 9 o'clock. The ghost first goes to
    /// -100, 10 degrees too far, and then returns to -90.
    /// </summary>
    [Fact]
    public void On_the_way_to_9_oclock_the_ghost_overshoots_for_3_seconds_then_settles_in_6()
    {
        using var app = BootHorizontal();
        // Read before Sample, so the 9 seconds count from the moment the turn is set off and not
        // from boot.
        var start = app.Runtime.Time;
        Sample(app, MeasurementMethodAssets.TriPointPath, -1);
        var machine = Horizontal;
        Assert.True(machine.ghostUnits!.ActiveSelf);
        Assert.True(machine.LiveStick!.ActiveSelf);

        app.Runtime.RunFor(2.9);
        Assert.Equal(-100f, GhostAngle(), 0.1f);                          // 10 beyond 9 o'clock

        app.Runtime.RunFor(0.3);
        Assert.InRange(GhostAngle(), -99.9f, -90.5f);                     // now turning back

        // Runs up to 8.95 seconds after the start whatever the clock says now; computing the rest
        // from the clock keeps earlier rounding to whole frames from adding up.
        app.Runtime.RunFor(start + 9 - 0.05 - app.Runtime.Time);
        Assert.Equal(-90f, GhostAngle(), 0.05f);

        // Once the 9 seconds are over nothing turns the ghost any more.
        app.Runtime.RunFor(0.2);
        // Turning the ghost by hand to an angle far from its goal reveals a leftover animation,
        // which would pull it away from 20 again.
        machine.ghostUnits.Transform.localRotation = Quaternion.Euler(20f, 0f, 0f);
        app.Runtime.RunFor(2);
        Assert.Equal(20f, GhostAngle(), 0.01f);
    }

    /// <summary>
    /// Unlike the way to 9 o'clock, this turn has no overshoot: from -90 to 0 in a single movement
    /// of 6 seconds.
    /// </summary>
    [Fact]
    public void To_12_oclock_the_ghost_turns_straight_there_in_6_seconds()
    {
        using var app = BootHorizontal();
        Horizontal.ghostUnits!.Transform.localRotation = Quaternion.Euler(-90f, 0f, 0f);
        var start = app.Runtime.Time;
        Sample(app, MeasurementMethodAssets.TriPointPath, 0, Point(-90f, -90f));

        var seen = new List<float>();
        // Goes step by step instead of in one RunFor, because a short swing backwards would not
        // show in the end angle.
        while (app.Runtime.Time < start + 5.95)
        {
            app.Runtime.Step();
            seen.Add(GhostAngle());
        }

        Assert.All(seen.Zip(seen.Skip(1)), p => Assert.True(p.Second >= p.First - 1e-3f, "never back past 9 o'clock"));
        Assert.Equal(0f, seen[^1], 0.05f);
        app.Runtime.RunFor(0.2);
        Horizontal.ghostUnits.Transform.localRotation = Quaternion.Euler(-45f, 0f, 0f);
        app.Runtime.RunFor(1);
        Assert.Equal(-45f, GhostAngle(), 0.01f);
    }

    /// <summary>
    /// Point holds the angle taken first and the guide angle second. The goal is a quarter turn on
    /// from the angle taken, -85 + 90 = 5; counting from the guide angle of -89 would give 1.
    /// </summary>
    [Fact]
    public void Without_inclinometer_angles_for_the_calculation_the_goal_counts_from_where_point_0_was_taken()
    {
        using var app = BootHorizontal();
        Sample(app, MeasurementMethodAssets.ClockWithInclinometersPath, 0, Point(-85f, -89f));

        app.Runtime.RunFor(6.5);

        Assert.Equal(5f, GhostAngle(), 0.05f);
    }

    // method, inclinometers on, point index, guide angles of points 0 and 1 → ghost shown
    [Theory]
    [InlineData(MeasurementMethodAssets.TriPointPath, true, 0, -30f, float.NaN, false)]            // 60 from 9 o'clock: beyond 45
    [InlineData(MeasurementMethodAssets.TriPointPath, true, 0, -50f, float.NaN, true)]             // 40: within
    [InlineData(MeasurementMethodAssets.ClockWithInclinometersPath, true, 0, -86f, float.NaN, false)]  // 4: beyond 3
    [InlineData(MeasurementMethodAssets.ClockWithInclinometersPath, true, 0, -88f, float.NaN, true)]
    [InlineData(MeasurementMethodAssets.ClockWithInclinometersPath, true, 1, -89f, 4f, false)]      // point 1 off
    [InlineData(MeasurementMethodAssets.ClockWithInclinometersPath, true, 1, -89f, 2f, true)]
    [InlineData(MeasurementMethodAssets.TriPointPath, true, -1, -30f, float.NaN, true)]            // on the way to 9 o'clock
    [InlineData(MeasurementMethodAssets.TriPointPath, false, 0, -30f, float.NaN, true)]            // inclinometers off
    public void The_ghost_stays_hidden_when_a_point_was_taken_too_far_from_its_position(
        string method, bool inclinometers, int index, float guide0, float guide1, bool shown)
    {
        using var app = BootHorizontal();
        app.Model.inclinometersOn = inclinometers;
        var ghost = Horizontal.ghostUnits!;
        // -30 is none of the positions the ghost heads for, so a ghost that turns must leave it
        // visibly within the second that follows.
        ghost.Transform.localRotation = Quaternion.Euler(-30f, 0f, 0f);
        // NaN in a row stands for a point 1 not yet taken, and null goes in its place. IsNaN is
        // needed because NaN does not equal even itself.
        Sample(app, method, index, Point(-90f, guide0), float.IsNaN(guide1) ? null : Point(0f, guide1));

        app.Runtime.RunFor(1);

        Assert.Equal(shown, ghost.ActiveSelf);
        // A hidden ghost must also stand still, and a shown one must have moved more than half a
        // degree.
        Assert.Equal(shown, AngleBetween(-30f, GhostAngle()) > 0.5f);
    }

    [Fact]
    public void Leaving_the_sampling_scene_hides_the_ghost_the_markers_and_the_arrows()
    {
        using var app = BootHorizontal();
        Sample(app, MeasurementMethodAssets.TriPointPath, 1, Point(-90f, -90f), Point(0f, 0f));
        app.Model.SamplesLeft = -1;
        var machine = Horizontal;
        // The arrows are switched on by hand, so finding them off later proves that leaving the
        // scene did it.
        foreach (var o in new[] { machine.RotationHintArrow!, machine.NineOClockArrow!, machine.TwelveOClockArrow!, machine.ThreeOClockArrow! })
        {
            o.SetActive(true);
        }

        Assert.True(machine.GuidePie1!.ActiveSelf);
        // No time runs after this line: everything has to be hidden by the change of scene itself.
        app.Model.activeScene = DirectorScenes.Of(app).Review;

        Assert.All(
            new[] { machine.ghostUnits!, machine.LiveStick!, machine.GuidePie1, machine.GuidePie2!, machine.PointStick1!, machine.PointStick2!, machine.RotationHintArrow!, machine.NineOClockArrow!, machine.TwelveOClockArrow!, machine.ThreeOClockArrow! },
            o => Assert.False(o.ActiveSelf, o.Name));
    }

    // method, point index, countdown → the markers shown (P = pie, S = stick)
    [Theory]
    [InlineData(MeasurementMethodAssets.TriPointPath, 0, -1, "P1")]
    [InlineData(MeasurementMethodAssets.TriPointPath, 0, 3, "")]
    [InlineData(MeasurementMethodAssets.TriPointPath, 1, 2, "P1")]
    [InlineData(MeasurementMethodAssets.TriPointPath, 1, -1, "P1 P2")]
    [InlineData(MeasurementMethodAssets.TriPointPath, 2, 1, "P1 P2")]
    [InlineData(MeasurementMethodAssets.TriPointPath, -1, -1, "")]
    [InlineData(MeasurementMethodAssets.ClockWithInclinometersPath, 1, -1, "S1 S2")]
    [InlineData(MeasurementMethodAssets.ClockBasicPath, 0, -1, "S1")]
    public void The_markers_of_the_points_taken_follow_the_point_and_the_countdown(string method, int index, int samplesLeft, string shown)
    {
        // A marker shows once its point is taken. With no countdown the point at the index counts
        // as taken, so index 1 gives two markers; during a countdown it is still being measured,
        // so index 1 gives one. The three-point method uses pies and the clock methods use sticks.
        using var app = BootHorizontal();
        // Starts at index -1 and moves on afterwards, so the markers have to follow later changes
        // and not just the state on entering the scene.
        Sample(app, method, -1, Point(-90f, -88f), Point(0f, 1f));
        app.Model.CurrentMeasurementPointIndex = index;
        app.Model.SamplesLeft = samplesLeft;

        var machine = Horizontal;
        // The order of this array fixes the order of the names in the expected text.
        var visible = new[] { ("P1", machine.GuidePie1!), ("P2", machine.GuidePie2!), ("S1", machine.PointStick1!), ("S2", machine.PointStick2!) }
            .Where(m => m.Item2.ActiveSelf).Select(m => m.Item1);
        Assert.Equal(shown, string.Join(" ", visible));
    }

    /// <summary>
    /// Guide angles and angles taken differ by a few degrees in both points, so a marker that used
    /// the wrong one would miss the tolerance of 0.05. The pies are placed correctly even though
    /// this method shows the sticks.
    /// </summary>
    [Fact]
    public void The_markers_point_where_the_points_were_taken()
    {
        using var app = BootHorizontal();
        Sample(app, MeasurementMethodAssets.ClockWithInclinometersPath, 1, Point(-90f, -87f), Point(0f, 2f));

        var machine = Horizontal;
        Marker(machine.PointStick1!, "Ok", -87f);     // the sticks show the guide angles
        Marker(machine.PointStick2!, "Ok", 2f);
        Marker(machine.GuidePie1!, "Pie", -90f);      // the pies the angles taken
        Marker(machine.GuidePie2!, "Pie", 0f);

        static void Marker(SceneObject marker, string part, float expected)
        {
            // Subtracting the marker's own position leaves just the direction to its part, so it
            // does not matter where the machine stands.
            var at = marker.Transform.Find(part)!.position - marker.Transform.position;
            Assert.Equal(0f, AngleBetween(expected, ClockAngle(at)), 0.05f);
        }
    }

    [Fact]
    public void The_coupling_shows_the_kind_chosen_and_swaps_on_request()
    {
        using var app = BootHorizontal();
        var machine = Horizontal;
        // Evaluated anew at each call. It looks at all five parts, so each comparison covers those
        // that must be hidden as well as those shown.
        string Shown() => string.Join(
            " ",
            new[] { machine.StandardShaftM!, machine.StandardShaftS!, machine.SpacerShaftM!, machine.SpacerShaftC!, machine.SpacerShaftS! }.Where(o => o.ActiveSelf).Select(o => o.Name));

        Assert.Equal("StandardShaftM StandardShaftS", Shown());
        app.Model.SpacerShaft = true;
        Assert.Equal("SpacerShaftM SpacerShaftC SpacerShaftS", Shown());
        // The swap goes to the other kind, whichever is shown, so a second call brings the spacer
        // shaft back.
        machine.ToggleCoupling();
        Assert.Equal("StandardShaftM StandardShaftS", Shown());
        machine.ToggleCoupling();
        Assert.Equal("SpacerShaftM SpacerShaftC SpacerShaftS", Shown());
    }
}
