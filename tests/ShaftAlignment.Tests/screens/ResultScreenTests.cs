/*
 * Opens a booted result screen for a chosen misalignment and checks what it shows and where it
 * leads. Each test gets its own rig from ResultRig.Open, changes the app by taps or by writing to
 * the model, then compares button visibility, guidance and model state. The guiding sequence runs
 * from saving to the report and on to the work order, or to the shims when the result is out of
 * tolerance. Scene objects, cameras and spacer angles are looked up through static members, so two
 * tests must not run at once; the shared xUnit collection keeps them in sequence. RenderWatcher
 * serves the last test, which follows the motor pictures through camera switches.
 */
using Platform;
using ShaftAlignment.Tests.Fixtures;
using Simulation;
using ErrorType = ShaftAlignment.ResultViewController.ErrorType;

namespace ShaftAlignment.Tests.MeasuringScreens;

/// <summary>The result screen in the booted scene: grades, check marks, feet and the guiding sequence.</summary>
[Collection("App")]
public class ResultScreenTests
{
    // Tolerance row 1 (metric): offset 0.07 mm, angle 0.07 mm per 100 mm.
    private const double Offset = 0.07;
    /// <summary>
    /// The angle is held as a slope: 0.07 mm over 100 mm is 0.07 / 100 = 0.0007. The angles passed
    /// to ResultRig.Open are slopes too, which is why they are multiplied by a foot distance
    /// further down.
    /// </summary>
    private const double Angle = 0.0007;

    /// <summary>
    /// Builds seven rows for each of the four boxes, 28 in all. The values sit a thousandth of a
    /// tolerance to either side of the limits at one and two tolerances, and both signs occur in
    /// each band.
    /// </summary>
    public static TheoryData<string, ErrorType, double, string, string> Boundaries()
    {
        var rows = new TheoryData<string, ErrorType, double, string, string>();
        foreach (var (box, type, tolerance) in new[]
        {
            ("verticalOffsetErrorBox", ErrorType.Offset, Offset), ("horizontalOffsetErrorBox", ErrorType.Offset, Offset),
            ("verticalAngleErrorBox", ErrorType.Angle, Angle), ("horizontalAngleErrorBox", ErrorType.Angle, Angle),
        })
        {
            // For the offset this is 0.999 * 0.07 = 0.06993 mm, just inside one tolerance. The
            // factor stays off exactly 1 because the test narrows the value to float, where
            // rounding could put it on either side.
            rows.Add(box, type, 0.999 * tolerance, "Within", "WithinPositive");
            rows.Add(box, type, -0.999 * tolerance, "Within", "WithinNegative");
            rows.Add(box, type, 1.001 * tolerance, "OneTol", "OutsidePositive");
            // For the offset this is -0.13993 mm, just short of twice the tolerance, so it stays
            // in the middle band; the row with 2.001 lies just beyond, at 0.14007 mm.
            rows.Add(box, type, -1.999 * tolerance, "OneTol", "OutsideNegative");
            rows.Add(box, type, 2.001 * tolerance, "TwoTol", "OutsidePositive");
            rows.Add(box, type, -2.001 * tolerance, "TwoTol", "OutsideNegative");
            // A value not known: no background, no sign, not within.
            rows.Add(box, type, double.NaN, string.Empty, string.Empty);
        }

        return rows;
    }

    [Theory]
    [MemberData(nameof(Boundaries))]
    public void Every_box_shows_its_grade_at_the_tolerance_boundaries(string box, ErrorType type, double value, string background, string icon)
    {
        // The opening values are well inside tolerance and serve only to bring the screen up. The
        // value under test goes straight into EvalErrorBox below.
        using var rig = ResultRig.Open(0.01, 0.0001, 0.01, 0.0001);
        var target = Platform.Testing.UiDriver.Find(box);

        var within = rig.Screen.EvalErrorBox(target, (float)value, type);

        // The return value must be true for the "Within" band alone, so the NaN rows, with no
        // background expected, also require false.
        Assert.Equal(background == "Within", within);
        string[] backgrounds = ["Within", "OneTol", "TwoTol"];
        string[] icons = ["WithinNegative", "WithinPositive", "OutsideNegative", "OutsidePositive"];
        // Comparing the whole filtered list proves that the expected background is on and the
        // other two are off. An unknown value expects an empty list.
        Assert.Equal(background.Length == 0 ? [] : [background], backgrounds.Where(b => rig.Sees(box + "/" + b)));
        // The icons are read by their own active flag, so this check does not depend on whether a
        // parent of the box is visible.
        Assert.Equal(icon.Length == 0 ? [] : [icon], icons.Where(i => target.Transform.Find(i)!.SceneObject.ActiveSelf));
    }

