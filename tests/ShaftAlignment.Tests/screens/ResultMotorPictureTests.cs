using Platform;
using ShaftAlignment.Tests.Fixtures;

namespace ShaftAlignment.Tests.MeasuringScreens;

/// <summary>
/// The result's two motor pictures show the misalignment: between a result within tolerance and one
/// beyond it (offset only, so nothing tilts) the motor's shaft stands a clear number of pixels apart
/// in the picture the result screen shows, off the way the machine is displaced.
/// </summary>
[Collection("App")]
public class ResultMotorPictureTests
{
    private const int ClearPixels = 6;

    [Theory]
    [InlineData("side", 0.12, 0.0)]
    [InlineData("side", -0.25, 0.0)]
    [InlineData("top", 0.0, 0.12)]
    [InlineData("top", 0.0, -0.25)]
    public void Beyond_tolerance_the_motor_stands_clearly_apart_from_where_it_stands_within(string picture, double verticalOffset, double horizontalOffset)
    {
        var (within, _) = ShaftEdge(picture, 0.01, 0.01);
        var (beyond, towards) = ShaftEdge(picture, verticalOffset, horizontalOffset);
        Assert.True(Math.Abs(beyond - within) >= ClearPixels, $"the {picture} picture's shaft at row {beyond} beyond tolerance, {within} within");

        // And it stands off the way the machine is displaced, as the picture's camera sees that way.
        var offset = picture == "side" ? verticalOffset : horizontalOffset;
        Assert.Equal(Math.Sign(offset) * towards, Math.Sign(beyond - within));
    }

    /// <summary>
    /// The row of the movable shaft's edge in the shown picture: in the column of a point on that
    /// shaft, the first pixel from the picture's top that is not the background.
    /// </summary>
    private static (int Row, int Towards) ShaftEdge(string picture, double verticalOffset, double horizontalOffset)
    {
        using var rig = ResultRig.Open(verticalOffset, 0.0, horizontalOffset, 0.0);
        rig.App.Runtime.RunFor(3.0);
        var frame = SceneObject.Find($"ResultCanvas/ResultPanel/ResultInfo/{(picture == "side" ? "SideView" : "TopView")}/Picture", includeInactive: true)!;
        Assert.True(frame.ActiveInHierarchy, "the picture is shown");
        var texture = (RenderTexture)frame.GetComponent<RawImage>()!.Texture!;
        var rigCameras = Context.GetCameras()!;
        var camera = picture == "side" ? rigCameras.SideAlignmentCamera! : rigCameras.TopAlignmentCamera!;
        Assert.Same(camera.TargetTexture, texture);

        var pixels = new Texture2D(texture.Width, texture.Height);
        RenderTexture.Active = texture;
        pixels.ReadPixels(new Rect(0f, 0f, texture.Width, texture.Height), 0, 0);
        RenderTexture.Active = null;

        // A point on the movable shaft between the coupling and the motor's face.
        var column = (int)camera.WorldToScreenPoint(new Vector3(-1f, SceneAssembly.ShaftHeight, 0f)).x;
        // The train's positive direction in the picture: up (rows grow upwards) or down. Vertical is
        // up; horizontal is toward the units' Y at 3 o'clock, where the scene's clock marker points.
        var marker = SceneObject.Find("Machine3D/GuideMarkers/" + (picture == "side" ? "TwelveOClockArrow" : "ThreeOClockArrow"), includeInactive: true)!.Transform;
        var at = new Vector3(-1f, SceneAssembly.ShaftHeight, 0f);
        var towards = camera.WorldToScreenPoint(at + (marker.rotation * Vector3.forward)).y > camera.WorldToScreenPoint(at).y ? 1 : -1;

        var background = pixels.GetPixel32(column, texture.Height - 1);
        for (var row = texture.Height - 1; row >= 0; row--)
        {
            if (!pixels.GetPixel32(column, row).Equals(background))
            {
                return (row, towards);
            }
        }

        return (-1, towards);
    }
}
