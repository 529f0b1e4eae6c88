/*
 * Checks when component callbacks run: on loading a scene, adding a component, switching objects
 * on and off, destroying them and after an exception. Recorder components write each callback to a
 * shared journal, with the frame number for updates, and the tests compare that journal with the
 * exact expected order. Assigning a new list to Recorder.Ambient has to come before the recorders
 * are added. The error guard fails a test on dispose if an error was logged that the test did not
 * announce with Expect.
 */
namespace Platform.Tests.Core;

[Collection("App")]
public sealed class LifecycleTests : IDisposable
{
    private readonly Runtime runtime = Runtime.CreateVirtual();
    private readonly ErrorLogGuard guard = new();

    public LifecycleTests() => Recorder.NextLabel = "r";

    public void Dispose() => guard.Dispose();

    [Fact]
    public void Loading_a_scene_runs_every_creation_before_any_start_and_honours_the_execution_order()
    {
        var journal = Recorder.Ambient = [];
        EarlyRecorder.Journal = journal;
        string? nameDuringBuild = null;
        SceneManager.Register("lifecycle", () =>
        {
            // The scene already has its new name while it is being built. Components added in here
            // are not created until the builder returns, so both "built" entries come first in the
            // journal. The labels still come out right although NextLabel has changed by then,
            // because they are taken when the component is added.
            nameDuringBuild = SceneManager.ActiveSceneName;
            Recorder.NextLabel = "a";
            new SceneObject("A").AddComponent<Recorder>();
            journal.Add("built a");
            Recorder.NextLabel = "b";
            new SceneObject("B").AddComponent<Recorder>();
            Recorder.NextLabel = "r";
            new SceneObject("C").AddComponent<EarlyRecorder>();
            journal.Add("built all");
        });

        Assert.True(SceneManager.Load("lifecycle"));

        Assert.Equal("lifecycle", nameDuringBuild);
        Assert.Equal("lifecycle", SceneManager.ActiveSceneName);
        // EarlyRecorder is added last but comes first in both phases, which is the execution order
        // at work. Create and enable run as a pair for one recorder before the next, and the
        // starts follow within Load, without a step.
        Assert.Equal(
            ["built a", "built all", "early.create", "a.create", "a.enable", "b.create", "b.enable", "early.start", "a.start", "b.start"],
            journal);
        // The journal is static and would otherwise outlive this test.
        EarlyRecorder.Journal = null;
    }

    [Fact]
    public void Loading_an_unknown_scene_logs_and_keeps_the_current_one()
    {
        // Without this line the guard would fail the test for the logged error.
        guard.Expect("Scene 'nowhere' is not registered.");
        SceneManager.Register("kept", () => new SceneObject("Keep"));
        SceneManager.Load("kept");

        Assert.False(SceneManager.Load("nowhere"));

        Assert.Equal("kept", SceneManager.ActiveSceneName);
        Assert.NotNull(SceneObject.Find("Keep"));
    }

    [Fact]
    public void Loading_runs_the_reset_hooks_and_clears_the_previous_scene()
    {
        var resets = 0;
        ResetHooks.Register("test counter", () => resets++);
        var journal = Recorder.Ambient = [];
        SceneManager.Register("first", () => new SceneObject("Old").AddComponent<Recorder>());
        SceneManager.Register("second", () => new SceneObject("New"));

        SceneManager.Load("first");
        SceneManager.Load("second");

        // The hook runs on both loads, including the first.
        Assert.Equal(2, resets);
        Assert.Null(SceneObject.Find("Old"));
        Assert.NotNull(SceneObject.Find("New"));
        // Start shows that the first load completed. Disable and destroy come from the second load
        // itself, since no frame is run here.
        Assert.Equal(["r.create", "r.enable", "r.start", "r.disable", "r.destroy"], journal);
        // The hook table is static too, so the name is registered again with an action that does
        // nothing.
        ResetHooks.Register("test counter", () => { });
    }

    [Fact]
    public void A_component_added_at_run_time_is_created_at_once_and_started_before_its_next_update()
    {
        var journal = Recorder.Ambient = [];
        Recorder.NextLabel = "host";
        var host = new SceneObject("Host").AddComponent<Recorder>();
        runtime.Step();
        journal.Clear();
        host.OnUpdate = () =>
        {
            // The update callback runs in frames 2 and 3; the check makes sure that just one
            // component is added.
            if (Platform.Time.FrameCount == 2)
            {
                Recorder.NextLabel = "late";
                host.AddComponent<Recorder>();
            }
        };

        runtime.Step(2);

        // In frame 2 the new component is created and enabled in the middle of the host's update,
        // but gets no start, update or after call. Its start opens frame 3, ahead of the host's
        // update.
        Assert.Equal(
            ["host.update@2", "late.create", "late.enable", "host.after@2", "late.start", "host.update@3", "late.update@3", "host.after@3", "late.after@3"],
            journal);
    }

