using System.Globalization;
using System.Text.RegularExpressions;
using Platform;
using ConnectionState = ShaftAlignment.AppModel.ConnectionState;
using CommState = ShaftAlignment.AppModel.CommState;

namespace ShaftAlignment.Communication;

/// <summary>
/// Takes every line the Bluetooth plugin sends. Each line goes into the trace; a line that carries
/// one of the connection headers (the first in <see cref="connectionHeaders"/> order that occurs
/// anywhere in it) becomes a registry update, an action or a model state; any other line is taken
/// to be a unit's reply and goes to the sampler. Lines are outside input: names and numbers in them
/// are checked, and a line that does not fit is ignored with a log line, never with an exception.
/// </summary>
public sealed partial class MessageReceiver : Component, IPluginMessageReceiver
{
    public const string DEBUG = "DEBUG:";
    public const string WARNING = "WARNING:";
    public const string ERROR2 = "ERROR:";
    public const string SOCKET_CONNECTED = "connected socket";
    public const string SOCKET_CONNECTION_FAILED = "connect socket failed";
    public const string DEVICE_FOUND = "found bt:";
    public const string DEVICE_DISCONNECTED = "disconnected bt:";
    public const string DEVICE_BONDED = "bonded bt:";
    public const string DISCOVERY_CHANGED = "discovery";
    public const string BT_STATE_CHANGED = "BT state:";
    public const string BT_ENABLED = "Bluetooth enabled";
    public const string META_TEDS = "Meta.Teds=";
    public const string ERROR = "Error:";

    public const string MESSAGE_TYPE = "messageType";
    public const string VARIANT = "variant";
    public const string CONNECTION_MESSAGE = "connectionMessage";
    public const string SAMPLING_MESSAGE = "samplingMessage";

    /// <summary>The headers in the order they are tried; the order decides which wins.</summary>
    public static readonly IReadOnlyList<string> connectionHeaders =
    [
        DEBUG, WARNING, ERROR2, SOCKET_CONNECTED, SOCKET_CONNECTION_FAILED, DEVICE_FOUND, DEVICE_DISCONNECTED,
        DEVICE_BONDED, DISCOVERY_CHANGED, BT_STATE_CHANGED, BT_ENABLED, META_TEDS, ERROR,
    ];

    /// <summary>The longest name a unit can have; a longer found name is no unit.</summary>
    public const int MaxUnitNameLength = 64;

    private const string ReplyFramePrefix = "<<";

    private AppModel? model;

    static MessageReceiver() => ResetHooks.Register(nameof(MessageReceiver), () => RunsOnIOS = false);

    /// <summary>The scene's sampler; set in the scene.</summary>
    public DataSampler? sampler { get; set; }

    /// <summary>The scene's command queue; set in the scene.</summary>
    public BluetoothQueue? BtQueue { get; set; }

    /// <summary>The iOS build has no switch-on request of its own; false on Android.</summary>
    public static bool RunsOnIOS { get; set; }

    /// <summary>The plugin's entry point: one line.</summary>
    public void HandleMessage(string line)
    {
        line ??= string.Empty;
        model ??= Context.GetModel();
        model?.BluetoothLog.AddAndTrim("R:" + line);
        if (HeaderOf(line) is { } header)
        {
            HandleConnectionMessage(line, header);
        }
        else
        {
            HandleSamplingMessage(line);
        }
    }

    /// <summary>
    /// The line's kind: a connection message with its header, or a sampling message. A line in the
    /// form of a unit's reply frame ("&lt;&lt;" first) is a sampling message whatever words its items
    /// hold, unless its response is an identity record ("Meta.Teds=" first): a unit's reply cannot
    /// pose as a plugin event.
    /// </summary>
    public static Dictionary<string, string> ParseMessageType(string line)
    {
        var header = HeaderOf(line ?? string.Empty);
        return header is null
            ? new Dictionary<string, string>(StringComparer.Ordinal) { [MESSAGE_TYPE] = SAMPLING_MESSAGE, [VARIANT] = string.Empty }
            : new Dictionary<string, string>(StringComparer.Ordinal) { [MESSAGE_TYPE] = CONNECTION_MESSAGE, [VARIANT] = header };
    }

