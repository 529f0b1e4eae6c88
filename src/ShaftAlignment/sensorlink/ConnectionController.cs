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

    /// <summary>Seconds a connect that went out, or a discovery start or cancel, is awaited before it counts as failed.</summary>
    public const double AnswerWaitSeconds = 10;

    /// <summary>The shortest spacing of a unit's connect attempts, after its first one; it doubles with each failure.</summary>
    public const double FirstRetrySeconds = 1;

    /// <summary>The longest spacing of a unit's connect attempts while it keeps failing.</summary>
    public const double LastRetrySeconds = 4;

    private readonly Dictionary<ISensor, Attempts> attempts = new(ReferenceEqualityComparer.Instance);
    private AppModel? model;
    private Routine? wake;
    private double wakeAt = double.PositiveInfinity;
    private CommState waitedState = CommState.NONE;
    private double waitedSince;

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

        if (state is CommState.DISCOVERY_STARTING or CommState.DISCOVERY_CANCELLING)
        {
            // The plugin's answer to a start or cancel is awaited for a bounded time.
            waitedState = state;
            waitedSince = Now;
            WakeAt(Now + AnswerWaitSeconds);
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

    /// <summary>
    /// Each free socket goes to the first selected unit without one, which is then connected. A unit
    /// is tried again only after a spacing that grows while it keeps failing (1 s, 2 s, then every
    /// 4 s), so a unit that is off or gone costs a few calls, not one per list change. A socket whose
    /// connect did not go out is not handed to the next unit in the same pass.
    /// </summary>
    public void TryConnect()
    {
        var list = SensorList.GetVisibleList();
        var now = Now;
        var later = double.PositiveInfinity;
        ForgetConnected(list);
        for (var socket = FirstSocket; socket <= LastSocket; socket++)
        {
            if (list.Any(u => u.GetSocket() == socket))
            {
                continue;
            }

            ISensor? unit = null;
            foreach (var candidate in list)
            {
                if (!candidate.IsSelected() || candidate.GetSocket() != SensorImpl.NoSocket)
                {
                    continue;
                }

                var allowed = NextAttempt(candidate);
                if (allowed <= now + Runtime.TimeEpsilon)
                {
                    unit = candidate;
                    break;
                }

                later = Math.Min(later, allowed);
            }

            if (unit is null)
            {
                break;
            }

            unit.SetSocket(socket);
            ConnectSensor(unit);
        }

        if (!double.IsPositiveInfinity(later))
        {
            WakeAt(later);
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
        var attempt = RecordAttempt(unit);
        if (IsTalkative())
        {
            BluetoothQueue.AddMessage(new BluetoothQueue.BtMessage(BluetoothQueue.MessageTypes.CONNECT, name, socket)
            {
                NotSent = () => Undo(unit, SensorStatus.CONNECTING, socket, before, SensorImpl.NoSocket),
            });
        }
        else if (!MessageSender.Connect(name, socket))
        {
            if (attempt.Count == 1)
            {
                Log.Info($"ConnectionController: connect of {name} on socket {socket} did not go out");
            }

            unit.SetSocket(SensorImpl.NoSocket);
            WakeAt(NextAttempt(unit));
            return false;
        }

        unit.SetStatus(SensorStatus.CONNECTING);
        RefreshStatuses();
        WakeAt(Now + AnswerWaitSeconds);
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

    private static double Now => Time.Elapsed;

    /// <summary>When the unit may be tried next: at once the first time, then after a spacing that doubles up to the longest.</summary>
    private double NextAttempt(ISensor unit)
    {
        if (!attempts.TryGetValue(unit, out var record))
        {
            return double.NegativeInfinity;
        }

        var spacing = Math.Min(LastRetrySeconds, FirstRetrySeconds * Math.Pow(2, Math.Max(0, record.Count - 1)));
        return record.Last + spacing;
    }

    private Attempts RecordAttempt(ISensor unit)
    {
        if (!attempts.TryGetValue(unit, out var record))
        {
            record = new Attempts();
            attempts[unit] = record;
        }

        record.Count++;
        record.Last = Now;
        if (record.Count == 2)
        {
            // One line per run of failures; the unit is tried again at a bounded rate until it connects.
            Log.Info($"ConnectionController: {unit.GetName()} did not connect; trying again at most every {LastRetrySeconds.ToString(System.Globalization.CultureInfo.InvariantCulture)} s");
        }

        return record;
    }

    /// <summary>Connected units start a fresh run of attempts; units no longer listed are forgotten.</summary>
    private void ForgetConnected(List<ISensor> list)
    {
        if (attempts.Count == 0)
        {
            return;
        }

        foreach (var unit in attempts.Keys.ToArray())
        {
            if (unit.IsConnected() || !list.Contains(unit))
            {
                if (attempts[unit].Count > 1 && unit.IsConnected())
                {
                    Log.Info($"ConnectionController: {unit.GetName()} connected after {attempts[unit].Count.ToString(System.Globalization.CultureInfo.InvariantCulture)} attempts");
                }

                attempts.Remove(unit);
            }
        }
    }

    /// <summary>Checks the bounded waits and retries again at <paramref name="at"/> (the earliest asked time wins).</summary>
    private void WakeAt(double at)
    {
        if (at >= wakeAt || double.IsInfinity(at) || IsDestroyed)
        {
            return;
        }

        StopRoutine(wake);
        wakeAt = at;
        wake = StartRoutine(WakeRoutine(Math.Max(0, at - Now)));
    }

    private System.Collections.IEnumerator WakeRoutine(double seconds)
    {
        yield return new WaitForSeconds(seconds);
        wakeAt = double.PositiveInfinity;
        wake = null;
        CheckWaits();
    }

    /// <summary>
    /// A start or cancel of discovery the plugin never answered counts as not sent; a connect never
    /// answered counts as failed (the socket is freed and the unit tried again); then the units that
    /// may be tried again are.
    /// </summary>
    private void CheckWaits()
    {
        if (model is null)
        {
            return;
        }

        var now = Now;
        if (model.bluetoothCommState == waitedState && waitedState is CommState.DISCOVERY_STARTING or CommState.DISCOVERY_CANCELLING)
        {
            if (waitedSince + AnswerWaitSeconds <= now + Runtime.TimeEpsilon)
            {
                Log.Warning($"ConnectionController: no answer to the discovery {(waitedState == CommState.DISCOVERY_STARTING ? "start" : "cancel")} within {AnswerWaitSeconds.ToString(System.Globalization.CultureInfo.InvariantCulture)} s");
                var state = waitedState;
                waitedState = CommState.NONE;
                if (state == CommState.DISCOVERY_STARTING)
                {
                    DiscoveryNotStarted();
                }
                else
                {
                    CancelNotSent();
                }
            }
            else
            {
                WakeAt(waitedSince + AnswerWaitSeconds);
            }
        }

        var list = model.DiscoveredSensors;
        var failed = false;
        foreach (var unit in list)
        {
            if (!unit.HasStatus(SensorStatus.CONNECTING) || unit.GetSocket() == SensorImpl.NoSocket || !attempts.TryGetValue(unit, out var record))
            {
                continue;
            }

            if (record.Last + AnswerWaitSeconds <= now + Runtime.TimeEpsilon)
            {
                Log.Warning($"ConnectionController: no answer to the connect of {unit.GetName()} on socket {unit.GetSocket().ToString(System.Globalization.CultureInfo.InvariantCulture)} within {AnswerWaitSeconds.ToString(System.Globalization.CultureInfo.InvariantCulture)} s");
                unit.SetSocket(SensorImpl.NoSocket);
                unit.SetStatus(SensorStatus.CONNECTION_FAILED);
                failed = true;
            }
            else
            {
                WakeAt(record.Last + AnswerWaitSeconds);
            }
        }

        if (failed)
        {
            // Published like a failure from the plugin, which runs the ready procedure again.
            model.DiscoveredSensors = [.. list];
        }
        else if (model.bluetoothCommState == CommState.SAMPLE_READY)
        {
            TryConnect();
        }
    }

    private bool IsTalkative() => model?.TalkativeBluetooth ?? false;

    private void OnCommStateChanged(object? sender, CommState state) =>
        EvaluateDiscoveredSensors(model?.DiscoveredSensors ?? [], state);

    private void OnSettingsDrawerActive(object? sender, bool open) => HandleSampling(open);

    private void OnDiscoveredSensorsChanged(object? sender, List<ISensor> list) =>
        EvaluateDiscoveredSensors(list, model?.bluetoothCommState ?? CommState.NONE);

    /// <summary>A unit's connect attempts since it was last connected.</summary>
    private sealed class Attempts
    {
        public int Count { get; set; }

        public double Last { get; set; }
    }
}
