using Platform;

namespace ShaftAlignment;

/// <summary>
/// The root component of each edition's scene. It registers itself as the single instance, holds the
/// shared objects of the scene (set in the scene) and starts the process-wide services in a fixed order.
/// Everything else reaches the application through its static accessors.
/// </summary>
public sealed class Context : Component
{
    /// <summary>The single instance; set when it is created.</summary>
    public static Context? instance { get; set; }

    public AppModel? Model { get; set; }

    public AppController? Controller { get; set; }

    static Context() => ResetHooks.Register(nameof(Context), () => instance = null);

    /// <summary>The model's unit system; needs a context.</summary>
    public static UnitSystem UnitSystem => Require().Model!.UnitSystem;

    public static AppModel? GetModel() => instance?.Model;

    public static AppController? GetController() => instance?.Controller;

    /// <summary>Dispatches an action on the scene's controller; needs a context.</summary>
    public static void DoAction(Actions.ID id, object? data) =>
        (Require().Controller ?? throw new InvalidOperationException("The context has no action controller.")).DoAction(id, data);

    protected override void OnCreate()
    {
        instance = this;

        // The order is behaviour: the collector, the queues and the display filter subscribe to the
        // same live readings, and handlers run in subscription order.
        MeasurementCollector.Init();
        SampleEnquer.Init();
        Calculators.ScreenFilter.Init();
        BusyAngleCalculator.Init();
        PersistanceObserver.Init();
    }

    private static Context Require() =>
        instance ?? throw new InvalidOperationException("No application context exists yet.");
}
