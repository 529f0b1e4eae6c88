using Platform;
using Platform.Testing;
using ShaftAlignment.Tests.Fixtures;
using Simulation;

namespace ShaftAlignment.Tests.Records;

/// <summary>A picture that joins the composer's list, by the photo button or the thermal importer, takes nothing the technician typed or ticked there.</summary>
[Collection("App")]
public sealed class ComposerTypedWorkTests
{
    private const string Panel = Technician.ReportCanvas + "/MeasurementsBrowserPanel";
    private const string Importer = "/" + SceneAssembly.PictureCanvasName + "/ImageBrowserPanel/Window";
    private const string UnitChoice = "/Popups/UnitSystemChoicePopup/Panel/MMButton";

    public static TheoryData<string> Arrivals => new() { "photo", "thermal import", "importer closed" };

    [Theory]
    [MemberData(nameof(Arrivals))]
    public void Typed_texts_and_ticks_stay_when_a_picture_joins_the_list(string arrival)
    {
        using var app = ReportApp.Boot(SceneAssembly.Horizontal, firstStart: true);
        var monday = new DateTime(2026, 3, 2, 9, 0, 0, DateTimeKind.Local);
        ReportApp.SaveMeasurement(ReportApp.DefaultFolder, "Run1", monday, width: 40, height: 30);
        var ticked = ReportApp.SaveMeasurement(ReportApp.DefaultFolder, "Run2", monday.AddMinutes(1), width: 40, height: 30);
        var thermal = new ThermalCameraApp();
        thermal.Install();
        thermal.TakePicture(monday.AddDays(-1));
        var ui = app.Technician.Ui;
        app.App.Runtime.Step(2);
        if (app.Technician.Sees(UnitChoice))
        {
            app.Technician.Tap(UnitChoice);
        }

        app.OpenComposer();
        var fields = Fields();
        Type(ui, fields[0], "Pump house");
        Type(ui, fields[2], "Plant 4");
        Type(ui, fields[4], "J. Miller");
        Assert.Equal(1, app.Technician.TickSavedPictures("Run2"));
        var typed = Fields().Select(f => f.Text).ToList();

        var before = app.Composer.Pictures.Count;
        switch (arrival)
        {
            case "photo":
                ui.Tap(ComposerCamera.ButtonPath);
                app.App.Runtime.Step();
                Assert.True(DeviceCamera.Shoot(new Texture2D(8, 8).EncodeToJPG()));
                app.App.Runtime.Step(2);
                SystemKeyboard.Current!.Text = "Coupling guard";
                SystemKeyboard.Current.PressDone();
                Assert.True(app.Technician.WaitForServer(() => app.Composer.Pictures.Count == before + 1 && app.Composer.IsListWhole, 30));
                break;
            case "thermal import":
                app.Technician.Tap(Panel + "/ImportIrButton");
                Assert.True(app.Technician.WaitForServer(() => !app.Technician.Sees(Importer + "/ListStatus")));
                app.Technician.Tap(Importer + "/ScrollView/Content/" + UiDriver.Find(Importer + "/ScrollView/Content").Transform.Children.First(c => c.SceneObject.ActiveSelf).SceneObject.Name + "/CheckBox");
                app.Technician.Tap(Importer + "/ImportButton");
                Assert.True(app.Technician.WaitForServer(() => !app.Technician.Sees(Importer), 30));
                Assert.True(app.Technician.WaitForReportComposer());
                Assert.Equal(before + 1, app.Composer.Pictures.Count);
                break;
            default:
                app.Technician.Tap(Panel + "/ImportIrButton");
                app.Technician.Tap(Importer + "/CloseButton");
                Assert.True(app.Technician.WaitForReportComposer());
                Assert.Equal(before, app.Composer.Pictures.Count);
                break;
        }

        Assert.Equal(typed, Fields().Select(f => f.Text));
        Assert.Equal([ticked], app.Composer.Pictures.Where(p => p.Ticked).Select(p => p.Path));
        Assert.True(app.Technician.CreateReport("Typed"));
        var report = Path.Combine(ReportApp.DefaultFolder, "Typed.pdf");
        var words = string.Join(" ", UglyToad.PdfPig.PdfDocument.Open(report).GetPages().Select(p => p.Text));
        Assert.Contains("Pump house", words, StringComparison.Ordinal);
        Assert.Contains("J. Miller", words, StringComparison.Ordinal);
        Assert.Single(File.ReadAllLines(report + ".meta"));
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
        ui.ScrollIntoView(field.SceneObject);
        Assert.Same(field, ui.TapPlaceOf(field.SceneObject));
        Assert.True(field.TypeText(new string('\b', field.Text.Length) + text + "\n"));
    }
}
