/*
 * Checks that a table of custom tolerances survives in the preference store through adding,
 * editing, deleting, loading and interrupted writes. Each test installs a store through
 * Preferences.Use and then creates a model, which reads its rows from whichever store is current
 * at that moment, so the store has to be in place first. Creating a second model over the same
 * store plays the part of a restart. RecordingStore keeps values in memory, lists the writes in
 * order and can throw at a chosen one, while SnapshotStore wraps a file store and keeps the bytes
 * of its file after each change. The captured log shows which warnings a load or a bad index
 * produced.
 */
using Platform;
using ShaftAlignment.Models;
using ShaftAlignment.Tests.Fixtures;

namespace ShaftAlignment.Tests.Calc;

/// <summary>The user's own tolerances in the preference store.</summary>
[Collection("App")]
public sealed class CustomTolerancesTests : IDisposable
{
    /// <summary>
    /// The test framework builds a new instance of this class for each test case, so the store
    /// starts empty and Writes starts at zero every time.
    /// </summary>
    private readonly RecordingStore store = new();
    private readonly CaptureLogSink log = new();

    /// <summary>
    /// Runs before the test body, so a model created there loads from this recording store and not
    /// from one left by another test.
    /// </summary>
    public CustomTolerancesTests() => Preferences.Use(store);

    /// <summary>
    /// Preferences is static and would otherwise keep pointing at this test's store after the test
    /// has ended.
    /// </summary>
    public void Dispose()
    {
        log.Dispose();
        Preferences.Reset();
    }

    [Fact]
    public void Added_rows_are_stored_under_their_keys()
    {
        var model = DataAsset.Create<CustomTolerancesModel>();

        // AddTolerance returns the index of the new row, which is also the number at the end of
        // its three keys.
        Assert.Equal(0, model.AddTolerance("pump", 0.06f, 0.04f));
        // An empty label is replaced by "?" before it is stored, while NaN is accepted as a value
        // and stored as it is.
        Assert.Equal(1, model.AddTolerance(string.Empty, float.NaN, float.NaN));

        // The default of -1 can't be a real row count, so a missing key would fail here and not
        // pass as an empty table.
        Assert.Equal(2, store.GetInt("CustomTolCount", -1));
        Assert.Equal("pump", store.GetString("CustomTolLabel0", ""));
        Assert.Equal(0.06f, store.GetFloat("CustomTolAngle0", 0f));
        Assert.Equal(0.04f, store.GetFloat("CustomTolOffset0", 0f));
        Assert.Equal("?", store.GetString("CustomTolLabel1", ""));
        Assert.True(float.IsNaN(store.GetFloat("CustomTolAngle1", 0f)));
        Assert.True(float.IsNaN(store.GetFloat("CustomTolOffset1", 0f)));
    }

    [Fact]
    public void Saving_never_counts_a_row_before_its_keys_are_written()
    {
        var model = DataAsset.Create<CustomTolerancesModel>();
        model.AddTolerance("a", 0.05f, 0.03f);
        model.AddTolerance("b", 0.06f, 0.04f);
        model.AddTolerance("c", 0.07f, 0.05f);
        // Adding rows has already saved the table, so those writes are dropped to leave just the
        // ones of the explicit save.
        store.Writes.Clear();

        model.SaveTolerances();

        // The count goes to 0 first and rises only after the three keys of a row are written, so a
        // stop at any point leaves a count that covers complete rows. A stop after the sixth
        // write, "CustomTolLabel1", leaves the count at 1, and a load then reads row "a" and
        // ignores the half-written second row.
        Assert.Equal(
            [
                "CustomTolCount=0",
                "CustomTolLabel0", "CustomTolAngle0", "CustomTolOffset0", "CustomTolCount=1",
                "CustomTolLabel1", "CustomTolAngle1", "CustomTolOffset1", "CustomTolCount=2",
                "CustomTolLabel2", "CustomTolAngle2", "CustomTolOffset2", "CustomTolCount=3",
            ],
            store.Writes);
    }

