/*
 * Checks the extension methods that colour an error box by tolerance level and those that find the
 * named children of error and shim boxes. The constructor gives each test a fresh virtual runtime,
 * a log guard and an empty screen; the test then lets WidgetScene build a box under that screen,
 * or puts together a bare one by hand. Results are read from the children's active flags and
 * names, and from the warnings the guard has captured.
 */
using Platform;
using ShaftAlignment.Extensions.Foot;
using ShaftAlignment.Extensions.Result;

namespace ShaftAlignment.Tests.Presentation;

/// <summary>The error boxes and shim boxes as the scene builds them, reached by their children's names.</summary>
[Collection("App")]
public sealed class BoxTests : IDisposable
{
    /// <summary>
    /// The order counts: the level test filters this list and compares the result with its expected
    /// string, which therefore names the background before the icon.
    /// </summary>
    private static readonly string[] GradeChildren = ["Within", "OneTol", "TwoTol", "WithinNegative", "WithinPositive", "OutsideNegative", "OutsidePositive"];

    /// <summary>
    /// Captures log lines, so that tests can assert both that no warning came and the exact text of
    /// one.
    /// </summary>
    private readonly ErrorLogGuard guard;
    /// <summary>
    /// Parent of the boxes; its name is the first part of the path in the missing-child warning.
    /// </summary>
    private readonly SceneObject screen;

    /// <summary>
    /// xUnit creates a new instance for each test and each theory row, so no box or captured
    /// warning carries over. Static state is reset and the new runtime is in place before the first
    /// scene object is made.
    /// </summary>
    public BoxTests()
    {
        ResetHooks.RunAll();
        Runtime.CreateVirtual();
        guard = new ErrorLogGuard();
        screen = new SceneObject("Screen");
        screen.AddComponent<RectTransform>();
    }

    public void Dispose() => guard.Dispose();

    /// <summary>
    /// The size of the level picks the background: 0 and 1 Within, 2 OneTol, 3 TwoTol. The sign
    /// picks the icon, with 0 counted as positive, and the icon is of the Within kind only where
    /// the background is.
    /// </summary>
    [Theory]
    [InlineData(-3, "TwoTol OutsideNegative")]
    [InlineData(-2, "OneTol OutsideNegative")]
    [InlineData(-1, "Within WithinNegative")]
    [InlineData(0, "Within WithinPositive")]
    [InlineData(1, "Within WithinPositive")]
    [InlineData(2, "OneTol OutsidePositive")]
    [InlineData(3, "TwoTol OutsidePositive")]
    public void Each_level_shows_exactly_its_background_and_icon(int level, string shown)
    {
        var box = WidgetScene.ErrorBox(screen, "VO", Vector2.zero).Transform;
        // Rendering both extremes first leaves TwoTol and OutsideNegative on, so the level under
        // test must also switch off what an earlier one showed.
        box.RenderToleranceLevel(3);
        box.RenderToleranceLevel(-3);

        box.RenderToleranceLevel(level);

        Assert.Equal(shown.Split(' '), GradeChildren.Where(n => box.Find(n)!.SceneObject.ActiveSelf));
        Assert.True(box.Find("Label")!.SceneObject.ActiveSelf);
        Assert.True(box.Find("LabelBackground")!.SceneObject.ActiveSelf);
        // Positive and Negative are children apart from the four graded icons, and no level may
        // switch them on.
        Assert.False(box.GetPositiveIcon()!.ActiveSelf);
        Assert.False(box.GetNegativeIcon()!.ActiveSelf);
        Assert.Empty(guard.Capture.Lines(LogLevel.Warning));
    }

    [Fact]
    public void A_value_that_is_not_a_number_is_graded_within_with_the_positive_icon()
    {
        var box = WidgetScene.ErrorBox(screen, "VA", Vector2.zero).Transform;

        // The level is computed from NaN by the tolerance code instead of being passed in, so the
        // test covers both steps: the outcome must look like level 0 or 1.
        box.RenderToleranceLevel(Tolerance.GetOffsetErrorLevel(double.NaN, 1, Unit.MILS, isMetric: true));

        Assert.True(box.GetWithinTolBackground()!.ActiveSelf);
        Assert.True(box.GetWithinPositiveIcon()!.ActiveSelf);
        Assert.False(box.GetWithinNegativeIcon()!.ActiveSelf);
    }

