/*
 * Sets up and restores the process-wide state that the UI tests rely on, and offers helpers that
 * build canvases and children in it. A derived test gets the runtime and screen from the
 * constructor, and xUnit calls Dispose when the test ends. The painter draws nothing and keeps
 * each call with its arguments for a test to check.
 */
namespace Platform.Tests.UI;

/// <summary>A fresh virtual runtime, a 1920 × 1080 screen, reset input state and an error-log guard per test.</summary>
public abstract class UiTestBase : IDisposable
{
    /// <summary>
    /// Read by field initializers, which run before the constructor body, so both hold the size
    /// from before the test.
    /// </summary>
    private readonly int screenWidth = Device.ScreenWidth;
    private readonly int screenHeight = Device.ScreenHeight;

    protected UiTestBase()
    {
        Runtime = Runtime.CreateVirtual();
        Device.ScreenWidth = 1920;
        Device.ScreenHeight = 1080;
        ResetHooks.RunAll();
        Guard = new ErrorLogGuard();
    }

    protected Runtime Runtime { get; }

    protected ErrorLogGuard Guard { get; }

    public void Dispose()
    {
        Device.ScreenWidth = screenWidth;
        Device.ScreenHeight = screenHeight;
        // Disposing the guard can fail the test over an unexpected error line, so the screen size
        // is put back first.
        Guard.Dispose();
        GC.SuppressFinalize(this);
    }

    /// <summary>A root object with a canvas (it spans the screen).</summary>
    protected static SceneObject NewCanvas(string name = "Canvas")
    {
        var canvas = new SceneObject(name);
        canvas.AddComponent<Canvas>();
        canvas.AddComponent<RectTransform>();
        return canvas;
    }

    /// <summary>A child with a rect transform: centre anchors and pivot, at <paramref name="position"/>, of <paramref name="size"/>.</summary>
    protected static SceneObject NewChild(SceneObject parent, string name, Vector2? position = null, Vector2? size = null)
    {
        var child = new SceneObject(name);
        child.Transform.SetParent(parent.Transform);
        var rect = child.AddComponent<RectTransform>();
        // An offset from the parent's centre, y up: a 400 × 100 child at (0, 0) on the canvas
        // covers x 760 to 1160 and y 490 to 590.
        rect.AnchoredPosition = position ?? Vector2.zero;
        rect.SizeDelta = size ?? new Vector2(100f, 100f);
        return child;
    }
}

/// <summary>Records what widgets paint.</summary>
internal sealed class RecordingPainter(int width = 1920, int height = 1080) : IPainter2D
{
    /// <summary>
    /// Holds one entry per call of any kind, which keeps the order between fills, images and texts
    /// that the separate lists cannot show.
    /// </summary>
    public List<string> Calls { get; } = [];

    public List<(Rect Rect, Color Color)> Fills { get; } = [];

    public List<(Rect Rect, Texture Image, Color Tint)> Images { get; } = [];

    public List<(Rect Rect, string Text, Color Color, float FontSize, TextAnchor Anchor)> Texts { get; } = [];

    public int Width => width;

    public int Height => height;

    public void FillRect(Rect rect, Color color)
    {
        Calls.Add("fill");
        Fills.Add((rect, color));
    }

    public void DrawImage(Rect rect, Texture image, Color tint)
    {
        Calls.Add("image");
        Images.Add((rect, image, tint));
    }

    public void DrawText(Rect rect, string text, Color color, float fontSize, TextAnchor anchor)
    {
        Calls.Add("text");
        Texts.Add((rect, text, color, fontSize, anchor));
    }
}
