using Platform;

namespace ShaftAlignment.Models;

/// <summary>
/// The machine dimensions the technician enters, in mm; NaN until entered. Every setter stores its
/// value and then raises <see cref="ValuesChanged"/>, also when the value is unchanged. Derived values
/// are computed on every read in single precision.
/// </summary>
public class MachineDimensionsModel : Component
{
    /// <summary>Offset between a unit's mounting reference and its measuring plane, mm.</summary>
    public const float ROD_OFFSET = 10.3f;

    private float s2m = float.NaN;
    private float c2m = float.NaN;

    /// <summary>Raised after every setter of this model and of its subclasses.</summary>
    public event EventHandler? ValuesChanged;

    /// <summary>Distance between the S and M units.</summary>
    public float S2M
    {
        get => s2m;
        set
        {
            s2m = value;
            RaiseValuesChanged();
        }
    }

    /// <summary>Distance from the coupling centre to the M unit.</summary>
    public float C2M
    {
        get => c2m;
        set
        {
            c2m = value;
            RaiseValuesChanged();
        }
    }

    /// <summary><see cref="S2M"/> less two rod offsets.</summary>
    public float S2MOffset => S2M - (2f * ROD_OFFSET);

    /// <summary><see cref="C2M"/> less one rod offset.</summary>
    public float C2MOffset => C2M - ROD_OFFSET;

    protected void RaiseValuesChanged() => ValuesChanged?.Invoke(this, EventArgs.Empty);
}
