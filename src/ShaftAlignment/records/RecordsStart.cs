using Platform;

namespace ShaftAlignment;

/// <summary>
/// What the records need when the application starts, before any screen can take a name: the
/// picture bounds for the platform's picture paths; a file standing where a records folder belongs
/// (the default save folder, the machines', the users') set aside under a free name, so the folder
/// can be made again; and the saves cut off at the last run finished or removed.
/// </summary>
public static class RecordsStart
{
    /// <summary>What a file standing where a records folder belongs is renamed with (and "(n)" when taken).</summary>
    public const string SetAsideSuffix = ".unreadable";

    public static void Run()
    {
        RecordPictures.Apply();
        foreach (var name in new[] { CloudHelpers.UnspecifiedFolderName, CloudHelpers.MachinesFolderName, CloudHelpers.UsersFolderName })
        {
            SetAsideBlocked(Path.Combine(RecordFiles.DataFolder, name));
        }

        RecordSave.FinishCutSaves();
    }

    // Something other than a folder where the folder belongs is renamed (never deleted); a rename that fails is only said.
    private static void SetAsideBlocked(string folder)
    {
        if (Directory.Exists(folder))
        {
            return;
        }

        try
        {
            if (FreeNames.SetAside(folder, SetAsideSuffix) is { } aside)
            {
                Log.Warning($"A file stood where the records folder {Path.GetFileName(folder)} belongs; it was set aside as {Path.GetFileName(aside)}.");
            }
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            Log.Warning($"A file stands where the records folder {Path.GetFileName(folder)} belongs and could not be set aside: {ex.Message}");
        }
    }
}
