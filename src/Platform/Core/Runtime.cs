using System.Diagnostics;

namespace Platform;

/// <summary>Something the frame loop advances once per frame at the tween stage.</summary>
public interface IFrameTicker
{
    /// <summary>Advances by one frame; false when finished, so the runtime drops it.</summary>
    bool Tick(double time, float deltaTime);
}

/// <summary>
/// The frame loop. Each frame, in this order: the clock moves (virtual timers fire), the
/// <see cref="FrameStarting"/> hooks (input), the frame-start tickers (the Bluetooth plugin posts the
/// lines that fell due since the last frame), the main-thread queue (plugin lines, timer callbacks,
/// async continuations: what was posted since the last drain), pending starts, per-frame callbacks,
/// routines, tickers (tweens), after-update callbacks, end-of-frame routines, deferred destroys.
/// Delivering at the start, as a device's engine does, lets a reply that arrived during one frame be
/// answered in the next frame's per-frame step. In virtual time every
/// frame is one fixed step and frames run as fast as they are asked for; in real time frames follow
/// the system clock. Frame time and the wall clock come from one source.
/// </summary>
public sealed class Runtime
{
    /// <summary>Slack for comparing frame times, which are sums of binary fractions.</summary>
    public const double TimeEpsilon = 1e-9;

    private static Runtime? current;

    private readonly List<IFrameTicker> tickers = [];
    private readonly List<IFrameTicker> frameStartTickers = [];
    private readonly List<IFrameTicker> tickerSnapshot = [];
    private readonly VirtualClock? virtualClock;
    private readonly long realStart;

    // The first use of the frame loop is the start of a process that runs the application.
    static Runtime() => StartupProfile.Begin();

    private Runtime(bool isVirtual, double step, TimeProvider clock, VirtualClock? virtualClock)
    {
        IsVirtual = isVirtual;
        FixedStep = step;
        Clock = clock;
        this.virtualClock = virtualClock;
        realStart = clock.GetTimestamp();
        World = new World(this);
        Routines = new RoutineScheduler(this);
    }

    /// <summary>The runtime in use; a virtual-time one is made on first use when none was created.</summary>
    public static Runtime Current => current ?? CreateVirtual();

    public static bool HasCurrent => current is not null;

    /// <summary>
    /// Process-wide work at the start of every frame, right after the clock moves and before any
    /// component runs: the input state takes what was given for this frame here.
    /// </summary>
    public static event Action? FrameStarting;

    /// <summary>True in virtual time, where frames are fixed steps driven by the caller.</summary>
    public bool IsVirtual { get; }

    public double FixedStep { get; }

    /// <summary>Seconds of frame time since the runtime began.</summary>
    public double Time { get; private set; }

    /// <summary>Seconds the last frame took.</summary>
    public float DeltaTime { get; private set; }

    public long FrameCount { get; private set; }

    /// <summary>The wall clock (dates, timestamps, timers).</summary>
    public TimeProvider Clock { get; }

    public MainThreadContext MainThread { get; } = new();

    public RoutineScheduler Routines { get; }

    internal World World { get; }

    public IReadOnlyList<SceneObject> Roots => World.Roots;

    public int ComponentCount => World.ComponentCount;

    /// <summary>Makes a virtual-time runtime the current one; the scene of the previous one is gone.</summary>
    public static Runtime CreateVirtual(double step = 1.0 / 60, DateTimeOffset? wallStart = null)
    {
        if (!(step > 0))
        {
            throw new ArgumentOutOfRangeException(nameof(step), "The frame step must be positive.");
        }

        var clock = new VirtualClock(wallStart ?? new DateTimeOffset(2026, 1, 1, 8, 0, 0, TimeSpan.Zero));
        return Install(new Runtime(true, step, clock, clock));
    }

    /// <summary>Makes a real-time runtime the current one, on the given clock (the system clock by default).</summary>
    public static Runtime CreateRealTime(TimeProvider? clock = null) =>
        Install(new Runtime(false, 1.0 / 60, clock ?? TimeProvider.System, null));

    private static Runtime Install(Runtime runtime)
    {
        current?.Shutdown();
        current = runtime;
        return runtime;
    }

    /// <summary>Posts work to the current runtime's main thread; safe from any thread.</summary>
    public static void Post(Action action) => Current.MainThread.Post(action);

    /// <summary>Sets the local time zone of a virtual clock (dates shown to the user).</summary>
    public void SetLocalTimeZone(TimeZoneInfo zone) =>
        (virtualClock ?? throw new InvalidOperationException("Only a virtual clock's zone can be set.")).SetLocalTimeZone(zone);

    public void AddTicker(IFrameTicker ticker) => tickers.Add(ticker ?? throw new ArgumentNullException(nameof(ticker)));

    public void RemoveTicker(IFrameTicker ticker) => tickers.Remove(ticker);

    /// <summary>Adds a ticker advanced at the start of each frame, before the main-thread queue and the per-frame callbacks.</summary>
    public void AddFrameStartTicker(IFrameTicker ticker) =>
        frameStartTickers.Add(ticker ?? throw new ArgumentNullException(nameof(ticker)));

    public void RemoveFrameStartTicker(IFrameTicker ticker) => frameStartTickers.Remove(ticker);

