/*
 * Supplies the numbers that PdfReport draws with; nothing here checks that the blocks fit the page
 * or keep clear of each other. PdfReportAssets registers one instance per edition and sets just
 * its footer text, so a changed default here moves both editions. PdfReport passes the page size
 * to the writer in its constructor but reads the positions in Save, so the page size must be
 * settled before the report is created.
 */
using Platform;

namespace ShaftAlignment.Models;

/// <summary>
/// The report's page layout, a stored asset per edition. Positions and sizes are PDF points, x from
/// the left edge, y downward from the top edge; colours are 8-bit RGBA, handed to the writer as 0xRRGGBB.
/// </summary>
public sealed class PdfReportProperties : DataAsset
{
    private static readonly Color32 Black = new(0, 0, 0, 255);
    private static readonly Color32 Orange = new(236, 102, 8, 255);

    public int pageWidth { get; set; } = 595;
    public int pageHeight { get; set; } = 842;

    public int headerLeftPositionX { get; set; } = 50;
    public int headerBottomPositionY { get; set; } = 112;
    public int headerTextSize { get; set; } = 24;
    public Color32 headerTextColor { get; set; } = Black;
    public int headerLineX { get; set; } = 50;
    /// <summary>
    /// The rule ends at pageWidth less headerLineX, 595 - 50 = 545, so a larger X shortens it at
    /// both ends.
    /// </summary>
    public int headerLineY { get; set; } = 120;
    public int headerLineThickness { get; set; } = 3;
    public Color32 headerLineColor { get; set; } = Orange;
    /// <summary>
    /// Right and bottom edge of the logo, which is drawn from its bottom-right corner: its box
    /// spans x 397 to 542 and y 62 to 112.
    /// </summary>
    public int headerLogoRightPositionX { get; set; } = 542;
    public int headerLogoBottomPositionY { get; set; } = 112;
    public int headerLogoWidth { get; set; } = 145;
    public int headerLogoHeight { get; set; } = 50;

    public int InfoTextSymbolPositionX { get; set; } = 50;
    public int InfoTextSymbolPositionY { get; set; } = 162;
    public int InfoSymbolSize { get; set; } = 25;
    public int InfoTextDataPositionX { get; set; } = 110;
    public int InfoTextDataPositionY { get; set; } = 180;
    /// <summary>
    /// Entries step down in the order added, whatever their row number: the fifth symbol starts at
    /// 162 + 4 * 30 = 282 and ends at 307, above the first picture's title at 370.
    /// </summary>
    public int InfoTextLineSpace { get; set; } = 30;
    public int InfoTextSize { get; set; } = 18;
    public Color32 InfoTextColor { get; set; } = Black;

    public int measurementPositionX { get; set; } = 50;
    public int measurementPositionY1 { get; set; } = 370;
    public int measurementPositionY2 { get; set; } = 70;
    /// <summary>
    /// On a page with two pictures the upper box spans y 85 to 375 and the lower 455 to 745, clear
    /// of the footer rule at 775.
    /// </summary>
    public int measurementPositionY3 { get; set; } = 440;
    public int measurementImageMaxHeight { get; set; } = 290;
    public int measurementImageMaxWidth { get; set; } = 495;
    public int measurementText2ImageOffset { get; set; } = 15;
    public int measurementTextSize { get; set; } = 18;
    public Color32 measurementTextColor { get; set; } = Black;

    public int footerTextPositionX { get; set; } = 50;
    public int footerTextPositionY { get; set; } = 795;
    public int footerTextSize { get; set; } = 12;
    public Color32 footerTextColor { get; set; } = Black;
    public int footerLogoPositionX { get; set; } = 471;
    public int footerLogoPositionY { get; set; } = 782;
    public string footerText { get; set; } = "www.quelm.example";
    public Color32 footerLineColor { get; set; } = Orange;
    public int footerLogoWidth { get; set; } = 138;
    public int footerLogoHeight { get; set; } = 16;
    public int footerPageCountPosY { get; set; } = 795;
    public int footerLineX { get; set; } = 50;
    public int footerLineY { get; set; } = 775;
    public int footerLineThickness { get; set; } = 3;

    /// <summary>The page number's x: half the page width less half the footer text size, in integer division.</summary>
    public int FooterPageCountPosX => pageWidth / 2 - footerTextSize / 2;
}
