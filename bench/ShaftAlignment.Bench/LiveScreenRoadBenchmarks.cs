using BenchmarkDotNet.Attributes;
using BenchmarkDotNet.Configs;
using BenchmarkDotNet.Engines;
using BenchmarkDotNet.Jobs;
using BenchmarkDotNet.Toolchains.InProcess.NoEmit;
using Platform;

namespace ShaftAlignment.Bench;

/// <summary>
/// Frames of the live-alignment screen reached through the host's road (measured, shimmed, pushed
/// into tolerance), the units reading with noise, frames 1/60 s of virtual time apart: the horizontal
/// edition with the shafts at 3 o'clock (the horizontal boxes) and at 12 (the vertical ones), and the
/// vertical edition; the machine still, or pushed to and fro across the tolerance grades so the motor
/// picture moves. Goals: at most 1 KiB allocated per frame in every state, p99 at most 1 ms. One
/// operation is 3000 frames; the columns give the last iteration's mean, p99 and bytes per frame
/// (after the warm-up iterations, so the code is compiled as it runs for long). The plain alternative
/// for the same frames is the empty frame of <see cref="LiveAlignmentFrameBenchmarks"/>.
/// </summary>
[MemoryDiagnoser]
[Config(typeof(Config))]
public class LiveScreenRoadBenchmarks
{
    private const int Frames = 3000;
    private LiveScreenRoad road = null!;

    [Params("zav-3-oclock", "zav-12-oclock", "vez")]
    public string Screen { get; set; } = "zav-3-oclock";

    [Params("still", "crossing")]
    public string Machine { get; set; } = "still";

    [GlobalSetup]
    public void Setup()
    {
        var runtime = Runtime.CreateVirtual(1.0 / BenchRig.FramesPerSecond);
        var (scene, angle) = Screen switch
        {
            "zav-3-oclock" => (SceneAssembly.Horizontal, 90.0),
            "zav-12-oclock" => (SceneAssembly.Horizontal, 0.0),
            _ => (SceneAssembly.Vertical, 90.0),
        };
        road = LiveScreenRoad.Reach(runtime, scene, angle);
        road.Crossing = Machine == "crossing";
    }

    [GlobalCleanup]
    public void Cleanup() => road.Dispose();

    [Benchmark(OperationsPerInvoke = 1)]
    public void ThreeThousandFrames() =>
        SetupFigures<FrameFigures>.ByCase["Screen=" + Screen + ",Machine=" + Machine] =
            BenchRig.MeasureFrames(road.Runtime, Frames, beforeFrame: road.MoveMachine);

    // In process (the figures reach the columns), one operation per iteration, the last after three warm-ups.
    private sealed class Config : ManualConfig
    {
        public Config()
        {
            AddJob(Job.Default.WithStrategy(RunStrategy.Monitoring).WithToolchain(InProcessNoEmitToolchain.Instance)
                .WithLaunchCount(1).WithWarmupCount(3).WithIterationCount(5));
            AddColumn(
                SetupFigures<FrameFigures>.Column("Mean µs/frame", "Mean time of a frame in the last iteration, µs", f => f.MeanUs),
                SetupFigures<FrameFigures>.Column("p99 µs", "99th percentile of the last iteration's frames, µs", f => f.P99Us),
                SetupFigures<FrameFigures>.Column("B/frame", "Bytes allocated per frame in the last iteration", f => f.BytesPerFrame));
        }
    }
}