    [Fact]
    public void All_within_tolerance_shows_both_check_marks_and_guides_the_save_then_the_report()
    {
        // The arguments are vertical offset, vertical angle, horizontal offset and horizontal
        // angle, as the foot values checked below show.
        using var rig = ResultRig.Open(0.03, 0.0002, -0.02, -0.0001);
        var reading = rig.Technician.ReadResult();

        Assert.True(reading.VerticalOk);
        Assert.True(reading.HorizontalOk);
        Assert.All(reading.Boxes, b => Assert.Equal("within", b.Grade));
        // A foot value is the offset plus the slope times the distance to that foot: ZF1 for the
        // front feet, ZF2 for the rear. The horizontal case subtracts because its angle was opened
        // as -0.0001.
        Assert.Equal(FeetFormat.ToString(0.03 + (0.0002 * rig.Train.ZF1), true), reading.Foot("vertical front feet"));
        Assert.Equal(FeetFormat.ToString(-0.02 - (0.0001 * rig.Train.ZF2), true), reading.Foot("horizontal rear feet"));
        Assert.Equal("/100", reading.Box("vertical angle").PerDistance);
        // Before the save, only the save button may draw the eye, although the report button
        // already exists. The guidance moves on once Saved is set.
        Assert.True(rig.Button("SaveButton").Guided);
        Assert.False(rig.Button("PdfButton").Guided);
        Assert.True(rig.Sees("whiteShimsButton"));

        Assert.True(rig.SaveAs("Pump 3"));

        Assert.True(rig.Model.Saved);
        Assert.False(rig.Button("SaveButton").Guided);
        Assert.True(rig.Button("PdfButton").Guided);
        Assert.False(rig.Sees("guidedShimsButton"));
        Assert.False(rig.Sees("WoDoneButton"));
    }

    [Fact]
    public void Out_of_tolerance_after_saving_the_guided_shims_button_replaces_the_white_one()
    {
        // An offset of 0.12 mm is about 1.7 times the 0.07 mm tolerance, which gives the grade
        // "within twice". The other three values stay inside, so the vertical direction alone
        // fails.
        using var rig = ResultRig.Open(0.12, 0.0002, -0.02, -0.0001);
        var reading = rig.Technician.ReadResult();
        Assert.False(reading.VerticalOk);
        Assert.True(reading.HorizontalOk);
        Assert.Equal("within twice", reading.Box("vertical offset").Grade);
        Assert.False(rig.Sees("guidedShimsButton"));

        Assert.True(rig.SaveAs("Pump 3"));

        Assert.True(rig.Sees("guidedShimsButton"));
        Assert.False(rig.Sees("whiteShimsButton"));
        // The report button must stay unguided here: after a save out of tolerance the next step
        // is the shims, not the report.
        Assert.False(rig.Button("PdfButton").Guided);
        rig.Technician.Tap("ResultCanvas/ResultPanel/guidedShimsButton");
        Assert.Equal(AppModel.ViewId.SHIMS, rig.Model.activeView);
    }

    [Fact]
    public void With_a_work_order_open_the_done_button_is_guided_after_the_report_and_leaves_once_the_order_is_done()
    {
        // An id drawn from 7000 to 7999 gives the test a work order folder of its own, which
        // matters because the folder is deleted at the end.
        var id = 7000 + Random.Shared.Next(1000);
        string folder = string.Empty;
        try
        {
            // The rig is scoped to the try block, so it is disposed before the finally block
            // deletes the folder it was working in. The callback fills in the work order that the
            // screen is to find.
            using var rig = ResultRig.Open(0.03, 0.0002, -0.02, -0.0001, model =>
            {
                folder = CloudHelpers.WorkOrderSavePath(id);
                Directory.CreateDirectory(folder);
                model.CurrentWorkOrderId = id;
                model.CurrentSaveFolder = folder;
            });
            var done = rig.Button("WoDoneButton");
            Assert.True(rig.Sees("WoDoneButton"));
            Assert.False(done.Interactable, "not usable before the result is saved");

            Assert.True(rig.SaveAs("Pump 3"));
            Assert.True(done.Interactable);
            Assert.False(done.Guided, "the report comes first");

            // The report is marked as made directly in the model, so no PDF has to be produced.
            // Refresh then lets the screen work out its guidance again.
            rig.Model.PdfCreated = true;
            rig.Refresh();
            Assert.False(rig.Button("PdfButton").Guided);
            Assert.True(done.Guided);

            // The tap marks the work order done through the machine list and closes it.
            rig.Technician.Tap("ResultCanvas/ResultPanel/WoDoneButton");
            Assert.True(File.Exists(Path.Combine(folder, ResultViewController.WorkOrderDoneFile)));
            // An id of -1 means that no work order is open, which is also why the done button
            // disappears.
            Assert.Equal(-1, rig.Model.CurrentWorkOrderId);
            Assert.False(rig.Sees("WoDoneButton"));
        }
        finally
        {
            // The check covers a run that failed before the folder was created, where deleting
            // would throw and hide the first failure.
            if (Directory.Exists(folder))
            {
                Directory.Delete(folder, recursive: true);
            }
        }
    }

