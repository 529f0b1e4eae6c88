namespace Platform;

/// <summary>
/// The listener list shared by the toolkit's events. Listeners run in the order they were added; a
/// listener that throws is logged as an error and the others still run. Adding or removing during
/// an invoke takes effect from the next invoke.
/// </summary>
public abstract class UiEventBase<TListener>
    where TListener : Delegate
{
    private TListener[] listeners = [];

    public int ListenerCount => listeners.Length;

    public void AddListener(TListener listener)
    {
        ArgumentNullException.ThrowIfNull(listener);
        listeners = [.. listeners, listener];
    }

    /// <summary>Removes the first listener equal to <paramref name="listener"/>; nothing when there is none.</summary>
    public void RemoveListener(TListener listener)
    {
        var index = Array.IndexOf(listeners, listener);
        if (index < 0)
        {
            return;
        }

        var next = new TListener[listeners.Length - 1];
        Array.Copy(listeners, 0, next, 0, index);
        Array.Copy(listeners, index + 1, next, index, listeners.Length - index - 1);
        listeners = next;
    }

    public void RemoveAllListeners() => listeners = [];

    /// <summary>The listeners at this moment, for invoking.</summary>
    protected TListener[] Snapshot => listeners;

    /// <summary>Gives <paramref name="copy"/> the same listeners (a copied widget calls the same handlers).</summary>
    protected void CopyTo(UiEventBase<TListener> copy) => copy.listeners = listeners;
}

/// <summary>An event without arguments (a button's click).</summary>
public sealed class UiEvent : UiEventBase<Action>
{
    public void Invoke()
    {
        foreach (var listener in Snapshot)
        {
            try
            {
                listener();
            }
            catch (Exception ex)
            {
                Runtime.LogException(ex, null);
            }
        }
    }

    /// <summary>A new event with the same listeners.</summary>
    public UiEvent Copy()
    {
        var copy = new UiEvent();
        CopyTo(copy);
        return copy;
    }
}

/// <summary>An event with one argument (a toggle's state, a field's text, a scroll position).</summary>
public sealed class UiEvent<T> : UiEventBase<Action<T>>
{
    public void Invoke(T value)
    {
        foreach (var listener in Snapshot)
        {
            try
            {
                listener(value);
            }
            catch (Exception ex)
            {
                Runtime.LogException(ex, null);
            }
        }
    }

    /// <summary>A new event with the same listeners.</summary>
    public UiEvent<T> Copy()
    {
        var copy = new UiEvent<T>();
        CopyTo(copy);
        return copy;
    }
}