    [Fact]
    public void Every_stored_row_comes_back_when_the_table_is_loaded_again()
    {
        var first = DataAsset.Create<CustomTolerancesModel>();
        first.AddTolerance("a", 0.05f, 0.03f);
        first.AddTolerance("b", 0.06f, 0.04f);
        first.AddTolerance("c", 0.07f, float.NaN);

        // Creating the asset is enough to load it: no load method is called, and the rows come
        // from the store that the first model wrote.
        var loaded = DataAsset.Create<CustomTolerancesModel>();

        Assert.Equal(3, loaded.GetNumberOfTolerances());
        Assert.Equal(["a", "b", "c"], loaded.CustomToleranceTable.Select(t => t.Label));
        Assert.Equal(0.06f, loaded.GetTolerance(1)!.Angle);
        Assert.True(float.IsNaN(loaded.GetTolerance(2)!.Offset));
        Assert.Equal(3, store.GetInt("CustomTolCount", -1));
        // The temporary tolerance is not part of the stored table, so a fresh load leaves it null.
        Assert.Null(loaded.TemporaryTolerance);
    }

    [Fact]
    public void A_row_with_missing_keys_loads_with_the_label_mark_and_zeros()
    {
        store.SetInt("CustomTolCount", 2);
        store.SetString("CustomTolLabel0", "kept");
        store.SetFloat("CustomTolAngle0", 0.05f);
        store.SetFloat("CustomTolOffset0", 0.02f);
        // The second row gets a label key with an empty text and no angle or offset key. That
        // still counts as a readable row, unlike one without any label key.
        store.SetString("CustomTolLabel1", string.Empty);

        var loaded = DataAsset.Create<CustomTolerancesModel>();

        Assert.Equal(2, loaded.GetNumberOfTolerances());
        var second = loaded.GetTolerance(1)!;
        Assert.Equal(("?", 0f, 0f), (second.Label, second.Angle, second.Offset));
        // The "?" is put in while loading, in memory only; the stored text remains empty because a
        // load does not write back.
        Assert.Equal("", store.GetString("CustomTolLabel1", "x"));
    }

    /// <summary>
    /// Two rows are really stored, and the count claims something else. With 999 the load reads 2
    /// and skips 997 under one warning. With 1,000,000 it reads 2 and skips 998, so it stops after
    /// 1000 indices, and a second warning is logged. Zero and negative counts give an empty table
    /// without a warning.
    /// </summary>
    [Theory]
    [InlineData(-4, 0, 0)]
    [InlineData(0, 0, 0)]
    [InlineData(999, 997, 1)]
    [InlineData(1_000_000, 998, 2)]
    public void A_damaged_stored_count_loads_the_stored_rows_and_writes_nothing(int stored, int skipped, int warnings)
    {
        var first = DataAsset.Create<CustomTolerancesModel>();
        first.AddTolerance("a", 0.05f, 0.03f);
        first.AddTolerance("b", 0.06f, 0.04f);
        store.SetInt("CustomTolCount", stored);
        store.Writes.Clear();

        var loaded = DataAsset.Create<CustomTolerancesModel>();

        Assert.Equal(stored > 0 ? ["a", "b"] : [], loaded.CustomToleranceTable.Select(t => t.Label));
        // A load must not correct the count by itself: the rows are still in the store, and a
        // write based on a damaged count could lose them.
        Assert.Empty(store.Writes);
        Assert.Equal(warnings, log.Lines(LogLevel.Warning).Count());
        if (skipped > 0)
        {
            Assert.Contains($"Skipped {skipped} stored custom tolerance row(s) that could not be read, the first at index 2.", log.Lines(LogLevel.Warning));
        }
    }

