using System.Globalization;
using Platform;
using ShaftAlignment.LocalWorkOrders;

namespace ShaftAlignment.WidgetControls;

/// <summary>The four sort keys of a row, as the row shows them.</summary>
public readonly record struct RowKey(int Status, string Name, DateTime Date, int Sync, string DateText)
{
    public static RowKey Of(LocalWorkOrder wo, WorkOrderStatus.Status status, WorkOrderSyncStatus.Status sync, string dateFormat)
    {
        ArgumentNullException.ThrowIfNull(wo);
        var text = WrittenDate(wo, dateFormat);
        return new RowKey((int)status, wo.MachineName ?? string.Empty, ShownDate(text), (int)sync, text);
    }

    /// <summary>The date as the row writes it.</summary>
    public static string WrittenDate(LocalWorkOrder wo, string dateFormat) =>
        wo?.Date is { } date ? date.ToString(dateFormat, CultureInfo.InvariantCulture) : string.Empty;

    /// <summary>
    /// The ascending comparison of <paramref name="order"/>: status and sync by their numbers, the
    /// name ordinally ignoring case, the date shown read back (metric rows of one day tie).
    /// </summary>
    public static int Compare(MachineList.SortOrder order, in RowKey a, in RowKey b) => order switch
    {
        MachineList.SortOrder.WORK_ORDER_STATUS => a.Status.CompareTo(b.Status),
        MachineList.SortOrder.MACHINE_NAME => string.Compare(a.Name, b.Name, StringComparison.OrdinalIgnoreCase),
        MachineList.SortOrder.DATE => a.Date.CompareTo(b.Date),
        MachineList.SortOrder.SYNC_STATUS => a.Sync.CompareTo(b.Sync),
        _ => throw new ArgumentOutOfRangeException(nameof(order), order, "No such sort order."),
    };

    /// <summary>
    /// Sorts <paramref name="rows"/> as the list sorts its rows: each key taken once, then one
    /// unstable sort of the keys with their rows, so the same rows in the same order always come out alike.
    /// </summary>
    public static void Sort<T>(List<T> rows, Func<T, RowKey> key, MachineList.SortOrder order, bool descending)
    {
        ArgumentNullException.ThrowIfNull(rows);
        ArgumentNullException.ThrowIfNull(key);
        _ = Compare(order, default, default);
        var keys = new RowKey[rows.Count];
        var items = new T[rows.Count];
        for (var i = 0; i < rows.Count; i++)
        {
            items[i] = rows[i];
            keys[i] = key(rows[i]);
        }

        Array.Sort(keys, items, new Comparer(order, descending));
        for (var i = 0; i < items.Length; i++)
        {
            rows[i] = items[i];
        }
    }

    // The date read back with its exact written form and the invariant culture.
    private static DateTime ShownDate(string text)
    {
        foreach (var format in new[] { Formats.DateTimeFormat.metric, Formats.DateTimeFormat.imperial })
        {
            if (DateTime.TryParseExact(text, format, CultureInfo.InvariantCulture, DateTimeStyles.None, out var date))
            {
                return date;
            }
        }

        return DateTime.MinValue;
    }

    private sealed class Comparer(MachineList.SortOrder order, bool descending) : IComparer<RowKey>
    {
        public int Compare(RowKey x, RowKey y) => descending ? RowKey.Compare(order, y, x) : RowKey.Compare(order, x, y);
    }
}
