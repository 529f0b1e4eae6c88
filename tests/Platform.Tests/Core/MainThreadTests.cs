/*
 * Drives a virtual Runtime by hand to pin down when and on which thread queued work runs. Work
 * reaches the frame loop through Runtime.Post, an awaited task or a timer on the runtime's clock,
 * and takes effect when the test calls Step, RunFor or RunUntil. The callbacks note the thread id
 * or frame number, which the test compares after stepping. FrameWatcher adds a per-frame callback,
 * so that posted work can be ordered against updates.
 */
namespace Platform.Tests.Core;

/// <summary>
/// Runtime.Post is static, so tests share process-wide state; xUnit runs classes of one collection
/// one after another, not in parallel.
/// </summary>
[Collection("App")]
public sealed class MainThreadTests : IDisposable
{
    private readonly Runtime runtime = Runtime.CreateVirtual();
    private readonly ErrorLogGuard guard = new();

    public void Dispose() => guard.Dispose();

    [Fact]
    public void Work_posted_from_another_thread_runs_on_the_main_thread_in_the_next_frame()
    {
        var mainThread = Environment.CurrentManagedThreadId;
        int? ranOn = null;
        long? ranInFrame = null;
        var thread = new Thread(() => Runtime.Post(() =>
        {
            ranOn = Environment.CurrentManagedThreadId;
            ranInFrame = runtime.FrameCount;
        }));
        thread.Start();
        thread.Join();
        // Join proves the post has already happened, so null here means the work was queued rather
        // than run on the posting thread.
        Assert.Null(ranOn);

        runtime.Step();

        Assert.Equal(mainThread, ranOn);
        Assert.Equal(1, ranInFrame);
    }

    [Fact]
    public void Work_posted_between_frames_runs_at_the_start_of_the_next_frame_before_the_per_frame_callbacks()
    {
        var order = new List<string>();
        var o = new SceneObject("Watcher").AddComponent<FrameWatcher>();
        o.Seen = order;
        runtime.Step();
        // Drops what frame 1 recorded, leaving the list to frame 2.
        order.Clear();

        Runtime.Post(() => order.Add("posted " + runtime.FrameCount));
        runtime.Step();

        Assert.Equal(["posted 2", "update 2"], order);
    }

    [Fact]
    public void Work_posted_while_the_queue_drains_waits_for_the_next_frame()
    {
        var order = new List<long>();
        Runtime.Post(() =>
        {
            order.Add(runtime.FrameCount);
            // Queued during the drain of frame 1, so it must record 2; a drain that looped until
            // the queue was empty would give 1, 1.
            Runtime.Post(() => order.Add(runtime.FrameCount));
        });

        runtime.Step(2);

        Assert.Equal([1, 2], order);
    }

    [Fact]
    public void An_async_continuation_started_in_a_callback_comes_back_on_the_main_thread()
    {
        var mainThread = Environment.CurrentManagedThreadId;
        var done = new TaskCompletionSource();
        int? continuedOn = null;
        var o = new SceneObject("Async").AddComponent<AsyncStarter>();
        o.Body = async () =>
        {
            await done.Task;
            continuedOn = Environment.CurrentManagedThreadId;
        };
        runtime.Step();

        var other = new Thread(() => done.SetResult());
        other.Start();
        other.Join();
        // The task is complete by now, yet its continuation has not run on the completing thread;
        // it waits for the next Step.
        Assert.Null(continuedOn);
        runtime.Step();

        Assert.Equal(mainThread, continuedOn);
    }

    [Fact]
    public void The_virtual_wall_clock_moves_with_the_frames_and_its_timers_fire_on_the_main_thread()
    {
        var start = runtime.Clock.GetUtcNow();
        var fired = new List<long>();
        using var timer = runtime.Clock.CreateTimer(_ => fired.Add(runtime.FrameCount), null, TimeSpan.FromSeconds(2), Timeout.InfiniteTimeSpan);

        runtime.RunFor(3);

        Assert.Equal(TimeSpan.FromSeconds(3), runtime.Clock.GetUtcNow() - start);
        // At 60 frames per second the 2 s timer comes due at frame 2 × 60 = 120, and the infinite
        // period keeps it from firing again.
        Assert.Equal([120], fired);
        Assert.Equal(3.0, Platform.Time.Elapsed, 9);
    }

    [Fact]
    public void RunUntil_stops_when_the_condition_holds_or_the_time_is_up()
    {
        Assert.True(runtime.RunUntil(() => runtime.FrameCount >= 10, 1));
        Assert.Equal(10, runtime.FrameCount);
        Assert.False(runtime.RunUntil(() => false, 0.5));
        // The failed wait still advances time: 0.5 s is 30 frames on top of the 10 already run.
        Assert.Equal(40, runtime.FrameCount);
    }

    private sealed class AsyncStarter : Component
    {
        public Func<Task>? Body { get; set; }

        protected internal override void Start() => _ = Body!();
    }
}

internal sealed class FrameWatcher : Component
{
    public List<string>? Seen { get; set; }

    protected internal override void Update() => Seen?.Add("update " + Time.FrameCount.ToString(System.Globalization.CultureInfo.InvariantCulture));
}
