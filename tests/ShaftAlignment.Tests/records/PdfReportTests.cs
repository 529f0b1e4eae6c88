using Platform;
using ShaftAlignment.Models;
using ShaftAlignment.Tests.Fixtures;
using UglyToad.PdfPig;
using UglyToad.PdfPig.Content;

namespace ShaftAlignment.Tests.Records;

[Collection("App")]
public sealed class PdfReportTests
{
    private static readonly DateTime Monday = new(2026, 3, 2, 9, 0, 0, DateTimeKind.Local);

    public static TheoryData<int, int> PictureCounts => new() { { 0, 1 }, { 2, 2 }, { 3, 2 }, { 5, 3 } };

    [Theory]
    [MemberData(nameof(PictureCounts))]
    public void A_report_of_saved_pictures_reads_back_page_by_page(int pictures, int pages)
    {
        using var app = ReportApp.Boot();
        var folder = ReportApp.DefaultFolder;
        var saved = Enumerable.Range(1, pictures)
            .Select(i => ReportApp.SaveMeasurement(folder, "Run" + i, Monday.AddMinutes(i), width: i % 2 == 0 ? 800 : 300, height: 300))
            .ToList();
        app.Model.CurrentMachineName = "Pump 7";

        app.OpenComposer();
        Assert.Equal(saved.Select(Path.GetFileNameWithoutExtension).Reverse(), app.Technician.ReportPictureRows());
        Assert.Equal(pictures, app.Technician.TickSavedPictures());
        Assert.True(app.Technician.CreateReport("Pump report"));

        var path = Path.Combine(folder, "Pump report.pdf");
        var p = app.Composer._reportProperties!;
        using (var pdf = PdfDocument.Open(path))
        {
            Assert.Equal(pages, pdf.NumberOfPages);
            var first = pdf.GetPage(1);
            Assert.Equal(595, first.Width);
            Assert.Equal(842, first.Height);
            Assert.Contains("Alignment report", first.Text, StringComparison.Ordinal);
            AssertLineAt(first, "Pump 7", p.InfoTextDataPositionX, p.InfoTextDataPositionY + 2 * p.InfoTextLineSpace);
            AssertLineAt(first, Formats.ToScreenText(Time.LocalNow, "yyyy-MM-dd"), p.InfoTextDataPositionX, p.InfoTextDataPositionY);
            for (var n = 1; n <= pages; n++)
            {
                var page = pdf.GetPage(n);
                AssertLineAt(page, p.footerText, p.footerTextPositionX, p.footerTextPositionY);
                AssertLineAt(page, n.ToString(System.Globalization.CultureInfo.InvariantCulture), 291, 795);
            }

            // Oldest first: picture k on page 1 + k / 2, its title at y 370, 70 or 440 and the picture 15 below, inside its box.
            for (var k = 1; k <= pictures; k++)
            {
                var page = pdf.GetPage(1 + k / 2);
                var titleY = k == 1 ? 370 : k % 2 == 0 ? 70 : 440;
                AssertLineAt(page, "Run" + k + ".png", 50, titleY);
                var picture = page.GetImages().Single(i => Math.Abs((842 - i.BoundingBox.Top) - (titleY + 15)) < 0.5 && Math.Abs(i.BoundingBox.Left - 50) < 0.5);
                Assert.True(picture.BoundingBox.Width <= 495.5 && picture.BoundingBox.Height <= 290.5);
                Assert.True(Math.Abs(picture.BoundingBox.Width - 495) < 0.5 || Math.Abs(picture.BoundingBox.Height - 290) < 0.5);
            }
        }

        Assert.Equal(saved.Select(PdfReport.MetaTime), File.ReadAllLines(path + ".meta"));
        Assert.True(app.Model.PdfCreated);
        Assert.Equal(new ShareRequest("ViewReport", path, "com.quelm.alignment.fileprovider").Method, SharePlugin.Requests.Single().Method);
    }

