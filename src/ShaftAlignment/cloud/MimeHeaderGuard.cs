using System.Globalization;
using MimeKit;

namespace ShaftAlignment.Quelm.MobileApp.Core;

/// <summary>
/// Checks, in one pass over the bytes, that every header block of a MIME entity (the entity's own,
/// each part's, nested parts' and embedded messages') ends within a bound, before the MIME reader
/// sees the entity. The reader's work on one header grows with the square of its length (a body
/// that is not MIME reads as one endless header), so bounding each block keeps the whole parse
/// linear in the size of the body. The number of parts is bounded too: a body of millions of
/// empty parts passes every size bound and would still cost the reader gigabytes.
/// </summary>
internal static class MimeHeaderGuard
{
    /// <summary>Parts inside parts deeper than this are refused.</summary>
    public const int MaxDepth = 8;

    /// <summary>
    /// Fails with a <see cref="FormatException"/> when a header block is longer than
    /// <paramref name="maxHeaderBytes"/> or the entity holds more than <paramref name="maxParts"/> parts in all.
    /// </summary>
    public static void Check(ReadOnlySpan<byte> entity, int maxHeaderBytes, int maxParts = int.MaxValue)
    {
        var parts = 0;
        CheckEntity(entity, maxHeaderBytes, 0, maxParts, ref parts);
    }

    private static void CheckEntity(ReadOnlySpan<byte> entity, int max, int depth, int maxParts, ref int parts)
    {
        if (depth > MaxDepth)
        {
            throw new FormatException(string.Format(CultureInfo.InvariantCulture, "The entity nests parts deeper than {0} levels.", MaxDepth));
        }

        var end = HeaderEnd(entity);
        if (end < 0)
        {
            if (entity.Length > max)
            {
                throw TooLong(max);
            }

            // Headers only, no body: nothing nested.
            return;
        }

        if (end > max)
        {
            throw TooLong(max);
        }

        var type = ContentTypeOf(entity[..end]);
        var body = entity[end..];
        if (type is null)
        {
            return;
        }

        if (type.MediaType.Equals("multipart", StringComparison.OrdinalIgnoreCase) && type.Boundary is { Length: > 0 } boundary)
        {
            foreach (var (start, length) in Parts(body, boundary, maxParts - parts))
            {
                parts++;
                CheckEntity(body.Slice(start, length), max, depth + 1, maxParts, ref parts);
            }
        }
        else if (type.MediaType.Equals("message", StringComparison.OrdinalIgnoreCase))
        {
            CheckEntity(body, max, depth + 1, maxParts, ref parts);
        }
    }

    // The index just after the empty line that ends the header block; -1 when there is none.
    private static int HeaderEnd(ReadOnlySpan<byte> entity)
    {
        var lineStart = 0;
        while (lineStart < entity.Length)
        {
            if (entity[lineStart] == '\n')
            {
                return lineStart + 1;
            }

            if (entity[lineStart] == '\r' && lineStart + 1 < entity.Length && entity[lineStart + 1] == '\n')
            {
                return lineStart + 2;
            }

            var next = entity[lineStart..].IndexOf((byte)'\n');
            if (next < 0)
            {
                return -1;
            }

            lineStart += next + 1;
        }

        return -1;
    }

    private static ContentType? ContentTypeOf(ReadOnlySpan<byte> headerBlock)
    {
        using var stream = new MemoryStream(headerBlock.ToArray(), writable: false);
        HeaderList headers;
        try
        {
            headers = HeaderList.Load(stream);
        }
        catch (FormatException ex)
        {
            // What the reader would make of broken headers is not worth guessing.
            throw new FormatException("A header block of the entity cannot be read.", ex);
        }

        return headers[HeaderId.ContentType] is { } value && ContentType.TryParse(value, out var type) ? type : null;
    }

    // The parts of a multipart body: what lies between one boundary line and the next, up to the
    // closing one; more than the parts still allowed fails.
    private static List<(int Start, int Length)> Parts(ReadOnlySpan<byte> body, string boundary, int allowed)
    {
        var marker = System.Text.Encoding.ASCII.GetBytes("--" + boundary);
        var parts = new List<(int, int)>();
        var partStart = -1;
        var lineStart = 0;
        while (lineStart < body.Length)
        {
            var newline = body[lineStart..].IndexOf((byte)'\n');
            var lineEnd = newline < 0 ? body.Length : lineStart + newline + 1;
            var line = body[lineStart..lineEnd];
            if (line.StartsWith(marker))
            {
                if (partStart >= 0)
                {
                    parts.Add((partStart, lineStart - partStart));
                    if (parts.Count > allowed)
                    {
                        throw TooManyParts();
                    }
                }

                if (line[marker.Length..].StartsWith("--"u8))
                {
                    return parts;
                }

                partStart = lineEnd;
            }

            lineStart = lineEnd;
        }

        if (partStart >= 0)
        {
            parts.Add((partStart, body.Length - partStart));
        }

        return parts.Count > allowed ? throw TooManyParts() : parts;
    }

    private static FormatException TooManyParts() => new("The entity holds more parts than a work order may have.");

    private static FormatException TooLong(int max) =>
        new(string.Format(CultureInfo.InvariantCulture, "A header block of the entity does not end within {0} bytes.", max));
}
