namespace ShaftAlignment;

/// <summary>The live reading queues: each keeps the 20 newest values, newest first.</summary>
public sealed partial class SampleEnquer
{
    public const int QueueLength = 20;

    public static void EnqueueData<T>(List<T> list, T value)
    {
        list.Enqueue(value);
        if (list.Count > QueueLength)
        {
            list.Dequeue();
        }
    }
}
