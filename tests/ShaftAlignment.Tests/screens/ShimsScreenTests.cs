using System.Globalization;
using Platform;
using ShaftAlignment.Tests.Fixtures;
using Simulation;
using static ShaftAlignment.Tests.Fixtures.AdjustingRig;

namespace ShaftAlignment.Tests.Adjusting;

/// <summary>The shims screen after a measurement of a built-in misalignment: the shims at each foot against the machine's geometry.</summary>
[Collection("App")]
public class ShimsScreenTests
{
    private static readonly string[] Arrows = ["Add", "AddMedium", "AddSmall", "RemoveSmall", "RemoveMedium", "Remove"];

    /// <summary>The heights of the movable machine's front and rear foot above the stationary axis, from the train.</summary>
    private static (double Front, double Rear) FootHeights(MachineTrain train) =>
        (train.VerticalOffset + (train.VerticalAngle * train.ZF1), train.VerticalOffset + (train.VerticalAngle * train.ZF2));

    // The shim thickness without its sign (the arrow says add or remove): 0.05 mm steps or whole mils.
    private static string Shims(double mm, bool imperial) => imperial
        ? Math.Round(Math.Abs(mm) / 0.0254, MidpointRounding.ToEven).ToString("0", CultureInfo.InvariantCulture)
        : Shim.RoundToShimMetric(mm, false).ToString("0.00", CultureInfo.InvariantCulture);

    private static string? ShownArrow(string box) =>
        Arrows.SingleOrDefault(a => Object(box).Transform.Find(a)!.SceneObject.ActiveSelf);

    [Theory]
    [InlineData(false, 0.20, 0.0004)]
    [InlineData(true, 0.20, 0.0005)]
    [InlineData(false, -0.35, 0.0002)]
    [InlineData(true, 0.05, -0.0019)]
    public void The_shims_at_each_foot_are_the_machine_heights_there_rounded_to_shim_sizes(bool imperial, double offset, double angle)
    {
        using var rig = Measured(t => t.Misalign(verticalOffset: offset, verticalAngle: angle, horizontalOffset: 0.1), imperial);
        rig.ToShims();

        var (front, rear) = FootHeights(rig.Train);
        Assert.Equal(Shims(front, imperial), TextOf("ShimsScreen/F1Label"));
        Assert.Equal(Shims(rear, imperial), TextOf("ShimsScreen/F2Label"));

        // A foot that stands high needs shims removed, a low one shims added.
        Assert.StartsWith(front > 0 ? "Remove" : "Add", ShownArrow("ShimsScreen/F1Models"));
        Assert.StartsWith(rear > 0 ? "Remove" : "Add", ShownArrow("ShimsScreen/F2Models"));
        Assert.False(Shown("ShimsScreen/CheckMark"));
        Assert.True(Shown("ShimsScreen/GuidedAlignmentButton"));
        Assert.False(Shown("ShimsScreen/UnguidedAlignmentButton"));
    }

