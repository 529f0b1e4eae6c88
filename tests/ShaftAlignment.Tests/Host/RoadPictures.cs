using System.Security.Cryptography;

namespace ShaftAlignment.Tests.HostRoad;

/// <summary>What the host's pictures of a road must hold.</summary>
internal static class RoadPictures
{
    /// <summary>No two pictures of the folder are the same file: a picture named for a screen shows a state of its own.</summary>
    public static void AssertNoTwoAlike(string folder)
    {
        var alike = Directory.GetFiles(folder, "*.png")
            .Order(StringComparer.Ordinal)
            .GroupBy(file => Convert.ToHexString(SHA256.HashData(File.ReadAllBytes(file))))
            .Where(group => group.Count() > 1)
            .Select(group => string.Join(" = ", group.Select(Path.GetFileName)))
            .ToList();
        Assert.True(alike.Count == 0, "pictures alike: " + string.Join("; ", alike));
    }
}
