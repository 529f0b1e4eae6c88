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

    /// <summary>
    /// The exact length of the entity <see cref="WriteTo"/> writes, when every content's length is
    /// known (seekable streams, read from their current position); none otherwise.
    /// </summary>
    public long? EntityLength
    {
        get
        {
            long length = EntityHeader().Length + Closing().Length;
            foreach (var part in Parts())
            {
                if (!part.Content.CanSeek)
                {
                    return null;
                }

                length += PartHeader(part).Length + (part.Content.Length - part.Content.Position) + CrLf.Length;
            }

            return length;
        }
    }

    /// <summary>
    /// Writes the whole entity into <paramref name="output"/> in whole slices of <see cref="SliceSize"/>
    /// (the last one shorter): header lines and contents share slices, so the reading side never
    /// gets a few bytes of a header line on their own.
    /// </summary>
    public void WriteTo(Stream output)
    {
        ArgumentNullException.ThrowIfNull(output);
        var slices = new SliceWriter(output);
        try
        {
            slices.Put(EntityHeader());
            foreach (var part in Parts())
            {
                slices.Put(PartHeader(part));
                slices.Copy(part.Content);
                slices.Put(CrLf);
            }

            slices.Put(Closing());
            slices.Flush();
        }
        finally
        {
            slices.Dispose();
        }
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

    private byte[] EntityHeader() => Encoding.ASCII.GetBytes(string.Create(CultureInfo.InvariantCulture,
        $"Content-Type: multipart/related; boundary=\"{Boundary}\"; start-info=\"application/json\"; type=\"application/json\"\r\nMIME-Version: 1.0\r\n\r\n"));

    // A part's boundary line and header lines, up to and with the empty line before its content.
    private byte[] PartHeader(Part part)
    {
        var text = new StringBuilder();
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
        return Encoding.ASCII.GetBytes(text.ToString());
    }

    private byte[] Closing() => Encoding.ASCII.GetBytes("--" + Boundary + "--\r\n");

    // Gathers what is written into slices of SliceSize and passes each on once full.
    private sealed class SliceWriter(Stream output) : IDisposable
    {
        private readonly byte[] slice = ArrayPool<byte>.Shared.Rent(SliceSize);
        private int filled;

        public void Put(ReadOnlySpan<byte> bytes)
        {
            while (bytes.Length > 0)
            {
                var n = Math.Min(bytes.Length, SliceSize - filled);
                bytes[..n].CopyTo(slice.AsSpan(filled));
                filled += n;
                bytes = bytes[n..];
                FlushIfFull();
            }
        }

        // A content is read straight into the slice.
        public void Copy(Stream content)
        {
            int n;
            while ((n = content.Read(slice, filled, SliceSize - filled)) > 0)
            {
                filled += n;
                FlushIfFull();
            }
        }

        public void Flush()
        {
            if (filled > 0)
            {
                output.Write(slice, 0, filled);
                filled = 0;
            }
        }

        public void Dispose() => ArrayPool<byte>.Shared.Return(slice);

        private void FlushIfFull()
        {
            if (filled == SliceSize)
            {
                Flush();
            }
        }
    }

    private sealed record Part(Stream Content, string ContentType, string ContentId, bool IsBinary, string? Description);
}
