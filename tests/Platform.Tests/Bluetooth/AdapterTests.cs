/*
 * Checks how the Bluetooth plugin reports the state of the radio to its receiver, covering the
 * first report, the prompt to switch it on, discovery, resets and bonding. A test scripts
 * BluetoothAdapter, calls the plugin or the prompt, advances the runtime and compares the text
 * lines that arrived, usually including their order. Lines arrive as the runtime steps and not
 * during the call, so each comparison follows a Step or Run. Adapter, prompt and plugin state is
 * static.
 */
namespace Platform.Tests.Bluetooth;

[Collection("App")]
public sealed class AdapterTests : PluginTestBase
{
    [Theory]
    [InlineData(AdapterState.On, "Bluetooth enabled")]
    [InlineData(AdapterState.Off, "Error: Bluetooth not enabled")]
    [InlineData(AdapterState.NotAvailable, "Error: Bluetooth adapter not available")]
    public void A_new_receiver_is_told_the_state_of_the_radio_once(AdapterState state, string line)
    {
        // The state is set before the plugin exists, so the line that arrives is the initial
        // report and not the notice of a change.
        BluetoothAdapter.SetState(state);

        var plugin = BluetoothPlugin.GetInstance(ReceiverName);
        plugin.A_SetupRxCallback("HandleMessage");
        Runtime.Step();
        // Asking again under the same receiver name gives the same instance, and registering the
        // callback a second time must not repeat the state line.
        Assert.Same(plugin, BluetoothPlugin.GetInstance(ReceiverName));
        plugin.A_SetupRxCallback("HandleMessage");
        Run(0.5);

        Assert.Equal([line], Texts);
    }

    /// <summary>The way the application asks: prompt object, its context, then the request on the UI thread.</summary>
    private static void RequestBluetooth()
    {
        var prompt = BluetoothPrompt.instance();
        prompt.setContext(AndroidActivity.Current);
        // The request is queued for the UI thread, so nothing is asked until the runtime takes its
        // next step.
        AndroidActivity.Current.runOnUiThread(() => prompt.requestBT());
    }

    [Theory]
    [InlineData(true, new[] { "BT state: on", "Bluetooth enabled" }, AdapterState.On)]
    [InlineData(false, new[] { "BT state: off" }, AdapterState.Off)]
    public void Asking_to_switch_an_off_radio_on_reports_the_users_answer(bool accepts, string[] lines, AdapterState after)
    {
        BluetoothAdapter.SetState(AdapterState.Off);
        // The answer and its delay are scripted before the request, because no real user takes
        // part.
        BluetoothAdapter.UserAcceptsEnable = accepts;
        BluetoothAdapter.PromptAnswerDelay = 0.5;
        CreatePlugin();

        RequestBluetooth();
        // The request is still in the queue; the next step carries it out.
        Assert.Equal(0, BluetoothPrompt.RequestCount);
        Runtime.Step();
        Assert.Equal(1, BluetoothPrompt.RequestCount);
        // The prompt is open but unanswered for 0.5 s, so the radio must still be off.
        Assert.Equal(AdapterState.Off, BluetoothAdapter.State);
        Run(1);

        // Refusing still sends a line, although the state did not change; accepting adds the
        // enabled line after the state line.
        Assert.Equal(lines, Texts);
        Assert.Equal(after, BluetoothAdapter.State);
    }

    [Theory]
    [InlineData(AdapterState.On, "BT state: on")]
    [InlineData(AdapterState.NotAvailable, "Error: Bluetooth adapter not available")]
    public void Asking_with_the_radio_on_or_missing_reports_its_state(AdapterState state, string line)
    {
        BluetoothAdapter.SetState(state);
        CreatePlugin();

        // No prompt answer is scripted here: with the radio on or missing, the request just
        // reports the present state.
        RequestBluetooth();
        Run(1);

        Assert.Equal([line], Texts);
    }

    [Fact]
    public void Asking_without_a_context_shows_nothing_and_warns()
    {
        CreatePlugin();

        // setContext is left out on purpose, and the result is a log warning instead of a line to
        // the receiver.
        BluetoothPrompt.instance().requestBT();
        Run(1);

        Assert.Empty(Receiver.Lines);
        Assert.Equal(["BluetoothPrompt: requestBT without a context, nothing shown"], Guard.Capture.Lines(LogLevel.Warning));
    }

