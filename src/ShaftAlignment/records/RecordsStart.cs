using Platform;

namespace ShaftAlignment;

/// <summary>
/// What the records need when the application starts, before any screen can take a name: the
/// picture bounds for the platform's picture paths; a file standing where a records folder belongs
/// (the default save folder, the machines', the users') set aside under a free name, so the folder
/// can be made again; the work orders whose store was cut off put back whole; and the saves cut off
/// at the last run finished or removed. That last walk
/// grows with the data folder, so it runs on a worker and the first frame does not wait for it;
/// whatever takes a record's name or lists records waits for it first (<see cref="WaitSettled"/>).
/// </summary>
public static class RecordsStart
{
    /// <summary>What a file standing where a records folder belongs is renamed with (and "(n)" when taken).</summary>
    public const string SetAsideSuffix = ".unreadable";

    /// <summary>The longest a taker of a name waits for the cut saves to be settled; after it, it goes on with a warning.</summary>
    public static readonly TimeSpan LongestSettle = TimeSpan.FromSeconds(20);

    private static Task settling = Task.CompletedTask;

    [ThreadStatic]
    private static bool isSettler;

    // A new start (and a test booting after another) waits for the walk of the one before.
    static RecordsStart() => ResetHooks.Register(nameof(RecordsStart), WaitSettled);

    /// <summary>Runs on the worker before the walk (tests hold the walk back here).</summary>
    internal static Action? BeforeSettle { get; set; }

    /// <summary>True until the cut saves of this start are settled.</summary>
    public static bool IsSettling => !settling.IsCompleted;

    public static void Run()
    {
        WaitSettled();
        RecordPictures.Apply();
        foreach (var name in new[] { CloudHelpers.UnspecifiedFolderName, CloudHelpers.MachinesFolderName, CloudHelpers.UsersFolderName })
        {
            SetAsideBlocked(Path.Combine(RecordFiles.DataFolder, name));
        }

        var data = RecordFiles.DataFolder;
        settling = Workers.Run(() =>
        {
            isSettler = true;
            try
            {
                BeforeSettle?.Invoke();
                CloudHelpers.SettleCutWorkOrders(data);
                RecordSave.FinishAllCutSaves(data);
            }
            catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
            {
                Log.Warning($"The saves cut off at the last run could not all be settled: {ex.Message}");
            }
            finally
            {
                isSettler = false;
            }
        });
    }

    /// <summary>
    /// Waits until the saves cut off at the last run are settled, at most <see cref="LongestSettle"/>;
    /// at once when they are, and on the settling worker itself.
    /// </summary>
    public static void WaitSettled()
    {
        var task = settling;
        if (task.IsCompleted || isSettler)
        {
            return;
        }

        if (!task.Wait(LongestSettle))
        {
            Log.Warning($"The saves cut off at the last run are still being settled after {LongestSettle.TotalSeconds:0} s; going on.");
        }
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
