using Platform;

namespace ShaftAlignment.Models;

/// <summary>
/// Target values entered at the coupling: angles as slopes (mm per mm), offsets in mm; NaN means not
/// entered. Each setter raises its event on every set. All values become NaN when the record is enabled.
/// </summary>
public class TargetValuesCoupling : DataAsset
{
    private float verticalAngle = float.NaN;
    private float verticalOffset = float.NaN;
    private float horizontalAngle = float.NaN;
    private float horizontalOffset = float.NaN;

    public event Action<float>? OnVerticalAngleChangedEvent;

    public event Action<float>? OnVerticalOffsetChangedEvent;

    public event Action<float>? OnHorizontalAngleChangedEvent;

    public event Action<float>? OnHorizontalOffsetChangedEvent;

    public float VerticalAngle
    {
        get => verticalAngle;
        set
        {
            verticalAngle = value;
            OnVerticalAngleChangedEvent?.Invoke(value);
        }
    }

    public float VerticalOffset
    {
        get => verticalOffset;
        set
        {
            verticalOffset = value;
            OnVerticalOffsetChangedEvent?.Invoke(value);
        }
    }

    public float HorizontalAngle
    {
        get => horizontalAngle;
        set
        {
            horizontalAngle = value;
            OnHorizontalAngleChangedEvent?.Invoke(value);
        }
    }

    public float HorizontalOffset
    {
        get => horizontalOffset;
        set
        {
            horizontalOffset = value;
            OnHorizontalOffsetChangedEvent?.Invoke(value);
        }
    }

    protected override void OnEnable()
    {
        VerticalAngle = float.NaN;
        VerticalOffset = float.NaN;
        HorizontalAngle = float.NaN;
        HorizontalOffset = float.NaN;
    }
}
