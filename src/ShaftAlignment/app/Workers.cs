using System.Runtime.CompilerServices;
using Platform;

namespace ShaftAlignment;

/// <summary>
/// The work the application has under way off the main thread: a list's read, a picture decoded
/// or copied, the report drawn, the session's logins, fetches and sends. Each starts or is handed
/// in here and counts in <see cref="Pending"/> until its task has ended, so one place says whether
/// the frames wait on anything but themselves (a driver that paces frames against real time asks).
/// Work counts for the frame loop it was started under: once that loop is replaced, its
/// continuations never run, so its work counts no more.
/// </summary>
public static class Workers
{
    private static readonly ConditionalWeakTable<Runtime, Count> Counts = [];

    /// <summary>How many tasks started or handed in here under the current frame loop have not ended yet.</summary>
    public static int Pending => Runtime.HasCurrent && Counts.TryGetValue(Runtime.Current, out var count) ? Volatile.Read(ref count.Value) : 0;

    /// <summary>Runs <paramref name="work"/> on a worker, counted until it ends.</summary>
    public static Task Run(Action work) => Track(Task.Run(work));

    /// <summary>Runs <paramref name="work"/> on a worker, counted until it ends.</summary>
    public static Task<T> Run<T>(Func<T> work) => Track(Task.Run(work));

    /// <summary>Runs <paramref name="work"/> on a worker, counted until it ends (a cancelled start ends it too).</summary>
    public static Task<T> Run<T>(Func<T> work, CancellationToken cancel) => Track(Task.Run(work, cancel));

    /// <summary>Counts <paramref name="task"/> until it ends, however it ends; gives it back.</summary>
    public static TTask Track<TTask>(TTask task)
        where TTask : Task
    {
        ArgumentNullException.ThrowIfNull(task);
        // Without a frame loop nothing waits on it: counted apart, where no one asks.
        var count = Runtime.HasCurrent ? Counts.GetValue(Runtime.Current, static _ => new Count()) : new Count();
        Interlocked.Increment(ref count.Value);

        // Run where the task ends: an async method that finishes on the main thread is counted until that frame.
        task.ContinueWith(
            static (_, state) => Interlocked.Decrement(ref ((Count)state!).Value),
            count,
            CancellationToken.None,
            TaskContinuationOptions.ExecuteSynchronously,
            TaskScheduler.Default);
        return task;
    }

    private sealed class Count
    {
#pragma warning disable SA1401 // Counted with Interlocked, which needs the field.
        public int Value;
#pragma warning restore SA1401
    }
}