    [Fact]
    public void A_cancelled_save_leaves_the_saved_result_and_its_report_as_they_were()
    {
        using var rig = ResultRig.Open(0.03, 0.0002, -0.02, -0.0001);
        Assert.True(rig.SaveAs("Pump 3"));
        // Both flags are set before the cancel, so a cancelled dialog that reset either of them
        // would be caught.
        rig.Model.PdfCreated = true;

        rig.CancelSave();

        Assert.True(rig.Model.Saved);
        Assert.True(rig.Model.PdfCreated);
        Assert.False(rig.Button("SaveButton").Guided);
    }

    [Fact]
    public void A_cancelled_first_save_keeps_the_save_button_guided()
    {
        using var rig = ResultRig.Open(0.03, 0.0002, -0.02, -0.0001);
        rig.CancelSave();

        Assert.False(rig.Model.Saved);
        Assert.False(rig.Model.PdfCreated);
        Assert.True(rig.Button("SaveButton").Guided);
    }

    [Fact]
    public void Measuring_again_asks_first_then_starts_over_at_the_review()
    {
        using var rig = ResultRig.Open(0.03, 0.0002, -0.02, -0.0001);
        Assert.True(rig.SaveAs("Pump 3"));

        rig.Technician.Tap("ResultCanvas/ResultPanel/RemeasureButton");
        // The first tap must only raise the question. The view stays on the result until the
        // popup's own button is tapped, so a stray tap cannot lose the measurement.
        Assert.Equal(AppModel.PopupState.ACTIVE, rig.Model.ConfirmRemeasurePopup);
        Assert.Equal(AppModel.ViewId.RESULT, rig.Model.activeView);
        Assert.False(rig.Sees("SaveButton"), "the result's buttons wait while the question is asked");
        foreach (var button in new[] { "RemeasureButton", "TargetValuesButton" })
        {
            Assert.False(ScreenRoad.Find("ResultCanvas/ResultPanel/" + button).GetComponent<Platform.Button>()!.Interactable, button + " is not greyed under the question");
        }

        // "Machine" is not greyed, and the popup takes its taps.
        Assert.True(ScreenRoad.Find("ResultCanvas/ResultPanel/ConfigurationButton").GetComponent<Platform.Button>()!.Interactable, "Machine greyed");
        Assert.False(rig.Technician.Ui.CanTap("ResultCanvas/ResultPanel/ConfigurationButton"), "Machine takes a tap under the question");

        rig.Technician.Tap("Popups/ConfirmRemeasurePopup/Panel/RemeasureButton");
        Assert.Equal(AppModel.ViewId.REVIEW, rig.Model.activeView);
        Assert.False(rig.Model.Saved);
        // An index of -1 means no point has been taken, so the new measurement starts from the
        // first one.
        Assert.Equal(-1, rig.Model.CurrentMeasurementPointIndex);
        // The view changes in the model at once, but the panel is checked only after 1.5 simulated
        // seconds, which leaves time for the screen change to finish.
        rig.Technician.Wait(1.5);
        Assert.False(rig.Sees("ResultCanvas/ResultPanel"));
    }

    [Fact]
    public void The_settings_drawer_covers_the_save_report_and_work_order_buttons()
    {
        using var rig = ResultRig.Open(0.03, 0.0002, -0.02, -0.0001, model => model.CurrentWorkOrderId = 2);
        // The drawer is opened through the model alone, so the buttons have to react to that
        // property. They are checked again after it closes, to show that hiding them is not
        // permanent.
        rig.Model.settingsDrawerActive = true;
        Assert.False(rig.Sees("SaveButton"));
        Assert.False(rig.Sees("PdfButton"));
        Assert.False(rig.Sees("WoDoneButton"));
        Assert.False(rig.Technician.Ui.CanTap("ResultCanvas/ResultPanel/RemeasureButton"));
        Assert.False(rig.Technician.Ui.CanTap("ResultCanvas/ResultPanel/ConfigurationButton"));

        rig.Model.settingsDrawerActive = false;
        Assert.True(rig.Sees("SaveButton"));
        Assert.True(rig.Sees("WoDoneButton"));
        Assert.True(rig.Technician.Ui.CanTap("ResultCanvas/ResultPanel/RemeasureButton"));
        Assert.True(rig.Technician.Ui.CanTap("ResultCanvas/ResultPanel/ConfigurationButton"));
    }

