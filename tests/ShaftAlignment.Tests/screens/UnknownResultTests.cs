/*
 * Leaves a distance out of a measured train and follows the result to the places where it is read:
 * the result screen, the picture and text file of a save, the shims screens and the vertical
 * edition. The horizontal tests start from ResultRig.Open, whose optional last argument changes
 * the model; the Unknowns table supplies that change by fixture name, with the result labels it
 * leaves unknown or known. The picture is read during the save, so those tests subscribe to
 * StepTaken before SaveAs, keep what they saw in a local, and use the box positions noted then to
 * count coloured pixels in the saved file. One test runs a known result, which shows that the
 * marks and colours found missing elsewhere can be found by the same means.
 */
using Platform;
using ShaftAlignment.Models;
using ShaftAlignment.Tests.Fixtures;
using Simulation;
using ViewId = ShaftAlignment.AppModel.ViewId;

namespace ShaftAlignment.Tests.ScreenTests;

/// <summary>
/// A result that is not known reads "?" and is never shown as graded: no grade colour, no sign
/// icon, no check mark, on the result screen and on the picture a save takes (which the report carries).
/// </summary>
[Collection("App")]
public sealed class UnknownResultTests
{
    private const string Picture = Technician.SaveImagePanelPath;

    /// <summary>
    /// Child names under a foot's shim models, joined onto the path of each foot. The shims tests
    /// require all six to be out of sight, since an arrow in either direction would state a
    /// correction that is not known.
    /// </summary>
    private static readonly string[] ShimArrows = ["Add", "AddMedium", "AddSmall", "RemoveSmall", "RemoveMedium", "Remove"];

    /// <summary>
    /// Child names joined onto a box's path, used for the horizontal and the vertical result boxes
    /// alike.
    /// </summary>
    private static readonly string[] GradeMarks = ["Within", "OneTol", "TwoTol", "WithinNegative", "WithinPositive", "OutsideNegative", "OutsidePositive"];

    [Fact]
    public void Spacer_angles_without_the_spacer_length_read_a_question_mark_without_grade_or_check_mark_on_the_screen_and_the_picture()
    {
        // The spacer option on with its distances never entered: the spacer angles are not known,
        // nor the offsets at the spacer's middle, which the calculation returns as 0.
        using var rig = ResultRig.Open(0.01, 0.00001, 0.01, 0.00001, m => m.SpacerShaft = true);
        // The unknown arrives in two forms: the spacer angle as NaN, the offset as a plain 0. A
        // screen that tested only for NaN would grade that 0 as a perfect offset, so both forms
        // are pinned here before the screen is read.
        Assert.True(float.IsNaN(SpacerShaft.getVA1Result()));
        Assert.Equal(0f, Coupling.getVOResult());

        foreach (var box in new[] { "verticalAngleErrorBox", "verticalAngle2SSErrorBox", "horizontalAngleErrorBox", "horizontalAngle2SSErrorBox", "verticalOffsetErrorBox", "horizontalOffsetErrorBox" })
        {
            // The box itself must show first; inside a hidden box the missing marks below would
            // prove nothing.
            Assert.True(rig.Sees(box), box);
            Assert.Equal("?", rig.Technician.Read(box + "/Label"));
            Assert.All(GradeMarks, mark => Assert.False(rig.Sees(box + "/" + mark), $"{box} shows {mark}"));
        }

        Assert.False(rig.Sees("verticalCheckmark"), "a plane not known is checked");
        Assert.False(rig.Sees("horizontalCheckmark"), "a plane not known is checked");
        // The expected pair takes its name from the foot being read, so only the reading can
        // differ and a failure names the foot.
        Assert.All(rig.Technician.ReadResult().Feet, foot => Assert.Equal((foot.Name, "?"), foot));

        // The picture of the save, read while it is shown: the same "?" with no arrow and no grade frame.
        var seen = new List<(string Box, string Text, bool Arrow, Sprite? Frame, Rect Place)>();
        // Subscribed before SaveAs, because the step is raised while the save is running.
        rig.Technician.StepTaken += step =>
        {
            if (step != Technician.ResultPictureStep)
            {
                return;
            }

            foreach (var box in new[] { "VA", "VA2SS", "HA", "HA2SS", "VO", "HO" })
            {
                var frame = ScreenRoad.Find($"{Picture}/{box}/Frame");
                // The frame's sprite is null when no grade is framed. The rectangle is noted at
                // the same moment because the pixel count needs it after the save.
                seen.Add((box, rig.Technician.Read($"{Picture}/{box}/Value"), rig.Sees($"{Picture}/{box}/Arrow"), frame.GetComponent<Image>()!.Sprite, UiLayout.RectOf(ScreenRoad.Find($"{Picture}/{box}"))));
            }
        };
        Assert.True(rig.SaveAs("Spacer"), "saved");
        // Six entries mean the picture step came exactly once. Without this check, a step that
        // never came would leave the list empty and the checks over it would pass.
        Assert.Equal(6, seen.Count);
        Assert.All(seen, s => Assert.Equal((s.Box, "?", false, (Sprite?)null), (s.Box, s.Text, s.Arrow, s.Frame)));

        // The picture file, which the report carries: no grade colour in any of the boxes.
        var file = Gallery.LoadImage(SceneAssembly.FindSaveManager()!.LastPicturePath!)!;
        // The layout rectangle is used directly as pixel coordinates, so this relies on the saved
        // file having the screen layout's scale and origin.
        Assert.All(seen, s => Assert.Equal((s.Box, 0), (s.Box, GradeColouredPixels(file, s.Place))));
    }

