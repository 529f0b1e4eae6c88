using Platform.Testing;
using ShaftAlignment.Tests.Fixtures;

namespace ShaftAlignment.Tests.MeasuringScreens;

/// <summary>The result screen's check marks on the side of the machine the technician looks from.</summary>
[Collection("App")]
public class ResultCheckmarkTests
{
    private static readonly string[] Marks = ["verticalCheckmark", "horizontalCheckmark", "verticalCheckmarkFlipped", "horizontalCheckmarkFlipped"];

    /// <summary>Flipped or not, the built-in misalignment (mm, slopes), the check marks seen.</summary>
    public static TheoryData<string, bool, double, double, double, double, string[]> Cases => new()
    {
        { "flipped, only the vertical within", true, 0.01, 0.00001, 0.30, 0.0, ["verticalCheckmarkFlipped"] },
        { "flipped, only the horizontal within", true, 0.30, 0.0, 0.01, 0.00001, ["horizontalCheckmarkFlipped"] },
        { "flipped, both within", true, 0.01, 0.00001, -0.01, 0.00001, ["verticalCheckmarkFlipped", "horizontalCheckmarkFlipped"] },
        { "not flipped, only the vertical within", false, 0.01, 0.00001, 0.30, 0.0, ["verticalCheckmark"] },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void The_check_marks_show_for_each_direction_within_tolerance_on_the_side_looked_from(
        string why, bool flipped, double vo, double va, double ho, double ha, string[] seen)
    {
        // Turned to the other side on the start screen, before measuring, with the flip control.
        using var rig = ResultRig.Open(vo, va, ho, ha, before: _ =>
        {
            if (flipped)
            {
                new UiDriver().Tap("/WidgetCanvas/FlipButton");
            }
        });
        Assert.Equal(flipped, rig.Model.ScreenFlipped);
        Assert.True(rig.Technician.OnResultScreen, why);

        Assert.Equal(seen, Marks.Where(rig.Sees).ToArray());
    }
}
