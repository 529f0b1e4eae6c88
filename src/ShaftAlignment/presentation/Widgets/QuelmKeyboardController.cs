using System.Globalization;
using Platform;

namespace ShaftAlignment;

/// <summary>
/// The on-screen keyboard: a numeric keypad for numbers and a one-line field (with the device's
/// keyboard) for text. A caller opens one of them with its callbacks; the keypad or the field
/// belongs to that caller until the entry is finished or aborted.
/// </summary>
public class QuelmKeyboardController : Component, INumericKeypad
{
    /// <summary>The value a digit is checked with when the text it would make is not a number.</summary>
    public const float UnparsableValue = 100000f;

    public const string ClearKey = "clear";
    public const string PointKey = ".";
    public const string NegateKey = "negate";
    public const string BackKey = "back";

    // The text when the scene gives the keypad no text widget.
    private string plainText = string.Empty;

    public SceneObject? NumpadPanel { get; set; }

    /// <summary>The number being typed.</summary>
    public Text? numpadText { get; set; }

    /// <summary>The keypad's confirm key.</summary>
    public SceneObject? checkmarkButton { get; set; }

    /// <summary>The cover of the sign key.</summary>
    public SceneObject? hideNegative { get; set; }

    /// <summary>The cover of the point key.</summary>
    public SceneObject? hidePoint { get; set; }

    /// <summary>The keypad's background.</summary>
    public SceneObject? background { get; set; }

    /// <summary>The symbol shown beside the number (an object with an image).</summary>
    public SceneObject? NumericValueSymbol { get; set; }

    public SceneObject? AlphaPanel { get; set; }

    public InputField? AlphaInputField { get; set; }

    /// <summary>The symbol shown beside the text (an object with an image).</summary>
    public SceneObject? AlphaValueSymbol { get; set; }

    public Action<string>? _inputFinishedCallback { get; set; }

    public Action<string>? _inputChangedCallback { get; set; }

    /// <summary>The text given when the keyboard was opened.</summary>
    public string _startValue { get; set; } = string.Empty;

    public int _maxChars { get; set; } = 20;

    /// <summary>The largest number the keypad accepts.</summary>
    public float _maxVal { get; set; }

    /// <summary>Carried for the scene; no operation reads it.</summary>
    public float _minVal { get; set; }

    /// <summary>No key was typed since the keypad was opened.</summary>
    public bool unchanged { get; set; } = true;

    /// <summary>The text on the keypad now.</summary>
    public string NumericText => numpadText?.Value ?? plainText;

    /// <summary>
    /// Opens the keypad on <paramref name="startText"/>; the first digit typed replaces it. The sign
    /// and point keys are covered when negatives or decimals are not allowed; the symbol shows only
    /// over the keypad's background.
    /// </summary>
    public void GetNumericString(
        string startText,
        bool allowNegative,
        bool allowDecimals,
        Action<string> finished,
        Action<string>? changed,
        bool backgroundVisible,
        Sprite? symbol,
        float maxValue,
        int maxCharacters)
    {
        unchanged = true;
        _startValue = startText ?? string.Empty;
        _maxChars = maxCharacters;
        _maxVal = maxValue;
        _inputFinishedCallback = finished;
        _inputChangedCallback = changed;

        NumpadPanel?.SetActive(true);
        background?.SetActive(backgroundVisible);
        ShowSymbol(NumericValueSymbol, backgroundVisible ? symbol : null);
        hideNegative?.SetActive(!allowNegative);
        hidePoint?.SetActive(!allowDecimals);
        SetNumericText(_startValue);
    }

    /// <summary>Opens the text field, empty, with the device's keyboard.</summary>
    public void GetAlphaString(string startText, Action<string> finished, Action<string>? changed, Sprite? symbol, int maxCharacters)
    {
        _startValue = startText ?? string.Empty;
        _maxChars = maxCharacters;
        _inputFinishedCallback = finished;
        _inputChangedCallback = changed;

        AlphaPanel?.SetActive(true);
        ShowSymbol(AlphaValueSymbol, symbol);
        if (AlphaInputField is { } field)
        {
            // Emptying the field is not an edit of the user's; the changed callback hears only edits.
            field.SetTextWithoutNotify(string.Empty);
            field.ActivateInputField();
            field.Select();
        }
    }