    [Fact]
    public void The_writer_is_called_in_the_order_of_the_call_table()
    {
        using var app = ReportApp.Boot();
        for (var i = 1; i <= 3; i++)
        {
            ReportApp.SaveMeasurement(ReportApp.DefaultFolder, "Run" + i, Monday.AddMinutes(i));
        }

        app.OpenComposer();
        app.Technician.TickSavedPictures();
        JavaBridge.Reset();
        Assert.True(app.Technician.CreateReport("Order"));

        string[] info = [.. Enumerable.Range(0, 10).Select(i => i % 2 == 0 ? "AddPicture" : "AddText")];
        string[] footer = ["DrawLine", "AddText", "AddPicture", "AddText", "FinishCurrentPage"];
        string[] expected =
        [
            JavaBridge.ConstructorCall, "StartNewDocument", "StartNewPage", "AddText", "AddPictureBottomRight", "DrawLine",
            .. info, "AddText", "AddPicture", .. footer,
            "StartNewPage", "AddText", "AddPicture", "AddText", "AddPicture", .. footer,
            "SaveDocument", JavaBridge.ReleaseCall,
        ];
        Assert.Equal(expected, JavaBridge.MethodsOf(PdfWriterPlugin.JavaClass));

        var calls = JavaBridge.Calls.Where(c => c.ClassName == PdfWriterPlugin.JavaClass).ToList();
        Assert.Equal([Path.Combine(ReportApp.DefaultFolder, "Order.pdf"), 595, 842], calls.Single(c => c.Method == "StartNewDocument").Args);
        Assert.Equal([50f, 120f, 545f, 120f, 3, 15492616], calls.First(c => c.Method == "DrawLine").Args);
        Assert.Equal([1, 2], calls.Where(c => c.Method == "StartNewPage").Select(c => c.Args[0]));
    }

    [Fact]
    public void A_taken_name_gets_the_next_free_number()
    {
        using var app = ReportApp.Boot();
        ReportApp.SaveMeasurement(ReportApp.DefaultFolder, "Run", Monday);
        File.WriteAllText(Path.Combine(ReportApp.DefaultFolder, "Pump.pdf"), "older report");
        app.OpenComposer();

        Assert.True(app.Technician.CreateReport("Pump"));
        Assert.True(app.Technician.CreateReport("Pump.pdf"));

        Assert.Equal("older report", File.ReadAllText(Path.Combine(ReportApp.DefaultFolder, "Pump.pdf")));
        using var one = PdfDocument.Open(Path.Combine(ReportApp.DefaultFolder, "Pump(1).pdf"));
        using var two = PdfDocument.Open(Path.Combine(ReportApp.DefaultFolder, "Pump(2).pdf"));
        Assert.Equal(1, two.NumberOfPages);
        Assert.Empty(File.ReadAllLines(Path.Combine(ReportApp.DefaultFolder, "Pump(1).pdf.meta")));
        Assert.Equal("Pump.pdf", app.Composer.reportFileName);
    }

    [Theory]
    [InlineData("SaveDocument")]
    [InlineData("AddPicture")]
    public void A_writer_failure_hides_the_wait_picture_and_is_shown(string failingMethod)
    {
        using var app = ReportApp.Boot();
        app.App.ExpectError("The report could not be written");
        ReportApp.SaveMeasurement(ReportApp.DefaultFolder, "Run", Monday);
        app.OpenComposer();
        app.Technician.TickSavedPictures();
        JavaBridge.FailOn(PdfWriterPlugin.JavaClass, failingMethod, "disk full");

        Assert.True(app.Technician.CreateReport("Broken"));

        Assert.False(app.Technician.Sees(global::Simulation.Technician.ReportCanvas + "/WaitImage"));
        Assert.Equal("The report could not be written: disk full", app.Technician.Read(global::Simulation.Technician.ReportCanvas + "/ErrorText"));
        Assert.False(File.Exists(Path.Combine(ReportApp.DefaultFolder, "Broken.pdf")));
        Assert.False(File.Exists(Path.Combine(ReportApp.DefaultFolder, "Broken.pdf.meta")));
        Assert.False(app.Model.PdfCreated);
        Assert.Equal(JavaBridge.ReleaseCall, JavaBridge.MethodsOf(PdfWriterPlugin.JavaClass)[^1]);
    }

