/*
 * Drives the vertical edition from boot to the live alignment screen and compares the shown texts
 * with values worked out from the simulated machine train. Boot clamps the units to the train a
 * test has built and starts the app; a technician then taps, types and reads by screen path.
 * MeasureVertical ends on the result, from where the shims and then the alignment are reached in
 * that order. A test's app is disposed as the test method ends, before Dispose releases the rig
 * and the data folder.
 */
using System.Globalization;
using Platform;
using ShaftAlignment.Tests.Fixtures;
using ShaftAlignment.Tests.Scenes;
using Simulation;
using PopupState = ShaftAlignment.AppModel.PopupState;
using ViewId = ShaftAlignment.AppModel.ViewId;

namespace ShaftAlignment.Tests.ScreenTests;

/// <summary>The vertical edition's screens with the simulated units on a vertical machine train, in virtual time.</summary>
[Collection("App")]
public sealed class VerticalScreensTests : IDisposable
{
    private const string Result = Technician.VezResultPanel;

    // One step of the shown texts (0.01 mm, 0.01 mm per 100 mm) and a little for the sum of roundings.
    private const double ShownStep = 0.0101;

    private readonly TempFolder root = TempFolder.DataRoot("vertical");
    /// <summary>
    /// Null until Boot has run, which is why Dispose allows for a test that fails earlier.
    /// </summary>
    private UnitRig? rig;

    public void Dispose()
    {
        // The behaviour is static, so a test that made captures fail would otherwise hand that on
        // to the next one.
        Gallery.Behaviour = CaptureBehaviour.Normal;
        rig?.Dispose();
        root.Dispose();
    }

    /// <summary>
    /// Keeps the rig in the field, both for Dispose and for tests that silence a unit later. Call
    /// it once per test: a second call would overwrite the first rig, which would then not be
    /// disposed.
    /// </summary>
    private TestApp Boot(MachineTrain train)
    {
        rig = UnitRig.Clamp(train);
        return rig.BootVertical();
    }

    /// <summary>
    /// Reads with a decimal point whatever the culture of the machine. A text that is no number,
    /// such as the placeholder, throws and so fails the test.
    /// </summary>
    private static double Number(string text) => double.Parse(text, NumberStyles.Float, CultureInfo.InvariantCulture);

    /// <summary>The height of each bolt over the highest, from the tilt of the flange: the geometry, not the formulas.</summary>
    private static double[] BoltHeights(MachineTrain train, double diameter, int bolts)
    {
        // Worked example with diameter 200, four bolts, vertical angle 0.0005 and horizontal angle
        // -0.0003: the radius is 100, the raw heights are -0.03, -0.05, 0.03 and 0.05, and less
        // the highest they become -0.08, -0.10, -0.02 and 0.
        var radius = diameter / 2;
        var heights = Enumerable.Range(0, bolts).Select(i =>
        {
            // Bolts are spread evenly from angle zero, so the first one takes its height from the
            // horizontal angle alone, the sine being zero there.
            var theta = 2 * Math.PI * i / bolts;
            return (train.HorizontalAngle * radius * Math.Cos(theta)) - (train.VerticalAngle * radius * Math.Sin(theta));
        }).ToArray();
        var highest = heights.Max();
        // Every height ends up zero or negative, with at least one bolt at exactly zero.
        return heights.Select(h => h - highest).ToArray();
    }

    /// <summary>
    /// The cases vary the signs of both angles and the number of bolts. The last has no offsets at
    /// all, so its bolt corrections must come from the tilt alone.
    /// </summary>
    public static TheoryData<string, double, double, double, double, int, double> Flanges => new()
    {
        // case, vertical offset, vertical angle, horizontal offset, horizontal angle, bolts, diameter
        { "three bolts", 0.03, 0.0004, 0.02, 0.0002, 3, 180 },
        { "four bolts", 0.1, 0.0005, -0.05, -0.0003, 4, 200 },
        { "six bolts, other signs", -0.2, -0.0002, 0.15, 0.0006, 6, 300 },
        { "eight bolts, tilt only", 0, 0.0008, 0, -0.0004, 8, 250 },
    };

