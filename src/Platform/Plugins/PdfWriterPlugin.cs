using System.Globalization;
using System.Text;
using SkiaSharp;
using UglyToad.PdfPig.Core;
using UglyToad.PdfPig.Fonts.TrueType;
using UglyToad.PdfPig.Fonts.TrueType.Parser;
using UglyToad.PdfPig.Writer;

namespace Platform;

/// <summary>
/// The PDF plugin: one object builds one document page by page and saves it as a real PDF file.
/// Coordinates are points with x from the left edge and y downward from the top edge; colours are
/// 0xRRGGBB. Texts are set in an embedded Unicode TrueType font (DejaVu Sans, found through
/// fontconfig or its usual paths), so every letter a technician types prints that the font has; a
/// character the font has no glyph for (<see cref="Font.HasCharacter"/>) prints as "?", a control
/// character as a blank. Pictures (PNG or JPG) are scaled, keeping their proportions, to fill at
/// most their box; a picture larger than the side of <see cref="PictureFiles.Limits"/> is placed
/// scaled down.
/// </summary>
/// <remarks>
/// Methods: "StartNewDocument" (path, width, height), "StartNewPage" (number), "AddPicture" and
/// "AddPictureBottomRight" (path, x, y, max width, max height), "AddText" (text, x, y, size, colour),
/// "DrawLine" (x1, y1, x2, y2 as floats, thickness, colour), "FinishCurrentPage", "SaveDocument".
/// Drawing without a current page, a page started before the last one was finished, or saving with
/// a page open is a bridge failure; so is a missing or unreadable picture.
/// The document-level calls: "CreateDocument" (name, header x, header y, screenshot x, screenshot y,
/// text size) starts an A4 document, "SetImageAlbumPath" (folder) names where it goes (a device path,
/// see <see cref="DeviceFolders"/>; a folder outside the data folder and the public picture folder is
/// logged and not taken), "InsertMeasurementInformation" (machine name, picture path) writes the name at
/// the header position and the picture by its top-left corner at the screenshot position, fitted into
/// the page less <see cref="PictureMargin"/> on the right and below (a picture that cannot be
/// placed is logged, the name still written), and "FinishDocument" writes the document as name in the
/// album folder, replacing one of that name; without an album folder it is a bridge failure.
/// </remarks>
public sealed class PdfWriterPlugin : JavaObject
{
    public const string JavaClass = "com.platform.pdf.PdfGenerator";

    /// <summary>The page of "CreateDocument": A4 in points.</summary>
    public const int SimplePageWidth = 595;

    public const int SimplePageHeight = 842;

    /// <summary>The room left right of and below the screenshot of "InsertMeasurementInformation".</summary>
    public const int PictureMargin = 10;

    private PdfDocumentBuilder? builder;
    private PdfDocumentBuilder.AddedFont? font;
    private UglyToad.PdfPig.Fonts.TrueType.Tables.CMapSubTables.ICMapSubTable? glyphs;
    private PdfPageBuilder? page;
    private string? path;
    private string? documentName;
    private string? albumFolder;
    private (int X, int Y) headerPosition;
    private (int X, int Y) screenshotPosition;
    private int textSize;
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
            case "CreateDocument":
                CreateDocument(Text(args, 0), (Int(args, 1), Int(args, 2)), (Int(args, 3), Int(args, 4)), Int(args, 5));
                break;
            case "SetImageAlbumPath":
                SetImageAlbumPath(Text(args, 0));
                break;
            case "InsertMeasurementInformation":
                InsertMeasurementInformation(Text(args, 0), Text(args, 1));
                break;
            case "FinishDocument":
                FinishDocument();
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

    // Every character the font has a glyph for; "?" for the others (a surrogate pair gives one), a blank for control characters.
    private string Printable(string text)
    {
        var builder = new StringBuilder(text.Length);
        var missing = 0;
        for (var i = 0; i < text.Length; i++)
        {
            var c = text[i];
            if (char.IsControl(c))
            {
                builder.Append(' ');
            }
            else if (PdfFont.Has(glyphs, c))
            {
                builder.Append(c);
            }
            else
            {
                if (char.IsHighSurrogate(c) && i + 1 < text.Length && char.IsLowSurrogate(text[i + 1]))
                {
                    i++;
                }

                builder.Append('?');
                missing++;
            }
        }

        if (missing > 0)
        {
            Log.Warning($"{missing} character(s) the report's font has no glyph for print as \"?\".");
        }

        return builder.ToString();
    }

