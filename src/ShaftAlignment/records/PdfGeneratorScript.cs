using Platform;

namespace ShaftAlignment.VyPdf.PdfGenerator;

/// <summary>
/// Writes a one-page document for <see cref="MachineName"/> with its <see cref="ResultImage"/> into the
/// device's picture album. A scene that places it calls <see cref="GeneratePdf"/>; writer failures end it
/// before the output says anything.
/// </summary>
public sealed class PdfGeneratorScript : Component
{
    /// <summary>The album, from the data folder up to the device's public "DCIM".</summary>
    public const string AlbumFromDataFolder = "/../../../../DCIM/MorvanLight/";

    public string MachineName { get; set; } = string.Empty;

    /// <summary>The path of the screenshot to show below the name.</summary>
    public string ResultImage { get; set; } = string.Empty;

    public Text? OutputText { get; set; }

    private IPdfGenerator? pdfGenerator;

    public void GeneratePdf()
    {
        if (pdfGenerator is not { } generator)
        {
            Log.Warning("The PDF generator script has not started; no document is generated.");
            return;
        }

        // A blank name would make a document named only ".pdf", hidden in the album.
        if (string.IsNullOrWhiteSpace(MachineName))
        {
            Log.Warning("No machine name is given; no document is generated.");
            return;
        }

        var documentName = MachineName + ".pdf";
        generator.CreateDocument(documentName, (10, 30), (10, 80), 35);
        generator.StartNewPage(1);
        generator.InsertMeasurementInformation(MachineName, ResultImage);
        generator.FinishCurrentPage();
        generator.FinishDocument();
        if (OutputText is not null)
        {
            OutputText.Value = "Generated " + documentName;
        }
    }

    protected override void Start()
    {
        pdfGenerator = PdfGeneratorFactory.CreateGenerator();
        pdfGenerator.SetImageAlbumPath(DataRoots.PrivateData + AlbumFromDataFolder);
    }

    protected override void OnDestroy() => (pdfGenerator as IDisposable)?.Dispose();
}
