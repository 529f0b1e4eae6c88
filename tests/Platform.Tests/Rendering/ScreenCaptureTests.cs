/*
 * Exercises ScreenCapture from scene to file: the main camera's view, the widgets painted over it,
 * region cuts, encoding and saving. Each test places objects in a virtual runtime, captures, and
 * then checks single pixels or counts them with the helpers from RenderScene. Widget rectangles
 * are measured from the top left but pictures from the bottom left, so Row converts between the
 * two. The private components at the end are minimal widgets that each make one painter call or
 * throw. Screen size and PNG compression are static settings, so the tests that change them must
 * put them back.
 */
using Platform.Tests.Storage;
using static Platform.Tests.Rendering.RenderScene;

namespace Platform.Tests.Rendering;

[Collection("App")]
public sealed class ScreenCaptureTests : IDisposable
{
    /// <summary>
    /// Pixel positions and counts in the tests depend on this size: the centre is (40, 30), and
    /// screen row 0 is picture row 59.
    /// </summary>
    private const int W = 80;
    private const int H = 60;

    private readonly Runtime runtime = Runtime.CreateVirtual();
    private readonly ErrorLogGuard guard = new();
    /// <summary>
    /// Field initialisers run before the constructor body, so this holds the size from before the
    /// constructor overwrites it.
    /// </summary>
    private readonly (int Width, int Height) screen = (Device.ScreenWidth, Device.ScreenHeight);

    public ScreenCaptureTests()
    {
        Device.ScreenWidth = W;
        Device.ScreenHeight = H;
    }

    /// <summary>
    /// The size is static and would otherwise carry over into later tests; it is restored first, so
    /// that happens even if disposing the guard throws.
    /// </summary>
    public void Dispose()
    {
        (Device.ScreenWidth, Device.ScreenHeight) = screen;
        guard.Dispose();
    }

    /// <summary>Screen rectangle (top-left origin) in picture pixels (bottom-left origin): the picture row of a screen row.</summary>
    private static int Row(int screenY) => H - 1 - screenY;

    [Fact]
    public void The_capture_is_the_main_cameras_view_with_the_widgets_painted_over_it()
    {
        // The camera gets no texture of its own, so its view belongs to the screen that is
        // captured.
        MakeCamera(withTarget: false);
        MakeShape("Motor", Vector3.zero, 4f, Color.red);
        var panel = new SceneObject("Panel").AddComponent<Fill>();
        panel.Area = new Rect(5f, 5f, 20f, 10f);
        panel.Colour = Color.green;

        var picture = ScreenCapture.Capture();

        Assert.Equal((W, H), (picture.Width, picture.Height));
        Assert.True(IsRed(picture.GetPixel32(W / 2, H / 2)), $"centre {picture.GetPixel32(W / 2, H / 2)}");
        Assert.True(IsGreen(picture.GetPixel32(10, Row(10))), $"panel {picture.GetPixel32(10, Row(10))}");
        // The panel is 20 × 10, so exactly 200 green pixels mean that it is neither scaled, cut
        // nor blurred at its edges.
        Assert.Equal(200, Count(picture, IsGreen));
        Assert.True(IsBackground(picture.GetPixel32(70, Row(55))));
    }

    [Fact]
    public void Widgets_paint_in_hierarchy_pre_order_and_only_when_enabled_on_active_objects()
    {
        var back = new SceneObject("Back").AddComponent<Fill>();
        back.Area = new Rect(0f, 0f, 40f, 40f);
        back.Colour = Color.red;
        var front = new SceneObject("Front").AddComponent<Fill>();
        front.Transform.SetParent(back.Transform);
        front.Area = new Rect(10f, 10f, 10f, 10f);
        front.Colour = Color.green;
        var hidden = new SceneObject("Hidden").AddComponent<Fill>();
        hidden.Area = new Rect(50f, 0f, 10f, 10f);
        hidden.Colour = Color.green;
        hidden.SceneObject.SetActive(false);
        var disabled = new SceneObject("Disabled").AddComponent<Fill>();
        disabled.Area = new Rect(50f, 20f, 10f, 10f);
        disabled.Colour = Color.green;
        disabled.Enabled = false;

        // Pre-order: a child paints after its parent, wherever its parent stands among the roots.
        back.Transform.SetSiblingIndex(1);
        var picture = ScreenCapture.Capture();

        // Only Front's 10 × 10 pixels count. Hidden or Disabled would add 100 each, and painting
        // Back after Front would cover the green and leave none.
        Assert.Equal(100, Count(picture, IsGreen));
        Assert.True(IsGreen(picture.GetPixel32(15, Row(15))));
        Assert.True(IsRed(picture.GetPixel32(5, Row(5))));
        // This point lies inside Hidden's rectangle, and with no camera in the scene it must stay
        // opaque black.
        Assert.Equal(new Color32(0, 0, 0, 255), picture.GetPixel32(55, Row(5)));
    }

