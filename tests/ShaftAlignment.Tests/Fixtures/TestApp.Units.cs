using Platform;
using Simulation;

namespace ShaftAlignment.Tests.Fixtures;

/// <summary>
/// Two simulated units (M 12345 and S 54321) clamped on a machine train and put in range of the
/// phone's radio before a boot, with fast default timings. Boots the application with them, either
/// over the plugin stand-in (the default service) or over the application's own simulated service.
/// Disposing takes the devices away and puts the service choice back. Tests using it belong to the
/// "App" collection.
/// </summary>
public sealed class UnitRig : IDisposable
{
    public const string MName = "QX-VyM4-12345";
    public const string SName = "QX-VyS4-54321";

    private UnitRig(MachineTrain train)
    {
        Train = train;
        M = new SimulatedUnit(UnitRole.M, "12345", train) { ReplyLatency = 0 };
        S = new SimulatedUnit(UnitRole.S, "54321", train) { ReplyLatency = 0 };
        MLink = BluetoothAdapter.AddPeer(M);
        SLink = BluetoothAdapter.AddPeer(S);
    }

    public MachineTrain Train { get; }

    public SimulatedUnit M { get; }

    public SimulatedUnit S { get; }

    public PeerLink MLink { get; }

    public PeerLink SLink { get; }

    /// <summary>
    /// The units on the train as given; without one, on a horizontal train (S2M 500, C2M 250) with
    /// a vertical offset of 0.1 mm, the shafts at 12 o'clock.
    /// </summary>
    public static UnitRig Clamp(MachineTrain? train = null)
    {
        BluetoothAdapter.Clear();
        Bluetooth.Factory = Bluetooth.DefaultFactory;
        if (train is null)
        {
            train = MachineTrain.Horizontal(500, 250);
            train.Misalign(verticalOffset: 0.1);
        }

        return new UnitRig(train);
    }

    /// <summary>A store that remembers the two units, as after an earlier run.</summary>
    public static MemoryPreferenceStore Remembering(params string[] names)
    {
        var store = TestApp.FreshStore();
        store.SetString(PersistentUserPreferences.KEY_BONDED_DEVICE_SERIALNO, string.Join(";", names.Length == 0 ? [MName, SName] : names));
        store.Save();
        return store;
    }

    /// <summary>Every call the application made on its Bluetooth service since the boot.</summary>
    public RecordingService? Service { get; private set; }

    /// <summary>Boots over the plugin stand-in with the two units remembered (unless told otherwise); the service calls are recorded.</summary>
    public TestApp Boot(string scene = SceneAssembly.Horizontal, bool remembered = true, int frames = 3)
    {
        Bluetooth.Factory = () => Service = new RecordingService(new ShaftAlignment.Plugins.AndroidBluetoothService());
        return TestApp.Boot(scene, remembered ? Remembering() : TestApp.FreshStore(), frames: frames);
    }

    /// <summary>Boots over the application's own simulated service (no radio involved).</summary>
    public static TestApp BootCanned(string scene = SceneAssembly.Horizontal, bool remembered = true, int frames = 3)
    {
        Bluetooth.Factory = () => new DesktopBluetoothService();
        return TestApp.Boot(scene, remembered ? Remembering() : TestApp.FreshStore(), frames: frames);
    }

    public void Dispose()
    {
        BluetoothAdapter.Clear();
        Bluetooth.Factory = Bluetooth.DefaultFactory;
    }
}

/// <summary>Waiting on the application in virtual time.</summary>
public static class TestAppWaits
{
    /// <summary>Runs frames until the condition holds; fails the test when it does not within <paramref name="seconds"/>.</summary>
    public static void WaitFor(this TestApp app, Func<bool> condition, double seconds, string what)
    {
        if (!app.Runtime.RunUntil(condition, seconds))
        {
            Assert.Fail($"Not within {seconds} s: {what}");
        }
    }

