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
    private RecordsRig rig = null!;
    private ViewControllers.PdfReportController composer = null!;
    private ImageImporter importer = null!;

    [Params(1000, 3000, 10000)]
    public int Pictures { get; set; }

    [GlobalSetup]
    public void Setup()
    {
        rig = RecordsRig.Boot("picture-list-bench");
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
    public void Cleanup() => rig.Dispose();

    [Benchmark(Baseline = true)]
    public int Enumerate() => Directory.GetFiles(CloudHelpers.DefaultSavePath).Length + Directory.GetFiles(FlirIrCamera.GetPath()).Length;

    [Benchmark]
    public int ComposerList()
    {
        composer.SetupScrollContent();
        rig.Runtime.Step();
        return Pictures;
    }

    [Benchmark]
    public int ImporterList()
    {
        importer.Show(null);
        rig.Runtime.Step();
        return importer.Rows.Count;
    }
}