    [Theory]
    [MemberData(nameof(Flanges))]
    public void A_built_in_flange_tilt_comes_back_as_the_result_and_as_each_bolts_correction(string name, double vo, double va, double ho, double ha, int bolts, double diameter)
    {
        // The name only labels the case in the test output; the discard marks it as deliberately
        // unused.
        _ = name;
        var train = VerticalRoadFixture.Train(vo, va, ho, ha);
        // The beams get offsets of their own, which the expected values below leave out: the
        // result must come out free of how each laser sits in its unit.
        train.BeamOffsetS = 0.21;
        train.BeamOffsetM = -0.13;
        using var app = Boot(train);
        var technician = app.MeasureVertical(train, diameter, bolts);

        // Front is direction 1 (3 o'clock, the horizontal plane), right is direction 2 (12 o'clock).
        Assert.Equal(ha * 100, Number(technician.ReadVerticalBox("FrontAngleErrorBox")), ShownStep);
        Assert.Equal(ho, Number(technician.ReadVerticalBox("FrontOffsetErrorBox")), ShownStep);
        Assert.Equal(va * 100, Number(technician.ReadVerticalBox("RightAngleErrorBox")), ShownStep);
        Assert.Equal(vo, Number(technician.ReadVerticalBox("RightOffsetErrorBox")), ShownStep);
        // True asks for the metric text; the inch test passes false.
        Assert.Equal(AngleErrorFormat.GetPerDistText(true), technician.Read(Result + "/FrontAngleErrorBox/Label/PerdistLabel"));

        var expected = BoltHeights(train, diameter, bolts);
        var shown = technician.ReadBoltList();
        // Checked before the loop, so that a short list fails here with its count and a surplus
        // row does not go unnoticed.
        Assert.Equal(bolts, shown.Count);
        for (var i = 0; i < bolts; i++)
        {
            Assert.Equal(expected[i], Number(shown[i]), ShownStep);
        }

        Assert.Equal(bolts.ToString(CultureInfo.InvariantCulture), technician.Read("/WidgetCanvas/BoltList/BoltCounter/Count"));
    }

    /// <summary>
    /// Each failing case spoils one value in one plane, once an offset and once an angle, and keeps
    /// the other three as in the first case. A wrong mark therefore points to a single value.
    /// </summary>
    public static TheoryData<string, double, double, double, double, bool, bool> Grades => new()
    {
        // case, vertical offset, vertical angle, horizontal offset, horizontal angle, front check mark, right check mark
        { "all within", 0.01, 0.00002, -0.01, 0.00001, true, true },
        { "right offset beyond", 0.5, 0.00002, -0.01, 0.00001, true, false },
        { "front angle beyond", 0.01, 0.00002, -0.01, 0.002, false, true },
    };

    [Theory]
    [MemberData(nameof(Grades))]
    public void Each_plane_gets_its_check_mark_when_both_its_values_are_within_tolerance(string name, double vo, double va, double ho, double ha, bool front, bool right)
    {
        _ = name;
        var train = VerticalRoadFixture.Train(vo, va, ho, ha);
        using var app = Boot(train);
        var technician = app.MeasureVertical(train, 200, 4);

        Assert.Equal(front, technician.Sees(Result + "/FrontCheckmark"));
        Assert.Equal(right, technician.Sees(Result + "/RightCheckmark"));
        // The mark stands for both values together. In the last case the front offset of -0.01 is
        // within, as in the first case, yet the mark must be missing because the angle is not.
        Assert.Equal(front, technician.Sees(Result + "/FrontAngleErrorBox/Within") && technician.Sees(Result + "/FrontOffsetErrorBox/Within"));
        // Before saving, the plain button shows whatever the grade.
        Assert.True(technician.Sees(Result + "/WhiteShimsButton"));
        Assert.False(technician.Sees(Result + "/GuidedShimsButton"));

        // After saving, a result beyond tolerance guides to the shims; one within keeps the plain button.
        Assert.True(technician.SaveVerticalResult("Flange"));
        Assert.True(app.Model.Saved);
        // For "right offset beyond", front is true and right is false, so the guided button is
        // expected and the plain one is not.
        Assert.Equal(!(front && right), technician.Sees(Result + "/GuidedShimsButton"));
        Assert.Equal(front && right, technician.Sees(Result + "/WhiteShimsButton"));
    }

