using Platform.Testing;
using static Platform.Tests.Rendering.RenderScene;

namespace Platform.Tests.Rendering;

/// <summary>Lines (arrows, frames) against faces: hidden behind opaque ones, seen through see-through ones.</summary>
[Collection("App")]
public sealed class LineDepthTests : IDisposable
{
    private readonly Runtime runtime = Runtime.CreateVirtual();
    private readonly ErrorLogGuard guard = new();

    public void Dispose() => guard.Dispose();

    [Theory]
    [InlineData(6f, false)]
    [InlineData(-5f, true)]
    public void A_line_shows_in_front_of_an_opaque_box_and_not_behind_it(float lineZ, bool shows)
    {
        var camera = MakeCamera();
        MakeShape("Motor", Vector3.zero, 4f, Color.green);
        // Short enough that behind the box it lies wholly within the box's outline.
        MakeLine(new Vector3(-1f, 0f, lineZ), new Vector3(1f, 0f, lineZ));

        var picture = RenderAndRead(camera);

        var red = Count(picture, IsRed);
        if (shows)
        {
            Assert.True(red > 10, $"{red} red pixels");
        }
        else
        {
            Assert.Equal(0, red);
            Assert.True(Greenish(picture.GetPixel32(32, 24)), $"centre {picture.GetPixel32(32, 24)}");
        }
    }

    [Fact]
    public void A_line_under_a_see_through_floor_shows_through_it()
    {
        // The floor reaches farther than the line, so it is painted before it; the line lies under its near half.
        var camera = MakeCamera();
        var floor = MakeShape("Floor", new Vector3(0f, -2f, 10f), 1f, new Color(0.5f, 0.5f, 0.5f, 0.5f), MeshShape.Quad);
        floor.Transform.localScale = new Vector3(30f, 1f, 30f);
        Fade(floor);
        MakeLine(new Vector3(-4f, -3f, 5f), new Vector3(4f, -3f, 5f));

        var picture = RenderAndRead(camera);

        // The floor itself is seen through: its grey is mixed with the background's blue.
        var floorPixel = picture.GetPixel32(32, 10);
        Assert.True(floorPixel.b is > 100 and < 245 && floorPixel.r > 10 && floorPixel.r == floorPixel.g, $"floor {floorPixel}");
        var red = Count(picture, IsRed);
        Assert.True(red > 10, $"{red} red pixels");
    }

    private static LineRenderer MakeLine(Vector3 from, Vector3 to)
    {
        var line = new SceneObject("Arrow").AddComponent<LineRenderer>();
        line.PositionCount = 2;
        line.SetPositions([from, to]);
        line.WidthMultiplier = 0.6f;
        line.SharedMaterial = new Material { Color = Color.red };
        return line;
    }
}