    [Fact]
    public void Without_a_main_camera_the_widgets_are_painted_on_black()
    {
        // The camera carries another tag, so it is not the main one; if the capture used it all
        // the same, the red shape and blue background would show.
        MakeCamera(tag: "Untagged", withTarget: false);
        MakeShape("Motor", Vector3.zero, 4f, Color.red);

        var picture = ScreenCapture.Capture();

        Assert.Equal(W * H, Count(picture, c => c is { r: 0, g: 0, b: 0, a: 255 }));
    }

    [Theory]
    [InlineData(TextAnchor.UpperLeft)]
    [InlineData(TextAnchor.MiddleCenter)]
    [InlineData(TextAnchor.LowerRight)]
    public void Text_puts_pixels_inside_its_rectangle_and_nowhere_else(TextAnchor anchor)
    {
        var label = new SceneObject("Label").AddComponent<Label>();
        label.Area = new Rect(10f, 10f, 60f, 30f);
        label.Anchor = anchor;

        var picture = ScreenCapture.Capture();

        static bool Lit(Color32 c) => c.r > 60;
        // Screen rows 10 to 39 are picture rows 49 down to 20. Count excludes its upper bound,
        // hence the + 1 on the row and 70 as the column after the last.
        var inside = Count(picture, Lit, 10, Row(39), 70, Row(10) + 1);
        Assert.True(inside > 30, $"{inside} lit pixels");
        // Equal counts for the rectangle and the whole picture prove that no lit pixel lies
        // outside.
        Assert.Equal(inside, Count(picture, Lit));

        // The anchor moves the text inside the 60 × 30 rectangle centred at (40, 25): compare the lit pixels' centre.
        var (sumX, sumY) = (0.0, 0.0);
        // Sums the lit positions with y turned back to run downwards, so that they compare
        // directly with the rectangle's centre.
        for (var y = 0; y < H; y++)
        {
            for (var x = 0; x < W; x++)
            {
                if (Lit(picture.GetPixel32(x, y)))
                {
                    (sumX, sumY) = (sumX + x, sumY + (H - 1 - y));
                }
            }
        }

        // The division is sound because inside is above 30 by now, and it equals the number of
        // pixels summed since none lie outside the rectangle.
        var (cx, cy) = (sumX / inside, sumY / inside);
        // Corner anchors must only pull the centre to their side of (40, 25), whereas the middle
        // anchor must keep it within 4 pixels. Smaller y is higher up here, so UpperLeft expects
        // both differences to be negative.
        var (wantX, wantY) = anchor switch
        {
            TextAnchor.UpperLeft => (Math.Sign(cx - 40.0) == -1, Math.Sign(cy - 25.0) == -1),
            TextAnchor.LowerRight => (Math.Sign(cx - 40.0) == 1, Math.Sign(cy - 25.0) == 1),
            _ => (Math.Abs(cx - 40.0) < 4.0, Math.Abs(cy - 25.0) < 4.0),
        };
        Assert.True(wantX && wantY, $"text centre ({cx:F1}, {cy:F1})");
    }

    [Fact]
    public void The_text_face_is_dejavu_sans()
    {
        // Asks the typeface in use for its family, so a substituted font fails here by name and
        // not through shifted pixels elsewhere.
        Assert.Equal("DejaVu Sans", SkiaPainter2D.Typeface.FamilyName);
    }

    [Fact]
    public void Images_are_drawn_scaled_into_their_rectangle_and_tinted()
    {
        // A white source takes on exactly the tint. Drawn unscaled it would cover 4 pixels instead
        // of 100, and drawn untinted it would fail IsGreen because its red is 255.
        var picture = new Texture2D(2, 2);
        picture.Fill(Color.white);
        var image = new SceneObject("Logo").AddComponent<Picture>();
        image.Image = picture;
        image.Area = new Rect(20f, 20f, 10f, 10f);
        image.Tint = Color.green;

        var shot = ScreenCapture.Capture();

        Assert.Equal(100, Count(shot, IsGreen));
        Assert.True(IsGreen(shot.GetPixel32(25, Row(25))));
    }

