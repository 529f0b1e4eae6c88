/*
 * Exercises DataFolder.TryPrepare on real folders under a temporary one: roots it must refuse, a
 * root it must create, and roots where something already stands at the name .write-test. Two
 * helpers drive the host itself: RunHost calls its entry point inside the test process for starts
 * that are refused, while RunHostProgram starts a separate process for a start that goes through.
 * A successful TryPrepare leaves DataRoots configured for the whole process, so Dispose resets it
 * after each case.
 */
using System.Diagnostics;
using Platform;
using ShaftAlignment.Host;
using ShaftAlignment.Tests.Fixtures;
using ShaftAlignment.Tests.Records;

namespace ShaftAlignment.Tests.Host;

/// <summary>The host's data folder: one clear error and a non-zero exit instead of a stack trace.</summary>
[Collection("App")]
public sealed class DataFolderTests : IDisposable
{
    private readonly TempFolder folder = TempFolder.Make("host-data");

    /// <summary>
    /// The reset comes before the delete, so DataRoots is not left pointing at a removed folder; a
    /// root left configured would also make TestApp.Start skip its private one.
    /// </summary>
    public void Dispose()
    {
        DataRoots.Reset();
        folder.Dispose();
    }

    [Theory]
    [InlineData("a-file", "is a file, not a folder")]
    [InlineData("a-file/below", "cannot be used: ")]
    [InlineData("private-is-a-file", "cannot be used: ")]
    [InlineData("prefs-is-a-folder", "is taken by a folder")]
    public void A_data_folder_that_cannot_be_used_is_refused_with_its_reason(string name, string reason)
    {
        // All the obstacles are built for every case and the name picks one: a-file/below has a
        // file as its parent, private-is-a-file has a file where the private folder belongs, and
        // prefs-is-a-folder has a folder where prefs.json belongs.
        File.WriteAllText(Path.Combine(folder.Path, "a-file"), "x");
        Directory.CreateDirectory(Path.Combine(folder.Path, "private-is-a-file"));
        File.WriteAllText(Path.Combine(folder.Path, "private-is-a-file", "private"), "x");
        Directory.CreateDirectory(Path.Combine(folder.Path, "prefs-is-a-folder", "private", "prefs.json"));

        Assert.False(DataFolder.TryPrepare(Path.Combine(folder.Path, name), out var problem));

        Assert.Contains(reason, problem, StringComparison.Ordinal);
        Assert.DoesNotContain('\n', problem);
    }

    [Fact]
    public void A_new_data_folder_is_made_with_its_three_folders_and_left_clean()
    {
        // Neither new nor data exists yet, so the missing parent has to be created too.
        var root = Path.Combine(folder.Path, "new", "data");

        Assert.True(DataFolder.TryPrepare(root, out var problem), problem);

        Assert.Equal(["assets", "pictures", "private"], Directory.EnumerateDirectories(root).Select(Path.GetFileName).Order(StringComparer.Ordinal));
        // No file may remain, a write probe included.
        Assert.Empty(Directory.EnumerateFiles(root, "*", SearchOption.AllDirectories));
        Assert.Equal(Path.GetFullPath(root), DataRoots.Root);
    }

    [Theory]
    [InlineData("link")]
    [InlineData("link to nowhere")]
    [InlineData("file")]
    [InlineData("pipe")]
    public void What_stands_at_the_probe_name_is_neither_written_through_nor_removed(string what)
    {
        var root = Path.Combine(folder.Path, "data");
        var outside = Path.Combine(folder.Path, "outside");
        Directory.CreateDirectory(outside);
        var standing = new List<string>();
        foreach (var name in new[] { "private", "pictures" })
        {
            // Both folders are made beforehand with something at the probe name; theirs is a file
            // outside the root that a write through a link would change.
            var probe = Path.Combine(root, name, ".write-test");
            Directory.CreateDirectory(Path.GetDirectoryName(probe)!);
            var theirs = Path.Combine(outside, name);
            File.WriteAllText(theirs, "someone's " + name);
            switch (what)
            {
                case "link":
                    File.CreateSymbolicLink(probe, theirs);
                    break;
                case "link to nowhere":
                    // The target is never created here, so a write through this link would make it
                    // appear, which the last assertion catches.
                    File.CreateSymbolicLink(probe, Path.Combine(outside, "nowhere"));
                    break;
                case "file":
                    File.WriteAllText(probe, "someone's " + name);
                    break;
                default:
                    HostileFolders.MakePipe(probe);
                    break;
            }

            standing.Add(probe);
        }

        // Held open at both ends, so a probe that wrongly opened a pipe would not wait on it but go on to remove it.
        var ends = what == "pipe" ? standing.Select(pipe => new FileStream(pipe, FileMode.Open, FileAccess.ReadWrite)).ToList() : [];
        bool prepared;
        string problem;
        try
        {
            prepared = DataFolder.TryPrepare(root, out problem);
        }
        finally
        {
            ends.ForEach(end => end.Dispose());
        }

        Assert.True(prepared, problem);
        foreach (var probe in standing)
        {
            var name = Path.GetFileName(Path.GetDirectoryName(probe)!);
            Assert.True(FreeNames.IsOccupied(probe), probe);
            Assert.Equal("someone's " + name, File.ReadAllText(Path.Combine(outside, name)));
            // The occupied name must be the folder's only entry, so a probe made under another
            // name has to be gone as well.
            Assert.Equal([probe], Directory.EnumerateFileSystemEntries(Path.GetDirectoryName(probe)!));
            // Only the plain file is read back here: the link to nowhere has no content, and a
            // pipe with no writer would block the read.
            if (what == "file")
            {
                Assert.Equal("someone's " + name, File.ReadAllText(probe));
            }
        }

        Assert.False(FreeNames.IsOccupied(Path.Combine(outside, "nowhere")));
    }

