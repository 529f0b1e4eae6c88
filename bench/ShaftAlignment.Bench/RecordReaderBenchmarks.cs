using System.Text.RegularExpressions;
using BenchmarkDotNet.Attributes;
using BenchmarkDotNet.Engines;
using ShaftAlignment.LocalWorkOrders;

namespace ShaftAlignment.Bench;

/// <summary>
/// The record reader on a "machine.data" a server could send: a real record followed by lines that
/// make a backtracking match slow (long keys whose value never starts), beside the record pattern
/// run by the backtracking engine on the same lines. Goal: the one-pass reader linear in the
/// characters, far below the backtracking engine on the slow lines and no slower on plain ones.
/// </summary>
[MemoryDiagnoser]
[SimpleJob(RunStrategy.Monitoring, launchCount: 1, warmupCount: 1, iterationCount: 5)]
public class RecordReaderBenchmarks
{
    private static readonly Regex Backtracking = new(Parser.Pattern, RegexOptions.CultureInvariant);
    private string[] lines = [];

    [Params(0, 2)]
    public int SlowLines { get; set; }

    [GlobalSetup]
    public void Setup()
    {
        var record = new List<string>
        {
            "Asset ID:\tP-3", "Coupling ID:\tC-3", "Machine name:\tPump 3", "Date:\t2026-03-02 09:00", "Application:\tHorizontal",
            string.Empty, "Unit:\tmm", "Resolution Angle:\t0.001", "Resolution Offset:\t0.01", "Tolerance Angle:\t0.07",
            "Tolerance Offset:\t0.07", "Rpm:\t2000-3000", "Measurement method:\tTripoint", "Number of positions:\t3", string.Empty,
            "Distances:", "Dist S-M\t500", "Dist C-M\t250", "Dist M-F\t200", "Dist F-F\t400", "Diameter C\t100",
        };

        // A long key whose value never starts: the backtracking engine tries every start against every key end.
        var slow = new string('a', Parser.MaxLineLength - 2) + "\t?";
        record.AddRange(Enumerable.Repeat(slow, SlowLines));
        lines = [.. record];
    }

    [Benchmark(Baseline = true)]
    public int BacktrackingPattern()
    {
        var values = new Dictionary<string, string>(StringComparer.Ordinal);
        foreach (var line in lines)
        {
            var match = Backtracking.Match(line);
            values[match.Groups[1].Value] = match.Groups[2].Value;
        }

        return values.Count;
    }

    [Benchmark]
    public int OnePassReader() => Parser.Parse(lines).Count;
}
