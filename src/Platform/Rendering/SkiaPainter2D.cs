using SkiaSharp;

namespace Platform;

/// <summary>
/// Paints 2D widgets onto a canvas (top-left origin, y down, in pixels), blending with alpha.
/// Texts use DejaVu Sans (through fontconfig), or the system's default face when it is missing;
/// the font size is the em height in pixels, lines split at '\n', no wrapping; clips nest (PushClip, PopClip).
/// </summary>
internal sealed class SkiaPainter2D(SKCanvas canvas, int width, int height) : IPainter2D
{
    public const string FontFamily = "DejaVu Sans";

    private static readonly Lazy<SKTypeface> Face = new(LoadTypeface);

    // Shades of grey, lightened toward the middle: the mapping of GreyedColour, as a colour matrix.
    private static readonly float[] GreyMatrix =
    [
        UiLayout.GreyRange * UiLayout.GreyRed, UiLayout.GreyRange * UiLayout.GreyGreen, UiLayout.GreyRange * UiLayout.GreyBlue, 0f, UiLayout.GreyFloor,
        UiLayout.GreyRange * UiLayout.GreyRed, UiLayout.GreyRange * UiLayout.GreyGreen, UiLayout.GreyRange * UiLayout.GreyBlue, 0f, UiLayout.GreyFloor,
        UiLayout.GreyRange * UiLayout.GreyRed, UiLayout.GreyRange * UiLayout.GreyGreen, UiLayout.GreyRange * UiLayout.GreyBlue, 0f, UiLayout.GreyFloor,
        0f, 0f, 0f, UiLayout.GreyAlpha, 0f,
    ];

    public int Width { get; } = width;

    public int Height { get; } = height;

    /// <summary>The face texts are drawn in.</summary>
    public static SKTypeface Typeface => Face.Value;

    public void FillRect(Rect rect, Color color)
    {
        if (!Usable(rect))
        {
            return;
        }

        using var paint = new SKPaint { Color = SkiaImages.ToSk(color), IsAntialias = false, Style = SKPaintStyle.Fill };
        canvas.DrawRect(ToSk(rect), paint);
    }

    public void DrawImage(Rect rect, Texture image, Color tint) => Draw(rect, image, tint, null);

    private void Draw(Rect rect, Texture image, Color tint, SKColorFilter? after)
    {
        if (!Usable(rect) || image is null || image.IsDestroyed)
        {
            return;
        }

        using var owned = image is RenderTexture { Surface: { } surface } ? SKImage.FromBitmap(surface) : null;
        var picture = owned ?? (image as Texture2D)?.GetImage();
        if (picture is null)
        {
            return;
        }

        using var paint = new SKPaint { IsAntialias = true };
        using var tinting = tint != Color.white ? SKColorFilter.CreateBlendMode(SkiaImages.ToSk(tint), SKBlendMode.Modulate) : null;
        using var both = tinting is not null && after is not null ? SKColorFilter.CreateCompose(after, tinting) : null;
        paint.ColorFilter = both ?? tinting ?? after;
        canvas.DrawImage(picture, ToSk(rect), new SKSamplingOptions(SKFilterMode.Linear), paint);
    }

    public void DrawImageGreyed(Rect rect, Texture image, Color tint)
    {
        using var grey = SKColorFilter.CreateColorMatrix(GreyMatrix);
        Draw(rect, image, tint, grey);
    }

    public void PushClip(Rect rect)
    {
        canvas.Save();
        canvas.ClipRect(Usable(rect) ? ToSk(rect) : SKRect.Empty);
    }

    public void PopClip()
    {
        if (canvas.SaveCount > 1)
        {
            canvas.Restore();
        }
    }

    public void DrawText(Rect rect, string text, Color color, float fontSize, TextAnchor anchor)
    {
        if (!Usable(rect) || string.IsNullOrEmpty(text) || !(fontSize > 0f) || float.IsInfinity(fontSize))
        {
            return;
        }

        using var font = new SKFont(Typeface, fontSize);
        using var paint = new SKPaint { Color = SkiaImages.ToSk(color), IsAntialias = true };
        var lines = Lines(text);
        var lineHeight = font.Spacing;
        var top = BlockTop(rect, lineHeight * lines.Length, anchor);
        var ascent = -font.Metrics.Ascent;
        for (var i = 0; i < lines.Length; i++)
        {
            var line = lines[i];
            var x = LineLeft(rect, font.MeasureText(line), anchor);
            canvas.DrawText(line, x, top + (i * lineHeight) + ascent, SKTextAlign.Left, font, paint);
        }
    }

    /// <summary>The lines of a text as painted: split at line breaks, no wrapping.</summary>
    internal static string[] Lines(string text) => text.Replace("\r\n", "\n", StringComparison.Ordinal).Split('\n');

    /// <summary>The top of a block of lines <paramref name="block"/> high in <paramref name="rect"/> (y down) by its alignment.</summary>
    internal static float BlockTop(Rect rect, float block, TextAnchor anchor) => anchor switch
    {
        TextAnchor.UpperLeft or TextAnchor.UpperCenter or TextAnchor.UpperRight => rect.y,
        TextAnchor.LowerLeft or TextAnchor.LowerCenter or TextAnchor.LowerRight => rect.yMax - block,
        _ => rect.y + ((rect.height - block) * 0.5f),
    };

    /// <summary>The left end of a line <paramref name="width"/> wide in <paramref name="rect"/> by its alignment.</summary>
    internal static float LineLeft(Rect rect, float width, TextAnchor anchor) => anchor switch
    {
        TextAnchor.UpperLeft or TextAnchor.MiddleLeft or TextAnchor.LowerLeft => rect.x,
        TextAnchor.UpperRight or TextAnchor.MiddleRight or TextAnchor.LowerRight => rect.xMax - width,
        _ => rect.x + ((rect.width - width) * 0.5f),
    };

    private static SKTypeface LoadTypeface()
    {
        var face = SKTypeface.FromFamilyName(FontFamily);
        if (face is not null && string.Equals(face.FamilyName, FontFamily, StringComparison.OrdinalIgnoreCase))
        {
            return face;
        }

        Log.Warning($"Font {FontFamily} not found; texts use {face?.FamilyName ?? SKTypeface.Default.FamilyName}.");
        return face ?? SKTypeface.Default;
    }

    private static bool Usable(Rect r) =>
        float.IsFinite(r.x) && float.IsFinite(r.y) && float.IsFinite(r.width) && float.IsFinite(r.height) &&
        r.width > 0f && r.height > 0f;

    private static SKRect ToSk(Rect r) => new(r.x, r.y, r.xMax, r.yMax);
}
