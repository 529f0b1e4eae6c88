namespace ShaftAlignment;

/// <summary>Texts from the server (and names from outside) are data: on their way into the log they are cut short and their line breaks escaped.</summary>
internal static class ServerText
{
    /// <summary>The most characters of one server text a log line shows.</summary>
    public const int MaxLogLength = 200;

    /// <summary>The text with control characters (and the Unicode line and paragraph separators) escaped, cut at <see cref="MaxLogLength"/>; none gives "".</summary>
    public static string ForLog(string? text)
    {
        if (text is null)
        {
            return string.Empty;
        }

        var cut = text.Length > MaxLogLength ? text[..MaxLogLength] + "…" : text;
        return LogText.Printable(cut.Replace("\u2028", "\\u2028", StringComparison.Ordinal).Replace("\u2029", "\\u2029", StringComparison.Ordinal));
    }
}
