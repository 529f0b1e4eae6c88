using ShaftAlignment.LocalWorkOrders;

namespace ShaftAlignment.WidgetControls;

/// <summary>
/// What one row shows, gathered before the row is made (off the main thread when the list fills):
/// the record and the folder it was listed from, the icons' states, which of set-done and upload
/// show, and the keys the list sorts by.
/// </summary>
public sealed record ListedRow(
    LocalWorkOrder Record, string Folder, WorkOrderStatus.Status Status, WorkOrderSyncStatus.Status Sync, bool SetDone, bool Upload, RowKey Key)
{
    /// <summary>
    /// The row of <paramref name="wo"/>: status by the record's, sync <c>UPLOADED</c> for a work order
    /// whose folder holds no "workorder.done", set-done for an open work order with a measurement,
    /// upload exactly when set-done was not offered by the status.
    /// </summary>
    public static ListedRow Of(LocalWorkOrder wo, string folder, Func<string, bool> hasMeasurements, string dateFormat)
    {
        ArgumentNullException.ThrowIfNull(wo);
        ArgumentNullException.ThrowIfNull(hasMeasurements);
        var status = WorkOrderStatus.From(wo.Status);
        var sync = wo.Id >= 0 && !File.Exists(Path.Combine(folder, CloudHelpers.woDoneFileName))
            ? WorkOrderSyncStatus.Status.UPLOADED
            : WorkOrderSyncStatus.Status.UPDATED;
        var open = wo.Status is LocalWorkOrder.WoStatus.NEW or LocalWorkOrder.WoStatus.DUE_SOON or LocalWorkOrder.WoStatus.OVERDUE;
        return new ListedRow(wo, folder, status, sync, open && hasMeasurements(folder), !open, RowKey.Of(wo, status, sync, dateFormat));
    }
}