    /// <summary>The header that makes the line a connection message, or null for a sampling message.</summary>
    public static string? HeaderOf(string line)
    {
        if (line.StartsWith(ReplyFramePrefix, StringComparison.Ordinal))
        {
            return DataSampler.MessagePart(line, (int)DataSampler.MsgContent.RESPONSE).StartsWith(META_TEDS, StringComparison.Ordinal)
                ? META_TEDS
                : null;
        }

        foreach (var header in connectionHeaders)
        {
            if (line.Contains(header, StringComparison.Ordinal))
            {
                return header;
            }
        }

        return null;
    }

    /// <summary>The text after the first occurrence of the header, up to its next occurrence.</summary>
    public static string ValueOf(string line, string header)
    {
        var start = line.IndexOf(header, StringComparison.Ordinal);
        if (start < 0)
        {
            return string.Empty;
        }

        var rest = line[(start + header.Length)..];
        var next = rest.IndexOf(header, StringComparison.Ordinal);
        return next < 0 ? rest : rest[..next];
    }

    public void HandleConnectionMessage(string line, string header)
    {
        var value = ValueOf(line, header);
        switch (header)
        {
            case DEBUG:
            case WARNING:
            case ERROR2:
                break;
            case SOCKET_CONNECTED:
                if (TryParseSocket(value, out var connected))
                {
                    SensorList.SetSensorConnection(connected);
                }
                else
                {
                    Log.Info("Socket connected, but could not parse socket from string [" + LogText.Printable(value) + "]");
                }

                break;
            case SOCKET_CONNECTION_FAILED:
                if (TryParseSocket(value, out var failed))
                {
                    SensorList.SetSensorConnectionFailed(failed);
                    if (model is not null)
                    {
                        model.DiscoveredSensors = [.. model.DiscoveredSensors];
                    }
                }
                else
                {
                    Log.Info("Socket connection failed, but could not parse socket from string [" + LogText.Printable(value) + "]");
                }

                break;
            case DEVICE_FOUND:
                HandleFound(value);
                break;
            case DEVICE_DISCONNECTED:
                HandleDisconnected(value);
                break;
            case DEVICE_BONDED:
                SensorList.SetBondedDevices(value);
                Log.Info("unhandled bt bonded message");
                break;
            case DISCOVERY_CHANGED:
                HandleDiscovery(value);
                break;
            case BT_STATE_CHANGED:
                HandleState(value);
                break;
            case BT_ENABLED:
                SetConnectionState(ConnectionState.BT_ON);
                StartDiscovery();
                break;
            case META_TEDS:
                HandleMetaTeds(line, value);
                break;
            case ERROR:
                HandleError(value);
                break;
        }
    }

    public void HandleSamplingMessage(string line)
    {
        if (sampler is null)
        {
            Log.Warning("MessageReceiver: no sampler for [" + LogText.Printable(line) + "]");
            return;
        }

        sampler.HandleMessage(line);
    }

    /// <summary>Hands the unit-name patterns to the plugin.</summary>
    public void setBluetoothFilter(object? sender, string[] filter) => Bluetooth.service.SetBtUnitFilter(filter ?? []);

    protected override void Start()
    {
        model = Context.GetModel();
        if (!Permissions.HasPermission(Permissions.FineLocation))
        {
            Permissions.Request(Permissions.FineLocation);
        }

        if (!Permissions.HasPermission(Permissions.CoarseLocation))
        {
            Permissions.Request(Permissions.CoarseLocation);
        }

        Permissions.Request(Permissions.ExternalStorageRead);
        Permissions.Request(Permissions.ExternalStorageWrite);

        Bluetooth.service.CreateBTInstance(Name);
        Bluetooth.service.SetBtUnitFilter(model?.BluetoothFilter ?? []);
        if (model is not null)
        {
            model.OnBluetoothFilterChanged += setBluetoothFilter;
        }
    }

    protected override void OnDestroy()
    {
        if (model is not null)
        {
            model.OnBluetoothFilterChanged -= setBluetoothFilter;
        }
    }

    /// <summary>The first run of decimal digits is the socket number.</summary>
    private static bool TryParseSocket(string value, out int socket)
    {
        var match = DigitRun().Match(value);
        socket = 0;
        return match.Success && int.TryParse(match.Value, NumberStyles.None, CultureInfo.InvariantCulture, out socket);
    }

