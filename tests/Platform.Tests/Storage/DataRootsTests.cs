namespace Platform.Tests.Storage;

[Collection("App")]
public sealed class DataRootsTests : IDisposable
{
    private readonly TempFolder folder = new();

    public void Dispose()
    {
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
        Assert.True(Directory.Exists(DataRoots.PrivateData));
        Assert.True(Directory.Exists(DataRoots.Pictures));
        Assert.True(Directory.Exists(DataRoots.Assets));
    }

    [Theory]
    [InlineData("machine.data")]
    [InlineData("Mdir_Pump 7")]
    [InlineData("a..b")]
    [InlineData("...")]
    [InlineData(".hidden")]
    public void Plain_names_are_combined_under_the_base(string name)
    {
        var path = DataRoots.Combine(folder.Path, name);

        Assert.Equal(Path.Combine(folder.Path, name), path);
    }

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
    public void Names_that_would_leave_their_folder_are_refused_with_a_warning(string? name)
    {
        using var capture = new CaptureLogSink();

        Assert.Null(DataRoots.Combine(folder.Path, name));
        Assert.False(DataRoots.TryCombine(folder.Path, name, out var path));
        Assert.Equal("", path);
        Assert.False(DataRoots.IsSafeName(name));
        var warning = capture.Lines(LogLevel.Warning).First();
        Assert.StartsWith("Refused the name \"", warning, StringComparison.Ordinal);
        Assert.DoesNotContain('\n', warning);
        Assert.DoesNotContain('\0', warning);
    }

    [Fact]
    public void Several_names_make_nested_paths_and_one_bad_name_refuses_all()
    {
        Assert.Equal(Path.Combine(folder.Path, "Users", "WOdir12"), DataRoots.Combine(folder.Path, "Users", "WOdir12"));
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
        var path = relative.Length == 0 ? folder.Path : folder.Path + "/" + relative;

        Assert.Equal(expected, DataRoots.IsUnder(folder.Path, path));
    }

    [Fact]
    public void A_sibling_whose_name_starts_like_the_base_is_not_under_it()
    {
        Assert.False(DataRoots.IsUnder(folder.Path, folder.Path + "-other/file"));
        Assert.False(DataRoots.IsUnder(folder.Path, null));
    }
}
