using System.Diagnostics;

namespace ShaftAlignment.Tests.Records;

/// <summary>Damaged data folders: pipes in a file's place, links that lead out of the data folder.</summary>
internal static class HostileFolders
{
    /// <summary>A named pipe at <paramref name="path"/>: opening it for reading waits until someone writes.</summary>
    public static void MakePipe(string path)
    {
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        using var mkfifo = Process.Start(new ProcessStartInfo("mkfifo") { ArgumentList = { path }, UseShellExecute = false })!;
        mkfifo.WaitForExit();
        if (mkfifo.ExitCode != 0)
        {
            throw new IOException($"mkfifo {path} failed with {mkfifo.ExitCode}.");
        }
    }

    /// <summary>
    /// Runs <paramref name="act"/>; should it hang on one of <paramref name="pipes"/>, a writer opens
    /// and closes the pipe after <paramref name="patience"/> so the test can end. True when
    /// nothing had to be rescued.
    /// </summary>
    public static bool RunWithoutHanging(Action act, TimeSpan patience, params string[] pipes)
    {
        using var finished = new ManualResetEventSlim();
        var rescued = false;
        var rescuer = new Thread(() =>
        {
            if (finished.Wait(patience))
            {
                return;
            }

            rescued = true;
            foreach (var pipe in pipes)
            {
                // Opening for writing lets a waiting reader on, which then reads the end at once.
                using var stream = new FileStream(pipe, FileMode.Open, FileAccess.Write);
            }
        })
        { IsBackground = true };
        rescuer.Start();
        try
        {
            act();
        }
        finally
        {
            finished.Set();
            rescuer.Join();
        }

        return !rescued;
    }

    /// <summary>A link at <paramref name="link"/> to the folder <paramref name="target"/>, which is made when missing.</summary>
    public static void LinkFolder(string link, string target)
    {
        Directory.CreateDirectory(target);
        Directory.CreateDirectory(Path.GetDirectoryName(link)!);
        Directory.CreateSymbolicLink(link, target);
    }

    /// <summary>A folder outside every data folder of the tests, removed by the caller.</summary>
    public static string Outside() => Directory.CreateDirectory(Path.Combine(Path.GetTempPath(), "outside-" + Guid.NewGuid().ToString("N"))).FullName;
}