    [Fact]
    public void A_link_at_the_probe_name_leaves_its_file_whole_and_the_host_runs()
    {
        var root = Path.Combine(folder.Path, "data");
        var theirs = Path.Combine(folder.Path, "someones-notes.txt");
        File.WriteAllText(theirs, "keep me");
        Directory.CreateDirectory(Path.Combine(root, "private"));
        File.CreateSymbolicLink(Path.Combine(root, "private", ".write-test"), theirs);

        // A whole run changes process-wide state, so it runs as its own program, as it is started.
        var (code, output, errors) = RunHostProgram("--data", root, "--units", "canned", "--seconds", "0");

        Assert.True(code == 0, errors);
        Assert.Contains("time: virtual", output, StringComparison.Ordinal);
        Assert.Equal("keep me", File.ReadAllText(theirs));
        // An unchanged target shows that the link itself survived and was not replaced by a
        // regular file.
        Assert.Equal(theirs, new FileInfo(Path.Combine(root, "private", ".write-test")).LinkTarget);
    }

    private static (int Code, string Output, string Errors) RunHostProgram(params string[] args)
    {
        // DOTNET_HOST_PATH, where set, names the running dotnet executable; otherwise dotnet is
        // looked up on the path.
        var start = new ProcessStartInfo(Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") ?? "dotnet")
        {
            UseShellExecute = false,
            RedirectStandardOutput = true,
            RedirectStandardError = true,
        };
        start.ArgumentList.Add(typeof(DataFolder).Assembly.Location);
        foreach (var arg in args)
        {
            start.ArgumentList.Add(arg);
        }

        using var host = Process.Start(start)!;
        // Both streams are read while the host runs; waiting first could hang, since a child
        // blocks once a redirected pipe is full.
        var output = host.StandardOutput.ReadToEndAsync();
        var errors = host.StandardError.ReadToEndAsync();
        if (!host.WaitForExit(TimeSpan.FromMinutes(2)))
        {
            host.Kill(entireProcessTree: true);
        }

        // After a kill the process may take a moment to end, and ExitCode throws until it has.
        host.WaitForExit();
        return (host.ExitCode, output.Result, errors.Result);
    }

    [Theory]
    [InlineData("a-file")]
    [InlineData("prefs-is-a-folder")]
    public void The_host_prints_one_error_line_and_exits_non_zero(string name)
    {
        File.WriteAllText(Path.Combine(folder.Path, "a-file"), "x");
        Directory.CreateDirectory(Path.Combine(folder.Path, "prefs-is-a-folder", "private", "prefs.json"));
        var (code, output, errors) = RunHost("--data", Path.Combine(folder.Path, name));

        Assert.NotEqual(0, code);
        var line = Assert.Single(errors.Split('\n', StringSplitOptions.RemoveEmptyEntries));
        Assert.StartsWith("error: ", line, StringComparison.Ordinal);
        Assert.Equal("", output);
    }

    [Theory]
    [InlineData("bad\0name")]
    [InlineData("")]
    public void A_data_argument_that_is_no_folder_name_is_an_option_error(string data)
    {
        var (options, error) = HostOptions.Parse(["--data", data]);

        Assert.Null(options);
        Assert.StartsWith("--data", error, StringComparison.Ordinal);
        // The message may not echo the NUL character of the first case.
        Assert.DoesNotContain('\0', error!);
    }

    private static (int Code, string Output, string Errors) RunHost(params string[] args)
    {
        var (outWas, errWas) = (Console.Out, Console.Error);
        using var output = new StringWriter();
        using var errors = new StringWriter();
        Console.SetOut(output);
        Console.SetError(errors);
        try
        {
            // The entry point takes one string array, so args is wrapped as the single element of
            // the parameter list. An exception escaping it reaches the test as a
            // TargetInvocationException, after the console writers are put back.
            var code = (int)typeof(DataFolder).Assembly.EntryPoint!.Invoke(null, [args])!;
            return (code, output.ToString(), errors.ToString());
        }
        finally
        {
            Console.SetOut(outWas);
            Console.SetError(errWas);
        }
    }
}
