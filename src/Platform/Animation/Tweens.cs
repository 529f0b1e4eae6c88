using System.Runtime.CompilerServices;

namespace Platform;

/// <summary>The scale the from/to values of a movement along a path are given on.</summary>
public enum PathScale
{
    /// <summary>0 is the path's first control point, 1 its last (<see cref="SplinePath.GetPoint"/>).</summary>
    Fraction,

    /// <summary>0 is the path's first control point, 100 its last (<see cref="SplinePath.GetPointPercent"/>).</summary>
    Percent,
}

/// <summary>
/// A change of a value over time, advanced by the frame loop at its tween stage (after routines, before the
/// after-update callbacks). Timing, fixed for every tween:
/// <list type="bullet">
/// <item>A tween does nothing in the frame it is made in. Its first update is the next frame's tween stage;
/// each update adds the frame's delta time (times <see cref="TimeScale"/> when time-scaled) to its clock.</item>
/// <item>It starts on the first update at which its clock has reached <see cref="Delay"/> (so the first update when
/// there is no delay): it reads its start value then and runs <see cref="OnStart"/>, then applies its value in the
/// same update.</item>
/// <item>It completes on the first update at which the time since its start has reached <see cref="Duration"/>: the
/// end value is applied and <see cref="OnComplete"/> runs, in that update. A duration of 0 therefore starts and
/// completes in one update.</item>
/// <item>The value is from + (to − from) × ease(time since start ÷ duration), where ease is <see cref="Curve"/>;
/// a missing curve, or one without keys, is linear.</item>
/// <item>A killed tween stops where it is, without callbacks; a tween whose <see cref="Target"/> was destroyed ends
/// the same way, silently. Several tweens may act on one value; each applies its own in turn.</item>
/// <item>An exception in a tween or its callbacks is logged as an error and ends that tween only.</item>
/// </list>
/// A negative or NaN duration or delay counts as 0.
/// </summary>
public abstract class Tween
{
    private double clock;

    protected Tween(float duration, Component? target)
    {
        Duration = float.IsFinite(duration) && duration > 0f ? duration : 0f;
        Target = target;
    }

    public float Duration { get; }

    /// <summary>Seconds between the first update and the start.</summary>
    public float Delay
    {
        get;
        set => field = float.IsFinite(value) && value > 0f ? value : 0f;
    }

    /// <summary>The easing over the fraction 0..1 of the duration; none (or no keys) is linear.</summary>
    public AnimationCurve? Curve { get; set; }

    public Action? OnStart { get; set; }

    public Action? OnComplete { get; set; }

    /// <summary>True: advances by the frame time times <see cref="TimeScale"/>; false: by the frame time alone.</summary>
    public bool TimeScaled { get; set; } = true;

    /// <summary>The component whose destruction (or its object's) ends the tween; none for a free tween.</summary>
    public Component? Target { get; }

    public bool IsStarted { get; private set; }

    public bool IsComplete { get; private set; }

    public bool IsKilled { get; private set; }

    /// <summary>Neither complete nor killed.</summary>
    public bool IsActive => !IsComplete && !IsKilled;

    /// <summary>Seconds since the start (0 before it).</summary>
    public float Elapsed => (float)Math.Max(0.0, clock - Delay);

    /// <summary>
    /// The speed of time-scaled tweens of the current runtime (1 unless set; negative or NaN counts as 0).
    /// </summary>
    public static float TimeScale
    {
        get => TweenRunner.For(Runtime.Current).TimeScale;
        set => TweenRunner.For(Runtime.Current).TimeScale = float.IsFinite(value) && value > 0f ? value : 0f;
    }

    /// <summary>How many tweens of the current runtime are waiting or running.</summary>
    public static int ActiveCount => TweenRunner.For(Runtime.Current).ActiveCount;

    internal long CreatedFrame { get; set; }

    /// <summary>Stops the tween where it is; no callback runs.</summary>
    public void Kill() => IsKilled = true;

    /// <summary>Kills every tween of the current runtime whose target is <paramref name="target"/>; gives how many.</summary>
    public static int KillAll(Component target)
    {
        ArgumentNullException.ThrowIfNull(target);
        return TweenRunner.For(Runtime.Current).KillAll(target);
    }

