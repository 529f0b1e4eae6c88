using Platform;

namespace ShaftAlignment;

/// <summary>
/// Feeds the model's four live queues from the units' readings: every set of a unit's Y or R adds
/// one value at the front (also an unchanged value, also NaN), and each queue keeps the 20 newest.
/// Created after the measurement collector and before the display filter, so on each new M Y reading
/// the collector looks at the queues before the reading is added.
/// </summary>
public sealed partial class SampleEnquer
{
    public const int QueueLength = 20;

    private SampleEnquer()
    {
        var model = Context.GetModel();
        if (model is null)
        {
            Log.Warning("SampleEnquer found no model; the live queues will stay empty.");
            return;
        }

        // The queues are read through the model each time: a writer may replace a list.
        model.SensorDataM.OnYChanged += (_, y) => EnqueueData(model.myQueue, y);
        model.SensorDataM.OnRChanged += (_, r) => EnqueueData(model.mrQueue, r);
        model.SensorDataS.OnYChanged += (_, y) => EnqueueData(model.syQueue, y);
        model.SensorDataS.OnRChanged += (_, r) => EnqueueData(model.srQueue, r);
    }

    /// <summary>Puts <paramref name="value"/> at the front; a list then longer than 20 loses its oldest value.</summary>
    public static void EnqueueData<T>(List<T> list, T value)
    {
        list.Enqueue(value);
        if (list.Count > QueueLength)
        {
            list.Dequeue();
        }
    }
}
