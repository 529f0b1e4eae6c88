/*
 * Checks how DataRoots lays out its folders and keeps paths inside them. Combine and TryCombine
 * first judge each name by itself, as IsSafeName does, and then the joined path, as IsUnder does
 * with links followed. The tests take these in turn: plain names, refused names, byte length,
 * surrogates, then paths through symbolic links. Most work on a TempFolder passed as the base;
 * only the first sets the static root.
 */
namespace Platform.Tests.Storage;

[Collection("App")]
public sealed class DataRootsTests : IDisposable
{
    private readonly TempFolder folder = new();

    public void Dispose()
    {
        // The root is static, so without this a later test would still point at the folder deleted
        // on the next line.
        DataRoots.Reset();
        folder.Dispose();
    }

    [Fact]
    public void The_three_folders_lie_under_the_configured_root()
    {
        DataRoots.Configure(folder.Path);

        Assert.Equal(Path.Combine(folder.Path, "private"), DataRoots.PrivateData);
        Assert.Equal(Path.Combine(folder.Path, "pictures"), DataRoots.Pictures);
        Assert.Equal(Path.Combine(folder.Path, "assets"), DataRoots.Assets);
        // Nothing here creates the folders, so they must exist by the time their properties have
        // been read.
        Assert.True(Directory.Exists(DataRoots.PrivateData));
        Assert.True(Directory.Exists(DataRoots.Pictures));
        Assert.True(Directory.Exists(DataRoots.Assets));
    }

    /// <summary>
    /// These lie close to the refused names. "COM10" has two digits where only COM1 to COM9 are
    /// reserved, "pump.con" has the reserved word after the dot and not before it, and "a..b" holds
    /// two dots without being a parent step.
    /// </summary>
    [Theory]
    [InlineData("machine.data")]
    [InlineData("Mdir_Pump 7")]
    [InlineData("a..b")]
    [InlineData(".hidden")]
    [InlineData("CONSOLE")]
    [InlineData("COM10")]
    [InlineData("pump.con")]
    [InlineData("auxiliary.txt")]
    [InlineData("emoji \U0001F600 pair")]
    public void Plain_names_are_combined_under_the_base(string name)
    {
        var path = DataRoots.Combine(folder.Path, name);

        Assert.Equal(Path.Combine(folder.Path, name), path);
    }

    /// <summary>
    /// The reserved device names count in any case and with any extension: "con.txt" is judged by
    /// "con", and "Nul .log" by "Nul" once the blank before the dot is dropped. Separators of both
    /// systems are refused on every platform, so that a name stays valid when its file is moved.
    /// </summary>
    [Theory]
    [InlineData("..")]
    [InlineData(".")]
    [InlineData("../escape")]
    [InlineData("a/b")]
    [InlineData("a\\b")]
    [InlineData("/etc/passwd")]
    [InlineData("\\\\server\\share")]
    [InlineData("bad\nline")]
    [InlineData("tab\there")]
    [InlineData("nul\0byte")]
    [InlineData("del\u007f")]
    [InlineData("")]
    [InlineData("   ")]
    [InlineData(null)]
    [InlineData("...")]
    [InlineData("ends in a dot.")]
    [InlineData("ends in a blank ")]
    [InlineData("ends in a tab\t")]
    [InlineData("CON")]
    [InlineData("con.txt")]
    [InlineData("Nul .log")]
    [InlineData("lpt1")]
    [InlineData("COM9.data")]
    [InlineData("COM\u00b9")]
    [InlineData("conin$")]
    public void Names_that_would_leave_their_folder_are_refused_with_a_warning(string? name)
    {
        using var capture = new CaptureLogSink();

        Assert.Null(DataRoots.Combine(folder.Path, name));
        // The refusal must look the same through each entry point: Combine gives null, TryCombine
        // gives false with an empty path rather than null, and IsSafeName gives false.
        Assert.False(DataRoots.TryCombine(folder.Path, name, out var path));
        Assert.Equal("", path);
        Assert.False(DataRoots.IsSafeName(name));
        // The name is refused by several calls above, so more than one warning may be there; the
        // first is enough.
        var warning = capture.Lines(LogLevel.Warning).First();
        Assert.StartsWith("Refused the name \"", warning, StringComparison.Ordinal);
        // The refused name is quoted in the warning, and cases such as "bad\nline" would split the
        // log line if their control characters went in raw.
        Assert.DoesNotContain('\n', warning);
        Assert.DoesNotContain('\0', warning);
    }

