/*
 * Checks the alignment report from the technician's taps to the finished PDF. A test boots the
 * app, puts pictures in the save folder, opens the composer, ticks pictures and types a report
 * name; it then reads the PDF back with PdfPig, or reads the calls recorded by JavaBridge.
 * Pictures have to be on disk before the composer opens, and failures have to be set up before the
 * report is started. ScriptedWriter stands between the composer and the real PDF writer to make a
 * chosen call fail, wait or be missing. JavaBridge, PackagedAssets, Preferences and PackageManager
 * hold static state that the tests share.
 */
using Platform;
using ShaftAlignment.Models;
using ShaftAlignment.Tests.Fixtures;
using UglyToad.PdfPig;
using UglyToad.PdfPig.Content;

namespace ShaftAlignment.Tests.Records;

/// <summary>
/// xUnit runs the tests of one collection one after another. Run side by side, they would mix their
/// entries in JavaBridge.Calls and write into the same default folder.
/// </summary>
[Collection("App")]
public sealed class PdfReportTests
{
    /// <summary>
    /// A fixed base time. Tests add minutes to it, so the age order of the pictures is known and
    /// does not hang on how fast the files are written.
    /// </summary>
    private static readonly DateTime Monday = new(2026, 3, 2, 9, 0, 0, DateTimeKind.Local);

    /// <summary>The methods of the device's PDF plugin: the report calls no other.</summary>
    private static readonly string[] DevicePluginMethods =
        ["StartNewDocument", "StartNewPage", "AddPicture", "AddPictureBottomRight", "AddText", "DrawLine", "FinishCurrentPage", "SaveDocument"];

    /// <summary>
    /// Pairs of picture count and expected page count. Page 1 has room for one picture below the
    /// machine data and later pages take two, so pages = 1 + pictures / 2 in whole numbers: 3
    /// pictures give 1 + 1 = 2, and 5 give 1 + 2 = 3.
    /// </summary>
    public static TheoryData<int, int> PictureCounts => new() { { 0, 1 }, { 2, 2 }, { 3, 2 }, { 5, 3 } };

    [Theory]
    [MemberData(nameof(PictureCounts))]
    public void A_report_of_saved_pictures_reads_back_page_by_page(int pictures, int pages)
    {
        using var app = ReportApp.Boot();
        var folder = ReportApp.DefaultFolder;
        // Even pictures are 800 by 300 and odd ones 300 by 300, so that one shape is limited by
        // the width of the picture box and the other by its height. ToList matters: the query
        // saves files as it runs, and it is read twice below.
        var saved = Enumerable.Range(1, pictures)
            .Select(i => ReportApp.SaveMeasurement(folder, "Run" + i, Monday.AddMinutes(i), width: i % 2 == 0 ? 800 : 300, height: 300))
            .ToList();
        app.Model.CurrentMachineName = "Pump 7";

        app.OpenComposer();
        // The list shows the newest picture first, while the report prints the oldest first; hence
        // Reverse here and the plain order in the checks of the PDF and its .meta file.
        Assert.Equal(saved.Select(Path.GetFileNameWithoutExtension).Reverse(), app.Technician.ReportPictureRows());
        Assert.Equal(pictures, app.Technician.TickSavedPictures());
        // True here does not prove that a file was written: the tests with refused names and
        // failing writers get true as well. That is why the file, the error text and PdfCreated
        // are looked at separately.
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
            // The information lines run down from InfoTextDataPositionY in steps of
            // InfoTextLineSpace: the date is at step 0 and the machine name at step 2.
            AssertLineAt(first, "Pump 7", p.InfoTextDataPositionX, p.InfoTextDataPositionY + 2 * p.InfoTextLineSpace);
            AssertLineAt(first, Formats.ToScreenText(Time.LocalNow, "yyyy-MM-dd"), p.InfoTextDataPositionX, p.InfoTextDataPositionY);
            for (var n = 1; n <= pages; n++)
            {
                var page = pdf.GetPage(n);
                AssertLineAt(page, p.footerText, p.footerTextPositionX, p.footerTextPositionY);
                AssertLineAt(page, n.ToString(System.Globalization.CultureInfo.InvariantCulture), 291, 795);

                AssertFooterLogo(page);
            }

            // Oldest first: picture k on page 1 + k / 2, its title at y 370, 70 or 440 and the picture 15 below, inside its box.
            for (var k = 1; k <= pictures; k++)
            {
                // Whole-number division pairs the pictures from the second on: 2 and 3 go to page
                // 2, 4 and 5 to page 3. The even one of a pair stands on top with its title at 70,
                // the odd one below at 440.
                var page = pdf.GetPage(1 + k / 2);
                var titleY = k == 1 ? 370 : k % 2 == 0 ? 70 : 440;
                AssertLineAt(page, "Run" + k + ".png", 50, titleY);
                // PdfPig measures y upwards from the bottom edge, so 842 minus Top is the distance
                // from the top edge that the layout uses. For picture 1 that must be 370 + 15 =
                // 385. Single also fails when two images stand at that place.
                var picture = page.GetImages().Single(i => Math.Abs((842 - i.BoundingBox.Top) - (titleY + 15)) < 0.5 && Math.Abs(i.BoundingBox.Left - 50) < 0.5);
                Assert.True(picture.BoundingBox.Width <= 495.5 && picture.BoundingBox.Height <= 290.5);
                // One side must fill the 495 by 290 box, which shows that the picture was scaled
                // to fit with its proportions kept. 800 by 300 becomes 495 by about 186, and 300
                // by 300 becomes 290 by 290.
                Assert.True(Math.Abs(picture.BoundingBox.Width - 495) < 0.5 || Math.Abs(picture.BoundingBox.Height - 290) < 0.5);
            }
        }

