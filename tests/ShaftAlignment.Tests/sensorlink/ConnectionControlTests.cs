/*
 * Checks which Bluetooth commands the connection control sends as the model changes, and how it
 * copes with refusals, failures and silence. The tests play both sides: actions and writes to the
 * model stand for the app's user, while Receive hands in the lines a plugin would send. The
 * recording service notes each command with its time, and its Accepts switch decides whether
 * commands go out. Timeouts and retries pass in virtual time, so a test must run the runtime for
 * them to happen. The service factory is shared, so it is set before boot and put back in Dispose.
 */
using Platform;
using Platform.Testing;
using ShaftAlignment.Communication;
using ShaftAlignment.Tests.Fixtures;
using CommState = ShaftAlignment.AppModel.CommState;

namespace ShaftAlignment.Tests.Sensorlink;

/// <summary>Discovery and connection control over a service that only records the commands.</summary>
[Collection("App")]
public sealed class ConnectionControlTests : IDisposable
{
    /// <summary>
    /// M and M2 differ only in their number, S also in its kind, so M2 can play the surplus unit
    /// beside a remembered M and S.
    /// </summary>
    private const string M = "QX-VyM4-12345";
    private const string S = "QX-VyS4-54321";
    private const string M2 = "QX-VyM4-22334";

    private readonly RecordingService service = new();
    private readonly TestApp app;

    public ConnectionControlTests()
    {
        BluetoothAdapter.Clear();
        // Has to come before the boot, so that the app is given the recording service and not the
        // default one.
        Bluetooth.Factory = () => service;
        app = TestApp.Boot(SceneAssembly.Horizontal);
        // Drops what the boot itself sent, as the tests compare whole command lists from an empty
        // start.
        service.Calls.Clear();
    }

    private AppModel Model => app.Model;

    /// <summary>
    /// Leaves out the SendCommand calls, which would otherwise upset the exact lists expected
    /// below. The query runs afresh at each use, so it reflects the calls made up to then.
    /// </summary>
    private IEnumerable<string> Commands => service.CallNames.Where(c => !c.StartsWith("SendCommand", StringComparison.Ordinal));

    public void Dispose()
    {
        app.Dispose();
        Bluetooth.Factory = Bluetooth.DefaultFactory;
    }

    [Fact]
    public void Starting_a_discovery_passes_the_bonded_step_within_the_one_call_and_starts_one_discovery()
    {
        var seen = new List<CommState>();
        // The connection control sets the next state from inside its own handler. The state really
        // goes from QUERY_BONDED through QUERY_BONDED_DONE to STARTING, and this later handler is
        // told of the last change first.
        Model.OnBluetoothCommStateChanged += (_, s) => seen.Add(s);

        app.Do(Actions.ID.StartDiscovery);

        // Handlers subscribed after the connection control see the innermost state first.
        Assert.Equal([CommState.DISCOVERY_STARTING, CommState.DISCOVERY_QUERY_BONDED_DONE, CommState.DISCOVERY_QUERY_BONDED], seen);
        Assert.Equal(CommState.DISCOVERY_STARTING, Model.bluetoothCommState);
        Assert.Equal(["StartDiscovery()"], Commands);

        // With a discovery under way, a second start must neither change the state nor send a
        // command.
        Model.bluetoothCommState = CommState.DISCOVERY_ONGOING;
        app.Do(Actions.ID.StartDiscovery);
        Assert.Equal(CommState.DISCOVERY_ONGOING, Model.bluetoothCommState);
        Assert.Equal(["StartDiscovery()"], Commands);
    }

    [Fact]
    public void With_the_drawer_closed_the_second_remembered_unit_found_cancels_the_discovery_once()
    {
        Model.SelectedSensors = [M, S];
        Model.bluetoothCommState = CommState.DISCOVERY_ONGOING;

        app.Do(Actions.ID.AddDiscoveredSensor, M);
        // Two units are found now but only one of them is remembered, so the discovery has to go
        // on.
        app.Do(Actions.ID.AddDiscoveredSensor, M2);
        Assert.Equal(CommState.DISCOVERY_ONGOING, Model.bluetoothCommState);
        Assert.Empty(Commands);

        app.Do(Actions.ID.AddDiscoveredSensor, S);
        // The repeated report of S must not send a second cancel.
        app.Do(Actions.ID.AddDiscoveredSensor, S);

        Assert.Equal(CommState.DISCOVERY_CANCELLING, Model.bluetoothCommState);
        Assert.Equal(["CancelDiscovery()"], Commands);
    }

