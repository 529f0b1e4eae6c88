using Platform;

namespace ShaftAlignment;

/// <summary>
/// The narrow interface to the Bluetooth plugin. Results of discovery, connection and sending come
/// back later as text lines to the message receiver. The bool results tell whether the command went
/// out; a command that did not go out produces no later line.
/// </summary>
#pragma warning disable CA1715 // The interface keeps the name the application gives it.
public interface BluetoothService
#pragma warning restore CA1715
{
    bool StartDiscovery();

    bool CancelDiscovery();

    string GetBondedDevices();

    string GetFoundDevices();

    bool BondDevice(string name);

    bool UnbondDevice(string name);

    bool OpenSerialPorts();

    void ComDebugOn(bool state);

    void RequestBluetooth();

    void SetBtUnitFilter(IReadOnlyList<string> patterns);

    void CreateBTInstance(string receiverName);

    bool DisconnectDevice(string name, int socket);

    /// <summary>"Ack" when the frame was written; anything else when it was not.</summary>
    string SendCommand(string frame, int socket);

    bool ConnectDevice(string name, int socket);

    string GetBuildTime();
}

/// <summary>
/// Holds the active <see cref="BluetoothService"/>. It is made on first use by <see cref="Factory"/>
/// (the plugin bridge unless a build chose otherwise) and dropped at every scene boot, so each boot
/// starts with a fresh service; the factory itself survives boots.
/// </summary>
public static class Bluetooth
{
    private static BluetoothService? current;

    static Bluetooth() => ResetHooks.Register(nameof(Bluetooth), () => current = null);

    /// <summary>Makes the service on first use after a boot.</summary>
    public static Func<BluetoothService> Factory { get; set; } = DefaultFactory;

    /// <summary>The active service; setting it replaces the one in use until the next boot.</summary>
    public static BluetoothService service
    {
        get => current ??= (Factory ?? DefaultFactory)();
        set => current = value;
    }

    public static BluetoothService getService() => service;

    /// <summary>The plugin bridge.</summary>
    public static BluetoothService DefaultFactory() => new Plugins.AndroidBluetoothService();
}
