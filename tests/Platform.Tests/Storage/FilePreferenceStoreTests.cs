/*
 * Checks the preference store that keeps its entries in one JSON file. The constructor reads the
 * file, and each set or delete writes it anew through a ".tmp" file that is then renamed over the
 * old one. Tests therefore open a second store on the same path to see what is really on disk, as
 * against what the first holds in memory. BeforeReplace runs between those two steps and lets a
 * test make the write fail there. Failures are logged rather than thrown, and CaptureLogSink
 * collects the lines.
 */
namespace Platform.Tests.Storage;

[Collection("App")]
public sealed class FilePreferenceStoreTests : IDisposable
{
    private readonly TempFolder folder = new();

    private string PrefsPath => folder.File("prefs.json");

    public void Dispose() => folder.Dispose();

    [Fact]
    public void Reopening_the_file_restores_every_value_and_kind()
    {
        var store = new FilePreferenceStore(PrefsPath);
        store.SetInt("key_length_unit", 0);
        store.SetFloat("CustomTolAngle0", 0.06f);
        store.SetString("key_serialno", "QX-BT1;QX-BT2");
        // An empty text is a stored value and not a missing key, so reading it must not give the
        // default "x".
        store.SetString("empty", "");

        var reopened = new FilePreferenceStore(PrefsPath);

        Assert.Equal(0, reopened.GetInt("key_length_unit", 1));
        Assert.Equal(0.06f, reopened.GetFloat("CustomTolAngle0", 0f));
        Assert.Equal("QX-BT1;QX-BT2", reopened.GetString("key_serialno", "x"));
        Assert.Equal("", reopened.GetString("empty", "x"));
        Assert.True(reopened.HasKey("empty"));
    }

    [Theory]
    [InlineData(float.NaN)]
    [InlineData(float.PositiveInfinity)]
    [InlineData(float.NegativeInfinity)]
    [InlineData(-0f)]
    [InlineData(float.Epsilon)]
    [InlineData(float.MaxValue)]
    [InlineData(0.1f)]
    public void Floats_come_back_bit_for_bit(float value)
    {
        new FilePreferenceStore(PrefsPath).SetFloat("f", value);

        var read = new FilePreferenceStore(PrefsPath).GetFloat("f", 123f);

        // The bits are compared because == treats -0f and 0f as equal and would hide a lost sign.
        // The default 123f is none of the cases, so a value that was not stored cannot pass.
        Assert.Equal(BitConverter.SingleToInt32Bits(value), BitConverter.SingleToInt32Bits(read));
    }

    [Fact]
    public void Every_set_is_on_disk_before_it_returns()
    {
        var store = new FilePreferenceStore(PrefsPath);

        store.SetInt("a", 5);
        // Save is not called; the fresh store sees the value only because SetInt itself wrote the
        // file.
        Assert.Equal(5, new FilePreferenceStore(PrefsPath).GetInt("a", 0));

        store.DeleteKey("a");
        Assert.False(new FilePreferenceStore(PrefsPath).HasKey("a"));
    }

    [Fact]
    public void A_failure_between_the_temporary_write_and_the_rename_leaves_the_old_file_readable()
    {
        var store = new FilePreferenceStore(PrefsPath);
        store.SetInt("key_tolerance", 2);
        // The new content is in the temporary file by now, but the old file has not been touched.
        store.BeforeReplace = () => throw new IOException("disk pulled");

        using (var capture = new CaptureLogSink())
        {
            store.SetInt("key_tolerance", 3);
            Assert.Single(capture.Lines(LogLevel.Error), l => l.StartsWith("Preferences could not be written to ", StringComparison.Ordinal) && l.EndsWith("disk pulled", StringComparison.Ordinal));
        }

        // Memory and disk now differ: this store answers 3 while the file still holds 2.
        // HasUnsavedChanges reports that gap until a write succeeds, and the temporary file is
        // cleared away even though the write failed.
        Assert.Equal(3, store.GetInt("key_tolerance", 0));
        Assert.True(store.HasUnsavedChanges);
        Assert.False(File.Exists(PrefsPath + ".tmp"));
        Assert.Equal(2, new FilePreferenceStore(PrefsPath).GetInt("key_tolerance", 0));

        // Once the disk is back, Save writes what is held in memory.
        store.BeforeReplace = null;
        store.Save();
        Assert.False(store.HasUnsavedChanges);
        Assert.Equal(3, new FilePreferenceStore(PrefsPath).GetInt("key_tolerance", 0));
    }

