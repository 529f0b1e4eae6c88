/*
 * Checks that the report screens can be worked by touch alone, with lists longer than the screen.
 * Day boots an app and fills it with records at fixed times, so the order of the rows is known
 * beforehand. From there a test finds a row with Rows or RowShowing and hands one of its widgets
 * to Reach, which scrolls, taps and fails if the tap lands on something else. Rows are reused
 * while a list scrolls, so a row stands for a file only as long as it shows that file's path; the
 * full list is read from the composer or the archive itself.
 */
using Platform;
using Platform.Testing;
using ShaftAlignment.Tests.Fixtures;
using Simulation;

namespace ShaftAlignment.Tests.Records;

/// <summary>
/// The composer, its archive, the thermal importer and the picture viewer with a day's records (12
/// saved pictures, 5 reports, 10 thermal pictures), reached only by a finger: a row is dragged into
/// its list's view and tapped where it shows, and the tap goes to what is painted there.
/// </summary>
[Collection("App")]
public sealed class ReportScreensReachTests
{
    /// <summary>
    /// Scene paths of the screens under test. The viewer and the importer hang under a canvas of
    /// their own, apart from the composer and archive, which is what lets them lie over the
    /// composer.
    /// </summary>
    private const string Panel = Technician.ReportCanvas + "/MeasurementsBrowserPanel";
    private const string Archive = Technician.ReportCanvas + "/PdfBrowserPanel";
    private const string Importer = "/" + SceneAssembly.PictureCanvasName + "/ImageBrowserPanel";
    private const string Viewer = "/" + SceneAssembly.PictureCanvasName + "/ViewerPanel";
    private const string UnitChoice = "/Popups/UnitSystemChoicePopup/Panel/MMButton";
    private const int SavedPictures = 12;
    private const int Reports = 5;
    private const int ThermalPictures = 10;

    /// <summary>
    /// The base of all file times. The day's pictures and reports are dated after it and older
    /// records before it, which fixes the newest-first order whatever the clock says.
    /// </summary>
    private static readonly DateTime Monday = new(2026, 3, 2, 9, 0, 0, DateTimeKind.Local);

    /// <summary>
    /// The scenes a theory runs in. A test that uses it has to hold for both layouts.
    /// </summary>
    public static TheoryData<string> Editions => new() { SceneAssembly.Horizontal, SceneAssembly.Vertical };

    [Theory]
    [MemberData(nameof(Editions))]
    public void Every_row_of_the_composer_is_reached_from_its_top_and_every_picture_goes_into_the_report(string edition)
    {
        using var app = Day(edition);
        app.OpenComposer();
        var ui = app.Technician.Ui;

        // The list starts at its top: the title row, its logo picker and the date row show whole.
        var header = Rows(PdfReportControllerTags.Header).Single();
        // These three must be visible before anything is scrolled, so they are checked ahead of
        // the first Reach, which may move the list.
        foreach (var whole in new[] { header.Transform.Find("HeaderField")!.SceneObject, header.Transform.Find("LogoButton")!.SceneObject, Rows(PdfReportControllerTags.Data)[0] })
        {
            // Cutting a rectangle down to its visible area changes it if any edge is clipped.
            // Equal rectangles therefore mean the widget shows whole.
            Assert.Equal(UiLayout.RectOf(whole), UiLayout.Intersect(UiLayout.RectOf(whole), UiLayout.VisibleAreaOf(whole)));
        }

        // The title field and the field of every data row, from top to bottom.
        var fields = new[] { header.Transform.Find("HeaderField")!.SceneObject }.Concat(Rows(PdfReportControllerTags.Data).Select(r => r.Transform.Find("Field")!.SceneObject));
        foreach (var field in fields)
        {
            Reach(ui, field);
        }

        var pictures = app.Composer.Pictures;
        Assert.Equal(SavedPictures, pictures.Count);
        for (var i = 0; i < pictures.Count; i++)
        {
            // Newest first: the row's View opens its own picture over the composer, and its close button closes it.
            var row = RowShowing(ui, pictures[i].Path);
            // The row's own button must open that row's picture, which a reused row could get
            // wrong; the width checked below tells.
            Reach(ui, row.Transform.Find("ViewButton")!.SceneObject);
            var viewer = SceneObject.FindComponent<ImageViewer>(includeInactive: true)!;
            Assert.True(app.Technician.WaitUntil(() => viewer.Shown is not null, 2));
            // Picture i is number 12 - i of the day: the first row shows Run12, 112 wide, and the
            // last shows Run01, 101 wide.
            Assert.Equal(Width(SavedPictures - i), viewer.Shown!.Width);
            // Null means that a tap there does not reach the save button, because the viewer
            // covers it.
            Assert.Null(ui.TapPlaceOf(Panel + "/SaveButton"));
            Reach(ui, UiDriver.Find(Viewer + "/CloseButton"));
            Assert.False(app.Technician.Sees(Viewer));

            // Uses the row found before the viewer was opened. Opening and closing must not have
            // moved it to another picture, or the tick would land elsewhere.
            Reach(ui, row.Transform.Find("CheckBox")!.SceneObject);
            Assert.True(pictures[i].Ticked);
            Assert.True(row.GetComponent<QuelmAbListRow>()!.isChecked);
        }

        Assert.True(app.Technician.CreateReport("Day"));
        // The .meta file beside a report has one line for each picture in it, so 12 lines mean
        // that no ticked picture was left out.
        Assert.Equal(SavedPictures, File.ReadAllLines(Path.Combine(ReportApp.DefaultFolder, "Day.pdf.meta")).Length);
    }

