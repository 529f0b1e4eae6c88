/*
 * Works the report composer as a technician would and checks that typed texts and ticks survive
 * when its list is filled again. Boot prepares the app with a thermal picture to import, ReportApp
 * saves measurements to tick, and Arrive starts a refill without waiting for its end. The refill
 * tests hold the listing at the static BeforeListing hook, act meanwhile, then release it. Results
 * are read from the composer, the visible rows, the finished PDF and the ".meta" file beside it.
 * The hook must be cleared again, as it outlives the test.
 */
using Platform;
using Platform.Testing;
using ShaftAlignment.Tests.Fixtures;
using Simulation;
using UglyToad.PdfPig;

namespace ShaftAlignment.Tests.Records;

/// <summary>
/// A picture that joins the composer's list, by the photo button or the thermal importer, takes
/// nothing the technician typed or ticked there; the ticks stay also while the list is still filling
/// again (held open until the test lets it go, as a long folder holds it on a device), and a report
/// made meanwhile holds exactly the ticked pictures, oldest first.
/// </summary>
[Collection("App")]
public sealed class ComposerTypedWorkTests
{
    private const string Panel = Technician.ReportCanvas + "/MeasurementsBrowserPanel";
    private const string Importer = "/" + SceneAssembly.PictureCanvasName + "/ImageBrowserPanel/Window";
    private const string UnitChoice = "/Popups/UnitSystemChoicePopup/Panel/MMButton";

    /// <summary>
    /// A fixed base time; the measurements lie minutes apart from it, so their order by age is
    /// certain.
    /// </summary>
    private static readonly DateTime Monday = new(2026, 3, 2, 9, 0, 0, DateTimeKind.Local);

    public static TheoryData<string> Arrivals => new() { "photo", "thermal import", "importer closed" };

    [Theory]
    [MemberData(nameof(Arrivals))]
    public void Typed_texts_and_ticks_stay_when_a_picture_joins_the_list(string arrival)
    {
        using var app = Boot();
        ReportApp.SaveMeasurement(ReportApp.DefaultFolder, "Run1", Monday, width: 40, height: 30);
        var ticked = ReportApp.SaveMeasurement(ReportApp.DefaultFolder, "Run2", Monday.AddMinutes(1), width: 40, height: 30);
        var ui = app.Technician.Ui;
        app.OpenComposer();
        var fields = Fields();
        // Index 0 is the title, so 2 and 4 are the second and fourth information fields. The
        // others keep what they had and are compared as well.
        Type(ui, fields[0], "Pump house");
        Type(ui, fields[2], "Plant 4");
        Type(ui, fields[4], "J. Miller");
        Assert.Equal(1, app.Technician.TickSavedPictures("Run2"));
        var typed = Fields().Select(f => f.Text).ToList();

        var before = app.Composer.Pictures.Count;
        switch (arrival)
        {
            case "photo":
                Arrive(app, "photo");
                // Both conditions are needed: the list may still count as whole just before the
                // refill begins, and the raised count alone does not say that the filling has
                // ended.
                Assert.True(app.Technician.WaitForServer(() => app.Composer.Pictures.Count == before + 1 && app.Composer.IsListWhole, 30));
                break;
            case "thermal import":
                app.Technician.Tap(Panel + "/ImportIrButton");
                // The status text shows while the importer is still listing; before it goes there
                // may be no row to tick.
                Assert.True(app.Technician.WaitForServer(() => !app.Technician.Sees(Importer + "/ListStatus")));
                // Takes the first active child, since inactive ones cannot be tapped, and uses its
                // name to build the path of its check box.
                app.Technician.Tap(Importer + "/ScrollView/Content/" + UiDriver.Find(Importer + "/ScrollView/Content").Transform.Children.First(c => c.SceneObject.ActiveSelf).SceneObject.Name + "/CheckBox");
                app.Technician.Tap(Importer + "/ImportButton");
                Assert.True(app.Technician.WaitForServer(() => !app.Technician.Sees(Importer), 30));
                Assert.True(app.Technician.WaitForReportComposer());
                Assert.Equal(before + 1, app.Composer.Pictures.Count);
                break;
            default:
                Arrive(app, "importer closed");
                Assert.True(app.Technician.WaitForReportComposer());
                // Nothing was imported, so the count is unchanged; closing the importer alone
                // fills the list again.
                Assert.Equal(before, app.Composer.Pictures.Count);
                break;
        }

        // The fields are looked up afresh, so the check holds whether the refill kept the input
        // fields or made new ones.
        Assert.Equal(typed, Fields().Select(f => f.Text));
        // Only Run2 is ticked: the picture that joined must not bring a tick of its own.
        Assert.Equal([ticked], app.Composer.Pictures.Where(p => p.Ticked).Select(p => p.Path));
        Assert.True(app.Technician.CreateReport("Typed"));
        var report = Path.Combine(ReportApp.DefaultFolder, "Typed.pdf");
        var words = string.Join(" ", UglyToad.PdfPig.PdfDocument.Open(report).GetPages().Select(p => p.Text));
        Assert.Contains("Pump house", words, StringComparison.Ordinal);
        Assert.Contains("J. Miller", words, StringComparison.Ordinal);
        // The ".meta" file has one line for each picture in the report, here the one ticked
        // picture.
        Assert.Single(File.ReadAllLines(report + ".meta"));
    }

