namespace ShaftAlignment;

/// <summary>A set of unit kinds that sampling can work with; compared by identity.</summary>
public sealed class SensorConfiguration
{
    /// <summary>No configuration (no kinds).</summary>
    public static readonly SensorConfiguration NONE = new(null);

    /// <summary>An M and an S unit.</summary>
    public static readonly SensorConfiguration S_M = new([DeviceType.M, DeviceType.S]);

    private SensorConfiguration(DeviceType[]? types) => this.types = types;

    public static IReadOnlyList<SensorConfiguration> Values { get; } = [S_M];

    public DeviceType[]? types { get; }

    /// <summary>True when every kind of this configuration is in <paramref name="kinds"/>.</summary>
    public bool Match(IEnumerable<DeviceType> kinds)
    {
        ArgumentNullException.ThrowIfNull(kinds);
        var present = kinds.ToList();
        return types is null || types.All(present.Contains);
    }

    public override string ToString() => types is null ? "NONE" : string.Join("_", types.Reverse().Select(t => t.Name));
}