    [Fact]
    public void Every_report_of_the_archive_has_its_own_place_and_can_be_ticked_opened_and_deleted()
    {
        using var app = Day(SceneAssembly.Horizontal);
        app.OpenComposer();
        var ui = app.Technician.Ui;
        Reach(ui, UiDriver.Find(Panel + "/ArchiveButton"));
        Assert.True(app.Technician.WaitForArchive());

        // Composer and archive rows carry the same tag, so the list has to be named to get the
        // archive's.
        var rows = Rows(PdfReportControllerTags.Picture, Technician.ArchiveList);
        Assert.Equal(Reports, rows.Count);
        var places = rows.Select(r => UiLayout.RectOf(r)).ToList();
        // y grows upwards, so the lower edge of each row must be at or above the upper edge of the
        // next. Overlapping rows would make a tap ambiguous.
        Assert.All(places.Zip(places.Skip(1)), pair => Assert.True(pair.First.yMin >= pair.Second.yMax, "each row lies above the next"));
        foreach (var row in rows)
        {
            // Opening comes before ticking in every row, so the share requests collected here
            // follow the order of the rows.
            Reach(ui, row.Transform.Find("OpenButton")!.SceneObject);
            Reach(ui, row.Transform.Find("CheckBox")!.SceneObject);
        }

        Assert.Equal(rows.Select(r => r.GetComponent<QuelmAbListRow>()!.customString), SharePlugin.Requests.Select(r => r.Path));
        Reach(ui, UiDriver.Find(Archive + "/DeleteButton"));

        // The trailing star also catches the .pdf.meta files, so deleting a report has to take its
        // companion along.
        Assert.Empty(Directory.GetFiles(ReportApp.DefaultFolder, "*.pdf*"));
        Assert.Empty(app.Technician.OpenReportArchiveRows());
        Reach(ui, UiDriver.Find(Archive + "/ExitArchiveButton"));
        Assert.True(app.Technician.Sees(Panel + "/SaveButton"));
    }

