/*
 * Checks the store that keeps preferences in memory, and the static Preferences facade in front of
 * whichever store is in use. Reopen plays a restart by giving a new store with only the saved
 * values, so a test needs no file.
 */
namespace Platform.Tests.Storage;

public class MemoryPreferenceStoreTests
{
    [Fact]
    public void A_restart_keeps_only_what_was_saved()
    {
        var store = new MemoryPreferenceStore();
        store.SetInt("saved", 1);
        store.Save();
        store.SetInt("unsaved", 2);

        var restarted = store.Reopen();

        Assert.Equal(1, store.SaveCount);
        // The second set came after the only Save, so it is pending here and missing after the
        // restart.
        Assert.True(store.HasUnsavedChanges);
        Assert.Equal(1, restarted.GetInt("saved", 0));
        Assert.False(restarted.HasKey("unsaved"));
        Assert.Equal(PreferenceKind.Int, restarted.KindOf("saved"));
        Assert.Null(restarted.KindOf("unsaved"));
        Assert.Equal(0, restarted.SaveCount);
    }
}

[Collection("App")]
public class PreferencesFacadeTests
{
    [Fact]
    public void The_facade_forwards_to_the_store_in_use_with_its_own_defaults()
    {
        var store = new MemoryPreferenceStore();
        // The store in use is static; the finally keeps this one from leaking into other tests.
        try
        {
            Preferences.Use(store);
            Assert.Equal(0, Preferences.GetInt("x"));
            Assert.Equal(0f, Preferences.GetFloat("x"));
            Assert.Equal("", Preferences.GetString("x"));

            Preferences.SetInt("key_tolerance", 2);
            Preferences.Save();

            Assert.Equal(2, store.GetInt("key_tolerance", 0));
            // Only the explicit Save counts, not the set before it.
            Assert.Equal(1, store.SaveCount);
            Assert.Same(store, Preferences.Current);
        }
        finally
        {
            Preferences.Reset();
        }

        Assert.NotSame(store, Preferences.Current);
        Assert.False(Preferences.HasKey("key_tolerance"));
    }
}
