using Platform;

namespace ShaftAlignment;

/// <summary>
/// The report composer's PDF writer: one plugin object per report, reached through the Android
/// bridge; each operation calls the plugin method of the same meaning with the arguments in the
/// plugin's order. Plugin failures are not caught; they end the caller's operation.
/// </summary>
/// <remarks>
/// Calling order: constructor, <see cref="StartNewDocument"/>, <see cref="StartNewPage"/>(1), drawing,
/// then per further page <see cref="FinishCurrentPage"/> and <see cref="StartNewPage"/>(n), and at the
/// end <see cref="FinishCurrentPage"/> and <see cref="SaveDocument"/>. Coordinates are points, x from
/// the left edge, y downward from the top edge; colours are 0xRRGGBB.
/// </remarks>
public sealed class PdfGenerator : IDisposable
{
    public const string PackageName = "com.platform.pdf";
    public const string ClassName = "PdfGenerator";

    private readonly JavaObject _androidPdfGenerator;

    public PdfGenerator() => _androidPdfGenerator = JavaBridge.Create(PackageName + "." + ClassName);

    public void StartNewDocument(string path, int width, int height) =>
        _androidPdfGenerator.Call("StartNewDocument", path, width, height);

    public void StartNewPage(int pageNumber) => _androidPdfGenerator.Call("StartNewPage", pageNumber);

    /// <summary>The picture at most <paramref name="maxWidth"/> × <paramref name="maxHeight"/>, by its top-left corner, or by its bottom-right one when <paramref name="drawFromBottomRight"/>.</summary>
    public void AddPicture(string path, int x, int y, int maxWidth, int maxHeight, bool drawFromBottomRight) =>
        _androidPdfGenerator.Call(drawFromBottomRight ? "AddPictureBottomRight" : "AddPicture", path, x, y, maxWidth, maxHeight);

    /// <summary>One line of text starting at (x, y) on its base line.</summary>
    public void AddText(string text, int x, int y, int fontSize, int color) =>
        _androidPdfGenerator.Call("AddText", text, x, y, fontSize, color);

    public void DrawLine(float xStart, float yStart, float xStop, float yStop, int thickness, int color) =>
        _androidPdfGenerator.Call("DrawLine", xStart, yStart, xStop, yStop, thickness, color);

    public void FinishCurrentPage() => _androidPdfGenerator.Call("FinishCurrentPage");

    /// <summary>Writes the document; the file is complete when this returns.</summary>
    public void SaveDocument() => _androidPdfGenerator.Call("SaveDocument");

    public void Dispose() => _androidPdfGenerator.Dispose();
}
