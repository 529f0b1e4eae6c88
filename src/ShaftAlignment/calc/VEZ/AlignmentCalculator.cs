using ShaftAlignment.Models;

namespace ShaftAlignment.DataHelpers.VEZ;

/// <summary>
/// Live values of the vertical edition while the machine is adjusted: the current readings in place
/// of the 12 o'clock point, with the constant parts taken from the 9 and 3 o'clock points. At
/// 12 o'clock they are the direction 2 angle and offset of the moved machine. Reads the plain
/// distances of the model each time, so values set in the scene before it starts count.
/// </summary>
public sealed class AlignmentCalculator : Platform.Component
{
    /// <summary>Set in the scene.</summary>
    public VezMachineDimensionsModel? MachineDimensionsModel { get; set; }

    public float CurrentMy => Context.GetModel()?.SensorDataM.CurrentY ?? float.NaN;

    public float CurrentSy => Context.GetModel()?.SensorDataS.CurrentY ?? float.NaN;

    /// <summary>A copy of the model's points.</summary>
    public Measurement?[] MeasurementPoints => Context.GetModel()?.MeasurementPoints ?? new Measurement?[3];

    private float S2M => MachineDimensionsModel?.S2M ?? float.NaN;

    private float C2M => MachineDimensionsModel?.C2M ?? float.NaN;

    /// <summary>(Ym − Ys) / S2M + ((MY3 − SY3) + (MY1 − SY1)) / (−2 S2M); NaN without the 9 and 3 o'clock points.</summary>
    public float GetLiveAngle()
    {
        var points = MeasurementPoints;
        var first = points[0];
        var third = points[2];
        if (first is null || third is null)
        {
            return float.NaN;
        }

        return ((CurrentMy - CurrentSy) / S2M) + (((third.MY - third.SY) + (first.MY - first.SY)) / (-2f * S2M));
    }

    /// <summary>Ym − angle × C2M − (MY3 + MY1) / 2; NaN without the 9 and 3 o'clock points.</summary>
    public float GetLiveOffset()
    {
        var points = MeasurementPoints;
        var first = points[0];
        var third = points[2];
        if (first is null || third is null)
        {
            return float.NaN;
        }

        return CurrentMy - (GetLiveAngle() * C2M) - ((third.MY + first.MY) * 0.5f);
    }
}