    [Fact]
    public void A_failing_widget_is_logged_and_the_others_still_paint()
    {
        guard.Expect("InvalidOperationException in Broken");
        new SceneObject("Broken").AddComponent<Broken>();
        var panel = new SceneObject("Panel").AddComponent<Fill>();
        panel.Area = new Rect(0f, 0f, 10f, 10f);
        panel.Colour = Color.green;

        var picture = ScreenCapture.Capture();

        // The full panel shows that the exception did not end the painting, and the single error
        // line shows that it was logged once.
        Assert.Equal(100, Count(picture, IsGreen));
        Assert.Single(guard.Capture.Lines(LogLevel.Error));
    }

    [Fact]
    public void A_region_capture_cuts_the_screen_by_bottom_left_pixels()
    {
        var panel = new SceneObject("Panel").AddComponent<Fill>();
        // The panel's top is at screen row 50, so it fills picture rows 0 to 9, the bottom-left
        // corner.
        panel.Area = new Rect(0f, H - 10f, 10f, 10f);
        panel.Colour = Color.green;

        // The region starts 5 pixels left of the screen, so of its 20 columns only 0 to 14 remain,
        // while all 20 rows fit.
        var part = ScreenCapture.Capture(new Rect(-5f, 0f, 20f, 20f));

        Assert.Equal((15, 20), (part.Width, part.Height));
        Assert.Equal(100, Count(part, IsGreen, 0, 0, 10, 10));
        // A region wholly beyond the right edge and one with a NaN coordinate both give an empty
        // picture instead of an exception.
        Assert.Equal((0, 0), (ScreenCapture.Capture(new Rect(100f, 0f, 5f, 5f)).Width, ScreenCapture.Capture(new Rect(float.NaN, 0f, 5f, 5f)).Height));
    }

    [Fact]
    public void Saved_screenshots_decode_again_and_no_temporary_file_is_left()
    {
        MakeCamera(withTarget: false);
        MakeShape("Motor", Vector3.zero, 4f, Color.red);
        using var folder = new TempFolder();
        var png = folder.File(Path.Combine("Pictures", "machine.png"));
        var jpg = folder.File(Path.Combine("Pictures", "Untitled.jpg"));

        Assert.True(ScreenCapture.SavePng(png));
        Assert.True(ScreenCapture.SaveJpg(jpg, 90));

        foreach (var file in new[] { png, jpg })
        {
            var back = new Texture2D();
            Assert.True(back.LoadImage(File.ReadAllBytes(file)));
            Assert.Equal((W, H), (back.Width, back.Height));
            // IsRed allows a margin in each channel, so the same check holds for the JPG, whose
            // colours are not kept exactly.
            Assert.True(IsRed(back.GetPixel32(W / 2, H / 2)));
        }

        // A temporary file left beside the two pictures would make the count three.
        Assert.Equal(2, Directory.GetFiles(folder.File("Pictures")).Length);
    }

    [Fact]
    public void A_widget_can_show_what_another_camera_rendered_into_its_texture()
    {
        MakeCamera(withTarget: false);
        var side = MakeCamera(tag: "Untagged");
        side.Enabled = false;
        MakeShape("Motor", Vector3.zero, 6f, Color.red);
        // Must run while the shape still exists. The shape is destroyed before the capture, so red
        // there can come only from this texture and not from the main camera.
        side.Render();
        var view = new SceneObject("View").AddComponent<Picture>();
        view.Area = new Rect(0f, 0f, 20f, 20f);
        view.Image = side.TargetTexture!;
        SceneObject.Destroy(SceneObject.Find("Motor"));
        runtime.Step();

        var picture = ScreenCapture.Capture();

        Assert.True(IsRed(picture.GetPixel32(10, Row(10))), $"view {picture.GetPixel32(10, Row(10))}");
        Assert.True(IsBackground(picture.GetPixel32(60, Row(40))));
    }

