/*
 * Checks the dimension arrows at two levels. The first class builds a lone ArrowScripter in a
 * small scene on a virtual runtime and reads back the LineRenderer children it makes, one for each
 * part switched on. The second boots the whole app, sets the active view, and asks which children
 * of DimensionArrows are active and where their end lines stand in the world. In the arrow's own
 * space LEFT is the high-X side and RIGHT the low-X side, which both classes rely on when they
 * read points.
 */
using Platform;
using ShaftAlignment.GUIBehaviour;
using static ShaftAlignment.Tests.Presentation.MachineStage;
using RenderType = ShaftAlignment.GUIBehaviour.ArrowScripter.RenderType;
using ViewId = ShaftAlignment.AppModel.ViewId;

namespace ShaftAlignment.Tests.Presentation;

/// <summary>The arrow drawing itself: its parts, their points, widths and objects.</summary>
[Collection("App")]
public sealed class ArrowScripterTests : IDisposable
{
    private readonly ErrorLogGuard guard;

    public ArrowScripterTests()
    {
        // xUnit creates a new instance for each test, so this setup runs before each one and
        // Dispose after it. The hooks are reset before the new runtime is made, and the material
        // is registered before a test can build an arrow that draws with it.
        ResetHooks.RunAll();
        Runtime.CreateVirtual();
        guard = new ErrorLogGuard();
        SceneAssembly.RegisterArrowMaterial();
    }

    public void Dispose() => guard.Dispose();

    // flags (line, left head, right head, left end, right end), length, offset, left and right head offsets →
    // each part's two x values ("-" for a part not built)
    [Theory]
    [InlineData("10000", 10f, 0f, 0f, 0f, "0..10", "-", "-", "-", "-")]
    [InlineData("11111", 10f, 0f, 0f, 0f, "1.4..8.6", "8.6..9.6", "0.4..1.4", "9.8..9.8", "0.1..0.1")]
    [InlineData("11100", 10f, 2f, -0.5f, 0.5f, "3.5..10.5", "10.5..11.5", "2.5..3.5", "-", "-")]
    [InlineData("10011", 6f, -1f, 0f, 0f, "-0.6..4.6", "-", "-", "4.8..4.8", "-0.9..-0.9")]
    [InlineData("01100", 4f, 0f, 0f, 0f, "-", "3..4", "0..1", "-", "-")]
    public void Each_part_lies_where_the_flags_and_offsets_put_it(
        string flags, float length, float offset, float leftOffset, float rightOffset, string line, string left, string right, string leftEnd, string rightEnd)
    {
        // Row 11100 worked through: length 10 at offset 2 spans 2..12. The left head's tip moves
        // by -0.5 to 11.5 and the right one's by 0.5 to 2.5; each head is 1 long, so the line
        // between them runs 3.5..10.5. With end lines, as in row 11111, these stand at 0.1 and 9.8
        // and the heads' tips draw in to 0.4 and 9.6.
        var arrow = Arrow(a =>
        {
            (a.horizontalLine, a.leftArrow, a.rightArrow, a.leftVerticalLine, a.rightVerticalLine) =
                (flags[0] == '1', flags[1] == '1', flags[2] == '1', flags[3] == '1', flags[4] == '1');
            (a.Length, a.Offset, a.LeftArrowOffset, a.RightArrowOffset) = (length, offset, leftOffset, rightOffset);
            (a.leftVerticalOffset, a.leftVerticalHeight, a.rightVerticalOffset) = (-1f, 3f, 0.5f);
        });

        // Enum.GetValues goes by the enum's values, so the expected list has to follow that order:
        // line, left head, right head, left end, right end.
        Assert.Equal([line, left, right, leftEnd, rightEnd], Enum.GetValues<RenderType>().Select(t => Span(arrow, t)));
        // A part that is switched off has no child at all, not a hidden one.
        Assert.Equal(flags.Count(c => c == '1'), arrow.Transform.Children.Count);
    }

