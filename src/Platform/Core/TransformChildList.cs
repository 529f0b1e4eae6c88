namespace Platform;

/// <summary>
/// Moves within an ordered list of children (an object's children, the scene's roots) that cost what
/// they move: an item taken out is looked for from the end, where lists are emptied and stacks are
/// taken from, and an item moved shifts only the items between its old and its new place.
/// </summary>
internal static class ChildList
{
    /// <summary>Takes <paramref name="item"/> out; false when it is not in the list.</summary>
    public static bool Remove<T>(List<T> list, T item)
        where T : class
    {
        for (var i = list.Count - 1; i >= 0; i--)
        {
            if (ReferenceEquals(list[i], item))
            {
                list.RemoveAt(i);
                return true;
            }
        }

        return false;
    }

    /// <summary>
    /// Puts <paramref name="item"/> at <paramref name="index"/>, clamped to the list (as taking it out and
    /// inserting it again would); an item not in the list is inserted there.
    /// </summary>
    public static void Move<T>(List<T> list, T item, int index)
        where T : class
    {
        var from = list.IndexOf(item);
        if (from < 0)
        {
            list.Insert(Math.Clamp(index, 0, list.Count), item);
            return;
        }

        var to = Math.Clamp(index, 0, list.Count - 1);
        for (var i = from; i < to; i++)
        {
            list[i] = list[i + 1];
        }

        for (var i = from; i > to; i--)
        {
            list[i] = list[i - 1];
        }

        list[to] = item;
    }
}
