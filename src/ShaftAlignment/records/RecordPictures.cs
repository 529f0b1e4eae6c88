using Platform;

namespace ShaftAlignment;

/// <summary>
/// The application's bounds for pictures: a picture keeps at most <see cref="MaxSide"/> pixels on a
/// side once it is in the records or on the screen (a larger one comes in scaled down once, at
/// <see cref="JpegQuality"/> for a JPEG); a picture that cannot be decoded at a reduced scale
/// (anything but JPEG) is refused beyond <see cref="MaxDecodePixels"/> pixels; no picture file over
/// <see cref="MaxFileBytes"/> is read.
/// </summary>
public static class RecordPictures
{
    public const int MaxSide = 4096;

    public const long MaxDecodePixels = 40_000_000;

    public const long MaxFileBytes = 64L << 20;

    public const int JpegQuality = 90;

    public static PictureLimits Limits { get; } = new(MaxSide, MaxDecodePixels, MaxFileBytes, JpegQuality);

    /// <summary>Holds the platform's own picture paths (the engine's decode, the camera, the PDF plugin) to the same bounds.</summary>
    public static void Apply() => PictureFiles.Limits = Limits;
}