    /// <summary>
    /// The limit counts encoded bytes, not characters. U+00E9 takes 2 bytes, so 127 of them make
    /// 254 and 128 make 256; U+20AC takes 3, so 85 make exactly 255 and 86 make 258.
    /// </summary>
    [Theory]
    [InlineData("a", 255, true)]
    [InlineData("a", 256, false)]
    [InlineData("\u00e9", 127, true)]
    [InlineData("\u00e9", 128, false)]
    [InlineData("\u20ac", 85, true)]
    [InlineData("\u20ac", 86, false)]
    public void A_name_may_take_at_most_255_bytes_in_utf8(string unit, int repeat, bool safe)
    {
        var name = string.Concat(Enumerable.Repeat(unit, repeat));

        Assert.Equal(safe, DataRoots.IsSafeName(name));
        Assert.Equal(safe, DataRoots.Combine(folder.Path, name) is not null);
    }

    [Fact]
    public void Lone_surrogates_are_refused_and_pairs_are_kept()
    {
        // Half a pair has no valid UTF-8 form. The cases put it in the middle, alone, at the end
        // and at the start, and the last one follows a high half with another high half.
        string[] lone = ["a\uD800b", "\uDC00", "end\uD83D", "\uDE00start", "twice\uD83D\uD83D"];
        foreach (var name in lone)
        {
            // The length serves as the failure message, since the name itself cannot be encoded
            // for output.
            Assert.False(DataRoots.IsSafeName(name), name.Length.ToString(System.Globalization.CultureInfo.InvariantCulture));
        }

        Assert.True(DataRoots.IsSafeName("pair\uD83D\uDE00"));
    }

    [Fact]
    public void Several_names_make_nested_paths_and_one_bad_name_refuses_all()
    {
        Assert.Equal(Path.Combine(folder.Path, "Users", "WOdir12"), DataRoots.Combine(folder.Path, "Users", "WOdir12"));
        // The sound first name does not rescue the call: there is no partial result such as the
        // path of "Users".
        Assert.Null(DataRoots.Combine(folder.Path, "Users", ".."));
    }

    [Theory]
    [InlineData("inner/file", true)]
    [InlineData("inner", true)]
    [InlineData("", false)]
    [InlineData("inner/../..", false)]
    [InlineData("../sibling", false)]
    public void IsUnder_accepts_only_paths_strictly_inside_the_base(string relative, bool expected)
    {
        // The empty case stands for the base itself, which does not count as under itself.
        // "inner/../.." steps back to the base and then to its parent, so it must be judged by
        // where it ends and not by how it starts.
        var path = relative.Length == 0 ? folder.Path : folder.Path + "/" + relative;

        Assert.Equal(expected, DataRoots.IsUnder(folder.Path, path));
    }

    [Fact]
    public void A_sibling_whose_name_starts_like_the_base_is_not_under_it()
    {
        // A plain prefix test would accept this one: for a base "/tmp/x" the path
        // "/tmp/x-other/file" starts with the same text. The match has to end at a separator.
        Assert.False(DataRoots.IsUnder(folder.Path, folder.Path + "-other/file"));
        Assert.False(DataRoots.IsUnder(folder.Path, null));
    }

