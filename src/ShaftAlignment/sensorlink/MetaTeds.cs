using Platform;

namespace ShaftAlignment;

/// <summary>
/// The identity record ("Meta.Teds") a unit sends after connecting: words separated by blanks, in the
/// order of <see cref="MetaTed"/>. Only the serial (the last five characters of the first word) and the
/// kind (from the type word) are read. A record too short to carry both is not <see cref="IsValid"/>.
/// </summary>
public sealed class MetaTeds
{
    private const int SerialLength = 5;

    public MetaTeds(string? text)
    {
        var words = (text ?? string.Empty).Split(' ');
        if (words.Length <= (int)MetaTed.TYPE || words[(int)MetaTed.SERIAL].Length < SerialLength)
        {
            Log.Warning($"MetaTeds [{LogText.Printable(text)}] is incomplete and was ignored.");
            return;
        }

        var first = words[(int)MetaTed.SERIAL];
        Serial = first[^SerialLength..];
        DeviceType = DeviceType.GetTypeFromExtendedType(words[(int)MetaTed.TYPE]);
        IsValid = true;
        Log.Info("MetaTeds [" + LogText.Printable(text) + "] => [" + LogText.Printable(Serial) + " " + DeviceType.Name + "]");
    }

    /// <summary>The words of the record, by position.</summary>
    public enum MetaTed
    {
        SERIAL = 0,
        FAMILY = 1,
        VERSION = 2,
        REVISION = 3,
        TYPE = 4,
        FEATURES = 5,
    }

    public string Serial { get; } = string.Empty;

    public DeviceType DeviceType { get; } = DeviceType.UNKNOWN;

    /// <summary>False when the record had fewer words than the type word needs, or a too short first word.</summary>
    public bool IsValid { get; }
}
