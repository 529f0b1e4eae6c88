namespace Platform;

/// <summary>
/// The gallery's picture picker: <see cref="Pick"/> opens it and the answer (a picture's path, or
/// none when the user cancels) arrives on the main thread after the caller has returned. Here the
/// user's answer is set beforehand with <see cref="Answer"/> (none: the user cancels).
/// </summary>
public static class PicturePicker
{
    static PicturePicker() => ResetHooks.Register("Platform.PicturePicker", Reset);

    /// <summary>The path the user picks next; none cancels.</summary>
    public static string? Answer { get; set; }

    /// <summary>How often the picker was opened.</summary>
    public static int OpenCount { get; private set; }

    public static void Pick(Action<string?> onPicked)
    {
        ArgumentNullException.ThrowIfNull(onPicked);
        OpenCount++;
        var answer = Answer;
        Runtime.Post(() => onPicked(answer));
    }

    public static void Reset()
    {
        Answer = null;
        OpenCount = 0;
    }
}
