namespace Platform.Tests.Storage;

[Collection("App")]
public sealed class DeviceFoldersTests : IDisposable
{
    private readonly TempFolder folder = new();

    public DeviceFoldersTests() => DataRoots.Configure(folder.Path);

    public void Dispose()
    {
        DataRoots.Reset();
        folder.Dispose();
    }

    // The device path: "data" for the data folder, "pictures" and "root" for those stand-in folders;
    // the expected stand-in folder relative to the root, or null when it is refused.
    [Theory]
    [InlineData("data/../../../../DCIM/MorvanLight/", "pictures/DCIM/MorvanLight")]
    [InlineData("data/../../../../", "pictures")]
    [InlineData("data/reports/./", "private/reports")]
    [InlineData("data/../files/x", "pictures/Android/data/app/files/x")]
    [InlineData("data/../../../../../DCIM/", null)]
    [InlineData("data/../../../../DCIM/../../etc", null)]
    [InlineData("pictures/DCIM/Album", "pictures/DCIM/Album")]
    [InlineData("pictures/../assets", null)]
    [InlineData("root", null)]
    [InlineData("DCIM/MorvanLight", null)]
    [InlineData("/etc", null)]
    [InlineData("data/../../../../DCIM/a\u0001b", null)]
    public void A_device_folder_maps_into_the_data_folder_or_the_public_picture_folder_or_nowhere(string devicePath, string? expected)
    {
        // The words are swapped one after another over the whole text, so a new case must not use
        // "data", "pictures" or "root" inside another name.
        var path = devicePath
            .Replace("data", DataRoots.PrivateData, StringComparison.Ordinal)
            .Replace("pictures", DataRoots.Pictures, StringComparison.Ordinal)
            .Replace("root", DataRoots.Root, StringComparison.Ordinal);
        // For "data/../files/x" one step up lands in "Android/data/app" of the public tree, which
        // gives "pictures/Android/data/app/files/x". Four steps up reach the top, "pictures"; a
        // fifth, or two steps back after "DCIM", leaves the tree and gives null.
        var resolved = DeviceFolders.Resolve(path);

        // The expected paths have no trailing slash although some inputs do, so Resolve must drop
        // it.
        Assert.Equal(expected is null ? null : Path.Combine(folder.Path, expected), resolved);
    }

    [Fact]
    public void A_link_in_the_picture_folder_that_leads_out_of_it_is_refused()
    {
        using var outside = new TempFolder();
        Directory.CreateDirectory(Path.Combine(DataRoots.Pictures, "DCIM"));
        Directory.CreateSymbolicLink(Path.Combine(DataRoots.Pictures, "DCIM", "Album"), outside.Path);

        Assert.Null(DeviceFolders.Resolve(DataRoots.PrivateData + "/../../../../DCIM/Album/"));
        Assert.Null(DeviceFolders.Resolve(Path.Combine(DataRoots.Pictures, "DCIM", "Album", "inner")));
    }
}