    [Fact]
    public void The_thermal_importer_opens_over_the_composer_with_captioned_buttons_and_every_row_reached()
    {
        using var app = Day(SceneAssembly.Horizontal);
        app.OpenComposer();
        var ui = app.Technician.Ui;
        Reach(ui, UiDriver.Find(Panel + "/ImportIrButton"));
        // The status text stands in the window while the list is being read; once it is gone, the
        // rows can be counted.
        Assert.True(app.Technician.WaitForServer(() => !app.Technician.Sees(Importer + "/Window/ListStatus")));

        Assert.Equal("Import", app.Technician.Read(Importer + "/Window/ImportButton"));
        Assert.Equal("Close", app.Technician.Read(Importer + "/Window/CloseButton"));
        // The archive button lies under the importer now. The tap must neither reach it nor close
        // the importer.
        Assert.Null(ui.TapPlaceOf(Panel + "/ArchiveButton"));
        Assert.True(app.Technician.Sees(Importer));

        var rows = Rows(PdfReportControllerTags.Picture, "/" + SceneAssembly.PictureCanvasName + "/ImageBrowserPanel/Window/ScrollView/Content");
        Assert.Equal(ThermalPictures, rows.Count);
        // The last row is the one most likely to lie outside the view. Its button opens the viewer
        // over the importer, and closing the viewer must uncover the importer again.
        Reach(ui, rows[^1].Transform.Find("OpenButton")!.SceneObject);
        Assert.True(app.Technician.Sees(Viewer));
        Reach(ui, UiDriver.Find(Viewer + "/CloseButton"));
        foreach (var row in rows)
        {
            Reach(ui, row.Transform.Find("CheckBox")!.SceneObject);
        }

        Reach(ui, UiDriver.Find(Importer + "/Window/ImportButton"));
        // The copying takes real time, so this wait is given a longer limit. The composer then
        // lists its pictures anew and holds 12 + 10 = 22.
        Assert.True(app.Technician.WaitForServer(() => !app.Technician.Sees(Importer), 30));
        Assert.True(app.Technician.WaitForReportComposer());
        Assert.Equal(SavedPictures + ThermalPictures, app.Composer.Pictures.Count);

        // The last row is scrolled to and ticked like the first.
        var last = app.Composer.Pictures[^1];
        // Position 0 is the bottom of the list. The thermal pictures are a day older than the
        // saved ones, so the end of the list is made of imported ones.
        ui.Scroll(Technician.ReportCanvas + "/MeasurementsBrowserPanel/ScrollView", 0f);
        // The rows are put over their new pictures in a frame, so one has to pass before they are
        // read.
        app.App.Runtime.Step();
        var composerRows = Rows(PdfReportControllerTags.Picture);
        Assert.Equal(last.Path, composerRows[^1].GetComponent<QuelmAbListRow>()!.customString);
        Reach(ui, composerRows[^1].Transform.Find("CheckBox")!.SceneObject);
        Assert.True(last.Ticked);

        // Opened once more and closed without importing: Close alone must lead back to the
        // composer.
        Reach(ui, UiDriver.Find(Panel + "/ImportIrButton"));
        Reach(ui, UiDriver.Find(Importer + "/Window/CloseButton"));
        Assert.False(app.Technician.Sees(Importer));
        Assert.True(app.Technician.Sees(Panel + "/SaveButton"));
    }

    /// <summary>The settings button is hidden over the composer and the viewer, and is back once the composer is left.</summary>
    [Theory]
    [MemberData(nameof(Editions))]
    public void The_drawer_cannot_be_opened_over_the_composer_or_the_viewer(string edition)
    {
        using var app = Day(edition);
        // Seen before the composer opens; without this, the checks that it is hidden would also
        // pass in a scene that never shows it.
        Assert.True(app.Technician.Sees(Technician.SettingsButtonPath));
        app.OpenComposer();
        var ui = app.Technician.Ui;
        Assert.False(app.Technician.Sees(Technician.SettingsButtonPath));

        Reach(ui, Rows(PdfReportControllerTags.Picture)[0].Transform.Find("ViewButton")!.SceneObject);
        Assert.False(app.Technician.Sees(Technician.SettingsButtonPath));
        Reach(ui, UiDriver.Find(Viewer + "/CloseButton"));
        // Closing the viewer uncovers the composer, not the main screen. A viewer that brought the
        // button back on its own would fail here.
        Assert.False(app.Technician.Sees(Technician.SettingsButtonPath));

        Reach(ui, UiDriver.Find(Panel + "/BackButton"));
        // Leaving the composer takes some frames, so its end is waited for before the button is
        // looked for.
        Assert.True(app.Technician.WaitUntil(() => !app.Technician.Sees(Panel)));
        Assert.True(app.Technician.Sees(Technician.SettingsButtonPath));
        Assert.False(app.Technician.Sees(Viewer));
    }

