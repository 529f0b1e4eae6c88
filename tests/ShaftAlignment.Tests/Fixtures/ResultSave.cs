using Platform;
using ShaftAlignment.Models;
using Simulation;

namespace ShaftAlignment.Tests.Fixtures;

/// <summary>
/// A booted horizontal scene with a measured result and a save button that starts the save the
/// way the result screen's does (its callback sets <c>Saved</c> and <c>PdfCreated</c>), with the
/// scripted technician to tap, type and confirm.
/// </summary>
internal sealed class ResultSave : IDisposable
{
    private ResultSave(RecordsFolder folder, TestApp app, Technician technician, SaveManager save)
    {
        Folder = folder;
        App = app;
        Technician = technician;
        Manager = save;
    }

    /// <summary>The stand-in of the result screen's save button.</summary>
    public const string Button = "/ResultSaveStandIn";

    public RecordsFolder Folder { get; }

    public TestApp App { get; }

    public Technician Technician { get; }

    public SaveManager Manager { get; }

    public MachineTrain Train { get; private set; } = null!;

    /// <summary>The results the save callbacks reported, in order.</summary>
    public List<bool> Reports { get; } = [];

    public string SaveFolder => App.Model.CurrentSaveFolder;

    public static ResultSave Boot(UnitSystem system = UnitSystem.METRIC, string machine = "Pump")
    {
        var folder = new RecordsFolder();
        var app = TestApp.Boot(SceneAssembly.Horizontal);
        app.Model.UnitSystem = system;
        var save = SceneAssembly.FindSaveManager() ?? throw new InvalidOperationException("The scene has no save manager.");
        var technician = new Technician(app.Runtime, MachineTrain.Horizontal(500, 250));
        var fixture = new ResultSave(folder, app, technician, save);
        app.Model.CurrentMachineName = machine;
        app.Model.CurrentSaveFolder = machine.Length > 0 ? CloudHelpers.LocalMachineSavePath(machine) : CloudHelpers.DefaultSavePath;
        fixture.Measure();
        // A small button in the corner: a finger reaches it without it lying over the screens.
        var button = new SceneObject("ResultSaveStandIn");
        var corner = button.AddComponent<RectTransform>();
        corner.AnchorMin = corner.AnchorMax = corner.Pivot = Vector2.zero;
        corner.SizeDelta = new Vector2(40f, 40f);
        button.AddComponent<Button>().OnClick.AddListener(() => save.Save(ok =>
        {
            fixture.Reports.Add(ok);
            app.Model.Saved = ok;
            app.Model.PdfCreated = !ok;
        }));
        return fixture;
    }

    /// <summary>The file names of the save folder, in name order.</summary>
    public IReadOnlyList<string> Files() =>
        Directory.Exists(SaveFolder) ? Directory.GetFiles(SaveFolder).Select(p => Path.GetFileName(p)).Order(StringComparer.Ordinal).ToList() : [];

    public void Dispose()
    {
        App.Dispose();
        Folder.Dispose();
    }

    private void Measure()
    {
        var dimensions = SceneObject.Find("MachineDimensions")!.GetComponent<ZavMachineDimensionsModel>()!;
        (dimensions.S2M, dimensions.C2M, dimensions.M2F, dimensions.F2F) = (500f, 250f, 200f, 400f);
        Train = MachineTrain.Horizontal(500, 250);
        Train.M2F = 200;
        Train.F2F = 400;
        Train.Misalign(verticalOffset: 0.2, verticalAngle: 0.0005, horizontalOffset: -0.1, horizontalAngle: 0.0003);
        App.Model.MeasurementPoints = TrainMeasurement.Take(Train, [-90, 0, 90]);
    }
}
