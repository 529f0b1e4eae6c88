/*
 * Checks drawn results by their pixels: a test builds a small scene with the base class's helpers,
 * captures the screen and samples points chosen to tell right from wrong. The canvas centre is at
 * (960, 540), so a child of the canvas at (x, y) has its centre at (960 + x, 540 + y). The vector
 * picture tests also read textures directly and use the guard's log to check when and how often a
 * failure is reported.
 */
namespace Platform.Tests.UI;

/// <summary>What the screen capture shows of masks, scroll views, unusable controls, toggles and vector pictures.</summary>
[Collection("App")]
public sealed class WidgetLookTests : UiTestBase
{
    private static readonly Color Red = new(0.9f, 0.1f, 0.1f);
    private static readonly Color Blue = new(0.13f, 0.42f, 0.75f);

    /// <summary>The captured pixel at screen point (x, y), y up from the bottom edge.</summary>
    private static Color32 Pixel(Texture2D picture, int x, int y) => picture.GetPixel32(x, y);

    /// <summary>
    /// The limits leave room for blending and rounding: Red is about (230, 26, 26) in bytes and
    /// passes, while Blue fails on its red channel and white on its green.
    /// </summary>
    private static bool IsRed(Color32 c) => c.r > 180 && c.g < 80 && c.b < 80;

    private static SceneObject Filled(SceneObject parent, string name, Vector2 position, Vector2 size, Color colour)
    {
        var o = NewChild(parent, name, position, size);
        o.AddComponent<Image>().Color = colour;
        return o;
    }

    /// <summary>
    /// The row covers y 490 to 590 and the button y 430 to 530. The sample at y 500 lies in both,
    /// the one at 470 only in the button, so the mask alone decides whether the second is red.
    /// </summary>
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_masked_objects_children_are_cut_at_its_edge(bool masked)
    {
        // A collapsed row (100 high) whose button hangs below it.
        var canvas = NewCanvas();
        var row = NewChild(canvas, "Row", Vector2.zero, new Vector2(400f, 100f));
        if (masked)
        {
            row.AddComponent<RectMask>();
        }

        Filled(row, "Button", new Vector2(0f, -60f), new Vector2(200f, 100f), Red);

        var picture = ScreenCapture.Capture();

        Assert.True(IsRed(Pixel(picture, 960, 500)), "inside the row the button shows");
        Assert.Equal(!masked, IsRed(Pixel(picture, 960, 470)));
    }

