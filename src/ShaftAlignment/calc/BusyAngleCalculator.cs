using Platform;

namespace ShaftAlignment;

/// <summary>Flags when the movable unit stands near an angle at which a point was already taken.</summary>
public sealed class BusyAngleCalculator
{
    public static BusyAngleCalculator? instance { get; set; }

    static BusyAngleCalculator() => ResetHooks.Register(nameof(BusyAngleCalculator), () => instance = null);

    /// <summary>Creates the instance when there is none.</summary>
    public static void Init() => instance ??= new BusyAngleCalculator();
}
