using SkiaSharp;

namespace Platform;

/// <summary>
/// Pictures of the screen: the main camera's view (black without one) at the device's screen size,
/// with every enabled <see cref="IScreenWidget"/> on an object active in the hierarchy painted over it
/// in hierarchy pre-order. The picture also becomes the screen's own, which reads with no active
/// render texture see. A picture keeps the renderer's pixels as they are (one native copy) until its
/// pixels are read, so a picture that is only encoded goes to the encoder without a copy of ours.
/// </summary>
public static class ScreenCapture
{
    static ScreenCapture() => ResetHooks.Register(nameof(ScreenCapture), () => PngCompression = PngCompression.Smallest);

    /// <summary>How <see cref="SavePng"/> packs its files (the host's own pictures may be packed fast); the smallest by default.</summary>
    public static PngCompression PngCompression { get; set; }

    /// <summary>The whole screen as a new picture.</summary>
    public static Texture2D Capture()
    {
        var screen = Compose();
        return Texture2D.Holding(SKImage.FromBitmap(screen.Surface!), "Screenshot");
    }

    /// <summary>
    /// A rectangle of the screen (pixels, bottom-left origin, rounded; cut to the screen) as a new picture;
    /// an empty picture when nothing of it is on the screen.
    /// </summary>
    public static Texture2D Capture(Rect region)
    {
        var screen = Compose();
        var x0 = Math.Clamp((int)Math.Round(region.xMin), 0, screen.Width);
        var y0 = Math.Clamp((int)Math.Round(region.yMin), 0, screen.Height);
        var x1 = Math.Clamp((int)Math.Round(region.xMax), 0, screen.Width);
        var y1 = Math.Clamp((int)Math.Round(region.yMax), 0, screen.Height);
        if (!float.IsFinite(region.x + region.y + region.width + region.height) || x1 <= x0 || y1 <= y0)
        {
            return new Texture2D(0, 0) { Name = "Screenshot" };
        }

        // The rectangle's rows counted from the top, as the renderer keeps them.
        using var whole = SKImage.FromBitmap(screen.Surface!);
        return Texture2D.Holding(whole.Subset(new SKRectI(x0, screen.Height - y1, x1, screen.Height - y0)), "Screenshot");
    }

    /// <summary>Captures the screen and writes it as a PNG file packed as <see cref="PngCompression"/> says (see <see cref="ImageFiles.Write"/>).</summary>
    public static bool SavePng(string path) => ImageFiles.Write(path, Capture().EncodeToPNG(PngCompression));

    /// <summary>Captures the screen and writes it as a JPEG file (see <see cref="ImageFiles.Write"/>).</summary>
    public static bool SaveJpg(string path, int quality = 75) => ImageFiles.Write(path, Capture().EncodeToJPG(quality));

    /// <summary>Renders the main camera into the screen's picture and paints the widgets over it.</summary>
    private static RenderTexture Compose()
    {
        var runtime = Runtime.Current;
        var screen = RenderState.For(runtime).Screen;
        var surface = screen.Surface!;
        surface.Erase(SKColors.Black);
        Camera.Main?.RenderInto(screen);
        using var canvas = new SKCanvas(surface);
        var painter = new SkiaPainter2D(canvas, screen.Width, screen.Height);
        WidgetPainting.PaintAll(runtime, painter);
        return screen;
    }
}

/// <summary>Writing picture files.</summary>
public static class ImageFiles
{
    /// <summary>
    /// Writes <paramref name="bytes"/> to <paramref name="path"/> through a temporary file in the same folder that
    /// is then moved into place, so a failure never leaves half a picture. The folder is made when missing.
    /// A failure is logged as an error and gives false: nothing is written for an empty picture, and a path the
    /// file system cannot take (empty, with a NUL or another character it forbids) is refused the same way.
    /// </summary>
    public static bool Write(string path, byte[] bytes)
    {
        ArgumentNullException.ThrowIfNull(path);
        ArgumentNullException.ThrowIfNull(bytes);
        if (path.Length == 0 || path.Contains('\0', StringComparison.Ordinal))
        {
            Log.Error($"Picture not written to \"{DataRoots.Printable(path)}\": the path is not a valid file name.");
            return false;
        }

        if (bytes.Length == 0)
        {
            Log.Error($"Picture not written to {DataRoots.Printable(path)}: it is empty.");
            return false;
        }

        var temp = path + ".tmp";
        try
        {
            var folder = Path.GetDirectoryName(Path.GetFullPath(path));
            if (!string.IsNullOrEmpty(folder))
            {
                Directory.CreateDirectory(folder);
            }

            WholeFiles.Write(path, temp, bytes);
            return true;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            Log.Error($"Picture not written to {DataRoots.Printable(path)}: {ex.Message}");
            return false;
        }
    }
}
