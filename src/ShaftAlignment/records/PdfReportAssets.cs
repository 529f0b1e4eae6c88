using Platform;
using ShaftAlignment.Build;
using ShaftAlignment.Models;

namespace ShaftAlignment;

/// <summary>
/// The report's edition resources: the layout asset, the header and footer logos and the five
/// information symbols packaged in "PdfReportAssets", with the preference keys that remember the
/// header text, the picked logo and which packaged pictures were already copied to the data folder.
/// </summary>
public static class PdfReportAssets
{
    public const string AssetFolderName = "PdfReportAssets";
    public const string SymbolsFolderName = "PdfReportSymbols";

    public const string HeaderKey = "PDFHEADER";
    public const string LogoKey = "PDFLOGO";
    public const string ExtractedKey = "EXTRACTEDSTREAMINGASSETS";
    public const string DefaultHeader = "Alignment report";
    public const string NoLogo = "N/A";

    /// <summary>Flag of <see cref="ExtractedKey"/>: the header logo was copied.</summary>
    public const int HeaderLogoExtracted = 1;

    /// <summary>Flag of <see cref="ExtractedKey"/>: the footer logo was copied.</summary>
    public const int FooterLogoExtracted = 2;

    public const string OrnLayout = "ReportProperties/MorvanLightPdfReportProperties";
    public const string QuelmLayout = "ReportProperties/QuelmPdfReportProperties";

    /// <summary>The symbols of the information rows 0 to 4: date, site, machine, operator, comment.</summary>
    public static readonly IReadOnlyList<string> SymbolFileNames =
        ["DateTimeSymbol.png", "SiteSymbol.png", "MachineSymbol.png", "UserSymbol.png", "NotesSymbol.png"];

    /// <summary>The logo files of both edition families; they never get a picture row.</summary>
    public static readonly IReadOnlyList<string> LogoFileNames =
        ["logoMorvanlight.png", "MorvanlightLogoSimple.png", "QUELMSymbol.png", "QUELMLogo.png"];

    /// <summary>The app's private data folder.</summary>
    public static string DataFolder => DataRoots.PrivateData;

    /// <summary>The packaged folder of the report pictures.</summary>
    public static string PackagedFolder => Path.Combine(DataRoots.Assets, AssetFolderName);

    public static string LayoutPath(ProductId id) => id.IsOrn() ? OrnLayout : QuelmLayout;

    public static string DefaultHeaderLogo(ProductId id) => id.IsOrn() ? "MorvanlightLogoSimple.png" : "QUELMSymbol.png";

    /// <summary>
    /// The size of our footer logos, in points: the footer's logo place starts at 471, and a logo
    /// ends before the footer rule does (545).
    /// </summary>
    public const int FooterLogoWidth = 72;

    public const int FooterLogoHeight = 16;

    public static string FooterLogo(ProductId id) => id.IsOrn() ? "logoMorvanlight.png" : "QUELMLogo.png";

    /// <summary>The layout asset of the edition, with the defaults when none was registered.</summary>
    public static PdfReportProperties Layout(ProductId id) =>
        Resources.Load<PdfReportProperties>(LayoutPath(id)) ?? DataAsset.Create<PdfReportProperties>();

    /// <summary>Registers both editions' layout assets.</summary>
    public static void Register()
    {
        var quelm = DataAsset.Create<PdfReportProperties>();
        quelm.footerText = "www.quelm.example";
        Resources.Register(QuelmLayout, quelm);
        var orn = DataAsset.Create<PdfReportProperties>();
        orn.footerText = "www.morvanlight.example";
        Resources.Register(OrnLayout, orn);
    }

    /// <summary>
    /// The packaging step: puts the report pictures into the packaged folder when they are not there
    /// (our own simple logos and symbols, drawn from the package's pictures). Run on first use, so a
    /// scene that never makes a report writes nothing.
    /// </summary>
    public static void Package()
    {
        Directory.CreateDirectory(PackagedFolder);
        var orange = new Color(236 / 255f, 102 / 255f, 8 / 255f, 1f);
        var grey = new Color(0.3f, 0.3f, 0.3f, 1f);
        PackageOne("QUELMSymbol.png", 145, 50, orange);
        PackageOne("MorvanlightLogoSimple.png", 145, 50, grey);
        PackageOne("QUELMLogo.png", FooterLogoWidth, FooterLogoHeight, orange);
        PackageOne("logoMorvanlight.png", FooterLogoWidth, FooterLogoHeight, grey);
        foreach (var symbol in SymbolFileNames)
        {
            PackageOne(symbol, 32, 32, grey);
        }
    }

    /// <summary>True when the flag is set in <see cref="ExtractedKey"/>.</summary>
    public static bool IsExtracted(int flag) => (Preferences.GetInt(ExtractedKey, 0) & flag) != 0;

    public static void MarkExtracted(int flag) => Preferences.SetInt(ExtractedKey, Preferences.GetInt(ExtractedKey, 0) | flag);

    /// <summary>Copies a packaged picture as PNG to <paramref name="target"/> (through a temporary file).</summary>
    public static void CopyPackagedAsPng(string packagedPath, string target)
    {
        Package();
        var texture = new Texture2D();
        if (!texture.LoadImage(File.ReadAllBytes(packagedPath)))
        {
            throw new InvalidDataException($"The packaged picture {packagedPath} cannot be decoded.");
        }

        WritePng(texture.EncodeToPNG(), target);
    }

    /// <summary>Writes PNG bytes to <paramref name="target"/> through a temporary file.</summary>
    public static void WritePng(byte[] png, string target)
    {
        Directory.CreateDirectory(Path.GetDirectoryName(target)!);
        WholeFiles.Write(target, target + ".tmp", png);
    }

    private static void PackageOne(string name, int width, int height, Color color)
    {
        var path = Path.Combine(PackagedFolder, name);
        if (File.Exists(path))
        {
            return;
        }

        // Our own picture of that name, drawn four times finer than its place on the page for print;
        // a plain area of the colour when the package has none.
        Widgets.OwnPictures.Register();
        var picture = Path.GetFileNameWithoutExtension(name);
        if (VectorPictures.Has(picture) && VectorPictures.Png(picture, width * 4, height * 4) is { Length: > 0 } png)
        {
            WritePng(png, path);
            return;
        }

        var texture = new Texture2D(width, height);
        texture.Fill(color);
        texture.Apply();
        WritePng(texture.EncodeToPNG(), path);
    }
}