    /// <summary>
    /// The kill number counts writes from the moment Writes is cleared, so it refers to writes made
    /// by the load. Since a load writes nothing, none of the three numbers is reached and no
    /// exception is recorded.
    /// </summary>
    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(7)]
    public void A_kill_while_the_table_loads_loses_no_row(int killAtWrite)
    {
        var first = DataAsset.Create<CustomTolerancesModel>();
        first.AddTolerance("a", 0.05f, 0.03f);
        first.AddTolerance("b", 0.06f, 0.04f);
        first.AddTolerance("c", 0.07f, 0.05f);
        store.Writes.Clear();
        store.KillAtWrite = killAtWrite;

        var killed = Record.Exception(() => DataAsset.Create<CustomTolerancesModel>());
        // Zero switches the kill off, so that the load in the last assertion runs on an ordinary
        // store.
        store.KillAtWrite = 0;

        Assert.Null(killed);
        Assert.Equal(["a", "b", "c"], DataAsset.Create<CustomTolerancesModel>().CustomToleranceTable.Select(t => t.Label));
    }

    [Fact]
    public void Rows_that_cannot_be_read_are_skipped_with_one_warning()
    {
        // Four rows are claimed and only row 0 is readable. Row 1 has no keys, row 2 has an
        // integer where the label text belongs, and row 3 has a text where the angle belongs. That
        // makes 3 skipped rows with the first at index 1, reported in a single warning.
        store.SetInt("CustomTolCount", 4);
        store.SetString("CustomTolLabel0", "kept");
        store.SetFloat("CustomTolAngle0", 0.05f);
        store.SetFloat("CustomTolOffset0", 0.02f);
        store.SetInt("CustomTolLabel2", 5);
        store.SetFloat("CustomTolAngle2", 0.05f);
        store.SetString("CustomTolAngle3", "x");
        store.SetString("CustomTolLabel3", "bad angle");
        store.Writes.Clear();

        var loaded = DataAsset.Create<CustomTolerancesModel>();

        Assert.Equal(["kept"], loaded.CustomToleranceTable.Select(t => t.Label));
        Assert.Equal(["Skipped 3 stored custom tolerance row(s) that could not be read, the first at index 1."], log.Lines(LogLevel.Warning));
        Assert.Empty(store.Writes);

        // The next change writes the readable table.
        loaded.AddTolerance("new", 0.08f, 0.1f);
        // Skipped rows hold no place in the loaded table, so "new" becomes row 1 after "kept" and
        // the stored count drops from 4 to 2.
        Assert.Equal(2, store.GetInt("CustomTolCount", -1));
        Assert.Equal("new", store.GetString("CustomTolLabel1", ""));
    }

    [Fact]
    public void Editing_replaces_a_row_and_saves_while_a_negative_index_sets_the_temporary_tolerance()
    {
        var model = DataAsset.Create<CustomTolerancesModel>();
        model.AddTolerance("a", 0.05f, 0.03f);

        model.EditTolerance(0, "fan", 0.08f, 0.1f);
        Assert.Equal("fan", store.GetString("CustomTolLabel0", ""));
        Assert.Equal(0.1f, model.GetTolerance(0)!.Offset);

        store.Writes.Clear();
        // A negative index is not an error for EditTolerance: it fills TemporaryTolerance, with
        // the same "?" for an empty label, and leaves both the table and the store alone.
        model.EditTolerance(-1, string.Empty, 0.07f, 0.02f);
        Assert.Equal(("?", 0.07f, 0.02f), (model.TemporaryTolerance!.Label, model.TemporaryTolerance.Angle, model.TemporaryTolerance.Offset));
        Assert.Empty(store.Writes);
        Assert.Equal(1, model.GetNumberOfTolerances());
    }

    [Fact]
    public void Deleting_a_row_saves_the_shorter_table_and_leaves_the_old_keys_unread()
    {
        var model = DataAsset.Create<CustomTolerancesModel>();
        model.AddTolerance("a", 0.05f, 0.03f);
        model.AddTolerance("b", 0.06f, 0.04f);

        model.DeleteTolerance(0);

        Assert.Equal(1, store.GetInt("CustomTolCount", -1));
        Assert.Equal("b", store.GetString("CustomTolLabel0", ""));
        // Deleting moves "b" down to index 0 but does not remove the keys of index 1. The count of
        // 1 is what keeps a later load from reading "b" twice.
        Assert.Equal("b", store.GetString("CustomTolLabel1", ""));
        Assert.Equal(["b"], DataAsset.Create<CustomTolerancesModel>().CustomToleranceTable.Select(t => t.Label));
    }

    /// <summary>
    /// EditTolerance has no row with -1, because a negative index there is a valid request for the
    /// temporary tolerance. Index 1 is the first one past the end of the one-row table.
    /// </summary>
    [Theory]
    [InlineData("EditTolerance", 1)]
    [InlineData("EditTolerance", 7)]
    [InlineData("DeleteTolerance", 1)]
    [InlineData("DeleteTolerance", -1)]
    [InlineData("GetTolerance", 1)]
    [InlineData("GetTolerance", -1)]
    public void A_bad_index_is_logged_and_changes_nothing(string operation, int index)
    {
        var model = DataAsset.Create<CustomTolerancesModel>();
        model.AddTolerance("a", 0.05f, 0.03f);
        store.Writes.Clear();

        switch (operation)
        {
            case "EditTolerance":
                model.EditTolerance(index, "x", 1f, 1f);
                break;
            case "DeleteTolerance":
                model.DeleteTolerance(index);
                break;
            default:
                Assert.Null(model.GetTolerance(index));
                break;
        }

        // The text is compared exactly, so the name in the message, "CustomToleranceModel" without
        // the plural of the type, has to stay as it is. One bad call gives one warning.
        Assert.Equal(["Index error in CustomToleranceModel." + operation], log.Lines(LogLevel.Warning));
        Assert.Empty(store.Writes);
        Assert.Equal(("a", 0.05f, 0.03f), (model.GetTolerance(0)!.Label, model.GetTolerance(0)!.Angle, model.GetTolerance(0)!.Offset));
        Assert.Null(model.TemporaryTolerance);
    }

    [Fact]
    public void The_tolerance_levels_find_the_stored_rows_without_the_panel_having_run()
    {
        DataAsset.Create<CustomTolerancesModel>().AddTolerance("own", 0.04f, 0.02f);
        // Drops static state kept from earlier, so that Tolerance has to find the row through the
        // preference store and not through the model just created.
        ResetHooks.RunAll();

        Assert.Equal("own", Tolerance.getRpmTol(4, true));
        // The offset was stored in single precision, and 0.02f is not exactly the double 0.02,
        // hence the comparison to 6 decimals.
        Assert.Equal(0.02, Tolerance.GetOffset(4, true), 6);
        // Tolerance has now cached static state from this store; running the hooks again keeps it
        // out of the next test.
        ResetHooks.RunAll();
    }

    /// <summary>
    /// The preference file is written at every change; whatever moment a kill comes, the file then
    /// holds the table as it was or as it is now, never fewer rows.
    /// </summary>
    [Theory]
    [InlineData("add")]
    [InlineData("edit")]
    [InlineData("delete")]
    public void Every_state_the_preference_file_passes_through_holds_the_old_table_or_the_new(string change)
    {
        using var folder = TempFolder.Make("tolerances");
        var file = new SnapshotStore(new FilePreferenceStore(folder.File("prefs.json")));
        // Replaces the recording store set by the constructor, and has to come before the model is
        // created so that the model saves to the file.
        Preferences.Use(file);
        var model = DataAsset.Create<CustomTolerancesModel>();
        model.AddTolerance("a", 0.05f, 0.03f);
        model.AddTolerance("b", 0.06f, 0.04f);
        model.AddTolerance("c", 0.07f, 0.05f);
        string[] before = ["a", "b", "c"];
        // Drops the states from building the table, which hold fewer than three rows and would
        // fail the comparison below.
        file.Snapshots.Clear();

        switch (change)
        {
            case "add":
                model.AddTolerance("d", 0.08f, 0.06f);
                break;
            case "edit":
                model.EditTolerance(1, "fan", 0.09f, 0.07f);
                break;
            default:
                model.DeleteTolerance(0);
                break;
        }

        // Taken from the model in memory, so the expected new table is right for each kind of
        // change: "a,b,c,d", "a,fan,c" or "b,c".
        string[] after = [.. model.CustomToleranceTable.Select(t => t.Label)];
        // Without a snapshot the loop below would pass without having checked anything.
        Assert.NotEmpty(file.Snapshots);
        foreach (var snapshot in file.Snapshots)
        {
            var restarted = folder.File("restarted.json");
            File.WriteAllBytes(restarted, snapshot);
            // A new store over a copy of the bytes reads them as a restarted program would,
            // without touching the file being watched.
            Preferences.Use(new FilePreferenceStore(restarted));
            string[] loaded = [.. DataAsset.Create<CustomTolerancesModel>().CustomToleranceTable.Select(t => t.Label)];
            // Only the order of labels is compared. After a delete, "a,b,c" and "b,c" are
            // accepted, while a state such as "b" alone would fail.
            Assert.True(loaded.SequenceEqual(before) || loaded.SequenceEqual(after), "a kill would leave " + string.Join(",", loaded));
        }
    }

    /// <summary>A store that keeps a copy of its file each time the file changed, as a kill at that moment would find it.</summary>
    private sealed class SnapshotStore(FilePreferenceStore inner) : IPreferenceStore
    {
        /// <summary>
        /// Oldest first. Neighbouring entries differ, though the same content may return later.
        /// </summary>
        public List<byte[]> Snapshots { get; } = [];

        public int GetInt(string key, int defaultValue) => inner.GetInt(key, defaultValue);

        public void SetInt(string key, int value) => Changed(() => inner.SetInt(key, value));

        public float GetFloat(string key, float defaultValue) => inner.GetFloat(key, defaultValue);

        public void SetFloat(string key, float value) => Changed(() => inner.SetFloat(key, value));

        public string GetString(string key, string defaultValue) => inner.GetString(key, defaultValue);

        public void SetString(string key, string value) => Changed(() => inner.SetString(key, value));

        public bool HasKey(string key) => inner.HasKey(key);

        public void DeleteKey(string key) => Changed(() => inner.DeleteKey(key));

        public void Save() => Changed(inner.Save);

        /// <summary>
        /// The group is passed on whole, and the file is looked at once it has finished. Setters
        /// called on this store inside the group also pass through Changed, so a file written
        /// before the group ends would show up as a snapshot of its own.
        /// </summary>
        public void Together(Action changes) => Changed(() => inner.Together(changes));

        /// <summary>
        /// Applies the change first and then reads the file, with a missing file counted as empty
        /// bytes. The first call after the list is cleared adds a snapshot even if the file stayed
        /// the same; later calls add one only when the bytes differ from the last.
        /// </summary>
        private void Changed(Action change)
        {
            change();
            var bytes = File.Exists(inner.FilePath) ? File.ReadAllBytes(inner.FilePath) : [];
            if (Snapshots.Count == 0 || !Snapshots[^1].AsSpan().SequenceEqual(bytes))
            {
                Snapshots.Add(bytes);
            }
        }
    }

    /// <summary>A memory store that also lists its writes: "key" for texts and floats, "key=value" for integers.</summary>
    private sealed class RecordingStore : IPreferenceStore
    {
        private readonly MemoryPreferenceStore inner = new();

        /// <summary>
        /// Holds the writes in call order; deletions are not listed. Clearing it also restarts the
        /// numbering that KillAtWrite refers to.
        /// </summary>
        public List<string> Writes { get; } = [];

        /// <summary>When above 0, the write of this number lands and then the process "dies" (throws).</summary>
        public int KillAtWrite { get; set; }

        public int GetInt(string key, int defaultValue) => inner.GetInt(key, defaultValue);

        public void SetInt(string key, int value)
        {
            Writes.Add(key + "=" + value);
            // The value is stored before Die can throw, so the write that triggers the kill is
            // kept, as its description promises.
            inner.SetInt(key, value);
            Die();
        }

        public float GetFloat(string key, float defaultValue) => inner.GetFloat(key, defaultValue);

        public void SetFloat(string key, float value)
        {
            Writes.Add(key);
            inner.SetFloat(key, value);
            Die();
        }

        public string GetString(string key, string defaultValue) => inner.GetString(key, defaultValue);

        public void SetString(string key, string value)
        {
            Writes.Add(key);
            inner.SetString(key, value);
            Die();
        }

        public bool HasKey(string key) => inner.HasKey(key);

        public void DeleteKey(string key) => inner.DeleteKey(key);

        public void Save()
        {
        }

        /// <summary>
        /// Compares with "at least", so once the number is reached every later write throws too,
        /// until KillAtWrite is set back to 0. With 2, the first write passes and the second lands
        /// and then throws.
        /// </summary>
        private void Die()
        {
            if (KillAtWrite > 0 && Writes.Count >= KillAtWrite)
            {
                throw new InvalidOperationException("killed");
            }
        }
    }
}