    private void StartNewDocument(string target, int pageWidth, int pageHeight)
    {
        Begin(pageWidth, pageHeight);
        path = target;
    }

    private void Begin(int pageWidth, int pageHeight)
    {
        if (pageWidth <= 0 || pageHeight <= 0)
        {
            throw new JavaException($"Page size {pageWidth} x {pageHeight} is not a size.");
        }

        var fontProgram = PdfFont.Bytes();
        builder?.Dispose();
        builder = new PdfDocumentBuilder();
        font = builder.AddTrueTypeFont(fontProgram);
        glyphs = PdfFont.Glyphs();
        page = null;
        path = null;
        documentName = null;
        width = pageWidth;
        height = pageHeight;
    }

    private void CreateDocument(string name, (int X, int Y) header, (int X, int Y) screenshot, int size)
    {
        if (!DataRoots.IsSafeName(name))
        {
            throw new JavaException($"The document name \"{DataRoots.Printable(name)}\" cannot name a file in the album folder.");
        }

        if (size <= 0 || !OnPage(header, SimplePageWidth, SimplePageHeight) || !OnPage(screenshot, SimplePageWidth - PictureMargin, SimplePageHeight - PictureMargin))
        {
            throw new JavaException($"The header at {header}, the screenshot at {screenshot} or the text size {size} does not fit a page of {SimplePageWidth} x {SimplePageHeight}.");
        }

        Begin(SimplePageWidth, SimplePageHeight);
        documentName = name;
        headerPosition = header;
        screenshotPosition = screenshot;
        textSize = size;
    }

    private static bool OnPage((int X, int Y) position, int right, int bottom) =>
        position.X >= 0 && position.Y >= 0 && position.X < right && position.Y < bottom;

    // The folder is taken only when it lies in the data folder or the public picture folder, as the device lays them out.
    private void SetImageAlbumPath(string folder)
    {
        albumFolder = DeviceFolders.Resolve(folder);
        if (albumFolder is null)
        {
            Log.Warning($"The album folder \"{DataRoots.Printable(folder)}\" lies outside the data folder and the public picture folder; no document is written there.");
        }
    }

    private void InsertMeasurementInformation(string machineName, string screenshot)
    {
        if (documentName is null)
        {
            throw new JavaException("InsertMeasurementInformation without a document made by CreateDocument.");
        }

        AddText(machineName, headerPosition.X, headerPosition.Y, textSize, 0x000000);
        var without = $"The page of {DataRoots.Printable(documentName)} shows the machine name without the picture.";
        if (screenshot.Length == 0)
        {
            Log.Warning("No picture was given. " + without);
            return;
        }

        var (x, y) = screenshotPosition;
        var file = Path.IsPathRooted(screenshot) ? screenshot : Path.Combine(DataRoots.PrivateData, screenshot);
        try
        {
            AddPicture(file, x, y, (int)width - x - PictureMargin, (int)height - y - PictureMargin, false);
        }
        catch (JavaException e)
        {
            Log.Warning($"{DataRoots.Printable(e.Message)} {without}");
        }
    }

