/*
 * Checks how rectangles are computed from anchors, pivots and sizes, and what graphics hand to a
 * painter. The layout tests read screen rects, which have y pointing up, on a screen of 1920 by
 * 1080 unless a test changes it. The paint tests call Paint with a RecordingPainter, which keeps
 * the calls it gets, so no pixels are needed. On the way to the painter a rect is flipped to y
 * down and scaled to the painter's size, and the colour takes in the alpha of the canvas groups
 * above.
 */
namespace Platform.Tests.UI;

[Collection("App")]
public sealed class LayoutAndPaintTests : UiTestBase
{
    private readonly SceneObject canvas;

    public LayoutAndPaintTests() => canvas = NewCanvas();

    /// <summary>
    /// The pivot lands at the anchor point plus the anchored position, and the size is the anchors'
    /// span plus sizeDelta. "centred": 960 + 10 - 50 = 920 and 540 + 20 - 25 = 535. "stretched with
    /// margins": 1920 - 40 = 1880 wide, which leaves 20 on either side. "full width band": its
    /// pivot is at y 640, so its lower edge is at 600.
    /// </summary>
    public static TheoryData<string, Vector2, Vector2, Vector2, Vector2, Vector2, Rect> Layouts => new()
    {
        // name, anchorMin, anchorMax, pivot, anchoredPosition, sizeDelta, expected screen rect (y up)
        { "centred", new(0.5f, 0.5f), new(0.5f, 0.5f), new(0.5f, 0.5f), new(10f, 20f), new(100f, 50f), new Rect(920f, 535f, 100f, 50f) },
        { "top left corner", new(0f, 1f), new(0f, 1f), new(0f, 1f), new(20f, -30f), new(200f, 100f), new Rect(20f, 950f, 200f, 100f) },
        { "stretched with margins", Vector2.zero, Vector2.one, new(0.5f, 0.5f), Vector2.zero, new(-40f, -20f), new Rect(20f, 10f, 1880f, 1060f) },
        { "full width band", new(0f, 0.5f), new(1f, 0.5f), new(0.5f, 0.5f), new(0f, 100f), new(0f, 80f), new Rect(0f, 600f, 1920f, 80f) },
    };

    [Theory]
    [MemberData(nameof(Layouts))]
    public void A_rect_is_laid_out_in_its_parents_rectangle(string name, Vector2 anchorMin, Vector2 anchorMax, Vector2 pivot, Vector2 position, Vector2 size, Rect expected)
    {
        var rect = NewChild(canvas, name).GetComponent<RectTransform>()!;
        rect.AnchorMin = anchorMin;
        rect.AnchorMax = anchorMax;
        rect.Pivot = pivot;
        rect.AnchoredPosition = position;
        rect.SizeDelta = size;

        Assert.Equal(expected, rect.GetScreenRect());
        Assert.Equal(expected.width, rect.Width);
        Assert.Equal(expected.height, rect.Height);
        // Rect is measured from the object's own pivot, not from the screen: the centred case
        // gives (-50, -25, 100, 50).
        Assert.Equal(new Rect(-pivot.x * expected.width, -pivot.y * expected.height, expected.width, expected.height), rect.Rect);
    }

    [Fact]
    public void A_child_follows_its_parent_and_an_object_without_a_rect_covers_its_parent()
    {
        var parent = NewChild(canvas, "Parent", new Vector2(10f, 20f), new Vector2(100f, 50f));
        var child = NewChild(parent, "Child", new Vector2(5f, 5f), new Vector2(10f, 10f)).GetComponent<RectTransform>()!;
        // Anchors the child to the parent's lower right corner at (1020, 535); the offset of 5
        // then puts its own lower left corner at (1025, 540).
        child.AnchorMin = child.AnchorMax = new Vector2(1f, 0f);
        child.Pivot = Vector2.zero;
        // Has no RectTransform, so it takes over its parent's rectangle unchanged.
        var plain = new SceneObject("Plain");
        plain.Transform.SetParent(parent.Transform);

        Assert.Equal(new Rect(1025f, 540f, 10f, 10f), child.GetScreenRect());
        Assert.Equal(new Rect(920f, 535f, 100f, 50f), UiLayout.RectOf(plain));
        // The distance between the pivots: the parent's is at (970, 560) and the child's at (1025,
        // 540), hence (55, -20).
        Assert.Equal(new Vector2(55f, -20f), child.LocalPosition);

        parent.GetComponent<RectTransform>()!.AnchoredPosition = new Vector2(110f, 20f);
        Assert.Equal(new Rect(1125f, 540f, 10f, 10f), child.GetScreenRect());

        // Position is set in screen coordinates and applies to the pivot. With the pivot at zero,
        // that is the rect's lower left corner.
        child.Position = new Vector2(0f, 0f);
        Assert.Equal(new Rect(0f, 0f, 10f, 10f), child.GetScreenRect());
    }

