/*
 * Translates a work order's status into the icon's own through From, where an unlisted value
 * becomes NONE, and gives the PictureIcon base one scene object per visible status.
 */
using Platform;
using ShaftAlignment.LocalWorkOrders;

namespace ShaftAlignment.WidgetControls;

/// <summary>The row's status icon: exactly the picture of its status, none for <see cref="Status.NONE"/>.</summary>
public class WorkOrderStatus : PictureIcon<WorkOrderStatus.Status>
{
    public SceneObject? _new { get; set; }

    public SceneObject? _dueSoon { get; set; }

    public SceneObject? _overDue { get; set; }

    public SceneObject? _completed { get; set; }

    public Status _status
    {
        get => State;
        set => State = value;
    }

    /// <summary>
    /// NONE has no pair here; a new status needs both a pair and an arm in From.
    /// </summary>
    protected override (Status State, SceneObject? Picture)[] Pictures =>
        [(Status.NEW, _new), (Status.DUE_SOON, _dueSoon), (Status.OVERDUE, _overDue), (Status.COMPLETED, _completed)];

    /// <summary>The record's status mapped by name onto the icon's.</summary>
    public static Status From(LocalWorkOrder.WoStatus status) => status switch
    {
        LocalWorkOrder.WoStatus.NEW => Status.NEW,
        LocalWorkOrder.WoStatus.DUE_SOON => Status.DUE_SOON,
        LocalWorkOrder.WoStatus.OVERDUE => Status.OVERDUE,
        LocalWorkOrder.WoStatus.COMPLETED => Status.COMPLETED,
        _ => Status.NONE,
    };

    /// <summary>
    /// RowKey casts these to int to sort by status, so ascending runs from NONE (0) to COMPLETED
    /// (4), and renumbering reorders rows.
    /// </summary>
    public enum Status
    {
        NONE = 0,
        NEW = 1,
        DUE_SOON = 2,
        OVERDUE = 3,
        COMPLETED = 4,
    }
}
