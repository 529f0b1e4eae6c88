namespace ShaftAlignment;

/// <summary>The kinds of measuring unit; a closed set compared by identity.</summary>
public sealed class DeviceType
{
    public static readonly DeviceType UNKNOWN = new("UNKNOWN", -1, "UNKNOWN", "unknownKey");

    /// <summary>The stationary unit.</summary>
    public static readonly DeviceType S = new("S", 1, "QX-BT-9", "key_tds_name");

    /// <summary>The movable unit.</summary>
    public static readonly DeviceType M = new("M", 2, "QX-BT-8", "key_tdm_name");

    public static readonly DeviceType SM = new("SM", 10, "PLOR-0985", string.Empty);

    public static readonly DeviceType SR = new("SR", 20, "PLOR-0986", string.Empty);

    private DeviceType(string name, int address, string idString, string prefsKey)
    {
        Name = name;
        Address = address;
        this.idString = idString;
        this.prefsKey = prefsKey;
    }

    /// <summary>The known kinds, without <see cref="UNKNOWN"/>.</summary>
    public static IReadOnlyList<DeviceType> Values { get; } = [M, S, SM, SR];

    public string Name { get; }

    public int Address { get; }

    /// <summary>Article designation (descriptive).</summary>
    public string idString { get; }

    /// <summary>Preference key (descriptive).</summary>
    public string prefsKey { get; }

    /// <summary>
    /// The kind named by an extended type word such as "S-2": every '-' and decimal digit is removed
    /// and the rest compared exactly with M, S, SM and SR; anything else is <see cref="UNKNOWN"/>.
    /// </summary>
    public static DeviceType GetTypeFromExtendedType(string? text)
    {
        if (string.IsNullOrEmpty(text))
        {
            return UNKNOWN;
        }

        var core = new string(text.Where(c => c != '-' && !char.IsAsciiDigit(c)).ToArray());
        foreach (var kind in Values)
        {
            if (string.Equals(kind.Name, core, StringComparison.Ordinal))
            {
                return kind;
            }
        }

        return UNKNOWN;
    }

    public override string ToString() => Name;
}
