namespace ShaftAlignment;

/// <summary>
/// The two model settings that the units and formats follow: the unit system and the custom
/// coupling diameter. The application model attaches itself when it is created. Before that (in
/// plain calculations, or before start-up) the system counts as metric with the custom diameter off.
/// </summary>
internal static class ModelFlags
{
    private static UnitAware.UnitDecider? isMetric;
    private static Func<bool>? customCouplingDiameter;

    /// <summary>True while a model is attached.</summary>
    public static bool HasModel => isMetric is not null;

    /// <summary>The model's unit test; the decider of every <see cref="UnitAware{T}"/>.</summary>
    public static bool IsMetric() => isMetric?.Invoke() ?? true;

    public static bool CustomCouplingDiameter() => customCouplingDiameter?.Invoke() ?? false;

    public static void Attach(UnitAware.UnitDecider isMetricSource, Func<bool> customCouplingDiameterSource)
    {
        ArgumentNullException.ThrowIfNull(isMetricSource);
        ArgumentNullException.ThrowIfNull(customCouplingDiameterSource);
        isMetric = isMetricSource;
        customCouplingDiameter = customCouplingDiameterSource;
    }

    public static void Detach()
    {
        isMetric = null;
        customCouplingDiameter = null;
    }
}
