using Platform;

namespace ShaftAlignment.Host;

/// <summary>
/// The data folder the host writes into, checked before anything runs: it must be a folder (or one
/// that can be made), hold the app's three folders, and take a file in the two the host writes to.
/// A problem is one clear sentence for the command line, never a stack trace.
/// </summary>
internal static class DataFolder
{
    private const string ProbeName = ".write-test";

    /// <summary>Makes <paramref name="root"/> the data root; false with the reason when it cannot be used.</summary>
    public static bool TryPrepare(string root, out string problem)
    {
        problem = string.Empty;
        try
        {
            if (File.Exists(root))
            {
                problem = $"the data folder {root} is a file, not a folder";
                return false;
            }

            DataRoots.Configure(root);
            foreach (var folder in new[] { DataRoots.PrivateData, DataRoots.Pictures })
            {
                // A free name, so nothing standing there (a link out of the folder, a pipe) is written
                // through or waited on; only the file made here is deleted.
                var probe = FreeNames.First(Path.Combine(folder, ProbeName), FreeNames.IsOccupied);
                WholeFiles.CreateNew(probe).Dispose();
                File.Delete(probe);
            }

            var preferences = Path.Combine(DataRoots.PrivateData, FilePreferenceStore.DefaultFileName);
            if (Directory.Exists(preferences))
            {
                problem = $"the preference file {preferences} is taken by a folder";
                return false;
            }

            return true;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            problem = $"the data folder {root} cannot be used: {ex.Message}";
            return false;
        }
    }
}
