using System.Globalization;
using Platform;

namespace ShaftAlignment;

/// <summary>A measuring unit of the registry.</summary>
public sealed class SensorImpl : ISensor
{
    /// <summary>The socket value of a unit that is not connected on any plugin socket.</summary>
    public const int NoSocket = -1;

    private const int AddressLength = 5;

    private readonly string btName;
    private DeviceType deviceType;
    private readonly int address;
    private string tAddress;
    private int serial;
    private int socket;
    private SensorStatus connectionStatus;

    public SensorImpl(string name)
        : this(name, NoSocket)
    {
    }

    public SensorImpl(string name, int socket)
        : this(name, socket, DeviceType.UNKNOWN, SensorStatus.None)
    {
    }

    public SensorImpl(string name, int socket, DeviceType type)
        : this(name, socket, type, SensorStatus.None)
    {
    }

    /// <summary>
    /// The T-address is "T" and the last five characters of the (trimmed) name. A name shorter than
    /// that cannot form one; it is kept whole, with a warning, rather than failing.
    /// </summary>
    public SensorImpl(string name, int socket, DeviceType type, SensorStatus status)
    {
        btName = (name ?? string.Empty).Trim();
        deviceType = type ?? DeviceType.UNKNOWN;
        this.socket = socket;
        connectionStatus = status;
        address = deviceType.Address;
        if (btName.Length < AddressLength)
        {
            Log.Warning($"Unit name \"{LogText.Printable(btName)}\" is too short for an address.");
            tAddress = "T" + btName;
        }
        else
        {
            tAddress = "T" + btName[^AddressLength..];
        }
    }

    /// <summary>The numeric address of the kind the unit had when it was made.</summary>
    public int Address => address;

    /// <summary>Serial number from the identity record; 0 until one arrives.</summary>
    public int Serial => serial;

    public SensorStatus GetSensorStatus() => connectionStatus;

    public int GetSocket() => socket;

    public void SetSocket(int socket) => this.socket = socket;

    public DeviceType GetDeviceType() => deviceType;

    public void SetDeviceType(DeviceType deviceType) => this.deviceType = deviceType ?? DeviceType.UNKNOWN;

    public string GetName() => btName;

    public string GetAddress() => tAddress;

    public void SetStatus(SensorStatus flags) => connectionStatus = connectionStatus.SetStatus(flags);

    public bool HasStatus(SensorStatus flags) => connectionStatus.HasEveryFlag(flags);

    public bool HasAnyStatus(SensorStatus flags) => connectionStatus.HasAnyFlag(flags);

    public bool IsConnected() => HasStatus(SensorStatus.CONNECTED);

    public bool IsRedundant() => HasStatus(SensorStatus.REDUNDANT);

    public bool IsQualified() => deviceType != DeviceType.UNKNOWN;

    public bool IsSelected() => HasStatus(SensorStatus.SELECTED);

    public bool IsSelectable() => HasStatus(SensorStatus.SELECTABLE);

    /// <summary>SELECTED becomes SELECTABLE and back; a unit that is neither is left alone.</summary>
    public void TryToggleSelected()
    {
        if (IsSelected())
        {
            SetStatus(SensorStatus.SELECTABLE);
        }
        else if (IsSelectable())
        {
            SetStatus(SensorStatus.SELECTED);
        }
    }

    /// <summary>A redundant unit stays redundant (its selection group is cleared and the flag set again).</summary>
    public void SetSelectable()
    {
        if (IsRedundant())
        {
            SetStatus(SensorStatus.REDUNDANT);
        }
    }

    /// <summary>
    /// The unit's identity record arrived: it is connected, takes the record's kind and, when the
    /// serial is a decimal number, the address "T" + that number. An incomplete record changes nothing;
    /// for a connected unit, a record whose serial or kind does not fit it is refused with a warning.
    /// </summary>
    public void UpdateWithMetaTeds(string text)
    {
        var record = new MetaTeds(text);
        if (!record.IsValid)
        {
            return;
        }

        if (IsConnected() && Disagrees(record) is { } what)
        {
            Log.Warning($"Identity record [{LogText.Printable(text)}] refused for the connected unit {LogText.Printable(btName)}: its {what} differs");
            return;
        }

        SetStatus(SensorStatus.CONNECTED);
        deviceType = record.DeviceType;
        if (int.TryParse(record.Serial, NumberStyles.None, CultureInfo.InvariantCulture, out var number))
        {
            serial = number;
            tAddress = "T" + number.ToString(CultureInfo.InvariantCulture);
        }
    }

    /// <summary>
    /// What of a record does not fit this unit: the serial must be the end of the name or give the
    /// present address, and the kind must be the unit's kind once that is known.
    /// </summary>
    private string? Disagrees(MetaTeds record)
    {
        var fitsName = btName.Length >= AddressLength && string.Equals(btName[^AddressLength..], record.Serial, StringComparison.Ordinal);
        var fitsAddress = int.TryParse(record.Serial, NumberStyles.None, CultureInfo.InvariantCulture, out var number)
            && string.Equals(tAddress, "T" + number.ToString(CultureInfo.InvariantCulture), StringComparison.Ordinal);
        if (!fitsName && !fitsAddress)
        {
            return "serial";
        }

        return deviceType != DeviceType.UNKNOWN && record.DeviceType != deviceType ? "kind" : null;
    }

    public override string ToString() =>
        string.Create(CultureInfo.InvariantCulture, $"{btName} ({deviceType.Name}, {tAddress}, socket {socket}, {connectionStatus})");
}
