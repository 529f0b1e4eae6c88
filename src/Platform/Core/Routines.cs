using System.Collections;

namespace Platform;

/// <summary>Resume a routine once this many seconds of frame time have passed.</summary>
public sealed class WaitForSeconds(double seconds)
{
    public double Seconds { get; } = seconds;
}

/// <summary>Resume a routine at the end of the current frame, after the after-update callbacks.</summary>
public sealed class WaitForEndOfFrame
{
    public static readonly WaitForEndOfFrame Instance = new();
}

/// <summary>Resume a routine on the first frame on which the condition holds.</summary>
public sealed class WaitUntil(Func<bool> condition)
{
    public Func<bool> Condition { get; } = condition;
}

/// <summary>Resume a routine on the first frame on which the condition no longer holds.</summary>
public sealed class WaitWhile(Func<bool> condition)
{
    public Func<bool> Condition { get; } = condition;
}

/// <summary>
/// A running routine. Yield <c>null</c> to wait for the next frame, or one of the wait objects
/// (<see cref="WaitForSeconds"/>, <see cref="WaitForEndOfFrame"/>, <see cref="WaitUntil"/>,
/// <see cref="WaitWhile"/>), another <see cref="Routine"/> to wait for it to end, or an
/// <see cref="IEnumerator"/> to run it as a nested routine and continue when it ends.
/// Every wait but the end-of-frame one lasts at least until the next frame.
/// </summary>
public sealed class Routine
{
    private readonly Stack<IEnumerator> stack = new();

    internal Routine(Component? owner, IEnumerator body)
    {
        Owner = owner;
        stack.Push(body);
    }

    public Component? Owner { get; }

    public bool IsRunning { get; private set; } = true;

    internal object? Wait { get; private set; }

    internal long WaitFrame { get; private set; }

    internal double DueTime { get; private set; }

    public void Stop() => IsRunning = false;

    internal bool IsDue(Runtime runtime, bool endOfFrame)
    {
        if (!IsRunning)
        {
            return false;
        }

        if (Wait is WaitForEndOfFrame)
        {
            return endOfFrame;
        }

        if (endOfFrame || runtime.FrameCount <= WaitFrame)
        {
            return false;
        }

        return Wait switch
        {
            WaitForSeconds => runtime.Time + Runtime.TimeEpsilon >= DueTime,
            WaitUntil until => until.Condition(),
            WaitWhile whileCondition => !whileCondition.Condition(),
            Routine other => !other.IsRunning,
            _ => true,
        };
    }

    /// <summary>Runs up to the next wait; false when the routine has ended.</summary>
    internal bool Advance(Runtime runtime)
    {
        while (IsRunning && stack.Count > 0)
        {
            var top = stack.Peek();
            bool moved;
            try
            {
                moved = top.MoveNext();
            }
            catch (Exception ex)
            {
                Runtime.LogException(ex, Owner);
                IsRunning = false;
                return false;
            }

            if (!moved)
            {
                stack.Pop();
                continue;
            }

            var yielded = top.Current;
            if (yielded is IEnumerator nested)
            {
                stack.Push(nested);
                continue;
            }

            Wait = yielded;
            WaitFrame = runtime.FrameCount;
            DueTime = yielded is WaitForSeconds s ? runtime.Time + s.Seconds : 0;
            return true;
        }

        IsRunning = false;
        return false;
    }
}

/// <summary>Holds the running routines of one runtime and resumes them at their stage of the frame.</summary>
public sealed class RoutineScheduler
{
    private readonly Runtime runtime;
    private readonly List<Routine> running = [];

    internal RoutineScheduler(Runtime runtime) => this.runtime = runtime;

    public int Count => running.Count(r => r.IsRunning);

    public Routine Start(Component? owner, IEnumerator body)
    {
        ArgumentNullException.ThrowIfNull(body);
        var routine = new Routine(owner, body);
        if (owner is not null && !owner.SceneObject.ActiveInHierarchy)
        {
            Log.Warning($"Routine not started: {owner.Name} is inactive.");
            routine.Stop();
            return routine;
        }

        if (routine.Advance(runtime))
        {
            running.Add(routine);
        }

        return routine;
    }

    public void StopAll(Component owner)
    {
        foreach (var r in running)
        {
            if (r.Owner == owner)
            {
                r.Stop();
            }
        }
    }

    internal void Resume(bool endOfFrame)
    {
        foreach (var r in running.ToArray())
        {
            if (r.IsDue(runtime, endOfFrame))
            {
                r.Advance(runtime);
            }
        }

        running.RemoveAll(r => !r.IsRunning);
    }

    internal void Clear()
    {
        foreach (var r in running)
        {
            r.Stop();
        }

        running.Clear();
    }
}
