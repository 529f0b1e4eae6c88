/*
 * Boots the application, walks the soft-foot screens to a given foot and checks the rendered
 * machine against ray casts. The motor's feet are painted red and its housing blue, so a pixel's
 * colour tells which part was drawn there. For each sampled pixel that shows one of them, the
 * first surface met by a ray through the same point must be that part. The data folder is set up
 * before the application boots and removed after the rig is gone.
 */
using Platform;
using Platform.Testing;
using ShaftAlignment.Tests.Fixtures;
using static ShaftAlignment.Tests.Fixtures.AdjustingRig;

namespace ShaftAlignment.Tests.Presentation;

/// <summary>
/// The soft-foot screens look at the motor from each foot in turn; the machine they show must stand as
/// it stands, no foot painted through the housing nor the housing over a nearer foot.
/// </summary>
[Collection("App")]
public sealed class SoftFootPictureTests : IDisposable
{
    /// <summary>
    /// The GUID gives each test case a folder of its own, so the two cases share no stored data.
    /// </summary>
    private readonly string root = Path.Combine(Path.GetTempPath(), "softfoot-picture-" + Guid.NewGuid().ToString("N"));

    public SoftFootPictureTests() => DataRoots.Configure(root);

    /// <summary>
    /// The test's `using` has already disposed the rig when this runs. The delete throws if the
    /// folder was never created.
    /// </summary>
    public void Dispose()
    {
        DataRoots.Reset();
        Directory.Delete(root, recursive: true);
    }

    [Theory]
    [InlineData(2)]
    [InlineData(3)]
    public void The_feet_and_the_housing_show_where_a_ray_through_the_screen_meets_them_first(int foot)
    {
        using var rig = Boot(t => t.Misalign(verticalOffset: 0.1));
        rig.TurnTo(0, 0.5);
        rig.App.Do(Actions.ID.SoftFootStart, 1);
        rig.App.WaitFor(() => new UiDriver().IsVisible("SoftFootScreen/SoftFootPanel"), 5, "the first foot's panel");
        // Each tap confirms one foot, so going from foot 1 to 3 takes two. `next` is computed
        // before the tap, and the wait needs both the new number and a visible panel, so the
        // following tap finds its button.
        while (rig.Model.ActiveFoot < foot)
        {
            var next = rig.Model.ActiveFoot + 1;
            new UiDriver().Tap("SoftFootScreen/SoftFootPanel/ConfirmFootButton");
            rig.App.WaitFor(() => rig.Model.ActiveFoot == next && new UiDriver().IsVisible("SoftFootScreen/SoftFootPanel"), 5, $"foot {next}");
        }

        rig.App.Runtime.RunFor(2.0);
        var camera = Camera.Main!;

        // The motor's feet in red and its housing in blue, so a pixel tells which it shows whatever the
        // face's shade; lines and see-through shapes lie over the machine and are left out.
        var (feet, housing) = (new HashSet<MeshRenderer>(), new HashSet<MeshRenderer>());
        // Opaque meshes other than the feet and housing stay enabled in their own colours, as they
        // may rightly hide the motor.
        foreach (var o in rig.App.Runtime.Roots)
        {
            foreach (var line in o.GetComponentsInChildren<LineRenderer>())
            {
                line.Enabled = false;
            }

            foreach (var renderer in o.GetComponentsInChildren<MeshRenderer>())
            {
                var name = renderer.SceneObject.Name;
                var ofMotor = renderer.Transform.Parent?.SceneObject.Name == "Motor";
                if (renderer.SharedMaterial is { IsBlended: true })
                {
                    renderer.Enabled = false;
                }
                else if (ofMotor && name.StartsWith("Foot", StringComparison.Ordinal))
                {
                    renderer.Material!.Color = Color.red;
                    // The sets hold the renderers themselves, so a ray's hit is matched by
                    // identity instead of by name.
                    feet.Add(renderer);
                }
                else if (ofMotor && name == "MotorHousing")
                {
                    renderer.Material!.Color = Color.blue;
                    housing.Add(renderer);
                }
            }
        }

        camera.Render();
        // `ReadPixels` copies from the active render target, and null selects the screen.
        RenderTexture.Active = null;
        var (width, height) = (camera.PixelWidth, camera.PixelHeight);
        var picture = new Texture2D(width, height);
        picture.ReadPixels(new Rect(0f, 0f, width, height), 0, 0);
        var rays = new SceneRays(camera);

        var wrong = new List<string>();
        var (feetSeen, housingSeen) = (0, 0);
        for (var y = 0; y < height; y += 2)
        {
            for (var x = 0; x < width; x += 2)
            {
                // Rays count y from the top and the texture from the bottom: at height 1080, y = 0
                // reads row 1079.
                var c = picture.GetPixel32(x, height - 1 - y);
                // One channel must exceed 60 with the others below 25. Shaded red such as (90, 0,
                // 0) still counts, while (40, 0, 0) is too dark and is skipped.
                var red = c.r > 60 && c.g < 25 && c.b < 25;
                var blue = c.b > 60 && c.r < 25 && c.g < 25;
                if ((!red && !blue) || !rays.TryFirstHitInside(x, y, out var hit))
                {
                    continue;
                }

                // A ray that meets no surface yields "nothing", so a red or blue pixel there
                // counts as wrong.
                var expected = hit is not null && feet.Contains(hit) ? "a foot" : hit is not null && housing.Contains(hit) ? "the housing" : hit?.SceneObject.Name ?? "nothing";
                if ((red && expected != "a foot") || (blue && expected != "the housing"))
                {
                    wrong.Add($"({x},{y}) shows {(red ? "a foot" : "the housing")}, the ray meets {expected} first");
                }
                else if (red)
                {
                    feetSeen++;
                }
                else
                {
                    housingSeen++;
                }
            }
        }

        // Stepping by two in both directions samples one pixel in four. The message lists the
        // first six mismatches.
        Assert.True(wrong.Count == 0, $"{wrong.Count} of every fourth pixel: " + string.Join("; ", wrong.Take(6)));
        // Without these minimums the test would pass on a picture showing no motor at all.
        Assert.True(feetSeen > 100 && housingSeen > 1000, $"feet {feetSeen}, housing {housingSeen} pixels checked");
    }
}
