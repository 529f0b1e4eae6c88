using Platform;
using Platform.Testing;

namespace Simulation;

/// <summary>
/// The scripted technician: acts on the phone only from outside — taps widgets by name, types on
/// the numpads and keyboards, turns the shafts and moves the machine — and reads what the screens
/// show. The host's road and the end-to-end tests use this one technician. Each step of the road
/// lives in its own part of this class.
/// </summary>
public sealed partial class Technician
{
    /// <summary>How long a technician waits for a screen to react before giving up.</summary>
    public const double DefaultPatience = 10.0;

    public Technician(Runtime runtime, MachineTrain train, UiDriver? ui = null)
    {
        Runtime = runtime ?? throw new ArgumentNullException(nameof(runtime));
        Train = train ?? throw new ArgumentNullException(nameof(train));
        Ui = ui ?? new UiDriver();
    }

    public Runtime Runtime { get; }

    /// <summary>The machine train the units are clamped on.</summary>
    public MachineTrain Train { get; }

    public UiDriver Ui { get; }

    /// <summary>Called after each step the technician takes (the host writes a picture of the screen here).</summary>
    public Action<string>? StepTaken { get; set; }

    /// <summary>Lets <paramref name="seconds"/> of time pass.</summary>
    public void Wait(double seconds) => Runtime.RunFor(seconds);

    /// <summary>Waits until <paramref name="condition"/> holds; false when it did not within <paramref name="seconds"/>.</summary>
    public bool WaitUntil(Func<bool> condition, double seconds = DefaultPatience) => Runtime.RunUntil(condition, seconds);

    /// <summary>
    /// Virtual seconds per real second while waiting for a worker: frames run no faster than this,
    /// so the application's timed waits (in frame time) and the worker (a server's answer, files
    /// read or written off the main thread, in real time) meet.
    /// </summary>
    public double ServerPace { get; set; } = 1.0;

    /// <summary>
    /// Frame time that each wait for a worker takes (0: a wait ends once its condition holds). A
    /// wait whose condition holds sooner runs on to the end of it: how many frames run, and so
    /// everything that moves per frame after the wait, then does not depend on how fast the worker
    /// was. Those frames are paced only while <see cref="WorkPending"/> says work still runs (a send
    /// after a sync, which the screen does not show); the rest run as fast as virtual time allows.
    /// </summary>
    public double WorkerAllowance { get; set; }

    /// <summary>
    /// True while the application has work under way off the main thread. None: not known, so every
    /// frame of a wait is paced to the end of its allowance.
    /// </summary>
    public Func<bool>? WorkPending { get; set; }

    /// <summary>How a paced frame lets real time pass for the worker: a sleep (a test counts it instead).</summary>
    public Action<TimeSpan> Pause { get; set; } = Thread.Sleep;

    /// <summary>Waits for a worker whose condition held only after <see cref="WorkerAllowance"/>: the frames after them depended on its speed.</summary>
    public int WorkerWaitsOverrun { get; private set; }

    /// <summary>
    /// Waits for a worker: runs frames until the condition holds and <see cref="WorkerAllowance"/>
    /// has passed since the start of the wait; false when the condition did not hold within
    /// <paramref name="seconds"/> of frame time. Frames run no faster than <see cref="ServerPace"/>
    /// until the condition holds, and after that only while <see cref="WorkPending"/> holds: once
    /// the work has ended, nothing in the frames depends on real time any more.
    /// </summary>
    public bool WaitForServer(Func<bool> condition, double seconds = DefaultPatience)
    {
        ArgumentNullException.ThrowIfNull(condition);
        var start = Runtime.Time;
        var frame = TimeSpan.FromSeconds(Runtime.FixedStep / Math.Max(0.01, ServerPace));
        var held = false;
        while (true)
        {
            if (!held && condition())
            {
                held = true;
                if (WorkerAllowance > 0 && Runtime.Time > start + WorkerAllowance + Runtime.TimeEpsilon)
                {
                    WorkerWaitsOverrun++;
                }
            }

            if (held && Runtime.Time + Runtime.TimeEpsilon >= start + WorkerAllowance)
            {
                return true;
            }

            if (!held && Runtime.Time >= start + seconds)
            {
                return false;
            }

            Runtime.Step();
            if (Runtime.IsVirtual && (!held || WorkPending?.Invoke() != false))
            {
                Pause(frame);
            }
        }
    }

    /// <summary>Taps a widget and lets one frame pass, as a finger would.</summary>
    public void Tap(string pathOrName)
    {
        Ui.Tap(pathOrName);
        Runtime.Step();
    }

    /// <summary>Scrolls the list that holds the widget until it shows, then taps it.</summary>
    public void TapInList(string pathOrName)
    {
        Ui.ScrollIntoView(pathOrName);
        Tap(pathOrName);
    }

    /// <summary>What the widget at <paramref name="path"/> reads.</summary>
    public string Read(string path) => Ui.TextOf(path);

    public bool Sees(string path) => Ui.IsVisible(path);

    /// <summary>True when a text the technician sees reads <paramref name="words"/> exactly.</summary>
    public bool SeesText(string words) =>
        Runtime.Roots.Any(root => root.GetComponentsInChildren<Text>().Any(text => text.Value == words && Ui.IsVisible(text.SceneObject)));

    /// <summary>Reports a finished step by name.</summary>
    public void Done(string step) => StepTaken?.Invoke(step);

    /// <summary>Turns both shafts to <paramref name="angle"/> degrees over <paramref name="seconds"/>, in even steps per frame.</summary>
    public void TurnShaftsTo(double angle, double seconds = 1.0)
    {
        var start = Train.ShaftAngle;
        var frames = Math.Max(1, (int)Math.Round(seconds / Runtime.FixedStep));
        for (var i = 1; i <= frames; i++)
        {
            Train.TurnShaftsTo(start + ((angle - start) * i / frames));
            Runtime.Step();
        }
    }
}
