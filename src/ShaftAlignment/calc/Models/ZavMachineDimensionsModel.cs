namespace ShaftAlignment.Models;

/// <summary>
/// Dimensions of a foot-mounted horizontal machine train. Along the shaft line: stationary rear foot
/// FS2, stationary front foot FS1, the S unit, the coupling, the M unit, the movable front foot F1,
/// the movable rear foot F2.
/// </summary>
public class ZavMachineDimensionsModel : MachineDimensionsModel
{
    private float m2f = float.NaN;
    private float f2f = float.NaN;
    private float fs2fs = float.NaN;
    private float fs2f = float.NaN;
    private float ss = float.NaN;
    private float ss2m = float.NaN;

    /// <summary>From the M unit to the movable front foot F1.</summary>
    public float M2F
    {
        get => m2f;
        set
        {
            m2f = value;
            RaiseValuesChanged();
        }
    }

    /// <summary>Between the movable feet F1 and F2.</summary>
    public float F2F
    {
        get => f2f;
        set
        {
            f2f = value;
            RaiseValuesChanged();
        }
    }

    /// <summary>Between the stationary feet FS2 and FS1.</summary>
    public float Fs2Fs
    {
        get => fs2fs;
        set
        {
            fs2fs = value;
            RaiseValuesChanged();
        }
    }

    /// <summary>From the stationary front foot FS1 to the movable front foot F1.</summary>
    public float Fs2F
    {
        get => fs2f;
        set
        {
            fs2f = value;
            RaiseValuesChanged();
        }
    }

    /// <summary>Length of the spacer shaft between its two couplings.</summary>
    public float SS
    {
        get => ss;
        set
        {
            ss = value;
            RaiseValuesChanged();
        }
    }

    /// <summary>From the spacer shaft's end on the M side to the M unit.</summary>
    public float SS2M
    {
        get => ss2m;
        set
        {
            ss2m = value;
            RaiseValuesChanged();
        }
    }

    /// <summary><see cref="M2F"/> plus one rod offset.</summary>
    public float M2FOffset => M2F + ROD_OFFSET;

    /// <summary>The coupling-to-M distance measured from the middle of the spacer shaft.</summary>
    public float C2MOffsetSS => SS2M + (SS * 0.5f) - ROD_OFFSET;
}
