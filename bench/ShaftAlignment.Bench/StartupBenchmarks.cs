using BenchmarkDotNet.Attributes;
using BenchmarkDotNet.Engines;
using Platform;

namespace ShaftAlignment.Bench;

/// <summary>
/// Start-up to the first frame as the technician sees it: the scene registered and loaded, one frame
/// run and the screen drawn, each measurement in a process of its own (nothing warm but the runtime
/// and the benchmark's own code). Goal: at most 0.5 s for either edition.
/// </summary>
[SimpleJob(RunStrategy.ColdStart, launchCount: 10, warmupCount: 0, iterationCount: 1)]
[MinColumn]
[MaxColumn]
[MedianColumn]
public class StartupBenchmarks
{
    private string root = string.Empty;

    [Params(SceneAssembly.Horizontal, SceneAssembly.Vertical)]
    public string Scene { get; set; } = SceneAssembly.Horizontal;

    [GlobalSetup]
    public void Setup()
    {
        root = Path.Combine(Path.GetTempPath(), "startup-bench-" + Guid.NewGuid().ToString("N"));
        DataRoots.Configure(root);
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        Preferences.Reset();
        DataRoots.Reset();
        Directory.Delete(root, recursive: true);
    }

    [Benchmark]
    public int ToFirstFrame()
    {
        var runtime = Runtime.CreateVirtual();
        Preferences.Use(new MemoryPreferenceStore());
        SceneAssembly.RegisterAll();
        if (!SceneManager.Load(Scene))
        {
            throw new InvalidOperationException($"The scene {Scene} did not load.");
        }

        runtime.Step();
        return ScreenCapture.Capture().Width;
    }
}