    [Fact]
    public void With_the_drawer_open_discovery_goes_on_and_the_units_are_marked()
    {
        Model.SelectedSensors = [M, S];
        // Opening the drawer is the only difference from the case above: finding both remembered
        // units no longer ends the discovery.
        app.Do(Actions.ID.ToggleSettings);
        Model.bluetoothCommState = CommState.DISCOVERY_ONGOING;

        app.Do(Actions.ID.AddDiscoveredSensor, M);
        app.Do(Actions.ID.AddDiscoveredSensor, S);
        app.Do(Actions.ID.AddDiscoveredSensor, M2);

        Assert.Equal(CommState.DISCOVERY_ONGOING, Model.bluetoothCommState);
        Assert.Equal(AppModel.SamplingState.IDLE, Model.CurrentSamplingState);
        Assert.Equal(
            [SensorStatus.BT_FOUND | SensorStatus.SELECTED, SensorStatus.BT_FOUND | SensorStatus.SELECTED, SensorStatus.BT_FOUND | SensorStatus.REDUNDANT],
            Model.DiscoveredSensors.Select(u => u.GetSensorStatus()));
        // The model's separate list of statuses must keep step with the units, in the same order.
        Assert.Equal(Model.DiscoveredSensors.Select(u => u.GetSensorStatus()), Model.SensorStatuses);
        Assert.Empty(Commands);
    }

    [Fact]
    public void Ready_units_get_the_free_sockets_in_list_order_and_sampling_starts()
    {
        Model.SelectedSensors = [M, S, M2];
        Found(M, S, M2);

        // The assignment alone sets off the connecting; no step of the runtime is needed before
        // the commands are checked.
        Model.bluetoothCommState = CommState.SAMPLE_READY;

        Assert.Equal([$"ConnectDevice({M}, 1)", $"ConnectDevice({S}, 2)", $"ConnectDevice({M2}, 3)"], Commands);
        Assert.Equal([1, 2, 3], Model.DiscoveredSensors.Select(u => u.GetSocket()));
        // CONNECTING takes the place of BT_FOUND, while SELECTED stays.
        Assert.All(Model.DiscoveredSensors, u => Assert.Equal(SensorStatus.CONNECTING | SensorStatus.SELECTED, u.GetSensorStatus()));
        Assert.Equal(AppModel.SamplingState.SAMPLING, Model.CurrentSamplingState);
    }

    [Fact]
    public void A_deselected_unit_is_disconnected_once_and_keeps_its_socket_until_the_plugin_reports()
    {
        Model.SelectedSensors = [M, S];
        Found(M, S);
        Model.bluetoothCommState = CommState.SAMPLE_READY;
        Receive("connected socket 1");
        Receive("connected socket 2");
        service.Calls.Clear();

        // The index counts from zero, so "1" is S, the unit on socket 2.
        app.Do(Actions.ID.ToggleSensorIndex, "1");
        // Publishing the same units in a new list sets off another pass, which must not send the
        // disconnect again.
        Model.DiscoveredSensors = [.. Model.DiscoveredSensors];

        var s = Model.DiscoveredSensors[1];
        Assert.Equal([$"DisconnectDevice({S}, 2)"], Commands);
        // Until the plugin reports, the socket still belongs to S and is not free for another
        // unit.
        Assert.Equal(2, s.GetSocket());
        Assert.True(s.HasStatus(SensorStatus.DISCONNECTING));

        Receive("disconnected bt: " + S);
        Assert.Equal(SensorImpl.NoSocket, s.GetSocket());
        Assert.Equal([$"DisconnectDevice({S}, 2)"], Commands);
    }

    [Fact]
    public void A_failed_connection_is_tried_again_on_the_first_free_socket()
    {
        Model.SelectedSensors = [M];
        Found(M);
        Model.bluetoothCommState = CommState.SAMPLE_READY;

        Receive("connect socket failed 1");

        // Tried again, but not sooner than a second after the last attempt.
        Assert.Equal([$"ConnectDevice({M}, 1)"], Commands);
        Assert.Equal(SensorStatus.CONNECTION_FAILED | SensorStatus.SELECTED, Model.DiscoveredSensors[0].GetSensorStatus());
        // Just over the one second that must lie between attempts.
        app.Runtime.RunFor(1.05);
        // Socket 1 is used again, since the failure has freed it.
        Assert.Equal([$"ConnectDevice({M}, 1)", $"ConnectDevice({M}, 1)"], Commands);
        Assert.Equal(SensorStatus.CONNECTING | SensorStatus.SELECTED, Model.DiscoveredSensors[0].GetSensorStatus());
    }

