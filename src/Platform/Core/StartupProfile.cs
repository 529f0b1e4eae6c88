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
/// folder that cannot be written only leaves the start unprofiled.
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

        ProfileOptimization.SetProfileRoot(Path.GetDirectoryName(file)!);
        ProfileOptimization.StartProfile(Path.GetFileName(file));
    }
}
