namespace Platform;

/// <summary>
/// The bridge object of the Bluetooth plugin. Its calls act on the plugin itself, not on the object,
/// as the device plugin's static methods do: an object kept from before a scene boot still works.
/// Results of discovery, connection and sending come back later as text lines to the receiver named
/// in <see cref="GetInstance"/>, delivered by the main thread between frames. Main thread only.
/// </summary>
public sealed class BluetoothPlugin
{
    internal BluetoothPlugin()
    {
    }

    /// <summary>
    /// Every call made on the plugin, oldest first, e.g. "A_connectDevice(00:80:4D:00:30:39, 1)". It keeps
    /// the newest 2000 calls (sampling fills it in about a minute); a call is kept as its method and
    /// arguments and written out only here, so keeping the log costs the frame no text.
    /// </summary>
    public static IReadOnlyList<string> CallLog => PluginCore.Existing?.CallLog ?? [];

    /// <summary>Whether a discovery is running.</summary>
    public static bool Discovering => PluginCore.Existing?.Discovering ?? false;

    /// <summary>The plugin's own debug traffic, as last switched.</summary>
    public static bool ComDebug => PluginCore.Existing?.ComDebug ?? false;

    /// <summary>The text <see cref="A_GetBuildTime"/> gives.</summary>
    public static string BuildTime { get; set; } = "2026-01-01 08:00:00";

    /// <summary>The plugin for this receiver object; the same object until the next scene boot.</summary>
    public static BluetoothPlugin GetInstance(string receiverName)
    {
        ArgumentNullException.ThrowIfNull(receiverName);
        var core = PluginCore.Current;
        core.Record(new PluginCall("GetInstance", receiverName));
        core.SetReceiver(receiverName);
        return core.Handle;
    }

    /// <summary>Sends <paramref name="line"/> to the receiver as if the plugin had produced it.</summary>
    public static void Emit(string line, double delaySeconds = 0)
    {
        ArgumentNullException.ThrowIfNull(line);
        PluginCore.Current.Emit(line, delaySeconds);
    }

    /// <summary>The device connected on a socket (1..4), or null.</summary>
    public static IBluetoothPeer? ConnectedPeer(int socket) => PluginCore.Existing?.ConnectedPeer(socket);

    public void A_SetupRxCallback(string methodName)
    {
        ArgumentNullException.ThrowIfNull(methodName);
        var core = Core(new PluginCall("A_SetupRxCallback", methodName));
        core.SetupRxCallback(methodName);
    }

    public void A_ComDebugOn(bool on) => Core(new PluginCall("A_ComDebugOn", on ? "true" : "false")).SetComDebug(on);

    /// <summary>Regex patterns joined with ";": discovery reports only names that match one of them.</summary>
    public void A_SetUnitFilter(string patterns) => Core(new PluginCall("A_SetUnitFilter", patterns)).SetFilter(patterns);

    public bool A_startDiscovery() => Core(new PluginCall("A_startDiscovery")).StartDiscovery();

    public bool A_cancelDiscovery() => Core(new PluginCall("A_cancelDiscovery")).CancelDiscovery();

    public bool A_connectDevice(string address, int socket) =>
        Core(new PluginCall("A_connectDevice", address ?? string.Empty, socket)).Connect(address, socket);

    public bool A_disconnectDevice(string address, int socket) =>
        Core(new PluginCall("A_disconnectDevice", address ?? string.Empty, socket)).Disconnect(address, socket);

    /// <summary>Writes the frame on the socket: "Ack" when written; the reply comes later as a line.</summary>
    public string A_sendCommand(string frame, int socket) =>
        Core(new PluginCall("A_sendCommand", frame ?? string.Empty, socket)).SendCommand(frame, socket);

    /// <summary>The names of the paired devices, joined with ";".</summary>
    public string A_getBondedDevices() => Core(new PluginCall("A_getBondedDevices")).BondedDevices();

    /// <summary>The devices discovery has found since the plugin was created, one "name;address" element each, in the order found.</summary>
    public string[] A_getFoundDevices() => Core(new PluginCall("A_getFoundDevices")).FoundDevices();

    public bool A_bondDevice(string address) => Core(new PluginCall("A_bondDevice", address ?? string.Empty)).Bond(address);

    public string A_GetBuildTime()
    {
        Core(new PluginCall("A_GetBuildTime"));
        return BuildTime;
    }

    private static PluginCore Core(PluginCall call)
    {
        var core = PluginCore.Current;
        core.Record(call);
        return core;
    }
}
