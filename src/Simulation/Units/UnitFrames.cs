using System.Globalization;
using System.Text.RegularExpressions;

namespace Simulation;

/// <summary>A request frame taken apart: the address it goes to and its commands, each "G(name)" or "S(name)".</summary>
public sealed record UnitRequest(string Address, IReadOnlyList<(char Kind, string Name)> Commands);

/// <summary>
/// The units' side of the wire format. A request is "&lt;&lt;" address ":0:" (length of the command
/// text + 1) ":" command text ":" four-digit checksum ":&gt;&gt;"; a reply is "&lt;&lt;0:" address ":"
/// (length + 1) ":" items joined by ";" ":" checksum ":&gt;&gt;".
/// </summary>
public static partial class UnitFrames
{
    /// <summary>The checksum text the units put in their replies; it is not computed on either side.</summary>
    public const string ReplyChecksum = "0000";

    /// <summary>Formats a reading as the units do; anything not finite is invalid and reads "NaN".</summary>
    public static string FormatReading(double value) =>
        double.IsFinite(value) ? value.ToString("000.000", CultureInfo.InvariantCulture) : "NaN";

    public static string Reply(string address, string response) =>
        "<<0:" + address + ":" + (response.Length + 1).ToString(CultureInfo.InvariantCulture) + ":" + response + ":" + ReplyChecksum + ":>>";

    /// <summary>Takes a request frame apart; false with the reason when it is not one.</summary>
    public static bool TryParseRequest(string? frame, out UnitRequest? request, out string reason)
    {
        request = null;
        if (string.IsNullOrEmpty(frame))
        {
            reason = "empty frame";
            return false;
        }

        if (!frame.StartsWith("<<", StringComparison.Ordinal) || !frame.EndsWith(":>>", StringComparison.Ordinal) || frame.Length < 5)
        {
            reason = "not framed by << and :>>";
            return false;
        }

        var fields = frame[2..^3].Split(':');
        if (fields.Length != 5)
        {
            reason = $"{fields.Length} fields instead of 5";
            return false;
        }

        var (address, zero, length, text, checksum) = (fields[0], fields[1], fields[2], fields[3], fields[4]);
        if (!AddressPattern().IsMatch(address))
        {
            reason = "bad address";
            return false;
        }

        if (zero != "0")
        {
            reason = "second field is not 0";
            return false;
        }

        if (!DigitsPattern().IsMatch(length)
            || !int.TryParse(length, NumberStyles.None, CultureInfo.InvariantCulture, out var declared)
            || declared != text.Length + 1)
        {
            reason = "length does not match the command text";
            return false;
        }

        if (!ChecksumPattern().IsMatch(checksum))
        {
            reason = "checksum is not four digits";
            return false;
        }

        var commands = new List<(char, string)>();
        foreach (var command in text.Split(';'))
        {
            var match = CommandPattern().Match(command);
            if (!match.Success)
            {
                reason = $"bad command [{command}]";
                return false;
            }

            commands.Add((match.Groups[1].Value[0], match.Groups[2].Value));
        }

        request = new UnitRequest(address, commands);
        reason = string.Empty;
        return true;
    }

    [GeneratedRegex(@"^T[0-9]{1,5}$", RegexOptions.CultureInvariant)]
    private static partial Regex AddressPattern();

    [GeneratedRegex(@"^[0-9]{1,4}$", RegexOptions.CultureInvariant)]
    private static partial Regex DigitsPattern();

    [GeneratedRegex(@"^[0-9]{4}$", RegexOptions.CultureInvariant)]
    private static partial Regex ChecksumPattern();

    [GeneratedRegex(@"^([GS])\(([A-Za-z0-9.\[\]]+)\)$", RegexOptions.CultureInvariant)]
    private static partial Regex CommandPattern();
}
