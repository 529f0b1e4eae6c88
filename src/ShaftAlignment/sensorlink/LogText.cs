/*
 * Scans a text for control characters and, only when it finds one, rebuilds the text character by
 * character with visible escapes.
 */
using System.Text;

namespace ShaftAlignment;

/// <summary>Outside texts written into log lines, with control characters escaped so they cannot forge lines.</summary>
internal static class LogText
{
    public static string Printable(string? text)
    {
        if (text is null)
        {
            return "(none)";
        }

        // Empty text also leaves here, as the same string.
        if (!text.Any(char.IsControl))
        {
            return text;
        }

        var builder = new StringBuilder(text.Length + 8);
        foreach (var c in text)
        {
            if (char.IsControl(c))
            {
                builder.Append("\\u").Append(((int)c).ToString("x4", System.Globalization.CultureInfo.InvariantCulture));
            }
            else
            {
                builder.Append(c);
            }
        }

        return builder.ToString();
    }
}
