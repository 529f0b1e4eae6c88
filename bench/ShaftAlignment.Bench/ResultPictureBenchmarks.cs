using BenchmarkDotNet.Attributes;
using BenchmarkDotNet.Engines;
using Platform;
using ShaftAlignment.Host;
using Simulation;
using SkiaSharp;

namespace ShaftAlignment.Bench;

/// <summary>
/// Saving the result picture as a save does: the result screen reached through the host's road, the
/// screen captured at the end of the frame, written as JPEG into the save folder and renamed; the
/// capture alone; and the plain alternative: a picture of the same screen in a bitmap, encoded and
/// written. Goal: no managed copy of the pixels (a few KiB allocated, not the 8 MB of a copy). The
/// host's own screen pictures (PNG) are measured at both packings.
/// </summary>
[MemoryDiagnoser]
[SimpleJob(RunStrategy.Monitoring, launchCount: 1, warmupCount: 2, iterationCount: 10)]
public class ResultPictureBenchmarks
{
    private readonly string root = Path.Combine(Path.GetTempPath(), "picture-bench-" + Guid.NewGuid().ToString("N"));
    private Runtime runtime = null!;
    private SKBitmap screen = null!;
    private int saves;

    [GlobalSetup]
    public void Setup()
    {
        DataRoots.Configure(root);
        var train = SensorLinkHost.Prepare(HostUnits.Simulated).Train!;
        Preferences.Use(new MemoryPreferenceStore());
        runtime = Runtime.CreateVirtual();
        SceneAssembly.RegisterAll();
        SceneManager.Load(SceneAssembly.Horizontal);
        runtime.Step(3);
        if (!MeasuringRoad.MainRoad(new Technician(runtime, train), TextWriter.Null, pictureFolder: null).Run())
        {
            throw new InvalidOperationException("The road did not reach the result screen.");
        }

        runtime.RunFor(2);
        screen = SKBitmap.Decode(ScreenCapture.Capture().EncodeToPNG());
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        screen.Dispose();
        BluetoothAdapter.Clear();
        Preferences.Reset();
        DataRoots.Reset();
        Directory.Delete(root, recursive: true);
    }

    /// <summary>What a save asks of the pictures: the capture at the end of the frame, the JPEG and its file.</summary>
    [Benchmark(Baseline = true)]
    public string SaveResultPicture()
    {
        string? saved = null;
        ScreenshotHandler.SaveScreenshot("Result " + saves++, null, path => saved = path);
        while (saved is null)
        {
            runtime.Step();
        }

        return saved;
    }

    /// <summary>The screen composed and captured, nothing more.</summary>
    [Benchmark]
    public int Capture() => ScreenCapture.Capture().Width;

    /// <summary>The plain alternative: a picture of the same screen in a bitmap, encoded as JPEG and written.</summary>
    [Benchmark]
    public int EncodeAndWrite()
    {
        using var image = SKImage.FromBitmap(screen);
        using var data = image.Encode(SKEncodedImageFormat.Jpeg, 75);
        var bytes = data.ToArray();
        File.WriteAllBytes(Path.Combine(DataRoots.PrivateData, "plain.jpg"), bytes);
        return bytes.Length;
    }

    [Benchmark]
    [Arguments(PngCompression.Smallest)]
    [Arguments(PngCompression.Fast)]
    public bool HostScreenPicture(PngCompression compression)
    {
        ScreenCapture.PngCompression = compression;
        return ScreenCapture.SavePng(Path.Combine(DataRoots.PrivateData, "screen.png"));
    }
}
