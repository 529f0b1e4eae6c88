using System.Collections.Concurrent;
using System.Diagnostics;
using System.Globalization;
using BenchmarkDotNet.Columns;
using BenchmarkDotNet.Configs;
using BenchmarkDotNet.Jobs;
using BenchmarkDotNet.Reports;
using BenchmarkDotNet.Running;
using BenchmarkDotNet.Toolchains.InProcess.NoEmit;
using Platform;
using Platform.Testing;
using Simulation;

namespace ShaftAlignment.Bench;

/// <summary>
/// The application booted with both simulated units over the plugin stand-in, sampling. Shared by
/// the benchmarks; the reply latency is the unit's own, the link latency the radio's.
/// </summary>
internal static class BenchRig
{
    public const int FramesPerSecond = 60;

    public static AppModel Boot(Runtime runtime, string scene, double linkLatency, double replyLatency)
    {
        BluetoothAdapter.Clear();
        BluetoothAdapter.DefaultLatency = linkLatency;
        var train = MachineTrain.Horizontal(500, 250);
        train.Misalign(verticalOffset: 0.1);
        BluetoothAdapter.AddPeer(new SimulatedUnit(UnitRole.M, "12345", train) { ReplyLatency = replyLatency });
        BluetoothAdapter.AddPeer(new SimulatedUnit(UnitRole.S, "54321", train) { ReplyLatency = replyLatency });
        var store = new MemoryPreferenceStore();
        store.SetString(PersistentUserPreferences.KEY_BONDED_DEVICE_SERIALNO, "QX-VyM4-12345;QX-VyS4-54321");
        Preferences.Use(store);
        SceneAssembly.RegisterAll();
        if (!SceneManager.Load(scene))
        {
            throw new InvalidOperationException($"The scene {scene} did not load.");
        }

        var model = Context.GetModel() ?? throw new InvalidOperationException("No model.");
        if (!runtime.RunUntil(() => IsSampling(model), 20))
        {
            throw new InvalidOperationException("The units did not start sampling.");
        }

        return model;
    }

    public static void Cleanup()
    {
        BluetoothAdapter.Clear();
        Preferences.Reset();
    }

    public static bool IsSampling(AppModel model) =>
        model.bluetoothCommState == AppModel.CommState.SAMPLE_READY
        && model.CurrentSamplingState == AppModel.SamplingState.SAMPLING
        && SensorList.GetCurrentSensorConfiguration() == SensorConfiguration.S_M;

    /// <summary>
    /// Mean and 99th percentile of a frame in µs and bytes allocated per frame, over <paramref name="frames"/> frames;
    /// <paramref name="beforeFrame"/> (the world outside the phone) runs before each frame and is not counted, nor
    /// are the simulated units' answers made within a frame (<see cref="BluetoothAdapter.PeerAllocatedBytes"/>).
    /// The stand-in renderer's pixel work within the frames (<see cref="RendererWork"/>) is reported apart too: the
    /// application's own work is the frame less that.
    /// </summary>
    public static FrameFigures MeasureFrames(Runtime runtime, int frames, bool paceInRealTime = false, Action? beforeFrame = null)
    {
        var times = new double[frames];
        var own = new double[frames];
        var pixels = 0.0;
        var outside = 0L;
        var (_, pixelBytesBefore) = RendererWork.Of(runtime);
        var peersBefore = BluetoothAdapter.PeerAllocatedBytes;
        var allocatedBefore = GC.GetAllocatedBytesForCurrentThread();
        for (var i = 0; i < frames; i++)
        {
            if (beforeFrame is not null)
            {
                var before = GC.GetAllocatedBytesForCurrentThread();
                beforeFrame();
                outside += GC.GetAllocatedBytesForCurrentThread() - before;
            }

            var (drawTicks, _) = RendererWork.Of(runtime);
            var start = Stopwatch.GetTimestamp();
            runtime.Step();
            times[i] = Stopwatch.GetElapsedTime(start).TotalMicroseconds;
            var drawn = (RendererWork.Of(runtime).Ticks - drawTicks) * 1e6 / Stopwatch.Frequency;
            pixels += drawn;
            own[i] = times[i] - drawn;
            if (paceInRealTime)
            {
                var left = TimeSpan.FromSeconds(1.0 / FramesPerSecond) - Stopwatch.GetElapsedTime(start);
                if (left > TimeSpan.Zero)
                {
                    Thread.Sleep(left);
                }
            }
        }

        var allocated = GC.GetAllocatedBytesForCurrentThread() - allocatedBefore - outside - (BluetoothAdapter.PeerAllocatedBytes - peersBefore);
        var pixelBytes = RendererWork.Of(runtime).Bytes - pixelBytesBefore;
        Array.Sort(times);
        Array.Sort(own);
        var p99 = Math.Min(frames - 1, (int)Math.Ceiling(frames * 0.99) - 1);
        return new FrameFigures(times.Average(), times[p99], allocated / (double)frames)
        {
            OwnMeanUs = own.Average(),
            OwnP99Us = own[p99],
            PixelMeanUs = pixels / frames,
            PixelBytesPerFrame = pixelBytes / (double)frames,
        };
    }
}

