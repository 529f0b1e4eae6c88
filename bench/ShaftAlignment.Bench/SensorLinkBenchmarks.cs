using System.Collections.Concurrent;
using System.Globalization;
using BenchmarkDotNet.Attributes;
using BenchmarkDotNet.Columns;
using BenchmarkDotNet.Configs;
using BenchmarkDotNet.Jobs;
using BenchmarkDotNet.Reports;
using BenchmarkDotNet.Running;
using BenchmarkDotNet.Toolchains.InProcess.NoEmit;
using Platform;
using Simulation;

namespace ShaftAlignment.Bench;

/// <summary>
/// The sampling loop against the simulated units over the plugin stand-in: the cost of one second
/// of sampling, and how many replies that second brings, against the loop's limit (one request in
/// flight, at most one per frame). Units answering within a frame allow one reply per frame; units
/// answering after 20 ms allow one per round trip counted in whole frames. Runs in process so the
/// reply counts reach the summary's columns.
/// </summary>
[MemoryDiagnoser]
[Config(typeof(InProcessConfig))]
public class SensorLinkBenchmarks
{
    private const int FramesPerSecond = 60;
    private const double MeasureSeconds = 10;

    private static readonly ConcurrentDictionary<int, (double Replies, double Limit)> Results = new();

    private Runtime runtime = null!;
    private AppModel model = null!;
    private int replies;

    /// <summary>The units' reply latency over the radio, ms.</summary>
    [Params(0, 20)]
    public int LatencyMs { get; set; }

    [GlobalSetup]
    public void Setup()
    {
        runtime = Runtime.CreateVirtual(1.0 / FramesPerSecond);
        BluetoothAdapter.Clear();
        BluetoothAdapter.DefaultLatency = LatencyMs / 1000.0;
        var train = MachineTrain.Horizontal(500, 250);
        train.Misalign(verticalOffset: 0.1);
        BluetoothAdapter.AddPeer(new SimulatedUnit(UnitRole.M, "12345", train) { ReplyLatency = 0 });
        BluetoothAdapter.AddPeer(new SimulatedUnit(UnitRole.S, "54321", train) { ReplyLatency = 0 });
        var store = new MemoryPreferenceStore();
        store.SetString(PersistentUserPreferences.KEY_BONDED_DEVICE_SERIALNO, "QX-VyM4-12345;QX-VyS4-54321");
        Preferences.Use(store);
        SceneAssembly.RegisterAll();
        if (!SceneManager.Load(SceneAssembly.Horizontal))
        {
            throw new InvalidOperationException("The horizontal scene did not load.");
        }

        model = Context.GetModel() ?? throw new InvalidOperationException("No model.");
        if (!runtime.RunUntil(IsSampling, 20))
        {
            throw new InvalidOperationException("The units did not start sampling.");
        }

        // Each cycle reply carries one angle: counting them counts replies.
        model.SensorDataM.OnRChanged += (_, _) => replies++;
        model.SensorDataS.OnRChanged += (_, _) => replies++;
        runtime.RunFor(1);
        replies = 0;
        runtime.RunFor(MeasureSeconds);
        var framesPerRoundTrip = Math.Max(1, (int)Math.Ceiling((LatencyMs / 1000.0 * FramesPerSecond) - 1e-9)) + (LatencyMs > 0 ? 1 : 0);
        Results[LatencyMs] = (replies / MeasureSeconds, FramesPerSecond / (double)framesPerRoundTrip);
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        BluetoothAdapter.Clear();
        Preferences.Reset();
    }

    /// <summary>One second of sampling: 60 frames with the two units answering.</summary>
    [Benchmark]
    public int OneSecondOfSampling()
    {
        var before = replies;
        runtime.Step(FramesPerSecond);
        return replies - before;
    }

    private bool IsSampling() =>
        model.bluetoothCommState == AppModel.CommState.SAMPLE_READY
        && model.CurrentSamplingState == AppModel.SamplingState.SAMPLING
        && SensorList.GetCurrentSensorConfiguration() == SensorConfiguration.S_M;

    private sealed class InProcessConfig : ManualConfig
    {
        public InProcessConfig()
        {
            AddJob(Job.Default.WithToolchain(InProcessNoEmitToolchain.Instance));
            AddColumn(new ResultColumn("Replies/s", r => r.Replies), new ResultColumn("Limit/s", r => r.Limit));
        }
    }

    /// <summary>A reply rate measured in the setup, per latency.</summary>
    private sealed class ResultColumn(string name, Func<(double Replies, double Limit), double> pick) : IColumn
    {
        public string Id => nameof(ResultColumn) + name;

        public string ColumnName => name;

        public bool AlwaysShow => true;

        public ColumnCategory Category => ColumnCategory.Custom;

        public int PriorityInCategory => 0;

        public bool IsNumeric => true;

        public UnitType UnitType => UnitType.Dimensionless;

        public string Legend => name == "Limit/s"
            ? "Replies per second the loop allows: one request in flight, at most one per frame"
            : "Replies per second of sampling in virtual time";

        public string GetValue(Summary summary, BenchmarkCase benchmarkCase) => GetValue(summary, benchmarkCase, SummaryStyle.Default);

        public string GetValue(Summary summary, BenchmarkCase benchmarkCase, SummaryStyle style) =>
            benchmarkCase.Parameters["LatencyMs"] is int latency && Results.TryGetValue(latency, out var result)
                ? pick(result).ToString("0.0", CultureInfo.InvariantCulture)
                : "-";

        public bool IsDefault(Summary summary, BenchmarkCase benchmarkCase) => false;

        public bool IsAvailable(Summary summary) => true;
    }
}
