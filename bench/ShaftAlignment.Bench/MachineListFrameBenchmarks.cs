using System.Diagnostics;
using BenchmarkDotNet.Attributes;
using BenchmarkDotNet.Configs;
using BenchmarkDotNet.Engines;
using BenchmarkDotNet.Jobs;
using BenchmarkDotNet.Toolchains.InProcess.NoEmit;
using Platform;
using ShaftAlignment.ViewControllers;

namespace ShaftAlignment.Bench;

/// <summary>
/// Entering the machine list with N machine folders as a technician does: the frame that left it
/// before, the entry and the frames after it, run back to back, until the list no longer says it fills. Beside it, plain enumeration
/// and reading of the same files. The columns give the longest frame of the first entry (no row or
/// face made yet), of the later entries, and the whole first entry; then the frame of a sort button
/// pressed and the longest frame of a row opened and closed on the whole list. Goals: no frame over 50 ms, the
/// whole list within 2 times the plain reading, the first entry's longest frame (every row made anew) within
/// 10 % of the plain reading, as the later entries' are.
/// </summary>
[MemoryDiagnoser]
[Config(typeof(Config))]
public class MachineListFrameBenchmarks
{
    private RecordsRig rig = null!;
    private MachineListController controller = null!;
    private double laterLongest;

    [Params(1000, 20000)]
    public int Folders { get; set; }

    [GlobalSetup]
    public void Setup()
    {
        rig = RecordsRig.Boot("list-frames");
        controller = SceneObject.FindComponent<MachineListController>(includeInactive: true)!;
        MachineListBenchmarks.WriteMachines(Folders);
        var plain = Stopwatch.StartNew();
        _ = EnumerateAndRead();
        var read = plain.Elapsed.TotalMilliseconds;
        var (longest, total, frames) = Enter();
        var (sort, expand) = SortAndExpand();
        SetupFigures<Figures>.ByCase[Key()] = new Figures(longest, total, frames, read, 0, sort, expand);
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        if (SetupFigures<Figures>.ByCase.TryGetValue(Key(), out var first))
        {
            SetupFigures<Figures>.ByCase[Key()] = first with { LaterLongestMs = laterLongest };
        }

        rig.Dispose();
    }

    [Benchmark(Baseline = true)]
    public int EnumerateAndRead() => MachineListBenchmarks.ReadPlainly();

    /// <summary>A later entry, until the whole list is ready.</summary>
    [Benchmark]
    public int EnterUntilListed()
    {
        var (longest, _, frames) = Enter();
        laterLongest = Math.Max(laterLongest, longest);
        return frames;
    }

    private string Key() => "Folders=" + Folders.ToString(System.Globalization.CultureInfo.InvariantCulture);

    // Leaving the list before (its own frame), then the entry as the first frame's work (a tap's handler runs inside a frame); then frames until filled.
    private (double LongestMs, double TotalMs, int Frames) Enter()
    {
        var runtime = rig.Runtime;
        var frame = Stopwatch.StartNew();
        controller.OnExit();
        runtime.Step();
        var leaving = frame.Elapsed.TotalMilliseconds;
        var whole = Stopwatch.StartNew();
        frame.Restart();
        controller.OnEnter();
        runtime.Step();
        var longest = Math.Max(leaving, frame.Elapsed.TotalMilliseconds);
        var frames = 1;
        while (controller.IsFilling)
        {
            frame.Restart();
            runtime.Step();
            longest = Math.Max(longest, frame.Elapsed.TotalMilliseconds);
            frames++;
        }

        if (controller._machineList!.Length != Folders)
        {
            throw new InvalidOperationException($"{controller._machineList.Length} rows for {Folders} folders.");
        }

        return (longest, whole.Elapsed.TotalMilliseconds, frames);
    }

    // A sort button pressed (its frame), then a row in the middle tapped open and closed again (the longest frame of the animations).
    private (double SortMs, double ExpandLongestMs) SortAndExpand()
    {
        var runtime = rig.Runtime;
        var list = controller._machineList!;
        var frame = Stopwatch.StartNew();
        list.OnSortByMachineNameButtonPressed();
        runtime.Step();
        var sort = frame.Elapsed.TotalMilliseconds;
        var row = list.Items()[list.Length / 2];
        var longest = 0.0;
        foreach (var _ in new[] { 0, 1 })
        {
            row.OnSelected();
            for (var i = 0; i < 30; i++)
            {
                frame.Restart();
                runtime.Step();
                longest = Math.Max(longest, frame.Elapsed.TotalMilliseconds);
            }
        }

        return (sort, longest);
    }

    private sealed record Figures(
        double FirstLongestMs, double FirstTotalMs, int FirstFrames, double PlainReadMs, double LaterLongestMs, double SortMs, double ExpandLongestMs);

    private sealed class Config : ManualConfig
    {
        public Config()
        {
            AddJob(Job.Default.WithStrategy(RunStrategy.Monitoring).WithToolchain(InProcessNoEmitToolchain.Instance)
                .WithLaunchCount(1).WithWarmupCount(1).WithIterationCount(8));
            AddColumn(SetupFigures<Figures>.Column("First longest frame ms", "longest frame of the first entry", f => f.FirstLongestMs));
            AddColumn(SetupFigures<Figures>.Column("First entry ms", "the whole first entry, until listed", f => f.FirstTotalMs));
            AddColumn(SetupFigures<Figures>.Column("First entry frames", "frames of the first entry", f => f.FirstFrames));
            AddColumn(SetupFigures<Figures>.Column("Plain read ms", "one plain reading before the first entry", f => f.PlainReadMs));
            AddColumn(SetupFigures<Figures>.Column("Later longest frame ms", "longest frame of the later entries", f => f.LaterLongestMs));
            AddColumn(SetupFigures<Figures>.Column("Sort press ms", "the frame of a sort button pressed on the whole list", f => f.SortMs));
            AddColumn(SetupFigures<Figures>.Column("Expand longest frame ms", "the longest frame of a middle row opened and closed", f => f.ExpandLongestMs));
        }
    }
}