    [Fact]
    public void Disabling_and_deactivating_send_disable_and_stop_updates_and_reactivating_resumes()
    {
        var journal = Recorder.Ambient = [];
        var parent = new SceneObject("Parent");
        var child = new SceneObject("Child");
        child.Transform.SetParent(parent.Transform);
        var r = child.AddComponent<Recorder>();
        runtime.Step();

        parent.SetActive(false);
        runtime.Step();
        Assert.False(child.ActiveInHierarchy);
        Assert.True(child.ActiveSelf);
        parent.SetActive(true);
        r.Enabled = false;
        runtime.Step();
        r.Enabled = true;
        runtime.Step();

        // Frames 2 and 3 leave no update entries: in the first the parent is inactive, in the
        // second the component is disabled. The switches are recorded between the frames, and
        // start appears only once, since resuming does not repeat it.
        Assert.Equal(
            ["r.create", "r.enable", "r.start", "r.update@1", "r.after@1", "r.disable", "r.enable", "r.disable", "r.enable", "r.update@4", "r.after@4"],
            journal);
    }

    [Fact]
    public void A_component_on_an_inactive_object_starts_only_once_the_object_is_activated()
    {
        var journal = Recorder.Ambient = [];
        var o = new SceneObject("Sleeper");
        o.SetActive(false);
        var r = o.AddComponent<Recorder>();
        runtime.Step(2);
        // On an inactive object a component is created but neither enabled nor started, however
        // many frames pass.
        Assert.Equal(["r.create"], journal);

        o.SetActive(true);
        runtime.Step();

        Assert.Equal(["r.create", "r.enable", "r.start", "r.update@3", "r.after@3"], journal);
    }

    [Fact]
    public void Destroy_waits_for_the_end_of_the_frame_and_takes_the_children_along()
    {
        var journal = Recorder.Ambient = [];
        var parent = new SceneObject("Doomed");
        var child = new SceneObject("Kid");
        child.Transform.SetParent(parent.Transform);
        var r = child.AddComponent<Recorder>();
        r.OnUpdate = () =>
        {
            if (Platform.Time.FrameCount == 2)
            {
                SceneObject.Destroy(parent);
            }
        };
        runtime.Step();

        runtime.Step();

        // The five skipped entries are create, enable, start and the two calls of frame 1.
        // Although the destroy is asked for during the update of frame 2, the after call of that
        // frame still runs before disable and destroy.
        Assert.Equal(["r.update@2", "r.after@2", "r.disable", "r.destroy"], journal.Skip(5));
        Assert.True(parent.IsDestroyed);
        Assert.True(child.IsDestroyed);
        Assert.True(r.IsDestroyed);
        Assert.Null(SceneObject.Find("Doomed"));
        Assert.Empty(runtime.Roots);
    }

    [Fact]
    public void Destroying_a_component_removes_only_that_component()
    {
        var o = new SceneObject("Keeper");
        var r = o.AddComponent<Recorder>();
        SceneObject.Destroy(r);
        // The component can still be found until the step ends the frame.
        Assert.Same(r, o.GetComponent<Recorder>());

        runtime.Step();

        Assert.Null(o.GetComponent<Recorder>());
        Assert.False(o.IsDestroyed);
        Assert.True(r.IsDestroyed);
    }

    [Fact]
    public void An_exception_in_one_callback_is_logged_and_the_frame_goes_on()
    {
        guard.Expect("InvalidOperationException in Thrower on Bad: boom");
        // Bad is added before Good, so the recorder's update entry shows that the failure did not
        // stop the components after it.
        new SceneObject("Bad").AddComponent<Thrower>();
        var journal = Recorder.Ambient = [];
        new SceneObject("Good").AddComponent<Recorder>();

        runtime.Step(2);

        Assert.Contains("r.update@2", journal);
        // Two frames give two errors, so the component is called again after it has thrown. The
        // single Expect covers both.
        Assert.Equal(2, guard.Capture.Lines(LogLevel.Error).Count(l => l.Contains("boom", StringComparison.Ordinal)));
    }

    [Fact]
    public void The_error_guard_fails_on_an_error_it_was_not_told_to_expect()
    {
        // This is for the outer guard, which is disposed after the test and would fail on the same
        // error. The inner guard is told nothing and has to throw.
        guard.Expect("surprise");
        var inner = new ErrorLogGuard();
        Log.Error("surprise");
        var ex = Assert.Throws<InvalidOperationException>(inner.Dispose);
        Assert.Contains("surprise", ex.Message, StringComparison.Ordinal);
    }
}
