using System.Collections.Frozen;

namespace ShaftAlignment;

/// <summary>
/// Texts and conversions of the length units. The factors are the units' 32-bit values widened to
/// double, so one inch is 25.399999618530273 mm here; the display formats use their own factors.
/// </summary>
public static class Units
{
    private static readonly FrozenDictionary<Unit, UnitAttributes> Table = EnumAttributes.Read<Unit, UnitAttributes>();

    public static UnitAttributes GetAttributes(Unit unit) => EnumAttributes.Lookup(Table, unit);

    public static string GetDescription(Unit unit) => GetAttributes(unit).Description;

    public static string GetAbbreviation(Unit unit) => GetAttributes(unit).Abbreviation;

    public static string GetConverted(Unit unit) => GetAttributes(unit).Description;

    /// <summary>A value in <paramref name="unit"/> as millimetres.</summary>
    public static double ToMM(Unit unit, double value) => GetAttributes(unit).Conversion * value;

    /// <summary>A value in millimetres as <paramref name="unit"/>.</summary>
    public static double FromMM(Unit unit, double value) => value / GetAttributes(unit).Conversion;
}
