/*
 * Checks when and how tweens change values: start and completion frames, delays, easing, paths,
 * killing, destroyed targets, failing callbacks and time scaling. Each test creates tweens and
 * then advances a virtual runtime by a fixed number of frames, so results do not depend on real
 * time. A tween reads its start value through the getter when it starts and writes through the
 * setter as frames pass. Tweens are counted and time-scaled through static members of Tween, and
 * the guard captures the log lines that some tests inspect.
 */
namespace Platform.Tests.Animation;

/// <summary>
/// xUnit does not run classes of the same collection in parallel with one another. That matters
/// because Tween.TimeScale, Tween.ActiveCount and Runtime.Current are static.
/// </summary>
[Collection("App")]
public sealed class TweenTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance per test, and field initializers run in order, so every test gets
    /// a fresh runtime before its log guard.
    /// </summary>
    private readonly Runtime runtime = Runtime.CreateVirtual();
    private readonly ErrorLogGuard guard = new();

    public void Dispose() => guard.Dispose();

    private static void Near(Vector3 expected, Vector3 actual, float tolerance = 1e-4f) =>
        Assert.True(Vector3.Approximately(expected, actual, tolerance), $"expected {expected}, got {actual}");

    // Frames at 60 per second; the tween is made before frame 1. A 0.5 s duration is 30 frames.
    [Theory]
    [InlineData(0f, 0f, 1, 1)]
    [InlineData(0.5f, 0f, 1, 30)]
    [InlineData(0.5f, 0.25f, 15, 45)]
    [InlineData(0f, 0.5f, 30, 30)]
    [InlineData(-1f, 0f, 1, 1)]
    [InlineData(float.NaN, float.NaN, 1, 1)]
    public void Start_and_complete_callbacks_run_at_the_pinned_frames(float duration, float delay, long startFrame, long completeFrame)
    {
        // −1 means the callback has not run, since the frames expected here begin at 1.
        long started = -1, completed = -1;
        var starts = 0;
        var completes = 0;
        var value = 0f;
        // With a delay of 0.25 s and a duration of 0.5 s, the start falls on frame 15 and
        // completion on frame 15 + 30 = 45. Negative and NaN times behave as zero, so both
        // callbacks then run in frame 1.
        Tween.FloatTo(
            () => value,
            v => value = v,
            10f,
            duration,
            onStart: () => { started = runtime.FrameCount; starts++; },
            onComplete: () => { completed = runtime.FrameCount; completes++; },
            delay: delay);

        Assert.Equal(0, starts);
        // The ten extra frames would reveal a callback that runs a second time or a tween that
        // never leaves the active list.
        runtime.Step((int)completeFrame + 10);

        Assert.Equal((startFrame, completeFrame), (started, completed));
        Assert.Equal((1, 1), (starts, completes));
        Assert.Equal(10f, value);
        Assert.Equal(0, Tween.ActiveCount);
    }

    [Fact]
    public void A_tween_made_during_a_frame_waits_for_the_next_frame_and_leaves_the_value_alone_until_it_starts()
    {
        var maker = new SceneObject("Maker").AddComponent<TweenMaker>();
        // Frame 1 runs the component's Update, which creates the tween. The tween must not start
        // within that same frame, so the value is still 3.
        runtime.Step();
        var madeIn = maker.MadeInFrame;
        Assert.Equal(1, madeIn);
        Assert.Equal(-1L, maker.StartedInFrame);
        Assert.Equal(3f, maker.Value);

        runtime.Step();
        // The duration is zero, so start and completion both happen in the frame after creation.
        Assert.Equal(madeIn + 1, maker.StartedInFrame);
        Assert.Equal(madeIn + 1, maker.CompletedInFrame);
        Assert.Equal(7f, maker.Value);
    }

    [Fact]
    public void A_delayed_tween_reads_its_start_value_when_it_starts_not_when_it_is_made()
    {
        var value = 0f;
        Tween.FloatTo(() => value, v => value = v, 10f, 1f, delay: 0.5f);
        // This changes the value after the tween is made but before its delay of 30 frames is
        // over.
        value = 4f;

        runtime.Step(29);
        Assert.Equal(4f, value);

        // After 60 frames the tween is 0.5 s into its 1 s, halfway from 4 to 10, which is 7. A
        // start value read at creation would have given 5.
        runtime.Step(31);
        Assert.Equal(7f, value, 2);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_linear_tween_is_halfway_at_half_time_with_or_without_an_explicit_linear_curve(bool explicitCurve)
    {
        var value = 2f;
        // A null curve means linear easing, so both cases reach 2 + 10·0.5 = 7 at frame 30.
        Tween.FloatTo(() => value, v => value = v, 12f, 1f, explicitCurve ? AnimationCurve.Linear(0f, 0f, 1f, 1f) : null);

        runtime.Step(30);

        Assert.Equal(7f, value, 3);
    }

    [Fact]
    public void A_curve_without_keys_eases_linearly_and_an_ease_curve_shapes_the_midway_values()
    {
        var plain = 0f;
        var eased = 0f;
        // An empty curve evaluates to 0 at every time and would pin the value to its start, so the
        // tween has to treat it as linear.
        Tween.FloatTo(() => plain, v => plain = v, 10f, 1f, new AnimationCurve());
        Tween.FloatTo(() => eased, v => eased = v, 10f, 1f, AnimationCurve.EaseInOut(0f, 0f, 1f, 1f));

        runtime.Step(15);

        // At a quarter of the time the linear tween is at 2.5, while the ease curve gives 0.15625
        // · 10 ≈ 1.56, below the limit of 2.
        Assert.Equal(2.5f, plain, 3);
        Assert.True(eased < 2f, $"eased {eased}");
        runtime.Step(45);
        Assert.Equal((10f, 10f), (plain, eased));
    }

    /// <summary>
    /// The last column is the index of the control point where the move must end, or −1 when the
    /// end lies at parameter 0.5, between points. The 150 percent row expects the end to be clamped
    /// to the last point.
    /// </summary>
    public static TheoryData<float, float, PathScale, int> PathEnds => new()
    {
        { 0f, 1f, PathScale.Fraction, 3 },
        { 0f, 100f, PathScale.Percent, 3 },
        { 1f, 0f, PathScale.Fraction, 0 },
        { 100f, 0f, PathScale.Percent, 0 },
        { 0f, 150f, PathScale.Percent, 3 },
        { 0f, 0.5f, PathScale.Fraction, -1 },
    };

    [Theory]
    [MemberData(nameof(PathEnds))]
    public void A_move_along_a_path_ends_on_the_point_its_end_value_names(float from, float to, PathScale scale, int endPoint)
    {
        var path = new SplinePath(new Vector3(0f, 0f, 0f), new Vector3(1f, 0f, 0f), new Vector3(2f, 1f, 0f), new Vector3(3f, 0f, 5f));
        var movable = new SceneObject("Anchor").Transform;
        var completed = 0;

        Tween.MoveAlongPath(movable, path, from, to, 0.5f, onComplete: () => completed++, scale: scale);
        // 30 frames are exactly the 0.5 s duration, so the move must complete on that frame and
        // not one later.
        runtime.Step(30);

        Assert.Equal(1, completed);
        var expected = endPoint >= 0 ? path.controlPoints[endPoint] : path.GetPoint(0.5f);
        Near(expected, movable.position);
    }

    [Fact]
    public void A_move_along_a_path_passes_its_middle_halfway_and_can_face_its_direction_of_travel()
    {
        var path = new SplinePath(new Vector3(0f, 0f, 0f), new Vector3(10f, 0f, 0f));
        var movable = new SceneObject("Flyer").Transform;

        // The move runs from 1 back to 0, so the object must face left, along its travel, and not
        // along the path's own direction.
        Tween.MoveAlongPath(movable, path, 1f, 0f, 1f, orientToPath: true);
        runtime.Step(30);

        Near(new Vector3(5f, 0f, 0f), movable.position, 1e-3f);
        Near(Vector3.left, movable.forward);
    }

    [Fact]
    public void Position_and_size_tweens_reach_their_targets()
    {
        var mover = new SceneObject("Mover").Transform;
        mover.position = new Vector3(1f, 1f, 1f);
        var size = new Vector2(100f, 20f);

        Tween.MoveTo(mover, new Vector3(3f, 1f, -1f), 0.4f);
        Tween.SizeTo(() => size, v => size = v, new Vector2(100f, 124f), 0.4f, AnimationCurve.EaseInOut(0f, 0f, 1f, 1f));
        // 0.4 s are 24 frames, so this is halfway. The ease curve also passes 0.5 there, which
        // gives a height of (20 + 124) / 2 = 72.
        runtime.Step(12);
        Near(new Vector3(2f, 1f, 0f), mover.position, 1e-3f);
        Assert.Equal(72f, size.y, 2);

        runtime.Step(12);
        Near(new Vector3(3f, 1f, -1f), mover.position);
        Assert.Equal(new Vector2(100f, 124f), size);
    }

    [Fact]
    public void A_killed_tween_stops_where_it_is_without_callbacks()
    {
        var value = 0f;
        var completed = false;
        var tween = Tween.FloatTo(() => value, v => value = v, 10f, 1f, onComplete: () => completed = true);
        runtime.Step(15);
        // The value at the moment of the kill is the reference: killing neither jumps to the end
        // nor returns to the start.
        var atKill = value;

        tween.Kill();
        // 60 more frames are well past the planned end, so a tween that was still running would
        // have completed by now.
        runtime.Step(60);

        Assert.Equal(atKill, value);
        Assert.False(completed);
        Assert.True(tween.IsKilled);
        Assert.False(tween.IsActive);
        Assert.Equal(0, Tween.ActiveCount);
    }

    [Fact]
    public void Killing_all_tweens_of_a_target_leaves_the_others_running()
    {
        var a = new SceneObject("A").Transform;
        var b = new SceneObject("B").Transform;
        Tween.MoveTo(a, new Vector3(1f, 0f, 0f), 1f);
        Tween.MoveTo(a, new Vector3(0f, 1f, 0f), 1f);
        Tween.MoveTo(b, new Vector3(1f, 0f, 0f), 1f);

        // KillAll returns how many tweens it ended. No frame has run yet, so object A must still
        // be at the origin afterwards.
        Assert.Equal(2, Tween.KillAll(a));
        runtime.Step(60);

        Near(Vector3.zero, a.position);
        Near(new Vector3(1f, 0f, 0f), b.position);
    }

    [Fact]
    public void A_tween_whose_target_is_destroyed_ends_silently()
    {
        var o = new SceneObject("Ghost");
        var completed = false;
        Tween.MoveTo(o.Transform, new Vector3(5f, 0f, 0f), 1f, onComplete: () => completed = true);
        runtime.Step(10);

        // The target disappears in mid-tween. The tween has to notice this itself, drop out of the
        // active list, skip its completion callback and log nothing.
        SceneObject.Destroy(o);
        runtime.Step(60);

        Assert.False(completed);
        Assert.Equal(0, Tween.ActiveCount);
        Assert.Empty(guard.Capture.Lines(LogLevel.Error));
        Assert.Empty(guard.Capture.Lines(LogLevel.Warning));
    }

    [Fact]
    public void Overlapping_tweens_on_one_value_all_run_and_the_later_one_is_applied_last()
    {
        var value = 0f;
        var completes = 0;
        Tween.FloatTo(() => value, v => value = v, 10f, 0.5f, onComplete: () => completes++);
        // Neither tween replaces the other: both complete at frame 30, and the one created later
        // writes last, which leaves −10.
        Tween.FloatTo(() => value, v => value = v, -10f, 0.5f, onComplete: () => completes++);

        runtime.Step(30);

        Assert.Equal(2, completes);
        Assert.Equal(-10f, value);
    }

    [Fact]
    public void A_failing_callback_is_logged_and_ends_only_its_own_tween()
    {
        // The error is announced to the guard before the step in which the callback throws.
        guard.Expect("InvalidOperationException");
        var other = 0f;
        var dummy = 0f;
        Tween.FloatTo(() => dummy, v => dummy = v, 1f, 0.1f, onStart: () => throw new InvalidOperationException("boom"));
        Tween.FloatTo(() => other, v => other = v, 1f, 0.1f);

        runtime.Step(10);

        Assert.Equal(1f, other);
        // 0.1 s are 6 frames and 10 have run, so a single error line shows that the failed tween
        // was not tried again in later frames.
        Assert.Single(guard.Capture.Lines(LogLevel.Error));
    }

    [Fact]
    public void Time_scaled_tweens_follow_the_time_scale_and_unscaled_ones_do_not()
    {
        var scaled = 0f;
        var unscaled = 0f;
        Tween.TimeScale = 0.5f;
        Tween.FloatTo(() => scaled, v => scaled = v, 1f, 1f);
        Tween.FloatTo(() => unscaled, v => unscaled = v, 1f, 1f, timeScaled: false);

        // In one second of runtime, scaled tweens advance by 1 · 0.5 = 0.5 s, while the unscaled
        // one runs its full second.
        runtime.Step(60);

        Assert.Equal(0.5f, scaled, 3);
        Assert.Equal(1f, unscaled);
    }

    [Fact]
    public void A_tween_started_by_a_completion_callback_runs_from_the_next_frame()
    {
        var value = 0f;
        long secondStart = -1;
        // The first tween completes in frame 1, and its callback creates the second while that
        // frame is being processed. The second must wait for frame 2, which keeps chained
        // zero-length tweens from all running within one frame.
        Tween.FloatTo(() => value, v => value = v, 1f, 0f, onComplete: () =>
            Tween.FloatTo(() => value, v => value = v, 2f, 0f, onStart: () => secondStart = runtime.FrameCount));

        runtime.Step(3);

        Assert.Equal(2, secondStart);
        Assert.Equal(2f, value);
    }

    /// <summary>
    /// Creates a single tween from inside a frame and records the frames in which things happen, so
    /// that the test can compare them.
    /// </summary>
    private sealed class TweenMaker : Component
    {
        public float Value { get; private set; } = 3f;

        /// <summary>
        /// Starts at −1, which also serves as the mark that no tween has been made yet.
        /// </summary>
        public long MadeInFrame { get; private set; } = -1;

        public long StartedInFrame { get; private set; } = -1;

        public long CompletedInFrame { get; private set; } = -1;

        protected internal override void Update()
        {
            // Update runs again in later frames; without this check each of them would start
            // another tween.
            if (MadeInFrame >= 0)
            {
                return;
            }

            // The callbacks capture this runtime and read FrameCount when they run, so they record
            // their own frame and not the one of creation.
            var runtime = Runtime.Current;
            MadeInFrame = runtime.FrameCount;
            Tween.FloatTo(
                () => Value,
                v => Value = v,
                7f,
                0f,
                onStart: () => StartedInFrame = runtime.FrameCount,
                onComplete: () => CompletedInFrame = runtime.FrameCount,
                target: this);
        }
    }
}
