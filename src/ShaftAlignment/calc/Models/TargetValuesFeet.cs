using Platform;

namespace ShaftAlignment.Models;

/// <summary>
/// Target values entered at the four feet, mm; NaN means not entered. M1 and M2 are the movable
/// front and rear feet, S1 and S2 the stationary front and rear feet. Each setter raises its event on
/// every set. All values are NaN when the record is made and again when it is enabled.
/// </summary>
public class TargetValuesFeet : DataAsset
{
    private float verticalFootM1 = float.NaN;
    private float verticalFootM2 = float.NaN;
    private float verticalFootS1 = float.NaN;
    private float verticalFootS2 = float.NaN;
    private float horizontalFootM1 = float.NaN;
    private float horizontalFootM2 = float.NaN;
    private float horizontalFootS1 = float.NaN;
    private float horizontalFootS2 = float.NaN;

    public TargetValuesFeet() => Reset();

    public event Action<float>? OnVerticalFootM1ChangedEvent;

    public event Action<float>? OnVerticalFootM2ChangedEvent;

    public event Action<float>? OnVerticalFootS1ChangedEvent;

    public event Action<float>? OnVerticalFootS2ChangedEvent;

    public event Action<float>? OnHorizontalFootM1ChangedEvent;

    public event Action<float>? OnHorizontalFootM2ChangedEvent;

    public event Action<float>? OnHorizontalFootS1ChangedEvent;

    public event Action<float>? OnHorizontalFootS2ChangedEvent;

    public float VerticalFootM1
    {
        get => verticalFootM1;
        set
        {
            verticalFootM1 = value;
            OnVerticalFootM1ChangedEvent?.Invoke(value);
        }
    }

    public float VerticalFootM2
    {
        get => verticalFootM2;
        set
        {
            verticalFootM2 = value;
            OnVerticalFootM2ChangedEvent?.Invoke(value);
        }
    }

    public float VerticalFootS1
    {
        get => verticalFootS1;
        set
        {
            verticalFootS1 = value;
            OnVerticalFootS1ChangedEvent?.Invoke(value);
        }
    }

    public float VerticalFootS2
    {
        get => verticalFootS2;
        set
        {
            verticalFootS2 = value;
            OnVerticalFootS2ChangedEvent?.Invoke(value);
        }
    }

    public float HorizontalFootM1
    {
        get => horizontalFootM1;
        set
        {
            horizontalFootM1 = value;
            OnHorizontalFootM1ChangedEvent?.Invoke(value);
        }
    }

    public float HorizontalFootM2
    {
        get => horizontalFootM2;
        set
        {
            horizontalFootM2 = value;
            OnHorizontalFootM2ChangedEvent?.Invoke(value);
        }
    }

    public float HorizontalFootS1
    {
        get => horizontalFootS1;
        set
        {
            horizontalFootS1 = value;
            OnHorizontalFootS1ChangedEvent?.Invoke(value);
        }
    }

    public float HorizontalFootS2
    {
        get => horizontalFootS2;
        set
        {
            horizontalFootS2 = value;
            OnHorizontalFootS2ChangedEvent?.Invoke(value);
        }
    }

    /// <summary>Sets all eight values to NaN without raising their events.</summary>
    public void Reset()
    {
        verticalFootM1 = verticalFootM2 = verticalFootS1 = verticalFootS2 = float.NaN;
        horizontalFootM1 = horizontalFootM2 = horizontalFootS1 = horizontalFootS2 = float.NaN;
    }

    protected override void OnEnable()
    {
        VerticalFootM1 = float.NaN;
        VerticalFootM2 = float.NaN;
        VerticalFootS1 = float.NaN;
        VerticalFootS2 = float.NaN;
        HorizontalFootM1 = float.NaN;
        HorizontalFootM2 = float.NaN;
        HorizontalFootS1 = float.NaN;
        HorizontalFootS2 = float.NaN;
    }
}
