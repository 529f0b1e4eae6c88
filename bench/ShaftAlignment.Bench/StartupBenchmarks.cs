using BenchmarkDotNet.Attributes;
using BenchmarkDotNet.Configs;
using BenchmarkDotNet.Engines;
using BenchmarkDotNet.Jobs;
using Platform;

namespace ShaftAlignment.Bench;

/// <summary>
/// Start-up to the first frame as the technician sees it: the scene registered and loaded, one frame
/// run and the screen drawn, each measurement in a process of its own (nothing warm but the runtime
/// and the benchmark's own code; the compile profile an earlier start left is replayed, as at any start
/// but the first of a build, which <see cref="ToFirstFrameUnprofiled"/> measures), on an empty data
/// folder and on one holding 20,000 machine folders
/// (whose walk for cut saves runs beside the first frame); and the same start until that walk has
/// settled, as the first save or list waits for it. Goal: the first frame within 0.5 s for either
/// edition and either data folder.
/// </summary>
[Config(typeof(ColdStartConfig))]
[MinColumn]
[MaxColumn]
[MedianColumn]
public class StartupBenchmarks
{
    private string root = string.Empty;

    /// <summary>
    /// Ten cold processes of one start each. The runner builds its program without the folder's build
    /// files; it is given them, so it is precompiled as any release build of a program is.
    /// </summary>
    private sealed class ColdStartConfig : ManualConfig
    {
        public ColdStartConfig()
        {
            AddJob(Job.Default
                .WithStrategy(RunStrategy.ColdStart)
                .WithLaunchCount(10)
                .WithWarmupCount(0)
                .WithIterationCount(1)
                .WithArguments([new MsBuildArgument("/p:ImportDirectoryBuildTargets=true")]));
        }
    }

    [Params(SceneAssembly.Horizontal, SceneAssembly.Vertical)]
    public string Scene { get; set; } = SceneAssembly.Horizontal;

    [Params(0, 20000)]
    public int MachineFolders { get; set; }

    [GlobalSetup(Targets = [nameof(ToFirstFrame), nameof(ToSettled)])]
    public void Setup()
    {
        root = Path.Combine(Path.GetTempPath(), "startup-bench-" + Guid.NewGuid().ToString("N"));
        DataRoots.Configure(root);
        MachineListBenchmarks.WriteMachines(MachineFolders);
    }

    /// <summary>The first start of a new build: no compile profile (see <see cref="StartupProfile"/>), so the first frame compiles all it runs.</summary>
    [GlobalSetup(Target = nameof(ToFirstFrameUnprofiled))]
    public void SetupUnprofiled()
    {
        // Before the frame loop is first used, which replays the profile.
        if (StartupProfile.ProfileFile is { } profile)
        {
            File.Delete(profile);
        }

        Setup();
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        Preferences.Reset();
        DataRoots.Reset();
        Directory.Delete(root, recursive: true);
    }

    [Benchmark]
    public int ToFirstFrame() => Start();

    [Benchmark]
    public int ToFirstFrameUnprofiled() => Start();

    /// <summary>The same start until the cut saves are settled (what the first save or list waits for).</summary>
    [Benchmark]
    public int ToSettled()
    {
        var width = Start();
        RecordsStart.WaitSettled();
        return width;
    }

    private int Start()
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
