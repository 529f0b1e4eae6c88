using Platform;

namespace ShaftAlignment;

/// <summary>
/// The one question the composer, the archive and the list ask of the cloud session: whether its
/// user is logged in: the cloud session's answer (false without a session), replaceable in tests.
/// </summary>
public static class ReportFolders
{
    static ReportFolders() => ResetHooks.Register("ShaftAlignment.ReportFolders", Reset);

    /// <summary>Whether the cloud user is logged in.</summary>
    public static Func<bool> IsUserLogged { get; set; } = SessionUserLogged;

    public static void Reset() => IsUserLogged = SessionUserLogged;

    private static bool SessionUserLogged() => WebManager.Session?.IsUserLogged() ?? false;
}
