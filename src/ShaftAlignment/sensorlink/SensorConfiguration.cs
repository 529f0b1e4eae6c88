namespace ShaftAlignment;

/// <summary>A set of unit kinds that sampling can work with; compared by identity.</summary>
public sealed class SensorConfiguration
{
    /// <summary>No configuration (no kinds).</summary>
    public static readonly SensorConfiguration NONE = new("NONE", null);

    /// <summary>An M and an S unit.</summary>
    public static readonly SensorConfiguration S_M = new("S_M", [DeviceType.M, DeviceType.S]);

    private readonly string name;

    private SensorConfiguration(string name, DeviceType[]? types)
    {
        this.name = name;
        this.types = types;
    }

    public static IReadOnlyList<SensorConfiguration> Values { get; } = [S_M];

    public DeviceType[]? types { get; }

    /// <summary>True when every kind of this configuration is in <paramref name="kinds"/>.</summary>
    public bool Match(IEnumerable<DeviceType> kinds)
    {
        ArgumentNullException.ThrowIfNull(kinds);
        var present = kinds.ToList();
        return types is null || types.All(present.Contains);
    }

    public override string ToString() => name;
}
