/*
 * Compares two independent views of the same text: the rectangle TextInk.Of computes and the
 * pixels ScreenCapture.Capture really paints. LitArea reduces the capture to the bounds of its
 * bright pixels, and each of the four edges must then agree. Both rectangles have y running
 * upwards, so yMin is the bottom edge.
 */
using Platform.Tests.UI;

namespace Platform.Tests.Rendering;

/// <summary>The letters a text's measure says it covers are the pixels the screen capture paints.</summary>
[Collection("App")]
public sealed class TextInkTests : UiTestBase
{
    [Theory]
    [InlineData("0.08", 40f, TextAnchor.MiddleCenter)]
    [InlineData("Work order done", 30f, TextAnchor.UpperLeft)]
    [InlineData("2000-\n3000", 30f, TextAnchor.LowerRight)]
    [InlineData("/100", 18f, TextAnchor.MiddleLeft)]
    [InlineData("Angle mils/1\"", 24f, TextAnchor.UpperCenter)]
    public void The_measured_letters_are_where_the_capture_paints_them(string words, float size, TextAnchor alignment)
    {
        var text = NewChild(NewCanvas(), "Label", new Vector2(100f, -50f), new Vector2(320f, 140f)).AddComponent<Text>();
        (text.Value, text.FontSize, text.Alignment, text.Color) = (words, size, alignment, Color.white);

        var ink = TextInk.Of(text);
        var painted = LitArea(ScreenCapture.Capture());

        Assert.NotNull(ink);
        foreach (var (measured, seen, edge) in new[]
        {
            (ink.Value.xMin, painted.xMin, "left"), (ink.Value.xMax, painted.xMax, "right"),
            (ink.Value.yMin, painted.yMin, "bottom"), (ink.Value.yMax, painted.yMax, "top"),
        })
        {
            // Two pixels of tolerance allow for rounding and for soft letter edges that fall below
            // LitArea's limit.
            Assert.True(Math.Abs(measured - seen) <= 2f, $"{edge} edge of \"{words}\": measured {measured}, painted {seen}");
        }
    }

    [Theory]
    [InlineData("")]
    [InlineData("   ")]
    public void A_text_without_letters_covers_nothing(string words)
    {
        // Spaces take up width but paint nothing, so the result must be null and not an empty or
        // blank rectangle.
        var text = NewChild(NewCanvas(), "Label").AddComponent<Text>();
        text.Value = words;

        Assert.Null(TextInk.Of(text));
    }

    // The screen rectangle (y up) of the pixels painted brighter than the black of an empty capture.
    private static Rect LitArea(Texture2D picture)
    {
        // The bounds start inverted, so the first lit pixel sets all four of them.
        int xMin = int.MaxValue, yMin = int.MaxValue, xMax = int.MinValue, yMax = int.MinValue;
        for (var y = 0; y < picture.Height; y++)
        {
            for (var x = 0; x < picture.Width; x++)
            {
                if (picture.GetPixel(x, y).r > 0.25f)
                {
                    (xMin, xMax, yMin, yMax) = (Math.Min(xMin, x), Math.Max(xMax, x), Math.Min(yMin, y), Math.Max(yMax, y));
                }
            }
        }

        // An index names a pixel's lower edge, so the upper bounds need one more: a single lit
        // pixel at x = 5 spans 5 to 6.
        return Rect.MinMaxRect(xMin, yMin, xMax + 1, yMax + 1);
    }
}
