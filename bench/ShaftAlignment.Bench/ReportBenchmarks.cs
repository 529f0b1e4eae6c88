/*
 * Times two ways of producing the same kind of PDF from one set of generated pictures. Setup
 * creates a private data root, packages the report assets and writes the pictures in the format
 * under test; both benchmarks then only read those files. Each run writes a complete document to
 * the one shared output path and returns its length in bytes, so the file write is part of both
 * timings. Page coordinates are written as the page height minus a distance from the top, because
 * PDF measures y upwards from the bottom edge.
 */
using BenchmarkDotNet.Attributes;
using BenchmarkDotNet.Engines;
using Platform;
using ShaftAlignment.Models;
using UglyToad.PdfPig.Core;
using UglyToad.PdfPig.Fonts.Standard14Fonts;
using UglyToad.PdfPig.Writer;

namespace ShaftAlignment.Bench;

/// <summary>
/// Writing a report of ten pictures through the composer's report (the bridge, the writer plugin,
/// the ".pdf.meta") beside PdfPig writing the same page content directly, with PNG pictures and with
/// JPEG ones, as the saves write them (a JPEG is placed as it is, so what the report itself costs,
/// its embedded font among it, is not hidden behind decoding pictures). Goal: at most 1.5 times.
/// </summary>
[MemoryDiagnoser]
[SimpleJob(RunStrategy.Monitoring, launchCount: 1, warmupCount: 2, iterationCount: 8)]
public class ReportBenchmarks
{
    private const int PictureCount = 10;
    private readonly List<string> pictures = [];
    private string root = string.Empty;
    private string output = string.Empty;
    private PdfReportProperties properties = null!;
    private Build.Configuration configuration = null!;

    [Params("png", "jpeg")]
    public string Format { get; set; } = "png";

    [GlobalSetup]
    public void Setup()
    {
        // The GUID gives each run its own root, and the root must be configured before any path
        // below is taken from DataRoots.
        root = Path.Combine(Path.GetTempPath(), "report-bench-" + Guid.NewGuid().ToString("N"));
        DataRoots.Configure(root);
        Preferences.Use(new MemoryPreferenceStore());
        PdfReportAssets.Package();
        properties = DataAsset.Create<PdfReportProperties>();
        configuration = DataAsset.Create<Build.Configuration>();
        var folder = Path.Combine(DataRoots.PrivateData, "pictures");
        Directory.CreateDirectory(folder);
        for (var i = 0; i < PictureCount; i++)
        {
            var texture = new Texture2D(1280, 720);
            // Sets one pixel in each 8 by 8 block, 160 × 90 = 14,400 calls instead of 921,600.
            // Adding i to x shifts the red ramp, so the pictures differ from one another.
            for (var y = 0; y < 720; y += 8)
            {
                for (var x = 0; x < 1280; x += 8)
                {
                    texture.SetPixel(x, y, new Color((x + i) % 256 / 255f, y % 256 / 255f, 0.5f));
                }
            }

            texture.Apply();
            var jpeg = Format == "jpeg";
            var path = Path.Combine(folder, $"Run {i}.{(jpeg ? "jpg" : "png")}");
            File.WriteAllBytes(path, jpeg ? texture.EncodeToJPG() : texture.EncodeToPNG());
            pictures.Add(path);
        }

        output = Path.Combine(DataRoots.PrivateData, "bench.pdf");
        // Writes one whole report before anything is timed, so a failure in that path shows up in
        // setup.
        WriteThroughComposer();
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        DataRoots.Reset();
        Directory.Delete(root, recursive: true);
    }