/// <summary>
/// Frame figures: the whole frame's mean, p99 and bytes; the application's own work (the frame less the stand-in
/// renderer's draws) and the renderer's pixel work and bytes, per frame.
/// </summary>
internal readonly record struct FrameFigures(double MeanUs, double P99Us, double BytesPerFrame)
{
    public double OwnMeanUs { get; init; }

    public double OwnP99Us { get; init; }

    public double PixelMeanUs { get; init; }

    public double PixelBytesPerFrame { get; init; }
}

/// <summary>Short runs in process, so figures measured in a setup reach the summary's columns.</summary>
internal class InProcessShortConfig : ManualConfig
{
    public InProcessShortConfig()
    {
        AddJob(Job.ShortRun.WithToolchain(InProcessNoEmitToolchain.Instance).WithWarmupCount(2).WithIterationCount(5));
    }
}

/// <summary>A figure measured in a benchmark's setup, shown beside its case.</summary>
internal sealed class SetupColumn(string name, string legend, Func<BenchmarkCase, string?> value) : IColumn
{
    public string Id => nameof(SetupColumn) + name;

    public string ColumnName => name;

    public bool AlwaysShow => true;

    public ColumnCategory Category => ColumnCategory.Custom;

    public int PriorityInCategory => 0;

    public bool IsNumeric => true;

    public UnitType UnitType => UnitType.Dimensionless;

    public string Legend => legend;

    public string GetValue(Summary summary, BenchmarkCase benchmarkCase) => value(benchmarkCase) ?? "-";

    public string GetValue(Summary summary, BenchmarkCase benchmarkCase, SummaryStyle style) => GetValue(summary, benchmarkCase);

    public bool IsDefault(Summary summary, BenchmarkCase benchmarkCase) => false;

    public bool IsAvailable(Summary summary) => true;

    public static string Number(double value, string format = "0.0") => value.ToString(format, CultureInfo.InvariantCulture);
}

/// <summary>Figures of the setups, keyed by the case's parameters.</summary>
internal static class SetupFigures<T>
{
    public static ConcurrentDictionary<string, T> ByCase { get; } = new();

    public static string Key(BenchmarkCase benchmarkCase) =>
        string.Join(",", benchmarkCase.Parameters.Items.Select(p => p.Name + "=" + p.Value));

    /// <summary>A column showing one number of the case's figures, empty when its setup measured none.</summary>
    public static SetupColumn Column(string name, string legend, Func<T, double> pick) =>
        new(name, legend, c => ByCase.TryGetValue(Key(c), out var f) ? SetupColumn.Number(pick(f)) : null);
}