    [Fact]
    public void A_link_inside_the_folder_that_points_out_of_it_is_not_under_it()
    {
        var inside = Directory.CreateDirectory(Path.Combine(folder.Path, "root")).FullName;
        var outside = Directory.CreateDirectory(Path.Combine(folder.Path, "outside")).FullName;
        File.WriteAllText(Path.Combine(outside, "secret"), "x");
        Directory.CreateSymbolicLink(Path.Combine(inside, "escape"), outside);
        File.CreateSymbolicLink(Path.Combine(inside, "file-escape"), Path.Combine(outside, "secret"));
        // A relative target counts from the folder that holds the link, so "../outside" leads from
        // "root" to its sibling "outside".
        Directory.CreateSymbolicLink(Path.Combine(inside, "relative-escape"), "../outside");

        using var capture = new CaptureLogSink();
        Assert.False(DataRoots.IsUnder(inside, Path.Combine(inside, "escape", "secret")));
        // The last part does not exist, yet the link before it must still be followed; otherwise a
        // file could be created outside through a path that was accepted while it was missing.
        Assert.False(DataRoots.IsUnder(inside, Path.Combine(inside, "escape", "not-yet-made")));
        Assert.False(DataRoots.IsUnder(inside, Path.Combine(inside, "file-escape")));
        Assert.False(DataRoots.IsUnder(inside, Path.Combine(inside, "relative-escape", "secret")));
        // Each name is harmless by itself, so the refusal comes from the check of the joined path,
        // and the warning speaks of "the path" instead of "the name".
        Assert.Null(DataRoots.Combine(inside, "escape", "secret"));
        Assert.Null(DataRoots.Combine(inside, "file-escape"));
        Assert.StartsWith("Refused the path \"", capture.Lines(LogLevel.Warning).First(), StringComparison.Ordinal);
    }

    [Fact]
    public void Links_that_stay_inside_and_a_linked_base_folder_are_under_it()
    {
        var real = Directory.CreateDirectory(Path.Combine(folder.Path, "real")).FullName;
        Directory.CreateDirectory(Path.Combine(real, "data"));
        Directory.CreateSymbolicLink(Path.Combine(real, "shortcut"), Path.Combine(real, "data"));
        var linkedBase = Path.Combine(folder.Path, "linked-base");
        Directory.CreateSymbolicLink(linkedBase, real);

        Assert.True(DataRoots.IsUnder(real, Path.Combine(real, "shortcut", "file")));
        // Base and path are both resolved before they are compared, so it does not matter which of
        // the two goes through the link.
        Assert.True(DataRoots.IsUnder(linkedBase, Path.Combine(real, "data", "file")));
        Assert.True(DataRoots.IsUnder(real, Path.Combine(linkedBase, "data")));
        // Links are followed only for the check. The result keeps the names as given and does not
        // become "real/data/file".
        Assert.Equal(Path.Combine(linkedBase, "shortcut", "file"), DataRoots.Combine(linkedBase, "shortcut", "file"));
    }

    [Fact]
    public void A_parent_step_after_a_link_leaves_from_the_link_target()
    {
        // "inside/deep/.." is the folder holding the target of "deep", which lies outside.
        var inside = Directory.CreateDirectory(Path.Combine(folder.Path, "root")).FullName;
        var target = Directory.CreateDirectory(Path.Combine(folder.Path, "outside", "nested")).FullName;
        Directory.CreateSymbolicLink(Path.Combine(inside, "deep"), target);

        // Shortening the text first would turn this into "root/file" and accept it. Followed step
        // by step, "deep" leads to "outside/nested", the parent step to "outside", and the file
        // lies there.
        Assert.False(DataRoots.IsUnder(inside, inside + "/deep/../file"));
        // "plain" does not exist and so is no link; its parent step simply returns to the base.
        Assert.True(DataRoots.IsUnder(inside, inside + "/plain/../file"));
    }

    [Fact]
    public void A_loop_of_links_is_not_under_the_folder()
    {
        var inside = Directory.CreateDirectory(Path.Combine(folder.Path, "root")).FullName;
        File.CreateSymbolicLink(Path.Combine(inside, "a"), Path.Combine(inside, "b"));
        File.CreateSymbolicLink(Path.Combine(inside, "b"), Path.Combine(inside, "a"));

        // "a" leads to "b" and back, so there is no final target. The check must give up and
        // answer false, neither running on nor throwing.
        Assert.False(DataRoots.IsUnder(inside, Path.Combine(inside, "a", "file")));
    }
}