    [Benchmark(Baseline = true)]
    public long PdfPigDirectly()
    {
        var p = properties;
        double h = p.pageHeight;
        using var builder = new PdfDocumentBuilder();
        var font = builder.AddStandard14Font(Standard14Font.Helvetica);
        var footerLogo = File.ReadAllBytes(Path.Combine(DataRoots.PrivateData, "QUELMLogo.png"));
        var headerLogo = File.ReadAllBytes(Path.Combine(DataRoots.Assets, PdfReportAssets.AssetFolderName, "QUELMSymbol.png"));
        var page = builder.AddPage(p.pageWidth, p.pageHeight);
        page.AddText("Alignment report", p.headerTextSize, new PdfPoint(50, h - 112), font);
        page.AddPng(headerLogo, new PdfRectangle(397, h - 112, 542, h - 62));
        page.DrawLine(new PdfPoint(50, h - 120), new PdfPoint(545, h - 120), 3);
        // Five rows 30 points apart, each with a 25-point square symbol: row 0 spans 162 to 187
        // below the top edge, row 4 spans 282 to 307, which leaves the first picture's title at
        // 370 clear.
        for (var k = 0; k < 5; k++)
        {
            var symbol = File.ReadAllBytes(Path.Combine(DataRoots.PrivateData, PdfReportAssets.SymbolsFolderName, PdfReportAssets.SymbolFileNames[k]));
            page.AddPng(symbol, new PdfRectangle(50, h - 162 - k * 30 - 25, 75, h - 162 - k * 30));
            page.AddText("Information " + k, 18, new PdfPoint(110, h - 180 - k * 30), font);
        }

        var pageNumber = 1;
        for (var n = 1; n <= pictures.Count; n++)
        {
            // Picture 1 sits below the information rows; after it, even numbers take the upper
            // place of a new page and odd ones the lower. Ten pictures therefore fill six pages:
            // 1, 2-3, 4-5, 6-7, 8-9 and 10.
            var titleY = n == 1 ? 370 : n % 2 == 0 ? 70 : 440;
            if (n > 1 && n % 2 == 0)
            {
                // The footer goes on the page being left, so it must be drawn before page is
                // replaced; the number rises only afterwards.
                Footer(page, font, footerLogo, pageNumber++, h);
                page = builder.AddPage(p.pageWidth, p.pageHeight);
            }

            page.AddText(Path.GetFileName(pictures[n - 1]), 18, new PdfPoint(50, h - titleY), font);
            var bytes = File.ReadAllBytes(pictures[n - 1]);
            // The width is 545 - 50 = 495, and 495 × 720 / 1280 = 278.4375 keeps the 16:9 shape.
            // Changing the texture size means changing this height too.
            var place = new PdfRectangle(50, h - titleY - 15 - 278.4375, 545, h - titleY - 15);
            if (Format == "jpeg")
            {
                page.AddJpeg(bytes, place);
            }
            else
            {
                page.AddPng(bytes, place);
            }
        }

        // The loop draws a footer only when it moves to a new page, so the last page gets its own
        // here.
        Footer(page, font, footerLogo, pageNumber, h);
        var pdf = builder.Build();
        File.WriteAllBytes(output, pdf);
        return pdf.Length;
    }

    [Benchmark]
    public long ThroughComposer() => WriteThroughComposer();

    private static void Footer(PdfPageBuilder page, PdfDocumentBuilder.AddedFont font, byte[] logo, int number, double h)
    {
        page.DrawLine(new PdfPoint(50, h - 775), new PdfPoint(545, h - 775), 3);
        page.AddText("www.quelm.example", 12, new PdfPoint(50, h - 795), font);
        page.AddPng(logo, new PdfRectangle(471, h - 798, 609, h - 782));
        page.AddText(number.ToString(System.Globalization.CultureInfo.InvariantCulture), 12, new PdfPoint(291, h - 795), font);
    }

    private long WriteThroughComposer()
    {
        using var report = new PdfReport(output, properties, configuration)
        {
            HeaderText = "Alignment report",
            HeaderLogoPath = Path.Combine(DataRoots.Assets, PdfReportAssets.AssetFolderName, "QUELMSymbol.png"),
        };
        for (var k = 0; k < 5; k++)
        {
            report.AddInfoText(k, "Information " + k);
        }

        foreach (var picture in pictures)
        {
            report.AddMeasurement(picture);
        }

        report.Save();
        // The length is read after Save but before the using declaration disposes the report.
        return new FileInfo(output).Length;
    }
}