    [Fact]
    public void A_stray_temporary_file_from_a_crash_is_ignored_and_replaced()
    {
        new FilePreferenceStore(PrefsPath).SetString("s", "kept");
        // Half a JSON text, as a write cut short would leave it.
        File.WriteAllText(PrefsPath + ".tmp", "{\"version\":1,\"entr");

        using var capture = new CaptureLogSink();
        var reopened = new FilePreferenceStore(PrefsPath);
        Assert.Equal("kept", reopened.GetString("s", ""));
        // Opening reads only the real file, so the stray one causes no log line either.
        Assert.Empty(capture.Entries);

        reopened.SetString("s", "next");
        Assert.False(File.Exists(PrefsPath + ".tmp"));
        Assert.Equal("next", new FilePreferenceStore(PrefsPath).GetString("s", ""));
    }

    /// <summary>
    /// One bad entry condemns the whole file: nothing is salvaged from it. An unknown version, a
    /// value of the wrong JSON type and an entry with two kinds count as corrupt just like broken
    /// syntax, and so does an empty file.
    /// </summary>
    [Theory]
    [InlineData("not json at all")]
    [InlineData("{\"version\":1,\"entries\":{\"a\":{\"int\":1}")]
    [InlineData("[1,2,3]")]
    [InlineData("{\"version\":99,\"entries\":{}}")]
    [InlineData("{\"version\":1,\"entries\":{\"a\":{\"int\":\"one\"}}}")]
    [InlineData("{\"version\":1,\"entries\":{\"a\":{\"float\":\"abc\"}}}")]
    [InlineData("{\"version\":1,\"entries\":{\"a\":{\"int\":1,\"string\":\"x\"}}}")]
    [InlineData("")]
    public void A_corrupt_file_is_set_aside_with_a_warning_and_defaults_are_used(string content)
    {
        File.WriteAllText(PrefsPath, content);

        using var capture = new CaptureLogSink();
        var store = new FilePreferenceStore(PrefsPath);

        // Some of the contents do hold an int 1 under "a"; getting 7 proves that it was not taken
        // over.
        Assert.Equal(7, store.GetInt("a", 7));
        var warning = Assert.Single(capture.Lines(LogLevel.Warning));
        Assert.StartsWith($"Preference file {PrefsPath} is unreadable (", warning, StringComparison.Ordinal);
        Assert.EndsWith($"it was set aside as {PrefsPath}.corrupt and defaults are used.", warning, StringComparison.Ordinal);
        Assert.False(File.Exists(PrefsPath));
        // The content is kept unchanged under the new name, so a user's data can still be
        // recovered by hand.
        Assert.Equal(content, File.ReadAllText(PrefsPath + ".corrupt"));

        // The store goes on working and writes a sound file again.
        store.SetInt("a", 1);
        Assert.Equal(1, new FilePreferenceStore(PrefsPath).GetInt("a", 0));
    }

    /// <summary>
    /// The bytes are spliced between UTF-8 literals because a C# string could not carry them:
    /// encoding it would always give valid UTF-8.
    /// </summary>
    public static TheoryData<string, byte[]> UnreadableBytes => new()
    {
        // Sound JSON structure with bytes that are not UTF-8 in a string, in a key, and a lone continuation byte.
        { "bad UTF-8 in a text value", [.. "{\"version\":1,\"entries\":{\"a\":{\"string\":\""u8, 0xC3, 0x28, .. "\"}}}"u8] },
        { "bad UTF-8 in a key", [.. "{\"version\":1,\"entries\":{\""u8, 0xFF, 0xFE, .. "\":{\"int\":1}}}"u8] },
        { "a lone continuation byte", [.. "{\"version\":1,\"entries\":{\"a\":{\"float\":\"1"u8, 0x80, .. "\"}}}"u8] },
        { "an overlong encoding", [.. "{\"version\":1,\"entries\":{\"a\":{\"string\":\""u8, 0xC0, 0xAF, .. "\"}}}"u8] },
        { "a byte order mark of UTF-16", [0xFF, 0xFE, .. "{}"u8] },
    };

