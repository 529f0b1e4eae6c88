using Platform;
using ShaftAlignment.ViewControllers;

namespace ShaftAlignment;

/// <summary>
/// The root component of each edition's scene. It registers itself as the single instance, holds the
/// shared objects of the scene (set in the scene), starts the process-wide services in a fixed order
/// and, when the scene starts, configures the device, dispatches the first action and performs the
/// first scene change. Everything else reaches the application through its static accessors.
/// </summary>
public sealed class Context : Component
{
    /// <summary>The application's frame rate.</summary>
    public const int FrameRate = 60;

    static Context() => ResetHooks.Register(nameof(Context), () => instance = null);

    /// <summary>The single instance; set when it is created.</summary>
    public static Context? instance { get; set; }

    public AppModel? Model { get; set; }

    public AppController? Controller { get; set; }

    /// <summary>The camera rig of the 3D view.</summary>
    public Cameras? Cameras { get; set; }

    /// <summary>The edition's scene director.</summary>
    public GUIController? guiController { get; set; }

    /// <summary>The edition's view registry component; it must implement <see cref="IViewController"/>.</summary>
    public Component? ViewController { get; set; }

    /// <summary>The same registry, taken as the interface when the scene starts.</summary>
    public IViewController? viewController { get; set; }

    /// <summary>The model's unit system; needs a context.</summary>
    public static UnitSystem UnitSystem => (Require().Model ?? throw new InvalidOperationException("The context has no model.")).UnitSystem;

    public static AppModel? GetModel() => instance?.Model;

    public static AppController? GetController() => instance?.Controller;

    public static IViewController? GetViews() => instance?.viewController;

    public static Cameras? GetCameras() => instance?.Cameras;

    /// <summary>The edition's director as the common base; callers that need the edition's own cast it.</summary>
    public static GUIController? GetGUIController() => instance?.guiController;

    /// <summary>Dispatches an action on the scene's controller; needs a context.</summary>
    public static void DoAction(Actions.ID id, object? data) =>
        (Require().Controller ?? throw new InvalidOperationException("The context has no action controller.")).DoAction(id, data);

    protected override void OnCreate()
    {
        instance = this;

        // The records are settled before anything can take a record's name.
        RecordsStart.Run();

        // The order is behaviour: the collector, the queues and the display filter subscribe to the
        // same live readings, and handlers run in subscription order.
        MeasurementCollector.Init();
        SampleEnquer.Init();
        Calculators.ScreenFilter.Init();
        BusyAngleCalculator.Init();
        PersistanceObserver.Init();
    }

    protected override void Start()
    {
        Device.SleepTimeout = Device.NeverSleep;
        Device.TargetFrameRate = FrameRate;

        viewController = ViewController as IViewController;
        if (ViewController is not null && viewController is null)
        {
            Log.Error($"The scene's view controller {ViewController} is not an IViewController.");
        }

        Controller?.DoAction(Actions.ID.InitApplication, null);

        if (guiController is null || Model is null)
        {
            Log.Info("The scene has no scene director or no model; scene changes are not shown.");
            return;
        }

        Model.OnSceneChanged += guiController.HandleTransition;
        guiController.HandleTransition(this, new NullScene());
    }

    private static Context Require() =>
        instance ?? throw new InvalidOperationException("No application context exists yet.");
}
