namespace ShaftAlignment;

/// <summary>
/// One measuring point: the samples of both units and their averages. Y is the position of the other
/// unit's beam on the detector (mm), R the unit's angle (degrees); M is the movable unit, S the
/// stationary one. Setting a list sets its average (summed in double precision); a new point has no
/// lists and NaN averages.
/// </summary>
public class Measurement
{
    private List<float>? myValues;
    private List<float>? mrValues;
    private List<float>? syValues;
    private List<float>? srValues;
    private List<float>? mrGuideValues;
    private List<float>? srGuideValues;

    public float MY { get; set; } = float.NaN;
    public float MR { get; set; } = float.NaN;
    public float SY { get; set; } = float.NaN;
    public float SR { get; set; } = float.NaN;
    public float MRG { get; set; } = float.NaN;
    public float SRG { get; set; } = float.NaN;

    /// <summary>The M unit's Y samples, mm.</summary>
    public List<float>? MYValues
    {
        get => myValues;
        set
        {
            myValues = value;
            MY = Mean(value);
        }
    }

    /// <summary>The M unit's angle samples used for the calculations, degrees.</summary>
    public List<float>? MRValues
    {
        get => mrValues;
        set
        {
            mrValues = value;
            MR = Mean(value);
        }
    }

    /// <summary>The S unit's Y samples, mm.</summary>
    public List<float>? SYValues
    {
        get => syValues;
        set
        {
            syValues = value;
            SY = Mean(value);
        }
    }

    /// <summary>The S unit's angle samples used for the calculations, degrees.</summary>
    public List<float>? SRValues
    {
        get => srValues;
        set
        {
            srValues = value;
            SR = Mean(value);
        }
    }

    /// <summary>The M unit's angle samples as its inclinometer measured them, degrees.</summary>
    public List<float>? MRGuideValues
    {
        get => mrGuideValues;
        set
        {
            mrGuideValues = value;
            MRG = Mean(value);
        }
    }

    /// <summary>The S unit's angle samples as its inclinometer measured them, degrees.</summary>
    public List<float>? SRGuideValues
    {
        get => srGuideValues;
        set
        {
            srGuideValues = value;
            SRG = Mean(value);
        }
    }

    /// <summary>The guide angle (<see cref="MRG"/>) of a registered point; NaN for an unknown index or an empty slot.</summary>
    public static float GetGuideAngle(int pointIndex) => PointAt(pointIndex)?.MRG ?? float.NaN;

    /// <summary>The calculation angle (<see cref="MR"/>) of a registered point; NaN for an unknown index or an empty slot.</summary>
    public static float GetTakenAngle(int pointIndex) => PointAt(pointIndex)?.MR ?? float.NaN;

    /// <summary>The point stored at the current point index; null while there is none.</summary>
    public static Measurement? GetCurrent() =>
        Context.GetModel() is { } model ? PointAt(model, model.CurrentMeasurementPointIndex) : null;

    /// <summary>Sets the six averages to NaN; the lists stay.</summary>
    public void reset()
    {
        MY = MR = SY = SR = MRG = SRG = float.NaN;
    }

    // The sampling index runs past the three slots (each arming raises it), so every lookup is guarded.
    private static Measurement? PointAt(int pointIndex) =>
        Context.GetModel() is { } model ? PointAt(model, pointIndex) : null;

    private static Measurement? PointAt(AppModel model, int pointIndex)
    {
        var points = model.MeasurementPoints;
        return pointIndex >= 0 && pointIndex < points.Length ? points[pointIndex] : null;
    }

    // An empty or missing list has no mean; a NaN sample gives a NaN mean.
    private static float Mean(List<float>? values)
    {
        if (values is null || values.Count == 0)
        {
            return float.NaN;
        }

        var sum = 0.0;
        foreach (var v in values)
        {
            sum += v;
        }

        return (float)(sum / values.Count);
    }
}
