using Platform;

namespace ShaftAlignment.Tests.Fixtures;

/// <summary>Machine folders as the machine overview and the work-order server leave them.</summary>
internal static class MachineFiles
{
    /// <summary>
    /// Writes the "machine.data" of a machine of that name into its own folder as the machine
    /// overview writes it for a new machine: the unit system, tolerance and target values in use now.
    /// </summary>
    public static string WriteAsTheOverviewDoes(string name)
    {
        var folder = CloudHelpers.LocalMachineSavePath(name);
        WriteOverviewData(folder, name);
        return folder;
    }

    private static void WriteOverviewData(string folder, string name)
    {
        var overview = SceneObject.FindComponent<ViewControllers.ConfigurationController>(includeInactive: true)
            ?? throw new InvalidOperationException("No machine overview in the scene.");
        Directory.CreateDirectory(folder);
        Assert.True(MeasurementFile.TryWrite(Path.Combine(folder, CloudHelpers.machineDataFileName), overview.MachineDataLines(name)), $"the machine file of {name}");
    }

    /// <summary>
    /// A metric machine text with every distance (S-M 500, C-M 250, M-F 200, F-F 400), leaving out
    /// the distance lines named in <paramref name="without"/> (by their key, e.g. "Dist M-F").
    /// </summary>
    public static string[] WithDistances(string name, params string[] without)
    {
        string[] distances = ["Dist S-M\t500", "Dist C-M\t250", "Dist M-F\t200", "Dist F-F\t400"];
        return
        [
            "Machine name:\t" + name, "Date:\t2026-01-05 10:00", "Application:\tHorizontal", string.Empty,
            "Unit:\tmm", "Resolution Angle:\t0.001", "Resolution Offset:\t0.01",
            "Tolerance Angle:\t0.07", "Tolerance Offset:\t0.07", "Rpm:\t2000-3000",
            "Measurement method:\tTripoint", "Number of positions:\t3", string.Empty, "Distances:",
            .. distances.Where(d => !without.Any(w => d.StartsWith(w + "\t", StringComparison.Ordinal))),
            "Diameter C\t100",
        ];
    }

    /// <summary>A metric work-order machine text of that name, in the form the work-order server sends.</summary>
    public static string[] WorkOrderText(string name) =>
    [
        "Asset ID:\tTBD", "Coupling ID:\tTBD", "Machine name:\t" + name, "Date:\t2026-01-05 10:00", "Application:\tHorizontal",
        string.Empty, "Unit:\tmm", "Resolution Angle:\t0.001", "Resolution Offset:\t0.01", "Tolerance Angle:\t0.07",
        "Tolerance Offset:\t0.07", "Rpm:\t2000-3000", "Measurement method:\tTripoint", "Number of positions:\t3", string.Empty,
        "Distances:", "Dist F-F\t80", "Dist FS-FS\t80", "Dist FS-F\t105", "Diameter C\t100",
    ];

    /// <summary>Writes <paramref name="lines"/> as the "machine.data" of the machine folder of <paramref name="name"/>.</summary>
    public static string Write(string name, string[] lines)
    {
        var folder = CloudHelpers.LocalMachineSavePath(name);
        Directory.CreateDirectory(folder);
        File.WriteAllLines(Path.Combine(folder, CloudHelpers.machineDataFileName), lines);
        return folder;
    }

    /// <summary>A downloaded work order with its own "work.order" and a "machine.data" as the overview writes it.</summary>
    public static string WriteWorkOrder(int id, string name)
    {
        var folder = CloudHelpers.WorkOrderSavePath(id);
        Directory.CreateDirectory(folder);
        CloudHelpers.writeWoToFile(new AlignmentClient.WorkOrder { Id = id, Title = "WO " + id, DueDate = Time.LocalNow.AddDays(10), MachineName = name }, Path.Combine(folder, CloudHelpers.workOrderDataFileName));
        WriteOverviewData(folder, name);
        return folder;
    }
}
