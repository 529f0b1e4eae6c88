/*
 * Checks ImageFiles.Write against a real folder on disk. A picture must arrive byte for byte, and
 * a path the file system refuses must give false and one logged error, not an exception. xUnit
 * builds a new instance for each test case and disposes it afterwards, so no case sees another's
 * folder.
 */
using Platform.Tests.Storage;

namespace Platform.Tests.Rendering;

[Collection("App")]
public sealed class ImageFilesTests : IDisposable
{
    private static readonly byte[] Picture = [0x89, 0x50, 0x4E, 0x47, 1, 2, 3];

    private readonly TempFolder folder = new();

    public void Dispose() => folder.Dispose();

    [Fact]
    public void A_picture_is_written_whole_and_no_temporary_file_stays()
    {
        var path = Path.Combine(folder.Path, "new folder", "shot.png");

        Assert.True(ImageFiles.Write(path, Picture));

        Assert.Equal(Picture, File.ReadAllBytes(path));
        Assert.False(File.Exists(path + ".tmp"));
    }

    [Theory]
    [InlineData("nul\0byte.png", "the path is not a valid file name.")]
    [InlineData("", "the path is not a valid file name.")]
    [InlineData("taken-by-a-folder", "")]
    public void A_path_the_file_system_cannot_take_is_logged_and_reported_as_failure(string name, string reason)
    {
        // An empty name is passed on as it is, because Path.Combine would turn it into the path of
        // the folder itself.
        var path = name.Length == 0 ? name : Path.Combine(folder.Path, name);
        if (name == "taken-by-a-folder")
        {
            Directory.CreateDirectory(path);
        }

        using var capture = new CaptureLogSink();
        var written = ImageFiles.Write(path, Picture);

        Assert.False(written);
        var error = Assert.Single(capture.Lines(LogLevel.Error));
        Assert.StartsWith("Picture not written to ", error, StringComparison.Ordinal);
        // The folder case gives an empty reason, which any message ends with, so there only the
        // prefix is compared.
        Assert.EndsWith(reason, error, StringComparison.Ordinal);
        Assert.DoesNotContain('\0', error);
        Assert.Empty(Directory.EnumerateFiles(folder.Path, "*.tmp", SearchOption.AllDirectories));
    }
}
