namespace ShaftAlignment;

/// <summary>The status flags of a unit, with the group masks that <see cref="SensorStatusExtensions.SetStatus"/> works by.</summary>
[Flags]
public enum SensorStatus
{
    None = 0,
    BT_FOUND = 1,
    BONDING = 2,
    BONDED = 4,
    CONNECTING = 8,
    CONNECTED = 16,
    DISCONNECTING = 32,
    DISCONNECTED = 64,
    UNBONDED = 256,
    SELECTED = 512,
    SELECTABLE = 1024,
    REDUNDANT = 2048,
    ERROR = 8192,
    CONNECTION_FAILED = 16384,
    HIDDEN = 32768,
    BONDED_UNKNOWN = 65536,

    /// <summary><see cref="SELECTED"/>, <see cref="SELECTABLE"/>, <see cref="REDUNDANT"/>, <see cref="HIDDEN"/>.</summary>
    SELECTION_GROUP = SELECTED | SELECTABLE | REDUNDANT | HIDDEN,

    /// <summary>Found, bonded, connecting, connected, disconnecting, disconnected, connection failed.</summary>
    COM_FLOW_GROUP = BT_FOUND | BONDED | CONNECTING | CONNECTED | DISCONNECTING | DISCONNECTED | CONNECTION_FAILED,

    /// <summary><see cref="BT_FOUND"/>, <see cref="BONDED"/>, <see cref="HIDDEN"/>.</summary>
    DISCOVERY_GROUP = BT_FOUND | BONDED | HIDDEN,

    /// <summary><see cref="BONDED"/>, <see cref="CONNECTED"/>.</summary>
    DISCONNECTABLE_GROUP = BONDED | CONNECTED,
}

public static class SensorStatusExtensions
{
    private static readonly SensorStatus[] Groups =
        [SensorStatus.COM_FLOW_GROUP, SensorStatus.SELECTION_GROUP, SensorStatus.DISCOVERY_GROUP];

    /// <summary>
    /// The status after setting <paramref name="flags"/>: every group that the flags touch is cleared
    /// first, so a flag replaces whatever else of its group was set; flags outside every group are added.
    /// </summary>
    public static SensorStatus SetStatus(this SensorStatus status, SensorStatus flags)
    {
        foreach (var group in Groups)
        {
            if ((flags & group) != 0)
            {
                status &= ~group;
            }
        }

        return status | flags;
    }

    public static bool HasAnyFlag(this SensorStatus status, SensorStatus flags) => (status & flags) != 0;

    public static bool HasEveryFlag(this SensorStatus status, SensorStatus flags) => (status & flags) == flags;
}
