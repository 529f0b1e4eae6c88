namespace Platform;

/// <summary>
/// The wall clock of a runtime in virtual time: it stands still between frames and moves with the
/// frame time, so dates, timestamps and timers agree with the frames. Timers fire on the main
/// thread at the start of the frame on which they fall due.
/// </summary>
public sealed class VirtualClock : TimeProvider
{
    private readonly Lock gate = new();
    private readonly List<VirtualTimer> timers = [];
    private readonly DateTimeOffset start;
    private TimeZoneInfo localZone = TimeZoneInfo.Utc;
    private long elapsedTicks;

    public VirtualClock(DateTimeOffset start) => this.start = start;

    public override TimeZoneInfo LocalTimeZone => localZone;

    public override long TimestampFrequency => TimeSpan.TicksPerSecond;

    public void SetLocalTimeZone(TimeZoneInfo zone) => localZone = zone ?? throw new ArgumentNullException(nameof(zone));

    public override DateTimeOffset GetUtcNow() => start + TimeSpan.FromTicks(Interlocked.Read(ref elapsedTicks));

    public override long GetTimestamp() => Interlocked.Read(ref elapsedTicks);

    public override ITimer CreateTimer(TimerCallback callback, object? state, TimeSpan dueTime, TimeSpan period)
    {
        var timer = new VirtualTimer(this, callback, state);
        timer.Change(dueTime, period);
        lock (gate)
        {
            timers.Add(timer);
        }

        return timer;
    }

    /// <summary>Moves the clock to <paramref name="elapsed"/> since start and fires every timer due by then.</summary>
    internal void AdvanceTo(TimeSpan elapsed)
    {
        Interlocked.Exchange(ref elapsedTicks, elapsed.Ticks);
        while (true)
        {
            VirtualTimer? due;
            lock (gate)
            {
                timers.RemoveAll(t => t.Disposed);

                // The earliest due timer, first registered among equals; a plain loop, as this runs every frame.
                due = null;
                foreach (var timer in timers)
                {
                    if (timer.DueAt is { } at && at <= elapsed.Ticks && (due is null || at < due.DueAt))
                    {
                        due = timer;
                    }
                }
            }

            if (due is null)
            {
                return;
            }

            due.Fire();
        }
    }

    private sealed class VirtualTimer(VirtualClock clock, TimerCallback callback, object? state) : ITimer
    {
        public long? DueAt { get; private set; }

        public long Period { get; private set; }

        public bool Disposed { get; private set; }

        public bool Change(TimeSpan dueTime, TimeSpan period)
        {
            if (Disposed)
            {
                return false;
            }

            var now = clock.GetTimestamp();
            DueAt = dueTime == Timeout.InfiniteTimeSpan ? null : now + Math.Max(0, dueTime.Ticks);
            Period = period == Timeout.InfiniteTimeSpan ? 0 : Math.Max(0, period.Ticks);
            return true;
        }

        public void Fire()
        {
            DueAt = Period > 0 ? DueAt + Period : null;
            try
            {
                callback(state);
            }
            catch (Exception ex)
            {
                Runtime.LogException(ex, null);
            }
        }

        public void Dispose() => Disposed = true;

        public ValueTask DisposeAsync()
        {
            Dispose();
            return ValueTask.CompletedTask;
        }
    }
}
