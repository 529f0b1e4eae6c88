/*
 * Checks when routines begin, resume and end, relative to the frames and component callbacks of a
 * virtual Runtime. The constructor adds a Recorder as the owner and runs one frame, so test bodies
 * start at frame 1 with an empty journal. Routines and the owner's callbacks write to that same
 * journal, which makes its order the evidence for scheduling. Mark logs both sides of a single
 * wait, while Forever supplies a routine that ends only when something stops it.
 */
using System.Collections;

namespace Platform.Tests.Core;

[Collection("App")]
public sealed class RoutineTests : IDisposable
{
    private readonly Runtime runtime = Runtime.CreateVirtual();
    private readonly ErrorLogGuard guard = new();
    /// <summary>
    /// Also sets the static Recorder.Ambient. Field initialisers run before the constructor body,
    /// so the owner created there picks up this list as its Journal.
    /// </summary>
    private readonly List<string> journal = Recorder.Ambient = [];
    private readonly Recorder owner;

    public RoutineTests()
    {
        Recorder.NextLabel = "r";
        owner = new SceneObject("Owner").AddComponent<Recorder>();
        // Uses up the owner's create, enable and start callbacks and brings the count to frame 1
        // (t = 1/60 s), the base for the frame numbers expected below.
        runtime.Step();
        journal.Clear();
    }

    public void Dispose() => guard.Dispose();

    private IEnumerator Mark(string text, object? wait)
    {
        journal.Add($"{text} begins @{runtime.FrameCount}");
        yield return wait;
        journal.Add($"{text} resumes @{runtime.FrameCount} t={runtime.Time:0.000}");
    }

    [Fact]
    public void A_half_second_wait_resumes_on_the_first_frame_at_or_after_half_a_second()
    {
        var startTime = runtime.Time;
        owner.StartRoutine(Mark("wait", new WaitForSeconds(0.5)));

        runtime.RunFor(1);

        // 60 frames per second: 0.5 s after frame 1 is frame 31.
        Assert.Equal(["wait begins @1", "wait resumes @31 t=0.517"], journal.Where(l => l.StartsWith("wait", StringComparison.Ordinal)));
        Assert.Equal(1.0 / 60, startTime, 12);
    }

    [Fact]
    public void A_wait_that_falls_between_frames_resumes_on_the_frame_after_it()
    {
        owner.StartRoutine(Mark("wait", new WaitForSeconds(0.01)));

        // The wait is due at 0.0167 + 0.01 = 0.0267 s, between frame 1 (0.0167) and frame 2
        // (0.0333), so it resumes at frame 2.
        runtime.Step(2);

        Assert.Equal(["wait begins @1", "wait resumes @2 t=0.033"], journal.Where(l => l.StartsWith("wait", StringComparison.Ordinal)));
    }

    [Fact]
    public void A_routine_runs_at_once_up_to_its_first_wait_and_a_null_wait_lasts_one_frame()
    {
        owner.StartRoutine(Mark("next", null));
        Assert.Equal(["next begins @1"], journal);

        runtime.Step();

        // A resumed null wait falls between the owner's Update and AfterUpdate of the next frame.
        Assert.Equal(["next begins @1", "r.update@2", "next resumes @2 t=0.033", "r.after@2"], journal);
    }

    [Fact]
    public void End_of_frame_waits_resume_after_the_after_update_callbacks_of_the_same_frame()
    {
        owner.OnUpdate = () =>
        {
            // Starting the routine from inside Update of frame 2 puts its end-of-frame wait in the
            // same frame, ahead of AfterUpdate.
            if (runtime.FrameCount == 2)
            {
                owner.StartRoutine(Mark("eof", WaitForEndOfFrame.Instance));
            }
        };

        runtime.Step();

        Assert.Equal(["r.update@2", "eof begins @2", "r.after@2", "eof resumes @2 t=0.033"], journal);
    }

    [Fact]
    public void Conditions_nested_routines_and_other_routines_can_be_waited_for()
    {
        var go = false;
        IEnumerator Inner()
        {
            journal.Add("inner");
            yield return null;
            journal.Add("inner done");
        }

        IEnumerator Outer()
        {
            yield return new WaitUntil(() => go);
            journal.Add("go seen");
            yield return Inner();
            journal.Add("after inner");
        }

        var outer = owner.StartRoutine(Outer());
        // Waits on the handle of a routine already running, whereas Outer yields a bare enumerator
        // that runs nested inside it.
        IEnumerator Follower()
        {
            yield return outer;
            journal.Add("follower");
        }

        owner.StartRoutine(Follower());
        owner.OnUpdate = null;
        runtime.Step(3);
        // Three frames with the condition false must not let Outer past its WaitUntil.
        Assert.DoesNotContain("go seen", journal);
        go = true;
        runtime.Step(3);

        Assert.Equal(["go seen", "inner", "inner done", "after inner", "follower"], journal.Where(l => !l.StartsWith("r.", StringComparison.Ordinal)));
        Assert.False(outer.IsRunning);
    }

    [Fact]
    public void Routines_stop_when_the_owner_is_deactivated_or_destroyed_but_not_when_only_disabled()
    {
        var other = new SceneObject("Other").AddComponent<Recorder>();
        var a = owner.StartRoutine(Forever("a"));
        var b = other.StartRoutine(Forever("b"));
        // Disabling the component leaves its routine running; deactivating the scene object below
        // is what ends it.
        owner.Enabled = false;
        runtime.Step();
        Assert.True(a.IsRunning);

        owner.SceneObject.SetActive(false);
        SceneObject.Destroy(other.SceneObject);
        runtime.Step();

        Assert.False(a.IsRunning);
        Assert.False(b.IsRunning);
        // Stopped routines must also leave the scheduler, not just report that they no longer run.
        Assert.Equal(0, runtime.Routines.Count);
    }

    [Fact]
    public void Stop_ends_one_routine_and_an_exception_ends_only_its_own()
    {
        // Registers the error the failing routine will log; the text names the exception type,
        // component, object and message.
        guard.Expect("InvalidOperationException in Recorder on Owner: bad step");
        IEnumerator Bad()
        {
            // Yielding first moves the throw into a later Step, where the scheduler rather than
            // the StartRoutine call meets it.
            yield return null;
            throw new InvalidOperationException("bad step");
        }

        var bad = owner.StartRoutine(Bad());
        var stopped = owner.StartRoutine(Forever("stopped"));
        var kept = owner.StartRoutine(Forever("kept"));
        Component.StopRoutine(stopped);
        runtime.Step(2);

        Assert.False(bad.IsRunning);
        Assert.False(stopped.IsRunning);
        Assert.True(kept.IsRunning);
    }

    private IEnumerator Forever(string name)
    {
        while (true)
        {
            journal.Add(name);
            yield return null;
        }
    }
}
