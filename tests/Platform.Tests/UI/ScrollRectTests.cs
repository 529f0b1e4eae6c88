/*
 * Checks how a ScrollRect turns a normalized position into an offset of its content, and when it
 * reports a change. The constructor builds a list 200 high around a content 1000 high, so 800 can
 * be scrolled; position 1 is the top and 0 the bottom. The content's y is therefore (1 - position)
 * * 800. Setting a position raises the event at once, while a change of the content's size is
 * noticed when Runtime.Step runs a frame.
 */
using Platform.Testing;

namespace Platform.Tests.UI;

[Collection("App")]
public sealed class ScrollRectTests : UiTestBase
{
    private readonly SceneObject list;
    private readonly ScrollRect scroll;
    private readonly RectTransform content;
    private readonly List<Vector2> events = [];

    public ScrollRectTests()
    {
        var canvas = NewCanvas();
        list = NewChild(canvas, "List", size: new Vector2(400f, 200f));
        var viewport = NewChild(list, "Viewport").GetComponent<RectTransform>()!;
        viewport.Stretch();
        content = NewChild(viewport.SceneObject, "Content").GetComponent<RectTransform>()!;
        // Anchors and pivot on the top edge make the content's y 0 at the top and let it grow as
        // the list scrolls down. The width follows the viewport, so sizeDelta sets just the
        // height.
        content.AnchorMin = new Vector2(0f, 1f);
        content.AnchorMax = new Vector2(1f, 1f);
        content.Pivot = new Vector2(0.5f, 1f);
        content.SizeDelta = new Vector2(0f, 1000f);
        scroll = list.AddComponent<ScrollRect>();
        scroll.Content = content;
        scroll.Viewport = viewport;
        // Sideways scrolling is off, so the x part of a position is ignored and reads 0.
        scroll.Horizontal = false;
        scroll.OnValueChanged.AddListener(events.Add);
    }

    [Fact]
    public void Setting_the_position_moves_the_content_and_raises_the_event_only_on_a_change()
    {
        Assert.Equal(new Vector2(0f, 1f), scroll.NormalizedPosition);

        scroll.VerticalNormalizedPosition = 0f;
        Assert.Equal(800f, content.AnchoredPosition.y);
        scroll.NormalizedPosition = new Vector2(0f, 0.5f);
        Assert.Equal(400f, content.AnchoredPosition.y);
        scroll.NormalizedPosition = new Vector2(0f, 0.5f);
        // The 0.7 is dropped because sideways scrolling is off, and the 2 is clamped to 1. Setting
        // 0.5 a second time changed nothing, hence three events for four assignments through the
        // two properties.
        scroll.NormalizedPosition = new Vector2(0.7f, 2f);

        Assert.Equal([new Vector2(0f, 0f), new Vector2(0f, 0.5f), new Vector2(0f, 1f)], events);
        Assert.Equal(0f, content.AnchoredPosition.y);
    }

    [Fact]
    public void Resizing_the_content_reports_the_new_position_after_the_frame()
    {
        Runtime.Step();
        scroll.VerticalNormalizedPosition = 0.5f;
        events.Clear();

        // The content stays 400 down while the scrollable height grows from 800 to 1600, so the
        // position becomes 1 - 400 / 1600 = 0.75.
        content.SizeDelta = new Vector2(0f, 1800f);
        Assert.Empty(events);
        Runtime.Step();

        Assert.Equal([new Vector2(0f, 0.75f)], events);
        // A further frame without a change must not report the same position again.
        Runtime.Step();
        Assert.Single(events);
    }

    [Fact]
    public void A_not_a_number_position_is_ignored_with_a_warning_and_a_fitting_content_reads_top_left()
    {
        // One part that is not a number rejects the whole position, so the content does not move
        // and no event comes.
        scroll.NormalizedPosition = new Vector2(0.5f, float.NaN);
        Assert.Contains("ScrollRect List: the position (0.50, NaN) is not a number; ignored.", Guard.Capture.Lines(LogLevel.Warning));

        // At 150 the content is lower than the viewport's 200, so there is nothing to scroll: the
        // position reads (0, 1) whatever is set, and no division by a zero or negative range may
        // show.
        content.SizeDelta = new Vector2(0f, 150f);
        scroll.VerticalNormalizedPosition = 0.3f;
        Assert.Equal(new Vector2(0f, 1f), scroll.NormalizedPosition);
        Assert.Equal(0f, content.AnchoredPosition.y);
        Assert.Empty(events);
    }

    [Fact]
    public void The_driver_scrolls_like_a_drag_and_refuses_a_blocked_view()
    {
        var driver = new UiDriver();
        driver.Scroll("List", 0.25f);
        // (1 - 0.25) * 800 = 600, the same offset that setting the position from code would give.
        Assert.Equal(600f, content.AnchoredPosition.y);

        list.AddComponent<CanvasGroup>().BlocksRaycasts = false;
        var refused = Assert.Throws<InvalidOperationException>(() => driver.Scroll("List", 1f));
        Assert.Equal("Cannot scroll 'Canvas/List': the canvas group on 'Canvas/List' lets taps through.", refused.Message);
        Assert.Throws<InvalidOperationException>(() => driver.Scroll("Viewport", 1f));
        // Just the first scroll is logged; the refused ones must leave no event behind.
        Assert.Equal([new Vector2(0f, 0.25f)], events);
    }
}
