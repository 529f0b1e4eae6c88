namespace Platform;

/// <summary>Text placement inside a widget's rectangle.</summary>
public enum TextAnchor
{
    UpperLeft,
    UpperCenter,
    UpperRight,
    MiddleLeft,
    MiddleCenter,
    MiddleRight,
    LowerLeft,
    LowerCenter,
    LowerRight,
}

/// <summary>
/// What a 2D widget may draw on the screen capture. Rectangles are in screen pixels with the origin
/// at the top left, y growing downwards.
/// </summary>
public interface IPainter2D
{
    int Width { get; }

    int Height { get; }

    void FillRect(Rect rect, Color color);

    void DrawImage(Rect rect, Texture image, Color tint);

    void DrawText(Rect rect, string text, Color color, float fontSize, TextAnchor anchor);

    /// <summary>Draws the image in shades of grey (the look of a control that cannot be used).</summary>
    void DrawImageGreyed(Rect rect, Texture image, Color tint) => DrawImage(rect, image, tint);

    /// <summary>Draws the outline of <paramref name="rect"/>, <paramref name="thickness"/> pixels wide, inside it.</summary>
    void DrawFrame(Rect rect, Color color, float thickness)
    {
        var t = MathF.Min(thickness, MathF.Min(rect.width, rect.height) / 2f);
        FillRect(new Rect(rect.x, rect.y, rect.width, t), color);
        FillRect(new Rect(rect.x, rect.yMax - t, rect.width, t), color);
        FillRect(new Rect(rect.x, rect.y + t, t, rect.height - (2f * t)), color);
        FillRect(new Rect(rect.xMax - t, rect.y + t, t, rect.height - (2f * t)), color);
    }

    /// <summary>Limits what is painted to <paramref name="rect"/> (and any clip already set) until the matching <see cref="PopClip"/>.</summary>
    void PushClip(Rect rect)
    {
    }

    /// <summary>Ends the clip of the last <see cref="PushClip"/>.</summary>
    void PopClip()
    {
    }
}

/// <summary>
/// A widget that appears on the screen capture, drawn over the main camera's picture. The capture
/// visits the scene in hierarchy pre-order and paints every enabled widget on an object active in
/// the hierarchy, so later (deeper, later sibling) widgets lie on top. What lies under a
/// <see cref="RectMask"/>, and a scroll view's content, is cut to the mask's or the viewport's rectangle.
/// </summary>
public interface IScreenWidget
{
    void Paint(IPainter2D painter);
}
