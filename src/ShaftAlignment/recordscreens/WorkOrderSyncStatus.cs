using Platform;

namespace ShaftAlignment.WidgetControls;

/// <summary>The row's sync icon.</summary>
public class WorkOrderSyncStatus : Component
{
    private Status status;

    public enum Status
    {
        UPDATED = 0,
        UPLOADED = 1,
    }

    public SceneObject? _updated { get; set; }

    public SceneObject? _uploaded { get; set; }

    public Status _status
    {
        get => status;
        set
        {
            status = value;
            OnePicture.Show(value, (Status.UPDATED, _updated), (Status.UPLOADED, _uploaded));
        }
    }
}
