using System.Buffers;
using Platform;

namespace ShaftAlignment.Quelm.MobileApp.Core;

/// <summary>
/// A bounded in-memory pipe with one writing stream (<see cref="Writer"/>) and one reading stream
/// (<see cref="Reader"/>): one thread writes while another reads, and at most about the capacity
/// of written data is held. Both sides meet under one lock.
/// </summary>
/// <remarks>
/// <para>Write: refused once terminated ("cannot access a closed stream"), when the reading side is
/// closed, and when one call exceeds the capacity; otherwise the bytes are copied into a pooled
/// chunk, and the call waits (within <c>WriteTimeout</c>) while the fill level (the full size of
/// every chunk still pending, partly read or not) plus the chunk would exceed the capacity.</para>
/// <para>Read: returns as soon as at least one byte was copied (an ordinary stream read); it waits
/// only while nothing is pending and the writer has not finished, and wakes every waiter whenever
/// it takes data and before it waits, so a writer waiting for room and a reader waiting for data
/// can never wait on each other. After the writer finished, the pending data is drained and then
/// the end (0) is returned; a writer that finished with a failure makes the read fail with an
/// <see cref="IOException"/> once the pending data is drained. A read that runs out of its
/// <c>ReadTimeout</c> fails with a <see cref="TimeoutException"/> rather than returning 0, which
/// would look like the end. <see cref="Stream.ReadAsync(Memory{byte}, CancellationToken)"/> waits
/// without holding a thread and ends at once when its token is cancelled.</para>
/// <para>Closing the reading side (disposing it, or <see cref="CloseReader"/>) makes a waiting
/// writer fail at once, so a writer never waits for a reader that went away.</para>
/// </remarks>
public sealed class SlidingBuffer
{
    private readonly object _SyncObj = new();
    private readonly LinkedList<ArraySegment<byte>> _PendingSegments = new();
    private readonly TimeProvider clock;
    private bool _WriterTerminated;
    private Exception? writerFailure;
    private bool readerClosed;
    private long fillLevel;
    private long writtenTotal;
    private long readTotal;
    private TaskCompletionSource? dataSignal;
    private int callbackFailed;

    public SlidingBuffer(int maxBufferSize, TimeProvider? clock = null)
    {
        MaxBufferSize = maxBufferSize;
        this.clock = clock ?? TimeProvider.System;
        Writer = new WritingStream(this);
        Reader = new ReadingStream(this);
    }

    /// <summary>The capacity in bytes; 0 or less means unbounded.</summary>
    public int MaxBufferSize { get; }

    public Stream Writer { get; }

    public Stream Reader { get; }

    /// <summary>Called after each write with its byte count (a failure inside it is logged and does not stop the transfer).</summary>
    public Action<int>? DataWritten { get; set; }

    /// <summary>Called at the end of each read with its byte count (a failure inside it is logged and does not stop the transfer).</summary>
    public Action<int>? DataRead { get; set; }

    /// <summary>The writer has finished: no more writes; readers drain what is pending, then see the end.</summary>
    public void MarkAsTerminated() => Terminate(null);

    /// <summary>The writer has failed: readers drain what is pending, then fail with an <see cref="IOException"/> carrying <paramref name="failure"/>.</summary>
    public void MarkAsFailed(Exception failure) => Terminate(failure ?? throw new ArgumentNullException(nameof(failure)));

    /// <summary>The reading side went away (the request ended): a waiting or later write fails at once.</summary>
    public void CloseReader()
    {
        lock (_SyncObj)
        {
            readerClosed = true;
            foreach (var segment in _PendingSegments)
            {
                Return(segment);
            }

            _PendingSegments.Clear();
            fillLevel = 0;
            WakeAll();
        }
    }

    private void Terminate(Exception? failure)
    {
        lock (_SyncObj)
        {
            if (_WriterTerminated)
            {
                return;
            }

            _WriterTerminated = true;
            writerFailure = failure;
            WakeAll();
        }
    }

    // Every waiter, sync (monitor) and async (the data signal), is woken; with one writer and one
    // reader this costs nothing and no side can be left waiting for the other.
    private void WakeAll()
    {
        Monitor.PulseAll(_SyncObj);
        var signal = dataSignal;
        dataSignal = null;
        signal?.TrySetResult();
    }