    /// <summary>A unit's name, trimmed: "QX-", at most 64 characters, ending in "-" and the five-digit serial its address is made from.</summary>
    private void HandleFound(string value)
    {
        if (!value.Contains("QX-", StringComparison.Ordinal))
        {
            return;
        }

        var separator = value.IndexOf(';', StringComparison.Ordinal);
        var name = (separator < 0 ? value : value[..separator]).Trim();
        if (name.Length > MaxUnitNameLength)
        {
            Log.Warning("MessageReceiver: ignored the found device [" + LogText.Printable(name[..MaxUnitNameLength]) + "...]: the name is too long for a unit");
            return;
        }

        if (!UnitName().IsMatch(name))
        {
            Log.Warning("MessageReceiver: ignored the found device [" + LogText.Printable(name) + "]: not a unit name");
            return;
        }

        Context.DoAction(Actions.ID.AddDiscoveredSensor, name);
    }

    private void HandleDisconnected(string value)
    {
        Log.Info("Disconnected: " + LogText.Printable(value));
        var parts = value.Split(';');
        var name = value.Contains(';', StringComparison.Ordinal) ? parts[1] : value;
        if (model is not null)
        {
            model.laserHitM = false;
            model.laserHitS = false;
            model.laserHit = false;
        }

        SensorList.SetSensorDisconnected(name);
    }

    private void HandleDiscovery(string value)
    {
        if (model is null)
        {
            return;
        }

        if (value.Contains("finished", StringComparison.Ordinal))
        {
            model.bluetoothCommState = CommState.SAMPLE_READY;
        }
        else if (value.Contains("started", StringComparison.Ordinal))
        {
            model.bluetoothCommState = CommState.DISCOVERY_ONGOING;
        }
        else if (value.Contains("cancelled", StringComparison.Ordinal))
        {
            model.bluetoothCommState = CommState.SAMPLE_READY;
        }
    }

    private void HandleState(string value)
    {
        if (value.Contains("on", StringComparison.Ordinal))
        {
            Bluetooth.service.CreateBTInstance(Name);
            Bluetooth.service.SetBtUnitFilter(model?.BluetoothFilter ?? []);
            SetConnectionState(ConnectionState.BT_ON);
        }
        else if (value.Contains("off", StringComparison.Ordinal))
        {
            SetConnectionState(ConnectionState.BT_OFF);
        }
    }

    /// <summary>The address is the FROM field of the whole line; the record lies between brackets.</summary>
    private static void HandleMetaTeds(string line, string value)
    {
        var fields = line.Split(':');
        var open = value.IndexOfAny(['[', ']']);
        var close = open < 0 ? -1 : value.IndexOfAny(['[', ']'], open + 1);
        if (fields.Length < 2 || close < 0)
        {
            Log.Info("MessageReceiver: identity line without address or record ignored [" + LogText.Printable(line) + "]");
            return;
        }

        SensorList.HandleMetaTeds(fields[1], value[(open + 1)..close]);
    }

    private void HandleError(string value)
    {
        if (value.Contains("Bluetooth adapter not available", StringComparison.Ordinal))
        {
            SetConnectionState(ConnectionState.BT_NOT_AVAILABLE);
        }
        else if (value.Contains("Bluetooth not enabled", StringComparison.Ordinal))
        {
            SetConnectionState(ConnectionState.BT_OFF);
            if (!RunsOnIOS)
            {
                Bluetooth.service.RequestBluetooth();
            }
            else if (model?.TalkativeBluetooth == true)
            {
                BluetoothQueue.AddMessage(new BluetoothQueue.BtMessage(BluetoothQueue.MessageTypes.CANCELDISCOVERY));
            }
            else
            {
                Log.Info("BT not enabled");
            }
        }
    }

    private void StartDiscovery()
    {
        if (model?.TalkativeBluetooth == true)
        {
            BluetoothQueue.AddMessage(new BluetoothQueue.BtMessage(BluetoothQueue.MessageTypes.STARTDISCOVERY));
        }
        else if (!MessageSender.StartDiscovery())
        {
            Log.Info("MessageReceiver: discovery did not start");
        }
    }

    private void SetConnectionState(ConnectionState state)
    {
        if (model is not null)
        {
            model.BluetoothConnectionState = state;
        }
    }

    [GeneratedRegex("[0-9]+", RegexOptions.CultureInvariant)]
    private static partial Regex DigitRun();

    [GeneratedRegex("^QX-[A-Za-z0-9-]*-[0-9]{5}$", RegexOptions.CultureInvariant)]
    private static partial Regex UnitName();
}
