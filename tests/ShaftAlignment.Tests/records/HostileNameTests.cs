/*
 * Runs one table of names through two ways in: typed at the save keyboard of the simulated app,
 * and passed straight to the helpers that turn names into paths. Both theories read the same
 * outcome word, so a naming rule has to hold in both places. Saved means accepted, refused means
 * rejected with a message, and cancelled means rejected without one.
 */
using Platform;
using ShaftAlignment.Tests.Fixtures;

namespace ShaftAlignment.Tests.Records;

/// <summary>Names a user or a file could bring: none leaves its folder, none crashes, the refused ones say why.</summary>
[Collection("App")]
public class HostileNameTests
{
    /// <summary>
    /// Length isn't judged by a plain character count: 150 times ü is refused while 200 times a is
    /// saved, and in UTF-8 that is 300 bytes against 200. Dot look-alikes such as U+2024 and the
    /// literal text %2e are ordinary characters and are saved.
    /// </summary>
    public static TheoryData<string, string> Names => new()
    {
        { "../evil", "refused" },
        { "..", "refused" },
        { ".", "refused" },
        { "...", "refused" },
        { " .. ", "refused" },
        { "a/b", "refused" },
        { "Pump 1/2", "refused" },
        { "a\\b", "refused" },
        { "/etc/passwd", "refused" },
        { "C:\\Windows\\x", "refused" },
        { "\\\\server\\share", "refused" },
        { "Pump 3/../../../x", "refused" },
        { "a\0b", "refused" },
        { "a\nb", "refused" },
        { "a\rb", "refused" },
        { "a\tb", "refused" },
        { "\u001b[31mred", "refused" },
        { "a\u202Eb", "refused" },
        { "\u200B", "refused" },
        { "CON", "refused" },
        { "nul.txt", "refused" },
        { "LPT9.jpg", "refused" },
        { new string('a', 300), "refused" },
        { new string('ü', 150), "refused" },
        { "name.", "refused" },
        { "a:b", "refused" },
        { "a*b?", "refused" },
        { "<a>|\"q\"", "refused" },
        { " ", "cancelled" },
        { "\t \t", "cancelled" },
        { "Cancelled", "cancelled" },
        { "\u2024\u2024", "saved" },
        { "\uFF0E\uFF0E", "saved" },
        { "..\u2215x", "saved" },
        { "%2e%2e%2f", "saved" },
        { "~", "saved" },
        { "$(rm -rf ~)", "saved" },
        { "  Pump 3  ", "saved" },
        { ".hidden", "saved" },
        { new string('a', 200), "saved" },
    };

    [Theory]
    [MemberData(nameof(Names))]
    public void A_typed_name_never_leaves_the_save_folder(string name, string outcome)
    {
        using var s = ResultSave.Boot();
        s.Technician.Tap(ResultSave.Button);
        var keyboard = SystemKeyboard.Current!;
        keyboard.Text = name;
        keyboard.PressDone();
        s.Technician.Wait(3);

        Assert.Single(s.Reports);
        Assert.Equal(outcome == "saved", s.Reports[0]);
        var written = s.Folder.AllFiles().Where(f => !f.EndsWith("preferences.json", StringComparison.Ordinal)).ToList();
        Assert.All(written, f => Assert.Equal(s.SaveFolder, Path.GetDirectoryName(Path.Combine(s.Folder.Root, f))));
        // A save leaves two files; a refused or cancelled name must leave none.
        Assert.Equal(outcome == "saved" ? 2 : 0, written.Count);
        Assert.Equal(outcome == "refused", s.Technician.Sees(global::Simulation.Technician.SaveErrorPath));
        if (outcome == "saved")
        {
            Assert.Contains(name.Trim() + ".txt", written.Select(Path.GetFileName));
        }
    }

    [Theory]
    [MemberData(nameof(Names))]
    public void A_name_from_outside_never_names_a_folder_or_file_outside_its_parent(string name, string outcome)
    {
        using var folder = new RecordsFolder();
        var accepted = RecordNames.Check(name, out var trimmed, out var message) == NameVerdict.Accepted;
        Assert.Equal(outcome == "saved", accepted);
        // A cancelled name comes back with an empty message, which sets it apart from a refused
        // one.
        Assert.Equal(outcome == "refused", message.Length > 0);

        if (CloudHelpers.TryLocalMachineSavePath(name, out var machine))
        {
            Assert.Equal(CloudHelpers.MachineSavePath, Path.GetDirectoryName(machine));
            // Where a path is given, the name read back from it must equal the untrimmed input.
            Assert.Equal(name, CloudHelpers.getMachineName(machine));
        }
        else
        {
            Assert.Throws<ArgumentException>(() => CloudHelpers.LocalMachineSavePath(name));
        }

        if (RecordNames.Join(CloudHelpers.DefaultSavePath, name + ".pdf") is { } report)
        {
            Assert.Equal(CloudHelpers.DefaultSavePath, Path.GetDirectoryName(report));
        }

        // A rejected name yields an empty trimmed text, so a caller that overlooks the verdict
        // gets no usable name.
        Assert.True(accepted || trimmed.Length == 0);
        // This holds for the rejected names too: even .. must map to something below Users.
        Assert.True(DataRoots.IsUnder(Path.Combine(RecordsFolder.Data, "Users"), Path.Combine(RecordsFolder.Data, "Users", CloudHelpers.FolderNameOf(name))));
    }
}