        // The .meta file beside the report has one line for each printed picture, in print order.
        // With no pictures it must still exist, as ReadAllLines would throw otherwise.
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
        // Clears what was recorded while the composer opened, so the list compared below starts
        // with the writer's constructor.
        JavaBridge.Reset();
        Assert.True(app.Technician.CreateReport("Order"));

        // Five pairs of picture and text, ten calls in all, make up the information block of page
        // 1.
        string[] info = [.. Enumerable.Range(0, 10).Select(i => i % 2 == 0 ? "AddPicture" : "AddText")];
        string[] footer = ["DrawLine", "AddText", "AddPicture", "AddText", "FinishCurrentPage"];
        // Three pictures need two pages. Page 1 has the header, the information block and one
        // title with its picture; page 2 has two such pairs. Each page ends with the same footer
        // calls, SaveDocument comes after the last FinishCurrentPage, and the writer is released
        // last.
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
        // The first line drawn is the header rule, from x 50 to 545 at y 120. The footers draw
        // lines too, hence First and not Single. The last number is the layout's headerLineColor
        // as an integer.
        Assert.Equal([50f, 120f, 545f, 120f, 3, 15492616], calls.First(c => c.Method == "DrawLine").Args);
        Assert.Equal([1, 2], calls.Where(c => c.Method == "StartNewPage").Select(c => c.Args[0]));
    }

    [Fact]
    public void A_taken_name_gets_the_next_free_number()
    {
        using var app = ReportApp.Boot();
        ReportApp.SaveMeasurement(ReportApp.DefaultFolder, "Run", Monday);
        // A plain text file is enough to take the name. Its content is read again below to prove
        // that the older file was not overwritten.
        File.WriteAllText(Path.Combine(ReportApp.DefaultFolder, "Pump.pdf"), "older report");
        app.OpenComposer();

        Assert.True(app.Technician.CreateReport("Pump"));
        // A typed extension is not doubled: "Pump.pdf" asks for the same name as "Pump". As
        // Pump.pdf and Pump(1).pdf are both taken by now, this report becomes Pump(2).pdf.
        Assert.True(app.Technician.CreateReport("Pump.pdf"));

        Assert.Equal("older report", File.ReadAllText(Path.Combine(ReportApp.DefaultFolder, "Pump.pdf")));
        using var one = PdfDocument.Open(Path.Combine(ReportApp.DefaultFolder, "Pump(1).pdf"));
        using var two = PdfDocument.Open(Path.Combine(ReportApp.DefaultFolder, "Pump(2).pdf"));
        Assert.Equal(1, two.NumberOfPages);
        Assert.Empty(File.ReadAllLines(Path.Combine(ReportApp.DefaultFolder, "Pump(1).pdf.meta")));
        // The composer keeps the name that was asked for, not the numbered one the file received.
        Assert.Equal("Pump.pdf", app.Composer.reportFileName);
    }

    /// <summary>A report's name passes the one rule every typed name passes, and is free of every record's files.</summary>
    [Theory]
    [InlineData("Report: north", null, "':'")]
    [InlineData("a*b", null, "'*'")]
    [InlineData("why?", null, "'?'")]
    [InlineData("say \"hi\"", null, "'\"'")]
    [InlineData("<pump>", null, "'<'")]
    [InlineData("a|b", null, "'|'")]
    [InlineData("CON", null, "device name")]
    [InlineData("Report ", "Report.pdf", null)]
    [InlineData("Run", "Run(1).pdf", null)]
    [InlineData("Run.txt", "Run(1).pdf", null)]
    public void A_report_name_passes_the_name_rule_and_takes_a_name_free_of_every_record(string typed, string? written, string? refusal)
    {
        using var app = ReportApp.Boot();
        // The picture Run.png takes the base name "Run" although no Run.pdf exists. Therefore
        // "Run", and "Run.txt" once its ending is dropped, both become Run(1).pdf.
        ReportApp.SaveMeasurement(ReportApp.DefaultFolder, "Run", Monday);
        app.OpenComposer();

        Assert.True(app.Technician.CreateReport(typed));

        var error = global::Simulation.Technician.ReportCanvas + "/ErrorText";
        // Checked in both directions: a refused name must show the error text, and an accepted one
        // must leave it hidden.
        Assert.Equal(refusal is not null, app.Technician.Sees(error));
        if (refusal is not null)
        {
            Assert.StartsWith("The report was not written: ", app.Technician.Read(error), StringComparison.Ordinal);
            Assert.Contains(refusal, app.Technician.Read(error), StringComparison.Ordinal);
            Assert.False(app.Model.PdfCreated);
        }

        // Lists all PDFs in the folder, so a refused name must leave none, and an accepted one
        // must leave exactly the expected file with no second one beside it.
        var reports = Directory.GetFiles(ReportApp.DefaultFolder, "*.pdf").Select(Path.GetFileName);
        Assert.Equal(written is null ? [] : [written], reports);
    }

    [Theory]
    [InlineData("SaveDocument")]
    [InlineData("AddPicture")]
    public void A_writer_failure_hides_the_wait_picture_and_is_shown(string failingMethod)
    {
        using var app = ReportApp.Boot();
        // Names the error this test provokes. The tests of refused names and of a failing viewer
        // do without this call, because those cases do not end in "could not be written".
        app.App.ExpectError("The report could not be written");
        ReportApp.SaveMeasurement(ReportApp.DefaultFolder, "Run", Monday);
        app.OpenComposer();
        app.Technician.TickSavedPictures();
        // The two cases fail at different stages: AddPicture while a page is being drawn,
        // SaveDocument after the pages are finished. Both must end in the same clean state.
        JavaBridge.FailOn(PdfWriterPlugin.JavaClass, failingMethod, "disk full");

        Assert.True(app.Technician.CreateReport("Broken"));

        Assert.False(app.Technician.Sees(global::Simulation.Technician.ReportCanvas + "/WaitImage"));
        Assert.Equal("The report could not be written: disk full", app.Technician.Read(global::Simulation.Technician.ReportCanvas + "/ErrorText"));
        Assert.False(File.Exists(Path.Combine(ReportApp.DefaultFolder, "Broken.pdf")));
        Assert.False(File.Exists(Path.Combine(ReportApp.DefaultFolder, "Broken.pdf.meta")));
        Assert.False(app.Model.PdfCreated);
        // The release must be the last call after a failure too, otherwise the Java object would
        // outlive the failed report.
        Assert.Equal(JavaBridge.ReleaseCall, JavaBridge.MethodsOf(PdfWriterPlugin.JavaClass)[^1]);
    }

    /// <summary>The picture times cannot be written (a folder stands in their temporary name): no report stands without them, and the failure is shown.</summary>
    [Fact]
    public void A_report_whose_picture_times_cannot_be_written_is_not_kept()
    {
        using var app = ReportApp.Boot();
        app.App.ExpectError("The report could not be written");
        ReportApp.SaveMeasurement(ReportApp.DefaultFolder, "Run", Monday);
        // A folder with the name of the temporary file makes creating that file fail, while the
        // PDF itself can still be written.
        Directory.CreateDirectory(Path.Combine(ReportApp.DefaultFolder, "Broken.pdf.meta.part"));
        app.OpenComposer();
        app.Technician.TickSavedPictures();

        Assert.True(app.Technician.CreateReport("Broken"));

        // Just the start is compared, since the rest of the message comes from the file system and
        // can differ between machines.
        Assert.StartsWith("The report could not be written: ", app.Technician.Read(global::Simulation.Technician.ReportCanvas + "/ErrorText"), StringComparison.Ordinal);
        Assert.False(File.Exists(Path.Combine(ReportApp.DefaultFolder, "Broken.pdf")));
        Assert.False(File.Exists(Path.Combine(ReportApp.DefaultFolder, "Broken.pdf.meta")));
        Assert.False(app.Model.PdfCreated);
        Assert.Null(CloudHelpers.getPdf(ReportApp.DefaultFolder).PdfByteArray);
    }

    [Fact]
    public void A_hostile_or_cancelled_name_writes_nothing()
    {
        using var app = ReportApp.Boot();
        app.App.ExpectError("The report could not be written");
        app.OpenComposer();

        Assert.True(app.Technician.CreateReport("../outside"));
        Assert.True(app.Technician.CreateReport("Cancelled"));

        // Covers both names: neither the one that climbs out of the folder nor "Cancelled" leaves
        // a report here. The next line looks where "../outside" could have landed.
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
        // WritePicture takes no time, so it is set afterwards. The five listed pictures run from
        // minute 5 down to minute 1, which gives the newest-first order expected below.
        File.SetLastWriteTime(Path.Combine(folder, "flir_0001.jpg"), Monday.AddMinutes(2));
        ReportApp.WritePicture(Path.Combine(folder, "Camera.png"), 10, 10);
        File.SetLastWriteTime(Path.Combine(folder, "Camera.png"), Monday.AddMinutes(1));
        ReportApp.WritePicture(Path.Combine(folder, "QUELMLogo.png"), 10, 10);
        // Neither the logo nor the file with the upper-case ending may show up in the rows.
        ReportApp.WritePicture(Path.Combine(folder, "Upper.PNG"), 10, 10);

        app.OpenComposer();

        Assert.Equal(["Horizontal run", "Feet", "Flange", "flir_0001", "Camera"], app.Technician.ReportPictureRows());
        var composer = app.Composer;
        // The list also holds the header row, so the children are filtered by name. The sprites
        // come out in row order and can be compared one by one with the names above: the flir_
        // file has the thermal picture, the other camera file the plain photo picture.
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
        // Pointing the current save folder at the machine is what gives the test its meaning: the
        // composer must still list from the default folder and write to it.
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
        // The picker's answer has to be in place before the tap, because the tap is what asks for
        // it.
        PicturePicker.Answer = logo;
        app.Technician.Ui.Tap(header.Transform.Find("LogoButton")!.SceneObject);
        app.Technician.Wait(0.1);

        Assert.True(app.Technician.CreateReport("Logo"));

        Assert.Equal("Pump house 3", Preferences.GetString(PdfReportAssets.HeaderKey));
        Assert.Equal(logo, Preferences.GetString(PdfReportAssets.LogoKey));
        // Each unpacked logo sets its own bit. Comparing with both bits combined means that both
        // pictures were copied and no other bit is set.
        Assert.Equal(PdfReportAssets.HeaderLogoExtracted | PdfReportAssets.FooterLogoExtracted, Preferences.GetInt(PdfReportAssets.ExtractedKey));
        var picture = JavaBridge.Calls.Single(c => c.Method == "AddPictureBottomRight");
        Assert.Equal([logo, 542, 112, 145, 50], picture.Args);
        using var pdf = PdfDocument.Open(Path.Combine(ReportApp.DefaultFolder, "Logo.pdf"));
        // The picture hangs by its bottom-right corner, so it is found by its right edge at 542.
        // The 300 by 100 logo fits its 145 by 50 box by width, as 145 / 300 is less than 50 / 100,
        // and is therefore 145 wide and about 48 high.
        var placed = pdf.GetPage(1).GetImages().Single(i => i.BoundingBox.Right > 541 && i.BoundingBox.Right < 543);
        Assert.Equal(145, placed.BoundingBox.Width, 0.5);
        Assert.Equal(842 - 112, placed.BoundingBox.Bottom, 0.5);
        Assert.Contains("Pump house 3", pdf.GetPage(1).Text, StringComparison.Ordinal);

        // Counts the unpacking lines before the second report. An unchanged count afterwards shows
        // that the stored bits kept the logo from being copied again.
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
            // Half a second longer than the 5 s limit, so the warning is due by now.
            app.Technician.Wait(5.5);
            Assert.Contains(app.App.Log.Lines(LogLevel.Warning), l => l.Contains("did not load within 5 s", StringComparison.Ordinal));
        }
        finally
        {
            // The switch is static, so it must go back even when an assertion fails; otherwise
            // packaged pictures would stay stalled in the tests that follow.
            PackagedAssets.Stalled = false;
        }
    }

    [Fact]
    public void A_picture_row_opens_the_viewer_and_the_thermal_button_shows_only_with_the_thermal_app()
    {
        // The block closes the first app before the second one boots. The thermal app is installed
        // before the composer opens and removed at the end, so the second run sees a device
        // without it.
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

    /// <summary>What the font has prints as typed; the letters it lacks, and right-to-left words, are named on the screen.</summary>
    [Theory]
    [InlineData("Pumpe Süd", "Pumpe Süd", null)]
    [InlineData("Ölpumpe 3 ° µ à ç ß ÿ Ø €", "Ölpumpe 3 ° µ à ç ß ÿ Ø €", null)]
    [InlineData("Насос №2 Αντλία", "Насос №2 Αντλία", null)]
    [InlineData("泵 3 😀", "? 3 ?", "Not printed (shown as \"?\"): 泵 😀.")]
    [InlineData("משאבה 3", "משאבה 3", "Printed left to right, not in reading order: משאבה.")]
    [InlineData("泵 مضخة", "? مضخة", "Not printed (shown as \"?\"): 泵. Printed left to right, not in reading order: مضخة.")]
    public void Any_text_a_technician_types_prints_in_the_report(string typed, string printed, string? notice)
    {
        using var app = ReportApp.Boot();

        // A writer that offers the device plugin's methods and no other.
        using var plain = ScriptedWriter.Register(onlyMethods: DevicePluginMethods);
        app.Model.CurrentMachineName = typed;
        ReportApp.SaveMeasurement(ReportApp.DefaultFolder, typed, Monday);
        app.OpenComposer();
        app.Technician.TickSavedPictures();

        Assert.True(app.Technician.CreateReport("Typed"));

        // Accepted text must leave the error text hidden. A notice is not a failure: the PDF is
        // still written, and PdfCreated is true in each case.
        Assert.Equal(notice is not null, app.Technician.Sees(global::Simulation.Technician.ReportCanvas + "/ErrorText"));
        if (notice is not null)
        {
            Assert.Equal(notice, app.Technician.Read(global::Simulation.Technician.ReportCanvas + "/ErrorText"));
        }

        using var pdf = PdfDocument.Open(Path.Combine(ReportApp.DefaultFolder, "Typed.pdf"));
        var p = app.Composer._reportProperties!;
        // A character the font lacks prints as one "?", even if it takes two UTF-16 units: "泵 3 😀"
        // becomes "? 3 ?". Right-to-left words keep their letters in typed order. The same text is
        // checked twice, as machine name here and as picture title below.
        AssertLineAt(pdf.GetPage(1), printed, p.InfoTextDataPositionX, p.InfoTextDataPositionY + 2 * p.InfoTextLineSpace);
        AssertLineAt(pdf.GetPage(1), printed + ".png", 50, 370);
        Assert.True(app.Model.PdfCreated);
    }

    /// <summary>A writer failing in any way (here not as a bridge failure) ends the report, and the screen says so.</summary>
    [Fact]
    public void Every_writer_failure_is_shown()
    {
        using var app = ReportApp.Boot();
        app.App.ExpectError("The report could not be written");
        // No picture is ticked, because the page title already goes through AddText and reaches
        // the failure.
        using var script = ScriptedWriter.Register(failOn: "AddText", failure: new InvalidOperationException("no glyph for that"));
        app.OpenComposer();

        Assert.True(app.Technician.CreateReport("Failing"));

        Assert.Equal("The report could not be written: no glyph for that", app.Technician.Read(global::Simulation.Technician.ReportCanvas + "/ErrorText"));
        Assert.False(app.Model.PdfCreated);
    }

    [Fact]
    public void A_viewer_that_fails_after_a_good_report_is_named_and_the_report_counts_as_written()
    {
        using var app = ReportApp.Boot();
        // The viewer belongs to another Java class than the writer, so the PDF is complete when
        // this failure comes. The message must name the file and say that it was written.
        JavaBridge.FailOn(SharePlugin.JavaClass, "ViewReport", "no PDF viewer installed");
        app.OpenComposer();

        Assert.True(app.Technician.CreateReport("Viewed"));

        Assert.True(File.Exists(Path.Combine(ReportApp.DefaultFolder, "Viewed.pdf")));
        Assert.True(app.Model.PdfCreated);
        Assert.Equal("The report Viewed.pdf was written, but the viewer could not open it: no PDF viewer installed",
            app.Technician.Read(global::Simulation.Technician.ReportCanvas + "/ErrorText"));
    }

    [Fact]
    public void A_logo_given_up_is_left_out_of_that_report_only()
    {
        using var app = ReportApp.Boot();
        PackagedAssets.Stalled = true;
        try
        {
            app.OpenComposer();
            app.Technician.Wait(5.5);
            Assert.True(app.Technician.CreateReport("Without logo"));
        }
        finally
        {
            PackagedAssets.Stalled = false;
        }

        Assert.True(File.Exists(Path.Combine(ReportApp.DefaultFolder, "Without logo.pdf")));
        // Has to come before the second report. The recorded calls add up, and Assert.Single below
        // counts on none having been made so far.
        Assert.DoesNotContain(JavaBridge.Calls, c => c.Method == "AddPictureBottomRight");
        // Gives the app frames to load the logo, now that packaged files answer again.
        app.Technician.Wait(0.5);

        Assert.True(app.Technician.CreateReport("With logo"));

        Assert.False(app.Technician.Sees(global::Simulation.Technician.ReportCanvas + "/ErrorText"));
        var logo = Assert.Single(JavaBridge.Calls, c => c.Method == "AddPictureBottomRight");
        Assert.Equal(Path.Combine(PdfReportAssets.DataFolder, "QUELMSymbol.png"), logo.Args[0]);
    }

    /// <summary>The pages are drawn on a worker: while the writer is busy the frames go on and the wait picture shows.</summary>
    [Fact]
    public void A_long_report_is_written_while_the_frames_go_on()
    {
        using var app = ReportApp.Boot();
        for (var i = 1; i <= 3; i++)
        {
            ReportApp.SaveMeasurement(ReportApp.DefaultFolder, "Run" + i, Monday.AddMinutes(i));
        }

        // Declared after the app and so disposed before it: if an assertion fails, the held save
        // is let go before the app shuts down.
        using var busy = ScriptedWriter.Register(blockOn: "SaveDocument");
        app.OpenComposer();
        app.Technician.TickSavedPictures();
        // The name is typed by hand here because CreateReport comes back when the report has
        // ended, and this test has to look while the save is still held.
        app.Technician.Tap(global::Simulation.Technician.ReportCanvas + "/MeasurementsBrowserPanel/SaveButton");
        var keyboard = SystemKeyboard.Current!;
        keyboard.Text = "Long";
        keyboard.PressDone();

        Assert.True(app.Technician.WaitForServer(() => busy.Entered.IsSet, 30), "The writer never reached its save.");
        // At least 60 more frames within one second prove that the held writer does not block the
        // frame loop.
        var frame = app.App.Runtime.FrameCount;
        app.Technician.Wait(1.0);
        Assert.True(app.App.Runtime.FrameCount >= frame + 60);
        Assert.True(app.Technician.Sees(global::Simulation.Technician.ReportCanvas + "/WaitImage"));
        Assert.False(File.Exists(Path.Combine(ReportApp.DefaultFolder, "Long.pdf")));

        busy.Release();
        // The wait picture going away is the sign that the worker has ended; opening the PDF
        // earlier could find no file or an unfinished one.
        Assert.True(app.Technician.WaitForServer(() => !app.Technician.Sees(global::Simulation.Technician.ReportCanvas + "/WaitImage"), 30));
        using var pdf = PdfDocument.Open(Path.Combine(ReportApp.DefaultFolder, "Long.pdf"));
        Assert.Equal(2, pdf.NumberOfPages);
        Assert.True(app.Model.PdfCreated);
    }

    /// <summary>A picture far larger than a page needs is placed scaled down.</summary>
    [Fact]
    public void A_huge_picture_is_placed_scaled_down()
    {
        using var app = ReportApp.Boot();
        var texture = new Texture2D(4800, 3600);
        texture.Fill(new Color(0.8f, 0.4f, 0.1f));
        File.WriteAllBytes(Path.Combine(ReportApp.DefaultFolder, "Huge.jpg"), texture.EncodeToJPG());
        app.OpenComposer();
        app.Technician.TickSavedPictures();

        Assert.True(app.Technician.CreateReport("Scaled"));

        using var pdf = PdfDocument.Open(Path.Combine(ReportApp.DefaultFolder, "Scaled.pdf"));
        var placed = pdf.GetPage(1).GetImages().Single(i => Math.Abs((842 - i.BoundingBox.Top) - 385) < 0.5);
        // The picture keeps its 4:3 shape while its longer side comes down to MaxSide: a width of
        // 4096 gives 4096 × 3600 / 4800 = 3072 for the height. On the page the height of 290 is
        // the limit, as the width then needs just 387 of 495.
        Assert.Equal((RecordPictures.MaxSide, 3072), (placed.WidthInSamples, placed.HeightInSamples));
        Assert.Equal(290, placed.BoundingBox.Height, 0.5);
    }

    /// <summary>Each edition's footer logo stands at the layout's place and ends before the footer rule does, its letters whole.</summary>
    [Theory]
    [InlineData(Build.ProductId.ZAV, "QUELMLogo.png")]
    [InlineData(Build.ProductId.RIRI, "logoMorvanlight.png")]
    public void The_footer_logo_stands_at_its_place_and_ends_before_the_footer_rule(Build.ProductId product, string logo)
    {
        using var app = ReportApp.Boot();
        var configuration = DataAsset.Create<Build.Configuration>();
        configuration.ProductId = product;
        var path = Path.Combine(ReportApp.DefaultFolder, "Footer.pdf");
        // No picture is saved in this test, so nothing else is sure to have made the folder.
        Directory.CreateDirectory(ReportApp.DefaultFolder);
        // Builds the report directly, since the edition is chosen through the configuration. The
        // report must be saved and disposed before the file is opened. Nothing is added to it, yet
        // page 1 with its footer must exist.
        using (var report = new PdfReport(path, DataAsset.Create<PdfReportProperties>(), configuration))
        {
            report.Save();
        }

        using var pdf = PdfDocument.Open(path);
        var placed = AssertFooterLogo(pdf.GetPage(1));
        Assert.Equal(PdfReportAssets.FooterLogoHeight, placed.BoundingBox.Height, 0.5);

        // Nothing of the logo is cut by its picture's edges.
        var picture = new Texture2D();
        Assert.True(picture.LoadImage(File.ReadAllBytes(Path.Combine(PdfReportAssets.DataFolder, logo))));
        // Takes the first and last pixel of each row. Both must be almost transparent, because a
        // coloured pixel there would mean that a letter runs into the picture's side.
        var edges = Enumerable.Range(0, picture.Height).SelectMany(y => new[] { picture.GetPixel(0, y), picture.GetPixel(picture.Width - 1, y) });
        Assert.All(edges, c => Assert.True(c.a < 0.05f, $"{logo} is cut at its side"));
    }

    /// <summary>
    /// Fails unless the page's footer logo has its top-left corner at (471, 782), in points from the
    /// page's top-left corner, and ends before the footer rule does (545). The figures are written out,
    /// so a change of the layout's own fails here.
    /// </summary>
    private static UglyToad.PdfPig.Content.IPdfImage AssertFooterLogo(Page page)
    {
        var logo = page.GetImages().Single(i => Math.Abs((page.Height - i.BoundingBox.Top) - 782) < 0.5);
        Assert.Equal(471, logo.BoundingBox.Left, 0.5);
        // From 471 to 545 leaves 74 points. The layout's logo box is 138 wide and would reach 609,
        // so the logo has to stay narrower than its box.
        Assert.True(logo.BoundingBox.Right <= 545, $"footer logo from {logo.BoundingBox.Left} to {logo.BoundingBox.Right} on page {page.Number}");
        return logo;
    }

    [Fact]
    public void The_layout_defaults_and_the_page_number_position()
    {
        // Pins the defaults that other tests write out as plain numbers, such as the 595 by 842
        // page, the page number at x 291 and the line colour 15492616. A changed default shows
        // here by name.
        var p = DataAsset.Create<PdfReportProperties>();
        Assert.Equal((595, 842, 291), (p.pageWidth, p.pageHeight, p.FooterPageCountPosX));
        Assert.Equal(15492616, p.headerLineColor.ToInt());
        Assert.Equal(15492616, p.footerLineColor.ToInt());
        Assert.Equal((471, 782, 138, 16), (p.footerLogoPositionX, p.footerLogoPositionY, p.footerLogoWidth, p.footerLogoHeight));
    }

    // A text line starting at (x, y) in the top-down page coordinates of the layout.
    /// <summary>Fails unless <paramref name="text"/> starts on its base line at (x, y), y from the top edge.</summary>
    internal static void AssertLineAt(Page page, string text, double x, double y)
    {
        var letters = page.Letters;
        // Tries each letter as a possible start and stops where the text no longer fits: 10
        // letters and a text of 4 give starts 0 to 6. The text's length is used as a number of
        // letters, so each letter must carry one character.
        for (var i = 0; i + text.Length <= letters.Count; i++)
        {
            var start = letters[i];
            // The place is tested first, so letters are joined just for a start that already
            // stands right. The base line is measured from the bottom, so a layout y of 795 on an
            // 842 page is found at 47.
            if (Math.Abs(start.StartBaseLine.X - x) < 0.5 && Math.Abs(page.Height - start.StartBaseLine.Y - y) < 0.5
                && string.Concat(letters.Skip(i).Take(text.Length).Select(l => l.Value)) == text)
            {
                return;
            }
        }

        Assert.Fail($"No \"{text}\" at ({x}, {y}) on page {page.Number}: {page.Text}");
    }
}

