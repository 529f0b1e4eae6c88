/*
 * Calls StartupProfile.Begin with a path in a temporary folder and a callback that notes its
 * folder and name in started instead of profiling. Begin's result, the noted calls and the
 * captured log together show whether the path was accepted. The tests put different kinds of file
 * system entry at that path first, then check that neither the entry nor the file a link points to
 * was changed.
 */
using System.Diagnostics;
using Platform.Tests.Storage;

namespace Platform.Tests.Core;

/// <summary>The start-up compile profile beside the program: used only where nothing or a plain file stands at its name.</summary>
[Collection("App")]
public sealed class StartupProfileTests : IDisposable
{
    private readonly TempFolder folder = new();
    private readonly TempFolder outside = new();
    private readonly CaptureLogSink log = new();
    private readonly List<(string Folder, string Name)> started = [];

    public void Dispose()
    {
        log.Dispose();
        folder.Dispose();
        outside.Dispose();
    }

    private string Profile => folder.File("app.startup.jitprofile");

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Nothing_or_a_plain_file_at_the_name_is_profiled_into(bool plainFile)
    {
        byte[] earlier = [1, 2, 3, 4];
        if (plainFile)
        {
            File.WriteAllBytes(Profile, earlier);
        }

        Assert.True(StartupProfile.Begin(Profile, (root, name) => started.Add((root, name))));

        // The callback gets the path split in two, folder and bare file name, and is called once.
        Assert.Equal((folder.Path, "app.startup.jitprofile"), Assert.Single(started));
        Assert.Empty(log.Entries);
        // The callback writes nothing, so a file may exist afterwards only if the test made it;
        // Begin itself must not create or empty one.
        Assert.Equal(plainFile, File.Exists(Profile));
        if (plainFile)
        {
            Assert.Equal(earlier, File.ReadAllBytes(Profile));
        }
    }

    [Theory]
    [InlineData("link", "a link")]
    [InlineData("link to nowhere", "a link")]
    [InlineData("pipe", "a pipe")]
    [InlineData("folder", "a folder")]
    public void Anything_else_at_the_name_is_passed_over_with_one_line_and_left_as_it_is(string what, string said)
    {
        var target = outside.File("someones-file");
        byte[] theirs = [9, 8, 7];
        File.WriteAllBytes(target, theirs);
        switch (what)
        {
            case "link":
                File.CreateSymbolicLink(Profile, target);
                break;
            case "link to nowhere":
                // The link's target is missing, so opening the path for writing could create a
                // file in the outside folder; the last assertion rules that out.
                File.CreateSymbolicLink(Profile, outside.File("not-there"));
                break;
            case "pipe":
                MakePipe(Profile);
                break;
            default:
                Directory.CreateDirectory(Profile);
                break;
        }

        // Nothing is opened, so a pipe cannot hold the start: the call returns at once.
        Assert.False(StartupProfile.Begin(Profile, (root, name) => started.Add((root, name))));

        Assert.Empty(started);
        var line = Assert.Single(log.Entries);
        Assert.Equal(LogLevel.Warning, line.Level);
        Assert.Contains(Profile, line.Text, StringComparison.Ordinal);
        Assert.Contains(said, line.Text, StringComparison.Ordinal);
        Assert.Equal(theirs, File.ReadAllBytes(target));
        Assert.False(File.Exists(outside.File("not-there")));
    }

    /// <summary>
    /// Runs the mkfifo command, passing the path as its own argument so that no shell parses it.
    /// The exit code is checked because a failed command would leave nothing at the name, which
    /// Begin accepts.
    /// </summary>
    private static void MakePipe(string path)
    {
        using var mkfifo = Process.Start(new ProcessStartInfo("mkfifo") { ArgumentList = { path }, UseShellExecute = false })!;
        mkfifo.WaitForExit();
        Assert.Equal(0, mkfifo.ExitCode);
    }
}
