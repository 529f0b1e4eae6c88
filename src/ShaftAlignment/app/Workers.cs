namespace ShaftAlignment;

/// <summary>
/// The work the application has under way off the main thread: a list's read, a picture decoded
/// or copied, the report drawn, the session's logins, fetches and sends. Each starts or is handed
/// in here and counts in <see cref="Pending"/> until its task has ended, so one place says whether
/// the frames wait on anything but themselves (a driver that paces frames against real time asks).
/// The count is never reset: it is the tasks still running, whichever scene started them.
/// </summary>
public static class Workers
{
    private static int pending;

    /// <summary>How many tasks started or handed in here have not ended yet.</summary>
    public static int Pending => Volatile.Read(ref pending);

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
        Interlocked.Increment(ref pending);

        // Run where the task ends: an async method that finishes on the main thread is counted until that frame.
        task.ContinueWith(
            static _ => Interlocked.Decrement(ref pending),
            CancellationToken.None,
            TaskContinuationOptions.ExecuteSynchronously,
            TaskScheduler.Default);
        return task;
    }
}