    [Fact]
    public void A_known_result_keeps_its_grade_on_the_screen_and_the_picture()
    {
        // Only the horizontal offset, 0.5, is out of tolerance; the vertical offset of 0.01 stays
        // within. One run therefore shows both a good and a bad grade, and a check mark for one
        // plane without the other.
        using var rig = ResultRig.Open(0.01, 0.00001, 0.5, 0.00001);
        Assert.True(rig.Sees("verticalOffsetErrorBox/Within"));
        Assert.True(rig.Sees("horizontalOffsetErrorBox/TwoTol"));
        Assert.True(rig.Sees("verticalCheckmark"));
        Assert.False(rig.Sees("horizontalCheckmark"));

        (bool Arrow, Sprite? Frame, Rect Within, Rect Beyond)? seen = null;
        rig.Technician.StepTaken += step =>
        {
            if (step == Technician.ResultPictureStep)
            {
                // Stays null if the picture step is never raised, which the NotNull check after
                // the save reports.
                seen = (rig.Sees($"{Picture}/HO/Arrow"), ScreenRoad.Find($"{Picture}/HO/Frame").GetComponent<Image>()!.Sprite,
                    UiLayout.RectOf(ScreenRoad.Find($"{Picture}/VO")), UiLayout.RectOf(ScreenRoad.Find($"{Picture}/HO")));
            }
        };
        Assert.True(rig.SaveAs("Known"), "saved");
        Assert.NotNull(seen);
        Assert.True(seen.Value.Arrow);
        Assert.Equal("OutTolx2Frame", seen.Value.Frame?.Name);
        var file = Gallery.LoadImage(SceneAssembly.FindSaveManager()!.LastPicturePath!)!;
        // A lower bound, not an exact count. It also shows that the counter looks in the right
        // place, so a count of 0 for an unknown result means that the colour is missing.
        Assert.True(GradeColouredPixels(file, seen.Value.Within) > 100, "the offset within tolerance shows its colour in the picture");
        Assert.True(GradeColouredPixels(file, seen.Value.Beyond) > 100, "the offset beyond tolerance shows its colour in the picture");
    }

    // Trains measured past the completeness guards, with the results each leaves not known.
    private static readonly Dictionary<string, (Action<AppModel> Before, string[] Unknown, string[] Known)> Unknowns = new()
    {
        // The spacer option on with its distances never entered: the offsets at the spacer's middle,
        // the feet and the spacer angles are not known; the coupling angles are.
        ["spacer distances unset"] = (
            m => m.SpacerShaft = true,
            ["Vertical Offset", "Vertical Foot 1", "Vertical Foot 2", "Horizontal Offset", "Horizontal Foot 1", "Horizontal Foot 2",
                "SSVertical Angle 1", "SSVertical Angle 2", "SSHorizontal Angle 1", "SSHorizontal Angle 2"],
            ["Vertical Angle", "Horizontal Angle"]),

        // No distance between the units: no angle, and nothing taken from an angle, is known.
        ["distance between the units unset"] = (
            _ => SceneObject.FindComponent<ZavMachineDimensionsModel>(includeInactive: true)!.S2M = float.NaN,
            ["Vertical Angle", "Vertical Offset", "Vertical Foot 1", "Vertical Foot 2", "Horizontal Angle", "Horizontal Offset", "Horizontal Foot 1", "Horizontal Foot 2"],
            []),
    };