    [Fact]
    public void Heads_taper_to_their_tips_and_end_lines_rise_along_Y()
    {
        // The horizontal line is not mentioned because it is on by default, as is the length of
        // 10; its renderer is read further down.
        var arrow = Arrow(a => (a.leftArrow, a.rightArrow, a.leftVerticalLine, a.rightVerticalLine, a.leftVerticalOffset, a.leftVerticalHeight) = (true, true, true, true, -1f, 3f));

        var left = arrow.GetRenderer(RenderType.LEFT_ARROW)!;
        var right = arrow.GetRenderer(RenderType.RIGHT_ARROW)!;
        // Curve time 0 belongs to the first point and 1 to the last, and a head's points run from
        // low to high X. The left head therefore narrows from 1 to 0 and the right one widens from
        // 0 to 1.
        Assert.Equal([(0f, 1f), (1f, 0f)], left.WidthCurve.keys.Select(k => (k.time, k.value)));     // tip at the high-X end
        Assert.Equal([(0f, 0f), (1f, 1f)], right.WidthCurve.keys.Select(k => (k.time, k.value)));    // tip at the low-X end
        Assert.Equal(PositionedShape.DEFAULT_ARROW_WIDTH, left.WidthMultiplier);
        Assert.Equal(PositionedShape.DEFAULT_LINE_WIDTH, arrow.GetRenderer(RenderType.HORIZONTAL_LINE)!.WidthMultiplier);
        var end = arrow.GetRenderer(RenderType.LEFT_VERT_LINE)!;
        // The height counts from the offset, not from zero: starting at -1 and rising by 3, the
        // line ends at 2. Its x is the length of 10 less 0.2.
        Assert.Equal(new Vector3(9.8f, -1f, 0f), end.GetPosition(0));
        Assert.Equal(new Vector3(9.8f, 2f, 0f), end.GetPosition(1));
        // The right end line was given no height, so its upper point shows the default.
        Assert.Equal(PositionedShape.DefaultLineHeight, arrow.GetRenderer(RenderType.RIGHT_VERT_LINE)!.GetPosition(1).y);
    }

    [Fact]
    public void Each_part_is_a_tagged_child_on_layer_8_drawn_in_local_space_with_the_yellow_material()
    {
        var arrow = Arrow(a =>
        {
            a.leftArrow = true;
            // The arrow stands away from the origin and is turned by half a circle, so a part
            // placed without regard to its parent would be noticed.
            a.Transform.position = new Vector3(3f, 4f, 5f);
            a.Transform.rotation = Quaternion.Euler(0f, 180f, 0f);
        });

        var yellow = Resources.Load<Material>(ArrowScripter.MaterialPath);
        Assert.Equal(["HORIZONTAL_LINE", "LEFT_ARROW"], arrow.Transform.Children.Select(c => c.Name));
        foreach (var child in arrow.Transform.Children)
        {
            Assert.Equal(ArrowScripter.RendererTag, child.SceneObject.Tag);
            Assert.Equal(8, child.SceneObject.Layer);
            Assert.Equal(arrow.Transform.position, child.position);
            Assert.True(Quaternion.SameRotation(arrow.Transform.rotation, child.rotation));
            var renderer = child.GetComponent<LineRenderer>()!;
            Assert.False(renderer.UseWorldSpace);
            Assert.False(renderer.Loop);
            Assert.Same(yellow, renderer.SharedMaterial);
        }
    }

    [Fact]
    public void A_cleared_flag_removes_its_part_and_a_set_one_brings_it_back()
    {
        var arrow = Arrow(a => (a.leftArrow, a.rightArrow) = (true, true));
        var line = arrow.GetRenderer(RenderType.HORIZONTAL_LINE);

        arrow.rightArrow = false;
        // The changed flag is applied by UpdateRenderers, and the step lets the removed child go
        // before the children are listed.
        arrow.UpdateRenderers();
        Runtime.Current.Step();

        Assert.Equal(["HORIZONTAL_LINE", "LEFT_ARROW"], arrow.Transform.Children.Select(c => c.Name));
        Assert.Null(arrow.GetRenderer(RenderType.RIGHT_ARROW));
        // The part that stays keeps its renderer object; it is moved, not built anew.
        Assert.Same(line, arrow.GetRenderer(RenderType.HORIZONTAL_LINE));
        // Without the right head the line starts at 0, while the left head still occupies 9..10.
        // Once the right head is back it takes 0..1 and the line shrinks to 1..9.
        Assert.Equal("0..9", Span(arrow, RenderType.HORIZONTAL_LINE));    // the line takes the room

        arrow.rightArrow = true;
        arrow.UpdateRenderers();
        Assert.Equal("1..9", Span(arrow, RenderType.HORIZONTAL_LINE));
        Assert.Equal("0..1", Span(arrow, RenderType.RIGHT_ARROW));
    }

    [Fact]
    public void Parts_left_from_an_earlier_build_are_replaced_and_other_children_stay()
    {
        var o = new SceneObject("Arrow");
        // The tag is what marks a child as a part of the drawing. This one carries it and is
        // replaced; the label does not and survives.
        var old = new SceneObject("HORIZONTAL_LINE") { Tag = ArrowScripter.RendererTag };
        old.Transform.SetParent(o.Transform);
        var label = new SceneObject("Label");
        label.Transform.SetParent(o.Transform);

        var arrow = o.AddComponent<ArrowScripter>();
        Runtime.Current.Step();

        Assert.True(old.IsDestroyed);
        Assert.False(label.IsDestroyed);
        // The label comes first because the new line was added after it, while the old line that
        // stood before it is gone.
        Assert.Equal(["Label", "HORIZONTAL_LINE"], o.Transform.Children.Select(c => c.Name));
        Assert.NotNull(arrow.GetRenderer(RenderType.HORIZONTAL_LINE));
    }

