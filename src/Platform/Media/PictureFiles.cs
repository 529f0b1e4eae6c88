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
/// Pictures with a size bound. A picture larger than <see cref="MaxSide"/> on a side is scaled
/// down once when it comes into the app's folders (<see cref="CopyBounded"/>), and every decode
/// is bounded too, so no picture from outside can take the memory or the time of a huge one.
/// Everything here may run on any thread.
/// </summary>
public static class PictureFiles
{
    /// <summary>The largest side, in pixels, a picture keeps once it is in the app's folders or on the screen.</summary>
    public const int MaxSide = 4096;

    /// <summary>Beyond this many pixels a picture that cannot be decoded at a reduced scale (anything but JPEG) is refused.</summary>
    public const long MaxDecodePixels = 40_000_000;

    /// <summary>The largest picture file read.</summary>
    public const long MaxFileBytes = 64L << 20;

    /// <summary>How much of a file is read for its size (a JPEG's frame can follow a long camera block).</summary>
    private const int HeaderBytes = 256 * 1024;

    /// <summary>The JPEG quality of a picture scaled down.</summary>
    public const int JpegQuality = 90;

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
    /// <paramref name="data"/> itself when the picture fits in <paramref name="maxSide"/> on both sides; else the
    /// picture scaled down to fit, encoded again as JPEG (from a JPEG) or PNG. None when it cannot be decoded.
    /// </summary>
    public static byte[]? Bounded(byte[] data, int maxSide = MaxSide)
    {
        ArgumentNullException.ThrowIfNull(data);
        if (!ImageHeader.TryReadSize(data, out var kind, out var width, out var height))
        {
            return null;
        }

        if (width <= maxSide && height <= maxSide)
        {
            return data;
        }

        using var bitmap = SkiaImages.DecodeBitmap(data, maxSide);
        if (bitmap is null)
        {
            return null;
        }

        using var image = SKImage.FromBitmap(bitmap);
        using var encoded = kind == ImageHeader.Kind.Jpeg ? image.Encode(SKEncodedImageFormat.Jpeg, JpegQuality) : image.Encode(SKEncodedImageFormat.Png, 100);
        return encoded?.ToArray();
    }

    /// <summary>The picture of a file, decoded at most <paramref name="maxSide"/> on a side; none (logged) when it cannot be read or decoded.</summary>
    public static DecodedPicture? Decode(string path, int maxSide = MaxSide)
    {
        try
        {
            var length = ContentLength(path);
            if (length <= 0 || length > MaxFileBytes)
            {
                Log.Warning($"Picture {DataRoots.Printable(path)} is missing, empty or larger than {MaxFileBytes} bytes; it is not read.");
                return null;
            }

            var picture = SkiaImages.TryDecode(File.ReadAllBytes(path), maxSide);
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
    /// it fits in <see cref="MaxSide"/>, scaled down once when larger; through a temporary file. The copy keeps the
    /// source's times. An <see cref="IOException"/> when the source cannot be read or decoded or the copy not written.
    /// </summary>
    public static void CopyBounded(string source, string target)
    {
        var info = new FileInfo(source);
        var length = ContentLength(source);
        if (length <= 0 || length > MaxFileBytes)
        {
            throw new IOException($"Picture {DataRoots.Printable(source)} is missing, empty or larger than {MaxFileBytes} bytes.");
        }

        var data = File.ReadAllBytes(source);
        var bounded = Bounded(data) ?? throw new IOException($"Picture {DataRoots.Printable(source)} cannot be decoded.");
        var temporary = target + ".tmp";
        try
        {
            File.WriteAllBytes(temporary, bounded);
            File.Move(temporary, target, overwrite: false);
        }
        catch
        {
            File.Delete(temporary);
            throw;
        }

        // Creation first: on some systems setting it also moves the last-write time.
        File.SetCreationTime(target, info.CreationTime);
        File.SetLastWriteTime(target, info.LastWriteTime);
        File.SetLastAccessTime(target, info.LastAccessTime);
    }
}
