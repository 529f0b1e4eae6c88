/*
 * Builds a frozen table from enum value to attribute by reflection, then answers lookups from that
 * table without reflecting again; the caller keeps the table.
 */
using System.Collections.Frozen;
using System.Reflection;

namespace ShaftAlignment;

/// <summary>Reads the attribute row of every value of an enumeration once.</summary>
internal static class EnumAttributes
{
    /// <summary>
    /// Enum members are public static fields, so each value's name finds its field; one member
    /// without the attribute fails the whole read.
    /// </summary>
    public static FrozenDictionary<TEnum, TAttribute> Read<TEnum, TAttribute>()
        where TEnum : struct, Enum
        where TAttribute : Attribute =>
        Enum.GetValues<TEnum>().ToFrozenDictionary(
            value => value,
            value => typeof(TEnum).GetField(value.ToString(), BindingFlags.Public | BindingFlags.Static)!
                .GetCustomAttribute<TAttribute>()
                ?? throw new InvalidOperationException($"{typeof(TEnum).Name}.{value} has no {typeof(TAttribute).Name}."));

    /// <summary>
    /// Throws for a value missing from the table, such as an undefined number cast to the enum.
    /// </summary>
    public static TAttribute Lookup<TEnum, TAttribute>(FrozenDictionary<TEnum, TAttribute> table, TEnum value)
        where TEnum : struct, Enum
        where TAttribute : Attribute =>
        table.TryGetValue(value, out var row)
            ? row
            : throw new ArgumentOutOfRangeException(nameof(value), value, $"No such {typeof(TEnum).Name}.");
}
