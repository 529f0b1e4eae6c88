/*
 * Drives two simulated units through the Bluetooth plugin, from discovery and connection to
 * commands and replies. The constructor registers the units as adapter peers and points the plugin
 * at an Inbox, which records each message with its virtual time. Nothing waits on a real clock: a
 * test sends, advances the runtime and then reads the inbox. Adapter settings are static, so setup
 * and Dispose both clear the adapter.
 */
using Platform;
using Simulation;

namespace ShaftAlignment.Tests.SimulatedUnits;

/// <summary>The units as the application meets them: found, connected and polled through the plugin.</summary>
[Collection("App")]
public sealed class UnitsOverThePluginTests : IDisposable
{
    private readonly Runtime runtime = Runtime.CreateVirtual();
    private readonly ErrorLogGuard guard = new();
    private readonly FixedReadings readings = new FixedReadings().Set(UnitRole.M, 0.25, 0).Set(UnitRole.S, -0.5, 0);
    private readonly SimulatedUnit m;
    private readonly SimulatedUnit s;
    private readonly Inbox inbox;
    private readonly BluetoothPlugin plugin;

    public UnitsOverThePluginTests()
    {
        BluetoothAdapter.Clear();
        BluetoothAdapter.DefaultLatency = 0;
        BluetoothAdapter.ConnectDelay = 0.5;
        m = new SimulatedUnit(UnitRole.M, "12345", readings) { ReplyLatency = 0 };
        s = new SimulatedUnit(UnitRole.S, "54321", readings) { ReplyLatency = 0 };
        BluetoothAdapter.AddPeer(m);
        BluetoothAdapter.AddPeer(s);
        // The object name must equal the one given to GetInstance, and the callback text must
        // equal the method name HandleMessage, since the plugin is told of its receiver by these
        // texts alone.
        inbox = new SceneObject("Receiver").AddComponent<Inbox>();
        plugin = BluetoothPlugin.GetInstance("Receiver");
        plugin.A_SetupRxCallback("HandleMessage");
        plugin.A_ComDebugOn(false);
        runtime.Step();
        // Messages caused by the setup are dropped, so a test sees only its own.
        inbox.Lines.Clear();
    }

    public void Dispose()
    {
        BluetoothAdapter.Clear();
        guard.Dispose();
    }

    private static string Frame(string address, string command) =>
        $"<<{address}:0:{command.Length + 1}:{command}:4711:>>";

    /// <summary>
    /// Connects a unit and waits for its first messages: two when it also sends its identity,
    /// otherwise one. SendsIdentity must therefore be set before the call. The limit of 2 leaves
    /// room for the connect delay of 0.5.
    /// </summary>
    private void Connect(SimulatedUnit unit, int socket)
    {
        inbox.Lines.Clear();
        inbox.Times.Clear();
        Assert.True(plugin.A_connectDevice(unit.Address, socket));
        Assert.True(runtime.RunUntil(() => inbox.Lines.Count >= (unit.SendsIdentity ? 2 : 1), 2));
    }

    [Fact]
    public void Discovery_finds_both_units_under_the_unit_filter_with_their_hardware_addresses()
    {
        plugin.A_SetUnitFilter(@"^QX-Vy[MS]\d{1,2}-\d{5}$;^QX-[MS]7-\d{5}$;^QX-[MS]8-\d{5}$");

        plugin.A_startDiscovery();
        runtime.RunFor(5);

        // The address carries the role letter and the serial in hexadecimal: 4D is M and 12345 is
        // 0x3039, while 53 is S and 54321 is 0xD431.
        Assert.Equal(
            ["discovery started", "found bt:QX-VyM4-12345;00:80:4D:00:30:39", "found bt:QX-VyS4-54321;00:80:53:00:D4:31", "discovery finished"],
            inbox.Lines);
    }

    [Fact]
    public void After_connecting_the_unit_passes_on_its_identity_record_from_its_address()
    {
        Connect(m, 1);

        Assert.Equal(["connected socket 1", "<<0:T12345:40:Meta.Teds=[800012345 QTR 0.1 0 M Y,R,L]:0000:>>"], inbox.Lines);
    }