    private void Write(ReadOnlySpan<byte> data, int writeTimeout)
    {
        lock (_SyncObj)
        {
            if (_WriterTerminated)
            {
                throw new InvalidOperationException("cannot access a closed stream");
            }
        }

        if (MaxBufferSize > 0 && data.Length > MaxBufferSize)
        {
#pragma warning disable CA2208 // The stream's own argument is the one named.
            throw new ArgumentOutOfRangeException("count",
                $"Too much data to be written to the SlidingBuffer (max buffer capacity={MaxBufferSize} bytes)");
#pragma warning restore CA2208
        }

        var start = clock.GetTimestamp();
        var length = data.Length;
        TaskCompletionSource? signal;
        lock (_SyncObj)
        {
            while (true)
            {
                ThrowIfReaderClosed();
                if (_WriterTerminated)
                {
                    throw new InvalidOperationException("cannot access a closed stream");
                }

                if (MaxBufferSize <= 0 || fillLevel + length <= MaxBufferSize)
                {
                    break;
                }

                if (writeTimeout == Timeout.Infinite)
                {
                    Monitor.Wait(_SyncObj);
                    continue;
                }

                var left = writeTimeout - (long)clock.GetElapsedTime(start).TotalMilliseconds;
                if (left < 0 || !Monitor.Wait(_SyncObj, (int)left))
                {
                    throw new TimeoutException(
                        $"the SlidingBuffer is too full and cannot accept {length} bytes. Empty the stream before filling it again.");
                }
            }

            // The one copy into the buffer, into a pooled chunk that the reader gives back once it has taken it all.
            var chunk = length == 0 ? [] : ArrayPool<byte>.Shared.Rent(length);
            data.CopyTo(chunk);
            _PendingSegments.AddLast(new ArraySegment<byte>(chunk, 0, length));
            fillLevel += length;
            writtenTotal += length;
            Notify(DataWritten, length);
            Monitor.PulseAll(_SyncObj);
            signal = dataSignal;
            dataSignal = null;
        }

        // Outside the lock, so the reader woken for this data does not find the lock still held.
        signal?.TrySetResult();
    }

    private void ThrowIfReaderClosed()
    {
        if (readerClosed)
        {
            throw new IOException("The reading side of the SlidingBuffer is closed.");
        }
    }

    // Copies what is pending into the destination; -1 when nothing is pending and the writer is
    // still active (the caller waits), 0 at the end. Under the lock.
    private int TakePending(Span<byte> destination)
    {
        ObjectDisposedException.ThrowIf(readerClosed, Reader);

        var got = 0;
        while (got < destination.Length && _PendingSegments.First is { } first)
        {
            var segment = first.Value;
            var n = Math.Min(segment.Count, destination.Length - got);
            segment.AsSpan(0, n).CopyTo(destination[got..]);
            got += n;
            _PendingSegments.RemoveFirst();
            if (n < segment.Count)
            {
                _PendingSegments.AddFirst(segment.Slice(n));
            }
            else
            {
                fillLevel -= segment.Offset + segment.Count;
                Return(segment);
            }
        }

        if (got > 0)
        {
            readTotal += got;
            WakeAll();
            Notify(DataRead, got);
            return got;
        }

        if (_WriterTerminated)
        {
            if (writerFailure is { } failure)
            {
                throw new IOException("The writer of the SlidingBuffer failed: " + failure.Message, failure);
            }

            Notify(DataRead, 0);
            return 0;
        }

        // Nothing pending: wake the writer (it may be waiting for room) before waiting for data.
        WakeAll();
        return -1;
    }

    private int Read(Span<byte> destination, int readTimeout)
    {
        if (destination.Length == 0)
        {
            return 0;
        }

        var start = clock.GetTimestamp();
        lock (_SyncObj)
        {
            while (true)
            {
                var n = TakePending(destination);
                if (n >= 0)
                {
                    return n;
                }

                if (readTimeout == Timeout.Infinite)
                {
                    Monitor.Wait(_SyncObj);
                    continue;
                }

                var left = readTimeout - (long)clock.GetElapsedTime(start).TotalMilliseconds;
                if (left <= 0 || !Monitor.Wait(_SyncObj, (int)left))
                {
                    throw ReadTimedOut(readTimeout);
                }
            }
        }
    }

    private async ValueTask<int> ReadAsync(Memory<byte> destination, int readTimeout, CancellationToken cancel)
    {
        if (destination.Length == 0)
        {
            return 0;
        }

        var start = clock.GetTimestamp();
        while (true)
        {
            cancel.ThrowIfCancellationRequested();
            Task wait;
            lock (_SyncObj)
            {
                var n = TakePending(destination.Span);
                if (n >= 0)
                {
                    return n;
                }

                dataSignal ??= new TaskCompletionSource(TaskCreationOptions.RunContinuationsAsynchronously);
                wait = dataSignal.Task;
            }

            if (readTimeout == Timeout.Infinite)
            {
                await wait.WaitAsync(cancel).ConfigureAwait(false);
                continue;
            }

            var left = TimeSpan.FromMilliseconds(readTimeout) - clock.GetElapsedTime(start);
            if (left <= TimeSpan.Zero)
            {
                throw ReadTimedOut(readTimeout);
            }

            try
            {
                await wait.WaitAsync(left, clock, cancel).ConfigureAwait(false);
            }
            catch (TimeoutException)
            {
                throw ReadTimedOut(readTimeout);
            }
        }
    }