    /// <summary>What starts the refill, what the technician does while it is held, and the pictures the report then holds.</summary>
    public static TheoryData<string, string, string[]> Refills => new()
    {
        { "photo", "report", ["Run1.png", "Run3.png"] },
        { "photo", "importer closed", ["Run1.png", "Run3.png"] },
        { "importer closed", "photo", ["Run1.png", "Run3.png"] },
        { "photo", "ticked picture deleted, report", ["Run1.png"] },
    };

    [Theory]
    [MemberData(nameof(Refills))]
    public void Ticks_outlast_a_refill_and_the_report_holds_exactly_the_ticked_pictures(string refill, string during, string[] expected)
    {
        using var app = Boot();
        var run1 = ReportApp.SaveMeasurement(ReportApp.DefaultFolder, "Run1", Monday.AddMinutes(1), width: 40, height: 30);
        // Run2 stays unticked between two ticked neighbours, so a tick that slips by one row is
        // noticed.
        ReportApp.SaveMeasurement(ReportApp.DefaultFolder, "Run2", Monday.AddMinutes(2), width: 40, height: 30);
        var run3 = ReportApp.SaveMeasurement(ReportApp.DefaultFolder, "Run3", Monday.AddMinutes(3), width: 40, height: 30);
        app.OpenComposer();
        Assert.Equal(2, app.Technician.TickSavedPictures("Run1", "Run3"));

        using var gate = new ManualResetEventSlim();
        var listings = 0;
        // Set after the composer was opened, so the first filling is not held. The hook counts
        // each listing and blocks it until the gate opens, at most 20 seconds, so a failed test
        // cannot hang. The counter is shared with the listing's thread, hence Interlocked and
        // Volatile.
        ViewControllers.PdfReportController.BeforeListing = () =>
        {
            Interlocked.Increment(ref listings);
            gate.Wait(TimeSpan.FromSeconds(20));
        };
        var reported = false;
        try
        {
            Arrive(app, refill);
            Assert.True(app.Technician.WaitForServer(() => Volatile.Read(ref listings) >= 1, 30), "The list was not filled again.");
            Assert.False(app.Composer.IsListWhole);
            // With the refill held there are no rows at all, so a report made now must know the
            // ticks from somewhere other than the list.
            Assert.Empty(app.Composer.Pictures);

            switch (during)
            {
                case "report":
                    Assert.True(app.Technician.CreateReport("Held"));
                    reported = true;
                    break;
                case "ticked picture deleted, report":
                    // The file goes after it was ticked. The report is still made from the
                    // remaining picture, and the error text names the missing one.
                    File.Delete(run3);
                    Assert.True(app.Technician.CreateReport("Held"));
                    Assert.Equal("Not in the report (gone): Run3.png.", app.Technician.Read(Technician.ReportCanvas + "/ErrorText"));
                    reported = true;
                    break;
                default:
                    Arrive(app, during);
                    // The second arrival has to start its own listing while the first is still
                    // held, so the count must reach two.
                    Assert.True(app.Technician.WaitForServer(() => Volatile.Read(ref listings) >= 2, 30), "The list was not filled again.");
                    break;
            }

            // Still not whole, so the report or the second arrival did not simply wait for the
            // list.
            Assert.False(app.Composer.IsListWhole);
        }
        finally
        {
            // Runs after a failed assertion too: held listings are let go and the static hook is
            // removed, or later tests would block in it.
            gate.Set();
            ViewControllers.PdfReportController.BeforeListing = null;
        }

        Assert.True(app.Technician.WaitForReportComposer());
        var ticked = expected.Select(name => Path.Combine(ReportApp.DefaultFolder, name)).ToList();
        // The expected names run oldest first while the list shows the newest on top, hence the
        // reversal. AsEnumerable selects the LINQ Reverse; the list's own works in place and
        // returns nothing.
        Assert.Equal(ticked.AsEnumerable().Reverse(), app.Composer.Pictures.Where(p => p.Ticked).Select(p => p.Path));
        foreach (var row in ViewControllers.PdfReportController.GetAllTaggedWith(ViewControllers.PdfReportController.ListItemTag, UiDriver.Find(Technician.ReportList))
            .Where(o => o.ActiveSelf).Select(o => o.GetComponent<QuelmAbListRow>()!))
        {
            // Comparing the two truth values catches a lost tick as well as one too many.
            Assert.True(ticked.Contains(row.customString) == row.isChecked, $"{Path.GetFileName(row.customString)} shows {(row.isChecked ? "a tick" : "no tick")}");
        }

        // The cases that made no report while the list was held make it now, from the refilled
        // list.
        if (!reported)
        {
            Assert.True(app.Technician.CreateReport("Held"));
        }

        var report = Path.Combine(ReportApp.DefaultFolder, "Held.pdf");
        Assert.Equal(expected, PictureTitles(report));
        Assert.Equal(expected.Length, File.ReadAllLines(report + ".meta").Length);
        Assert.True(File.Exists(run1));
    }

