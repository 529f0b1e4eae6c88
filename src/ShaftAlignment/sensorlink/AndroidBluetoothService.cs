using Platform;

namespace ShaftAlignment.Plugins;

/// <summary>
/// The bridge to the Android Bluetooth plugin. Every operation is one plugin call (or none); the
/// plugin reports its results later as text lines to the receiver object named in
/// <see cref="CreateBTInstance"/>. Main thread only.
/// </summary>
public sealed class AndroidBluetoothService : BluetoothService
{
    /// <summary>The plugin's bridge object, shared by every instance; null until <see cref="CreateBTInstance"/>.</summary>
    private static BluetoothPlugin? bridge;

    /// <summary>The activity the enable request is shown over; shared, set by <see cref="RequestBluetooth"/>.</summary>
    private static AndroidActivity? activity;

    private bool comDebug;

    static AndroidBluetoothService() => ResetHooks.Register(nameof(AndroidBluetoothService), () =>
    {
        bridge = null;
        activity = null;
    });

    /// <summary>The last value given to <see cref="ComDebugOn"/>.</summary>
    public bool ComDebug => comDebug;

    public void CreateBTInstance(string receiverName)
    {
        ArgumentNullException.ThrowIfNull(receiverName);
        Log.Info("AndroidBluetoothService:Android BT Service Creating BT instance for " + receiverName);
        bridge = BluetoothPlugin.GetInstance(receiverName);
        bridge.A_SetupRxCallback(nameof(IPluginMessageReceiver.HandleMessage));
        ComDebugOn(false);
    }

    public void ComDebugOn(bool state)
    {
        comDebug = state;
        Bridge()?.A_ComDebugOn(state);
    }

    public void SetBtUnitFilter(IReadOnlyList<string> patterns) =>
        Bridge()?.A_SetUnitFilter(string.Join(";", patterns ?? []));

    public bool StartDiscovery() => Bridge()?.A_startDiscovery() ?? false;

    public bool CancelDiscovery() => Bridge()?.A_cancelDiscovery() ?? false;

    public bool ConnectDevice(string name, int socket) =>
        Lookup(name) is { } device && Bridge() is { } b && b.A_connectDevice(device.Address, socket);

    public bool DisconnectDevice(string name, int socket) =>
        Lookup(name) is { } device && Bridge() is { } b && b.A_disconnectDevice(device.Address, socket);

    public string SendCommand(string frame, int socket) => Bridge()?.A_sendCommand(frame, socket) ?? string.Empty;

    public void RequestBluetooth()
    {
        activity = AndroidActivity.Current;
        var prompt = BluetoothPrompt.instance();
        prompt.setContext(activity);
        activity.runOnUiThread(() => prompt.requestBT());
    }

    public string GetBondedDevices() => Bridge()?.A_getBondedDevices() ?? string.Empty;

    public string GetFoundDevices() => Bridge() is { } b ? string.Join(";", b.A_getFoundDevices() ?? []) : string.Empty;

    public bool BondDevice(string name) => Lookup(name) is { } device && Bridge() is { } b && b.A_bondDevice(device.Address);

    public bool UnbondDevice(string name) => false;

    public bool OpenSerialPorts() => true;

    public string GetBuildTime() => Bridge()?.A_GetBuildTime() ?? string.Empty;

    /// <summary>
    /// The found device of that exact name: an empty name gives none at once, otherwise the plugin's
    /// found list ("name;address" elements) is searched in order.
    /// </summary>
    private static Device? Lookup(string? name)
    {
        if (string.IsNullOrEmpty(name) || Bridge() is not { } b)
        {
            return null;
        }

        foreach (var element in b.A_getFoundDevices() ?? [])
        {
            var parts = (element ?? string.Empty).Split(';');
            var device = new Device(parts[0], parts.Length > 1 ? parts[1] : string.Empty);
            if (device.Name == name)
            {
                return device;
            }
        }

        return null;
    }

    private static BluetoothPlugin? Bridge()
    {
        if (bridge is null)
        {
            Log.Info("AndroidBluetoothService: no plugin instance yet, call dropped");
        }

        return bridge;
    }

    /// <summary>One device the plugin has found.</summary>
    public sealed record Device(string Name, string Address);
}