    [Fact]
    public void The_lookups_reach_each_named_child()
    {
        var box = WidgetScene.ErrorBox(screen, "HA", Vector2.zero).Transform;

        Assert.Equal("Within", box.GetWithinTolBackground()!.Name);
        Assert.Equal("OneTol", box.GetOneTolBackground()!.Name);
        Assert.Equal("TwoTol", box.GetTwoTolBackground()!.Name);
        Assert.Equal("WithinNegative", box.GetWithinNegativeIcon()!.Name);
        Assert.Equal("WithinPositive", box.GetWithinPositiveIcon()!.Name);
        Assert.Equal("OutsideNegative", box.GetOutsideNegativeIcon()!.Name);
        Assert.Equal("OutsidePositive", box.GetOutsidePositiveIcon()!.Name);
        Assert.Equal("Label", box.GetLabel()!.Name);
        Assert.Equal("PerdistLabel", box.GetPerdistLabel()!.Name);
        // PerdistLabel is a child of Label and not of the box itself, so moving it in the scene
        // would break its lookup.
        Assert.Same(box.Find("Label"), box.GetPerdistLabel()!.Transform.Parent);
        Assert.Equal("LabelBackground", box.GetLabelBackground()!.Name);
        Assert.Equal("Positive", box.GetPositiveIcon()!.Name);
        Assert.Equal("Negative", box.GetNegativeIcon()!.Name);
    }

    [Fact]
    public void A_box_without_its_children_gives_nothing_and_says_what_it_lacks()
    {
        var bare = new SceneObject("Bare box");
        bare.Transform.SetParent(screen.Transform);
        var within = new SceneObject("Within");
        within.Transform.SetParent(bare.Transform);

        // Within is the only child present. It must end up active, and the incomplete box must not
        // make the call throw.
        bare.Transform.RenderToleranceLevel(0);

        Assert.True(within.ActiveSelf);
        Assert.Null(bare.Transform.GetLabel());
        Assert.Null(bare.Transform.GetOutsidePositiveIcon());
        // Checked after the two lookups above, so it also proves that they return null without
        // logging. One warning is expected in total, although several children are missing.
        Assert.Equal(["The error box Screen/Bare box has no child \"WithinNegative\"."], guard.Capture.Lines(LogLevel.Warning));
    }

    [Theory]
    [InlineData("FS2")]
    [InlineData("FS1")]
    [InlineData("F1")]
    [InlineData("F2")]
    public void A_shim_box_yields_the_padlocks_of_its_foot_and_its_arrows(string foot)
    {
        var box = WidgetScene.ShimBox(screen, "Shims" + foot, foot, Vector2.zero).Transform;

        Assert.Equal("Locked" + foot, box.GetLocked()!.Name);
        Assert.Equal("Unlocked" + foot, box.GetUnlocked()!.Name);
        // The names are listed in the order of the calls below, so two swapped lookups fail even
        // though both arrows exist.
        Assert.Equal(
            ["Add", "AddMedium", "AddSmall", "Remove", "RemoveMedium", "RemoveSmall"],
            new[] { box.GetAddArrow(), box.GetMediumAddArrow(), box.GetSmallAddArrow(), box.GetRemoveArrow(), box.GetMediumRemoveArrow(), box.GetSmallRemoveArrow() }
                .Select(o => o!.Name));
    }

    [Fact]
    public void The_padlock_lookup_takes_the_feet_in_their_order_and_gives_none_without_one()
    {
        var box = new SceneObject("Odd box");
        // LockedF2 is added before LockedFS1, yet LockedFS1 is expected: the order of the feet
        // decides, not the order of the children. UnlockedF1 is found although its foot has no
        // locked padlock.
        foreach (var name in new[] { "LockedF2", "LockedFS1", "UnlockedF1" })
        {
            new SceneObject(name).Transform.SetParent(box.Transform);
        }

        Assert.Equal("LockedFS1", box.Transform.GetLocked()!.Name);
        Assert.Equal("UnlockedF1", box.Transform.GetUnlocked()!.Name);
        Assert.Null(new SceneObject("Empty box").Transform.GetLocked());
        Assert.Null(new SceneObject("Empty box").Transform.GetUnlocked());
    }
}
