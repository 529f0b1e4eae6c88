namespace Platform;

/// <summary>The application's Android activity. Its user-interface thread is the main thread here.</summary>
public sealed class AndroidActivity
{
    private AndroidActivity()
    {
    }

    /// <summary>The running activity.</summary>
    public static AndroidActivity Current { get; } = new();

    /// <summary>Runs the action on the user-interface thread, after the caller has returned.</summary>
    public void runOnUiThread(Action action)
    {
        ArgumentNullException.ThrowIfNull(action);
        Runtime.Post(action);
    }
}
