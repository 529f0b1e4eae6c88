using Platform;

namespace ShaftAlignment.Calculators;

/// <summary>
/// The display filter of the live readings. It keeps its own short queues (newest first, at most
/// <see cref="QueueLength"/> values), holds back single Y spikes and gives robust averages of the
/// newest values for display and guidance.
/// </summary>
public sealed class ScreenFilter
{
    /// <summary>A Y step larger than this (mm) is held back as a possible spike.</summary>
    public const float SFLOWERLIMITY = 0.05f;

    /// <summary>An angle jump larger than this (degrees) keeps only the five newest angles.</summary>
    public const float SFLOWERLIMITR = 0.3f;

    /// <summary>An angle jump larger than this (degrees) keeps only the newest angle.</summary>
    public const float SFUPPERLIMITR = 0.7f;

    /// <summary>The averaging window.</summary>
    public const int SFLONGAVERAGE = 10;

    /// <summary>The queue position marked invalid after a small angle jump.</summary>
    public const int SFSHORTAVERAGE = 5;

    /// <summary>The queue position marked invalid after a large angle jump.</summary>
    public const int SFSINGLEAVERAGE = 1;

    public const int QueueLength = 20;

    static ScreenFilter() => ResetHooks.Register(nameof(ScreenFilter), Reset);

    private ScreenFilter(AppModel? model)
    {
        if (model is null)
        {
            return;
        }

        model.SensorDataM.OnYChanged += (_, y) => EnqueueDataMY(myFilterQueue, y);
        model.SensorDataM.OnRChanged += (_, r) => EnqueueData(mrFilterQueue, r);
        model.SensorDataS.OnYChanged += (_, y) => EnqueueDataSY(syFilterQueue, y);
        model.SensorDataS.OnRChanged += (_, r) => EnqueueData(srFilterQueue, r);
    }

    public static ScreenFilter? instance { get; set; }

    /// <summary>The window of <see cref="ScreenFilterY"/>.</summary>
    public static int filterAverageLength { get; set; } = SFLONGAVERAGE;

    /// <summary>The M unit's Y value held back as a possible spike; NaN when nothing is held.</summary>
    public static float onHoldM { get; set; } = float.NaN;

    /// <summary>The S unit's Y value held back as a possible spike; NaN when nothing is held.</summary>
    public static float onHoldS { get; set; } = float.NaN;

    /// <summary>M unit Y, mm, newest first.</summary>
    public static List<float> myFilterQueue { get; private set; } = [];

    /// <summary>S unit Y, mm, newest first.</summary>
    public static List<float> syFilterQueue { get; private set; } = [];

    /// <summary>M unit angle, degrees, newest first.</summary>
    public static List<float> mrFilterQueue { get; private set; } = [];

    /// <summary>S unit angle, degrees, newest first.</summary>
    public static List<float> srFilterQueue { get; private set; } = [];

    /// <summary>Creates the instance when there is none, subscribed to the model's live readings.</summary>
    public static void Init() => instance ??= new ScreenFilter(Context.GetModel());

    /// <summary>Puts <paramref name="value"/> at the front and drops the oldest values beyond the queue length.</summary>
    public static void EnqueueData(List<float> list, float value)
    {
        list.Enqueue(value);
        while (list.Count > QueueLength)
        {
            list.Dequeue();
        }
    }

    /// <summary>Queues an M unit Y value with the spike hold.</summary>
    public static void EnqueueDataMY(List<float> list, float value)
    {
        var held = onHoldM;
        EnqueueHeld(list, value, ref held);
        onHoldM = held;
    }

    /// <summary>Queues an S unit Y value with the spike hold.</summary>
    public static void EnqueueDataSY(List<float> list, float value)
    {
        var held = onHoldS;
        EnqueueHeld(list, value, ref held);
        onHoldS = held;
    }

    /// <summary>
    /// The mean of the newest valid values (at most <see cref="SFLONGAVERAGE"/>, up to the first NaN)
    /// without their largest and smallest value when there are at least three. NaN when the newest
    /// value is NaN or the list is empty.
    /// </summary>
    public static float GetAverage(List<float> list)
    {
        ArgumentNullException.ThrowIfNull(list);
        return GetAverage(list, 0, list.Count);
    }

    /// <summary>The same average over <paramref name="length"/> values from <paramref name="start"/> on, without copying them.</summary>
    private static float GetAverage(List<float> list, int start, int length)
    {
        if (length <= 0)
        {
            return float.NaN;
        }

        var count = 0;
        int largest = 0, smallest = 0;
        while (count < length && count < SFLONGAVERAGE && !float.IsNaN(list[start + count]))
        {
            if (list[start + count] > list[start + largest])
            {
                largest = count;
            }
            else if (list[start + count] < list[start + smallest])
            {
                smallest = count;
            }

            count++;
        }

        if (count == 0)
        {
            return list[start];
        }

        var sum = 0f;
        var summed = 0;
        for (var i = 0; i < count; i++)
        {
            if (count >= 3 && (i == largest || i == smallest))
            {
                continue;
            }

            sum += list[start + i];
            summed++;
        }

        return sum / summed;
    }

    /// <summary>The robust average of the newest Y values; NaN with fewer than two values.</summary>
    public static float ScreenFilterY(List<float> list)
    {
        if (list.Count < 2)
        {
            return float.NaN;
        }

        var length = Math.Clamp(filterAverageLength, 1, list.Count);
        return GetAverage(list, 0, length);
    }

    /// <summary>
    /// The filtered angle; NaN with fewer than two values. After a jump the queue itself is marked
    /// (a NaN) so that every later average is cut there until the mark leaves the window: a jump over
    /// <see cref="SFUPPERLIMITR"/> leaves only the newest value, one over <see cref="SFLOWERLIMITR"/>
    /// the five newest. A queue too short for the mark is left as it is.
    /// </summary>
    public static float ScreenFilterR(List<float> list)
    {
        if (list.Count < 2)
        {
            return float.NaN;
        }

        var jump = Math.Abs(list[0] - GetAverage(list, 1, list.Count - 1));
        if (jump > SFUPPERLIMITR)
        {
            list[SFSINGLEAVERAGE] = float.NaN;
        }
        else if (jump > SFLOWERLIMITR && list.Count > SFSHORTAVERAGE)
        {
            list[SFSHORTAVERAGE] = float.NaN;
        }

        return GetAverage(list);
    }

    /// <summary>
    /// The spike hold. A value far (more than <see cref="SFLOWERLIMITY"/>) from the newest queued one
    /// is held back; the next value that is near drops it, the next that is far lets both in. At most
    /// one reading is ever held, so a lasting step (even to exactly 0, or across 0) shows after one
    /// reading. A NaN is never far.
    /// </summary>
    private static void EnqueueHeld(List<float> list, float value, ref float held)
    {
        if (list.Count == 0)
        {
            EnqueueData(list, value);
            return;
        }

        var far = Math.Abs(value - list[0]) > SFLOWERLIMITY;
        if (float.IsNaN(held))
        {
            if (far)
            {
                held = value;
            }
            else
            {
                EnqueueData(list, value);
            }

            return;
        }

        if (far)
        {
            EnqueueData(list, held);
        }

        held = float.NaN;
        EnqueueData(list, value);
    }

    private static void Reset()
    {
        instance = null;
        filterAverageLength = SFLONGAVERAGE;
        onHoldM = float.NaN;
        onHoldS = float.NaN;
        myFilterQueue = [];
        syFilterQueue = [];
        mrFilterQueue = [];
        srFilterQueue = [];
    }
}
