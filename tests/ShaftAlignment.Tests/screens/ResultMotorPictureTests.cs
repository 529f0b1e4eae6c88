using Platform;
using ShaftAlignment.Tests.Fixtures;

namespace ShaftAlignment.Tests.MeasuringScreens;

/// <summary>
/// The result's two motor pictures agree with the numbers, as the screen shows them: at the coupling
/// the motor's half stands off the stationary one the way the offset's sign says, whatever the angle
/// and from whichever side the screen shows the machine, by a step the technician sees, and its
/// shaft leaves the line the way the angle's sign says.
/// </summary>
[Collection("App")]
public class ResultMotorPictureTests
{
    // The motor's shift at 100 %, as the 1920 × 1080 screen shows it, at least.
    private const float PlainStep = 10f;

    // Beyond tolerance row 1 (0.07 mm, 0.07 mm per 100 mm) in both: the pictures show both at 100 %.
    private const double Offset = 0.20;
    private const double Slope = 0.0020;

    [Theory]
    [InlineData("side", 1, 1, false)]
    [InlineData("side", 1, -1, false)]
    [InlineData("side", -1, 1, false)]
    [InlineData("side", -1, -1, false)]
    [InlineData("top", 1, 1, false)]
    [InlineData("top", 1, -1, false)]
    [InlineData("top", -1, 1, false)]
    [InlineData("top", -1, -1, false)]
    [InlineData("side", 1, 1, true)]
    [InlineData("side", 1, -1, true)]
    [InlineData("side", -1, 1, true)]
    [InlineData("side", -1, -1, true)]
    [InlineData("top", 1, 1, true)]
    [InlineData("top", 1, -1, true)]
    [InlineData("top", -1, 1, true)]
    [InlineData("top", -1, -1, true)]
    public void At_the_coupling_the_motor_stands_the_way_the_offset_says_and_turns_the_way_the_angle_says(string picture, int offsetSign, int angleSign, bool flipped)
    {
        var side = picture == "side";
        var (offset, slope) = (offsetSign * Offset, angleSign * Slope);
        void Side(AppModel model) => model.ScreenFlipped = flipped;
        using var rig = side ? ResultRig.Open(offset, slope, 0.0, 0.0, Side) : ResultRig.Open(0.0, 0.0, offset, slope, Side);
        rig.App.Runtime.RunFor(3.0);
        var shown = new ShownPicture(side, flipped);

        // Across the two coupling halves (the motor's slides off a little as it tilts about the
        // lines beside its coupling end), and along its shaft to the picture's far part.
        var x = SceneAssembly.CouplingX;
        var stationaryHalf = shown.Middle(x - 0.35f);
        var motorHalf = shown.Middle(x + 0.6f);
        var motorShaft = shown.Middle(x + 2.6f);

        var step = (motorHalf - stationaryHalf) * shown.Towards;
        Assert.True(step * offsetSign >= PlainStep, $"the {picture} picture's motor half stands {step:0.0} px off the stationary one, for an offset of sign {offsetSign}");
        var turn = (motorShaft - motorHalf) * shown.Towards;
        Assert.True(turn * angleSign > PlainStep, $"the {picture} picture's motor shaft leaves its coupling half by {turn:0.0} px, for an angle of sign {angleSign}");
    }

    [Theory]
    [InlineData("side")]
    [InlineData("top")]
    public void A_result_not_known_leaves_the_motor_in_line(string picture)
    {
        // No distance between the units: no angle is known, nor any offset taken from one, however
        // far the train stands off.
        var side = picture == "side";
        static void NoDistance(AppModel model) => SceneObject.FindComponent<Models.ZavMachineDimensionsModel>(includeInactive: true)!.S2M = float.NaN;
        using var rig = side ? ResultRig.Open(Offset, Slope, 0.0, 0.0, NoDistance) : ResultRig.Open(0.0, 0.0, Offset, Slope, NoDistance);
        rig.App.Runtime.RunFor(3.0);
        var shown = new ShownPicture(side, flipped: false);

        var x = SceneAssembly.CouplingX;
        var stationaryHalf = shown.Middle(x - 0.35f);
        var motorHalf = shown.Middle(x + 0.6f);
        var motorShaft = shown.Middle(x + 2.6f);
        Assert.True(Math.Abs(motorHalf - stationaryHalf) < PlainStep / 2, $"the {picture} picture's motor half stands {motorHalf - stationaryHalf:0.0} px off the stationary one for an offset not known");
        Assert.True(Math.Abs(motorShaft - motorHalf) < PlainStep / 2, $"the {picture} picture's motor shaft leaves its coupling half by {motorShaft - motorHalf:0.0} px for an angle not known");
    }

    /// <summary>One of the result's pictures as the screen capture holds it.</summary>
    private sealed class ShownPicture
    {
        private readonly Texture2D screen = ScreenCapture.Capture();
        private readonly Camera camera;
        private readonly Rect rect;
        private readonly Color32 backdrop;

        public ShownPicture(bool side, bool flipped)
        {
            var frame = SceneObject.Find($"ResultCanvas/ResultPanel/ResultInfo{(flipped ? "Flipped" : string.Empty)}/{(side ? "SideView" : "TopView")}/Picture", includeInactive: true)!;
            Assert.True(frame.ActiveInHierarchy, "the picture is shown");
            var cameras = Context.GetCameras()!;
            camera = (side, flipped) switch
            {
                (true, false) => cameras.SideAlignmentCamera!,
                (true, true) => cameras.SideAlignmentCameraFlipped!,
                (false, false) => cameras.TopAlignmentCamera!,
                _ => cameras.TopAlignmentCameraFlipped!,
            };
            Assert.Same(camera.TargetTexture, frame.GetComponent<RawImage>()!.Texture);
            rect = UiLayout.RectOf(frame);
            backdrop = screen.GetPixel32((int)rect.xMin + 3, (int)rect.yMax - 3);

            // The train's positive direction on the screen: up (+1) or down. Vertical is up;
            // horizontal is toward the units' Y at 3 o'clock, where the scene's clock marker points.
            var marker = SceneObject.Find("Machine3D/GuideMarkers/" + (side ? "TwelveOClockArrow" : "ThreeOClockArrow"), includeInactive: true)!.Transform;
            var at = new Vector3(SceneAssembly.CouplingX, SceneAssembly.ShaftHeight, 0f);
            Towards = Shown(at + (marker.rotation * Vector3.forward)).y > Shown(at).y ? 1 : -1;
        }

        public int Towards { get; }

        /// <summary>The screen row halfway between the top and bottom edge of the machine in the column of the shaft point at <paramref name="x"/>.</summary>
        public float Middle(float x)
        {
            var column = (int)Shown(new Vector3(x, SceneAssembly.ShaftHeight, 0f)).x;
            Assert.InRange(column, (int)rect.xMin + 1, (int)rect.xMax - 1);
            var rows = Enumerable.Range((int)rect.yMin + 1, (int)rect.height - 2).Where(row => !screen.GetPixel32(column, row).Equals(backdrop)).ToList();
            Assert.NotEmpty(rows);
            return (rows.Min() + rows.Max()) / 2f;
        }

        private Vector2 Shown(Vector3 world)
        {
            camera.SceneObject.SetActive(true);
            var at = camera.WorldToViewportPoint(world);
            camera.SceneObject.SetActive(false);
            return new Vector2(rect.xMin + (at.x * rect.width), rect.yMin + (at.y * rect.height));
        }
    }
}
