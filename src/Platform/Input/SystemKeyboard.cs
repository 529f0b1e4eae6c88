namespace Platform;

public enum KeyboardStatus
{
    /// <summary>Open, the user is typing.</summary>
    Visible,

    /// <summary>The user confirmed the text.</summary>
    Done,

    /// <summary>The user dismissed the keyboard.</summary>
    Canceled,

    /// <summary>The keyboard closed because something else took the focus (another keyboard, the app went away).</summary>
    LostFocus,
}

public enum KeyboardLayout
{
    Default,
    NumberPad,
    EmailAddress,
}

/// <summary>
/// The device's own touch keyboard. <see cref="Open"/> returns a handle that the application polls
/// each frame; tests and the host type on it and close it (<see cref="TypeText"/>, <see cref="PressDone"/>,
/// <see cref="PressCancel"/>, <see cref="LoseFocus"/>). Only one keyboard is open at a time: opening
/// another takes the focus from the first. On a device without a touch keyboard
/// (<see cref="IsSupported"/> false) the handle comes back already cancelled, so a caller that waits
/// for the keyboard to finish never waits forever. Main thread only.
/// </summary>
public sealed class SystemKeyboard
{
    private static SystemKeyboard? open;

    static SystemKeyboard() => ResetHooks.Register(nameof(SystemKeyboard), Reset);

    private SystemKeyboard(string text, KeyboardLayout layout, KeyboardStatus status)
    {
        Text = text;
        Layout = layout;
        Status = status;
    }

    /// <summary>Whether the device has a touch keyboard; true (a phone) unless a test says otherwise.</summary>
    public static bool IsSupported { get; set; } = true;

    /// <summary>The keyboard open now, if any.</summary>
    public static SystemKeyboard? Current => open is { Status: KeyboardStatus.Visible } ? open : null;

    /// <summary>The keyboard opened last (open or not), if any.</summary>
    public static SystemKeyboard? Last { get; private set; }

    /// <summary>How many keyboards were opened (supported or not) since the last reset.</summary>
    public static int OpenCount { get; private set; }

    public string Text { get; set => field = value ?? string.Empty; }

    public KeyboardLayout Layout { get; }

    public KeyboardStatus Status { get; private set; }

    /// <summary>True while visible; setting it false closes the keyboard as losing the focus.</summary>
    public bool Active
    {
        get => Status == KeyboardStatus.Visible;
        set
        {
            if (!value)
            {
                Finish(KeyboardStatus.LostFocus);
            }
        }
    }

    /// <summary>Opens the keyboard with <paramref name="text"/> in it.</summary>
    public static SystemKeyboard Open(string? text, KeyboardLayout layout = KeyboardLayout.Default)
    {
        OpenCount++;
        if (!IsSupported)
        {
            Log.Info("The device has no touch keyboard; the entry counts as cancelled.");
            return Last = new SystemKeyboard(text ?? string.Empty, layout, KeyboardStatus.Canceled);
        }

        open?.Finish(KeyboardStatus.LostFocus);
        open = new SystemKeyboard(text ?? string.Empty, layout, KeyboardStatus.Visible);
        return Last = open;
    }

    /// <summary>Closes any open keyboard and says the device has one again.</summary>
    public static void Reset()
    {
        open?.Finish(KeyboardStatus.LostFocus);
        open = null;
        Last = null;
        OpenCount = 0;
        IsSupported = true;
    }

    /// <summary>The user types at the end; "\b" deletes the last character. False when the keyboard is closed.</summary>
    public bool TypeText(string characters)
    {
        ArgumentNullException.ThrowIfNull(characters);
        if (!Active)
        {
            return false;
        }

        foreach (var c in characters)
        {
            if (c == '\b')
            {
                if (Text.Length > 0)
                {
                    Text = Text[..^1];
                }
            }
            else
            {
                Text += c;
            }
        }

        return true;
    }

    /// <summary>The user confirms; false when the keyboard is closed.</summary>
    public bool PressDone() => Finish(KeyboardStatus.Done);

    /// <summary>The user dismisses the keyboard; false when it is closed.</summary>
    public bool PressCancel() => Finish(KeyboardStatus.Canceled);

    /// <summary>Something else takes the focus; false when the keyboard is closed.</summary>
    public bool LoseFocus() => Finish(KeyboardStatus.LostFocus);

    private bool Finish(KeyboardStatus status)
    {
        if (Status != KeyboardStatus.Visible)
        {
            return false;
        }

        Status = status;
        if (open == this)
        {
            open = null;
        }

        return true;
    }

    public override string ToString() => $"SystemKeyboard {Status} \"{Text}\"";
}