    [Theory]
    [InlineData("spacer distances unset")]
    [InlineData("distance between the units unset")]
    public void A_saved_result_not_known_is_written_as_a_missing_number_never_as_a_value(string fixture)
    {
        // The fixture name must be a key of Unknowns, or the lookup throws.
        var (before, unknown, known) = Unknowns[fixture];
        using var rig = ResultRig.Open(0.01, 0.00001, 0.01, 0.00001, before);
        Assert.True(rig.SaveAs("Unknown"), "saved");

        var lines = File.ReadAllLines(SceneAssembly.FindSaveManager()!.LastTextPath!);
        // Reads the lines after "Result:" up to the first empty one and splits each at the tab, so
        // "Vertical Angle", tab, "+0.00100000" becomes a key and its value. A label written twice
        // makes ToDictionary throw.
        var result = lines.SkipWhile(l => l != "Result:").Skip(1).TakeWhile(l => l.Length > 0)
            .Select(l => l.Split('\t')).ToDictionary(kv => kv[0], kv => kv[1]);
        // The spacer fixture expects 10 + 2 = 12 results, the other 8 + 0 = 8. A result added to
        // the file fails here until it is listed as unknown or known.
        Assert.Equal(unknown.Length + known.Length, result.Count);
        Assert.All(unknown, key => Assert.Equal((key, "NaN"), (key, result[key])));

        // The known angle of 0.00001 mm/mm, per 100 mm.
        Assert.All(known, key => Assert.Equal((key, "+0.00100000"), (key, result[key])));
    }

    [Theory]
    [InlineData("spacer distances unset")]
    [InlineData("distance between the units unset")]
    public void The_shims_of_a_result_not_known_read_a_question_mark_without_arrow_or_check_mark(string fixture)
    {
        using var rig = ResultRig.Open(0.01, 0.00001, 0.01, 0.00001, Unknowns[fixture].Before);
        Assert.True(rig.Technician.TapShimsButton(Technician.ResultPanelPath + "/guidedShimsButton", Technician.ResultPanelPath + "/whiteShimsButton"), "the shims button");
        var director = (ViewControllers.ZAV.GUIController)Context.GetGUIController()!;
        // The view changes and the scene becomes ready separately, so both are awaited before a
        // label is read.
        rig.App.WaitFor(() => rig.Model.activeView == ViewId.SHIMS && director.ShimsScene!.IsReady(), 5, "the shims scene arrived");

        foreach (var foot in new[] { "F1", "F2" })
        {
            Assert.Equal((foot, "?"), (foot, rig.Technician.Read($"ShimsScreen/{foot}Label")));
            Assert.All(ShimArrows, arrow => Assert.False(rig.Sees($"ShimsScreen/{foot}Models/{arrow}"), $"{foot} shows {arrow}"));
        }

        Assert.False(rig.Sees("ShimsScreen/CheckMark"), "feet not known are declared aligned");
        Assert.False(rig.Sees("ShimsScreen/UnguidedAlignmentButton"));
        Assert.True(rig.Sees("ShimsScreen/GuidedAlignmentButton"));
    }

    [Theory]
    [InlineData("spacer distances unset")]
    [InlineData("distance between the units unset")]
    public void The_feet_lock_shims_of_a_result_not_known_read_a_question_mark_without_arrow_or_check_mark(string fixture)
    {
        // A train within tolerance, so the 0 the calculation returns for the unknown would pass as aligned.
        using var rig = ResultRig.Open(0.005, 0.00001, 0.005, 0.00001, model =>
        {
            // The fixture's change runs after these distances are set, so nothing here can fill in
            // the distance it leaves out.
            var dimensions = SceneObject.FindComponent<ZavMachineDimensionsModel>(includeInactive: true)!;
            (dimensions.Fs2Fs, dimensions.Fs2F) = (300f, 200f);
            Unknowns[fixture].Before(model);
        });
        Assert.True(rig.Technician.TapShimsButton(Technician.ResultPanelPath + "/guidedShimsButton", Technician.ResultPanelPath + "/whiteShimsButton"), "the shims button");
        var director = (ViewControllers.ZAV.GUIController)Context.GetGUIController()!;
        rig.App.WaitFor(() => rig.Model.activeView == ViewId.SHIMS && director.ShimsScene!.IsReady(), 5, "the shims scene arrived");
        rig.Technician.Tap("ShimsScreen/FeetLockButton");
        rig.App.WaitFor(() => rig.Model.activeView == ViewId.FEET_LOCK_SHIMS && director.FeetlockShimsScene!.IsReady(), 5, "the feet-lock shims shown");

        // The stationary machine's feet locked: the movable machine's two feet are the free ones.
        rig.Technician.Tap("FeetLockShimsScreen/Foot0/Padlock");
        // A frame runs after each tap, so the second padlock is tapped on the state the first one
        // left.
        rig.App.Runtime.Step();
        rig.Technician.Tap("FeetLockShimsScreen/Foot1/Padlock");
        rig.App.Runtime.Step();
        // True means locked. Indexes 0 and 1 are the stationary machine's feet, 2 and 3 the
        // movable machine's, which is why only 2 and 3 are read below.
        Assert.Equal([true, true, false, false], rig.Model.FeetStatus);

        foreach (var foot in new[] { 2, 3 })
        {
            Assert.Equal((foot, "?"), (foot, rig.Technician.Read($"FeetLockShimsScreen/Foot{foot}/Label")));
            Assert.All(ShimArrows, arrow => Assert.False(rig.Sees($"FeetLockShimsScreen/FootShim{foot}/{arrow}"), $"foot {foot} shows {arrow}"));
        }

        Assert.False(rig.Sees("FeetLockShimsScreen/Checkmark"), "feet not known are declared aligned");
        Assert.False(rig.Sees("FeetLockShimsScreen/UnguidedAlignmentButton"));
        Assert.True(rig.Sees("FeetLockShimsScreen/GuidedAlignmentButton"));
    }

