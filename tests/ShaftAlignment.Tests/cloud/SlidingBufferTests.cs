/*
 * Tests SlidingBuffer, a byte pipe whose Writer and Reader can be used from different threads, for
 * byte order, capacity, timeouts, end of data and failure. The theory runs a writer task against a
 * reader task and compares what arrives with Pattern. The smaller tests bring a new buffer into
 * one state, such as full, empty, ended or failed, and look at what the next call does. Tasks that
 * could block are awaited with HardLimit, so a deadlock shows as a failed test and not as a hung
 * run.
 */
using System.Diagnostics;
using Platform;
using ShaftAlignment.Quelm.MobileApp.Core;

namespace ShaftAlignment.Tests.Cloud;

public sealed class SlidingBufferTests
{
    /// <summary>No test here may take longer than this, whatever the buffer does.</summary>
    private static readonly TimeSpan HardLimit = TimeSpan.FromSeconds(20);

    /// <summary>
    /// A write size must not exceed its capacity, because such a write is refused outright;
    /// capacity 0 means no limit. The rows vary which side has to wait. With capacity 65536 and
    /// 40000-byte writes, two chunks (80000 bytes) never fit together, so the writer waits until
    /// the reader has emptied the one before.
    /// </summary>
    public static TheoryData<string, int, int, int, int, bool> Transfers => new()
    {
        // name, capacity, write size, read size, total bytes, async reads
        { "the client reads more than the capacity (128 KiB reads, 40000-byte writes)", 65536, 40000, 131072, 1_000_000, true },
        { "the same with blocking reads", 65536, 40000, 131072, 1_000_000, false },
        { "writes larger than the client's reads", 65536, 16384, 1000, 400_000, false },
        { "writes of exactly the capacity", 4096, 4096, 4096, 200_000, true },
        { "tiny capacity, one-byte reads", 100, 7, 1, 5_000, false },
        { "one-byte writes, large reads", 64, 1, 65536, 3_000, true },
        { "unbounded buffer", 0, 3000, 100_000, 300_000, false },
        { "reads far larger than the capacity", 1024, 1000, 1 << 20, 100_000, true },
    };

    [Theory]
    [MemberData(nameof(Transfers))]
    public async Task Every_byte_arrives_in_order(string name, int capacity, int writeSize, int readSize, int total, bool asyncReads)
    {
        // The name only labels the case in the test output.
        _ = name;
        var buffer = new SlidingBuffer(capacity);
        var writer = Task.Run(() =>
        {
            // One array is refilled for all writes, so bytes still queued would change under the
            // reader if the buffer kept a reference to it instead of a copy.
            var chunk = new byte[writeSize];
            for (var sent = 0; sent < total; sent += writeSize)
            {
                // The last write may be shorter: 400,000 bytes in writes of 16384 end with one of
                // 6784.
                var n = Math.Min(writeSize, total - sent);
                for (var i = 0; i < n; i++)
                {
                    chunk[i] = Pattern(sent + i);
                }

                buffer.Writer.Write(chunk, 0, n);
            }

            // Only this makes the reader's loop end, since a read returns 0 after termination and
            // otherwise waits for more data.
            buffer.MarkAsTerminated();
        });

        var reader = Task.Run(async () =>
        {
            var received = new MemoryStream();
            var read = new byte[readSize];
            int n;
            // A read may return fewer bytes than asked for, so only the n bytes reported are kept,
            // and 0 is taken as the end.
            while ((n = asyncReads ? await buffer.Reader.ReadAsync(read) : buffer.Reader.Read(read, 0, readSize)) > 0)
            {
                received.Write(read, 0, n);
            }

            return received.ToArray();
        });

        var bytes = await reader.WaitAsync(HardLimit);
        // The writer is awaited too, so that an exception thrown on its side fails the test.
        await writer.WaitAsync(HardLimit);
        Assert.Equal(total, bytes.Length);
        for (var i = 0; i < total; i++)
        {
            // A plain comparison keeps a million bytes cheap to check and names the first wrong
            // position.
            if (bytes[i] != Pattern(i))
            {
                Assert.Fail($"byte {i} is {bytes[i]}, not {Pattern(i)}");
            }
        }

        // Position and Length count what has passed through since the start, not what is queued:
        // the buffer is empty by now, yet both equal the total.
        Assert.Equal(total, buffer.Reader.Position);
        Assert.Equal(total, buffer.Writer.Length);
    }