    [Fact]
    public void A_hostile_or_cancelled_name_writes_nothing()
    {
        using var app = ReportApp.Boot();
        app.App.ExpectError("The report could not be written");
        app.OpenComposer();

        Assert.True(app.Technician.CreateReport("../outside"));
        Assert.True(app.Technician.CreateReport("Cancelled"));

        Assert.Empty(Directory.GetFiles(ReportApp.DefaultFolder, "*.pdf"));
        Assert.False(File.Exists(Path.Combine(DataRoots.PrivateData, "outside.pdf")));
    }

    [Fact]
    public void The_list_offers_pictures_with_their_types_and_skips_logos_and_other_files()
    {
        using var app = ReportApp.Boot();
        var folder = ReportApp.DefaultFolder;
        ReportApp.SaveMeasurement(folder, "Horizontal run", Monday.AddMinutes(5));
        ReportApp.SaveMeasurement(folder, "Feet", Monday.AddMinutes(4), type: "Softfoot");
        ReportApp.SaveMeasurement(folder, "Flange", Monday.AddMinutes(3), type: "Vertical");
        ReportApp.WritePicture(Path.Combine(folder, "flir_0001.jpg"), 10, 10);
        File.SetLastWriteTime(Path.Combine(folder, "flir_0001.jpg"), Monday.AddMinutes(2));
        ReportApp.WritePicture(Path.Combine(folder, "Camera.png"), 10, 10);
        File.SetLastWriteTime(Path.Combine(folder, "Camera.png"), Monday.AddMinutes(1));
        ReportApp.WritePicture(Path.Combine(folder, "QUELMLogo.png"), 10, 10);
        ReportApp.WritePicture(Path.Combine(folder, "Upper.PNG"), 10, 10);

        app.OpenComposer();

        Assert.Equal(["Horizontal run", "Feet", "Flange", "flir_0001", "Camera"], app.Technician.ReportPictureRows());
        var composer = app.Composer;
        var types = SceneObject.Find(global::Simulation.Technician.ReportList)!.Transform.Children
            .Where(t => t.SceneObject.Name.StartsWith("FileRow", StringComparison.Ordinal))
            .Select(t => t.Find("Type")!.SceneObject.GetComponent<Image>()!.Sprite);
        Assert.Equal([composer.HorizontalImage, composer.SoftFootImage, composer.VerticalImage, composer.ThermalPhotoImage, composer.PhotoImage], types);
    }

    [Fact]
    public void The_vertical_edition_reports_into_the_default_folder_only()
    {
        using var app = ReportApp.Boot(SceneAssembly.Vertical);
        var machine = Path.Combine(CloudHelpers.MachineSavePath, "Mdir_Pump");
        ReportApp.SaveMeasurement(machine, "Machine run", Monday);
        ReportApp.SaveMeasurement(ReportApp.DefaultFolder, "Flange", Monday);
        app.Model.CurrentSaveFolder = machine;
        app.OpenComposer();

        Assert.Equal(["Flange"], app.Technician.ReportPictureRows());
        app.Technician.TickSavedPictures();
        Assert.True(app.Technician.CreateReport("Vertical"));
        Assert.True(File.Exists(Path.Combine(ReportApp.DefaultFolder, "Vertical.pdf")));
    }

    [Fact]
    public void The_header_text_and_logo_are_remembered_and_the_packaged_pictures_copied_once()
    {
        using var app = ReportApp.Boot();
        app.OpenComposer();
        var header = SceneObject.Find(global::Simulation.Technician.ReportList)!.Transform.Children[0].SceneObject;
        header.GetComponentInChildren<InputField>()!.Text = "Pump house 3";
        var logo = Path.Combine(DataRoots.Pictures, "Our logo.png");
        ReportApp.WritePicture(logo, 300, 100);
        PicturePicker.Answer = logo;
        app.Technician.Ui.Tap(header.Transform.Find("LogoButton")!.SceneObject);
        app.Technician.Wait(0.1);

        Assert.True(app.Technician.CreateReport("Logo"));

        Assert.Equal("Pump house 3", Preferences.GetString(PdfReportAssets.HeaderKey));
        Assert.Equal(logo, Preferences.GetString(PdfReportAssets.LogoKey));
        Assert.Equal(PdfReportAssets.HeaderLogoExtracted | PdfReportAssets.FooterLogoExtracted, Preferences.GetInt(PdfReportAssets.ExtractedKey));
        var picture = JavaBridge.Calls.Single(c => c.Method == "AddPictureBottomRight");
        Assert.Equal([logo, 542, 112, 145, 50], picture.Args);
        using var pdf = PdfDocument.Open(Path.Combine(ReportApp.DefaultFolder, "Logo.pdf"));
        var placed = pdf.GetPage(1).GetImages().Single(i => i.BoundingBox.Right > 541 && i.BoundingBox.Right < 543);
        Assert.Equal(145, placed.BoundingBox.Width, 0.5);
        Assert.Equal(842 - 112, placed.BoundingBox.Bottom, 0.5);
        Assert.Contains("Pump house 3", pdf.GetPage(1).Text, StringComparison.Ordinal);

        var unpacked = app.App.Log.Lines(LogLevel.Info).Count(l => l == "PdfReport constructor unpacking footer logo");
        Assert.True(app.Technician.CreateReport("Again"));
        Assert.Equal(unpacked, app.App.Log.Lines(LogLevel.Info).Count(l => l == "PdfReport constructor unpacking footer logo"));
    }

