using BenchmarkDotNet.Attributes;
using Platform;

namespace ShaftAlignment.Bench;

/// <summary>
/// The sampling loop against the simulated units over the plugin stand-in: the cost of one second
/// of sampling, and how many replies a second it brings for a round trip of 5, 20, 30 and 100 ms,
/// beside the loop's own limit. The loop sends at most one request a frame with one reply
/// outstanding, so a reply that arrives during a frame can be answered in the next frame's step:
/// the limit is 60 / ceil(round trip × 60) requests a second (60 for 5 ms, 30 for 20 and 30 ms,
/// 10 for 100 ms). Goal: at least 95 % of it.
/// </summary>
[MemoryDiagnoser]
[Config(typeof(Config))]
public class SensorLinkBenchmarks
{
    private const double MeasureSeconds = 10;

    private Runtime runtime = null!;
    private int replies;

    /// <summary>The round trip of a request over the radio, ms.</summary>
    [Params(5, 20, 30, 100)]
    public int RoundTripMs { get; set; }

    /// <summary>The loop's limit: 60 / ceil(round trip × 60) requests a second.</summary>
    public static double Limit(int roundTripMs) =>
        BenchRig.FramesPerSecond / Math.Max(1, Math.Ceiling((roundTripMs / 1000.0 * BenchRig.FramesPerSecond) - 1e-9));

    [GlobalSetup]
    public void Setup()
    {
        runtime = Runtime.CreateVirtual(1.0 / BenchRig.FramesPerSecond);
        var model = BenchRig.Boot(runtime, SceneAssembly.Horizontal, RoundTripMs / 1000.0, 0);

        // Each cycle reply carries one angle: counting them counts replies.
        model.SensorDataM.OnRChanged += (_, _) => replies++;
        model.SensorDataS.OnRChanged += (_, _) => replies++;
        runtime.RunFor(1);
        replies = 0;
        runtime.RunFor(MeasureSeconds);
        SetupFigures<double>.ByCase["RoundTripMs=" + RoundTripMs] = replies / MeasureSeconds;
    }

    [GlobalCleanup]
    public void Cleanup() => BenchRig.Cleanup();

    /// <summary>One second of sampling: 60 frames with the two units answering.</summary>
    [Benchmark]
    public int OneSecondOfSampling()
    {
        var before = replies;
        runtime.Step(BenchRig.FramesPerSecond);
        return replies - before;
    }

    private sealed class Config : InProcessShortConfig
    {
        public Config()
        {
            AddColumn(
                new SetupColumn("Replies/s", "Replies per second of sampling in virtual time", c => Replies(c) is { } r ? SetupColumn.Number(r) : null),
                new SetupColumn("Limit/s", "The loop's limit 60 / ceil(round trip × 60): one request in flight, at most one per frame", c => SetupColumn.Number(Limit(RoundTrip(c)))),
                new SetupColumn("Of limit", "Replies per second as a share of the limit", c => Replies(c) is { } r ? SetupColumn.Number(100 * r / Limit(RoundTrip(c)), "0") + " %" : null));
        }

        private static int RoundTrip(BenchmarkDotNet.Running.BenchmarkCase c) => (int)c.Parameters["RoundTripMs"];

        private static double? Replies(BenchmarkDotNet.Running.BenchmarkCase c) =>
            SetupFigures<double>.ByCase.TryGetValue("RoundTripMs=" + RoundTrip(c), out var r) ? r : null;
    }
}
