namespace Platform;

/// <summary>
/// The plugin's request to the user to switch Bluetooth on. The answer comes back as plugin lines:
/// "BT state: on" and "Bluetooth enabled" when the radio goes on, "BT state: off" when the user says no.
/// </summary>
public sealed class BluetoothPrompt
{
    private static BluetoothPrompt? single;
    private AndroidActivity? context;

    static BluetoothPrompt() => ResetHooks.Register("Platform.BluetoothPrompt", Reset);

    private BluetoothPrompt()
    {
    }

    /// <summary>How often the request was shown since the last scene boot.</summary>
    public static int RequestCount { get; private set; }

    public static BluetoothPrompt instance() => single ??= new BluetoothPrompt();

    public void setContext(AndroidActivity activity) => context = activity;

    /// <summary>Shows the request; meant for the user-interface thread.</summary>
    public void requestBT()
    {
        if (context is null)
        {
            Log.Warning("BluetoothPrompt: requestBT without a context, nothing shown");
            return;
        }

        RequestCount++;
        var core = PluginCore.Current;
        switch (BluetoothAdapter.State)
        {
            case AdapterState.On:
                core.SendRadioLine(PluginLines.StateOn);
                break;
            case AdapterState.NotAvailable:
                core.SendRadioLine(PluginLines.NotAvailable);
                break;
            default:
                core.AfterPrompt(BluetoothAdapter.PromptAnswerDelay, () =>
                {
                    if (BluetoothAdapter.UserAcceptsEnable)
                    {
                        BluetoothAdapter.SetState(AdapterState.On);
                    }
                    else
                    {
                        core.SendRadioLine(PluginLines.StateOff);
                    }
                });
                break;
        }
    }

    internal static void Reset()
    {
        single = null;
        RequestCount = 0;
    }
}