    [Fact]
    public void A_root_canvas_spans_the_screen_whatever_its_own_values_and_a_nested_one_is_laid_out()
    {
        var rect = canvas.GetComponent<RectTransform>()!;
        rect.SizeDelta = new Vector2(5f, 5f);
        rect.AnchoredPosition = new Vector2(300f, 300f);
        var nested = NewChild(canvas, "Nested", size: new Vector2(200f, 100f));
        nested.AddComponent<Canvas>();
        // Changed after the objects were built, so the rects below must follow the current screen
        // size. The nested canvas keeps its own 200 by 100 and is centred: 400 - 100 = 300 and 300
        // - 50 = 250.
        Device.ScreenWidth = 800;
        Device.ScreenHeight = 600;

        Assert.Equal(new Rect(0f, 0f, 800f, 600f), rect.GetScreenRect());
        Assert.Equal(new Rect(300f, 250f, 200f, 100f), UiLayout.RectOf(nested));
    }

    [Fact]
    public void Canvas_group_alphas_multiply_into_the_paint_colour_and_the_rect_is_flipped_to_the_painter()
    {
        var panel = NewChild(canvas, "Panel", size: new Vector2(1000f, 800f));
        panel.AddComponent<CanvasGroup>().Alpha = 0.5f;
        var inner = NewChild(panel, "Inner", size: new Vector2(400f, 300f));
        inner.AddComponent<CanvasGroup>().Alpha = 0.5f;
        var ignored = inner.AddComponent<CanvasGroup>();
        ignored.Alpha = 0f;
        // With alpha 0 this group would make the image invisible; disabled, it must not enter the
        // product.
        ignored.Enabled = false;
        var rect = inner.GetComponent<RectTransform>()!;
        rect.AnchorMin = rect.AnchorMax = rect.Pivot = new Vector2(0f, 1f);
        var image = inner.AddComponent<Image>();
        image.Color = new Color(1f, 0f, 0f, 0.8f);
        var painter = new RecordingPainter();

        image.Paint(painter);

        var (painted, color) = Assert.Single(painter.Fills);
        // 0.8 from the image times 0.5 and 0.5 from the two groups gives 0.2.
        Assert.True(Color.Approximately(new Color(1f, 0f, 0f, 0.2f), color), color.ToString());
        // The panel spans y 140 to 940 and the image hangs from its top left corner, so its top
        // edge is at 940. Measured from the top of the screen that is 1080 - 940 = 140; without
        // the flip, y would be 640.
        Assert.Equal(new Rect(460f, 140f, 400f, 300f), painted);
    }

    [Fact]
    public void A_smaller_painter_gets_the_rect_and_the_font_scaled()
    {
        var label = NewChild(canvas, "Label", new Vector2(0f, 0f), new Vector2(200f, 40f)).AddComponent<Text>();
        label.Value = "0.12";
        label.FontSize = 20f;
        label.Alignment = TextAnchor.MiddleRight;
        // Half the screen in both directions, so the label's rect at (860, 520) with size 200 by
        // 40 and its font size of 20 are halved.
        var painter = new RecordingPainter(960, 540);

        label.Paint(painter);

        var drawn = Assert.Single(painter.Texts);
        Assert.Equal(new Rect(430f, 260f, 100f, 20f), drawn.Rect);
        Assert.Equal("0.12", drawn.Text);
        Assert.Equal(10f, drawn.FontSize);
        Assert.Equal(TextAnchor.MiddleRight, drawn.Anchor);
        Assert.Equal(Color.black, drawn.Color);
    }

    [Fact]
    public void An_image_draws_its_sprites_texture_cut_to_its_fill_and_a_raw_image_its_texture()
    {
        var texture = new Texture2D(64, 64);
        var image = NewChild(canvas, "Icon", size: new Vector2(100f, 100f)).AddComponent<Image>();
        image.Sprite = Sprite.Create(texture, new Rect(0, 0, texture.Width, texture.Height), new Vector2(0.5f, 0.5f));
        // Keeps the left quarter of the width: 100 becomes 25 while the left edge stays at 910.
        image.FillAmount = 0.25f;
        var raw = NewChild(canvas, "Raw", size: new Vector2(10f, 10f)).AddComponent<RawImage>();
        raw.Texture = texture;
        var plain = NewChild(canvas, "Plain").AddComponent<RawImage>();
        var painter = new RecordingPainter();

        image.Paint(painter);
        raw.Paint(painter);
        plain.Paint(painter);

        // The third call is a plain fill, because a RawImage without a texture is painted as a
        // coloured rectangle.
        Assert.Equal(["image", "image", "fill"], painter.Calls);
        Assert.Equal(new Rect(910f, 490f, 25f, 100f), painter.Images[0].Rect);
        Assert.Same(texture, painter.Images[1].Image);
    }

    [Fact]
    public void Nothing_is_painted_under_a_disabled_canvas_at_alpha_zero_or_for_an_empty_text()
    {
        var image = NewChild(canvas, "Image").AddComponent<Image>();
        var text = NewChild(canvas, "Text").AddComponent<Text>();
        var painter = new RecordingPainter();

        // Each Paint below has a single reason to draw nothing: empty text, no fill, a clear
        // colour, a disabled canvas. The value tested before is put back first, so one reason
        // cannot hide the failure of another.
        text.Paint(painter);
        image.FillAmount = 0f;
        image.Paint(painter);
        image.FillAmount = 1f;
        image.Color = Color.clear;
        image.Paint(painter);
        image.Color = Color.white;
        canvas.GetComponent<Canvas>()!.Enabled = false;
        image.Paint(painter);

        Assert.Empty(painter.Calls);
    }
}
