namespace ShaftAlignment;

/// <summary>Lists used as a newest-first queue or as an oldest-first log of bounded length.</summary>
public static class ListExtensions
{
    /// <summary>Inserts <paramref name="item"/> at the front, so the list is newest first.</summary>
    public static void Enqueue<T>(this List<T> list, T item)
    {
        ArgumentNullException.ThrowIfNull(list);
        list.Insert(0, item);
    }

    /// <summary>Removes and returns the last (oldest) element; the default value when the list is empty.</summary>
    public static T? Dequeue<T>(this List<T> list)
    {
        ArgumentNullException.ThrowIfNull(list);
        if (list.Count == 0)
        {
            return default;
        }

        var last = list[^1];
        list.RemoveAt(list.Count - 1);
        return last;
    }

    /// <summary>Appends <paramref name="item"/>, then drops the oldest entries until at most <paramref name="size"/> remain.</summary>
    public static void AddAndTrim<T>(this List<T> list, T item, int size = 20)
    {
        ArgumentNullException.ThrowIfNull(list);
        ArgumentOutOfRangeException.ThrowIfNegative(size);
        list.Add(item);
        if (list.Count > size)
        {
            list.RemoveRange(0, list.Count - size);
        }
    }
}
