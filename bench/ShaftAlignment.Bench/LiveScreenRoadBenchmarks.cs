using BenchmarkDotNet.Attributes;
using BenchmarkDotNet.Configs;
using Platform;

namespace ShaftAlignment.Bench;

/// <summary>
/// Frames of the live-alignment screen reached through the host's road (measured, shimmed, pushed
/// into tolerance), the units reading with noise, frames 1/60 s of virtual time apart: the horizontal
/// edition with the shafts at 3 o'clock (the horizontal boxes), the same in vibration mode (switched on
/// in the settings drawer), and at 12 (the vertical ones), and the vertical edition; the machine still, or pushed to and fro across the tolerance grades so the motor
/// picture moves. Goals: at most 1 KiB allocated per frame in every state, p99 at most 1 ms. The setup
/// runs 3000 frames back to back (so the code is compiled as it runs for long), then measures 2400
/// frames paced at 1/60 s of real time, as the device runs them (a frame waits for the next tick, so
/// caches and the clock speed fall as they do between frames on the device): the columns give their
/// mean, p99 (the 24th longest) and bytes per frame, and apart from them the application's own work (the frame
/// less the stand-in renderer's draws of the motor pictures, which the device's renderer does) and the
/// stand-in's pixel work and bytes. The goals are the application's. The benchmark itself is one frame of that state.
/// The plain alternative for the same frames is the empty frame of <see cref="LiveAlignmentFrameBenchmarks"/>.
/// </summary>
[MemoryDiagnoser]
[Config(typeof(Config))]
public class LiveScreenRoadBenchmarks
{
    private const int WarmFrames = 3000;
    private const int PacedFrames = 2400;
    private LiveScreenRoad road = null!;

    [Params("zav-3-oclock", "zav-3-oclock-vibration", "zav-12-oclock", "vez")]
    public string Screen { get; set; } = "zav-3-oclock";

    [Params("still", "crossing")]
    public string Machine { get; set; } = "still";

    [GlobalSetup]
    public void Setup()
    {
        var runtime = Runtime.CreateVirtual(1.0 / BenchRig.FramesPerSecond);
        var (scene, angle) = Screen switch
        {
            "zav-3-oclock" or "zav-3-oclock-vibration" => (SceneAssembly.Horizontal, 90.0),
            "zav-12-oclock" => (SceneAssembly.Horizontal, 0.0),
            _ => (SceneAssembly.Vertical, 90.0),
        };
        road = LiveScreenRoad.Reach(runtime, scene, angle);
        if (Screen.EndsWith("-vibration", StringComparison.Ordinal))
        {
            road.SwitchVibrationModeOn();
        }

        road.Crossing = Machine == "crossing";
        BenchRig.MeasureFrames(road.Runtime, WarmFrames, beforeFrame: road.MoveMachine);
        SetupFigures<FrameFigures>.ByCase["Screen=" + Screen + ",Machine=" + Machine] =
            BenchRig.MeasureFrames(road.Runtime, PacedFrames, paceInRealTime: true, beforeFrame: road.MoveMachine);
    }

    [GlobalCleanup]
    public void Cleanup() => road.Dispose();

    [Benchmark]
    public void Frame()
    {
        road.MoveMachine();
        road.Runtime.Step();
    }

    // In process, so the setup's figures reach the columns.
    private sealed class Config : InProcessShortConfig
    {
        public Config()
        {
            AddColumn(
                SetupFigures<FrameFigures>.Column("Paced mean µs", "Mean time of 2400 frames paced at 1/60 s, µs", f => f.MeanUs),
                SetupFigures<FrameFigures>.Column("Paced p99 µs", "99th percentile of 2400 frames paced at 1/60 s, µs", f => f.P99Us),
                SetupFigures<FrameFigures>.Column("Paced B/frame", "Bytes allocated per frame over 2400 frames paced at 1/60 s", f => f.BytesPerFrame),
                SetupFigures<FrameFigures>.Column("Own mean µs", "Mean of the application's own work per frame (the frame less the stand-in renderer's draws), µs", f => f.OwnMeanUs),
                SetupFigures<FrameFigures>.Column("Own p99 µs", "99th percentile of the application's own work per frame, µs", f => f.OwnP99Us),
                SetupFigures<FrameFigures>.Column("Pixels mean µs", "Mean of the stand-in renderer's pixel work per frame, µs", f => f.PixelMeanUs),
                SetupFigures<FrameFigures>.Column("Pixels B/frame", "Bytes the stand-in renderer's draws allocated per frame (within Paced B/frame)", f => f.PixelBytesPerFrame));
        }
    }
}