    /// <summary>An arrow built from the parameters <paramref name="set"/> gives it, as a scene builds one.</summary>
    private static ArrowScripter Arrow(Action<ArrowScripter> set)
    {
        ArrowScripter? arrow = null;
        SceneManager.Register("ArrowStage", () =>
        {
            // The parameters are set inside the scene's builder, so they are in place by the time
            // the component builds its parts, and callers need no UpdateRenderers of their own.
            arrow = new SceneObject("Arrow").AddComponent<ArrowScripter>();
            set(arrow);
        });
        Assert.True(SceneManager.Load("ArrowStage"));
        return arrow!;
    }

    /// <summary>
    /// Gives the x of the first and last point as text, or a dash when the part has no renderer. An
    /// upright end line has the same x twice, as in 9.8..9.8.
    /// </summary>
    private static string Span(ArrowScripter arrow, RenderType type)
    {
        if (arrow.GetRenderer(type) is not { } renderer)
        {
            return "-";
        }

        // Rounding to three places hides float noise, so 8.600001 reads 8.6, and the invariant
        // culture keeps the decimal point on machines that would write a comma.
        static string X(float x) => MathF.Round(x, 3).ToString(System.Globalization.CultureInfo.InvariantCulture);
        return X(renderer.GetPosition(0).x) + ".." + X(renderer.GetPosition(renderer.PositionCount - 1).x);
    }
}

/// <summary>The dimension arrows of both machine models: which is shown for each view, and between which objects.</summary>
[Collection("App")]
public class DimensionArrowTests
{
    private const string M = "Machine3D/MotorMount/Motor/";
    private const string UnitM = M + "ShaftMMount/rotatingShaftM/UnitM";
    private const string UnitS = "Machine3D/rotatingShaftS/UnitS";
    /// <summary>
    /// The rows append the foot's number to this path.
    /// </summary>
    private const string StationaryFoot = "Machine3D/StationaryMachine/StationaryFoot";

    // view, flipped → the arrow shown and the objects at its two ends ("coupling" for the coupling centre)
    [Theory]
    [InlineData(ViewId.S2_M, false, "S2MArrow", UnitS, UnitM)]
    [InlineData(ViewId.S2_M, true, "S2MArrow", UnitS, UnitM)]
    [InlineData(ViewId.C2_M, false, "C2MArrow", "coupling", UnitM)]
    [InlineData(ViewId.SS, false, "SSArrow", "Machine3D/rotatingShaftS/SpacerShaftS", M + "ShaftMMount/rotatingShaftM/SpacerShaftM")]
    [InlineData(ViewId.SS2M, true, "SS2MArrow", M + "ShaftMMount/rotatingShaftM/SpacerShaftM", UnitM)]
    [InlineData(ViewId.M2_F, false, "M2FArrow", UnitM, M + "Foot1")]
    [InlineData(ViewId.M2_F, true, "M2FArrowFlipped", UnitM, M + "Foot4")]
    [InlineData(ViewId.F2_F, false, "F2FArrow", M + "Foot1", M + "Foot2")]
    [InlineData(ViewId.F2_F, true, "F2FArrowFlipped", M + "Foot4", M + "Foot3")]
    [InlineData(ViewId.FS2_FS, false, "FS2FSArrow", StationaryFoot + "2", StationaryFoot + "1")]
    [InlineData(ViewId.FS2_FS, true, "FS2FSArrowFlipped", StationaryFoot + "3", StationaryFoot + "4")]
    [InlineData(ViewId.FS2_F, false, "FS2FArrow", StationaryFoot + "1", M + "Foot1")]
    [InlineData(ViewId.FS2_F, true, "FS2FArrowFlipped", StationaryFoot + "4", M + "Foot4")]
    public void The_horizontal_arrow_of_the_distance_entered_runs_between_its_two_objects(ViewId view, bool flipped, string arrow, string from, string to)
    {
        using var app = BootHorizontal();
        // The side is set before the view, so the view is entered with the flip already known.
        app.Model.ScreenFlipped = flipped;
        app.Model.activeView = view;

        // Exactly one arrow may be active. A feet distance has a twin for the flipped side,
        // between other feet: M2_F ends at Foot1 normally and at Foot4 when flipped. S2_M keeps
        // the same arrow on both sides.
        Assert.Equal([arrow], Shown());
        var (a, b) = Ends(arrow, p => p.x);
        // The coupling centre is looked up as a fixed x, not as a scene object.
        float X(string path) => path == "coupling" ? SceneAssembly.CouplingX : Object(path).Transform.position.x;
        // The ends are compared as lowest and highest x, so the order of the two objects in a row
        // does not matter.
        Assert.Equal(Math.Min(X(from), X(to)), Math.Min(a, b), 1e-3f);
        Assert.Equal(Math.Max(X(from), X(to)), Math.Max(a, b), 1e-3f);

        // The feet arrows lie on the side the camera looks from.
        if (view is ViewId.M2_F or ViewId.F2_F or ViewId.FS2_FS or ViewId.FS2_F)
        {
            Assert.Equal(flipped, Object("DimensionArrows/" + arrow).Transform.position.z > 0f);
        }

        app.Model.activeView = ViewId.REVIEW;
        Assert.Empty(Shown());
    }