    /// <summary>Tweens the value behind <paramref name="getter"/>/<paramref name="setter"/> to <paramref name="to"/>.</summary>
    public static Tween FloatTo(
        Func<float> getter, Action<float> setter, float to, float duration, AnimationCurve? curve = null,
        Action? onStart = null, Action? onComplete = null, float delay = 0f, bool timeScaled = true, Component? target = null)
    {
        ArgumentNullException.ThrowIfNull(getter);
        ArgumentNullException.ThrowIfNull(setter);
        return Schedule(new ValueTween<float>(getter, setter, to, LerpFloat, duration, target), curve, onStart, onComplete, delay, timeScaled);
    }

    /// <summary>
    /// Tweens a size (for example a rectangle's width and height) to <paramref name="to"/>; the getter and setter
    /// connect it to whatever holds the size.
    /// </summary>
    public static Tween SizeTo(
        Func<Vector2> getter, Action<Vector2> setter, Vector2 to, float duration, AnimationCurve? curve = null,
        Action? onStart = null, Action? onComplete = null, float delay = 0f, bool timeScaled = true, Component? target = null)
    {
        ArgumentNullException.ThrowIfNull(getter);
        ArgumentNullException.ThrowIfNull(setter);
        return Schedule(new ValueTween<Vector2>(getter, setter, to, LerpVector2, duration, target), curve, onStart, onComplete, delay, timeScaled);
    }

    /// <summary>Moves <paramref name="transform"/> in a straight line to <paramref name="to"/> (world position, or local with <paramref name="local"/>).</summary>
    public static Tween MoveTo(
        Transform transform, Vector3 to, float duration, AnimationCurve? curve = null,
        Action? onStart = null, Action? onComplete = null, float delay = 0f, bool timeScaled = true, bool local = false)
    {
        ArgumentNullException.ThrowIfNull(transform);
        var tween = local
            ? new ValueTween<Vector3>(() => transform.localPosition, v => transform.localPosition = v, to, LerpVector3, duration, transform)
            : new ValueTween<Vector3>(() => transform.position, v => transform.position = v, to, LerpVector3, duration, transform);
        return Schedule(tween, curve, onStart, onComplete, delay, timeScaled);
    }

    /// <summary>
    /// Moves <paramref name="transform"/> (its world position) along <paramref name="path"/> from <paramref name="from"/> to
    /// <paramref name="to"/> on the given <paramref name="scale"/>; values outside the scale stop at the path's ends.
    /// With <paramref name="orientToPath"/> the object also turns to face its direction of travel.
    /// </summary>
    public static Tween MoveAlongPath(
        Transform transform, SplinePath path, float from, float to, float duration, AnimationCurve? curve = null,
        Action? onStart = null, Action? onComplete = null, bool timeScaled = true, bool orientToPath = false, float delay = 0f,
        PathScale scale = PathScale.Fraction)
    {
        ArgumentNullException.ThrowIfNull(transform);
        ArgumentNullException.ThrowIfNull(path);
        var divisor = scale == PathScale.Percent ? 100f : 1f;
        return Schedule(new PathTween(transform, path, from / divisor, to / divisor, orientToPath, duration), curve, onStart, onComplete, delay, timeScaled);
    }

    private static Tween Schedule(Tween tween, AnimationCurve? curve, Action? onStart, Action? onComplete, float delay, bool timeScaled)
    {
        tween.Curve = curve;
        tween.OnStart = onStart;
        tween.OnComplete = onComplete;
        tween.Delay = delay;
        tween.TimeScaled = timeScaled;
        TweenRunner.For(Runtime.Current).Add(tween);
        return tween;
    }

    /// <summary>Reads the start value; called once, when the tween starts.</summary>
    protected abstract void Begin();

    /// <summary>Applies the value at the eased fraction (0 at the start, 1 at the end; a curve may go beyond).</summary>
    protected abstract void Apply(float eased);