    /// <summary>Both units connected and selected, the pair sampling.</summary>
    public static bool IsSampling(this TestApp app) =>
        app.Model.bluetoothCommState == AppModel.CommState.SAMPLE_READY
        && app.Model.CurrentSamplingState == AppModel.SamplingState.SAMPLING
        && SensorList.GetCurrentSensorConfiguration() == SensorConfiguration.S_M;
}

/// <summary>
/// A Bluetooth service that records every call with its frame time and passes it on to another
/// service, or, without one, answers as a plugin that takes every command (true, "Ack", "").
/// </summary>
public sealed class RecordingService(BluetoothService? inner = null) : BluetoothService
{
    public List<(double Time, string Call)> Calls { get; } = [];

    /// <summary>The frames written, with their socket and time, oldest first.</summary>
    public List<(double Time, string Frame, int Socket)> Frames { get; } = [];

    /// <summary>What calls answer when there is no service behind: false makes commands not go out.</summary>
    public bool Accepts { get; set; } = true;

    /// <summary>Without a service behind, what SendCommand answers instead of "Ack" (or "" when not accepting).</summary>
    public string? Answer { get; set; }

    public IEnumerable<string> CallNames => Calls.Select(c => c.Call);

    public bool StartDiscovery() => Record("StartDiscovery()", () => inner?.StartDiscovery() ?? Accepts);

    public bool CancelDiscovery() => Record("CancelDiscovery()", () => inner?.CancelDiscovery() ?? Accepts);

    public string GetBondedDevices() => Record("GetBondedDevices()", () => inner?.GetBondedDevices() ?? string.Empty);

    public string GetFoundDevices() => Record("GetFoundDevices()", () => inner?.GetFoundDevices() ?? string.Empty);

    public bool BondDevice(string name) => Record($"BondDevice({name})", () => inner?.BondDevice(name) ?? Accepts);

    public bool UnbondDevice(string name) => Record($"UnbondDevice({name})", () => inner?.UnbondDevice(name) ?? false);

    public bool OpenSerialPorts() => Record("OpenSerialPorts()", () => inner?.OpenSerialPorts() ?? true);

    public void ComDebugOn(bool state) => Record($"ComDebugOn({state})", () => { inner?.ComDebugOn(state); return 0; });

    public void RequestBluetooth() => Record("RequestBluetooth()", () => { inner?.RequestBluetooth(); return 0; });

    public void SetBtUnitFilter(IReadOnlyList<string> patterns) =>
        Record($"SetBtUnitFilter({string.Join(";", patterns)})", () => { inner?.SetBtUnitFilter(patterns); return 0; });

    public void CreateBTInstance(string receiverName) =>
        Record($"CreateBTInstance({receiverName})", () => { inner?.CreateBTInstance(receiverName); return 0; });

    public bool DisconnectDevice(string name, int socket) =>
        Record($"DisconnectDevice({name}, {socket})", () => inner?.DisconnectDevice(name, socket) ?? Accepts);

    public string SendCommand(string frame, int socket)
    {
        Frames.Add((Time.Elapsed, frame, socket));
        return Record($"SendCommand({frame}, {socket})", () => inner?.SendCommand(frame, socket) ?? Answer ?? (Accepts ? "Ack" : string.Empty));
    }

    public bool ConnectDevice(string name, int socket) =>
        Record($"ConnectDevice({name}, {socket})", () => inner?.ConnectDevice(name, socket) ?? Accepts);

    public string GetBuildTime() => Record("GetBuildTime()", () => inner?.GetBuildTime() ?? string.Empty);

    /// <summary>The command texts of the frames written to the unit with that address, in order.</summary>
    public List<string> CommandsTo(string address) =>
        Frames.Select(f => f.Frame.Split(':')).Where(p => p.Length > 3 && p[0] == "<<" + address).Select(p => p[3]).ToList();

    private T Record<T>(string call, Func<T> run)
    {
        Calls.Add((Time.Elapsed, call));
        return run();
    }
}