    // A screen with a shape and a widget over it, captured twice: one picture only encoded, the other read first.
    private (Texture2D Encoded, Texture2D Read) TwoCaptures(Rect? region)
    {
        MakeCamera(withTarget: false);
        MakeShape("Motor", Vector3.zero, 4f, Color.red);
        var panel = new SceneObject("Panel").AddComponent<Fill>();
        panel.Area = new Rect(5f, 5f, 20f, 10f);
        // The three channels differ, so a mix-up of their order in one of the two pictures would
        // show when they are compared.
        panel.Colour = new Color(0.2f, 0.8f, 0.4f, 1f);
        // Nothing in the scene changes between the two captures, so the callers may demand equal
        // pixels and equal files.
        var encoded = region is { } r ? ScreenCapture.Capture(r) : ScreenCapture.Capture();
        var read = region is { } q ? ScreenCapture.Capture(q) : ScreenCapture.Capture();
        // Reading a single pixel is enough to make this picture drop Held and use its own pixels.
        _ = read.GetPixel32(0, 0);
        return (encoded, read);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_capture_goes_to_the_encoder_as_rendered_and_gives_the_same_files_as_its_pixels(bool region)
    {
        // The region covers picture columns 3 to 52 and rows 2 to 41. That takes in the shape at
        // the centre but not the panel, whose lowest row is 45.
        var (encoded, read) = TwoCaptures(region ? new Rect(3f, 2f, 50f, 40f) : null);

        // The one only encoded keeps the renderer's pixels; the one read has its own.
        Assert.NotNull(encoded.Held);
        Assert.Null(read.Held);
        Assert.Equal(read.EncodeToJPG(), encoded.EncodeToJPG());
        Assert.Equal(read.EncodeToPNG(), encoded.EncodeToPNG());
        Assert.Equal(read.EncodeToPNG(PngCompression.Fast), encoded.EncodeToPNG(PngCompression.Fast));
        // Encoding three times must not have made the picture give up the held pixels; only the
        // read below does.
        Assert.NotNull(encoded.Held);

        // Read afterwards, its pixels are those of the other (bottom-left origin).
        Assert.Equal(read.GetPixels32(), encoded.GetPixels32());
        Assert.Null(encoded.Held);
    }

    [Fact]
    public void A_fast_png_holds_the_same_pixels_and_the_host_can_ask_it_of_saved_screenshots()
    {
        var (encoded, _) = TwoCaptures(null);
        var smallest = new Texture2D();
        var fast = new Texture2D();
        Assert.True(smallest.LoadImage(encoded.EncodeToPNG()));
        Assert.True(fast.LoadImage(encoded.EncodeToPNG(PngCompression.Fast)));
        // Compares decoded pixels, because the compression level may change the bytes of the file
        // but not the picture.
        Assert.Equal(smallest.GetPixels32(), fast.GetPixels32());

        using var folder = new TempFolder();
        try
        {
            var path = folder.File("screen.png");
            ScreenCapture.PngCompression = PngCompression.Fast;
            Assert.True(ScreenCapture.SavePng(path));
            // The scene is unchanged since the earlier capture, so equal bytes show that SavePng
            // followed the static setting.
            Assert.Equal(encoded.EncodeToPNG(PngCompression.Fast), File.ReadAllBytes(path));
            // The reset hooks must bring the setting back to its default, which the next line
            // checks before the finally block could hide a failure.
            ResetHooks.RunAll();
            Assert.Equal(PngCompression.Smallest, ScreenCapture.PngCompression);
        }
        finally
        {
            // Restores the setting even when an assertion above fails, so later tests do not save
            // with fast compression.
            ScreenCapture.PngCompression = PngCompression.Smallest;
        }
    }

    /// <summary>
    /// Fills its area with one colour; with whole-number edges the pixel count is width × height,
    /// which the tests rely on.
    /// </summary>
    private sealed class Fill : Component, IScreenWidget
    {
        public Rect Area { get; set; }

        public Color Colour { get; set; }

        public void Paint(IPainter2D painter) => painter.FillRect(Area, Colour);
    }

    /// <summary>
    /// The text pairs a tall capital with a letter that reaches below the baseline, so its pixels
    /// spread over both.
    /// </summary>
    private sealed class Label : Component, IScreenWidget
    {
        public Rect Area { get; set; }

        public TextAnchor Anchor { get; set; }

        public void Paint(IPainter2D painter) => painter.DrawText(Area, "Hg", Color.white, 20f, Anchor);
    }

    private sealed class Picture : Component, IScreenWidget
    {
        public Texture? Image { get; set; }

        public Rect Area { get; set; }

        public Color Tint { get; set; } = Color.white;

        /// <summary>
        /// Image has no default, so a test has to set it before capturing.
        /// </summary>
        public void Paint(IPainter2D painter) => painter.DrawImage(Area, Image!, Tint);
    }

    private sealed class Broken : Component, IScreenWidget
    {
        public void Paint(IPainter2D painter) => throw new InvalidOperationException("no paint");
    }
}
