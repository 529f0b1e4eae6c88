using Platform;

namespace ShaftAlignment.Calculators;

/// <summary>The display filter of the live readings.</summary>
public sealed class ScreenFilter
{
    public static ScreenFilter? instance { get; set; }

    static ScreenFilter() => ResetHooks.Register(nameof(ScreenFilter), () => instance = null);

    /// <summary>Creates the instance when there is none.</summary>
    public static void Init() => instance ??= new ScreenFilter();
}