    [Theory]
    [InlineData(AdapterState.Off, "Error: Bluetooth not enabled")]
    [InlineData(AdapterState.NotAvailable, "Error: Bluetooth adapter not available")]
    public void Discovery_with_the_radio_off_fails_with_an_error_line(AdapterState state, string line)
    {
        var plugin = CreatePlugin();
        BluetoothAdapter.AddPeer(Peer("QX-VyM4-12345"));
        BluetoothAdapter.SetState(state);
        // The step delivers the line caused by the state change, and clearing removes it, so what
        // remains later comes from the discovery call.
        Runtime.Step();
        Receiver.Lines.Clear();

        // The failure shows twice: in the returned false and in an error line to the receiver.
        Assert.False(plugin.A_startDiscovery());
        Run(5);

        Assert.Equal([line], Texts);
        Assert.False(BluetoothPlugin.Discovering);
    }

    [Fact]
    public void Switching_the_radio_off_reports_it_first_then_ends_connections_and_discovery()
    {
        var plugin = CreatePlugin();
        var peer = Peer("QX-VyM4-12345");
        Connect(plugin, peer, socket: 2);
        plugin.A_startDiscovery();

        BluetoothAdapter.SetState(AdapterState.Off);
        Run(5);

        // The order matters to a receiver: it learns that the radio is off before it learns about
        // the lost connection and the ended discovery.
        Assert.Equal(["BT state: off", "disconnected bt: QX-VyM4-12345", "discovery finished"], Texts);
        Assert.Null(BluetoothPlugin.ConnectedPeer(2));
        // What comes back instead of Ack is not pinned, so callers should compare with Ack and
        // nothing else.
        Assert.NotEqual("Ack", plugin.A_sendCommand("F", 2));

        Receiver.Lines.Clear();
        BluetoothAdapter.SetState(AdapterState.On);
        Run(0.5);
        // Switching on again reports the state but does not restore the earlier connection.
        Assert.Equal(["BT state: on", "Bluetooth enabled"], Texts);
    }

    [Fact]
    public void A_scene_boot_drops_connections_discovery_and_lines_on_the_way_but_keeps_the_devices()
    {
        var plugin = CreatePlugin();
        var peer = Peer("QX-VyM4-12345");
        // The latency of 0.5 s keeps the reply to F on its way when the reset comes, so the test
        // can see that it is discarded.
        var link = Connect(plugin, peer, latency: 0.5);
        link.DropProbability = 0.25;
        plugin.A_sendCommand("F", 1);
        plugin.A_startDiscovery();

        ResetHooks.RunAll();
        Run(5);

        Assert.Empty(Receiver.Lines);
        Assert.Null(BluetoothPlugin.ConnectedPeer(1));
        Assert.False(BluetoothPlugin.Discovering);
        Assert.Empty(BluetoothPlugin.CallLog);
        // The link belongs to the adapter and not to the plugin, so it survives with its settings,
        // here the drop probability.
        Assert.Same(link, BluetoothAdapter.Link(peer));
        Assert.Equal(0.25, link.DropProbability);

        // After the reset the same receiver name gives a new instance, which reports the radio
        // state afresh.
        var again = BluetoothPlugin.GetInstance(ReceiverName);
        Assert.NotSame(plugin, again);
        again.A_SetupRxCallback("HandleMessage");
        Runtime.Step();
        Assert.Equal(["Bluetooth enabled"], Texts);
    }

    [Fact]
    public void A_new_runtime_starts_with_no_plugin_state()
    {
        var plugin = CreatePlugin();
        Connect(plugin, Peer("QX-VyM4-12345"));

        // Creating another runtime clears the plugin's connections and call log, while the adapter
        // keeps its known devices.
        Runtime.CreateVirtual(Step);

        Assert.Null(BluetoothPlugin.ConnectedPeer(1));
        Assert.Empty(BluetoothPlugin.CallLog);
        Assert.Single(BluetoothAdapter.Peers);
    }

    [Fact]
    public void Bonding_marks_a_known_device_and_the_bonded_list_names_it()
    {
        var plugin = CreatePlugin();
        var peer = Peer("QX-VyM4-12345", 1);
        BluetoothAdapter.AddPeer(peer);
        BluetoothAdapter.AddPeer(new ScriptedPeer("QX-VyS4-54321", "00:11:22:33:44:02") { Bonded = true });

        Assert.True(plugin.A_bondDevice(peer.Address));
        // This address belongs to no added device, so bonding is refused.
        Assert.False(plugin.A_bondDevice("00:00:00:00:00:00"));

        Assert.True(peer.Bonded);
        Assert.Equal("QX-VyM4-12345;QX-VyS4-54321", plugin.A_getBondedDevices());
        Assert.Equal(BluetoothPlugin.BuildTime, plugin.A_GetBuildTime());
    }
}
