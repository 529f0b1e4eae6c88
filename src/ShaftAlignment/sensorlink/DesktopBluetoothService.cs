using System.Collections;
using System.Globalization;
using Platform;

namespace ShaftAlignment;

/// <summary>
/// A Bluetooth service that simulates the plugin without hardware: it pretends to discover four
/// units, confirms connections and answers request frames from the readings of its host
/// (an <see cref="IDataSimulator"/> component), delivering every line to <see cref="rxHandler"/>,
/// one each 0.2 s, through a routine on the host. The delivery queue belongs to the instance, and
/// delivery restarts on whichever host is set when the previous one went away.
/// </summary>
public sealed class DesktopBluetoothService : BluetoothService
{
    public const string COMMAND = "command";
    public const string SENSORADDRESS = "sensorAddress";
    public const string Y = "y";
    public const string X = "x";
    public const string R = "r";
    public const string BATTERY = "Battery";
    public const string METATEDS = "MetaTeds";
    public const string GET = "G";
    public const string SET = "S";
    public const string NON_DEF_SET = "nonDefSet";
    public const string RESP_DEF = "Ok";
    public const string RESP_ACK = "Ack";
    public const string RESP_NOK = "Nok";

    /// <summary>Seconds between two delivered lines.</summary>
    public const double DeliveryInterval = 0.2;

    /// <summary>Seconds after which a discovery cancels itself.</summary>
    public const double DiscoveryDuration = 7;

    /// <summary>The read commands by name and the reply words they give.</summary>
    public static readonly IReadOnlyDictionary<string, string[]> GET_COMMANDS = new Dictionary<string, string[]>(StringComparer.Ordinal)
    {
        ["YX"] = [Y, X],
        ["Y"] = [Y],
        ["X"] = [X],
        ["R"] = [R],
        ["Battery.Percent"] = [BATTERY],
        ["Meta.Teds"] = [METATEDS],
    };

    /// <summary>Set commands with a special answer: none.</summary>
    public static readonly IReadOnlyDictionary<string, string[]> NON_DEF_SET_COMMANDS = new Dictionary<string, string[]>(StringComparer.Ordinal);

    private readonly Queue<string> sendQueue = new();
    private Component? hostComponent;
    private Routine? delivery;

    /// <summary>Takes one line from the simulated plugin.</summary>
    public delegate void SimulationReceiver(string line);

    /// <summary>The four simulated units: M 12345, S 54321, M 22334, S 99998.</summary>
    public IReadOnlyList<SimulatedSensor> simSensors { get; } =
    [
        new(SimulatedSensor.SimType.M, 12345),
        new(SimulatedSensor.SimType.S, 54321),
        new(SimulatedSensor.SimType.M, 22334),
        new(SimulatedSensor.SimType.S, 99998),
    ];

    /// <summary>Where the lines go; lines wait while none is set.</summary>
    public SimulationReceiver? rxHandler { get; set; }

    /// <summary>The component the routines run on; it must be an <see cref="IDataSimulator"/>.</summary>
    public Component? host
    {
        get => hostComponent;
        set
        {
            if (value is not null and not IDataSimulator)
            {
                throw new ArgumentException($"The simulated service's host {value} is no IDataSimulator.", nameof(value));
            }

            hostComponent = value;
            EnsureDelivery();
        }
    }

    /// <summary>The host as the source of the readings.</summary>
    public IDataSimulator? dataSimulator => hostComponent as IDataSimulator;

    /// <summary>The delivery routine runs on the current host.</summary>
    public bool queueIsRunning => delivery is { IsRunning: true };

    /// <summary>Lines waiting for delivery.</summary>
    public int Waiting => sendQueue.Count;

    public void CreateBTInstance(string receiverName) => SimulateFromBluetooth("Bluetooth enabled");

    public void RequestBluetooth() => SimulateFromBluetooth("BT state: on");

    public void SetBtUnitFilter(IReadOnlyList<string> patterns)
    {
    }

    public void ComDebugOn(bool state)
    {
    }

    public bool StartDiscovery()
    {
        SimulateFromBluetooth("discovery started");
        foreach (var unit in simSensors)
        {
            SimulateFromBluetooth("found bt:" + unit.Name + ";");
        }

        if (hostComponent is { } h && h.SceneObject.ActiveInHierarchy)
        {
            h.StartRoutine(CancelLater());
        }

        return true;
    }

    public bool CancelDiscovery()
    {
        SimulateFromBluetooth("discovery finished");
        return true;
    }

    public bool ConnectDevice(string name, int socket)
    {
        SimulateFromBluetooth("connected socket " + socket.ToString(CultureInfo.InvariantCulture));
        return true;
    }

    public bool DisconnectDevice(string name, int socket)
    {
        SimulateFromBluetooth("disconnected bt: " + name);
        return true;
    }

