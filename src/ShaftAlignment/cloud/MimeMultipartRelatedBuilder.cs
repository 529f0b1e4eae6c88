using System.Buffers;
using System.Globalization;
using System.Text;

namespace ShaftAlignment.Quelm.MobileApp.Core;

/// <summary>
/// Writes a MIME multipart/related entity: its own header lines, then the root part and the added
/// parts in order, each with its boundary line and headers. The bytes are fixed by the server:
/// the entity's Content-Type carries the boundary, start-info and type (no "start": the root is the
/// first part), then "MIME-Version: 1.0"; each part carries Content-Type, Content-Id (in angle
/// brackets), "Content-Transfer-Encoding: binary" for binary parts and Content-Description when it
/// has one; contents are written as they are. The contents are streams handed to the builder,
/// which owns and disposes them.
/// </summary>
public sealed class MimeMultipartRelatedBuilder : IDisposable
{
    /// <summary>Contents are copied in slices of this size, well under the streaming buffer's capacity.</summary>
    public const int SliceSize = 16 * 1024;

    private const string Domain = "mobileapp.local";
    private static readonly byte[] CrLf = "\r\n"u8.ToArray();

    private readonly List<Part> _AdditionalParts = [];
    private readonly List<Stream> _AddedStreams = [];
    private Part? _RootPart;

    public MimeMultipartRelatedBuilder() => Boundary = "=_" + Guid.NewGuid().ToString("N");

    public string Boundary { get; }

    /// <summary>The bytes of the parts' contents (of those whose length is known); the entity is a little longer.</summary>
    public long ContentLength => Parts().Sum(p => p.Content.CanSeek ? p.Content.Length : 0);

    /// <summary>Adds a part; its Content-ID (without angle brackets) comes back.</summary>
    public string AddPart(Stream content, string type, string subtype, bool isBinary, string? description)
    {
        ArgumentNullException.ThrowIfNull(content);
        var part = new Part(content, type + "/" + subtype, NewContentId(), isBinary, description);
        _AddedStreams.Add(content);
        _AdditionalParts.Add(part);
        return part.ContentId;
    }

    public void SetRootPart(Stream content, string type, string subtype)
    {
        ArgumentNullException.ThrowIfNull(content);
        _AddedStreams.Add(content);
        _RootPart = new Part(content, type + "/" + subtype, NewContentId(), false, null);
    }

    /// <summary>Writes the whole entity into <paramref name="output"/>, contents in slices of <see cref="SliceSize"/>.</summary>
    public void WriteTo(Stream output)
    {
        ArgumentNullException.ThrowIfNull(output);
        var text = new StringBuilder();
        text.Append(CultureInfo.InvariantCulture,
            $"Content-Type: multipart/related; boundary=\"{Boundary}\"; start-info=\"application/json\"; type=\"application/json\"\r\n");
        text.Append("MIME-Version: 1.0\r\n\r\n");
        WriteAscii(output, text);

        var slice = ArrayPool<byte>.Shared.Rent(SliceSize);
        try
        {
            foreach (var part in Parts())
            {
                text.Append(CultureInfo.InvariantCulture, $"--{Boundary}\r\n");
                text.Append(CultureInfo.InvariantCulture, $"Content-Type: {part.ContentType}\r\n");
                text.Append(CultureInfo.InvariantCulture, $"Content-Id: <{part.ContentId}>\r\n");
                if (part.IsBinary)
                {
                    text.Append("Content-Transfer-Encoding: binary\r\n");
                }

                if (part.Description is not null)
                {
                    text.Append(CultureInfo.InvariantCulture, $"Content-Description: {part.Description}\r\n");
                }

                text.Append("\r\n");
                WriteAscii(output, text);
                int n;
                while ((n = part.Content.Read(slice, 0, SliceSize)) > 0)
                {
                    output.Write(slice, 0, n);
                }

                output.Write(CrLf);
            }
        }
        finally
        {
            ArrayPool<byte>.Shared.Return(slice);
        }

        text.Append(CultureInfo.InvariantCulture, $"--{Boundary}--\r\n");
        WriteAscii(output, text);
    }

    public void Dispose()
    {
        foreach (var stream in _AddedStreams)
        {
            stream.Dispose();
        }

        _AddedStreams.Clear();
        _AdditionalParts.Clear();
        _RootPart = null;
    }

    private IEnumerable<Part> Parts()
    {
        if (_RootPart is not null)
        {
            yield return _RootPart;
        }

        foreach (var part in _AdditionalParts)
        {
            yield return part;
        }
    }

    private static string NewContentId() => Guid.NewGuid().ToString("N") + "@" + Domain;

    private static void WriteAscii(Stream output, StringBuilder text)
    {
        output.Write(Encoding.ASCII.GetBytes(text.ToString()));
        text.Clear();
    }

    private sealed record Part(Stream Content, string ContentType, string ContentId, bool IsBinary, string? Description);
}
