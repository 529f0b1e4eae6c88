using System.Collections.Concurrent;

namespace Platform;

public enum LogLevel
{
    Info = 0,
    Warning = 1,
    Error = 2,
}

/// <summary>One line of the debug log.</summary>
public readonly record struct LogEntry(LogLevel Level, string Text);

/// <summary>Receives debug log lines. Sinks must not throw.</summary>
public interface ILogSink
{
    void Write(LogEntry entry);
}

/// <summary>
/// The debug log. Lines go to every registered sink; nothing is written unless a sink is attached.
/// Callers never pass secrets (passwords, tokens) into a log line.
/// </summary>
public static class Log
{
    private static ImmutableSinks sinks = ImmutableSinks.Empty;

    public static void Info(object? message) => Write(LogLevel.Info, message);

    public static void Warning(object? message) => Write(LogLevel.Warning, message);

    public static void Error(object? message) => Write(LogLevel.Error, message);

    public static void Write(LogLevel level, object? message)
    {
        var entry = new LogEntry(level, message?.ToString() ?? "Null");
        foreach (var sink in Volatile.Read(ref sinks).Items)
        {
            sink.Write(entry);
        }
    }

    public static void AddSink(ILogSink sink)
    {
        ArgumentNullException.ThrowIfNull(sink);
        ImmutableSinks current, next;
        do
        {
            current = Volatile.Read(ref sinks);
            next = new ImmutableSinks([.. current.Items, sink]);
        }
        while (Interlocked.CompareExchange(ref sinks, next, current) != current);
    }

    public static void RemoveSink(ILogSink sink)
    {
        ImmutableSinks current, next;
        do
        {
            current = Volatile.Read(ref sinks);
            next = new ImmutableSinks(current.Items.Where(s => !ReferenceEquals(s, sink)).ToArray());
        }
        while (Interlocked.CompareExchange(ref sinks, next, current) != current);
    }

    private sealed class ImmutableSinks(ILogSink[] items)
    {
        public static readonly ImmutableSinks Empty = new([]);

        public ILogSink[] Items { get; } = items;
    }
}

/// <summary>Keeps every line it receives; tests read and assert on them.</summary>
public sealed class CaptureLogSink : ILogSink, IDisposable
{
    private readonly ConcurrentQueue<LogEntry> entries = new();

    /// <summary>Creates the sink and attaches it to <see cref="Log"/>; dispose detaches it.</summary>
    public CaptureLogSink() => Log.AddSink(this);

    public IReadOnlyList<LogEntry> Entries => entries.ToArray();

    public IEnumerable<string> Lines(LogLevel level) => Entries.Where(e => e.Level == level).Select(e => e.Text);

    public bool Contains(string text) => entries.Any(e => e.Text == text);

    public void Clear() => entries.Clear();

    public void Write(LogEntry entry) => entries.Enqueue(entry);

    public void Dispose() => Log.RemoveSink(this);
}

/// <summary>Writes lines to a text writer (the host's console).</summary>
public sealed class ConsoleLogSink(TextWriter writer, LogLevel minimum = LogLevel.Info) : ILogSink
{
    private readonly Lock gate = new();

    public void Write(LogEntry entry)
    {
        if (entry.Level < minimum)
        {
            return;
        }

        var prefix = entry.Level switch
        {
            LogLevel.Warning => "warning: ",
            LogLevel.Error => "error: ",
            _ => string.Empty,
        };
        lock (gate)
        {
            writer.WriteLine(prefix + entry.Text);
        }
    }
}

/// <summary>
/// Captures the log for the length of a test and, when disposed, fails if an error line was logged
/// that the test did not declare with <see cref="Expect"/>.
/// </summary>
public sealed class ErrorLogGuard : IDisposable
{
    private readonly CaptureLogSink capture = new();
    private readonly List<string> expected = [];

    public CaptureLogSink Capture => capture;

    /// <summary>Declares that error lines containing <paramref name="fragment"/> are expected.</summary>
    public ErrorLogGuard Expect(string fragment)
    {
        expected.Add(fragment);
        return this;
    }

    public IReadOnlyList<string> UnexpectedErrors => capture.Lines(LogLevel.Error)
        .Where(line => !expected.Any(e => line.Contains(e, StringComparison.Ordinal)))
        .ToArray();

    public void Dispose()
    {
        capture.Dispose();
        var unexpected = UnexpectedErrors;
        if (unexpected.Count > 0)
        {
            throw new InvalidOperationException("Unexpected error log lines:\n" + string.Join("\n", unexpected));
        }
    }
}
