using System.Globalization;

namespace Platform;

/// <summary>
/// How a name is made free in a folder: the name itself, then the name + "(1)", "(2)", … What counts
/// as taken is the caller's rule.
/// </summary>
public static class FreeNames
{
    /// <summary>The candidates in order: <paramref name="stem"/>, then "stem(1)", "stem(2)", …, without end.</summary>
    public static IEnumerable<string> Candidates(string stem)
    {
        ArgumentNullException.ThrowIfNull(stem);
        yield return stem;
        for (var n = 1; ; n++)
        {
            yield return string.Format(CultureInfo.InvariantCulture, "{0}({1})", stem, n);
        }
    }

    /// <summary>The first candidate of <paramref name="stem"/> that <paramref name="isTaken"/> does not claim.</summary>
    public static string First(string stem, Func<string, bool> isTaken)
    {
        ArgumentNullException.ThrowIfNull(isTaken);
        return Candidates(stem).First(candidate => !isTaken(candidate));
    }

    /// <summary>
    /// Renames what is at <paramref name="path"/> (a file, a folder or a link) to the first free name of
    /// <paramref name="path"/> + <paramref name="suffix"/>, so nothing is lost and the place is free again;
    /// gives the new path, none when nothing was there. The failure of the rename is passed on.
    /// </summary>
    public static string? SetAside(string path, string suffix)
    {
        ArgumentException.ThrowIfNullOrEmpty(path);
        if (!IsOccupied(path))
        {
            return null;
        }

        var aside = First(path + suffix, IsOccupied);
        if (Directory.Exists(path) && new DirectoryInfo(path).LinkTarget is null)
        {
            Directory.Move(path, aside);
        }
        else
        {
            File.Move(path, aside);
        }

        return aside;
    }

    /// <summary>True when anything is at <paramref name="path"/>: a file, a folder, or a link (even one that leads nowhere).</summary>
    public static bool IsOccupied(string path)
    {
        try
        {
            return Path.Exists(path) || new FileInfo(path).LinkTarget is not null;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or ArgumentException)
        {
            // What cannot be looked at cannot be written over either.
            return true;
        }
    }
}
