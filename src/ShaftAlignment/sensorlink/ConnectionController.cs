using Platform;
using CommState = ShaftAlignment.AppModel.CommState;

namespace ShaftAlignment;

/// <summary>
/// Brings the units from found to connected and selected: drives the communication state through
/// the bonded step, discovery and its cancellation to <see cref="CommState.SAMPLE_READY"/>, marks
/// units selected, selectable or redundant, hands out the plugin sockets 1 to 4, connects and
/// disconnects, and switches sampling with the settings drawer. Commands go straight to
/// <see cref="MessageSender"/>, or through the <see cref="BluetoothQueue"/> when Bluetooth is talkative.
/// A command that does not go out leaves the unit (and the communication state) as it was.
/// </summary>
public sealed class ConnectionController : Component
{
    public const int FirstSocket = 1;
    public const int LastSocket = 4;

    private AppModel? model;

    /// <summary>The last state that no discovery start is under way from; a start that does not go out returns to it.</summary>
    private CommState settledState = CommState.NONE;

    /// <summary>The scene's command queue; set in the scene.</summary>
    public BluetoothQueue? BtQueue { get; set; }

    protected override void Start()
    {
        model = Context.GetModel();
        if (model is null)
        {
            Log.Error("ConnectionController: the scene has no model.");
            return;
        }

        settledState = model.bluetoothCommState;
        model.OnBluetoothCommStateChanged += EvalBTCommState;
        model.OnBluetoothCommStateChanged += OnCommStateChanged;
        model.OnSettingsDrawerActive += OnSettingsDrawerActive;
        model.OnDiscoveredSensorsChanged += OnDiscoveredSensorsChanged;
    }

    protected override void OnDestroy()
    {
        if (model is null)
        {
            return;
        }

        model.OnBluetoothCommStateChanged -= EvalBTCommState;
        model.OnBluetoothCommStateChanged -= OnCommStateChanged;
        model.OnSettingsDrawerActive -= OnSettingsDrawerActive;
        model.OnDiscoveredSensorsChanged -= OnDiscoveredSensorsChanged;
    }

    /// <summary>The steps that follow each state at once: 1 → 2 → 3 (start discovery), 5 (cancel discovery).</summary>
    public void EvalBTCommState(object? sender, CommState state)
    {
        if (model is null)
        {
            return;
        }

        if (state is not (CommState.DISCOVERY_QUERY_BONDED or CommState.DISCOVERY_QUERY_BONDED_DONE or CommState.DISCOVERY_STARTING))
        {
            settledState = state;
        }

        switch (state)
        {
            case CommState.DISCOVERY_QUERY_BONDED:
                model.bluetoothCommState = CommState.DISCOVERY_QUERY_BONDED_DONE;
                break;
            case CommState.DISCOVERY_QUERY_BONDED_DONE:
                model.bluetoothCommState = CommState.DISCOVERY_STARTING;
                break;
            case CommState.DISCOVERY_STARTING:
                StartDiscovery();
                break;
            case CommState.DISCOVERY_CANCELLING:
                CancelDiscovery();
                break;
        }
    }

    /// <summary>
    /// Works out what the list and the state call for: in discovery, whether to cancel it (two
    /// remembered units found with the drawer closed) or, with the drawer open, the units' selection;
    /// in <see cref="CommState.SAMPLE_READY"/>, the ready procedure and sampling.
    /// </summary>
    public void EvaluateDiscoveredSensors(List<ISensor> list, CommState state)
    {
        if (model is null || list is null || list.Count == 0)
        {
            return;
        }

        CommState target;
        if (state == CommState.DISCOVERY_ONGOING)
        {
            if (!model.settingsDrawerActive)
            {
                target = SensorList.GetFoundFavourites().Count == 2 ? CommState.DISCOVERY_CANCELLING : CommState.DISCOVERY_ONGOING;
            }
            else
            {
                TryMakeSelectable();
                TryFilterUnits();
                target = CommState.DISCOVERY_ONGOING;
            }
        }
        else if (model.bluetoothCommState == CommState.SAMPLE_READY)
        {
            TryMakeSelectable();
            TryFilterUnits();
            TryConnect();
            TryDisconnect();
            HandleSampling(model.settingsDrawerActive);
            target = CommState.SAMPLE_READY;
        }
        else
        {
            target = state;
        }

        RefreshStatuses();
        if (target != state)
        {
            model.bluetoothCommState = target;
        }
    }

