using System.Globalization;
using Platform;
using ShaftAlignment.Models;

namespace ShaftAlignment;

/// <summary>
/// One PDF report: a header with its text and logo, the information rows with their symbols, the
/// pictures with their file names and a footer on every page, drawn through <see cref="PdfGenerator"/>;
/// beside the report a ".pdf.meta" file with the last-write time of each picture.
/// </summary>
/// <remarks>
/// Pagination: picture 1 goes on page 1 (title at <c>measurementPositionY1</c>); every even-numbered
/// picture ends the page and starts the next (title at <c>measurementPositionY2</c>); every odd one
/// after the first joins the page before (title at <c>measurementPositionY3</c>). So n pictures make
/// 1 + n / 2 pages (integer division).
/// </remarks>
public sealed class PdfReport : IDisposable
{
    private readonly PdfReportProperties _properties;
    private readonly string _footerLogoPath;
    private readonly string _outputPath;

    public PdfReport(string outputPath, PdfReportProperties properties, Build.Configuration configuration)
    {
        ArgumentNullException.ThrowIfNull(configuration);
        _outputPath = outputPath;
        _properties = properties;
        PdfSymbolsAssetPath = PdfReportAssets.PackagedFolder;
        PdfSymbolsPath = Path.Combine(PdfReportAssets.DataFolder, PdfReportAssets.SymbolsFolderName);

        var footerName = PdfReportAssets.FooterLogo(configuration.ProductId);
        _footerLogoPath = Path.Combine(PdfReportAssets.DataFolder, footerName);
        if (!PdfReportAssets.IsExtracted(PdfReportAssets.FooterLogoExtracted) || !File.Exists(_footerLogoPath))
        {
            Log.Info("PdfReport constructor unpacking footer logo");
            PdfReportAssets.CopyPackagedAsPng(Path.Combine(PdfSymbolsAssetPath, footerName), _footerLogoPath);
            PdfReportAssets.MarkExtracted(PdfReportAssets.FooterLogoExtracted);
        }

        Directory.CreateDirectory(PdfSymbolsPath);
        foreach (var name in SymbolFileNames)
        {
            var target = Path.Combine(PdfSymbolsPath, name);
            if (!File.Exists(target))
            {
                Log.Info("PdfReport constructor unpacking footer logo");
                PdfReportAssets.CopyPackagedAsPng(Path.Combine(PdfSymbolsAssetPath, name), target);
                Log.Info("Saving pic to:" + PdfReportAssets.SymbolsFolderName + Path.DirectorySeparatorChar + Path.GetFileNameWithoutExtension(name));
            }
        }

        pdfGenerator = new PdfGenerator();
        pdfGenerator.StartNewDocument(outputPath, properties.pageWidth, properties.pageHeight);
        pageCount = 1;
        pdfGenerator.StartNewPage(1);
    }

    /// <summary>The report's file.</summary>
    public string OutputPath => _outputPath;

    public List<(int Row, string Text)> InfoTexts { get; } = [];

    public List<string> Measurements { get; } = [];

    public int pageCount { get; private set; }

    public PdfGenerator pdfGenerator { get; }

    public string HeaderLogoPath { get; set; } = string.Empty;

    public string HeaderText { get; set; } = string.Empty;

    public string PdfSymbolsAssetPath { get; }

    public string PdfSymbolsPath { get; }

    public IReadOnlyList<string> SymbolFileNames => PdfReportAssets.SymbolFileNames;

    public List<string> timeStamps { get; } = [];

    /// <summary>A picture's last-write time as the ".pdf.meta" lines write it: the general date and time of the invariant culture.</summary>
    public static string MetaTime(string path) => RecordDates.ToFileText(File.GetLastWriteTime(path));

    public void AddInfoText(int row, string text) => InfoTexts.Add((row, text));

    public void AddMeasurement(string path)
    {
        Measurements.Add(path);
        timeStamps.Add(MetaTime(path));
    }

    /// <summary>
    /// Draws everything, saves the document, then writes the ".pdf.meta". Touches nothing but the
    /// writer and the report's files, so it may run on a worker while the frames go on.
    /// </summary>
    public void Save()
    {
        var p = _properties;
        DrawHeader(p);
        for (var k = 0; k < InfoTexts.Count; k++)
        {
            var (row, text) = InfoTexts[k];
            if (row >= 0 && row < SymbolFileNames.Count)
            {
                pdfGenerator.AddPicture(Path.Combine(PdfSymbolsPath, SymbolFileNames[row]), p.InfoTextSymbolPositionX,
                    p.InfoTextSymbolPositionY + k * p.InfoTextLineSpace, p.InfoSymbolSize, p.InfoSymbolSize, false);
            }

            pdfGenerator.AddText(text, p.InfoTextDataPositionX, p.InfoTextDataPositionY + k * p.InfoTextLineSpace,
                p.InfoTextSize, p.InfoTextColor.ToInt());
        }

        for (var n = 1; n <= Measurements.Count; n++)
        {
            int titleY;
            if (n == 1)
            {
                titleY = p.measurementPositionY1;
            }
            else if (n % 2 == 0)
            {
                EndPage(p);
                pageCount++;
                pdfGenerator.StartNewPage(pageCount);
                titleY = p.measurementPositionY2;
            }
            else
            {
                titleY = p.measurementPositionY3;
            }

            var path = Measurements[n - 1];
            pdfGenerator.AddText(Path.GetFileName(path), p.measurementPositionX, titleY, p.measurementTextSize, p.measurementTextColor.ToInt());
            pdfGenerator.AddPicture(path, p.measurementPositionX, titleY + p.measurementText2ImageOffset,
                p.measurementImageMaxWidth, p.measurementImageMaxHeight, false);
        }

        EndPage(p);
        pdfGenerator.SaveDocument();
        var meta = _outputPath + ".meta";
        var temporary = meta + ".tmp";
        File.WriteAllLines(temporary, timeStamps);
        File.Move(temporary, meta, overwrite: true);
    }

    public void Dispose() => pdfGenerator.Dispose();

    private void DrawHeader(PdfReportProperties p)
    {
        pdfGenerator.AddText(HeaderText, p.headerLeftPositionX, p.headerBottomPositionY, p.headerTextSize, p.headerTextColor.ToInt());
        if (HeaderLogoPath.Length > 0)
        {
            pdfGenerator.AddPicture(HeaderLogoPath, p.headerLogoRightPositionX, p.headerLogoBottomPositionY,
                p.headerLogoWidth, p.headerLogoHeight, true);
        }

        pdfGenerator.DrawLine(p.headerLineX, p.headerLineY, p.pageWidth - p.headerLineX, p.headerLineY,
            p.headerLineThickness, p.headerLineColor.ToInt());
    }

    // The footer of the current page, then the page's end.
    private void EndPage(PdfReportProperties p)
    {
        pdfGenerator.DrawLine(p.footerLineX, p.footerLineY, p.pageWidth - p.footerLineX, p.footerLineY,
            p.footerLineThickness, p.footerLineColor.ToInt());
        pdfGenerator.AddText(p.footerText, p.footerTextPositionX, p.footerTextPositionY, p.footerTextSize, p.footerTextColor.ToInt());
        pdfGenerator.AddPicture(_footerLogoPath, p.footerLogoPositionX, p.footerLogoPositionY, p.footerLogoWidth, p.footerLogoHeight, false);
        pdfGenerator.AddText(pageCount.ToString(CultureInfo.InvariantCulture), p.FooterPageCountPosX, p.footerPageCountPosY,
            p.footerTextSize, p.footerTextColor.ToInt());
        pdfGenerator.FinishCurrentPage();
    }
}