    /// <summary>
    /// The viewport covers y 440 to 640 and the last row y 400 to 480, so the samples at 450 and
    /// 430 fall on either side of the viewport's lower edge. No RectMask is added: the ScrollRect
    /// has to do the cutting.
    /// </summary>
    [Fact]
    public void A_scroll_views_content_ends_at_the_viewports_edge()
    {
        var canvas = NewCanvas();
        var view = NewChild(canvas, "View", Vector2.zero, new Vector2(400f, 200f));
        var content = NewChild(view, "Content", Vector2.zero, new Vector2(400f, 400f));
        view.AddComponent<ScrollRect>().Content = content.GetComponent<RectTransform>();
        Filled(content, "LastRow", new Vector2(0f, -100f), new Vector2(400f, 80f), Red);

        var picture = ScreenCapture.Capture();

        Assert.True(IsRed(Pixel(picture, 960, 450)), "the row's part inside the viewport shows");
        Assert.False(IsRed(Pixel(picture, 960, 430)), "the row's part below the viewport is cut");
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_button_that_cannot_be_used_is_drawn_grey_and_its_caption_keeps_its_colour(bool interactable)
    {
        var canvas = NewCanvas();
        var button = Filled(canvas, "Save", Vector2.zero, new Vector2(300f, 100f), Blue);
        button.AddComponent<Button>().Interactable = interactable;
        var caption = NewChild(button, "Label", new Vector2(0f, 0f), new Vector2(300f, 100f)).AddComponent<Text>();
        // Solid blocks, so that the sample at the button's centre meets filled glyphs and not a
        // gap in a letter.
        caption.Value = "██";
        caption.FontSize = 60f;
        caption.Color = Red;
        caption.Alignment = TextAnchor.MiddleCenter;

        var picture = ScreenCapture.Capture();

        // The button starts at x 810, so this point is 20 px inside it and clear of the centred
        // caption. Blue is about (33, 107, 191), far from the near-equal channels that count as
        // grey.
        var area = Pixel(picture, 830, 540);
        var grey = Math.Abs(area.r - area.b) < 12 && Math.Abs(area.g - area.b) < 12;
        Assert.Equal(!interactable, grey);
        Assert.True(IsRed(Pixel(picture, 960, 540)), "the caption stays readable in its colour");
    }

    [Fact]
    public void A_toggle_shows_whether_it_is_on_unless_its_own_pictures_do()
    {
        var canvas = NewCanvas();
        var on = Filled(canvas, "Https", new Vector2(0f, 100f), new Vector2(380f, 80f), Color.white).AddComponent<Toggle>();
        var off = Filled(canvas, "Http", new Vector2(0f, -100f), new Vector2(380f, 80f), Color.white).AddComponent<Toggle>();
        var silent = Filled(canvas, "Own", new Vector2(0f, -300f), new Vector2(380f, 80f), Color.white).AddComponent<Toggle>();
        // This toggle is switched on as well, so only ShowsState can be what keeps its box and
        // frame away.
        silent.ShowsState = false;
        silent.IsOn = true;
        on.IsOn = true;

        var picture = ScreenCapture.Capture();

        // The box at the left edge: green when on, white with a grey outline when off.
        static bool Green(Color32 c) => c.g > 120 && c.r < 80 && c.b < 110;
        // The on toggle covers x 770 to 1150 and y 600 to 680. The samples are 20 px in from its
        // left edge for the box, and 2 px below its top edge for the frame.
        Assert.True(Green(Pixel(picture, 960 - 190 + 20, 640 - 5)), "the on toggle's box is green");
        Assert.True(Green(Pixel(picture, 960, 640 + 38)), "the on toggle is framed");
        Assert.False(Green(Pixel(picture, 960 - 190 + 20, 440 - 5)), "the off toggle's box is not green");
        Assert.False(Green(Pixel(picture, 960, 440 + 38)), "the off toggle has no frame");
        // At (789, 419), near the box's lower edge. The background is white, so a red channel
        // under 160 can only come from something drawn over it.
        var outline = Pixel(picture, 960 - 190 + 19, 440 - 22 + 1);
        Assert.True(outline.r < 160, "the off toggle's box has an outline");
        Assert.False(Green(Pixel(picture, 960, 240 + 38)), "a toggle whose pictures show its state paints nothing of its own");
        Assert.Equal(new Color32(255, 255, 255, 255), Pixel(picture, 960 - 190 + 20, 240 - 5));
    }

    [Fact]
    public void A_vector_picture_is_drawn_once_per_size_and_fills_its_image()
    {
        VectorPictures.AddSource(typeof(WidgetLookTests).Assembly);
        var small = VectorPictures.Texture("TestDisc", 40, 40);
        var again = VectorPictures.Texture("TestDisc", 40, 40);
        var wide = VectorPictures.Texture("TestDisc", 80, 40);

        Assert.NotNull(small);
        Assert.Same(small, again);
        Assert.True(IsRed(small!.GetPixel32(20, 20)), "the disc's middle");
        Assert.Equal(0, small.GetPixel32(0, 0).a);

        // Scaled to fit and centred: the disc stands in the middle of a wide picture.
        Assert.True(IsRed(wide!.GetPixel32(40, 20)));
        // The disc can be at most 40 px across here, which puts it between x 20 and 60. A picture
        // stretched to the full width would cover x 8 and fail.
        Assert.Equal(0, wide.GetPixel32(8, 20).a);

        var canvas = NewCanvas();
        var image = NewChild(canvas, "Sign", Vector2.zero, new Vector2(40f, 40f)).AddComponent<Image>();
        image.Sprite = VectorPictures.Sprite("TestDisc", 40, 40);
        Assert.True(IsRed(Pixel(ScreenCapture.Capture(), 960, 540)));
    }

    [Theory]
    [InlineData("TestBroken", "could not be read")]
    [InlineData("TestNotSvg", "could not be read (its root element is <html>, not <svg>)")]
    [InlineData("NoSuchPicture", "is not in the package")]
    public void A_broken_or_missing_picture_gives_none_with_one_error_line(string name, string says)
    {
        VectorPictures.AddSource(typeof(WidgetLookTests).Assembly);
        // The guard fails the test on dispose for an error line that was not expected, so the text
        // is announced here.
        Guard.Expect(says);

        Assert.Null(VectorPictures.Texture(name, 32, 32));
        // A second size must not log again: the failure is reported once per name, not once per
        // size.
        Assert.Null(VectorPictures.Texture(name, 64, 64));

        var error = Assert.Single(Guard.Capture.Lines(LogLevel.Error), l => l.Contains(name, StringComparison.Ordinal));
        Assert.Contains(says, error, StringComparison.Ordinal);
    }

    [Fact]
    public void A_deferred_picture_is_drawn_when_first_read_or_shown()
    {
        VectorPictures.AddSource(typeof(WidgetLookTests).Assembly);
        // No other test in this class uses the sizes 44 and 46, so the result does not depend on
        // pictures drawn elsewhere.
        var deferred = VectorPictures.Deferred("TestDisc", 44, 44);

        Assert.NotNull(deferred);
        // The size is known from the request, and the pixel reads below are what call for the
        // drawing.
        Assert.Equal((44, 44), (deferred!.Width, deferred.Height));
        Assert.Same(deferred, VectorPictures.Deferred("TestDisc", 44, 44));
        Assert.True(IsRed(deferred.GetPixel32(22, 22)), "the disc's middle");
        Assert.Equal(0, deferred.GetPixel32(0, 0).a);

        var canvas = NewCanvas();
        var image = NewChild(canvas, "Sign", Vector2.zero, new Vector2(46f, 46f)).AddComponent<Image>();
        image.Sprite = VectorPictures.DeferredSprite("TestDisc", 46, 46);
        Assert.True(IsRed(Pixel(ScreenCapture.Capture(), 960, 540)));
    }

    [Fact]
    public void A_deferred_picture_that_does_not_parse_is_logged_once_when_shown_and_draws_nothing()
    {
        VectorPictures.AddSource(typeof(WidgetLookTests).Assembly);
        Guard.Expect("could not be read");
        var deferred = VectorPictures.Deferred("TestBrokenShownLate", 32, 32);

        Assert.NotNull(deferred);
        // The source exists, so a texture is handed out, and its parse error stays unseen until a
        // pixel is read.
        Assert.DoesNotContain(Guard.Capture.Lines(LogLevel.Error), l => l.Contains("TestBrokenShownLate", StringComparison.Ordinal));

        Assert.Equal(0, deferred!.GetPixel32(16, 16).a);
        // The second size is transparent too and adds no error line, as the single match below
        // confirms.
        Assert.Equal(0, VectorPictures.Deferred("TestBrokenShownLate", 64, 64)!.GetPixel32(32, 32).a);
        var error = Assert.Single(Guard.Capture.Lines(LogLevel.Error), l => l.Contains("TestBrokenShownLate", StringComparison.Ordinal));
        Assert.Contains("could not be read", error, StringComparison.Ordinal);
    }

    [Fact]
    public void A_deferred_picture_missing_from_the_package_gives_none_at_once()
    {
        VectorPictures.AddSource(typeof(WidgetLookTests).Assembly);
        Guard.Expect("is not in the package");

        // Presence in the package is checked on the request itself, so a missing picture gives
        // null and its error line without any pixel being read.
        Assert.Null(VectorPictures.Deferred("NoSuchDeferredPicture", 32, 32));
        Assert.Single(Guard.Capture.Lines(LogLevel.Error), l => l.Contains("NoSuchDeferredPicture", StringComparison.Ordinal));
    }
}
