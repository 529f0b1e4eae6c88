/*
 * Renders small scenes in a virtual runtime and judges the pixels read back, by colour at chosen
 * points or by counting. The helpers place a camera ten units in front of the origin, 64 × 48
 * pixels unless told otherwise, and RenderAndRead draws it and returns the picture with row 0 at
 * the bottom. The expected numbers follow from a 60 degree field of view: 24 / tan 30° is about
 * 41.6, so one unit covers 41.6 / depth pixels. The last test instead compares two cameras pixel
 * by pixel while the scene changes.
 */
using Platform.Testing;
using static Platform.Tests.Rendering.RenderScene;

namespace Platform.Tests.Rendering;

[Collection("App")]
public sealed class CameraRenderTests : IDisposable
{
    private readonly Runtime runtime = Runtime.CreateVirtual();
    private readonly ErrorLogGuard guard = new();

    public void Dispose() => guard.Dispose();

    [Fact]
    public void A_red_box_in_front_of_the_camera_renders_and_survives_a_png_round_trip()
    {
        var camera = MakeCamera();
        MakeShape("Motor", Vector3.zero, 4f, Color.red);

        var picture = RenderAndRead(camera);
        var png = picture.EncodeToPNG();
        var decoded = new Texture2D(1, 1);
        Assert.True(decoded.LoadImage(png));

        Assert.Equal((64, 48), (decoded.Width, decoded.Height));
        Assert.True(IsRed(decoded.GetPixel32(32, 24)), $"centre {decoded.GetPixel32(32, 24)}");
        Assert.True(IsBackground(decoded.GetPixel32(0, 0)), $"corner {decoded.GetPixel32(0, 0)}");
        Assert.True(IsBackground(decoded.GetPixel32(63, 47)));
        var red = Count(decoded, IsRed);
        // The front face of the box is 8 units away, so its 4 units cover about 21 × 21 pixels,
        // some 430 in all. The range leaves room for the edges but rejects a speck or a filled
        // picture.
        Assert.InRange(red, 200, 64 * 48 / 2);
    }

