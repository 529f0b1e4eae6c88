using System.Globalization;
using System.Text;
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

    /// <summary>The font the PDF writer sets every text in, ours: what it has a glyph for prints.</summary>
    public const string FontFamily = "DejaVu Sans";

    private readonly List<string> texts = [];

    // The letters of the report's texts its font cannot print (they print as "?"), each once, in order.
    private readonly List<string> unprintable = [];

    // The words of right-to-left script in the report's texts (runs of its letters): they print in typing order, not in reading order.
    private readonly List<string> rightToLeft = [];

    /// <summary>
    /// What the technician is told of the report's letters: those that print as "?" and the words
    /// of right-to-left script, which print left to right; "" when every text prints as typed.
    /// </summary>
    public string LettersNotice()
    {
        var notice = new StringBuilder();
        if (unprintable.Count > 0)
        {
            notice.Append("Not printed (shown as \"?\"): ").Append(Shortened(unprintable, " ")).Append('.');
        }

        if (rightToLeft.Count > 0)
        {
            notice.Append(notice.Length > 0 ? " " : string.Empty).Append("Printed left to right, not in reading order: ").Append(Shortened(rightToLeft, ", ")).Append('.');
        }

        return notice.ToString();
    }

    /// <summary>True for a letter of a script written right to left (Hebrew, Arabic, Syriac, Thaana and their kin).</summary>
    public static bool IsRightToLeft(Rune letter) =>
        Rune.IsLetter(letter) && letter.Value is (>= 0x0590 and <= 0x08FF) or (>= 0xFB1D and <= 0xFDFF) or (>= 0xFE70 and <= 0xFEFF)
            or (>= 0x10800 and <= 0x10FFF) or (>= 0x1E800 and <= 0x1EFFF);

    /// <summary>A picture's last-write time as the ".pdf.meta" lines write it: the general date and time of the invariant culture.</summary>
    public static string MetaTime(string path) => RecordDates.ToFileText(File.GetLastWriteTime(path));

    public void AddInfoText(int row, string text) => InfoTexts.Add((row, text));

    public void AddMeasurement(string path)
    {
        Measurements.Add(path);
        timeStamps.Add(MetaTime(path));
    }

    /// <summary>
    /// Draws everything, writes the ".pdf.meta", then saves the document. Touches nothing but the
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

            AddText(text, p.InfoTextDataPositionX, p.InfoTextDataPositionY + k * p.InfoTextLineSpace,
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
            AddText(Path.GetFileName(path), p.measurementPositionX, titleY, p.measurementTextSize, p.measurementTextColor.ToInt());
            pdfGenerator.AddPicture(path, p.measurementPositionX, titleY + p.measurementText2ImageOffset,
                p.measurementImageMaxWidth, p.measurementImageMaxHeight, false);
        }

        EndPage(p);
        NoteLetters();

        // The ".pdf.meta" first and the report last: a report standing in the folder always has its
        // picture times beside it, whatever cut the save off. A report that is not written takes
        // its ".pdf.meta" with it.
        var meta = _outputPath + ".meta";
        RecordText.WriteLines(meta, timeStamps);
        try
        {
            pdfGenerator.SaveDocument();
        }
        catch
        {
            RecordSave.DiscardFile(meta);
            throw;
        }
    }

    public void Dispose() => pdfGenerator.Dispose();

    private static string Shortened(List<string> items, string separator) =>
        items.Count <= 12 ? string.Join(separator, items) : string.Join(separator, items.Take(12)) + separator + "…";

    // One text of the report, kept for the letters notice.
    private void AddText(string text, int x, int y, int size, int color)
    {
        texts.Add(text);
        pdfGenerator.AddText(text, x, y, size, color);
    }

    // The letters of every text drawn that the font lacks, and the words of right-to-left script.
    private void NoteLetters()
    {
        var font = Font.Find(FontFamily);
        foreach (var letter in texts.SelectMany(text => Unprinted(text, font)))
        {
            if (!unprintable.Contains(letter))
            {
                unprintable.Add(letter);
            }
        }

        foreach (var word in texts.SelectMany(RightToLeftRuns))
        {
            if (!rightToLeft.Contains(word))
            {
                rightToLeft.Add(word);
            }
        }
    }

    // The letters of a text the font has no glyph for (a surrogate pair is one letter, and has none);
    // control characters print as blanks and are no letters. Without the font nothing is named.
    private static IEnumerable<string> Unprinted(string text, Font? font)
    {
        if (font is null)
        {
            yield break;
        }

        for (var i = 0; i < text.Length; i++)
        {
            var c = text[i];
            if (char.IsHighSurrogate(c) && i + 1 < text.Length && char.IsLowSurrogate(text[i + 1]))
            {
                yield return text.Substring(i++, 2);
            }
            else if (!char.IsControl(c) && !font.HasCharacter(c))
            {
                yield return c.ToString();
            }
        }
    }

    // The runs of right-to-left letters (with their marks) in a text: its right-to-left words.
    private static IEnumerable<string> RightToLeftRuns(string text)
    {
        var run = new StringBuilder();
        foreach (var rune in text.EnumerateRunes())
        {
            if (IsRightToLeft(rune) || (run.Length > 0 && Rune.GetUnicodeCategory(rune) is UnicodeCategory.NonSpacingMark))
            {
                run.Append(rune.ToString());
            }
            else if (run.Length > 0)
            {
                yield return run.ToString();
                run.Clear();
            }
        }

        if (run.Length > 0)
        {
            yield return run.ToString();
        }
    }

    private void DrawHeader(PdfReportProperties p)
    {
        AddText(HeaderText, p.headerLeftPositionX, p.headerBottomPositionY, p.headerTextSize, p.headerTextColor.ToInt());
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
        AddText(p.footerText, p.footerTextPositionX, p.footerTextPositionY, p.footerTextSize, p.footerTextColor.ToInt());
        pdfGenerator.AddPicture(_footerLogoPath, p.footerLogoPositionX, p.footerLogoPositionY, p.footerLogoWidth, p.footerLogoHeight, false);
        AddText(pageCount.ToString(CultureInfo.InvariantCulture), p.FooterPageCountPosX, p.footerPageCountPosY,
            p.footerTextSize, p.footerTextColor.ToInt());
        pdfGenerator.FinishCurrentPage();
    }
}
