using Platform;

namespace ShaftAlignment;

/// <summary>
/// The one question the composer, the archive and the list ask of the cloud session: whether its
/// user is logged in. A seam until the session is wired; false by default.
/// </summary>
public static class ReportFolders
{
    static ReportFolders() => ResetHooks.Register("ShaftAlignment.ReportFolders", Reset);

    /// <summary>Whether the cloud user is logged in.</summary>
    public static Func<bool> IsUserLogged { get; set; } = () => false;

    public static void Reset() => IsUserLogged = () => false;
}
