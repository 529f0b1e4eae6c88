namespace ShaftAlignment;

/// <summary>The attributes of one <see cref="Unit"/>.</summary>
[AttributeUsage(AttributeTargets.Field, AllowMultiple = false)]
public sealed class UnitAttributes(string description, string abbreviation, float conversion) : Attribute
{
    public string Description { get; } = description;

    public string Abbreviation { get; } = abbreviation;

    /// <summary>Millimetres per unit, as a 32-bit float.</summary>
    public float Conversion { get; } = conversion;
}

/// <summary>A length unit. Inside the system every length is in millimetres.</summary>
public enum Unit
{
    [UnitAttributes("m", "m", 1000f)]
    M = 0,

    [UnitAttributes("mm", "mm", 1f)]
    MM = 1,

    [UnitAttributes("inch", "\u2033", 25.4f)]
    INCH = 2,

    [UnitAttributes("mils", "mils", 0.0254f)]
    MILS = 3,
}
