using BenchmarkDotNet.Attributes;
using Platform;

namespace ShaftAlignment.Bench;

/// <summary>
/// Thirty virtual minutes on the horizontal live screen reached through the host's road, the shafts
/// at 3 o'clock, the units reading with noise, the machine pushed across the grades and back in the
/// first 20 s of every minute. The setup measures each minute: bytes allocated, objects, components
/// and routines. Goal: flat (the last minute as the first, no count growing). The benchmark itself
/// is one frame of the last state.
/// </summary>
[MemoryDiagnoser]
[Config(typeof(Config))]
public class LiveScreenSoakBenchmarks
{
    private const int Minutes = 30;
    private static Soak figures;
    private LiveScreenRoad road = null!;

    [GlobalSetup]
    public void Setup()
    {
        var runtime = Runtime.CreateVirtual(1.0 / BenchRig.FramesPerSecond);
        road = LiveScreenRoad.Reach(runtime, SceneAssembly.Horizontal, 90.0);
        road.PushEachMinute = true;
        var perMinute = new long[Minutes];
        var census = new (int Objects, int Components, int Routines)[Minutes];
        for (var minute = 0; minute < Minutes; minute++)
        {
            const int Frames = 60 * BenchRig.FramesPerSecond;
            perMinute[minute] = (long)(BenchRig.MeasureFrames(runtime, Frames, beforeFrame: road.MoveMachine).BytesPerFrame * Frames);
            census[minute] = (runtime.Roots.Sum(r => r.SelfAndDescendants(includeInactive: true).Count()), runtime.ComponentCount, runtime.Routines.Count);
        }

        figures = new Soak(
            perMinute[0] / 1024.0,
            perMinute[^1] / 1024.0,
            perMinute.Max() / 1024.0,
            perMinute.Average() / 1024.0 / (60 * BenchRig.FramesPerSecond),
            $"{census[0].Objects}/{census[^1].Objects}",
            $"{census[0].Components}/{census[^1].Components}",
            $"{census.Min(c => c.Routines)}..{census.Max(c => c.Routines)}");
    }

    [GlobalCleanup]
    public void Cleanup() => road.Dispose();

    [Benchmark]
    public void Frame()
    {
        road.MoveMachine();
        road.Runtime.Step();
    }

    private readonly record struct Soak(double FirstKiB, double LastKiB, double MaxKiB, double KiBPerFrame, string Objects, string Components, string Routines);

    private sealed class Config : InProcessShortConfig
    {
        public Config()
        {
            AddColumn(
                new SetupColumn("KiB min 1", "Bytes allocated in the first minute, KiB", _ => SetupColumn.Number(figures.FirstKiB)),
                new SetupColumn("KiB min 30", "Bytes allocated in the last minute, KiB", _ => SetupColumn.Number(figures.LastKiB)),
                new SetupColumn("KiB max min", "Bytes allocated in the heaviest minute, KiB", _ => SetupColumn.Number(figures.MaxKiB)),
                new SetupColumn("KiB/frame", "Bytes allocated per frame over the 30 minutes, KiB", _ => SetupColumn.Number(figures.KiBPerFrame, "0.000")),
                new SetupColumn("Objects 1/30", "Objects after the first and the last minute", _ => figures.Objects),
                new SetupColumn("Components 1/30", "Components after the first and the last minute", _ => figures.Components),
                new SetupColumn("Routines", "Routines running at the minutes' ends, lowest..highest", _ => figures.Routines));
        }
    }
}
