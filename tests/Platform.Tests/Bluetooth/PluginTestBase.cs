namespace Platform.Tests.Bluetooth;

/// <summary>A receiver component that writes down each line with the frame and time it came in.</summary>
internal sealed class LineRecorder : Component, IPluginMessageReceiver
{
    /// <summary>Set by a test while it is inside a plugin call.</summary>
    public static bool InsideCall { get; set; }

    public List<Received> Lines { get; } = [];

    public IEnumerable<string> Texts => Lines.Select(l => l.Line);

    public void HandleMessage(string line) => Lines.Add(new Received(
        line, Runtime.Current.FrameCount, Runtime.Current.Time, InsideCall, Environment.CurrentManagedThreadId));

    public sealed record Received(string Line, long Frame, double Time, bool InsideCall, int Thread);
}

/// <summary>A device that answers every frame with the lines a test gives it.</summary>
internal sealed class ScriptedPeer(string name, string address) : IBluetoothPeer
{
    public string Name { get; } = name;

    public string Address { get; } = address;

    public bool Bonded { get; set; }

    public bool Discoverable { get; set; } = true;

    public double ReplyLatency { get; set; }

    public string? IdentityLine { get; set; }

    public Func<string, IEnumerable<string>> Reply { get; set; } = frame => ["re:" + frame];

    public List<string> Frames { get; } = [];

    public IEnumerable<string> Handle(string frame)
    {
        Frames.Add(frame);
        return Reply(frame);
    }
}

/// <summary>A fresh phone per test: virtual time, no devices, a receiver object called "BtReceiver".</summary>
public abstract class PluginTestBase : IDisposable
{
    protected const string ReceiverName = "BtReceiver";
    protected const double Step = 1.0 / 60;

    protected PluginTestBase()
    {
        Runtime = Runtime.CreateVirtual(Step);
        BluetoothAdapter.Clear();
        Guard = new ErrorLogGuard();
        Receiver = new SceneObject(ReceiverName).AddComponent<LineRecorder>();
    }

    protected Runtime Runtime { get; }

    protected ErrorLogGuard Guard { get; }

    internal LineRecorder Receiver { get; }

    protected List<string> Texts => Receiver.Texts.ToList();

    public void Dispose()
    {
        LineRecorder.InsideCall = false;
        BluetoothAdapter.Clear();
        Guard.Dispose();
        GC.SuppressFinalize(this);
    }

    /// <summary>Creates the plugin the way the application does, lets its first line arrive and forgets it.</summary>
    protected BluetoothPlugin CreatePlugin()
    {
        var plugin = BluetoothPlugin.GetInstance(ReceiverName);
        plugin.A_SetupRxCallback("HandleMessage");
        plugin.A_ComDebugOn(false);
        Runtime.Step();
        Receiver.Lines.Clear();
        return plugin;
    }

    internal static ScriptedPeer Peer(string name, int n = 1) => new(name, $"00:11:22:33:44:{n:X2}");

    /// <summary>Adds a device and connects it on the socket with no delays; the connection lines are forgotten.</summary>
    internal PeerLink Connect(BluetoothPlugin plugin, IBluetoothPeer peer, int socket = 1, double latency = 0)
    {
        var link = BluetoothAdapter.Link(peer) ?? BluetoothAdapter.AddPeer(peer);
        link.Latency = latency;
        BluetoothAdapter.ConnectDelay = 0;
        Assert.True(plugin.A_connectDevice(peer.Address, socket));
        Runtime.Step(2);
        Assert.Same(peer, BluetoothPlugin.ConnectedPeer(socket));
        Receiver.Lines.Clear();
        return link;
    }

    /// <summary>A delay measured in frames is the asked one, rounded up to the next frame.</summary>
    protected static void AssertDelay(double expected, double actual) =>
        Assert.InRange(actual, expected - 1e-9, expected + Step + 1e-9);

    /// <summary>Runs frames until nothing more can arrive within <paramref name="seconds"/>.</summary>
    protected void Run(double seconds) => Runtime.RunFor(seconds);
}
