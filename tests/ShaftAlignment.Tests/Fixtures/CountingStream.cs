/*
 * Hands each read to the inner stream and reports the returned byte count to a callback through
 * Count, while seeking, writing and length queries throw.
 */
namespace ShaftAlignment.Tests.Fixtures;

/// <summary>A read-only stream over another that tells how many bytes each read took (counts, paces a clock).</summary>
public sealed class CountingStream(Stream inner, Action<int> counted) : Stream
{
    public override bool CanRead => true;

    public override bool CanSeek => false;

    public override bool CanWrite => false;

    public override long Length => throw new NotSupportedException();

    public override long Position { get => throw new NotSupportedException(); set => throw new NotSupportedException(); }

    public override int Read(byte[] buffer, int offset, int count) => Count(inner.Read(buffer, offset, count));

    public override async ValueTask<int> ReadAsync(Memory<byte> buffer, CancellationToken cancellationToken = default) =>
        Count(await inner.ReadAsync(buffer, cancellationToken));

    /// <summary>
    /// Goes through the Memory overload, which already counts, so a read is reported once and not
    /// twice.
    /// </summary>
    public override Task<int> ReadAsync(byte[] buffer, int offset, int count, CancellationToken cancellationToken) =>
        ReadAsync(buffer.AsMemory(offset, count), cancellationToken).AsTask();

    public override void Flush()
    {
    }

    public override long Seek(long offset, SeekOrigin origin) => throw new NotSupportedException();

    public override void SetLength(long value) => throw new NotSupportedException();

    public override void Write(byte[] buffer, int offset, int count) => throw new NotSupportedException();

    /// <summary>
    /// The wrapper owns the inner stream: disposing it closes the inner one too.
    /// </summary>
    protected override void Dispose(bool disposing)
    {
        if (disposing)
        {
            inner.Dispose();
        }

        base.Dispose(disposing);
    }

    private int Count(int n)
    {
        // Runs after the bytes are in the buffer but before the caller gets them, so a callback
        // that waits holds the read back. The end of the stream is reported as 0; a read that
        // throws is not reported.
        counted(n);
        return n;
    }
}
