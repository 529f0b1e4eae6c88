/*
 * Checks WholeFiles, which writes a file under a temporary name and then renames it into place,
 * alone or as a set. The first test drives four writers through Write to show that they all treat
 * an occupied temporary name alike. The others call WholeFiles directly and make it fail at chosen
 * points: a folder in the way, the BeforeCreate hook, or a rename that throws. Afterwards they
 * look at contents, links and the folder listing. A second folder holds the files that must stay
 * untouched.
 */
using System.Text;

namespace Platform.Tests.Storage;

/// <summary>
/// What stands in a temporary name is never written through, whichever writer meets it; files that
/// belong together are all new or all as they were.
/// </summary>
[Collection("App")]
public sealed class WholeFilesTests : IDisposable
{
    private readonly TempFolder folder = new();
    private readonly TempFolder outside = new();

    public WholeFilesTests() => JavaBridge.Reset();

    public void Dispose()
    {
        // The hook is static, so one left in place would run in the writes of later tests.
        WholeFiles.BeforeCreate = null;
        JavaBridge.Reset();
        folder.Dispose();
        outside.Dispose();
    }

    // Each writer: the file it writes and the temporary name it writes through.
    public static TheoryData<string, string> Writers => new()
    {
        { "the helper", "a.txt.tmp" },
        { "the preferences", "prefs.json.tmp" },
        { "the PDF plugin", "Report.pdf.tmp" },
        { "the screen capture", "shot.png.tmp" },
    };

    /// <summary>
    /// Writes something new to the target through the named writer. The temporary name is passed
    /// only for the helper; the other writers form it themselves, and it must match the one in
    /// Writers.
    /// </summary>
    private string Write(string writer, string target)
    {
        switch (writer)
        {
            case "the helper":
                WholeFiles.Write(target, target + ".tmp", Encoding.UTF8.GetBytes("new"));
                break;
            case "the preferences":
                var store = new FilePreferenceStore(target);
                store.SetString("k", "new");
                store.Save();
                break;
            case "the PDF plugin":
                using (var pdf = JavaBridge.Create(PdfWriterPlugin.JavaClass))
                {
                    // The plugin is driven by method names in this order: document, page, end of
                    // page, save. The target is given at the start, but the test needs
                    // SaveDocument to complete the file.
                    pdf.Call("StartNewDocument", target, 300, 400);
                    pdf.Call("StartNewPage", 1);
                    pdf.Call("FinishCurrentPage");
                    pdf.Call("SaveDocument");
                }

                break;
            // Serves "the screen capture", and also any label that has no case of its own.
            default:
                var texture = new Texture2D(4, 4);
                texture.Fill(Color.white);
                Assert.True(ImageFiles.Write(target, texture.EncodeToPNG()));
                break;
        }

        return target;
    }

    [Theory]
    [MemberData(nameof(Writers))]
    public void A_link_in_the_temporary_name_is_set_aside_and_what_it_leads_to_is_untouched(string writer, string temporaryName)
    {
        using var log = new CaptureLogSink();
        var victim = outside.File("victim");
        File.WriteAllText(victim, "the user's");
        var temporary = folder.File(temporaryName);
        File.CreateSymbolicLink(temporary, victim);

        // Cuts off the ending to get the target: "prefs.json.tmp" gives "prefs.json".
        var target = Write(writer, temporary[..^".tmp".Length]);

        Assert.Equal("the user's", File.ReadAllText(victim));
        // The writers produce different formats, so the test asks only for some content. The
        // target must also be a real file: renaming the planted link into place would have made it
        // a link to the victim.
        Assert.True(new FileInfo(target).Length > 0);
        Assert.Null(new FileInfo(target).LinkTarget);
        // The link itself was moved, not followed or copied, so it still names the victim.
        Assert.Equal(victim, new FileInfo(temporary + WholeFiles.SetAsideSuffix).LinkTarget);
        Assert.False(FreeNames.IsOccupied(temporary));
        Assert.Contains(log.Lines(LogLevel.Warning), w => w.StartsWith("Something stood in the temporary name ", StringComparison.Ordinal));
    }

    [Theory]
    [InlineData("a broken link")]
    [InlineData("a file a cut write left")]
    public void Whatever_else_stands_in_the_temporary_name_is_set_aside_not_lost(string standing)
    {
        var target = folder.File("a.txt");
        var temporary = target + ".part";
        if (standing == "a broken link")
        {
            File.CreateSymbolicLink(temporary, outside.File("nowhere"));
        }
        else
        {
            File.WriteAllText(temporary, "half");
        }

        WholeFiles.Write(target, temporary, Encoding.UTF8.GetBytes("new"));

        Assert.Equal("new", File.ReadAllText(target));
        // IsOccupied sees a broken link, which File.Exists would report as missing.
        Assert.True(FreeNames.IsOccupied(temporary + WholeFiles.SetAsideSuffix));
        // Writing through the broken link would have created this file.
        Assert.False(File.Exists(outside.File("nowhere")));
    }

    [Fact]
    public void A_folder_in_the_temporary_name_refuses_the_write_and_the_file_stays_as_it_was()
    {
        using var log = new CaptureLogSink();
        var target = folder.File("a.txt");
        File.WriteAllText(target, "old");
        Directory.CreateDirectory(target + ".part");

        // Unlike a file or a link, a folder is not moved aside: it stays, and the caller gets the
        // exception.
        Assert.Throws<IOException>(() => WholeFiles.Write(target, target + ".part", Encoding.UTF8.GetBytes("new")));

        Assert.Equal("old", File.ReadAllText(target));
        Assert.True(Directory.Exists(target + ".part"));
        Assert.Contains(log.Lines(LogLevel.Warning), w => w.StartsWith("A folder stands in the temporary name ", StringComparison.Ordinal));
    }