    [Fact]
    public void Saving_twice_under_the_default_name_leaves_two_pictures_and_a_cancel_saves_nothing()
    {
        var train = VerticalRoadFixture.Train(0.1, 0.0005, -0.05, -0.0003);
        using var app = Boot(train);
        var technician = app.MeasureVertical(train, 200, 4);
        var folder = CloudHelpers.DefaultSavePath;

        // Cancelling the keyboard first: nothing saved, nothing marked.
        technician.Tap(Technician.VezSaveButton);
        app.WaitFor(() => SystemKeyboard.Current is not null, 2, "the keyboard");
        // The keyboard opens with the default name already in it.
        Assert.Equal("Untitled", SystemKeyboard.Current!.Text);
        SystemKeyboard.Current.PressCancel();
        // Gives a save wrongly started by the cancel three seconds of virtual time to show itself;
        // checking at once would prove little.
        technician.Wait(3);
        Assert.False(app.Model.Saved);
        // GetFiles throws on a missing folder, so the save folder has to exist even before
        // anything is saved.
        Assert.Empty(Directory.GetFiles(folder, "*.jpg"));

        Assert.True(technician.SaveVerticalResult("Untitled"));
        Assert.True(technician.SaveVerticalResult("Untitled"));

        Assert.True(app.Model.Saved);
        // In ordinal order the opening bracket comes before the dot, hence the numbered picture
        // first.
        Assert.Equal(["Untitled(1).jpg", "Untitled.jpg"], Directory.GetFiles(folder, "*.jpg").Select(Path.GetFileName).Order(StringComparer.Ordinal));
        // The size given here does not matter: loading the file replaces it, and the width checked
        // below is the picture's own.
        var picture = new Texture2D(2, 2);
        Assert.True(picture.LoadImage(File.ReadAllBytes(Path.Combine(folder, "Untitled.jpg"))));
        Assert.Equal(Device.ScreenWidth, picture.Width);
    }

    [Fact]
    public void A_refused_name_says_why_on_the_result_and_saves_nothing()
    {
        var train = VerticalRoadFixture.Train(0.1, 0.0005, -0.05, -0.0003);
        using var app = Boot(train);
        var technician = app.MeasureVertical(train, 200, 4);
        var message = Technician.VezResultCanvas + "/SaveMessage";
        Assert.False(technician.Sees(message));

        technician.Tap(Technician.VezSaveButton);
        app.WaitFor(() => SystemKeyboard.Current is not null, 2, "the keyboard");
        var keyboard = SystemKeyboard.Current!;
        // The typed text is added to the default name, so one backspace goes in for each character
        // already there, eight for "Untitled".
        keyboard.TypeText(new string('\b', keyboard.Text.Length) + "Pump:3");
        keyboard.PressDone();
        technician.Wait(1);

        // The message was looked for and not found before the save, so it must come from this
        // refusal.
        Assert.True(technician.Sees(message));
        Assert.StartsWith("Not saved: ", technician.Read(message), StringComparison.Ordinal);
        Assert.Contains("':'", technician.Read(message), StringComparison.Ordinal);
        // Run while the message is up, so that the layout is judged with it in place.
        Assert.Empty(LayoutCheck.Faults());
        Assert.False(app.Model.Saved);
        Assert.Empty(Directory.GetFiles(CloudHelpers.DefaultSavePath, "*.jpg"));

        // The next save under a sound name clears the message.
        Assert.True(technician.SaveVerticalResult("Pump 3"));
        Assert.False(technician.Sees(message));
        Assert.True(app.Model.Saved);
    }

