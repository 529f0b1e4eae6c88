using System.Globalization;
using Platform;
using Simulation;

namespace ShaftAlignment.Tests.Fixtures;

/// <summary>
/// An edition booted on its own data root, with the bridge and the share plugin emptied, a fixed
/// culture and the technician at hand; saved measurements are written as a text and a picture with
/// chosen last-write times. Disposing restores the root and deletes the folder.
/// </summary>
public sealed class ReportApp : IDisposable
{
    private readonly CultureInfo culture = CultureInfo.CurrentCulture;

    private readonly TempFolder root;

    private ReportApp(TempFolder root, TestApp app)
    {
        this.root = root;
        App = app;
        Technician = new Technician(app.Runtime, new MachineTrain(500, 250));
    }

    public string Root => root.Path;

    public TestApp App { get; }

    public Technician Technician { get; }

    public AppModel Model => App.Model;

    public ViewControllers.PdfReportController Composer =>
        SceneObject.FindComponent<ViewControllers.PdfReportController>(includeInactive: true) ?? throw new InvalidOperationException("No composer.");

    public static string DefaultFolder => CloudHelpers.DefaultSavePath;

    public static ReportApp Boot(string scene = SceneAssembly.Horizontal, bool firstStart = false)
    {
        var root = TempFolder.DataRoot("reports");
        CultureInfo.CurrentCulture = CultureInfo.GetCultureInfo("en-GB");
        JavaBridge.Reset();
        SharePlugin.Reset();
        return new ReportApp(root, TestApp.Boot(scene, firstStart: firstStart));
    }

    /// <summary>A saved measurement: "name.txt" saying its type and "name.png" of the given size, both written at <paramref name="time"/>.</summary>
    public static string SaveMeasurement(string folder, string name, DateTime time, string type = "Horizontal", int width = 400, int height = 300)
    {
        Directory.CreateDirectory(folder);
        var text = Path.Combine(folder, name + ".txt");
        File.WriteAllLines(text, ["Machine name:\tPump", "Measurement type:\t" + type]);
        var picture = Path.Combine(folder, name + ".png");
        WritePicture(picture, width, height);
        File.SetLastWriteTime(text, time);
        File.SetLastWriteTime(picture, time);
        return picture;
    }

    public static void WritePicture(string path, int width, int height)
    {
        var texture = new Texture2D(width, height);
        texture.Fill(new Color(0.1f, 0.5f, 0.9f));
        texture.Apply();
        File.WriteAllBytes(path, texture.EncodeToPNG());
    }

    /// <summary>Opens the composer as the machine list's row or the result screen would, and waits until it shows.</summary>
    public void OpenComposer(string? folder = null)
    {
        App.Do(Actions.ID.NavigateToPdfCreator, folder);
        Assert.True(Technician.WaitForReportComposer(), "The composer did not show.");
    }

    public void Dispose()
    {
        App.Dispose();
        CultureInfo.CurrentCulture = culture;
        JavaBridge.Reset();
        SharePlugin.Reset();
        root.Dispose();
    }
}
