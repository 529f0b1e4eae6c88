using Platform;
using ReportWriter = ShaftAlignment.PdfGenerator;

namespace ShaftAlignment.VyPdf.PdfGenerator;

/// <summary>
/// The PDF plugin's document-level calls: a document of one name, its header and screenshot
/// positions and text size, pages holding a machine's name and its screenshot, written into an album folder.
/// </summary>
public interface IPdfGenerator
{
    void CreateDocument(string documentName, (int X, int Y) headerPosition, (int X, int Y) screenshotPosition, int textSize);

    void SetImageAlbumPath(string albumPath);

    void StartNewPage(int pageNumber);

    void InsertMeasurementInformation(string machineName, string screenshotPath);

    void FinishCurrentPage();

    void FinishDocument();
}

/// <summary>
/// The device's writer: its own plugin object, each operation forwarded to the plugin method of the
/// same name, positions as two ints. Plugin failures are not caught; they end the caller's operation.
/// </summary>
public sealed class AndroidPdfGenerator : IPdfGenerator, IDisposable
{
    private readonly JavaObject _androidPdfGenerator = JavaBridge.Create(ReportWriter.PackageName + "." + ReportWriter.ClassName);

    public void CreateDocument(string documentName, (int X, int Y) headerPosition, (int X, int Y) screenshotPosition, int textSize) =>
        _androidPdfGenerator.Call("CreateDocument", documentName, headerPosition.X, headerPosition.Y, screenshotPosition.X, screenshotPosition.Y, textSize);

    public void SetImageAlbumPath(string albumPath) => _androidPdfGenerator.Call("SetImageAlbumPath", albumPath);

    public void StartNewPage(int pageNumber) => _androidPdfGenerator.Call("StartNewPage", pageNumber);

    public void InsertMeasurementInformation(string machineName, string screenshotPath) =>
        _androidPdfGenerator.Call("InsertMeasurementInformation", machineName, screenshotPath);

    public void FinishCurrentPage() => _androidPdfGenerator.Call("FinishCurrentPage");

    public void FinishDocument() => _androidPdfGenerator.Call("FinishDocument");

    public void Dispose() => _androidPdfGenerator.Dispose();
}

/// <summary>The desktop's writer: it writes nothing and only says which document it would create.</summary>
public sealed class DesktopPdfGenerator : IPdfGenerator
{
    public void CreateDocument(string documentName, (int X, int Y) headerPosition, (int X, int Y) screenshotPosition, int textSize) =>
        Log.Info("Creating PDF: " + documentName);

    public void SetImageAlbumPath(string albumPath)
    {
    }

    public void StartNewPage(int pageNumber)
    {
    }

    public void InsertMeasurementInformation(string machineName, string screenshotPath)
    {
    }

    public void FinishCurrentPage()
    {
    }

    public void FinishDocument()
    {
    }
}

public static class PdfGeneratorFactory
{
    /// <summary>Always a new device writer.</summary>
    public static IPdfGenerator CreateGenerator() => new AndroidPdfGenerator();
}
