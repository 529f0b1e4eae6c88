/*
 * Ties each unit system to two length units through attributes on the enum fields, which are read
 * into one frozen table that both lookups share. Typed lengths are converted to millimetres from
 * the primary unit.
 */
using System.Collections.Frozen;

namespace ShaftAlignment;

/// <summary>The units of one <see cref="UnitSystem"/>.</summary>
[AttributeUsage(AttributeTargets.Field, AllowMultiple = false)]
public sealed class UnitSystemAttributes(Unit primary, Unit secondary) : Attribute
{
    /// <summary>For dimensions and distances.</summary>
    public Unit Primary { get; } = primary;

    /// <summary>For offsets, foot values, shims, tolerances and results.</summary>
    public Unit Secondary { get; } = secondary;
}

public enum UnitSystem
{
    /// <summary>
    /// A typed 2 means about 50.8 mm in the primary unit, but about 0.0508 mm in the secondary.
    /// </summary>
    [UnitSystemAttributes(Unit.INCH, Unit.MILS)]
    IMPERIAL = 0,

    [UnitSystemAttributes(Unit.MM, Unit.MM)]
    METRIC = 1,
}

public static class UnitSystems
{
    private static readonly FrozenDictionary<UnitSystem, UnitSystemAttributes> Table =
        EnumAttributes.Read<UnitSystem, UnitSystemAttributes>();

    public static Unit GetPrimary(UnitSystem system) => EnumAttributes.Lookup(Table, system).Primary;

    public static Unit GetSecondary(UnitSystem system) => EnumAttributes.Lookup(Table, system).Secondary;
}
