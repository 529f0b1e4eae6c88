namespace ShaftAlignment;

public static class UnitAware
{
    /// <summary>True when the metric value applies.</summary>
    public delegate bool UnitDecider();
}

/// <summary>
/// A value with a metric and an imperial form. The decider is asked on every access, so the value
/// follows a change of the unit system at once.
/// </summary>
public sealed class UnitAware<T>(T metric, T imperial, UnitAware.UnitDecider decider)
{
    public T metric { get; } = metric;

    public T imperial { get; } = imperial;

    public UnitAware.UnitDecider decider { get; } = decider ?? throw new ArgumentNullException(nameof(decider));

    public T access() => decider() ? metric : imperial;
}
