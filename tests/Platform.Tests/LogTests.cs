/*
 * Checks that CaptureLogSink records lines in order with level and text, and that a sink created
 * later does not hold the lines logged before it.
 */
namespace Platform.Tests;

[Collection("App")]
public class LogTests
{
    [Fact]
    public void Captured_lines_keep_level_and_text_until_the_sink_is_detached()
    {
        using (var capture = new CaptureLogSink())
        {
            Log.Info("one");
            Log.Warning("two");
            // A null message is recorded as the text "Null".
            Log.Error(null);
            Assert.Equal(
                [new LogEntry(LogLevel.Info, "one"), new LogEntry(LogLevel.Warning, "two"), new LogEntry(LogLevel.Error, "Null")],
                capture.Entries);
        }

        using var later = new CaptureLogSink();
        Log.Info("three");
        Assert.Equal(["three"], later.Lines(LogLevel.Info));
    }
}
