using System.Collections.Concurrent;

namespace Platform;

/// <summary>
/// The main thread's queue. Anything posted, from any thread, runs on the main thread at the start
/// of the next frame, before the per-frame callbacks; async continuations that start on the main
/// thread come back through it.
/// </summary>
public sealed class MainThreadContext : SynchronizationContext
{
    private readonly ConcurrentQueue<(SendOrPostCallback Callback, object? State)> queue = new();

    public int Pending => queue.Count;

    public override void Post(SendOrPostCallback d, object? state) => queue.Enqueue((d, state));

    public override void Send(SendOrPostCallback d, object? state)
    {
        if (Current == this)
        {
            d(state);
            return;
        }

        throw new NotSupportedException("Send to the main thread is not supported; use Post.");
    }

    public override SynchronizationContext CreateCopy() => this;

    public void Post(Action action)
    {
        ArgumentNullException.ThrowIfNull(action);
        queue.Enqueue((static s => ((Action)s!).Invoke(), action));
    }

    /// <summary>Runs what was queued before the drain began; anything posted meanwhile waits a frame.</summary>
    internal void Drain()
    {
        var count = queue.Count;
        for (var i = 0; i < count && queue.TryDequeue(out var item); i++)
        {
            try
            {
                item.Callback(item.State);
            }
            catch (Exception ex)
            {
                Runtime.LogException(ex, null);
            }
        }
    }
}