    /// <summary>One key of the keypad, by its text: "clear", ".", "negate", "back", or a digit.</summary>
    public void NumpadButtonOnClick(string key)
    {
        key ??= string.Empty;
        var t = NumericText;
        switch (key)
        {
            case ClearKey:
                t = string.Empty;
                break;
            case PointKey:
                if (unchanged || t.Length == 0)
                {
                    t = "0.";
                }
                else if (!t.Contains('.', StringComparison.Ordinal) && t.Length < _maxChars - 1)
                {
                    t += ".";
                }

                break;
            case NegateKey:
                if (t.StartsWith('-'))
                {
                    t = "+" + t[1..];
                }
                else if (t.StartsWith('+'))
                {
                    t = "-" + t[1..];
                }
                else
                {
                    t = "-" + t;
                }

                break;
            case BackKey:
                t = t.Length < 2 ? string.Empty : t[..^1];
                break;
            default:
                t = WithDigit(t, key);
                break;
        }

        unchanged = false;
        SetNumericText(t);
        NumericValueChanged(t);
    }

    public void ConfirmButtonOnClick() => NumericValueFinished(NumericText);

    /// <summary>Gives the caller back the text it opened with and closes both panels.</summary>
    public void AbortKeyboard()
    {
        _inputFinishedCallback?.Invoke(_startValue);
        NumpadPanel?.SetActive(false);
        AlphaPanel?.SetActive(false);
    }

    public void NumericValueChanged(string text) => _inputChangedCallback?.Invoke(text ?? string.Empty);

    public void NumericValueFinished(string text)
    {
        _inputFinishedCallback?.Invoke(text ?? string.Empty);
        NumpadPanel?.SetActive(false);
    }

    /// <summary>Every edit of the text field: cut to the most characters, then passed on.</summary>
    public void AlphaValueChanged(string text)
    {
        if (AlphaInputField is not { } field)
        {
            return;
        }

        if (field.Text.Length > _maxChars)
        {
            field.SetTextWithoutNotify(field.Text[..Math.Max(0, _maxChars)]);
        }

        _inputChangedCallback?.Invoke(field.Text);
    }

    /// <summary>The end of the edit: the field's text, or the start text when the edit was cancelled.</summary>
    public void AlphaValueFinished(string text)
    {
        var field = AlphaInputField;
        var result = field is null || field.WasCanceled ? _startValue : field.Text;
        _inputFinishedCallback?.Invoke(result);
        AlphaPanel?.SetActive(false);
    }

    /// <summary>
    /// A digit replaces a start text or a "?" placeholder; it is appended only while the text is
    /// shorter than the most characters and the number stays at most the largest value.
    /// </summary>
    private string WithDigit(string t, string key)
    {
        if (t.Contains('?', StringComparison.Ordinal) || unchanged)
        {
            t = string.Empty;
        }

        if (t.Length >= _maxChars)
        {
            return t;
        }

        var candidate = t + key;
        var value = float.TryParse(candidate, NumberStyles.Any, CultureInfo.InvariantCulture, out var parsed) ? parsed : UnparsableValue;
        return value <= _maxVal ? candidate : t;
    }

    private void SetNumericText(string text)
    {
        plainText = text;
        if (numpadText is not null)
        {
            numpadText.Value = text;
        }
    }

    private static void ShowSymbol(SceneObject? holder, Sprite? symbol)
    {
        if (holder is null)
        {
            return;
        }

        holder.SetActive(symbol is not null);
        if (symbol is not null && holder.GetComponent<Image>() is { } image)
        {
            image.Sprite = symbol;
        }
    }
}
