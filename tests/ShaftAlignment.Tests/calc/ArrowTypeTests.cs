/*
 * Checks how Tolerance.getArrowType turns an offset class, an angle class and the values at both
 * feet into a signed arrow size. The values are first held against the offset tolerance: with both
 * feet beyond it the two grids below give the size, otherwise simpler rules apply. The sign
 * follows the foot's own value. Tolerances and preferences are static, so they are reset around
 * each test.
 */
using Platform;

namespace ShaftAlignment.Tests.Calc;

/// <summary>The size and direction of the adjustment arrows at the two feet.</summary>
[Collection("App")]
public sealed class ArrowTypeTests : IDisposable
{
    // Metric row 3: the offset tolerance is 0.03 mm.
    private const int Level = 3;

    // Rows are the offset class, columns the angle class.
    private static readonly int[,] Light = { { 1, 2, 2 }, { 2, 2, 2 }, { 3, 2, 2 } };
    /// <summary>
    /// Differs from the light grid in angle columns 2 and 3, where the heavier foot gets 3
    /// throughout.
    /// </summary>
    private static readonly int[,] Heavy = { { 1, 3, 3 }, { 2, 3, 3 }, { 3, 3, 3 } };

    public ArrowTypeTests()
    {
        // xUnit creates a new instance for each test, so this clears what earlier classes left
        // behind; Dispose does the same for the classes that follow.
        ResetHooks.RunAll();
        Preferences.Reset();
    }

    public static TheoryData<int, int> Cells()
    {
        var cells = new TheoryData<int, int>();
        for (var offset = 1; offset <= 3; offset++)
        {
            for (var angle = 1; angle <= 3; angle++)
            {
                cells.Add(offset, angle);
            }
        }

        return cells;
    }

    public void Dispose()
    {
        ResetHooks.RunAll();
        Preferences.Reset();
    }

    [Theory]
    [MemberData(nameof(Cells))]
    public void With_both_feet_beyond_the_tolerance_the_heavier_foot_reads_the_heavy_grid(int offsetLevel, int angleLevel)
    {
        // Classes run from 1 to 3, grid indexes from 0 to 2. Offset class 1 with angle class 2
        // reads cell [0, 1]: 3 for the heavier foot, 2 for the other.
        var (row, column) = (offsetLevel - 1, angleLevel - 1);

        // Front foot heavier, and negative.
        Assert.Equal(-Heavy[row, column], Arrow(0, offsetLevel, angleLevel, -0.5, 0.4));
        Assert.Equal(Light[row, column], Arrow(1, offsetLevel, angleLevel, -0.5, 0.4));

        // Rear foot heavier, and negative.
        Assert.Equal(Light[row, column], Arrow(0, offsetLevel, angleLevel, 0.1, -0.6));
        Assert.Equal(-Heavy[row, column], Arrow(1, offsetLevel, angleLevel, 0.1, -0.6));
    }

    /// <summary>
    /// In these rows two classes of 1 give size 1. With one foot beyond the tolerance, that foot
    /// gets 3 if either class is 2, else 2, and the foot within gets 1. With both within, the
    /// larger gets 2.
    /// </summary>
    [Theory]
    [InlineData("both classes 1", 1, 1, 0.5, 0.5, 1, 1)]
    [InlineData("levels 0 count as 1", 0, 0, -0.5, 0.01, -1, 1)]
    [InlineData("both within, front larger", 1, 2, 0.02, 0.01, 2, 1)]
    [InlineData("both within, rear larger", 1, 2, 0.01, -0.02, 1, -2)]
    [InlineData("both within, a tie goes to the front", 1, 2, 0.02, -0.02, 2, -1)]
    [InlineData("rear beyond, offset level 3", 3, 1, 0.01, 0.5, 1, 2)]
    [InlineData("rear beyond, offset level 2", 2, 1, 0.01, 0.5, 1, 3)]
    [InlineData("front beyond, angle level 3", 1, 3, 0.5, 0.01, 2, 1)]
    [InlineData("front beyond, angle level 2", 3, 2, -0.5, 0.01, -3, 1)]
    [InlineData("front beyond, offset level 2", 2, 3, 0.5, 0.01, 3, 1)]
    [InlineData("a foot exactly at the tolerance is beyond it", 3, 3, 0.03, 0.01, 2, 1)]
    [InlineData("levels above 3 count as 3", 5, 7, 0.5, 0.4, 3, 2)]
    [InlineData("a negative level counts by its size", -2, 1, 0.01, 0.5, 1, 3)]
    [InlineData("a missing front value is beyond and larger", 2, 2, double.NaN, 0.01, 3, 1)]
    [InlineData("a missing rear value is beyond and larger", 1, 3, 0.01, double.NaN, 1, 2)]
    public void Arrow_sizes(string name, int offsetLevel, int angleLevel, double front, double rear, int expectedFront, int expectedRear)
    {
        // The name labels the row in the test output; the discard counts as a use of the
        // parameter.
        _ = name;
        Assert.Equal(expectedFront, Arrow(0, offsetLevel, angleLevel, front, rear));
        Assert.Equal(expectedRear, Arrow(1, offsetLevel, angleLevel, front, rear));
    }

    [Theory]
    [InlineData(float.NaN)]
    [InlineData(0f)]
    public void Without_an_offset_tolerance_every_foot_is_beyond_it(float tolerance)
    {
        // Has to run first, as the custom table is edited right after. Row -1 is the custom row
        // that the calls below ask for.
        Tolerance.Init();
        Tolerance.customTolerances!.EditTolerance(-1, "work order", tolerance, tolerance);

        // Both beyond: the grids decide; the rear foot is the heavier one.
        Assert.Equal(2, Tolerance.getArrowType(0, 1, 2, 0.001, 0.002, -1, Unit.MM, true));
        // Were the feet within the tolerance, the sizes for these classes would be 1 and 2; the
        // grids give 2 and 3.
        Assert.Equal(3, Tolerance.getArrowType(1, 1, 2, 0.001, 0.002, -1, Unit.MM, true));
    }

    [Fact]
    public void Imperial_tables_measure_the_feet_against_the_tolerance_in_millimetres()
    {
        // Imperial row 0: 2 mils = 0.0508 mm; the front foot at 0.05 mm is within, the rear at 0.06 mm beyond.
        Assert.Equal(1, Tolerance.getArrowType(0, 2, 1, 0.05, 0.06, 0, Unit.MILS, false));
        // With both feet beyond, classes 2 and 1 would give 2 and 2, so 1 and 3 show that the
        // limit falls between 0.05 and 0.06.
        Assert.Equal(3, Tolerance.getArrowType(1, 2, 1, 0.05, 0.06, 0, Unit.MILS, false));
    }

    /// <summary>
    /// Fixes the metric row, so the callers' foot values are millimetres held against 0.03.
    /// </summary>
    private static int Arrow(int foot, int offsetLevel, int angleLevel, double front, double rear) =>
        Tolerance.getArrowType(foot, offsetLevel, angleLevel, front, rear, Level, Unit.MM, true);
}
