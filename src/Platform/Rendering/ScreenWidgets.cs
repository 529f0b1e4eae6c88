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
}

/// <summary>
/// A widget that appears on the screen capture, drawn over the main camera's picture. The capture
/// visits the scene in hierarchy pre-order and paints every enabled widget on an object active in
/// the hierarchy, so later (deeper, later sibling) widgets lie on top.
/// </summary>
public interface IScreenWidget
{
    void Paint(IPainter2D painter);
}