    [Fact]
    public void The_drawer_stops_sampling_when_it_opens_and_cancels_discovery_then_starts_sampling_when_it_closes()
    {
        Model.bluetoothCommState = CommState.DISCOVERY_ONGOING;
        app.Do(Actions.ID.StartSampling);

        app.Do(Actions.ID.ToggleSettings);
        Assert.Equal(AppModel.SamplingState.IDLE, Model.CurrentSamplingState);
        // Opening the drawer stops the sampling but leaves the discovery alone; only closing it
        // cancels.
        Assert.Equal(CommState.DISCOVERY_ONGOING, Model.bluetoothCommState);

        // The history also holds earlier actions, so the count taken here lets the check below see
        // only what closing the drawer set off, in order.
        var executed = app.Controller.history.Count;
        app.Do(Actions.ID.ToggleSettings);

        Assert.Equal([Actions.ID.ToggleSettings, Actions.ID.CancelDiscovery, Actions.ID.StartSampling], app.Controller.history.Skip(executed));
        Assert.Equal(CommState.DISCOVERY_CANCELLING, Model.bluetoothCommState);
        Assert.Equal(AppModel.SamplingState.SAMPLING, Model.CurrentSamplingState);
    }

    [Theory]
    [InlineData(CommState.NONE)]
    [InlineData(CommState.SAMPLE_READY)]
    public void A_discovery_that_cannot_start_leaves_the_state_where_it_was(CommState before)
    {
        Model.bluetoothCommState = before;
        // With Bluetooth off, the start fails before any command reaches the service.
        Model.BluetoothConnectionState = AppModel.ConnectionState.BT_OFF;

        app.Do(Actions.ID.StartDiscovery);

        Assert.Equal(before, Model.bluetoothCommState);
        Assert.Empty(Commands);
        Assert.Contains("ConnectionController: discovery did not start", app.Log.Lines(LogLevel.Info));
    }

    [Fact]
    public void A_refused_start_of_the_plugin_leaves_the_state_where_it_was()
    {
        service.Accepts = false;

        app.Do(Actions.ID.StartDiscovery);

        Assert.Equal(CommState.NONE, Model.bluetoothCommState);
        // The service notes a command even when it refuses it, so the attempt shows here although
        // the state has not moved.
        Assert.Equal(["StartDiscovery()"], Commands);
    }

    [Fact]
    public void A_connect_that_is_never_answered_counts_as_failed_after_10_seconds_and_is_tried_again()
    {
        Model.SelectedSensors = [M];
        Found(M);
        Model.bluetoothCommState = CommState.SAMPLE_READY;
        var unit = Model.DiscoveredSensors[0];

        // Stops just short of the ten-second limit; the 0.2 seconds further down carry the time to
        // 10.1.
        app.Runtime.RunFor(9.9);
        Assert.Equal(SensorStatus.CONNECTING | SensorStatus.SELECTED, unit.GetSensorStatus());
        Assert.Equal([$"ConnectDevice({M}, 1)"], Commands);

        app.Runtime.RunFor(0.2);

        // The second attempt follows in the same short run, because the one-second pause since the
        // last attempt is long over.
        Assert.Equal([$"ConnectDevice({M}, 1)", $"ConnectDevice({M}, 1)"], Commands);
        // The status reads as before, but now belongs to the second attempt; the warning in the
        // log is what tells of the first one's failure.
        Assert.Equal(SensorStatus.CONNECTING | SensorStatus.SELECTED, unit.GetSensorStatus());
        Assert.Contains($"ConnectionController: no answer to the connect of {M} on socket 1 within 10 s", app.Log.Lines(LogLevel.Warning));
    }

