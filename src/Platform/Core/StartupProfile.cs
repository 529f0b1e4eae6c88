using System.Reflection;
using System.Runtime;

namespace Platform;

/// <summary>
/// The start-up's compile profile. A device runs the application precompiled, and so does a release
/// build here; what precompiled code cannot hold (generic code instantiated over another assembly's
/// types, and all of a debug build) is compiled on its first call, mostly code that runs once at the
/// start (the scene's assembly, its start callbacks, the first picture). So the methods a program
/// compiles are written beside it when it ends, and the next start of the same program compiles
/// them ahead on another core while its main thread assembles the scene. The first start of a new
/// build has no profile; a stale one (the program rebuilt) is passed over by the runtime, and a
/// folder that cannot be written only leaves the start unprofiled, as does anything but a plain file
/// at the profile's name.
/// </summary>
public static class StartupProfile
{
    private static int begun;

    /// <summary>The profile of this program (none when the program has no entry assembly).</summary>
    public static string? ProfileFile =>
        Assembly.GetEntryAssembly()?.GetName().Name is { Length: > 0 } program
            ? Path.Combine(AppContext.BaseDirectory, program + ".startup.jitprofile")
            : null;

    /// <summary>Begins once per process: the profile there is replayed, and this run's is written at its end.</summary>
    internal static void Begin()
    {
        if (Interlocked.Exchange(ref begun, 1) != 0 || ProfileFile is not { } file)
        {
            return;
        }

        Begin(file, static (folder, name) =>
        {
            ProfileOptimization.SetProfileRoot(folder);
            ProfileOptimization.StartProfile(name);
        });
    }

    /// <summary>
    /// Hands <paramref name="file"/>'s folder and name to <paramref name="start"/> when nothing or a plain
    /// file stands at it; anything else is passed over with one log line. True when it was handed on.
    /// </summary>
    internal static bool Begin(string file, Action<string, string> start)
    {
        if (Unfit(file) is { } what)
        {
            Log.Warning($"The start-up profile {DataRoots.Printable(file)} is not used: {what} stands at its name.");
            return false;
        }

        start(Path.GetDirectoryName(file)!, Path.GetFileName(file));
        return true;
    }

    // What stands at the name when it is not a plain file with content, looked at without following a link
    // or opening anything: the runtime writes through a link and waits for good on a pipe.
    private static string? Unfit(string file)
    {
        try
        {
            var entry = new FileInfo(file);
            if (entry.LinkTarget is not null)
            {
                return "a link";
            }

            if (Directory.Exists(file))
            {
                return "a folder";
            }

            if (!entry.Exists)
            {
                return null;
            }

            // A pipe or a device reports no content; an empty file holds no profile to replay either.
            return entry.Length > 0 ? null : "something without content (a pipe, a device or an empty file)";
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or ArgumentException)
        {
            return "something that cannot be looked at";
        }
    }
}