    [Fact]
    public void The_saved_picture_carries_the_info_panel_and_a_missing_unit_reads_as_dashes()
    {
        var train = VerticalRoadFixture.Train(0.1, 0.0005, -0.05, -0.0003);
        using var app = Boot(train);
        var technician = app.MeasureVertical(train, 200, 4);
        var s = app.Model.DiscoveredSensors.First(u => u.GetDeviceType() == DeviceType.S);
        // The status is set by hand after measuring, so the result already exists when the unit
        // goes missing.
        s.SetStatus(SensorStatus.DISCONNECTED);

        technician.Tap(Technician.VezSaveButton);
        app.WaitFor(() => SystemKeyboard.Current is not null, 2, "the keyboard");
        SystemKeyboard.Current!.PressDone();
        app.WaitFor(() => technician.Sees(Technician.VezSaveInfoPanel), 1, "the info panel");

        string Line(int i) => technician.Read(Technician.VezSaveInfoPanel + "/Line" + i.ToString(CultureInfo.InvariantCulture));
        // The expected date is taken from the app's own clock, as the app runs in virtual time and
        // the computer's date may differ.
        var now = app.Runtime.Clock.GetLocalNow().DateTime;
        Assert.Equal("Untitled", Line(1));
        Assert.Equal(now.ToString("yyyy-MM-dd", CultureInfo.InvariantCulture), Line(2));
        Assert.Equal("S:-----", Line(4));
        Assert.Equal("M:12345", Line(5));
        Assert.StartsWith(new ResourceManager().GetOrLoadBuildConfiguration()!.ProductName + " ", Line(6), StringComparison.Ordinal);

        // The panel is only there for the picture. Its going and the saved mark are awaited one
        // after the other, so the test does not require both in the same frame.
        app.WaitFor(() => !technician.Sees(Technician.VezSaveInfoPanel), 3, "the info panel gone");
        app.WaitFor(() => app.Model.Saved, 2, "the save");
    }

    [Theory]
    [InlineData(CaptureBehaviour.NeverSaved)]
    [InlineData(CaptureBehaviour.NeverTaken)]
    public void A_picture_that_never_comes_leaves_the_result_unsaved(CaptureBehaviour behaviour)
    {
        var train = VerticalRoadFixture.Train(0.1, 0.0005, -0.05, -0.0003);
        using var app = Boot(train);
        app.ExpectError("was not saved");
        var technician = app.MeasureVertical(train, 200, 4);
        // Set only after the measurement, so that the failing capture concerns this one save.
        Gallery.Behaviour = behaviour;

        // The return value is left alone because this save is not meant to succeed; the state
        // after the wait decides.
        technician.SaveVerticalResult("Lost");
        technician.Wait(ResultWait);

        Assert.False(app.Model.Saved);
        // The wildcard would also catch a numbered copy or a file with another ending.
        Assert.Empty(Directory.GetFiles(CloudHelpers.DefaultSavePath, "Lost*"));
        Assert.True(technician.Sees(Result + "/WhiteShimsButton"));

        // The next save goes through again.
        Gallery.Behaviour = CaptureBehaviour.Normal;
        Assert.True(technician.SaveVerticalResult("Found"));
        Assert.True(app.Model.Saved);
    }

    /// <summary>
    /// Seconds of virtual time a save that never completes is given before its outcome is judged.
    /// </summary>
    private const double ResultWait = 11;