    [Fact]
    public void A_packaged_logo_that_never_loads_is_given_up_after_five_seconds()
    {
        using var app = ReportApp.Boot();
        PackagedAssets.Stalled = true;
        try
        {
            app.OpenComposer();
            app.Technician.Wait(5.5);
            Assert.Contains(app.App.Log.Lines(LogLevel.Warning), l => l.Contains("did not load within 5 s", StringComparison.Ordinal));
        }
        finally
        {
            PackagedAssets.Stalled = false;
        }
    }

    [Fact]
    public void A_picture_row_opens_the_viewer_and_the_thermal_button_shows_only_with_the_thermal_app()
    {
        using (var app = ReportApp.Boot())
        {
            PackageManager.Install(FlirIrCamera.PackageName);
            var picture = ReportApp.SaveMeasurement(ReportApp.DefaultFolder, "Run", Monday);
            app.OpenComposer();
            var row = SceneObject.Find(global::Simulation.Technician.ReportList)!.Transform.Children.Single(c => c.SceneObject.Name.StartsWith("FileRow", StringComparison.Ordinal));

            app.Technician.Ui.Tap(row.Find("ViewButton")!.SceneObject);
            app.Technician.Wait(0.5);

            var viewer = SceneObject.FindComponent<ImageViewer>(includeInactive: true)!;
            Assert.True(viewer.ViewerPanel!.ActiveInHierarchy);
            Assert.Equal(400, viewer.Shown!.Width);
            Assert.True(app.Technician.Sees(global::Simulation.Technician.ReportCanvas + "/MeasurementsBrowserPanel/ImportIrButton"));
            _ = picture;
            PackageManager.Uninstall(FlirIrCamera.PackageName);
        }

        using var without = ReportApp.Boot();
        without.OpenComposer();
        Assert.False(without.Technician.Sees(global::Simulation.Technician.ReportCanvas + "/MeasurementsBrowserPanel/ImportIrButton"));
    }

    [Fact]
    public void The_layout_defaults_and_the_page_number_position()
    {
        var p = DataAsset.Create<PdfReportProperties>();
        Assert.Equal((595, 842, 291), (p.pageWidth, p.pageHeight, p.FooterPageCountPosX));
        Assert.Equal(15492616, p.headerLineColor.ToInt());
        Assert.Equal(15492616, p.footerLineColor.ToInt());
        Assert.Equal((471, 782, 138, 16), (p.footerLogoPositionX, p.footerLogoPositionY, p.footerLogoWidth, p.footerLogoHeight));
    }

    // A text line starting at (x, y) in the top-down page coordinates of the layout.
    private static void AssertLineAt(Page page, string text, double x, double y)
    {
        var letters = page.Letters;
        for (var i = 0; i + text.Length <= letters.Count; i++)
        {
            var start = letters[i];
            if (Math.Abs(start.StartBaseLine.X - x) < 0.5 && Math.Abs(page.Height - start.StartBaseLine.Y - y) < 0.5
                && string.Concat(letters.Skip(i).Take(text.Length).Select(l => l.Value)) == text)
            {
                return;
            }
        }

        Assert.Fail($"No \"{text}\" at ({x}, {y}) on page {page.Number}: {page.Text}");
    }
}