    [Theory]
    [InlineData(0.20, 0.0004, false)]
    [InlineData(0.01, 0.00001, true)]
    public void The_shims_ask_for_one_alignment_button_and_closing_the_drawer_brings_back_that_one(double offset, double angle, bool done)
    {
        using var rig = Measured(t => t.Misalign(verticalOffset: offset, verticalAngle: angle));
        rig.ToShims();
        Assert.Equal(done, Shown("ShimsScreen/CheckMark"));
        Assert.Equal(done, Shown("ShimsScreen/UnguidedAlignmentButton"));
        Assert.Equal(!done, Shown("ShimsScreen/GuidedAlignmentButton"));
        if (done)
        {
            // Within a small correction: the check mark and the unguided way on.
            Assert.EndsWith("Small", ShownArrow("ShimsScreen/F1Models"), StringComparison.Ordinal);
        }

        rig.Technician.OpenSettingsDrawer();
        Assert.False(Shown("ShimsScreen/UnguidedAlignmentButton"));
        Assert.False(Shown("ShimsScreen/GuidedAlignmentButton"));
        rig.Technician.CloseSettingsDrawer();

        Assert.Equal(done, Shown("ShimsScreen/UnguidedAlignmentButton"));
        Assert.Equal(!done, Shown("ShimsScreen/GuidedAlignmentButton"));
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Flipping_swaps_the_feet_after_the_pause_and_a_unit_change_still_relabels(bool imperialAfter)
    {
        using var rig = Measured(t => t.Misalign(verticalOffset: 0.20, verticalAngle: 0.0004));
        rig.ToShims();
        var (front, rear) = FootHeights(rig.Train);
        var group = Object("/FrontShimsGroup").Transform;

        // The flip control, as the screen's flip button does it (the review hides that button in this view).
        rig.App.Runtime.Step();
        Object("WidgetCanvas/FlipButton").GetComponent<Platform.Button>()!.OnClick.Invoke();
        rig.App.Runtime.RunFor(0.5);
        Assert.True(rig.Model.ScreenFlipped);
        Assert.False(Shown("ShimsScreen/F1Label"));
        Assert.Equal(Vector3.zero, group.position);
        AssertPlatesUnderTheirFeet();

        rig.App.Runtime.RunFor(1.2);
        Assert.True(Shown("ShimsScreen/F1Label"));
        Assert.Equal(180f, group.eulerAngles.y, 1);
        AssertPlatesUnderTheirFeet();
        Assert.Equal(Shims(rear, false), TextOf("ShimsScreen/F1Label"));
        Assert.Equal(Shims(front, false), TextOf("ShimsScreen/F2Label"));
        Assert.StartsWith("Remove", ShownArrow("ShimsScreen/F2Models"));

        // The scene is ready again after the flip, so a unit change relabels.
        rig.Model.UnitSystem = imperialAfter ? UnitSystem.IMPERIAL : UnitSystem.METRIC;
        Assert.Equal(Shims(rear, imperialAfter), TextOf("ShimsScreen/F1Label"));
    }

    // Each 3D plate lies under a motor foot of its own pair (front: Foot1 and Foot4, rear: Foot2 and Foot3), just below its sole.
    private static void AssertPlatesUnderTheirFeet()
    {
        foreach (var (group, feet) in new[] { ("/FrontShimsGroup", new[] { "Foot1", "Foot4" }), ("/BackMShims", new[] { "Foot2", "Foot3" }) })
        {
            var plates = Object(group).Transform.Children.Select(c => c.position).ToList();
            var soles = feet.Select(f => Object("Machine3D/MotorMount/Motor/" + f).Transform.position).ToList();
            Assert.Equal(2, plates.Count);
            foreach (var plate in plates)
            {
                Assert.True(soles.Any(s => Math.Abs(s.x - plate.x) < 0.5f && Math.Abs(s.z - plate.z) < 0.5f && plate.y < s.y && s.y - plate.y < 1.5f), $"{group}: a plate at {plate} lies under none of {string.Join(", ", soles)}");
            }
        }
    }

    [Theory]
    [InlineData(-3, "Add")]
    [InlineData(-2, "AddMedium")]
    [InlineData(-1, "AddSmall")]
    [InlineData(0, null)]
    [InlineData(1, "RemoveSmall")]
    [InlineData(2, "RemoveMedium")]
    [InlineData(3, "Remove")]
    public void Each_level_shows_exactly_its_arrow(int level, string? arrow)
    {
        using var app = TestApp.Boot(SceneAssembly.Horizontal);
        ZAV.ShimsController.EvalShimBox(Object("ShimsScreen/F1Models"), level);
        Assert.Equal(arrow, ShownArrow("ShimsScreen/F1Models"));
        Assert.Equal(Math.Abs(level) < 2, ZAV.ShimsController.EvaluateShimLevel(level));
    }
}