    [Fact]
    public void Changing_the_unit_system_on_the_result_rewrites_the_boxes_and_the_bolt_list()
    {
        var train = VerticalRoadFixture.Train(0.1, 0.0005, -0.05, -0.0003);
        using var app = Boot(train);
        var technician = app.MeasureVertical(train, 200, 4);

        app.Do(Actions.ID.setInch, string.Empty);
        // The texts are read after one step, so the change of units has to reach the screen within
        // it.
        app.Runtime.Step();

        Assert.Equal(OffsetErrorFormat.ToString(-0.05, false), technician.ReadVerticalBox("FrontOffsetErrorBox"));
        Assert.Equal(AngleErrorFormat.GetPerDistText(false), technician.Read(Result + "/FrontAngleErrorBox/Label/PerdistLabel"));
        var expected = BoltHeights(train, 200, 4);
        var shown = technician.ReadBoltList();
        for (var i = 0; i < 4; i++)
        {
            // The heights are in millimetres; dividing by 0.0254 gives thousandths of an inch, so
            // -0.10 mm becomes about -3.94. The margin is in the same unit, and 0.11 is a little
            // under 0.003 mm.
            Assert.Equal(expected[i] / 0.0254, Number(shown[i]), 0.11);
        }
    }

    [Theory]
    [InlineData(4, 200)]
    [InlineData(6, 300)]
    public void The_shims_screen_lists_the_shim_under_each_bolt(int bolts, double diameter)
    {
        var train = VerticalRoadFixture.Train(0.1, 0.0009, -0.05, -0.0006);
        using var app = Boot(train);
        var technician = app.MeasureVertical(train, diameter, bolts);

        Assert.True(technician.GoToVerticalShims());

        Assert.Equal(ViewId.SHIMS, app.Model.activeView);
        // With four bolts on a diameter of 200 the heights are -0.15, -0.18, -0.03 and 0, so the
        // nearest shims are 0.15, 0.20, 0.05 and 0.00. The margin used below is half a shim step
        // and a little for rounding.
        var expected = BoltHeights(train, diameter, bolts);
        var shown = technician.ReadBoltList();
        Assert.Equal(bolts, shown.Count);
        for (var i = 0; i < bolts; i++)
        {
            // Unsigned, to the 0.05 mm shim sizes; the highest bolt needs none.
            Assert.Equal(Math.Abs(expected[i]), Number(shown[i]), 0.0251);
        }

        // Compared as text, so the bolt that needs nothing must read as a zero with two decimals,
        // not as an empty row.
        Assert.Contains("0.00", shown);
        Assert.True(technician.Sees(Technician.VezShimsPanel + "/LargeShimArrow"));
        Assert.False(technician.Sees(Technician.VezShimsPanel + "/CheckMark"));
        Assert.True(Platform.Testing.UiDriver.Find(Technician.VezShimsPanel + "/AlignmentButton").GetComponent<Quelm.Component.Button>()!.Guided);
    }

    [Fact]
    public void Angles_within_tolerance_show_the_check_mark_and_the_small_arrow_whatever_the_offsets()
    {
        // The angles are those of the "all within" grade while the offsets are far larger. Shims
        // correct only the tilt, so the offsets must not hold back the check mark here.
        var train = VerticalRoadFixture.Train(0.6, 0.00002, -0.5, 0.00001);
        using var app = Boot(train);
        var technician = app.MeasureVertical(train, 200, 4);
        Assert.True(technician.SaveVerticalResult("Offsets"));

        Assert.True(technician.GoToVerticalShims());

        Assert.True(technician.Sees(Technician.VezShimsPanel + "/CheckMark"));
        Assert.True(technician.Sees(Technician.VezShimsPanel + "/SmallShimArrow"));
        Assert.False(technician.Sees(Technician.VezShimsPanel + "/LargeShimArrow"));
    }

