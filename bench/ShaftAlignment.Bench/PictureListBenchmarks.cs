using BenchmarkDotNet.Attributes;
using BenchmarkDotNet.Engines;
using Platform;

namespace ShaftAlignment.Bench;

/// <summary>
/// Building the report composer's list and the thermal importer's list from N pictures (one row
/// each, the old rows dropped first) beside plain enumeration of the same files. Goal: the cost
/// grows linearly with N (a tenfold N at most about tenfold the time).
/// </summary>
[MemoryDiagnoser]
[SimpleJob(RunStrategy.Monitoring, launchCount: 1, warmupCount: 1, iterationCount: 5)]
public class PictureListBenchmarks
{
    private string root = string.Empty;
    private Runtime runtime = null!;
    private ViewControllers.PdfReportController composer = null!;
    private ImageImporter importer = null!;

    [Params(1000, 3000, 10000)]
    public int Pictures { get; set; }

    [GlobalSetup]
    public void Setup()
    {
        root = Path.Combine(Path.GetTempPath(), "picture-list-bench-" + Guid.NewGuid().ToString("N"));
        DataRoots.Configure(root);
        runtime = Runtime.CreateVirtual();
        Preferences.Use(new MemoryPreferenceStore());
        SceneAssembly.RegisterAll();
        SceneManager.Load(SceneAssembly.Horizontal);
        runtime.Step(3);
        composer = SceneObject.FindComponent<ViewControllers.PdfReportController>(includeInactive: true)!;
        importer = SceneObject.FindComponent<ImageImporter>(includeInactive: true)!;
        var picture = new Texture2D(48, 48);
        picture.Fill(new Color(0.9f, 0.3f, 0.1f));
        var bytes = picture.EncodeToJPG();
        var thermal = FlirIrCamera.GetPath();
        Directory.CreateDirectory(thermal);
        for (var i = 0; i < Pictures; i++)
        {
            var name = "flir_" + i.ToString("D5", System.Globalization.CultureInfo.InvariantCulture) + ".jpg";
            File.WriteAllBytes(Path.Combine(thermal, name), bytes);
            File.WriteAllBytes(Path.Combine(CloudHelpers.DefaultSavePath, name), bytes);
        }
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        DataRoots.Reset();
        Directory.Delete(root, recursive: true);
    }

    [Benchmark(Baseline = true)]
    public int Enumerate() => Directory.GetFiles(CloudHelpers.DefaultSavePath).Length + Directory.GetFiles(FlirIrCamera.GetPath()).Length;

    [Benchmark]
    public int ComposerList()
    {
        composer.SetupScrollContent();
        runtime.Step();
        return Pictures;
    }

    [Benchmark]
    public int ImporterList()
    {
        importer.Show(null);
        runtime.Step();
        return importer.Rows.Count;
    }
}