    // Pixels of a grade's colour (green, orange or red, far from grey and white) inside a box of the picture.
    private static int GradeColouredPixels(Texture2D picture, Rect place)
    {
        var count = 0;
        // Edges are cut to whole pixels and the upper one is left out: yMin 10.7 and yMax 20.2
        // give rows 10 to 19. An empty rectangle counts 0.
        for (var y = (int)place.yMin; y < (int)place.yMax; y++)
        {
            for (var x = (int)place.xMin; x < (int)place.xMax; x++)
            {
                var c = picture.GetPixel32(x, y);
                // The gap between the strongest and weakest channel measures how far a pixel is
                // from grey. (120, 120, 120) gives 0 and is skipped; (40, 160, 60) gives 120 and
                // counts; a gap of exactly 90 does not.
                count += Math.Max(Math.Max(c.r, c.g), c.b) - Math.Min(Math.Min(c.r, c.g), c.b) > 90 ? 1 : 0;
            }
        }

        return count;
    }

    [Fact]
    public void Vertical_results_without_the_distance_between_the_units_read_a_question_mark_without_grade_or_check_mark()
    {
        using var app = TestApp.Boot(SceneAssembly.Vertical);
        var train = VerticalRoadFixture.Train(vo: 0.01, va: 0.00001, ho: 0.01, ha: 0.00001);
        var dimensions = SceneObject.FindComponent<VezMachineDimensionsModel>(includeInactive: true)!;
        dimensions.C2M = (float)VerticalRoadFixture.C2M;
        dimensions.MachineDiameter = 200f;
        dimensions.NumberOfBolts = 4;
        // Guards the setup: the other dimensions are set directly on the model and S2M must still
        // be unset, or the results would be known and the test would check something else.
        Assert.True(float.IsNaN(dimensions.S2M));
        // The points are put straight into the model and the view is switched by action, which
        // reaches the result without the dimension entry.
        app.Model.MeasurementPoints = VerticalTrainMeasurement.TakeClock(train);
        app.Do(Actions.ID.changeView, ViewId.RESULT);
        app.Runtime.RunFor(1.0);
        var technician = app.Technician(train);

        foreach (var box in new[] { "FrontAngleErrorBox", "FrontOffsetErrorBox", "RightAngleErrorBox", "RightOffsetErrorBox" })
        {
            Assert.Equal("?", technician.ReadVerticalBox(box));
            Assert.All(GradeMarks, mark => Assert.False(technician.Sees($"{Technician.VezResultPanel}/{box}/{mark}"), $"{box} shows {mark}"));
        }

        Assert.False(technician.Sees(Technician.VezResultPanel + "/FrontCheckmark"));
        Assert.False(technician.Sees(Technician.VezResultPanel + "/RightCheckmark"));
        Assert.All(technician.ReadBoltList(), bolt => Assert.Equal("?", bolt));

        // Nor do the shims declare the flange aligned, nor ask for shims either way.
        Assert.True(technician.GoToVerticalShims(), "the shims screen");
        // These three checks count only because the shims screen was confirmed open just before;
        // on another screen the marks would be out of sight anyway.
        Assert.False(technician.Sees(Technician.VezShimsPanel + "/CheckMark"));
        Assert.False(technician.Sees(Technician.VezShimsPanel + "/SmallShimArrow"));
        Assert.False(technician.Sees(Technician.VezShimsPanel + "/LargeShimArrow"));
    }
}
