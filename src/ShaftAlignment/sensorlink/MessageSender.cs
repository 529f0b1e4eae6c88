using System.Globalization;
using Platform;

namespace ShaftAlignment;

/// <summary>
/// Builds request frames and passes commands to the Bluetooth service, only while the adapter is on.
/// Each call says whether the command went out, so a caller never waits on one that did not.
/// </summary>
public static class MessageSender
{
    /// <summary>The checksum field of every frame; it is fixed, not computed.</summary>
    public const string CHECKSUM = "0000";

    /// <summary>What the service answers when a frame was written.</summary>
    public const string ACK = "Ack";

    // Frames made, by unit address and command; a few units and commands, so a small bound.
    private const int KeptFrames = 64;
    private static readonly Dictionary<(string Address, string Command), string> Frames = [];

    /// <summary>
    /// Sends <paramref name="command"/> to the unit on its socket: the service's answer ("Ack" when
    /// written), or "" when nothing was sent (adapter not on, or the unit has no socket).
    /// </summary>
    public static string SendMessage(string command, ISensor unit)
    {
        ArgumentNullException.ThrowIfNull(unit);
        if (!IsOn())
        {
            return string.Empty;
        }

        var socket = unit.GetSocket();
        if (socket == SensorImpl.NoSocket)
        {
            Log.Info("NOT Sending Message [" + command + "] on socket [" + SensorImpl.NoSocket.ToString(CultureInfo.InvariantCulture) + "]");
            return string.Empty;
        }

        return Bluetooth.service.SendCommand(ComposeMessage(command, unit), socket) ?? string.Empty;
    }

    /// <summary>
    /// "&lt;&lt;" address ":0:" (length + 1) ":" command ":" checksum ":&gt;&gt;". The frames of the few
    /// requests sampling repeats are made once per unit and kept, not once per request.
    /// </summary>
    public static string ComposeMessage(string command, ISensor unit)
    {
        ArgumentNullException.ThrowIfNull(command);
        ArgumentNullException.ThrowIfNull(unit);
        var address = unit.GetAddress();
        lock (Frames)
        {
            if (Frames.TryGetValue((address, command), out var known))
            {
                return known;
            }

            var frame = string.Create(CultureInfo.InvariantCulture, $"<<{address}:0:{command.Length + 1}:{command}:{CHECKSUM}:>>");
            if (Frames.Count >= KeptFrames)
            {
                Frames.Clear();
            }

            Frames[(address, command)] = frame;
            return frame;
        }
    }

    /// <summary>Asks the service to connect the named unit on the socket; false when the request did not go out.</summary>
    public static bool Connect(string name, int socket) => IsOn() && Bluetooth.service.ConnectDevice(name, socket);

    /// <summary>Asks the service to disconnect the named unit; false when the request did not go out.</summary>
    public static bool Disconnect(string name, int socket) => IsOn() && Bluetooth.service.DisconnectDevice(name, socket);

    /// <summary>Starts a discovery; false when it was not started.</summary>
    public static bool StartDiscovery() => IsOn() && Bluetooth.service.StartDiscovery();

    /// <summary>Cancels the discovery; false when no cancel went out.</summary>
    public static bool CancelDiscovery() => IsOn() && Bluetooth.service.CancelDiscovery();

    private static bool IsOn() => Context.GetModel() is { BluetoothConnectionState: AppModel.ConnectionState.BT_ON };
}

/// <summary>Turns each unit kind's angle reading into degrees.</summary>
public static class AngleConverters
{
    private static readonly Dictionary<DeviceType, IConverter> Converters = new()
    {
        [DeviceType.M] = new EmptyConverter(),
        [DeviceType.S] = new EmptyConverter(),
    };

    /// <summary>The kind's converter, or null for a kind without one.</summary>
    public static IConverter? GetConverter(DeviceType? kind) =>
        kind is not null && Converters.TryGetValue(kind, out var converter) ? converter : null;
}
