namespace Platform;

/// <summary>
/// Process-wide state (static registries and caches) registers a reset here; booting a scene runs
/// every reset first, so one boot never sees what an earlier one left behind.
/// </summary>
public static class ResetHooks
{
    private static readonly Lock Gate = new();
    private static readonly List<(string Name, Action Reset)> Hooks = [];

    /// <summary>Registers a reset once per name; registering a name again replaces it.</summary>
    public static void Register(string name, Action reset)
    {
        ArgumentNullException.ThrowIfNull(reset);
        lock (Gate)
        {
            var index = Hooks.FindIndex(h => h.Name == name);
            if (index >= 0)
            {
                Hooks[index] = (name, reset);
            }
            else
            {
                Hooks.Add((name, reset));
            }
        }
    }

    public static void RunAll()
    {
        (string Name, Action Reset)[] hooks;
        lock (Gate)
        {
            hooks = Hooks.ToArray();
        }

        foreach (var (name, reset) in hooks)
        {
            try
            {
                reset();
            }
            catch (Exception ex)
            {
                Log.Error($"Reset of {name} failed: {ex.Message}");
            }
        }
    }
}