    [Theory]
    [MemberData(nameof(Editions))]
    public void The_photo_button_of_the_composer_takes_a_photo_that_the_list_then_offers(string edition)
    {
        using var app = Day(edition);
        app.OpenComposer();
        var ui = app.Technician.Ui;
        app.App.Runtime.Step();

        Reach(ui, UiDriver.Find(ComposerCamera.ButtonPath));
        // True means that an open camera took the shot, so the tap on the photo button really
        // opened it.
        Assert.True(DeviceCamera.Shoot(new Texture2D(8, 8).EncodeToJPG()));
        app.App.Runtime.Step(2);
        SystemKeyboard.Current!.Text = "Coupling guard";
        SystemKeyboard.Current.PressDone();
        // Storing the photo and listing the pictures again both go on over frames. The name
        // appears without its extension.
        Assert.True(app.Technician.WaitForServer(() => app.Technician.ReportPictureRows().Contains("Coupling guard"), 30));
        Assert.Equal("Coupling guard", app.Technician.ReportPictureRows()[0]);
    }

    /// <summary>The saved picture's panel shows over everything while it is taken; then its canvas is back in its place and the viewer opens over the composer.</summary>
    [Fact]
    public void After_a_save_the_screens_stack_as_before_and_the_viewer_opens_over_the_composer()
    {
        using var s = ResultSave.Boot();
        // The names in their order, taken before the save. The comparison afterwards covers the
        // order too, so a canvas left on top of the others fails it.
        var roots = RootNames();
        Assert.True(s.Technician.SaveResult("Run 1", ResultSave.Button));

        Assert.Equal(roots, RootNames());

        // Off to the composer, as the result screen's report button goes: the save button's stand-in goes with the result screen.
        UiDriver.Find(ResultSave.Button).SetActive(false);
        s.App.Do(Actions.ID.NavigateToPdfCreator, null);
        Assert.True(s.Technician.WaitForReportComposer());
        var ui = s.Technician.Ui;
        // The unit question may or may not be up on this way in. When it is, it has to be answered
        // before the composer can be tapped.
        if (s.Technician.Sees(UnitChoice))
        {
            Reach(ui, UiDriver.Find(UnitChoice));
        }

        // Single also checks that the one save made exactly one picture for the list.
        Reach(ui, Rows(PdfReportControllerTags.Picture).Single().Transform.Find("ViewButton")!.SceneObject);
        Assert.True(s.Technician.Sees(Viewer));
        Assert.Null(ui.TapPlaceOf(Panel + "/SaveButton"));
        Reach(ui, UiDriver.Find(Viewer + "/CloseButton"));
        Assert.False(s.Technician.Sees(Viewer));
    }

    private static List<string> RootNames() => [.. Runtime.Current.Roots.Select(r => r.Name)];