/// <summary>
/// The PDF writer with a script: it fails on one method with a chosen failure, or holds one method
/// until released; everything else goes to the real writer. Every writer the composer makes follows the script.
/// </summary>
internal sealed class ScriptedWriter : IDisposable
{
    /// <summary>
    /// Stays open once set, so later calls of the held method pass without waiting. It is shared by
    /// all writers made from this script.
    /// </summary>
    private readonly ManualResetEventSlim released = new();

    private ScriptedWriter(string? failOn, Exception? failure, string? blockOn, IReadOnlyCollection<string>? onlyMethods)
    {
        OnlyMethods = onlyMethods;
        FailOn = failOn;
        Failure = failure;
        BlockOn = blockOn;
    }

    /// <summary>
    /// Null means that no call fails, since a method name is never null; BlockOn works the same
    /// way.
    /// </summary>
    public string? FailOn { get; }

    /// <summary>
    /// Has to be given together with FailOn, because it is thrown as it is.
    /// </summary>
    public Exception? Failure { get; }

    public string? BlockOn { get; }

    /// <summary>When set, the only methods the writer has: any other is a bridge failure, as on a plugin without it.</summary>
    public IReadOnlyCollection<string>? OnlyMethods { get; }

    /// <summary>Set once the held method was reached.</summary>
    public ManualResetEventSlim Entered { get; } = new();