    [Theory]
    [MemberData(nameof(UnreadableBytes))]
    public void A_file_the_reader_throws_on_is_set_aside_like_malformed_json(string what, byte[] content)
    {
        File.WriteAllBytes(PrefsPath, content);

        using var capture = new CaptureLogSink();
        var store = new FilePreferenceStore(PrefsPath);

        Assert.Equal(7, store.GetInt("a", 7));
        Assert.Equal("none", store.GetString("a", "none"));
        var warning = Assert.Single(capture.Lines(LogLevel.Warning));
        Assert.StartsWith($"Preference file {PrefsPath} is unreadable (", warning, StringComparison.Ordinal);
        // The label is passed as the message, so a failure tells which byte case it was.
        Assert.False(File.Exists(PrefsPath), what);
        Assert.Equal(content, File.ReadAllBytes(PrefsPath + ".corrupt"));
        store.SetInt("a", 1);
        Assert.Equal(1, new FilePreferenceStore(PrefsPath).GetInt("a", 0));
    }

    [Fact]
    public void A_second_corrupt_file_does_not_overwrite_the_first_one_set_aside()
    {
        File.WriteAllText(PrefsPath, "first");
        // Creating the store is enough, since its constructor reads the file and sets it aside.
        _ = new FilePreferenceStore(PrefsPath);
        File.WriteAllText(PrefsPath, "second");
        _ = new FilePreferenceStore(PrefsPath);

        Assert.Equal("first", File.ReadAllText(PrefsPath + ".corrupt"));
        Assert.Equal("second", File.ReadAllText(PrefsPath + ".corrupt2"));
    }

    [Fact]
    public void A_folder_that_cannot_be_written_is_logged_not_thrown()
    {
        // The store's path is taken by a folder, so no file can be moved there.
        Directory.CreateDirectory(PrefsPath);
        // Opened before the capture starts, so only what the set logs is counted below.
        var store = new FilePreferenceStore(PrefsPath);

        using var capture = new CaptureLogSink();
        store.SetInt("a", 1);

        Assert.Single(capture.Lines(LogLevel.Error));
        Assert.Equal(1, store.GetInt("a", 0));
    }

    [Fact]
    public void A_run_of_failed_writes_is_logged_once_and_again_after_the_disk_came_back()
    {
        // The first set succeeds, so the failures that follow begin a new run.
        var store = new FilePreferenceStore(PrefsPath);
        store.SetInt("a", 0);
        store.BeforeReplace = () => throw new IOException("read-only");

        using var capture = new CaptureLogSink();
        for (var i = 1; i <= 17; i++)
        {
            store.SetInt("a", i);
        }

        // Seventeen failed sets give one error line, which keeps a full disk from flooding the
        // log. Every value is still taken into memory, so the later Save writes 17.
        Assert.Single(capture.Lines(LogLevel.Error));
        Assert.True(store.HasUnsavedChanges);

        store.BeforeReplace = null;
        store.Save();
        Assert.Equal(17, new FilePreferenceStore(PrefsPath).GetInt("a", 0));
        // The success that ends the run is reported once and arms the error again: the next
        // failure makes the second error line.
        Assert.Equal([$"Preferences are written to {PrefsPath} again."], capture.Lines(LogLevel.Info));

        store.BeforeReplace = () => throw new IOException("read-only");
        store.SetInt("a", 18);
        Assert.Equal(2, capture.Lines(LogLevel.Error).Count());
    }

    [Fact]
    public void The_default_store_lives_in_the_private_data_folder()
    {
        // Dispose only deletes the folder in this class, so the static root has to be put back
        // here, even when an assertion fails.
        try
        {
            DataRoots.Configure(folder.Path);
            var store = FilePreferenceStore.OpenDefault();
            store.SetInt("a", 1);
            Assert.True(File.Exists(Path.Combine(folder.Path, "private", "prefs.json")));
        }
        finally
        {
            DataRoots.Reset();
        }
    }
}
