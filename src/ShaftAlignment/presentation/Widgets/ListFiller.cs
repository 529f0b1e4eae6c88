using System.Collections;
using System.Diagnostics;
using System.Globalization;
using Platform;

namespace ShaftAlignment;

/// <summary>
/// Fills a list without holding up a frame. <see cref="Fill{T}"/> runs <c>read</c> on a worker in
/// the caller's culture (enumerate folders, read and parse files, sort: touch no scene object
/// there), then, back on the main thread, hands the records one by one to <c>make</c> (which makes
/// the row), as many each frame as fit in <see cref="FrameBudget"/> (at least one, at most
/// <see cref="MaxPerFrame"/>), and calls <c>done</c> after the last. Until then <see cref="IsFilling"/> is true and the status text
/// shows <see cref="FillingText"/>; it is emptied when the fill ends. A new fill, or
/// <see cref="Cancel"/>, ends the one under way: its records are dropped and its <c>done</c> never
/// runs. When <c>read</c> fails, the failure is logged and <c>done</c> runs with no rows made.
/// <code>
/// filler = new ListFiller(this, statusText);
/// filler.Fill(cancel => ReadRecords(cancel), record => AddRow(record), () => list.Sort());
/// </code>
/// </summary>
public sealed class ListFiller
{
    /// <summary>What the status text says while the list fills.</summary>
    public const string FillingText = "Loading…";

    private readonly Component owner;
    private readonly Text? status;
    private Routine? running;

    // Cancels the fill under way (its token source lives with it: a plain source holds nothing to free).
    private Action? cancel;

    /// <param name="owner">Runs the filling routine; it must be active when a fill starts.</param>
    /// <param name="status">Shows <see cref="FillingText"/> while filling (may be none).</param>
    public ListFiller(Component owner, Text? status = null)
    {
        ArgumentNullException.ThrowIfNull(owner);
        this.owner = owner;
        this.status = status;
    }

    /// <summary>Main-thread time each frame may spend making rows.</summary>
    public TimeSpan FrameBudget { get; set; } = TimeSpan.FromMilliseconds(8);

    /// <summary>The most rows made in one frame.</summary>
    public int MaxPerFrame { get; set; } = int.MaxValue;

    /// <summary>True from the start of a fill until its last row is made (its <c>done</c> runs right after).</summary>
    public bool IsFilling { get; private set; }

    /// <summary>Frames that made rows in the last fill (for checks that it was spread out).</summary>
    public int FramesUsed { get; private set; }

    /// <summary>Starts a fill; one under way is cancelled first.</summary>
    public void Fill<T>(Func<CancellationToken, IReadOnlyList<T>> read, Action<T> make, Action? done = null)
    {
        ArgumentNullException.ThrowIfNull(read);
        ArgumentNullException.ThrowIfNull(make);
        Cancel();
        var source = new CancellationTokenSource();
        cancel = source.Cancel;
        IsFilling = true;
        FramesUsed = 0;
        Show(FillingText);
        running = owner.StartRoutine(Run(read, make, done, source.Token));
        if (!running.IsRunning && IsFilling)
        {
            // The owner was inactive: nothing will be made.
            Stop();
        }
    }

    /// <summary>Ends the fill under way, if any; the rows made so far stay.</summary>
    public void Cancel()
    {
        if (!IsFilling)
        {
            return;
        }

        running?.Stop();
        Stop();
    }

    private IEnumerator Run<T>(Func<CancellationToken, IReadOnlyList<T>> read, Action<T> make, Action? done, CancellationToken token)
    {
        // The worker reads in the culture of the main thread (dates and numbers written for the user).
        var culture = CultureInfo.CurrentCulture;
        var uiCulture = CultureInfo.CurrentUICulture;
        var reading = Workers.Run(
            () =>
            {
                CultureInfo.CurrentCulture = culture;
                CultureInfo.CurrentUICulture = uiCulture;
                return read(token);
            },
            token);
        while (!reading.IsCompleted)
        {
            yield return null;
        }

        if (token.IsCancellationRequested)
        {
            yield break;
        }

        IReadOnlyList<T> records = [];
        if (reading.IsCompletedSuccessfully)
        {
            records = reading.Result;
        }
        else if (reading.Exception is { } failure)
        {
            Log.Error("The list could not be read: " + failure.GetBaseException().Message);
        }

        var next = 0;
        while (next < records.Count)
        {
            var start = Stopwatch.GetTimestamp();
            var made = 0;
            do
            {
                var record = records[next++];
                try
                {
                    make(record);
                }
                catch (Exception e)
                {
                    // One bad row is logged; the rest of the list still comes.
                    Log.Error($"A list row could not be made: {e.GetType().Name}: {e.Message}");
                }

                made++;
            }
            while (next < records.Count && made < MaxPerFrame && !token.IsCancellationRequested
                && Stopwatch.GetElapsedTime(start) < FrameBudget);

            if (token.IsCancellationRequested)
            {
                yield break;
            }

            FramesUsed++;
            if (next < records.Count)
            {
                yield return null;
                if (token.IsCancellationRequested)
                {
                    yield break;
                }
            }
        }

        Stop();
        done?.Invoke();
    }

    private void Stop()
    {
        IsFilling = false;
        cancel?.Invoke();
        cancel = null;
        running = null;
        Show(string.Empty);
    }

    private void Show(string text)
    {
        if (status is not null)
        {
            status.Value = text;
            status.SceneObject.SetActive(text.Length > 0);
        }
    }
}
