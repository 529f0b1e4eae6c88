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

    private static readonly string[] GradeMarks = ["Within", "OneTol", "TwoTol", "WithinNegative", "WithinPositive", "OutsideNegative", "OutsidePositive"];

    [Fact]
    public void Spacer_angles_without_the_spacer_length_read_a_question_mark_without_grade_or_check_mark_on_the_screen_and_the_picture()
    {
        // The spacer option on with its distances never entered: the spacer angles are not known,
        // nor the offsets at the spacer's middle, which the calculation returns as 0.
        using var rig = ResultRig.Open(0.01, 0.00001, 0.01, 0.00001, m => m.SpacerShaft = true);
        Assert.True(float.IsNaN(SpacerShaft.getVA1Result()));
        Assert.Equal(0f, Coupling.getVOResult());

        foreach (var box in new[] { "verticalAngleErrorBox", "verticalAngle2SSErrorBox", "horizontalAngleErrorBox", "horizontalAngle2SSErrorBox", "verticalOffsetErrorBox", "horizontalOffsetErrorBox" })
        {
            Assert.True(rig.Sees(box), box);
            Assert.Equal("?", rig.Technician.Read(box + "/Label"));
            Assert.All(GradeMarks, mark => Assert.False(rig.Sees(box + "/" + mark), $"{box} shows {mark}"));
        }

        Assert.False(rig.Sees("verticalCheckmark"), "a plane not known is checked");
        Assert.False(rig.Sees("horizontalCheckmark"), "a plane not known is checked");
        Assert.All(rig.Technician.ReadResult().Feet, foot => Assert.Equal((foot.Name, "?"), foot));

        // The picture of the save, read while it is shown: the same "?" with no arrow and no grade frame.
        var seen = new List<(string Box, string Text, bool Arrow, Sprite? Frame, Rect Place)>();
        rig.Technician.StepTaken += step =>
        {
            if (step != Technician.ResultPictureStep)
            {
                return;
            }

            foreach (var box in new[] { "VA", "VA2SS", "HA", "HA2SS", "VO", "HO" })
            {
                var frame = ScreenRoad.Find($"{Picture}/{box}/Frame");
                seen.Add((box, rig.Technician.Read($"{Picture}/{box}/Value"), rig.Sees($"{Picture}/{box}/Arrow"), frame.GetComponent<Image>()!.Sprite, UiLayout.RectOf(ScreenRoad.Find($"{Picture}/{box}"))));
            }
        };
        Assert.True(rig.SaveAs("Spacer"), "saved");
        Assert.Equal(6, seen.Count);
        Assert.All(seen, s => Assert.Equal((s.Box, "?", false, (Sprite?)null), (s.Box, s.Text, s.Arrow, s.Frame)));

        // The picture file, which the report carries: no grade colour in any of the boxes.
        var file = Gallery.LoadImage(SceneAssembly.FindSaveManager()!.LastPicturePath!)!;
        Assert.All(seen, s => Assert.Equal((s.Box, 0), (s.Box, GradeColouredPixels(file, s.Place))));
    }

    [Fact]
    public void A_known_result_keeps_its_grade_on_the_screen_and_the_picture()
    {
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
                seen = (rig.Sees($"{Picture}/HO/Arrow"), ScreenRoad.Find($"{Picture}/HO/Frame").GetComponent<Image>()!.Sprite,
                    UiLayout.RectOf(ScreenRoad.Find($"{Picture}/VO")), UiLayout.RectOf(ScreenRoad.Find($"{Picture}/HO")));
            }
        };
        Assert.True(rig.SaveAs("Known"), "saved");
        Assert.NotNull(seen);
        Assert.True(seen.Value.Arrow);
        Assert.Equal("OutTolx2Frame", seen.Value.Frame?.Name);
        var file = Gallery.LoadImage(SceneAssembly.FindSaveManager()!.LastPicturePath!)!;
        Assert.True(GradeColouredPixels(file, seen.Value.Within) > 100, "the offset within tolerance shows its colour in the picture");
        Assert.True(GradeColouredPixels(file, seen.Value.Beyond) > 100, "the offset beyond tolerance shows its colour in the picture");
    }

    // Pixels of a grade's colour (green, orange or red, far from grey and white) inside a box of the picture.
    private static int GradeColouredPixels(Texture2D picture, Rect place)
    {
        var count = 0;
        for (var y = (int)place.yMin; y < (int)place.yMax; y++)
        {
            for (var x = (int)place.xMin; x < (int)place.xMax; x++)
            {
                var c = picture.GetPixel32(x, y);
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
        Assert.True(float.IsNaN(dimensions.S2M));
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

        // Nor do the shims declare the flange aligned.
        Assert.True(technician.GoToVerticalShims(), "the shims screen");
        Assert.False(technician.Sees(Technician.VezShimsPanel + "/CheckMark"));
    }
}
