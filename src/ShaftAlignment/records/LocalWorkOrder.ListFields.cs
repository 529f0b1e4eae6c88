namespace ShaftAlignment.LocalWorkOrders;

// The record fields the machine list reads, as the reader declares them. This file goes when the
// reader's own declaration of them is merged (they are the same members).
public partial class LocalWorkOrder
{
    /// <summary>The row status: a work order's due-date state, or NONE for a local machine.</summary>
    public enum WoStatus
    {
        NEW = 0,
        DUE_SOON = 1,
        OVERDUE = 2,
        COMPLETED = 3,
        NONE = 4,
    }

    /// <summary>−1 for a local machine; the server's work-order number otherwise.</summary>
    public int Id { get; set; } = -1;

    public string? Comment { get; set; }

    public string? Title { get; set; }

    public WoStatus Status { get; set; } = WoStatus.NEW;

    public string? MachineName { get; set; }

    public DateTime? Date { get; set; }
}