    private void FinishDocument()
    {
        if (builder is null || documentName is null)
        {
            throw new JavaException("FinishDocument without a document.");
        }

        if (page is not null)
        {
            throw new JavaException("FinishDocument with a page still open.");
        }

        // Looked at again: a link may have been put in the folder's place since it was set.
        var folder = albumFolder is null ? null : DeviceFolders.Resolve(albumFolder);
        if (folder is null)
        {
            throw new JavaException($"The document {DataRoots.Printable(documentName)} is not written: no album folder inside the data folder or the public picture folder was set.");
        }

        try
        {
            Directory.CreateDirectory(folder);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            throw new JavaException($"The album folder {folder} cannot be made: {e.Message}", e);
        }

        Write(Path.Combine(folder, documentName));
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
        var bounds = PictureFiles.Limits;
        byte[] bytes;
        try
        {
            var length = PictureFiles.ContentLength(file);
            if (length <= 0 || length > bounds.MaxFileBytes)
            {
                throw new IOException($"it is missing, empty or larger than {bounds.MaxFileBytes} bytes");
            }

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

        // A huge picture is placed scaled down: the page shows it no sharper, and it costs far less.
        if (pixelWidth > bounds.MaxSide || pixelHeight > bounds.MaxSide)
        {
            bytes = PictureFiles.Bounded(bytes, bounds) ?? throw new JavaException($"Picture {file} of {pixelWidth} × {pixelHeight} pixels is too large to place.");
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

        Write(path);
    }

    private void Write(string target)
    {
        var bytes = builder!.Build();
        try
        {
            WholeFiles.Write(target, target + ".tmp", bytes);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            throw new JavaException($"The document cannot be written to {target}: {e.Message}", e);
        }
    }
}

/// <summary>
/// The report's font: DejaVu Sans as fontconfig finds it (through the renderer's font manager), else at
/// its usual paths; read once. Without it no report can be written, and the failure says why.
/// </summary>
internal static class PdfFont
{
    public const string DejaVuSans = SkiaPainter2D.FontFamily;

    private static readonly string[] DejaVuPaths =
    [
        "/usr/share/fonts/truetype/dejavu/DejaVuSans.ttf",
        "/usr/share/fonts/dejavu/DejaVuSans.ttf",
        "/usr/share/fonts/TTF/DejaVuSans.ttf",
        "/usr/local/share/fonts/DejaVuSans.ttf",
        "/System/Library/Fonts/Supplemental/DejaVuSans.ttf",
    ];

    private static readonly Lock Gate = new();
    private static byte[]? program;

    /// <summary>The family asked of fontconfig (tests ask for one that is missing).</summary>
    internal static string Family { get; set; } = DejaVuSans;

    /// <summary>The files tried when fontconfig has no answer.</summary>
    internal static IReadOnlyList<string> KnownPaths { get; set; } = DejaVuPaths;
    private static UglyToad.PdfPig.Fonts.TrueType.Tables.CMapSubTables.ICMapSubTable? cmap;

    /// <summary>The font file; a <see cref="JavaException"/> when it cannot be found.</summary>
    public static byte[] Bytes()
    {
        lock (Gate)
        {
            if (program is null)
            {
                var found = FromFontManager() ?? FromKnownPaths()
                    ?? throw new JavaException($"The report's font {Family} was found neither through fontconfig nor at {string.Join(", ", KnownPaths)}; install it (fonts-dejavu-core) to write reports.");
                cmap = TrueTypeFontParser.Parse(new TrueTypeDataBytes(found)).WindowsUnicodeCMap
                    ?? throw new JavaException($"The report's font {Family} has no Unicode character map.");
                program = found;
            }

            return program;
        }
    }

    /// <summary>Forgets the font read, and asks for DejaVu Sans again.</summary>
    internal static void Reset()
    {
        lock (Gate)
        {
            program = null;
            cmap = null;
            Family = DejaVuSans;
            KnownPaths = DejaVuPaths;
        }
    }

    /// <summary>True when the character map has a glyph for <paramref name="c"/>; a surrogate half never has one.</summary>
    public static bool Has(UglyToad.PdfPig.Fonts.TrueType.Tables.CMapSubTables.ICMapSubTable? map, char c) =>
        !char.IsControl(c) && !char.IsSurrogate(c) && map is not null && map.CharacterCodeToGlyphIndex(c) != 0;

    /// <summary>The font's Unicode character map (read with <see cref="Bytes"/>).</summary>
    public static UglyToad.PdfPig.Fonts.TrueType.Tables.CMapSubTables.ICMapSubTable? Glyphs()
    {
        lock (Gate)
        {
            return cmap;
        }
    }

    private static byte[]? FromFontManager()
    {
        try
        {
            using var typeface = SKFontManager.Default.MatchFamily(Family);
            if (typeface is null || !string.Equals(typeface.FamilyName, Family, StringComparison.Ordinal))
            {
                return null;
            }

            using var stream = typeface.OpenStream(out var index);
            if (stream is null || index != 0 || stream.Length <= 0)
            {
                return null;
            }

            var bytes = new byte[stream.Length];
            return stream.Read(bytes, bytes.Length) == bytes.Length ? bytes : null;
        }
        catch (Exception e) when (e is InvalidOperationException or ArgumentException or DllNotFoundException or TypeInitializationException)
        {
            Log.Warning($"fontconfig could not give the font {Family}: {e.Message}");
            return null;
        }
    }

    private static byte[]? FromKnownPaths()
    {
        foreach (var path in KnownPaths)
        {
            try
            {
                if (File.Exists(path))
                {
                    return File.ReadAllBytes(path);
                }
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                Log.Warning($"The font file {path} cannot be read: {e.Message}");
            }
        }

        return null;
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