    /// <summary>The technician reads and ticks a list longer than its few rows by dragging it down, and every picture goes into the report.</summary>
    [Fact]
    public void A_list_longer_than_its_rows_is_read_and_ticked_to_its_end()
    {
        using var app = Day(SceneAssembly.Horizontal);
        for (var i = 1; i <= 40; i++)
        {
            // Dated a day before the base, one minute apart: Earlier40 is the newest of them and
            // Earlier01 the oldest, so Earlier01 ends the list. Two digits keep the names equally
            // long.
            ReportApp.SaveMeasurement(ReportApp.DefaultFolder, "Earlier" + i.ToString("D2", System.Globalization.CultureInfo.InvariantCulture), Monday.AddDays(-1).AddMinutes(i), width: 40, height: 30);
        }

        app.OpenComposer();
        var names = app.Technician.ReportPictureRows();
        // The names gathered by scrolling must match the composer's full list in order, with no
        // row skipped or read twice.
        Assert.Equal(app.Composer.Pictures.Select(p => Path.GetFileNameWithoutExtension(p.Path)), names);
        Assert.Equal(SavedPictures + 40, names.Count);
        Assert.Equal("Earlier01", names[^1]);

        // Returns how many it ticked: 12 + 40 = 52, far more than the rows on show at one time.
        Assert.Equal(SavedPictures + 40, app.Technician.TickSavedPictures());
        Assert.All(app.Composer.Pictures, p => Assert.True(p.Ticked, p.Path));
        Assert.True(app.Technician.CreateReport("Long day"));
        Assert.Equal(SavedPictures + 40, File.ReadAllLines(Path.Combine(ReportApp.DefaultFolder, "Long day.pdf.meta")).Length);
    }

    /// <summary>A tick stays with its report while the few rows of a long archive are moved over other reports.</summary>
    [Fact]
    public void Ticks_stay_with_their_reports_as_a_long_archive_scrolls()
    {
        using var app = Day(SceneAssembly.Horizontal);
        for (var i = 0; i < 60; i++)
        {
            var report = Path.Combine(ReportApp.DefaultFolder, "Older" + i.ToString("D2", System.Globalization.CultureInfo.InvariantCulture) + ".pdf");
            File.WriteAllText(report, "%PDF-1.7 older " + i);
            // Set after the writing, which would put the current time back. The reports lie a
            // minute apart on the day before, so Older00 is the last of the archive.
            File.SetLastWriteTime(report, Monday.AddDays(-1).AddMinutes(i));
        }

        app.OpenComposer();
        var ui = app.Technician.Ui;
        Reach(ui, UiDriver.Find(Panel + "/ArchiveButton"));
        Assert.True(app.Technician.WaitForArchive());
        var explorer = SceneObject.FindComponent<PDFExplorer>(includeInactive: true)!;
        Assert.Equal(Reports + 60, explorer.Reports.Count);
        var shown = Rows(PdfReportControllerTags.Picture, Technician.ArchiveList);
        // Fewer rows than reports: the rest of the test only means something if rows are reused.
        Assert.True(shown.Count < Reports + 60, "a few rows show the long archive");

        var first = explorer.Reports[0].Path;
        var last = explorer.Reports[^1].Path;
        Reach(ui, RowShowing(ui, first, Technician.ArchiveList).Transform.Find("CheckBox")!.SceneObject);
        // RowShowing only drags downwards, so the first report is ticked before the last.
        Reach(ui, RowShowing(ui, last, Technician.ArchiveList).Transform.Find("CheckBox")!.SceneObject);

        // Down and up again, a few rows at a time: every row shows the tick of the report it shows, and only those two are ticked.
        var ticked = new[] { first, last };
        // Stays 0 until the bottom has been reached; from then on it holds the number of rows made
        // so far.
        var made = 0;
        // 1 is the top and 0 the bottom. The first six stops go down through the whole list, the
        // last three come back up over rows that already exist.
        foreach (var position in new[] { 1f, 0.8f, 0.6f, 0.4f, 0.2f, 0f, 0.3f, 0.7f, 1f })
        {
            ui.Scroll(Archive + "/ScrollView", position);
            app.App.Runtime.Step();
            foreach (var row in Rows(PdfReportControllerTags.Picture, Technician.ArchiveList).Select(r => r.GetComponent<QuelmAbListRow>()!))
            {
                // A row that kept its tick when moved to another report, or lost it on coming
                // back, breaks this equality.
                Assert.True(ticked.Contains(row.customString) == row.isChecked, $"{Path.GetFileName(row.customString)} at {position} shows {(row.isChecked ? "a tick" : "no tick")}");
            }

            // Once the list has been scrolled through, going over it again takes the rows it has.
            var rows = ViewControllers.PdfReportController.GetAllTaggedWith(PdfReportControllerTags.Picture, UiDriver.Find(Technician.ArchiveList)).Count;
            // Counted without the filter that Rows applies, so hidden rows count as well. On the
            // way up the number must equal the one at the bottom, else each pass would add rows.
            if (position == 0f)
            {
                made = rows;
            }
            else if (made > 0)
            {
                Assert.Equal(made, rows);
            }
        }

        Assert.Equal(first, Rows(PdfReportControllerTags.Picture, Technician.ArchiveList)[0].GetComponent<QuelmAbListRow>()!.customString);
        Assert.Equal(ticked, explorer.Reports.Where(r => r.Ticked).Select(r => r.Path));

        Reach(ui, UiDriver.Find(Archive + "/DeleteButton"));
        Assert.False(File.Exists(first) || File.Exists(last));
        // 5 + 60 reports less the two ticked ones leaves 63. Only the ticked reports are gone, not
        // those that shared a row with them.
        Assert.Equal(Reports + 58, Directory.GetFiles(ReportApp.DefaultFolder, "*.pdf").Length);
    }

