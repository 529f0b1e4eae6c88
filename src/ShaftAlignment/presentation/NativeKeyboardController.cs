using Platform;

namespace ShaftAlignment;

/// <summary>
/// The device's own text keyboard for a one-line entry. The owner sets <see cref="DefaultText"/>,
/// enables the component and adds its handler to <see cref="OnFinished"/> in the same frame, then
/// waits until the component has disabled itself. Every entry finishes: with the text when the user
/// confirms, with none when the user cancels, when the keyboard loses the focus, or when the device
/// has no touch keyboard at all.
/// </summary>
public class NativeKeyboardController : Component
{
    private bool finishPending;

    /// <summary>Receives the entered text, or none when the entry was cancelled.</summary>
    public Action<string?>? OnFinished { get; set; }

    public string DefaultText { get; set; } = string.Empty;

    /// <summary>The open system keyboard, if any.</summary>
    public SystemKeyboard? keyboard { get; private set; }

    protected override void OnEnable()
    {
        keyboard = null;
        finishPending = false;
        if (SystemKeyboard.IsSupported)
        {
            keyboard = SystemKeyboard.Open(DefaultText, KeyboardLayout.Default);
        }
        else
        {
            // Nothing to open; the owner subscribes in this frame, so the cancel is delivered on the next poll.
            Log.Info("No touch keyboard on this device; the text entry is cancelled.");
            finishPending = true;
        }
    }

    protected override void Update()
    {
        if (finishPending)
        {
            Finish(null);
            return;
        }

        switch (keyboard?.Status)
        {
            case KeyboardStatus.Done:
                Finish(keyboard.Text);
                break;
            case KeyboardStatus.Canceled:
            case KeyboardStatus.LostFocus:
                Finish(null);
                break;
        }
    }

    protected override void OnDisable()
    {
        keyboard = null;
        finishPending = false;
    }

    private void Finish(string? text)
    {
        keyboard = null;
        finishPending = false;
        OnFinished?.Invoke(text);
        Enabled = false;
    }
}
