using SkiaSharp;

namespace Platform;

/// <summary>A decoded picture: its size and its pixels, row by row from the bottom row up.</summary>
public sealed class DecodedPicture(int width, int height, Color32[] pixels)
{
    public int Width { get; } = width;

    public int Height { get; } = height;

    internal Color32[] Pixels { get; } = pixels;
}

/// <summary>
/// The bounds a picture is held to: the largest side it keeps, the most pixels decoded whole, the
/// largest file read and the JPEG quality of a picture scaled down.
/// </summary>
public sealed record PictureLimits(int MaxSide, long MaxDecodePixels, long MaxFileBytes, int JpegQuality)
{
    /// <summary>No bound: what the platform's own picture paths keep until the application sets its bounds.</summary>
    public static PictureLimits None { get; } = new(int.MaxValue, long.MaxValue, Array.MaxLength, 100);
}

/// <summary>
/// Pictures with a size bound. A picture larger than its bound's side is scaled down once when it
/// comes into the app's folders (<see cref="CopyBounded"/>), and every decode is bounded too, so
/// no picture from outside can take the memory or the time of a huge one. The bounds are the
/// application's: it passes them, and sets <see cref="Limits"/> for the platform's own paths (the
/// engine's decode, the camera, the PDF plugin). Everything here may run on any thread.
/// </summary>
public static class PictureFiles
{
    /// <summary>How much of a file is read for its size (a JPEG's frame can follow a long camera block).</summary>
    private const int HeaderBytes = 256 * 1024;

    private static PictureLimits limits = PictureLimits.None;

    static PictureFiles() => ResetHooks.Register("Platform.PictureFiles", () => Limits = PictureLimits.None);

    /// <summary>The bounds of the platform's own picture paths; none until the application sets them.</summary>
    public static PictureLimits Limits
    {
        get => Volatile.Read(ref limits);
        set => Volatile.Write(ref limits, value ?? throw new ArgumentNullException(nameof(value)));
    }

    /// <summary>The pixel size of a PNG or JPEG from its header alone; false for anything else.</summary>
    public static bool TryReadSize(ReadOnlySpan<byte> data, out int width, out int height) =>
        ImageHeader.TryReadSize(data, out _, out width, out height);

    /// <summary>
    /// The size of what <paramref name="path"/> holds, links followed; −1 when there is nothing. A pipe or a
    /// device holds nothing to read (0), so callers never open one and wait on it.
    /// </summary>
    public static long ContentLength(string path)
    {
        try
        {
            var info = new FileInfo(path);
            if (info.LinkTarget is not null)
            {
                info = info.ResolveLinkTarget(returnFinalTarget: true) as FileInfo ?? info;
            }

            return info.Exists ? info.Length : -1;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or ArgumentException)
        {
            return -1;
        }
    }

    /// <summary>The pixel size of a PNG or JPEG file from its first bytes; false for anything else or a file that cannot be read.</summary>
    public static bool TryReadFileSize(string path, out int width, out int height)
    {
        width = height = 0;
        try
        {
            // A pipe or a device reports no content: it is never opened.
            if (ContentLength(path) <= 0)
            {
                return false;
            }

            using var stream = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.Read, 1);
            var head = new byte[(int)Math.Min(stream.Length, HeaderBytes)];
            var read = stream.ReadAtLeast(head, head.Length, throwOnEndOfStream: false);
            return ImageHeader.TryReadSize(head.AsSpan(0, read), out _, out width, out height);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or ArgumentException)
        {
            return false;
        }
    }

    /// <summary>
    /// <paramref name="data"/> itself when the picture fits in the bounds' side on both sides; else the
    /// picture scaled down to fit, encoded again as JPEG (from a JPEG, at the bounds' quality) or PNG.
    /// None when it cannot be decoded.
    /// </summary>
    public static byte[]? Bounded(byte[] data, PictureLimits bounds)
    {
        ArgumentNullException.ThrowIfNull(data);
        ArgumentNullException.ThrowIfNull(bounds);
        var maxSide = bounds.MaxSide;
        if (!ImageHeader.TryReadSize(data, out var kind, out var width, out var height))
        {
            return null;
        }

        if (width <= maxSide && height <= maxSide)
        {
            return data;
        }

        using var bitmap = SkiaImages.DecodeBitmap(data, maxSide, bounds.MaxDecodePixels);
        if (bitmap is null)
        {
            return null;
        }

        using var image = SKImage.FromBitmap(bitmap);
        using var encoded = kind == ImageHeader.Kind.Jpeg ? image.Encode(SKEncodedImageFormat.Jpeg, bounds.JpegQuality) : image.Encode(SKEncodedImageFormat.Png, 100);
        return encoded?.ToArray();
    }

    /// <summary>
    /// The picture of a file within <paramref name="bounds"/>, decoded at most <paramref name="maxSide"/> (the bounds'
    /// side when none) on a side; none (logged) when it cannot be read or decoded.
    /// </summary>
    public static DecodedPicture? Decode(string path, PictureLimits bounds, int? maxSide = null)
    {
        ArgumentNullException.ThrowIfNull(bounds);
        try
        {
            var length = ContentLength(path);
            if (length <= 0 || length > bounds.MaxFileBytes)
            {
                Log.Warning($"Picture {DataRoots.Printable(path)} is missing, empty or larger than {bounds.MaxFileBytes} bytes; it is not read.");
                return null;
            }

            var picture = SkiaImages.TryDecode(File.ReadAllBytes(path), Math.Min(maxSide ?? bounds.MaxSide, bounds.MaxSide), bounds.MaxDecodePixels);
            if (picture is null)
            {
                Log.Warning($"Picture {DataRoots.Printable(path)} cannot be decoded.");
            }

            return picture;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or ArgumentException)
        {
            Log.Warning($"Picture {DataRoots.Printable(path)} could not be loaded: {ex.Message}");
            return null;
        }
    }

    /// <summary>
    /// Copies the picture <paramref name="source"/> to <paramref name="target"/> (never over a file): as it is when
    /// it fits in the bounds' side, scaled down once when larger; through a temporary file. The copy keeps the
    /// source's times. An <see cref="IOException"/> when the source cannot be read or decoded or the copy not written.
    /// </summary>
    public static void CopyBounded(string source, string target, PictureLimits bounds)
    {
        ArgumentNullException.ThrowIfNull(bounds);
        var info = new FileInfo(source);
        var length = ContentLength(source);
        if (length <= 0 || length > bounds.MaxFileBytes)
        {
            throw new IOException($"Picture {DataRoots.Printable(source)} is missing, empty or larger than {bounds.MaxFileBytes} bytes.");
        }

        var data = File.ReadAllBytes(source);
        var bounded = Bounded(data, bounds) ?? throw new IOException($"Picture {DataRoots.Printable(source)} cannot be decoded.");
        WholeFiles.Write(target, target + ".tmp", bounded, overwrite: false);

        // Creation first: on some systems setting it also moves the last-write time.
        File.SetCreationTime(target, info.CreationTime);
        File.SetLastWriteTime(target, info.LastWriteTime);
        File.SetLastAccessTime(target, info.LastAccessTime);
    }
}
