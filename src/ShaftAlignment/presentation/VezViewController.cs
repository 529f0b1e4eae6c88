/*
 * Registers one screen descriptor for each view of the vertical edition and looks them up by view
 * id. OnCreate publishes the registry as the shared instance, and Start then fills the dictionary,
 * so lookups made before Start find nothing. View changes are only dispatched as actions through
 * Context; the active and previous ids are read back from the model.
 */
using Platform;
using ShaftAlignment.Screens;
using static ShaftAlignment.AppModel.ViewId;

namespace ShaftAlignment.VEZ;

/// <summary>
/// The vertical edition's view registry. Its input screens keep the logging default setter: the
/// edition's numpad confirmation stores the values by view itself.
/// </summary>
public class ViewController : Component, IViewController
{
    /// <summary>The registry created last.</summary>
    public static ViewController? instance { get; set; }

    /// <summary>
    /// The static reference would otherwise outlive the component it points to, so the hook drops
    /// it on a reset.
    /// </summary>
    static ViewController() => ResetHooks.Register(typeof(ViewController).FullName!, () => instance = null);

    /// <summary>
    /// Register passes the targets' current values to the screen constructors, so they must be
    /// assigned before Start; replacing one later leaves the registered screens with the old value.
    /// </summary>
    public CameraTarget? StartTarget { get; set; }

    public CameraTarget? SamplingTarget { get; set; }

    public CameraTarget? BoltsTarget { get; set; }

    public CameraTarget? S2MTarget { get; set; }

    public CameraTarget? C2MTarget { get; set; }

    public CameraTarget? MotorDiameterTarget { get; set; }

    public CameraTarget? BlankTarget { get; set; }

    public Dictionary<AppModel.ViewId, AppScreen> screenDictionary { get; } = [];

    /// <summary>
    /// Asks the newest registry even when called on an older one, and itself only when none is
    /// published. Null for a view without a screen.
    /// </summary>
    public AppScreen? GetScreen(AppModel.ViewId view) =>
        (instance ?? this).screenDictionary.GetValueOrDefault(view);

    /// <summary>
    /// Unlike GetScreen, this reads its own dictionary; null without a model or for an unregistered
    /// view.
    /// </summary>
    public AppScreen? GetActive() => Context.GetModel() is { } model ? screenDictionary.GetValueOrDefault(model.activeView) : null;

    public AppScreen? GetPrevious() => Context.GetModel() is { } model ? screenDictionary.GetValueOrDefault(model.previousView) : null;

    public void changeToView(AppModel.ViewId view)
    {
        Log.Info("changeToView:" + this);
        Context.DoAction(Actions.ID.changeView, view);
    }

    /// <summary>Bound to buttons in the scene.</summary>
    public void ReturnToStart() => Context.DoAction(Actions.ID.changeView, START);

    protected override void OnCreate() => instance = this;

    protected override void Start() => Register();

    /// <summary>One descriptor per view, in a fixed order; a view added twice is a programming error.</summary>
    private void Register()
    {
        Add(new MenuScreen(START, StartTarget));
        Add(new MenuScreen(REVIEW, StartTarget));
        Add(new MenuScreen(TOLERANCE, BlankTarget));
        Add(new DistanceInputScreen(S2_M, S2MTarget) { allowNegative = false });
        // Sets no allowNegative, so this distance keeps the class default, unlike the other inputs
        // here.
        Add(new DistanceInputScreen(C2_M, C2MTarget));
        Add(new DistanceInputScreen(MOTOR_DIAMETER, MotorDiameterTarget) { allowNegative = false });
        Add(new BoltInputScreen(BOLTS, BoltsTarget) { allowNegative = false, allowDecimals = false, customUnit = string.Empty });
        Add(new DialGuideScreen(DIALS3_OCLOCK, SamplingTarget));
        Add(new DialGuideScreen(DIALS9_OCLOCK, SamplingTarget));
        Add(new DialGuideScreen(DIALS12_OCLOCK, SamplingTarget));
        Add(new ResultScreen(RESULT, BlankTarget));
        Add(new ResultScreen(SHIMS, BlankTarget));
        Add(new ResultScreen(ALIGNMENT, BlankTarget));
    }

    /// <summary>
    /// Dictionary.Add throws on a key already present, so a second Register on the same registry
    /// fails at START.
    /// </summary>
    private void Add(AppScreen screen) => screenDictionary.Add(screen.Id, screen);
}