    [Fact]
    public void A_write_of_the_capacity_is_taken_and_one_byte_more_is_refused_at_once()
    {
        var buffer = new SlidingBuffer(1000);
        buffer.Writer.Write(new byte[1000], 0, 1000);

        // The buffer is still full here, yet the error is about the size and not a timeout: a
        // write above the capacity could never fit, however long it waited.
        var refused = Assert.Throws<ArgumentOutOfRangeException>(() => buffer.Writer.Write(new byte[1001], 0, 1001));
        Assert.Equal("count", refused.ParamName);
        Assert.StartsWith("Too much data to be written to the SlidingBuffer (max buffer capacity=1000 bytes)", refused.Message, StringComparison.Ordinal);
    }

    [Fact]
    public void A_write_after_the_end_fails_and_reads_drain_the_rest_then_see_the_end()
    {
        var buffer = new SlidingBuffer(100);
        buffer.Writer.Write([1, 2, 3], 0, 3);
        buffer.MarkAsTerminated();

        var refused = Assert.Throws<InvalidOperationException>(() => buffer.Writer.Write([4], 0, 1));
        Assert.Equal("cannot access a closed stream", refused.Message);
        var read = new byte[10];
        // Termination closes only the writing side. The three queued bytes are still delivered,
        // and 0 comes after them.
        Assert.Equal(3, buffer.Reader.Read(read, 0, 10));
        Assert.Equal(0, buffer.Reader.Read(read, 0, 10));
    }

    [Fact]
    public async Task A_partly_read_chunk_still_counts_with_its_full_size()
    {
        var buffer = new SlidingBuffer(100);
        buffer.Writer.Write(new byte[60], 0, 60);
        // Runs as a task because it has to block: 60 queued bytes plus 60 new ones exceed the
        // capacity of 100.
        var second = Task.Run(() => buffer.Writer.Write(new byte[60], 0, 60));

        var read = new byte[50];
        Assert.Equal(50, buffer.Reader.Read(read, 0, 50));
        // Gives the writer time to go on wrongly. If only unread bytes counted, 10 + 60 = 70 would
        // fit and the second write would be finished by now.
        await Task.Delay(100);
        Assert.False(second.IsCompleted, "the writer went on while 10 bytes of the first chunk were unread");

        // Reading the last 10 bytes releases the whole first chunk, and with it the room the
        // second write waits for.
        Assert.Equal(10, buffer.Reader.Read(read, 0, 50));
        await second.WaitAsync(HardLimit);
        Assert.Equal(60, buffer.Reader.Read(read, 0, 50) + buffer.Reader.Read(read, 0, 50));
    }

    [Fact]
    public void An_unbounded_buffer_never_makes_the_writer_wait()
    {
        var buffer = new SlidingBuffer(0) { };
        // Leaves a write no time to wait for room, although nothing is read while a million bytes
        // pile up.
        buffer.Writer.WriteTimeout = 0;
        for (var i = 0; i < 100; i++)
        {
            buffer.Writer.Write(new byte[10_000], 0, 10_000);
        }

        Assert.Equal(1_000_000, buffer.Writer.Length);
    }

    [Fact]
    public void A_write_that_does_not_fit_in_time_fails_with_the_timeout_error()
    {
        var buffer = new SlidingBuffer(100);
        buffer.Writer.Write(new byte[100], 0, 100);
        // Set after the first write, which fits exactly; the next 10 bytes would make 110 and have
        // to wait.
        buffer.Writer.WriteTimeout = 100;

        var watch = Stopwatch.StartNew();
        var failure = Assert.Throws<TimeoutException>(() => buffer.Writer.Write(new byte[10], 0, 10));
        Assert.Equal("the SlidingBuffer is too full and cannot accept 10 bytes. Empty the stream before filling it again.", failure.Message);
        // The lower limit shows that the write did wait, with some slack for timer precision; the
        // upper one is wide to allow for a busy machine.
        Assert.InRange(watch.ElapsedMilliseconds, 80, 5000);
    }

    [Fact]
    public void A_read_that_runs_out_of_time_fails_instead_of_looking_like_the_end()
    {
        var buffer = new SlidingBuffer(100);
        buffer.Reader.ReadTimeout = 100;

        var watch = Stopwatch.StartNew();
        // A return value of 0 would tell the caller that the data is complete, so a timeout has to
        // surface as an exception.
        Assert.Throws<TimeoutException>(() => buffer.Reader.Read(new byte[10], 0, 10));
        Assert.InRange(watch.ElapsedMilliseconds, 80, 5000);
    }