    [Fact]
    public void The_live_values_follow_the_machine_and_the_check_mark_comes_within_tolerance()
    {
        var train = VerticalRoadFixture.Train(0.1, 0.0005, -0.3, -0.0008);
        using var app = Boot(train);
        var technician = app.MeasureVertical(train, 200, 4);
        Assert.True(technician.GoToVerticalShims());
        Assert.True(technician.GoToVerticalAlignment());
        Assert.Equal(ViewId.ALIGNMENT, app.Model.activeView);

        // At 3 o'clock the units measure the horizontal plane: the live values are its angle and offset now.
        var (angle, offset) = technician.ReadVerticalLive();
        // The horizontal angle of -0.0008 is shown per 100 mm, which gives -0.08; the offset is
        // shown as it is.
        Assert.Equal(-0.08, Number(angle), ShownStep);
        Assert.Equal(-0.3, Number(offset), ShownStep);
        Assert.False(technician.SeesVerticalAlignmentDone);

        // The second argument is the horizontal part: the angle goes from -0.0008 to -0.0003,
        // shown as -0.03, and the offset from -0.3 to -0.2. The vertical plane stays as it was,
        // being out of reach of the units at this position.
        train.Turn(0, 0.0005);
        train.Shift(0, 0.1);
        // Leaves time for new readings to reach the screen before it is read again.
        technician.Wait(0.5);
        (angle, offset) = technician.ReadVerticalLive();
        Assert.Equal(-0.03, Number(angle), ShownStep);
        Assert.Equal(-0.2, Number(offset), ShownStep);

        Assert.True(technician.AlignVerticalUntilWithinTolerance());
        Assert.True(Platform.Testing.UiDriver.Find(Technician.VezAlignmentCanvas + "/AlignmentPanel/RemeasureButton").GetComponent<Quelm.Component.Button>()!.Guided);
    }

    [Theory]
    [InlineData("M beam blocked")]
    [InlineData("M unit silent")]
    public void Without_the_laser_the_live_boxes_show_the_placeholder_and_nothing_is_done(string blind)
    {
        var train = VerticalRoadFixture.Train(0.01, 0.00002, -0.01, 0.00001);
        using var app = Boot(train);
        var technician = app.MeasureVertical(train, 200, 4);
        Assert.True(technician.GoToVerticalShims());
        Assert.True(technician.GoToVerticalAlignment());
        // The done mark has to be seen first. The machine does not move afterwards, so when the
        // mark goes, the laser is the cause.
        app.WaitFor(() => technician.SeesVerticalAlignmentDone, 2, "within tolerance with the laser");

        if (blind == "M unit silent")
        {
            // No reading comes from it: only its laser, given up, tells the screen.
            rig!.M.Silent = true;
            app.WaitFor(() => !app.Model.laserHit, 10, "the silent M unit's laser given up");
        }
        else
        {
            // The unit itself is not silenced here, only its beam is cut, and the loss is expected
            // within three seconds instead of ten.
            train.BeamBlockedM = true;
            app.WaitFor(() => !app.Model.laserHit, 3, "the laser lost");
        }

        // Any value still on its way gets time to arrive, so the placeholder must hold and not
        // merely flash up.
        technician.Wait(0.5);

        Assert.Equal(("---", "---"), technician.ReadVerticalLive());
        Assert.False(technician.SeesVerticalAlignmentDone);
        Assert.False(technician.Sees(Technician.VezAlignmentCanvas + "/AngleErrorBox/Within"));
        Assert.False(Platform.Testing.UiDriver.Find(Technician.VezAlignmentCanvas + "/AlignmentPanel/RemeasureButton").GetComponent<Quelm.Component.Button>()!.Guided);
    }