    /// <summary>A long list says that it fills until its pictures are listed, then shows them from its top.</summary>
    [Fact]
    public void A_long_list_says_that_it_fills_until_its_pictures_are_listed()
    {
        using var app = Day(SceneAssembly.Horizontal);
        for (var i = 0; i < 2000; i++)
        {
            var name = "Old" + i.ToString("D4", System.Globalization.CultureInfo.InvariantCulture);
            File.WriteAllText(Path.Combine(CloudHelpers.DefaultSavePath, name + ".txt"), "Measurement type:\tVertical");
            var picture = Path.Combine(CloudHelpers.DefaultSavePath, name + ".jpg");
            // Two bytes are not a whole picture. All 2000 are listed all the same, so the filling
            // does not depend on decoding them.
            File.WriteAllBytes(picture, [0xFF, 0xD8]);
            // 2000 minutes from Saturday 9:00 end on Sunday at 18:19, still before the day's
            // records, so Run12 stays the first row.
            File.SetLastWriteTime(picture, Monday.AddDays(-2).AddMinutes(i));
        }

        app.App.Do(Actions.ID.NavigateToPdfCreator, null);
        // One frame only: the status has to show while the list is still incomplete, and the wait
        // for the whole list comes later.
        app.App.Runtime.Step();
        Assert.True(app.Technician.Sees(Panel + "/ListStatus"));
        Assert.Equal(ListFiller.FillingText, app.Technician.Read(Panel + "/ListStatus"));
        Assert.False(app.Composer.IsListWhole);

        Assert.True(app.Technician.WaitForReportComposer());
        Assert.False(app.Technician.Sees(Panel + "/ListStatus"));
        Assert.Equal(2000 + SavedPictures, app.Composer.Pictures.Count);
        Assert.Equal("Run12", app.Technician.ReportPictureRows()[0]);
        Assert.True(Rows(PdfReportControllerTags.Picture).Count < 40, "a few rows show the long list");
    }

    // The day's records: 12 saved measurements (each picture a width of its own), 5 reports, 10 thermal pictures.
    private static ReportApp Day(string edition)
    {
        // Started as a first start, which brings up the question for the units that is answered at
        // the end.
        var app = ReportApp.Boot(edition, firstStart: true);
        var folder = ReportApp.DefaultFolder;
        for (var i = 1; i <= SavedPictures; i++)
        {
            // Run01 is dated 9:01 and Run12 9:12, with widths 101 to 112. Both the order and the
            // width identify a picture later.
            ReportApp.SaveMeasurement(folder, "Run" + i.ToString("D2", System.Globalization.CultureInfo.InvariantCulture), Monday.AddMinutes(i), width: Width(i), height: 60);
        }

        for (var i = 1; i <= Reports; i++)
        {
            var report = Path.Combine(folder, "Report" + i + ".pdf");
            File.WriteAllText(report, "%PDF-1.7 report " + i);
            // An empty .meta is enough here; it is there so that deleting has a second file to
            // remove.
            File.WriteAllText(report + ".meta", string.Empty);
            File.SetLastWriteTime(report, Monday.AddHours(1).AddMinutes(i));
        }

        var thermal = new ThermalCameraApp();
        thermal.Install();
        for (var i = 1; i <= ThermalPictures; i++)
        {
            // On the day before, from 9:01 to 9:10, so imported pictures sort behind all the saved
            // ones.
            thermal.TakePicture(Monday.AddDays(-1).AddMinutes(i));
        }

        // A first start asks for the units; the technician answers before anything else.
        app.App.Runtime.Step(2);
        if (app.Technician.Sees(UnitChoice))
        {
            Reach(app.Technician.Ui, UiDriver.Find(UnitChoice));
        }

        return app;
    }

