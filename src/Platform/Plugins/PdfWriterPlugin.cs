using System.Globalization;
using System.Text;
using UglyToad.PdfPig.Core;
using UglyToad.PdfPig.Fonts.Standard14Fonts;
using UglyToad.PdfPig.Writer;

namespace Platform;

/// <summary>
/// The PDF plugin: one object builds one document page by page and saves it as a real PDF file.
/// Coordinates are points with x from the left edge and y downward from the top edge; colours are
/// 0xRRGGBB. Texts are set in Helvetica (characters it cannot show become "?"); pictures (PNG or
/// JPG) are scaled, keeping their proportions, to fill at most their box.
/// </summary>
/// <remarks>
/// Methods: "StartNewDocument" (path, width, height), "StartNewPage" (number), "AddPicture" and
/// "AddPictureBottomRight" (path, x, y, max width, max height), "AddText" (text, x, y, size, colour),
/// "DrawLine" (x1, y1, x2, y2 as floats, thickness, colour), "FinishCurrentPage", "SaveDocument".
/// Drawing without a current page, a page started before the last one was finished, or saving with
/// a page open is a bridge failure; so is a missing or unreadable picture.
/// </remarks>
public sealed class PdfWriterPlugin : JavaObject
{
    public const string JavaClass = "com.platform.pdf.PdfGenerator";

    private PdfDocumentBuilder? builder;
    private PdfDocumentBuilder.AddedFont? font;
    private PdfPageBuilder? page;
    private string? path;
    private double width;
    private double height;

    public PdfWriterPlugin()
        : base(JavaClass)
    {
    }

    protected override object? Invoke(string method, object?[] args)
    {
        switch (method)
        {
            case "StartNewDocument":
                StartNewDocument(Text(args, 0), Int(args, 1), Int(args, 2));
                break;
            case "StartNewPage":
                StartNewPage(Int(args, 0));
                break;
            case "AddPicture":
                AddPicture(Text(args, 0), Int(args, 1), Int(args, 2), Int(args, 3), Int(args, 4), false);
                break;
            case "AddPictureBottomRight":
                AddPicture(Text(args, 0), Int(args, 1), Int(args, 2), Int(args, 3), Int(args, 4), true);
                break;
            case "AddText":
                AddText(Text(args, 0), Int(args, 1), Int(args, 2), Int(args, 3), Int(args, 4));
                break;
            case "DrawLine":
                DrawLine(Float(args, 0), Float(args, 1), Float(args, 2), Float(args, 3), Int(args, 4), Int(args, 5));
                break;
            case "FinishCurrentPage":
                CurrentPage();
                page = null;
                break;
            case "SaveDocument":
                SaveDocument();
                break;
            default:
                throw NoSuchMethod(method);
        }

        return null;
    }

    protected override void Release()
    {
        builder?.Dispose();
        builder = null;
        page = null;
    }

    private static string Text(object?[] args, int index) =>
        Arg(args, index) as string ?? throw new JavaException($"Argument {index} is not a text.");

    private static int Int(object?[] args, int index) =>
        Arg(args, index) is int value ? value : throw new JavaException($"Argument {index} is not an int.");

    private static float Float(object?[] args, int index) =>
        Arg(args, index) is float value ? value : throw new JavaException($"Argument {index} is not a float.");

    private static object? Arg(object?[] args, int index) =>
        index < args.Length ? args[index] : throw new JavaException($"Argument {index} is missing.");

    private static (byte R, byte G, byte B) Rgb(int color) =>
        ((byte)((color >> 16) & 0xFF), (byte)((color >> 8) & 0xFF), (byte)(color & 0xFF));

    // Helvetica's encoding covers printable Latin-1; anything else is shown as "?".
    private static string Printable(string text)
    {
        var builder = new StringBuilder(text.Length);
        foreach (var c in text)
        {
            builder.Append(c is (>= ' ' and <= '~') or (>= '\u00A1' and <= '\u00FF') ? c : '?');
        }

        return builder.ToString();
    }

    private void StartNewDocument(string target, int pageWidth, int pageHeight)
    {
        if (pageWidth <= 0 || pageHeight <= 0)
        {
            throw new JavaException($"Page size {pageWidth} x {pageHeight} is not a size.");
        }

        builder?.Dispose();
        builder = new PdfDocumentBuilder();
        font = builder.AddStandard14Font(Standard14Font.Helvetica);
        page = null;
        path = target;
        width = pageWidth;
        height = pageHeight;
    }