    /// <summary>One update; false when the tween has finished (complete, killed or its target gone).</summary>
    internal bool Step(float deltaTime, float timeScale)
    {
        if (IsKilled || IsComplete)
        {
            return false;
        }

        if (Target is { IsDestroyed: true })
        {
            IsKilled = true;
            return false;
        }

        clock += TimeScaled ? deltaTime * (double)timeScale : deltaTime;
        if (!IsStarted)
        {
            if (clock + Runtime.TimeEpsilon < Delay)
            {
                return true;
            }

            IsStarted = true;
            Begin();
            OnStart?.Invoke();
            if (IsKilled)
            {
                return false;
            }
        }

        var sinceStart = clock - Delay;
        var done = Duration <= 0f || sinceStart + Runtime.TimeEpsilon >= Duration;
        var fraction = done ? 1f : (float)(sinceStart / Duration);
        Apply(Curve is { length: > 0 } curve ? curve.Evaluate(fraction) : fraction);
        if (!done || IsKilled)
        {
            return !IsKilled;
        }

        IsComplete = true;
        OnComplete?.Invoke();
        return false;
    }

    internal void MarkKilled() => IsKilled = true;

    private static readonly Func<float, float, float, float> LerpFloat = static (a, b, t) => a + ((b - a) * t);
    private static readonly Func<Vector2, Vector2, float, Vector2> LerpVector2 = static (a, b, t) => Vector2.LerpUnclamped(a, b, t);
    private static readonly Func<Vector3, Vector3, float, Vector3> LerpVector3 = static (a, b, t) => Vector3.LerpUnclamped(a, b, t);

    private sealed class ValueTween<T>(Func<T> getter, Action<T> setter, T to, Func<T, T, float, T> lerp, float duration, Component? target)
        : Tween(duration, target)
    {
        private T from = default!;

        protected override void Begin() => from = getter();

        protected override void Apply(float eased) => setter(lerp(from, to, eased));
    }

    private sealed class PathTween(Transform transform, SplinePath path, float from, float to, bool orient, float duration)
        : Tween(duration, transform)
    {
        protected override void Begin()
        {
        }

        protected override void Apply(float eased)
        {
            var t = from + ((to - from) * eased);
            transform.position = path.GetPoint(t);
            if (orient)
            {
                var direction = path.GetDirection(t) * (to < from ? -1f : 1f);
                if (direction.sqrMagnitude > 0f)
                {
                    transform.rotation = Quaternion.LookRotation(direction);
                }
            }
        }
    }
}

/// <summary>The tweens of one runtime; a frame ticker while it has any.</summary>
internal sealed class TweenRunner : IFrameTicker
{
    private static readonly ConditionalWeakTable<Runtime, TweenRunner> Runners = new();

    private readonly Runtime runtime;
    private readonly List<Tween> tweens = [];
    private bool registered;

    private TweenRunner(Runtime runtime) => this.runtime = runtime;

    public float TimeScale { get; set; } = 1f;

    public int ActiveCount
    {
        get
        {
            var n = 0;
            foreach (var t in tweens)
            {
                if (t.IsActive && t.Target is not { IsDestroyed: true })
                {
                    n++;
                }
            }

            return n;
        }
    }

    public static TweenRunner For(Runtime runtime) => Runners.GetValue(runtime, static r => new TweenRunner(r));

    public void Add(Tween tween)
    {
        tween.CreatedFrame = runtime.FrameCount;
        tweens.Add(tween);
        if (!registered)
        {
            registered = true;
            runtime.AddTicker(this);
        }
    }

    public int KillAll(Component target)
    {
        var n = 0;
        foreach (var t in tweens)
        {
            if (t.IsActive && ReferenceEquals(t.Target, target))
            {
                t.Kill();
                n++;
            }
        }

        return n;
    }

    public bool Tick(double time, float deltaTime)
    {
        var frame = runtime.FrameCount;
        var write = 0;

        // Tweens made by callbacks during this pass are appended and kept for the next frame.
        for (var i = 0; i < tweens.Count; i++)
        {
            var tween = tweens[i];
            var keep = true;
            if (tween.CreatedFrame < frame)
            {
                try
                {
                    keep = tween.Step(deltaTime, TimeScale);
                }
                catch (Exception ex)
                {
                    Runtime.LogException(ex, tween.Target);
                    tween.MarkKilled();
                    keep = false;
                }
            }

            if (keep)
            {
                tweens[write++] = tween;
            }
        }

        tweens.RemoveRange(write, tweens.Count - write);
        registered = tweens.Count > 0;
        return registered;
    }
}