    [Fact]
    public void A_unit_that_keeps_failing_is_tried_at_a_bounded_rate_with_one_log_line()
    {
        Model.SelectedSensors = [M];
        Found(M);
        Model.bluetoothCommState = CommState.SAMPLE_READY;
        // At sixty steps a second, 600 steps make ten seconds.
        for (var i = 0; i < 600; i++)
        {
            // The plugin answers every attempt with a failure at once, and the list is published again and again.
            Receive("connect socket failed 1");
            Model.DiscoveredSensors = [.. Model.DiscoveredSensors];
            app.Runtime.Step();
        }

        // The pauses grow from 1 to 2 to 4 seconds, which puts attempts at 0, 1, 3 and 7. The next
        // is due at 11, after the loop has ended.
        var connects = service.Calls.Where(c => c.Call.StartsWith("ConnectDevice", StringComparison.Ordinal)).Select(c => c.Time).ToList();

        // Ten seconds: at once, then 1 s, 2 s, then every 4 s.
        Assert.Equal([0, 1, 3, 7], connects.Select(t => Math.Round(t - connects[0], 1)));
        Assert.Single(app.Log.Lines(LogLevel.Info), l => l.StartsWith($"ConnectionController: {M} did not connect", StringComparison.Ordinal));

        // Carries the time from 10 to 11.1 seconds, past the fifth attempt at 11, so the answer
        // below finds a connect waiting and the log counts five attempts.
        app.Runtime.RunFor(1.1);
        Receive("connected socket 1");
        Assert.Equal(SensorStatus.CONNECTED | SensorStatus.SELECTED, Model.DiscoveredSensors[0].GetSensorStatus());
        Assert.Contains($"ConnectionController: {M} connected after 5 attempts", app.Log.Lines(LogLevel.Info));
    }

    [Theory]
    [InlineData(Actions.ID.StartDiscovery, CommState.DISCOVERY_STARTING, CommState.NONE)]
    [InlineData(Actions.ID.CancelDiscovery, CommState.DISCOVERY_CANCELLING, CommState.SAMPLE_READY)]
    public void A_discovery_start_or_cancel_that_is_never_answered_is_given_up_after_10_seconds(Actions.ID action, CommState waiting, CommState after)
    {
        // A cancel needs a discovery to act on, while a start is tested from the state after boot.
        if (action == Actions.ID.CancelDiscovery)
        {
            Model.bluetoothCommState = CommState.DISCOVERY_ONGOING;
        }

        app.Do(action);
        Assert.Equal(waiting, Model.bluetoothCommState);

        app.Runtime.RunFor(9.9);
        Assert.Equal(waiting, Model.bluetoothCommState);
        app.Runtime.RunFor(0.2);

        // A start that is given up falls back to NONE, a cancel moves on to SAMPLE_READY.
        Assert.Equal(after, Model.bluetoothCommState);
        Assert.Single(app.Log.Lines(LogLevel.Warning), l => l.StartsWith("ConnectionController: no answer to the discovery", StringComparison.Ordinal));
    }

    [Fact]
    public void A_cancel_that_cannot_go_out_ends_the_wait_for_it()
    {
        Model.SelectedSensors = [M, S];
        Model.bluetoothCommState = CommState.DISCOVERY_ONGOING;
        Model.BluetoothConnectionState = AppModel.ConnectionState.BT_OFF;

        // Finding the second remembered unit sets off the cancel, which cannot go out with
        // Bluetooth off.
        Found(M, S);

        // No time has been run, so the state moves on at once and does not wait out the ten
        // seconds.
        Assert.Equal(CommState.SAMPLE_READY, Model.bluetoothCommState);
        Assert.Contains("ConnectionController: no discovery to cancel", app.Log.Lines(LogLevel.Info));
    }

    [Fact]
    public void Connections_that_do_not_go_out_leave_the_units_as_they_were_and_are_tried_once_per_pass()
    {
        service.Accepts = false;
        Model.SelectedSensors = [M, S];
        Found(M, S);

        Model.bluetoothCommState = CommState.SAMPLE_READY;

        // The socket whose connect did not go out is not handed to the next unit in the same pass.
        Assert.Equal([$"ConnectDevice({M}, 1)", $"ConnectDevice({S}, 2)"], Commands);
        // Socket and status are both taken back, so a later pass finds the units as free to
        // connect as before.
        Assert.All(Model.DiscoveredSensors, u =>
        {
            Assert.Equal(SensorImpl.NoSocket, u.GetSocket());
            Assert.Equal(SensorStatus.BT_FOUND | SensorStatus.SELECTED, u.GetSensorStatus());
        });
        Assert.Contains($"ConnectionController: connect of {M} on socket 1 did not go out", app.Log.Lines(LogLevel.Info));
    }

