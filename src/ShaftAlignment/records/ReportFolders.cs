using Platform;

namespace ShaftAlignment;

/// <summary>
/// The folders the composer and the archive look in: the default save folder, the machine folders
/// and, for a logged-in cloud user, the work-order folders. A narrow seam over the folder layout of
/// the cloud helpers and the session: <see cref="UserSavePath"/> and <see cref="IsUserLogged"/> are
/// answered by the session once it is wired.
/// </summary>
public static class ReportFolders
{
    public const string UnspecifiedFolderName = "UnspecifiedMeasurements";
    public const string MachinesFolderName = "LocalMachines";

    static ReportFolders() => ResetHooks.Register("ShaftAlignment.ReportFolders", Reset);

    /// <summary>The user's work-order folder, none while nobody is logged in.</summary>
    public static Func<string?> UserSavePath { get; set; } = () => null;

    /// <summary>Whether the cloud user is logged in.</summary>
    public static Func<bool> IsUserLogged { get; set; } = () => false;

    /// <summary>The default save folder, created when missing.</summary>
    public static string DefaultSavePath
    {
        get
        {
            var path = Path.Combine(DataRoots.PrivateData, UnspecifiedFolderName);
            Directory.CreateDirectory(path);
            return path;
        }
    }

    /// <summary>The folder of the local machines (not created here).</summary>
    public static string MachineSavePath => Path.Combine(DataRoots.PrivateData, MachinesFolderName);

    public static void Reset()
    {
        UserSavePath = () => null;
        IsUserLogged = () => false;
    }
}