    private void StartNewPage(int number)
    {
        if (builder is null)
        {
            throw new JavaException("StartNewPage without a document.");
        }

        if (page is not null)
        {
            throw new JavaException($"StartNewPage {number.ToString(CultureInfo.InvariantCulture)} before the page was finished.");
        }

        page = builder.AddPage(width, height);
    }

    private PdfPageBuilder CurrentPage() => page ?? throw new JavaException("No page is open.");

    private void AddText(string text, int x, int y, int size, int color)
    {
        var current = CurrentPage();
        var (r, g, b) = Rgb(color);
        current.SetTextAndFillColor(r, g, b);
        current.AddText(Printable(text), size, new PdfPoint(x, height - y), font!);
        current.ResetColor();
    }

    private void DrawLine(float x1, float y1, float x2, float y2, int thickness, int color)
    {
        var current = CurrentPage();
        var (r, g, b) = Rgb(color);
        current.SetStrokeColor(r, g, b);
        current.DrawLine(new PdfPoint(x1, height - y1), new PdfPoint(x2, height - y2), thickness);
        current.ResetColor();
    }

    private void AddPicture(string file, int x, int y, int maxWidth, int maxHeight, bool fromBottomRight)
    {
        var current = CurrentPage();
        byte[] bytes;
        try
        {
            bytes = File.ReadAllBytes(file);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            throw new JavaException($"Picture {file} cannot be read: {e.Message}", e);
        }

        if (!ImageHeader.TryReadSize(bytes, out var kind, out var pixelWidth, out var pixelHeight))
        {
            throw new JavaException($"Picture {file} is neither PNG nor JPG.");
        }

        var scale = Math.Min(maxWidth / (double)pixelWidth, maxHeight / (double)pixelHeight);
        var w = pixelWidth * scale;
        var h = pixelHeight * scale;
        var left = fromBottomRight ? x - w : x;
        var top = fromBottomRight ? y - h : y;
        var rectangle = new PdfRectangle(left, height - top - h, left + w, height - top);
        try
        {
            if (kind == ImageHeader.Kind.Png)
            {
                current.AddPng(bytes, rectangle);
            }
            else
            {
                current.AddJpeg(bytes, rectangle);
            }
        }
        catch (Exception e) when (e is not JavaException)
        {
            throw new JavaException($"Picture {file} cannot be placed: {e.Message}", e);
        }
    }

    private void SaveDocument()
    {
        if (builder is null || path is null)
        {
            throw new JavaException("SaveDocument without a document.");
        }

        if (page is not null)
        {
            throw new JavaException("SaveDocument with a page still open.");
        }

        var bytes = builder.Build();
        var temporary = path + ".tmp";
        try
        {
            File.WriteAllBytes(temporary, bytes);
            File.Move(temporary, path, overwrite: true);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            File.Delete(temporary);
            throw new JavaException($"The document cannot be written to {path}: {e.Message}", e);
        }
    }
}

/// <summary>The kind and pixel size of a PNG or JPG picture, read from its header alone.</summary>
public static class ImageHeader
{
    public enum Kind
    {
        Png,
        Jpeg,
    }

    public static bool TryReadSize(ReadOnlySpan<byte> data, out Kind kind, out int width, out int height)
    {
        kind = Kind.Png;
        width = height = 0;
        ReadOnlySpan<byte> pngSignature = [0x89, 0x50, 0x4E, 0x47, 0x0D, 0x0A, 0x1A, 0x0A];
        if (data.Length >= 24 && data[..8].SequenceEqual(pngSignature))
        {
            width = BigEndian(data[16..20]);
            height = BigEndian(data[20..24]);
            return width > 0 && height > 0;
        }

        kind = Kind.Jpeg;
        if (data.Length < 4 || data[0] != 0xFF || data[1] != 0xD8)
        {
            return false;
        }

        var i = 2;
        while (i + 9 < data.Length)
        {
            if (data[i] != 0xFF)
            {
                return false;
            }

            var marker = data[i + 1];
            if (marker == 0xFF)
            {
                i++;
                continue;
            }

            var length = (data[i + 2] << 8) | data[i + 3];
            var isFrame = marker is >= 0xC0 and <= 0xCF and not 0xC4 and not 0xC8 and not 0xCC;
            if (isFrame)
            {
                height = (data[i + 5] << 8) | data[i + 6];
                width = (data[i + 7] << 8) | data[i + 8];
                return width > 0 && height > 0;
            }

            if (length < 2)
            {
                return false;
            }

            i += 2 + length;
        }

        return false;
    }

    private static int BigEndian(ReadOnlySpan<byte> b) => (b[0] << 24) | (b[1] << 16) | (b[2] << 8) | b[3];
}