    /// <summary>Open drawer: sampling stops. Closed: discovery is cancelled and sampling starts.</summary>
    public void HandleSampling(bool drawerOpen)
    {
        if (drawerOpen)
        {
            Context.DoAction(Actions.ID.StopSampling, null);
        }
        else
        {
            Context.DoAction(Actions.ID.CancelDiscovery, null);
            Context.DoAction(Actions.ID.StartSampling, null);
        }
    }

    /// <summary>Every unit of a known kind is selected when its name is remembered, else selectable.</summary>
    public void TryMakeSelectable()
    {
        var remembered = model?.SelectedSensors ?? [];
        foreach (var unit in SensorList.GetVisibleList())
        {
            if (unit.IsQualified())
            {
                unit.SetStatus(remembered.Contains(unit.GetName(), StringComparer.Ordinal) ? SensorStatus.SELECTED : SensorStatus.SELECTABLE);
            }
        }
    }

    /// <summary>Unchosen units become redundant when the pair is complete or their kind is already chosen.</summary>
    public void TryFilterUnits()
    {
        var selectedKinds = SensorList.GetCurrentSelectedDevices();
        var complete = SensorList.GetCurrentSensorConfiguration() == AppModel.PreferredConfiguration;
        foreach (var unit in SensorList.GetVisibleList())
        {
            if (unit.IsSelectable() || unit.IsRedundant())
            {
                unit.SetStatus(complete || selectedKinds.Contains(unit.GetDeviceType()) ? SensorStatus.REDUNDANT : SensorStatus.SELECTABLE);
            }
        }
    }

    /// <summary>Each free socket goes to the first selected unit without one, which is then connected.</summary>
    public void TryConnect()
    {
        // A unit whose request did not go out is not tried again on the next socket in the same pass.
        var refused = new List<ISensor>();
        for (var socket = FirstSocket; socket <= LastSocket; socket++)
        {
            var list = SensorList.GetVisibleList();
            if (list.Any(u => u.GetSocket() == socket))
            {
                continue;
            }

            // A socket whose connect did not go out is free again for the next candidate.
            while (list.FirstOrDefault(u => u.IsSelected() && u.GetSocket() == SensorImpl.NoSocket && !refused.Contains(u)) is { } unit)
            {
                unit.SetSocket(socket);
                if (ConnectSensor(unit))
                {
                    break;
                }

                refused.Add(unit);
            }
        }
    }

    /// <summary>The first holder of each socket that is neither selected nor already disconnecting is disconnected.</summary>
    public void TryDisconnect()
    {
        for (var socket = FirstSocket; socket <= LastSocket; socket++)
        {
            var unit = SensorList.GetVisibleList().FirstOrDefault(u =>
                u.GetSocket() == socket && !u.IsSelected() && !u.HasStatus(SensorStatus.DISCONNECTING));
            if (unit is not null)
            {
                DisconnectSensor(unit);
            }
        }
    }

    /// <summary>Connects the unit on its socket; false, with the unit as it was (no socket), when the request did not go out.</summary>
    public bool ConnectSensor(ISensor unit)
    {
        ArgumentNullException.ThrowIfNull(unit);
        var before = unit.GetSensorStatus();
        var name = unit.GetName();
        var socket = unit.GetSocket();
        if (IsTalkative())
        {
            BluetoothQueue.AddMessage(new BluetoothQueue.BtMessage(BluetoothQueue.MessageTypes.CONNECT, name, socket)
            {
                NotSent = () => Undo(unit, SensorStatus.CONNECTING, socket, before, SensorImpl.NoSocket),
            });
        }
        else if (!MessageSender.Connect(name, socket))
        {
            Log.Info($"ConnectionController: connect of {name} on socket {socket} did not go out");
            unit.SetSocket(SensorImpl.NoSocket);
            return false;
        }

        unit.SetStatus(SensorStatus.CONNECTING);
        RefreshStatuses();
        return true;
    }

