using Platform;

namespace ShaftAlignment;

/// <summary>
/// The application's process-wide caches and flags, reset whenever a scene boots so that one boot
/// never sees what an earlier one left behind.
/// </summary>
public static class ProcessState
{
    /// <summary>Registers the resets with the platform; safe to call more than once.</summary>
    public static void RegisterResets()
    {
        ResetHooks.Register("ResourceManager", ResourceManager.ResetForTests);
        ResetHooks.Register("AngleErrorFormat", AngleErrorFormat.ResetForTests);
    }
}
