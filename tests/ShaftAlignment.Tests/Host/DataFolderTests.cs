using Platform;
using ShaftAlignment.Host;
using ShaftAlignment.Tests.Fixtures;

namespace ShaftAlignment.Tests.Host;

/// <summary>The host's data folder: one clear error and a non-zero exit instead of a stack trace.</summary>
[Collection("App")]
public sealed class DataFolderTests : IDisposable
{
    private readonly TempFolder folder = TempFolder.Make("host-data");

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
        var root = Path.Combine(folder.Path, "new", "data");

        Assert.True(DataFolder.TryPrepare(root, out var problem), problem);

        Assert.Equal(["assets", "pictures", "private"], Directory.EnumerateDirectories(root).Select(Path.GetFileName).Order(StringComparer.Ordinal));
        Assert.Empty(Directory.EnumerateFiles(root, "*", SearchOption.AllDirectories));
        Assert.Equal(Path.GetFullPath(root), DataRoots.Root);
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