    /// <summary>Answers the frame from the simulated unit of its address; always "Ack".</summary>
    public string SendCommand(string frame, int socket)
    {
        SimulateFromBluetooth(Answer(frame));
        return RESP_ACK;
    }

    public string GetBondedDevices() => string.Empty;

    public string GetFoundDevices() => string.Empty;

    public bool BondDevice(string name) => true;

    public bool UnbondDevice(string name) => true;

    public bool OpenSerialPorts() => true;

    public string GetBuildTime() => "DesktopBuildTime";

    /// <summary>The reply line to a request frame.</summary>
    public string Answer(string? frame)
    {
        var parts = (frame ?? string.Empty).Split(':');
        var address = parts.Length >= 4 && parts[0].Length >= 2 ? parts[0][2..] : string.Empty;
        var command = parts.Length >= 4 ? parts[3] : string.Empty;
        var unit = simSensors.FirstOrDefault(s => s.Address == address);
        var items = ParseCommand(command).Select(word => GetResponse(word, unit));
        return BakeResponseMessage(address, string.Join(";", items));
    }

    /// <summary>The reply words for a command text; empty commands are skipped.</summary>
    public static List<string> ParseCommand(string command)
    {
        var words = new List<string>();
        foreach (var single in (command ?? string.Empty).Split(';'))
        {
            if (single.Length == 0)
            {
                continue;
            }

            var kind = single[..1];
            var open = single.IndexOf('(', StringComparison.Ordinal);
            var close = open < 0 ? -1 : single.IndexOf(')', open + 1);
            var name = close > open ? single[(open + 1)..close] : string.Empty;
            if (GET_COMMANDS.TryGetValue(name, out var read))
            {
                words.AddRange(read);
            }
            else if (kind == SET && NON_DEF_SET_COMMANDS.ContainsKey(name))
            {
                words.Add(NON_DEF_SET);
            }
            else if (kind == SET)
            {
                words.Add(SET);
            }
        }

        return words;
    }

    /// <summary>"000.000" in the invariant culture; NaN stays "NaN".</summary>
    public static string Format(float value) => value.ToString("000.000", CultureInfo.InvariantCulture);

    /// <summary>Queues a line for delivery and makes sure the delivery routine runs.</summary>
    public void SimulateFromBluetooth(string line)
    {
        sendQueue.Enqueue(line ?? string.Empty);
        EnsureDelivery();
    }

    private static string BakeResponseMessage(string address, string items) =>
        "<<0:" + address + ":25:" + items + ":" + MessageSender.CHECKSUM + ":>>";

    private string GetResponse(string word, SimulatedSensor? unit)
    {
        if (unit is null)
        {
            return string.Empty;
        }

        var source = dataSimulator;
        var isM = unit.Type == SimulatedSensor.SimType.M;
        return word switch
        {
            SET => RESP_DEF,
            NON_DEF_SET => RESP_ACK,
            BATTERY => "Battery.Percent=[036]",
            METATEDS => "Meta.Teds=" + unit.MetaTeds,
            Y => "Y=" + Format(source is null ? float.NaN : isM ? source.getMy() : source.getSy()),
            R => "R=" + Format(source is null ? float.NaN : isM ? source.getMr() : source.getSr()),
            _ => string.Empty,
        };
    }

    private void EnsureDelivery()
    {
        if (queueIsRunning || hostComponent is not { IsDestroyed: false } h || !h.SceneObject.ActiveInHierarchy)
        {
            return;
        }

        delivery = h.StartRoutine(Deliver());
    }

    private IEnumerator Deliver()
    {
        while (true)
        {
            yield return new WaitForSeconds(DeliveryInterval);
            if (rxHandler is { } receiver && sendQueue.Count > 0)
            {
                receiver(sendQueue.Dequeue());
            }
        }
    }

    private IEnumerator CancelLater()
    {
        yield return new WaitForSeconds(DiscoveryDuration);
        CancelDiscovery();
    }
}

/// <summary>One unit of the simulated service.</summary>
public sealed class SimulatedSensor
{
    public SimulatedSensor(SimType type, int serial)
    {
        Type = type;
        Serial = serial;
        var serialText = serial.ToString(CultureInfo.InvariantCulture);
        Name = "QX-Vy" + type + "4-" + serialText;
        Address = "T" + serialText;
        MetaTeds = "[8000" + serialText + " " + Family + " " + Revision + " " + Version + " " + type + " " + Features + "]";
    }

    public enum SimType
    {
        UNKNOWN = 0,
        M = 1,
        S = 2,
    }

    public SimType Type { get; }

    public int Serial { get; }

    public string Name { get; }

    public string MetaTeds { get; }

    public string Family { get; } = "QTR";

    public string Revision { get; } = "0";

    public string Version { get; } = "0.1";

    public string Features { get; } = "Y,R,L";

    public string Address { get; }

    public override string ToString() => Name;
}
