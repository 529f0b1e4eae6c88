using System.Globalization;

namespace ShaftAlignment;

/// <summary>Unit-aware texts and values that follow the model's unit system.</summary>
public static class ViewLabel
{
    /// <summary>The fixed reference distance of angle results: 100 (mm per 100 mm) or 1000 (mils per inch).</summary>
    public static readonly UnitAware<float> perdist = new(100f, 1000f, ModelFlags.IsMetric);

    /// <summary>The number of bolts in the invariant culture, general format.</summary>
    public static readonly Func<double, string> BoltsAmountLabel = value => value.ToString(CultureInfo.InvariantCulture);

    /// <summary>
    /// Millimetres in the secondary unit of the current system, with "+0.0;-0.0" (metric) or
    /// "+0.00;-0.00" (imperial) in the current culture. NaN is written as the culture writes it.
    /// </summary>
    public static string ResultFromMM(double value)
    {
        var isMetric = ModelFlags.IsMetric();
        var unit = UnitSystems.GetSecondary(isMetric ? UnitSystem.METRIC : UnitSystem.IMPERIAL);
        return isMetric
            ? NumberPatterns.Write(Units.FromMM(unit, value), "+0.0;-0.0", 1, CultureInfo.CurrentCulture)
            : NumberPatterns.Write(Units.FromMM(unit, value), "+0.00;-0.00", 2, CultureInfo.CurrentCulture);
    }
}
