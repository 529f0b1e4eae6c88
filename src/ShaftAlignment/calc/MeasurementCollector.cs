using Platform;

namespace ShaftAlignment;

/// <summary>The single collector that turns the live reading queues into a measuring point.</summary>
public sealed class MeasurementCollector
{
    public static MeasurementCollector? instance { get; set; }

    static MeasurementCollector() => ResetHooks.Register(nameof(MeasurementCollector), () => instance = null);

    /// <summary>Creates the instance when there is none; called once at start-up, before the live queues.</summary>
    public static void Init() => instance ??= new MeasurementCollector();
}