    [Fact]
    public async Task Closing_the_reader_makes_a_waiting_writer_fail_at_once()
    {
        var buffer = new SlidingBuffer(100);
        buffer.Writer.Write(new byte[100], 0, 100);
        var blocked = Task.Run(() => buffer.Writer.Write(new byte[50], 0, 50));
        await Task.Delay(50);
        Assert.False(blocked.IsCompleted);

        var watch = Stopwatch.StartNew();
        await buffer.Reader.DisposeAsync();
        // If the writer stayed blocked, WaitAsync would throw a TimeoutException, which does not
        // pass as an IOException.
        var failure = await Assert.ThrowsAsync<IOException>(() => blocked.WaitAsync(HardLimit));
        Assert.Contains("closed", failure.Message, StringComparison.Ordinal);
        Assert.True(watch.Elapsed < TimeSpan.FromSeconds(2), $"the writer failed only after {watch.Elapsed}");
        // A write begun after the reader has closed fails in the same way as the one that was
        // waiting.
        Assert.Throws<IOException>(() => buffer.Writer.Write([1], 0, 1));
    }

    [Fact]
    public async Task A_writer_failure_reaches_the_reader_after_the_pending_data()
    {
        var buffer = new SlidingBuffer(100);
        var reader = Task.Run(() =>
        {
            var got = new List<byte>();
            var read = new byte[8];
            while (true)
            {
                // If the failure looked like a normal end, this would return 0, the task would
                // complete with its list, and the assertion on the exception below would fail.
                var n = buffer.Reader.Read(read, 0, read.Length);
                if (n == 0)
                {
                    return got;
                }

                got.AddRange(read.AsSpan(0, n).ToArray());
            }
        });

        buffer.Writer.Write([1, 2, 3, 4, 5], 0, 5);
        var cause = new InvalidDataException("the picture could not be read");
        buffer.MarkAsFailed(cause);

        var failure = await Assert.ThrowsAsync<IOException>(() => reader.WaitAsync(HardLimit));
        Assert.Same(cause, failure.InnerException);
        // Shows that the five bytes written before the failure were handed out before the
        // exception was raised.
        Assert.Equal(5, buffer.Reader.Position);
    }

    [Fact]
    public async Task A_waiting_read_ends_as_soon_as_it_is_cancelled()
    {
        var buffer = new SlidingBuffer(100);
        using var cancel = new CancellationTokenSource(TimeSpan.FromMilliseconds(100));

        var watch = Stopwatch.StartNew();
        // Any subclass is accepted, such as TaskCanceledException. A timeout from WaitAsync is not
        // one, so a read that ignores the token fails here.
        await Assert.ThrowsAnyAsync<OperationCanceledException>(
            () => buffer.Reader.ReadAsync(new byte[10], cancel.Token).AsTask().WaitAsync(HardLimit));
        Assert.InRange(watch.ElapsedMilliseconds, 50, 5000);
    }

    [Fact]
    public async Task A_waiting_read_takes_the_first_bytes_written_without_waiting_for_more()
    {
        var buffer = new SlidingBuffer(100);
        // Asks for more than the capacity, so a read that waited for its array to fill would not
        // end.
        var read = buffer.Reader.ReadAsync(new byte[1000]).AsTask();
        await Task.Delay(50);
        buffer.Writer.Write([9, 9], 0, 2);

        Assert.Equal(2, await read.WaitAsync(HardLimit));
    }

    [Fact]
    public void A_failing_callback_is_logged_once_and_every_byte_still_arrives()
    {
        // Created before the buffer is used, so that it captures the warning of the first failing
        // callback.
        using var log = new CaptureLogSink();
        var buffer = new SlidingBuffer(100)
        {
            DataWritten = _ => throw new InvalidOperationException("the observer broke"),
            DataRead = _ => throw new InvalidOperationException("the observer broke"),
        };

        buffer.Writer.Write([1, 2, 3], 0, 3);
        var read = new byte[10];
        Assert.Equal(3, buffer.Reader.Read(read, 0, 10));
        buffer.Writer.Write([4, 5], 0, 2);
        buffer.MarkAsTerminated();
        Assert.Equal(2, buffer.Reader.Read(read, 3, 7));
        Assert.Equal(0, buffer.Reader.Read(read, 5, 5));

        Assert.Equal([1, 2, 3, 4, 5], read[..5]);
        // Two writes and two reads with data have run against throwing callbacks, yet only one
        // line may carry the message.
        var logged = Assert.Single(log.Lines(LogLevel.Warning), line => line.Contains("the observer broke", StringComparison.Ordinal));
        Assert.StartsWith("SlidingBuffer: a data callback failed", logged, StringComparison.Ordinal);
    }

    /// <summary>
    /// Gives the expected byte for a position. 251 is prime and no write size here is a multiple of
    /// it, so a lost, repeated or swapped chunk shifts the values and shows. The result is at most
    /// 250 and fits a byte.
    /// </summary>
    private static byte Pattern(int i) => (byte)((i * 7) % 251);
}