    [Theory]
    [InlineData(ViewId.S2_M, "S2MArrow")]
    [InlineData(ViewId.C2_M, "C2MArrow")]
    [InlineData(ViewId.MOTOR_DIAMETER, "DiameterArrow")]
    [InlineData(ViewId.BOLTS, "BoltsAmount")]
    [InlineData(ViewId.TOLERANCE, null)]
    public void The_vertical_arrow_of_the_value_entered_is_shown_alone(ViewId view, string? arrow)
    {
        using var app = BootVertical();
        app.Model.activeView = view;

        // A row with null, such as the tolerance, expects no arrow at all.
        Assert.Equal(arrow is null ? [] : [arrow], Shown());
        app.Model.activeView = ViewId.REVIEW;
        Assert.Empty(Shown());
    }

    [Fact]
    public void The_vertical_arrows_run_between_the_units_the_coupling_and_across_the_bolt_circle()
    {
        using var app = BootVertical();
        // No view is set in this test: the end lines are measured whether or not the arrow is
        // being shown.
        float Y(string path) => Object("Machine3D/rotatingShaft/" + path).Transform.position.y;

        // Ends returns the low end first, so this also requires UnitS to lie below UnitM, and the
        // coupling below UnitM in the next check.
        Assert.Equal((Y("UnitS"), Y("UnitM")), Ends("S2MArrow", p => p.y), Tolerance);
        Assert.Equal((SceneAssembly.VerticalCouplingHeight, Y("UnitM")), Ends("C2MArrow", p => p.y), Tolerance);
        var across = Ends("DiameterArrow", p => p.x);
        Assert.Equal((Object("Machine3D/Bolts/Bolt1").Transform.position.x, Object("Machine3D/Bolts/Bolt5").Transform.position.x), across, Tolerance);

        // The bolt count's pointer ends at bolt 1.
        var pointer = Object("DimensionArrows/BoltsAmount").GetComponent<ArrowScripter>()!;
        var head = pointer.GetRenderer(RenderType.LEFT_ARROW)!;
        // Point 1 of a left head is its tip, the high-X end. It is turned into world space,
        // because the pointer has a place and rotation of its own.
        var tip = head.Transform.TransformPoint(head.GetPosition(1));
        Assert.True((tip - Object("Machine3D/Bolts/Bolt1").Transform.position).magnitude < 0.3f, $"tip at {tip}");
        Assert.Null(pointer.GetRenderer(RenderType.RIGHT_ARROW));
    }

    /// <summary>
    /// Allows less than 0.001 on each number. It is built without a hash function, so it can serve
    /// for comparing pairs but not as the key comparer of a set or dictionary.
    /// </summary>
    private static readonly IEqualityComparer<(float, float)> Tolerance = EqualityComparer<(float, float)>.Create(
        (p, q) => Math.Abs(p.Item1 - q.Item1) < 1e-3f && Math.Abs(p.Item2 - q.Item2) < 1e-3f);

    /// <summary>
    /// Goes by each child's own active flag, and skips children without an ArrowScripter.
    /// </summary>
    private static string[] Shown() =>
        Object("DimensionArrows").Transform.Children.Where(c => c.SceneObject.ActiveSelf && c.GetComponent<ArrowScripter>() is not null).Select(c => c.Name).ToArray();

    /// <summary>Where the arrow's two end lines stand, by the given coordinate, low end first.</summary>
    private static (float, float) Ends(string arrow, Func<Vector3, float> along)
    {
        var scripter = Object("DimensionArrows/" + arrow).GetComponent<ArrowScripter>()!;
        float At(RenderType type)
        {
            // Needs an arrow with both end lines; the lookup gives null for a part that was not
            // built.
            var line = scripter.GetRenderer(type)!;
            return along(line.Transform.TransformPoint(line.GetPosition(0)));
        }

        // The arrow may be rotated in the world, so its right end need not be the lower one there;
        // sorting settles the order.
        var (a, b) = (At(RenderType.RIGHT_VERT_LINE), At(RenderType.LEFT_VERT_LINE));
        return (Math.Min(a, b), Math.Max(a, b));
    }
}
