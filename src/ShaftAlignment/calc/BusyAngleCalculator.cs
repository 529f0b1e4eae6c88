using Platform;

namespace ShaftAlignment;

/// <summary>
/// Flags when the movable unit stands near an angle at which a point was already taken, so that the
/// same position is not measured twice. The result is <see cref="AppModel.CurrentAngleBusy"/>.
/// </summary>
public sealed class BusyAngleCalculator
{
    /// <summary>Half-width of the busy window around a taken point, degrees.</summary>
    public const double BusyDegrees = 22.5;

    static BusyAngleCalculator() => ResetHooks.Register(nameof(BusyAngleCalculator), () => instance = null);

    private BusyAngleCalculator(AppModel? model)
    {
        if (model is not null)
        {
            model.SensorDataM.OnRChanged += (_, r) => Calculate(r);
        }
    }

    public static BusyAngleCalculator? instance { get; set; }

    /// <summary>Creates the instance when there is none, subscribed to the M unit's angle.</summary>
    public static void Init() => instance ??= new BusyAngleCalculator(Context.GetModel());

    /// <summary>Updates <see cref="AppModel.CurrentAngleBusy"/> for a new M angle; only a change is written.</summary>
    public void Calculate(float r)
    {
        if (Context.GetModel() is not { } model)
        {
            return;
        }

        var busy = BusyAngle(r);
        if (busy != model.CurrentAngleBusy)
        {
            model.CurrentAngleBusy = busy;
        }
    }

    /// <summary>True when the angle is busy for any point up to and including the current one.</summary>
    public bool BusyAngle(float rot)
    {
        // Only three points exist; the index may run past them.
        var last = Math.Min(Context.GetModel()?.CurrentMeasurementPointIndex ?? -1, 2);
        for (var i = 0; i <= last; i++)
        {
            if (isBusyAngle(rot, i))
            {
                return true;
            }
        }

        return false;
    }

    /// <summary>
    /// True when the angle lies less than <see cref="BusyDegrees"/> from the guide angle of the point,
    /// around the circle. Never for a point not taken yet, nor when the method does not guide by the
    /// inclinometers.
    /// </summary>
    public bool isBusyAngle(float rot, int pointIndex)
    {
        if (Context.GetModel() is not { } model || !(model.MeasurementMethod?.UseInclinometersForGuiding ?? true))
        {
            return false;
        }

        if (model.inclinometersOff && model.activeScene is ILiveAlignmentScene)
        {
            return false;
        }

        var guide = (Measurement.GetGuideAngle(pointIndex) + 360f) % 360f;
        var angle = (rot + 360f) % 360f;
        var distance = Math.Abs((double)angle - guide);
        if (distance > 180)
        {
            distance = 360 - distance;
        }

        return distance < BusyDegrees;
    }
}