    [Fact]
    public void A_disconnection_that_does_not_go_out_leaves_the_unit_connected()
    {
        Model.SelectedSensors = [M];
        Found(M);
        Model.bluetoothCommState = CommState.SAMPLE_READY;
        Receive("connected socket 1");
        // Refusal starts only once the unit is connected, so that it hits the disconnect alone.
        service.Accepts = false;

        Model.SelectedSensors = [];
        // The new list makes the control look at the units again and act on the changed selection.
        Model.DiscoveredSensors = [.. Model.DiscoveredSensors];

        // The selection has changed to SELECTABLE, but the connection and its socket stay as they
        // were.
        Assert.Equal(SensorStatus.CONNECTED | SensorStatus.SELECTABLE, Model.DiscoveredSensors[0].GetSensorStatus());
        Assert.Equal(1, Model.DiscoveredSensors[0].GetSocket());
    }

    [Fact]
    public void Talkative_commands_wait_while_the_queue_is_off_keep_when_it_comes_on_and_then_go_out_one_per_second()
    {
        var queueObject = UiDriver.Find(SceneAssembly.BtQueueObjectName);
        // With its object inactive the queue does not send, so commands pile up in it.
        queueObject.SetActive(false);
        Model.TalkativeBluetooth = true;
        Model.SelectedSensors = [M, S];
        Found(M, S);

        Model.bluetoothCommState = CommState.SAMPLE_READY;
        app.Runtime.RunFor(3);

        Assert.Equal(2, BluetoothQueue.Pending.Count);
        Assert.Empty(Commands);
        // In this mode a unit is marked as connecting when its command is queued, not when it is
        // sent.
        Assert.All(Model.DiscoveredSensors, u => Assert.True(u.HasStatus(SensorStatus.CONNECTING)));

        queueObject.SetActive(true);
        var on = app.Runtime.Time;
        app.Runtime.RunFor(3);

        Assert.Equal([$"ConnectDevice({M}, 1)", $"ConnectDevice({S}, 2)"], Commands);
        var times = service.Calls.Where(c => c.Call.StartsWith("ConnectDevice", StringComparison.Ordinal)).Select(c => c.Time).ToList();
        // The first command goes out within a frame and a half of the queue coming on, at sixty
        // frames a second; the second follows at least a second later, with the same slack.
        Assert.InRange(times[0] - on, 0, 1.5 / 60);
        Assert.InRange(times[1] - times[0], 1.0, 1.0 + (1.5 / 60));
        Assert.Empty(BluetoothQueue.Pending);
    }

    [Fact]
    public void A_talkative_connect_that_does_not_go_out_returns_the_unit_to_what_it_was()
    {
        Model.TalkativeBluetooth = true;
        service.Accepts = false;
        Model.SelectedSensors = [M];
        Found(M);

        Model.bluetoothCommState = CommState.SAMPLE_READY;
        var unit = Model.DiscoveredSensors[0];
        // The command is only queued at this point, so the unit still counts as connecting. The
        // refusal comes when the queue sends it, and only then is the unit put back.
        Assert.Equal(SensorStatus.CONNECTING | SensorStatus.SELECTED, unit.GetSensorStatus());
        app.Runtime.RunFor(0.5);

        Assert.Equal([$"ConnectDevice({M}, 1)"], Commands);
        Assert.Equal(SensorStatus.BT_FOUND | SensorStatus.SELECTED, unit.GetSensorStatus());
        Assert.Equal(SensorImpl.NoSocket, unit.GetSocket());
        Assert.Equal(Model.DiscoveredSensors.Select(u => u.GetSensorStatus()), Model.SensorStatuses);
    }

    /// <summary>
    /// Reports the units one at a time in the order given, which is the order of the list and so of
    /// the sockets.
    /// </summary>
    private void Found(params string[] names)
    {
        foreach (var name in names)
        {
            app.Do(Actions.ID.AddDiscoveredSensor, name);
        }
    }

    /// <summary>
    /// Hands the line straight to the receiver in the scene, so its effect can be checked without
    /// running the runtime in between. The app must have been booted, or there is no receiver to
    /// find.
    /// </summary>
    private static void Receive(string line) =>
        UiDriver.Find(SceneAssembly.ReceiverObjectName).GetComponent<MessageReceiver>()!.HandleMessage(line);
}
