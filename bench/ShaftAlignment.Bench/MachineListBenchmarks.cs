using BenchmarkDotNet.Attributes;
using BenchmarkDotNet.Engines;
using Platform;
using ShaftAlignment.LocalWorkOrders;
using ShaftAlignment.ViewControllers;
using ShaftAlignment.WidgetControls;

namespace ShaftAlignment.Bench;

/// <summary>
/// Rebuilding the machine list from N machine folders (reading and parsing each "machine.data" on
/// workers, sorted, then one row each made over frames until the list is ready) beside plain
/// enumeration and reading of the same files, and its two halves on the main thread alone: reading
/// the records one after another, and the rows (clear, one row per record read before, sort).
/// Goals: the whole rebuild within 2 times the plain reading, and each part linear in N.
/// </summary>
[MemoryDiagnoser]
[SimpleJob(RunStrategy.Monitoring, launchCount: 1, warmupCount: 1, iterationCount: 5)]
public class MachineListBenchmarks
{
    private RecordsRig rig = null!;
    private MachineListController controller = null!;
    private MachineList list = null!;
    private (LocalWorkOrder Record, string Folder)[] records = [];

    [Params(1000, 5000, 20000)]
    public int Folders { get; set; }

    [GlobalSetup]
    public void Setup()
    {
        rig = RecordsRig.Boot("list-bench");
        controller = SceneObject.FindComponent<MachineListController>(includeInactive: true)!;
        list = SceneObject.FindComponent<MachineList>(includeInactive: true)!;
        WriteMachines(Folders);
        records = [.. CloudHelpers.GetLocalMachineDirectories().Select(f => (LocalWorkOrder.CreateMachineFromFile(Path.Combine(f, CloudHelpers.machineDataFileName)), f))];
    }

    /// <summary>Writes <paramref name="count"/> machine folders, each with its "machine.data".</summary>
    internal static void WriteMachines(int count)
    {
        for (var i = 0; i < count; i++)
        {
            var name = "Machine " + i.ToString("D5", System.Globalization.CultureInfo.InvariantCulture);
            var folder = CloudHelpers.LocalMachineSavePath(name);
            Directory.CreateDirectory(folder);
            File.WriteAllLines(Path.Combine(folder, CloudHelpers.machineDataFileName),
            [
                "Asset ID:\tTBD", "Coupling ID:\tTBD", "Machine name:\t" + name, "Date:\t2026-01-05 10:00", "Application:\tHorizontal",
                string.Empty, "Unit:\tmm", "Resolution Angle:\t0.001", "Resolution Offset:\t0.01", "Tolerance Angle:\t0.07",
                "Tolerance Offset:\t0.07", "Rpm:\t2000-3000", "Measurement method:\tTripoint", "Number of positions:\t3", string.Empty,
                "Distances:", "Dist S-M\t120", "Dist C-M\t60", "Dist M-F\t-15", "Dist F-F\t80", "Dist FS-FS\t80", "Dist FS-F\t105",
                "Diameter C\t100", "Thermal offset:", "TO V A\t0.03", "TO V O\t0.06", "TO H A\t-0.04", "TO H O\t-0.05",
            ]);
        }
    }

    [GlobalCleanup]
    public void Cleanup() => rig.Dispose();

    [Benchmark(Baseline = true)]
    public int EnumerateAndRead() => ReadPlainly();

    /// <summary>The plain alternative: every machine folder listed and its "machine.data" read as lines.</summary>
    internal static int ReadPlainly()
    {
        var lines = 0;
        foreach (var folder in CloudHelpers.GetLocalMachineDirectories())
        {
            var data = Path.Combine(folder, CloudHelpers.machineDataFileName);
            if (File.Exists(data))
            {
                lines += File.ReadAllLines(data).Length;
            }
        }

        return lines;
    }

    [Benchmark]
    public int Rebuild()
    {
        controller.updateListFromLocalFolders();
        while (controller.IsFilling)
        {
            rig.Runtime.Step();
        }

        return Folders;
    }

    [Benchmark]
    public int ReadRecords()
    {
        var read = 0;
        foreach (var folder in CloudHelpers.GetLocalMachineDirectories())
        {
            var data = Path.Combine(folder, CloudHelpers.machineDataFileName);
            if (File.Exists(data) && LocalWorkOrder.CreateMachineFromFile(data) is not null)
            {
                read++;
            }
        }

        return read;
    }

    [Benchmark]
    public int Rows()
    {
        list.Clear();
        foreach (var (record, folder) in records)
        {
            list.AddItem(record, controller, expanded: false, folder);
        }

        list.Sort();
        rig.Runtime.Step();
        return list.Length;
    }
}
