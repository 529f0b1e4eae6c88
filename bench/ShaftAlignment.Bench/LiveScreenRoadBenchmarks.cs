using BenchmarkDotNet.Attributes;
using Platform;

namespace ShaftAlignment.Bench;

/// <summary>
/// One frame of the live-alignment screen reached through the host's road (measured, shimmed,
/// pushed into tolerance), the units reading with noise, frames 1/60 s of virtual time apart: the
/// horizontal edition with the shafts at 3 o'clock (the horizontal boxes) and at 12 (the vertical
/// ones), and the vertical edition; the machine still, or pushed to and fro across the tolerance
/// grades so the motor picture moves. Goals: at most 1 KiB allocated per frame in every state, p99
/// at most 1 ms. The setup measures 3000 frames (mean, p99, bytes per frame); the benchmark itself
/// is one frame. The plain alternative for the same frames is the empty frame of
/// <see cref="LiveAlignmentFrameBenchmarks"/>.
/// </summary>
[MemoryDiagnoser]
[Config(typeof(Config))]
public class LiveScreenRoadBenchmarks
{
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

        // A few swings first, so every grade and both animations have been met once.
        for (var i = 0; i < 600; i++)
        {
            Frame();
        }

        SetupFigures<FrameFigures>.ByCase["Screen=" + Screen + ",Machine=" + Machine] =
            BenchRig.MeasureFrames(runtime, 3000, beforeFrame: road.MoveMachine);
    }

    [GlobalCleanup]
    public void Cleanup() => road.Dispose();

    [Benchmark]
    public void Frame()
    {
        road.MoveMachine();
        road.Runtime.Step();
    }

    private sealed class Config : InProcessShortConfig
    {
        public Config()
        {
            AddColumn(
                Column("Mean µs (3000)", "Mean time of 3000 frames, µs", f => f.MeanUs),
                Column("p99 µs (3000)", "99th percentile of 3000 frames, µs", f => f.P99Us),
                Column("B/frame (3000)", "Bytes allocated per frame over 3000 frames", f => f.BytesPerFrame));
        }

        private static SetupColumn Column(string name, string legend, Func<FrameFigures, double> pick) =>
            new(name, legend, c => SetupFigures<FrameFigures>.ByCase.TryGetValue(SetupFigures<FrameFigures>.Key(c), out var f)
                ? SetupColumn.Number(pick(f))
                : null);
    }
}
