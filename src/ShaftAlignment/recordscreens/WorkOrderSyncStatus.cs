/*
 * Pairs each sync state of a row with its scene object for the PictureIcon base.
 */
using Platform;

namespace ShaftAlignment.WidgetControls;

/// <summary>The row's sync icon.</summary>
public class WorkOrderSyncStatus : PictureIcon<WorkOrderSyncStatus.Status>
{
    public SceneObject? _updated { get; set; }

    public SceneObject? _uploaded { get; set; }

    public Status _status
    {
        get => State;
        set => State = value;
    }

    protected override (Status State, SceneObject? Picture)[] Pictures => [(Status.UPDATED, _updated), (Status.UPLOADED, _uploaded)];

    /// <summary>
    /// RowKey sorts by these numbers: ascending puts UPDATED (0) before UPLOADED (1).
    /// </summary>
    public enum Status
    {
        UPDATED = 0,
        UPLOADED = 1,
    }
}