    /// <summary>The second of two files cannot be written (as on a full disk): the first is not replaced either, and nothing is left behind.</summary>
    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    public void A_set_whose_one_file_cannot_be_written_stays_all_as_it_was(int failing)
    {
        string[] targets = [folder.File("machine.data"), folder.File("work.order")];
        File.WriteAllText(targets[0], "old machine");
        File.WriteAllText(targets[1], "old order");
        // A folder in the temporary name makes that one write fail. With index 1 the first file's
        // new content may already be prepared, so the untouched targets show that nothing is
        // swapped before all are ready.
        Directory.CreateDirectory(targets[failing] + ".part");

        Assert.Throws<IOException>(() => WholeFiles.ReplaceTogether([(targets[0], Encoding.UTF8.GetBytes("new machine")), (targets[1], Encoding.UTF8.GetBytes("new order"))], ".part"));

        Assert.Equal("old machine", File.ReadAllText(targets[0]));
        Assert.Equal("old order", File.ReadAllText(targets[1]));
        // The only extra entry is the folder made above, so no prepared file is left. Both sides
        // are sorted because the listing has no promised order.
        Assert.Equal(
            new[] { "machine.data", "work.order", Path.GetFileName(targets[failing]) + ".part" }.Order(StringComparer.Ordinal),
            Directory.GetFileSystemEntries(folder.Path).Select(Path.GetFileName).Order(StringComparer.Ordinal));
    }

    [Fact]
    public void A_set_is_replaced_whole_and_no_old_file_stays_beside_it()
    {
        string[] targets = [folder.File("machine.data"), folder.File("work.order")];
        // Only the second target exists beforehand, so one call covers both a new file and a
        // replaced one.
        File.WriteAllText(targets[1], "old order");

        WholeFiles.ReplaceTogether([(targets[0], Encoding.UTF8.GetBytes("new machine")), (targets[1], Encoding.UTF8.GetBytes("new order"))], ".part");

        Assert.Equal(["new machine", "new order"], targets.Select(File.ReadAllText));
        // Two entries means that neither a ".part" file nor an old version was left.
        Assert.Equal(2, Directory.GetFileSystemEntries(folder.Path).Length);
    }

    /// <summary>
    /// Something takes the temporary name again after what stood there was set aside, just before the
    /// file is made: it is neither written through nor replaced, the write is refused and the target
    /// stays as it was.
    /// </summary>
    [Theory]
    [InlineData("a link to an outside file")]
    [InlineData("another writer's file")]
    public void What_takes_the_temporary_name_after_the_set_aside_is_not_written_through(string appearing)
    {
        var target = folder.File("a.txt");
        var temporary = target + ".part";
        File.WriteAllText(target, "old");
        // Something has to stand here first, so that the write goes through the set-aside step
        // before the hook fills the name again.
        File.WriteAllText(temporary, "half");
        var victim = outside.File("victim");
        File.WriteAllText(victim, "the user's");
        WholeFiles.BeforeCreate = name =>
        {
            // Other tests write beside this one: only this write's name is taken.
            if (name == temporary)
            {
                if (appearing == "a link to an outside file")
                {
                    File.CreateSymbolicLink(temporary, victim);
                }
                else
                {
                    File.WriteAllText(temporary, "another writer's");
                }
            }
        };

        // The freed name cannot be relied on to stay free, so the file must be made in a way that
        // fails if anything is there.
        Assert.Throws<IOException>(() => WholeFiles.Write(target, temporary, Encoding.UTF8.GetBytes("new")));

        Assert.Equal("the user's", File.ReadAllText(victim));
        Assert.Equal("old", File.ReadAllText(target));
        Assert.Null(new FileInfo(target).LinkTarget);
        // What was set aside before the refusal is kept and not moved back, since the name now
        // belongs to someone else.
        Assert.Equal("half", File.ReadAllText(temporary + WholeFiles.SetAsideSuffix));
        if (appearing == "a link to an outside file")
        {
            Assert.Equal(victim, new FileInfo(temporary).LinkTarget);
        }
        else
        {
            Assert.Equal("another writer's", File.ReadAllText(temporary));
        }
    }

    /// <summary>
    /// A rename of the swap fails (the 1st and 2nd set the old files aside, the last of the set first;
    /// the 3rd and 4th move the new ones in): every old file is back under its name, nothing new is
    /// left and no old file stays aside.
    /// </summary>
    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    [InlineData(4)]
    public void A_set_whose_rename_fails_is_put_back_all_as_it_was(int failing)
    {
        string[] targets = [folder.File("machine.data"), folder.File("work.order")];
        File.WriteAllText(targets[0], "old machine");
        File.WriteAllText(targets[1], "old order");
        var renames = 0;
        // Counts the calls and throws at the chosen one only, so later calls pass. It moves
        // nothing itself.
        void Rename(string from, string to)
        {
            if (++renames == failing)
            {
                throw new IOException("the rename failed");
            }
        }

        // With failing set to 3, both old files are already aside when the first new one is to
        // move in, so both must be brought back. With 1, nothing has moved yet, and only the
        // prepared files have to go.
        var thrown = Assert.Throws<IOException>(() => WholeFiles.ReplaceTogether([(targets[0], Encoding.UTF8.GetBytes("new machine")), (targets[1], Encoding.UTF8.GetBytes("new order"))], ".part", Rename));

        // The caller gets the failure that started it all, not one from the putting back.
        Assert.Equal("the rename failed", thrown.Message);
        Assert.Equal(["old machine", "old order"], targets.Select(File.ReadAllText));
        Assert.Equal(["machine.data", "work.order"], Directory.GetFileSystemEntries(folder.Path).Select(Path.GetFileName).Order(StringComparer.Ordinal));
    }
}
