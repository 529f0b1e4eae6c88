using SkiaSharp;

namespace Platform;

/// <summary>
/// Where the letters of a text land on the screen: measured with the face and the size the screen
/// capture paints texts in, and placed in the text's rectangle by its alignment the way the painter
/// places them (lines split at '\n', each line at the face's line spacing, no wrapping).
/// </summary>
public static class TextInk
{
    /// <summary>
    /// The screen rectangle (pixels, origin at the bottom left, y up) that the painted letters of
    /// <paramref name="text"/> cover; none for an empty text, a text of no size or a text of blanks.
    /// </summary>
    public static Rect? Of(Text text)
    {
        ArgumentNullException.ThrowIfNull(text);
        return Of(text.Value, text.FontSize, text.Alignment, text.GetScreenRect());
    }

    /// <summary>The painted letters of <paramref name="value"/> in <paramref name="field"/> (screen pixels, y up); none when nothing is painted.</summary>
    public static Rect? Of(string value, float fontSize, TextAnchor alignment, Rect field)
    {
        if (string.IsNullOrEmpty(value) || !(fontSize > 0f) || !float.IsFinite(fontSize))
        {
            return null;
        }

        using var font = new SKFont(SkiaPainter2D.Typeface, fontSize);
        var lines = SkiaPainter2D.Lines(value);
        var spacing = font.Spacing;
        var ascent = -font.Metrics.Ascent;

        // Painter coordinates: the field's top edge is 0 and y grows downwards.
        var painted = new Rect(0f, 0f, field.width, field.height);
        var blockTop = SkiaPainter2D.BlockTop(painted, spacing * lines.Length, alignment);

        float? left = null, right = null, top = null, bottom = null;
        for (var i = 0; i < lines.Length; i++)
        {
            var advance = font.MeasureText(lines[i], out var glyphs);
            if (glyphs.Width <= 0f || glyphs.Height <= 0f)
            {
                continue;
            }

            var start = SkiaPainter2D.LineLeft(painted, advance, alignment);
            var baseline = blockTop + (i * spacing) + ascent;
            left = Math.Min(left ?? float.MaxValue, start + glyphs.Left);
            right = Math.Max(right ?? float.MinValue, start + glyphs.Right);
            top = Math.Min(top ?? float.MaxValue, baseline + glyphs.Top);
            bottom = Math.Max(bottom ?? float.MinValue, baseline + glyphs.Bottom);
        }

        if (left is null)
        {
            return null;
        }

        return Rect.MinMaxRect(field.xMin + left.Value, field.yMax - bottom!.Value, field.xMin + right!.Value, field.yMax - top!.Value);
    }
}