    /// <summary>Runs one frame.</summary>
    public void Step()
    {
        var previous = SynchronizationContext.Current;
        SynchronizationContext.SetSynchronizationContext(MainThread);
        try
        {
            AdvanceClock();
            RunFrameStarting();
            RunTickers(frameStartTickers);
            MainThread.Drain();
            World.RunPendingStarts();
            World.RunUpdates();
            Routines.Resume(endOfFrame: false);
            RunTickers(tickers);
            World.RunAfterUpdates();
            Routines.Resume(endOfFrame: true);
            World.RunDestroys();
        }
        finally
        {
            SynchronizationContext.SetSynchronizationContext(previous);
        }
    }

    public void Step(int frames)
    {
        for (var i = 0; i < frames; i++)
        {
            Step();
        }
    }

    /// <summary>Runs frames until <paramref name="seconds"/> more of frame time have passed.</summary>
    public void RunFor(double seconds)
    {
        var end = Time + seconds;
        while (Time + TimeEpsilon < end)
        {
            Step();
        }
    }

    /// <summary>Runs frames until the condition holds (checked before each frame) or the time is up; true if it held.</summary>
    public bool RunUntil(Func<bool> condition, double maxSeconds)
    {
        ArgumentNullException.ThrowIfNull(condition);
        var end = Time + maxSeconds;
        while (!condition())
        {
            if (Time + TimeEpsilon >= end)
            {
                return false;
            }

            Step();
        }

        return true;
    }

    /// <summary>Real-time loop: runs frames at the device's target frame rate until <paramref name="keepGoing"/> says no.</summary>
    public void RunRealTime(Func<bool> keepGoing, CancellationToken cancel = default)
    {
        ArgumentNullException.ThrowIfNull(keepGoing);
        while (!cancel.IsCancellationRequested && keepGoing())
        {
            var frameStart = Stopwatch.GetTimestamp();
            Step();
            var rate = Device.TargetFrameRate > 0 ? Device.TargetFrameRate : 60;
            var left = TimeSpan.FromSeconds(1.0 / rate) - Stopwatch.GetElapsedTime(frameStart);
            if (left > TimeSpan.Zero)
            {
                Thread.Sleep(left);
            }
        }
    }

    /// <summary>Runs <paramref name="build"/> as a scene load: objects made inside it are created, then started, together.</summary>
    internal void Load(Action build)
    {
        var previous = SynchronizationContext.Current;
        SynchronizationContext.SetSynchronizationContext(MainThread);
        try
        {
            Routines.Clear();
            World.Clear();
            World.BeginLoad();
            try
            {
                build();
            }
            finally
            {
                World.EndLoad();
            }
        }
        finally
        {
            SynchronizationContext.SetSynchronizationContext(previous);
        }
    }

    private void AdvanceClock()
    {
        FrameCount++;
        var before = Time;
        if (virtualClock is not null)
        {
            Time = FrameCount * FixedStep;
            virtualClock.AdvanceTo(TimeSpan.FromTicks((long)Math.Round(Time * TimeSpan.TicksPerSecond)));
        }
        else
        {
            Time = Clock.GetElapsedTime(realStart).TotalSeconds;
        }

        DeltaTime = (float)(Time - before);
    }

    private static void RunFrameStarting()
    {
        try
        {
            FrameStarting?.Invoke();
        }
        catch (Exception ex)
        {
            LogException(ex, null);
        }
    }

    private void RunTickers(List<IFrameTicker> list)
    {
        if (list.Count == 0)
        {
            return;
        }

        // A reused snapshot: tickers added during this stage start next frame, and no frame allocates.
        tickerSnapshot.Clear();
        tickerSnapshot.AddRange(list);
        foreach (var ticker in tickerSnapshot)
        {
            bool keep;
            try
            {
                keep = ticker.Tick(Time, DeltaTime);
            }
            catch (Exception ex)
            {
                LogException(ex, null);
                keep = false;
            }

            if (!keep)
            {
                list.Remove(ticker);
            }
        }
    }

    internal void Invoke(Component component, Action<Component> callback)
    {
        try
        {
            callback(component);
        }
        catch (Exception ex)
        {
            LogException(ex, component);
        }
    }

    /// <summary>An exception in one callback is logged as an error and the frame goes on.</summary>
    internal static void LogException(Exception ex, Component? where)
    {
        var place = where is null ? string.Empty : $" in {where.GetType().Name} on {where.SceneObject?.Name}";
        Log.Error($"{ex.GetType().Name}{place}: {ex.Message}\n{ex.StackTrace}");
    }

    private void Shutdown()
    {
        Routines.Clear();
        tickers.Clear();
        frameStartTickers.Clear();
    }
}

/// <summary>The current runtime's frame clock, for code that only reads the time.</summary>
public static class Time
{
    /// <summary>Seconds of frame time since the runtime began.</summary>
    public static double Elapsed => Runtime.Current.Time;

    public static float DeltaTime => Runtime.Current.DeltaTime;

    public static long FrameCount => Runtime.Current.FrameCount;

    /// <summary>The wall clock of the current runtime.</summary>
    public static TimeProvider Clock => Runtime.Current.Clock;

    public static DateTimeOffset UtcNow => Runtime.Current.Clock.GetUtcNow();

    /// <summary>The device's local date and time.</summary>
    public static DateTime LocalNow => Runtime.Current.Clock.GetLocalNow().DateTime;
}
