using Platform;
using static ShaftAlignment.Tests.Presentation.MachineStage;

namespace ShaftAlignment.Tests.Presentation;

/// <summary>The fixed cameras' pictures of the machine change where the motor stands when it pictures a misalignment.</summary>
[Collection("App")]
public class MachinePictureTests
{
    [Theory]
    [InlineData('V')]
    [InlineData('H')]
    public void A_picture_of_the_tilted_machine_differs_from_the_one_at_rest_where_the_motor_stands(char plane)
    {
        using var app = BootHorizontal();
        var rig = Context.GetCameras()!;
        var camera = plane == 'V' ? rig.SideAlignmentCamera! : rig.TopAlignmentCamera!;
        var machine = Horizontal;

        var rest = Picture(rig, camera);
        if (plane == 'V')
        {
            machine.SetVerticalMotorPosition(3, 3, 100f, 100f);
        }
        else
        {
            machine.SetHorizontalMotorPosition(-3, -3, 100f, 100f);
        }

        var tilted = Picture(rig, camera);

        // Where the motor stands (its coupling half and the part of its shaft the picture holds) many
        // pixels change; over the stationary shaft, away from the coupling, none.
        var x = SceneAssembly.CouplingX;
        var y = SceneAssembly.ShaftHeight;
        var motor = WorldBox(camera, new Vector3(x + 0.1f, y - 0.6f, -0.6f), new Vector3(x + 2.5f, y + 0.6f, 0.6f));
        var stationary = WorldBox(camera, new Vector3(x - 0.95f, y - 0.3f, -0.3f), new Vector3(x - 0.75f, y + 0.3f, 0.3f));
        Assert.True(Changed(rest, tilted, motor) > motor.Area / 20, $"only {Changed(rest, tilted, motor)} of {motor.Area} pixels changed over the motor");
        Assert.Equal(0, Changed(rest, tilted, stationary));

        // Back at rest the picture is the first one again.
        machine.SetVerticalMotorPosition(0, 0, 0f, 0f);
        machine.SetHorizontalMotorPosition(0, 0, 0f, 0f);
        Assert.Equal(rest, Picture(rig, camera));
    }

    private static Color32[] Picture(Cameras rig, Camera camera) => rig.GenerateSpriteFromCamera(camera, 0, 0)!.Texture!.GetPixels32();

    private static int Changed(Color32[] a, Color32[] b, Box box)
    {
        var changed = 0;
        for (var y = box.Y0; y < box.Y1; y++)
        {
            for (var x = box.X0; x < box.X1; x++)
            {
                var i = (y * box.Width) + x;
                changed += a[i] == b[i] ? 0 : 1;
            }
        }

        return changed;
    }

    /// <summary>The pixels covered by a box between two world corners.</summary>
    private static Box WorldBox(Camera camera, Vector3 from, Vector3 to)
    {
        var (x0, y0, x1, y1) = (float.MaxValue, float.MaxValue, float.MinValue, float.MinValue);
        foreach (var x in new[] { from.x, to.x })
        {
            foreach (var y in new[] { from.y, to.y })
            {
                foreach (var z in new[] { from.z, to.z })
                {
                    var p = camera.WorldToScreenPoint(new Vector3(x, y, z));
                    (x0, y0, x1, y1) = (Math.Min(x0, p.x), Math.Min(y0, p.y), Math.Max(x1, p.x), Math.Max(y1, p.y));
                }
            }
        }

        var (w, h) = (camera.PixelWidth, camera.PixelHeight);
        return new Box(w, Math.Clamp((int)x0, 0, w), Math.Clamp((int)y0, 0, h), Math.Clamp((int)x1, 0, w), Math.Clamp((int)y1, 0, h));
    }

    private readonly record struct Box(int Width, int X0, int Y0, int X1, int Y1)
    {
        public int Area => (X1 - X0) * (Y1 - Y0);
    }
}