    /// <summary>Disconnects the unit; it keeps its socket until the plugin reports the disconnection.</summary>
    public bool DisconnectSensor(ISensor unit)
    {
        ArgumentNullException.ThrowIfNull(unit);
        var before = unit.GetSensorStatus();
        var name = unit.GetName();
        var socket = unit.GetSocket();
        if (IsTalkative())
        {
            BluetoothQueue.AddMessage(new BluetoothQueue.BtMessage(BluetoothQueue.MessageTypes.DISCONNECT, name, socket)
            {
                NotSent = () => Undo(unit, SensorStatus.DISCONNECTING, socket, before, socket),
            });
        }
        else if (!MessageSender.Disconnect(name, socket))
        {
            Log.Info($"ConnectionController: disconnect of {name} on socket {socket} did not go out");
            return false;
        }

        unit.SetStatus(SensorStatus.DISCONNECTING);
        RefreshStatuses();
        return true;
    }

    /// <summary>The units' statuses, in list order, for the screens.</summary>
    public void RefreshStatuses()
    {
        if (model is not null)
        {
            model.SensorStatuses = SensorList.GetVisibleList().Select(u => u.GetSensorStatus()).ToList();
        }
    }

    private void StartDiscovery()
    {
        if (IsTalkative())
        {
            BluetoothQueue.AddMessage(new BluetoothQueue.BtMessage(BluetoothQueue.MessageTypes.STARTDISCOVERY) { NotSent = DiscoveryNotStarted });
        }
        else if (!MessageSender.StartDiscovery())
        {
            Log.Info("ConnectionController: discovery did not start");
            DiscoveryNotStarted();
        }
    }

    private void CancelDiscovery()
    {
        if (IsTalkative())
        {
            BluetoothQueue.AddMessage(new BluetoothQueue.BtMessage(BluetoothQueue.MessageTypes.CANCELDISCOVERY) { NotSent = CancelNotSent });
        }
        else if (!MessageSender.CancelDiscovery())
        {
            Log.Info("ConnectionController: no discovery to cancel");
            CancelNotSent();
        }
    }

    /// <summary>Back to where the start came from, so the screens offer the search again.</summary>
    private void DiscoveryNotStarted()
    {
        if (model is { bluetoothCommState: CommState.DISCOVERY_STARTING })
        {
            model.bluetoothCommState = settledState;
        }
    }

    /// <summary>With no discovery running there is no end of it to wait for.</summary>
    private void CancelNotSent()
    {
        if (model is { bluetoothCommState: CommState.DISCOVERY_CANCELLING })
        {
            model.bluetoothCommState = CommState.SAMPLE_READY;
        }
    }

    /// <summary>A queued command did not go out: the unit returns to what it was, if nothing else changed it meanwhile.</summary>
    private void Undo(ISensor unit, SensorStatus set, int socket, SensorStatus before, int socketBefore)
    {
        if (unit.GetSocket() != socket || !unit.HasStatus(set))
        {
            return;
        }

        // Setting a flow flag replaces the whole flow group; a unit that had none is left disconnected.
        var flow = before & SensorStatus.COM_FLOW_GROUP;
        unit.SetSocket(socketBefore);
        unit.SetStatus(flow != SensorStatus.None ? flow : SensorStatus.DISCONNECTED);
        RefreshStatuses();
    }

    private bool IsTalkative() => model?.TalkativeBluetooth ?? false;

    private void OnCommStateChanged(object? sender, CommState state) =>
        EvaluateDiscoveredSensors(model?.DiscoveredSensors ?? [], state);

    private void OnSettingsDrawerActive(object? sender, bool open) => HandleSampling(open);

    private void OnDiscoveredSensorsChanged(object? sender, List<ISensor> list) =>
        EvaluateDiscoveredSensors(list, model?.bluetoothCommState ?? CommState.NONE);
}
