using Platform;

namespace ShaftAlignment;

/// <summary>The on-screen numeric keypad as the screens that borrow it see it.</summary>
public interface INumericKeypad
{
    /// <summary>
    /// Opens the keypad on <paramref name="startText"/>; <paramref name="finished"/> receives the
    /// result when the user confirms or aborts.
    /// </summary>
    void GetNumericString(
        string startText,
        bool allowNegative,
        bool allowDecimals,
        Action<string> finished,
        Action<string>? changed,
        bool backgroundVisible,
        Sprite? symbol,
        float maxValue,
        int maxCharacters);
}
