/*
 * Checks that ListFiller reads a list on a worker thread and makes its rows on the main thread, a
 * few a frame. The constructor builds a virtual runtime and a filler that writes to a status text.
 * Tests start a fill and let RunUntil step frames until it ends, with short real pauses so that
 * the worker can run. They then look at the rows, the end callback, the frames used or the pending
 * work.
 */
using Platform;

namespace ShaftAlignment.Tests.Presentation;

[Collection("App")]
public sealed class ListFillerTests : IDisposable
{
    private readonly ErrorLogGuard guard;
    private readonly Runtime runtime;
    private readonly Text status;
    private readonly ListFiller filler;

    public ListFillerTests()
    {
        ResetHooks.RunAll();
        runtime = Runtime.CreateVirtual();
        guard = new ErrorLogGuard();
        var owner = new SceneObject("Owner").AddComponent<Owner>();
        status = new SceneObject("Status").AddComponent<Text>();
        filler = new ListFiller(owner, status) { MaxPerFrame = 3 };
    }

    public void Dispose() => guard.Dispose();

    [Fact]
    public void Rows_come_a_few_a_frame_in_the_read_order_on_the_main_thread_read_in_its_culture_while_the_list_says_it_fills()
    {
        var main = Environment.CurrentManagedThreadId;
        var readOn = -1;
        var culture = System.Globalization.CultureInfo.CurrentCulture;
        System.Globalization.CultureInfo.CurrentCulture = new System.Globalization.CultureInfo("de-DE");
        string? readIn = null;
        var made = new List<int>();
        var threads = new HashSet<int>();
        var finished = 0;
        filler.Fill(
            _ =>
            {
                readOn = Environment.CurrentManagedThreadId;
                readIn = System.Globalization.CultureInfo.CurrentCulture.Name;
                return Enumerable.Range(0, 10).ToList();
            },
            i =>
            {
                made.Add(i);
                threads.Add(Environment.CurrentManagedThreadId);
            },
            () => finished++);

        // Put back right after Fill returns, so a read that starts later sees "de-DE" only if the
        // culture of the Fill call is carried over to it.
        System.Globalization.CultureInfo.CurrentCulture = culture;
        Assert.True(filler.IsFilling);
        Assert.Equal((ListFiller.FillingText, true), (status.Value, status.SceneObject.ActiveSelf));
        var counts = new List<int>();
        Assert.True(RunUntil(() =>
        {
            // RunUntil tests this before each frame, so neighbouring counts lie one frame apart
            // and show how many rows that frame made.
            counts.Add(made.Count);
            return !filler.IsFilling;
        }));

        Assert.Equal(Enumerable.Range(0, 10), made);
        Assert.Equal([main], threads);
        Assert.NotEqual(main, readOn);
        Assert.Equal("de-DE", readIn);
        Assert.Equal(1, finished);
        // Ten rows at three a frame need 3 + 3 + 3 + 1, so at least four frames.
        Assert.True(filler.FramesUsed >= 4, $"{filler.FramesUsed} frames");
        Assert.All(counts.Zip(counts.Skip(1)), p => Assert.InRange(p.Second - p.First, 0, 3));
        Assert.Equal((string.Empty, false), (status.Value, status.SceneObject.ActiveSelf));
    }

    [Fact]
    public void A_new_fill_drops_the_one_under_way_and_only_its_own_end_runs()
    {
        var made = new List<string>();
        var ends = new List<string>();
        // Thirty rows need ten frames or more, so this fill is still under way when its first rows
        // are seen.
        filler.Fill(_ => Enumerable.Range(0, 30).Select(i => "old" + i).ToList(), made.Add, () => ends.Add("old"));
        Assert.True(RunUntil(() => made.Count > 0));

        filler.Fill<string>(_ => ["new"], made.Add, () => ends.Add("new"));
        Assert.True(RunUntil(() => !filler.IsFilling));
        // Twenty more frames would give a surviving old fill time to add rows or to run its end.
        runtime.Step(20);

        Assert.Equal(["new"], ends);
        Assert.Equal("new", made[^1]);
        // One to three old rows and the new one make 2 to 4; going up to 7 leaves room for one
        // more frame of old rows.
        Assert.InRange(made.Count, 2, 7);
    }

    [Fact]
    public void A_failed_read_is_logged_and_ends_the_fill_with_no_rows()
    {
        guard.Expect("The list could not be read: no disk");
        var made = 0;
        var finished = false;
        filler.Fill<int>(_ => throw new IOException("no disk"), _ => made++, () => finished = true);

        Assert.True(RunUntil(() => !filler.IsFilling));
        // The end callback runs after a failed read too, and the status text is cleared.
        Assert.Equal((0, true, string.Empty), (made, finished, status.Value));
    }

    /// <summary>The read is work under way off the main thread until it has ended, however it ends.</summary>
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void The_read_counts_as_work_under_way_until_it_has_ended(bool fails)
    {
        if (fails)
        {
            guard.Expect("The list could not be read: no disk");
        }

        // Other work may already be pending, so the test compares with the count from before and
        // not with zero.
        var before = Workers.Pending;
        using var held = new ManualResetEventSlim();
        filler.Fill(
            cancel =>
            {
                // Holds the read open until Set; the timeout and the cancel token keep the worker
                // from waiting forever if the test stops early.
                held.Wait(TimeSpan.FromSeconds(30), cancel);
                return fails ? throw new IOException("no disk") : new List<int> { 1 };
            },
            _ => { });
        runtime.Step(3);
        Assert.True(Workers.Pending > before, "the held read is not counted");

        held.Set();
        Assert.True(RunUntil(() => !filler.IsFilling));
        Assert.True(Workers.Pending <= before, "the ended read still counts");
    }

    /// <summary>Rows slow to make are spread over frames by the time they take (as the filler measures it), not only by the row cap.</summary>
    [Fact]
    public void Slow_rows_are_spread_over_frames_by_the_frame_budget()
    {
        filler.MaxPerFrame = int.MaxValue;
        filler.FrameBudget = TimeSpan.FromMilliseconds(8);
        var made = 0;

        // Each row takes at least 5 ms of wall time: two pass the budget, so a frame makes two at most; a busy machine only makes fewer.
        filler.Fill(_ => Enumerable.Range(0, 10).ToList(), _ =>
        {
            Thread.Sleep(5);
            made++;
        });

        Assert.True(RunUntil(() => !filler.IsFilling));
        Assert.Equal(10, made);
        // Two rows a frame give five frames and one row a frame gives ten; more than ten would
        // mean a frame that made none.
        Assert.InRange(filler.FramesUsed, 5, 10);
    }

    // Frames until the condition holds, giving the worker real time between them.
    private bool RunUntil(Func<bool> condition)
    {
        // Measured in real time, since the read runs on a real thread. After ten seconds the
        // result is false, so callers must assert it.
        var clock = System.Diagnostics.Stopwatch.StartNew();
        while (!condition())
        {
            if (clock.Elapsed > TimeSpan.FromSeconds(10))
            {
                return false;
            }

            runtime.Step();
            Thread.Sleep(1);
        }

        return true;
    }

    private sealed class Owner : Component
    {
    }
}