    [Fact]
    public void A_unit_told_not_to_send_its_identity_only_reports_the_connection()
    {
        s.SendsIdentity = false;

        Connect(s, 2);
        // The extra second gives an unwanted identity record time to arrive; without it the test
        // could pass too early.
        runtime.RunFor(1);

        Assert.Equal(["connected socket 2"], inbox.Lines);
    }

    [Fact]
    public void Each_unit_answers_on_its_own_socket_after_its_reply_latency()
    {
        Connect(m, 1);
        Connect(s, 2);
        inbox.Lines.Clear();
        inbox.Times.Clear();
        m.ReplyLatency = 0.25;
        var t0 = runtime.Time;

        Assert.Equal("Ack", plugin.A_sendCommand(Frame("T12345", "G(R);S(Y.Bg);G(Y);S(Laser.On)"), 1));
        Assert.Equal("Ack", plugin.A_sendCommand(Frame("T54321", "S(Laser.Off);G(R);S(Y.Bg);G(Y)"), 2));
        runtime.RunFor(1);

        // M is asked first but has a latency of 0.25 against 0 for S, so the S reply comes first
        // and index 1 below belongs to M.
        Assert.Equal(
            ["<<0:T54321:27:Ok;R=000.000;Ok;Y=-000.500:0000:>>", "<<0:T12345:26:R=000.000;Ok;Y=000.250;Ok:0000:>>"],
            inbox.Lines);
        // Messages are delivered on runtime steps, so the reply may be up to one step of 1/60
        // late; 1e-9 absorbs rounding.
        Assert.InRange(inbox.Times[1] - t0, 0.25 - 1e-9, 0.25 + (1.0 / 60) + 1e-9);
    }

    [Fact]
    public void Dropped_and_silenced_replies_never_arrive_and_the_unit_answers_again_afterwards()
    {
        Connect(m, 1);
        inbox.Lines.Clear();
        m.DropNextReplies(2);

        for (var i = 0; i < 3; i++)
        {
            plugin.A_sendCommand(Frame("T12345", "G(Battery.Percent)"), 1);
        }

        // The third reply still arrives although Silent is set before the runtime advances, so
        // silence affects later requests only. All five requests count as handled: two dropped,
        // one answered, one silenced, one answered.
        m.Silent = true;
        plugin.A_sendCommand(Frame("T12345", "G(Battery.Percent)"), 1);
        runtime.RunFor(1);
        m.Silent = false;
        m.BatteryPercent = 7;
        plugin.A_sendCommand(Frame("T12345", "G(Battery.Percent)"), 1);
        runtime.RunFor(1);

        Assert.Equal(["<<0:T12345:22:Battery.Percent=[080]:0000:>>", "<<0:T12345:22:Battery.Percent=[007]:0000:>>"], inbox.Lines);
        Assert.Equal(5, m.FramesHandled);
    }

    [Fact]
    public void A_garbled_frame_through_the_plugin_is_acknowledged_by_the_radio_but_never_answered()
    {
        Connect(m, 1);
        inbox.Lines.Clear();

        // G(R) needs length 5, so 99 makes the frame garbled. Ack therefore says only that the
        // text was sent, not that the unit accepted it.
        Assert.Equal("Ack", plugin.A_sendCommand("<<T12345:0:99:G(R):4711:>>", 1));
        runtime.RunFor(1);

        Assert.Empty(inbox.Lines);
    }

    /// <summary>
    /// Lines and Times grow together, so equal indexes describe one message; clear both before
    /// using the times.
    /// </summary>
    internal sealed class Inbox : Component, IPluginMessageReceiver
    {
        public List<string> Lines { get; } = [];

        public List<double> Times { get; } = [];

        public void HandleMessage(string line)
        {
            Lines.Add(line);
            Times.Add(Runtime.Current.Time);
        }
    }
}