    /// <summary>
    /// Gives each saved picture a width no other has, 101 for the first and 112 for the twelfth.
    /// </summary>
    private static int Width(int picture) => 100 + picture;

    // Drags the widget's list until the widget shows, taps the middle of what shows, and checks the tap reached the widget.
    private static void Reach(UiDriver ui, SceneObject widget)
    {
        // Only a widget inside a scroll list can be dragged into view. Others, such as the close
        // buttons, must already show.
        if (InScrollList(widget))
        {
            ui.ScrollIntoView(widget);
        }

        var reached = ui.TapPlaceOf(widget);
        // The tap has to land on the nearest Selectable at or above the widget. The null check
        // comes first, because a tap that hit nothing would otherwise equal a widget without any
        // Selectable.
        Assert.True(reached is not null && reached == widget.GetComponentInParent<Selectable>(), $"A tap on '{UiLayout.PathOf(widget)}' reached {(reached is null ? "nothing" : UiLayout.PathOf(reached.SceneObject))}.");
        // One frame lets the effect of the tap happen before the caller checks it.
        Runtime.Current.Step();
    }

    private static bool InScrollList(SceneObject widget)
    {
        // Walks up from the parent to the root, so a widget counts as inside a list however deep
        // it is nested.
        for (var t = widget.Transform.Parent; t is not null; t = t.Parent)
        {
            if (t.SceneObject.GetComponent<ScrollRect>() is not null)
            {
                return true;
            }
        }

        return false;
    }

    // The row that shows the file, the list dragged down a row at a time until it comes.
    private static SceneObject RowShowing(UiDriver ui, string path, string list = Technician.ReportList)
    {
        // Searches downwards from where the list stands. A file above the rows on show is not
        // found, so callers ask for files from top to bottom. The limit of 1000 turns an absent
        // file into an error instead of an endless loop.
        for (var tries = 0; tries < 1000; tries++)
        {
            var rows = Rows(PdfReportControllerTags.Picture, list);
            if (rows.FirstOrDefault(r => r.GetComponent<QuelmAbListRow>()!.customString == path) is { } row)
            {
                return row;
            }

            // Bringing the last row wholly into view moves the list on, and after the frame the
            // rows may show later files. The list needs at least one row for this.
            ui.ScrollIntoView(rows[^1]);
            Runtime.Current.Step();
        }

        throw new InvalidOperationException($"No row shows {path}.");
    }

    // The rows the list shows, top to bottom.
    private static List<SceneObject> Rows(string tag, string list = Technician.ReportList) =>
        [.. ViewControllers.PdfReportController.GetAllTaggedWith(tag, UiDriver.Find(list)).Where(o => o.ActiveSelf).OrderByDescending(o => UiLayout.RectOf(o).y)];

    /// <summary>
    /// Short names for the controller's own tags, so the tests look for the very values the screens
    /// use.
    /// </summary>
    private static class PdfReportControllerTags
    {
        public const string Header = ViewControllers.PdfReportController.HeaderTag;
        public const string Data = ViewControllers.PdfReportController.DataRowTag;
        public const string Picture = ViewControllers.PdfReportController.ListItemTag;
    }
}