    /// <summary>
    /// The counterpart to the refill: leaving by the back button and entering again drops the
    /// ticks, and a report without pictures can still be made.
    /// </summary>
    [Fact]
    public void A_new_entry_to_the_composer_starts_with_nothing_ticked()
    {
        using var app = Boot();
        ReportApp.SaveMeasurement(ReportApp.DefaultFolder, "Run1", Monday.AddMinutes(1), width: 40, height: 30);
        app.OpenComposer();
        Assert.Equal(1, app.Technician.TickSavedPictures("Run1"));

        app.Technician.Tap(Panel + "/BackButton");
        Assert.True(app.Technician.WaitUntil(() => !app.Technician.Sees(Panel)));
        app.OpenComposer();

        Assert.Empty(app.Composer.TickedPictures);
        Assert.True(app.Technician.CreateReport("Fresh"));
        Assert.Empty(PictureTitles(Path.Combine(ReportApp.DefaultFolder, "Fresh.pdf")));
    }

    private static ReportApp Boot()
    {
        var app = ReportApp.Boot(SceneAssembly.Horizontal, firstStart: true);
        var thermal = new ThermalCameraApp();
        thermal.Install();
        thermal.TakePicture(Monday.AddDays(-1));
        app.App.Runtime.Step(2);
        // The choice of units is answered only if it shows, so each test goes on from the same
        // state.
        if (app.Technician.Sees(UnitChoice))
        {
            app.Technician.Tap(UnitChoice);
        }

        return app;
    }

    // Fills the composer's list again as the technician does: a photo named "Coupling guard" and stored, or the thermal importer opened and closed.
    private static void Arrive(ReportApp app, string arrival)
    {
        if (arrival == "photo")
        {
            app.Technician.Ui.Tap(ComposerCamera.ButtonPath);
            // The camera gets a frame to open before the shot, and the keyboard for the name gets
            // two before it is read.
            app.App.Runtime.Step();
            Assert.True(DeviceCamera.Shoot(new Texture2D(8, 8).EncodeToJPG()));
            app.App.Runtime.Step(2);
            SystemKeyboard.Current!.Text = "Coupling guard";
            SystemKeyboard.Current.PressDone();
            return;
        }

        app.Technician.Tap(Panel + "/ImportIrButton");
        app.Technician.Tap(Importer + "/CloseButton");
    }

    // The picture titles the report prints, in its order (the saved pictures are the only ".png" texts on its pages).
    private static List<string> PictureTitles(string report)
    {
        using var document = PdfDocument.Open(report);
        // Works on single words, so it relies on titles without spaces, such as "Run1.png". The
        // ".jpg" ending is included so that a photo printed by mistake would show as an extra
        // title.
        return [.. document.GetPages().SelectMany(p => p.GetWords()).Select(w => w.Text).Where(t => t.EndsWith(".png", StringComparison.Ordinal) || t.EndsWith(".jpg", StringComparison.Ordinal))];
    }

    // The title field, then the five information fields, as the list shows them from its top.
    private static List<InputField> Fields() =>
        [.. new[] { ViewControllers.PdfReportController.HeaderTag, ViewControllers.PdfReportController.DataRowTag }
            .SelectMany(tag => ViewControllers.PdfReportController.GetAllTaggedWith(tag, UiDriver.Find(Technician.ReportList))
                .Where(o => o.ActiveSelf).OrderByDescending(o => UiLayout.RectOf(o).y))
            .Select(o => o.GetComponentInChildren<InputField>(true)!)];

    // Drags the field into view, taps it where it shows and types a new text over the old one.
    private static void Type(UiDriver ui, InputField field, string text)
    {
        // TapPlaceOf gives back what the tap met, so anything lying over the field fails the test.
        // One backspace for each old character clears the field first, and the line break ends the
        // entry.
        ui.ScrollIntoView(field.SceneObject);
        Assert.Same(field, ui.TapPlaceOf(field.SceneObject));
        Assert.True(field.TypeText(new string('\b', field.Text.Length) + text + "\n"));
    }
}
