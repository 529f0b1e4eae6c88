/*
 * Checks how FreeNames decides that a name is taken and how it picks the next free one. Each case
 * puts one kind of thing at "Run.jpg", asks IsOccupied about it, and then lets First search with
 * that same answer.
 */
namespace Platform.Tests.Storage;

/// <summary>A name is free only where nothing stands: not a file, not a folder, not a link, not even one that leads nowhere.</summary>
public sealed class FreeNamesTests : IDisposable
{
    private readonly TempFolder folder = new();

    public void Dispose() => folder.Dispose();

    [Theory]
    [InlineData("nothing", false)]
    [InlineData("a file", true)]
    [InlineData("a folder", true)]
    [InlineData("a link to a file", true)]
    [InlineData("a broken link", true)]
    public void What_stands_at_a_name_takes_it(string standing, bool taken)
    {
        var path = folder.File("Run.jpg");
        // Created only in the case of the sound link. In the broken one it stays missing, where
        // File.Exists would follow the link and call the name free.
        var target = folder.File("elsewhere");
        switch (standing)
        {
            case "a file":
                File.WriteAllText(path, "x");
                break;
            case "a folder":
                Directory.CreateDirectory(path);
                break;
            case "a link to a file":
                File.WriteAllText(target, "x");
                File.CreateSymbolicLink(path, target);
                break;
            case "a broken link":
                File.CreateSymbolicLink(path, target);
                break;
        }

        Assert.Equal(taken, FreeNames.IsOccupied(path));
        // First knows only the bare name; the callback adds folder and extension. So the number
        // lands before the extension: "Run.jpg" is taken and "Run(1).jpg" is tried next.
        Assert.Equal(taken ? "Run(1)" : "Run", FreeNames.First("Run", name => FreeNames.IsOccupied(folder.File(name + ".jpg"))));
    }
}