    public static ScriptedWriter Register(string? failOn = null, Exception? failure = null, string? blockOn = null, IReadOnlyCollection<string>? onlyMethods = null)
    {
        var script = new ScriptedWriter(failOn, failure, blockOn, onlyMethods);
        // Replaces the factory for the writer's Java class. It runs for each writer created, so
        // several reports in one test get a new writer but follow the same script. Register before
        // the report is started.
        JavaBridge.Register(PdfWriterPlugin.JavaClass, _ => new Writer(script));
        return script;
    }

    public void Release() => released.Set();

    public void Dispose()
    {
        // Opens the gate before disposing it, so a call still held is not left waiting for a
        // release that will not come.
        released.Set();
        released.Dispose();
        Entered.Dispose();
    }

    /// <summary>
    /// Poses as the Java writer and passes its calls to a real one, so a scripted report still
    /// yields a PDF that can be read back.
    /// </summary>
    private sealed class Writer(ScriptedWriter script) : JavaObject(PdfWriterPlugin.JavaClass)
    {
        private readonly PdfWriterPlugin inner = new();

        protected override object? Invoke(string method, object?[] args)
        {
            // Looked at before the other rules, so a method the plugin lacks fails as missing even
            // if the script also names it.
            if (script.OnlyMethods is { } only && !only.Contains(method))
            {
                throw NoSuchMethod(method);
            }

            if (method == script.FailOn)
            {
                // Thrown unwrapped and before the real writer is called, so the composer meets
                // exactly the exception the test chose and that call leaves no trace in the
                // document.
                throw script.Failure!;
            }

            if (method == script.BlockOn)
            {
                // Entered is set before the wait, so the test knows that the worker is really
                // held. After 30 seconds the call goes on without a release, which keeps a broken
                // test from hanging.
                script.Entered.Set();
                script.released.Wait(TimeSpan.FromSeconds(30));
            }

            return inner.Call(method, args);
        }

        /// <summary>
        /// Frees the real writer together with its wrapper, since the composer knows just the
        /// wrapper.
        /// </summary>
        protected override void Release() => inner.Dispose();
    }
}
