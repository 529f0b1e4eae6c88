using System.Globalization;
using Platform;
using ShaftAlignment.AlignmentClient;

namespace ShaftAlignment;

/// <summary>Where a fetched work order goes the moment it arrives, and which work orders the device already holds.</summary>
public interface IWorkOrderStore
{
    /// <summary>Writes the work order into its folder; false (logged) when it could not be stored.</summary>
    bool Store(WorkOrder wo);

    /// <summary>The ids of the work orders whose folders already hold their "work.order" and "machine.data".</summary>
    IReadOnlySet<int> IdsOnDevice();
}

/// <summary>
/// Stores each fetched work order in the user's folder (<see cref="CloudHelpers.WorkOrderSavePath"/>):
/// "work.order" and "machine.data" (the measurement text cut at every ";", or the placeholder when
/// the work order carries none). The two are written together (<see cref="RecordText.WriteTogether"/>):
/// both new or both as they were, and a failure (a full disk among them) is reported. A work-order
/// folder name that is taken by a file, or that leads out of the data folder, is never written
/// through: that work order is skipped with a warning and the others are stored.
/// </summary>
public sealed class FetchedWorkOrders : IWorkOrderStore
{
    /// <summary>Runs before each rename of a store's files (tests cut a store there).</summary>
    internal Action<string, string>? BeforeRename { get; init; }

    public bool Store(WorkOrder wo)
    {
        ArgumentNullException.ThrowIfNull(wo);
        var id = wo.Id.ToString(CultureInfo.InvariantCulture);
        var folder = CloudHelpers.WorkOrderSavePath(wo.Id);
        if (Refusal(folder) is { } refusal)
        {
            Log.Warning($"The work order {id} is not stored: {refusal}.");
            return false;
        }

        try
        {
            Directory.CreateDirectory(folder);

            // Both files new or both as they were: "work.order" goes in last, so a folder that shows
            // the new work order also holds its machine.
            IEnumerable<string> machine = wo.LastAlignmentData is { } text ? text.Split(';') : CloudHelpers.DummyDataLines(wo.MachineName);
            var files = CloudHelpers.WorkOrderFiles(folder);
            RecordText.WriteTogether([(files[0], machine), (files[1], CloudHelpers.WorkOrderLines(wo))], BeforeRename);
            return true;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            Log.Warning($"The work order {id} could not be stored: {LogText.Printable(ex.Message)}");
            return false;
        }
    }

    public IReadOnlySet<int> IdsOnDevice()
    {
        var ids = new HashSet<int>();
        foreach (var folder in CloudHelpers.GetLocalWorkOrderDirectories())
        {
            var name = Path.GetFileName(folder);
            if (int.TryParse(name.AsSpan(CloudHelpers.WorkOrderFolderPrefix.Length), NumberStyles.None, CultureInfo.InvariantCulture, out var id)
                && File.Exists(Path.Combine(folder, CloudHelpers.workOrderDataFileName))
                && File.Exists(Path.Combine(folder, CloudHelpers.machineDataFileName)))
            {
                ids.Add(id);
            }
        }

        return ids;
    }

    // Why the folder cannot take a work order; none when it can (it may not exist yet). Each folder
    // from the data folder down to it must be a folder of the data folder, not a file, not a link out.
    private static string? Refusal(string folder)
    {
        var data = Path.TrimEndingDirectorySeparator(Path.GetFullPath(CloudHelpers.DataFolder));
        var chain = new Stack<string>();
        for (var path = Path.GetFullPath(folder); path.StartsWith(data + Path.DirectorySeparatorChar, StringComparison.Ordinal); path = Path.GetDirectoryName(path)!)
        {
            chain.Push(path);
        }

        foreach (var path in chain)
        {
            if (File.Exists(path))
            {
                return $"{LogText.Printable(path)} is a file, not a folder";
            }

            if (Directory.Exists(path) && !RecordFiles.IsInside(path))
            {
                return $"{LogText.Printable(path)} is a link out of the data folder";
            }
        }

        return null;
    }
}
