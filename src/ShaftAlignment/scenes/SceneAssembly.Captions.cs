using Platform;

namespace ShaftAlignment;

/// <summary>
/// The captions that say what a box or a value shows and in which unit: mm and mm per the angles'
/// reference distance in the metric system; mils, mils per inch and inches in the imperial one.
/// </summary>
internal static class Captions
{
    /// <summary>The unit of machine dimensions.</summary>
    public static string Length(bool metric) => metric ? "mm" : "inch";

    /// <summary>The unit of offsets, foot values, shims and soft-foot values.</summary>
    public static string Small(bool metric) => metric ? "mm" : "mils";

    /// <summary>The unit of angles: "mm/100 mm", or "mils/1"" in the imperial system.</summary>
    public static string Angle(bool metric) =>
        metric ? "mm" + AngleErrorFormat.GetPerDistText(true) + " mm" : "mils" + AngleErrorFormat.GetPerDistText(false);

    /// <summary>"Angle mm/100 mm", "Vertical angle mm/100 mm" with a direction, "Vertical angle 2 mm/100 mm" with a number.</summary>
    public static Func<bool, string> AngleOf(string? direction = null, string? number = null) =>
        metric => Named(direction, "angle") + (number is null ? string.Empty : " " + number) + " " + Angle(metric);

    /// <summary>"Offset mm", "Horizontal offset mm" with a direction.</summary>
    public static Func<bool, string> OffsetOf(string? direction = null) => metric => Named(direction, "offset") + " " + Small(metric);

    /// <summary><paramref name="what"/> followed by the unit of small lengths ("Front feet mm").</summary>
    public static Func<bool, string> SmallOf(string what) => metric => what + " " + Small(metric);

    /// <summary><paramref name="what"/> followed by the unit of dimensions ("S – M mm").</summary>
    public static Func<bool, string> LengthOf(string what) => metric => what + " " + Length(metric);

    private static string Named(string? direction, string what) =>
        direction is null ? char.ToUpperInvariant(what[0]) + what[1..] : direction + " " + what;
}

/// <summary>
/// A caption whose words carry the current units. It writes them whenever it is shown, and again
/// while shown when the unit system or the angles' reference distance changes.
/// </summary>
internal sealed class UnitCaption : Component
{
    private AppModel? model;

    /// <summary>The caption's words for the metric (true) or the imperial system.</summary>
    public Func<bool, string>? Words { get; set; }

    public Text? Target { get; set; }

    /// <summary>Writes the words for the unit system in use now.</summary>
    public void Refresh()
    {
        if (Target is not null && Words is not null)
        {
            Target.Value = Words(AppModel.IsMetric());
        }
    }

    protected override void OnEnable() => Refresh();

    protected override void Start()
    {
        model = Context.GetModel();
        if (model is not null)
        {
            model.OnUnitSystemChanged += OnUnitSystemChanged;
        }

        AngleErrorFormat.OnPerDistanceChanged += OnPerDistanceChanged;
        Refresh();
    }

    protected override void OnDestroy()
    {
        if (model is not null)
        {
            model.OnUnitSystemChanged -= OnUnitSystemChanged;
            model = null;
        }

        AngleErrorFormat.OnPerDistanceChanged -= OnPerDistanceChanged;
    }

    private void OnUnitSystemChanged(object? sender, UnitSystem system) => Refresh();

    private void OnPerDistanceChanged(object? sender, float distance) => Refresh();
}

/// <summary>
/// Keeps one widget in step with one event of the model: <see cref="Follow"/> runs with the model's
/// value when the component starts and again on every raise of the event.
/// </summary>
internal sealed class ModelFollower<T> : Component
{
    private AppModel? model;

    /// <summary>Adds the handler to the model's event.</summary>
    public Action<AppModel, EventHandler<T>>? Subscribe { get; set; }

    /// <summary>Takes the handler off the model's event.</summary>
    public Action<AppModel, EventHandler<T>>? Unsubscribe { get; set; }

    /// <summary>The model's value now, followed when the component starts.</summary>
    public Func<AppModel, T>? Current { get; set; }

    public Action<T>? Follow { get; set; }

    protected override void Start()
    {
        model = Context.GetModel();
        if (model is not null)
        {
            Subscribe?.Invoke(model, OnChanged);
            if (Current is not null)
            {
                Follow?.Invoke(Current(model));
            }
        }
    }

    protected override void OnDestroy()
    {
        if (model is not null)
        {
            Unsubscribe?.Invoke(model, OnChanged);
            model = null;
        }
    }

    private void OnChanged(object? sender, T value) => Follow?.Invoke(value);
}