    [Fact]
    public void Pictures_are_read_with_the_bottom_row_first()
    {
        var camera = MakeCamera();
        MakeShape("High", new Vector3(0f, 3f, 0f), 2f, Color.red);

        var picture = RenderAndRead(camera);

        // The box spans y 2 to 4, wholly above the camera's axis, so it may only colour rows from
        // 24 up; a flipped picture would show it in the lower half.
        Assert.True(Count(picture, IsRed, y0: 24) > 20);
        Assert.Equal(0, Count(picture, IsRed, y1: 24));
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_near_box_hides_a_far_one_whatever_order_they_were_made_in(bool farFirst)
    {
        var camera = MakeCamera();
        if (farFirst)
        {
            MakeShape("Far", new Vector3(0f, 0f, 5f), 6f, Color.red);
            MakeShape("Near", new Vector3(0f, 0f, -4f), 1f, Color.green);
        }
        else
        {
            MakeShape("Near", new Vector3(0f, 0f, -4f), 1f, Color.green);
            MakeShape("Far", new Vector3(0f, 0f, 5f), 6f, Color.red);
        }

        var picture = RenderAndRead(camera);

        Assert.True(IsGreen(picture.GetPixel32(32, 24)), $"centre {picture.GetPixel32(32, 24)}");
        // Seven rows above the centre is past the near box, whose half height is about 3.8 pixels
        // (0.5 × 41.6 / 5.5), yet within the far one, at about 10.4 (3 × 41.6 / 12). Both boxes
        // must therefore be drawn, one over the other.
        Assert.True(IsRed(picture.GetPixel32(32, 24 + 7)), $"above {picture.GetPixel32(32, 31)}");
    }

    [Theory]
    [InlineData(0f, 0f)]
    [InlineData(-3f, 4f)]
    [InlineData(4f, -2f)]
    public void Every_painted_pixel_shows_the_shape_its_ray_meets_first(float cameraX, float cameraY)
    {
        // A long box reaches far behind a small one that stands behind its front face and out past its side:
        // drawn whole by farthest corner, the small one would be painted over the long one's front.
        var camera = MakeCamera(96, 72);
        camera.Transform.position = new Vector3(cameraX, cameraY, -10f);
        camera.Transform.LookAt(new Vector3(0.5f, 0f, 2f));
        var far = MakeShape("Long", new Vector3(0f, 0f, 8f), 1f, Color.red);
        far.Transform.localScale = new Vector3(3f, 3f, 20f);
        // The long box covers z -2 to 18 and x -1.5 to 1.5, the small one z 1 to 3 and x 1 to 3,
        // so the two also cut through each other.
        var near = MakeShape("Small", new Vector3(2f, 0.3f, 2f), 2f, Color.green);

        var picture = RenderAndRead(camera);

        var rays = new SceneRays(camera);
        var (wrong, seen) = (new List<string>(), new HashSet<string>());
        for (var y = 0; y < picture.Height; y++)
        {
            for (var x = 0; x < picture.Width; x++)
            {
                // A pixel for which the ray check returns false is left out. A true result with a
                // null hit means the ray meets nothing and background is expected.
                if (!rays.TryFirstHitInside(x, y, out var hit))
                {
                    continue;
                }

                // The rays count y from the top, the picture from the bottom.
                var c = picture.GetPixel32(x, picture.Height - 1 - y);
                var shows = Reddish(c) ? far : Greenish(c) ? near : null;
                if (shows is null && !IsBackground(c))
                {
                    wrong.Add($"({x},{y}) {c} is neither shape nor background");
                }
                else if (shows != hit)
                {
                    wrong.Add($"({x},{y}) shows {shows?.SceneObject.Name ?? "background"}, the ray meets {hit?.SceneObject.Name ?? "nothing"} first");
                }
                else if (hit is not null)
                {
                    seen.Add(hit.SceneObject.Name);
                }
            }
        }

        Assert.True(wrong.Count == 0, $"{wrong.Count} pixels: " + string.Join("; ", wrong.Take(6)));
        // The comparison alone would also pass on a view of nothing but background, so both shapes
        // have to be seen at least once.
        Assert.Equal(["Long", "Small"], seen.Order());
    }

    [Fact]
    public void A_floor_under_a_box_is_drawn_first()
    {
        var camera = MakeCamera();
        camera.Transform.position = new Vector3(0f, 6f, -10f);
        camera.Transform.LookAt(Vector3.zero);
        // The floor lies 0.01 below the base of the box at y 0, so the two surfaces do not share a
        // plane. It reaches both behind the box and nearer to the camera, and drawn last it would
        // paint over the box.
        var floor = MakeShape("Floor", new Vector3(0f, -0.01f, 0f), 30f, Color.green, MeshShape.Quad);
        floor.Transform.localScale = new Vector3(30f, 1f, 30f);
        MakeShape("Pump", new Vector3(0f, 1f, 0f), 2f, Color.red);

        var picture = RenderAndRead(camera);

        Assert.True(IsRed(picture.GetPixel32(32, 24)), $"centre {picture.GetPixel32(32, 24)}");
        Assert.True(IsGreen(picture.GetPixel32(32, 4)), $"below {picture.GetPixel32(32, 4)}");
    }

    [Theory]
    [InlineData("object")]
    [InlineData("parent")]
    [InlineData("renderer")]
    public void Inactive_objects_and_disabled_renderers_are_not_drawn(string what)
    {
        var camera = MakeCamera();
        var parent = new SceneObject("Machine");
        var box = MakeShape("Motor", Vector3.zero, 4f, Color.red);
        box.Transform.SetParent(parent.Transform);
        // Each case switches off one thing alone; in the parent case the box itself stays active
        // and must still vanish with its parent.
        switch (what)
        {
            case "object":
                box.SceneObject.SetActive(false);
                break;
            case "parent":
                parent.SetActive(false);
                break;
            default:
                box.Enabled = false;
                break;
        }

        var picture = RenderAndRead(camera);

        Assert.Equal(0, Count(picture, IsRed));
        Assert.Equal(64 * 48, Count(picture, IsBackground));
    }

    [Fact]
    public void Objects_on_a_layer_outside_the_culling_mask_are_not_drawn()
    {
        var camera = MakeCamera();
        var box = MakeShape("Arrow", Vector3.zero, 4f, Color.red);
        box.SceneObject.Layer = 8;

        // Layer is an index and the mask a set of bits: layer 8 is bit 1 << 8, so the first mask
        // shows all but that layer and the second that layer only.
        camera.CullingMask = ~(1 << 8);
        Assert.Equal(0, Count(RenderAndRead(camera), IsRed));

        camera.CullingMask = 1 << 8;
        Assert.True(Count(RenderAndRead(camera), IsRed) > 100);
    }

    [Fact]
    public void A_line_renderer_draws_pixels_along_its_line_in_local_or_world_space()
    {
        var camera = MakeCamera();
        var holder = new SceneObject("Arrow");
        holder.Transform.position = new Vector3(0f, 2f, 0f);
        var line = holder.AddComponent<LineRenderer>();
        line.UseWorldSpace = false;
        line.PositionCount = 2;
        line.SetPositions([new Vector3(-4f, 0f, 0f), new Vector3(4f, 0f, 0f)]);
        line.WidthMultiplier = 0.8f;
        line.SharedMaterial = new Material { Color = Color.red };

        var picture = RenderAndRead(camera);

        // y = 2 at depth 10 lies about 8 pixels above the centre row; the line spans most of the width.
        var row = Enumerable.Range(0, 48).MaxBy(y => Count(picture, IsRed, y0: y, y1: y + 1));
        Assert.InRange(row, 30, 34);
        // At depth 10 a unit is about 4.2 pixels, so the 8 units of line cover about 33 columns.
        Assert.InRange(Count(picture, IsRed, y0: row, y1: row + 1), 20, 40);
        Assert.Equal(0, Count(picture, IsRed, y1: 24));

        // In world space the points stand as given and the holder's height of 2 no longer counts,
        // so the line moves to y 0, on the border between rows 23 and 24.
        line.UseWorldSpace = true;
        picture = RenderAndRead(camera);
        Assert.True(IsRed(picture.GetPixel32(32, 24)) || IsRed(picture.GetPixel32(32, 23)));
    }

    [Fact]
    public void A_looped_line_closes_its_shape()
    {
        var camera = MakeCamera();
        var line = new SceneObject("Frame").AddComponent<LineRenderer>();
        line.PositionCount = 3;
        line.SetPositions([new Vector3(-3f, -2f, 0f), new Vector3(3f, -2f, 0f), new Vector3(0f, 2f, 0f)]);
        line.WidthMultiplier = 0.6f;
        line.SharedMaterial = new Material { Color = Color.red };

        var open = Count(RenderAndRead(camera), IsRed);
        line.Loop = true;
        var closed = Count(RenderAndRead(camera), IsRed);

        // Closing adds the edge from the last point (0, 2) to the first (-3, -2), 5 units or about
        // 21 pixels long, which is well over the margin of 10.
        Assert.True(closed > open + 10, $"open {open}, closed {closed}");
    }

    [Fact]
    public void A_faded_material_blends_with_the_background_and_an_opaque_one_ignores_its_alpha()
    {
        var camera = MakeCamera();
        var box = MakeShape("Ghost", Vector3.zero, 4f, new Color(1f, 0f, 0f, 0.5f));

        var opaque = RenderAndRead(camera).GetPixel32(32, 24);
        Fade(box);
        var faded = RenderAndRead(camera).GetPixel32(32, 24);

        Assert.True(IsRed(opaque));
        // Half of 255 is about 127. A back face blended in at full colour as well would lift red
        // to about 191, so the range also rules out such a second layer.
        Assert.InRange((int)faded.r, 110, 145);
        Assert.InRange((int)faded.b, 110, 145);
    }

    [Theory]
    [InlineData(-30f, 35f)]
    [InlineData(-47.3f, 12.9f)]
    [InlineData(20f, -61f)]
    public void The_faces_of_a_faded_turned_box_meet_without_a_gap_or_an_overlap(float pitch, float yaw)
    {
        var camera = MakeCamera();
        var box = MakeShape("Ghost", new Vector3(0.37f, -0.21f, 0f), 4f, new Color(1f, 0f, 0f, 0.5f));
        box.Transform.rotation = Quaternion.Euler(pitch, yaw, 0f);
        Fade(box);

        var picture = RenderAndRead(camera);

        // A gap shows the background inside the box's outline; an overlap blends twice, a colour of its own.
        var colours = new HashSet<Color32>();
        for (var y = 0; y < picture.Height; y++)
        {
            var runs = 0;
            var inside = false;
            for (var x = 0; x < picture.Width; x++)
            {
                var c = picture.GetPixel32(x, y);
                var face = !IsBackground(c);
                if (face)
                {
                    colours.Add(c);
                    // A run begins where a face pixel follows a background one. The outline of a
                    // box is convex, so a row may enter it once only.
                    runs += inside ? 0 : 1;
                }

                inside = face;
            }

            Assert.True(runs <= 1, $"row {y} is cut into {runs} runs");
        }

        // At most three faces of a box can be seen at once, each in one shade, so a fourth colour
        // means some pixels were blended twice.
        Assert.InRange(colours.Count, 2, 3);
    }

    [Fact]
    public void A_zero_projection_draws_nothing_and_the_clear_colour_stays()
    {
        var camera = MakeCamera();
        MakeShape("Motor", Vector3.zero, 4f, Color.red);
        // A zero matrix sends each point to w = 0, which gives no place on the screen; the shape
        // has to be dropped while the clearing still happens.
        camera.ProjectionMatrix = Matrix4x4.zero;

        var picture = RenderAndRead(camera);

        Assert.Equal(64 * 48, Count(picture, IsBackground));
    }

    [Fact]
    public void Objects_behind_the_camera_or_beyond_the_far_plane_are_clipped_and_one_across_the_near_plane_is_cut()
    {
        var camera = MakeCamera();
        camera.FarClipPlane = 20f;
        MakeShape("Behind", new Vector3(0f, 0f, -15f), 2f, Color.green);
        MakeShape("Beyond", new Vector3(0f, 0f, 30f), 8f, Color.green);
        // The camera stands at z -10 with its near plane at z -9.7, and this box runs from -10 to
        // -9. Its top at y -0.4 is below the axis, so some of what lies beyond the plane stays in
        // view.
        var across = MakeShape("Across", new Vector3(0f, -0.9f, -9.5f), 1f, Color.red);

        var picture = RenderAndRead(camera);

        Assert.Equal(0, Count(picture, IsGreen));
        Assert.True(Count(picture, IsRed) > 0);
        // With that box off the whole picture must be background, which shows that the other two
        // left nothing in any colour.
        across.Enabled = false;
        Assert.Equal(64 * 48, Count(RenderAndRead(camera), IsBackground));
    }

    [Theory]
    [InlineData(MeshShape.Box)]
    [InlineData(MeshShape.Cylinder)]
    [InlineData(MeshShape.Quad)]
    public void Every_shape_draws_and_turned_faces_are_darker(MeshShape shape)
    {
        var camera = MakeCamera();
        var renderer = MakeShape("Shape", Vector3.zero, 4f, Color.red, shape);
        // The quad lies flat when unturned, as the floors here do, so it needs a steeper tilt to
        // show its face to the camera.
        renderer.Transform.rotation = Quaternion.Euler(shape == MeshShape.Quad ? -60f : -30f, 35f, 0f);

        var picture = RenderAndRead(camera);

        var lit = Count(picture, c => c.r > 40 && c.g < 10 && c.b < 10);
        Assert.True(lit > 100, $"{lit} pixels");
        Assert.True(Count(picture, c => c.r is > 40 and < 240 && c.b < 10) > 0, "some face is shaded darker");
    }

    [Fact]
    public void A_camera_without_a_target_renders_into_the_screens_picture()
    {
        var (width, height) = (Device.ScreenWidth, Device.ScreenHeight);
        // A camera without a target takes its size from the screen, so this is set before the
        // camera is made; the values are static and are put back in the finally block.
        Device.ScreenWidth = 40;
        Device.ScreenHeight = 30;
        try
        {
            var camera = MakeCamera(withTarget: false);
            MakeShape("Motor", Vector3.zero, 4f, Color.red);

            camera.Render();
            RenderTexture.Active = null;
            var picture = new Texture2D(40, 30);
            picture.ReadPixels(new Rect(0f, 0f, 40f, 30f), 0, 0);

            Assert.True(IsRed(picture.GetPixel32(20, 15)));
            Assert.True(IsBackground(picture.GetPixel32(0, 0)));
        }
        finally
        {
            Device.ScreenWidth = width;
            Device.ScreenHeight = height;
        }
    }

    [Fact]
    public void Reading_a_part_of_a_render_texture_lands_at_the_given_offset_and_skips_what_lies_outside()
    {
        var camera = MakeCamera();
        MakeShape("Motor", Vector3.zero, 4f, Color.red);
        camera.Render();
        RenderTexture.Active = camera.TargetTexture;
        var picture = new Texture2D(20, 20);

        // The part starts at (27, 19), inside the red box, and lands at (5, 15). Only columns 5 to
        // 19 and rows 15 to 19 fit the 20 × 20 picture, so 15 × 5 pixels are written and the rest
        // keep alpha 0.
        picture.ReadPixels(new Rect(27f, 19f, 40f, 10f), 5, 15);

        Assert.True(IsRed(picture.GetPixel32(5, 15)));
        Assert.Equal(0, picture.GetPixel32(5, 14).a);
        Assert.Equal(0, picture.GetPixel32(4, 15).a);
        Assert.Equal(15 * 5, Count(picture, c => c.a == 255));
    }

    [Theory]
    [InlineData(11)]
    [InlineData(23)]
    [InlineData(47)]
    public void Drawing_again_into_its_own_picture_gives_the_picture_a_whole_draw_gives(int seed)
    {
        // The camera under test draws again and again into its own picture; the other draws afresh each time.
        var camera = MakeCamera(160, 120);
        var fresh = MakeCamera(160, 120, tag: "Untagged");
        var other = MakeCamera(160, 120, tag: "Untagged", withTarget: false);
        other.Transform.position = new Vector3(3f, 2f, -9f);
        var motor = MakeShape("Motor", new Vector3(-2f, 0f, 0f), 3f, Color.red);
        var shaft = MakeShape("Shaft", new Vector3(1f, 0.5f, 1f), 1.5f, Color.green, MeshShape.Cylinder);
        var floor = MakeShape("Floor", new Vector3(0f, -3f, 2f), 8f, new Color(0.5f, 0.5f, 0.5f), MeshShape.Quad);
        var ghost = MakeShape("Ghost", new Vector3(2f, -1f, -1f), 2.5f, new Color(1f, 1f, 0f, 0.5f));
        Fade(ghost);
        var line = new SceneObject("Arrow").AddComponent<LineRenderer>();
        line.PositionCount = 3;
        line.SetPositions([new Vector3(-4f, 2f, 0f), new Vector3(0f, 3f, 0f), new Vector3(4f, 2f, 0f)]);
        line.WidthMultiplier = 0.3f;
        line.SharedMaterial = new Material { Color = Color.white };
        var random = new Random(seed);

        for (var step = 0; step < 300; step++)
        {
            // Values run from 0 to 11 and 11 has no case, so some steps draw an unchanged scene.
            var change = random.Next(12);
            switch (change)
            {
                case 0:
                    motor.Transform.position += new Vector3((float)(random.NextDouble() - 0.5), (float)(random.NextDouble() - 0.5) * 0.3f, 0f);
                    break;
                case 1:
                    shaft.Transform.rotation = Quaternion.Euler((float)random.NextDouble() * 90f, 0f, 90f);
                    break;
                case 2:
                    ghost.Transform.position += new Vector3(0f, 0f, (float)(random.NextDouble() - 0.5) * 4f);
                    break;
                case 3:
                    // The material is changed in place and none is assigned, so the new colour has
                    // to be noticed from the material's content.
                    motor.SharedMaterial!.Color = new Color((float)random.NextDouble(), 0.2f, 0.2f);
                    break;
                case 4:
                    shaft.SceneObject.SetActive(!shaft.SceneObject.ActiveSelf);
                    break;
                case 5:
                    line.SetPosition(1, new Vector3((float)(random.NextDouble() - 0.5) * 4f, 3f, 0f));
                    break;
                case 6:
                    // Another camera, looking from elsewhere, draws into the same picture meanwhile.
                    other.TargetTexture = camera.TargetTexture;
                    // The picture now holds a view the camera under test did not draw, and its
                    // next render has to replace all of it.
                    other.Render();
                    other.TargetTexture = null;
                    break;
                case 7:
                    floor.Transform.localScale = new Vector3(8f + (float)random.NextDouble(), 1f, 8f);
                    break;
                case 8:
                    motor.Transform.rotation = Quaternion.Euler(0f, (float)random.NextDouble() * 40f, (float)random.NextDouble() * 10f);
                    break;
                case 9:
                    // A change to the camera itself goes to both cameras, or their pictures would
                    // differ for a reason outside the test. The shapes are shared and need no such
                    // care.
                    camera.BackgroundColor = fresh.BackgroundColor = random.Next(2) == 0 ? Background : Color.black;
                    break;
                case 10:
                    camera.Transform.position = fresh.Transform.position = new Vector3((float)(random.NextDouble() - 0.5), 0f, -10f);
                    break;
            }

            // Releasing the texture makes this camera start from nothing, so its picture serves as
            // the reference.
            fresh.TargetTexture!.Release();
            var a = RenderAndRead(fresh).GetPixels32();
            var b = RenderAndRead(camera).GetPixels32();
            // Pixels come row by row, 160 wide, so i % 160 is the column and i / 160 the row from
            // the bottom; at most eight differences are reported.
            var diffs = Enumerable.Range(0, a.Length).Where(i => !a[i].Equals(b[i])).Select(i => $"({i % 160},{i / 160}) {a[i]} vs {b[i]}").Take(8).ToArray();
            Assert.True(diffs.Length == 0, $"step {step} after change {change}: " + string.Join("; ", diffs));
        }
    }
}
