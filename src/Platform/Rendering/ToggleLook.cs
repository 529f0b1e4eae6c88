using SkiaSharp;

namespace Platform;

/// <summary>
/// The generic look of a switch that shows its state: a box at its left edge, white and empty when
/// off, green with a white tick when on, and a green frame around the whole switch while it is on.
/// </summary>
internal static class ToggleLook
{
    public static readonly Color OnColour = new(0.1f, 0.62f, 0.25f);
    public static readonly Color OffFrameColour = new(0.45f, 0.47f, 0.5f);

    private static readonly Lock Gate = new();
    private static Texture2D? tick;

    public static void Paint(IPainter2D painter, Rect rect, bool on, float alpha, bool greyed)
    {
        var scale = UiLayout.PainterScale(painter);
        var side = MathF.Min(rect.height * 0.6f, 44f * scale);
        if (!(side >= 4f))
        {
            return;
        }

        var margin = MathF.Max((rect.height - side) / 2f, 4f * scale);
        var box = new Rect(rect.x + margin, rect.y + ((rect.height - side) / 2f), side, side);
        Color Look(Color c) => greyed ? UiLayout.GreyedColour(c.WithAlpha(c.a * alpha)) : c.WithAlpha(c.a * alpha);
        var line = MathF.Max(2f, 3f * scale);
        if (on)
        {
            painter.DrawFrame(rect, Look(OnColour), MathF.Max(3f, 5f * scale));
            painter.FillRect(box, Look(OnColour));
            if (Tick() is { } picture)
            {
                painter.DrawImage(box, picture, Color.white.WithAlpha(alpha));
            }
        }
        else
        {
            painter.FillRect(box, Look(Color.white));
            painter.DrawFrame(box, Look(OffFrameColour), line);
        }
    }

    // A white tick on transparent, drawn once.
    private static Texture2D? Tick()
    {
        lock (Gate)
        {
            if (Asset.Exists(tick))
            {
                return tick;
            }

            const int Size = 64;
            using var bitmap = new SKBitmap(new SKImageInfo(Size, Size, SKColorType.Rgba8888, SKAlphaType.Premul));
            using (var canvas = new SKCanvas(bitmap))
            using (var paint = new SKPaint { Color = SKColors.White, IsAntialias = true, Style = SKPaintStyle.Stroke, StrokeWidth = 9f, StrokeCap = SKStrokeCap.Round, StrokeJoin = SKStrokeJoin.Round })
            {
                canvas.Clear(SKColors.Transparent);
                canvas.DrawLine(14f, 33f, 27f, 46f, paint);
                canvas.DrawLine(27f, 46f, 50f, 18f, paint);
            }

            tick = new Texture2D(Size, Size) { Name = "ToggleTick" };
            SkiaImages.CopyPremultiplied(bitmap, new Rect(0f, 0f, Size, Size), tick, 0, 0);
            return tick;
        }
    }
}
