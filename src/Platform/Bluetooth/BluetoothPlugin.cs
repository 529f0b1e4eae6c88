using System.Globalization;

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

    /// <summary>Every call made on the plugin, oldest first (the newest 2000), e.g. "A_connectDevice(00:80:4D:00:30:39, 1)".</summary>
    public static IReadOnlyList<string> CallLog => PluginCore.Existing?.CallLog.ToArray() ?? [];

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
        core.Record($"GetInstance({receiverName})");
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
        var core = Core($"A_SetupRxCallback({methodName})");
        core.SetupRxCallback(methodName);
    }

    public void A_ComDebugOn(bool on) => Core($"A_ComDebugOn({(on ? "true" : "false")})").SetComDebug(on);

    /// <summary>Regex patterns joined with ";": discovery reports only names that match one of them.</summary>
    public void A_SetUnitFilter(string patterns) => Core($"A_SetUnitFilter({patterns})").SetFilter(patterns);

    public bool A_startDiscovery() => Core("A_startDiscovery()").StartDiscovery();

    public bool A_cancelDiscovery() => Core("A_cancelDiscovery()").CancelDiscovery();

    public bool A_connectDevice(string address, int socket) =>
        Core($"A_connectDevice({address}, {Number(socket)})").Connect(address, socket);

    public bool A_disconnectDevice(string address, int socket) =>
        Core($"A_disconnectDevice({address}, {Number(socket)})").Disconnect(address, socket);

    /// <summary>Writes the frame on the socket: "Ack" when written; the reply comes later as a line.</summary>
    public string A_sendCommand(string frame, int socket) =>
        Core($"A_sendCommand({frame}, {Number(socket)})").SendCommand(frame, socket);

    /// <summary>The names of the paired devices, joined with ";".</summary>
    public string A_getBondedDevices() => Core("A_getBondedDevices()").BondedDevices();

    /// <summary>The devices discovery has found since the plugin was created, one "name;address" element each, in the order found.</summary>
    public string[] A_getFoundDevices() => Core("A_getFoundDevices()").FoundDevices();

    public bool A_bondDevice(string address) => Core($"A_bondDevice({address})").Bond(address);

    public string A_GetBuildTime()
    {
        Core("A_GetBuildTime()");
        return BuildTime;
    }

    private static PluginCore Core(string call)
    {
        var core = PluginCore.Current;
        core.Record(call);
        return core;
    }

    private static string Number(int value) => value.ToString(CultureInfo.InvariantCulture);
}
