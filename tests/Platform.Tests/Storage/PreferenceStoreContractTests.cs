/*
 * Runs each rule once against the memory store and once against the file store, so that one can
 * stand in for the other. Stores supplies the kind as text, and Open turns it into a store behind
 * IPreferenceStore. A store with a new way of keeping values joins by a name in Stores and a
 * branch in Open.
 */
namespace Platform.Tests.Storage;

/// <summary>The lookup rules every store keeps, run against both stores.</summary>
public sealed class PreferenceStoreContractTests : IDisposable
{
    private readonly TempFolder folder = new();

    public static TheoryData<string> Stores => new() { "memory", "file" };

    public void Dispose() => folder.Dispose();

    [Theory]
    [MemberData(nameof(Stores))]
    public void A_missing_key_gives_the_default(string kind)
    {
        var store = Open(kind);

        // The defaults differ from 0 and from empty text, so a store that ignored them would be
        // caught. NaN needs IsNaN because it does not equal itself.
        Assert.Equal(-4, store.GetInt("nothing", -4));
        Assert.True(float.IsNaN(store.GetFloat("nothing", float.NaN)));
        Assert.Equal("dflt", store.GetString("nothing", "dflt"));
        Assert.False(store.HasKey("nothing"));
    }

    [Theory]
    [MemberData(nameof(Stores))]
    public void Reading_a_key_as_another_kind_gives_the_default(string kind)
    {
        var store = Open(kind);
        store.SetInt("i", 3);
        store.SetFloat("f", 2.5f);
        store.SetString("s", "7");

        // Kinds are never converted: the int 3 is not widened to 3f, and the text "7" is not
        // parsed as a number.
        Assert.Equal(0f, store.GetFloat("i", 0f));
        Assert.Equal("d", store.GetString("i", "d"));
        Assert.Equal(-1, store.GetInt("f", -1));
        Assert.Equal(-1, store.GetInt("s", -1));
        Assert.Equal(9f, store.GetFloat("s", 9f));
        // The mismatched reads above must leave the stored value alone.
        Assert.Equal(3, store.GetInt("i", 0));
    }

    [Theory]
    [MemberData(nameof(Stores))]
    public void Setting_a_key_with_another_kind_replaces_it(string kind)
    {
        var store = Open(kind);
        store.SetInt("k", 3);
        store.SetString("k", "three");

        // A key holds one value of one kind, so the int 3 is gone and the default comes back.
        Assert.Equal(0, store.GetInt("k", 0));
        Assert.Equal("three", store.GetString("k", ""));
    }

    [Theory]
    [MemberData(nameof(Stores))]
    public void Keys_are_case_sensitive_and_deletable(string kind)
    {
        var store = Open(kind);
        store.SetInt("PDFHEADER", 1);

        Assert.False(store.HasKey("pdfheader"));
        store.DeleteKey("PDFHEADER");
        // Deleting a key that does not exist is allowed and must not throw.
        store.DeleteKey("never there");
        Assert.False(store.HasKey("PDFHEADER"));
    }

    /// <summary>
    /// Any text but "file" gives the memory store. xUnit makes a new instance for each case, so the
    /// file store starts in an empty folder.
    /// </summary>
    private IPreferenceStore Open(string kind) =>
        kind == "file" ? new FilePreferenceStore(folder.File("prefs.json")) : new MemoryPreferenceStore();
}
