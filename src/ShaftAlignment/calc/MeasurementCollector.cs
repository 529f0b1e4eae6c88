using System.Globalization;
using Platform;

namespace ShaftAlignment;

/// <summary>
/// The single collector that turns the live reading queues into a measuring point. Arming
/// (<c>TryNextMeasurement</c>) sets <see cref="AppModel.SamplesLeft"/> to N; each new M Y reading counts
/// it down, and the reading after the N-th finds it at 0 and registers the point from the N values
/// then at the front of the queues, only when every reading the results are computed from is a
/// number (<see cref="HasReadings"/>); otherwise the point is offered again. Everything it reads
/// lives in the model.
/// </summary>
public sealed class MeasurementCollector
{
    static MeasurementCollector() => ResetHooks.Register(nameof(MeasurementCollector), () => instance = null);

    private MeasurementCollector()
    {
        var model = Context.GetModel();
        if (model is null)
        {
            Log.Warning("MeasurementCollector found no model; no measuring point will be collected.");
            return;
        }

        // Subscribed before the live queues: a new reading is examined before it is queued, so the
        // point is built from the readings after arming, not from the one that triggers it.
        model.SensorDataM.OnYChanged += (_, _) => Collect(model);
    }

    public static MeasurementCollector? instance { get; set; }

    /// <summary>Creates the instance when there is none; called once at start-up, before the live queues.</summary>
    public static void Init() => instance ??= new MeasurementCollector();

    /// <summary>Armed and counted down to 0, with at least N values in each of the four queues.</summary>
    public static bool IsReadyToSample(AppModel model)
    {
        ArgumentNullException.ThrowIfNull(model);
        var n = model.NumberOfSamplesPerMeasurement;
        return model.SamplesLeft == 0
            && model.myQueue.Count >= n
            && model.syQueue.Count >= n
            && model.mrQueue.Count >= n
            && model.srQueue.Count >= n;
    }

    /// <summary>The handler of every new M Y reading.</summary>
    public static void Collect(AppModel model)
    {
        ArgumentNullException.ThrowIfNull(model);
        if (IsReadyToSample(model))
        {
            var point = BuildPoint(model);
            if (HasReadings(point, model.MeasurementMethod))
            {
                Register(model, point);
            }
            else
            {
                // A beam lost while sampling leaves no reading to compute from; a point taken anyway
                // would make every result a false zero.
                MeasureAgain(model, "a reading was missing while it sampled");
            }
        }
        else if (model.SamplesLeft == 0)
        {
            MeasureAgain(model, $"a live queue holds fewer than {model.NumberOfSamplesPerMeasurement} values");
        }

        if (model.SamplesLeft >= 0)
        {
            model.SamplesLeft -= 1;
        }
    }

    /// <summary>
    /// Every reading the results are computed from is a number: both units' Y, and the M unit's
    /// angle when the method calculates with the inclinometers. The S unit's angle is kept with the
    /// point but no result reads it, so a failed S inclinometer does not stop a measurement.
    /// </summary>
    public static bool HasReadings(Measurement point, MeasurementMethod? method)
    {
        ArgumentNullException.ThrowIfNull(point);
        var angle = !(method?.UseInclinometersForCalculations ?? true) || AllFinite(point.MRValues);
        return AllFinite(point.MYValues) && AllFinite(point.SYValues) && angle;
    }

    private static bool AllFinite(List<float>? values) => values is { Count: > 0 } && values.TrueForAll(float.IsFinite);

    // The countdown ends here without a point. Leaving the index advanced would put the index, the
    // slots and the view flow out of step, so the point is offered and measured again.
    private static void MeasureAgain(AppModel model, string reason)
    {
        var index = model.CurrentMeasurementPointIndex;
        Log.Warning(string.Create(CultureInfo.InvariantCulture, $"Measuring point {index} was not registered: {reason}; the point will be measured again."));
        model.CurrentMeasurementPointIndex = index - 1;
    }

    private static Measurement BuildPoint(AppModel model)
    {
        var n = model.NumberOfSamplesPerMeasurement;
        var point = new Measurement
        {
            MYValues = Newest(model.myQueue, n),
            SYValues = Newest(model.syQueue, n),
        };

        if (model.MeasurementMethod?.UseInclinometersForCalculations ?? true)
        {
            point.MRValues = Newest(model.mrQueue, n);
            point.SRValues = Newest(model.srQueue, n);
        }
        else
        {
            var angle = FixedAngle(model.CurrentMeasurementPointIndex);
            point.MRValues = [.. Enumerable.Repeat(angle, n)];
            point.SRValues = [.. Enumerable.Repeat(angle, n)];
        }

        point.MRGuideValues = Newest(model.mrQueue, n);
        point.SRGuideValues = Newest(model.srQueue, n);
        return point;
    }

    private static float FixedAngle(int index)
    {
        switch (index)
        {
            case 0:
                return -90f;
            case 1:
                return 0f;
            case 2:
                return 90f;
            default:
                Log.Error("Trying to save measurement point with invalid index (" + index.ToString(CultureInfo.InvariantCulture) + ")");
                return float.NaN;
        }
    }

    private static List<float> Newest(List<float> queue, int n) => queue.GetRange(0, n);

    private static void Register(AppModel model, Measurement point)
    {
        if (Context.GetController() is { } controller)
        {
            controller.DoAction(Actions.ID.RegisterMeasurementPoint, point);
        }
        else
        {
            Log.Warning("MeasurementCollector found no action controller; measuring point " + model.CurrentMeasurementPointIndex.ToString(CultureInfo.InvariantCulture) + " was not registered.");
        }
    }
}
