using Platform;
using CommState = ShaftAlignment.AppModel.CommState;
using ViewId = ShaftAlignment.AppModel.ViewId;

namespace ShaftAlignment.Widgets;

/// <summary>Spins while a sample is being taken on a sampling view.</summary>
public class ActivitySpinner : Component
{
    private AppModel? model;

    public SceneObject? activitySpinner { get; set; }

    protected override void Start()
    {
        model = Context.GetModel();
        if (model is not null)
        {
            model.OnActiveViewChanged += OnActiveViewChanged;
            model.OnSamplesLeftChanged += OnSamplesLeftChanged;
        }
    }

    protected override void OnDestroy()
    {
        if (model is not null)
        {
            model.OnActiveViewChanged -= OnActiveViewChanged;
            model.OnSamplesLeftChanged -= OnSamplesLeftChanged;
            model = null;
        }
    }

    private void OnActiveViewChanged(object? sender, ViewId view) => Evaluate();

    private void OnSamplesLeftChanged(object? sender, int left) => Evaluate();

    private void Evaluate()
    {
        if (model is not null)
        {
            activitySpinner?.SetActive(ViewCollection.isSampleView(model.activeView) && model.SamplesLeft != -1);
        }
    }
}

/// <summary>
/// The sign that the application is looking for units or connecting to them, with an arrow towards
/// each unit that is connected (S on the left, M on the right).
/// </summary>
public class AutoConnectBT : Component
{
    private AppModel? model;

    public SceneObject? autoConnect { get; set; }

    public SceneObject? BtSymbol { get; set; }

    public SceneObject? SearchSymbol { get; set; }

    private CommState lastState = CommState.NONE;
    private IReadOnlyList<ISensor>? lastSensors;

    public SceneObject? LeftArrow { get; set; }

    public SceneObject? RightArrow { get; set; }

    /// <summary>Shows the sign for the communication state and the units given.</summary>
    public void Evaluate(CommState state, IReadOnlyList<ISensor>? sensors)
    {
        if (model is null)
        {
            return;
        }

        (lastState, lastSensors) = (state, sensors);

        var searching = state is CommState.DISCOVERY_STARTING or CommState.DISCOVERY_ONGOING;
        var busy = state == CommState.SAMPLE_READY
            && (sensors ?? []).Any(s => s.HasAnyStatus(SensorStatus.CONNECTING | SensorStatus.DISCONNECTING));
        var view = model.activeView;
        var shown = model.BluetoothConnectionState == AppModel.ConnectionState.BT_ON
            && (view is ViewId.START or ViewId.REVIEW || ViewCollection.isSampleView(view))
            && (searching || busy);
        autoConnect?.SetActive(shown);
        if (!shown)
        {
            return;
        }

        BtSymbol?.SetActive(busy);
        SearchSymbol?.SetActive(searching);

        // No active unit of a kind counts as not connected.
        LeftArrow?.SetActive(SensorList.GetSensorFromDeviceType(DeviceType.S)?.IsConnected() ?? false);
        RightArrow?.SetActive(SensorList.GetSensorFromDeviceType(DeviceType.M)?.IsConnected() ?? false);
    }

    protected override void Start()
    {
        model = Context.GetModel();
        if (model is not null)
        {
            model.OnBluetoothCommStateChanged += OnBluetoothCommStateChanged;
            model.OnDiscoveredSensorsChanged += OnDiscoveredSensorsChanged;
            model.OnSensorStatusesChanged += OnSensorStatusesChanged;

            // The sign belongs to the start, review and sampling views only: leaving them takes it away.
            model.OnActiveViewChanged += OnActiveViewChanged;
        }
    }

    protected override void OnDestroy()
    {
        if (model is not null)
        {
            model.OnBluetoothCommStateChanged -= OnBluetoothCommStateChanged;
            model.OnDiscoveredSensorsChanged -= OnDiscoveredSensorsChanged;
            model.OnSensorStatusesChanged -= OnSensorStatusesChanged;
            model.OnActiveViewChanged -= OnActiveViewChanged;
            model = null;
        }
    }

    private void OnBluetoothCommStateChanged(object? sender, CommState state) => Evaluate(state, model?.DiscoveredSensors);

    private void OnDiscoveredSensorsChanged(object? sender, List<ISensor> sensors) =>
        Evaluate(model?.bluetoothCommState ?? CommState.NONE, sensors);

    private void OnSensorStatusesChanged(object? sender, List<SensorStatus> statuses) =>
        Evaluate(model?.bluetoothCommState ?? CommState.NONE, SensorList.GetCurrentSelected());

    // The view part of the rule, on the state and units the sign was last shown for.
    private void OnActiveViewChanged(object? sender, ViewId view) => Evaluate(lastState, lastSensors);
}

/// <summary>The sign that the soft foot has been checked, on the start and review views.</summary>
public class SoftFootDoneController : ActiveViewFollower
{
    public SceneObject? SoftFootDone { get; set; }

    protected override void OnActiveViewChanged(ViewId view) =>
        SoftFootDone?.SetActive(view is ViewId.START or ViewId.REVIEW && (Model?.SoftFootDone ?? false));
}
