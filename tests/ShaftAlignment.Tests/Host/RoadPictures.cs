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

    /// <summary>Both folders hold the same pictures by name, each the same file byte for byte, but for those named in <paramref name="except"/>.</summary>
    public static void AssertSame(string folder, string other, params string[] except)
    {
        static string[] Names(string f) => [.. Directory.GetFiles(f, "*.png").Select(Path.GetFileName).OfType<string>().Order(StringComparer.Ordinal)];
        Assert.Equal(Names(folder), Names(other));
        var differing = Names(folder)
            .Where(name => !except.Contains(name))
            .Where(name => !File.ReadAllBytes(Path.Combine(folder, name)).AsSpan().SequenceEqual(File.ReadAllBytes(Path.Combine(other, name))))
            .ToList();
        Assert.True(differing.Count == 0, "pictures that differ from the other run's: " + string.Join(", ", differing));
    }
}
