using System.Text;
using System.Text.Json;
using MimeKit;

namespace ShaftAlignment.Quelm.MobileApp.Core;

/// <summary>The client library's small helpers (not the application's <c>Utilities</c>).</summary>
public static class Utilities
{
    /// <summary>Reads a stream to its end as UTF-8 text.</summary>
    public static string StreamToString(Stream stream)
    {
        ArgumentNullException.ThrowIfNull(stream);
        using var reader = new StreamReader(stream, Encoding.UTF8, detectEncodingFromByteOrderMarks: true, leaveOpen: true);
        return reader.ReadToEnd();
    }

    /// <summary>
    /// The content, as UTF-8 text, of the first part of <paramref name="message"/> whose Content-ID
    /// (without angle brackets) equals <paramref name="contentId"/> exactly; none when no part has it.
    /// </summary>
    public static string? GetContentOfMimePart(Multipart message, string contentId)
    {
        ArgumentNullException.ThrowIfNull(message);
        foreach (var entity in message)
        {
            if (entity is MimePart part && string.Equals(part.ContentId, contentId, StringComparison.Ordinal))
            {
                return Encoding.UTF8.GetString(RawContent(part));
            }
        }

        return null;
    }

    /// <summary>A part's content as it stands (no transfer encoding undone), read in its charset (UTF-8 unless marked).</summary>
    public static string ContentText(MimePart part)
    {
        ArgumentNullException.ThrowIfNull(part);
        var bytes = RawContent(part);
        return DecodeText(bytes, bytes.Length, part.ContentType.Charset);
    }

    /// <summary>Text in the named charset (UTF-8 when it names none or one unknown here), without a byte-order mark.</summary>
    public static string DecodeText(byte[] bytes, int count, string? charset)
    {
        var encoding = Encoding.UTF8;
        if (charset is { Length: > 0 })
        {
            try
            {
                encoding = Encoding.GetEncoding(charset.Trim('"'));
            }
            catch (ArgumentException)
            {
                encoding = Encoding.UTF8;
            }
        }

        return encoding.GetString(bytes, 0, count).TrimStart('\uFEFF');
    }

    /// <summary>The bytes of a part's content as they stand in the message.</summary>
    public static byte[] RawContent(MimePart part)
    {
        ArgumentNullException.ThrowIfNull(part);
        if (part.Content?.Stream is not { } stream)
        {
            return [];
        }

        stream.Position = 0;
        using var copy = new MemoryStream();
        stream.CopyTo(copy);
        return copy.ToArray();
    }

    /// <summary>Writes a JSON element compactly into a new stream, as UTF-8 preceded by the byte-order mark.</summary>
    public static MemoryStream JObjectToStream(Action<Utf8JsonWriter> writeObject)
    {
        ArgumentNullException.ThrowIfNull(writeObject);
        var stream = new MemoryStream();
        stream.Write(Encoding.UTF8.Preamble);
        using (var writer = new Utf8JsonWriter(stream, new JsonWriterOptions { Indented = false, Encoder = System.Text.Encodings.Web.JavaScriptEncoder.UnsafeRelaxedJsonEscaping }))
        {
            writeObject(writer);
        }

        stream.Position = 0;
        return stream;
    }

    /// <summary>A text as a UTF-8 stream.</summary>
    public static MemoryStream StringToStream(string text) => new(Encoding.UTF8.GetBytes(text ?? string.Empty), writable: false);
}