    [Fact]
    public void The_review_shows_the_dimensions_hides_its_buttons_under_the_drawer_and_follows_the_laser_late()
    {
        var train = VerticalRoadFixture.Train(0.1, 0.0005, -0.05, -0.0003);
        using var app = Boot(train);
        var technician = app.Technician(train);
        Assert.True(technician.StartVerticalDimensionEntry());
        // Null leaves C2M without a typed value. The review must then show 300, half of the 600
        // entered for S2M.
        technician.EnterVerticalDimensions(VerticalRoadFixture.S2M, null, 210, 6);
        technician.PickToleranceRow(1);
        app.WaitFor(() => app.Model.activeView == ViewId.REVIEW, 5, "the review");

        const string panel = Technician.VezReviewPanel;
        Assert.Equal("600", technician.Read(panel + "/DistancesLines/S2M"));
        Assert.Equal("300", technician.Read(panel + "/DistancesLines/C2M"));
        Assert.Equal("210", technician.Read(panel + "/DistancesLines/MotorDiameter"));
        Assert.Equal("6", technician.Read(panel + "/DistancesLines/Bolts"));
        Assert.True(technician.Sees(panel + "/StartMeasurementButton"));

        technician.OpenSettingsDrawer();
        // The drawer hides the buttons altogether, whereas a lost laser, further down, leaves the
        // measure button in place and only makes it unusable.
        Assert.False(technician.Sees(panel + "/StartMeasurementButton"));
        Assert.False(technician.Sees(panel + "/EnterDistancesButton"));
        technician.CloseSettingsDrawer();

        var button = Platform.Testing.UiDriver.Find(panel + "/StartMeasurementButton").GetComponent<Platform.Button>()!;
        // The button must be seen usable first, or the check after the loss could pass on one that
        // never was.
        app.WaitFor(() => button.Interactable, 1, "the measure button usable with the laser");
        train.BeamBlockedM = true;
        app.WaitFor(() => !app.Model.laserHit, 3, "the laser lost");
        // The button lags behind the laser on purpose of this check: it is still usable when the
        // loss is first seen, and unusable 0.12 seconds later.
        Assert.True(button.Interactable);
        technician.Wait(0.12);
        Assert.False(button.Interactable);
    }

    [Fact]
    public void A_sampling_run_that_loses_the_laser_twice_is_discarded_once_and_measured_again()
    {
        var train = VerticalRoadFixture.Train(0.1, 0.0005, -0.05, -0.0003);
        using var app = Boot(train);
        var technician = app.Technician(train);
        Assert.True(technician.StartVerticalDimensionEntry());
        technician.EnterVerticalDimensions(VerticalRoadFixture.S2M, VerticalRoadFixture.C2M, 200, 4);
        technician.PickToleranceRow(1);
        Assert.True(technician.StartVerticalMeasurement());
        var discards = new List<int>();
        // Subscribed after the measurement has started, so the list holds only the index changes
        // caused by the run below.
        app.Model.OnCurrentMeasurementPointIndexChanged += (_, i) => discards.Add(i);
        app.Model.VibrationMode = true;
        technician.TurnShaftsTo(-90);
        // Being visible is not enough, since the button can be shown and still take no tap.
        app.WaitFor(() => technician.Sees(Technician.VezSampleButton(9)) && technician.Ui.CanTap(Technician.VezSampleButton(9)), 3, "the 9 o'clock button");

        technician.Tap(Technician.VezSampleButton(9));
        // The spinner shows that sampling has begun, so the beam is cut during the run and not
        // ahead of it.
        app.WaitFor(() => technician.Sees(Technician.VezSamplePanel + "/ActivitySpinner"), 1, "sampling under way");
        train.BeamBlockedM = true;
        app.WaitFor(() => !app.Model.laserHit, 3, "the laser lost");
        // The laser has to come back in between, or the second loss would be no change of state
        // and would test nothing.
        train.BeamBlockedM = false;
        app.WaitFor(() => app.Model.laserHit, 3, "the laser back");
        train.BeamBlockedM = true;
        app.WaitFor(() => !app.Model.laserHit, 3, "the laser lost again");

        // The index goes to 0 as the run takes its first point and to -1 as it is discarded. A
        // further -1 would mean that the second loss discarded it again.
        Assert.Equal([0, -1], discards);
        Assert.Equal(-1, app.Model.SamplesLeft);
        train.BeamBlockedM = false;
        app.Model.VibrationMode = false;
        // The failure text from the helper becomes the message of the assertion.
        Assert.True(technician.TakeClockPoint(9, out var failure), failure);
    }