    [Fact]
    public void With_a_spacer_shaft_the_offset_boxes_are_neither_graded_nor_counted()
    {
        // Offsets of 0.5 mm are about seven times the tolerance, while the angles are a seventh of
        // theirs. If the offsets still counted, they would keep the vertical check mark away.
        using var rig = ResultRig.Open(0.5, 0.0001, 0.5, 0.0001, model =>
        {
            // The spacer's distances entered, so both spacer angles are known.
            var dimensions = SceneObject.FindComponent<Models.ZavMachineDimensionsModel>(includeInactive: true)!;
            (dimensions.SS, dimensions.SS2M) = (300f, 100f);
            model.SpacerShaft = true;
        });
        // Rules out unknown angles first, since a NaN would make the check mark comparison below
        // meaningless.
        Assert.False(float.IsNaN(SpacerShaft.getVA1Result()) || float.IsNaN(SpacerShaft.getVA2Result()));
        Assert.True(rig.Sees("verticalAngle2SSErrorBox"));
        Assert.True(rig.Sees("horizontalAngle2SSErrorBox"));
        // The expected check mark is worked out from the two vertical spacer angles alone: both
        // grades must be below 2 in size. The "is var" pattern matches any value and just gives
        // the first angle a name.
        Assert.Equal(SpacerShaft.getVA1Result() is var a1 && Math.Abs(rig.Screen.GradeOf(a1, ErrorType.Angle)) < 2 && Math.Abs(rig.Screen.GradeOf(SpacerShaft.getVA2Result(), ErrorType.Angle)) < 2, rig.Sees("verticalCheckmark"));
    }

    [Fact]
    public void The_motor_pictures_are_drawn_from_none_to_full_displacement_in_eleven_steps()
    {
        using var rig = ResultRig.Open(0.3, 0.002, -0.25, -0.0015);
        var machine = SceneObject.FindComponent<ZAV.MachineModel>()!;
        var director = (ViewControllers.ZAV.GUIController)Context.GetGUIController()!;
        // The watcher sits on the main camera's object because that camera is switched off for
        // each fixed-camera render, so OnDisable marks the moment of a render.
        var watcher = Context.GetCameras()!.MainCamera!.AddComponent<RenderWatcher>();
        watcher.Machine = machine;

        // Leaves the result and comes back through the review and sampling scenes, so the pictures
        // are drawn afresh with the watcher in place.
        rig.App.Do(Actions.ID.GoToScene, director.ReviewScene);
        rig.App.Do(Actions.ID.GoToScene, director.SampleScene);
        rig.App.Do(Actions.ID.changeView, AppModel.ViewId.RESULT);
        rig.App.Do(Actions.ID.GoToScene, director.ResultScene);
        // Drops whatever was recorded on the way here, so that index 0 below is the side render of
        // the first picture.
        watcher.Tilts.Clear();
        // Covers eleven steps plus a small margin, so the last picture is included.
        rig.App.Runtime.RunFor(11 * ResultViewController.MotorStepSeconds + 0.05);

        // Each picture is a side render (the vertical pose) and a top render (the horizontal pose).
        var sideTilts = watcher.Tilts.Where((_, i) => i % 2 == 0).ToArray();
        Assert.Equal(11, sideTilts.Length);
        Assert.Equal(0f, sideTilts[0], 1e-4f);
        // Sorting by size must leave the list unchanged, so the tilt never shrinks from one
        // picture to the next, whichever way the motor leans.
        Assert.Equal(sideTilts.OrderBy(t => Math.Abs(t)), sideTilts);
        Assert.Equal(ZAV.MachineModel.FullTilt, Math.Abs(sideTilts[^1]), 1e-3f);
        // Both rotations must be back at zero afterwards, so the poses used for the pictures do
        // not stay on the machine model.
        Assert.Equal(0f, machine.currentVerticalRotation, 1e-4f);
        Assert.Equal(0f, machine.currentHorizontalRotation, 1e-4f);
    }

    /// <summary>Sees each fixed-camera render (the main camera goes off for it) and the motor's vertical tilt then.</summary>
    private sealed class RenderWatcher : Component
    {
        public ZAV.MachineModel? Machine { get; set; }

        public List<float> Tilts { get; } = [];

        /// <summary>
        /// Without a machine the entry is NaN, which fails the comparisons instead of passing as a
        /// tilt of zero.
        /// </summary>
        protected override void OnDisable() => Tilts.Add(Machine?.currentVerticalRotation ?? float.NaN);
    }
}
