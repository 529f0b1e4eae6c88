using BenchmarkDotNet.Attributes;
using BenchmarkDotNet.Running;
using Platform;

namespace ShaftAlignment.Bench;

/// <summary>
/// One frame of the application on the live-alignment view of each edition with both units
/// streaming, frames spaced 1/60 s of virtual time: at the host's link timings (20 ms radio, 10 ms
/// unit) and with a reply every frame (no latency), beside an empty frame. Goals: mean at most
/// 0.33 ms (2 % of the 16.7 ms budget), p99 under 1 ms, at most 1 KiB allocated per frame. The
/// setup also measures 3000 paced frames (mean, p99, bytes per frame) and 120 frames paced in real
/// time; the benchmark itself is one frame.
/// </summary>
[MemoryDiagnoser]
[Config(typeof(Config))]
public class LiveAlignmentFrameBenchmarks
{
    private Runtime runtime = null!;

    [Params(SceneAssembly.Horizontal, SceneAssembly.Vertical)]
    public string Scene { get; set; } = SceneAssembly.Horizontal;

    [Params("host", "every-frame", "empty")]
    public string Link { get; set; } = "host";

    [GlobalSetup]
    public void Setup()
    {
        var key = "Scene=" + Scene + ",Link=" + Link;
        runtime = Runtime.CreateVirtual(1.0 / BenchRig.FramesPerSecond);
        if (Link == "empty")
        {
            runtime.Step();
            SetupFigures<(FrameFigures, FrameFigures)>.ByCase[key] = (BenchRig.MeasureFrames(runtime, 3000), default);
            return;
        }

        var (link, reply) = Link == "host" ? (0.02, 0.01) : (0.0, 0.0);
        var model = BenchRig.Boot(runtime, Scene, link, reply);
        model.activeView = AppModel.ViewId.ALIGNMENT;
        runtime.RunFor(2);
        var paced = BenchRig.MeasureFrames(runtime, 3000);

        // The same in real time: a new runtime on the system clock, frames paced to 1/60 s.
        BenchRig.Cleanup();
        var real = Runtime.CreateRealTime();
        var realModel = BenchRig.Boot(real, Scene, link, reply);
        realModel.activeView = AppModel.ViewId.ALIGNMENT;

        // A second on the view first, as the virtual case has: entering the view makes its pictures once.
        BenchRig.MeasureFrames(real, 60, paceInRealTime: true);
        var realFigures = BenchRig.MeasureFrames(real, 120, paceInRealTime: true);
        SetupFigures<(FrameFigures, FrameFigures)>.ByCase[key] = (paced, realFigures);

        // The benchmark runs on the virtual-time runtime again.
        BenchRig.Cleanup();
        runtime = Runtime.CreateVirtual(1.0 / BenchRig.FramesPerSecond);
        var again = BenchRig.Boot(runtime, Scene, link, reply);
        again.activeView = AppModel.ViewId.ALIGNMENT;
        runtime.RunFor(2);
    }

    [GlobalCleanup]
    public void Cleanup() => BenchRig.Cleanup();

    [Benchmark]
    public void PacedFrame() => runtime.Step();

    private sealed class Config : InProcessShortConfig
    {
        public Config()
        {
            AddColumn(
                SetupFigures<(FrameFigures, FrameFigures)>.Column("Mean µs (3000)", "Mean time of 3000 paced virtual frames, µs", f => f.Item1.MeanUs),
                SetupFigures<(FrameFigures, FrameFigures)>.Column("p99 µs (3000)", "99th percentile of 3000 paced virtual frames, µs", f => f.Item1.P99Us),
                SetupFigures<(FrameFigures, FrameFigures)>.Column("B/frame (3000)", "Bytes allocated per frame over 3000 paced virtual frames", f => f.Item1.BytesPerFrame),
                SetupFigures<(FrameFigures, FrameFigures)>.Column("Real mean µs", "Mean time of 120 frames paced in real time, µs", f => f.Item2.MeanUs),
                SetupFigures<(FrameFigures, FrameFigures)>.Column("Real p99 µs", "99th percentile of 120 frames paced in real time, µs", f => f.Item2.P99Us),
                SetupFigures<(FrameFigures, FrameFigures)>.Column("Real B/frame", "Bytes allocated per frame over 120 frames in real time", f => f.Item2.BytesPerFrame));
        }
    }
}