    [Fact]
    public void With_the_drawer_open_the_sample_button_is_shown_but_takes_no_tap()
    {
        var train = VerticalRoadFixture.Train(0.1, 0.0005, -0.05, -0.0003);
        using var app = Boot(train);
        var technician = app.Technician(train);
        Assert.True(technician.StartVerticalDimensionEntry());
        technician.EnterVerticalDimensions(VerticalRoadFixture.S2M, VerticalRoadFixture.C2M, 200, 4);
        technician.PickToleranceRow(1);
        Assert.True(technician.StartVerticalMeasurement());
        technician.TurnShaftsTo(-90);

        // Set straight on the model and followed by one step, so the button is judged in the first
        // frame after the drawer opens.
        app.Model.settingsDrawerActive = true;
        app.Runtime.Step();

        var button = Platform.Testing.UiDriver.Find(Technician.VezSampleButton(9));
        // Unlike the buttons of the review and the result, this one stays on screen under the
        // drawer and is only made unusable.
        Assert.True(button.ActiveInHierarchy);
        Assert.False(button.GetComponent<Platform.Button>()!.Interactable);
        Assert.Equal(PopupState.INACTIVE, app.Model.ConfirmRemeasurePopup);
    }

    /// <summary>
    /// The cases sit on both sides of each limit: 2 and 3 at the lower end, 99 and 100 at the
    /// upper.
    /// </summary>
    [Theory]
    [InlineData("2", false)]
    [InlineData("3", true)]
    [InlineData("99", true)]
    [InlineData("100", false)]
    public void The_bolt_count_takes_three_to_ninety_nine(string typed, bool taken)
    {
        var train = VerticalRoadFixture.Train(0.1, 0.0005, -0.05, -0.0003);
        using var app = Boot(train);
        var technician = app.Technician(train);
        Assert.True(technician.StartVerticalDimensionEntry());
        // The three entries have to be made in this order, S2M, C2M and diameter, to arrive at the
        // bolt count.
        technician.EnterOnNumpad(VerticalRoadFixture.S2M);
        technician.EnterOnNumpad(VerticalRoadFixture.C2M);
        technician.EnterOnNumpad(200);
        app.WaitFor(() => app.Model.activeView == ViewId.BOLTS, 3, "the bolt count");
        Assert.True(technician.Sees("/NumpadCanvas/FirstBoltIcon"));

        // Empties the entry first, so that the typed digits are not added to a count already
        // standing there.
        technician.TapNumpadKey("clear");
        technician.TypeOnNumpad(typed);

        // The check mark on the numpad is the sign that the number can be accepted; nothing is
        // confirmed here.
        Assert.Equal(taken, technician.SeesNumpadCheckmark);
    }

    [Fact]
    public void The_drawer_hides_the_result_buttons_and_closing_it_brings_back_the_one_shims_button_due()
    {
        // This tilt is beyond tolerance, so after saving the guided button is the one due.
        var train = VerticalRoadFixture.Train(0.1, 0.0009, -0.05, -0.0006);
        using var app = Boot(train);
        var technician = app.MeasureVertical(train, 200, 4);
        Assert.True(technician.SaveVerticalResult("Flange"));

        technician.OpenSettingsDrawer();
        // Both shims buttons are checked, as the drawer must not bring up the one that was hidden
        // before it opened.
        foreach (var button in new[] { "/WhiteShimsButton", "/GuidedShimsButton", "/ReturnToReviewButton" })
        {
            Assert.False(technician.Sees(Result + button));
        }

        Assert.False(technician.Sees(Technician.VezSaveButton));
        technician.CloseSettingsDrawer();

        // Closing has to work out anew which button is due: simply showing all that the drawer hid
        // would put both shims buttons on screen.
        Assert.True(technician.Sees(Result + "/GuidedShimsButton"));
        Assert.False(technician.Sees(Result + "/WhiteShimsButton"));
        Assert.True(technician.Sees(Technician.VezSaveButton));
    }
}