    private static void Return(ArraySegment<byte> segment)
    {
        if (segment.Array is { Length: > 0 } array)
        {
            ArrayPool<byte>.Shared.Return(array);
        }
    }

    private static TimeoutException ReadTimedOut(int readTimeout) =>
        new($"No data arrived in the SlidingBuffer within {readTimeout} ms.");

    // The callbacks only observe, so a failure in one must not disturb the transfer; the first is
    // logged, not every one, as a failing callback would otherwise log each slice of a large upload.
    private void Notify(Action<int>? callback, int count)
    {
        try
        {
            callback?.Invoke(count);
        }
        catch (Exception failure)
        {
            if (Interlocked.Exchange(ref callbackFailed, 1) == 0)
            {
                Log.Warning($"SlidingBuffer: a data callback failed and the transfer goes on ({failure.GetType().Name}: {failure.Message}); later failures of its callbacks are not logged");
            }
        }
    }

    /// <summary>The writing side: write only, no seeking; length and position are the bytes written.</summary>
    public sealed class WritingStream : Stream
    {
        private readonly SlidingBuffer parent;
        private int writeTimeout = Timeout.Infinite;

        internal WritingStream(SlidingBuffer parent) => this.parent = parent;

        public override bool CanRead => false;

        public override bool CanSeek => false;

        public override bool CanWrite => true;

        public override bool CanTimeout => true;

        public override int WriteTimeout
        {
            get => writeTimeout;
            set => writeTimeout = value;
        }

        public override long Length
        {
            get
            {
                lock (parent._SyncObj)
                {
                    return parent.writtenTotal;
                }
            }
        }

        public override long Position
        {
            get => Length;
            set => throw new NotImplementedException();
        }

        public override void Write(byte[] buffer, int offset, int count)
        {
            ValidateBufferArguments(buffer, offset, count);
            parent.Write(buffer.AsSpan(offset, count), writeTimeout);
        }

        public override void Write(ReadOnlySpan<byte> buffer) => parent.Write(buffer, writeTimeout);

        public override void Flush()
        {
        }

        public override int Read(byte[] buffer, int offset, int count) => throw new NotImplementedException();

        public override long Seek(long offset, SeekOrigin origin) => throw new NotImplementedException();

        public override void SetLength(long value) => throw new NotImplementedException();
    }

    /// <summary>The reading side: read only, no seeking; position is the bytes read. Disposing it closes the reading side.</summary>
    public sealed class ReadingStream : Stream
    {
        private readonly SlidingBuffer parent;
        private int readTimeout = Timeout.Infinite;

        internal ReadingStream(SlidingBuffer parent) => this.parent = parent;

        public override bool CanRead => true;

        public override bool CanSeek => false;

        public override bool CanWrite => false;

        public override bool CanTimeout => true;

        public override int ReadTimeout
        {
            get => readTimeout;
            set => readTimeout = value;
        }

        public override long Length => throw new NotImplementedException();

        public override long Position
        {
            get
            {
                lock (parent._SyncObj)
                {
                    return parent.readTotal;
                }
            }

            set => throw new NotImplementedException();
        }

        public override int Read(byte[] buffer, int offset, int count)
        {
            ValidateBufferArguments(buffer, offset, count);
            return parent.Read(buffer.AsSpan(offset, count), readTimeout);
        }

        public override int Read(Span<byte> buffer) => parent.Read(buffer, readTimeout);

        public override ValueTask<int> ReadAsync(Memory<byte> buffer, CancellationToken cancellationToken = default) =>
            parent.ReadAsync(buffer, readTimeout, cancellationToken);

        public override Task<int> ReadAsync(byte[] buffer, int offset, int count, CancellationToken cancellationToken)
        {
            ValidateBufferArguments(buffer, offset, count);
            return ReadAsync(buffer.AsMemory(offset, count), cancellationToken).AsTask();
        }

        public override void Flush()
        {
        }

        public override long Seek(long offset, SeekOrigin origin) => throw new NotImplementedException();

        public override void SetLength(long value) => throw new NotImplementedException();

        public override void Write(byte[] buffer, int offset, int count) => throw new NotImplementedException();

        protected override void Dispose(bool disposing)
        {
            if (disposing)
            {
                parent.CloseReader();
            }

            base.Dispose(disposing);
        }
    }
}
